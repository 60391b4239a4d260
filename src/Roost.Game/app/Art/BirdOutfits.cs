/*
 * Defines each outfit as a name plus a list of pieces, each piece being a Wear kind with two
 * colours. The table is filled once, when the class is first used, through the two short helpers X
 * and O. ArtCatalog walks its values to register one sprite per outfit, so a new row also becomes
 * a new sprite. Keys run from 8 to 42 without a gap, and LastSkin is worked out from them, so it
 * follows when a higher row is added. The initializer assigns by index, which means a repeated
 * number silently replaces the earlier row instead of throwing.
 */
using Roost.Platform;

namespace Roost.Game.App.Art;

/// <summary>
/// The dressed-up bird skins, by the skin number they are worn as (idSkin; the skeleton's "skin-" + (idSkin + 1)).
/// Numbers 0 to 7 are the plain bird and its little hats (<see cref="BirdAccessory"/>); these follow from 8. Every
/// bird colour carries every look; the skin catalog says which colour a row dresses.
/// </summary>
public static class BirdOutfits
{
    /// <summary>
    /// Equals the lowest key in BySkin, but the keys are written as literals, so changing this
    /// constant does not move the rows. Keep the two in step by hand.
    /// </summary>
    public const int FirstSkin = 8;

    /// <summary>
    /// Leaving out the second colour repeats the first, so a piece always carries two.
    /// X(Wear.Moustache, "#4A2A14") gives a Piece with that brown in both places, while
    /// X(Wear.BowTie, "#C8102E", "#FFD23F") keeps red and yellow apart.
    /// </summary>
    private static Piece X(Wear wear, string a, string? b = null) => new(wear, Color.Hex(a), Color.Hex(b ?? a));
    /// <summary>
    /// The name is also the sprite's file name: O("Egypt", ...) ends up at "Art/Birds/Skins/Egypt"
    /// through ArtCatalog.OutfitPath. It must therefore be unique among the outfits, and renaming
    /// one changes the path its PNG is looked for under. The pieces are passed on in the order they
    /// are written in the row.
    /// </summary>
    private static Outfit O(string name, params Piece[] pieces) => new(name, pieces);

    /// <summary>idSkin → look.</summary>
    public static readonly IReadOnlyDictionary<int, Outfit> BySkin = new Dictionary<int, Outfit>
    {
        [8] = O("Rainbow", X(Wear.RainbowBelly, "#FFFFFF"), X(Wear.RainbowBand, "#FFFFFF")),
        [9] = O("Magician", X(Wear.BowTie, "#C8102E", "#FFD23F"), X(Wear.TopHat, "#2A2A3A", "#C8102E")),
        [10] = O("Mario", X(Wear.Straps, "#2E5AC8", "#FFD23F"), X(Wear.Moustache, "#4A2A14"), X(Wear.Cap, "#E8302A", "#FFFFFF")),
        [11] = O("Viking", X(Wear.Beard, "#E8843A"), X(Wear.Horns, "#F5EAD0"), X(Wear.Helmet, "#AAB4C0", "#8A5A2A")),
        [12] = O("Cowboy", X(Wear.Scarf, "#D8382F", "#FFFFFF"), X(Wear.CowboyHat, "#A8703A", "#5A3A1A")),
        [13] = O("Dungeon", X(Wear.Plume, "#D8382F", "#F28C28"), X(Wear.Helmet, "#9AA4B0", "#6A7480"), X(Wear.Visor, "#7A8490", "#22262E")),
        [14] = O("Dragon", X(Wear.Spikes, "#F28C28", "#E8473F"), X(Wear.Horns, "#F5EAD0"), X(Wear.Helmet, "#4EA844", "#F5C432")),
        [15] = O("Chef", X(Wear.Scarf, "#E8473F", "#FFFFFF"), X(Wear.Toque, "#FFFFFF")),
        [16] = O("Ghost", X(Wear.Sheet, "#F4F8FF", "#7A8AA8")),
        [17] = O("Maroc", X(Wear.Necklace, "#F5C432", "#2A8A9A"), X(Wear.Fez, "#C8202A", "#2A2A2A")),
        [18] = O("China_2", X(Wear.Scarf, "#D8382F", "#F5C432"), X(Wear.StrawHat, "#E8C070", "#D8382F")),
        [19] = O("Egypt", X(Wear.Nemes, "#F5C432", "#2E5AC8"), X(Wear.Necklace, "#F5C432", "#3D8BEB")),
        [20] = O("Rome", X(Wear.Plume, "#C8202A", "#E84A3A"), X(Wear.Helmet, "#F0B830", "#C88A20")),
        [21] = O("IronMan", X(Wear.Emblem, "#9AE8FF", "#FFFFFF"), X(Wear.Helmet, "#C8202A", "#F5C432"), X(Wear.FacePlate, "#F5C432", "#7AF0FF")),
        [22] = O("Captain", X(Wear.Emblem, "#D8302A", "#FFFFFF"), X(Wear.Wings, "#FFFFFF"), X(Wear.Helmet, "#2E5AC8", "#FFFFFF")),
        [23] = O("DrStrange", X(Wear.Collar, "#C8202A", "#6A0E16"), X(Wear.Necklace, "#F5C432", "#52E08A")),
        [24] = O("Loki", X(Wear.Collar, "#2E8A4A", "#C8A030"), X(Wear.LongHorns, "#F5C432", "#2E8A4A")),
        [25] = O("Batman", X(Wear.Emblem, "#FFD23F", "#1A1A22"), X(Wear.Mask, "#2A2E3A"), X(Wear.Cowl, "#2A2E3A")),
        [26] = O("Aqua", X(Wear.Belt, "#F5C432", "#2AC8B0"), X(Wear.Trident, "#F5C432", "#2AC8B0")),
        [27] = O("Rocket", X(Wear.Scarf, "#F28C28", "#5A3A2A"), X(Wear.Goggles, "#6A4A2A", "#F2A83A")),
        [28] = O("Flash", X(Wear.Bolt, "#FFD23F", "#FFFFFF"), X(Wear.Mask, "#D8202A"), X(Wear.Wings, "#FFD23F")),
        [29] = O("Gwenpool", X(Wear.Hood, "#FF7AB8", "#FFFFFF"), X(Wear.Mask, "#FF5FA8")),
        [30] = O("Witch", X(Wear.WitchHat, "#5A2E8A", "#F28C28")),
        [31] = O("Dracula", X(Wear.Collar, "#1E1A26", "#C8102E"), X(Wear.Fangs, "#FFFFFF"), X(Wear.BowTie, "#C8102E", "#FFD23F")),
        [32] = O("ShoppingGirl", X(Wear.Necklace, "#FFFFFF", "#FF5FA8"), X(Wear.Sunglasses, "#3A2A3A", "#5A3A5A"), X(Wear.BigBow, "#FF5FA8", "#FFD23F")),
        [33] = O("Santa", X(Wear.Beard, "#FFFFFF"), X(Wear.FloppyHat, "#D8202A", "#FFFFFF")),
        [34] = O("Elf", X(Wear.Scarf, "#D8202A", "#3FA04A"), X(Wear.FloppyHat, "#3FA04A", "#FFD23F")),
        [35] = O("Reindeer", X(Wear.RedNose, "#E8202A"), X(Wear.Antlers, "#A8703A")),
        [36] = O("FireFighter", X(Wear.Straps, "#F5C432", "#8A8A8A"), X(Wear.Helmet, "#D8302A", "#FFD23F"), X(Wear.Emblem, "#FFD23F", "#D8302A")),
        [37] = O("Police", X(Wear.Emblem, "#FFD23F", "#FFFFFF"), X(Wear.Sunglasses, "#1A1A22", "#2A2A3A"), X(Wear.Cap, "#22306A", "#FFD23F")),
        [38] = O("Matador", X(Wear.Sash, "#D8202A", "#FFD23F"), X(Wear.Montera, "#1E1A26", "#D8202A")),
        [39] = O("Mechanic", X(Wear.Straps, "#3A5A8A", "#FFD23F"), X(Wear.Cap, "#5A7A9A", "#F28C28")),
        [40] = O("Death", X(Wear.Hood, "#1E1A26", "#5A4A7A")),
        [41] = O("Astronaut", X(Wear.Emblem, "#3D6FE0", "#FFFFFF"), X(Wear.Bubble, "#DDEEFF", "#B8C0CC")),
        [42] = O("Pirate", X(Wear.Scarf, "#D8202A", "#FFFFFF"), X(Wear.EyePatch, "#1A1A22"), X(Wear.Tricorn, "#2A2A32", "#FFD23F")),
    };

    /// <summary>The highest skin number any bird wears.</summary>
    public static int LastSkin => BySkin.Keys.Max();
}
