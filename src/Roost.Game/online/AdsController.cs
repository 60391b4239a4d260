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
    /// <summary>Seconds before a failed mediation-banner load is tried again.</summary>
    public const float BANNER_RELOAD_DELAY = 0.3f;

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
        Service.Initialize(UseProfile.GDPRContentValue, LoadBanner);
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
