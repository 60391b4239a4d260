/*
 * Checks the SpineExtensions calls that play animations on skeleton components. The guarded form
 * plays on track 1 and keeps a record for each animator in the static animDic, which decides
 * whether a new request is ignored or replaces the running one. Completing a single play removes
 * the record, and one whose entry has ended by other means must not block a request. The form for
 * UI graphics uses track 0, and the form that takes skins returns the entry and leaves no record.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Animation;

public class SpineExtensionsTests
{
    /// <summary>
    /// Must be called while a HeadlessHost is alive. The animator starts with no record in animDic.
    /// </summary>
    private static SkeletonAnimator Bird()
    {
        var bird = new GameObject("Bird").AddComponent<SkeletonAnimator>();
        bird.SkeletonData = DemoSkeletons.Bird(Color.Yellow);
        return bird;
    }

    [Fact]
    public void Two_guarded_requests_of_the_same_animation_play_it_once()
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        var first = bird.SetAnimation("idle", true);
        host.Step(0.3f);
        var entry = bird.State.GetCurrent(1)!;

        var second = bird.SetAnimation("idle", true);

        Assert.Same(first, second);
        Assert.Same(entry, bird.State.GetCurrent(1));
        // The entry has kept the time from the 0.3 second step, so the second request did not
        // restart it.
        Assert.True(entry.TrackTime > 0.25f);
    }

    [Theory]
    [InlineData(0, "fly")]
    [InlineData(1, "fly")]
    [InlineData(-1, "idle")]
    public void Another_animation_replaces_the_recorded_one_at_once_unless_its_priority_is_lower(int priority, string playing)
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        bird.SetAnimation("idle", true);

        // The first request used the default priority. Equal or higher priority replaces it, and
        // -1 is refused.
        var record = bird.SetAnimation("fly", true, null, priority);

        Assert.Equal(playing, bird.State.GetCurrent(1)!.AnimationName);
        // A refused request gets the record of what is still playing, so the returned name may
        // differ from the one asked for.
        Assert.Equal(playing, record.animName);
        Assert.Same(record, SpineExtensions.animDic[bird]);
    }

    [Fact]
    public void After_a_single_play_completes_its_record_is_gone_and_the_same_name_plays_again()
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        var info = bird.SetAnimation("hop", false);
        Assert.Equal(0.45f, info.duration, 4);
        // Goes just past the 0.45 second end, so the completion has been handled and the record
        // removed before the name is requested again.
        host.Step(0.5f);
        Assert.False(SpineExtensions.animDic.ContainsKey(bird));
        var finished = bird.State.GetCurrent(1);

        var again = bird.SetAnimation("hop", false);

        Assert.NotSame(info, again);
        Assert.NotSame(finished, bird.State.GetCurrent(1));
        Assert.Same(again, SpineExtensions.animDic[bird]);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Completion_actions_run_when_the_animation_ends_and_at_each_loop(bool loop, int expected)
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        int done = 0;
        bird.SetAnimation("hop", loop, () => done++);

        // At 0.4 the hop is not over yet. The full second then holds one end for a single play and
        // two, at 0.45 and 0.9, for a loop.
        host.Step(0.4f);
        Assert.Equal(0, done);
        host.Step(0.6f);
        Assert.Equal(expected, done);
    }

    [Fact]
    public void Replacing_the_guarded_animation_ends_the_previous_entry()
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        var ended = new List<string>();
        bird.SetAnimation("idle", true);
        // Subscribed on the old entry alone, so the list can't pick up an End of the "fly" entry
        // that replaces it.
        bird.State.GetCurrent(1)!.End += e => ended.Add(e.AnimationName);

        bird.SetAnimation("fly", true);

        Assert.Equal(new[] { "idle" }, ended);
    }

    [Fact]
    public void A_record_whose_entry_was_cleared_elsewhere_no_longer_blocks_its_name()
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        bird.SetAnimation("idle", true);
        // Clears the track behind the extension's back. The guard has to notice that the recorded
        // entry is no longer playing, or the next request for "idle" would be ignored.
        bird.State.ClearTrack(1);

        bird.SetAnimation("idle", true);

        Assert.Equal("idle", bird.State.GetCurrent(1)?.AnimationName);
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_leaves_no_record()
    {
        using var host = new HeadlessHost();
        var bird = Bird();
        using var log = new LogCapture();

        var info = bird.SetAnimation("nope", true);

        // The caller still gets a record object to read, but it is not stored, so the failed name
        // can't block later requests.
        Assert.Equal("nope", info.animName);
        Assert.False(SpineExtensions.animDic.ContainsKey(bird));
        Assert.True(log.Contains("'nope'"));
    }

    [Fact]
    public void A_new_engine_starts_without_records()
    {
        // animDic is static and outlives the engine. Without a reset between hosts, it would keep
        // animators that belong to a disposed one.
        using (new HeadlessHost())
        {
            Bird().SetAnimation("idle", true);
            Assert.NotEmpty(SpineExtensions.animDic);
        }
        using var host = new HeadlessHost();
        Assert.Empty(SpineExtensions.animDic);
    }

    [Fact]
    public void The_ui_form_plays_on_track_zero_from_the_set_up_pose_and_calls_back_at_each_completion()
    {
        using var host = new HeadlessHost();
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var graphic = GameObject.CreateUI("Bird", canvas.Transform).AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = DemoSkeletons.Bird(Color.Red);
        // Disturbs the set-up colour first, so the white seen below proves that SetAnimation2
        // resets the slots before it plays.
        graphic.Skeleton.FindSlot("eye")!.Color = Color.Black;
        int done = 0;

        graphic.SetAnimation2("hop", true, () => done++);

        Assert.Equal(Color.White, graphic.Skeleton.FindSlot("eye")!.Color);
        Assert.Equal("hop", graphic.State.GetCurrent(0)?.AnimationName);
        host.Step(1f);
        Assert.Equal(2, done);
    }

    [Fact]
    public void The_skin_forms_mix_skins_in_order_and_tint_the_stickman_slots()
    {
        using var host = new HeadlessHost();
        Sprite Dot(string n) => new(Texture2D.FromPixels(n, 1, 1, [255, 255, 255, 255]), name: n);
        // The first two slot names contain the word "stickman" in different case and position, and
        // both must take the tint. "sword" has no such word and must stay white.
        var data = new SkeletonDataBuilder("man")
            .Slot("Stickman/head")
            .Slot("swordsman/stickman_arm")
            .Slot("sword")
            .Skin("body", ("Stickman/head", Dot("head")), ("swordsman/stickman_arm", Dot("arm")))
            .Skin("blade", ("sword", Dot("blade")))
            .Animation("swing", 0.5f, a => a.Motion(MotionKind.Flap, "sword"))
            .Build();
        var man = new GameObject("Man").AddComponent<SkeletonAnimator>();
        man.SkeletonData = data;
        var tint = new Color(0.2f, 0.4f, 0.6f);

        // The skins are combined in the order given, so the result is named "body" while the sword
        // slot takes its sprite from "blade".
        var entry = man.SetAnimation("swing", new[] { "body", "blade" }, tint, false);

        Assert.Equal("swing", entry?.AnimationName);
        Assert.Same(entry, man.State.GetCurrent(1));
        Assert.Equal("body", man.Skeleton.Skin!.Name);
        Assert.Equal("blade", man.Skeleton.FindSlot("sword")!.Sprite!.Name);
        Assert.Equal(tint, man.Skeleton.FindSlot("Stickman/head")!.Color);
        Assert.Equal(tint, man.Skeleton.FindSlot("swordsman/stickman_arm")!.Color);
        Assert.Equal(Color.White, man.Skeleton.FindSlot("sword")!.Color);
        // This form works outside the guard, so a repeated call is not held back by a record.
        Assert.False(SpineExtensions.animDic.ContainsKey(man));
    }
}
