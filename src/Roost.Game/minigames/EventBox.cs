/*
 * Builds and runs the popups of the two event games. Each popup class has a static Setup that
 * hands SetupBox a resource path, a builder and an init callback; the builder calls BuildResource,
 * which assembles the shared frame in code and stores its widgets in the fields of the popup,
 * score bar, claim panel and strip cells. Show refreshes turns, countdown and ladder before the
 * base class shows the popup, and Update rewrites the countdown about once a second. Turns and
 * event dates come from the register found through Info.Type. The connect popup also drives its
 * round, opens the turn shop and logs the length of a stay.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// The popup of an event mini-game: the time left in the event, the turns, the play area with how the game is
/// played, and the reward ladder (score bar, claim panel and strip). The two events share this frame; each has its
/// own popup class with its own resource path.
/// </summary>
public abstract class EventBox : BaseBox, IEventLadderHost
{
    /// <summary>
    /// BuildResource fills this and the two texts below. They are nullable, and the refresh methods
    /// skip whichever is absent.
    /// </summary>
    public ScoreBar? scoreBar;
    public Text? coolDownTxt;
    public Text? turnTxt;
    /// <summary>The play area; the rounds are played here.</summary>
    public RectTransform? playArea;

    /// <summary>
    /// Filled on the first read of the two thumbnail properties and kept for the life of this popup
    /// object.
    /// </summary>
    private Sprite? _silver, _gold;
    /// <summary>
    /// Unscaled seconds gathered since the countdown was last rewritten by Update.
    /// </summary>
    private float _tick;

    public abstract EventGameInfo Info { get; }
    public GiftMiniGame giftMiniGame => GiftMiniGame.Of(Info);
    /// <summary>The register the popup shows; by default the level scene's register of this game.</summary>
    public EventRegister? register;
    /// <summary>
    /// An assigned register wins while it is alive; otherwise the level scene is asked on each
    /// read. The result is not cached and can be null or differ between two reads, so callers must
    /// handle both.
    /// </summary>
    public EventRegister? Register => register.IsAlive() ? register : GamePlayController.Instance?.miniGameController?.GetRegister(Info.Type);
    public Sprite sliverThumnails => _silver ??= GameArt.Button(ButtonStyle.Grey);
    public Sprite yellowThumnails => _gold ??= GameArt.Button(ButtonStyle.Orange);

    /// <summary>
    /// Passes the popup itself to the bar. An override has to call the base version to keep that
    /// link.
    /// </summary>
    public virtual void Init() => scoreBar?.Init(this);

    public override void Show()
    {
        Register?.hand?.SetActive(false);
        // Comes before base.Show so that the texts and the ladder already hold current values when
        // the popup is shown.
        InitState();
        base.Show();
    }

    public override void Close()
    {
        Register?.hand?.SetActive(false);
        base.Close();
    }

    /// <summary>Refreshes the turns, the time left and the ladder.</summary>
    public void InitState()
    {
        UpdateTurns();
        UpdateCountDown();
        scoreBar?.InitState();
    }

    /// <summary>
    /// Rewrites just the turn count after a claim; the countdown and the bar are left alone.
    /// </summary>
    public void OnLadderClaimed() => UpdateTurns();

    public void UpdateTurns()
    {
        if (!turnTxt.IsAlive()) return;
        // With no register the popup shows 0 turns instead of keeping an older number.
        int turns = Register?.TotalTurns ?? 0;
        turnTxt.Value = Localization.Format(LocalizationKey.EVENT_TURNS, turns.ToString(CultureInfo.CurrentCulture));
    }

    public void UpdateCountDown()
    {
        if (!coolDownTxt.IsAlive()) return;
        var config = Register?.GameConfig;
        // Without a config the text keeps what it last showed, unlike the turns, which fall back
        // to 0.
        if (config is null) return;
        var remaining = config.end_date - GameClock.ResistantNow;
        // Past the end the difference is negative, for example -5 s five seconds after the end
        // date, and the text stays at zeros.
        coolDownTxt.Value = remaining < TimeSpan.Zero ? "00:00:00" : MiniGameRegister.CountDownText(remaining);
    }

    protected override void Update()
    {
        base.Update();
        // Unscaled time keeps the countdown moving while the game's time scale is slowed or
        // stopped.
        _tick += Time.UnscaledDeltaTime;
        if (_tick < 1f) return;
        // The overshoot is dropped: 0.9 + 0.3 gives 1.2 and restarts from 0, not 0.2. The shown
        // time does not drift from this, because UpdateCountDown computes it from the clock each
        // time.
        _tick = 0f;
        UpdateCountDown();
    }

    // ---------------------------------------------------------------- layout

    private static readonly Vector2 PanelSize = new(1000, 1760);
    /// <summary>
    /// The strip's layout is sized for this count. An eleventh cell would start a third row at y =
    /// 104 - 2 * 208 = -312, below the strip's lower edge at -210.
    /// </summary>
    public const int StripCells = 10;

    /// <summary>
    /// Anchors to the middle of the parent's top edge with a centred pivot: x counts from the
    /// middle, and y runs from the top edge to the element's centre, negative downwards. The play
    /// area at y -370 with height 480 therefore spans -130 to -610.
    /// </summary>
    private static RectTransform AtTop(RectTransform rt, float x, float y, float w, float h)
    {
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>The layout of an event popup; <typeparamref name="T"/> and <typeparamref name="TBar"/> pick the event's twins.</summary>
    protected static PopupParts BuildResource<T, TBar, TClaim, TStrip, TCell>(EventGameInfo info)
        where T : EventBox, new()
        where TBar : ScoreBar, new()
        where TClaim : ClaimGiftMiniGame, new()
        where TStrip : DecorProgess, new()
        where TCell : ItemDecorProgess, new()
    {
        var (box, parts) = PopupLayout.Create<T>(typeof(T).Name, info.TitleKey, PanelSize);
        var body = parts.Body;
        // Any type other than ConnectBird takes the triple look, here and in the tests below, so a
        // further game would need its own case in each of them.
        var accent = info.Type == TypeMiniGame.ConnectBird ? MiniGamePainter.ConnectColor : MiniGamePainter.TripleColor;

        // Time left and turns.
        var timer = Pill(body, "CountDown", -210, -55, GameArt.Icon(ArtIcon.Clock), out var timeText);
        box.coolDownTxt = timeText;
        _ = timer;
        Pill(body, "Turns", 210, -55, MiniGameArt.IconOf(info.TurnGift), out var turnText);
        box.turnTxt = turnText;

        // The play area with a picture of the game.
        var stage = UiFactory.Image("PlayArea", body, Resources.Load<Sprite>(MiniGamePainter.CellBackPath), Color.White);
        stage.Type = ImageType.Sliced;
        AtTop(stage.RectTransform, 0, -370, 820, 480);
        box.playArea = stage.RectTransform;
        if (info.Type == TypeMiniGame.ConnectBird) ConnectPicture(stage.RectTransform, accent);
        else TriplePicture(stage.RectTransform);
        var howTo = UiFactory.Label("HowTo", body, Localization.Get(info.Type == TypeMiniGame.ConnectBird ? LocalizationKey.EVENT_HOW_TO_CONNECT : LocalizationKey.EVENT_HOW_TO_TRIPLE),
            40, PopupLayout.BodyTextColor);
        howTo.Font = GameFonts.Bold;
        // Lets the text shrink from 40 down to 24, so that a longer translation can still fit the
        // 820 by 100 box.
        howTo.BestFit = true;
        howTo.MinSize = 24;
        AtTop(howTo.RectTransform, 0, -668, 820, 100);
        // Must carry the same key as the text set above; if just one is changed, the label and its
        // UILocalize component disagree.
        howTo.GameObject.AddComponent<UILocalize>().key = info.Type == TypeMiniGame.ConnectBird ? LocalizationKey.EVENT_HOW_TO_CONNECT : LocalizationKey.EVENT_HOW_TO_TRIPLE;

        // The score bar and its claim panel.
        var barRow = GameObject.CreateUI("ScoreBar", body).RectTransform!;
        AtTop(barRow, 0, -850, 880, 240);
        // The type parameter decides which subclass is attached, while the wiring below uses the
        // base class fields. That is how both events share one layout.
        var bar = barRow.GameObject.AddComponent<TBar>();
        box.scoreBar = bar;

        var feather = UiFactory.Image("Feather", barRow, MiniGameArt.IconOf(info.PointGift));
        feather.RaycastTarget = false;
        feather.RectTransform.Place(new Vector2(-380, 0), new Vector2(110, 110));
        bar.completeFeather = feather.GameObject;
        var check = UiFactory.Image("Complete", barRow, Progression.RewardArt.Check());
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(-380, 0), new Vector2(100, 100));
        // The check mark lies on the same spot as the feather, so it starts hidden and the two
        // should not be active together.
        check.GameObject.SetActive(false);
        bar.completeV = check.GameObject;

        var frame = UiFactory.Image("BarFrame", barRow, GameArt.ProgressFrame());
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // The row's parts sit side by side: the feather covers x -435 to -325, this frame -320 to
        // 140 and the claim panel 190 to 410. Widening one means moving the others.
        frame.RectTransform.Place(new Vector2(-90, 0), new Vector2(460, 76));
        var fill = UiFactory.Image("BarFill", frame.Transform, GameArt.ProgressFill(), accent);
        // Filled rather than sliced like the frame: the visible share follows FillAmount from 0 to
        // 1 while the rectangle keeps its size.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(8, 8, 8, 8);
        bar.progessBar = fill;
        var points = UiFactory.Caption("Points", frame.Transform, "0/0", 40, 22, wrap: false);
        points.RectTransform.Stretch(10, 4, 10, 4);
        bar.tvPoint = points;

        var claimRoot = GameObject.CreateUI("ClaimPanel", barRow).RectTransform!;
        claimRoot.Place(new Vector2(300, 20), new Vector2(220, 220));
        var claim = claimRoot.GameObject.AddComponent<TClaim>();
        bar.claimGiftMiniGame = claim;
        var claimBack = UiFactory.Image("Back", claimRoot, Resources.Load<Sprite>(MiniGamePainter.ClaimBackPath));
        claimBack.RaycastTarget = false;
        claimBack.RectTransform.Stretch();
        claim.bgThumnail = claimBack;
        var claimIcon = UiFactory.Image("Icon", claimRoot, null);
        claimIcon.RaycastTarget = false;
        claimIcon.RectTransform.Place(new Vector2(0, 12), new Vector2(110, 110));
        claim.thumnail = claimIcon;
        (claim.extraImage1, claim.tvNumb1) = ExtraIcon(claimRoot, "Extra1", -50, 12, 80);
        (claim.extraImage2, claim.tvNumb2) = ExtraIcon(claimRoot, "Extra2", 50, 12, 80);
        var amount = UiFactory.Caption("Amount", claimRoot, "", 40, 20, wrap: false);
        amount.RectTransform.Place(new Vector2(0, -68), new Vector2(210, 56));
        claim.newText = amount;
        var numb = UiFactory.Caption("Numb", claimRoot, "", 36, 20, wrap: false);
        numb.RectTransform.Place(new Vector2(0, -68), new Vector2(210, 56));
        // This text and the amount above share position and size, so they overlap if both hold
        // text at once.
        claim.tvNumb = numb;
        var claimButton = PopupLayout.StyledButton(barRow, "ClaimButton", LocalizationKey.EVENT_CLAIM, ButtonStyle.Grey, new Vector2(300, -150), new Vector2(220, 96));
        claim.buttonClaim = claimButton;
        // The pulse is started by the bar when the gift can be claimed, not by the button's showing.
        claimButton.GameObject.AddComponent<ScaleInOutButton>().offAction = true;
        var hand = UiFactory.Image("Hand", claimButton.Transform, GameArt.Hand());
        // The hand overlaps the claim button and must let presses through to it. The other
        // decorations of the popup turn off RaycastTarget likewise.
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(70, -60), new Vector2(100, 120));
        hand.GameObject.SetActive(false);
        claim.Hand = hand.GameObject;

        // The strip: two rows of five cells, ids 0 to 9.
        var stripRoot = GameObject.CreateUI("Strip", body).RectTransform!;
        AtTop(stripRoot, 0, -1290, 880, 420);
        var strip = stripRoot.GameObject.AddComponent<TStrip>();
        bar.decorProgess = strip;
        for (int i = 0; i < StripCells; i++)
        {
            int row = i / 5, col = i % 5;
            // Cells are added in id order, so a cell's list index equals its id. Id 7 gives row 1,
            // column 2 and the position (0, -104).
            strip.lsItemDecorProgesses.Add(Cell<TCell>(stripRoot, i, new Vector2(-344 + col * 172, 104 - row * 208)));
        }
        // The popup component itself is not returned; a caller gets it from parts.Root, as the
        // connect popup's Setup does.
        return parts;
    }

    private static RectTransform Pill(RectTransform body, string name, float x, float y, Sprite icon, out Text text)
    {
        var pill = UiFactory.Image(name, body, GameArt.Pill(), Color.Hex("#8A4B1E"));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        AtTop(pill.RectTransform, x, y, 400, 90);
        var img = UiFactory.Image("Icon", pill.Transform, icon);
        img.RaycastTarget = false;
        img.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        img.RectTransform.SizeDelta = new Vector2(80, 80);
        // The 80 wide icon then covers 6 to 86 from the pill's left edge, just short of the text,
        // which starts at 90.
        img.RectTransform.AnchoredPosition = new Vector2(46, 0);
        text = UiFactory.Caption("Text", pill.Transform, "", 40, 20, wrap: false);
        text.RectTransform.Stretch(90, 6, 16, 6);
        return pill.RectTransform;
    }

    private static (Image, Text) ExtraIcon(RectTransform parent, string name, float x, float y, float size)
    {
        var img = UiFactory.Image(name, parent, null);
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(x, y), new Vector2(size, size));
        var label = UiFactory.Caption("Amount", img.Transform, "", 30, 16, wrap: false);
        // Offset and width follow the icon's size: 80 gives y -44 and width 110, 64 gives y -35.2
        // and width 94.
        label.RectTransform.Place(new Vector2(0, -size * 0.55f), new Vector2(size + 30, 40));
        // The label is a child of the icon, so this one switch hides or shows both.
        img.GameObject.SetActive(false);
        return (img, label);
    }

    private static TCell Cell<TCell>(RectTransform strip, int id, Vector2 at) where TCell : ItemDecorProgess, new()
    {
        var root = GameObject.CreateUI("Cell" + id, strip).RectTransform!;
        root.Place(at, new Vector2(160, 190));
        var cell = root.GameObject.AddComponent<TCell>();
        cell.id = id;
        var aura = UiFactory.Image("Aura", root, Progression.RewardArt.Glow(), Color.Hex("#FFE27A"));
        aura.RaycastTarget = false;
        // Larger than the 160 by 190 cell, so the glow shows around its edges. It is created
        // before the back image so that it is drawn behind it.
        aura.RectTransform.Place(Vector2.Zero, new Vector2(250, 250));
        aura.GameObject.SetActive(false);
        cell.aura = aura.GameObject;
        var back = UiFactory.Image("Back", root, Resources.Load<Sprite>(MiniGamePainter.CellBackPath));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        cell.bgThumnail = back;
        var icon = UiFactory.Image("Icon", root, null);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 22), new Vector2(104, 104));
        cell.thumnail = icon;
        (cell.extraImage1, cell.tvNumb1) = ExtraIcon(root, "Extra1", -36, 30, 64);
        (cell.extraImage2, cell.tvNumb2) = ExtraIcon(root, "Extra2", 36, 30, 64);
        var numb = UiFactory.Caption("Numb", root, "", 38, 20, wrap: false);
        numb.RectTransform.Place(new Vector2(0, -60), new Vector2(150, 50));
        cell.tvNumb = numb;
        var label = UiFactory.Caption("Label", root, "", 30, 14, wrap: false);
        label.Color = ItemDecorProgess.LabelColor;
        // Shares its spot with the number text above, so just one of the two should hold text at a
        // time.
        label.RectTransform.Place(new Vector2(0, -60), new Vector2(154, 50));
        cell.tvNumbItem = label;
        var marker = UiFactory.Image("Current", root, Resources.Load<Sprite>(MiniGamePainter.MarkerPath));
        marker.Type = ImageType.Sliced;
        marker.RaycastTarget = false;
        // Negative insets push the marker 12 beyond each edge, to 184 by 214, so that it frames
        // the cell.
        marker.RectTransform.Stretch(-12, -12, -12, -12);
        marker.GameObject.SetActive(false);
        cell.decorCurrent = marker.GameObject;
        // Ids count from 0 but the player sees steps from 1, so id 9 reads 10.
        var number = UiFactory.Caption("Step", root, (id + 1).ToString(CultureInfo.InvariantCulture), 28, 16, wrap: false);
        number.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f));
        number.RectTransform.SizeDelta = new Vector2(50, 40);
        number.RectTransform.AnchoredPosition = new Vector2(26, -22);
        return cell;
    }

    /// <summary>A little board: pairs of birds on tiles, one pair joined by a bent path through the border.</summary>
    private static void ConnectPicture(RectTransform stage, Color accent)
    {
        // Picture numbers for a still image; no match is worked out from them. The two 0s must
        // stay at the ends of the first row, because the path below has fixed end points there.
        int[,] kinds = { { 0, 1, 2, 3, 0 }, { 4, 2, 5, 1, 4 }, { 3, 5, 6, 6, 2 } };
        const float cell = 120f;
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < 5; c++)
        {
            // Centres the columns on x = 0 and puts the first row on top: row 0, column 0 lands at
            // (-240, 110). The shift of 10 downwards leaves more room for the path above.
            var pos = new Vector2((c - 2) * cell, (1 - r) * cell - 10);
            var tile = UiFactory.Image($"Tile{r}{c}", stage, Resources.Load<Sprite>(MiniGamePainter.CellBackPath),
                (r + c) % 2 == 0 ? Color.White : Color.Hex("#F2DDB8"));
            tile.Type = ImageType.Sliced;
            tile.RaycastTarget = false;
            tile.RectTransform.Place(pos, new Vector2(cell - 8, cell - 8));
            var bird = UiFactory.Image($"Bird{r}{c}", stage, GameArt.Bird(kinds[r, c]));
            bird.RaycastTarget = false;
            bird.RectTransform.Place(pos + new Vector2(0, 4), new Vector2(cell - 14, cell - 14));
        }
        // The path joining the two birds of kind 0 along the row above the board.
        var a = new Vector2(-2 * cell, cell - 10);
        var b = new Vector2(2 * cell, cell - 10);
        // Gives 210, between the upper edge of the first row's tiles at 166 and the upper edge of
        // the play area at 240.
        float top = cell * 1.75f;
        Segment(stage, a, new Vector2(a.X, top), accent);
        Segment(stage, new Vector2(a.X, top), new Vector2(b.X, top), accent);
        Segment(stage, new Vector2(b.X, top), b, accent);
    }

    private static void Segment(RectTransform parent, Vector2 from, Vector2 to, Color color)
    {
        var line = UiFactory.Image("Path", parent, GameArt.ProgressFill(), Brush.Tint(color, 0.2f));
        line.Type = ImageType.Sliced;
        line.RaycastTarget = false;
        var mid = (from + to) / 2;
        // The 18 is the line's thickness and also carries it 9 past each end, so that bent
        // segments meet in a full corner. From (-240, 110) to (-240, 210) the size is 18 by 118.
        // This holds for level or upright segments; a slanted one would become a filled box.
        var size = new Vector2(MathF.Abs(to.X - from.X) + 18, MathF.Abs(to.Y - from.Y) + 18);
        line.RectTransform.Place(mid, size);
        // The path is created after the board, so it is moved to the back; otherwise its ends
        // would be drawn over the birds it joins.
        line.Transform.SetAsFirstSibling();
    }

    /// <summary>Three rows of birds, three of a kind ready to fly home.</summary>
    private static void TriplePicture(RectTransform stage)
    {
        // Three each of kinds 2, 5 and 7, read row by row: index 5 is row 1, column 2, placed at
        // (150, 0).
        int[] kinds = { 2, 2, 5, 7, 5, 2, 7, 5, 7 };
        for (int i = 0; i < kinds.Length; i++)
        {
            int r = i / 3, c = i % 3;
            var pos = new Vector2((c - 1) * 150, (1 - r) * 130);
            var tile = UiFactory.Image($"Tile{i}", stage, Resources.Load<Sprite>(MiniGamePainter.PrizeCellBackPath));
            tile.Type = ImageType.Sliced;
            tile.RaycastTarget = false;
            tile.RectTransform.Place(pos, new Vector2(132, 120));
            var bird = UiFactory.Image($"Bird{i}", stage, GameArt.Bird(kinds[i]));
            bird.RaycastTarget = false;
            bird.RectTransform.Place(pos, new Vector2(108, 108));
        }
    }
}

/// <summary>
/// The connect-pairs event's popup: the idle screen with the play, plus, shop and how-to buttons, and the round that
/// is played in it (<see cref="Connect.ConnectBirdMGLogic"/>).
/// </summary>
public sealed class ConnectBirdMGBox : EventBox
{
    public static ConnectBirdMGBox? instance;

    static ConnectBirdMGBox()
    {
        // Runs for each engine created after this class is first used, so that a popup belonging
        // to an earlier engine does not linger in the static field.
        Engine.Created += _ => instance = null;
    }

    public override EventGameInfo Info => EventGameInfo.Connect;

    public Connect.ConnectBirdMGLogic? miniGameLogic;
    public Button? btnClose, btnPlusEgg, btnShopEgg;
    /// <summary>The last round's result under the play button.</summary>
    public Text? resultText;

    public static ConnectBirdMGBox Setup()
    {
        var box = SetupBox<ConnectBirdMGBox>(PathModels.MINI_GAME_CONNECT_BIRD_BOX,
            () =>
            {
                var parts = BuildResource<ConnectBirdMGBox, ScoreBar, ClaimGiftMiniGame, DecorProgess, ItemDecorProgess>(EventGameInfo.Connect);
                // Needs the popup component and the shared frame, so it has to follow
                // BuildResource.
                Connect.ConnectRoundLayout.Build(parts.Root.GetComponent<ConnectBirdMGBox>()!, parts);
                return parts.Root;
            },
            b => b.Init());
        instance = box;
        return box;
    }

    /// <summary>Once: the buttons and the round.</summary>
    public override void Init()
    {
        base.Init();
        if (btnClose is not null)
        {
            // Clears handlers already on the button, leaving HandleClose as the one added here.
            // The plus and shop buttons are not cleared, so a second Init would make each press
            // open the shop twice.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(HandleClose);
        }
        btnPlusEgg?.OnClick.AddListener(OpenPlushEgg);
        btnShopEgg?.OnClick.AddListener(OpenShopEgg);
        miniGameLogic?.Init(this);
    }

    /// <summary>Shows the popup with the round's idle screen and starts the play timer.</summary>
    public override void Show()
    {
        base.Show();
        // A null key blanks the line, so a result from an earlier visit does not reappear.
        ShowRoundResult(null);
        miniGameLogic?.InitState();
        // HandleClose reads this timer to measure the stay, so the count has to begin with each
        // showing.
        GameTimer.Instance?.StartTimer();
    }

    public void OpenPlushEgg() => OpenShopEgg();

    /// <summary>The connect turn shop for this round.</summary>
    public void OpenShopEgg()
    {
        // Without a round there is no shop to open, but the click sound still plays.
        if (miniGameLogic is not null) ConnectBirdMiniGameShopBox.Setup(miniGameLogic).Show();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>
    /// The close button: the guides go away, the popup closes, an interstitial is asked for, and a stay of 5 s to two
    /// days is logged as a mini-game session (the play timer then starts again).
    /// </summary>
    public void HandleClose()
    {
        if (miniGameLogic is { } logic)
        {
            logic.coolSteptTut = 0;
            logic.tut?.OffTut();
        }
        Register?.hand?.SetActive(false);
        Close();
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.admobAds?.ShowInterstitial(false, Online.AdPlacements.CloseMinigame);
        var timer = GameTimer.Instance;
        // A missing timer counts as 0 seconds, which is below the minimum.
        int seconds = timer?.SecondsTime ?? 0;
        // Both limits are included: 5 s is logged and 4 s is not. A stay outside the range sends
        // nothing and leaves the timer running as it was.
        if (timer is not null && seconds >= SessionMinSeconds && seconds <= SessionMaxSeconds)
        {
            Sdk.DWHLog.Log.SessionLog(Data.UseProfile.CurrentLevel, seconds, SessionMode);
            timer.StartTimer();
        }
    }

    /// <summary>
    /// The upper limit is two days in seconds, 2 * 86400.
    /// </summary>
    public const int SessionMinSeconds = 5, SessionMaxSeconds = 172800;
    public const string SessionMode = "minigame_connect_bird";

    /// <summary>Hidden: the round stops with the popup and the board is cleared.</summary>
    protected override void OnDisable()
    {
        // Done here and not in HandleClose, so that the round also ends when the popup is hidden
        // in another way.
        miniGameLogic?.OnHidden();
        base.OnDisable();
    }

    /// <summary>The line under the play button: the last round's feathers, told by how it ended; none with no key.</summary>
    public void ShowRoundResult(string? key, int points = 0)
    {
        if (!resultText.IsAlive()) return;
        if (key is null)
        {
            resultText.Value = "";
            return;
        }
        resultText.Value = Localization.Format(key, points.ToString(CultureInfo.CurrentCulture));
        // The scale goes back to 0.6 before each tween. Otherwise a second result would start at
        // the full size left by the first and show no growth; OutBack overshoots 1 slightly before
        // settling.
        resultText.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        resultText.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }
}

/// <summary>The triple-match event's popup.</summary>
public sealed partial class TripleBirdMGBox : EventBox
{
    public static TripleBirdMGBox? instance;

    static TripleBirdMGBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// Selects the triple title, icons, picture and how-to text in BuildResource, and the register
    /// the base class looks up.
    /// </summary>
    public override EventGameInfo Info => EventGameInfo.Triple;

    public static TripleBirdMGBox Setup()
    {
        // BuildRound takes the finished frame's root and supplies what the builder returns, so the
        // shared frame exists before the round is added. The init callback is InitRound, where the
        // connect popup uses Init.
        var box = SetupBox<TripleBirdMGBox>(PathModels.MINI_GAME_TRIPLE_BIRD_BOX,
            () => BuildRound(BuildResource<TripleBirdMGBox, ScoreBarTripleBird, ClaimGiftMiniGameTripleBird, DecorProgessTripleBird, ItemDecorProgessTripleBird>(EventGameInfo.Triple).Root),
            b => b.InitRound());
        instance = box;
        return box;
    }
}
