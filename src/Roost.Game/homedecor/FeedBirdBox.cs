/*
 * Runs one feed of a care bird, from the opening of the popup to its closing. Setup attaches the
 * calling panel and loads the bird through InitState, and SetUpBar picks which of the bird's two
 * energies the bar shows. HandleActionEat passes the feed to the bird's own record, and only its
 * success callback reaches Refill, which plays one or two CountUp animations that end in
 * EatComplete. HandleActionSkip cuts the animation short and calls EatComplete itself. The eat,
 * skip and OK buttons share one spot, so every step that shows one has to hide the others.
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
    /// <summary>The bird panel that opened the popup; it redraws when the popup closes, and its upgrade lesson follows the first feed.</summary>
    public BirdShopBox? controller;
    /// <summary>The feed lesson's hands: on the eat button, then on OK once the bird has eaten.</summary>
    public GameObject? handEat, handOk;

    private Tween? _count, _fill;
    /// <summary>
    /// End value of the count now playing, stored by CountUp so that HandleActionSkip can show it
    /// at once.
    /// </summary>
    private int _target;
    private bool _survivalView;

    static FeedBirdBox()
    {
        // A static field outlives the engine it was filled under, so a newly created engine clears
        // it and no box from the previous one stays reachable.
        Engine.Created += _ => instance = null;
    }

    public static FeedBirdBox Setup(BirdShopBox? param, int id, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<FeedBirdBox>(ResourcePath, BuildResource, b => b.Init(param));
        instance = box;
        box.controller = param;
        box.InitState(id);
        return box;
    }

    /// <summary>
    /// Wires the buttons. While the feed lesson is open, close is disabled and the hand points at
    /// eat; EatComplete or a failed feed enables close again.
    /// </summary>
    private void Init(BirdShopBox? panel)
    {
        controller = panel;
        eatBtn?.OnClick.AddListener(HandleActionEat);
        skipBtn?.OnClick.AddListener(HandleActionSkip);
        closeBtn?.OnClick.AddListener(OnClose);
        okBtn?.OnClick.AddListener(OnClose);
        if (skipBtn.IsAlive()) skipBtn.GameObject.SetActive(false);
        if (!TutorialHomeDecorController.CompleteTutFeedBird)
        {
            if (closeBtn.IsAlive()) closeBtn.Interactable = false;
            handEat = TutorialHands.Place(eatBtn?.Transform);
        }
    }

    /// <summary>
    /// Loads the bird with this id into the popup. Without a current controller birdHomeDecor stays
    /// null: the loop falls back to Normal, SetUpBar leaves the bar untouched and HandleActionEat
    /// returns early.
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

    public void SetUpBar(int id)
    {
        var bird = BirdHomeDecorController.Current?.DataBirdHomeDecor(id);
        var data = bird?.birdHomeDecorData;
        if (data is null) return;
        // Any state but Normal shows the survival energy in yellow; Normal shows the upgrade
        // energy in green.
        _survivalView = bird!.State != StateType.Normal;
        int current = _survivalView ? data.CurrentEnergySurvival : data.CurrentEnergyUp;
        int full = _survivalView ? data.BaseEnergySurvival : data.BaseEnergyUp;
        ShowBar(current, full, _survivalView ? Yellow : Green);
        if (bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(0);
        // EatComplete calls this method too, so it must hide the eat button and set its own bowl
        // after the call, not before.
        if (eatBtn.IsAlive()) eatBtn.GameObject.SetActive(true);
    }

    private void ShowBar(int current, int full, Color color)
    {
        if (tvBar.IsAlive()) tvBar.Value = current + "/" + full;
        if (fillBar.IsAlive())
        {
            fillBar.Color = color;
            // The cast avoids integer division, which would give 0 for any part-filled bar: 30 of
            // 120 gives 0.25. A full value of zero or less gives an empty bar instead of a
            // division by zero.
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
        controller?.birdShopController?.prefabBird2?.HandelActionBird(CareBirdAnimations.Idle, CareBirdAnimations.Idle);
        // State and both energies are read before the feed starts, because Refill animates from
        // the old values once the bird's data may already hold the new ones.
        var stateBefore = bird.State;
        int energyBefore = data.CurrentEnergyUp, survivalBefore = data.CurrentEnergySurvival;
        if (eatBtn.IsAlive()) eatBtn.Interactable = false;
        TutorialHands.Release(ref handEat);
        bird.HandleActionEat(() => Refill(stateBefore, energyBefore, survivalBefore), () =>
        {
            if (eatBtn.IsAlive()) eatBtn.Interactable = true;
            // A feed the cloud did not take must not leave the lesson's popup without a way out.
            if (closeBtn.IsAlive()) closeBtn.Interactable = true;
        });
    }

    private void Refill(StateType before, int energyBefore, int survivalBefore)
    {
        // The null-forgiving marks rest on the check HandleActionEat made before it started the
        // feed.
        var data = birdHomeDecor!.birdHomeDecorData!;
        birdAction?.HandelActionBirdLoop(CareBirdAnimations.Eating);
        // Made clickable again before it is hidden, so the button works the next time SetUpBar
        // shows it.
        if (eatBtn.IsAlive()) { eatBtn.Interactable = true; eatBtn.GameObject.SetActive(false); }
        if (skipBtn.IsAlive()) skipBtn.GameObject.SetActive(true);
        if (closeBtn.IsAlive()) closeBtn.GameObject.SetActive(false);
        if (before == StateType.Normal)
        {
            CountUp(energyBefore, data.BaseEnergyUp, 6.3f, 6f, Green, true, EatComplete);
            return;
        }
        // A weak or sick bird fills in two stages: survival in yellow, then upgrade energy in
        // green. The first takes 3 seconds, or 0.01 per missing point when fewer than 2 are
        // missing: with 1 missing the fill takes 0.01 seconds and the number 0.31.
        int d = data.BaseEnergySurvival - survivalBefore;
        float time = d < 2 ? 0.01f * d : 3f;
        CountUp(survivalBefore, data.BaseEnergySurvival, time + 0.3f, time, Yellow, true, () =>
        {
            if (bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(0);
            // The green bar starts empty although its number starts at energyBefore. touchBow is
            // false, so the bowl stays as just set until EatComplete.
            CountUp(energyBefore, data.BaseEnergyUp, 3.3f, 3f, Green, false, EatComplete, fromFill: 0f);
        });
    }

    /// <summary>
    /// Animates the number and the bar as two separate tweens. Both have this box as target, so
    /// KillTweens stops them together. done hangs on the fill, not on the count, which Refill makes
    /// 0.3 seconds longer.
    /// </summary>
    private void CountUp(int from, int to, float countTime, float fillTime, Color color, bool touchBow, Action done, float? fromFill = null)
    {
        _target = to;
        ShowBar(from, to, color);
        if (fillBar.IsAlive() && fromFill is { } f) fillBar.FillAmount = f;
        float n = from;
        _count = Tweens.To(() => n, v =>
        {
            n = v;
            if (tvBar.IsAlive()) tvBar.Value = (int)v + "/" + to;
        }, to, countTime).SetTarget(this).OnComplete(() =>
        {
            // The running text truncates to whole numbers, so the exact end is written once more
            // here.
            if (tvBar.IsAlive()) tvBar.Value = to + "/" + to;
        });
        // With no bar to animate, done runs at once so the feed still reaches its end.
        if (!fillBar.IsAlive()) { done(); return; }
        var bar = fillBar;
        _fill = Tweens.To(() => bar.FillAmount, v =>
        {
            bar.FillAmount = v;
            if (!touchBow) return;
            if (closeBtn.IsAlive()) closeBtn.GameObject.SetActive(false);
            // The bowl changes once the bar is half full.
            if (v >= 0.5f && bow.IsAlive()) bow.Sprite = CareBoxParts.Bowl(1);
        }, 1f, Math.Max(0.01f, fillTime)).SetTarget(this).OnComplete(done);
    }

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
        // The lesson points on at OK, which leads to the upgrade lesson.
        if (!TutorialHomeDecorController.CompleteTutFeedBird && !TutorialHands.IsShown(handOk))
        {
            TutorialHands.Release(ref handOk);
            handOk = TutorialHands.Place(okBtn?.Transform);
        }
    }

    /// <summary>The refill at once: its end shown, the eat complete, the bird's energy on the bar.</summary>
    public void HandleActionSkip()
    {
        // The tweens go first; a fill left running would call its own completion later, on top of
        // the EatComplete below.
        this.KillTweens();
        if (tvBar.IsAlive()) tvBar.Value = _target + "/" + _target;
        EatComplete();
        // EatComplete has just written the text for the bar SetUpBar chose; this replaces it with
        // the upgrade energy in either case.
        if (birdHomeDecor?.birdHomeDecorData is { } data && tvBar.IsAlive()) tvBar.Value = data.CurrentEnergyUp + "/" + data.BaseEnergyUp;
        controller?.birdShopController?.prefabBird2?.HandelActionBird(CareBirdAnimations.Idle, CareBirdAnimations.Idle);
    }

    /// <summary>
    /// Close or OK: the panel redraws, the feed lesson is done, and the first time the panel's upgrade lesson
    /// begins, with the help on its first page.
    /// </summary>
    public void OnClose()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialHands.Release(ref handEat);
        TutorialHands.Release(ref handOk);
        // Any close ends the feed lesson, including one after a feed that was not stored.
        if (!TutorialHomeDecorController.CompleteTutFeedBird) TutorialHomeDecorController.CompleteTutFeedBird = true;
        Close();
        controller?.Redraw();
        if (!TutorialHomeDecorController.CompleteTutUpdateBird && controller.IsAlive() && TutorialHomeDecorController.StepFeedBirdDone)
            controller.birdFeatureController?.BeginUpdateLesson();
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
        fill.Type = ImageType.Filled;
        fill.RectTransform.Stretch(10, 10, 10, 10);
        box.fillBar = fill;
        box.tvBar = CareBoxParts.Label(frame.Transform, "BarText", 40, Vector2.Zero, new Vector2(600, 60));

        var bowl = UiFactory.Image("Bow", body, CareBoxParts.Bowl(0));
        bowl.RectTransform.Place(new Vector2(0, -200), new Vector2(192, 160));
        box.bow = bowl;

        // With a panel height of 1100 this gives -(1100 - 170) / 2 + 85 = -380, the one height
        // used by all three buttons.
        float y = -(PanelSize.Y - 170) / 2 + 85;
        box.eatBtn = PopupLayout.BodyButton(parts, "EatButton", LocalizationKey.CARE_FEED, ButtonStyle.Green, new Vector2(0, y));
        box.skipBtn = PopupLayout.BodyButton(parts, "SkipButton", LocalizationKey.CARE_SKIP, ButtonStyle.Blue, new Vector2(0, y));
        box.okBtn = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, y));
        return parts.Root;
    }

    /// <summary>
    /// Plain white, so the bar's colour is decided by ShowBar alone.
    /// </summary>
    internal static Sprite Texture2DWhite() => new(Texture2D.White, pivot: new Vector2(0.5f, 0.5f));
}
