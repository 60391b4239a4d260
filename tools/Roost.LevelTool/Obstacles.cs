using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// Puts obstacles on a generated board, in the level file's form: every record names its carrier by branch and
/// position from the top, and key holders in the explicit forms (caged bird [key, holder from top, branch],
/// egg [key, look 0, branch] with the holder at position key from the top, pairs for the caged branch and the
/// sleepers). Each bird plays at most one part. Bombs are placed last: their countdown is the move at which
/// the solution of the board without them first completes the carrier's colour, plus a margin.
/// </summary>
public static class Obstacles
{
    private sealed class Used
    {
        private readonly HashSet<(int, int)> _birds = new();
        public bool Has(int b, int i) => _birds.Contains((b, i));
        public void Add(int b, int i) => _birds.Add((b, i));
    }

    public static LevelConfig? Place(LevelConfig board, IReadOnlyList<ExtralPlayType> kinds, int level, Random rng, Solver solver)
    {
        var level2 = board with { standConfig = board.standConfig.Select(s => s with { idBirds = s.idBirds.ToList() }).ToList(), extralsConfig = new() };
        var stacks = level2.standConfig.Select(s => s.idBirds).ToList();
        var used = new Used();
        var caged = new HashSet<int>();

        foreach (var kind in kinds.Where(k => k != ExtralPlayType.Boom))
        {
            ExtralPlayData? rec = kind switch
            {
                ExtralPlayType.LockBird => Cage(stacks, used, rng),
                ExtralPlayType.EggLock => Egg(stacks, used, rng),
                ExtralPlayType.SleepBird => Sleep(stacks, used, rng, level),
                ExtralPlayType.LockStand => CagedBranch(stacks, used, caged, rng),
                _ => null,
            };
            if (rec == null) return null;
            level2.extralsConfig.Add(rec);
        }

        int bombs = kinds.Count(k => k == ExtralPlayType.Boom);
        if (bombs == 0) return level2;
        var first = solver.Solve(level2);
        if (first.Result != SolveResult.Solved) return null;
        // Move (1-based) at which each colour first flies out along that solution.
        var flyAt = new Dictionary<int, int>();
        var replay = new SortBoard(level2);
        for (int m = 0; m < first.Moves.Count; m++)
        {
            if (!replay.TryMove(first.Moves[m].From, first.Moves[m].To)) return null;
            if (replay.LastFlyOut is int c && c >= 0) flyAt.TryAdd(c, m + 1);
        }
        int margin = Math.Max(2, 8 - level / 600);
        for (int k = 0; k < bombs; k++)
        {
            var pick = Pick(stacks, used, rng, (b, i) => flyAt.ContainsKey(stacks[b][i]));
            if (pick == null) return null;
            var (pb, pi) = pick.Value;
            int count = flyAt[stacks[pb][pi]] + margin + rng.Next(0, 3);
            if (count > 99) return null;
            level2.extralsConfig.Add(Record(ExtralPlayType.Boom, pb, stacks[pb].Count - 1 - pi, count));
        }
        return level2;
    }

    private static ExtralPlayData Record(ExtralPlayType kind, int branch, int fromTop, params int[] values) => new()
    {
        type = kind,
        positionData = new ExtralPositionData
        {
            posType = kind == ExtralPlayType.LockStand ? ExtralPlayPosition.InStand : ExtralPlayPosition.InBird,
            indexStand = branch,
            indexBird = fromTop,
        },
        extralValues = values.Select(v => (float)v).ToList(),
    };

    private static (int B, int I)? Pick(List<List<int>> stacks, Used used, Random rng, Func<int, int, bool> fits)
    {
        var all = new List<(int, int)>();
        for (int b = 0; b < stacks.Count; b++)
            for (int i = 0; i < stacks[b].Count; i++)
                if (!used.Has(b, i) && fits(b, i)) all.Add((b, i));
        if (all.Count == 0) return null;
        var p = all[rng.Next(all.Count)];
        used.Add(p.Item1, p.Item2);
        return p;
    }

    private static ExtralPlayData? Cage(List<List<int>> stacks, Used used, Random rng)
    {
        var carrier = Pick(stacks, used, rng, (_, _) => true);
        if (carrier == null) return null;
        var (cb, ci) = carrier.Value;
        int colour = stacks[cb][ci];
        // The key holder: another colour, not under the cage on its branch.
        var holder = Pick(stacks, used, rng, (b, i) => stacks[b][i] != colour && !(b == cb && i < ci));
        if (holder == null) return null;
        var (hb, hi) = holder.Value;
        return Record(ExtralPlayType.LockBird, cb, stacks[cb].Count - 1 - ci, stacks[hb][hi], stacks[hb].Count - 1 - hi, hb);
    }

    private static ExtralPlayData? Egg(List<List<int>> stacks, Used used, Random rng)
    {
        var carrier = Pick(stacks, used, rng, (_, _) => true);
        if (carrier == null) return null;
        var (cb, ci) = carrier.Value;
        // The hammer holder sits at position "key colour" from the top of its branch (the file's egg form).
        bool Fits(int b, int i) => stacks[b][i] == stacks[b].Count - 1 - i && !(b == cb && i < ci);
        var holder = Pick(stacks, used, rng, Fits);
        if (holder == null)
        {
            // Make one: bring a bird of colour p to position p from the top by a swap with another free bird.
            var spots = new List<(int B, int I, int P)>();
            for (int b = 0; b < stacks.Count; b++)
                for (int i = 0; i < stacks[b].Count; i++)
                {
                    int p = stacks[b].Count - 1 - i;
                    if (!used.Has(b, i) && !(b == cb && i < ci) && stacks.Any(s => s.Contains(p))) spots.Add((b, i, p));
                }
            if (spots.Count == 0) return null;
            var spot = spots[rng.Next(spots.Count)];
            var donors = new List<(int B, int I)>();
            for (int b = 0; b < stacks.Count; b++)
                for (int i = 0; i < stacks[b].Count; i++)
                    if (!used.Has(b, i) && stacks[b][i] == spot.P && (b, i) != (spot.B, spot.I)) donors.Add((b, i));
            if (donors.Count == 0) return null;
            var d = donors[rng.Next(donors.Count)];
            (stacks[spot.B][spot.I], stacks[d.B][d.I]) = (stacks[d.B][d.I], stacks[spot.B][spot.I]);
            used.Add(spot.B, spot.I);
            holder = (spot.B, spot.I);
        }
        var (hb, hi) = holder.Value;
        return Record(ExtralPlayType.EggLock, cb, stacks[cb].Count - 1 - ci, stacks[hb][hi], 0, hb);
    }

    private static ExtralPlayData? Sleep(List<List<int>> stacks, Used used, Random rng, int level)
    {
        var clock = Pick(stacks, used, rng, (_, _) => true);
        if (clock == null) return null;
        var (kb, ki) = clock.Value;
        int colour = stacks[kb][ki];
        int sleepers = 1 + rng.Next(Math.Min(3, 1 + level / 700));
        var values = new List<int>();
        for (int s = 0; s < sleepers; s++)
        {
            var p = Pick(stacks, used, rng, (b, i) => stacks[b][i] != colour && !(b == kb && i > ki));
            if (p == null) break;
            values.Add(stacks[p.Value.B].Count - 1 - p.Value.I);
            values.Add(p.Value.B);
        }
        if (values.Count == 0) return null;
        return Record(ExtralPlayType.SleepBird, kb, stacks[kb].Count - 1 - ki, values.ToArray());
    }

    private static ExtralPlayData? CagedBranch(List<List<int>> stacks, Used used, HashSet<int> caged, Random rng)
    {
        var branches = Enumerable.Range(0, stacks.Count)
            .Where(b => stacks[b].Count > 0 && !caged.Contains(b) && Enumerable.Range(0, stacks[b].Count).All(i => !used.Has(b, i)))
            .ToList();
        if (branches.Count == 0) return null;
        int cb = branches[rng.Next(branches.Count)];
        caged.Add(cb);
        for (int i = 0; i < stacks[cb].Count; i++) used.Add(cb, i);
        int holders = rng.Next(3) == 0 ? 2 : 1;
        var values = new List<int>();
        for (int h = 0; h < holders; h++)
        {
            var p = Pick(stacks, used, rng, (b, _) => b != cb);
            if (p == null) return null;
            values.Add(stacks[p.Value.B].Count - 1 - p.Value.I);
            values.Add(p.Value.B);
        }
        return Record(ExtralPlayType.LockStand, cb, 0, values.ToArray());
    }
}
