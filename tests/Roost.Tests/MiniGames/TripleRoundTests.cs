/*
 * Runs whole triple-match rounds through the popup's logic and checks turns, clock, feathers and
 * event points. The constructor replaces the levels with two small groups before showing the
 * popup, and most tests then press Play, collect birds with Tap and read the outcome. Feathers
 * gather in numbPoint during a round and reach EventRegister.Points only when it ends.
 * EventRegister and the first-open flag are static, so tests that depend on particular starting
 * values set them first.
 */
using Roost.Game.MiniGames;
using Roost.Game.MiniGames.Triple;
using Roost.Platform;

namespace Roost.Tests.MiniGames;

/// <summary>
/// The triple-match round in its popup: turns, the clock, feathers and retries, the level groups and the tutorial
/// level, leaving a round, and the round-end popup.
/// </summary>
public sealed class TripleRoundTests : EventTestBase
{
    private readonly TripleBirdMGController _register;
    private readonly TripleBirdMGBox _box;
    private readonly TripleBirdMGLogic _round;

    /// <summary>A one-row level: a letter per bird (A = kind 0), lower case for a bird carrying a feather.</summary>
    private static LevelTripleBird L(string birds)
    {
        // Case and letter are read separately: "aAB" gives the cells "f", "o", "o" and the ids 0,
        // 0, 1. A feather therefore never changes which birds match.
        var level = new LevelTripleBird { name = birds };
        level.lsArray.Add(birds.Select(c => char.IsLower(c) ? "f" : "o").ToList());
        level.lsPos.Add(new LayerPos());
        level.lsIdLevel.AddRange(birds.Select(c => char.ToUpperInvariant(c) - 'A'));
        return level;
    }

    public TripleRoundTests()
    {
        _register = StartScene(MiniGameController.TripleMatchId, ConfigJson(free: 2)).tripleBirdMG!;
        // Marks the tutorial as done, so Play deals from listLevel. The tutorial test sets the
        // flag back to false.
        TripleBirdMGController.FirstOpenTripleBirdMNGame = true;
        _box = TripleBirdMGBox.Setup();
        _box.register = _register;
        _round = _box.miniGameLogic!;
        // Group 1 carries four feathers (three on kind 0, one on kind 1) and group 2 carries one.
        // The different totals let a test tell which board paid.
        _round.listLevel = [[L("aaabBB")], [L("aAABBB")]];
        _round.levelTut = L("AAA");
        _box.Show();
    }

    /// <summary>Taps the first free bird of each kind in turn and lets the flights land.</summary>
    private void Tap(params int[] kinds)
    {
        foreach (int kind in kinds)
        {
            // First throws when no free bird of that kind is left, so a test that taps in an
            // impossible order fails here.
            var tile = _round.levelManager.FreeTiles().First(t => t.id == kind);
            _round.OnTileTapped(tile);
            Host.Step(0.1f);
        }
        // The waits count against the round clock: three taps cost 3 x 0.1 + 1.5 = 1.8 seconds.
        Host.Step(1.5f);
    }

    [Theory]
    // free, bought -> free, bought after play, a round runs, the turn shop opens
    [InlineData(1, 2, 0, 2, true, false)]
    [InlineData(0, 2, 0, 1, true, false)]
    [InlineData(0, 0, 0, 0, false, true)]
    public void Play_spends_a_free_turn_first_then_a_bought_one_and_without_either_opens_the_turn_shop(int free, int bought, int freeAfter, int boughtAfter, bool round, bool shop)
    {
        // Both counters are set before Play because the method decides from them which turn to
        // spend, or whether to open the shop.
        _register.TurnFree = free;
        EventRegister.TurnBuy = bought;
        _round.HandleOnClickButtonPlay();
        Assert.Equal((freeAfter, boughtAfter), (_register.TurnFree, EventRegister.TurnBuy));
        Assert.Equal(round, _round.InRound);
        // A refused Play must leave the board empty, so dealing is checked along with the round
        // state.
        Assert.Equal(round, _round.levelManager.lsAllBird.Count > 0);
        Assert.Equal(shop, TripleBirdMiniGameShopBox.instance.IsAlive() && TripleBirdMiniGameShopBox.instance.GameObject.ActiveSelf);
        // Spending the last free turn starts the countdown to the next free ones.
        if (free == 1) Assert.True(_round.controTime);
    }

    [Fact]
    public void The_clock_reads_1_29_at_once_flashes_from_30_and_the_round_ends_at_90_seconds_paying_its_feathers()
    {
        EventRegister.Points = 10;
        _round.HandleOnClickButtonPlay();
        Assert.Equal("01:29", _round.gameAssets!.tvTimeMin!.Value);
        Tap(0, 0, 0);
        Assert.Equal(3, _round.numbPoint);
        Assert.Equal(10, EventRegister.Points);          // points wait for the end of the round
        // With the 1.8 seconds used by Tap, 59.3 have passed and 30.7 remain, which the clock
        // shows as 00:30 because it drops the fraction.
        Host.Step(57.5f);
        Assert.Equal("00:30", _round.gameAssets.tvTimeMin.Value);
        Host.Step(0.4f);
        Assert.NotEqual(Color.White, _round.gameAssets.tvTimeMin.Color);
        // Now 89.2 seconds have passed. The text already reads 00:00 with 0.8 seconds left, so the
        // round must still be running.
        Host.Step(29.5f);
        Assert.Equal("00:00", _round.gameAssets.tvTimeMin.Value);
        Assert.True(_round.InRound);
        // Passes the 90-second mark, at 90.3. The end pays 10 + 3 points, restores the clock's
        // colour and clears the board.
        Host.Step(1.1f);
        Assert.False(_round.InRound);
        Assert.Equal(13, EventRegister.Points);
        Assert.Equal(Color.White, _round.gameAssets.tvTimeMin.Color);
        var reward = RewardTripleBirdMNBox.instance!;
        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal("3", reward.tvQuality!.Value);
        Assert.Empty(_round.levelManager.lsAllBird);
    }

    [Fact]
    public void A_retry_takes_back_only_the_boards_feathers_and_the_next_boards_come_from_the_later_groups()
    {
        _round.HandleOnClickButtonPlay();
        Tap(0, 0, 0, 1, 1, 1);                           // board of group 1 cleared: 4 feathers
        Assert.Equal(4, _round.numbPoint);
        // CurrentLevelMiniGame counts groups from 1 while listLevel is indexed from 0, so group 2
        // is listLevel[1].
        Assert.Equal(2, _round.CurrentLevelMiniGame);
        Assert.Same(_round.listLevel[1][0], _round.levelTripleBird);
        Tap(0, 0, 0);                                    // 1 feather on the group-2 board
        Assert.Equal(5, _round.numbPoint);
        // The total of 5 falls back to the 4 brought from the first board. The same level is dealt
        // again with all 6 birds.
        _round.ResetLevel();
        Assert.Equal("4", _round.tvFeather!.Value);
        Assert.Same(_round.listLevel[1][0], _round.levelTripleBird);
        Assert.Equal(6, _round.numBird);
        Tap(0, 0, 0, 1, 1, 1);                           // cleared again: the last group repeats
        Assert.Equal(2, _round.CurrentLevelMiniGame);
        Assert.Same(_round.listLevel[1][0], _round.levelTripleBird);
        // Clearing boards has paid nothing yet. Closing pays 4 + 1 = 5, so the feather given up by
        // the retry is counted once, not twice.
        int before = EventRegister.Points;
        _round.OnCloseBlindPanel();
        Assert.Equal(before + 5, EventRegister.Points);
        Assert.Equal("0", _round.tvFeather.Value);
    }

    [Fact]
    public void A_full_row_with_no_triple_loses_the_board_on_the_next_tap_and_only_a_retry_leaves_it()
    {
        // Six kinds, three birds of each: six different birds can fill the row without a match,
        // and the board still holds complete triples.
        _round.listLevel = [[L("ABCDEFABCDEFABCDEF")]];
        _round.HandleOnClickButtonPlay();
        Tap(0, 1, 2, 3, 4);
        // Tapped directly, without the wait in Tap, to show that filling the last place does not
        // itself lose the board.
        _round.OnTileTapped(_round.levelManager.FreeTiles().First(t => t.id == 5));
        Assert.False(_round.isLose);
        Assert.False(_round.retryHand!.ActiveSelf);
        // Any free bird will do: after six different kinds, a seventh can make a pair at most.
        _round.OnTileTapped(_round.levelManager.FreeTiles().First());
        Assert.True(_round.isLose);
        Assert.True(_round.lostNote!.ActiveSelf);
        Assert.True(_round.retryHand!.ActiveSelf);
        _round.ResetLevel();
        Assert.False(_round.isLose);
        Assert.False(_round.lostNote.ActiveSelf);
        Assert.Equal(18, _round.numBird);
        Assert.True(_round.InRound);
    }

    [Fact]
    public void A_new_player_plays_the_tutorial_level_with_the_hand_and_clearing_it_sets_the_flag_and_deals_group_2()
    {
        TripleBirdMGController.FirstOpenTripleBirdMNGame = false;
        // The constructor showed the popup while the flag was true. Showing it again lets the
        // popup pick up the new value and bring out the hand.
        _box.Show();
        Assert.True(_round.handTutTripleBird!.ActiveSelf);
        _round.HandleOnClickButtonPlay();
        Assert.Same(_round.levelTut, _round.levelTripleBird);
        // Closing is locked when the tutorial round starts and is allowed again by the time its
        // hand appears, two frames later.
        Assert.False(_round.buttonCloseBlind!.Interactable);
        Host.Frame();
        Host.Frame();
        Assert.True(_round.tut!.hand!.GameObject.ActiveSelf);
        Assert.True(_round.buttonCloseBlind.Interactable);
        // Moves the clock away from its starting text, so a clock reset by the next deal would be
        // noticed below.
        Host.Step(5f);
        var clock = _round.gameAssets!.tvTimeMin!.Value;
        Tap(0, 0, 0);
        Assert.True(TripleBirdMGController.FirstOpenTripleBirdMNGame);
        // Clearing the tutorial leads straight to group 2; group 1 is not dealt after it.
        Assert.Same(_round.listLevel[1][0], _round.levelTripleBird);
        Assert.False(_round.tut.hand.GameObject.ActiveSelf);
        Assert.NotEqual("01:29", clock);
        // Both texts are minutes and seconds of fixed width, so text order is time order: "01:22"
        // sorts before "01:24".
        Assert.True(string.CompareOrdinal(_round.gameAssets.tvTimeMin.Value, clock) < 0);   // the clock went on
    }

    [Fact]
    public void Hiding_the_popup_during_a_round_ends_it_and_pays_the_feathers_collected()
    {
        EventRegister.Points = 0;
        _round.HandleOnClickButtonPlay();
        Tap(0, 0, 0);
        // Closes the popup itself, not the round, and so covers the path where the round has to
        // notice that it was hidden.
        _box.Close();
        Host.Frame();
        Assert.False(_round.InRound);
        Assert.Equal(3, EventRegister.Points);
        Assert.Empty(_round.levelManager.lsAllBird);
    }

    [Fact]
    public void With_no_playable_level_group_play_is_refused_and_no_turn_is_spent()
    {
        // An empty list leaves nothing to deal. The check has to come before the turn is taken, or
        // the player would pay for no round.
        _round.listLevel = [];
        _register.TurnFree = 2;
        _round.HandleOnClickButtonPlay();
        Assert.False(_round.InRound);
        Assert.Equal(2, _register.TurnFree);
    }

    [Fact]
    public void The_round_end_popup_closes_once_and_never_changes_the_event_points()
    {
        _round.HandleOnClickButtonPlay();
        Tap(0, 0, 0);
        _round.OnCloseBlindPanel();
        // Read after the round was closed and its feathers paid, so a later change could only come
        // from the reward popup.
        int points = EventRegister.Points;
        var reward = RewardTripleBirdMNBox.instance!;
        // A non-zero value makes the reset to 0 on closing visible.
        _round.coolSteptTut = 1;
        reward.HandeCloseButton();
        Assert.True(reward.wasClose);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.Equal(0, _round.coolSteptTut);
        reward.Show();
        reward.HandeCloseButton();                       // the second request of one showing does nothing
        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal(points, EventRegister.Points);
        // Compares only the part up to the slash, as the goal after it does not matter here. For 3
        // points that is the first two characters, "3/".
        Assert.Equal(points + "/", _box.scoreBar!.tvPoint!.Value[..(points.ToString().Length + 1)]);
    }

    [Fact]
    public void Shipped_levels_give_groups_each_with_levels_and_a_tutorial_level()
    {
        var groups = TripleLevelLibrary.LoadGroups();
        // Play moves on to the second group after the tutorial or a cleared first board, so two
        // groups are the least the round flow needs.
        Assert.True(groups.Count >= 2);
        Assert.All(groups, g => Assert.NotEmpty(g));
        Assert.NotNull(TripleLevelLibrary.LoadTutorial());
    }

    [Fact]
    public void The_how_to_popup_reveals_its_rows_in_turn_and_a_close_stops_the_reveal_for_a_fresh_start()
    {
        _round.OpenInfoMiniGame();
        var howTo = TutorialTripleBirdBox.instance!;
        // Early enough that no row has started to grow; all of them must begin at scale zero.
        Host.Step(0.1f);
        Assert.All(howTo.lsTut1.Concat(howTo.lsTut2).Concat(howTo.lsTut3), t => Assert.Equal(0f, t.LocalScale.X));
        // At 0.6 seconds the first row is full size and the third has not begun, which shows that
        // the rows come one after another.
        Host.Step(0.5f);
        // Each row is one painted picture: it grows to full size, and the reveal goes on to the next row.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { howTo.lsTut1.Count, howTo.lsTut2.Count, howTo.lsTut3.Count });
        Assert.Equal(1f, howTo.lsTut1[0].LocalScale.X, 2);
        Assert.Equal(0f, howTo.lsTut3[^1].LocalScale.X);
        howTo.HandleClose();
        // Two seconds are enough for the whole reveal, as the reopened popup shows below, so a
        // reveal still running would have reached the last row.
        Host.Step(2f);
        Assert.Equal(0f, howTo.lsTut3[^1].LocalScale.X);     // the reveal stopped with the popup
        _round.OpenInfoMiniGame();
        // Reopening must set the first row back to zero, although it was full size when the popup
        // closed.
        Assert.All(howTo.lsTut1, t => Assert.Equal(0f, t.LocalScale.X));
        Host.Step(2f);
        Assert.All(howTo.lsTut2.Concat(howTo.lsTut3), t => Assert.Equal(1f, t.LocalScale.X, 2));
        Assert.Equal(1f, howTo.changeTut2!.LocalScale.X, 2);
    }
}
