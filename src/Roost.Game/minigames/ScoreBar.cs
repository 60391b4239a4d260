using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>What the ladder's bar, claim panel and strip need of the event popup that holds them.</summary>
public interface IEventLadderHost
{
    GiftMiniGame giftMiniGame { get; }
    EventRegister? Register { get; }
    EventGameInfo Info { get; }
    /// <summary>The claim button's picture while the gift cannot be claimed, and once it can.</summary>
    Sprite sliverThumnails { get; }
    Sprite yellowThumnails { get; }
    /// <summary>Called after a claim, once the bar has been refreshed.</summary>
    void OnLadderClaimed();
}

/// <summary>The pictures of the ladder's gifts.</summary>
public static class MiniGameArt
{
    /// <summary>The gift catalog's icon of a kind, or the game's own icon of the kind when the catalog has none.</summary>
    public static Sprite IconOf(GiftType type) =>
        QuestArt.RewardIcon(type, GameController.Instance?.dataContain?.giftDatabase) ?? GameArt.Star();

    /// <summary>
    /// The look of a gift shown by two replacement rewards: the background, no main icon, and the two rewards' icons
    /// with their amounts.
    /// </summary>
    public static void ShowTwoRewards(Image? background, Image? icon, (Image? Image, Text? Amount) first, (Image? Image, Text? Amount) second,
        Sprite? firstSprite, Sprite? secondSprite, Sprite? backgroundSprite, int firstAmount, int secondAmount)
    {
        background?.GameObject.SetActive(true);
        icon?.GameObject.SetActive(false);
        foreach (var (image, amount, sprite, n) in new[] { (first.Image, first.Amount, firstSprite, firstAmount), (second.Image, second.Amount, secondSprite, secondAmount) })
        {
            if (image.IsAlive())
            {
                image.GameObject.SetActive(true);
                image.Sprite = sprite;
            }
            if (amount.IsAlive()) amount.Value = n.ToString(CultureInfo.CurrentCulture);
        }
        if (background.IsAlive() && backgroundSprite is not null) background.Sprite = backgroundSprite;
    }

    public static readonly Color Grey = new(0.4627451f, 0.4627451f, 0.4627451f, 1f);
}

/// <summary>
/// The ladder's score bar in the event popup: points toward the current gift, the claim panel with its button
/// (silver while the points fall short, gold and pulsing once they suffice) and the strip of ladder cells.
/// </summary>
public class ScoreBar : Component
{
    public Image? progessBar;
    public Text? tvPoint;
    public IEventLadderHost? controler;
    public DataGiftMiniGame? currentGirt;
    public int temp;
    public bool firtGift;
    public ClaimGiftMiniGame? claimGiftMiniGame;
    public DecorProgess? decorProgess;
    public readonly List<GiftRewardShow> lsRewardShow = new();
    public Action? actionCallBack;
    public GameObject? completeV;
    public GameObject? completeFeather;

    public void Init(IEventLadderHost host)
    {
        controler = host;
        claimGiftMiniGame?.Init(host);
        if (claimGiftMiniGame is not null) claimGiftMiniGame.bar = this;
        decorProgess?.Init(host);
    }

    /// <summary>Rebuilds bar, claim panel and strip from the stored event state.</summary>
    public void InitState()
    {
        claimGiftMiniGame?.Hand?.SetActive(false);
        if (EventRegister.LadderComplete)
        {
            SetStateComplete();
            decorProgess?.Complete();
            return;
        }
        SetStatusScoreBar();
        if (currentGirt is not null) decorProgess?.IniState(currentGirt);
    }

    public void SetStatusScoreBar()
    {
        completeV?.SetActive(false);
        completeFeather?.SetActive(true);
        lsRewardShow.Clear();
        actionCallBack = null;
        var host = controler;
        var register = host?.Register;
        if (host is null || register is null) return;
        var ids = register.LadderIds;
        firtGift = ids.Count == 0;
        temp = firtGift ? 0 : ids[^1];
        currentGirt = host.giftMiniGame.GetGift(register.GetRewardMiniGameOfPlay(temp)) ?? host.giftMiniGame.GetGift(0);
        var gift = currentGirt;
        if (gift is null)
        {
            if (tvPoint.IsAlive()) tvPoint.Value = "0/0";
            return;
        }
        int points = EventRegister.Points;
        if (tvPoint.IsAlive()) tvPoint.Value = points.ToString(CultureInfo.CurrentCulture) + "/" + gift.point.ToString(CultureInfo.CurrentCulture);
        if (progessBar.IsAlive())
        {
            progessBar.KillTweens();
            progessBar.TweenFill(RewardLadder.Fill(points, gift), 0.5f).SetUnscaled().SetTarget(progessBar);
        }
        var info = host.Info;
        var rewards = RewardLadder.RewardsOf(gift, info);
        foreach (var reward in rewards)
            lsRewardShow.Add(new GiftRewardShow { type = reward.giftType, amountSingle = reward.amount, icon = MiniGameArt.IconOf(reward.giftType) });
        actionCallBack = () => RewardLadder.Claim(host.giftMiniGame, register);

        var panel = claimGiftMiniGame;
        var type = gift.reward.giftType;
        bool special = info.IsSpecialPrize(type);
        bool owned = special && info.OwnsPrize(type);
        if (panel is not null)
        {
            if (!special)
                panel.SetUp(MiniGameArt.IconOf(type), gift.thumnail, gift.reward.amount.ToString(CultureInfo.CurrentCulture));
            else if (owned && type == info.SkinPrize && rewards.Count >= 2)
                panel.SetUpExtra(MiniGameArt.IconOf(rewards[0].giftType), MiniGameArt.IconOf(rewards[1].giftType), gift.thumnail, rewards[0].amount, rewards[1].amount);
            else if (owned && rewards.Count >= 1)
                panel.SetUp(MiniGameArt.IconOf(rewards[0].giftType), gift.thumnail, rewards[0].amount.ToString(CultureInfo.CurrentCulture));
            else
                panel.SetUp(MiniGameArt.IconOf(type), gift.thumnail, Localization.Get(info.ClaimTextKey(type)));
        }

        var button = panel?.buttonClaim;
        if (!RewardLadder.CanClaim(points, gift))
        {
            if (button.IsAlive())
            {
                SetButtonPicture(button, host.sliverThumnails);
                button.OnClick.RemoveAllListeners();
                panel!.StopPulse();
            }
            return;
        }
        panel?.Hand?.SetActive(firtGift);
        if (button.IsAlive())
        {
            SetButtonPicture(button, host.yellowThumnails);
            button.OnClick.RemoveAllListeners();
            panel!.StartPulse();
            panel.HandleActionClaimReward(OnClaim);
        }
    }

    private static void SetButtonPicture(Button button, Sprite sprite)
    {
        button.GameObject.SetActive(true);
        if (button.TargetGraphic is Image image) image.Sprite = sprite;
    }

    /// <summary>A tap on the gold claim button: the reward popup, the claim itself, then the refreshed bar.</summary>
    public void OnClaim()
    {
        MusicManager.Instance?.PlayClickSound();
        var gift = currentGirt;
        var claim = actionCallBack;
        if (gift is null || claim is null) return;
        if (EventRegister.Points < gift.point) return;
        var show = lsRewardShow.ToList();
        try
        {
            RewardIAPBox.Setup2(false, false).Show(show, null, 0);
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning("Reward popup could not open: " + ex.Message);
        }
        actionCallBack = null;
        claim();
        if (progessBar.IsAlive() && !EventRegister.LadderComplete) progessBar.FillAmount = RewardLadder.Fill(EventRegister.Points, gift);
        InitState();
        var play = GamePlayController.Instance;
        play?.skinController?.ReloadSkins();
        if (play?.gameScene is { } scene)
        {
            scene.UpdateNumAddBranch();
            scene.UpdateNumReturn();
            scene.UpdateNumRemoveExtral();
        }
        controler?.OnLadderClaimed();
    }

    /// <summary>The finished ladder: full bar, "Complete", the prize bird's picture and no button.</summary>
    public void SetStateComplete()
    {
        completeV?.SetActive(true);
        completeFeather?.SetActive(false);
        var host = controler;
        if (host is not null && claimGiftMiniGame is { } panel)
        {
            panel.SetUp(MiniGameArt.IconOf(host.Info.SkinPrize), host.giftMiniGame.GetGift(9)?.thumnail, Localization.Get(host.Info.CompletedKey));
            panel.SetUpComplete();
        }
        if (tvPoint.IsAlive()) tvPoint.Value = Localization.Get(LocalizationKey.LADDER_COMPLETE);
        if (progessBar.IsAlive())
        {
            progessBar.KillTweens();
            progessBar.FillAmount = 1f;
        }
    }
}

/// <summary>The triple-match event's score bar.</summary>
public sealed class ScoreBarTripleBird : ScoreBar;

/// <summary>The claim panel of the score bar: the current gift's picture and amount (or label) and the claim button.</summary>
public class ClaimGiftMiniGame : Component
{
    public Image? thumnail;
    public Image? bgThumnail;
    public Button? buttonClaim;
    public Image? extraImage1, extraImage2;
    public Text? tvNumb, tvNumb1, tvNumb2;
    public Text? newText;
    public GameObject? Hand;
    public IEventLadderHost? controller;
    /// <summary>The bar this panel belongs to; its current gift decides the icon's scale.</summary>
    public ScoreBar? bar;

    public void Init(IEventLadderHost host) => controller = host;

    public void SetUp(Sprite? paramThumnail, Sprite? paramBg, string numb)
    {
        bgThumnail?.GameObject.SetActive(true);
        buttonClaim?.GameObject.SetActive(true);
        thumnail?.GameObject.SetActive(true);
        extraImage1?.GameObject.SetActive(false);
        extraImage2?.GameObject.SetActive(false);
        if (thumnail.IsAlive()) thumnail.Sprite = paramThumnail;
        if (bgThumnail.IsAlive() && paramBg is not null) bgThumnail.Sprite = paramBg;
        var info = controller?.Info;
        var current = CurrentType();
        float scale = info is not null && current is { } t && (t == info.BranchPrize || t == info.ThemePrize) ? 1.5f : 1f;
        if (thumnail.IsAlive()) thumnail.Transform.LocalScale = new Vector3(scale, scale, 1);
        if (tvNumb.IsAlive()) tvNumb.Value = "";
        if (newText.IsAlive()) newText.Value = numb;
    }

    private GiftType? CurrentType() => bar?.currentGirt?.reward.giftType;

    public void SetUpExtra(Sprite? paramThumnail_1, Sprite? paramThumnail_2, Sprite? paramBg, int num1, int num2)
    {
        buttonClaim?.GameObject.SetActive(true);
        MiniGameArt.ShowTwoRewards(bgThumnail, thumnail, (extraImage1, tvNumb1), (extraImage2, tvNumb2), paramThumnail_1, paramThumnail_2, paramBg, num1, num2);
        if (newText.IsAlive()) newText.Value = "";
    }

    public void SetUpComplete()
    {
        buttonClaim?.OnClick.RemoveAllListeners();
        StopPulse();
        extraImage1?.GameObject.SetActive(false);
        extraImage2?.GameObject.SetActive(false);
        buttonClaim?.GameObject.SetActive(false);
        if (tvNumb.IsAlive()) tvNumb.Value = "";
        if (tvNumb1.IsAlive()) tvNumb1.Value = "";
        if (tvNumb2.IsAlive()) tvNumb2.Value = "";
    }

    /// <summary>Replaces the claim button's handlers with one that runs <paramref name="action"/>.</summary>
    public void HandleActionClaimReward(Action action)
    {
        if (!buttonClaim.IsAlive()) return;
        buttonClaim.OnClick.RemoveAllListeners();
        buttonClaim.OnClick.AddListener(action);
    }

    /// <summary>The claim button's pulse (<see cref="ScaleInOutButton"/>); it runs exactly while the gift can be claimed.</summary>
    private ScaleInOutButton? Pulse => buttonClaim.IsAlive() ? buttonClaim.GameObject.GetComponent<ScaleInOutButton>() : null;

    /// <summary>Whether the claim button pulses.</summary>
    public bool IsPulsing => Pulse?.IsPulsing ?? false;

    public void StartPulse() => Pulse?.ScaleInOut();

    public void StopPulse() => Pulse?.StopScaleInOut();
}

/// <summary>The triple-match event's claim panel.</summary>
public sealed class ClaimGiftMiniGameTripleBird : ClaimGiftMiniGame;
