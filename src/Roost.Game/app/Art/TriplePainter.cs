using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The triple-match board's art in the game's style: the round cream tile a bird stands on (and its shaded twin under
/// an egg), the speckled egg and its two broken halves, the wooden tray of the slot row with its little nests, the
/// wait perch and the red cross of a tap on a lost board.
/// </summary>
public static class TriplePainter
{
    public const string TilePath = "Art/MiniGames/Triple/Tile";
    public const string CoveredTilePath = "Art/MiniGames/Triple/TileCovered";
    public const string EggPath = "Art/MiniGames/Triple/Egg";
    public const string ShellLeftPath = "Art/MiniGames/Triple/ShellLeft";
    public const string ShellRightPath = "Art/MiniGames/Triple/ShellRight";
    public const string TrayPath = "Art/MiniGames/Triple/Tray";
    public const string NestPath = "Art/MiniGames/Triple/Nest";
    public const string PerchPath = "Art/MiniGames/Triple/Perch";
    public const string CrossPath = "Art/MiniGames/Triple/Cross";
    public static readonly Vector4 TrayBorder = new(60, 40, 60, 40);

    private const float W = 5f;
    private static readonly Color Shine = new(1, 1, 1, 0.55f);
    private static readonly Color Shell = Color.Hex("#FFF4DF"), Spot = Color.Hex("#E7B98A"), ShellInk = Color.Hex("#8A6440");

    /// <summary>A tile the player can take, and one still covered by another.</summary>
    internal static PixelCanvas OpenTile() => Tile(Color.Hex("#FFF6E3"), Color.Hex("#F2D7A6"), Color.Hex("#A8743F"));
    internal static PixelCanvas CoveredTile() => Tile(Color.Hex("#D9C7A8"), Color.Hex("#B79F7C"), Color.Hex("#7A5630"));

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return new ArtAsset(TilePath, 160, 160, OpenTile);
        yield return new ArtAsset(CoveredTilePath, 160, 160, CoveredTile);
        yield return new ArtAsset(EggPath, 128, 128, () => Egg(null));
        yield return new ArtAsset(ShellLeftPath, 128, 128, () => Egg(true));
        yield return new ArtAsset(ShellRightPath, 128, 128, () => Egg(false));
        yield return new ArtAsset(TrayPath, 256, 128, Tray) { Border = TrayBorder };
        yield return new ArtAsset(NestPath, 128, 96, Nest);
        yield return new ArtAsset(PerchPath, 128, 64, Perch);
        yield return new ArtAsset(CrossPath, 128, 128, Cross);
    }

    /// <summary>A round board tile with a wooden rim and a soft shadow.</summary>
    internal static PixelCanvas Tile(Color top, Color bottom, Color rim)
    {
        var c = new PixelCanvas(160, 160);
        c.FillRoundedRect(new RectF(6, 10, 148, 146), 38, new Color(0, 0, 0, 0.2f));
        c.FillRoundedRect(new RectF(4, 4, 152, 146), 38, rim);
        c.FillRoundedRect(new RectF(11, 10, 138, 132), 32, Brush.VerticalFill(top, bottom, 10, 142));
        c.FillRoundedRect(new RectF(26, 18, 108, 16), 8, new Color(1, 1, 1, 0.4f));
        return c;
    }

    /// <summary>The egg, or one half of it broken along a zigzag (left half when <paramref name="left"/> is true).</summary>
    internal static PixelCanvas Egg(bool? left)
    {
        var c = new PixelCanvas(128, 128);
        Func<float, float, float> egg = (x, y) =>
        {
            float dy = y - 70;
            float rx = dy < 0 ? 40 - dy * dy * 0.0052f : 42;
            return Brush.Ellipse(x, y, 64, 70, Math.Max(26, rx), 52);
        };
        Func<float, float, float> shape = egg;
        if (left is bool l)
        {
            // The crack runs top to bottom through the middle with teeth every 12 px.
            Func<float, float> crack = y => 64 + ((int)(y / 12) % 2 == 0 ? 7 : -7) * (1 - Math.Abs((y % 12) - 6) / 6f);
            shape = (x, y) => Math.Max(egg(x, y), l ? x - crack(y) : crack(y) - x);
        }
        if (left is null) c.FillEllipse(64, 120, 36, 6, new Color(0, 0, 0, 0.16f));
        Brush.Outlined(c, shape, new RectF(10, 10, 108, 116), ShellInk, W, Brush.VerticalFill(Color.White, Shell, 18, 120));
        foreach (var (x, y, r) in new[] { (44f, 64f, 6f), (84f, 88f, 7f), (78f, 42f, 5f), (52f, 96f, 5f), (90f, 62f, 4f) })
            if (shape(x, y) < -r) c.FillEllipse(x, y, r, r * 0.8f, Spot);
        if (shape(48, 40) < -8) c.FillEllipse(48, 40, 12, 7, Shine);
        return c;
    }

    /// <summary>The slot row's tray: a wooden plank with rounded ends, nine-sliced.</summary>
    internal static PixelCanvas Tray()
    {
        var c = new PixelCanvas(256, 128);
        var wood = Color.Hex("#B9773D");
        c.FillRoundedRect(new RectF(4, 12, 248, 112), 44, new Color(0, 0, 0, 0.2f));
        c.FillRoundedRect(new RectF(2, 4, 252, 112), 44, Brush.Ink(wood));
        c.FillRoundedRect(new RectF(8, 10, 240, 100), 38, Brush.VerticalFill(Brush.Tint(wood, 0.3f), Brush.Shade(wood, 0.85f), 10, 110));
        for (int i = 0; i < 3; i++) c.DrawLine(new Vector2(40, 40 + i * 22), new Vector2(216, 38 + i * 22), 2, Brush.Shade(wood, 0.7f).WithAlpha(0.5f));
        c.FillRoundedRect(new RectF(30, 16, 196, 12), 6, new Color(1, 1, 1, 0.3f));
        return c;
    }

    /// <summary>A little nest of twigs each slot's bird sits in.</summary>
    internal static PixelCanvas Nest()
    {
        var c = new PixelCanvas(128, 96);
        var straw = Color.Hex("#C98F4E");
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 64, 58, 58, 30), new RectF(2, 24, 124, 68), Brush.Ink(straw), W,
            Brush.VerticalFill(Brush.Tint(straw, 0.25f), Brush.Shade(straw, 0.8f), 28, 88));
        c.FillEllipse(64, 50, 42, 14, Brush.Shade(straw, 0.55f));
        for (int i = 0; i < 7; i++)
        {
            float x = 14 + i * 16;
            c.DrawLine(new Vector2(x, 70 + (i % 2) * 6), new Vector2(x + 22, 62 - (i % 3) * 4), 3, Brush.Shade(straw, 0.7f));
        }
        return c;
    }

    /// <summary>A short branch stub a waiting bird perches on.</summary>
    internal static PixelCanvas Perch()
    {
        var c = new PixelCanvas(128, 64);
        var bark = Color.Hex("#8C5A32");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(6, 22, 116, 24), 12), new RectF(4, 20, 120, 28),
            Brush.Ink(bark), 4, Brush.VerticalFill(Brush.Tint(bark, 0.3f), bark, 22, 46));
        c.FillEllipse(96, 18, 12, 6, Color.Hex("#7CC45A"));
        c.FillEllipse(30, 16, 10, 5, Color.Hex("#6AB54B"));
        return c;
    }

    /// <summary>The mark of a tap on a lost board: a red cross on a white disc.</summary>
    internal static PixelCanvas Cross()
    {
        var c = new PixelCanvas(128, 128);
        var red = Color.Hex("#E8473F");
        c.FillCircle(64, 64, 54, Brush.Ink(red));
        c.FillCircle(64, 64, 48, Color.White);
        // An upright cross: the mark is shown tilted by 45 degrees, so it reads as an X.
        c.DrawLine(new Vector2(64, 34), new Vector2(64, 94), 14, red);
        c.DrawLine(new Vector2(34, 64), new Vector2(94, 64), 14, red);
        c.FillEllipse(50, 36, 14, 6, Shine);
        return c;
    }
}
