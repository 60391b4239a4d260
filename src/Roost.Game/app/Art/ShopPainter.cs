/*
 * Draws the shop's pack pictures, cell card and plus badge in code. Assets pairs each sprite path
 * with its size and a painting delegate, so listing the assets paints nothing; the pixels come
 * when a delegate runs. Paint makes a canvas, picks a recipe by icon and layers small helpers such
 * as GemAt, CoinFaceAt and Chest on it from back to front, so the order of calls decides what
 * covers what. Shapes are mostly given as distance functions that are negative inside, which lets
 * Min join two shapes, Max intersect them and a negated distance cut a hole. Calls share no
 * mutable state, only the colour and width constants.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>The pictures of the shop's packs and cells.</summary>
public enum ShopIcon
{
    /// <summary>One big gem.</summary>
    Gems1,
    /// <summary>Three gems.</summary>
    Gems2,
    /// <summary>A small heap of gems.</summary>
    Gems3,
    /// <summary>A pouch spilling gems.</summary>
    Gems4,
    /// <summary>An open chest of gems.</summary>
    Gems5,
    /// <summary>An open chest heaped over with gems.</summary>
    Gems6,
    /// <summary>A short stack of coins.</summary>
    Coins1,
    /// <summary>A heap of coins.</summary>
    Coins2,
    /// <summary>A sack of coins.</summary>
    Coins3,
    /// <summary>An "AD" sign struck through.</summary>
    NoAds,
    /// <summary>A versus ticket.</summary>
    Ticket,
    /// <summary>A treasure chest with a ribbon: a bundle pack.</summary>
    Bundle,
}

/// <summary>
/// Paints the shop's art in the icons' style (dark ink outline, glossy fill lit from the upper left): the pack
/// pictures at 256 px, the light card the shop's cells stand on (nine-sliced, painted white to be tinted) and
/// the round plus badge of the currency counters.
/// </summary>
public static class ShopPainter
{
    /// <summary>
    /// The recipes below use absolute coordinates laid out for a 256 px square. Changing this
    /// number resizes the canvas but does not scale the drawings, so they would end up off centre
    /// or cut off.
    /// </summary>
    public const int Size = 256;
    public const string CardPath = "Art/Shop/Card";
    public const string PlusPath = "Art/Shop/Plus";
    /// <summary>
    /// Must clear the card's rounded corners, or they would stretch with the cell. The outer plate
    /// starts at 2 with radius 30 and the inner one at 8 with radius 25, so the curves end at 32
    /// and 33, and 44 leaves a 40 px middle to stretch.
    /// </summary>
    public static readonly Vector4 CardBorder = new(44, 44, 44, 44);

    /// <summary>
    /// Ink width in pixels. Strokes get their outline by being drawn twice, first at their width
    /// plus 2 * W and then at their own width, which leaves W of ink showing on each side.
    /// </summary>
    private const float W = 7f;
    private static readonly Color Shine = new(1, 1, 1, 0.65f);
    private static readonly Color GemInk = Color.Hex("#0B5E61");
    private static readonly Color GoldInk = Color.Hex("#8A4E0E");
    private static readonly Color WoodInk = Color.Hex("#4A2A14");

    /// <summary>
    /// The enum member's name becomes part of the path, so renaming a member moves its sprite. A
    /// member called Card or Plus would clash with the two fixed paths above.
    /// </summary>
    public static string IconPath(ShopIcon icon) => $"Art/Shop/{icon}";

    public static IEnumerable<ArtAsset> Assets()
    {
        foreach (var icon in Enum.GetValues<ShopIcon>())
        {
            var i = icon;
            // The delegate captures this pass's icon, so it paints the right picture even when it
            // is run long after the loop has ended.
            yield return new ArtAsset(IconPath(i), Size, Size, () => Paint(i));
        }
        yield return new ArtAsset(CardPath, 128, 128, Card) { Border = CardBorder };
        yield return new ArtAsset(PlusPath, 96, 96, Plus);
    }

    /// <summary>
    /// Returns a new canvas on each call. An icon without a case gets no drawing at all rather than
    /// an error, so a new enum member needs a case here. Chest, NoAds and Ticket lay their own
    /// shadow; for the other recipes the case must call Shadow first.
    /// </summary>
    public static PixelCanvas Paint(ShopIcon icon)
    {
        var c = new PixelCanvas(Size, Size);
        switch (icon)
        {
            case ShopIcon.Gems1:
                Shadow(c, 128, 230, 80);
                // At scale 1.9 the gem is about 175 px wide and 171 px high, spanning x 41 to 215
                // and y 37 to 207, which leaves room for the ink and the shadow under it.
                GemAt(c, 128, 122, 1.9f, 0);
                break;
            case ShopIcon.Gems2:
                Shadow(c, 128, 228, 100);
                // The side gems go first because the larger middle one overlaps them: they reach x
                // 124 and start at x 132, while the middle one covers 68 to 188, about 56 px over
                // each.
                GemAt(c, 78, 150, 1.0f, 1);
                GemAt(c, 178, 150, 1.0f, 2);
                GemAt(c, 128, 112, 1.3f, 0);
                break;
            case ShopIcon.Gems3:
                Shadow(c, 128, 228, 108);
                Heap(c, 128, 196, 96, 44);
                GemAt(c, 70, 158, 0.85f, 1);
                GemAt(c, 186, 158, 0.85f, 2);
                GemAt(c, 100, 120, 0.95f, 2);
                GemAt(c, 156, 118, 0.95f, 1);
                GemAt(c, 128, 86, 1.05f, 0);
                break;
            case ShopIcon.Gems4:
                Shadow(c, 128, 232, 104);
                Pouch(c);
                GemAt(c, 62, 204, 0.7f, 1);
                GemAt(c, 196, 206, 0.7f, 2);
                GemAt(c, 104, 66, 0.8f, 2);
                GemAt(c, 152, 62, 0.85f, 0);
                break;
            case ShopIcon.Gems5:
                Chest(c, heaped: false, gems: true);
                break;
            case ShopIcon.Gems6:
                Chest(c, heaped: true, gems: true);
                break;
            case ShopIcon.Coins1:
                Shadow(c, 128, 226, 80);
                // Stacked from the bottom up so that each coin hides the back of the one below.
                // The edges sit at y 196, 172, 148 and 124, and the front-facing coin takes the
                // next step of the same 24 px pitch, y 100.
                for (int i = 0; i < 4; i++) CoinEdgeAt(c, 128, 196 - i * 24, 70);
                CoinFaceAt(c, 128, 100, 70);
                break;
            case ShopIcon.Coins2:
                Shadow(c, 128, 228, 110);
                for (int i = 0; i < 3; i++) CoinEdgeAt(c, 70, 200 - i * 22, 50);
                CoinFaceAt(c, 70, 134, 50);
                // Five edges at y 204 down to 116 in steps of 22, with the face at 94 as the sixth
                // step. If the count changes, the face's y must move by 22 per coin to stay on the
                // stack.
                for (int i = 0; i < 5; i++) CoinEdgeAt(c, 170, 204 - i * 22, 54);
                CoinFaceAt(c, 170, 94, 54);
                // The loose coin spans x 74 to 166 and is drawn last so that it lies in front of
                // the feet of both stacks.
                CoinFlat(c, 120, 196, 46);
                break;
            case ShopIcon.Coins3:
                Shadow(c, 128, 232, 108);
                Sack(c);
                break;
            case ShopIcon.NoAds:
                NoAds(c);
                break;
            case ShopIcon.Ticket:
                Ticket(c);
                break;
            case ShopIcon.Bundle:
                Chest(c, heaped: false, gems: false);
                break;
        }
        return c;
    }

    /// <summary>
    /// A flat ellipse whose height is 16 percent of its width, so rx 80 gives a half-height of
    /// 12.8. It is translucent black and has to be laid before the object that stands on it.
    /// </summary>
    private static void Shadow(PixelCanvas c, float cx, float cy, float rx) => c.FillEllipse(cx, cy, rx, rx * 0.16f, new Color(0, 0, 0, 0.16f));

    // The gem of the icon set, centred at (cx, cy); scale 1 is 92 px wide. Hue 0 is the currency's teal.
    private static void GemAt(PixelCanvas c, float cx, float cy, float s, int hue)
    {
        // Any hue other than 1 or 2 falls to the teal default, so an unexpected number still gives
        // a valid gem.
        var (body, dark, light, top, ink) = hue switch
        {
            1 => (Color.Hex("#3D8BEB"), Color.Hex("#2A6FC4"), Color.Hex("#6FB0FF"), Color.Hex("#B8DBFF"), Color.Hex("#173F7A")),
            2 => (Color.Hex("#9B5BD4"), Color.Hex("#7A3FB3"), Color.Hex("#C08BF0"), Color.Hex("#E6CCFF"), Color.Hex("#3F1D66")),
            _ => (Color.Hex("#19B5A5"), Color.Hex("#109C92"), Color.Hex("#2FD3C0"), Color.Hex("#B4FFF4"), GemInk),
        };
        // Maps the gem's design grid to the canvas. The outline runs from 18 to 110 across and 18
        // to 108 down, so (64, 63) is its middle and lands on (cx, cy). With scale 1.9 at (128,
        // 122), P(18, 46) becomes (40.6, 89.7).
        Vector2 P(float x, float y) => new(cx + (x - 64) * s, cy + (y - 63) * s);
        var outline = new[] { P(18, 46), P(40, 18), P(88, 18), P(110, 46), P(64, 108) };
        // The ink grows with the gem but has a floor, so small gems keep a readable outline. Up to
        // a scale of about 1.17 the factor is 0.7, giving 4.9 px; at 1.9 it is 1.14, giving about
        // 8 px.
        Brush.OutlinedPolygon(c, outline, ink, W * MathF.Max(0.7f, s * 0.6f), body);
        // The facets are laid over the body from wide to narrow, each leaving part of the one
        // before visible. The girdle at y 46 is shared by the lower and upper facets, so those
        // corners must move together or gaps open. The body colour stays visible in the two outer
        // corners of the crown.
        c.FillPolygon(new[] { P(18, 46), P(110, 46), P(64, 108) }, dark);
        c.FillPolygon(new[] { P(42, 46), P(86, 46), P(64, 104) }, light);
        c.FillPolygon(new[] { P(40, 18), P(88, 18), P(98, 46), P(30, 46) }, Brush.Tint(light, 0.35f));
        c.FillPolygon(new[] { P(52, 18), P(76, 18), P(86, 46), P(42, 46) }, top);
        Brush.Ellipse(c, cx - 16 * s, cy - 33 * s, 9 * s, 4 * s, -0.4f, new Color(1, 1, 1, 0.8f));
    }

    // A mound the gems sit on.
    private static void Heap(PixelCanvas c, float cx, float cy, float rx, float ry) =>
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, rx, ry), Brush.Around(cx, cy, rx), GemInk, W,
            Brush.VerticalFill(Color.Hex("#2FD3C0"), Color.Hex("#0E8A80"), cy - ry, cy + ry));

    private static Func<float, float, Color> GoldFill(float y0, float y1) =>
        Brush.VerticalFill(Color.Hex("#FFE27A"), Color.Hex("#F0A21E"), y0, y1);

    // A coin seen from the front, with its star.
    private static void CoinFaceAt(PixelCanvas c, float cx, float cy, float r)
    {
        // The distance to the centre minus r is negative inside the disc, which is how the fill
        // and the ink find the rim.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r, Brush.Around(cx, cy, r), GoldInk, W, GoldFill(cy - r, cy + r));
        // Taking the absolute distance from a circle and subtracting a half-width turns the disc
        // into a ring. Here it runs from 0.72 r to 0.82 r, which for r 70 is 50.4 to 57.4 px, and
        // the star's 0.52 r stays inside it.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)) - r * 0.77f) - r * 0.05f, Color.Hex("#D98A12"), Brush.Around(cx, cy, r));
        Brush.OutlinedPolygon(c, Brush.Star(cx, cy + 1, r * 0.52f, r * 0.23f), Color.Hex("#C7780E"), 3f, Color.Hex("#FFD54A"));
        Brush.Ellipse(c, cx - r * 0.38f, cy - r * 0.58f, r * 0.25f, r * 0.11f, -0.6f, Shine);
    }

    // One coin of a stack seen from the side: a flat gold disc with its milled edge.
    private static void CoinEdgeAt(PixelCanvas c, float cx, float cy, float r)
    {
        float ry = r * 0.34f;
        // The straight band fills the side between the upper face and the lowered ellipse. For r
        // 70, ry is 23.8 and the band runs from 9.5 px above cy to 21.4 px below it.
        var band = new RectF(cx - r, cy - ry * 0.4f, 2 * r, ry * 1.3f);
        Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, cx, cy + ry * 0.5f, r, ry), PixelCanvas.RoundedRectDistance(x, y, band, 2)),
            new RectF(cx - r, cy - ry, 2 * r, ry * 2.6f), GoldInk, W * 0.8f, Color.Hex("#E0921A"));
        // The face is drawn at cy while the darker body's ellipse is centred half an ry lower, so
        // a crescent of edge stays visible below it, 11.9 px deep at the middle for r 70.
        Brush.Ellipse(c, cx, cy, r, ry, 0, Color.Hex("#FFD75A"));
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, cx, cy, r * 0.72f, ry * 0.72f)) - 1.5f, Color.Hex("#E8A024"), Brush.Around(cx, cy, r));
    }

    private static void CoinFlat(PixelCanvas c, float cx, float cy, float r)
    {
        float ry = r * 0.36f;
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, cx, cy, r, ry), Brush.Around(cx, cy, r), GoldInk, W * 0.8f, Color.Hex("#FFD75A"));
        // The star is built round and then squashed about cy by the same 0.36 as the coin, so that
        // it appears to lie on the coin's surface. A point 10 px above the centre ends up 3.6 px
        // above it. The two factors must change together.
        Brush.OutlinedPolygon(c, Brush.Star(cx, cy, r * 0.42f, r * 0.18f).Select(p => new Vector2(p.X, cy + (p.Y - cy) * 0.36f)).ToArray(),
            Color.Hex("#C7780E"), 2f, Color.Hex("#FFE27A"));
    }

    /// <summary>
    /// Expects the shadow to be on the canvas already. Paint adds four more gems after this
    /// returns, and the two upper ones partly cover the pair drawn here at the mouth.
    /// </summary>
    private static void Pouch(PixelCanvas c)
    {
        var ink = Color.Hex("#3E1F5C");
        // The bag: a round body narrowing to a tied neck.
        Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, 128, 168, 86, 66), Brush.Ellipse(x, y, 128, 110, 40, 30)),
            new RectF(42, 80, 172, 154), ink, W, Brush.VerticalFill(Color.Hex("#B57BE6"), Color.Hex("#6E36A3"), 90, 234));
        // Ink pass of the cord, 26 px wide; the 12 px gold pass on the same points leaves 7 px of
        // ink on each side.
        Brush.Polyline(c, new[] { new Vector2(96, 108), new Vector2(128, 116), new Vector2(160, 108) }, 12 + 2 * W, Color.Hex("#7A4B12"));
        Brush.Polyline(c, new[] { new Vector2(96, 108), new Vector2(128, 116), new Vector2(160, 108) }, 12, Color.Hex("#FFC933"));
        Brush.Ellipse(c, 90, 150, 24, 10, -0.7f, new Color(1, 1, 1, 0.35f));
        // Gems at the open mouth.
        GemAt(c, 112, 88, 0.75f, 0);
        GemAt(c, 146, 84, 0.7f, 1);
    }

    /// <summary>
    /// Built like the pouch, as the union of a wide body and a narrow neck, and likewise relies on
    /// Paint for its shadow. The bounds passed with the shape reach from y 64 to 238 and so enclose
    /// the bag, which runs from 66 to 236.
    /// </summary>
    private static void Sack(PixelCanvas c)
    {
        var ink = WoodInk;
        Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, 128, 164, 92, 72), Brush.Ellipse(x, y, 128, 96, 44, 30)),
            new RectF(36, 64, 184, 174), ink, W, Brush.VerticalFill(Color.Hex("#D9A26A"), Color.Hex("#9A6332"), 70, 236));
        Brush.Polyline(c, new[] { new Vector2(92, 110), new Vector2(128, 118), new Vector2(164, 110) }, 12 + 2 * W, ink);
        Brush.Polyline(c, new[] { new Vector2(92, 110), new Vector2(128, 118), new Vector2(164, 110) }, 12, Color.Hex("#C0392B"));
        CoinFaceAt(c, 128, 172, 40);
        Brush.Ellipse(c, 82, 140, 22, 10, -0.7f, new Color(1, 1, 1, 0.3f));
        // Coins spilling out of the top.
        CoinFlat(c, 108, 70, 26);
        // The spilling coins come after the bag so that they lie over its neck, and the topmost
        // one is last so that it overlaps these two.
        CoinFlat(c, 150, 66, 24);
        CoinFlat(c, 128, 52, 22);
    }

    /// <summary>
    /// Layers the lid, then the contents, then the box, whose front hides the lower part of the
    /// contents so that they seem to sit inside. The gems flag also picks the lock or the ribbon;
    /// heaped has an effect only when gems is true.
    /// </summary>
    private static void Chest(PixelCanvas c, bool heaped, bool gems)
    {
        var wood = Brush.VerticalFill(Color.Hex("#C18A52"), Color.Hex("#7A4B24"), 120, 230);
        var gold = Color.Hex("#FFC933");
        Shadow(c, 128, 234, 110);
        // The open lid behind.
        var lid = new RectF(36, 54, 184, 66);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, lid, 22), lid, WoodInk, W, Brush.VerticalFill(Color.Hex("#A8703E"), Color.Hex("#6B3F1C"), 54, 120));
        c.FillRoundedRect(new RectF(36, 78, 184, 12), 4, gold);
        // What fills it.
        if (gems)
        {
            // Lifts the whole filling. The mound's crest is at 96 + 22 - 40 = 78 when heaped and
            // 116 + 22 - 26 = 112 otherwise, so 50 or 16 px show above the box's edge at y 128.
            float top = heaped ? 96 : 116;
            Heap(c, 128, top + 22, 84, heaped ? 40 : 26);
            GemAt(c, 86, top + 10, 0.7f, 1);
            GemAt(c, 170, top + 8, 0.7f, 2);
            GemAt(c, 128, top - 6, 0.85f, 0);
            if (heaped)
            {
                GemAt(c, 104, top - 30, 0.62f, 2);
                GemAt(c, 152, top - 34, 0.66f, 1);
            }
        }
        else
        {
            CoinFlat(c, 100, 124, 28);
            GemAt(c, 150, 112, 0.7f, 2);
            // A dark inner shade laid over the feet of the coin and the gem. It reaches from y 118
            // to 146, and the box painted next covers it from 128 down, leaving a thin shadow at
            // the rim.
            Brush.Ellipse(c, 128, 132, 80, 14, 0, new Color(0.35f, 0.2f, 0.08f, 0.9f));
        }
        // The box.
        var box = new RectF(30, 128, 196, 96);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, box, 16), box, WoodInk, W, wood);
        c.FillRoundedRect(new RectF(30, 142, 196, 12), 4, gold);
        c.FillRoundedRect(new RectF(58, 128, 14, 96), 4, Color.Hex("#E0A82A"));
        c.FillRoundedRect(new RectF(184, 128, 14, 96), 4, Color.Hex("#E0A82A"));
        // The lock, or the bundle's ribbon.
        if (gems)
        {
            Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, new RectF(112, 146, 32, 38), 8), new RectF(112, 146, 32, 38), GoldInk, 4, gold);
            c.FillCircle(128, 162, 5, GoldInk);
        }
        else
        {
            c.FillRoundedRect(new RectF(118, 128, 20, 96), 4, Color.Hex("#E8473F"));
            Brush.Ellipse(c, 108, 122, 20, 12, 0.4f, Color.Hex("#E8473F"));
            Brush.Ellipse(c, 148, 122, 20, 12, -0.4f, Color.Hex("#E8473F"));
            // The knot goes last because the two loops meet near x 128, and it hides their joint
            // and the top of the ribbon.
            c.FillCircle(128, 124, 9, Color.Hex("#B8322C"));
        }
        c.FillRoundedRect(new RectF(44, 166, 40, 8), 4, new Color(1, 1, 1, 0.3f));
    }

    private static void NoAds(PixelCanvas c)
    {
        var red = Color.Hex("#E8473F");
        var ink = Color.Hex("#6A1A1A");
        Shadow(c, 128, 232, 90);
        // The screen with "AD" on it.
        var screen = new RectF(40, 64, 176, 128);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, screen, 20), screen, Color.Hex("#1A4F80"), W,
            Brush.VerticalFill(Color.Hex("#6FB0FF"), Color.Hex("#2A6FC4"), 64, 192));
        c.FillRoundedRect(new RectF(108, 192, 40, 20), 4, Color.Hex("#1A4F80"));
        c.FillRoundedRect(new RectF(84, 206, 88, 14), 7, Color.Hex("#1A4F80"));
        // The letters A and D as strokes.
        var white = Color.White;
        Brush.Polyline(c, new[] { new Vector2(72, 166), new Vector2(94, 92), new Vector2(116, 166) }, 14, white);
        Brush.Polyline(c, new[] { new Vector2(82, 140), new Vector2(106, 140) }, 12, white);
        Brush.Polyline(c, new[] { new Vector2(140, 92), new Vector2(140, 166) }, 14, white);
        // The bowl of the D. The half ellipse runs from (144, 92) round to (144, 166), and the
        // added end points tie it to the stem at x 140.
        Brush.Polyline(c, Brush.Arc(144, 129, 36, 37, -MathF.PI / 2, MathF.PI / 2, 16).Prepend(new Vector2(140, 92)).Append(new Vector2(140, 166)).ToList(), 14, white);
        // The red ring and bar.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(128, 128)) - 96) - 12 - W, ink, Brush.Around(128, 128, 116));
        // Red band from radius 84 to 108. The ink pass before it is W wider on both sides, 77 to
        // 115, and each pass gets bounds just larger than its own outer radius.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(128, 128)) - 96) - 12, red, Brush.Around(128, 128, 112));
        // Both ends lie about 96 px from the centre, on the middle line of the ring, and the bar's
        // 24 px match the ring's thickness, so the two read as one sign.
        var bar = new[] { new Vector2(60, 60), new Vector2(196, 196) };
        Brush.Polyline(c, bar, 24 + 2 * W, ink);
        Brush.Polyline(c, bar, 24, red);
        Brush.Polyline(c, Brush.Arc(128, 128, 96, 96, -MathF.PI * 0.92f, -MathF.PI * 0.62f, 8), 6, Shine);
    }

    private static void Ticket(PixelCanvas c)
    {
        var ink = Color.Hex("#7A3B12");
        Shadow(c, 128, 224, 96);
        // A ticket with a notch on each side, tilted a little.
        float angle = -0.18f, cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        // Turns a point of the upright ticket into canvas coordinates, about (128, 128). The
        // negative angle lifts the right side: (150, 128) becomes about (149.6, 124.1).
        Vector2 R(float x, float y)
        {
            float dx = x - 128, dy = y - 128;
            return new Vector2(128 + dx * cs - dy * sn, 128 + dx * sn + dy * cs);
        }
        float Shape(float x, float y)
        {
            float dx = x - 128, dy = y - 128;
            // The inverse of R: the canvas pixel is turned back into the upright ticket, where the
            // rectangle and notches are easy to measure. The signs of sn must stay opposite to
            // those in R, or the outline would tilt away from the star and the perforation.
            float lx = dx * cs + dy * sn + 128, ly = -dx * sn + dy * cs + 128;
            float body = PixelCanvas.RoundedRectDistance(lx, ly, new RectF(30, 70, 196, 116), 18);
            float notch = MathF.Min(Vector2.Distance(new Vector2(lx, ly), new Vector2(30, 128)), Vector2.Distance(new Vector2(lx, ly), new Vector2(226, 128))) - 20;
            // Subtracts the notches, circles of radius 20 on the middle of each short side. At
            // (40, 128) on the ticket, body is -10 and notch is 10 - 20 = -10, so the result is 10
            // and the point counts as outside.
            return MathF.Max(body, -notch);
        }
        Brush.Outlined(c, Shape, new RectF(14, 40, 228, 176), ink, W, Brush.VerticalFill(Color.Hex("#FFD54A"), Color.Hex("#F28C28"), 60, 200));
        // The perforation and the star.
        for (int i = 0; i < 6; i++)
        {
            var p = R(86, 84 + i * 18);
            c.FillCircle(p.X, p.Y, 4, new Color(0.48f, 0.23f, 0.07f, 0.7f));
        }
        // The star is built around the origin, moved to (150, 128) on the ticket and then passed
        // through R, so it tilts with the ticket instead of standing upright.
        var star = Brush.Star(0, 0, 38, 17).Select(p => R(150 + p.X, 128 + p.Y)).ToArray();
        Brush.OutlinedPolygon(c, star, ink, 4, Color.White);
        var shine = new[] { R(50, 86), R(110, 86) };
        Brush.Polyline(c, shine, 8, Shine);
    }

    /// <summary>The cell card: a soft white plate with a light rim and a faint shade at the bottom; tint it per section.</summary>
    private static PixelCanvas Card()
    {
        var c = new PixelCanvas(128, 128);
        var outer = new RectF(2, 2, 124, 124);
        var inner = new RectF(8, 8, 112, 112);
        c.FillRoundedRect(outer, 30, new Color(0.62f, 0.55f, 0.5f, 1f));
        // White down to y 60, then an even fade that reaches 0.9 grey at y 120, exactly where the
        // inner plate ends; y 90 gives 0.95. The clamp keeps rows above the fade pure white.
        c.FillRoundedRect(inner, 25, (x, y) => Color.Lerp(Color.White, new Color(0.9f, 0.9f, 0.9f, 1f), Math.Clamp((y - 60) / 60f, 0, 1)));
        // The gloss ends at y 28, inside the 44 px top border, so it keeps its height when the
        // card is stretched.
        c.FillRoundedRect(new RectF(16, 12, 96, 16), 8, new Color(1, 1, 1, 0.7f));
        return c;
    }

    /// <summary>A green round badge with a white plus: the currency counters' way to the shop.</summary>
    private static PixelCanvas Plus()
    {
        var c = new PixelCanvas(96, 96);
        var green = Color.Hex("#6CC04A");
        // A disc of radius 38 in a 96 px canvas leaves 10 px on each side for the ink.
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(48, 48)) - 38, Brush.Around(48, 48, 38),
            Color.Hex("#2C6B1E"), 5, Brush.BallFill(green, 48, 48, 38));
        Brush.Polyline(c, new[] { new Vector2(30, 48), new Vector2(66, 48) }, 12, Color.White);
        Brush.Polyline(c, new[] { new Vector2(48, 30), new Vector2(48, 66) }, 12, Color.White);
        Brush.Ellipse(c, 36, 30, 10, 5, -0.6f, new Color(1, 1, 1, 0.5f));
        return c;
    }
}
