using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Roost.Server.Rooms;

/// <summary>What the realtime rooms need of the host: the connections' members, the boards checked matches play, and where versus results are booked.</summary>
public static class RoomsServices
{
    public static IServiceCollection AddRooms(this IServiceCollection services)
    {
        services.AddSingleton<RoomConnections>();
        services.TryAddSingleton<MatchLevels>();
        // The one place a checked versus result is booked: the players' "PvPScore" statistic.
        services.TryAddSingleton<IVersusScoreBook, StatisticsVersusScoreBook>();
        return services;
    }
}
