extern alias server;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Players;
using StackExchange.Redis;

namespace Roost.Server.Tests;

/// <summary>
/// What a board's rows show of their players (name, avatar) comes from the cards the store keeps beside the players:
/// every change of a name or an avatar shows on the next page, and a player stored without a card (or with one
/// that is not a card) still shows as stored.
/// </summary>
public sealed class LeaderboardCardsTests
{
    private const string Avatar = "https://pictures.example.com/a.png";

    private static async Task<(string name, string avatar)> Shown(ApiClient client, string path)
    {
        var (status, board, _) = await client.Get<LeaderboardResponse>(path);
        Assert.Equal(200, status);
        var row = Assert.Single(board!.Entries, e => e.PlayerId == client.PlayerId);
        Assert.Equal(row.DisplayName, row.Profile!.DisplayName);
        return (row.DisplayName ?? "(none)", row.Profile.AvatarUrl ?? "(none)");
    }

    private static async Task<ApiClient> Player(TestServer server, int score)
    {
        var client = new ApiClient(server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        Assert.Equal(200, (await client.Post<OkResponse>(WirePaths.Statistics,
            new StatisticsRequest { Statistics = { new StatisticWire { StatisticName = "IQ_Ranking", Value = score } } })).status);
        return client;
    }

    [SkippableFact]
    public async Task Every_change_of_a_name_or_an_avatar_shows_on_the_next_page_and_around_the_player()
    {
        await using var server = await TestServer.Start(TestServer.ClusterInfo.New(TestRedis.Address()));
        using var client = await Player(server, 50);
        const string page = WirePaths.Leaderboards + "/IQ_Ranking?max=10&profile=true", around = WirePaths.Leaderboards + "/IQ_Ranking/around?max=3&profile=true";
        var seen = new List<(string, string)> { await Shown(client, page) };

        Assert.Equal(200, (await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = "First <b>" })).status);
        seen.Add(await Shown(client, page));
        Assert.Equal(200, (await client.Post<OkResponse>(WirePaths.AvatarUrl, new AvatarUrlRequest { AvatarUrl = Avatar })).status);
        seen.Add(await Shown(client, page));
        Assert.Equal(200, (await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = "Second" })).status);
        seen.Add(await Shown(client, page));
        seen.Add(await Shown(client, around));

        Assert.Equal(new[] { ("(none)", ""), ("First <b>", ""), ("First <b>", Avatar), ("Second", Avatar), ("Second", Avatar) }, seen);
    }

    public enum Card { Missing, NotACard }

    [SkippableTheory]
    // A player stored before cards were kept: shown from their own fields, and their card is stored for the next page.
    [InlineData(Card.Missing, true)]
    // A card that cannot be read is never trusted: the player's own fields are shown.
    [InlineData(Card.NotACard, false)]
    public async Task A_player_without_a_readable_card_shows_as_stored(Card card, bool cardStoredAfter)
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        await using var server = await TestServer.Start(cluster);
        using var client = await Player(server, 70);
        using var other = await Player(server, 60);
        Assert.Equal(200, (await client.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = "Stored" })).status);
        Assert.Equal(200, (await other.Post<DisplayNameResponse>(WirePaths.DisplayName, new DisplayNameRequest { DisplayName = "Other" })).status);

        using var redis = await ConnectionMultiplexer.ConnectAsync(cluster.Redis!);
        var db = redis.GetDatabase();
        string cards = RedisPlayerStore.CardsKey(cluster.Id);
        if (card == Card.Missing) Assert.True(await db.HashDeleteAsync(cards, client.PlayerId));
        else await db.HashSetAsync(cards, client.PlayerId, "[\"Forged\"");

        var (_, board, _) = await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/IQ_Ranking?max=10&profile=true");
        Assert.Equal(new[] { "Stored", "Other" }, board!.Entries.Select(e => e.DisplayName));
        Assert.Equal(new[] { "Stored", "Other" }, board.Entries.Select(e => e.Profile!.DisplayName));

        // The card is stored off the answer's path: a bounded wait for it.
        bool stored = false;
        for (int i = 0; i < 50 && !stored; i++)
        {
            stored = RedisPlayerStore.ReadCard(await db.HashGetAsync(cards, client.PlayerId)) is { DisplayName: "Stored" };
            if (!stored) await Task.Delay(20);
        }
        Assert.Equal(cardStoredAfter, stored);
    }
}
