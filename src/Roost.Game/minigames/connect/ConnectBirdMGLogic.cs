using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The play loop of the connect-pairs popup: a round costs a turn, lasts 90 seconds and deals boards one after
/// another; every feather point collected on a board adds to the event points as it reaches the counter. A new
/// player plays the tutorial board first. The board's views are <see cref="ConnectBoardView"/>.
/// </summary>
public sealed class ConnectBirdMGLogic : Component, IMiniGameRound
{
    public const float RoundSeconds = 90f;
    public const float FlashFrom = 30f;

    public int numbPoint;
    public int numbPointToReset;
    public readonly Board board = new();
    public BoardUserInput? boardUserInput;
    public ParsedBoard? boardData;
    public GameAssets? gameAssets;
    public ConnectBoardView? boardView;
    public Button? buttonPlay, buttonTut, buttonCloseBlind, btnRetry;
    public ConnectBirdMGBox? controller;
    public bool wasCoolDown;
    public int CurrentLevelMiniGame = 1;
    public float coolDown;
    public ScoreBar? scoreBar;
    /// <summary>The feather points shown on the board now.</summary>
    public readonly List<PointConnectBirdMiniGame> point = new();
    /// <summary>The hand that guides the tutorial board's first pair.</summary>
    public TutorialConnectBird? tut;
    /// <summary>Popup buttons that take no taps while a round runs (the popup's close, plus, shop and how-to buttons).</summary>
    public readonly List<Button> btnInGame = new();
    /// <summary>The round overlay: shown while a round runs.</summary>
    public readonly List<GameObject> blindPanel = new();
    public Text? tvFeather;
    public RectTransform? iconFeather;
    /// <summary>The hand at the play button before a new player's first round.</summary>
    public GameObject? handTutConnectBird;
    /// <summary>1 once play was pressed since the popup was prepared: the tutorial board is dealt rather than the play hand shown.</summary>
    public int coolSteptTut { get; set; }
    /// <summary>Running point totals waiting for their feather to reach the counter.</summary>
    public readonly List<int> queueScore = new();
    /// <summary>Seconds to local midnight, for the free-turn countdown; <see cref="controTime"/> while it runs.</summary>
    public float countTimeEndDay;
    public bool controTime;
    /// <summary>The pill behind the free-turn countdown text, shown while it runs.</summary>
    public GameObject? freeTurnPill;
    public GameObject? banner;
    public Image? bannerImage;
    public Text? bannerText;
    public Random random = new();

    private Routine? _clock, _tutHint;
    private long _shownCountdown = -1;
    private AudioClip? _wrong, _heart, _win;
    /// <summary>Feathers on their way to the counter, oldest first.</summary>
    private readonly List<FeatherFlight> _flights = new();

    public bool RoundRunning => wasCoolDown;
    public bool IsTutorialBoard { get; private set; }

    /// <summary>The board files of board levels 1 to 12 (level 12 serves every later level) and the tutorial board.</summary>
    public IReadOnlyList<(string Name, string Text)> lsTextGrass(int level) => BoardLibrary.LoadList(BoardLibrary.ListOfLevel(level));
    public (string Name, string Text)? levelTut => BoardLibrary.LoadTutorial();

    private sealed class FeatherFlight
    {
        /// <summary>Collected on the board being played now (a retry takes it back).</summary>
        public bool onThisBoard = true;
        /// <summary>Taken back by a retry: its arrival adds nothing.</summary>
        public bool voided;
    }

    /// <summary>Once, when the popup is made.</summary>
    public void Init(ConnectBirdMGBox box)
    {
        controller = box;
        scoreBar = box.scoreBar;
        board.events = boardView;
        if (boardView is not null) boardView.controller = this;
        boardUserInput = new BoardUserInput(board, boardView);
        if (gameAssets is not null)
        {
            gameAssets.controller = this;
            gameAssets.textTurn = box.turnTxt;
            gameAssets.Init();
        }
        buttonPlay?.OnClick.AddListener(HandleOnClickButtonPlay);
        buttonTut?.OnClick.AddListener(OpenInfoMiniGame);
        btnRetry?.OnClick.AddListener(ResetLevel);
        buttonCloseBlind?.OnClick.AddListener(OnCloseBlindPanel);
        point.Clear();
        btnRetry?.GameObject.SetActive(false);
        OffBlindPanelObject();
        _wrong = MusicManager.LoadClip("Sounds/wrong");
        _heart = MusicManager.LoadClip("Sounds/connect_path");
        _win = MusicManager.LoadClip("Sounds/branch_complete");
    }

    private ConnectBirdMGController? Register => controller?.Register as ConnectBirdMGController;

    /// <summary>Every showing of the popup: the idle screen.</summary>
    public void InitState()
    {
        queueScore.Clear();
        gameAssets?.InitState();
        numbPoint = 0;
        SetFeatherText(0);
        CurrentLevelMiniGame = 1;
        LoadBoardData();
        RefreshTurnText();
        if ((Register?.TurnFree ?? 0) <= 0) HandleCanclulateTime();
        else StopFreeTurnCountdown();
        wasCoolDown = false;
        if (ConnectBirdMGController.FirstOpenConnectBirdMNGame) buttonPlay?.GameObject.SetActive(true);
        if (gameAssets?.tvTimeSecond is { } sec && sec.IsAlive()) sec.Value = "";
        if (gameAssets?.tvTimeMin is { } min && min.IsAlive()) min.Value = "";
        scoreBar?.InitState();
        coolSteptTut = 0;
        RetryHand?.StopScaleInOut();
    }

    private BtnRetryInMiniGame? RetryHand => btnRetry?.GameObject.GetComponent<BtnRetryInMiniGame>();

    /// <summary>Play: a free turn first, then a bought one; with neither the turn shop opens and no round starts.</summary>
    public void HandleOnClickButtonPlay()
    {
        if (wasCoolDown) return;
        coolSteptTut = 1;
        var register = Register;
        if (register is not null && register.TurnFree > 0)
        {
            register.TurnFree -= 1;
            if (register.TurnFree <= 0) HandleCanclulateTime();
            else StopFreeTurnCountdown();
        }
        else if (register is not null && EventRegister.TurnBuy > 0) EventRegister.TurnBuy -= 1;
        else
        {
            OpenTurnShop();
            MusicManager.Instance?.PlayClickSound();
            return;
        }
        controller?.ShowRoundResult(null);
        BroadInit();
        RefreshTurnText();
        HandleCoolDown();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>No turn left: the turn counter pulses and the event's turn shop opens.</summary>
    public void OpenTurnShop()
    {
        var turns = controller?.turnTxt;
        if (turns.IsAlive()) { turns.Transform.KillTweens(true); turns.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.4f); }
        ConnectBirdMiniGameShopBox.Setup(this).Show();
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

    // What the shared round-end popup and turn shop ask of a round.
    public EventGameInfo Info => EventGameInfo.Connect;
    EventRegister? IMiniGameRound.Register => controller?.Register;
    public void HideTutorialHint() => tut?.OffTut();
    public void RefreshScoreBar() => scoreBar?.InitState();
    public void RefreshTurnText() => controller?.UpdateTurns();
    public Sprite yellowThumnails => controller?.yellowThumnails ?? GameArt.Button(ButtonStyle.Orange);
    public Sprite sliverThumnails => controller?.sliverThumnails ?? GameArt.Button(ButtonStyle.Grey);

    public void OpenInfoMiniGame()
    {
        TutorialConnectBirdBox.Setup().Show();
        MusicManager.Instance?.PlayClickSound();
    }

    // ---------------------------------------------------------------- the free-turn countdown

    /// <summary>Counts down to the next local midnight, when the daily free turns come back.</summary>
    public void HandleCanclulateTime()
    {
        var now = GameClock.Now;
        countTimeEndDay = (float)Math.Floor((now.Date.AddDays(1) - now).TotalSeconds);
        controTime = true;
        _shownCountdown = -1;
        ShowFreeTurnCountdown();
    }

    private void StopFreeTurnCountdown()
    {
        controTime = false;
        _shownCountdown = -1;
        freeTurnPill?.SetActive(false);
        if (gameAssets?.textCoolDown is { } t && t.IsAlive()) t.Value = "";
    }

    private void ShowFreeTurnCountdown()
    {
        long whole = (long)MathF.Ceiling(countTimeEndDay);
        if (whole == _shownCountdown || gameAssets?.textCoolDown is not { } text || !text.IsAlive()) return;
        _shownCountdown = whole;
        freeTurnPill?.SetActive(true);
        text.Value = Localization.Format(LocalizationKey.FREE_SOCK, TimeManager.ShowTime2(whole));
    }

    protected override void Update()
    {
        if (!controTime) return;
        countTimeEndDay -= Time.UnscaledDeltaTime;
        if (countTimeEndDay > 0) ShowFreeTurnCountdown();
        else StopFreeTurnCountdown();
    }

    // ---------------------------------------------------------------- boards

    /// <summary>Deals the board of the current level.</summary>
    public void BroadInit()
    {
        point.Clear();
        numbPointToReset = 0;
        foreach (var f in _flights) f.onThisBoard = false;
        LoadBoardData();
        // The overlay first: the cells' feather routines only start on shown objects.
        OnBlindPanelObject();
        BuildBoard();
        btnRetry?.GameObject.SetActive(true);
        if (btnRetry is not null) btnRetry.Interactable = true;
        OffButton();
    }

    private void BuildBoard()
    {
        banner?.SetActive(false);
        RetryHand?.StopScaleInOut();
        boardView?.SetupBoard();
        boardUserInput?.Initialize();
    }

    /// <summary>
    /// The tutorial board while it has never been cleared (with its hand 2 s after the deal, or, while the popup is
    /// being prepared, the hand at the play button); otherwise a random board of the current level's list.
    /// </summary>
    public void LoadBoardData()
    {
        IsTutorialBoard = false;
        if (!ConnectBirdMGController.FirstOpenConnectBirdMNGame && levelTut is { } t && BoardFile.TryParse(t.Text, t.Name) is { } tutorial)
        {
            if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = false;
            boardData = tutorial;
            IsTutorialBoard = true;
            if (coolSteptTut == 1)
            {
                handTutConnectBird?.SetActive(false);
                StopRoutine(_tutHint);
                _tutHint = StartRoutine(Helper.StartAction(SpTut2, 2f));
            }
            else
            {
                coolSteptTut = 1;
                handTutConnectBird?.SetActive(true);
            }
            return;
        }
        if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = true;
        tut?.OffTut();
        handTutConnectBird?.SetActive(false);
        boardData = BoardLibrary.PickBoard(lsTextGrass(CurrentLevelMiniGame), random);
    }

    /// <summary>2 s into the tutorial board: the hand points at the first feather bird, and the round can be left.</summary>
    public void SpTut2()
    {
        _tutHint = null;
        if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = true;
        if (tut is null || !wasCoolDown || !IsTutorialBoard) return;
        var (first, second) = TutorialPair();
        if (first is null || second is null) return;
        tut.post1 = first;
        tut.post2 = second;
        if (Register is { } register) register.wasChoose = false;
        tut.Init();
    }

    /// <summary>Builds the board and its tap handler without the hint. Nothing in the game calls it.</summary>
    public void SpTut() => BuildBoard();

    /// <summary>The first feather point of the board with that id, or none.</summary>
    public PointConnectBirdMiniGame? GetPoint(int param)
    {
        foreach (var p in point)
            if (p.IsAlive() && p.id == param) return p;
        return null;
    }

    /// <summary>The two feather birds of the tutorial board's first pair (their cells).</summary>
    private (RectTransform? first, RectTransform? second) TutorialPair()
    {
        var items = board.StartCellItems;
        if (items.Count == 0 || boardView is null) return (null, null);
        var a = items[0].cellPosition;
        int type = board.TypeAt(a.x, a.y);
        for (int i = 1; i < items.Count; i++)
        {
            var b = items[i].cellPosition;
            if (board.TypeAt(b.x, b.y) == type) return (boardView.GetCellFromPosition(a)?.RectTransform, boardView.GetCellFromPosition(b)?.RectTransform);
        }
        return (null, null);
    }

    // ---------------------------------------------------------------- the clock

    /// <summary>Starts (or restarts) the 90-second round clock. Its text changes only at the first step, a second later.</summary>
    public void HandleCoolDown()
    {
        buttonPlay?.GameObject.SetActive(false);
        coolDown = RoundSeconds;
        wasCoolDown = true;
        StopRoutine(_clock);
        StopFlash();
        _clock = StartRoutine(Clock());
    }

    public static string TimeText(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Ceiling(seconds - 0.001f));
        return $"0{s / 60}:{s % 60:00}";
    }

    private void StopFlash()
    {
        if (gameAssets?.tvTimeMin is not { } t || !t.IsAlive()) return;
        t.KillTweens();
        t.Color = Color.White;
    }

    private IEnumerator Clock()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            coolDown -= 1f;
            if (gameAssets?.tvTimeMin is { } t && t.IsAlive())
            {
                t.Value = TimeText(coolDown);
                if (coolDown <= FlashFrom)
                {
                    t.KillTweens();
                    t.Color = Color.White;
                    t.TweenColor(new Color(1, 0, 0, 1), 0.5f).SetLoops(-1, LoopType.Yoyo);
                }
            }
            if (coolDown <= 1f) boardView?.OffCellBG();
            if (coolDown <= 0f)
            {
                wasCoolDown = false;
                EndRound(clicked: false);
                yield break;
            }
            if (!wasCoolDown)
            {
                EndRound(clicked: false);
                yield break;
            }
        }
    }

    /// <summary>The round overlay's close button: the round ends now.</summary>
    public void OnCloseBlindPanel()
    {
        if (!wasCoolDown) return;
        EndRound(clicked: true);
    }

    /// <summary>
    /// The round ends (by the clock or by the overlay's close button): the round-end popup with the round's points,
    /// the board cleared, the idle screen back. The points were added as each feather reached the counter.
    /// </summary>
    private void EndRound(bool clicked)
    {
        int points = numbPoint;
        var popup = RewardConnectBirdMNBox.Setup(this, points);
        popup.Show();
        boardView?.ResetBoard();
        board.ResetBoard();
        buttonPlay?.GameObject.SetActive(true);
        OffBlindPanelObject();
        OnButton();
        btnRetry?.GameObject.SetActive(false);
        StopRoutine(_clock);
        _clock = null;
        StopTutorialHint();
        StopFlash();
        wasCoolDown = false;
        numbPoint = 0;
        SetFeatherText(0);
        CurrentLevelMiniGame = 1;
        RefreshTurnText();
        controller?.ShowRoundResult(clicked ? LocalizationKey.CONNECT_ROUND_LEFT : LocalizationKey.CONNECT_TIME_UP, points);
        if (clicked) MusicManager.Instance?.PlayClickSound();
    }

    public void OnBlindPanelObject() { foreach (var o in blindPanel) if (o.IsAlive()) o.SetActive(true); }
    public void OffBlindPanelObject() { foreach (var o in blindPanel) if (o.IsAlive()) o.SetActive(false); }

    /// <summary>The popup's own buttons take taps again / take none while a round runs.</summary>
    public void OnButton() { foreach (var b in btnInGame) if (b.IsAlive()) b.Interactable = true; }
    public void OffButton() { foreach (var b in btnInGame) if (b.IsAlive()) b.Interactable = false; }

    private void StopTutorialHint()
    {
        StopRoutine(_tutHint);
        _tutHint = null;
        tut?.OffTut();
        if (Register is { } register) register.wasChoose = false;
    }

    /// <summary>
    /// Retry: the same board from its start, and the points of this board are taken back, so a retried board is worth
    /// nothing: the ones that reached the counter leave the event points, the ones still flying add nothing on arrival.
    /// </summary>
    public void ResetLevel()
    {
        if (!wasCoolDown) return;
        RetryHand?.StopScaleInOut();
        int inFlight = 0;
        foreach (var f in _flights)
            if (f.onThisBoard && !f.voided)
            {
                f.voided = true;
                inFlight++;
            }
        EventRegister.Points -= numbPointToReset - inFlight;
        numbPoint -= numbPointToReset;
        // Their totals were queued last: they are the newest.
        if (inFlight > 0) queueScore.RemoveRange(Math.Max(0, queueScore.Count - inFlight), Math.Min(inFlight, queueScore.Count));
        SetFeatherText(numbPoint);
        point.Clear();
        numbPointToReset = 0;
        BuildBoard();
        OffButton();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>Popup hidden: the round stops with it, the board is cleared, nothing is handed back.</summary>
    public void OnHidden()
    {
        StopRoutine(_clock);
        _clock = null;
        StopTutorialHint();
        handTutConnectBird?.SetActive(false);
        controTime = false;
        coolSteptTut = 0;
        OnButton();
        wasCoolDown = false;
        boardView?.ResetBoard();
        board.ResetBoard();
        OffBlindPanelObject();
    }

    private void SetFeatherText(int value)
    {
        if (tvFeather.IsAlive()) tvFeather.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- taps and the board's news

    /// <summary>
    /// A tap on the cell at <paramref name="p"/>. On the tutorial board a tap on a feather bird sends the hand on to
    /// its partner.
    /// </summary>
    public BoardUserInput.TapResult CellClicked(Vector2Int p)
    {
        if (!wasCoolDown || boardUserInput is null) return BoardUserInput.TapResult.Ignored;
        bool feather = boardView?.GetCellFromPosition(p)?.point.IsAlive() ?? false;
        var result = boardUserInput.InvokeCellClicked(p);
        if (result == BoardUserInput.TapResult.Ignored) return result;
        if (feather && !ConnectBirdMGController.FirstOpenConnectBirdMNGame && Register is { } register)
        {
            register.wasChoose = true;
            tut?.MovePost2();
        }
        MusicManager.Instance?.PlayClickSound();
        return result;
    }

    /// <summary>The cell carries a feather point now (it appears on its bird 2 s after the deal).</summary>
    public bool CellHasFeather(Vector2Int p) => boardView?.GetCellFromPosition(p)?.point.IsAlive() ?? false;

    /// <summary>A feather point reached by a cell 2 s after its bird arrived.</summary>
    internal bool PlaceFeather(Vector2Int p) => board.PlaceFeather(p);

    /// <summary>A pair was accepted: on the tutorial board the hand's work is done once the feather pair is joined.</summary>
    internal void OnPairAccepted()
    {
        if (Register is { wasChoose: true }) tut?.OffTut();
    }

    /// <summary>The selection moved to another kind of bird: the tutorial hand goes back to the first bird.</summary>
    internal void OnSelectionMoved()
    {
        tut?.MovePost1();
        if (Register is { wasChoose: true } register) register.wasChoose = false;
    }

    internal void PlayWrong() => MusicManager.Instance?.PlayOneShot(_wrong);
    internal void PlayConnect() => MusicManager.Instance?.PlayOneShot(_heart);

    internal void OnBoardStuck()
    {
        RetryHand?.ScaleInOut();
        ShowBanner(LocalizationKey.CONNECT_STUCK, ButtonStyle.Orange);
    }

    /// <summary>
    /// No bird left. The first time (the tutorial board) the tutorial is marked done and the clock starts again at
    /// 1:30; either way the next board is dealt at once.
    /// </summary>
    public void OnWinLevel()
    {
        if (ConnectBirdMGController.FirstOpenConnectBirdMNGame)
        {
            Win();
            Log.Info("You Win !");
            return;
        }
        ConnectBirdMGController.FirstOpenConnectBirdMNGame = true;
        StopTutorialHint();
        Win();
        HandleCoolDown();
    }

    /// <summary>The next board level is dealt.</summary>
    public void Win()
    {
        MusicManager.Instance?.PlayOneShot(_win);
        CurrentLevelMiniGame++;
        BroadInit();
        ShowBanner(LocalizationKey.CONNECT_CLEARED, ButtonStyle.Green, hideAfter: 1.2f);
    }

    private void ShowBanner(string key, ButtonStyle style, float hideAfter = 0f)
    {
        if (banner is null || bannerText is null) return;
        if (bannerImage.IsAlive()) bannerImage.Sprite = GameArt.Button(style);
        bannerText.Value = Localization.Get(key);
        banner.SetActive(true);
        banner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        banner.Transform.KillTweens();
        banner.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        if (hideAfter > 0)
        {
            var b = banner;
            banner.Transform.TweenScale(0f, 0.25f).SetDelay(hideAfter).SetEase(Ease.InBack).OnComplete(() => { if (b.IsAlive()) b.SetActive(false); });
        }
    }

    /// <summary>
    /// A feather leaves its bird and flies to the counter: the round's counts rise at once, the event points when it
    /// arrives (even after the round has ended), unless a retry has taken it back meanwhile.
    /// </summary>
    internal void CollectFeather(Cell cell)
    {
        var p = cell.point;
        numbPoint++;
        numbPointToReset++;
        queueScore.Add(numbPoint);
        var flight = new FeatherFlight();
        _flights.Add(flight);
        gameAssets?.PlaySoundClaim();
        point.Remove(p!);
        cell.point = null;
        cell.cellHasItem = false;
        if (!p.IsAlive() || iconFeather is null)
        {
            Arrive(flight, null);
            return;
        }
        if (gameAssets?.panelGame is { } panel) p.Transform.SetParent(panel, true);
        var go = p.GameObject;
        p.HandleMovePointToPost(iconFeather.Position, () => Arrive(flight, go));
    }

    private void Arrive(FeatherFlight flight, GameObject? go)
    {
        _flights.Remove(flight);
        if (!flight.voided)
        {
            ConnectBirdMGController.PointConnectBirdMiniGame += 1;
            if (queueScore.Count > 0)
            {
                SetFeatherText(queueScore[0]);
                queueScore.RemoveAt(0);
            }
        }
        if (go.IsAlive())
        {
            // The point goes back to its pool with its moving part home again.
            if (go.GetComponent<PointConnectBirdMiniGame>()?.post is { } post) post.AnchoredPosition = Vector2.Zero;
            if (go.ActiveSelf) SimplePool2.Despawn(go);
        }
        if (iconFeather.IsAlive()) { iconFeather.KillTweens(true); iconFeather.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f); }
        // A feather landing after the round has ended catches the bar up; during a round the bar waits for its end.
        if (!wasCoolDown) scoreBar?.InitState();
    }
}
