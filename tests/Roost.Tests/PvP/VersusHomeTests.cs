/*
 * Runs the versus home scene on a booted game, and checks the session log limits, the tutorial
 * hint, the cloud restore and the score entry without opening it. The constructor puts a
 * hand-moved clock into GameClock before a test boots. A home test first publishes a season
 * through Season, then calls OpenHome, which boots a small board, runs the test's own setup and
 * loads the scene. Pass then moves clock and frames together. Config, profile, clock and popup
 * hook are static, so a test sets the values it depends on before the home comes up.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.PvP;
using Roost.Game.Shop;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Tests.Puzzle;

namespace Roost.Tests.PvP;

/// <summary>The versus home on a booted game: its countdowns on one clock, the fight and close buttons, the tutorial.</summary>
public sealed class VersusHomeTests : BoardTestBase
{
    /// <summary>
    /// Starts 30 seconds before midnight at the turn of the year, so a short Pass can cross a day,
    /// month and year boundary. xUnit builds a new instance per test, so no test inherits another's
    /// clock.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTime(2026, 12, 31, 23, 59, 30, DateTimeKind.Local));

    public VersusHomeTests() => GameClock.Current = _clock;

    private static HomePvPController Home => HomePvPController.Instance!;

    /// <summary>
    /// Publishes a season as if the config had been downloaded. The times are written in the
    /// round-trip "O" format, which keeps the UTC mark, so the reader can tell them from local
    /// times. It must run before OpenHome, because the home takes its countdown from this config.
    /// </summary>
    private static void Season(DateTime endSeasonUtc, DateTime endUtc, bool closed = false)
    {
        UserSegmentConfig.Loaded = new ConfigGamePlayfab
        {
            PVP1Config = new PVP1Config { version = 1, timeEndSeason = endSeasonUtc.ToString("O"), timeEnd = endUtc.ToString("O"), clampRewardPvP = closed },
        };
        UserSegmentConfig.isLoadedConfig = true;
    }

    /// <summary>
    /// Day 31 means 31 December 2026 and any other day falls in January 2027, so dates on both
    /// sides of the clock's midnight stay short: Utc(1, 2, 0, 0) is 2027-01-01 02:00 UTC.
    /// </summary>
    private static DateTime Utc(int day, int h, int m, int s) =>
        new(day == 31 ? 2026 : 2027, day == 31 ? 12 : 1, day, h, m, s, DateTimeKind.Utc);

    /// <summary>Boots, then loads the versus home and steps until it has started.</summary>
    private HomePvPController OpenHome(Action? before = null)
    {
        // The callback runs between the boot and the scene load: GameController.Instance exists by
        // then, and the home has not yet read the profile or device values the callback sets.
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        before?.Invoke();
        GameController.Instance!.LoadScene(SceneName.HOME_SCENE_PVP);
        // The instance alone is not enough: the scene must also be the active one and the fade
        // must be over, or a test would press buttons while the change of scene is still running.
        Assert.True(Host.StepUntil(() => HomePvPController.Instance is { } h && h.IsActiveAndEnabled && SceneManager.ActiveScene?.Name == SceneName.HOME_SCENE_PVP
            && !Host.Engine.Scenes.IsFading, 10), "the versus home never came up");
        Host.StepFrames(2);
        return Home;
    }

    /// <summary>Lets real time pass: the frames and the clock together.</summary>
    private void Pass(float seconds)
    {
        // Rounds to whole frames, so the time passed can differ from the time asked for by up to
        // half a step. Tests keep their checks away from exact second boundaries for that reason.
        int frames = (int)Math.Round(seconds / Host.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before the frame runs, so a tick inside that frame already reads the
            // new time.
            _clock.Advance(TimeSpan.FromSeconds(Host.FixedStep));
            Host.Frame();
        }
    }

    /// <summary>
    /// The two texts treat long spans differently. 3 days and 5 hours is 277200 seconds: the season
    /// text falls back to whole days, "3 Days", while the result text runs the hours past 24,
    /// giving 77:00:00. Below a day both read hh:mm:ss, as 18243 seconds gives 05:04:03. A negative
    /// span is held at zero.
    /// </summary>
    [Theory]
    [InlineData(3 * 86400 + 5 * 3600, "Season End in: 3 Days", "End in: 77:00:00")]
    [InlineData(5 * 3600 + 4 * 60 + 3, "Season End in: 05:04:03", "End in: 05:04:03")]
    [InlineData(0, "Season End in: 00:00:00", "End in: 00:00:00")]
    [InlineData(-5, "Season End in: 00:00:00", "End in: 00:00:00")]
    public void Countdown_texts(int seconds, string season, string result)
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        Assert.Equal(season, VersusSeasonClock.SeasonText(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(result, VersusSeasonClock.ResultText(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void A_season_ending_across_midnight_shows_zero_then_the_result_countdown_and_ignores_a_changed_device_clock()
    {
        // The device runs in UTC here; the season ends at midnight, its results two hours later.
        Season(Utc(1, 0, 0, 0), Utc(1, 2, 0, 0));
        var home = OpenHome();
        // Half a second into 23:59:56, so that each tick falls in the middle of a second.
        _clock.ResistantNow = _clock.Now = new DateTime(2026, 12, 31, 23, 59, 56, 500, DateTimeKind.Local);
        // Restarts the countdown after the clock was set, so the one-second ticks are counted from
        // 56.5 seconds and not from whenever the scene came up.
        home.CountDownEvent();

        // The extra 0.02 puts the check just past a tick and not on it, and the whole-second
        // passes that follow keep that margin. Here about 2.48 seconds remain, which is cut down
        // to 00:00:02.
        Pass(1.02f);
        Assert.Equal("Season End in: 00:00:02", home.tvCoolDown!.Value);

        // The player moves the device clock a day on: the countdown keeps to the resistant time.
        _clock.Now = _clock.Now.AddDays(1);
        // Pass moves the resistant time on as well, so about 1.48 seconds remain although Now is
        // already a day ahead.
        Pass(1f);
        Assert.Equal("Season End in: 00:00:01", home.tvCoolDown.Value);
        Pass(1f);
        Assert.Equal("Season End in: 00:00:00", home.tvCoolDown.Value);
        // About 0.48 seconds are still left, so the text reads zero while the season ticker is
        // still the one running.
        Assert.Equal("ToSeasonEnd", home.SeasonTickerName);

        // Past the end (past midnight): the tick switches to the result countdown and still reads zero.
        Pass(1f);
        Assert.Equal("Season End in: 00:00:00", home.tvCoolDown.Value);
        Assert.Equal("ToResultEnd", home.SeasonTickerName);

        // One ticker only: from the next second on the text is the result countdown's, and it stays so.
        for (int i = 0; i < 3; i++)
        {
            // The first of these passes ends about 1.5 seconds after midnight, leaving 01:59:58,
            // and the next two leave 57 and 56. The prefix covers the three readings but would
            // fail on a season text, which a second ticker would write in between.
            Pass(1.02f);
            Assert.StartsWith("End in: 01:59:5", home.tvCoolDown.Value);
        }

        // Jumps to the exact end of the results by the resistant time only. The next tick finds
        // nothing left, clears the text and stops the ticker.
        _clock.ResistantNow = new DateTime(2027, 1, 1, 2, 0, 0, DateTimeKind.Local);
        Pass(1f);
        Assert.Equal("", home.tvCoolDown.Value);
        Assert.Equal("None", home.SeasonTickerName);
    }

    /// <summary>
    /// Five free tickets are the full allowance: with 4 the countdown to the next refill is shown,
    /// with 5 there is nothing to wait for and it stays hidden.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_free_ticket_countdown_runs_below_the_allowance_to_the_server_midnight_and_then_hides(int free, bool shown)
    {
        Season(Utc(20, 0, 0, 0), Utc(21, 0, 0, 0));
        var home = OpenHome(() =>
        {
            var gate = GameController.Instance!.pvPController!;
            // Puts the last server time on the same calendar day as the one passed next.
            // RefillIfNewDay therefore returns false, yet still sets the cooldown: from 23:59:30
            // to midnight is 30 seconds.
            UseProfile.LastTimePlayFab = new DateTime(2026, 12, 31, 8, 0, 0);
            // Server time 23:59:30 on the same day: no refill, 30 seconds to midnight.
            Assert.False(gate.RefillIfNewDay(new DateTime(2026, 12, 31, 23, 59, 30)));
            Assert.Equal(30, gate.timeCoolDownFreeTicket);
            // Set after the refill check, so the counts the home reads are these and not something
            // the gate left behind.
            UseProfile.FreeTickitPVP1 = free;
            UseProfile.AdsAndIapTickit = 2;
        });
        Host.Frame();
        Assert.Equal(shown, home.tvTimeFreeTickit!.GameObject.ActiveSelf);
        // The label adds both kinds of ticket: 4 + 2 shows 6 and 5 + 2 shows 7.
        Assert.Equal((free + 2).ToString(), home.tvTickit!.Value);
        if (!shown) return;
        Assert.StartsWith("Free Ticket In: 00:", home.tvTimeFreeTickit.Value);

        // One second more than the whole cooldown, so midnight is passed however little of the 30
        // seconds was used while the home opened.
        Pass(31f);
        Assert.False(home.tvTimeFreeTickit.GameObject.ActiveSelf);
        Assert.False(HomePvPController.countDown);
        // The home does not refill: that is the gate's, at the next entry.
        Assert.Equal(free, UseProfile.FreeTickitPVP1);
        Assert.Equal((free + 2).ToString(), home.tvTickit.Value);
    }

    [Fact]
    public void Fight_without_tickets_opens_the_ticket_shop_and_never_matchmaking_and_completes_the_tutorial()
    {
        Season(Utc(20, 0, 0, 0), Utc(21, 0, 0, 0));
        var home = OpenHome(() =>
        {
            // Both stores have to be empty, since a ticket of either kind counts towards the total
            // the home shows.
            UseProfile.FreeTickitPVP1 = 0;
            UseProfile.AdsAndIapTickit = 0;
        });
        Assert.True(home.handTut.IsAlive() && home.handTut.ActiveSelf, "the hand points at fight until the first fight");

        home.HandlebtnFight();

        Assert.True(ShopTickitPvPBox.instance is { } shop && shop.GameObject.ActiveInHierarchy, "no ticket shop");
        // IsCreated is asked first, so the check does not reach for a match when no controller was
        // made.
        Assert.False(PUNController.IsCreated && PUNController.Match.IsOnMatchMaking);
        // The press itself completes the tutorial, even though no search started for want of
        // tickets.
        Assert.True(TutorialPvPController.Current.CompleteTutPvP);
        Assert.False(home.handTut.IsAlive() && home.handTut.ActiveSelf);

        // Two videos' tickets: each grant posts the ticket event once and the home shows the new count.
        int before = UseProfile.AdsAndIapTickit;
        ShopTickitPvPBox.GrantVideoTicket();
        ShopTickitPvPBox.GrantVideoTicket();
        Assert.Equal(before + 2, UseProfile.AdsAndIapTickit);
        // Free tickets are still zero here, so the two granted ones are the whole count.
        Assert.Equal("2", home.tvTickit!.Value);

        // A video's ticket is offered in the reward popup, with the ticket's picture.
        using (var log = new LogCapture())
        {
            // The log capture must already be open, since a missing ticket picture is reported as
            // a "Resource not found" line while the popup fills its cells.
            ShopTickitPvPBox.instance!.OfferVideoTicket();
            // The popup keeps its cells in a pool, so only the active ones count as offered
            // rewards.
            var cell = Assert.Single(RewardIAPBox.Instance!._poolReward, c => c.GameObject.ActiveSelf);
            Assert.NotNull(cell.iconImg!.Sprite);
            Assert.DoesNotContain(log.Lines, l => l.text.StartsWith("Resource not found", StringComparison.Ordinal));
            RewardIAPBox.Instance.Close();
            Host.Step(1f);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_closed_season_refuses_fights_and_opens_its_popup_once_a_second_after_the_start(int alreadyShown, bool opens)
    {
        // The end lies 30 seconds after the clock's starting time, so the fight is refused while
        // the season still has time left on its countdown.
        Season(Utc(1, 0, 0, 0), Utc(2, 0, 0, 0), closed: true);
        int opened = 0;
        // A static hook stands in for the real popup and counts the calls. The finally block
        // clears it, or the counter would still be called in later tests.
        HomePvPController.OpenSeasonEndPopup = () => opened++;
        try
        {
            var home = OpenHome(() =>
            {
                DeviceStore.SetInt(PvPConfigController.OPEN_POPUP_SEASON_ENDED, 1);
                DeviceStore.SetInt(PvPConfigController.WAS_CLAIM_REWARD_PVP, alreadyShown);
                // With three tickets in hand, a refused fight cannot be put down to a lack of
                // tickets, and the ticket shop has no reason to open either.
                UseProfile.AdsAndIapTickit = 3;
            });
            home.HandlebtnFight();
            // Turns both "no shop was made" and "a shop exists but is hidden" into null, so either
            // one passes.
            Assert.Null(ShopTickitPvPBox.instance is { } s && s.GameObject.ActiveInHierarchy ? s : null);
            Assert.False(PUNController.IsCreated && PUNController.Match.IsOnMatchMaking);
            // Nothing has opened yet, because the popup waits a second after the start; the 1.1
            // seconds below carry the clock and frames past that point.
            Assert.Equal(0, opened);
            Pass(1.1f);
            Assert.Equal(opens ? 1 : 0, opened);
        }
        finally { HomePvPController.OpenSeasonEndPopup = null; }
    }

    [Fact]
    public void Closing_without_an_interstitial_returns_to_the_level_scene_with_the_banners_on_and_lets_the_realtime_client_go()
    {
        Season(Utc(20, 0, 0, 0), Utc(21, 0, 0, 0));
        var home = OpenHome(() =>
        {
            // Removed ads mean no interstitial stands between the close button and the level
            // scene.
            UseProfile.IsRemoveAds = true;
            UseProfile.PlayFabId = "HOMETEST1";
        });
        // A client left connected from an earlier search.
        PUNController.Match.StartMatchmaking(0, 100);
        Assert.True(Host.StepUntil(() => PUNController.Match.Client.IsConnected, 5), "no realtime connection");
        // Switched off first, so finding it on after the close shows that closing turned it on.
        NotificationController.isShowBannerNotification = false;

        home.HandelbtnClose();

        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene?.Name == SceneName.GAME_PLAY && GamePlayController.Instance is not null, 10), "not back on the level scene");
        Assert.True(NotificationController.isShowBannerNotification);
        // The wait for the lobby lives on after the home's scene is gone and ends in a disconnect.
        Assert.True(Host.StepUntil(() => !PUNController.Match.Client.IsConnected, LobbyDisconnectWait.Limit + 1), "the client stayed connected");
        Assert.Null(LobbyDisconnectWait.Current);
    }

    /// <summary>
    /// Both ends are included: 5 seconds and 172800 seconds (two days of 86400) are sent, while one
    /// second outside either end is not.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(172800, true)]
    [InlineData(172801, false)]
    public void The_versus_session_log_is_sent_from_five_seconds_to_two_days(int seconds, bool sent) =>
        Assert.Equal(sent, HomePvPController.SendSessionLog(seconds));

    [Fact]
    public void The_level_screen_hint_shows_on_three_level_starts_at_most_and_never_after_the_first_fight()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        var tutorials = GameController.Instance!.tutorialManager!;
        var pvp = TutorialPvPController.Current;
        int unlock = GameController.Instance.pvPController!.levelUnlock;
        Assert.True(tutorials.featureButton.IsAlive());
        UseProfile.CurrentLevel = unlock;

        // Five level starts, but the stored count stops at 3 and the hint is no longer due.
        for (int i = 0; i < 5; i++) tutorials.ShowHandInButtonFeature();
        Assert.Equal(3, pvp.CountShowTutPvP);
        Assert.False(pvp.LevelHintDue(unlock, unlock));

        // Clearing the count separates the conditions: with no hints used it is due at the unlock
        // level and not one level below.
        pvp.CountShowTutPvP = 0;
        Assert.True(pvp.LevelHintDue(unlock, unlock));
        Assert.False(pvp.LevelHintDue(unlock - 1, unlock));
        pvp.CompleteTutPVP();
        // The count is still 0 and the level is high enough, so only the completed tutorial can be
        // holding the hint back, and a hint held back is not counted.
        tutorials.ShowHandInButtonFeature();
        Assert.Equal(0, pvp.CountShowTutPvP);
        Assert.False(pvp.LevelHintDue(unlock, unlock));
    }

    [Fact]
    public void A_cloud_restore_with_the_tutorial_done_completes_it_on_the_device()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        var data = new PlayerData();
        data.InitData();
        // Shows that fresh data starts without the mark, so the completed tutorial below comes
        // from the value set by hand and carried over by SetDataSync.
        Assert.False(data.tutPvP);
        data.tutPvP = true;
        data.SetDataSync(data);
        Assert.True(TutorialPvPController.Current.CompleteTutPvP);
    }

    /// <summary>
    /// Spaces around the number are ignored and a negative number is taken but held at 0. Text that
    /// is not a whole number, the empty one included, is refused and leaves the score at 300.
    /// </summary>
    [Theory]
    [InlineData("1450", true, 1450)]
    [InlineData(" 12 ", true, 12)]
    [InlineData("-30", true, 0)]
    [InlineData("12a", false, 300)]
    [InlineData("", false, 300)]
    public void Developer_score_controls_take_whole_numbers_only(string typed, bool taken, int score)
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        UseProfile.ScorePvP = 300;
        Assert.Equal(taken, ShopTickitPvPBox.CheatScore(typed));
        Assert.Equal(score, UseProfile.ScorePvP);
        // Back to the starting score, so the second control is judged by itself and cannot pass on
        // the value the first one stored.
        UseProfile.ScorePvP = 300;
        Assert.Equal(taken, PVPTest.SetScore(typed));
        Assert.Equal(score, UseProfile.ScorePvP);
    }
}
