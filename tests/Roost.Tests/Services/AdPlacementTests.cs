/*
 * Drives the ad code, AdmobAds, AdsController and AppOpenAdManager, against a LocalAdService and
 * checks which callbacks run, what gets loaded or shown and what is reported. The constructor
 * installs the service, starts AdmobAds and then redirects analytics into two lists that the tests
 * read. Nothing happens in real time: the tests move the host forward by frames or seconds, and
 * timers, retries and ad closings follow from that. The banner tests put a wrapper around the same
 * service, defined at the end, to delay or refuse the loads.
 */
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
    /// <summary>
    /// Half a second per ad is well inside the 2 s the tests step, so an ad has opened and closed
    /// by the time they assert.
    /// </summary>
    private readonly LocalAdService _service = new() { AdSeconds = 0.5f, Presenter = new ClosingPresenter() };
    private readonly AdmobAds _ads;
    /// <summary>
    /// The two lists are filled by the sinks set in the constructor: one with analytics events, the
    /// other with attribution events.
    /// </summary>
    private readonly List<(string name, IReadOnlyDictionary<string, string> parameters)> _events = new();
    private readonly List<(string name, IReadOnlyDictionary<string, string> values)> _attribution = new();
    private readonly LogCapture Log = new();

    public AdPlacementTests()
    {
        // The service has to be in place before Init, which already makes its first calls to it.
        AdServices.Current = _service;
        _ads = new GameObject("AdsRoot").AddComponent<AdmobAds>();
        _ads.Init();
        Host.Frame();
        // Ads are left switched on and the player is put at level 10, so that neither a
        // removed-ads flag nor a low level decides the outcome of a test.
        UseProfile.CurrentLevel = 10;
        UseProfile.CurrentLevelPlay = 10;
        UseProfile.IsRemoveAds = false;
        // Set after Init and the first frame, so the lists start out without events from the
        // start-up.
        AnalyticsController.Sink = (name, parameters) => _events.Add((name, parameters));
        AnalyticsController.AttributionSink = (name, values) => _attribution.Add((name, values));
        AnalyticsController.firebaseInitialized = true;
    }

    /// <summary>
    /// The probe is static and would keep later tests offline if it stayed set. The base class
    /// comes last because it ends the run that the rest belongs to.
    /// </summary>
    public override void Dispose()
    {
        Log.Dispose();
        NetworkReachability.Probe = null!;
        base.Dispose();
    }

    public enum Outcome { Shown, FailsToShow, NoFill, Offline }

    /// <summary>
    /// Pairs each placement in the table with each of the four outcomes, so a placement added to
    /// the table is covered without a change here. Only the name is passed, which keeps the rows
    /// readable in the results.
    /// </summary>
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
        // Shown needs no case, as the service fills and shows by default. NoFill and Offline both
        // leave nothing to show; Offline also makes the reachability probe answer false, which is
        // what the event check below depends on.
        switch (outcome)
        {
            case Outcome.FailsToShow: _service.FailToShow = true; break;
            case Outcome.NoFill: _service.InterstitialFill = _service.RewardedFill = false; break;
            case Outcome.Offline:
                NetworkReachability.Probe = () => false;
                _service.InterstitialFill = _service.RewardedFill = false;
                break;
        }
        // Counters rather than flags, so a callback that runs twice is caught as well as one that
        // never runs.
        int continued = 0, rewarded = 0, notAvailable = 0;

        if (placement.Kind == AdKind.Rewarded)
            _ads.ShowVideoReward(() => rewarded++, () => notAvailable++, null, placement.ActionType,
                placement.SendsLevel ? UseProfile.CurrentLevelPlay.ToString(System.Globalization.CultureInfo.InvariantCulture) : null, name);
        else
            _ads.ShowInterstitial(false, name, placement.Kind == AdKind.Interstitial ? () => continued++ : null);
        // Long enough for the half-second ad to open and close, and for a failure to reach the
        // caller.
        Host.Step(2f);

        bool shown = outcome == Outcome.Shown;
        Assert.Equal(shown ? 1 : 0, _service.FullScreenShown);
        if (placement.Kind == AdKind.Rewarded)
        {
            // Exactly one of the two callbacks may run: (1, 0) when the ad was shown and (0, 1) in
            // the other three outcomes.
            Assert.Equal((shown ? 1 : 0, shown ? 0 : 1), (rewarded, notAvailable));
            if (outcome == Outcome.Offline)
            {
                // Assert.Single also rules out the event being sent twice. The flags arrive as
                // text in .NET's spelling, "True" and "False".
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
        // The first ad restarted the countdown. Setting it high again means that only the ad on
        // screen, and not the waiting time between ads, can stop the second request.
        _ads.countdownAds = 1000f;
        _ads.ShowInterstitial(false, AdPlacements.Replay, () => second++);
        Host.Step(2f);

        // Both callers are answered once although a single ad was shown: the second request must
        // neither replace the first continuation nor lose its own.
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(1, _service.FullScreenShown);
    }

    [Fact]
    public void A_paid_mediation_impression_reaches_analytics_the_milestones_attribution_and_ad_quality()
    {
        // The revenue milestones add up over time, so they start from zero here; 0.02 USD is then
        // exactly the 2 cents that the RevD0_2_Cents event below needs.
        UseProfile.RetentionD = 0;
        UseProfile.RevenueD0_D1 = 0;
        UseProfile.PreviousRevenueD0_D1 = 0;

        _service.RaiseImpression(new AdImpressionData { Format = AdFormat.Interstitial, AdUnit = "interstitial", AdNetwork = "net", InstanceName = "inst", Country = "DE", Revenue = 0.02 });
        // Carries no revenue, and the Assert.Single checks below show that it produces neither an
        // ad_impression nor an ad_revenue event.
        _service.RaiseImpression(new AdImpressionData { Format = AdFormat.Banner, AdUnit = "native", AdNetwork = "net", Revenue = null });

        var impression = Assert.Single(_events, e => e.name == "ad_impression");
        Assert.Equal(("net", "inst", "interstitial", "USD", "0.02"), (impression.parameters["ad_source"], impression.parameters["ad_unit_name"],
            impression.parameters["ad_format"], impression.parameters["currency"], impression.parameters["value"]));
        Assert.Contains(_events, e => e.name == "RevD0_2_Cents");
        var revenue = Assert.Single(_attribution, a => a.name == "ad_revenue");
        Assert.Equal(("DE", "inst", "interstitial"), (revenue.values["country"], revenue.values["ad_unit"], revenue.values["ad_type"]));
        // The quality report is sent for both impressions, in order; the one without revenue goes
        // out as 0.0.
        Assert.Equal(new[] { (6, 1, 0.02), (6, -1, 0.0) }, _service.AdQualityReports);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_adaptive_banner_paid_event_is_reported_as_a_collapsible_banner_when_switched_on(bool switchedOn, int reports)
    {
        // Remote values are given as text, so the switch is passed as "true" or "false".
        UseRemoteValues(("is_log_impr_admob", switchedOn ? "true" : "false"));

        // This event states its value in millionths: 2500 / 1,000,000 = 0.0025.
        AdmobAds.ReportAdaptivePaid(new AdImpressionData { Format = AdFormat.AdaptiveBanner, ValueMicros = 2500 });

        var impressions = _events.Where(e => e.name == "ad_impression").ToList();
        Assert.Equal(reports, impressions.Count);
        // Assert.All passes on an empty list, so with the switch off it is the count above that
        // proves nothing was sent.
        Assert.All(impressions, e => Assert.Equal(("collapsible_banner", "0.0025"), (e.parameters["ad_format"], e.parameters["value"])));
        Assert.Equal(reports, _attribution.Count(a => a.name == "ad_revenue" && a.values["ad_format"] == "collapsible_banner"));
    }

    [Fact]
    public void The_impressions_value_reaches_the_analytics_service_as_a_number()
    {
        // The constructor's sink would catch the events as text pairs. Without it they go on to
        // the analytics service, which writes them to a file.
        AnalyticsController.Sink = null;
        var analytics = new LocalAnalyticsService(Host.DataFolder);
        AnalyticsServices.Current = analytics;

        _service.RaiseImpression(new AdImpressionData { Format = AdFormat.Interstitial, AdUnit = "interstitial", AdNetwork = "net", InstanceName = "inst", Revenue = 0.02 });

        // The file holds one JSON object per line, and Single fails if the impression was written
        // twice.
        var line = File.ReadLines(analytics.File.Path).Single(l => l.Contains("\"ad_impression\"", StringComparison.Ordinal));
        var value = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("value");
        // The kind is checked along with the value, since a quoted "0.02" would be text to whoever
        // reads the file.
        Assert.Equal((System.Text.Json.JsonValueKind.Number, 0.02), (value.ValueKind, value.GetDouble()));
    }

    [Fact]
    public void The_mediation_starts_in_its_order_and_keeps_an_interstitial_loaded_every_five_seconds()
    {
        // These calls were made by the Init in the constructor. Only the first seven are compared,
        // because loading goes on afterwards.
        Assert.Equal(["metadata is_child_directed=false", "track network on", "initialize", "load Banner", "load interstitial", "validate integration", "ad quality"],
            _service.Calls.Take(7));
        Assert.Contains(Log.Lines, l => l.text.Contains("the ad-quality reporting started", StringComparison.Ordinal));

        // With nothing to fill a load, the loop asks again every 5 seconds, not in every frame.
        _service.InterstitialFill = false;
        int before = _service.InterstitialLoads;
        // A loop of 5 s fits four times into 20.5 s, and a fifth time if its first turn falls
        // within the first half second.
        Host.Step(20.5f);
        Assert.InRange(_service.InterstitialLoads - before, 4, 5);

        // A closed interstitial starts the next load.
        _service.InterstitialFill = true;
        UseProfile.CurrentLevel = 10;
        // Puts the countdown far beyond the waiting time between ads, so the request is not turned
        // down for coming too early.
        _ads.countdownAds = 1000;
        bool continued = false;
        _ads.ShowInterstitial(false, "Video_NextLevel", () => continued = true);
        Assert.True(Host.StepUntil(() => continued, 5f));
        // The load follows the closing, but other calls may be recorded around it, so it may be
        // any of the last three.
        Assert.Contains("load interstitial", _service.Calls.TakeLast(3));
    }

    [Fact]
    public void Banner_loads_that_keep_failing_are_tried_again_every_three_tenths_of_a_second_until_one_fills()
    {
        // Fill starts out false, so each mediation banner load from here on fails until the test
        // sets it.
        var banners = new CountingBanners(_service);
        AdServices.Current = banners;
        var ads = new GameObject("AdsRoot2").AddComponent<AdsController>();
        ads.Init();
        Host.Step(30f);
        // At one try per 0.3 s, 30 s would give about 100 loads. The limit of 60 leaves room for
        // the frames that each answer and wait take up.
        Assert.True(banners.Loads > 60, $"{banners.Loads} loads in 30 s");

        banners.Fill = true;
        // One second covers several retry intervals, so a pending retry gets its filled answer
        // before the count is taken.
        Host.Step(1f);
        int filled = banners.Loads;
        Host.Step(10f);
        Assert.Equal(filled, banners.Loads);
    }

    [Fact]
    public void A_refreshed_adaptive_banner_shows_again_after_the_banner_was_taken_down_while_it_loaded()
    {
        // The AdmobAds from the constructor would load and show banners of its own on the same
        // inner service, so it is removed before the new one starts.
        EngineObject.Destroy(_ads.GameObject);
        Host.Frame();
        var held = new HeldAdaptiveBanners(_service);
        AdServices.Current = held;
        var ads = new GameObject("AdsRoot3").AddComponent<AdmobAds>();
        ads.Init();
        // The frames let the inner service answer, and the answer is then held. Release passes it
        // on so that the first banner can be shown.
        Host.StepFrames(3);
        held.Release();
        ads.ShowBanner();
        Assert.True(_service.IsBannerShown(AdFormat.AdaptiveBanner));

        Host.Step(61f); // the refresh's load is under way
        // Makes sure that a refresh is really pending; without one, taking the banner down would
        // not test the overlap.
        Assert.True(held.Waiting > 0);
        ads.DestroyBanner();
        Assert.False(_service.IsBannerShown(AdFormat.AdaptiveBanner));
        // The late answer arrives after the banner was destroyed and must bring the adaptive
        // banner back, without the mediation banner showing beside it.
        held.Release();

        Assert.True(_service.IsBannerShown(AdFormat.AdaptiveBanner));
        Assert.False(_service.IsBannerShown(AdFormat.Banner));
    }

    // The app-open ad: fresh for strictly less than 4 hours; removed ads show nothing and load nothing; an
    // attempt while one is on screen loads the next and shows nothing.
    [Theory]
    [InlineData(239, false, false, true, false)]
    [InlineData(240, false, false, false, true)]
    [InlineData(60, true, false, false, false)]
    [InlineData(60, false, true, false, true)]
    public void The_app_open_ad_shows_only_when_fresh_wanted_and_not_already_on_screen(int minutesAgo, bool removedAds, bool showing, bool shown, bool loadStarted)
    {
        var manager = AppOpenAdManager.Instance;
        // Loads a real ad first, so that a refusal below comes from its age or from the flags and
        // not from there being no ad. The next lines then overwrite its load time and state.
        manager.LoadAd(null);
        Host.StepFrames(2);
        // With 239 minutes the ad is still fresh. At 240, exactly 4 hours, it counts as expired,
        // so nothing is shown and a new load starts.
        manager.loadTime = GameClock.UtcNow.AddMinutes(-minutesAgo);
        manager.isShowingAd = showing;
        UseProfile.IsRemoveAds = removedAds;
        int before = _service.FullScreenShown;
        // Opened only now, so that the "App open ad loaded" line of the first load is not mistaken
        // for a new one.
        using var log = new LogCapture();

        manager.ShowAdIfAvailable();
        Host.StepFrames(2);

        Assert.Equal(shown, _service.FullScreenShown > before);
        Assert.Equal(loadStarted, log.Lines.Any(l => l.text == "App open ad loaded"));
    }

    [Fact]
    public void A_failed_collapsible_banner_is_loaded_again_every_three_seconds()
    {
        _service.BannerFill = false;
        _ads.HideBannerCollap();
        // Counted after the call above, so only loads made during the stepped time are measured.
        int before = _service.Calls.Count(c => c == "load " + AdFormat.CollapsibleBanner);
        Host.Step(30.5f);
        // Ten waits of 3 s fit into 30.5 s. Nine is accepted too, because frames can add a little
        // to each wait.
        Assert.InRange(_service.Calls.Count(c => c == "load " + AdFormat.CollapsibleBanner) - before, 9, 10);
    }

    // Closes every full-screen ad by itself once its seconds have passed, like the player would.
    private sealed class ClosingPresenter : IAdPresenter
    {
        /// <summary>
        /// The timer advances with the host's steps, so an ad stays open until the test has stepped
        /// past its seconds.
        /// </summary>
        public void ShowFullScreen(AdFormat format, string placement, float seconds, Action onClosed) => MainThreadTimer.After(seconds, onClosed);

        /// <summary>
        /// Nothing to draw here; the tests ask the service itself which banner is shown.
        /// </summary>
        public void SetBanner(AdFormat format, bool visible) { }
    }

    // The local ad service as it is, apart from what a subclass changes of the banner loads.
    private abstract class PassThroughAds(LocalAdService inner) : IAdService
    {
        /// <summary>
        /// A primary constructor parameter cannot be reached from a derived class, hence this
        /// property.
        /// </summary>
        protected LocalAdService Inner => inner;
        public bool IsInitialized => inner.IsInitialized;
        public void Initialize(bool consent, Action? onInitialized) => inner.Initialize(consent, onInitialized);
        public bool IsInterstitialReady => inner.IsInterstitialReady;
        public bool IsRewardedVideoAvailable => inner.IsRewardedVideoAvailable;
        public bool IsShowingFullScreen => inner.IsShowingFullScreen;
        public void ShowInterstitial(string placement, Action? onShown, Action onClosed, Action<string> onShowFailed) => inner.ShowInterstitial(placement, onShown, onClosed, onShowFailed);
        public void ShowRewardedVideo(string placement, Action onRewarded, Action onClosed, Action<string> onShowFailed) => inner.ShowRewardedVideo(placement, onRewarded, onClosed, onShowFailed);
        public void LoadAppOpenAd(Action<DateTime> onLoaded, Action<string> onFailed) => inner.LoadAppOpenAd(onLoaded, onFailed);
        public void ShowAppOpenAd(Action? onOpened, Action onClosed, Action<string> onFailed) => inner.ShowAppOpenAd(onOpened, onClosed, onFailed);
        /// <summary>
        /// The one member left open: each wrapper decides here which banner loads it changes and
        /// hands the others to Inner.
        /// </summary>
        public abstract void LoadBanner(AdFormat banner, Action<bool> onLoaded);
        public void ShowBanner(AdFormat banner) => inner.ShowBanner(banner);
        public void HideBanner(AdFormat banner) => inner.HideBanner(banner);
        public bool IsBannerShown(AdFormat banner) => inner.IsBannerShown(banner);
        public void OnApplicationPause(bool paused) => inner.OnApplicationPause(paused);
        /// <summary>
        /// Subscribers are attached to the wrapped service itself, so an impression raised there
        /// reaches them without being passed on here.
        /// </summary>
        public event Action<AdImpressionData>? ImpressionPaid { add => inner.ImpressionPaid += value; remove => inner.ImpressionPaid -= value; }
        public void ReportAdQualityRevenue(int mediationNetwork, int adType, double revenue) => inner.ReportAdQualityRevenue(mediationNetwork, adType, revenue);
    }

    // Adaptive banner loads that answer only when the test lets them.
    private sealed class HeldAdaptiveBanners(LocalAdService inner) : PassThroughAds(inner)
    {
        /// <summary>
        /// Answers that the inner service has already given but the caller has not yet received, in
        /// order of arrival.
        /// </summary>
        private readonly List<Action> _held = new();
        public int Waiting => _held.Count;

        public void Release()
        {
            // The list is copied and cleared first because an answer may start another load. If
            // that added to the list during the loop, the enumeration would throw; this way the
            // new answer waits for the next Release.
            var due = _held.ToArray();
            _held.Clear();
            foreach (var answer in due) answer();
        }

        public override void LoadBanner(AdFormat banner, Action<bool> onLoaded)
        {
            if (banner != AdFormat.AdaptiveBanner) Inner.LoadBanner(banner, onLoaded);
            else Inner.LoadBanner(banner, loaded => _held.Add(() => onLoaded(loaded)));
        }
    }

    // Mediation banners that do not fill until told to.
    private sealed class CountingBanners(LocalAdService inner) : PassThroughAds(inner)
    {
        public int Loads;
        public bool Fill;

        public override void LoadBanner(AdFormat banner, Action<bool> onLoaded)
        {
            if (banner != AdFormat.Banner)
            {
                Inner.LoadBanner(banner, onLoaded);
                return;
            }
            // Reached for the mediation banner only, so loads of other formats do not distort the
            // count.
            Loads++;
            // Read at the time of the load, so setting Fill later does not change an answer
            // already on its way.
            bool fill = Fill;
            // The answer is posted instead of given inside the call, so it comes separately from
            // the request, as a real load's would.
            MainThread.Post(() => onLoaded(fill));
        }
    }
}
