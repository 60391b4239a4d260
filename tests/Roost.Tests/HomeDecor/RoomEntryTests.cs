/*
 * Tests the way into the room and the daily reset with every outside action replaced by a stub.
 * The constructor installs links that write their name to _steps, so a test checks both what ran
 * and in which order. Downloads, the server time and uploads do not answer by themselves: their
 * callbacks are kept in fields, and the test calls them to choose success, failure or lateness.
 * Links is static, so Dispose puts the defaults back.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The way into the room (its steps in order and its failures) and the daily reset on the server's day.</summary>
public sealed class RoomEntryTests : ProfileTestBase
{
    private readonly List<string> _steps = new();
    /// <summary>
    /// Downloads that were asked for, with their callbacks. A test that answers by index leaves the
    /// entry in the list, so the next download is at index 1.
    /// </summary>
    private readonly List<(AssetBundleContent content, Action ok, Action<AssetBundleController.ErrorCode> fail)> _fetches = new();
    /// <summary>
    /// Timers still running. Cancelling one removes it, so an empty list means that no time-out is
    /// left to fire.
    /// </summary>
    private readonly List<Action> _timeouts = new();
    private Action<DateTime>? _serverTime;
    private Action? _serverTimeFail;
    /// <summary>
    /// Holds the callbacks of the latest upload only; a new upload replaces them.
    /// </summary>
    private (Action? ok, Action? fail)? _upload;
    private bool _connected = true, _synced = true;

    public RoomEntryTests()
    {
        GameClock.Current = new ManualClock(new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Local));
        UseProfile.CurrentLevel = 20;
        var db = new DecorationDatabase();
        // Each slot has one free item with its own pack, so a full entry fetches Wall_Basic and
        // Table_Basic after pre-load.
        foreach (var slot in new[] { DecorType.Wall, DecorType.Table })
            db.listDecorItem.Add(new DecorItemDatabase
            {
                decorType = slot,
                data = [new DecorData { type = slot, conceptType = ConceptType.Basic, typeBuy = TypeBuy.Free,
                    assetBundleContent = new AssetBundleContent { contentName = slot + "_Basic" } }],
            });
        DataContain.Current.decorationDatabase = db;
        db.Init();
        // DownloadRecord and LoadConfig succeed at once, ReLogin only logs its call, and Fetch,
        // ServerTime and UploadRecord wait for the test to answer.
        GameDecorController.Links = new RoomEntryLinks
        {
            IsConnected = () => _connected,
            ReLogin = (ok, fail, config) => _steps.Add("relogin"),
            IsRecordSynced = () => _synced,
            DownloadRecord = (ok, fail) => { _steps.Add("download"); ok(null); },
            ApplyRecord = _ => _steps.Add("apply"),
            MarkSynced = () => { _steps.Add("synced"); _synced = true; },
            UploadRecord = (force, fromDisk, ok, fail) => { _steps.Add((force ? "upload-forced" : "upload") + (fromDisk ? " rebuilt" : "")); _upload = (ok, fail); },
            FirstEntrySteps = () => _steps.Add("first-entry"),
            SendHappyScore = s => _steps.Add("happy " + s),
            Fetch = (c, ok, fail) => { _steps.Add("fetch " + c.contentName); _fetches.Add((c, ok, fail)); },
            IsConfigLoaded = () => true,
            LoadConfig = (ok, fail) => ok(),
            ServerTime = (ok, fail) => { _steps.Add("time"); _serverTime = ok; _serverTimeFail = fail; },
            ShowWaiting = () => _steps.Add("wait"),
            HideWaiting = () => _steps.Add("hide"),
            After = (s, a) => { _timeouts.Add(a); return () => _timeouts.Remove(a); },
            ShowCantConnect = () => _steps.Add("cant-connect"),
            Notice = (text, _) => _steps.Add("notice " + text),
            Problem = text => _steps.Add("problem " + text),
            LoadScene = name => _steps.Add("load " + name),
            ResetDayPacks = () => _steps.Add("day-packs"),
            RebuildSnapshot = () => _steps.Add("rebuild"),
        };
    }

    public override void Dispose()
    {
        GameDecorController.Links = RoomEntryLinks.Default;
        base.Dispose();
    }

    private void FetchAll()
    {
        // Answers downloads until none is left. Each is removed before its callback runs, because
        // the callback may queue the next one; the limit of ten rounds stops a chain that never
        // ends.
        for (int i = 0; i < 10 && _fetches.Count > 0; i++)
        {
            var f = _fetches[0];
            _fetches.RemoveAt(0);
            f.ok();
        }
    }

    [Fact]
    public void Below_the_level_the_room_opens_at_the_entry_only_says_which_level_opens_it()
    {
        int level = GameDecorController.UnlockLevel;
        UseProfile.CurrentLevel = level - 1;

        GameDecorController.OpenHomeDecor(null);

        // The notice is the only step, so neither the first-entry steps nor a download was
        // started.
        Assert.Equal(["notice " + Roost.Game.App.Localization.Format(LocalizationKey.PASS_LEVEL, level.ToString(System.Globalization.CultureInfo.CurrentCulture))], _steps);
    }

    [Fact]
    public void A_synced_entry_runs_its_steps_in_order_one_download_after_another_and_loads_the_room_on_the_same_day()
    {
        UseProfile.BirdHappyScore = 42;
        UseProfile.LastTimeResetBirdCare = new DateTime(2026, 5, 4, 1, 0, 0);

        GameDecorController.OpenHomeDecor(null);
        Assert.Equal(["first-entry", "happy 42", "fetch pre-load"], _steps);
        // A second tap while the entry is running is ignored, so there is still a single download.
        GameDecorController.OpenHomeDecor(null);
        Assert.Single(_fetches);

        FetchAll();
        // Almost 23 hours after the last reset but on the same day, so the expected steps hold no
        // reset and no upload.
        _serverTime!(new DateTime(2026, 5, 4, 23, 59, 0));

        Assert.Equal(["first-entry", "happy 42", "fetch pre-load", "fetch Wall_Basic", "fetch Table_Basic", "wait", "time", "hide",
            "load " + SceneName.HOME_SCENE_HOME_DECOR], _steps);
        Assert.False(GameDecorController.IsEntering);
    }

    [Fact]
    public void Offline_the_entry_starts_a_relogin_and_says_so_and_an_unsynced_record_is_only_synced_by_the_first_request()
    {
        _connected = false;
        GameDecorController.OpenHomeDecor(null);
        Assert.Equal(["relogin", "notice " + Roost.Game.App.Localization.Get(LocalizationKey.DECOR_NETWORK_ERROR)], _steps);

        _steps.Clear();
        _connected = true;
        _synced = false;
        GameDecorController.OpenHomeDecor(null);
        // The download stub returns null, so there is nothing to apply and the local record is
        // uploaded by force. The request ends there; the room needs a second one, which now finds
        // the record synced.
        Assert.Equal(["download", "upload-forced rebuilt", "synced"], _steps);

        _steps.Clear();
        GameDecorController.OpenHomeDecor(null);
        Assert.Equal("first-entry", _steps[0]);
    }

    /// <summary>
    /// A null key means that no message is expected: a player who cancels the download is not told
    /// about it.
    /// </summary>
    [Theory]
    [InlineData(AssetBundleController.ErrorCode.UserCancelDownload, null)]
    [InlineData(AssetBundleController.ErrorCode.DownloadFail, LocalizationKey.DECOR_DOWNLOAD_FAIL)]
    [InlineData(AssetBundleController.ErrorCode.NotFoundContent, LocalizationKey.DECOR_LOADING_FAIL)]
    public void A_failed_download_stops_the_entry_with_a_message_that_stays(AssetBundleController.ErrorCode code, string? noticeKey)
    {
        GameDecorController.OpenHomeDecor(null);
        // The pre-load pack succeeds so that the failure hits the second download, in the middle
        // of the chain.
        _fetches[0].ok();
        _fetches[1].fail(code);

        Assert.DoesNotContain(_steps, s => s.StartsWith("load", StringComparison.Ordinal) || s == "wait");
        Assert.Equal(noticeKey is null ? 0 : 1, _steps.Count(s => s.StartsWith("problem", StringComparison.Ordinal)));
        if (noticeKey is not null) Assert.Contains("problem " + Roost.Game.App.Localization.Get(noticeKey), _steps);
        Assert.False(GameDecorController.IsEntering);
    }

    /// <summary>
    /// The server's time comes first, the last reset second. One minute across midnight counts as
    /// another day, and so does a last reset that lies ahead of the server. DateTime.MinValue
    /// stands for a device that has never reset.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> Days => new()
    {
        { new DateTime(2026, 5, 4, 23, 59, 0), new DateTime(2026, 5, 4, 0, 1, 0), false },
        { new DateTime(2026, 5, 5, 0, 0, 0), new DateTime(2026, 5, 4, 23, 59, 0), true },
        { new DateTime(2026, 5, 4, 12, 0, 0), new DateTime(2026, 5, 6, 8, 0, 0), true },
        { new DateTime(2026, 5, 4, 12, 0, 0), DateTime.MinValue, true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_reset_runs_on_any_other_server_day(DateTime server, DateTime lastReset, bool resets) =>
        Assert.Equal(resets, GameDecorController.IsOtherDay(server, lastReset));

    [Fact]
    public void A_new_day_resets_the_tickets_and_a_failed_upload_keeps_the_reset_and_fails_once()
    {
        UseProfile.TickitPlayWithBirdHomeDecorFree = 0;
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = 1;
        var last = new DateTime(2026, 5, 3, 8, 0, 0);
        UseProfile.LastTimeResetBirdCare = last;
        int ok = 0, failed = 0;

        GameDecorController.CheckReset(() => ok++, () => failed++);
        _serverTime!(new DateTime(2026, 5, 4, 9, 0, 0));
        Assert.Equal(GameDecorController.DefaultFreeTickets, UseProfile.TickitPlayWithBirdHomeDecorFree);
        Assert.Contains("day-packs", _steps);
        // The snapshot is rebuilt once, with the reset in it, and goes up as it stands.
        Assert.Equal(["rebuild", "upload"], _steps.SkipWhile(s => s != "rebuild").ToArray());
        // The reset has already been written to the profile when the upload fails, and it is not
        // rolled back: the tickets, the videos and the reset time keep their new values.
        _upload!.Value.fail!();

        Assert.Equal((0, 1), (ok, failed));
        Assert.Equal(GameDecorController.DefaultFreeTickets, UseProfile.TickitPlayWithBirdHomeDecorFree);
        Assert.Equal(GameDecorController.DefaultTicketVideos, UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor);
        Assert.Equal(new DateTime(2026, 5, 4, 9, 0, 0), UseProfile.LastTimeResetBirdCare);
        Assert.Equal(1, _steps.Count(s => s == "cant-connect"));
        // The time-out was cancelled, so it cannot report a second failure later.
        Assert.Empty(_timeouts);
    }

    [Fact]
    public void After_the_time_out_a_late_server_time_changes_nothing_and_reports_nothing()
    {
        UseProfile.TickitPlayWithBirdHomeDecorFree = 0;
        UseProfile.LastTimeResetBirdCare = new DateTime(2026, 5, 3, 8, 0, 0);
        int ok = 0, failed = 0;

        GameDecorController.CheckReset(() => ok++, () => failed++);
        // Single also checks that exactly one timer is running; the second pair of parentheses
        // fires it.
        _timeouts.Single()();
        // Both server callbacks arrive after the time-out. The first outcome counts, so the
        // tickets stay at 0 and the failure is reported once.
        _serverTime!(new DateTime(2026, 5, 4, 9, 0, 0));
        _serverTimeFail!();

        Assert.Equal((0, 1), (ok, failed));
        Assert.Equal(0, UseProfile.TickitPlayWithBirdHomeDecorFree);
        Assert.Equal(1, _steps.Count(s => s == "cant-connect"));
    }

    [Fact]
    public void The_first_check_on_a_device_resets_and_a_successful_upload_opens_the_room()
    {
        UseProfile.TickitPlayWithBirdHomeDecorFree = 0;
        GameDecorController.OpenHomeDecor(null);
        FetchAll();
        // This test stores no last reset, so any server day counts as a new one and an upload
        // follows.
        _serverTime!(new DateTime(2026, 5, 4, 9, 0, 0));
        // The room waits for the upload: the scene may load only after its success callback.
        Assert.DoesNotContain("load " + SceneName.HOME_SCENE_HOME_DECOR, _steps);
        _upload!.Value.ok!();

        Assert.Equal(GameDecorController.DefaultFreeTickets, UseProfile.TickitPlayWithBirdHomeDecorFree);
        Assert.Equal(new DateTime(2026, 5, 4, 9, 0, 0), UseProfile.LastTimeResetBirdCare);
        Assert.Equal("load " + SceneName.HOME_SCENE_HOME_DECOR, _steps[^1]);
    }
}
