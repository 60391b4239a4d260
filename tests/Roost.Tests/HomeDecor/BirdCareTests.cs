/*
 * Checks the care birds' life cycle, from unlocking through hunger, weakness and sickness to
 * feeding, rescue, levelling and evolving. The constructor replaces global state (clock, bird
 * catalog, notification data, player record), and the tests then read bird 0 through that catalog.
 * Time passes in two ways: Run steps frames with a live roster, while Restart drops the roster and
 * moves the clock, after which NewRoster must be called to rebuild the birds from what was stored.
 * The upload tests call SignIn first and make uploads fail through the service's fault hook, which
 * stays active until it is cleared.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Tests.Online;

namespace Roost.Tests.HomeDecor;

/// <summary>The care birds' needs cycle, roster and care actions, on a manual clock and the local player-data service.</summary>
public sealed class BirdCareTests : CloudTestBase
{
    private static readonly DateTime Noon = new(2026, 3, 7, 12, 0, 0, DateTimeKind.Local);
    private readonly ManualClock _clock = new(Noon);

    public BirdCareTests()
    {
        // The clock and both databases go in before any roster exists, so every roster a test
        // builds works on these figures.
        GameClock.Current = _clock;
        // One frame is worth one second of game time, which lets Run move the clock by the same
        // second for each frame.
        Host.FixedStep = 1f;
        DataContain.Current.birdHomeDecorDatabase = Catalog();
        DataContain.Current.notificationDatabase = new NotificationDatabase
        {
            allData =
            [
                new NotificationData { id = NotificationId.BirdHungry0, isBannerPopup = true, textShow = LocalizationKey.CARE_BIRD_HUNGRY },
                new NotificationData { id = NotificationId.BirdHungry50 }, new NotificationData { id = NotificationId.BirdHungry10 },
                new NotificationData { id = NotificationId.BirdSick, isBannerPopup = true, textShow = LocalizationKey.CARE_BIRD_SICK },
                new NotificationData { id = NotificationId.BirdBoring },
            ],
        };
        GameController.Root.homeDecorPlayerData = new HomeDecorPlayerData();
        GameController.Root.GameObject.AddComponent<NotificationController>().Init();
    }

    /// <summary>Bird 0: 120 energy, 60 survival, one point a minute; bird 1 a Rare one.</summary>
    private static BirdHomeDecorDatabase Catalog()
    {
        // The rate of 1/60 a second empties 120 energy in 120 minutes and the 60 survival in 60
        // more, so an unfed bird is weak at minute 120 and sick at minute 180. Level 1 has no
        // energy bonuses, which keeps those numbers exact for a new bird. The one evolve row leads
        // to star 2 and the one rescue row covers star 1; the evolve and rescue tests depend on
        // both prices.
        BirdHomeDecorData Bird(int id, BirdName name, GiftType gift, BirdHomeDecorType rarity, int unlock) => new()
        {
            id = id, birdName = name, giftName = gift, levelUnlock = unlock,
            stat = new BirdHomeDecorStat { birdType = rarity, energyUp = 120, energySurvival = 60, scoreHappy = 4, decreaseEnergy = 1f / 60f },
            birdPieceData = new BirdPieceData { pieceType = name },
            updateData = new BirdHomeDecorUpdateData
            {
                listUpdateData = Enumerable.Range(1, 125).Select(l => new BirdUpdateData
                {
                    level = l, coin = 10 * l, gem = 1,
                    bonusStat = new BirdBonusStat { bonusEnergyUp = l == 1 ? 0 : 2, bonusEnergySurvival = l == 1 ? 0 : 1, bonusScoreHappy = 7 + l },
                }).ToList(),
            },
            evolveData = new BirdHomeDecorEvolveData { listEvolveData = [new BirdEvolveData { star = 2, gem = 5, piece = 5 }] },
            resuceBirData = new BirdHomeDecorResuceatabase { lsResuceBirData = [new ResuceBirData { star = 1, coin = 300, gem = 6 }] },
        };
        // The unlock levels 13 and 50 lie far apart so that a player at level 20 or 30 qualifies
        // for bird 0 but not for bird 1.
        return new BirdHomeDecorDatabase
        {
            listBirdHomeDecor = [Bird(0, BirdName.Spix, GiftType.BirdSpix, BirdHomeDecorType.Normal, 13), Bird(1, BirdName.Andes, GiftType.BirdAndes, BirdHomeDecorType.Rare, 50)],
        };
    }

    /// <summary>
    /// Removes the roster that is still current, so two of them don't tick the same birds. testTime
    /// is the number of seconds between ticks and is set before Init; the default of 60 takes one
    /// point off a minute, matching the catalog's rate.
    /// </summary>
    private BirdHomeDecorController NewRoster(int testTime = 60)
    {
        if (BirdHomeDecorController.Current is { } old) EngineObject.DestroyImmediate(old);
        var roster = GameController.Root.GameObject.AddComponent<BirdHomeDecorController>();
        roster.testTime = testTime;
        roster.Init();
        return roster;
    }

    private static BirdHomeDecorData Bird0 => DataContain.Current.birdHomeDecorDatabase.GetBird(0)!;

    /// <summary>Lets time pass while the game runs: one frame per second, the clock moving with it.</summary>
    private void Run(TimeSpan span)
    {
        // The clock moves before the frame, so the code run in that frame already sees the new
        // second. A fraction of a second in the span is dropped.
        for (int s = 0; s < (int)span.TotalSeconds; s++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            Host.Frame();
        }
    }

    /// <summary>
    /// Acts as closing the game and coming back later: the roster goes first, so nothing ticks
    /// while the clock moves. Zero restarts at the same moment, and a negative span turns the clock
    /// back by setting it directly. The caller has to build the next roster itself.
    /// </summary>
    private void Restart(TimeSpan later, BirdHomeDecorController roster)
    {
        EngineObject.DestroyImmediate(roster);
        if (later >= TimeSpan.Zero) _clock.Advance(later);
        else _clock.ResistantNow = _clock.ResistantNow + later;
    }

    /// <summary>
    /// Energy drains first and survival after it. At 150 minutes, 120 have used up the energy and
    /// the other 30 leave 60 - 30 = 30 survival. The boundaries belong to the worse state: exactly
    /// 120 is weak and exactly 180 is sick. At 600 both values stop at zero, and a clock turned
    /// back by 180 minutes reads as a full bird rather than more than full.
    /// </summary>
    [Theory]
    [InlineData(0, StateType.Normal, 120, 60)]
    [InlineData(60, StateType.Normal, 60, 60)]
    [InlineData(119, StateType.Normal, 1, 60)]
    [InlineData(120, StateType.Weakness, 0, 60)]
    [InlineData(150, StateType.Weakness, 0, 30)]
    [InlineData(179, StateType.Weakness, 0, 1)]
    [InlineData(180, StateType.Sick, 0, 0)]
    [InlineData(600, StateType.Sick, 0, 0)]
    [InlineData(-180, StateType.Normal, 120, 60)]
    public void After_a_restart_minutes_after_the_feed_the_bird_is_in_the_state_its_clock_says(int minutes, StateType state, int energy, int survival)
    {
        var roster = NewRoster();
        roster.UnlockBird(0);
        Restart(TimeSpan.FromMinutes(minutes), roster);

        // No frame has run since the unlock, so state and energies here come from the stored times
        // compared with the clock, not from ticks.
        var again = NewRoster();
        var bird = again.DataBirdHomeDecor(0)!;

        Assert.Equal(state, bird.State);
        Assert.Equal(energy, Bird0.CurrentEnergyUp);
        Assert.Equal(survival, Bird0.CurrentEnergySurvival);
        // A state found while loading is entered quietly; no banner is queued for it.
        Assert.Empty(NotificationController.Current!.BannerQueue);
    }

    /// <summary>
    /// Compares the two ways a bird ages: tick by tick in a running game, and worked out from
    /// stored times on load. If they drifted apart, a restart would change a bird's state.
    /// </summary>
    [Fact]
    public void With_a_minute_a_tick_the_live_cycle_and_a_restart_agree()
    {
        UseProfile.CurrentLevel = 20;
        // Without the finished feed lesson a weak bird does not go on to sick in a running game,
        // so the second half of this test needs the flag.
        TutorialHomeDecorController.CompleteTutFeedBird = true;
        var roster = NewRoster(60);
        roster.UnlockBird(0);
        var bird = roster.DataBirdHomeDecor(0)!;

        Run(TimeSpan.FromMinutes(121));
        Assert.Equal(StateType.Weakness, bird.State);
        int liveSurvival = Bird0.CurrentEnergySurvival;
        // The change to weak raises one banner, and the ticks after it add no more.
        Assert.Equal(1, NotificationController.Current!.BannersRaised);

        Run(TimeSpan.FromMinutes(60));
        Assert.Equal(StateType.Sick, bird.State);

        // No time is added, so a different state after the reload could come only from the
        // calculation on load.
        Restart(TimeSpan.Zero, roster);
        Assert.Equal(StateType.Sick, NewRoster(60).DataBirdHomeDecor(0)!.State);
        // After 121 minutes about one point of survival should be gone; the range leaves room for
        // a tick falling on either side of the check.
        Assert.InRange(liveSurvival, 58, 60);
    }

    /// <summary>
    /// The number of ticks decides the loss, not the minutes on the clock. With a period of 7, 7 *
    /// 119 = 833 seconds make 119 ticks and leave 120 - 119 = 1 energy, and the 121st tick takes
    /// the first survival point. With a period of 0 each one-second frame is a tick, so 180 seconds
    /// already make the bird sick.
    /// </summary>
    [Theory]
    // tick period, seconds of running time (one frame a second), state and energies then
    [InlineData(0, 119, StateType.Normal, 1, 60)]
    [InlineData(0, 120, StateType.Weakness, 0, 60)]
    [InlineData(0, 180, StateType.Sick, 0, 0)]
    [InlineData(7, 7 * 119, StateType.Normal, 1, 60)]
    [InlineData(7, 7 * 120, StateType.Weakness, 0, 60)]
    [InlineData(7, 7 * 121, StateType.Weakness, 0, 59)]
    public void Each_tick_counts_one_point_off_and_a_tick_period_of_0_ticks_every_frame(int testTime, int seconds, StateType state, int energy, int survival)
    {
        UseProfile.CurrentLevel = 20;
        TutorialHomeDecorController.CompleteTutFeedBird = true;
        var roster = NewRoster(testTime);
        roster.UnlockBird(0);

        Run(TimeSpan.FromSeconds(seconds));

        Assert.Equal(state, roster.DataBirdHomeDecor(0)!.State);
        Assert.Equal((energy, survival), (Bird0.CurrentEnergyUp, Bird0.CurrentEnergySurvival));
    }

    /// <summary>
    /// 200 minutes are more than the 180 that would make a bird sick, and survival does reach 0,
    /// yet the bird is held at weak because the feed lesson is not done. Level 13 is the last one
    /// without banners.
    /// </summary>
    [Fact]
    public void Before_the_feed_lesson_a_weak_bird_stays_weak_and_below_level_14_no_banner_rises()
    {
        UseProfile.CurrentLevel = 13;
        var roster = NewRoster();
        roster.UnlockBird(0);
        Run(TimeSpan.FromMinutes(200));

        Assert.Equal(StateType.Weakness, roster.DataBirdHomeDecor(0)!.State);
        Assert.Equal(0, Bird0.CurrentEnergySurvival);
        Assert.Equal(0, NotificationController.Current!.BannersRaised);
        // The flag is on although no banner was raised, so it can't be read as a sign that one was
        // shown.
        Assert.True(BirdHomeDecorController.isNotificationUI);
    }

    /// <summary>
    /// Logs in on the local service and marks the record as synced and the connection as up. The
    /// returned player id is what a test needs to look up the uploaded record.
    /// </summary>
    private string SignIn()
    {
        string id = LogInDirectly().PlayerId;
        GameController.Root.homeDecorPlayerData.isSyncData = true;
        LoginController.IsConnected = true;
        return id;
    }

    /// <summary>
    /// Fails the user data upload alone; null lets the other operations through, so a login still
    /// works while the hook is set.
    /// </summary>
    private void FailUploads() => Service.FaultHook = op => op == PlayerDataOperation.UpdateUserData ? PlayerDataFault.Error(PlayerDataErrorCode.ConnectionError) : null;

    [Fact]
    public void A_feed_whose_upload_fails_changes_nothing_and_one_that_succeeds_fills_the_bird_and_the_happy_score()
    {
        SignIn();
        var roster = NewRoster();
        roster.UnlockBird(0);
        // 150 minutes leave the bird weak with 30 survival, so a feed has something to refill and
        // a change of state would show.
        Restart(TimeSpan.FromMinutes(150), roster);
        roster = NewRoster();
        var bird = roster.DataBirdHomeDecor(0)!;
        var hungry = Bird0.TimeBirdHungry;
        int score = UseProfile.BirdHappyScore;
        FailUploads();

        // The result arrives through one of two callbacks some frames later, so the test steps
        // until either flag is set, for ten seconds at most.
        bool ok = false, failed = false;
        bird.HandleActionEat(() => ok = true, () => failed = true);
        Assert.True(Host.StepUntil(() => ok || failed, 10f));

        // The upload decides: after a failure the score, the hungry time and the state must all be
        // as they were, or a player could gain from a feed that was not recorded.
        Assert.True(failed);
        Assert.Equal(score, UseProfile.BirdHappyScore);
        Assert.Equal(hungry, Bird0.TimeBirdHungry);
        Assert.Equal(StateType.Weakness, bird.State);

        // The same bird is fed again, which also shows that a failed feed does not block the next
        // one.
        Service.FaultHook = null;
        failed = false;
        bird.HandleActionEat(() => ok = true, () => failed = true);
        Assert.True(Host.StepUntil(() => ok || failed, 10f));

        Assert.True(ok);
        Assert.Equal(score + Bird0.BaseScoreHappy, UseProfile.BirdHappyScore);
        Assert.Equal(StateType.Normal, bird.State);
        Assert.Equal(Bird0.BaseEnergyUp, Bird0.CurrentEnergyUp);
        // The hungry time is the moment energy runs out, so a full bar of 120 at one point a
        // minute puts it 120 minutes from now.
        Assert.Equal(_clock.ResistantNow.AddMinutes(120), Bird0.TimeBirdHungry);
    }

    /// <summary>A signed-in player past the feed lesson whose bird 0 fell sick over five hours away; the roster reloaded.</summary>
    private BirdHomeDecorController SickBirdZero()
    {
        SignIn();
        TutorialHomeDecorController.CompleteTutFeedBird = true;
        var roster = NewRoster();
        roster.UnlockBird(0);
        // Five hours are 300 minutes, well past the 180 a fed bird lasts, so the reloaded roster
        // finds it sick.
        Restart(TimeSpan.FromHours(5), roster);
        return NewRoster();
    }

    /// <summary>
    /// Counts over the pending log, which keeps earlier entries, so the expected number grows with
    /// each attempt within a test.
    /// </summary>
    private static int CuringLogs() => DWHLog.Pending.Count(m => m.ToString().Contains("birdcare_curing"));

    /// <summary>
    /// The balances equal the price of one rescue, 300 coins or 6 gems. A missing refund would
    /// leave 0 after the failure and make the second attempt unaffordable, and a second charge
    /// could not go unnoticed either.
    /// </summary>
    [Theory]
    [InlineData(TypeBuy.Coin)]
    [InlineData(TypeBuy.Gem)]
    public void A_rescue_is_charged_and_logged_with_its_upload_and_the_charge_comes_back_when_it_fails(TypeBuy currency)
    {
        var roster = SickBirdZero();
        var bird = roster.DataBirdHomeDecor(0)!;
        Assert.Equal(StateType.Sick, bird.State);
        UseProfile.Coin = 300;
        UseProfile.Gem = 6;
        int price = currency == TypeBuy.Coin ? 300 : 6;
        int Balance() => currency == TypeBuy.Coin ? UseProfile.Coin : UseProfile.Gem;
        int Logged() => CuringLogs();
        FailUploads();

        bool ok = false, failed = false;
        bird.HandleActionResuce(() => ok = true, currency, price, () => failed = true);
        Assert.True(Host.StepUntil(() => ok || failed, 10f));
        Assert.True(failed);
        Assert.Equal(price, Balance());
        // The charge is undone after a failed upload but its log entry is not, which is why the
        // successful attempt below brings the count to 2.
        Assert.Equal(1, Logged());
        Assert.Equal(StateType.Sick, bird.State);

        Service.FaultHook = null;
        failed = false;
        bird.HandleActionResuce(() => ok = true, currency, price, () => failed = true);
        Assert.True(Host.StepUntil(() => ok || failed, 10f));

        Assert.True(ok);
        Assert.Equal(0, Balance());
        Assert.Equal(2, Logged());
        Assert.Equal(StateType.Normal, bird.State);
    }

    /// <summary>
    /// One cure through the popup costs 300 of the 1000 coins once but leaves two log entries: one
    /// from the rescue itself and one from the popup.
    /// </summary>
    [Fact]
    public void A_cure_from_the_rescue_popup_says_the_bird_is_well_offers_ok_and_logs_the_spend_again()
    {
        var roster = SickBirdZero();
        UseProfile.Coin = 1000;
        int Logged() => CuringLogs();

        var popup = ResuceBirdBox.Setup(null, 0);
        Assert.Equal(LocalizationKey.CARE_RESCUE_HINT, popup.tvHint!.Value);
        popup.HandleResuceByCoin();
        Assert.True(Host.StepUntil(() => roster.DataBirdHomeDecor(0)!.State == StateType.Normal, 10f));

        Assert.Equal(700, UseProfile.Coin);
        Assert.Equal(2, Logged());
        Assert.Equal(HomeDecorText.RESCUE_DONE, popup.tvHint.Value);
        Assert.True(popup.okeBtn!.GameObject.ActiveSelf);
        // Both buy buttons must be gone once the bird is well, so the player can't pay for a
        // second cure.
        Assert.False(popup.btnResuceByCoin!.GameObject.ActiveSelf || popup.btnResuceByGem!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_grant_of_an_owned_bird_neither_adds_it_twice_nor_refills_it()
    {
        var roster = NewRoster();
        roster.UnlockBird(0);
        // After 30 minutes a refill would move the hungry time 30 minutes later, so an unchanged
        // time proves that the second grant did not touch the bird.
        _clock.Advance(TimeSpan.FromMinutes(30));
        var hungry = Bird0.TimeBirdHungry;

        BirdHomeDecorController.UnlockBirdHomeDecor(0);

        Assert.Equal([0], BirdHomeDecorController.LoadOwnedBirds());
        Assert.Equal(hungry, Bird0.TimeBirdHungry);
    }

    /// <summary>
    /// The reward table covers levels 1 to 40, but rewards up to level 30 are marked as claimed and
    /// the player is at level 30, so no coins are due. Bird 0 (level 13) is unlocked and bird 1
    /// (level 50) is not.
    /// </summary>
    [Fact]
    public void The_first_entry_unlocks_birds_past_their_level_pays_only_rewards_not_yet_paid_and_readies_bird_0_for_the_feed_lesson()
    {
        UseProfile.CurrentLevel = 30;
        UseProfile.ClaimRewardLevel = 30;
        int coins = UseProfile.Coin;
        DataContain.Current.dataPiecesAndCoin.lsRewardInCampain = Enumerable.Range(1, 40).Select(l => new RewardInCampain { level = l, coin = 10 }).ToList();
        var roster = NewRoster();

        roster.HandleFirstHasFeatureHomeDecor();

        Assert.Equal([0], roster.lsCurrentBirdHomeDecor);
        Assert.Equal(coins, UseProfile.Coin);
        Assert.True(UseProfile.FirstTimeOpenHomeDecor);
        Assert.Equal(StateType.Weakness, roster.DataBirdHomeDecor(0)!.State);
        // The lesson's bird is prepared with half of its 60 survival, so it is weak but not close
        // to turning sick.
        Assert.Equal(30, Bird0.CurrentEnergySurvival);

        // A bird that is well again before its lesson is made weak again at the next entry, its level kept.
        var level = Bird0.CurrentLevel;
        roster.DataBirdHomeDecor(0)!.fSMController.ChangeState(StateType.Normal, true);
        roster.HandleFirstHasFeatureHomeDecor();
        Assert.Equal(StateType.Weakness, roster.DataBirdHomeDecor(0)!.State);
        Assert.Equal(level, Bird0.CurrentLevel);

        // Once it has been fed in the lesson, an entry leaves it as it is.
        TutorialHomeDecorController.CompleteTutFeedBird = true;
        roster.DataBirdHomeDecor(0)!.fSMController.ChangeState(StateType.Normal, true);
        roster.HandleFirstHasFeatureHomeDecor();
        Assert.Equal(StateType.Normal, roster.DataBirdHomeDecor(0)!.State);
    }

    /// <summary>
    /// By the normal rules a bird 600 minutes later would be sick and could not be fed, leaving the
    /// lesson stuck. Until the lesson is done, the bird must come back weak with some survival
    /// left, however long the player was away.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(45)]
    [InlineData(600)]
    public void The_feed_lessons_weak_bird_is_still_weak_and_can_be_fed_after_a_restart(int minutesLater)
    {
        UseProfile.CurrentLevel = 14;
        TutorialHomeDecorController.CompleteTutOpenHomeDecor = true;
        var roster = NewRoster();
        roster.HandleFirstHasFeatureHomeDecor();
        Assert.Equal(StateType.Weakness, roster.DataBirdHomeDecor(0)!.State);

        Restart(TimeSpan.FromMinutes(minutesLater), roster);
        var again = NewRoster();
        // The restarted game's level screen calls the player back to the lesson with the hungry banner.
        Assert.True(again.InviteToFeedLesson());
        Assert.Equal(1, NotificationController.Current!.BannersRaised);
        again.HandleFirstHasFeatureHomeDecor();

        Assert.Equal(StateType.Weakness, again.DataBirdHomeDecor(0)!.State);
        Assert.Equal(0, Bird0.CurrentEnergyUp);
        Assert.True(Bird0.CurrentEnergySurvival > 0);
        Assert.Equal(14, UseProfile.CurrentLevel);
    }

    /// <summary>
    /// Clears the screen between invitations. The queue is copied first because destroying a banner
    /// may change it, and banners already gone are skipped. BannersRaised keeps its count, so later
    /// checks add up over the whole test.
    /// </summary>
    private static void DropBanners()
    {
        foreach (var banner in NotificationController.Current!.BannerQueue.ToList())
            if (banner.IsAlive()) EngineObject.DestroyImmediate(banner.GameObject);
    }

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(40, true)]
    public void From_level_14_the_level_screen_calls_to_the_feed_lesson_with_the_hungry_banner_once_a_run_and_at_each_new_level(int level, bool called)
    {
        UseProfile.CurrentLevel = level;
        var roster = NewRoster();
        roster.UnlockBird(0);
        var bird = roster.DataBirdHomeDecor(0)!;

        Assert.Equal(called, roster.InviteToFeedLesson());
        Assert.Equal(called ? 1 : 0, NotificationController.Current!.BannersRaised);
        Assert.Equal(called ? StateType.Weakness : StateType.Normal, bird.State);
        // Below level 14 nothing was asked and the bird is untouched, so the repeat rules that
        // follow don't apply.
        if (!called) return;
        Assert.Equal((0, 30), (Bird0.CurrentEnergyUp, Bird0.CurrentEnergySurvival));

        // The same level again asks nothing; the next level asks again, and so does the next run, the weak bird
        // keeping its moments.
        DropBanners();
        // Three minutes pass on each side of the restart. If an invitation weakened the bird
        // afresh, both times would move along with the clock.
        var moments = (Bird0.TimeBirdHungry, Bird0.TimeBirdSick);
        _clock.Advance(TimeSpan.FromMinutes(3));
        Assert.False(roster.InviteToFeedLesson());
        UseProfile.CurrentLevel = level + 1;
        Assert.True(roster.InviteToFeedLesson());
        DropBanners();
        Restart(TimeSpan.FromMinutes(3), roster);
        roster = NewRoster();
        Assert.True(roster.InviteToFeedLesson());
        // One banner each for the first call, the next level and the next run; the repeated call
        // at the same level added none.
        Assert.Equal(3, NotificationController.Current.BannersRaised);
        Assert.Equal(moments, (Bird0.TimeBirdHungry, Bird0.TimeBirdSick));

        // Once the bird has been fed in its lesson no run asks again.
        TutorialHomeDecorController.CompleteTutFeedBird = true;
        Restart(TimeSpan.Zero, roster);
        Assert.False(NewRoster().InviteToFeedLesson());
    }

    /// <summary>
    /// UnlockBird is not called here: the invitation itself has to grant bird 0 before it can
    /// weaken it.
    /// </summary>
    [Fact]
    public void A_player_past_the_first_birds_level_without_it_gets_it_when_the_level_screen_calls_to_its_lesson()
    {
        UseProfile.CurrentLevel = 20;
        var roster = NewRoster();

        Assert.True(roster.InviteToFeedLesson());

        Assert.Equal([0], BirdHomeDecorController.LoadOwnedBirds());
        Assert.Equal(StateType.Weakness, roster.DataBirdHomeDecor(0)!.State);
        Assert.Equal(1, NotificationController.Current!.BannersRaised);
    }

    /// <summary>
    /// The star is (level - 1) / 25 + 1 in whole numbers and the place within it (level - 1) % 25 +
    /// 1. Level 25 is thus the last of star 1 and level 26 the first of star 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(25, 1, 25)]
    [InlineData(26, 2, 1)]
    [InlineData(125, 5, 25)]
    public void Levels_map_onto_stars_of_25(int level, int star, int inStar)
    {
        Bird0.CurrentLevel = level;
        Assert.Equal((star, inStar), (Bird0.CurrentStar, Bird0.CurrentLevelPerStar));
    }

    [Fact]
    public void A_rare_bird_starts_at_level_26_without_writing_its_level()
    {
        var rare = DataContain.Current.birdHomeDecorDatabase.GetBird(1)!;
        Assert.Equal((26, 2, 1), (rare.CurrentLevel, rare.CurrentStar, rare.CurrentLevelPerStar));
        // The starting level is a default worked out on reading; storing it would make an
        // untouched bird look as if it had been levelled.
        Assert.False(rare.HasStoredLevel);
    }

    /// <summary>
    /// The rows cover plain text, a readable time in the wrong format and a number too large for a
    /// date. Each falls back to the current time instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("not a number")]
    [InlineData("12:00")]
    [InlineData("99999999999999999999999")]
    public void A_stored_time_that_is_not_a_decimal_date_reads_as_now_with_a_log_line(string text)
    {
        using var log = new LogCapture();
        CorvelPlayerPrefs.SetString(StringHelper.TIME_BIRD_HUNGRY_ + GiftType.BirdSpix, text);

        Assert.Equal(_clock.ResistantNow, Bird0.TimeBirdHungry);
        Assert.True(log.Contains("not a stored time"));
    }

    /// <summary>
    /// Star 2 costs 5 pieces and 5 gems. With 3 own and 1 special piece the total is 4, one short,
    /// so nothing is taken. With 4 special ones, the 3 own go first and 2 special make up the rest,
    /// leaving 2. The last callback runs after success and failure alike.
    /// </summary>
    [Fact]
    public void Evolve_without_an_evolve_row_or_the_means_fails_and_changes_nothing_and_with_them_pays_own_pieces_first()
    {
        var special = DataContain.Current.birdHomeDecorDatabase.specialPiece;
        Bird0.CurrentLevel = 25;
        UseProfile.Gem = 5;
        Bird0.birdPieceData.Quantity = 3;
        special.Quantity = 1;
        var calls = new List<string>();

        Bird0.Evolve(() => calls.Add("ok"), () => calls.Add("fail"), () => calls.Add("done"));
        Assert.Equal(["fail", "done"], calls);
        Assert.Equal((25, 3, 1, 5), (Bird0.CurrentLevel, Bird0.birdPieceData.Quantity, special.Quantity, UseProfile.Gem));

        special.Quantity = 4;
        calls.Clear();
        Bird0.Evolve(() => calls.Add("ok"), () => calls.Add("fail"), () => calls.Add("done"));
        Assert.Equal(["ok", "done"], calls);
        Assert.Equal((26, 0, 2, 0), (Bird0.CurrentLevel, Bird0.birdPieceData.Quantity, special.Quantity, UseProfile.Gem));

        // Now at level 26, the bird has no row for a further star and the gems are spent, so
        // evolving fails again.
        calls.Clear();
        Bird0.Evolve(() => calls.Add("ok"), () => calls.Add("fail"), () => calls.Add("done"));
        Assert.Equal(["fail", "done"], calls);
    }

    public override void Dispose()
    {
        // Cleared before the base clean-up, so a test that stopped halfway does not leave its
        // failing uploads active during it.
        Service.FaultHook = null;
        base.Dispose();
    }

    [Fact]
    public void The_rooms_first_record_goes_up_with_what_the_device_owns_now_not_the_start_up_snapshot()
    {
        string id = SignIn();
        var roster = NewRoster();
        UseProfile.CurrentLevel = 40;
        // Taken on purpose before the coins and the bird change; if this older snapshot were
        // uploaded, the bird list and the 777 coins below would not match.
        GameController.Root.homeDecorPlayerData.InitData(); // the snapshot of the start-up, before any bird
        UseProfile.Coin = 777;
        roster.UnlockBird(0);
        // Plays a connected player whose cloud holds no record yet: the download answers with
        // null, so opening the room has to send the first one.
        GameDecorController.Links = new RoomEntryLinks
        {
            IsConnected = () => true,
            IsRecordSynced = () => false,
            DownloadRecord = (ok, _) => ok(null),
            MarkSynced = () => { },
        };
        try
        {
            GameDecorController.OpenHomeDecor(null);
            Assert.True(Host.StepUntil(() => Service.PeekUserData(id, "HOME_DECOR_PLAYER_DATA") is not null, 5f), "nothing went up");
            Assert.True(HomeDecorPlayerData.TryParse(Service.PeekUserData(id, "HOME_DECOR_PLAYER_DATA"), out var sent, out var problem), problem);
            Assert.Equal([0], sent!.listBirdWasUnlock);
            Assert.Equal(777, sent.coin);
        }
        finally
        {
            GameDecorController.Links = RoomEntryLinks.Default;
        }
    }
}
