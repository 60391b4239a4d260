using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The three pictures of the triple-match how-to, painted from the board's own pieces: a free bird tapped on top of
/// its eggs and flying down into a nest of the row; three of a kind leaving the row in a sparkle beside a full row
/// that lost; a feather carried by a bird flying to the counter while the clock runs.
/// </summary>
public static class TripleHowToPainter
{
    public const string TapPath = "Art/MiniGames/Triple/HowToTap";
    public const string TriplePath = "Art/MiniGames/Triple/HowToTriple";
    public const string FeathersPath = "Art/MiniGames/Triple/HowToFeathers";
    public const int Width = 520, Height = 260;

    private static readonly Color Wood = Color.Hex("#B9773D");
    private static readonly Color Trail = Color.Hex("#E08E3C");

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset(TapPath, Width, Height, Tap);
        yield return new ArtAsset(TriplePath, Width, Height, Triple);
        yield return new ArtAsset(FeathersPath, Width, Height, Feathers);
    }

    /// <summary>Row 1: a free bird over two eggs, the hand tapping it, its dotted way down into a nest of the row.</summary>
    internal static PixelCanvas Tap()
    {
        var c = new PixelCanvas(Width, Height);
        var covered = TriplePainter.CoveredTile();
        var open = TriplePainter.OpenTile();
        var egg = TriplePainter.Egg(null);
        // Two covered tiles with their eggs, half hidden under the free one.
        foreach (var (x, y) in new[] { (30f, 22f), (130f, 22f) })
        {
            Stamp(c, covered, x, y, 0.7f);
            Stamp(c, egg, x + 16, y + 14, 0.63f);
        }
        Stamp(c, open, 80, 70, 0.8f);
        Stamp(c, BirdPainter.Paint(GameArt.BirdColors[2], BirdFrame.Idle), 82, 56, 0.47f);
        // The dotted flight to the row, ending over a nest where the same bird comes in with its wings up.
        Dots(c, new Vector2(230, 110), new Vector2(330, 40), new Vector2(420, 120), 9);
        Plank(c, new RectF(300, 186, 210, 62));
        Stamp(c, TriplePainter.Nest(), 352, 176, 0.8f);
        Stamp(c, BirdPainter.Paint(GameArt.BirdColors[2], BirdFrame.Flap), 362, 98, 0.36f);
        // The hand pressing the free bird.
        Stamp(c, IconPainter.Hand(), 140, 130, 0.95f);
        return c;
    }

    /// <summary>Row 2: three of a kind leaving their nests in a sparkle; beside them a full row of six kinds, crossed out.</summary>
    internal static PixelCanvas Triple()
    {
        var c = new PixelCanvas(Width, Height);
        Plank(c, new RectF(8, 176, 292, 68));
        var bird = BirdPainter.Paint(GameArt.BirdColors[4], BirdFrame.Happy);
        for (int i = 0; i < 3; i++)
        {
            float x = 22 + i * 92;
            Stamp(c, TriplePainter.Nest(), x, 168, 0.66f);
            Stamp(c, bird, x - 6, 44 + (i == 1 ? -18 : 0), 0.4f);
        }
        foreach (var (x, y, r) in new[] { (40f, 40f, 16f), (150f, 16f, 12f), (262f, 38f, 16f), (100f, 74f, 9f), (210f, 70f, 10f) })
            Sparkle(c, new Vector2(x, y), r);

        // The lost row: six different birds squeezed on a short plank, under the red cross.
        Plank(c, new RectF(326, 150, 186, 56));
        for (int i = 0; i < 6; i++)
            Stamp(c, BirdPainter.Paint(GameArt.BirdColors[(i * 3 + 1) % GameArt.BirdColors.Length], BirdFrame.Idle), 326 + i * 29, 112, 0.17f);
        Stamp(c, TriplePainter.Cross(), 380, 40, 0.62f);
        return c;
    }

    /// <summary>Row 3: a bird carrying a feather, the feather's dotted way to the counter, and the running clock.</summary>
    internal static PixelCanvas Feathers()
    {
        var c = new PixelCanvas(Width, Height);
        var open = TriplePainter.OpenTile();
        Stamp(c, open, 20, 80, 0.95f);
        Stamp(c, BirdPainter.Paint(GameArt.BirdColors[0], BirdFrame.Happy), 22, 62, 0.57f);
        var feather = MiniGamePainter.Feather(Color.Hex("#FFB23F"));
        Stamp(c, feather, 110, 160, 0.5f);
        Dots(c, new Vector2(180, 170), new Vector2(240, 30), new Vector2(318, 86), 8);
        // The counter pill with its feather.
        var pill = new RectF(300, 60, 200, 76);
        c.FillRoundedRect(new RectF(pill.X, pill.Y + 5, pill.Width, pill.Height), 38, new Color(0, 0, 0, 0.18f));
        c.FillRoundedRect(pill, 38, Color.Hex("#6B4423"));
        c.FillRoundedRect(new RectF(pill.X + 5, pill.Y + 5, pill.Width - 10, pill.Height - 10), 33, Brush.VerticalFill(Color.Hex("#8A5A2B"), Color.Hex("#6B4423"), pill.Y, pill.Y + pill.Height));
        Stamp(c, feather, 298, 44, 0.85f);
        Plus(c, new Vector2(436, 98));
        Sparkle(c, new Vector2(476, 70), 13);
        // The clock that runs the round.
        Stamp(c, IconPainter.Paint(ArtIcon.Clock), 404, 156, 0.75f);
        return c;
    }

    // ---- pieces ----

    /// <summary>A short wooden plank of the row.</summary>
    private static void Plank(PixelCanvas c, RectF r)
    {
        float radius = r.Height / 2 - 4;
        c.FillRoundedRect(new RectF(r.X + 2, r.Y + 6, r.Width, r.Height), radius, new Color(0, 0, 0, 0.2f));
        c.FillRoundedRect(r, radius, Brush.Ink(Wood));
        c.FillRoundedRect(new RectF(r.X + 5, r.Y + 5, r.Width - 10, r.Height - 10), radius - 5,
            Brush.VerticalFill(Brush.Tint(Wood, 0.3f), Brush.Shade(Wood, 0.85f), r.Y, r.Y + r.Height));
        c.FillRoundedRect(new RectF(r.X + 22, r.Y + 9, r.Width - 44, 7), 3.5f, new Color(1, 1, 1, 0.3f));
    }

    /// <summary>A dotted curve from <paramref name="a"/> over <paramref name="bend"/> to <paramref name="b"/>, growing dots and an arrow head.</summary>
    private static void Dots(PixelCanvas c, Vector2 a, Vector2 bend, Vector2 b, int count)
    {
        static Vector2 At(Vector2 a, Vector2 m, Vector2 b, float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * m + t * t * b;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)count;
            var p = At(a, bend, b, t);
            float r = 4 + 3 * t;
            c.FillCircle(p.X, p.Y + 1.5f, r, new Color(0, 0, 0, 0.15f));
            c.FillCircle(p.X, p.Y, r, Trail);
        }
        var end = At(a, bend, b, 1);
        var dir = Vector2.Normalize(end - At(a, bend, b, 0.9f));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = end + dir * 14;
        Brush.OutlinedPolygon(c, new[] { tip, end - dir * 6 + side * 13, end - dir * 6 - side * 13 }, Brush.Ink(Trail), 3, Trail);
    }

    /// <summary>A four-pointed sparkle.</summary>
    private static void Sparkle(PixelCanvas c, Vector2 p, float r)
    {
        var gold = Color.Hex("#FFD54A");
        c.FillPolygon(Brush.Star(p.X, p.Y, r, r * 0.32f, 4), gold);
        c.FillCircle(p.X, p.Y, r * 0.22f, Color.White);
    }

    /// <summary>A small white plus on the counter.</summary>
    private static void Plus(PixelCanvas c, Vector2 p)
    {
        c.DrawLine(p - new Vector2(9, 0), p + new Vector2(9, 0), 6, Color.White);
        c.DrawLine(p - new Vector2(0, 9), p + new Vector2(0, 9), 6, Color.White);
    }

    /// <summary>
    /// Draws <paramref name="src"/> scaled by <paramref name="scale"/> with its top-left corner at (x, y), each pixel
    /// the average of a 4 x 4 grid of samples over its footprint so downscaled pieces stay smooth.
    /// </summary>
    internal static void Stamp(PixelCanvas dst, PixelCanvas src, float x, float y, float scale)
    {
        int w = (int)MathF.Ceiling(src.Width * scale), h = (int)MathF.Ceiling(src.Height * scale);
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        const int N = 4;
        for (int py = 0; py < h; py++)
        for (int px = 0; px < w; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < N; sy++)
            for (int sx = 0; sx < N; sx++)
            {
                int ix = (int)((x0 + px + (sx + 0.5f) / N - x) / scale);
                int iy = (int)((y0 + py + (sy + 0.5f) / N - y) / scale);
                if ((uint)ix >= (uint)src.Width || (uint)iy >= (uint)src.Height) continue;
                var p = src.GetPixel(ix, iy);
                r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
            }
            if (a <= 0) continue;
            dst.Blend(x0 + px, y0 + py, new Color(r / a, g / a, b / a, 1), a / (N * N));
        }
    }
}
