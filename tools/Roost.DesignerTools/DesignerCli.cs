/*
 * Turns a command line into one call of a designer tool and that tool's result into printed text
 * and an exit code. Run splits the arguments with Args, picks the command by the first word and
 * hands it the writers and the optional downloader. Commands report a failure by returning Fail,
 * while the small helpers that read options throw ArgumentException, which Run turns into the same
 * outcome. The sheet importers accept either a SOURCE or a document id with a sheet number, and
 * Sheet decides which.
 */
using System.Globalization;
using Roost.Game.Puzzle;
using Roost.Game.Shop;

namespace Roost.DesignerTools;

/// <summary>
/// The command line of the designer tools: one subcommand per tool, a readable report on the output, problems
/// on the error stream, exit code 0 when the job succeeded and 1 otherwise.
/// </summary>
public static class DesignerCli
{
    /// <summary>
    /// Keep this in step with the switch in Run and with the two name sets in Args: a command is
    /// known only through the switch, an option only through the sets.
    /// </summary>
    public const string Usage = """
        usage: Roost.DesignerTools COMMAND ...
          read-csv SOURCE [--plain] [--fill pack] [--timeout S]   read a CSV table (file or http/https address) and print its rows
          create-level SIDE:TYPE:IDS ... [--out FILE]             build a level file from branches, e.g. 0:Slot_4:0,0,1 1:Slot_4:1,1,0
          test-json-level [FILE ...] [--dir DIR] [--from N] [--to M] [--verbose]
                                                                  check level files as the game reads them (default: both shipped folders)
          check-iap OLD.json NEW.json [--out FILE]                carry over the packs the new pack catalog lacks
          get-type-level SOURCE | --doc ID --sheet N [--timeout S] import the sheet of obstacle start levels
          get-data-piece SOURCE | --doc ID --sheet N [--out FILE] [--timeout S]
                                                                  import the campaign reward sheet (writes campaign_rewards.csv form)
          show-pvp-config [--remote FILE] [--store FILE] [--test] show the versus configuration records
        """;

    /// <summary>
    /// Numbers in options read the same on every machine: "1.5" is one and a half even where the
    /// system writes a decimal comma.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Runs one command; <paramref name="downloader"/> replaces the http download (tests).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, Downloader? downloader = null)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 1;
        }
        var a = new Args(args.Skip(1).ToArray());
        try
        {
            return args[0] switch
            {
                "read-csv" => ReadCsv(a, output, error, downloader),
                "create-level" => CreateLevel(a, output, error),
                "test-json-level" => TestLevels(a, output, error),
                "check-iap" => CheckIap(a, output, error),
                "get-type-level" => TypeLevel(a, output, error, downloader),
                "get-data-piece" => DataPiece(a, output, error, downloader),
                "show-pvp-config" => PvP(a, output, error),
                _ => Fail(error, $"unknown command \"{args[0]}\"\n{Usage}"),
            };
        }
        catch (ArgumentException e)
        {
            // Helpers such as Timeout, OneSource, Sheet, Int and RepositoryRoot have no error
            // writer; they throw with a readable message, and it is printed here without a stack
            // trace.
            return Fail(error, e.Message);
        }
    }

    /// <summary>
    /// Returns the failing exit code itself, so a command can report and leave in a single return
    /// statement.
    /// </summary>
    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine(message);
        return 1;
    }

    /// <summary>
    /// Without the option the reader's default applies. The test is written as !(s &gt; 0) because
    /// every comparison with NaN is false, so NaN is refused along with zero and negatives;
    /// infinity falls to the upper bound. For example 0.5 and 600 pass, 0 and 601 do not.
    /// </summary>
    private static TimeSpan Timeout(Args a)
    {
        var text = a.Option("--timeout");
        if (text is null) return CSVOnlineReader.DefaultTimeout;
        if (!double.TryParse(text, NumberStyles.Float, Inv, out var s) || !(s > 0) || s > 600)
            throw new ArgumentException($"--timeout \"{text}\" is not a number of seconds from 0 to 600");
        return TimeSpan.FromSeconds(s);
    }

    /// <summary>
    /// Demands exactly one positional argument and refuses a malformed address before any download
    /// starts. A plain file path passes without a look at the disk, so a missing file shows up only
    /// when the text is read.
    /// </summary>
    private static string OneSource(Args a, string command)
    {
        if (a.Positional.Count != 1) throw new ArgumentException($"{command} needs one SOURCE (a CSV file or an http/https address)");
        var source = a.Positional[0];
        if (!CSVOnlineReader.TryAddress(source, out _, out var problem)) throw new ArgumentException(problem);
        return source;
    }

    private static int ReadCsv(Args a, TextWriter output, TextWriter error, Downloader? downloader)
    {
        var source = OneSource(a, "read-csv");
        var fill = a.Option("--fill");
        // Checked ahead of the read, so a mistyped record name costs no download.
        if (fill is not null && fill != "pack") return Fail(error, $"--fill \"{fill}\": the records known are: pack");
        var text = CSVOnlineReader.ReadText(source, downloader, Timeout(a));
        // Null means the text could not be had; ReadText has already logged the reason, so only
        // the source is named here.
        if (text is null) return Fail(error, $"no table read from {source}");
        // The two parsers can disagree on the same text: a quoted cell "a,b" is one cell to
        // ReadNew but two to Read, and Read also skips lines whose first cell is empty.
        var rows = a.Flag("--plain") ? CSVOnlineReader.Read(text) : CSVOnlineReader.ReadNew(text);
        output.WriteLine($"{rows.Count} rows");
        for (int i = 0; i < rows.Count; i++)
        {
            if (fill == "pack")
            {
                // Each row fills a new pack, so a column the table lacks leaves that member at its
                // default, and nothing carries over from the row before. Printed numbers count
                // data rows from 1, without the header.
                var pack = CSVOnlineReader.Create<IAPPack>(rows[i]);
                output.WriteLine($"{i + 1}: pack type={pack.type} shortID={pack.shortID} typeBuy={pack.typeBuy}");
            }
            else
            {
                output.WriteLine($"{i + 1}: " + string.Join("; ", rows[i].Select(kv => $"{kv.Key}={kv.Value}")));
            }
        }
        return 0;
    }

    /// <summary>
    /// Builds a level from the branch arguments in the order given. The file is written last, so a
    /// bad branch or a refused level leaves nothing on disk.
    /// </summary>
    private static int CreateLevel(Args a, TextWriter output, TextWriter error)
    {
        if (a.Positional.Count == 0) return Fail(error, "create-level needs at least one branch SIDE:TYPE:IDS");
        var tool = new CreateLevelTool();
        foreach (var text in a.Positional)
        {
            if (!CreateLevelTool.TryParseStand(text, out var stand, out var problem)) return Fail(error, problem);
            tool.standConfig.Add(stand);
        }
        var json = LevelFile.ToJson(tool.Level());
        // The finished text is parsed back by the level reader and only the verdict is kept; this
        // catches levels whose branches are each well formed but which are refused as a whole.
        if (!LevelFile.TryParse(json, out _, out var refused)) return Fail(error, "the game would refuse this level: " + refused);
        output.WriteLine(tool.Create());
        if (a.Option("--out") is string path)
        {
            // Writes the very text that passed the parse above, not the text printed from Create.
            File.WriteAllText(path, json);
            output.WriteLine("written " + path);
        }
        return 0;
    }

    /// <summary>
    /// Checks either the files named on the command line or whole folders. Named files take
    /// precedence, and then --dir, --from and --to are not consulted.
    /// </summary>
    private static int TestLevels(Args a, TextWriter output, TextWriter error)
    {
        bool verbose = a.Flag("--verbose");
        var groups = new List<(string Name, IEnumerable<TestJsonLevel.Result> Results)>();
        if (a.Positional.Count > 0)
        {
            groups.Add(("files", a.Positional.Select(TestJsonLevel.CheckFile).ToList()));
        }
        else
        {
            // Either end may be left out: --from 5 alone checks from level 5 to MaxLevel. Both
            // ends are inclusive, so equal values check a single level.
            int from = a.Int("--from", 1), to = a.Int("--to", LevelFile.MaxLevel);
            if (from < 1 || to > LevelFile.MaxLevel || from > to)
                return Fail(error, $"--from {from} --to {to}: levels run from 1 to {LevelFile.MaxLevel}");
            // The repository is searched for only when --dir is absent, so a folder given
            // explicitly also works outside a checkout.
            var dirs = a.Option("--dir") is string dir
                ? new[] { dir }
                : new[] { "Levels", "LevelsTest" }.Select(f => Path.Combine(RepositoryRoot(), "assets", "Resources", f)).ToArray();
            foreach (var d in dirs) groups.Add((d, TestJsonLevel.CheckFolder(d, from, to)));
        }
        int bad = 0;
        foreach (var (name, results) in groups)
        {
            int count = 0, groupBad = 0;
            foreach (var r in results)
            {
                count++;
                // A null Problem is the mark of a good level. Good ones are listed only with
                // --verbose, refused ones in either case.
                if (r.Problem is null)
                {
                    if (verbose) output.WriteLine($"{r.Name}: ok");
                    continue;
                }
                groupBad++;
                output.WriteLine($"{r.Name}: refused: {r.Problem}");
            }
            output.WriteLine($"{name}: {count} checked, {count - groupBad} good, {groupBad} bad");
            // Totals are printed per group, but the exit code depends on the sum: one refused
            // level in one folder fails the whole run.
            bad += groupBad;
        }
        return bad == 0 ? 0 : 1;
    }

    /// <summary>
    /// The order of the two files matters: packs are taken from the first catalog and added to the
    /// second.
    /// </summary>
    private static int CheckIap(Args a, TextWriter output, TextWriter error)
    {
        if (a.Positional.Count != 2) return Fail(error, "check-iap needs OLD.json and NEW.json");
        var old = CheckIapData.Load(a.Positional[0], out var problem);
        if (old is null) return Fail(error, problem);
        var neww = CheckIapData.Load(a.Positional[1], out problem);
        if (neww is null) return Fail(error, problem);
        // The tool holds the same neww object as this method, so the merges below extend its lists
        // in place, and the counts and the saved JSON already include the packs carried over.
        var tool = new CheckIapData { old = old, neww = neww };
        tool.checkLstPacksNotInapp();
        // Must be printed before the next merge, which replaces temp111 and temp222. "Kept" counts
        // old packs that found a match, not the length of the new list: old types 1, 2 against new
        // types 1, 3 give 1 kept, 1 carried over and 3 packs in the end.
        output.WriteLine($"lstPacksNotInapp: {tool.temp111.Count} packs kept, {tool.temp222.Count} carried over [{string.Join(", ", tool.temp222.Select(p => p.type))}] -> {neww.lstPacksNotInapp.Count} packs");
        tool.checklstPacksInapp();
        output.WriteLine($"lstPacksInapp: {tool.temp111.Count} packs kept, {tool.temp222.Count} carried over [{string.Join(", ", tool.temp222.Select(p => p.type))}] -> {neww.lstPacksInapp.Count} packs");
        // Without --out the merge lives only in memory and in the report; neither input file is
        // touched.
        if (a.Option("--out") is string path)
        {
            File.WriteAllText(path, CheckIapData.ToJson(neww));
            output.WriteLine("written " + path);
        }
        return 0;
    }

    /// <summary>The spreadsheet named by --doc and --sheet, or null when the command names a SOURCE instead.</summary>
    private static (string doc, int sheet)? Sheet(Args a, string command)
    {
        // The presence of --doc alone decides between the two forms; --sheet only refines it and
        // defaults to sheet 0.
        if (a.Option("--doc") is not string doc) return null;
        var sheetText = a.Option("--sheet") ?? "0";
        if (!int.TryParse(sheetText, NumberStyles.Integer, Inv, out int sheet) || sheet < 0)
            throw new ArgumentException($"{command}: --sheet \"{sheetText}\" is not a sheet id");
        // Called for its verdict on the document id; the address it builds is not used here.
        if (CSVOnlineReader.SheetAddress(doc, sheet, out var problem) is null) throw new ArgumentException($"{command}: {problem}");
        return (doc, sheet);
    }

    private static int TypeLevel(Args a, TextWriter output, TextWriter error, Downloader? downloader)
    {
        var tool = new GetTypeLevel();
        // The pattern matches only when Sheet returned a pair, so a null goes to the SOURCE
        // branch.
        if (Sheet(a, "get-type-level") is var (doc, sheet))
        {
            tool.docID = doc;
            tool.sheetID = sheet;
            tool.LoadData(doc, downloader, Timeout(a));
            // In this branch an empty list is the sign of failure, so a sheet that loads but
            // yields no rows also ends with exit code 1. The SOURCE branch goes by the answer of
            // LoadFrom instead.
            if (tool.lsScanLevels.Count == 0) return Fail(error, $"no rows read from sheet {sheet} of {doc}");
        }
        else
        {
            var source = OneSource(a, "get-type-level");
            if (!tool.LoadFrom(source, downloader, Timeout(a))) return Fail(error, $"no table read from {source}");
        }
        output.Write(tool.Report());
        return 0;
    }

    private static int DataPiece(Args a, TextWriter output, TextWriter error, Downloader? downloader)
    {
        var tool = new GetDataPiece();
        if (Sheet(a, "get-data-piece") is var (doc, sheet))
        {
            // TakeData is not handed the document or sheet id, so both have to be set on the tool
            // before the call.
            tool.docID = doc;
            tool.sheetID = sheet;
            tool.TakeData(downloader, Timeout(a));
            if (tool.lsRewardInCampain.Count == 0) return Fail(error, $"no reward rows read from sheet {sheet} of {doc}");
        }
        else
        {
            var source = OneSource(a, "get-data-piece");
            if (!tool.LoadFrom(source, downloader, Timeout(a))) return Fail(error, $"no table read from {source}");
        }
        output.WriteLine($"{tool.lsRewardInCampain.Count} reward rows");
        // The whole import is listed whether or not it is saved; --out adds a file with the tool's
        // own CSV form.
        foreach (var r in tool.lsRewardInCampain)
            output.WriteLine($"level {r.level}: coin {r.coin}, gem {r.gem}, special pieces {r.specialPiece}, bird {r.pieceBird.idBird} x{r.pieceBird.numberOfPieces}");
        if (a.Option("--out") is string path)
        {
            File.WriteAllText(path, tool.ToCsv());
            output.WriteLine("written " + path);
        }
        return 0;
    }

    /// <summary>
    /// Shows the remote record first and then, if --store names a file, the game record. Each file
    /// is loaded before its part is shown, and a failed load ends the command with what was printed
    /// so far.
    /// </summary>
    private static int PvP(Args a, TextWriter output, TextWriter error)
    {
        // The test output comes in addition to the rest: the remote file is still read afterwards
        // and can still fail the command.
        if (a.Flag("--test")) output.WriteLine(ShowPvPConfig.ShowTest());
        var tool = new ShowPvPConfig();
        // The right side runs only when --remote is absent, so an explicit file needs no
        // repository around it.
        var remote = a.Option("--remote") ?? Path.Combine(RepositoryRoot(), "assets", "remote_config.json");
        if (!tool.LoadRemote(remote, out var problem)) return Fail(error, problem);
        // A file that loads but holds no such record is a valid answer, not an error, and the exit
        // code stays 0.
        if (tool.pvpConfig is null)
            output.WriteLine($"{remote}: no \"on_off_pvp1\" record; the versus mode stays closed");
        else
            output.WriteLine("pvp config   " + tool.ShowPvP());
        if (a.Option("--store") is string store)
        {
            if (!tool.LoadStore(store, out problem)) return Fail(error, problem);
            output.WriteLine("game config  " + tool.ShowGame());
        }
        return 0;
    }

    /// <summary>The folder holding Roost.slnx, from the current folder or the program's.</summary>
    private static string RepositoryRoot()
    {
        // The current folder and its parents come first, so a tool started inside one checkout
        // uses that checkout even if the program lies in another. The nearest folder with the
        // solution file wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new ArgumentException("the repository (Roost.slnx) was not found; give the files explicitly");
    }

    /// <summary>Positional arguments and "--name value" options.</summary>
    private sealed class Args
    {
        /// <summary>
        /// A name listed here stands alone, while one in Options takes the next argument as its
        /// value. One pair of sets serves all commands, so a new option has to be entered here
        /// before a command can read it.
        /// </summary>
        private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--plain", "--verbose", "--test" };
        private static readonly HashSet<string> Options = new(StringComparer.Ordinal)
            { "--fill", "--timeout", "--out", "--dir", "--from", "--to", "--remote", "--store", "--doc", "--sheet" };
        private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);
        private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
        public List<string> Positional { get; } = new();

        /// <summary>
        /// Splits the arguments in one pass: "a.json --out b.json --verbose" gives the positional
        /// a.json, the option --out with b.json, and the flag --verbose. Words without a leading
        /// "--" are positional wherever they stand, and their order is kept.
        /// </summary>
        public Args(string[] args)
        {
            for (int i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                if (Flags.Contains(arg)) _flags.Add(arg);
                else if (arg.StartsWith("--", StringComparison.Ordinal))
                {
                    if (!Options.Contains(arg)) throw new ArgumentException($"unknown option {arg}\n{Usage}");
                    if (i + 1 >= args.Length) throw new ArgumentException($"{arg} needs a value");
                    // Steps past the value so that it is not read again as an argument of its own.
                    // It is taken as it stands, which lets "--from -3" reach the range check, and
                    // a repeated option keeps its last value.
                    _options[arg] = args[++i];
                }
                else Positional.Add(arg);
            }
        }

        public bool Flag(string name) => _flags.Contains(name);

        public string? Option(string name) => _options.TryGetValue(name, out var v) ? v : null;

        /// <summary>
        /// The fallback covers only an absent option; text that is present but unreadable throws,
        /// so a typing error does not quietly become the default. A leading sign is allowed, but
        /// spaces and decimals are not.
        /// </summary>
        public int Int(string name, int fallback)
        {
            var text = Option(name);
            if (text is null) return fallback;
            return int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out var v) ? v : throw new ArgumentException($"{name} \"{text}\" is not a whole number");
        }
    }
}
