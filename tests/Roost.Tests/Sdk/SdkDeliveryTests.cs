/*
 * Checks what happens to analytics records between being logged and being delivered, and the
 * retention and play-time counters that feed the same queue. Reading DWHLog.Log can start a
 * sending pass, so tests read it just for that effect and then step frames until Flushing is
 * false. Envelopes wait in WaitingQueue, move to the store when the game stops, and return when it
 * continues. The collector address comes from environment variables, which belong to the whole
 * process and are cleared after use.
 */
using System.Net;
using System.Net.Sockets;
using Roost.Game.Sdk;

namespace Roost.Tests.Sdk;

/// <summary>The delivery rules with a collector that refuses every connection (a closed loopback port), or none set.</summary>
public sealed class SdkDeliveryTests : SdkTestBase
{
    private const string CollectorVariable = "ROOST_ANALYTICS_COLLECTOR";

    /// <summary>
    /// Port 0 lets the system pick a free port. Closing the listener again leaves a port where
    /// nothing answers, so connections are refused.
    /// </summary>
    private static string ClosedPortAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/analytics";
    }

    public override void Dispose()
    {
        // The variable would outlive the test and give later ones a collector, so it is cleared
        // before the base clean-up.
        Environment.SetEnvironmentVariable(CollectorVariable, null);
        base.Dispose();
    }

    /// <summary>
    /// Also true at once when no pass is under way, so the access that starts a pass has to come
    /// before this call.
    /// </summary>
    private bool Settled() => FramesUntil(() => !DWHLog.Flushing);

    /// <summary>Starts the SDK and waits for the first run's retention message to be queued.</summary>
    private void StartAndSettle()
    {
        StartSdk();
        // The retention record is queued some time after start-up; without this wait the queue
        // counts in the tests would vary.
        Assert.True(FramesUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(w => w.message is DwhRetentionLog)));
        Assert.True(Settled());
    }

    [Fact]
    public void Without_a_collector_nothing_is_sent_and_a_stop_keeps_the_queue_in_the_store_until_the_continue()
    {
        StartAndSettle();
        DWHLog.Log.SessionLog(2, 30, "gameplay");
        DWHLog.Log.LevelLog(2, 30, 0, "normal", LevelStatus.Fail);
        // This access would start a pass for the records just queued; with no collector address
        // set, Flushing stays false.
        _ = DWHLog.Log;
        Assert.False(DWHLog.Flushing);
        Assert.Equal(3, DWHLog.WaitingQueue.Count); // with the first run's retention message

        Host.Engine.SetPaused(true);
        Assert.True(Logged("Unsent requests Save success : 3 requests"));
        // A stop moves the queue to the store and a continue moves it back and deletes the key, so
        // the three envelopes are never counted in both places.
        Assert.True(DWHLog.WaitingQueue.IsEmpty);
        Assert.Equal(3, TavrinData.Instance.GetOrDefault<List<DataWrapper>>(DWHLog.CachedRequestList, []).Count);

        Host.Engine.SetPaused(false);
        Assert.Equal(3, DWHLog.WaitingQueue.Count);
        Assert.False(TavrinData.Instance.HasKey(DWHLog.CachedRequestList));
    }

    [Fact]
    public void An_unreachable_collector_ends_the_pass_after_three_failures_and_keeps_the_envelopes_marked()
    {
        StartAndSettle();
        // The address is set only after settling, so the retention message is still untried when
        // the failing passes begin.
        Environment.SetEnvironmentVariable(CollectorVariable, ClosedPortAddress());
        for (int i = 1; i <= 4; i++) DWHLog.Log.LevelLog(i, 30, 0, "normal", LevelStatus.Fail);
        DWHLog.Log.ResourceLog(1, FlowType.Source, "level", "level_reward", "coin", 5);
        _ = DWHLog.Log;
        Assert.True(Settled());

        Assert.True(Logged("The connection to server is unstable"));
        Assert.Equal(3, Log.Lines.Count(l => l.text.Contains("Sending message to server fail count", StringComparison.Ordinal)));
        var waiting = DWHLog.WaitingQueue.ToListInstance();
        // One retention message and four level records make five. Three failures end the pass, so
        // three are marked with a fail count of 1 and two remain untouched.
        Assert.Equal(5, waiting.Count);
        Assert.Equal(3, waiting.Count(w => w is { Sent: true, FailCount: 1 }));
        // The fire-and-forget queue goes after the retried pass; its failed message is not kept.
        Assert.Empty(DWHLog.NoWaitingQueue.ToListInstance());
        Assert.DoesNotContain(DWHLog.Pending, r => r.ItemId == "level_reward");
    }

    [Fact]
    public void A_queue_of_envelopes_tried_already_ends_the_pass_instead_of_cycling()
    {
        StartAndSettle();
        Environment.SetEnvironmentVariable(CollectorVariable, ClosedPortAddress());
        DWHLog.Log.SessionLog(1, 40, "gameplay");
        Assert.True(Settled());
        // Taken as the baseline: the envelopes are marked as sent by now, so the accesses below
        // must not add to it.
        int attempts = Log.Lines.Count(l => l.text.Contains("Sending message to server fail count", StringComparison.Ordinal));

        // More accesses start passes that find nothing new to try: no further post, no endless loop.
        for (int i = 0; i < 5; i++)
        {
            _ = DWHLog.Log;
            Assert.True(Settled());
        }
        Assert.Equal(attempts, Log.Lines.Count(l => l.text.Contains("Sending message to server fail count", StringComparison.Ordinal)));
        Assert.All(DWHLog.WaitingQueue.ToListInstance(), w => Assert.True(w.Sent));
    }

    [Fact]
    public void An_envelope_failing_again_after_a_stop_and_continue_is_dropped_even_a_session()
    {
        StartAndSettle();
        Environment.SetEnvironmentVariable(CollectorVariable, ClosedPortAddress());
        DWHLog.Log.SessionLog(1, 40, "gameplay");
        Assert.True(Settled());
        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        // Stop and continue clear the Sent mark but keep the fail count of 1, so each envelope
        // gets one more try and its second failure drops it.
        Assert.All(DWHLog.WaitingQueue.ToListInstance(), w => Assert.Equal((false, 1), (w.Sent, w.FailCount)));

        _ = DWHLog.Log;
        Assert.True(Settled());
        Assert.Empty(DWHLog.WaitingQueue.ToListInstance());
    }

    [Fact]
    public void Stored_envelopes_go_to_the_collector_the_settings_name_now_and_unknown_paths_are_dropped()
    {
        // Only the path decides what is kept: level-log is known and is joined to the current
        // collector's address, while the other path matches no known one. The old host is not used
        // again.
        TavrinData.Instance.Save(DWHLog.CachedRequestList, new List<DataWrapper>
        {
            new() { Data = "{}", URL = "https://old-host.example/level-log", FailCount = 0 },
            new() { Data = "{}", URL = "https://old-host.example/../../admin", FailCount = 0 },
        });
        Environment.SetEnvironmentVariable(CollectorVariable, "http://127.0.0.1:5999/analytics");
        // Called directly, without starting the SDK, so the queue holds nothing but what was
        // loaded.
        DWHLog.LoadRequests();

        var loaded = Assert.Single(DWHLog.WaitingQueue.ToListInstance());
        Assert.Equal("http://127.0.0.1:5999/analytics/level-log", loaded.CurrentAddress());
        Assert.True(Logged("1 stored requests were unreadable and dropped"));
        Assert.False(TavrinData.Instance.HasKey(DWHLog.CachedRequestList));
    }

    [Fact]
    public void The_games_backend_serves_as_collector_and_gateway_unless_they_are_named_apart()
    {
        // Dispose clears only the collector variable, so the server variable has to be cleared
        // here even when an assertion fails.
        try
        {
            Environment.SetEnvironmentVariable("ROOST_SERVER", "http://127.0.0.1:5080");
            // The collector falls back to the server address with /analytics added, the gateway to
            // the bare address. Once a collector is named, its own address is used and nothing is
            // added before level-log.
            Assert.Equal(("http://127.0.0.1:5080/analytics", "http://127.0.0.1:5080"), (DwhConstants.Domain, TavrinConfig.GatewayAddress()));
            Environment.SetEnvironmentVariable(CollectorVariable, "https://collector.example.com");
            Assert.Equal("https://collector.example.com/level-log", DwhConstants.LevelApi);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ROOST_SERVER", null);
        }
    }

    [Fact]
    public void A_log_access_while_the_game_is_stopped_starts_no_flush()
    {
        StartSdk();
        Environment.SetEnvironmentVariable(CollectorVariable, ClosedPortAddress());
        // A collector address is set, so the stopped state is what keeps the flush from starting.
        Host.Engine.SetPaused(true);
        DWHLog.Log.LevelLog(3, 30, 0, "normal", LevelStatus.Fail);
        _ = DWHLog.Log;
        Assert.False(DWHLog.Flushing);
        // The pause took what was waiting into the store, which leaves only the record logged
        // after it.
        Assert.Single(DWHLog.WaitingQueue.ToListInstance());
    }

    [Fact]
    public void A_stand_in_collector_takes_the_records_in_the_games_terms()
    {
        var taken = new List<DwhMessage>();
        // Set before the SDK starts, because the records below are logged first and held in Queued
        // until start-up lets them go. The lock is needed as messages may be handed over on
        // another thread.
        DWHLog.Collector = m => { lock (taken) taken.Add(m); return true; };
        DWHLog.Log.LevelLog(3, 41, 0, "normal", LevelStatus.Pass);
        DWHLog.Log.SessionLog(3, 4, "gameplay"); // too short: dropped with a warning
        Assert.Single(DWHLog.Queued);
        Assert.True(Logged("Session time must be greater than 5"));

        StartSdk();
        _ = DWHLog.Log;
        Assert.True(FramesUntil(() => { lock (taken) return taken.OfType<LevelLogMessage>().Any(); }));
        // Comparing with a new message works because LevelLogMessage is equal by value, so each
        // argument of the call is checked.
        lock (taken) Assert.Equal(new LevelLogMessage(3, 41, 0, "normal", LevelStatus.Pass), taken.OfType<LevelLogMessage>().Single());
    }

    [Fact]
    public void Parked_calls_replay_in_call_order_once_start_up_has_completed()
    {
        // Logged before start-up, so the calls are parked with their arguments instead of becoming
        // records.
        DwhLogCache.Instance.LevelLog(1, 30, 0, "normal", LevelStatus.Fail);
        DwhLogCache.Instance.SessionLog(2, 40, "parked");
        DwhLogCache.Instance.ResourceLog(1, FlowType.Sink, "decor", "decor_buy", "gem", 3);
        Assert.Equal(3, DwhLogCache.Instance.Parked);
        Assert.True(Logged("DwhLogCache => SessionLog [2,40,\"parked\"]"));

        StartSdk();
        // The pause puts waiting envelopes into the store, where the session record can be looked
        // up by its text. The resource record is checked in Pending instead.
        Host.Engine.SetPaused(true);
        Assert.Equal(0, DwhLogCache.Instance.Parked);
        Assert.Contains(TavrinData.Instance.GetOrDefault<List<DataWrapper>>(DWHLog.CachedRequestList, []), w => w.Data.Contains("\"parked\"", StringComparison.Ordinal));
        Assert.Contains(DWHLog.Pending, r => r is { ItemId: "decor_buy", Amount: 3 });
    }
}

public sealed class SdkCounterTests : SdkTestBase
{
    public override void Dispose()
    {
        // The clock is static, so the real one is put back or later tests would count days from a
        // shifted date.
        RetentionCounter.Now = () => DateTime.Now;
        base.Dispose();
    }

    [Fact]
    public void Retention_counts_days_since_the_first_start_and_reports_once_per_new_day()
    {
        StartSdk();
        // Day 0 counts as a change on the very first start, since no day has been reported before.
        Assert.Equal((0, true), (RetentionCounter.Retention, RetentionCounter.RetentionChanged));
        Assert.True(FramesUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(w => w.message is DwhRetentionLog)));
        Host.Engine.Quit();

        Restart();
        StartSdk();
        Assert.Equal((0, false), (RetentionCounter.Retention, RetentionCounter.RetentionChanged));
        Host.Engine.Quit();

        // The clock is moved before the restart because the day is worked out during start-up: ten
        // days after the first start gives 10, which differs from the stored 0 and is reported.
        RetentionCounter.Now = () => DateTime.Now.AddDays(10);
        Restart();
        StartSdk();
        Assert.Equal((10, true), (RetentionCounter.Retention, RetentionCounter.RetentionChanged));
        Assert.True(FramesUntil(() => DWHLog.WaitingQueue.ToListInstance().Any(w => w.message is DwhRetentionLog { Day: 10 })));
        Assert.Equal(10, DwhMessage.Static.RetentionDay);
    }

    /// <summary>
    /// The limit is strict: a stored 5 is not reported, 6 is.
    /// </summary>
    [Theory]
    [InlineData(5L, false)]
    [InlineData(6L, true)]
    public void The_previous_runs_play_time_is_reported_when_above_five_seconds(long stored, bool reported)
    {
        // Saved before the start, so that start-up takes it for the total left by the previous
        // run.
        TavrinData.Instance.Save(PlayTimeCounter.TotalTimeKey, stored);
        StartSdk();
        Host.Engine.SetPaused(true);
        var kept = TavrinData.Instance.GetOrDefault<List<DataWrapper>>(DWHLog.CachedRequestList, []);
        // Other records may be stored as well, so mode and time must be found in the same
        // envelope.
        Assert.Equal(reported, kept.Any(w => w.Data.Contains("\"gameMode\":\"USER_TOTAL_TIME\"", StringComparison.Ordinal)
                                             && w.Data.Contains($"\"sessionTime\":{stored}", StringComparison.Ordinal)));
        Assert.True(Logged("Current session time : "));
    }
}
