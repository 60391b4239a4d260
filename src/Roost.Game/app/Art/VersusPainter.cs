using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The versus home's own pictures: its dusk arena backdrop with two branches reaching in from either side,
/// the wooden plaque of the player's rank card, the round "VS" shield and the ticket counter's pill.
/// </summary>
public static class VersusPainter
{
    public const string BackdropPath = "Art/Versus/Backdrop";
    public const string RankCardPath = "Art/Versus/RankCard";
    public const string ShieldPath = "Art/Versus/Shield";
    public const string TicketPillPath = "Art/Versus/TicketPill";

    public const int BackdropWidth = 540, BackdropHeight = 960;
    /// <summary>Where the birds stand on the backdrop's branches, as a share of its width and height from the top left.</summary>
    public static readonly Vector2 LeftPerch = new(0.25f, 0.373f), RightPerch = new(0.75f, 0.373f);

    public static readonly Vector4 RankCardBorder = new(60, 60, 60, 60);
    public static readonly Vector4 TicketPillBorder = new(50, 40, 50, 40);

    private static readonly Color Wood = Color.Hex("#9A6233");
    private static readonly Color WoodInk = Color.Hex("#4A2A14");
    private static readonly Color Gold = Color.Hex("#FFC933");
    private static readonly Color Shine = new(1, 1, 1, 0.55f);

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset(BackdropPath, BackdropWidth, BackdropHeight, Backdrop);
        yield return new ArtAsset(RankCardPath, 256, 256, RankCard) { Border = RankCardBorder };
        yield return new ArtAsset(ShieldPath, 256, 256, Shield);
        yield return new ArtAsset(TicketPillPath, 200, 120, TicketPill) { Border = TicketPillBorder };
    }

    /// <summary>A dusk sky over rolling hills, a glow in the middle where the two sides meet, and a branch from each edge.</summary>
    public static PixelCanvas Backdrop()
    {
        var c = new PixelCanvas(BackdropWidth, BackdropHeight);
        ScenePainter.Gradient(c, (0, Color.Hex("#3B4FA8")), (0.35f, Color.Hex("#7A67C9")), (0.62f, Color.Hex("#F29AA8")), (0.85f, Color.Hex("#FFCF8A")), (1, Color.Hex("#FFE0A3")));
        ScenePainter.Glow(c, 270, 470, 70, Color.Hex("#FFF1C2").WithAlpha(0.75f), 3.4f);
        // Rays from the meeting point, faint.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f + 0.13f;
            var tip1 = new Vector2(270 + MathF.Cos(a - 0.07f) * 700, 470 + MathF.Sin(a - 0.07f) * 700);
            var tip2 = new Vector2(270 + MathF.Cos(a + 0.07f) * 700, 470 + MathF.Sin(a + 0.07f) * 700);
            c.FillPolygon(new[] { new Vector2(270, 470), tip1, tip2 }, new Color(1, 0.96f, 0.85f, 0.07f));
        }
        var rnd = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rnd.NextDouble() * BackdropWidth, y = (float)rnd.NextDouble() * 330;
            c.FillCircle(x, y, 0.8f + (float)rnd.NextDouble() * 1.6f, new Color(1, 0.97f, 0.88f, 0.35f + (float)rnd.NextDouble() * 0.5f));
        }
        foreach (var (x, y, w) in new[] { (40f, 250f, 170f), (330f, 190f, 150f), (200f, 360f, 120f) })
            c.FillRoundedRect(new RectF(x, y, w, 14), 7, new Color(1f, 0.9f, 0.95f, 0.35f));
        ScenePainter.Hill(c, 70, 860, 330, 170, Color.Hex("#8C6FB8"));
        ScenePainter.Hill(c, 470, 870, 300, 190, Color.Hex("#7A5EA8"));
        ScenePainter.Hill(c, 270, 1010, 480, 200, Color.Hex("#5E4A8E"));
        Branch(c, left: true);
        Branch(c, left: false);
        return c;
    }

    // A wooden branch from one edge towards the middle, with a twig and a few leaves; its top is where a bird stands.
    private static void Branch(PixelCanvas c, bool left)
    {
        float perchY = LeftPerch.Y * BackdropHeight;
        float Dx(float x) => left ? x : BackdropWidth - x;
        var line = new[] { new Vector2(Dx(-20), perchY + 42), new Vector2(Dx(70), perchY + 30), new Vector2(Dx(150), perchY + 24), new Vector2(Dx(215), perchY + 26) };
        Brush.Polyline(c, line, 40, WoodInk);
        Brush.Polyline(c, line, 30, Wood);
        Brush.Polyline(c, line.Select(p => p - new Vector2(0, 7)).ToArray(), 8, Brush.Tint(Wood, 0.3f));
        var twig = new[] { new Vector2(Dx(90), perchY + 26), new Vector2(Dx(120), perchY - 10), new Vector2(Dx(135), perchY - 30) };
        Brush.Polyline(c, twig, 14, WoodInk);
        Brush.Polyline(c, twig, 8, Wood);
        var leaf = Color.Hex("#5DBB63");
        foreach (var (x, y, r, ang) in new[] { (135f, -36f, 16f, -0.6f), (112f, -22f, 12f, 0.8f), (40f, 48f, 14f, 0.3f), (195f, 44f, 12f, -0.4f) })
        {
            float cx = Dx(x), cy = perchY + y;
            Brush.Ellipse(c, cx, cy, r + 3, r * 0.55f + 3, left ? ang : -ang, Brush.Ink(leaf));
            Brush.Ellipse(c, cx, cy, r, r * 0.55f, left ? ang : -ang, leaf);
        }
    }

    /// <summary>The rank card's plaque: warm wood in a gold trim with a soft light along its top; nine-sliced.</summary>
    public static PixelCanvas RankCard()
    {
        var c = new PixelCanvas(256, 256);
        c.FillRoundedRect(new RectF(4, 8, 248, 244), 44, new Color(0, 0, 0, 0.18f));
        c.FillRoundedRect(new RectF(2, 2, 252, 244), 44, WoodInk);
        c.FillRoundedRect(new RectF(8, 8, 240, 232), 39, Brush.Shade(Gold, 0.8f));
        c.FillRoundedRect(new RectF(14, 14, 228, 220), 34, (x, y) => Color.Lerp(Color.Hex("#C48A52"), Color.Hex("#8E5A2E"), Math.Clamp((y - 14) / 220f, 0, 1)));
        // Grain lines across the wood.
        for (int i = 0; i < 5; i++)
        {
            float y = 60 + i * 36;
            c.DrawLine(new Vector2(40, y), new Vector2(216, y + 4), 3, new Color(0.35f, 0.2f, 0.08f, 0.22f));
        }
        c.FillRoundedRect(new RectF(26, 20, 204, 18), 9, Shine.WithAlpha(0.35f));
        return c;
    }

    /// <summary>A round shield split red and blue with a golden rim and a white spark: the "VS" mark between the two sides.</summary>
    public static PixelCanvas Shield()
    {
        var c = new PixelCanvas(256, 256);
        c.FillEllipse(128, 236, 80, 12, new Color(0, 0, 0, 0.16f));
        c.FillCircle(128, 124, 112, WoodInk);
        c.FillEllipse(128, 124, 104, 104, (x, y) => Color.Lerp(Color.Hex("#FFE37A"), Color.Hex("#E09A1E"), Math.Clamp((y - 20) / 200f, 0, 1)));
        var red = Color.Hex("#E8473F");
        var blue = Color.Hex("#3D8BEB");
        c.FillShape((x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(128, 124)) - 86,
            (x, y) =>
            {
                // A slanted split: red on the left, blue on the right, with a zigzag seam.
                float seam = 128 + (y - 124) * 0.35f + MathF.Sin(y * 0.12f) * 6;
                var col = x < seam ? red : blue;
                float lit = Math.Clamp((y - 38) / 172f, 0, 1);
                return Color.Lerp(Brush.Tint(col, 0.25f), Brush.Shade(col, 0.8f), lit);
            }, Brush.Around(128, 124, 88));
        var bolt = new[] { new Vector2(142, 54), new Vector2(104, 132), new Vector2(130, 132), new Vector2(112, 196), new Vector2(156, 110), new Vector2(130, 110) };
        Brush.OutlinedPolygon(c, bolt, WoodInk, 5, Color.Hex("#FFF6D0"));
        Brush.Polyline(c, Brush.Arc(128, 124, 92, 92, -MathF.PI * 0.9f, -MathF.PI * 0.6f, 10), 8, Shine);
        return c;
    }

    /// <summary>The cream pill the ticket count sits on; nine-sliced.</summary>
    public static PixelCanvas TicketPill()
    {
        var c = new PixelCanvas(200, 120);
        c.FillRoundedRect(new RectF(2, 6, 196, 112), 52, new Color(0, 0, 0, 0.18f));
        c.FillRoundedRect(new RectF(2, 2, 196, 110), 52, WoodInk);
        c.FillRoundedRect(new RectF(8, 8, 184, 98), 46, (x, y) => Color.Lerp(Color.Hex("#FFF6E0"), Color.Hex("#F3D9A8"), Math.Clamp((y - 8) / 98f, 0, 1)));
        c.FillRoundedRect(new RectF(30, 14, 140, 14), 7, Shine);
        return c;
    }
}
