using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The popup that closes a won campaign level. Every opening adds the level's IQ points to the player's IQ
/// score, pays the campaign reward of the win (<see cref="CampaignReward.PayForWin()"/>), starts a background
/// upload of the main cloud record and shows the collapsible banner. The stars pop in, the reward labels count
/// up and the coins and gems fly to the counters at the top. From the accumulation start level the win
/// picture gives way to the accumulation reward's preview and bar (<see cref="AccumRewardController"/>). Next leads through the "Video_NextLevel"
/// interstitial to the next level. Once the level is paid the device store is synced to the disk.
/// </summary>
public sealed partial class WinBox : BaseBox
{
    public static WinBox? instance;

    public Button? nextLevelBtn;
    public Image? winIcon;
    public RectTransform? accumulationReward;
    public AccumRewardController? accumRewardController;
    public RectTransform? completeContent;
    public RectTransform? levelRewardContent;
    public IQScorePassController? iqScorePassController;
    public Text? iqScoreText;
    public RewardLable? coinReward, gemReward, pieceReward, specialPieceReward;
    public Text? titleText;
    public RectTransform? starsRoot;

    /// <summary>The coin and gem counters at the top of the screen, where the flying rewards land.</summary>
    public RectTransform? coinCounter, gemCounter;
    public Text? coinCounterText, gemCounterText;

    /// <summary>What this opening paid, or null when nothing was due.</summary>
    public RewardInCampain? Paid { get; private set; }

    /// <summary>The level's IQ points this opening added.</summary>
    public int IqPointsAdded { get; private set; }

    public const float StarsStart = 0.35f, StarGap = 0.18f, RewardsStart = 1.0f, RewardGap = 0.15f, NextButtonAt = 0.9f;

    private bool _nextPressed;
    private int _coinShown, _gemShown;
    private static readonly Vector2 PanelSize = new(900, 1180);
    private static readonly Vector2 RewardSize = new(230, 100);

    static WinBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>
    /// The popup of this scene (made from "UI/Popups/WinBox" and wired on first use), refreshed for this
    /// opening; the caller shows it. The two parameters belong to saved popups and are not used.
    /// </summary>
    public static WinBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<WinBox>(PathModels.WIN_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitState();
        return box;
    }

    /// <summary>Once per instance: the reward panel starts hidden, Next is bound, the ranking climb is set up.</summary>
    public void Init()
    {
        levelRewardContent?.GameObject.SetActive(false);
        nextLevelBtn?.OnClick.AddListener(OnClickNextLevel);
        try { accumRewardController?.Init(this); }
        catch (Exception ex) { Log.Exception(ex, "Win popup: the accumulation reward failed"); }
        iqScorePassController?.Init(this, MoveUpCompleteContent);
    }

    /// <summary>Every opening: the IQ points, the reward, the care bird this level brings, the upload and the banner.</summary>
    public void InitState()
    {
        _nextPressed = false;
        if (titleText.IsAlive())
            titleText.Value = GamePlayController.Instance?.gameScene?.txtLevel?.Value is { Length: > 0 } t ? t : Localization.Get(LocalizationKey.COMPLETE);
        UpdateIQScore();
        HandelShowReward();
        try { HandleShowProgessUnlockBird(); }
        catch (Exception ex) { Log.Exception(ex, "Win popup: the care-bird unlock progress failed"); }
        // The level is over and paid: flush it to the disk now, while the popup animates in.
        DeviceStore.Sync();
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, null, null, 5f, false, true);
        GameController.Instance?.admobAds?.ShowBannerCollap();
    }

    /// <summary>Adds the level's IQ points to the stored IQ score and shows them.</summary>
    public void UpdateIQScore()
    {
        int points = GamePlayController.Instance?.iqScoreController?.score ?? 0;
        IqPointsAdded = points;
        UseProfile.IQScore = Counters.Add(UseProfile.IQScore, points);
        if (iqScoreText.IsAlive())
            iqScoreText.Value = Localization.Format(LocalizationKey.IQ_POINTS, points.ToString(CultureInfo.CurrentCulture));
        if (iqScorePassController.IsAlive())
        {
            iqScorePassController.ShowLevelPoints(points);
            if (IQScoreController.IsOnline) iqScorePassController.StartAnim();
        }
    }

    /// <summary>Pays what is due and fills the four labels; the reward panel is hidden when nothing was due.</summary>
    public void HandelShowReward()
    {
        int coinBefore = UseProfile.Coin, gemBefore = UseProfile.Gem;
        Paid = CampaignReward.PayForWin();
        _coinShown = coinBefore;
        _gemShown = gemBefore;
        ShowCounters();
        var paid = Paid;
        if (paid is null)
        {
            levelRewardContent?.GameObject.SetActive(false);
            return;
        }
        Fill(coinReward, paid.coin, null);
        Fill(gemReward, paid.gem, null);
        Fill(specialPieceReward, paid.specialPiece, null);
        var piece = DataContain.Current.dataPiecesAndCoin.Piece(paid.pieceBird.idBird);
        Fill(pieceReward, paid.pieceBird.numberOfPieces, piece?.thumnailPieces ?? GameArt.Bird(paid.pieceBird.idBird, BirdFrame.Happy));
        bool any = paid.coin > 0 || paid.gem > 0 || paid.specialPiece > 0 || paid.pieceBird.numberOfPieces > 0;
        levelRewardContent?.GameObject.SetActive(any);
        if (any) LayOutRewards();
    }

    private static void Fill(RewardLable? label, int amount, Sprite? picture)
    {
        if (!label.IsAlive()) return;
        if (amount <= 0) label.Hide();
        else label.Show(picture, amount);
    }

    /// <summary>The shown labels side by side, centred.</summary>
    private void LayOutRewards()
    {
        var shown = new[] { coinReward, gemReward, specialPieceReward, pieceReward }
            .Where(l => l.IsAlive() && l.GameObject.ActiveSelf).ToList();
        float step = RewardSize.X + 24;
        float x = -(shown.Count - 1) * step / 2;
        foreach (var label in shown)
        {
            if (label!.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(x, 0);
            x += step;
        }
    }

    private void ShowCounters()
    {
        if (coinCounterText.IsAlive()) coinCounterText.Value = Number(_coinShown);
        if (gemCounterText.IsAlive()) gemCounterText.Value = Number(_gemShown);
    }

    private static string Number(int v) => v.ToString("#,0", CultureInfo.CurrentCulture);

    // ---------------------------------------------------------------- the show

    protected override void OnStart()
    {
        PopStars();
        if (nextLevelBtn.IsAlive())
        {
            var t = nextLevelBtn.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(NextButtonAt).SetUnscaled().SetTarget(t);
        }
        if (winIcon.IsAlive())
        {
            var t = winIcon.Transform;
            t.KillTweens();
            t.LocalScale = Vector3.One;
            t.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(t);
        }
        if (Paid is not { } paid || levelRewardContent?.GameObject.ActiveSelf != true) return;
        float at = RewardsStart;
        foreach (var (label, gift) in new[] { (coinReward, GiftType.Coin), (gemReward, GiftType.Gem), (specialPieceReward, GiftType.None), (pieceReward, GiftType.None) })
        {
            if (!label.IsAlive() || !label.GameObject.ActiveSelf) continue;
            var l = label;
            label.PopIn(at, () =>
            {
                PlaySound(SoundFiles.CollectReward);
                if (gift == GiftType.Coin) FlyTo(l, coinCounter, gift, paid.coin, v => _coinShown = v, () => _coinShown, UseProfile.Coin, coinCounterText);
                else if (gift == GiftType.Gem) FlyTo(l, gemCounter, gift, paid.gem, v => _gemShown = v, () => _gemShown, UseProfile.Gem, gemCounterText);
            });
            at += RewardGap;
        }
    }

    private void PopStars()
    {
        if (!starsRoot.IsAlive()) return;
        int i = 0;
        foreach (var star in starsRoot.Children)
        {
            star.KillTweens();
            star.LocalScale = Vector3.Zero;
            star.LocalEulerAngles = new Vector3(0, 0, -35);
            float delay = StarsStart + i * StarGap;
            var s = star;
            Tweens.Sequence()
                .AppendInterval(delay)
                .AppendCallback(() => PlaySound(SoundFiles.Correct))
                .Append(s.TweenScale(1f, 0.4f).SetEase(Ease.OutBack))
                .Join(s.TweenRotateZ(0f, 0.4f).SetEase(Ease.OutBack))
                .SetUnscaled().SetTarget(s);
            i++;
        }
    }

    /// <summary>Icons fly from a label to its counter; the counter counts up from its first arrival.</summary>
    private void FlyTo(RewardLable from, RectTransform? counter, GiftType gift, int amount, Action<int> setShown, Func<int> shown, int final, Text? counterText)
    {
        if (!counter.IsAlive() || !counterText.IsAlive() || amount <= 0) return;
        var effects = GameController.Instance?.moneyEffectController;
        bool counting = false;
        void StartCount()
        {
            if (counting) return;
            counting = true;
            float v = shown();
            Tweens.To(() => v, x =>
            {
                v = x;
                setShown((int)MathF.Round(x));
                if (counterText.IsAlive()) counterText.Value = Number(shown());
            }, final, 0.6f).SetUnscaled().SetTarget(counterText).OnComplete(() =>
            {
                setShown(final);
                if (counterText.IsAlive()) counterText.Value = Number(final);
            });
        }
        void Arrive()
        {
            PlaySound(SoundFiles.Coin);
            if (counter.IsAlive())
            {
                counter.KillTweens(complete: true);
                counter.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.25f, 6).SetUnscaled().SetTarget(counter);
            }
            StartCount();
        }
        if (effects is null || !from.IsAlive() || from.GameObject.RectTransform is not { } rt)
        {
            Arrive();
            return;
        }
        effects.SpawnEffect_GoDestination(WorldOf(rt), gift, amount, Arrive, WorldOf(counter));
    }

    private static Vector3 WorldOf(RectTransform rt)
    {
        var c = rt.WorldRect.Center;
        return Camera.Main?.ScreenToWorldPoint(new Vector3(c.X, c.Y, 0)) ?? new Vector3(c.X, c.Y, 0);
    }

    private static void PlaySound(string path)
    {
        var music = MusicManager.Instance;
        if (music is null) return;
        music.PlayOneShot(MusicManager.LoadClip(path));
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>Next: the "Video_NextLevel" interstitial (or none), then the next level.</summary>
    public void OnClickNextLevel()
    {
        if (_nextPressed) return;
        _nextPressed = true;
        MusicManager.Instance?.PlayClickSound();
        var ads = GameController.Instance?.admobAds;
        if (ads is not null) ads.ShowInterstitial(false, "Video_NextLevel", LoadNext);
        else LoadNext();
        ads?.HideBannerCollap();
    }

    private void LoadNext()
    {
        Close();
        LoadLevelScene();
    }

    /// <summary>Replays the level just won; no layout binds it.</summary>
    public void OnClickReplay()
    {
        if (_nextPressed) return;
        _nextPressed = true;
        MusicManager.Instance?.PlayClickSound();
        void Replay()
        {
            Close();
            UseProfile.CurrentLevelPlay = Math.Max(1, UseProfile.CurrentLevel - 1);
            LoadLevelScene();
        }
        var ads = GameController.Instance?.admobAds;
        if (ads is not null) ads.ShowInterstitial(false, "Video_Replay", Replay);
        else Replay();
    }

    internal static void LoadLevelScene()
    {
        if (GameController.Instance is { } app) app.LoadScene(SceneName.GAME_PLAY);
        else SceneManager.LoadScene(SceneName.GAME_PLAY);
    }

    /// <summary>Raises the completion block by 110 units (when there is no ranking to show under it).</summary>
    public void MoveUpCompleteContent()
    {
        if (completeContent.IsAlive()) completeContent.AnchoredPosition += new Vector2(0, 110);
    }

    /// <summary>Hides the main panel.</summary>
    public void DisableContent() => mainPanel?.GameObject.SetActive(false);

    public void LoadView() { }

    // ---------------------------------------------------------------- layout

    /// <summary>The layout of "UI/Popups/WinBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<WinBox>("WinBox", LocalizationKey.COMPLETE, PanelSize, closeButton: false);
        // The ribbon names the level just won, written at every opening.
        if (parts.Title?.GetComponent<UILocalize>() is { } localize) DestroyImmediate(localize);
        box.titleText = parts.Title;
        var body = parts.Body;

        var glow = UiFactory.Image("Glow", body, GameArt.Sparkle(), new Color(1, 0.95f, 0.6f, 0.55f));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0, 185), new Vector2(400, 400));
        glow.Transform.TweenRotateZ(360f, 12f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled().SetTarget(glow.Transform);

        var stars = GameObject.CreateUI("Stars", body).RectTransform!;
        stars.Stretch();
        box.starsRoot = stars;
        for (int i = 0; i < 3; i++)
        {
            var s = UiFactory.Image("Star" + i, stars, GameArt.Star());
            s.RaycastTarget = false;
            float size = i == 1 ? 200 : 150;
            s.RectTransform.Place(new Vector2(-210 + i * 210, i == 1 ? 385 : 350), new Vector2(size, size));
        }

        var bird = UiFactory.Image("WinIcon", body, GameArt.Bird(3, BirdFrame.Happy));
        bird.RaycastTarget = false;
        bird.PreserveAspect = true;
        bird.RectTransform.Place(new Vector2(0, 175), new Vector2(230, 230));
        box.winIcon = bird;

        box.iqScorePassController = IQScorePassController.Create(body, new Vector2(0, -10));

        // The completion block sits under the ranking bar and moves up into its place when there is none.
        var complete = GameObject.CreateUI("CompleteContent", body).RectTransform!;
        complete.Place(new Vector2(0, -190), new Vector2(780, 250));
        box.completeContent = complete;

        var iq = UiFactory.Label("IQScore", complete, "", 58, Color.Hex("#2E7D32"));
        iq.Font = GameFonts.Bold;
        iq.OutlineColor = Color.White;
        iq.OutlineWidth = 4;
        iq.RectTransform.Place(new Vector2(0, 70), new Vector2(600, 80));
        box.iqScoreText = iq;

        var rewards = GameObject.CreateUI("LevelRewardContent", complete).RectTransform!;
        rewards.Place(new Vector2(0, -45), new Vector2(780, RewardSize.Y));
        box.levelRewardContent = rewards;
        box.coinReward = RewardLable.Build("CoinReward", rewards, GameArt.Coin(), RewardSize);
        box.gemReward = RewardLable.Build("GemReward", rewards, GameArt.Gem(), RewardSize);
        box.specialPieceReward = RewardLable.Build("SpecialPieceReward", rewards, GameArt.Icon(ArtIcon.Egg), RewardSize);
        box.pieceReward = RewardLable.Build("PieceReward", rewards, GameArt.Bird(0, BirdFrame.Happy), RewardSize);

        var accum = GameObject.CreateUI("AccumulationReward", body).RectTransform!;
        accum.Stretch();
        box.accumulationReward = accum;
        box.accumRewardController = AccumRewardController.Build(accum);
        accum.GameObject.SetActive(false);

        float nextY = -(PanelSize.Y - 170) / 2 + 85;
        box.nextLevelBtn = PopupLayout.BodyButton(parts, "NextButton", LocalizationKey.NEXT, ButtonStyle.Green, new Vector2(0, nextY), NextSize);
        BuildUnlockProgress(box, body, new Vector2(0, nextY + NextSize.Y / 2 + 70));

        // The coin and gem counters flank Next inside the panel, clear of the level screen's dimmed top bar.
        float counterX = NextSize.X / 2 + CounterGap + CounterSize.X / 2;
        (box.coinCounter, box.coinCounterText) = Counter("CoinCounter", body, GameArt.Coin(), new Vector2(-counterX, nextY));
        (box.gemCounter, box.gemCounterText) = Counter("GemCounter", body, GameArt.Gem(), new Vector2(counterX, nextY));
        return parts.Root;
    }

    private static readonly Vector2 NextSize = new(420, 150);
    /// <summary>Size of a coin or gem counter beside Next.</summary>
    public static readonly Vector2 CounterSize = new(190, 84);
    private const float CounterGap = 14;

    private static (RectTransform, Text) Counter(string name, Transform parent, Sprite icon, Vector2 position)
    {
        var pill = UiFactory.Image(name, parent, GameArt.Pill());
        pill.RaycastTarget = false;
        var rt = pill.RectTransform;
        rt.Place(position, CounterSize);
        var pic = UiFactory.Image("Icon", pill.Transform, icon);
        pic.RaycastTarget = false;
        pic.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        pic.RectTransform.SizeDelta = new Vector2(CounterSize.Y, CounterSize.Y);
        pic.RectTransform.AnchoredPosition = new Vector2(CounterSize.Y / 2 - 6, 0);
        var amount = UiFactory.Label("Amount", pill.Transform, "", 44, Color.White);
        amount.Font = GameFonts.Bold;
        amount.BestFit = true;
        amount.MinSize = 24;
        amount.RectTransform.Stretch(CounterSize.Y - 4, 0, 12, 0);
        return (rt, amount);
    }
}
