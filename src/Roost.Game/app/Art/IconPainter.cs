/*
 * Draws the game's icons from code, with no image files read. Paint makes a blank canvas, passes
 * it to the one private painter chosen by the ArtIcon value, and returns it; Hand stands apart
 * from the enum and makes its own larger canvas. Coordinates are fixed pixels with y growing
 * downward. Shapes are given as distance functions, negative inside and zero on the edge, or as
 * point lists. Painters keep no state between calls, and what is drawn later covers what came
 * before, so the order of calls within a painter is its layering from back to front.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The icons the art ships: currencies, boosters, menu symbols and effect shapes.</summary>
public enum ArtIcon
{
    /// <summary>
    /// Each value needs its own case in Paint, because nothing there catches a value without one:
    /// it would come back as an empty canvas rather than an error.
    /// </summary>
    Coin, Gem, Undo, AddBranch, Hint, Bomb, Cage, Key, Egg, Hammer, Clock, Replay, Settings, Shop, Close, Star, Sparkle, Edit,
}

/// <summary>
/// Paints the 128 px icons in the birds' style: a dark ink outline, a bright glossy fill lit from the upper left.
/// </summary>
public static class IconPainter
{
    /// <summary>
    /// The painters use literal pixel positions laid out for 128, so changing this resizes the
    /// canvas without scaling the drawings. MiniGamePainter also declares its icon assets with this
    /// size while its painters create 128 by 128 canvases, so the two have to agree.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Ink thickness in pixels on one side of a shape. Strokes therefore add it twice to their
    /// width, once for each side.
    /// </summary>
    private const float W = 5f;

    private static readonly Color Gold = Color.Hex("#FFC933");
    private static readonly Color GoldInk = Color.Hex("#8A4E0E");
    /// <summary>
    /// White at 60% opacity, laid over a finished fill so that the colour beneath still shows
    /// through the highlight.
    /// </summary>
    private static readonly Color Shine = new(1, 1, 1, 0.6f);

    public static PixelCanvas Paint(ArtIcon icon)
    {
        var c = new PixelCanvas(Size, Size);
        switch (icon)
        {
            case ArtIcon.Coin: Coin(c); break;
            case ArtIcon.Gem: Gem(c); break;
            case ArtIcon.Undo: Undo(c); break;
            case ArtIcon.AddBranch: AddBranch(c); break;
            case ArtIcon.Hint: Hint(c); break;
            case ArtIcon.Bomb: Bomb(c); break;
            case ArtIcon.Cage: Cage(c); break;
            case ArtIcon.Key: Key(c); break;
            case ArtIcon.Egg: Egg(c); break;
            case ArtIcon.Hammer: Hammer(c); break;
            case ArtIcon.Clock: Clock(c); break;
            case ArtIcon.Replay: Replay(c); break;
            case ArtIcon.Settings: Settings(c); break;
            case ArtIcon.Shop: Shop(c); break;
            case ArtIcon.Close: Close(c); break;
            case ArtIcon.Edit: Edit(c); break;
            case ArtIcon.Star: Star(c); break;
            // The wide cream sparkle goes first and the smaller white one on the same centre
            // covers its middle, which leaves a white core with a cream rim.
            case ArtIcon.Sparkle: ScenePainter.Sparkle(c, 64, 64, 58, Color.Hex("#FFF6C0")); ScenePainter.Sparkle(c, 64, 64, 34, Color.White); break;
        }
        return c;
    }

    /// <summary>
    /// The ellipse is 18% as high as it is wide: rx 44 gives a vertical radius of 7.9, so at cy 120
    /// it ends at 127.9, just within the canvas. Painters that use it call it before drawing
    /// anything else, as it would otherwise darken the icon itself.
    /// </summary>
    private static void Shadow(PixelCanvas c, float cx, float cy, float rx) => c.FillEllipse(cx, cy, rx, rx * 0.18f, new Color(0, 0, 0, 0.16f));

    /// <summary>
    /// Distance to the centre minus r is the signed distance to the rim: with r 52, a point 60 px
    /// away gives 8 and lies outside, and one 50 px away gives -2 and lies inside.
    /// </summary>
    private static void Circle(PixelCanvas c, float cx, float cy, float r, Color ink, Func<float, float, Color> fill) =>
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, Brush.Around(cx, cy, r), ink, W, fill);

    /// <summary>A thick stroke with an ink outline.</summary>
    private static void InkStroke(PixelCanvas c, IReadOnlyList<Vector2> pts, float width, Color ink, Color fill)
    {
        // The wider ink goes down first and the fill covers its middle. A width of 7 gives 17 px
        // of ink, of which 5 px stay visible on each side; in the reverse order the ink would hide
        // the fill.
        Brush.Polyline(c, pts, width + 2 * W, ink);
        Brush.Polyline(c, pts, width, fill);
    }

    private static void Coin(PixelCanvas c)
    {
        Shadow(c, 64, 118, 44);
        // The gradient spans the disc from top to bottom, 62 - 52 = 10 to 62 + 52 = 114, so y 62
        // gives 0.5. The clamp holds the end colours for samples beyond that span.
        Circle(c, 64, 62, 52, GoldInk, (x, y) => Color.Lerp(Color.Hex("#FFE27A"), Color.Hex("#F0A21E"), Math.Clamp((y - 10) / 104f, 0, 1)));
        // Taking the absolute distance from a radius of 40 and subtracting 2.5 turns a circle into
        // a ring, here from 37.5 to 42.5 px. The bounds radius of 44 has to stay above the outer
        // edge, or the ring would be cut.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 40) - 2.5f, Color.Hex("#D98A12"), Brush.Around(64, 62, 44));
        var star = Brush.Star(64, 63, 27, 12);
        Brush.OutlinedPolygon(c, star, Color.Hex("#C7780E"), 2.5f, Color.Hex("#FFD54A"));
        Brush.Ellipse(c, 44, 32, 13, 6, -0.6f, Shine);
    }

    private static void Gem(PixelCanvas c)
    {
        Shadow(c, 64, 118, 40);
        var outline = new Vector2[] { new(18, 46), new(40, 18), new(88, 18), new(110, 46), new(64, 108) };
        Brush.OutlinedPolygon(c, outline, Color.Hex("#0B5E61"), W, Color.Hex("#19B5A5"));
        // The facets are laid over the base fill and reuse its corner points, so a corner moved in
        // the outline has to move here too. The base colour stays visible in the small triangles
        // at the upper left and right, which no facet covers.
        c.FillPolygon(new Vector2[] { new(18, 46), new(110, 46), new(64, 108) }, Color.Hex("#109C92"));
        c.FillPolygon(new Vector2[] { new(42, 46), new(86, 46), new(64, 104) }, Color.Hex("#2FD3C0"));
        c.FillPolygon(new Vector2[] { new(40, 18), new(88, 18), new(98, 46), new(30, 46) }, Color.Hex("#7EF0E1"));
        c.FillPolygon(new Vector2[] { new(52, 18), new(76, 18), new(86, 46), new(42, 46) }, Color.Hex("#B4FFF4"));
        Brush.Ellipse(c, 48, 30, 9, 4, -0.4f, new Color(1, 1, 1, 0.8f));
    }

    /// <summary>
    /// Gives a triangle with the tip first. Normalizing makes size a length in pixels, and n is dir
    /// turned by a quarter, so size 26 puts the base 26 px behind the tip and 20.8 px out to each
    /// side. The direction must not be zero, since normalizing that gives NaN corners.
    /// </summary>
    private static Vector2[] ArrowHead(Vector2 tip, Vector2 dir, float size)
    {
        dir = Vector2.Normalize(dir);
        var n = new Vector2(-dir.Y, dir.X);
        return new[] { tip, tip - dir * size + n * size * 0.8f, tip - dir * size - n * size * 0.8f };
    }

    private static void Undo(PixelCanvas c)
    {
        var blue = Color.Hex("#4FC3F7");
        var ink = Color.Hex("#1A4F80");
        Shadow(c, 64, 118, 40);
        var arc = Brush.Arc(64, 70, 34, 34, -MathF.PI * 0.95f, MathF.PI * 0.55f, 30).ToList();
        var head = ArrowHead(new Vector2(14, 58), new Vector2(-0.15f, 1), 26);
        // Ink of both parts first, so the joint shows no seam
        Brush.Polyline(c, arc, 20 + 2 * W, ink);
        c.FillShape((x, y) => Brush.Polygon(head, x, y) - W, ink, Brush.Bounds(head));
        Brush.Polyline(c, arc, 20, blue);
        c.FillPolygon(head, blue);
        // Same centre and radii as the arc, so the thin highlight runs along the middle of the
        // band, from the upper left to a little past the top.
        Brush.Polyline(c, Brush.Arc(64, 70, 34, 34, -MathF.PI * 0.75f, -MathF.PI * 0.35f, 10), 5, Shine);
    }

    private static void Replay(PixelCanvas c)
    {
        var green = Color.Hex("#6CC04A");
        var ink = Color.Hex("#2C6B1E");
        Shadow(c, 64, 118, 40);
        var arc = Brush.Arc(64, 64, 38, 38, -MathF.PI * 0.35f, MathF.PI * 1.35f, 36).ToList();
        // Despite its name this is the arc's first point. The head is placed relative to it, so it
        // follows when the arc's radius or start angle changes, whereas the head in Undo has a
        // fixed tip.
        var end = arc[0];
        var head = ArrowHead(end + new Vector2(18, 12), new Vector2(0.6f, 0.8f), 26);
        Brush.Polyline(c, arc, 20 + 2 * W, ink);
        c.FillShape((x, y) => Brush.Polygon(head, x, y) - W, ink, Brush.Bounds(head));
        Brush.Polyline(c, arc, 20, green);
        c.FillPolygon(head, green);
        Brush.Polyline(c, Brush.Arc(64, 64, 38, 38, MathF.PI * 0.95f, MathF.PI * 1.25f, 8), 5, Shine);
    }

    private static void AddBranch(PixelCanvas c)
    {
        Shadow(c, 60, 118, 44);
        // The corner radius of 15 is half the height of 30, which makes both ends half circles.
        // The gradient limits 62 and 92 are this rectangle's top and bottom and need to move with
        // it.
        var wood = new RectF(10, 62, 100, 30);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, wood, 15), wood, Color.Hex("#4A2A14"), W,
            Brush.VerticalFill(Color.Hex("#C18A52"), Color.Hex("#7A4B24"), 62, 92));
        Brush.Polyline(c, new[] { new Vector2(26, 80), new Vector2(60, 81) }, 3, new Color(0.3f, 0.16f, 0.07f, 0.5f));
        ScenePainter.LeafShape(c, new Vector2(30, 60), 18, 8, -2.2f);
        // The plus badge
        Circle(c, 92, 38, 26, Color.Hex("#2C6B1E"), Brush.BallFill(Color.Hex("#6CC04A"), 92, 38, 26));
        // Both bars cross at the badge centre (92, 38) and reach 12 px to either side, so the
        // badge's circle, its fill and these points have to be moved together.
        Brush.Polyline(c, new[] { new Vector2(80, 38), new Vector2(104, 38) }, 8, Color.White);
        Brush.Polyline(c, new[] { new Vector2(92, 26), new Vector2(92, 50) }, 8, Color.White);
    }

    private static void Hint(PixelCanvas c)
    {
        // Rays
        for (int i = 0; i < 7; i++)
        {
            // Seven steps of 30 degrees run from pi to 2 pi. With y pointing down these angles
            // cover the upper half, and i = 3 gives 1.5 pi, straight up.
            float a = MathF.PI + i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Brush.Polyline(c, new[] { new Vector2(64, 50) + d * 46, new Vector2(64, 50) + d * 58 }, 6, Color.Hex("#FFD54A"));
        }
        var glass = Color.Hex("#FFE066");
        var ink = Color.Hex("#8A5A0E");
        // The smaller of two signed distances describes the union of the shapes, so round glass
        // and neck get one common outline with no line where they meet.
        Func<float, float, float> bulb = (x, y) => MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(64, 50)) - 34,
            PixelCanvas.RoundedRectDistance(x, y, new RectF(48, 60, 32, 30), 6));
        // The bounds enclose that union: 64 - 34 = 30 on the left, 50 - 34 = 16 at the top, and 16
        // + 74 = 90 at the bottom, where the neck ends. The screw base starts at 88 and is drawn
        // afterwards, so it hides that lower edge.
        Brush.Outlined(c, bulb, new RectF(30, 16, 68, 74), ink, W, Brush.BallFill(glass, 64, 50, 34));
        Brush.Polyline(c, new[] { new Vector2(56, 76), new Vector2(56, 60), new Vector2(64, 52), new Vector2(72, 60), new Vector2(72, 76) }, 3.5f, Color.Hex("#E38B1A"));
        var screw = new RectF(46, 88, 36, 24);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, screw, 6), screw, Color.Hex("#3C4654"), W,
            Brush.VerticalFill(Color.Hex("#C9D2DC"), Color.Hex("#7E8A98"), 88, 112));
        Brush.Polyline(c, new[] { new Vector2(48, 98), new Vector2(80, 98) }, 3, Color.Hex("#5C6876"));
        Brush.Ellipse(c, 50, 34, 10, 6, -0.7f, new Color(1, 1, 1, 0.75f));
    }

    private static void Bomb(PixelCanvas c)
    {
        Shadow(c, 58, 120, 40);
        var fuse = new[] { new Vector2(84, 34), new Vector2(92, 22), new Vector2(104, 18) };
        // Drawn from the back forward: the cap covers the lower end of the fuse, and the round
        // body then covers part of the cap, so the three look plugged into each other.
        InkStroke(c, fuse, 6, Color.Hex("#3A2A1A"), Color.Hex("#C9A36A"));
        var cap = new RectF(70, 30, 24, 18);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 80, 38, 14, 9, -0.7f), cap, Color.Hex("#10131F"), W, Color.Hex("#56607A"));
        Circle(c, 58, 74, 40, Color.Hex("#10131F"), Brush.BallFill(Color.Hex("#3A4360"), 58, 74, 40));
        Brush.Ellipse(c, 40, 56, 12, 7, -0.7f, new Color(1, 1, 1, 0.5f));
        ScenePainter.Sparkle(c, 106, 16, 16, Color.Hex("#FFB020"));
        ScenePainter.Sparkle(c, 106, 16, 9, Color.Hex("#FFF4B0"));
    }

    private static void Cage(PixelCanvas c)
    {
        var gold = Color.Hex("#F2B632");
        var ink = Color.Hex("#7A4A0E");
        Shadow(c, 64, 120, 44);
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(64, 12)) - 7) - 2.5f, ink, Brush.Around(64, 12, 11));
        // Dome and bars
        var dome = Brush.Arc(64, 52, 38, 34, MathF.PI, MathF.PI * 2, 24);
        // Ink for the dome and the four bars goes down before any of their gold. Finishing each
        // part in turn would draw the ink of the bars across the golden dome.
        Brush.Polyline(c, dome, 7 + 2 * W, ink);
        foreach (float bx in new[] { 40f, 56f, 72f, 88f })
        {
            // Solves the dome's ellipse for y, so that each bar starts on the curve: bx 40 gives
            // about 25.6 and bx 56 about 18.8. The Max keeps the root real if a bar is placed
            // beyond the dome's half width of 38.
            float topY = 52 - 34 * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((bx - 64) / 38, 2)));
            Brush.Polyline(c, new[] { new Vector2(bx, topY), new Vector2(bx, 104) }, 5 + 2 * W, ink);
        }
        Brush.Polyline(c, dome, 7, gold);
        foreach (float bx in new[] { 40f, 56f, 72f, 88f })
        {
            // Has to stay the same formula, with the same bar positions, as in the ink pass, or
            // the gold would slip off its outline.
            float topY = 52 - 34 * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((bx - 64) / 38, 2)));
            Brush.Polyline(c, new[] { new Vector2(bx, topY), new Vector2(bx, 104) }, 5, gold);
        }
        Brush.Polyline(c, new[] { new Vector2(26, 52), new Vector2(26, 104) }, 7 + 2 * W, ink);
        Brush.Polyline(c, new[] { new Vector2(102, 52), new Vector2(102, 104) }, 7 + 2 * W, ink);
        Brush.Polyline(c, new[] { new Vector2(26, 52), new Vector2(26, 104) }, 7, gold);
        Brush.Polyline(c, new[] { new Vector2(102, 52), new Vector2(102, 104) }, 7, gold);
        var band = new RectF(18, 60, 92, 10);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, band, 5), band, ink, 4, gold);
        // The bars and side posts end at y 104, inside this foot, which starts at 100 and is
        // painted over them to hide their ends.
        var foot = new RectF(14, 100, 100, 14);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, foot, 7), foot, ink, W, Brush.VerticalFill(Color.Hex("#FFD966"), Color.Hex("#D99A1E"), 100, 114));
        Brush.Polyline(c, Brush.Arc(64, 52, 38, 34, MathF.PI * 1.15f, MathF.PI * 1.4f, 6), 2.5f, Shine);
    }

    private static void Key(PixelCanvas c)
    {
        Shadow(c, 64, 120, 40);
        // Bow (ring), shaft and teeth along a diagonal
        var shaft = new[] { new Vector2(52, 58), new Vector2(108, 112) };
        // Shaft, teeth and ring all get their ink before any gold, so the parts merge into one
        // silhouette without dark lines at the joints.
        Brush.Polyline(c, shaft, 12 + 2 * W, GoldInk);
        var t1 = new[] { new Vector2(84, 90), new Vector2(72, 102) };
        var t2 = new[] { new Vector2(98, 104), new Vector2(88, 114) };
        Brush.Polyline(c, t1, 10 + 2 * W, GoldInk);
        Brush.Polyline(c, t2, 10 + 2 * W, GoldInk);
        // A band 10 px to either side of radius 22, so it reaches from 12 to 32 px and leaves a
        // round hole. The shaft starts about 17 px from this centre, within the band, which is
        // what joins the two. The ink version grows by W to 7 and 37 px, hence its larger bounds.
        Func<float, float, float> ring = (x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(42, 44)) - 22) - 10;
        c.FillShape((x, y) => ring(x, y) - W, GoldInk, Brush.Around(42, 44, 40));
        Brush.Polyline(c, shaft, 12, Gold);
        Brush.Polyline(c, t1, 10, Gold);
        Brush.Polyline(c, t2, 10, Gold);
        c.FillShape(ring, Brush.BallFill(Gold, 42, 44, 32), Brush.Around(42, 44, 34));
        Brush.Polyline(c, Brush.Arc(42, 44, 26, 26, MathF.PI * 1.05f, MathF.PI * 1.45f, 8), 4, Shine);
    }

    private static void Egg(PixelCanvas c)
    {
        Shadow(c, 64, 120, 38);
        // Two half ellipses with the same centre and half width: 52 px high above y 70 and 44 px
        // below it. Both reach x 26 and 102 at y 70, so the halves meet without a step; changing
        // the 38 in just one of them would create one.
        Func<float, float, float> egg = (x, y) => y < 70 ? Brush.Ellipse(x, y, 64, 70, 38, 52) : Brush.Ellipse(x, y, 64, 70, 38, 44);
        var cream = Color.Hex("#FFF3DA");
        Brush.Outlined(c, egg, new RectF(26, 18, 76, 98), Color.Hex("#8A6440"), W, Brush.BallFill(cream, 64, 66, 40));
        foreach (var (x, y, r) in new[] { (50f, 48f, 5f), (78f, 60f, 4f), (58f, 92f, 5f), (84f, 88f, 3.5f), (44f, 76f, 3f) })
            c.FillCircle(x, y, r, Color.Hex("#E7B98A"));
        // The shell spans about 26 to 102 at y 66, so ends at 30 and 99 keep the 4 px crack inside
        // its edge.
        var crack = new[] { new Vector2(30, 66), new Vector2(44, 58), new Vector2(54, 70), new Vector2(66, 58), new Vector2(78, 70), new Vector2(90, 60), new Vector2(99, 66) };
        Brush.Polyline(c, crack, 4, Color.Hex("#6B4A2E"));
        Brush.Ellipse(c, 48, 36, 10, 6, -0.6f, new Color(1, 1, 1, 0.8f));
    }

    private static void Hammer(PixelCanvas c)
    {
        Shadow(c, 64, 120, 40);
        var handle = new[] { new Vector2(40, 110), new Vector2(78, 50) };
        InkStroke(c, handle, 14, Color.Hex("#4A2A14"), Color.Hex("#C18A52"));
        Brush.Polyline(c, new[] { new Vector2(44, 100), new Vector2(70, 60) }, 3, new Color(1, 0.9f, 0.7f, 0.5f));
        var head = new[] { new Vector2(48, 40), new Vector2(84, 16), new Vector2(108, 52), new Vector2(72, 76) };
        // x + y is constant along a diagonal, so the steel darkens from upper left to lower right.
        // The corner (48, 40) gives (88 - 70) / 110 = 0.16 and the corner (108, 52) gives 0.82.
        Brush.OutlinedPolygon(c, head, Color.Hex("#2E3642"), W, (x, y) => Color.Lerp(Color.Hex("#C9D2DC"), Color.Hex("#6E7A88"), Math.Clamp((x + y - 70) / 110f, 0, 1)));
        Brush.Polyline(c, new[] { new Vector2(60, 40), new Vector2(84, 24) }, 4, Shine);
    }

    private static void Clock(PixelCanvas c)
    {
        var red = Color.Hex("#E8524A");
        // Derived from the fill colour, so a new red brings its own matching outline.
        var ink = Brush.Ink(red);
        Shadow(c, 64, 120, 42);
        // Legs and bells
        Brush.Polyline(c, new[] { new Vector2(36, 100), new Vector2(26, 114) }, 7 + 2 * W, ink);
        Brush.Polyline(c, new[] { new Vector2(92, 100), new Vector2(102, 114) }, 7 + 2 * W, ink);
        Brush.Polyline(c, new[] { new Vector2(36, 100), new Vector2(26, 114) }, 7, red);
        Brush.Polyline(c, new[] { new Vector2(92, 100), new Vector2(102, 114) }, 7, red);
        foreach (float sgn in new[] { -1f, 1f })
        {
            // The sign mirrors one bell to both sides, at x 28 and 100.
            float bx = 64 + sgn * 36, by = 22;
            Brush.Outlined(c, (x, y) => MathF.Max(Brush.Ellipse(x, y, bx, by + 6, 20, 20, sgn * 0.6f), -(y - (by + 12 + sgn * (x - bx) * 0.6f))),
                Brush.Around(bx, by + 6, 22), ink, W, Brush.BallFill(Gold, bx, by, 18));
        }
        // Comes after the legs and bells, so that the body overlaps their inner sides.
        Circle(c, 64, 66, 44, ink, Brush.BallFill(red, 64, 66, 44));
        Circle(c, 64, 66, 32, Brush.Shade(ink, 1.1f), Brush.VerticalFill(Color.White, Color.Hex("#EDE6F2"), 34, 98));
        for (int i = 0; i < 12; i++)
        {
            // Marks sit 30 degrees apart, starting at three o'clock. Every third index gets the
            // larger dot, which falls on 3, 6, 9 and 12: i = 3 lands at (64, 91), the six.
            float a = i * MathF.PI / 6;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.FillCircle(64 + d.X * 25, 66 + d.Y * 25, i % 3 == 0 ? 3 : 1.6f, Color.Hex("#4A3A55"));
        }
        Brush.Polyline(c, new[] { new Vector2(64, 66), new Vector2(64, 46) }, 5, Color.Hex("#2A1B2E"));
        Brush.Polyline(c, new[] { new Vector2(64, 66), new Vector2(78, 74) }, 5, Color.Hex("#2A1B2E"));
        // Painted after the hands, to cover the point where they join.
        c.FillCircle(64, 66, 4.5f, red);
        Brush.Ellipse(c, 36, 42, 9, 5, -0.8f, Shine);
    }

    private static void Settings(PixelCanvas c)
    {
        var steel = Color.Hex("#8E9AB0");
        var ink = Color.Hex("#2E3448");
        Shadow(c, 64, 120, 42);
        // Compares a pixel's distance from the centre with a rim radius that depends on its angle.
        // The angle is multiplied by a whole number, so the cosine agrees on both sides of the
        // jump from pi to -pi in Atan2; a fraction would tear the rim at the left.
        Func<float, float, float> gear = (x, y) =>
        {
            float dx = x - 64, dy = y - 62;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx);
            // Eight teeth: the rim swings between two radii with flattened tops
            float tooth = Math.Clamp(MathF.Cos(a * 8) * 2.2f, -1, 1);
            // The rim lies between 31 and 49 px. At angle 0 the radius is 49, so a pixel 45 px out
            // is inside a tooth; at pi / 8 it is 31 and the same distance falls in a gap. The
            // bounds radius of 50 below has to stay above 49.
            float outer = 40 + 9 * tooth;
            // The larger of two distances keeps just the area inside both shapes, here within the
            // rim and outside a radius of 16, which cuts the centre hole.
            return MathF.Max(r - outer, -(r - 16));
        };
        Brush.Outlined(c, gear, Brush.Around(64, 62, 50), ink, W, Brush.BallFill(steel, 64, 62, 48));
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 27) - 2, new Color(0.2f, 0.24f, 0.35f, 0.35f), Brush.Around(64, 62, 30));
        Brush.Polyline(c, Brush.Arc(64, 62, 32, 32, MathF.PI * 1.1f, MathF.PI * 1.4f, 8), 4, Shine);
    }

    private static void Shop(PixelCanvas c)
    {
        var pink = Color.Hex("#F27BB5");
        var ink = Brush.Ink(pink);
        Shadow(c, 64, 120, 44);
        // The handle ends at (44, 44) and (84, 44), on the bag's top edge. The bag is painted over
        // those ends, and the two dots drawn last use the same x positions.
        var handle = Brush.Arc(64, 44, 20, 24, MathF.PI, MathF.PI * 2, 16);
        InkStroke(c, handle, 7, ink, Color.Hex("#FFD1E6"));
        var bag = new[] { new Vector2(22, 44), new Vector2(106, 44), new Vector2(112, 112), new Vector2(16, 112) };
        Brush.OutlinedPolygon(c, bag, ink, W, Brush.VerticalFill(Brush.Tint(pink, 0.25f), Brush.Shade(pink, 0.85f), 44, 112));
        // The lower corners follow the slanted sides: at y 56 the right side has moved 6 * 12 /
        // 68, about 1 px, from 106 to 107.
        c.FillPolygon(new[] { new Vector2(22, 44), new Vector2(106, 44), new Vector2(107, 56), new Vector2(21, 56) }, Brush.Shade(pink, 0.8f));
        var star = Brush.Star(64, 84, 20, 9);
        Brush.OutlinedPolygon(c, star, GoldInk, 3, Gold);
        c.FillCircle(44, 52, 4, ink);
        c.FillCircle(84, 52, 4, ink);
    }

    /// <summary>A yellow pencil with a pink eraser, slanted over a green disc.</summary>
    private static void Edit(PixelCanvas c)
    {
        var green = Color.Hex("#49B65A");
        Shadow(c, 64, 120, 40);
        Circle(c, 64, 62, 50, Brush.Ink(green), Brush.BallFill(green, 64, 62, 50));
        var ink = Color.Hex("#3A2A12");
        // The body runs from the upper right down to the tip at the lower left.
        Vector2 a = new(90, 34), b = new(46, 78);
        var dir = Vector2.Normalize(b - a);
        // Points across the pencil with half its width, 11 px, so the body is 22 px wide. Eraser,
        // body and tip are all built from a, b, dir and n, so moving the two points moves the
        // whole pencil, though not the fixed gradient limits. The points must differ, or dir
        // becomes NaN.
        var n = new Vector2(-dir.Y, dir.X) * 11;
        var body = new[] { a + n, b + n, b - n, a - n };
        Brush.OutlinedPolygon(c, body, ink, 4, Brush.VerticalFill(Color.Hex("#FFE27A"), Color.Hex("#F5B31F"), 30, 84));
        var eraser = new[] { a + n, a + n - dir * 12, a - n - dir * 12, a - n };
        Brush.OutlinedPolygon(c, eraser, ink, 4, Color.Hex("#F27BB5"));
        var tip = new[] { b + n, b + dir * 20, b - n };
        Brush.OutlinedPolygon(c, tip, ink, 4, Color.Hex("#F6D7A7"));
        // The lead sits 15 px beyond b and reaches 18.5 px, just short of the tip's point at 20.
        c.FillCircle(b.X + dir.X * 15, b.Y + dir.Y * 15, 3.5f, ink);
        Brush.Ellipse(c, 44, 32, 13, 6, -0.6f, Shine);
    }

    private static void Close(PixelCanvas c)
    {
        var red = Color.Hex("#E8524A");
        var ink = Brush.Ink(red);
        Shadow(c, 64, 120, 40);
        Circle(c, 64, 62, 50, ink, Brush.BallFill(red, 64, 62, 50));
        // Both strokes cross at (64, 62), the disc's centre, and have to follow it if the disc
        // moves.
        var a = new[] { new Vector2(44, 42), new Vector2(84, 82) };
        var b = new[] { new Vector2(84, 42), new Vector2(44, 82) };
        Brush.Polyline(c, a, 15, Color.White);
        Brush.Polyline(c, b, 15, Color.White);
        Brush.Ellipse(c, 40, 32, 12, 6, -0.7f, new Color(1, 1, 1, 0.5f));
    }

    private static void Star(PixelCanvas c)
    {
        Shadow(c, 64, 120, 38);
        var star = Brush.Star(64, 66, 56, 26);
        Brush.OutlinedPolygon(c, star, GoldInk, W, Brush.BallFill(Gold, 64, 66, 50));
        var inner = Brush.Star(64, 68, 32, 15);
        // The smaller star is 45% opaque and sits 2 px lower, so it brightens the middle while the
        // gradient beneath still shows.
        c.FillPolygon(inner, new Color(1, 0.95f, 0.6f, 0.45f));
        Brush.Ellipse(c, 50, 46, 10, 5, -0.7f, Shine);
    }

    /// <summary>A pointing glove for tutorials, the fingertip at the top left of the middle.</summary>
    public static PixelCanvas Hand()
    {
        // HandPivot divides by this width and height, so the size and the pivot have to change
        // together. The pivot stands for pixel (65, 10), on the finger's centre line (50 + 30 / 2)
        // and 2 px below its top, with its y measured from the bottom.
        var c = new PixelCanvas(160, 192);
        var ink = Color.Hex("#2A1B2E");
        Func<float, float, Color> fill = (x, y) => Color.Lerp(Color.White, Color.Hex("#DCE3EE"), Math.Clamp((x - 40) / 100f, 0, 1));
        Func<float, float, float> finger = (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(50, 8, 30, 100), 15);
        Func<float, float, float> palm = (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(36, 72, 96, 84), 30);
        Func<float, float, float> knuckles = (x, y) => MathF.Min(MathF.Min(
            Brush.Ellipse(x, y, 94, 80, 16, 20), Brush.Ellipse(x, y, 118, 88, 14, 18)), Brush.Ellipse(x, y, 74, 76, 14, 16));
        Func<float, float, float> thumb = (x, y) => Brush.Ellipse(x, y, 34, 112, 16, 28, -0.6f);
        // The union of the four parts gives the glove a single outer outline. No ink falls between
        // the parts, which is why the creases are drawn separately below.
        Func<float, float, float> all = (x, y) => MathF.Min(MathF.Min(finger(x, y), palm(x, y)), MathF.Min(knuckles(x, y), thumb(x, y)));
        // A half transparent white halo, the silhouette grown by 10 px. It goes first so that the
        // glove covers its middle, and it uses the full canvas as bounds because it extends past
        // those of the glove.
        c.FillShape((x, y) => all(x, y) - 10, new Color(1, 1, 1, 0.5f), new RectF(0, 0, 160, 192));
        Brush.Outlined(c, all, new RectF(10, 6, 140, 156), ink, W, fill);
        // Creases between the parts
        Brush.Polyline(c, new[] { new Vector2(80, 70), new Vector2(80, 90) }, 3, ink);
        Brush.Polyline(c, new[] { new Vector2(106, 74), new Vector2(106, 92) }, 3, ink);
        Brush.Polyline(c, Brush.Arc(34, 112, 16, 28, -0.2f, 1.2f, 10), 3, ink);
        c.FillRoundedRect(new RectF(56, 16, 10, 40), 5, new Color(1, 1, 1, 0.8f));
        // Cuff
        var cuff = new RectF(40, 150, 88, 32);
        // Painted last, from y 150, to cover the bottom of the palm, which ends at 156.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, cuff, 10), cuff, ink, W, Brush.VerticalFill(Color.Hex("#6FB6FF"), Color.Hex("#3D7FD9"), 150, 182));
        return c;
    }

    /// <summary>The fingertip, as a pivot.</summary>
    public static readonly Vector2 HandPivot = new(65f / 160f, 1f - 10f / 192f);
}
