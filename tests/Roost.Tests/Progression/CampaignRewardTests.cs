using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.Progression;

/// <summary>The campaign reward payment: which rows a win pays, once each, and where the pointer goes.</summary>
public sealed class CampaignRewardTests : ProfileTestBase
{
    private const int Max = LevelFile.MaxLevel;

    /// <summary>Every level has a row paying as many coins as its number (so the coins paid name the rows paid) and one gem.</summary>
    private static DataPiecesAndCoin NumberedTable(int without = 0) => new()
    {
        lsRewardInCampain = Enumerable.Range(1, Max).Where(l => l != without)
            .Select(l => new RewardInCampain { level = l, coin = l, gem = 1 }).ToList(),
    };

    public static TheoryData<int, int, bool, int[], int, bool> WinPayments => new()
    {
        // pointer, unlocked level after the win, last row already paid -> rows paid, pointer after, last row paid
        { 10, 11, false, [10], 11, false },             // the normal win of level 10: one row
        { 5, 7, false, [5, 6], 7, false },              // row 5 missed by an offline rate prompt, then level 6 won: row 6 is not lost
        { 11, 11, false, [], 11, false },               // a replay of an earlier level raises nothing, pays nothing
        { 4399, Max, false, [4399], Max, false },       // the level before the last
        { Max, Max, false, [Max], Max, true },          // the last level, first win
        { Max, Max, true, [], Max, true },              // the last level again
        { 1, 40, false, [1, 39], 40, false },           // a pointer far behind (restored progress): its row and the won level's, no more
        { 12, 11, false, [], 12, false },               // a pointer ahead of the progress pays nothing
    };

    /// <summary>The home decoration's first entry: every owed row up to the unlocked level, at most ten.</summary>
    public static TheoryData<int, int, bool, int[], int, bool> OwedPayments => new()
    {
        { 10, 11, false, [10], 11, false },
        { 5, 7, false, [5, 6], 7, false },
        { 11, 11, false, [], 11, false },
        { Max, Max, false, [Max], Max, true },
        { Max, Max, true, [], Max, true },
        { 1, 40, false, Enumerable.Range(30, 10).ToArray(), 40, false },
        { 12, 11, false, [], 12, false },
    };

    [Fact]
    public void A_kill_in_the_middle_of_a_payment_leaves_on_disk_neither_the_pay_nor_the_pointer()
    {
        UseProfile.ClaimRewardLevel = 10;
        UseProfile.CurrentLevel = 12;
        int coins = UseProfile.Coin;
        var store = Roost.Platform.Storage.DeviceStore.Current;
        var crash = Path.Combine(Host.DataFolder, "at-the-kill");
        Directory.CreateDirectory(crash);
        int snapshots = 0;
        // What a kill right after a row's coins were paid would leave on disk: the store's files as they are then.
        void CopyFiles(object? _)
        {
            if (snapshots++ > 0) return;
            foreach (var suffix in new[] { "", "-wal" })
                if (File.Exists(store.FilePath + suffix)) File.Copy(store.FilePath + suffix, Path.Combine(crash, "prefs.db" + suffix));
        }
        EventDispatcher.RegisterListener(EventID.CHANGE_COIN, CopyFiles);
        try { CampaignReward.PayForWin(NumberedTable(), null); }
        finally { EventDispatcher.RemoveListener(EventID.CHANGE_COIN, CopyFiles); }
        Assert.Equal(coins + 10 + 11, UseProfile.Coin);

        using var afterKill = Roost.Platform.Storage.KeyValueStore.Open(Path.Combine(crash, "prefs.db"));
        Assert.Equal((coins, 10), (afterKill.GetInt(StringHelper.COIN, 5000), afterKill.GetInt(StringHelper.CLAIM_REWARD_LEVEL, 1)));
    }

    [Theory]
    [MemberData(nameof(WinPayments))]
    public void A_win_pays_the_pointer_row_and_moves_the_pointer_to_the_unlocked_level(
        int pointer, int current, bool lastPaid, int[] rows, int pointerAfter, bool lastPaidAfter) =>
        AssertPayment(() => CampaignReward.PayForWin(NumberedTable(), null), pointer, current, lastPaid, rows, pointerAfter, lastPaidAfter);

    [Theory]
    [MemberData(nameof(OwedPayments))]
    public void The_first_home_decoration_entry_pays_every_owed_row_once(
        int pointer, int current, bool lastPaid, int[] rows, int pointerAfter, bool lastPaidAfter) =>
        AssertPayment(() => CampaignReward.PayDue(NumberedTable(), null), pointer, current, lastPaid, rows, pointerAfter, lastPaidAfter);

    private static void AssertPayment(Func<RewardInCampain?> pay, int pointer, int current, bool lastPaid, int[] rows, int pointerAfter, bool lastPaidAfter)
    {
        UseProfile.ClaimRewardLevel = pointer;
        UseProfile.CurrentLevel = current;
        UseProfile.MaxRewardClaimed = lastPaid;
        int coins = UseProfile.Coin, gems = UseProfile.Gem;

        var paid = pay();

        Assert.Equal(rows.Sum(), UseProfile.Coin - coins);
        Assert.Equal(rows.Length, UseProfile.Gem - gems);
        Assert.Equal(pointerAfter, UseProfile.ClaimRewardLevel);
        Assert.Equal(lastPaidAfter, UseProfile.MaxRewardClaimed);
        if (rows.Length == 0) Assert.Null(paid);
        else Assert.Equal((rows[^1], rows.Sum(), rows.Length), (paid!.level, paid.coin, paid.gem));
        // One coin and one gem log per row paid, at the unlocked level.
        var logs = DWHLog.Pending;
        Assert.Equal(rows.Select(r => (long)r), logs.Where(l => l.Currency == "coin").Select(l => l.Amount));
        Assert.Equal(rows.Length, logs.Count(l => l.Currency == "gem"));
        Assert.All(logs, l => Assert.Equal((current, FlowType.Source, "level", "level_reward"), (l.Level, l.FlowType, l.ItemType, l.ItemId)));

        // Paying again at once finds nothing due (except the last level's first win, right after its level before).
        if (pointerAfter == Max && !lastPaidAfter) return;
        coins = UseProfile.Coin;
        Assert.Null(pay());
        Assert.Equal(coins, UseProfile.Coin);
    }

    [Fact]
    public void Wins_in_a_row_pay_one_row_each()
    {
        var table = NumberedTable();
        int coins = UseProfile.Coin;
        UseProfile.ClaimRewardLevel = 1;
        for (int won = 1; won <= 12; won++)
        {
            UseProfile.CurrentLevel = won + 1;
            var paid = CampaignReward.PayForWin(table, null)!;
            Assert.Equal((won, won, 1), (paid.level, paid.coin, paid.gem));
        }
        Assert.Equal(Enumerable.Range(1, 12).Sum(), UseProfile.Coin - coins);
    }

    [Fact]
    public void A_missed_row_is_paid_with_the_next_win_and_neither_row_is_paid_again()
    {
        var table = NumberedTable();
        int coins = UseProfile.Coin;
        // Level 5 won: the rate prompt, offline, pays nothing and the pointer stays at 5.
        UseProfile.ClaimRewardLevel = 5;
        UseProfile.CurrentLevel = 6;
        // Level 6 won: rows 5 and 6.
        UseProfile.CurrentLevel = 7;
        CampaignReward.PayForWin(table, null);
        // Level 7 won: row 7 alone.
        UseProfile.CurrentLevel = 8;
        CampaignReward.PayForWin(table, null);

        Assert.Equal(5 + 6 + 7, UseProfile.Coin - coins);
        Assert.Equal(new long[] { 5, 6, 7 }, DWHLog.Pending.Where(l => l.Currency == "coin").Select(l => l.Amount));
        Assert.Equal(8, UseProfile.ClaimRewardLevel);
    }

    [Fact]
    public void A_row_pays_only_its_positive_amounts_and_an_all_zero_row_still_moves_the_pointer()
    {
        var birds = new BirdHomeDecorDatabase
        {
            listBirdHomeDecor = { new BirdHomeDecorData { id = 3, birdName = BirdName.Grecia, birdPieceData = new BirdPieceData { pieceType = BirdName.Grecia } } },
        };
        var table = new DataPiecesAndCoin
        {
            lsRewardInCampain =
            {
                new RewardInCampain { level = 10, coin = 50, gem = 0, specialPiece = 2, pieceBird = new PieceBird(3, 4) },
                new RewardInCampain { level = 10, coin = 999 }, // a second row of a level is never paid
                new RewardInCampain { level = 11, coin = 0, gem = -5 },
            },
        };
        int coins = UseProfile.Coin, gems = UseProfile.Gem;
        UseProfile.ClaimRewardLevel = 10;
        UseProfile.CurrentLevel = 11;

        var paid = CampaignReward.PayForWin(table, birds)!;

        Assert.Equal((50, 0, 2, 3, 4), (paid.coin, paid.gem, paid.specialPiece, paid.pieceBird.idBird, paid.pieceBird.numberOfPieces));
        Assert.Equal((coins + 50, gems), (UseProfile.Coin, UseProfile.Gem));
        Assert.Equal(2, birds.specialPiece.Quantity);
        Assert.Equal(4, birds.GetBird(3)!.birdPieceData.Quantity);
        Assert.Equal("coin", Assert.Single(DWHLog.Pending).Currency);

        UseProfile.CurrentLevel = 12;
        var zero = CampaignReward.PayForWin(table, birds)!;
        Assert.Equal((11, 0, 0), (zero.level, zero.coin, zero.gem));
        Assert.Equal((coins + 50, gems), (UseProfile.Coin, UseProfile.Gem));
        Assert.Equal(12, UseProfile.ClaimRewardLevel);
        Assert.Single(DWHLog.Pending);
    }

    [Fact]
    public void Without_any_row_for_the_levels_due_nothing_is_paid_and_the_row_stays_owed()
    {
        UseProfile.ClaimRewardLevel = 10;
        UseProfile.CurrentLevel = 11;
        int coins = UseProfile.Coin;
        using var log = new LogCapture();

        Assert.Null(CampaignReward.PayForWin(NumberedTable(without: 10), null));
        Assert.Equal(10, UseProfile.ClaimRewardLevel);
        Assert.True(log.Contains("no row for level 10"));

        // Once the table has the row, the next win pays it with its own.
        UseProfile.CurrentLevel = 12;
        CampaignReward.PayForWin(NumberedTable(), null);
        Assert.Equal(10 + 11, UseProfile.Coin - coins);
    }
}

/// <summary>Reading the campaign reward table's CSV, and the table that ships.</summary>
public sealed class CampaignRewardTableTests
{
    [Theory]
    // Columns by name in any order, other columns ignored, blanks and signs allowed.
    [InlineData("Gem,Note,Level,Coin\n 2 ,hi,7,+30\n", 7, 30, 2, 0, 0, 0)]
    // A cell that does not read gives 0 for its field alone.
    [InlineData("Level,Coin,Gem,Card Bird Unit,ID Bird,Bird Card\n3,50,abc,1,4,2\n", 3, 50, 0, 1, 4, 2)]
    // Missing columns give 0; the bird's pieces are always there.
    [InlineData("Level,Coin,Bird Card\n9,10,5\n", 9, 10, 0, 0, 0, 5)]
    // Quoted cells, a blank line and a row with fewer cells than the header.
    [InlineData("Level,Coin,Gem\n\n\"12\",\"40\"\n", 12, 40, 0, 0, 0, 0)]
    public void A_row_reads_its_columns_by_name_and_a_bad_cell_gives_zero(
        string csv, int level, int coin, int gem, int special, int bird, int pieces)
    {
        var row = Assert.Single(CampaignRewardTable.Parse(csv, "test"));
        Assert.Equal((level, coin, gem, special, bird, pieces),
            (row.level, row.coin, row.gem, row.specialPiece, row.pieceBird.idBird, row.pieceBird.numberOfPieces));
    }

    [Theory]
    [InlineData("Level,Coin\nten,5\n", "row 2 refused")]
    [InlineData("Level,Coin\n0,5\n", "row 2 refused")]
    [InlineData("Level,Coin\n4401,5\n", "row 2 refused")]
    [InlineData("Stage,Coin\n1,5\n", "no \"Level\" column")]
    [InlineData("", "the table is empty")]
    [InlineData("Level,Coin\n\"1,5\n", "never closed")]
    public void A_row_without_a_campaign_level_is_refused_with_a_log_line(string csv, string logged)
    {
        using var log = new LogCapture();
        Assert.Empty(CampaignRewardTable.Parse(csv, "test"));
        Assert.True(log.Contains(logged), string.Join(" | ", log.Lines.Select(l => l.text)));
    }

    [Fact]
    public void The_shipped_table_pays_every_campaign_level_once_and_only_birds_that_have_pieces()
    {
        var catalog = CampaignRewardTable.LoadInto(CatalogFile.Load<DataPiecesAndCoin>("data_pieces_and_coin.json"));
        var birds = CatalogFile.Load<BirdHomeDecorDatabase>("bird_home_decor_database.json");
        var rows = catalog.lsRewardInCampain;

        Assert.Equal(Enumerable.Range(1, LevelFile.MaxLevel), rows.Select(r => r.level));
        Assert.All(rows, r => Assert.True(r.coin > 0 && r.gem >= 0 && r.specialPiece >= 0 && r.pieceBird.numberOfPieces >= 0, $"row {r.level}"));
        var paidBirds = rows.Where(r => r.pieceBird.numberOfPieces > 0).Select(r => r.pieceBird.idBird).Distinct().ToList();
        Assert.NotEmpty(paidBirds);
        Assert.All(paidBirds, id =>
        {
            Assert.NotNull(catalog.Piece(id));
            Assert.NotNull(birds.GetBird(id));
        });
        // The rewards grow with the campaign.
        Assert.True(catalog.RewardInCampain(4001)!.coin > catalog.RewardInCampain(1)!.coin);
    }
}
