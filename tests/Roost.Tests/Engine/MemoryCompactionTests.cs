/*
 * Checks when MemoryCompaction collects: once per loaded scene, after that scene has been up for
 * SettleSeconds. StartCounting puts in a collection that does nothing, so the tests read Runs and
 * no real memory work is involved. Run moves time on in small steps, and AssertCollectsOnceSettled
 * looks half a second before and after the expected moment.
 */
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Engine;

public class MemoryCompactionTests
{
    private static void Run(HeadlessHost host, double seconds)
    {
        // Adding 0.1 as a double falls slightly short, so this may take one step extra: for 1
        // second it takes 11. The half-second margins in the tests absorb that.
        for (double t = 0; t < seconds; t += 0.1) host.Step(0.1f);
    }

    /// <summary>A host on scene A (B registered too) whose collections only count.</summary>
    private static HeadlessHost StartCounting(out MemoryCompaction compaction)
    {
        var host = new HeadlessHost();
        // Replaced before the first scene starts, so that scene's settling is already timed by
        // this instance.
        host.Engine.Compaction = compaction = new MemoryCompaction(() => { });
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        host.Start("A");
        return host;
    }

    /// <summary>No new collection until the scene loaded last has settled, then one.</summary>
    private static void AssertCollectsOnceSettled(HeadlessHost host, MemoryCompaction compaction, int runsBefore)
    {
        Run(host, MemoryCompaction.SettleSeconds - 0.5);
        Assert.Equal(runsBefore, compaction.Runs);
        Run(host, 1);
        Assert.Equal(runsBefore + 1, compaction.Runs);
    }

    [Fact]
    public void One_collection_runs_once_each_loaded_scene_has_settled_and_none_in_between()
    {
        using var host = StartCounting(out var compaction);

        AssertCollectsOnceSettled(host, compaction, 0);
        Run(host, 10);
        Assert.Equal(1, compaction.Runs); // not again while the scene stays

        SceneManager.LoadScene("B");
        host.Step(0.1f);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        AssertCollectsOnceSettled(host, compaction, 1);
    }

    [Fact]
    public void A_scene_loaded_before_the_last_one_settled_puts_the_collection_off_until_the_new_one_has()
    {
        using var host = StartCounting(out var compaction);
        // Counted from scene A, the check half a second short of settling would come at
        // SettleSeconds + 1, when a run would already have happened. Zero runs there proves that
        // loading B started the wait afresh.
        Run(host, 1.5);
        SceneManager.LoadScene("B");
        AssertCollectsOnceSettled(host, compaction, 0);
    }

    [Fact]
    public void A_failing_collection_is_logged_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        host.Engine.Compaction = new MemoryCompaction(() => throw new InvalidOperationException("boom"));
        SceneManager.Register("A", _ => { });
        host.Start("A");
        Run(host, MemoryCompaction.SettleSeconds + 1);
        // The failed attempt counts as a run, and the extra second shows that it is not tried
        // again in the following frames.
        Assert.Equal(1, host.Engine.Compaction.Runs);
        Assert.True(log.Contains("Compacting memory failed"));
    }
}
