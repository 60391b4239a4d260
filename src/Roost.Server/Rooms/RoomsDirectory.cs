using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;
using Orleans.GrainDirectory;
using Orleans.Metadata;
using Orleans.Runtime.GrainDirectory;
using Roost.Server.Hosting;

namespace Roost.Server.Rooms;

/// <summary>
/// On Redis, the room and lobby grains are found through a directory kept in Redis. The cluster's own directory
/// is spread over the silos, and when a silo dies Orleans ends every activation whose entry that silo held: rooms
/// and the lobby live only in memory, so a host stopping would end rooms that were never on it. A silo alone
/// keeps Orleans' own directory.
/// </summary>
public static class RoomsDirectory
{
    public const string Name = "rooms";
    public const string RoomType = "room", LobbyType = "lobby";

    public static ISiloBuilder AddRoomsDirectory(this ISiloBuilder silo, string? redis)
    {
        if (string.IsNullOrWhiteSpace(redis)) return silo;
        silo.AddRedisGrainDirectory(Name, o => o.ConfigurationOptions = ServerApp.RedisOptions(redis));
        silo.Services.AddSingleton<IGrainDirectoryResolver, Resolver>();
        return silo;
    }

    private sealed class Resolver(IServiceProvider services) : IGrainDirectoryResolver
    {
        private static readonly GrainType Room = GrainType.Create(RoomType), Lobby = GrainType.Create(LobbyType);

        public bool TryResolveGrainDirectory(GrainType grainType, GrainProperties? properties, [NotNullWhen(true)] out IGrainDirectory? directory)
        {
            directory = grainType.Equals(Room) || grainType.Equals(Lobby) ? services.GetRequiredKeyedService<IGrainDirectory>(Name) : null;
            return directory is not null;
        }
    }
}
