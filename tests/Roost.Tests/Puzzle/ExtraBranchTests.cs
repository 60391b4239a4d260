/*
 * Checks the branch that AddStandHandle adds to a running or still loading level. The first test
 * compares its size, ID, column and slots with the layout, then moves birds onto it. The second
 * replaces the obstacle controller with CountingExtrals before the first branch is set up, and so
 * sees how often and when the level asks for obstacles. Both layouts end with the one Slot_6
 * record, so a six-slot extra branch can only have taken its size from there.
 */
using System.Numerics;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The booster's extra branch: empty, of the last record's size, once per level, in the shorter column.</summary>
public sealed class ExtraBranchTests : BoardTestBase
{
    /// <summary>Obstacles that only count how often the level asks for them.</summary>
    private sealed class CountingExtrals : ExtralPlayController
    {
        public int spawned, appeared;
        /// <summary>
        /// Holds the answer of the latest SpawnExtrals call, so it is meaningful only together with
        /// a spawn count of 1.
        /// </summary>
        public bool allBirdsThereAtSpawn;

        /// <summary>
        /// Leaves out the base call, so no obstacles are made. Records and branches are paired by
        /// index, which works because the extra branch comes after those of the file and has no
        /// record to compare.
        /// </summary>
        public override void SpawnExtrals(LevelConfig config)
        {
            spawned++;
            var stands = GamePlayController.Instance!.level!.standsInLevel;
            allBirdsThereAtSpawn = config.standConfig.Select((s, i) => stands[i].birdsOn.Count == s.idBirds.Count).All(x => x);
        }

        /// <summary>
        /// Keeps the base behaviour, unlike SpawnExtrals, and only adds the count.
        /// </summary>
        public override void AppearExtral()
        {
            appeared++;
            base.AppearExtral();
        }
    }

    private static StandConfig[] ThreeLeftTwoRight() =>
        [B4(-1, 0, 0, 0), B4(-1, 1, 1), B4(-1, 2), B4(1, 3, 3), B(TypeStand.Slot_6, 1, 4)];

    private static StandConfig[] TwoLeftTwoRight() =>
        [B4(-1, 0, 0, 0), B4(-1, 1), B4(1, 2, 2), B(TypeStand.Slot_6, 1, 3)];

    /// <summary>
    /// With three left and two right the right column is shorter and gets the branch (side 1). At
    /// two each the tie goes to the left (side -1), even though the last record, which sets the
    /// size, stands on the right.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void The_extra_branch_is_an_empty_Slot_6_with_the_next_ID_in_the_column_of_the_layout(bool threeLeft, int side)
    {
        Play(threeLeft ? ThreeLeftTwoRight() : TwoLeftTwoRight());
        Assert.Equal(side, Board.sideAddStand);
        int before = Board.standsInLevel.Count;
        var column = side == 1 ? Board.rightStandParent! : Board.leftStandParent!;
        int inColumn = column.Children.Count;

        Board.AddStandHandle();
        Host.Step(0.7f);

        Assert.Equal(before + 1, Board.standsInLevel.Count);
        var extra = Board.standsInLevel[^1];
        Assert.Equal((TypeStand.Slot_6, 6, 6), (extra.data.type, extra.data.numSlot, extra.slots.Count));
        Assert.Empty(extra.birdsOn);
        // IDs count from 0 and names from 1: after five branches the extra one has ID 5 and the
        // name "6".
        Assert.Equal(before, extra.ID);
        Assert.Equal((before + 1).ToString(), extra.Name);
        Assert.Equal(side, extra.sidePosStand);
        Assert.Same(column, extra.Transform.Parent);
        Assert.Same(extra.Transform, column.Children[^1]);
        Assert.Equal(new Vector3(side == 1 ? -1 : 1, 1, 1), extra.Transform.LocalScale);
        Assert.True(Board.IsStandAdded);

        // A second request must change neither the list nor the column's children, so both are
        // counted.
        Board.AddStandHandle();
        Host.Step(0.7f);
        Assert.Equal(before + 1, Board.standsInLevel.Count);
        Assert.Equal(inColumn + 1, column.Children.Count);

        // It takes birds like any other branch.
        Settle();
        Move(0, before);
        Settle();
        Assert.Equal(new[] { 0, 0, 0 }, Colours(extra));
        // birdsOn runs from the top down and slots from the bottom up, so the birds are reversed
        // before pairing them by index.
        var bottomFirst = extra.birdsOn.Reverse().ToArray();
        for (int i = 0; i < 3; i++)
            Assert.True(Vector3.Distance(extra.slots[i].posTrans.Position, bottomFirst[i].Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Adding the branch during loading raises the number of branches to be set up to six while the
    /// count is still running; adding it later sets up a sixth after the obstacles exist. Either
    /// way they must be made once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_obstacles_are_made_once_when_every_branch_is_set_up_even_with_the_extra_branch(bool addedWhileLoading)
    {
        WriteLevel(TestLevel, ThreeLeftTwoRight());
        var root = BootOnto(TestLevel);
        Assert.Equal(StateGame.Loading, root.state);
        // Nothing is set up yet, so the counting controller is in place before the level can ask
        // for obstacles.
        Assert.Equal(0, Board.numStandsInited);
        var extrals = root.GameObject.AddComponent<CountingExtrals>();
        root.extralPlayController = extrals;

        if (addedWhileLoading) Board.AddStandHandle();
        WaitPlayable();
        if (!addedWhileLoading) Board.AddStandHandle();
        Host.Step(1f);

        Assert.Equal(6, Board.standsInLevel.Count);
        Assert.Equal(6, Board.numStandsInited);
        Assert.Equal(1, extrals.spawned);
        Assert.True(extrals.allBirdsThereAtSpawn, "the obstacles were made before the birds they sit on");
        Assert.Equal(1, extrals.appeared);
    }
}
