/*
 * Drives the visual effect components through a HeadlessHost: a test builds an object, steps
 * simulated time, then reads back scale, colour, position or active state. The host is made before
 * any object, and nothing moves until it is stepped, so each wait is chosen to fall clearly before
 * or after a moment in the animation. The press tests share PressableAt for the object and
 * AssertScale for the comparison. The SafeAreaTop.TopOffset theory needs no host, since it checks
 * a plain calculation.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Effects;

public class MotionTests
{
    /// <summary>
    /// Deliberately not 1, so an effect that ignores the object's own scale is caught: a squeeze to
    /// 0.85 must give 1.7 here, not 0.85.
    /// </summary>
    private static readonly Vector3 Rest = new(2f, 2f, 2f);

    /// <summary>
    /// The scale is set before the feedback component is added, so a component that reads its rest
    /// scale on waking finds 2 and not the default. The 300 by 200 rectangle is the area the
    /// pointer is aimed at.
    /// </summary>
    private static GameObject PressableAt(Canvas canvas, Type feedback)
    {
        var go = GameObject.CreateUI("Pressable", canvas.Transform);
        go.AddComponent<Image>();
        go.RectTransform!.Place(Vector2.Zero, new Vector2(300, 200));
        go.Transform.LocalScale = Rest;
        go.AddComponent(feedback);
        return go;
    }

    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.001f);
        Assert.Equal(expected.Y, actual.Y, 0.001f);
        Assert.Equal(expected.Z, actual.Z, 0.001f);
    }

    /// <summary>
    /// The factors multiply Rest, so the row 1.05, 0.95, 1 expects a held scale of (2.1, 1.9, 2).
    /// The peak column works as a switch: above 0 it asks for Y over 2.04 shortly after release,
    /// and its exact value is not compared.
    /// </summary>
    [Theory]
    // component, down factor x, y, z, peak factor on y during the spring (0 = none)
    [InlineData(typeof(ScaleAnimationBehaviour), 0.85f, 0.85f, 0.85f, 1.1f)]
    [InlineData(typeof(ScaleAnimationBehaviour2), 1.05f, 0.95f, 1f, 1.1f)]
    [InlineData(typeof(ScaleAnimationObject), 0.85f, 0.85f, 0.85f, 1.1f)]
    [InlineData(typeof(ScaleAnimationObject1), 1.05f, 0.95f, 1f, 1.1f)]
    [InlineData(typeof(SmallScaleAnimationObject), 0.9f, 0.9f, 0.9f, 1.05f)]
    [InlineData(typeof(ScaleOutAnimationObject), 1.1f, 1.1f, 1.1f, 0f)]
    public void Press_feedback_scales_on_press_and_comes_back_to_rest_after_release(Type feedback, float dx, float dy, float dz, float peakY)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var go = PressableAt(canvas, feedback);
        // Components get their Start in a frame, so one has to pass before the press.
        host.Frame();
        var at = HeadlessHost.ScreenPointOf(go);

        host.PointerDown(at);
        host.Step(0.3f);
        AssertScale(new Vector3(Rest.X * dx, Rest.Y * dy, Rest.Z * dz), go.Transform.LocalScale);

        host.PointerUp();
        host.Step(0.1f);
        if (peakY > 0) Assert.True(go.Transform.LocalScale.Y > Rest.Y * 1.02f, $"no spring: {go.Transform.LocalScale}");

        host.Step(0.3f);
        // Compared exactly, without the tolerance of AssertScale: 0.4 s after release the scale
        // must be Rest itself, or small errors could add up over many presses.
        Assert.Equal(Rest, go.Transform.LocalScale);
    }

    [Fact]
    public void A_press_during_the_spring_back_squeezes_from_where_the_spring_stands()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var go = PressableAt(canvas, typeof(ScaleAnimationObject));
        host.Frame();
        var at = HeadlessHost.ScreenPointOf(go);
        host.ClickAt(at);
        host.Step(0.1f);

        host.PointerDown(at);
        // Read right after the second press. It must be above 2, which proves the press really
        // caught the spring in the air and did not start from rest.
        var from = go.Transform.LocalScale;
        host.Step(0.3f);
        Assert.True(from.X > Rest.X, $"the spring had not lifted the scale: {from}");
        // The target is still taken from Rest: 2 * 0.85 = 1.7. Had the component taken the lifted
        // scale as its new rest, say 2.1, the result would be 1.785.
        AssertScale(Rest * 0.85f, go.Transform.LocalScale);
    }

    [Fact]
    public void The_release_hook_runs_at_every_release()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var go = PressableAt(canvas, typeof(CountingPress));
        host.Frame();
        host.ClickAt(HeadlessHost.ScreenPointOf(go));
        host.ClickAt(HeadlessHost.ScreenPointOf(go));
        Assert.Equal(2, go.GetComponent<CountingPress>()!.Releases);
    }

    /// <summary>
    /// The override does not call the base method, so a release here counts and does nothing else.
    /// </summary>
    private sealed class CountingPress : ScaleAnimationBehaviour
    {
        public int Releases;
        public override void HandlePointerUp() => Releases++;
    }

    [Fact]
    public void DisableMe_switches_its_object_off_after_its_time_each_time_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Spark");
        var me = go.AddComponent<DisableMe>();
        me.time = 0.5f;
        // OnEnable has already run inside AddComponent, before time was set. Switching off and on
        // gives an enable that sees 0.5; the checks at 0.4 s and 0.6 s then lie on either side of
        // it.
        go.SetActive(false);
        go.SetActive(true);

        host.Step(0.4f);
        Assert.True(go.ActiveSelf);
        host.Step(0.2f);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        host.Step(0.4f);
        Assert.True(go.ActiveSelf);
        host.Step(0.2f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_deactivated_DisableMe_forgets_its_pending_timer()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Spark");
        go.AddComponent<DisableMe>().time = 0.5f;
        // 0.3 s before the switch and 0.3 s after make 0.6 s, past the limit if the first timer
        // lived on, but only 0.3 s into the new one.
        host.Step(0.3f);
        go.SetActive(false);
        go.SetActive(true);
        host.Step(0.3f);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void A_pooled_DisableMe_goes_back_to_its_pool()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("SparkTemplate");
        template.AddComponent<DisableMe>().time = 0.5f;
        template.GetComponent<DisableMe>()!.isPool = true;
        // Switched off before any frame runs, so the template does not time out itself and only
        // the spawned copy is timed.
        template.SetActive(false);

        var spark = SimplePool.Spawn(template);
        host.Step(0.6f);
        Assert.False(spark.ActiveSelf);
        Assert.False(spark.IsDestroyed);
        // The stack is looked up by template; a count of 1 shows the spark was handed back for
        // reuse and not merely switched off.
        Assert.Equal(1, SimplePool.GetStackCount(template));
    }

    [Fact]
    public void A_pooled_DisableMe_that_no_pool_made_is_destroyed_with_a_log_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new GameObject("Loose");
        var me = go.AddComponent<DisableMe>();
        me.isPool = true;
        me.time = 0.2f;
        go.SetActive(false);
        go.SetActive(true);

        host.Step(0.3f);
        // With isPool set but no pool to return to, the object must be destroyed, not left
        // inactive.
        Assert.True(go.IsDestroyed);
        Assert.True(log.Contains("Object 'Loose' wasn't spawned from a pool. Destroying it instead."));
    }

    [Fact]
    public void FadeAnim_pulses_its_image_to_grey_and_back_while_enabled()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var go = GameObject.CreateUI("Glow", canvas.Transform);
        var image = go.AddComponent<Image>();
        go.AddComponent<FadeAnim>();

        // Half a second takes the colour from 1 down to 150 / 255, about 0.588, alpha included,
        // and the next half second brings it back. The tolerance of 0.02 allows for frames that do
        // not land exactly on the turning point.
        host.Step(0.5f);
        Assert.Equal(150 / 255f, image.Color.R, 0.02f);
        Assert.Equal(150 / 255f, image.Color.A, 0.02f);
        host.Step(0.5f);
        Assert.Equal(1f, image.Color.G, 0.02f);
        Assert.Equal(1f, image.Color.A, 0.02f);

        go.GetComponent<FadeAnim>()!.Enabled = false;
        var held = image.Color;
        // Long enough for a running pulse to change the colour visibly, so an equal colour means
        // the fade has stopped.
        host.Step(0.3f);
        Assert.Equal(held, image.Color);
    }

    [Fact]
    public void ObjectMovePathAnimation_moves_through_its_points_in_order()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.Position = new Vector3(1, 0, 0);
        b.Position = new Vector3(1, 3, 0);
        var mover = new GameObject("Mover").AddComponent<ObjectMovePathAnimation>();
        // Assigned after AddComponent, so the component has to fill wayPoints from these
        // transforms later than its Awake. At 0.7 s, past the duration, the mover must stand on
        // the last point.
        mover.pointTransforms = [a, b];
        mover.duration = 0.5f;

        host.Step(0.7f);
        Assert.Equal([a.Position, b.Position], mover.wayPoints);
        Assert.Equal(b.Position.X, mover.Transform.Position.X, 0.01f);
        Assert.Equal(b.Position.Y, mover.Transform.Position.Y, 0.01f);
    }

    /// <summary>
    /// The band is what remains above the safe area: screen - bottom - safe height. In the last row
    /// 1920 - 40 - 1800 = 80, so the offset is -150 * 80 / 1920 = -6.25; the 40 at the bottom must
    /// not count towards the top.
    /// </summary>
    [Theory]
    // rect height, screen height, safe height, safe bottom, expected top offset
    [InlineData(200f, 1920f, 1920f, 0f, 0f)]      // no notch
    [InlineData(200f, 1920f, 1820f, 0f, -200f * 100f / 1920f)]
    [InlineData(150f, 1920f, 1800f, 40f, -150f * 80f / 1920f)]
    public void SafeAreaTop_pulls_the_top_down_by_the_unsafe_band(float h, float screen, float safeHeight, float safeBottom, float expected)
    {
        Assert.Equal(expected, SafeAreaTop.TopOffset(h, screen, new RectF(0, safeBottom, 1080, safeHeight)), 0.001f);
    }

    [Fact]
    public void SafeAreaTop_on_a_screen_without_a_notch_leaves_the_top_where_it_was()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var go = GameObject.CreateUI("TopBar", canvas.Transform);
        // Anchored and pivoted at the top edge, so a height of 200 gives a top offset of 0 to
        // begin with, and any shift by the component would show in OffsetMax.Y.
        go.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        go.RectTransform.SizeDelta = new Vector2(0, 200);
        go.AddComponent<SafeAreaTop>();
        Assert.Equal(0f, go.RectTransform.OffsetMax.Y);
        Assert.Equal(200f, go.RectTransform.Height);
    }
}
