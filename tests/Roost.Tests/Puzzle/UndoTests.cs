/*
 * Plays moves on the real board and takes them back, checking birds, slots and the lock that
 * guards the undo. The lock is a count: a move and an undo each take their own holds and release
 * them when their birds are done, so the two can overlap. Settle is called between a move and its
 * undo wherever the test needs the first to be over. Expected colours are listed from the bottom
 * of a branch, while birdsOnArray starts at the top.
 */
using System.Numerics;
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The undo stack and its lock on the real board.</summary>
public sealed class UndoTests : BoardTestBase
{
    [Fact]
    public void Undoing_a_move_gives_the_source_its_birds_back_in_their_order_and_empties_the_target()
    {
        // The first argument of B4 is not a bird: branch 0 holds 1, 0, 0, 0 from the bottom up,
        // and its top run of three zeros is what moves.
        Play(B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 2));
        var (a, b) = (Branch(0), Branch(1));
        var before = a.birdsOnArray;
        Move(0, 1);
        // Checked before Settle: the target owns the three birds as soon as the move is made,
        // while they are still flying.
        Assert.Equal(3, b.birdsOn.Count);
        Settle();

        Undo.Return();
        Settle();

        Assert.Equal(before, a.birdsOnArray);
        Assert.Empty(b.birdsOn);
        Assert.Empty(Undo.stackReturn);
        AssertOnTheirSlots(a);
    }

    [Fact]
    public void The_undo_lock_is_held_until_the_last_returning_bird_lands_and_never_drops_below_zero()
    {
        Play(B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 2));
        Move(0, 1);
        Settle();
        var returning = Branch(1).birdsOnArray;

        Undo.Return();
        Assert.True(Undo.IsLockReturn);
        // The loop is capped at 300 frames so that a bird that never lands fails the assertion
        // below instead of hanging the test.
        for (int f = 0; f < 300 && returning.Any(r => r.isFlying); f++)
        {
            Assert.True(Undo.LockCount > 0, "the lock was let go while a bird was still flying back");
            Host.Frame();
        }
        Assert.All(returning, r => Assert.False(r.isFlying));
        Assert.Equal(0, Undo.LockCount);

        // Releasing more than was taken leaves nothing owed: the next hold locks at once.
        Undo.IsLockReturn = false;
        Undo.IsLockReturn = false;
        Assert.Equal(0, Undo.LockCount);
        // Had the two spare releases pushed the count to -2, this hold would only raise it to -1
        // and the lock would stay open.
        Undo.IsLockReturn = true;
        Assert.True(Undo.IsLockReturn);
    }

    [Fact]
    public void A_move_made_while_an_undo_is_flying_keeps_its_own_hold_until_it_settles()
    {
        // The late move uses branches 3 and 2, which the undo does not touch. It makes 3, 2, 2,
        // one short of a full branch, so nothing flies out.
        Play(B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 3, 2), B4(1, 2));
        Move(0, 1);
        Settle();
        var returning = Branch(1).birdsOnArray;

        Undo.Return();
        Host.Frame();
        Assert.Contains(returning, r => r.isFlying);
        Move(3, 2);
        // The moved bird is now the top of branch 2, hence index 0.
        var mover = Branch(2).birdsOnArray[0];
        Assert.Equal(2, mover.id);

        Assert.True(Host.StepUntil(() => returning.All(r => !r.isFlying) && !mover.isFlying, 5));
        double landed = Now;
        // The move's hold lasts until its branch has been checked, 0.9 s after its bird landed.
        while (Now - landed < 0.9 - 1e-3)
        {
            Assert.True(Undo.LockCount > 0, "the move's hold was dropped by the undo");
            Host.Frame();
        }
        Assert.True(Host.StepUntil(() => Undo.LockCount == 0, 0.5f));
        Assert.Equal(new[] { 1, 0, 0, 0 }, Colours(Branch(0)));
        Assert.Equal(new[] { 3, 2, 2 }, Colours(Branch(2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Undoing_a_move_that_completed_a_branch_brings_the_flock_back_to_both_branches(bool afterTheFlockIsGone)
    {
        // Two zeros join two zeros, so the move fills branch 1 and its flock leaves.
        Play(B4(-1, 1, 0, 0), B4(1, 0, 0), B4(-1, 2));
        var (a, b) = (Branch(0), Branch(1));
        var moved = a.birdsOnArray.Take(2).ToArray();
        var earlier = b.birdsOnArray;
        Move(0, 1);
        Settle();
        Assert.Empty(b.birdsOn);
        if (afterTheFlockIsGone)
        {
            // In this case the undo comes after every bird has finished flying out and more time
            // has passed; in the other it comes as soon as the board has settled.
            Assert.True(Host.StepUntil(() => moved.Concat(earlier).All(bird => bird.isFlyOut), 5));
            Host.Step(2.5f);
        }

        Undo.Return();
        Settle();

        Assert.Equal(new[] { 1, 0, 0 }, Colours(a));
        // Compared as sets, because birds of one colour may return in a different order among
        // themselves; what counts is that the same objects come back to the same branch.
        Assert.Equal(moved.ToHashSet(), a.birdsOnArray.Take(2).ToHashSet());
        Assert.Equal(earlier.ToHashSet(), b.birdsOnArray.ToHashSet());
        AssertOnTheirSlots(a);
        AssertOnTheirSlots(b);
        // Back on a branch they are drawn everywhere again, not only inside the hollow they flew into.
        Assert.All(moved.Concat(earlier), bird => Assert.Null(bird.body.Clip));
        Assert.All(moved.Concat(earlier), bird => Assert.Same(Board.birdParent, bird.Transform.Parent));
        Assert.All(moved.Concat(earlier), bird => Assert.Equal(bird.baseScale, bird.Transform.LocalScale.X, 1e-4f));
        Assert.False(b.isLockStand);
    }

    [Fact]
    public void Undo_with_nothing_to_undo_changes_nothing()
    {
        Play(B4(-1, 1, 0), B4(1, 2));
        var before = Board.standsInLevel.Select(s => s.birdsOnArray).ToArray();

        Undo.Return();
        Host.Frame();

        Assert.Equal(0, Undo.LockCount);
        // Compares the nested arrays bird by bird, so a swap between branches or within one would
        // show.
        Assert.Equal(before, Board.standsInLevel.Select(s => s.birdsOnArray).ToArray());
        Assert.All(AllBirds(), b => Assert.False(b.isFlying));
    }

    /// <summary>
    /// birdsOn runs from the top down, so it is reversed to line up with slots, where index 0 is
    /// the bottom.
    /// </summary>
    private static void AssertOnTheirSlots(StandingBase s)
    {
        var bottomFirst = s.birdsOn.Reverse().ToArray();
        for (int i = 0; i < bottomFirst.Length; i++)
            Assert.True(Vector3.Distance(s.slots[i].posTrans.Position, bottomFirst[i].Transform.Position) < 1e-3f,
                $"bird {i} of branch {s.ID} is not on its slot");
    }
}
