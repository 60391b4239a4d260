using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Triple;

/// <summary>
/// The popup's texts and templates; keeps the turn count current while the popup is shown, whichever event's grant
/// posts the news.
/// </summary>
public sealed class GameAssetTripleBird : Component
{
    public const string XObjectPath = "MiniGames/TripleBird/XObject";

    public Text? textTurn;
    public Text? textCoolDown;
    public Text? tvTimeMin;
    public Text? tvTimeSecond;
    /// <summary>The mismatch mark's template, taken from the shared pool.</summary>
    public XObject? xObject;
    /// <summary>The holder drawn above the board, where mismatch marks go.</summary>
    public RectTransform? top;
    public Sprite? yellowThumnails, sliverThumnails;
    public TripleBirdMGLogic? controller;
    private Action<object?>? _listener;

    /// <summary>The mismatch mark from the pool 0.3 above a world position, under the board's top holder, shrinking away.</summary>
    public void SpawnXObject(Vector3 position)
    {
        if (top is null) return;
        if (xObject is null)
        {
            if (!Resources.HasPrefab(XObjectPath)) Resources.RegisterPrefab(XObjectPath, XObjectTemplate);
            xObject = Resources.Load<GameObject>(XObjectPath)?.GetComponent<XObject>();
        }
        if (xObject is not null) XObject.Spawn(xObject.GameObject, position, top);
    }

    private static GameObject XObjectTemplate()
    {
        var img = GameObject.CreateUI("XObject").AddComponent<Image>();
        img.Sprite = GameArt.Load(TriplePainter.CrossPath);
        img.RaycastTarget = false;
        img.RectTransform.SizeDelta = new Vector2(110, 110);
        img.GameObject.AddComponent<XObject>();
        return img.GameObject;
    }

    public void InitState(TripleBirdMGLogic round)
    {
        controller = round;
        if (_listener is null)
        {
            _listener = HandleShowEgg;
            EventDispatcher.RegisterListener(EventID.MINI_GAME_TRIPLE_BIRD_EGG, _listener);
        }
    }

    public void HandleShowEgg(object? argument) => controller?.RefreshTurnText();

    protected override void OnDisable() => RemoveListener();
    protected override void OnDestroy() => RemoveListener();

    private void RemoveListener()
    {
        if (_listener is null) return;
        EventDispatcher.RemoveListener(EventID.MINI_GAME_TRIPLE_BIRD_EGG, _listener);
        _listener = null;
    }
}

/// <summary>
/// The triple-match round inside the triple-match popup: a round costs one turn and lasts 90 seconds; it deals boards one
/// after another, each cleared board the next from a harder group (the last group repeats); feathers collected are
/// counted on screen and added to the event points when the round ends, by the clock, by the overlay's close button or
/// by the popup being hidden. A new player plays the tutorial level first, guided by the hand. A full row with no
/// three of a kind loses the board: only a retry or the end of the round leaves it.
/// </summary>
public sealed class TripleBirdMGLogic : Component, IMiniGameRound
{
    public const float RoundSeconds = 90f;
    public const float FlashFrom = 30f;

    public int numbPoint;
    public int numbPointToReset;
    public List<List<LevelTripleBird>> listLevel = new();
    public LevelTripleBird? levelTut;
    public GameAssetTripleBird? gameAssets;
    public TripleBirdMGBox? box;
    public Button? buttonPlay;
    public Button? buttonTut;
    public Button? buttonCloseBlind;
    public bool wasCoolDown;
    public int CurrentLevelMiniGame = 1;
    public TimeSpan coolDown;
    public TutorialTripleBird? tut;
    public List<Button> btnInGame = new();
    public Button? btnRetry;
    /// <summary>The retry button's hint hand, shown on a lost board.</summary>
    public GameObject? retryHand => btnRetry?.GameObject.GetComponent<BtnRetryInMiniGame>()?.hand;
    private BtnRetryInMiniGame? RetryHand => btnRetry?.GameObject.GetComponent<BtnRetryInMiniGame>();
    public GameObject? lostNote;
    public List<GameObject> blindPanel = new();
    public Text? tvFeather;
    public GameObject? handTutTripleBird;
    public int coolSteptTut { get; set; }
    public float countTimeEndDay;
    public bool controTime;
    public LevelTripleBird? levelTripleBird;
    public readonly LevelManager levelManager = new();
    public TripleBoardView? boardView;
    public bool isResetLevel;
    public Random random = new();

    private bool _clockRunning;
    private float _stepTime;
    private int _tutAtFrame = -1;
    private bool _playingTutorial;
    private bool _inited;
    private long _shownSeconds = -1;

    public EventGameInfo Info => EventGameInfo.Triple;
    public EventRegister? Register => box?.Register;
    public bool isLose => levelManager.isLose;
    public int numBird => levelManager.numBird;
    /// <summary>A round is being played.</summary>
    public bool InRound => _clockRunning;
    public Sprite yellowThumnails => box?.yellowThumnails ?? GameArt.Button(ButtonStyle.Orange);
    public Sprite sliverThumnails => box?.sliverThumnails ?? GameArt.Button(ButtonStyle.Grey);

    /// <summary>Once, when the popup is made: the buttons, the board's news and the levels.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        buttonPlay?.OnClick.AddListener(HandleOnClickButtonPlay);
        buttonTut?.OnClick.AddListener(OpenInfoMiniGame);
        btnRetry?.OnClick.AddListener(ResetLevel);
        buttonCloseBlind?.OnClick.AddListener(OnCloseBlindPanel);
        btnRetry?.GameObject.SetActive(false);
        OffBlindPanelObject();
        levelManager.view = boardView;
        if (boardView is not null) boardView.controller = this;
        levelManager.PointCollected += OnPointCollected;
        levelManager.BoardCleared += OnBoardCleared;
        levelManager.BoardLost += OnBoardLost;
        levelManager.BirdSent += OnBirdSent;
        if (listLevel.Count == 0) listLevel = TripleLevelLibrary.LoadGroups();
        levelTut ??= TripleLevelLibrary.LoadTutorial();
    }

    /// <summary>Prepares the idle screen, at every showing of the popup.</summary>
    public void InitState()
    {
        gameAssets?.InitState(this);
        numbPoint = 0;
        ShowFeatherCount();
        CurrentLevelMiniGame = 1;
        LoadBoardData();
        RefreshTurnText();
        if ((Register?.TurnFree ?? 0) <= 0) HandleCanclulateTime();
        else ClearCoolDownText();
        wasCoolDown = false;
        buttonPlay?.GameObject.SetActive(true);
        if (gameAssets?.tvTimeSecond is { } sec) sec.Value = "";
        if (gameAssets?.tvTimeMin is { } min) min.Value = "";
        box?.scoreBar?.InitState();
        coolSteptTut = 0;
    }

    public void RefreshTurnText()
    {
        box?.UpdateTurns();
    }

    public void RefreshScoreBar() => box?.scoreBar?.InitState();

    public void HideTutorialHint() => tut?.OffTut();

    public void ShowFeatherCount()
    {
        if (tvFeather.IsAlive()) tvFeather.Value = numbPoint.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- starting a round

    private bool TutorialWon => TripleBirdMGController.FirstOpenTripleBirdMNGame;

    /// <summary>Play: spends a turn (free first) and deals the first board; with no turn the turn shop opens.</summary>
    public void HandleOnClickButtonPlay()
    {
        coolSteptTut = 1;
        if (InRound) return;
        if (!CanDeal())
        {
            Log.Warning("Triple round refused: no playable level");
            RisingNotice.Show(Localization.Get(LocalizationKey.TRIPLE_NO_LEVELS), buttonPlay?.Transform);
            MusicManager.Instance?.PlayClickSound();
            return;
        }
        var register = Register;
        if (register is null) return;
        if (register.TurnFree > 0)
        {
            register.TurnFree -= 1;
            if (register.TurnFree <= 0) HandleCanclulateTime();
            else ClearCoolDownText();
        }
        else if (EventRegister.TurnBuy > 0) EventRegister.TurnBuy -= 1;
        else
        {
            TripleBirdMiniGameShopBox.Setup(this).Show();
            MusicManager.Instance?.PlayClickSound();
            return;
        }
        BroadInit();
        RefreshTurnText();
        HandleCoolDown();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>A board can be dealt: the tutorial level for a new player, otherwise some level group.</summary>
    public bool CanDeal() => listLevel.Count > 0 || (!TutorialWon && levelTut is not null);

    public void BroadInit()
    {
        numbPointToReset = 0;
        LoadBoardData();
        InitLevel();
        RetryHand?.StopScaleInOut();
        btnRetry?.GameObject.SetActive(true);
        if (btnRetry is not null) btnRetry.Interactable = true;
        OnBlindPanelObject();
        OffButton();
    }

    /// <summary>Chooses the level of the next build.</summary>
    public void LoadBoardData()
    {
        if (!TutorialWon && levelTut is not null)
        {
            if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = false;
            levelTripleBird = levelTut;
            if (coolSteptTut != 0)
            {
                handTutTripleBird?.SetActive(false);
                _tutAtFrame = Time.FrameCount + 1;
            }
            else
            {
                coolSteptTut = 1;
                handTutTripleBird?.SetActive(true);
            }
        }
        else if (!isResetLevel)
        {
            if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = true;
            tut?.OffTut();
            handTutTripleBird?.SetActive(false);
            if (listLevel.Count > 0)
            {
                CurrentLevelMiniGame = Math.Clamp(CurrentLevelMiniGame, 1, listLevel.Count);
                var group = listLevel[CurrentLevelMiniGame - 1];
                levelTripleBird = group[random.Next(group.Count)];
            }
        }
        isResetLevel = false;
    }

    public void InitLevel()
    {
        if (levelTripleBird is null) return;
        _playingTutorial = levelTripleBird == levelTut && !TutorialWon;
        lostNote?.SetActive(false);
        levelManager.InitState(levelTripleBird);
    }

    // ---------------------------------------------------------------- board news

    public void OnTileTapped(Tile tile)
    {
        if (!InRound) return;
        levelManager.HandleOnClick(tile);
    }

    private void OnBirdSent()
    {
        if (_playingTutorial && !TutorialWon) tut?.MoveToAnotherBird();
    }

    private void OnPointCollected(Tile tile)
    {
        numbPoint++;
        numbPointToReset++;
        if (boardView is null) ShowFeatherCount();
    }

    /// <summary>No bird left: the tutorial is won when it was the tutorial level, and the next group's board is dealt at once.</summary>
    private void OnBoardCleared()
    {
        if (_playingTutorial && levelTut is not null) TripleBirdMGController.FirstOpenTripleBirdMNGame = true;
        numbPointToReset = 0;
        CurrentLevelMiniGame++;
        LoadBoardData();
        InitLevel();
    }

    private void OnBoardLost()
    {
        lostNote?.SetActive(true);
        RetryHand?.ScaleInOut();
    }

    /// <summary>Retry: the board's feathers are taken back from the round's count and the same level is dealt again.</summary>
    public void ResetLevel()
    {
        if (!InRound) return;
        isResetLevel = true;
        RetryHand?.StopScaleInOut();
        numbPoint = Math.Max(0, numbPoint - numbPointToReset);
        ShowFeatherCount();
        numbPointToReset = 0;
        MusicManager.Instance?.PlayClickSound();
        levelManager.ClearAllBirdInScene();
        LoadBoardData();
        InitLevel();
    }

    // ---------------------------------------------------------------- the clock

    public void HandleCoolDown()
    {
        buttonPlay?.GameObject.SetActive(false);
        coolDown = TimeSpan.FromSeconds(RoundSeconds);
        wasCoolDown = true;
        _clockRunning = true;
        _stepTime = 0;
        StopFlash();
        Step();
    }

    private void Step()
    {
        coolDown -= TimeSpan.FromSeconds(1);
        if (gameAssets?.tvTimeMin is { } min)
            min.Value = "0" + ((int)coolDown.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + coolDown.Seconds.ToString("00", CultureInfo.InvariantCulture);
        if (coolDown.TotalSeconds <= FlashFrom && gameAssets?.tvTimeMin is { } t)
        {
            t.KillTweens();
            t.TweenColor(new Color(1, 0, 0, 1), 0.5f).OnComplete(() => { if (t.IsAlive()) t.TweenColor(Color.White, 0.5f); });
        }
        if (coolDown <= TimeSpan.Zero) wasCoolDown = false;
    }

    private void StopFlash()
    {
        if (gameAssets?.tvTimeMin is not { } t) return;
        t.KillTweens();
        t.Color = Color.White;
    }

    protected override void Update()
    {
        if (_tutAtFrame >= 0 && Time.FrameCount >= _tutAtFrame)
        {
            _tutAtFrame = -1;
            SpTut2();
        }
        if (_clockRunning)
        {
            _stepTime += Time.DeltaTime;
            while (_clockRunning && _stepTime >= 1f)
            {
                _stepTime -= 1f;
                if (wasCoolDown) Step();
                else EndRound(byClose: false);
            }
        }
        if (controTime && countTimeEndDay > 0)
        {
            countTimeEndDay -= Time.UnscaledDeltaTime;
            if (countTimeEndDay <= 0)
            {
                controTime = false;
                ClearCoolDownText();
            }
            else if (gameAssets?.textCoolDown is { } cd && (long)countTimeEndDay != _shownSeconds)
            {
                _shownSeconds = (long)countTimeEndDay;
                cd.Value = Localization.Format(LocalizationKey.TRIPLE_FREE_EGGS_IN_COLORED, TimeManager.ShowTime2(_shownSeconds));
            }
        }
    }

    /// <summary>Starts the in-board hand of the tutorial level.</summary>
    public void SpTut2()
    {
        tut?.Init(this);
        if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = true;
        _tutAtFrame = -1;
    }

    public void HandleCanclulateTime()
    {
        var now = GameClock.Now;
        countTimeEndDay = (float)Math.Floor((now.Date.AddDays(1) - now).TotalSeconds);
        controTime = true;
        _shownSeconds = -1;
    }

    private void ClearCoolDownText()
    {
        controTime = false;
        if (gameAssets?.textCoolDown is { } cd) cd.Value = "";
    }

    // ---------------------------------------------------------------- ending a round

    public void OnCloseBlindPanel()
    {
        if (!InRound) return;
        EndRound(byClose: true);
    }

    /// <summary>Ends the round: the board goes, the round's feathers join the event points and the reward popup shows them.</summary>
    public void EndRound(bool byClose, bool showReward = true)
    {
        levelManager.ClearMinigameTripleBird();
        int points = numbPoint;
        EventRegister.Points += points;
        StopFlash();
        buttonPlay?.GameObject.SetActive(true);
        OffBlindPanelObject();
        OnButton();
        btnRetry?.GameObject.SetActive(false);
        lostNote?.SetActive(false);
        tut?.OffTut();
        _clockRunning = false;
        wasCoolDown = false;
        numbPoint = 0;
        numbPointToReset = 0;
        ShowFeatherCount();
        CurrentLevelMiniGame = 1;
        _playingTutorial = false;
        if (showReward) RewardTripleBirdMNBox.Setup(this, points).Show();
        else RefreshScoreBar();
        if (byClose) MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>
    /// The popup hidden while a round runs (the back key, a scene change): the round ends there and its feathers are
    /// paid, so no point collected is lost.
    /// </summary>
    protected override void OnDisable()
    {
        if (!InRound) return;
        Log.Info($"Triple round left with the popup; {numbPoint} feathers paid");
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            // The scene is going: pay the feathers and stop; the board goes with the scene.
            EventRegister.Points += numbPoint;
            numbPoint = numbPointToReset = 0;
            _clockRunning = wasCoolDown = false;
            levelManager.view = null;
            levelManager.ClearMinigameTripleBird();
            return;
        }
        EndRound(byClose: false, showReward: false);
    }

    public void OpenInfoMiniGame()
    {
        TutorialTripleBirdBox.Setup().Show();
        MusicManager.Instance?.PlayClickSound();
    }

    public void OnBlindPanelObject()
    {
        foreach (var o in blindPanel) o.SetActive(true);
    }

    public void OffBlindPanelObject()
    {
        foreach (var o in blindPanel) o.SetActive(false);
    }

    public void OnButton()
    {
        foreach (var b in btnInGame) if (b.IsAlive()) b.Interactable = true;
    }

    public void OffButton()
    {
        foreach (var b in btnInGame) if (b.IsAlive()) b.Interactable = false;
    }

#if DEBUG
    /// <summary>Developer shortcut: 10 more bought turns and 50 more event points.</summary>
    public void CheatEgg()
    {
        EventRegister.TurnBuy += 10;
        EventRegister.Points += 50;
        RefreshTurnText();
    }
#endif
}

/// <summary>The in-board hand of the tutorial level: it pulses over the next bird to tap until none is left on the board.</summary>
public sealed class TutorialTripleBird : Component
{
    public Image? hand;
    public TripleBirdMGLogic? controller;
    public bool isOffTut;
    /// <summary>Where the hand's fingertip sits from the tile's centre.</summary>
    public static readonly Vector2 Offset = new(24, -36);

    public void Init(TripleBirdMGLogic round)
    {
        controller = round;
        if (!hand.IsAlive()) return;
        hand.GameObject.SetActive(true);
        ScaleInOut();
        var first = round.levelManager.TutorialTarget();
        if (first is not null && round.boardView is { } view) hand.RectTransform.AnchoredPosition = view.BoardPosition(first) + Offset;
        MoveToAnotherBird();
    }

    public void MoveToAnotherBird()
    {
        if (!hand.IsAlive() || controller is null) return;
        var board = controller.levelManager;
        if (board.lsAllBird.Count == 0) return;
        var target = board.TutorialTarget();
        isOffTut = target is null;
        if (target is null)
        {
            OffTut();
            return;
        }
        if (controller.boardView is { } view)
            hand.RectTransform.TweenAnchorPos(view.BoardPosition(target) + Offset, 1f).SetTarget(hand.RectTransform);
    }

    public void ScaleInOut()
    {
        if (!hand.IsAlive()) return;
        hand.GameObject.SetActive(true);
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    public void OffTut()
    {
        if (!hand.IsAlive()) return;
        hand.Transform.KillTweens();
        hand.RectTransform.KillTweens();
        hand.GameObject.SetActive(false);
    }
}
