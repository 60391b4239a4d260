/*
 * Writes puzzle level files as JSON, checks stored ones by solving them, or hands over to the
 * solver benchmarks, as the first argument says. Control runs from top to bottom, and each command
 * returns before the next block; what is left at the end is the check. Generating and checking
 * both spread their work over threads, which share just a few counters, a bag of failures and an
 * array of report rows. The exit code is 2 for a usage error and 1 when a level could not be
 * generated or proven.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Roost.Game.Puzzle;
using Roost.LevelTool;

var inv = CultureInfo.InvariantCulture;
// Resolved before the arguments are looked at, so the tool needs Roost.slnx above the working
// directory or its own binary even when --out or --dir points elsewhere.
string root = FindRoot();
// The versus mode's extra waves: ten levels per rank type under LevelPvPs/<rank type>.
string[] pvpFolders = Enum.GetNames<RankType>().Select(t => "LevelPvPs/" + t).ToArray();
string[] folders = new[] { "Levels", "LevelsTest" }.Concat(pvpFolders).ToArray();

if (args.Length > 0 && args[0] == "generate-pvp")
{
    // Each rank type's levels are made like the campaign levels at the end of that type's level range, with
    // branches of 4 to 6 slots only: a match builds no larger ones.
    var outRoot = StrArg("--out") is string o ? Path.GetFullPath(o) : Path.Combine(root, "assets", "Resources");
    int made = 0;
    foreach (var type in Enum.GetValues<RankType>())
    {
        var dir = Path.Combine(outRoot, "LevelPvPs", type.ToString());
        Directory.CreateDirectory(dir);
        int end = Roost.Game.PvP.RankController.LevelDataRank(type)!.lsStartEndlevel.Max(s => s.end);
        // Only successes advance n; a level that fails is passed over for the next number. With an
        // end of 300 and a failure at 302, the ten files are 300, 301 and 303 to 310. Reaching
        // MaxLevel stops the climb early.
        for (int level = end, n = 0; n < 10 && level < LevelFile.MaxLevel; level++)
        {
            var g = Generator.Generate(level, false, new Solver(Generator.AttemptBudget), largest: VersusBoards.LargestBranch);
            if (g is null) continue;
            File.WriteAllText(Path.Combine(dir, $"Level_{level}.json"), LevelFile.ToJson(g.Value.Level));
            n++;
            made++;
        }
    }
    Console.WriteLine($"generated {made} versus levels");
    return 0;
}

// The pattern leaves out generate-pvp because that command has already returned above.
if (args.Length == 0 || args[0] is not ("generate" or "check" or "bench"))
{
    Console.Error.WriteLine("usage: generate [--from N --to M] [--budget S] [--out DIR] | generate-pvp [--out DIR] | check [--dir DIR] [--report FILE] [--budget S] | bench [--boards N] [--budget S] [--runs R] [--no-peer] | bench --obstacles [--boards N] [--budget S] [--out DIR] [--no-reference]");
    return 2;
}
// The two special bench modes must be tested before the plain bench, which would otherwise accept
// their arguments too.
if (args[0] == "bench" && args.Contains("--obstacles"))
    return Bench.RunObstacles(IntArg("--boards", 12), IntArg("--budget", 500_000), StrArg("--out"), !args.Contains("--no-reference"),
        StrArg("--level") is string one ? new[] { (int.Parse(one, inv), args.Contains("--test")) } : null);
if (args[0] == "bench" && args.Contains("--fingerprints"))
{
    foreach (var line in Bench.Fingerprints(Path.Combine(root, "assets", "Resources"))) Console.WriteLine(line);
    return 0;
}
if (args[0] == "bench") return Bench.Run(IntArg("--boards", 8), IntArg("--budget", 3_000_000), IntArg("--runs", 1), !args.Contains("--no-peer"));
// Both ends count: --from 5 --to 7 gives 7 - 5 + 1 = 3 levels per folder.
int from = IntArg("--from", 1), to = IntArg("--to", LevelFile.MaxLevel);
long budget = args[0] == "generate" ? IntArg("--budget", (int)Generator.AttemptBudget) : IntArg("--budget", 2_000_000);
var total = Stopwatch.StartNew();
// The folders "Levels" and "LevelsTest" live under this directory: the shipped resources unless --out / --dir.
string levelsRoot = StrArg(args[0] == "generate" ? "--out" : "--dir") is string custom
    ? Path.GetFullPath(custom)
    : Path.Combine(root, "assets", "Resources");

if (args[0] == "generate")
{
    foreach (var f in folders) Directory.CreateDirectory(Path.Combine(levelsRoot, f));
    var failed = new ConcurrentBag<string>();
    int done = 0;
    // Highest levels first and one job at a time per worker: the late boards cost the most, so none of them is
    // left to run alone at the end. Every job is seeded by its level, so the order changes no file.
    var jobs = Enumerable.Range(from, to - from + 1).Reverse().SelectMany(l => folders.Select(f => (l, f))).ToArray();
    // Given the bare array, the loop would split it into ranges per worker; without buffering a
    // free worker takes the next job, which keeps the costly levels at the front.
    Parallel.ForEach(Partitioner.Create(jobs, EnumerablePartitionerOptions.NoBuffering), job =>
    {
        var (level, folder) = job;
        var made = Generator.Generate(level, folder == "LevelsTest", new Solver(budget));
        // A failed job writes nothing, so a file left there by an earlier run stays as it was.
        if (made is null) failed.Add($"{folder}/Level_{level}");
        else File.WriteAllText(Path.Combine(levelsRoot, folder, $"Level_{level}.json"), LevelFile.ToJson(made.Value.Level));
        int d = Interlocked.Increment(ref done);
        if (d % 500 == 0) Console.WriteLine($"generated {d}/{jobs.Length}");
    });
    Console.WriteLine($"generated {jobs.Length - failed.Count}/{jobs.Length} in {total.Elapsed.TotalSeconds.ToString("F1", inv)} s");
    foreach (var f in failed.OrderBy(x => x)) Console.WriteLine("not generated: " + f);
    return failed.IsEmpty ? 0 : 1;
}

// check
string? reportPath = StrArg("--report");
var files = folders.SelectMany(f =>
{
    var dir = Path.Combine(levelsRoot, f);
    return Directory.Exists(dir) ? Directory.GetFiles(dir, "Level_*.json").Select(p => (f, p)) : Enumerable.Empty<(string, string)>();
}).OrderBy(x => x.Item1).ThenBy(x => LevelNumber(x.Item2)).ToArray();
// An empty selection fails, so a mistyped --dir cannot pass as a successful check.
if (files.Length == 0) { Console.Error.WriteLine("no level files"); return 1; }

// Each worker writes only the slot of its own file, which needs no lock and keeps the report in
// sorted order whichever file finishes first.
var rows = new string[files.Length];
long states = 0, solveTicks = 0;
int checkedCount = 0, bad = 0;
Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
{
    var (folder, path) = files[i];
    string name = $"{folder}/{Path.GetFileNameWithoutExtension(path)}";
    string row;
    if (!LevelFile.TryParse(File.ReadAllText(path), out var level, out var problem))
    {
        // Five dashes fill the columns between name and result, matching the seven of the header.
        row = $"{name}\t-\t-\t-\t-\t-\trefused: {problem}";
        Interlocked.Increment(ref bad);
    }
    else
    {
        var outcome = new Solver(budget).Solve(level);
        // The solver's answer alone is not enough: its moves must also replay on the level. A
        // search that runs out of budget counts as not proven too, though the level may be
        // solvable.
        bool proven = outcome.Result == SolveResult.Solved && Generator.Replays(level, outcome.Moves);
        if (!proven) Interlocked.Increment(ref bad);
        Interlocked.Add(ref states, outcome.States);
        Interlocked.Add(ref solveTicks, outcome.Time.Ticks);
        int colours = level.standConfig.SelectMany(s => s.idBirds).Distinct().Count();
        string result = proven ? "solved" : outcome.Result == SolveResult.Solved ? "replay failed" : outcome.Result.ToString().ToLowerInvariant();
        string obstacles = level.extralsConfig.Count == 0 ? "none" : string.Join(",",
            level.extralsConfig.GroupBy(e => e.type).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}"));
        row = $"{name}\t{colours}\t{level.standConfig.Count}\t{obstacles}\t{outcome.Moves.Count}\t{outcome.States}\t{result}";
    }
    rows[i] = row;
    // Counted after bad is updated, so the last progress line, where c equals the file count,
    // shows the final number of failures.
    int c = Interlocked.Increment(ref checkedCount);
    if (c % 500 == 0 || c == files.Length) Console.WriteLine($"checked {c}/{files.Length}, not proven {Volatile.Read(ref bad)}");
});

var report = new StringBuilder();
report.AppendLine("level\tcolours\tbranches\tobstacles\tmoves\tstates\tresult");
foreach (var r in rows) report.AppendLine(r);
// Solve times are summed over the workers, which makes the rate one per core: 8,000,000 states in
// four searches of 10 s each give 200,000 a second, not 800,000.
double solveSeconds = TimeSpan.FromTicks(solveTicks).TotalSeconds;
string summary = $"files {files.Length}, proven {files.Length - bad}, not proven {bad}; states {states}; " +
                 $"states/s per core {(solveSeconds > 0 ? states / solveSeconds : 0).ToString("F0", inv)}; " +
                 $"whole check {total.Elapsed.TotalSeconds.ToString("F1", inv)} s on {Environment.ProcessorCount} cores";
report.AppendLine(summary);
if (reportPath != null) File.WriteAllText(reportPath, report.ToString());
else Console.Write(report);
Console.WriteLine(summary);
// The tab ties the match to the whole result column, so a refusal whose message happens to end in
// "solved" is still listed.
foreach (var r in rows.Where(r => !r.EndsWith("\tsolved", StringComparison.Ordinal))) Console.WriteLine("NOT PROVEN " + r);
return bad == 0 ? 0 : 1;

// An option that is absent or stands last without a value gives the fallback; a value that is not
// a whole number in int range throws.
int IntArg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], inv) : fallback;
}

string? StrArg(string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// Skips the six characters of "Level_", which the search pattern guarantees: Level_12.json gives
// 12 and so sorts after Level_2. A name with anything but digits there sorts last.
static int LevelNumber(string path) =>
    int.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;

static string FindRoot()
{
    // The nearest ancestor holding the solution file wins, and the working directory is tried
    // before the binary's own folder.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root (Roost.slnx) not found");
}
