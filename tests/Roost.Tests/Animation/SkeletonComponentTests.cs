/*
 * Runs skeleton components inside a HeadlessHost and checks what they draw and how they build
 * their state. A test creates the host first, then the objects, advances with Frame or Step, and
 * reads the quads from the engine's draw list through BirdQuads and Part. The world tests get
 * their animator from WorldBird, while the UI test builds a SkeletonGraphic under a canvas. The
 * later tests look at Skeleton and State directly to check rebuilding, cloning and callbacks that
 * throw.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Animation;

public class SkeletonComponentTests
{
    /// <summary>
    /// Keeps the draw order of the list, which the hat test relies on when it takes the last quad.
    /// </summary>
    private static DrawCommand[] BirdQuads(HeadlessHost host) =>
        host.Engine.DrawList.Items.ToArray()
            .Where(c => c.Kind == DrawKind.Quad && c.Texture?.Name.StartsWith("bird-", StringComparison.Ordinal) == true)
            .ToArray();

    /// <summary>
    /// Single makes the lookup an assertion too: it throws when no quad, or more than one, has a
    /// texture with this prefix.
    /// </summary>
    private static DrawCommand Part(HeadlessHost host, string texturePrefix) =>
        BirdQuads(host).Single(c => c.Texture!.Name.StartsWith(texturePrefix, StringComparison.Ordinal));

    /// <summary>
    /// Needs a live host. Assigning SkeletonData builds the skeleton at once, so callers can use
    /// Skeleton and State before the first frame.
    /// </summary>
    private static SkeletonAnimator WorldBird(Vector3 position)
    {
        var go = new GameObject("Bird");
        go.Transform.Position = position;
        var bird = go.AddComponent<SkeletonAnimator>();
        bird.SkeletonData = DemoSkeletons.Bird(new Color(0.3f, 0.6f, 0.9f));
        return bird;
    }

    [Fact]
    public void The_world_skeleton_draws_one_tinted_quad_per_part_at_its_place_through_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var bird = WorldBird(new Vector3(1, 2, 0));
        bird.Color = new Color(1, 1, 1, 0.5f);
        // The slot colour and the component colour are multiplied: (0, 0, 1, 1) by (1, 1, 1, 0.5)
        // gives the (0, 0, 1, 0.5) expected of the belly.
        bird.Skeleton.FindSlot("belly")!.Color = Color.Blue;

        host.Frame();

        Assert.Equal(5, BirdQuads(host).Length);
        var body = Part(host, "bird-body");
        var screen = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Assert.Equal(new Vector2(screen.X, screen.Y), body.Position);
        // The 100 pixel part is turned into world units by the skeleton's scale and then into
        // screen pixels by the camera's.
        Assert.Equal(new Vector2(100, 100) / DemoSkeletons.PixelsPerUnit * cam.PixelsPerUnit, body.Size);
        Assert.Equal(new Color(0, 0, 1, 0.5f), Part(host, "bird-belly").Color);
        var eye = Part(host, "bird-eye");
        // The eye sits 0.18 right of and 0.14 above the bird's origin, the same place that the UI
        // test expects as 18 and 14 design pixels.
        var eyeAt = cam.WorldToScreenPoint(new Vector3(1 + 0.18f, 2 + 0.14f, 0));
        Assert.Equal(eyeAt.X, eye.Position.X, 3);
        Assert.Equal(eyeAt.Y, eye.Position.Y, 3);

        // The hat has a sprite only in the party skin, so wearing both skins raises the count from
        // 5 to 6. It must come last to be drawn over the other parts.
        bird.Skeleton.SetSkin(new[] { "default", "party" });
        host.Frame();
        var quads = BirdQuads(host);
        Assert.Equal(6, quads.Length);
        Assert.Equal("bird-party-hat", quads[^1].Texture!.Name);
    }

    [Fact]
    public void A_hop_lifts_the_drawn_bird_and_sets_it_down_again()
    {
        using var host = new HeadlessHost();
        new GameObject("Camera").AddComponent<Camera>();
        var bird = WorldBird(Vector3.Zero);
        host.Frame();
        float rest = Part(host, "bird-body").Position.Y;

        bird.State.SetAnimation(0, "hop", false);
        // The hop lasts 0.45 seconds, so 0.22 is close to its top, and the next 0.5 seconds carry
        // it past its end. Screen Y grows upwards here, which is why a lifted body has the larger
        // value.
        host.Step(0.22f);
        float middle = Part(host, "bird-body").Position.Y;
        host.Step(0.5f);
        float after = Part(host, "bird-body").Position.Y;

        Assert.True(middle > rest + 5, $"rest {rest}, middle {middle}");
        Assert.Equal(rest, after, 2);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_skeleton_on_unscaled_time_moves_while_the_game_is_stopped(bool unscaled, bool moves)
    {
        using var host = new HeadlessHost();
        var bird = WorldBird(Vector3.Zero);
        bird.UnscaledTime = unscaled;
        var entry = bird.State.SetAnimation(0, "idle", true)!;
        // Stops scaled time after the animation was set, so any movement of the entry can come
        // only from the unscaled clock.
        Time.TimeScale = 0;

        host.Step(0.2f);

        // The limit lies below the 0.2 seconds stepped, so the test doesn't depend on the exact
        // sum of the frame times.
        Assert.Equal(moves, entry.TrackTime > 0.15f);
    }

    [Fact]
    public void The_ui_skeleton_draws_its_parts_around_its_pivot_in_design_pixels()
    {
        using var host = new HeadlessHost();
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var go = GameObject.CreateUI("Bird", canvasGo.Transform);
        go.RectTransform!.LocalPosition = new Vector3(100, -200, 0);
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = DemoSkeletons.Bird(Color.Red);
        graphic.Alpha = 0.25f;

        host.Frame();

        Assert.Equal(5, BirdQuads(host).Length);
        var eye = Part(host, "bird-eye");
        // The UI form applies no pixels-per-unit division: the part offset goes straight through
        // the transform, and the eye keeps its size of 28 by 28.
        var expected = go.Transform.TransformPoint(new Vector3(18, 14, 0));
        Assert.Equal(expected.X, eye.Position.X, 3);
        Assert.Equal(expected.Y, eye.Position.Y, 3);
        Assert.Equal(new Vector2(28, 28), eye.Size);
        Assert.Equal(0.25f, eye.Color.A, 4);
    }

    [Fact]
    public void A_mirrored_skeleton_flips_its_parts_and_their_places()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var bird = WorldBird(Vector3.Zero);
        // Mirroring has to change three things together: the part's place moves to the left of the
        // origin, the source width turns negative to flip the image, and the pivot follows the
        // flipped image.
        bird.Skeleton.ScaleX = -1;

        host.Frame();

        var beak = Part(host, "bird-beak");
        Assert.True(beak.Position.X < cam.WorldToScreenPoint(Vector3.Zero).X);
        Assert.True(beak.Source.Width < 0);
        Assert.Equal(0.85f, beak.Pivot.X, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Initialising_rebuilds_only_when_asked_to_overwrite_or_the_data_changed(bool overwrite, bool rebuilt)
    {
        using var host = new HeadlessHost();
        var bird = WorldBird(Vector3.Zero);
        bird.StartingAnimation = "idle";
        // The data was assigned before StartingAnimation, so a forced rebuild is needed for "idle"
        // to start.
        bird.Initialize(true);
        var state = bird.State;
        var entry = state.GetCurrent(0)!;

        bird.Initialize(overwrite);

        // Without overwrite the same state and its running entry stay. With it a new state is
        // built and the old entry is ended, but "idle" is playing in both cases.
        Assert.Equal(rebuilt, !ReferenceEquals(state, bird.State));
        Assert.Equal(rebuilt, entry.HasEnded);
        Assert.Equal("idle", bird.State.GetCurrent(0)?.AnimationName);
    }

    [Fact]
    public void New_data_gives_a_fresh_skeleton_wearing_the_initial_skin()
    {
        using var host = new HeadlessHost();
        var bird = WorldBird(Vector3.Zero);
        var old = bird.Skeleton;
        // Set before the data is assigned, because the assignment is what builds the new skeleton
        // and reads this name.
        bird.InitialSkinName = "party";

        bird.SkeletonData = DemoSkeletons.Bird(Color.Green);

        Assert.NotSame(old, bird.Skeleton);
        Assert.Equal("party", bird.Skeleton.Skin?.Name);
        // The hat slot is empty under the default skin, so a sprite here shows that the skin was
        // really applied and not just named.
        Assert.NotNull(bird.Skeleton.FindSlot("hat")!.Sprite);
    }

    [Fact]
    public void A_clone_shows_the_same_data_with_a_state_of_its_own()
    {
        using var host = new HeadlessHost();
        var bird = WorldBird(Vector3.Zero);
        bird.Color = Color.Red;
        bird.State.SetAnimation(0, "fly", true);

        var copy = EngineObject.Instantiate(bird.GameObject).GetComponent<SkeletonAnimator>()!;

        // Data is shared by reference and the colour is carried over, but what is playing is not:
        // the copy's track 0 starts empty.
        Assert.Same(bird.SkeletonData, copy.SkeletonData);
        Assert.Equal(Color.Red, copy.Color);
        Assert.NotSame(bird.State, copy.State);
        Assert.Null(copy.State.GetCurrent(0));
    }

    [Fact]
    public void A_throwing_completion_callback_does_not_stop_the_frame_or_the_animation()
    {
        using var host = new HeadlessHost();
        var bird = WorldBird(Vector3.Zero);
        var entry = bird.State.SetAnimation(0, "hop", true)!;
        entry.Complete += _ => throw new InvalidOperationException("boom");
        using var log = new LogCapture();

        // One second of a looped 0.45 second hop has ends at 0.45 and 0.9. Reaching 2 shows that
        // the first exception stopped neither the loop nor the frames after it.
        host.Step(1f);

        Assert.Equal(2, entry.CompletedLoops);
        Assert.True(log.Contains("boom"));
    }
}
