using System.Diagnostics;
using System.Globalization;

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
}
