/*
 * Checks the level solver on small hand-built boards and on generated bench boards. Generator
 * turns int stacks into a level and can replay a move list, so a solution is judged by playing it
 * and not just by its length. Three outcomes are kept apart: Solved with moves, Unsolvable once
 * the search space is exhausted, and Unknown when the state budget runs out first. The last tests
 * cover the packed form of a branch and the board hash built from it.
 */
using Roost.Game.Puzzle;
using Roost.LevelTool;

namespace Roost.Tests.Puzzle;

public class SolverTests
{
    private static LevelConfig Board(TypeStand size, params int[][] stacks) => Generator.Build(stacks, size);

    [Fact]
    public void Finds_the_one_move_solution()
    {
        var outcome = new Solver().Solve(Board(TypeStand.Slot_4, new[] { 0, 0, 0 }, new[] { 0 }));
        Assert.Equal(SolveResult.Solved, outcome.Result);
        var move = Assert.Single(outcome.Moves);
        // Three birds and one bird of the same colour make four in either direction, so both moves
        // are right answers.
        Assert.True(move is (1, 0) or (0, 1));
    }

    [Fact]
    public void Solution_of_a_mixed_board_replays_to_empty_in_file_order()
    {
        var level = Board(TypeStand.Slot_4, new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 }, Array.Empty<int>());
        var outcome = new Solver().Solve(level);
        Assert.Equal(SolveResult.Solved, outcome.Result);
        // One end run goes to the empty branch, the other joins its colour on the branch just
        // uncovered, and the last run joins the first: three moves.
        Assert.Equal(3, outcome.Moves.Count);
        Assert.True(Generator.Replays(level, outcome.Moves));
    }

    [Theory]
    // No empty branch and no top colour in common: nothing can move.
    [InlineData(new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 }, null)]
    // Two half birds of different colours on a size-4 board can never fill a branch.
    [InlineData(new[] { 0, 0 }, new[] { 1, 1 }, new int[0])]
    public void Unsolvable_only_after_the_whole_space(int[] a, int[] b, int[]? c)
    {
        // A null c means a board of two branches, while an empty array adds a third branch without
        // birds.
        var stacks = c is null ? new[] { a, b } : new[] { a, b, c };
        var outcome = new Solver().Solve(Board(TypeStand.Slot_4, stacks));
        Assert.Equal(SolveResult.Unsolvable, outcome.Result);
        Assert.Empty(outcome.Moves);
    }

    [Fact]
    public void Bench_boards_are_fixed_and_a_starved_search_of_one_is_unknown()
    {
        Assert.Equal(Bench.HardBoard(0), Bench.HardBoard(0));
        Assert.Equal(14, Bench.HardBoard(0).Length);
        var outcome = new Solver(stateBudget: 20_000).Solve(Bench.HardBoard(0));
        Assert.Equal(SolveResult.Unknown, outcome.Result);
        // The count equals the budget exactly: the search uses up its allowance and does not step
        // past it.
        Assert.Equal(20_000, outcome.States);
    }

    [Fact]
    public void Solver_reused_on_one_thread_gives_the_same_answers()
    {
        var big = Bench.HardBoard(1);
        var level = Board(TypeStand.Slot_4, new[] { 0, 1, 2, 0 }, new[] { 1, 2, 0, 1 }, new[] { 2, 0, 1, 2 }, Array.Empty<int>(), Array.Empty<int>());
        var first = new Solver().Solve(level);
        // This large search runs between two identical small ones, with its result ignored.
        // Anything it left behind on the thread would show as different moves or a different state
        // count.
        new Solver(stateBudget: 100_000).Solve(big);
        var again = new Solver().Solve(level);
        Assert.Equal(first.Moves, again.Moves);
        Assert.Equal(first.States, again.States);
        Assert.True(Generator.Replays(level, again.Moves));
    }

    [Fact]
    public void Too_small_a_budget_is_unknown_not_unsolvable()
    {
        var level = Board(TypeStand.Slot_4, new[] { 0, 1, 2, 0 }, new[] { 1, 2, 0, 1 }, new[] { 2, 0, 1, 2 }, Array.Empty<int>(), Array.Empty<int>());
        Assert.Equal(SolveResult.Solved, new Solver().Solve(level).Result);
        // The same board was solved just above, so Unsolvable would be a false claim here; three
        // states are too few to decide.
        var starved = new Solver(stateBudget: 3).Solve(level);
        Assert.Equal(SolveResult.Unknown, starved.Result);
        Assert.Empty(starved.Moves);
    }

    [Fact]
    public void Canonical_hash_ignores_branch_order()
    {
        ulong a = Solver.Pack(new[] { 0, 1, 1 }, 4), b = Solver.Pack(new[] { 2 }, 4), c = Solver.Pack(Array.Empty<int>(), 5);
        ulong h = Solver.CanonicalHash(new[] { a, b, c });
        Assert.Equal(h, Solver.CanonicalHash(new[] { c, a, b }));
        Assert.Equal(h, Solver.CanonicalHash(new[] { b, c, a }));
        // Reordering keeps the hash, but changing the single bird of b from 2 to 3 must alter it.
        Assert.NotEqual(h, Solver.CanonicalHash(new[] { a, Solver.Pack(new[] { 3 }, 4), c }));
    }

    [Fact]
    public void Packed_branch_counts_its_birds()
    {
        Assert.Equal(0, Solver.CountOf(Solver.Pack(Array.Empty<int>(), 8)));
        // Colour 0 is a real bird: the two zeros at the end still count, so they must differ from
        // empty slots.
        Assert.Equal(8, Solver.CountOf(Solver.Pack(new[] { 0, 11, 0, 11, 0, 11, 0, 0 }, 8)));
    }
}
