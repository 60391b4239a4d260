/*
 * Paints the care panel's icons in code and places the bouncing arrow that points at a button.
 * Each picture method passes a name and a painting function to CareBoxParts.Paint and returns the
 * sprite it gives. Inside a painter y grows downwards and later strokes cover earlier ones, so the
 * order of the calls is part of the picture. PointArrow alone puts something on screen, using the
 * sprite from Arrow.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Pictures of the panel: the stat icons and the action buttons.</summary>
internal static class PanelArt
{
    public static Sprite Survival() => CareBoxParts.Paint("panel-survival", () =>
    {
        var c = new PixelCanvas(128, 128);
        var green = Color.Hex("#49B65A");
        // Two 40 by 100 bars cross at the centre (64, 64). The second rectangle is the bar grown
        // by 4 on every side, so move both together.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(44, 14, 40, 100), 10), new RectF(40, 10, 48, 108), Brush.Ink(green), 5, green);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(14, 44, 100, 40), 10), new RectF(10, 40, 108, 48), Brush.Ink(green), 5, green);
        // The lighter fills sit 4 inside each bar and come last, covering the outlines where the
        // bars cross so that they read as one plus sign.
        c.FillRoundedRect(new RectF(48, 18, 32, 92), 8, Brush.Tint(green, 0.2f));
        c.FillRoundedRect(new RectF(18, 48, 92, 32), 8, Brush.Tint(green, 0.2f));
        return c;
    });

    public static Sprite Note() => CareBoxParts.Paint("panel-note", () =>
    {
        var c = new PixelCanvas(128, 128);
        var ink = Color.Hex("#2A1B2E");
        c.DrawLine(new Vector2(80, 24), new Vector2(80, 92), 9, ink);
        c.FillPolygon([new Vector2(80, 20), new Vector2(112, 34), new Vector2(112, 50), new Vector2(80, 38)], ink);
        // The tilted head is painted after the stem and covers its foot.
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 62, 94, 22, 16, -0.4f), Brush.Around(62, 94, 26), ink, 4, Color.Hex("#9B6BDF"));
        return c;
    });

    /// <summary>
    /// The underscore is needed: a method called Brush would hide the Brush class that these
    /// painters call.
    /// </summary>
    public static Sprite Brush_() => CareBoxParts.Paint("panel-brush", () =>
    {
        var c = new PixelCanvas(128, 128);
        var wood = Color.Hex("#C8A27A");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(20, 30, 88, 34), 14), new RectF(16, 26, 96, 42), Brush.Ink(wood), 5, wood);
        // Eight bristles at x = 28, 38 and so on to 98, all within the handle's span of 20 to 108
        // and starting just under its lower edge at 64.
        for (int i = 0; i < 8; i++) c.DrawLine(new Vector2(28 + i * 10, 66), new Vector2(28 + i * 10, 100), 5, Color.Hex("#F7A1C4"));
        return c;
    });

    /// <summary>A bouncing arrow pointing down at a button.</summary>
    public static GameObject PointArrow(Transform parent, string name, Vector2 at)
    {
        var img = UiFactory.Image(name, parent, Arrow());
        // The size equals Arrow's 110 by 130 canvas, so the picture keeps its proportions.
        img.RectTransform.Place(at, new Vector2(110, 130));
        // The arrow may overlap the button it points at, and taps must go through to that button.
        img.RaycastTarget = false;
        // Rises 30 units and returns, 0.45 seconds each way, without end, even while game time is
        // paused. The caller gets the object back to hide or remove it.
        img.RectTransform.TweenAnchorPos(at + new Vector2(0, 30), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
        return img.GameObject;
    }

    public static Sprite Arrow() => CareBoxParts.Paint("panel-arrow", () =>
    {
        var c = new PixelCanvas(110, 130);
        var orange = Color.Hex("#FF8A2B");
        // Seven corners, symmetrical about x = 55, with the tip at y = 124.
        Brush.OutlinedPolygon(c, [new Vector2(34, 6), new Vector2(76, 6), new Vector2(76, 66), new Vector2(102, 66), new Vector2(55, 124), new Vector2(8, 66), new Vector2(34, 66)],
            Brush.Ink(orange), 5, orange);
        c.FillRoundedRect(new RectF(40, 12, 12, 50), 6, new Color(1, 1, 1, 0.45f));
        return c;
    });

    public static Sprite Lock() => CareBoxParts.Paint("panel-lock", () =>
    {
        var c = new PixelCanvas(96, 96);
        var gold = Color.Hex("#FFC933");
        // The shackle goes first: its ends at (28, 40) and (68, 40) are then covered by the body,
        // whose top edge is at y = 40.
        Brush.Polyline(c, Brush.Arc(48, 40, 20, 22, MathF.PI, 2 * MathF.PI, 16), 10, Color.Hex("#8A8A8A"));
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(20, 40, 56, 44), 10), new RectF(16, 36, 64, 52), Brush.Ink(gold), 4, gold);
        c.FillCircle(48, 60, 6, Brush.Ink(gold));
        return c;
    });

    /// <summary>The red warning mark on a care action that waits for the player (feed a weak bird, cure a sick one).</summary>
    public static Sprite Warning() => CareBoxParts.Paint("panel-warning", () =>
    {
        var c = new PixelCanvas(96, 96);
        var red = Color.Hex("#FF4D4D");
        // The function gives the distance to a circle of radius 40: negative inside, zero on the
        // edge.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 40, Brush.Around(48, 48, 44), Brush.Ink(red), 5, Brush.BallFill(red, 40, 36, 44));
        // Bar and dot share the centre line x = 48; the bar ends at 58 and the dot begins at 65,
        // which keeps the exclamation mark's gap.
        c.FillRoundedRect(new RectF(42, 20, 12, 38), 6, Color.White);
        c.FillCircle(48, 72, 7, Color.White);
        return c;
    });
}
