using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The event mini-games' art in the icons' style (dark ink outline, glossy fill lit from the upper left): the
/// pictures of the event gifts (turn eggs, feather points, the prize bird, house and theme of each event) under the
/// gift catalog's icon paths, and the reward ladder's cell and claim-card backgrounds and its current-cell marker.
/// </summary>
public static class MiniGamePainter
{
    public const string CellBackPath = "Art/MiniGames/CellBack";
    public const string PrizeCellBackPath = "Art/MiniGames/PrizeCellBack";
    public const string ClaimBackPath = "Art/MiniGames/ClaimBack";
    public const string PrizeClaimBackPath = "Art/MiniGames/PrizeClaimBack";
    public const string MarkerPath = "Art/MiniGames/Marker";
    public const string HeartPath = "Art/MiniGames/Heart";
    public const string MismatchPath = "Art/MiniGames/Mismatch";
    /// <summary>The two squares of the connect-pairs board's checkerboard: grid_0 where row + column is even, grid_1 where odd.</summary>
    public const string Grid0Path = "Art/MiniGames/Grid0", Grid1Path = "Art/MiniGames/Grid1";
    public static readonly Vector4 CellBorder = new(40, 40, 40, 40);

    private const float W = 5f;
    private static readonly Color Shine = new(1, 1, 1, 0.6f);

    /// <summary>The two events' colours: blue for connect-pairs, orange for triple-match.</summary>
    public static readonly Color ConnectColor = Color.Hex("#3FA7F0"), TripleColor = Color.Hex("#FF9A3C");

    public static IEnumerable<ArtAsset> Assets()
    {
        yield return Icon("ConnectCatMiniGameEgg", () => Egg(ConnectColor));
        yield return Icon("TripleBirdMiniGame_Egg", () => Egg(TripleColor));
        yield return Icon("PointConnectCatMNG", () => Feather(Color.Hex("#5BC0FF")));
        yield return Icon("pointTripleBirdMNG", () => Feather(Color.Hex("#FFB23F")));
        yield return new ArtAsset("Art/Icons/CatSkinJasmine", BirdPainter.Size, BirdPainter.Size, () => PrizeBird(Color.Hex("#B57BE8"), Color.Hex("#FFD54A")));
        yield return new ArtAsset("Art/Icons/BirdSkin_8_3", BirdPainter.Size, BirdPainter.Size, () => PrizeBird(Color.Hex("#FF7A59"), Color.Hex("#7FE3FF")));
        yield return Icon("BranchJasmine", () => House(Color.Hex("#C77DDB"), Color.Hex("#7B3A8F")));
        yield return Icon("EventTripleBirdBranch", () => House(Color.Hex("#FFB347"), Color.Hex("#B2551B")));
        yield return Icon("ThemeJasmine", () => Theme(Color.Hex("#B9A6FF"), Color.Hex("#7DCB6A")));
        yield return Icon("EventTripleBirdTheme", () => Theme(Color.Hex("#FFC98A"), Color.Hex("#E08E3C")));
        yield return new ArtAsset(CellBackPath, 128, 128, () => Tile(Color.Hex("#FFF1D6"), Color.Hex("#E9C48E"), Color.Hex("#9C6A36"))) { Border = CellBorder };
        yield return new ArtAsset(PrizeCellBackPath, 128, 128, () => Tile(Color.Hex("#FFF4B8"), Color.Hex("#FFC94A"), Color.Hex("#A0620E"))) { Border = CellBorder };
        yield return new ArtAsset(ClaimBackPath, 220, 220, () => Card(Color.Hex("#8FD4FF"), Color.Hex("#3E8FD8")));
        yield return new ArtAsset(PrizeClaimBackPath, 220, 220, () => Card(Color.Hex("#FFE27A"), Color.Hex("#F29A1F")));
        yield return new ArtAsset(MarkerPath, 128, 128, Marker) { Border = CellBorder };
        yield return new ArtAsset(HeartPath, 64, 64, Heart);
        yield return new ArtAsset(MismatchPath, 128, 128, Mismatch);
        yield return new ArtAsset(Grid0Path, 64, 64, () => GridSquare(Color.Hex("#FFF6E2"), Color.Hex("#F7E6C4")));
        yield return new ArtAsset(Grid1Path, 64, 64, () => GridSquare(Color.Hex("#F2DCB3"), Color.Hex("#E9CC98")));
    }

    private static ArtAsset Icon(string name, Func<PixelCanvas> paint) => new($"Art/Icons/{name}", IconPainter.Size, IconPainter.Size, paint);

    private static void Shadow(PixelCanvas c, float cx, float cy, float rx) => c.FillEllipse(cx, cy, rx, rx * 0.18f, new Color(0, 0, 0, 0.16f));

    /// <summary>A turn: a speckled egg in the event's colour with a white star.</summary>
    internal static PixelCanvas Egg(Color color)
    {
        var c = new PixelCanvas(128, 128);
        Shadow(c, 64, 118, 38);
        var ink = Brush.Ink(color);
        Func<float, float, float> egg = (x, y) =>
        {
            float dy = y - 68;
            float rx = dy < 0 ? 40 - dy * 0.12f * (-dy / 52f) * 2.2f : 42;
            return Brush.Ellipse(x, y, 64, 68, Math.Max(28, rx), 50);
        };
        var bounds = new RectF(10, 10, 108, 112);
        Brush.Outlined(c, egg, bounds, ink, W, Brush.VerticalFill(Brush.Tint(color, 0.35f), Brush.Shade(color, 0.85f), 18, 118));
        c.FillEllipse(44, 66, 5, 4, Brush.Tint(color, 0.6f));
        c.FillEllipse(86, 90, 6, 4, Brush.Tint(color, 0.6f));
        c.FillEllipse(78, 44, 4, 3, Brush.Tint(color, 0.6f));
        Brush.OutlinedPolygon(c, Brush.Star(64, 74, 22, 10), ink, 3f, Color.White);
        c.FillEllipse(48, 38, 12, 7, Shine);
        return c;
    }

    /// <summary>One heart of a connection's trail: glossy pink with a dark outline.</summary>
    internal static PixelCanvas Heart()
    {
        var c = new PixelCanvas(64, 64);
        var color = Color.Hex("#FF5C8A");
        Func<float, float, float> heart = (x, y) =>
        {
            float u = (x - 32) / 26f, v = (34 - y) / 26f;
            float f = MathF.Pow(u * u + v * v - 0.5f, 3) - u * u * v * v * v * 0.9f;
            return f * 40f;
        };
        Brush.Outlined(c, heart, new RectF(2, 2, 60, 60), Brush.Ink(color), 3.5f, Brush.VerticalFill(Brush.Tint(color, 0.35f), Brush.Shade(color, 0.85f), 8, 58));
        c.FillEllipse(22, 22, 6, 4, Shine);
        return c;
    }

    /// <summary>The mark over a bird that cannot be joined: a red cross with a white rim.</summary>
    internal static PixelCanvas Mismatch()
    {
        var c = new PixelCanvas(128, 128);
        var red = Color.Hex("#E8473F");
        // An upright cross: the mark is shown tilted by 45 degrees, so it reads as an X.
        Vector2 a = new(64, 18), b = new(64, 110), d = new(18, 64), e = new(110, 64);
        c.DrawLine(a, b, 30, Color.White);
        c.DrawLine(d, e, 30, Color.White);
        c.DrawLine(a, b, 22, Brush.Ink(red));
        c.DrawLine(d, e, 22, Brush.Ink(red));
        c.DrawLine(a, b, 15, red);
        c.DrawLine(d, e, 15, red);
        return c;
    }

    /// <summary>A feather point: a curved feather with a quill, in the given colour.</summary>
    internal static PixelCanvas Feather(Color color)
    {
        var c = new PixelCanvas(128, 128);
        var ink = Brush.Ink(color);
        Shadow(c, 64, 120, 30);
        Func<float, float, float> vane = (x, y) => Brush.Ellipse(x, y, 66, 56, 26, 48, -0.55f);
        Brush.Outlined(c, vane, new RectF(20, 0, 92, 112), ink, W, Brush.VerticalFill(Brush.Tint(color, 0.4f), Brush.Shade(color, 0.8f), 8, 104));
        // The quill from the tip down to the stem.
        c.DrawLine(new Vector2(92, 16), new Vector2(40, 114), 5, ink);
        c.DrawLine(new Vector2(91, 18), new Vector2(42, 110), 2.5f, Brush.Tint(color, 0.75f));
        // Barbs.
        for (int i = 0; i < 4; i++)
        {
            float t = 0.25f + i * 0.15f;
            var on = Vector2.Lerp(new Vector2(92, 16), new Vector2(40, 114), t);
            c.DrawLine(on, on + new Vector2(-20, -6), 2.5f, Brush.Shade(color, 0.7f));
            c.DrawLine(on, on + new Vector2(18, 8), 2.5f, Brush.Shade(color, 0.7f));
        }
        c.FillEllipse(58, 34, 9, 5, Shine);
        return c;
    }

    /// <summary>The event's prize bird: a round bird of its colour wearing a little crown with a jewel.</summary>
    internal static PixelCanvas PrizeBird(Color body, Color jewel)
    {
        var c = BirdPainter.Paint(body, BirdFrame.Happy);
        var gold = Color.Hex("#FFC933");
        var ink = Color.Hex("#8A4E0E");
        var crown = new[]
        {
            new Vector2(92, 66), new Vector2(90, 30), new Vector2(108, 48), new Vector2(128, 20),
            new Vector2(148, 48), new Vector2(166, 30), new Vector2(164, 66),
        };
        Brush.OutlinedPolygon(c, crown, ink, 4.5f, Brush.VerticalFill(Color.Hex("#FFE680"), gold, 20, 66));
        c.FillCircle(128, 50, 8, ink);
        c.FillCircle(128, 50, 5.5f, jewel);
        c.FillCircle(92, 30, 5, ink);
        c.FillCircle(128, 20, 5, ink);
        c.FillCircle(166, 30, 5, ink);
        c.FillCircle(92, 30, 3, gold);
        c.FillCircle(128, 20, 3, gold);
        c.FillCircle(166, 30, 3, gold);
        return c;
    }

    /// <summary>A prize house: a birdhouse on a short branch, walls and roof in the event's colours.</summary>
    internal static PixelCanvas House(Color wall, Color roof)
    {
        var c = new PixelCanvas(128, 128);
        var wood = Color.Hex("#9A6332");
        var woodInk = Color.Hex("#4A2A14");
        Shadow(c, 64, 120, 40);
        c.FillRoundedRect(new RectF(8, 100, 112, 14), 7, woodInk);
        c.FillRoundedRect(new RectF(11, 102, 106, 9), 5, wood);
        var wallInk = Brush.Ink(wall);
        c.FillRoundedRect(new RectF(28, 50, 72, 56), 6, wallInk);
        c.FillRoundedRect(new RectF(32, 53, 64, 49), 4, Brush.VerticalFill(Brush.Tint(wall, 0.3f), Brush.Shade(wall, 0.85f), 53, 102));
        var roofPts = new[] { new Vector2(16, 58), new Vector2(64, 14), new Vector2(112, 58) };
        Brush.OutlinedPolygon(c, roofPts, Brush.Ink(roof), W, Brush.VerticalFill(Brush.Tint(roof, 0.25f), roof, 14, 58));
        c.FillCircle(64, 74, 13, wallInk);
        c.FillCircle(64, 74, 10, Color.Hex("#3A2230"));
        c.FillRoundedRect(new RectF(60, 88, 8, 12), 3, woodInk);
        c.FillEllipse(48, 34, 10, 5, Shine);
        return c;
    }

    /// <summary>A prize theme: a framed little landscape (sky, sun, hills) in the event's colours.</summary>
    internal static PixelCanvas Theme(Color sky, Color hill)
    {
        var c = new PixelCanvas(128, 128);
        var frameInk = Color.Hex("#5A3416");
        Shadow(c, 64, 120, 44);
        c.FillRoundedRect(new RectF(10, 14, 108, 100), 12, frameInk);
        c.FillRoundedRect(new RectF(14, 18, 100, 92), 9, Color.Hex("#C98A4B"));
        var inner = new RectF(22, 26, 84, 76);
        c.FillRoundedRect(inner, 5, Brush.VerticalFill(Brush.Tint(sky, 0.45f), sky, 26, 102));
        c.FillCircle(84, 46, 11, Color.Hex("#FFE066"));
        c.FillShape((x, y) => Math.Max(Brush.Ellipse(x, y, 46, 104, 40, 32), PixelCanvas.RoundedRectDistance(x, y, inner, 5)), Brush.Shade(hill, 0.85f), inner);
        c.FillShape((x, y) => Math.Max(Brush.Ellipse(x, y, 92, 108, 38, 26), PixelCanvas.RoundedRectDistance(x, y, inner, 5)), hill, inner);
        c.FillEllipse(38, 22, 14, 4, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>A ladder cell: a soft rounded tile with a darker rim, nine-sliced.</summary>
    internal static PixelCanvas Tile(Color top, Color bottom, Color rim)
    {
        var c = new PixelCanvas(128, 128);
        c.FillRoundedRect(new RectF(2, 4, 124, 122), 26, new Color(0, 0, 0, 0.18f));
        c.FillRoundedRect(new RectF(2, 2, 124, 120), 26, rim);
        c.FillRoundedRect(new RectF(7, 7, 114, 108), 22, Brush.VerticalFill(top, bottom, 7, 115));
        c.FillRoundedRect(new RectF(16, 12, 96, 14), 7, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>One square of the board's checkerboard: a soft vertical fill edge to edge, lit along its top.</summary>
    internal static PixelCanvas GridSquare(Color top, Color bottom)
    {
        var c = new PixelCanvas(64, 64);
        c.FillRoundedRect(new RectF(0, 0, 64, 64), 0, Brush.VerticalFill(top, bottom, 0, 64));
        c.FillRoundedRect(new RectF(0, 0, 64, 3), 0, new Color(1, 1, 1, 0.35f));
        c.FillRoundedRect(new RectF(0, 61, 64, 3), 0, new Color(0.45f, 0.3f, 0.15f, 0.10f));
        return c;
    }

    /// <summary>The claim card behind the current gift: a round badge with soft rays.</summary>
    internal static PixelCanvas Card(Color light, Color dark)
    {
        var c = new PixelCanvas(220, 220);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var tip1 = new Vector2(110 + MathF.Cos(a - 0.13f) * 108, 110 + MathF.Sin(a - 0.13f) * 108);
            var tip2 = new Vector2(110 + MathF.Cos(a + 0.13f) * 108, 110 + MathF.Sin(a + 0.13f) * 108);
            c.FillPolygon([new Vector2(110, 110), tip1, tip2], light.WithAlpha(0.45f));
        }
        c.FillCircle(110, 110, 84, Brush.Ink(dark));
        c.FillEllipse(110, 110, 78, 78, (x, y) => Color.Lerp(Brush.Tint(light, 0.4f), dark, Math.Clamp((y - 32) / 156f, 0, 1)));
        c.FillEllipse(84, 62, 34, 14, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>The current cell's marker: a glowing golden ring, nine-sliced.</summary>
    internal static PixelCanvas Marker()
    {
        var c = new PixelCanvas(128, 128);
        for (int i = 0; i < 6; i++)
            c.StrokeRoundedRect(new RectF(2 + i, 2 + i, 124 - 2 * i, 124 - 2 * i), 28 - i, 2, new Color(1f, 0.85f, 0.2f, 0.15f + i * 0.1f));
        c.StrokeRoundedRect(new RectF(9, 9, 110, 110), 22, 6, Color.Hex("#FFC933"));
        c.StrokeRoundedRect(new RectF(11, 11, 106, 106), 20, 2, Color.Hex("#FFF3B0"));
        return c;
    }
}
