using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Data;

/// <summary>
/// Reads the game's tunables from the remote configuration. Every getter takes the call site's
/// default and answers it unless the key belongs to the last activated configuration and its
/// text reads as the wanted type. The getters are meant for the main thread; the fetch runs
/// on a worker and publishes the new configuration as one complete set.
/// </summary>
public static class RemoteConfigController
{
    private static readonly object ServiceGate = new();
    private static IRemoteConfigService? _service;
    private static volatile bool _isFetchDone;
    private static volatile bool _isInit;
    private static volatile bool _initSuccess;

    private static readonly RemoteConfigReader Reader = new(() => Service, () => _isFetchDone = true);

    /// <summary>
    /// The remote-configuration service. Made on first use over the shipped values and the
    /// player's data folder; the boot or a test may set another one.
    /// </summary>
    public static IRemoteConfigService Service
    {
        get
        {
            var service = Volatile.Read(ref _service);
            if (service is not null) return service;
            lock (ServiceGate) return _service ??= CreateDefaultService(Environment.GetEnvironmentVariable(ServerVariable));
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (ServiceGate) _service = value;
        }
    }

    public const string ServerVariable = "ROOST_SERVER";
    /// <summary>The server's remote configuration, after its base address.</summary>
    public const string ServerPath = "content/remote-config";

    /// <summary>
    /// The remote configuration the game reads: served by the game's server when <paramref name="server"/> is an
    /// http(s) address, else the values shipped with the game (both with the player's override file on top). The
    /// event calendar in the values is worked out for the day of every fetch.
    /// </summary>
    public static LocalRemoteConfigService CreateDefaultService(string? server)
    {
        string? url = null;
        if (ServerAddress.Base(server) is { } trimmed)
        {
            url = trimmed + ServerPath;
            Log.Info($"Remote configuration comes from the server {url}");
        }
        else if (!string.IsNullOrWhiteSpace(server))
            Log.Warning($"{ServerVariable} is not an http(s) address ('{server}'); the shipped remote configuration is used");
        return new LocalRemoteConfigService(new LocalRemoteConfigOptions { ValuesUrl = url, ResolveValues = MiniGames.EventCalendar.Apply });
    }

    /// <summary>The keys of the last activated configuration; empty at process start.</summary>
    public static IReadOnlyCollection<string> firebaseRemoteKeys => Reader.Keys;

    /// <summary>Set when this run's fetch has ended, by activation or by a failure status.</summary>
    public static bool isFetchDone => _isFetchDone;

    public static bool isInit => _isInit;
    public static bool InitSuccess => _initSuccess;

    /// <summary>Configuration of the hosted player-data service; nothing fills it.</summary>
    public static IReadOnlyDictionary<string, string> playfabConfig { get; } = new Dictionary<string, string>();

    /// <summary>
    /// Reads the store items of the hosted player-data service: (store id, catalog version,
    /// items' custom data texts in store order, error message). Wired by the online services;
    /// while it is unset, <see cref="GetPlayFabConfig{T}"/> reports an error.
    /// </summary>
    public static Action<string, string, Action<IReadOnlyList<string>>, Action<string>>? StoreItemsReader { get; set; }

    // ---- typed getters ----

    public static string GetStringConfig(string key, string defaultValue) => Reader.GetString(key, defaultValue);
    public static bool GetBoolConfig(string key, bool defaultValue) => Reader.GetBool(key, defaultValue);
    public static int GetIntConfig(string key, int defaultValue) => Reader.GetInt(key, defaultValue);

    /// <summary>An int that must lie in min..max: one outside it, or not a number, is logged once and gives the default.</summary>
    public static int GetIntConfig(string key, int defaultValue, int min, int max) => Reader.GetInt(key, defaultValue, min, max);
    public static float GetFloatConfig(string key, float defaultValue) => Reader.GetFloat(key, defaultValue);

    /// <summary>True and the record when the value reads as a T; false and an empty record otherwise.</summary>
    public static bool GetJsonConfig<T>(string key, out T result) where T : new() => Reader.GetJson(key, out result);

    // ---- backend getters: nothing fills their dictionary, so they answer the default ----

    public static string PlayfabStringConfig(string key, string defaultValue) =>
        playfabConfig.TryGetValue(key, out var text) ? text : defaultValue;

    public static int PlayfabIntConfig(string key, int defaultValue) =>
        playfabConfig.TryGetValue(key, out var text) ? RemoteValueReader.ReadInt(key, text, defaultValue) : defaultValue;

    public static float PlayfabFloatConfig(string key, float defaultValue) =>
        playfabConfig.TryGetValue(key, out var text) ? RemoteValueReader.ReadFloat(key, text, defaultValue) : defaultValue;

    public static bool PlayfabBoolConfig(string key, bool defaultValue) =>
        playfabConfig.TryGetValue(key, out var text) ? RemoteValueReader.ReadBool(key, text, defaultValue) : defaultValue;

    public static bool PlayfabJsonConfig<T>(string key, out T result) where T : new()
    {
        if (playfabConfig.TryGetValue(key, out var text)) return RemoteValueReader.ReadJson(key, text, out result);
        result = new T();
        return false;
    }

    public static bool GetQuillonJsonConfig<T>(string key, out T result) where T : new() => PlayfabJsonConfig(key, out result);

    /// <summary>Backend configuration values handed over by the socket client; they are not kept.</summary>
    public static void OnLoadConfig(IReadOnlyDictionary<string, string> values) { }

    // ---- lifecycle ----

    /// <summary>Once per run, from the start-up chain.</summary>
    public static void RemoteConfigFirebaseInit()
    {
        if (_isInit) return;
        _isInit = true;
        _initSuccess = true;
        Log.Info("RemoteConfig configured and ready!");
    }

    /// <summary>Rebuilds the key set from the service's activated configuration and publishes it in one step.</summary>
    public static void ReloadFirebaseKeys() => Reader.ReloadKeys();

    /// <summary>
    /// Fetches values at most 6 hours old, then activates them. Runs off the main thread; the
    /// task ends when the key set has been published (or the fetch has failed).
    /// </summary>
    public static Task FetchData() => Reader.Fetch();

    /// <summary>Fetches without reusing cached values, then activates them.</summary>
    public static Task FetchDataNow() => Reader.FetchNow();

    /// <summary>
    /// Reads item <paramref name="indexStore"/> of the store "Config" in catalog version
    /// <paramref name="nameConfig"/> as a T. <paramref name="success"/> runs when the item's
    /// custom data yields a record; <paramref name="error"/> gets the service's error. A
    /// missing item or unreadable data runs neither (it is logged), so callers need their own time limit.
    /// </summary>
    public static void GetPlayFabConfig<T>(string nameConfig, Action<T> success, Action<string> error, int indexStore = 0)
        where T : new()
    {
        var reader = StoreItemsReader;
        if (reader is null)
        {
            error("The player-data service is not available");
            return;
        }
        reader(Config.StoreIdConfig, nameConfig, items =>
        {
            if (indexStore < 0 || indexStore >= items.Count)
            {
                Log.Warning($"Store \"{Config.StoreIdConfig}\" catalog \"{nameConfig}\" has no item {indexStore}");
                return;
            }
            if (RemoteValueReader.ReadJson(nameConfig, items[indexStore], out T record)) success(record);
        }, error);
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void ResetForTests(IRemoteConfigService? service)
    {
        lock (ServiceGate) _service = service;
        Reader.Clear();
        _isFetchDone = false;
        _isInit = false;
        _initSuccess = false;
    }
}
