/*
 * Runs the player and login grains in a one-silo Orleans test cluster over an in-memory player
 * store whose reads and writes the tests can switch to failing. WithCluster replaces the shared
 * store, starts the cluster, runs the test body and tears the cluster down; SiloSetup registers
 * that same store in the silo, so a flag set by a test takes effect inside the grains. The tests
 * follow one pattern: store something good, turn a failure on, check the refusal, turn it off,
 * then compare what the grain answers with what the store holds.
 */
extern alias server;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Hosting;
using Orleans.TestingHost;
using Roost.Platform.Services;
using server::Roost.Server.Hosting;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>
/// A write the store refuses is answered as failed and leaves the player exactly as before; a score is
/// acknowledged only once the board has it.
/// </summary>
public sealed class FailedWriteTests
{
    /// <summary>The in-memory store, refusing writes (all, or only those that put rows on a board) and loads while told to.</summary>
    private sealed class FlakyStore : MemoryPlayerStore
    {
        /// <summary>
        /// The test cluster creates SiloSetup from its type, so a test cannot pass it an instance
        /// and the store is reached through this static. WithCluster sets it before deployment, and
        /// xUnit runs the tests of one class one after another, so they do not swap it under each
        /// other.
        /// </summary>
        public static FlakyStore Shared = new();
        /// <summary>
        /// Volatile because the test sets the flags on its own thread while grain calls read them
        /// on the silo's threads.
        /// </summary>
        public volatile bool FailWrites, FailBoardWrites, FailLoads;

        /// <summary>
        /// The failure is a faulted task rather than a direct throw, as a real asynchronous store
        /// would report it. The base is not called then, so nothing of the refused write is kept.
        /// FailBoardWrites lets a write with an empty Boards through.
        /// </summary>
        public override Task Write(string playerId, PlayerWrite write) =>
            FailWrites || (FailBoardWrites && write.Boards.Count > 0) ? Task.FromException(new IOException("store refused the write")) : base.Write(playerId, write);

        public override Task<StoredPlayer?> Load(string playerId, IReadOnlyCollection<string> statistics) =>
            FailLoads ? Task.FromException<StoredPlayer?>(new IOException("store away")) : base.Load(playerId, statistics);
    }

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            silo.AddMemoryGrainStorage(DurableState.StorageName);
            silo.UseSystemTextJsonGrainStorageSerializer();
            // The factory reads Shared when the singleton is first resolved, which is after
            // WithCluster has put the new store in place.
            silo.Services.AddSingleton<IPlayerStore>(_ => FlakyStore.Shared);
            silo.Services.AddSingleton(TimeProvider.System);
        }
    }

    /// <summary>
    /// Accepts either form of refusal: an answer with the ServiceUnavailable code, or a call that
    /// throws. A call that succeeds has another code, and the assertion's own exception is not
    /// among those caught, so the test still fails.
    /// </summary>
    private static async Task Refused<T>(Func<Task<server::Roost.Server.Api.GrainResult<T>>> call)
    {
        try { Assert.Equal((int)PlayerDataErrorCode.ServiceUnavailable, (await call()).Code); }
        catch (Orleans.Runtime.OrleansException) { }
        catch (IOException) { }
    }

    private static async Task<T> WithCluster<T>(Func<TestCluster, Task<T>> test)
    {
        // Must come before the silo is deployed: the silo keeps the instance it resolves, and the
        // tests set flags on Shared, so both have to be the same object.
        FlakyStore.Shared = new FlakyStore();
        var builder = new TestClusterBuilder(1);
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        // The return value only carries the lambda's result out. The finally block stops the silo
        // even when an assertion in the test throws.
        try { return await test(cluster); }
        finally
        {
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }

    private static async Task<IPlayerGrain> NewPlayer(TestCluster cluster)
    {
        var login = (await cluster.GrainFactory.GetGrain<ILoginGrain>(Guid.NewGuid().ToString("N")).Login(ApiClient.NewSecret(), true)).Unwrap();
        return cluster.GrainFactory.GetGrain<IPlayerGrain>(login.PlayerId);
    }

    /// <summary>
    /// With false only writes fail, so the grain can read its player back after the refusal; with
    /// true loads fail as well, and recovery has to wait until the store answers again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public Task A_refused_write_is_undone_in_the_grain(bool storageAlsoUnreadable) => WithCluster(async cluster =>
    {
        var player = await NewPlayer(cluster);
        (await player.UpdateUserData(new Dictionary<string, string?> { ["K"] = "kept", ["GONE"] = "x" }, 0)).Unwrap();
        (await player.SetDisplayName("Before")).Unwrap();
        (await player.UpdateStatistics(new() { new("IQ_Ranking", 50) })).Unwrap();

        var store = FlakyStore.Shared;
        store.FailWrites = true;
        store.FailLoads = storageAlsoUnreadable;
        // One refused write mixes a changed value, a new key, a removal (null) and a new
        // permission, so undoing only part of it would show in the checks below.
        var refused = await player.UpdateUserData(new Dictionary<string, string?> { ["K"] = "lost", ["NEW"] = "y", ["GONE"] = null }, 1);
        Assert.Equal((int)PlayerDataErrorCode.ServiceUnavailable, refused.Code);
        // While the store cannot even be read, the grain that let go of its player cannot load again: the call
        // fails as a whole (the endpoint answers "unavailable"), which is a refusal too.
        await Refused(() => player.SetDisplayName("After"));
        await Refused(() => player.UpdateStatistics(new() { new("IQ_Ranking", 60) }));
        store.FailWrites = store.FailLoads = false;

        var view = (await player.GetUserData(true, null)).Unwrap();
        Assert.Equal(new[] { "GONE", "K" }, view.Data.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("kept", 0), (view.Data["K"].Value, view.Data["K"].Permission));
        // The accepted update stored two keys in one call and counts as one version; the refused
        // one must not make it 2.
        Assert.Equal(1u, view.DataVersion);
        Assert.Equal("Before", (await player.GetProfile())!.DisplayName);
        Assert.Equal(50, (await store.Range("IQ_Ranking", 0, 10)).Single().Value);
        return true;
    });

    [Fact]
    public Task A_player_kept_whole_by_the_earlier_server_is_moved_to_its_fields_on_first_load() => WithCluster(async cluster =>
    {
        string id = server::Roost.Server.Api.Ids.NewPlayerId();
        var legacy = new PlayerState
        {
            Created = new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), DisplayName = "Old", AvatarUrl = "https://pictures.example.com/a.png",
            DataVersion = 7, Statistics = { ["IQ_Ranking"] = 4321 },
            Data = { ["DATA_NORMAL_PLAYER"] = new StoredRecord { Value = "{\"level\":<9>}", Permission = 1, LastUpdated = DateTime.UtcNow } },
        };
        var services = ((InProcessSiloHandle)cluster.Primary!).SiloHost!.Services;
        var storage = services.GetRequiredKeyedService<Orleans.Storage.IGrainStorage>(DurableState.StorageName);
        var grainId = Orleans.Runtime.GrainId.Create("player", id);
        // The old state is written to grain storage before the grain is first called, so that its
        // first activation finds it there. The state name and the grain id have to match what the
        // player grain looks up.
        await storage.WriteStateAsync("player", grainId, new Orleans.GrainState<PlayerState>(legacy));

        var player = cluster.GrainFactory.GetGrain<IPlayerGrain>(id);
        var view = (await player.GetUserData(true, null)).Unwrap();
        // The version is still 7, so the move does not count as a write by the player.
        Assert.Equal((7u, "{\"level\":<9>}", 1), (view.DataVersion, view.Data["DATA_NORMAL_PLAYER"].Value, view.Data["DATA_NORMAL_PLAYER"].Permission));
        Assert.Equal("Old", (await player.GetProfile())!.DisplayName);
        // Asking the store directly shows that loading also wrote the player there, and that the
        // old score reached the board, rather than the grain just answering from the old state.
        Assert.True(await FlakyStore.Shared.Exists(id));
        Assert.Equal((id, 4321), (await FlakyStore.Shared.Range("IQ_Ranking", 0, 1)).Select(r => (r.PlayerId, r.Value)).Single());
        return true;
    });

    [Fact]
    public Task A_score_the_board_did_not_store_is_not_acknowledged() => WithCluster(async cluster =>
    {
        var player = await NewPlayer(cluster);
        var store = FlakyStore.Shared;
        (await player.UpdateStatistics(new() { new("IQ_Ranking", 100), new("HappyScore", 5) })).Unwrap();

        store.FailBoardWrites = true;
        // Sends 101, 102 and 103. Repeating the refusal shows that a score refused once is not
        // taken as already recorded on the next try.
        for (int i = 1; i <= 3; i++)
            Assert.Equal((int)PlayerDataErrorCode.ServiceUnavailable, (await player.UpdateStatistics(new() { new("IQ_Ranking", 100 + i) })).Code);
        // Records do not touch the boards: they are still stored while the boards refuse.
        (await player.UpdateUserData(new Dictionary<string, string?> { ["K"] = "v" }, 0)).Unwrap();
        store.FailBoardWrites = false;

        // Still the 100 accepted at the start: none of the three refused scores reached the board.
        Assert.Equal(new[] { 100 }, (await store.Range("IQ_Ranking", 0, 10)).Select(r => r.Value));
        // The next accepted score is measured from what the board has, and lands on it.
        (await player.UpdateStatistics(new() { new("IQ_Ranking", 104) })).Unwrap();
        Assert.Equal(new[] { 104 }, (await store.Range("IQ_Ranking", 0, 10)).Select(r => r.Value));
        return true;
    });
}
