namespace Roost.Rules.Tests;

/// <summary>The board played move by move with its obstacles, as the game plays it.</summary>
public sealed class SortBoardTests
{
    [Theory]
    // Any colour may land on an egg (it is held and reads −100).
    [InlineData("1|0", "E 0 0 1 0", 1, 0, true)]
    // The same bird without the egg is an ordinary 1: a 0 may not land on it.
    [InlineData("1|0", "", 1, 0, false)]
    // A caged bird never leaves, even onto an empty branch.
    [InlineData("1||0", "C 0 0 0", 0, 1, false)]
    // A sleeper is held; the clock bird is not.
    [InlineData("1|0|", "S 1 0 0 0", 0, 2, false)]
    [InlineData("1|0|", "S 1 0 0 0", 1, 2, true)]
    // The top bird of a caged branch stays put; a bird of its colour may land on it.
    [InlineData("01|1|", "L 0 0 0 1", 0, 2, false)]
    [InlineData("01|1|", "L 0 0 0 1", 1, 0, true)]
    // A branch onto itself, and a branch that is not there.
    [InlineData("01|1|", "", 0, 0, false)]
    [InlineData("01|1|", "", 0, 7, false)]
    public void Move_rule_with_obstacles(string stacks, string obstacles, int from, int to, bool allowed) =>
        Assert.Equal(allowed, new SortBoard(Boards.Level(stacks, obstacles)).TryMove(from, to));

    [Theory]
    [InlineData(3, 2)] // a run of three onto a branch with one bird of another colour and a matching top: two fit
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void Move_takes_as_many_as_fit(int run, int moved)
    {
        var board = new SortBoard(Boards.Build(new[] { Enumerable.Repeat(0, run).Prepend(1).ToArray(), new[] { 2, 0 } }, TypeStand.Slot_4));
        var outcome = board.Move(0, 1);
        Assert.Equal(moved, outcome.Moved);
        Assert.Equal(1 + run - moved, board.Birds(0).Count);
        Assert.Equal(2 + moved, board.Birds(1).Count);
        Assert.False(outcome.Completed);
    }

    [Theory]
    [InlineData(0, 1, MoveRefusal.ColourMismatch)]
    [InlineData(1, 1, MoveRefusal.SameBranch)]
    [InlineData(0, 2, MoveRefusal.NoSuchBranch)]
    [InlineData(-1, 0, MoveRefusal.NoSuchBranch)]
    public void A_refused_move_moves_nothing_and_says_why(int from, int to, MoveRefusal why)
    {
        var board = new SortBoard(Boards.Level("0|1"));
        Assert.Equal(new MoveOutcome(0, why, null), board.Move(from, to));
        Assert.Equal(new[] { 0 }, board.Birds(0));
        Assert.Equal(new[] { 1 }, board.Birds(1));
    }

    [Fact]
    public void A_full_branch_of_one_colour_flies_away()
    {
        var board = new SortBoard(Boards.Level("0001|111|0"));
        var outcome = board.Move(0, 1);
        Assert.Equal((1, (int?)1), (outcome.Moved, outcome.FlownColour));
        Assert.Empty(board.Birds(1));
        Assert.True(board.TryMove(2, 0));
        Assert.True(board.IsEmpty);
    }

    [Fact]
    public void Caged_branch_with_two_holders_of_one_colour_opens_at_the_second_completion()
    {
        var board = new SortBoard(Boards.Level("000|111|111|011", "L 0 0 0 1 0 2"));
        Assert.True(board.TryMove(3, 1));           // one 1 fits and completes branch 1: first padlock
        Assert.All(board.LockedBirds(0), Assert.True);
        Assert.False(board.TryMove(0, 3));
        Assert.True(board.TryMove(3, 2));           // the last 1 completes branch 2: second padlock, door opens
        Assert.All(board.LockedBirds(0), Assert.False);
        Assert.True(board.TryMove(3, 0));           // the lone 0 completes the freed branch
        Assert.True(board.IsEmpty);
    }

    [Fact]
    public void Bomb_goes_off_when_its_count_reaches_zero()
    {
        var board = new SortBoard(Boards.Level("0001|111|0|", "B 2 0 2"));
        Assert.True(board.TryMove(0, 3));           // the 1 to the empty branch: 2 -> 1
        Assert.False(board.Lost);
        Assert.Equal(new[] { 1 }, board.BombsLeft);
        Assert.True(board.TryMove(1, 3));           // completes colour 1, not the bomb's: 1 -> 0
        Assert.True(board.Lost);
        Assert.Equal(MoveRefusal.LevelLost, board.Move(0, 1).Refusal);
        Assert.False(board.Undo());
    }

    [Fact]
    public void Bomb_on_a_completed_colour_is_defused_and_hears_no_more()
    {
        var board = new SortBoard(Boards.Level("0001|111|0|", "B 1 0 1"));
        Assert.True(board.TryMove(0, 1));           // completes colour 1, the bomb's: defused
        Assert.Empty(board.BombsLeft);
        Assert.True(board.TryMove(2, 0));
        Assert.True(board.IsEmpty);
        Assert.False(board.Lost);
    }

    [Fact]
    public void Egg_breaks_once_its_hammer_holder_has_flown_out()
    {
        // The egg hides the lone 0; its hammer is held by the bird at position 1 from the top of branch 1.
        var board = new SortBoard(Boards.Level("0001|111|0", "E 2 0 1 0 1"));
        Assert.Equal(new[] { LevelFile.EggId }, board.Birds(2));
        Assert.True(board.TryMove(0, 1));           // colour 1 flies out with the holder: the egg breaks
        Assert.Equal(new[] { 0 }, board.Birds(2));
        Assert.Equal(new[] { false }, board.LockedBirds(2));
        Assert.True(board.TryMove(2, 0));
        Assert.True(board.IsEmpty);
    }

    [Fact]
    public void Undo_puts_both_branches_back_and_gives_a_bomb_its_move_back()
    {
        var board = new SortBoard(Boards.Level("0001|111|0|", "B 2 0 3"));
        Assert.False(board.Undo());                 // nothing to take back
        Assert.True(board.TryMove(0, 3));
        Assert.Equal(new[] { 2 }, board.BombsLeft);
        Assert.True(board.Undo());
        Assert.Equal(new[] { 0, 0, 0, 1 }, board.Birds(0));
        Assert.Empty(board.Birds(3));
        Assert.Equal(new[] { 3 }, board.BombsLeft);
        Assert.False(board.Undo());
        Assert.Equal(new[] { 3 }, board.BombsLeft); // never above where it started
    }

    [Fact]
    public void Undo_brings_a_completed_branch_back_and_a_resolved_obstacle_stays_resolved()
    {
        // A caged 0 whose key (colour 1) flies out with the first completion.
        var board = new SortBoard(Boards.Level("0001|111|0", "C 2 0 1 0 1"));
        Assert.Equal(new[] { true }, board.LockedBirds(2));
        Assert.True(board.Move(0, 1).Completed);
        Assert.Equal(new[] { false }, board.LockedBirds(2));
        Assert.True(board.Undo());
        Assert.Equal(new[] { 1, 1, 1 }, board.Birds(1));
        Assert.Equal(new[] { 0, 0, 0, 1 }, board.Birds(0));
        Assert.Equal(new[] { false }, board.LockedBirds(2));
        Assert.True(board.Move(0, 1).Completed);    // the same move completes again
    }

    [Fact]
    public void The_extra_branch_is_empty_of_the_last_branchs_size_and_comes_once()
    {
        var board = new SortBoard(Boards.Level("0101|1010", size: TypeStand.Slot_6));
        Assert.False(board.TryMove(0, 1));
        Assert.True(board.AddBranch());
        Assert.Equal((3, 6), (board.Count, board.Capacity(2)));
        Assert.False(board.AddBranch());
        Assert.True(board.TryMove(0, 2));
    }

    [Fact]
    public void A_key_named_by_its_colour_is_held_by_the_first_bird_of_it_from_the_top()
    {
        var branches = new[] { new TextBranch("3 5", 4), new TextBranch("2 5 2", 4), new TextBranch("2", 4) };
        Assert.Equal(new BirdPlace(1, 0), ObstacleRules.FirstOfColour(branches, 2));
        Assert.Equal(new BirdPlace(0, 0), ObstacleRules.FirstOfColour(branches, 5));
        Assert.Null(ObstacleRules.FirstOfColour(branches, 7));
    }

    [Theory]
    // The cage names its holder by position and branch only with all three values, the egg with three or more.
    [InlineData(ExtralPlayType.LockBird, new float[] { 2 }, null, null)]
    [InlineData(ExtralPlayType.LockBird, new float[] { 2, 1 }, null, null)]
    [InlineData(ExtralPlayType.LockBird, new float[] { 2, 1, 4 }, 4, 1)]
    [InlineData(ExtralPlayType.EggLock, new float[] { 2, 0 }, null, null)]
    [InlineData(ExtralPlayType.EggLock, new float[] { 2, 0, 3 }, 3, 2)]
    public void Key_holder_forms_of_a_record(ExtralPlayType kind, float[] values, int? branch, int? fromTop) =>
        Assert.Equal(branch is null ? null : new BirdPlace(branch.Value, fromTop!.Value), ObstacleRules.KeyHolderPlace(kind, values));

    [Theory]
    [InlineData(5, null, 3, BombAnswer.Ticks)]
    [InlineData(5, 4, 3, BombAnswer.Ticks)]
    [InlineData(5, 5, 1, BombAnswer.Defused)]
    [InlineData(5, 4, 1, BombAnswer.Explodes)]
    [InlineData(5, null, 0, BombAnswer.Explodes)]
    public void Bomb_answers(int carrier, int? flown, int left, BombAnswer answer) =>
        Assert.Equal(answer, ObstacleRules.Bomb(carrier, flown, left));
}
