namespace Roost.Platform.Storage;

/// <summary>
/// The device store as the game sees it. The host sets <see cref="Current"/> at start-up;
/// if nobody did, the first use opens <see cref="DataFolders.PreferencesFilePath"/>.
/// The host owns the store and disposes it at shutdown.
/// </summary>
public static class DeviceStore
{
    private static readonly object Gate = new();
    private static KeyValueStore? _current;

    public static KeyValueStore Current
    {
        get
        {
            var store = Volatile.Read(ref _current);
            if (store != null) return store;
            lock (Gate)
            {
                return _current ??= KeyValueStore.Open(DataFolders.PreferencesFilePath);
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) Volatile.Write(ref _current, value);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    /// <summary>Cheap: every write is already safe from a kill; notes that a <see cref="Sync"/> is due.</summary>
    public static void Save() => Current.Save();

    /// <summary>Folds the store's log back and flushes it to the disk (see <see cref="KeyValueStore.Sync"/>).</summary>
    public static bool Sync() => Current.Sync();
}
