using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Tweening;

namespace Roost.Game.HomeDecor;

/// <summary>
/// What the way into the room talks to: the login, the cloud record, the content packs, the server's clock, the
/// scene loader and the notices. The game uses <see cref="Default"/>; tests swap in scripted ones.
/// </summary>
public sealed class RoomEntryLinks
{
    public Func<bool> IsConnected = () => LoginController.IsConnected;
    public Action<Action?, Action?, Action?> ReLogin = (ok, fail, config) =>
    {
        LoginController.Instance.ReLoginPlayFab(ok, fail, config);
    };
    public Func<bool> IsRecordSynced = () => GameController.Root.homeDecorPlayerData.isSyncData;
    /// <summary>Downloads the record: the record (null when the service holds none), or the failure.</summary>
    public Action<Action<HomeDecorPlayerData?>, Action> DownloadRecord = (ok, fail) =>
        GConnection.GetDataHomeDecor(UseProfile.PlayFabId, ok, _ => fail());
    public Action<HomeDecorPlayerData> ApplyRecord = record =>
    {
        GameController.Root.homeDecorPlayerData.SetDataSync(record);
        BirdHomeDecorController.Current?.Init();
    };
    public Action MarkSynced = () => GameController.Root.homeDecorPlayerData.isSyncData = true;
    /// <summary>
    /// Uploads the local home-decoration record in the background: forced or not, and rebuilt from the stores
    /// first or sent as the snapshot stands.
    /// </summary>
    public Action<bool, bool, Action?, Action?> UploadRecord = (force, fromDisk, ok, fail) =>
        GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, _ => ok?.Invoke(), _ => fail?.Invoke(), 5f, isForce: force, isFromDisk: fromDisk);
    /// <summary>
    /// A change of the home-decoration record in one transactional upload (overlay shown, 5 seconds): the updater
    /// changes the store, and a failure puts the record back as it was before it.
    /// </summary>
    public Action<Action, Action, Action> UpdateRecord = (updater, ok, fail) =>
        GConnection.UpdateDataTable(GDataTable.HomeDecorPlayerData, updater, _ => ok(), _ => fail(), BirdCareTickets.SpendTimeout, isForce: false, isMinimise: false);
    public Action FirstEntrySteps = () => BirdHomeDecorController.Current?.HandleFirstHasFeatureHomeDecor();
    public Action<int> SendHappyScore = score => GConnection.UpdateHappyScore(score);
    /// <summary>Fetches one content: success, or the failure's code.</summary>
    public Action<AssetBundleContent, Action, Action<AssetBundleController.ErrorCode>> Fetch = (content, ok, fail) =>
    {
        if (AssetBundleController.Current is not { } packs)
        {
            fail(AssetBundleController.ErrorCode.PackNotLoaded);
            return;
        }
        packs.DownloadOrCache(content.contentName, content.packId, _ => ok(), fail, false);
    };
    public Func<bool> IsConfigLoaded = () => UserSegmentConfig.isLoadedConfig;
    public Action<Action, Action> LoadConfig = (ok, fail) => UserSegmentConfig.LoadPlayfabConfig(ok, fail);
    public Action<Action<DateTime>, Action> ServerTime = (ok, fail) =>
        PlayerDataServices.Current.GetServerTime(ok, _ => fail());
    public Action ShowWaiting = () => WaitingBox.Setup().ShowWaiting(false, "", false, false);
    public Action HideWaiting = () => WaitingBox.Current?.HideWaiting(false);
    /// <summary>Runs an action after real seconds; returns a way to cancel it.</summary>
    public Func<float, Action, Action> After = (seconds, action) =>
    {
        var t = Tweens.Delay(seconds, action).SetUnscaled();
        return () => t.Kill();
    };
    public Action ShowCantConnect = () =>
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(HomeDecorText.CANT_CONNECT_RETRY));
    public Action<string, Transform?> Notice = (text, at) => RisingNotice.Show(text, at);
    /// <summary>A problem that stops the entry: a message that stays until the player closes it (a rising notice is too easily missed).</summary>
    public Action<string> Problem = text =>
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), text);
    public Action<string> LoadScene = name => GameController.Root.LoadScene(name);
    public Action ResetDayPacks = () => DataContain.Current.currencyPackDatabase.ResetDayPack();
    public Action RebuildSnapshot = () => GameController.Root.homeDecorPlayerData.InitData();

    public static RoomEntryLinks Default { get; } = new();
}

/// <summary>
/// The root of the decoration scene "HomeSceneHomeDecor": owns the room's controllers and is the single way into
/// the room. The entry needs a connected player, a synced home-decoration record, the content of the placed items
/// and the daily reset of the care tickets; any of them failing leaves the player where they were with a notice.
/// </summary>
public sealed class GameDecorController : Component
{
    public const int DefaultFreeTickets = 3;
    public const int DefaultTicketVideos = 3;
    public const float ResetTimeout = 10f;
    public const string KEY_FREE_TICKET = "free_ticket_birdcare";
    public const string KEY_LIMIT_TICKET_VIDEO = "limit_wacth_ads_shop_tickit_play_with_bird";

    public static GameDecorController? Instance;
    /// <summary>The links the entry uses; tests replace them.</summary>
    public static RoomEntryLinks Links = RoomEntryLinks.Default;

    public GameDecorSence? gameDecorSence;
    public DecorController? decorController;
    public DecorBirdController? decorBirdController;
    public EffectController? effectController;
    /// <summary>The player's card at the top of the room.</summary>
    public Online.LableInfo? lableInfo;
    public MusicDecorControler? musicDecorControler;

    // One entry at a time: a second tap while the packs are fetched starts nothing.
    private static bool _entering;

    static GameDecorController()
    {
        Engine.Created += _ =>
        {
            Instance = null;
            _entering = false;
        };
    }

    /// <summary>Whether an entry is fetching content or checking the day right now.</summary>
    public static bool IsEntering => _entering;

    /// <summary>The level the room opens at when nothing else is set (the features hub's remote value).</summary>
    public const int DefaultUnlockLevel = 13;

    /// <summary>
    /// The level the room opens at: the remote value, but never before the first care bird joins (it joins once its
    /// unlock level is passed), so the room's lesson always has its bird.
    /// </summary>
    public static int UnlockLevel
    {
        get
        {
            int level = RemoteConfigController.GetIntConfig(StringHelper.CONFIG_ON_OFF_HOME_DECOR, DefaultUnlockLevel);
            if (DataContain.Current.birdHomeDecorDatabase.GetBird(0) is { typeBuy: not TypeBuy.Inapp } first)
                level = Math.Max(level, Counters.Add(first.levelUnlock, 1));
            return level;
        }
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        Init();
        InitState(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---------------------------------------------------------------- entry

    /// <summary>The way into the room. The short failure notices rise from <paramref name="at"/> (or the pointer).</summary>
    public static void OpenHomeDecor(Transform? at)
    {
        var links = Links;
        if (_entering)
        {
            Log.Info("Home decoration: an entry is already running; the tap is ignored");
            return;
        }
        int unlock = UnlockLevel;
        if (UseProfile.CurrentLevel < unlock)
        {
            Log.Info($"Home decoration: the room opens at level {unlock}; the player is at level {UseProfile.CurrentLevel}");
            links.Notice(Localization.Format(LocalizationKey.PASS_LEVEL, unlock.ToString(CultureInfo.CurrentCulture)), at);
            return;
        }
        if (!links.IsConnected())
        {
            Log.Info("Home decoration: not connected; a new login starts and the room stays closed");
            links.ReLogin(null, null, null);
            links.Notice(Localization.Get(LocalizationKey.DECOR_NETWORK_ERROR), at);
            return;
        }
        if (!links.IsRecordSynced())
        {
            Log.Info("Home decoration: the record is not synced yet; this request syncs it");
            SyncRecord(links);
            return;
        }
        Log.Info("Home decoration: entering the room");
        links.FirstEntrySteps();
        links.SendHappyScore(UseProfile.BirdHappyScore);
        var queue = new Queue<AssetBundleContent>();
        queue.Enqueue(new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = PreloadName });
        foreach (var row in DataContain.Current.decorationDatabase.GetListUsedDecorData())
            if (row?.assetBundleContent is { } content) queue.Enqueue(content);
        _entering = true;
        FetchNext(links, queue, at);
    }

    /// <summary>The pack content fetched first: every basic piece of the room.</summary>
    public const string PreloadName = "pre-load";

    private static void SyncRecord(RoomEntryLinks links) =>
        links.DownloadRecord(record =>
        {
            if (record is not null)
            {
                links.ApplyRecord(record);
            }
            else
            {
                // The cloud has no record yet: the first one is rebuilt from the stores, not the snapshot taken at
                // start-up, so it holds what the device owns now (a care bird won since, the coins spent).
                links.UploadRecord(true, true, null, null);
            }
            links.MarkSynced();
        }, () => Log.Warning("Home decoration: the record did not download; the room stays closed"));

    private static void FetchNext(RoomEntryLinks links, Queue<AssetBundleContent> queue, Transform? at)
    {
        if (queue.Count == 0)
        {
            CheckReset(() =>
            {
                _entering = false;
                links.LoadScene(SceneName.HOME_SCENE_HOME_DECOR);
            }, () =>
            {
                _entering = false;
                links.Notice(Localization.Get(LocalizationKey.DECOR_CONNECT_FAIL), at);
            });
            return;
        }
        var next = queue.Peek();
        links.Fetch(next, () =>
        {
            queue.Dequeue();
            FetchNext(links, queue, at);
        }, code =>
        {
            _entering = false;
            string? key = code switch
            {
                AssetBundleController.ErrorCode.UserCancelDownload => null,
                AssetBundleController.ErrorCode.DownloadFail => LocalizationKey.DECOR_DOWNLOAD_FAIL,
                _ => LocalizationKey.DECOR_LOADING_FAIL,
            };
            Log.Warning($"Home decoration: {next.contentName} of {next.packId} did not load ({code})");
            if (key is not null) links.Problem(Localization.Get(key));
        });
    }

    // ---------------------------------------------------------------- daily reset

    /// <summary>True when the two moments fall on different days (whole days apart, either direction).</summary>
    public static bool IsOtherDay(DateTime serverTime, DateTime lastReset) =>
        Math.Abs((serverTime.Date - lastReset.Date).TotalSeconds) >= 86400;

    /// <summary>
    /// The daily reset of the care tickets on the server's day, under a waiting overlay with a 10-second time-out.
    /// Exactly one of the two actions runs. A reset whose upload fails stays reset.
    /// </summary>
    public static void CheckReset(Action? onSuccess, Action? onFail)
    {
        var links = Links;
        bool over = false;
        Action cancelTimeout = () => { };
        void Fail()
        {
            if (over) return;
            over = true;
            cancelTimeout();
            onFail?.Invoke();
            links.HideWaiting();
            links.ShowCantConnect();
        }
        void Succeed()
        {
            if (over) return;
            over = true;
            cancelTimeout();
            links.HideWaiting();
            onSuccess?.Invoke();
        }
        void AskTime() => links.ServerTime(now =>
        {
            if (over) return;
            if (!IsOtherDay(now, UseProfile.LastTimeResetBirdCare))
            {
                Succeed();
                return;
            }
            UseProfile.TickitPlayWithBirdHomeDecorFree = RemoteConfigController.GetIntConfig(KEY_FREE_TICKET, DefaultFreeTickets);
            UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = RemoteConfigController.GetIntConfig(KEY_LIMIT_TICKET_VIDEO, DefaultTicketVideos);
            UseProfile.LastTimeResetBirdCare = now;
            links.ResetDayPacks();
            links.RebuildSnapshot();
            // A reset whose upload fails stays reset on the device; the record goes up with its next upload.
            links.UploadRecord(false, false, Succeed, () =>
            {
                Log.Warning("Home decoration: the daily reset did not upload; it stays reset here and goes up later");
                Fail();
            });
        }, Fail);

        links.ShowWaiting();
        cancelTimeout = links.After(ResetTimeout, () =>
        {
            Log.Info("Home decoration: the daily check timed out");
            Fail();
        });
        if (links.IsConnected())
        {
            if (links.IsConfigLoaded()) AskTime();
            else links.LoadConfig(() => { if (!over) AskTime(); }, Fail);
            return;
        }
        bool loggedIn = false, configDone = false;
        void Both()
        {
            if (loggedIn && configDone && !over) AskTime();
        }
        links.ReLogin(() => { loggedIn = true; Both(); }, Fail, () => { configDone = true; Both(); });
    }

    // ---------------------------------------------------------------- scene start

    public void Init()
    {
        // Reaching the room completes the opening stage of the tutorial (the hub's hand on the room's button), so
        // the room's own lessons start on this very entry.
        if (!TutorialHomeDecorController.CompleteTutOpenHomeDecor) TutorialHomeDecorController.CompleteTutOpenHomeDecor = true;
        InitDepends();
        gameDecorSence?.Init();
        lableInfo?.Init();
        effectController?.Init();
        if (GameController.Instance is { } root) root.openFeatureBox = true;
    }

    public void InitDepends()
    {
        decorController?.Init(this);
        decorBirdController?.Init(this);
    }

    public void InitState(bool checkBirdEat)
    {
        _ = checkBirdEat;
        gameDecorSence?.InitState();
    }

    internal static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
}
