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

    public static int Run(int boards, long budget)
    {
        var inv = CultureInfo.InvariantCulture;
        var solver = new Solver(budget);

        // Warm the JIT up before anything is timed.
        solver.Solve(HardBoard(-1));

        long states = 0;
        double seconds = 0;
        for (int i = 0; i < boards; i++)
        {
            var board = HardBoard(i);
            var clock = Stopwatch.StartNew();
            var outcome = solver.Solve(board);
            double s = clock.Elapsed.TotalSeconds;
            states += outcome.States;
            seconds += s;
            Console.WriteLine($"board {i}: {outcome.Result.ToString().ToLowerInvariant()}, states {outcome.States}, " +
                              $"{s.ToString("F3", inv)} s, {(outcome.States / s).ToString("F0", inv)} states/s");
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
        return 0;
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
