using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Ads;

namespace Roost.Game.Online;

/// <summary>
/// Drives the ad-mediation service for the ads facade: starts it with the player's consent, keeps an
/// interstitial loaded, shows interstitials and rewarded videos, shows and reloads the mediation banner,
/// reports every paid impression, and passes pause and resume on.
/// <para>
/// The four pending actions hold the latest request's actions, as each request replaces them; the service's
/// answers to a show still reach the request that asked for that show, so a request made while an ad is on
/// screen can neither take over nor lose the continuation of the ad already showing, and each runs once.
/// </para>
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Seconds before a failed mediation-banner load is tried again (every time, for as long as it fails).</summary>
    public const float BANNER_RELOAD_DELAY = 0.3f;

    /// <summary>Seconds between two checks of the interstitial preload loop.</summary>
    public const float CHECK_INTERSTITIAL_SECONDS = 5f;

    /// <summary>The ad-quality reporting's mediation network: self-mediated.</summary>
    public const int SELF_MEDIATED = 6;

    /// <summary>The ad units asked for at start-up, in this order.</summary>
    public static readonly IReadOnlyList<string> AdUnits = ["banner", "interstitial", "rewarded_video"];

    // The latest request's actions.
    public Action? onInterstitialClosed;
    public Action? onInterstitialShowFailed;
    public Action? onRewardedClosed;
    public Action? onRewaredShowFailed;

    private Routine? _checkCoroutine;
    private Routine? reloadBannerCoru;
    private Action<bool, string, string>? _adQualitySdkInit;
    private AdQualityConfig? _adQualityConfig;
    private bool _bannerLoaded;
    private bool _bannerWanted;
    private bool _started;

    /// <summary>The ad-quality reporting's settings: the application key and its log level.</summary>
    public sealed record AdQualityConfig(string AppKey, string LogLevel);

    private static IAdService Service => AdServices.Current;

    /// <summary>A ready interstitial; asking starts a load when there is none.</summary>
    public bool IsInterstitialAvailable
    {
        get
        {
            bool ready = Service.IsInterstitialReady;
            if (!ready) Service.LoadInterstitial();
            return ready;
        }
    }

    public bool CanShowInterstitial => IsInterstitialAvailable;
    public bool IsRewardedVideoAvailable => Service.IsRewardedVideoAvailable;

    /// <summary>
    /// Starts the mediation, in this order: the consent, the "is_child_directed" metadata, network tracking, the
    /// service with its application key and ad units, the handlers, the banner, an interstitial preload, the
    /// integration check, the ad-quality reporting and the 5-second preload loop.
    /// </summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        var service = Service;
        bool consent = UseProfile.GDPRContentValue;
        service.SetMetaData("is_child_directed", "false");
        service.ShouldTrackNetworkState(true);
        string appKey = Config.adsMediationAppKey;
        Log.Info($"Ads: starting the mediation ({(string.IsNullOrEmpty(appKey) ? "no application key set" : "application key set")}; units {string.Join(", ", AdUnits)})");
        service.Initialize(consent, null);
        service.ImpressionPaid += OnImpressionDataReady;
        service.InterstitialLoadFailed += OnInterstitialLoadFailed;
        LoadBanner();
        Preload();
        service.ValidateIntegration();
        _adQualityConfig = new AdQualityConfig(appKey, "Info");
        _adQualitySdkInit = (ok, name, message) =>
        {
            if (ok) Log.Error("Ads: the ad-quality reporting started");
            else Log.Error($"Ads: the ad-quality reporting did not start: {name}: {message}");
        };
        service.InitializeAdQuality(_adQualityConfig.AppKey, _adQualitySdkInit);
        _checkCoroutine = StartRoutine(CheckInterstitial());
    }

    protected override void OnDestroy()
    {
        Service.ImpressionPaid -= OnImpressionDataReady;
        Service.InterstitialLoadFailed -= OnInterstitialLoadFailed;
    }

    private double _lastLoadAt = double.NegativeInfinity;

    // The preload step: load an interstitial unless one is ready.
    private void Preload()
    {
        if (Service.IsInterstitialReady) return;
        _lastLoadAt = Time.UnscaledTime;
        Service.LoadInterstitial();
    }

    /// <summary>
    /// The preload loop: forever, an interstitial load unless one is ready, then 5 seconds' wait. Started again
    /// after a failed load, its first load comes at once unless the failed one began less than 5 seconds ago: a
    /// network that answers "no fill" at once is then asked every 5 seconds, not in every frame.
    /// </summary>
    private System.Collections.IEnumerator CheckInterstitial()
    {
        double since = Time.UnscaledTime - _lastLoadAt;
        if (since < CHECK_INTERSTITIAL_SECONDS) yield return new WaitForSecondsRealtime((float)(CHECK_INTERSTITIAL_SECONDS - since));
        while (true)
        {
            Preload();
            yield return new WaitForSecondsRealtime(CHECK_INTERSTITIAL_SECONDS);
        }
    }

    // A failed load starts the loop again.
    private void OnInterstitialLoadFailed(string reason)
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        if (_checkCoroutine is not null) StopRoutine(_checkCoroutine);
        _checkCoroutine = StartRoutine(CheckInterstitial());
    }

    /// <summary>
    /// A paid impression of the mediation's ads: "ad_impression" straight to analytics (its "value" a real), the
    /// day-0/1 revenue milestones and the attribution revenue (when it carries revenue), then the ad-quality revenue.
    /// </summary>
    public static void OnImpressionDataReady(AdImpressionData? data)
    {
        if (data is null || data.Format is AdFormat.AdaptiveBanner or AdFormat.CollapsibleBanner or AdFormat.AppOpen) return;
        double revenue = data.Revenue ?? 0;
        if (data.Revenue is not null)
        {
            try
            {
                AnalyticsController.LogEventDirect("ad_impression", new Dictionary<string, string>
                {
                    ["ad_platform"] = "ironSource",
                    ["ad_source"] = data.AdNetwork,
                    ["ad_unit_name"] = data.InstanceName,
                    ["ad_format"] = data.AdUnit,
                    ["currency"] = "USD",
                }, revenue);
                AnalyticsController.LogRevenueDay01(revenue);
                AnalyticsController.LogAdRevenueAppsflyer(data);
            }
            catch (Exception ex) { Log.Error("Ads: the paid impression could not be reported: " + ex.Message); }
        }
        int type = data.AdUnit.Contains("rewarded", StringComparison.Ordinal) ? 4
            : data.AdUnit.Contains("interstitial", StringComparison.Ordinal) ? 1
            : data.AdUnit.Contains("banner", StringComparison.Ordinal) ? 6
            : -1;
        try { Service.ReportAdQualityRevenue(SELF_MEDIATED, type, revenue); }
        catch (Exception ex) { Log.Error("Ads: the ad-quality revenue could not be reported: " + ex.Message); }
    }

    /// <summary>Shows a ready interstitial (and preloads the next), or runs the failure action.</summary>
    public void ShowInterstitial(Action? interstitialShowFailedAction, Action? interstitialClosedAction, string placement = "")
    {
        var failed = Once(interstitialShowFailedAction);
        var closed = Once(interstitialClosedAction);
        onInterstitialClosed = closed;
        onInterstitialShowFailed = failed;
        onRewardedClosed = null;
        onRewaredShowFailed = null;
        if (!Service.IsInterstitialReady)
        {
            failed();
            return;
        }
        Service.ShowInterstitial(placement, OnInterstitialShown, () =>
        {
            Preload();
            closed();
        }, _ => failed());
        Preload();
    }

    /// <summary>
    /// Shows a rewarded video, or an interstitial in its place; the closed action runs when the video earned
    /// its reward (or the interstitial closed). False when neither could be shown and the failure action ran.
    /// </summary>
    public bool ShowRewardedVideo(Action? rewardedShowFailedAction, Action? rewardedClosedAction, string placement = "")
    {
        var failed = Once(rewardedShowFailedAction);
        var closed = Once(rewardedClosedAction);
        onRewardedClosed = onInterstitialClosed = closed;
        onRewaredShowFailed = onInterstitialShowFailed = failed;
        if (Service.IsRewardedVideoAvailable)
        {
            Service.ShowRewardedVideo(placement, closed, static () => { }, _ => failed());
            return true;
        }
        if (Service.IsInterstitialReady)
        {
            Service.ShowInterstitial(placement, OnInterstitialShown, () =>
            {
                Preload();
                closed();
            }, _ => failed());
            return true;
        }
        failed();
        return false;
    }

    public void ShowBanner()
    {
        if (UseProfile.IsRemoveAds) return;
        _bannerWanted = true;
        if (_bannerLoaded) Service.ShowBanner(AdFormat.Banner);
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        Service.HideBanner(AdFormat.Banner);
    }

    protected override void OnApplicationPause(bool paused) => Service.OnApplicationPause(paused);

    // The mediation banner (standard size, bottom). A load answer cancels a pending reload; a failed load
    // schedules the next one after 0.3 s, for as long as loads fail.
    private void LoadBanner()
    {
        Service.LoadBanner(AdFormat.Banner, loaded =>
        {
            if (IsDestroyed) return;
            if (reloadBannerCoru is not null) StopRoutine(reloadBannerCoru);
            reloadBannerCoru = null;
            _bannerLoaded = loaded;
            if (loaded)
            {
                if (_bannerWanted && !UseProfile.IsRemoveAds) Service.ShowBanner(AdFormat.Banner);
                return;
            }
            if (GameObject.ActiveInHierarchy) reloadBannerCoru = StartRoutine(ReloadBannerLater());
        });
    }

    private System.Collections.IEnumerator ReloadBannerLater()
    {
        yield return new WaitForSecondsRealtime(BANNER_RELOAD_DELAY);
        reloadBannerCoru = null;
        LoadBanner();
    }

    // Every interstitial shown counts toward the day-0/1 display milestones, also one shown for a rewarded request.
    private static void OnInterstitialShown()
    {
        if (UseProfile.RetentionD == 0) UseProfile.NumberOfDisplayedInterstitialD0_D1 += 1;
        else if (UseProfile.RetentionD == 1) UseProfile.NumberOfDisplayedInterstitialD1 += 1;
        AnalyticsController.LogDisplayedInterstitialDay01();
    }

    private static Action Once(Action? action)
    {
        bool ran = false;
        return () =>
        {
            if (ran) return;
            ran = true;
            action?.Invoke();
        };
    }
}
