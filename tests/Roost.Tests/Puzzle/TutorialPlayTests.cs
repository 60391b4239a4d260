/*
 * Boots the whole game and plays its tutorial levels through clicks, checking where the hand
 * points and which cards are visible. The first test follows the solver's moves through levels 1
 * and 2, checks the hand after each source is chosen, and then waits for the win and the logged
 * tutorial events. The others boot straight onto the levels that introduce an obstacle and wait
 * for that obstacle to be ready before looking for its card.
 */
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.LevelTool;
using Roost.Platform.Rendering;

namespace Roost.Tests.Puzzle;

/// <summary>The tutorial in the whole booted game, played by clicks as a new player would.</summary>
public sealed class TutorialPlayTests : CampaignTestBase
{
    /// <summary>
    /// The hand must exist and lie within one world unit of the point the controller itself
    /// computes for the branch, so the check follows any change in PointOf.
    /// </summary>
    private static void AssertHandAt(GamePlayController root, StandingBase stand, string when)
    {
        var at = root.tutorialController!.HandPosition;
        Assert.True(at is not null, $"no hand {when}");
        var want = TutorialController.PointOf(stand);
        Assert.True(Vector3.Distance(at.Value, want) < 1f, $"the hand is at {at} {when}, branch {stand.ID} at {want}");
    }

    /// <summary>
    /// Projects the branch's tap point through the main camera, so the click takes the same input
    /// route as a player's. The extra frame lets the game handle it before the caller looks at the
    /// result.
    /// </summary>
    private void Click(StandingBase stand)
    {
        var screen = Camera.Main!.WorldToScreenPoint(stand.TapPoint);
        Host.ClickAt(new Vector2(screen.X, screen.Y));
        Host.Frame();
    }

    /// <summary>
    /// Read and written only under its own lock, which keeps the list whole even if a sink is
    /// called from another thread.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>The analytics facade made ready with a sink of ours (the headless boot leaves it waiting).</summary>
    private void ListenToAnalytics()
    {
        AnalyticsController.Sink = (name, _) => { lock (_events) _events.Add(name); };
        // An attribution event that carries a tutorial id is stored as name:id, for example
        // af_tutorial_completion:2, so the completions of the two levels can be told apart.
        AnalyticsController.AttributionSink = (name, values) => { lock (_events) _events.Add(values.TryGetValue("af_tutorial_id", out var id) ? name + ":" + id : name); };
        AnalyticsController.firebaseInitialized = true;
    }

    private bool Logged(string name)
    {
        lock (_events) return _events.Contains(name);
    }

    [Fact]
    public void A_new_player_is_led_through_levels_one_and_two_the_hand_going_to_the_branch_each_move_needs()
    {
        Boot();
        ListenToAnalytics();
        for (int level = 1; level <= 2; level++)
        {
            var root = WaitForLevel(level);
            var board = root.level!;
            Assert.True(Host.StepUntil(() => root.tutorialController!.HandPosition is not null, 3), $"level {level} showed no hand");
            AssertHandAt(root, board.standsInLevel[0], "at the start");

            // The plan comes from the config of the board on screen, so its branch indexes are
            // also indexes into standsInLevel.
            var plan = new Solver().Solve(board.levelConfig!);
            Assert.Equal(SolveResult.Solved, plan.Result);
            foreach (var (from, to) in plan.Moves)
            {
                var source = board.standsInLevel[from];
                // A source is clicked only when the undo lock is free and the branch has an end
                // run to pick up; an earlier click could fall into the previous move.
                Assert.True(Host.StepUntil(() => !root.returnController!.IsLockReturn && source.GetBirdSameEnd(false).Count > 0, 20), "the board never settled");
                Click(source);
                // The hand glides to its new place, so its position is compared only after the
                // glide time and a little more.
                Host.Step(TutorialController.HandGlide + 0.1f);
                AssertHandAt(root, board.standsInLevel[to], $"after choosing branch {from} on level {level}");
                Click(board.standsInLevel[to]);
            }
            Assert.True(Host.StepUntil(() => root.state == StateGame.Win, 30), $"level {level} was not won");
            Assert.Null(root.tutorialController!.HandPosition);
            int l = level;
            Assert.True(StepUntilSettled(() => Logged($"tutorial_start_{l}") && Logged($"tutorial_end_{l}") && Logged($"af_tutorial_completion:{l}")), $"the tutorial of level {level} was not logged");
            // Either the win box or the rate dialogue may follow a win, and GoOn is called only
            // once one of them is open.
            Assert.True(Host.StepUntil(() => IsOpen(Roost.Game.Progression.WinBox.instance) || IsOpen(Roost.Game.Progression.DialogueRate.instance), 5));
            GoOn();
        }
        WaitForLevel(3);
    }

    [Fact]
    public void Level_eleven_introduces_its_bomb_with_the_bomb_card_and_the_first_tap_fades_it()
    {
        Boot(11);
        var root = WaitForLevel(11);
        var ctl = root.extralPlayController!;
        Assert.True(Host.StepUntil(() => ctl.extralInGame.OfType<BoomExtral>().Any() && ctl.IsExtralsReady(), 10), "level 11 has no ready bomb");
        var tutorial = root.tutorialController!;
        // Being active is not enough, because the card fades in: the alpha must be nearly 1 before
        // its texts are checked.
        Assert.True(Host.StepUntil(() => tutorial.tutBoomExtral is { } p && p.GameObject.ActiveInHierarchy && p.Alpha > 0.99f, 3), "the bomb card never showed");
        var (title, body) = TutorialPanel.Keys(ExtralPlayType.Boom);
        Assert.True(Host.IsTextVisible(Roost.Game.App.Localization.Get(title)));
        Assert.True(Host.IsTextVisible(Roost.Game.App.Localization.Get(body)));
        Assert.Null(tutorial.HandPosition);

        Click(root.level!.standsInLevel[0]);
        Host.Step(TutorialController.PanelFade + 0.1f);
        // Once the fade is over the card is inactive, not merely transparent.
        Assert.False(tutorial.tutBoomExtral!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The last value of each row is the index of the branch the hand must point at, which depends
    /// on how that level is laid out.
    /// </summary>
    [Theory]
    [InlineData(20, ExtralPlayType.LockBird, 1)]
    [InlineData(30, ExtralPlayType.SleepBird, 1)]
    [InlineData(40, ExtralPlayType.EggLock, 0)]
    [InlineData(50, ExtralPlayType.LockStand, 2)]
    public void Each_holding_obstacle_is_introduced_on_its_level_with_its_card_and_the_hand_on_its_branch(int level, ExtralPlayType kind, int branch)
    {
        Boot(level);
        var root = WaitForLevel(level);
        var ctl = root.extralPlayController!;
        // The obstacle must be both present and ready before the three seconds allowed for its
        // card begin.
        Assert.True(Host.StepUntil(() => ctl.extralInGame.Any(e => e.data.type == kind) && ctl.IsExtralsReady(), 15), $"level {level} has no ready {kind}");
        var tutorial = root.tutorialController!;
        var (title, _) = TutorialPanel.Keys(kind);
        Assert.True(Host.StepUntil(() => Host.IsTextVisible(Roost.Game.App.Localization.Get(title)), 3), $"the {kind} card never showed");
        Assert.True(tutorial.isTutLevelExtral);
        AssertHandAt(root, root.level!.standsInLevel[branch], $"on level {level}");
    }
}
