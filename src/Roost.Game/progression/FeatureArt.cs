/*
 * Paints the features hub's pictures in code and hands them out as sprites. The sprite methods go
 * through Get, which returns the cached sprite for a name or runs the painter once and stores the
 * result; the cache is emptied whenever an engine is created. Icon painters layer shapes from back
 * to front on a canvas whose y axis points down, so the order of their calls decides what covers
 * what. The card and the glow also carry borders for nine-slicing, which have to match the painted
 * corners.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>The pictures of the features hub's buttons.</summary>
public enum FeatureIcon
{
    /// <summary>Two birds face to face with a lightning bolt between them.</summary>
    Versus,
    /// <summary>A golden trophy with a star.</summary>
    IqRanking,
    /// <summary>A little house with a red roof.</summary>
    HomeDecor,
    /// <summary>Three birds side by side.</summary>
    Community,
    /// <summary>A player badge with a green plus.</summary>
    Login,
}

/// <summary>
/// Paints the features hub's art once per run: its button icons (128 px, ink outline, glossy fill, like the
/// shared icon set), the player card's background, the round avatar frame and the glow around a hovered button.
/// </summary>
public static class FeatureArt
{
    /// <summary>
    /// Applies to the icon canvases only. The icon painters use fixed coordinates meant for 128 px,
    /// and the card, frame and glow set their own 128, so changing this value alone crops or pads
    /// the icons instead of scaling them.
    /// </summary>
    public const int Size = 128;
    private const float W = 5f;
    /// <summary>
    /// Sprites by name. Both the lookups and the clearing hold the lock on this dictionary.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color Shine = new(1, 1, 1, 0.6f);

    static FeatureArt()
    {
        // Drops the sprites of the previous engine, so that the next request paints fresh ones.
        Engine.Created += _ => { lock (Cache) Cache.Clear(); };
    }

    public static Sprite Icon(FeatureIcon icon) => Get("Feature_" + icon, () => Paint(icon), Vector4.Zero);

    /// <summary>The player card's background: a soft tan plate with a darker rim, nine-sliced.</summary>
    public static Sprite Card() => Get("FeatureCard", PaintCard, new Vector4(40, 40, 40, 40));

    /// <summary>A round golden frame for the avatar, its middle cream.</summary>
    public static Sprite AvatarFrame() => Get("FeatureAvatarFrame", PaintAvatarFrame, Vector4.Zero);

    /// <summary>A white rounded glow ring drawn around a button while the pointer is on it, nine-sliced.</summary>
    public static Sprite Glow() => Get("FeatureGlow", PaintGlow, new Vector4(48, 48, 48, 48));

    /// <summary>
    /// The name alone is the key: a second picture under a used name would get the first one's
    /// sprite, and its painter and border would be ignored. Painting happens inside the lock, so
    /// two threads asking at once cannot paint the same picture twice.
    /// </summary>
    private static Sprite Get(string name, Func<PixelCanvas> paint, Vector4 border)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            s = new Sprite(paint().ToTexture(name), border: border, name: name);
            Cache[name] = s;
            return s;
        }
    }

    /// <summary>
    /// Bypasses the cache and paints a new canvas on each call. An enum value without a case here
    /// gives a canvas with nothing painted on it, and no error.
    /// </summary>
    public static PixelCanvas Paint(FeatureIcon icon)
    {
        var c = new PixelCanvas(Size, Size);
        switch (icon)
        {
            case FeatureIcon.Versus: Versus(c); break;
            case FeatureIcon.IqRanking: Trophy(c); break;
            case FeatureIcon.HomeDecor: House(c); break;
            case FeatureIcon.Community: Community(c); break;
            case FeatureIcon.Login: Login(c); break;
        }
        return c;
    }

    /// <summary>
    /// The ellipse's vertical radius is 0.18 of the horizontal one: rx 54 gives about 9.7, so a
    /// shadow centred at y 118 ends just inside the 128 px canvas.
    /// </summary>
    private static void Shadow(PixelCanvas c, float cx, float cy, float rx) => c.FillEllipse(cx, cy, rx, rx * 0.18f, new Color(0, 0, 0, 0.16f));

    /// <summary>
    /// The shape is given as a signed distance: negative inside the circle, zero on its edge at
    /// radius r, positive outside.
    /// </summary>
    private static void Ball(PixelCanvas c, float cx, float cy, float r, Color color) =>
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, Brush.Around(cx, cy, r),
            Brush.Ink(color), W, Brush.BallFill(color, cx, cy, r));

    /// <summary>
    /// The sign of look turns the pupil: 1 to the right, -1 to the left, 0 straight ahead. With r 7
    /// the pupil moves 1.75 px sideways, and it sits 0.7 px below the centre.
    /// </summary>
    private static void Eye(PixelCanvas c, float cx, float cy, float r = 7, float look = 1)
    {
        c.FillCircle(cx, cy, r, Color.White);
        c.FillCircle(cx + look * r * 0.25f, cy + r * 0.1f, r * 0.5f, Color.Hex("#2A1B2E"));
    }

    /// <summary>
    /// x is the beak's base and y its middle; dir 1 puts the tip 13 px to the right, -1 to the
    /// left.
    /// </summary>
    private static void Beak(PixelCanvas c, float x, float y, float dir)
    {
        var pts = new[] { new Vector2(x, y - 6), new Vector2(x + dir * 13, y), new Vector2(x, y + 6) };
        Brush.OutlinedPolygon(c, pts, Color.Hex("#8A4E0E"), 2.5f, Color.Hex("#FFB02E"));
    }

    /// <summary>
    /// The right bird mirrors the left about x 64 (38 becomes 90), so a change to one side needs
    /// its counterpart. The bolt comes after the birds because it has to lie over them.
    /// </summary>
    private static void Versus(PixelCanvas c)
    {
        Shadow(c, 64, 118, 54);
        Ball(c, 30, 74, 26, GameArt.BirdColors[0]);
        Ball(c, 98, 74, 26, GameArt.BirdColors[1]);
        Eye(c, 38, 66, 7, 1);
        Eye(c, 90, 66, 7, -1);
        Beak(c, 54, 78, 1);
        Beak(c, 74, 78, -1);
        // Angry brows
        Brush.Polyline(c, new[] { new Vector2(28, 54), new Vector2(44, 58) }, 4, Color.Hex("#2A1B2E"));
        Brush.Polyline(c, new[] { new Vector2(100, 54), new Vector2(84, 58) }, 4, Color.Hex("#2A1B2E"));
        var bolt = new Vector2[] { new(70, 8), new(50, 44), new(64, 44), new(54, 74), new(80, 34), new(66, 34), new(76, 8) };
        Brush.OutlinedPolygon(c, bolt, Color.Hex("#8A4E0E"), 4, Brush.VerticalFill(Color.Hex("#FFF3A0"), Color.Hex("#FFC933"), 8, 74));
        Brush.Ellipse(c, 20, 60, 7, 4, -0.6f, Shine);
        Brush.Ellipse(c, 88, 60, 7, 4, -0.6f, Shine);
    }

    private static void Trophy(PixelCanvas c)
    {
        var ink = Color.Hex("#8A4E0E");
        var gold = Brush.VerticalFill(Color.Hex("#FFE27A"), Color.Hex("#F0A21E"), 14, 92);
        Shadow(c, 64, 120, 40);
        // Handles behind the cup
        var handle = Color.Hex("#F5B72E");
        // Each handle is stroked twice: first in ink at 8 + 2 * 5 = 18 px, then in gold at 8 px on
        // the same arc, which leaves a 5 px outline on both sides. The cup is painted afterwards
        // and covers the inner ends.
        Brush.Polyline(c, Brush.Arc(30, 40, 16, 18, MathF.PI * 0.5f, MathF.PI * 1.5f), 8 + 2 * W, ink);
        Brush.Polyline(c, Brush.Arc(98, 40, 16, 18, -MathF.PI * 0.5f, MathF.PI * 0.5f), 8 + 2 * W, ink);
        Brush.Polyline(c, Brush.Arc(30, 40, 16, 18, MathF.PI * 0.5f, MathF.PI * 1.5f), 8, handle);
        Brush.Polyline(c, Brush.Arc(98, 40, 16, 18, -MathF.PI * 0.5f, MathF.PI * 0.5f), 8, handle);
        var cup = new Vector2[] { new(28, 16), new(100, 16), new(96, 50), new(80, 74), new(48, 74), new(32, 50) };
        Brush.OutlinedPolygon(c, cup, ink, W, gold);
        // The stem spans y 72 to 94, overlapping the cup's bottom at 74 and the foot's top at 92
        // by 2 px, so no gap shows.
        var stem = new RectF(56, 72, 16, 22);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, stem, 3), stem, ink, W, Color.Hex("#F0A21E"));
        var foot = new RectF(36, 92, 56, 20);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, foot, 6), foot, ink, W, Color.Hex("#B86B2A"));
        c.FillRoundedRect(new RectF(44, 98, 40, 6), 3, Color.Hex("#FFD54A"));
        var star = Brush.Star(64, 40, 17, 7.5f);
        Brush.OutlinedPolygon(c, star, Color.Hex("#C7780E"), 2.5f, Color.White);
        Brush.Ellipse(c, 40, 26, 8, 4, -0.5f, Shine);
    }

    private static void House(PixelCanvas c)
    {
        var ink = Color.Hex("#5C2A14");
        Shadow(c, 64, 118, 50);
        var wall = new RectF(24, 54, 80, 58);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, wall, 6), wall, ink, W,
            Brush.VerticalFill(Color.Hex("#FFF4DC"), Color.Hex("#F2D5A4"), 54, 112));
        // Must precede the roof: the slope runs from about y 32 to y 45 across the chimney's
        // width, hiding its lower end at y 46.
        var chimney = new RectF(84, 20, 14, 26);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, chimney, 3), chimney, ink, W, Color.Hex("#B4552E"));
        var roof = new Vector2[] { new(12, 62), new(64, 14), new(116, 62) };
        Brush.OutlinedPolygon(c, roof, ink, W, Brush.VerticalFill(Color.Hex("#FF7A62"), Color.Hex("#D9362E"), 14, 62));
        var door = new RectF(52, 78, 24, 34);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, door, 8), door, ink, 3.5f, Color.Hex("#A8642F"));
        c.FillCircle(70, 96, 2.5f, Color.Hex("#FFD54A"));
        var window = new RectF(32, 66, 16, 16);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, window, 3), window, ink, 3.5f, Color.Hex("#8FD3FF"));
        var window2 = new RectF(82, 66, 16, 16);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, window2, 3), window2, ink, 3.5f, Color.Hex("#8FD3FF"));
        c.FillCircle(64, 42, 7, Color.Hex("#FFE9A8"));
        Brush.Ellipse(c, 40, 40, 10, 4, -0.75f, Shine);
    }

    /// <summary>
    /// The side birds come first because the larger middle one overlaps them: the left ball reaches
    /// x 47, while the middle ball starts at x 36.
    /// </summary>
    private static void Community(PixelCanvas c)
    {
        Shadow(c, 64, 118, 56);
        Ball(c, 26, 80, 21, GameArt.BirdColors[3]);
        Ball(c, 102, 80, 21, GameArt.BirdColors[2]);
        Eye(c, 30, 74, 5.5f, 1);
        Eye(c, 98, 74, 5.5f, -1);
        Ball(c, 64, 64, 28, GameArt.BirdColors[6]);
        Eye(c, 56, 56, 7, 0);
        Eye(c, 74, 56, 7, 0);
        var beak = new[] { new Vector2(58, 70), new Vector2(70, 70), new Vector2(64, 80) };
        Brush.OutlinedPolygon(c, beak, Color.Hex("#8A4E0E"), 2.5f, Color.Hex("#FFB02E"));
        var heart = new Vector2[] { new(64, 26), new(54, 16), new(46, 20), new(46, 28), new(64, 42), new(82, 28), new(82, 20), new(74, 16) };
        Brush.OutlinedPolygon(c, heart, Color.Hex("#7A1630"), 3, Color.Hex("#FF5C7A"));
        Brush.Ellipse(c, 50, 48, 8, 4, -0.6f, Shine);
    }

    private static void Login(PixelCanvas c)
    {
        var blue = Color.Hex("#3D8BEB");
        Shadow(c, 64, 118, 46);
        // The badge has radius 48, and the shoulders below are clipped to 44 by taking the larger
        // of two distances, which keeps only the area inside both shapes. That leaves a 4 px blue
        // margin.
        Ball(c, 60, 62, 48, blue);
        c.FillCircle(60, 46, 17, Color.White);
        // The shoulders, cut off by the badge's rim.
        c.FillShape((x, y) => MathF.Max(Brush.Ellipse(x, y, 60, 94, 30, 22), Vector2.Distance(new Vector2(x, y), new Vector2(60, 62)) - 44),
            Color.White, Brush.Around(60, 94, 30));
        var green = Color.Hex("#49B65A");
        Ball(c, 100, 96, 18, green);
        Brush.Polyline(c, new[] { new Vector2(100, 86), new Vector2(100, 106) }, 6, Color.White);
        Brush.Polyline(c, new[] { new Vector2(90, 96), new Vector2(110, 96) }, 6, Color.White);
        Brush.Ellipse(c, 38, 32, 10, 5, -0.6f, Shine);
    }

    /// <summary>
    /// The plate's corners end 2 + 34 = 36 px from the edge, inside the 40 px border, so stretching
    /// leaves them round. The inner plate is inset by 5 px with a radius smaller by 5, which keeps
    /// the rim even, and the shadow is the same shape 4 px lower.
    /// </summary>
    private static PixelCanvas PaintCard()
    {
        var c = new PixelCanvas(128, 128);
        c.FillRoundedRect(new RectF(2, 6, 124, 120), 34, new Color(0, 0, 0, 0.14f));
        c.FillRoundedRect(new RectF(2, 2, 124, 120), 34, Color.Hex("#C9955A"));
        c.FillRoundedRect(new RectF(7, 7, 114, 110), 29, Brush.VerticalFill(Color.Hex("#FBE3B8"), Color.Hex("#F2CF96"), 7, 117));
        c.FillRoundedRect(new RectF(16, 12, 96, 14), 7, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>
    /// Stacked discs form the rings: radii 62, 57, 48 and 45 leave 5 px of ink, 9 px of gold and 3
    /// px of ink around the middle.
    /// </summary>
    private static PixelCanvas PaintAvatarFrame()
    {
        var c = new PixelCanvas(128, 128);
        var ink = Color.Hex("#8A4E0E");
        c.FillCircle(64, 64, 62, ink);
        c.FillEllipse(64, 64, 57, 57, Brush.VerticalFill(Color.Hex("#FFE27A"), Color.Hex("#E39A1E"), 7, 121));
        c.FillCircle(64, 64, 48, ink);
        c.FillCircle(64, 64, 45, Color.Hex("#BFE6FF"));
        Brush.Ellipse(c, 36, 26, 12, 5, -0.7f, Shine);
        return c;
    }

    /// <summary>
    /// The corners end at 14 + 30 = 44 px, inside the 48 px border, so nine-slicing does not
    /// distort them.
    /// </summary>
    private static PixelCanvas PaintGlow()
    {
        var c = new PixelCanvas(128, 128);
        var rect = new RectF(14, 14, 100, 100);
        for (int y = 0; y < 128; y++)
        for (int x = 0; x < 128; x++)
        {
            float d = PixelCanvas.RoundedRectDistance(x + 0.5f, y + 0.5f, rect, 30);
            // Strongest on the rectangle's edge, fading to nothing 4 px inside and 13 px outside,
            // which fits the 14 px margin. Squaring softens the falloff: 6.5 px outside, a is 0.5
            // and the blended alpha 0.25.
            float a = d < 0 ? Math.Clamp(1 + d / 4f, 0, 1) : Math.Clamp(1 - d / 13f, 0, 1);
            if (a > 0) c.Blend(x, y, Color.White, a * a);
        }
        return c;
    }
}
