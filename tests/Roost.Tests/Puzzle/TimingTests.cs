using Roost.Game.Puzzle;

namespace Roost.Tests.Puzzle;

/// <summary>
/// The rhythm of a move and of a completed branch, watched frame by frame: the birds of a move leave one after
/// another, a full branch waits before it counts, and the win check waits for the fly-out to end.
/// </summary>
public sealed class TimingTests : BoardTestBase
{
    private const double Tolerance = 1e-3;
    /// <summary>Between the birds of one move leaving.</summary>
    private const double Spacing = 0.08;
    /// <summary>From the last bird of a move landing to the full branch counting as done.</summary>
    private const double CompletionWait = 0.9;
    /// <summary>From the last bird of a fly-out being sent to the win check.</summary>
    private const double WinCheck = 1.0;
    private double Frame => Host.FixedStep;

    [Fact]
    public void The_birds_of_a_move_leave_one_after_another_0_08_s_apart()
    {
        Play(B4(-1, 1, 0, 0, 0), B4(1), B4(-1, 2));
        var run = Branch(0).birdsOnArray.Take(3).ToArray();
        var rest = run.Select(b => b.Transform.Position).ToArray();
        var left = new[] { double.NaN, double.NaN, double.NaN };

        Move(0, 1);
        double start = Now;
        for (int f = 0; f < 60 && left.Any(double.IsNaN); f++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (!double.IsNaN(left[i])) continue;
                if (run[i].isFlying) left[i] = Now - start;
                // A bird still waiting for its turn has not moved.
                else Assert.Equal(rest[i], run[i].Transform.Position);
            }
            Host.Frame();
        }

        Assert.Equal(0, left[0]);
        for (int i = 1; i < 3; i++)
        {
            double gap = left[i] - left[i - 1];
            Assert.InRange(gap, Spacing - Tolerance, Spacing + Frame + Tolerance);
        }
    }

    [Fact]
    public void A_full_branch_is_emptied_0_9_s_after_its_last_bird_landed_and_the_win_comes_1_s_after_the_last_fly_out()
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        var target = Branch(0);
        var flock = target.birdsOnArray.Concat(Branch(1).birdsOnArray).ToArray();
        var mover = Branch(1).birdsOnArray[0];

        Move(1, 0);
        Assert.True(Host.StepUntil(() => !mover.isFlying, 5));
        double landed = Now;

        // Not before the wait: the stack still holds the four birds.
        while (Now - landed < CompletionWait - Tolerance)
        {
            Assert.Equal(4, target.birdsOn.Count);
            Host.Frame();
        }
        Assert.True(Host.StepUntil(() => target.birdsOn.Count == 0, 2 * (float)Frame));
        Assert.InRange(Now - landed, CompletionWait - Tolerance, CompletionWait + Frame + Tolerance);

        // The birds are sent out one by one, 0.04 to 0.08 s apart; the win is checked a second after the last.
        var sent = new Dictionary<BirdBase, double>();
        double won = -1;
        for (int f = 0; f < 600 && won < 0; f++)
        {
            Host.Frame();
            foreach (var b in flock)
                if (!sent.ContainsKey(b) && ReferenceEquals(b.Transform.Parent, Board.birdParentWhenFly)) sent[b] = Now;
            if (Root.state == StateGame.Win) won = Now;
        }

        Assert.Equal(4, sent.Count);
        var times = sent.Values.Order().ToArray();
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 0.04 - Tolerance, 0.08 + Frame + Tolerance);
        Assert.True(won > 0, "the level was not won");
        Assert.InRange(won - times[^1], WinCheck, WinCheck + 0.08 + Frame + Tolerance);
    }
}
