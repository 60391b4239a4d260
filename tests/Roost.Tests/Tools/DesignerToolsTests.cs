/*
 * Exercises the designer tools from the outside: level checking and creation, sheet import, the
 * player load test, the pack merge and the versus configuration display. Command tests go through
 * the Run helper, which turns a DesignerCli call into an exit code and two captured texts; the
 * others call the tool classes directly. Sheet tests hand in a fake Downloader, so the address
 * asked for and the text answered are under the test's control, and one test uses the real
 * download against a loopback server. Files live in a folder of the instance's own, and warnings
 * are read back through a LogCapture opened before the call that logs.
 */
using System.Globalization;
using Roost.DesignerTools;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Tests.Tools;

public sealed class DesignerToolsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and cases may reuse names such as Level_1.json without meeting.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "roost-designer-tools-" + Guid.NewGuid().ToString("N"));

    public DesignerToolsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps leftover
        // cleanup from failing a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Passes string writers in place of the console, so exit code, output and error text can be
    /// asserted apart. The downloader is null for commands that work on local files alone.
    /// </summary>
    private static (int code, string output, string error) Run(Downloader? downloader, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DesignerCli.Run(args, output, error, downloader);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Three branches of four slots: two hold two birds each of colours 0 and 1, and the third is
    /// empty, which leaves room to sort. The one extra points at branch 0, bird 0, so its position
    /// exists. Tests that need a failure add a separate bad file and leave this text alone.
    /// </summary>
    private const string GoodLevel = """
        {"standConfig":[
          {"idBirds":[0,0,1,1],"standData":{"type":0,"numSlot":4},"side":0},
          {"idBirds":[1,1,0,0],"standData":{"type":0,"numSlot":4},"side":1},
          {"idBirds":[],"standData":{"type":0,"numSlot":4},"side":0}],
         "extralsConfig":[{"type":1,"positionData":{"posType":0,"indexStand":0,"indexBird":0},"extralValues":[6]}]}
        """;

    [Fact]
    public void A_good_level_file_passes_the_check()
    {
        var (code, output, _) = Run(null, "test-json-level", WriteFile("Level_1.json", GoodLevel));
        Assert.Equal(0, code);
        Assert.Contains("1 checked, 1 good, 0 bad", output);
    }

    /// <summary>
    /// Each case breaks one rule: JSON cut off midway, a colour id of 12, an extra on branch 3
    /// where only branch 0 exists, and three extra values where pairs are needed, which leaves one
    /// over.
    /// </summary>
    [Theory]
    [InlineData("""{"standConfig":[{"idBirds":[0,1]""", "not valid JSON")]
    [InlineData("""{"standConfig":[{"idBirds":[0,12],"standData":{"type":0}}]}""", "colour id 12 is outside the bird models")]
    [InlineData("""{"standConfig":[{"idBirds":[0,0],"standData":{"type":0}}],"extralsConfig":[{"type":1,"positionData":{"posType":0,"indexStand":3,"indexBird":0},"extralValues":[5]}]}""",
        "branch 3 does not exist")]
    [InlineData("""{"standConfig":[{"idBirds":[0,0],"standData":{"type":0}}],"extralsConfig":[{"type":4,"positionData":{"posType":2},"extralValues":[0,0,1]}]}""",
        "do not make whole (bird, branch) pairs")]
    public void A_bad_level_file_is_refused_with_the_reason(string json, string reason)
    {
        // The good file goes first and must still be counted as good: one refusal turns the exit
        // code to 1 but does not spoil the results of the other files.
        var good = WriteFile("Level_1.json", GoodLevel);
        var bad = WriteFile("Level_2.json", json);
        var (code, output, _) = Run(null, "test-json-level", good, bad);
        Assert.Equal(1, code);
        // Single also proves that the good file got no refusal line and that the bad one got
        // exactly one, starting with its path.
        var line = Assert.Single(output.Split('\n'), l => l.Contains("refused"));
        Assert.StartsWith(bad + ": refused:", line);
        Assert.Contains(reason, line);
        Assert.Contains("2 checked, 1 good, 1 bad", output);
    }

    [Fact]
    public void A_level_folder_reports_missing_levels_in_its_range()
    {
        // Level 2 is left out on purpose. The range 1 to 3 decides what is checked, not the folder
        // listing, so the gap counts as checked and bad: 3 checked, 2 good, 1 bad.
        var folder = Path.Combine(_dir, "Levels");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Level_1.json"), GoodLevel);
        File.WriteAllText(Path.Combine(folder, "Level_3.json"), GoodLevel);
        var (code, output, _) = Run(null, "test-json-level", "--dir", folder, "--from", "1", "--to", "3");
        Assert.Equal(1, code);
        Assert.Contains("Level 2: refused: the file is missing", output);
        Assert.Contains("3 checked, 2 good, 1 bad", output);
    }

    [Fact]
    public void Created_levels_are_checked_before_they_are_written()
    {
        // Each argument reads side:stand type:birds. The last one, with side -1 and nothing after
        // its second colon, shows that a negative side is not taken for an option and that a
        // branch may be empty.
        var path = Path.Combine(_dir, "made.json");
        var (code, output, _) = Run(null, "create-level", "0:Slot_4:0,0,1,1", "1:Slot_4:1,1,0,0", "-1:Slot_5:", "--out", path);
        Assert.Equal(0, code);
        Assert.StartsWith("json {", output);
        // Reads the written file back with the parser from the rules, so the tool's output is
        // proved loadable and its branches are shown to keep the order of the arguments.
        Assert.True(Roost.Rules.LevelFile.TryParse(File.ReadAllText(path), out var level, out _));
        Assert.Equal(new[] { 0, 1, -1 }, level.standConfig.Select(s => s.side));
        Assert.Equal(Roost.Rules.TypeStand.Slot_5, level.standConfig[2].standData.type);

        // Five birds on a four-slot branch. The file must not exist afterwards, which shows the
        // refusal comes before anything is written.
        var (refused, _, error) = Run(null, "create-level", "0:Slot_4:0,0,1,1,1", "--out", Path.Combine(_dir, "no.json"));
        Assert.Equal(1, refused);
        Assert.Contains("4 slots", error);
        Assert.False(File.Exists(Path.Combine(_dir, "no.json")));
    }

    /// <summary>A record with members the reader must and must not write.</summary>
    private sealed class Sample
    {
        /// <summary>
        /// The initial values differ from the cells the test supplies, so an unwanted write would
        /// show. Hidden exists only to let the test see the private _hidden.
        /// </summary>
        public int count = 0;
        public float ratio = 0f;
        public string Name { get; set; } = "";
        public TypeBuy buy = TypeBuy.Inapp;
        public readonly int fixedValue = 7;
        public int ReadOnlyProperty { get; } = 8;
        public int PrivateSetter { get; private set; } = 9;
        private int _hidden = 10;
        public static int Shared = 11;
        public int Hidden => _hidden;
    }

    [Fact]
    public void The_reader_fills_only_declared_public_members_and_reports_other_columns()
    {
        // The first four columns name writable public members. The next five name a readonly
        // field, a getter-only property, a property with a private setter, a private field and a
        // static field; colour matches no member at all.
        var row = new Dictionary<string, string>
        {
            ["count"] = "3", ["ratio"] = "0.25", ["Name"] = "Robin", ["buy"] = "Video",
            ["fixedValue"] = "1", ["ReadOnlyProperty"] = "1", ["PrivateSetter"] = "1", ["_hidden"] = "1", ["Shared"] = "1",
            ["colour"] = "red",
        };
        using var log = new LogCapture();
        var s = CSVOnlineReader.Create<Sample>(row);

        Assert.Equal((3, 0.25f, "Robin", TypeBuy.Video), (s.count, s.ratio, s.Name, s.buy));
        // Every protected member keeps its initial value although the row offered "1" for each.
        // Shared is static, so a write to it would also outlive this one object.
        Assert.Equal((7, 8, 9, 10, 11), (s.fixedValue, s.ReadOnlyProperty, s.PrivateSetter, s.Hidden, Sample.Shared));
        foreach (var column in new[] { "fixedValue", "ReadOnlyProperty", "PrivateSetter", "_hidden", "Shared", "colour" })
            Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains($"\"{column}\" is not a field of Sample"));
        Assert.DoesNotContain(log.Lines, l => l.text.Contains("\"count\""));
    }

    [Fact]
    public void Unreadable_cells_leave_the_member_as_it_was()
    {
        using var log = new LogCapture();
        // "3.5" is no whole number, and "NaN" would pass a plain float parse but is refused here.
        // "99" is refused too, though Enum.Parse would accept a number without a matching name.
        // Each cell costs one warning, hence the count of three.
        var s = CSVOnlineReader.Create<Sample>(new Dictionary<string, string> { ["count"] = "3.5", ["buy"] = "99", ["ratio"] = "NaN" });
        Assert.Equal((0, 0f, TypeBuy.Inapp), (s.count, s.ratio, s.buy));
        Assert.Equal(3, log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains("does not read")));
    }

    [Fact]
    public void Numbers_read_the_same_under_a_comma_decimal_culture_and_the_culture_is_left_alone()
    {
        // Saved before the switch because the thread may go on to run other tests; the finally
        // block puts both cultures back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        var beforeUi = CultureInfo.CurrentUICulture;
        var german = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            CultureInfo.CurrentCulture = german;
            CultureInfo.CurrentUICulture = german;
            // German uses the dot as group separator, so a culture-bound parse would turn "1.5"
            // into 15. Getting 1.5 proves the reader does not follow the current culture.
            var rows = CSVOnlineReader.ReadNew("count,ratio\n1200,1.5\n");
            var s = CSVOnlineReader.Create<Sample>(rows[0]);
            Assert.Equal((1200, 1.5f), (s.count, s.ratio));
            // The reverse case: a decimal comma is not accepted even while German is current. The
            // cell is refused and ratio stays 0, neither 1.5 nor 15.
            using (new LogCapture())
                Assert.Equal(0f, CSVOnlineReader.Create<Sample>(new Dictionary<string, string> { ["ratio"] = "1,5" }).ratio);
            // The result is not needed; the call is here so that the culture checks below cover
            // the plain parser as well.
            CSVOnlineReader.Read("a,b\n1,2");
            // The cells "+12" and " 30" show that a leading sign and a leading space are still
            // read as numbers.
            var scan = new ScanLevel(CSVOnlineReader.ReadNew("Boom,CageLevel,Sleep Level,Egg Level,LockStandLevel\n+12, 30,45,60,80\n")[0]);
            Assert.Equal((12, 30, 45, 60, 80), (scan.boomLevel, scan.CageLevel, scan.Sleep, scan.Egg, scan.LockStandLevel));
            Assert.Same(german, CultureInfo.CurrentCulture);
            Assert.Same(german, CultureInfo.CurrentUICulture);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }

    [Fact]
    public void The_two_parsers_split_quotes_and_repeated_columns_their_own_way()
    {
        // The comma inside the quotes belongs to the cell, so the row has two cells and b keeps
        // "x, y" without its quotes.
        var quoted = Assert.Single(CSVOnlineReader.ReadNew("a,b\n1,\"x, y\"\n"));
        Assert.Equal("x, y", quoted["b"]);

        // With the header a,a and the cells 1,2, ReadNew keeps the first value and Read the last.
        // Sheets with a repeated column therefore give different results when a caller swaps
        // parsers.
        Assert.Equal("1", Assert.Single(CSVOnlineReader.ReadNew("a,a\n1,2\n"))["a"]);
        Assert.Equal("2", Assert.Single(CSVOnlineReader.Read("a,a\n1,2"))["a"]);

        // A header without data lines is a table of no rows, not an error.
        Assert.Empty(CSVOnlineReader.Read("a,b"));
        // A Windows line end gives an empty line, which the plain parser skips.
        Assert.Equal(2, CSVOnlineReader.Read("a,b\r\n1,2\r\n3,4").Count);
        using var log = new LogCapture();
        Assert.Empty(CSVOnlineReader.Read(null));
        Assert.True(log.Contains("[ReadData] Read data null"));
    }

    /// <summary>
    /// Three cases have a scheme other than the two allowed; the last has an allowed scheme but no
    /// host.
    /// </summary>
    [Theory]
    [InlineData("ftp://sheets.test/a.csv")]
    [InlineData("file:///etc/passwd")]
    [InlineData("gopher://sheets.test/a.csv")]
    [InlineData("http://")]
    public void Only_http_and_https_addresses_are_read(string address)
    {
        // The fake would answer with a valid table, so a null result alone could not show where
        // the refusal happened. The flag proves that the address is turned down before the
        // downloader runs, both in the reader and through the command.
        bool called = false;
        Downloader downloader = (_, _) => { called = true; return Task.FromResult("a\n1\n"); };
        using var log = new LogCapture();
        Assert.Null(CSVOnlineReader.ReadTable(address, downloader));
        var (code, _, error) = Run(downloader, "read-csv", address);
        Assert.Equal(1, code);
        Assert.False(called);
        Assert.NotEqual("", error.Trim());
    }

    [Theory]
    [InlineData("http://sheets.test/export?id=1&format=csv")]
    [InlineData("https://sheets.test/export?id=1&format=csv")]
    public void An_address_is_downloaded_and_its_rows_imported(string address)
    {
        // Keeps the address the command really asked for, to show that the query string arrives
        // unchanged. In the answer, the row 2,25,1,0,3,2 becomes level 2 with 25 coins, 1 gem, no
        // special pieces and two of bird 3.
        Uri? asked = null;
        Downloader downloader = (uri, _) =>
        {
            asked = uri;
            return Task.FromResult("Level,Coin,Gem,Card Bird Unit,ID Bird,Bird Card\n1,20,0,0,0,0\n2,25,1,0,3,2\n");
        };
        var (code, output, _) = Run(downloader, "get-data-piece", address);
        Assert.Equal(0, code);
        Assert.Equal(new Uri(address), asked);
        Assert.Contains("2 reward rows", output);
        Assert.Contains("level 2: coin 25, gem 1, special pieces 0, bird 3 x2", output);
    }

    [Fact]
    public void A_failed_or_silent_download_gives_no_table()
    {
        using var log = new LogCapture();
        // This lambda throws before it returns a task, so the reader has to catch failures of the
        // call itself, and it logs the exception's message.
        Assert.Null(CSVOnlineReader.ReadTable("https://sheets.test/a.csv", (_, _) => throw new HttpRequestException("refused")));
        Assert.True(log.Contains("refused"));
        // Never completes by itself and ends only through the token, so the 20 ms limit passed
        // below is what gets the reader out.
        Downloader silent = async (_, cancel) => { await Task.Delay(Timeout.Infinite, cancel); return ""; };
        Assert.Null(CSVOnlineReader.ReadTable("https://sheets.test/a.csv", silent, TimeSpan.FromMilliseconds(20)));
        Assert.True(log.Contains("gave no answer"));
    }

    [Fact]
    public async Task The_http_download_reads_a_local_server_and_refuses_an_error_status()
    {
        // HttpListener needs a fixed port in its prefix. Binding a socket to port 0 makes the
        // system pick a free one, which is read and then released before the server takes it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var serving = Task.Run(async () =>
        {
            // Answers exactly two requests, one for each ReadTable call below. Adding a call there
            // means raising this count, or the extra request gets no answer.
            for (int i = 0; i < 2; i++)
            {
                var context = await server.GetContextAsync();
                bool found = context.Request.Url!.AbsolutePath == "/sheet.csv";
                context.Response.StatusCode = found ? 200 : 404;
                var body = System.Text.Encoding.UTF8.GetBytes(found ? "a,b\n1,2\n" : "missing");
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
        using var log = new LogCapture();
        // No downloader is passed, so the built-in HTTP one runs. The generous limit leaves time
        // for a slow machine.
        var rows = CSVOnlineReader.ReadTable($"http://127.0.0.1:{port}/sheet.csv", timeout: TimeSpan.FromSeconds(20));
        Assert.Equal("2", Assert.Single(rows!)["b"]);
        Assert.Null(CSVOnlineReader.ReadTable($"http://127.0.0.1:{port}/other.csv", timeout: TimeSpan.FromSeconds(20)));
        Assert.True(log.Contains("answered 404"));
        // Awaiting the server task brings out an exception thrown inside it; the limit keeps the
        // test from hanging if a request never came.
        await serving.WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void The_obstacle_sheet_stops_a_row_at_its_first_unreadable_column()
    {
        // The second row has an empty Sleep Level. Boom 15 and CageLevel 33 come before it and are
        // kept; Egg Level 62 and LockStandLevel 85 are readable but come after it, so all three
        // remaining lists get 0. The zeros keep the five lists equally long, one entry per row.
        var sheet = WriteFile("scan.csv", "Boom,CageLevel,Sleep Level,Egg Level,LockStandLevel\n12,30,45,60,80\n15,33,,62,85\n");
        var tool = new GetTypeLevel();
        using (new LogCapture()) Assert.True(tool.LoadFrom(sheet));
        Assert.Equal(new[] { 12, 15 }, tool.lsLevelType.boomLevel);
        Assert.Equal(new[] { 30, 33 }, tool.lsLevelType.cageLevel);
        Assert.Equal(new[] { 45, 0 }, tool.lsLevelType.sleepLevel);
        Assert.Equal(new[] { 60, 0 }, tool.lsLevelType.eggLevel);
        Assert.Equal(new[] { 80, 0 }, tool.lsLevelType.lockStandLevel);
        // Loading again starts over instead of doubling the lists.
        using (new LogCapture()) tool.LoadFrom(sheet);
        Assert.Equal(2, tool.lsLevelType.boomLevel.Count);
    }

    [Fact]
    public void A_sheet_is_read_from_the_export_address_of_its_document_and_sheet_ids()
    {
        var asked = new List<Uri>();
        Downloader downloader = (uri, _) =>
        {
            // Records each address and answers by sheet id: 7 gives the obstacle table and any
            // other id the campaign table, so asking for the wrong sheet shows up in the values.
            asked.Add(uri);
            return Task.FromResult(uri.Query.Contains("gid=7")
                ? "Boom,CageLevel,Sleep Level,Egg Level,LockStandLevel\n11,20,30,40,50\n"
                : "Level,Coin,Gem,Card Bird Unit,ID Bird,Bird Card\n3,30,1,0,0,0\n");
        };
        using var log = new LogCapture();
        var rows = CSVOnlineReader.ReadGSheet("1AbC-d_9", 7, downloader);
        Assert.Equal("11", Assert.Single(rows)["Boom"]);
        // Single holds only here, after one read; the later loads add further addresses to the
        // list.
        var address = asked.Single();
        Assert.Equal("/spreadsheets/d/1AbC-d_9/export", address.AbsolutePath);
        Assert.Equal("?id=1AbC-d_9&format=csv&gid=7", address.Query);
        Assert.True(log.Contains("Load:\n" + address.AbsoluteUri));

        // The same address building is reached in three more ways: an id given to LoadData, an id
        // stored in the tool, and the command's --doc and --sheet options.
        var levels = new GetTypeLevel { sheetID = 7 };
        levels.LoadData("1AbC-d_9", downloader);
        Assert.Equal(new[] { 11 }, levels.lsLevelType.boomLevel);
        var pieces = new GetDataPiece { docID = "1AbC-d_9", sheetID = 2 };
        pieces.TakeData(downloader);
        Assert.Equal((3, 30, 1), (pieces.lsRewardInCampain.Single().level, pieces.lsRewardInCampain[0].coin, pieces.lsRewardInCampain[0].gem));
        var (code, output, _) = Run(downloader, "get-data-piece", "--doc", "1AbC-d_9", "--sheet", "2");
        Assert.Equal(0, code);
        Assert.Contains("1 reward rows", output);
    }

    /// <summary>
    /// The first three cases have a malformed or empty document id; the last has a well-formed id
    /// with a negative sheet number, so each part is checked on its own.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", 0)]
    [InlineData("id with spaces", 0)]
    [InlineData("", 0)]
    [InlineData("good_id", -1)]
    public void A_document_id_that_is_not_one_never_reaches_an_address(string doc, int sheet)
    {
        bool called = false;
        Downloader downloader = (_, _) => { called = true; return Task.FromResult("a\n1\n"); };
        using var log = new LogCapture();
        // ReadGSheet answers a refusal with an empty list, whereas ReadTable gives null for a
        // refused address.
        Assert.Empty(CSVOnlineReader.ReadGSheet(doc, sheet, downloader));
        var pieces = new GetDataPiece { sheetID = sheet };
        pieces.LoadData(doc, downloader);
        Assert.Empty(pieces.lsRewardInCampain);
        Assert.False(called);
        Assert.True(log.Contains("Sheet refused"));
    }

    [Fact]
    public void A_blank_line_is_a_row_with_an_empty_first_cell_and_the_final_line_break_ends_the_last_line()
    {
        // The empty line between the records counts, giving three rows. Its row holds only the key
        // a, so looking up b there would throw. The line break after 3,4 adds no fourth row.
        var rows = CSVOnlineReader.ReadNew("a,b\n1,2\n\n3,4\n");
        Assert.Equal(3, rows.Count);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "" }, rows[1]);
        Assert.Equal("4", rows[2]["b"]);
        Assert.Equal(2, CSVOnlineReader.ReadNew("a,b\n1,2\n3,4").Count);
        // The campaign sheet leaves such a row out: it names no campaign level.
        var pieces = new GetDataPiece();
        using var log = new LogCapture();
        Assert.True(pieces.LoadFrom(WriteFile("rewards.csv", "Level,Coin\n1,5\n\n2,6\n")));
        Assert.Equal(new[] { 1, 2 }, pieces.lsRewardInCampain.Select(r => r.level));
        // Rows are counted with the header as row 1, so the blank line after "1,5" is row 3.
        Assert.True(log.Contains("row 3 left out"));
    }

    [Fact]
    public void Applying_a_row_to_an_object_leaves_it_as_it_was()
    {
        // The object keeps 3 although the row holds a 9 that would read. Callers that want the
        // values must use Create, which returns a filled object.
        var sample = new Sample { count = 3 };
        CSVOnlineReader.ApplyRowToObject(sample, new Dictionary<string, string> { ["count"] = "9" });
        Assert.Equal(3, sample.count);
    }

    [Fact]
    public void The_load_test_makes_one_scored_test_player_every_five_seconds_and_stops()
    {
        // The host comes first because the player service stores into its data folder, and the
        // service must be current before the load test runs.
        using var host = new Roost.Platform.Hosting.HeadlessHost();
        var service = new Roost.Platform.Services.LocalPlayerDataService(host.DataFolder);
        Roost.Platform.Services.PlayerDataServices.Current = service;
        SceneManager.Register("LoadTestScene", _ => { });
        host.Start("LoadTestScene");
        var test = new GameObject("LoadTest").AddComponent<PlayerDataLoadTest>();
        test.accounts = 3;
        using var log = new LogCapture();
        test.Run();
        // The first player is made without waiting for a full interval: one after 1 second, two
        // after another interval. Three more intervals add only one, because accounts is 3.
        host.Step(1f);
        Assert.Equal(1, test.Done);
        host.Step(PlayerDataLoadTest.Interval);
        Assert.Equal(2, test.Done);
        host.Step(3 * PlayerDataLoadTest.Interval);
        Assert.Equal((3, 0), (test.Done, test.Failed));
        Assert.True(log.Contains("3 of 3 players made"));
        List<string> names = new();
        service.GetLeaderboard(Roost.Game.Online.GConnection.PVP_SCORE, 0, 10, true, rows => names.AddRange(rows.Entries.Select(r => r.DisplayName ?? "")), null);
        // The leaderboard rows arrive by callback, so the host is stepped before the names are
        // looked at. Sorting them keeps the check independent of the ranking.
        host.Step(0.5f);
        Assert.Equal(new[] { "LoadTest1", "LoadTest2", "LoadTest3" }, names.Order());
    }

    [Fact]
    public void Merging_pack_catalogs_appends_the_old_packs_the_new_list_lacks()
    {
        static IAPPack P(TypePackIAP type, string id = "") => new() { type = type, shortID = id };
        // PremiumPack is in both lists with different ids, to show which one wins. StarterPack and
        // NoAdsPack are only in the old catalog.
        var tool = new CheckIapData
        {
            old = new IAPDatabase { lstPacksNotInapp = { P(TypePackIAP.StarterPack), P(TypePackIAP.PremiumPack, "old") }, lstPacksInapp = { P(TypePackIAP.NoAdsPack) } },
            neww = new IAPDatabase { lstPacksNotInapp = { P(TypePackIAP.PremiumPack, "new"), P(TypePackIAP.Pack_Coin_1) } },
        };
        using var log = new LogCapture();
        tool.checkLstPacksNotInapp();
        // Packs are matched by type: the new list keeps its order and its own PremiumPack, and
        // only StarterPack is appended at the end.
        Assert.Equal(new[] { TypePackIAP.PremiumPack, TypePackIAP.Pack_Coin_1, TypePackIAP.StarterPack }, tool.neww.lstPacksNotInapp.Select(p => p.type));
        Assert.Equal("new", tool.neww.lstPacksNotInapp[0].shortID);
        tool.checklstPacksInapp();
        Assert.Equal(new[] { TypePackIAP.NoAdsPack }, tool.neww.lstPacksInapp.Select(p => p.type));
        Assert.True(log.Contains("ok1") && log.Contains("ok2"));
    }

    [Fact]
    public void The_versus_configuration_is_shown_and_a_broken_one_refused()
    {
        // The value under on_off_pvp1 is itself JSON stored as a string, hence the escaped quotes.
        // The command prints it unescaped between two hyphens.
        var remote = WriteFile("remote.json", """{"on_off_pvp1":"{\"version\":3,\"levelUnlock\":12}"}""");
        var store = WriteFile("store.json", """{"seasonId":7}""");
        var (code, output, _) = Run(null, "show-pvp-config", "--remote", remote, "--store", store);
        Assert.Equal(0, code);
        Assert.Contains("""-{"version":3,"levelUnlock":12}-""", output);
        Assert.Contains("""-{"seasonId":7}-""", output);

        // The outer file is valid JSON and only the text inside the string is broken, so the
        // refusal must come from reading the inner record.
        var broken = WriteFile("broken.json", """{"on_off_pvp1":"{version:3"}""");
        var (refused, _, error) = Run(null, "show-pvp-config", "--remote", broken);
        Assert.Equal(1, refused);
        Assert.Contains("is not a JSON record", error);
    }
}
