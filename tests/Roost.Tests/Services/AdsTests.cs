/*
 * Runs the ad component against a local ad service in a simulated host and checks what its callers
 * get back: which callbacks run, how often and when. The constructor installs the service,
 * initialises the component and sets up a profile for which an interstitial may be shown. A test
 * then closes one of those openings or leaves them as they are, asks for an ad, steps host time
 * past the ad's length and, if an overlay is up, clicks its close button. The results are read
 * from callback counts, profile counters, the countdown and the queued log messages.
 */
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

public class AdsTests : ProfileTestBase
{
    /// <summary>
    /// The close button appears only once these three seconds have run, so steps of 3.5 or 4
    /// seconds reach it and a step of 1 second does not.
    /// </summary>
    private readonly LocalAdService _service = new() { AdSeconds = 3f };
    private readonly AdmobAds _ads;

    public AdsTests()
    {
        // Set before the component is created and initialised, so that its start-up already finds
        // this service.
        AdServices.Current = _service;
        _ads = new GameObject("AdsRoot").AddComponent<AdmobAds>();
        _ads.Init();
        Host.Frame();
        // Level 10 is above the interstitial gate of 3, so an ad is held back only when a test
        // arranges it.
        UseProfile.CurrentLevel = 10;
        // The device store outlives a test: counters left by an earlier case must not count here.
        UseProfile.NumberOfAdsInDay = 0;
        UseProfile.NumberOfAdsInPlay = 0;
        UseProfile.IsRemoveAds = false;
    }

    public enum InterCase { AdsRemoved, LevelGate, CountdownGate, NoneReady, FailsToShow, ShownAndClosed }

    [Theory]
    [InlineData(InterCase.AdsRemoved, false)]
    [InlineData(InterCase.LevelGate, true)]
    [InlineData(InterCase.CountdownGate, true)]
    [InlineData(InterCase.NoneReady, true)]
    [InlineData(InterCase.FailsToShow, true)]
    [InlineData(InterCase.ShownAndClosed, true)]
    public void The_interstitial_continuation_runs_exactly_once(InterCase @case, bool expectedAnswer)
    {
        // ShownAndClosed has no arm because the constructor's state already lets the ad through;
        // each of the other cases spoils a single condition.
        switch (@case)
        {
            case InterCase.AdsRemoved: UseProfile.IsRemoveAds = true; break;
            case InterCase.LevelGate: UseProfile.CurrentLevel = 3; break; // the level must be above 3
            case InterCase.CountdownGate: _ads.countdownAds = 90f; break; // the countdown must be above 90 s
            case InterCase.NoneReady: _service.InterstitialFill = false; break;
            case InterCase.FailsToShow: _service.FailToShow = true; break;
        }
        int runs = 0;

        bool answer = _ads.ShowInterstitial(false, "Video_NextLevel", () => runs++);
        Host.Step(4f);
        bool shown = Host.Find(AdOverlay.OVERLAY_NAME) is not null;
        Assert.Equal(@case == InterCase.ShownAndClosed, shown);
        if (shown)
        {
            // The game must not go on behind an open ad: the continuation waits for the close
            // click.
            Assert.Equal(0, runs);
            Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        }
        // The extra second would bring out a late second run of the continuation.
        Host.Step(1f);

        Assert.Equal(1, runs);
        // The answer is false only when ads were removed. A gate, an empty service or a failed
        // show still answers true, so a caller cannot take true to mean that an ad appeared.
        Assert.Equal(expectedAnswer, answer);
        // Both counters follow ads that were displayed, not requests: a failed show leaves them at
        // 0.
        Assert.Equal(shown ? 1 : 0, UseProfile.NumberOfAdsInDay);
        Assert.Equal(shown ? 1 : 0, UseProfile.NumberOfAdsInPlay);
    }

    [Fact]
    public void A_closed_interstitial_restarts_the_countdown_so_the_next_one_waits()
    {
        _ads.ShowInterstitial(false, "Video_Replay", null);
        Host.Step(3.5f);
        Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        // The countdown counts upwards, so a value under 1 means that closing the ad has just
        // reset it.
        Assert.True(_ads.countdownAds < 1f);
        Assert.Contains(DWHLog.Queued, m => m is AdsLogMessage { Type: AdType.Interstitial, AdWhere: "Video_Replay" });

        int runs = 0;
        _ads.ShowInterstitial(false, "Video_Replay", () => runs++);
        // No frame has run since the call: with the countdown near 0, far from the 90 needed, the
        // continuation runs at once inside ShowInterstitial.
        Assert.Equal(1, runs);
        Assert.Equal(1, _service.FullScreenShown);
    }

    [Fact]
    public void A_rewarded_video_grants_only_when_closed_and_restarts_the_countdown()
    {
        int rewards = 0, notLoaded = 0;
        _ads.ShowVideoReward(() => rewards++, () => notLoaded++, null, ActionWatchVideo.Return, "5", "Video_Return");

        Host.Step(1f);
        Assert.Contains(Roost.Game.App.Localization.Get(Roost.Game.App.LocalizationKey.AD_TAG), Host.VisibleTexts());
        Assert.Null(Host.Find(AdOverlay.CLOSE_BUTTON_NAME));
        Host.Step(2.5f);
        Assert.Equal(0, rewards);
        // Still high while the ad is open, which shows that the reset at the end comes from
        // closing the ad and not from opening it.
        Assert.True(_ads.countdownAds > 1000f);

        Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        Assert.Equal(1, rewards);
        Assert.Equal(0, notLoaded);
        Assert.True(_ads.countdownAds < 1f);
        Assert.Contains(DWHLog.Queued, m => m is AdsLogMessage { Type: AdType.Reward, AdWhere: "Video_Return" });
        Host.Step(1f);
        Assert.Null(Host.Find(AdOverlay.OVERLAY_NAME));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_that_cannot_be_shown_runs_not_loaded_once(bool offline)
    {
        var events = new List<(string name, IReadOnlyDictionary<string, string> p)>();
        AnalyticsController.Sink = (n, p) => events.Add((n, p));
        AnalyticsController.firebaseInitialized = true;
        // Offline, the service still has ads to give and only the network probe fails. Online,
        // both fills must be off, because an interstitial would otherwise stand in for the missing
        // video.
        if (offline) NetworkReachability.Probe = () => false;
        else { _service.RewardedFill = false; _service.InterstitialFill = false; }
        int rewards = 0, notLoaded = 0;

        _ads.ShowVideoReward(() => rewards++, () => notLoaded++, null, ActionWatchVideo.BuyStand, "7", "Video_Extra_Branch");
        Host.Step(1f);

        Assert.Equal(0, rewards);
        Assert.Equal(1, notLoaded);
        Assert.Null(Host.Find(AdOverlay.OVERLAY_NAME));
        var watch = events.Where(e => e.name == "watch_video_game").ToList();
        // The event is expected only when the network is what stopped the video; it then reports
        // that ads were there but the internet was not.
        if (!offline) Assert.Empty(watch);
        else
        {
            var p = Assert.Single(watch).p;
            Assert.Equal(("BuyStand", "True", "False", "7"), (p["actionWatch"], p["has_ads"], p["has_internet"], p["level"]));
        }
    }

    [Fact]
    public void Without_a_rewarded_video_an_interstitial_earns_the_reward_on_close()
    {
        _service.RewardedFill = false;
        int rewards = 0;
        _ads.ShowVideoReward(() => rewards++, null, null, ActionWatchVideo.Skip_level, "4", "Video_Skip_Level");
        Host.Step(3.5f);
        Assert.Equal(0, rewards);
        Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        Assert.Equal(1, rewards);
        // An interstitial that stands in for a rewarded video does not add to the day's count.
        Assert.Equal(0, UseProfile.NumberOfAdsInDay);
    }

    [Fact]
    public void Coming_back_twice_within_thirty_seconds_tries_one_app_open_ad()
    {
        // A clock moved by hand lets the test place the second return inside the thirty seconds
        // without waiting.
        var clock = new ManualClock();
        GameClock.Current = clock;
        Host.Step(0.5f); // the app-open ad loads

        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        Host.Frame();
        Assert.NotNull(Host.Find(AdOverlay.OVERLAY_NAME));
        Host.Step(3.5f);
        Assert.True(Host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        Host.Step(0.5f);

        // Lifts the countdown far above 90, so that a missing overlay cannot be put down to that
        // gate; the check for at least 500 below also shows that nothing reset it.
        _ads.countdownAds = 500f;
        clock.Advance(TimeSpan.FromSeconds(20));
        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        Host.Frame();
        Assert.Null(Host.Find(AdOverlay.OVERLAY_NAME));
        Assert.True(_ads.countdownAds >= 500f);
        Assert.Equal(1, _service.FullScreenShown);
    }
}
