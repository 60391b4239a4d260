using System.Numerics;
using System.Runtime.CompilerServices;
using Roost.Game.Puzzle;

namespace Roost.LevelTool;

public enum SolveResult
{
    Solved,
    Unsolvable,
    Unknown,
}

public sealed record SolveOutcome(SolveResult Result, IReadOnlyList<(int From, int To)> Moves, long States, TimeSpan Time);

/// <summary>
/// Depth-first search of the move rule. A branch is one ulong: cell i (bit 4i) holds the colour id + 1 of the
/// bird in slot i counted from the bottom, 0 for empty; bits 32-35 hold the capacity. Visited states are keyed
/// by the sorted branch words, so two boards that differ only in branch order are one state. Only a search that
/// exhausted every reachable state answers "unsolvable"; running out of the state budget answers "unknown".
/// </summary>
public sealed class Solver
{
    private const ulong CellsMask = 0xFFFF_FFFFUL;

    public long StateBudget { get; }

    public Solver(long stateBudget = 2_000_000) => StateBudget = stateBudget;

    public static ulong[] Pack(LevelConfig level)
    {
        var words = new ulong[level.standConfig.Count];
        for (int i = 0; i < words.Length; i++)
        {
            var s = level.standConfig[i];
            words[i] = Pack(s.idBirds, LevelFile.Capacity(s.standData.type));
        }
        return words;
    }

    public static ulong Pack(IReadOnlyList<int> birds, int capacity)
    {
        if (birds.Count > capacity || capacity > 8) throw new ArgumentException("too many birds for the branch");
        ulong w = (ulong)capacity << 32;
        for (int i = 0; i < birds.Count; i++)
        {
            if (birds[i] < 0 || birds[i] > 14) throw new ArgumentException("colour id out of range");
            w |= (ulong)(birds[i] + 1) << (4 * i);
        }
        return w;
    }

    /// <summary>Number of birds on a packed branch.</summary>
    public static int CountOf(ulong w) => Cnt((uint)w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cnt(uint cells) => cells == 0 ? 0 : (35 - BitOperations.LeadingZeroCount(cells)) >> 2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cap(ulong w) => (int)(w >> 32) & 0xF;

    /// <summary>Canonical 64-bit hash of a board: independent of branch order.</summary>
    public static ulong CanonicalHash(ReadOnlySpan<ulong> words)
    {
        Span<ulong> sorted = stackalloc ulong[words.Length];
        words.CopyTo(sorted);
        sorted.Sort();
        return Mix(sorted);
    }

    private static ulong Mix(ReadOnlySpan<ulong> sorted)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (var w in sorted)
        {
            h ^= w;
            h *= 0xBF58476D1CE4E5B9UL;
            h ^= h >> 31;
        }
        return h;
    }

    public SolveOutcome Solve(LevelConfig level) => Solve(Pack(level));

    public SolveOutcome Solve(ulong[] start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int n = start.Length;
        var words = (ulong[])start.Clone();
        if (IsWon(words)) return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var seen = new StateSet(n);
        Span<ulong> sorted = stackalloc ulong[n];
        Insert(seen, words, sorted);
        long states = 1;

        // Per depth: range of its candidate moves in the buffer, the cursor, and the move applied (with the two
        // words it replaced) to reach the next depth.
        var moves = new List<int>(1024);
        var frameStart = new List<int>();
        var frameEnd = new List<int>();
        var cursor = new List<int>();
        var appliedFrom = new List<int>();
        var appliedTo = new List<int>();
        var oldFrom = new List<ulong>();
        var oldTo = new List<ulong>();

        void Push()
        {
            int s = moves.Count;
            Generate(words, moves);
            frameStart.Add(s); frameEnd.Add(moves.Count); cursor.Add(s);
            appliedFrom.Add(-1); appliedTo.Add(-1); oldFrom.Add(0); oldTo.Add(0);
        }

        Push();
        while (frameStart.Count > 0)
        {
            int d = frameStart.Count - 1;
            if (cursor[d] == frameEnd[d])
            {
                moves.RemoveRange(frameStart[d], moves.Count - frameStart[d]);
                frameStart.RemoveAt(d); frameEnd.RemoveAt(d); cursor.RemoveAt(d);
                appliedFrom.RemoveAt(d); appliedTo.RemoveAt(d); oldFrom.RemoveAt(d); oldTo.RemoveAt(d);
                if (d > 0)
                {
                    words[appliedFrom[d - 1]] = oldFrom[d - 1];
                    words[appliedTo[d - 1]] = oldTo[d - 1];
                }
                continue;
            }
            int mv = moves[cursor[d]];
            cursor[d]++;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF;
            ulong wf = words[from], wt = words[to];
            Apply(words, from, to);
            if (!Insert(seen, words, sorted))
            {
                words[from] = wf; words[to] = wt;
                continue;
            }
            states++;
            appliedFrom[d] = from; appliedTo[d] = to; oldFrom[d] = wf; oldTo[d] = wt;
            if (IsWon(words))
            {
                var path = new List<(int, int)>(d + 1);
                for (int i = 0; i <= d; i++) path.Add((appliedFrom[i], appliedTo[i]));
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= StateBudget)
                return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            Push();
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), states, clock.Elapsed);
    }

    private static bool IsWon(ulong[] words)
    {
        foreach (var w in words)
            if ((uint)w != 0) return false;
        return true;
    }

    private static bool Insert(StateSet seen, ulong[] words, Span<ulong> sorted)
    {
        words.CopyTo(sorted);
        // Insertion sort: boards are small and mostly sorted relative to the last state.
        for (int i = 1; i < sorted.Length; i++)
        {
            ulong x = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j] > x) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        return seen.Add(sorted, Mix(sorted));
    }

    /// <summary>Applies a move the generator allowed: the run (as much as fits) goes over; a full one-colour target empties.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Apply(ulong[] words, int from, int to)
    {
        ulong wf = words[from], wt = words[to];
        uint cf = (uint)wf, ct = (uint)wt;
        int nf = Cnt(cf), nt = Cnt(ct), capT = Cap(wt);
        uint colour = (cf >> (4 * (nf - 1))) & 0xF;
        int run = 1;
        while (run < nf && ((cf >> (4 * (nf - 1 - run))) & 0xF) == colour) run++;
        int m = Math.Min(run, capT - nt);
        int keep = nf - m;
        uint nfCells = keep == 0 ? 0 : cf & (uint)((1UL << (4 * keep)) - 1);
        uint add = (uint)(((1UL << (4 * m)) - 1) & (0x1111_1111UL * colour));
        uint ntCells = ct | (add << (4 * nt));
        int newCount = nt + m;
        if (newCount == capT)
        {
            uint full = (uint)(((1UL << (4 * capT)) - 1) & (0x1111_1111UL * colour));
            if (ntCells == full) ntCells = 0;
        }
        words[from] = (wf & ~CellsMask) | nfCells;
        words[to] = (wt & ~CellsMask) | ntCells;
    }

    /// <summary>
    /// Legal moves, the most promising first: completing a branch, then a whole run onto its colour, then a part
    /// of a run onto its colour, then onto an empty branch. Pointless moves are pruned: a one-colour branch onto an
    /// empty branch of the same size (the same board), and all but one of several empty branches of one size.
    /// </summary>
    private static void Generate(ulong[] words, List<int> moves)
    {
        int n = words.Length;
        int start = moves.Count;
        int added = 0;
        for (int f = 0; f < n; f++)
        {
            uint cf = (uint)words[f];
            if (cf == 0) continue;
            int nf = Cnt(cf);
            uint colour = (cf >> (4 * (nf - 1))) & 0xF;
            int run = 1;
            while (run < nf && ((cf >> (4 * (nf - 1 - run))) & 0xF) == colour) run++;
            int emptyCapsSeen = 0;
            for (int t = 0; t < n; t++)
            {
                if (t == f) continue;
                ulong wt = words[t];
                uint ct = (uint)wt;
                int capT = Cap(wt);
                int nt = Cnt(ct);
                if (nt >= capT) continue;
                int s;
                if (nt == 0)
                {
                    int bit = 1 << capT;
                    if ((emptyCapsSeen & bit) != 0) continue;
                    emptyCapsSeen |= bit;
                    if (run == nf && capT == Cap(words[f])) continue;
                    s = run >= capT ? 0 : 3;
                }
                else
                {
                    uint top = (ct >> (4 * (nt - 1))) & 0xF;
                    if (top != colour) continue;
                    int m = Math.Min(run, capT - nt);
                    if (nt + m == capT && IsOneColour(ct, nt, colour)) s = 0;
                    else s = m == run ? 1 : 2;
                }
                moves.Add(f | (t << 8) | (s << 16));
                added++;
            }
        }
        if (added > 1)
        {
            // Stable by score: the depth-first walk takes moves in buffer order.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(moves).Slice(start, added);
            span.Sort((a, b) => a == b ? 0 : ((a >> 16) != (b >> 16) ? (a >> 16) - (b >> 16) : (a & 0xFFFF) - (b & 0xFFFF)));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsOneColour(uint cells, int count, uint colour) =>
        cells == (uint)(((1UL << (4 * count)) - 1) & (0x1111_1111UL * colour));

    /// <summary>Open-addressed set of exact canonical keys (the sorted words' cell halves, capacities being fixed).</summary>
    private sealed class StateSet
    {
        private readonly int _stride;
        private uint[] _keys;
        private int[] _slots; // 0 = free, else entry index + 1
        private ulong[] _hashes;
        private int _count;

        public StateSet(int stride)
        {
            _stride = stride;
            _slots = new int[1 << 12];
            _hashes = new ulong[1 << 11];
            _keys = new uint[(1 << 11) * stride];
        }

        public bool Add(ReadOnlySpan<ulong> sorted, ulong hash)
        {
            if ((_count + 1) * 2 > _slots.Length) Grow();
            int mask = _slots.Length - 1;
            int i = (int)(hash >> 20) & mask;
            while (true)
            {
                int e = _slots[i];
                if (e == 0) break;
                e--;
                if (_hashes[e] == hash && Same(e, sorted)) return false;
                i = (i + 1) & mask;
            }
            if (_count == _hashes.Length)
            {
                Array.Resize(ref _hashes, _hashes.Length * 2);
                Array.Resize(ref _keys, _hashes.Length * _stride);
            }
            int off = _count * _stride;
            for (int k = 0; k < _stride; k++) _keys[off + k] = (uint)sorted[k];
            _hashes[_count] = hash;
            _count++;
            _slots[i] = _count;
            return true;
        }

        private bool Same(int e, ReadOnlySpan<ulong> sorted)
        {
            int off = e * _stride;
            for (int k = 0; k < _stride; k++)
                if (_keys[off + k] != (uint)sorted[k]) return false;
            return true;
        }

        private void Grow()
        {
            var slots = new int[_slots.Length * 2];
            int mask = slots.Length - 1;
            for (int e = 0; e < _count; e++)
            {
                int i = (int)(_hashes[e] >> 20) & mask;
                while (slots[i] != 0) i = (i + 1) & mask;
                slots[i] = e + 1;
            }
            _slots = slots;
        }
    }
}
