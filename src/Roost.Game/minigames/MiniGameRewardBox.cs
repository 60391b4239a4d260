/*
 * Shows the score of a finished event round and closes on one accepted tap of the collect button.
 * Setup in each sealed class calls Open, which gets the box from SetupBox, binds it to the current
 * round with Init and then loads the score with IniteState. The tap handler reads back the score
 * and round stored there, and OnDisable tells the same round to redraw its score bar. The two
 * sealed classes differ only in their path and EventGameInfo, which picks the feather icon.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// The popup at the end of an event round: the feathers the round earned. It grants nothing (the round has already
/// added them to the event points); its collect button plays the rising label once, hides the in-board hint and asks
/// for an interstitial; when it hides, the round's score bar catches up. Open it with the twin of the game:
/// <c>RewardTripleBirdMNBox.Setup(round, points).Show()</c> or <c>RewardConnectBirdMNBox.Setup(round, points).Show()</c>.
/// </summary>
public abstract class MiniGameRewardBox : BaseBox
{
    public const string ClosePlacement = "Video_Close_Reward_Minigame";

    public Text? tvQuality;
    /// <summary>
    /// The score as a number, kept beside its text because the collect button needs it for the
    /// rising label.
    /// </summary>
    public int numb;
    public Button? btnClose;
    public Image? feather;
    public IMiniGameRound? controller;
    /// <summary>
    /// True from the first accepted tap until the next IniteState; it keeps a double tap from
    /// spawning a second label or asking for a second interstitial.
    /// </summary>
    public bool wasClose;

    /// <summary>
    /// Open calls this directly each time, not as a SetupBox callback, so the box follows the
    /// newest round. The old listener has to be cleared first, or a reused box would collect one
    /// more handler per opening.
    /// </summary>
    public void Init(IMiniGameRound round)
    {
        controller = round;
        btnClose?.OnClick.RemoveAllListeners();
        btnClose?.OnClick.AddListener(HandeCloseButton);
    }

    public void IniteState(int score)
    {
        if (tvQuality.IsAlive()) tvQuality.Value = score.ToString(CultureInfo.CurrentCulture);
        wasClose = false;
        numb = score;
        if (feather.IsAlive())
        {
            // The pulse below loops without end, so an earlier one is killed and the scale put
            // back to 1 before a new one starts. Otherwise a second tween could run beside it, or
            // begin from a scale caught mid-pulse. It swings between 1 and 1.12, taking 0.6 s each
            // way.
            feather.Transform.KillTweens();
            feather.Transform.LocalScale = Vector3.One;
            feather.Transform.TweenScale(1.12f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    public void HandeCloseButton()
    {
        if (wasClose) return;
        // The round decides which feather flies up; the triple-match info stands in only when no
        // round is set.
        var info = controller?.Info ?? EventGameInfo.Triple;
        // A round that earned 0 closes without a rising label.
        if (numb > 0 && btnClose.IsAlive())
            GameController.Instance?.moneyEffectController?.SpawnEffect_FlyUp(btnClose.Transform, info.PointGift, numb, Color.White, true);
        if (controller is not null)
        {
            // Puts the tutorial step back to the value it has before play is pressed.
            controller.coolSteptTut = 0;
            controller.HideTutorialHint();
        }
        Close();
        wasClose = true;
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.admobAds?.ShowInterstitial(false, ClosePlacement);
    }

    /// <summary>
    /// Tied to hiding and not to the tap, so the score bar is refreshed whichever way the popup
    /// goes away.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        controller?.RefreshScoreBar();
    }

    protected static T Open<T>(string path, EventGameInfo info, IMiniGameRound round, int score) where T : MiniGameRewardBox, new()
    {
        var box = SetupBox<T>(path, () => Build<T>(info));
        // Init comes before IniteState so that the round and the score always belong together by
        // the time the button can be tapped.
        box.Init(round);
        box.IniteState(score);
        return box;
    }

    private static GameObject Build<T>(EventGameInfo info) where T : MiniGameRewardBox, new()
    {
        var (box, parts) = PopupLayout.Create<T>(typeof(T).Name, LocalizationKey.MINIGAME_ROUND_OVER, new Vector2(820, 860), closeButton: false);
        var body = parts.Body;
        var glow = UiFactory.Image("Glow", body, Progression.RewardArt.Glow(), Color.Hex("#FFE27A"));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0, 150), new Vector2(440, 440));
        glow.GameObject.AddComponent<Shop.Spin>();
        var feather = UiFactory.Image("Feather", body, MiniGameArt.IconOf(info.PointGift));
        feather.RaycastTarget = false;
        feather.RectTransform.Place(new Vector2(0, 150), new Vector2(230, 230));
        box.feather = feather;
        var earned = UiFactory.Label("Earned", body, Localization.Get(LocalizationKey.MINIGAME_FEATHERS_EARNED), 44, PopupLayout.BodyTextColor);
        earned.GameObject.AddComponent<UILocalize>().key = LocalizationKey.MINIGAME_FEATHERS_EARNED;
        earned.RectTransform.Place(new Vector2(0, -40), new Vector2(700, 70));
        // The number in a warm dark orange with a white rim: it reads on the cream panel.
        var amount = UiFactory.Caption("Quality", body, "0", 96, 40, wrap: false);
        amount.Color = Color.Hex("#C25A12");
        amount.OutlineColor = Color.White;
        amount.OutlineWidth = 5;
        amount.RectTransform.Place(new Vector2(0, -140), new Vector2(500, 120));
        // The "0" drawn here is only a placeholder; IniteState writes the real score through this
        // field.
        box.tvQuality = amount;
        // The collect button doubles as the close button: Init attaches HandeCloseButton to it,
        // and the layout is asked for no other.
        box.btnClose = PopupLayout.StyledButton(body, "BtnCollect", LocalizationKey.MINIGAME_COLLECT, ButtonStyle.Green, new Vector2(0, -290), new Vector2(420, 140));
        return parts.Root;
    }
}

/// <summary>The connect-pairs round's end popup.</summary>
public sealed class RewardConnectBirdMNBox : MiniGameRewardBox
{
    public static RewardConnectBirdMNBox? instance;
    static RewardConnectBirdMNBox() => Engine.Created += _ => instance = null;

    public static RewardConnectBirdMNBox Setup(IMiniGameRound round, int score) =>
        instance = Open<RewardConnectBirdMNBox>(PathModels.REWARD_CONNECT_BIRD_MN_BOX, EventGameInfo.Connect, round, score);
}

/// <summary>The triple-match round's end popup.</summary>
public sealed class RewardTripleBirdMNBox : MiniGameRewardBox
{
    public static RewardTripleBirdMNBox? instance;
    /// <summary>
    /// Clears the reference when a new engine is created, so it does not outlive the engine its
    /// popup belonged to.
    /// </summary>
    static RewardTripleBirdMNBox() => Engine.Created += _ => instance = null;

    public static RewardTripleBirdMNBox Setup(IMiniGameRound round, int score) =>
        instance = Open<RewardTripleBirdMNBox>(PathModels.REWARD_TRIPLE_BIRD_MN_BOX, EventGameInfo.Triple, round, score);
}
