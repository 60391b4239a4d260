/*
 * Paints shapes on the CPU by signed distance. Each shape method supplies a distance function and
 * a bounding box to FillShape, which samples pixel centres, turns distance into coverage and
 * passes it to Blend. Blend composites over what the buffer already holds, so the order of calls
 * is the order of layers. The buffer keeps colour multiplied by alpha; GetPixel and ToRgba divide
 * it out again, and ToTexture wraps the resulting bytes.
 */
using System.Numerics;

namespace Roost.Platform.Rendering;

/// <summary>
/// A small CPU painter for the game's generated art: anti-aliased circles, ellipses, rounded rectangles,
/// polygons and gradients, blended source-over into an RGBA buffer that becomes a texture.
/// Coordinates are pixels with the origin at the top-left.
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Four floats per pixel, row by row from the top, starting fully transparent. Premultiplying
    /// lets colour and alpha share one blending formula.
    /// </summary>
    private readonly float[] _px; // premultiplied RGBA as floats

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Blends a colour into one pixel with a coverage of 0..1.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison rejects both
        // sides; shapes may therefore hang over the edge of the canvas.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0) return;
        float a = c.A * Math.Min(1f, coverage);
        int i = (y * Width + x) * 4;
        // White at coverage 0.5 over opaque black gives 1 * 0.5 + 0 * 0.5 = 0.5 per channel, and
        // alpha 0.5 + 1 * 0.5 = 1.
        float inv = 1 - a;
        _px[i] = c.R * a + _px[i] * inv;
        _px[i + 1] = c.G * a + _px[i + 1] * inv;
        _px[i + 2] = c.B * a + _px[i + 2] * inv;
        _px[i + 3] = a + _px[i + 3] * inv;
    }

    public Color GetPixel(int x, int y)
    {
        // Coordinates must lie on the canvas, as nothing here checks them: x equal to Width would
        // address the start of the next row.
        int i = (y * Width + x) * 4;
        float a = _px[i + 3];
        return a <= 0 ? Color.Clear : new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Fills every pixel whose signed distance (negative inside) is below zero, with a one-pixel soft edge.</summary>
    public void FillShape(Func<float, float, float> signedDistance, Color color, RectF bounds)
    {
        // The box is widened by a pixel for the soft edge, then cut to the canvas: bounds from 10
        // to 20 scan columns 9 to 21. A box wholly outside leaves the loops empty. Too small a box
        // would cut the shape off.
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.YMax) + 1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float d = signedDistance(x + 0.5f, y + 0.5f);
            // Distance 0 gives half coverage, -0.5 or less gives full, and 0.5 or more gives none,
            // so the edge fades across one pixel.
            float cov = Math.Clamp(0.5f - d, 0f, 1f);
            if (cov > 0) Blend(x, y, color, cov);
        }
    }

    /// <summary>Like FillShape, with a colour chosen per pixel (gradients, shading).</summary>
    public void FillShape(Func<float, float, float> signedDistance, Func<float, float, Color> colorAt, RectF bounds)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(bounds.XMax) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(bounds.YMax) + 1);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float cov = Math.Clamp(0.5f - signedDistance(px, py), 0f, 1f);
            // The colour function runs only for covered pixels and receives the pixel centre in
            // canvas coordinates, not relative to the shape.
            if (cov > 0) Blend(x, y, colorAt(px, py), cov);
        }
    }

    /// <summary>
    /// Both radii must be above zero, since EllipseDistance divides by them.
    /// </summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color color) =>
        FillShape((x, y) => EllipseDistance(x - cx, y - cy, rx, ry), color, new RectF(cx - rx, cy - ry, rx * 2, ry * 2));

    public void FillEllipse(float cx, float cy, float rx, float ry, Func<float, float, Color> colorAt) =>
        FillShape((x, y) => EllipseDistance(x - cx, y - cy, rx, ry), colorAt, new RectF(cx - rx, cy - ry, rx * 2, ry * 2));

    public void FillCircle(float cx, float cy, float r, Color color) => FillEllipse(cx, cy, r, r, color);

    public void FillRoundedRect(RectF r, float radius, Color color) =>
        FillShape((x, y) => RoundedRectDistance(x, y, r, radius), color, r);

    public void FillRoundedRect(RectF r, float radius, Func<float, float, Color> colorAt) =>
        FillShape((x, y) => RoundedRectDistance(x, y, r, radius), colorAt, r);

    /// <summary>An outline of the given width along a rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(RectF r, float radius, float width, Color color) =>
        FillShape((x, y) => MathF.Abs(RoundedRectDistance(x, y, r, radius)) - width / 2, color,
            new RectF(r.X - width, r.Y - width, r.Width + 2 * width, r.Height + 2 * width));

    /// <summary>A convex or concave polygon, filled by the even-odd rule with a soft edge.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // A lambda cannot capture a span, hence the copy. At least one point is needed, because
        // Min and Max throw on an empty array.
        var pts = points.ToArray();
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        FillShape((x, y) => PolygonDistance(pts, new Vector2(x, y)), color, new RectF(minX, minY, maxX - minX, maxY - minY));
    }

    /// <summary>A thick line with round ends.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        // The stroke reaches only half its width from the segment, so a full width of margin also
        // holds the round ends.
        var bounds = RectF.FromMinMax(Vector2.Min(a, b) - new Vector2(width), Vector2.Max(a, b) + new Vector2(width));
        FillShape((x, y) => SegmentDistance(new Vector2(x, y), a, b) - width / 2, color, bounds);
    }

    /// <summary>Fills the whole canvas with a vertical gradient from top to bottom colour.</summary>
    public void VerticalGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // The last row reaches the bottom colour exactly: with Height 5 the steps are 0, 0.25,
            // 0.5, 0.75 and 1. A single row would divide zero by zero, so it takes the top colour.
            var c = Color.Lerp(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Blend(x, y, c, 1);
        }
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = _px[i + 3];
            // Skipping avoids a division by zero and leaves the pixel as four zero bytes.
            if (a <= 0) continue;
            bytes[i] = ToByte(_px[i] / a);
            bytes[i + 1] = ToByte(_px[i + 1] / a);
            bytes[i + 2] = ToByte(_px[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    public Texture2D ToTexture(string name) => Texture2D.FromPixels(name, Width, Height, ToRgba());

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 becomes 127.5 + 0.5 = 128. The clamp catches values that
    /// blending and dividing push slightly past 1.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- distance functions (negative inside) ----

    public static float EllipseDistance(float x, float y, float rx, float ry)
    {
        // Scaled-circle approximation, corrected by the gradient length so the edge stays one pixel wide.
        float nx = x / rx, ny = y / ry;
        float k = MathF.Sqrt(nx * nx + ny * ny);
        // At the centre the gradient below would divide by zero; the nearest edge is the smaller
        // radius away.
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        float gx = nx / rx, gy = ny / ry;
        // g is the slope of k, which turns the scaled distance back into pixels. For a circle of
        // radius 10 at x = 12, k is 1.2 and g is 0.1, giving 0.2 / 0.1 = 2.
        float g = MathF.Sqrt(gx * gx + gy * gy) / k;
        return (k - 1) / MathF.Max(g, 1e-6f);
    }

    public static float RoundedRectDistance(float x, float y, RectF r, float radius)
    {
        // A radius beyond half the shorter side would turn the inner box inside out; a 40 by 20
        // rectangle asked for 30 gets 10 and becomes a capsule.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        var c = r.Center;
        float qx = MathF.Abs(x - c.X) - (r.Width / 2 - radius);
        float qy = MathF.Abs(y - c.Y) - (r.Height / 2 - radius);
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        // The first term measures outside the inner box, the second inside it. For a 40 by 20
        // rectangle with radius 5, a point 25 right of the centre gives 10 + 0 - 5 = 5, and the
        // centre gives 0 - 5 - 5 = -10.
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to the ends is what rounds a line's caps. When both ends nearly coincide, t
        // stays 0 to avoid dividing by zero, and the line becomes a dot.
        float t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float PolygonDistance(Vector2[] pts, Vector2 p)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included and callers
        // need not repeat the first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, pts[j], pts[i]));
            // Counts edges crossed by a ray towards larger x; an odd count means inside. A
            // horizontal edge fails the first test, so the division never sees zero height, and
            // the strict comparison keeps a shared corner from being counted for both edges of a
            // passing outline.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
