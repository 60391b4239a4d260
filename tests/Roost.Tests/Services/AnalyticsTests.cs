/*
 * Checks what the analytics controller does with calls made before the service is ready: some are
 * queued, some are dropped, and attribution events go out at once. Two lists stand in for the
 * outputs, and setting firebaseInitialized to true is the step that runs the queue.
 */
using Roost.Game.Online;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

public class AnalyticsTests : ProfileTestBase
{
    private readonly List<string> _events = new();
    private readonly List<string> _attribution = new();

    public AnalyticsTests()
    {
        AnalyticsController.Sink = (name, _) => _events.Add(name);
        AnalyticsController.AttributionSink = (name, _) => _attribution.Add(name);
    }

    [Fact]
    public void Actions_queued_before_the_service_is_ready_run_once_when_it_becomes_ready()
    {
        int custom = 0;
        AnalyticsController.onFinishFirebaseInit.Add(() => custom++);
        AnalyticsController.LogBuyInapp("pack_a", "t1"); // returns early: not ready
        AnalyticsController.LogEventFirebase("queued_event", new Dictionary<string, string>());
        Assert.Empty(_events);

        AnalyticsController.firebaseInitialized = true;
        // The second assignment would run the queued actions again if the first had not emptied
        // the list.
        AnalyticsController.firebaseInitialized = true;

        Assert.Equal(1, custom);
        Assert.Equal(new[] { "queued_event" }, _events);
        Assert.Empty(AnalyticsController.onFinishFirebaseInit);
    }

    [Fact]
    public void Gated_events_before_ready_are_dropped_while_attribution_events_go_out()
    {
        AnalyticsController.LogLevelComplet(7, 30);
        AnalyticsController.LogTutLevelEnd(2);
        // Becoming ready gives queued events their chance to go out; the list staying empty shows
        // that these were dropped.
        AnalyticsController.firebaseInitialized = true;
        Assert.Empty(_events);
        // One completed level gives two attribution events, the second with the level number in
        // its name.
        Assert.Equal(new[] { "af_level_achieved", "level_7_unlock", "af_tutorial_completion" }, _attribution);

        AnalyticsController.LogStartLevel(8);
        AnalyticsController.LogTutLevelStart(1);
        Assert.Equal(new[] { "level_start", "tutorial_start_1" }, _events);
    }
}
