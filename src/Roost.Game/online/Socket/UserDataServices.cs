/*
 * Tracks local data changes in the device store through two integer counters and two queues
 * ordered by key. Counters are read from and saved to the store on each access, while the queues
 * are loaded once by Load and then live in memory; SaveCachedData writes the private one back.
 * Callers share one object through Instance, which is dropped when an engine is created, whereas
 * the two events and ReasonUpdateData are static and outlast it. DebugManager offers logging calls
 * that discard their arguments.
 */
using System.Text.Json;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Game.Online;

/// <summary>
/// The backend client's local bookkeeping of data changes: the change and event counters, the queued stream
/// events and the private-data queue kept in the device store. Uploading them is not part of this build, so
/// the upload operations do nothing.
/// </summary>
public sealed class UserDataServices
{
    /// <summary>
    /// These four texts are the names under which data is stored on the device; changing one leaves
    /// the data saved under the old name unread.
    /// </summary>
    public const string DataChangeCountKey = "DATA_CHANGE_COUNT";
    public const string DataEventCountKey = "DATA_EVENT_COUNT";
    public const string EventStreamKey = "EVENT_STREAM_CACHED";
    public const string PrivateQueueKey = "PRIVATE_DATAQUEUE_V1";

    private static UserDataServices? _instance;
    private SortedDictionary<string, EventStreamData>? _events;
    private SortedDictionary<string, DataField>? _private;
    /// <summary>
    /// Starts true so that the first SaveCachedData call writes.
    /// </summary>
    private bool _privateChanged = true;
    private bool _initialised;

    static UserDataServices()
    {
        // The next use of Instance after this builds a fresh object, which reads its queues from
        // the store again. Queue changes that were not saved are lost with the old object.
        Engine.Created += _ => _instance = null;
    }

    public static UserDataServices Instance => _instance ??= new UserDataServices();

    public static string ReasonUpdateData = "";
    public static event Action? OnDataChange;
    public static event Action? OnStreamEventChange;

    /// <summary>
    /// Each assignment writes to the store and saves at once, so an increment costs one read and
    /// one save. A missing key counts as 0.
    /// </summary>
    public int DataChangeCount
    {
        get => DeviceStore.GetInt(DataChangeCountKey, 0);
        set
        {
            DeviceStore.SetInt(DataChangeCountKey, value);
            DeviceStore.Save();
        }
    }

    public int DataEventCount
    {
        get => DeviceStore.GetInt(DataEventCountKey, 0);
        set
        {
            DeviceStore.SetInt(DataEventCountKey, value);
            DeviceStore.Save();
        }
    }

    public SortedDictionary<string, EventStreamData> Event_queue => _events ??= Load<EventStreamData>(EventStreamKey);

    /// <summary>
    /// Returns the live dictionary, not a copy: edits stay in memory until SaveCachedData runs.
    /// </summary>
    public SortedDictionary<string, DataField> PrivateDataQueueNew => _private ??= Load<DataField>(PrivateQueueKey);

    /// <summary>Writes the private queue back when it changed.</summary>
    public void SaveCachedData()
    {
        if (!_privateChanged) return;
        try
        {
            // Goes through the property, not the field, so a save before first use loads the
            // stored queue and writes it back instead of replacing it with null.
            DeviceStore.SetString(PrivateQueueKey, JsonSerializer.Serialize(PrivateDataQueueNew, JsonDotNetEncoder.Options));
            DeviceStore.Save();
            // Cleared only after the save succeeds, so a failed write is tried again on the next
            // call.
            _privateChanged = false;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Save Error" + ex.Message);
        }
    }

    /// <summary>Listens to both change notifications once; the handlers have nothing to do yet.</summary>
    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        OnDataChange += static () => { };
        OnStreamEventChange += static () => { };
    }

    public static void RaiseDataChange() => OnDataChange?.Invoke();
    public static void RaiseStreamEventChange() => OnStreamEventChange?.Invoke();

    /// <summary>
    /// True for int, long and decimal and their nullable forms: int? is unwrapped to int first.
    /// Other types, short and byte included, give false.
    /// </summary>
    public static bool IsInteger(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(int) || t == typeof(long) || t == typeof(decimal);
    }

    public static bool IsNumericFloat(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(float) || t == typeof(double);
    }

    public static bool NonternetConnection() => !NetworkReachability.IsReachable;

    public bool AllowUpload() => false;
    public void ClearPrivateQueue() { }
    public void HandleDataChanged(DataChangedResponse? response) { _ = response; }
    public void UploadPrivateData() { }
    public void HandlePrivateData() { }

    private static SortedDictionary<string, T> Load<T>(string key)
    {
        var text = DeviceStore.GetString(key, "");
        // Ordinal comparison keeps the order independent of the device's culture: "B" (66) comes
        // before "a" (97).
        if (text.Length == 0) return new SortedDictionary<string, T>(StringComparer.Ordinal);
        try
        {
            // Read into a plain dictionary first, then copied, because the deserialiser would
            // build a sorted one with its default comparer. The stored text "null" reads as null
            // and becomes an empty queue.
            var read = JsonSerializer.Deserialize<Dictionary<string, T>>(text, JsonDotNetEncoder.Options);
            return new SortedDictionary<string, T>(read ?? new Dictionary<string, T>(), StringComparer.Ordinal);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            // A damaged queue is set aside under its own key and the queue starts empty.
            Log.Warning($"Backend socket: the stored {key} could not be read ({ex.GetType().Name}); it is kept aside and starts empty");
            // The copy is written before the key is deleted, so the text exists under at least one
            // name throughout. A later damaged text replaces an earlier copy.
            DeviceStore.SetString(key + ".corrupt", text);
            DeviceStore.DeleteKey(key);
            DeviceStore.Save();
            return new SortedDictionary<string, T>(StringComparer.Ordinal);
        }
    }
}

/// <summary>A log shim of the backend client; its operations write nothing.</summary>
public static class DebugManager
{
    /// <summary>
    /// The arguments are still evaluated by the caller, so an interpolated message costs its
    /// formatting even though nothing is written.
    /// </summary>
    public static void Log(string tag, string msg) { _ = tag; _ = msg; }
    public static void Log(string msg) { _ = msg; }
    public static void LogError(string msg) { _ = msg; }
    public static void LogErrorFormat(string msg, params object[] args) { _ = msg; _ = args; }
}
