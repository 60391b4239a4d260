/*
 * Pins the layout in two layers. LayoutRuleTests checks the static rules with fixed numbers:
 * ColumnLayout turns the branch counts into rows and a side, and LayoutFor turns rows into scale,
 * offset and spacing. LayoutTests then boots real boards and takes its expected values from those
 * same rules, so it proves that the board applies them, not that the numbers are right.
 */
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The layout rules: rows reserved per column and the look of a row.</summary>
public sealed class LayoutRuleTests
{
    /// <summary>
    /// The rows are the larger of the longer column and the shorter one plus one. For 3 and 2 that
    /// is max(3, 2 + 1) = 3 on the right; for 2 and 2 the tie goes left and needs 3; for 4 and 1
    /// the extra branch fits within the 4.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 1)]
    [InlineData(2, 2, 3, -1)]
    [InlineData(4, 1, 4, 1)]
    [InlineData(5, 0, 5, 1)]
    [InlineData(1, 4, 4, -1)]
    [InlineData(0, 0, 1, -1)]
    public void The_layout_reserves_room_for_the_extra_branch_in_the_shorter_column(int left, int right, int numStand, int side) =>
        Assert.Equal((numStand, side), Level.ColumnLayout(left, right));

    /// <summary>
    /// The cases sit on both sides of each step: 5 to 6 changes only the spacing, 7 and 8 change
    /// all three values, and from 10 rows on the look stays the same up to the 14 tried here.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 200f, 100f)]
    [InlineData(5, 1f, 200f, 100f)]
    [InlineData(6, 1f, 200f, 70f)]
    [InlineData(7, 0.9f, 140f, 65f)]
    [InlineData(8, 0.71f, 0f, 30f)]
    [InlineData(9, 0.71f, 0f, 30f)]
    [InlineData(10, 0.65f, 30f, 30f)]
    [InlineData(14, 0.65f, 30f, 30f)]
    public void More_branches_per_column_are_drawn_smaller_and_closer(int numStand, float scale, float x, float spacing) =>
        Assert.Equal((scale, x, spacing), StandParent.LayoutFor(numStand));
}

/// <summary>How the two columns of a real board are sized for its branches.</summary>
public sealed class LayoutTests : BoardTestBase
{
    /// <summary>
    /// Equal columns still grow by the reserved row, so 5 and 5 are laid out for 6 rows, and 6 and
    /// 6 for 7. With 2 and 7 the left column is drawn as small as the right.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(2, 7)]
    public void Both_columns_of_a_level_take_the_row_of_the_bigger_one_mirrored_on_the_right(int left, int right)
    {
        // Left branches come first, which lets the checks below split the board with Take(left)
        // and Skip(left).
        var branches = Enumerable.Range(0, left).Select(i => B4(-1, i % 12))
            .Concat(Enumerable.Range(0, right).Select(i => B4(1, i % 12))).ToArray();
        Play(branches);
        var (numStand, side) = Level.ColumnLayout(left, right);
        var (scale, x, spacing) = StandParent.LayoutFor(numStand);
        var (l, r) = (Board.StandParentLeft!, Board.StandParentRight!);

        Assert.Equal(side, Board.sideAddStand);
        Assert.Equal((scale, x, spacing), (l.AppliedScale, l.AppliedX, l.AppliedSpacing));
        // Only the horizontal offset changes sign on the right; scale and spacing are shared.
        Assert.Equal((scale, -x, spacing), (r.AppliedScale, r.AppliedX, r.AppliedSpacing));
        Assert.Equal(scale, l.Transform.LocalScale.X, 1e-5f);
        Assert.Equal(scale, r.Transform.LocalScale.X, 1e-5f);
        Assert.Equal((numStand, numStand), (l.gridLayout!.rows, r.gridLayout!.rows));
        // The columns sit mirrored about the middle of the screen.
        Assert.Equal(-l.standRect!.LocalPosition.X, r.standRect!.LocalPosition.X, 1e-5f);
        // Every branch is in the column its record names, the right ones drawn mirrored.
        Assert.All(Board.standsInLevel.Take(left), s => Assert.Same(Board.leftStandParent, s.Transform.Parent));
        Assert.All(Board.standsInLevel.Skip(left), s => Assert.Same(Board.rightStandParent, s.Transform.Parent));
        Assert.All(Board.standsInLevel.Skip(left), s => Assert.True(s.Transform.LocalScale.X < 0));
        Assert.All(Board.standsInLevel.Take(left), s => Assert.True(s.Transform.Position.X < 0));
        Assert.All(Board.standsInLevel.Skip(left), s => Assert.True(s.Transform.Position.X > 0));
    }
}
