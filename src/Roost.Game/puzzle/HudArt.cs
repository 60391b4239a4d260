/*
 * Paints the level screen's small icons in code, with no image files, and keeps one finished
 * sprite per icon. Icon answers from the cache and, on a miss, has Paint draw the picture on a new
 * canvas and wraps it as a sprite. Paint hands the canvas to one painter method per icon.
 * Coordinates are canvas pixels with y growing downwards, and later strokes cover earlier ones, so
 * the order of calls inside a painter is the layering.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Puzzle;

/// <summary>The level screen's own icons, painted once in the look of the shared icon set.</summary>
public enum HudIcon
{
    /// <summary>Two arrows and a bar: skip the level.</summary>
    Skip,
    /// <summary>A little film camera: the booster is paid by a video.</summary>
    Video,
    /// <summary>A wrapped gift: the features hub.</summary>
    Features,
    /// <summary>Two birds joined by a line: the connect-pairs event.</summary>
    ConnectPairs,
    /// <summary>Three eggs in a row: the triple-match event.</summary>
    TripleMatch,
    /// <summary>An arrow head pointing down: opens the obstacle-booster menu.</summary>
    Chevron,
}

/// <summary>Paints and caches the <see cref="HudIcon"/> sprites (128 px, ink outline, glossy fill).</summary>
public static class HudArt
{
    public const int Size = 128;
    /// <summary>
    /// Ink outline width in pixels; the line-drawn icons add it twice to a line's width, once for
    /// each side.
    /// </summary>
    private const float W = 5f;
    /// <summary>
    /// Serves as the lock object too; entries stay once added, so callers asking for the same icon
    /// share one sprite.
    /// </summary>
    private static readonly Dictionary<HudIcon, Sprite> Cache = new();
    private static readonly Color Shine = new(1, 1, 1, 0.6f);

    public static Sprite Icon(HudIcon icon)
    {
        // Held while painting as well, so a second thread asking for the same icon waits and then
        // finds it instead of painting it again.
        lock (Cache)
        {
            if (Cache.TryGetValue(icon, out var s)) return s;
            var canvas = Paint(icon);
            s = new Sprite(canvas.ToTexture("Hud_" + icon), pivot: new Vector2(0.5f, 0.5f), name: "Hud_" + icon);
            Cache[icon] = s;
            return s;
        }
    }

    public static PixelCanvas Paint(HudIcon icon)
    {
        var c = new PixelCanvas(Size, Size);
        // A new icon needs its own case here: a value without one leaves the canvas unpainted, and
        // Icon would cache that.
        switch (icon)
        {
            case HudIcon.Skip: Skip(c); break;
            case HudIcon.Video: Video(c); break;
            case HudIcon.Features: Features(c); break;
            case HudIcon.ConnectPairs: ConnectPairs(c); break;
            case HudIcon.TripleMatch: TripleMatch(c); break;
            case HudIcon.Chevron: Chevron(c); break;
        }
        return c;
    }

    /// <summary>
    /// The height is 18% of the width, so rx 46 gives a vertical radius of about 8.3. Painters call
    /// it first so that the icon lies over it.
    /// </summary>
    private static void Shadow(PixelCanvas c, float cx, float cy, float rx) => c.FillEllipse(cx, cy, rx, rx * 0.18f, new Color(0, 0, 0, 0.16f));

    private static void Skip(PixelCanvas c)
    {
        var fill = Color.Hex("#FFD54A");
        var ink = Color.Hex("#8A4E0E");
        Shadow(c, 64, 116, 46);
        var a = new Vector2[] { new(14, 24), new(58, 62), new(14, 100) };
        // The first arrow moved 38 px right. It starts at x 52 while the first one's tip reaches
        // 58, so it must be drawn second to overlap that tip.
        var b = new Vector2[] { new(52, 24), new(96, 62), new(52, 100) };
        Brush.OutlinedPolygon(c, a, ink, W, Brush.VerticalFill(Color.Hex("#FFF0A0"), fill, 24, 100));
        Brush.OutlinedPolygon(c, b, ink, W, Brush.VerticalFill(Color.Hex("#FFF0A0"), fill, 24, 100));
        var bar = new RectF(98, 24, 16, 76);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, bar, 5), bar, ink, W, fill);
        Brush.Polyline(c, new[] { new Vector2(22, 38), new Vector2(36, 50) }, 5, Shine);
    }

    private static void Video(PixelCanvas c)
    {
        var red = Color.Hex("#F0544C");
        var ink = Color.Hex("#6E1A17");
        Shadow(c, 60, 114, 44);
        var body = new RectF(12, 34, 76, 60);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, body, 14), body, ink, W,
            Brush.VerticalFill(Color.Hex("#FF8A7A"), red, 34, 94));
        // The tip touches the middle of the body's right edge: 12 + 76 = 88 across and 34 + 30 =
        // 64 down. Move the two together.
        var lens = new Vector2[] { new(88, 64), new(116, 42), new(116, 86) };
        Brush.OutlinedPolygon(c, lens, ink, W, red);
        var play = new Vector2[] { new(40, 48), new(64, 64), new(40, 80) };
        c.FillPolygon(play, Color.White);
        Brush.Ellipse(c, 30, 44, 10, 5, -0.3f, Shine);
    }

    private static void Features(PixelCanvas c)
    {
        var box = Color.Hex("#9B5BD4");
        var ink = Color.Hex("#3B1E5C");
        var ribbon = Color.Hex("#FFD54A");
        Shadow(c, 64, 118, 46);
        var bottom = new RectF(20, 56, 88, 56);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, bottom, 8), bottom, ink, W,
            Brush.VerticalFill(Color.Hex("#C08BF0"), box, 56, 112));
        // Sticks out 8 px past the box on both sides and covers its top 6 px (56 to 62), hiding
        // the seam.
        var lid = new RectF(12, 40, 104, 22);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, lid, 8), lid, ink, W, Color.Hex("#B57BE8"));
        c.FillRoundedRect(new RectF(56, 40, 16, 72), 3, ribbon);
        // The bow
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 46, 30, 18, 10, 0.5f), Brush.Around(46, 30, 18), ink, 4, ribbon);
        // Mirrors the first loop about x = 64 with the opposite tilt; the bounds use the long
        // radius, 18, so they hold the loop at any angle.
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 82, 30, 18, 10, -0.5f), Brush.Around(82, 30, 18), ink, 4, ribbon);
        c.FillCircle(64, 36, 8, Color.Hex("#F5B020"));
        Brush.Ellipse(c, 30, 48, 10, 4, -0.2f, Shine);
    }

    private static void ConnectPairs(PixelCanvas c)
    {
        Shadow(c, 64, 116, 48);
        // The wide dark line goes first: 8 + 2 * 5 = 18 px, of which the 8 px yellow line leaves 5
        // px showing on each side.
        Brush.Polyline(c, new[] { new Vector2(36, 66), new Vector2(64, 44), new Vector2(92, 66) }, 8 + 2 * W, Color.Hex("#2A1B2E"));
        Brush.Polyline(c, new[] { new Vector2(36, 66), new Vector2(64, 44), new Vector2(92, 66) }, 8, Color.Hex("#FFD54A"));
        Ball(c, 34, 74, 26, GameArt.BirdColors[1]);
        Ball(c, 94, 74, 26, GameArt.BirdColors[1]);
        Eye(c, 40, 68);
        Eye(c, 88, 68);
    }

    private static void TripleMatch(PixelCanvas c)
    {
        Shadow(c, 64, 116, 52);
        Egg(c, 26, 76, GameArt.BirdColors[0]);
        Egg(c, 102, 76, GameArt.BirdColors[0]);
        // Drawn last and 10 px higher, so the middle egg overlaps its neighbours in front.
        Egg(c, 64, 66, GameArt.BirdColors[0]);
    }

    private static void Chevron(PixelCanvas c)
    {
        var pts = new[] { new Vector2(28, 46), new Vector2(64, 82), new Vector2(100, 46) };
        Brush.Polyline(c, pts, 18 + 2 * W, Color.Hex("#1A4F80"));
        Brush.Polyline(c, pts, 18, Color.White);
    }

    /// <summary>
    /// The shape is a signed distance: negative inside the circle, zero on its edge, positive
    /// outside.
    /// </summary>
    private static void Ball(PixelCanvas c, float cx, float cy, float r, Color color) =>
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, Brush.Around(cx, cy, r),
            Brush.Ink(color), W, Brush.BallFill(color, cx, cy, r));

    private static void Eye(PixelCanvas c, float cx, float cy)
    {
        c.FillCircle(cx, cy, 7, Color.White);
        c.FillCircle(cx + 1, cy + 1, 3.5f, Color.Hex("#2A1B2E"));
    }

    private static void Egg(PixelCanvas c, float cx, float cy, Color color)
    {
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, 20, 27), Brush.Around(cx, cy, 27), Brush.Ink(color), W,
            Brush.BallFill(Brush.Tint(color, 0.25f), cx, cy, 27));
        Brush.Ellipse(c, cx - 7, cy - 12, 6, 4, -0.5f, Shine);
    }
}
