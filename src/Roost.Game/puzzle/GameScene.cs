using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The level screen's HUD: the level title, replay, skip, undo and the add-branch booster with their counts
/// (a video offers more when a count is empty), the obstacle boosters, the shop, the features hub, the event
/// mini-game button, the win celebration and the friendly page shown when a level cannot be played. It is
/// the scene root the popup stack finds in the level scene.
/// </summary>
public sealed partial class GameScene : BaseScene
{
    public const string PLACEMENT_REPLAY = "Video_Replay";
    public const string PLACEMENT_SKIP = "Video_Skip_Level";
    public const string PLACEMENT_RETURN = "Video_Return";
    public const string PLACEMENT_EXTRA_BRANCH = "Video_Extra_Branch";
    public const string PLACEMENT_REMOVE_EXTRA = "Video_Remove_Extra";

    /// <summary>Seconds after the screen opens before the add-branch booster wakes up (then its usual half second).</summary>
    public const float AddStandStartDelay = 2.5f;
    /// <summary>Seconds the add-branch booster waits after the undo lock is let go.</summary>
    public const float AddStandEnableDelay = 0.5f;

    // ---- top bar ----
    public Text? levelTxt;
    public Button? shopBtn, replayBtn, featureBoxBtn, skipBtn;
    /// <summary>The red dot of the features hub button.</summary>
    public NotificationUI? notiFeatureBtn;

    // ---- undo ----
    public Button? returnBtn;
    public GameObject? iconVideoReturnBtn;
    public GameObject? numReturnObj;
    public Text? numReturnTxt;
    public Text? numReturnVideoTxt;

    // ---- add branch ----
    public Button? buyStandBtn;
    /// <summary>The extra branch was added in this level; the booster stays off until the next level.</summary>
    public bool isAddedStand;
    public GameObject? iconVideoBuyStand;
    public GameObject? numAddBranchObj;
    public Text? numAddBranchVideoTxt;

    // ---- mini-games ----
    public Button? btnConnectMiniGame, btnTripleMiniGame;
    public Button? pvpButton;

    // ---- the rest of the screen ----
    public RectTransform? hudRoot;
    public RectTransform? problemRoot;
    public GameTimer? gameTimer;

    /// <summary>The level title (kept under its older name for the win popup).</summary>
    public Text? txtLevel => levelTxt;
    public Button? btnReplay => replayBtn;
    public Button? btnReturn => returnBtn;
    public Button? btnAddStand => buyStandBtn;

    private bool _bound;
    private bool _listening;
    private bool _replaying;
    private Routine? _addStandRoutine;

    private static GamePlayController? Root => GamePlayController.Instance;

    /// <summary>The undo button can be pressed now.</summary>
    public bool IsReturnOn => returnBtn?.Interactable ?? false;
    /// <summary>The add-branch button can be pressed now.</summary>
    public bool IsAddStandOn => buyStandBtn?.Interactable ?? false;

    /// <summary>Undos a watched video grants (remote "num_return_claim_video_reward", 3 by default).</summary>
    public static int ReturnVideoReward => Math.Max(0, RemoteConfigController.GetIntConfig(FirebaseConfig.NUM_RETURN_CLAIM_VIDEO_REWARD, 3));
    /// <summary>First level that shows the undo button.</summary>
    public static int LevelStartReturn => RemoteConfigController.GetIntConfig(FirebaseConfig.LEVEL_START_TUT_RETURN, 4);
    /// <summary>First level that shows the add-branch button.</summary>
    public static int LevelStartBuyStand => RemoteConfigController.GetIntConfig(FirebaseConfig.LEVEL_START_TUT_BUY_STAND, 5);
    /// <summary>Levels up to this one show no mini-game button.</summary>
    public const int LastLevelWithoutMiniGames = 5;

    // ================================================================ set-up

    /// <summary>Runs at every campaign load of the level scene, after the level was built from its file.</summary>
    public void Init()
    {
        gameTimer?.StartTimer();
        BindDeveloperToggles();
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, OnLanguageChanged);
        }
        SetLevelText();
        BindButtons();

        int levelPlay = UseProfile.CurrentLevelPlay;
        returnBtn?.GameObject.SetActive(levelPlay >= LevelStartReturn);
        buyStandBtn?.GameObject.SetActive(levelPlay >= LevelStartBuyStand);
        ActiveReturnButton(true);
        UpdateNumReturn();

        // The add-branch booster sleeps through the opening seconds, then wakes with the tutorial's hint.
        StopAddStandRoutine();
        if (buyStandBtn is not null) buyStandBtn.Interactable = false;
        if (GameObject.ActiveInHierarchy)
        {
            _addStandRoutine = StartRoutine(Helper.StartAction(() =>
            {
                _addStandRoutine = null;
                ActiveAddStand(true);
                Root?.tutorialController?.ActiveHintBuyStandBtn(true);
            }, AddStandStartDelay));
        }

        InitExtralButtons();
        UpdateNumAddBranch();
        toggleSubExtral = true;
        ShowNotification();
        ShowMiniGameButtons(levelPlay);
        LayOutBottomRow();

        if (Root?.level is { } level)
        {
            if (level.Problem != LevelProblem.None) ShowProblem(level.Problem);
            level.ProblemFound += ShowProblem;
        }
        PopInButtons();
        foreach (var look in GameObject.GetComponentsInChildren<HudButton>()) look.Snap();
    }

    private void BindButtons()
    {
        if (_bound) return;
        _bound = true;
        shopBtn?.OnClick.AddListener(OnClickShop);
        replayBtn?.OnClick.AddListener(OnClickReplay);
        skipBtn?.OnClick.AddListener(OnClickSkip);
        returnBtn?.OnClick.AddListener(OnClickReturn);
        buyStandBtn?.OnClick.AddListener(OnClickBuyStand);
        featureBoxBtn?.OnClick.AddListener(ShowFeatureBox);
        chooseExtralBtn?.OnClick.AddListener(OnClickToggleChooseExtral);
        BindDeveloperButtons();
    }

    private void OnLanguageChanged(object? _) => SetLevelText();

    private void SetLevelText()
    {
        if (levelTxt is not null) levelTxt.Value = LevelTitle(UseProfile.CurrentLevelPlay);
    }

    public static string LevelTitle(int level) =>
        Localization.Format(LocalizationKey.LEVEL, Math.Min(level, LevelFile.MaxLevel).ToString(CultureInfo.CurrentCulture));

    /// <summary>Lights the features hub's red dot while the care birds have something to tell.</summary>
    public void ShowNotification()
    {
        notiFeatureBtn?.SetWarning(HomeDecor.BirdHomeDecorController.isNotificationUI);
    }

    /// <summary>The back key does nothing on the level screen.</summary>
    public override void OnEscapeWhenStackBoxEmpty() { }

    /// <summary>
    /// Up to level 5 neither mini-game button shows; after that the button of the event that runs now does.
    /// </summary>
    private void ShowMiniGameButtons(int levelPlay)
    {
        if (levelPlay <= LastLevelWithoutMiniGames)
        {
            HideMiniGameButtons();
            return;
        }
        int current = Root?.miniGameController?.CurrentId ?? MiniGames.MiniGameController.TripleMatchId;
        btnTripleMiniGame?.GameObject.SetActive(current == MiniGames.MiniGameController.TripleMatchId);
        btnConnectMiniGame?.GameObject.SetActive(current == MiniGames.MiniGameController.ConnectPairsId);
    }

    public void HideMiniGameButtons()
    {
        btnTripleMiniGame?.GameObject.SetActive(false);
        btnConnectMiniGame?.GameObject.SetActive(false);
    }

    // ================================================================ lock hooks and counts

    /// <summary>The undo button: on only while something can be undone and the level is still being played.</summary>
    public void ActiveReturnButton(bool isActive)
    {
        bool on = isActive && !IsOver && (Root?.returnController?.stackReturn.Count ?? 0) > 0;
        if (returnBtn is not null) returnBtn.Interactable = on;
    }

    /// <summary>
    /// The add-branch booster: off at once, or back on half a second later unless the extra branch was already
    /// added. Any call cancels a wake-up still pending.
    /// </summary>
    public void ActiveAddStand(bool isActive)
    {
        StopAddStandRoutine();
        if (!isActive || IsStandAdded || IsOver || !GameObject.ActiveInHierarchy)
        {
            if (buyStandBtn is not null) buyStandBtn.Interactable = false;
            return;
        }
        _addStandRoutine = StartRoutine(Helper.StartAction(() =>
        {
            _addStandRoutine = null;
            bool free = Root?.returnController?.IsLockReturn != true && !IsStandAdded && !IsOver;
            if (buyStandBtn is not null) buyStandBtn.Interactable = free;
        }, AddStandEnableDelay));
    }

    private void StopAddStandRoutine()
    {
        if (_addStandRoutine is null) return;
        StopRoutine(_addStandRoutine);
        _addStandRoutine = null;
    }

    private bool IsStandAdded => isAddedStand || Root?.level?.IsStandAdded == true;

    /// <summary>The level is won (or being left): no booster, undo or skip any more.</summary>
    private static bool IsOver => Root is not { } root || root.state == StateGame.Win || root.IsLeaving;

    /// <summary>The undo count: a badge with the count, or the video marker "+3" when none are left.</summary>
    public void UpdateNumReturn()
    {
        int n = UseProfile.CurrentNumReturn;
        bool video = n <= 0;
        SetBadge(iconVideoReturnBtn, numReturnObj, video);
        if (!video) HudButton.RollNumber(numReturnTxt, n);
        if (numReturnVideoTxt is not null) numReturnVideoTxt.Value = "+" + ReturnVideoReward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The extra-branch count: a badge with the count, or the video marker when none are left.</summary>
    public void UpdateNumAddBranch()
    {
        int n = UseProfile.CurrentNumAddBranch;
        bool video = n <= 0;
        SetBadge(iconVideoBuyStand, numAddBranchObj, video);
        if (!video) HudButton.RollNumber(numAddBranchVideoTxt, n);
    }

    /// <summary>Shows either the video marker or the count badge; the one that appears bounces.</summary>
    private static void SetBadge(GameObject? videoIcon, GameObject? countBadge, bool video)
    {
        bool videoWasOn = videoIcon?.ActiveSelf == true;
        videoIcon?.SetActive(video);
        countBadge?.SetActive(!video);
        if (video && !videoWasOn) HudButton.Bounce(videoIcon?.Transform);
        if (!video) HudButton.Bounce(countBadge?.Transform);
    }

    // ================================================================ buttons

    /// <summary>Replay: the "Video_Replay" interstitial (or none), then the level scene again at once.</summary>
    public void OnClickReplay()
    {
        if (_replaying || IsOver) return;
        _replaying = true;
        Click();
        void Reload() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_REPLAY, Reload);
        else Reload();
    }

    /// <summary>The replay of the page shown when a level cannot be played.</summary>
    public void OnReplay() => OnClickReplay();

    /// <summary>
    /// Skip: a rewarded video, then one IQ point for every branch of the level file that starts with birds, and
    /// the level is won. A level already won (or one that never loaded) is not won again.
    /// </summary>
    public void OnClickSkip()
    {
        if (IsOver || Root?.level?.levelConfig is null) return;
        Click();
        ShowVideo(ActionWatchVideo.Skip_level, PLACEMENT_SKIP, SkipReward);
    }

    private void SkipReward()
    {
        var root = Root;
        var level = root?.level;
        if (root is null || level?.levelConfig is null || IsOver)
        {
            Log.Info("Skip: the level is already won; nothing more to give");
            return;
        }
        int points = root.iqScoreController?.AddScoreForSkip(level.levelConfig) ?? 0;
        Log.Info($"Skip: level {UseProfile.CurrentLevelPlay} won by video (+{points} IQ)");
        ActiveReturnButton(false);
        ActiveAddStand(false);
        ActiveExtral(false);
        level.Win();
    }

    /// <summary>Undo: spends one undo; with none left a video grants more (and undoes nothing).</summary>
    public void OnClickReturn()
    {
        if (IsOver) return;
        if (UseProfile.CurrentNumReturn <= 0)
        {
            Click();
            ShowVideo(ActionWatchVideo.Return, PLACEMENT_RETURN, () =>
            {
                UseProfile.CurrentNumReturn += ReturnVideoReward;
                if (!IsDestroyed) UpdateNumReturn();
            });
            return;
        }
        OnReturnHandle();
        UpdateNumReturn();
    }

    /// <summary>Undoes the last move and spends one undo; while birds fly, or with nothing to undo, nothing happens.</summary>
    public void OnReturnHandle()
    {
        var undo = Root?.returnController;
        if (undo is null || undo.IsLockReturn || IsOver) return;
        if (undo.stackReturn.Count == 0)
        {
            // Nothing to take back: the undo is not spent.
            if (returnBtn is not null) returnBtn.Interactable = false;
            return;
        }
        Click();
        undo.Return();
        if (undo.stackReturn.Count == 0 && returnBtn is not null) returnBtn.Interactable = false;
        UseProfile.CurrentNumReturn = Math.Max(0, UseProfile.CurrentNumReturn - 1);
        UseProfile.IsTutedReturn = true;
        Root?.tutorialController?.ActiveHintBuyStandBtn(false);
    }

    /// <summary>Add branch: spends one extra branch; with none left a video pays for it.</summary>
    public void OnClickBuyStand()
    {
        if (IsOver || IsStandAdded || Root?.returnController?.IsLockReturn == true) return;
        if (UseProfile.CurrentNumAddBranch <= 0)
        {
            Click();
            ShowVideo(ActionWatchVideo.BuyStand, PLACEMENT_EXTRA_BRANCH, () =>
            {
                if (IsDestroyed) return;
                BuyStandHandle();
                UpdateNumAddBranch();
            });
            return;
        }
        BuyStandHandle();
        UpdateNumAddBranch();
    }

    /// <summary>Adds the level's extra branch (once per level) and spends one.</summary>
    public void BuyStandHandle()
    {
        var level = Root?.level;
        if (level?.levelConfig is null || IsStandAdded || IsOver) return;
        Click();
        UseProfile.CurrentNumAddBranch = Math.Max(0, UseProfile.CurrentNumAddBranch - 1);
        if (buyStandBtn is not null) buyStandBtn.Interactable = false;
        StopAddStandRoutine();
        level.AddStandHandle();
        isAddedStand = true;
        UseProfile.IsTutedBuyStand = true;
        Root?.tutorialController?.OnClickHintBuyStandBtn();
    }

    /// <summary>Opens the skin shop on the first tab with something left to get.</summary>
    public void OnClickShop()
    {
        Click();
        Shop.ShopBox.Setup(true).Show();
    }

    /// <summary>Opens the features hub.</summary>
    public void ShowFeatureBox()
    {
        Click();
        Progression.FeatureBox.Setup();
    }

    public void OnClickBtnConnectBirdMNGame() => OpenMiniGame(btnConnectMiniGame);

    public void OnClickBtnTripleBirdMNGame() => OpenMiniGame(btnTripleMiniGame);

    /// <summary>
    /// A mini-game needs the network. The play session so far is logged first (and the stopwatch starts over,
    /// so the unload does not count the same seconds again), then the event's box opens.
    /// </summary>
    private void OpenMiniGame(Button? pressed)
    {
        Click();
        if (!NetworkReachability.IsReachable)
        {
            RiseNotice(LocalizationKey.PLEASE_CONNECT_INTERNET, pressed);
            return;
        }
        int seconds = gameTimer?.SecondsTime ?? 0;
        if (seconds > 4 && seconds <= 172800)
        {
            try { DWHLog.Log.SessionLog(UseProfile.CurrentLevel, seconds, "gameplay"); }
            catch (Exception ex) { Log.Warning("Session log failed: " + ex.Message); }
            gameTimer?.StartTimer();
        }
        Root?.miniGameController?.OpenMiniGameBox();
    }

    // ================================================================ helpers

    private static void Click() => MusicManager.Instance?.PlayClickSound();

    /// <summary>Asks for a rewarded video at a placement; with none to show the "no video" notice rises at skip.</summary>
    private void ShowVideo(ActionWatchVideo kind, string placement, Action reward, Transform? noticeAt = null)
    {
        var at = noticeAt ?? skipBtn?.Transform;
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            RiseNotice(LocalizationKey.NOADS_MOMENT, at);
            return;
        }
        ads.ShowVideoReward(reward, () =>
        {
            if (!IsDestroyed) RiseNotice(LocalizationKey.NOADS_MOMENT, at);
        }, null, kind, UseProfile.CurrentLevelPlay.ToString(CultureInfo.InvariantCulture), placement);
    }

    private static void RiseNotice(string key, Button? at) => RiseNotice(key, at?.Transform);

    /// <summary>A white notice rising from a button (the rule for every closed gate on this screen).</summary>
    private static void RiseNotice(string key, Transform? at) => RisingNotice.Show(Localization.Get(key), at);

    private void PopInButtons()
    {
        float delay = 0.05f;
        foreach (var b in new[] { replayBtn, shopBtn, featureBoxBtn, skipBtn, btnConnectMiniGame, btnTripleMiniGame, returnBtn, buyStandBtn })
        {
            if (b is null || !b.GameObject.ActiveSelf) continue;
            HudButton.PopIn(b.Transform, delay);
            delay += 0.05f;
        }
    }

    protected override void OnDestroy()
    {
        Log.Info("========== Destroy ============");
        StopAddStandRoutine();
        if (_listening) EventDispatcher.RemoveListener(EventID.CHANGE_LANGUAGE, OnLanguageChanged);
        if (Root?.level is { } level) level.ProblemFound -= ShowProblem;
    }

    // ================================================================ a level that cannot be played

    public void ShowProblem(LevelProblem problem)
    {
        if (problemRoot is null || problem == LevelProblem.None) return;
        problemRoot.GameObject.SetActive(true);
        bool allDone = problem == LevelProblem.AllLevelsComplete;
        SetText(problemRoot, "Title", Localization.Get(allDone ? LocalizationKey.ALL_LEVELS_COMPLETE : LocalizationKey.LEVEL_UNAVAILABLE));
        SetText(problemRoot, "Body", Localization.Get(allDone ? LocalizationKey.ALL_LEVELS_COMPLETE_SUB : LocalizationKey.LEVEL_UNAVAILABLE_SUB));
        problemRoot.Find("Retry")?.GameObject.SetActive(!allDone);
        // Nothing on an empty board to undo, extend or skip.
        returnBtn?.GameObject.SetActive(false);
        buyStandBtn?.GameObject.SetActive(false);
        skipBtn?.GameObject.SetActive(false);
        extralBtn?.GameObject.SetActive(false);
        extralCombinationBtn?.GameObject.SetActive(false);
        problemRoot.LocalScale = new Vector3(0.6f, 0.6f, 1);
        problemRoot.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetTarget(problemRoot);
    }

    private static void SetText(Transform root, string name, string value)
    {
        var t = root.FindDeep(name)?.GameObject.GetComponent<Text>();
        if (t is not null) t.Value = value;
    }

    /// <summary>Back: the last playable level before this one (or the last level when all are done).</summary>
    public void OnProblemBack()
    {
        MusicManager.Instance?.PlayClickSound();
        int play = UseProfile.CurrentLevelPlay;
        int back = play > LevelFile.MaxLevel || UseProfile.CurrentLevel > LevelFile.MaxLevel ? LevelFile.MaxLevel : Math.Max(1, play - 1);
        if (UseProfile.CurrentLevel > LevelFile.MaxLevel) UseProfile.CurrentLevel = LevelFile.MaxLevel;
        UseProfile.CurrentLevelPlay = back;
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
    }

    // ================================================================ building

    /// <summary>Size of the booster buttons along the bottom.</summary>
    public const float BoosterSize = 172;
    /// <summary>Size of the buttons in the top corners.</summary>
    public const float CornerSize = 128;
    /// <summary>Height of the bottom row's centre above the screen's bottom edge.</summary>
    public const float BottomRowY = 300;

    /// <summary>Builds the HUD on a canvas; <see cref="Init"/> wires it.</summary>
    public static GameScene Build(Canvas canvas)
    {
        var hud = GameObject.CreateUI("HUD", canvas.Transform);
        var hudRt = hud.RectTransform!;
        hudRt.Stretch();
        var scene = hud.AddComponent<GameScene>();
        scene.hudRoot = hudRt;
        scene.gameTimer = hud.AddComponent<GameTimer>();

        var ribbon = UiFactory.Image("LevelRibbon", hud.Transform, GameArt.Ribbon());
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        ribbon.RectTransform.SizeDelta = new Vector2(480, 144);
        ribbon.RectTransform.AnchoredPosition = new Vector2(0, -70);
        var title = UiFactory.Label("LevelLabel", ribbon.Transform, LevelTitle(UseProfile.CurrentLevelPlay), 60, Color.White);
        title.Font = GameFonts.Bold;
        title.OutlineColor = Color.Hex("#7A3B12");
        title.OutlineWidth = 4;
        title.BestFit = true;
        title.RectTransform.Stretch(40, 30, 40, 10);
        scene.levelTxt = title;

        // Top corners: replay and shop on the left, skip and the features hub on the right.
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);
        float y = -90;
        scene.replayBtn = HudButton.Make(hud.Transform, "BtnReplay", GameArt.Icon(ArtIcon.Replay), ButtonStyle.Blue, topLeft, new Vector2(84, y), CornerSize);
        scene.shopBtn = HudButton.Make(hud.Transform, "BtnShop", GameArt.Icon(ArtIcon.Shop), ButtonStyle.Orange, topLeft, new Vector2(222, y), CornerSize);
        scene.skipBtn = HudButton.Make(hud.Transform, "BtnSkip", HudArt.Icon(HudIcon.Skip), ButtonStyle.Green, topRight, new Vector2(-84, y), CornerSize);
        // Skip is always paid by a video; its marker sits inside the screen's edge.
        var skipVideo = HudButton.VideoBadge(scene.skipBtn.Transform, CornerSize, "").marker;
        skipVideo.SetActive(true);
        var skipVideoRt = skipVideo.RectTransform!;
        skipVideoRt.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        skipVideoRt.AnchoredPosition = new Vector2(-skipVideoRt.SizeDelta.X * 0.45f, skipVideoRt.SizeDelta.Y * 0.25f);
        scene.featureBoxBtn = HudButton.Make(hud.Transform, "BtnFeatures", HudArt.Icon(HudIcon.Features), ButtonStyle.Blue, topRight, new Vector2(-222, y), CornerSize);
        scene.notiFeatureBtn = NotificationUI.Attach(scene.featureBoxBtn.Transform, 48);
        // The dot follows the care birds while the level screen is up, not only when the level loads.
        HomeDecor.NeedsCareBadge.Attach(scene.featureBoxBtn.GameObject, scene.notiFeatureBtn);

        // The bottom row: undo and the extra branch in the middle (the obstacle boosters join them).
        var bottom = new Vector2(0.5f, 0);
        scene.returnBtn = HudButton.Make(hud.Transform, "BtnReturn", GameArt.Icon(ArtIcon.Undo), ButtonStyle.Orange, bottom, new Vector2(-140, BottomRowY), BoosterSize);
        (scene.numReturnObj, scene.numReturnTxt) = HudButton.CountBadge(scene.returnBtn.Transform, BoosterSize, ButtonStyle.Red);
        (scene.iconVideoReturnBtn, scene.numReturnVideoTxt) = HudButton.VideoBadge(scene.returnBtn.Transform, BoosterSize, "+3");

        scene.buyStandBtn = HudButton.Make(hud.Transform, "BtnAddStand", GameArt.Icon(ArtIcon.AddBranch), ButtonStyle.Green, bottom, new Vector2(140, BottomRowY), BoosterSize);
        (scene.numAddBranchObj, scene.numAddBranchVideoTxt) = HudButton.CountBadge(scene.buyStandBtn.Transform, BoosterSize, ButtonStyle.Red);
        (scene.iconVideoBuyStand, _) = HudButton.VideoBadge(scene.buyStandBtn.Transform, BoosterSize, "");

        BuildExtralButtons(hud.Transform, scene);
        BuildCurrencyCounters(hud.Transform, scene);

        // The event button sits in the bottom left corner; only the event that runs now shows.
        var bottomLeft = new Vector2(0, 0);
        scene.btnTripleMiniGame = HudButton.Make(hud.Transform, "BtnTripleMiniGame", HudArt.Icon(HudIcon.TripleMatch), ButtonStyle.Orange, bottomLeft, new Vector2(92, BottomRowY), 140);
        scene.btnTripleMiniGame.OnClick.AddListener(scene.OnClickBtnTripleBirdMNGame);
        scene.btnConnectMiniGame = HudButton.Make(hud.Transform, "BtnConnectMiniGame", HudArt.Icon(HudIcon.ConnectPairs), ButtonStyle.Blue, bottomLeft, new Vector2(92, BottomRowY), 140);
        scene.btnConnectMiniGame.OnClick.AddListener(scene.OnClickBtnConnectBirdMNGame);
        scene.HideMiniGameButtons();

        scene.problemRoot = BuildProblemPage(canvas.Transform, scene);
        AddDeveloperPanel(canvas.Transform, scene);
        return scene;
    }

    /// <summary>
    /// The band the board fits in, design px (bottom and top edges, y up): under the corner buttons, the level
    /// ribbon and the IQ counter (and under the obstacle introduction card when <paramref name="introCard"/>),
    /// above every button of the bottom row with its badges, shown or not yet shown, so the board never has to
    /// move when the obstacle boosters come in.
    /// </summary>
    public (float bottom, float top) BoardBandDesign(bool introCard)
    {
        var top = new List<RectF>();
        var bottom = new List<RectF>();
        void Add(List<RectF> to, Transform? t)
        {
            if (t is RectTransform rt && rt.IsAlive() && BoardBand.LayoutRect(rt) is { } r) to.Add(r);
        }
        foreach (var b in new[] { replayBtn, shopBtn, skipBtn, featureBoxBtn }) Add(top, b?.Transform);
        Add(top, levelTxt?.Transform.Parent);
        Add(top, Root?.iqScoreController?.iqScoreBar);
        Add(top, gemCounter?.Transform);
        Add(top, coinCounter?.Transform);
        if (introCard) top.Add(TutorialPanel.DesignRect);
        foreach (var b in new[] { returnBtn, buyStandBtn, extralBtn, extralCombinationBtn, chooseExtralBtn, btnTripleMiniGame, btnConnectMiniGame })
            Add(bottom, b?.Transform);
        return BoardBand.Between(top, bottom);
    }

    /// <summary>Spreads the bottom row: two boosters, or three when the level has obstacles.</summary>
    private void LayOutBottomRow()
    {
        bool three = extralBtn?.GameObject.ActiveSelf == true || extralCombinationBtn?.GameObject.ActiveSelf == true;
        float gap = three ? 212 : 140;
        if (returnBtn?.RectTransform is { } r) r.AnchoredPosition = new Vector2(three ? -gap : -gap, BottomRowY);
        if (buyStandBtn?.RectTransform is { } b) b.AnchoredPosition = new Vector2(three ? 0 : gap, BottomRowY);
    }

    private static RectTransform BuildProblemPage(Transform parent, GameScene scene)
    {
        var go = GameObject.CreateUI("ProblemPage", parent);
        var rt = go.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(860, 760);
        var panel = UiFactory.Image("Panel", go.Transform, GameArt.Panel());
        panel.RectTransform.Stretch();
        var bird = UiFactory.Image("Bird", go.Transform, GameArt.Bird(3, BirdFrame.Happy));
        bird.RaycastTarget = false;
        bird.RectTransform.Place(new Vector2(0, 250), new Vector2(240, 240));
        var title = UiFactory.Label("Title", go.Transform, "", 64, Color.Hex("#6B3A1E"));
        title.Font = GameFonts.Bold;
        title.RectTransform.Place(new Vector2(0, 70), new Vector2(760, 120));
        title.BestFit = true;
        var body = UiFactory.Label("Body", go.Transform, "", 44, Color.Hex("#8A5A3A"));
        body.RectTransform.Place(new Vector2(0, -50), new Vector2(740, 130));
        body.Wrap = true;
        var back = UiFactory.Button("Back", go.Transform, Localization.Get(LocalizationKey.BACK), new Vector2(320, 140), UiPainter.ColorOf(ButtonStyle.Green), 56);
        back.RectTransform.AnchoredPosition = new Vector2(-180, -230);
        back.OnClick.AddListener(scene.OnProblemBack);
        var retry = UiFactory.Button("Retry", go.Transform, Localization.Get(LocalizationKey.TRY_AGAIN), new Vector2(320, 140), UiPainter.ColorOf(ButtonStyle.Blue), 56);
        retry.RectTransform.AnchoredPosition = new Vector2(180, -230);
        retry.OnClick.AddListener(scene.OnReplay);
        go.SetActive(false);
        return rt;
    }

    // The developer panel is part of debug builds only (GameScene.Developer.cs).
    partial void BindDeveloperToggles();
    partial void BindDeveloperButtons();
    static partial void AddDeveloperPanel(Transform parent, GameScene scene);
}
