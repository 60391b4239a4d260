/*
 * Checks the shipped pack catalog for completeness, then against the local store listing, the skin
 * catalogs and the currency shop rows. The catalog is loaded once and only read by the first two
 * tests. The last test points the static asset root at a temporary folder holding a damaged file,
 * loads a catalog of its own from there and restores the root afterwards.
 */
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services.Store;

namespace Roost.Tests.Shop;

/// <summary>The shipped pack catalogs against each other and against the local store's price list.</summary>
public sealed class ShopCatalogTests
{
    private static readonly IAPDatabase Catalog = IAPDatabase.Load();

    [Fact]
    public void Every_currency_shop_pack_and_every_named_pack_is_in_the_catalog_with_contents()
    {
        // The currency shop packs fill an unbroken run of 24 numbers, so a gap in it fails. The
        // pattern rejects a missing pack and an empty one alike.
        for (int v = 1000; v <= 1023; v++)
            Assert.True(Catalog.GetPackAll((TypePackIAP)v) is { itemsResult.Count: > 0 }, $"{(TypePackIAP)v} is missing");
        foreach (var type in new[]
                 {
                     TypePackIAP.NoAdsPack, TypePackIAP.StarterPack, TypePackIAP.PremiumPack, TypePackIAP.ThreeSkinBirdPack,
                     TypePackIAP.BigRemoveAdsPack, TypePackIAP.SaleWeekend_1_Pack, TypePackIAP.Pack_Tickit_1, TypePackIAP.Pack_Tickit_3,
                     TypePackIAP.Pack_Coin_1, TypePackIAP.Pack_Coin_6, TypePackIAP.HalloweenSalePack_1, TypePackIAP.ChristmasSalePack_3,
                 })
            Assert.True(Catalog.GetPack(type) is { itemsResult.Count: > 0, defaultPrice.Length: > 0 }, $"{type} is not sold for money");
        // Together with the next line this keeps the lists apart: a pack in the wrong one would be
        // looked up by the wrong method.
        Assert.All(Catalog.lstPacksInapp, p => Assert.Equal(TypeBuy.Inapp, p.typeBuy));
        Assert.All(Catalog.lstPacksNotInapp, p => Assert.NotEqual(TypeBuy.Inapp, p.typeBuy));
        // Skin packs of each way of buying.
        Assert.Equal(TypeBuy.Video, Catalog.GetPackNotInapp(TypePackIAP.BirdSkin_3_1_Pack)?.typeBuy);
        Assert.Equal(TypeBuy.Free, Catalog.GetPackNotInapp(TypePackIAP.BranchSkin_0_Pack)?.typeBuy);
        Assert.Equal(TypeBuy.Inapp, Catalog.GetPack(TypePackIAP.ThemeAstronautPack)?.typeBuy);
    }

    [Fact]
    public void The_store_lists_every_real_money_product_and_the_currency_rows_name_packs_of_their_kind()
    {
        var listing = StoreListing.Load(Path.Combine(AssetPaths.Root, IapController.StoreListingFile));
        var listed = listing.products.Select(p => p.id).ToHashSet();
        // A one-skin pack that no skin row names is held back from the store, since it would sell nothing; every
        // other product is listed, the packs the skin rows name among them.
        var birds = Roost.Game.Data.CatalogFile.Load<BirdSkinDatabase>("bird_skin_database.json").listBirdSkinData;
        var branches = Roost.Game.Data.CatalogFile.Load<BranchSkinDatabase>("branch_skin_database.json").listBranchSkinData;
        var themes = Roost.Game.Data.CatalogFile.Load<ThemeSkinDatabase>("theme_skin_database.json").listThemeSkinData;
        // With empty skin catalogs, Named would be false throughout and unlisted one-skin packs
        // would pass unnoticed.
        Assert.NotEmpty(branches);
        Assert.NotEmpty(themes);
        // Only rows sold for money count; a skin unlocked by video does not oblige the store to
        // list its pack.
        bool Named(TypePackIAP type) =>
            birds.Any(r => r.typePack == type && r.typeBuy == TypeBuy.Inapp)
            || branches.Any(r => r.typePack == type && r.typeBuy == TypeBuy.Inapp)
            || themes.Any(r => r.typePack == type && r.typeBuy == TypeBuy.Inapp);
        var definitions = IapController.ProductDefinitions(Catalog).Select(d => d.Id).ToHashSet();
        foreach (var pack in Catalog.lstPacksInapp)
        {
            Assert.Contains(pack.ProductID, definitions);
            // A listed product needs no excuse. An unlisted one must hold a single item, be no
            // sale pack and be named by no skin row sold for money.
            if (listed.Contains(pack.ProductID)) continue;
            Assert.True(pack.itemsResult.Count == 1 && !pack.isSale && !Named(pack.type), $"{pack.type} is not in the store's price list");
        }
        foreach (var pack in Catalog.lstPacksInapp.Where(p => Named(p.type)))
            Assert.Contains(pack.ProductID, listed);

        var rows = Roost.Game.Data.CatalogFile.Load<CurrencyPackDatabase>(CurrencyPackDatabase.FileName).listPack;
        Assert.Equal(12, rows.Count);
        foreach (var row in rows)
        {
            // The row's way of buying picks the list to search. A pack that is not there gives
            // null, which fails the comparison below.
            var pack = row.typeBuy == TypeBuy.Inapp ? Catalog.GetPack(row.originaTypePack) : Catalog.GetPackNotInapp(row.originaTypePack);
            Assert.Equal(row.typeBuy, pack?.typeBuy);
        }
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON naming an unknown reward, and a
    /// JSON null that parses but yields no catalog.
    /// </summary>
    [Theory]
    [InlineData("{ not a catalog")]
    [InlineData("{\"lstPacksInapp\": [{\"type\": \"NoAdsPack\", \"itemsResult\": {\"NoSuchReward\": 1}}]}")]
    [InlineData("null")]
    public void A_damaged_catalog_is_logged_and_read_as_empty(string text)
    {
        var old = AssetPaths.Root;
        // A random name keeps runs at the same time out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "roost-catalog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, Roost.Game.Data.CatalogFile.Folder));
        File.WriteAllText(Path.Combine(folder, Roost.Game.Data.CatalogFile.Folder, IAPDatabase.FileName), text);
        using var log = new LogCapture();
        try
        {
            AssetPaths.Root = folder;
            var catalog = IAPDatabase.Load();
            Assert.Empty(catalog.lstPacksInapp);
            Assert.Empty(catalog.lstPacksNotInapp);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains(IAPDatabase.FileName));
        }
        finally
        {
            // The root is static, so it is restored even after a failed assertion; otherwise later
            // tests would look for their assets in the deleted folder.
            AssetPaths.Root = old;
            Directory.Delete(folder, true);
        }
    }
}
