using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;

namespace Roost.Game.Online;

/// <summary>Why a rewarded video is requested (sent to analytics by name).</summary>
public enum ActionWatchVideo
{
    None = 0,
    Skip_level = 1,
    Return = 2,
    BuyStand = 3,
    BuyExtral = 4,
    ClaimSkin = 5,
    ClaimGem = 6,
    SkipQuest = 7,
    SkipAllQuest = 8,
}

/// <summary>
/// The one entry point through which every screen asks for an ad: interstitials with a continuation that runs
/// exactly once, rewarded videos with a reward and a not-available action, the bottom banners, and the
/// app-open ad on return to the foreground. It owns the unscaled ad countdown that spaces interstitials.
/// </summary>
public sealed class AdmobAds : Component
{
    public const string KEY_LEVEL_START_SHOW_INTER = "level_start_show_initstiall";
    public const string KEY_DELAY_SHOW_INTER = "delay_show_initi_ads";

    /// <summary>The mediation driver (interstitials, rewarded videos, the mediation banner).</summary>
    public AdsController? ironsourceController;

    /// <summary>Seconds since the last full-screen ad: 0 until <see cref="Init"/>, then 1000.</summary>
    public float countdownAds;

    /// <summary>The mobile-ads service has finished starting; gates the app-open ad.</summary>
    public static bool isAdmobInitDone;

    /// <summary>Local time of the last app-open attempt.</summary>
    public DateTime oldTime = DateTime.MinValue;

    private bool _initStarted;
    // The adaptive and the collapsible banner of the mobile-ads service, each replaced (never reused) at every
    // load, and the load requests kept for reloading them. An answer for a banner that was replaced meanwhile
    // changes nothing.
    private BannerView? _bannerView;
    private BannerView? _bannerViewCollap;
    private BannerRequest? bannerHomeLoadRequest;
    private BannerRequest? bannerCollapLoadRequest;
    private bool _isShowAdmobBanner;
    private bool _isTryLoadAdmobBanner;
    private bool _isAdaptiveLoading;
    private bool _isCooldownAdmobBanner;
    private double _cooldownAdmobBannerTimer;
    public bool isReloadBannerCollap;
    public float timerReloadBannerCollap;
    public float timeReloadBannerCollap;

    static AdmobAds()
    {
        Engine.Created += _ => isAdmobInitDone = false;
    }

    /// <summary>One banner of the mobile-ads service: its kind and whether its load came back filled.</summary>
    private sealed class BannerView(AdFormat format)
    {
        public readonly AdFormat Format = format;
        public bool Loaded;
    }

    /// <summary>A banner's load request: full width in the current orientation, at the bottom, with its extras.</summary>
    private sealed record BannerRequest(AdFormat Format, IReadOnlyDictionary<string, string> Extras);

    private static IAdService Service => AdServices.Current;

    /// <summary>The adaptive banner is the one to show instead of the mediation banner.</summary>
    public bool isShowAdmobBanner => _isShowAdmobBanner;

    public bool IsCooldownAdmobBanner
    {
        get => _isCooldownAdmobBanner;
        private set
        {
            _isCooldownAdmobBanner = value;
            double minimum = RemoteConfigController.GetFloatConfig("minimum_time_show_collapse", 5f);
            if (_cooldownAdmobBannerTimer < minimum) _cooldownAdmobBannerTimer = minimum;
        }
    }

    // ---------------------------------------------------------------- start

    /// <summary>
    /// Starts the mediation driver with the stored consent, sets the countdown to 1000 s (so the first
    /// interstitial of a run is held back only by the level gate) and starts the mobile-ads service.
    /// </summary>
    public void Init()
    {
        if (_initStarted) return;
        _initStarted = true;
        if (Service is LocalAdService local && local.Presenter is null) local.Presenter = AdOverlay.Presenter;
        ironsourceController ??= GetComponent<AdsController>() ?? GameObject.AddComponent<AdsController>();
        ironsourceController.Init();
        Service.ImpressionPaid += OnPaidEvent;
        countdownAds = 1000f;
        Service.Initialize(UseProfile.GDPRContentValue, OnMobileAdsInitialized);
    }

    private void OnMobileAdsInitialized()
    {
        if (IsDestroyed) return;
        AppOpenAdManager.Instance.LoadAd(null);
        LoadBannerAdmob();
        LoadBannerCollap();
        isAdmobInitDone = true;
    }

    protected override void OnDestroy() => Service.ImpressionPaid -= OnPaidEvent;

    // The mobile-ads service's own paid events: the adaptive banner's are reported when switched on; the
    // collapsible banner's are not; the app-open ad's are only logged.
    private void OnPaidEvent(AdImpressionData data)
    {
        switch (data.Format)
        {
            case AdFormat.AdaptiveBanner: ReportAdaptivePaid(data); break;
            case AdFormat.AppOpen: AppOpenAdManager.Instance.OnPaid(data); break;
        }
    }

    /// <summary>
    /// The adaptive banner's paid event (value in millionths), when switched on: "ad_impression" with the value as a
    /// real and attribution revenue, both with the format "collapsible_banner" as the reports have always named it.
    /// </summary>
    public static void ReportAdaptivePaid(AdImpressionData data)
    {
        try
        {
            if (!RemoteConfigController.GetBoolConfig("is_log_impr_admob", false)) return;
            double value = data.ValueMicros * 0.000001;
            AnalyticsController.LogEventDirect("ad_impression", new Dictionary<string, string>
            {
                ["ad_source"] = "admob",
                ["ad_format"] = "collapsible_banner",
                ["currency"] = "USD",
            }, value);
            AnalyticsController.LogAdRevenueAppsflyer("admob", "admob", value, "USD", new Dictionary<string, string> { ["ad_format"] = "collapsible_banner" });
        }
        catch (Exception ex) { Log.Info("Ads: the banner's paid event was not reported: " + ex.Message); }
    }

    // ---------------------------------------------------------------- full-screen ads

    /// <summary>
    /// Asks for an interstitial at a placement. The continuation runs exactly once: at once when no ad is
    /// shown, on a failure to show, or when the ad closes. False only when ads are removed.
    /// </summary>
    public bool ShowInterstitial(bool isShowImmediatly = false, string actionWatchLog = "other", Action? actionIniterClose = null, string? level = null)
    {
        string placement = actionWatchLog ?? "";
        bool ran = false;
        void Continue()
        {
            if (ran) return;
            ran = true;
            try { actionIniterClose?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, $"Interstitial continuation \"{placement}\" failed"); }
        }

        if (UseProfile.IsRemoveAds)
        {
            Continue();
            return false;
        }
        if (RemoteConfigController.GetFloatConfig(KEY_LEVEL_START_SHOW_INTER, 3f) < UseProfile.CurrentLevel)
        {
            AnalyticsController.LoadInterEligible();
            if (countdownAds > RemoteConfigController.GetFloatConfig(KEY_DELAY_SHOW_INTER, 90f) && ironsourceController.IsAlive())
            {
                ironsourceController.ShowInterstitial(Continue, () =>
                {
                    UseProfile.NumberOfAdsInDay += 1;
                    UseProfile.NumberOfAdsInPlay += 1;
                    Continue();
                    AnalyticsController.LogInterShow();
                    WriteAdsLog(AdType.Interstitial, placement);
                    countdownAds = 0;
                }, placement);
                return true;
            }
        }
        Continue();
        return true;
    }

    /// <summary>
    /// Asks for a rewarded video at a placement (<paramref name="adWhere"/>). Offline, or with nothing to
    /// show, <paramref name="actionNotLoadedVideo"/> runs once; when the video earns its reward (on close),
    /// <paramref name="actionReward"/> runs and the countdown restarts. <paramref name="actionClose"/> is not used.
    /// </summary>
    public void ShowVideoReward(Action? actionReward, Action? actionNotLoadedVideo, Action? actionClose, ActionWatchVideo actionType,
                                string? level, string adWhere = "")
    {
        string placement = adWhere ?? "";
        if (!NetworkReachability.IsReachable)
        {
            Run(actionNotLoadedVideo, "not-loaded action");
            AnalyticsController.LogWatchVideo(actionType, true, false, level);
            return;
        }
        if (!ironsourceController.IsAlive())
        {
            Run(actionNotLoadedVideo, "not-loaded action");
            return;
        }
        ironsourceController.ShowRewardedVideo(() => Run(actionNotLoadedVideo, "not-loaded action"), () =>
        {
            Run(actionReward, "reward");
            countdownAds = 0;
            WriteAdsLog(AdType.Reward, placement);
        }, placement);
    }

    // ---------------------------------------------------------------- banners

    /// <summary>Shows the bottom banner of the moment: the adaptive one when switched on, else the mediation one.</summary>
    public void ShowBanner()
    {
        if (UseProfile.IsRemoveAds) return;
        // A screen that took the banner down keeps it down until it lets go.
        if (_bannerHolds > 0) return;
        Service.HideBanner(AdFormat.CollapsibleBanner);
        if (_isShowAdmobBanner)
        {
            ironsourceController?.HideBanner();
            Service.ShowBanner(AdFormat.AdaptiveBanner);
        }
        else
        {
            Service.HideBanner(AdFormat.AdaptiveBanner);
            ironsourceController?.ShowBanner();
        }
    }

    /// <summary>Hides the mediation and the adaptive banner; the collapsible banner is left alone.</summary>
    private int _bannerHolds;

    /// <summary>Takes the banner down and keeps it down (a later show waits) until <see cref="ReleaseBanner"/>.</summary>
    public void HoldBanner()
    {
        _bannerHolds++;
        DestroyBanner();
    }

    /// <summary>Lets go of a hold; with none left the banner comes back.</summary>
    public void ReleaseBanner()
    {
        if (_bannerHolds == 0) return;
        if (--_bannerHolds == 0) ShowBanner();
    }

    public void DestroyBanner()
    {
        ironsourceController?.HideBanner();
        Service.HideBanner(AdFormat.AdaptiveBanner);
    }

    public void ShowBannerCollap()
    {
        if (UseProfile.IsRemoveAds || !_isShowAdmobBanner) return;
        Service.HideBanner(AdFormat.AdaptiveBanner);
        ironsourceController?.HideBanner();
        Service.ShowBanner(AdFormat.CollapsibleBanner);
    }

    public void HideBannerCollap()
    {
        Service.HideBanner(AdFormat.CollapsibleBanner);
        ShowBanner();
        LoadBannerCollap();
    }

    /// <summary>Waits until the loading screen is past half way, then tries the app-open ad there; nothing starts it.</summary>
    public System.Collections.IEnumerator ShowAppOpenAds()
    {
        while (GameController.Instance is not { } root || root.progessLoading <= 0.5f) yield return null;
        if (SceneManager.ActiveScene.Name == SceneName.LOADING_SCENE) AppOpenAdManager.Instance.ShowAdIfAvailable();
    }

    /// <summary>Loads both banners of the mobile-ads service.</summary>
    public void InitBannerAdmob()
    {
        LoadBannerAdmob();
        LoadBannerCollap();
    }

    private void LoadBannerAdmob()
    {
        // A new banner replaces the old one and starts hidden.
        Service.HideBanner(AdFormat.AdaptiveBanner);
        _bannerView = new BannerView(AdFormat.AdaptiveBanner);
        bannerHomeLoadRequest = new BannerRequest(AdFormat.AdaptiveBanner, new Dictionary<string, string>());
        IsCooldownAdmobBanner = true;
        _isTryLoadAdmobBanner = true;
        LoadAdaptive(_bannerView, bannerHomeLoadRequest);
    }

    /// <summary>The adaptive banner's periodic reload with the kept request.</summary>
    private void RefreshAdmobBanner()
    {
        _isTryLoadAdmobBanner = true;
        if (bannerHomeLoadRequest is null || _bannerView is null) LoadBannerAdmob();
        else LoadAdaptive(_bannerView, bannerHomeLoadRequest);
    }

    private void LoadAdaptive(BannerView view, BannerRequest request)
    {
        _isAdaptiveLoading = true;
        Service.LoadBanner(request.Format, loaded =>
        {
            if (IsDestroyed || !ReferenceEquals(view, _bannerView)) return;
            _isAdaptiveLoading = false;
            _cooldownAdmobBannerTimer = RemoteConfigController.GetFloatConfig("cooldown_admob_refresh", 60f);
            view.Loaded = loaded;
            if (!loaded)
            {
                _isTryLoadAdmobBanner = true;
                return;
            }
            _isTryLoadAdmobBanner = false;
            _isShowAdmobBanner = RemoteConfigController.GetBoolConfig("enable_banner_admob", true);
            // Every load shows the banner again, also after a screen took it down in the meantime.
            ShowBanner();
        });
    }

    private void LoadBannerCollap()
    {
        Service.HideBanner(AdFormat.CollapsibleBanner);
        var view = _bannerViewCollap = new BannerView(AdFormat.CollapsibleBanner);
        bannerCollapLoadRequest = new BannerRequest(AdFormat.CollapsibleBanner, new Dictionary<string, string> { ["collapsible"] = "bottom" });
        timerReloadBannerCollap = 0;
        isReloadBannerCollap = false;
        timeReloadBannerCollap = RemoteConfigController.GetFloatConfig("reload_banner_collapse_time", 3f);
        Service.LoadBanner(bannerCollapLoadRequest.Format, loaded =>
        {
            if (IsDestroyed || !ReferenceEquals(view, _bannerViewCollap)) return;
            view.Loaded = loaded;
            if (loaded)
            {
                isReloadBannerCollap = false;
                return;
            }
            isReloadBannerCollap = true;
            timerReloadBannerCollap = 0;
            timeReloadBannerCollap = RemoteConfigController.GetFloatConfig("reload_banner_collapse_time", 3f);
        });
    }

    // ---------------------------------------------------------------- frame, pause and resume

    protected override void Update()
    {
        countdownAds += Time.UnscaledDeltaTime;
        if (UseProfile.IsRemoveAds || !isAdmobInitDone) return;

        // Adaptive refresh. One load at a time: a load still unanswered is not asked for again every frame (a
        // request per frame to the ad network, each answer for a banner already replaced); the next countdown
        // starts with its answer.
        if (_isCooldownAdmobBanner && !_isAdaptiveLoading && (Service.IsBannerShown(AdFormat.AdaptiveBanner) || _isTryLoadAdmobBanner))
        {
            _cooldownAdmobBannerTimer -= Time.UnscaledDeltaTime;
            if (_cooldownAdmobBannerTimer <= 0) RefreshAdmobBanner();
        }

        // A failed collapsible load is tried again every "reload_banner_collapse_time" seconds of game time.
        if (isReloadBannerCollap)
        {
            timerReloadBannerCollap += Time.DeltaTime;
            if (timerReloadBannerCollap >= timeReloadBannerCollap) LoadBannerCollap();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) OnAppStateChanged(foreground: true);
    }

    /// <summary>
    /// Back in the foreground outside the loading scene: at most one app-open attempt per 31 whole seconds;
    /// every attempt, shown or not, restarts the ad countdown.
    /// </summary>
    public void OnAppStateChanged(bool foreground)
    {
        if (!isAdmobInitDone || !foreground) return;
        if (SceneManager.ActiveScene.Name == SceneName.LOADING_SCENE) return;
        var now = GameClock.Now;
        if (Math.Floor(Math.Abs((now - oldTime).TotalSeconds)) < 31) return;
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        oldTime = now;
        countdownAds = 0;
    }

    // ---------------------------------------------------------------- helpers

    private static void WriteAdsLog(AdType type, string placement)
    {
        try { DWHLog.Log.AdsLog(UseProfile.CurrentLevel, type, placement); }
        catch (Exception ex) { Log.Error("Ads log failed: " + ex.Message); }
    }

    private static void Run(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, $"Ad {what} failed"); }
    }
}
