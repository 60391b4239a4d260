/*
 * Exercises the animated branch previews on a headless host whose frames run when a test steps it.
 * Preview assembles a branch component by hand with a size, an icon, an optional skeleton and a
 * body. The tests then call its animation methods and read back the skeleton tracks, colours and
 * transforms. The landing and its loop share track 0, so the loop can be seen only after the host
 * has been stepped past the end of the landing.
 */
using System.Numerics;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Hosting;
using Roost.Platform.UI;

namespace Roost.Tests.Shop;

/// <summary>The animated branch previews: the landing animation of each size, its loop, the grey look and the floating branch.</summary>
public sealed class BranchVisualsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees objects or
    /// elapsed time from another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A preview of a special branch skin for a size, its skeleton carrying the six animations (sizes past six reuse the six-slot one).</summary>
    private static T Preview<T>(TypeStand size, bool animated = true) where T : BranchBase, new()
    {
        var go = GameObject.CreateUI("Preview");
        var preview = go.AddComponent<T>();
        preview.standType = size;
        preview.icon = go.AddComponent<Image>();
        if (animated)
        {
            var anim = GameObject.CreateUI("Anim", go.Transform).AddComponent<SkeletonGraphic>();
            // Slot_7 and Slot_8 get the six-slot skeleton while standType keeps the real size.
            // That a Slot_8 preview plays no landing therefore comes from its size and not from a
            // missing animation.
            anim.SkeletonData = SkinTemplates.BranchPreviewSkeleton(56, size > TypeStand.Slot_6 ? TypeStand.Slot_6 : size);
            preview.branchAnim = anim;
        }
        preview.body = GameObject.CreateUI("Body", go.Transform).Transform;
        return preview;
    }

    [Theory]
    // the size, the landing it plays (null: none), whether it clears the other tracks first, the loop that follows
    [InlineData(TypeStand.Slot_4, "cành/1", false, "cành/1.1")]
    [InlineData(TypeStand.Slot_5, "cành/2", true, "cành/2.1")]
    [InlineData(TypeStand.Slot_6, "cành/3", true, "cành/3.1")]
    [InlineData(TypeStand.Slot_7, null, false, null)]
    [InlineData(TypeStand.Slot_8, null, false, null)]
    public void A_preview_lands_by_its_size_and_then_loops(TypeStand size, string? landing, bool clears, string? loop)
    {
        var preview = Preview<AquaBranch>(size);
        // Track 1 is filled beforehand as a marker: if it is empty after the landing starts, the
        // landing cleared the other tracks.
        var state = preview.branchAnim!.State;
        // Something already plays on a second track.
        state.SetAnimation(1, BranchBase.Loop6, true);

        preview.PlayAnimationGrounded();

        Assert.Equal(landing, state.GetCurrent(0)?.AnimationName);
        Assert.Equal(!clears, state.GetCurrent(1) is not null);
        // One second outlasts the landing, so its end handler has run and put the loop on track 0.
        _host.Step(1f);
        Assert.Equal(loop, preview.entryAnim?.AnimationName);
        // Sizes without a landing end here: no loop entry was made, and the marker on track 1 was
        // checked above.
        if (loop is null) return;
        Assert.Same(preview.entryAnim, state.GetCurrent(0));
        Assert.True(preview.entryAnim!.Loop);
        // This holds for Slot_4 too. Its landing leaves track 1 playing, so there the track is
        // emptied only when the loop starts.
        Assert.Null(state.GetCurrent(1));
    }

    [Fact]
    public void Only_a_landing_animation_ending_starts_a_loop()
    {
        var preview = Preview<CyberpunkBranch>(TypeStand.Slot_5);
        var state = preview.branchAnim!.State;
        // A loop animation played once is a valid entry on track 0 but not a landing, so passing
        // it to the end handler must change nothing.
        var other = state.SetAnimation(0, BranchBase.Loop4, false)!;

        preview.OnAnimEndDone(other);

        Assert.Null(preview.entryAnim);
        Assert.Same(other, state.GetCurrent(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_greyed_preview_tints_its_animation_or_without_one_its_icon_and_a_frozen_one_stops(bool animated)
    {
        var preview = Preview<SantaBranch>(TypeStand.Slot_4, animated);
        // In the case without a skeleton, this call and the two below must all get by with a null
        // branchAnim.
        preview.PlayAnimationGrounded();

        preview.TurnGray();
        preview.StopAnim();

        var grey = new Color(0.5f, 0.5f, 0.5f, 1);
        // Without a skeleton the fallback makes this white against white; the icon check on the
        // next line is the one that counts in that case.
        Assert.Equal(animated ? grey : Color.White, preview.branchAnim?.Color ?? Color.White);
        Assert.Equal(animated ? Color.White : grey, preview.icon!.Color);
        // Stopping sets the entry's time scale to 0 and leaves it on its track, so the preview
        // holds its pose instead of going blank.
        if (animated) Assert.Equal(0f, preview.branchAnim!.State.GetCurrent(0)!.TimeScale);
    }

    [Fact]
    public void The_floating_branch_keeps_its_place_holds_birds_in_its_body_and_drifts_fifteen_down_and_back()
    {
        var preview = Preview<DrStrangeBranch>(TypeStand.Slot_4);
        ((RectTransform)preview.Transform).AnchoredPosition = new Vector2(30, 40);
        ((RectTransform)preview.body!).AnchoredPosition = new Vector2(0, 40);
        // Called after both positions are set, because originalPos is expected to hold the place
        // the branch had at this moment.
        preview.InitPlay();
        Assert.Equal(new Vector3(30, 40, 0), preview.originalPos);
        preview.PlayAnimationGrounded();
        // Slot_4 has a landing on the ordinary branch above, yet this floating one leaves track 0
        // empty.
        Assert.Null(preview.branchAnim!.State.GetCurrent(0));

        preview.MoveIdle();
        // The body starts at 40 and sinks 15 in two seconds, to 25; the next two seconds bring it
        // back to 40.
        _host.Step(2f);
        Assert.Equal(25f, ((RectTransform)preview.body).AnchoredPosition.Y, 1);
        _host.Step(2f);
        Assert.Equal(40f, ((RectTransform)preview.body).AnchoredPosition.Y, 1);
        // The fifth second falls inside a second cycle, so a drift that ran only once would still
        // read 40 here.
        _host.Step(1f);
        Assert.True(((RectTransform)preview.body).AnchoredPosition.Y < 40f, "the drift did not start again");
    }

    [Fact]
    public void A_shop_preview_takes_its_shop_scale_at_its_new_parents_centre()
    {
        var preview = Preview<BatmanBranch>(TypeStand.Slot_6);
        preview.scaleInShop = new Vector3(0.45f, 0.45f, 1);
        // A position away from zero, so the zero expected below proves that the move to the cell
        // resets it.
        preview.Transform.LocalPosition = new Vector3(70, 80, 0);
        var cell = GameObject.CreateUI("Cell");

        preview.SetScaleInShop(cell.Transform);

        Assert.Same(cell.Transform, preview.Transform.Parent);
        Assert.Equal((new Vector3(0.45f, 0.45f, 1), Vector3.Zero), (preview.Transform.LocalScale, preview.Transform.LocalPosition));
    }
}
