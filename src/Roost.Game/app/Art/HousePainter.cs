/*
 * Paints the layers of a branch's trunk house procedurally and offers them as named pieces with
 * sizes and pivots. Pieces looks up a skin's colours and kinds in one read-only table, falls back
 * to skin 0 for an unknown id, and returns functions that draw only when called. Shapes are signed
 * distances, negative inside: Max intersects two shapes, Min unites them, and a negated distance
 * cuts a hole. Every painter works back to front on a new canvas, so reordering its steps changes
 * what covers what. The layers fit together through the shared hollow constants, and fixed seeds
 * make the random details repeat.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// Paints the little trunk houses at the screen-edge end of the board's branches, one set of pieces per branch
/// skin: the trunk ("Standing"), the ring round its hollow ("Frame"), the dark hollow ("Inner"), the door over
/// it ("Outer"), a white "Mask" of the hollow's shape to clip birds and doors to, and for the double-door skin
/// the two halves ("LeftDoor", "RightDoor"). All at 100 px per unit, with the scene's 4 px ink.
///
/// Skins: 0 oak with a plank door, 1 birch with a door that slides up, 2 walnut with red double doors,
/// 3 mossy stone with a slab door, 4 weathered wood with a blue roller shutter; then the hero and special skins by
/// their theme id: 12 red and blue with double doors, 44 candy-red oak, 45 elf-green oak, 55 neon violet stone,
/// 56 sea-glass stone, 57 indigo walnut, 58 golden stone, 59 night-black stone, 60 steel and red.
/// </summary>
public static class HousePainter
{
    /// <summary>The branch skins that have pictures, by id.</summary>
    public static IReadOnlyList<int> SkinIds => SkinIdList.Value;

    /// <summary>True when the skin has pictures of its own.</summary>
    public static bool HasSkin(int skin) => Looks.ContainsKey(skin);

    /// <summary>
    /// These names double as picture names: the gift icons append Inner, Outer and Frame to a
    /// skin's folder path to find the art. Changing a string here therefore changes which paths are
    /// looked up.
    /// </summary>
    public const string Standing = "Standing", Frame = "Frame", Inner = "Inner", Outer = "Outer", Mask = "Mask",
        LeftDoor = "LeftDoor", RightDoor = "RightDoor";

    /// <summary>The trunk picture; its pivot is the bottom centre.</summary>
    public const int Width = 150, Height = 260;
    /// <summary>
    /// Canvas size of the inner, door and mask pieces, which must agree for them to overlay
    /// exactly. The door halves use HollowWidth / 2 in integer division, 45 px each, so an odd
    /// width would lose a column between them.
    /// </summary>
    public const int HollowWidth = 90, HollowHeight = 120;
    /// <summary>
    /// Corner radius at the full 90 px width. At 38 it stays under half the width, leaving 90 - 76
    /// = 14 px of straight edge at the top and bottom; HollowSd scales it for narrower rectangles.
    /// </summary>
    public const float HollowRadius = 38;
    /// <summary>
    /// The ring's canvas is 34 px larger than the hollow both ways, so with the same centre it
    /// reaches 17 px past the hollow on each side. Pattern also uses this size to know which part
    /// of the trunk to leave bare.
    /// </summary>
    public const int FrameWidth = 124, FrameHeight = 154;
    /// <summary>The hollow's centre in the trunk picture, pixels from its top-left.</summary>
    public const int HollowX = 75, HollowY = 118;

    /// <summary>The hollow's centre from the trunk's pivot, in units.</summary>
    public static Vector2 HollowCenter => new(0, (Height - HollowY) / 100f);

    /// <summary>
    /// Outline width in pixels. PaintFrame, PaintDoor and Pattern also build their insets from it,
    /// so a change moves edges as well as thickening lines.
    /// </summary>
    private const float Ink = 4f;

    /// <summary>
    /// Width and Height state the size of the canvas Paint will return, so they can be read without
    /// painting. Pivot is a fraction of the picture with y counted from the bottom, so (0.5, 0) is
    /// the bottom centre. Each call of Paint draws the picture anew.
    /// </summary>
    public readonly record struct Piece(string Name, int Width, int Height, Vector2 Pivot, Func<PixelCanvas> Paint);

    /// <summary>The pieces a skin has. Everything but the trunk is centred on the hollow; the door halves pivot on their seam.</summary>
    public static IReadOnlyList<Piece> Pieces(int skin)
    {
        // An unknown id gets the looks of skin 0 instead of failing, so row 0 has to stay in the
        // table. Call HasSkin first where the difference matters.
        var look = Looks.TryGetValue(skin, out var found) ? found : Looks[0];
        var centre = new Vector2(0.5f, 0.5f);
        var list = new List<Piece>
        {
            new(Standing, Width, Height, new Vector2(0.5f, 0), () => PaintStanding(look)),
            new(Frame, FrameWidth, FrameHeight, centre, () => PaintFrame(look)),
            new(Inner, HollowWidth, HollowHeight, centre, () => PaintInner(look)),
            new(Outer, HollowWidth, HollowHeight, centre, () => PaintDoor(look, 0, HollowWidth)),
            new(Mask, HollowWidth, HollowHeight, centre, PaintMask),
        };
        // Only a double door opens in two parts. Its Outer piece still exists and shows both
        // halves closed.
        if (look.Door == DoorKind.Double)
        {
            // Pivot x = 1 is this half's right edge and the right half's is x = 0, its left edge.
            // Placed at the same point, the hollow's centre, the two therefore meet at the seam.
            // The second argument to PaintDoor is where the half starts in the hollow: 0 here, 45
            // for the right one.
            list.Add(new(LeftDoor, HollowWidth / 2, HollowHeight, new Vector2(1, 0.5f), () => PaintDoor(look, 0, HollowWidth / 2)));
            list.Add(new(RightDoor, HollowWidth / 2, HollowHeight, new Vector2(0, 0.5f), () => PaintDoor(look, HollowWidth / 2, HollowWidth / 2)));
        }
        return list;
    }

    // ---- looks ----

    private enum Material { Oak, Birch, Walnut, Stone, Driftwood }
    /// <summary>
    /// Selects the door painter in PaintDoor. Double is also tested in Pieces, which adds the two
    /// halves, and in PaintDoor, which composes the whole door from them.
    /// </summary>
    private enum DoorKind { Planks, SlideUp, Double, Slab, Shutter }

    /// <summary>A pattern painted over a trunk and its side houses: snow on top, stars, dots or bands.</summary>
    private enum Motif { None, Snow, Stars, Dots, Bands }

    /// <summary>
    /// Everything that sets one skin apart. Face colours the cut top and serves as the accent in
    /// Palette; Hollow is the darkness behind the door. Seed drives the random marks and stone
    /// tints. Mossy shows on a stone trunk, a stone ring and a slab door. DoorTint is read by the
    /// double and shutter doors, where null keeps their built-in red or blue, and a null
    /// PatternColor means white.
    /// </summary>
    private sealed record Look(Material Material, DoorKind Door, Color Light, Color Mid, Color Dark, Color InkColor,
        Color Face, Color Hollow, int Seed, bool Mossy = true, Color? DoorTint = null, Motif Pattern = Motif.None, Color? PatternColor = null);

    /// <summary>The colours of a skin, for the side houses painted to match: light, mid, dark, ink and the accent.</summary>
    public static (Color Light, Color Mid, Color Dark, Color Ink, Color Accent) Palette(int skin)
    {
        // Same fallback as Pieces, so side houses and trunk agree even for an unknown id.
        var look = Looks.TryGetValue(skin, out var found) ? found : Looks[0];
        return (look.Light, look.Mid, look.Dark, look.InkColor, look.Face);
    }

    /// <summary>
    /// Builds a row with a pattern and an optional door tint from hex strings. Stone gets Mossy
    /// false here, so PaintStanding gives it a cut top instead of the moss cap and ivy. A null
    /// pattern or door string stays null in the Look and is replaced by a default only when
    /// painted.
    /// </summary>
    private static Look T(Material m, DoorKind d, string light, string mid, string dark, string ink, string face, string hollow, int seed,
        Motif motif, string? pattern, string? door = null) =>
        new(m, d, Color.Hex(light), Color.Hex(mid), Color.Hex(dark), Color.Hex(ink), Color.Hex(face), Color.Hex(hollow), seed,
            Mossy: m != Material.Stone, DoorTint: door is null ? null : Color.Hex(door), Pattern: motif, PatternColor: pattern is null ? null : Color.Hex(pattern));

    /// <summary>
    /// Builds a row without pattern or door tint. The mossy default is true, so a stone row that
    /// should show its cut top has to pass false.
    /// </summary>
    private static Look L(Material m, DoorKind d, string light, string mid, string dark, string ink, string face, string hollow, int seed, bool mossy = true) =>
        new(m, d, Color.Hex(light), Color.Hex(mid), Color.Hex(dark), Color.Hex(ink), Color.Hex(face), Color.Hex(hollow), seed, mossy);

    /// <summary>
    /// Rows are set through the indexer, so a repeated id silently replaces the earlier row instead
    /// of throwing. Their order carries no meaning because SkinIdList sorts the keys. Rows made
    /// with T use 100 plus the id as seed, which gives each its own sequence of random marks.
    /// </summary>
    private static readonly Dictionary<int, Look> Looks = new()
    {
        [12] = L(Material.Walnut, DoorKind.Double, "#E9574F", "#C8322F", "#8E1E1E", "#4A0E10", "#4F74D9", "#1A0C10", 61),
        [44] = L(Material.Oak, DoorKind.Planks, "#EE6A5E", "#D2413A", "#982722", "#4E1210", "#FFF7EE", "#2A0E0A", 67),
        [45] = L(Material.Oak, DoorKind.SlideUp, "#8FD46A", "#5DB043", "#347D2A", "#1C4716", "#F6D35B", "#13240E", 71),
        [55] = L(Material.Stone, DoorKind.Shutter, "#8E72E6", "#6548C2", "#3F2A85", "#180F3A", "#52F2EE", "#0B0620", 73, mossy: false),
        [56] = L(Material.Stone, DoorKind.Slab, "#9BEAE6", "#4FC2CC", "#2A8499", "#0E3B4A", "#D5FBF7", "#06222B", 79, mossy: false),
        [57] = L(Material.Walnut, DoorKind.Double, "#6D5BC0", "#4B3C9A", "#2C2266", "#140D30", "#F2A33A", "#0C0820", 83),
        [58] = L(Material.Stone, DoorKind.Slab, "#F7DC7E", "#DDB246", "#A67E24", "#4F3A0C", "#FFF3C2", "#2A1E06", 89, mossy: false),
        [59] = L(Material.Stone, DoorKind.Shutter, "#737887", "#50545F", "#30333C", "#101117", "#F5D547", "#07080B", 97, mossy: false),
        [60] = L(Material.Driftwood, DoorKind.SlideUp, "#EEF1F5", "#BFC7D1", "#808A97", "#2D333B", "#D8382F", "#14171B", 101),

        // The later skins, by theme id: a wood or stone in the theme's colours, a door tinted to match and a pattern.
        [5] = T(Material.Oak, DoorKind.Planks, "#E9B86A", "#C98F45", "#8E5E26", "#4A2E10", "#7FD8C8", "#2A160A", 105, Motif.Dots, "#FF5C8A"),
        [6] = T(Material.Birch, DoorKind.SlideUp, "#F2F6EE", "#D6E2D0", "#9FB29A", "#3E4A3A", "#B58AE8", "#1E2A1C", 106, Motif.None, null),
        [7] = T(Material.Walnut, DoorKind.Double, "#F7C9D6", "#E49AB2", "#B0607C", "#5A2036", "#FFFFFF", "#2A0E18", 107, Motif.Dots, "#FFFFFF", "#E8473F"),
        [8] = T(Material.Birch, DoorKind.Planks, "#FFFDF2", "#EAF2D8", "#AFC592", "#3F5A2C", "#FFB3D1", "#22301A", 108, Motif.Dots, "#FFB3D1"),
        [9] = T(Material.Driftwood, DoorKind.Shutter, "#F4DFA8", "#DDBE78", "#A88A4A", "#4A3A14", "#52C8F2", "#2A2008", 109, Motif.Bands, "#52C8F2", "#F28C28"),
        [10] = T(Material.Stone, DoorKind.Slab, "#EEF6FC", "#C8DCEC", "#8AA6C0", "#2E4660", "#FFFFFF", "#12202E", 110, Motif.Snow, "#FFFFFF"),
        [11] = T(Material.Walnut, DoorKind.Double, "#C8506A", "#A0304A", "#6A1A30", "#300812", "#FF8FA8", "#1A060C", 111, Motif.Stars, "#FF5A7A", "#C8102E"),
        [13] = T(Material.Stone, DoorKind.Slab, "#7FD8C8", "#3FAF9A", "#1E7A6A", "#0A3A32", "#F5C432", "#06201C", 113, Motif.Dots, "#D8FBFF"),
        [14] = T(Material.Driftwood, DoorKind.Shutter, "#C8A07A", "#A07A52", "#6A4A2A", "#2E1E0E", "#F28C28", "#140C04", 114, Motif.Stars, "#F28C28", "#F28C28"),
        [15] = T(Material.Stone, DoorKind.Shutter, "#5A4A7A", "#3A2E5A", "#221A3A", "#0A0614", "#B58AFF", "#05030A", 115, Motif.Bands, "#B58AFF", "#7A4AD0"),
        [16] = T(Material.Walnut, DoorKind.Double, "#5AA05A", "#3A7A3A", "#1E4A1E", "#0A240A", "#FFD23F", "#061206", 116, Motif.Bands, "#FFD23F", "#D4A020"),
        [17] = T(Material.Stone, DoorKind.Double, "#E86A5A", "#C8402F", "#8E1E1E", "#400A0A", "#FFD23F", "#200404", 117, Motif.Stars, "#FFFFFF", "#3D6FE0"),
        [18] = T(Material.Stone, DoorKind.Double, "#5AD0C8", "#2FA8A0", "#1A706A", "#08302E", "#FFC940", "#041816", 118, Motif.Dots, "#FFC940", "#9B5BD4"),
        [23] = T(Material.Oak, DoorKind.Double, "#FFE27A", "#F5B040", "#C8702F", "#5A2A10", "#52C8F2", "#2A1206", 123, Motif.Bands, "#E8473F", "#3D8BEB"),
        [24] = T(Material.Walnut, DoorKind.Double, "#7A5AC8", "#5A3AA0", "#36206A", "#140A30", "#FFE45C", "#0A0418", 124, Motif.Stars, "#FFE45C", "#2A1A6A"),
        [25] = T(Material.Stone, DoorKind.Planks, "#E8904A", "#C8702F", "#8A4A1A", "#3A1A06", "#F5C432", "#1E0C02", 125, Motif.Dots, "#F5C432"),
        [26] = T(Material.Oak, DoorKind.Planks, "#B8A08A", "#8A735E", "#5A4A3A", "#2A2018", "#C8402F", "#140E08", 126, Motif.Snow, "#FFFFFF"),
        [27] = T(Material.Driftwood, DoorKind.Planks, "#E0A870", "#B87A48", "#804E28", "#3A200C", "#C8402F", "#1C0E04", 127, Motif.Bands, "#C8402F"),
        [28] = T(Material.Stone, DoorKind.Slab, "#8A8A98", "#646472", "#40404C", "#16161C", "#FFB347", "#08080C", 128, Motif.None, null),
        [29] = T(Material.Stone, DoorKind.Double, "#D8603A", "#A8401E", "#6A2410", "#2A0A02", "#FFC940", "#140402", 129, Motif.Dots, "#FFB347", "#5A1A0A"),
        [19] = T(Material.Stone, DoorKind.SlideUp, "#F05A4A", "#C8302A", "#8A1A16", "#3A0806", "#FFE45C", "#1A0402", 119, Motif.Bands, "#FFE45C", "#FFE45C"),
        [20] = T(Material.Walnut, DoorKind.Double, "#9A5AC8", "#7A3AA0", "#4A1E6A", "#1E0A2E", "#7AE04A", "#0E0418", 120, Motif.Dots, "#7AE04A", "#3AA85A"),
        [21] = T(Material.Birch, DoorKind.Planks, "#FFD8EC", "#F7A8CF", "#D06A9E", "#5A1238", "#52C8F2", "#2A0A1C", 121, Motif.Stars, "#FFFFFF"),
        [30] = T(Material.Birch, DoorKind.Planks, "#FFFDF6", "#F0E6D8", "#C8B8A0", "#4A3A28", "#E8473F", "#241A10", 130, Motif.Bands, "#E8473F"),
        [31] = T(Material.Stone, DoorKind.Slab, "#C8D4E8", "#9AA8C0", "#687690", "#1E2638", "#E6F0FF", "#0A0E18", 131, Motif.Dots, "#E6F0FF"),
        [32] = T(Material.Stone, DoorKind.Double, "#F0C890", "#D8A064", "#A8703A", "#4A2A10", "#2A8A9A", "#241406", 132, Motif.Stars, "#2A8A9A", "#2A8A9A"),
        [33] = T(Material.Walnut, DoorKind.Double, "#E8503A", "#C8302A", "#8A1A16", "#3A0806", "#FFD23F", "#1A0402", 133, Motif.Dots, "#FFD23F", "#FFD23F"),
        [34] = T(Material.Stone, DoorKind.Slab, "#F5DC9A", "#E0BC6A", "#B08A3A", "#4A3410", "#3D6FE0", "#241806", 134, Motif.Bands, "#3D6FE0"),
        [35] = T(Material.Stone, DoorKind.Double, "#FFF6E6", "#E8D8C0", "#B8A080", "#4A3A24", "#C8402F", "#241A10", 135, Motif.Bands, "#C8402F", "#C8402F"),
        [36] = T(Material.Walnut, DoorKind.Double, "#7A4A9A", "#5A2E7A", "#36184E", "#160622", "#F28C28", "#0A0210", 136, Motif.Stars, "#F28C28", "#F28C28"),
        [37] = T(Material.Stone, DoorKind.Double, "#4A2A3A", "#2E1624", "#1A0A12", "#080206", "#C8102E", "#040002", 137, Motif.Bands, "#C8102E", "#8A0A1E"),
        [38] = T(Material.Birch, DoorKind.Double, "#FFE6F2", "#F7C2DC", "#D98AB0", "#6A1E48", "#FF5FA8", "#2A0A1C", 138, Motif.Dots, "#FF5FA8", "#FF5FA8"),
        [39] = T(Material.Walnut, DoorKind.Shutter, "#E85A4A", "#C8302A", "#8A1A16", "#3A0806", "#FFD23F", "#1A0402", 139, Motif.Bands, "#FFD23F", "#C8C8C8"),
        [40] = T(Material.Stone, DoorKind.Shutter, "#6A80C0", "#44589A", "#283A6A", "#0C1430", "#F5F0DA", "#060A18", 140, Motif.Bands, "#FFFFFF", "#2E4A8C"),
        [41] = T(Material.Oak, DoorKind.Double, "#F5D07A", "#E0A848", "#A87426", "#4A300C", "#C8402F", "#241806", 141, Motif.Dots, "#C8402F", "#C8402F"),
        [42] = T(Material.Driftwood, DoorKind.Shutter, "#B8C0C8", "#8A949E", "#5A646E", "#1E2428", "#F5C432", "#0C1014", 142, Motif.Bands, "#F5C432", "#5A646E"),
        [43] = T(Material.Stone, DoorKind.Slab, "#5A5A6A", "#3E3E4C", "#26262E", "#0A0A0E", "#9A9AB8", "#040406", 143, Motif.None, null),
        [46] = T(Material.Oak, DoorKind.Planks, "#C89A72", "#A0724A", "#6A4A2A", "#2E1C0C", "#C8402F", "#160C04", 146, Motif.Snow, "#FFFFFF"),
        [47] = T(Material.Stone, DoorKind.SlideUp, "#E6EAF2", "#B8C0D0", "#7A8498", "#262C3A", "#52F2EE", "#0A0E16", 147, Motif.Stars, "#3D8BEB"),
        [48] = T(Material.Driftwood, DoorKind.Planks, "#A8845A", "#7E5E3A", "#523A20", "#24180A", "#1A1A1A", "#120A04", 148, Motif.Bands, "#F5F0E0"),
        [49] = T(Material.Birch, DoorKind.Double, "#F4ECFF", "#DCCCF5", "#A890D8", "#3A2A6A", "#FF5FA8", "#1A1036", 149, Motif.Dots, "#FF5FA8", "#7A5AD8"),
        [50] = T(Material.Oak, DoorKind.SlideUp, "#B88A56", "#956A3A", "#66461E", "#2E1E0A", "#8FD46A", "#1A1004", 150, Motif.None, null),
        [51] = T(Material.Stone, DoorKind.Shutter, "#4A5A9A", "#323E78", "#1E264E", "#080C22", "#FFF3C4", "#04060E", 151, Motif.Stars, "#FFF3C4", "#26336A"),
        [52] = T(Material.Stone, DoorKind.Double, "#FFFFFF", "#E4ECF2", "#AABACA", "#2E4A70", "#3D6FE0", "#14202E", 152, Motif.None, null, "#3D6FE0"),
        [53] = T(Material.Oak, DoorKind.Double, "#E87A4A", "#C85A2F", "#8A3A1A", "#3A1806", "#FFFFFF", "#1C0A02", 153, Motif.Bands, "#FFFFFF", "#3D6FE0"),
        [54] = T(Material.Stone, DoorKind.Slab, "#F5D8A0", "#E0B878", "#B08848", "#4A3410", "#C89858", "#241806", 154, Motif.None, null),
        [61] = T(Material.Birch, DoorKind.Double, "#EAF8FF", "#C8E6F5", "#8AB8D8", "#1E4A6A", "#FFB347", "#0E2436", 161, Motif.Dots, "#FFB347", "#52C8F2"),

        [0] = new(Material.Oak, DoorKind.Planks, Color.Hex("#C99152"), ScenePainter.Bark, ScenePainter.BarkDark, ScenePainter.BarkInk,
            Color.Hex("#EDC98D"), Color.Hex("#2B160A"), 11),
        [1] = new(Material.Birch, DoorKind.SlideUp, Color.Hex("#FFFDF8"), Color.Hex("#EEE7DB"), Color.Hex("#B9AE9E"), Color.Hex("#4A423D"),
            Color.Hex("#F4E0B4"), Color.Hex("#2D2319"), 23),
        [2] = new(Material.Walnut, DoorKind.Double, Color.Hex("#9C6042"), Color.Hex("#7A4329"), Color.Hex("#502817"), Color.Hex("#33170C"),
            Color.Hex("#DDAE7C"), Color.Hex("#22100A"), 37),
        [3] = new(Material.Stone, DoorKind.Slab, Color.Hex("#CDD4D6"), Color.Hex("#A6AEB2"), Color.Hex("#7A8388"), Color.Hex("#3C444A"),
            Color.Hex("#B9C1C4"), Color.Hex("#1F2529"), 41),
        [4] = new(Material.Driftwood, DoorKind.Shutter, Color.Hex("#C6BAA6"), Color.Hex("#9D917E"), Color.Hex("#6E6455"), Color.Hex("#3F382F"),
            Color.Hex("#E8D8B8"), Color.Hex("#1E1915"), 53),
    };

    /// <summary>
    /// Sorted once on first use and then shared, since the table's own order is not by id.
    /// </summary>
    private static readonly Lazy<int[]> SkinIdList = new(() => Looks.Keys.Order().ToArray());

    /// <summary>
    /// The moss greens are the same for every skin: the trunk cap, the ring's keystone and the slab
    /// door share them, so the growth matches where the pieces meet.
    /// </summary>
    private static readonly Color Moss = Color.Hex("#8CC152");
    private static readonly Color MossDark = Color.Hex("#5C9A33");
    private static readonly Color MossInk = Color.Hex("#2F5A1E");

    /// <summary>A repeatable 0..1 value for a pair of numbers (block tints, speckles).</summary>
    private static float Hash(int a, int b, int seed)
    {
        // The products are meant to overflow int and wrap round; in a checked context this line
        // would throw for larger inputs. The shifts and the multiplication below spread the high
        // bits into the low ones, so neighbouring blocks or pixels get unrelated values.
        uint h = (uint)(a * 374761393 + b * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        // Keeps the low 24 bits, which a float holds exactly, and divides by 2^24. The largest
        // result is 16777215 / 16777216, so 1 itself is never returned.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Round-trunk shading: lit a little left of the middle, darker to the right.</summary>
    private static Color Cylinder(Look look, float x, float x0, float x1)
    {
        // Position across the trunk from 0 at x0 to 1 at x1, clamped so pixels outside keep the
        // edge colour. x1 must be greater than x0. The brightest line lies at 0.3: for the trunk
        // that is x = 8 + 0.3 * 134, about 48.
        float t = Math.Clamp((x - x0) / (x1 - x0), 0, 1);
        if (t < 0.3f) return Color.Lerp(look.Mid, look.Light, t / 0.3f);
        float k = (t - 0.3f) / 0.7f;
        // The weights 0.6 and 0.4 add up to 1, so the far edge reaches exactly Dark. The squared
        // part delays the fall-off: halfway, k = 0.5, gives 0.15 + 0.2 = 0.35.
        return Color.Lerp(look.Light, look.Dark, k * k * 0.6f + k * 0.4f);
    }

    /// <summary>
    /// Distance to the hollow's outline, negative inside. The radius shrinks with the rectangle so
    /// an inset copy keeps the same look: inset by 7 px, the width is 76 and the radius 38 * 76 /
    /// 90, about 32.
    /// </summary>
    private static float HollowSd(float x, float y, RectF r) => PixelCanvas.RoundedRectDistance(x, y, r, HollowRadius * r.Width / HollowWidth);

    // ---- the trunk ----

    private const float TrunkLeft = 8, TrunkRight = 142, TrunkTop = 27, TrunkBottom = 246;

    /// <summary>
    /// The trunk's silhouette as one distance, the union of body, domed top and roots. The outline,
    /// the left-hand light, the birch dashes and most patterns are tested against it, so a change
    /// here moves their edges too.
    /// </summary>
    private static float TrunkSd(float x, float y)
    {
        float d = PixelCanvas.RoundedRectDistance(x, y, new RectF(TrunkLeft, TrunkTop, TrunkRight - TrunkLeft, TrunkBottom - TrunkTop), 22);
        // The ellipse is centred on the body's top edge and its half-width of 67 matches half the
        // 134 px body. The sides run on without a step while the top bulges to y = 27 - 11 = 16.
        d = MathF.Min(d, Brush.Ellipse(x, y, 75, TrunkTop, 67, 11));
        // Roots spreading at the foot
        d = MathF.Min(d, Brush.Ellipse(x, y, 21, 238, 15, 10, 0.45f));
        d = MathF.Min(d, Brush.Ellipse(x, y, 129, 238, 15, 10, -0.45f));
        d = MathF.Min(d, Brush.Ellipse(x, y, 72, 248, 26, 7));
        return d;
    }

    /// <summary>
    /// Layers the trunk from back to front: sprig, body, side light, bark marks, top or moss, and
    /// the pattern last so it lies over them all.
    /// </summary>
    private static PixelCanvas PaintStanding(Look look)
    {
        var c = new PixelCanvas(Width, Height);
        // One generator supplies the bark marks in sequence. Adding, removing or reordering a draw
        // shifts every later mark of the skin, although the seed is unchanged.
        var rnd = new Random(look.Seed);
        // The silhouette's highest point is y = 16, so starting at 10 leaves 6 px above it for the
        // outline.
        var bounds = new RectF(0, 10, Width, Height - 10);
        // Drawn before the body, because the twig starts at (96, 26), inside the trunk, and the
        // body painted next hides its foot.
        if (look.Material != Material.Stone) Sprig(c, look);

        Brush.Outlined(c, TrunkSd, bounds, look.InkColor, Ink, (x, y) => TrunkFill(look, x, y));
        // Light down the left side, shade under the top rim
        c.FillShape((x, y) => MathF.Max(TrunkSd(x, y), MathF.Abs(x - 19) - 3.5f), new Color(1, 0.97f, 0.9f, 0.22f), bounds);
        // Stone has no strokes to add here: its courses of blocks are already in the colours
        // TrunkFill returned. Oak, walnut and driftwood share the default grain.
        switch (look.Material)
        {
            case Material.Birch: BirchMarks(c, look, rnd); break;
            case Material.Stone: break;
            default: Grain(c, look, rnd); break;
        }
        // The moss cap covers the top of the trunk, so it takes the place of the cut face. Stone
        // without moss goes to the else branch and gets a top like the wooden trunks.
        if (look.Material == Material.Stone && look.Mossy)
        {
            MossCap(c);
            Ivy(c);
        }
        else TopFace(c, look);
        Pattern(c, look);
        // The hollow itself is left to the Frame, Inner and door pieces drawn over it at HollowCenter.
        return c;
    }

    /// <summary>
    /// Colour of one trunk pixel. Wood returns the plain round shading and gets its marks later;
    /// stone breaks that shading into tinted blocks.
    /// </summary>
    private static Color TrunkFill(Look look, float x, float y)
    {
        var col = Cylinder(look, x, TrunkLeft, TrunkRight);
        if (look.Material == Material.Stone)
        {
            // Courses of blocks, every other one shifted by half a block; mortar between
            const float rowH = 24, blockW = 40;
            // Courses start 4 px down. Floor in the next line, rather than a cast, keeps rows
            // above that point from folding into row 0.
            float ry = y - 4;
            int row = (int)MathF.Floor(ry / rowH);
            // Odd rows shift by 20 px. For x = 75, y = 130: ry = 126 gives row 5 and shift 20,
            // then (75 + 20) / 40 gives column 2.
            float shift = (row & 1) * blockW / 2;
            int col2 = (int)MathF.Floor((x + shift) / blockW);
            // The block is drawn 1.5 px short on each side, which leaves 3 px between neighbours
            // for mortar. In the example of row 5, column 2, it spans x from 61.5 to 98.5 and y
            // from 125.5 to 146.5.
            var block = new RectF(col2 * blockW - shift + 1.5f, row * rowH + 4 + 1.5f, blockW - 3, rowH - 3);
            float d = PixelCanvas.RoundedRectDistance(x, y, block, 7);
            // One value per block, from -0.5 up to just under 0.5, so a whole stone shares its
            // tint. The positive half lightens by up to 17.5%, the negative half darkens with a
            // factor no lower than 0.91.
            float tint = Hash(row, col2, look.Seed) - 0.5f;
            var stone = tint > 0 ? Brush.Tint(col, tint * 0.35f) : Brush.Shade(col, 1 + tint * 0.18f);
            // Keyed on whole pixels with a fixed seed, so the specks fall in the same places on
            // every stone trunk. The top 7% of the range darkens a pixel and the bottom 4%
            // lightens it.
            float speck = Hash((int)x, (int)y, 7);
            if (speck > 0.93f) stone = Brush.Shade(stone, 0.88f);
            else if (speck < 0.04f) stone = Brush.Tint(stone, 0.25f);
            // Each block a little lighter at its top edge
            if (d < 0 && y - block.Y < 4) stone = Brush.Tint(stone, 0.15f);
            // d is negative inside the block, so the blend runs from 0 at 1.5 px inside its edge
            // to 1 at 0.5 px inside. That one-pixel ramp softens the stone's border.
            float mortar = Math.Clamp(d + 1.5f, 0, 1);
            return Color.Lerp(stone, Brush.Shade(look.Dark, 0.85f), mortar);
        }
        return col;
    }

    /// <summary>Wavy strokes up the bark and a couple of knots below the hollow.</summary>
    private static void Grain(PixelCanvas c, Look look, Random rnd)
    {
        var grain = Color.Lerp(look.Dark, look.InkColor, 0.5f).WithAlpha(0.5f);
        // The step is drawn anew for each column and comes to 13 to 20 px, so the columns of
        // strokes are unevenly spaced.
        for (float x = 16; x < TrunkRight - 6; x += 13 + rnd.Next(8))
        {
            float y = TrunkTop + 14 + rnd.Next(20);
            // Fills the column downwards with strokes of 30 to 79 px and gaps of 14 to 39 px until
            // the foot is near. The ring and door are separate pieces laid over the middle, so
            // strokes may run through the hollow's area.
            while (y < TrunkBottom - 16)
            {
                float len = 30 + rnd.Next(50);
                var pts = new List<Vector2>();
                for (int i = 0; i <= 6; i++)
                {
                    // Seven points share the stroke's length. The sine sways each up to 2 px
                    // sideways, with x as its phase so neighbouring columns do not sway in step.
                    float py = y + len * i / 6f;
                    if (py > TrunkBottom - 12) break;
                    pts.Add(new Vector2(x + MathF.Sin(i * 1.2f + x) * 2f, py));
                }
                // A stroke that starts close to the foot can be cut to a single point: from y =
                // 229 with length 36 the second point would be 235, past the limit of 234. Such a
                // stroke is dropped.
                if (pts.Count > 1) Brush.Polyline(c, pts, 2.4f, grain);
                y += len + 14 + rnd.Next(26);
            }
        }
        // Both knots sit below the ring, whose lower edge on the trunk is y = 118 + 77 = 195, so
        // they stay visible once the frame is placed.
        foreach (var (kx, ky, s) in new[] { (44f, 220f, 1f), (112f, 212f, 0.8f) })
        {
            c.FillEllipse(kx, ky, 6 * s, 9 * s, look.Dark);
            c.FillEllipse(kx, ky, 3 * s, 5 * s, Brush.Shade(look.Dark, 0.7f));
            c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, kx, ky, 8.5f * s, 12 * s)) - 1.2f, grain, Brush.Around(kx, ky, 14));
        }
    }

    /// <summary>Birch's thin dark dashes across the white bark, and a few dark scars where twigs fell off.</summary>
    private static void BirchMarks(PixelCanvas c, Look look, Random rnd)
    {
        var mark = Color.Hex("#2F2A28");
        // Draws one dash whose middle is moved by bow. The Max with the trunk's distance plus 1
        // cuts it off 1 px inside the silhouette, so dashes near the sides cannot stick out.
        void Dash(float x, float y, float len, float width, float bow)
        {
            var pts = new[] { new Vector2(x, y), new Vector2(x + len / 2, y + bow), new Vector2(x + len, y) };
            c.FillShape((px, py) => MathF.Max(Brush.PolylineDistance(pts, new Vector2(px, py)) - width / 2, TrunkSd(px, py) + 1),
                mark.WithAlpha(0.82f), new RectF(x - 4, y - 5, len + 8, 10));
        }
        // Dashes come in loose rows, longer and bolder towards the sides where the bark turns away
        for (float y = TrunkTop + 20; y < TrunkBottom - 14; y += 13 + rnd.Next(10))
        {
            int n = 1 + rnd.Next(3);
            for (int i = 0; i < n; i++)
            {
                // Start positions run from x = 10 to just under 134, because 2 px are kept on the
                // left and the range is 124 px.
                float x = TrunkLeft + 2 + (float)rnd.NextDouble() * (TrunkRight - TrunkLeft - 10);
                // 0 in the middle and about 0.97 at x = 10. A central dash is 6 to 15 px long,
                // while one at the very side gains nearly 14 px and is up to 1.6 px thicker.
                float edge = MathF.Abs(x - 75) / 67f;
                Dash(x, y + rnd.Next(5), 6 + rnd.Next(10) + edge * 14, 2 + edge * 1.6f, (float)(rnd.NextDouble() - 0.5) * 2.5f);
            }
        }
        // A scar where a twig fell off: a dark knot under a sweeping brow
        const float sx = 104, sy = 222;
        c.FillShape((px, py) => Brush.Ellipse(px, py, sx, sy, 7, 4, -0.1f), mark, Brush.Around(sx, sy, 8));
        Brush.Polyline(c, new[] { new Vector2(sx - 22, sy + 1), new Vector2(sx - 8, sy - 7), new Vector2(sx + 8, sy - 7), new Vector2(sx + 24, sy - 1) }, 2.6f, mark.WithAlpha(0.85f));
        // Bands of short dashes low on the trunk, below the hollow
        foreach (var (x, y, len) in new[] { (18f, 204f, 22f), (50f, 208f, 12f), (24f, 232f, 14f), (66f, 236f, 20f), (112f, 204f, 16f), (124f, 240f, 12f), (48f, 224f, 9f) })
            Dash(x, y, len, 2.4f, 0.8f);
    }

    /// <summary>The cut top of the trunk: growth rings inside a rim of bark.</summary>
    private static void TopFace(PixelCanvas c, Look look)
    {
        // The face is centred 1 px above the trunk's top edge. At 59 by 7.5 inside the trunk's 67
        // by 11 it leaves a rim of bark about 8 px wide at the sides and thinner at front and
        // back.
        const float cx = 75, cy = TrunkTop - 1;
        var ring = Color.Lerp(look.Face, look.Dark, 0.45f).WithAlpha(0.7f);
        c.FillShape((x, y) => Brush.Ellipse(x, y, cx, cy, 59, 7.5f),
            (x, y) => Color.Lerp(Brush.Tint(look.Face, 0.2f), look.Face, Math.Clamp((x - 20) / 110f, 0, 1)), Brush.Around(cx, cy, 60));
        c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, cx, cy, 59, 7.5f)) - 1f, ring, Brush.Around(cx, cy, 61));
        // The rings are scaled copies of the face moved 3 px to the right, which sets the heart of
        // the trunk off centre.
        foreach (float k in new[] { 0.68f, 0.4f, 0.16f })
            c.FillShape((x, y) => MathF.Abs(Brush.Ellipse(x, y, cx + 3, cy, 59 * k, 7.5f * k)) - 0.9f, ring, Brush.Around(cx, cy, 60));
        Brush.Polyline(c, new[] { new Vector2(cx + 8, cy), new Vector2(cx + 26, cy + 2.5f), new Vector2(cx + 36, cy + 1.5f) }, 1.6f, ring);
    }

    /// <summary>A little twig with leaves growing out of the top.</summary>
    private static void Sprig(PixelCanvas c, Look look)
    {
        var leaf = look.Material == Material.Birch ? 0.9f : 1f;
        var twig = new[] { new Vector2(96, 26), new Vector2(101, 18), new Vector2(109, 12) };
        // The wide dark stroke leaves 1.5 px showing on each side of the 3 px twig drawn over it,
        // which serves as its outline. The leaves follow so that they cover its tip and bend.
        Brush.Polyline(c, twig, 3 + 3, ScenePainter.BarkInk);
        Brush.Polyline(c, twig, 3, ScenePainter.BarkDark);
        ScenePainter.LeafShape(c, new Vector2(109, 12), 13 * leaf, 6.5f * leaf, -0.08f);
        ScenePainter.LeafShape(c, new Vector2(100, 18), 11 * leaf, 6 * leaf, -2.85f);
    }

    /// <summary>Moss over the top of the stone with a few drips down its face.</summary>
    private static void MossCap(PixelCanvas c)
    {
        // The first row overlaps into one cap over the crown; the second row hangs lower and forms
        // the drips. Their union is outlined once, so no ink shows between the blobs.
        var blobs = new (float X, float Y, float Rx, float Ry)[]
        {
            (24, 29, 16, 12), (48, 22, 22, 13), (78, 19, 24, 12), (106, 22, 22, 13), (128, 29, 15, 12),
            (17, 42, 8, 12), (62, 33, 8, 10), (118, 38, 8, 12), (134, 45, 6, 11),
        };
        Func<float, float, float> sd = (x, y) =>
        {
            float d = float.MaxValue;
            foreach (var b in blobs) d = MathF.Min(d, Brush.Ellipse(x, y, b.X, b.Y, b.Rx, b.Ry));
            return d;
        };
        Brush.Outlined(c, sd, new RectF(2, 4, 146, 58), MossInk, Ink,
            (x, y) => Color.Lerp(Brush.Tint(Moss, 0.25f), MossDark, Math.Clamp((y - 8) / 40f + (x - 20) / 300f, 0, 1)));
        // The fixed seed gives every moss cap the same flecks, whatever the skin.
        var rnd = new Random(5);
        for (int i = 0; i < 18; i++)
        {
            float x = 12 + (float)rnd.NextDouble() * 126, y = 12 + (float)rnd.NextDouble() * 20;
            // Only flecks more than 3 px inside the moss are drawn. A rejected one takes no radius
            // from the generator, so moving a blob can change the flecks that come after it.
            if (sd(x, y) < -3) c.FillCircle(x, y, 1.8f + (float)rnd.NextDouble() * 1.5f, new Color(0.85f, 1f, 0.6f, 0.55f));
        }
        // A patch of moss low on the stones
        Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, 30, 226, 16, 7), Brush.Ellipse(x, y, 44, 230, 10, 6)),
            new RectF(12, 216, 44, 22), MossInk, 3, MossDark);
    }

    /// <summary>
    /// A vine down the right side of the trunk, painted as a wide dark stroke under a thinner one
    /// so that 1.5 px of ink remains on either side. The leaves come last, over the stem.
    /// </summary>
    private static void Ivy(PixelCanvas c)
    {
        var vine = new[] { new Vector2(139, 150), new Vector2(133, 176), new Vector2(136, 202), new Vector2(128, 228) };
        Brush.Polyline(c, vine, 5.5f, ScenePainter.LeafInk);
        Brush.Polyline(c, vine, 2.5f, ScenePainter.LeafDark);
        ScenePainter.LeafShape(c, new Vector2(135, 168), 9, 6, 2.6f);
        ScenePainter.LeafShape(c, new Vector2(135, 194), 8, 5, 1.7f);
        ScenePainter.LeafShape(c, new Vector2(130, 222), 9, 5.5f, 2.9f);
    }

    /// <summary>Copies a painted piece onto a bigger picture at a pixel offset.</summary>
    private static void Stamp(PixelCanvas dst, PixelCanvas src, int ox, int oy)
    {
        // Every source pixel is offset without a range check of its own, so the caller has to
        // choose offsets that keep the piece within dst. The door halves do: 45 px wide at 0 and
        // 45 on a 90 px canvas.
        for (int y = 0; y < src.Height; y++)
        for (int x = 0; x < src.Width; x++)
        {
            var p = src.GetPixel(x, y);
            if (p.A > 0) dst.Blend(ox + x, oy + y, p, 1);
        }
    }

    // ---- the ring round the hollow ----

    private static PixelCanvas PaintFrame(Look look)
    {
        var c = new PixelCanvas(FrameWidth, FrameHeight);
        // The ring's outer edge is 5 px in from the canvas border, which leaves space for the 4 px
        // of ink and 1 px more. That makes it 114 by 144.
        var outer = new RectF(Ink + 1, Ink + 1, FrameWidth - 2 * Ink - 2, FrameHeight - 2 * Ink - 2);
        float ox = (FrameWidth - HollowWidth) / 2f, oy = (FrameHeight - HollowHeight) / 2f;
        // The ring's inner ink covers the hollow's edge by three pixels
        var body = new RectF(ox + 3 - Ink, oy + 3 - Ink, HollowWidth - 6 + 2 * Ink, HollowHeight - 6 + 2 * Ink);
        // With the 114 px outer width this gives 38 + 12 - 2 = 48 outside and 38 - 3 + 4 = 39
        // inside, so both corners follow the hollow's curve.
        float outerR = HollowRadius + (outer.Width - HollowWidth) / 2 - 2, innerR = HollowRadius - 3 + Ink;
        var centre = new Vector2(FrameWidth / 2f, FrameHeight / 2f);
        // Inside the outer shape and outside the hole: negating the hole's distance turns it into
        // a cut-out. All the materials fill this same ring.
        Func<float, float, float> ring = (x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, outer, outerR), -PixelCanvas.RoundedRectDistance(x, y, body, innerR));

        // Stone and walnut finish here with their own rings. Oak, birch and driftwood go on to the
        // bark ring below.
        switch (look.Material)
        {
            case Material.Stone:
                StoneRing(c, look, ring, centre);
                return c;
            case Material.Walnut:
            {
                // A painted cream trim with a bevel
                var cream = Color.Hex("#F7EBD3");
                // The trim uses fixed cream and brown, not the skin's palette, so every walnut
                // skin has the same ring.
                Brush.Outlined(c, ring, outer, Color.Hex("#5C3A1E"), Ink, (x, y) =>
                {
                    float t = Math.Clamp(((x - centre.X) * 0.6f + (y - centre.Y)) / 110f + 0.5f, 0, 1);
                    return Color.Lerp(Brush.Tint(cream, 0.5f), Color.Hex("#D9C6A2"), t);
                });
                c.FillShape((x, y) => MathF.Abs(PixelCanvas.RoundedRectDistance(x, y, Inset(outer, 6), outerR - 6)) - 1.1f,
                    Color.Hex("#B89B72").WithAlpha(0.7f), outer);
                return c;
            }
        }
        // Bark curling round the hole: lit on its upper left, a darker lip inside
        Brush.Outlined(c, ring, outer, look.InkColor, Ink, (x, y) =>
        {
            float t = Math.Clamp(((x - centre.X) * 0.7f + (y - centre.Y)) / 120f + 0.5f, 0, 1);
            var col = Color.Lerp(Brush.Tint(look.Light, 0.12f), look.Dark, t);
            // Negative on the ring, rising to 0 at the hole's edge. Values above -4 therefore mark
            // the 4 px next to the hole, which are shaded as the lip.
            float inner = -PixelCanvas.RoundedRectDistance(x, y, body, innerR);
            return inner > -4 ? Brush.Shade(col, 0.85f) : col;
        });
        var mark = Color.Lerp(look.Dark, look.InkColor, 0.5f).WithAlpha(0.55f);
        if (look.Material == Material.Birch)
        {
            foreach (var (x, y, len) in new[] { (30f, 12f, 14f), (80f, 10f, 10f), (10f, 60f, 7f), (108f, 84f, 8f), (46f, 143f, 12f), (96f, 140f, 9f), (12f, 110f, 6f) })
                Brush.Polyline(c, new[] { new Vector2(x, y), new Vector2(x + len, y + 0.5f) }, 3.2f, Color.Hex("#2F2A28").WithAlpha(0.85f));
        }
        else
        {
            // Short strokes following the ring
            for (int i = 0; i < 14; i++)
            {
                // Fourteen strokes at equal angles, turned by 0.2 so that none falls exactly on an
                // axis. Each lies on an ellipse of about 47.5 by 62 px and extends 6 px either way
                // along the tangent.
                float a = i * MathF.Tau / 14 + 0.2f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var p = centre + dir * new Vector2(outer.Width / 2 - 8, outer.Height / 2 - 8) * 0.97f;
                var t = new Vector2(-dir.Y, dir.X) * 6;
                Brush.Polyline(c, new[] { p - t, p + t }, 2, mark);
            }
        }
        if (look.Material == Material.Driftwood)
            c.FillShape((x, y) => MathF.Abs(PixelCanvas.RoundedRectDistance(x, y, body, innerR) - 2.5f) - 1.6f, Color.Hex("#2F6FC0").WithAlpha(0.9f), outer);
        // A shine on the upper left of the ring
        c.FillShape((x, y) => MathF.Max(MathF.Abs(PixelCanvas.RoundedRectDistance(x, y, outer, outerR) + 4.5f) - 1.6f, (x - centre.X) * 0.8f + (y - centre.Y) + 30),
            new Color(1, 0.97f, 0.88f, 0.4f), outer);
        return c;
    }

    private static RectF Inset(RectF r, float d) => new(r.X + d, r.Y + d, r.Width - 2 * d, r.Height - 2 * d);

    /// <summary>An arch of wedge stones round the hollow, the keystone on top, moss on its crown.</summary>
    private static void StoneRing(PixelCanvas c, Look look, Func<float, float, float> ring, Vector2 centre)
    {
        const int stones = 12;
        // Angle round the ring starting at the left joint of the top stone. Dividing y by 1.25
        // allows for the ring being taller than wide (154 / 124), which evens out the stones.
        // Straight above the centre the result is 15 degrees, the middle of a 30 degree stone, so
        // stone 0 is the keystone.
        float Angle(float x, float y)
        {
            float a = MathF.Atan2((y - centre.Y) / 1.25f, x - centre.X) + MathF.PI / 2 + MathF.PI / stones;
            // The remainder keeps the sign of a negative angle, so a full turn is added before the
            // second remainder to bring it into 0 to one turn. Without it stones left of the top
            // could get a negative index.
            return (a % MathF.Tau + MathF.Tau) % MathF.Tau;
        }
        Brush.Outlined(c, ring, new RectF(0, 0, FrameWidth, FrameHeight), look.InkColor, Ink, (x, y) =>
        {
            float a = Angle(x, y);
            int k = (int)(a / (MathF.Tau / stones));
            var col = Cylinder(look, x, 0, FrameWidth);
            float tint = Hash(k, 3, look.Seed) - 0.5f;
            col = tint > 0 ? Brush.Tint(col, tint * 0.4f) : Brush.Shade(col, 1 + tint * 0.2f);
            if (k == 0) col = Brush.Tint(col, 0.2f);
            // Joints between the stones
            float frac = a / (MathF.Tau / stones) - k;
            float r = Vector2.Distance(new Vector2(x, y), centre);
            // Converts the share of a stone left to the nearest joint into pixels of arc: share
            // times the angle of one stone times the radius. Testing pixels rather than angle
            // keeps the ink joint about 3.2 px wide from the inner edge to the outer.
            float joint = MathF.Min(frac, 1 - frac) * MathF.Tau / stones * r;
            return joint < 1.6f ? look.InkColor : col;
        });
        // Moss on the keystone
        if (look.Mossy) Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, centre.X - 6, 9, 16, 7), Brush.Ellipse(x, y, centre.X + 10, 11, 11, 6)),
            new RectF(centre.X - 24, 0, 48, 20), MossInk, 3, Moss);
    }

    // ---- the hollow, its mask and its doors ----

    private static PixelCanvas PaintInner(Look look)
    {
        var c = new PixelCanvas(HollowWidth, HollowHeight);
        var r = new RectF(0, 0, HollowWidth, HollowHeight);
        var deep = look.Hollow;
        var floor = Color.Lerp(deep, look.Mid, 0.28f);
        c.FillShape((x, y) => HollowSd(x, y, r), (x, y) =>
        {
            // Squaring t below holds the upper part dark and lets the floor colour in late: at y =
            // 70, halfway down the ramp, only a quarter of it is mixed in.
            float t = Math.Clamp((y - 20) / (HollowHeight - 20f), 0, 1);
            return Color.Lerp(Brush.Shade(deep, 0.8f), floor, t * t);
        }, r);
        // The back wall catches a little light low down; the lip throws a shadow along the top
        c.FillShape((x, y) => MathF.Max(HollowSd(x, y, r), Brush.Ellipse(x, y, HollowWidth / 2f, HollowHeight - 8, 38, 16)),
            Color.Lerp(floor, look.Mid, 0.25f).WithAlpha(0.6f), r);
        // Inside the hollow but outside its copy inset by 7 px, which leaves a dark band all round
        // the edge. It comes last so that it also darkens the ends of the lit patch below.
        c.FillShape((x, y) => MathF.Max(HollowSd(x, y, r), -HollowSd(x, y, Inset(r, 7))), new Color(0, 0, 0, 0.28f), r);
        return c;
    }

    /// <summary>
    /// Uses the same shape and size as PaintInner, so whatever is clipped to it ends exactly at the
    /// hollow's edge. The shape does not depend on the skin.
    /// </summary>
    private static PixelCanvas PaintMask()
    {
        var c = new PixelCanvas(HollowWidth, HollowHeight);
        var r = new RectF(0, 0, HollowWidth, HollowHeight);
        c.FillShape((x, y) => HollowSd(x, y, r), Color.White, r);
        return c;
    }

    /// <summary>
    /// The door over the hollow, or the part of it from x0 over a width (the halves of the double door): its
    /// ink runs just inside the hollow's shape, under the frame.
    /// </summary>
    private static PixelCanvas PaintDoor(Look look, int x0, int width)
    {
        // A full-width double door is put together from its own two halves, so it matches the
        // opened pieces. Each inner call passes a width of 45 and skips this branch, which ends
        // the recursion after one level.
        if (look.Door == DoorKind.Double && width == HollowWidth)
        {
            var whole = new PixelCanvas(HollowWidth, HollowHeight);
            Stamp(whole, PaintDoor(look, 0, HollowWidth / 2), 0, 0);
            Stamp(whole, PaintDoor(look, HollowWidth / 2, HollowWidth / 2), HollowWidth / 2, 0);
            return whole;
        }
        var c = new PixelCanvas(width, HollowHeight);
        // The whole hollow, slid left so this part of the door starts at canvas x = 0. For the
        // right half, x0 = 45, canvas x = 10 is x = 55 in the hollow, and the rounded corners land
        // on the correct side.
        var r = new RectF(-x0, 0, HollowWidth, HollowHeight);
        // Limiting the shape to 0..width makes the straight cut a real edge, so a half door gets
        // ink along its seam too.
        Func<float, float, float> shape = (x, y) => MathF.Max(HollowSd(x, y, r), MathF.Max(-x, x - width));
        // The same shape shrunk by 3.5 px. Door painters first fill shape with ink and then paint
        // the door into inside, which leaves the ink as a border; details are mostly clipped with
        // inside to keep that border whole.
        Func<float, float, float> inside = (x, y) => shape(x, y) + Ink - 0.5f;
        var bounds = new RectF(0, 0, width, HollowHeight);
        switch (look.Door)
        {
            case DoorKind.Planks: PlankDoor(c, look, shape, inside, bounds); break;
            case DoorKind.SlideUp: SlideDoor(c, look, shape, inside, bounds); break;
            case DoorKind.Double: DoubleDoorHalf(c, shape, inside, bounds, left: x0 == 0, look.DoorTint); break;
            case DoorKind.Slab: SlabDoor(c, look, shape, inside, bounds); break;
            case DoorKind.Shutter: Shutter(c, shape, inside, bounds, look.DoorTint); break;
        }
        return c;
    }

    /// <summary>
    /// Takes only its ink from the skin; the wood tones are fixed. Grain, nails and knob sit at
    /// positions made for the 90 px door, so this painter is not suited to a narrower part.
    /// </summary>
    private static void PlankDoor(PixelCanvas c, Look look, Func<float, float, float> shape, Func<float, float, float> inside, RectF b)
    {
        var ink = look.InkColor;
        var planks = new[] { Color.Hex("#D39A58"), Color.Hex("#C68A4B"), Color.Hex("#CF9553") };
        c.FillShape(shape, ink, b);
        c.FillShape(inside, (x, y) =>
        {
            // Three planks of 30 px. The clamp keeps a sample at x = 90, which would give 3,
            // within the array of colours.
            int k = Math.Clamp((int)(x / (b.Width / 3)), 0, 2);
            float t = Math.Clamp(y / b.Height, 0, 1);
            return Color.Lerp(Brush.Tint(planks[k], 0.12f), Brush.Shade(planks[k], 0.86f), t);
        }, b);
        var seam = ink.WithAlpha(0.75f);
        for (int k = 1; k < 3; k++)
        {
            float x = b.Width * k / 3;
            c.FillShape((px, py) => MathF.Max(MathF.Abs(px - x) - 1.3f, inside(px, py)), seam, b);
        }
        // Grain and two braces with nails
        var grain = ink.WithAlpha(0.28f);
        foreach (var (gx, gy, len) in new[] { (14f, 30f, 26f), (20f, 78f, 22f), (45f, 20f, 20f), (50f, 92f, 18f), (74f, 40f, 24f), (70f, 86f, 16f) })
            c.FillShape((px, py) => MathF.Max(Brush.Segment(new Vector2(px, py), new Vector2(gx, gy), new Vector2(gx + 1.5f, gy + len)) - 1f, inside(px, py)), grain, b);
        // The braces go over seams and grain, and their nails at 15, 45 and 75 hit the middle of
        // each plank. The brace is allowed 0.5 px past the inside shape, so it meets the ink
        // border without a gap.
        foreach (float by in new[] { 40f, 84f })
        {
            var brace = new RectF(0, by - 6, b.Width, 12);
            c.FillShape((x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, brace, 2), inside(x, y) - 0.5f), Color.Hex("#9A6532"), b);
            c.FillShape((x, y) => MathF.Max(MathF.Abs(y - (by - 4.5f)) - 1, inside(x, y)), new Color(1, 0.9f, 0.7f, 0.35f), b);
            c.FillShape((x, y) => MathF.Max(MathF.Abs(y - (by + 6)) - 1, inside(x, y)), ink.WithAlpha(0.6f), b);
            foreach (float nx in new[] { 15f, 45f, 75f }) c.FillCircle(nx, by, 2, Color.Hex("#5A3A1E"));
        }
        Knob(c, 72, 62, Color.Hex("#F2C14E"), Color.Hex("#7A4E0E"));
    }

    /// <summary>
    /// A door of horizontal boards in fixed colours, so it looks alike on every skin that slides
    /// up.
    /// </summary>
    private static void SlideDoor(PixelCanvas c, Look look, Func<float, float, float> shape, Func<float, float, float> inside, RectF b)
    {
        var ink = Color.Hex("#6B4A22");
        var wood = Color.Hex("#F0D39A");
        c.FillShape(shape, ink, b);
        const float plank = 24;
        c.FillShape(inside, (x, y) =>
        {
            int k = (int)(y / plank);
            var col = k % 2 == 0 ? wood : Color.Hex("#E8C889");
            float t = Math.Clamp(x / b.Width, 0, 1);
            return Color.Lerp(Brush.Tint(col, 0.2f), Brush.Shade(col, 0.9f), t);
        }, b);
        for (int k = 1; k * plank < b.Height; k++)
        {
            float y = k * plank;
            c.FillShape((px, py) => MathF.Max(MathF.Abs(py - y) - 1.2f, inside(px, py)), ink.WithAlpha(0.7f), b);
            c.FillShape((px, py) => MathF.Max(MathF.Abs(py - y - 3) - 0.9f, inside(px, py)), new Color(1, 1, 1, 0.35f), b);
        }
        // Rails it slides in, and the grip cut in its foot to lift it by
        foreach (float x in new[] { 10f, b.Width - 10 })
            c.FillShape((px, py) => MathF.Max(MathF.Abs(px - x) - 1.2f, inside(px, py)), Color.Hex("#B48A52").WithAlpha(0.8f), b);
        // The grip covers x 29 to 61 and y 90 to 100, across the seam at 96, so it has to be
        // painted after the seams.
        var grip = new RectF(b.Width / 2 - 16, b.Height - 30, 32, 10);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, grip, 5), grip, ink, 2.5f, Color.Hex("#5A3A1C"));
        // The second distance is negative only from y = 95 down, so the darker brown fills just
        // the lower half of the grip.
        c.FillShape((x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, grip, 5), -(y - grip.Y - 5)), Color.Hex("#3A2410"), grip);
    }

    /// <summary>
    /// One leaf of the double door. left tells which edge is the seam, and gradient, panel, trim
    /// and knob are mirrored by it so the two leaves match when closed.
    /// </summary>
    private static void DoubleDoorHalf(PixelCanvas c, Func<float, float, float> shape, Func<float, float, float> inside, RectF b, bool left, Color? tint)
    {
        var red = tint ?? Color.Hex("#E03C3C");
        // A tinted door gets an ink made from its own colour, darkened and drawn 30% towards near
        // black; without a tint the fixed dark red goes with the default.
        var ink = tint is { } t ? Color.Lerp(Brush.Shade(t, 0.35f), Color.Hex("#1A0A10"), 0.3f) : Color.Hex("#6E1518");
        c.FillShape(shape, ink, b);
        // Measured from the outer edge on either leaf, so both darken towards the seam and the
        // foot. At the bottom of the seam the two parts add up to 1, the darkest tone.
        c.FillShape(inside, (x, y) => Color.Lerp(Brush.Tint(red, 0.1f), Brush.Shade(red, 0.82f), Math.Clamp((left ? x : b.Width - x) / b.Width * 0.4f + y / b.Height * 0.6f, 0, 1)), b);
        // A raised panel in each half, lit on its top edge
        float seamSide = left ? b.Width : 0;
        // Leaves 9 px on the outer side and 6 px at the seam: x 9 to 39 on the left leaf, 6 to 36
        // on the right. The intersection below also holds it 4 px off the ink where the hollow's
        // corner curves in.
        var panel = new RectF(left ? 9 : 6, 24, b.Width - 15, b.Height - 46);
        Func<float, float, float> panelSd = (x, y) => MathF.Max(PixelCanvas.RoundedRectDistance(x, y, panel, 8), inside(x, y) + 4);
        // Subtracting 2 from the distance grows the panel by 2 px. The darker copy goes down first
        // and shows as a rim round the lighter one.
        c.FillShape((x, y) => panelSd(x, y) - 2, Brush.Shade(red, 0.7f), b);
        c.FillShape(panelSd, (x, y) => Color.Lerp(Brush.Tint(red, 0.25f), red, Math.Clamp((y - panel.Y) / panel.Height, 0, 1)), b);
        c.FillShape((x, y) => MathF.Max(MathF.Abs(y - panel.Y - 3) - 1.2f, panelSd(x, y) + 2), new Color(1, 1, 1, 0.45f), b);
        // White trim along the seam and the knob beside it
        c.FillShape((x, y) => MathF.Max(MathF.Abs(x - (left ? seamSide - 4.5f : 4.5f)) - 1.3f, inside(x, y)), new Color(1, 0.95f, 0.9f, 0.8f), b);
        Knob(c, left ? seamSide - 10 : 10, 62, Color.Hex("#F2C14E"), Color.Hex("#7A4E0E"), 4.5f);
    }

    /// <summary>
    /// A stone slab in the skin's own light and dark, shaded towards the lower right. Its specks
    /// use a fixed seed and so fall alike on every slab door.
    /// </summary>
    private static void SlabDoor(PixelCanvas c, Look look, Func<float, float, float> shape, Func<float, float, float> inside, RectF b)
    {
        c.FillShape(shape, look.InkColor, b);
        c.FillShape(inside, (x, y) =>
        {
            var col = Color.Lerp(look.Light, look.Dark, Math.Clamp(x / b.Width * 0.55f + y / b.Height * 0.45f, 0, 1));
            float speck = Hash((int)x, (int)y, 19);
            if (speck > 0.92f) col = Brush.Shade(col, 0.86f);
            else if (speck < 0.05f) col = Brush.Tint(col, 0.3f);
            return col;
        }, b);
        // A crack, a bevel and moss creeping down from the top
        var crack = new[] { new Vector2(20, 70), new Vector2(28, 78), new Vector2(25, 88), new Vector2(34, 98) };
        Brush.Polyline(c, crack, 2, look.InkColor.WithAlpha(0.7f));
        // A groove 2.4 px wide that follows the door's outline about 10 px in. Inset narrows the
        // width to 70, so HollowSd gives its corners a radius of about 29.6.
        c.FillShape((x, y) => MathF.Max(MathF.Abs(HollowSd(x, y, Inset(b, 10)) + 0.5f) - 1.2f, inside(x, y)), new Color(0, 0, 0, 0.16f), b);
        if (look.Mossy) c.FillShape((x, y) => MathF.Max(MathF.Min(Brush.Ellipse(x, y, 36, 10, 24, 10), MathF.Min(Brush.Ellipse(x, y, 60, 12, 16, 8), Brush.Ellipse(x, y, 30, 20, 6, 9))), inside(x, y) + 1),
            (x, y) => Color.Lerp(Moss, MossDark, Math.Clamp(y / 28f, 0, 1)), b);
        // An iron ring to pull it by
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(66, 66)) - 7) - 2.4f, Color.Hex("#4A4F55"), Brush.Around(66, 66, 11));
        // A thin light ring over the wider dark one, both 7 px in radius, which leaves dark edges
        // on either side of the metal. The dot painted next sits at the ring's top and acts as the
        // fixing.
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(66, 66)) - 7) - 1f, Color.Hex("#8A939B"), Brush.Around(66, 66, 10));
        c.FillCircle(66, 58, 3.2f, Color.Hex("#4A4F55"));
    }

    private static void Shutter(PixelCanvas c, Func<float, float, float> shape, Func<float, float, float> inside, RectF b, Color? tint)
    {
        var blue = tint ?? Color.Hex("#3F86D8");
        var ink = tint is { } t ? Color.Lerp(Brush.Shade(t, 0.35f), Color.Hex("#0A1020"), 0.3f) : Color.Hex("#173A6B");
        c.FillShape(shape, ink, b);
        const float slat = 11;
        // The bottom 20 px, from y = 100 on a full door, are a solid bar instead of slats.
        float barTop = b.Height - 20;
        c.FillShape(inside, (x, y) =>
        {
            // The remainder restarts every 11 px, so each slat goes from light at its top to dark
            // at its foot and looks rounded.
            float s = y % slat;
            var col = Color.Lerp(Brush.Tint(blue, 0.35f), Brush.Shade(blue, 0.82f), s / slat);
            float t = Math.Clamp(x / b.Width, 0, 1);
            col = Color.Lerp(Brush.Tint(col, 0.08f), Brush.Shade(col, 0.9f), t);
            return y > barTop ? Brush.Shade(blue, 0.7f) : col;
        }, b);
        // Lines at 11, 22 and so on up to 99. Stopping before barTop keeps them off the bar, which
        // gets its own heavier line at 100.
        for (float y = slat; y < barTop; y += slat)
            c.FillShape((px, py) => MathF.Max(MathF.Abs(py - y) - 0.9f, inside(px, py)), ink.WithAlpha(0.65f), b);
        c.FillShape((px, py) => MathF.Max(MathF.Abs(py - barTop) - 1.4f, inside(px, py)), ink, b);
        c.FillShape((px, py) => MathF.Max(MathF.Abs(py - barTop - 3.5f) - 1f, inside(px, py)), new Color(1, 1, 1, 0.3f), b);
        var handle = new RectF(b.Width / 2 - 12, barTop + 5, 24, 7);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, handle, 3.5f), handle, ink, 2, Color.Hex("#D9E2EA"));
    }

    /// <summary>The skin's pattern over the trunk, kept clear of the hollow: a snow cap, stars, dots or two bands.</summary>
    private static void Pattern(PixelCanvas c, Look look)
    {
        if (look.Pattern == Motif.None) return;
        // A pattern without a colour of its own is painted white, the same default PatternOf
        // reports.
        var col = look.PatternColor ?? Color.White;
        // The ring's area on the trunk plus 2 px on each side: x 11 to 139 and y 39 to 197. It is
        // built from the frame constants, so it follows a change to the ring's size or the
        // hollow's place.
        var hollow = new RectF(HollowX - FrameWidth / 2f - 2, HollowY - FrameHeight / 2f - 2, FrameWidth + 4, FrameHeight + 4);
        Func<float, float, float> clear = (x, y) => -PixelCanvas.RoundedRectDistance(x, y, hollow, 40);
        // Adding Ink to the trunk's distance keeps a pattern 4 px inside the silhouette. The
        // second part drops pixels in the ring's area. Dots and bands are clipped by both.
        Func<float, float, float> onTrunk = (x, y) => MathF.Max(TrunkSd(x, y) + Ink, clear(x, y));
        var bounds = new RectF(0, 0, Width, Height);
        switch (look.Pattern)
        {
            case Motif.Snow:
                // Snow is not clipped to the trunk: its main ellipse spans x 5 to 145, a little
                // wider than the bark, so the cap hangs over both sides and carries an outline of
                // its own.
                Brush.Outlined(c, (x, y) => MathF.Min(Brush.Ellipse(x, y, 75, TrunkTop - 2, 70, 16),
                    MathF.Min(Brush.Ellipse(x, y, 30, TrunkTop + 10, 20, 14), Brush.Ellipse(x, y, 118, TrunkTop + 8, 18, 16))),
                    new RectF(0, 0, Width, 60), Color.Hex("#8AA6C0"), 3, (x, y) => Color.Lerp(Color.White, Color.Hex("#DCEAF6"), Math.Clamp((y - 10) / 40f, 0, 1)));
                break;
            case Motif.Stars:
                // Fixed places, so stars sit alike on every skin. They are cut only at the trunk's
                // edge.
                foreach (var (x, y, r) in new[] { (28f, 214f, 9f), (118f, 224f, 8f), (70f, 232f, 6f), (24f, 56f, 6f), (128f, 60f, 7f) })
                {
                    var star = Brush.Star(x, y, r, r * 0.45f);
                    c.FillShape((px, py) => MathF.Max(Brush.Polygon(star, px, py), TrunkSd(px, py) + Ink), col, Brush.Around(x, y, r + 1));
                }
                break;
            case Motif.Dots:
                // A second generator with an offset seed, so the dots neither repeat the sequence
                // used for the bark nor shift when the number of bark marks changes.
                var rnd = new Random(look.Seed + 3);
                for (int i = 0; i < 14; i++)
                {
                    float x = 20 + rnd.Next(110), y = 40 + rnd.Next(196), r = 4 + rnd.Next(4);
                    // Centres are drawn over nearly the whole trunk and then clipped, so a dot
                    // near the hollow may show in part or not at all. One at (75, 118) vanishes,
                    // which makes 14 an upper limit and not the number seen.
                    c.FillShape((px, py) => MathF.Max(Vector2.Distance(new Vector2(px, py), new Vector2(x, y)) - r, onTrunk(px, py)), col.WithAlpha(0.85f), Brush.Around(x, y, r + 1));
                }
                break;
            case Motif.Bands:
                // Both 9 px bands lie below the ring's area, which ends at y = 197, so they run
                // unbroken across the trunk.
                foreach (float y in new[] { 206f, 224f })
                    c.FillShape((px, py) => MathF.Max(MathF.Abs(py - y) - 4.5f, onTrunk(px, py)), col.WithAlpha(0.9f), bounds);
                break;
        }
    }

    /// <summary>The pattern and its colour, for the side houses painted to match; snow lies on their roofs.</summary>
    public static (bool Snow, bool Stars, Color Color) PatternOf(int skin)
    {
        var look = Looks.TryGetValue(skin, out var found) ? found : Looks[0];
        // Dots, bands and no pattern all return two false flags; only the colour can tell them
        // apart, and it is white when the skin names none.
        return (look.Pattern == Motif.Snow, look.Pattern == Motif.Stars, look.PatternColor ?? Color.White);
    }

    /// <summary>
    /// A shaded ball with a highlight set up and to the left by 0.35 of the radius. All offsets
    /// scale with r, so the smaller 4.5 px knob of the double door keeps the same look.
    /// </summary>
    private static void Knob(PixelCanvas c, float x, float y, Color col, Color ink, float r = 5.5f)
    {
        Brush.Outlined(c, (px, py) => Brush.Ellipse(px, py, x, y, r, r), Brush.Around(x, y, r), ink, 2.5f, Brush.BallFill(col, x, y, r));
        c.FillCircle(x - r * 0.35f, y - r * 0.35f, r * 0.32f, new Color(1, 1, 1, 0.8f));
    }
}
