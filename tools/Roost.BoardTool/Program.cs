/*
 * Generates the connect-pairs boards or checks them, as the first argument says, in a folder that
 * defaults to the one under assets/Resources. Generate writes the tutorial board and a numbered
 * GrassN folder for each plan. Check reads those files back, has BoardSolver look for a sequence
 * that empties each board, and gathers a tab-separated report. Exit code 2 means wrong usage, 1
 * that some board was missing, refused, unproven or not generated, and 0 that none was.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Roost.BoardTool;
using Roost.Game.MiniGames.Connect;

var inv = CultureInfo.InvariantCulture;
if (args.Length == 0 || args[0] is not ("generate" or "check"))
{
    Console.Error.WriteLine("usage: generate [--out DIR] | check [--dir DIR] [--report FILE]");
    return 2;
}
string root = FindRoot();
// Each command has its own option for the same folder; a custom path is resolved against the
// current directory.
string dir = StrArg(args[0] == "generate" ? "--out" : "--dir") is string custom
    ? Path.GetFullPath(custom)
    : Path.Combine(root, "assets", "Resources", BoardLibrary.Folder);

if (args[0] == "generate")
{
    var clock = Stopwatch.StartNew();
    Directory.CreateDirectory(dir);
    File.WriteAllText(Path.Combine(dir, BoardLibrary.TutorialName + ".json"), BoardGenerator.ToJson(BoardGenerator.Tutorial()));
    int failed = 0;
    foreach (var plan in BoardGenerator.Lists)
    {
        var listDir = Path.Combine(dir, $"Grass{plan.List}");
        // Old boards go first, so a plan that now makes fewer boards leaves none from an earlier
        // run for check to pick up.
        if (Directory.Exists(listDir)) foreach (var old in Directory.GetFiles(listDir, "*.json")) File.Delete(old);
        Directory.CreateDirectory(listDir);
        // Make runs on several threads at once, so boards must not share changeable state;
        // AsOrdered keeps them in index order.
        var made = Enumerable.Range(0, plan.Boards).AsParallel().AsOrdered().Select(i => (i, board: BoardGenerator.Make(plan, i))).ToList();
        foreach (var (i, board) in made)
        {
            // A failed board leaves a gap in the numbering: if index 2 fails, Board_03 is absent
            // and index 3 still becomes Board_04.
            if (board is null)
            {
                Console.WriteLine($"not generated: Grass{plan.List} board {i + 1}");
                failed++;
                continue;
            }
            File.WriteAllText(Path.Combine(listDir, $"Board_{(i + 1).ToString("D2", inv)}.json"), BoardGenerator.ToJson(board.Value.Data));
        }
        Console.WriteLine($"Grass{plan.List}: {plan.Boards - made.Count(m => m.board is null)}/{plan.Boards} boards {plan.Height}x{plan.Width}, {plan.Types} kinds");
    }
    Console.WriteLine($"generated in {clock.Elapsed.TotalSeconds.ToString("F1", inv)} s");
    return failed == 0 ? 0 : 1;
}

// check: every shipped board reads as a board and the solver empties it.
var all = Stopwatch.StartNew();
var report = new StringBuilder("board\tsize\tkinds\tmodifiers\tfeathers\topening pairs\tstates\tms\tresult\n");
int bad = 0, count = 0;
var files = new List<string>();
var tutorial = Path.Combine(dir, BoardLibrary.TutorialName + ".json");
if (File.Exists(tutorial)) files.Add(tutorial);
else
{
    Console.WriteLine("missing: the tutorial board");
    bad++;
}
for (int list = 1; list <= BoardLibrary.ListCount; list++)
{
    var listDir = Path.Combine(dir, $"Grass{list}");
    var inList = Directory.Exists(listDir) ? Directory.GetFiles(listDir, "*.json").Order(StringComparer.Ordinal).ToList() : new List<string>();
    if (inList.Count == 0)
    {
        Console.WriteLine($"missing: list Grass{list} holds no board");
        bad++;
    }
    files.AddRange(inList);
}
// The budget holds for each board separately, because Solve starts its state count afresh.
var solver = new BoardSolver(2_000_000);
foreach (var file in files)
{
    count++;
    string name = Path.GetRelativePath(dir, file).Replace('\\', '/');
    var clock = Stopwatch.StartNew();
    var data = System.Text.Json.JsonSerializer.Deserialize<BoardData>(File.ReadAllText(file), new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
    var board = data is null ? null : BoardFile.Read(data, out var fault, log: false);
    if (board is null)
    {
        // Eight tabs leave the measured columns empty and keep the verdict under "result", the
        // ninth.
        report.Append(inv, $"{name}\t\t\t\t\t\t\t\trefused\n");
        Console.WriteLine($"refused: {name}");
        bad++;
        continue;
    }
    var proof = solver.Solve(board);
    clock.Stop();
    int kinds = board.Grid.Cast<int>().Where(v => v > 0).Distinct().Count();
    // Running out of budget leaves the question open, while "stuck" means the search ended without
    // emptying the board; both count as bad.
    string result = proof.Solved ? "cleared" : proof.OutOfBudget ? "out of budget" : "stuck";
    if (!proof.Solved) bad++;
    report.Append(inv, $"{name}\t{board.Height}x{board.Width}\t{kinds}\t{board.RowModifier.Count + board.ColumnModifier.Count}\t{board.StartCellItems.Count}\t{proof.OpeningMoves}\t{proof.States}\t{clock.Elapsed.TotalMilliseconds:F1}\t{result}\n");
}
all.Stop();
report.Append(inv, $"# {count - bad} of {count} boards proven clearable in {all.Elapsed.TotalSeconds:F2} s\n");
if (StrArg("--report") is string reportPath) File.WriteAllText(reportPath, report.ToString());
Console.Write(report.ToString());
return bad == 0 ? 0 : 1;

string? StrArg(string name)
{
    int i = Array.IndexOf(args, name);
    // Null stands both for an absent name and for a name with nothing after it.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRoot()
{
    // Climbs from the program's folder to the nearest one holding Roost.slnx, else settles for the
    // current directory.
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d is not null && !File.Exists(Path.Combine(d.FullName, "Roost.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
