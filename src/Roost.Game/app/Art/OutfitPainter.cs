/*
 * Turns a list of worn pieces into one overlay picture. Paint starts a new canvas and hands the
 * pieces, in array order, to Draw, whose switch holds a small drawing recipe per Wear value. The
 * recipes write straight onto that shared canvas, so later strokes cover earlier ones, both
 * between pieces and inside a case. Shapes are mostly signed distance functions, negative inside:
 * Max intersects two, Min joins them, and negating one before a Max cuts it out. Coordinates are
 * literal sprite pixels with y growing downward, and mirrored parts are built around x = 128.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>One thing a dressed-up bird wears: hats and helmets, things over the eyes, and things on the body.</summary>
public enum Wear
{
    // On the head
    WitchHat, TopHat, Cap, Helmet, Horns, Plume, Hood, FloppyHat, Antlers, Toque, CowboyHat, Fez, StrawHat, Nemes,
    Montera, Tricorn, Bubble, Cowl, RainbowBand, BigBow, Trident, LongHorns, Goggles, Sheet, Spikes, Wings, Visor,
    // Over the eyes
    Mask, Sunglasses, EyePatch, Moustache, FacePlate,
    // On the body
    Collar, Scarf, BowTie, Emblem, Straps, Necklace, Beard, RedNose, Belt, Sash, Apron, Bolt, Fangs, RainbowBelly,
}

/// <summary>A worn thing with its two colours.</summary>
public readonly record struct Piece(Wear Wear, Color A, Color B);

/// <summary>A dressed-up look of the birds: its name (the folder of its picture) and what it wears, back to front.</summary>
public sealed record Outfit(string Name, Piece[] Pieces);

/// <summary>
/// Paints the dressed-up bird skins: one picture per look, the size of a bird sprite with the same pivot and
/// scale, laid over any bird colour in any pose (the skeleton squashes it with the body). Eyes are left clear so
/// every bird still looks out; the ink weight and pale rim are the birds' own.
/// Bird-sprite landmarks: the head's top (128, 58), the body's centre (128, 140) with radii 84 × 82, the eyes at
/// (97, 126) and (159, 126), the beak's top at y 152, the belly round (128, 178).
/// </summary>
public static class OutfitPainter
{
    /// <summary>
    /// Tied to the bird sprite so the overlay matches it pixel for pixel. The recipes below use
    /// fixed numbers, so another Size would change the canvas without scaling the drawings.
    /// </summary>
    public const int Size = BirdPainter.Size;
    /// <summary>
    /// Default outline thickness. Recipes that draw a line twice widen the ink pass by 2 * W, which
    /// leaves W showing on either side of the colour.
    /// </summary>
    private const float W = 5f;
    /// <summary>
    /// Eye centres, 31 pixels either side of x = 128. Index 0 is the eye on the picture's left,
    /// index 1 the one on its right; cut-outs, lenses and the patch are placed from these, so
    /// moving them moves all of those.
    /// </summary>
    private static readonly Vector2[] Eyes = { new(97, 126), new(159, 126) };

    /// <summary>
    /// The order of Pieces decides what overlaps what; an empty array gives back a canvas nothing
    /// has been drawn on.
    /// </summary>
    public static PixelCanvas Paint(Outfit outfit)
    {
        var c = new PixelCanvas(Size, Size);
        foreach (var p in outfit.Pieces) Draw(c, p);
        return c;
    }

    /// <summary>
    /// Outline colour is derived from the fill, so recolouring a piece recolours its edge too.
    /// </summary>
    private static Color Ink(Color c) => Brush.Ink(c);

    /// <summary>
    /// The work area reaches the longer radius plus W + 2 in both directions, because a turned oval
    /// may point its long axis anywhere. A brim with radii 74 and 13 gets 74 + 5 + 2 = 81.
    /// </summary>
    private static void Oval(PixelCanvas c, float cx, float cy, float rx, float ry, Color fill, float angle = 0, Color? ink = null) =>
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, rx, ry, angle), Brush.Around(cx, cy, MathF.Max(rx, ry) + W + 2),
            ink ?? Ink(fill), W, Brush.BallFill(fill, cx, cy, MathF.Max(rx, ry)));

    /// <summary>
    /// Outlined polygon shaded from a lighter left edge to a darker right edge, in keeping with
    /// light from the left.
    /// </summary>
    private static void Poly(PixelCanvas c, Vector2[] pts, Color fill, Color? ink = null) =>
        Brush.OutlinedPolygon(c, pts, ink ?? Ink(fill), W, (x, y) =>
        {
            var b = Brush.Bounds(pts);
            // The floor of 1 on the width keeps a very thin or upright polygon from dividing by
            // zero.
            float t = Math.Clamp((x - b.X) / MathF.Max(1, b.Width), 0, 1);
            return Color.Lerp(Brush.Tint(fill, 0.15f), Brush.Shade(fill, 0.85f), t);
        });

    /// <summary>
    /// The gradient runs across bounds, not across the shape itself, and bounds.Width is a divisor,
    /// so it must be above zero. The top hat's crown starts at x = 98 in bounds from 90, 76 wide,
    /// so its left side begins at 8 / 76, about 0.11 of the way.
    /// </summary>
    private static void Shape(PixelCanvas c, Func<float, float, float> sd, RectF bounds, Color fill) =>
        Brush.Outlined(c, sd, bounds, Ink(fill), W, (x, y) => Color.Lerp(Brush.Tint(fill, 0.15f), Brush.Shade(fill, 0.85f), Math.Clamp((x - bounds.X) / bounds.Width, 0, 1)));

    /// <summary>
    /// Unoutlined translucent white highlight; call it after the surface it lies on, or that
    /// surface will cover it.
    /// </summary>
    private static void Shine(PixelCanvas c, float x, float y, float rx, float ry, float angle = -0.5f, float alpha = 0.5f) =>
        Brush.Ellipse(c, x, y, rx, ry, angle, new Color(1, 1, 1, alpha));

    /// <summary>
    /// Reads the numbers as x, y pairs. The halved length is an integer division, so an odd number
    /// at the end is dropped: five values give two points.
    /// </summary>
    private static Vector2[] Pts(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    // A dome over the top of the head, cut flat at y = bottom.
    private static Func<float, float, float> Dome(float cy, float rx, float ry, float bottom) =>
        (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, cy, rx, ry), y - bottom);

    // Two loops out from a knot at (128, y): each reaches out by `span`, rising `up` and falling `down`.
    private static void Bow(PixelCanvas c, float y, float span, float up, float down, float knot, Color loops, Color knotColor)
    {
        // s mirrors one triangle to both sides. For the bow tie (y 185, span 28, up 14, down 15)
        // the corners fall at x = 128 ± 28, y = 171 and x = 128 ± 32, y = 200.
        foreach (float s in new[] { -1f, 1f })
            Poly(c, Pts(128, y, 128 + s * span, y - up, 128 + s * (span + 4), y + down), loops);
        // Drawn last so the knot hides the point where the two loops meet.
        Oval(c, 128, y, knot, knot * 0.92f, knotColor);
    }

    /// <summary>
    /// There is no default case, so a Wear value without a recipe paints nothing and raises no
    /// error. Colours A and B mean whatever the recipe makes of them; some use only A, and the
    /// rainbows and fangs use neither.
    /// </summary>
    private static void Draw(PixelCanvas c, Piece p)
    {
        var a = p.A;
        var b = p.B;
        switch (p.Wear)
        {
            case Wear.WitchHat:
                Oval(c, 128, 68, 74, 13, a);
                // The cone goes over the brim already drawn, and the band then shares the cone's
                // base line from x = 96 to 160.
                Poly(c, Pts(96, 66, 160, 66, 150, 30, 176, 4, 136, 24, 104, 40), a);
                Poly(c, Pts(99, 56, 157, 56, 160, 66, 96, 66), b);
                c.FillRoundedRect(new RectF(121, 54, 14, 14), 2, Color.Hex("#FFD23F"));
                Shine(c, 112, 44, 3, 10, 0.3f);
                break;
            case Wear.TopHat:
                Oval(c, 128, 64, 58, 11, a);
                Shape(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(98, 8, 60, 56), 6), new RectF(90, 0, 76, 72), a);
                c.FillRoundedRect(new RectF(101, 44, 54, 12), 0, b);
                Shine(c, 108, 26, 3, 12, 0.1f, 0.4f);
                break;
            case Wear.Cap:
                Oval(c, 156, 72, 50, 11, Brush.Shade(a, 0.85f), 0.05f);
                // Cutting the ellipse at its own centre line, y = 74, leaves exactly its upper
                // half, with the top at 74 - 42 = 32. It also hides the inner part of the peak
                // drawn before it.
                Shape(c, Dome(74, 54, 42, 74), new RectF(70, 28, 116, 50), a);
                Oval(c, 128, 52, 12, 12, b);
                Shine(c, 104, 48, 8, 4, -0.7f, 0.45f);
                break;
            case Wear.Helmet:
                Shape(c, Dome(88, 66, 50, 88), new RectF(58, 34, 140, 58), a);
                // The rim spans y 80 to 94 and so covers the dome's flat cut at y = 88.
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(60, 80, 136, 14), 7), new RectF(52, 72, 152, 30), Ink(b), W, b);
                Shine(c, 100, 56, 12, 6, -0.6f, 0.45f);
                break;
            case Wear.Horns:
                foreach (float s in new[] { -1f, 1f })
                    Poly(c, Pts(128 + s * 52, 74, 128 + s * 64, 52, 128 + s * 86, 30, 128 + s * 98, 8, 128 + s * 80, 46, 128 + s * 66, 82), a);
                break;
            case Wear.LongHorns:
                foreach (float s in new[] { -1f, 1f })
                    Poly(c, Pts(128 + s * 14, 70, 128 + s * 22, 40, 128 + s * 44, 14, 128 + s * 72, 2, 128 + s * 54, 20, 128 + s * 38, 48, 128 + s * 36, 74), a);
                // Painted after the horns so the band covers their roots.
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(76, 64, 104, 16), 8), new RectF(68, 56, 120, 32), Ink(b), W, b);
                break;
            case Wear.Plume:
                // Stacks ovals upward while widening them: the first is at y = 38 with radius 12,
                // the last at y = 18 with radius 24. Even steps take A, odd ones B.
                for (int i = 0; i < 5; i++) Oval(c, 128, 38 - i * 5 + (i == 0 ? 0 : 0), 12 + i * 3, 9, i % 2 == 0 ? a : b);
                break;
            case Wear.Spikes:
                // In C# -1 % 2 is -1, not 1, so comparing with 0 works for negative steps too: -2,
                // 0 and 2 take A, -1 and 1 take B.
                for (int i = -2; i <= 2; i++)
                {
                    // Spikes further from the middle sit lower to follow the head's curve: y0 is
                    // 44 in the centre, then 52, then 60.
                    float x0 = 128 + i * 22, y0 = 44 + MathF.Abs(i) * 8;
                    Poly(c, Pts(x0 - 10, y0 + 6, x0 + 10, y0 + 6, x0, y0 - 20), i % 2 == 0 ? a : b);
                }
                break;
            case Wear.Wings:
                foreach (float s in new[] { -1f, 1f })
                    Poly(c, Pts(128 + s * 58, 80, 128 + s * 92, 44, 128 + s * 86, 62, 128 + s * 100, 58, 128 + s * 84, 80), a);
                break;
            case Wear.Visor:
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(70, 84, 116, 18), 6), new RectF(62, 76, 132, 34), Ink(a), W, a);
                for (int i = 0; i < 7; i++) c.FillRoundedRect(new RectF(80 + i * 15, 89, 8, 8), 0, b);
                break;
            case Wear.Hood:
                // An outer ellipse with a face opening cut out, then trimmed below y = 176. The
                // opening reaches down to 134 + 52 = 186, past the trim, so the hood stays open
                // under the face.
                Shape(c, (x, y) => MathF.Max(MathF.Max(Brush.Ellipse(x, y, 128, 118, 100, 92), -Brush.Ellipse(x, y, 128, 134, 70, 52)), y - 176),
                    new RectF(24, 20, 208, 160), a);
                // With y downward, angles between π and 2π run over the top, so this trim follows
                // the upper edge of the face opening.
                Brush.Polyline(c, Brush.Arc(128, 134, 74, 56, 1.05f * MathF.PI, 1.95f * MathF.PI, 30), 5, b);
                break;
            case Wear.Sheet:
            {
                // The sine makes a wavy hem between y = 149 and 163, repeating about every 69
                // pixels. Both eye holes are joined with Min and then cut from the cloth in one
                // step.
                Func<float, float, float> sheet = (x, y) =>
                {
                    // Draped over the head and shoulders only: the bird's own colour shows below the hem.
                    float body = MathF.Max(Brush.Ellipse(x, y, 128, 126, 102, 108), y - (156 + 7 * MathF.Sin(x / 11f)));
                    float holes = MathF.Min(Brush.Ellipse(x, y, Eyes[0].X, Eyes[0].Y, 23, 26), Brush.Ellipse(x, y, Eyes[1].X, Eyes[1].Y, 23, 26));
                    return MathF.Max(body, -holes);
                };
                Brush.Outlined(c, sheet, new RectF(26, 28, 204, 200), Ink(b), W, a);
                Shine(c, 84, 70, 14, 7, -0.6f, 0.5f);
                break;
            }
            case Wear.FloppyHat:
                Poly(c, Pts(84, 72, 172, 72, 160, 38, 130, 24, 196, 48, 214, 98, 200, 96, 182, 60), a);
                Oval(c, 128, 72, 50, 12, b);
                // Sits on the drooping tip of the hat and covers its blunt end.
                Oval(c, 206, 102, 12, 12, b);
                break;
            case Wear.Antlers:
                foreach (float s in new[] { -1f, 1f })
                {
                    var main = Pts(128 + s * 22, 64, 128 + s * 36, 34, 128 + s * 62, 12);
                    var tine1 = Pts(128 + s * 32, 42, 128 + s * 18, 16);
                    var tine2 = Pts(128 + s * 48, 24, 128 + s * 70, 30);
                    // All ink strokes come before any coloured ones. Finishing one line at a time
                    // would draw a tine's dark outline across the main beam where they join.
                    foreach (var line in new[] { main, tine1, tine2 }) Brush.Polyline(c, line, 13 + 2 * W, Ink(a));
                    foreach (var line in new[] { main, tine1, tine2 }) Brush.Polyline(c, line, 13, a);
                }
                break;
            case Wear.Toque:
                foreach (var (x, y, r) in new[] { (98f, 38f, 22f), (158f, 38f, 22f), (128f, 24f, 26f) }) Oval(c, x, y, r, r, a);
                // Comes after the three puffs so the band hides their lower edges.
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(92, 44, 72, 28), 5), new RectF(84, 36, 88, 44), Ink(a), W, a);
                Brush.Polyline(c, Pts(112, 50, 112, 68), 3, Brush.Shade(a, 0.8f));
                Brush.Polyline(c, Pts(144, 50, 144, 68), 3, Brush.Shade(a, 0.8f));
                break;
            case Wear.CowboyHat:
                Oval(c, 128, 68, 86, 15, a, 0, null);
                Shape(c, Dome(66, 40, 40, 66), new RectF(82, 22, 92, 48), a);
                c.FillRoundedRect(new RectF(90, 54, 76, 9), 0, b);
                Brush.Polyline(c, Pts(116, 30, 128, 38, 140, 30), 3, Brush.Shade(a, 0.7f));
                break;
            case Wear.Fez:
                Poly(c, Pts(104, 70, 152, 70, 146, 26, 110, 26), a);
                Brush.Polyline(c, Pts(128, 26, 152, 30, 160, 50), 4, b);
                Oval(c, 160, 56, 6, 9, b);
                break;
            case Wear.StrawHat:
                Poly(c, Pts(40, 78, 216, 78, 150, 40, 128, 20, 106, 40), a);
                // The straw lines fan out from one point near the peak to x = 56 through 201 at
                // the brim; the knob drawn next covers where they meet.
                for (int i = 0; i < 6; i++) Brush.Polyline(c, Pts(128, 24, 56 + i * 29, 76), 2, Brush.Shade(a, 0.75f));
                Oval(c, 128, 22, 7, 7, b);
                break;
            case Wear.Nemes:
            {
                // One outline runs down the outside and back up round the face, leaving an opening
                // below y = 100 between the two hanging flaps.
                var shape = Pts(62, 168, 60, 92, 84, 56, 128, 44, 172, 56, 196, 92, 194, 168, 172, 168, 168, 100, 88, 100, 84, 168);
                // Stripes are 9 pixels tall: y = 70 gives 7, odd, so B; y = 75 gives 8, even, so
                // A.
                Brush.OutlinedPolygon(c, shape, Ink(b), W, (x, y) => ((int)(y / 9) & 1) == 0 ? a : b);
                Oval(c, 128, 62, 8, 10, a);
                break;
            }
            case Wear.Montera:
                Oval(c, 102, 60, 28, 16, a, -0.2f);
                Oval(c, 154, 60, 28, 16, a, 0.2f);
                Oval(c, 128, 52, 16, 14, a);
                Oval(c, 80, 70, 8, 8, b);
                Oval(c, 176, 70, 8, 8, b);
                break;
            case Wear.Tricorn:
                Poly(c, Pts(56, 74, 128, 60, 200, 74, 176, 30, 128, 18, 80, 30), a);
                Brush.Polyline(c, Pts(64, 72, 128, 58, 192, 72), 4, b);
                Oval(c, 128, 40, 9, 8, Color.White);
                Brush.Polyline(c, Pts(116, 52, 140, 58), 3, Color.White);
                Brush.Polyline(c, Pts(140, 52, 116, 58), 3, Color.White);
                break;
            case Wear.Bubble:
                // Clear glass: a faint tint inside and a rim drawn as a line, so the bird shows through.
                c.FillShape((x, y) => Brush.Ellipse(x, y, 128, 122, 104, 100), a.WithAlpha(0.18f), new RectF(16, 14, 224, 216));
                Brush.Polyline(c, Brush.Arc(128, 122, 104, 100, 0, MathF.Tau, 64), 4 + 2 * 3, Ink(b));
                Brush.Polyline(c, Brush.Arc(128, 122, 104, 100, 0, MathF.Tau, 64), 4, b);
                // The glass ends at y = 222, so this ring, from 206 to 226, has to come later to
                // cover its bottom.
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(52, 206, 152, 20), 10), new RectF(44, 198, 168, 36), Ink(b), W, b);
                Shine(c, 70, 70, 24, 10, -0.7f, 0.55f);
                Shine(c, 190, 176, 6, 3, -0.7f, 0.4f);
                break;
            case Wear.Cowl:
                // The head and both ears are merged into one distance before outlining, so the ink
                // follows the outer silhouette and does not cross where the ears join.
                Shape(c, (x, y) => MathF.Min(MathF.Max(Brush.Ellipse(x, y, 128, 104, 88, 56), y - 108),
                    MathF.Min(Brush.Polygon(Pts(64, 80, 70, 20, 100, 58), x, y), Brush.Polygon(Pts(156, 58, 186, 20, 192, 80), x, y))), new RectF(34, 14, 188, 100), a);
                break;
            case Wear.RainbowBand:
            {
                var bands = new[] { "#E8473F", "#F28C28", "#FFD23F", "#5DB043", "#3D8BEB", "#8A5AD8" };
                // Radii shrink by 7 while strokes are 8 wide, so neighbouring bands overlap by a
                // pixel and leave no gaps. The first colour is outermost.
                for (int i = 0; i < bands.Length; i++)
                    Brush.Polyline(c, Brush.Arc(128, 104, 80 - i * 7, 66 - i * 7, 1.02f * MathF.PI, 1.98f * MathF.PI, 32), 8, Color.Hex(bands[i]));
                Oval(c, 48, 112, 14, 11, Color.White);
                Oval(c, 208, 112, 14, 11, Color.White);
                break;
            }
            case Wear.BigBow:
                Bow(c, 52, 44, 30, 14, 12, a, b);
                break;
            case Wear.Trident:
                Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(84, 60, 88, 16), 8), new RectF(76, 52, 104, 32), Ink(a), W, a);
                foreach (var (x, h) in new[] { (96f, 26f), (128f, 40f), (160f, 26f) }) Poly(c, Pts(x - 8, 62, x + 8, 62, x, 62 - h), a);
                Oval(c, 128, 68, 6, 5, b);
                break;
            case Wear.Goggles:
                // The strap goes first so the lens frames lie over it.
                Brush.Polyline(c, Brush.Arc(128, 96, 74, 34, 1.0f * MathF.PI, 2.0f * MathF.PI, 30), 8, Ink(a));
                foreach (float x in new[] { 106f, 150f })
                {
                    Oval(c, x, 66, 19, 15, a);
                    c.FillEllipse(x, 66, 12, 9, b.WithAlpha(0.9f));
                    Shine(c, x - 4, 62, 4, 2.5f);
                }
                break;
            case Wear.Mask:
                // The eye ellipses are cut from the mask itself, not painted over, so the bird's
                // own eyes show through.
                Brush.Outlined(c, (x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, new RectF(56, 100, 144, 48), 22),
                    -MathF.Min(Brush.Ellipse(x, y, Eyes[0].X, Eyes[0].Y, 22, 25), Brush.Ellipse(x, y, Eyes[1].X, Eyes[1].Y, 22, 25))),
                    new RectF(48, 92, 160, 64), Ink(a), 4, a);
                break;
            case Wear.FacePlate:
                Brush.Outlined(c, (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, 132, 68, 44),
                    -MathF.Min(Brush.Ellipse(x, y, Eyes[0].X, Eyes[0].Y, 22, 25), Brush.Ellipse(x, y, Eyes[1].X, Eyes[1].Y, 22, 25))),
                    new RectF(56, 84, 144, 96), Ink(a), 4, (x, y) => Brush.Tint(a, 0.1f));
                // These rings are 3 pixels larger in radius than the holes, so they frame the eyes
                // without covering them.
                foreach (var e in Eyes) Brush.Polyline(c, Brush.Arc(e.X, e.Y, 25, 28, 0, MathF.Tau, 28), 3, b);
                break;
            case Wear.Sunglasses:
                foreach (var e in Eyes)
                {
                    Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(e.X - 24, e.Y - 6, 48, 30), 12), new RectF(e.X - 30, e.Y - 12, 60, 42), Ink(a), 4, b.WithAlpha(0.85f));
                    Shine(c, e.X - 10, e.Y + 2, 6, 3, -0.4f, 0.6f);
                }
                // Joins the inner lens edges: 97 + 24 = 121 and 159 - 24 = 135. Changing the lens
                // width means changing these ends too.
                Brush.Polyline(c, Pts(121, 124, 135, 124), 4, a);
                break;
            case Wear.EyePatch:
                Brush.Polyline(c, Pts(60, 96, 196, 150), 4, a);
                // Covers the right-hand eye on purpose, and hides the strap where it passes
                // behind.
                Oval(c, Eyes[1].X, Eyes[1].Y + 2, 22, 24, a);
                break;
            case Wear.Moustache:
                Poly(c, Pts(128, 170, 100, 166, 86, 176, 104, 184, 128, 176), a);
                Poly(c, Pts(128, 170, 156, 166, 170, 176, 152, 184, 128, 176), a);
                break;
            case Wear.Collar:
                foreach (float s in new[] { -1f, 1f })
                {
                    var outer = Pts(128 + s * 40, 186, 128 + s * 100, 86, 128 + s * 108, 180);
                    Poly(c, outer, a);
                    c.FillPolygon(Pts(128 + s * 52, 180, 128 + s * 96, 100, 128 + s * 100, 174), b);
                }
                break;
            case Wear.Scarf:
                // Cutting a higher ellipse out of a lower one leaves a crescent, 198 - 172 = 26
                // pixels thick at the middle and tapering away upward. Using x + y makes the
                // stripes diagonal.
                Brush.Outlined(c, (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, 150, 82, 48), -Brush.Ellipse(x, y, 128, 136, 80, 36)),
                    new RectF(40, 96, 176, 110), Ink(a), W, (x, y) => ((int)((x + y) / 14) & 1) == 0 ? a : b);
                Poly(c, Pts(150, 186, 174, 184, 182, 226, 160, 230), a);
                break;
            case Wear.BowTie:
                Bow(c, 185, 28, 14, 15, 8, a, b);
                break;
            case Wear.Emblem:
                Oval(c, 128, 198, 22, 18, a);
                c.FillPolygon(Brush.Star(128, 198, 13, 6, 5, -MathF.PI / 2), b);
                break;
            case Wear.Bolt:
                // Colours swap roles compared with Emblem: here the disc is B and the symbol on it
                // is A.
                Oval(c, 128, 198, 22, 18, b);
                Poly(c, Pts(134, 182, 116, 202, 128, 202, 120, 216, 142, 194, 130, 194), a);
                break;
            case Wear.Straps:
                foreach (float s in new[] { -1f, 1f })
                {
                    Poly(c, Pts(128 + s * 26, 168, 128 + s * 40, 168, 128 + s * 36, 212, 128 + s * 22, 212), a);
                    Oval(c, 128 + s * 30, 188, 5, 5, b);
                }
                // 200 - y keeps only the part of the belly ellipse below y = 200. Painted last, it
                // covers the strap ends at y = 212.
                Brush.Outlined(c, (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, 150, 80, 74), 200 - y), new RectF(48, 196, 160, 30), Ink(a), W, a);
                break;
            case Wear.Necklace:
                foreach (var v in Brush.Arc(128, 150, 56, 40, 0.1f * MathF.PI, 0.9f * MathF.PI, 11)) Oval(c, v.X, v.Y, 6, 6, a);
                Oval(c, 128, 194, 9, 11, b);
                break;
            case Wear.Beard:
                foreach (var (x, y, r) in new[] { (104f, 180f, 20f), (152f, 180f, 20f), (128f, 196f, 24f), (128f, 176f, 16f) }) Oval(c, x, y, r, r, a);
                break;
            case Wear.RedNose:
                Oval(c, 128, 160, 12, 11, a);
                Shine(c, 124, 156, 4, 2.5f, -0.5f, 0.7f);
                break;
            case Wear.Belt:
                // The second term is a band 8 pixels either side of y = 208; intersecting it with
                // the body ellipse makes the belt's ends follow the bird's sides.
                Brush.Outlined(c, (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, 150, 84, 72), MathF.Abs(y - 208) - 8), new RectF(40, 192, 176, 32), Ink(a), W, a);
                Oval(c, 128, 208, 12, 10, b);
                break;
            case Wear.Sash:
                Brush.OutlinedPolygon(c, Pts(60, 150, 80, 140, 190, 214, 170, 222), Ink(a), W, a);
                // The 0.7 slope keeps the studs along the slanted sash: x = 92 gives y = 160.4, x
                // = 152 gives 202.4.
                foreach (float x in new[] { 92f, 122f, 152f }) Oval(c, x, 152 + (x - 80) * 0.7f, 5, 5, b);
                break;
            case Wear.Apron:
                // Clipped to the body ellipse so the lower corners do not stick out past the bird.
                Brush.Outlined(c, (x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, new RectF(88, 176, 80, 48), 10), Brush.Ellipse(x, y, 128, 140, 84, 82)),
                    new RectF(80, 168, 96, 62), Ink(a), W, a);
                Poly(c, Pts(104, 178, 152, 178, 142, 196, 114, 196), b);
                break;
            case Wear.Fangs:
                c.FillPolygon(Pts(119, 172, 125, 172, 122, 184), Color.White);
                c.FillPolygon(Pts(131, 172, 137, 172, 134, 184), Color.White);
                break;
            case Wear.RainbowBelly:
            {
                var bands = new[] { "#E8473F", "#F28C28", "#FFD23F", "#5DB043", "#3D8BEB" };
                // The arcs are centred low, at y = 226, so the outer one peaks at 186 and the
                // smaller ones nest beneath it.
                for (int i = 0; i < bands.Length; i++)
                    Brush.Polyline(c, Brush.Arc(128, 226, 60 - i * 9, 40 - i * 6, 1.1f * MathF.PI, 1.9f * MathF.PI, 24), 7, Color.Hex(bands[i]).WithAlpha(0.9f));
                break;
            }
        }
    }
}
