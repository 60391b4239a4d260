using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>What a win unlocks, and after which wins the rate prompt follows.</summary>
public sealed class ProgressRuleTests
{
    [Theory]
    [InlineData(10, 10, 11)]
    [InlineData(12, 10, 12)]
    [InlineData(12, 12, 13)]
    [InlineData(4399, 4399, 4400)]
    [InlineData(4400, 4400, 4400)]
    public void A_win_unlocks_the_level_after_the_one_played_and_a_replay_keeps_the_progress(int current, int played, int next) =>
        Assert.Equal(next, Level.NextUnlocked(current, played));

    [Theory]
    // The defaults: the prompt after the fifth level, then after levels 11, 21 and 31.
    [InlineData(true, 5, 5, 31, true)]
    [InlineData(true, 11, 5, 31, true)]
    [InlineData(true, 21, 5, 31, true)]
    [InlineData(true, 31, 5, 31, true)]
    [InlineData(true, 4, 5, 31, false)]
    [InlineData(true, 6, 5, 31, false)]
    [InlineData(true, 7, 5, 31, false)]
    [InlineData(true, 10, 5, 31, false)]
    [InlineData(true, 20, 5, 31, false)]
    [InlineData(true, 41, 5, 31, false)]
    // A later start: from there on, still the levels ending in 1.
    [InlineData(true, 12, 12, 31, true)]
    [InlineData(true, 11, 12, 31, false)]
    [InlineData(true, 21, 12, 31, true)]
    [InlineData(true, 31, 12, 31, true)]
    // A player who answered is never asked again.
    [InlineData(false, 5, 5, 31, false)]
    [InlineData(false, 11, 5, 31, false)]
    [InlineData(false, 12, 12, 31, false)]
    public void The_rate_prompt_follows_the_start_level_and_then_every_tenth_level_up_to_the_last(
        bool canShowRate, int completed, float levelStart, int maxLevel, bool shows) =>
        // The level to play already names the one after the win.
        Assert.Equal(shows, GamePlayController.IsShowRate(canShowRate, completed + 1, levelStart, maxLevel));
}

/// <summary>A real win on the board.</summary>
public sealed class WinTests : BoardTestBase
{
    [Fact]
    public void A_won_level_unlocks_the_next_one_and_the_game_goes_on_to_play_it()
    {
        WriteLevel(TestLevel + 1, B4(-1, 3, 3), B4(1, 3));
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        var won = Root;

        Move(1, 0);
        Assert.True(Host.StepUntil(() => won.state == StateGame.Win, 10));
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevel);
        Assert.Equal(UseProfile.CurrentLevel, UseProfile.CurrentLevelPlay);

        // Next on the win popup, then the next level's scene comes up with that level's file (after the ad
        // between levels, closed when it lets us).
        Assert.True(Host.StepUntil(() =>
        {
            Host.Click("NextButton");
            Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
            return !ReferenceEquals(GamePlayController.Instance, won)
                && GamePlayController.Instance?.state == StateGame.Playing && !Host.Engine.Scenes.IsFading;
        }, 20), "the next level never came up");
        Assert.Equal(new[] { 3, 3 }, Colours(Branch(0)));
        Assert.Equal(TestLevel + 1, UseProfile.CurrentLevelPlay);
    }
}
