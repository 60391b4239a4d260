/*
 * Tests the tutorial controller on boards written by the test itself. Each helper writes a level
 * file, boots onto that level number and waits until it is playable, so the level number and the
 * board's contents can be chosen independently. Profile flags and remote values are set before the
 * boot. The tests then follow two things: the alpha and active state of the obstacle cards, and
 * the hand that moves from the undo button to the add-branch button.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.Puzzle;

/// <summary>The gameplay tutorial on the real level scene: the obstacle cards, the undo and add-branch hints.</summary>
public sealed class TutorialTests : BoardTestBase
{
    // Four branches on which birds can be shuffled back and forth without ever completing one.
    private static StandConfig[] Shuffle => new[] { B4(-1, 0, 1), B4(1, 2), B4(-1), B4(1) };

    private static TutorialController Tutorial => Root.tutorialController!;
    private static GameScene Screen => Root.gameScene!;

    private static void SetRemote(params (string key, string value)[] values)
    {
        ScriptedRemoteConfig.Install(values);
    }

    /// <summary>
    /// Puts the bomb on the first bird of the given branch, with the number of moves as its only
    /// extra value.
    /// </summary>
    private static ExtralPlayData Bomb(int stand, int moves) => new()
    {
        type = ExtralPlayType.Boom,
        positionData = new ExtralPositionData { posType = ExtralPlayPosition.InBird, indexStand = stand, indexBird = 0 },
        extralValues = new List<float> { moves },
    };

    /// <summary>Plays the shuffle board with a bomb under a level number and waits until the bomb is ready.</summary>
    private void PlayWithBomb(int level)
    {
        // The file has to exist before the boot, which loads the level by its number.
        WriteLevel(level, LevelFile.ToJson(new LevelConfig { standConfig = Shuffle.ToList(), extralsConfig = new() { Bomb(0, 20) } }));
        BootOnto(level);
        WaitPlayable();
        var ctl = Root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Count == 1 && ctl.IsExtralsReady(), 10), "the bomb never became ready");
    }

    private void PlayShuffle(int level)
    {
        WriteLevel(level, Shuffle);
        BootOnto(level);
        WaitPlayable();
    }

    /// <summary>
    /// Waits for the board to settle after the move, so a following step or hint check does not
    /// meet birds still in flight.
    /// </summary>
    private void Step(int from, int to)
    {
        Move(from, to);
        Settle();
    }

    /// <summary>
    /// Read afresh on each call, since Tutorial goes through the current Root and a panel may still
    /// be null.
    /// </summary>
    private static IEnumerable<(ExtralPlayType kind, CanvasGroup? panel)> Panels() => new[]
    {
        (ExtralPlayType.Boom, Tutorial.tutBoomExtral),
        (ExtralPlayType.LockBird, Tutorial.tutLockBirdExtral),
        (ExtralPlayType.EggLock, Tutorial.tutEggExtral),
        (ExtralPlayType.SleepBird, Tutorial.tutSleepExtral),
        (ExtralPlayType.LockStand, Tutorial.tutLockStandExtral),
    };

    /// <summary>
    /// The alive check comes first, so a null or destroyed panel counts as not shown instead of
    /// throwing.
    /// </summary>
    private static bool Shown(CanvasGroup? panel) => panel.IsAlive() && panel.GameObject.ActiveInHierarchy;

    private static Vector3? Hand => Tutorial.HandPosition;

    /// <summary>
    /// Compares x and y only, within one unit of the button's centre; the depth of the hand does
    /// not matter.
    /// </summary>
    private static void AssertHandOn(Button? button)
    {
        Assert.NotNull(button);
        var at = Assert.NotNull(Hand);
        var centre = button.RectTransform.WorldRect.Center;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), centre) < 1f, $"the hand is at {at}, the button at {centre}");
    }

    /// <summary>
    /// The flag picks one of two level schedules: with it on, the bomb card belongs to level 11,
    /// with it off to level 30. The board holds a bomb in every row, so level 20 showing the
    /// LockBird card proves that the number decides and not the obstacle. None matches no panel, so
    /// those rows require all five to be hidden.
    /// </summary>
    [Theory]
    [InlineData(true, 11, ExtralPlayType.Boom)]
    [InlineData(true, 20, ExtralPlayType.LockBird)]
    [InlineData(true, 30, ExtralPlayType.SleepBird)]
    [InlineData(true, 40, ExtralPlayType.EggLock)]
    [InlineData(true, 50, ExtralPlayType.LockStand)]
    [InlineData(false, 30, ExtralPlayType.Boom)]
    [InlineData(false, 50, ExtralPlayType.LockBird)]
    [InlineData(false, 70, ExtralPlayType.SleepBird)]
    [InlineData(false, 100, ExtralPlayType.EggLock)]
    [InlineData(false, 120, ExtralPlayType.LockStand)]
    [InlineData(false, 11, ExtralPlayType.None)]
    [InlineData(true, 12, ExtralPlayType.None)]
    public void The_level_chooses_the_introduction_card_whatever_obstacle_appears(bool cageBoomTest, int level, ExtralPlayType expected)
    {
        SetRemote(("test_level_cage_boom_ver2", cageBoomTest ? "true" : "false"));
        PlayWithBomb(level);
        // Steps just past the fade-in, so the alpha can be expected at 1.
        Host.Step(TutorialController.PanelFade + 0.05f);

        foreach (var (kind, panel) in Panels())
        {
            Assert.Equal(kind == expected, Shown(panel));
            if (kind != expected) continue;
            Assert.Equal(1f, panel!.Alpha, 2);
            var (title, body) = TutorialPanel.Keys(kind);
            Assert.True(Host.IsTextVisible(Roost.Game.App.Localization.Get(title)) && Host.IsTextVisible(Roost.Game.App.Localization.Get(body)), "the card's texts are not on screen");
        }
    }

    [Fact]
    public void The_card_fades_in_and_any_press_while_the_bomb_is_live_fades_it_out_over_a_third_of_a_second()
    {
        PlayWithBomb(11);
        var panel = Tutorial.tutBoomExtral!;
        // Half the fade time must give a value in between, which rules out a card that simply pops
        // up; the wide range leaves room for easing and frame steps.
        Host.Step(TutorialController.PanelFade / 2);
        Assert.InRange(panel.Alpha, 0.1f, 0.9f);
        Host.Step(TutorialController.PanelFade);
        Assert.Equal(1f, panel.Alpha, 2);
        // Nothing fades it while nobody presses.
        Host.Step(2);
        Assert.True(Shown(panel));

        // The point is not taken from any button or branch: the press alone has to start the fade.
        Host.ClickAt(new Vector2(540, 300));
        Host.Frame();
        Host.Step(TutorialController.PanelFade / 2);
        Assert.True(Shown(panel));
        Assert.InRange(panel.Alpha, 0.1f, 0.9f);
        Host.Step(TutorialController.PanelFade);
        Assert.False(Shown(panel));
    }

    /// <summary>
    /// Levels 4 and 9 hint while undo has never been used, level 3 comes too early, and a player
    /// who has already used undo gets no hint on level 4.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(9, false, true)]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    public void The_first_move_of_the_level_decides_the_undo_hint(int level, bool undoUsedBefore, bool hinted)
    {
        UseProfile.IsTutedReturn = undoUsedBefore;
        // Marks the add-branch hint as done, so a visible hand can only belong to the undo hint.
        UseProfile.IsTutedBuyStand = true;
        PlayShuffle(level);
        Assert.Null(Hand);

        Step(0, 2);
        if (!hinted)
        {
            Assert.Null(Hand);
            return;
        }
        AssertHandOn(Screen.returnBtn);
        Assert.False(Screen.iconVideoReturnBtn!.ActiveSelf);

        // Once the hand has gone, a later move of the same level does not call it back.
        Tutorial.OnClickHintBuyStandBtn();
        // The bird that went from branch 0 to 2 moves on to the empty branch 3, a second valid
        // move of the same level.
        Step(2, 3);
        Assert.Null(Hand);
    }

    [Fact]
    public void On_level_five_the_first_undo_ever_leads_the_hand_to_the_extra_branch_and_adding_one_ends_that_hint_for_good()
    {
        // Both counts start above zero, so the buttons work from stock. One undo takes the first
        // from 3 to 2, which is why the count is expected on the button later.
        UseProfile.CurrentNumReturn = 3;
        UseProfile.CurrentNumAddBranch = 2;
        PlayShuffle(5);
        // The start-up check of the extra branch finds no undo made yet.
        Host.Step(GameScene.AddStandStartDelay + 0.5f);
        Assert.Null(Hand);

        Step(0, 2);
        AssertHandOn(Screen.returnBtn);
        Host.ClickAt(HeadlessHost.ScreenPointOf(Screen.returnBtn!.GameObject));
        Host.Frame();
        Assert.True(UseProfile.IsTutedReturn);
        // The same click that records the first undo hands the hint over to the add-branch button.
        AssertHandOn(Screen.buyStandBtn);
        // Two undos are left: the count shows, not the video marker the hand had hidden.
        Assert.False(Screen.iconVideoReturnBtn!.ActiveSelf);
        Assert.True(Screen.numReturnObj!.ActiveSelf);

        Settle();
        // The add-branch button wakes up some time after the board is playable, and a click before
        // that would not prove anything.
        Assert.True(Host.StepUntil(() => Screen.IsAddStandOn, 3), "the add-branch button never woke up");
        Host.ClickAt(HeadlessHost.ScreenPointOf(Screen.buyStandBtn!.GameObject));
        Host.Frame();
        // The shuffle board has four branches, so the added one makes five.
        Assert.Equal(5, Board.standsInLevel.Count);
        Assert.True(UseProfile.IsTutedBuyStand);
        Assert.Null(Hand);

        // Undo again: the hint would follow it, but the branch has been added once.
        Settle();
        // The undo put the bird back on branch 0, so the same move can be made again to give the
        // second undo something to take back.
        Step(0, 2);
        Host.ClickAt(HeadlessHost.ScreenPointOf(Screen.returnBtn.GameObject));
        Host.Frame();
        Assert.Null(Hand);
    }
}
