/*
 * Checks how an event's saved counters react to start-up, spending, a day reset and a new
 * configured version. Each test seeds DeviceStore or the static EventRegister properties, calls
 * StartScene, which publishes the remote values and runs Init, and then reads the result back.
 * Points, TurnBuy and the videos left are static, while TurnFree, Version and LadderIds are read
 * from a register. Values meant to meet the version check have to be stored before StartScene,
 * because Init does the comparing.
 */
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Platform.Storage;

namespace Roost.Tests.MiniGames;

/// <summary>The player's event state: its defaults, the daily reset, a new event version and the turns paid for.</summary>
public sealed class EventStateTests : EventTestBase
{
    [Fact]
    public void Fresh_state_reads_the_configuration_and_a_day_reset_refills_free_turns_and_videos_only()
    {
        // Version 0 is not higher than the version in a fresh store, so start-up does no
        // new-version reset here.
        var games = StartScene(1, ConfigJson(free: 5, videos: 4, version: 0));
        var register = games.connectBirdMG!;
        // The video limit already follows the configuration (4) while the videos left still stand
        // at 3; the day reset below raises them to 4.
        Assert.Equal((5, 0, 4, 3), (register.TurnFree, EventRegister.TurnBuy, register.LimitNumbWatchVideoInDay, EventRegister.CurrentNumWatchVideoInDay));

        Assert.True(register.SpendTurn());
        EventRegister.CurrentNumWatchVideoInDay -= 1;
        EventRegister.TurnBuy = 2;
        EventRegister.Points = 40;
        // 5 free less 1 spent, plus 2 bought, gives 6.
        Assert.Equal(6, register.TotalTurns);

        // Free turns go from 4 back to 5 and videos from 2 to 4; the 2 bought turns and 40 points
        // must survive.
        games.ResetDay();
        Assert.Equal((5, 2, 4, 4, 40), (register.TurnFree, EventRegister.TurnBuy, register.LimitNumbWatchVideoInDay, EventRegister.CurrentNumWatchVideoInDay, EventRegister.Points));
    }

    [Fact]
    public void Spending_takes_free_turns_first_then_bought_ones()
    {
        var register = StartScene(1, ConfigJson(free: 1)).connectBirdMG!;
        EventRegister.TurnBuy = 1;
        Assert.True(register.SpendTurn());
        Assert.Equal((0, 1), (register.TurnFree, EventRegister.TurnBuy));
        Assert.True(register.SpendTurn());
        // With both counts at zero the call reports false and must not push either one below zero.
        Assert.False(register.SpendTurn());
        Assert.Equal((0, 0), (register.TurnFree, EventRegister.TurnBuy));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_event_version_starts_the_ladder_over_and_keeps_the_turns_paid_for(int selector)
    {
        DeviceStore.SetInt("version_mini_game_minigame", 5);
        DeviceStore.SetInt("point_minigame_connect_bird", 70);
        DeviceStore.SetString("list_reward_mini_game_connect_bird", "[1,2,3,4,5,6,7,8,9]");
        DeviceStore.SetInt("was_commplete_mini_game_connect_bird", 1);
        // Turns bought while the other game was live: the reward model grants them to the shared count.
        new GiftDatabase().ClaimTripleBirdMiniGame_Egg(4);
        new GiftDatabase().ClaimConnectCatMiniGame_Egg(3);

        var games = StartScene(selector, ConfigJson(version: 6, free: 2));
        var register = games.GetControllerMG()!;
        Assert.Equal(6, register.Version);
        Assert.Equal(0, EventRegister.Points);
        Assert.Empty(register.LadderIds);
        Assert.False(EventRegister.LadderComplete);
        Assert.True(register.FirstWeek);
        Assert.Equal(2, register.TurnFree);
        // Both grants land in one count, 4 + 3 = 7, whichever game is live.
        Assert.Equal(7, EventRegister.TurnBuy);

        games.ResetDay();
        Assert.Equal(7, EventRegister.TurnBuy);
    }

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(7, 6, false)]
    public void Only_a_higher_configuration_version_resets_and_the_stored_version_only_rises(int stored, int remote, bool resets)
    {
        // With 7 stored and 6 configured, the points stay at 30 and the stored version stays 7;
        // equal versions do not reset either.
        DeviceStore.SetInt("version_mini_game_minigame", stored);
        EventRegister.Points = 30;
        StartScene(1, ConfigJson(version: remote));
        Assert.Equal(resets ? 0 : 30, EventRegister.Points);
        Assert.Equal(Math.Max(stored, remote), DeviceStore.GetInt("version_mini_game_minigame"));
    }

    [Fact]
    public void An_event_that_is_switched_off_neither_resets_nor_refills()
    {
        EventRegister.Points = 30;
        var games = StartScene(1, ConfigJson(active: false, version: 9, free: 5));
        // Emptied by hand so that a refill to 5 would show.
        games.connectBirdMG!.TurnFree = 0;
        games.ResetDay();
        Assert.Equal((30, 0, 0), (EventRegister.Points, games.connectBirdMG.TurnFree, games.connectBirdMG.Version));
    }

    [Theory]
    [InlineData("[1,2]", 3, 0)]
    [InlineData("[1,2,3]", 3, 3)]
    [InlineData("[]", 0, 0)]
    [InlineData("[1,2", 2, 0)]     // unreadable: the list stays as it was (empty), with a log line
    public void The_ladder_list_is_read_once_and_answers_whether_an_id_was_reached(string stored, int id, int expected)
    {
        DeviceStore.SetString("list_reward_mini_game_connect_bird", stored);
        var register = StartScene(1, ConfigJson(version: 0)).connectBirdMG!;
        // The answer is the id itself when the list holds it and 0 when it does not: 3 in [1,2,3]
        // gives 3, in [1,2] gives 0.
        Assert.Equal(expected, register.GetRewardMiniGameOfPlay(id));
    }
}
