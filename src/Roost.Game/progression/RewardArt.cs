using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// The few pictures the result popups paint for themselves: the sunburst behind a reward, its soft glow and
/// the unlit star of the rating row. Each is painted once per run, white so the caller can tint it.
/// </summary>
public static class RewardArt
{
    private static Sprite? _sunburst, _glow, _emptyStar, _gift, _check, _video;
    private static readonly object Gate = new();

    /// <summary>Twelve soft rays fading out from the middle, 256 px.</summary>
    public static Sprite Sunburst()
    {
        lock (Gate) return _sunburst ??= Make("RewardSunburst", PaintSunburst(256, 12));
    }

    /// <summary>A round glow, bright in the middle and gone at the edge, 128 px.</summary>
    public static Sprite Glow()
    {
        lock (Gate) return _glow ??= Make("RewardGlow", PaintGlow(128));
    }

    /// <summary>The star icon in a dull sandy grey: a star not chosen yet.</summary>
    public static Sprite EmptyStar()
    {
        lock (Gate) return _emptyStar ??= Make("StarEmpty", Unlit(IconPainter.Paint(ArtIcon.Star)));
    }

    /// <summary>A red present with a gold ribbon and bow, 128 px: the prize at the end of the accumulation bar.</summary>
    public static Sprite GiftBox()
    {
        lock (Gate) return _gift ??= Make("RewardGiftBox", PaintGiftBox());
    }

    /// <summary>A green disc with a white tick, 128 px: a reward already claimed.</summary>
    public static Sprite Check()
    {
        lock (Gate) return _check ??= Make("RewardCheck", PaintCheck());
    }

    /// <summary>A small film badge with a play triangle, 96 px: "watch a video" on a button.</summary>
    public static Sprite Video()
    {
        lock (Gate) return _video ??= Make("RewardVideo", PaintVideo());
    }

    internal static PixelCanvas PaintGiftBox()
    {
        var c = new PixelCanvas(128, 128);
        var ink = Color.Hex("#6A1A1A");
        var red = Color.Hex("#E8473F");
        var gold = Color.Hex("#FFC933");
        c.FillEllipse(64, 118, 44, 7, new Color(0, 0, 0, 0.18f));
        // The bow: two loops and a knot above the lid.
        c.FillEllipse(46, 34, 20, 13, ink);
        c.FillEllipse(82, 34, 20, 13, ink);
        c.FillEllipse(46, 34, 16, 9, gold);
        c.FillEllipse(82, 34, 16, 9, gold);
        c.FillRoundedRect(new RectF(14, 62, 100, 52), 8, ink);
        c.FillRoundedRect(new RectF(18, 64, 92, 46), 6, (x, y) => Color.Lerp(red, Color.Hex("#B8322C"), Math.Clamp((y - 64) / 46f, 0, 1)));
        c.FillRoundedRect(new RectF(8, 42, 112, 26), 8, ink);
        c.FillRoundedRect(new RectF(12, 45, 104, 20), 6, Color.Hex("#F26A5F"));
        c.FillRoundedRect(new RectF(54, 45, 20, 65), 3, gold);
        c.FillRoundedRect(new RectF(56, 30, 16, 14), 5, gold);
        c.FillRoundedRect(new RectF(20, 48, 30, 6), 3, new Color(1, 1, 1, 0.45f));
        return c;
    }

    internal static PixelCanvas PaintCheck()
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 60, Color.Hex("#1E6B2E"));
        c.FillCircle(64, 64, 54, Color.Hex("#49B65A"));
        c.FillEllipse(50, 40, 22, 11, new Color(1, 1, 1, 0.3f));
        c.DrawLine(new Vector2(36, 66), new Vector2(56, 86), 14, Color.White);
        c.DrawLine(new Vector2(56, 86), new Vector2(94, 44), 14, Color.White);
        return c;
    }

    internal static PixelCanvas PaintVideo()
    {
        var c = new PixelCanvas(96, 96);
        c.FillRoundedRect(new RectF(6, 18, 84, 60), 14, Color.Hex("#7A3B12"));
        c.FillRoundedRect(new RectF(11, 23, 74, 50), 10, Color.White);
        ReadOnlySpan<Vector2> play = [new(38, 33), new(38, 63), new(64, 48)];
        c.FillPolygon(play, Color.Hex("#E8473F"));
        return c;
    }

    private static Sprite Make(string name, PixelCanvas canvas) => new(canvas.ToTexture(name), name: name);

    internal static PixelCanvas PaintSunburst(int size, int rays)
    {
        var c = new PixelCanvas(size, size);
        float half = size / 2f;
        float sector = MathF.Tau / rays;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float r = MathF.Sqrt(dx * dx + dy * dy) / half;
            if (r >= 1f) continue;
            float a = MathF.Atan2(dy, dx);
            float inSector = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2f; // 0 at the ray's middle, 1 at its edge
            float ray = Math.Clamp((0.55f - inSector) / 0.2f, 0f, 1f);
            float fade = MathF.Pow(1f - r, 1.4f) * Math.Clamp(r / 0.12f, 0f, 1f);
            c.Blend(x, y, Color.White, ray * fade);
        }
        return c;
    }

    internal static PixelCanvas PaintGlow(int size)
    {
        var c = new PixelCanvas(size, size);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - half, dy = y + 0.5f - half;
            float r = MathF.Sqrt(dx * dx + dy * dy) / half;
            if (r >= 1f) continue;
            c.Blend(x, y, Color.White, (1f - r) * (1f - r));
        }
        return c;
    }

    private static PixelCanvas Unlit(PixelCanvas lit)
    {
        var c = new PixelCanvas(lit.Width, lit.Height);
        var sand = Color.Hex("#D9C7A6");
        var ink = Color.Hex("#9C8463");
        for (int y = 0; y < lit.Height; y++)
        for (int x = 0; x < lit.Width; x++)
        {
            var p = lit.GetPixel(x, y);
            if (p.A <= 0) continue;
            float light = (p.R + p.G + p.B) / 3f;
            var tone = Color.Lerp(ink, sand, Math.Clamp((light - 0.25f) / 0.6f, 0f, 1f));
            c.Blend(x, y, new Color(tone.R, tone.G, tone.B, 1f), p.A);
        }
        return c;
    }
}
