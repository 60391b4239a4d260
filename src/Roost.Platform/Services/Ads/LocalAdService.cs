namespace Roost.Platform.Services.Ads;

/// <summary>
/// The ad service of the desktop build: no network, no real ads. Full-screen ads are drawn by the
/// <see cref="Presenter"/> the game hands in (a placeholder card with a short countdown); without one an ad
/// closes by itself after <see cref="AdSeconds"/>. The fill switches and <see cref="FailToShow"/> play a
/// network with nothing to offer or a show that goes wrong. Answers come in a later frame, as from a real
/// service.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly HashSet<AdFormat> _loadedBanners = new();
    private readonly HashSet<AdFormat> _shownBanners = new();
    private bool _appOpenLoaded;

    public IAdPresenter? Presenter { get; set; }

    /// <summary>How long a full-screen ad runs before it can be closed, in unscaled seconds.</summary>
    public float AdSeconds { get; set; } = 5f;

    public bool InterstitialFill { get; set; } = true;
    public bool RewardedFill { get; set; } = true;
    public bool AppOpenFill { get; set; } = true;
    public bool BannerFill { get; set; } = true;

    public event Action<AdImpressionData>? ImpressionPaid;

    /// <summary>The ad-quality revenue reports received: (mediation network, ad type, revenue).</summary>
    public List<(int network, int adType, double revenue)> AdQualityReports { get; } = new();

    public void ReportAdQualityRevenue(int mediationNetwork, int adType, double revenue) =>
        AdQualityReports.Add((mediationNetwork, adType, revenue));

    /// <summary>The start-up calls the service heard, in order (metadata, network tracking, loads, checks), for tests and the log.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Interstitial loads asked for.</summary>
    public int InterstitialLoads { get; private set; }

    /// <summary>When set, the ad-quality reporting does not start (tests).</summary>
    public bool FailAdQuality { get; set; }

    public event Action<string>? InterstitialLoadFailed;

    public void SetMetaData(string key, string value) => Calls.Add($"metadata {key}={value}");

    public void ShouldTrackNetworkState(bool track) => Calls.Add("track network " + (track ? "on" : "off"));

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        Calls.Add("load interstitial");
        MainThread.Post(() =>
        {
            if (!InterstitialFill) InterstitialLoadFailed?.Invoke("No fill");
        });
    }

    public void ValidateIntegration()
    {
        Calls.Add("validate integration");
        Log.Info("Ads: integration checked: the local stand-in, no networks");
    }

    public void InitializeAdQuality(string appKey, Action<bool, string, string>? onDone)
    {
        Calls.Add("ad quality");
        bool fail = FailAdQuality;
        MainThread.Post(() =>
        {
            if (fail) onDone?.Invoke(false, "InitFailed", "the ad-quality reporting is switched off");
            else onDone?.Invoke(true, "", "");
        });
    }

    /// <summary>Raises a paid impression as the network would (tests).</summary>
    public void RaiseImpression(AdImpressionData data) => ImpressionPaid?.Invoke(data);

    /// <summary>Revenue each made-up impression reports (currency units); null reports an impression without revenue.</summary>
    public double? ImpressionRevenue { get; set; } = 0.004;

    /// <summary>When set, every full-screen show fails.</summary>
    public bool FailToShow { get; set; }

    /// <summary>The consent the service was started with.</summary>
    public bool Consent { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Full-screen ads shown so far (all kinds).</summary>
    public int FullScreenShown { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsShowingFullScreen { get; private set; }

    public bool IsInterstitialReady => IsInitialized && InterstitialFill && !IsShowingFullScreen;

    public bool IsRewardedVideoAvailable => IsInitialized && RewardedFill && !IsShowingFullScreen;

    public void Initialize(bool consent, Action? onInitialized)
    {
        Consent = consent;
        Calls.Add("initialize");
        Log.Info($"Ads: mediation started (consent {(consent ? 1 : 0)})");
        MainThread.Post(() =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public void ShowInterstitial(string placement, Action? onShown, Action onClosed, Action<string> onShowFailed) =>
        ShowFullScreen(AdFormat.Interstitial, placement, IsInterstitialReady, onShown, onClosed, onShowFailed);

    public void ShowRewardedVideo(string placement, Action onRewarded, Action onClosed, Action<string> onShowFailed) =>
        ShowFullScreen(AdFormat.RewardedVideo, placement, IsRewardedVideoAvailable, null, () =>
        {
            // The close button only appears once the video has run to its end, so every close earns the reward.
            onRewarded();
            onClosed();
        }, onShowFailed);

    public void LoadAppOpenAd(Action<DateTime> onLoaded, Action<string> onFailed)
    {
        MainThread.Post(() =>
        {
            if (!AppOpenFill) { onFailed("No fill"); return; }
            _appOpenLoaded = true;
            onLoaded(GameClock.UtcNow);
        });
    }

    public void ShowAppOpenAd(Action? onOpened, Action onClosed, Action<string> onFailed)
    {
        bool ready = _appOpenLoaded;
        _appOpenLoaded = false;
        ShowFullScreen(AdFormat.AppOpen, "app_open", ready, onOpened, onClosed, onFailed);
    }

    public void LoadBanner(AdFormat banner, Action<bool> onLoaded)
    {
        Calls.Add("load " + banner);
        MainThread.Post(() =>
        {
            bool filled = BannerFill;
            if (filled) _loadedBanners.Add(banner);
            onLoaded(filled);
        });
    }

    public void ShowBanner(AdFormat banner)
    {
        if (!_loadedBanners.Contains(banner) || !_shownBanners.Add(banner)) return;
        SetBanner(banner, true);
        ReportPaid(banner, "");
    }

    public void HideBanner(AdFormat banner)
    {
        if (!_shownBanners.Remove(banner)) return;
        SetBanner(banner, false);
    }

    public bool IsBannerShown(AdFormat banner) => _shownBanners.Contains(banner);

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        Log.Info(paused ? "Ads: application paused" : "Ads: application resumed");
    }

    private void ReportPaid(AdFormat format, string placement)
    {
        var handler = ImpressionPaid;
        if (handler is null) return;
        double? revenue = ImpressionRevenue;
        var data = new AdImpressionData
        {
            Format = format,
            AdUnit = format switch
            {
                AdFormat.RewardedVideo => "rewarded_video",
                AdFormat.Interstitial => "interstitial",
                AdFormat.AppOpen => "app_open",
                _ => "banner",
            },
            AdNetwork = "local",
            InstanceName = "local_" + format.ToString().ToLowerInvariant(),
            Country = "",
            Placement = placement,
            Revenue = revenue,
            ValueMicros = (long)Math.Round((revenue ?? 0) * 1_000_000),
            CurrencyCode = "USD",
        };
        MainThread.Post(() =>
        {
            try { handler(data); }
            catch (Exception ex) { Log.Exception(ex, "Ads: a paid-impression handler failed"); }
        });
    }

    private void SetBanner(AdFormat banner, bool visible)
    {
        try { Presenter?.SetBanner(banner, visible); }
        catch (Exception ex) { Log.Exception(ex, "Ads: banner drawing failed"); }
    }

    private void ShowFullScreen(AdFormat format, string placement, bool ready, Action? onShown, Action onClosed, Action<string> onShowFailed)
    {
        string? problem = !IsInitialized ? "Not initialised"
            : IsShowingFullScreen ? "Another ad is on screen"
            : !ready ? "No ad ready"
            : FailToShow ? "Show failed"
            : null;
        if (problem is not null)
        {
            Log.Info($"Ads: {format} \"{placement}\" not shown: {problem}");
            MainThread.Post(() => onShowFailed(problem));
            return;
        }

        IsShowingFullScreen = true;
        FullScreenShown++;
        Log.Info($"Ads: {format} \"{placement}\" shown");
        bool closed = false;
        void Close()
        {
            if (closed) return;
            closed = true;
            IsShowingFullScreen = false;
            Log.Info($"Ads: {format} \"{placement}\" closed");
            onClosed();
        }

        onShown?.Invoke();
        ReportPaid(format, placement);
        var presenter = Presenter;
        if (presenter is null)
        {
            MainThreadTimer.After(AdSeconds, Close);
            return;
        }
        try { presenter.ShowFullScreen(format, placement, AdSeconds, Close); }
        catch (Exception ex)
        {
            Log.Exception(ex, "Ads: drawing the ad failed");
            IsShowingFullScreen = false;
            closed = true;
            MainThread.Post(() => onShowFailed("Show failed"));
        }
    }
}
