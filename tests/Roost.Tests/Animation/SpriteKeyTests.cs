/*
 * Checks clips that swap a slot's sprite over time, using a one-slot rig whose skin sprite is
 * named "skin". Each test sets its tracks on an AnimationState, moves it with Update and then
 * calls Apply, which writes the sprite and pose to the slot.
 */
using System.Numerics;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;

namespace Roost.Tests.Animation;

public class SpriteKeyTests
{
    private static Sprite Dot(string name) =>
        new(Texture2D.FromPixels(name, 1, 1, [255, 255, 255, 255]), name: name);

    private static SkeletonData Data() => new SkeletonDataBuilder("frames")
        .Slot("p")
        .Skin("s", ("p", Dot("skin")))
        .Animation("swap", 1f, a => a.Show("p", 0.25f, Dot("a")).Show("p", 0.5f, Dot("b")).Show("p", 0.75f, null))
        .Animation("move", 1f, a => a.Key("p", 0f, offset: new Vector2(1, 0)))
        .Build();

    [Theory]
    [InlineData(0.1f, "skin")]
    [InlineData(0.3f, "a")]
    [InlineData(0.6f, "b")]
    [InlineData(0.8f, null)]
    public void A_sprite_key_holds_until_the_next_and_the_skin_shows_before_the_first(float time, string? expected)
    {
        var data = Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "swap", false);

        // Keys stand at 0.25, 0.5 and 0.75, so 0.3 shows "a", 0.6 shows "b" and 0.8 shows nothing,
        // while 0.1 comes before them all.
        state.Update(time);
        state.Apply(skeleton);

        Assert.Equal(expected, skeleton.FindSlot("p")!.Sprite?.Name);
    }

    [Fact]
    public void Sprite_keys_on_a_higher_track_keep_the_lower_pose_and_the_skin_part_returns_when_cleared()
    {
        var data = Data();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        var slot = skeleton.FindSlot("p")!;
        state.SetAnimation(0, "move", true);
        state.SetAnimation(1, "swap", true);

        state.Update(0.3f);
        state.Apply(skeleton);
        Assert.Equal("a", slot.Sprite?.Name);
        // "swap" has sprite keys but no placement keys, so the offset from track 0 must come
        // through the higher track.
        Assert.Equal(new Vector2(1, 0), slot.Pose.Offset);

        state.ClearTracks();
        // The sprite is put back by Apply, not by clearing the tracks.
        state.Apply(skeleton);
        Assert.Equal("skin", slot.Sprite?.Name);
    }
}
