using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.LevelTool;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;
using Roost.Tests.Boot;

namespace Roost.Tests.Puzzle;

/// <summary>
/// The whole game, headless: boot, then play the first twenty levels by clicking branches, going on from each
/// win through the win popup's Next or, at the rate levels, the rate prompt's close button.
/// </summary>
public sealed class CampaignPlayTests : BootTestBase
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

    private void Boot()
    {
        UseProfile.CurrentLevel = 1;
        NetworkReachability.Probe = () => false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);
    }

    private void WinByClicks(GamePlayController root, int level)
    {
        var board = root.level!;
        Assert.Equal(LevelProblem.None, board.Problem);
        var plan = new Solver().Solve(board.levelConfig!);
        Assert.Equal(SolveResult.Solved, plan.Result);
        foreach (var (from, to) in plan.Moves)
        {
            Settle(root);
            ClickBranch(board.standsInLevel[from]);
            ClickBranch(board.standsInLevel[to]);
            Assert.Null(board.standChosing);
        }
        Assert.True(Host.StepUntil(() => root.state == StateGame.Win, 30), $"level {level} was not won");
        Assert.True(board.IsWin());
    }

    private static bool IsOpen(BaseBox? box) => box.IsAlive() && box.GameObject.IsAlive() && box.GameObject.ActiveInHierarchy;

    /// <summary>Clicks Next on the win popup or the close button of the rate prompt, once it has popped in.</summary>
    private void GoOn()
    {
        var button = IsOpen(WinBox.instance) ? WinBox.instance!.nextLevelBtn : DialogueRate.instance!.btnClose;
        Assert.NotNull(button);
        Assert.True(Host.StepUntil(() => FullyShown(button.Transform), 3), "the button never popped in");
        Host.Frame();
        Host.ClickAt(HeadlessHost.ScreenPointOf(button.GameObject));
        Host.Frame();
    }

    private static bool FullyShown(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.LocalScale.X < 0.99f) return false;
        return true;
    }

    /// <summary>Steps until the level scene of that level is up and every start bird has landed.</summary>
    private GamePlayController WaitForLevel(int level)
    {
        Assert.True(Host.StepUntil(() => CloseAnyAd() && GamePlayController.Instance is { } r && r.level is not null
            && UseProfile.CurrentLevelPlay == level && r.state == StateGame.Playing && !Host.Engine.Scenes.IsFading, 40),
            $"level {level} never became playable: scene {SceneManager.ActiveScene.Name}, playing {UseProfile.CurrentLevelPlay}, "
            + $"state {GamePlayController.Instance?.state}, birds {GamePlayController.Instance?.level?.numBirdCount}/{GamePlayController.Instance?.level?.numBirdInLevel}, "
            + $"texts: {string.Join(" | ", Host.VisibleTexts())}");
        return GamePlayController.Instance!;
    }

    /// <summary>The interstitial between levels is a real overlay of ours: close it as a player would.</summary>
    private bool CloseAnyAd()
    {
        if (Host.Find(AdOverlay.CLOSE_BUTTON_NAME) is { ActiveInHierarchy: true }) Host.Click(AdOverlay.CLOSE_BUTTON_NAME);
        return true;
    }

    /// <summary>Lets the last move's birds land and any completed branch finish before the next tap.</summary>
    private void Settle(GamePlayController root) =>
        Assert.True(Host.StepUntil(() => !root.returnController!.IsLockReturn, 20), "the board never settled");

    private void ClickBranch(StandingBase stand)
    {
        var world = stand.TapPoint;
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Host.ClickAt(new Vector2(screen.X, screen.Y));
        Host.Frame();
    }
}
