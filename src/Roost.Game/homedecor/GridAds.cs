using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The care-ticket shop's video cell: one ticket per rewarded video, a few times a day. The ticket is given when
/// the player claims it in the reward popup. With none left the button turns grey and counts down to the device's
/// midnight (the videos themselves come back with the room's daily reset).
/// </summary>
public sealed class GridAds : GridBase
{
    public const string Placement = "Video_Ticket_HomeDecor";

    public Text? tvShowNumTickit;
    /// <summary>Videos a day, as the denominator shows it (the remote value).</summary>
    public int limitWacthAds = GameDecorController.DefaultTicketVideos;
    public Sprite? yellowThumnail, sliverThumnail;
    /// <summary>Seconds left until the device's next midnight, while the countdown runs.</summary>
    public float countTimeEndDay;
    public bool controTime;
    private Tween? _pulse;
    private long _shownSeconds = -1;

    public override void Init()
    {
        limitWacthAds = RemoteConfigController.GetIntConfig(GameDecorController.KEY_LIMIT_TICKET_VIDEO, GameDecorController.DefaultTicketVideos);
    }

    public override void InitState()
    {
        int left = UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor;
        if (tvShowNumTickit.IsAlive())
            tvShowNumTickit.Value = left.ToString(CultureInfo.InvariantCulture) + "/" + limitWacthAds.ToString(CultureInfo.InvariantCulture);
        if (tvBtnBuy.IsAlive()) tvBtnBuy.Value = Localization.Get(LocalizationKey.DECOR_CLAIM_NOW);
        var image = btnBuy?.GameObject.GetComponent<Image>();
        if (left <= 0)
        {
            if (image.IsAlive()) image.Sprite = sliverThumnail;
            if (btnBuy.IsAlive())
            {
                btnBuy.OnClick.RemoveAllListeners();
                btnBuy.Interactable = false;
            }
            StopPulse();
            StartCountdown();
            return;
        }
        controTime = false;
        if (image.IsAlive()) image.Sprite = yellowThumnail;
        if (btnBuy.IsAlive())
        {
            btnBuy.Interactable = true;
            btnBuy.OnClick.RemoveAllListeners();
            btnBuy.OnClick.AddListener(RequestVideo);
        }
        StartPulse();
    }

    /// <summary>Seconds from the device's now to the start of its next calendar day.</summary>
    public static float SecondsToMidnight()
    {
        var now = GameClock.Now;
        return (float)Math.Max(0, Math.Floor((now.Date.AddDays(1) - now).TotalSeconds));
    }

    private void StartCountdown()
    {
        countTimeEndDay = SecondsToMidnight();
        controTime = true;
        _shownSeconds = -1;
        ShowCountdown();
    }

    // Runs every frame of the countdown: the text is formatted only when the whole second changes.
    private void ShowCountdown()
    {
        long seconds = (long)Math.Max(0, countTimeEndDay);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (tvBtnBuy.IsAlive()) tvBtnBuy.Value = TimeManager.ShowTime2(seconds);
    }

    protected override void Update()
    {
        if (!controTime) return;
        if (countTimeEndDay > 0)
        {
            countTimeEndDay -= Time.UnscaledDeltaTime;
            ShowCountdown();
            return;
        }
        controTime = false;
        InitState();
    }

    /// <summary>A rewarded video; watched to its reward, the reward popup offers the ticket to claim.</summary>
    public void RequestVideo()
    {
        MusicManager.Instance?.PlayClickSound();
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            NoVideo();
            return;
        }
        ads.ShowVideoReward(OfferTicket, NoVideo, null, ActionWatchVideo.Return, null, Placement);
    }

    private void NoVideo() => RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_VIDEO), btnBuy?.Transform);

    /// <summary>The reward popup with one care ticket; the ticket comes with the claim press.</summary>
    public void OfferTicket()
    {
        var cell = new GiftRewardShow { type = GiftType.TickitPlayWithBirdHomeDecor, amountSingle = 1 };
        RewardIAPBox.Setup2(false, false).Show([cell], ClaimTicket, 0);
    }

    /// <summary>The claim of a watched video: one video fewer today and one ticket through the reward model.</summary>
    public void ClaimTicket()
    {
        if (UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor <= 0)
        {
            Log.Info("Care tickets: no video left today; the claim gives nothing");
            return;
        }
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor -= 1;
        DataContain.Current.giftDatabase.Claim(GiftType.TickitPlayWithBirdHomeDecor, 1, Reason.none, true);
        if (this.IsAlive()) InitState();
    }

    private void StartPulse()
    {
        if (_pulse is not null || !btnBuy.IsAlive()) return;
        btnBuy.Transform.LocalScale = Vector3.One;
        _pulse = btnBuy.Transform.TweenScale(1.06f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
        if (btnBuy.IsAlive()) btnBuy.Transform.LocalScale = Vector3.One;
    }

    protected override void OnDisable()
    {
        StopPulse();
    }

    protected override void OnEnable()
    {
        if (btnBuy.IsAlive() && btnBuy.Interactable) StartPulse();
    }
}
