using Roost.Game.Data;

namespace Roost.Game.Shop;

/// <summary>The bird-skin catalog.</summary>
public sealed class BirdSkinDatabase
{
    public List<BirdSkinData> listBirdSkinData = new();

    /// <summary>The row granted by that reward kind, or null.</summary>
    public BirdSkinData? GetBirdSkinData(GiftType giftType) => listBirdSkinData.FirstOrDefault(r => r.birdType == giftType);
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
}

/// <summary>One theme of the catalog; id 0 is the default theme.</summary>
public sealed class ThemeSkinData
{
    public int id;
    public GiftType themeType;
    public TypeBuy typeBuy;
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
