/*
 * Drives the versus gate of a booted game through the local player-data service, whose clock,
 * delay and faults the tests script. Boot and LogIn prepare the state; a test then sets what
 * should differ, calls HandleOnClickPvP, Init or CheckEventActive, and steps the host until the
 * answers are in. An entry counts as opened when its success callback has run and the versus home
 * is the active scene. The other tests cover the remote switch, the season reset, the loss charged
 * for an abandoned match, and a service that keeps the versus score itself.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;
using Roost.Tests.Data;
using Roost.Tests.Puzzle;

namespace Roost.Tests.PvP;

/// <summary>
/// The versus gate on a booted game, against the player-data stand-in with scripted answers: the remote switch,
/// every way an entry ends (login, configuration, server time, day, upload), the season reset and a match left
/// by killing the app.
/// </summary>
public sealed class VersusGateTests : BoardTestBase
{
    /// <summary>
    /// These five enums are the conditions of the entry test, one for each thing the gate needs on
    /// its way; a row picks one value from each.
    /// </summary>
    public enum Login { Connected, LogsIn, Fails }
    public enum Config { Loaded, Loads }
    public enum ServerTime { InTime, After11s, Fails }
    public enum Day { Same, Next, Earlier }
    public enum Upload { Ok, Fails }

    /// <summary>
    /// Thirty seconds before midnight UTC, so the countdown to the next free tickets starts at a
    /// small known number.
    /// </summary>
    private static readonly DateTime ServerNow = new(2027, 1, 10, 23, 59, 30, DateTimeKind.Utc);

    private static PvPConfigController Gate => GameController.Instance!.pvPController!;
    private static LocalPlayerDataService Service => (LocalPlayerDataService)PlayerDataServices.Current;

    private void Boot()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        NetworkReachability.Probe = () => true;
        Service.ServerClock = () => ServerNow;
        // One hour earlier is still the same server day, so a test that does not change it gets no
        // refill.
        UseProfile.LastTimePlayFab = ServerNow.AddHours(-1);
    }

    private void LogIn()
    {
        bool done = false;
        // Logs in at the service directly and not through LoginController, so the controller's
        // flag has to be set by hand afterwards. A refused login throws and ends the test at once.
        Service.LoginWithCustomId(GUtils.GetDeviceId(), true, _ => done = true, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => done, 3f), "no login");
        LoginController.IsConnected = true;
    }

    private bool OnHome => SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_PVP;

    /// <summary>
    /// The box must be on screen and carry exactly this key's text, so a box with another message
    /// does not count.
    /// </summary>
    private static bool NoticeShown(string key) =>
        ConfirmBox.instance is { } go && go.ActiveInHierarchy && go.GetComponent<ConfirmBox>()!.messegerText!.Value == Roost.Game.App.Localization.Get(key);

    [Theory]
    // A same-day entry: no refill, the countdown runs to the server's midnight (30 s away).
    [InlineData(Login.Connected, Config.Loaded, ServerTime.InTime, Day.Same, Upload.Ok, true, 0, 30)]
    // A new day refills the free tickets and keeps the earned ones: 0 + 3 becomes 5 + 3.
    [InlineData(Login.Connected, Config.Loaded, ServerTime.InTime, Day.Next, Upload.Ok, true, 5, 30)]
    // Device data from elsewhere with a later refill date refills too.
    [InlineData(Login.Connected, Config.Loaded, ServerTime.InTime, Day.Earlier, Upload.Ok, true, 5, 30)]
    // A refill whose upload fails stays on the device, and the entry ends in the notice.
    [InlineData(Login.Connected, Config.Loaded, ServerTime.InTime, Day.Next, Upload.Fails, false, 5, 30)]
    // The configuration is loaded on the way; a logged-out player logs in again first.
    [InlineData(Login.Connected, Config.Loads, ServerTime.InTime, Day.Same, Upload.Ok, true, 0, 30)]
    [InlineData(Login.LogsIn, Config.Loads, ServerTime.InTime, Day.Same, Upload.Ok, true, 0, 30)]
    [InlineData(Login.Fails, Config.Loads, ServerTime.InTime, Day.Same, Upload.Ok, false, 0, -1)]
    // No server time: the notice; an answer after the 10 s time-out is ignored and opens nothing.
    [InlineData(Login.Connected, Config.Loaded, ServerTime.Fails, Day.Same, Upload.Ok, false, 0, -1)]
    [InlineData(Login.Connected, Config.Loaded, ServerTime.After11s, Day.Same, Upload.Ok, false, 0, -1)]
    public void An_entry_opens_the_versus_home_or_ends_in_one_notice(Login login, Config config, ServerTime time, Day day, Upload upload,
        bool home, int free, int countdown)
    {
        Boot();
        using var log = new LogCapture();
        UseProfile.FreeTickitPVP1 = 0;
        UseProfile.AdsAndIapTickit = 3;
        // Measured from 23:59:30 on the 10th: 20 hours back is 03:59:30 on the same date, a whole
        // day back is the 9th, and three days ahead is a refill date the server has not reached.
        UseProfile.LastTimePlayFab = day switch
        {
            Day.Same => ServerNow.AddHours(-20),
            Day.Next => ServerNow.AddDays(-1),
            _ => ServerNow.AddDays(3),
        };
        // Done before the faults and the delay are set, so these strike the gate's own calls and
        // not this login.
        if (login == Login.Connected) LogIn();
        else LoginController.IsConnected = false;
        // With the flag off, the gate has to load the configuration itself before it can go on.
        UserSegmentConfig.isLoadedConfig = config == Config.Loaded;
        if (config == Config.Loaded) UserSegmentConfig.Loaded = new ConfigGamePlayfab();
        Service.FaultHook = op => op switch
        {
            PlayerDataOperation.Login when login == Login.Fails => PlayerDataFault.Error(PlayerDataErrorCode.ConnectionError, "scripted"),
            PlayerDataOperation.GetServerTime when time == ServerTime.Fails => PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable, "scripted"),
            PlayerDataOperation.UpdateUserData when upload == Upload.Fails => PlayerDataFault.Error(PlayerDataErrorCode.ConnectionError, "scripted"),
            _ => null,
        };
        // Set after LogIn, which waits no more than 3 seconds and would fail under this delay.
        if (time == ServerTime.After11s) Service.LatencySeconds = 11f;
        bool succeeded = false;

        Gate.HandleOnClickPvP(() => succeeded = true, null);
        // In a failing case 10.5 seconds is past the 10-second time-out but before the answer due
        // at 11. The next 3 seconds let that late answer arrive, and it must change nothing.
        float first = home ? 3f : 10.5f, then = home ? 2f : 3f;
        Host.Step(first);
        if (time == ServerTime.After11s) Assert.True(NoticeShown(LocalizationKey.PVP_CANT_CONNECT), "no notice at the time-out");
        Host.Step(then);

        Assert.Equal((home, home), (succeeded, OnHome));
        // Exactly one line for each failed entry: a time-out followed by a late answer must not be
        // reported twice.
        Assert.Equal(home ? 0 : 1, log.Lines.Count(l => l.text.Contains("Versus gate: the entry failed", StringComparison.Ordinal)));
        if (!home && !OnHome) Assert.True(NoticeShown(LocalizationKey.PVP_CANT_CONNECT), "the failure notice is not shown");
        Assert.Equal((free, 3), (UseProfile.FreeTickitPVP1, UseProfile.AdsAndIapTickit));
        // The countdown has run on since the day check, near the start.
        if (countdown >= 0) Assert.InRange(Gate.timeCoolDownFreeTicket, countdown - first - then - 1, countdown - first - then + 1);
    }

    /// <summary>
    /// A closed mode keeps the built-in unlock level of 10 even when its record says 12, so the
    /// record's level counts only when its version fits and its switch is on.
    /// </summary>
    [Theory]
    // No record: open from level 10. An unreadable record: the built-in one.
    [InlineData(null, true, 10)]
    [InlineData("{version_except:1", true, 10)]
    [InlineData("""{"version_except":1,"level_Unlock":12,"on_Off_PVP1":true}""", true, 12)]
    // Another version, switched off, or the switch left out: closed.
    [InlineData("""{"version_except":2,"level_Unlock":12,"on_Off_PVP1":true}""", false, 10)]
    [InlineData("""{"version_except":1,"level_Unlock":12,"on_Off_PVP1":false}""", false, 10)]
    [InlineData("""{"version_except":1,"level_Unlock":12}""", false, 10)]
    public void The_remote_switch_opens_or_closes_the_mode_and_a_closed_mode_refuses_the_entry(string? record, bool open, int unlock)
    {
        Boot();
        // The record has to be in place before Init, which reads it.
        ScriptedRemoteConfig.Install(record is null ? Array.Empty<(string, string)>() : new[] { (PvPConfigController.KEY_ON_OFF_PVP1, record) });
        Gate.Init();
        Assert.Equal((open, unlock), (Gate.wasOpenPvP, Gate.levelUnlock));

        // Login and configuration are made ready, so the switch alone decides whether the entry
        // succeeds.
        LogIn();
        UserSegmentConfig.isLoadedConfig = true;
        UserSegmentConfig.Loaded = new ConfigGamePlayfab();
        bool succeeded = false;
        Gate.HandleOnClickPvP(() => succeeded = true, null);
        Host.Step(3f);
        Assert.Equal((open, open), (succeeded, OnHome));
        if (!open) Assert.True(NoticeShown(LocalizationKey.PVP_CLOSED), "a closed mode says nothing");
    }

    [Fact]
    public void A_second_entry_while_the_first_waits_gives_the_first_up_the_home_loads_once_with_no_notice()
    {
        Boot();
        LogIn();
        UserSegmentConfig.isLoadedConfig = true;
        UserSegmentConfig.Loaded = new ConfigGamePlayfab();
        // The delay keeps the first entry waiting when the second comes half a second later.
        Service.LatencySeconds = 2f;
        int loads = 0, first = 0, second = 0;
        SceneManager.SceneLoaded += scene => { if (scene.Name == SceneName.HOME_SCENE_PVP) loads++; };
        using var log = new LogCapture();

        Gate.HandleOnClickPvP(() => first++, null);
        Host.Step(0.5f);
        Gate.HandleOnClickPvP(() => second++, null);
        // Long enough for the answers to both entries to arrive, so a second load of the home or a
        // notice from the abandoned entry would be seen.
        Host.Step(5f);

        // The first entry's success callback must not run at all; the second entry alone reports
        // success.
        Assert.Equal((0, 1, 1), (first, second, loads));
        Assert.False(log.Contains("Versus gate: the entry failed"));
    }

    [Theory]
    // A higher season version resets the season once; a lower or equal one changes nothing.
    [InlineData(3, 2, true)]
    [InlineData(1, 3, false)]
    [InlineData(3, 3, false)]
    public void A_new_season_resets_the_score_and_the_seasons_popups_once(int configVersion, int stored, bool reset)
    {
        Boot();
        UseProfile.ScorePvP = 420;
        DeviceStore.SetInt(PvPConfigController.VERSION_PVP, stored);
        DeviceStore.SetInt(RankController.MAX_RANK, 204);
        DeviceStore.SetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, 1);
        UserSegmentConfig.Loaded = new ConfigGamePlayfab { PVP1Config = new PVP1Config { version = configVersion } };
        UserSegmentConfig.isLoadedConfig = true;

        // Called twice because the check may run again in the same season; the second call finds
        // the stored version level with the configured one.
        Gate.CheckEventActive();
        Gate.CheckEventActive();

        // Reading with -1 as the default tells a stored 0 from a missing key, so the reset has to
        // write the zeros and not just delete the keys.
        Assert.Equal(reset ? (0, 0, 0, configVersion) : (420, 204, 1, stored),
            (UseProfile.ScorePvP, DeviceStore.GetInt(RankController.MAX_RANK, -1), DeviceStore.GetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, -1),
             DeviceStore.GetInt(PvPConfigController.VERSION_PVP, -1)));
    }

    [Fact]
    public void A_match_left_by_killing_the_app_is_one_loss_at_the_next_level_load()
    {
        Boot();
        UseProfile.ScorePvP = 420;
        PUNController.ClearSavedRoom();
        // A saved room name is the mark of a match that was not finished. The first Init charges
        // the loss and clears the name; the second finds none, so the score falls once.
        CorvelPlayerPrefs.SetString(ProfilePvPPlayer.PVP_CURRENT_ROOM, "room-1");
        Gate.Init();
        Gate.Init();
        Assert.Equal(VersusRanks.AfterLoss(420), UseProfile.ScorePvP);
        Assert.Equal("", PUNController.GetSavedRoom());
    }

    /// <summary>
    /// The four moments at which a device might otherwise send its own versus score.
    /// </summary>
    public enum KeptBy { Login, KilledMatch, NewSeason, MatchPush }

    [Theory]
    // Where the service keeps the versus score (as the game's server does), the device never sends one: after a
    // login, a match left by killing the app, a new season and a finished match it takes the service's score.
    [InlineData(KeptBy.Login)]
    [InlineData(KeptBy.KilledMatch)]
    [InlineData(KeptBy.NewSeason)]
    [InlineData(KeptBy.MatchPush)]
    public void Where_the_service_keeps_the_versus_score_the_device_takes_it_and_sends_none(KeptBy when)
    {
        Boot();
        Service.KeptStatistics.Add(GConnection.PVP_SCORE);
        LogIn();
        // Needs the player id, so it follows LogIn. The device is then given 420, which makes it
        // plain whose score wins: each case must end at 333.
        Service.SetStatistic(Service.LoggedInPlayerId!, GConnection.PVP_SCORE, 333);
        UseProfile.ScorePvP = 420;
        PUNController.ClearSavedRoom();
        using var log = new LogCapture();

        switch (when)
        {
            case KeptBy.Login:
                // Marks the player as logged out, so that the controller starts a new login and
                // takes the score from it.
                LoginController.IsConnected = false;
                LoginController.Instance.LoginPlayFab(null, null);
                break;
            case KeptBy.KilledMatch:
                CorvelPlayerPrefs.SetString(ProfilePvPPlayer.PVP_CURRENT_ROOM, "room-1");
                Gate.Init();
                break;
            case KeptBy.NewSeason:
                // Season 1 is stored and 2 configured, which starts a reset. The score must still
                // end at the service's 333 and not at 0.
                DeviceStore.SetInt(PvPConfigController.VERSION_PVP, 1);
                UserSegmentConfig.Loaded = new ConfigGamePlayfab { PVP1Config = new PVP1Config { version = 2 } };
                UserSegmentConfig.isLoadedConfig = true;
                Gate.CheckEventActive();
                break;
            case KeptBy.MatchPush:
                // A finished match pushes 999, a third number, so neither it nor the old 420 can
                // be mistaken for the service's score.
                GConnection.UpdatePvPScore(999);
                break;
        }
        Assert.True(Host.StepUntil(() => UseProfile.ScorePvP == 333, 3f), "the device kept " + UseProfile.ScorePvP);
        // A little longer, so that a write sent late would still be counted below.
        Host.Step(0.5f);

        Assert.Equal(333, UseProfile.ScorePvP);
        Assert.Equal(0, Service.CountCalls(PlayerDataOperation.UpdateStatistics));
        Assert.Equal("", PUNController.GetSavedRoom());
    }

    [Fact]
    public void A_service_that_keeps_the_versus_score_refuses_a_clients_write_of_it_and_takes_the_others()
    {
        Boot();
        Service.KeptStatistics.Add(GConnection.PVP_SCORE);
        LogIn();
        PlayerDataError? refused = null;
        bool other = false;
        // One kept statistic among the two is enough for the request to end in the error callback;
        // the success callback throws, so a write that went through would fail the test. The next
        // request, without the kept one, is accepted.
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate(GConnection.PVP_SCORE, 5000), new StatisticUpdate("IQ_Ranking", 120) },
            () => throw new Xunit.Sdk.XunitException("a kept statistic was written"), e => refused = e);
        Service.UpdatePlayerStatistics(new[] { new StatisticUpdate("IQ_Ranking", 130) }, () => other = true, null);
        Assert.True(Host.StepUntil(() => refused is not null && other, 3f), "no answer");

        Assert.Equal(PlayerDataErrorCode.InvalidParams, refused!.Code);
        LeaderboardResult? board = null;
        // Reads the score back from a board of a single entry around the player: 0 shows that the
        // refused 5000 was not stored.
        Service.GetLeaderboardAroundPlayer(GConnection.PVP_SCORE, null, 1, false, r => board = r, null);
        Assert.True(Host.StepUntil(() => board is not null, 3f), "no board");
        Assert.Equal(0, board!.Entries.Single().StatValue);
    }
}
