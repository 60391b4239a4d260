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
    private static Sprite? _sunburst, _glow, _emptyStar;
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
