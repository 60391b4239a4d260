/*
 * Draws each head accessory in code from signed distance functions, which are negative inside a
 * shape and positive outside it. Paint makes a blank canvas and hands it to the painter of the
 * requested kind. Every painter lays the pale rim first and then builds its parts up from back to
 * front, so the order of calls decides which part hides which. Positions are literal canvas pixels
 * with y growing downwards, so "up" in the vector arithmetic is negative y. Calls share only
 * constants, and each returns a canvas of its own.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The little things bird skins wear on the head, in skin order (skin-2 wears the first).</summary>
public enum BirdAccessory { PartyHat, Crown, Flower, Bow, Cap, Headphones, Leaf }

/// <summary>
/// Paints the bird accessories. Each picture lines up with the top of a bird sprite: the same width, the same
/// 200 pixels per unit, and its pivot on the top of the idle bird's head, so it sits right when drawn there.
/// They share the birds' ink weight and pale rim.
/// </summary>
public static class AccessoryPainter
{
    /// <summary>
    /// The width follows the bird sprite, but the painters use fixed pixel positions, so a change
    /// of either size moves the canvas edges without rescaling the drawings.
    /// </summary>
    public const int Width = BirdPainter.Size, Height = 160;
    /// <summary>The top of the idle bird's head, in pixels from the top of the bird sprite (and of these).</summary>
    public const float AnchorX = 128, AnchorY = 58;
    /// <summary>
    /// Canvas rows count from the top while the pivot counts from the bottom, hence the
    /// subtraction: 1 - 58 / 160 = 0.6375.
    /// </summary>
    public static Vector2 Pivot => new(AnchorX / Width, 1 - AnchorY / Height);

    /// <summary>
    /// Outline width in pixels for the main parts. Rim adds it to its own reach, so a heavier ink
    /// still leaves the pale edge visible; small details pass thinner widths of their own.
    /// </summary>
    private const float Ink = 5f;

    public static PixelCanvas Paint(BirdAccessory accessory)
    {
        // A value outside the enum matches no case and comes back as the blank canvas, without an
        // error.
        var c = new PixelCanvas(Width, Height);
        switch (accessory)
        {
            case BirdAccessory.PartyHat: PartyHat(c); break;
            case BirdAccessory.Crown: Crown(c); break;
            case BirdAccessory.Flower: Flower(c); break;
            case BirdAccessory.Bow: Bow(c); break;
            case BirdAccessory.Cap: Cap(c); break;
            case BirdAccessory.Headphones: Headphones(c); break;
            case BirdAccessory.Leaf: Leaf(c); break;
        }
        return c;
    }

    /// <summary>The pale rim outside the ink of a whole accessory, as the birds have.</summary>
    private static void Rim(PixelCanvas c, params Func<float, float, float>[] parts) =>
        c.FillShape((x, y) =>
        {
            // The smallest distance to any part is the distance to their union. Filling that union
            // once keeps the half-transparent white even where parts overlap; a fill per part
            // would show brighter patches there.
            float d = float.MaxValue;
            foreach (var p in parts) d = MathF.Min(d, p(x, y));
            // The rim reaches 5 + 3.5 = 8.5 pixels beyond the bare shapes. The ink painted later
            // covers the inner 5, which leaves 3.5 pixels of pale edge.
            return d - Ink - 3.5f;
        }, new Color(1, 1, 1, 0.5f), new RectF(0, 0, Width, Height));

    private static Func<float, float, float> Poly(Vector2[] pts) => (x, y) => Brush.Polygon(pts, x, y);

    /// <summary>
    /// The radii are half-axes and the angle is in radians. The result can be combined with other
    /// distances, by the smaller for a union or the larger for an overlap.
    /// </summary>
    private static Func<float, float, float> Oval(float cx, float cy, float rx, float ry, float angle = 0) =>
        (x, y) => Brush.Ellipse(x, y, cx, cy, rx, ry, angle);

    /// <summary>
    /// The white is translucent and tints what is already there, so a gloss has to come after the
    /// part it lies on.
    /// </summary>
    private static void Shine(PixelCanvas c, float cx, float cy, float rx, float ry, float angle, float alpha = 0.55f) =>
        Brush.Ellipse(c, cx, cy, rx, ry, angle, new Color(1, 1, 1, alpha));

    private static void PartyHat(PixelCanvas c)
    {
        // The hat has its own frame: b is the middle of the brim, axis runs up the leaning cone
        // and perp runs to the right along the brim. Moving b or changing axis carries cone, brim,
        // stripes, dots and pom-pom along together.
        var b = new Vector2(112, 66);
        var axis = Vector2.Normalize(new Vector2(-24, -66));
        var perp = new Vector2(-axis.Y, axis.X);
        var tip = b + axis * 46;
        var cone = new[] { b - perp * 30, b + perp * 30, tip };
        // Turned to the direction of perp, so the oval's long axis lies along the base of the
        // leaning cone.
        var brim = Oval(b.X, b.Y, 33, 8, MathF.Atan2(perp.Y, perp.X));
        var pom = tip + axis * 3;
        Rim(c, Poly(cone), brim, Oval(pom.X, pom.Y, 9.5f, 9.5f));

        var pink = Color.Hex("#FF6FA5");
        var yellow = Color.Hex("#FFD84A");
        var ink = Color.Hex("#7A1E4A");
        Brush.OutlinedPolygon(c, cone, ink, Ink, (x, y) =>
        {
            var p = new Vector2(x, y) - b;
            float along = Vector2.Dot(p, axis), side = Vector2.Dot(p, perp);
            // Adding 0.6 of the sideways distance slants the bands. A value of 10 falls in band 0
            // (pink), 20 in band 1 (yellow). Floor matters below zero: -5 gives band -1, which is
            // odd and yellow, while plain truncation would give 0 and a pink band of double width.
            bool stripe = ((int)MathF.Floor((along + side * 0.6f) / 13f) & 1) == 0;
            var col = stripe ? pink : yellow;
            // Rounder to the eye: lighter on the left, shaded on the right.
            return side < 0 ? Brush.Tint(col, 0.18f) : Color.Lerp(col, Brush.Shade(col, 0.82f), Math.Clamp(side / 30f, 0, 1));
        });
        // Little dots on the yellow bands
        foreach (var (t, s) in new[] { (16f, -10f), (36f, 4f), (24f, 13f), (12f, 18f) })
        {
            var p = b + axis * t + perp * s;
            c.FillCircle(p.X, p.Y, 3f, Color.Hex("#5EC8F0"));
        }
        // A scalloped trim round the brim
        Brush.Outlined(c, brim, Brush.Around(b.X, b.Y, 34), ink, Ink * 0.8f, Color.Hex("#FFFFFF"));
        // Seven beads sit 9.5 pixels apart, from -28.5 to 28.5, which keeps them within the brim's
        // half-width of 33. At 8.4 pixels across they leave small gaps between them.
        for (int i = -3; i <= 3; i++)
        {
            var p = b + perp * (i * 9.5f) - axis * 1.5f;
            c.FillCircle(p.X, p.Y, 4.2f, Color.Hex("#E9F6FF"));
        }
        // Pom-pom
        Brush.Outlined(c, Oval(pom.X, pom.Y, 9, 9), Brush.Around(pom.X, pom.Y, 9), ink, Ink * 0.8f,
            Brush.BallFill(Color.Hex("#7FD3FF"), pom.X, pom.Y, 9));
        Shine(c, pom.X - 3, pom.Y - 3, 3, 2, -0.6f, 0.8f);
        Shine(c, b.X - 9, b.Y - 28, 2.6f, 8, -0.32f, 0.45f);
    }

    private static void Crown(PixelCanvas c)
    {
        var shape = new[]
        {
            new Vector2(90, 70), new Vector2(84, 30), new Vector2(106, 48), new Vector2(128, 20),
            new Vector2(150, 48), new Vector2(172, 30), new Vector2(166, 70), new Vector2(128, 75),
        };
        // Each ball is centred 2 pixels above one of the three points of the shape, so a moved
        // point needs its ball moved too.
        var balls = new[] { new Vector2(84, 28), new Vector2(128, 18), new Vector2(172, 28) };
        Rim(c, Poly(shape), Oval(balls[0].X, balls[0].Y, 7, 7), Oval(balls[1].X, balls[1].Y, 7, 7), Oval(balls[2].X, balls[2].Y, 7, 7));
        var gold = Color.Hex("#FFC934");
        var ink = Color.Hex("#8A5208");
        // The balls go down before the body, so the crown's points overlap their lower parts and
        // the balls seem to sit behind the tips.
        foreach (var p in balls)
            Brush.Outlined(c, Oval(p.X, p.Y, 6.5f, 6.5f), Brush.Around(p.X, p.Y, 7), ink, Ink, Brush.BallFill(gold, p.X, p.Y, 6.5f));
        Brush.OutlinedPolygon(c, shape, ink, Ink, (x, y) =>
        {
            // The crown spans x 84 to 172, so t runs from 0 at the left edge through 0.5 at x =
            // 128 to 1 at the right, from light gold to dark.
            float t = Math.Clamp((x - 84) / 88f, 0, 1);
            var col = Color.Lerp(Brush.Tint(gold, 0.35f), Brush.Shade(gold, 0.8f), t);
            return y > 55 ? Brush.Shade(col, 0.9f) : col;
        });
        // The band with its jewels
        Brush.Polyline(c, new[] { new Vector2(92, 56), new Vector2(128, 60), new Vector2(164, 56) }, 2.5f, new Color(0.55f, 0.32f, 0.03f, 0.6f));
        Brush.Outlined(c, Oval(128, 66, 7, 5.5f), Brush.Around(128, 66, 7), ink, 3, Brush.BallFill(Color.Hex("#E83A4F"), 128, 66, 7));
        Brush.Outlined(c, Oval(105, 64, 4.5f, 4.5f), Brush.Around(105, 64, 5), ink, 3, Brush.BallFill(Color.Hex("#3D8BEB"), 105, 64, 4.5f));
        Brush.Outlined(c, Oval(151, 64, 4.5f, 4.5f), Brush.Around(151, 64, 5), ink, 3, Brush.BallFill(Color.Hex("#49B65A"), 151, 64, 4.5f));
        foreach (var p in balls) Shine(c, p.X - 2, p.Y - 2.5f, 2.2f, 1.5f, -0.6f, 0.9f);
        Shine(c, 98, 50, 2.5f, 8, 0.1f, 0.6f);
        ScenePainter.Sparkle(c, 118, 40, 7, new Color(1, 1, 1, 0.9f));
    }

    private static void Flower(PixelCanvas c)
    {
        var f = new Vector2(166, 58);
        // Five petals stand 72 degrees apart, the first pointing up with a tilt of 0.2 radians.
        // The extra quarter turn in Angle points the long half-axis of 14 outwards; with centres
        // also 14 from f, each petal reaches from the flower's middle to 28 pixels out.
        var petals = Enumerable.Range(0, 5).Select(i =>
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5 + 0.2f;
            return (At: f + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 14, Angle: a + MathF.PI / 2);
        }).ToArray();
        var leafA = LeafOf(new Vector2(156, 66), 24, 9, 2.75f);
        var leafB = LeafOf(new Vector2(176, 66), 22, 8, 0.55f);
        Rim(c, [.. petals.Select(p => Oval(p.At.X, p.At.Y, 11, 14, p.Angle)), leafA.Sd, leafB.Sd]);
        DrawLeaf(c, leafA);
        DrawLeaf(c, leafB);
        var petal = Color.Hex("#FF9CC2");
        var ink = Color.Hex("#9A2E5E");
        // All the ink is laid before any petal is filled. Inking and filling petal by petal would
        // draw outlines across neighbours already painted, since the petals overlap.
        foreach (var (at, angle) in petals)
        {
            var sd = Oval(at.X, at.Y, 11, 14, angle);
            // The shape is grown by the ink width, so its bounds grow by the same amount to keep
            // the outline from being cut off.
            c.FillShape((x, y) => sd(x, y) - Ink, ink, Brush.Around(at.X, at.Y, 14 + Ink));
        }
        foreach (var (at, angle) in petals)
        {
            var sd = Oval(at.X, at.Y, 11, 14, angle);
            var center = f;
            // The blend is measured from the flower's middle, not the petal's, so neighbouring
            // petals have the same colour where they meet.
            c.FillShape(sd, (x, y) => Color.Lerp(Color.Hex("#FFF0F6"), petal, Math.Clamp(Vector2.Distance(new Vector2(x, y), center) / 26f, 0, 1)), Brush.Around(at.X, at.Y, 15));
        }
        Brush.Outlined(c, Oval(f.X, f.Y, 8.5f, 8.5f), Brush.Around(f.X, f.Y, 9), Color.Hex("#9A5A08"), 3.5f, Brush.BallFill(Color.Hex("#FFC934"), f.X, f.Y, 8.5f));
        foreach (var (dx, dy) in new[] { (-3f, 2f), (2f, 3.5f), (3.5f, -1.5f) }) c.FillCircle(f.X + dx, f.Y + dy, 1.4f, Color.Hex("#C2780A"));
        Shine(c, f.X - 2.5f, f.Y - 3.5f, 2.6f, 1.6f, -0.6f, 0.85f);
    }

    private static void Bow(PixelCanvas c)
    {
        var k = new Vector2(98, 60);
        const float tilt = -0.35f;
        var ax = new Vector2(MathF.Cos(tilt), MathF.Sin(tilt));
        var up = new Vector2(ax.Y, -ax.X);
        // Turns bow coordinates into canvas pixels: a runs along the tilted bow, u upwards from
        // the knot. At(0, 10) lands at about (94.6, 50.6), up and slightly left of the knot at
        // (98, 60).
        Vector2 At(float a, float u) => k + ax * a + up * u;
        // Loops: rounded fans from the knot outwards, tails hanging below it.
        var loopL = new[] { At(-4, 3), At(-28, 20), At(-38, 8), At(-36, -10), At(-26, -16), At(-4, -3) };
        // This is the left loop turned half round the knot, not its mirror image: (-28, 20) there
        // answers to (28, -20) here. Change both together.
        var loopR = new[] { At(4, 3), At(26, 16), At(36, 10), At(38, -8), At(28, -20), At(4, -3) };
        var tailL = new[] { At(-3, -4), At(-16, -26), At(-9, -23), At(-4, -30), At(3, -6) };
        var tailR = new[] { At(3, -4), At(14, -28), At(6, -24), At(0, -30), At(-3, -6) };
        Rim(c, Poly(loopL), Poly(loopR), Poly(tailL), Poly(tailR), Oval(k.X, k.Y, 10, 9, tilt));
        var red = Color.Hex("#F2406A");
        var ink = Color.Hex("#7A0F2E");
        var dark = Brush.Shade(red, 0.78f);
        // Tails first, loops next and the knot last, so each layer hides the inner ends of the one
        // below.
        foreach (var tail in new[] { tailL, tailR }) Brush.OutlinedPolygon(c, tail, ink, Ink, dark);
        foreach (var (loop, sgn) in new[] { (loopL, -1f), (loopR, 1f) })
        {
            Brush.OutlinedPolygon(c, loop, ink, Ink, (x, y) =>
            {
                float d = Vector2.Distance(new Vector2(x, y), k);
                return Color.Lerp(dark, Brush.Tint(red, 0.12f), Math.Clamp(d / 30f, 0, 1));
            });
            // Folds running into the knot
            Brush.Polyline(c, new[] { At(sgn * 10, 1), At(sgn * 26, 6) }, 2.5f, ink.WithAlpha(0.55f));
            Brush.Polyline(c, new[] { At(sgn * 10, -1), At(sgn * 25, -8) }, 2.5f, ink.WithAlpha(0.55f));
        }
        foreach (var (a, u) in new[] { (-30f, 2f), (-20f, -9f), (30f, -2f), (22f, 9f), (-24f, 11f), (28f, -12f) })
        {
            var p = At(a, u);
            c.FillCircle(p.X, p.Y, 2.8f, new Color(1, 1, 1, 0.9f));
        }
        Brush.Outlined(c, Oval(k.X, k.Y, 9, 8, tilt), Brush.Around(k.X, k.Y, 10), ink, Ink, Brush.BallFill(red, k.X, k.Y, 9));
        Shine(c, k.X - 3, k.Y - 3, 3, 1.8f, -0.6f, 0.7f);
    }

    private static void Cap(PixelCanvas c)
    {
        const float baseY = 70;
        // The larger of two distances is their overlap: the ellipse, and everything above baseY.
        // That gives a half dome with a flat lower edge, which the peak covers later.
        Func<float, float, float> dome = (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, baseY, 54, 44), y - baseY);
        var brim = Oval(142, baseY + 3, 60, 12.5f, 0.04f);
        Rim(c, dome, brim);
        var blue = Color.Hex("#3A86E8");
        var ink = Color.Hex("#173A74");
        Brush.Outlined(c, dome, new RectF(74, 26, 108, 46), ink, Ink, Brush.BallFill(blue, 118, 50, 50));
        // Seams from the button, a white front panel with a star
        foreach (float sx in new[] { -26f, 26f })
            Brush.Polyline(c, Brush.Arc(128 + sx * 0.2f, baseY, 5 + MathF.Abs(sx) * 0.9f, 42, 1.5f * MathF.PI, sx < 0 ? 1.06f * MathF.PI : 1.94f * MathF.PI, 16), 2.4f, ink.WithAlpha(0.5f));
        // The same cut as the dome, but ending 2 pixels higher, at y = 68.
        Func<float, float, float> panel = (x, y) => MathF.Max(Brush.Ellipse(x, y, 128, baseY, 24, 34), y - baseY + 2);
        c.FillShape(panel, Color.Hex("#FFFFFF"), new RectF(102, 34, 52, 36));
        var star = Brush.Star(128, 52, 9, 4, 5);
        c.FillPolygon(star, Color.Hex("#FFC934"));
        Brush.Outlined(c, Oval(128, 27, 5, 3.6f), Brush.Around(128, 27, 5), ink, 3, blue);
        Shine(c, 100, 44, 9, 4.5f, -0.7f, 0.45f);
        // The peak, shading to its front edge
        Brush.Outlined(c, brim, new RectF(80, baseY - 10, 124, 26), ink, Ink,
            (x, y) => Color.Lerp(Brush.Shade(blue, 0.82f), Brush.Shade(blue, 0.62f), Math.Clamp((y - (baseY - 8)) / 22f, 0, 1)));
        Brush.Polyline(c, Brush.Arc(142, baseY + 3, 50, 7, 0.15f * MathF.PI, 0.85f * MathF.PI, 18), 2.2f, new Color(1, 1, 1, 0.35f));
    }

    private static void Headphones(PixelCanvas c)
    {
        var band = Brush.Arc(128, 120, 86, 68, 1.04f * MathF.PI, 1.96f * MathF.PI, 40);
        var bandArr = band.ToArray();
        Func<float, float, float> bandSd = (x, y) => Brush.PolylineDistance(bandArr, new Vector2(x, y)) - 6;
        // The band ends near x 43 and 213 at about y 111, inside these two boxes, so the cups
        // painted later hide its open ends.
        var cups = new[] { new RectF(30, 94, 30, 50), new RectF(196, 94, 30, 50) };
        Rim(c, [bandSd, .. cups.Select(r => (Func<float, float, float>)((x, y) => PixelCanvas.RoundedRectDistance(x, y, r, 13)))]);
        var charcoal = Color.Hex("#3C4150");
        var ink = Color.Hex("#1B1E27");
        // A stroke of 22 pixels under one of 12 leaves 5 pixels of ink on each side.
        Brush.Polyline(c, band, 12 + 2 * Ink, ink);
        Brush.Polyline(c, band, 12, charcoal);
        Brush.Polyline(c, Brush.Arc(128, 120, 86, 68, 1.2f * MathF.PI, 1.5f * MathF.PI, 20).Select(p => p + new Vector2(0, -2)).ToArray(), 3, new Color(1, 1, 1, 0.35f));
        var shell = Color.Hex("#FF6F61");
        foreach (var r in cups)
        {
            var rr = r;
            bool left = r.X < 128;
            // The cushion against the head, then the shell outside it
            var cushion = new RectF(left ? rr.XMax - 12 : rr.X - 2, rr.Y + 6, 14, rr.Height - 12);
            Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, cushion, 7), cushion, ink, Ink, Color.Hex("#6B7080"));
            var outer = new RectF(left ? rr.X : rr.X + 8, rr.Y, rr.Width - 8, rr.Height);
            Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, outer, 11), outer, ink, Ink, Brush.BallFill(shell, outer.Center.X, outer.Center.Y, 24));
            c.FillCircle(outer.Center.X, outer.Center.Y, 5, Brush.Tint(shell, 0.45f));
            Shine(c, outer.X + 7, outer.Y + 11, 2.5f, 6, 0.1f, 0.55f);
        }
    }

    private static void Leaf(PixelCanvas c)
    {
        var stem = new[] { new Vector2(128, 64), new Vector2(127, 52), new Vector2(131, 41), new Vector2(138, 34) };
        var big = LeafOf(new Vector2(136, 34), 28, 12, -0.25f);
        var small = LeafOf(new Vector2(129, 46), 24, 9, -2.6f);
        var stemArr = stem.ToArray();
        Rim(c, big.Sd, small.Sd, (x, y) => Brush.PolylineDistance(stemArr, new Vector2(x, y)) - 3);
        // The outline is 3.5 pixels a side, matching the ink DrawLeaf uses, so stem and leaves
        // look like one piece.
        Brush.Polyline(c, stem, 6 + 2 * 3.5f, Color.Hex("#24561B"));
        Brush.Polyline(c, stem, 6, Color.Hex("#5AA83C"));
        DrawLeaf(c, small);
        DrawLeaf(c, big);
    }

    /// <summary>
    /// Sd is the leaf's signed distance, Stem its near tip and Mid its centre. Dir is a unit
    /// vector, and Length is half the distance from tip to tip.
    /// </summary>
    private readonly record struct LeafForm(Func<float, float, float> Sd, Vector2 Stem, Vector2 Mid, Vector2 Dir, float Length);

    /// <summary>A pointed leaf from its stem along an angle: the overlap of two circles.</summary>
    private static LeafForm LeafOf(Vector2 stem, float length, float width, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var mid = stem + dir * length;
        // The radius at which both circles pass through both tips, with width as the leaf's
        // half-width; width must not be zero. For length 24 and width 9 it is 657 / 18 = 36.5, and
        // the centres lie 27.5 to either side of the middle.
        float rr = (length * length + width * width) / (2 * width);
        var n = new Vector2(-dir.Y, dir.X);
        var c1 = mid + n * (rr - width);
        var c2 = mid - n * (rr - width);
        return new LeafForm((x, y) => MathF.Max(Vector2.Distance(new Vector2(x, y), c1) - rr, Vector2.Distance(new Vector2(x, y), c2) - rr), stem, mid, dir, length);
    }

    private static void DrawLeaf(PixelCanvas c, LeafForm leaf)
    {
        // The lighter half is the one against n, so it turns with the leaf: the upper half when
        // the leaf points right, the lower half when it points left.
        var n = new Vector2(-leaf.Dir.Y, leaf.Dir.X);
        Brush.Outlined(c, leaf.Sd, Brush.Around(leaf.Mid.X, leaf.Mid.Y, leaf.Length + 2), Color.Hex("#24561B"), 3.5f,
            (x, y) => Vector2.Dot(new Vector2(x, y) - leaf.Mid, n) < 0 ? Color.Hex("#7ACB52") : Color.Hex("#4E9E35"));
        // The vein starts 4 pixels from the stem end and stops at 1.7 of the 2 half-lengths, short
        // of the far tip.
        Brush.Polyline(c, new[] { leaf.Stem + leaf.Dir * 4, leaf.Stem + leaf.Dir * leaf.Length * 1.7f }, 2f, new Color(0.85f, 1f, 0.7f, 0.6f));
    }
}
