using Roost.Platform.Services;

namespace Roost.Game.Data;

/// <summary>
/// The remote-configuration reader of the backend socket client: the same getters and fetch as
/// <see cref="RemoteConfigController"/> with a key set of its own and no fetch-done flag. Nothing
/// starts its fetch, so its key set stays empty and every getter answers the default.
/// </summary>
public static class GRemoteConfig
{
    private static readonly RemoteConfigReader Reader = new(() => RemoteConfigController.Service, onFetchDone: null);
    private static volatile bool _isInit;

    public static IReadOnlyCollection<string> firebaseRemoteKeys => Reader.Keys;
    public static bool isInit => _isInit;
    public static bool InitSuccess => _isInit;

    public static string GetStringConfig(string key, string defaultValue) => Reader.GetString(key, defaultValue);
    public static bool GetBoolConfig(string key, bool defaultValue) => Reader.GetBool(key, defaultValue);
    public static int GetIntConfig(string key, int defaultValue) => Reader.GetInt(key, defaultValue);
    public static float GetFloatConfig(string key, float defaultValue) => Reader.GetFloat(key, defaultValue);
    public static bool GetJsonConfig<T>(string key, out T result) where T : new() => Reader.GetJson(key, out result);

    public static string PlayfabStringConfig(string key, string defaultValue) => RemoteConfigController.PlayfabStringConfig(key, defaultValue);
    public static int PlayfabIntConfig(string key, int defaultValue) => RemoteConfigController.PlayfabIntConfig(key, defaultValue);
    public static float PlayfabFloatConfig(string key, float defaultValue) => RemoteConfigController.PlayfabFloatConfig(key, defaultValue);
    public static bool PlayfabBoolConfig(string key, bool defaultValue) => RemoteConfigController.PlayfabBoolConfig(key, defaultValue);
    public static bool PlayfabJsonConfig<T>(string key, out T result) where T : new() => RemoteConfigController.PlayfabJsonConfig(key, out result);

    /// <summary>The backend's configuration values from the socket client; they are dropped.</summary>
    public static void OnLoadConfig(IReadOnlyDictionary<string, string> values) { }

    public static void RemoteConfigFirebaseInit()
    {
        if (_isInit) return;
        _isInit = true;
        Roost.Platform.Log.Info("RemoteConfig configured and ready!");
    }

    public static void ReloadFirebaseKeys() => Reader.ReloadKeys();
    public static Task FetchData() => Reader.Fetch();
    public static Task FetchDataNow() => Reader.FetchNow();

    internal static void ResetForTests()
    {
        Reader.Clear();
        _isInit = false;
    }
}
