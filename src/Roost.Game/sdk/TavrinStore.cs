using System.Text.Json;

namespace Roost.Game.Sdk;

/// <summary>
/// The SDK's own small key-value file under the app's persistent data folder ("tavrin/tavrin_store.json").
/// It is opened by the first start-up step and written again when the application stops.
/// </summary>
public static class TavrinStore
{
    public const string FOLDER = "tavrin";
    public const string FILE_NAME = "tavrin_store.json";
    public const string INSTALL_ID = "install_id";

    private static readonly object Gate = new();
    private static Dictionary<string, string> _values = new();

    static TavrinStore()
    {
        Roost.Platform.Engine.Created += _ => { lock (Gate) _values = new(); };
    }

    public static string FilePath => Path.Combine(TavrinMain.PersistentDataPath, FOLDER, FILE_NAME);

    public static string Get(string key, string defaultValue = "")
    {
        lock (Gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static void Set(string key, string value)
    {
        lock (Gate) _values[key] = value ?? "";
    }

    internal static void Load()
    {
        var path = FilePath;
        Dictionary<string, string>? read = null;
        if (File.Exists(path))
        {
            try { read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)); }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                TavrinLogger.Warning(TavrinLogger.Module.Store, "Store file unreadable, starting a new one: " + ex.Message);
            }
        }
        lock (Gate)
        {
            _values = read ?? new Dictionary<string, string>();
            if (!_values.ContainsKey(INSTALL_ID)) _values[INSTALL_ID] = Guid.NewGuid().ToString("N");
        }
        Save();
    }

    internal static void Save()
    {
        string json;
        lock (Gate) json = JsonSerializer.Serialize(_values);
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TavrinLogger.Error(TavrinLogger.Module.Store, "Store file not written: " + ex.Message);
        }
    }
}

/// <summary>First start-up step: opens the SDK's store file; on stop it is written back.</summary>
internal sealed class TavrinStoreInitializer : ITavrinInitializer, ITavrinLifecycle
{
    public int Priority => 0;

    public void Initialize() => TavrinStore.Load();

    public void OnStop() => TavrinStore.Save();

    public void OnContinue() { }
}

/// <summary>
/// The A/B-test configuration step. The configuration server comes with the collector; until then the
/// step only notes that the defaults stay.
/// </summary>
internal sealed class TavrinAbConfigInitializer : ITavrinInitializer
{
    public int Priority => 10;

    public void Initialize() => TavrinLogger.Info(TavrinLogger.Module.AbTest, "No A/B configuration server; defaults stay");
}
