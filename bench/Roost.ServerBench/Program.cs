/*
 * Measures the server under load from outside, over HTTP, and then checks that it kept what it
 * acknowledged. Options.Parse turns the command line into checked settings, and Bench.Run starts
 * Redis and the server processes, logs the players in, runs an unmeasured warm-up and then the
 * chosen phases in the order given. Phase drives the players side by side and hands its latencies
 * to Report. Each Player remembers what the server acknowledged to it, through warm-up and phases
 * alike, and Verify compares that memory with the server at the end. Login has to come first,
 * since the other requests carry the ticket it stores.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Roost.Platform.Services.Wire;

// Load bench of the game's server on loopback: starts a durable Redis (append-only file synced on every write)
// and one or two server processes, then N clients log in and write as fast as they can; every acknowledged write
// is read back at the end. Stops everything it started by itself.
//
//   dotnet run -c Release --project bench/Roost.ServerBench -- [--silos 1|2] [--clients 200] [--seconds 10] [--value-bytes 256]
//       [--phases logins,records,stats,mix,reads,board] [--board-rows 1000000] [--redis-port 6680] [--port-base 7720]
//       [--server-dll PATH] [--server-arg --Roost:Name=value]... [--redis-server PATH] [--memory]
//
// Phases: "records" a user-data record per request; "stats" a statistic per request; "mix" the game's own step, a
// record and then a statistic; "board" fills one board with --board-rows rows straight into Redis, then times score
// writes and pages of 100 on it. Every figure is acknowledged writes per second and p50/p95/p99 of one request.
var options = Options.Parse(args);
// Parse has already printed the reason when it returns null. Exit code 2 means bad options, which
// keeps it apart from 1, the code Run gives when acknowledged writes are missing.
if (options is null) return 2;
return await Bench.Run(options);

/// <summary>
/// Parse hands out an instance only after the range checks, and later code leans on them: Run
/// divides players among the silos by a modulo, which needs at least one silo.
/// </summary>
sealed record Options(int Silos, int Clients, double Seconds, int ValueBytes, string RedisServer, bool Memory, string[] Phases,
                      int BoardRows, int RedisPort, int PortBase, string ServerDll, List<string> ServerArgs)
{
    /// <summary>
    /// Returns null after writing one message to standard error, so the caller needs no exception
    /// handling for bad input. The checks that involve several options run after the loop, so the
    /// order of options on the command line does not matter to them.
    /// </summary>
    public static Options? Parse(string[] args)
    {
        int silos = 1, clients = 200, valueBytes = 256, boardRows = 1_000_000, redisPort = 6680, portBase = 7720;
        double seconds = 10;
        // By default the server is expected beside the bench's own binaries, and redis-server is
        // looked up by name, so it has to be on the search path unless --redis-server names it.
        string redis = "redis-server", dll = Path.Combine(AppContext.BaseDirectory, "Roost.Server.dll");
        // "board" is left out of the default list and has to be asked for with --phases, because
        // it fills Redis with up to millions of rows first.
        string[] phases = ["logins", "records", "stats", "mix", "reads"];
        bool memory = false;
        var serverArgs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so the value is not read again as an option: with
            // "--clients 50" at 0 and 1, i becomes 1 here and the loop goes on at 2. When no value
            // follows, i stays put and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            try
            {
                switch (args[i])
                {
                    case "--silos": silos = Int(); break;
                    case "--clients": clients = Int(); break;
                    case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--value-bytes": valueBytes = Int(); break;
                    case "--phases": phases = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                    case "--board-rows": boardRows = Int(); break;
                    case "--redis-port": redisPort = Int(); break;
                    case "--port-base": portBase = Int(); break;
                    case "--server-dll": dll = Path.GetFullPath(Next()); break;
                    case "--redis-server": redis = Next(); break;
                    case "--memory": memory = true; break;
                    case "--server-arg": serverArgs.Add(Next()); break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
            {
                Console.Error.WriteLine("server bench: " + ex.Message);
                return null;
            }
        }
        string[] known = ["logins", "records", "stats", "mix", "reads", "board"];
        // The port base stops at 65000 because each silo takes three ports in a row: four silos
        // from 65000 reach 65011, still below the limit of 65535.
        if (silos is < 1 or > 4 || clients is < 1 or > 2000 || seconds is <= 0 or > 600 || valueBytes is < 1 or > 65536 ||
            boardRows is < 0 or > 10_000_000 || phases.Any(p => !known.Contains(p)) || redisPort is < 1 or > 65535 || portBase is < 1 or > 65000)
        {
            Console.Error.WriteLine("server bench: silos 1-4, clients 1-2000, seconds up to 600, value-bytes 1-65536, board-rows up to 10M, phases of " +
                                    string.Join(",", known));
            return null;
        }
        // The board phase writes its rows straight into Redis, where a server with in-memory
        // storage would not see them, and several silos form one cluster through Redis.
        if (memory && (silos > 1 || phases.Contains("board")))
        {
            Console.Error.WriteLine("server bench: --memory runs one silo and no board phase");
            return null;
        }
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine("server bench: no server at " + dll);
            return null;
        }
        return new Options(silos, clients, seconds, valueBytes, redis, memory, phases, boardRows, redisPort, portBase, dll, serverArgs);
    }
}

static class Bench
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
    /// <summary>
    /// The one board name shared by the statistic that Score writes, the rows BoardPhase fills in
    /// and the pages and ranks read back. They have to agree, or the board reads would time a
    /// different board from the one that was filled.
    /// </summary>
    public const string Board = "IQ_Ranking";

    /// <summary>
    /// Returns 0 when each acknowledged write was found again and 1 when some were not. Failures to
    /// start or to log in leave as exceptions, after the finally block has stopped the processes.
    /// </summary>
    public static async Task<int> Run(Options o)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roost-server-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        // Filled as each process starts, so that when a later start fails the finally block still
        // stops the earlier ones.
        var started = new List<Process>();
        try
        {
            started.Add(StartRedis(o.RedisServer, o.RedisPort, folder));
            // Redis has to accept connections before the servers are started, as they are given
            // its address on their command line.
            await WaitForPort(o.RedisPort);
            // Fresh for each run and given to all silos, which makes them one cluster. BoardPhase
            // builds its Redis keys from the same value, so its rows land where these servers
            // look.
            string cluster = "bench-" + Guid.NewGuid().ToString("N")[..8];
            string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            var urls = new List<Uri>();
            int port = o.PortBase;
            for (int s = 0; s < o.Silos; s++)
            {
                // Three consecutive ports per silo: from a base of 7720 the first silo takes 7720
                // to 7722 and the second 7723 to 7725.
                int http = port++, silo = port++, gateway = port++;
                started.Add(StartServer(o, http, silo, gateway, cluster, key, folder));
                urls.Add(new Uri($"http://127.0.0.1:{http}"));
            }
            // Waiting starts after the last silo has been launched, so the silos come up side by
            // side instead of one after another.
            foreach (var url in urls) await WaitForServer(url);
            Console.WriteLine($"server {o.ServerDll}");
            Console.WriteLine($"{o.Silos} silo(s), {o.Clients} clients, {(o.Memory ? "in-memory storage (no Redis: the ceiling of HTTP and grains)" : "Redis with appendfsync always")}, " +
                              $"values of {o.ValueBytes} bytes, {o.Seconds} s per phase");

            // One HttpClient per silo, shared by its players. The connection limit equals the
            // number of players, so no request queues on the client side for a free connection and
            // adds that wait to its latency.
            var clients = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
                { BaseAddress = u, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
            // Players are dealt out to the silos in turn: with two silos, players 0, 2, 4 use the
            // first and 1, 3, 5 the second.
            var players = Enumerable.Range(0, o.Clients).Select(i => new Player("bench-" + cluster + "-" + i, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)), clients[i % clients.Length])).ToArray();

            // Every client logs in once (the first login makes the account); the logins phase logs in again and again.
            await Parallel.ForEachAsync(players, async (p, _) =>
            {
                // Tries again at once after a failed login. The check sees attempt 0 after the
                // first failure, so the exception comes with the 22nd failure in a row, when
                // attempt is 21.
                for (int attempt = 0; !await p.Login(); attempt++)
                    if (attempt > 20) throw new InvalidOperationException("a bench player could not log in");
            });
            string value = new('v', o.ValueBytes);
            // Unmeasured: the servers' code is compiled to its fast form and their thread pools grow to the load.
            await Phase(players, Math.Min(5, o.Seconds), p => p.Write(value), p => p.Score(), p => p.Read());
            foreach (var phase in o.Phases)
            {
                switch (phase)
                {
                    case "logins": Report("logins", await Phase(players, o.Seconds, p => p.Login()), o.Seconds); break;
                    case "records": Report("record writes", await Phase(players, o.Seconds, p => p.Write(value)), o.Seconds); break;
                    case "stats": Report("statistic writes", await Phase(players, o.Seconds, p => p.Score()), o.Seconds); break;
                    case "mix": Report("mix (a record and a statistic per step) writes", await Phase(players, o.Seconds, p => p.Write(value), p => p.Score()), o.Seconds); break;
                    // Reads of the player's own records: the cost of HTTP and a grain call without a storage write.
                    case "reads": Report("record reads", await Phase(players, o.Seconds, p => p.Read()), o.Seconds); break;
                    case "board": await BoardPhase(o, players, cluster); break;
                }
            }

            long verified = 0, lost = 0;
            // Runs after the last phase, when no player is writing any more, so what is read back
            // can be compared with a settled memory. The totals are shared between parallel
            // callbacks, hence the interlocked additions.
            await Parallel.ForEachAsync(players, async (p, _) =>
            {
                var (ok, missing) = await p.Verify();
                Interlocked.Add(ref verified, ok);
                Interlocked.Add(ref lost, missing);
            });
            Console.WriteLine($"read back: {verified} acknowledged writes checked (the last record of each key and each player's score), {lost} lost");
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var p in started)
            {
                // Waits up to five seconds for the process to go, so that its files are closed
                // before the folder is deleted. A process that ends between the check and the kill
                // raises InvalidOperationException, which must not keep the others from being
                // stopped.
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
            }
            // A folder that can't be removed is left behind rather than replacing the result or
            // the exception of the run.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A board of many players: rows go straight into Redis as the server stores them (the board's sorted set, each
    /// player's hash and card: what a million players' writes would leave there), then the bench players write scores on it and read pages of 100 from anywhere in it.
    /// </summary>
    private static async Task BoardPhase(Options o, Player[] players, string cluster)
    {
        var clock = Stopwatch.StartNew();
        // allowAdmin lets this client send administrative commands, which the rewrite further down
        // needs. The connection closes at the end of the block, before the timed phases start.
        using (var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{o.RedisPort},allowAdmin=true"))
        {
            var db = redis.GetDatabase();
            var key = Roost.Server.Leaderboards.RedisBoards.Key(cluster, Board);
            // The fixed seed gives the same scores in each run, so runs with the same number of
            // rows are measured on the same distribution.
            var random = new Random(7);
            const int Batch = 10_000;
            var cardsKey = Roost.Server.Players.RedisPlayerStore.CardsKey(cluster);
            // Fills in slices so that neither the arrays nor the queued commands grow with the
            // whole board: 25,000 rows go as 10,000, 10,000 and 5,000. With zero rows the loop
            // does not run and the board holds just what the bench players wrote.
            for (int done = 0; done < o.BoardRows; done += Batch)
            {
                int n = Math.Min(Batch, o.BoardRows - done);
                var rows = new StackExchange.Redis.SortedSetEntry[n];
                var cards = new StackExchange.Redis.HashEntry[n];
                var batch = db.CreateBatch();
                var queued = new List<Task>(n + 2);
                for (int i = 0; i < n; i++)
                {
                    // Distinct row numbers give distinct ids, and the multiplication spreads them
                    // instead of leaving them in counting order: on a little-endian machine row 1
                    // becomes B179379E00000000. The cast to long comes first, and at 10 million
                    // rows the product still fits. Eight bytes make exactly 16 hex digits.
                    string id = Convert.ToHexString(BitConverter.GetBytes((long)(done + i) * 2654435761L)).PadLeft(16, '0')[..16];
                    rows[i] = new(id, Roost.Server.Leaderboards.RedisBoards.Encode(random.Next(0, 400_000), random.Next(0, 1_000_000)));
                    // Each row is a player as the server keeps one: a name, an avatar, countries and a saved record.
                    var profile = new Roost.Server.Players.ProfileFields("Player " + (done + i).ToString(CultureInfo.InvariantCulture), "", "GB");
                    // The saved record has a fixed 256 characters, whatever --value-bytes says, so
                    // that option changes the writes of the bench players but not the size of the
                    // filled rows.
                    queued.Add(batch.HashSetAsync(Roost.Server.Players.RedisPlayerStore.PlayerKey(cluster, id),
                    [
                        new(Roost.Server.Players.PlayerFields.Name, profile.DisplayName), new(Roost.Server.Players.PlayerFields.Avatar, profile.AvatarUrl),
                        new(Roost.Server.Players.PlayerFields.Countries, profile.Countries), new(Roost.Server.Players.PlayerFields.Record("K0"), new string('v', 256)),
                    ]));
                    cards[i] = new(id, Roost.Server.Players.RedisPlayerStore.Card(profile));
                }
                queued.Add(batch.SortedSetAddAsync(key, rows));
                queued.Add(batch.HashSetAsync(cardsKey, cards));
                // Commands of a batch are sent at this call, and their tasks can't finish before
                // it, so awaiting them any earlier would wait forever. Awaiting them here also
                // keeps one slice from piling up behind the next.
                batch.Execute();
                await Task.WhenAll(queued);
            }
            Console.WriteLine($"board: {await db.SortedSetLengthAsync(key):N0} rows on {Board} (each a player with a name and a record) in {clock.Elapsed.TotalSeconds:F1} s");
            // The fill grew the append-only file past Redis's own rewrite threshold: the rewrite runs now, before the
            // timing, instead of in the middle of it (a server at rest with a million players is not rewriting).
            var server = redis.GetServer(redis.GetEndPoints()[0]);
            // Redis answers with an error when a rewrite is already under way. That is as good as
            // starting one, since the loop below waits for whichever is running.
            try { await server.ExecuteAsync("BGREWRITEAOF"); }
            catch (StackExchange.Redis.RedisServerException) { }
            // A rewrite may be running or just scheduled behind another background job, so both
            // flags have to read 0 before the timing starts.
            while ((await server.InfoAsync("persistence")).SelectMany(g => g).Any(p =>
                       p.Key is "aof_rewrite_in_progress" or "aof_rewrite_scheduled" && p.Value != "0"))
                await Task.Delay(200);
            Console.WriteLine($"board: the append-only file rewritten, {clock.Elapsed.TotalSeconds:F1} s");
        }
        Report("board score writes", await Phase(players, o.Seconds, p => p.Score()), o.Seconds);
        var random2 = new Random(11);
        // The start is drawn so that a full page fits within the first million rows: with
        // 1,000,000 rows it runs from 0 to 999,899. With 100 rows or fewer the bound is raised to
        // 1, which leaves start 0.
        Report("board pages of 100", await Phase(players, o.Seconds, p => p.Page(random2.Next(0, Math.Max(1, Math.Min(o.BoardRows, 1_000_000) - 100)))), o.Seconds);
        Report("board around the player (10 rows)", await Phase(players, o.Seconds, p => p.Around()), o.Seconds);
    }

    private sealed record Result(long Ok, long Failed, List<double> Milliseconds);

    /// <summary>Every player runs its steps in turn, one request at a time, until the phase ends.</summary>
    private static async Task<Result> Phase(Player[] players, double seconds, params Func<Player, Task<bool>>[] steps)
    {
        var latencies = new ConcurrentBag<List<double>>();
        long ok = 0, failed = 0;
        // One deadline for all players, in stopwatch ticks. It is looked at between rounds, so a
        // round begun in time runs through all its steps and is counted.
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            // Each player collects in a list of its own and hands it over once at the end, so
            // recording a latency needs no lock that would disturb the timing.
            var mine = new List<double>(4096);
            while (Stopwatch.GetTimestamp() < until)
            {
                foreach (var step in steps)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    bool done = await step(p);
                    // Refused requests are timed too, so a phase with many quick refusals shows
                    // lower percentiles; read them together with the refused count.
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (done) Interlocked.Increment(ref ok);
                    else Interlocked.Increment(ref failed);
                }
            }
            latencies.Add(mine);
        })));
        var all = latencies.SelectMany(l => l).ToList();
        // Report picks percentiles by position and relies on this ascending order.
        all.Sort();
        return new Result(ok, failed, all);
    }

    private static void Report(string what, Result r, double seconds)
    {
        // Takes the sample at position q times the count, rounded down: of 1,000 samples p50 is
        // the one at index 500, of 10 samples p99 is the one at index 9. An empty phase gives 0
        // instead of an index error.
        double P(double q) => r.Milliseconds.Count == 0 ? 0 : r.Milliseconds[Math.Min(r.Milliseconds.Count - 1, (int)(q * r.Milliseconds.Count))];
        Console.WriteLine($"{what}: {r.Ok / seconds,10:N0}/s   p50 {P(0.50),6:F1} ms   p95 {P(0.95),6:F1} ms   p99 {P(0.99),6:F1} ms   ({r.Ok:N0} acknowledged, {r.Failed:N0} refused)");
    }

    /// <summary>
    /// One simulated player with the memory of what was acknowledged to it. The fields have no
    /// locks because a player sends one request at a time and the phases follow each other; running
    /// two steps of one player at once would break that.
    /// </summary>
    private sealed class Player(string id, string secret, HttpClient http)
    {
        private string? _ticket;
        private string? _playerId;
        /// <summary>
        /// Number of the latest write attempt. It goes up for refused writes too, so a number is
        /// never used for two different values.
        /// </summary>
        private long _n;
        /// <summary>
        /// The acknowledged score starts at -1, which tells Verify that no score was ever accepted
        /// and there is nothing to look for.
        /// </summary>
        private int _score, _ackedScore = -1;
        /// <summary>
        /// Per record key, the number of the last write the server acknowledged. Refused writes
        /// leave it alone, so Verify does not ask for them.
        /// </summary>
        private readonly Dictionary<string, long> _acked = new();

        public async Task<bool> Login()
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, WirePaths.LoginCustom)
            {
                Content = JsonContent.Create(new CustomLoginRequest { CustomId = id, CreateAccount = true }, options: Json),
            };
            // The same id and secret go out at each login of this player, which is what makes a
            // repeated login address the account created by the first.
            request.Headers.Add(WirePaths.LoginSecretHeader, secret);
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                var body = (await response.Content.ReadFromJsonAsync<LoginResponse>(Json))!;
                // Replaced on each successful login, so requests after a logins phase carry the
                // newest ticket. A refused login leaves the earlier one in place.
                _ticket = body.SessionTicket;
                _playerId = body.PlayerId;
                return true;
            }
            catch (HttpRequestException) { return false; }
        }

        private HttpRequestMessage Authorized(HttpMethod method, string path, object? body = null)
        {
            var request = new HttpRequestMessage(method, path);
            // The parameter is declared as object, so the run-time type is passed to have the
            // request's own properties serialized. Without a body, as for the reads, no content is
            // attached.
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: Json);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _ticket);
            return request;
        }

        public async Task<bool> Write(string value)
        {
            long n = ++_n;
            // Cycles through 16 keys, K0 to K15, so the player's data stays bounded while writes
            // go on. Write 17 goes to K1 as "17:" followed by the value, and that leading number
            // is what Verify reads back.
            string key = "K" + (n % 16);
            using var request = Authorized(HttpMethod.Post, WirePaths.UserData, new UpdateUserDataRequest { Data = new() { [key] = n + ":" + value } });
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                _acked[key] = n;
                return true;
            }
            catch (HttpRequestException) { return false; }
        }

        /// <summary>The IQ score a won level adds to: a few points at a time, as the game earns them.</summary>
        public async Task<bool> Score()
        {
            // Adds 1 to 5 points depending on the write counter: from a score of 10 after 17
            // writes, 10 + 1 + 2 gives 13. The score moves on only when the server accepts it, so
            // values sent rise strictly from one acknowledgement to the next.
            int next = _score + 1 + (int)(_n % 5);
            using var request = Authorized(HttpMethod.Post, WirePaths.Statistics,
                new StatisticsRequest { Statistics = { new StatisticWire { StatisticName = Board, Value = next } } });
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                _score = _ackedScore = next;
                return true;
            }
            catch (HttpRequestException) { return false; }
        }

        public Task<bool> Read() => Get(WirePaths.UserData);

        public Task<bool> Page(int start) => Get($"{WirePaths.Leaderboards}/{Board}?start={start}&max=100");

        public Task<bool> Around() => Get($"{WirePaths.Leaderboards}/{Board}/around?max=10");

        private async Task<bool> Get(string path)
        {
            using var request = Authorized(HttpMethod.Get, path);
            try
            {
                using var response = await http.SendAsync(request);
                // The body is read and thrown away, so the measured time covers the whole answer
                // and not just its headers.
                await response.Content.ReadAsByteArrayAsync();
                return response.IsSuccessStatusCode;
            }
            catch (HttpRequestException) { return false; }
        }

        /// <summary>
        /// Counts one check per record key written and one for the score, not one per write:
        /// earlier writes to a key were overwritten, so 1,000 accepted writes still give 16 checks.
        /// </summary>
        public async Task<(long ok, long lost)> Verify()
        {
            long ok = 0, lost = 0;
            using (var request = Authorized(HttpMethod.Get, WirePaths.UserData))
            using (var response = await http.SendAsync(request))
            {
                var data = (await response.Content.ReadFromJsonAsync<UserDataResponse>(Json))!.Data;
                foreach (var (key, n) in _acked)
                {
                    // A higher number than the acknowledged one also passes, because a later write
                    // may have been stored although its answer never arrived. A missing key or a
                    // lower number means that an acknowledged write is gone.
                    bool kept = data.TryGetValue(key, out var record) && long.Parse(record.Value[..record.Value.IndexOf(':')], CultureInfo.InvariantCulture) >= n;
                    if (kept) ok++;
                    else lost++;
                }
            }
            if (_ackedScore < 0) return (ok, lost);
            using (var request = Authorized(HttpMethod.Get, $"{WirePaths.Leaderboards}/{Board}/around?max=1"))
            using (var response = await http.SendAsync(request))
            {
                var rows = (await response.Content.ReadFromJsonAsync<LeaderboardResponse>(Json))!.Entries;
                // Looks for the player's own row, with at least the acknowledged score. A higher
                // one passes for the same reason as with the records.
                bool kept = rows.Any(r => r.PlayerId == _playerId && r.StatValue >= _ackedScore);
                if (kept) ok++;
                else lost++;
            }
            return (ok, lost);
        }
    }

    private static Process StartRedis(string program, int port, string folder)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Listens on loopback and keeps its files in the run's temporary folder. Staying in the
        // foreground matters: a daemonized Redis would detach from this process handle, and Run
        // could no longer stop it.
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--appendonly", "yes",
                                  "--appendfsync", "always", "--save", "", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        return Quiet(Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start"));
    }

    private static Process StartServer(Options o, int httpPort, int siloPort, int gatewayPort, string cluster, string key, string folder)
    {
        string dll = o.ServerDll;
        // With --memory there is no port to pass on, so the server is started without a Redis
        // address.
        int? redisPort = o.Memory ? null : o.RedisPort;
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Request logs go to a separate folder per HTTP port, inside the run's folder, so silos do
        // not share log files and the clean-up in Run removes them.
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{httpPort}", redisPort is null ? "--Roost:Redis=" : $"--Roost:Redis=127.0.0.1:{redisPort}", $"--Roost:ClusterId={cluster}",
                                  $"--Roost:ServiceId={cluster}", $"--Roost:SiloPort={siloPort}", $"--Roost:GatewayPort={gatewayPort}", $"--Roost:SessionKey={key}",
                                  // All bench players come from one address and write far faster than a player: the limits per
                                  // client and per account are lifted (not switched off, so their cost is measured).
                                  "--Roost:RateLimits:LoginsPerMinute=10000000", "--Roost:RateLimits:LoginBurst=10000000", "--Roost:RateLimits:AccountRequestsPerSecond=10000000",
                                  "--Roost:RateLimits:AccountBurst=10000000", $"--Roost:RequestLogFolder={Path.Combine(folder, "requests-" + httpPort)}" })
            info.ArgumentList.Add(a);
        // Passed on unread, one list entry per argument, so a value with spaces arrives whole
        // without quoting.
        foreach (var a in o.ServerArgs) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "1";
        // Keeps the caller's setting when there is one, so a profiling run can turn the perf map
        // on from outside.
        info.Environment["DOTNET_PerfMapEnabled"] = Environment.GetEnvironmentVariable("DOTNET_PerfMapEnabled") ?? "0";
        return Quiet(Process.Start(info) ?? throw new InvalidOperationException("the server did not start"));
    }

    /// <summary>
    /// Both output streams are redirected, so somebody has to read them: once a pipe is full, the
    /// child would block on its next line of output. The lines themselves are dropped.
    /// </summary>
    private static Process Quiet(Process p)
    {
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task WaitForPort(int port)
    {
        // Up to 100 attempts with 50 ms after each refused one, so about five seconds pass before
        // giving up.
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) { await Task.Delay(50); }
        }
        throw new TimeoutException("Redis did not start");
    }

    private static async Task WaitForServer(Uri url)
    {
        using var http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(5) };
        var clock = Stopwatch.StartNew();
        // The limit is checked between attempts, and one attempt can take the client's five
        // seconds, so giving up may come somewhat after the minute. A refused connection, a
        // timeout and an unsuccessful status all lead to another try.
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var r = await http.GetAsync(WirePaths.Time);
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server at " + url + " did not answer");
    }
}
