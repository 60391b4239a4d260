extern alias server;
using Roost.Game.Puzzle;
using Roost.Game.Progression;
using Roost.Game.Sdk;
using server::Roost.Server.Analytics;
using Roost.Tests.Puzzle;
using Roost.Tests.Sdk;

namespace Roost.Server.Tests.Analytics;

/// <summary>The booted game, played headless, with its SDK pointed at the real collector on loopback.</summary>
public sealed class PlayedSessionTests : CampaignTestBase
{
    private readonly RedisServer _redis = new();
    private readonly Roost.Tests.LogCapture _log = new();
    private readonly int _port = LoopbackPorts.Next();
    private readonly string _abFile = Path.Combine(Path.GetTempPath(), "roost-ab-" + Guid.NewGuid().ToString("N") + ".json");

    public PlayedSessionTests()
    {
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", $"http://127.0.0.1:{_port}/analytics");
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", $"http://127.0.0.1:{_port}");
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
        Environment.SetEnvironmentVariable("ROOST_ANALYTICS_COLLECTOR", null);
        Environment.SetEnvironmentVariable("ROOST_AB_GATEWAY", null);
        _redis.Dispose();
        File.Delete(_abFile);
    }

    private bool RealTimeUntil(Func<bool> condition, double seconds = 30) => RealTimeFrames.Until(Host, condition, seconds, sleepMillis: 5);

    [Fact]
    public async Task A_won_level_and_the_session_around_it_reach_the_collector_once_each()
    {
        await File.WriteAllTextAsync(_abFile, """
            { "games": { "com.roost.game": { "test": { "name": "hint", "variants": [ { "name": "a", "configs": [ { "name": "config2", "value": "calm" } ] } ] } } } }
            """);
        await using var server = await AnalyticsTestServer.StartAsync(_port, _redis.Configuration, _abFile);
        // Online from the first frame: the SDK sends nothing while the device is offline, its A/B request included.
        Boot(online: true);
        Assert.True(RealTimeUntil(() => TavrinMain.InitComplete, 60), "the SDK did not start: "
            + string.Join(" | ", _log.Lines.Where(l => l.level != Roost.Platform.LogLevel.Info).Select(l => l.text).TakeLast(12)));
        Assert.Equal(("hint_a", "calm"), (TavrinConfig.RunningAbTesting, TavrinConfig.Instance<RealConfig>()!.config2));

        var root = WaitForLevel(1);
        Host.Step(6);
        WinByClicks(root, 1);
        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance) || IsOpen(DialogueRate.instance), 5));
        GoOn();
        WaitForLevel(2);

        string[] expected = ["level-log", "resource-log", "retention-log", "session-log"];
        IReadOnlyList<AnalyticsRecord> stored = [];
        Assert.True(RealTimeUntil(() => expected.All((stored = server.Sink.ReadAllAsync().Result).Select(r => r.Kind).Contains), 60),
            "arrived: " + string.Join(", ", stored.Select(r => r.Kind))
            + "; waiting: " + string.Join(", ", DWHLog.WaitingQueue.ToListInstance().Select(w => $"{DwhConstants.PathOf(w.URL)} sent {w.Sent} fails {w.FailCount}"))
            + "; fire-and-forget: " + DWHLog.NoWaitingQueue.Count + ", flushing " + DWHLog.Flushing
            + "; problems: " + string.Join(" | ", _log.Lines.Where(l => l.level != Roost.Platform.LogLevel.Info).Select(l => l.text).TakeLast(12)));
        Host.Engine.Quit();
        stored = await server.Sink.ReadAllAsync();

        Assert.DoesNotContain(stored.GroupBy(r => (r.DeviceId, r.Kind, r.ApiId)), g => g.Count() > 1);
        var level = stored.Single(r => r.Kind == "level-log").Message;
        Assert.Contains("\"status\":\"Pass\"", level, StringComparison.Ordinal);
        Assert.Contains("\"abTestingVariable\":\"hint_a\"", level, StringComparison.Ordinal);
        Assert.Contains("\"abTestingValue\":\"config2:calm\"", level, StringComparison.Ordinal);
        Assert.Contains(stored, r => r.Kind == "session-log" && r.Message.Contains("\"gameMode\":\"gameplay\"", StringComparison.Ordinal));
        Assert.Contains(stored, r => r.Kind == "resource-log" && r.Message.Contains("\"itemId\":\"level_reward\"", StringComparison.Ordinal));
    }
}
