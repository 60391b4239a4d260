/*
 * Holds the data that drives the painted themes: a table from theme id to an immutable record of
 * colours, motif choices and a random seed. Each table row goes through one builder, which turns
 * hex strings into colours, and the finished table is a static field built once when the class is
 * first used. ThemePainter walks the table to list its pictures and reads one record at a time;
 * its switches on the enums decide which shapes are drawn. The records hold no drawing code, so
 * changing a row alters only that theme's pictures, while adding an enum value also needs a
 * matching case in the painter.
 */
using Roost.Platform;

namespace Roost.Game.App.Art;

/// <summary>What rises behind the hills of a painted theme.</summary>
public enum Skyline
{
    /// <summary>
    /// The value picks the case in ThemePainter.SkylineOf, and that switch has no default, so a new
    /// value compiles but draws no skyline until a case is added. Some values steer other steps
    /// too. Sea and Space suppress the clouds and the two middle hills, because they lay down their
    /// own ground, and Space also swaps the sun or moon for a ringed planet. Meadow, Mountains,
    /// Windmills and Pagodas get two extra trees in ThemePainter.Foreground.
    /// </summary>
    Meadow, SnowPines, Palms, Pagodas, Pyramids, Castle, Temple, Windmills, Mesas, Domes, Towers, Mountains,
    /// <summary>
    /// Sea, Graves and Jungle, like Towers above, take numbers from the backdrop's shared random
    /// generator, while the other skylines use fixed positions. The floating scatter is drawn later
    /// from the same generator, so moving a theme from a fixed skyline to one of these four also
    /// moves its snowflakes, stars or petals, even though the seed stays the same.
    /// </summary>
    Sea, Space, Graves, Candy, Pipes, Volcano, Jungle, Arena, Tents,
}

/// <summary>What floats over a painted theme's sky.</summary>
public enum Scatter { None, Snow, Stars, Hearts, Leaves, Petals, Bubbles, Sparkles, Bats, Confetti }

/// <summary>What hangs from the top of a painted theme: its canopy.</summary>
public enum CanopyKind { Leaves, Icicles, Bunting, Lanterns, Cobweb, Lights, Vines, Stars }

/// <summary>What is sprinkled over the bushes at a painted theme's foot.</summary>
public enum GroundDots { Flowers, Candies, Pumpkins, Presents, Shells, Stones, Lamps }

/// <summary>
/// One painted theme's look: the sky's colour stops, a sun or moon, the skyline and hills, what floats in the
/// air, and the bushes and hanging decoration of its foreground. The name is the folder of its pictures.
/// </summary>
public sealed record ThemeLook(
    string Name, Color[] Sky, bool Moon, Color Orb, Skyline Skyline, Color Far, Color Near, Color Hill,
    Scatter Scatter, Color ScatterColor, Color Bush, Color BushDark, Color Ink, GroundDots Dots, Color DotA, Color DotB,
    CanopyKind Canopy, Color CanopyA, Color CanopyB, int Seed);

/// <summary>The painted looks of the later themes, by theme id.</summary>
public static class ThemeLooks
{
    /// <summary>
    /// The short name keeps the rows readable and also lets the builder pass the method straight to
    /// Select for the sky stops. It runs while the static table is being filled, so if Color.Hex
    /// throws on a mistyped string, the error surfaces as a TypeInitializationException on the
    /// first use of this class, far from the row that caused it.
    /// </summary>
    private static Color H(string hex) => Color.Hex(hex);

    /// <summary>
    /// Arguments map to the record by position, and the colours are all plain strings, so two
    /// swapped ones still compile and only show up in the picture. After the skyline come far, near
    /// and hill, from the back of the scene to the front. The sky needs at least two stops, because
    /// ThemePainter.Sky blends each stop with the one after it. The name becomes a folder, so it
    /// must be unique: "China" and "China_2" stay apart for that reason. ToArray gives every record
    /// its own colour array, so looks never share a mutable sky, and record equality compares that
    /// array by reference.
    /// </summary>
    private static ThemeLook L(string name, string[] sky, bool moon, string orb, Skyline skyline, string far, string near, string hill,
        Scatter scatter, string scatterColor, string bush, string bushDark, string ink, GroundDots dots, string dotA, string dotB,
        CanopyKind canopy, string canopyA, string canopyB, int seed) =>
        new(name, sky.Select(H).ToArray(), moon, H(orb), skyline, H(far), H(near), H(hill), scatter, H(scatterColor),
            H(bush), H(bushDark), H(ink), dots, H(dotA), H(dotB), canopy, H(canopyA), H(canopyB), seed);

    private static readonly string[] Day = { "#5CB6EE", "#BDE5FA", "#EAF7FF" };
    /// <summary>
    /// This must stay above the table. Static field initialisers run in textual order, and the
    /// MoonLight row reads this array while the table is being built; placed below it, the field
    /// would still be null and Select would throw. The stops run from the top of the picture to the
    /// bottom and are spread evenly, so with three of them the middle colour sits at half height.
    /// The first stop also decides whether light dots are scattered over the sky, and the last one
    /// tints distant skylines.
    /// </summary>
    private static readonly string[] NightSky = { "#0C1233", "#29307A", "#4A3F88" };

    /// <summary>Theme id → look. Ids are the theme enumeration's values.</summary>
    public static readonly IReadOnlyDictionary<int, ThemeLook> ById = new Dictionary<int, ThemeLook>
    {
        [2] = L("Candy", new[] { "#FFB3D9", "#FFD9EC", "#FFF3E6" }, false, "#FFF1A8", Skyline.Candy, "#F7A1C9", "#F27BB5", "#FFC9E3",
            Scatter.Hearts, "#FF6FAE", "#F49AC8", "#D65C9E", "#7A2452", GroundDots.Candies, "#7FD8F0", "#FFE066", CanopyKind.Bunting, "#FF6FAE", "#7FD8F0", 201),
        [3] = L("China", new[] { "#F7C08A", "#FBE1B6", "#FFF4DE" }, false, "#F0513C", Skyline.Pagodas, "#D88A63", "#A34A3A", "#9CC07A",
            Scatter.Petals, "#FFB7C9", "#6FAE54", "#44803A", "#1F4A1E", GroundDots.Lamps, "#E8402F", "#FFC940", CanopyKind.Lanterns, "#E8402F", "#FFC940", 203),
        [5] = L("Hawaii", new[] { "#3FB8E8", "#9BE0F2", "#FFF0C8" }, false, "#FFE27A", Skyline.Palms, "#5FC7C9", "#2F9E5A", "#F4D99A",
            Scatter.None, "#FFFFFF", "#4FBF5A", "#2F8A3C", "#1A4A22", GroundDots.Flowers, "#FF5C8A", "#FFD23F", CanopyKind.Leaves, "#3FAF4A", "#2A7F36", 205),
        [6] = L("Hylap", new[] { "#8FCBEA", "#CDE9F2", "#F0F8F2" }, false, "#FFF2B8", Skyline.Mountains, "#8DA9C4", "#5F8F6A", "#8CC76A",
            Scatter.Leaves, "#C9E27A", "#7CC15A", "#4E9438", "#264D1C", GroundDots.Flowers, "#B58AE8", "#FFFFFF", CanopyKind.Vines, "#5DAE43", "#3F7F2C", 206),
        [7] = L("Japan", new[] { "#F9C7D2", "#FDE6E2", "#FFF7EE" }, false, "#E8473F", Skyline.Pagodas, "#B9A3C9", "#6E5A7A", "#A7CF8A",
            Scatter.Petals, "#FFC2D4", "#F7B2C8", "#D9839F", "#6E2A44", GroundDots.Stones, "#FFFFFF", "#F27BB5", CanopyKind.Lanterns, "#FFFFFF", "#E8473F", 207),
        [8] = L("Spring", new[] { "#7CC8F2", "#CFEBFB", "#F4FBEA" }, false, "#FFF0A0", Skyline.Meadow, "#A8DB86", "#7BC45E", "#8FD46A",
            Scatter.Petals, "#FFD1E6", "#8FD46A", "#5DB043", "#2A5E1E", GroundDots.Flowers, "#FFB3D1", "#FFF27A", CanopyKind.Leaves, "#9BDB6A", "#5DB043", 208),
        [11] = L("Wanda", new[] { "#2A0F3A", "#7A1F4A", "#E05A5A" }, true, "#FF7A7A", Skyline.Castle, "#4A1A40", "#2E0E2A", "#5A2040",
            Scatter.Sparkles, "#FF5A7A", "#7A2A52", "#521A3A", "#22081A", GroundDots.Stones, "#FF3A5A", "#FFB3C0", CanopyKind.Stars, "#FF3A5A", "#FFB3C0", 211),
        [13] = L("Aquaman", new[] { "#0F5E8C", "#1F8FB0", "#5FD0D0" }, false, "#FFFFFF", Skyline.Sea, "#2A7F9E", "#1E6A7A", "#E8D49A",
            Scatter.Bubbles, "#D8FBFF", "#2FA88A", "#1E7A64", "#0E3A32", GroundDots.Shells, "#FF8FA0", "#FFE3B0", CanopyKind.Vines, "#2FAF7A", "#1E7A5A", 213),
        [14] = L("Rocket", new[] { "#0A0A2A", "#1E1A5A", "#3A2A7A" }, false, "#F28C28", Skyline.Space, "#5A4AA0", "#3A3070", "#6A5A9A",
            Scatter.Stars, "#FFF6C8", "#4A3A8A", "#2E2466", "#120E30", GroundDots.Lamps, "#F28C28", "#52F2EE", CanopyKind.Stars, "#FFE45C", "#F28C28", 214),
        [15] = L("BlackPanther", new[] { "#1A1033", "#3A2466", "#7A4AA0" }, true, "#E6DAFF", Skyline.Jungle, "#2A2050", "#1A143A", "#2E2650",
            Scatter.Sparkles, "#B58AFF", "#3A2A66", "#241A44", "#0E0A1E", GroundDots.Stones, "#B58AFF", "#E6DAFF", CanopyKind.Vines, "#3A6A4A", "#1E3A2A", 215),
        [16] = L("Loki", new[] { "#0E3A2A", "#2A6A3A", "#C9B04A" }, false, "#FFE27A", Skyline.Towers, "#3A6A3A", "#1E4A2A", "#2E5A36",
            Scatter.Sparkles, "#FFE27A", "#3F7F3A", "#285A28", "#0E2A12", GroundDots.Lamps, "#FFD23F", "#7AE07A", CanopyKind.Bunting, "#3FA04A", "#FFD23F", 216),
        [17] = L("WonderWoman", new[] { "#4A8FE0", "#A8D4F7", "#FFE8C8" }, false, "#FFD23F", Skyline.Temple, "#D9C9A8", "#B8A078", "#E8D49A",
            Scatter.Stars, "#FFE27A", "#5DB043", "#3F8A2C", "#1E4A16", GroundDots.Flowers, "#E8473F", "#FFD23F", CanopyKind.Bunting, "#E8473F", "#3D6FE0", 217),
        [18] = L("Jasmine", new[] { "#2A2A7A", "#7A4AA0", "#F0A878" }, true, "#FFF3C4", Skyline.Domes, "#B86A8A", "#7A3A6A", "#E8C488",
            Scatter.Stars, "#FFF3C4", "#3FA09A", "#2A7A74", "#123A38", GroundDots.Lamps, "#FFC940", "#FF8FB1", CanopyKind.Lanterns, "#FFC940", "#35C7C2", 218),
        [25] = L("Mario", new[] { "#5C94FC", "#8CB4FC", "#C8DCFF" }, false, "#FFF2A0", Skyline.Pipes, "#3FAF3F", "#2E8A2E", "#5AC85A",
            Scatter.None, "#FFFFFF", "#5AC85A", "#2E8A2E", "#0E3A0E", GroundDots.Candies, "#E8473F", "#FFFFFF", CanopyKind.Bunting, "#E8473F", "#FFD23F", 225),
        [26] = L("Viking", new[] { "#6A8FB8", "#B8CDE0", "#E8F0F5" }, false, "#FFF6DA", Skyline.Mountains, "#8AA0B8", "#5A7088", "#CFE0EC",
            Scatter.Snow, "#FFFFFF", "#4A7A5A", "#2E5A40", "#12281A", GroundDots.Stones, "#C9A060", "#E8E0D0", CanopyKind.Bunting, "#C8402F", "#E8E0D0", 226),
        [27] = L("Cowboy", new[] { "#F7A85A", "#FAD49A", "#FFF0D0" }, false, "#FFF1B0", Skyline.Mesas, "#D9784A", "#B0522F", "#E8B070",
            Scatter.None, "#FFFFFF", "#A8A24A", "#7A7430", "#3A3812", GroundDots.Stones, "#C9884A", "#FFE0A0", CanopyKind.Bunting, "#C8402F", "#F5E6C8", 227),
        [28] = L("Dungeon", new[] { "#1A1A22", "#2E2E3A", "#4A4A5A" }, false, "#FFB347", Skyline.Castle, "#3A3A48", "#262632", "#3E3E4A",
            Scatter.Sparkles, "#FFB347", "#4A4A58", "#30303C", "#101016", GroundDots.Lamps, "#FF8A2A", "#FFD27A", CanopyKind.Cobweb, "#C8C8D8", "#8A8A9A", 228),
        [29] = L("Dragon", new[] { "#3A1010", "#8A2A1A", "#F07A3A" }, false, "#FFB347", Skyline.Volcano, "#5A2018", "#3A140E", "#6A2A1A",
            Scatter.Sparkles, "#FFB347", "#7A3A1A", "#52240E", "#200A04", GroundDots.Stones, "#FF5A1A", "#FFD23F", CanopyKind.Bunting, "#E8402F", "#FFC940", 229),
        [35] = L("Rome", new[] { "#6FB6E8", "#CDE6F5", "#FFF1D8" }, false, "#FFE9A0", Skyline.Arena, "#E0C8A0", "#C0A070", "#D8C490",
            Scatter.None, "#FFFFFF", "#6A9A4A", "#4A7A30", "#22401A", GroundDots.Stones, "#E8E0D0", "#C8402F", CanopyKind.Vines, "#6AAA4A", "#3F7A2C", 235),
        [36] = L("Witch", new[] { "#1E0E3A", "#4A1E6A", "#F07A2A" }, true, "#FFD36B", Skyline.Castle, "#3A1E52", "#22103A", "#2E1A40",
            Scatter.Bats, "#1A0A22", "#4A2A5A", "#2E1A3A", "#10061A", GroundDots.Pumpkins, "#F28C28", "#7A3AA0", CanopyKind.Cobweb, "#E8E0F0", "#A898C0", 236),
        [37] = L("Dracula", new[] { "#12061A", "#3A0E2A", "#8A1A2A" }, true, "#F5E6D0", Skyline.Castle, "#2A0E20", "#1A0612", "#240A18",
            Scatter.Bats, "#0A0206", "#3A1224", "#240812", "#0A0206", GroundDots.Stones, "#C8102E", "#F5E6D0", CanopyKind.Cobweb, "#D8C8D0", "#8A7A80", 237),
        [38] = L("ShoppingGirl", new[] { "#FF9AC8", "#FFC9E0", "#FFF0F6" }, false, "#FFF1A8", Skyline.Towers, "#F7A8CF", "#D97AAE", "#FFD1E6",
            Scatter.Hearts, "#FF5FA8", "#F49AC8", "#D65C9E", "#6A1E48", GroundDots.Presents, "#FFD23F", "#9B5BD4", CanopyKind.Bunting, "#FF5FA8", "#FFD23F", 238),
        [39] = L("FireFighter", new[] { "#F0703A", "#F7B07A", "#FFE8C8" }, false, "#FFE27A", Skyline.Towers, "#C8603A", "#8A3A24", "#B0704A",
            Scatter.Sparkles, "#FFD23F", "#A8503A", "#7A3424", "#361208", GroundDots.Lamps, "#E8402F", "#FFD23F", CanopyKind.Bunting, "#E8402F", "#FFD23F", 239),
        [40] = L("Police", new[] { "#1E2A5A", "#3A4A8A", "#7A8AC8" }, true, "#F5F0DA", Skyline.Towers, "#2E3A6A", "#1E2850", "#2A3460",
            Scatter.Stars, "#FFFFFF", "#2E3A6A", "#1E2850", "#0A1028", GroundDots.Lamps, "#3D8BEB", "#E8473F", CanopyKind.Lights, "#3D8BEB", "#E8473F", 240),
        [41] = L("Matador", new[] { "#F7C05A", "#FBDC9A", "#FFF2D8" }, false, "#FFF1B0", Skyline.Arena, "#E8A060", "#C8402F", "#E8C088",
            Scatter.Petals, "#E8402F", "#C8402F", "#8E1E1E", "#400A0A", GroundDots.Flowers, "#FFD23F", "#E8402F", CanopyKind.Bunting, "#E8402F", "#FFD23F", 241),
        [42] = L("Mechanic", new[] { "#7A8A9A", "#B8C4CE", "#E6ECF0" }, false, "#FFE9A0", Skyline.Towers, "#8A96A2", "#5A6672", "#A0A8B0",
            Scatter.None, "#FFFFFF", "#6A747E", "#4A525A", "#1A1E22", GroundDots.Stones, "#F5C432", "#3A3A3A", CanopyKind.Bunting, "#F5C432", "#2A2A2A", 242),
        [43] = L("Death", new[] { "#0A0A12", "#22223A", "#4A4A6A" }, true, "#E6E6F0", Skyline.Graves, "#2A2A3A", "#1A1A26", "#262634",
            Scatter.Bats, "#06060A", "#2E2E40", "#1C1C2A", "#08080E", GroundDots.Stones, "#9A9AB8", "#52F2A0", CanopyKind.Cobweb, "#C8C8D8", "#7A7A8A", 243),
        [44] = L("Santa", new[] { "#2A4A8A", "#6A8AC8", "#D8E6F7" }, true, "#FFF6DA", Skyline.SnowPines, "#D8E6F2", "#BCD2E6", "#FFFFFF",
            Scatter.Snow, "#FFFFFF", "#FFFFFF", "#CFE3F4", "#6F8FB3", GroundDots.Presents, "#E2414B", "#49B65A", CanopyKind.Lights, "#E2414B", "#FFD23F", 244),
        [45] = L("Elf", new[] { "#3A7A5A", "#8AC8A0", "#E0F2E6" }, false, "#FFF6DA", Skyline.SnowPines, "#CFE8DA", "#A8D4BA", "#FFFFFF",
            Scatter.Snow, "#FFFFFF", "#5DB043", "#347D2A", "#1C4716", GroundDots.Presents, "#F6D35B", "#E2414B", CanopyKind.Lights, "#F6D35B", "#49B65A", 245),
        [46] = L("Reindeer", new[] { "#5A3A2A", "#A87A5A", "#F0DCC8" }, false, "#FFF6DA", Skyline.SnowPines, "#E6D8CC", "#CDBBAA", "#FFFFFF",
            Scatter.Snow, "#FFFFFF", "#FFFFFF", "#E0D2C4", "#7A5A44", GroundDots.Presents, "#C8402F", "#8C5A3C", CanopyKind.Icicles, "#E8F4FF", "#C8DCF0", 246),
        [47] = L("Astronaut", new[] { "#04040E", "#14143A", "#2A1E5A" }, false, "#8AC8FF", Skyline.Space, "#3A4A8A", "#242E60", "#8A8AA0",
            Scatter.Stars, "#FFFFFF", "#6A6A82", "#48485A", "#1A1A24", GroundDots.Stones, "#A0A0B8", "#52F2EE", CanopyKind.Stars, "#FFFFFF", "#8AC8FF", 247),
        [48] = L("Pirate", new[] { "#3FA0D8", "#9AD4F0", "#F5E8C8" }, false, "#FFE9A0", Skyline.Sea, "#2A7AB0", "#1E5A8A", "#F0D49A",
            Scatter.None, "#FFFFFF", "#4FAF5A", "#2E803A", "#12401A", GroundDots.Shells, "#FFD23F", "#E8473F", CanopyKind.Bunting, "#1A1A1A", "#F5F0E0", 248),
        [49] = L("EventTripleBird", new[] { "#7A5AD8", "#B89AF0", "#F0E4FF" }, false, "#FFE45C", Skyline.Tents, "#C8A8F0", "#9A78D8", "#B8E08A",
            Scatter.Confetti, "#FF5FA8", "#8FD46A", "#5DB043", "#2A5E1E", GroundDots.Presents, "#FF5FA8", "#FFE45C", CanopyKind.Bunting, "#FF5FA8", "#52C8F2", 249),
        [50] = L("Park", new[] { "#6ABEF0", "#C2E6FA", "#F0FAEE" }, false, "#FFF0A0", Skyline.Meadow, "#9AD27A", "#6AB84E", "#7CC85A",
            Scatter.Leaves, "#9ED36A", "#6CC04A", "#3F8A2C", "#24561B", GroundDots.Lamps, "#3A3A3A", "#FFE27A", CanopyKind.Leaves, "#6CC04A", "#3F8A2C", 250),
        [51] = L("MoonLight", NightSky, true, "#FFF3C4", Skyline.Sea, "#2A3A7A", "#1A2458", "#1E285A",
            Scatter.Stars, "#FFF6D8", "#26336A", "#19224C", "#0B1030", GroundDots.Lamps, "#FFF27A", "#C8D8FF", CanopyKind.Stars, "#FFF3C4", "#C8D8FF", 251),
        [52] = L("Greece", new[] { "#2F8FE0", "#8AC8F5", "#E8F6FF" }, false, "#FFF2B0", Skyline.Temple, "#FFFFFF", "#D8E6F2", "#E8E0C8",
            Scatter.None, "#FFFFFF", "#8AAA5A", "#5A7A3A", "#26401A", GroundDots.Flowers, "#3D6FE0", "#FFFFFF", CanopyKind.Vines, "#7AAA4A", "#4A7A2C", 252),
        [53] = L("Nederland", new[] { "#7AB8E8", "#C8E2F5", "#F2F8FC" }, false, "#FFF2B0", Skyline.Windmills, "#8AC86A", "#5AA84A", "#7CC85A",
            Scatter.Petals, "#FF7A3A", "#6CC04A", "#3F8A2C", "#24561B", GroundDots.Flowers, "#FF5A3A", "#FFD23F", CanopyKind.Bunting, "#FF7A1A", "#3D6FE0", 253),
        [54] = L("Desert", new[] { "#F2A24A", "#F7CC8A", "#FFF0CC" }, false, "#FFF6C8", Skyline.Pyramids, "#E8B878", "#D09858", "#F0C888",
            Scatter.None, "#FFFFFF", "#8AA84A", "#5A7A2C", "#2A3A10", GroundDots.Stones, "#C89858", "#F0D8A8", CanopyKind.Vines, "#7AA04A", "#4A702C", 254),
        [19] = L("Flash", new[] { "#B8141E", "#E8402F", "#FFB347" }, false, "#FFE45C", Skyline.Towers, "#8A1A1E", "#5A0E12", "#7A1A1A",
            Scatter.Sparkles, "#FFE45C", "#A8281E", "#6A140E", "#2A0604", GroundDots.Lamps, "#FFE45C", "#FFB347", CanopyKind.Lights, "#FFE45C", "#FFFFFF", 219),
        [20] = L("Joker", new[] { "#2A0E3A", "#5A1E7A", "#3AA85A" }, true, "#B8F07A", Skyline.Tents, "#4A1E6A", "#2E0E48", "#3A7A3A",
            Scatter.Confetti, "#7AE04A", "#5A2A7A", "#3A1452", "#16061E", GroundDots.Candies, "#7AE04A", "#C85AF0", CanopyKind.Bunting, "#7AE04A", "#9A4AD8", 220),
        [21] = L("Gwenpool", new[] { "#FF8FC8", "#FFC2E0", "#F0F4FF" }, false, "#FFFFFF", Skyline.Towers, "#E07AB8", "#B8508E", "#F5A8D0",
            Scatter.Hearts, "#FF5FA8", "#F08AC0", "#C85A96", "#5A1238", GroundDots.Candies, "#FF5FA8", "#52C8F2", CanopyKind.Bunting, "#FF5FA8", "#FFFFFF", 221),
        [23] = L("Rainbow", new[] { "#7AC8F5", "#C8E8FF", "#FFF4E0" }, false, "#FFE45C", Skyline.Meadow, "#B8E08A", "#8ACB6A", "#9AD87A",
            Scatter.Sparkles, "#FF8FC8", "#8AD46A", "#5AAE43", "#24561B", GroundDots.Flowers, "#FF5C8A", "#52C8F2", CanopyKind.Bunting, "#E8473F", "#3D8BEB", 223),
        [24] = L("Magician", new[] { "#1A0E3A", "#3A1E6A", "#7A3AA0" }, true, "#FFF3C4", Skyline.Tents, "#3A2466", "#24124A", "#2E1A52",
            Scatter.Stars, "#FFE45C", "#4A2A7A", "#2E1852", "#12061E", GroundDots.Lamps, "#FFE45C", "#C8102E", CanopyKind.Stars, "#FFE45C", "#FFFFFF", 224),
        [30] = L("Chef", new[] { "#F7D8A8", "#FBE8C8", "#FFF8EE" }, false, "#FFF1B0", Skyline.Domes, "#E8B88A", "#C88A5A", "#F0D0A0",
            Scatter.Bubbles, "#FFFFFF", "#E8C090", "#C8966A", "#5A3418", GroundDots.Candies, "#E8473F", "#FFFFFF", CanopyKind.Bunting, "#E8473F", "#FFFFFF", 230),
        [31] = L("Ghost", new[] { "#1A2440", "#3A4A70", "#8A9AC0" }, true, "#E6F0FF", Skyline.Graves, "#2A3452", "#1A2038", "#26304A",
            Scatter.Bats, "#D8E6FF", "#3A4862", "#242E44", "#0A0E18", GroundDots.Pumpkins, "#F28C28", "#D8E6FF", CanopyKind.Cobweb, "#D8E6FF", "#8A9AC0", 231),
        [32] = L("Maroc", new[] { "#E8884A", "#F5C08A", "#FFEBD0" }, false, "#FFF1B0", Skyline.Domes, "#D8A070", "#B07048", "#E8B878",
            Scatter.None, "#FFFFFF", "#6AA04A", "#467A30", "#1E3A14", GroundDots.Lamps, "#2A8A9A", "#F5C432", CanopyKind.Lanterns, "#2A8A9A", "#F5C432", 232),
        [33] = L("China_2", new[] { "#C8302A", "#F07A4A", "#FFD8A0" }, false, "#FFE27A", Skyline.Pagodas, "#A8302A", "#7A1A16", "#9CC07A",
            Scatter.Petals, "#FFD23F", "#6FAE54", "#44803A", "#1F4A1E", GroundDots.Lamps, "#FFD23F", "#E8402F", CanopyKind.Lanterns, "#FFD23F", "#E8402F", 233),
        [34] = L("Egypt", new[] { "#3A8AD8", "#9ACBF0", "#FFEFC8" }, false, "#FFE27A", Skyline.Pyramids, "#E8C078", "#C89A50", "#F0D088",
            Scatter.None, "#FFFFFF", "#8AB85A", "#5A8A3A", "#2A3A14", GroundDots.Stones, "#3D6FE0", "#F5C432", CanopyKind.Vines, "#5A8A3A", "#F5C432", 234),
        [56] = L("Aqua", new[] { "#0A3A6A", "#1A7AA8", "#6AD0E0" }, false, "#D8FBFF", Skyline.Sea, "#1E6A8A", "#124A66", "#D8C890",
            Scatter.Bubbles, "#D8FBFF", "#2A9A8A", "#1A6A5E", "#06282A", GroundDots.Shells, "#FF9AB8", "#FFE6C8", CanopyKind.Vines, "#2AAE8A", "#1A7A62", 256),
        [57] = L("DrStrange", new[] { "#1A0A3A", "#4A1A7A", "#F07A2A" }, true, "#FFB347", Skyline.Temple, "#3A1A5A", "#24103E", "#2E1A48",
            Scatter.Sparkles, "#FFB347", "#4A2A6A", "#2E184A", "#10061E", GroundDots.Lamps, "#FFB347", "#52F2A8", CanopyKind.Stars, "#FFB347", "#52F2A8", 257),
        [58] = L("Asgard", new[] { "#3A6AD8", "#8AB8F5", "#FFF2C8" }, false, "#FFE27A", Skyline.Castle, "#C8A04A", "#A07A2A", "#8AC86A",
            Scatter.Sparkles, "#FFE27A", "#6AAE4A", "#46803A", "#1E3A14", GroundDots.Stones, "#F5C432", "#FFFFFF", CanopyKind.Lights, "#F5C432", "#FFFFFF", 258),
        [59] = L("Batman", new[] { "#0A0E1E", "#1E2A4A", "#4A5A7A" }, true, "#F5E6A0", Skyline.Towers, "#1E2436", "#12162A", "#1A1E2E",
            Scatter.Bats, "#0A0A12", "#262C3E", "#161A2A", "#05060C", GroundDots.Lamps, "#F5D547", "#8A96A2", CanopyKind.Lights, "#F5D547", "#8A96A2", 259),
        [60] = L("StarkTower", new[] { "#F07A3A", "#F5B07A", "#FFE6C8" }, false, "#FFF1B0", Skyline.Towers, "#8A96A8", "#5A6678", "#A0A8B0",
            Scatter.Sparkles, "#52F2EE", "#8A96A2", "#5A6672", "#1E2428", GroundDots.Lamps, "#52F2EE", "#D8382F", CanopyKind.Lights, "#52F2EE", "#D8382F", 260),
        [61] = L("EventConnectBird", new[] { "#3AB8E8", "#9ADCF5", "#F0FAFF" }, false, "#FFE45C", Skyline.Tents, "#8AD0F0", "#52A8D8", "#9AD87A",
            Scatter.Confetti, "#FFB347", "#7CC85A", "#4E9A3A", "#24561B", GroundDots.Presents, "#FFB347", "#52C8F2", CanopyKind.Bunting, "#FFB347", "#52C8F2", 261),
    };
}
