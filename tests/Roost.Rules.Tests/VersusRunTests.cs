namespace Roost.Rules.Tests;

/// <summary>A player's checked run through a match's waves: what counts, what is refused, and what a refusal costs.</summary>
public sealed class VersusRunTests
{
    // "0001|111|0": moving the 1 onto the 1s completes colour 1, then the lone 0 onto the 0s completes colour 0.
    private static readonly LevelConfig TwoCompletions = Boards.Level("0001|111|0");
    // One move completes it: the lone 1 onto the 1s.
    private static readonly LevelConfig OneCompletion = Boards.Level("111|1");

    private static List<ComboData> Ladder(float window = 5f) =>
        new[] { 1, 2, 3 }.Select((p, i) => new ComboData((TypeCombo)i, p, window)).ToList();

    private static VersusRun Run(params LevelConfig[] waves) => new(i => i < waves.Length ? waves[i] : null, Ladder());

    private static void Taken(VersusRun run, params VersusStep[] steps)
    {
        foreach (var s in steps)
        {
            var v = run.Apply(s);
            Assert.True(v.Taken, $"{s} refused: {v.Problem}");
        }
    }

    [Fact]
    public void Completions_score_when_their_scores_come_and_the_next_wave_begins_once_the_board_is_empty_and_scored()
    {
        var run = Run(TwoCompletions, OneCompletion);
        // Both completions are made before the first score comes, as a quick player does.
        Taken(run, VersusStep.Move(0, 0, 1, 1000), VersusStep.Move(0, 2, 0, 1500));
        Assert.Equal((2, 0), (run.Pending, run.Total));
        // The next wave cannot start while a score is still on its way.
        Assert.False(run.Apply(VersusStep.Move(1, 0, 1, 1600)).Taken);
        run = Run(TwoCompletions, OneCompletion);
        Taken(run, VersusStep.Move(0, 0, 1, 1000), VersusStep.Move(0, 2, 0, 1500));
        var first = run.Apply(VersusStep.Score(0, 2400));
        var second = run.Apply(VersusStep.Score(0, 2900));
        Assert.Equal((1, 2), (first.Scored!.score, second.Scored!.score));
        Assert.True(run.WaveCleared);
        // The combo runs on over the wave's end: the next completion inside the window climbs to step three.
        Taken(run, VersusStep.Move(1, 1, 0, 5000), VersusStep.Score(1, 5900));
        Assert.Equal((1, 6, 3), (run.Wave, run.Total, run.WavePoints));
    }

    [Theory]
    // A score with nothing completed.
    [InlineData("score")]
    // A move the rules refuse (from the branch that flew away, now empty).
    [InlineData("bad move")]
    // A branch that is not there.
    [InlineData("no branch")]
    // A step earlier than the last one.
    [InlineData("back in time")]
    // A wave skipped before the current one is sorted.
    [InlineData("skip wave")]
    // An undo while the completed branch's score is still on its way.
    [InlineData("undo pending")]
    public void A_refused_step_changes_nothing_and_nothing_more_counts_on_that_wave_until_it_is_replayed(string what)
    {
        var run = Run(TwoCompletions, OneCompletion);
        Taken(run, VersusStep.Move(0, 0, 1, 1000));
        if (what != "undo pending") Taken(run, VersusStep.Score(0, 1900));
        var bad = what switch
        {
            "score" => VersusStep.Score(0, 2000),
            "bad move" => VersusStep.Move(0, 1, 2, 2000),
            "no branch" => VersusStep.Move(0, 2, 7, 2000),
            "back in time" => VersusStep.Move(0, 2, 0, 500),
            "skip wave" => VersusStep.Move(1, 1, 0, 2000),
            _ => VersusStep.Undo(0, 1200),
        };
        int total = run.Total;
        var verdict = run.Apply(bad);
        Assert.False(verdict.Taken);
        Assert.NotEmpty(verdict.Problem);
        Assert.True(run.Blocked);
        // Even a step the board would take now counts for nothing.
        Assert.False(run.Apply(VersusStep.Move(0, 2, 0, 3000)).Taken);
        Assert.Equal(total, run.Total);

        // A replay starts the wave over from its file and takes its points back; then play counts again.
        Taken(run, VersusStep.Replay(0, 4000), VersusStep.Move(0, 0, 1, 5000), VersusStep.Score(0, 5900));
        Assert.Equal((false, 1, 1), (run.Blocked, run.Total, run.ComboIndex + 1));
    }

    [Fact]
    public void A_replay_takes_back_only_the_waves_points_and_ends_the_combo_and_an_undo_keeps_the_points()
    {
        var run = Run(OneCompletion, TwoCompletions);
        Taken(run, VersusStep.Move(0, 1, 0, 500), VersusStep.Score(0, 1400));
        Taken(run, VersusStep.Move(1, 0, 1, 3000), VersusStep.Score(1, 3900));
        Assert.Equal((3, 2), (run.Total, run.WavePoints));
        Taken(run, VersusStep.Replay(1, 4500));
        Assert.Equal((1, 0, -1), (run.Total, run.WavePoints, run.ComboIndex));

        // An undo of the completing move brings the branch back; its point stays, and the combo starts over.
        Taken(run, VersusStep.Move(1, 0, 1, 5000), VersusStep.Score(1, 5900), VersusStep.Undo(1, 6000));
        Assert.Equal((2, -1), (run.Total, run.ComboIndex));
        Taken(run, VersusStep.Move(1, 0, 1, 6500), VersusStep.Score(1, 7400));
        Assert.Equal(3, run.Total);
        // A sorted wave is not replayed.
        Taken(run, VersusStep.Move(1, 2, 0, 7500), VersusStep.Score(1, 8400));
        Assert.False(run.Apply(VersusStep.Replay(1, 9000)).Taken);
    }

    [Fact]
    public void A_bomb_that_goes_off_stops_the_wave_until_it_is_replayed()
    {
        // The bomb on the lone 0 has one move: completing colour 1 first lets it go off.
        var run = Run(Boards.Level("0001|111|0", "B 2 0 1"));
        Taken(run, VersusStep.Move(0, 0, 1, 1000), VersusStep.Score(0, 1900));
        Assert.True(run.Board!.Lost);
        Assert.False(run.Apply(VersusStep.Move(0, 2, 0, 2000)).Taken);
        Taken(run, VersusStep.Replay(0, 3000));
        Assert.Equal((0, false), (run.Total, run.Board!.Lost));
    }

    [Fact]
    public void Two_runs_of_the_same_steps_agree_step_for_step_even_on_the_edge_of_a_combo_window()
    {
        // 5 s window: scores 4999 ms and 5000 ms apart, the second just out of it.
        var steps = new[]
        {
            VersusStep.Move(0, 1, 0, 100), VersusStep.Score(0, 1000),
            VersusStep.Move(1, 0, 1, 2000), VersusStep.Score(1, 5999),
            VersusStep.Move(1, 2, 0, 7000), VersusStep.Score(1, 10999),
        };
        var a = Run(OneCompletion, TwoCompletions);
        var b = Run(OneCompletion, TwoCompletions);
        var scoresA = steps.Select(s => a.Apply(s).Scored?.score).ToList();
        var scoresB = steps.Select(s => b.Apply(s).Scored?.score).ToList();
        Assert.Equal(scoresA, scoresB);
        Assert.Equal(new int?[] { null, 1, null, 2, null, 1 }, scoresA);
    }
}

/// <summary>The boards, match data and score changes of a versus match.</summary>
public sealed class VersusBoardsTests
{
    [Theory]
    [InlineData("not json", false)]
    [InlineData("""{"listLevelPvPs":[],"timeBattle":60}""", false)]
    [InlineData("""{"listLevelPvPs":[{"level":0}],"timeBattle":60}""", false)]
    [InlineData("""{"listLevelPvPs":[{"level":4401}],"timeBattle":60}""", false)]
    [InlineData("""{"listLevelPvPs":[null],"timeBattle":60}""", false)]
    [InlineData("""{"listLevelPvPs":[{"level":5}],"timeBattle":29}""", false)]
    [InlineData("""{"listLevelPvPs":[{"level":5}],"timeBattle":601}""", false)]
    [InlineData("""{"enemyDataScores":{"data":[]},"listLevelPvPs":[{"level":5,"levelConfig":null},{"level":7}],"timeBattle":120}""", true)]
    public void Match_data_is_read_only_within_its_limits(string json, bool ok)
    {
        Assert.Equal(ok, VersusBoards.TryReadMatch(json, out var levels, out int seconds, out var problem));
        if (ok) Assert.Equal(("5,7", 120, ""), (string.Join(",", levels), seconds, problem));
        else Assert.NotEmpty(problem);
        string many = "{\"listLevelPvPs\":[" + string.Join(",", Enumerable.Repeat("{\"level\":3}", VersusBoards.MaxWaves + 1)) + "],\"timeBattle\":60}";
        Assert.False(VersusBoards.TryReadMatch(many, out _, out _, out _));
    }

    [Theory]
    [InlineData(TypeStand.Slot_4, true)]
    [InlineData(TypeStand.Slot_6, true)]
    [InlineData(TypeStand.Slot_7, false)]
    [InlineData(TypeStand.Slot_8, false)]
    public void A_match_builds_only_branches_of_four_to_six_slots(TypeStand size, bool buildable)
    {
        var level = Boards.Level("0001|111|0");
        level.standConfig[1] = level.standConfig[1] with { standData = new StandData { type = size, numSlot = LevelFile.Capacity(size) } };
        Assert.Equal(buildable, VersusBoards.IsBuildable(level, out var problem));
        Assert.Equal(buildable, problem.Length == 0);
    }

    [Fact]
    public void Waves_past_the_agreed_list_take_the_extra_levels_in_order_and_start_over()
    {
        Assert.Equal(new[] { -1, 0, 1, 2, 0, 1 }, new[] { 29, 30, 31, 32, 33, 34 }.Select(w => VersusBoards.ExtraIndex(w, 30, 3)));
        Assert.Equal(-1, VersusBoards.ExtraIndex(31, 30, 0));
        Assert.Equal(new[] { "Level_9", "Level_10", "Level_11" }, VersusBoards.InFolderOrder(new[] { "Level_11", "Level_9", "Level_10" }));
    }

    [Theory]
    // The first row: a win adds its win score, a loss costs nothing.
    [InlineData(0, 30, 0)]
    // The last score of a row changes by that row's numbers (the first row loses nothing), the next score by the next row's.
    [InlineData(59, 89, 59)]
    [InlineData(60, 90, 55)]
    // A loss never takes the score below 0 (Iron One loses 10).
    [InlineData(300, 328, 290)]
    public void A_result_changes_the_score_by_the_row_it_had_before(int score, int afterWin, int afterLoss)
    {
        Assert.Equal((afterWin, afterLoss), (VersusRanks.AfterWin(score), VersusRanks.AfterLoss(score)));
        Assert.Equal(0, VersusRanks.ApplyChange(3, -10));
    }
}
