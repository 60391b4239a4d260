/*
 * Exercises the server's statistic checks from outside. InitializeAsync starts a host over the
 * shared Redis, NewPlayer logs a fresh player in over HTTP, Send posts one statistic and OnBoard
 * reads the player's leaderboard row back. xUnit builds a new instance of the class for each test
 * case, so each case has a host and cluster id of its own. The versus test writes through grains
 * taken from the host's service provider, then reads the outcome over HTTP.
 */
extern alias server;
using Microsoft.Extensions.DependencyInjection;
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Leaderboards;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>
/// Scores are not taken as the client sends them: each statistic keeps its range and its most growth per write,
/// and the versus score moves only through match results the server checked.
/// </summary>
public sealed class StatisticLimitsTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(TestRedis.Address()));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<ApiClient> NewPlayer()
    {
        // A random device id makes each call a new account with no earlier scores. Login also
        // leaves the ticket and PlayerId in the client, which Send and OnBoard rely on.
        var client = new ApiClient(_server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        return client;
    }

    private static Task<(int status, OkResponse? body, ErrorBody? error)> Send(ApiClient client, string statistic, int value) =>
        client.Post<OkResponse>(WirePaths.Statistics, new StatisticsRequest { Statistics = { new StatisticWire { StatisticName = statistic, Value = value } } });

    private static async Task<int?> OnBoard(ApiClient client, string statistic)
    {
        // Asks for a single row around the player; Single throws when the answer holds none or
        // several.
        var (_, board, _) = await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/" + statistic + "/around?max=1");
        var row = board!.Entries.Single();
        // A score of 0 comes back as null, just like another player's row, so this helper cannot
        // tell a stored 0 from no score.
        return row.PlayerId == client.PlayerId && row.StatValue != 0 ? row.StatValue : null;
    }

    [SkippableTheory]
    [InlineData("PvPScore", int.MaxValue, null)]
    [InlineData("PvPScore", 40, null)]
    [InlineData("HappyScore", -1, null)]
    [InlineData("IQ_Ranking", 1_000_000, null)]
    [InlineData("IQ_Ranking", -5, null)]
    [InlineData("IQ_Ranking", 500_000, 100)]   // far more than a write can carry right after the last one
    [InlineData("HappyScore", 50_000, 10)]
    public async Task A_value_the_game_cannot_earn_is_refused_and_the_board_keeps_the_last_one(string statistic, int value, int? before)
    {
        using var client = await NewPlayer();
        // The earlier value must itself be accepted, or the refusal below would prove nothing
        // about growth. With before null the refused value is the player's first write.
        if (before is { } b) Assert.Equal(200, (await Send(client, statistic, b)).status);
        var (status, _, error) = await Send(client, statistic, value);
        Assert.Equal(400, status);
        Assert.Equal((int)PlayerDataErrorCode.InvalidParams, error!.Code);
        // In the 500,000 after 100 case the board must still show 100; with no earlier value, null
        // is expected.
        Assert.Equal(before, await OnBoard(client, statistic));
    }

    [SkippableFact]
    public async Task Values_the_game_earns_are_taken_and_may_go_down()
    {
        using var client = await NewPlayer();
        // A first value may be a long offline stretch's score; later ones grow by what a few levels bring.
        foreach (int iq in new[] { 250_000, 250_090, 251_500, 1_000 })
            Assert.Equal(200, (await Send(client, "IQ_Ranking", iq)).status);
        // The board holds the latest value and not the highest: 251,500 was sent before 1,000.
        Assert.Equal(1_000, await OnBoard(client, "IQ_Ranking"));
        foreach (int happy in new[] { 12, 52, 133 })
            Assert.Equal(200, (await Send(client, "HappyScore", happy)).status);
        Assert.Equal(133, await OnBoard(client, "HappyScore"));
    }

    [SkippableFact]
    public async Task The_versus_score_moves_only_by_checked_results_within_one_matchs_change()
    {
        using var client = await NewPlayer();
        var grains = _server.Services.GetRequiredService<Orleans.IGrainFactory>();
        string me = client.PlayerId!;
        Assert.Equal(30, await CheckedResults.ApplyVersusResult(grains, me, "match-1", 30));
        // Booking goes by match id, so repeating match-1 leaves the score at 30 and not 60.
        Assert.Equal(30, await CheckedResults.ApplyVersusResult(grains, me, "match-1", 30));   // the same result again
        Assert.Equal(50, await CheckedResults.ApplyVersusResult(grains, me, "match-2", 20));
        // 30 + 20 - 22 = 28, with -22 being the largest loss accepted.
        Assert.Equal(28, await CheckedResults.ApplyVersusResult(grains, me, "match-3", -22));
        foreach (int change in new[] { 31, -23, int.MaxValue })
        {
            // Each change lies outside -22 to 30, two of them by just one. The change is part of
            // the match id, so no refusal can be mistaken for a repeated match.
            var refused = await grains.GetGrain<IPlayerGrain>(me).ApplyCheckedResult("PvPScore", "match-x" + change, change);
            Assert.Equal((int)PlayerDataErrorCode.InvalidParams, refused.Code);
        }
        // Other statistics are the client's own, not a result's.
        Assert.Equal((int)PlayerDataErrorCode.InvalidParams, (await grains.GetGrain<IPlayerGrain>(me).ApplyCheckedResult("IQ_Ranking", "m", 5)).Code);
        // 29 is only one above the stored 28, so the refusal comes from who sends it and not from
        // the size of the step.
        Assert.Equal(400, (await Send(client, "PvPScore", 29)).status);
        Assert.Equal(28, await OnBoard(client, "PvPScore"));
        // A loss never takes the score below 0.
        for (int i = 0; i < 3; i++) await CheckedResults.ApplyVersusResult(grains, me, "loss-" + i, -22);
        // Three losses of 22 take the score from 28 to 6, then 0, then 0 again. The row is read
        // directly because OnBoard would turn the 0 into null.
        var (_, board, _) = await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/PvPScore/around?max=1");
        Assert.Equal((me, 0), (board!.Entries.Single().PlayerId, board.Entries.Single().StatValue));
    }
}
