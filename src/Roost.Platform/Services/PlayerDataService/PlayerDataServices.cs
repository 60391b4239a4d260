using Roost.Platform.Storage;

namespace Roost.Platform.Services;

/// <summary>
/// Where the game finds the player-data service. Unless something set one, the first use makes the client of
/// the game's server when ROOST_SERVER names one, else the local stand-in on the player data folder. Every new engine (a new run, a new test host) starts over, so set
/// a replacement after the host exists.
/// </summary>
public static class PlayerDataServices
{
    private static IPlayerDataService? _current;

    private static ILoginSecretStore? _loginSecrets;

    static PlayerDataServices()
    {
        Engine.Created += _ =>
        {
            _current = null;
            _loginSecrets = null;
        };
    }

    /// <summary>
    /// Where the server's client keeps the secrets that prove this device's logins; the game sets its credential
    /// store. Unset, they last for this run only (and the log says so once).
    /// </summary>
    public static ILoginSecretStore LoginSecrets
    {
        get
        {
            if (_loginSecrets is { } set) return set;
            Log.Warning("Player data: no credential store for login secrets; accounts made in this run cannot be logged in to after it");
            return _loginSecrets = new MemoryLoginSecretStore();
        }
        set => _loginSecrets = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IPlayerDataService Current
    {
        get => _current ??= (IPlayerDataService?)ServerPlayerDataService.FromEnvironment(() => LoginSecrets)
                            ?? new LocalPlayerDataService(DataFolders.PersistentDataPath);
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Drops the current service; the next use makes the default one again.</summary>
    public static void Reset() => _current = null;
}
