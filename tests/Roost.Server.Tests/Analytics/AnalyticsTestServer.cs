/*
 * Starts the services the analytics tests talk to: the collector and gateway in an in-process web
 * host, and a redis-server child process. A test takes a port from the shared set, may start Redis
 * and pass its Configuration to StartAsync, then posts over HTTP or reads the stored records
 * through Sink. The HTTP port is the caller's choice, so a test can dispose one server and start
 * another at the same address on the same Redis. Stop the server before the Redis it stores in.
 */
extern alias server;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Hosting;
using server::Roost.Server.Analytics;
using StackExchange.Redis;

namespace Roost.Server.Tests.Analytics;

/// <summary>Free loopback ports, each handed out once per test run.</summary>
internal static class LoopbackPorts
{
    /// <summary>
    /// Shared by the whole test process and only touched under its own lock; ports are not taken
    /// out again, even when their server has stopped.
    /// </summary>
    private static readonly HashSet<int> Given = new();

    public static int Next()
    {
        lock (Given)
        {
            for (int attempt = 0; attempt < 50; attempt++)
            {
                // Port 0 lets the system pick a free port. The listener has to stop before the
                // number is returned, or the caller could not bind it.
                var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start();
                int port = ((IPEndPoint)listener.LocalEndpoint).Port;
                listener.Stop();
                // Add is false for a port given before, so if the system offers 50001 a second
                // time the loop asks again, up to 50 times.
                if (Given.Add(port)) return port;
            }
            throw new InvalidOperationException("no free loopback port");
        }
    }
}

/// <summary>
/// The collector and A/B-test gateway hosted as the server hosts them: ASP.NET Core on a loopback port with
/// one Orleans silo (localhost clustering), storage on Redis when given, else in memory.
/// </summary>
public sealed class AnalyticsTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private AnalyticsTestServer(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";
    public string CollectorAddress => BaseAddress + "/analytics";
    public IAnalyticsSink Sink => _app.Services.GetRequiredService<IAnalyticsSink>();

    public static async Task<AnalyticsTestServer> StartAsync(int port, string? redis, string abTestFile)
    {
        // The silo listens on two ports besides the HTTP one. They are fresh at each start, so a
        // restart on the same HTTP port does not wait for the earlier silo's ports.
        int siloPort = LoopbackPorts.Next(), gatewayPort = LoopbackPorts.Next();
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Services.AddAnalytics(new AnalyticsOptions { Redis = redis, AbTestFile = abTestFile });
        builder.UseOrleans(silo =>
        {
            silo.UseLocalhostClustering(siloPort, gatewayPort);
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = "analytics-test";
                o.ServiceId = "roost";
            });
            silo.UseSystemTextJsonGrainStorageSerializer();
            // Must get the same redis value as AnalyticsOptions above, so that the services and
            // the grain storage agree on where records live.
            silo.AddAnalyticsStorage(redis);
        });
        var app = builder.Build();
        app.MapAnalytics();
        await app.StartAsync();
        return new AnalyticsTestServer(app, port);
    }

    public async ValueTask DisposeAsync()
    {
        // Bounds a graceful stop to 20 seconds; running out of time is swallowed so that the app
        // is still disposed.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try { await _app.StopAsync(limit.Token); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync();
    }
}

/// <summary>A Redis server of its own for one test class: loopback, its own port and folder, every write synced.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    public RedisServer()
    {
        Port = LoopbackPorts.Next();
        _folder = Path.Combine(Path.GetTempPath(), "roost-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var config = Path.Combine(_folder, "redis.conf");
        // With snapshots off (save "") the append-only file is the only persistence. "daemonize
        // no" keeps Redis in the process started here, the one Dispose kills.
        File.WriteAllText(config, $"bind 127.0.0.1\nport {Port}\nappendonly yes\nappendfsync always\nsave \"\"\ndaemonize no\ndir {_folder}\n");
        _process = Process.Start(new ProcessStartInfo("redis-server", config) { RedirectStandardOutput = true, UseShellExecute = false })
                   ?? throw new InvalidOperationException("redis-server did not start");
        // The redirected output has to be read, even if only to drop it: a full pipe would block
        // Redis.
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                using var probe = ConnectionMultiplexer.Connect(Configuration + ",connectTimeout=500");
                probe.GetDatabase().Ping();
                return;
            }
            catch (RedisConnectionException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
            }
        }
    }

    public int Port { get; }
    public string Configuration => $"127.0.0.1:{Port}";

    public void Dispose()
    {
        // Waits for the exit before the folder is deleted, since a running Redis still writes
        // there.
        try { if (!_process.HasExited) _process.Kill(); _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
