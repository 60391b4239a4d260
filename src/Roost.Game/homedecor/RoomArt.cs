/*
 * Draws the home room's small pictures in code, each through CareBoxParts.Paint with a name and a
 * function that fills a canvas. Shapes are mostly given as distance functions, negative inside and
 * positive outside, so subtracting a number from a distance sets a radius. Later strokes cover
 * earlier ones, so the order of calls matters.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The room's own pictures: the heart of the happy score, the watch eye, the empty-slot tag, the help mark.</summary>
internal static class RoomArt
{
    /// <summary>The happy score's heart (the same picture as the reward's icon).</summary>
    public static Sprite Heart() => CareBoxParts.Paint("room-heart", GiftIconPainter.HappyHeart);

    public static Sprite Eye() => CareBoxParts.Paint("room-eye", () =>
    {
        var c = new PixelCanvas(128, 128);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 64, 64, 54, 32), Brush.Around(64, 64, 60), Color.Hex("#2A1B2E"), 5, Color.White);
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 22, Brush.Around(64, 64, 26), Color.Hex("#2A1B2E"), 4,
            Brush.BallFill(Color.Hex("#3D9BE9"), 58, 58, 24));
        c.FillCircle(64, 64, 9, Color.Hex("#1B1B2E"));
        // The glint comes after the pupil, which would otherwise cover most of it.
        c.FillCircle(58, 58, 4, Color.White);
        return c;
    });

    public static Sprite Help() => CareBoxParts.Paint("room-help", () =>
    {
        var c = new PixelCanvas(128, 128);
        var blue = Color.Hex("#3D9BE9");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 56, Brush.Around(64, 64, 60), Brush.Ink(blue), 5, Brush.BallFill(blue, 52, 48, 60));
        // The arc sweeps from π to 2.3π, or 234 degrees, and the added point at (64, 76) forms the
        // question mark's stem above the dot.
        Brush.Polyline(c, Brush.Arc(64, 50, 20, 18, MathF.PI, 2.3f * MathF.PI, 16).Concat([new Vector2(64, 76)]).ToArray(), 12, Color.White);
        c.FillCircle(64, 96, 8, Color.White);
        return c;
    });

    public static Sprite Back() => CareBoxParts.Paint("room-back", () =>
    {
        var c = new PixelCanvas(128, 128);
        var green = Color.Hex("#6CC04A");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 56, Brush.Around(64, 64, 60), Brush.Ink(green), 5, Brush.BallFill(green, 52, 48, 60));
        // The arrow points left, with its tip at x = 28, and mirrors itself about y = 64, so a
        // half turn gives a clean right arrow.
        Brush.OutlinedPolygon(c, [new Vector2(28, 64), new Vector2(62, 34), new Vector2(62, 52), new Vector2(98, 52), new Vector2(98, 76), new Vector2(62, 76), new Vector2(62, 94)],
            Color.Hex("#2F6B22"), 4, Color.White);
        return c;
    });

    /// <summary>A white ring (a button's outline, tinted by its look).</summary>
    public static Sprite Ring() => CareBoxParts.Paint("room-ring", () =>
    {
        var c = new PixelCanvas(160, 160);
        // Fills the band from radius 69 to 77: at distance 75 the value is 2 - 4 = -2, inside; at
        // 80 it is 7 - 4 = 3, outside.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(80, 80)) - 73) - 4, new Color(1, 1, 1, 0.9f), new RectF(0, 0, 160, 160));
        return c;
    });

    /// <summary>
    /// The painted name holds the key but not the colour, so give each colour its own key.
    /// </summary>
    public static Sprite Round(string key, Color color) => CareBoxParts.Paint("room-round-" + key, () =>
    {
        var c = new PixelCanvas(160, 160);
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(80, 80)) - 72, Brush.Around(80, 80, 78), Brush.Ink(color), 6, Brush.BallFill(color, 64, 58, 80));
        return c;
    });
}
