/*
 * Starts the built server as a separate process and judges it from outside, by exit code, captured
 * output and HTTP answers. ServerProcess.Start appends a test's own settings after its defaults,
 * so they override, and WaitForExit returns null for a process that still runs. The first two
 * tests expect an early stop; the other two start a Redis of their own, which they can kill.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Roost.Platform.Services.Wire;

namespace Roost.Server.Tests;

/// <summary>
/// Start-up and stop: a setting the server cannot run with, or a port another process holds, stops it at once
/// with one clear line and exit code 2; a Redis that is not up yet is waited for; health tells live from ready.
/// </summary>
public sealed class StartupTests
{
    /// <summary>
    /// A row holds a label for the failure message, the settings to override and a text the
    /// server's line must contain to show which setting it refused. "AAAA" is valid base64 for 3
    /// bytes, so that row tests the length and the next one the format.
    /// </summary>
    public static TheoryData<string, string[], string> BadSettings() => new()
    {
        { "a session key of 3 bytes", ["--Roost:SessionKey=AAAA"], "SessionKey" },
        { "a session key that is not base64", ["--Roost:SessionKey=not*base64"], "SessionKey" },
        { "silo and gateway on one port", ["--Roost:SiloPort=7790", "--Roost:GatewayPort=7790"], "GatewayPort" },
        { "a port that is no port", ["--Roost:SiloPort=70000"], "SiloPort" },
        { "no statistics", ["--Roost:Statistics= , "], "Statistics" },
        { "a rate of zero", ["--Roost:RateLimits:AccountBurst=0"], "AccountBurst" },
        { "a number that is not one", ["--Roost:StopSeconds=soon"], "Roost setting" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_stops_the_server_with_one_line_and_code_2(string what, string[] settings, string named)
    {
        using var server = ServerProcess.Start(TestServer.ClusterInfo.New(TestRedis.Address()), true, settings);
        // A server still running gives null, which is not 2, so a hang fails here too.
        Assert.True(server.WaitForExit(30) == 2, $"{what}: the server did not stop with code 2; it wrote:\n{server.Output}");
        // Standard output and error are captured together, so a stack trace or a second log line
        // would fail this.
        var line = Assert.Single(server.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }

    [SkippableFact]
    public void A_second_server_on_a_taken_silo_or_http_port_stops_with_code_2()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        using var taken = new TcpListener(IPAddress.Loopback, TestRedis.FreePort());
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        using (var silo = ServerProcess.Start(cluster, true, $"--Roost:SiloPort={port}"))
        {
            Assert.True(silo.WaitForExit(30) == 2, "silo port: " + silo.Output);
            Assert.Contains("SiloPort " + port, silo.Output);
        }
        // The silo port keeps its free default here; the second --urls wins over the one Start
        // passes, so only the HTTP address collides.
        using (var http = ServerProcess.Start(cluster, true, "--urls", $"http://127.0.0.1:{port}"))
        {
            Assert.True(http.WaitForExit(60) == 2, "http port: " + http.Output);
            Assert.Contains("HTTP address is taken", http.Output);
        }
    }

    [SkippableFact]
    public async Task A_server_started_before_its_redis_waits_for_it_then_serves()
    {
        using var redis = TestRedis.StartOwn();
        // Starting and killing Redis first yields an address where nothing answers until the
        // restart below.
        redis.Kill();
        using var server = ServerProcess.Start(TestServer.ClusterInfo.New(redis.Address));
        // The wait gives up quietly after 30 s; the assertion on the same text below then fails.
        var clock = Stopwatch.StartNew();
        while (!server.Output.Contains("not answering") && clock.Elapsed.TotalSeconds < 30) await Task.Delay(100);
        Assert.True(server.WaitForExit(0) is null, "the server stopped instead of waiting: " + server.Output);
        Assert.Contains("not answering", server.Output);
        redis.Start();
        await server.WaitUntilAnswering();
        using var client = new ApiClient(server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
    }

    [SkippableFact]
    public async Task Ready_follows_redis_live_does_not_and_a_stop_without_redis_is_bounded()
    {
        using var redis = TestRedis.StartOwn();
        using var server = ServerProcess.Start(TestServer.ClusterInfo.New(redis.Address), true, "--Roost:StopSeconds=5");
        await server.WaitUntilAnswering();
        using var http = server.Client();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
        using (var client = new ApiClient(server.Client()))
            Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        string metrics = await http.GetStringAsync("/metrics");
        Assert.Contains("http_server_request_duration", metrics);
        Assert.Contains("roost_player_writes_total", metrics);

        // Readiness is asked straight after the kill, with no grace period, while live and the
        // time call must still answer 200.
        redis.Kill();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(WirePaths.Time)).StatusCode);

        server.RequestStop();
        // The 30 s allowance leaves room beyond the 5 s of StopSeconds; any exit code passes, as
        // only a stop that doesn't end is a failure.
        Assert.True(server.WaitForExit(30) is not null, "the server did not stop with Redis gone");
    }
}
