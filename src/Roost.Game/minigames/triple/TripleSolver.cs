namespace Roost.Game.MiniGames.Triple;

/// <summary>
/// Searches a level for an order of taps that clears the board without ever filling the slot row, with every bird
/// landing before the next tap. Used by the level tool to prove each shipped level clearable and by the tests to play
/// shipped levels. The state is the set of tapped tiles: with landings in between, the row holds, per kind, the tapped
/// count modulo three.
/// </summary>
public sealed class TripleSolver
{
    public const int MaxTiles = 128;

    private readonly int _n;
    private readonly int[] _id;
    private readonly UInt128[] _covers;
    private readonly int _kinds;
    private readonly int[] _kindOf;
    private readonly HashSet<UInt128> _dead = new();
    private long _nodes;
    private long _limit;

    public long Nodes => _nodes;

    public TripleSolver(LevelTripleBird level)
    {
        var board = new LevelManager();
        board.InitState(level);
        _n = board.lsAllBird.Count;
        if (_n > MaxTiles) throw new ArgumentException($"a level of {_n} tiles is more than the solver takes");
        _id = new int[_n];
        _covers = new UInt128[_n];
        var kinds = level.lsIdLevel.Distinct().ToList();
        _kinds = kinds.Count;
        _kindOf = new int[_n];
        foreach (var t in board.lsAllBird)
        {
            _id[t.index] = t.id;
            _kindOf[t.index] = kinds.IndexOf(t.id);
            foreach (var p in t.parents) _covers[t.index] |= UInt128.One << p.index;
        }
    }

    /// <summary>A clearing order of tile indices (creation order), or null when none exists or the search gave up.</summary>
    public List<int>? Solve(long nodeLimit = 2_000_000)
    {
        _dead.Clear();
        _nodes = 0;
        _limit = nodeLimit;
        var path = new List<int>(_n);
        var counts = new int[_kinds];
        return Search(UInt128.Zero, counts, 0, path) ? path : null;
    }

    private bool Search(UInt128 tapped, int[] counts, int row, List<int> path)
    {
        if (path.Count == _n) return true;
        if (++_nodes > _limit || _dead.Contains(tapped)) return false;
        // Taps that complete a triple, then kinds already in the row (two before one), then new kinds.
        Span<int> order = stackalloc int[_n];
        int m = 0;
        for (int pass = 0; pass < 3; pass++)
            for (int t = 0; t < _n; t++)
            {
                if ((tapped & (UInt128.One << t)) != 0 || (_covers[t] & ~tapped) != 0) continue;
                int have = counts[_kindOf[t]];
                int p = have == 2 ? 0 : have == 1 ? 1 : 2;
                if (p == pass) order[m++] = t;
            }
        for (int k = 0; k < m; k++)
        {
            int t = order[k];
            int kind = _kindOf[t];
            bool completes = counts[kind] == 2;
            if (!completes && row + 1 >= LevelManager.RowSize) continue;
            counts[kind] = (counts[kind] + 1) % 3;
            path.Add(t);
            if (Search(tapped | (UInt128.One << t), counts, completes ? row - 2 : row + 1, path)) return true;
            path.RemoveAt(path.Count - 1);
            counts[kind] = completes ? 2 : counts[kind] == 0 ? 2 : counts[kind] - 1;
            if (_nodes > _limit) return false;
        }
        _dead.Add(tapped);
        return false;
    }

    /// <summary>
    /// The share of random plays (each tap a uniformly chosen free tile) that clear the board: a measure of how
    /// forgiving the level is.
    /// </summary>
    public double RandomClearRate(int plays, Random random)
    {
        int wins = 0;
        var counts = new int[_kinds];
        var free = new List<int>(_n);
        for (int g = 0; g < plays; g++)
        {
            Array.Clear(counts);
            UInt128 tapped = UInt128.Zero;
            int row = 0, done = 0;
            while (true)
            {
                free.Clear();
                for (int t = 0; t < _n; t++)
                    if ((tapped & (UInt128.One << t)) == 0 && (_covers[t] & ~tapped) == 0) free.Add(t);
                if (free.Count == 0) break;
                int pick = free[random.Next(free.Count)];
                int kind = _kindOf[pick];
                bool completes = counts[kind] == 2;
                if (!completes && row + 1 >= LevelManager.RowSize) break;
                counts[kind] = (counts[kind] + 1) % 3;
                row += completes ? -2 : 1;
                tapped |= UInt128.One << pick;
                done++;
            }
            if (done == _n) wins++;
        }
        return plays == 0 ? 0 : (double)wins / plays;
    }
}
