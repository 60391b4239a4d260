/*
 * Checks the reward catalog: that the shipped data covers the GiftType numbers exactly, that
 * broken JSON and bad rows are dropped with one log line, and that lookups pick the right entry.
 * Tests that need engine state open a HeadlessHost first and then read the catalog through
 * DataContain.Current; others build a GiftDatabase or a reward row directly. A LogCapture opened
 * before the load collects what it reports. AssetPaths.Root is shared static state, so the test
 * that redirects it also puts it back.
 */
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Storage;

namespace Roost.Tests.Rewards;

public class RewardCatalogTests
{
    /// <summary>
    /// Numbers between 0 and 360 that no GiftType member uses. The catalog must not list them
    /// either, which leaves 361 - 3 = 358 expected kinds.
    /// </summary>
    private static readonly int[] Gaps = [143, 227, 264];

    [Fact]
    public void The_shipped_catalog_has_one_entry_for_every_kind_and_nothing_else()
    {
        using var host = new HeadlessHost();
        // Capture has to start before giftDatabase is read below, otherwise a complaint logged by
        // that read would be missed and the last assertion would prove nothing.
        using var log = new LogCapture();

        var gifts = DataContain.Current.giftDatabase;

        var expected = Enumerable.Range(0, 361).Where(v => !Gaps.Contains(v)).ToArray();
        Assert.Equal(expected, gifts.giftList.Keys.Select(k => (int)k).Order().ToArray());
        // GetValues returns one element per name, so numbers with two names, such as 0 and 97,
        // appear twice until Distinct folds them. Checking the enum against the same list makes a
        // new member fail here until the expected range is updated.
        Assert.Equal(expected, Enum.GetValues<GiftType>().Select(k => (int)k).Distinct().Order().ToArray());
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("Catalog", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(GiftType.Coin, GDataTable.HomeDecorPlayerData)] // currencies travel in the home-decoration record
    [InlineData(GiftType.Gem, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.Return, GDataTable.PlayerData)]
    [InlineData(GiftType.BirdSkin_3_1, GDataTable.PlayerData)]
    [InlineData(GiftType.Tickit, GDataTable.PlayerData)]
    [InlineData(GiftType.None, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.BirdSpix, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.BirdSharos, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.SpecialPiece, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.WallBasic, GDataTable.HomeDecorPlayerData)]
    [InlineData(GiftType.FlowersCyberpunk, GDataTable.HomeDecorPlayerData)]
    public void Each_kind_saves_the_record_it_lives_in(GiftType kind, GDataTable table)
    {
        using var host = new HeadlessHost();

        Assert.Equal(table, DataContain.Current.giftDatabase.giftList[kind].SyncTable);
    }

    [Theory]
    [InlineData(0, "TickitPlayWithBirdHomeDecor")]
    [InlineData(4, "BirdSkinChristmasReindeer")]
    [InlineData(97, "Tickit")]
    [InlineData(141, "ThemeGwenpool")]
    [InlineData(142, "BranchDracula")]
    [InlineData(143, "143")]
    public void A_kind_with_two_names_always_keys_by_its_first(int value, string name)
    {
        // Enum.ToString does not promise which name it returns when two share a number, so keys
        // need this fixed choice. A number without a member, such as 143, falls back to its
        // digits.
        Assert.Equal(name, GiftTypeNames.KeyName((GiftType)value));
    }

    /// <summary>
    /// The four cases are no file at all, text cut off in the middle, valid JSON with an array
    /// where an object is expected, and the JSON literal null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"giftList\": [ {\"type\": \"Coin\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void A_missing_or_corrupt_catalog_logs_one_line_and_claims_still_grant(string? fileText)
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // The folder is created even when no file is written, so the null case tests a missing
        // file rather than a missing directory.
        Directory.CreateDirectory(Path.Combine(folder.Path, CatalogFile.Folder));
        if (fileText is not null) File.WriteAllText(Path.Combine(folder.Path, CatalogFile.Folder, GiftDatabase.FileName), fileText);
        var oldRoot = AssetPaths.Root;
        // The root must change before giftDatabase is read for the first time here, because that
        // read loads the file. The finally block restores it so later tests do not look in the
        // temporary folder.
        AssetPaths.Root = folder.Path;
        try
        {
            using var log = new LogCapture();
            var gifts = DataContain.Current.giftDatabase;

            Assert.Single(log.Lines, l => l.text.Contains(GiftDatabase.FileName, StringComparison.Ordinal));
            Assert.Empty(gifts.giftList);

            int coins = UseProfile.Coin;
            // The grant does not depend on a catalog entry: with an empty giftList the claim still
            // adds 50 coins, even with saving requested. Only the icon lookup comes back null.
            gifts.Claim(GiftType.Coin, 50, Reason.none, true);
            Assert.Equal(coins + 50, UseProfile.Coin);
            Assert.Null(gifts.GetIconItem(GiftType.Coin));
        }
        finally
        {
            AssetPaths.Root = oldRoot;
        }
    }

    [Fact]
    public void Bad_rows_are_skipped_with_one_line_and_the_rest_is_kept()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Four rows must go: an unknown name, the unused number 143, RandomSet and the row without
        // a type. RandomSet shares number 97 with Tickit, and the Tickit row's table 2 is the one
        // that must survive. The last row shows that syncTable may be a name as well as a number.
        const string json = """
            { "giftList": [
                { "type": "Coin", "icon": "Art/Icons/Coin", "syncTable": 1 },
                { "type": "NoSuchKind", "syncTable": 1 },
                { "type": 143 },
                { "type": "RandomSet", "syncTable": 1 },
                { "type": "Tickit", "syncTable": 2 },
                { "icon": "Art/Icons/Nothing" },
                { "type": "WallForest", "syncTable": "HomeDecorPlayerData" }
            ] }
            """;

        var gifts = GiftDatabase.Parse(json, "test.json");

        Assert.Equal([GiftType.Coin, GiftType.Tickit, GiftType.WallForest], gifts.giftList.Keys);
        Assert.Equal(GDataTable.PlayerData, gifts.giftList[GiftType.Tickit].SyncTable);
        Assert.Equal(GDataTable.HomeDecorPlayerData, gifts.giftList[GiftType.WallForest].SyncTable);
        var line = Assert.Single(log.Lines);
        Assert.Contains("4 of 7 rows skipped", line.text);
    }

    [Fact]
    public void A_content_pack_icon_is_matched_only_by_an_entry_without_animation()
    {
        var gifts = new GiftDatabase();
        // This entry has the same pack and content name as forest and is added first, so a lookup
        // that ignored anim would return it instead.
        var animated = new Gift { anim = "Anims/Rewards/BirdSpix", AssetBundleContent = new() { packId = AssetBundleId.HomeDecorForest, contentName = "icon" } };
        var forest = new Gift { AssetBundleContent = new() { packId = AssetBundleId.HomeDecorForest, contentName = "icon" } };
        var sweet = new Gift { AssetBundleContent = new() { packId = AssetBundleId.HomeDecorSweet, contentName = "icon" } };
        gifts.giftList[GiftType.BirdSpix] = animated;
        gifts.giftList[GiftType.WallForest] = forest;
        gifts.giftList[GiftType.WallSweet] = sweet;
        // An entry that sets no content must neither match nor break the lookup as it passes over
        // the list.
        gifts.giftList[GiftType.Coin] = new Gift();

        Assert.Same(forest, gifts.ParseFromAssetBundle(AssetBundleId.HomeDecorForest, "icon"));
        Assert.Same(sweet, gifts.ParseFromAssetBundle(AssetBundleId.HomeDecorSweet, "icon"));
        Assert.Null(gifts.ParseFromAssetBundle(AssetBundleId.HomeDecorForest, "other"));
        Assert.Null(gifts.ParseFromAssetBundle(AssetBundleId.HomeDecorBasicPack, ""));
    }

    [Fact]
    public void A_reward_row_shows_its_kind_and_amount_and_a_range_stays_inside_its_bounds()
    {
        // The shown amount comes from the second argument, 7; the 30 does not appear in the row.
        var shown = new RewardRandom(GiftType.Gem, 7, 30).GetReward();
        Assert.Equal((GiftType.Gem, false, 7), (shown.type, shown.isRange, shown.amount));

        var ranged = new GiftRewardShow { isRange = true, minAmount = 3, maxAmount = 5 };
        // The upper bound is exclusive, so 3 and 5 allow only 3 or 4. The read is repeated because
        // a single one could miss a stray 5.
        for (int i = 0; i < 50; i++) Assert.InRange(ranged.amount, 3, 4);
        // Equal bounds would leave an exclusive range empty, so this case must return the bound
        // itself.
        Assert.Equal(9, new GiftRewardShow { isRange = true, minAmount = 9, maxAmount = 9 }.amount);
    }
}
