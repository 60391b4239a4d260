using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// The pictures the IQ ranking paints for itself, once per run: the gold, silver and bronze medals, a round
/// disc and ring for the avatars, the rank disc of the other rows and the loading spinner.
/// </summary>
public static class LeaderboardArt
{
    private static readonly Sprite?[] Medals = new Sprite?[3];
    private static Sprite? _disc, _ring, _spinner;
    private static readonly object Gate = new();

    public static readonly Color[] MedalColors = { Color.Hex("#FFC933"), Color.Hex("#C9D3DD"), Color.Hex("#E0955A") };
    private static readonly Color[] MedalInks = { Color.Hex("#8A4E0E"), Color.Hex("#5B6672"), Color.Hex("#7A3E16") };
    private static readonly Color[] RibbonColors = { Color.Hex("#E8473F"), Color.Hex("#3D8BEB"), Color.Hex("#49B65A") };

    /// <summary>The medal of rank 0 (gold), 1 (silver) or 2 (bronze): a shiny disc hanging from two ribbon tails, 128 px.</summary>
    public static Sprite Medal(int position)
    {
        int i = Math.Clamp(position, 0, 2);
        lock (Gate) return Medals[i] ??= Make("Medal" + i, PaintMedal(128, i));
    }

    /// <summary>A white disc (tinted by the caller), 128 px.</summary>
    public static Sprite Disc()
    {
        lock (Gate) return _disc ??= Make("Disc", PaintDisc(128));
    }

    /// <summary>A white ring (tinted by the caller), 128 px.</summary>
    public static Sprite Ring()
    {
        lock (Gate) return _ring ??= Make("Ring", PaintRing(128, 9));
    }

    /// <summary>Twelve dots round a circle, fading one after the other; turned while something loads.</summary>
    public static Sprite Spinner()
    {
        lock (Gate) return _spinner ??= Make("Spinner", PaintSpinner(128, 12));
    }

    private static Sprite Make(string name, PixelCanvas canvas) => new(canvas.ToTexture("Leaderboard" + name), name: "Leaderboard" + name);

    internal static PixelCanvas PaintMedal(int size, int rank)
    {
        var c = new PixelCanvas(size, size);
        float s = size / 128f;
        // Two ribbon tails behind the disc.
        var ribbon = RibbonColors[rank];
        var dark = Color.Lerp(ribbon, Color.Black, 0.3f);
        c.FillPolygon(new[] { new Vector2(34, 0), new Vector2(58, 0), new Vector2(72, 60), new Vector2(48, 60) }.Select(p => p * s).ToArray(), dark);
        c.FillPolygon(new[] { new Vector2(70, 0), new Vector2(94, 0), new Vector2(80, 60), new Vector2(56, 60) }.Select(p => p * s).ToArray(), ribbon);

        var fill = MedalColors[rank];
        var ink = MedalInks[rank];
        var light = Color.Lerp(fill, Color.White, 0.55f);
        float cx = 64 * s, cy = 80 * s, r = 44 * s;
        c.FillCircle(cx, cy, r + 4 * s, ink);
        c.FillEllipse(cx, cy, r, r, (x, y) =>
        {
            float t = Math.Clamp(((x - cx) * -0.5f + (y - cy)) / (2 * r) + 0.5f, 0f, 1f);
            return Color.Lerp(light, fill, t);
        });
        c.FillShape((x, y) => MathF.Abs(PixelCanvas.EllipseDistance(x - cx, y - cy, r * 0.72f, r * 0.72f)) - 2.2f * s,
            Color.Lerp(fill, ink, 0.35f), new RectF(cx - r, cy - r, 2 * r, 2 * r));
        // A soft shine at the upper left.
        c.FillEllipse(cx - r * 0.38f, cy - r * 0.42f, r * 0.28f, r * 0.16f, new Color(1, 1, 1, 0.55f));
        return c;
    }

    internal static PixelCanvas PaintDisc(int size)
    {
        var c = new PixelCanvas(size, size);
        float h = size / 2f;
        c.FillCircle(h, h, h - 1.5f, Color.White);
        return c;
    }

    internal static PixelCanvas PaintRing(int size, float width)
    {
        var c = new PixelCanvas(size, size);
        float h = size / 2f;
        c.FillShape((x, y) => MathF.Abs(PixelCanvas.EllipseDistance(x - h, y - h, h - width / 2 - 1.5f, h - width / 2 - 1.5f)) - width / 2,
            Color.White, new RectF(0, 0, size, size));
        return c;
    }

    internal static PixelCanvas PaintSpinner(int size, int dots)
    {
        var c = new PixelCanvas(size, size);
        float h = size / 2f, ring = h * 0.7f, dot = h * 0.14f;
        for (int i = 0; i < dots; i++)
        {
            float a = MathF.Tau * i / dots;
            float alpha = 0.2f + 0.8f * i / (dots - 1);
            c.FillCircle(h + MathF.Cos(a) * ring, h + MathF.Sin(a) * ring, dot, new Color(1, 1, 1, alpha));
        }
        return c;
    }
}
