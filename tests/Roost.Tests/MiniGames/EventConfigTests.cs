using Roost.Game.App;
using Roost.Game.MiniGames;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Tests.MiniGames;

/// <summary>The event record: which records open the event, which game the selector starts, and the dates.</summary>
public sealed class EventConfigTests : EventTestBase
{
    public static TheoryData<string, bool, bool> Records => new()
    {
        // record, active (switched on and the accepted version), open now
        { ConfigJson(), true, true },
        { ConfigJson(accept: 3), false, false },
        { ConfigJson(accept: 5), false, false },
        { ConfigJson(active: false), false, false },
        { ConfigJson(start: "2026/3/11 00:00:00"), true, false },             // starts tomorrow
        { ConfigJson(end: "2026/3/10 11:59:59"), true, false },              // ended a second ago
        { ConfigJson(start: null, end: "2026/3/20 00:00:00"), true, true },   // no start: open from the first day
        { ConfigJson(end: "not a date"), true, false },                      // an end that does not read closes the event
        { "{\"is_active\":true}", false, false },                            // no accepted version
        { "{ this is not json", false, false },                              // unreadable: the built-in record
        { "", false, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_opens_the_event_only_when_active_and_inside_its_dates(string record, bool active, bool open)
    {
        var games = StartScene(1, record);
        var config = games.connectBirdMG!.GameConfig;
        Assert.Equal(active, config.IsActive);
        Assert.Equal(open, config.IsOpenAt(GameClock.ResistantNow));
    }

    [Fact]
    public void Dates_read_as_local_time_and_a_missing_record_gives_each_register_its_closed_built_in_record()
    {
        var games = StartScene(1, ConfigJson(start: "2026/3/1 08:30:05"));
        Assert.Equal(new DateTime(2026, 3, 1, 8, 30, 5), games.connectBirdMG!.GameConfig.start_date);
        Assert.Equal(new DateTime(2026, 3, 20), games.connectBirdMG.GameConfig.end_date);

        var none = StartScene(1, null);
        var connect = none.connectBirdMG!.GameConfig;
        var triple = none.tripleBirdMG!.GameConfig;
        Assert.False(connect.IsActive);
        Assert.False(triple.IsActive);
        Assert.Equal((4, 16, new DateTime(2022, 12, 31)), (connect.version_accept, connect.min_level, connect.end_date));
        Assert.Equal((3, new DateTime(2022, 11, 1)), (triple.version_accept, triple.start_date));
    }

    [Theory]
    [InlineData(null, TypeMiniGame.TripleBird)]
    [InlineData(2, TypeMiniGame.TripleBird)]
    [InlineData(1, TypeMiniGame.ConnectBird)]
    [InlineData(0, null)]
    [InlineData(3, null)]
    public void The_selector_starts_one_register_and_every_forwarding_call_reads_it_again(int? selector, TypeMiniGame? live)
    {
        var games = StartScene(selector, ConfigJson());
        Assert.Equal(live == TypeMiniGame.ConnectBird, games.connectBirdMG!.IsStarted);
        Assert.Equal(live == TypeMiniGame.TripleBird, games.tripleBirdMG!.IsStarted);
        Assert.Equal(live, games.GetControllerMG()?.Info.Type);
    }

    [Fact]
    public void A_register_reached_without_start_up_is_started_first_so_a_claim_keeps_the_stored_ladder()
    {
        DeviceStore.SetString("list_reward_mini_game_connect_bird", "[1,2]");
        // The scene started triple-match; a configuration activated later names connect-pairs.
        var games = StartScene(2, ConfigJson(version: 0));
        UseRemoteValues(("current_id_mini_game", "1"), ("config_event_game", ConfigJson(version: 0)));
        var live = games.GetControllerMG()!;
        Assert.True(live.IsStarted);
        live.AddAndSaveDataReward(3);
        Assert.Equal("[1,2,3]", DeviceStore.GetString("list_reward_mini_game_connect_bird"));
    }

    [Theory]
    [InlineData(0, 5, 7, 9, "05:07:09", true)]
    [InlineData(0, 23, 59, 59, "23:59:59", true)]
    [InlineData(1, 0, 0, 0, "in 1 days", true)]
    [InlineData(0, 0, 0, -1, "00:00:00", false)]
    public void The_countdown_shows_the_last_day_in_hours_and_closes_the_event_at_its_end(int d, int h, int m, int s, string text, bool open)
    {
        var games = StartScene(1, ConfigJson());
        var register = games.connectBirdMG!;
        register.coolDownTxt = new GameObject("Count").AddComponent<Text>();
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        var end = Now + new TimeSpan(d, h, m, s);
        register.Tick(end, Now);
        if (text.StartsWith("in ", StringComparison.Ordinal))
            text = Roost.Game.App.Localization.Format(LocalizationKey.END_IN, Roost.Game.App.Localization.Format(LocalizationKey.DAYS, "1"));
        Assert.Equal(text, register.coolDownTxt.Value);
        Assert.Equal(open, register.openBtn.GameObject.ActiveSelf);
        Assert.Equal(open, register.coolDownTxt.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_open_checks_both_dates_on_the_resistant_clock()
    {
        var games = StartScene(1, ConfigJson(start: "2026/3/10 12:00:30", end: "2026/3/10 12:02:00"));
        var register = games.connectBirdMG!;
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        using var log = new LogCapture();
        Assert.False(register.TryOpenBox());                 // 30 s before the start
        Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.True(register.TryOpenBox());
        Assert.True(ConnectBirdMGBox.instance!.GameObject.ActiveSelf);
        ConnectBirdMGBox.instance.Close();
        Clock.Advance(TimeSpan.FromSeconds(60));             // past the end, within the same scene
        Assert.False(register.TryOpenBox());
        Assert.False(register.openBtn.GameObject.ActiveSelf);
        Assert.False(ConnectBirdMGBox.instance.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(20, 16, true)]
    [InlineData(10, 16, false)]
    public void The_button_shows_from_the_minimum_level_while_the_version_reset_happens_for_every_player(int level, int minLevel, bool shown)
    {
        Roost.Game.Data.UseProfile.CurrentLevel = level;
        EventRegister.Points = 12;
        UseRemoteValues(("current_id_mini_game", "1"), ("config_event_game", ConfigJson(version: 3, minLevel: minLevel)));
        var games = new GameObject("Games").AddComponent<MiniGameController>();
        games.MakeRegisters();
        var button = new GameObject("Open").AddComponent<Button>();
        games.connectBirdMG!.openBtn = button;
        games.Init();
        Assert.Equal(shown, button.GameObject.ActiveSelf);
        Assert.Equal(shown, games.connectBirdMG.IsCountingDown);
        Assert.Equal(0, EventRegister.Points);
        Assert.Equal(3, games.connectBirdMG.Version);
    }

    [Fact]
    public void A_tap_while_offline_says_so_and_opens_nothing()
    {
        var games = StartScene(1, ConfigJson());
        var register = games.connectBirdMG!;
        bool offline = Roost.Platform.Services.NetworkReachability.ForcedOffline;
        Roost.Platform.Services.NetworkReachability.ForcedOffline = true;
        try
        {
            using var log = new LogCapture();
            register.OnClickOpenButton();
            Assert.True(log.Contains("Notice: "));
            Assert.Null(ConnectBirdMGBox.instance);
        }
        finally
        {
            Roost.Platform.Services.NetworkReachability.ForcedOffline = offline;
        }
    }
}
