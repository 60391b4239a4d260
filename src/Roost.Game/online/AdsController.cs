using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Ads;

namespace Roost.Game.Online;

/// <summary>
/// Drives the ad-mediation service for the ads facade: starts it with the player's consent, shows
/// interstitials and rewarded videos, shows and reloads the mediation banner, and passes pause and resume on.
/// Each request keeps its own actions, so a request made while another is pending cannot run the other's
/// continuation, and each action runs at most once.
/// </summary>
public sealed class AdsController : Component
{
    /// <summary>Seconds before a failed mediation-banner load is tried again; each further failure doubles it.</summary>
    public const float BANNER_RELOAD_DELAY = 0.3f;
    /// <summary>The longest wait between two banner loads after failures.</summary>
    public const float BANNER_RELOAD_MAX_DELAY = 60f;
    /// <summary>Failed loads in a row after which the banner is not tried again until it is next shown.</summary>
    public const int BANNER_RELOAD_MAX_TRIES = 12;

    /// <summary>The ad-quality reporting's mediation network: self-mediated.</summary>
    public const int SELF_MEDIATED = 6;

    private int _bannerFailures;
    private bool _bannerLoaded;
    private bool _bannerWanted;
    private Routine? reloadBannerCoru;

    private static IAdService Service => AdServices.Current;

    public bool IsInterstitialAvailable => Service.IsInterstitialReady;
    public bool CanShowInterstitial => Service.IsInterstitialReady;
    public bool IsRewardedVideoAvailable => Service.IsRewardedVideoAvailable;

    /// <summary>Starts the mediation service with the stored consent and loads its banner.</summary>
    public void Init()
    {
        Service.ImpressionPaid += OnImpressionDataReady;
        Service.Initialize(UseProfile.GDPRContentValue, LoadBanner);
    }

    protected override void OnDestroy() => Service.ImpressionPaid -= OnImpressionDataReady;

    /// <summary>
    /// A paid impression of the mediation's ads: "ad_impression" straight to analytics, the day-0/1 revenue
    /// milestones and the attribution revenue (when it carries revenue), then the ad-quality revenue.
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
                    ["value"] = revenue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                });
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

    /// <summary>Shows a ready interstitial, or runs the failure action.</summary>
    public void ShowInterstitial(Action? interstitialShowFailedAction, Action? interstitialClosedAction, string placement = "")
    {
        var failed = Once(interstitialShowFailedAction);
        var closed = Once(interstitialClosedAction);
        if (!Service.IsInterstitialReady)
        {
            failed();
            return;
        }
        Service.ShowInterstitial(placement, OnInterstitialShown, closed, _ => failed());
    }

    /// <summary>
    /// Shows a rewarded video, or an interstitial in its place; the closed action runs when the video earned
    /// its reward (or the interstitial closed). False when neither could be shown and the failure action ran.
    /// </summary>
    public bool ShowRewardedVideo(Action? rewardedShowFailedAction, Action? rewardedClosedAction, string placement = "")
    {
        var failed = Once(rewardedShowFailedAction);
        var closed = Once(rewardedClosedAction);
        if (Service.IsRewardedVideoAvailable)
        {
            Service.ShowRewardedVideo(placement, closed, static () => { }, _ => failed());
            return true;
        }
        if (Service.IsInterstitialReady)
        {
            Service.ShowInterstitial(placement, OnInterstitialShown, closed, _ => failed());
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
        else if (_bannerFailures >= BANNER_RELOAD_MAX_TRIES && reloadBannerCoru is null && Service.IsInitialized)
        {
            // It had stopped trying; a banner asked for again gets a fresh round.
            _bannerFailures = 0;
            LoadBanner();
        }
    }

    public void HideBanner()
    {
        _bannerWanted = false;
        Service.HideBanner(AdFormat.Banner);
    }

    protected override void OnApplicationPause(bool paused) => Service.OnApplicationPause(paused);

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
                _bannerFailures = 0;
                if (_bannerWanted && !UseProfile.IsRemoveAds) Service.ShowBanner(AdFormat.Banner);
                return;
            }
            _bannerFailures++;
            if (_bannerFailures >= BANNER_RELOAD_MAX_TRIES)
            {
                Log.Warning($"Ads: the banner failed to load {_bannerFailures} times in a row; trying again when it is next shown");
                return;
            }
            if (GameObject.ActiveInHierarchy) reloadBannerCoru = StartRoutine(ReloadBannerLater(BannerRetryDelay(_bannerFailures)));
        });
    }

    /// <summary>The wait before the next load after <paramref name="failures"/> failures in a row: 0.3 s, doubling, at most 60 s.</summary>
    public static float BannerRetryDelay(int failures) =>
        MathF.Min(BANNER_RELOAD_MAX_DELAY, BANNER_RELOAD_DELAY * MathF.Pow(2, Math.Max(0, failures - 1)));

    private System.Collections.IEnumerator ReloadBannerLater(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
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
