using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The rating prompt that opens after some won levels in place of the win popup. Because it takes the win
/// popup's place it adds the level's IQ points and pays the campaign reward that is due (only online and
/// logged in; otherwise the next win pays it). Five stars switch the prompt off for good and ask for the
/// in-app review when that is switched on remotely (it shows nothing here), else open the store page; one
/// to four stars thank the player; either way the prompt closes and the level's close action (set by the
/// win routine) leads on to the next level.
/// </summary>
public sealed class DialogueRate : BaseBox
{
    /// <summary>Remote switch: ask for the in-app review instead of opening the store page.</summary>
    public const string ReviewInAppKey = "on_review_inapp_rate";

    public const int StarCount = 5;

    /// <summary>The prompt of the current scene, or null.</summary>
    public static DialogueRate? instance;

    /// <summary>The in-app review of the prompt's layout.</summary>
    public ReviewInAppController? reviewInAppController;

    public Button? btnClose;
    public Button? btnConfirm;

    /// <summary>Index 0 the unlit star, index 1 the lit one.</summary>
    public List<Sprite> lstSprStar = new();

    public List<Button> lstBtnStar = new();
    public List<Image> lstImgStar = new();

    /// <summary>Stars chosen, 0 when none.</summary>
    public int countStar;

    /// <summary>What the prompt paid when it opened, or null (nothing due, or offline).</summary>
    public RewardInCampain? Paid { get; private set; }

    /// <summary>The IQ points added when it opened.</summary>
    public int IqPointsAdded { get; private set; }

    private static readonly Vector2 PanelSize = new(920, 980);
    private const float StarSize = 150f, StarGap = 158f;

    static DialogueRate()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The prompt of this scene, made from "UI/Popups/RateGameBox" (and wired) on first use, opened.</summary>
    public static DialogueRate Setup()
    {
        var box = SetupBox<DialogueRate>(PathModels.RATE_GAME_BOX, BuildResource, b => b.Init());
        instance = box;
        if (!box.IsDestroyed && !box.GameObject.IsDestroyed) box.GameObject.SetActive(true);
        return box;
    }

    /// <summary>Once per prompt (one per level scene): the buttons, the IQ points and, online, the reward.</summary>
    public void Init()
    {
        if (btnConfirm.IsAlive())
        {
            btnConfirm.OnClick.RemoveAllListeners();
            btnConfirm.OnClick.AddListener(RateAction);
        }
        if (btnClose.IsAlive())
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(CloseAction);
        }

        IqPointsAdded = GamePlayController.Instance?.iqScoreController?.score ?? 0;
        UseProfile.IQScore = Counters.Add(UseProfile.IQScore, IqPointsAdded);

        if (NetworkReachability.IsReachable && LoginController.IsConnected) HandelShowReward();
        else Log.Info("Rate prompt: offline or not logged in; the level reward waits for the next win");
    }

    /// <summary>Pays the campaign reward that is due (the same payment as the win popup's, without its labels).</summary>
    public void HandelShowReward()
    {
        try { Paid = CampaignReward.PayForWin(); }
        catch (Exception ex) { Log.Exception(ex, "Rate prompt: paying the level reward failed"); }
    }

    /// <summary>Every star unlit and none chosen.</summary>
    public void InitState()
    {
        countStar = 0;
        for (int i = 0; i < lstImgStar.Count; i++) SetStar(i, false, false);
    }

    /// <summary>A star button (1 to 5): stars 1 to <paramref name="index"/> light up, one after the other.</summary>
    public void ClickStar(int index)
    {
        int chosen = Math.Clamp(index, 0, lstImgStar.Count);
        if (chosen != index) Log.Warning($"Rate prompt: star {index} does not exist; taking {chosen}");
        int before = countStar;
        countStar = chosen;
        for (int i = 0; i < lstImgStar.Count; i++) SetStar(i, false, false);
        for (int i = 0; i < chosen; i++)
        {
            // Newly lit stars pop in turn; choosing fewer pops the last one that stays lit.
            bool newly = i >= before;
            bool pop = newly || i == chosen - 1;
            SetStar(i, true, pop, newly ? (i - before) * 0.06f : 0);
        }
    }

    private void SetStar(int i, bool lit, bool pop, float delay = 0)
    {
        if (i >= lstImgStar.Count || !lstImgStar[i].IsAlive()) return;
        var img = lstImgStar[i];
        if (lstSprStar.Count > (lit ? 1 : 0)) img.Sprite = lstSprStar[lit ? 1 : 0];
        var t = img.Transform;
        if (!pop)
        {
            if (!lit)
            {
                t.KillTweens();
                t.LocalScale = Vector3.One;
            }
            return;
        }
        t.KillTweens();
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(delay).SetUnscaled().SetTarget(t);
    }

    /// <summary>
    /// The Confirm button. No star: nothing (the prompt stays). Five stars: the prompt never opens again, and the
    /// in-app review is asked for (with the remote switch on) or the store page opens. One to four: a thank-you
    /// rises from the button. Then the prompt closes.
    /// </summary>
    public void RateAction()
    {
        MusicManager.Instance?.PlayClickSound();
        if (countStar <= 0) return;
        if (countStar >= StarCount)
        {
            UseProfile.CanShowRate = false;
            try
            {
                var from = btnConfirm?.Transform;
                if (RemoteConfigController.GetBoolConfig(ReviewInAppKey, false) && InAppReviewAvailable && reviewInAppController.IsAlive())
                    reviewInAppController.ShowReview(() => OpenStorePage(from));
                else OpenStorePage(from);
            }
            catch (Exception ex)
            {
                Log.Warning("Rate prompt: opening the store page failed: " + ex.Message);
            }
        }
        else
        {
            ShowTextThankRate();
        }
        CloseAction();
    }

    /// <summary>
    /// Whether the device can show the in-app review: an Android device from API level 21 on; the desktop's
    /// review hook is always there.
    /// </summary>
    public static bool InAppReviewAvailable => !OperatingSystem.IsAndroid() || Context.GetSDKLevel() > 20;

    /// <summary>
    /// Opens the game's store page, when it is a secure web address; when no browser takes it, a notice says
    /// so from <paramref name="from"/> (or mid-screen once that is gone).
    /// </summary>
    public static void OpenStorePage(Transform? from = null)
    {
        const string link = Config.OPEN_LINK_RATE;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Rate prompt: the store link '{link}' is not a secure web address; not opened");
            return;
        }
        WebLink.Open(uri.AbsoluteUri, from);
    }

    /// <summary>"Thank you for the review!" rising from the Confirm button.</summary>
    public void ShowTextThankRate()
    {
        var text = Localization.Get(LocalizationKey.THANK_FOR_REVIEW);
        var fx = GameController.Instance?.moneyEffectController;
        if (!fx.IsAlive() || !btnConfirm.IsAlive())
        {
            Log.Info("Rate prompt: " + text);
            return;
        }
        fx.SpawnEffectText_FlyUp(btnConfirm.Transform, text, Color.White, true);
    }

    /// <summary>The Close button: a click, and the prompt closes (its close action leads on).</summary>
    public void CloseAction()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The layout of "UI/Popups/RateGameBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("RateGameBox", LocalizationKey.RATE_TITLE, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<DialogueRate>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.btnClose = parts.CloseButton;
        box.reviewInAppController = parts.Root.AddComponent<ReviewInAppController>();

        var bird = UiFactory.Image("Bird", parts.Body, GameArt.Bird(3, BirdFrame.Happy));
        bird.RaycastTarget = false;
        bird.PreserveAspect = true;
        bird.RectTransform.Place(new Vector2(0, 250), new Vector2(250, 250));

        var message = UiFactory.Label("Message", parts.Body, Localization.Get(LocalizationKey.RATE_MESSAGE), 50, PopupLayout.BodyTextColor);
        message.Font = GameFonts.Bold;
        message.BestFit = true;
        message.MinSize = 28;
        message.RectTransform.Place(new Vector2(0, 50), new Vector2(PanelSize.X - 140, 150));
        message.GameObject.AddComponent<UILocalize>().key = LocalizationKey.RATE_MESSAGE;

        box.lstSprStar.Add(RewardArt.EmptyStar());
        box.lstSprStar.Add(GameArt.Star());
        var row = GameObject.CreateUI("Stars", parts.Body).RectTransform!;
        row.Place(new Vector2(0, -120), new Vector2(StarGap * StarCount, StarSize));
        for (int i = 0; i < StarCount; i++)
        {
            int index = i + 1;
            var img = UiFactory.Image("Star" + index, row, box.lstSprStar[0]);
            img.PreserveAspect = true;
            img.RectTransform.Place(new Vector2((i - (StarCount - 1) / 2f) * StarGap, 0), new Vector2(StarSize, StarSize));
            var button = img.GameObject.AddComponent<Button>();
            button.Transition = SelectableTransition.None;
            button.TargetGraphic = img;
            button.OnClick.AddListener(() => box.ClickStar(index));
            box.lstBtnStar.Add(button);
            box.lstImgStar.Add(img);
        }

        float buttonY = -(PanelSize.Y - 170) / 2 + 80;
        box.btnConfirm = PopupLayout.BodyButton(parts, "ConfirmButton", LocalizationKey.RATE_BUTTON, ButtonStyle.Green, new Vector2(0, buttonY), new Vector2(380, 140));
        return parts.Root;
    }
}
