/*
 * Tests the local player-data service and the GConnection gateway above it: logins, saved data,
 * statistics, leaderboards, forced faults and the state file. Calls on the service return at once
 * and are answered in later frames, so a test starts a call, steps the host and then looks at what
 * the callbacks stored. Most calls act on the account that is logged in, which makes the order of
 * logins matter. A restart is played by building a new service, which reads the state file the
 * earlier one left.
 */
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Online;

public class PlayerDataServiceTests : CloudTestBase
{
    [Fact]
    public void What_was_saved_is_there_after_a_restart_and_answers_never_come_in_the_calling_frame()
    {
        var first = LogInDirectly(loginId: "device-a1");
        Assert.True(first.NewlyCreated);
        bool answered = false;
        // The answer must not arrive inside the call, so the flag is checked once before any frame
        // has run and again after stepping.
        Service.UpdateUserData(new Dictionary<string, string?> { ["DATA_NORMAL_PLAYER"] = "{\"x\":1}" }, UserDataPermission.Public, _ => answered = true, null);
        Assert.False(answered);
        Assert.True(Host.StepUntil(() => answered, 1f));
        // These two calls are made without callbacks, so two frames are stepped to let them finish
        // before the restart.
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate("IQ_Ranking", 321) }, null, null);
        Service.UpdateDisplayName("Robin", null, null);
        Host.StepFrames(2);

        // The new service knows the account from the state file but not the session, so it starts
        // logged out and the same device id has to log in again. The id must lead to the old
        // player, not to a new one.
        UseService(NewService());
        Assert.False(Service.IsLoggedIn);
        var again = LogInDirectly(loginId: "device-a1");
        UserDataResult? data = null;
        LeaderboardResult? board = null;
        Service.GetUserData(null, null, r => data = r, null);
        Service.GetLeaderboard("IQ_Ranking", 0, 10, true, r => board = r, null);
        Assert.True(Host.StepUntil(() => data is not null && board is not null, 1f));

        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.False(again.NewlyCreated);
        Assert.Equal("{\"x\":1}", data!.Data["DATA_NORMAL_PLAYER"].Value);
        var row = Assert.Single(board!.Entries);
        Assert.Equal((321, "Robin"), (row.StatValue, row.DisplayName));
    }

    [Fact]
    public void Login_ids_and_session_tickets_stay_out_of_the_state_file_and_the_log()
    {
        using var log = new LogCapture();
        // Logs in after the capture has started, so that lines written during the login are
        // checked as well.
        var login = LogInDirectly(loginId: "secret-device-id-1");

        string file = File.ReadAllText(Service.StatePath);
        Assert.DoesNotContain("secret-device-id-1", file);
        Assert.DoesNotContain(login.SessionTicket, file);
        // The ticket must not show in the result's own text either, since that text could end up
        // in a log line.
        Assert.DoesNotContain(login.SessionTicket, login.ToString());
        Assert.DoesNotContain(log.Lines, l => l.text.Contains(login.SessionTicket));
    }

    [Fact]
    public void A_corrupt_state_file_is_moved_aside_with_one_log_line_and_the_service_starts_empty()
    {
        LogInDirectly(loginId: "device-b1");
        // JSON that breaks off in the middle of an account, as after an interrupted write.
        File.WriteAllText(Service.StatePath, "{ \"accounts\": [ {\"playerId\": ");
        // Starts after the first login and the damage, so the single line counted below belongs to
        // the restart.
        using var log = new LogCapture();

        var restarted = NewService();

        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(Host.DataFolder, LocalPlayerDataService.StateFileName + ".corrupt-*"));
        UseService(restarted);
        // The id had an account before the damage; being created anew proves that nothing was read
        // from the broken file.
        Assert.True(LogInDirectly(loginId: "device-b1").NewlyCreated);
    }

    /// <summary>
    /// Two cases for each operation: false forces an error, true leaves the call without an answer.
    /// The list comes from the enum, so a new operation is covered without a change here.
    /// </summary>
    public static TheoryData<PlayerDataOperation, bool> FaultCases()
    {
        var data = new TheoryData<PlayerDataOperation, bool>();
        foreach (var op in Enum.GetValues<PlayerDataOperation>())
        {
            data.Add(op, false);
            data.Add(op, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void A_forced_fault_reaches_the_failure_callback_or_silences_the_call(PlayerDataOperation op, bool noAnswer)
    {
        // The other operations are tried with a player logged in. This happens before the hook is
        // set, so the login itself is not disturbed.
        if (op != PlayerDataOperation.Login) LogInDirectly();
        // A null from the hook lets an operation run as usual; the fault hits just the one under
        // test.
        Service.FaultHook = o => o != op ? null
            : noAnswer ? PlayerDataFault.NoAnswer : PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable, "down for a moment");
        int ok = 0;
        PlayerDataError? error = null;
        Action<PlayerDataError> fail = e => error = e;

        switch (op)
        {
            case PlayerDataOperation.Login: Service.LoginWithCustomId("d1", true, _ => ok++, fail); break;
            case PlayerDataOperation.UpdateUserData: Service.UpdateUserData(new Dictionary<string, string?> { ["k"] = "v" }, UserDataPermission.Public, _ => ok++, fail); break;
            case PlayerDataOperation.GetUserData: Service.GetUserData(null, null, _ => ok++, fail); break;
            case PlayerDataOperation.UpdateDisplayName: Service.UpdateDisplayName("n", _ => ok++, fail); break;
            case PlayerDataOperation.UpdateAvatarUrl: Service.UpdateAvatarUrl("u", () => ok++, fail); break;
            case PlayerDataOperation.UpdateStatistics: Service.UpdatePlayerStatistics(new[] { new StatisticUpdate("s", 1) }, () => ok++, fail); break;
            case PlayerDataOperation.GetLeaderboard: Service.GetLeaderboard("s", 0, 10, true, _ => ok++, fail); break;
            case PlayerDataOperation.GetLeaderboardAroundPlayer: Service.GetLeaderboardAroundPlayer("s", null, 10, false, _ => ok++, fail); break;
            case PlayerDataOperation.GetServerTime: Service.GetServerTime(_ => ok++, fail); break;
            case PlayerDataOperation.LoginWithSocialAccount: Service.LoginWithSocialAccount("ROOST", "token", true, _ => ok++, fail); break;
            case PlayerDataOperation.LinkSocialAccount: Service.LinkSocialAccount("token", () => ok++, fail); break;
            case PlayerDataOperation.CheckSocialLogin: Service.CheckSocialLogin("d1", "token", _ => ok++, fail); break;
            case PlayerDataOperation.GetStoreItems: Service.GetStoreItems("Config", "ConfigGame", _ => ok++, fail); break;
            // Reached when an operation was added to the enum without a call here, so that it
            // cannot pass untested.
            default: Assert.Fail("No call for " + op); break;
        }
        Host.StepFrames(5);

        Assert.Equal(0, ok);
        // A silenced call reaches neither callback. A forced error must carry both the code and
        // the operation it came from.
        if (noAnswer) Assert.Null(error);
        else Assert.Equal((op, PlayerDataErrorCode.ServiceUnavailable), (error!.Operation, error.Code));
    }

    [Fact]
    public void Calls_fail_with_a_connection_error_while_the_device_is_offline()
    {
        // The device counts as offline before the first login, so even a call that may create an
        // account has to fail.
        NetworkReachability.Probe = () => false;
        PlayerDataError? error = null;

        Service.LoginWithCustomId("d1", true, null, e => error = e);
        Host.StepFrames(2);

        Assert.Equal(PlayerDataErrorCode.ConnectionError, error?.Code);
    }

    [Fact]
    public void Leaderboard_pages_and_the_rows_around_the_player_come_best_first()
    {
        // Best first the scores are 90, 70, 50, 30, 10 at positions 0 to 4. A page of two from
        // position 1 gives 70 from player 2 and 50 from player 0. Three rows around the player
        // with 30 points, at position 3, give positions 2, 3 and 4.
        int[] scores = { 50, 90, 70, 10, 30 };
        string me = "";
        for (int i = 0; i < scores.Length; i++)
        {
            var login = LogInDirectly(loginId: "player-" + i);
            Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.IQ_RANKING, scores[i]) }, null, null);
            Service.UpdateAvatarUrl("https://img.example/" + i, null, null);
            Service.SetCountryCode(login.PlayerId, "V" + i);
            // Lets this player's updates finish before the next login changes the account.
            Host.StepFrames(2);
            me = login.PlayerId; // the last one (30 points, 4th place) stays logged in
        }
        // The gateway call for the rows around the player takes no id, so the profile is set to
        // the player who is logged in.
        UseProfile.PlayFabId = me;
        List<PlayFabLeaderboardMember>? page = null, around = null;

        GConnection.GetLeaderBoard(GConnection.IQ_RANKING, 1, 2, rows => page = rows);
        GConnection.GetLeaderBoardAroundPlayer2(GConnection.IQ_RANKING, 3, rows => around = rows);
        Assert.True(Host.StepUntil(() => page is not null && around is not null, 1f));

        Assert.Equal(new[] { (1, "70", "V2"), (2, "50", "V0") }, page!.Select(r => (r.position, r.statistic, r.countryCode)));
        Assert.Equal("https://img.example/2", page![0].linkAvatar);
        Assert.Equal(new[] { (2, "50"), (3, "30"), (4, "10") }, around!.Select(r => (r.position, r.statistic)));
        // Each player has an avatar address, but the rows around the player come without it,
        // unlike those of the page.
        Assert.All(around!, r => Assert.Equal("", r.linkAvatar));
    }

    [Fact]
    public void The_gateway_logs_statistic_and_leaderboard_failures_and_does_not_answer_them()
    {
        LogInDirectly();
        // This hook fails every operation, so it is set after the login has gone through.
        Service.FaultHook = _ => PlayerDataFault.Error(PlayerDataErrorCode.InternalError);
        using var log = new LogCapture();
        bool called = false;

        GConnection.UpdateIQScore(10, () => called = true);
        GConnection.GetLeaderBoardAroundPlayer2(GConnection.IQ_RANKING, 5, _ => called = true);
        Host.StepFrames(3);

        // The gateway gives its callers no failure signal for these two calls; a caller that waits
        // for the callback would wait forever. The log lines are the only trace checked here.
        Assert.False(called);
        Assert.Contains(log.Lines, l => l.text.EndsWith("error", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.text.StartsWith("Leaderboard Get Fail: InternalError"));
    }
}
