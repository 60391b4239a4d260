/*
 * Builds and runs two bird-care popups, one that feeds a bird and one that cures it for coins or
 * gems, along with the stage, labels and cached pictures they share. Setup gets a box through
 * SetupBox, with BuildResource making the widgets, and InitState then loads the bird into it. A
 * click hands the change to BirdHomeDecor, and the popup shows the result only from the success
 * callback. A feed then plays CountUp tweens that end in EatComplete, which a skip calls directly.
 * Closing invokes onRedraw so that the opener can refresh.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Pieces the two care popups share: the bird stage and painted pictures made once per run.</summary>
internal static class CareBoxParts
{
    /// <summary>
    /// Sprites by picture key, compared ordinally. CareGameArt stores its pictures here too, so
    /// keys must be unique across both classes.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the cached sprite for the key and calls paint only on a miss. The key must name
    /// every input that changes the picture, because a hit never looks at paint: two pictures under
    /// one key would both show whichever was painted first.
    /// </summary>
    public static Sprite Paint(string key, Func<PixelCanvas> paint)
    {
        // An entry whose Texture is null counts as a miss, so the picture is painted again and the
        // entry replaced.
        if (Painted.TryGetValue(key, out var s) && s.Texture is not null) return s;
        s = new Sprite(paint().ToTexture(key), pivot: new Vector2(0.5f, 0.5f));
        Painted[key] = s;
        return s;
    }

    /// <summary>
    /// The level is part of the key, so the empty, half and full bowls are cached apart as
    /// care-bowl-0, care-bowl-1 and care-bowl-2.
    /// </summary>
    public static Sprite Bowl(int level) => Paint("care-bowl-" + level, () => CareArt.Bowl(level));

    /// <summary>The state a bird shows in the popups: its loop by needs state.</summary>
    public static string LoopOf(StateType state) => state switch
    {
        StateType.Sick => CareBirdAnimations.Sick,
        StateType.Weakness => CareBirdAnimations.Hungry,
        _ => CareBirdAnimations.Idle,
    };

    /// <summary>A new bird display on the stage, bound from the bird's content; the previous one goes.</summary>
    public static BirdAction? Stage(RectTransform? post, BirdAction? previous, int id, float scale)
    {
        // The old display goes before anything can return early, so a missing post or unknown bird
        // leaves the stage empty. Callers must store the result over their old reference, even
        // when it is null.
        if (previous.IsAlive()) EngineObject.Destroy(previous.GameObject);
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (post is null || data is null) return null;
        var action = BirdAction.Create(post, data, new Vector2(300, 300));
        // Only x and y are scaled; the feed popup passes 1.6 and the rescue popup 1.3 for the same
        // 300 by 300 display.
        action.Transform.LocalScale = new Vector3(scale, scale, 1);
        return action;
    }

    /// <summary>The round close button at a panel's top right; the caller wires what it does.</summary>
    public static Button CloseButton(Transform panel)
    {
        var img = UiFactory.Image("CloseButton", panel, GameArt.Icon(ArtIcon.Close));
        // Both anchors sit on the panel's top right corner and the pivot is the button's centre.
        // With a size of 120 and an offset of -30, the button reaches 30 units past the panel on
        // both sides of that corner.
        img.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        img.RectTransform.SizeDelta = new Vector2(120, 120);
        img.RectTransform.AnchoredPosition = new Vector2(-30, -30);
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        return b;
    }

    /// <summary>
    /// Makes a bold label with empty text; the caller sets Value afterwards.
    /// </summary>
    public static Text Label(Transform parent, string name, float size, Vector2 at, Vector2 box)
    {
        var t = UiFactory.Label(name, parent, "", size, PopupLayout.BodyTextColor);
        t.Font = GameFonts.Bold;
        t.RectTransform.Place(at, box);
        return t;
    }
}

/// <summary>Paints the feed popup's bowl: empty, half full, full.</summary>
internal static class CareArt
{
    /// <summary>
    /// Level 0 paints the bowl alone, level 1 adds three seeds and any other level above 0 adds
    /// seven. The seeds go first so that the bowl, painted last, covers whatever reaches below its
    /// rim at y = 80.
    /// </summary>
    public static PixelCanvas Bowl(int level)
    {
        var c = new PixelCanvas(192, 160);
        var wood = Color.Hex("#C8A27A");
        if (level > 0)
        {
            int seeds = level == 1 ? 3 : 7;
            for (int i = 0; i < seeds; i++)
            {
                // The first four seeds form the lower row and the rest an upper row shifted by
                // half a step. At level 2 the whole heap is 8 higher: seed 0 lies at (60, 64) and
                // seed 4 at (72, 50). At level 1 the seeds lie at x = 60, 84 and 108 with y = 72,
                // so the rim hides their lower edge.
                float x = 60 + (i % 4) * 24 + (i >= 4 ? 12 : 0), y = (i >= 4 ? 58 : 72) - (level == 2 ? 8 : 0);
                Brush.Outlined(c, (px, py) => Brush.Ellipse(px, py, x, y, 13, 10), Brush.Around(x, y, 18), Brush.Ink(Color.Hex("#8C5A3C")), 4, Color.Hex("#B97A45"));
            }
        }
        // Max of two distances keeps only what is inside both shapes, here the half of the ellipse
        // from y = 80 to 140, which gives the bowl its flat rim.
        Brush.Outlined(c, (x, y) => Math.Max(Brush.Ellipse(x, y, 96, 80, 80, 60), 80 - y), new RectF(8, 70, 176, 80), Brush.Ink(wood), 6,
            Brush.VerticalFill(Brush.Tint(wood, 0.2f), Brush.Shade(wood, 0.8f), 80, 140));
        return c;
    }
}

/// <summary>
/// The feed popup of the bird-care panel: the bird, its energy (or, when weak or sick, survival) bar, and a free feed
/// that refills the bar once the cloud has taken it. Also the stage of the tutorial's feed lesson.
/// </summary>
public sealed class FeedBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/FeedBirdBox";
    private static readonly Vector2 PanelSize = new(900, 1100);
    private static readonly Color Yellow = Color.Hex("#F5C432"), Green = Color.Hex("#49B65A");

    public static FeedBirdBox? instance;

    public int idBird;
    public Text? tvBar;
    public Image? fillBar, bow;
    public Button? skipBtn, eatBtn, closeBtn, okBtn;
    public RectTransform? postBird;
    public BirdAction? birdAction;
    public BirdHomeDecor? birdHomeDecor;
    /// <summary>Runs when the popup closes, so the panel that opened it redraws.</summary>
    public Action? onRedraw;

    private Tween? _count, _fill;
    /// <summary>
    /// Ends of the latest CountUp; a skip shows _target as the finished number.
    /// </summary>
    private int _start, _target;
    /// <summary>
    /// Set by SetUpBar: true when the bird's state is anything but Normal, which puts the survival
    /// numbers and the yellow colour on the bar.
    /// </summary>
    private bool _survivalView;

    static FeedBirdBox()
    {
        // A static field outlives the engine its popup belonged to, so a newly created engine
        // clears the reference.
        Engine.Created += _ => instance = null;
    }

    /// <summary>The bird panel that opened the popup, whose upgrade lesson follows the first feed.</summary>
    public BirdShopBox? panel;
    /// <summary>The feed lesson's hand on the eat button.</summary>
    public GameObject? handEat;

    /// <summary>
    /// onRedraw and panel are assigned here as well as in the init callback's reach, so the latest
    /// caller's values hold even if SetupBox hands back a box that was set up before. InitState
    /// comes last because it loads the bird the caller asked for.
    /// </summary>
    public static FeedBirdBox Setup(Action? onRedraw, int id, BirdShopBox? panel = null, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<FeedBirdBox>(ResourcePath, BuildResource, b => b.Init(onRedraw));
        instance = box;
        box.onRedraw = onRedraw;
        box.panel = panel;
        box.InitState(id);
        return box;
    }

    /// <summary>
    /// Wires the buttons. This belongs in the init callback and not in InitState, since running it
    /// twice on one box would add the listeners twice and make one click act twice.
    /// </summary>
    private void Init(Action? redraw)
    {
        onRedraw = redraw;
        eatBtn?.OnClick.AddListener(HandleActionEat);
        skipBtn?.OnClick.AddListener(HandleActionSkip);
        closeBtn?.OnClick.AddListener(OnClose);
        okBtn?.OnClick.AddListener(OnClose);
        if (skipBtn.IsAlive()) skipBtn.GameObject.SetActive(false);
        // Until the feed lesson is complete the close button is visible but does not respond,
        // which steers the player to the eat button. EatComplete and the failure path of
        // HandleActionEat unlock it again.
        if (!TutorialHomeDecorController.CompleteTutFeedBird)
        {
            if (closeBtn.IsAlive()) closeBtn.Interactable = false;
            handEat = TutorialHands.Place(eatBtn?.Transform);
        }
    }

    /// <summary>
    /// Points the box at a bird: looks up its data, replaces the staged display, starts the loop
    /// for its state and refills the bar. Without a controller or an entry for the id, the loop
    /// falls back to the one for Normal and SetUpBar leaves the bar as it was.
    /// </summary>
    public void InitState(int id)
    {
        idBird = id;
        if (okBtn.IsAlive()) okBtn.GameObject.SetActive(false);
        birdHomeDecor = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        birdAction = CareBoxParts.Stage(postBird, birdAction, id, 1.6f);
        birdAction?.HandelActionBirdLoop(CareBoxParts.LoopOf(birdHomeDecor?.State ?? StateType.Normal));
        SetUpBar(id);
    }

    /// <summary>
    /// Shows the stored numbers, not animated ones, and resets the bowl to empty and the eat button
    /// to visible. EatComplete calls it too and has to undo those two resets afterwards.
    /// </summary>
    public void SetUpBar(int id)
    {
        var bird = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        var data = bird?.birdHomeDecorData;
        if (data is null) return;
        _survivalView = bird!.State != StateType.Normal;
        int current = _survivalView ? data.CurrentEnergySurvival : data.CurrentEnergyUp;
        int full = _survivalView ? data.BaseEnergySurvival : data.BaseEnergyUp;
        ShowBar(current, full, _survivalView ? Yellow : Green);
        if (bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(0);
        if (eatBtn.IsAlive()) eatBtn.GameObject.SetActive(true);
    }

    private void ShowBar(int current, int full, Color color)
    {
        if (tvBar.IsAlive()) tvBar.Value = current + "/" + full;
        if (fillBar.IsAlive())
        {
            fillBar.Color = color;
            // The cast avoids integer division, which would turn 40 of 100 into 0 instead of 0.4.
            // A full value of zero or less gives an empty bar rather than a division by zero.
            fillBar.FillAmount = full <= 0 ? 0 : (float)current / full;
        }
    }

    /// <summary>The feed: uploaded first; the refill plays only once it is stored.</summary>
    public void HandleActionEat()
    {
        MusicManager.Instance?.PlayClickSound();
        var bird = birdHomeDecor;
        var data = bird?.birdHomeDecorData;
        if (bird is null || data is null) return;
        var stateBefore = bird.State;
        // The values are taken before the feed is requested, because the success callback runs
        // after the stored data may have changed and the refill must start from what the player
        // last saw.
        int energyBefore = data.CurrentEnergyUp, survivalBefore = data.CurrentEnergySurvival;
        // Blocks a second feed while the first is pending; both callbacks make the button respond
        // again.
        if (eatBtn.IsAlive()) eatBtn.Interactable = false;
        TutorialHands.Release(ref handEat);
        bird.HandleActionEat(() => Refill(stateBefore, energyBefore, survivalBefore), () =>
        {
            if (eatBtn.IsAlive()) eatBtn.Interactable = true;
            // A feed the cloud did not take must not leave the lesson's popup without a way out.
            if (closeBtn.IsAlive()) closeBtn.Interactable = true;
        });
    }

    /// <summary>
    /// Plays the refill for a stored feed. A Normal bird gets one run on the energy bar; a weak or
    /// sick one first fills survival, then energy. Skip takes the place of eat, and close is hidden
    /// until EatComplete brings it back.
    /// </summary>
    private void Refill(StateType before, int energyBefore, int survivalBefore)
    {
        var data = birdHomeDecor!.birdHomeDecorData!;
        birdAction?.HandelActionBirdLoop(CareBirdAnimations.Eating);
        if (eatBtn.IsAlive()) { eatBtn.Interactable = true; eatBtn.GameObject.SetActive(false); }
        if (skipBtn.IsAlive()) skipBtn.GameObject.SetActive(true);
        if (closeBtn.IsAlive()) closeBtn.GameObject.SetActive(false);
        if (before == StateType.Normal)
        {
            CountUp(energyBefore, data.BaseEnergyUp, 6.3f, 6f, Green, true, EatComplete);
            return;
        }
        int d = data.BaseEnergySurvival - survivalBefore;
        // A gap below 2 is filled almost at once: d = 1 gives 0.01 s, and d = 0 gives 0, which
        // CountUp raises to 0.01. A larger gap takes 3 s, whatever its size.
        float time = d < 2 ? 0.01f * d : 3f;
        CountUp(survivalBefore, data.BaseEnergySurvival, time + 0.3f, time, Yellow, true, () =>
        {
            if (bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(0);
            // The second run starts the fill at 0 whatever the energy was, so the bar visibly
            // empties and changes to green, while the number counts from energyBefore. touchBow is
            // false, so the bowl stays empty during this run.
            CountUp(energyBefore, data.BaseEnergyUp, 3.3f, 3f, Green, false, EatComplete, fromFill: 0f);
        });
    }

    /// <summary>
    /// Runs two tweens side by side: the number over countTime and the fill over fillTime. done
    /// hangs on the fill alone. Both tweens have this box as their target, which is how KillTweens
    /// in HandleActionSkip finds them.
    /// </summary>
    private void CountUp(int from, int to, float countTime, float fillTime, Color color, bool touchBow, Action done, float? fromFill = null)
    {
        _start = from;
        _target = to;
        ShowBar(from, to, color);
        if (fillBar.IsAlive() && fromFill is { } f) fillBar.FillAmount = f;
        float n = from;
        _count = Tweens.To(() => n, v =>
        {
            n = v;
            // The cast drops the fraction, so 37.9 reads as 37; the completion handler then writes
            // the exact end value.
            if (tvBar.IsAlive()) tvBar.Value = (int)v + "/" + to;
        }, to, countTime).SetTarget(this).OnComplete(() =>
        {
            if (tvBar.IsAlive()) tvBar.Value = to + "/" + to;
        });
        // With no bar to animate, done runs at once, so the popup still reaches its end state.
        if (!fillBar.IsAlive()) { done(); return; }
        var bar = fillBar;
        _fill = Tweens.To(() => bar.FillAmount, v =>
        {
            bar.FillAmount = v;
            if (!touchBow) return;
            if (closeBtn.IsAlive()) closeBtn.GameObject.SetActive(false);
            // The bowl turns half full once the bar is at least half filled; a bar that starts at
            // 0.7 does so on its first update.
            if (v >= 0.5f && bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(1);
        }, 1f, Math.Max(0.01f, fillTime)).SetTarget(this).OnComplete(done);
    }

    /// <summary>
    /// End state shared by a finished and a skipped refill. SetUpBar must run before the lines
    /// below it, since it empties the bowl and shows the eat button, and they then set the full
    /// bowl and hide that button.
    /// </summary>
    private void EatComplete()
    {
        _fill = _count = null;
        birdAction?.HandelActionBirdLoop(CareBirdAnimations.Full);
        SetUpBar(idBird);
        if (bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(2);
        if (closeBtn.IsAlive()) { closeBtn.GameObject.SetActive(true); closeBtn.Interactable = true; }
        if (okBtn.IsAlive()) okBtn.GameObject.SetActive(true);
        if (eatBtn.IsAlive()) eatBtn.GameObject.SetActive(false);
        if (skipBtn.IsAlive()) skipBtn.GameObject.SetActive(false);
    }

    /// <summary>
    /// Stops the refill and goes straight to the end state, from either run of a two-part refill.
    /// The target written first is replaced by the bird's energy numbers after EatComplete when its
    /// data is present.
    /// </summary>
    public void HandleActionSkip()
    {
        this.KillTweens();
        if (tvBar.IsAlive()) tvBar.Value = _target + "/" + _target;
        EatComplete();
        if (birdHomeDecor?.birdHomeDecorData is { } data && tvBar.IsAlive()) tvBar.Value = data.CurrentEnergyUp + "/" + data.BaseEnergyUp;
        _ = _start;
    }

    /// <summary>
    /// Serves both the close and the OK button. Any close marks the feed lesson complete, even one
    /// after a rejected feed; the upgrade lesson depends separately on StepFeedBirdDone and on a
    /// live panel.
    /// </summary>
    public void OnClose()
    {
        MusicManager.Instance?.PlayClickSound();
        onRedraw?.Invoke();
        TutorialHands.Release(ref handEat);
        if (!TutorialHomeDecorController.CompleteTutFeedBird) TutorialHomeDecorController.CompleteTutFeedBird = true;
        Close();
        // The first feed leads on to the upgrade lesson in the panel.
        if (!TutorialHomeDecorController.CompleteTutUpdateBird && panel.IsAlive() && TutorialHomeDecorController.StepFeedBirdDone) panel.BeginUpdateLesson();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<FeedBirdBox>("FeedBirdBox", LocalizationKey.CARE_FEED_TITLE, PanelSize, closeButton: true);
        box.closeBtn = parts.CloseButton;
        var body = parts.Body;
        var post = GameObject.CreateUI("PostBird", body).RectTransform!;
        post.Place(new Vector2(0, 60), new Vector2(400, 400));
        box.postBird = post;

        var frame = UiFactory.Image("BarFrame", body, GameArt.Panel());
        frame.Type = ImageType.Sliced;
        frame.RectTransform.Place(new Vector2(0, -90), new Vector2(640, 70));
        var fill = UiFactory.Image("BarFill", frame.Transform, Texture2DWhite());
        // FillAmount only shows on an image of type Filled; the plain white sprite lets ShowBar's
        // colour appear unchanged.
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch(10, 10, 10, 10);
        box.fillBar = fill;
        box.tvBar = CareBoxParts.Label(frame.Transform, "BarText", 40, Vector2.Zero, new Vector2(600, 60));

        var bowl = UiFactory.Image("Bow", body, CareBoxParts.Bowl(0));
        bowl.RectTransform.Place(new Vector2(0, -200), new Vector2(192, 160));
        box.bow = bowl;

        // For a height of 1100 this is -465 + 85 = -380. The eat, skip and OK buttons share this
        // place, so the code must keep just one of them active at a time.
        float y = -(PanelSize.Y - 170) / 2 + 85;
        box.eatBtn = PopupLayout.BodyButton(parts, "EatButton", LocalizationKey.CARE_FEED, ButtonStyle.Green, new Vector2(0, y));
        box.skipBtn = PopupLayout.BodyButton(parts, "SkipButton", LocalizationKey.CARE_SKIP, ButtonStyle.Blue, new Vector2(0, y));
        box.okBtn = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, y));
        return parts.Root;
    }

    internal static Sprite Texture2DWhite() => new(Texture2D.White, pivot: new Vector2(0.5f, 0.5f));
}

/// <summary>The rescue popup: the price of curing the bird by its star, in coins and in gems.</summary>
public sealed class ResuceBirdBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/ResuceBirdBox";
    private static readonly Vector2 PanelSize = new(900, 1000);

    public static ResuceBirdBox? instance;

    public BirdAction? birdAction;
    public int idBird;
    public Button? closeBtn, btnResuceByCoin, btnResuceByGem, okeBtn;
    public RectTransform? postBird;
    public Text? tvCoin, tvGem;
    public int coin, gem;
    public BirdHomeDecor? birdHomeDecor;
    public Action? onRedraw;

    static ResuceBirdBox()
    {
        Engine.Created += _ => instance = null;
    }

    public static ResuceBirdBox Setup(Action? onRedraw, int id, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<ResuceBirdBox>(ResourcePath, BuildResource, b => b.HandleActionButton());
        instance = box;
        box.onRedraw = onRedraw;
        box.InitState(id);
        return box;
    }

    public void HandleActionButton()
    {
        btnResuceByCoin?.OnClick.AddListener(HandleResuceByCoin);
        btnResuceByGem?.OnClick.AddListener(HandleResuceByGem);
        closeBtn?.OnClick.AddListener(CloseAndRedraw);
        okeBtn?.OnClick.AddListener(CloseAndRedraw);
    }

    /// <summary>
    /// Loads the bird and its prices and puts the box back to the offer: both pay buttons shown, OK
    /// hidden. This undoes what a successful rescue leaves behind.
    /// </summary>
    public void InitState(int id)
    {
        idBird = id;
        foreach (var b in new[] { btnResuceByCoin, btnResuceByGem }) if (b.IsAlive()) b.GameObject.SetActive(true);
        if (okeBtn.IsAlive()) okeBtn.GameObject.SetActive(false);
        birdHomeDecor = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        birdAction = CareBoxParts.Stage(postBird, birdAction, id, 1.3f);
        birdAction?.HandelActionBirdLoop(CareBoxParts.LoopOf(birdHomeDecor?.State ?? StateType.Normal));
        // The price row is chosen by the bird's current star. With no bird data or no row, both
        // prices become 0.
        var row = birdHomeDecor?.birdHomeDecorData is { } data ? data.resuceBirData.GetResuceBirData(data.CurrentStar) : null;
        coin = row?.coin ?? 0;
        gem = row?.gem ?? 0;
        if (tvCoin.IsAlive()) tvCoin.Value = StringFormatter.FormatNumberSIF(coin);
        if (tvGem.IsAlive()) tvGem.Value = StringFormatter.FormatNumberSIF(gem);
    }

    /// <summary>
    /// The balance is read at the click, not when the popup opened, so currency bought in the
    /// meantime counts.
    /// </summary>
    public void HandleResuceByCoin() => Rescue(TypeBuy.Coin, coin, UseProfile.Coin, CurrencyType.Coin);
    public void HandleResuceByGem() => Rescue(TypeBuy.Gem, gem, UseProfile.Gem, CurrencyType.Gem);

    /// <summary>
    /// A balance equal to the price is enough. A smaller one opens the shop for that currency and
    /// leaves this popup open for another try. The balance is not changed here: the currency and
    /// price go to HandleActionResuce, and its callback swaps the pay buttons for OK.
    /// </summary>
    private void Rescue(TypeBuy how, int price, int balance, CurrencyType shop)
    {
        MusicManager.Instance?.PlayClickSound();
        if (birdHomeDecor is null) return;
        if (balance < price)
        {
            CurrencyShopBox.Setup(shop).Show();
            return;
        }
        birdHomeDecor.HandleActionResuce(() =>
        {
            birdAction?.HandelActionBirdLoop(CareBirdAnimations.Healthy);
            foreach (var b in new[] { btnResuceByCoin, btnResuceByGem }) if (b.IsAlive()) b.GameObject.SetActive(false);
            if (okeBtn.IsAlive()) okeBtn.GameObject.SetActive(true);
        }, how, price);
    }

    private void CloseAndRedraw()
    {
        onRedraw?.Invoke();
        Close();
        MusicManager.Instance?.PlayClickSound();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ResuceBirdBox>("ResuceBirdBox", LocalizationKey.CARE_RESCUE_TITLE, PanelSize, closeButton: true);
        box.closeBtn = parts.CloseButton;
        var post = GameObject.CreateUI("PostBird", parts.Body).RectTransform!;
        post.Place(new Vector2(0, 20), new Vector2(400, 400));
        box.postBird = post;
        // For a height of 1000 this is -415 + 90 = -325, and the prices sit 130 higher at -195.
        // The pay buttons, 340 wide at x = -190 and 190, leave a gap of 40 between them.
        float y = -(PanelSize.Y - 170) / 2 + 90;
        box.btnResuceByCoin = PopupLayout.BodyButton(parts, "CoinButton", LocalizationKey.CARE_RESCUE, ButtonStyle.Orange, new Vector2(-190, y), new Vector2(340, 150));
        box.btnResuceByGem = PopupLayout.BodyButton(parts, "GemButton", LocalizationKey.CARE_RESCUE, ButtonStyle.Blue, new Vector2(190, y), new Vector2(340, 150));
        box.okeBtn = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, y));
        (box.tvCoin, _) = Price(parts.Body, "Coin", GameArt.Coin(), new Vector2(-190, y + 130));
        (box.tvGem, _) = Price(parts.Body, "Gem", GameArt.Gem(), new Vector2(190, y + 130));
        var hint = PopupLayout.BodyText(parts, LocalizationKey.CARE_RESCUE_HINT, 44);
        hint.RectTransform.Place(new Vector2(0, -110), new Vector2(780, 120));
        return parts.Root;
    }

    /// <summary>
    /// Lays out one price around the given point, icon to the left and number to the right;
    /// InitState fills in the number.
    /// </summary>
    private static (Text, Image) Price(Transform parent, string name, Sprite icon, Vector2 at)
    {
        var img = UiFactory.Image(name + "Icon", parent, icon);
        img.RectTransform.Place(at + new Vector2(-70, 0), new Vector2(80, 80));
        var text = CareBoxParts.Label(parent, name + "Price", 54, at + new Vector2(40, 0), new Vector2(180, 80));
        return (text, img);
    }
}
