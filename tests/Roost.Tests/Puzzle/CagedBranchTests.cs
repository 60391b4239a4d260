using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The caged branch on the real board: its padlocks and keys, the prison size, the booster and undo.</summary>
public sealed class CagedBranchTests : BoardTestBase
{
    private static ExtralPlayData Prison(int stand, params float[] pairs) => new()
    {
        type = ExtralPlayType.LockStand,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InStand, indexStand = stand },
        extralValues = pairs.ToList(),
    };

    private LockStandExtral PlayWith(ExtralPlayData prison, params StandConfig[] branches)
    {
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList(), extralsConfig = new() { prison } }));
        BootOnto(TestLevel);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == 1 && ctl.IsExtralsReady(), 10), "the prison never became ready");
        return (LockStandExtral)ctl.extralInGame.Single();
    }

    // Branch 0 is caged (5 slots, 6 on top). Branch 1 has two 2s on top, each a key holder; two 2s wait on
    // branch 2, 3 and 6, so the 2s complete on the empty Slot_4 branch 4 twice; branch 7 stays empty.
    private static StandConfig[] TwoHolderBoard => new[]
    {
        B(TypeStand.Slot_5, -1, 3, 6), B4(1, 4, 2, 2), B4(-1, 2, 2), B4(1, 2, 2), B4(-1), B4(1, 4, 4, 4), B4(-1, 2, 2), B4(1),
    };

    [Theory]
    [InlineData(TypeStand.Slot_5, TypeStand.Slot_4, 5)]
    [InlineData(TypeStand.Slot_6, TypeStand.Slot_4, 6)]
    [InlineData(TypeStand.Slot_4, TypeStand.Slot_6, 4)]
    public void The_prison_fits_the_caged_branch_not_the_last_branch(TypeStand caged, TypeStand last, int slots)
    {
        var prison = PlayWith(Prison(0, 0, 1), B(caged, -1, 3), B4(1, 2), B4(-1, 2, 2, 2), B(last, 1));
        Assert.Equal(slots, prison.currentPrison!.slots);
        Assert.True(prison.currentPrison.body!.ActiveSelf);
    }

    [Fact]
    public void Two_holders_of_one_colour_each_give_their_own_key_and_the_prison_opens_at_the_second_completion()
    {
        var prison = PlayWith(Prison(0, 0, 1, 1, 1), TwoHolderBoard);
        var first = prison.keyElements[0];
        var second = prison.keyElements[1];
        Assert.Equal(2, prison.totalLocked);
        Assert.NotSame(first.birdHasKey, second.birdHasKey);

        Move(0, 4); // locked: nothing leaves the caged branch
        Settle();
        Assert.Empty(Branch(4).birdsOn);
        if (Board.standChosing is { } chosen) chosen.OnPointDown();

        Move(1, 4); // 2,2 from branch 1 (both holders)
        Settle();
        Move(2, 4); // completes 2,2,2,2
        Settle();
        Host.StepFrames(240);
        Assert.Equal(1, prison.numLocked);
        Assert.Equal(1, prison.keyElements.Count(e => e.used));
        Assert.Equal(StateExtral.Life, prison.state);
        Assert.False(prison.IsOpen);
        Assert.True(Branch(0).birdsOn.All(b => b.isLockMove));

        Move(3, 4); // 2,2 onto the emptied branch 4
        Settle();
        Move(1, 5); // the 4 of branch 1 completes branch 5
        Settle();
        Assert.Equal(1, prison.numLocked); // a colour without an unclaimed key counts nothing
        Move(0, 7); // still locked
        Settle();
        if (Board.standChosing is { } again) again.OnPointDown();
        Assert.Equal(new[] { 3, 6 }, Colours(Branch(0)));

        Move(6, 4); // the second completion of the 2s claims the second key
        Settle();
        Assert.True(Host.StepUntil(() => prison.IsOpen, 10), "the prison never opened");
        Assert.Equal(2, prison.numLocked);
        Assert.True(second.used);
        Assert.Equal(StateExtral.Success, prison.state);
        Assert.All(Branch(0).birdsOn, b => Assert.False(b.isLockMove));
        Move(0, 7);
        Settle();
        Assert.Equal(new[] { 6 }, Colours(Branch(7)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_removal_booster_opens_the_prison_and_undo_never_closes_it(bool afterOneKey)
    {
        var prison = PlayWith(Prison(0, 0, 1, 1, 1), TwoHolderBoard);
        Move(1, 4);
        Settle();
        if (afterOneKey)
        {
            Move(2, 4);
            Settle();
            Host.StepFrames(240);
            Assert.Equal(1, prison.numLocked);
        }

        Root.extralPlayController!.DestroyExtral(ExtralPlayType.LockStand);
        Assert.Equal(StateExtral.Success, prison.state);
        Assert.True(Host.StepUntil(() => prison.IsOpen, 10), "the prison never opened");
        Assert.All(prison.keyElements, e => Assert.True(e.used));
        Assert.All(Branch(0).birdsOn, b => Assert.False(b.isLockMove));

        Undo.Return();
        Settle();
        Host.StepFrames(30);
        Assert.Equal(StateExtral.Success, prison.state);
        Assert.True(prison.IsOpen);
        Assert.All(Branch(0).birdsOn, b => Assert.False(b.isLockMove));
        Move(0, 7);
        Settle();
        Assert.Equal(new[] { 6 }, Colours(Branch(7)));
    }
}
