/*
 * Checks how AnimationState advances track entries, hands over from one to the next, raises their
 * events and poses a Skeleton. The tests share the small rig from Data, whose clip lengths of
 * 0.25, 1 and 0 seconds give the expected times and counts. Time moves only through Update, called
 * directly or by Run. Slots change only in Apply, so a test that reads a pose calls Apply again
 * after it changes the tracks.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;

namespace Roost.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// Both moving clips key slot a, with different offsets, while b is keyed by "long" alone. That
    /// difference lets the layering test tell which track supplied a value.
    /// </summary>
    private static SkeletonData Data() => new SkeletonDataBuilder("probe")
        .Slot("a")
        .Slot("b")
        .Animation("short", 0.25f, c => c.Key("a", 0f, offset: new Vector2(1, 0)))
        .Animation("long", 1f, c => c.Key("a", 0f, offset: new Vector2(2, 0)).Key("b", 0f, rotation: 10))
        .Animation("still", 0f, _ => { })
        .Build();

    private static void Run(AnimationState state, int steps, float step = 0.1f)
    {
        for (int i = 0; i < steps; i++) state.Update(step);
    }

    [Theory]
    [InlineData("short", true, 1f, 4)]
    [InlineData("short", false, 1f, 1)]
    [InlineData("short", true, 2f, 8)]
    [InlineData("short", true, 0f, 0)]
    [InlineData("still", true, 1f, 1)]
    public void Completions_come_at_each_iteration_end_of_a_loop_and_once_for_a_single_play(string clip, bool loop, float timeScale, int expected)
    {
        // Eleven steps of 0.1 play 1.1 seconds. For the 0.25 second clip that is 1.1 / 0.25 = 4.4,
        // so 4 completions, and at double speed 2.2 / 0.25 = 8.8, so 8. The looped zero-length
        // clip must complete once, not at each step.
        var state = new AnimationState(Data()) { TimeScale = timeScale };
        var entry = state.SetAnimation(0, clip, loop)!;
        int completions = 0;
        entry.Complete += _ => completions++;

        Run(state, 11);

        Assert.Equal(expected, completions);
        Assert.Equal(expected, entry.CompletedLoops);
    }

    [Fact]
    public void Replacing_and_clearing_end_every_entry_once_including_queued_ones()
    {
        var state = new AnimationState(Data());
        var ended = new List<string>();
        // The exclamation mark records WasInterrupted, so one list checks the order of the End
        // events and how each entry ended.
        state.End += e => ended.Add(e.AnimationName + (e.WasInterrupted ? "!" : ""));
        var first = state.SetAnimation(0, "long", true)!;
        var queued = state.AddAnimation(0, "short", false)!;

        // SetAnimation drops the queue as well as the current entry, so the queued one gets its
        // End although it never played.
        var second = state.SetAnimation(0, "short", true)!;
        Assert.Equal(new[] { "long!", "short!" }, ended);
        Assert.True(first.HasEnded && queued.HasEnded);
        Assert.Same(second, state.GetCurrent(0));

        state.ClearTrack(0);
        // Clearing an already empty track must raise no further End.
        state.ClearTrack(0);
        Assert.Equal(new[] { "long!", "short!", "short!" }, ended);
        Assert.Null(state.GetCurrent(0));
    }

    [Theory]
    [InlineData(false, 0.1f, 0f, 0.25f)]
    [InlineData(false, 0.1f, 0.2f, 0.45f)]
    [InlineData(false, 0.4f, 0f, 0.4f)]
    [InlineData(true, 0.3f, 0f, 0.5f)]
    [InlineData(true, 0.1f, 0.05f, 0.3f)]
    public void A_queued_animation_takes_over_at_the_end_of_the_iteration_in_progress_plus_its_delay(
        bool currentLoops, float playedBefore, float delay, float expectedHandover)
    {
        // With a 0.25 second clip, a loop queued at 0.3 is in its second iteration and hands over
        // at 0.5. A single play queued at 0.4 is already over, so the next entry starts at once,
        // at 0.4.
        var state = new AnimationState(Data());
        var current = state.SetAnimation(0, "short", currentLoops)!;
        state.Update(playedBefore);
        var next = state.AddAnimation(0, "long", true, delay)!;

        float clock = playedBefore;
        // The 5 second limit makes a handover that never comes fail the assertion below instead of
        // looping forever.
        while (state.GetCurrent(0) != next && clock < 5f)
        {
            state.Update(0.01f);
            clock += 0.01f;
        }

        Assert.Same(next, state.GetCurrent(0));
        // The new entry receives the part of the step left after the handover, so subtracting its
        // TrackTime gives the exact moment, not one rounded up to a step.
        Assert.Equal(expectedHandover, clock - next.TrackTime, 3);
        Assert.True(current.HasEnded);
        Assert.False(current.WasInterrupted);
    }

    [Fact]
    public void On_an_empty_track_a_queued_animation_waits_its_delay_before_playing()
    {
        var state = new AnimationState(Data());
        var entry = state.AddAnimation(0, "long", false, delay: 0.2f)!;
        bool started = false;
        // Subscribing after AddAnimation is early enough because the delay keeps the entry from
        // starting before an Update.
        entry.Start += _ => started = true;

        state.Update(0.15f);
        Assert.False(started);
        Assert.Equal(0f, entry.TrackTime);

        // The clock reaches 0.25, which is 0.05 past the delay, and that surplus must go into the
        // entry's own time.
        state.Update(0.1f);
        Assert.True(started);
        Assert.Equal(0.05f, entry.TrackTime, 4);
    }

    [Theory]
    [InlineData(0, "missing", "no animation 'missing'")]
    [InlineData(-1, "short", "track -1")]
    public void Bad_requests_are_logged_and_give_no_entry(int track, string name, string logged)
    {
        var state = new AnimationState(Data());
        using var log = new LogCapture();

        Assert.Null(state.SetAnimation(track, name, true));
        Assert.Null(state.AddAnimation(track, name, true));
        Assert.True(log.Contains(logged));
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_higher_track_wins_on_the_parts_it_moves_and_leaves_the_others_to_lower_tracks()
    {
        var data = Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "long", true);
        state.SetAnimation(1, "short", true);

        // Apply without an Update samples both clips at time 0. Track 1 overrides the offset of a,
        // and b keeps its rotation of 10 because "short" has no key for it.
        state.Apply(skeleton);
        Assert.Equal(new Vector2(1, 0), skeleton.FindSlot("a")!.Pose.Offset);
        Assert.Equal(10f, skeleton.FindSlot("b")!.Pose.Rotation);

        state.ClearTrack(1);
        state.Apply(skeleton);
        Assert.Equal(new Vector2(2, 0), skeleton.FindSlot("a")!.Pose.Offset);

        state.ClearTracks();
        // With no tracks left, Apply must put back the rest pose and not leave the last sampled
        // values on the slots.
        state.Apply(skeleton);
        Assert.Equal(PartPose.Identity, skeleton.FindSlot("b")!.Pose);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_handlers_still_run()
    {
        var state = new AnimationState(Data());
        var entry = state.SetAnimation(0, "short", true)!;
        int later = 0;
        // The throwing handler is registered first, so the count in the second one proves that the
        // calls go on after it. Six steps make 0.6 seconds, which holds two ends of the 0.25
        // second loop.
        entry.Complete += _ => throw new InvalidOperationException("boom");
        entry.Complete += _ => later++;
        using var log = new LogCapture();

        Run(state, 6);

        Assert.Equal(2, later);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("boom"));
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_animation_on_its_own_track()
    {
        var state = new AnimationState(Data());
        var entry = state.SetAnimation(0, "short", false)!;
        // This replaces the entry while the state is still inside its own Update. The third step
        // passes 0.25, and the new animation must survive the rest of that update.
        entry.Complete += _ => state.SetAnimation(0, "long", true);

        Run(state, 3);

        Assert.Equal("long", state.GetCurrent(0)!.AnimationName);
        Assert.True(entry.HasEnded);
    }
}
