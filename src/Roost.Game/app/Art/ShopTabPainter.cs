/*
 * Draws the skin shop's tabs, plates, padlock, burst, banner and pack pictures, and hands the
 * sprites out by meaning. ShopTabPainter.Assets lists each picture with its path, size and a
 * delegate that paints it when run; Tab and Picture choose a recipe by enum value and share
 * helpers such as Bird and Gift. ShopArt is the reading side: it builds its paths with the same
 * constants and functions that Assets uses, so the two stay in step. For a pack, ShopArt first
 * tries the catalogued picture and then falls back to one chosen by the pack's kind.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The four tabs of the skin shop.</summary>
public enum ShopTabIcon
{
    Bird,
    /// <summary>
    /// Painted as a small house on a branch. KindArt also uses this tab picture for two of the
    /// packs.
    /// </summary>
    Branch,
    Theme,
    Pack,
}

/// <summary>The pictures of the sale packs' popups and banners beyond the shop's pack icons.</summary>
public enum PackPicture
{
    /// <summary>Three round birds in a row.</summary>
    ThreeBirds,
    /// <summary>A carved pumpkin.</summary>
    Pumpkin,
    /// <summary>A present with a bow.</summary>
    Present,
    /// <summary>A price tag.</summary>
    Tag,
}

/// <summary>
/// Paints the skin shop's own art in the icons' style (dark ink outline, glossy fill lit from the upper left): the
/// tab pictures, the tab plates in their selected and normal looks, the padlock of a locked cell, the sale burst,
/// the banner card (nine-sliced, painted white to be tinted) and the pack pictures.
/// </summary>
public static class ShopTabPainter
{
    /// <summary>
    /// The recipes use absolute coordinates made for these sizes, so a changed size alters the
    /// canvas and not the drawing on it. Burst takes its centre from BurstSize, yet its radii are
    /// fixed too.
    /// </summary>
    public const int TabSize = 160, PictureSize = 256, LockSize = 96, BurstSize = 192;
    public const string TabOnPath = "Art/Shop/TabOn", TabOffPath = "Art/Shop/TabOff", LockPath = "Art/Shop/Lock";
    public const string BurstPath = "Art/Shop/Burst", BannerPath = "Art/Shop/Banner";
    /// <summary>
    /// Each border has to cover the rounded corners. The tab plate starts at 6 with radius 30, so
    /// its curves end at 36, and at the bottom, where the margin is 10, at exactly 40. The banner's
    /// end at 6 + 40 = 46, inside its 56.
    /// </summary>
    public static readonly Vector4 TabBorder = new(40, 40, 40, 40), BannerBorder = new(56, 56, 56, 56);

    /// <summary>
    /// Ink width in pixels for most outlines here. Bird scales it with its radius, while Gift keeps
    /// it the same at any size.
    /// </summary>
    private const float W = 6f;
    private static readonly Color Shine = new(1, 1, 1, 0.6f);
    private static readonly Color WoodInk = Color.Hex("#4A2A14");

    /// <summary>
    /// The member's name is part of the path, so a tab named On or Off would collide with the two
    /// plate paths.
    /// </summary>
    public static string TabPath(ShopTabIcon tab) => $"Art/Shop/Tab{tab}";
    public static string PicturePath(PackPicture picture) => $"Art/Shop/Pack{picture}";

    /// <summary>
    /// Enumerating this only describes the art; Tab, Picture and the other painters run when an
    /// asset's delegate is called. A new enum member is listed here by itself but needs its own
    /// case in the painter, since without one the canvas comes back with nothing drawn.
    /// </summary>
    public static IEnumerable<ArtAsset> Assets()
    {
        foreach (var tab in Enum.GetValues<ShopTabIcon>())
        {
            var t = tab;
            yield return new ArtAsset(TabPath(t), TabSize, TabSize, () => Tab(t));
        }
        foreach (var picture in Enum.GetValues<PackPicture>())
        {
            var p = picture;
            yield return new ArtAsset(PicturePath(p), PictureSize, PictureSize, () => Picture(p));
        }
        yield return new ArtAsset(TabOnPath, 128, 128, () => Plate(true)) { Border = TabBorder };
        // Both plates share one size and one border, so swapping the sprite on selection does not
        // move the tab's edges.
        yield return new ArtAsset(TabOffPath, 128, 128, () => Plate(false)) { Border = TabBorder };
        yield return new ArtAsset(LockPath, LockSize, LockSize, Lock);
        yield return new ArtAsset(BurstPath, BurstSize, BurstSize, Burst);
        yield return new ArtAsset(BannerPath, 160, 160, Banner) { Border = BannerBorder };
    }

    // ---------------------------------------------------------------- tabs

    public static PixelCanvas Tab(ShopTabIcon tab)
    {
        var c = new PixelCanvas(TabSize, TabSize);
        switch (tab)
        {
            case ShopTabIcon.Bird: Bird(c, 80, 86, 50, Color.Hex("#FF8A3D"), lookRight: true); break;
            case ShopTabIcon.Branch: House(c); break;
            case ShopTabIcon.Theme: Landscape(c); break;
            case ShopTabIcon.Pack: Gift(c, 80, 88, 54, Color.Hex("#E8505B"), Color.Hex("#FFD23F")); break;
        }
        return c;
    }

    // A round bird: body, belly, eye, beak and a little wing, centred at (cx, cy) with radius r.
    private static void Bird(PixelCanvas c, float cx, float cy, float r, Color body, bool lookRight)
    {
        var ink = Brush.Ink(body);
        // Multiplies the sideways offsets of the eye, beak, belly and wing to mirror the bird. The
        // body's lighting and the gloss leave it out, so the light stays at the upper left
        // whichever way the bird looks.
        float dir = lookRight ? 1 : -1;
        c.FillEllipse(cx, cy + r * 0.95f, r * 0.8f, r * 0.14f, new Color(0, 0, 0, 0.15f));
        // The outline follows the size, with r 50 as the reference: 6 px there, 4.8 px at r 40 and
        // 6.24 px at r 52.
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, r, r * 0.92f), Brush.Around(cx, cy, r), ink, W * r / 50f,
            Brush.BallFill(body, cx - r * 0.3f, cy - r * 0.35f, r * 1.2f));
        Brush.Ellipse(c, cx + dir * r * 0.1f, cy + r * 0.35f, r * 0.55f, r * 0.4f, 0, Brush.Tint(body, 0.55f));
        // The wing sits on the side away from the beak, and its tilt is flipped with dir as well,
        // so that it mirrors properly.
        Brush.Ellipse(c, cx - dir * r * 0.55f, cy + r * 0.1f, r * 0.3f, r * 0.2f, dir * 0.5f, Brush.Shade(body, 0.8f));
        // Centre of the white of the eye. For the tab's bird at (80, 86) with r 50 looking right
        // it is (95, 73.5); the pupil and its glint are placed from here and pushed further along
        // dir.
        float ex = cx + dir * r * 0.3f, ey = cy - r * 0.25f;
        c.FillCircle(ex, ey, r * 0.22f, Color.White);
        c.FillCircle(ex + dir * r * 0.05f, ey + r * 0.02f, r * 0.12f, Color.Hex("#2A1B2E"));
        c.FillCircle(ex + dir * r * 0.09f, ey - r * 0.05f, r * 0.045f, Color.White);
        // The base at 0.62 r lies over the body and the tip at 1.05 r just passes its rim, so the
        // beak seems attached. It has to be drawn after the body.
        var beak = new[] { new Vector2(cx + dir * r * 0.62f, cy - r * 0.12f), new Vector2(cx + dir * r * 1.05f, cy + r * 0.02f), new Vector2(cx + dir * r * 0.62f, cy + r * 0.16f) };
        Brush.OutlinedPolygon(c, beak, Color.Hex("#8A4E0E"), W * 0.5f * r / 50f, Color.Hex("#FFC933"));
        Brush.Ellipse(c, cx - r * 0.4f, cy - r * 0.55f, r * 0.25f, r * 0.12f, -0.5f, Shine);
    }

    private static void House(PixelCanvas c)
    {
        c.FillEllipse(80, 146, 56, 8, new Color(0, 0, 0, 0.15f));
        // A wooden branch under the house.
        Brush.Polyline(c, new[] { new Vector2(14, 132), new Vector2(146, 128) }, 14 + 2 * W, WoodInk);
        // Second pass of the branch: 14 px of wood over the 26 px ink stroke leaves 6 px of ink on
        // each side. The house comes later so that it stands in front.
        Brush.Polyline(c, new[] { new Vector2(14, 132), new Vector2(146, 128) }, 14, Color.Hex("#B07A45"));
        var wall = new RectF(38, 70, 84, 58);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, wall, 8), wall, WoodInk, W,
            Brush.VerticalFill(Color.Hex("#E0A96B"), Color.Hex("#A86B35"), 70, 128));
        // The roof's base at y 76 overlaps the wall's top at y 70, which hides the wall's upper
        // edge, and its eaves stick out 12 px on both sides.
        var roof = new[] { new Vector2(26, 76), new Vector2(80, 26), new Vector2(134, 76) };
        Brush.OutlinedPolygon(c, roof, WoodInk, W, Brush.VerticalFill(Color.Hex("#F06A4F"), Color.Hex("#B83B2A"), 26, 76));
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(80, 96)) - 14, Brush.Around(80, 96, 14), WoodInk, W * 0.6f, Color.Hex("#3B2414"));
        Brush.Ellipse(c, 56, 50, 12, 5, -0.7f, Shine);
    }

    private static void Landscape(PixelCanvas c)
    {
        var frame = new RectF(18, 26, 124, 108);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 16), frame, Color.Hex("#1D4E6E"), W,
            Brush.VerticalFill(Color.Hex("#8FD8FF"), Color.Hex("#D8F4FF"), 26, 100));
        c.FillCircle(108, 56, 14, Color.Hex("#FFD23F"));
        // Max with the frame's distance keeps only the part of the hill inside the picture.
        // Without it this ellipse would spill out on the left, to x -8 against the frame's 18, and
        // well below the bottom edge at 134.
        c.FillShape((x, y) => MathF.Max(Brush.Ellipse(x, y, 54, 134, 62, 48), PixelCanvas.RoundedRectDistance(x, y, frame, 16)), Color.Hex("#5CC45A"), frame);
        // Clipped the same way, and drawn second so that the darker hill lies in front of the
        // lighter one.
        c.FillShape((x, y) => MathF.Max(Brush.Ellipse(x, y, 120, 140, 56, 36), PixelCanvas.RoundedRectDistance(x, y, frame, 16)), Color.Hex("#3FA047"), frame);
        Brush.Ellipse(c, 50, 52, 18, 8, 0, new Color(1, 1, 1, 0.9f));
        Brush.Ellipse(c, 40, 46, 22, 7, -0.4f, Shine);
    }

    /// <summary>
    /// Sizes follow r, so one recipe serves the 54 px tab icon and the 88 px pack picture. The
    /// shadow's 6 px gap, the corner radii and the ink width do not scale.
    /// </summary>
    private static void Gift(PixelCanvas c, float cx, float cy, float r, Color box, Color ribbon)
    {
        var ink = Brush.Ink(box);
        c.FillEllipse(cx, cy + r + 6, r, r * 0.14f, new Color(0, 0, 0, 0.15f));
        var body = new RectF(cx - r * 0.9f, cy - r * 0.35f, r * 1.8f, r * 1.3f);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, body, 8), body, ink, W, Brush.VerticalFill(Brush.Tint(box, 0.2f), Brush.Shade(box, 0.8f), body.Y, body.Y + body.Height));
        // The lid ends 0.22 r above cy and the box starts 0.35 r above it, so they overlap by 0.13
        // r, about 7 px for r 54, and no gap shows between them.
        var lid = new RectF(cx - r, cy - r * 0.6f, r * 2, r * 0.38f);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, lid, 6), lid, ink, W, Brush.Tint(box, 0.1f));
        // Runs from the lid's top to the box's bottom, 1.55 r in all, and is drawn after both so
        // that it crosses the seam unbroken.
        c.FillRoundedRect(new RectF(cx - r * 0.16f, lid.Y, r * 0.32f, body.Y + body.Height - lid.Y), 3, ribbon);
        // Left loop of the bow; the next call mirrors its offset and tilt. The bounds use 0.4 r,
        // more than the loop's longer half-axis of 0.34 r, so the tilted ellipse fits inside them.
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx - r * 0.35f, cy - r * 0.78f, r * 0.34f, r * 0.22f, 0.5f), Brush.Around(cx - r * 0.35f, cy - r * 0.78f, r * 0.4f), ink, W * 0.6f, ribbon);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx + r * 0.35f, cy - r * 0.78f, r * 0.34f, r * 0.22f, -0.5f), Brush.Around(cx + r * 0.35f, cy - r * 0.78f, r * 0.4f), ink, W * 0.6f, ribbon);
        Brush.Ellipse(c, cx - r * 0.55f, cy - r * 0.1f, r * 0.2f, r * 0.09f, -0.5f, Shine);
    }

    // ---------------------------------------------------------------- plates, lock, burst, banner

    private static PixelCanvas Plate(bool selected)
    {
        var c = new PixelCanvas(128, 128);
        var r = new RectF(6, 6, 116, 112);
        // Selection changes just the colours and the strength of the gloss. The geometry must stay
        // the same for both looks, because they share TabBorder.
        var (top, bottom, ink) = selected
            ? (Color.Hex("#FFD56B"), Color.Hex("#F29A2E"), Color.Hex("#8A4E0E"))
            : (Color.Hex("#E9C9A4"), Color.Hex("#C9986A"), Color.Hex("#6B4423"));
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, r, 30), r, ink, 5, Brush.VerticalFill(top, bottom, 6, 118));
        // The gloss ends at y 38, within the 40 px top border, so it is not stretched in height.
        c.FillRoundedRect(new RectF(18, 14, 92, 24), 12, new Color(1, 1, 1, selected ? 0.45f : 0.3f));
        return c;
    }

    private static PixelCanvas Lock()
    {
        var c = new PixelCanvas(LockSize, LockSize);
        var ink = Color.Hex("#4A3B2E");
        // The shackle is a whole oval ring, its ink reaching 5 px to each side of the line and the
        // metal 2.5 px. The body drawn next starts at y 40, the ring's middle, and covers what
        // lies below.
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, 48, 40, 22, 24)) - 5, ink, new RectF(20, 10, 56, 40));
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, 48, 40, 22, 24)) - 2.5f, Color.Hex("#C8CDD3"), new RectF(20, 10, 56, 40));
        var body = new RectF(18, 40, 60, 46);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, body, 10), body, ink, 5, Brush.VerticalFill(Color.Hex("#FFD56B"), Color.Hex("#E09A22"), 40, 86));
        // The keyhole is a disc with a short bar starting inside it, in the same ink so that they
        // merge into one shape.
        c.FillCircle(48, 58, 7, ink);
        c.FillRoundedRect(new RectF(45, 60, 6, 14), 3, ink);
        Brush.Ellipse(c, 30, 48, 8, 4, -0.4f, Shine);
        return c;
    }

    private static PixelCanvas Burst()
    {
        var c = new PixelCanvas(BurstSize, BurstSize);
        float cx = BurstSize / 2f;
        // The points alternate between radii 90 and 72 around the centre at 96. The burst thus
        // spans 6 to 186, the range its gradient is given.
        var star = Brush.Star(cx, cx, 90, 72, 16);
        Brush.OutlinedPolygon(c, star, Color.Hex("#8C1C1C"), 5, Brush.VerticalFill(Color.Hex("#FF6B5A"), Color.Hex("#D92D2D"), 6, 186));
        // A thin ring from radius 60 to 64. It has to stay under the star's inner radius of 72, or
        // it would run out between the points.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cx)) - 62) - 2, new Color(1, 1, 1, 0.5f), Brush.Around(cx, cx, 66));
        Brush.Ellipse(c, 64, 52, 20, 8, -0.6f, new Color(1, 1, 1, 0.45f));
        return c;
    }

    private static PixelCanvas Banner()
    {
        var c = new PixelCanvas(160, 160);
        var r = new RectF(6, 6, 148, 148);
        // Fades from white to light grey, so a tint keeps its full strength at the top and darkens
        // towards the bottom.
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, r, 40), r, Color.Hex("#7A7A7A"), 5, Brush.VerticalFill(Color.White, Color.Hex("#D6D6D6"), 6, 154));
        c.FillRoundedRect(new RectF(20, 16, 120, 28), 14, new Color(1, 1, 1, 0.55f));
        return c;
    }

    // ---------------------------------------------------------------- pack pictures

    public static PixelCanvas Picture(PackPicture picture)
    {
        var c = new PixelCanvas(PictureSize, PictureSize);
        switch (picture)
        {
            case PackPicture.ThreeBirds:
                c.FillEllipse(128, 214, 116, 16, new Color(0, 0, 0, 0.14f));
                Brush.Polyline(c, new[] { new Vector2(8, 204), new Vector2(248, 198) }, 16 + 2 * W, WoodInk);
                Brush.Polyline(c, new[] { new Vector2(8, 204), new Vector2(248, 198) }, 16, Color.Hex("#B07A45"));
                Bird(c, 56, 158, 40, Color.Hex("#4DA3FF"), lookRight: false);
                Bird(c, 200, 158, 40, Color.Hex("#9B5BD4"), lookRight: true);
                // The larger middle bird is drawn last to stand in front. It covers x 76 to 180,
                // while its neighbours end at 96 and start at 160, so it overlaps each by 20 px.
                Bird(c, 128, 140, 52, Color.Hex("#FF8A3D"), lookRight: true);
                break;
            case PackPicture.Pumpkin:
                c.FillEllipse(128, 226, 96, 14, new Color(0, 0, 0, 0.15f));
                var ink = Color.Hex("#7A3208");
                // The side lobes come first and the wider middle one last, so that its ink draws
                // the ribs over them. The bounds radius of 80 exceeds the lobes' half-height of
                // 76.
                foreach (var (x, rx) in new[] { (76f, 54f), (180f, 54f), (128f, 62f) })
                    Brush.Outlined(c, (px, py) => Brush.Ellipse(px, py, x, 150, rx, 76), Brush.Around(x, 150, 80), ink, W,
                        Brush.BallFill(Color.Hex("#FF8A1F"), x - 20, 120, 90));
                c.FillRoundedRect(new RectF(118, 52, 20, 30), 6, Color.Hex("#4E7A22"));
                c.FillPolygon(new[] { new Vector2(88, 130), new Vector2(112, 130), new Vector2(100, 110) }, Color.Hex("#3B1A05"));
                c.FillPolygon(new[] { new Vector2(144, 130), new Vector2(168, 130), new Vector2(156, 110) }, Color.Hex("#3B1A05"));
                // The second term is negative below y 160, so Max keeps the lower part of the
                // ellipse and gives the mouth a flat upper edge. At y 150 the term is 10, outside;
                // at y 170 it is -10, inside.
                c.FillShape((x, y) => MathF.Max(Brush.Ellipse(x, y, 128, 166, 46, 26), -(y - 160)), Color.Hex("#3B1A05"), new RectF(80, 140, 96, 54));
                Brush.Ellipse(c, 84, 110, 14, 7, -0.6f, Shine);
                break;
            case PackPicture.Present:
                Gift(c, 128, 140, 88, Color.Hex("#2FA35A"), Color.Hex("#E8505B"));
                break;
            case PackPicture.Tag:
                c.FillEllipse(128, 226, 90, 14, new Color(0, 0, 0, 0.15f));
                var tag = new[] { new Vector2(60, 60), new Vector2(176, 60), new Vector2(226, 128), new Vector2(176, 196), new Vector2(60, 196) };
                Brush.OutlinedPolygon(c, tag, Color.Hex("#1B1B1B"), W, Brush.VerticalFill(Color.Hex("#3A3A3A"), Color.Hex("#111111"), 60, 196));
                // The tag's hole is painted as a pale disc with a gold ring, not cut out, so the
                // background does not show through it.
                Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(184, 128)) - 12, Brush.Around(184, 128, 12), Color.Hex("#FFC933"), 4, Color.Hex("#F3F3F3"));
                c.FillRoundedRect(new RectF(80, 100, 76, 14), 7, Color.Hex("#FFC933"));
                c.FillRoundedRect(new RectF(80, 130, 56, 14), 7, Color.Hex("#FFC933"));
                Brush.Ellipse(c, 86, 76, 18, 6, -0.2f, new Color(1, 1, 1, 0.35f));
                break;
        }
        return c;
    }
}

/// <summary>The skin shop's sprites by meaning.</summary>
public static class ShopArt
{
    /// <summary>
    /// Goes through TabPath, as Assets does, so a change to the path scheme reaches the painter and
    /// the reader together.
    /// </summary>
    public static Sprite Tab(ShopTabIcon tab) => GameArt.Load(ShopTabPainter.TabPath(tab));
    public static Sprite TabPlate(bool selected) => GameArt.Load(selected ? ShopTabPainter.TabOnPath : ShopTabPainter.TabOffPath);
    public static Sprite Lock() => GameArt.Load(ShopTabPainter.LockPath);
    public static Sprite Burst() => GameArt.Load(ShopTabPainter.BurstPath);
    public static Sprite Banner() => GameArt.Load(ShopTabPainter.BannerPath);
    public static Sprite Picture(PackPicture picture) => GameArt.Load(ShopTabPainter.PicturePath(picture));

    /// <summary>The picture of a pack's popup, banner and card: the pack catalog's picture, else the kind's own.</summary>
    public static Sprite PackArt(Shop.TypePackIAP pack) => Catalogued(Data.DataContain.Current.iapDatabase.GetPack(pack)?.iconPath) ?? KindArt(pack);

    /// <summary>The sprite at a path of the art catalog, or null for an empty or unknown path.</summary>
    public static Sprite? Catalogued(string? path) => !string.IsNullOrEmpty(path) && ArtCatalog.TryGet(path, out _) ? GameArt.Load(path) : null;

    /// <summary>
    /// Used when the catalog gives nothing: GetPack finds no pack, its path is empty, or ArtCatalog
    /// does not know it. Kinds not named here get the bundle chest, so a new pack still shows a
    /// picture, and related sales share one.
    /// </summary>
    private static Sprite KindArt(Shop.TypePackIAP pack) => pack switch
    {
        Shop.TypePackIAP.BigRemoveAdsPack => GameArt.Shop(ShopIcon.NoAds),
        Shop.TypePackIAP.ThreeSkinBirdPack or Shop.TypePackIAP.SaleWeekend_1_Pack => Picture(PackPicture.ThreeBirds),
        Shop.TypePackIAP.HalloweenSalePack_1 or Shop.TypePackIAP.HalloweenSalePack_2 => Picture(PackPicture.Pumpkin),
        Shop.TypePackIAP.ChristmasSalePack_1 or Shop.TypePackIAP.ChristmasSalePack_2 or Shop.TypePackIAP.ChristmasSalePack_3 => Picture(PackPicture.Present),
        Shop.TypePackIAP.BlackFridaySalePack_1 or Shop.TypePackIAP.BlackFridaySalePack_2 => Picture(PackPicture.Tag),
        Shop.TypePackIAP.SaleWeekend_2_Pack or Shop.TypePackIAP.TwoBranchBackgroundPack => Tab(ShopTabIcon.Branch),
        _ => GameArt.Shop(ShopIcon.Bundle),
    };
}
