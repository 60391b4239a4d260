using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// Builds campaign boards. Each level has its own seed, so a level comes out the same on every run. A candidate
/// is kept only when the solver proves it and the plain move rule replays the solution to an empty board.
/// </summary>
public static class Generator
{
    public const int Seed = 0x526F6F;

    /// <summary>Shape of a level: colours, full-branch groups, size, empty branches, and how much it is mixed.</summary>
    public sealed record Plan(int Colours, int Groups, TypeStand Size, int Empties, double Mixing);

    public static Plan PlanFor(int level, bool testFolder)
    {
        var rng = new Random(HashCode(level, testFolder, 0));
        int colours = Math.Min(12, 3 + (level - 3) / 30);
        // Branch sizes open up with the level: 4 and 5 early, all five sizes from level 600.
        int maxSize = Math.Min(4, (level - 3) / 150);
        var size = (TypeStand)rng.Next(0, maxSize + 1);
        // Extra full groups (colours repeated) appear late, so the columns grow to ten branches and more.
        int extraMax = level < 400 ? 0 : Math.Min(6, (level - 400) / 500 + 1);
        int groups = colours + (extraMax == 0 ? 0 : rng.Next(0, extraMax + 1));
        int empties = 2;
        double mixing = Math.Min(1.0, 0.35 + level / 300.0);
        return new Plan(colours, groups, size, empties, mixing);
    }

    /// <summary>Teaching boards of levels 1 and 2.</summary>
    private static LevelConfig? Fixed(int level) => level switch
    {
        1 => Build(new[] { new[] { 0, 0, 0 }, new[] { 0 } }, TypeStand.Slot_4),
        2 => Build(new[] { new[] { 0, 0, 1, 1 }, new[] { 1, 1, 0, 0 }, Array.Empty<int>() }, TypeStand.Slot_4),
        _ => null,
    };

    public static LevelConfig Build(IReadOnlyList<int[]> stacks, TypeStand size)
    {
        var level = new LevelConfig();
        int left = (stacks.Count + 1) / 2;
        for (int i = 0; i < stacks.Count; i++)
        {
            level.standConfig.Add(new StandConfig
            {
                idBirds = stacks[i].ToList(),
                standData = new StandData { type = size, numSlot = LevelFile.Capacity(size) },
                side = i < left ? -1 : 1,
            });
        }
        return level;
    }

    /// <summary>Generates a proven level; null when no candidate was proven within the attempts.</summary>
    public static (LevelConfig Level, SolveOutcome Proof)? Generate(int level, bool testFolder, Solver solver, int attempts = 200)
    {
        var fixedLevel = Fixed(level);
        if (fixedLevel != null)
        {
            var p = solver.Solve(fixedLevel);
            return p.Result == SolveResult.Solved && Replays(fixedLevel, p.Moves) ? (fixedLevel, p) : null;
        }
        var plan = PlanFor(level, testFolder);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var rng = new Random(HashCode(level, testFolder, attempt + 1));
            var candidate = Candidate(plan, rng);
            if (candidate == null) continue;
            var proof = solver.Solve(candidate);
            if (proof.Result == SolveResult.Solved && Replays(candidate, proof.Moves)) return (candidate, proof);
        }
        return null;
    }

    private static LevelConfig? Candidate(Plan plan, Random rng)
    {
        int cap = LevelFile.Capacity(plan.Size);
        var stacks = new List<int[]>();
        for (int g = 0; g < plan.Groups; g++)
            stacks.Add(Enumerable.Repeat(g % plan.Colours, cap).ToArray());
        // Mixing: swap random birds between filled branches; fully mixed boards get a full shuffle.
        int swaps = (int)(plan.Mixing * plan.Groups * cap * 1.5);
        for (int s = 0; s < swaps; s++)
        {
            int a = rng.Next(plan.Groups), b = rng.Next(plan.Groups);
            int i = rng.Next(cap), j = rng.Next(cap);
            (stacks[a][i], stacks[b][j]) = (stacks[b][j], stacks[a][i]);
        }
        // A start branch already full of one colour never flies away on its own: refuse such candidates.
        if (stacks.Any(st => st.All(c => c == st[0]))) return null;
        for (int e = 0; e < plan.Empties; e++)
            stacks.Insert(rng.Next(stacks.Count + 1), Array.Empty<int>());
        return Build(stacks, plan.Size);
    }

    public static bool Replays(LevelConfig level, IReadOnlyList<(int From, int To)> moves)
    {
        var board = new Board(level);
        foreach (var (f, t) in moves)
            if (!board.TryMove(f, t)) return false;
        return board.IsEmpty;
    }

    private static int HashCode(int level, bool testFolder, int attempt)
    {
        unchecked
        {
            uint h = (uint)Seed;
            h = (h ^ (uint)level) * 0x9E3779B1u;
            h = (h ^ (testFolder ? 0xA5A5u : 0x5A5Au)) * 0x85EBCA6Bu;
            h = (h ^ (uint)attempt) * 0xC2B2AE35u;
            return (int)(h ^ (h >> 15));
        }
    }
}
