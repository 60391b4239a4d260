namespace Roost.Platform.Services;

/// <summary>The game's server as ROOST_SERVER names it, for the clients that build their paths after it.</summary>
public static class ServerAddress
{
    /// <summary>
    /// <paramref name="server"/> trimmed and ending in one "/" when it is an absolute http(s) address; else null
    /// (nothing given, or not such an address).
    /// </summary>
    public static string? Base(string? server)
    {
        if (string.IsNullOrWhiteSpace(server)) return null;
        var trimmed = server.Trim().TrimEnd('/') + "/";
        return Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? trimmed
            : null;
    }
}
