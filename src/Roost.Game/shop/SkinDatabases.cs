using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Shop;

/// <summary>The random draws of the skin catalogs; tests may seed it.</summary>
public static class SkinRandom
{
    public static Random Rng { get; set; } = Random.Shared;

    /// <summary>One of the rows uniformly at random, or null for none.</summary>
    internal static T? Pick<T>(List<T> rows) where T : class => rows.Count == 0 ? null : rows[Rng.Next(rows.Count)];
}

/// <summary>The bird-skin catalog.</summary>
public sealed class BirdSkinDatabase
{
    public List<BirdSkinData> listBirdSkinData = new();

    /// <summary>The row granted by that reward kind, or null.</summary>
    public BirdSkinData? GetBirdSkinData(GiftType giftType) => listBirdSkinData.FirstOrDefault(r => r.birdType == giftType);

    /// <summary>The row of that skin, or null.</summary>
    public BirdSkinData? GetBirdSkinData(BirdSkin skin) => listBirdSkinData.FirstOrDefault(r => r.birdSkin == skin);

    /// <summary>Whether the player owns that bird skin.</summary>
    public static bool OwnedBirdSkin(BirdSkin birdSkin) => UseProfile.OwnedBirdSkin?.Contains(birdSkin) == true;

    /// <summary>A video skin the player does not own, chosen at random; null when there is none.</summary>
    public BirdSkinData? GetRandomVideoBirdSkinData() =>
        SkinRandom.Pick(listBirdSkinData.Where(r => r.typeBuy == TypeBuy.Video && !OwnedBirdSkin(r.birdSkin)).ToList());

    /// <summary>
    /// The substitute bird of the accumulation reward: the one picked before while the player still lacks it,
    /// otherwise a new random unowned video skin, which is stored (and made the scene's current substitute)
    /// so the same one is offered until its checkpoint. Null when none qualifies.
    /// </summary>
    public BirdSkinData? GetRandomAccumBirdSkinData(SkinController? skins = null)
    {
        var stored = skins?.currentRandomSkin ?? UseProfile.CurrentRandomBird;
        if (stored is not null)
        {
            if (GetBirdSkinData(stored) is { } row && !OwnedBirdSkin(stored)) return row;
            Log.Info($"Accumulation: the stored substitute bird {stored.idBird}/{stored.idSkin} is owned or unknown; picking another");
        }
        var pick = GetRandomVideoBirdSkinData();
        UseProfile.CurrentRandomBird = pick?.birdSkin;
        if (skins is not null) skins.currentRandomSkin = pick?.birdSkin;
        return pick;
    }
}

/// <summary>One bird skin of the catalog.</summary>
public sealed class BirdSkinData
{
    public BirdSkin birdSkin = new();
    public GiftType birdType;
    public TypeBuy typeBuy;
    public int timeWatch;
}

/// <summary>The branch-skin catalog.</summary>
public sealed class BranchSkinDatabase
{
    public List<BranchSkinData> listBranchSkinData = new();

    /// <summary>The row granted by that reward kind, or null.</summary>
    public BranchSkinData? GetBranchSkinData(GiftType giftType) => listBranchSkinData.FirstOrDefault(r => r.branchType == giftType);

    /// <summary>The last row with that id, or null.</summary>
    public BranchSkinData? GetBranchSkinData(int id) => listBranchSkinData.LastOrDefault(r => r.id == id);

    /// <summary>Whether the player owns the branch skin with that id.</summary>
    public static bool OwnedBranchSkin(int id) => UseProfile.OwnedBranchSkin?.Contains(id) == true;

    /// <summary>A video branch skin the player does not own, chosen at random; null when there is none.</summary>
    public BranchSkinData? GetRandomVideoBranchData() =>
        SkinRandom.Pick(listBranchSkinData.Where(r => r.typeBuy == TypeBuy.Video && !OwnedBranchSkin(r.id)).ToList());

    /// <summary>The substitute branch of the accumulation reward (stored until its checkpoint), or a new random pick.</summary>
    public BranchSkinData? GetRandomAccumBranchData()
    {
        int stored = UseProfile.CurrentRandomBranch;
        if (stored >= 0)
        {
            if (GetBranchSkinData(stored) is { } row && !OwnedBranchSkin(stored)) return row;
            Log.Info($"Accumulation: the stored substitute branch {stored} is owned or unknown; picking another");
        }
        var pick = GetRandomVideoBranchData();
        UseProfile.CurrentRandomBranch = pick?.id ?? -1;
        return pick;
    }
}

/// <summary>How a branch skin's door opens around a fly-out.</summary>
public enum OpenType
{
    PullOutSide = 0,
    PullInSide = 1,
    PullUp = 2,
    PullDown = 3,
    OpenOut = 4,
}

/// <summary>A branch skin's layout for one small branch size: scale and offsets of its pieces, slot holders.</summary>
public sealed class Branch
{
    public string? icon;
    public System.Numerics.Vector2 posMask;
    public System.Numerics.Vector2 scale = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 offset, offsetFrame, offsetInner, offsetOuter;
    public List<System.Numerics.Vector2> listPosMove = new();
}

/// <summary>
/// One branch skin of the catalog; id 0 is the default branch. The pictures are sprite paths under the
/// resources ("Art/..."); a missing picture keeps the branch model's own.
/// </summary>
public sealed class BranchSkinData
{
    public int id;
    public GiftType branchType;
    public TypeBuy typeBuy;
    public OpenType openType;
    public string? leftDoor, rightDoor, maskDoor, standing, frame, inner, outer;
    public bool specialMask;
    /// <summary>Layouts for Slot_4, Slot_5 and Slot_6 branches; none keeps the model's layout.</summary>
    public Branch? branch4, branch5, branch6;
}

/// <summary>The theme catalog.</summary>
public sealed class ThemeSkinDatabase
{
    public List<ThemeSkinData> listThemeSkinData = new();

    /// <summary>The row granted by that reward kind, or null.</summary>
    public ThemeSkinData? GetThemeData(GiftType giftType) => listThemeSkinData.FirstOrDefault(r => r.themeType == giftType);

    /// <summary>The last row with that id, or null.</summary>
    public ThemeSkinData? GetThemeData(int id) => listThemeSkinData.LastOrDefault(r => r.id == id);

    /// <summary>Whether the player owns the theme with that id.</summary>
    public static bool OwnedThemeSkin(int id) => UseProfile.OwnedThemeSkin?.Contains(id) == true;

    /// <summary>A video theme the player does not own, chosen at random; null when there is none.</summary>
    public ThemeSkinData? GetRandomVideoThemeData() =>
        SkinRandom.Pick(listThemeSkinData.Where(r => r.typeBuy == TypeBuy.Video && !OwnedThemeSkin(r.id)).ToList());

    /// <summary>The substitute theme of the accumulation reward (stored until its checkpoint), or a new random pick.</summary>
    public ThemeSkinData? GetRandomAccumThemeData()
    {
        int stored = UseProfile.CurrentRandomTheme;
        if (stored >= 0)
        {
            if (GetThemeData(stored) is { } row && !OwnedThemeSkin(stored)) return row;
            Log.Info($"Accumulation: the stored substitute theme {stored} is owned or unknown; picking another");
        }
        var pick = GetRandomVideoThemeData();
        UseProfile.CurrentRandomTheme = pick?.id ?? -1;
        return pick;
    }
}

/// <summary>One theme of the catalog; id 0 is the default theme.</summary>
public sealed class ThemeSkinData
{
    public int id;
    public GiftType themeType;
    public TypeBuy typeBuy;
    /// <summary>The theme's picture, a sprite path under the resources ("Art/...").</summary>
    public string? icon;
}

/// <summary>The catalog of skin sets: a bird skin with the branch and theme of one theme id.</summary>
public sealed class SetSkinDatabase
{
    public List<SetSkin> listSetSkin = new();
}

/// <summary>One set: its bird skin and the theme id that names its branch and its theme.</summary>
public sealed class SetSkin
{
    public BirdSkin bird = new();
    public int theme;
}
