/*
 * Runs the fetch of RemoteConfigController against a LocalRemoteConfigService, which lays the
 * player's file over a shipped values file and keeps its state on disk. A typical test writes
 * values with Ship, installs a service with NewService, fetches, and reads back through the static
 * controller. Age is measured on a manual clock, so cache limits are crossed by advancing it. A
 * second NewService over the same data folder plays the next run: the controller starts with no
 * keys until ReloadFirebaseKeys or a fetch brings them in.
 */
using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;

namespace Roost.Tests.Data;

/// <summary>The local remote-configuration service under the game's fetch: files, kept state, cache age, failures.</summary>
public sealed class LocalRemoteConfigServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualClock _clock = new(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local));
    private readonly string _valuesFile;

    public LocalRemoteConfigServiceTests()
    {
        // The shipped file has the same name as the player's file, so it gets a folder of its own
        // to keep the two apart.
        _valuesFile = Path.Combine(_host.DataFolder, "shipped", "remote_config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(_valuesFile)!);
        RemoteConfigController.ResetForTests(null);
    }

    public void Dispose()
    {
        // The controller is static and outlives this test, so it must let go of this service
        // before the host goes away.
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        _host.Dispose();
    }

    private string OverrideFile => Path.Combine(_host.DataFolder, "remote_config.json");

    /// <summary>
    /// Each call gives a service whose ReadCount starts at 0 and a controller with no keys, while
    /// the state saved on disk stays.
    /// </summary>
    private LocalRemoteConfigService NewService()
    {
        var service = new LocalRemoteConfigService(new LocalRemoteConfigOptions { ValuesFile = _valuesFile, Clock = _clock });
        RemoteConfigController.ResetForTests(service);
        return service;
    }

    private void Ship(object values) => File.WriteAllText(_valuesFile, JsonSerializer.Serialize(values));

    [Fact]
    public async Task The_day_of_the_fetch_picks_the_calendars_event_and_the_player_file_still_has_the_last_word()
    {
        Ship(new Dictionary<string, object>
        {
            ["event_calendar"] = new
            {
                first_day = "2025/5/26", days_per_event = 7, games = new[] { 2, 1 }, first_version = 10,
                config = new { version_accept = 4, is_active = true, min_level = 6, num_turn_free = 3, num_watch_video_buy_egg = 3 },
            },
        });
        // Built by hand because NewService does not set ResolveValues, the hook through which the
        // calendar turns the file's values into the event of the day.
        var service = new LocalRemoteConfigService(new LocalRemoteConfigOptions
        {
            ValuesFile = _valuesFile, Clock = _clock, ResolveValues = Roost.Game.MiniGames.EventCalendar.Apply,
        });
        RemoteConfigController.ResetForTests(service);
        // 2025/6/1 lies in the calendar's first week: triple-match, version 10.
        await RemoteConfigController.FetchDataNow();
        Assert.Equal(2, RemoteConfigController.GetIntConfig("current_id_mini_game", 0));
        Assert.Contains("\"version\":10", RemoteConfigController.GetStringConfig("config_event_game", ""));

        // 1 June is 6 days after the first day, so 6 / 7 gives slot 0, game 2 and version 10. 8
        // June is 13 days after, so 13 / 7 gives slot 1, game 1 and version 11. Reading game 2
        // below therefore shows that the player's file is applied after the calendar.
        _clock.Advance(TimeSpan.FromDays(7));
        File.WriteAllText(OverrideFile, "{\"current_id_mini_game\": 2}");
        await RemoteConfigController.FetchDataNow();
        Assert.Contains("\"version\":11", RemoteConfigController.GetStringConfig("config_event_game", ""));
        Assert.Equal(2, RemoteConfigController.GetIntConfig("current_id_mini_game", 0));
    }

    [Fact]
    public async Task Values_of_every_json_kind_become_texts_and_the_player_file_overrides_key_by_key()
    {
        Ship(new Dictionary<string, object>
        {
            ["level_start_show_initstiall"] = 3,
            ["test_level_cage_boom_ver2"] = true,
            ["accumulation_reward_time_show_next_button"] = 1.5,
            ["config_event_game"] = new { version = 2 },
            ["flag_url"] = "https://flags/{0}.png",
        });
        // One key is in both files, where the player's "6" must beat the shipped 3, and "extra" is
        // only in the player's file and must still come through.
        File.WriteAllText(OverrideFile, "{\"level_start_show_initstiall\": \"6\", \"extra\": \"x\"}");
        NewService();

        await RemoteConfigController.FetchData();

        Assert.Equal(6, RemoteConfigController.GetIntConfig("level_start_show_initstiall", 0));
        Assert.Equal("true", RemoteConfigController.GetStringConfig("test_level_cage_boom_ver2", ""));
        Assert.Equal(1.5f, RemoteConfigController.GetFloatConfig("accumulation_reward_time_show_next_button", 0f));
        // An object arrives as its JSON text, left for the caller to parse.
        Assert.Equal("{\"version\":2}", RemoteConfigController.GetStringConfig("config_event_game", ""));
        Assert.Equal("https://flags/{0}.png", RemoteConfigController.GetStringConfig("flag_url", ""));
        Assert.Equal("x", RemoteConfigController.GetStringConfig("extra", ""));
    }

    [Fact]
    public async Task The_shipped_values_file_reads_and_keeps_the_call_site_defaults()
    {
        // No ValuesFile is given, so the service reads its default one.
        var service = new LocalRemoteConfigService(new LocalRemoteConfigOptions { Clock = _clock });
        RemoteConfigController.ResetForTests(service);

        await RemoteConfigController.FetchData();

        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // The fallbacks passed here differ from the expected values, so a key missing from the
        // file cannot pass unnoticed.
        Assert.True(RemoteConfigController.GetBoolConfig("test_level_cage_boom_ver2", false));
        Assert.True(RemoteConfigController.GetBoolConfig("on_off_cmp_config", false));
        Assert.Equal(3, RemoteConfigController.GetIntConfig("level_start_show_initstiall", -1));
        Assert.Equal(1.5f, RemoteConfigController.GetFloatConfig("accumulation_reward_time_show_next_button", -1f));
    }

    [Fact]
    public async Task The_old_set_stays_visible_until_the_fetch_has_activated_the_new_one()
    {
        Ship(new { k = "old" });
        var service = NewService();
        await RemoteConfigController.FetchData();
        // The same service goes back into an emptied controller, which also clears isFetchDone.
        // The reload then brings back the activated "old" set, as at the start of a run.
        RemoteConfigController.ResetForTests(service);
        RemoteConfigController.ReloadFirebaseKeys();

        Ship(new { k = "new", added = "yes" });
        // Seven hours is past the six-hour cache age, so the next fetch has to read the file
        // again.
        _clock.Advance(TimeSpan.FromHours(7));
        var hold = new TaskCompletionSource();
        var reading = new TaskCompletionSource();
        // The first source signals that the fetch has reached the file and the second holds it
        // there, so the checks in between run at a known point without relying on timing.
        service.BeforeRead = () => { reading.TrySetResult(); return hold.Task; };

        var fetch = RemoteConfigController.FetchData();
        await reading.Task;
        Assert.Equal("old", RemoteConfigController.GetStringConfig("k", "dflt"));
        Assert.False(RemoteConfigController.GetBoolConfig("added", false));
        Assert.False(RemoteConfigController.isFetchDone);

        hold.SetResult();
        await fetch;
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal("new", RemoteConfigController.GetStringConfig("k", "dflt"));
        // The text "yes" counts as true.
        Assert.True(RemoteConfigController.GetBoolConfig("added", false));
    }

    [Fact]
    public async Task A_restart_reloads_the_last_activated_set_and_not_a_fetched_one()
    {
        Ship(new { k = "activated" });
        NewService();
        await RemoteConfigController.FetchData();

        // Fetched but never activated: must not leak into the next run.
        Ship(new { k = "fetched only" });
        // Calling the service directly leaves out the activation that FetchData performs, and a
        // maximum age of zero rules out the cached copy.
        await RemoteConfigController.Service.FetchAsync(TimeSpan.Zero);

        NewService(); // a new process over the same player data folder
        // A new run sees only call-site defaults until the saved set is reloaded.
        Assert.Equal("dflt", RemoteConfigController.GetStringConfig("k", "dflt"));
        RemoteConfigController.ReloadFirebaseKeys();
        Assert.Equal("activated", RemoteConfigController.GetStringConfig("k", "dflt"));
    }

    [Fact]
    public async Task Values_younger_than_six_hours_are_reused_and_still_activated()
    {
        Ship(new { k = "first" });
        var service = NewService();
        await RemoteConfigController.FetchData();
        Assert.Equal(1, service.ReadCount);

        Ship(new { k = "second" });
        _clock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromMinutes(1));
        service = NewService(); // next run: empty key set, the cached copy kept on disk
        await RemoteConfigController.FetchData();
        // At 5 hours 59 minutes the file is not opened, yet the kept copy is activated and the
        // fetch counts as done.
        Assert.Equal(0, service.ReadCount);
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal("first", RemoteConfigController.GetStringConfig("k", "dflt"));

        // The age is now exactly six hours, which is already too old. It runs from the last real
        // read: had the reuse above renewed it, the copy would be one minute old and no read would
        // follow.
        _clock.Advance(TimeSpan.FromMinutes(1));
        service = NewService();
        await RemoteConfigController.FetchData();
        Assert.Equal(1, service.ReadCount);
        Assert.Equal("second", RemoteConfigController.GetStringConfig("k", "dflt"));
        Assert.Equal(_clock.UtcNow, service.Info.FetchTime);
    }

    /// <summary>
    /// The cases are JSON that is cut off, valid JSON that is not an object, no shipped file at
    /// all, and a broken player file. The last fails the whole fetch instead of falling back to the
    /// shipped values alone.
    /// </summary>
    [Theory]
    [InlineData("shipped", "{\"k\": ")]
    [InlineData("shipped", "[1, 2]")]
    [InlineData("shipped", null)]
    [InlineData("player", "{\"k\" \"x\"}")]
    public async Task A_missing_or_corrupt_file_fails_the_fetch_with_one_line_and_keeps_the_old_set(string which, string? text)
    {
        Ship(new { k = "old" });
        var service = NewService();
        await RemoteConfigController.FetchData();
        RemoteConfigController.ResetForTests(service);
        RemoteConfigController.ReloadFirebaseKeys();

        var path = which == "shipped" ? _valuesFile : OverrideFile;
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);

        using var log = new LogCapture();
        // The clock has not moved since the first fetch, so FetchData would reuse the cached copy
        // and never meet the bad file.
        await RemoteConfigController.FetchDataNow();

        Assert.Equal("old", RemoteConfigController.GetStringConfig("k", "dflt"));
        // True means that the fetch has ended, not that it worked; the outcome is in the service's
        // Info.
        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error),
            (service.Info.LastFetchStatus, service.Info.LastFetchFailureReason));
        var line = Assert.Single(log.Lines, l => l.level == LogLevel.Error);
        Assert.Contains(path, line.text);

        // The failure did not spoil what the next run starts from.
        NewService();
        RemoteConfigController.ReloadFirebaseKeys();
        Assert.Equal("old", RemoteConfigController.GetStringConfig("k", "dflt"));
    }

    [Fact]
    public async Task A_corrupt_state_file_starts_empty_with_one_warning()
    {
        File.WriteAllText(Path.Combine(_host.DataFolder, LocalRemoteConfigOptions.StateFileName), "{ not json");
        Ship(new { k = "v" });
        // Capturing starts before the service is made, so the single warning is caught whether it
        // comes from creating the service or from the reload, and a second one would fail.
        using var log = new LogCapture();

        NewService();
        RemoteConfigController.ReloadFirebaseKeys();

        Assert.Empty(RemoteConfigController.firebaseRemoteKeys);
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
        await RemoteConfigController.FetchData();
        Assert.Equal("v", RemoteConfigController.GetStringConfig("k", "dflt"));
    }

    [Fact]
    public async Task A_throttled_service_fails_the_fetch_until_the_given_time()
    {
        Ship(new { k = "v" });
        var service = NewService();
        // The values file is readable, so only the throttle can make this fetch fail. The end time
        // is set on the manual clock, which stays before it.
        service.ThrottledUntilUtc = _clock.UtcNow.AddMinutes(30);

        await RemoteConfigController.FetchData();

        Assert.True(RemoteConfigController.isFetchDone);
        Assert.Empty(RemoteConfigController.firebaseRemoteKeys);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        Assert.Equal(service.ThrottledUntilUtc, service.Info.ThrottledEndTime);
    }

    [Fact]
    public void The_fetch_callback_arrives_on_the_main_thread()
    {
        Ship(new { k = "v" });
        var service = NewService();
        bool? ok = null;
        bool onMain = false;

        service.Fetch(TimeSpan.FromHours(6), success => { ok = success; onMain = MainThread.IsMainThread; });
        var giveUp = DateTime.UtcNow.AddSeconds(30); // a hang guard, not a measurement
        // This thread plays the main thread, so it keeps running frames while it waits instead of
        // blocking on the callback.
        while (ok is null && DateTime.UtcNow < giveUp)
        {
            _host.Frame();
            Thread.Sleep(1);
        }

        // If the wait runs out, the value is still null and this check fails.
        Assert.True(ok);
        Assert.True(onMain);
    }
}
