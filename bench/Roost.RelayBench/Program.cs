using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Configuration;
using Roost.Platform.Services.Realtime;
using Roost.Platform.Services.Wire;
using Roost.Server.Hosting;
using Roost.Server.Rooms;

// Round trip of a remote call through the realtime rooms on loopback: the server runs in this process; two players
// log in, meet in one room, and A's call goes to B, whose answer comes back to A. Prints p50, p99 and the worst of
// the round trips. Alone it is one silo with in-memory storage; with --redis the host joins a cluster on that Redis
// (the hub's messages then go over the Redis backplane), and --two-hosts starts a second host of that cluster with
// A connected to the first and B to the second.
//
//   dotnet run -c Release --project bench/Roost.RelayBench -- [--calls 2000] [--redis 127.0.0.1:6379 [--two-hosts]]
int calls = 2000;
string redis = "";
bool twoHosts = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--calls" when i + 1 < args.Length: calls = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--redis" when i + 1 < args.Length: redis = args[++i]; break;
        case "--two-hosts": twoHosts = true; break;
        default:
            Console.Error.WriteLine("usage: Roost.RelayBench [--calls N] [--redis HOST:PORT [--two-hosts]]");
            return 2;
    }
}
if (twoHosts && redis.Length == 0)
{
    Console.Error.WriteLine("--two-hosts needs --redis HOST:PORT: the hosts of one cluster meet in Redis");
    return 2;
}
var json = new JsonSerializerOptions(JsonSerializerDefaults.Web);
int Free() { var l = new TcpListener(IPAddress.Loopback, 0); l.Start(); int p = ((IPEndPoint)l.LocalEndpoint).Port; l.Stop(); return p; }
string cluster = "relay-bench-" + Guid.NewGuid().ToString("N")[..8];
string sessionKey = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

WebApplication Host() => ServerApp.Build(Array.Empty<string>(), b => b.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
{
    ["urls"] = "http://127.0.0.1:0", ["Roost:SiloPort"] = Free().ToString(CultureInfo.InvariantCulture),
    ["Roost:GatewayPort"] = Free().ToString(CultureInfo.InvariantCulture), ["Roost:ClusterId"] = cluster, ["Roost:ServiceId"] = cluster,
    ["Roost:Redis"] = redis, ["Roost:SessionKey"] = sessionKey,
}));

var app = Host();
await app.StartAsync();
WebApplication? second = null;
if (twoHosts)
{
    second = Host();
    await second.StartAsync();
}
try
{
    async Task<HubConnection> Player(string name, WebApplication host)
    {
        var baseUri = new Uri(host.Urls.First());
        using var http = new HttpClient { BaseAddress = baseUri };
        var request = new HttpRequestMessage(HttpMethod.Post, WirePaths.LoginCustom) { Content = JsonContent.Create(new CustomLoginRequest { CustomId = name + Guid.NewGuid().ToString("N")[..8], CreateAccount = true }) };
        request.Headers.Add(WirePaths.LoginSecretHeader, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        var response = await http.SendAsync(request);
        var login = await response.Content.ReadFromJsonAsync<LoginResponse>(json) ?? throw new InvalidOperationException("no login");
        var hub = new HubConnectionBuilder().WithUrl(new Uri(baseUri, RoomsHub.Path), o => o.AccessTokenProvider = () => Task.FromResult<string?>(login.SessionTicket)).Build();
        await hub.StartAsync();
        return hub;
    }

    var a = await Player("relay-a", app);
    var b = await Player("relay-b", second ?? app);
    var answered = new SemaphoreSlim(0);
    a.On<string>(RoomsHub.EventMethod, _ => answered.Release());
    b.On<string>(RoomsHub.EventMethod, e =>
    {
        if (e.Contains("\"call\"", StringComparison.Ordinal)) _ = b.InvokeAsync<bool>("Call", "Pong", (int)CallTarget.Others, false, "[]");
    });
    string room = "relay-" + Guid.NewGuid().ToString("N")[..6];
    var options = JsonSerializer.Serialize(new RoomOptions { MaxPlayers = 2 }, json);
    await a.InvokeAsync<string>("CreateRoom", room, options, "rankLobby");
    await b.InvokeAsync<string>("JoinRoom", room);
    await answered.WaitAsync(TimeSpan.FromSeconds(5)); // A hears of B's arrival

    var times = new List<double>(calls);
    string args1 = JsonSerializer.Serialize(new[] { CallArg.Of(1), CallArg.Of(100), CallArg.Of(false) }, json);
    for (int i = 0; i < calls + 100; i++)
    {
        var clock = Stopwatch.StartNew();
        await a.InvokeAsync<bool>("Call", "SyncScoreFullRPC", (int)CallTarget.Others, false, args1);
        if (!await answered.WaitAsync(TimeSpan.FromSeconds(5))) throw new TimeoutException("no answer");
        if (i >= 100) times.Add(clock.Elapsed.TotalMilliseconds); // the first hundred warm up
    }
    times.Sort();
    double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
    string where = twoHosts ? "two hosts over the Redis backplane" : redis.Length > 0 ? "one host on Redis" : "one host in memory";
    Console.WriteLine($"relay round trip on loopback, {where}, {calls} calls: p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {times[^1]:F2} ms");
    await a.DisposeAsync();
    await b.DisposeAsync();
}
finally
{
    if (second is not null) await second.StopAsync();
    await app.StopAsync();
}
return 0;
