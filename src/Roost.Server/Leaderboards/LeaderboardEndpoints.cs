using Roost.Platform.Services.Wire;
using Roost.Server.Api;
using Roost.Server.Hosting;
using Roost.Server.Players;

namespace Roost.Server.Leaderboards;

/// <summary>Leaderboard pages and the rows around a player, with names (and profiles when asked) from the players' records.</summary>
public static class LeaderboardEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(WirePaths.Leaderboards + "/{statistic}", (HttpContext c, string statistic, IGrainFactory g, ServerSettings s) =>
            Http.Run(c, () => Page(c, statistic, g, s)));
        app.MapGet(WirePaths.Leaderboards + "/{statistic}/around", (HttpContext c, string statistic, IGrainFactory g, ServerSettings s) =>
            Http.Run(c, () => Around(c, statistic, g, s)));
    }

    private static void CheckStatistic(ServerSettings settings, string statistic)
    {
        if (!settings.IsStatistic(statistic)) throw ApiException.Invalid("Unknown statistic: " + PlayerEndpoints.Printable(statistic));
    }

    private static async Task<object> Page(HttpContext context, string statistic, IGrainFactory grains, ServerSettings settings)
    {
        Http.Player(context);
        CheckStatistic(settings, statistic);
        int start = Http.QueryInt(context, "start", 0, 0, Limits.MaxLeaderboardStart);
        int max = Http.QueryInt(context, "max", Limits.MaxLeaderboardRows, 1, Limits.MaxLeaderboardRows);
        bool profile = Http.QueryBool(context, "profile");
        var rows = await grains.GetGrain<ILeaderboardGrain>(statistic).GetRange(start, max);
        return await Answer(grains, statistic, rows, profile);
    }

    private static async Task<object> Around(HttpContext context, string statistic, IGrainFactory grains, ServerSettings settings)
    {
        string me = Http.Player(context);
        CheckStatistic(settings, statistic);
        string playerId = context.Request.Query["playerId"].ToString();
        if (playerId.Length == 0) playerId = me;
        else if (!Ids.IsPlayerId(playerId)) throw ApiException.Invalid("A player id is 16 hex digits");
        int max = Http.QueryInt(context, "max", 10, 1, Limits.MaxLeaderboardRows);
        bool profile = Http.QueryBool(context, "profile");
        if (playerId != me && await grains.GetGrain<IPlayerGrain>(playerId).GetProfile() is null) throw ApiException.NotFound("No such player");
        var rows = await grains.GetGrain<ILeaderboardGrain>(statistic).GetAround(playerId, max);
        return await Answer(grains, statistic, rows, profile);
    }

    private static async Task<LeaderboardResponse> Answer(IGrainFactory grains, string statistic, List<BoardRow> rows, bool withProfile)
    {
        var profiles = await Task.WhenAll(rows.Select(r => grains.GetGrain<IPlayerGrain>(r.PlayerId).GetProfile()));
        var response = new LeaderboardResponse { StatisticName = statistic };
        for (int i = 0; i < rows.Count; i++)
        {
            var p = profiles[i];
            response.Entries.Add(new LeaderboardEntryWire
            {
                Position = rows[i].Position,
                StatValue = rows[i].Value,
                PlayerId = rows[i].PlayerId,
                DisplayName = p?.DisplayName,
                Profile = withProfile
                    ? new ProfileWire { PlayerId = rows[i].PlayerId, DisplayName = p?.DisplayName, AvatarUrl = p?.AvatarUrl, CountryCodes = p?.CountryCodes ?? new() }
                    : null,
            });
        }
        return response;
    }
}
