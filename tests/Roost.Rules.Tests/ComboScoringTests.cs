namespace Roost.Rules.Tests;

/// <summary>The combo ladder: what each completion scores and when the ladder starts over, and the replay that scores a play.</summary>
public sealed class ComboScoringTests
{
    private static List<ComboData> Ladder(int[] points, float window) =>
        points.Select((p, i) => new ComboData((TypeCombo)i, p, window)).ToList();

    [Theory]
    // Three quick completions climb 1, 2, 3; the top step repeats; a 6 s pause starts over.
    [InlineData(new[] { 1, 2, 3 }, 5f, new[] { 0f, 4f, 4f, 4f, 6f }, new[] { 1, 2, 3, 3, 1 })]
    // Just inside and just outside the window, and exactly at its end (it has run out).
    [InlineData(new[] { 1, 2, 3 }, 5f, new[] { 0f, 4.9f, 5.1f }, new[] { 1, 2, 1 })]
    [InlineData(new[] { 1, 2, 3 }, 5f, new[] { 0f, 5f }, new[] { 1, 1 })]
    // A ladder of one step scores that step every time.
    [InlineData(new[] { 4 }, 5f, new[] { 0f, 1f, 9f }, new[] { 4, 4, 4 })]
    public void Completions_climb_the_ladder_inside_the_window_and_start_over_after_it(int[] points, float window, float[] gaps, int[] expected)
    {
        var combo = new ComboCounter(Ladder(points, window));
        var scored = new List<int>();
        foreach (var gap in gaps)
        {
            combo.Tick(gap);
            scored.Add(combo.Complete().score);
        }
        Assert.Equal(expected, scored);
        combo.Tick(window);
        Assert.Equal((false, -1), (combo.IsOpen, combo.Index));
    }

    [Fact]
    public void A_broken_ladder_is_repaired_with_a_line_each_and_an_empty_one_still_scores()
    {
        var lines = new List<string>();
        var repaired = ComboLadder.Checked(new ComboData?[] { null, new(TypeCombo.Great, -4, -1f), new(TypeCombo.Perfect, 3, 2f) }, "test", lines.Add);
        Assert.Equal(new[] { (TypeCombo.Great, 0, 0f), (TypeCombo.Perfect, 3, 2f) }, repaired.Select(s => (s.typeCombo, s.score, s.timeSpace)));
        Assert.Equal(2, lines.Count);

        var empty = ComboLadder.Checked(Array.Empty<ComboData>(), "test", lines.Add);
        Assert.Equal(ComboLadder.FallbackStep().score, Assert.Single(empty).score);
        Assert.Equal(1, new ComboCounter(new List<ComboData>()).Complete().score);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"comboData\": [ ")]
    [InlineData("{ \"comboData\": [ { \"typeCombo\": \"Nope\" } ] }")]
    public void A_ladder_text_that_is_no_ladder_falls_back_with_a_line(string json)
    {
        var lines = new List<string>();
        Assert.Equal(ComboLadder.FallbackStep().score, Assert.Single(ComboLadder.Read(json, "test", lines.Add)).score);
        Assert.NotEmpty(lines);
    }

    [Fact]
    public void The_shipped_ladder_reads_without_a_repair_and_rises_step_by_step()
    {
        var lines = new List<string>();
        var text = File.ReadAllText(Path.Combine(Boards.Root(), "assets", "catalogs", "combo_database.json"));
        var ladder = ComboLadder.Read(text, "shipped", lines.Add);
        Assert.Empty(lines);
        Assert.Equal(ladder.Select((_, i) => (TypeCombo)i), ladder.Select(s => s.typeCombo));
        Assert.All(ladder.Zip(ladder.Skip(1)), pair => Assert.True(pair.Second.score > pair.First.score));
    }

    // "0001|111|0": moving the 1 onto the 1s completes colour 1, then the lone 0 onto the 0s completes colour 0.
    private const string TwoCompletions = "0001|111|0";

    [Theory]
    // Inside the first step's window the second completion climbs to step two.
    [InlineData(1f, 3f, 3)]
    // After it the ladder starts over.
    [InlineData(1f, 7f, 2)]
    public void A_replay_scores_its_completions_on_the_ladder(float first, float second, int score)
    {
        var result = MatchReplay.Replay(Boards.Level(TwoCompletions),
            new[] { PlayStep.Move(0, 1, first), PlayStep.Move(2, 0, second) }, Ladder(new[] { 1, 2, 3 }, 5f));
        Assert.Equal(new ReplayResult(score, 2, Cleared: true, Lost: false, RefusedAt: -1), result);
        Assert.True(result.Valid);
    }

    [Fact]
    public void An_undo_ends_the_combo_and_keeps_the_points()
    {
        var ladder = Ladder(new[] { 1, 2, 3 }, 30f);
        var steps = new[] { PlayStep.Move(0, 1, 1f), PlayStep.Undo(2f), PlayStep.Move(0, 1, 3f), PlayStep.Move(2, 0, 4f) };
        var result = MatchReplay.Replay(Boards.Level(TwoCompletions), steps, ladder);
        // 1 for the first completion, kept; after the undo the ladder starts over: 1, then 2.
        Assert.Equal((4, 3, true, -1), (result.Score, result.Completions, result.Cleared, result.RefusedAt));
    }

    [Theory]
    // A move the rules refuse (0 onto 1s) stops the replay there.
    [InlineData(new[] { 2, 1 }, new[] { 1f }, 0)]
    // A step that goes back in time.
    [InlineData(new[] { 0, 1, 2, 0 }, new[] { 5f, 4f }, 1)]
    // A move after the board was cleared.
    [InlineData(new[] { 0, 1, 2, 0, 0, 1 }, new[] { 1f, 2f, 3f }, 2)]
    // A branch that is not there.
    [InlineData(new[] { 0, 9 }, new[] { 1f }, 0)]
    public void A_step_the_rules_refuse_is_named(int[] moves, float[] times, int refusedAt)
    {
        var steps = times.Select((t, i) => PlayStep.Move(moves[2 * i], moves[2 * i + 1], t));
        var result = MatchReplay.Replay(Boards.Level(TwoCompletions), steps, Ladder(new[] { 1, 2, 3 }, 5f));
        Assert.Equal(refusedAt, result.RefusedAt);
        Assert.False(result.Valid);
    }

    [Fact]
    public void A_lost_board_scores_what_came_before_and_refuses_the_rest()
    {
        // The bomb on the lone 0 has one move: the first completion (colour 1) is not its colour.
        var level = Boards.Level(TwoCompletions, "B 2 0 1");
        var result = MatchReplay.Replay(level, new[] { PlayStep.Move(0, 1, 1f), PlayStep.Move(2, 0, 2f) }, Ladder(new[] { 1 }, 5f));
        Assert.Equal((1, true, false, 1), (result.Score, result.Lost, result.Cleared, result.RefusedAt));
    }

    [Fact]
    public void A_level_text_is_replayed_as_its_file_reads_and_a_refused_file_replays_nothing()
    {
        var ladder = Ladder(new[] { 1, 2 }, 5f);
        var steps = new[] { PlayStep.Move(0, 1, 1f), PlayStep.Move(2, 0, 2f), PlayStep.AddBranch(3f) };
        Assert.Equal(3, MatchReplay.Replay(LevelFile.ToJson(Boards.Level(TwoCompletions)), steps, ladder).Score);
        Assert.Equal(0, MatchReplay.Replay("{}", steps, ladder).RefusedAt);
    }
}
