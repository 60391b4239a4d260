using System.Globalization;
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

/// <summary>What a care bird hands over: one moment of one bird.</summary>
public abstract class NotificationDataTransfer
{
}

/// <summary>One bird's moment for one notification id.</summary>
public sealed class NDF_BirdCase : NotificationDataTransfer
{
    public NDF_BirdCase() { }

    public NDF_BirdCase(BirdName birdName, DateTime timeInvoke)
    {
        this.birdName = birdName;
        TimeInvoke = timeInvoke;
    }

    public BirdName birdName { get; set; }
    public DateTime TimeInvoke { get; set; }
}

/// <summary>The saved state of one notification id: its bird cases (as JSON text) and device records.</summary>
public sealed class NotificationDataRuntime
{
    private static readonly JsonSerializerOptions CaseJson = new();

    public int notificationId;
    public string _savedCustomData = "";
    public List<DeviceNotificationData> deviceNotificationData = new();

    private List<NDF_BirdCase>? _customData;

    /// <summary>The bird cases, read from the saved text on first use (ids 0 to 3; none for the boring id).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<NDF_BirdCase> CustomData
    {
        get
        {
            if (_customData is not null) return _customData;
            _customData = new List<NDF_BirdCase>();
            if (notificationId is >= 0 and <= 3 && !string.IsNullOrWhiteSpace(_savedCustomData))
            {
                try
                {
                    if (JsonSerializer.Deserialize<List<NDF_BirdCase>?>(_savedCustomData, CaseJson) is { } read)
                        _customData.AddRange(read.Where(c => c is not null));
                }
                catch (JsonException ex)
                {
                    Log.Warning($"Notification {notificationId}: the saved bird moments do not read ({ex.Message}); starting from none");
                }
            }
            return _customData;
        }
    }

    /// <summary>Copies the case list into the saved text, just before the dictionary is written.</summary>
    internal void PrepareSave()
    {
        if (_customData is not null) _savedCustomData = JsonSerializer.Serialize(_customData, CaseJson);
    }
}

/// <summary>
/// Tells the player about care birds that need attention. It keeps, per notification id, the moments every bird
/// handed over (saved in "notification_data"), and raises in-game banners that queue and show one at a time.
/// </summary>
public sealed class NotificationController : Component
{
    /// <summary>Minutes between two device-notification checks.</summary>
    public const int IntervalClock = 100;
    public const string NotificationDefaultChannel = "Plumvia";
    public const string IconSmall = "icon_1";
    public const string IconLarge = "icon_2";
    public const int IntervalExtendDiff = 1;
    public const int DeviceNotificationCooldown = 3;
    public const int PopupCooldown = 1;
    /// <summary>Minutes between the tiers of the "bored bird" reminders (no flow posts them in this version).</summary>
    public const int BoringCooldownTier1 = 1, BoringCooldownTier2 = 3, BoringCooldownTier3 = 5;

    // The records' reader and writer are made at build time (SavedStateJsonContext); the rules are these.
    internal static readonly JsonSerializerOptions Json = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SavedStateJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        IncludeFields = true,
    };

    private static NotificationController? _current;

    /// <summary>Banners may show (the versus home switches them off while it is open).</summary>
    public static bool isShowBannerNotification;

    /// <summary>
    /// What a tap on a banner's open button does for the bird ids: opens the decoration room. Until the room
    /// exists in this build it says so with a rising notice.
    /// </summary>
    public static Action? OpenHomeDecor { get; set; }

    private NotificationData[] _database = [];
    private Dictionary<NotificationId, NotificationDataRuntime> _notificationData = new();
    private readonly List<NotificationShow> _bannerQueue = new();
    private Routine? _checkInterval;
    private DateTime _lastTimePopup;
    private bool _sceneHooked;

    static NotificationController()
    {
        Engine.Created += _ =>
        {
            isShowBannerNotification = false;
            _current = null;
        };
    }

    public static NotificationController? Current => _current.IsAlive() ? _current : null;

    public IReadOnlyDictionary<NotificationId, NotificationDataRuntime> NotificationDataById => _notificationData;

    /// <summary>The banners waiting, the first one on screen.</summary>
    public IReadOnlyList<NotificationShow> BannerQueue => _bannerQueue;

    public DateTime LastTimePopup => _lastTimePopup;

    /// <summary>Banners made in this run.</summary>
    public int BannersRaised { get; private set; }

    public void Init()
    {
        _current = this;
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
        foreach (var record in _notificationData.Values) record.PrepareSave();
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

    /// <summary>Stores one bird's moment for one id (the bird's earlier moment for that id is replaced).</summary>
    public void UpdateOfflineNotificationData(NotificationId id, IReadOnlyList<NotificationDataTransfer> data)
    {
        if (!_notificationData.TryGetValue(id, out var record))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Not Found Notification on Data: {0}", id));
            return;
        }
        if ((int)id is < 0 or > 4) throw new ArgumentOutOfRangeException(nameof(id), id, "No such notification id");
        if (id != NotificationId.BirdBoring)
        {
            foreach (var item in data)
            {
                if (item is not NDF_BirdCase bird) continue;
                var existing = record.CustomData.FirstOrDefault(c => c.birdName == bird.birdName);
                if (existing is not null) existing.TimeInvoke = bird.TimeInvoke;
                else record.CustomData.Add(new NDF_BirdCase(bird.birdName, bird.TimeInvoke));
            }
            if (!TryGetNotificationData(id, out _))
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Not Found Notification on Database: {0}", id));
        }
        SaveState();
    }

    /// <summary>Raises the banner of an id (the needs state machine calls it when a bird turns weak or sick).</summary>
    public void InvokeBannerNotification(NotificationId id)
    {
        if (!Enum.IsDefined(id))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Not Found NotificationId: {0}", (int)id));
            return;
        }
        if (!TryGetNotificationData(id, out var entry))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Not Found Notification on Database: {0}", id));
            return;
        }
        if (entry.isBannerPopup) SendBannerNotification(id);
        SaveState();
    }

    private void SendBannerNotification(NotificationId id)
    {
        if (!isShowBannerNotification) return;
        _bannerQueue.RemoveAll(b => !b.IsAlive());
        if (_bannerQueue.Any(b => b.notificationId == id)) return;
        TryGetNotificationData(id, out var entry);
        var banner = NotificationShow.Create();
        BannersRaised++;
        banner.notificationId = id;
        _bannerQueue.Add(banner);
        bool showNow = _bannerQueue.Count == 1;
        Action open = id == NotificationId.BirdBoring ? () => { } : OpenRoom;
        entry.GetIcon(icon =>
        {
            if (!banner.IsAlive()) return;
            banner.Init(id, Localization.Get(entry.textShow), icon, open);
            if (SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_HOME_DECOR) banner.HideOpenButton();
            if (showNow || ReferenceEquals(FirstAlive(), banner)) banner.Show();
        });
    }

    private NotificationShow? FirstAlive() => _bannerQueue.FirstOrDefault(b => b.IsAlive());

    internal static void OpenRoom()
    {
        if (OpenHomeDecor is { } open)
        {
            open();
            return;
        }
        RisingNotice.Show(Localization.Get(LocalizationKey.COMING_SOON), null);
    }

    /// <summary>A banner went away: the next one shows.</summary>
    public void CloseBannerNotification(NotificationShow? closed = null)
    {
        if (closed is not null) _bannerQueue.Remove(closed);
        else if (_bannerQueue.Count > 0) _bannerQueue.RemoveAt(0);
        _bannerQueue.RemoveAll(b => !b.IsAlive());
        if (_bannerQueue.Count > 0 && _bannerQueue[0].IsReady && !_bannerQueue[0].IsShown) _bannerQueue[0].Show();
    }

    /// <summary>
    /// The full-screen popup of an id, at most one a minute, never inside the room; only the hungry and sick ids
    /// have one. Nothing in the game raises it yet.
    /// </summary>
    public void SendFullNotification(NotificationId id)
    {
        var now = GameClock.Now;
        if ((now - _lastTimePopup).TotalMinutes < PopupCooldown) return;
        if ((int)id is < 0 or > 4) throw new ArgumentOutOfRangeException(nameof(id), id, "No such notification id");
        if (id is NotificationId.BirdHungry50 or NotificationId.BirdHungry10 or NotificationId.BirdBoring) return;
        if (!TryGetNotificationData(id, out var entry))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Not Found Notification on Database: {0}", id));
            return;
        }
        if (SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_HOME_DECOR) return;
        entry.GetIcon(icon => NotificationFullBox.Setup(Localization.Get(entry.textShow), icon, null).Show());
        _lastTimePopup = now;
        UseProfile.LastTimePopupNotification = now;
    }

    /// <summary>Drops today's device records of the boring id (after a play with a bird).</summary>
    public void ClearBirdBoringToday()
    {
        if (!_notificationData.TryGetValue(NotificationId.BirdBoring, out var record)) return;
        var today = GameClock.Now.Date;
        record.deviceNotificationData.RemoveAll(d => d.TimeInvoke.Date == today);
    }

    /// <summary>
    /// Runs at every scene load but the loading scene's: once the tutorial is done, whether a sick moment, else a
    /// hungry moment, has passed. The answer feeds no popup in this build.
    /// </summary>
    public bool CheckPopupNotification()
    {
        if (!TutorialHomeDecorController.StepUnlockHappyScore) return false;
        var now = GameClock.Now;
        bool Passed(NotificationId id) => _notificationData.TryGetValue(id, out var r) && r.CustomData.Any(c => c.TimeInvoke < now);
        return Passed(NotificationId.BirdSick) || Passed(NotificationId.BirdHungry0);
    }

    /// <summary>The device check of the periodic interval; the desktop build posts no device notifications.</summary>
    public void CheckDeviceNotification()
    {
    }

    /// <summary>The "bored bird" reminders' set-up; none is scheduled in this version.</summary>
    public void BirdBoringInit()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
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
