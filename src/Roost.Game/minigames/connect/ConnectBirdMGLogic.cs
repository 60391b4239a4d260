using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The play loop of the connect-pairs popup: a round costs a turn, lasts 90 seconds and deals boards one after
/// another; feather points collected on the boards add to the event points as they reach the counter.
/// It also shows the board: cells with their birds, the heart trail of a connection, flying birds and feathers.
/// </summary>
public sealed class ConnectBirdMGLogic : Component, IBoardEvents, IBoardInputView, IMiniGameRound
{
    public const float RoundSeconds = 90f;

    public int numbPoint;
    public int numbPointToReset;
    public int CurrentLevelMiniGame = 1;
    public bool wasCoolDown;
    public float coolDown;
    public readonly Board board = new();
    public BoardUserInput? boardUserInput;
    public ParsedBoard? boardData;
    public readonly Queue<int> queueScore = new();

    public ConnectBirdMGBox? controller;
    public Button? buttonPlay, btnRetry, buttonCloseBlind;
    /// <summary>Popup buttons that take no taps while a round runs (the popup's close button).</summary>
    public readonly List<Button> btnInGame = new();
    public GameObject? blindPanel, retryHand, banner;
    public Image? bannerImage;
    /// <summary>The hand at the play button before a new player's first round.</summary>
    public GameObject? handTutConnectBird;
    /// <summary>The pill behind <see cref="textCoolDown"/>, shown while the countdown runs.</summary>
    public GameObject? freeTurnPill;
    /// <summary>The hand that guides the tutorial board's first pair.</summary>
    public TutorialConnectBird? tut;
    public Text? tvFeather, tvTimeMin, bannerText, textCoolDown;
    public RectTransform? gamePanel, iconFeather, scoreBarHome;
    public Random random = new();
    /// <summary>1 once play was pressed since the popup was prepared: the tutorial board is dealt rather than the play hand shown.</summary>
    public int coolSteptTut { get; set; }
    /// <summary>Seconds to local midnight, for the free-turn countdown; <see cref="controTime"/> while it runs.</summary>
    public float countTimeEndDay;
    public bool controTime;

    private Routine? _clock, _tutHint;
    private long _shownCountdown = -1;
    private Cell[,] _cells = new Cell[0, 0];
    private float _cell = 100;
    private readonly List<GameObject> _effects = new();
    private readonly List<Vector2> _hearts = new();
    private AudioClip? _flyOut, _claim, _wrong, _heart, _win;

    public bool RoundRunning => wasCoolDown;

    public void Init(ConnectBirdMGBox box)
    {
        controller = box;
        board.events = this;
        boardUserInput = new BoardUserInput(board, this);
        buttonPlay?.OnClick.AddListener(HandleOnClickButtonPlay);
        btnRetry?.OnClick.AddListener(ResetLevel);
        buttonCloseBlind?.OnClick.AddListener(OnCloseBlindPanel);
        blindPanel?.SetActive(false);
        _flyOut = MusicManager.LoadClip("Sounds/bird_fly_out");
        _claim = MusicManager.LoadClip("Sounds/coin");
        _wrong = MusicManager.LoadClip("Sounds/wrong");
        _heart = MusicManager.LoadClip("Sounds/connect_path");
        _win = MusicManager.LoadClip("Sounds/branch_complete");
    }

    private ConnectBirdMGController? Register => controller?.Register as ConnectBirdMGController;

    /// <summary>Every showing of the popup: the idle screen.</summary>
    public void InitState()
    {
        queueScore.Clear();
        numbPoint = 0;
        SetFeatherText(0);
        CurrentLevelMiniGame = 1;
        bool tutorialDone = ConnectBirdMGController.FirstOpenConnectBirdMNGame;
        handTutConnectBird?.SetActive(!tutorialDone);
        if ((Register?.TurnFree ?? 0) <= 0) HandleCanclulateTime();
        else StopFreeTurnCountdown();
        wasCoolDown = false;
        if (tvTimeMin.IsAlive()) tvTimeMin.Value = "";
        retryHand?.SetActive(false);
        buttonPlay?.GameObject.SetActive(true);
        coolSteptTut = 0;
    }

    public void HandleOnClickButtonPlay()
    {
        if (wasCoolDown) return;
        coolSteptTut = 1;
        var register = Register;
        int freeBefore = register?.TurnFree ?? 0;
        if (register is null || !register.SpendTurn())
        {
            OpenTurnShop();
            MusicManager.Instance?.PlayClickSound();
            return;
        }
        if (freeBefore > 0)
        {
            if (register.TurnFree <= 0) HandleCanclulateTime();
            else StopFreeTurnCountdown();
        }
        numbPoint = 0;
        SetFeatherText(0);
        CurrentLevelMiniGame = 1;
        BroadInit();
        controller?.UpdateTurns();
        HandleCoolDown();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>No turn left: the connect turn shop opens here. Until it exists the turn counter pulses and the round stays idle.</summary>
    /// <summary>No turn left: the turn counter pulses and the event's turn shop opens.</summary>
    public void OpenTurnShop()
    {
        var turns = controller?.turnTxt;
        if (turns.IsAlive()) { turns.Transform.KillTweens(true); turns.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.4f); }
        ConnectBirdMiniGameShopBox.Setup(this).Show();
    }

    /// <summary>The round is over with these points (already added as each feather landed): the result line under
    /// the play button, and the round-end popup.</summary>
    public void ShowRoundEnd(int points)
    {
        controller?.ShowRoundResult(points);
        RewardConnectBirdMNBox.Setup(this, points).Show();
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
    public void RefreshScoreBar() => controller?.scoreBar?.InitState();
    public void RefreshTurnText() => controller?.UpdateTurns();
    public Sprite yellowThumnails => controller?.yellowThumnails ?? GameArt.Button(ButtonStyle.Orange);
    public Sprite sliverThumnails => controller?.sliverThumnails ?? GameArt.Button(ButtonStyle.Grey);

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
        if (!textCoolDown.IsAlive()) return;
        textCoolDown.Value = "";
        freeTurnPill?.SetActive(false);
    }

    private void ShowFreeTurnCountdown()
    {
        long whole = (long)MathF.Ceiling(countTimeEndDay);
        if (whole == _shownCountdown || !textCoolDown.IsAlive()) return;
        _shownCountdown = whole;
        freeTurnPill?.SetActive(true);
        textCoolDown.Value = Localization.Format(LocalizationKey.FREE_SOCK, TimeManager.ShowTime2(whole));
    }

    protected override void Update()
    {
        if (!controTime) return;
        countTimeEndDay -= Time.UnscaledDeltaTime;
        if (countTimeEndDay > 0) ShowFreeTurnCountdown();
        else StopFreeTurnCountdown();
    }

    /// <summary>Deals the board of the current level.</summary>
    public void BroadInit()
    {
        numbPointToReset = 0;
        // The overlay first: the cells' feather routines only start on shown objects.
        blindPanel?.SetActive(true);
        LoadBoardData();
        BuildBoard();
        btnRetry?.GameObject.SetActive(true);
        if (btnRetry is not null) btnRetry.Interactable = true;
        OffButton();
        MoveScoreBar(intoRound: true);
    }

    public bool IsTutorialBoard { get; private set; }

    public void LoadBoardData()
    {
        IsTutorialBoard = false;
        if (!ConnectBirdMGController.FirstOpenConnectBirdMNGame)
        {
            if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = false;
            var file = BoardLibrary.LoadTutorial();
            boardData = file is { } t ? BoardFile.TryParse(t.Text, t.Name) : null;
            if (boardData is not null)
            {
                IsTutorialBoard = true;
                handTutConnectBird?.SetActive(false);
                StopRoutine(_tutHint);
                _tutHint = StartRoutine(Helper.StartAction(SpTut2, 2f));
                return;
            }
            Log.Warning("Connect-pairs: the tutorial board is missing, a level board is dealt");
        }
        if (buttonCloseBlind is not null) buttonCloseBlind.Interactable = true;
        tut?.OffTut();
        handTutConnectBird?.SetActive(false);
        boardData = BoardLibrary.PickBoard(BoardLibrary.LoadList(BoardLibrary.ListOfLevel(CurrentLevelMiniGame)), random);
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

    /// <summary>The two feather birds of the tutorial board's first pair (their cells' tiles).</summary>
    private (RectTransform? first, RectTransform? second) TutorialPair()
    {
        var items = board.StartCellItems;
        if (items.Count == 0) return (null, null);
        var a = items[0].cellPosition;
        int type = board.TypeAt(a.x, a.y);
        for (int i = 1; i < items.Count; i++)
        {
            var b = items[i].cellPosition;
            if (board.TypeAt(b.x, b.y) == type) return (CellAt(a)?.RectTransform, CellAt(b)?.RectTransform);
        }
        return (null, null);
    }

    /// <summary>Starts (or restarts) the 90-second round clock.</summary>
    public void HandleCoolDown()
    {
        buttonPlay?.GameObject.SetActive(false);
        coolDown = RoundSeconds;
        wasCoolDown = true;
        StopRoutine(_clock);
        if (tvTimeMin.IsAlive())
        {
            tvTimeMin.KillTweens();
            tvTimeMin.Color = Color.White;
            tvTimeMin.Value = TimeText(coolDown);
        }
        _clock = StartRoutine(Clock());
    }

    public static string TimeText(float seconds)
    {
        int s = Math.Max(0, (int)MathF.Ceiling(seconds - 0.001f));
        return $"0{s / 60}:{s % 60:00}";
    }

    private IEnumerator Clock()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            coolDown -= 1f;
            if (tvTimeMin.IsAlive())
            {
                tvTimeMin.Value = TimeText(coolDown);
                if (coolDown <= 30f)
                {
                    tvTimeMin.KillTweens();
                    tvTimeMin.Color = Color.White;
                    tvTimeMin.TweenColor(new Color(1, 0, 0, 1), 0.5f).SetLoops(2, LoopType.Yoyo);
                }
            }
            if (coolDown <= 1f) OffCellBG();
            if (coolDown <= 0f || !wasCoolDown)
            {
                wasCoolDown = false;
                EndRound(clicked: false);
                yield break;
            }
        }
    }

    /// <summary>The round overlay's close button: the round ends now.</summary>
    public void OnCloseBlindPanel() => EndRound(clicked: true);

    private void EndRound(bool clicked)
    {
        if (clicked) MusicManager.Instance?.PlayClickSound();
        int points = numbPoint;
        ClearBoardViews();
        board.ResetBoard();
        StopRoutine(_clock);
        _clock = null;
        StopTutorialHint();
        wasCoolDown = false;
        if (tvTimeMin.IsAlive()) { tvTimeMin.KillTweens(); tvTimeMin.Color = Color.White; }
        blindPanel?.SetActive(false);
        btnRetry?.GameObject.SetActive(false);
        buttonPlay?.GameObject.SetActive(true);
        MoveScoreBar(intoRound: false);
        numbPoint = 0;
        SetFeatherText(0);
        CurrentLevelMiniGame = 1;
        OnButton();
        controller?.InitState();
        ShowRoundEnd(points);
    }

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

    /// <summary>Retry: the same board from its start; the points of this board are taken back.</summary>
    public void ResetLevel()
    {
        if (!wasCoolDown) return;
        MusicManager.Instance?.PlayClickSound();
        retryHand?.SetActive(false);
        ConnectBirdMGController.PointConnectBirdMiniGame -= numbPointToReset;
        numbPoint -= numbPointToReset;
        numbPointToReset = 0;
        SetFeatherText(numbPoint);
        BuildBoard();
        OffButton();
    }

    /// <summary>Popup hidden: the round stops with it, nothing is handed back.</summary>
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
        ClearBoardViews();
        board.ResetBoard();
        blindPanel?.SetActive(false);
        MoveScoreBar(intoRound: false);
    }

    /// <summary>In the last second no cell takes taps.</summary>
    public void OffCellBG()
    {
        foreach (var cell in _cells)
            if (cell is not null && cell.button is not null) cell.button.Interactable = false;
    }

    private void SetFeatherText(int value)
    {
        if (tvFeather.IsAlive()) tvFeather.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>During a round the ladder's score bar sits at the top of the overlay, so the points fill it in view.</summary>
    private void MoveScoreBar(bool intoRound)
    {
        var bar = controller?.scoreBar;
        if (bar is null || blindPanel is null || scoreBarHome is null) return;
        var rt = bar.RectTransform;
        if (intoRound && rt.Parent != blindPanel.Transform)
        {
            rt.SetParent(blindPanel.Transform, false);
            rt.AnchoredPosition = new Vector2(0, -140);
        }
        else if (!intoRound && rt.Parent == blindPanel.Transform)
        {
            rt.SetParent(scoreBarHome, false);
            rt.AnchoredPosition = new Vector2(0, -850);
        }
        bar.InitState();
    }

    // ---------------------------------------------------------------- the board's views

    private Vector2 CellPos(int r, int c) => new((c - (board.Width + 1) / 2f) * _cell, ((board.Height + 1) / 2f - r) * _cell);
    private Vector2 CellPos(Vector2Int p) => CellPos(p.x, p.y);

    private void BuildBoard()
    {
        ClearBoardViews();
        retryHand?.SetActive(false);
        banner?.SetActive(false);
        if (boardData is null || gamePanel is null)
        {
            Log.Warning("Connect-pairs: no board to deal");
            board.ResetBoard();
            return;
        }
        board.Initialize(boardData);
        boardUserInput?.Initialize();
        var area = gamePanel.SizeDelta;
        _cell = MathF.Min(BoardFile.CellSize(board.Width), MathF.Min(area.X / (board.Width + 2), area.Y / (board.Height + 2)));
        _cells = new Cell[board.Height + 2, board.Width + 2];
        var tiles = new[] { GameArt.Load(MiniGamePainter.CellBackPath), GameArt.Load(MiniGamePainter.CellBackPath) };
        for (int r = 1; r <= board.Height; r++)
        for (int c = 1; c <= board.Width; c++)
        {
            var tile = UiFactory.Image($"Tile{r}_{c}", gamePanel, tiles[0], BoardFile.BackgroundTile(r, c) == 0 ? Color.White : Color.Hex("#F2DDB8"));
            tile.Type = ImageType.Sliced;
            tile.RectTransform.Place(CellPos(r, c), new Vector2(_cell - 6, _cell - 6));
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
            var cell = tile.GameObject.AddComponent<Cell>();
            cell.Setup(this, new Vector2Int(r, c), tile);
            _cells[r, c] = cell;
            cell.SetCellCat(board.TypeAt(r, c), _cell, random);
        }
        foreach (var item in board.StartCellItems) _cells[item.cellPosition.x, item.cellPosition.y]?.AddStartCellItem();
    }

    private void ClearBoardViews()
    {
        foreach (var fx in _effects) if (fx.IsAlive()) Destroy(fx);
        _effects.Clear();
        foreach (var cell in _cells) if (cell.IsAlive()) Destroy(cell.GameObject);
        _cells = new Cell[0, 0];
    }

    private Cell? CellAt(Vector2Int p) => p.x >= 0 && p.y >= 0 && p.x < _cells.GetLength(0) && p.y < _cells.GetLength(1) ? _cells[p.x, p.y] : null;

    /// <summary>A tap on the cell at <paramref name="p"/>; during the tutorial board the hand follows the first pair.</summary>
    public BoardUserInput.TapResult CellClicked(Vector2Int p)
    {
        if (!wasCoolDown || boardUserInput is null) return BoardUserInput.TapResult.Ignored;
        bool feather = CellAt(p)?.cellHasItem ?? false;
        var result = boardUserInput.InvokeCellClicked(p);
        if (result == BoardUserInput.TapResult.Ignored) return result;
        if (IsTutorialBoard && !ConnectBirdMGController.FirstOpenConnectBirdMNGame && Register is { } register)
        {
            if (result == BoardUserInput.TapResult.Connected && register.wasChoose)
            {
                tut?.OffTut();
                register.wasChoose = false;
            }
            else if (result == BoardUserInput.TapResult.Moved && !feather && register.wasChoose)
            {
                register.wasChoose = false;
                tut?.MovePost1();
            }
            else if (feather && result is BoardUserInput.TapResult.Selected or BoardUserInput.TapResult.Moved)
            {
                register.wasChoose = true;
                tut?.MovePost2();
            }
        }
        MusicManager.Instance?.PlayClickSound();
        return result;
    }

    /// <summary>The cell carries a feather point (shown on its bird 2 s after the deal).</summary>
    public bool CellHasFeather(Vector2Int p) => CellAt(p)?.cellHasItem ?? false;

    /// <summary>A feather point reached by a cell 2 s after its bird arrived.</summary>
    internal bool PlaceFeather(Vector2Int p) => board.PlaceFeather(p);

    public void HighlightCat(Vector2Int p) => CellAt(p)?.ToggleCellScale(true);
    public void UnhighlightCat(Vector2Int p) => CellAt(p)?.ToggleCellScale(false);

    public void ShowMismatch(Vector2Int p)
    {
        Haptics.Selection();
        MusicManager.Instance?.PlayOneShot(_wrong);
        if (gamePanel is null) return;
        var mark = UiFactory.Image("XObject", gamePanel, GameArt.Load(MiniGamePainter.MismatchPath));
        mark.RaycastTarget = false;
        mark.RectTransform.Place(CellPos(p) + new Vector2(0, _cell * 0.3f), new Vector2(_cell * 0.6f, _cell * 0.6f));
        mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        mark.Transform.LocalScale = new Vector3(2, 2, 2);
        _effects.Add(mark.GameObject);
        mark.Transform.TweenScale(0f, 0.5f).OnComplete(() => { _effects.Remove(mark.GameObject); if (mark.IsAlive()) Destroy(mark.GameObject); });
    }

    public void DrawConnection(Connection connection)
    {
        if (gamePanel is null) return;
        var corners = new List<Vector2>(connection.Path.Length);
        var cells = new List<Vector2>(connection.Path.Length);
        foreach (var p in connection.Path) { corners.Add(CellPos(p)); cells.Add(new Vector2(p.y, p.x)); }
        HeartPath.Hearts(corners, _cell * 0.5f, _hearts);
        float speed = HeartPath.Speed(cells);
        MusicManager.Instance?.PlayOneShot(_heart);
        StartRoutine(Trail(connection, _hearts.ToArray(), speed));
    }

    /// <summary>
    /// The heart trail: one heart every 1/speed s (several in one frame when frames are slow, so the trail always
    /// takes hearts/speed s); 0.1 s after the last the pair is removed.
    /// </summary>
    private IEnumerator Trail(Connection connection, Vector2[] hearts, float speed)
    {
        var heartSprite = GameArt.Load(MiniGamePainter.HeartPath);
        float step = 1f / speed, elapsed = 0f;
        int placed = 0;
        while (true)
        {
            if (connection.Cancelled || gamePanel is null) yield break;
            for (; placed < hearts.Length && placed * step <= elapsed; placed++) PlaceHeart(heartSprite, hearts[placed]);
            if (placed == hearts.Length && elapsed >= hearts.Length * step + 0.1f) break;
            yield return null;
            elapsed += Time.DeltaTime;
        }
        board.CompleteConnection(connection);
    }

    private void PlaceHeart(Sprite sprite, Vector2 at)
    {
        var heart = UiFactory.Image("Heart", gamePanel!, sprite);
        heart.RaycastTarget = false;
        heart.RectTransform.Place(at, new Vector2(_cell * 0.45f, _cell * 0.45f));
        heart.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var go = heart.GameObject;
        _effects.Add(go);
        heart.Transform.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.2f).OnComplete(() =>
        {
            if (go.IsAlive()) go.Transform.TweenScale(0f, 0.35f).SetDelay(0.15f).OnComplete(() => { _effects.Remove(go); if (go.IsAlive()) Destroy(go); });
        });
    }

    public void BirdRemoved(Vector2Int position, bool feather)
    {
        var cell = CellAt(position);
        if (cell is null) return;
        if (feather)
        {
            CollectFeather(cell);
            tut?.OffTut();
        }
        cell.RemoveCell(_flyOut);
    }

    public void BirdMoved(Vector2Int from, Vector2Int to, int type, int facing, bool feather)
    {
        var a = CellAt(from);
        var b = CellAt(to);
        if (a is null || b is null) return;
        var carried = a.point;
        a.point = null;
        a.cellHasItem = false;
        var holder = a.TakeCat();
        if (holder is null)
        {
            Log.Error($"You're trying to move cat of an empty cell at position {from}");
            b.SetCellCat(type, _cell, random);
            return;
        }
        b.PutCat(holder, type, facing, _cell, feather ? carried : null);
    }

    public void BoardReshuffled(IReadOnlyList<PosPos> moves)
    {
        // The views follow the grid: every cell shows the bird the grid now holds.
        for (int r = 1; r <= board.Height; r++)
        for (int c = 1; c <= board.Width; c++)
            _cells[r, c]?.SetCellCat(board.TypeAt(r, c), _cell, random);
    }

    public void BoardStuck()
    {
        retryHand?.SetActive(true);
        ShowBanner(LocalizationKey.CONNECT_STUCK, ButtonStyle.Orange);
    }

    public void BoardCleared()
    {
        MusicManager.Instance?.PlayOneShot(_win);
        bool tutorial = IsTutorialBoard && !ConnectBirdMGController.FirstOpenConnectBirdMNGame;
        if (tutorial)
        {
            ConnectBirdMGController.FirstOpenConnectBirdMNGame = true;
            StopTutorialHint();
        }
        CurrentLevelMiniGame++;
        StartRoutine(NextBoard(tutorial));
    }

    /// <summary>The cleared board shows its banner a moment while the last birds fly off, then the next is dealt.</summary>
    private IEnumerator NextBoard(bool restartClock)
    {
        ShowBanner(LocalizationKey.CONNECT_CLEARED, ButtonStyle.Green);
        int build = board.BuildNumber;
        yield return new WaitForSeconds(1.2f);
        if (!wasCoolDown || board.BuildNumber != build) yield break;
        BroadInit();
        if (restartClock) HandleCoolDown();
    }

    private void ShowBanner(string key, ButtonStyle style)
    {
        if (banner is null || bannerText is null) return;
        if (bannerImage.IsAlive()) bannerImage.Sprite = GameArt.Button(style);
        bannerText.Value = Localization.Get(key);
        banner.SetActive(true);
        banner.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        banner.Transform.KillTweens();
        banner.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>A feather leaves its bird and flies to the counter; it counts once it arrives.</summary>
    private void CollectFeather(Cell cell)
    {
        numbPoint++;
        numbPointToReset++;
        queueScore.Enqueue(numbPoint);
        MusicManager.Instance?.PlayOneShot(_claim);
        var point = cell.DetachFeather();
        if (point is null || iconFeather is null || blindPanel is null)
        {
            Arrive(null);
            return;
        }
        var world = point.Transform.Position;
        point.Transform.SetParent(blindPanel.Transform, true);
        point.Transform.Position = world;
        point.Transform.TweenMove(iconFeather.Position, 1f).SetEase(Ease.InBack).OnComplete(() => Arrive(point));
    }

    private void Arrive(GameObject? point)
    {
        ConnectBirdMGController.PointConnectBirdMiniGame += 1;
        if (queueScore.Count > 0) SetFeatherText(queueScore.Dequeue());
        if (point.IsAlive()) Destroy(point);
        if (iconFeather.IsAlive()) { iconFeather.KillTweens(true); iconFeather.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f); }
        controller?.scoreBar?.InitState();
    }
}

/// <summary>One playing cell: its tile, its bird (flying in, idling, selected, flying off) and its feather point.</summary>
public sealed class Cell : Component
{
    public Vector2Int cellPosition;
    public int cellCatType;
    public bool isEmpty = true;
    public bool cellHasItem;
    public bool isCatScale;
    public Button? button;
    public GameObject? cat, point;
    public SkeletonGraphic? miniGameBird;
    public bool idLeftRight;
    private ConnectBirdMGLogic? _controller;
    private float _size;

    public void Setup(ConnectBirdMGLogic controller, Vector2Int position, Image tile)
    {
        _controller = controller;
        cellPosition = position;
        button = GameObject.AddComponent<Button>();
        button.TargetGraphic = tile;
        button.Transition = SelectableTransition.None;
        button.Interactable = false;
        button.OnClick.AddListener(() => _controller?.CellClicked(cellPosition));
    }

    /// <summary>Shows a bird of a kind (1..10): it flies in from one side and lands; it takes taps 0.5 s later.</summary>
    public void SetCellCat(int type, float size, Random random)
    {
        if (cat.IsAlive()) Destroy(cat);
        cat = null;
        miniGameBird = null;
        _size = size;
        cellCatType = type;
        isEmpty = type <= 0;
        if (button is not null) button.Interactable = false;
        if (isEmpty) return;
        cat = GameObject.CreateUI("Cat", Transform);
        cat.RectTransform!.Place(Vector2.Zero, new Vector2(size, size));
        var go = GameObject.CreateUI("miniGameBird", cat.Transform);
        go.RectTransform!.Place(new Vector2(0, -size * 0.4f), new Vector2(10, 10));
        var bird = go.AddComponent<SkeletonGraphic>();
        bird.RaycastTarget = false;
        bird.SkeletonData = BirdSkeletons.For(type - 1);
        bird.PixelsPerUnit = 100f * size * 1.5f / BirdPainter.Size;
        bird.Skeleton.SetSkin(BirdSkeletons.SkinName(1));
        bird.Skeleton.SetSlotsToSetupPose();
        miniGameBird = bird;
        idLeftRight = random.Next(2) == 1;
        var target = go.Transform.LocalPosition;
        go.Transform.LocalPosition = target + new Vector3(idLeftRight ? -900 : 900, 500 + random.Next(200), 0);
        go.Transform.LocalScale = new Vector3(idLeftRight ? 1 : -1, 1, 1);
        bird.State.SetAnimation(0, BirdSkeletons.Fly, true);
        var holder = cat;
        go.Transform.TweenLocalJump(target, 60, 1, 1.25f + (float)random.NextDouble() * 0.35f).OnComplete(() =>
        {
            if (!bird.IsAlive()) return;
            bird.State.SetAnimation(0, BirdSkeletons.Grounding, false);
            bird.State.AddAnimation(0, BirdSkeletons.Idle, true, 0);
            go.Transform.LocalScale = Vector3.One;
            go.Transform.TweenScale(1f, 0.5f).OnComplete(() => { if (button is not null && holder == cat && !isEmpty) button.Interactable = true; });
        });
    }

    /// <summary>The cell carries a feather point; it appears on the bird 2 s after the build.</summary>
    public void AddStartCellItem()
    {
        cellHasItem = true;
        StartRoutine(PlacePoint());
    }

    private IEnumerator PlacePoint()
    {
        yield return new WaitForSeconds(2f);
        if (isEmpty || !cat.IsAlive() || _controller is null || !_controller.PlaceFeather(cellPosition)) yield break;
        ShowFeather();
    }

    private void ShowFeather()
    {
        if (!cat.IsAlive() || point.IsAlive()) return;
        var img = UiFactory.Image("point", cat.Transform, GameArt.Load("Art/Icons/PointConnectCatMNG"));
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(_size * 0.3f, _size * 0.25f), new Vector2(_size * 0.42f, _size * 0.42f));
        point = img.GameObject;
        img.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.6f).SetLoops(-1, LoopType.Yoyo);
    }

    public GameObject? DetachFeather()
    {
        var p = point;
        point = null;
        cellHasItem = false;
        if (p.IsAlive()) p.KillTweens();
        return p.IsAlive() ? p : null;
    }

    /// <summary>The matched bird flies off towards the side it did not come from.</summary>
    public void RemoveCell(AudioClip? flyOut)
    {
        if (button is not null) button.Interactable = false;
        isEmpty = true;
        var holder = cat;
        cat = null;
        if (holder is null || miniGameBird is null) return;
        MusicManager.Instance?.PlayOneShot(NameMusic.FlyOut, flyOut);
        var bird = miniGameBird;
        miniGameBird = null;
        bird.State.SetAnimation(0, BirdSkeletons.Fly, true);
        holder.Transform.LocalScale = new Vector3(idLeftRight ? -1 : 1, 1, 1) * (isCatScale ? 1.2f : 1f);
        var to = holder.Transform.LocalPosition + new Vector3(idLeftRight ? 1000 : -1000, 700, 0);
        holder.Transform.TweenLocalJump(to, 80, 1, 1.3f).OnComplete(() => { if (holder.IsAlive()) Destroy(holder); });
        isCatScale = false;
    }

    /// <summary>Hands the bird holder to a line shift (the cell is then empty); null when there is none.</summary>
    public GameObject? TakeCat()
    {
        var holder = cat;
        cat = null;
        miniGameBird = null;
        isEmpty = true;
        if (button is not null) button.Interactable = false;
        return holder.IsAlive() ? holder : null;
    }

    /// <summary>A sliding bird arrives: it hops over to this cell and faces the way it slid.</summary>
    public void PutCat(GameObject holder, int type, int facing, float size, GameObject? carriedPoint)
    {
        if (cat.IsAlive() && cat != holder) Destroy(cat);
        var world = holder.Transform.Position;
        holder.Transform.SetParent(Transform, true);
        holder.Transform.Position = world;
        holder.KillTweens();
        holder.Transform.LocalScale = new Vector3(facing < 0 ? -1 : 1, 1, 1);
        cat = holder;
        miniGameBird = holder.GetComponentInChildren<SkeletonGraphic>();
        cellCatType = type;
        isEmpty = false;
        _size = size;
        if (point.IsAlive() && point != carriedPoint) Destroy(point);
        point = carriedPoint;
        cellHasItem = carriedPoint is not null;
        holder.Transform.TweenLocalJump(Vector3.Zero, size * 0.25f, 1, 0.5f);
        if (button is not null) button.Interactable = true;
    }

    /// <summary>Selected birds are shown enlarged and take no taps.</summary>
    public void ToggleCellScale(bool isScaleUp)
    {
        if (!cat.IsAlive()) return;
        isCatScale = isScaleUp;
        var s = cat.Transform.LocalScale;
        float f = isScaleUp ? 1.2f : 1f;
        cat.Transform.LocalScale = new Vector3(MathF.Sign(s.X == 0 ? 1 : s.X) * f, f, 1);
        if (button is not null) button.Interactable = !isScaleUp && !isEmpty;
    }
}
