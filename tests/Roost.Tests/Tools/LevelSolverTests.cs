/*
 * Holds the level solver to its known behaviour in three ways. Bench supplies named boards whose
 * walks are compared with the Recorded lines, and BreadthFirstPeer settles the smaller ones
 * independently so that verdicts can be compared. The shipped levels are then solved again and
 * matched with the report on disk. Solutions are not taken on the solver's word: the packed-board
 * tests play them through the local Replays, and the report test uses Generator.Replays. The
 * visited table is tested separately, since a lost or invented entry would change the walk.
 */
using System.Collections.Concurrent;
using Roost.Game.Puzzle;
using Roost.LevelTool;

namespace Roost.Tests.Tools;

/// <summary>
/// The level tool's plain search against what it must keep: the outcomes it gave before it was made fast (same
/// result, same states walked in the same order, same moves), the verdicts of the breadth-first peer, and the
/// proof of every shipped level as the committed check report has it.
/// </summary>
public class LevelSolverTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds Roost.slnx, so the tests work
    /// from any build output depth inside the repository. Past the drive root Parent is null and
    /// the loop ends in the exception.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    private static string Resources() => Path.Combine(Root(), "assets", "Resources");

    /// <summary>Written down from the search as it stood before the visited table and the hash were redone.</summary>
    private static readonly string[] Recorded =
    {
        "one-move solved 2 1 af62bd4c860004df",
        "swap-halves solved 4 3 e738071872f89c5a",
        "three-mixed solved 13 12 9efd2bd62e4e192b",
        "stuck-no-empty unsolvable 1 0 cbf29ce484222325",
        "halves-never-fill unsolvable 1 0 cbf29ce484222325",
        "three-one-empty solved 13 12 9efd2bd62e4e192b",
        "alternating-one-empty solved 10 9 dc6c45351d80db20",
        "four-two-empty solved 21 20 7756c0833bfef8e5",
        "short-of-a-bird unsolvable 2 0 cbf29ce484222325",
        "full-and-done solved 4 3 e738071872f89c5a",
        "hard0@1000 unknown 1000 0 cbf29ce484222325 stopped at depth 956 on 79903b24bb897fca",
        "hard0@30000 unknown 30000 0 cbf29ce484222325 stopped at depth 1537 on 243a5324ff1a1b59",
        "hard0@200000 unknown 200000 0 cbf29ce484222325 stopped at depth 31497 on 1484058396b67560",
        "hard1@1000 unknown 1000 0 cbf29ce484222325 stopped at depth 930 on c6ba7a1c7b9d8857",
        "hard1@30000 unknown 30000 0 cbf29ce484222325 stopped at depth 29930 on 2b9f4748601cec90",
        "hard1@200000 unknown 200000 0 cbf29ce484222325 stopped at depth 78900 on 406a41e6ee0aedd7",
        "hard2@1000 unknown 1000 0 cbf29ce484222325 stopped at depth 894 on 9ba1f4313de905f8",
        "hard2@30000 unknown 30000 0 cbf29ce484222325 stopped at depth 29886 on 4b6b89c1f3336c65",
        "hard2@200000 unknown 200000 0 cbf29ce484222325 stopped at depth 15265 on 46dfadc59e1d25b6",
        "hard3@1000 unknown 1000 0 cbf29ce484222325 stopped at depth 989 on 1964eb04efb107c5",
        "hard3@30000 unknown 30000 0 cbf29ce484222325 stopped at depth 29979 on e4fe49e88163a59e",
        "hard3@200000 unknown 200000 0 cbf29ce484222325 stopped at depth 50224 on 529267578208e70d",
        "medium0-3c1e solved 23 15 d920c6c45ff0f90f",
        "medium0-5c1e solved 21 16 8f3483e341c78db2",
        "medium0-8c2e solved 34 28 aff4b2938c7f1bd6",
        "medium0-10c1e solved 86 48 15ccb659d23c215e",
        "medium0-12c1e solved 172 57 5f8616928bc2da75",
        "medium0-12c2e solved 482 71 59f64f93d245a6a8",
        "medium1-3c1e unsolvable 34 0 cbf29ce484222325",
        "medium1-5c1e solved 21 17 effbb169d808d1f2",
        "medium1-8c2e solved 36 32 38a2b62267415eec",
        "medium1-10c1e unsolvable 107 0 cbf29ce484222325",
        "medium1-12c1e unsolvable 40 0 cbf29ce484222325",
        "medium1-12c2e solved 81 53 e514e8598bfb48a8",
        "medium2-3c1e solved 23 16 f98ca02335e419a2",
        "medium2-5c1e unsolvable 36 0 cbf29ce484222325",
        "medium2-8c2e solved 62 45 4a33201a42555103",
        "medium2-10c1e unsolvable 66 0 cbf29ce484222325",
        "medium2-12c1e unsolvable 49 0 cbf29ce484222325",
        "medium2-12c2e solved 361 45 b3182701f162a740",
        "medium3-3c1e unsolvable 27 0 cbf29ce484222325",
        "medium3-5c1e solved 31 20 f01065f305403587",
        "medium3-8c2e solved 43 41 1add2c8f1047d365",
        "medium3-10c1e solved 107 37 4d7cb22a6e120e80",
        "medium3-12c1e unsolvable 131 0 cbf29ce484222325",
        "medium3-12c2e solved 75 63 edf276818a270468",
        "medium4-3c1e solved 7 6 5a72679b30346819",
        "medium4-5c1e unsolvable 23 0 cbf29ce484222325",
        "medium4-8c2e solved 44 35 eb0c918a7a406260",
        "medium4-10c1e unsolvable 50 0 cbf29ce484222325",
        "medium4-12c1e unsolvable 81 0 cbf29ce484222325",
        "medium4-12c2e solved 44 41 22cfd67746b85ed4",
        "medium5-3c1e unsolvable 23 0 cbf29ce484222325",
        "medium5-5c1e unsolvable 31 0 cbf29ce484222325",
        "medium5-8c2e solved 51 44 cef2bdaadf4f7db9",
        "medium5-10c1e solved 52 44 c178a37359b27f55",
        "medium5-12c1e unsolvable 211 0 cbf29ce484222325",
        "medium5-12c2e solved 146 58 10bdb38f6d831779",
        "Levels/3 solved 8 7 43022de9ae5bf7ed",
        "Levels/40 solved 13 12 8eb9a8b17448a56b",
        "Levels/120 solved 23 22 98d8ec3bd1eada25",
        "Levels/700 solved 152 99 5e72d1f5b2c31bca",
        "Levels/1500 solved 127 73 1155fb79a72ba990",
        "Levels/3000 solved 126 67 36cb86ba4b6b6904",
        "Levels/4400 solved 96 70 dc698e6d1470536e",
        "LevelsTest/90 solved 16 15 26ae387b07b748d3",
        "LevelsTest/2500 solved 134 97 204f8d656e9e8a40",
        "LevelsTest/4000 solved 176 175 918c902385551653",
    };

    [Fact]
    public void Search_walks_the_same_states_and_finds_the_same_moves_as_before()
    {
        // Each line gives the board's name, the result, the states walked, the number of moves and
        // a hexadecimal print; "swap-halves solved 4 3" means four states and three moves.
        // Searches that ran out of budget add the depth and the board they stopped on. Lines are
        // compared by position, so a new board in Bench needs its line at the same place in
        // Recorded.
        var now = Bench.Fingerprints(Resources());
        Assert.Equal(Recorded.Length, now.Count);
        for (int i = 0; i < now.Count; i++) Assert.Equal(Recorded[i], now[i]);
    }

    /// <summary>
    /// Yields names instead of boards, so each case shows up under a readable name; the test looks
    /// its board up again by that name.
    /// </summary>
    public static IEnumerable<object[]> PeerBoards()
    {
        foreach (var (name, _, budget) in Bench.FingerprintBoards(Resources()))
            if (PeerSettles(name)) yield return new object[] { name };
    }

    /// <summary>
    /// Boards the breadth-first peer settles quickly: the hard, ten- and twelve-colour ones it does not, and the
    /// eight-colour boards of two empty branches take it a minute or more each (the search itself is covered on
    /// them by the recorded walks above).
    /// </summary>
    private static bool PeerSettles(string name) =>
        !name.StartsWith("hard", StringComparison.Ordinal) && !name.Contains("-10c") && !name.Contains("-12c") &&
        !name.Contains("-8c2e") &&
        name is not ("Levels/700" or "Levels/1500" or "Levels/3000" or "Levels/4400" or "LevelsTest/2500" or "LevelsTest/4000");

    [Theory]
    [MemberData(nameof(PeerBoards))]
    public void Verdict_agrees_with_the_breadth_first_peer(string name)
    {
        var board = Bench.FingerprintBoards(Resources()).Single(b => b.Name == name).Board;
        // An Unknown from the peer would mean it ran out of its 3,000,000 states and proved
        // nothing, so that is rejected before the verdicts are compared.
        var peer = BreadthFirstPeer.Solve(board, 3_000_000);
        Assert.NotEqual(SolveResult.Unknown, peer.Result);
        var fast = new Solver(3_000_000).Solve(board);
        Assert.Equal(peer.Result, fast.Result);
        // An unsolvable board has no moves to replay, so the agreement of the verdicts is the
        // whole check.
        if (fast.Result != SolveResult.Solved) return;
        Assert.True(fast.Moves.Count >= peer.Moves.Count, "the peer's solution is a shortest one");
        Assert.True(Replays(board, fast.Moves), "the search's moves do not empty the board");
        Assert.True(Replays(board, peer.Moves), "the peer's moves do not empty the board");
    }

    [Fact]
    public void Peer_finds_the_shortest_solution_and_proves_the_stuck_boards()
    {
        // Solved in three moves: the pair of 1s goes to the empty branch, the pair of 0s joins the
        // other 0s and that branch clears, then the two pairs of 1s meet and clear.
        var swap = Bench.HandBoard(4, new[] { new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 }, Array.Empty<int>() });
        var solved = BreadthFirstPeer.Solve(swap, 1000);
        Assert.Equal(SolveResult.Solved, solved.Result);
        Assert.Equal(3, solved.Moves.Count);
        // Both branches are full and there is no empty one, so no move is legal and the peer can
        // prove the board stuck at once.
        var stuck = Bench.HandBoard(4, new[] { new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 } });
        Assert.Equal(SolveResult.Unsolvable, BreadthFirstPeer.Solve(stuck, 1000).Result);
        Assert.Equal(SolveResult.Unknown, BreadthFirstPeer.Solve(Bench.HardBoard(0), 500).Result);
    }

    [Fact]
    public void Hard_board_under_budget_is_unknown_for_both_and_stops_where_it_did()
    {
        var board = Bench.HardBoard(2);
        var fast = new Solver(50_000).Solve(board);
        Assert.Equal(SolveResult.Unknown, fast.Result);
        // The search stops on the budget exactly, neither one state early nor late, which keeps
        // recorded state counts comparable.
        Assert.Equal(50_000, fast.States);
        var peer = BreadthFirstPeer.Solve(board, 50_000);
        Assert.Equal(SolveResult.Unknown, peer.Result);
    }

    [Theory]
    [InlineData(3, false)]       // cleared slot by slot when reused
    [InlineData(1_000, false)]
    [InlineData(5_000, false)]   // grown, cleared whole
    [InlineData(300_000, false)] // grown many times
    [InlineData(2_000, true)]    // all in one block: it fills up long before the table does
    public void Visited_table_keeps_every_print_through_growth_and_forgets_them_when_reused(int count, bool oneBlock)
    {
        // Seeding with the count makes every run of a case use the same prints, so a failure can
        // be repeated.
        var rng = new Random(count);
        // The high half's top bits pick the block; the same top bits for every print put them all in one.
        ulong Hi() => oneBlock ? (ulong)rng.NextInt64() >> 12 | 0xABC0_0000_0000_0000UL : (ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2);
        // NextInt64 yields 63 random bits; shifting left by one and filling the lowest bit from
        // Next(2) gives all 64. In the one-block case the shift right by 12 empties the top bits
        // instead, so the constant alone decides them.
        var prints = Enumerable.Range(0, count).Select(_ => ((ulong)rng.NextInt64() << 1 ^ (ulong)rng.Next(2), Hi())).ToArray();
        var table = Solver.FingerprintTable.Reuse(null);
        // Add returns true only for a print not yet held, so a false here would mean that two
        // different boards were mixed up.
        foreach (var (lo, hi) in prints) Assert.True(table.Add(lo, hi));
        Assert.Equal(count, table.Count);
        // A second pass after all the growing: each print must still be found, and adding it again
        // must be reported as known.
        foreach (var (lo, hi) in prints)
        {
            Assert.True(table.Contains(lo, hi));
            Assert.False(table.Add(lo, hi));
        }
        // A print that differs in the low half, or in the top bits of the high half, is another board.
        foreach (var (lo, hi) in prints.Take(100))
        {
            // Flips a single bit each time: a low and the highest bit of the low half, then bit 60
            // of the high half. The table must compare both halves in full range to tell them
            // apart.
            Assert.False(table.Contains(lo ^ 2, hi));
            Assert.False(table.Contains(lo ^ 1UL << 63, hi));
            Assert.False(table.Contains(lo, hi ^ 1UL << 60));
        }
        // Hands the filled table back for reuse. The count alone could be reset while old entries
        // stayed readable, so every former print is looked up as well.
        table = Solver.FingerprintTable.Reuse(table);
        Assert.Equal(0, table.Count);
        Assert.DoesNotContain(prints, p => table.Contains(p.Item1, p.Item2));
    }

    [Fact]
    public void Check_proves_every_shipped_level_as_the_committed_report_says()
    {
        // Skips the header and lines without a tab, then indexes rows by level name in column 0; a
        // repeated name would throw. Columns 4, 5 and 6 are compared below as moves, states and
        // result.
        var report = File.ReadAllLines(Path.Combine(Root(), "tools", "Roost.LevelTool", "reports", "check.tsv"))
            .Skip(1).Where(l => l.Contains('\t'))
            .Select(l => l.Split('\t')).ToDictionary(c => c[0]);
        var rows = report.Keys.ToArray();
        // Guards against a truncated report, which would otherwise pass with few levels or none
        // checked.
        Assert.True(rows.Length >= 8000, $"only {rows.Length} rows in the report");
        var wrong = new ConcurrentBag<string>();
        // Levels are solved in parallel, so each gets its own Solver, the report is only read, and
        // failures go into a concurrent bag.
        Parallel.ForEach(rows, name =>
        {
            var path = Path.Combine(Resources(), name.Replace('/', Path.DirectorySeparatorChar) + ".json");
            if (!LevelFile.TryParse(File.ReadAllText(path), out var level, out var problem)) { wrong.Add($"{name}: {problem}"); return; }
            var outcome = new Solver(2_000_000).Solve(level);
            // A claimed solution counts only if its moves also play through to the end on the
            // level.
            bool proven = outcome.Result == SolveResult.Solved && Generator.Replays(level, outcome.Moves);
            var row = report[name];
            if (!proven || row[6] != "solved" || row[4] != outcome.Moves.Count.ToString() || row[5] != outcome.States.ToString())
                wrong.Add($"{name}: {outcome.Result}, moves {outcome.Moves.Count}, states {outcome.States}; report {row[4]} {row[5]} {row[6]}");
        });
        // Bag order depends on thread timing, so the problems are sorted before the first 20 are
        // shown.
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.OrderBy(w => w).Take(20)));
    }

    /// <summary>Plays the moves on the packed board with the plain rule, every one legal, and tells whether it empties.</summary>
    private static bool Replays(ulong[] board, IReadOnlyList<(int From, int To)> moves)
    {
        // Unpacks each word: four bits per slot from the bottom up, with the capacity in bits 32
        // to 35. A branch 0,0,1,1 has the low bits 0x1100, so slot 2 is (0x1100 >> 8) & 0xF = 1.
        // The last list entry is the top bird.
        var stacks = board.Select(w => Enumerable.Range(0, Solver.CountOf(w)).Select(i => (int)(w >> (4 * i)) & 0xF).ToList()).ToArray();
        var caps = board.Select(w => (int)(w >> 32) & 0xF).ToArray();
        foreach (var (from, to) in moves)
        {
            var src = stacks[from];
            var dst = stacks[to];
            // A move onto itself, from an empty branch or onto a full one is illegal and fails the
            // whole replay, as does a top bird of another colour below.
            if (from == to || src.Count == 0 || dst.Count >= caps[to]) return false;
            int colour = src[^1];
            if (dst.Count > 0 && dst[^1] != colour) return false;
            // One move carries the whole run of equal birds on top, as far as there is room: with
            // two 1s and one free slot, one bird moves and the other stays.
            while (src.Count > 0 && src[^1] == colour && dst.Count < caps[to])
            {
                dst.Add(colour);
                src.RemoveAt(src.Count - 1);
            }
            // A full branch of a single colour empties at once, so its slots are free for the
            // following moves; without this, correct solutions would look illegal.
            if (dst.Count == caps[to] && dst.All(c => c == colour)) dst.Clear();
        }
        return stacks.All(s => s.Count == 0);
    }
}
