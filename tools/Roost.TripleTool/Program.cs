/*
 * Runs one of two modes over a folder of level JSON files. Generate writes the tutorial, then has
 * LevelGenerator make each group's levels and saves one file per level. Check reads those files
 * back, has TripleSolver look for a clearing path in each, and writes a tab-separated report that
 * is also printed. The exit code is 0 when every level succeeded, 1 when at least one failed, and
 * 2 for a wrong command.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Roost.Game.MiniGames.Triple;
using Roost.TripleTool;

// Writes the triple-match levels (generate) or proves every shipped level clearable and reports on it (check).
var inv = CultureInfo.InvariantCulture;
if (args.Length == 0 || args[0] is not ("generate" or "check"))
{
    Console.Error.WriteLine("usage: generate [--out DIR] | check [--dir DIR] [--report FILE]");
    return 2;
}
string root = FindRoot();
string dir = StrArg(args[0] == "generate" ? "--out" : "--dir") is string custom
    ? Path.GetFullPath(custom)
    : Path.Combine(root, "assets", "Resources", TripleLevelLibrary.Folder);

if (args[0] == "generate")
{
    var clock = Stopwatch.StartNew();
    Directory.CreateDirectory(dir);
    File.WriteAllText(Path.Combine(dir, TripleLevelLibrary.TutorialName + ".json"), LevelGenerator.Tutorial().ToJson());
    int failed = 0;
    foreach (var plan in LevelGenerator.Groups)
    {
        var groupDir = Path.Combine(dir, $"Group{plan.Group}");
        // Old levels go first, so an index that yields no level this time can't keep a file from
        // an earlier run.
        if (Directory.Exists(groupDir)) foreach (var old in Directory.GetFiles(groupDir, "*.json")) File.Delete(old);
        Directory.CreateDirectory(groupDir);
        // Make seeds its own Random from group and index, so parallel runs don't change the
        // levels; AsOrdered keeps the results in index order.
        var made = Enumerable.Range(0, plan.Levels).AsParallel().AsOrdered().Select(i => (i, made: LevelGenerator.Make(plan, i))).ToList();
        foreach (var (i, level) in made)
        {
            if (level is null)
            {
                Console.WriteLine($"not generated: Group{plan.Group} level {i + 1}");
                failed++;
                continue;
            }
            File.WriteAllText(Path.Combine(groupDir, $"Level_{(i + 1).ToString("D2", inv)}.json"), level.Value.Level.ToJson());
        }
        Console.WriteLine($"Group{plan.Group}: {made.Count(m => m.made is not null)}/{plan.Levels} levels, {plan.Layers} layers, {plan.Kinds} kinds");
    }
    Console.WriteLine($"generated in {clock.Elapsed.TotalSeconds.ToString("F1", inv)} s");
    return failed == 0 ? 0 : 1;
}

// check: every shipped level reads as a level and the solver clears it.
var report = new StringBuilder("level\tbirds\tlayers\tkinds\tfeathers\tsolver states\trandom-play clear rate\tresult\n");
int bad = 0, count = 0;
// The tutorial is listed without testing that it exists, so a missing one is reported as REFUSED.
var files = new List<string> { Path.Combine(dir, TripleLevelLibrary.TutorialName + ".json") };
// Counts up from Group1 and stops at the first missing folder: with Group1, Group2 and Group4,
// only the first two are checked.
for (int g = 1; Directory.Exists(Path.Combine(dir, $"Group{g}")); g++)
    files.AddRange(Directory.GetFiles(Path.Combine(dir, $"Group{g}"), "*.json").Order(StringComparer.Ordinal));
foreach (var file in files)
{
    count++;
    var name = Path.GetRelativePath(dir, file).Replace('\\', '/');
    var level = File.Exists(file) ? LevelTripleBird.TryParse(File.ReadAllText(file), name, TripleLevelLibrary.BirdKinds) : null;
    if (level is null)
    {
        // Seven tabs leave the middle columns empty and keep the result in the eighth.
        report.Append(inv, $"{name}\t\t\t\t\t\t\tREFUSED\n");
        bad++;
        continue;
    }
    var solver = new TripleSolver(level);
    var path = solver.Solve();
    // Informational here: the rate isn't compared with the group's band, and the seed is 1 for
    // every file.
    double rate = solver.RandomClearRate(LevelGenerator.RandomPlays, new Random(1));
    int feathers = level.lsArray.Sum(grid => grid.Sum(row => row.Count(c => c == 'f')));
    report.Append(inv, $"{name}\t{level.lsIdLevel.Count}\t{level.LayerCount}\t{level.lsIdLevel.Distinct().Count()}\t{feathers}\t{solver.Nodes}\t{rate:0.000}\t{(path is null ? "NOT CLEARED" : "cleared")}\n");
    if (path is null) bad++;
}
report.Append(inv, $"# {count} levels, {count - bad} proven clearable\n");
var reportPath = StrArg("--report") ?? Path.Combine(root, "tools", "Roost.TripleTool", "reports", "check.tsv");
Directory.CreateDirectory(Path.GetDirectoryName(reportPath)!);
File.WriteAllText(reportPath, report.ToString());
Console.Write(report);
return bad == 0 ? 0 : 1;

string? StrArg(string name)
{
    int i = Array.IndexOf(args, name);
    // Null when the option is absent or is the last argument, so callers fall back to their
    // default path.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Roost.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
