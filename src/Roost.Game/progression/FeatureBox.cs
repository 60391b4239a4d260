using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The features hub: the player card and one big button for each side feature (versus mode, IQ ranking,
/// home decoration, community group, settings, login suggestion), each behind its own gate. It is loaded
/// asynchronously behind the waiting overlay the first time a scene asks for it. For two seconds after each
/// opening it ignores taps, so a tap meant for the level screen does not land on a hub button. Closing it
/// ends any versus connection and goes through the "Video_CloseFeatureBox" interstitial.
/// </summary>
public sealed class FeatureBox : BaseBox
{
    public const string PLACEMENT_CLOSE = "Video_CloseFeatureBox";
    public const float TapBlockSeconds = 2f;
    public const float LoginTimeoutSeconds = 5f;
    /// <summary>Game seconds after the group's app link before its web page opens instead.</summary>
    public const float GroupPageDelay = WebLink.AppFallbackDelay;
    public const int DefaultLevelUnlockHomeDecor = 13;

    /// <summary>The level from which the home-decoration hand shows: remote "config_on_off_home_decor".</summary>
    public static int LevelUnlockHomeDecor => RemoteConfigController.GetIntConfig(StringHelper.CONFIG_ON_OFF_HOME_DECOR, DefaultLevelUnlockHomeDecor);
    public const int DefaultLevelUnlockPvP = 10;

    /// <summary>The one hub of the scene; cleared when it is destroyed.</summary>
    public static FeatureBox? instance;

    public Button? btnHomeDecor, btnPvP, btnClan, btnClose, btnSetting, btnLogin, btnIqRanking;

    /// <summary>The live event's tile; shown while the event is open for the player.</summary>
    public Button? btnEvent;

    /// <summary>The player card.</summary>
    public LableInfo? labelInfo;

    /// <summary>Level from which the home-decoration hand shows.</summary>
    public int levelUnlockHomeDecor;

    /// <summary>Level from which the versus mode opens.</summary>
    public int levelUnlockPvP;

    /// <summary>The versus mode's switch, copied from the versus gate at every refresh.</summary>
    public bool wasOpenPvP;

    /// <summary>Where the two tutorial hands stand.</summary>
    public RectTransform? postTutPvP, postTutHomeDecor;

    /// <summary>The tutorial hands now shown, or null.</summary>
    public GameObject? handPvP, handHomeDecor;

    /// <summary>False after every refresh.</summary>
    public bool blockClick;

    /// <summary>The red dot on the home-decoration button.</summary>
    public NotificationUI? notiHomeDecor;

    /// <summary>The hub's pointer hit testing: while it is off the hub swallows taps without reacting to them.</summary>
    public CanvasGroup? raycaster;

    /// <summary>The running login time-out, or null.</summary>
    public Routine? timeOutLogin;

    /// <summary>The buttons of the grid in their order, with the bobbing dress of each.</summary>
    public List<RectTransform> tiles = new();

    private Routine? _tapBlock;
    private LoginWait? _wait;
    private bool _wired;
    private bool _closing;
    private static float _loadStartedAt = float.NegativeInfinity;

    private static readonly Vector2 PanelSize = new(960, 1560);
    private static readonly Vector2 TileSize = new(400, 330);
    private static readonly Vector2 TileGap = new(40, 30);
    private const float GridTop = -250;

    static FeatureBox()
    {
        Engine.Created += _ =>
        {
            instance = null;
            _loadStartedAt = float.NegativeInfinity;
        };
    }

    /// <summary>
    /// Opens the hub. The first call in a scene starts its asynchronous load and returns null; the hub then
    /// opens when loaded (wired once, refreshed) and <paramref name="OnLoadedFirst"/> runs. Later calls show the
    /// hub at once, run <paramref name="OnLoaded"/> and refresh it. A call while the load is still under way
    /// adds nothing: that load opens the hub.
    /// </summary>
    public static FeatureBox? Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null,
        Action<FeatureBox>? OnLoadedFirst = null, Action<FeatureBox>? OnLoaded = null)
    {
        if (instance.IsAlive() && instance.GameObject.IsAlive())
        {
            var hub = instance;
            hub.Show();
            hub.InitBoxSave(isSaveBox, actionOpenBoxSave);
            Run(OnLoaded, hub, "on-loaded");
            hub.InitState();
            return hub;
        }
        if (Time.RealtimeSinceStartup - _loadStartedAt < 5f)
        {
            Log.Info("Features hub: already loading");
            return null;
        }
        if (!Resources.HasPrefab(PathModels.FEATURE_BOX)) Resources.RegisterPrefab(PathModels.FEATURE_BOX, BuildResource);
        _loadStartedAt = Time.RealtimeSinceStartup;
        BoxController.Ensure().GetBoxAsync<FeatureBox>(null, hub =>
        {
            _loadStartedAt = float.NegativeInfinity;
            instance = hub;
            hub.Show();
            hub.InitBoxSave(isSaveBox, actionOpenBoxSave);
            hub.Init();
            hub.InitState();
            Run(OnLoadedFirst, hub, "on-loaded-first");
        }, null, PathModels.FEATURE_BOX);
        return null;
    }

    private static void Run(Action<FeatureBox>? action, FeatureBox hub, string what)
    {
        if (action is null) return;
        try { action(hub); }
        catch (Exception ex) { Log.Exception(ex, $"Features hub: the {what} action failed"); }
    }

    /// <summary>Wires the seven buttons, once per hub.</summary>
    public void Init()
    {
        if (_wired) return;
        _wired = true;
        btnPvP?.OnClick.AddListener(ShowPopupPvP);
        btnIqRanking?.OnClick.AddListener(ShowIQRanking);
        btnHomeDecor?.OnClick.AddListener(ShowHomeDecor);
        btnClan?.OnClick.AddListener(ShowClan);
        btnSetting?.OnClick.AddListener(ShowSettingBox);
        btnLogin?.OnClick.AddListener(ShowSugeetLogginBox);
        btnEvent?.OnClick.AddListener(ShowEvent);
        btnClose?.OnClick.AddListener(CloseButtonHandle);
    }

    /// <summary>
    /// The refresh at every opening: the player card, the gates, the two-second tap block, the login button,
    /// the tutorial hands, the red dot and the social-login listener.
    /// </summary>
    public void InitState()
    {
        blockClick = false;
        _closing = false;
        labelInfo?.Init();

        var pvp = GameController.Instance?.pvPController;
        wasOpenPvP = pvp.IsAlive() && pvp.wasOpenPvP;
        levelUnlockPvP = pvp.IsAlive() ? pvp.levelUnlock : DefaultLevelUnlockPvP;
        levelUnlockHomeDecor = LevelUnlockHomeDecor;

        SetTapsOn(false);
        if (_tapBlock is not null) StopRoutine(_tapBlock);
        _tapBlock = null;
        if (GameObject.ActiveInHierarchy)
        {
            _tapBlock = StartRoutine(Helper.StartActionRealTime(() =>
            {
                _tapBlock = null;
                SetTapsOn(true);
            }, TapBlockSeconds));
        }

        SetLoginButton(!UseProfile.IsLoggedInByFBorGG);
        SetEventButton();
        ShowTutorialHands();
        notiHomeDecor?.SetWarning(GameController.Instance?.isNotificationUI ?? BirdHomeDecorController.isNotificationUI);
        EventDispatcher.RegisterListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, OnLoginComplete);
    }

    /// <summary>The event tile shows the live event's picture and name while that event is open for the player.</summary>
    private void SetEventButton()
    {
        if (!btnEvent.IsAlive()) return;
        var live = Puzzle.GamePlayController.Instance?.miniGameController?.GetControllerMG();
        bool open = live is not null && live.GameConfig.IsActive && UseProfile.CurrentLevel >= live.GameConfig.min_level;
        var tile = btnEvent.Transform.Parent?.GameObject ?? btnEvent.GameObject;
        if (open && live is not null)
        {
            if (btnEvent.Transform.Find("Move/Icon")?.GameObject.GetComponent<Image>() is { } icon)
                icon.Sprite = MiniGames.MiniGameArt.IconOf(live.Info.TurnGift);
            if (btnEvent.Transform.Find("Move/Caption")?.GameObject.GetComponent<UILocalize>() is { } caption)
                caption.key = live.Info.TitleKey;
            if (btnEvent.Transform.Find("Move/Caption")?.GameObject.GetComponent<Text>() is { } text)
                text.Value = Localization.Get(live.Info.TitleKey);
        }
        if (tile.ActiveSelf == open) return;
        tile.SetActive(open);
        LayOutTiles();
    }

    /// <summary>The event tile: the live event's popup over the hub, when online.</summary>
    public void ShowEvent()
    {
        Click();
        if (!NetworkReachability.IsReachable)
        {
            Notice(Localization.Get(LocalizationKey.PLEASE_CONNECT_INTERNET), btnEvent);
            return;
        }
        Puzzle.GamePlayController.Instance?.miniGameController?.OpenMiniGameBox();
    }

    /// <summary>Whether the hub's buttons react to taps now.</summary>
    public bool AcceptsTaps => raycaster is null || raycaster.Interactable;

    private void SetTapsOn(bool on)
    {
        if (raycaster.IsAlive()) raycaster.Interactable = on;
    }

    private void OnLoginComplete(object? _) => SetLoginButton(false);

    private void SetLoginButton(bool shown)
    {
        if (!btnLogin.IsAlive()) return;
        var tile = btnLogin.Transform.Parent?.GameObject ?? btnLogin.GameObject;
        if (tile.ActiveSelf == shown) return;
        tile.SetActive(shown);
        LayOutTiles();
    }

    // ---------------------------------------------------------------- tutorial hands

    private void ShowTutorialHands()
    {
        var tutorials = GameController.Instance?.tutorialManager;
        var pvpTutorial = tutorials?.tutorialPvPController ?? tutorials?.GetComponent<TutorialPvPController>() ?? new TutorialPvPController();
        bool pvpDone = pvpTutorial.CompleteTutPvP;
        int level = UseProfile.CurrentLevel;

        if (level >= levelUnlockPvP && !pvpDone)
        {
            // A versus hand already up leaves both hands as they are.
            if (IsShown(handPvP)) return;
            handPvP = SpawnHand(tutorials, postTutPvP);
        }
        else if (IsShown(handPvP))
        {
            SimplePool2.Despawn(handPvP!);
            handPvP = null;
        }

        if (!TutorialHomeDecorController.CompleteTutOpenHomeDecor && level >= levelUnlockHomeDecor)
        {
            if (IsShown(handHomeDecor)) SimplePool2.Despawn(handHomeDecor!);
            handHomeDecor = SpawnHand(tutorials, postTutHomeDecor);
        }
    }

    private static bool IsShown(GameObject? hand) => hand.IsAlive() && hand.ActiveSelf;

    private static GameObject? SpawnHand(TutorialManager? tutorials, RectTransform? at)
    {
        if (!tutorials.IsAlive() || !at.IsAlive()) return null;
        var p = at.Position;
        var hand = tutorials.SpawnHandMethod(p.X, p.Y, at);
        // The hub may still be scaling in: the hand sits on its spot, whatever the spot's place is right now.
        hand.Transform.LocalPosition = Vector3.Zero;
        hand.Transform.LocalScale = Vector3.One;
        return hand;
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Versus: the level gate, then the network, then the versus mode's own entry.</summary>
    public void ShowPopupPvP()
    {
        Click();
        if (UseProfile.CurrentLevel < levelUnlockPvP)
        {
            Notice(Localization.Format(LocalizationKey.PASS_LEVEL, levelUnlockPvP.ToString(CultureInfo.CurrentCulture)), btnPvP);
            return;
        }
        if (!NetworkReachability.IsReachable)
        {
            Notice(Localization.Get(LocalizationKey.PLEASE_CONNECT_INTERNET), btnPvP);
            return;
        }
        var pvp = GameController.Instance?.pvPController;
        if (!pvp.IsAlive())
        {
            Log.Warning("Features hub: there is no versus gate on the app root");
            return;
        }
        Log.Info("GoPvP");
        // While the versus mode starts the hub takes no taps; its next opening lets them in again.
        pvp.HandleOnClickPvP(() =>
        {
            if (!IsDestroyed) SetTapsOn(false);
        }, () => { }, btnPvP?.Transform);
    }

    /// <summary>IQ ranking: the network, then the login and backend configuration gate.</summary>
    public void ShowIQRanking()
    {
        Click();
        if (!NetworkReachability.IsReachable)
        {
            Notice(Localization.Get(LocalizationKey.PLEASE_CONNECT_INTERNET), btnIqRanking);
            return;
        }
        if (LoginController.IsConnected && UserSegmentConfig.isLoadedConfig)
        {
            OpenRanking();
            return;
        }
        var wait = StartWait();
        if (LoginController.IsConnected)
        {
            // Only the time-out reports a configuration that does not come.
            UserSegmentConfig.LoadPlayfabConfig(() => Arrived(wait), null);
            return;
        }
        LoginController.Instance.ReLoginPlayFab(() => Arrived(wait), () => Failed(wait), null);
    }

    /// <summary>Home decoration: "coming soon" rises from the button; the room is not entered from the hub.</summary>
    public void ShowHomeDecor()
    {
        Click();
        Notice(Localization.Get(LocalizationKey.COMING_SOON), btnHomeDecor);
    }

    /// <summary>
    /// Community: the group in the social network's app; a second later, when the game still has the focus
    /// (no app took over), the group's web page.
    /// </summary>
    public void ShowClan()
    {
        Click();
        WebLink.OpenAppThenWeb(this, Config.FanpageLinkApp, Config.FanpageLinkWeb, btnClan?.Transform);
    }


    public void ShowSettingBox()
    {
        Click();
        SettingBox.Setup().Show();
    }

    public void ShowSugeetLogginBox()
    {
        Click();
        SuggetLoginPvPBox.Setup().Show();
    }

    /// <summary>Close: the versus connection ends, then the interstitial (or none) and the hub closes.</summary>
    public void CloseButtonHandle()
    {
        Click();
        if (_closing) return;
        _closing = true;
        PUNController.DisconnectPhoton();
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_CLOSE, CloseAfterAd);
        else Close();
    }

    private void CloseAfterAd()
    {
        if (!IsDestroyed && !GameObject.IsDestroyed) Close();
    }

    /// <summary>The popup close, then the click sound.</summary>
    public override void Close()
    {
        base.Close();
        Click();
    }

    // ---------------------------------------------------------------- IQ ranking gate

    /// <summary>One wait for a login or configuration answer; over once it was answered or timed out.</summary>
    private sealed class LoginWait
    {
        public bool Over;
    }

    /// <summary>The waiting overlay (with its own time-out) and a fresh 5-second login time-out.</summary>
    private LoginWait StartWait()
    {
        WaitingBox.Setup().ShowWaiting(true, "", false, false);
        StopLoginTimeout();
        if (_wait is not null) _wait.Over = true;
        var wait = _wait = new LoginWait();
        timeOutLogin = StartRoutine(Helper.StartActionRealTime(() =>
        {
            timeOutLogin = null;
            if (wait.Over) return;
            wait.Over = true;
            Log.Info("Features hub: no login or configuration within 5 s");
            WaitingBox.Setup().HideWaiting(false);
            ShowCantConnect();
        }, LoginTimeoutSeconds));
        return wait;
    }

    /// <summary>
    /// The login or configuration came. After the time-out (the error box is already up) or once the hub is
    /// gone, a late answer opens nothing.
    /// </summary>
    private void Arrived(LoginWait wait)
    {
        if (wait.Over || IsDestroyed || GameObject.IsDestroyed)
        {
            Log.Info("Features hub: a late login answer is ignored");
            return;
        }
        wait.Over = true;
        WaitingBox.Setup().HideWaiting(false);
        OpenRanking();
    }

    /// <summary>The re-login failed: the error box, once; the time-out has nothing left to report.</summary>
    private void Failed(LoginWait wait)
    {
        if (wait.Over || IsDestroyed || GameObject.IsDestroyed) return;
        wait.Over = true;
        StopLoginTimeout();
        WaitingBox.Setup().HideWaiting(false);
        ShowCantConnect();
    }

    private static void ShowCantConnect() =>
        ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), Localization.Get(LocalizationKey.CANT_CONNECT_TO_SERVER));

    /// <summary>The hub closes and the IQ ranking opens.</summary>
    private void OpenRanking()
    {
        Close();
        LeaderBoardIQBox.Setup().Show();
        StopLoginTimeout();
    }

    private void StopLoginTimeout()
    {
        if (timeOutLogin is not null) StopRoutine(timeOutLogin);
        timeOutLogin = null;
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnDisable()
    {
        base.OnDisable();
        // A hub that is gone answers no pending login: nothing may pop up over what came after it.
        if (_wait is not null) _wait.Over = true;
        timeOutLogin = null;
        _tapBlock = null;
        EventDispatcher.RemoveListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, OnLoginComplete);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static void Click() => MusicManager.Instance?.PlayClickSound();

    private static void Notice(string text, Button? at) => RisingNotice.Show(text, at?.Transform);

    // ---------------------------------------------------------------- layout

    /// <summary>
    /// Places the shown buttons two to a row from the top; a row of one is centred. More than three rows shrink
    /// every tile alike so the grid keeps the height of three.
    /// </summary>
    public void LayOutTiles()
    {
        var shown = tiles.Where(t => t.IsAlive() && t.GameObject.ActiveSelf).ToList();
        int rows = (shown.Count + 1) / 2;
        float scale = rows <= 3 ? 1f : (3 * (TileSize.Y + TileGap.Y)) / (rows * (TileSize.Y + TileGap.Y));
        var size = TileSize * scale;
        var gap = TileGap * scale;
        for (int i = 0; i < shown.Count; i++)
        {
            int row = i / 2, col = i % 2;
            bool alone = col == 0 && i == shown.Count - 1;
            float x = alone ? 0 : (col == 0 ? -1 : 1) * (size.X + gap.X) / 2;
            float y = GridTop - size.Y / 2 - row * (size.Y + gap.Y);
            shown[i].AnchoredPosition = new Vector2(x, y);
            shown[i].LocalScale = new System.Numerics.Vector3(scale, scale, 1);
        }
    }

    /// <summary>The layout of "UI/Popups/FeatureBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("FeatureBox", LocalizationKey.HUB_TITLE, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<FeatureBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.raycaster = parts.Root.AddComponent<CanvasGroup>();
        box.btnClose = parts.CloseButton;

        float bodyWidth = PanelSize.X - 120;
        var cardSlot = GameObject.CreateUI("CardSlot", parts.Body).RectTransform!;
        cardSlot.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        cardSlot.SizeDelta = Vector2.Zero;
        box.labelInfo = LableInfo.Build(cardSlot, new Vector2(0, -115), new Vector2(bodyWidth, 200));

        var grid = GameObject.CreateUI("Grid", parts.Body).RectTransform!;
        grid.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        grid.SizeDelta = Vector2.Zero;

        Button Tile(string name, FeatureIcon? icon, Sprite? art, string key, Color color)
        {
            var tile = GameObject.CreateUI(name, grid).RectTransform!;
            tile.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
            tile.SizeDelta = TileSize;

            var glow = UiFactory.Image("Glow", tile, FeatureArt.Glow(), new Color(1, 1, 1, 0));
            glow.Type = ImageType.Sliced;
            glow.RaycastTarget = false;
            glow.RectTransform.Stretch(-24, -24, -24, -24);

            var normal = GameArt.Button(color);
            var face = UiFactory.Image("Face", tile, normal);
            face.Type = ImageType.Sliced;
            face.RectTransform.Stretch();
            var button = face.GameObject.AddComponent<Button>();
            button.Transition = SelectableTransition.Scale;
            button.TargetGraphic = face;

            var move = GameObject.CreateUI("Move", face.Transform).RectTransform!;
            move.Stretch();
            var picture = UiFactory.Image("Icon", move, art ?? FeatureArt.Icon(icon!.Value));
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            picture.RectTransform.Place(new Vector2(0, 40), new Vector2(190, 190));
            var caption = UiFactory.Label("Caption", move, Localization.Get(key), 50, Color.White);
            caption.Font = GameFonts.Bold;
            caption.OutlineColor = new Color(0, 0, 0, 0.4f);
            caption.OutlineWidth = 4;
            caption.BestFit = true;
            caption.MinSize = 26;
            caption.Wrap = false;
            caption.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
            caption.RectTransform.SizeDelta = new Vector2(-40, 80);
            caption.RectTransform.AnchoredPosition = new Vector2(0, 26);
            caption.GameObject.AddComponent<UILocalize>().key = key;

            var dress = tile.GameObject.AddComponent<AnimButtonFeatureBox>();
            dress.anim = face;
            dress.normalMat = normal;
            dress.outlineMat = GameArt.Button(Brush.Tint(color, 0.22f));
            dress.outLine = glow.GameObject;
            dress.ogMove = move;
            dress.outLineBtn = glow;
            face.GameObject.AddComponent<OnOffOutLineButton>().animButton = dress;

            box.tiles.Add(tile);
            return button;
        }

        RectTransform HandSpot(Button on)
        {
            var spot = GameObject.CreateUI("HandSpot", on.Transform.Parent!).RectTransform!;
            spot.Place(new Vector2(TileSize.X * 0.31f, TileSize.Y * 0.14f), new Vector2(10, 10));
            return spot;
        }

        box.btnPvP = Tile("BtnPvP", FeatureIcon.Versus, null, LocalizationKey.HUB_VERSUS, UiPainter.ColorOf(ButtonStyle.Red));
        box.postTutPvP = HandSpot(box.btnPvP);
        box.btnIqRanking = Tile("BtnIqRanking", FeatureIcon.IqRanking, null, LocalizationKey.HUB_IQ_RANKING, UiPainter.ColorOf(ButtonStyle.Orange));
        box.btnHomeDecor = Tile("BtnHomeDecor", FeatureIcon.HomeDecor, null, LocalizationKey.HUB_HOME_DECOR, UiPainter.ColorOf(ButtonStyle.Green));
        box.postTutHomeDecor = HandSpot(box.btnHomeDecor);
        box.notiHomeDecor = NotificationUI.Attach(box.btnHomeDecor.Transform, 64);
        box.btnClan = Tile("BtnClan", FeatureIcon.Community, null, LocalizationKey.HUB_COMMUNITY, UiPainter.ColorOf(ButtonStyle.Blue));
        box.btnSetting = Tile("BtnSetting", null, GameArt.Icon(ArtIcon.Settings), LocalizationKey.HUB_SETTINGS, Color.Hex("#9B5BD4"));
        box.btnLogin = Tile("BtnLogin", FeatureIcon.Login, null, LocalizationKey.LOGIN, Color.Hex("#2FB8B3"));
        box.btnEvent = Tile("BtnEvent", null, MiniGames.MiniGameArt.IconOf(GiftType.ConnectCatMiniGameEgg), LocalizationKey.EVENT_CONNECT_TITLE, Color.Hex("#3FA7F0"));
        box.btnEvent.Transform.Parent!.GameObject.SetActive(false);
        box.LayOutTiles();
        if (parts.CloseButton is { } close) close.Transform.SetAsLastSibling();
        return parts.Root;
    }
}
