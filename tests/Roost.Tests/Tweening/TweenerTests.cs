/*
 * Follows a single tween through its life: delay, start, updates, loops, completion and kill. Most
 * tests animate one float box, step the manager by hand and count callbacks, so both the values
 * and how often each event fires are checked. The start value is read when the tween starts, not
 * when it is created, and several tests change the box in between to show it. End values are
 * compared exactly, values along the way mostly with a tolerance.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Tests.Tweening;

public class TweenerTests : TweenTestBase
{
    private readonly Box<float> _x = new();

    /// <summary>
    /// Sets no ease, so tests that check values along the way choose Linear themselves.
    /// </summary>
    private Tweener<float> MoveX(float end, float duration) =>
        Tweens.To(() => _x.Value, v => _x.Value = v, end, duration);

    /// <summary>
    /// The steps include ones that do not divide the duration evenly, and the last row has no
    /// duration at all. Each must still end on the exact target with one completion and one kill.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.1f)]
    [InlineData(Ease.OutQuad, 1f, 1f / 60f)]
    [InlineData(Ease.OutElastic, 0.7f, 0.033f)]
    [InlineData(Ease.InOutBack, 0.25f, 0.1f)]
    [InlineData(Ease.Linear, 0f, 0.1f)]
    public void Lands_exactly_on_the_target_and_completes_once(Ease ease, float duration, float step)
    {
        _x.Value = 0.1f;
        int completes = 0, kills = 0;
        var tween = MoveX(123.456f, duration).SetEase(ease).OnComplete(() => completes++).OnKill(() => kills++);

        Run(duration + 0.5f, step);

        Assert.Equal(123.456f, _x.Value);
        Assert.Equal((1, 1), (completes, kills));
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Manager.ActiveCount);

        _x.Value = 5f;
        Run(1f);
        Assert.Equal(5f, _x.Value); // a finished tween leaves the value alone
    }

    [Fact]
    public void Vector_and_colour_tweens_land_exactly_on_their_targets()
    {
        var v2 = new Box<Vector2> { Value = new Vector2(0.1f, 0.2f) };
        var v3 = new Box<Vector3> { Value = new Vector3(-3f, 0.7f, 11f) };
        var color = new Box<Color> { Value = new Color(0.9f, 0.1f, 0.3f, 0.05f) };
        var endV2 = new Vector2(7.77f, -0.3f);
        var endV3 = new Vector3(0.1f, -7.3f, 1e5f);
        var endColor = new Color(0.13f, 0.77f, 0.91f, 0.6f);
        Tweens.To(() => v2.Value, v => v2.Value = v, endV2, 0.4f).SetEase(Ease.InOutSine);
        Tweens.To(() => v3.Value, v => v3.Value = v, endV3, 0.4f).SetEase(Ease.OutBounce);
        Tweens.To(() => color.Value, v => color.Value = v, endColor, 0.4f).SetEase(Ease.InCirc);

        Run(0.2f);
        // Shows that the value is still travelling at half time, so a tween that jumped straight
        // to its end would fail.
        Assert.NotEqual(endV3, v3.Value);
        Run(0.5f);

        Assert.Equal(endV2, v2.Value);
        Assert.Equal(endV3, v3.Value);
        Assert.Equal(endColor, color.Value);
    }

    [Fact]
    public void Start_value_is_read_when_the_tween_starts_after_its_delay()
    {
        int starts = 0;
        var tween = MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => starts++);
        // Changed twice before the delay is over. Only the 4 set later may become the start value.
        _x.Value = 2f;

        Manager.Update(0.5f, 0.5f);
        Assert.Equal((0, 2f), (starts, _x.Value));

        _x.Value = 4f;
        Manager.Update(0.75f, 0.75f); // 0.25 s into the tween
        Assert.Equal(1, starts);
        Assert.Equal(4f, tween.StartValue);
        // A quarter of the way from 4 to 10 is 4 + 6 * 0.25 = 5.5.
        Assert.Equal(5.5f, _x.Value, 4);

        Run(1f);
        Assert.Equal((1, 10f), (starts, _x.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_completes_only_when_asked(bool complete)
    {
        int completes = 0, kills = 0;
        var tween = MoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        Run(0.5f, 0.25f);

        tween.Kill(complete);
        // Once the tween is dead, later Kill and Complete calls do nothing. In the false case x
        // therefore stays at 5 and no completion is raised.
        tween.Kill(complete: true);
        tween.Complete();
        Run(1f);

        Assert.Equal(complete ? 10f : 5f, _x.Value);
        Assert.Equal((complete ? 1 : 0, 1), (completes, kills));
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_the_start_and_jumps_to_the_end()
    {
        _x.Value = 3f;
        int starts = 0, completes = 0;
        var tween = MoveX(-1f, 1f).SetDelay(5f).OnStart(() => starts++).OnComplete(() => completes++);
        Manager.Update(0.1f, 0.1f);

        tween.Complete();

        // Completing skips the rest of the delay but not the start: the value 3 is captured and
        // OnStart fires before the jump to -1.
        Assert.Equal((1, 1, -1f), (starts, completes, _x.Value));
        Assert.Equal(3f, tween.StartValue);
    }

    /// <summary>
    /// The tween goes from 1 to 3, and 1.25 s is a quarter into the second cycle. Restart gives 1 +
    /// 0.5, Yoyo comes back to 3 - 0.5, and Incremental continues from 3 to 3.5, ending at 1 + 3 *
    /// 2 = 7. An even Yoyo count ends on the start value.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.5f, 3f)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 1f)]
    [InlineData(3, LoopType.Yoyo, 2.5f, 3f)]
    [InlineData(3, LoopType.Incremental, 3.5f, 7f)]
    public void Loops_play_every_cycle_and_end_exactly(int loops, LoopType type, float valueAtOneAndAQuarter, float final)
    {
        _x.Value = 1f;
        int steps = 0, completes = 0;
        MoveX(3f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        Run(1.25f, 0.25f);
        Assert.Equal(valueAtOneAndAQuarter, _x.Value, 4);
        Assert.Equal(1, steps);

        Run(loops, 1f / 60f);
        Assert.Equal(final, _x.Value);
        Assert.Equal((loops, 1), (steps, completes));
    }

    [Fact]
    public void Endless_loops_run_until_completed_and_then_finish_their_current_cycle()
    {
        _x.Value = 1f;
        int steps = 0, completes = 0;
        var tween = MoveX(3f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // Ten full cycles and half of the eleventh, which runs forwards, so x is midway between 1
        // and 3.
        Run(10.5f, 0.5f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(10, steps);
        Assert.Equal(2f, _x.Value, 4);

        tween.Complete(); // cycle 10 plays forwards
        Assert.Equal((11, 1, 3f), (steps, completes, _x.Value));
    }

    [Fact]
    public void Scaled_tweens_stand_still_while_unscaled_ones_advance()
    {
        var y = new Box<float>();
        var scaled = MoveX(1f, 1f);
        var unscaled = Tweens.To(() => y.Value, v => y.Value = v, 1f, 1f).SetUnscaled();

        // The first argument is scaled time and the second unscaled, so this is one second of a
        // game that stands still.
        for (int i = 0; i < 4; i++) Manager.Update(0f, 0.25f);
        Assert.True(unscaled.IsComplete);
        Assert.Equal((0f, 1f), (_x.Value, y.Value));
        Assert.Equal(0f, scaled.Elapsed);

        Manager.Update(1f, 0f);
        Assert.True(scaled.IsComplete);
        Assert.Equal(1f, _x.Value);
    }

    /// <summary>
    /// With x at 5 and an argument of 2, plain goes 5 to 2 and relative 5 to 7. From swaps the two
    /// ends, giving 2 to 5 and 7 to 5.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5f, 2f)]
    [InlineData(true, false, 5f, 7f)]
    [InlineData(false, true, 2f, 5f)]
    [InlineData(true, true, 7f, 5f)]
    public void Relative_and_from_decide_both_ends(bool relative, bool from, float expectedStart, float expectedEnd)
    {
        _x.Value = 5f;
        MoveX(2f, 1f).SetRelative(relative).From(from);

        // A frame without time starts the tween and writes its start value, so the first end can
        // be seen on its own.
        Manager.Update(0f, 0f);
        Assert.Equal(expectedStart, _x.Value);
        Run(1.1f);
        Assert.Equal(expectedEnd, _x.Value);
    }

    [Fact]
    public void Pause_goto_and_play_control_the_playhead()
    {
        int updates = 0, completes = 0;
        var tween = MoveX(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completes++);
        Manager.Update(0.25f, 0.25f);

        tween.Pause();
        Run(1f);
        Assert.Equal(2.5f, _x.Value, 4);
        Assert.False(tween.IsPlaying);

        tween.Goto(0.75f);
        Assert.Equal(7.5f, _x.Value, 4);
        tween.Goto(1f);
        Assert.Equal(10f, _x.Value);
        Assert.Equal((1, 0), (updates, completes)); // jumps are silent and a paused tween does not finish

        tween.Play();
        // The playhead already stands at the end, so a frame of zero length is enough to complete
        // once the tween plays again.
        Manager.Update(0f, 0f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Restart_rewinds_to_the_start_and_plays_the_delay_again()
    {
        int starts = 0;
        var tween = MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Run(1f, 0.25f);
        Assert.Equal(5f, _x.Value, 4);

        tween.Restart();
        // The value goes back at once, before the delay has run again.
        Assert.Equal(0f, _x.Value);
        Run(0.25f, 0.25f);
        Assert.Equal((1, 0f), (starts, _x.Value));
        // Covers the remaining 0.25 s of delay and the full second, with time to spare. OnStart
        // fires a second time, unlike on a loop.
        Run(1.75f, 0.25f);
        Assert.Equal((2, 10f), (starts, _x.Value));
    }

    [Fact]
    public void A_custom_curve_shapes_the_middle_but_the_tween_still_lands_on_target()
    {
        // The curve never reaches 1, so landing on 10 shows that the end value is written directly
        // and not taken from the curve.
        MoveX(10f, 1f).SetEase(_ => 0.5f);
        Run(0.5f, 0.25f);
        Assert.Equal(5f, _x.Value);
        Run(1f, 0.25f);
        Assert.Equal(10f, _x.Value);
    }

    [Fact]
    public void Delay_calls_back_once_after_the_time()
    {
        int calls = 0;
        var delay = Tweens.Delay(1f, () => calls++);
        Run(0.75f, 0.25f);
        Assert.Equal(0, calls);
        // Runs well past the due time, so a callback that repeated would be counted.
        Run(2f, 0.25f);
        Assert.Equal(1, calls);
        Assert.True(delay.IsComplete);
    }
}
