/*
 * Checks what TweenManager does with many tweens at once: killing by target or id, changes made
 * from inside callbacks, failures in user code and the cost of a steady update. Tweens register
 * with whatever Tweens.Manager holds when they are made, and the base class points that at a fresh
 * manager for each test. Nothing moves until a test calls Update or Run, so each callback fires at
 * a known point. Children of a sequence do not add to the active count, yet target and id lookups
 * still reach them.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

public class TweenManagerTests : TweenTestBase
{
    private readonly Box<float> _x = new();

    private Tweener<float> MoveX(float end, float duration) =>
        Tweens.To(() => _x.Value, v => _x.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Killing_a_target_from_inside_a_callback_stops_all_its_tweens_safely()
    {
        var target = new object();
        int completes = 0, killed = -1;
        var before = MoveX(1f, 1f).SetTarget(target).OnComplete(() => completes++);
        // Created between the two other targeted tweens, so the kill hits one before and one after
        // it in creation order while the manager is in the middle of an update. The guard on
        // killed makes only the first call count.
        var killer = Tweens.To(() => 0f, _ => { }, 1f, 1f)
            .OnUpdate(() => { if (killed < 0) killed = Manager.KillTarget(target); });
        var after = MoveX(2f, 1f).SetTarget(target).OnComplete(() => completes++);
        var nested = MoveX(3f, 1f).SetTarget(target).OnComplete(() => completes++);
        var seq = Tweens.Sequence().Append(nested);

        Run(2f);

        // Three, because the child inside the sequence is found as well. The sequence itself has
        // no target and completes without it.
        Assert.Equal((3, 0), (killed, completes));
        Assert.False(before.IsActive || after.IsActive || nested.IsActive);
        Assert.True(killer.IsComplete);
        Assert.True(seq.IsComplete);
        Assert.False(Manager.IsTweening(target));
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void A_tween_may_kill_or_complete_itself_from_its_own_callbacks()
    {
        var y = new Box<float>();
        int completes = 0, kills = 0;
        Tweener<float> finisher = null!, quitter = null!;
        // Completes itself during its first update, and the Kill inside OnComplete must then have
        // no further effect.
        finisher = MoveX(10f, 1f).OnUpdate(() => finisher.Kill(complete: true))
            .OnComplete(() => { completes++; finisher.Kill(); });
        // OnStepComplete runs after the end value is written but before completion, so killing
        // there leaves y at 1 with OnKill raised and OnComplete skipped.
        quitter = Tweens.To(() => y.Value, v => y.Value = v, 1f, 1f)
            .OnStepComplete(() => quitter.Kill()).OnComplete(() => completes++).OnKill(() => kills++);

        Run(2f);

        Assert.Equal((10f, 1f), (_x.Value, y.Value));
        Assert.Equal((1, 1), (completes, kills));
        Assert.True(finisher.IsComplete);
        Assert.False(quitter.IsComplete);
    }

    /// <summary>
    /// Half of the second has been played, so a plain kill leaves x at 5, while completing writes
    /// 10 and raises OnComplete.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_target_can_complete_the_tweens(bool complete, float expectedValue, int expectedCompletes)
    {
        var target = new object();
        int completes = 0;
        MoveX(10f, 1f).SetTarget(target).OnComplete(() => completes++);
        Run(0.5f, 0.25f);

        Assert.Equal(1, Manager.KillTarget(target, complete));
        Run(1f);

        Assert.Equal((expectedValue, expectedCompletes), (_x.Value, completes));
    }

    [Fact]
    public void Kill_by_id_and_kill_all_count_what_they_stopped()
    {
        var target = new object();
        MoveX(1f, 1f).SetId("fade");
        MoveX(1f, 1f).SetId("fade").SetTarget(target);
        Tweens.Sequence().Append(MoveX(1f, 1f).SetId("fade")).Append(MoveX(1f, 1f));
        MoveX(1f, 1f).SetId("other");
        // Two single fades, the sequence and "other". The two children are not counted on their
        // own.
        Assert.Equal(4, Manager.ActiveCount);
        Assert.True(Manager.IsTweening(target));

        // Includes the fade inside the sequence. The sequence survives losing it, which leaves two
        // active.
        Assert.Equal(3, Manager.KillId("fade"));
        Assert.False(Manager.IsTweening(target));
        Assert.Equal(2, Manager.ActiveCount);
        Assert.Equal(2, Manager.KillAll());
        Assert.Equal(0, Manager.ActiveCount);
    }

    [Fact]
    public void Tweens_made_during_an_update_start_on_the_next_one()
    {
        var y = new Box<float>();
        Tweener<float>? late = null;
        MoveX(1f, 0.5f).OnComplete(() => late = Tweens.To(() => y.Value, v => y.Value = v, 1f, 1f).SetEase(Ease.Linear));

        Manager.Update(0.5f, 0.5f);
        Assert.NotNull(late);
        // The new tween must not consume the frame that created it, or it would already stand at
        // 0.5.
        Assert.Equal((0f, 0f), (late.Elapsed, y.Value));

        Manager.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, y.Value, 4);
    }

    [Fact]
    public void New_tweens_go_to_the_current_manager()
    {
        var other = new TweenManager();
        // Needs no reset, as the base constructor installs a new manager before each test. The
        // Manager property still refers to the first one.
        Tweens.Manager = other;
        MoveX(1f, 1f);

        Manager.Update(1f, 1f);
        Assert.Equal(0f, _x.Value);
        other.Update(1f, 1f);
        Assert.Equal(1f, _x.Value);
    }

    /// <summary>
    /// Where the exception is thrown. NestedSetter is the default arm of the switch below and puts
    /// the throwing setter in a child of a sequence.
    /// </summary>
    public enum Failure { Setter, Update, Complete, NestedSetter }

    [Theory]
    [InlineData(Failure.Setter)]
    [InlineData(Failure.Update)]
    [InlineData(Failure.Complete)]
    [InlineData(Failure.NestedSetter)]
    public void An_exception_from_user_code_is_logged_and_only_kills_its_tween(Failure failure)
    {
        // A unique text lets the sink ignore lines logged by other code, since the log is shared
        // by the whole process.
        string message = "boom " + Guid.NewGuid();
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, line) =>
        {
            if (line.Contains(message)) lock (errors) errors.Add(level + " " + line);
        };
        Log.AddSink(sink);
        try
        {
            int kills = 0;
            // Throws only past the middle, so the tween has started and run normally before it
            // fails.
            Action<float> throwing = v => { if (v > 0.5f) throw new InvalidOperationException(message); };
            Tween failing = failure switch
            {
                Failure.Setter => Tweens.To(() => 0f, throwing, 1f, 1f),
                Failure.Update => MoveX(1f, 1f).OnUpdate(() => throw new InvalidOperationException(message)),
                Failure.Complete => MoveX(1f, 1f).OnComplete(() => throw new InvalidOperationException(message)),
                _ => Tweens.Sequence().Append(Tweens.To(() => 0f, throwing, 1f, 1f)),
            };
            failing.OnKill(() => kills++);
            var y = new Box<float>();
            var healthy = Tweens.To(() => y.Value, v => y.Value = v, 1f, 2f);

            // Long enough for the 2 s healthy tween to finish well after the failure, which shows
            // that the update loop carried on.
            Run(3f);

            Assert.False(failing.IsActive);
            Assert.Equal(1, kills);
            Assert.True(healthy.IsComplete);
            Assert.Equal(1f, y.Value);
            // Exactly one line: the failed tween is not updated again, so it cannot log on every
            // frame.
            var error = Assert.Single(errors);
            Assert.StartsWith("Error Tween callback failed", error);
        }
        finally
        {
            // The sink is registered globally and would otherwise outlive the test.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Steady_updates_do_not_allocate()
    {
        var v = new Box<Vector3>();
        MoveX(5f, 0.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
        Tweens.Path(() => v.Value, p => v.Value = p, [new(1, 2, 0), new(3, -1, 0), new(0, 0, 4)], 0.7f)
            .SetLoops(-1, LoopType.Incremental);
        Tweens.Sequence()
            .Append(Tweens.To(() => 0f, _ => { }, 1f, 0.2f))
            .AppendCallback(() => { })
            .Join(Tweens.Jump(() => v.Value, p => v.Value = p, Vector3.One, 1f, 2, 0.3f))
            .SetLoops(-1, LoopType.Yoyo);
        // Warm-up, so that one-time allocations such as first starts and growing buffers fall
        // outside the measurement. The tweens loop forever, so the measured run repeats the same
        // work, including loop turns and callbacks.
        Run(5f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the tweens were still running, since an idle manager would also allocate
        // nothing.
        Assert.Equal(3, Manager.ActiveCount);
    }
}
