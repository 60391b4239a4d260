/*
 * Answers two GET routes, one for a page of a board and one for the rows around a player. Each
 * handler asks for the session's player, checks the statistic and reads its query values before it
 * touches the store. Page then reads a range directly, while Around lets Rows work out which range
 * surrounds the player. Both end in Answer, which joins the rows with the players' profiles into
 * the wire response. No state is kept between calls.
 */
using Roost.Platform.Services.Wire;
using Roost.Server.Api;
using Roost.Server.Hosting;
using Roost.Server.Players;

namespace Roost.Server.Leaderboards;

/// <summary>
/// Leaderboard pages and the rows around a player, read straight from the boards' sorted sets (a page is one
/// range read and one batch of profile reads; no grain is woken), with names and profiles from the players' fields.
/// </summary>
public static class LeaderboardEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet(WirePaths.Leaderboards + "/{statistic}", (HttpContext c, string statistic, IPlayerStore s, ServerSettings o) =>
            Http.Run(c, () => Page(c, statistic, s, o)));
        app.MapGet(WirePaths.Leaderboards + "/{statistic}/around", (HttpContext c, string statistic, IPlayerStore s, ServerSettings o) =>
            Http.Run(c, () => Around(c, statistic, s, o)));
    }

    private static void CheckStatistic(ServerSettings settings, string statistic)
    {
        // The comparison is ordinal, so with "HappyScore" configured "happyscore" is refused. Both
        // handlers call this first, which keeps unlisted names from reaching the store.
        if (!settings.IsStatistic(statistic)) throw ApiException.Invalid("Unknown statistic: " + PlayerEndpoints.Printable(statistic));
    }

    private static async Task<object> Page(HttpContext context, string statistic, IPlayerStore store, ServerSettings settings)
    {
        // The returned id is dropped, as a page does not depend on who asks.
        Http.Player(context);
        CheckStatistic(settings, statistic);
        int start = Http.QueryInt(context, "start", 0, 0, Limits.MaxLeaderboardStart);
        int max = Http.QueryInt(context, "max", Limits.MaxLeaderboardRows, 1, Limits.MaxLeaderboardRows);
        bool profile = Http.QueryBool(context, "profile");
        return await Answer(store, statistic, await store.Range(statistic, start, max), profile);
    }

    private static async Task<object> Around(HttpContext context, string statistic, IPlayerStore store, ServerSettings settings)
    {
        string me = Http.Player(context);
        CheckStatistic(settings, statistic);
        string playerId = context.Request.Query["playerId"].ToString();
        // Without a playerId in the query the caller's own surroundings are shown.
        if (playerId.Length == 0) playerId = me;
        else if (!Ids.IsPlayerId(playerId)) throw ApiException.Invalid("A player id is 16 hex digits");
        int max = Http.QueryInt(context, "max", 10, 1, Limits.MaxLeaderboardRows);
        bool profile = Http.QueryBool(context, "profile");
        // Rows would list an unknown id last with 0 as if it were a player, so another's id must
        // exist first; the caller's own id is spared that read.
        if (playerId != me && !await store.Exists(playerId)) throw ApiException.NotFound("No such player");
        return await Answer(store, statistic, await Rows(store, statistic, playerId, max), profile);
    }

    /// <summary>Up to <paramref name="max"/> rows centred on the player; a player not on the board is listed last with 0.</summary>
    public static async Task<List<BoardRow>> Rows(IPlayerStore store, string statistic, string playerId, int max)
    {
        var (rank, count) = await store.Rank(statistic, playerId);
        // Ranks count from 0, so a player without one gets the index just past the last row, and
        // the total grows by that one virtual row.
        long index = rank ?? count;
        long total = rank is null ? count + 1 : count;
        int take = (int)Math.Min(max, total);
        // The window slides inwards at both ends instead of shrinking. With 20 rows and max 10,
        // rank 18 would start at 13 but is held to 10, giving rows 10 to 19. As take never exceeds
        // total, the upper bound cannot fall below 0.
        long start = Math.Clamp(index - max / 2, 0, total - take);
        // The virtual row is not in the store, so it is left out of the read. For an unranked
        // player with 20 rows and max 10, start is 11, 9 rows are read and the player is added at
        // position 20. On an empty board the read asks for 0 rows.
        var rows = await store.Range(statistic, start, (int)Math.Min(take, count - start));
        if (rank is null && start + take > count) rows.Add(new BoardRow((int)count, playerId, 0));
        return rows;
    }

    private static async Task<LeaderboardResponse> Answer(IPlayerStore store, string statistic, List<BoardRow> rows, bool withProfile)
    {
        // Profiles are matched to rows by index, so the store has to return one for each id in the
        // order asked. They are read even when withProfile is false, because the display name
        // comes from them.
        var profiles = await store.Profiles(rows.ConvertAll(r => r.PlayerId));
        var response = new LeaderboardResponse { StatisticName = statistic };
        for (int i = 0; i < rows.Count; i++)
        {
            var p = profiles[i];
            // Missing countries become an empty list, and empty parts are dropped: "DE,,FR" gives
            // two codes.
            response.Entries.Add(new LeaderboardEntryWire
            {
                Position = rows[i].Position,
                StatValue = rows[i].Value,
                PlayerId = rows[i].PlayerId,
                DisplayName = p.DisplayName,
                Profile = withProfile
                    ? new ProfileWire
                    {
                        PlayerId = rows[i].PlayerId, DisplayName = p.DisplayName, AvatarUrl = p.AvatarUrl,
                        CountryCodes = (p.Countries ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(),
                    }
                    : null,
            });
        }
        return response;
    }
}
