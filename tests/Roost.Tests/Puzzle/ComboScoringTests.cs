/*
 * Checks how completions turn into points: which ladder step is scored, when the ladder starts
 * over and what the IQ counter and the pop-up show. The tests start a real level, swap in a ladder
 * of their own, then either call AddScore directly with chosen pauses or complete a branch by a
 * move. The score controller holds the current step, its points and a list of remembered scores,
 * while the IQ counter holds the running total. The last two tests cover the repair of broken
 * ladder data and the shipped ladder file.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>The combo ladder: what each completion scores, when the ladder starts over, and where the points go.</summary>
public sealed class ComboScoringTests : BoardTestBase
{
    /// <summary>
    /// Step i takes the TypeCombo whose value is i, and the steps share one window in seconds.
    /// </summary>
    private static List<ComboData> Ladder(int[] points, float window) =>
        points.Select((p, i) => new ComboData((TypeCombo)i, p, window)).ToList();

    /// <summary>
    /// The ladder is replaced only after the level is up, because the score controller comes from
    /// the running level. Moving the top bird of branch 1 onto branch 0 completes colour 0; the
    /// lone 2 can move to branch 3 without completing anything.
    /// </summary>
    private ScoreController StartLevelWithLadder(List<ComboData> ladder)
    {
        Play(B4(-1, 0, 0, 0), B4(1, 1, 1, 1, 0), B4(-1, 2), B4(1));
        var combo = Root.scoreController!;
        combo.comboData = ladder;
        return combo;
    }

    [Theory]
    // Three quick completions climb 1, 2, 3; the top step repeats; a 6 s pause starts over.
    [InlineData(new[] { 1, 2, 3 }, 5f, new[] { 0f, 4f, 4f, 4f, 6f }, new[] { 1, 2, 3, 3, 1 })]
    // Just inside and just outside the window.
    [InlineData(new[] { 1, 2, 3 }, 5f, new[] { 0f, 4.9f, 5.1f }, new[] { 1, 2, 1 })]
    // A ladder of one step scores that step every time.
    [InlineData(new[] { 4 }, 5f, new[] { 0f, 1f, 9f }, new[] { 4, 4, 4 })]
    public void Completions_climb_the_ladder_inside_the_window_and_start_over_after_it(int[] points, float window, float[] gaps, int[] expected)
    {
        // The window runs from the latest completion, not the first: pauses of 4, 4 and 4 seconds
        // add up to 12, yet the ladder keeps climbing under a 5 second window.
        var combo = StartLevelWithLadder(Ladder(points, window));
        var iq = Root.iqScoreController!;
        var scored = new List<int>();
        foreach (var gap in gaps)
        {
            Host.Step(gap);
            combo.AddScore();
            scored.Add(combo.score);
        }

        Assert.Equal(expected, scored);
        // combo.score holds only the latest step's points, while the counter adds them up: 1, 2,
        // 3, 3, 1 gives 10.
        Assert.Equal(expected.Sum(), iq.score);
        // The remembered list opens with a base entry of 0, followed by one entry per completion.
        Assert.Equal(new[] { 0 }.Concat(expected), combo.scoreRemeber);
        Host.Step(window + 0.1f);
        Assert.False(combo.isCombo);
        // An index of -1 means no step has been reached; the first completion moves it to 0.
        Assert.Equal((-1, 0), (combo.currentIndexCombo, combo.score));
    }

    [Fact]
    public void A_completed_branch_scores_on_the_IQ_counter_and_pops_the_step_name()
    {
        var combo = StartLevelWithLadder(Ladder(new[] { 2, 5 }, 5f));
        var pop = GameObject.FindObjectOfType<ComboPopView>(includeInactive: true)!;

        Move(1, 0);
        Assert.True(Host.StepUntil(() => combo.isCombo, 10), "the completion never scored");

        var iq = Root.iqScoreController!;
        Assert.Equal(2, iq.score);
        Assert.Equal(TypeCombo.Cool, pop.Shown);
        Assert.True(pop.GameObject.ActiveSelf);
        Assert.Equal(ComboPopView.NameOf(TypeCombo.Cool), pop.nameText!.Value);
        // Guards against the raw localization key being shown in place of its text.
        Assert.NotEqual(LocalizationKey.COMBO_COOL, pop.nameText.Value);
        // The total is right at once, but its label gets a second to catch up.
        Host.Step(1f);
        Assert.Equal("2", iq.iqScoreText!.Value);
        Host.Step(ComboPopView.HoldSeconds + ComboPopView.FadeSeconds);
        Assert.False(pop.GameObject.ActiveSelf);
    }

    [Fact]
    public void Undo_in_the_campaign_keeps_the_combo_and_the_points()
    {
        // A window of 30 seconds keeps the combo from running out while the board settles, so only
        // the undo could end it.
        var combo = StartLevelWithLadder(Ladder(new[] { 1, 2, 3 }, 30f));
        Move(1, 0);
        Assert.True(Host.StepUntil(() => combo.isCombo, 10));
        Settle();
        Move(2, 3);
        Settle();
        Undo.Return();
        Settle();

        Assert.True(combo.isCombo);
        Assert.Equal(0, combo.currentIndexCombo);
        combo.AddScore();
        // The next completion scores the second step, 2, and the total becomes 1 + 2 = 3.
        Assert.Equal(2, combo.score);
        Assert.Equal(3, Root.iqScoreController!.score);
    }

    [Fact]
    public void Wave_bookkeeping_keeps_a_passed_waves_points_and_hands_back_a_replayed_ones()
    {
        var combo = StartLevelWithLadder(Ladder(new[] { 1, 2, 3 }, 5f));
        Assert.Equal(0, combo.InitStateScoreReplayWave());
        Assert.Equal(0, combo.InitStateScorePassWave());

        combo.AddScore();
        combo.AddScore();
        // Replaying hands back 1 + 2 = 3 and cuts the list to its base entry.
        Assert.Equal(3, combo.InitStateScoreReplayWave());
        Assert.Equal(new[] { 0 }, combo.scoreRemeber);

        combo.ResetCombo();
        combo.AddScore();
        combo.AddScore();
        // Passing returns the last remembered entry, 2, and makes it the new base. A replay
        // straight afterwards hands back 0, because the base itself is not counted.
        Assert.Equal(2, combo.InitStateScorePassWave());
        Assert.Equal(new[] { 2 }, combo.scoreRemeber);
        Assert.Equal(0, combo.InitStateScoreReplayWave());

        combo.ReturnScore(false);
        Assert.Equal((false, -1, 0), (combo.isCombo, combo.currentIndexCombo, combo.score));
        combo.AddScore();
        Assert.Equal(1, combo.score);
    }

    [Fact]
    public void A_broken_ladder_is_repaired_with_a_log_line_and_an_empty_one_still_scores()
    {
        using var logs = new LogCapture();
        var repaired = ComboDatabase.Checked(new ComboData?[] { null, new(TypeCombo.Great, -4, -1f), new(TypeCombo.Perfect, 3, 2f) }, "test");
        // The null step is dropped, the negative score and window are raised to 0, and the sound
        // step passes unchanged.
        Assert.Equal(new[] { (TypeCombo.Great, 0, 0f), (TypeCombo.Perfect, 3, 2f) }, repaired.Select(s => (s.typeCombo, s.score, s.timeSpace)));
        Assert.Equal(2, logs.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains("Combo ladder test", StringComparison.Ordinal)));

        var combo = StartLevelWithLadder(new List<ComboData>());
        combo.AddScore();
        Assert.Equal(ComboDatabase.FallbackStep().score, combo.score);
        // Scoring on an empty ladder puts the fallback step into it.
        Assert.Single(combo.comboData);
    }

    [Fact]
    public void The_shipped_ladder_rises_step_by_step_with_windows_of_a_few_seconds()
    {
        // Reads the file itself, so that a repaired or substituted ladder cannot hide a mistake in
        // it; the last assertion then compares it with what the game loads.
        var text = File.ReadAllText(CatalogFile.PathOf(ComboDatabase.FileName));
        var ladder = System.Text.Json.JsonSerializer.Deserialize<ComboDatabase>(text, CatalogFile.Options)!.comboData;

        // At least two steps are needed for the rising check to compare anything, and there can be
        // no more steps than TypeCombo has names.
        Assert.InRange(ladder.Count, 2, Enum.GetValues<TypeCombo>().Length);
        Assert.Equal(ladder.Select((_, i) => (TypeCombo)i), ladder.Select(s => s.typeCombo));
        Assert.All(ladder.Zip(ladder.Skip(1)), pair => Assert.True(pair.Second.score > pair.First.score));
        Assert.All(ladder, s => Assert.InRange(s.timeSpace, 2f, 10f));
        Assert.Equal(ladder.Select(s => s.score), ComboDatabase.Shipped().Select(s => s.score));
    }
}
