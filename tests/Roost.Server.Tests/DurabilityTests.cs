/*
 * Checks that writes answered with 200 can still be read after a restart or a kill. The first test
 * compares exact values across an orderly restart; the others run a set of Writers, kill Redis or
 * a server process under them, stop them and have them verify their own notes. Writers logs in its
 * players, runs one loop for each and records a value only once the server has acknowledged it.
 * The order matters: the loops must have stopped, and a server and Redis must be up, before the
 * check starts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Roost.Platform.Services.Wire;

namespace Roost.Server.Tests;

/// <summary>
/// What was acknowledged stays: across a restart of the server, a kill of Redis while players are writing,
/// and a kill of the server process while they are writing.
/// </summary>
public sealed class DurabilityTests
{
    [SkippableFact]
    public async Task Records_and_scores_survive_a_restart_of_the_server()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        string id = "device-" + Guid.NewGuid().ToString("N"), secret = ApiClient.NewSecret();
        string playerId;
        // The block disposes the first server before the second starts, so the second can only
        // know what was stored through the shared cluster info.
        await using (var server = await TestServer.Start(cluster))
        {
            using var client = new ApiClient(server.Client());
            playerId = (await client.Login(id, secret)).body!.PlayerId;
            // One request for each record, with permissions alternating: R3 holds "value 3" with
            // permission 1, R4 "value 4" with permission 0.
            for (int i = 0; i < 20; i++)
                Assert.Equal(200, (await client.Post<UpdateUserDataResponse>(WirePaths.UserData,
                    new UpdateUserDataRequest { Data = new() { ["R" + i] = "value " + i }, Permission = i % 2 })).status);
            Assert.Equal(200, (await client.Post<OkResponse>(WirePaths.Statistics,
                new StatisticsRequest { Statistics = { new StatisticWire { StatisticName = "IQ_Ranking", Value = 1234 } } })).status);
            Assert.Equal(200, (await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = "Kept" })).status);
        }
        await using (var server = await TestServer.Start(cluster))
        {
            using var client = new ApiClient(server.Client());
            var (status, login, _) = await client.Login(id, secret);
            Assert.Equal(200, status);
            Assert.Equal(playerId, login!.PlayerId);
            // The same device id and secret must find the old account; a new one would also log in
            // with 200.
            Assert.False(login.NewlyCreated);
            var (_, data, _) = await client.Get<UserDataResponse>(WirePaths.UserData);
            Assert.Equal(20, data!.Data.Count);
            for (int i = 0; i < 20; i++)
            {
                Assert.Equal("value " + i, data.Data["R" + i].Value);
                Assert.Equal(i % 2, data.Data["R" + i].Permission);
            }
            var (_, board, _) = await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/IQ_Ranking?max=10");
            var row = Assert.Single(board!.Entries);
            Assert.Equal((playerId, 1234, "Kept"), (row.PlayerId, row.StatValue, row.DisplayName));
        }
    }

    [SkippableFact]
    public async Task A_kill_of_redis_while_players_write_loses_no_acknowledged_write()
    {
        // A Redis of its own, since this test kills it and other tests use the shared one.
        using var redis = TestRedis.StartOwn();
        await using var server = await TestServer.Start(TestServer.ClusterInfo.New(redis.Address));
        var writers = await Writers.Start(() => server.Client(), 8);

        await writers.WaitForAcknowledged(400);
        redis.Kill();
        await Task.Delay(500);
        redis.Start();
        // Writes fail while Redis is away; they go through again once it is back.
        int before = writers.Acknowledged;
        // The count starts after Redis is back, so 400 more acknowledgements show that the server
        // has recovered without a restart.
        await writers.WaitForAcknowledged(before + 400, seconds: 60);
        await writers.Stop();

        Assert.True(writers.Refused > 0, "no write was refused while Redis was down, so the kill came too late to matter");
        await writers.CheckEveryAcknowledgedWrite(server.Client());
    }

    [SkippableFact]
    public async Task A_kill_of_redis_then_of_the_server_before_redis_is_back_loses_no_acknowledged_score()
    {
        using var redis = TestRedis.StartOwn();
        var cluster = TestServer.ClusterInfo.New(redis.Address);
        // Declared outside the block because the writers' notes must outlive the first server.
        Writers writers;
        using (var first = ServerProcess.Start(cluster))
        {
            await first.WaitUntilAnswering();
            writers = await Writers.Start(first.Client, 8);
            await writers.WaitForAcknowledged(600);
            // Scores in flight when Redis goes must not be answered "stored": the server's calls to Redis give up
            // after a few seconds, and the server dies before Redis is back, so nothing held in its memory can
            // mend the board afterwards.
            redis.Kill();
            await Task.Delay(14000);
            first.Kill();
            // With the process gone the remaining calls fail and are counted as refused, so the
            // loops come to an end and the notes stand still.
            await writers.Stop();
        }
        redis.Start();
        using var second = ServerProcess.Start(cluster);
        await second.WaitUntilAnswering();
        await writers.CheckEveryAcknowledgedWrite(second.Client());
    }

    [SkippableFact]
    public async Task A_kill_of_one_of_two_servers_while_players_write_loses_no_acknowledged_write()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        using var one = ServerProcess.Start(cluster);
        using var two = ServerProcess.Start(cluster);
        await one.WaitUntilAnswering();
        await two.WaitUntilAnswering();
        int turn = 0;
        // Start asks for a client once for each player: the first call gives turn 1, hence server
        // two, the next turn 2, hence server one. The eight players are split four and four.
        var writers = await Writers.Start(() => Interlocked.Increment(ref turn) % 2 == 0 ? one.Client() : two.Client(), 8);
        await writers.WaitForAcknowledged(600);
        two.Kill();
        // Gives writers on the killed server time to be refused while those on the other keep
        // writing.
        await Task.Delay(1000);
        await writers.Stop();
        // The surviving server must answer for all eight players, including the four that wrote
        // through the killed one.
        await writers.CheckEveryAcknowledgedWrite(one.Client());
    }

    [SkippableFact]
    public async Task A_kill_of_the_server_process_while_players_write_loses_no_acknowledged_write()
    {
        string redis = TestRedis.Address();
        var cluster = TestServer.ClusterInfo.New(redis);
        using var first = ServerProcess.Start(cluster);
        await first.WaitUntilAnswering();
        var writers = await Writers.Start(first.Client, 8);
        await writers.WaitForAcknowledged(600);
        // The writers are still running, so the kill can land between a write and its answer.
        first.Kill();
        await writers.Stop();

        using var second = ServerProcess.Start(cluster);
        await second.WaitUntilAnswering();
        await writers.CheckEveryAcknowledgedWrite(second.Client());
    }
}

/// <summary>
/// Players writing as fast as they can, each to its own keys, one write at a time; every acknowledged write is
/// noted, and a write that failed may or may not have been stored (values only grow, so either is fine).
/// </summary>
public sealed class Writers
{
    /// <summary>
    /// Step n writes key K(n % 16): 1 goes to K1, 16 to K0, 17 to K1 again. Keys are therefore
    /// overwritten with growing values.
    /// </summary>
    private const int Keys = 16;
    public const string Board = "IQ_Ranking";
    /// <summary>
    /// Each player's acked maps a key, or Board for the score, to the last value acknowledged. Its
    /// loop fills it and the check reads it after Stop.
    /// </summary>
    private readonly List<(string id, string secret, ApiClient client, ConcurrentDictionary<string, long> acked)> _players = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _loops = new();
    /// <summary>
    /// Shared by the loops and read by the test while they run, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    private int _acknowledged, _refused;

    public int Acknowledged => Volatile.Read(ref _acknowledged);
    public int Refused => Volatile.Read(ref _refused);

    public static async Task<Writers> Start(Func<HttpClient> http, int players)
    {
        var writers = new Writers();
        for (int p = 0; p < players; p++)
        {
            var client = new ApiClient(http());
            string id = "writer-" + Guid.NewGuid().ToString("N"), secret = ApiClient.NewSecret();
            Assert.Equal(200, (await client.Login(id, secret)).status);
            writers._players.Add((id, secret, client, new ConcurrentDictionary<string, long>()));
        }
        // Loops start only after all players have logged in, so a failed login ends Start before
        // anything is written.
        foreach (var player in writers._players) writers._loops.Add(Task.Run(() => writers.Loop(player.client, player.acked)));
        return writers;
    }

    /// <summary>The game's step: a record, then the IQ score (which only grows here, a few points a step).</summary>
    private async Task Loop(ApiClient client, ConcurrentDictionary<string, long> acked)
    {
        // Values come from n, which only grows: step 5 stores "5" under K5 and a score of 15. That
        // lets the check accept any stored value at or above the noted one.
        for (long n = 1; !_stop.IsCancellationRequested; n++)
        {
            string key = "K" + (n % Keys);
            bool ok = await Try(client.Post<UpdateUserDataResponse>(WirePaths.UserData, new UpdateUserDataRequest { Data = new() { [key] = n.ToString() } }));
            // Noted only after the 200; a refused write leaves the older value as the one that
            // must be kept.
            if (ok) acked[key] = n;
            bool scored = await Try(client.Post<OkResponse>(WirePaths.Statistics,
                new StatisticsRequest { Statistics = { new StatisticWire { StatisticName = Board, Value = (int)(3 * n) } } }));
            if (scored) acked[Board] = 3 * n;
            // A short pause keeps the loop from spinning while the server refuses or is gone.
            if (!ok || !scored) await Task.Delay(20);
        }
    }

    /// <summary>
    /// True only for status 200. Other statuses and the listed connection failures count as
    /// refused; any other exception ends the loop and comes out of Stop.
    /// </summary>
    private async Task<bool> Try<T>(Task<(int status, T? body, ErrorBody? error)> call)
    {
        try
        {
            if ((await call).status == 200)
            {
                Interlocked.Increment(ref _acknowledged);
                return true;
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException) { }
        Interlocked.Increment(ref _refused);
        return false;
    }

    /// <summary>
    /// The count is a total over all writers since Start, so a caller waiting for further writes
    /// adds the current Acknowledged to it.
    /// </summary>
    public async Task WaitForAcknowledged(int count, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (Acknowledged < count)
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"only {Acknowledged} of {count} writes acknowledged");
            await Task.Delay(10);
        }
    }

    public async Task Stop()
    {
        // The loops look at the token only between steps, so a step in progress finishes and its
        // acknowledgements are still noted.
        _stop.Cancel();
        await Task.WhenAll(_loops);
    }

    /// <summary>
    /// Every acknowledged score is on the board, read by another player before any writer logs in again (a
    /// login must not be what puts a score back), then every acknowledged record, read by its owner.
    /// </summary>
    private static async Task Retry(Func<Task<int>> call)
    {
        int status = 0;
        // Only 503 is repeated, up to 150 times with 200 ms between, so for about 30 seconds plus
        // the calls themselves. Any other status ends the loop at once and must be 200.
        for (int attempt = 0; attempt < 150; attempt++)
        {
            status = await call();
            if (status != 503) break;
            await Task.Delay(200);
        }
        Assert.Equal(200, status);
    }

    /// <summary>
    /// Call after Stop. The board is read once under a new reader account and compared for all
    /// writers; only then does the reader log in as each writer in turn to read that player's
    /// records.
    /// </summary>
    public async Task CheckEveryAcknowledgedWrite(HttpClient http)
    {
        using var reader = new ApiClient(http);
        string readerId = "reader-" + Guid.NewGuid().ToString("N"), readerSecret = ApiClient.NewSecret();
        // While the cluster notices a stopped host, calls may answer "unavailable": these reads are safe to repeat.
        await Retry(async () => (await reader.Login(readerId, readerSecret)).status);
        LeaderboardResponse? board = null;
        await Retry(async () =>
        {
            var (status, body, _) = await reader.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/" + Board + "?max=100");
            // Each attempt overwrites the captured variable, so what remains is the body of the
            // last, successful answer.
            board = body;
            return status;
        });
        var rows = board!.Entries.ToDictionary(e => e.PlayerId, e => e.StatValue);
        int checkedWrites = 0;
        foreach (var (_, _, client, acked) in _players)
        {
            // A writer with no acknowledged score has nothing to prove here.
            if (!acked.TryGetValue(Board, out long score)) continue;
            Assert.True(rows.TryGetValue(client.PlayerId!, out int onBoard), $"an acknowledged score {score} is missing from the board");
            Assert.True(onBoard >= score, $"acknowledged score {score}, on the board {onBoard}");
            checkedWrites++;
        }
        foreach (var (id, secret, _, acked) in _players)
        {
            // Without create, a lost account fails the login instead of being replaced by an empty
            // one. The login also makes the reader's next request return this writer's data.
            await Retry(async () => (await reader.Login(id, secret, create: false)).status);
            UserDataResponse? data = null;
            await Retry(async () =>
            {
                var (status, body, _) = await reader.Get<UserDataResponse>(WirePaths.UserData);
                data = body;
                return status;
            });
            // The score shares the dictionary with the records and was checked above, so it is
            // left out.
            foreach (var (key, value) in acked.Where(a => a.Key != Board))
            {
                Assert.True(data!.Data.TryGetValue(key, out var stored), $"acknowledged key {key} is missing");
                // At or above, not equal: if 5 was acknowledged for K5 and the write of 21 was
                // stored but its answer lost, 21 is found and is right. A 4 or less would mean a
                // lost write.
                Assert.True(long.Parse(stored.Value) >= value, $"{key}: acknowledged {value}, stored {stored.Value}");
                checkedWrites++;
            }
        }
        // Without any acknowledged write the loops above would pass without checking anything.
        Assert.True(checkedWrites > 0);
    }
}
