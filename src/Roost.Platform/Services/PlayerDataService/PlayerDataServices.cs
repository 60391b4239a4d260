using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>
/// Where the game finds the player-data service. Unless something set one, the first use makes the local
/// stand-in on the player data folder. Every new engine (a new run, a new test host) starts over, so set
/// a replacement after the host exists.
/// </summary>
public static class PlayerDataServices
{
    private static IPlayerDataService? _current;

    static PlayerDataServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IPlayerDataService Current
    {
        get => _current ??= new LocalPlayerDataService(DataFolders.PersistentDataPath);
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the current service; the next use makes the default one again.</summary>
    public static void Reset() => _current = null;
}
