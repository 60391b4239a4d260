using System.Diagnostics;
using System.Globalization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;

namespace Roost.Bench;

/// <summary>
/// Main-thread cost of the profile writes a won level makes, on a real store file in a fresh folder
/// (under the system's temporary folder, or --dir): the unlocked level, the level played, the IQ score,
/// then the reward's payment (coins, gems and the reward pointer in one batch), as the win popup does.
/// Each setter call (and the batch) is one sample. The sync the game makes at the end of the level is
/// timed apart, as are the syncs at pause and quit.
///   dotnet run -c Release --project bench/Roost.Bench -- --writes [--runs N] [--wins N] [--dir FOLDER]
/// </summary>
public static class WriteBench
{
    private const double AimP99Ms = 2.0;

    public static int Run(int runs, int wins, string? dir)
    {
        var writeRuns = new List<double[]>();
        var syncRuns = new List<double[]>();
        long walPeak = 0;
        // One unmeasured run first pays the JIT and warms the file system.
        for (int r = 0; r <= runs; r++)
        {
            var (writes, syncs, wal) = OneRun(wins, dir);
            if (r == 0) continue;
            writeRuns.Add(writes);
            syncRuns.Add(syncs);
            walPeak = Math.Max(walPeak, wal);
        }

        Console.WriteLine();
        Console.WriteLine($"Roost write bench: {runs} runs of {wins} won levels, {writeRuns[0].Length} profile writes a run, on a real file");
        Console.WriteLine($"{"ms per call",-34}{"min",8}{"median",8}{"p99",8}{"max",8}");
        for (int r = 0; r < writeRuns.Count; r++) Row($"profile write, run {r + 1}", writeRuns[r]);
        Row("profile write, all runs", writeRuns.SelectMany(x => x).ToArray());
        Row("level-end sync, all runs", syncRuns.SelectMany(x => x).ToArray());
        var p99s = writeRuns.Select(w => Percentile(Sorted(w), 0.99)).OrderBy(v => v).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"p99 of a profile write over the runs: min {p99s[0]:0.000}, median {Percentile(p99s, 0.5):0.000}, max {p99s[^1]:0.000} ms; aim under {AimP99Ms:0.0} ms: {(p99s[^1] < AimP99Ms ? "met" : "MISSED")}"));
        Console.WriteLine($"largest -wal seen between syncs: {walPeak / 1024} KiB");
        return 0;
    }

    private static (double[] Writes, double[] Syncs, long WalPeak) OneRun(int wins, string? dir)
    {
        var folder = Path.Combine(dir ?? Path.GetTempPath(), "roost-writebench-" + Guid.NewGuid().ToString("N"));
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        var writes = new List<double>(wins * 4);
        var syncs = new List<double>(wins);
        long walPeak = 0;
        try
        {
            using (var host = new HeadlessHost(folder))
            {
                var wal = DeviceStore.Current.FilePath + "-wal";
                var watch = new Stopwatch();
                void Time(Action write)
                {
                    watch.Restart();
                    write();
                    watch.Stop();
                    writes.Add(watch.Elapsed.TotalMilliseconds);
                }

                for (int win = 0; win < wins; win++)
                {
                    int played = UseProfile.CurrentLevelPlay;
                    Time(() => UseProfile.CurrentLevel = played + 1);
                    Time(() => UseProfile.CurrentLevelPlay = played + 1);
                    Time(() => UseProfile.IQScore = UseProfile.IQScore + 7);
                    Time(() => DeviceStore.Current.Batch(() =>
                    {
                        UseProfile.Coin = UseProfile.Coin + 25;
                        UseProfile.Gem = UseProfile.Gem + 1;
                        UseProfile.ClaimRewardLevel = played + 1;
                    }));
                    walPeak = Math.Max(walPeak, FileLength(wal));
                    watch.Restart();
                    LevelEndSync();
                    watch.Stop();
                    syncs.Add(watch.Elapsed.TotalMilliseconds);
                }
            }
        }
        finally
        {
            Log.ToConsole = console;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return (writes.ToArray(), syncs.ToArray(), walPeak);
    }

    // What the game does once a level is over, besides the writes above.
    private static void LevelEndSync() => DeviceStore.Sync();

    private static long FileLength(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (IOException) { return 0; }
    }

    private static double[] Sorted(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy;
    }

    private static void Row(string name, double[] values)
    {
        var sorted = Sorted(values);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-34}{sorted[0],8:0.000}{Percentile(sorted, 0.5),8:0.000}{Percentile(sorted, 0.99),8:0.000}{sorted[^1],8:0.000}"));
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
