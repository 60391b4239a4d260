using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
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

    /// <summary>
    /// Where this thread's last search that ran out of budget stopped: the depth and the canonical hash of the
    /// board it had reached. Two searches that walk the same states in the same order stop at the same point.
    /// </summary>
    [ThreadStatic] internal static (int Depth, ulong Board) StopPoint;

    private sealed class Scratch : SearchFrames
    {
        public VisitedTable? Seen;
        public ulong[] Hashes = new ulong[1024]; // beside each move: the hash of the board it leads to
        public ulong[] OldHash = new ulong[256]; // per depth: the board's hash before the move applied there

        protected override void Grow(int len) => Array.Resize(ref OldHash, len);
    }

    /// <summary>
    /// Hash of one branch word. A board's hash is the sum of its branches' hashes: the same for every order of
    /// the branches, and a move changes it by the hashes of the two branches it touches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong BranchHash(ulong w)
    {
        ulong x = w + 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    public SolveOutcome Solve(ulong[] start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int n = start.Length;
        var words = (ulong[])start.Clone();
        if (IsWon(words)) return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var sc = _scratch ??= new Scratch();
        var seen = sc.Seen = VisitedTable.Reuse(sc.Seen, n);
        Span<ulong> sorted = stackalloc ulong[n];
        Span<ulong> board = stackalloc ulong[n];   // the current board's words, sorted: its canonical key
        Span<ulong> branch = stackalloc ulong[n];  // the current board's branch hashes
        Span<ulong> scratchKey = stackalloc ulong[n];
        words.CopyTo(board);
        board.Sort();
        ulong hash = 0;
        for (int i = 0; i < n; i++) hash += branch[i] = BranchHash(words[i]);
        seen.Add(board, hash);
        long states = 1;

        // Per depth: range of its candidate moves in the buffer, the cursor, and the move applied (with the two
        // words it replaced) to reach the next depth.
        int depth, top;
        sc.FrameStart[0] = 0;
        top = Expand(sc, seen, words, board, branch, hash, scratchKey, 0, -1, -1, 0, 0);
        sc.FrameEnd[0] = top; sc.Cursor[0] = 0;
        depth = 1;
        int[] moves = sc.Moves, frameEnd = sc.FrameEnd, cursor = sc.Cursor;
        ulong[] hashes = sc.Hashes;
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
                    ulong of = sc.OldFrom[d - 1], ot = sc.OldTo[d - 1];
                    Replace(board, words[pf], words[pt], of, ot, sorted);
                    sorted.CopyTo(board);
                    words[pf] = of;
                    words[pt] = ot;
                    branch[pf] = BranchHash(of);
                    branch[pt] = BranchHash(ot);
                    hash = sc.OldHash[d - 1];
                    // The moves left at the depth returned to are looked up next: fetch their lines together.
                    for (int k = cursor[d - 1]; k < frameEnd[d - 1]; k++) seen.Prefetch(hashes[k]);
                }
                continue;
            }
            int mv = moves[cur];
            ulong next = hashes[cur];
            cursor[d] = cur + 1;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF;
            ulong wf = words[from], wt = words[to];
            Step(wf, wt, out ulong nf, out ulong nt);
            // The sorted key of the new board is the current one with the two changed words swapped in. The move
            // led to a board not seen when this depth was entered; the deeper search since may have reached it.
            Replace(board, wf, wt, nf, nt, sorted);
            if (!seen.Add(sorted, next)) continue;
            words[from] = nf;
            words[to] = nt;
            sorted.CopyTo(board);
            states++;
            sc.AppliedFrom[d] = from; sc.AppliedTo[d] = to; sc.OldFrom[d] = wf; sc.OldTo[d] = wt; sc.OldHash[d] = hash;
            branch[from] = BranchHash(nf);
            branch[to] = BranchHash(nt);
            hash = next;
            if (IsWon(words))
            {
                var path = new List<(int, int)>(d + 1);
                for (int i = 0; i <= d; i++) path.Add((sc.AppliedFrom[i], sc.AppliedTo[i]));
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= StateBudget)
            {
                StopPoint = (depth, CanonicalHash(words));
                return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            }
            if (depth == sc.FrameStart.Length)
            {
                sc.EnsureDepth(depth);
                frameEnd = sc.FrameEnd; cursor = sc.Cursor;
            }
            sc.FrameStart[depth] = top;
            cursor[depth] = top;
            top = Expand(sc, seen, words, board, branch, hash, scratchKey, top, from, to, wf, wt);
            moves = sc.Moves;
            hashes = sc.Hashes;
            frameEnd[depth] = top;
            depth++;
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), states, clock.Elapsed);
    }

    /// <summary>
    /// The moves of a board just entered, in <see cref="Generate"/>'s order, less those that lead to a board
    /// already seen: a board seen now stays seen, so the search would skip them anyway when their turn came.
    /// Every candidate's hash is worked out and its table line fetched first, then all are looked up, so the
    /// memory waits overlap instead of coming one after the other. The move that only takes back the last one
    /// leads to the board before it and is dropped without a look-up. Beside each kept move goes its board's hash.
    /// </summary>
    [SkipLocalsInit]
    private static int Expand(Scratch sc, VisitedTable seen, ulong[] words, ReadOnlySpan<ulong> board, ReadOnlySpan<ulong> branch,
                              ulong hash, Span<ulong> scratchKey, int at, int lastFrom, int lastTo, ulong lastOldFrom, ulong lastOldTo)
    {
        int end = Generate(words, ref sc.Moves, at);
        if (sc.Hashes.Length < sc.Moves.Length) Array.Resize(ref sc.Hashes, sc.Moves.Length);
        int[] moves = sc.Moves;
        ulong[] hashes = sc.Hashes;
        int count = end - at;
        Span<ulong> newFrom = stackalloc ulong[count];
        Span<ulong> newTo = stackalloc ulong[count];
        for (int k = 0; k < count; k++)
        {
            int mv = moves[at + k];
            int f = mv & 0xFF, t = (mv >> 8) & 0xFF;
            Step(words[f], words[t], out ulong nf, out ulong nt);
            newFrom[k] = nf; newTo[k] = nt;
            ulong h = hash - branch[f] - branch[t] + BranchHash(nf) + BranchHash(nt);
            hashes[at + k] = h;
            seen.Prefetch(h);
        }
        int kept = at;
        for (int k = 0; k < count; k++)
        {
            int mv = moves[at + k];
            int f = mv & 0xFF, t = (mv >> 8) & 0xFF;
            if (f == lastTo && t == lastFrom && newFrom[k] == lastOldTo && newTo[k] == lastOldFrom) continue;
            ulong h = hashes[at + k];
            if (seen.Contains(h, board, words[f], words[t], newFrom[k], newTo[k], scratchKey)) continue;
            moves[kept] = mv;
            hashes[kept] = h;
            kept++;
        }
        return kept;
    }

    private static bool IsWon(ulong[] words)
    {
        foreach (var w in words)
            if ((uint)w != 0) return false;
        return true;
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

    /// <summary>
    /// The two branch words after a move the generator allowed: the run (as much as fits) goes over; a full
    /// one-colour target empties.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Step(ulong wf, ulong wt, out ulong newFrom, out ulong newTo)
    {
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
        newFrom = (wf & ~CellsMask) | nfCells;
        newTo = (wt & ~CellsMask) | ntCells;
    }

    /// <summary>
    /// Legal moves, the most promising first: completing a branch, then a whole run onto its colour, then a part
    /// of a run onto its colour, then onto an empty branch; within one rank by target, then by source. Pointless
    /// moves are pruned: a one-colour branch onto an empty branch of the same size (the same board), and all but
    /// the first of several empty branches of one size. Writes at <paramref name="at"/>, returns the new end.
    /// </summary>
    [SkipLocalsInit]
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

    /// <summary>
    /// The visited boards: open addressing with linear probing over slots of whole cache lines, each slot the
    /// board's hash (0 = free) and its exact canonical key (the sorted words' cell halves, two to a word; the
    /// capacities follow from the order, every board of a search having the same ones). A look-up reads one
    /// line, seldom two, and compares the key only when the whole 64-bit hash is the same, so a hash collision
    /// never merges two boards. The lines live outside the managed heap, aligned to 64 bytes.
    /// </summary>
    internal sealed unsafe class VisitedTable
    {
        private const int FirstSlots = 1 << 12;
        private const int KeptSlots = 1 << 18;
        private readonly int _n;
        private readonly int _stride; // ulongs per slot: a power of two, so slots never straddle a line
        private ulong* _lines;
        private int _slots, _shift, _count, _limit;
        private int[] _filled = new int[FirstSlots];

        public static VisitedTable Reuse(VisitedTable? old, int branches)
        {
            if (old != null && old._n == branches && old._slots <= KeptSlots)
            {
                old.Clear();
                return old;
            }
            old?.Release();
            return new VisitedTable(branches);
        }

        private VisitedTable(int branches)
        {
            _n = branches;
            int need = 1 + (branches + 1) / 2;
            _stride = (int)BitOperations.RoundUpToPowerOf2((uint)need);
            Allocate(FirstSlots);
        }

        ~VisitedTable() => Release();

        public int Count => _count;

        private void Allocate(int slots)
        {
            nuint bytes = (nuint)slots * (nuint)_stride * sizeof(ulong);
            _lines = (ulong*)NativeMemory.AlignedAlloc(bytes, 64);
            NativeMemory.Clear(_lines, bytes);
            _slots = slots;
            _shift = 64 - BitOperations.Log2((uint)slots);
            _limit = slots / 4 * 3;
        }

        private void Release()
        {
            if (_lines == null) return;
            NativeMemory.AlignedFree(_lines);
            _lines = null;
        }

        private void Clear()
        {
            if (_count > _slots / 8) NativeMemory.Clear(_lines, (nuint)_slots * (nuint)_stride * sizeof(ulong));
            else
                for (int e = 0; e < _count; e++) _lines[(long)_filled[e] * _stride] = 0;
            _count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static ulong Tag(ulong hash) => hash == 0 ? 1 : hash;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private ulong* Slot(int i) => _lines + (long)i * _stride;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Prefetch(ulong hash)
        {
            if (Sse.IsSupported) Sse.Prefetch0(Slot((int)(Tag(hash) >> _shift)));
        }

        /// <summary>
        /// Whether the board <paramref name="sorted"/> with one <paramref name="oldA"/> and one <paramref name="oldB"/>
        /// replaced by <paramref name="newA"/> and <paramref name="newB"/> was seen; its key is built only when a
        /// slot holds the same hash.
        /// </summary>
        public bool Contains(ulong hash, ReadOnlySpan<ulong> sorted, ulong oldA, ulong oldB, ulong newA, ulong newB, Span<ulong> key)
        {
            ulong tag = Tag(hash);
            int mask = _slots - 1;
            int i = (int)(tag >> _shift);
            bool built = false;
            while (true)
            {
                ulong* s = Slot(i);
                ulong h = *s;
                if (h == 0) return false;
                if (h == tag)
                {
                    if (!built)
                    {
                        Replace(sorted, oldA, oldB, newA, newB, key);
                        built = true;
                    }
                    if (Same(s, key)) return true;
                }
                i = (i + 1) & mask;
            }
        }

        /// <summary>Adds the board with canonical key <paramref name="sorted"/>; false when it was there already.</summary>
        public bool Add(ReadOnlySpan<ulong> sorted, ulong hash)
        {
            if (_count >= _limit) Grow();
            ulong tag = Tag(hash);
            int mask = _slots - 1;
            int i = (int)(tag >> _shift);
            while (true)
            {
                ulong* s = Slot(i);
                ulong h = *s;
                if (h == 0) break;
                if (h == tag && Same(s, sorted)) return false;
                i = (i + 1) & mask;
            }
            ulong* slot = Slot(i);
            slot[0] = tag;
            int n = _n;
            for (int k = 0; k < n; k += 2)
                slot[1 + (k >> 1)] = (uint)sorted[k] | (k + 1 < n ? (ulong)(uint)sorted[k + 1] << 32 : 0);
            if (_count == _filled.Length) Array.Resize(ref _filled, _filled.Length * 2);
            _filled[_count++] = i;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Same(ulong* slot, ReadOnlySpan<ulong> sorted)
        {
            int n = _n;
            for (int k = 0; k < n; k += 2)
            {
                ulong packed = (uint)sorted[k] | (k + 1 < n ? (ulong)(uint)sorted[k + 1] << 32 : 0);
                if (slot[1 + (k >> 1)] != packed) return false;
            }
            return true;
        }

        private void Grow()
        {
            ulong* old = _lines;
            int oldSlots = _slots;
            Allocate(oldSlots * 2);
            int mask = _slots - 1;
            int e = 0;
            for (int j = 0; j < oldSlots; j++)
            {
                ulong* s = old + (long)j * _stride;
                if (*s == 0) continue;
                int i = (int)(*s >> _shift);
                while (*Slot(i) != 0) i = (i + 1) & mask;
                Buffer.MemoryCopy(s, Slot(i), _stride * sizeof(ulong), _stride * sizeof(ulong));
                if (e == _filled.Length) Array.Resize(ref _filled, _filled.Length * 2);
                _filled[e++] = i;
            }
            NativeMemory.AlignedFree(old);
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
