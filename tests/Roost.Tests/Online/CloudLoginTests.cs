/*
 * Checks how LoginController settles the local profile against the cloud record, how it names new
 * accounts and serves waiting actions, and when saves and uploads go out afterwards. The login
 * tests start it with Init or ReLoginPlayFab and step the host until IsLoggingIn is false; where a
 * cloud record is needed, it is uploaded first through a separate service instance. The upload
 * tests log in directly and set the connection and settled flags themselves where they matter.
 * Results are read from UseProfile, from the record the service holds and from its call counts.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Tests.Online;

public class CloudLoginTests : CloudTestBase
{
    /// <summary>
    /// Marks the cloud copy: the local theme is set to 0 before the login, so a theme of 7
    /// afterwards means the cloud record was applied.
    /// </summary>
    private const int CloudTheme = 7;

    /// <summary>
    /// Puts a main record on the device's account (as another device would have), then starts the game's
    /// login on a freshly started service and waits until it settled. Returns the account's player id.
    /// </summary>
    private string LogInWithCloud(string cloud, int localLevel)
    {
        // Seeding runs on its own service instance, so its login and upload are not in the call
        // counts of the one the game logs in on.
        var seed = NewService();
        string playerId = LogInDirectly(seed).PlayerId;
        if (cloud != "none")
        {
            // The text after the colon is the level: "level:12" gives a plain record at level 12,
            // "linked:20" one at level 20 that also names another login id.
            string record = cloud switch
            {
                "empty" => "",
                "not JSON" => "{\"currentLevel\": 99",
                _ => RecordAt(int.Parse(cloud.Split(':')[1]), linked: cloud.StartsWith("linked")),
            };
            Upload(DataPlayFab.PLAYER_DATA, record, seed);
        }
        UseProfile.CurrentLevel = localLevel;
        UseProfile.CurrentTheme = 0;

        UseService(NewService());
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 3f));
        Host.StepFrames(5); // background uploads
        return playerId;
    }

    /// <summary>
    /// Level and theme are set again after InitData, so the record holds the wanted values whatever
    /// InitData puts into those fields.
    /// </summary>
    private static string RecordAt(int level, bool linked)
    {
        var record = new PlayerData { currentLevel = level, currentLevelPlay = level, currentTheme = CloudTheme };
        record.InitData();
        record.currentLevel = level;
        record.currentLevelPlay = level;
        record.currentTheme = CloudTheme;
        if (linked) record.linkedId = "other-device-1";
        return record.ToJson();
    }

    /// <summary>
    /// Null stands both for no record and for one that cannot be parsed.
    /// </summary>
    private PlayerData? CloudRecord(string playerId) =>
        PlayerData.TryParse(Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA), out var r, out _) ? r : null;

    /// <summary>
    /// Each row gives the cloud state, the local level, whether the cloud copy is applied and
    /// whether the local one goes up. The higher level wins, so 12 in the cloud beats 11. A tie at
    /// 12 stays local, but a device still at level 1 takes a cloud record of level 1. A missing,
    /// empty or unparsable record counts as none, and the local copy is uploaded.
    /// </summary>
    [Theory]
    [InlineData("none", 5, false, true)]
    [InlineData("empty", 5, false, true)]
    [InlineData("not JSON", 5, false, true)]
    [InlineData("level:1", 1, true, false)]
    [InlineData("level:1", 30, false, true)]
    [InlineData("level:12", 11, true, false)]
    [InlineData("level:12", 12, false, true)]
    [InlineData("level:12", 40, false, true)]
    public void The_login_settles_the_main_snapshot_by_the_winner_rule(string cloud, int localLevel, bool cloudApplied, bool localUploaded)
    {
        int reloads = 0;
        // Applying a cloud record loads the gameplay scene once; when the local copy wins it must
        // not be loaded.
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => reloads++);

        string playerId = LogInWithCloud(cloud, localLevel);

        Assert.Equal(cloudApplied, UseProfile.CurrentTheme == CloudTheme);
        Assert.Equal(cloudApplied ? int.Parse(cloud.Split(':')[1]) : localLevel, UseProfile.CurrentLevel);
        Assert.Equal(cloudApplied ? 1 : 0, reloads);
        var stored = CloudRecord(playerId);
        // Theme 0 is needed beside the level: with level 1 on both sides, it alone tells an
        // uploaded local copy from the cloud record left as it was.
        Assert.Equal(localUploaded, stored is { currentTheme: 0 } && stored.currentLevel == localLevel);
        Assert.True(Main.isSyncData);
        Assert.True(GameController.Root.homeDecorPlayerData.isSyncData);
        Assert.True(LoginController.IsConnected);
        Assert.Equal(playerId, UseProfile.PlayFabId);
    }

    // The local copy that wins is read from the store when it is pushed, not taken from a snapshot made earlier:
    // a change made since (a skin bought, coins spent) goes up with it instead of being left out of the cloud copy.
    [Fact]
    public void The_local_copy_that_wins_goes_up_as_the_store_holds_it_now()
    {
        UseProfile.CurrentLevel = 15;
        // The snapshot is taken before the coins change. A login that pushed the snapshot instead
        // of the store would leave 4321 out of the cloud record.
        Main.InitData();
        UseProfile.Coin = 4321;
        string playerId = LogInWithCloud("level:12", 15);

        Assert.Equal((15, 4321), (CloudRecord(playerId)!.currentLevel, CloudRecord(playerId)!.coin));
    }

    [Fact]
    public void A_record_naming_another_account_is_not_followed_without_a_social_sign_in_that_owns_it()
    {
        // The record names another account's login id, as a forged or copied record would.
        string devicePlayer = LogInWithCloud("linked:20", 3);

        // Once LinkedId is set, GUtils.GetDeviceId returns it in place of the device's own id, so
        // taking it over from a record would change who this device logs in as.
        Assert.Equal("", UseProfile.LinkedId);
        Assert.Equal(devicePlayer, Service.LoggedInPlayerId);
        Assert.Equal(devicePlayer, UseProfile.PlayFabId);
        Assert.True(LoginController.IsConnected);
        // The record was taken as this account's own: the winner rule applied it (level 20 over 3).
        Assert.Equal(20, UseProfile.CurrentLevel);
        // A second login would mean the named account had been tried.
        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.Login) );
    }

    [Fact]
    public void After_an_empty_cloud_record_the_saves_are_sent_again()
    {
        string playerId = LogInWithCloud("empty", 8);
        UseProfile.CurrentLevel = 9;
        bool saved = false, failed = false;

        // This works only if the login marked the main table as settled in spite of the empty
        // record; otherwise the save is refused at once and the failure action runs.
        Main.SaveData(() => saved = true, () => failed = true);

        Assert.True(Host.StepUntil(() => saved || failed, 2f));
        Assert.True(saved);
        Assert.Equal(9, CloudRecord(playerId)!.currentLevel);
    }

    [Fact]
    public void A_new_account_is_named_by_its_id_with_a_digit_and_gets_the_local_state_pushed_before_waiting_actions_run()
    {
        UseProfile.CurrentLevel = 6;
        string? cloudAtSuccess = null;
        LoginController.Instance.Init();
        // Joins the attempt Init has started. The success action reads the service at the moment
        // it runs, so a push that came after the waiting actions would leave cloudAtSuccess null
        // and fail the parse below.
        LoginController.Instance.ReLoginPlayFab(() => cloudAtSuccess = Service.PeekUserData(UseProfile.PlayFabId, DataPlayFab.PLAYER_DATA), null, null);
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 2f));

        Assert.True(PlayerData.TryParse(cloudAtSuccess, out var pushed, out _));
        Assert.Equal(6, pushed!.currentLevel);
        Assert.True(Main.isSyncData && GameController.Root.homeDecorPlayerData.isSyncData);
        // The name is "Bird#", one digit from 0 to 8, then the last five characters of the player
        // id in reverse.
        string reversed = new(UseProfile.PlayFabId[^5..].Reverse().ToArray());
        Assert.Matches("^Bird#[0-8]" + reversed + "$", UseProfile.NamePlayer);
    }

    /// <summary>
    /// "x12ABCDE" is cut to "ABCDE" and reversed to "EDCBA"; an empty id gives five zeros, so the
    /// suffix keeps its length.
    /// </summary>
    [Theory]
    [InlineData("ABCDE", "EDCBA")]
    [InlineData("x12ABCDE", "EDCBA")]
    [InlineData("", "00000")]
    public void The_default_name_suffix_is_the_last_five_characters_last_first(string id, string suffix)
    {
        Assert.Equal(suffix, LoginController.GetLastFiveCharOfId(id));
        Assert.Equal("Bird#" + suffix, LoginController.DefaultName(id));
    }

    /// <summary>
    /// "Bird#EDCBA" has ten characters, so the digit goes in at index 5, right after the "#". "Ann"
    /// is shorter than five, so the digit goes to the front.
    /// </summary>
    [Theory]
    [InlineData("Bird#EDCBA", 4, "Bird#4EDCBA")]
    [InlineData("Ann", 7, "7Ann")]
    public void The_new_account_digit_goes_five_characters_before_the_end(string name, int digit, string expected) =>
        Assert.Equal(expected, LoginController.WithDigit(name, digit));

    [Theory]
    [InlineData("online, connected, settled", true, true, true, true)]
    [InlineData("offline", false, true, true, false)]
    [InlineData("not connected (start-up)", true, false, false, false)]
    [InlineData("connected, not yet settled", true, true, false, false)]
    public void The_quick_save_uploads_only_when_reachable_connected_and_settled(string situation, bool reachable, bool connected, bool settled, bool sent)
    {
        string playerId = LogInDirectly().PlayerId;
        NetworkReachability.Probe = () => reachable;
        LoginController.IsConnected = connected;
        Main.isSyncData = settled;
        UseProfile.CurrentLevel = 14;
        int ok = 0, fail = 0;

        Main.SaveData(() => ok++, () => fail++);
        // Read before any frame is stepped, to tell a refusal made inside SaveData from a failure
        // that arrives later.
        int failedAtOnce = fail;
        Host.StepFrames(5);

        // The direct login stores no main record, so finding one here means the save uploaded it.
        Assert.True(sent == (Service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA) is not null), situation);
        Assert.Equal(sent ? 1 : 0, ok);
        // Not yet settled is refused at once; offline or not connected runs neither action.
        Assert.Equal(reachable && connected && !settled ? 1 : 0, failedAtOnce);
        Assert.Equal(failedAtOnce, fail);
        Assert.Equal(14, Main.currentLevel); // refreshed from the store either way
    }

    [Theory]
    [InlineData("the request is lost", 0f, true)]
    [InlineData("the answer comes too late", 6f, false)]
    public void The_background_upload_reports_its_5_second_time_out_as_one_failure(string what, float latency, bool lost)
    {
        LogInDirectly();
        Service.LatencySeconds = latency;
        if (lost) Service.FaultHook = op => op == PlayerDataOperation.UpdateUserData ? PlayerDataFault.NoAnswer : null;
        int ok = 0, fail = 0;

        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => ok++, _ => fail++, 5f, isForce: true, isFromDisk: true);
        // Stops short of the 5-second limit. The next step brings the total to 9.5 s, past the
        // time-out and past the late answer at 6 s, which must then call neither action again.
        Host.Step(4.5f);
        Assert.Equal(0, fail);
        Host.Step(5f);

        Assert.True(fail == 1, what);
        Assert.Equal(0, ok);
    }

    [Fact]
    public void A_second_login_request_joins_the_running_attempt()
    {
        // Keeps the first attempt running while the second request comes in, so one login has to
        // serve both success actions.
        Service.LatencySeconds = 0.2f;
        int first = 0, second = 0;

        LoginController.Instance.ReLoginPlayFab(() => first++, null, null);
        LoginController.Instance.ReLoginPlayFab(() => second++, null, null);
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 3f));
        Host.StepFrames(3);

        Assert.Equal(1, Service.CountCalls(PlayerDataOperation.Login));
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_failed_upload_of_a_change_puts_the_store_back_as_it_was()
    {
        LogInDirectly();
        Main.isSyncData = true;
        UseProfile.CurrentTheme = 2;
        Service.FaultHook = op => op == PlayerDataOperation.UpdateUserData ? PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable) : null;
        PlayerDataError? error = null;
        int shown = 0, hidden = 0;
        GConnection.ShowWaiting = (_, _) => shown++;
        GConnection.ForceHideWaiting = () => hidden++;

        GConnection.UpdateDataTable(GDataTable.PlayerData, () => UseProfile.CurrentTheme = 9, onFail: e => error = e, timeout: 5f, isForce: true);
        // The change is in the store as soon as the call returns, before any answer; the failure
        // then has to take it back to 2.
        Assert.Equal(9, UseProfile.CurrentTheme);
        Assert.True(Host.StepUntil(() => error is not null, 2f));

        Assert.Equal(PlayerDataErrorCode.ServiceUnavailable, error!.Code);
        Assert.Equal(2, UseProfile.CurrentTheme);
        Assert.Equal((1, 1), (shown, hidden));
    }

    [Fact]
    public void A_change_made_while_an_upload_runs_is_not_undone_when_it_succeeds()
    {
        LogInDirectly();
        Service.LatencySeconds = 0.5f;
        UseProfile.CurrentTheme = 2;
        bool done = false;

        // No change action is passed. If success wrote back the state that was sent, theme 2 would
        // overwrite the 3 equipped meanwhile.
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => done = true, null, 5f, isForce: true, isFromDisk: true);
        UseProfile.CurrentTheme = 3; // equipped while the upload is on its way
        Assert.True(Host.StepUntil(() => done, 2f));

        Assert.Equal(3, UseProfile.CurrentTheme);
        Assert.Equal(3, Main.currentTheme);
    }

    [Fact]
    public void The_device_id_is_made_once_and_a_linked_id_takes_its_place()
    {
        string id = GUtils.GetDeviceId();

        Assert.EndsWith("1", id);
        Assert.Equal(id, GUtils.GetDeviceId());
        // A linked id takes precedence over the generated one, which until then is the same on
        // each call.
        UseProfile.LinkedId = "linked-7";
        Assert.Equal("linked-7", GUtils.GetDeviceId());
    }

    [Fact]
    public void A_configuration_that_cannot_be_read_fails_the_login_for_its_waiting_actions_while_the_tables_still_settle()
    {
        bool configReadable = false;
        // The hook reads the flag when it is called, so turning configReadable on later makes the
        // next login's configuration succeed.
        LoginController.LoadConfigAfterLogin = (done, error) => { if (configReadable) done(); else error(); };
        int succeeded = 0, failed = 0, configDone = 0;

        LoginController.Instance.Init();
        LoginController.Instance.ReLoginPlayFab(() => succeeded++, () => failed++, () => configDone++);
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 2f));
        Host.StepFrames(3);

        Assert.Equal((0, 1, 0), (succeeded, failed, configDone));
        // The failed configuration fails the waiting actions, but not the connection or the
        // settling of the main table.
        Assert.True(LoginController.IsConnected && Main.isSyncData);

        // The configuration queue was emptied with the others: a later readable configuration runs none of it.
        configReadable = true;
        // Passes no configuration action of its own, so a configDone above 0 could come only from
        // the one queued before the failure.
        LoginController.Instance.ReLoginPlayFab(() => succeeded++, null, null);
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 2f));
        Assert.Equal((1, 1, 0), (succeeded, failed, configDone));
    }

    // A new account puts its digit into the default name only; a name the player already has stays whole.
    [Theory]
    [InlineData("", true)]
    [InlineData("X Wren", false)]
    [InlineData("Ann", false)]
    public void A_new_account_puts_its_digit_only_into_the_default_name(string nameBefore, bool defaultName)
    {
        // The name is set before the login because the new account looks at what is there: empty
        // gets the default name with its digit, anything else must come out unchanged.
        UseProfile.NamePlayer = nameBefore;
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 2f));

        string reversed = new(UseProfile.PlayFabId[^5..].Reverse().ToArray());
        if (defaultName) Assert.Matches("^Bird#[0-8]" + reversed + "$", UseProfile.NamePlayer);
        else Assert.Equal(nameBefore, UseProfile.NamePlayer);
    }
}
