/*
 * Sends requests over HTTP to a running server, good and bad, and checks both the answer and what
 * is stored afterwards. NewPlayer logs in a fresh device and hands back its client, login id and
 * secret; the tests then use a second client, an altered ticket or a raw JSON body to try what
 * should be refused. Checking the status alone would miss a write that was refused but still
 * stored, so the write tests read the player back through the owner's own session.
 */
extern alias server;
using Microsoft.Extensions.DependencyInjection;
using Roost.Platform.Services;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Api;

namespace Roost.Server.Tests;

/// <summary>
/// Who may do what: sessions that are forged or expired are refused, a login id alone does not log in, a
/// player reads only the public records of others and writes only their own; bad requests are refused with
/// a clear status and store nothing.
/// </summary>
public sealed class SecurityTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Runs before each test and before each row of a theory, because xUnit makes a new instance of
    /// the class for each.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.Start(TestServer.ClusterInfo.New(TestRedis.Address()));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private ApiClient Client() => new(_server.Client());

    /// <summary>
    /// The check on NewlyCreated makes sure the player starts empty, which the later checks for
    /// version 0 and score 0 depend on.
    /// </summary>
    private async Task<(ApiClient client, string id, string secret)> NewPlayer()
    {
        var client = Client();
        string id = "device-" + Guid.NewGuid().ToString("N"), secret = ApiClient.NewSecret();
        var (status, body, _) = await client.Login(id, secret);
        Assert.Equal(200, status);
        Assert.True(body!.NewlyCreated);
        return (client, id, secret);
    }

    [SkippableFact]
    public async Task A_login_id_alone_does_not_log_in_to_its_account()
    {
        var (owner, id, secret) = await NewPlayer();
        using var thief = Client();
        // Tries no secret, an empty one, someone else's, and the right one with only its last
        // character changed. That character becomes A, or B if it already was A, so the result is
        // sure to differ.
        foreach (var wrong in new[] { null, "", ApiClient.NewSecret(), secret[..^1] + (secret[^1] == 'A' ? 'B' : 'A') })
        {
            var (status, body, error) = await thief.Login(id, wrong);
            Assert.Equal(401, status);
            Assert.Null(body);
            Assert.Equal((int)PlayerDataErrorCode.NotAuthenticated, error!.Code);
        }
        // The right secret still works after the four failures and leads to the same player, so
        // the failed tries neither replaced the secret nor created a new account.
        var (ok, again, _) = await owner.Login(id, secret);
        Assert.Equal(200, ok);
        Assert.Equal(owner.PlayerId, again!.PlayerId);
        Assert.False(again.NewlyCreated);
    }

    [SkippableFact]
    public async Task Forged_expired_and_missing_sessions_are_refused()
    {
        var (owner, _, _) = await NewPlayer();
        var tokens = _server.Services.GetRequiredService<SessionTokens>();
        var otherKey = new SessionTokens(new byte[32], TimeSpan.FromHours(1), TimeProvider.System);
        string valid = owner.Ticket!;
        // The last entry keeps a valid ticket up to and including its dot and replaces what
        // follows: "abc.xyz" would become "abc." and a run of A's. The payload is real there and
        // only the signature is wrong.
        string[] refused =
        {
            "",
            "not-a-ticket",
            tokens.Issue(owner.PlayerId!, DateTimeOffset.UtcNow.AddMinutes(-1)),    // expired
            otherKey.Issue(owner.PlayerId!),                                         // signed with another key
            valid[..(valid.IndexOf('.') + 1)] + new string('A', 43),                 // signature replaced
        };
        using var client = Client();
        // Each ticket is tried on a write and on a read, so neither route can skip the check.
        foreach (var ticket in refused)
        {
            client.Ticket = ticket;
            var (status, _, error) = await client.Post<UpdateUserDataResponse>(WirePaths.UserData,
                new UpdateUserDataRequest { Data = new() { ["DATA_NORMAL_PLAYER"] = "stolen" } });
            Assert.Equal(401, status);
            Assert.Equal((int)PlayerDataErrorCode.NotAuthenticated, error!.Code);
            Assert.Equal(401, (await client.Get<UserDataResponse>(WirePaths.UserData)).status);
        }
        // The refused tickets include some issued for this very player, so the owner's empty data
        // at version 0 shows that none of the "stolen" writes landed.
        var (mine, data, _) = await owner.Get<UserDataResponse>(WirePaths.UserData);
        Assert.Equal(200, mine);
        Assert.Empty(data!.Data);
        Assert.Equal(0u, data.DataVersion);
    }

    [SkippableFact]
    public async Task Another_player_reads_only_public_records_and_writes_only_their_own()
    {
        var (alice, _, _) = await NewPlayer();
        var (bob, _, _) = await NewPlayer();
        // Permission 0 keeps a record to its owner and 1 lets other players read it. The two
        // writes bring Alice to version 2, which is checked again at the end.
        await alice.Post<UpdateUserDataResponse>(WirePaths.UserData, new UpdateUserDataRequest { Data = new() { ["SECRET"] = "alice's" }, Permission = 0 });
        await alice.Post<UpdateUserDataResponse>(WirePaths.UserData, new UpdateUserDataRequest { Data = new() { ["PUBLIC_PROFILE"] = "hello" }, Permission = 1 });

        var (status, seen, _) = await bob.Get<UserDataResponse>(WirePaths.UserData + "?playerId=" + alice.PlayerId);
        Assert.Equal(200, status);
        Assert.Equal(new[] { "PUBLIC_PROFILE" }, seen!.Data.Keys);
        // Naming the private key gets an empty set, just as if no such record existed.
        var (_, asked, _) = await bob.Get<UserDataResponse>(WirePaths.UserData + "?playerId=" + alice.PlayerId + "&keys=SECRET");
        Assert.Empty(asked!.Data);

        // A write names no player: it goes to the session's player, whatever the body says.
        await bob.PostRaw<UpdateUserDataResponse>(WirePaths.UserData,
            $"{{\"playerId\":\"{alice.PlayerId}\",\"data\":{{\"SECRET\":\"bob was here\"}},\"permission\":0}}");
        // The same try with a score: the player id in the body must not put 99 on Alice's row.
        await bob.PostRaw<OkResponse>(WirePaths.Statistics, $"{{\"playerId\":\"{alice.PlayerId}\",\"statistics\":[{{\"statisticName\":\"IQ_Ranking\",\"value\":99}}]}}");
        var (_, own, _) = await alice.Get<UserDataResponse>(WirePaths.UserData);
        Assert.Equal("alice's", own!.Data["SECRET"].Value);
        // Version 2 counts only Alice's own two writes; a write by Bob that reached her would have
        // made it 3.
        Assert.Equal(2u, own.DataVersion);
        var (_, board, _) = await alice.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/IQ_Ranking/around?max=1");
        Assert.Equal(alice.PlayerId, board!.Entries.Single().PlayerId);
        // Alice never sent a score, yet the page around her still has her row, with the value 0.
        Assert.Equal(0, board.Entries.Single().StatValue);
    }

    /// <summary>
    /// Each row holds a description used only in the failure message, the path, and the raw body.
    /// The bodies are written by hand because the typed requests could not express some of them,
    /// such as a number where text belongs. Values that depend on a limit are built just past it
    /// with Limits, so they follow when the limit changes; 99999999999 does not fit a 32-bit
    /// integer, whose largest value is 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> BadRequests() => new()
    {
        { "not JSON", WirePaths.UserData, "{\"data\":" },
        { "a value of another type", WirePaths.UserData, "{\"data\":{\"K\":5},\"permission\":0}" },
        { "no data", WirePaths.UserData, "{\"permission\":0}" },
        { "a key with a space", WirePaths.UserData, "{\"data\":{\"A B\":\"x\"},\"permission\":0}" },
        { "a key too long", WirePaths.UserData, $"{{\"data\":{{\"{new string('k', 65)}\":\"x\"}},\"permission\":0}}" },
        { "an unknown permission", WirePaths.UserData, "{\"data\":{\"K\":\"x\"},\"permission\":7}" },
        { "too many keys", WirePaths.UserData, "{\"data\":{" + string.Join(",", Enumerable.Range(0, 11).Select(i => $"\"K{i}\":\"x\"")) + "},\"permission\":0}" },
        { "a value too long", WirePaths.UserData, $"{{\"data\":{{\"K\":\"{new string('x', Limits.MaxValueLength + 1)}\"}},\"permission\":0}}" },
        { "a body too large", WirePaths.UserData, $"{{\"data\":{{\"K\":\"{new string('x', Limits.MaxRequestBytes)}\"}},\"permission\":0}}" },
        { "an unknown statistic", WirePaths.Statistics, "{\"statistics\":[{\"statisticName\":\"Coins\",\"value\":1}]}" },
        { "a statistic out of range", WirePaths.Statistics, "{\"statistics\":[{\"statisticName\":\"IQ_Ranking\",\"value\":99999999999}]}" },
        { "a display name too long", WirePaths.DisplayName, $"{{\"displayName\":\"{new string('n', 26)}\"}}" },
        { "a display name with a control character", WirePaths.DisplayName, "{\"displayName\":\"a\\u0007b\"}" },
        { "an avatar that is no web address", WirePaths.AvatarUrl, "{\"avatarUrl\":\"javascript:alert(1)\"}" },
    };

    /// <summary>
    /// A new player for each row means that whatever the reads at the end find must come from the
    /// refused request.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_write_is_refused_and_stores_nothing(string what, string path, string json)
    {
        var (client, _, _) = await NewPlayer();
        var (status, _, error) = await client.PostRaw<object>(path, json);
        // The check is for exactly 400, also for the body that is too large, where a web server
        // would commonly answer 413.
        Assert.True(status is 400, $"{what}: status {status}");
        Assert.Equal((int)PlayerDataErrorCode.InvalidParams, error!.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
        // Reads back everything the rows try to write: records and their version, the score, the
        // display name and the avatar. With nothing stored, the name is null but the avatar is an
        // empty string.
        var (_, data, _) = await client.Get<UserDataResponse>(WirePaths.UserData);
        Assert.Empty(data!.Data);
        Assert.Equal(0u, data.DataVersion);
        var (_, board, _) = await client.Get<LeaderboardResponse>(WirePaths.Leaderboards + "/IQ_Ranking/around?max=1&profile=true");
        Assert.Equal(0, board!.Entries.Single().StatValue);
        Assert.Null(board.Entries.Single().Profile!.DisplayName);
        Assert.Equal("", board.Entries.Single().Profile!.AvatarUrl);
    }

    /// <summary>
    /// The reads put the bad value in the query or in the path itself. The %20 is decoded to a
    /// space, so keys=a,b%20c asks for the keys "a" and "b c", and one bad key refuses the whole
    /// request.
    /// </summary>
    [SkippableTheory]
    [InlineData("/v1/data?playerId=../../etc")]
    [InlineData("/v1/data?keys=a,b%20c")]
    [InlineData("/v1/leaderboards/IQ_Ranking?max=101")]
    [InlineData("/v1/leaderboards/IQ_Ranking?start=-1")]
    [InlineData("/v1/leaderboards/IQ_Ranking?max=ten")]
    [InlineData("/v1/leaderboards/Coins")]
    [InlineData("/v1/leaderboards/IQ_Ranking/around?playerId=nobody")]
    [InlineData("/v1/store/Config/Config%20Game")]
    public async Task A_bad_read_is_refused(string path)
    {
        var (client, _, _) = await NewPlayer();
        // The session is valid, so the answer is 400 for the request itself and not 401 for a
        // missing login.
        var (status, _, error) = await client.Get<object>(path);
        Assert.Equal(400, status);
        Assert.Equal((int)PlayerDataErrorCode.InvalidParams, error!.Code);
    }
}
