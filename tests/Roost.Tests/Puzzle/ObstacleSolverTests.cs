using Roost.Game.Puzzle;
using Roost.LevelTool;
using Roost.Rules.Tests;

namespace Roost.Tests.Puzzle;

public class ObstacleSolverTests
{
    [Theory]
    // Bomb on the lone 0: one move first completes colour 1, so a countdown of 1 runs out, 2 is enough
    // (the defusing completion itself does not count down).
    [InlineData("0001|111|0", "B 2 0 1", SolveResult.Unsolvable)]
    [InlineData("0001|111|0", "B 2 0 2", SolveResult.Solved)]
    // Bomb on a 1: the first move completes its colour and defuses it.
    [InlineData("0001|111|0", "B 1 0 1", SolveResult.Solved)]
    // Egg hides the lone 0; the hammer holder is the bird at position 1 (= key colour) from the top of branch 1.
    [InlineData("0001|111|0", "E 2 0 1 0 1", SolveResult.Solved)]
    // Egg at the bottom of branch 0, key colour 0: only three zeros show, 0 never completes, the egg never breaks.
    [InlineData("0001|111|0", "E 0 3 0 0", SolveResult.Unsolvable)]
    // Caged 0 whose key (colour 1) flies out with the first completion.
    [InlineData("0001|111|0", "C 2 0 1 0 1", SolveResult.Solved)]
    // A caged bird still completes in place: the zeros land on it (same colour) and fly out with it.
    [InlineData("0001|111|0|", "C 2 0 0 3 0", SolveResult.Solved)]
    // Two caged tops whose keys are each other's colours: nothing can ever move.
    [InlineData("0001|1110|", "C 0 0 0 0 1;C 1 0 1 0 0", SolveResult.Unsolvable)]
    // Sleeper 0 woken by the clock bird (top of branch 1, colour 1) flying out.
    [InlineData("0001|111|0", "S 1 0 0 2", SolveResult.Solved)]
    // Asleep on top of a full mixed branch: its zeros are stuck below and the clock (a 0) can never fly.
    [InlineData("0001|111|0", "S 2 0 0 0", SolveResult.Unsolvable)]
    // Caged branch with two padlocks held by birds of colour 1: it opens only at the second completion of 1.
    [InlineData("000|111|111|011", "L 0 0 0 1 0 2", SolveResult.Solved)]
    // Two padlocks of colour 1 but only one branch of 1s can ever complete, and the cage holds mixed birds.
    [InlineData("010|111|00|1", "L 0 0 0 1 0 1", SolveResult.Unsolvable)]
    public void Obstacle_boards(string stacks, string obstacles, SolveResult expected)
    {
        var level = Boards.Level(stacks, obstacles);
        var outcome = new Solver(100_000).Solve(level);
        Assert.Equal(expected, outcome.Result);
        if (expected == SolveResult.Solved) Assert.True(Generator.Replays(level, outcome.Moves));
        else Assert.Empty(outcome.Moves);
    }

    [Theory]
    // The key holder the game picks for each record form (the board of the game's caged-bird tests): the colour
    // alone, or with a position but no branch, means the first bird of it over the branches in order, from the top.
    [InlineData("C 0 0 2", 1, 0)]
    [InlineData("C 0 0 2 1", 1, 0)]
    [InlineData("C 0 0 2 0 2", 2, 0)]
    [InlineData("C 0 0 2 2 4", 4, 2)]
    public void Key_holder_is_the_bird_the_game_picks(string obstacle, int holderBranch, int holderFromTop)
    {
        var board = new ObstacleBoard(Boards.Level("35|222|2||246", obstacle));
        int count = new[] { 2, 3, 1, 0, 3 }[holderBranch];
        int cell = count - 1 - holderFromTop;
        Assert.Equal((int)((board.Start[holderBranch] >> (7 * cell)) & 127), board.Obstacles[0].Holder);
    }

    [Theory]
    [InlineData(11, true, ExtralPlayType.Boom)]
    [InlineData(20, true, ExtralPlayType.LockBird)]
    [InlineData(30, true, ExtralPlayType.SleepBird)]
    [InlineData(40, true, ExtralPlayType.EggLock)]
    [InlineData(50, true, ExtralPlayType.LockStand)]
    [InlineData(30, false, ExtralPlayType.Boom)]
    [InlineData(120, false, ExtralPlayType.LockStand)]
    public void Introduction_level_carries_its_kind_and_its_proof_replays(int levelNumber, bool testFolder, ExtralPlayType kind)
    {
        var made = Generator.Generate(levelNumber, testFolder, new Solver(Generator.AttemptBudget));
        Assert.NotNull(made);
        var (level, proof) = made.Value;
        Assert.Equal(kind, Assert.Single(level.extralsConfig).type);
        Assert.True(LevelFile.TryParse(LevelFile.ToJson(level), out var parsed, out var problem), problem);
        Assert.True(Generator.Replays(parsed, proof.Moves));
    }

    [Fact]
    public void Before_the_first_introduction_no_obstacle_is_placed() =>
        Assert.Empty(Generator.ObstaclesFor(10, testFolder: true, TypeStand.Slot_4));

    [Fact]
    public void Caged_branch_is_not_placed_on_seven_slot_boards() =>
        Assert.DoesNotContain(ExtralPlayType.LockStand,
            Enumerable.Range(50, 400).SelectMany(l => Generator.ObstaclesFor(l, true, TypeStand.Slot_7)));

    [Fact]
    public void Starved_obstacle_search_is_unknown_not_unsolvable()
    {
        var outcome = new Solver(2).Solve(Boards.Level("0101|1010|0101|1010||", "B 0 0 40"));
        Assert.Equal(SolveResult.Unknown, outcome.Result);
        Assert.Empty(outcome.Moves);
    }

    /// <summary>Hand-made boards for comparing the fast obstacle search with the reference one.</summary>
    public static TheoryData<string, string> SameAsReferenceBoards => new()
    {
        { "0001|111|0", "B 2 0 1" },
        { "0001|111|0", "B 2 0 2" },
        { "0001|111|0", "E 2 0 1 0 1" },
        { "0001|111|0", "E 0 3 0 0" },
        { "0001|111|0|", "C 2 0 0 3 0" },
        { "0001|1110|", "C 0 0 0 0 1;C 1 0 1 0 0" },
        { "0001|111|0", "S 1 0 0 2" },
        { "0001|111|0", "S 2 0 0 0" },
        { "000|111|111|011", "L 0 0 0 1 0 2" },
        { "010|111|00|1", "L 0 0 0 1 0 1" },
        { "0101|1010|0101|1010||", "B 0 0 40" },
        { "0101|1010|0101|1010||", "B 0 0 9;B 1 1 12" },
        { "0120|1201|2012||", "C 0 0 1 0 1;B 2 1 20" },
        { "0120|1201|2012||", "S 1 0 0 2 1 0;E 2 3 1 0 0" },
        { "0121|1200|2012|1||", "L 3 0 0 0 1 2;B 0 0 30" },
    };

    [Theory]
    [MemberData(nameof(SameAsReferenceBoards))]
    public void Fast_search_walks_the_reference_search(string stacks, string obstacles)
    {
        var level = Boards.Level(stacks, obstacles);
        AssertSameAsReference(level, 20_000);
        // Starved: both stop at the same state with the same answer.
        AssertSameAsReference(level, 7);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(150, true)]
    [InlineData(260, false)]
    [InlineData(391, false)]
    [InlineData(400, true)]
    [InlineData(1100, true)]
    public void Fast_search_walks_the_reference_search_on_generated_boards(int levelNumber, bool testFolder)
    {
        var placer = new Solver(20_000);
        int compared = 0;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            var level = Generator.Attempt(levelNumber, testFolder, attempt, placer)
                        ?? Generator.Attempt(levelNumber, testFolder, attempt, placer, withoutBombs: true);
            if (level == null) continue;
            AssertSameAsReference(level, 20_000);
            compared++;
        }
        Assert.True(compared > 0);
    }

    private static void AssertSameAsReference(LevelConfig level, long budget)
    {
        var fast = ObstacleSearch.Solve(level, budget);
        var reference = ObstacleReferenceSearch.Solve(level, budget);
        Assert.Equal(reference.Result, fast.Result);
        Assert.Equal(reference.States, fast.States);
        Assert.Equal(reference.Moves, fast.Moves);
        if (fast.Result == SolveResult.Solved) Assert.True(Generator.Replays(level, fast.Moves));
        else Assert.Empty(fast.Moves);
    }
}
