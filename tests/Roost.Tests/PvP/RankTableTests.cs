/*
 * Checks the versus rank table and the rules that read it: the row of a score, score changes, the
 * search range, the rank-up popup and the level draw. Expected values come partly from fixed
 * numbers and partly from the table's own rows, so a change to the table can break either kind.
 * Only the rank-up test depends on stored state, the highest key reached, and its calls must stay
 * in their order.
 */
using Roost.Game.PvP;
using Roost.Platform.Storage;
using Roost.Tests.Data;

namespace Roost.Tests.PvP;

/// <summary>The rank table's shape and its rules: rows of a score, the search range, the rank-up check, the level draw.</summary>
public sealed class RankTableTests : ProfileTestBase
{
    private static IReadOnlyList<RankData> T => RankController.lsRanks;

    [Fact]
    public void The_table_covers_every_score_from_zero_without_gaps_with_rising_keys_and_segments_for_every_type()
    {
        Assert.Equal(40, T.Count);
        Assert.Equal(0, T[0].minScore);
        for (int i = 0; i < T.Count; i++)
        {
            Assert.True(T[i].minScore <= T[i].maxScore);
            Assert.True(T[i].loseScore <= 0 && T[i].winScore > 0);
            Assert.InRange(T[i].toltalTime, PvP1vs1ResponseData.MinTime, PvP1vs1ResponseData.MaxTime);
            // The first row has no row before it to compare with.
            if (i == 0) continue;
            // Both ends of a row are inclusive, so the next one starts exactly one point later: 59
            // ends Egg One and 60 starts Egg Two.
            Assert.Equal(T[i - 1].maxScore + 1, T[i].minScore);
            Assert.True(T[i] > T[i - 1] && T[i - 1] < T[i]);
        }
        foreach (var type in T.Select(r => r.rankType).Distinct())
        {
            var data = RankController.LevelDataRank(type);
            Assert.NotNull(data);
            // The end is exclusive, so the last level that can be drawn is end - 1, and that one
            // must still exist.
            Assert.All(data.lsStartEndlevel, s => Assert.True(s.start >= 1 && s.end > s.start && s.end - 1 <= Roost.Rules.LevelFile.MaxLevel));
        }
    }

    /// <summary>
    /// Scores outside the table still find a row: -50 gets the first and 1,000,000 the last.
    /// </summary>
    [Theory]
    [InlineData(0, RankType.Egg, RankGrade.One)]
    [InlineData(59, RankType.Egg, RankGrade.One)]
    [InlineData(60, RankType.Egg, RankGrade.Two)]
    [InlineData(299, RankType.Egg, RankGrade.Five)]
    [InlineData(300, RankType.Iron, RankGrade.One)]
    [InlineData(1_000_000, RankType.Diamon, RankGrade.Five)]
    [InlineData(-50, RankType.Egg, RankGrade.One)]
    public void A_score_belongs_to_the_row_whose_inclusive_range_holds_it_and_every_score_has_a_row(int score, RankType type, RankGrade grade)
    {
        var row = RankController.GetRankData(score);
        Assert.Equal((type, grade), (row.rankType, row.grade));
    }

    [Theory]
    [InlineData(0, 30, 0)]       // Egg One: +30, and losing there costs nothing
    [InlineData(62, 92, 57)]     // Egg Two: +30, -5
    [InlineData(3, 33, 0)]       // a loss never takes the score below 0
    [InlineData(400, 428, 390)]  // Iron: +28, -10
    public void Score_changes_add_the_rows_values_and_never_fall_below_zero(int score, int afterWin, int afterLoss)
    {
        var row = RankController.GetRankData(score);
        Assert.Equal(afterWin, RankController.ApplyChange(score, row.winScore));
        // A score of 3 lies in Egg One, where a loss costs 0 and could not show the lower bound.
        // It is given -5 by hand instead: 3 - 5 is -2, held at 0.
        Assert.Equal(afterLoss, RankController.ApplyChange(score, score == 3 ? -5 : row.loseScore));
        // Adding 30 here would overflow and wrap to a negative score; the sum stops at
        // int.MaxValue.
        Assert.Equal(int.MaxValue, RankController.ApplyChange(int.MaxValue - 1, 30));
    }

    /// <summary>
    /// Row 35 would reach from 25 to 45, and the upper end is cut to 39, the last row. Row 3 would
    /// start at -7 and is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 13)]
    [InlineData(35, 25, 39)]
    [InlineData(0, 0, 10)]
    [InlineData(39, 29, 39)]
    public void The_search_spans_ten_rows_below_and_above_clamped_to_the_table(int row, int low, int high)
    {
        // Takes a score, not a row number, and gives scores back: the lowest of the low row and
        // the highest of the high row.
        RankController.GetFindRange(T[row].minScore, out int min, out int max, 10);
        Assert.Equal(T[low].minScore, min);
        Assert.Equal(T[high].maxScore, max);
    }

    [Fact]
    public void The_row_below_is_none_in_the_first_row_and_above_the_table()
    {
        Assert.Null(RankController.GetLastRankData(0));
        Assert.Same(T[0], RankController.GetLastRankData(T[1].minScore));
        Assert.Same(T[38], RankController.GetLastRankData(T[39].maxScore));
        // One point past the last row gives null, not the last row or the one below it.
        Assert.Null(RankController.GetLastRankData(T[39].maxScore + 1));
    }

    [Fact]
    public void Rank_up_shows_once_per_row_reached_in_a_season_and_never_from_the_first_row()
    {
        var shown = new List<(int, int)>();
        // A static hook, cleared in the finally block so that it does not go on recording in later
        // tests.
        RankController.RankUpShown = (a, b) => shown.Add((a.Key, b.Key));
        try
        {
            // 30 is still in the first row: no popup, and no highest key is stored either.
            Assert.Null(RankController.CheckUpRank(30));
            Assert.DoesNotContain(RankController.MAX_RANK, StoredKeys);

            Assert.NotNull(RankController.CheckUpRank(T[1].minScore));
            Assert.Equal(T[1].Key, DeviceStore.GetInt(RankController.MAX_RANK));

            // A jump over several rows shows one popup from the row just below the new one.
            Assert.NotNull(RankController.CheckUpRank(T[6].minScore));
            // Falling back and climbing into a row already reached shows nothing.
            Assert.Null(RankController.CheckUpRank(T[5].minScore));
            Assert.Null(RankController.CheckUpRank(T[6].minScore));
            Assert.Equal(new[] { (T[0].Key, T[1].Key), (T[5].Key, T[6].Key) }, shown);
        }
        finally { RankController.RankUpShown = null; }
    }

    [Fact]
    public void Order_keys_compare_gold_one_above_silver_five()
    {
        var gold1 = RankController.GetRankData(RankType.Gold, RankGrade.One)!;
        var silver5 = RankController.GetRankData(RankType.Silver, RankGrade.Five)!;
        // The hundreds of a key carry the type and the units the grade, so any grade of Gold sorts
        // above Silver Five.
        Assert.Equal((401, 305), (gold1.Key, silver5.Key));
        Assert.True(gold1 > silver5 && silver5 < gold1);
    }

    [Fact]
    public void A_level_draw_takes_each_segments_count_in_order_and_names_the_drawn_levels()
    {
        // A fixed seed makes the draw the same on each run.
        var ranks = new RankController { random = new Random(7) };
        var levels = ranks.GetLevelConfigByRank(RankType.Gold);
        var segs = RankController.LevelDataRank(RankType.Gold)!.lsStartEndlevel;
        Assert.Equal(segs.Sum(s => s.limit), levels.Count);
        Assert.Equal(levels.Count, ranks.lsName.Count);
        var numbers = ranks.lsName.Select(int.Parse).ToList();
        // Runs on through all segments, because the drawn names form one list in segment order.
        // Each name is the level's number as text.
        int k = 0;
        foreach (var s in segs)
            for (int i = 0; i < s.limit; i++, k++) Assert.InRange(numbers[k], s.start, s.end - 1);
    }
}
