using System.Globalization;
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
/// One group of the room's interface that watch mode fades: its images, its text (optional) and the time it takes.
/// The record marked <see cref="lastItem"/> gives the watch button back once its text has faded.
/// </summary>
public sealed class ImageFade
{
    public List<Graphic> objectFade = new();
    public Text? tvFade;
    public float timeMove = 0.25f;
    public bool lastItem;
    public Color tmpColor = Color.White;
}

/// <summary>
/// The room's interface: the coin, gem and happy-score counters, the buttons to the shops, the ranking, the bird
/// care and the help, a watch mode that fades the interface away, and the way back to the level.
/// </summary>
public sealed class GameDecorSence : Component
{
    public Button? rankBtn, shopBtn, birdCareBtn, moreCoinBtn, moreGemBtn, watchUIBtn, watchUIBigBtn, tutBtn, backBtn, cheatCoinBtn, cheatPieceBtn;
    public Text? coinTxt, gemTxt, scoreHappyTxt;
    public NotificationUI? notiBirdShopBtn;
    public RectTransform? scoreHappyIcon;
    /// <summary>What watch mode fades, record by record; the record marked last gives the watch button back.</summary>
    public List<ImageFade> lsImageFade = new();
    /// <summary>The player's avatar on the card at the top (it fades with the interface).</summary>
    public Image? rawImageAvt;
    public Online.LableInfo? playerCard;
    /// <summary>The medals of the ranking rows.</summary>
    public Sprite? goldMedal, sliverMedal, goldMedalIcon, sliverMedalIcon;
    public bool wasWatchingUI, canClickWatchUIBtn;
    private bool _warningHidden;
    /// <summary>The buttons the room's lesson locks, the decor images whose touch it switches off, its hand on the ranking.</summary>
    public List<Button> lsBtnTut = new();
    public List<Image> lsDecorFree = new();
    public GameObject? handTutRank;
    public int tempCoin, tempScoreHappy;
    public const float FadeTime = 0.25f;

    private Tween? _coinTween, _happyTween;
    private Action<object?>? _onCoin, _onGem, _onHappy;

    public void Init()
    {
        wasWatchingUI = false;
        canClickWatchUIBtn = true;
        rankBtn?.OnClick.AddListener(HandleClickRank);
        shopBtn?.OnClick.AddListener(HandleClickShop);
        birdCareBtn?.OnClick.AddListener(HandleClickBirdCare);
        moreCoinBtn?.OnClick.AddListener(HandlePointerUpCoin);
        moreGemBtn?.OnClick.AddListener(HandlePointerUpGem);
        tutBtn?.OnClick.AddListener(OnClickTut);
        watchUIBtn?.OnClick.AddListener(HandleOnClickBtnWatchUI);
        watchUIBigBtn?.OnClick.AddListener(HandleOnClickBtnWatchUI);
        backBtn?.OnClick.AddListener(HandleClickBack);
        cheatCoinBtn?.OnClick.AddListener(HandleClickCheat);
        cheatPieceBtn?.OnClick.AddListener(OnClickCheatPiece);
        if (watchUIBigBtn.IsAlive()) watchUIBigBtn.GameObject.SetActive(false);
        _onCoin = payload =>
        {
            if (payload is int previous) tempCoin = previous;
            DOCoin();
        };
        _onGem = _ => UpdateGem();
        _onHappy = payload =>
        {
            if (payload is int value) tempScoreHappy = value;
            DOScoreHappy();
        };
        EventDispatcher.RegisterListener(EventID.CHANGE_COIN, _onCoin);
        EventDispatcher.RegisterListener(EventID.CHANGE_GEM, _onGem);
        EventDispatcher.RegisterListener(EventID.CHANGE_SCORE_HAPPY, _onHappy);
    }

    public void InitState()
    {
        DOCoin();
        UpdateGem();
        UpdateScoreHappy();
        CheckShowNotification();
    }

    public void CheckShowNotification() => notiBirdShopBtn?.SetWarning(GameController.Instance?.isNotificationUI ?? BirdHomeDecorController.isNotificationUI);

    public void UpdateCoin() => DOCoin();
    public void UpdateGem()
    {
        if (gemTxt.IsAlive()) gemTxt.Value = UseProfile.Gem.ToString("#,0", CultureInfo.CurrentCulture);
    }

    public void UpdateScoreHappy()
    {
        tempScoreHappy = UseProfile.BirdHappyScore;
        if (scoreHappyTxt.IsAlive()) scoreHappyTxt.Value = tempScoreHappy.ToString("#,0", CultureInfo.CurrentCulture);
    }

    /// <summary>The coin label counts from its running value to the profile's over one second.</summary>
    public void DOCoin()
    {
        _coinTween?.Kill();
        int target = UseProfile.Coin;
        _coinTween = CountLabel(coinTxt, tempCoin, target).OnComplete(() => tempCoin = target);
    }

    public void DOScoreHappy()
    {
        _happyTween?.Kill();
        int target = UseProfile.BirdHappyScore;
        _happyTween = CountLabel(scoreHappyTxt, tempScoreHappy, target).OnComplete(() => tempScoreHappy = target);
    }

    /// <summary>A label counting from one number to another over one second.</summary>
    private static Tween CountLabel(Text? label, int from, int target)
    {
        float v = from;
        return Tweens.To(() => v, x =>
        {
            v = x;
            if (label.IsAlive()) label.Value = ((int)MathF.Round(x)).ToString("#,0", CultureInfo.CurrentCulture);
        }, target, 1f).SetUnscaled();
    }

    protected override void OnDisable()
    {
        _coinTween?.Kill();
        _happyTween?.Kill();
        if (!EventDispatcher.HasInstance) return;
        if (_onCoin is not null) EventDispatcher.RemoveListener(EventID.CHANGE_COIN, _onCoin);
        if (_onGem is not null) EventDispatcher.RemoveListener(EventID.CHANGE_GEM, _onGem);
        if (_onHappy is not null) EventDispatcher.RemoveListener(EventID.CHANGE_SCORE_HAPPY, _onHappy);
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The ranking; on its first opening the help's second page explains it over the list.</summary>
    public void HandleClickRank()
    {
        MusicManager.Instance?.PlayClickSound();
        bool lesson = !TutorialHomeDecorController.CompleteTutRankHappyScore;
        if (lesson) TutorialHands.Hide(handTutRank);
        LeaderBoardHappyScoreBox.Setup().Show();
        if (lesson) TutorialHomeDecorBox.Setup(1).Show();
    }

    public void HandleClickShop()
    {
        MusicManager.Instance?.PlayClickSound();
        DecorShopBox.Setup(DecorType.Wall, false).Show();
    }

    public void HandleClickBirdCare()
    {
        MusicManager.Instance?.PlayClickSound();
        BirdShopBox.Setup(this, 0).Show();
    }

    public void HandlePointerUpCoin()
    {
        MusicManager.Instance?.PlayClickSound();
        CurrencyShopBox.Setup(CurrencyType.Coin).Show();
    }

    public void HandlePointerUpGem()
    {
        MusicManager.Instance?.PlayClickSound();
        CurrencyShopBox.Setup(CurrencyType.Gem).Show();
    }

    /// <summary>The gem tab of the currency shop, without a sound (no button of the room is wired to it).</summary>
    public void OnClickOpenShop() => CurrencyShopBox.Setup(CurrencyType.Gem).Show();

    public void OnClickTut()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialHomeDecorBox.Setup(0).Show();
    }

    /// <summary>Watch mode: the interface fades out (or back in); the button waits for the last fade to end.</summary>
    public void HandleOnClickBtnWatchUI()
    {
        if (!canClickWatchUIBtn) return;
        if (wasWatchingUI) HandleMoveIn();
        else HandleMoveOut();
        wasWatchingUI = !wasWatchingUI;
        canClickWatchUIBtn = false;
        MusicManager.Instance?.PlayClickSound();
        foreach (var b in new[] { rankBtn, shopBtn, birdCareBtn, tutBtn, backBtn, moreCoinBtn, moreGemBtn, watchUIBtn })
            if (b.IsAlive() && !(LessonLocked(b) && !wasWatchingUI)) b.Interactable = !wasWatchingUI;
        if (!lsImageFade.Any(f => f.lastItem && f.tvFade.IsAlive())) canClickWatchUIBtn = true;
    }

    /// <summary>The interface fades away: every record, the badge's mark, the avatar; the big button brings it back.</summary>
    public void HandleMoveOut()
    {
        foreach (var fade in lsImageFade) Fade(fade, 0f);
        if (notiBirdShopBtn?.warning is { } mark && mark.IsAlive() && mark.ActiveSelf)
        {
            mark.SetActive(false);
            _warningHidden = true;
        }
        if (rawImageAvt.IsAlive()) rawImageAvt.TweenFade(0f, FadeTime).SetUnscaled();
        if (watchUIBigBtn.IsAlive()) watchUIBigBtn.GameObject.SetActive(true);
    }

    /// <summary>The interface comes back, with the badge's mark if it was hidden.</summary>
    public void HandleMoveIn()
    {
        foreach (var fade in lsImageFade) Fade(fade, 1f);
        if (_warningHidden && notiBirdShopBtn?.warning is { } mark && mark.IsAlive()) mark.SetActive(true);
        _warningHidden = false;
        if (rawImageAvt.IsAlive()) rawImageAvt.TweenFade(1f, FadeTime).SetUnscaled();
        if (watchUIBigBtn.IsAlive()) watchUIBigBtn.GameObject.SetActive(false);
    }

    private void Fade(ImageFade fade, float alpha)
    {
        foreach (var image in fade.objectFade)
            if (image.IsAlive()) image.TweenFade(alpha, fade.timeMove).SetUnscaled();
        if (!fade.tvFade.IsAlive()) return;
        if (alpha <= 0f) fade.tmpColor = fade.tvFade.Color;
        var text = fade.tvFade;
        Tween t = alpha <= 0f ? text.TweenFade(0f, fade.timeMove).SetUnscaled() : text.TweenColor(fade.tmpColor, fade.timeMove).SetUnscaled();
        if (fade.lastItem) t.OnComplete(() => canClickWatchUIBtn = true);
    }

    /// <summary>A button the lesson keeps locked at this stage (watch mode leaves it locked when the interface returns).</summary>
    private bool LessonLocked(Button b)
    {
        if (!DecorTutorial.InProgress || !lsBtnTut.Contains(b)) return false;
        return !(TutorialHomeDecorController.StepUnlockSofa && ReferenceEquals(b, rankBtn));
    }

    public void HandleClickBack()
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Root.LoadScene(SceneName.GAME_PLAY);
    }

    /// <summary>Developer button (debug builds only): plenty of coins and gems.</summary>
    public void HandleClickCheat()
    {
        UseProfile.Coin = Counters.Add(UseProfile.Coin, 999_999);
        UseProfile.Gem = Counters.Add(UseProfile.Gem, 999_999);
    }

    /// <summary>Developer button (debug builds only): 20 pieces of every care bird.</summary>
    public void OnClickCheatPiece()
    {
        foreach (var bird in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor) bird.birdPieceData.Claim(20, true);
    }
}
