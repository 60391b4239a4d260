/*
 * Turns each theme record into four pictures: a backdrop, a strip of bushes, a hanging canopy and
 * a shop icon made by shrinking the backdrop. Assets lists them with deferred paint functions, so
 * nothing is drawn until a caller runs one. Painting goes through a small pen that takes design
 * pixels and multiplies them by the canvas scale; colour callbacks and direct canvas calls work in
 * canvas pixels and must scale for themselves. Layers are painted back to front, so the order of
 * calls decides what hides what. Randomness comes from generators seeded by the record, which
 * makes repaints identical as long as the number and order of draws stay the same.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Paints the later themes from their <see cref="ThemeLook"/>: a soft backdrop (sky, sun or moon, skyline,
/// rolling hills, something floating in the air), the foreground bushes along the bottom, the decoration
/// hanging from the top, and a small picture of the backdrop for shop cells. Everything is laid out in the
/// 1080×1920 design space and painted at a fraction of it, so the pictures stay small on disk and in memory.
/// </summary>
public static class ThemePainter
{
    /// <summary>Backdrop at half the design size; the foreground strips at half too; the icon an eighth.</summary>
    public const float BackScale = 0.5f, FrontScale = 0.5f;
    /// <summary>
    /// These must equal 1080 and 1920 times BackScale. PaintBack works out its canvas from the
    /// scale and not from these constants, so changing one side alone makes the size declared in
    /// Assets differ from the picture.
    /// </summary>
    public const int BackWidth = 540, BackHeight = 960;
    /// <summary>
    /// Half of 1080×360 and 1080×280. Here the canvas does use the constants while the drawing uses
    /// FrontScale, so a mismatch would crop the strip or leave part of it empty.
    /// </summary>
    public const int GroundWidth = 540, GroundHeight = 180, CanopyWidth = 540, CanopyHeight = 140;
    /// <summary>
    /// Exactly a quarter of the backdrop on both axes (540 / 4 = 135, 960 / 4 = 240), so each icon
    /// pixel averages a clean 4×4 block in Downscale.
    /// </summary>
    public const int IconWidth = 135, IconHeight = 240;

    /// <summary>
    /// These are the last segment of the asset path, so a new value here changes where a picture is
    /// looked up, not just a label.
    /// </summary>
    public const string Back = "Back", Ground = "Ground", Canopy = "Canopy", Icon = "Icon";

    /// <summary>
    /// For the Candy look and the Back piece this gives "Art/Themes/Candy/Back". Renaming a look
    /// therefore moves its four pictures together.
    /// </summary>
    public static string PathOf(ThemeLook look, string piece) => $"Art/Themes/{look.Name}/{piece}";

    /// <summary>Small picture of a full-screen painting for a shop cell, box-filtered down.</summary>
    public static string BackdropIconPath(BackgroundTheme theme) => $"Art/Backgrounds/Icons/{theme}";

    /// <summary>The assets of every painted look, plus icons of the first backdrops.</summary>
    public static IEnumerable<ArtAsset> Assets()
    {
        foreach (var look in ThemeLooks.ById.Values)
        {
            // The paint functions below run after the iterator has moved on, so each must hold the
            // look of its own pass. The local gives them one variable per iteration to capture.
            var l = look;
            yield return new ArtAsset(PathOf(l, Back), BackWidth, BackHeight, () => PaintBack(l, BackScale));
            yield return new ArtAsset(PathOf(l, Ground), GroundWidth, GroundHeight, () => PaintGround(l));
            yield return new ArtAsset(PathOf(l, Canopy), CanopyWidth, CanopyHeight, () => PaintCanopy(l));
            // The icon paints the whole backdrop again and does not reuse the picture from the
            // Back asset, so the assets can be produced in any order or alone. Both match because
            // PaintBack starts from the same seed each time.
            yield return new ArtAsset(PathOf(l, Icon), IconWidth, IconHeight, () => Downscale(PaintBack(l, BackScale), IconWidth, IconHeight));
        }
        // This walks every value of the enumeration, so a new BackgroundTheme gets an icon entry
        // by itself, and ScenePainter.Background must be able to paint it.
        foreach (var theme in Enum.GetValues<BackgroundTheme>())
        {
            var t = theme;
            yield return new ArtAsset(BackdropIconPath(t), IconWidth, IconHeight, () => Downscale(ScenePainter.Background(t), IconWidth, IconHeight));
        }
    }

    /// <summary>Draws in design pixels onto a canvas painted at a scale.</summary>
    private sealed class Pen(PixelCanvas canvas, float scale)
    {
        private readonly PixelCanvas c = canvas;
        private readonly float k = scale;
        /// <summary>
        /// The canvas and scale are exposed for helpers that bypass the pen, such as
        /// ScenePainter.Sparkle, Brush.Arc and Brush.Star. Those take canvas pixels, so the caller
        /// multiplies by K; forgetting it at half scale doubles both size and position.
        /// </summary>
        public PixelCanvas Canvas => c;
        public float K => k;
        public Vector2 P(float x, float y) => new(x * k, y * k);
        public void Circle(float x, float y, float r, Color col) => c.FillCircle(x * k, y * k, r * k, col);
        public void Ellipse(float x, float y, float rx, float ry, Color col) => c.FillEllipse(x * k, y * k, rx * k, ry * k, col);
        /// <summary>
        /// Position and radii are in design pixels, but the colour function is called with canvas
        /// pixels. Gradients must either scale their limits by K, as Hill does, or divide K out, as
        /// Orb does.
        /// </summary>
        public void Ellipse(float x, float y, float rx, float ry, Func<float, float, Color> col) => c.FillEllipse(x * k, y * k, rx * k, ry * k, col);
        public void Rect(float x, float y, float w, float h, float r, Color col) => c.FillRoundedRect(new RectF(x * k, y * k, w * k, h * k), r * k, col);
        public void Poly(Color col, params Vector2[] pts) => c.FillPolygon(pts.Select(p => p * k).ToArray(), col);
        /// <summary>
        /// The width never drops below one canvas pixel, so fine lines survive the reduction: a
        /// width of 1.5 at half scale would be 0.75 and is raised to 1.
        /// </summary>
        public void Line(float x0, float y0, float x1, float y1, float w, Color col) => c.DrawLine(P(x0, y0), P(x1, y1), MathF.Max(1, w * k), col);
        public void Polyline(IEnumerable<Vector2> pts, float w, Color col) => Brush.Polyline(c, pts.Select(p => p * k).ToArray(), MathF.Max(1, w * k), col);
        /// <summary>
        /// Outlines have a higher floor than plain lines. The leaf outline of 2.5 becomes 1.25 at
        /// half scale and is raised to 1.5.
        /// </summary>
        public void Outlined(Vector2[] pts, Color ink, float w, Color fill) => Brush.OutlinedPolygon(c, pts.Select(p => p * k).ToArray(), ink, MathF.Max(1.5f, w * k), fill);
        /// <summary>
        /// The reach is a multiple of the radius and must be greater than 1, because the fade
        /// divides by the distance between the disc's edge and the outer edge. The halo is
        /// translucent, so callers draw it before the solid disc that belongs on top.
        /// </summary>
        public void Glow(float x, float y, float r, Color col, float reach)
        {
            float cx = x * k, cy = y * k, rr = r * k, outer = rr * reach;
            // The first function is a signed distance, negative inside the outer circle, which
            // limits the fill to the halo.
            c.FillShape((px, py) => Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - outer, (px, py) =>
            {
                // This is 0 anywhere inside the inner disc and rises to 1 at the outer edge, so
                // the colour keeps its full alpha up to the radius and only then fades.
                float t = Math.Clamp((Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy)) - rr) / (outer - rr), 0, 1);
                float f = (1 - t) * (1 - t);
                // The square is squared again, so alpha falls with the fourth power: halfway out
                // only 0.5^4, about 6 %, is left. That hides the halo's outer edge.
                return col.WithAlpha(col.A * f * f);
            }, Brush.Around(cx, cy, outer));
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- backdrop ----

    public static PixelCanvas PaintBack(ThemeLook look, float k)
    {
        var c = new PixelCanvas((int)MathF.Round(1080 * k), (int)MathF.Round(1920 * k));
        var pen = new Pen(c, k);
        // One generator serves the clouds, sky dots, skyline and scatter in turn. Adding, removing
        // or reordering a single draw shifts everything painted after it, for each theme that
        // reaches that step.
        var rnd = new Random(look.Seed);
        Sky(c, look.Sky);
        Orb(pen, look);
        // Clouds need a bright top sky stop, no moon and a skyline other than Sea or Space.
        // Candy's first stop #FFB3D9 has a brightness of about 0.81 and gets clouds. Flash's
        // #B8141E has about 0.28, which is too dark for clouds and too bright for the dots below,
        // so it gets neither.
        if (look.Skyline != Skyline.Space && look.Skyline != Skyline.Sea && !look.Moon && Lum(look.Sky[0]) > 0.45f)
        {
            Cloud(pen, 80 + rnd.Next(200), 520 + rnd.Next(200), 1.2f);
            Cloud(pen, 600 + rnd.Next(200), 860 + rnd.Next(160), 0.9f);
        }
        // A moon is enough, but a dark sky without one qualifies too: Loki's first stop #0E3A2A
        // has a brightness of about 0.17. Each dot takes four draws in argument order (x, y,
        // radius, alpha), and the dots stay above y = 1200.
        if (look.Moon || Lum(look.Sky[0]) < 0.25f)
            for (int i = 0; i < 90; i++)
                pen.Circle(rnd.Next(1080), rnd.Next(1200), 1.5f + (float)rnd.NextDouble() * 2.5f, new Color(1, 0.97f, 0.85f, 0.4f + (float)rnd.NextDouble() * 0.5f));
        // The skyline goes in before the hills so that they cover its lower edges. That is why
        // many shapes run on below their ground line.
        SkylineOf(pen, look, rnd);
        var rim = new Color(1, 1, 1, 0.2f);
        // Sea and Space have already painted water or a planet surface here, which these two hills
        // would cover.
        if (look.Skyline is not (Skyline.Sea or Skyline.Space))
        {
            Hill(pen, 180, 1730, 640, 290, look.Far, rim);
            Hill(pen, 920, 1760, 560, 320, look.Near, rim);
        }
        // These trees stand on the two hills just painted, so they must follow them; drawn
        // earlier, their trunks would be buried.
        Foreground(pen, look, rnd);
        Hill(pen, 500, 1990, 920, 300, look.Hill, rim);
        // The scatter comes last so that it floats in front of the hills and skyline.
        ScatterOf(pen, look, rnd);
        return c;
    }

    /// <summary>
    /// A weighted brightness whose weights add up to 1, so a colour with channels from 0 to 1 gives
    /// a result from 0 to 1. Green counts most, and alpha is ignored.
    /// </summary>
    private static float Lum(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static void Sky(PixelCanvas c, Color[] stops)
    {
        for (int y = 0; y < c.Height; y++)
        {
            // The rows are mapped onto 0 to stops − 1. With 960 rows and three stops, row 480
            // gives about 1.001, the start of the second blend. The divisor means the canvas must
            // be more than one row high.
            float t = y / (float)(c.Height - 1) * (stops.Length - 1);
            // On the last row t equals stops − 1, and without the cap the next stop would lie past
            // the end of the array. Capped, three stops give index 1 and a fraction of 1, which is
            // exactly the last colour.
            int i = Math.Min((int)t, stops.Length - 2);
            var col = Color.Lerp(stops[i], stops[i + 1], t - i);
            for (int x = 0; x < c.Width; x++) c.Blend(x, y, col, 1);
        }
    }

    private static void Orb(Pen p, ThemeLook look)
    {
        if (look.Skyline == Skyline.Space)
        {
            // A ringed planet and a small moon
            p.Glow(780, 420, 150, look.Orb.WithAlpha(0.35f), 2.2f);
            // The callback receives canvas pixels, so K is divided out again. The shading then
            // runs along the diagonal from light where x + y is 560 in design pixels to dark at
            // 1960; the planet's centre, at 1200, lies a little before the middle.
            p.Ellipse(780, 420, 150, 150, (x, y) => Color.Lerp(Brush.Tint(look.Orb, 0.35f), Brush.Shade(look.Orb, 0.6f), Math.Clamp((x + y) / (p.K * 1400) - 0.4f, 0, 1)));
            // With y pointing down, angles from 0 to π trace the lower half of the ellipse, plus
            // 0.1 radians at each end. Only this front half is drawn, over the planet, so the ring
            // seems to pass behind it at the top.
            var ring = Brush.Arc(780 * p.K, 420 * p.K, 250 * p.K, 50 * p.K, -0.1f, MathF.PI + 0.1f);
            Brush.Polyline(p.Canvas, ring, 14 * p.K, Brush.Tint(look.Orb, 0.5f).WithAlpha(0.85f));
            p.Circle(240, 760, 50, Color.Hex("#D8D8E8"));
            p.Circle(226, 748, 12, Color.Hex("#B0B0C4"));
            return;
        }
        // The Sea skyline lays its moonlight glitter around x = 700 by fixed numbers, so moving
        // the moon means moving the glitter too.
        float x0 = look.Moon ? 780 : 820, y0 = look.Moon ? 330 : 300;
        p.Glow(x0, y0, 90, look.Orb.WithAlpha(0.55f), 3f);
        p.Circle(x0, y0, 90, look.Orb);
        p.Circle(x0 - 10, y0 - 10, 70, Brush.Tint(look.Orb, 0.35f));
        if (look.Moon)
        {
            p.Circle(x0 + 26, y0 + 18, 14, Brush.Shade(look.Orb, 0.88f));
            p.Circle(x0 - 30, y0 + 34, 9, Brush.Shade(look.Orb, 0.88f));
        }
    }

    /// <summary>
    /// The point is the corner of the cloud's box and not its centre: at scale s the shapes cover
    /// about x + 24s to x + 232s and y + 12s to y + 114s.
    /// </summary>
    private static void Cloud(Pen p, float x, float y, float s)
    {
        var top = new Color(1, 1, 1, 0.85f);
        p.Ellipse(x + 80 * s, y + 78 * s, 56 * s, 38 * s, top);
        p.Ellipse(x + 136 * s, y + 60 * s, 62 * s, 48 * s, top);
        p.Ellipse(x + 186 * s, y + 82 * s, 46 * s, 32 * s, top);
        p.Rect(x + 40 * s, y + 74 * s, 184 * s, 40 * s, 20 * s, top);
    }

    private static void Hill(Pen p, float cx, float cy, float rx, float ry, Color col, Color rim)
    {
        // The rim is an ellipse four pixels larger, painted first. The hill then covers all but
        // its edge, which leaves a thin light line along the crest.
        p.Ellipse(cx, cy, rx + 4, ry + 4, rim);
        // Both limits are scaled because they are compared with canvas coordinates. The darkest
        // tone is reached at 0.9 of the vertical radius below the crest: the front hill, with its
        // top at 1690, would reach it at 1960, so the picture ends at 1920 before full shade.
        float top = (cy - ry) * p.K, h = ry * 0.9f * p.K;
        p.Ellipse(cx, cy, rx, ry, (x, y) => Color.Lerp(Brush.Tint(col, 0.1f), Brush.Shade(col, 0.85f), Math.Clamp((y - top) / h, 0, 1)));
    }

    /// <summary>
    /// Here and in the pieces below, g is the ground line, with y growing downwards. For trees,
    /// pines and palms s is a size in design pixels, while for most of the buildings it is a plain
    /// factor around 1. This tree stands about 1.61 times s high.
    /// </summary>
    private static void Tree(Pen p, float x, float g, float s, Color leaves)
    {
        p.Rect(x - s * 0.09f, g - s * 0.9f, s * 0.18f, s * 0.9f, s * 0.05f, Color.Hex("#7A5230"));
        p.Circle(x - s * 0.32f, g - s * 0.93f, s * 0.36f, Brush.Shade(leaves, 0.9f));
        p.Circle(x + s * 0.32f, g - s * 0.91f, s * 0.34f, Brush.Shade(leaves, 0.9f));
        p.Circle(x, g - s * 1.15f, s * 0.46f, Brush.Tint(leaves, 0.12f));
    }

    private static void Pine(Pen p, float x, float g, float s, Color col, bool snow)
    {
        p.Rect(x - s * 0.07f, g - s * 0.35f, s * 0.14f, s * 0.35f, 4, Color.Hex("#6A4A30"));
        for (int tier = 0; tier < 3; tier++)
        {
            // Tiers go from the bottom up, each narrower and overlapping the one below so that no
            // trunk shows between them. The first spans 0.25s to 0.75s above the ground, the
            // second 0.61s to 1.13s and the third 0.97s to 1.51s.
            float w = s * (0.62f - tier * 0.14f), top = g - s * (0.75f + tier * 0.38f), bottom = g - s * (0.25f + tier * 0.36f);
            p.Poly(tier % 2 == 0 ? col : Brush.Tint(col, 0.1f), V(x, top), V(x + w, bottom), V(x - w, bottom));
            // Taking 0.45 of both the half-width and the height puts the lower corners exactly on
            // the tier's slanted edges, so the snow follows its outline.
            if (snow) p.Poly(Color.White, V(x, top), V(x + w * 0.45f, top + (bottom - top) * 0.45f), V(x - w * 0.45f, top + (bottom - top) * 0.45f));
        }
    }

    private static void Palm(Pen p, float x, float g, float s, Color leaf)
    {
        // Nine points climb 1.5 times s while a sine pushes them sideways, so the trunk leans
        // right and ends about a quarter of s off its foot. The crown is hung on the last point,
        // so it follows any change to the curve.
        var trunk = Enumerable.Range(0, 9).Select(i => V(x + MathF.Sin(i / 8f * 1.4f) * s * 0.25f, g - i / 8f * s * 1.5f)).ToArray();
        p.Polyline(trunk, s * 0.12f, Color.Hex("#8A5A34"));
        for (int i = 1; i < 8; i += 2) p.Polyline(new[] { trunk[i] - V(s * 0.06f, 0), trunk[i] + V(s * 0.06f, 0) }, 3, Color.Hex("#5A3A1E"));
        var top = trunk[^1];
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI + i * MathF.PI / 5;
            // The six angles span the upper half circle. Halving the sine and adding 0.35 flattens
            // the fan: the two outer fronds end 0.35 units below the crown, and the middle ones
            // end only slightly above it.
            var tip = top + V(MathF.Cos(a), MathF.Sin(a) * 0.5f + 0.35f) * s * 0.8f;
            // The middle point is lifted above the straight line to the tip, which makes the frond
            // arch before it drops.
            var mid = (top + tip) / 2 + V(0, -s * 0.12f);
            p.Polyline(new[] { top, mid, tip }, s * 0.1f, i % 2 == 0 ? leaf : Brush.Shade(leaf, 0.8f));
        }
        p.Circle(top.X, top.Y + s * 0.05f, s * 0.07f, Color.Hex("#6A4A2A"));
    }

    private static void SkylineOf(Pen p, ThemeLook look, Random rnd)
    {
        // Mixing in 35 % of the lowest sky colour gives distant shapes some haze. The cases choose
        // for themselves between this and the unmixed look.Far.
        var far = Color.Lerp(look.Far, look.Sky[^1], 0.35f);
        switch (look.Skyline)
        {
            case Skyline.Meadow:
                foreach (var (x, g, s) in new[] { (760f, 1480f, 110f), (880f, 1510f, 80f), (150f, 1500f, 90f) }) Tree(p, x, g, s, look.Near);
                break;
            case Skyline.SnowPines:
                foreach (var (x, g, s) in new[] { (120f, 1500f, 130f), (250f, 1540f, 90f), (800f, 1490f, 140f), (940f, 1530f, 100f), (520f, 1520f, 80f) })
                    Pine(p, x, g, s, Color.Hex("#3E7F5C"), true);
                break;
            case Skyline.Palms:
                p.Rect(-20, 1380, 1120, 140, 0, look.Far);
                for (int i = 0; i < 6; i++) p.Rect(60 + i * 170, 1400 + (i % 2) * 30, 90, 6, 3, new Color(1, 1, 1, 0.5f));
                Palm(p, 160, 1560, 220, Color.Hex("#2F9E5A"));
                Palm(p, 880, 1540, 260, Color.Hex("#2F9E5A"));
                break;
            case Skyline.Pagodas:
                foreach (var (x, g, s) in new[] { (240f, 1520f, 1f), (820f, 1500f, 1.3f) }) Pagoda(p, x, g, s, look.Near, look.Orb);
                Mountain(p, 540, 1450, 420, 380, far, true);
                break;
            case Skyline.Pyramids:
                foreach (var (x, g, s) in new[] { (300f, 1560f, 300f), (700f, 1540f, 380f), (930f, 1580f, 200f) })
                {
                    p.Poly(look.Far, V(x, g - s), V(x + s, g), V(x - s, g));
                    // The darker face shares the apex and the right corner but starts at 0.15s on
                    // the base, so the flat triangle reads as a lit side and a shaded side.
                    p.Poly(Brush.Shade(look.Far, 0.82f), V(x, g - s), V(x + s, g), V(x + s * 0.15f, g));
                }
                break;
            case Skyline.Castle:
                Castle(p, 700, 1500, 1.2f, far, look.Orb);
                Castle(p, 180, 1540, 0.7f, far, look.Orb);
                break;
            case Skyline.Temple:
                Temple(p, 720, 1520, 1.1f, look.Far, look.Near);
                // A bright Near colour is what adds the domed white houses. Greece (#D8E6F2, red
                // about 0.85) passes; WonderWoman (#B8A078, about 0.72) does not, so recolouring a
                // temple theme can add or remove them.
                if (look.Near.R > 0.8f) for (int i = 0; i < 5; i++) Cube(p, 80 + i * 90, 1560 - (i % 2) * 40, 80, look.Far, Color.Hex("#3D6FE0"));
                break;
            case Skyline.Windmills:
                Windmill(p, 260, 1540, 1f, Color.Hex("#C8403A"));
                Windmill(p, 820, 1500, 1.3f, Color.Hex("#8C5A3C"));
                for (int row = 0; row < 4; row++) p.Rect(-20, 1600 + row * 36, 1120, 18, 9, row % 2 == 0 ? Color.Hex("#FF5A3A") : Color.Hex("#FFD23F"));
                break;
            case Skyline.Mesas:
                foreach (var (x, w, h) in new[] { (120f, 260f, 240f), (640f, 360f, 320f), (980f, 200f, 180f) })
                {
                    // The extra 100 takes the block down to y = 1620, where the hills painted
                    // afterwards hide its rounded lower corners.
                    p.Rect(x - w / 2, 1520 - h, w, h + 100, 24, look.Far);
                    p.Rect(x - w / 2, 1520 - h, w, 26, 13, Brush.Tint(look.Far, 0.2f));
                }
                Cactus(p, 860, 1620, 1f, Color.Hex("#5A9A4A"));
                Cactus(p, 200, 1640, 0.7f, Color.Hex("#5A9A4A"));
                break;
            case Skyline.Domes:
                foreach (var (x, s) in new[] { (240f, 0.8f), (560f, 1.3f), (880f, 0.9f) }) Dome(p, x, 1540, s, look.Far, look.Orb);
                break;
            case Skyline.Towers:
                // The header has no step because the tower's own random width sets it: the last
                // statement moves x past the tower plus a gap of 8 to 27 pixels. Without that line
                // the loop would not end.
                for (float x = -20; x < 1100;)
                {
                    float w = 90 + rnd.Next(80), h = 260 + rnd.Next(380);
                    p.Rect(x, 1560 - h, w, h + 300, 6, far);
                    // The windows form a grid whose size depends on the tower. A 100-wide one has
                    // columns at offsets 14, 42 and 70, since the limit is 80. Each cell takes one
                    // random draw whether it is lit or not, so changing the spacing also changes
                    // the later towers and the scatter.
                    for (float wy = 1560 - h + 24; wy < 1700; wy += 40)
                        for (float wx = x + 14; wx < x + w - 20; wx += 28)
                            if (rnd.NextDouble() < 0.45) p.Rect(wx, wy, 12, 18, 2, Color.Lerp(look.Orb, Color.White, 0.3f).WithAlpha(0.85f));
                    x += w + 8 + rnd.Next(20);
                }
                break;
            case Skyline.Mountains:
                Mountain(p, 260, 1560, 420, 560, far, true);
                Mountain(p, 800, 1540, 480, 680, Color.Lerp(far, look.Near, 0.3f), true);
                break;
            case Skyline.Sea:
                p.Rect(-20, 1250, 1120, 700, 0, look.Far);
                for (int i = 0; i < 14; i++) p.Rect(rnd.Next(1000), 1280 + rnd.Next(500), 60 + rnd.Next(80), 6, 3, new Color(1, 1, 1, 0.35f));
                // The look's other fields choose the kind of sea. Bubbles mean an underwater scene
                // with seaweed in the bush colour, otherwise a moon gives a column of glitter
                // below it, and only the remaining daylight case gets a ship. Bubbles are tested
                // first, so they win over a moon.
                if (look.Scatter == Scatter.Bubbles)
                    for (int i = 0; i < 7; i++) Seaweed(p, 80 + i * 150, 1760, 260 + rnd.Next(200), look.Bush);
                else if (look.Moon)
                    for (int i = 0; i < 8; i++) p.Rect(700 + rnd.Next(160) - 80, 1290 + i * 50, 60 + rnd.Next(140), 8, 4, look.Orb.WithAlpha(0.55f));
                else Ship(p, 720, 1270, 1f);
                p.Ellipse(540, 1990, 920, 260, look.Hill);
                break;
            case Skyline.Space:
                p.Ellipse(540, 2050, 1000, 420, look.Hill);
                foreach (var (x, y, r) in new[] { (200f, 1700f, 50f), (620f, 1760f, 70f), (900f, 1690f, 40f) })
                {
                    // Each crater is a dark ellipse with a smaller, darker one set slightly higher
                    // inside it, so the nearer rim looks thicker and the pit seems to have depth.
                    p.Ellipse(x, y, r, r * 0.4f, Brush.Shade(look.Hill, 0.75f));
                    p.Ellipse(x, y - r * 0.08f, r * 0.8f, r * 0.28f, Brush.Shade(look.Hill, 0.6f));
                }
                Rocket(p, 820, 1250, 1f);
                break;
            case Skyline.Graves:
                for (int i = 0; i < 6; i++)
                {
                    // The slots are 180 apart and the shift is at most 39, so neighbouring centres
                    // stay at least 141 apart and the 80-wide stones cannot overlap.
                    float x = 90 + i * 180 + rnd.Next(40), g = 1600 + rnd.Next(60);
                    p.Rect(x - 40, g - 110, 80, 130, 36, Color.Hex("#5A5A70"));
                    p.Rect(x - 6, g - 90, 12, 50, 3, Color.Hex("#3A3A4A"));
                    p.Rect(x - 20, g - 76, 40, 12, 3, Color.Hex("#3A3A4A"));
                }
                Castle(p, 780, 1450, 0.9f, far, look.Orb);
                break;
            case Skyline.Candy:
                foreach (var (x, g, s) in new[] { (180f, 1560f, 1f), (520f, 1520f, 1.3f), (880f, 1560f, 1.1f) }) Lollipop(p, x, g, s, look.Near, look.Bush);
                for (int i = 0; i < 4; i++) CandyCane(p, 330 + i * 200, 1600, 0.8f);
                break;
            case Skyline.Pipes:
                foreach (var (x, h) in new[] { (160f, 220f), (860f, 320f) })
                {
                    p.Rect(x - 60, 1600 - h, 120, h + 100, 6, Color.Hex("#2E9A2E"));
                    p.Rect(x - 76, 1600 - h - 50, 152, 60, 8, Color.Hex("#3FC83F"));
                    p.Rect(x - 44, 1600 - h + 20, 18, h, 8, new Color(1, 1, 1, 0.3f));
                }
                for (int i = 0; i < 4; i++)
                {
                    var col = i == 1 ? Color.Hex("#F5C432") : Color.Hex("#C8702F");
                    p.Rect(380 + i * 84, 1080, 80, 80, 6, col);
                    if (i == 1) p.Rect(410, 1096, 20, 48, 4, Color.Hex("#8A4A10"));
                }
                break;
            case Skyline.Volcano:
                Mountain(p, 560, 1560, 520, 620, far, false);
                // The lava and the glow are placed by fixed numbers to match the mountain above,
                // whose peak is at x = 560 and y = 1560 − 620 = 940. Moving or resizing that
                // mountain means moving these as well.
                p.Poly(Color.Hex("#FF7A1A"), V(520, 950), V(600, 950), V(640, 1160), V(480, 1160));
                p.Glow(560, 940, 60, Color.Hex("#FFB347").WithAlpha(0.6f), 3);
                Mountain(p, 160, 1600, 300, 360, Color.Lerp(far, look.Near, 0.5f), false);
                break;
            case Skyline.Jungle:
                for (int i = 0; i < 7; i++) Tree(p, 40 + i * 170, 1560 + (i % 2) * 40, 160 + rnd.Next(60), Color.Lerp(look.Far, Color.Hex("#1E4A2A"), 0.5f));
                break;
            case Skyline.Arena:
                p.Rect(140, 1240, 800, 360, 60, look.Far);
                for (int row = 0; row < 2; row++)
                    for (int i = 0; i < 8; i++)
                        p.Rect(180 + i * 96, 1280 + row * 150, 60, 110, 30, Brush.Shade(look.Far, 0.7f));
                p.Rect(140, 1240, 800, 18, 9, Brush.Tint(look.Far, 0.3f));
                break;
            case Skyline.Tents:
                Tent(p, 280, 1560, 1f, look.Near, Color.White);
                // The second tent takes the scatter colour, so changing a tent theme's confetti
                // recolours this tent too.
                Tent(p, 800, 1540, 1.3f, look.ScatterColor, Color.White);
                for (int i = 0; i < 6; i++) Balloon(p, 100 + i * 170, 700 + (i % 3) * 140, i % 2 == 0 ? look.DotA : look.DotB);
                break;
        }
    }

    private static void Foreground(Pen p, ThemeLook look, Random rnd)
    {
        switch (look.Skyline)
        {
            case Skyline.Meadow or Skyline.Mountains or Skyline.Windmills or Skyline.Pagodas:
                Tree(p, 900, 1620, 120, look.Bush);
                Tree(p, 120, 1640, 100, look.Bush);
                break;
        }
    }

    private static void ScatterOf(Pen p, ThemeLook look, Random rnd)
    {
        var col = look.ScatterColor;
        // Snow, stars and confetti have their own counts, and the remaining kinds share 22. With
        // None the loop does not run, so nothing is drawn and no random numbers are used.
        int n = look.Scatter switch { Scatter.None => 0, Scatter.Snow => 110, Scatter.Stars => 40, Scatter.Confetti => 60, _ => 22 };
        for (int i = 0; i < n; i++)
        {
            // Position, size and angle are drawn for each item, even for kinds that ignore the
            // angle or drop the item later. Each item thus uses four draws, and the layout is the
            // same whichever kind is chosen.
            float x = rnd.Next(1080), y = 120 + rnd.Next(1600), s = 0.7f + (float)rnd.NextDouble() * 0.6f;
            float a = (float)(rnd.NextDouble() * Math.PI * 2);
            switch (look.Scatter)
            {
                // The size factor lies between 0.7 and 1.3, so alpha runs from about 0.61 to 0.79
                // and bigger flakes look nearer.
                case Scatter.Snow: p.Circle(x, y, 3 + 4 * s, col.WithAlpha(0.6f + 0.3f * s - 0.2f)); break;
                case Scatter.Stars:
                    // Stars that fall below the sky are dropped and not placed again. With y from
                    // 120 to 1719, roughly 30 of the 40 remain.
                    if (y > 1300) break;
                    ScenePainter.Sparkle(p.Canvas, x * p.K, y * p.K, (8 + 10 * s) * p.K, col.WithAlpha(0.85f));
                    break;
                case Scatter.Sparkles: ScenePainter.Sparkle(p.Canvas, x * p.K, y * p.K, (10 + 12 * s) * p.K, col.WithAlpha(0.7f)); break;
                case Scatter.Hearts: Heart(p, x, y, 16 * s, col.WithAlpha(0.75f)); break;
                case Scatter.Bubbles:
                    p.Circle(x, y, 12 * s + 4, col.WithAlpha(0.35f));
                    p.Circle(x - 4 * s, y - 4 * s, 4 * s, new Color(1, 1, 1, 0.7f));
                    break;
                case Scatter.Bats: if (y < 1300) Bat(p, x, y, 24 * s, col); break;
                case Scatter.Confetti:
                    var cc = (i % 3) switch { 0 => look.DotA, 1 => look.DotB, _ => col };
                    p.Poly(cc, V(x, y), V(x + MathF.Cos(a) * 18, y + MathF.Sin(a) * 18), V(x + MathF.Cos(a + 0.9f) * 14, y + MathF.Sin(a + 0.9f) * 14));
                    break;
                default: // leaves and petals
                    var dir = V(MathF.Cos(a), MathF.Sin(a)) * 14 * s;
                    // Swapping the components and negating one turns the direction by 90°. At 0.45
                    // of the length it gives the half-width of a slim diamond, which serves for
                    // both leaves and petals.
                    var n2 = V(-dir.Y, dir.X) * 0.45f;
                    p.Poly(col.WithAlpha(0.85f), V(x, y) - dir, V(x, y) + n2, V(x, y) + dir, V(x, y) - n2);
                    break;
            }
        }
    }

    // ---- pieces of skylines ----

    private static void Mountain(Pen p, float x, float g, float w, float h, Color col, bool snowCap)
    {
        // The width is a half-width: the base runs from x − w to x + w.
        p.Poly(col, V(x, g - h), V(x + w, g), V(x - w, g));
        p.Poly(Brush.Shade(col, 0.85f), V(x, g - h), V(x + w, g), V(x + w * 0.2f, g));
        // The two outer corners lie 26 % down the slopes, exactly on the mountain's edges, while
        // the three points between them are uneven and form a ragged snow line.
        if (snowCap) p.Poly(Color.White, V(x, g - h), V(x + w * 0.26f, g - h * 0.74f), V(x + w * 0.08f, g - h * 0.8f), V(x - w * 0.1f, g - h * 0.72f), V(x - w * 0.26f, g - h * 0.74f));
    }

    private static void Pagoda(Pen p, float x, float g, float s, Color wall, Color roof)
    {
        for (int tier = 0; tier < 3; tier++)
        {
            // Each storey is 30 narrower on each side of the centre and stands 110 above the last.
            // The roof reaches up to 120, so the next wall starts inside it and no gap shows.
            float w = (140 - tier * 30) * s, y = g - tier * 110 * s;
            p.Rect(x - w * 0.6f, y - 90 * s, w * 1.2f, 90 * s, 4, wall);
            p.Poly(roof, V(x - w - 30 * s, y - 80 * s), V(x + w + 30 * s, y - 80 * s), V(x + w * 0.6f, y - 120 * s), V(x - w * 0.6f, y - 120 * s));
        }
        // The spire starts inside the top roof, which ends 340 units above the ground, and rises
        // to 370.
        p.Line(x, g - 330 * s - 40 * s, x, g - 330 * s + 10, 8 * s, roof);
    }

    private static void Castle(Pen p, float x, float g, float s, Color col, Color light)
    {
        p.Rect(x - 200 * s, g - 260 * s, 400 * s, 300 * s, 0, col);
        foreach (float tx in new[] { -200f, 140f })
        {
            p.Rect(x + tx * s, g - 420 * s, 60 * s, 460 * s, 0, col);
            p.Poly(Brush.Shade(col, 0.8f), V(x + (tx - 16) * s, g - 420 * s), V(x + (tx + 76) * s, g - 420 * s), V(x + (tx + 30) * s, g - 540 * s));
        }
        // Six blocks, 40 wide and 70 apart, cover −200 to 190 and form battlements by standing 30
        // above the wall's top edge.
        for (int i = 0; i < 6; i++) p.Rect(x + (-200 + i * 70) * s, g - 290 * s, 40 * s, 34 * s, 0, col);
        // The first two windows sit on the wall. The other two are at ±170, the middle of the
        // 60-wide towers that start at −200 and 140, so they must move with them.
        foreach (var (wx, wy) in new[] { (-60f, -180f), (20f, -180f), (-170f, -330f), (170f, -330f) })
            p.Rect(x + wx * s - 12 * s, g + wy * s, 24 * s, 40 * s, 12 * s, light.WithAlpha(0.85f));
        p.Rect(x - 40 * s, g - 100 * s, 80 * s, 140 * s, 40 * s, Brush.Shade(col, 0.6f));
    }

    private static void Temple(Pen p, float x, float g, float s, Color stone, Color shade)
    {
        p.Poly(stone, V(x - 260 * s, g - 300 * s), V(x + 260 * s, g - 300 * s), V(x, g - 400 * s));
        p.Rect(x - 260 * s, g - 310 * s, 520 * s, 30 * s, 4, Brush.Shade(stone, 0.9f));
        for (int i = 0; i < 6; i++) p.Rect(x + (-230 + i * 90) * s, g - 280 * s, 40 * s, 280 * s, 6, i % 2 == 0 ? stone : Brush.Tint(stone, 0.15f));
        p.Rect(x - 290 * s, g - 10 * s, 580 * s, 40 * s, 4, shade);
    }

    private static void Cube(Pen p, float x, float g, float s, Color wall, Color dome)
    {
        p.Rect(x - s / 2, g - s, s, s + 60, 4, wall);
        p.Ellipse(x, g - s, s * 0.4f, s * 0.32f, dome);
        p.Rect(x - 10, g - s * 0.6f, 20, 30, 10, Color.Hex("#3D6FE0"));
    }

    private static void Windmill(Pen p, float x, float g, float s, Color body)
    {
        p.Poly(body, V(x - 70 * s, g), V(x + 70 * s, g), V(x + 40 * s, g - 260 * s), V(x - 40 * s, g - 260 * s));
        p.Poly(Brush.Shade(body, 0.7f), V(x - 60 * s, g - 250 * s), V(x + 60 * s, g - 250 * s), V(x, g - 320 * s));
        var hub = V(x, g - 250 * s);
        for (int i = 0; i < 4; i++)
        {
            // The half-radian start tilts the cross, and each sail is a quarter turn further on.
            float a = 0.5f + i * MathF.PI / 2;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            var n = V(-d.Y, d.X);
            // The cloth lies on one side of its arm, from 8 to 40 units along the perpendicular,
            // so all four sails point the same way round.
            p.Poly(Color.Hex("#F5EEDC"), hub + d * 20 * s + n * 8 * s, hub + d * 200 * s + n * 8 * s, hub + d * 200 * s + n * 40 * s, hub + d * 40 * s + n * 40 * s);
            p.Line(hub.X, hub.Y, hub.X + d.X * 200 * s, hub.Y + d.Y * 200 * s, 8 * s, Color.Hex("#5A3A1E"));
        }
        p.Circle(hub.X, hub.Y, 14 * s, Color.Hex("#5A3A1E"));
        p.Rect(x - 20 * s, g - 80 * s, 40 * s, 80 * s, 20 * s, Color.Hex("#5A3A1E"));
    }

    private static void Cactus(Pen p, float x, float g, float s, Color col)
    {
        p.Rect(x - 24 * s, g - 220 * s, 48 * s, 220 * s, 24 * s, col);
        p.Rect(x - 80 * s, g - 150 * s, 30 * s, 80 * s, 15 * s, col);
        p.Rect(x - 80 * s, g - 90 * s, 70 * s, 26 * s, 13 * s, col);
        p.Rect(x + 50 * s, g - 180 * s, 30 * s, 90 * s, 15 * s, col);
        p.Rect(x + 10 * s, g - 116 * s, 70 * s, 26 * s, 13 * s, col);
        p.Rect(x - 10 * s, g - 200 * s, 8 * s, 170 * s, 4 * s, Brush.Tint(col, 0.25f));
    }

    private static void Dome(Pen p, float x, float g, float s, Color wall, Color dome)
    {
        p.Rect(x - 110 * s, g - 200 * s, 220 * s, 260 * s, 6, wall);
        p.Ellipse(x, g - 210 * s, 100 * s, 110 * s, Color.Lerp(dome, wall, 0.35f));
        p.Poly(Color.Lerp(dome, wall, 0.35f), V(x - 20 * s, g - 300 * s), V(x + 20 * s, g - 300 * s), V(x, g - 380 * s));
        for (int i = -1; i <= 1; i++) p.Rect(x + i * 60 * s - 14 * s, g - 130 * s, 28 * s, 60 * s, 14 * s, Brush.Shade(wall, 0.6f));
        p.Rect(x + 140 * s, g - 330 * s, 36 * s, 390 * s, 6, wall);
        p.Ellipse(x + 158 * s, g - 330 * s, 30 * s, 30 * s, Color.Lerp(dome, wall, 0.35f));
    }

    private static void Ship(Pen p, float x, float y, float s)
    {
        p.Poly(Color.Hex("#6A3A1E"), V(x - 160 * s, y - 40 * s), V(x + 160 * s, y - 40 * s), V(x + 110 * s, y + 20 * s), V(x - 120 * s, y + 20 * s));
        p.Line(x, y - 40 * s, x, y - 300 * s, 8 * s, Color.Hex("#4A2A12"));
        p.Poly(Color.Hex("#F5EEDC"), V(x + 6 * s, y - 280 * s), V(x + 130 * s, y - 170 * s), V(x + 6 * s, y - 80 * s));
        p.Poly(Color.Hex("#F5EEDC"), V(x - 6 * s, y - 250 * s), V(x - 110 * s, y - 100 * s), V(x - 6 * s, y - 90 * s));
        p.Poly(Color.Hex("#1A1A1A"), V(x, y - 300 * s), V(x + 60 * s, y - 285 * s), V(x, y - 270 * s));
    }

    private static void Seaweed(Pen p, float x, float g, float h, Color col)
    {
        // Dividing by 7 puts the last of the eight points at the full height. The sway is a fixed
        // 18 pixels, whatever the height.
        var pts = Enumerable.Range(0, 8).Select(i => V(x + MathF.Sin(i * 0.9f) * 18, g - i / 7f * h)).ToArray();
        p.Polyline(pts, 16, col);
    }

    private static void Rocket(Pen p, float x, float y, float s)
    {
        p.Poly(Color.Hex("#FFB347").WithAlpha(0.8f), V(x - 26 * s, y + 120 * s), V(x + 26 * s, y + 120 * s), V(x, y + 230 * s));
        p.Rect(x - 46 * s, y - 120 * s, 92 * s, 240 * s, 46 * s, Color.Hex("#EEF1F5"));
        p.Poly(Color.Hex("#E8473F"), V(x - 46 * s, y - 60 * s), V(x + 46 * s, y - 60 * s), V(x, y - 170 * s));
        p.Poly(Color.Hex("#E8473F"), V(x - 46 * s, y + 40 * s), V(x - 100 * s, y + 130 * s), V(x - 46 * s, y + 110 * s));
        p.Poly(Color.Hex("#E8473F"), V(x + 46 * s, y + 40 * s), V(x + 100 * s, y + 130 * s), V(x + 46 * s, y + 110 * s));
        p.Circle(x, y - 10 * s, 24 * s, Color.Hex("#3D8BEB"));
        p.Circle(x - 7 * s, y - 17 * s, 8 * s, new Color(1, 1, 1, 0.7f));
    }

    private static void Lollipop(Pen p, float x, float g, float s, Color a, Color b)
    {
        p.Rect(x - 8 * s, g - 300 * s, 16 * s, 300 * s, 8 * s, Color.White);
        p.Circle(x, g - 320 * s, 90 * s, a);
        // Smaller discs are painted over larger ones, with radii 70, 48 and 26 in colours b, a and
        // b, which leaves alternating rings inside the 90-wide outer disc.
        for (int i = 0; i < 3; i++) p.Circle(x, g - 320 * s, (70 - i * 22) * s, i % 2 == 0 ? b : a);
        p.Circle(x - 30 * s, g - 350 * s, 14 * s, new Color(1, 1, 1, 0.6f));
    }

    private static void CandyCane(Pen p, float x, float g, float s)
    {
        var pts = new List<Vector2> { V(x, g), V(x, g - 160 * s) };
        // The arc begins at angle π, which is exactly the stem's top point, and runs over the top
        // to the right, so stem and hook join as one line.
        pts.AddRange(Brush.Arc(x + 36 * s, g - 160 * s, 36 * s, 36 * s, MathF.PI, MathF.Tau, 10));
        p.Polyline(pts, 24 * s, Color.White);
        for (int i = 0; i < 5; i++) p.Line(x - 12 * s, g - i * 34 * s - 10 * s, x + 12 * s, g - i * 34 * s - 26 * s, 9 * s, Color.Hex("#E2414B"));
    }

    private static void Tent(Pen p, float x, float g, float s, Color a, Color b)
    {
        for (int i = 0; i < 6; i++)
        {
            float x0 = x - 180 * s + i * 60 * s;
            // The six stripes share the apex and take 60 units each of the base, so together they
            // fill −180 to 180.
            p.Poly(i % 2 == 0 ? a : b, V(x, g - 300 * s), V(x0 + 60 * s, g), V(x0, g));
        }
        p.Line(x, g - 300 * s, x, g - 370 * s, 6 * s, Color.Hex("#5A3A1E"));
        p.Poly(a, V(x, g - 370 * s), V(x + 50 * s, g - 350 * s), V(x, g - 330 * s));
    }

    private static void Balloon(Pen p, float x, float y, Color col)
    {
        p.Line(x, y + 50, x + 6, y + 160, 2.5f, new Color(1, 1, 1, 0.8f));
        p.Ellipse(x, y, 40, 50, col);
        p.Ellipse(x - 12, y - 16, 10, 14, new Color(1, 1, 1, 0.55f));
    }

    private static void Heart(Pen p, float x, float y, float r, Color col)
    {
        p.Circle(x - r * 0.5f, y, r * 0.55f, col);
        p.Circle(x + r * 0.5f, y, r * 0.55f, col);
        // The triangle closes the heart below the two circles. Its top corners, at 1.02r, stay
        // just inside their outer edge at 1.05r, so no corner sticks out.
        p.Poly(col, V(x - r * 1.02f, y + r * 0.15f), V(x + r * 1.02f, y + r * 0.15f), V(x, y + r * 1.2f));
    }

    private static void Bat(Pen p, float x, float y, float r, Color col)
    {
        p.Ellipse(x, y, r * 0.35f, r * 0.45f, col);
        p.Poly(col, V(x, y - r * 0.1f), V(x - r * 1.4f, y - r * 0.5f), V(x - r, y + r * 0.1f), V(x - r * 0.5f, y - r * 0.05f), V(x - r * 0.3f, y + r * 0.3f));
        // The right wing is the left one with its x offsets negated, so a change of shape must be
        // made in both lines.
        p.Poly(col, V(x, y - r * 0.1f), V(x + r * 1.4f, y - r * 0.5f), V(x + r, y + r * 0.1f), V(x + r * 0.5f, y - r * 0.05f), V(x + r * 0.3f, y + r * 0.3f));
    }

    // ---- foreground strips ----

    /// <summary>The bushes at the foot, at half the design size (1080×360 design pixels), with the theme's trinkets.</summary>
    public static PixelCanvas PaintGround(ThemeLook look)
    {
        const float k = FrontScale;
        var c = new PixelCanvas(GroundWidth, GroundHeight);
        var p = new Pen(c, k);
        // The strip has its own stream, offset from the backdrop's, so changes to the backdrop's
        // drawing leave the bushes where they are.
        var rnd = new Random(look.Seed + 7);
        // The dark layer comes first and sits 40 design pixels higher, so it shows above the
        // lighter bushes painted in front of it.
        for (int layer = 0; layer < 2; layer++)
        {
            var col = layer == 0 ? look.BushDark : look.Bush;
            float baseY = layer == 0 ? 150 : 190;
            var clumps = new List<(float x, float y, float r)>();
            // The values are scaled at once because the distance function below works in canvas
            // pixels. Centres are at most 109 apart across and 49 apart in height, about 119.5 in
            // all, and the radii are at least 60, so neighbouring clumps overlap and the hedge has
            // no holes. Starting at −40 and running past 1080 keeps both edges covered.
            for (float x = -40; x < 1140; x += 70 + rnd.Next(40)) clumps.Add((x * k, (baseY - rnd.Next(50)) * k, (60 + rnd.Next(40)) * k));
            float by = (baseY + 20) * k;
            Func<float, float, float> sd = (x, y) =>
            {
                // Below the line the distance is negative, which makes a solid body under the
                // clumps. Above it the huge start value leaves the decision to the circles.
                float d = y < by ? float.MaxValue : -(y - by);
                // Taking the smallest distance merges the circles and the body into one shape, so
                // the ink follows only the outer contour and not each circle.
                foreach (var (cx, cy, r) in clumps) d = MathF.Min(d, Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r);
                return d;
            };
            Brush.Outlined(c, sd, new RectF(0, 0, GroundWidth, GroundHeight), look.Ink, 2.5f,
                (x, y) => Color.Lerp(Brush.Tint(col, 0.15f), Brush.Shade(col, 0.85f), Math.Clamp((y / k - 80) / 280f, 0, 1)));
        }
        for (int i = 0; i < 16; i++)
        {
            // Only these two draws are made per trinket; the switch uses none. Two looks with the
            // same seed would therefore place any kind of trinket at the same spots.
            float x = 40 + (float)rnd.NextDouble() * 1000, y = 150 + (float)rnd.NextDouble() * 170;
            var a = i % 2 == 0 ? look.DotA : look.DotB;
            switch (look.Dots)
            {
                case GroundDots.Flowers:
                    // 1.256 is about a fifth of a full turn in radians, so the five petals are
                    // evenly spaced.
                    for (int j = 0; j < 5; j++) p.Circle(x + MathF.Cos(j * 1.256f) * 9, y + MathF.Sin(j * 1.256f) * 9, 7, a);
                    p.Circle(x, y, 5, Color.Hex("#FFC940"));
                    break;
                case GroundDots.Candies:
                    p.Poly(a, V(x - 26, y - 10), V(x - 14, y), V(x - 26, y + 10));
                    p.Poly(a, V(x + 26, y - 10), V(x + 14, y), V(x + 26, y + 10));
                    p.Circle(x, y, 14, a);
                    p.Line(x - 8, y - 8, x + 8, y + 8, 5, new Color(1, 1, 1, 0.7f));
                    break;
                case GroundDots.Pumpkins:
                    p.Ellipse(x, y, 26, 20, Color.Hex("#F28C28"));
                    p.Ellipse(x, y, 10, 20, Color.Hex("#F5A04A"));
                    p.Rect(x - 3, y - 28, 6, 10, 2, Color.Hex("#4A7A2C"));
                    p.Poly(Color.Hex("#3A1A06"), V(x - 12, y - 4), V(x - 4, y - 4), V(x - 8, y - 11));
                    p.Poly(Color.Hex("#3A1A06"), V(x + 4, y - 4), V(x + 12, y - 4), V(x + 8, y - 11));
                    break;
                case GroundDots.Presents:
                    p.Rect(x - 20, y - 18, 40, 36, 4, a);
                    // The ribbon takes whichever of the two colours the box does not have, so it
                    // stands out on both even and odd presents.
                    p.Rect(x - 4, y - 18, 8, 36, 2, look.DotB == a ? look.DotA : look.DotB);
                    p.Circle(x - 7, y - 22, 7, Color.Hex("#FFD23F"));
                    p.Circle(x + 7, y - 22, 7, Color.Hex("#FFD23F"));
                    break;
                case GroundDots.Shells:
                    p.Ellipse(x, y, 18, 14, a);
                    for (int j = -1; j <= 1; j++) p.Line(x, y + 12, x + j * 10, y - 10, 2.5f, Brush.Shade(a, 0.7f));
                    break;
                case GroundDots.Stones:
                    p.Ellipse(x, y + 6, 22, 13, a);
                    p.Ellipse(x - 6, y + 2, 8, 4, new Color(1, 1, 1, 0.35f));
                    break;
                case GroundDots.Lamps:
                    // Lamps use DotB for glow and bulb alike, so the alternating colour has no
                    // effect on them.
                    p.Glow(x, y - 40, 8, look.DotB.WithAlpha(0.45f), 4);
                    p.Circle(x, y - 40, 8, look.DotB);
                    break;
            }
        }
        return c;
    }

    /// <summary>What hangs from the top, at half the design size (1080×280 design pixels).</summary>
    public static PixelCanvas PaintCanopy(ThemeLook look)
    {
        var c = new PixelCanvas(CanopyWidth, CanopyHeight);
        var p = new Pen(c, FrontScale);
        // A third offset keeps the canopy's layout independent of both the backdrop and the
        // bushes.
        var rnd = new Random(look.Seed + 11);
        var a = look.CanopyA;
        var b = look.CanopyB;
        switch (look.Canopy)
        {
            case CanopyKind.Icicles:
                p.Rect(-20, -30, 1120, 60, 28, Color.White);
                // The icicles start at y = 26, inside the white band that ends at 30, so no gap
                // shows between them. They are 20 wide and at least 34 apart, and their lengths
                // run from 30 to 119.
                for (float x = 10; x < 1080; x += 34 + rnd.Next(26))
                    p.Poly(a.WithAlpha(0.9f), V(x - 10, 26), V(x + 10, 26), V(x, 26 + 30 + rnd.Next(90)));
                break;
            case CanopyKind.Cobweb:
                // With y pointing down, 0 to π/2 opens the web right and down from the left
                // corner; the next line's π/2 to π does the same towards the left.
                Web(p, V(0, 0), 240, a.WithAlpha(0.75f), 0, MathF.PI / 2);
                Web(p, V(1080, 0), 200, a.WithAlpha(0.75f), MathF.PI / 2, MathF.PI);
                // The thread ends at 150, inside the spider's body, which reaches up to 142 and is
                // drawn afterwards, so its end is hidden.
                p.Line(760, 0, 760, 150, 2, b);
                Spider(p, 760, 160, Color.Hex("#1A1020"));
                break;
            case CanopyKind.Leaves or CanopyKind.Vines:
                // Both corners use the same numbers, mirrored across the width. They also share
                // the generator, so the leaves on the two sides differ in height, size and angle.
                foreach (bool right in new[] { false, true })
                {
                    var vine = Enumerable.Range(0, 12).Select(k => V(right ? 1080 - k * 28f : k * 28f, 8 + MathF.Sin(k / 11f * MathF.PI) * 80)).ToArray();
                    p.Polyline(vine, 6, look.Ink);
                    for (int i = 0; i < 24; i++)
                    {
                        float t = i / 23f;
                        float x = right ? 1060 - t * 300 : 20 + t * 300;
                        float y = 10 + MathF.Sin(t * MathF.PI) * 90 + rnd.Next(30);
                        Leaf(p, V(x, y), 34 + rnd.Next(14), (right ? 2.0f : 1.1f) + (float)(rnd.NextDouble() - 0.5), i % 3 == 0 ? b : a, look.Ink);
                    }
                    // Leaves stops at the top garland, while Vines adds three hanging strands per
                    // side, 90 pixels apart and reaching down to y = 220.
                    if (look.Canopy == CanopyKind.Vines)
                        for (int h = 0; h < 3; h++)
                        {
                            float x0 = right ? 1000 - h * 90 : 80 + h * 90;
                            var hang = Enumerable.Range(0, 6).Select(k => V(x0 + MathF.Sin(k) * 8, 40 + k * 36)).ToArray();
                            p.Polyline(hang, 5, look.Ink);
                            for (int k = 1; k < 6; k += 2) Leaf(p, hang[k], 22, 0.3f + k, a, look.Ink);
                        }
                }
                break;
            default:
                // A string sagging across the top with flags, lanterns, bulbs or stars on it
                var sag = Brush.Arc(540, -300, 620, 420, MathF.PI * 0.12f, MathF.PI * 0.88f, 30);
                // The curve is the bottom of a large ellipse centred above the picture. Its lowest
                // point is at y = 120, and both ends lie outside the canvas, so the string seems
                // to come in from beyond the screen.
                p.Polyline(sag, 4, look.Ink);
                // The first and last points are skipped because they are the ends of the string
                // outside the picture.
                for (int i = 1; i < sag.Length - 1; i++)
                {
                    var at = sag[i];
                    var col = i % 2 == 0 ? a : b;
                    switch (look.Canopy)
                    {
                        case CanopyKind.Bunting:
                            p.Outlined(new[] { at + V(-16, 0), at + V(16, 0), at + V(0, 44) }, look.Ink, 2.5f, col);
                            break;
                        case CanopyKind.Lanterns:
                            // Only every third point carries a lantern, because a lantern is much
                            // wider than a flag. Multiples of three alternate between odd and
                            // even, so both colours still appear.
                            if (i % 3 != 0) break;
                            p.Line(at.X, at.Y, at.X, at.Y + 24, 2, look.Ink);
                            p.Glow(at.X, at.Y + 52, 26, col.WithAlpha(0.35f), 2);
                            p.Ellipse(at.X, at.Y + 52, 30, 26, col);
                            p.Rect(at.X - 16, at.Y + 24, 32, 8, 3, Color.Hex("#3A2410"));
                            p.Rect(at.X - 16, at.Y + 74, 32, 8, 3, Color.Hex("#3A2410"));
                            for (int j = -1; j <= 1; j++) p.Line(at.X + j * 12, at.Y + 30, at.X + j * 12, at.Y + 74, 1.5f, Brush.Shade(col, 0.7f));
                            break;
                        case CanopyKind.Lights:
                            p.Glow(at.X, at.Y + 22, 10, col.WithAlpha(0.5f), 3);
                            p.Ellipse(at.X, at.Y + 22, 9, 14, col);
                            p.Rect(at.X - 6, at.Y + 2, 12, 8, 2, Color.Hex("#3A3A3A"));
                            break;
                        default: // stars
                            if (i % 2 != 0) break;
                            // A varied length without random draws: the remainder is 4 for i = 2,
                            // 3 for i = 4 and 2 for i = 6, giving 94, 78 and 62. The possible
                            // range is 30 to 94.
                            float len = 30 + (i * 37 % 5) * 16;
                            p.Line(at.X, at.Y, at.X, at.Y + len, 2, col.WithAlpha(0.7f));
                            // Brush works in canvas pixels, so each value is scaled here. The
                            // outline width of 1.5 below is in canvas pixels too, as this call
                            // does not go through the pen.
                            var star = Brush.Star(at.X * p.K, (at.Y + len + 16) * p.K, 18 * p.K, 8 * p.K);
                            Brush.OutlinedPolygon(c, star, look.Ink, 1.5f, col);
                            break;
                    }
                }
                break;
        }
        return c;
    }

    private static void Leaf(Pen p, Vector2 stem, float length, float angle, Color col, Color ink)
    {
        var dir = V(MathF.Cos(angle), MathF.Sin(angle));
        var n = V(-dir.Y, dir.X);
        // Four points form a kite from stem to tip, widest halfway along with 0.22 of the length
        // on each side.
        p.Outlined(new[] { stem, stem + dir * length * 0.5f + n * length * 0.22f, stem + dir * length, stem + dir * length * 0.5f - n * length * 0.22f }, ink, 2.5f, col);
    }

    private static void Web(Pen p, Vector2 centre, float r, Color col, float a0, float a1)
    {
        const int spokes = 6;
        // The bound is inclusive because six gaps need seven spokes; the last one closes the web
        // at the end angle.
        for (int i = 0; i <= spokes; i++)
        {
            float a = a0 + (a1 - a0) * i / spokes;
            p.Line(centre.X, centre.Y, centre.X + MathF.Cos(a) * r, centre.Y + MathF.Sin(a) * r, 2.2f, col);
        }
        // The rings fall at 0.3, 0.53, 0.76 and 0.99 of the radius, so the outermost stays just
        // inside the spoke ends.
        for (float rr = r * 0.3f; rr <= r; rr += r * 0.23f)
            for (int i = 0; i < spokes; i++)
            {
                float a = a0 + (a1 - a0) * i / spokes, b = a0 + (a1 - a0) * (i + 1) / spokes;
                var q0 = centre + V(MathF.Cos(a), MathF.Sin(a)) * rr;
                var q1 = centre + V(MathF.Cos(b), MathF.Sin(b)) * rr;
                // The middle of each thread is pulled 8 % of the ring's radius towards the centre,
                // so it sags between the spokes. The direction is well defined because a gap here
                // spans only 15° and its midpoint is never the centre.
                var mid = (q0 + q1) / 2 + Vector2.Normalize(centre - (q0 + q1) / 2) * rr * 0.08f;
                p.Polyline(new[] { q0, mid, q1 }, 1.8f, col);
            }
    }

    private static void Spider(Pen p, float x, float y, Color col)
    {
        for (int i = 0; i < 4; i++)
        {
            float dy = -10 + i * 7;
            p.Polyline(new[] { V(x, y), V(x - 26, y + dy - 8), V(x - 34, y + dy + 8) }, 3, col);
            p.Polyline(new[] { V(x, y), V(x + 26, y + dy - 8), V(x + 34, y + dy + 8) }, 3, col);
        }
        // The body is drawn after the legs so that it covers the point where they all meet.
        p.Ellipse(x, y, 16, 18, col);
        p.Circle(x - 5, y - 4, 3, Color.White);
        p.Circle(x + 5, y - 4, 3, Color.White);
    }

    /// <summary>Box-filtered resize of a painting.</summary>
    public static PixelCanvas Downscale(PixelCanvas src, int w, int h)
    {
        var dst = new PixelCanvas(w, h);
        float sx = src.Width / (float)w, sy = src.Height / (float)h;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // The source box runs up to where the next pixel's box begins, so a shrink neither
            // skips nor counts a column twice: at a ratio of 4, x = 10 reads columns 40 to 43. The
            // lower limit of one column keeps the box from being empty when the target is larger
            // than the source.
            int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, (int)((x + 1) * sx));
            int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, (int)((y + 1) * sy));
            float r = 0, g = 0, b = 0, a = 0;
            int n = 0;
            for (int yy = y0; yy < y1 && yy < src.Height; yy++)
            for (int xx = x0; xx < x1 && xx < src.Width; xx++)
            {
                var q = src.GetPixel(xx, yy);
                // Colours are weighted by alpha so that transparent pixels do not tint the result.
                // One opaque red pixel and one empty one give pure red at half alpha, not a
                // darkened red.
                r += q.R * q.A; g += q.G * q.A; b += q.B * q.A; a += q.A;
                n++;
            }
            // A box with no visible pixels leaves the new canvas untouched, which also avoids
            // dividing by zero below.
            if (n == 0 || a <= 0) continue;
            // Dividing by the alpha sum undoes the weighting, while dividing alpha by the pixel
            // count gives the average coverage of the box.
            dst.Blend(x, y, new Color(r / a, g / a, b / a, a / n), 1);
        }
        return dst;
    }
}
