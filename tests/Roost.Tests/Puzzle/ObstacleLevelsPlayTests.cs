using Roost.Game.Data;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>
/// The shipped introduction level of each obstacle, booted and won by clicking the solver's moves: the obstacle
/// is on the board when play starts and ends resolved in the player's favour.
/// </summary>
public sealed class ObstacleLevelsPlayTests : CampaignTestBase
{
    [Theory]
    [InlineData(11, ExtralPlayType.Boom)]
    [InlineData(20, ExtralPlayType.LockBird)]
    [InlineData(30, ExtralPlayType.SleepBird)]
    [InlineData(40, ExtralPlayType.EggLock)]
    [InlineData(50, ExtralPlayType.LockStand)]
    public void The_introduction_level_of_an_obstacle_is_won_with_the_obstacle_resolved(int level, ExtralPlayType kind)
    {
        Boot(level);
        var root = WaitForLevel(level);
        var extrals = root.extralPlayController!;
        Assert.True(Host.StepUntil(() => extrals.IsExtralsReady(), 10), "the obstacle never appeared");
        var met = extrals.extralInGame.ToList();
        Assert.Equal(new[] { kind }, met.Select(e => e.data.type).Distinct());
        Assert.All(met, e => Assert.Equal(StateExtral.Life, e.state));

        WinByClicks(root, level);

        Assert.All(met, e => Assert.Equal(StateExtral.Success, e.state));
        Assert.Equal(level + 1, UseProfile.CurrentLevel);
    }
}
