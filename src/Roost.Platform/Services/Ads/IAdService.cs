namespace Roost.Platform.Services.Ads;

/// <summary>The kinds of ad the mediation service knows.</summary>
public enum AdFormat
{
    Interstitial = 0,
    RewardedVideo = 1,
    AppOpen = 2,
    /// <summary>The mediation service's own bottom banner.</summary>
    Banner = 3,
    /// <summary>The adaptive bottom banner of the mobile-ads service.</summary>
    AdaptiveBanner = 4,
    /// <summary>The collapsible bottom banner of the mobile-ads service.</summary>
    CollapsibleBanner = 5,
}

/// <summary>
/// One paid impression as the ad services report it. The mediation service gives the revenue in currency
/// units (absent when it has none); the mobile-ads service gives the value in millionths with its currency.
/// </summary>
public sealed class AdImpressionData
{
    public AdFormat Format { get; init; }
    /// <summary>The ad unit as the mediation service names it ("rewarded_video", "interstitial", "banner", ...).</summary>
    public string AdUnit { get; init; } = "";
    public string AdNetwork { get; init; } = "";
    public string InstanceName { get; init; } = "";
    public string Country { get; init; } = "";
    public string Placement { get; init; } = "";
    /// <summary>Revenue in currency units; null when the impression carries none.</summary>
    public double? Revenue { get; init; }
    /// <summary>The mobile-ads service's paid value in millionths of <see cref="CurrencyCode"/>.</summary>
    public long ValueMicros { get; init; }
    public string CurrencyCode { get; init; } = "USD";
}

/// <summary>
/// Draws what an ad service shows. Full-screen ads call <c>onClosed</c> exactly once, when the player closes
/// them; banners are only switched on and off.
/// </summary>
public interface IAdPresenter
{
    void ShowFullScreen(AdFormat format, string placement, float seconds, Action onClosed);

    void SetBanner(AdFormat format, bool visible);
}

/// <summary>
/// The ad services as the game uses them: interstitials, rewarded videos, app-open ads and bottom banners.
/// Every callback arrives on the main thread, in the frame loop; each request answers through exactly one
/// of its outcome callbacks (closed, rewarded then closed, or show failed).
/// </summary>
public interface IAdService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service with the player's consent; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Initialize(bool consent, Action? onInitialized);

    bool IsInterstitialReady { get; }

    bool IsRewardedVideoAvailable { get; }

    /// <summary>A full-screen ad is on screen.</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>Shows an interstitial: onShown when it appears, then onClosed; or onShowFailed with a reason.</summary>
    void ShowInterstitial(string placement, Action? onShown, Action onClosed, Action<string> onShowFailed);

    /// <summary>Shows a rewarded video: onRewarded then onClosed when it was watched; or onShowFailed with a reason.</summary>
    void ShowRewardedVideo(string placement, Action onRewarded, Action onClosed, Action<string> onShowFailed);

    /// <summary>Loads an app-open ad; onLoaded receives the UTC time of the load.</summary>
    void LoadAppOpenAd(Action<DateTime> onLoaded, Action<string> onFailed);

    /// <summary>Shows the loaded app-open ad: onOpened, then onClosed; or onFailed with a reason.</summary>
    void ShowAppOpenAd(Action? onOpened, Action onClosed, Action<string> onFailed);

    /// <summary>Loads a banner; the answer says whether one is ready to show.</summary>
    void LoadBanner(AdFormat banner, Action<bool> onLoaded);

    void ShowBanner(AdFormat banner);

    void HideBanner(AdFormat banner);

    bool IsBannerShown(AdFormat banner);

    /// <summary>The application went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>A shown ad was paid for (full-screen ads when they appear, banners when they are shown).</summary>
    event Action<AdImpressionData>? ImpressionPaid;

    /// <summary>
    /// Reports one impression's revenue to the mediation service's ad-quality reporting: the mediation network
    /// (6: self-mediated), the ad type (4 rewarded video, 1 interstitial, 6 banner, -1 none) and the revenue.
    /// </summary>
    void ReportAdQualityRevenue(int mediationNetwork, int adType, double revenue);

    /// <summary>One of the mediation service's metadata settings ("is_child_directed" = "false").</summary>
    void SetMetaData(string key, string value) { }

    /// <summary>Lets the mediation service follow the device's network state itself.</summary>
    void ShouldTrackNetworkState(bool track) { }

    /// <summary>Starts loading an interstitial; a failed load is told through <see cref="InterstitialLoadFailed"/>.</summary>
    void LoadInterstitial() { }

    /// <summary>An interstitial load failed (the reason).</summary>
    event Action<string>? InterstitialLoadFailed { add { } remove { } }

    /// <summary>The mediation service's check of its own integration: a diagnostic with no effect on the game.</summary>
    void ValidateIntegration() { }

    /// <summary>
    /// Starts the ad-quality reporting with the application key; <paramref name="onDone"/> hears (true, "", "") once
    /// it is ready, or (false, error name, message) when it could not start.
    /// </summary>
    void InitializeAdQuality(string appKey, Action<bool, string, string>? onDone) => onDone?.Invoke(true, "", "");
}

/// <summary>
/// Where the game finds its ad service. Unless something set one, the first use makes the local stand-in.
/// Every new engine starts over, so set a replacement after the host exists.
/// </summary>
public static class AdServices
{
    private static IAdService? _current;

    static AdServices()
    {
        Engine.Created += _ => _current = null;
    }

    public static IAdService Current
    {
        get => _current ??= new LocalAdService();
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
