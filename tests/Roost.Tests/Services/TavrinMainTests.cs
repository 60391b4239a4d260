/*
 * Starts the SDK through TavrinMain and checks that a repeated Init has no further effect and that
 * messages logged earlier reach the collector. Both tests call Init and then run host frames
 * through FramesUntil until the state they wait for is there.
 */
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

public class TavrinMainTests : ProfileTestBase
{
    // The SDK's steps run on its own worker threads, so frames go on until they report back.
    private bool FramesUntil(Func<bool> condition)
    {
        // The limit is in real time, because the workers do not follow host frames; running out
        // returns false, so the caller's assertion fails instead of the test hanging.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) return false;
            Host.Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    [Fact]
    public void Init_twice_starts_the_sdk_once_and_completes()
    {
        using var log = new LogCapture();
        TavrinMain.Init();
        TavrinMain.Init();

        Assert.True(FramesUntil(() => TavrinMain.InitComplete));
        Assert.Single(log.Lines, l => l.text.Contains("Sdk Initialize Started", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<TavrinRunner>());
        Assert.True(File.Exists(TavrinStore.FilePath));
    }

    [Fact]
    public void Logs_made_before_start_up_wait_and_go_to_the_collector_afterwards()
    {
        var taken = new List<DwhMessage>();
        // The collector may be called from a worker thread, so the list is locked here and again
        // where it is read.
        DWHLog.Collector = m => { lock (taken) taken.Add(m); return true; };
        DWHLog.Log.LevelLog(3, 41, 0, "normal", LevelStatus.Pass);
        DWHLog.Log.SessionLog(3, 120, "x"); // mode too short: dropped
        Assert.Single(DWHLog.Queued);

        TavrinMain.Init();
        Assert.True(FramesUntil(() => DWHLog.Queued.Count == 0));
        lock (taken) Assert.Equal(new LevelLogMessage(3, 41, 0, "normal", LevelStatus.Pass), Assert.Single(taken));
    }
}
