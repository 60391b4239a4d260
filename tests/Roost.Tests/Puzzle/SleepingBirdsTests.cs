/*
 * Boots small boards with sleeping birds and follows each sleeper's lock from load to waking.
 * PlayWith writes the level, boots it and returns once the obstacles are ready; the tests then
 * wake the sleepers by completing a colour or by calling DestroyExtral, as the removal booster
 * does. The obstacle's state turns to Success before the birds are let go, so the tests step the
 * host and watch isLockMove, IsAwake or LockCount for the actual release.
 */
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The sleeping birds on the real board: the free clock bird, waking together, the removal booster and undo.</summary>
public sealed class SleepingBirdsTests : BoardTestBase
{
    /// <summary>
    /// The stand and fromTop arguments place the clock bird; the pairs that follow name the
    /// sleepers as (bird from the top, branch). Sleep(0, 0, 0, 2, 1, 2) puts the clock on the top
    /// bird of branch 0 and lets birds 0 and 1 of branch 2 sleep.
    /// </summary>
    private static ExtralPlayData Sleep(int stand, int fromTop, params float[] pairs) => new()
    {
        type = ExtralPlayType.SleepBird,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = fromTop },
        extralValues = pairs.ToList(),
    };

    private List<ExtralPlayBase> PlayWith(List<ExtralPlayData> extrals, params StandConfig[] branches)
    {
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList(), extralsConfig = extrals }));
        BootOnto(TestLevel);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        // The count is checked too, so a record that produced no obstacle cannot pass as ready.
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == extrals.Count && ctl.IsExtralsReady(), 10),
            "the obstacles never became ready: " + string.Join(", ", ctl.extralInGame.Select(e => $"{e.data.type} {e.state} {e.isReady}")) + " " + Board.ProblemText);
        return ctl.extralInGame;
    }

    // The clock rides on the 2 of branch 0; the top two birds of branch 2 sleep; branch 4 holds a second 2.
    private static StandConfig[] Board5 => new[] { B4(-1, 2), B4(1, 2, 2, 2), B4(-1, 4, 5, 6), B4(1), B4(-1, 2) };

    /// <summary>
    /// Branch 1 holds three 2s and has one free slot, so a single 2 from either branch completes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]  // the clock bird itself completes branch 1 and flies out
    [InlineData(4, false)] // another 2 completes it; the clock bird stays behind
    public void The_sleepers_wake_together_once_the_clock_colour_has_completed_and_the_clock_bird_has_flown_out(int completer, bool wakes)
    {
        var sleep = (SleepBirdExtral)PlayWith(new() { Sleep(0, 0, 0, 2, 1, 2) }, Board5).Single();
        var top = Branch(2).birdsOnArray;
        Assert.Equal(new[] { top[0], top[1] }, sleep.birdsSleep);
        Assert.False(sleep.birdHasClock!.isLockMove); // the clock bird is free
        Move(2, 3); // a sleeper cannot be taken
        Settle();
        Assert.Empty(Branch(3).birdsOn);

        Move(completer, 1);
        // Success comes with the completed colour in both cases, even where the sleepers will stay
        // locked.
        Assert.Equal(StateExtral.Success, sleep.state);
        var wokeAt = new double?[2];
        // The result is ignored on purpose: when the clock bird stays behind, this runs to its
        // limit and the times remain null. Otherwise it keeps the first moment each sleeper was
        // seen unlocked.
        Host.StepUntil(() =>
        {
            for (int i = 0; i < 2; i++)
                if (wokeAt[i] is null && !sleep.birdsSleep[i].isLockMove) wokeAt[i] = Now;
            return wokeAt.All(t => t is not null);
        }, 5);
        Assert.Equal(wakes, sleep.birdHasClock.isFlyOut);
        if (!wakes)
        {
            Assert.All(sleep.birdsSleep, b => Assert.True(b.isLockMove));
            return;
        }
        // Equal times mean both were let go in the same step, not one after the other.
        Assert.Equal(wokeAt[0], wokeAt[1]);
        Assert.All(sleep.birdsSleep, b => Assert.True(sleep.IsAwake(b)));

        Settle();
        Undo.Return(); // the clock bird's branch comes back; nobody falls asleep again
        Settle();
        // Extra frames give a late return to sleep time to show.
        Host.StepFrames(60);
        Assert.Equal(StateExtral.Success, sleep.state);
        Assert.All(sleep.birdsSleep, b => Assert.False(b.isLockMove));
        Move(2, 3);
        Settle();
        // Only the 6 goes, since the 5 below it has another colour.
        Assert.Equal(new[] { 6 }, Colours(Branch(3)));
    }

    [Fact]
    public void A_sleeper_whose_wake_up_is_cut_short_is_still_let_go()
    {
        var sleep = (SleepBirdExtral)PlayWith(new() { Sleep(0, 0, 0, 2, 1, 2) }, Board5).Single();
        var cut = sleep.birdsSleep[0];
        Root.extralPlayController!.DestroyExtral(ExtralPlayType.SleepBird);
        // The clock rises and rings; another animation then takes the first sleeper's wake-up over.
        Assert.True(Host.StepUntil(() => cut.body.State.GetCurrent(0)?.AnimationName == BirdBase.WAKE_UP, 3), "the wake-up never began");
        // The lock lasts through the wake-up animation, so cutting it here hits the bird while it
        // is still held.
        Assert.True(cut.isLockMove);
        cut.PlayAnim(BirdBase.IDLE, true, null);
        // With its animation replaced, the bird must be released by the time limit instead; 0.2 is
        // the margin on top of it.
        Assert.True(Host.StepUntil(() => !cut.isLockMove, SleepBirdExtral.WakeFallback + 0.2f), "the sleeper stayed locked");
        Assert.True(sleep.IsAwake(cut));
    }

    [Fact]
    public void The_removal_booster_wakes_every_sleeper_and_a_caged_sleeper_still_waits_for_its_cage()
    {
        // Two clocks each hold one sleeper on branch 2: the top 6 and the 5 below it. The cage
        // sits on that same 5, which is why it starts with two locks.
        var extrals = PlayWith(new()
        {
            Sleep(0, 0, 0, 2),
            Sleep(4, 0, 1, 2),
            new ExtralPlayData
            {
                type = ExtralPlayType.LockBird,
                positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = 2, indexBird = 1 },
                extralValues = new List<float> { 2 },
            },
        }, Board5);
        var sleeps = extrals.OfType<SleepBirdExtral>().ToList();
        var cage = extrals.OfType<LockBirdExtral>().Single();
        var caged = cage.BirdCarrier!;
        Assert.Equal(2, caged.LockCount);

        Root.extralPlayController!.DestroyExtral(ExtralPlayType.SleepBird);
        Assert.All(sleeps, s => Assert.Equal(StateExtral.Success, s.state));
        Assert.Equal(StateExtral.Life, cage.state);
        Assert.True(Host.StepUntil(() => sleeps.All(s => s.birdsSleep.All(s.IsAwake)), 10), "the sleepers never woke");
        Assert.False(Branch(2).birdsOnArray[0].isLockMove);
        // Waking took away one lock of the two; IsAwake is already true for this bird although its
        // cage still holds it.
        Assert.Equal(1, caged.LockCount);

        Root.extralPlayController.DestroyExtral(ExtralPlayType.LockBird);
        Assert.True(Host.StepUntil(() => cage.IsOpen, 10), "the cage never opened");
        Assert.Equal(0, caged.LockCount);
    }
}
