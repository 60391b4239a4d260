/*
 * Paints the egg, hammer, shard, cage, clock-ring and "z" sprites from shapes and strokes, each on
 * a new PixelCanvas. Assets pairs a path with a size, a pivot, a scale and a paint callback, and
 * EggSprite and HammerSprite later ask GameArt for the same paths, so the path helpers tie
 * painting to loading. Canvas y grows downwards, while the pivots count up from the bottom edge.
 * The painters share no changing state, but some must agree on geometry: the egg halves on CrackY,
 * and the cage frame and door on one canvas size and one dome ellipse.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The board pieces of the egg, the cage and the sleeping birds, in the birds' ink-and-gloss style: the eggs of
/// each look whole, cracked and as two shell halves, shell shards, the hammers of each look, the cage frame and
/// its door, the ringing lines of the alarm clock and the sleepers' "z".
/// </summary>
public static class EggCageSleepPainter
{
    /// <summary>
    /// Ink outline width in pixels. Strokes that need an outline are drawn first at their width
    /// plus 2 * W in ink, which leaves W showing on each side.
    /// </summary>
    private const float W = 5f;

    /// <summary>How many egg looks (egg skins and matching hammers) there are.</summary>
    public const int EggLooks = 3;

    /// <summary>Bird sprites are drawn at 200 px a unit; the pieces that sit on a bird use the same scale.</summary>
    public const float PiecePpu = 200f;
    /// <summary>The badges a bird carries (hammer, key) are small: 128 px over 0.4 units.</summary>
    public const float BadgePpu = 320f;

    public const int EggWidth = 192, EggHeight = 224;
    public const int CageWidth = 240, CageHeight = 300;
    public const int BadgeSize = 128, ShardSize = 48, ZSize = 64;

    /// <summary>Pivots: eggs and the cage stand on the bird's feet; the cage door hangs from its left hinge.</summary>
    public static readonly Vector2 EggPivot = new(0.5f, 10f / EggHeight);
    /// <summary>
    /// 8 px up from the bottom is y = 292, just under the foot of the cage, which ends at 290.
    /// </summary>
    public static readonly Vector2 CagePivot = new(0.5f, 8f / CageHeight);
    /// <summary>
    /// x = 58 is where the door's cross band starts in CageDoor. The height matches CagePivot, so
    /// the door needs only a sideways offset to sit in the frame.
    /// </summary>
    public static readonly Vector2 CageDoorPivot = new(58f / CageWidth, 8f / CageHeight);

    /// <summary>
    /// Indexed by WrapLook, so it needs at least EggLooks rows; raising EggLooks without adding a
    /// row here and in HammerColors throws when that look is painted.
    /// </summary>
    private static readonly (Color shell, Color spot, Color ink)[] EggColors =
    {
        (Color.Hex("#FFF3DA"), Color.Hex("#E7B98A"), Color.Hex("#8A6440")),
        (Color.Hex("#D8F1FF"), Color.Hex("#7DB7E8"), Color.Hex("#3D5F86")),
        (Color.Hex("#FFE0EE"), Color.Hex("#F08DB8"), Color.Hex("#8A3D62")),
    };

    private static readonly (Color head, Color handle)[] HammerColors =
    {
        (Color.Hex("#A9B4C2"), Color.Hex("#C18A52")),
        (Color.Hex("#FFC933"), Color.Hex("#8A5A3A")),
        (Color.Hex("#E8524A"), Color.Hex("#F2D6A2")),
    };

    // ---- the catalogue ----

    public static string EggPath(int look, EggPart part) => $"Art/Egg/Egg{part}_{WrapLook(look)}";
    public static string HammerPath(int look) => $"Art/Egg/Hammer_{WrapLook(look)}";
    public const string ShardPath = "Art/Egg/Shard";
    public const string CageFramePath = "Art/Cage/Frame";
    public const string CageDoorPath = "Art/Cage/Door";
    public const string KeyPath = "Art/Cage/Key";
    public const string ClockPath = "Art/Sleep/Clock";
    public const string ClockRingPath = "Art/Sleep/ClockRing";
    public const string ZPath = "Art/Sleep/Z";

    /// <summary>Every sprite of the three obstacles, for the art catalogue.</summary>
    public static IEnumerable<ArtAsset> Assets()
    {
        for (int look = 0; look < EggLooks; look++)
        {
            // The paint callbacks capture this copy. A for variable is shared by all its closures,
            // so a callback run after the loop would see look = 3, which wraps to 0, and paint
            // every egg and hammer in the first look.
            int l = look;
            foreach (var part in Enum.GetValues<EggPart>())
            {
                var p = part;
                yield return new ArtAsset(EggPath(l, p), EggWidth, EggHeight, () => Egg(l, p)) { Pivot = EggPivot, PixelsPerUnit = PiecePpu };
            }
            yield return new ArtAsset(HammerPath(l), BadgeSize, BadgeSize, () => Hammer(l)) { PixelsPerUnit = BadgePpu };
        }
        yield return new ArtAsset(ShardPath, ShardSize, ShardSize, Shard) { PixelsPerUnit = PiecePpu };
        yield return new ArtAsset(CageFramePath, CageWidth, CageHeight, CageFrame) { Pivot = CagePivot, PixelsPerUnit = PiecePpu };
        yield return new ArtAsset(CageDoorPath, CageWidth, CageHeight, CageDoor) { Pivot = CageDoorPivot, PixelsPerUnit = PiecePpu };
        // The icon is painted at IconPainter.Size, so its size in the world is that number divided
        // by BadgePpu, not necessarily the 0.4 units of a hammer.
        yield return new ArtAsset(KeyPath, IconPainter.Size, IconPainter.Size, () => IconPainter.Paint(ArtIcon.Key)) { PixelsPerUnit = BadgePpu };
        yield return new ArtAsset(ClockPath, IconPainter.Size, IconPainter.Size, () => IconPainter.Paint(ArtIcon.Clock)) { PixelsPerUnit = BadgePpu };
        yield return new ArtAsset(ClockRingPath, BadgeSize, BadgeSize, ClockRing) { PixelsPerUnit = BadgePpu };
        yield return new ArtAsset(ZPath, ZSize, ZSize, Z) { PixelsPerUnit = PiecePpu };
    }

    public static Sprite EggSprite(int look, EggPart part) => GameArt.Load(EggPath(look, part));
    public static Sprite HammerSprite(int look) => GameArt.Load(HammerPath(look));

    /// <summary>
    /// The second modulo makes negative looks wrap too: -1 gives (-1 + 3) % 3 = 2, and 3 gives 0.
    /// Paths and painters both go through this, so any int is a valid look.
    /// </summary>
    public static int WrapLook(int look) => ((look % EggLooks) + EggLooks) % EggLooks;

    // ---- the egg ----

    private static float EggShape(float x, float y)
    {
        // Two half ellipses with the same centre and the same x radius, so they join without a
        // step at y = 128. The upper one reaches y = 16 and the lower one y = 214, which is the
        // height of EggPivot. The result is negative inside the egg.
        const float cx = EggWidth / 2f, cy = 128f;
        return y < cy ? Brush.Ellipse(x, y, cx, cy, 80, 112) : Brush.Ellipse(x, y, cx, cy, 80, 86);
    }

    /// <summary>The zigzag the shell breaks along, as a height for each x.</summary>
    private static float CrackY(float x)
    {
        // A triangle wave with a 20 px period that runs between y = 105 and y = 119. At x = 16
        // frac is 0 and the height 105; at x = 26 frac is 0.5 and the height 119. Floor keeps frac
        // in 0 to 1 left of x = 16 as well.
        float t = (x - 16f) / 20f;
        float frac = t - MathF.Floor(t);
        return 112f + (frac < 0.5f ? frac : 1 - frac) * 28f - 7f;
    }

    /// <summary>Which part of the egg to paint: all of it, above the crack, or below it.</summary>
    public enum EggPart { Whole, Cracked, Top, Bottom }

    /// <summary>
    /// All parts share one canvas size and position, so swapping one for another in place keeps the
    /// egg still. The shadow goes down first so that the shell covers it.
    /// </summary>
    public static PixelCanvas Egg(int look, EggPart part)
    {
        var (shell, spot, ink) = EggColors[WrapLook(look)];
        var c = new PixelCanvas(EggWidth, EggHeight);
        c.FillEllipse(EggWidth / 2f, 214, 70, 10, new Color(0, 0, 0, 0.16f));
        // Taking the larger of two distances keeps only the area inside both shapes. Top and
        // Bottom cut with the same CrackY from opposite sides, so their edges fit together.
        Func<float, float, float> shape = part switch
        {
            EggPart.Top => (x, y) => MathF.Max(EggShape(x, y), y - CrackY(x)),
            EggPart.Bottom => (x, y) => MathF.Max(EggShape(x, y), CrackY(x) - y),
            _ => EggShape,
        };
        Brush.Outlined(c, shape, new RectF(4, 4, EggWidth - 8, EggHeight - 8), ink, W, Brush.BallFill(shell, 96, 120, 90));
        var spots = new[] { (64f, 70f, 9f), (120f, 90f, 7f), (80f, 150f, 10f), (130f, 160f, 6f), (56f, 118f, 6f), (104f, 44f, 5f) };
        foreach (var (x, y, r) in spots)
        {
            // A half takes a spot only if the spot clears the crack by its radius. The one at (56,
            // 118) with radius 6 meets the crack at 105, and 118 > 111 puts it in Bottom. A spot
            // touching the crack would be missing from both halves.
            bool keep = part switch { EggPart.Top => y < CrackY(x) - r, EggPart.Bottom => y > CrackY(x) + r, _ => true };
            // The centre must lie deeper than the radius plus the outline, so that no spot runs
            // over the ink edge.
            if (keep && EggShape(x, y) < -r - W) c.FillCircle(x, y, r, spot);
        }
        if (part is EggPart.Cracked)
        {
            var crack = new List<Vector2>();
            // Steps of 10 px from x = 26 land exactly on the corners of the zigzag, alternating
            // 119 and 105, so straight segments reproduce CrackY. Another start or step would cut
            // the corners off.
            for (float x = 26; x <= 166; x += 10) crack.Add(new Vector2(x, CrackY(x)));
            Brush.Polyline(c, crack, 4.5f, ink);
            Brush.Polyline(c, new[] { new Vector2(96, CrackY(96)), new Vector2(90, 80), new Vector2(100, 60) }, 3.5f, ink);
        }
        // The gloss sits at y = 52, above the crack, so Bottom has no shell there to carry it.
        if (part is not EggPart.Bottom) Brush.Ellipse(c, 62, 52, 18, 10, -0.6f, new Color(1, 1, 1, 0.75f));
        return c;
    }

    /// <summary>
    /// One shard serves all looks; its shell and ink are the colours of egg look 0.
    /// </summary>
    public static PixelCanvas Shard()
    {
        var c = new PixelCanvas(ShardSize, ShardSize);
        var pts = new[] { new Vector2(8, 30), new Vector2(20, 8), new Vector2(40, 16), new Vector2(34, 40), new Vector2(16, 42) };
        Brush.OutlinedPolygon(c, pts, Color.Hex("#8A6440"), 4, Color.Hex("#FFF3DA"));
        return c;
    }

    public static PixelCanvas Hammer(int look)
    {
        var (headColor, handleColor) = HammerColors[WrapLook(look)];
        var c = new PixelCanvas(BadgeSize, BadgeSize);
        c.FillEllipse(64, 120, 40, 7, new Color(0, 0, 0, 0.16f));
        // The upper end (78, 50) lies inside the head polygon, so the head, drawn later, hides
        // where the handle stops.
        var handle = new[] { new Vector2(40, 110), new Vector2(78, 50) };
        var handleInk = Brush.Ink(handleColor);
        Brush.Polyline(c, handle, 14 + 2 * W, handleInk);
        Brush.Polyline(c, handle, 14, handleColor);
        Brush.Polyline(c, new[] { new Vector2(44, 100), new Vector2(70, 60) }, 3, new Color(1, 1, 1, 0.45f));
        var head = new[] { new Vector2(48, 40), new Vector2(84, 16), new Vector2(108, 52), new Vector2(72, 76) };
        Brush.OutlinedPolygon(c, head, Brush.Ink(headColor), W,
            (x, y) => Color.Lerp(Brush.Tint(headColor, 0.4f), Brush.Shade(headColor, 0.7f), Math.Clamp((x + y - 70) / 110f, 0, 1)));
        Brush.Polyline(c, new[] { new Vector2(60, 40), new Vector2(84, 24) }, 4, new Color(1, 1, 1, 0.6f));
        return c;
    }

    // ---- the cage ----

    private static readonly Color CageGold = Color.Hex("#F2B632");
    private static readonly Color CageInk = Color.Hex("#7A4A0E");

    /// <summary>
    /// The ink pass must come first, or it would bury the gold. A width of 9 gives a 19 px stroke
    /// in all.
    /// </summary>
    private static void Bar(PixelCanvas c, Vector2[] pts, float width)
    {
        Brush.Polyline(c, pts, width + 2 * W, CageInk);
        Brush.Polyline(c, pts, width, CageGold);
    }

    /// <summary>The cage without its door: ring, dome, the two side bars, the band and the foot.</summary>
    public static PixelCanvas CageFrame()
    {
        var c = new PixelCanvas(CageWidth, CageHeight);
        // The distance to a circle of radius 12, less 3.5, gives a ring from radius 8.5 to 15.5.
        // It is drawn before the dome, which then covers the ring's lower rim.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(120, 22)) - 12) - 3.5f, CageInk, Brush.Around(120, 22, 18));
        // With y downwards, angles from pi to 2 pi trace the upper half, from (20, 110) over (120,
        // 34) to (220, 110), where the side bars begin.
        var dome = Brush.Arc(120, 110, 100, 76, MathF.PI, MathF.PI * 2, 32);
        Bar(c, dome, 9);
        Bar(c, new[] { new Vector2(20, 110), new Vector2(20, 272) }, 9);
        Bar(c, new[] { new Vector2(220, 110), new Vector2(220, 272) }, 9);
        foreach (float bx in new[] { 46f, 194f })
        {
            // Solves the dome ellipse for y at this x, so the bar starts on the dome: x = 46 gives
            // about 58.9. The Max avoids the root of a negative number for an x beyond the dome.
            float topY = 110 - 76 * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((bx - 120) / 100, 2)));
            Bar(c, new[] { new Vector2(bx, topY), new Vector2(bx, 272) }, 6);
        }
        // Drawn after the bars, whose ends at y = 272 disappear behind its top edge at 266.
        var foot = new RectF(6, 266, 228, 24);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, foot, 10), foot, CageInk, W,
            Brush.VerticalFill(Color.Hex("#FFD966"), Color.Hex("#D99A1E"), 266, 290));
        Brush.Polyline(c, Brush.Arc(120, 110, 100, 76, MathF.PI * 1.12f, MathF.PI * 1.38f, 8), 3f, new Color(1, 1, 1, 0.6f));
        return c;
    }

    /// <summary>The door: the middle bars hanging from the hinge at the left, with the padlock.</summary>
    public static PixelCanvas CageDoor()
    {
        var c = new PixelCanvas(CageWidth, CageHeight);
        foreach (float bx in new[] { 72f, 98f, 124f, 150f, 176f })
        {
            // The dome formula of CageFrame again, with the same four numbers; change both
            // together. The extra 4 px hangs the door bars just below the dome's centre line.
            float topY = 110 - 76 * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((bx - 120) / 100, 2)));
            Bar(c, new[] { new Vector2(bx, topY + 4), new Vector2(bx, 266) }, 6);
        }
        // Starts at the hinge x of CageDoorPivot, so the band turns about its own left end.
        Bar(c, new[] { new Vector2(58, 150), new Vector2(190, 150) }, 7);
        // Padlock on the door's band
        c.FillShape((x, y) => MathF.Max(MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(124, 168)) - 14) - 4, y - 172), CageInk, Brush.Around(124, 168, 22));
        // The top edge at 170 overlaps the shackle, which is cut off at 172, so no gap shows
        // between them.
        var lockBody = new RectF(102, 170, 44, 38);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, lockBody, 8), lockBody, CageInk, W,
            Brush.VerticalFill(Color.Hex("#FFE08A"), Color.Hex("#D99A1E"), 170, 208));
        c.FillCircle(124, 186, 5, CageInk);
        Brush.Polyline(c, new[] { new Vector2(124, 188), new Vector2(124, 198) }, 4, CageInk);
        return c;
    }

    // ---- the clock and the sleepers ----

    /// <summary>The shaking lines drawn around a ringing clock.</summary>
    public static PixelCanvas ClockRing()
    {
        var c = new PixelCanvas(BadgeSize, BadgeSize);
        var ink = Color.Hex("#FFF4B0");
        foreach (float sgn in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
            {
                // Angles of -0.5, 0 and 0.5 radians; sgn flips only x, so the left lines mirror
                // the right ones.
                float a = -0.5f + i * 0.5f;
                var from = new Vector2(64 + sgn * 52 * MathF.Cos(a), 60 + 52 * MathF.Sin(a));
                var to = new Vector2(64 + sgn * 62 * MathF.Cos(a), 60 + 62 * MathF.Sin(a));
                // The dark stroke goes under the pale one and leaves a 2 px rim on each side.
                Brush.Polyline(c, new[] { from, to }, 9, Color.Hex("#8A4E0E"));
                Brush.Polyline(c, new[] { from, to }, 5, ink);
            }
        return c;
    }

    /// <summary>One "z" of the sleepers' breath.</summary>
    public static PixelCanvas Z()
    {
        var c = new PixelCanvas(ZSize, ZSize);
        var pts = new[] { new Vector2(14, 14), new Vector2(50, 14), new Vector2(14, 50), new Vector2(50, 50) };
        Brush.Polyline(c, pts, 14, Color.Hex("#2E3A6A"));
        Brush.Polyline(c, pts, 7, Color.Hex("#DDE7FF"));
        return c;
    }
}
