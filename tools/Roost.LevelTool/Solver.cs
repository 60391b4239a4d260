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

    /// <summary>
    /// Solves a level file. A level with obstacles goes to the obstacle search (birds with identities, obstacle
    /// state beside the board); a plain one to the packed search below, untouched by the obstacles.
    /// </summary>
    public SolveOutcome Solve(LevelConfig level) =>
        level.extralsConfig.Count > 0 ? ObstacleSearch.Solve(level, StateBudget) : Solve(Pack(level));

    // Search buffers kept per thread, so the many small solves of a check do not allocate them each time.
    [ThreadStatic] private static Scratch? _scratch;

    private sealed class Scratch : SearchFrames
    {
        public StateSet? Seen;
    }

    public SolveOutcome Solve(ulong[] start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int n = start.Length;
        var words = (ulong[])start.Clone();
        if (IsWon(words)) return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var sc = _scratch ??= new Scratch();
        var seen = sc.Seen = StateSet.Reuse(sc.Seen, n);
        Span<ulong> sorted = stackalloc ulong[n];
        Span<ulong> board = stackalloc ulong[n];
        Insert(seen, words, sorted);
        sorted.CopyTo(board);
        long states = 1;

        // Per depth: range of its candidate moves in the buffer, the cursor, and the move applied (with the two
        // words it replaced) to reach the next depth.
        int depth = 0, top = 0;
        sc.FrameStart[0] = 0;
        top = Generate(words, ref sc.Moves, 0);
        sc.FrameEnd[0] = top; sc.Cursor[0] = 0;
        depth = 1;
        int[] moves = sc.Moves, frameEnd = sc.FrameEnd, cursor = sc.Cursor;
        while (depth > 0)
        {
            int d = depth - 1;
            int cur = cursor[d];
            if (cur == frameEnd[d])
            {
                top = sc.FrameStart[d];
                depth--;
                if (d > 0)
                {
                    int pf = sc.AppliedFrom[d - 1], pt = sc.AppliedTo[d - 1];
                    Replace(board, words[pf], words[pt], sc.OldFrom[d - 1], sc.OldTo[d - 1], sorted);
                    sorted.CopyTo(board);
                    words[pf] = sc.OldFrom[d - 1];
                    words[pt] = sc.OldTo[d - 1];
                }
                continue;
            }
            int mv = moves[cur];
            cursor[d] = cur + 1;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF;
            ulong wf = words[from], wt = words[to];
            Apply(words, from, to);
            // The sorted key of the new board is the current one with the two changed words swapped in.
            Replace(board, wf, wt, words[from], words[to], sorted);
            if (!seen.Add(sorted, Mix(sorted)))
            {
                words[from] = wf; words[to] = wt;
                continue;
            }
            sorted.CopyTo(board);
            states++;
            sc.AppliedFrom[d] = from; sc.AppliedTo[d] = to; sc.OldFrom[d] = wf; sc.OldTo[d] = wt;
            if (IsWon(words))
            {
                var path = new List<(int, int)>(d + 1);
                for (int i = 0; i <= d; i++) path.Add((sc.AppliedFrom[i], sc.AppliedTo[i]));
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= StateBudget)
                return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            if (depth == sc.FrameStart.Length)
            {
                sc.EnsureDepth(depth);
                frameEnd = sc.FrameEnd; cursor = sc.Cursor;
            }
            sc.FrameStart[depth] = top;
            cursor[depth] = top;
            top = Generate(words, ref sc.Moves, top);
            moves = sc.Moves;
            frameEnd[depth] = top;
            depth++;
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

    /// <summary>
    /// Writes to <paramref name="dst"/> the sorted words <paramref name="src"/> with one <paramref name="oldA"/>
    /// and one <paramref name="oldB"/> taken out and <paramref name="newA"/> and <paramref name="newB"/> put in.
    /// </summary>
    private static void Replace(ReadOnlySpan<ulong> src, ulong oldA, ulong oldB, ulong newA, ulong newB, Span<ulong> dst)
    {
        if (newA > newB) (newA, newB) = (newB, newA);
        bool skipA = true, skipB = true;
        int k = 0;
        int pending = 2;
        for (int j = 0; j < src.Length; j++)
        {
            ulong x = src[j];
            if (skipA && x == oldA) { skipA = false; continue; }
            if (skipB && x == oldB) { skipB = false; continue; }
            if (pending == 2 && newA <= x) { dst[k++] = newA; pending = 1; }
            if (pending == 1 && newB <= x) { dst[k++] = newB; pending = 0; }
            dst[k++] = x;
        }
        if (pending == 2) dst[k++] = newA;
        if (pending >= 1) dst[k] = newB;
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
    /// of a run onto its colour, then onto an empty branch; within one rank by target, then by source. Pointless
    /// moves are pruned: a one-colour branch onto an empty branch of the same size (the same board), and all but
    /// the first of several empty branches of one size. Writes at <paramref name="at"/>, returns the new end.
    /// </summary>
    private static int Generate(ulong[] words, ref int[] moves, int at)
    {
        int n = words.Length;
        Span<int> count = stackalloc int[n];
        Span<int> cap = stackalloc int[n];
        Span<int> run = stackalloc int[n];
        Span<uint> topColour = stackalloc uint[n];
        Span<int> bucket = stackalloc int[4 * n * n];
        Span<int> fill = stackalloc int[4];
        fill.Clear();
        int firstEmptyOfCap = 0; // bit c set once an empty branch of capacity c has been taken as the target
        Span<int> allowedEmpty = stackalloc int[n];
        for (int i = 0; i < n; i++)
        {
            ulong w = words[i];
            uint c = (uint)w;
            int k = Cnt(c);
            count[i] = k; cap[i] = Cap(w);
            allowedEmpty[i] = 0;
            if (k == 0)
            {
                int bit = 1 << cap[i];
                if ((firstEmptyOfCap & bit) == 0) { firstEmptyOfCap |= bit; allowedEmpty[i] = 1; }
                run[i] = 0; topColour[i] = 0;
                continue;
            }
            uint colour = (c >> (4 * (k - 1))) & 0xF;
            // Length of the top run: xor with the colour repeated, the run is the zero nibbles at the top.
            uint diff = (c ^ (uint)(0x1111_1111UL * colour)) << (4 * (8 - k));
            int r = diff == 0 ? k : BitOperations.LeadingZeroCount(diff) >> 2;
            run[i] = r; topColour[i] = colour;
        }
        int nn = n * n;
        for (int t = 0; t < n; t++)
        {
            int nt = count[t], capT = cap[t];
            if (nt >= capT) continue;
            if (nt == 0 && allowedEmpty[t] == 0) continue;
            uint ct = (uint)words[t];
            uint topT = topColour[t];
            for (int f = 0; f < n; f++)
            {
                int nf = count[f];
                if (f == t || nf == 0) continue;
                int rf = run[f];
                int s;
                if (nt == 0)
                {
                    if (rf == nf && capT == cap[f]) continue;
                    s = rf >= capT ? 0 : 3;
                }
                else
                {
                    if (topT != topColour[f]) continue;
                    int m = Math.Min(rf, capT - nt);
                    if (nt + m == capT && IsOneColour(ct, nt, topT)) s = 0;
                    else s = m == rf ? 1 : 2;
                }
                bucket[s * nn + fill[s]++] = f | (t << 8);
            }
        }
        int total = fill[0] + fill[1] + fill[2] + fill[3];
        if (at + total > moves.Length) Array.Resize(ref moves, Math.Max(moves.Length * 2, at + total));
        for (int s = 0; s < 4; s++)
        {
            bucket.Slice(s * nn, fill[s]).CopyTo(moves.AsSpan(at));
            at += fill[s];
        }
        return at;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsOneColour(uint cells, int count, uint colour) =>
        cells == (uint)(((1UL << (4 * count)) - 1) & (0x1111_1111UL * colour));

    /// <summary>Open-addressed set of exact canonical keys (the sorted words' cell halves, capacities being fixed).</summary>
    private sealed class StateSet
    {
        private readonly int _stride;
        private uint[] _keys;
        private ulong[] _slots; // 0 = free, else the hash's top half << 32 | entry index + 1
        private ulong[] _hashes;
        private int _count;

        public static StateSet Reuse(StateSet? old, int stride)
        {
            if (old == null || old._stride != stride || old._slots.Length > 1 << 16) return new StateSet(stride);
            Array.Clear(old._slots);
            old._count = 0;
            return old;
        }

        public StateSet(int stride)
        {
            _stride = stride;
            _slots = new ulong[1 << 12];
            _hashes = new ulong[1 << 11];
            _keys = new uint[(1 << 11) * stride];
        }

        public bool Add(ReadOnlySpan<ulong> sorted, ulong hash)
        {
            if ((_count + 1) * 2 > _slots.Length) Grow();
            int mask = _slots.Length - 1;
            int i = Index(hash, mask);
            ulong tag = hash & 0xFFFF_FFFF_0000_0000UL;
            while (true)
            {
                ulong slot = _slots[i];
                if (slot == 0) break;
                // The tag in the slot turns most mismatches away without touching the entry.
                if ((slot & 0xFFFF_FFFF_0000_0000UL) == tag)
                {
                    int e = (int)(uint)slot - 1;
                    if (Same(e, sorted)) return false;
                }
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
            _slots[i] = tag | (uint)_count;
            return true;
        }

        // Fibonacci step over the whole hash, so every bit of it reaches the slot index.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Index(ulong hash, int mask) =>
            (int)((hash * 0x9E3779B97F4A7C15UL) >> (64 - BitOperations.PopCount((uint)mask)));

        private bool Same(int e, ReadOnlySpan<ulong> sorted)
        {
            int off = e * _stride;
            for (int k = 0; k < _stride; k++)
                if (_keys[off + k] != (uint)sorted[k]) return false;
            return true;
        }

        private void Grow()
        {
            var slots = new ulong[_slots.Length * 2];
            int mask = slots.Length - 1;
            for (int e = 0; e < _count; e++)
            {
                ulong h = _hashes[e];
                int i = Index(h, mask);
                while (slots[i] != 0) i = (i + 1) & mask;
                slots[i] = (h & 0xFFFF_FFFF_0000_0000UL) | (uint)(e + 1);
            }
            _slots = slots;
        }
    }
}

/// <summary>
/// The depth-first frames both searches keep per thread: the move list, each depth's slice of it and cursor,
/// and the move applied at each depth with the two branch words it replaced. They grow by doubling.
/// </summary>
internal class SearchFrames
{
    public int[] Moves = new int[1024];
    public int[] FrameStart = new int[256];
    public int[] FrameEnd = new int[256];
    public int[] Cursor = new int[256];
    public int[] AppliedFrom = new int[256];
    public int[] AppliedTo = new int[256];
    public ulong[] OldFrom = new ulong[256];
    public ulong[] OldTo = new ulong[256];

    public void EnsureDepth(int d)
    {
        if (d < FrameStart.Length) return;
        int len = FrameStart.Length * 2;
        Array.Resize(ref FrameStart, len); Array.Resize(ref FrameEnd, len); Array.Resize(ref Cursor, len);
        Array.Resize(ref AppliedFrom, len); Array.Resize(ref AppliedTo, len);
        Array.Resize(ref OldFrom, len); Array.Resize(ref OldTo, len);
        Grow(len);
    }

    /// <summary>Grows the frames a search adds of its own to <paramref name="len"/>.</summary>
    protected virtual void Grow(int len) { }
}
