/*
 * Runs one fixed script of calls twice, first against the in-process service and then against a
 * client of a running test server, and compares the two lists of text facts line by line. Script
 * pumps each call through ServicePump and notes the answer without what differs between runs, such
 * as ids and clock times. Accounts, links, statistics and the current login carry over from step
 * to step, so moving a step changes what later ones see. Both sides judge social tokens by
 * SocialUser.
 */
extern alias server;
using Roost.Platform.Hosting;
using Xunit.Abstractions;
using Roost.Platform.Services;
using server::Roost.Server.Players;

namespace Roost.Server.Tests;

/// <summary>
/// Every call the game makes of the player-data service, through the game's own client of the server and
/// through the in-process stand-in: both must give the same results and the same errors, or the game would
/// behave differently online.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ServiceParityTests(ITestOutputHelper output)
{
    private sealed class ScriptedSocial : ISocialTokenVerifier
    {
        public Task<string?> VerifyAsync(string accessToken, CancellationToken cancellationToken) => Task.FromResult(SocialUser(accessToken));
    }

    /// <summary>
    /// Token "tok:alice" gives user "alice"; "forged" lacks the prefix and gives null, the answer
    /// for a refused token.
    /// </summary>
    private static string? SocialUser(string token) => token.StartsWith("tok:", StringComparison.Ordinal) ? token[4..] : null;

    /// <summary>
    /// Stays synchronous, so each host is created and pumped on one thread; an await could resume
    /// on another, and Script requires main-thread answers.
    /// </summary>
    [SkippableFact]
    public void The_server_answers_every_call_as_the_stand_in_does()
    {
        string redis = TestRedis.Address();
        List<string> local, remote;
        // The first host is disposed before the second is made, because the engine is one per
        // process.
        using (var host = new HeadlessHost())
        {
            var service = new LocalPlayerDataService(host.DataFolder) { LatencySeconds = 0, SocialTokenValidator = t => SocialUser(t) };
            local = Script(host, service);
        }
        var server = TestServer.Start(TestServer.ClusterInfo.New(redis, new ScriptedSocial())).GetAwaiter().GetResult();
        try
        {
            using var host = new HeadlessHost();
            using var client = new ServerPlayerDataService(server.BaseAddress, () => Secrets);
            remote = Script(host, client);
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        foreach (var fact in remote) output.WriteLine(fact);
        Assert.Equal(local, remote);
    }

    /// <summary>
    /// The client's factory hands back this same store however often it is asked, so a secret saved
    /// once can be found again.
    /// </summary>
    private static readonly MemoryLoginSecretStore Secrets = new();

    /// <summary>The game's calls in the order a session of two players makes them; each answer noted without ids.</summary>
    private static List<string> Script(HeadlessHost host, IPlayerDataService s)
    {
        var facts = new List<string>();
        // Fresh login ids for each run, so accounts left by an earlier run can't turn a first
        // login into a repeated one.
        string a = "device-a-" + Guid.NewGuid().ToString("N"), b = "device-b-" + Guid.NewGuid().ToString("N");
        // ServicePump runs frames until the first callback and five more after it, so a count of 1
        // also rules out a second answer within those frames.
        Answer Call<T>(Action<Action<T>, Action<PlayerDataError>> call)
        {
            var answer = ServicePump.Call(host, call);
            Assert.True(answer.OnMainThread, "an answer came off the main thread");
            Assert.Equal(1, answer.Callbacks);
            return answer;
        }
        // Fits calls that succeed without a value into Call by reporting true; Note then prints
        // plain "ok" for them.
        Answer Do(Action<Action, Action<PlayerDataError>> call) => Call<bool>((ok, fail) => call(() => ok(true), fail));
        // An error is noted by its code alone, so message texts are not compared. A success
        // without show becomes "ok", which leaves its value out.
        void Note(string what, Answer answer, Func<object?, string>? show = null) =>
            facts.Add(what + ": " + (answer.Error is { } e ? "error " + e.Code : show?.Invoke(answer.Value) ?? "ok"));
        // Sorted by key in ordinal order, so the order in which a service returns its records
        // doesn't count.
        static string Records(object? v)
        {
            var r = (UserDataResult)v!;
            return string.Join(",", r.Data.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value.Value}/{p.Value.Permission}")) + " v" + r.DataVersion;
        }
        // Rows stay in the order received, so ranking order is compared too. A row without a
        // profile has an empty avatar part and ends in False.
        static string Rows(object? v) => string.Join(";", ((LeaderboardResult)v!).Entries.Select(e =>
            $"{e.Position}:{e.StatValue}:{e.DisplayName}:{e.Profile?.AvatarUrl}:{e.Profile is not null}"));

        Note("read before login", Call<UserDataResult>((ok, fail) => s.GetUserData(null, null, ok, fail)));
        Note("empty login id", Call<LoginResult>((ok, fail) => s.LoginWithCustomId("", true, ok, fail)));
        Note("unknown id without creating", Call<LoginResult>((ok, fail) => s.LoginWithCustomId(a, false, ok, fail)));
        var first = Call<LoginResult>((ok, fail) => s.LoginWithCustomId(a, true, ok, fail));
        Note("login a", first, v => "new " + ((LoginResult)v!).NewlyCreated);
        // As throws on an error answer, so the script stops here rather than go on without the id
        // that later steps need.
        string idA = first.As<LoginResult>().PlayerId;
        Assert.Equal(idA, s.LoggedInPlayerId);
        var again = Call<LoginResult>((ok, fail) => s.LoginWithCustomId(a, true, ok, fail));
        Note("login a again", again, v => "new " + ((LoginResult)v!).NewlyCreated + " same " + (((LoginResult)v!).PlayerId == idA) +
                                          " last login " + (((LoginResult)v!).LastLoginTime is not null));
        Note("private record", Call<UpdateUserDataResult>((ok, fail) => s.UpdateUserData(new Dictionary<string, string?> { ["DATA_NORMAL_PLAYER"] = "{\"level\":3}" },
            UserDataPermission.Private, ok, fail)), v => "v" + ((UpdateUserDataResult)v!).DataVersion);
        // OLD is written only to be removed by the next call, where a null value stands for
        // removal.
        Note("public record", Call<UpdateUserDataResult>((ok, fail) => s.UpdateUserData(new Dictionary<string, string?> { ["PUBLIC_PROFILE"] = "{\"name\":\"A\"}", ["OLD"] = "x" },
            UserDataPermission.Public, ok, fail)), v => "v" + ((UpdateUserDataResult)v!).DataVersion);
        Note("remove a key", Call<UpdateUserDataResult>((ok, fail) => s.UpdateUserData(new Dictionary<string, string?> { ["OLD"] = null },
            UserDataPermission.Public, ok, fail)), v => "v" + ((UpdateUserDataResult)v!).DataVersion);
        Note("own records", Call<UserDataResult>((ok, fail) => s.GetUserData(null, null, ok, fail)), Records);
        Note("own records by key", Call<UserDataResult>((ok, fail) => s.GetUserData(idA, new[] { "DATA_NORMAL_PLAYER" }, ok, fail)), Records);
        Note("display name", Call<string>((ok, fail) => s.UpdateDisplayName("Alice", ok, fail)), v => (string)v!);
        Note("display name too long", Call<string>((ok, fail) => s.UpdateDisplayName(new string('x', 26), ok, fail)));
        Note("avatar", Do((ok, fail) => s.UpdateAvatarUrl("https://pictures.invalid/a.png", ok, fail)));
        Note("statistic a", Do((ok, fail) => s.UpdatePlayerStatistics(new[] { new StatisticUpdate("IQ_Ranking", 300) }, ok, fail)));
        Note("no statistics", Do((ok, fail) => s.UpdatePlayerStatistics(Array.Empty<StatisticUpdate>(), ok, fail)));

        // From here b is the logged-in player, so a null player id in the board calls below stands
        // for b.
        var second = Call<LoginResult>((ok, fail) => s.LoginWithCustomId(b, true, ok, fail));
        Note("login b", second, v => "new " + ((LoginResult)v!).NewlyCreated);
        // 500 against a's 300 gives the board two distinct values, so its order doesn't hang on
        // how ties are broken.
        Note("statistic b", Do((ok, fail) => s.UpdatePlayerStatistics(new[] { new StatisticUpdate("IQ_Ranking", 500), new StatisticUpdate("HappyScore", 7) }, ok, fail)));
        // By now a holds one private and one public record, so this line shows which of them
        // another player gets.
        Note("a's records read by b", Call<UserDataResult>((ok, fail) => s.GetUserData(idA, null, ok, fail)), Records);
        Note("unknown player", Call<UserDataResult>((ok, fail) => s.GetUserData("0000000000000000", null, ok, fail)));
        Note("board", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboard("IQ_Ranking", 0, 10, true, ok, fail)), Rows);
        Note("board from 1 without profiles", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboard("IQ_Ranking", 1, 10, false, ok, fail)), Rows);
        Note("board of no rows", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboard("IQ_Ranking", 0, 0, true, ok, fail)));
        Note("around me", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboardAroundPlayer("IQ_Ranking", null, 1, false, ok, fail)), Rows);
        Note("around a", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboardAroundPlayer("IQ_Ranking", idA, 3, true, ok, fail)), Rows);
        Note("around me, no value", Call<LeaderboardResult>((ok, fail) => s.GetLeaderboardAroundPlayer("PvPScore", null, 5, false, ok, fail)), Rows);
        // The time itself differs between runs, so only its kind and whether it lies within one
        // minute of this machine's clock are noted.
        Note("server time", Call<DateTime>((ok, fail) => s.GetServerTime(ok, fail)),
             v => "utc " + (((DateTime)v!).Kind == DateTimeKind.Utc) + " near " + (Math.Abs((((DateTime)v!) - DateTime.UtcNow).TotalMinutes) < 1));
        Note("game configuration", Call<IReadOnlyList<string>>((ok, fail) => s.GetStoreItems("Config", "ConfigGame", ok, fail)), v => string.Join("|", (IReadOnlyList<string>)v!));
        Note("unknown store", Call<IReadOnlyList<string>>((ok, fail) => s.GetStoreItems("Config", "Nothing", ok, fail)));

        Note("link with a bad token", Do((ok, fail) => s.LinkSocialAccount("forged", ok, fail)));
        // The link goes to b, still logged in; the later checks and social logins with this token
        // rest on it.
        Note("link b", Do((ok, fail) => s.LinkSocialAccount("tok:alice", ok, fail)));
        Note("b by login id", Call<LoginResult>((ok, fail) => s.LoginWithCustomId(b, true, ok, fail)));
        Note("check b", Call<bool>((ok, fail) => s.CheckSocialLogin(b, "tok:alice", ok, fail)), v => v!.ToString()!);
        Note("check a", Call<bool>((ok, fail) => s.CheckSocialLogin(a, "tok:alice", ok, fail)), v => v!.ToString()!);
        Note("social login, unknown account", Call<LoginResult>((ok, fail) => s.LoginWithSocialAccount("Roost", "tok:nobody", false, ok, fail)));
        Note("social login b", Call<LoginResult>((ok, fail) => s.LoginWithSocialAccount("Roost", "tok:alice", false, ok, fail)),
             v => "b " + (((LoginResult)v!).PlayerId == second.As<LoginResult>().PlayerId));
        Note("social login, new account", Call<LoginResult>((ok, fail) => s.LoginWithSocialAccount("Roost", "tok:carol", true, ok, fail)), v => "new " + ((LoginResult)v!).NewlyCreated);
        // The social logins above changed the session, so a must log in again before it can try
        // the link.
        Note("login a to link", Call<LoginResult>((ok, fail) => s.LoginWithCustomId(a, true, ok, fail)), v => "new " + ((LoginResult)v!).NewlyCreated);
        Note("link a to b's social account", Do((ok, fail) => s.LinkSocialAccount("tok:alice", ok, fail)));

        // The probe is static and outlives this call: without the reset below, the server run that
        // follows the local one would begin offline.
        NetworkReachability.Probe = () => false;
        Note("offline", Call<DateTime>((ok, fail) => s.GetServerTime(ok, fail)));
        NetworkReachability.Probe = () => true;
        return facts;
    }
}
