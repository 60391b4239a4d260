/*
 * Draws the room furniture, the care birds and the care notification badges from plain shapes,
 * with no image files read here. A furniture picture takes its shapes from the slot and its
 * colours from the concept: Paint looks up the palette, layers boxes, balls, lines and polygons
 * from back to front, and for nearly every slot stamps the concept's motif last. Later shapes
 * cover earlier ones, so the order of the draw calls is part of each picture. Coordinates are
 * canvas pixels with y growing downwards. No changing state is kept between calls; each works on
 * one canvas and returns it.
 */
using System.Numerics;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Paints the decoration room's items and the care birds for the content packs, in the game's look: dark ink
/// outlines, glossy fills lit from the upper left, one palette per decor style.
/// </summary>
public static class DecorPainter
{
    /// <summary>
    /// Sets only the canvas size. The coordinates in Paint are written out for a 256 px square, so
    /// another value here would crop or pad the pictures instead of scaling them.
    /// </summary>
    public const int Size = 256;

    /// <summary>A style's colours: main, second, accent, wood.</summary>
    public readonly record struct Palette(Color Main, Color Second, Color Accent, Color Wood);

    /// <summary>
    /// A concept without its own arm gets the cream and red palette of the last arm instead of an
    /// exception. Motif has a matching default, so a new concept draws something before it is given
    /// a look of its own.
    /// </summary>
    public static Palette PaletteOf(ConceptType concept) => concept switch
    {
        ConceptType.Forest => new(Color.Hex("#5FAF4E"), Color.Hex("#2F7D46"), Color.Hex("#F2C94C"), Color.Hex("#8B5A2B")),
        ConceptType.Sweet => new(Color.Hex("#F7A1C4"), Color.Hex("#9EE6CF"), Color.Hex("#FFF1A8"), Color.Hex("#C97B63")),
        ConceptType.Spring => new(Color.Hex("#B8E986"), Color.Hex("#F8C3D8"), Color.Hex("#FFFFFF"), Color.Hex("#B07D4F")),
        ConceptType.Summer => new(Color.Hex("#FFD54F"), Color.Hex("#4DD0E1"), Color.Hex("#FF8A65"), Color.Hex("#D9A066")),
        ConceptType.Autumn => new(Color.Hex("#E67E22"), Color.Hex("#A0422A"), Color.Hex("#F4D03F"), Color.Hex("#7B4A2A")),
        ConceptType.Winter => new(Color.Hex("#BFE3F7"), Color.Hex("#FFFFFF"), Color.Hex("#5DADE2"), Color.Hex("#9C7A5B")),
        ConceptType.Cyberpunk => new(Color.Hex("#3B2A66"), Color.Hex("#FF3EA5"), Color.Hex("#2EF2FF"), Color.Hex("#2A2540")),
        _ => new(Color.Hex("#F3E2C3"), Color.Hex("#C8A27A"), Color.Hex("#E8473F"), Color.Hex("#A56B3C")),
    };

    private static void Box(PixelCanvas c, RectF r, float radius, Color fill)
    {
        var ink = Brush.Ink(fill);
        // The gradient runs over the box's own height, from 18% towards white at the top to 86%
        // brightness at the bottom. The stroke has to follow, or the fill would paint over the ink
        // on the edge.
        c.FillRoundedRect(r, radius, Brush.VerticalFill(Brush.Tint(fill, 0.18f), Brush.Shade(fill, 0.86f), r.Y, r.Y + r.Height));
        c.StrokeRoundedRect(r, radius, Brush.Outline, ink);
    }

    private static void Ball(PixelCanvas c, float cx, float cy, float r, Color fill)
    {
        // The shape is the distance to the centre minus r, negative inside. Outlined first fills
        // it grown by the outline in ink, then the ball itself, so the drawn radius is r + 6: a
        // door knob of 10 covers 16 px.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, Brush.Around(cx, cy, r + 6), Brush.Ink(fill), Brush.Outline,
            Brush.BallFill(fill, cx, cy, r));
    }

    /// <summary>The style's little mark, so two items of one slot never look alike.</summary>
    private static void Motif(PixelCanvas c, ConceptType concept, float cx, float cy, float r)
    {
        // The shapes scale with r but the ink and line widths do not, so small motifs look
        // heavier. At r = 14 a Spring petal has a radius of 4.9 px inside a 6 px outline.
        var p = PaletteOf(concept);
        switch (concept)
        {
            case ConceptType.Forest:
                Brush.OutlinedPolygon(c, [new(cx, cy - r), new(cx + r * 0.7f, cy), new(cx, cy + r), new(cx - r * 0.7f, cy)], Brush.Ink(p.Second), 4, p.Second);
                break;
            case ConceptType.Sweet:
                // Two balls and a downward triangle make a heart. The triangle comes last so that
                // its fill hides most of the balls' lower outlines.
                Ball(c, cx - r * 0.35f, cy - r * 0.1f, r * 0.45f, p.Main);
                Ball(c, cx + r * 0.35f, cy - r * 0.1f, r * 0.45f, p.Main);
                Brush.OutlinedPolygon(c, [new(cx - r * 0.75f, cy + r * 0.05f), new(cx + r * 0.75f, cy + r * 0.05f), new(cx, cy + r * 0.85f)], Brush.Ink(p.Main), 4, p.Main);
                break;
            case ConceptType.Spring:
                // Five petals 72 degrees apart, their centres 0.45 r out. Neighbouring centres are
                // about 0.53 r apart, less than two petal radii (0.7 r), so the petals overlap,
                // and the yellow centre is drawn last to cover where they meet.
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    Ball(c, cx + MathF.Cos(a) * r * 0.45f, cy + MathF.Sin(a) * r * 0.45f, r * 0.35f, p.Second);
                }
                Ball(c, cx, cy, r * 0.28f, Color.Hex("#FFD54F"));
                break;
            case ConceptType.Summer:
                Brush.OutlinedPolygon(c, Brush.Star(cx, cy, r, r * 0.6f, 10), Brush.Ink(p.Main), 4, p.Main);
                break;
            case ConceptType.Autumn:
                // Star already starts at minus a quarter turn, straight up. The extra minus
                // quarter turn brings the first point to minus half a turn, so it points left.
                Brush.OutlinedPolygon(c, Brush.Star(cx, cy, r, r * 0.45f, 5, -MathF.PI / 2), Brush.Ink(p.Main), 4, p.Main);
                break;
            case ConceptType.Winter:
                // Each line runs through the centre to both sides, so three lines at 0, 60 and 120
                // degrees give six evenly spaced arms.
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    c.DrawLine(new Vector2(cx, cy) - d, new Vector2(cx, cy) + d, 6, p.Accent);
                }
                break;
            case ConceptType.Cyberpunk:
                // The three strokes share their end points, which makes one unbroken zigzag in
                // alternating colours. They have no ink outline.
                c.DrawLine(new Vector2(cx - r, cy + r * 0.3f), new Vector2(cx - r * 0.2f, cy - r * 0.5f), 7, p.Accent);
                c.DrawLine(new Vector2(cx - r * 0.2f, cy - r * 0.5f), new Vector2(cx + r * 0.2f, cy + r * 0.2f), 7, p.Second);
                c.DrawLine(new Vector2(cx + r * 0.2f, cy + r * 0.2f), new Vector2(cx + r, cy - r * 0.6f), 7, p.Accent);
                break;
            default:
                Ball(c, cx, cy, r * 0.5f, p.Accent);
                break;
        }
    }

    /// <summary>One decor item: a 256 px picture of the slot's piece of furniture in the style's colours.</summary>
    public static PixelCanvas Paint(DecorType slot, ConceptType concept)
    {
        // A slot without a case below leaves this canvas with nothing drawn on it and still
        // returns it, without an error.
        var c = new PixelCanvas(Size, Size);
        var p = PaletteOf(concept);
        switch (slot)
        {
            case DecorType.Wall:
                Box(c, new RectF(16, 16, 224, 224), 18, p.Main);
                // Stripes start at x = 40, 88, 136 and 184, the last ending at 202, and stay
                // inside the box drawn before them.
                for (int i = 0; i < 4; i++) c.FillRoundedRect(new RectF(40 + i * 48, 26, 18, 204), 8, Brush.Shade(p.Main, 0.92f).WithAlpha(0.8f));
                Motif(c, concept, 128, 128, 34);
                break;
            case DecorType.Ceil:
                Box(c, new RectF(10, 60, 236, 90), 14, p.Wood);
                // Seams at x = 57, 104, 151 and 198 split the 236 px board into five nearly equal
                // panels. This slot has no motif, so styles differ only by their wood and accent
                // colours.
                for (int i = 1; i < 5; i++) c.DrawLine(new Vector2(10 + i * 47, 66), new Vector2(10 + i * 47, 144), 4, Brush.Shade(p.Wood, 0.7f));
                c.DrawLine(new Vector2(128, 150), new Vector2(128, 190), 5, Brush.Ink(p.Wood));
                // With its outline the ball starts at y = 178, so it hides the end of the cord,
                // which runs down to 190.
                Ball(c, 128, 206, 22, p.Accent);
                break;
            case DecorType.Floor:
                Box(c, new RectF(10, 70, 236, 140), 12, p.Wood);
                for (int i = 1; i < 4; i++) c.DrawLine(new Vector2(14, 70 + i * 35), new Vector2(242, 70 + i * 35), 4, Brush.Shade(p.Wood, 0.7f));
                Motif(c, concept, 200, 140, 18);
                break;
            case DecorType.Shelf:
                Box(c, new RectF(20, 150, 216, 30), 8, p.Wood);
                Box(c, new RectF(50, 96, 52, 56), 12, p.Second);
                Ball(c, 168, 124, 26, p.Main);
                Motif(c, concept, 76, 120, 16);
                break;
            case DecorType.Bough:
                Brush.Polyline(c, [new(18, 200), new(110, 140), new(238, 110)], 24, p.Wood);
                // The same path at half the width leaves a 6 px band of the darker wood showing on
                // each side.
                Brush.Polyline(c, [new(18, 200), new(110, 140), new(238, 110)], 12, Brush.Tint(p.Wood, 0.2f));
                Ball(c, 90, 120, 24, p.Main);
                Ball(c, 170, 100, 22, p.Second);
                Motif(c, concept, 210, 150, 20);
                break;
            case DecorType.Swing:
                c.DrawLine(new Vector2(70, 10), new Vector2(70, 180), 6, Brush.Ink(p.Wood));
                c.DrawLine(new Vector2(186, 10), new Vector2(186, 180), 6, Brush.Ink(p.Wood));
                // The seat starts at y = 176 and is drawn after the ropes, which end at 180, so
                // their ends are hidden.
                Box(c, new RectF(46, 176, 164, 34), 12, p.Main);
                Motif(c, concept, 128, 193, 14);
                break;
            case DecorType.Plants:
                Ball(c, 100, 92, 46, p.Second);
                Ball(c, 156, 86, 44, p.Main);
                Ball(c, 128, 58, 40, Brush.Tint(p.Second, 0.2f));
                // Drawn after the leaves so that the pot's top edge covers the lowest foliage,
                // which reaches y = 144 with its outline.
                Box(c, new RectF(78, 140, 100, 90), 16, p.Wood);
                Motif(c, concept, 128, 185, 18);
                break;
            case DecorType.SmallTreeHouse:
            case DecorType.BigTreeHouse:
            {
                bool big = slot == DecorType.BigTreeHouse;
                float w = big ? 190 : 140, h = big ? 120 : 90, x = 128 - w / 2, y = big ? 110 : 130;
                // Only the big house stands on a trunk. Its top lies 10 px above the house's
                // bottom edge (220 against 230), and the walls painted next hide that overlap.
                if (big) Box(c, new RectF(110, y + h - 10, 36, 246 - (y + h - 10)), 10, p.Wood);
                Box(c, new RectF(x, y, w, h), 12, p.Main);
                // The roof overhangs the walls by 14 px on each side and dips 6 px below their
                // top, so no gap shows. Its peak is at y = 20 for the big house and 60 for the
                // small one.
                Brush.OutlinedPolygon(c, [new(x - 14, y + 6), new(128, y - (big ? 90 : 70)), new(x + w + 14, y + 6)], Brush.Ink(p.Second), 6, p.Second);
                Box(c, new RectF(128 - 20, y + h - 56, 40, 56), 16, p.Wood);
                Motif(c, concept, 128, y - (big ? 34 : 26), 16);
                break;
            }
            case DecorType.SmallRug:
            case DecorType.BigRug:
            {
                // The big rug's 118 plus the 6 px outline spans x = 4 to 252, just inside the
                // canvas. A larger radius would soon be cut off.
                float rx = slot == DecorType.BigRug ? 118 : 88, ry = slot == DecorType.BigRug ? 64 : 48;
                Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 128, 150, rx, ry), Brush.Around(128, 150, rx + 8), Brush.Ink(p.Main), Brush.Outline,
                    Brush.VerticalFill(Brush.Tint(p.Main, 0.15f), Brush.Shade(p.Main, 0.85f), 150 - ry, 150 + ry));
                Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 128, 150, rx * 0.7f, ry * 0.65f), Brush.Around(128, 150, rx), Brush.Ink(p.Second), 4, p.Second);
                Motif(c, concept, 128, 150, ry * 0.45f);
                break;
            }
            case DecorType.Window:
                Box(c, new RectF(40, 24, 176, 208), 20, p.Wood);
                // The pane is inset 18 px from the frame on each side. Its centre is (128, 128),
                // where the two bars cross, and the motif goes into the upper left quarter.
                c.FillRoundedRect(new RectF(58, 42, 140, 172), 12, Brush.VerticalFill(Color.Hex("#9FD8F5"), Color.Hex("#E8F7FF"), 42, 214));
                c.DrawLine(new Vector2(128, 42), new Vector2(128, 214), 8, p.Wood);
                c.DrawLine(new Vector2(58, 128), new Vector2(198, 128), 8, p.Wood);
                Motif(c, concept, 93, 85, 18);
                break;
            case DecorType.Door:
                Box(c, new RectF(60, 20, 136, 220), 40, p.Wood);
                Box(c, new RectF(80, 44, 96, 80), 24, p.Main);
                Ball(c, 170, 150, 10, p.Accent);
                Motif(c, concept, 128, 190, 18);
                break;
            case DecorType.Lamp:
                c.DrawLine(new Vector2(128, 100), new Vector2(128, 224), 10, Brush.Ink(p.Wood));
                Box(c, new RectF(88, 220, 80, 20), 8, p.Wood);
                // The shade reaches down to y = 104 and covers the top of the stand, which starts
                // at 100.
                Brush.OutlinedPolygon(c, [new(84, 104), new(100, 30), new(156, 30), new(172, 104)], Brush.Ink(p.Main), 6, p.Main);
                Motif(c, concept, 128, 68, 16);
                break;
            case DecorType.Sofa:
                Box(c, new RectF(30, 70, 196, 90), 30, p.Main);
                // Back, seat, then arms: each covers the edge of the part behind it. The legs
                // start at y = 200, where seat and arms end.
                Box(c, new RectF(20, 130, 216, 70), 24, Brush.Shade(p.Main, 0.9f));
                Box(c, new RectF(14, 110, 44, 90), 18, p.Second);
                Box(c, new RectF(198, 110, 44, 90), 18, p.Second);
                c.DrawLine(new Vector2(40, 200), new Vector2(40, 226), 8, Brush.Ink(p.Wood));
                c.DrawLine(new Vector2(216, 200), new Vector2(216, 226), 8, Brush.Ink(p.Wood));
                Motif(c, concept, 128, 112, 20);
                break;
            case DecorType.Cabinet:
                Box(c, new RectF(44, 30, 168, 200), 16, p.Wood);
                Box(c, new RectF(60, 48, 136, 74), 10, p.Main);
                Box(c, new RectF(60, 136, 136, 74), 10, p.Main);
                Ball(c, 128, 85, 8, p.Accent);
                Ball(c, 128, 173, 8, p.Accent);
                Motif(c, concept, 90, 85, 14);
                break;
            case DecorType.Ornament:
                Brush.Polyline(c, Brush.Arc(128, 40, 110, 70, 0.15f, MathF.PI - 0.15f), 6, Brush.Ink(p.Second));
                for (int i = 0; i < 5; i++)
                {
                    // Five balls have four gaps, hence the division by 4. The middle one (i = 2)
                    // gets a quarter turn, the lowest point of the string at y = 110, and hangs 18
                    // px lower at (128, 128).
                    float a = 0.35f + i * (MathF.PI - 0.7f) / 4;
                    Ball(c, 128 + MathF.Cos(a) * 110, 40 + MathF.Sin(a) * 70 + 18, 16, i % 2 == 0 ? p.Main : p.Accent);
                }
                Motif(c, concept, 128, 190, 30);
                break;
            case DecorType.Table:
                Box(c, new RectF(24, 100, 208, 34), 14, p.Wood);
                c.DrawLine(new Vector2(52, 134), new Vector2(52, 228), 12, Brush.Ink(p.Wood));
                c.DrawLine(new Vector2(204, 134), new Vector2(204, 228), 12, Brush.Ink(p.Wood));
                Box(c, new RectF(40, 92, 176, 16), 6, p.Main);
                Motif(c, concept, 128, 70, 20);
                break;
            case DecorType.Flowers:
                for (int i = 0; i < 3; i++)
                {
                    // Stems start at x = 88, 128 and 168 and the outer two lean outwards by 10 px.
                    // They begin at y = 150, below the vase's top edge at 146, so the vase must be
                    // drawn after them.
                    float x = 88 + i * 40;
                    c.DrawLine(new Vector2(x, 150), new Vector2(x + (i - 1) * 10, 80), 5, Brush.Shade(p.Second, 0.7f));
                    Ball(c, x + (i - 1) * 10, 70 - (i == 1 ? 14 : 0), 22, i == 1 ? p.Accent : p.Main);
                }
                Box(c, new RectF(84, 146, 88, 90), 28, p.Second);
                Motif(c, concept, 128, 190, 16);
                break;
        }
        return c;
    }

    /// <summary>The colours of the twelve care birds, in catalog order: body and crest.</summary>
    public static readonly (Color body, Color crest)[] CareBirdColors =
    [
        (Color.Hex("#3D8BEB"), Color.Hex("#9BD1FF")), (Color.Hex("#49B65A"), Color.Hex("#F5C432")),
        (Color.Hex("#F27BB5"), Color.Hex("#FFFFFF")), (Color.Hex("#F5C432"), Color.Hex("#E8473F")),
        (Color.Hex("#8E9AA6"), Color.Hex("#E8473F")), (Color.Hex("#35C7C2"), Color.Hex("#F28C28")),
        (Color.Hex("#E8473F"), Color.Hex("#F5C432")), (Color.Hex("#F28C28"), Color.Hex("#2E4A8C")),
        (Color.Hex("#9B5BD4"), Color.Hex("#F27BB5")), (Color.Hex("#2E4A8C"), Color.Hex("#35C7C2")),
        (Color.Hex("#A6D93B"), Color.Hex("#9B5BD4")), (Color.Hex("#8C5A3C"), Color.Hex("#F5C432")),
    ];

    /// <summary>A care bird: a round bird of its colours with a crest of three feathers.</summary>
    public static PixelCanvas CareBird(int index)
    {
        // The double remainder wraps negative numbers as well: -1 gives -1, then 11, the last
        // bird, while 12 gives 0.
        var (body, crest) = CareBirdColors[((index % CareBirdColors.Length) + CareBirdColors.Length) % CareBirdColors.Length];
        var c = BirdPainter.Paint(body, BirdFrame.Idle);
        for (int i = -1; i <= 1; i++)
        {
            // Feathers stand at x = 112, 128 and 144, the middle one 10 px higher. The tilt i *
            // 0.35 radians leans the left one left and the right one right, and bounds of 30 hold
            // the 22 px feather at that tilt.
            float cx = 128 + i * 16, cy = 44 - (i == 0 ? 10 : 0);
            Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, 9, 22, i * 0.35f), Brush.Around(cx, cy, 30), Brush.Ink(crest), 5, crest);
        }
        return c;
    }

    /// <summary>The round badge of a care notification: a bowl for hunger, a cross for sickness.</summary>
    public static PixelCanvas NotificationIcon(bool sick)
    {
        // This badge has its own 192 px canvas, not Size. The ball's 80 plus the outline leaves a
        // 10 px margin all round.
        var c = new PixelCanvas(192, 192);
        var ground = sick ? Color.Hex("#E8473F") : Color.Hex("#F5C432");
        Ball(c, 96, 96, 80, ground);
        if (sick)
        {
            c.FillRoundedRect(new RectF(82, 46, 28, 100), 8, Color.White);
            c.FillRoundedRect(new RectF(46, 82, 100, 28), 8, Color.White);
        }
        else
        {
            // Taking the larger of two distances keeps only what lies inside both shapes. 100 - y
            // is negative below y = 100, so the ellipse's lower half remains as a bowl with a flat
            // rim.
            Brush.Outlined(c, (x, y) => Math.Max(Brush.Ellipse(x, y, 96, 100, 52, 40), 100 - y), new RectF(30, 50, 132, 100), Brush.Ink(Color.Hex("#A56B3C")), 5,
                Color.Hex("#C8A27A"));
            // Painted after the bowl, the three balls overlap its rim, with the middle one 8 px
            // higher to form a heap.
            for (int i = 0; i < 3; i++) Ball(c, 74 + i * 22, 96 - (i == 1 ? 8 : 0), 12, Color.Hex("#8C5A3C"));
        }
        return c;
    }
}
