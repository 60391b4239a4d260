/*
 * Tests the rules of the care games without any popup: how a run ends, when a shower stop hits,
 * and how tickets and payouts change the profile. The constructor swaps the static
 * GameDecorController.Links for fakes that record each upload, update and sent score. The recorded
 * callbacks are kept in lists, so a test decides when an update succeeds or fails by calling them
 * itself. Runs are driven by direct calls to Tick, Score, Miss and Leave, so no frames are
 * stepped. A small second class covers the help popup and the ranking tutorial flag.
 */
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The care games: one end and one payout per run, the shower's stop, the tickets spent inside an upload.</summary>
public sealed class CareGameTests : ProfileTestBase
{
    private readonly List<(Action? ok, Action? fail)> _uploads = new();
    private readonly List<(Action ok, Action fail)> _updates = new();
    private readonly List<int> _sentScores = new();

    public CareGameTests()
    {
        GameDecorController.Links = new RoomEntryLinks
        {
            UploadRecord = (_, _, ok, fail) => _uploads.Add((ok, fail)),
            // As the gateway does: the updater runs on the store at once, a failure puts back what it changed.
            UpdateRecord = (updater, ok, fail) =>
            {
                // Both counters are copied before the updater runs. The wrapped failure callback
                // restores them first and only then tells the caller, so the caller's handler
                // already sees the refunded tickets.
                var before = (UseProfile.TickitPlayWithBirdHomeDecorFree, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor);
                updater();
                _updates.Add((ok, () =>
                {
                    (UseProfile.TickitPlayWithBirdHomeDecorFree, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor) = before;
                    fail();
                }));
            },
            SendHappyScore = s => _sentScores.Add(s),
        };
    }

    public override void Dispose()
    {
        // The links are static, so the default must return before another test uses them.
        GameDecorController.Links = RoomEntryLinks.Default;
        base.Dispose();
    }

    /// <summary>
    /// Collects every Ended event, so comparing the whole list with one entry also proves that the
    /// run ended only once.
    /// </summary>
    private static (CareGameRun run, List<(TypeEndMiniGameBox, int)> ends) Run(float seconds)
    {
        var run = new CareGameRun(seconds);
        var ends = new List<(TypeEndMiniGameBox, int)>();
        run.Ended += (r, n) => ends.Add((r, n));
        return (run, ends);
    }

    [Fact]
    public void The_timer_wins_the_run_once_and_nothing_counts_after_it()
    {
        var (run, ends) = Run(30);
        for (int i = 0; i < 10; i++) run.Score(2);
        // 1862 ticks of a sixtieth make about 31 seconds. The spare second keeps float rounding
        // from leaving a 30-second run unfinished.
        for (int i = 0; i < 31 * 60 + 2; i++) run.Tick(1f / 60f);

        Assert.False(run.Score(2));
        Assert.False(run.Miss());
        run.Leave();
        run.Tick(1);
        Assert.Equal([(TypeEndMiniGameBox.Win, 20)], ends);
    }

    [Fact]
    public void The_third_miss_loses_at_once_with_the_count_so_far_and_leaving_loses_with_it_too()
    {
        var (run, ends) = Run(30);
        // One miss comes before the scoring and two after it, so hits do not clear misses. Eight
        // scores of 2 give 16, and the score and tick after the third miss add nothing.
        run.Miss();
        for (int i = 0; i < 8; i++) run.Score(2);
        run.Miss();
        run.Miss();
        run.Score(2);
        run.Tick(100);
        Assert.Equal([(TypeEndMiniGameBox.Lose, 16)], ends);

        var (left, leftEnds) = Run(30);
        left.Tick(12);
        for (int i = 0; i < 5; i++) left.Score(1);
        left.Leave();
        left.Leave();
        Assert.Equal([(TypeEndMiniGameBox.Lose, 5)], leftEnds);
    }

    [Fact]
    public void A_run_with_no_point_ends_by_the_timer_and_shows_its_seconds_truncated()
    {
        var (run, ends) = Run(22);
        // 22 - 0.4 leaves 21.6, shown as 21 and not rounded to 22.
        run.Tick(0.4f);
        Assert.Equal(21, run.SecondsLeft);
        run.Tick(22);
        run.Tick(0.01f);
        Assert.Equal([(TypeEndMiniGameBox.Win, 0)], ends);
    }

    /// <summary>
    /// The distance must be below 85: 100 - 15.1 = 84.9 hits, while 100 - 15 = 85 misses. The last
    /// row, 35 apart, shows that negative positions work the same way.
    /// </summary>
    [Theory]
    [InlineData(15.1f, 100f, true)]
    [InlineData(184.9f, 100f, true)]
    [InlineData(15f, 100f, false)]
    [InlineData(185f, 100f, false)]
    [InlineData(-269f, -234f, true)]
    public void A_stop_hits_strictly_within_85_of_the_target(float dot, float target, bool hit) =>
        Assert.Equal(hit, ShowerRules.IsHit(dot, target));

    [Fact]
    public void Each_hit_quickens_the_sweep_down_to_just_under_the_floor_and_targets_stay_in_range()
    {
        float s = ShowerRules.StartSpeed;
        var legs = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            s = ShowerRules.NextSpeed(s);
            legs.Add(s);
        }
        Assert.Equal(0.9f, legs[0], 3);
        Assert.Equal(0.8f, legs[1], 3);
        // The third step lands a hair under 0.7, so it is checked as a narrow range. From there
        // the value is below the floor and further hits leave it unchanged.
        Assert.True(legs[2] < 0.7f && legs[2] > 0.69f);
        Assert.Equal(legs[2], legs[3]);
        Assert.Equal(legs[2], legs[4]);
        Assert.Equal(ShowerRules.TargetMin, ShowerRules.RandomTarget((lo, _) => lo));
        // The picker's upper bound is exclusive, like Random.Next, so hi - 1 is the largest value
        // it can return and must equal TargetMax.
        Assert.Equal(ShowerRules.TargetMax, ShowerRules.RandomTarget((_, hi) => hi - 1));
    }

    [Fact]
    public void A_start_spends_a_free_ticket_first_then_a_bought_one_and_a_failed_upload_gives_it_back()
    {
        UseProfile.TickitPlayWithBirdHomeDecorFree = 1;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = 2;
        int started = 0, failed = 0;

        Assert.True(BirdCareTickets.Spend(() => started++, () => failed++));
        _updates[^1].ok();
        // One free and two bought tickets: the free one goes first, leaving 0 and 2.
        Assert.Equal((0, 2, 2), (UseProfile.TickitPlayWithBirdHomeDecorFree, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor, BirdCareTickets.Total));

        Assert.True(BirdCareTickets.Spend(() => started++, () => failed++));
        // The bought ticket is gone as soon as Spend returns, before the upload has answered. The
        // failure below brings the count back to 2.
        Assert.Equal(1, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor);
        _updates[^1].fail();
        // A success that arrives after the failure must be ignored, so started stays at 1.
        _updates[^1].ok();
        Assert.Equal((0, 2), (UseProfile.TickitPlayWithBirdHomeDecorFree, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor));
        Assert.Equal((1, 1), (started, failed));

        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = 0;
        Assert.False(BirdCareTickets.Spend(() => started++, () => failed++));
        // With no ticket left Spend refuses before sending anything, so the count of updates is
        // still the two from above.
        Assert.Equal(2, _updates.Count);
        Assert.Empty(_uploads);
    }

    /// <summary>
    /// A run that scored nothing still sends its total: 40 + 0 goes out as 40.
    /// </summary>
    [Theory]
    [InlineData(10, 50)]
    [InlineData(0, 40)]
    public void A_payout_adds_the_count_and_sends_the_new_total_and_the_record_waits_for_its_next_upload(int count, int total)
    {
        UseProfile.BirdHappyScore = 40;
        BirdCareTickets.PayOut(count);

        Assert.Equal(total, UseProfile.BirdHappyScore);
        Assert.Equal([total], _sentScores);
        Assert.Empty(_uploads);
        Assert.Empty(_updates);
    }
}

/// <summary>The room's help popup and the ranking's first close.</summary>
public sealed class HelpAndRankingTests : ProfileTestBase
{
    [Fact]
    public void The_help_opens_on_the_page_asked_with_only_the_arrow_back_on_the_second_and_the_first_ranking_close_ends_the_tutorial()
    {
        // Pages count from zero, so 1 opens the second page.
        var help = TutorialHomeDecorBox.Setup(1);
        Assert.True(help.pages[1].GameObject.ActiveSelf);
        Assert.False(help.pages[0].GameObject.ActiveSelf);
        Assert.True(help.btnLeft!.GameObject.ActiveSelf);
        Assert.False(help.btnRight!.GameObject.ActiveSelf);

        Assert.False(TutorialHomeDecorController.CompleteTutRankHappyScore);
        LeaderBoardHappyScoreBox.OffTut();
        Assert.True(TutorialHomeDecorController.CompleteTutRankHappyScore);
    }
}
