using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The two side houses that stand at the foot of the level, one per screen edge: a birdhouse on a post
/// ("House") under its roof ("Roof"), in the colours of the branch skin's trunk houses, with the scene's ink.
/// </summary>
public static class SideHousePainter
{
    public const string House = "House", Roof = "Roof";
    public const int HouseWidth = 220, HouseHeight = 300, RoofWidth = 260, RoofHeight = 130;
    private const float Ink = 4f;

    public static PixelCanvas PaintHouse(int skin)
    {
        var (light, mid, dark, ink, accent) = HousePainter.Palette(skin);
        var c = new PixelCanvas(HouseWidth, HouseHeight);
        // The post, then the box on it
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(96, 160, 28, 140), 6), new RectF(88, 150, 44, 150), ink, Ink,
            (x, y) => Color.Lerp(mid, dark, Math.Clamp((x - 96) / 28f, 0, 1)));
        var box = new RectF(22, 14, 176, 170);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, box, 14), new RectF(12, 4, 196, 190), ink, Ink,
            (x, y) => Color.Lerp(Brush.Tint(light, 0.1f), dark, Math.Clamp((x - 22) / 176f * 0.7f + (y - 14) / 170f * 0.3f, 0, 1)));
        // Boards across the box
        for (float y = 44; y < 180; y += 34)
            c.FillRoundedRect(new RectF(28, y, 164, 3), 1.5f, Brush.Shade(dark, 0.9f).WithAlpha(0.55f));
        // The round door with its rim, and the perch stick under it
        c.FillCircle(110, 86, 40, accent);
        c.FillCircle(110, 86, 33, ink);
        c.FillEllipse(110, 90, 29, 27, (x, y) => Color.Lerp(Color.Hex("#2A1A14"), Color.Hex("#0E0806"), Math.Clamp((y - 62) / 50f, 0, 1)));
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(90, 138, 40, 12), 6), new RectF(84, 132, 52, 24), ink, 3, accent);
        // A little window light on the left board
        c.FillShape((x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, box, 14), MathF.Abs(x - 36) - 4), new Color(1, 1, 1, 0.22f), box);
        return c;
    }

    public static PixelCanvas PaintRoof(int skin)
    {
        var (light, _, dark, ink, accent) = HousePainter.Palette(skin);
        var c = new PixelCanvas(RoofWidth, RoofHeight);
        var pts = new[] { new Vector2(130, 8), new Vector2(252, 118), new Vector2(8, 118) };
        Brush.OutlinedPolygon(c, pts, ink, Ink, (x, y) => Color.Lerp(Brush.Tint(accent, 0.2f), Brush.Shade(accent, 0.75f), Math.Clamp((y - 8) / 110f, 0, 1)));
        // Shingle rows and a light ridge
        for (float y = 40; y < 116; y += 24)
        {
            float half = (y - 8) / 110f * 122;
            c.FillRoundedRect(new RectF(130 - half + 6, y, half * 2 - 12, 3), 1.5f, Brush.Shade(accent, 0.6f).WithAlpha(0.6f));
        }
        Brush.Polyline(c, new[] { new Vector2(130, 14), new Vector2(30, 108) }, 4, Brush.Tint(light, 0.3f).WithAlpha(0.5f));
        c.FillCircle(130, 14, 8, dark);
        var (snow, stars, pattern) = HousePainter.PatternOf(skin);
        if (snow)
            Brush.Outlined(c, (x, y) => MathF.Max(Brush.Polygon(pts, x, y) + 2, y - (18 + MathF.Abs(x - 130) * 0.9f) - 10 - MathF.Sin(x * 0.12f) * 4),
                new RectF(0, 0, RoofWidth, RoofHeight), Color.Hex("#8AA6C0"), 3, Color.White);
        if (stars)
            foreach (var (x, y) in new[] { (100f, 70f), (160f, 90f), (130f, 48f) })
                c.FillPolygon(Brush.Star(x, y, 9, 4), pattern);
        return c;
    }
}
