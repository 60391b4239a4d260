using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Paints the built-in avatars (a round badge with one of the game's birds peeking up from the bottom) and the
/// versus rank frames (a metal ring with a gem on top and one star per rank below), in the ink-and-gloss look
/// of the rest of the game.
/// </summary>
public static class AvatarPainter
{
    public const int AvatarCount = 8;
    public const int AvatarSize = 160;
    public const int RankCount = 8;
    public const int FrameSize = 200;

    /// <summary>The inner radius of a frame's ring, in frame pixels: the avatar shows through it.</summary>
    public const float FrameHole = 64f;

    private static readonly Color Shine = new(1, 1, 1, 0.55f);

    // Badge ground, bird colour id, face of each avatar.
    private static readonly (string top, string bottom, int bird, BirdFrame face)[] Avatars =
    {
        ("#CFEFFF", "#7FC3F0", 0, BirdFrame.Happy),
        ("#FFF1C2", "#F5C15A", 1, BirdFrame.Idle),
        ("#FFD9E8", "#F29BC0", 2, BirdFrame.Happy),
        ("#DDF7D2", "#8FD17A", 4, BirdFrame.Blink),
        ("#E9DDFF", "#B493E8", 3, BirdFrame.Happy),
        ("#FFE0C7", "#F5A46A", 7, BirdFrame.Idle),
        ("#D4F5F2", "#6FCFC7", 6, BirdFrame.Happy),
        ("#F2E6D9", "#C9A27E", 5, BirdFrame.Blink),
    };

    // Ring colours (light, dark) and gem of the eight versus rank types, lowest first:
    // egg, iron, bronze, silver, gold, sapphire, ruby, diamond.
    internal static readonly (string light, string dark, string gem)[] Ranks =
    {
        ("#FFF4DC", "#C9A77A", "#F29BC0"),
        ("#D5DCE3", "#5F6B78", "#7FC3F0"),
        ("#F2B27A", "#9A5527", "#E8473F"),
        ("#F4F7FA", "#8E9AA6", "#3D8BEB"),
        ("#FFE27A", "#D48A12", "#49B65A"),
        ("#BFE2FF", "#2563C9", "#35C7C2"),
        ("#FFB3B8", "#B3203A", "#FFD36B"),
        ("#E6FDFF", "#5BC8E0", "#B493E8"),
    };

    public static PixelCanvas Avatar(int index)
    {
        var (top, bottom, bird, face) = Avatars[((index % AvatarCount) + AvatarCount) % AvatarCount];
        var c = new PixelCanvas(AvatarSize, AvatarSize);
        float cx = AvatarSize / 2f, r = AvatarSize / 2f - 3;
        var ink = Color.Hex("#5A3A1E");
        c.FillCircle(cx, cx, r, ink);
        c.FillEllipse(cx, cx, r - 5, r - 5, Brush.VerticalFill(Color.Hex(top), Color.Hex(bottom), 8, AvatarSize - 8));
        // A soft sun behind the bird.
        c.FillCircle(cx, cx - 8, 46, new Color(1, 1, 1, 0.28f));

        // The bird, scaled into the badge and clipped to its inside.
        var birdCanvas = BirdPainter.Paint(GameArt.BirdColors[bird], face);
        float scale = 0.6f;
        float size = BirdPainter.Size * scale;
        float left = cx - size / 2, topY = AvatarSize - size + 20;
        float inner = r - 5;
        for (int y = 0; y < AvatarSize; y++)
        for (int x = 0; x < AvatarSize; x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cx;
            float edge = inner - MathF.Sqrt(dx * dx + dy * dy);
            if (edge <= 0) continue;
            var px = Sample(birdCanvas, (x + 0.5f - left) / scale, (y + 0.5f - topY) / scale);
            if (px.A > 0) c.Blend(x, y, px.WithAlpha(1), px.A * Math.Clamp(edge, 0, 1));
        }
        Brush.Ellipse(c, cx - 38, 30, 20, 8, -0.6f, Shine);
        return c;
    }

    public static PixelCanvas RankFrame(int rank)
    {
        var (light, dark, gem) = Ranks[Math.Clamp(rank, 0, RankCount - 1)];
        var c = new PixelCanvas(FrameSize, FrameSize);
        float cx = FrameSize / 2f, cy = FrameSize / 2f + 4;
        var ink = Color.Hex("#3B2414");
        float outer = 82;

        // The ring: ink, metal, ink, with the hole left clear.
        c.FillShape((x, y) => Ring(x, y, cx, cy, outer + 6, FrameHole - 5), ink, new RectF(0, 0, FrameSize, FrameSize));
        c.FillShape((x, y) => Ring(x, y, cx, cy, outer, FrameHole),
            Brush.VerticalFill(Color.Hex(light), Color.Hex(dark), cy - outer, cy + outer), new RectF(0, 0, FrameSize, FrameSize));
        c.FillShape((x, y) => Ring(x, y, cx, cy, outer - 5, outer - 9), new Color(1, 1, 1, 0.35f), new RectF(0, 0, FrameSize, FrameSize));
        Brush.Ellipse(c, cx - 44, cy - 58, 18, 6, -0.7f, Shine);

        // The gem on top, bigger for higher ranks.
        float g = 15 + rank * 1.6f;
        var diamond = new[] { new System.Numerics.Vector2(cx, cy - outer - g + 2), new(cx + g, cy - outer + 4), new(cx, cy - outer + g + 6), new(cx - g, cy - outer + 4) };
        Brush.OutlinedPolygon(c, diamond, ink, 4.5f, Brush.VerticalFill(Brush.Tint(Color.Hex(gem), 0.45f), Color.Hex(gem), cy - outer - g, cy - outer + g));
        Brush.Ellipse(c, cx - g * 0.3f, cy - outer - g * 0.2f, g * 0.28f, g * 0.12f, -0.5f, Shine);

        // One star per rank along the bottom of the ring.
        int stars = rank / 2 + 1;
        for (int i = 0; i < stars; i++)
        {
            float t = stars == 1 ? 0 : (i / (float)(stars - 1) - 0.5f);
            float angle = MathF.PI / 2 + t * 1.5f;
            float sx = cx + MathF.Cos(angle) * (outer - 2), sy = cy + MathF.Sin(angle) * (outer - 2);
            var star = Brush.Star(sx, sy, 13, 6);
            Brush.OutlinedPolygon(c, star, ink, 3.5f, Brush.VerticalFill(Color.Hex("#FFF2A8"), Color.Hex("#F5B31F"), sy - 13, sy + 13));
        }
        return c;
    }

    private static float Ring(float x, float y, float cx, float cy, float outer, float inner)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return MathF.Max(d - outer, inner - d);
    }

    private static Color Sample(PixelCanvas src, float x, float y)
    {
        int x0 = (int)MathF.Floor(x - 0.5f), y0 = (int)MathF.Floor(y - 0.5f);
        float fx = x - 0.5f - x0, fy = y - 0.5f - y0;
        Color a = Px(src, x0, y0), b = Px(src, x0 + 1, y0), d = Px(src, x0, y0 + 1), e = Px(src, x0 + 1, y0 + 1);
        // Blend premultiplied so the transparent edge does not darken.
        float r = 0, gr = 0, bl = 0, al = 0;
        void Add(Color p, float w) { r += p.R * p.A * w; gr += p.G * p.A * w; bl += p.B * p.A * w; al += p.A * w; }
        Add(a, (1 - fx) * (1 - fy)); Add(b, fx * (1 - fy)); Add(d, (1 - fx) * fy); Add(e, fx * fy);
        return al <= 0 ? Color.Clear : new Color(r / al, gr / al, bl / al, al);
    }

    private static Color Px(PixelCanvas c, int x, int y) =>
        (uint)x < (uint)c.Width && (uint)y < (uint)c.Height ? c.GetPixel(x, y) : Color.Clear;
}
