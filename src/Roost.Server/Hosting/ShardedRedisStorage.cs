using Orleans.Persistence;
using Orleans.Storage;

namespace Roost.Server.Hosting;

/// <summary>
/// Orleans' Redis grain storage over several connections to the same Redis, each grain always on the same one.
/// With the append-only file synced on every write, Redis syncs once per turn of its event loop, and in a turn
/// it reads at most 16 KiB from each connection: over one connection only a few whole-state writes share a
/// sync (about 5,000 writes of 5 KB a second here), over eight many do (about 18,000). Keys and format are the
/// Redis storage's own, and a grain's key does not depend on its connection, so the number of connections
/// (<see cref="ServerSettings.StorageConnections"/>) can change between runs.
/// </summary>
public sealed class ShardedRedisStorage : IGrainStorage, ILifecycleParticipant<ISiloLifecycle>
{
    private readonly RedisGrainStorage[] _shards;

    private ShardedRedisStorage(RedisGrainStorage[] shards) => _shards = shards;

    public static ShardedRedisStorage Create(IServiceProvider services, string name, string address, int connections)
    {
        var serializer = services.GetRequiredService<IGrainStorageSerializer>();
        var shards = new RedisGrainStorage[Math.Clamp(connections, 1, 64)];
        for (int i = 0; i < shards.Length; i++)
        {
            var options = new RedisStorageOptions { ConfigurationOptions = ServerApp.RedisOptions(address), GrainStorageSerializer = serializer };
            shards[i] = ActivatorUtilities.CreateInstance<RedisGrainStorage>(services, name, options, serializer);
        }
        return new ShardedRedisStorage(shards);
    }

    private RedisGrainStorage For(GrainId grainId) => _shards[(int)(grainId.GetUniformHashCode() % (uint)_shards.Length)];

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => For(grainId).ReadStateAsync(stateName, grainId, grainState);

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => For(grainId).WriteStateAsync(stateName, grainId, grainState);

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => For(grainId).ClearStateAsync(stateName, grainId, grainState);

    public void Participate(ISiloLifecycle lifecycle)
    {
        foreach (var shard in _shards) shard.Participate(lifecycle);
    }
}
