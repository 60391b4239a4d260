using System.Diagnostics;
using System.Globalization;
using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// Raw solver speed on one thread. The hard boards are built here from a fixed seed (twelve colours, fourteen
/// branches of 4 to 8 slots, two of them empty, every bird shuffled), so each one makes the search walk a large
/// part of its budget; the start-up cost of a solve is timed apart on a board solved in one move.
/// </summary>
public static class Bench
{
    public const int Seed = 0x42454E;

    public static ulong[] HardBoard(int index)
    {
        var rng = new Random(Seed + index * 7919);
        const int colours = 12, branches = 14;
        var caps = new int[branches];
        for (int i = 0; i < branches; i++) caps[i] = 4 + rng.Next(0, 5);
        var birds = new List<int>();
        for (int c = 0; c < colours; c++)
            for (int k = 0; k < caps[c]; k++) birds.Add(c);
        for (int i = birds.Count - 1; i > 0; i--)
        {
            int j = rng.Next(0, i + 1);
            (birds[i], birds[j]) = (birds[j], birds[i]);
        }
        var words = new ulong[branches];
        int next = 0;
        for (int b = 0; b < branches; b++)
        {
            int count = b < colours ? caps[b] : 0;
            words[b] = Solver.Pack(birds.GetRange(next, count), caps[b]);
            next += count;
        }
        return words;
    }

    /// <summary>The speed the search is meant to reach on the hard boards, in states per second on one core.</summary>
    public const double AimStatesPerSecond = 1_000_000;

    public static int Run(int boards, long budget, int runs = 1, bool withPeer = true)
    {
        var inv = CultureInfo.InvariantCulture;
        var solver = new Solver(budget);

        // Warm the JIT up before anything is timed.
        solver.Solve(HardBoard(-1));

        long states = 0;
        double seconds = 0;
        var speeds = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            long runStates = 0;
            double runSeconds = 0;
            for (int i = 0; i < boards; i++)
            {
                var board = HardBoard(i);
                var clock = Stopwatch.StartNew();
                var outcome = solver.Solve(board);
                double s = clock.Elapsed.TotalSeconds;
                runStates += outcome.States;
                runSeconds += s;
                if (run == 0)
                    Console.WriteLine($"board {i}: {outcome.Result.ToString().ToLowerInvariant()}, states {outcome.States}, " +
                                      $"{s.ToString("F3", inv)} s, {(outcome.States / s).ToString("F0", inv)} states/s");
            }
            speeds.Add(runStates / runSeconds);
            if (runs > 1) Console.WriteLine($"run {run + 1}: {(runStates / runSeconds).ToString("F0", inv)} states/s");
            states += runStates;
            seconds += runSeconds;
        }

        // The breadth-first peer with string keys, on the same boards with a smaller budget (it is slow), and the
        // search under that budget too, for a ratio of like with like.
        long peerBudget = Math.Min(budget, 200_000);
        long peerStates = 0, fastStates = 0;
        double peerSeconds = 0, fastSeconds = 0;
        if (withPeer)
        {
            BreadthFirstPeer.Solve(HardBoard(-1), 1000);
            for (int i = 0; i < boards; i++)
            {
                var board = HardBoard(i);
                var clock = Stopwatch.StartNew();
                var peer = BreadthFirstPeer.Solve(board, peerBudget);
                peerSeconds += clock.Elapsed.TotalSeconds;
                peerStates += peer.States;
                clock.Restart();
                var fast = new Solver(peerBudget).Solve(board);
                fastSeconds += clock.Elapsed.TotalSeconds;
                fastStates += fast.States;
            }
            Console.WriteLine($"peer (breadth first, string keys): {boards} boards, budget {peerBudget}, " +
                              $"{(peerStates / peerSeconds).ToString("F0", inv)} states/s; search under the same budget " +
                              $"{(fastStates / fastSeconds).ToString("F0", inv)} states/s; ratio " +
                              $"{((fastStates / fastSeconds) / (peerStates / peerSeconds)).ToString("F1", inv)}x");
        }

        var tiny = new[] { Solver.Pack(new[] { 0, 0, 0 }, 4), Solver.Pack(new[] { 0 }, 4) };
        const int tinyRuns = 200_000;
        for (int i = 0; i < 10_000; i++) solver.Solve(tiny);
        var tinyClock = Stopwatch.StartNew();
        for (int i = 0; i < tinyRuns; i++) solver.Solve(tiny);
        double perSolve = tinyClock.Elapsed.TotalSeconds / tinyRuns;

        Console.WriteLine($"bench: {boards} boards, states {states}, {seconds.ToString("F2", inv)} s, " +
                          $"{(states / seconds).ToString("F0", inv)} states/s on one core; " +
                          $"start-up per solve {(perSolve * 1e6).ToString("F2", inv)} us");
        speeds.Sort();
        Console.WriteLine($"bench: {runs} run(s) of {boards} boards, states/s min/median/max " +
                          $"{speeds[0].ToString("F0", inv)}/{speeds[speeds.Count / 2].ToString("F0", inv)}/{speeds[^1].ToString("F0", inv)}; " +
                          $"aim {AimStatesPerSecond.ToString("F0", inv)} ({(speeds[speeds.Count / 2] / AimStatesPerSecond * 100).ToString("F0", inv)}% of it at the median)");
        return 0;
    }

    /// <summary>
    /// Small hand-made boards (colour lists bottom first, one capacity for all), solvable and unsolvable, for the
    /// comparisons with the breadth-first peer.
    /// </summary>
    public static readonly (string Name, int Capacity, int[][] Stacks)[] HandBoards =
    {
        ("one-move", 4, new[] { new[] { 0, 0, 0 }, new[] { 0 } }),
        ("swap-halves", 4, new[] { new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 }, Array.Empty<int>() }),
        ("three-mixed", 4, new[] { new[] { 0, 1, 2, 0 }, new[] { 1, 2, 0, 1 }, new[] { 2, 0, 1, 2 }, Array.Empty<int>(), Array.Empty<int>() }),
        ("stuck-no-empty", 4, new[] { new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 } }),
        ("halves-never-fill", 4, new[] { new[] { 0, 0 }, new[] { 1, 1 }, Array.Empty<int>() }),
        ("three-one-empty", 4, new[] { new[] { 0, 1, 2, 0 }, new[] { 1, 2, 0, 1 }, new[] { 2, 0, 1, 2 }, Array.Empty<int>() }),
        ("alternating-one-empty", 4, new[] { new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 }, Array.Empty<int>() }),
        ("four-two-empty", 5, new[] { new[] { 0, 1, 2, 3, 0 }, new[] { 1, 2, 3, 0, 1 }, new[] { 2, 3, 0, 1, 2 }, new[] { 3, 0, 1, 2, 3 }, Array.Empty<int>(), Array.Empty<int>() }),
        ("short-of-a-bird", 4, new[] { new[] { 0, 0, 0 }, new[] { 1, 1, 1, 1 }, new[] { 0 }, new[] { 2, 2 } }),
        ("full-and-done", 4, new[] { new[] { 1, 0, 0, 0 }, new[] { 0, 1, 1, 1 }, Array.Empty<int>() }),
    };

    public static ulong[] HandBoard(int capacity, int[][] stacks) => stacks.Select(s => Solver.Pack(s, capacity)).ToArray();

    /// <summary>
    /// Boards whose outcome (result, states walked, moves) the search must keep from version to version: the hand
    /// boards, middling boards, the hard boards under a few budgets, and the plain boards of some shipped levels
    /// (the branches of the file, obstacles left off) from <paramref name="resources"/>.
    /// </summary>
    public static List<(string Name, ulong[] Board, long Budget)> FingerprintBoards(string resources)
    {
        var list = new List<(string, ulong[], long)>();
        foreach (var (name, cap, stacks) in HandBoards) list.Add((name, HandBoard(cap, stacks), 1_000_000));
        for (int i = 0; i < 4; i++)
            foreach (long budget in new long[] { 1_000, 30_000, 200_000 })
                list.Add(($"hard{i}@{budget}", HardBoard(i), budget));
        for (int i = 0; i < 6; i++)
            foreach (var (colours, empties) in new[] { (3, 1), (5, 1), (8, 2), (10, 1), (12, 1), (12, 2) })
                list.Add(($"medium{i}-{colours}c{empties}e", MediumBoard(i, colours, empties), 300_000));
        foreach (var (folder, level) in new[] { ("Levels", 3), ("Levels", 40), ("Levels", 120), ("Levels", 700), ("Levels", 1500),
                     ("Levels", 3000), ("Levels", 4400), ("LevelsTest", 90), ("LevelsTest", 2500), ("LevelsTest", 4000) })
        {
            var text = File.ReadAllText(Path.Combine(resources, folder, $"Level_{level}.json"));
            if (!LevelFile.TryParse(text, out var config, out var problem)) throw new InvalidDataException(problem);
            list.Add(($"{folder}/{level}", Solver.Pack(config), 500_000));
        }
        return list;
    }

    /// <summary>
    /// One line per fingerprint board: name, result, states, number of moves and a hash of the moves, and for a
    /// search that ran out of budget where it stopped.
    /// </summary>
    public static List<string> Fingerprints(string resources)
    {
        var lines = new List<string>();
        foreach (var (name, board, budget) in FingerprintBoards(resources))
        {
            var o = new Solver(budget).Solve(board);
            ulong h = 0xCBF29CE484222325UL;
            foreach (var (f, t) in o.Moves) h = (h ^ (ulong)(f * 256 + t)) * 0x100000001B3UL;
            string stop = o.Result == SolveResult.Unknown ? $" stopped at depth {Solver.StopPoint.Depth} on {Solver.StopPoint.Board:x16}" : "";
            lines.Add($"{name} {o.Result.ToString().ToLowerInvariant()} {o.States} {o.Moves.Count} {h:x16}{stop}");
        }
        return lines;
    }

    /// <summary>
    /// Middling boards from a fixed seed: <paramref name="colours"/> colours on as many full branches of one size
    /// (4 to 6 slots) plus <paramref name="empties"/> empty ones, shuffled; the search settles them within a few
    /// hundred states, solved or proven unsolvable.
    /// </summary>
    public static ulong[] MediumBoard(int index, int colours, int empties)
    {
        var rng = new Random(Seed + 104_729 + index * 7919 + colours * 31 + empties);
        int branches = colours + empties;
        var caps = new int[branches];
        int cap = 4 + rng.Next(0, 3);
        for (int i = 0; i < branches; i++) caps[i] = cap;
        var birds = new List<int>();
        for (int c = 0; c < colours; c++)
            for (int k = 0; k < cap; k++) birds.Add(c);
        for (int i = birds.Count - 1; i > 0; i--)
        {
            int j = rng.Next(0, i + 1);
            (birds[i], birds[j]) = (birds[j], birds[i]);
        }
        var words = new ulong[branches];
        for (int b = 0; b < branches; b++)
            words[b] = Solver.Pack(b < colours ? birds.GetRange(b * cap, cap) : new List<int>(), caps[b]);
        return words;
    }

    /// <summary>Levels (folder "LevelsTest" when true) whose first generator attempts make the obstacle boards.</summary>
    private static readonly (int Level, bool Test)[] ObstacleLevels =
    {
        (60, true), (150, true), (260, false), (400, true), (700, false), (1100, true), (1600, false),
        (2300, true), (3100, false), (4000, true),
    };

    /// <summary>
    /// Fixed obstacle boards: the generator's first attempts (obstacles placed) at the levels above, as many as
    /// asked for, cycling through the attempts. Written as level files to <paramref name="outDir"/> when given.
    /// </summary>
    public static List<(string Name, LevelConfig Level)> ObstacleBoards(int count, string? outDir, (int, bool)[]? levels = null)
    {
        var placer = new Solver(500_000);
        var list = new List<(string, LevelConfig)>();
        for (int attempt = 0; list.Count < count && attempt < 50; attempt++)
            foreach (var (level, test) in levels ?? ObstacleLevels)
            {
                if (list.Count == count) break;
                var board = Generator.Attempt(level, test, attempt, placer);
                string name = $"{(test ? "LevelsTest" : "Levels")}_{level}_attempt{attempt}";
                if (board == null)
                {
                    // The attempt failed in the bomb placement: time the solve that failed there.
                    board = Generator.Attempt(level, test, attempt, placer, withoutBombs: true);
                    name += "_nobombs";
                }
                if (board == null || board.extralsConfig.Count == 0) continue;
                list.Add((name, board));
                if (outDir != null)
                {
                    Directory.CreateDirectory(outDir);
                    File.WriteAllText(Path.Combine(outDir, name + ".json"), LevelFile.ToJson(board));
                }
            }
        return list;
    }

    /// <summary>
    /// The obstacle search on one thread over <see cref="ObstacleBoards"/>, the fast one and the reference one,
    /// which must agree on every board (result, states walked, moves).
    /// </summary>
    public static int RunObstacles(int boards, long budget, string? outDir, bool reference, (int, bool)[]? levels = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var set = ObstacleBoards(boards, outDir, levels);
        // Warm the JIT up before anything is timed.
        ObstacleSearch.Solve(set[0].Level, 1000);
        ObstacleReferenceSearch.Solve(set[0].Level, 1000);
        long fastStates = 0, refStates = 0;
        double fastSeconds = 0, refSeconds = 0;
        int disagree = 0;
        foreach (var (name, level) in set)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var fast = ObstacleSearch.Solve(level, budget);
            double fs = clock.Elapsed.TotalSeconds;
            fastStates += fast.States; fastSeconds += fs;
            string line = $"{name}: {fast.Result.ToString().ToLowerInvariant()}, states {fast.States}, moves {fast.Moves.Count}, " +
                          $"fast {(fast.States / fs).ToString("F0", inv)} states/s";
            if (reference)
            {
                clock.Restart();
                var slow = ObstacleReferenceSearch.Solve(level, budget);
                double rs = clock.Elapsed.TotalSeconds;
                refStates += slow.States; refSeconds += rs;
                bool same = slow.Result == fast.Result && slow.States == fast.States && slow.Moves.SequenceEqual(fast.Moves);
                if (!same) disagree++;
                line += $", reference {(slow.States / rs).ToString("F0", inv)} states/s{(same ? "" : " DISAGREE")}";
            }
            if (fast.Result == SolveResult.Solved && !Generator.Replays(level, fast.Moves)) { disagree++; line += " REPLAY FAILED"; }
            Console.WriteLine(line);
        }
        string summary = $"bench --obstacles: {set.Count} boards, budget {budget}; fast: states {fastStates}, " +
                         $"{fastSeconds.ToString("F2", inv)} s, {(fastStates / fastSeconds).ToString("F0", inv)} states/s on one core";
        if (reference)
            summary += $"; reference: states {refStates}, {refSeconds.ToString("F2", inv)} s, " +
                       $"{(refStates / refSeconds).ToString("F0", inv)} states/s; speed-up {((refSeconds / refStates) / (fastSeconds / fastStates)).ToString("F1", inv)}x; " +
                       $"disagreements {disagree}";
        Console.WriteLine(summary);
        return disagree == 0 ? 0 : 1;
    }
}
