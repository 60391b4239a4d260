/*
 * Paints the pictures of the care games in code, each on its own PixelCanvas, and hands them out
 * as sprites. The methods go through CareBoxParts.Paint, so a painter runs on the first request
 * for its key and later calls share that sprite; a method with parameters must therefore put them
 * in the key. Most shapes are distance functions, negative inside, where Min joins shapes and Max
 * keeps their overlap. Paint order matters, since later strokes cover earlier ones.
 */
using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.HomeDecor;

/// <summary>Pictures of the care games, painted once per run.</summary>
internal static class CareGameArt
{
    /// <summary>A ruffled feather of a care bird, in the bird's own colours (the body's and the crest's in turn).</summary>
    public static Sprite Feather(int birdId, int i) => CareBoxParts.Paint($"game-feather-{birdId}-{i}", () =>
    {
        var c = new PixelCanvas(96, 128);
        // Abs keeps the index from going negative and the remainder wraps it, so bird ids beyond
        // the table reuse its colours.
        var (body, crest) = DecorPainter.CareBirdColors[Math.Abs(birdId) % DecorPainter.CareBirdColors.Length];
        var col = i % 2 == 0 ? crest : body;
        // Tilts cycle through 0.2, 0.3 and 0.4 while the colours alternate, so for i from 0
        // upwards the look repeats after six feathers: 0 and 6 are alike but cached under separate
        // keys.
        float tilt = 0.2f + 0.1f * (i % 3);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 48, 62, 22, 52, tilt), new RectF(10, 4, 76, 120), Brush.Ink(col), 4, Brush.BallFill(col, 40, 40, 60));
        c.DrawLine(new Vector2(36, 110), new Vector2(60, 16), 4, Brush.Shade(col, 0.6f));
        // Four barbs step down the feather, starting at (44, 40), (48, 56) and so on, and ending
        // at x = 70; for odd i the ends lie 4 higher.
        for (int k = 0; k < 4; k++) c.DrawLine(new Vector2(44 + k * 4, 40 + k * 16), new Vector2(70, 34 + k * 16 - (i % 2) * 4), 3, Brush.Tint(col, 0.4f));
        return c;
    });

    /// <summary>The burst of little hearts where a feather is smoothed or a shower stop hits.</summary>
    public static Sprite Burst() => CareBoxParts.Paint("game-burst", () =>
    {
        var c = new PixelCanvas(192, 192);
        var pink = Color.Hex("#FF7FA0");
        for (int k = 0; k < 8; k++)
        {
            // Eight hearts stand 45 degrees apart on a circle of radius 62, alternating between
            // sizes 16 and 11. The farthest edge is 62 + 16 = 78 from the centre, which fits the
            // canvas half of 96 with room for the outline.
            float a = k * MathF.PI / 4f;
            float x = 96 + MathF.Cos(a) * 62, y = 96 + MathF.Sin(a) * 62, r = k % 2 == 0 ? 16 : 11;
            // A heart is two circles joined to a triangle that points down. The circle offset
            // 0.45r and radius 0.55r add up to r, so the lobes end exactly as wide as the
            // triangle.
            Brush.Outlined(c, (px, py) => MathF.Min(MathF.Min(Vector2.Distance(new Vector2(px, py), new Vector2(x - r * 0.45f, y - r * 0.2f)) - r * 0.55f,
                Vector2.Distance(new Vector2(px, py), new Vector2(x + r * 0.45f, y - r * 0.2f)) - r * 0.55f),
                Brush.Polygon([new Vector2(x - r, y), new Vector2(x + r, y), new Vector2(x, y + r)], px, py)),
                Brush.Around(x, y, r + 4), Brush.Ink(pink), 3, Brush.Tint(pink, 0.2f));
        }
        c.FillPolygon(Brush.Star(96, 96, 26, 11), new Color(1, 1, 1, 0.85f));
        return c;
    });

    /// <summary>A right step of the music and shower games: a green tick on a round badge.</summary>
    public static Sprite StepTrue() => CareBoxParts.Paint("game-step-true", () =>
    {
        var c = new PixelCanvas(96, 96);
        var green = Color.Hex("#49B65A");
        // The disc has the same centre, radius and canvas as the one in Marker, so a tick laid
        // over an empty slot of the same size covers it exactly.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 40, Brush.Around(48, 48, 44), Brush.Ink(green), 4, Brush.BallFill(green, 40, 38, 44));
        Brush.Polyline(c, [new Vector2(28, 50), new Vector2(42, 64), new Vector2(68, 34)], 9, Color.White);
        return c;
    });

    public static Sprite Comb() => CareBoxParts.Paint("game-comb", () =>
    {
        var c = new PixelCanvas(160, 96);
        var pink = Color.Hex("#F7A1C4");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(10, 10, 140, 30), 12), new RectF(6, 6, 148, 38), Brush.Ink(pink), 4, pink);
        // Twelve teeth, 6 wide and 11 apart, run from x = 16 to 143, inside the comb's back. They
        // start at y = 38, 2 above the back's lower edge at 40, so no gap shows.
        for (int k = 0; k < 12; k++) c.FillRoundedRect(new RectF(16 + k * 11, 38, 6, 46), 3, Brush.Shade(pink, 0.85f));
        return c;
    });

    /// <summary>
    /// A right note takes its colour from the variant, so 5 gives index 1; the variant must not be
    /// negative, because the remainder would be negative too. A wrong note is grey with a red cross
    /// for any variant, though each variant still has its own cache entry.
    /// </summary>
    public static Sprite Note(bool right, int variant) => CareBoxParts.Paint($"game-note-{right}-{variant}", () =>
    {
        var c = new PixelCanvas(112, 128);
        Color[] colors = [Color.Hex("#FF5C82"), Color.Hex("#3D9BE9"), Color.Hex("#49B65A"), Color.Hex("#F5A023")];
        var col = right ? colors[variant % colors.Length] : Color.Hex("#5A5A66");
        var ink = Brush.Ink(col);
        c.DrawLine(new Vector2(70, 20), new Vector2(70, 92), 9, ink);
        c.FillPolygon([new Vector2(66, 16), new Vector2(104, 30), new Vector2(104, 50), new Vector2(70, 38)], ink);
        // The note head is painted after the stem so that it covers the stem's lower end.
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 52, 96, 26, 19, -0.4f), Brush.Around(52, 96, 30), ink, 4, Brush.BallFill(col, 44, 88, 26));
        if (!right)
        {
            c.DrawLine(new Vector2(20, 20), new Vector2(92, 108), 10, Color.Hex("#E8473F"));
            c.DrawLine(new Vector2(92, 20), new Vector2(20, 108), 10, Color.Hex("#E8473F"));
        }
        return c;
    });

    /// <summary>
    /// False gives the plain beige disc that CareGameLayout uses as an empty slot, true the red
    /// disc with a white cross that it lays on top for a miss.
    /// </summary>
    public static Sprite Marker(bool missed) => CareBoxParts.Paint("game-marker-" + missed, () =>
    {
        var c = new PixelCanvas(96, 96);
        var col = missed ? Color.Hex("#E8473F") : Color.Hex("#D9C7A8");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 40, Brush.Around(48, 48, 44), Brush.Ink(col), 4, Brush.BallFill(col, 40, 38, 44));
        if (missed)
        {
            c.DrawLine(new Vector2(30, 30), new Vector2(66, 66), 9, Color.White);
            c.DrawLine(new Vector2(66, 30), new Vector2(30, 66), 9, Color.White);
        }
        return c;
    });

    public static Sprite Bar() => CareBoxParts.Paint("game-bar", () =>
    {
        var c = new PixelCanvas(600, 80);
        var wood = Color.Hex("#C8A27A");
        // The corner radius 26 is half the height of 52, which makes the ends full half circles.
        // The fill runs from 14 to 66, exactly the bar's top and bottom.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(6, 14, 588, 52), 26), new RectF(2, 10, 596, 60), Brush.Ink(wood), 5,
            Brush.VerticalFill(Brush.Tint(wood, 0.35f), wood, 14, 66));
        return c;
    });

    public static Sprite Target() => CareBoxParts.Paint("game-target", () =>
    {
        var c = new PixelCanvas(170, 70);
        var green = Color.Hex("#49B65A");
        // The fill is slightly see-through, so what lies beneath shows faintly; the outline is
        // drawn afterwards at full strength to keep the edge clear.
        c.FillRoundedRect(new RectF(2, 6, 166, 58), 24, green.WithAlpha(0.85f));
        c.StrokeRoundedRect(new RectF(2, 6, 166, 58), 24, 4, Brush.Ink(green));
        return c;
    });

    public static Sprite Drop() => CareBoxParts.Paint("game-drop", () =>
    {
        var c = new PixelCanvas(48, 64);
        var blue = Color.Hex("#5DADE2");
        // A circle joined to a triangle with its tip at y = 4. At the triangle's base, y = 36, the
        // circle is about 29.7 wide against the base's 28, so the sides run into the round part
        // without a step.
        Brush.Outlined(c, (x, y) => MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(24, 42)) - 16,
            Brush.Polygon([new Vector2(10, 36), new Vector2(24, 4), new Vector2(38, 36)], x, y)), new RectF(4, 2, 40, 60), Brush.Ink(blue), 3, Brush.BallFill(blue, 20, 36, 18));
        return c;
    });

    public static Sprite ShowerHead() => CareBoxParts.Paint("game-shower", () =>
    {
        var c = new PixelCanvas(220, 160);
        var steel = Color.Hex("#B0BEC5");
        c.DrawLine(new Vector2(20, 10), new Vector2(110, 10), 14, Brush.Shade(steel, 0.8f));
        c.DrawLine(new Vector2(110, 10), new Vector2(110, 60), 14, Brush.Shade(steel, 0.8f));
        // Max cuts the ellipse, which would begin at y = 60, flat at y = 80, leaving the head with
        // a straight top.
        Brush.Outlined(c, (x, y) => Math.Max(Brush.Ellipse(x, y, 110, 110, 90, 50), 80 - y), new RectF(14, 56, 192, 100), Brush.Ink(steel), 5, Brush.BallFill(steel, 90, 90, 90));
        // Six water holes, from x = 50 to 170, lie within the head, which is 144 wide at y = 140.
        for (int k = 0; k < 6; k++) c.FillCircle(50 + k * 24, 140, 5, Color.Hex("#5DADE2"));
        return c;
    });

    /// <summary>One sliding door of the shower: frosted glass in a rounded wooden frame, a handle on its inner edge.</summary>
    public static Sprite Door(bool left) => CareBoxParts.Paint("game-door-" + (left ? "left" : "right"), () =>
    {
        var c = new PixelCanvas(240, 560);
        var wood = Color.Hex("#C8A27A");
        var glass = Color.Hex("#BFE6F7");
        var frame = new RectF(6, 6, 228, 548);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 26), new RectF(2, 2, 236, 556), Brush.Ink(wood), 5,
            Brush.VerticalFill(Brush.Tint(wood, 0.25f), wood, 6, 554));
        var pane = new RectF(26, 26, 188, 508);
        // The pane covers the middle of the wood painted before it and leaves a 20 wide frame. The
        // tint is lightest at y = 26 and reaches the plain glass colour at y = 534.
        c.FillRoundedRect(pane, 16, (x, y) => Color.Lerp(Brush.Tint(glass, 0.35f), glass, Math.Clamp((y - 26) / 508f, 0, 1)).WithAlpha(0.92f));
        // Steam on the glass and a shine.
        for (int k = 0; k < 5; k++) c.FillEllipse(60 + (k * 37) % 120, 90 + k * 88, 26, 18, new Color(1, 1, 1, 0.35f));
        c.DrawLine(new Vector2(52, 60), new Vector2(52, 300), 10, new Color(1, 1, 1, 0.55f));
        c.DrawLine(new Vector2(78, 60), new Vector2(78, 180), 6, new Color(1, 1, 1, 0.4f));
        // The handle is the only part that depends on the side: 204 and 36 mirror each other
        // across the 240 wide door, which puts it at the right of the left door and the left of
        // the right one.
        float hx = left ? 204 : 36;
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(hx - 9, 230, 18, 100), 9), new RectF(hx - 13, 226, 26, 108),
            Color.Hex("#6B7B85"), 3, Color.Hex("#D5DEE3"));
        return c;
    });

    /// <summary>The rail the shower doors slide on.</summary>
    public static Sprite Rail() => CareBoxParts.Paint("game-door-rail", () =>
    {
        var c = new PixelCanvas(640, 48);
        var steel = Color.Hex("#B0BEC5");
        // The radius 14 is half the rail's height of 28, so its ends are round.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(6, 10, 628, 28), 14), new RectF(2, 6, 636, 36), Brush.Ink(steel), 4,
            Brush.VerticalFill(Brush.Tint(steel, 0.4f), steel, 10, 38));
        return c;
    });

    /// <summary>The bird-care ticket (the same picture as the reward's icon).</summary>
    public static Sprite Ticket() => CareBoxParts.Paint("game-ticket", GiftIconPainter.CareTicket);

    /// <summary>A small grey rain cloud over a lost run.</summary>
    public static Sprite RainCloud() => CareBoxParts.Paint("game-rain-cloud", () =>
    {
        var c = new PixelCanvas(300, 170);
        var grey = Color.Hex("#9AA6B2");
        // Three circles and a rounded bar are joined by Min into one outline; painted one by one,
        // they would show ink lines where they overlap. The bar fills the hollows between the
        // circles along the bottom.
        Brush.Outlined(c, (x, y) => MathF.Min(MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(100, 70)) - 44,
            Vector2.Distance(new Vector2(x, y), new Vector2(165, 55)) - 54), MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(220, 78)) - 40,
            PixelCanvas.RoundedRectDistance(x, y, new RectF(70, 70, 180, 46), 22))), new RectF(50, 0, 220, 122), Brush.Ink(grey), 5, Brush.BallFill(grey, 140, 40, 110));
        // Five raindrops, 30 apart, each slant 8 to the left on the way down. They start at y =
        // 128, below the cloud's lowest point at 118.
        for (int k = 0; k < 5; k++) c.DrawLine(new Vector2(96 + k * 30, 128), new Vector2(88 + k * 30, 156), 6, Color.Hex("#5DADE2"));
        return c;
    });
}
