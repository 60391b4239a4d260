/*
 * Deploys an in-process Orleans cluster of two silos, writes a record and a score for 24 players,
 * kills the secondary silo and reads everything back. SiloSetup wires each silo to one Redis
 * address and one service id, passed through static fields that the test fills before it builds
 * the cluster. Records are read through the player grains, repeated by Retry while the cluster
 * recovers; scores are read straight from Redis through a store of the test's own.
 */
extern alias server;
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Orleans.TestingHost;
using server::Roost.Server.Hosting;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>Two silos over Redis storage: when one stops, the other serves its players with their state.</summary>
public sealed class ClusterTests
{
    /// <summary>
    /// Static because the test host creates SiloSetup from its type alone, so nothing can be handed
    /// to a constructor. Both must be set before the cluster is deployed.
    /// </summary>
    private static string _redis = "", _service = "";

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            // The server's own storage: Orleans' Redis grain storage over several connections.
            Orleans.Runtime.Hosting.StorageProviderExtensions.AddGrainStorage(silo.Services, DurableState.StorageName,
                (sp, name) => ShardedRedisStorage.Create(sp, name, _redis, 4));
            silo.UseSystemTextJsonGrainStorageSerializer();
            silo.Services.AddSingleton(sp => new RoostRedis(_redis, 2, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance));
            silo.Services.AddSingleton<IPlayerStore>(sp => new RedisPlayerStore(sp.GetRequiredService<RoostRedis>(), _service));
            silo.Services.AddSingleton(TimeProvider.System);
            // Spread the players over both silos (the default could keep them all on one).
            silo.Services.AddSingleton<PlacementStrategy, RandomPlacement>();
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                // One-second probes and a limit of two misses let a killed silo be declared dead
                // within seconds. A single vote has to do, since only one silo is left to cast it.
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 2;
                o.NumVotesForDeathDeclaration = 1;
            });
        }
    }

    [SkippableFact]
    public async Task Players_of_a_stopped_silo_are_served_by_the_other_with_their_state()
    {
        _redis = TestRedis.Address();
        var builder = new TestClusterBuilder(2);
        // A new id for each run keeps this run's board apart from earlier ones in the same Redis.
        // The silos and the store that reads the board at the end must use the same id.
        builder.Options.ServiceId = _service = "cluster-test-" + Guid.NewGuid().ToString("N")[..8];
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        try
        {
            var grains = cluster.GrainFactory;
            var players = new List<string>();
            // Player i gets "level i" and score 100 + i, so a value read back shows whose it is;
            // the scores run from 100 to 123.
            for (int i = 0; i < 24; i++)
            {
                var login = (await grains.GetGrain<ILoginGrain>("cluster-" + Guid.NewGuid().ToString("N")).Login(ApiClient.NewSecret(), true)).Unwrap();
                var player = grains.GetGrain<IPlayerGrain>(login.PlayerId);
                (await player.UpdateUserData(new Dictionary<string, string?> { ["DATA_NORMAL_PLAYER"] = "level " + i }, 0)).Unwrap();
                (await player.UpdateStatistics(new List<StatisticValue> { new("IQ_Ranking", 100 + i) })).Unwrap();
                players.Add(login.PlayerId);
            }

            var secondary = cluster.SecondarySilos[0];
            var management = grains.GetGrain<IManagementGrain>(0);
            var activations = await management.GetDetailedGrainStatistics(hostsIds: new[] { secondary.SiloAddress });
            // If no player grain lived on the secondary, killing it would prove nothing, so that
            // is checked first.
            Assert.Contains(activations, a => a.GrainId.Type.ToString()!.Contains("player", StringComparison.OrdinalIgnoreCase));

            await cluster.KillSiloAsync(secondary);

            for (int i = 0; i < players.Count; i++)
            {
                var view = await Retry(() => grains.GetGrain<IPlayerGrain>(players[i]).GetUserData(true, null));
                Assert.Equal("level " + i, view.Unwrap().Data["DATA_NORMAL_PLAYER"].Value);
            }
            // The board is in Redis, not on a silo: it has every score, the stopped silo's players' too.
            using var redis = new RoostRedis(_redis, 1, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            var rows = await new RedisPlayerStore(redis, _service).Range("IQ_Ranking", 0, 100);
            Assert.Equal(players.Count, rows.Count(r => players.Contains(r.PlayerId)));
            // The first row must hold the top score, 100 + 24 - 1 = 123, which also checks that
            // the range starts from the highest.
            Assert.Equal(100 + players.Count - 1, rows.First(r => players.Contains(r.PlayerId)).Value);
        }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }

    // While the cluster notices the stopped silo, calls to grains that were there fail; they are reads, so trying again is safe.
    private static async Task<T> Retry<T>(Func<Task<T>> call)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Past 45 seconds the filter no longer matches, so the last exception reaches the test
            // instead of another try.
            try { return await call(); }
            catch (Exception ex) when (ex is SiloUnavailableException or OrleansMessageRejectionException or TimeoutException && clock.Elapsed < TimeSpan.FromSeconds(45))
            {
                await Task.Delay(200);
            }
        }
    }
}
