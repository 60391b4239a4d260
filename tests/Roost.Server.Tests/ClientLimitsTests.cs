extern alias server;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Runtime;
using Roost.Platform.Services;
using Roost.Platform.Services.Realtime;
using Roost.Platform.Services.Wire;
using StackExchange.Redis;

namespace Roost.Server.Tests;

/// <summary>
/// One client cannot exhaust the server: logins, analytics posts and every account's calls are rate-limited,
/// the analytics stream is capped, reads of players that do not exist wake no grain, an account makes only so
/// many rooms, and a room's buffer is bounded.
/// </summary>
public sealed class ClientLimitsTests
{
    private static Task<TestServer> Server(string? redis, params (string name, string value)[] settings) =>
        TestServer.Start(TestServer.ClusterInfo.New(redis), settings: settings.ToDictionary(s => "Roost:" + s.name, s => (string?)s.value));

    [SkippableFact]
    public async Task Logins_and_an_accounts_calls_beyond_their_rate_are_refused_with_429()
    {
        await using var server = await Server(TestRedis.Address(), ("RateLimits:LoginBurst", "3"), ("RateLimits:LoginsPerMinute", "1"),
                                              ("RateLimits:AccountBurst", "5"), ("RateLimits:AccountRequestsPerSecond", "1"));
        using var client = new ApiClient(server.Client());
        var statuses = new List<int>();
        for (int i = 0; i < 6; i++) statuses.Add((await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        Assert.Equal(new[] { 200, 200, 200, 429, 429, 429 }, statuses);

        var reads = new List<(int status, int? code)>();
        for (int i = 0; i < 8; i++)
        {
            var (status, _, error) = await client.Get<UserDataResponse>(WirePaths.UserData);
            reads.Add((status, error?.Code));
        }
        Assert.Equal(5, reads.Count(r => r.status == 200));
        // The game's client reads the "unavailable" code as "try again later".
        Assert.All(reads.Skip(6), r => Assert.Equal((429, (int?)PlayerDataErrorCode.ServiceUnavailable), r));
    }

    [SkippableFact]
    public async Task The_analytics_stream_keeps_at_most_its_cap()
    {
        string redis = TestRedis.Address();
        await using var server = await Server(redis, ("AnalyticsMaxRecords", "1000"), ("RateLimits:AnalyticsBurst", "100000"),
                                              ("RateLimits:AnalyticsPerSecond", "100000"));
        using var http = server.Client();
        await Parallel.ForEachAsync(Enumerable.Range(0, 1500), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            using var response = await http.PostAsync("/analytics/exception-log",
                new StringContent("{\"message\":\"crash " + i + "\"}", System.Text.Encoding.UTF8, "application/json"));
            Assert.True(response.IsSuccessStatusCode, "post " + i + ": " + (int)response.StatusCode);
        });
        using var connection = await ConnectionMultiplexer.ConnectAsync(redis);
        long length = await connection.GetDatabase().StreamLengthAsync(server::Roost.Server.Analytics.RedisStreamAnalyticsSink.DefaultStream);
        // Trimmed approximately: whole nodes of a hundred entries at a time.
        Assert.InRange(length, 1000, 1100);
    }

    [SkippableFact]
    public async Task Reads_of_players_that_do_not_exist_wake_no_grain()
    {
        await using var server = await Server(TestRedis.Address(), ("RateLimits:AccountBurst", "1000"));
        using var client = new ApiClient(server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        var management = server.Services.GetRequiredService<Orleans.IGrainFactory>().GetGrain<IManagementGrain>(0);
        async Task<int> Players() => (await management.GetSimpleGrainStatistics())
            .Where(s => s.GrainType.Contains("PlayerGrain", StringComparison.Ordinal)).Sum(s => s.ActivationCount);
        int before = await Players();
        for (int i = 0; i < 40; i++)
        {
            string nobody = Convert.ToHexString(BitConverter.GetBytes(Random.Shared.NextInt64()));
            Assert.Equal(404, (await client.Get<UserDataResponse>(WirePaths.UserData + "?playerId=" + nobody)).status);
            Assert.Equal(404, (await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/IQ_Ranking/around?playerId=" + nobody)).status);
        }
        Assert.Equal(before, await Players());
    }

    [Fact]
    public async Task An_account_makes_only_so_many_rooms()
    {
        await using var server = await Server(null, ("RateLimits:RoomBurst", "3"), ("RateLimits:RoomsPerMinute", "1"));
        using var client = new ApiClient(server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        await using var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server.BaseAddress, server::Roost.Server.Rooms.RoomsHub.Path + "?access_token=" + Uri.EscapeDataString(client.Ticket!)))
            .Build();
        await hub.StartAsync();
        string options = System.Text.Json.JsonSerializer.Serialize(new RoomOptions { MaxPlayers = 2 }, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web));
        var codes = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            var answer = await hub.InvokeAsync<string>("CreateRoom", "room-" + Guid.NewGuid().ToString("N"), options, "lobby");
            codes.Add(System.Text.Json.JsonDocument.Parse(answer).RootElement.GetProperty("code").GetInt32());
            await hub.InvokeAsync("LeaveRoom");
        }
        Assert.Equal(new[] { RoomCodes.Ok, RoomCodes.Ok, RoomCodes.Ok, RoomCodes.InvalidOperation, RoomCodes.InvalidOperation, RoomCodes.InvalidOperation }, codes);
    }

    [Fact]
    public void A_rooms_buffer_keeps_a_bounded_amount_of_text_and_a_join_replays_no_more()
    {
        var room = new RoomCore("r", "lobby", new RoomOptions { MaxPlayers = 2 });
        Assert.Equal(RoomCodes.Ok, room.Join("c1", "u1", "one").Item1);
        string big = new('x', RoomLimits.MaxTextLength);
        for (int i = 0; i < 40; i++)
            Assert.NotNull(room.Call("c1", "Big", CallTarget.Others, buffered: true, new[] { CallArg.Of(big), CallArg.Of(big) }));
        Assert.NotNull(room.Call("c1", "Small", CallTarget.Others, buffered: true, new[] { CallArg.Of(1) }));
        var (code, _, replay, _) = room.Join("c2", "u2", "two");
        Assert.Equal(RoomCodes.Ok, code);
        long text = replay.Sum(c => c.Method.Length + c.Args.Sum(a => (long)(a.Text?.Length ?? 0)));
        Assert.InRange(text, RoomLimits.MaxBufferedText - 2 * RoomLimits.MaxTextLength - 8, RoomLimits.MaxBufferedText);
        Assert.Equal("Small", replay[^1].Method);
    }
}
