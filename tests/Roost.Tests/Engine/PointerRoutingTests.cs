/*
 * Checks which object receives a press, click or drag when canvases, canvas groups, sibling
 * controls, world colliders and scroll views compete for it. Each test builds a scene, runs one
 * frame before the first pointer input, then drives the pointer through the host in canvas pixels,
 * where (540, 960) is the centre. Handlers append names to a list or raise a counter, so comparing
 * the whole result also catches extra deliveries.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Tests.Engine;

public class PointerRoutingTests
{
    /// <summary>
    /// Builds a button whose image fills the canvas, so any point on the screen hits it, and
    /// records its name on every click.
    /// </summary>
    private static Button FullScreenButton(Canvas canvas, string name, List<string> clicks)
    {
        var go = GameObject.CreateUI(name, canvas.Transform);
        go.AddComponent<Image>();
        go.RectTransform!.Stretch();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The layer is compared first, so Popup at order 0 beats UI at order 100. The order decides
    /// only within one layer, where 9 beats 5.
    /// </summary>
    [Theory]
    // layer A, order A, layer B, order B, expected winner
    [InlineData("UI", 0, "UI", 5, "B")]
    [InlineData("UI", 9, "UI", 5, "A")]
    [InlineData("Popup", 0, "UI", 100, "A")]
    [InlineData("UI", 3, "Popup", -10, "B")]
    public void The_topmost_canvas_by_layer_then_order_gets_the_click(string layerA, int orderA, string layerB, int orderB, string winner)
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        FullScreenButton(Canvas.Create("CA", layerA, orderA), "A", clicks);
        FullScreenButton(Canvas.Create("CB", layerB, orderB), "B", clicks);
        host.Frame();
        host.ClickAt(new Vector2(540, 960));
        Assert.Equal(new[] { winner }, clicks);
    }

    [Fact]
    public void A_blocking_canvas_group_stops_the_click_and_a_non_blocking_one_lets_it_through()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        FullScreenButton(Canvas.Create("Game", "UI", 0), "Behind", clicks);
        var popup = Canvas.Create("Popup", "Popup", 0);
        var dim = GameObject.CreateUI("Dim", popup.Transform);
        // Half transparent and without a handler, yet the image still catches the pointer and
        // keeps it from the button behind.
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        dim.RectTransform!.Stretch();
        // The group sits on the canvas object and governs the Dim image below it.
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        host.Frame();

        host.ClickAt(new Vector2(300, 300));
        Assert.Empty(clicks);

        // Once the group no longer blocks, the same click passes through the image to the lower
        // canvas.
        group.BlocksRaycasts = false;
        host.ClickAt(new Vector2(300, 300));
        Assert.Equal(new[] { "Behind" }, clicks);
    }

    [Fact]
    public void Later_children_are_on_top_and_a_click_needs_press_and_release_on_the_same_control()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("C");
        FullScreenButton(canvas, "Under", clicks);
        var small = GameObject.CreateUI("Small", canvas.Transform);
        small.AddComponent<Image>();
        // Centred on the canvas, this covers x 440 to 640 and y 860 to 1060, so (540, 960) hits
        // Small and (100, 100) hits only Under.
        small.RectTransform!.Place(new Vector2(0, 0), new Vector2(200, 200));
        small.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Small"));
        host.Frame();

        host.ClickAt(new Vector2(540, 960));
        host.ClickAt(new Vector2(100, 100));
        // Pressed on Small and released over Under: neither gets a click, so the list keeps just
        // the two entries from the clicks above.
        host.PointerDown(new Vector2(540, 960));
        host.PointerMove(new Vector2(100, 100));
        host.PointerUp();
        Assert.Equal(new[] { "Small", "Under" }, clicks);
    }

    [Fact]
    public void Non_interactable_controls_and_groups_ignore_clicks()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("C");
        var b = FullScreenButton(canvas, "B", clicks);
        host.Frame();
        b.Interactable = false;
        host.ClickAt(new Vector2(540, 960));
        // The button is switched back on so that the second click can be stopped only by the
        // group.
        b.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.ClickAt(new Vector2(540, 960));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Counts presses on a plain world object, which is reached through its collider and not
    /// through an image.
    /// </summary>
    private sealed class Tappable : Component, IPointerDownHandler
    {
        public int Taps;
        public void OnPointerDown(PointerEventData e) => Taps++;
    }

    [Fact]
    public void World_objects_get_the_pointer_when_no_ui_covers_them()
    {
        using var host = new HeadlessHost();
        // World objects are found through a camera, which turns the screen point into a world
        // position.
        new GameObject("Cam").AddComponent<Camera>();
        var branch = new GameObject("Branch");
        branch.Transform.Position = new Vector3(2, 1, 0);
        branch.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
        var tap = branch.AddComponent<Tappable>();
        var hud = Canvas.Create("Hud");
        var bar = GameObject.CreateUI("TopBar", hud.Transform);
        bar.AddComponent<Image>();
        // Stretched along the top edge with its pivot there, the bar covers the upper 200 pixels,
        // y 1720 to 1920.
        bar.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        bar.RectTransform.SizeDelta = new Vector2(0, 200);
        host.Frame();

        Assert.True(host.Click("Branch"));
        host.ClickAt(new Vector2(540, 1900)); // on the bar
        host.ClickAt(new Vector2(20, 20));    // empty sky
        // Only the click aimed at Branch counts; the one on the bar and the one on empty space
        // must add nothing.
        Assert.Equal(1, tap.Taps);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_cancels_the_click_of_a_button_inside()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("C");
        var view = GameObject.CreateUI("View", canvas.Transform);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        view.RectTransform!.Place(Vector2.Zero, new Vector2(800, 800));
        var content = GameObject.CreateUI("Content", view.Transform);
        content.RectTransform!.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        // Content 2000 high in a view 800 high leaves 1200 to scroll, which is the divisor in the
        // expected position below.
        content.RectTransform.SizeDelta = new Vector2(0, 2000);
        var item = GameObject.CreateUI("Item", content.Transform);
        item.AddComponent<Image>();
        item.RectTransform!.Stretch();
        item.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Item"));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        // Without inertia the content stops where the drag ends, so the position can be worked out
        // exactly.
        scroll.Inertia = false;
        host.Frame();
        // The normalized position is 1 at the top of the content and 0 at the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The press starts on Item, but the movement turns it into a scroll and the button gets no
        // click. Moving 300 of 1200 takes the position from 1 to 0.75.
        host.Drag(new Vector2(540, 700), new Vector2(540, 1000));
        Assert.Empty(clicks);
        Assert.Equal(1 - 300f / 1200f, scroll.VerticalNormalizedPosition, 3);

        // This drag is 2300 long and only 900 is left to scroll, so the position stops at 0.
        host.Drag(new Vector2(540, 700), new Vector2(540, 3000));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }
}
