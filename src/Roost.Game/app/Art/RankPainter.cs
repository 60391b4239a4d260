using Roost.Platform;
using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The versus rank statues and the glows behind them: a round bird cast in the rank's metal on a wooden plinth,
/// with a crown that grows with the rank, and a soft ray burst in the rank's gem colour.
/// </summary>
public static class RankPainter
{
    public const int StatueSize = 256;
    public const int AuraSize = 384;

    public static PixelCanvas Statue(int rank)
    {
        rank = Math.Clamp(rank, 0, AvatarPainter.RankCount - 1);
        var (light, dark, gem) = AvatarPainter.Ranks[rank];
        var c = new PixelCanvas(StatueSize, StatueSize);
        var ink = Color.Hex("#3B2414");
        float cx = StatueSize / 2f;

        // The wooden plinth.
        var plinth = new[] { new Vector2(cx - 78, 206), new(cx + 78, 206), new(cx + 92, 244), new(cx - 92, 244) };
        Brush.OutlinedPolygon(c, plinth, ink, 5, Brush.VerticalFill(Color.Hex("#C98A4B"), Color.Hex("#7A4A22"), 206, 244));
        Brush.Ellipse(c, cx - 40, 214, 26, 4, 0, new Color(1, 1, 1, 0.3f));

        // The bird, tinted to the rank's metal and set on the plinth.
        var bird = BirdPainter.Paint(Color.Hex(light), BirdFrame.Happy);
        float scale = 0.72f, size = BirdPainter.Size * scale, left = cx - size / 2, top = 210 - size;
        var metalTop = Color.Hex(light);
        var metalBottom = Color.Hex(dark);
        for (int y = 0; y < StatueSize; y++)
        for (int x = 0; x < StatueSize; x++)
        {
            int sx = (int)((x + 0.5f - left) / scale), sy = (int)((y + 0.5f - top) / scale);
            if ((uint)sx >= (uint)bird.Width || (uint)sy >= (uint)bird.Height) continue;
            var px = bird.GetPixel(sx, sy);
            if (px.A <= 0) continue;
            // Keep the bird's light and shade, in the metal's colours.
            float lum = 0.3f * px.R + 0.59f * px.G + 0.11f * px.B;
            var metal = Color.Lerp(metalBottom, metalTop, Math.Clamp(lum * 1.15f, 0, 1));
            c.Blend(x, y, metal.WithAlpha(1), px.A);
        }

        // A crown of gems: one point per two rank steps.
        int points = 1 + rank / 2;
        float crownY = top + 34;
        for (int i = 0; i < points; i++)
        {
            float t = points == 1 ? 0 : i / (float)(points - 1) - 0.5f;
            float gx = cx + t * 70, gy = crownY - (1 - MathF.Abs(t) * 1.4f) * 10;
            float g = 11 + rank;
            var diamond = new[] { new Vector2(gx, gy - g), new(gx + g * 0.7f, gy), new(gx, gy + g), new(gx - g * 0.7f, gy) };
            Brush.OutlinedPolygon(c, diamond, ink, 3.5f, Brush.VerticalFill(Brush.Tint(Color.Hex(gem), 0.45f), Color.Hex(gem), gy - g, gy + g));
            Brush.Ellipse(c, gx - g * 0.2f, gy - g * 0.35f, g * 0.22f, g * 0.1f, -0.5f, new Color(1, 1, 1, 0.7f));
        }
        return c;
    }

    public static PixelCanvas Aura(int rank)
    {
        rank = Math.Clamp(rank, 0, AvatarPainter.RankCount - 1);
        var gem = Color.Hex(AvatarPainter.Ranks[rank].gem);
        var glow = Brush.Tint(gem, 0.5f);
        var c = new PixelCanvas(AuraSize, AuraSize);
        float cx = AuraSize / 2f, r = AuraSize / 2f;
        int rays = 10 + rank * 2;
        for (int y = 0; y < AuraSize; y++)
        for (int x = 0; x < AuraSize; x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cx;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            if (d >= 1) continue;
            float a = MathF.Atan2(dy, dx);
            float ray = MathF.Pow(MathF.Max(0, MathF.Cos(a * rays / 2f)), 6) * (1 - d) * 0.75f;
            float halo = MathF.Pow(1 - d, 2.2f) * 0.85f;
            float alpha = Math.Clamp(halo + ray, 0, 1);
            if (alpha > 0.003f) c.Blend(x, y, Color.Lerp(glow, Color.White, (1 - d) * 0.5f).WithAlpha(1), alpha);
        }
        return c;
    }
}
