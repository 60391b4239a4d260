using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

/// <summary>Every placement of the table through the ads facade on the local ad service, whatever the ad does.</summary>
public sealed class AdPlacementTests : ProfileTestBase
{
    private readonly LocalAdService _service = new() { AdSeconds = 0.5f, Presenter = new ClosingPresenter() };
    private readonly AdmobAds _ads;
    private readonly List<(string name, IReadOnlyDictionary<string, string> parameters)> _events = new();
    private readonly List<(string name, IReadOnlyDictionary<string, string> values)> _attribution = new();

    public AdPlacementTests()
    {
        AdServices.Current = _service;
        _ads = new GameObject("AdsRoot").AddComponent<AdmobAds>();
        _ads.Init();
        Host.Frame();
        UseProfile.CurrentLevel = 10;
        UseProfile.CurrentLevelPlay = 10;
        UseProfile.IsRemoveAds = false;
        AnalyticsController.Sink = (name, parameters) => _events.Add((name, parameters));
        AnalyticsController.AttributionSink = (name, values) => _attribution.Add((name, values));
        AnalyticsController.firebaseInitialized = true;
    }

    public override void Dispose()
    {
        NetworkReachability.Probe = null!;
        base.Dispose();
    }

    public enum Outcome { Shown, FailsToShow, NoFill, Offline }

    public static TheoryData<string, Outcome> Cases()
    {
        var data = new TheoryData<string, Outcome>();
        foreach (var placement in AdPlacements.All)
            foreach (var outcome in Enum.GetValues<Outcome>())
                data.Add(placement.Name, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_placement_answers_its_caller_exactly_once(string name, Outcome outcome)
    {
        var placement = AdPlacements.Find(name)!;
        switch (outcome)
        {
            case Outcome.FailsToShow: _service.FailToShow = true; break;
            case Outcome.NoFill: _service.InterstitialFill = _service.RewardedFill = false; break;
            case Outcome.Offline:
                NetworkReachability.Probe = () => false;
                _service.InterstitialFill = _service.RewardedFill = false;
                break;
        }
        int continued = 0, rewarded = 0, notAvailable = 0;

        if (placement.Kind == AdKind.Rewarded)
            _ads.ShowVideoReward(() => rewarded++, () => notAvailable++, null, placement.ActionType,
                placement.SendsLevel ? UseProfile.CurrentLevelPlay.ToString(System.Globalization.CultureInfo.InvariantCulture) : null, name);
        else
            _ads.ShowInterstitial(false, name, placement.Kind == AdKind.Interstitial ? () => continued++ : null);
        Host.Step(2f);

        bool shown = outcome == Outcome.Shown;
        Assert.Equal(shown ? 1 : 0, _service.FullScreenShown);
        if (placement.Kind == AdKind.Rewarded)
        {
            Assert.Equal((shown ? 1 : 0, shown ? 0 : 1), (rewarded, notAvailable));
            if (outcome == Outcome.Offline)
            {
                var offline = Assert.Single(_events, e => e.name == "watch_video_game");
                Assert.Equal((placement.ActionType.ToString(), "True", "False"),
                    (offline.parameters["actionWatch"], offline.parameters["has_ads"], offline.parameters["has_internet"]));
            }
        }
        else Assert.Equal(placement.Kind == AdKind.Interstitial ? 1 : 0, continued);
        // Shown, the countdown starts over; otherwise it keeps running.
        Assert.Equal(shown, _ads.countdownAds < 5f);
    }

    [Fact]
    public void A_second_request_while_an_ad_is_on_screen_keeps_the_first_continuation()
    {
        int first = 0, second = 0;
        _ads.ShowInterstitial(false, AdPlacements.NextLevel, () => first++);
        _ads.countdownAds = 1000f;
        _ads.ShowInterstitial(false, AdPlacements.Replay, () => second++);
        Host.Step(2f);

        Assert.Equal((1, 1), (first, second));
        Assert.Equal(1, _service.FullScreenShown);
    }

    [Fact]
    public void A_paid_mediation_impression_reaches_analytics_the_milestones_attribution_and_ad_quality()
    {
        UseProfile.RetentionD = 0;
        UseProfile.RevenueD0_D1 = 0;
        UseProfile.PreviousRevenueD0_D1 = 0;

        _service.RaiseImpression(new AdImpressionData { Format = AdFormat.Interstitial, AdUnit = "interstitial", AdNetwork = "net", InstanceName = "inst", Country = "DE", Revenue = 0.02 });
        _service.RaiseImpression(new AdImpressionData { Format = AdFormat.Banner, AdUnit = "native", AdNetwork = "net", Revenue = null });

        var impression = Assert.Single(_events, e => e.name == "ad_impression");
        Assert.Equal(("net", "inst", "interstitial", "USD", "0.02"), (impression.parameters["ad_source"], impression.parameters["ad_unit_name"],
            impression.parameters["ad_format"], impression.parameters["currency"], impression.parameters["value"]));
        Assert.Contains(_events, e => e.name == "RevD0_2_Cents");
        var revenue = Assert.Single(_attribution, a => a.name == "ad_revenue");
        Assert.Equal(("DE", "inst", "interstitial"), (revenue.values["country"], revenue.values["ad_unit"], revenue.values["ad_type"]));
        Assert.Equal(new[] { (6, 1, 0.02), (6, -1, 0.0) }, _service.AdQualityReports);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_adaptive_banner_paid_event_is_reported_as_an_adaptive_banner_when_switched_on(bool switchedOn, int reports)
    {
        UseRemoteValues(("is_log_impr_admob", switchedOn ? "true" : "false"));

        AdmobAds.ReportAdaptivePaid(new AdImpressionData { Format = AdFormat.AdaptiveBanner, ValueMicros = 2500 });

        var impressions = _events.Where(e => e.name == "ad_impression").ToList();
        Assert.Equal(reports, impressions.Count);
        Assert.All(impressions, e => Assert.Equal(("adaptive_banner", "0.0025"), (e.parameters["ad_format"], e.parameters["value"])));
        Assert.Equal(reports, _attribution.Count(a => a.name == "ad_revenue" && a.values["ad_format"] == "adaptive_banner"));
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.6f)]
    [InlineData(5, 4.8f)]
    [InlineData(20, 60f)]
    public void Failed_banner_loads_wait_longer_each_time_up_to_a_minute(int failures, float seconds) =>
        Assert.Equal(seconds, AdsController.BannerRetryDelay(failures), 3);

    [Fact]
    public void Banner_loads_that_keep_failing_stop_after_their_tries_and_start_again_when_the_banner_is_asked_for()
    {
        var banners = new CountingBanners(_service);
        AdServices.Current = banners;
        var ads = new GameObject("AdsRoot2").AddComponent<AdsController>();
        ads.Init();
        Host.Step(300f);

        Assert.Equal(AdsController.BANNER_RELOAD_MAX_TRIES, banners.Loads);
        ads.ShowBanner();
        Host.Frame();
        Assert.Equal(AdsController.BANNER_RELOAD_MAX_TRIES + 1, banners.Loads);
    }

    [Fact]
    public void A_refreshed_banner_stays_hidden_after_the_banner_was_taken_down()
    {
        _service.BannerFill = true;
        Host.Step(1f);
        _ads.ShowBanner();
        _ads.DestroyBanner();

        Host.Step(70f); // past the adaptive banner's refresh

        Assert.False(_service.IsBannerShown(AdFormat.AdaptiveBanner));
        Assert.False(_service.IsBannerShown(AdFormat.Banner));
    }

    // Closes every full-screen ad by itself once its seconds have passed, like the player would.
    private sealed class ClosingPresenter : IAdPresenter
    {
        public void ShowFullScreen(AdFormat format, string placement, float seconds, Action onClosed) => MainThreadTimer.After(seconds, onClosed);

        public void SetBanner(AdFormat format, bool visible) { }
    }

    // Mediation banners that never fill; everything else as the local service does it.
    private sealed class CountingBanners(LocalAdService inner) : IAdService
    {
        public int Loads;
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(bool consent, Action? onInitialized) => inner.Initialize(consent, onInitialized);
        public bool IsInterstitialReady => inner.IsInterstitialReady;
        public bool IsRewardedVideoAvailable => inner.IsRewardedVideoAvailable;
        public bool IsShowingFullScreen => inner.IsShowingFullScreen;
        public void ShowInterstitial(string placement, Action? onShown, Action onClosed, Action<string> onShowFailed) => inner.ShowInterstitial(placement, onShown, onClosed, onShowFailed);
        public void ShowRewardedVideo(string placement, Action onRewarded, Action onClosed, Action<string> onShowFailed) => inner.ShowRewardedVideo(placement, onRewarded, onClosed, onShowFailed);
        public void LoadAppOpenAd(Action<DateTime> onLoaded, Action<string> onFailed) => inner.LoadAppOpenAd(onLoaded, onFailed);
        public void ShowAppOpenAd(Action? onOpened, Action onClosed, Action<string> onFailed) => inner.ShowAppOpenAd(onOpened, onClosed, onFailed);

        public void LoadBanner(AdFormat banner, Action<bool> onLoaded)
        {
            if (banner != AdFormat.Banner)
            {
                inner.LoadBanner(banner, onLoaded);
                return;
            }
            Loads++;
            MainThread.Post(() => onLoaded(false));
        }

        public void ShowBanner(AdFormat banner) => inner.ShowBanner(banner);
        public void HideBanner(AdFormat banner) => inner.HideBanner(banner);
        public bool IsBannerShown(AdFormat banner) => inner.IsBannerShown(banner);
        public void OnApplicationPause(bool paused) => inner.OnApplicationPause(paused);
        public event Action<AdImpressionData>? ImpressionPaid { add => inner.ImpressionPaid += value; remove => inner.ImpressionPaid -= value; }
        public void ReportAdQualityRevenue(int mediationNetwork, int adType, double revenue) => inner.ReportAdQualityRevenue(mediationNetwork, adType, revenue);
    }
}
