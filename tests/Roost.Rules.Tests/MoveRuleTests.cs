namespace Roost.Rules.Tests;

/// <summary>The move rule's table: what goes from a source onto a target, and why a move is refused.</summary>
public sealed class MoveRuleTests
{
    [Theory]
    // A run of three onto a matching top with two free slots: two go, the third stays behind.
    [InlineData("1 0 0 0", 4, "2 0", 4, 2, MoveRefusal.None)]
    // The whole run when it fits.
    [InlineData("1 3 3", 4, "2 3", 5, 2, MoveRefusal.None)]
    // A run of five onto an empty four-slot branch: four go.
    [InlineData("1 0 0 0 0 0", 6, "", 4, 4, MoveRefusal.None)]
    // A full target refuses.
    [InlineData("2", 4, "1 2 2 2", 4, 0, MoveRefusal.TargetFull)]
    // Different top colours refuse.
    [InlineData("0 0", 4, "1", 4, 0, MoveRefusal.ColourMismatch)]
    // Nothing to move.
    [InlineData("", 4, "1", 4, 0, MoveRefusal.SourceEmpty)]
    // A held top bird does not go, not even onto an empty branch; an egg is held too.
    [InlineData("0 0*", 4, "", 4, 0, MoveRefusal.SourceLocked)]
    [InlineData("1 e", 4, "", 4, 0, MoveRefusal.SourceLocked)]
    // A held bird inside the run ends it.
    [InlineData("0 0* 0", 4, "", 4, 1, MoveRefusal.None)]
    // A held top bird of the source's colour on the target still takes the run.
    [InlineData("1 0", 4, "1 0*", 4, 1, MoveRefusal.None)]
    // A held bird of another colour on the target does not.
    [InlineData("1 2", 4, "1 0*", 4, 0, MoveRefusal.ColourMismatch)]
    // An egg on top of the target takes any colour, as much as fits.
    [InlineData("1 2 2", 4, "1 e", 4, 2, MoveRefusal.None)]
    [InlineData("2 2 2 2", 5, "1 3 3 e", 5, 1, MoveRefusal.None)]
    public void A_move_takes_what_fits_or_says_why_not(string source, int sourceCap, string target, int targetCap, int moved, MoveRefusal why)
    {
        var from = new TextBranch(source, sourceCap);
        var to = new TextBranch(target, targetCap);
        var plan = MoveRule.Plan(from, to);
        Assert.Equal((moved, why), (plan.Count, plan.Refusal));
        Assert.Equal(moved > 0, plan.Allowed);

        // A board without obstacles answers the same in the packed form the searches use.
        if (from.HasObstacle || to.HasObstacle) return;
        int sf = PackedBranch.Summary(PackedBranch.Pack(from.Colours, sourceCap));
        int st = PackedBranch.Summary(PackedBranch.Pack(to.Colours, targetCap));
        Assert.Equal(moved, PackedBranch.Moving(sf, st));
    }

    [Theory]
    [InlineData("0 0 1 1 1", false, 3)]
    [InlineData("0 0 1 1* 1", false, 1)]
    [InlineData("0 0 1 1* 1", true, 3)]
    [InlineData("0 1*", false, 0)]
    [InlineData("0 1*", true, 1)]
    [InlineData("", true, 0)]
    public void The_top_run_is_one_colour_of_free_birds_unless_held_ones_are_asked_for(string birds, bool withLocked, int run) =>
        Assert.Equal(run, MoveRule.Run(new TextBranch(birds, 8), withLocked));

    [Theory]
    [InlineData("0 0 0 0", 4, true)]
    [InlineData("0 0 0 e", 4, true)]
    [InlineData("0 0 e 0", 4, false)]
    [InlineData("1 0 0 e", 4, false)]
    [InlineData("0 0 1 0", 4, false)]
    [InlineData("0 0 0", 4, false)]
    [InlineData("0 0 e", 4, false)]
    [InlineData("2 2 2 2", 5, false)]
    [InlineData("2 2 2 2 2", 5, true)]
    [InlineData("2 2* 2 2 2", 5, true)]
    public void A_branch_is_complete_when_full_of_one_colour_with_at_most_an_egg_on_top(string birds, int capacity, bool complete) =>
        Assert.Equal(complete, MoveRule.IsComplete(new TextBranch(birds, capacity)));

    /// <summary>
    /// The packed form against the plain rule on many random boards: every pair of branches gives the same count,
    /// the same two branches after the move, and the same fly-away.
    /// </summary>
    [Fact]
    public void The_packed_form_plays_exactly_the_plain_rule()
    {
        var random = new Random(35);
        int compared = 0;
        for (int board = 0; board < 400; board++)
        {
            int branches = random.Next(2, 7), colours = random.Next(1, 5);
            var stacks = new List<int>[branches];
            var caps = new int[branches];
            for (int b = 0; b < branches; b++)
            {
                caps[b] = random.Next(4, 9);
                stacks[b] = Enumerable.Range(0, random.Next(0, caps[b] + 1)).Select(_ => random.Next(colours)).ToList();
            }
            for (int f = 0; f < branches; f++)
                for (int t = 0; t < branches; t++)
                {
                    if (f == t) continue;
                    ulong wf = PackedBranch.Pack(stacks[f], caps[f]), wt = PackedBranch.Pack(stacks[t], caps[t]);
                    int sf = PackedBranch.Summary(wf), st = PackedBranch.Summary(wt);
                    var plan = MoveRule.Plan(new PlainBranch(stacks[f], caps[f]), new PlainBranch(stacks[t], caps[t]));
                    Assert.Equal(plan.Count, PackedBranch.Moving(sf, st));
                    if (!plan.Allowed) continue;
                    Assert.Equal(plan.Count, PackedBranch.Fits(sf, st));

                    var from = stacks[f].Take(stacks[f].Count - plan.Count).ToList();
                    var to = stacks[t].Concat(stacks[f].Skip(stacks[f].Count - plan.Count)).ToList();
                    if (MoveRule.IsComplete(new PlainBranch(to, caps[t]))) to.Clear();
                    PackedBranch.Step(wf, wt, sf, st, out ulong nf, out ulong nt);
                    Assert.Equal(PackedBranch.Pack(from, caps[f]), nf);
                    Assert.Equal(PackedBranch.Pack(to, caps[t]), nt);
                    compared++;
                }
        }
        Assert.True(compared > 1000, $"only {compared} moves compared");
    }

    private readonly struct PlainBranch(List<int> bottomFirst, int capacity) : IBranch
    {
        public int Count => bottomFirst.Count;
        public int Capacity => capacity;
        public int ColourFromTop(int index) => bottomFirst[^(index + 1)];
        public bool LockedFromTop(int index) => false;
    }
}
