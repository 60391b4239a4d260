extern alias server;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Roost.Game.Sdk;
using Roost.Tests.Window;

namespace Roost.Server.Tests.Analytics;

/// <summary>
/// The real game (the desktop program playing its own campaign) against the real server's collector: records
/// logged just before a SIGKILL reach the collector after the game starts again, each once, and the numbers the
/// new run hands out never clash with those of the killed run.
/// </summary>
public sealed class KilledGameDeliveryTests : WindowTestFolder
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    public KilledGameDeliveryTests() : base("killed-delivery") { }

    private string Data => Path.Combine(_folder, "data");
    private string StoreFile => Path.Combine(Data, "data", TavrinData.Folder, TavrinData.File + ".txt");

    /// <summary>The SDK store as the file on disk holds it now (empty while there is none or it is being replaced).</summary>
    private Dictionary<string, string?> StoreOnDisk()
    {
        try { return JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(StoreFile, Encoding.UTF8)) ?? new(); }
        catch (Exception ex) when (ex is IOException or JsonException) { return new(); }
    }

    private List<DataWrapper> UnsentOnDisk() =>
        StoreOnDisk().TryGetValue(DWHLog.CachedRequestList, out var text) && text is not null
            ? JsonSerializer.Deserialize<List<DataWrapper>>(text) ?? new()
            : new();

    [WindowFact]
    public async Task Records_logged_just_before_a_kill_reach_the_collector_after_the_restart_each_once()
    {
        int port = LoopbackPorts.Next();
        // A display of its own: a window another test opens on a shared one takes the focus, and a game that loses
        // it pauses, which puts its SDK's queue away until it is back.
        using var display = new PrivateDisplay();
        var environment = new Dictionary<string, string> { ["ROOST_SERVER"] = $"http://127.0.0.1:{port}", ["DISPLAY"] = display.Name };

        // Run 1: the server is not up yet, so nothing is delivered; the game is killed as soon as its store file
        // holds the record of its first won level.
        List<DataWrapper> before;
        var output = new StringBuilder();
        using (var game = GameProcess.Start(_folder, environment, "--autoplay"))
        {
            game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!(before = UnsentOnDisk()).Any(w => w.Data.Contains("\"difficulty\"", StringComparison.Ordinal)))
            {
                if (clock.Elapsed > Patience || game.HasExited)
                {
                    if (!game.HasExited) game.Kill(entireProcessTree: true);
                    lock (output) Assert.Fail($"the store file never held the won level's record ({before.Count} unsent there)\n{output}");
                }
                await Task.Delay(50);
            }
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }
        var device = JsonSerializer.Deserialize<string>(StoreOnDisk()[TavrinInfoUtils.DeviceIdKey]!)!;

        // The server comes up on that address; run 2 starts on the same data and plays on until the collector holds
        // every record the killed run had queued and one of its own (or the patience runs out), then it is stopped.
        await using var server = await TestServer.Start(TestServer.ClusterInfo.New(TestRedis.Address()),
            settings: new Dictionary<string, string?> { ["urls"] = $"http://127.0.0.1:{port}" });
        var sink = (server::Roost.Server.Analytics.IAnalyticsSink)server.Services.GetService(typeof(server::Roost.Server.Analytics.IAnalyticsSink))!;
        var output2 = new StringBuilder();
        List<server::Roost.Server.Analytics.AnalyticsRecord> stored = [];
        using (var game = GameProcess.Start(_folder, environment, "--autoplay"))
        {
            game.OutputDataReceived += (_, e) => { lock (output2) output2.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output2) output2.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience && !game.HasExited)
            {
                stored = (await sink.ReadAllAsync()).Where(r => r.DeviceId == device).ToList();
                if (before.All(w => stored.Any(r => r.Message == w.Data)) && stored.Any(r => !before.Any(w => w.Data == r.Message))) break;
                await Task.Delay(200);
            }
            // A moment more, so that a record sent twice would show twice.
            await Task.Delay(1000);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }
        string log;
        lock (output2) log = output2.ToString();

        stored = (await sink.ReadAllAsync()).Where(r => r.DeviceId == device).ToList();
        foreach (var envelope in before)
            Assert.True(stored.Count(r => r.Message == envelope.Data) == 1,
                $"a record the killed run had queued is not at the collector once ({stored.Count(r => r.Message == envelope.Data)} times, failed {envelope.FailCount} times before): {envelope.Data}\n{log}");
        // The restarted run numbered on: no two different records of one kind share a number.
        var clashes = stored.GroupBy(r => (r.Kind, r.ApiId)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(clashes.Count == 0, "numbers used twice: " + string.Join(", ", clashes));
        Assert.Contains(stored, r => !before.Any(w => w.Data == r.Message));
        Assert.DoesNotContain("\"status\":\"duplicate\"", log, StringComparison.Ordinal);
    }
}
