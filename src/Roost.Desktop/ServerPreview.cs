using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Desktop;

/// <summary>
/// What a preview does with ROOST_SERVER. The IQ ranking previews show the server's real players (no sample
/// players are added to a server); they log in and send the player's own IQ score as the game does, which
/// changes nothing the player's own run would not. The versus match preview plays on the server with a fresh account of its own. Every other preview changes the copied data on purpose (the
/// win popup sets a level, the quests start), so it plays against the local stand-in and the server never
/// sees it.
/// </summary>
public static class ServerPreview
{
    private static readonly HashSet<string> ServerPopups = new(StringComparer.Ordinal) { "iq-ranking", "iq-ranking-local", "versus-match", "versus-matchmaking" };

    public static void Apply(bool preview, string? popup)
    {
        if (!preview || string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ServerPlayerDataService.ServerVariable))) return;
        if (popup is not null && ServerPopups.Contains(popup))
        {
            Log.Info("Preview: " + popup + " plays against the server named by " + ServerPlayerDataService.ServerVariable);
            return;
        }
        Environment.SetEnvironmentVariable(ServerPlayerDataService.ServerVariable, null);
        Log.Info("Preview: " + ServerPlayerDataService.ServerVariable + " is ignored; this preview plays against the local stand-in");
    }
}
