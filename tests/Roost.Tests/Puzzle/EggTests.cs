/*
 * Checks the egg obstacle by playing moves on a booted level instead of calling the egg's code
 * alone. Egg builds one obstacle record; PlayWith writes a level holding such records, boots it
 * and hands back the live eggs once they are ready. The tests then move birds, step the clock and
 * read the egg's state separately from IsBroken, because Success comes first and the shell gives
 * way later. Colours lists a branch bottom first, while birdsOnArray and the egg's bird index
 * count from the top.
 */
using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>The egg on the real board: its hidden colour, its hammer holder, breaking, the removal booster and undo.</summary>
public sealed class EggTests : BoardTestBase
{
    /// <summary>
    /// Index 0 from the top is the top bird, so on a branch { 3, 5 } the egg covers the 5. The
    /// first of the values is the key colour, which is 2 in these tests.
    /// </summary>
    private static ExtralPlayData Egg(int stand, int fromTop, params float[] values) => new()
    {
        type = ExtralPlayType.EggLock,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = fromTop },
        extralValues = values.ToList(),
    };

    /// <summary>
    /// Waits for the count as well as readiness, so the list cannot come back before each record
    /// has its obstacle. The cast throws on another kind of obstacle, so pass egg records only.
    /// </summary>
    private List<EggLockBirdExtral> PlayWith(List<ExtralPlayData> extrals, params StandConfig[] branches)
    {
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList(), extralsConfig = extrals }));
        BootOnto(TestLevel);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == extrals.Count && ctl.IsExtralsReady(), 10), "the eggs never became ready");
        return ctl.extralInGame.Cast<EggLockBirdExtral>().ToList();
    }

    /// <summary>
    /// Boots by hand because PlayWith returns only when the eggs are ready, and by then the
    /// hammer's journey is over.
    /// </summary>
    [Fact]
    public void The_hammer_travels_to_its_holder_in_the_level_obstacle_layer_and_then_rides_on_it()
    {
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = Board5.ToList(), extralsConfig = new() { Egg(0, 0, 2, 0) } }));
        BootOnto(TestLevel);
        var layer = Root.level!.extralShowParent!;
        Assert.Equal("Extrals", layer.Name);
        Assert.NotNull(Root.playerContain);
        bool travelledInLayer = false;
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() =>
        {
            // The wait's condition doubles as a probe: it samples the hammer's parent before the
            // readiness answer can end the wait. The flag has to latch, since the hammer ends up
            // under its holder and no longer in the layer.
            if (ctl.extralInGame.OfType<EggLockBirdExtral>().FirstOrDefault()?.hammer is { } h && h.Transform.Parent == layer) travelledInLayer = true;
            return ctl.extralInGame.Count == 1 && ctl.IsExtralsReady();
        }, 10));
        var egg = ctl.extralInGame.Cast<EggLockBirdExtral>().Single();
        Assert.True(travelledInLayer, "the hammer never moved in the obstacle layer");
        Assert.Same(egg.birdHasKey!.Transform, egg.hammer!.Transform.Parent);
    }

    // The egg sits on the 5 on top of branch 0; one move of the lone 2 completes branch 1 with colour 2.
    // Branch 4 holds a 2 at its bottom, two from the top.
    private static StandConfig[] Board5 => new[] { B4(-1, 3, 5), B4(1, 2, 2, 2), B4(-1, 2), B4(1), B4(-1, 2, 4, 6) };

    /// <summary>
    /// Both cases play the same move: the lone 2 of branch 2 joins { 2, 2, 2 } and fills the four
    /// slots of branch 1. Only the holder differs. On branch 1 it leaves with the flock and the egg
    /// breaks; on branch 4 it stays under the 4 and the 6, so the egg remains shut although its
    /// colour is complete.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 2, 0 }, 1, true)]     // the holder is the first 2 found: the top of branch 1, which flies out
    [InlineData(new float[] { 2, 0, 4 }, 4, false)] // value 0 is also the position: the 2 at the bottom of branch 4 stays
    public void The_egg_breaks_only_once_the_key_colour_has_completed_and_the_holder_has_flown_out(float[] values, int holderStand, bool holderFlies)
    {
        var egg = PlayWith(new() { Egg(0, 0, values) }, Board5).Single();
        var carrier = egg.BirdCarrier!;
        // Counted from the top, the holder is bird 0 of branch 1 or bird 2, the bottom one, of
        // branch 4.
        Assert.Same(Branch(holderStand).birdsOnArray[holderStand == 1 ? 0 : 2], egg.birdHasKey);
        Assert.Equal(LevelFile.EggId, carrier.id);
        Assert.True(carrier.isLockMove);
        Assert.False(carrier.body.Enabled);

        Move(2, 1);
        Assert.Equal(StateExtral.Success, egg.state); // stops listening at the completion itself
        // The completion already counts, but the holder has yet to leave, so the shell must still
        // be whole.
        Assert.False(egg.birdHasKey!.isFlyOut);
        Assert.Equal(LevelFile.EggId, carrier.id);

        Host.Step(6f);
        Assert.Equal(holderFlies, egg.birdHasKey.isFlyOut);
        Assert.Equal(holderFlies, egg.IsBroken);
        // A broken egg gives back the 5 it was laid over; an unbroken one keeps the egg's own id.
        Assert.Equal(holderFlies ? 5 : LevelFile.EggId, carrier.id);
        Assert.Equal(!holderFlies, carrier.isLockMove);
        Assert.Equal(holderFlies, carrier.body.Enabled);
        // The undo steps below need a broken egg, so the case with the staying holder ends here.
        if (!holderFlies) return;

        Settle();
        Undo.Return(); // the completed branch comes back; the egg does not
        Settle();
        Assert.Equal(new[] { 2, 2, 2 }, Colours(Branch(1)));
        Assert.Equal(new[] { 2 }, Colours(Branch(2)));
        // Extra frames give a wrongly revived egg time to show itself before the last checks.
        Host.StepFrames(60);
        Assert.Equal(StateExtral.Success, egg.state);
        Assert.Equal(5, carrier.id);
        Assert.False(carrier.isLockMove);
    }

    /// <summary>
    /// None of the colours equals the hidden 5 or the key colour 2, so landing cannot be explained
    /// by a match. The board holds a single 2, which rules out the egg breaking during the test.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_bird_of_any_colour_may_land_on_the_egg_but_the_hidden_bird_never_moves(int colour)
    {
        PlayWith(new() { Egg(0, 0, 2, 0) }, B4(-1, 5), B4(1, colour), B4(-1, 2), B4(1));
        // Branch 3 is empty and would take the bird, so only the lock can be what stops this move.
        Move(0, 3); // the hidden bird is locked
        Settle();
        Assert.Empty(Branch(3).birdsOn);

        Move(1, 0);
        Settle();
        Assert.Equal(new[] { LevelFile.EggId, colour }, Colours(Branch(0)));
        Assert.Empty(Branch(1).birdsOn);
    }

    /// <summary>
    /// The board has just one 2, so the key colour can never complete and the booster alone can
    /// break these eggs. The earlier move leaves a step on the undo stack that has nothing to do
    /// with the eggs.
    /// </summary>
    [Fact]
    public void The_removal_booster_breaks_every_egg_without_a_completion_and_undo_keeps_them_broken()
    {
        var eggs = PlayWith(new() { Egg(0, 0, 2, 1), Egg(1, 0, 2, 2) }, B4(-1, 3, 5), B4(1, 6), B4(-1, 2), B4(1));
        Move(2, 3); // a move to undo later
        Settle();

        Root.extralPlayController!.DestroyExtral(ExtralPlayType.EggLock);
        // The state changes during the call itself, while the breaking takes time and is waited
        // for below.
        Assert.All(eggs, e => Assert.Equal(StateExtral.Success, e.state));
        Assert.True(Host.StepUntil(() => eggs.All(e => e.IsBroken), 10), "the eggs never broke");
        Assert.Equal(new[] { 3, 5 }, Colours(Branch(0)));
        Assert.Equal(new[] { 6 }, Colours(Branch(1)));
        Assert.All(eggs, e => Assert.False(e.BirdCarrier!.isLockMove));

        Undo.Return();
        Settle();
        Host.StepFrames(30);
        Assert.Equal(new[] { 2 }, Colours(Branch(2)));
        Assert.All(eggs, e => Assert.Equal(StateExtral.Success, e.state));
        Assert.Equal(new[] { 3, 5 }, Colours(Branch(0)));
    }
}
