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
    private static MoneyEffectController NewController() => new GameObject("Root").AddComponent<MoneyEffectController>();

    private static Vector2 Rise(MoneyEffect e) => ((RectTransform)e.childObj!).AnchoredPosition;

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
    [InlineData(true, true, 0.1f, 0.45f, 65f)]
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
        Assert.Equal(player ? 1f : 0f, e.childObj!.LocalScale.X);

        host.Step(appear + rise / 2);
        Assert.InRange(Rise(e).Y, 1f, distance - 1f);
        Assert.Equal(0f, Rise(e).X);
        if (player) Assert.Equal(1f, e.canvasGroup!.Alpha);
        else Assert.InRange(e.canvasGroup!.Alpha, 0.01f, 0.99f);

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
    public void A_player_text_notice_is_gone_after_its_rise_and_fade()
    {
        using var host = new HeadlessHost();
        var notice = NewController().SpawnEffectText_FlyUp(Vector3.Zero, "No video at the moment!", Color.White, true);
        host.Step(0.6f);
        Assert.True(notice.GameObject.ActiveSelf);
        host.Step(0.1f);
        Assert.False(notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void Elements_come_back_to_the_pool_and_are_reused_in_pool_order()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        var a = fx.SpawnEffectText_FlyUp(Vector3.Zero, "one", Color.White, true);
        var b = fx.SpawnEffectText_FlyUp(Vector3.Zero, "two", Color.White, true);
        Assert.NotSame(a, b);

        host.Step(1f);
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
        host.Step(1f);
        var again = fx.SpawnEffect_FlyUp(Vector3.Zero, GiftType.Coin, 2, Color.White, true);
        Assert.Same(first, again);
        Assert.Equal(Vector2.Zero, Rise(again));
        Assert.Equal(1f, again.canvasGroup!.Alpha);
    }

    [Fact]
    public void A_world_position_is_placed_at_its_screen_point_through_the_main_camera()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        var e = NewController().SpawnEffectText_FlyUp(new Vector3(1, 2, 0), "s_pass_level", Color.White, true);
        Assert.Equal(cam.WorldToScreenPoint(new Vector3(1, 2, 0)), e.Transform.Position);
    }

    [Fact]
    public void A_closed_gate_answers_with_white_text_rising_from_the_button()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = Canvas.Create("Screen");
        var button = GameObject.CreateUI("Button", canvas.Transform).RectTransform!;
        button.Place(new Vector2(-200, 300), new Vector2(180, 120));

        var e = NewController().SpawnEffectText_FlyUp(button, "s_comingsoon", Color.White, true);
        host.Step(0.05f);

        var centre = button.WorldRect.Center;
        Assert.Equal(new Vector3(centre.X, centre.Y, 0), e.Transform.Position);
        Assert.Equal(Color.White, e.textContent!.Color);
        Assert.Contains("s_comingsoon", host.VisibleTexts());
    }

    [Fact]
    public void A_flight_lands_every_icon_and_runs_the_action_at_each_arrival()
    {
        using var host = new HeadlessHost();
        var fx = NewController();
        int arrived = 0;
        fx.SpawnEffect_GoDestination(Vector3.Zero, GiftType.Coin, 100, () => arrived++, new Vector3(900, 1800, 0));
        host.Step(0.5f);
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
        fx.SpawnEffect_GoDestination2(Vector3.Zero, GiftType.Gem, 3, () => arrived++, new Vector3(900, 1800, 0), NumSpawn: 3);
        host.Step(1.5f);
        Assert.Equal(3, fx.poolEffect.Count);
        Assert.Equal(1, arrived);
    }

    [Theory]
    [InlineData(65f, 0f, 1f, 0f, 65f)]
    [InlineData(10f, 0f, 0f, 0f, 0f)] // no direction: the point itself
    public void The_rise_target_is_the_distance_along_the_direction(float distance, float dx, float dy, float x, float y)
    {
        var p = MoneyEffectController.GetPointDistanceFromObject(distance, new Vector3(dx, dy, 0), new Vector3(x, 100, 0));
        Assert.Equal(new Vector3(x, 100 + y, 0), p);
    }
}
