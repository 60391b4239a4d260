extern alias server;
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Hosting;
using Orleans.Storage;
using Orleans.TestingHost;
using Roost.Platform.Services;
using server::Roost.Server.Hosting;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>A write the storage refuses is answered as failed and leaves the player exactly as before.</summary>
public sealed class FailedWriteTests
{
    /// <summary>Storage in memory that refuses writes (and, when asked, reads) while told to.</summary>
    private sealed class FlakyStorage : IGrainStorage
    {
        public static readonly ConcurrentDictionary<string, (string json, string etag)> Stored = new();
        public static volatile bool FailWrites, FailReads;

        private static string Key(string name, GrainId id) => name + "/" + id;

        public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
        {
            if (FailReads) throw new IOException("storage away");
            if (Stored.TryGetValue(Key(stateName, grainId), out var s))
            {
                grainState.State = System.Text.Json.JsonSerializer.Deserialize<T>(s.json)!;
                grainState.ETag = s.etag;
                grainState.RecordExists = true;
            }
            return Task.CompletedTask;
        }

        public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
        {
            if (FailWrites) throw new IOException("storage refused the write");
            string etag = Guid.NewGuid().ToString("N");
            Stored[Key(stateName, grainId)] = (System.Text.Json.JsonSerializer.Serialize(grainState.State), etag);
            grainState.ETag = etag;
            grainState.RecordExists = true;
            return Task.CompletedTask;
        }

        public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Task.CompletedTask;
    }

    private sealed class SiloSetup : ISiloConfigurator
    {
        public void Configure(ISiloBuilder silo)
        {
            silo.Services.AddKeyedSingleton<IGrainStorage>(DurableState.StorageName, (_, _) => new FlakyStorage());
            silo.Services.AddSingleton(TimeProvider.System);
        }
    }

    private static async Task Refused<T>(Func<Task<server::Roost.Server.Api.GrainResult<T>>> call)
    {
        try { Assert.Equal((int)PlayerDataErrorCode.ServiceUnavailable, (await call()).Code); }
        catch (Orleans.Runtime.OrleansException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_refused_write_is_undone_in_the_grain(bool storageAlsoUnreadable)
    {
        var builder = new TestClusterBuilder(1);
        builder.AddSiloBuilderConfigurator<SiloSetup>();
        var cluster = builder.Build();
        await cluster.DeployAsync();
        try
        {
            var login = (await cluster.GrainFactory.GetGrain<ILoginGrain>(Guid.NewGuid().ToString("N")).Login(ApiClient.NewSecret(), true)).Unwrap();
            var player = cluster.GrainFactory.GetGrain<IPlayerGrain>(login.PlayerId);
            (await player.UpdateUserData(new Dictionary<string, string?> { ["K"] = "kept", ["GONE"] = "x" }, 0)).Unwrap();
            (await player.SetDisplayName("Before")).Unwrap();

            FlakyStorage.FailWrites = true;
            FlakyStorage.FailReads = storageAlsoUnreadable;
            var refused = await player.UpdateUserData(new Dictionary<string, string?> { ["K"] = "lost", ["NEW"] = "y", ["GONE"] = null }, 1);
            Assert.Equal((int)PlayerDataErrorCode.ServiceUnavailable, refused.Code);
            // While storage cannot even be read, the grain that let go of its state cannot load again: the call
            // fails as a whole (the endpoint answers "unavailable"), which is a refusal too.
            await Refused(() => player.SetDisplayName("After"));
            await Refused(() => player.UpdateStatistics(new() { new("IQ_Ranking", 5) }));
            FlakyStorage.FailWrites = FlakyStorage.FailReads = false;

            var view = (await player.GetUserData(true, null)).Unwrap();
            Assert.Equal(new[] { "GONE", "K" }, view.Data.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(("kept", 0), (view.Data["K"].Value, view.Data["K"].Permission));
            Assert.Equal(1u, view.DataVersion);
            Assert.Equal("Before", (await player.GetProfile())!.DisplayName);
        }
        finally
        {
            FlakyStorage.FailWrites = FlakyStorage.FailReads = false;
            await cluster.StopAllSilosAsync();
            await cluster.DisposeAsync();
        }
    }
}
