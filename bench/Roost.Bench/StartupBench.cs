using System.Diagnostics;
using System.Globalization;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Bench;

/// <summary>
/// Start-up time to the first drawn frame of "LoadingScene", fresh player data every run (a first launch):
///   process: the desktop program launched with "--frames 2", timed from the launch to the line it prints when its first frame is on screen (window open,
///            engine, boot, one drawn frame, window closed); run it under xvfb-run without a desktop.
///   art: the loading screen's sprites painted cold, on their own.
///   in process: a headless engine, the game configured and "LoadingScene" built and run for one frame;
///            the first run pays the JIT and the painted art, the later ones show the game's own share.
///   dotnet run -c Release --project bench/Roost.Bench -- --startup [--runs N] [--desktop PROGRAM]
/// PROGRAM is a published build of the desktop program (its apphost, or its Roost.dll), to time the shipped
/// ReadyToRun code instead of the JIT build next to the bench.
/// </summary>
public static class StartupBench
{
    private const double AimMs = 500;

    public static int Run(int runs, string? desktopProgram = null)
    {
        double art = TimeArt();
        var inProcess = new List<double>();
        for (int i = 0; i < runs; i++) inProcess.Add(TimeInProcess());

        var desktop = desktopProgram is null ? FindDesktop() : Path.GetFullPath(desktopProgram);
        var process = new List<double>();
        string? steps = null;
        if (desktop is null) Console.WriteLine("The desktop program was not found next to the bench; process runs skipped.");
        else
        {
            for (int i = 0; i < runs; i++)
            {
                var ms = TimeProcess(desktop, out var marks);
                if (ms is null) { Console.WriteLine("The desktop program failed (no display?); process runs stopped."); break; }
                process.Add(ms.Value);
                steps ??= marks;
            }
        }

        Console.WriteLine($"Start-up to the first frame of \"{GameEntry.FirstScene}\", {runs} runs, aim under {AimMs:0} ms");
        Row("painting the loading screen's art (cold)", [art]);
        Row("in process, first (cold JIT, art cached)", inProcess.Take(1).ToList());
        Row("in process, later runs", inProcess.Skip(1).ToList());
        Row($"desktop process ({Path.GetFileName(desktop)}), launch to first frame", process);
        if (steps is not null) Console.WriteLine($"  steps of the first run, ms after its launch: {steps}");
        return 0;
    }

    // The sprites the loading screen draws, painted once in a fresh engine before anything else runs.
    private static double TimeArt()
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        using var host = new HeadlessHost();
        var watch = Stopwatch.StartNew();
        GameArt.Sky();
        GameArt.Hills();
        GameArt.Cloud();
        GameArt.Branch();
        foreach (int colour in new[] { 0, 1, 3 }) GameArt.Bird(colour);
        GameArt.Pill();
        watch.Stop();
        Log.ToConsole = console;
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double TimeInProcess()
    {
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        var watch = Stopwatch.StartNew();
        using (var host = new HeadlessHost())
        {
            GameEntry.Configure();
            host.Start(GameEntry.FirstScene);
            watch.Stop();
        }
        Log.ToConsole = console;
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double? TimeProcess(string desktop, out string? marks)
    {
        marks = null;
        var data = Path.Combine(Path.GetTempPath(), "roost-startup-" + Guid.NewGuid().ToString("N"));
        bool dll = desktop.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? DotnetHost() : desktop)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) start.ArgumentList.Add(desktop);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("2");
        start.Environment["ROOST_DATA_DIR"] = data;
        start.Environment[Roost.Platform.RaylibBackend.RaylibHost.FirstFrameVariable] = "1";
        try
        {
            // Timed from the launch to the line the game prints once its first frame is on screen.
            var watch = Stopwatch.StartNew();
            using var child = Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            double? firstFrame = null;
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (firstFrame is null && line.StartsWith(Roost.Platform.RaylibBackend.RaylibHost.FirstFrameLine, StringComparison.Ordinal))
                {
                    firstFrame = watch.Elapsed.TotalMilliseconds;
                    int open = line.IndexOf('(');
                    if (open >= 0) marks = line[(open + 1)..].TrimEnd(')');
                }
            }
            if (!child.WaitForExit(60_000)) { child.Kill(entireProcessTree: true); return null; }
            _ = errors.Result;
            return child.ExitCode == 0 ? firstFrame : null;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindDesktop()
    {
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)) ?? "Release";
        var root = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var candidate = Path.Combine(root, "src", "Roost.Desktop", "bin", configuration, tfm, "Roost.dll");
        return File.Exists(candidate) ? candidate : null;
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static void Row(string name, List<double> ms)
    {
        if (ms.Count == 0) { Console.WriteLine($"  {name,-44} -"); return; }
        var sorted = ms.OrderBy(x => x).ToArray();
        double median = sorted[sorted.Length / 2];
        string verdict = median <= AimMs ? "ok" : "OVER";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-44} min {sorted[0],7:0.0} ms  median {median,7:0.0} ms  max {sorted[^1],7:0.0} ms  {verdict}"));
    }
}
