/*
 * Runs the game's SDK against a collector over HTTP with Redis storage and checks that records
 * arrive once each, through normal play, a collector restart and a killed game. A test logs
 * through DWHLog, steps frames until a condition holds, and reads the result from the server's
 * Sink. Port, data folder and Redis stay the same throughout a test, so a restarted collector
 * keeps its address and records and a restarted game finds its stored queue. The test class puts
 * the addresses into environment variables before a game is made.
 */
extern alias server;
using System.Text.Json;
using Xunit.Abstractions;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Hosting;
using server::Roost.Server.Analytics;
using Roost.Tests.Sdk;

namespace Roost.Server.Tests.Analytics;

/// <summary>The game's SDK running headless against a collector, with its data folder kept across restarts.</summary>
internal sealed class SdkGame : IDisposable
{
    /// <summary>
    /// The host comes first, then Init; start-up completes only while frames are stepped, so the
    /// constructor steps them for up to 30 seconds and fails the test otherwise.
    /// </summary>
    public SdkGame(string dataFolder)
    {
        Host = new HeadlessHost(dataFolder);
        TavrinMain.Init();
        Assert.True(FramesUntil(() => TavrinMain.InitComplete, 30), "SDK start-up did not complete");
    }

    public HeadlessHost Host { get; }

    /// <summary>Steps frames with real time between them (the SDK works on its own threads) until the condition holds.</summary>
    public bool FramesUntil(Func<bool> condition, double seconds = 20) => RealTimeFrames.Until(Host, condition, seconds, sleepMillis: 5);

    /// <summary>
    /// The condition is never true, so this runs for the full time; the false result is expected
    /// and dropped.
    /// </summary>
    public void Frames(double seconds) => FramesUntil(() => false, seconds);

    public void Pause() => Host.Engine.SetPaused(true);
    public void Resume() => Host.Engine.SetPaused(false);

    /// <summary>The unsent requests the store file on disk holds.</summary>
    public int StoredRequestsOnDisk()
    {
        var path = TavrinData.FilePath;
        // No file counts as an empty queue, so a test can poll before the first save.
        if (!File.Exists(path)) return 0;
        // The store is a flat map from name to text, and the queue is a JSON list inside one of
        // those texts, hence the two deserialize steps.
        var map = JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(path))!;
        return map.TryGetValue(DWHLog.CachedRequestList, out var text) && text is not null
            ? JsonSerializer.Deserialize<List<DataWrapper>>(text)!.Count
            : 0;
    }

    public void Dispose() => Host.Dispose();
}

public sealed class GameDeliveryTests : IDisposable
{
    private readonly RedisServer _redis = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "roost-sdk-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly string _abFile = Path.Combine(Path.GetTempPath(), "roost-ab-" + Guid.NewGuid().ToString("N") + ".json");
    /// <summary>
    /// Chosen once per test, because the addresses given to the SDK must still be right after the
    /// collector is restarted.
    /// </summary>
    private readonly int _port = LoopbackPorts.Next();

    private readonly ITestOutputHelper _output;

    public GameDeliveryTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ToConsole = false;
        Directory.CreateDirectory(_data);
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", $"http://127.0.0.1:{_port}/analytics");
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", $"http://127.0.0.1:{_port}");
    }

    public void Dispose()
    {
        // The variables belong to the whole process; clearing them keeps later tests from
        // inheriting a dead address.
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", null);
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", null);
        _redis.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
        File.Delete(_abFile);
    }

    /// <summary>
    /// Each start uses the same Redis, so a second collector also returns what the first one
    /// stored.
    /// </summary>
    private Task<AnalyticsTestServer> StartCollector() => AnalyticsTestServer.StartAsync(_port, _redis.Configuration, _abFile);

    private static async Task<IReadOnlyList<AnalyticsRecord>> Stored(AnalyticsTestServer server) => await server.Sink.ReadAllAsync();

    private static void AssertEachOnce(IEnumerable<AnalyticsRecord> records)
    {
        // The kind is part of the key because numbers run separately for each kind: a session-log
        // 0 and a level-log 0 from one device are two records.
        var repeated = records.GroupBy(r => (r.DeviceId, r.Kind, r.ApiId)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(repeated);
    }

    [Fact]
    public async Task The_records_of_a_played_session_arrive_once_each_with_their_header()
    {
        // Declared before the game so that it is disposed after it.
        await using var server = await StartCollector();
        using var game = new SdkGame(_data);

        DWHLog.Log.SessionLog(3, 60, "gameplay");
        DWHLog.Log.LevelLog(3, 41, 0, "normal", LevelStatus.Pass);
        DWHLog.Log.AdsLog(3, AdType.Interstitial, "Video_Replay");
        DWHLog.Log.ResourceLog(3, FlowType.Source, "level", "level_reward", "coin", 25);
        DWHLog.Log.InAppLog(3, "pack_small", "EUR", 1.99m, "tx-1", "", "shop");
        // Five kinds are logged above; the retention-log is sent by the SDK itself.
        var expected = new[] { "session-log", "level-log", "ads-log", "resource-log", "iap-log", "retention-log" };

        IReadOnlyList<AnalyticsRecord> stored = [];
        // The condition is synchronous, hence Result. It waits for at least six, so an extra
        // record cannot stall it and is caught by the exact comparison below.
        Assert.True(game.FramesUntil(() => (stored = Stored(server).Result).Count >= expected.Length), "records did not arrive");
        // A stop and continue while everything is delivered sends nothing again.
        game.Pause();
        game.Resume();
        // Read for its effect alone; the frames after it give any second send time to show up.
        _ = DWHLog.Log;
        game.Frames(1.5);
        stored = await Stored(server);

        Assert.Equal(expected.Order(), stored.Select(r => r.Kind).Order());
        AssertEachOnce(stored);
        var level = JsonDocument.Parse(stored.Single(r => r.Kind == "level-log").Message).RootElement;
        // The apiId is 0 although a session-log was logged first, since each kind counts from 0.
        Assert.Equal(("2.0.4", TavrinInfoUtils.DeviceId, "Pass", 0), (level.GetProperty("sdkVersion").GetString(), level.GetProperty("deviceId").GetString(),
            level.GetProperty("status").GetString(), level.GetProperty("apiId").GetInt32()));
        Assert.Equal("1.99", JsonDocument.Parse(stored.Single(r => r.Kind == "iap-log").Message).RootElement.GetProperty("price").GetString());
    }

    [Fact]
    public async Task A_collector_stopped_mid_flush_and_started_again_loses_no_retried_record()
    {
        using var game = new SdkGame(_data);
        // Not an await using, because the variable is given a second server further down; the
        // finally block disposes that one.
        var server = await StartCollector();
        for (int level = 1; level <= 20; level++) DWHLog.Log.LevelLog(level, 30 + level, 0, "normal", LevelStatus.Fail);
        _ = DWHLog.Log;

        // Let part of the queue go (one post every 200 ms), then stop the collector under the running flush.
        Assert.True(game.FramesUntil(() => Stored(server).Result.Count >= 4), "the flush never started");
        await server.DisposeAsync();
        // The queue is only read once the flush has ended, so that it no longer changes.
        Assert.True(game.FramesUntil(() => !DWHLog.Flushing), "the flush did not end after the collector went away");
        var left = DWHLog.WaitingQueue.ToListInstance();
        Assert.NotEmpty(left);
        _output.WriteLine($"collector stopped: {left.Count} envelopes left queued, {left.Count(w => w.Sent)} of them failed once");

        server = await StartCollector();
        try
        {
            // The untried envelopes go with the next flush; the ones that failed once wait for a stop and continue.
            game.Pause();
            game.Resume();
            _ = DWHLog.Log;
            Assert.True(game.FramesUntil(() => Stored(server).Result.Count(r => r.Kind == "level-log") >= 20), "records were lost");
            game.Frames(1);
            var stored = await Stored(server);
            _output.WriteLine($"after the restart: {stored.Count} records in the stream, {stored.Count(r => r.Kind == "level-log")} level records");
            AssertEachOnce(stored);
            // Twenty calls got the numbers 0 to 19. A gap would be a lost record and a repeat a
            // double one, and those stored before the stop count too.
            Assert.Equal(Enumerable.Range(0, 20), stored.Where(r => r.Kind == "level-log").Select(r => r.ApiId).Order());
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_paused_game_keeps_its_queue_on_disk_through_a_kill_and_sends_it_after_the_restart()
    {
        // Has no using, because the test disposes the game itself to stand for the kill.
        var game = new SdkGame(_data);
        DWHLog.Log.SessionLog(5, 90, "gameplay");
        DWHLog.Log.AdsLog(5, AdType.Reward, "Video_Return");
        // No collector yet: each post fails, the envelopes stay queued.
        Assert.True(game.FramesUntil(() => !DWHLog.Flushing && DWHLog.WaitingQueue.Count >= 3), "the queue did not settle");

        game.Pause();
        Assert.True(game.FramesUntil(() => game.StoredRequestsOnDisk() >= 3), "the stopped game did not write its queue");
        // A second stop after a continue must still leave the queue in the file.
        game.Resume();
        game.Pause();
        Assert.True(game.FramesUntil(() => game.StoredRequestsOnDisk() >= 3));
        game.Dispose(); // killed while in the background: no quit, no further save

        // Started only after the first game is gone, so what arrives must come from the data
        // folder.
        await using var server = await StartCollector();
        using var restarted = new SdkGame(_data);
        _ = DWHLog.Log;
        Assert.True(restarted.FramesUntil(() => Stored(server).Result.Count(r => r.Kind is "session-log" or "ads-log") >= 2), "the stored queue was not sent");
        // Gives a repeated send time to arrive before the check for doubles.
        restarted.Frames(1);
        var stored = await Stored(server);
        AssertEachOnce(stored);
        // The restarted game logs neither record, so these values show that the content survived
        // as well as the count.
        Assert.Contains(stored, r => r.Kind == "session-log" && r.Message.Contains("\"gameMode\":\"gameplay\"", StringComparison.Ordinal));
        Assert.Contains(stored, r => r.Kind == "ads-log" && r.Message.Contains("Video_Return", StringComparison.Ordinal));
    }
}
