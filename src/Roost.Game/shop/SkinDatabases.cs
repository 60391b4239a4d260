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

/// <summary>One branch skin of the catalog; id 0 is the default branch.</summary>
public sealed class BranchSkinData
{
    public int id;
    public GiftType branchType;
    public TypeBuy typeBuy;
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
