using Roost.Game.Data;

namespace Roost.Game.Shop;

/// <summary>
/// The random picks of real-money skins that the pack grants and the sale packs use: skins sold for money that
/// the player does not own yet; the starter pack's Spiderman bird, branch and theme only once the starter pack
/// is done. A list pick of q from n candidates gives all of them in catalog order when q ≥ n, nothing when
/// q ≤ 0, and otherwise q distinct rows in draw order. They read the ownership keys at each call.
/// </summary>
/// <remarks>Written beside the skin catalogs as extensions; a catalog method of the same name takes precedence.</remarks>
public static class SkinPackPicks
{
    /// <summary>Up to <paramref name="quantity"/> unowned real-money bird skins (list pick).</summary>
    public static List<BirdSkinData> GetRandomListIAPBirdSkinData(this BirdSkinDatabase database, int quantity) =>
        ListPick(database.listBirdSkinData.Where(r => r is not null && r.typeBuy == TypeBuy.Inapp
            && !HeldForStarter(r.birdType == GiftType.CatSkinSpiderman)
            && !BirdSkinDatabase.OwnedBirdSkin(r.birdSkin)).ToList(), quantity);

    /// <summary>Up to <paramref name="quantity"/> unowned real-money bird skins in random order (draw pick).</summary>
    public static List<BirdSkin> GetRandomListIAPBirdSkin(this BirdSkinDatabase database, int quantity)
    {
        var result = new List<BirdSkin>();
        if (quantity <= 0) return result;
        var candidates = database.listBirdSkinData.Where(r => r is not null && r.typeBuy == TypeBuy.Inapp
            && !HeldForStarter(r.birdType == GiftType.CatSkinSpiderman)
            && !BirdSkinDatabase.OwnedBirdSkin(r.birdSkin)).ToList();
        while (result.Count < quantity && candidates.Count > 0)
        {
            int i = SkinRandom.Rng.Next(candidates.Count);
            result.Add(candidates[i].birdSkin);
            candidates.RemoveAt(i);
        }
        return result;
    }

    /// <summary>Up to <paramref name="quantity"/> unowned real-money branch skins (list pick).</summary>
    public static List<BranchSkinData> GetRandomListIAPBranchData(this BranchSkinDatabase database, int quantity) =>
        ListPick(database.listBranchSkinData.Where(r => r is not null && r.typeBuy == TypeBuy.Inapp
            && !HeldForStarter(r.branchType == GiftType.BranchSpiderman)
            && !BranchSkinDatabase.OwnedBranchSkin(r.id)).ToList(), quantity);

    /// <summary>Up to <paramref name="quantity"/> unowned real-money themes (list pick).</summary>
    public static List<ThemeSkinData> GetRandomListIAPThemeData(this ThemeSkinDatabase database, int quantity) =>
        ListPick(database.listThemeSkinData.Where(r => r is not null && r.typeBuy == TypeBuy.Inapp
            && !HeldForStarter(r.themeType == GiftType.ThemeSpiderman)
            && !ThemeSkinDatabase.OwnedThemeSkin(r.id)).ToList(), quantity);

    private static bool HeldForStarter(bool isStarterRow) => isStarterRow && !UseProfile.StarterPackIsCompleted;

    private static List<T> ListPick<T>(List<T> candidates, int quantity)
    {
        if (quantity >= candidates.Count) return candidates;
        var result = new List<T>(Math.Max(quantity, 0));
        for (int n = 0; n < quantity; n++)
        {
            int i = SkinRandom.Rng.Next(candidates.Count);
            result.Add(candidates[i]);
            candidates.RemoveAt(i);
        }
        return result;
    }
}
