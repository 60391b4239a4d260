using System.Collections.Concurrent;
using Orleans.GrainDirectory;
using Orleans.Runtime.Hosting;
using Roost.Server.Hosting;

namespace Roost.Server.Rooms
{
    /// <summary>Registers where the room and lobby grains' activations are looked up.</summary>
    public static class RoomsDirectoryExtensions
    {
        /// <summary>
        /// On Redis, the room and lobby grains are found through a directory kept in Redis. The cluster's own
        /// directory is spread over the silos, and when a silo dies Orleans ends every activation whose entry that
        /// silo held: rooms and the lobby live only in memory, so a host stopping would end rooms that were never
        /// on it. Alone, the silo keeps the directory in its own memory.
        /// </summary>
        public static ISiloBuilder AddRoomsDirectory(this ISiloBuilder silo, string? redis)
        {
            if (!string.IsNullOrWhiteSpace(redis))
                return silo.AddRedisGrainDirectory(RoomsDirectory.Name, o => o.ConfigurationOptions = ServerApp.RedisOptions(redis));
            silo.Services.AddGrainDirectory(RoomsDirectory.Name, (_, _) => new OneSiloDirectory());
            return silo;
        }
    }

    public static class RoomsDirectory
    {
        public const string Name = "rooms";
    }

    /// <summary>A grain directory for a silo that runs alone: the activations it holds, by grain.</summary>
    public sealed class OneSiloDirectory : IGrainDirectory
    {
        private readonly ConcurrentDictionary<GrainId, GrainAddress> _entries = new();

        public Task<GrainAddress?> Register(GrainAddress address) =>
            Task.FromResult<GrainAddress?>(_entries.GetOrAdd(address.GrainId, address));

        public Task<GrainAddress?> Register(GrainAddress address, GrainAddress? previousAddress)
        {
            while (true)
            {
                if (!_entries.TryGetValue(address.GrainId, out var current))
                {
                    if (_entries.TryAdd(address.GrainId, address)) return Task.FromResult<GrainAddress?>(address);
                    continue;
                }
                // Replaces only the entry the caller knows of; another live registration wins.
                if (previousAddress is null || !current.Matches(previousAddress)) return Task.FromResult<GrainAddress?>(current);
                if (_entries.TryUpdate(address.GrainId, address, current)) return Task.FromResult<GrainAddress?>(address);
            }
        }

        public Task Unregister(GrainAddress address)
        {
            if (_entries.TryGetValue(address.GrainId, out var current) && current.Matches(address))
                _entries.TryRemove(new KeyValuePair<GrainId, GrainAddress>(address.GrainId, current));
            return Task.CompletedTask;
        }

        public Task<GrainAddress?> Lookup(GrainId grainId) =>
            Task.FromResult(_entries.TryGetValue(grainId, out var address) ? address : null);

        public Task UnregisterSilos(List<SiloAddress> siloAddresses)
        {
            foreach (var entry in _entries)
                if (entry.Value.SiloAddress is { } silo && siloAddresses.Contains(silo))
                    _entries.TryRemove(entry);
            return Task.CompletedTask;
        }
    }
}
