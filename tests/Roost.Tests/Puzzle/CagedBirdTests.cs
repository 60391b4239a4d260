using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The caged bird on the real board: its key holder, opening, the removal booster and undo.</summary>
public sealed class CagedBirdTests : BoardTestBase
{
    private static ExtralPlayData Cage(int stand, int fromTop, params float[] values) => new()
    {
        type = ExtralPlayType.LockBird,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = fromTop },
        extralValues = values.ToList(),
    };

    private List<LockBirdExtral> PlayWith(List<ExtralPlayData> extrals, params StandConfig[] branches)
    {
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList(), extralsConfig = extrals }));
        BootOnto(TestLevel);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == extrals.Count && ctl.IsExtralsReady(), 10), "the cages never became ready");
        return ctl.extralInGame.Cast<LockBirdExtral>().ToList();
    }

    // The cage holds the 5 on top of branch 0; one move of the lone 2 completes branch 1 with colour 2.
    private static StandConfig[] Board5 => new[] { B4(-1, 3, 5), B4(1, 2, 2, 2), B4(-1, 2), B4(1), B4(-1, 2, 4, 6) };

    [Theory]
    [InlineData(new float[] { 2 }, 1, 0, true)]        // the first 2 found: the top of branch 1
    [InlineData(new float[] { 2, 0, 2 }, 2, 0, true)]  // the lone 2 of branch 2, which joins branch 1 and flies out
    [InlineData(new float[] { 2, 2, 4 }, 4, 2, false)] // the 2 at the bottom of branch 4, which stays
    public void The_cage_opens_only_once_the_key_colour_has_completed_and_the_holder_has_flown_out(float[] values, int holderStand, int holderFromTop, bool opens)
    {
        var cage = PlayWith(new() { Cage(0, 0, values) }, Board5).Single();
        var carrier = cage.BirdCarrier!;
        var holder = Branch(holderStand).birdsOnArray[holderFromTop];
        Assert.Same(holder, cage.birdHasKey);
        Assert.Equal(5, carrier.id);
        Assert.True(carrier.body.Enabled);

        Move(0, 3); // the caged bird is locked
        Settle();
        Assert.Empty(Branch(3).birdsOn);
        if (Board.standChosing is { } chosen) chosen.OnPointDown(); // lets go of the refused choice

        Move(2, 1);
        Assert.Equal(StateExtral.Success, cage.state);
        Assert.True(carrier.isLockMove);

        Host.StepUntil(() => cage.IsOpen, 8f);
        Assert.Equal(opens, holder.isFlyOut);
        Assert.Equal(opens, cage.IsOpen);
        Assert.Equal(!opens, carrier.isLockMove);
        if (!opens) return;

        Settle();
        Undo.Return(); // the completed branch comes back; the cage stays open
        Settle();
        Host.StepFrames(60);
        Assert.Equal(StateExtral.Success, cage.state);
        Assert.False(carrier.isLockMove);
        Move(0, 3);
        Settle();
        Assert.Equal(new[] { 5 }, Colours(Branch(3)));
    }

    [Fact]
    public void A_bird_of_its_colour_may_sit_on_the_caged_bird_and_leaves_without_it()
    {
        PlayWith(new() { Cage(0, 0, 2) }, B4(-1, 5), B4(1, 5), B4(-1, 2), B4(1));
        Move(1, 0);
        Settle();
        Assert.Equal(new[] { 5, 5 }, Colours(Branch(0)));

        Move(0, 3); // only the free 5 goes
        Settle();
        Assert.Equal(new[] { 5 }, Colours(Branch(0)));
        Assert.Equal(new[] { 5 }, Colours(Branch(3)));
    }

    [Fact]
    public void The_removal_booster_opens_every_cage_without_a_completion_and_undo_keeps_them_open()
    {
        var cages = PlayWith(new() { Cage(0, 0, 2), Cage(1, 0, 2) }, B4(-1, 3, 5), B4(1, 6), B4(-1, 2), B4(1));
        Move(2, 3);
        Settle();

        Root.extralPlayController!.DestroyExtral(ExtralPlayType.LockBird);
        Assert.All(cages, c => Assert.Equal(StateExtral.Success, c.state));
        Assert.True(Host.StepUntil(() => cages.All(c => c.IsOpen), 10), "the cages never opened");
        Assert.All(cages, c => Assert.False(c.BirdCarrier!.isLockMove));

        Undo.Return();
        Settle();
        Host.StepFrames(30);
        Assert.All(cages, c => Assert.Equal(StateExtral.Success, c.state));
        Assert.All(cages, c => Assert.False(c.BirdCarrier!.isLockMove));
    }
}
