/*
 * Checks the bird skeletons built in code for each colour: their animations, skins, frames and
 * outline. The tests take data from BirdSkeletons.For, pose a Skeleton through SetSkin or an
 * AnimationState, and read which sprite a slot ends up with. Sprite names such as Bird_5_Idle tie
 * the result back to the painted art.
 */
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform.Animation;

namespace Roost.Tests;

public class BirdSkeletonTests
{
    public static TheoryData<int> Colours => new(Enumerable.Range(0, GameArt.BirdColors.Length));

    [Theory]
    [MemberData(nameof(Colours))]
    public void Each_colour_has_every_animation_and_skin_and_each_skin_is_a_whole_bird(int colorId)
    {
        var data = BirdSkeletons.For(colorId);
        // A colour id one full round higher must return the same object, so ids wrap and the data
        // is shared between birds of one colour.
        Assert.Same(data, BirdSkeletons.For(colorId + GameArt.BirdColors.Length));
        Assert.Equal(["idle", "fly", "grounding", "pre-sleep", "sleep", "wakeup", "happy"], data.Animations.Select(a => a.Name));
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "skin-" + n), data.Skins.Select(s => s.Name));

        foreach (var skin in data.Skins)
            foreach (var slot in BirdSkeletons.BodySlots)
                Assert.True(skin.GetPart(slot) is not null, $"{skin.Name} has no {slot}");
        // The first skin is the plain bird, so it is skipped; the other seven must each have an
        // accessory, with no name used twice.
        var accessories = data.Skins.Skip(1).Select(s => s.GetPart(BirdSkeletons.AccessorySlot)?.Name).ToList();
        Assert.DoesNotContain(null, accessories);
        Assert.Equal(accessories.Count, accessories.Distinct().Count());

        var skeleton = new Skeleton(data);
        using var log = new LogCapture();
        // An accessory skin is put on first so that going back to skin-1 has something to remove;
        // the accessory slot must then be empty. A log line from either change fails the test.
        Assert.True(skeleton.SetSkin("skin-3"));
        Assert.True(skeleton.SetSkin("skin-1"));
        Assert.Empty(log.Lines);
        Assert.Equal($"Bird_{colorId}_Idle", skeleton.FindSlot(BirdSkeletons.BodySlot)!.Sprite?.Name);
        Assert.Null(skeleton.FindSlot(BirdSkeletons.AccessorySlot)!.Sprite);
    }

    /// <summary>
    /// Each row samples an animation at a time in seconds. Grounding lasts at most 0.4 s, so its
    /// row at 1 s lies past the end and shows that a finished, unlooped animation holds its last
    /// frame.
    /// </summary>
    [Theory]
    [InlineData("idle", 0.5f, BirdFrame.Idle)]
    [InlineData("idle", 1.95f, BirdFrame.Blink)]
    [InlineData("fly", 0.05f, BirdFrame.Flap)]
    [InlineData("fly", 0.2f, BirdFrame.Idle)]
    [InlineData("grounding", 0.05f, BirdFrame.Land)]
    [InlineData("grounding", 1f, BirdFrame.Idle)]
    [InlineData("sleep", 1f, BirdFrame.Blink)]
    [InlineData("happy", 0.3f, BirdFrame.Happy)]
    public void The_animations_show_the_painted_frames(string animation, float time, BirdFrame frame)
    {
        var data = BirdSkeletons.For(5);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop: false);

        // Update only moves the track's time; the slots change when Apply writes the pose to the
        // skeleton.
        state.Update(time);
        state.Apply(skeleton);

        Assert.Equal($"Bird_5_{frame}", skeleton.FindSlot(BirdSkeletons.BodySlot)!.Sprite?.Name);
    }

    [Fact]
    public void Grounding_played_once_completes_once_after_its_length()
    {
        var state = new AnimationState(BirdSkeletons.For(2));
        var entry = state.SetAnimation(0, "grounding", loop: false)!;
        int completions = 0;
        entry.Complete += _ => completions++;

        // Expressed in fractions of the length: 0.9 is before the end, and 0.9 + 0.2 = 1.1 is past
        // it. The extra second shows that completion is not raised again.
        state.Update(entry.Duration * 0.9f);
        Assert.Equal(0, completions);
        state.Update(entry.Duration * 0.2f);
        state.Update(1f);
        Assert.Equal(1, completions);
        Assert.InRange(entry.Duration, 0.2f, 0.4f);
    }

    [Fact]
    public void The_outline_has_the_bird_sprites_size_and_pivot()
    {
        var bird = GameArt.Bird(0);
        var outline = BirdSkeletons.Outline();
        // With equal rectangle, pivot and scale, an outline drawn at the bird's position covers it
        // exactly.
        Assert.Equal(bird.Rect, outline.Rect);
        Assert.Equal(bird.Pivot, outline.Pivot);
        Assert.Equal(bird.PixelsPerUnit, outline.PixelsPerUnit);
        Assert.Same(outline, GameArt.BirdOutline());
    }
}
