using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;

namespace Roost.Tests.Puzzle;

/// <summary>Every kind of door opens and lets the completed flock in, so a level can be won in any branch skin.</summary>
public sealed class DoorTests : BoardTestBase
{
    [Theory]
    [InlineData(0, OpenType.PullOutSide)]
    [InlineData(1, OpenType.PullUp)]
    [InlineData(2, OpenType.OpenOut)]
    [InlineData(3, OpenType.PullInSide)]
    [InlineData(4, OpenType.PullDown)]
    public void The_door_of_every_skin_opens_within_0_6_s_and_the_level_is_won(int skin, OpenType kind)
    {
        UseProfile.CurrentBranchSkin = skin;
        Play(B4(-1, 2, 2, 2), B4(1, 2));
        var stand = Branch(0);
        Assert.Equal(kind, stand.SkinData!.openType);
        var flock = stand.birdsOnArray.Concat(Branch(1).birdsOnArray).ToArray();
        var door = stand.door!.Transform;

        Move(1, 0);
        Assert.True(Host.StepUntil(() => stand.birdsOn.Count == 0, 3));
        double opening = Now;
        var shut = stand.posStartDoor;
        Assert.True(Host.StepUntil(() => flock.Any(b => ReferenceEquals(b.Transform.Parent, Board.birdParentWhenFly)), 0.6f),
            "the flock was not let in within 0.6 s");
        // The door takes half a second to open.
        Assert.InRange(Now - opening, 0.5 - Host.FixedStep - 1e-3, 0.6);
        Assert.True((door.Position - shut).Length() > 0.3f, "the door did not move");

        Assert.True(Host.StepUntil(() => Root.state == StateGame.Win, 5), "the level was not won");
        // The door shuts behind the flock.
        Assert.True(Host.StepUntil(() => flock.All(b => b.isFlyOut), 3));
        Host.Step(0.6f);
        Assert.True((door.Position - shut).Length() < 1e-3f, "the door stayed open");
    }
}
