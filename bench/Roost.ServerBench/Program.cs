using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Roost.Platform.Services.Wire;

// Load bench of the game's server on loopback: starts a durable Redis (append-only file synced on every write)
// and one or two server processes, then N clients log in and write records as fast as they can; every
// acknowledged write is read back at the end. Stops everything it started by itself.
//
//   dotnet run -c Release --project bench/Roost.ServerBench -- [--silos 1|2] [--clients 200] [--seconds 10] [--value-bytes 256]
//                                                             [--redis-server PATH] [--memory]
var options = Options.Parse(args);
if (options is null) return 2;
return await Bench.Run(options);

sealed record Options(int Silos, int Clients, double Seconds, int ValueBytes, string RedisServer, bool Memory)
{
    public static Options? Parse(string[] args)
    {
        int silos = 1, clients = 200, valueBytes = 256;
        double seconds = 10;
        string redis = "redis-server";
        bool memory = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--silos": silos = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--value-bytes": valueBytes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--redis-server": redis = Next(); break;
                    case "--memory": memory = true; break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
            {
                Console.Error.WriteLine("server bench: " + ex.Message);
                return null;
            }
        }
        if (silos is < 1 or > 4 || clients is < 1 or > 2000 || seconds is <= 0 or > 600 || valueBytes is < 1 or > 65536)
        {
            Console.Error.WriteLine("server bench: silos 1-4, clients 1-2000, seconds up to 600, value-bytes 1-65536");
            return null;
        }
        if (memory && silos > 1)
        {
            Console.Error.WriteLine("server bench: --memory runs one silo");
            return null;
        }
        return new Options(silos, clients, seconds, valueBytes, redis, memory);
    }
}

static class Bench
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public static async Task<int> Run(Options o)
    {
        string folder = Path.Combine(Path.GetTempPath(), "roost-server-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var started = new List<Process>();
        try
        {
            int redisPort = FreePort();
            started.Add(StartRedis(o.RedisServer, redisPort, folder));
            await WaitForPort(redisPort);
            string cluster = "bench-" + Guid.NewGuid().ToString("N")[..8];
            string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            var urls = new List<Uri>();
            for (int s = 0; s < o.Silos; s++)
            {
                int http = FreePort();
                started.Add(StartServer(http, o.Memory ? null : redisPort, cluster, key));
                urls.Add(new Uri($"http://127.0.0.1:{http}"));
            }
            foreach (var url in urls) await WaitForServer(url);
            Console.WriteLine($"{o.Silos} silo(s), {o.Clients} clients, {(o.Memory ? "in-memory storage (no Redis: the ceiling of HTTP and grains)" : "Redis with appendfsync always")}, values of {o.ValueBytes} bytes, {o.Seconds} s per phase");

            var clients = urls.Select(u => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
                { BaseAddress = u, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
            var players = Enumerable.Range(0, o.Clients).Select(i => new Player("bench-" + cluster + "-" + i, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)), clients[i % clients.Length])).ToArray();

            // Logins: every client logs in again and again (the first one makes its account).
            var logins = await Phase(players, o.Seconds, p => p.Login());
            Report("logins", logins, o.Seconds);

            string value = new('v', o.ValueBytes);
            var writes = await Phase(players, o.Seconds, p => p.Write(value));
            Report("record writes", writes, o.Seconds);

            // Reads of the player's own records: the cost of HTTP and a grain call without a storage write.
            var reads = await Phase(players, o.Seconds, p => p.Read());
            Report("record reads", reads, o.Seconds);

            long verified = 0, lost = 0;
            await Parallel.ForEachAsync(players, async (p, _) =>
            {
                var (ok, missing) = await p.Verify();
                Interlocked.Add(ref verified, ok);
                Interlocked.Add(ref lost, missing);
            });
            Console.WriteLine($"read back: {verified} acknowledged writes checked (the last of each key), {lost} lost");
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var p in started)
            {
                try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
            }
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record Result(long Ok, long Failed, List<double> Milliseconds);

    private static async Task<Result> Phase(Player[] players, double seconds, Func<Player, Task<bool>> step)
    {
        var latencies = new ConcurrentBag<List<double>>();
        long ok = 0, failed = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        await Task.WhenAll(players.Select(p => Task.Run(async () =>
        {
            var mine = new List<double>(4096);
            while (Stopwatch.GetTimestamp() < until)
            {
                long t0 = Stopwatch.GetTimestamp();
                bool done = await step(p);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (done) Interlocked.Increment(ref ok);
                else Interlocked.Increment(ref failed);
            }
            latencies.Add(mine);
        })));
        var all = latencies.SelectMany(l => l).ToList();
        all.Sort();
        return new Result(ok, failed, all);
    }

    private static void Report(string what, Result r, double seconds)
    {
        double P(double q) => r.Milliseconds.Count == 0 ? 0 : r.Milliseconds[Math.Min(r.Milliseconds.Count - 1, (int)(q * r.Milliseconds.Count))];
        Console.WriteLine($"{what}: {r.Ok / seconds,10:N0}/s   p50 {P(0.50),6:F1} ms   p99 {P(0.99),6:F1} ms   ({r.Ok:N0} acknowledged, {r.Failed:N0} refused)");
    }

    private sealed class Player(string id, string secret, HttpClient http)
    {
        private string? _ticket;
        private long _n;
        private readonly Dictionary<string, long> _acked = new();

        public async Task<bool> Login()
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, WirePaths.LoginCustom)
            {
                Content = JsonContent.Create(new CustomLoginRequest { CustomId = id, CreateAccount = true }, options: Json),
            };
            request.Headers.Add(WirePaths.LoginSecretHeader, secret);
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                _ticket = (await response.Content.ReadFromJsonAsync<LoginResponse>(Json))!.SessionTicket;
                return true;
            }
            catch (HttpRequestException) { return false; }
        }

        public async Task<bool> Write(string value)
        {
            long n = ++_n;
            string key = "K" + (n % 16);
            using var request = new HttpRequestMessage(HttpMethod.Post, WirePaths.UserData)
            {
                Content = JsonContent.Create(new UpdateUserDataRequest { Data = new() { [key] = n + ":" + value } }, options: Json),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _ticket);
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode) return false;
                _acked[key] = n;
                return true;
            }
            catch (HttpRequestException) { return false; }
        }

        public async Task<bool> Read()
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, WirePaths.UserData);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _ticket);
            try
            {
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                return response.IsSuccessStatusCode;
            }
            catch (HttpRequestException) { return false; }
        }

        public async Task<(long ok, long lost)> Verify()
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, WirePaths.UserData);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _ticket);
            using var response = await http.SendAsync(request);
            var data = (await response.Content.ReadFromJsonAsync<UserDataResponse>(Json))!.Data;
            long ok = 0, lost = 0;
            foreach (var (key, n) in _acked)
            {
                bool kept = data.TryGetValue(key, out var record) && long.Parse(record.Value[..record.Value.IndexOf(':')], CultureInfo.InvariantCulture) >= n;
                if (kept) ok++;
                else lost++;
            }
            return (ok, lost);
        }
    }

    private static Process StartRedis(string program, int port, string folder)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", folder, "--appendonly", "yes",
                                  "--appendfsync", "always", "--save", "", "--daemonize", "no" })
            info.ArgumentList.Add(a);
        return Quiet(Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start"));
    }

    private static Process StartServer(int httpPort, int? redisPort, string cluster, string key)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Roost.Server.dll");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{httpPort}", redisPort is null ? "--Roost:Redis=" : $"--Roost:Redis=127.0.0.1:{redisPort}", $"--Roost:ClusterId={cluster}",
                                  $"--Roost:ServiceId={cluster}", $"--Roost:SiloPort={FreePort()}", $"--Roost:GatewayPort={FreePort()}", $"--Roost:SessionKey={key}" })
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "1";
        info.Environment["DOTNET_PerfMapEnabled"] = Environment.GetEnvironmentVariable("DOTNET_PerfMapEnabled") ?? "0";
        return Quiet(Process.Start(info) ?? throw new InvalidOperationException("the server did not start"));
    }

    private static Process Quiet(Process p)
    {
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static async Task WaitForPort(int port)
    {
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
