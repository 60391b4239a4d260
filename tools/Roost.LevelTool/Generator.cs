using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// Builds campaign boards. Each level has its own seed, so a level comes out the same on every run. A candidate
/// is kept only when the solver proves it and the plain move rule replays the solution to an empty board.
/// </summary>
public static class Generator
{
    public const int Seed = 0x526F6F;

    /// <summary>
    /// States one attempt may search. Solvable candidates are proven within a few thousand states while unsolvable
    /// ones use the whole budget, so a small budget keeps the attempts cheap; the check proves every shipped file
    /// again with a large one.
    /// </summary>
    public const long AttemptBudget = 25_000;

    public const int Attempts = 400;

    /// <summary>Shape of a level: colours, full-branch groups, size, empty branches, and how much it is mixed.</summary>
    public sealed record Plan(int Colours, int Groups, TypeStand Size, int Empties, double Mixing);

    /// <param name="largest">The largest branch the board may have (a versus board has 4 to 6 slots); the size is drawn
    /// as for the campaign and held at it, so a board that fits anyway comes out the same.</param>
    public static Plan PlanFor(int level, bool testFolder, TypeStand largest = TypeStand.Slot_8)
    {
        var rng = new Random(HashCode(level, testFolder, 0));
        int colours = Math.Min(12, 3 + (level - 3) / 30);
        // Branch sizes open up with the level: 4 and 5 early, all five sizes from level 600.
        int maxSize = Math.Min(4, (level - 3) / 150);
        var size = (TypeStand)Math.Min(rng.Next(0, maxSize + 1), (int)largest);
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

    /// <summary>Level at which each obstacle kind first appears, by folder ("LevelsTest" when true).</summary>
    public static int IntroLevel(ExtralPlayType kind, bool testFolder) => (kind, testFolder) switch
    {
        (ExtralPlayType.Boom, true) => 11,
        (ExtralPlayType.LockBird, true) => 20,
        (ExtralPlayType.SleepBird, true) => 30,
        (ExtralPlayType.EggLock, true) => 40,
        (ExtralPlayType.LockStand, true) => 50,
        (ExtralPlayType.Boom, false) => 30,
        (ExtralPlayType.LockBird, false) => 50,
        (ExtralPlayType.SleepBird, false) => 70,
        (ExtralPlayType.EggLock, false) => 100,
        (ExtralPlayType.LockStand, false) => 120,
        _ => int.MaxValue,
    };

    public static readonly ExtralPlayType[] Kinds =
        { ExtralPlayType.Boom, ExtralPlayType.LockBird, ExtralPlayType.SleepBird, ExtralPlayType.EggLock, ExtralPlayType.LockStand };

    /// <summary>
    /// The obstacles a level asks for, in placement order. On a kind's introduction level that kind alone, once.
    /// Elsewhere every introduced kind joins with a chance that grows with the levels since its introduction,
    /// one to three of it (more with age); at least one obstacle once any kind is introduced. A caged branch only
    /// on boards of 4 to 6 slots.
    /// </summary>
    public static List<ExtralPlayType> ObstaclesFor(int level, bool testFolder, TypeStand size)
    {
        var list = new List<ExtralPlayType>();
        bool cagedBranchFits = size <= TypeStand.Slot_6;
        foreach (var k in Kinds)
            if (IntroLevel(k, testFolder) == level && (k != ExtralPlayType.LockStand || cagedBranchFits)) { list.Add(k); return list; }
        var rng = new Random(HashCode(level, testFolder, -1));
        ExtralPlayType? newest = null;
        foreach (var k in Kinds)
        {
            int intro = IntroLevel(k, testFolder);
            if (level < intro || (k == ExtralPlayType.LockStand && !cagedBranchFits)) continue;
            if (newest == null || intro > IntroLevel(newest.Value, testFolder)) newest = k;
            double chance = Math.Min(0.85, 0.3 + (level - intro) / 1500.0);
            if (rng.NextDouble() >= chance) continue;
            int most = Math.Min(k == ExtralPlayType.LockStand ? 1 : 3, 1 + (level - intro) / 800);
            int count = 1 + rng.Next(most);
            for (int i = 0; i < count; i++) list.Add(k);
        }
        if (list.Count == 0 && newest != null) list.Add(newest.Value);
        return list;
    }

    /// <summary>Generates a proven level; null when no candidate was proven within the attempts.</summary>
    public static (LevelConfig Level, SolveOutcome Proof)? Generate(int level, bool testFolder, Solver solver, int attempts = Attempts,
        TypeStand largest = TypeStand.Slot_8)
    {
        var fixedLevel = Fixed(level);
        if (fixedLevel != null)
        {
            var p = solver.Solve(fixedLevel);
            return p.Result == SolveResult.Solved && Replays(fixedLevel, p.Moves) ? (fixedLevel, p) : null;
        }
        var plan = PlanFor(level, testFolder, largest);
        var wanted = ObstaclesFor(level, testFolder, plan.Size);
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            var candidate = Attempt(level, testFolder, attempt, plan, wanted, solver);
            if (candidate == null) continue;
            var proof = solver.Solve(candidate);
            if (proof.Result == SolveResult.Solved && Replays(candidate, proof.Moves)) return (candidate, proof);
        }
        return null;
    }

    /// <summary>The board of one attempt at a level, obstacles placed; null when the attempt gives none.</summary>
    /// <remarks>
    /// Without bombs: the board the bomb placement solves first (the same birds and other obstacles), for timing
    /// the searches an attempt costs.
    /// </remarks>
    public static LevelConfig? Attempt(int level, bool testFolder, int attempt, Solver solver, bool withoutBombs = false)
    {
        if (Fixed(level) != null) return null;
        var plan = PlanFor(level, testFolder);
        var wanted = ObstaclesFor(level, testFolder, plan.Size);
        if (withoutBombs)
        {
            int keep = Math.Max(1, wanted.Count - attempt / 25);
            wanted = wanted.Take(keep).Where(k => k != ExtralPlayType.Boom).ToList();
            if (wanted.Count == 0) return null;
            var rng = new Random(HashCode(level, testFolder, attempt + 1));
            var candidate = Candidate(plan, rng);
            return candidate == null ? null : Obstacles.Place(candidate, wanted, level, rng, solver);
        }
        return Attempt(level, testFolder, attempt, plan, wanted, solver);
    }

    private static LevelConfig? Attempt(int level, bool testFolder, int attempt, Plan plan, List<ExtralPlayType> wanted, Solver solver)
    {
        var rng = new Random(HashCode(level, testFolder, attempt + 1));
        var candidate = Candidate(plan, rng);
        if (candidate == null || wanted.Count == 0) return candidate;
        // Harder mixes first; every 25 failed attempts one obstacle fewer (never fewer than one).
        int keep = Math.Max(1, wanted.Count - attempt / 25);
        return Obstacles.Place(candidate, wanted.Take(keep).ToList(), level, rng, solver);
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
        var board = new SortBoard(level);
        foreach (var (f, t) in moves)
            if (!board.TryMove(f, t)) return false;
        return board.IsEmpty && !board.Lost;
    }

    internal static int HashCode(int level, bool testFolder, int attempt)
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
