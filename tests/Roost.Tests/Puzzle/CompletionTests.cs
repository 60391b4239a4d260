using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>When a branch counts as done: full, one colour, an egg on top of the run allowed.</summary>
public sealed class CompletionTests : BoardTestBase
{
    /// <summary>Marks the bird the test turns into an egg (stacks are bottom first).</summary>
    private const int E = 9;

    [Theory]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, 0, 0 }, true)]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, 0, E }, true)]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, E, 0 }, false)]
    [InlineData(TypeStand.Slot_4, new[] { 1, 0, 0, E }, false)]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, 1, 0 }, false)]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, 0 }, false)]
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, E }, false)]
    [InlineData(TypeStand.Slot_5, new[] { 2, 2, 2, 2 }, false)]
    [InlineData(TypeStand.Slot_5, new[] { 2, 2, 2, 2, 2 }, true)]
    public void A_branch_is_done_when_full_of_one_colour_with_at_most_an_egg_on_top(TypeStand type, int[] bottomFirst, bool done)
    {
        Play(B(type, -1, bottomFirst.Select(id => id == E ? 7 : id).ToArray()), B4(1, 5));
        var stand = Branch(0);
        var birds = stand.birdsOn.Reverse().ToArray();
        for (int i = 0; i < bottomFirst.Length; i++)
            if (bottomFirst[i] == E) birds[i].id = LevelFile.EggId;

        Assert.Equal(done, stand.IsStandSuccess());
        stand.SetSaveStandSuccess();
        Assert.Equal(done, stand.isLockStand);
    }
}
