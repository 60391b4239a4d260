using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Shapes the art builds on top of PixelCanvas: outlined fills (one outline width for the whole look),
/// rotated ellipses, strokes along arcs and polylines, stars and colour helpers.
/// </summary>
internal static class Brush
{
    /// <summary>The ink outline every character and icon wears, in pixels at 256 px.</summary>
    public const float Outline = 6f;

    public static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    public static Color Tint(Color c, float f) => Color.Lerp(c, Color.White, f).WithAlpha(c.A);

    /// <summary>A darker, slightly more saturated version of a colour for outlines.</summary>
    public static Color Ink(Color c) => Color.Lerp(Shade(c, 0.42f), Color.Hex("#2A1B2E"), 0.35f);

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float angle = 0)
    {
        float dx = x - cx, dy = y - cy;
        if (angle != 0)
        {
            float cs = MathF.Cos(-angle), sn = MathF.Sin(-angle);
            (dx, dy) = (dx * cs - dy * sn, dx * sn + dy * cs);
        }
        return PixelCanvas.EllipseDistance(dx, dy, rx, ry);
    }

    public static RectF Around(float cx, float cy, float r) => new(cx - r, cy - r, 2 * r, 2 * r);

    /// <summary>Fills a shape with an outline of the given width drawn outside its edge.</summary>
    public static void Outlined(PixelCanvas c, Func<float, float, float> sd, RectF bounds, Color ink, float width, Func<float, float, Color> fill)
    {
        var grown = new RectF(bounds.X - width, bounds.Y - width, bounds.Width + 2 * width, bounds.Height + 2 * width);
        c.FillShape((x, y) => sd(x, y) - width, ink, grown);
        c.FillShape(sd, fill, bounds);
    }

    public static void Outlined(PixelCanvas c, Func<float, float, float> sd, RectF bounds, Color ink, float width, Color fill) =>
        Outlined(c, sd, bounds, ink, width, (_, _) => fill);

    public static void Ellipse(PixelCanvas c, float cx, float cy, float rx, float ry, float angle, Color color)
    {
        float r = MathF.Max(rx, ry);
        c.FillShape((x, y) => Ellipse(x, y, cx, cy, rx, ry, angle), color, Around(cx, cy, r));
    }

    /// <summary>A thick round-capped stroke through the points.</summary>
    public static void Polyline(PixelCanvas c, IReadOnlyList<Vector2> pts, float width, Color color)
    {
        float minX = pts.Min(p => p.X) - width, maxX = pts.Max(p => p.X) + width;
        float minY = pts.Min(p => p.Y) - width, maxY = pts.Max(p => p.Y) + width;
        var arr = pts.ToArray();
        c.FillShape((x, y) => PolylineDistance(arr, new Vector2(x, y)) - width / 2, color, new RectF(minX, minY, maxX - minX, maxY - minY));
    }

    /// <summary>Points along a circular arc from angle a0 to a1 (radians, y down).</summary>
    public static Vector2[] Arc(float cx, float cy, float rx, float ry, float a0, float a1, int steps = 24)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        return pts;
    }

    /// <summary>A star with the given number of points, its first point straight up.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>Signed distance to a polygon (negative inside, even-odd).</summary>
    public static float Polygon(Vector2[] pts, float x, float y)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, pts[j], pts[i]));
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    public static RectF Bounds(Vector2[] pts)
    {
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>An outlined polygon with rounded corners (the outline is the rounding).</summary>
    public static void OutlinedPolygon(PixelCanvas c, Vector2[] pts, Color ink, float width, Func<float, float, Color> fill) =>
        Outlined(c, (x, y) => Polygon(pts, x, y), Bounds(pts), ink, width, fill);

    public static void OutlinedPolygon(PixelCanvas c, Vector2[] pts, Color ink, float width, Color fill) =>
        OutlinedPolygon(c, pts, ink, width, (_, _) => fill);

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float PolylineDistance(Vector2[] pts, Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i - 1], pts[i]));
        return d;
    }

    /// <summary>A vertical blend between two colours over a span of y.</summary>
    public static Func<float, float, Color> VerticalFill(Color top, Color bottom, float y0, float y1) =>
        (_, y) => Color.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0, 1));

    /// <summary>A glossy ball fill: light at the upper left, darker at the lower right.</summary>
    public static Func<float, float, Color> BallFill(Color baseColor, float cx, float cy, float r) =>
        (x, y) =>
        {
            float t = Math.Clamp(((x - cx) * 0.5f + (y - cy)) / (r * 1.5f) * 0.5f + 0.5f, 0, 1);
            return t < 0.5f ? Color.Lerp(Tint(baseColor, 0.35f), baseColor, t * 2) : Color.Lerp(baseColor, Shade(baseColor, 0.78f), (t - 0.5f) * 2);
        };
}
