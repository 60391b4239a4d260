using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>
/// The whole game, headless: boot, then play the first twenty levels by clicking branches, going on from each
/// win through the win popup's Next or, at the rate levels, the rate prompt's close button.
/// </summary>
public sealed class CampaignPlayTests : CampaignTestBase
{
    [Fact]
    public void Levels_one_to_twenty_are_won_by_clicking_the_solvers_moves_and_the_campaign_ends_at_level_21()
    {
        Boot();
        int winPopups = 0, ratePrompts = 0;
        for (int level = 1; level <= 20; level++)
        {
            var root = WaitForLevel(level);
            WinByClicks(root, level);
            // Level 5 and level 11 end in the rate prompt (offline: it pays nothing), every other in the win popup.
            Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance) || IsOpen(DialogueRate.instance), 5), $"nothing followed the win of level {level}");
            if (IsOpen(DialogueRate.instance)) ratePrompts++;
            else winPopups++;
            GoOn();
        }
        WaitForLevel(21);
        Assert.Equal(21, UseProfile.CurrentLevel);
        Assert.Equal(21, UseProfile.CurrentLevelPlay);
        Assert.Equal((18, 2), (winPopups, ratePrompts));
        // Every row of levels 1 to 20 was paid once: the rows the offline rate prompt skipped came with the next win.
        var table = DataContain.Current.dataPiecesAndCoin;
        int coins = Enumerable.Range(1, 20).Sum(l => table.RewardInCampain(l)!.coin);
        Assert.Equal(5000 + coins, UseProfile.Coin);
        Assert.Equal(21, UseProfile.ClaimRewardLevel);
    }

    [Fact]
    public void Winning_level_one_shows_the_win_popup_with_its_reward_and_Next_leads_to_level_two_with_the_reward_paid()
    {
        Boot();
        var row = DataContain.Current.dataPiecesAndCoin.RewardInCampain(1)!;
        int coinsBefore = UseProfile.Coin;
        var root = WaitForLevel(1);
        WinByClicks(root, 1);

        Assert.True(Host.StepUntil(() => IsOpen(WinBox.instance) && Host.IsTextVisible("X" + row.coin), 5), "the win popup never showed the coins");
        Assert.Equal(GameScene.LevelTitle(1), WinBox.instance!.titleText!.Value);
        Assert.Equal(coinsBefore + row.coin, UseProfile.Coin);
        Assert.Equal(2, UseProfile.ClaimRewardLevel);
        // Nothing goes on by itself while the popup waits for Next.
        Host.Step(3);
        Assert.Same(root, GamePlayController.Instance);

        GoOn();
        var next = WaitForLevel(2);
        Assert.NotSame(root, next);
        Assert.Equal(coinsBefore + row.coin, UseProfile.Coin);
        Assert.Equal(2, UseProfile.ClaimRewardLevel);
    }
}
