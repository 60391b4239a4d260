/*
 * Runs the server inside the test process and talks to it over HTTP. TestServer.Start builds the
 * app from a ClusterInfo, starts it and records the address it was bound to; Client then makes an
 * HttpClient for that address, which a test wraps in an ApiClient. A successful ApiClient.Login
 * keeps the session ticket, Send adds it to later requests, and Read turns each response into a
 * status with either a body or an error.
 */
extern alias server;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Hosting;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>
/// One host of the server in this process, on loopback ports of its own. Hosts made with the same
/// <see cref="Cluster"/> form one cluster over the same Redis and share the session key.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly WebApplication _app;

    /// <summary>
    /// Private, so that an instance comes only from Start, with its app already running.
    /// </summary>
    private TestServer(WebApplication app, ClusterInfo cluster)
    {
        _app = app;
        Cluster = cluster;
    }

    public ClusterInfo Cluster { get; }
    /// <summary>
    /// Filled in by Start once the host listens, since the port is unknown before that.
    /// </summary>
    public Uri BaseAddress { get; private set; } = null!;
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// A null Redis is handed to the server as an empty setting, and a null Social adds no verifier
    /// to its services.
    /// </summary>
    public sealed record ClusterInfo(string? Redis, string Id, string SessionKey, ISocialTokenVerifier? Social)
    {
        /// <summary>
        /// The random id and key set each new cluster apart from others on the same Redis. To add a
        /// host to a cluster, pass the same ClusterInfo to Start again instead of calling New
        /// twice.
        /// </summary>
        public static ClusterInfo New(string? redis, ISocialTokenVerifier? social = null) =>
            new(redis, "test-" + Guid.NewGuid().ToString("N")[..12], Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)), social);
    }

    public static async Task<TestServer> Start(ClusterInfo cluster, bool quickFailureDetection = true, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var app = ServerApp.Build(Array.Empty<string>(), builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["urls"] = "http://127.0.0.1:0",
                ["Roost:Redis"] = cluster.Redis ?? "",
                ["Roost:ClusterId"] = cluster.Id,
                ["Roost:ServiceId"] = cluster.Id,
                ["Roost:SiloPort"] = TestRedis.FreePort().ToString(),
                ["Roost:GatewayPort"] = TestRedis.FreePort().ToString(),
                ["Roost:SessionKey"] = cluster.SessionKey,
                ["Roost:QuickFailureDetection"] = quickFailureDetection ? "true" : "false",
                ["Roost:RequestLogFolder"] = Path.Combine(Path.GetTempPath(), "roost-test-requests"),
            });
            // Added after the defaults above, and later configuration sources win, so a test can
            // override any of those keys, for example Roost:QuickFailureDetection.
            if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);
            // The type argument is inferred as ISocialTokenVerifier, so the instance is registered
            // under the interface and not under its own class.
            if (cluster.Social is { } social) builder.Services.AddSingleton(social);
        });
        await app.StartAsync();
        // Must follow StartAsync: the configured port is 0, and Urls shows the port the system
        // picked only after binding.
        var server = new TestServer(app, cluster) { BaseAddress = new Uri(app.Urls.First()) };
        return server;
    }

    public HttpClient Client() => new() { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    public async Task Stop()
    {
        // Limits the graceful shutdown to 30 s; after that the token tells the host to stop
        // waiting.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await _app.StopAsync(cts.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // A failed or timed-out stop, or one after a test has already called Stop, must not keep
        // the app from being disposed.
        try { await Stop(); }
        catch (Exception) { }
        await _app.DisposeAsync();
    }
}

/// <summary>A raw client of the HTTP API: one player's session at a time.</summary>
public sealed class ApiClient : IDisposable
{
    /// <summary>
    /// Owned by this client: Dispose closes it, so it should not be shared between two ApiClients.
    /// </summary>
    private readonly HttpClient _http;

    public ApiClient(HttpClient http) => _http = http;

    /// <summary>
    /// Settable, so a test can send another ticket, or null to send no Authorization header.
    /// </summary>
    public string? Ticket { get; set; }
    public string? PlayerId { get; private set; }

    /// <summary>
    /// 32 random bytes written as 64 hexadecimal digits.
    /// </summary>
    public static string NewSecret() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    public async Task<(int status, LoginResponse? body, ErrorBody? error)> Login(string customId, string? secret, bool create = true)
    {
        // Built here and not through Send, because a login carries the secret header and no bearer
        // ticket.
        using var request = new HttpRequestMessage(HttpMethod.Post, WirePaths.LoginCustom)
        {
            Content = JsonContent.Create(new CustomLoginRequest { CustomId = customId, CreateAccount = create }, options: TestServer.Json),
        };
        if (secret is not null) request.Headers.Add(WirePaths.LoginSecretHeader, secret);
        var (status, body, error) = await Read<LoginResponse>(await _http.SendAsync(request));
        // A refused login leaves the earlier Ticket and PlayerId in place.
        if (body is not null)
        {
            Ticket = body.SessionTicket;
            PlayerId = body.PlayerId;
        }
        return (status, body, error);
    }

    public Task<(int status, T? body, ErrorBody? error)> Post<T>(string path, object body) =>
        Send<T>(HttpMethod.Post, path, JsonContent.Create(body, body.GetType(), options: TestServer.Json));

    /// <summary>
    /// Sends the text untouched, so a test can post JSON that the request classes could not
    /// produce.
    /// </summary>
    public Task<(int status, T? body, ErrorBody? error)> PostRaw<T>(string path, string json) =>
        Send<T>(HttpMethod.Post, path, new StringContent(json, System.Text.Encoding.UTF8, "application/json"));

    public Task<(int status, T? body, ErrorBody? error)> Get<T>(string path) => Send<T>(HttpMethod.Get, path, null);

    private async Task<(int, T?, ErrorBody?)> Send<T>(HttpMethod method, string path, HttpContent? content)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (Ticket is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Ticket);
        return await Read<T>(await _http.SendAsync(request));
    }

    private static async Task<(int, T?, ErrorBody?)> Read<T>(HttpResponseMessage response)
    {
        using (response)
        {
            int status = (int)response.StatusCode;
            // Exactly one of body and error is read. A reply that is not valid JSON, an empty one
            // included, throws here instead of returning its status.
            if (response.IsSuccessStatusCode) return (status, await response.Content.ReadFromJsonAsync<T>(TestServer.Json), null);
            return (status, default, await response.Content.ReadFromJsonAsync<ErrorBody>(TestServer.Json));
        }
    }

    public void Dispose() => _http.Dispose();
}
