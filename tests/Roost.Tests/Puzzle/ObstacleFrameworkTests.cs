/*
 * Checks obstacles at two stages: as records in a level file and as live objects on a booted
 * board. The first tests wrap a record in a small JSON level and read the parser's verdict, then
 * boot a level with a bad record to see the board refuse it and log why. The last test registers
 * its own obstacle kind in place of the real caged branch, plays moves and undo steps, and
 * compares the calls each obstacle received. That registration and the log sink are static state,
 * so both are taken back in a finally block.
 */
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>Obstacle records at load, kinds that are not built, the tap gate and what every move tells the obstacles.</summary>
public sealed class ObstacleFrameworkTests : BoardTestBase
{
    /// <summary>
    /// Branch 0 holds three birds and branch 1 just one, so branch 2, or bird 1 of branch 1, is a
    /// position that does not exist. The type given in lastType goes to the second branch only,
    /// which is enough for the parser to treat the whole level as a Slot_7 or Slot_8 one.
    /// </summary>
    private static string Level(string extrals, string lastType = "0") =>
        "{\"standConfig\":[{\"idBirds\":[0,1,2],\"standData\":{\"type\":0,\"numSlot\":4},\"side\":-1}," +
        "{\"idBirds\":[3],\"standData\":{\"type\":" + lastType + ",\"numSlot\":4},\"side\":1}],\"extralsConfig\":[" + extrals + "]}";

    /// <summary>
    /// The values are pasted in as raw JSON, so an empty string gives an empty list and "0,0,1"
    /// gives three numbers.
    /// </summary>
    private static string X(int type, int posType, int stand, int bird, string values) =>
        "{\"type\":" + type + ",\"positionData\":{\"posType\":" + posType + ",\"indexStand\":" + stand + ",\"indexBird\":" + bird +
        "},\"extralValues\":[" + values + "]}";

    /// <summary>
    /// A null in the last column means the record must load; any other text must appear in the
    /// parser's message.
    /// </summary>
    [Theory]
    [InlineData("bomb on branch 0 bird 2", 1, 0, 0, 2, "3", "0", null)]
    [InlineData("bomb on a branch that is not there", 1, 0, 2, 0, "3", "0", "branch 2 does not exist")]
    [InlineData("bomb on a bird that is not there", 1, 0, 1, 1, "3", "0", "has no bird 1")]
    [InlineData("bomb with no values", 1, 0, 0, 0, "", "0", "needs at least 1")]
    [InlineData("bomb with no moves", 1, 0, 0, 0, "0", "0", "at least 1")]
    [InlineData("egg with one value", 3, 0, 0, 0, "1", "0", "needs at least 2")]
    [InlineData("egg key holder missing", 3, 0, 0, 0, "3,0,1", "0", "key holder")]
    [InlineData("cage with half a key holder", 2, 0, 0, 0, "1,0", "0", "key holder")]
    [InlineData("cage key holder on a missing branch", 2, 0, 0, 0, "1,0,5", "0", "key holder")]
    [InlineData("cage colour outside the models", 2, 0, 0, 0, "40", "0", "outside the bird models")]
    [InlineData("sleepers as an odd list", 4, 2, 0, 0, "0,0,1", "0", "whole (bird, branch) pairs")]
    [InlineData("sleeper that is not there", 4, 2, 0, 0, "0,0,3,0", "0", "sleeping bird of pair 1")]
    [InlineData("caged branch key holder missing", 5, 1, 0, 0, "0,1,1,1", "0", "key holder of pair 1")]
    [InlineData("caged branch in a Slot_7 level", 5, 1, 0, 0, "0,1", "3", "not available in a Slot_7 level")]
    [InlineData("caged branch in a Slot_8 level", 5, 1, 0, 0, "0,1", "4", "not available in a Slot_8 level")]
    [InlineData("caged branch in a Slot_6 level", 5, 1, 0, 0, "0,1", "2", null)]
    [InlineData("unknown kind", 9, 0, 0, 0, "1", "0", "kind 9 is unknown")]
    public void Bad_obstacle_records_are_refused_when_the_file_loads(string _, int type, int posType, int stand, int bird, string values,
        string lastType, string? problemPart)
    {
        bool ok = LevelFile.TryParse(Level(X(type, posType, stand, bird, values), lastType), out var config, out var problem);

        if (problemPart is null)
        {
            Assert.True(ok, problem);
            Assert.Single(config.extralsConfig);
        }
        else
        {
            Assert.False(ok);
            Assert.Contains(problemPart, problem);
            // The message must also name the record by its index in extralsConfig, here 0 as the
            // level has just one.
            Assert.Contains("obstacle 0", problem);
        }
    }

    [Fact]
    public void A_refused_obstacle_record_keeps_the_level_from_being_built_with_a_log_line()
    {
        var lines = new List<string>();
        // Keeping errors only means the last assertion also proves the level at which the refusal
        // is logged.
        void Sink(LogLevel level, string text) { if (level == LogLevel.Error) lines.Add(text); }
        Log.AddSink(Sink);
        try
        {
            WriteLevel(TestLevel, Level(X(1, 0, 7, 0, "3")));
            BootOnto(TestLevel);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(LevelProblem.BadFile, Board.Problem);
        Assert.Contains(lines, l => l.Contains("branch 7 does not exist"));
    }

    /// <summary>A stand-in kind that records what the board tells it.</summary>
    private sealed class Recorder : ExtralPlayBase
    {
        public readonly List<(BirdBase? bird, StandingBase stand, bool flyOut)> moves = new();
        public int undos;
        public override void PlayAnimAppear()
        {
            base.PlayAnimAppear();
            // Readiness is held back by 0.5 after the base call, which opens the window in which
            // the test can tap too early.
            StartRoutine(Roost.Game.App.Helper.StartAction(() => FinishAppear(true), 0.5f));
        }
        public override void CheckExtralHandle(BirdBase? bird, StandingBase stand, bool isFlyOut) => moves.Add((bird, stand, isFlyOut));
        public override void ReturnExtralHandle() => undos++;
        public override void ReAppearExtral(int idBird, int idStand) { }
        public override void ResetExtral() => Destroy(GameObject);
    }

    [Fact]
    public void Taps_wait_for_the_appearance_and_every_move_and_undo_step_reaches_a_live_obstacle_once()
    {
        // Has to precede the boot: the obstacles are created through this factory, and the cast to
        // Recorder below relies on it.
        ExtralPlayController.RegisterKind(ExtralPlayType.LockStand, () => new GameObject("Recorder").AddComponent<Recorder>());
        try
        {
            // The lone 1 on top of branch 0 can go to the empty branch 2, which bares three 0s
            // that then fill up branch 1. Both records sit on branch 1, so two obstacles of one
            // kind are alive together.
            WriteLevel(TestLevel, "{\"standConfig\":[{\"idBirds\":[0,0,0,1],\"standData\":{\"type\":0},\"side\":-1},{\"idBirds\":[0],\"standData\":{\"type\":0},\"side\":1}," +
                "{\"idBirds\":[],\"standData\":{\"type\":0},\"side\":-1}],\"extralsConfig\":[" + X(5, 1, 1, 0, "0,1") + "," + X(5, 1, 1, 0, "0,1") + "]}");
            BootOnto(TestLevel);
            WaitPlayable();
            var ctl = Root.extralPlayController!;
            var recorders = ctl.extralInGame.Cast<Recorder>().ToList();
            Assert.Equal(2, recorders.Count);
            Assert.False(ctl.IsExtralsReady());
            // The obstacles are still appearing, so this tap must leave nothing chosen.
            Branch(0).OnPointDown();
            Assert.Null(Board.standChosing);

            Assert.True(Host.StepUntil(() => ctl.IsExtralsReady(), 3));
            Assert.Equal(2, ctl.extralsInited[ExtralPlayType.LockStand].Count);
            Move(0, 2);
            Settle();
            // A move that completes nothing is reported with no bird, the branch it landed on and
            // flyOut false; Single fails if it came twice.
            Assert.All(recorders, r => Assert.Equal((null, Branch(2), false), r.moves.Single()));

            Move(0, 1); // completes branch 1 with colour 0
            // Three 0s join the one already there, so the call carries a bird of colour 0 and
            // flyOut true.
            Assert.All(recorders, r => Assert.True(r.moves[1].flyOut && r.moves[1].bird!.id == 0 && r.moves[1].stand == Branch(1)));
            // Two calls for two moves: the completing move sends its fly-out call alone, without a
            // plain one beside it.
            Assert.All(recorders, r => Assert.Equal(2, r.moves.Count));

            Undo.Return();
            Assert.All(recorders, r => Assert.Equal(1, r.undos));
            // A resolved obstacle is no longer told about undo, so the next step leaves this one
            // at 1 while the other goes to 2.
            recorders[0].state = StateExtral.Success;
            Settle();
            Undo.Return();
            Assert.Equal(1, recorders[0].undos);
            Assert.Equal(2, recorders[1].undos);
        }
        finally { ExtralPlayController.UnregisterKind(ExtralPlayType.LockStand); }
    }
}
