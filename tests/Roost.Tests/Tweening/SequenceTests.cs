/*
 * Exercises how a Sequence lays out child tweens, intervals and callbacks on one timeline and
 * plays them. Each test builds a sequence, steps the manager by hand through Update or Run, and
 * then compares the box values and the order of entries in the log. Layout is finished before the
 * first update, since a started sequence takes no more children. Most steps are quarters of a
 * second, which floats hold exactly, so many results can be compared without tolerance.
 */
using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    private readonly Box<float> _x = new(), _y = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Linear, so an expected value is simply start plus distance times the elapsed fraction. Start
    /// and completion go to the shared log, which lets a test check order across children.
    /// </summary>
    private Tweener<float> Move(Box<float> box, float end, float duration, string name) =>
        Tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear)
            .OnStart(() => _log.Add(name + " start")).OnComplete(() => _log.Add(name + " done"));

    [Fact]
    public void Append_join_interval_and_callbacks_play_in_order()
    {
        // The timeline is a from 0 to 1, b beside it from 0 to 0.5, a gap until 1.5, the callback
        // at 1.5 and c from 1.5 to 2.5.
        var seq = Tweens.Sequence()
            .Append(Move(_x, 1f, 1f, "a"))
            .Join(Move(_y, 2f, 0.5f, "b"))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("cb"))
            .Append(Move(_x, 3f, 1f, "c"))
            .OnComplete(() => _log.Add("seq done"));
        Assert.Equal(2.5f, seq.Duration);

        var samples = new List<(float X, float Y)>();
        for (int i = 0; i < 10; i++)
        {
            Manager.Update(0.25f, 0.25f);
            samples.Add((_x.Value, _y.Value));
        }

        // Sample i is taken at (i + 1) * 0.25 s. Sample 7 is at 2 s, halfway through c, so x is 1
        // + (3 - 1) * 0.5 = 2.
        Assert.Equal((0.25f, 1f), samples[0]);
        Assert.Equal((0.5f, 2f), samples[1]);
        Assert.Equal((1f, 2f), samples[3]);
        Assert.Equal((1f, 2f), samples[5]); // interval; c starts from where a ended
        Assert.Equal((2f, 2f), samples[7]);
        Assert.Equal((3f, 2f), samples[9]);
        Assert.Equal(["a start", "b start", "b done", "a done", "cb", "c start", "c done", "seq done"], _log);
    }

    [Fact]
    public void Insert_and_prepend_place_children_in_time()
    {
        var starts = new Dictionary<string, float>();
        Sequence seq = null!;
        // The closures read t and seq only during updates, after both are assigned. TryAdd keeps
        // the first sighting, and subtracting the child's own elapsed time makes the result
        // independent of the frame size.
        Tweener<float> Timed(string name)
        {
            Tweener<float> t = null!;
            // Where the child sits on the sequence's timeline, whichever frame it starts in.
            return t = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => starts.TryAdd(name, seq.Elapsed - t.Elapsed));
        }

        // Prepending shifts what is already placed: a, the callback and b sit at 0, 0.25 and 0.5,
        // move by 0.5 for the interval and by 1 more for p, and end at 1.5, 1.75 and 2.
        seq = Tweens.Sequence()
            .Append(Timed("a"))
            .Insert(0.5f, Timed("b"))
            .InsertCallback(0.25f, () => starts.Add("cb", seq.Elapsed))
            .PrependInterval(0.5f)
            .Prepend(Timed("p"));
        Assert.Equal(3f, seq.Duration);

        Run(3f, 0.25f);

        Assert.Equal(new Dictionary<string, float> { ["p"] = 0f, ["a"] = 1.5f, ["cb"] = 1.75f, ["b"] = 2f }, starts);
    }

    [Fact]
    public void Yoyo_sequence_with_an_even_loop_count_ends_exactly_on_the_start_values()
    {
        _x.Value = 0.3f;
        int callbacks = 0, completes = 0;
        Tweens.Sequence()
            .Append(Move(_x, 5.7f, 0.4f, "there").SetEase(Ease.OutBack))
            .AppendCallback(() => callbacks++)
            .Append(Move(_x, -2.1f, 0.3f, "further").SetEase(Ease.InOutExpo))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completes++);

        // One cycle lasts 0.4 + 0.3 s, so this stops at the turning point. The sum of frames may
        // be off by a rounding error, hence the tolerance.
        Run(0.7f, 1f / 60f);
        Assert.Equal(-2.1f, _x.Value, 3);
        Run(1f, 1f / 60f);

        // Exact, because playing backwards must restore the captured start rather than a
        // recomputed value. The callback counts twice, once in each direction.
        Assert.Equal(0.3f, _x.Value);
        Assert.Equal((2, 1), (callbacks, completes));
    }

    /// <summary>
    /// Durations whose float sums may round, so the end of the last child and the end of the
    /// sequence can differ by a hair. The last child must still finish and write its exact end
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f)]
    [InlineData(0.7f, 0.35f, 1f / 3f)]
    [InlineData(1f / 7f, 0.9f, 0.11f)]
    public void The_last_child_lands_exactly_on_its_end(float first, float second, float third)
    {
        var last = Move(_x, 9.87f, third, "last");
        Tweens.Sequence().Append(Move(_y, 1f, first, "a")).Append(Move(_y, 2f, second, "b")).Append(last);

        Run(first + second + third + 0.1f, 1f / 60f);

        Assert.Equal(9.87f, _x.Value);
        Assert.True(last.IsComplete);
    }

    [Fact]
    public void Restart_loops_replay_children_and_callbacks_every_cycle()
    {
        int callbacks = 0, steps = 0;
        var seq = Tweens.Sequence()
            .Append(Move(_x, 4f, 1f, "a"))
            .InsertCallback(0.5f, () => callbacks++)
            .SetLoops(3)
            .OnStepComplete(() => steps++);

        // A quarter into the second cycle x is 4 * 0.25 = 1, where a yoyo would show 3. The log
        // holds a single "a start", so a loop does not raise OnStart again.
        Run(1.25f, 0.25f);
        Assert.Equal(1f, _x.Value, 4); // the second cycle started over instead of playing back
        Assert.Equal((1, 1), (callbacks, steps));
        Assert.Equal(["a start", "a done"], _log);

        Run(3f, 0.25f);
        Assert.Equal(4f, _x.Value);
        Assert.Equal((3, 3), (callbacks, steps));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Children_are_driven_by_their_sequence_not_by_the_manager()
    {
        var child = Move(_x, 1f, 1f, "a");
        var seq = Tweens.Sequence().Append(child).SetDelay(1f);
        // Appending takes the child out of the manager's own count, leaving just the sequence.
        Assert.Equal(1, Manager.ActiveCount);

        Manager.Update(0.5f, 0.5f);
        Assert.Equal(0f, child.Elapsed);
        Assert.Empty(_log);

        // 1.25 s in total minus the delay of 1 s leaves 0.25 s for the child.
        Manager.Update(0.75f, 0.75f);
        Assert.Equal(0.25f, _x.Value, 4);

        seq.Pause();
        // Playing the child must not let it run on while its parent is paused.
        child.Play();
        Run(1f);
        Assert.Equal(0.25f, _x.Value, 4);
    }

    [Fact]
    public void Completing_a_sequence_finishes_nested_children_and_callbacks_once()
    {
        int callbacks = 0, completes = 0, childKills = 0;
        var a = Move(_x, 2f, 1f, "a").OnKill(() => childKills++);
        var inner = Tweens.Sequence().Append(a).AppendCallback(() => callbacks++);
        var b = Move(_y, 5f, 1f, "b");
        var outer = Tweens.Sequence().Append(inner).Append(b).OnComplete(() => completes++);
        Manager.Update(0.1f, 0.1f);

        // Only a has started by now. Completing the outer sequence must still run b from start to
        // done, as the log below shows, and the extra Run proves that nothing fires a second time.
        outer.Kill(complete: true);
        Run(3f);

        Assert.Equal((2f, 5f), (_x.Value, _y.Value));
        Assert.Equal((1, 1, 1), (callbacks, completes, childKills));
        Assert.False(a.IsActive || b.IsActive || inner.IsActive);
        Assert.Equal(["a start", "a done", "b start", "b done"], _log);
    }

    [Fact]
    public void A_sequence_refuses_children_it_cannot_lay_out()
    {
        var seq = Tweens.Sequence();
        var child = Move(_x, 1f, 1f, "a");
        seq.Append(child);

        Assert.Throws<InvalidOperationException>(() => seq.Append(child));
        // An endless child has no end, so nothing could be placed after it.
        Assert.Throws<InvalidOperationException>(() => seq.Append(Move(_y, 1f, 1f, "b").SetLoops(-1)));
        // A delay set after appending would change a length the layout already relies on.
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));

        // The first update starts the sequence, which closes it to new children.
        Manager.Update(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => seq.Append(Move(_y, 1f, 1f, "c")));
    }
}
