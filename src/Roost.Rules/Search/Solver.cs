using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Roost.Rules;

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
/// by a print of the multiset of branch words, summed over the branches and kept up to date from the two a move
/// changes, so two boards that differ only in branch order are one state (see <see cref="FingerprintTable"/> for
/// the odds of two boards taken for one). Only a search that
/// exhausted every reachable state answers "unsolvable"; running out of the state budget answers "unknown".
/// </summary>
public sealed class Solver
{
    private const ulong CellsMask = PackedBranch.CellsMask;

    public long StateBudget { get; }

    public Solver(long stateBudget = 2_000_000) => StateBudget = stateBudget;

    public static ulong[] Pack(LevelConfig level)
    {
        var words = new ulong[level.standConfig.Count];
        for (int i = 0; i < words.Length; i++)
        {
            var s = level.standConfig[i];
            words[i] = PackedBranch.Pack(s.idBirds, LevelFile.Capacity(s.standData.type));
        }
        return words;
    }

    public static ulong Pack(IReadOnlyList<int> birds, int capacity) => PackedBranch.Pack(birds, capacity);

    /// <summary>Number of birds on a packed branch.</summary>
    public static int CountOf(ulong w) => PackedBranch.Count(w);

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
        public FingerprintTable? Seen;
        // Beside each move: the low half of the print of the board it leads to (the move itself carries the
        // high half's top bits, all the visited table reads of it).
        public ulong[] Lo = new ulong[1024];
        public ulong[] OldLo = new ulong[256], OldHi = new ulong[256]; // per depth: the board's print before the move applied there
        // Per depth: the shares (whole and without the top run) of the two branches the move there replaced, and their summaries.
        public ulong[] Saved = new ulong[8 * 256];
        public int[] SavedInfo = new int[2 * 256];

        protected override void Grow(int len)
        {
            Array.Resize(ref OldLo, len);
            Array.Resize(ref OldHi, len);
            Array.Resize(ref Saved, 8 * len);
            Array.Resize(ref SavedInfo, 2 * len);
        }
    }

    /// <summary>
    /// The two 64-bit halves of a branch word's share in the board's print, from two unrelated bijective mixes.
    /// A board's print is the sum of its branches' shares, half by half: the same for every order of the
    /// branches, and a move changes it by the shares of the two branches it touches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong PrintLo(ulong w)
    {
        ulong x = w + 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <inheritdoc cref="PrintLo"/>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong PrintHi(ulong w)
    {
        ulong x = w ^ 0xD1B54A32D192ED03UL;
        x = (x ^ (x >> 33)) * 0xFF51AFD7ED558CCDUL;
        x = (x ^ (x >> 33)) * 0xC4CEB9FE1A85EC53UL;
        return x ^ (x >> 33);
    }

    // How many of a board's moves have their table lines on the way at once.
    private const int Window = 8;

    /// <summary>
    /// The shares (see <see cref="PrintLo"/>) of an empty branch of capacity c after m birds of colour cell k land
    /// on it, at (c·16 + k)·8 + m - 1: the moves onto empty branches, most of a board's, take their target's new
    /// share from here. A branch filled in one move flies away, so its share is the empty branch's.
    /// </summary>
    private static readonly ulong[] IntoEmptyLo = new ulong[9 * 16 * 8], IntoEmptyHi = new ulong[9 * 16 * 8];

    static Solver()
    {
        for (int c = 1; c <= 8; c++)
            for (int k = 1; k < 16; k++)
                for (int m = 1; m <= c; m++)
                {
                    ulong cells = m == c ? 0 : (0x1111_1111UL * (ulong)k) & ((1UL << (4 * m)) - 1);
                    ulong w = (ulong)c << 32 | cells;
                    IntoEmptyLo[(c * 16 + k) * 8 + m - 1] = PrintLo(w);
                    IntoEmptyHi[(c * 16 + k) * 8 + m - 1] = PrintHi(w);
                }
    }

    /// <summary>
    /// The high half of a move's print as far as the visited table reads it: its top bits, which the move
    /// carries above its branches (bits 16 and up).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong HighOf(int move) => (ulong)((uint)move >> 16) << (64 - FingerprintTable.BlockBits);

    /// <summary>A branch word with its top run taken off (its summary <paramref name="x"/>); an empty one as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Rest(ulong w, int x) => (w & ~CellsMask) | ((uint)w & ((1UL << (4 * ((x & 0xF) - ((x >> 8) & 0xF)))) - 1));

    /// <summary>
    /// What the search keeps of each branch of the board it stands on: the word, its summary, its share of the
    /// print, and the share it has once its top run has moved away whole (what most of its moves leave behind).
    /// </summary>
    private unsafe struct Branches
    {
        public ulong* Word, Lo, Hi, RestLo, RestHi;
        public int* Info;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Set(int i, ulong w)
        {
            int x = PackedBranch.Summary(w);
            ulong rest = Rest(w, x);
            Word[i] = w;
            Info[i] = x;
            Lo[i] = PrintLo(w);
            Hi[i] = PrintHi(w);
            RestLo[i] = PrintLo(rest);
            RestHi[i] = PrintHi(rest);
        }
    }

    public unsafe SolveOutcome Solve(ulong[] start)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int n = start.Length;
        if (n > 64) throw new ArgumentException("the search takes at most 64 branches");
        if (IsWon(start)) return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var sc = _scratch ??= new Scratch();
        var seen = sc.Seen = FingerprintTable.Reuse(sc.Seen);
        ulong* cells = stackalloc ulong[5 * n];
        int* infos = stackalloc int[n];
        var b = new Branches { Word = cells, Lo = cells + n, Hi = cells + 2 * n, RestLo = cells + 3 * n, RestHi = cells + 4 * n, Info = infos };
        ulong pLo = 0, pHi = 0;
        for (int i = 0; i < n; i++)
        {
            b.Set(i, start[i]);
            pLo += b.Lo[i];
            pHi += b.Hi[i];
        }
        seen.Add(pLo, pHi);
        long states = 1;

        // Per depth: range of its candidate moves in the buffer, the cursor, and the move applied (with what it
        // replaced of the two branches and the print) to reach the next depth.
        int depth, top;
        sc.FrameStart[0] = 0;
        top = Expand(sc, seen, b, n, pLo, pHi, 0, -1, -1, 0, 0);
        sc.FrameEnd[0] = top; sc.Cursor[0] = 0;
        depth = 1;
        int[] moves = sc.Moves, frameEnd = sc.FrameEnd, cursor = sc.Cursor;
        ulong[] los = sc.Lo;
        while (depth > 0)
        {
            int d = depth - 1;
            // Most moves lead to a board already seen, here or deeper in the search since this depth was entered.
            int cur = seen.AddFirstNew(los, moves, cursor[d], frameEnd[d]);
            if (cur == frameEnd[d])
            {
                top = sc.FrameStart[d];
                depth--;
                if (d > 0)
                {
                    int pf = sc.AppliedFrom[d - 1], pt = sc.AppliedTo[d - 1];
                    var saved = sc.Saved;
                    int s = 8 * (d - 1);
                    b.Word[pf] = sc.OldFrom[d - 1]; b.Info[pf] = sc.SavedInfo[2 * (d - 1)];
                    b.Lo[pf] = saved[s]; b.Hi[pf] = saved[s + 1]; b.RestLo[pf] = saved[s + 2]; b.RestHi[pf] = saved[s + 3];
                    b.Word[pt] = sc.OldTo[d - 1]; b.Info[pt] = sc.SavedInfo[2 * (d - 1) + 1];
                    b.Lo[pt] = saved[s + 4]; b.Hi[pt] = saved[s + 5]; b.RestLo[pt] = saved[s + 6]; b.RestHi[pt] = saved[s + 7];
                    pLo = sc.OldLo[d - 1];
                    pHi = sc.OldHi[d - 1];
                    // The moves left at the depth returned to are looked up next: fetch the lines of the next few.
                    for (int k = cursor[d - 1], e = Math.Min(frameEnd[d - 1], k + Window); k < e; k++) seen.Prefetch(los[k], HighOf(moves[k]));
                }
                continue;
            }
            int mv = moves[cur];
            ulong nLo = los[cur];
            cursor[d] = cur + 1;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF;
            ulong wf = b.Word[from], wt = b.Word[to];
            PackedBranch.Step(wf, wt, b.Info[from], b.Info[to], out ulong nf, out ulong nt);
            {
                var saved = sc.Saved;
                int s = 8 * d;
                saved[s] = b.Lo[from]; saved[s + 1] = b.Hi[from]; saved[s + 2] = b.RestLo[from]; saved[s + 3] = b.RestHi[from];
                saved[s + 4] = b.Lo[to]; saved[s + 5] = b.Hi[to]; saved[s + 6] = b.RestLo[to]; saved[s + 7] = b.RestHi[to];
                sc.SavedInfo[2 * d] = b.Info[from]; sc.SavedInfo[2 * d + 1] = b.Info[to];
            }
            ulong nHi = pHi - b.Hi[from] - b.Hi[to];
            b.Set(from, nf);
            b.Set(to, nt);
            nHi += b.Hi[from] + b.Hi[to];
            states++;
            sc.AppliedFrom[d] = from; sc.AppliedTo[d] = to; sc.OldFrom[d] = wf; sc.OldTo[d] = wt;
            sc.OldLo[d] = pLo; sc.OldHi[d] = pHi;
            pLo = nLo; pHi = nHi;
            // Only a fly-away (the target left empty) can finish the board.
            if ((uint)nt == 0 && IsWon(new ReadOnlySpan<ulong>(b.Word, n)))
            {
                var path = new List<(int, int)>(d + 1);
                for (int i = 0; i <= d; i++) path.Add((sc.AppliedFrom[i], sc.AppliedTo[i]));
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= StateBudget)
            {
                StopPoint = (depth, CanonicalHash(new ReadOnlySpan<ulong>(b.Word, n)));
                return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            }
            if (depth == sc.FrameStart.Length)
            {
                sc.EnsureDepth(depth);
                frameEnd = sc.FrameEnd; cursor = sc.Cursor;
            }
            sc.FrameStart[depth] = top;
            cursor[depth] = top;
            top = Expand(sc, seen, b, n, pLo, pHi, top, from, to, wf, wt);
            moves = sc.Moves;
            los = sc.Lo;
            frameEnd[depth] = top;
            depth++;
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), states, clock.Elapsed);
    }

    private static bool IsWon(ReadOnlySpan<ulong> words)
    {
        foreach (var w in words)
            if ((uint)w != 0) return false;
        return true;
    }

    private static bool IsWon(ulong[] words)
    {
        foreach (var w in words)
            if ((uint)w != 0) return false;
        return true;
    }


    /// <summary>
    /// The moves of a board just entered, each with the print of the board it leads to, written at
    /// <paramref name="at"/>; returns the new end. The search looks them up when their turn comes, each once;
    /// most lead to boards already seen, so the turns come quickly one after the other, and the table line of the
    /// move <see cref="Window"/> turns ahead is fetched meanwhile (here, those of the first few).
    /// The order is the most promising first: completing a branch, then a whole run onto its colour, then a part
    /// of a run onto its colour, then onto an empty branch; within one rank by target, then by source. Pointless
    /// moves are pruned: a one-colour branch onto an empty branch of the same size (the same board), all but the
    /// first of several empty branches of one size, and the move that only takes back the last one (the board
    /// before, which is seen). The branches are summed up once as bit sets (by top colour, by capacity,
    /// one-colour, open to a bird), so each target meets only the sources that can move onto it.
    /// </summary>
    [SkipLocalsInit]
    private static unsafe int Expand(Scratch sc, FingerprintTable seen, Branches b, int n, ulong pLo, ulong pHi, int at,
                                     int lastFrom, int lastTo, ulong lastOldFrom, ulong lastOldTo)
    {
        int max = n * (n - 1);
        if (at + max > sc.Moves.Length)
        {
            int len = Math.Max(sc.Moves.Length * 2, at + max);
            Array.Resize(ref sc.Moves, len);
            Array.Resize(ref sc.Lo, len);
        }
        int* inf = b.Info;
        ulong* byColour = stackalloc ulong[16]; // non-empty branches by top colour
        ulong* byCap = stackalloc ulong[16];
        for (int c = 0; c < 16; c++) { byColour[c] = 0; byCap[c] = 0; }
        ulong nonEmpty = 0, oneColour = 0, targets = 0, emptyTargets = 0;
        int firstEmptyOfCap = 0; // bit c set once an empty branch of capacity c has been taken as the target
        for (int i = 0; i < n; i++)
        {
            int x = inf[i];
            int k = x & 0xF, cp = (x >> 4) & 0xF;
            ulong bit = 1UL << i;
            byCap[cp] |= bit;
            if (k == 0)
            {
                if ((firstEmptyOfCap & (1 << cp)) == 0) { firstEmptyOfCap |= 1 << cp; emptyTargets |= bit; }
                continue;
            }
            nonEmpty |= bit;
            byColour[x >> 12] |= bit;
            if (((x >> 8) & 0xF) == k) oneColour |= bit;
            if (k < cp) targets |= bit;
        }
        targets |= emptyTargets;

        // Ranks 0-2 are few: they wait in a side list tagged with their rank; rank 3 (onto an empty branch, not
        // filling it) comes after them in a second pass over the empty targets.
        int* head = stackalloc int[max];
        int h = 0;
        for (ulong ts = targets; ts != 0; ts &= ts - 1)
        {
            int t = BitOperations.TrailingZeroCount(ts);
            int xt = inf[t];
            int nt = xt & 0xF, capT = (xt >> 4) & 0xF;
            int to = t << 8;
            if (nt == 0)
            {
                for (ulong fs = nonEmpty & ~(oneColour & byCap[capT]); fs != 0; fs &= fs - 1)
                {
                    int f = BitOperations.TrailingZeroCount(fs);
                    if (((inf[f] >> 8) & 0xF) >= capT) head[h++] = f | to;
                }
                continue;
            }
            int room = capT - nt;
            bool fills = (oneColour & (1UL << t)) != 0;
            for (ulong fs = byColour[xt >> 12] & ~(1UL << t); fs != 0; fs &= fs - 1)
            {
                int f = BitOperations.TrailingZeroCount(fs);
                int rf = (inf[f] >> 8) & 0xF;
                int rank = fills && rf >= room ? 0 : rf <= room ? 1 : 2;
                head[h++] = rank << 16 | f | to;
            }
        }

        var e = new Emitter(sc, seen, b, pLo, pHi, at, lastFrom, lastTo, lastOldFrom, lastOldTo);
        if (h > 0)
            for (int rank = 0; rank < 3; rank++)
                for (int k = 0; k < h; k++)
                    if (head[k] >> 16 == rank) e.Emit(head[k] & 0xFF, (head[k] >> 8) & 0xFF);
        for (ulong ts = emptyTargets; ts != 0; ts &= ts - 1)
        {
            int t = BitOperations.TrailingZeroCount(ts);
            int capT = (inf[t] >> 4) & 0xF;
            for (ulong fs = nonEmpty & ~(oneColour & byCap[capT]); fs != 0; fs &= fs - 1)
            {
                int f = BitOperations.TrailingZeroCount(fs);
                if (((inf[f] >> 8) & 0xF) < capT) e.Emit(f, t);
            }
        }
        return e.At;
    }

    /// <summary>Writes a board's moves, each with the print of the board it leads to, into the search buffers.</summary>
    private unsafe ref struct Emitter
    {
        private readonly FingerprintTable _seen;
        private readonly Branches _b;
        private readonly ulong _pLo, _pHi, _lastOldFrom, _lastOldTo;
        private readonly int _first, _lastFrom, _lastTo;
        private readonly Span<int> _moves;
        private readonly Span<ulong> _los;
        public int At;

        public Emitter(Scratch sc, FingerprintTable seen, Branches b, ulong pLo, ulong pHi, int at,
                       int lastFrom, int lastTo, ulong lastOldFrom, ulong lastOldTo)
        {
            _seen = seen; _b = b; _pLo = pLo; _pHi = pHi;
            _first = At = at;
            _lastFrom = lastFrom; _lastTo = lastTo; _lastOldFrom = lastOldFrom; _lastOldTo = lastOldTo;
            _moves = sc.Moves; _los = sc.Lo;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Emit(int f, int t)
        {
            int xf = _b.Info[f], xt = _b.Info[t];
            if (f == _lastTo && t == _lastFrom)
            {
                // Only taking back the last move: the board before.
                PackedBranch.Step(_b.Word[f], _b.Word[t], xf, xt, out ulong bf, out ulong bt);
                if (bf == _lastOldTo && bt == _lastOldFrom) return;
            }
            int run = (xf >> 8) & 0xF, nt = xt & 0xF, capT = (xt >> 4) & 0xF;
            int m = PackedBranch.Fits(xf, xt);
            ulong fLo, fHi, tLo, tHi;
            if (nt == 0 && m > 0 && capT <= 8)
            {
                int i = (capT * 16 + (xf >> 12)) * 8 + m - 1;
                tLo = IntoEmptyLo[i];
                tHi = IntoEmptyHi[i];
                if (m == run) { fLo = _b.RestLo[f]; fHi = _b.RestHi[f]; }
                else
                {
                    ulong nf = (_b.Word[f] & ~CellsMask) | ((uint)_b.Word[f] & ((1UL << (4 * ((xf & 0xF) - m))) - 1));
                    fLo = PrintLo(nf); fHi = PrintHi(nf);
                }
            }
            else
            {
                PackedBranch.Step(_b.Word[f], _b.Word[t], xf, xt, out ulong nf, out ulong ntw);
                if (m == run) { fLo = _b.RestLo[f]; fHi = _b.RestHi[f]; }
                else { fLo = PrintLo(nf); fHi = PrintHi(nf); }
                tLo = PrintLo(ntw); tHi = PrintHi(ntw);
            }
            ulong lo = _pLo - _b.Lo[f] - _b.Lo[t] + fLo + tLo, hi = _pHi - _b.Hi[f] - _b.Hi[t] + fHi + tHi;
            if (At - _first < Window) _seen.Prefetch(lo, hi);
            _moves[At] = f | t << 8 | (int)(hi >> (64 - FingerprintTable.BlockBits)) << 16;
            _los[At] = lo;
            At++;
        }
    }

    /// <summary>
    /// The visited boards by their prints: open addressing over buckets of one 64-byte line of eight 64-bit
    /// slots, half the memory of keeping the whole 128-bit print, so more of a large table stays in the caches.
    /// The top <see cref="BlockBits"/> bits of the high half pick one of 1024 blocks of buckets, for the table's
    /// whole life; the low half is the slot (its bit 0 set, so a used slot is never 0) and its top bits pick
    /// the bucket within the block. A look-up reads one line, seldom the next, never leaving its block, so a
    /// slot's block is where it lies and the table can double by splitting every bucket in two.
    /// A board is known by 73 bits of its print (63 of the low half, 10 of the high): one that was not seen is
    /// taken for seen only if its slot value equals one of the eight in its line, which mostly share its block
    /// and the low half's top bits that pick the bucket (b of them in a table of 2^(10+b) buckets), a chance
    /// below 8·2^(b-63) per look-up. Over l look-ups that is l·2^(b-60): for a search of three million states
    /// (about 75 million look-ups, b = 9) about 3·10^-8, and far less for the small searches of a check. Such a
    /// mistake could only make the search miss a way through, never return moves that do not solve the board.
    /// The buckets live outside the managed heap, and a large table asks
    /// the system for huge pages, so its look-ups miss the TLB less.
    /// </summary>
    internal sealed unsafe class FingerprintTable
    {
        private const int Slots = 8;           // per bucket, one ulong each
        internal const int BlockBits = 10;     // top bits of the high half: the block
        private const int FirstBuckets = 1 << BlockBits;
        private const int KeptBuckets = 1 << 18;
        private const int HugePage = 2 << 20;
        private ulong* _buckets;
        private int _bucketCount, _count, _limit;
        private int _inBits;                   // buckets per block: 2^_inBits
        private long _inMask;
        private int[] _filled = new int[Slots * FirstBuckets]; // the bucket of every entry, to clear a small table fast

        public static FingerprintTable Reuse(FingerprintTable? old)
        {
            if (old != null && old._bucketCount <= KeptBuckets)
            {
                old.Clear();
                return old;
            }
            old?.Release();
            return new FingerprintTable();
        }

        private FingerprintTable() => Allocate(0);

        ~FingerprintTable() => Release();

        public int Count => _count;

        private void Allocate(int inBits)
        {
            int bucketCount = FirstBuckets << inBits;
            nuint bytes = (nuint)bucketCount * Slots * sizeof(ulong);
            bool huge = bytes >= HugePage;
            _buckets = (ulong*)NativeMemory.AlignedAlloc(bytes, huge ? (nuint)HugePage : 128);
            if (huge) AskHugePages(_buckets, bytes);
            NativeMemory.Clear(_buckets, bytes);
            _bucketCount = bucketCount;
            _inBits = inBits;
            _inMask = (1L << inBits) - 1;
            _limit = bucketCount * Slots / 4 * 3;
        }

        private static bool _noMadvise;

        [DllImport("libc.so.6", EntryPoint = "madvise")]
        private static extern int Madvise(void* address, nuint length, int advice);

        /// <summary>A hint only: where the call is missing the table just stays on small pages.</summary>
        private static void AskHugePages(void* address, nuint bytes)
        {
            if (_noMadvise || !OperatingSystem.IsLinux()) return;
            try { Madvise(address, bytes, 14); } // MADV_HUGEPAGE
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noMadvise = true; }
        }

        private void Release()
        {
            if (_buckets == null) return;
            NativeMemory.AlignedFree(_buckets);
            _buckets = null;
        }

        private void Clear()
        {
            if (_count > _bucketCount) NativeMemory.Clear(_buckets, (nuint)_bucketCount * Slots * sizeof(ulong));
            else
                for (int e = 0; e < _count; e++) NativeMemory.Clear(_buckets + (long)_filled[e] * Slots, Slots * sizeof(ulong));
            _count = 0;
        }

        /// <summary>The bucket a print belongs in: its block from the high half, the bucket within from the slot value.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private long Home(ulong slot, ulong hi) =>
            (long)(hi >> (64 - BlockBits)) << _inBits | ((long)(slot >> (64 - _inBits)) & _inMask);

        /// <summary>The bucket after <paramref name="at"/> within its block, round to the block's first.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private long Next(long at) => (at & ~_inMask) | ((at + 1) & _inMask);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Prefetch(ulong lo, ulong hi)
        {
            if (!Sse.IsSupported) return;
            Sse.Prefetch0(_buckets + Home(lo | 1, hi) * Slots);
        }

        /// <summary>Whether the board of print (<paramref name="lo"/>, <paramref name="hi"/>) was seen.</summary>
        public bool Contains(ulong lo, ulong hi)
        {
            ulong a = lo | 1;
            var key = Vector256.Create(a);
            long home = Home(a, hi), at = home;
            do
            {
                if (Match(_buckets + at * Slots, key, out uint free)) return true;
                if (free != 0) return false;
                at = Next(at);
            } while (at != home);
            return false;
        }

        /// <summary>Adds the board of print (<paramref name="lo"/>, <paramref name="hi"/>); false when it was there already.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Add(ulong lo, ulong hi)
        {
            if (_count >= _limit) Grow();
            ulong a = lo | 1;
            var key = Vector256.Create(a);
            long home = Home(a, hi), at = home;
            do
            {
                ulong* b = _buckets + at * Slots;
                if (Match(b, key, out uint free)) return false;
                if (free != 0)
                {
                    // Slots fill in order and are never emptied, so the first free one ends the look-up.
                    b[BitOperations.TrailingZeroCount(free)] = a;
                    if (_count == _filled.Length) Array.Resize(ref _filled, _filled.Length * 2);
                    _filled[_count++] = (int)at;
                    return true;
                }
                at = Next(at);
            } while (at != home);
            // Every bucket of the block is full (a small table, unevenly filled): split them all and place it.
            Grow();
            return Add(lo, hi);
        }

        /// <summary>
        /// Adds the prints at [<paramref name="at"/>, <paramref name="end"/>) of the two arrays in turn until one
        /// was not there yet: returns its index, <paramref name="end"/> when all were. The line of the print
        /// <see cref="Window"/> places ahead is fetched meanwhile.
        /// </summary>
        public int AddFirstNew(ulong[] los, int[] moves, int at, int end)
        {
            if ((uint)end > (uint)los.Length || (uint)end > (uint)moves.Length) throw new ArgumentOutOfRangeException(nameof(end));
            ref ulong lo0 = ref MemoryMarshal.GetArrayDataReference(los);
            ref int mv0 = ref MemoryMarshal.GetArrayDataReference(moves);
            for (; at < end; at++)
            {
                if (at + Window < end) Prefetch(Unsafe.Add(ref lo0, at + Window), HighOf(Unsafe.Add(ref mv0, at + Window)));
                if (Add(Unsafe.Add(ref lo0, at), HighOf(Unsafe.Add(ref mv0, at)))) return at;
            }
            return end;
        }

        /// <summary>
        /// Whether a slot of the bucket at <paramref name="b"/> holds <paramref name="key"/> (the slot value in
        /// every lane); <paramref name="free"/> gets bit s set for each free slot s. The eight slots are compared at
        /// once, so which one matches steers no branch.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool Match(ulong* b, Vector256<ulong> key, out uint free)
        {
            var v0 = Vector256.Load(b);
            var v1 = Vector256.Load(b + 4);
            free = Vector256.Equals(v0, Vector256<ulong>.Zero).ExtractMostSignificantBits() |
                   Vector256.Equals(v1, Vector256<ulong>.Zero).ExtractMostSignificantBits() << 4;
            return (Vector256.Equals(v0, key) | Vector256.Equals(v1, key)) != Vector256<ulong>.Zero;
        }

        /// <summary>
        /// Twice the buckets: every slot keeps its block (where it lay) and takes one more of its own top bits for
        /// the bucket within it. Entries are placed in the order they lay, so a block fills from its start again.
        /// </summary>
        private void Grow()
        {
            ulong* old = _buckets;
            int oldBits = _inBits;
            long oldBuckets = _bucketCount;
            Allocate(oldBits + 1);
            _count = 0;
            for (long j = 0; j < oldBuckets; j++)
            {
                long block = j >> oldBits;
                for (int s = 0; s < Slots; s++)
                {
                    ulong v = old[j * Slots + s];
                    if (v == 0) break;
                    long home = block << _inBits | ((long)(v >> (64 - _inBits)) & _inMask), at = home;
                    while (true)
                    {
                        ulong* b = _buckets + at * Slots;
                        int free = 0;
                        while (free < Slots && b[free] != 0) free++;
                        if (free < Slots)
                        {
                            b[free] = v;
                            if (_count == _filled.Length) Array.Resize(ref _filled, _filled.Length * 2);
                            _filled[_count++] = (int)at;
                            break;
                        }
                        at = Next(at); // a block of twice the room always has a free slot for what filled the old one
                    }
                }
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
