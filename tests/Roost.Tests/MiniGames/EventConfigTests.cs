/*
 * Checks how an event record and the selector decide which mini-game is open to the player. Most
 * tests start a scene with a selector and a record, then look at the register's button, countdown
 * and popup, which have to agree with one another. The test clock stands at noon on 10 March 2026,
 * and dates in the records are relative to that. Dates drive only the countdown text and do not
 * close an event. The last test fetches the shipped configuration for each day over several years.
 */
using Roost.Game.App;
using Roost.Game.MiniGames;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Tests.MiniGames;

/// <summary>The event record: which records open the event, which game the selector starts, and the dates.</summary>
public sealed class EventConfigTests : EventTestBase
{
    /// <summary>
    /// Records for version 3 and for version 5 are both closed, so the accepted version has to
    /// match exactly; a higher one does not open the event.
    /// </summary>
    public static TheoryData<string, bool> Records => new()
    {
        // record, open (switched on and written for the accepted version); the dates never gate it
        { ConfigJson(), true },
        { ConfigJson(accept: 3), false },
        { ConfigJson(accept: 5), false },
        { ConfigJson(active: false), false },
        { ConfigJson(start: "2026/3/11 00:00:00"), true },                   // starts tomorrow: open now all the same
        { ConfigJson(end: "2026/3/10 11:59:59"), true },                     // ended a second ago: open until a config says otherwise
        { ConfigJson(start: null, end: "2026/3/20 00:00:00"), true },
        { ConfigJson(end: "not a date"), true },                            // an end that does not read: the countdown reads 00:00:00
        { "{\"is_active\":true}", false },                                  // no accepted version
        { "{ this is not json", false },                                    // unreadable: the built-in record
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_opens_the_event_when_it_is_switched_on_for_this_version_whatever_its_dates(string record, bool open)
    {
        var games = StartScene(1, record);
        var register = games.connectBirdMG!;
        // The button is attached before CheckEventActive, which sets whether it shows.
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        register.CheckEventActive();
        // All four answers must agree. A button that shows while TryOpenBox refuses, or the
        // reverse, would fail here.
        Assert.Equal(open, register.GameConfig.IsActive);
        Assert.Equal(open, register.IsCountingDown);
        Assert.Equal(open, register.openBtn.GameObject.ActiveSelf);
        Assert.Equal(open, register.TryOpenBox());
    }

    [Fact]
    public void Dates_read_as_local_time_and_a_missing_record_gives_each_register_its_closed_built_in_record()
    {
        var games = StartScene(1, ConfigJson(start: "2026/3/1 08:30:05"));
        Assert.Equal(new DateTime(2026, 3, 1, 8, 30, 5), games.connectBirdMG!.GameConfig.start_date);
        // The end comes from the default of ConfigJson, as only the start is given.
        Assert.Equal(new DateTime(2026, 3, 20), games.connectBirdMG.GameConfig.end_date);

        // A null record means none was delivered, and each register falls back to its own built-in
        // one. Their dates and versions differ, but both are switched off.
        var none = StartScene(1, null);
        var connect = none.connectBirdMG!.GameConfig;
        var triple = none.tripleBirdMG!.GameConfig;
        Assert.False(connect.IsActive);
        Assert.False(triple.IsActive);
        Assert.Equal((4, 16, new DateTime(2022, 12, 31)), (connect.version_accept, connect.min_level, connect.end_date));
        Assert.Equal((3, new DateTime(2022, 11, 1)), (triple.version_accept, triple.start_date));
    }

    /// <summary>
    /// Without a selector triple-match is live, the same as with 2. Numbers that name no game, such
    /// as 0 and 3, start neither register, and GetControllerMG then returns null.
    /// </summary>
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
        // Stored before the scene starts, so that the connect-pairs register has a ladder to load
        // when it is started later.
        DeviceStore.SetString("list_reward_mini_game_connect_bird", "[1,2]");
        // The scene started triple-match; a configuration activated later names connect-pairs.
        var games = StartScene(2, ConfigJson(version: 0));
        // The values change without a new scene. GetControllerMG reads the selector again, finds
        // connect-pairs and starts it before handing it out.
        UseRemoteValues(("current_id_mini_game", "1"), ("config_event_game", ConfigJson(version: 0)));
        var live = games.GetControllerMG()!;
        Assert.True(live.IsStarted);
        // Appending relies on the stored list having been loaded. A register that had not started
        // would save its claim without the earlier 1 and 2.
        live.AddAndSaveDataReward(3);
        Assert.Equal("[1,2,3]", DeviceStore.GetString("list_reward_mini_game_connect_bird"));
    }

    /// <summary>
    /// The text changes form at exactly one day: 23:59:59 is still shown in hours, a full day is
    /// shown in days. At zero the text remains visible, and one second past the end it is hidden
    /// with 00:00:00 as its last value.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 7, 9, "05:07:09", true)]
    [InlineData(0, 23, 59, 59, "23:59:59", true)]
    [InlineData(1, 0, 0, 0, "in 1 days", true)]
    [InlineData(0, 0, 0, 0, "00:00:00", true)]
    [InlineData(0, 0, 0, -1, "00:00:00", false)]
    public void The_countdown_shows_the_last_day_in_hours_and_past_the_end_hides_only_its_text(int d, int h, int m, int s, string text, bool shown)
    {
        var games = StartScene(1, ConfigJson());
        var register = games.connectBirdMG!;
        register.coolDownTxt = new GameObject("Count").AddComponent<Text>();
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        var end = Now + new TimeSpan(d, h, m, s);
        register.Tick(end, Now);
        // The row's text only marks the day form. The expected string is built from the localized
        // patterns, first the day count and then the phrase around it, so the test does not depend
        // on the language's wording.
        if (text.StartsWith("in ", StringComparison.Ordinal))
            text = Roost.Game.App.Localization.Format(LocalizationKey.END_IN, Roost.Game.App.Localization.Format(LocalizationKey.DAYS, "1"));
        Assert.Equal(text, register.coolDownTxt.Value);
        Assert.Equal(shown, register.coolDownTxt.GameObject.ActiveSelf);
        // The end does not close the event: its button stays for the rest of the scene.
        Assert.True(register.openBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_start_date_ahead_does_not_hold_the_event_back()
    {
        // The start lies seven days after the test clock's date, yet button, countdown and popup
        // must all be available now.
        var games = StartScene(1, ConfigJson(start: "2026/3/17 00:00:00", end: "2026/3/27 00:00:00"));
        var register = games.connectBirdMG!;
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        register.CheckEventActive();
        Assert.True(register.openBtn.GameObject.ActiveSelf);
        Assert.True(register.IsCountingDown);
        Assert.True(register.TryOpenBox());
        Assert.True(ConnectBirdMGBox.instance!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Past_its_end_the_event_keeps_its_button_and_its_popup_until_a_later_scene_load()
    {
        // The end is 30 s after the clock's noon, so the event is running when CheckEventActive is
        // called.
        var games = StartScene(1, ConfigJson(start: "2026/3/1 00:00:00", end: "2026/3/10 12:00:30"));
        var register = games.connectBirdMG!;
        register.coolDownTxt = new GameObject("Count").AddComponent<Text>();
        register.openBtn = new GameObject("Open").AddComponent<Button>();
        register.CheckEventActive();
        // Moves the clock to 5 s past the end. The step after it is longer than a second so that
        // the countdown gets to update its text.
        Clock.Advance(TimeSpan.FromSeconds(35));             // past the end, within the same scene
        Host.Step(1.1f);
        Assert.Equal("00:00:00", register.coolDownTxt.Value);
        Assert.False(register.coolDownTxt.GameObject.ActiveSelf);
        Assert.True(register.openBtn.GameObject.ActiveSelf);
        Assert.True(register.TryOpenBox());
        Assert.True(ConnectBirdMGBox.instance!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(20, 16, true)]
    [InlineData(10, 16, false)]
    public void The_button_shows_from_the_minimum_level_while_the_version_reset_happens_for_every_player(int level, int minLevel, bool shown)
    {
        Roost.Game.Data.UseProfile.CurrentLevel = level;
        // Leftover points from an earlier version. They must be 0 after Init in both rows, so the
        // reset may not depend on the player's level.
        EventRegister.Points = 12;
        UseRemoteValues(("current_id_mini_game", "1"), ("config_event_game", ConfigJson(version: 3, minLevel: minLevel)));
        var games = new GameObject("Games").AddComponent<MiniGameController>();
        // The scene is put together by hand because the button has to be attached between
        // MakeRegisters, which creates the register, and Init, which decides whether the button
        // shows.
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
    public void A_tap_while_offline_opens_nothing_and_shows_nothing()
    {
        var games = StartScene(1, ConfigJson());
        var register = games.connectBirdMG!;
        // The offline switch is static, so its old value is restored in the finally block;
        // otherwise a failed check would leave later tests offline.
        bool offline = Roost.Platform.Services.NetworkReachability.ForcedOffline;
        Roost.Platform.Services.NetworkReachability.ForcedOffline = true;
        try
        {
            using var log = new LogCapture();
            register.OnClickOpenButton();
            // Neither a notice nor a popup may appear: the tap is dropped silently.
            Assert.False(log.Contains("Notice: "));
            Assert.Null(ConnectBirdMGBox.instance);
        }
        finally
        {
            Roost.Platform.Services.NetworkReachability.ForcedOffline = offline;
        }
    }

    /// <summary>
    /// The configuration the game ships, read as a player would get it, day after day: some event is open every day,
    /// both games take turns, and each new event comes with a higher version, so the player's event state starts over.
    /// </summary>
    [Fact]
    public void The_shipped_configuration_runs_both_games_one_after_the_other_on_every_day_of_the_coming_years()
    {
        // The level matters because an event counts down only for players at or above the record's
        // minimum level.
        Roost.Game.Data.UseProfile.CurrentLevel = 40;
        var seen = new List<(DateTime day, TypeMiniGame game, int version)>();
        for (var day = new DateTime(2026, 12, 28, 9, 30, 0); day < new DateTime(2031, 1, 1); day = day.AddDays(1))
        {
            // Both clock readings are set to the same day before the fetch, since the calendar
            // picks the event from the date.
            Clock.Now = day;
            Clock.ResistantNow = day;
            // Reset on every pass, so each day goes through its own fetch like a fresh start of
            // the game.
            Roost.Game.Data.RemoteConfigController.ResetForTests(null);
            var fetch = Roost.Game.Data.RemoteConfigController.FetchDataNow();
            // This waits in real time, up to ten seconds, because the fetch runs on its own and
            // stepping the simulated clock is not involved.
            Assert.True(SpinWait.SpinUntil(() => fetch.IsCompleted, 10_000), "the fetch did not end");
            var games = new GameObject("Games").AddComponent<MiniGameController>();
            games.Init();
            var live = games.GetControllerMG();
            Assert.True(live is not null, $"{day:yyyy-MM-dd}: no event game is live");
            Assert.True(live.GameConfig.IsActive, $"{day:yyyy-MM-dd}: the live event is switched off");
            Assert.True(live.IsCountingDown, $"{day:yyyy-MM-dd}: the event is not open for the player");
            seen.Add((day, live.Info.Type, live.GameConfig.version));
            // The day's controller is destroyed before the next one is created, so they do not
            // pile up over more than a thousand passes.
            EngineObject.Destroy(games.GameObject);
        }
        Assert.Contains(seen, s => s.game == TypeMiniGame.ConnectBird);
        Assert.Contains(seen, s => s.game == TypeMiniGame.TripleBird);
        int switches = 0;
        for (int i = 1; i < seen.Count; i++)
        {
            // Within one event the version stays equal, so it may repeat but not fall. When the
            // game changes it has to rise, because a higher version is what starts the player's
            // event state over.
            Assert.True(seen[i].version >= seen[i - 1].version, $"{seen[i].day:yyyy-MM-dd}: the version went down");
            if (seen[i].game == seen[i - 1].game) continue;
            switches++;
            Assert.True(seen[i].version > seen[i - 1].version, $"{seen[i].day:yyyy-MM-dd}: a new event without a new version");
        }
        // Neither game has the stage to itself for long: they take turns all through the years.
        int longest = seen.GroupBy(s => s.version).Max(g => g.Count());
        // Days are grouped by version, one entry a day, so a group's size is the event's length in
        // days.
        Assert.True(longest <= 31, $"an event ran {longest} days");
        // The loop covers 1465 days. Forty changes mean 41 stretches, about 36 days each on
        // average, so the limit leaves plenty of room for a different event length.
        Assert.True(switches >= 40, $"only {switches} changes of game in four years");
    }
}
