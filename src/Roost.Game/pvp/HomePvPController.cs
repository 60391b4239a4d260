using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The versus season's two countdowns, on one clock: the clock-change-resistant time, taken in UTC like the
/// season's dates. Moving the device clock while the game runs moves neither the texts nor the end tests.
/// </summary>
public static class VersusSeasonClock
{
    /// <summary>The clock-change-resistant time in UTC.</summary>
    public static DateTime ResistantUtcNow
    {
        get
        {
            // The device's offset from UTC, to the minute (the two reads are a few ticks apart).
            var offset = TimeSpan.FromMinutes(Math.Round((GameClock.Now - GameClock.UtcNow).TotalMinutes));
            return DateTime.SpecifyKind(GameClock.ResistantNow - offset, DateTimeKind.Utc);
        }
    }

    /// <summary>"Season End in: {0} Days" with at least one whole day left, else "Season End in: {0}" with hh:mm:ss.</summary>
    public static string SeasonText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (left.Days >= 1) return Localization.Format(LocalizationKey.PVP_HOME_SEASON_END_DAYS, left.Days.ToString(CultureInfo.CurrentCulture));
        return Localization.Format(LocalizationKey.PVP_HOME_SEASON_END_IN, Clock(left));
    }

    /// <summary>"End in: {0}" with the time left as hh:mm:ss, the hours counting whole days too.</summary>
    public static string ResultText(TimeSpan left) =>
        Localization.Format(LocalizationKey.PVP_HOME_END_IN, Clock(left < TimeSpan.Zero ? TimeSpan.Zero : left));

    /// <summary>"Free Ticket In: " and the whole seconds left in the short countdown form.</summary>
    public static string FreeTicketText(float secondsLeft) =>
        Localization.Format(LocalizationKey.PVP_HOME_FREE_TICKET_IN, TimeManager.ShowTime2((long)Math.Max(0, Math.Floor(secondsLeft))));

    private static string Clock(TimeSpan t) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (long)t.TotalHours, t.Minutes, t.Seconds);
}

/// <summary>
/// The versus home "HomeScenePvP": the tickets with the free-ticket countdown, the season countdown, the player's rank
/// card and the leaderboard panel; fight starts matchmaking (or opens the ticket shop without tickets), the ticket
/// button opens the shop, and close goes back to the level screen.
/// </summary>
public sealed class HomePvPController : Component
{
    public const string PLACEMENT_CLOSE = "Video_ClosePvPHomeScene";
    public const string KEY_TIME_REFRESH_TICKET = "time_cooldown_free_tickit";
    /// <summary>Seconds after the home starts before the season-end popup is looked at.</summary>
    public const float SeasonPopupDelay = 1f;
    /// <summary>Seconds between two ticks of the season countdown.</summary>
    public const float TickSeconds = 1f;

    public static HomePvPController? Instance { get; private set; }
    public static HomePvPController? Singleton { get; private set; }

    /// <summary>The free-ticket countdown runs: the free tickets are below the daily allowance.</summary>
    public static bool countDown;

    /// <summary>
    /// Opens the season-end popup in place of the season-end box (tests count the openings through it).
    /// </summary>
    public static Action? OpenSeasonEndPopup { get; set; }

    static HomePvPController()
    {
        Engine.Created += _ =>
        {
            Instance = null;
            Singleton = null;
            countDown = false;
        };
    }

    public LableInfo? labelInfo;
    public Button? btnClose, btnFight, btnShowBuyTickit;
    public Text? tvTickit, tvCoolDown, tvTimeFreeTickit, tvRank;
    public Image? rankStatue;
    public CanvasGroup? Raycaster;
    public float timeCoolDownFreeTicket;
    public GameObject? handTut;
    /// <summary>The leaderboard panel's area of the layout.</summary>
    public RectTransform? leaderboardArea;
    public LeaderBoardPvPBox? leaderboardpvpbox;
    public GameTimer? gameTimer;
    public int cheatPvPScore;

    private enum SeasonTicker { None, ToSeasonEnd, ToResultEnd }

    private SeasonTicker _ticker;
    private float _tickIn;
    private float _popupCheckIn = -1;
    private bool _listening;
    private bool _closing;
    private bool _inited;
    private readonly Action<object?> _onTickets;

    public HomePvPController() => _onTickets = HandleShowTickit;

    /// <summary>The season countdown running now (tests read it).</summary>
    public string SeasonTickerName => _ticker.ToString();

    /// <summary>A date kept under "time_cooldown_free_tickit"; nothing reads it.</summary>
    public static DateTime TimeRefreshTicket
    {
        get
        {
            var text = DeviceStore.GetString(KEY_TIME_REFRESH_TICKET, "");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long packed))
            {
                try { return DateTime.FromBinary(packed); }
                catch (ArgumentException) { Log.Warning("Versus home: the stored free-ticket date is unreadable; it starts over"); }
            }
            var made = GameClock.Now.AddDays(-1);
            TimeRefreshTicket = made;
            return made;
        }
        set => DeviceStore.SetString(KEY_TIME_REFRESH_TICKET, value.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Init();
        InitState();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (ReferenceEquals(Singleton, this)) Singleton = null;
    }

    protected override void OnEnable()
    {
        if (_inited) Listen(true);
    }

    protected override void OnDisable()
    {
        _popupCheckIn = -1;
        Listen(false);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) EventDispatcher.RegisterListener(EventID.CLAIM_TICKIT_PVP, _onTickets);
        else EventDispatcher.RemoveListener(EventID.CLAIM_TICKIT_PVP, _onTickets);
    }

    public void Init()
    {
        gameTimer ??= GetComponent<GameTimer>() ?? GameObject.AddComponent<GameTimer>();
        gameTimer.StartTimer();
        Singleton = this;
        if (!_inited)
        {
            btnClose?.OnClick.AddListener(HandelbtnClose);
            btnFight?.OnClick.AddListener(HandlebtnFight);
            btnShowBuyTickit?.OnClick.AddListener(OnClickBuyTickit);
            if (leaderboardpvpbox.IsAlive())
            {
                try { leaderboardpvpbox.Init(); }
                catch (Exception ex) { Log.Exception(ex, "Versus home: the leaderboard panel failed to start"); }
            }
        }
        _inited = true;
        if (GameController.Instance is { } app) app.openFeatureBox = true;
    }

    public void InitState()
    {
        if (btnFight.IsAlive()) btnFight.Interactable = true;
        labelInfo?.Init();
        ShowRank();
        HandleShowTickit(null);
        CountDownEvent();
        _popupCheckIn = SeasonPopupDelay;
        ShowTut();
        Listen(true);
        countDown = UseProfile.FreeTickitPVP1 < RemoteConfigController.GetIntConfig(PvPConfigController.KEY_FREE_TICKIT_PVP, PvPConfigController.DefaultFreeTickets);
        timeCoolDownFreeTicket = GameController.Instance?.pvPController?.timeCoolDownFreeTicket ?? 0;
        if (!countDown) HideFreeTicketText();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (countDown) TickFreeTicket(dt);
        if (_ticker != SeasonTicker.None && (_tickIn -= dt) <= 0)
        {
            _tickIn += TickSeconds;
            SeasonTick();
        }
        if (_popupCheckIn >= 0 && (_popupCheckIn -= dt) < 0) CheckShowPopupSeason();
        // The matchmaking popup turns the home's input back on as it closes; should it not, the input comes back once
        // no search runs and no popup stands over the home.
        if (Raycaster.IsAlive() && !Raycaster.Interactable && !_closing && !SearchOrPopupOpen()) SetInputOn(true);
    }

    private static bool SearchOrPopupOpen() =>
        (PUNController.IsCreated && PUNController.Match.IsOnMatchMaking)
        || WaitingBox.Current is { IsShown: true }
        || BoxController.Instance is { } boxes && !boxes.IsEmptyStackBox();

    /// <summary>Switches the home's pointer input on or off (off while matchmaking is open).</summary>
    public void SetInputOn(bool on)
    {
        if (Raycaster.IsAlive()) Raycaster.Interactable = on;
    }

    // ---------------------------------------------------------------- tickets

    /// <summary>Shows the total ticket count.</summary>
    public void HandleShowTickit(object? _)
    {
        if (tvTickit.IsAlive()) tvTickit.Value = UseProfile.Tickit.ToString(CultureInfo.CurrentCulture);
    }

    private long _freeTicketSecondShown = -1;

    private void TickFreeTicket(float dt)
    {
        timeCoolDownFreeTicket -= dt;
        if (timeCoolDownFreeTicket > 0)
        {
            // The text shows whole seconds: it is made again only when the second changes, not every frame.
            long whole = (long)Math.Floor(timeCoolDownFreeTicket);
            if (tvTimeFreeTickit.IsAlive() && whole != _freeTicketSecondShown)
            {
                _freeTicketSecondShown = whole;
                tvTimeFreeTickit.Value = VersusSeasonClock.FreeTicketText(timeCoolDownFreeTicket);
                if (!tvTimeFreeTickit.GameObject.ActiveSelf) tvTimeFreeTickit.GameObject.SetActive(true);
            }
            return;
        }
        // The refill itself happens at the next entry through the gate.
        HideFreeTicketText();
        countDown = false;
        HandleShowTickit(null);
    }

    private void HideFreeTicketText()
    {
        _freeTicketSecondShown = -1;
        if (!tvTimeFreeTickit.IsAlive()) return;
        tvTimeFreeTickit.Value = "";
        tvTimeFreeTickit.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- season

    /// <summary>The season's dates: the app's versus controller's, else the loaded segment's, else the defaults.</summary>
    private static PVP1Config SeasonConfig => GameController.Instance?.pvPController?.playfabConfig ?? UserSegmentConfig.Loaded?.PVP1Config ?? new PVP1Config();

    /// <summary>
    /// Starts the season countdown: toward the season's end while it runs, else toward the end of its result period.
    /// A running countdown is stopped first, so only one ever writes the text.
    /// </summary>
    public void CountDownEvent()
    {
        if (!tvCoolDown.IsAlive()) return;
        tvCoolDown.Value = "";
        var config = SeasonConfig;
        _ticker = VersusSeasonClock.ResistantUtcNow < config.EndSeason ? SeasonTicker.ToSeasonEnd : SeasonTicker.ToResultEnd;
        _tickIn = TickSeconds;
    }

    private void SeasonTick()
    {
        if (!tvCoolDown.IsAlive())
        {
            _ticker = SeasonTicker.None;
            return;
        }
        var config = SeasonConfig;
        var now = VersusSeasonClock.ResistantUtcNow;
        if (_ticker == SeasonTicker.ToSeasonEnd)
        {
            var left = config.EndSeason - now;
            if (left <= TimeSpan.Zero)
            {
                // The season is over: the result countdown takes the text over from the next tick; this one shows zero.
                CountDownEvent();
                tvCoolDown.Value = VersusSeasonClock.SeasonText(TimeSpan.Zero);
                return;
            }
            tvCoolDown.Value = VersusSeasonClock.SeasonText(left);
            return;
        }
        var toEnd = config.EndDate - now;
        if (toEnd <= TimeSpan.Zero)
        {
            tvCoolDown.Value = "";
            _ticker = SeasonTicker.None;
            return;
        }
        tvCoolDown.Value = VersusSeasonClock.ResultText(toEnd);
    }

    /// <summary>A closed season whose end popup has not been shown yet opens it.</summary>
    public void CheckShowPopupSeason()
    {
        _popupCheckIn = -1;
        if (DeviceStore.GetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 0) != 1 || DeviceStore.GetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 0) != 0) return;
        Log.Info("Versus home: the season has ended; its popup opens");
        (OpenSeasonEndPopup ?? OpenSeasonEndBox)();
    }

    private static void OpenSeasonEndBox() => SesonPvPEndBox.Setup().Show();

    // ---------------------------------------------------------------- rank card

    private void ShowRank()
    {
        var rank = RankController.GetRankData(UseProfile.ScorePvP);
        if (tvRank.IsAlive()) tvRank.Value = rank.Title + "\n" + UseProfile.ScorePvP.ToString(CultureInfo.CurrentCulture);
        if (rankStatue.IsAlive() && rank.statue is { } statue) rankStatue.Sprite = statue;
    }

    // ---------------------------------------------------------------- tutorial

    /// <summary>While the versus tutorial is not complete, a hand points at the fight button.</summary>
    public void ShowTut()
    {
        if (!TutorialPvPController.Current.CompleteTutPvP)
        {
            if (handTut.IsAlive() || !btnFight.IsAlive()) return;
            var tutorials = GameController.Instance?.tutorialManager;
            if (!tutorials.IsAlive()) return;
            var p = btnFight.Transform.Position;
            handTut = tutorials.SpawnHandMethod(p.X, p.Y, btnFight.Transform);
            handTut.Transform.LocalPosition = new Vector3(190, -20, 0);
            handTut.Transform.LocalEulerAngles = new Vector3(0, 0, -170);
            return;
        }
        HideHand();
    }

    private void HideHand()
    {
        if (handTut.IsAlive()) SimplePool2.Despawn(handTut);
        handTut = null;
    }

    // ---------------------------------------------------------------- buttons

    public void HandlebtnFight()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialPvPController.Current.CompleteTutPVP();
        HideHand();
        GoPvP1();
    }

    public void GoPvP1()
    {
        var config = SeasonConfig;
        if (config.clampRewardPvP)
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.PVP_HOME_SEASON_END), btnFight?.Transform, Color.White);
            return;
        }
        if (UseProfile.Tickit <= 0)
        {
            ShopTickitPvPBox.Setup(tvTickit).Show();
            return;
        }
        HandleShowTickit(null);
        SetInputOn(false);
        VersusEntry.OpenMatchmaking();
    }

    public void OnClickBuyTickit()
    {
        MusicManager.Instance?.PlayClickSound();
        ShopTickitPvPBox.Setup(tvTickit).Show();
    }

    /// <summary>
    /// Back to the level screen: matchmaking stops, the realtime client is let go once it is back in its lobby (on
    /// the app root, so the wait outlives this scene), and after the interstitial the banners come back and
    /// "GamePlay" loads. The stay is logged as a versus session.
    /// </summary>
    public void HandelbtnClose()
    {
        if (_closing) return;
        _closing = true;
        MusicManager.Instance?.PlayClickSound();
        if (PUNController.IsCreated) PUNController.Match.StopMatchMaking();
        LobbyDisconnectWait.Begin();
        void Leave()
        {
            NotificationController.isShowBannerNotification = true;
            GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
        }
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_CLOSE, Leave);
        else Leave();
        SendSessionLog(gameTimer?.SecondsTime ?? 0);
    }

    /// <summary>
    /// The versus session log: from 5 whole seconds (the analytics refuse shorter sessions, and whole seconds above 4
    /// are the same thing) up to two days.
    /// </summary>
    public static bool SendSessionLog(int seconds)
    {
        if (seconds < 5 || seconds > DwhSessionLog.MaxSessionSeconds) return false;
        try { DWHLog.Log.SessionLog(UseProfile.CurrentLevel, seconds, "pvp"); }
        catch (Exception ex) { Log.Warning("Versus home: the session log failed: " + ex.Message); }
        return true;
    }

    /// <summary>Shows "Try Again" rising from the fight button.</summary>
    public void ShowBug() => RisingNotice.Show(Localization.Get(LocalizationKey.PVP_HOME_TRY_AGAIN), btnFight?.Transform);

    public void HandleLeaderBroad() { }

    /// <summary>Developer action: the versus score set by hand, the home reloaded and the score sent.</summary>
    public void CheatPvPScore()
    {
        UseProfile.ScorePvP = Math.Max(0, cheatPvPScore);
        GameController.Instance?.LoadScene(SceneName.HOME_SCENE_PVP);
        GConnection.UpdatePvPScore(UseProfile.ScorePvP);
    }
}

/// <summary>
/// Lets the realtime client go once it is back in its lobby after the versus home closed. It lives on its own object
/// that survives scene loads, so a wait begun in the home still ends in a disconnect after the home is gone; a client
/// that never reaches its lobby is disconnected after <see cref="Limit"/> seconds all the same.
/// </summary>
public sealed class LobbyDisconnectWait : Component
{
    public const float Limit = 15f;
    private float _left = Limit;

    public static LobbyDisconnectWait? Current { get; private set; }

    static LobbyDisconnectWait()
    {
        Engine.Created += _ => Current = null;
    }

    /// <summary>Starts the wait (a running one is restarted); nothing when no realtime client was made.</summary>
    public static void Begin()
    {
        if (!PUNController.IsCreated) return;
        if (Current.IsAlive())
        {
            Current._left = Limit;
            return;
        }
        var go = new GameObject(nameof(LobbyDisconnectWait));
        EngineObject.DontDestroyOnLoad(go);
        Current = go.AddComponent<LobbyDisconnectWait>();
    }

    protected override void Update()
    {
        var client = PUNController.IsCreated ? PUNController.Match.Client : null;
        _left -= Time.UnscaledDeltaTime;
        if (client is null || !client.IsConnected || client.InLobby || _left <= 0)
        {
            if (client is { IsConnected: true }) PUNController.DisconnectPhoton();
            Current = null;
            Destroy(GameObject);
        }
    }
}
