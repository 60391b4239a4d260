using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>A device-notification record of one care bird.</summary>
public sealed class DeviceNotificationData
{
    public string key = "";
    public DateTime TimeInvoke;
    public int registeredId;
}

/// <summary>The saved state of one notification id: its bird cases (as JSON text) and device records.</summary>
public sealed class NotificationDataRuntime
{
    public int notificationId;
    public string _savedCustomData = "";
    public List<DeviceNotificationData> deviceNotificationData = new();
}

/// <summary>
/// Tells the player about care birds that need attention. At start-up it restores the saved state of every
/// notification id, keeps one record per catalog id, and runs its periodic device check; the banners and
/// the bird moments come with the care birds.
/// </summary>
public sealed class NotificationController : Component
{
    /// <summary>Minutes between two device-notification checks.</summary>
    public const int IntervalClock = 100;
    public const string NotificationDefaultChannel = "Plumvia";

    // The records' reader and writer are made at build time (SavedStateJsonContext); the rules are these.
    internal static readonly JsonSerializerOptions Json = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SavedStateJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        IncludeFields = true,
    };

    /// <summary>Banners may show (the versus home switches them off while it is open).</summary>
    public static bool isShowBannerNotification;

    private NotificationData[] _database = [];
    private Dictionary<NotificationId, NotificationDataRuntime> _notificationData = new();
    private Routine? _checkInterval;
    private DateTime _lastTimePopup;
    private bool _sceneHooked;

    static NotificationController()
    {
        Engine.Created += _ => isShowBannerNotification = false;
    }

    public IReadOnlyDictionary<NotificationId, NotificationDataRuntime> NotificationDataById => _notificationData;

    public DateTime LastTimePopup => _lastTimePopup;

    public void Init()
    {
        isShowBannerNotification = true;
        _database = DataContain.Current.notificationDatabase.allData.ToArray();
        _notificationData = LoadState();

        if (_database.Length >= _notificationData.Count)
        {
            foreach (var entry in _database)
            {
                if (_notificationData.ContainsKey(entry.id)) continue;
                _notificationData[entry.id] = new NotificationDataRuntime { notificationId = (int)entry.id };
            }
            SaveState();
        }

        if (_checkInterval is not null) StopRoutine(_checkInterval);
        _checkInterval = GameObject.ActiveInHierarchy ? StartRoutine(CheckEvery()) : null;
        _lastTimePopup = UseProfile.LastTimePopupNotification;

        if (!_sceneHooked)
        {
            _sceneHooked = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }
    }

    /// <summary>Writes the whole state to "notification_data".</summary>
    public void SaveState()
    {
        var byName = _notificationData.ToDictionary(p => p.Key.ToString(), p => p.Value);
        UseProfile.NotificationData = JsonSerializer.Serialize(byName, Json);
    }

    /// <summary>True with the first catalog entry of the id, or false with a new empty entry.</summary>
    public bool TryGetNotificationData(NotificationId id, out NotificationData data)
    {
        foreach (var entry in _database)
        {
            if (entry.id != id) continue;
            data = entry;
            return true;
        }
        data = new NotificationData();
        return false;
    }

    /// <summary>Runs at every scene load but the loading scene's; the popup itself comes with the care birds.</summary>
    public void CheckPopupNotification()
    {
    }

    /// <summary>The device check of the periodic interval; the desktop build posts no device notifications.</summary>
    public void CheckDeviceNotification()
    {
    }

    protected override void OnDestroy()
    {
        if (_sceneHooked) SceneManager.SceneLoaded -= OnSceneLoaded;
        _sceneHooked = false;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneName.LOADING_SCENE) CheckPopupNotification();
    }

    private System.Collections.IEnumerator CheckEvery()
    {
        var wait = new WaitForSecondsRealtime(IntervalClock * 60f);
        while (true)
        {
            yield return wait;
            CheckDeviceNotification();
        }
    }

    // The saved dictionary, one member per id name; unknown names and unreadable text are skipped.
    private static Dictionary<NotificationId, NotificationDataRuntime> LoadState()
    {
        var result = new Dictionary<NotificationId, NotificationDataRuntime>();
        var text = UseProfile.NotificationData;
        if (string.IsNullOrWhiteSpace(text)) return result;
        Dictionary<string, NotificationDataRuntime?>? read;
        try { read = JsonSerializer.Deserialize<Dictionary<string, NotificationDataRuntime?>>(text, Json); }
        catch (JsonException ex)
        {
            Log.Warning("Notification state unreadable, starting empty: " + ex.Message);
            return result;
        }
        if (read is null) return result;
        foreach (var (name, record) in read)
        {
            if (record is null || !Enum.TryParse<NotificationId>(name, out var id) || !Enum.IsDefined(id)) continue;
            record._savedCustomData ??= "";
            record.deviceNotificationData ??= new List<DeviceNotificationData>();
            result[id] = record;
        }
        return result;
    }
}
