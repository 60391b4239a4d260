using System.Text.Json.Nodes;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform.Storage;
using Roost.Tests.Online;

namespace Roost.Tests.Shop;

/// <summary>The packs' bought flags in the main cloud record, with the pack catalog behind the snapshot.</summary>
public sealed class PackFlagSnapshotTests : CloudTestBase
{
    private static IAPPack P(TypePackIAP type, string shortId, TypeBuy buy = TypeBuy.Inapp) => new() { type = type, shortID = shortId, typeBuy = buy };

    private static IAPDatabase Catalog(params string[] order)
    {
        var packs = new Dictionary<string, IAPPack>
        {
            ["a"] = P(TypePackIAP.NoAdsPack, "a"), ["b"] = P(TypePackIAP.StarterPack, "b"), ["c"] = P(TypePackIAP.PremiumPack, "c"),
        };
        return new IAPDatabase
        {
            lstPacksInapp = order.Select(k => packs[k]).ToList(),
            lstPacksNotInapp = { P(TypePackIAP.Coin1000_Pack, "d", TypeBuy.Gem), P(TypePackIAP.VideoGem1_Pack, "e", TypeBuy.Video) },
        };
    }

    private static bool Bought(string shortId) => DeviceStore.GetInt("Is_Buy_com.roost.game." + shortId, 0) == 1;

    [Theory]
    // the record carries flags by product id, what comes back bought after the catalog was reordered
    [InlineData(true, "a,d")]
    [InlineData(false, "c,d")] // an older build's record: its flags go by position, so "a" (first then) lands on "c" (first now)
    public void Bought_flags_follow_their_product_through_a_reordered_catalog(bool named, string boughtAfter)
    {
        var registry = DataContain.Current;
        registry.iapDatabase = Catalog("a", "b", "c");
        registry.LoadCatalogs();
        registry.iapDatabase.GetPack(TypePackIAP.NoAdsPack)!.IsBought = true;
        registry.iapDatabase.GetPackNotInapp(TypePackIAP.Coin1000_Pack)!.IsBought = true;
        var record = JsonNode.Parse(new PlayerData().ToJson())!.AsObject();
        Assert.Equal("[true,false,false]", record["lsPackInApp"]!.ToJsonString());
        if (!named) record.Remove("packBought");

        // The next build lists the same packs in another order, and this device starts with none bought.
        registry.iapDatabase = Catalog("c", "a", "b");
        foreach (var id in new[] { "a", "b", "c", "d", "e" }) DeviceStore.SetInt("Is_Buy_com.roost.game." + id, 0);
        Assert.True(Main.SetData(record.ToJsonString()));

        Assert.Equal(boughtAfter, string.Join(",", new[] { "a", "b", "c", "d", "e" }.Where(Bought)));
        // The record written now carries both forms: by product id, and by position for older builds.
        var again = JsonNode.Parse(Main.ToJson())!.AsObject();
        Assert.Equal(Bought("a"), (bool)again["packBought"]!["com.roost.game.a"]!);
        Assert.Equal(new[] { Bought("c"), Bought("a"), Bought("b") }, again["lsPackInApp"]!.AsArray().Select(n => (bool)n!));
    }

    [Fact]
    public void A_record_naming_products_this_catalog_lacks_writes_only_the_known_ones_and_keeps_the_rest()
    {
        var registry = DataContain.Current;
        registry.iapDatabase = Catalog("a", "b", "c");
        registry.LoadCatalogs();
        DeviceStore.SetInt("Is_Buy_com.roost.game.b", 1);
        var record = JsonNode.Parse(new PlayerData().ToJson())!.AsObject();
        record["packBought"] = new JsonObject { ["com.roost.game.a"] = true, ["com.roost.game.gone"] = true };

        Assert.True(Main.SetData(record.ToJsonString()));

        Assert.True(Bought("a"));
        Assert.True(Bought("b"));
        Assert.False(DeviceStore.HasKey("Is_Buy_com.roost.game.gone"));
    }
}
