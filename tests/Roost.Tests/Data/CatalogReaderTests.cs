/*
 * Walks each listed catalog type twice with JsonShape.Of, once through CatalogFile.Options and
 * once through a reflection resolver, and expects the same lines from both. Only type metadata is
 * compared; of the shipped files themselves the tests ask just that they can be found. The last
 * test parses a small text to pin how lenient the shared options are.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Shop;

namespace Roost.Tests.Data;

/// <summary>
/// The catalogs are read by readers made at build time. They must read every shipped catalog exactly as the
/// reflection reader under the same rules does: a member the build-time reader skipped would quietly empty it.
/// </summary>
public sealed class CatalogReaderTests
{
    /// <summary>
    /// Copying the options keeps every other reading rule the same, so a difference in shape can
    /// come only from the resolver.
    /// </summary>
    private static readonly JsonSerializerOptions ByReflection = new(CatalogFile.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The list is kept by hand: a new catalog is not checked until it has a row here.
    /// </summary>
    public static TheoryData<Type, string> ShippedCatalogs => new()
    {
        { typeof(AccumulationRewardDatabase), "accumulation_reward_database.json" },
        { typeof(BirdSkinDatabase), "bird_skin_database.json" },
        { typeof(BranchSkinDatabase), "branch_skin_database.json" },
        { typeof(ThemeSkinDatabase), "theme_skin_database.json" },
        { typeof(SalePackDatabase), SalePackDatabase.FileName },
        { typeof(SetSkinDatabase), "set_skin_database.json" },
        { typeof(DecorationDatabase), "decoration_database.json" },
        { typeof(DataPiecesAndCoin), "data_pieces_and_coin.json" },
        { typeof(DataBaseBirdPersonality), "data_base_bird_personality.json" },
        { typeof(BirdHomeDecorDatabase), "bird_home_decor_database.json" },
        { typeof(QuestDatabase), "quest_database.json" },
        { typeof(AchievementDatabase), "achievement_database.json" },
        { typeof(AssetBundleDatabase), "asset_bundle_database.json" },
        { typeof(NotificationDatabase), "notification_database.json" },
        { typeof(CurrencyPackDatabase), CurrencyPackDatabase.FileName },
        { typeof(IAPDatabase), IAPDatabase.FileName },
        { typeof(ComboDatabase), ComboDatabase.FileName },
    };

    [Theory]
    [MemberData(nameof(ShippedCatalogs))]
    public void A_shipped_catalog_has_the_members_the_reflection_reader_sees(Type type, string fileName)
    {
        Assert.NotNull(CatalogFile.ReadText(fileName));
        // Without this check a reflection fallback could answer for a type missing from the
        // context, and the comparison below would then compare reflection with itself.
        Assert.IsType<CatalogJsonContext>(CatalogFile.Options.GetTypeInfo(type).OriginatingResolver);
        Assert.Equal(JsonShape.Of(type, ByReflection), JsonShape.Of(type, CatalogFile.Options));
    }

    [Fact]
    public void The_gift_rows_have_the_members_the_reflection_reader_sees()
    {
        // GiftDatabase is not in the list above, so its row type is walked from its own root.
        Assert.Equal(JsonShape.Of(typeof(GiftDatabase.GiftRow), ByReflection), JsonShape.Of(typeof(GiftDatabase.GiftRow), CatalogFile.Options));
    }

    [Fact]
    public void Enum_members_read_by_name_or_number_and_names_regardless_of_case()
    {
        // One text tries several rules at once: a member name in the wrong case, an enum by name
        // and another by number, trailing commas and a comment.
        var pack = JsonSerializer.Deserialize<IAPDatabase>(
            """{ "LSTPACKSINAPP": [ { "typeBuy": "Inapp", "type": 1000, }, ], /* a comment */ }""", CatalogFile.Options)!;
        var first = Assert.Single(pack.lstPacksInapp);
        Assert.Equal(TypeBuy.Inapp, first.typeBuy);
        Assert.Equal((TypePackIAP)1000, first.type);
    }
}
