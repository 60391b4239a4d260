/*
 * Paints three full-screen backdrops and, for each theme, the strips that lie in front of the
 * board at the bottom and top. Background calls Winter, City and Neon with a canvas to fill;
 * Ground and Canopy make their own, take colours and a seed from LookOf, and either paint a
 * special theme and return early or go on to the bushes or leafy sprays shared by the rest. Depth
 * is painting order, so later shapes cover earlier ones. Scatter comes from seeded Random objects:
 * a picture repeats, but adding, removing or reordering a draw shifts whatever is taken later from
 * the same object.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The foreground looks of the themes: what lies in front of the board at its foot and hangs from the top.</summary>
public enum ThemeFront { Meadow, Autumn, Dusk, Night, Snow, City, Neon }

/// <summary>
/// The themes' later backdrops (a snowy morning, a city at dusk with its webbed water tower, a neon night) and
/// every theme's foreground: a band of bushes, drifts or roof edge along the bottom ("Ground") and leaves,
/// icicles, webs or cables hanging from the top corners ("Canopy"), both on a clear ground.
/// </summary>
public static partial class ScenePainter
{
    /// <summary>
    /// Ground and Canopy place many things at fixed pixels, such as the middle at x = 540, so a new
    /// size means going through those numbers too.
    /// </summary>
    public const int GroundWidth = 1080, GroundHeight = 360, CanopyWidth = 1080, CanopyHeight = 280;

    /// <summary>
    /// Bush and BushDark colour the masses and Ink their outlines. Dot and DotCentre are two
    /// alternating colours for flowers, lamps and trim; the small centre of a flower has its own
    /// fixed colour in Ground. Seed fixes the scatter.
    /// </summary>
    private sealed record FrontLook(Color Bush, Color BushDark, Color Ink, Color Dot, Color DotCentre, int Seed);

    /// <summary>
    /// Meadow takes the last arm, as would an undefined value. It borrows the leaf colours of the
    /// branches, so changing those recolours the meadow as well.
    /// </summary>
    private static FrontLook LookOf(ThemeFront front) => front switch
    {
        ThemeFront.Autumn => new(Color.Hex("#F08A2C"), Color.Hex("#C8502A"), Color.Hex("#6B2A12"), Color.Hex("#F5C432"), Color.Hex("#8A4A1A"), 5),
        ThemeFront.Dusk => new(Color.Hex("#7A4A86"), Color.Hex("#52325F"), Color.Hex("#2C1836"), Color.Hex("#FFB65E"), Color.Hex("#FFE2A0"), 6),
        ThemeFront.Night => new(Color.Hex("#26336A"), Color.Hex("#19224C"), Color.Hex("#0B1030"), Color.Hex("#FFF27A"), Color.Hex("#FFFBD0"), 7),
        ThemeFront.Snow => new(Color.Hex("#FFFFFF"), Color.Hex("#CFE3F4"), Color.Hex("#6F8FB3"), Color.Hex("#E2414B"), Color.Hex("#FFD7DA"), 8),
        ThemeFront.City => new(Color.Hex("#9A5A5A"), Color.Hex("#6E3A44"), Color.Hex("#2E1822"), Color.Hex("#FFD36B"), Color.Hex("#FFF3C8"), 9),
        ThemeFront.Neon => new(Color.Hex("#3A2A7A"), Color.Hex("#22185A"), Color.Hex("#0A0626"), Color.Hex("#52F2EE"), Color.Hex("#FF5FD2"), 10),
        _ => new(Leaf, LeafDark, LeafInk, Color.Hex("#FFF4C9"), Color.Hex("#FF8FB1"), 4),
    };

    // ---- backdrops ----

    private static void Winter(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#7FB6E6")), (0.55f, Color.Hex("#D3E8F7")), (0.8f, Color.Hex("#F2F8FD")), (1, Color.Hex("#F2F8FD")));
        Glow(c, 820, 320, 80, Color.Hex("#FFFFFF").WithAlpha(0.7f));
        c.FillCircle(820, 320, 80, Color.Hex("#FFF6DA"));
        CloudShape(c, 60, 480, 1.3f, new Color(1, 1, 1, 0.9f), Color.Hex("#DCE8F2"));
        CloudShape(c, 620, 820, 1f, new Color(1, 1, 1, 0.85f), Color.Hex("#DCE8F2"));
        var rim = new Color(1, 1, 1, 0.5f);
        // The far hills go down first, then the pines with their feet some way below the ridge,
        // then the near hill. At x = 140 the first hill begins at about y = 1421, so a pine
        // grounded at 1500 stands on snow and not on sky.
        Hill(c, 200, 1720, 640, 300, Color.Hex("#E4F0FA"), rim);
        Hill(c, 900, 1760, 560, 330, Color.Hex("#D2E4F3"), rim);
        foreach (var (x, y, s) in new[] { (140f, 1500f, 120f), (250f, 1530f, 90f), (800f, 1480f, 130f), (930f, 1520f, 95f) })
            Pine(c, x, y, s, Color.Hex("#3E7F5C"), true);
        Hill(c, 500, 1990, 900, 300, Color.Hex("#FFFFFF"), rim);
        // Each flake takes four draws in the order x, y, radius, alpha. Flakes are painted last,
        // so they also fall in front of the hills and pines.
        var rnd = new Random(31);
        for (int i = 0; i < 120; i++)
        {
            float x = (float)rnd.NextDouble() * c.Width, y = (float)rnd.NextDouble() * 1700;
            c.FillCircle(x, y, 2.5f + (float)rnd.NextDouble() * 4, new Color(1, 1, 1, 0.55f + (float)rnd.NextDouble() * 0.4f));
        }
    }

    /// <summary>
    /// A pine standing on groundY with a reach of 1.51 times size, so size 120 gives about 181 px.
    /// </summary>
    private static void Pine(PixelCanvas c, float x, float groundY, float size, Color col, bool snow)
    {
        c.FillRoundedRect(new RectF(x - size * 0.07f, groundY - size * 0.35f, size * 0.14f, size * 0.35f), 4, Color.Hex("#6A4A30"));
        // Tiers are painted from the bottom up, each covering the tip of the one below: tier 0
        // ends at 0.75 of size above ground while tier 1 starts at 0.61. The lowest skirt starts
        // at 0.25 and hides the top of the trunk, which reaches 0.35.
        for (int tier = 0; tier < 3; tier++)
        {
            float w = size * (0.62f - tier * 0.14f), top = groundY - size * (0.75f + tier * 0.38f), bottom = groundY - size * (0.25f + tier * 0.36f);
            var pts = new[] { new Vector2(x, top), new Vector2(x + w, bottom), new Vector2(x - w, bottom) };
            c.FillPolygon(pts, tier % 2 == 0 ? col : Brush.Tint(col, 0.1f));
            // The cap is the tier's own triangle scaled to 45 percent from its tip, so its sides
            // follow the slope of the branches.
            if (snow) c.FillPolygon(new[] { new Vector2(x, top), new Vector2(x + w * 0.45f, top + (bottom - top) * 0.45f), new Vector2(x - w * 0.45f, top + (bottom - top) * 0.45f) }, Color.Hex("#FFFFFF"));
        }
    }

    private static void City(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#2D3D8A")), (0.45f, Color.Hex("#8C5BA8")), (0.7f, Color.Hex("#F08A7A")), (1, Color.Hex("#FFC58A")));
        Glow(c, 300, 1250, 120, Color.Hex("#FFD9A0").WithAlpha(0.7f), 3f);
        c.FillCircle(300, 1250, 120, Color.Hex("#FFE6B0"));
        // This object feeds only the stars at the end; each row of towers has its own, so changing
        // one row leaves the other row and the stars in place.
        var rnd = new Random(12);
        // Two rows of towers, the far one paler, with lit windows
        foreach (var (rowY, baseCol, seed) in new[] { (1380f, Color.Hex("#6A4A86"), 1), (1560f, Color.Hex("#3E2A5C"), 2) })
        {
            var r = new Random(seed);
            // The header has no step: x moves on at the end of the body by the tower's random
            // width plus a gap of 6 to 25 px. Starting at -20 lets the first tower be cut by the
            // screen edge.
            for (float x = -20; x < c.Width + 40;)
            {
                float w = 90 + r.Next(80), h = 260 + r.Next(360);
                var body = new RectF(x, rowY - h, w, h + 400);
                c.FillRoundedRect(body, 6, baseCol);
                // A draw is spent on each window, lit or dark, so a change to the window grid also
                // changes the towers that follow in the row. The limit x + w - 20 leaves at least
                // 8 px of wall to the right of a 12 px window.
                for (float wy = body.Y + 24; wy < rowY + 300; wy += 36)
                    for (float wx = x + 14; wx < x + w - 20; wx += 26)
                        if (r.NextDouble() < 0.45) c.FillRoundedRect(new RectF(wx, wy, 12, 18), 2, Color.Hex("#FFD36B").WithAlpha(0.85f));
                x += w + 6 + r.Next(20);
            }
        }
        // The water tower on its legs, with a web across its tank
        var ink = Color.Hex("#1E1330");
        // The legs splay away from the tower's middle at x = 810. They start at y = 1160, 10 px
        // above the bottom of the tank, which is painted over their tops.
        foreach (var lx in new[] { 770f, 850f })
            c.DrawLine(new Vector2(lx, 1160), new Vector2(lx + (lx < 810 ? -20 : 20), 1330), 8, ink);
        // The bounds are wider than the tank by 10 px at the sides and bottom to leave room for
        // the outline.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(740, 1040, 140, 130), 24), new RectF(730, 1020, 160, 160), ink, 5, Color.Hex("#8A4A5A"));
        c.FillPolygon(new[] { new Vector2(810, 990), new Vector2(890, 1048), new Vector2(730, 1048) }, Color.Hex("#5A2E44"));
        // Centred on the tank; the radius of 62 stays inside its half width of 70 and half height
        // of 65.
        Web(c, new Vector2(810, 1105), 62, new Color(1, 1, 1, 0.7f));
        // The stars are painted after the towers but stay above them: y is below 700, while the
        // tallest possible far tower, 619 px, tops out at 1380 - 619 = 761.
        for (int i = 0; i < 40; i++)
            c.FillCircle((float)rnd.NextDouble() * c.Width, (float)rnd.NextDouble() * 700, 1.5f + (float)rnd.NextDouble() * 2, new Color(1, 1, 1, 0.6f));
    }

    /// <summary>A spider's web: spokes from the centre and rings joining them.</summary>
    private static void Web(PixelCanvas c, Vector2 centre, float r, Color col, float a0 = 0, float a1 = MathF.Tau, int spokes = 8)
    {
        // The loop includes the end angle, because a corner web needs a spoke along both of its
        // edges. With y running down, angles from 0 to a quarter turn open to the right and
        // downwards.
        for (int i = 0; i <= spokes; i++)
        {
            float a = a0 + (a1 - a0) * i / spokes;
            c.DrawLine(centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, 2.2f, col);
        }
        // Four rings, at 0.3, 0.53, 0.76 and 0.99 of the radius.
        for (float rr = r * 0.3f; rr <= r; rr += r * 0.23f)
            for (int i = 0; i < spokes; i++)
            {
                float a = a0 + (a1 - a0) * i / spokes, b = a0 + (a1 - a0) * (i + 1) / spokes;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                var q = centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * rr;
                // Pulls the middle of each thread towards the centre by 8 percent of the ring's
                // radius, so it sags between spokes. Neighbouring spokes must be less than half a
                // turn apart; if they were opposite, the midpoint would be the centre and
                // Normalize would divide by zero.
                var mid = (p + q) / 2 + Vector2.Normalize(centre - (p + q) / 2) * rr * 0.08f;
                Brush.Polyline(c, new[] { p, mid, q }, 1.8f, col);
            }
    }

    private static void Neon(PixelCanvas c)
    {
        Gradient(c, (0, Color.Hex("#0A0626")), (0.5f, Color.Hex("#2A1260")), (0.8f, Color.Hex("#5A1E7A")), (1, Color.Hex("#7A2A86")));
        // One object serves the stars and the whole skyline, so changing the number of stars also
        // rebuilds the towers.
        var rnd = new Random(55);
        for (int i = 0; i < 90; i++)
            c.FillCircle((float)rnd.NextDouble() * c.Width, (float)rnd.NextDouble() * 900, 1 + (float)rnd.NextDouble() * 2, new Color(0.8f, 0.9f, 1, 0.5f));
        // A huge pink moon striped by the haze
        Glow(c, 540, 760, 200, Color.Hex("#FF5FD2").WithAlpha(0.45f), 2.4f);
        // Rows are grouped in bands of 22 px and each fourth band is dark: y = 594 to 616 is band
        // 27, and 27 % 4 = 3. The gradient runs over the moon's own height, 560 to 960.
        c.FillEllipse(540, 760, 200, 200, (x, y) => ((int)(y / 22) % 4 == 3) ? Color.Hex("#C03A9E") : Color.Lerp(Color.Hex("#FF9BE6"), Color.Hex("#FF4FA8"), Math.Clamp((y - 560) / 400f, 0, 1)));
        var neon = new[] { Color.Hex("#52F2EE"), Color.Hex("#FF5FD2"), Color.Hex("#FFE45C") };
        for (float x = -30; x < c.Width + 40;)
        {
            float w = 100 + rnd.Next(90), h = 380 + rnd.Next(480);
            var body = new RectF(x, 1700 - h, w, h + 300);
            c.FillRoundedRect(body, 0, Color.Hex("#140C36"));
            var edge = neon[rnd.Next(neon.Length)];
            c.FillRoundedRect(new RectF(x, body.Y, w, 5), 0, edge);
            for (float wy = body.Y + 30; wy < 1900; wy += 40)
                for (float wx = x + 14; wx < x + w - 18; wx += 24)
                    if (rnd.NextDouble() < 0.35) c.FillRoundedRect(new RectF(wx, wy, 10, 16), 0, neon[rnd.Next(neon.Length)].WithAlpha(0.7f));
            x += w + 10 + rnd.Next(20);
        }
        // The glowing grid of the street below
        for (int i = 0; i < 9; i++)
            c.DrawLine(new Vector2(540, 1640), new Vector2(-400 + i * 235, 1920), 3, Color.Hex("#52F2EE").WithAlpha(0.6f));
        // The gap widens towards the viewer for perspective: the rows fall at about 1660, 1704,
        // 1757, 1820 and 1896.
        for (float y = 1660; y < 1920; y += 40 + (y - 1640) * 0.2f)
            c.FillRoundedRect(new RectF(0, y, c.Width, 3), 0, Color.Hex("#52F2EE").WithAlpha(0.5f));
    }

    // ---- foregrounds ----

    /// <summary>The foot of the scene: a row of bushes (drifts, roof edge, railing) across the bottom.</summary>
    public static PixelCanvas Ground(ThemeFront front)
    {
        var c = new PixelCanvas(GroundWidth, GroundHeight);
        var look = LookOf(front);
        var rnd = new Random(look.Seed);
        switch (front)
        {
            case ThemeFront.City:
                // The distance tells only how far a point lies above y = 150; everything lower
                // counts as inside. The bounds begin at 140 so that the outline has room above the
                // edge.
                Brush.Outlined(c, (x, y) => y < 150 ? 150 - y : -1, new RectF(0, 140, GroundWidth, GroundHeight - 140), look.Ink, 5, look.BushDark);
                for (float x = 0; x < GroundWidth; x += 60)
                    c.FillRoundedRect(new RectF(x + 4, 156, 52, 26), 4, Brush.Tint(look.Bush, 0.08f * ((int)(x / 60) % 2)));
                // Covers the outlined edge and forms the coping; it ends at y = 156, where the
                // bricks begin.
                c.FillRoundedRect(new RectF(0, 140, GroundWidth, 16), 0, look.Bush);
                // A quarter web opening up and to the right from the bottom left corner; the next
                // one opens up and to the left from the other corner.
                Web(c, new Vector2(0, GroundHeight), 220, new Color(1, 1, 1, 0.75f), -MathF.PI / 2, 0, 6);
                Web(c, new Vector2(GroundWidth, GroundHeight), 200, new Color(1, 1, 1, 0.75f), MathF.PI, MathF.PI * 1.5f, 6);
                return c;
            case ThemeFront.Neon:
                c.FillRoundedRect(new RectF(0, 170, GroundWidth, 190), 0, look.BushDark);
                c.FillRoundedRect(new RectF(0, 162, GroundWidth, 8), 0, look.Dot);
                Glow(c, 540, 166, 4, look.Dot.WithAlpha(0.25f), 30);
                // The posts reach y = 164 and so stand 2 px into the bright strip. The handrail is
                // painted after the loop to run across posts and caps.
                for (float x = 20; x < GroundWidth; x += 90)
                {
                    c.FillRoundedRect(new RectF(x, 80, 8, 84), 0, look.Bush);
                    c.FillRoundedRect(new RectF(x - 2, 76, 12, 6), 0, look.DotCentre);
                }
                c.FillRoundedRect(new RectF(0, 80, GroundWidth, 6), 0, look.DotCentre.WithAlpha(0.9f));
                return c;
        }
        // Bushes: overlapping rounded clumps, darker at the back
        for (int layer = 0; layer < 2; layer++)
        {
            var col = layer == 0 ? look.BushDark : look.Bush;
            float baseY = layer == 0 ? 150 : 190;
            var clumps = new List<(float x, float y, float r)>();
            // Clumps always overlap their neighbours: centres are at most 109 px apart across and
            // 49 px in height, a distance of 119.5, while two radii add up to at least 120. Wider
            // steps or smaller radii can open gaps in the hedge.
            for (float x = -40; x < GroundWidth + 60; x += 70 + rnd.Next(40))
                clumps.Add((x, baseY - rnd.Next(50), 60 + rnd.Next(40)));
            Func<float, float, float> sd = (x, y) =>
            {
                // From 20 px below baseY everything is solid, which fills the foot under the
                // clumps. Above that line the start value is huge, so the nearest clump decides.
                // Taking the minimum joins the circles into one shape with a single outline.
                float d = y < baseY + 20 ? float.MaxValue : -(y - baseY - 20);
                foreach (var (cx, cy, r) in clumps) d = MathF.Min(d, Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r);
                return d;
            };
            Brush.Outlined(c, sd, new RectF(0, 0, GroundWidth, GroundHeight), look.Ink, 4,
                (x, y) => Color.Lerp(Brush.Tint(col, 0.15f), Brush.Shade(col, 0.85f), Math.Clamp((y - 80) / 280f, 0, 1)));
        }
        // Flowers, berries, fireflies or holly on top
        for (int i = 0; i < 22; i++)
        {
            float x = 20 + (float)rnd.NextDouble() * (GroundWidth - 40), y = 130 + (float)rnd.NextDouble() * 200;
            // Fireflies hover 60 px higher than flowers would and skip the draw for the radius, so
            // this branch uses two draws per pass and the other three.
            if (front == ThemeFront.Night)
            {
                Glow(c, x, y - 60, 4, look.Dot.WithAlpha(0.5f), 4.5f);
                c.FillCircle(x, y - 60, 4, look.Dot);
                continue;
            }
            c.FillCircle(x, y, 8 + rnd.Next(4), i % 2 == 0 ? look.Dot : look.DotCentre);
            c.FillCircle(x, y, 3, front == ThemeFront.Snow ? Color.Hex("#2F6B45") : Color.Hex("#FFC940"));
        }
        return c;
    }

    /// <summary>What hangs from the top corners: leafy sprays, icicles, webs or cables with lamps.</summary>
    public static PixelCanvas Canopy(ThemeFront front)
    {
        var c = new PixelCanvas(CanopyWidth, CanopyHeight);
        var look = LookOf(front);
        // The offset gives the top strip a different scatter from the one Ground makes with the
        // same look.
        var rnd = new Random(look.Seed + 100);
        switch (front)
        {
            case ThemeFront.Snow:
                // The sheet of snow hangs down to y = 30 and the icicles start at 26, so their
                // roots overlap it. They are 20 px wide and at least 34 px apart, so they never
                // touch.
                c.FillRoundedRect(new RectF(-20, -30, CanopyWidth + 40, 60), 28, Color.Hex("#FFFFFF"));
                for (float x = 10; x < CanopyWidth; x += 34 + rnd.Next(26))
                {
                    float len = 30 + rnd.Next(90);
                    c.FillPolygon(new[] { new Vector2(x - 10, 26), new Vector2(x + 10, 26), new Vector2(x, 26 + len) }, Color.Hex("#DDF1FF").WithAlpha(0.9f));
                }
                return c;
            case ThemeFront.City:
                Web(c, Vector2.Zero, 240, new Color(1, 1, 1, 0.7f), 0, MathF.PI / 2, 6);
                Web(c, new Vector2(CanopyWidth, 0), 200, new Color(1, 1, 1, 0.7f), MathF.PI / 2, MathF.PI, 6);
                return c;
            case ThemeFront.Neon:
                var cable = Color.Hex("#120A30");
                // The arc is the lower part of an ellipse centred above the canvas. Its ends lie
                // at about y = -145, out of sight, so the cable seems to come in through the top
                // edge, and it hangs lowest at y = 120.
                var sag = Brush.Arc(540, -300, 620, 420, MathF.PI * 0.12f, MathF.PI * 0.88f);
                Brush.Polyline(c, sag, 5, cable);
                // The odd step of 3 makes i alternate between even and odd, which is what
                // alternates the lamp colours. The first two and last two points get no lamp.
                for (int i = 2; i < sag.Length - 2; i += 3)
                {
                    var col = i % 2 == 0 ? look.Dot : look.DotCentre;
                    Glow(c, sag[i].X, sag[i].Y + 14, 9, col.WithAlpha(0.5f), 3.5f);
                    c.FillCircle(sag[i].X, sag[i].Y + 14, 9, col);
                }
                return c;
        }
        // Leafy sprays from both corners
        foreach (bool right in new[] { false, true })
        {
            for (int i = 0; i < 28; i++)
            {
                float t = i / 27f;
                float x = right ? CanopyWidth - 20 - t * 300 : 20 + t * 300;
                float y = 10 + MathF.Sin(t * MathF.PI) * 90 + rnd.Next(30);
                // 0.4 and 0.6 of pi lean equally to either side of straight down; the jitter adds
                // up to 0.6 radians each way.
                float angle = (right ? MathF.PI * 0.6f : MathF.PI * 0.4f) + (float)(rnd.NextDouble() - 0.5) * 1.2f;
                LeafOf(c, new Vector2(x, y), 38 + rnd.Next(16), 14, angle, i % 3 == 0 ? look.BushDark : look.Bush, look.Ink);
            }
            var vine = Enumerable.Range(0, 12).Select(k => new Vector2(right ? CanopyWidth - k * 28f : k * 28f, 8 + MathF.Sin(k / 11f * MathF.PI) * 80)).ToArray();
            // Painted after the leaves, so the stem passes over their bases.
            Brush.Polyline(c, vine, 6, look.Ink);
        }
        return c;
    }

    /// <summary>
    /// A lens-shaped leaf made from two equal circles. Here length is the full distance from tip to
    /// tip, unlike in LeafShape, where it is half of that; width is half the thickness in both.
    /// Width must be above zero and no more than half the length.
    /// </summary>
    private static void LeafOf(PixelCanvas c, Vector2 stem, float length, float width, float angle, Color col, Color ink)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var n = new Vector2(-dir.Y, dir.X);
        var mid = stem + dir * length * 0.5f;
        // The radius at which both circles pass through the two tips and bulge by width: length 40
        // and width 14 give (400 + 196) / 28 = 21.3.
        float rr = (length * length / 4 + width * width) / (2 * width);
        var c1 = mid + n * (rr - width);
        var c2 = mid - n * (rr - width);
        Func<float, float, float> sd = (x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), c1) - rr, Vector2.Distance(new Vector2(x, y), c2) - rr);
        Brush.Outlined(c, sd, Brush.Around(mid.X, mid.Y, length), ink, 3, (x, y) => Vector2.Dot(new Vector2(x, y) - mid, n) < 0 ? Brush.Tint(col, 0.12f) : col);
    }
}
