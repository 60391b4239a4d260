using System.Numerics;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>
/// The move rule on the real board: the left branch is tapped first, then the right one. Stacks are written
/// bottom first; 9 is no colour, it marks where a test turns the bird into something else before the taps.
/// </summary>
public sealed class MoveRuleTests : BoardTestBase
{
    private const int Egg = LevelFile.EggId;

    /// <summary>What a test does to a branch's birds before the taps.</summary>
    public enum Mark { None, SourceTopLocked, SourceSecondLocked, TargetTopLocked, TargetTopEgg }

    public enum Chosen { None, Target }

    [Theory]
    // A run of three onto a matching top with two free slots: two go, the third stays behind.
    [InlineData(TypeStand.Slot_4, new[] { 1, 0, 0, 0 }, TypeStand.Slot_4, new[] { 2, 0 }, Mark.None,
        new[] { 1, 0 }, new[] { 2, 0, 0, 0 }, Chosen.None)]
    // The whole run when it fits.
    [InlineData(TypeStand.Slot_4, new[] { 1, 3, 3 }, TypeStand.Slot_5, new[] { 2, 3 }, Mark.None,
        new[] { 1 }, new[] { 2, 3, 3, 3 }, Chosen.None)]
    // A run of five onto an empty four-slot branch: four go.
    [InlineData(TypeStand.Slot_6, new[] { 1, 0, 0, 0, 0, 0 }, TypeStand.Slot_4, new int[0], Mark.None,
        new[] { 1, 0 }, new[] { 0, 0, 0, 0 }, Chosen.None)]
    // A full target refuses and becomes the chosen branch.
    [InlineData(TypeStand.Slot_4, new[] { 2 }, TypeStand.Slot_4, new[] { 1, 2, 2, 2 }, Mark.None,
        new[] { 2 }, new[] { 1, 2, 2, 2 }, Chosen.Target)]
    // Different top colours refuse and choose the tapped branch.
    [InlineData(TypeStand.Slot_4, new[] { 0, 0 }, TypeStand.Slot_4, new[] { 1 }, Mark.None,
        new[] { 0, 0 }, new[] { 1 }, Chosen.Target)]
    // A locked top bird does not go, not even onto an empty branch.
    [InlineData(TypeStand.Slot_4, new[] { 0, 0 }, TypeStand.Slot_4, new int[0], Mark.SourceTopLocked,
        new[] { 0, 0 }, new int[0], Chosen.Target)]
    // A locked bird inside the run ends it.
    [InlineData(TypeStand.Slot_4, new[] { 0, 0, 0 }, TypeStand.Slot_4, new int[0], Mark.SourceSecondLocked,
        new[] { 0, 0 }, new[] { 0 }, Chosen.None)]
    // A locked top bird of the source's colour on the target still takes the run.
    [InlineData(TypeStand.Slot_4, new[] { 1, 0 }, TypeStand.Slot_4, new[] { 1, 0 }, Mark.TargetTopLocked,
        new[] { 1 }, new[] { 1, 0, 0 }, Chosen.None)]
    // A locked bird of another colour on the target does not.
    [InlineData(TypeStand.Slot_4, new[] { 1, 2 }, TypeStand.Slot_4, new[] { 1, 0 }, Mark.TargetTopLocked,
        new[] { 1, 2 }, new[] { 1, 0 }, Chosen.Target)]
    // An egg on top of the target takes any colour.
    [InlineData(TypeStand.Slot_4, new[] { 1, 2, 2 }, TypeStand.Slot_4, new[] { 1, 9 }, Mark.TargetTopEgg,
        new[] { 1 }, new[] { 1, Egg, 2, 2 }, Chosen.None)]
    public void A_tap_on_a_second_branch_moves_what_fits_or_chooses_that_branch(
        TypeStand sourceType, int[] source, TypeStand targetType, int[] target, Mark mark,
        int[] sourceAfter, int[] targetAfter, Chosen chosen)
    {
        Play(B(sourceType, -1, source.Select(Paint).ToArray()), B(targetType, 1, target.Select(Paint).ToArray()),
            B4(-1, 5, 5), B4(1, 6));
        var (src, dst) = (Branch(0), Branch(1));
        Apply(mark, src, dst);
        var sourceBirds = src.birdsOnArray;
        var targetBirds = dst.birdsOnArray;

        src.OnPointDown();
        Assert.Same(src, Board.standChosing);
        dst.OnPointDown();

        Assert.Equal(sourceAfter, Colours(src));
        Assert.Equal(targetAfter, Colours(dst));
        int moved = sourceBirds.Length - sourceAfter.Length;
        // The birds that went are the top ones of the source, the first of them now deepest on the target.
        Assert.Equal(sourceBirds.Take(moved).Reverse().Concat(targetBirds), dst.birdsOnArray);
        Assert.Equal(sourceBirds.Skip(moved), src.birdsOnArray);

        if (chosen == Chosen.None)
        {
            Assert.Null(Board.standChosing);
            Assert.All(AllBirds(), b => Assert.Same(BirdBase.NormalLook, b.CurrentMaterial));
        }
        else
        {
            Assert.Same(dst, Board.standChosing);
            var run = dst.GetBirdSameEnd(true);
            Assert.All(run, b => Assert.Same(b.isLockMove ? BirdBase.LockOutlineLook : BirdBase.OutlineLook, b.CurrentMaterial));
            Assert.All(AllBirds().Except(run), b => Assert.Same(BirdBase.NormalLook, b.CurrentMaterial));
        }

        Settle();
        // Whatever stays on a branch rests on that branch's slot for its place in the stack.
        foreach (var s in Board.standsInLevel)
        {
            var bottomFirst = s.birdsOn.Reverse().ToArray();
            for (int i = 0; i < bottomFirst.Length; i++)
                Assert.True(Vector3.Distance(s.slots[i].posTrans.Position, bottomFirst[i].Transform.Position) < 1e-3f,
                    $"bird {i} of branch {s.ID} is not on its slot");
        }
    }

    [Fact]
    public void Tapping_the_chosen_branch_again_clears_the_choice_and_its_outlines()
    {
        Play(B4(-1, 1, 0, 0), B4(1, 2));
        var src = Branch(0);

        src.OnPointDown();
        Assert.Same(src, Board.standChosing);
        Assert.Equal(new[] { BirdBase.OutlineLook, BirdBase.OutlineLook, BirdBase.NormalLook },
            src.birdsOnArray.Select(b => b.CurrentMaterial));

        src.OnPointDown();
        Assert.Null(Board.standChosing);
        Assert.All(AllBirds(), b => Assert.Same(BirdBase.NormalLook, b.CurrentMaterial));

        // With nothing chosen the next tap chooses again rather than moving.
        Branch(1).OnPointDown();
        Assert.Same(Branch(1), Board.standChosing);
        Assert.Equal(new[] { 1, 0, 0 }, Colours(src));
    }

    /// <summary>In the file a marked bird is just some colour of its own; the test changes it after loading.</summary>
    private static int Paint(int id) => id == 9 ? 7 : id;

    private static void Apply(Mark mark, StandingBase src, StandingBase dst)
    {
        switch (mark)
        {
            case Mark.SourceTopLocked:
                src.birdsOnArray[0].isLockMove = true;
                break;
            case Mark.SourceSecondLocked:
                src.birdsOnArray[1].isLockMove = true;
                break;
            case Mark.TargetTopLocked:
                dst.birdsOnArray[0].isLockMove = true;
                break;
            case Mark.TargetTopEgg:
                // An egg is a bird hidden in a shell that holds it in place.
                var egg = dst.birdsOnArray[0];
                egg.id = LevelFile.EggId;
                egg.isLockMove = true;
                break;
        }
    }
}
