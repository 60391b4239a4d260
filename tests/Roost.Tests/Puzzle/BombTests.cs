/*
 * Plays small boards with bombs through the running game and checks the count, the loss, undo,
 * defusing and the removal booster. A test describes its bombs with Bomb and its branches as stand
 * configs; PlayWith writes both to the test level, boots it and hands back the live bombs once
 * they are ready. The tests then make moves and read the bombs' state directly. Move alone is used
 * where the outcome must show at the tap itself, Step where the board has to come to rest first.
 */
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>The bomb on the real board: its countdown, the explosion, undo, defusing and its removal booster.</summary>
public sealed class BombTests : BoardTestBase
{
    /// <summary>
    /// Counts fromTop from the tip of the branch, so 0 is the bird listed last in the stand config.
    /// The only extral value is the starting count.
    /// </summary>
    private static ExtralPlayData Bomb(int stand, int fromTop, int moves) => new()
    {
        type = ExtralPlayType.Boom,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = fromTop },
        extralValues = new List<float> { moves },
    };

    /// <summary>Plays a board with obstacles and steps until every bomb is ready for taps.</summary>
    private List<BoomExtral> PlayWith(List<ExtralPlayData> extrals, params StandConfig[] branches)
    {
        // The level has to be written before the boot that loads it.
        WriteLevel(TestLevel, LevelFile.ToJson(new LevelConfig { standConfig = branches.ToList(), extralsConfig = extrals }));
        BootOnto(TestLevel);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        // The count is compared as well as the ready flag, so a board that has not yet created all
        // its obstacles cannot pass as ready. The cast below throws if extrals holds anything but
        // bombs.
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == extrals.Count && ctl.IsExtralsReady(), 10), "the bombs never became ready");
        return ctl.extralInGame.Cast<BoomExtral>().ToList();
    }

    // Four branches on which birds can be shuffled back and forth without ever completing one.
    private static StandConfig[] Shuffle => new[] { B4(-1, 0, 1), B4(1, 2), B4(-1), B4(1) };

    /// <summary>
    /// Makes a move and waits for it to finish, so that the next move starts from a board at rest.
    /// </summary>
    private void Step(int from, int to)
    {
        Move(from, to);
        Settle();
    }

    [Fact]
    public void Three_moves_count_two_one_zero_then_the_level_is_lost_the_others_scatter_and_the_popup_follows_after_two_seconds()
    {
        // The bomb rides the colour 1 bird on top of branch 0, the very bird the three moves carry
        // from branch 0 to 2, to 3 and back to 2.
        var bomb = PlayWith(new() { Bomb(0, 0, 3) }, Shuffle).Single();
        var carrier = bomb.BirdCarrier!;
        Assert.Equal("3", bomb.coolDownTxt!.Text);

        Step(0, 2);
        Assert.Equal("2", bomb.coolDownTxt.Text);
        Step(2, 3);
        Assert.Equal("1", bomb.coolDownTxt.Text);
        // No settling here: the loss comes with the move itself, and waiting would make lostAt too
        // late for the delay measured below.
        Move(3, 2);
        Assert.Equal("0", bomb.coolDownTxt.Text);
        double lostAt = Now;

        Assert.Equal(StateExtral.Fail, bomb.state);
        Assert.Equal(StateGame.Lose, Root.state);
        Assert.False(carrier.body.Enabled);
        // The carrier is hidden where it sits and does not fly, while the other birds all leave in
        // random directions.
        Assert.All(AllBirds().Where(b => b != carrier), b => Assert.True(b.isMoveRandom && b.isFlyOut));
        Assert.False(carrier.isFlyOut);

        Branch(0).OnPointDown(); // taps are over
        Assert.Null(Board.standChosing);
        Assert.True(Host.StepUntil(() => LoseBox.instance.IsAlive() && LoseBox.instance.GameObject.ActiveInHierarchy, 4), "the lose popup never opened");
        // The margins leave room for whole frames around the delay.
        Assert.InRange(Now - lostAt, Level.LoseDelay - 0.05, Level.LoseDelay + 0.3);
    }

    [Fact]
    public void Undo_gives_a_move_back_but_never_above_the_start_value()
    {
        // Two moves take the count from 4 to 2, and the two undos bring it back through 3 to 4.
        var bomb = PlayWith(new() { Bomb(0, 0, 4) }, Shuffle).Single();
        Step(0, 2);
        Step(2, 3);
        Assert.Equal(2f, bomb.timeCoolDown);

        Undo.Return();
        Settle();
        Assert.Equal(3f, bomb.timeCoolDown);
        Undo.Return();
        Settle();
        Assert.Equal(4f, bomb.timeCoolDown);
        Assert.Equal("4", bomb.coolDownTxt!.Text);

        // Calls the obstacles' part of undo directly, which gives the count a third step back
        // after only two moves; it must stop at the starting 4.
        Root.extralPlayController!.ReturnExtrals(); // one more undo step than moves made
        Assert.Equal(4f, bomb.timeCoolDown);
    }

    [Theory]
    // The completed branch is the carrier's colour: no count, even from 1.
    [InlineData(true, 1, 1f)]
    // Another colour completes: it counts like any move.
    [InlineData(false, 2, 1f)]
    public void A_completion_of_the_carriers_colour_defuses_without_counting_and_another_colour_counts(bool carrierColour, int moves, float left)
    {
        // Branch 1's top bird (colour 0) completes branch 0; the bomb sits on it or on branch 2's bird (colour 3).
        var bomb = PlayWith(new() { carrierColour ? Bomb(1, 0, moves) : Bomb(2, 0, moves) },
            B4(-1, 0, 0, 0), B4(1, 1, 0), B4(-1, 3), B4(1)).Single();

        // With the carrier's colour the count starts at 1, so a counted move would reach 0 and
        // lose the level. With the other colour it drops from 2 to 1 and the bomb lives on.
        Move(1, 0);

        Assert.Equal(left, bomb.timeCoolDown);
        Assert.Equal(carrierColour ? StateExtral.Success : StateExtral.Life, bomb.state);
        Assert.Equal(StateGame.Playing, Root.state);
        if (!carrierColour) return;
        // It falls away only after its bird has flown out; the bird stays an ordinary bird.
        Assert.True(bomb.body!.ActiveSelf);
        Assert.True(Host.StepUntil(() => !bomb.body.ActiveSelf, 8), "the defused bomb never fell away");
        Assert.True(bomb.BirdCarrier!.isFlyOut);
        Assert.True(Root.gameScene!.isExtralSuccess);
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(3, 0, true)]
    [InlineData(8, 2, false)]
    [InlineData(8, 3, true)]
    public void The_warning_pulses_red_at_five_moves_or_less(int start, int moves, bool pulsing)
    {
        // Starting at 8, two moves leave 6 and no pulse, while a third leaves 5 and starts it.
        var bomb = PlayWith(new() { Bomb(0, 0, start) }, Shuffle).Single();
        int[][] shuffle = { new[] { 0, 2 }, new[] { 2, 3 }, new[] { 3, 2 } };
        for (int i = 0; i < moves; i++) Step(shuffle[i][0], shuffle[i][1]);
        // Gives the pulse time to move the colour away from white before it is read.
        Host.Step(0.3f);

        Assert.Equal(pulsing, bomb.IsPulsing);
        if (pulsing)
        {
            var c = bomb.coolDownTxt!.Color;
            // Turning red means green and blue sink while red stays full.
            Assert.True(c.G < 0.9f && c.B < 0.9f && c.R > 0.99f, $"the number is not turning red: {c}");
        }
        else Assert.Equal(Color.White, bomb.coolDownTxt!.Color);
    }

    [Fact]
    public void The_removal_booster_resolves_every_bomb_and_undo_never_brings_one_back()
    {
        // Set before the level boots, so the booster button finds a stock to offer.
        UseProfile.CurrentNumRemoveBomb = 2;
        var bombs = PlayWith(new() { Bomb(0, 0, 6), Bomb(1, 0, 6) }, Shuffle);
        var ctl = Root.extralPlayController!;
        Assert.Equal(2, ctl.extralsInited[ExtralPlayType.Boom].Count);
        // One move lowers both counts from 6 to 5, although only the first bomb's carrier moved.
        Step(0, 2);
        Assert.All(bombs, b => Assert.Equal(5f, b.timeCoolDown));

        var button = Root.gameScene!.extralBtn!;
        Assert.True(button.Interactable);
        button.OnClick.Invoke();

        // One use resolves both bombs and costs a single booster; the button then locks even
        // though one is left in stock.
        Assert.Equal(1, UseProfile.CurrentNumRemoveBomb);
        Assert.All(bombs, b => Assert.Equal(StateExtral.Success, b.state));
        Assert.False(button.Interactable);
        Assert.True(Host.StepUntil(() => bombs.All(b => !b.body!.ActiveSelf), 4), "the bombs never fell away");
        // The booster takes the bombs only, and their birds stay on the board.
        Assert.All(bombs, b => Assert.True(b.BirdCarrier!.body.Enabled));

        // Undoing the counted move would lift a live bomb back to 6; a resolved one keeps both its
        // 5 and its Success state.
        Undo.Return();
        Settle();
        Step(2, 3);
        Step(3, 2);
        Assert.All(bombs, b => Assert.Equal(StateExtral.Success, b.state));
        Assert.All(bombs, b => Assert.Equal(5f, b.timeCoolDown));
        Assert.Equal(StateGame.Playing, Root.state);
    }
}
