using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Paints the seasonal dress-up of the level screen's buttons (a golden bell with a holly sprig, a Santa hat) and the
/// product carousel's art (its two arrows and the button that opens it), in the icons' style: a dark ink outline and
/// a glossy fill lit from the upper left.
/// </summary>
public static class SeasonalPainter
{
    public const int DecorSize = 128, ArrowSize = 128, ReviewSize = 128;
    public const string BellPath = "Art/Seasonal/Bell", SantaHatPath = "Art/Seasonal/SantaHat";
    public const string ArrowLeftPath = "Art/UI/ArrowLeft", ArrowRightPath = "Art/UI/ArrowRight", ReviewPath = "Art/Shop/ReviewProducts";

    private const float W = 5f;
    private static readonly Color Shine = new(1, 1, 1, 0.6f);

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset(BellPath, DecorSize, DecorSize, Bell);
        yield return new ArtAsset(SantaHatPath, DecorSize, DecorSize, SantaHat);
        yield return new ArtAsset(ArrowLeftPath, ArrowSize, ArrowSize, () => Arrow(left: true));
        yield return new ArtAsset(ArrowRightPath, ArrowSize, ArrowSize, () => Arrow(left: false));
        yield return new ArtAsset(ReviewPath, ReviewSize, ReviewSize, Review);
    }

    /// <summary>A golden bell hanging from a red bow, with two holly leaves and berries.</summary>
    public static PixelCanvas Bell()
    {
        var c = new PixelCanvas(DecorSize, DecorSize);
        var gold = Color.Hex("#FFC933");
        var ink = Color.Hex("#8A4E0E");
        // The bell: a rounded dome widening to a flared lip.
        var body = new List<Vector2>();
        body.AddRange(Brush.Arc(64, 56, 30, 30, MathF.PI, 2 * MathF.PI, 20));
        body.Add(new Vector2(96, 92));
        body.Add(new Vector2(104, 100));
        body.Add(new Vector2(24, 100));
        body.Add(new Vector2(32, 92));
        Brush.OutlinedPolygon(c, body.ToArray(), ink, W, Brush.BallFill(gold, 52, 44, 56));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 106)) - 9, Brush.Around(64, 106, 9), ink, W * 0.8f, Color.Hex("#E8A21F"));
        c.FillRoundedRect(new RectF(30, 86, 68, 6), 3, Color.Hex("#E8A21F"));
        Brush.Ellipse(c, 50, 46, 7, 14, 0.35f, Shine);
        // Holly over the top: two leaves and three berries.
        var leafInk = Color.Hex("#1E4A1E");
        foreach (float dir in new[] { -1f, 1f })
        {
            var leaf = new[]
            {
                new Vector2(64, 26), new Vector2(64 + dir * 14, 14), new Vector2(64 + dir * 26, 16), new Vector2(64 + dir * 36, 8),
                new Vector2(64 + dir * 34, 24), new Vector2(64 + dir * 22, 30),
            };
            Brush.OutlinedPolygon(c, leaf, leafInk, W * 0.7f, Brush.VerticalFill(Color.Hex("#4CB84C"), Color.Hex("#2A7A2A"), 8, 30));
        }
        foreach (var (x, y) in new[] { (58f, 26f), (70f, 26f), (64f, 18f) })
            Brush.Outlined(c, (px, py) => Vector2.Distance(new Vector2(px, py), new Vector2(x, y)) - 7, Brush.Around(x, y, 7), Color.Hex("#6A0F12"), 3,
                Brush.BallFill(Color.Hex("#E8303A"), x - 2, y - 2, 8));
        return c;
    }

    /// <summary>A red Santa hat with its white fur band, folded over to its bobble.</summary>
    public static PixelCanvas SantaHat()
    {
        var c = new PixelCanvas(DecorSize, DecorSize);
        var red = Color.Hex("#E23B3B");
        var ink = Color.Hex("#6A1414");
        var hat = new[]
        {
            new Vector2(16, 96), new Vector2(30, 52), new Vector2(54, 24), new Vector2(86, 18), new Vector2(110, 34),
            new Vector2(104, 44), new Vector2(86, 36), new Vector2(80, 56), new Vector2(106, 96),
        };
        Brush.OutlinedPolygon(c, hat, ink, W, Brush.BallFill(red, 46, 40, 80));
        Brush.Ellipse(c, 44, 50, 8, 18, 0.5f, new Color(1, 1, 1, 0.35f));
        // The fur band along the bottom and the bobble at the tip.
        var fur = new RectF(8, 88, 108, 28);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, fur, 14), fur, Color.Hex("#8A8A9A"), W * 0.8f,
            Brush.VerticalFill(Color.White, Color.Hex("#D8DCE8"), 88, 116));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(110, 42)) - 13, Brush.Around(110, 42, 13), Color.Hex("#8A8A9A"), W * 0.8f,
            Brush.BallFill(Color.White, 106, 38, 14));
        return c;
    }

    /// <summary>A round green button with a white chevron pointing left or right.</summary>
    public static PixelCanvas Arrow(bool left)
    {
        var c = new PixelCanvas(ArrowSize, ArrowSize);
        var green = Color.Hex("#5BC236");
        c.FillEllipse(64, 116, 44, 7, new Color(0, 0, 0, 0.15f));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 52, Brush.Around(64, 62, 52), Brush.Ink(green), W,
            Brush.BallFill(green, 48, 44, 64));
        float d = left ? -1 : 1;
        var chevron = new[]
        {
            new Vector2(64 - d * 16, 30), new Vector2(64 + d * 22, 62), new Vector2(64 - d * 16, 94),
            new Vector2(64 - d * 26, 82), new Vector2(64 + d * 2, 62), new Vector2(64 - d * 26, 42),
        };
        Brush.OutlinedPolygon(c, chevron, Brush.Ink(green), W * 0.7f, Color.White);
        Brush.Ellipse(c, 44, 32, 14, 6, -0.5f, Shine);
        return c;
    }

    /// <summary>The carousel's button: two stacked presents under a magnifying glass.</summary>
    public static PixelCanvas Review()
    {
        var c = new PixelCanvas(ReviewSize, ReviewSize);
        c.FillEllipse(64, 118, 50, 7, new Color(0, 0, 0, 0.15f));
        Present(c, new RectF(14, 66, 56, 46), Color.Hex("#4DA3FF"), Color.Hex("#FFD23F"));
        Present(c, new RectF(50, 54, 60, 58), Color.Hex("#E8505B"), Color.Hex("#FFD23F"));
        // The magnifying glass over them.
        var ink = Color.Hex("#2A1B2E");
        Brush.Polyline(c, new[] { new Vector2(60, 50), new Vector2(86, 76) }, 14 + 2 * W * 0.8f, ink);
        Brush.Polyline(c, new[] { new Vector2(60, 50), new Vector2(86, 76) }, 14, Color.Hex("#8A4E0E"));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(42, 32)) - 26, Brush.Around(42, 32, 26), ink, W,
            new Color(0.85f, 0.95f, 1f, 0.75f));
        Brush.Ellipse(c, 34, 24, 9, 5, -0.6f, Shine);
        return c;
    }

    private static void Present(PixelCanvas c, RectF box, Color paper, Color ribbon)
    {
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, box, 6), box, Brush.Ink(paper), W * 0.8f,
            Brush.VerticalFill(Brush.Tint(paper, 0.2f), Brush.Shade(paper, 0.85f), box.Y, box.Y + box.Height));
        c.FillRoundedRect(new RectF(box.X + box.Width / 2 - 5, box.Y + 2, 10, box.Height - 4), 2, ribbon);
        c.FillRoundedRect(new RectF(box.X + 2, box.Y + box.Height * 0.35f, box.Width - 4, 9), 2, ribbon);
    }
}

/// <summary>The seasonal and carousel sprites by meaning.</summary>
public static class SeasonalArt
{
    public static Sprite Bell() => GameArt.Load(SeasonalPainter.BellPath);
    public static Sprite SantaHat() => GameArt.Load(SeasonalPainter.SantaHatPath);
    public static Sprite Arrow(bool left) => GameArt.Load(left ? SeasonalPainter.ArrowLeftPath : SeasonalPainter.ArrowRightPath);
    public static Sprite Review() => GameArt.Load(SeasonalPainter.ReviewPath);
}
