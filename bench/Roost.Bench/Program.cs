/*
 * Chooses one bench from the command line and holds the frame bench for BenchScene along with the
 * report helpers LevelSceneBench also uses. Both frame modes follow the same path: run the warm-up
 * frames, take the allocation and collection baselines, store per-frame times in Samples, then
 * print Header, Row and Footer. RunHeadless drives the frames in its own loop, while RunWindow
 * leaves the loop to RaylibHost and counts frames in a callback. The exit code is that of the
 * chosen bench.
 */
using System.Globalization;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.RaylibBackend;

namespace Roost.Bench;

/// <summary>
/// Frame cost of a busy screen: CPU milliseconds of the update part and of the draw submission, headless
/// (nothing drawn) or in the raylib window (--window; run it under xvfb-run on a machine without a desktop).
///   dotnet run -c Release --project bench/Roost.Bench [-- --window] [--frames N] [--warmup N]
/// With --startup it measures the start-up instead (see <see cref="StartupBench"/>), with --writes the
/// profile writes of won levels on a real store file (see <see cref="WriteBench"/>).
/// </summary>
public static class Program
{
    private const double UpdateAimMs = 0.5;
    private const double DrawAimMs = 2.0;

    public static int Main(string[] args)
    {
        bool window = args.Contains("--window");
        int frames = IntArg(args, "--frames", 600);
        int warmup = IntArg(args, "--warmup", 120);
        Log.ToConsole = true;
        // The order of these checks is the precedence: --startup wins over --level, which wins
        // over --writes, and --window counts only when none of them applies.
        if (args.Contains("--startup")) return StartupBench.Run(IntArg(args, "--runs", 5), StrArg(args, "--desktop"));
        // The fallback 0 stands for "no level given", which the pattern rejects. The warm-up count
        // is not passed on, as that bench waits by seconds instead of frames.
        if (IntArg(args, "--level", 0) is > 0 and var level)
            return LevelSceneBench.Run(level, args.Contains("--popup"), frames, StringArg(args, "--screenshot"));
        if (args.Contains("--writes")) return WriteBench.Run(IntArg(args, "--runs", 5), IntArg(args, "--wins", 200), StringArg(args, "--dir"));
        return window ? RunWindow(frames, warmup) : RunHeadless(frames, warmup);
    }

    private static int RunHeadless(int frames, int warmup)
    {
        using var host = new HeadlessHost();
        // Start finds the scene by name, so it has to be registered first.
        SceneManager.Register(BenchScene.Name, BenchScene.Build);
        host.Start(BenchScene.Name);
        var engine = host.Engine;
        // These frames pay for JIT compilation and first-use work such as the Numbers cache, which
        // would otherwise show up in the maximum and the mean.
        for (int i = 0; i < warmup; i++) host.Frame();

        // Created at full capacity before the baseline is read, so that neither the lists nor
        // their growth count as allocations of the frames.
        var samples = new Samples(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            samples.Update.Add(engine.LastUpdateMs);
            samples.Draw.Add(engine.LastDrawMs);
        }
        // Read before the report, whose string formatting allocates as well.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Header("headless (NullRenderBackend)", frames, warmup, host.Render.LastCommandCount);
        Row("update", samples.Update, UpdateAimMs);
        Row("draw submission (list build)", samples.Draw, DrawAimMs);
        Footer(bytes / (double)frames, GC.CollectionCount(0) - gcs);
        return 0;
    }

    private static int RunWindow(int frames, int warmup)
    {
        var samples = new Samples(frames);
        int seen = 0, commands = 0, gcs = 0;
        long allocated = 0, bytes = 0;
        double startedAt = 0, elapsed = 0;
        var options = new RaylibHostOptions
        {
            Title = "Roost bench",
            // No frame cap and no vsync: EndDrawing must not sleep, so what it costs is what it does.
            TargetFps = 0,
            VSync = false,
            MaxFrames = warmup + frames,
        };
        int code = RaylibHost.Run(options, () => SceneManager.Register(BenchScene.Name, BenchScene.Build), BenchScene.Name, engine =>
        {
            seen++;
            // With 120 warm-up and 600 measured frames, the baselines are taken in call 120,
            // samples in calls 121 to 720, and the totals in call 720. This needs a warm-up of at
            // least 1, since seen is never 0 here; IntArg ensures that.
            if (seen == warmup)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                gcs = GC.CollectionCount(0);
                startedAt = engine.Time.RealtimeAsDouble;
            }
            if (seen <= warmup) return;
            var render = (RaylibRenderBackend)engine.Backends.Render;
            samples.Update.Add(engine.LastUpdateMs);
            // The submission is everything up to EndDrawing; EndDrawing itself (flush, swap) is reported apart.
            samples.Draw.Add(engine.LastDrawMs - render.LastPresentMs);
            // What remains of the draw time once the backend's submission and the present are
            // taken out; the flush is part of the submission, so the next line subtracts it there.
            samples.Build.Add(engine.LastDrawMs - render.LastSubmitMs - render.LastPresentMs);
            samples.Submit.Add(render.LastSubmitMs - render.LastFlushMs);
            samples.Flush.Add(render.LastFlushMs);
            samples.Present.Add(render.LastPresentMs);
            commands = render.LastCommandCount;
            // Totals are taken inside the last callback so that closing the window is not counted.
            // Here gcs turns from a baseline into a difference.
            if (seen == warmup + frames)
            {
                bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                gcs = GC.CollectionCount(0) - gcs;
                elapsed = engine.Time.RealtimeAsDouble - startedAt;
            }
        });
        if (code != 0 || samples.Update.Count == 0)
        {
            Console.Error.WriteLine("The window run did not complete");
            return code == 0 ? 1 : code;
        }

        Header("raylib window " + Screen.WindowSize.X.ToString(CultureInfo.InvariantCulture) + "×" + Screen.WindowSize.Y.ToString(CultureInfo.InvariantCulture), samples.Update.Count, warmup, commands);
        Row("update", samples.Update, UpdateAimMs);
        Row("draw submission", samples.Draw, DrawAimMs);
        Row("  of which list build", samples.Build, null);
        Row("  of which raylib draw calls", samples.Submit, null);
        Row("  of which raylib's GL batch flush", samples.Flush, null);
        Row("present (EndDrawing: flush, swap)", samples.Present, null);
        Footer(bytes / (double)samples.Update.Count, gcs);
        // elapsed stays 0 if the last planned frame never came; the line is then left out, which
        // also avoids dividing by zero.
        if (elapsed > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames per second (uncapped): {samples.Update.Count / elapsed:0.0}"));
        return 0;
    }

    /// <summary>
    /// Parallel lists in milliseconds, one entry per measured frame in each list a bench fills. The
    /// headless run fills only Update and Draw, the window run leaves Clear empty, and the level
    /// bench fills them all; an empty list must not go to Row.
    /// </summary>
    internal sealed class Samples(int capacity)
    {
        public readonly List<double> Update = new(capacity);
        public readonly List<double> Draw = new(capacity);
        public readonly List<double> Build = new(capacity);
        public readonly List<double> Submit = new(capacity);
        public readonly List<double> Flush = new(capacity);
        public readonly List<double> Present = new(capacity);
        public readonly List<double> Clear = new(capacity);
    }

    private static void Header(string mode, int frames, int warmup, int commands)
    {
        Console.WriteLine();
        Console.WriteLine($"Roost frame bench: {mode}, {frames} frames after {warmup} warm-up");
        Console.WriteLine($"scene: {BenchScene.WorldSprites + BenchScene.UiImages} sprites ({BenchScene.WorldSprites} world, {BenchScene.UiImages} UI, every third UI one nine-sliced), " +
                          $"{BenchScene.Texts} texts ({BenchScene.ChangingTexts} change every frame), {BenchScene.LoopingTweens} looping tweens; {commands} draw commands");
        Console.WriteLine($"{"CPU ms per frame",-36}{"mean",8}{"median",8}{"p95",8}{"max",8}   aim");
    }

    /// <summary>
    /// Needs at least one value, since Average throws on an empty array. Sorting makes a copy, so
    /// the list keeps its frame order. Comparison with the aim is strict: for 0.5, a p95 of 0.45 is
    /// "met (p95)", a p95 of 0.7 with a mean of 0.4 is "met on mean", and with both at 0.5 or more
    /// it is "MISSED". A null aim leaves the column blank.
    /// </summary>
    internal static void Row(string name, List<double> values, double? aim)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        double mean = sorted.Average();
        double median = Percentile(sorted, 0.5), p95 = Percentile(sorted, 0.95), max = sorted[^1];
        string verdict = aim is { } a ? (p95 < a ? $"< {a:0.0}  met (p95)" : mean < a ? $"< {a:0.0}  met on mean, p95 over" : $"< {a:0.0}  MISSED") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-36}{mean,8:0.000}{median,8:0.000}{p95,8:0.000}{max,8:0.000}   {verdict}"));
    }

    internal static void Footer(double bytesPerFrame, int gen0)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {bytesPerFrame:0} bytes; gen-0 collections during the run: {gen0}"));
    }

    /// <summary>The process's resident memory (VmRSS) as the system reports it, or "unknown".</summary>
    internal static string ResidentMiB()
    {
        // Where /proc does not exist the read throws a kind of IOException, and the result is
        // "unknown".
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                // Skips the six characters of "VmRSS:", then strips blanks and the unit: "VmRSS:
                // 123456 kB" leaves 123456, printed as 120.6 MiB.
                var kb = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                if (long.TryParse(kb, NumberStyles.Integer, CultureInfo.InvariantCulture, out long k))
                    return string.Create(CultureInfo.InvariantCulture, $"{k / 1024.0:0.0} MiB");
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "unknown";
    }

    /// <summary>
    /// Interpolates between the two nearest ranks of an ascending, non-empty array. For 1, 2, 4, 8
    /// and q = 0.5 the position is 1.5, halfway from 2 to 4, so the result is 3. Limiting hi to the
    /// last index covers q = 1 and a single value.
    /// </summary>
    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>
    /// Gives the argument after the first match of name, unchecked, or null if the name is missing
    /// or comes last.
    /// </summary>
    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Does the same lookup as StringArg, here for --desktop, so a change to the rules belongs in
    /// both.
    /// </summary>
    private static string? StrArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Accepts only whole numbers above 0; a missing, malformed, overflowing, zero or negative
    /// value gives the fallback, so "--frames 0" runs 600 frames. The benches rely on this when
    /// they divide by the frame count.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
