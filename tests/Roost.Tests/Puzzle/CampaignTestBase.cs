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

/// <summary>The booted game played as a player would: levels waited for, won by clicking the solver's moves.</summary>
public abstract class CampaignTestBase : BootTestBase
{
    /// <summary>Boots onto <paramref name="level"/>; offline unless <paramref name="online"/>, decided before the first frame.</summary>
    protected void Boot(int level = 1, bool online = false)
    {
        UseProfile.CurrentLevel = level;
        NetworkReachability.Probe = online ? static () => true : static () => false;
        GameEntry.Configure();
        Host.Start(GameEntry.FirstScene);
    }

    protected void WinByClicks(GamePlayController root, int level)
    {
        var board = root.level!;
        Assert.Equal(LevelProblem.None, board.Problem);
        var plan = new Solver().Solve(board.levelConfig!);
        Assert.Equal(SolveResult.Solved, plan.Result);
        foreach (var (from, to) in plan.Moves)
        {
            Settle(root, board.standsInLevel[from]);
            ClickBranch(board.standsInLevel[from]);
            ClickBranch(board.standsInLevel[to]);
            Assert.Null(board.standChosing);
        }
        Assert.True(Host.StepUntil(() => root.state == StateGame.Win, 30), $"level {level} was not won");
        Assert.True(board.IsWin());
    }

    /// <summary>
    /// Clicks Next on the win popup or the close button of the rate prompt, once it has popped in; a win that
    /// earned an accumulation reward goes on through the congratulation popup's Next instead, and a win that
    /// brought a care bird first closes the reward popup showing it with its Back button.
    /// </summary>
    protected void GoOn()
    {
        if (IsOpen(WinBox.instance) && WinBox.instance!.nextLevelBtn is { } winNext && !winNext.GameObject.ActiveSelf)
            Assert.True(Host.StepUntil(() => IsOpen(RewardCongratulationBox.instance) || IsOpen(Roost.Game.Shop.RewardIAPBox.Instance), 5),
                "the win popup hid Next but neither a congratulation nor a care bird came");
        if (IsOpen(Roost.Game.Shop.RewardIAPBox.Instance)) CloseBirdReward();
        var button = IsOpen(RewardCongratulationBox.instance) ? RewardCongratulationBox.instance!.nextLevelBtn
            : IsOpen(WinBox.instance) ? WinBox.instance!.nextLevelBtn : DialogueRate.instance!.btnClose;
        Assert.NotNull(button);
        Assert.True(Host.StepUntil(() => FullyShown(button.Transform), 3), "the button never popped in");
        Host.Frame();
        Host.ClickAt(HeadlessHost.ScreenPointOf(button.GameObject));
        Host.Frame();
    }

    /// <summary>The reward popup of a care bird the win brought, closed with its Back button once it has popped in.</summary>
    protected void CloseBirdReward()
    {
        var popup = Roost.Game.Shop.RewardIAPBox.Instance!;
        var back = popup.btnBack;
        Assert.NotNull(back);
        Assert.True(Host.StepUntil(() => back.GameObject.ActiveInHierarchy && FullyShown(back.Transform), 3), "the bird's reward popup never popped in");
        Host.Frame();
        var hit = Host.Engine.Pointer.HitTest(HeadlessHost.ScreenPointOf(back.GameObject));
        Host.ClickAt(HeadlessHost.ScreenPointOf(back.GameObject));
        Assert.True(Host.StepUntil(() => !IsOpen(popup), 3), "Back did not close the bird's reward popup; hit " + hit?.Name + " " + hit?.Transform.Parent?.Name + " interactable " + back.Interactable);
    }

    private static bool FullyShown(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.LocalScale.X < 0.99f) return false;
        return true;
    }

    /// <summary>Steps until the level scene of that level is up and every start bird has landed.</summary>
    protected GamePlayController WaitForLevel(int level)
    {
        Assert.True(Host.StepUntil(() => CloseAnyAd() && ClosePackPopups() && GamePlayController.Instance is { } r && r.level is not null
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

    /// <summary>A sale pack's popup that opened by itself once the birds landed: closed as a player would, once it has popped in.</summary>
    private bool ClosePackPopups()
    {
        foreach (var box in GameObject.FindObjectsOfType<Roost.Game.Shop.PackBox>())
            if (IsOpen(box) && box.closeBtn is { } close && FullyShown(close.Transform))
                Host.ClickAt(HeadlessHost.ScreenPointOf(close.GameObject));
        return true;
    }

    /// <summary>
    /// Lets the last move's birds land and any completed branch finish before the next tap; on obstacle boards
    /// also waits for a resolved obstacle to free its birds, and for the next move's birds to be free to go.
    /// </summary>
    private void Settle(GamePlayController root, StandingBase from)
    {
        var board = root.level!;
        var extrals = root.extralPlayController!;
        bool ObstaclesSettled() => !board.isHasExtral || (extrals.IsExtralsReady()
            && (extrals.extralInGame.Any(e => e.state == StateExtral.Life)
                || board.standsInLevel.All(s => s.birdsOn.All(b => !b.isLockMove))));
        Assert.True(Host.StepUntil(() => ClosePackPopups() && !root.returnController!.IsLockReturn && ObstaclesSettled()
            && from.GetBirdSameEnd(false).Count > 0, 20), "the board never settled");
    }

    private void ClickBranch(StandingBase stand)
    {
        var world = stand.TapPoint;
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Host.ClickAt(new Vector2(screen.X, screen.Y));
        Host.Frame();
    }
}
