/*
 * Checks how GConnection answers its callers, what it leaves in the player-data service and how
 * many requests it sends. A test sets the login flags, then any latency or fault on the service,
 * makes its gateway calls and steps the host until the answers or time-outs have come. It then
 * compares the callbacks with the local profile, the service's records and its call counts. The
 * flags on Main and LoginController and the overlay hooks on GConnection are static, so they must
 * be set before the call that depends on them.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Online;

/// <summary>The gateway's record permissions, its per-call answers, overlapping uploads and the statistics.</summary>
public sealed class CloudGatewayTests : CloudTestBase
{
    /// <summary>
    /// Logs in without LoginController and sets by hand the two flags its login leaves true.
    /// Without isSyncData an upload of the main record is refused, and without IsConnected the
    /// happy and PvP scores start a login of their own.
    /// </summary>
    private string LogInSettled()
    {
        string id = LogInDirectly().PlayerId;
        Main.isSyncData = true;
        LoginController.IsConnected = true;
        return id;
    }

    [Fact]
    public void Another_player_reads_the_public_profile_only_never_the_record_with_its_login_id()
    {
        UseProfile.NamePlayer = "Wren";
        UseProfile.CurrentLevel = 42;
        UseProfile.ScorePvP = 700;
        string owner = LogInSettled();
        bool done = false;
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => done = true, null, 5f, isForce: true);
        Assert.True(Host.StepUntil(() => done, 2f));
        Host.StepFrames(3);

        // A different login id turns the session into another player's, so the owner's data is now
        // read from outside, both as the raw service answer and through GetData.
        LogInDirectly(loginId: "someone-else-1");
        UserDataResult? seen = null;
        Service.GetUserData(owner, null, r => seen = r, null);
        PlayerData? other = null;
        bool answered = false;
        GConnection.GetData(owner, r => { other = r; answered = true; }, null);
        Assert.True(Host.StepUntil(() => seen is not null && answered, 2f));

        Assert.False(seen!.Data.ContainsKey(DataPlayFab.PLAYER_DATA));
        // All returned values are searched, not just the main record, so the device id showing up
        // under any other key fails too.
        Assert.DoesNotContain(GUtils.GetDeviceId(), string.Concat(seen.Data.Values.Select(v => v.Value)));
        Assert.Equal(("Wren", 42, 700, ""), (other!.namePlayer, other.currentLevel, other.scorePVP, other.linkedId));
    }

    [Fact]
    public void Each_user_data_update_answers_its_own_caller()
    {
        LogInSettled();
        // The latency keeps the first update open while the second starts. With one shared
        // callback slot the list would read "second", "second".
        Service.LatencySeconds = 0.2f;
        var answered = new List<string>();

        GConnection.UpdateData("A", "{}", _ => answered.Add("first"), () => answered.Add("first failed"));
        GConnection.UpdateData("B", "{}", _ => answered.Add("second"), () => answered.Add("second failed"));
        Host.Step(1f);

        Assert.Equal(new[] { "first", "second" }, answered);
    }

    [Fact]
    public void An_update_before_the_main_table_is_settled_is_refused_at_once()
    {
        LogInDirectly();
        Main.isSyncData = false;
        bool refused = false;

        GConnection.UpdateData(DataPlayFab.PLAYER_DATA, "{}", null, () => refused = true);

        // The host is not stepped between the call and this check, so the refusal has to run
        // inside UpdateData itself.
        Assert.True(refused);
        Assert.Equal(0, Service.CountCalls(PlayerDataOperation.UpdateUserData));
    }

    [Fact]
    public void Overlapping_foreground_uploads_keep_their_own_time_outs_and_the_overlay_stays_until_the_last_ends()
    {
        LogInSettled();
        int showing = 0, hides = 0;
        GConnection.ShowWaiting = (_, _) => showing++;
        GConnection.HideWaiting = () => hides++;
        // The first upload's request is lost; the second is answered.
        int seen = 0;
        // The && counts user-data updates alone, so other operations do not use up the fault: the
        // first update makes seen 1 and gets no answer, the second makes it 2 and is answered
        // normally.
        Service.FaultHook = op => op == PlayerDataOperation.UpdateUserData && ++seen == 1 ? PlayerDataFault.NoAnswer : null;
        PlayerDataError? firstError = null;
        bool secondDone = false;

        GConnection.UpdateDataTable(GDataTable.PlayerData, onFail: e => firstError = e, timeout: 1f, isForce: true);
        GConnection.UpdateDataTable(GDataTable.PlayerData, onSuccess: _ => secondDone = true, timeout: 10f, isForce: true);
        Assert.True(Host.StepUntil(() => secondDone, 2f));
        Assert.Equal(0, hides); // the first upload still waits
        // This passes the first upload's 1-second limit but not the second's 10 seconds. Had the
        // second call replaced the first one's limit, firstError would still be null below.
        Host.Step(1.5f);

        Assert.Equal(PlayerDataErrorCode.ConnectionError, firstError!.Code);
        Assert.Equal(2, (int)firstError.Code);
        Assert.Equal((2, 1), (showing, hides));
    }

    [Fact]
    public void A_write_that_timed_out_but_landed_later_is_put_right_with_the_restored_local_copy()
    {
        string me = LogInSettled();
        UseProfile.CurrentTheme = 2;
        Service.LatencySeconds = 1.5f;
        PlayerDataError? error = null;

        GConnection.UpdateDataTable(GDataTable.PlayerData, () => UseProfile.CurrentTheme = 9, onFail: e => error = e, timeout: 0.5f, isForce: true);
        Assert.True(Host.StepUntil(() => error is not null, 2f));
        Assert.Equal(2, UseProfile.CurrentTheme);
        // The upload carrying theme 9 times out at 0.5 s, which puts the store back to 2, and its
        // write lands at 1.5 s. The correcting upload then needs another 1.5 s and lands at about
        // 3 s, within the time stepped here.
        Host.Step(4f);

        Assert.True(PlayerData.TryParse(Service.PeekUserData(me, DataPlayFab.PLAYER_DATA), out var cloud, out _));
        Assert.Equal(2, cloud!.currentTheme);
    }

    // A server slower than the 5-second time-out: each late-landing upload is put right by one correcting upload,
    // which starts no other one when it lands late itself; late landings meanwhile share the one under way.
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_server_slower_than_the_time_out_gets_one_correcting_write_per_late_upload_never_an_endless_chain(int uploads, int writes)
    {
        LogInSettled();
        Service.LatencySeconds = 7f;
        int fails = 0;
        int before = Service.CountCalls(PlayerDataOperation.UpdateUserData);
        // With three uploads the sends are at 0, 1 and 2 s, the time-outs at 5, 6 and 7 s and the
        // landings at 7, 8 and 9 s. The correction sent at 7 s is under way until 14 s, so the
        // landings at 8 and 9 s share it: 3 + 1 = 4 writes.
        for (int i = 0; i < uploads; i++)
        {
            GConnection.UpdateDataTableBackground(GDataTable.PlayerData, null, _ => fails++, 5f, isForce: true, isFromDisk: true);
            Host.Step(1f);
        }
        // Long enough for about 17 rounds of 7 seconds, so a correction that started another one
        // would show in the count.
        Host.Step(120f);

        Assert.Equal(uploads, fails);
        Assert.Equal(writes, Service.CountCalls(PlayerDataOperation.UpdateUserData) - before);
    }

    [Theory]
    [InlineData(GConnection.HAPPY_SCORE)]
    [InlineData(GConnection.PVP_SCORE)]
    public void A_statistic_logs_in_first_when_the_device_is_not_connected(string statistic)
    {
        LoginController.IsConnected = false;
        bool done = false;
        Action onDone = () => done = true;

        switch (statistic)
        {
            case GConnection.HAPPY_SCORE: GConnection.UpdateHappyScore(55, onDone); break;
            default: GConnection.UpdatePvPScore(55, onDone); break;
        }
        Assert.True(Host.StepUntil(() => done, 3f));

        // The test never logs in itself, so this one login was made by the gateway before it sent
        // the score.
        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.Login));
        LeaderboardResult? board = null;
        Service.GetLeaderboard(statistic, 0, 10, false, r => board = r, null);
        Assert.True(Host.StepUntil(() => board is not null, 1f));
        Assert.Equal(55, Assert.Single(board!.Entries).StatValue);
        if (statistic == GConnection.HAPPY_SCORE) Assert.Equal(55, UseProfile.BirdHappyScore);
        if (statistic == GConnection.PVP_SCORE) Assert.Equal(55, UseProfile.ScorePvP);
    }

    [Fact]
    public void The_iq_score_is_sent_at_once_without_a_login_and_a_refusal_is_only_logged()
    {
        using var log = new LogCapture();
        LoginController.IsConnected = false;
        bool done = false;
        GConnection.UpdateIQScore(55, () => done = true);
        Host.Step(2f);
        // One statistics request went out with no login before it, and its refusal left onDone
        // uncalled.
        Assert.Equal((false, 0, 1), (done, Service.CountCalls(PlayerDataOperation.Login), Service.CountCalls(PlayerDataOperation.UpdateStatistics)));
        Assert.Contains(log.Lines, l => l.text.EndsWith("error", StringComparison.Ordinal));

        LogInSettled();
        GConnection.UpdateIQScore(56, () => done = true);
        Assert.True(Host.StepUntil(() => done, 1f));
        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.Login));
    }

    [Fact]
    public void The_players_own_entry_comes_with_its_profile_and_none_for_an_unranked_player()
    {
        string me = LogInSettled();
        UseProfile.PlayFabId = me;
        Service.AddPlayer("Other", "https://flagsapi.com/x.png", "IT", new Dictionary<string, int> { [GConnection.PVP_SCORE] = 900 });
        LeaderboardEntry? own = null;
        // Null is a valid answer here, so a flag of its own tells "no entry" from "not answered
        // yet".
        bool answered = false;

        GConnection.GetLeaderBoardAroundPlayer3(GConnection.PVP_SCORE, e => { own = e; answered = true; });
        Assert.True(Host.StepUntil(() => answered, 1f));
        // The service lists a player without a score after the last ranked row with 0: that is no entry.
        Assert.Null(own);

        GConnection.UpdatePvPScore(350, null);
        // No callback was passed, so the local score turning 350 is the sign that the update went
        // through.
        Assert.True(Host.StepUntil(() => UseProfile.ScorePvP == 350, 1f));
        answered = false;
        GConnection.GetLeaderBoardAroundPlayer3(GConnection.PVP_SCORE, e => { own = e; answered = true; });
        Assert.True(Host.StepUntil(() => answered, 1f));
        Assert.Equal((me, 350), (own!.PlayerId, own.StatValue));

        var rows = new List<PlayFabLeaderboardMember>();
        GConnection.GetLeaderBoard(GConnection.PVP_SCORE, 0, 10, r => rows = r);
        Assert.True(Host.StepUntil(() => rows.Count > 0, 1f));
        Assert.Equal(("Other", "900", "IT"), (rows[0].name, rows[0].statistic, rows[0].countryCode));
        // The cached board holds the same row objects the caller received, so a change to a row is
        // seen in both.
        Assert.Same(rows[0], GConnection.partLeaderBoard[0]);
    }

    [Theory]
    [InlineData("record", true)]
    [InlineData("level out of range", false)]
    [InlineData("a list", false)]
    public void A_record_text_reads_as_a_record_only_when_it_is_one(string kind, bool usable)
    {
        var record = new PlayerData();
        // The replacement relies on ToJson writing no space after the colon. If it matched
        // nothing, the text would stay a usable record and the "level out of range" row would
        // fail.
        string json = kind switch
        {
            "record" => record.ToJson(),
            "level out of range" => record.ToJson().Replace("\"currentLevel\":" + record.currentLevel, "\"currentLevel\":99999"),
            _ => "[1,2]",
        };
        Assert.Equal(usable, GConnection.HandleJsonData(json) is not null);
    }
}
