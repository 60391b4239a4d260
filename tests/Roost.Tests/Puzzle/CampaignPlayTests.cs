using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.LevelTool;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;
using Roost.Tests.Boot;

namespace Roost.Tests.Puzzle;

/// <summary>The whole game, headless: boot, then play the first twenty levels by clicking branches.</summary>
public sealed class CampaignPlayTests : BootTestBase
{
    [Fact]
    public void Levels_one_to_twenty_are_won_by_clicking_the_solvers_moves_and_the_campaign_ends_at_level_21()
    {
        UseProfile.CurrentLevel = 1;
        NetworkReachability.Probe = () => false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);

        for (int level = 1; level <= 20; level++)
        {
            var root = WaitForLevel(level);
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
        WaitForLevel(21);
        Assert.Equal(21, UseProfile.CurrentLevel);
        Assert.Equal(21, UseProfile.CurrentLevelPlay);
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
