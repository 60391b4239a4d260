/*
 * Covers the skeleton without a host: choosing and combining skins, returning to the set-up pose,
 * sampling clips, and the checks and slot order of SkeletonDataBuilder. Tests use either the demo
 * bird or a tiny rig built on the spot, with one-pixel sprites from Dot where only a sprite's name
 * matters. Clip tests skip the skeleton and call Sample directly, so they check the curve values
 * without tracks or blending.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;

namespace Roost.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// The name goes to both the texture and the sprite, so a test can tell from Sprite.Name which
    /// skin supplied it.
    /// </summary>
    private static Sprite Dot(string name) =>
        new(Texture2D.FromPixels(name, 1, 1, [255, 255, 255, 255]), name: name);

    [Fact]
    public void An_unknown_skin_is_logged_and_the_current_one_stays()
    {
        var skeleton = new Skeleton(DemoSkeletons.Bird(Color.Red));
        using var log = new LogCapture();

        Assert.False(skeleton.SetSkin("nope"));

        Assert.Equal("default", skeleton.Skin?.Name);
        Assert.True(log.Contains("no skin 'nope'"));
    }

    [Fact]
    public void A_skin_list_combines_into_one_skin_named_after_the_first_and_skips_unknown_names()
    {
        var skeleton = new Skeleton(DemoSkeletons.Bird(Color.Red));
        Assert.Null(skeleton.FindSlot("hat")!.Sprite);
        using var log = new LogCapture();

        // The result is true although one name is unknown, because the others were found. The hat
        // then comes from "party" and the body from "default".
        Assert.True(skeleton.SetSkin(new[] { "party", "nope", "default" }));

        Assert.Equal("party", skeleton.Skin!.Name);
        Assert.NotNull(skeleton.FindSlot("hat")!.Sprite);
        Assert.NotNull(skeleton.FindSlot("body")!.Sprite);
        Assert.True(log.Contains("'nope'"));
    }

    [Fact]
    public void Later_skins_of_a_list_win_where_they_share_a_slot()
    {
        var data = new SkeletonDataBuilder("s")
            .Slot("p")
            .Skin("one", ("p", Dot("one")))
            .Skin("two", ("p", Dot("two")))
            .Build();
        var skeleton = new Skeleton(data);

        // The same two skins are applied in both orders, so the winner is shown to depend on the
        // list and not on the order in which they were built.
        skeleton.SetSkin(new[] { "two", "one" });
        Assert.Equal("one", skeleton.FindSlot("p")!.Sprite!.Name);
        skeleton.SetSkin(new[] { "one", "two" });
        Assert.Equal("two", skeleton.FindSlot("p")!.Sprite!.Name);
    }

    [Fact]
    public void The_set_up_pose_brings_back_colours_sprites_and_part_placement()
    {
        var data = DemoSkeletons.Bird(Color.Red);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var eye = skeleton.FindSlot("eye")!;
        var eyeSprite = eye.Sprite;
        // "shake" moves the root, and stopping at 0.2 seconds leaves it away from rest. The root
        // pose can then show which of the two resets touches placement.
        state.SetAnimation(0, "shake", true);
        state.Update(0.2f);
        state.Apply(skeleton);
        eye.Color = Color.Red;
        eye.Sprite = null;
        Assert.NotEqual(PartPose.Identity, skeleton.RootPose);

        // The slot reset restores colour and sprite only. The root stays displaced until
        // SetToSetupPose, which also clears the poses.
        skeleton.SetSlotsToSetupPose();
        Assert.Equal(Color.White, eye.Color);
        Assert.Same(eyeSprite, eye.Sprite);
        Assert.NotEqual(PartPose.Identity, skeleton.RootPose);

        skeleton.SetToSetupPose();
        Assert.Equal(PartPose.Identity, skeleton.RootPose);
        Assert.Equal(PartPose.Identity, eye.Pose);
    }

    /// <summary>
    /// Reads the values from the enum, so a newly added MotionKind is tested without a change here.
    /// </summary>
    public static TheoryData<MotionKind> Kinds()
    {
        var data = new TheoryData<MotionKind>();
        foreach (var k in Enum.GetValues<MotionKind>()) data.Add(k);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_motion_starts_and_ends_at_rest_and_moves_in_between(MotionKind kind)
    {
        var clip = new SkeletonDataBuilder("m")
            .Slot("p")
            .Animation("a", 1f, c => c.Motion(kind, "p"))
            .Build()
            .FindAnimation("a")!;

        AssertRest(clip.Sample("p", 0f));
        AssertRest(clip.Sample("p", 1f));
        // Samples at every hundredth between the ends. One sample away from rest is enough, since
        // a motion may pass through rest on its way.
        bool moves = Enumerable.Range(1, 99).Any(i => !IsRest(clip.Sample("p", i / 100f)));
        Assert.True(moves, $"{kind} never leaves the rest pose");
    }

    /// <summary>
    /// The wrap measures rotation as a signed distance from zero, so whole turns count as rest. For
    /// 360: 540 wraps to 180, and 180 - 180 is 0. A plain comparison would reject a motion that
    /// ends after a full spin.
    /// </summary>
    private static bool IsRest(PartPose p) =>
        p.Offset.Length() < 1e-3f && MathF.Abs(Mathf.Wrap360(p.Rotation + 180f) - 180f) < 1e-2f && (p.Scale - Vector2.One).Length() < 1e-3f;

    private static void AssertRest(PartPose p) => Assert.True(IsRest(p), $"not at rest: {p}");

    [Theory]
    [InlineData(KeyCurve.Linear, 0.5f)]
    [InlineData(KeyCurve.Smooth, 0.3125f)]
    [InlineData(KeyCurve.Stepped, 0f)]
    public void Keys_move_to_the_next_key_along_their_curve(KeyCurve curve, float expectedAtQuarter)
    {
        var clip = new SkeletonDataBuilder("k")
            .Slot("p")
            .Animation("a", 1f, c => c
                .Key("p", 0f, offset: Vector2.Zero, curve: curve)
                .Key("p", 1f, offset: new Vector2(2, 0)))
            .Build()
            .FindAnimation("a")!;

        // The offset goes from 0 to 2 and is read at a quarter. Linear gives 0.25 * 2 = 0.5,
        // Smooth gives 0.25² * (3 - 2 * 0.25) * 2 = 0.3125, and Stepped stays at 0 until the next
        // key.
        Assert.Equal(expectedAtQuarter, clip.Sample("p", 0.25f).Offset.X, 4);
        // Past the last key its value is held, even beyond the clip's length of 1.
        Assert.Equal(2f, clip.Sample("p", 1.5f).Offset.X, 4);
    }

    [Theory]
    [InlineData("a slot twice")]
    [InlineData("a slot named root")]
    [InlineData("an animation of a missing part")]
    [InlineData("a skin of a missing slot")]
    [InlineData("a negative length")]
    public void Layout_mistakes_are_refused_when_built(string mistake)
    {
        var b = new SkeletonDataBuilder("bad").Slot("p");
        // The builder call and Build are both inside the lambda, so a mistake may be refused at
        // either point. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() =>
        {
            switch (mistake)
            {
                case "a slot twice": b.Slot("p"); break;
                case "a slot named root": b.Slot(SkeletonData.RootName); break;
                case "an animation of a missing part": b.Animation("x", 1f, c => c.Motion(MotionKind.Bob, "q")); break;
                case "a skin of a missing slot": b.Skin("s", ("q", Dot("q"))); break;
                case "a negative length": b.Animation("x", -1f, _ => { }); break;
            }
            b.Build();
        });
    }

    [Fact]
    public void Slots_are_drawn_in_their_order_then_in_the_order_they_were_added()
    {
        var data = new SkeletonDataBuilder("o")
            .Slot("front", order: 5)
            .Slot("back", order: -1)
            .Slot("middle")
            .Slot("middle2", order: 2)
            .Build();

        // "middle" is given no order and falls between -1 and 2. FindSlotIndex answers in this
        // sorted order too, so "front" is at 3 although it was added first.
        Assert.Equal(new[] { "back", "middle", "middle2", "front" }, data.Slots.Select(s => s.Name));
        Assert.Equal(3, data.FindSlotIndex("front"));
    }
}
