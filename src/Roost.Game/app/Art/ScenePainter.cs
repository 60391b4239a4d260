/*
 * Paints the wooden perches, the sky pieces for the title and the full-screen backdrops.
 * Background creates a canvas and passes it to one theme method, which starts with Gradient,
 * because that covers everything, and then adds sky, hills, trees and details from far to near.
 * The small helpers paint into the canvas they are handed, so the order of calls decides what
 * hides what. Many shapes are signed distances, negative inside: the minimum of two joins them,
 * the maximum keeps their overlap. Since y runs down, a negative angle points upwards.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The backdrop themes: full-screen pictures the game stretches behind the branches.</summary>
public enum BackgroundTheme { Morning, Sunset, Night, Autumn, Winter, City, Neon }

/// <summary>
/// Paints the wooden branches and the scenery: skies, hills, clouds and the full-screen themes.
/// </summary>
public static partial class ScenePainter
{
    /// <summary>Horizontal room each bird takes on a branch, in pixels (1.4 units at 100 px per unit).</summary>
    public const int SlotSpacing = 140;
    /// <summary>Bark before the first slot, at the end that meets the screen edge.</summary>
    public const int BranchBase = 40;
    /// <summary>Room after the last slot for the rounded tip and its leaves.</summary>
    public const int BranchTip = 70;
    /// <summary>
    /// The wood takes y = 52 to 94; the space above is for the twig at the tip and the space below
    /// for the hanging leaf.
    /// </summary>
    public const int BranchHeight = 128;
    /// <summary>The top of the wood, where the birds' feet rest, in pixels from the top of the sprite.</summary>
    public const int BranchPerchY = 52;
    /// <summary>
    /// The theme methods place suns, hills and trees at fixed pixels for this size, so changing it
    /// does not rescale the scenery.
    /// </summary>
    public const int BackgroundWidth = 1080, BackgroundHeight = 1920;

    /// <summary>
    /// Bark is the middle tone of the wood, BarkDark its underside, knots and twigs, and BarkInk
    /// the outlines.
    /// </summary>
    internal static readonly Color Bark = Color.Hex("#A8713C");
    internal static readonly Color BarkDark = Color.Hex("#7A4B24");
    internal static readonly Color BarkInk = Color.Hex("#4A2A14");
    /// <summary>
    /// These also colour the meadow's bushes and leafy sprays through LookOf.
    /// </summary>
    internal static readonly Color Leaf = Color.Hex("#6CC04A");
    internal static readonly Color LeafDark = Color.Hex("#3F8A2C");
    internal static readonly Color LeafInk = Color.Hex("#24561B");

    /// <summary>The board perch: 70 px high, its top (where feet rest) 20 px down, drawn nine-sliced at any length.</summary>
    public const int PerchWidth = 360, PerchHeight = 70, PerchLineY = 20;
    /// <summary>Left, bottom, right, top: the cut end and the leafy tip keep their shape, the bark between stretches.</summary>
    public static readonly Vector4 PerchBorder = new(40, 0, 120, 0);

    /// <summary>
    /// Four slots give 40 + 4 * 140 + 70 = 670 px.
    /// </summary>
    public static int BranchWidth(int slots) => BranchBase + slots * SlotSpacing + BranchTip;

    /// <summary>A branch for a number of birds: flat cut at the left (the screen edge), rounded tip at the right.</summary>
    public static PixelCanvas Branch(int slots)
    {
        int w = BranchWidth(slots);
        var c = new PixelCanvas(w, BranchHeight);
        float top = BranchPerchY, bottom = BranchPerchY + 42;
        // The rectangle starts 40 px left of the canvas, so its rounded left end (radius 21) is
        // out of sight and the edge of the picture becomes the flat cut. The wood is 42 px high,
        // so the same radius makes the tip a full half circle.
        var wood = new RectF(-40, top, w - 14 + 40, bottom - top);
        // A twig of leaves rising out of the tip, drawn behind the wood
        float tx = w - 58;
        // Twig and leaves come before Wood, which then hides the foot of the twig.
        Twig(c, new Vector2(tx, top + 10), new Vector2(w - 34, 28), 3);
        LeafShape(c, new Vector2(w - 34, 28), 14, 8, -0.5f);
        LeafShape(c, new Vector2(tx + 6, 32), 13, 7, -2.4f);
        // The seed depends on the slot count, so each size has its own grain and knots, the same
        // on each painting.
        Wood(c, wood, 21, slots * 7919);
        // A leaf hanging under the base, clear of the birds' feet
        Twig(c, new Vector2(70, bottom - 4), new Vector2(80, bottom + 8), 3);
        LeafShape(c, new Vector2(80, bottom + 8), 11, 6, 0.7f);
        return c;
    }

    /// <summary>
    /// The perch the board's birds stand on: a straight piece of bark cut flat at the left (it grows out of the
    /// trunk house) with a rounded tip and a few leaves at the right. Everything that must not stretch sits in
    /// the borders; the grain between them runs straight along the length.
    /// </summary>
    public static PixelCanvas Perch()
    {
        int w = PerchWidth;
        var c = new PixelCanvas(w, PerchHeight);
        float top = PerchLineY, bottom = PerchLineY + 36;
        // Starts outside the canvas for the same flat cut as in Branch. The height of 36 px is
        // twice the radius, so the right end is a half circle.
        var r = new RectF(-30, top, w - 12 + 30, bottom - top);
        const float radius = 18;
        // The first column of the right border: 360 - 120 = 240. From the left border at 40 up to
        // here the picture is stretched, so only things that look the same in each column may be
        // painted there.
        float tipStart = w - PerchBorder.Z;
        // A sprig rising out of the tip, behind the wood
        Twig(c, new Vector2(w - 52, top + 8), new Vector2(w - 32, 15), 3);
        LeafShape(c, new Vector2(w - 32, 15), 12, 6.5f, -0.3f);
        LeafShape(c, new Vector2(w - 46, 18), 11, 6, -2.7f);

        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, r, radius), r, BarkInk, 4,
            (x, y) =>
            {
                // The colour depends on y alone, so stretching sideways does not distort it. Wood
                // repeats this formula; change both together or the two kinds of branch stop
                // matching.
                float t = Math.Clamp((y - r.Y) / r.Height, 0, 1);
                return t < 0.35f ? Color.Lerp(Brush.Tint(Bark, 0.22f), Bark, t / 0.35f) : Color.Lerp(Bark, BarkDark, (t - 0.35f) / 0.65f);
            });
        float x1 = r.XMax - radius;
        Brush.Polyline(c, new[] { new Vector2(-4, top + 6), new Vector2(x1, top + 6) }, 4, new Color(1, 0.92f, 0.75f, 0.35f));
        // Grain: long straight lines the slicing can stretch, short wavy ones only near the tip
        var grain = new Color(0.29f, 0.16f, 0.07f, 0.45f);
        // The lines start left of the canvas and end exactly at the border, where the wavy strokes
        // take over.
        foreach (var (gy, from) in new[] { (top + 17f, -4f), (top + 26f, -4f) })
            Brush.Polyline(c, new[] { new Vector2(from, gy), new Vector2(tipStart, gy) }, 2.2f, grain);
        var wavy = new List<Vector2>();
        // The sine is 0 at i = 0, so the wave begins at the height where the straight line ended
        // and the join does not show.
        for (int i = 0; i <= 8; i++) wavy.Add(new Vector2(tipStart + i * 6, top + 17 + MathF.Sin(i * 0.9f) * 2.2f));
        Brush.Polyline(c, wavy, 2.2f, grain);
        Brush.Polyline(c, new[] { new Vector2(tipStart, top + 26), new Vector2(tipStart + 22, top + 27.5f), new Vector2(tipStart + 34, top + 25) }, 2.2f, grain);
        // A knot near the tip and the growth rings of the rounded end
        float kx = tipStart + 58, ky = top + 22;
        c.FillEllipse(kx, ky, 8, 5.5f, BarkDark);
        c.FillEllipse(kx, ky, 4.5f, 2.8f, Brush.Shade(BarkDark, 0.7f));
        // The absolute value turns the distance to a filled ellipse into the distance to its edge,
        // and subtracting 1.2 leaves a ring 2.4 px thick.
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, kx, ky, 10.5f, 7.5f)) - 1.2f, grain, Brush.Around(kx, ky, 13));
        float ex = r.XMax - radius;
        // The ring is a whole ellipse, but the part left of ex is painted clear, so only the arc
        // that follows the rounded end remains.
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, ex + 5, r.Center.Y, radius * 0.55f, radius * 0.6f)) - 1.2f,
            (x, y) => x > ex ? grain : Color.Clear, Brush.Around(ex, r.Center.Y, radius));
        // A leaf hanging under the tip, clear of the last bird's feet
        Twig(c, new Vector2(tipStart + 20, bottom - 3), new Vector2(tipStart + 27, bottom + 1), 2.5f);
        LeafShape(c, new Vector2(tipStart + 27, bottom + 1), 8.5f, 4.5f, 0.35f);
        return c;
    }

    /// <summary>The free-floating branch on the title: both ends rounded, the perch 12 px above the middle.</summary>
    public static PixelCanvas TitleBranch()
    {
        var c = new PixelCanvas(640, 96);
        Twig(c, new Vector2(560, 42), new Vector2(588, 22), 3);
        LeafShape(c, new Vector2(588, 22), 12, 7, -0.5f);
        LeafShape(c, new Vector2(566, 28), 11, 6, -2.4f);
        // Both ends of the rectangle lie inside the canvas, so both show their rounding, unlike in
        // Branch. Its top at y = 36 is the perch line.
        Wood(c, new RectF(10, 36, 620, 38), 19, 4);
        Twig(c, new Vector2(90, 70), new Vector2(100, 80), 3);
        LeafShape(c, new Vector2(100, 80), 8, 5, 0.6f);
        return c;
    }

    /// <summary>
    /// Paints a log filling r: body, sunlit edge, grain, knots and rings. The radius should be half
    /// the height for a fully round end. Parts of r may lie outside the canvas. Grain and knots
    /// draw from one Random in turn, so a change to the grain also moves the knots.
    /// </summary>
    private static void Wood(PixelCanvas c, RectF r, float radius, int seed)
    {
        var rnd = new Random(seed);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, r, radius), r, BarkInk, 4,
            (x, y) =>
            {
                // The two ramps both give Bark at t = 0.35, so no seam shows where they meet.
                float t = Math.Clamp((y - r.Y) / r.Height, 0, 1);
                var col = t < 0.35f ? Color.Lerp(Brush.Tint(Bark, 0.22f), Bark, t / 0.35f) : Color.Lerp(Bark, BarkDark, (t - 0.35f) / 0.65f);
                return col;
            });
        // Sunlit top edge
        float x0 = MathF.Max(r.X + radius, 6), x1 = r.XMax - radius;
        Brush.Polyline(c, new[] { new Vector2(x0, r.Y + 6), new Vector2(x1, r.Y + 6) }, 4, new Color(1, 0.92f, 0.75f, 0.35f));
        // Bark grain: wavy strokes along the length
        var grain = new Color(0.29f, 0.16f, 0.07f, 0.45f);
        // x moves on at the end of the body by the stroke's length plus a gap of 18 to 57 px, so
        // strokes never overlap along the log.
        for (float x = x0; x < x1 - 30;)
        {
            float len = 40 + rnd.Next(60);
            float y = r.Y + r.Height * (0.42f + 0.3f * (float)rnd.NextDouble());
            var pts = new List<Vector2>();
            for (int i = 0; i <= 6; i++)
            {
                float px = x + len * i / 6f;
                // Cuts a stroke short before it reaches the rounded tip.
                if (px > x1 - 8) break;
                // Using x as the phase makes each stroke start at a different point of the wave.
                pts.Add(new Vector2(px, y + MathF.Sin(i * 1.1f + x) * 2.2f));
            }
            if (pts.Count > 1) Brush.Polyline(c, pts, 2.5f, grain);
            x += len + 18 + rnd.Next(40);
        }
        // Knots
        int knots = Math.Max(1, (int)(r.Width / 260));
        for (int k = 0; k < knots; k++)
        {
            // The log is divided into equal shares with one knot in each, moved from the middle by
            // at most a fifth of a share, so two knots cannot run into each other.
            float kx = x0 + (k + 0.5f + (float)(rnd.NextDouble() - 0.5) * 0.4f) * (x1 - x0) / knots;
            float ky = r.Y + r.Height * 0.62f;
            c.FillEllipse(kx, ky, 9, 6, BarkDark);
            c.FillEllipse(kx, ky, 5, 3, Brush.Shade(BarkDark, 0.7f));
            c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, kx, ky, 11, 8)) - 1.2f, grain, Brush.Around(kx, ky, 14));
        }
        // Rounded tip: growth rings
        float ex = r.XMax - radius;
        // Skipped when the right end lies beyond the canvas and there is no tip to decorate.
        if (ex < c.Width)
            c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, ex + 6, r.Center.Y, radius * 0.55f, radius * 0.6f)) - 1.2f,
                (x, y) => x > ex ? grain : Color.Clear, Brush.Around(ex, r.Center.Y, radius));
    }

    private static void Twig(PixelCanvas c, Vector2 a, Vector2 b, float width)
    {
        // The wider ink stroke goes first and shows 1.5 px on each side of the wood.
        Brush.Polyline(c, new[] { a, b }, width + 3, BarkInk);
        Brush.Polyline(c, new[] { a, b }, width, BarkDark);
    }

    /// <summary>A pointed leaf from its stem, pointing along the angle.</summary>
    public static void LeafShape(PixelCanvas c, Vector2 stem, float length, float width, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The middle lies a whole length from the stem, so the leaf is twice length from tip to
        // tip, and width is half its thickness.
        var mid = stem + dir * length;
        // The intersection of two circles makes the pointed shape.
        float half = length, rr = (half * half + width * width) / (2 * width);
        var n = new Vector2(-dir.Y, dir.X);
        var c1 = mid + n * (rr - width);
        var c2 = mid - n * (rr - width);
        Func<float, float, float> sd = (x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), c1) - rr, Vector2.Distance(new Vector2(x, y), c2) - rr);
        // The sign of the dot product tells on which side of the midrib a pixel lies, giving one
        // light and one dark half.
        Brush.Outlined(c, sd, Brush.Around(mid.X, mid.Y, length + 2), LeafInk, 3,
            (x, y) => Vector2.Dot(new Vector2(x, y) - mid, n) < 0 ? Leaf : LeafDark);
        // The vein stops at 1.7 of the 2 lengths, short of the tip.
        Brush.Polyline(c, new[] { stem + dir * 3, stem + dir * length * 1.7f }, 1.6f, new Color(0.85f, 1f, 0.7f, 0.6f));
    }

    // ---- sky pieces the title lays out ----

    public static PixelCanvas Sky()
    {
        // The colour changes only from row to row, so 4 columns are enough for a picture that is
        // stretched sideways.
        var c = new PixelCanvas(4, 256);
        c.VerticalGradient(Color.Hex("#5FB8F0"), Color.Hex("#DDF3FF"));
        return c;
    }

    public static PixelCanvas Hills()
    {
        var c = new PixelCanvas(540, 300);
        HillBand(c, 1, new Vector2(0, 0), Color.Hex("#A8DB86"), Color.Hex("#86C866"), Color.Hex("#64AE48"));
        return c;
    }

    private static void HillBand(PixelCanvas c, float scale, Vector2 o, Color far, Color mid, Color near)
    {
        var rim = new Color(1, 1, 1, 0.18f);
        // Inside this method the local function hides the class's own Hill: it applies scale and
        // offset, and its shading runs from the top of the ellipse to its centre line.
        void Hill(float x, float y, float rx, float ry, Color col)
        {
            float cx = o.X + x * scale, cy = o.Y + y * scale;
            c.FillEllipse(cx, cy, rx * scale + 3, ry * scale + 3, rim);
            c.FillEllipse(cx, cy, rx * scale, ry * scale, (px, py) => Color.Lerp(Brush.Tint(col, 0.12f), Brush.Shade(col, 0.9f), Math.Clamp((py - (cy - ry * scale)) / (ry * scale), 0, 1)));
        }
        Hill(110, 300, 330, 170, far);
        Hill(470, 320, 300, 190, mid);
        // Little round bushes on the ridge
        foreach (var (bx, by, br) in new[] { (420f, 150f, 20f), (448f, 158f, 15f), (80f, 150f, 16f) })
            c.FillCircle(o.X + bx * scale, o.Y + by * scale, br * scale, Brush.Shade(mid, 0.85f));
        Hill(270, 345, 420, 140, near);
    }

    public static PixelCanvas Cloud()
    {
        var c = new PixelCanvas(256, 128);
        CloudShape(c, 0, 0, 1, new Color(1, 1, 1, 0.95f), Color.Hex("#D7ECFA"));
        return c;
    }

    private static void CloudShape(PixelCanvas c, float ox, float oy, float s, Color top, Color under)
    {
        Func<float, float, float> sd = (x, y) =>
        {
            // Works in the cloud's own 256 by 128 space. The result is multiplied by s again, so
            // the distance stays in canvas pixels at any scale.
            x = (x - ox) / s; y = (y - oy) / s;
            float d = Brush.Ellipse(x, y, 80, 78, 56, 38);
            d = MathF.Min(d, Brush.Ellipse(x, y, 136, 60, 62, 48));
            d = MathF.Min(d, Brush.Ellipse(x, y, 186, 82, 46, 32));
            d = MathF.Min(d, PixelCanvas.RoundedRectDistance(x, y, new RectF(40, 74, 184, 40), 20));
            return d * s;
        };
        // The box must enclose the puffs, which span x = 24 to 232 and y = 12 to 116 in the
        // cloud's own space. Widen it when a puff is moved outwards.
        var bounds = new RectF(ox + 16 * s, oy + 6 * s, 224 * s, 112 * s);
        c.FillShape(sd, (x, y) => Color.Lerp(top, under, Math.Clamp(((y - oy) / s - 70) / 44, 0, 1)), bounds);
    }

    // ---- full-screen themes ----

    public static PixelCanvas Background(BackgroundTheme theme)
    {
        var c = new PixelCanvas(BackgroundWidth, BackgroundHeight);
        switch (theme)
        {
            case BackgroundTheme.Sunset: Sunset(c); break;
            case BackgroundTheme.Night: Night(c); break;
            case BackgroundTheme.Autumn: Autumn(c); break;
            case BackgroundTheme.Winter: Winter(c); break;
            case BackgroundTheme.City: City(c); break;
            case BackgroundTheme.Neon: Neon(c); break;
            // Also takes a value the enum does not define, so a picture is always painted.
            default: Morning(c); break;
        }
        return c;
    }

    /// <summary>
    /// Fills the canvas row by row. Stops must be in rising order and start at 0, and at least one
    /// is needed. Rows beyond the last stop keep its colour.
    /// </summary>
    internal static void Gradient(PixelCanvas c, params (float At, Color Col)[] stops)
    {
        for (int y = 0; y < c.Height; y++)
        {
            // Dividing by Height - 1 puts the last row exactly at 1; the canvas must be at least
            // two rows high.
            float t = y / (float)(c.Height - 1);
            var col = stops[^1].Col;
            for (int i = 1; i < stops.Length; i++)
            {
                if (t > stops[i].At) continue;
                // The first stop not below t closes the interval. In Morning, t = 0.65 lies
                // between 0.55 and 0.75 and mixes both colours equally. The small minimum avoids
                // dividing by zero when two stops share a place.
                col = Color.Lerp(stops[i - 1].Col, stops[i].Col, (t - stops[i - 1].At) / MathF.Max(1e-4f, stops[i].At - stops[i - 1].At));
                break;
            }
            for (int x = 0; x < c.Width; x++) c.Blend(x, y, col, 1);
        }
    }

    /// <summary>A soft halo fading smoothly from the edge of a disc of radius r out to `reach` times r.</summary>
    internal static void Glow(PixelCanvas c, float cx, float cy, float r, Color col, float reach = 3f)
    {
        // Reach must be above 1, otherwise the fade has no width and its division by outer - r
        // breaks down.
        float outer = r * reach;
        c.FillShape((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - outer,
            (x, y) =>
            {
                float t = Math.Clamp((Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r) / (outer - r), 0, 1);
                // Squared here and again below, so alpha falls with the fourth power: halfway out
                // only a sixteenth is left. Inside r the glow has full strength, so a disc that
                // should stay crisp is painted after it.
                float f = (1 - t) * (1 - t);
                return col.WithAlpha(col.A * f * f);
            }, Brush.Around(cx, cy, outer));
    }

    /// <summary>A wide hill whose colour darkens towards its foot.</summary>
    internal static void Hill(PixelCanvas c, float cx, float cy, float rx, float ry, Color col, Color? rim = null)
    {
        // The rim is an ellipse 4 px larger painted underneath, so only a thin edge of it shows
        // around the hill.
        if (rim is { } r) c.FillEllipse(cx, cy, rx + 4, ry + 4, r);
        c.FillEllipse(cx, cy, rx, ry, (x, y) => Color.Lerp(Brush.Tint(col, 0.1f), Brush.Shade(col, 0.85f), Math.Clamp((y - (cy - ry)) / (ry * 0.9f), 0, 1)));
    }

    /// <summary>
    /// A round tree standing on groundY, about 1.61 times size high. The trunk goes first and
    /// reaches 0.9 of size, where the main crown, starting at 0.69, covers its top; the two darker
    /// side clumps also lie behind that crown.
    /// </summary>
    private static void Tree(PixelCanvas c, float x, float groundY, float size, Color leaves, Color trunk)
    {
        c.FillRoundedRect(new RectF(x - size * 0.09f, groundY - size * 0.9f, size * 0.18f, size * 0.9f), size * 0.05f, trunk);
        float cy = groundY - size * 1.05f;
        var light = Brush.Tint(leaves, 0.18f);
        c.FillCircle(x - size * 0.32f, cy + size * 0.12f, size * 0.36f, Brush.Shade(leaves, 0.9f));
        c.FillCircle(x + size * 0.32f, cy + size * 0.14f, size * 0.34f, Brush.Shade(leaves, 0.9f));
        c.FillEllipse(x, cy - size * 0.1f, size * 0.46f, size * 0.46f, (px, py) => Color.Lerp(light, leaves, Math.Clamp((py - (cy - size * 0.56f)) / (size * 0.8f), 0, 1)));
    }

    private static void Morning(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#4FAEEA")), (0.55f, Color.Hex("#BFE6FB")), (0.75f, Color.Hex("#E8F7FF")), (1, Color.Hex("#E8F7FF")));
        Glow(c, 840, 300, 90, Color.Hex("#FFFBE0").WithAlpha(0.8f));
        c.FillCircle(840, 300, 90, Color.Hex("#FFE9A0"));
        c.FillCircle(840, 300, 76, Color.Hex("#FFF4C9"));
        CloudShape(c, 40, 420, 1.5f, new Color(1, 1, 1, 0.95f), Color.Hex("#D4EAF8"));
        CloudShape(c, 600, 700, 1.1f, new Color(1, 1, 1, 0.9f), Color.Hex("#D4EAF8"));
        CloudShape(c, -60, 980, 0.9f, new Color(1, 1, 1, 0.85f), Color.Hex("#D4EAF8"));
        var rim = new Color(1, 1, 1, 0.22f);
        Hill(c, 180, 1720, 620, 300, Color.Hex("#A8DB86"), rim);
        Hill(c, 900, 1760, 560, 330, Color.Hex("#8ACB69"), rim);
        Tree(c, 760, 1470, 110, Color.Hex("#5DB043"), Color.Hex("#7A5230"));
        Tree(c, 880, 1500, 80, Color.Hex("#4FA23A"), Color.Hex("#7A5230"));
        Tree(c, 150, 1500, 90, Color.Hex("#5DB043"), Color.Hex("#7A5230"));
        Hill(c, 480, 1990, 900, 300, Color.Hex("#66B04A"), rim);
        // From y = 1800 down the flowers stay on the near hill, whose ridge is lowest at the right
        // edge, at about 1766.
        FlowerDots(c, 1800, Color.Hex("#FFF4C9"), Color.Hex("#FF8FB1"), 11);
    }

    private static void FlowerDots(PixelCanvas c, float y0, Color a, Color b, int seed)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rnd.NextDouble() * c.Width, y = y0 + (float)rnd.NextDouble() * (c.Height - y0);
            c.FillCircle(x, y, 6 + rnd.Next(4), i % 2 == 0 ? a : b);
            c.FillCircle(x, y, 2.5f, Color.Hex("#FFC940"));
        }
    }

    private static void Sunset(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#3E3585")), (0.35f, Color.Hex("#A2528F")), (0.6f, Color.Hex("#F0787A")), (0.78f, Color.Hex("#FFB65E")), (1, Color.Hex("#FFC978")));
        // The halo comes before the sun and the hills after it. They rise to about y = 1494 at x =
        // 540, so the lower part of the disc, which ends at 1590, is hidden and the sun appears to
        // set.
        Glow(c, 540, 1420, 170, Color.Hex("#FFE2A0").WithAlpha(0.8f), 3.2f);
        c.FillEllipse(540, 1420, 170, 170, (x, y) => Color.Lerp(Color.Hex("#FFF0B0"), Color.Hex("#FFB347"), Math.Clamp((y - 1250) / 340f, 0, 1)));
        // Thin cloud streaks across the sun
        foreach (var (x, y, w) in new[] { (300f, 1180f, 420f), (620f, 1290f, 360f), (120f, 860f, 300f), (700f, 640f, 260f) })
            c.FillRoundedRect(new RectF(x, y, w, 22), 11, new Color(1f, 0.86f, 0.8f, 0.45f));
        // Far birds heading home
        foreach (var (x, y, s) in new[] { (250f, 520f, 1f), (320f, 480f, 0.8f), (380f, 540f, 0.7f) })
            Brush.Polyline(c, new[] { new Vector2(x - 20 * s, y - 8 * s), new Vector2(x, y), new Vector2(x + 20 * s, y - 8 * s) }, 5 * s, new Color(0.25f, 0.15f, 0.3f, 0.6f));
        Hill(c, 150, 1700, 640, 260, Color.Hex("#8A4F86"));
        Hill(c, 950, 1720, 560, 300, Color.Hex("#6E3F74"));
        Tree(c, 860, 1460, 100, Color.Hex("#52325F"), Color.Hex("#3E2548"));
        Tree(c, 230, 1480, 80, Color.Hex("#52325F"), Color.Hex("#3E2548"));
        Hill(c, 520, 1990, 900, 290, Color.Hex("#4A2E5C"));
    }

    private static void Night(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#0C1233")), (0.5f, Color.Hex("#22296A")), (0.8f, Color.Hex("#3F3B7E")), (1, Color.Hex("#3F3B7E")));
        // Stars, twinkles and fireflies share this object in that order, so a new star count also
        // moves the other two.
        var rnd = new Random(42);
        for (int i = 0; i < 170; i++)
        {
            float x = (float)rnd.NextDouble() * c.Width, y = (float)rnd.NextDouble() * 1450;
            float r = 1.2f + (float)rnd.NextDouble() * 2.6f;
            float a = 0.45f + (float)rnd.NextDouble() * 0.55f;
            c.FillCircle(x, y, r, new Color(1, 0.97f, 0.85f, a));
        }
        for (int i = 0; i < 9; i++)
        {
            float x = 60 + (float)rnd.NextDouble() * 960, y = 80 + (float)rnd.NextDouble() * 1100;
            Sparkle(c, x, y, 14 + rnd.Next(10), new Color(1, 0.97f, 0.8f, 0.9f));
        }
        // Crescent moon
        Func<float, float, float> crescent = (x, y) =>
            MathF.Max(Vector2.Distance(new Vector2(x, y), new Vector2(800, 330)) - 110, -(Vector2.Distance(new Vector2(x, y), new Vector2(850, 290)) - 96));
        var halo = Color.Hex("#FFF3C4");
        // The halo follows the crescent's outline for 160 px. In the middle of the cut-out the
        // distance is 96, so t is 0.6 and alpha about 0.01, which keeps the dark side of the moon
        // dark. The bounds of 280 must cover 110 + 160.
        c.FillShape((x, y) => crescent(x, y) - 160, (x, y) =>
        {
            float t = Math.Clamp(crescent(x, y) / 160f, 0, 1);
            return halo.WithAlpha(0.4f * MathF.Pow(1 - t, 4));
        }, Brush.Around(800, 330, 280));
        c.FillShape(crescent,
            (x, y) => Color.Lerp(Color.Hex("#FFF8DA"), Color.Hex("#F6DE8A"), Math.Clamp((y - 220) / 220f, 0, 1)), Brush.Around(800, 330, 112));
        var rim = new Color(0.6f, 0.65f, 1f, 0.18f);
        Hill(c, 180, 1720, 640, 290, Color.Hex("#2A3566"), rim);
        Hill(c, 930, 1750, 560, 320, Color.Hex("#222B58"), rim);
        Tree(c, 780, 1460, 110, Color.Hex("#1B2450"), Color.Hex("#141B3D"));
        Tree(c, 170, 1470, 90, Color.Hex("#1B2450"), Color.Hex("#141B3D"));
        Hill(c, 500, 1990, 900, 300, Color.Hex("#161D42"), rim);
        // Fireflies
        for (int i = 0; i < 16; i++)
        {
            float x = (float)rnd.NextDouble() * c.Width, y = 1450 + (float)rnd.NextDouble() * 420;
            Glow(c, x, y, 4, new Color(1, 0.95f, 0.4f, 0.5f), 4.5f);
            c.FillCircle(x, y, 4, Color.Hex("#FFF27A"));
        }
    }

    private static void Autumn(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#8ACFD6")), (0.5f, Color.Hex("#F7E2B5")), (0.8f, Color.Hex("#F9D9A0")), (1, Color.Hex("#F9D9A0")));
        Glow(c, 260, 360, 80, Color.Hex("#FFF8E0").WithAlpha(0.8f));
        c.FillCircle(260, 360, 80, Color.Hex("#FFF1C7"));
        CloudShape(c, 560, 520, 1.2f, new Color(1, 1, 1, 0.85f), Color.Hex("#F4E6CF"));
        // A far row of trees, then nearer ones in warmer colours
        var farCols = new[] { Color.Hex("#E8A65A"), Color.Hex("#D98B4A"), Color.Hex("#E9B864") };
        // The far row stands before the hill in painting order, and around the middle the ridge at
        // y = 1460 covers the feet at 1490 and 1510. The near trees come after that hill.
        for (int i = 0; i < 9; i++) Tree(c, -20 + i * 140, 1490 + (i % 2) * 20, 120, farCols[i % 3].WithAlpha(1), Color.Hex("#8A5A3A"));
        Hill(c, 540, 1760, 900, 300, Color.Hex("#C9A25C"));
        var nearCols = new[] { Color.Hex("#E8553F"), Color.Hex("#F28C28"), Color.Hex("#F5C432"), Color.Hex("#C8402F") };
        foreach (var (x, y, s, k) in new[] { (90f, 1560f, 180f, 0), (960f, 1540f, 200f, 1), (300f, 1620f, 130f, 2), (760f, 1640f, 140f, 3) })
            Tree(c, x, y, s, nearCols[k], Color.Hex("#6E4320"));
        Hill(c, 540, 2000, 950, 290, Color.Hex("#A4783E"));
        // Falling leaves
        var rnd = new Random(9);
        for (int i = 0; i < 22; i++)
        {
            float x = (float)rnd.NextDouble() * c.Width, y = 200 + (float)rnd.NextDouble() * 1600;
            var col = nearCols[i % nearCols.Length];
            float ang = (float)(rnd.NextDouble() * Math.PI * 2);
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var n = new Vector2(-dir.Y, dir.X);
            var mid = new Vector2(x, y);
            // The same two-circle lens as in LeafShape, without outline or vein; len is again half
            // the leaf, so it is 32 px from tip to tip and rr is 305 / 14 = 21.8.
            float len = 16, wid = 7, rr = (len * len + wid * wid) / (2 * wid);
            var c1 = mid + n * (rr - wid); var c2 = mid - n * (rr - wid);
            c.FillShape((px, py) => MathF.Max(Vector2.Distance(new Vector2(px, py), c1) - rr, Vector2.Distance(new Vector2(px, py), c2) - rr), col.WithAlpha(0.85f), Brush.Around(x, y, len + 2));
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(PixelCanvas c, float cx, float cy, float r, Color col)
    {
        var pts = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            // Eight corners 45 degrees apart, the first pointing straight up. Even ones reach r
            // and odd ones only 0.22 of it, which pinches the shape into four rays.
            float a = -MathF.PI / 2 + i * MathF.PI / 4;
            float rr = i % 2 == 0 ? r : r * 0.22f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        // A faint disc at a fifth of the colour's alpha, painted first so that the rays lie on
        // top.
        c.FillCircle(cx, cy, r * 0.6f, col.WithAlpha(col.A * 0.2f));
        c.FillPolygon(pts, col);
    }
}
