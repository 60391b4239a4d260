/*
 * Checks the rising labels, text notices and flying icons that MoneyEffectController spawns as
 * pooled MoneyEffect elements. Tests that spawn open a HeadlessHost before they create any game
 * object, then advance time with host.Step and read position, opacity and active state from the
 * element. Steps add up, so each expected value belongs to the total time since the spawn. An
 * element that has finished is inactive but stays in poolEffect, where a later spawn can pick it
 * up. The last test calls the controller's point calculation directly and needs no host.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Effects;

public class MoneyEffectTests
{
    /// <summary>
    /// Each call makes a new controller on its own root object. Its pool starts empty, which is why
    /// tests can compare poolEffect.Count with the exact number of elements they spawned.
    /// </summary>
    private static MoneyEffectController NewController() => new GameObject("Root").AddComponent<MoneyEffectController>();

    /// <summary>
    /// The element's own transform stays at the spawn point while its child moves, so the child's
    /// anchored position is the distance risen so far.
    /// </summary>
    private static Vector2 Rise(MoneyEffect e) => ((RectTransform)e.childObj!).AnchoredPosition;

    /// <summary>
    /// Zero counts as a gain and gets a plus sign. The label must also reach the visible texts, and
    /// the notice text on the same element must be off, because one element carries both.
    /// </summary>
    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(0, "+0")]
    [InlineData(25, "+25")]
    public void A_label_shows_its_value_signed(int value, string shown)
    {
        using var host = new HeadlessHost();
        var label = NewController().SpawnEffect_FlyUp(new Vector3(300, 500, 0), GiftType.Coin, value, Color.White, true);
        host.Step(0.05f);

        Assert.Equal(shown, label.addValueTxt!.Value);
        Assert.Contains(shown, host.VisibleTexts());
        Assert.False(label.textContent!.GameObject.ActiveSelf);
    }

    [Theory]
    // player variant, text notice, appear time, rise time, rise distance
    [InlineData(true, false, 0.1f, 0.25f, 65f)]
    [InlineData(false, false, 0.3f, 3f, 250f)]
    [InlineData(false, true, 0.2f, 1.5f, 180f)]
    public void An_element_rises_and_fades_on_its_own_timing(bool player, bool text, float appear, float rise, float distance)
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        var e = text
            ? fx.SpawnEffectText_FlyUp(new Vector3(540, 900, 0), "You need more Gems", Color.White, player)
            : fx.SpawnEffect_FlyUp(new Vector3(540, 900, 0), GiftType.Gem, -1, Color.White, player);
        Assert.Equal(new Vector3(540, 900, 0), e.Transform.Position);
        // A player element starts at full size, while the other kind starts at scale 0 and has to
        // grow during its appear time.
        Assert.Equal(player ? 1f : 0f, e.childObj!.LocalScale.X);

        // Halfway through the rise. For the player row that is 0.1 + 0.125 = 0.225 s: the label is
        // moving but still fully opaque. The other two rows fade while they rise, so their alpha
        // is already between the ends.
        host.Step(appear + rise / 2);
        Assert.InRange(Rise(e).Y, 1f, distance - 1f);
        Assert.Equal(0f, Rise(e).X);
        if (player) Assert.Equal(1f, e.canvasGroup!.Alpha);
        else Assert.InRange(e.canvasGroup!.Alpha, 0.01f, 0.99f);

        // This brings the total to 0.04 s past the end of the rise, 0.39 s for the player row. The
        // other rows are finished by then; the player label needs the further 0.1 s below to fade
        // out and switch off.
        host.Step(rise / 2 + 0.04f);
        if (player)
        {
            // The fade follows the rise: the label stands at its full height and is already fading.
            Assert.True(e.GameObject.ActiveSelf);
            Assert.Equal(distance, Rise(e).Y, 0.01f);
            Assert.InRange(e.canvasGroup!.Alpha, 0.01f, 0.99f);
            host.Step(0.1f);
        }
        Assert.False(e.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_player_text_notice_pops_in_rises_holds_readable_and_then_fades_out()
    {
        // The steps are written as differences so that the totals come out at 1.25 s for the
        // reading check, then half a fade before the lifetime ends plus 0.05 s, then 0.1 s past
        // the lifetime. Appear and rise together must stay below 1.2 s, or the second step would
        // be negative.
        using var host = new HeadlessHost();
        var notice = NewController().SpawnEffectText_FlyUp(new Vector3(540, 900, 0), "No video at the moment!", Color.White, true);
        Assert.True(notice.backing!.GameObject.ActiveSelf);
        host.Step(MoneyEffect.NOTICE_APPEAR + MoneyEffect.NOTICE_RISE_TIME + 0.05f);
        Assert.Equal(MoneyEffect.NOTICE_RISE, Rise(notice).Y, 0.01f);

        // Still fully there well past a second: time to read it.
        host.Step(1.2f - MoneyEffect.NOTICE_APPEAR - MoneyEffect.NOTICE_RISE_TIME);
        Assert.True(notice.GameObject.ActiveSelf);
        Assert.Equal(1f, notice.canvasGroup!.Alpha);

        host.Step(MoneyEffect.NOTICE_LIFETIME - 1.2f - MoneyEffect.NOTICE_FADE / 2);
        Assert.InRange(notice.canvasGroup!.Alpha, 0.01f, 0.99f);
        host.Step(MoneyEffect.NOTICE_FADE / 2 + 0.05f);
        Assert.False(notice.GameObject.ActiveSelf);
        // Guards the constant itself: the steps above scale with it and would pass for any longer
        // lifetime.
        Assert.InRange(MoneyEffect.NOTICE_LIFETIME, 1.5f, 2f);
    }

    [Fact]
    public void Elements_come_back_to_the_pool_and_are_reused_in_pool_order()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        var a = fx.SpawnEffectText_FlyUp(Vector3.Zero, "one", Color.White, true);
        var b = fx.SpawnEffectText_FlyUp(Vector3.Zero, "two", Color.White, true);
        Assert.NotSame(a, b);

        // Both notices have expired, so the next spawns take the free elements in list order. The
        // pool is shared between kinds: a, last used for text, now shows a number.
        host.Step(MoneyEffect.NOTICE_LIFETIME + 0.1f);
        Assert.Same(a, fx.SpawnEffect_FlyUp(Vector3.Zero, GiftType.Coin, 5, Color.White, true));
        Assert.Same(b, fx.SpawnEffectText_FlyUp(Vector3.Zero, "three", Color.White, true));
        Assert.Equal(2, fx.poolEffect.Count);
        Assert.Equal("three", b.textContent!.Value);
        Assert.False(b.addValueTxt!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reused_element_starts_its_new_rise_from_the_bottom_at_full_opacity()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        var first = fx.SpawnEffect_FlyUp(Vector3.Zero, GiftType.Coin, 1, Color.White, true);
        // One second outlasts a player label's rise and fade, so the second spawn gets the same
        // element. The checks then run without a step, so the reset has to happen in the spawn
        // itself.
        host.Step(1f);
        var again = fx.SpawnEffect_FlyUp(Vector3.Zero, GiftType.Coin, 2, Color.White, true);
        Assert.Same(first, again);
        Assert.Equal(Vector2.Zero, Rise(again));
        Assert.Equal(1f, again.canvasGroup!.Alpha);
    }

    /// <summary>
    /// With a main camera present the given position is converted to a screen point. The tests
    /// without a camera expect it to be used unchanged.
    /// </summary>
    [Fact]
    public void A_world_position_is_placed_at_its_screen_point_through_the_main_camera()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var e = NewController().SpawnEffectText_FlyUp(new Vector3(1, 2, 0), "s_pass_level", Color.White, true);
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(1, 2, 0)), e.Transform.Position);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the using blocks around each
    /// test body.
    /// </summary>
    private static (HeadlessHost host, RectTransform button) HostWithButtonAt(Vector2 anchored, Vector2 size)
    {
        var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = Canvas.Create("Screen");
        var button = GameObject.CreateUI("Button", canvas.Transform).RectTransform!;
        button.Place(anchored, size);
        return (host, button);
    }

    private static RectF PillRect(MoneyEffect e) => ((RectTransform)e.backing!.Transform).WorldRect;

    [Fact]
    public void A_closed_gate_answers_with_white_text_on_a_pill_just_above_the_button()
    {
        var (host, button) = HostWithButtonAt(new Vector2(-200, 300), new Vector2(180, 120));
        using (host)
        {
            var e = NewController().SpawnEffectText_FlyUp(button, "s_comingsoon", Color.White, true);
            host.Step(0.05f);

            var pill = PillRect(e);
            var b = button.WorldRect;
            Assert.True(e.backing!.GameObject.ActiveInHierarchy);
            Assert.Equal(b.Center.X, pill.Center.X, 0.5f);
            // Y grows upward, so pill.Y is the lower edge of the pill and b.YMax the upper edge of
            // the button.
            Assert.InRange(pill.Y, b.YMax, b.YMax + 2 * MoneyEffect.NOTICE_GAP);
            Assert.Equal(Color.White, e.textContent!.Color);
            Assert.Contains("s_comingsoon", host.VisibleTexts());
            // the text sits on the pill
            Assert.True(e.backing.RectTransform.WorldRect.Contains(e.textContent.RectTransform.WorldRect.Center));
        }
    }

    [Theory]
    // button centre (anchored from the screen centre), button size, notice text
    [InlineData(-500f, 0f, 60f, 60f, "Pass level 10 to unlock this feature!")] // at the left edge
    [InlineData(500f, 0f, 60f, 60f, "Pass level 10 to unlock this feature!")]  // at the right edge
    [InlineData(0f, 920f, 200f, 80f, "Coming soon!")]                          // at the top: below instead
    [InlineData(0f, 0f, 200f, 80f, "A notice far too long to fit on one line of the screen even in the smallest type the game would use")]
    public void A_notice_stays_whole_inside_the_design_area_through_its_rise(float x, float y, float w, float h, string text)
    {
        var (host, button) = HostWithButtonAt(new Vector2(x, y), new Vector2(w, h));
        using (host)
        {
            var e = NewController().SpawnEffectText_FlyUp(button, text, Color.White, true);
            // Measured once the rise is over, when the notice has moved furthest from its starting
            // place.
            host.Step(MoneyEffect.NOTICE_APPEAR + MoneyEffect.NOTICE_RISE_TIME + 0.1f);
            var pill = PillRect(e);
            Assert.InRange(pill.X, 0f, Screen.DesignWidth);
            Assert.InRange(pill.XMax, 0f, Screen.DesignWidth);
            Assert.InRange(pill.Y, 0f, Screen.DesignHeight);
            Assert.InRange(pill.YMax, 0f, Screen.DesignHeight);
            Assert.False(pill.Contains(button.WorldRect.Center), "the notice covers its own button's label");
        }
    }

    [Fact]
    public void Tapping_a_closed_gate_again_restarts_its_notice_instead_of_stacking_another()
    {
        var (host, button) = HostWithButtonAt(Vector2.Zero, new Vector2(200, 120));
        using (host)
        {
            var fx = NewController();
            var first = fx.SpawnEffectText_FlyUp(button, "Coming soon!", Color.White, true);
            host.Step(1f);
            var again = fx.SpawnEffectText_FlyUp(button, "Coming soon!", Color.White, true);
            Assert.Same(first, again);
            // Two seconds after the first tap, but only one after the second. A notice lives at
            // most 2 s, so this one is still showing only if the second tap restarted its time. A
            // different text gets an element of its own.
            host.Step(1f);
            Assert.True(again.GameObject.ActiveSelf);
            Assert.NotSame(again, fx.SpawnEffectText_FlyUp(button, "Pass level 10 to unlock!", Color.White, true));
        }
    }

    [Fact]
    public void A_flight_lands_every_icon_and_runs_the_action_at_each_arrival()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        int arrived = 0;
        fx.SpawnEffect_GoDestination(Vector3.Zero, GiftType.Coin, 100, () => arrived++, new Vector3(900, 1800, 0));
        host.Step(0.5f);
        // Selected by movement type and copied to a list, so the later checks look at these same
        // icons after they have landed and switched off.
        var icons = fx.poolEffect.Where(e => e.typeMoveEffect == MoneyEffect.TypeMoveEffect.MoveToCome).ToList();
        Assert.InRange(icons.Count, 7, 9);
        Assert.Equal(0, arrived);

        host.Step(1f);
        Assert.Equal(icons.Count, arrived);
        Assert.All(icons, e => Assert.False(e.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_counted_flight_runs_the_action_for_its_first_icon_only()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        int arrived = 0;
        // The pool starts empty, so a count of 3 means three icons flew, yet the action ran once.
        fx.SpawnEffect_GoDestination2(Vector3.Zero, GiftType.Gem, 3, () => arrived++, new Vector3(900, 1800, 0), NumSpawn: 3);
        host.Step(1.5f);
        Assert.Equal(3, fx.poolEffect.Count);
        Assert.Equal(1, arrived);
    }

    /// <summary>
    /// From (0, 100), 65 along (0, 1) gives (0, 165). The zero direction must return the start
    /// point exactly; plainly normalizing it would divide by zero and give NaN.
    /// </summary>
    [Theory]
    [InlineData(65f, 0f, 1f, 0f, 65f)]
    [InlineData(10f, 0f, 0f, 0f, 0f)] // no direction: the point itself
    public void The_rise_target_is_the_distance_along_the_direction(float distance, float dx, float dy, float x, float y)
    {
        var p = MoneyEffectController.GetPointDistanceFromObject(distance, new Vector3(dx, dy, 0), new Vector3(x, 100, 0));
        Assert.Equal(new Vector3(x, 100 + y, 0), p);
    }
}
