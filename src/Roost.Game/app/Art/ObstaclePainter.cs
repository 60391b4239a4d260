using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The bomb's pieces in the birds' style (dark ink outline, glossy fill lit from the upper left): the bomb with
/// its burning fuse, its squashed and snuffed looks, the countdown badge with white digits, and the explosion.
/// </summary>
public static class ObstaclePainter
{
    public const string BombBodyPath = "Art/Obstacles/Bomb_Body";
    public const string BombSquashPath = "Art/Obstacles/Bomb_Squash";
    public const string BombDudPath = "Art/Obstacles/Bomb_Dud";
    public const string FuseFlamePath = "Art/Obstacles/Fuse_Flame";
    public const string BadgePath = "Art/Obstacles/Badge";
    public static string DigitPath(int digit) => $"Art/Obstacles/Digit_{digit}";
    public static string ExplosionPath(int frame) => $"Art/Obstacles/Explosion_{frame}";
    public const int ExplosionFrames = 3;

    public const int BombSize = 160;
    /// <summary>Bomb pieces draw at about half a bird's size.</summary>
    public const float BombPixelsPerUnit = 170f;
    /// <summary>Where the fuse's tip is on the bomb, units from the bomb's centre.</summary>
    public static readonly Vector2 FuseTip = new((122f - 80f) / BombPixelsPerUnit, (80f - 24f) / BombPixelsPerUnit);
    public const int DigitWidth = 44, DigitHeight = 60;

    private const float W = 6f;
    private static readonly Color Ink = Color.Hex("#10131F");

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset(BombBodyPath, BombSize, BombSize, () => Bomb(1f, 1f, lit: true)) { PixelsPerUnit = BombPixelsPerUnit };
        yield return new ArtAsset(BombSquashPath, BombSize, BombSize, () => Bomb(1.08f, 0.9f, lit: true)) { PixelsPerUnit = BombPixelsPerUnit };
        yield return new ArtAsset(BombDudPath, BombSize, BombSize, () => Bomb(1f, 1f, lit: false)) { PixelsPerUnit = BombPixelsPerUnit };
        yield return new ArtAsset(FuseFlamePath, 64, 64, Flame) { PixelsPerUnit = BombPixelsPerUnit };
        yield return new ArtAsset(BadgePath, 96, 96, Badge) { PixelsPerUnit = BombPixelsPerUnit };
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            yield return new ArtAsset(DigitPath(d), DigitWidth, DigitHeight, () => Digit(digit)) { PixelsPerUnit = BombPixelsPerUnit * 1.25f };
        }
        for (int f = 0; f < ExplosionFrames; f++)
        {
            int frame = f;
            yield return new ArtAsset(ExplosionPath(f), 256, 256, () => Explosion(frame)) { PixelsPerUnit = 160f };
        }
    }

    /// <summary>The bomb: a round iron ball, its cap and a short fuse; squashed by <paramref name="sx"/>/<paramref name="sy"/>.</summary>
    private static PixelCanvas Bomb(float sx, float sy, bool lit)
    {
        var c = new PixelCanvas(BombSize, BombSize);
        const float cx = 74, r = 50;
        float cy = 92 + (1 - sy) * r;
        float rx = r * sx, ry = r * sy;
        var fuseColor = lit ? Color.Hex("#D8B06E") : Color.Hex("#7A6A58");
        var fuse = new[] { new Vector2(104, 48), new Vector2(114, 32), new Vector2(122, 24) };
        Brush.Polyline(c, fuse, 8 + 2 * W, Ink);
        Brush.Polyline(c, fuse, 8, fuseColor);
        var cap = new RectF(84, 36, 34, 28);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 100, 52 + (1 - sy) * r, 15, 10, -0.75f), cap, Ink, W, lit ? Color.Hex("#5C6784") : Color.Hex("#545862"));
        var ball = lit ? Color.Hex("#39425E") : Color.Hex("#4A4C55");
        Brush.Outlined(c, (x, y) => PixelCanvas.EllipseDistance(x - cx, y - cy, rx, ry), new RectF(cx - rx - 8, cy - ry - 8, 2 * rx + 16, 2 * ry + 16),
            Ink, W, Brush.BallFill(ball, cx, cy, MathF.Max(rx, ry)));
        Brush.Ellipse(c, cx - rx * 0.38f, cy - ry * 0.42f, rx * 0.28f, ry * 0.16f, -0.7f, new Color(1, 1, 1, lit ? 0.55f : 0.3f));
        if (lit)
        {
            // A red band so the bomb reads as dangerous at a glance.
            c.FillShape((x, y) => MathF.Max(MathF.Abs(y - (cy + ry * 0.25f)) - 5, PixelCanvas.EllipseDistance(x - cx, y - cy, rx - W, ry - W)),
                Color.Hex("#E0413A").WithAlpha(0.85f), new RectF(cx - rx, cy, 2 * rx, ry));
        }
        else
        {
            // A thread of smoke from the snuffed fuse.
            for (int i = 0; i < 3; i++)
                c.FillCircle(126 + i * 5, 18 - i * 6, 5 + i * 2, new Color(0.8f, 0.8f, 0.82f, 0.55f - i * 0.12f));
        }
        return c;
    }

    /// <summary>The burning fuse: a bright spark with an orange halo.</summary>
    private static PixelCanvas Flame()
    {
        var c = new PixelCanvas(64, 64);
        c.FillCircle(32, 32, 26, new Color(1f, 0.55f, 0.1f, 0.25f));
        ScenePainter.Sparkle(c, 32, 32, 28, Color.Hex("#FF9A1F"));
        ScenePainter.Sparkle(c, 32, 32, 16, Color.Hex("#FFF4B0"));
        c.FillCircle(32, 32, 6, Color.White);
        return c;
    }

    /// <summary>The countdown badge: a red disc with a white ring.</summary>
    private static PixelCanvas Badge()
    {
        var c = new PixelCanvas(96, 96);
        c.FillCircle(48, 52, 40, new Color(0, 0, 0, 0.2f));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 38, Brush.Around(48, 48, 44), Color.White, 6,
            Brush.BallFill(Color.Hex("#D9342B"), 48, 48, 38));
        return c;
    }

    // Seven segments: a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle.
    private static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    /// <summary>One white digit with a dark outline; tinted at run time (the warning turns it red).</summary>
    private static PixelCanvas Digit(int digit)
    {
        var c = new PixelCanvas(DigitWidth, DigitHeight);
        float l = 11, r = DigitWidth - 11, t = 9, m = DigitHeight / 2f, b = DigitHeight - 9;
        var seg = new Dictionary<char, Vector2[]>
        {
            ['a'] = new[] { new Vector2(l, t), new Vector2(r, t) },
            ['b'] = new[] { new Vector2(r, t), new Vector2(r, m) },
            ['c'] = new[] { new Vector2(r, m), new Vector2(r, b) },
            ['d'] = new[] { new Vector2(l, b), new Vector2(r, b) },
            ['e'] = new[] { new Vector2(l, m), new Vector2(l, b) },
            ['f'] = new[] { new Vector2(l, t), new Vector2(l, m) },
            ['g'] = new[] { new Vector2(l, m), new Vector2(r, m) },
        };
        string on = Segments[Math.Clamp(digit, 0, 9)];
        foreach (char s in on) Brush.Polyline(c, seg[s], 9 + 6, Color.Hex("#3A0C0C"));
        foreach (char s in on) Brush.Polyline(c, seg[s], 9, Color.White);
        return c;
    }

    /// <summary>The blast: a growing star of fire with smoke puffs; frame 0 small and white-hot, frame 2 wide and smoky.</summary>
    private static PixelCanvas Explosion(int frame)
    {
        var c = new PixelCanvas(256, 256);
        float k = (frame + 1) / (float)ExplosionFrames;
        var rnd = new Random(17 + frame);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7 + frame * 0.4f;
            float d = 40 + 50 * k;
            c.FillCircle(128 + MathF.Cos(a) * d, 128 + MathF.Sin(a) * d, 18 + 16 * k + rnd.Next(8), new Color(0.35f, 0.33f, 0.36f, 0.25f + 0.35f * k));
        }
        var outer = Brush.Star(128, 128, 70 + 50 * k, 40 + 30 * k, 10, frame * 0.3f);
        c.FillPolygon(outer, Color.Hex("#E8461E").WithAlpha(1f - 0.35f * k));
        var mid = Brush.Star(128, 128, 50 + 36 * k, 28 + 22 * k, 10, 0.3f + frame * 0.3f);
        c.FillPolygon(mid, Color.Hex("#FFA11F").WithAlpha(1f - 0.4f * k));
        c.FillCircle(128, 128, 34 * (1.2f - 0.6f * k), Color.Hex("#FFF3B5").WithAlpha(1f - 0.5f * k));
        return c;
    }
}
