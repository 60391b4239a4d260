using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Ads;

namespace Roost.Game.Online;

/// <summary>
/// Keeps one app-open ad loaded and shows it when the ads facade decides the player came back to the game.
/// A loaded ad is fresh for strictly less than 4 hours (UTC).
/// </summary>
public sealed class AppOpenAdManager
{
    private static AppOpenAdManager? instance;

    static AppOpenAdManager()
    {
        Engine.Created += _ => instance = null;
    }

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    /// <summary>Setting: the app-open ad unit of the mobile-ads service (a deployment's; the local stand-in needs none).</summary>
    public const string AdUnitSetting = "app_open_ad_unit";

    /// <summary>The app-open ad-unit id, a deployment setting.</summary>
    public static string AD_UNIT_ID => GameSettings.Get(AdUnitSetting, "");

    private bool ad;
    public bool isShowingAd;
    public DateTime loadTime;

    private static IAdService Service => AdServices.Current;

    public bool IsAdAvailable => ad && (GameClock.UtcNow - loadTime).TotalHours < 4;

    /// <summary>Requests a new app-open ad; <paramref name="actionLoadDone"/> runs after a successful load.</summary>
    public void LoadAd(Action? actionLoadDone)
    {
        Service.LoadAppOpenAd(
            loadedAt =>
            {
                ad = true;
                loadTime = loadedAt;
                Log.Info("App open ad loaded");
                actionLoadDone?.Invoke();
            },
            reason => Log.Info($"Failed to load the ad. (reason: {reason})"));
    }

    /// <summary>The app-open ad's paid event: logged only.</summary>
    public void OnPaid(AdImpressionData data)
    {
        Log.Info("Recorded ad impression");
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", data.CurrencyCode, data.ValueMicros));
    }

    /// <summary>Shows the fresh ad when there is one; otherwise (or while one shows) starts a new load.</summary>
    public void ShowAdIfAvailable()
    {
        if (UseProfile.IsRemoveAds) return;
        if (!IsAdAvailable || isShowingAd)
        {
            LoadAd(null);
            return;
        }
        Service.ShowAppOpenAd(
            () =>
            {
                Log.Info("Displayed app open ad");
                isShowingAd = true;
            },
            () =>
            {
                Log.Info("Closed app open ad");
                ad = false;
                isShowingAd = false;
                LoadAd(null);
            },
            reason =>
            {
                Log.Info($"Failed to present the ad (reason: {reason})");
                ad = false;
                LoadAd(null);
            });
    }
}
