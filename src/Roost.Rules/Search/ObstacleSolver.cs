using System.Numerics;
using System.Runtime.CompilerServices;

namespace Roost.Rules;

/// <summary>
/// A level with obstacles compiled for the search. Birds become tokens: 1-16 an ordinary bird of colour
/// token - 1 (interchangeable with every other bird of its colour), 17-127 a bird an obstacle names (a carrier,
/// key holder, sleeper or caged-branch bird), which keeps its identity. A branch is one ulong: cell i (bits
/// 7i..7i+6) holds the token in slot i from the bottom, 0 for empty; bits 56-59 hold the capacity.
/// The obstacle state is two more words: <see cref="Flags"/> (bit o: obstacle o released / bomb o defused;
/// bit 32 + o: obstacle o triggered by a fly-out of its colour) and the caged-branch padlock counters
/// (4 bits each), plus the bomb counters (8 bits each), which the search compares by dominance.
/// </summary>
public sealed class ObstacleBoard
{
    public const int FirstSpecial = 17;
    public const int Egg = LevelFile.EggId;

    public sealed record Obstacle(ExtralPlayType Kind, int Colour, int Holder, int Slot, int Total, int[] Holders);

    public int Branches { get; }
    public ulong[] Start { get; }
    public ulong StartFlags { get; }
    public ulong StartPadlocks { get; }
    public ulong StartBombs { get; }
    public IReadOnlyList<Obstacle> Obstacles => _obs;

    internal readonly int[] SpecColour;
    internal readonly ulong[] SpecLock;
    internal readonly int[] SpecEgg;
    internal readonly Obstacle[] _obs;

    public ObstacleBoard(LevelConfig level)
    {
        int n = level.standConfig.Count;
        Branches = n;
        var colour = level.standConfig.Select(s => s.idBirds.ToArray()).ToArray();
        var present = colour.Select(c => (int[])c.Clone()).ToArray(); // colours as the obstacles see them at spawn
        var token = colour.Select(c => new int[c.Length]).ToArray();
        var specColour = new List<int>();
        var specLock = new List<ulong>();
        var specEgg = new List<int>();
        if (level.extralsConfig.Count > 32) throw new ArgumentException("more than 32 obstacles");

        int Special(int b, int fromTop)
        {
            if (b < 0 || b >= n || fromTop < 0 || fromTop >= colour[b].Length) return 0;
            int i = colour[b].Length - 1 - fromTop;
            if (token[b][i] == 0)
            {
                if (specColour.Count >= 127 - FirstSpecial + 1) throw new ArgumentException("too many obstacle birds");
                specColour.Add(colour[b][i]); specLock.Add(0); specEgg.Add(-1);
                token[b][i] = FirstSpecial + specColour.Count - 1;
            }
            return token[b][i];
        }
        // The short record forms name only the holder's colour: the game takes the first bird of it over the
        // branches in order, each read from the top.
        int Scan(int wanted)
        {
            for (int b = 0; b < n; b++)
                for (int i = present[b].Length - 1; i >= 0; i--)
                    if (present[b][i] == wanted) return Special(b, present[b].Length - 1 - i);
            return 0;
        }
        int PresentOf(int b, int fromTop) => present[b][present[b].Length - 1 - fromTop];
        int KeyHolder(ExtralPlayData e) => ObstacleRules.KeyHolderPlace(e.type, e.extralValues) is { } at
            ? Special(at.Branch, at.FromTop)
            : Scan(ObstacleRules.KeyColour(e.extralValues));

        var obs = new List<Obstacle>();
        int bombs = 0, padlocks = 0;
        ulong startBombs = 0;
        for (int o = 0; o < level.extralsConfig.Count; o++)
        {
            var e = level.extralsConfig[o];
            var v = e.extralValues.Select(x => (int)x).ToArray();
            int sb = e.positionData.indexStand, si = e.positionData.indexBird;
            switch (e.type)
            {
                case ExtralPlayType.Boom:
                {
                    if (bombs == 8) throw new ArgumentException("more than 8 bombs");
                    int carrier = Special(sb, si);
                    int count = Math.Clamp(v[0], 0, 255);
                    startBombs |= (ulong)count << (8 * bombs);
                    obs.Add(new Obstacle(e.type, 0, carrier, bombs++, count, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.LockBird:
                {
                    int carrier = Special(sb, si);
                    specLock[carrier - FirstSpecial] |= 1UL << o;
                    int holder = KeyHolder(e);
                    obs.Add(new Obstacle(e.type, ObstacleRules.KeyColour(e.extralValues), holder, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.EggLock:
                {
                    int carrier = Special(sb, si);
                    specLock[carrier - FirstSpecial] |= 1UL << o;
                    specEgg[carrier - FirstSpecial] = o;
                    present[sb][present[sb].Length - 1 - si] = Egg;
                    int holder = KeyHolder(e);
                    obs.Add(new Obstacle(e.type, ObstacleRules.KeyColour(e.extralValues), holder, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.SleepBird:
                {
                    int clockColour = PresentOf(sb, si);
                    int clock = Special(sb, si);
                    foreach (var at in ObstacleRules.Pairs(e.extralValues))
                    {
                        int s = Special(at.Branch, at.FromTop);
                        if (s != 0) specLock[s - FirstSpecial] |= 1UL << o;
                    }
                    obs.Add(new Obstacle(e.type, clockColour, clock, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.LockStand:
                {
                    if (padlocks == 16) throw new ArgumentException("more than 16 caged branches");
                    for (int k = 0; k < colour[sb].Length; k++)
                    {
                        int s = Special(sb, k);
                        specLock[s - FirstSpecial] |= 1UL << o;
                    }
                    var holders = new List<int>();
                    foreach (var at in ObstacleRules.Pairs(e.extralValues)) holders.Add(Special(at.Branch, at.FromTop));
                    obs.Add(new Obstacle(e.type, 0, 0, padlocks++, Math.Min(15, holders.Count), holders.ToArray()));
                    break;
                }
                default:
                    obs.Add(new Obstacle(ExtralPlayType.None, 0, 0, 0, 0, Array.Empty<int>()));
                    break;
            }
        }
        _obs = obs.ToArray();
        SpecColour = specColour.ToArray();
        SpecLock = specLock.ToArray();
        SpecEgg = specEgg.ToArray();
        // A bomb's colour is its carrier's, read through the token so an egg carrier reads as an egg.
        StartBombs = startBombs;
        Start = new ulong[n];
        for (int b = 0; b < n; b++)
        {
            int cap = LevelFile.Capacity(level.standConfig[b].standData.type);
            ulong w = (ulong)cap << 56;
            for (int i = 0; i < colour[b].Length; i++)
            {
                int t = token[b][i] != 0 ? token[b][i] : colour[b][i] + 1;
                if (t <= 0 || t > 127 || (token[b][i] == 0 && colour[b][i] > 15)) throw new ArgumentException("colour id out of range");
                w |= (ulong)t << (7 * i);
            }
            Start[b] = w;
        }
        ulong flags = 0;
        for (int o = 0; o < _obs.Length; o++)
            if (_obs[o].Kind == ExtralPlayType.None) flags |= 1UL << o;
        StartFlags = flags;
        StartPadlocks = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Cell(ulong w, int i) => (int)(w >> (7 * i)) & 0x7F;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Count(ulong w)
    {
        ulong cells = w & 0x00FF_FFFF_FFFF_FFFFUL;
        return cells == 0 ? 0 : (63 - BitOperations.LeadingZeroCount(cells)) / 7 + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Cap(ulong w) => (int)(w >> 56) & 0xF;

    /// <summary>The colour a token shows: an egg reads −100 until it is broken.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int ColourOf(int t, ulong flags)
    {
        if (t < FirstSpecial) return t - 1;
        int s = t - FirstSpecial;
        int egg = SpecEgg[s];
        return egg >= 0 && (flags & (1UL << egg)) == 0 ? Egg : SpecColour[s];
    }

    /// <summary>Locked while any obstacle that locks the bird is not released.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Locked(int t, ulong flags) => t >= FirstSpecial && (SpecLock[t - FirstSpecial] & ~flags & 0xFFFF_FFFFUL) != 0;

    /// <summary>A branch word as the move rule reads it, its tokens shown under <paramref name="flags"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal TokenBranch Branch(ulong w, ulong flags) => new(this, w, flags);

    /// <summary>
    /// The move rule with obstacles: how many birds a move of the top run of <paramref name="wf"/> onto
    /// <paramref name="wt"/> takes, 0 when it is refused.
    /// </summary>
    internal int MoveCount(ulong wf, ulong wt, ulong flags) => MoveRule.Plan(Branch(wf, flags), Branch(wt, flags)).Count;

    /// <summary>Full, and every bird the same as the one above it, except below an egg.</summary>
    internal bool Complete(ulong w, ulong flags) => MoveRule.IsComplete(Branch(w, flags));

    /// <summary>
    /// Applies a legal move of <paramref name="m"/> birds and the obstacles' answer to it. False when a bomb
    /// went off (the level is lost).
    /// </summary>
    internal bool Apply(ulong[] words, int from, int to, int m, ref ulong flags, ref ulong padlocks, ref ulong bombs)
    {
        ulong wf = words[from], wt = words[to];
        int nf = Count(wf), nt = Count(wt);
        ulong moved = 0;
        for (int i = 0; i < m; i++) moved |= (ulong)Cell(wf, nf - 1 - i) << (7 * (nt + i));
        ulong keepMask = nf - m == 0 ? 0 : (1UL << (7 * (nf - m))) - 1;
        wf = (wf & ~0x00FF_FFFF_FFFF_FFFFUL) | (wf & keepMask);
        wt |= moved;
        words[from] = wf;
        bool complete = Complete(wt, flags);
        int? flown = null;
        if (complete)
        {
            flown = ColourOf(Cell(wt, Count(wt) - 1), flags);
            words[to] = wt & ~0x00FF_FFFF_FFFF_FFFFUL;
        }
        else words[to] = wt;

        ulong f = flags;
        for (int o = 0; o < _obs.Length; o++)
        {
            if ((f & (1UL << o)) != 0) continue; // resolved: hears nothing
            var ob = _obs[o];
            switch (ob.Kind)
            {
                case ExtralPlayType.Boom:
                    switch (ObstacleRules.Bomb(ColourOf(ob.Holder, flags), flown, (int)((bombs >> (8 * ob.Slot)) & 0xFF)))
                    {
                        case BombAnswer.Defused:
                            f |= 1UL << o;
                            bombs &= ~(0xFFUL << (8 * ob.Slot));
                            break;
                        case BombAnswer.Ticks:
                            bombs -= 1UL << (8 * ob.Slot);
                            break;
                        default:
                            return false;
                    }
                    break;
                case ExtralPlayType.LockBird:
                case ExtralPlayType.EggLock:
                case ExtralPlayType.SleepBird:
                    if (ObstacleRules.Resolves(ob.Colour, flown)) f |= 1UL << (32 + o);
                    break;
                case ExtralPlayType.LockStand:
                    if (!complete) break;
                    foreach (int h in ob.Holders)
                    {
                        if (h == 0 || !ObstacleRules.Resolves(ColourOf(h, flags), flown)) continue;
                        ulong num = ((padlocks >> (4 * ob.Slot)) & 0xF) + 1;
                        padlocks = (padlocks & ~(0xFUL << (4 * ob.Slot))) | (num << (4 * ob.Slot));
                        if ((int)num >= ob.Total) f |= 1UL << o;
                        break;
                    }
                    break;
            }
        }
        // A triggered obstacle lets go once its key holder (or clock bird) has flown out: is no longer on the board.
        for (int o = 0; o < _obs.Length; o++)
        {
            if ((f & (1UL << (32 + o))) == 0 || (f & (1UL << o)) != 0) continue;
            int h = _obs[o].Holder;
            if (h != 0 && !OnBoard(words, h)) f |= 1UL << o;
        }
        flags = f;
        return true;
    }

    private static bool OnBoard(ulong[] words, int token)
    {
        foreach (var w in words)
        {
            int n = Count(w);
            for (int i = 0; i < n; i++)
                if (Cell(w, i) == token) return true;
        }
        return false;
    }
}

/// <summary>One branch word of an <see cref="ObstacleBoard"/> as the move rule reads it: its tokens' colours and locks.</summary>
internal readonly struct TokenBranch : IBranch
{
    private readonly ObstacleBoard _board;
    private readonly ulong _word, _flags;

    public TokenBranch(ObstacleBoard board, ulong word, ulong flags)
    {
        _board = board;
        _word = word;
        _flags = flags;
        Count = ObstacleBoard.Count(word);
    }

    public int Count { get; }
    public int Capacity => ObstacleBoard.Cap(_word);
    public int ColourFromTop(int index) => _board.ColourOf(ObstacleBoard.Cell(_word, Count - 1 - index), _flags);
    public bool LockedFromTop(int index) => _board.Locked(ObstacleBoard.Cell(_word, Count - 1 - index), _flags);
}

/// <summary>
/// Depth-first search over <see cref="ObstacleBoard"/> states (see <see cref="Solver"/> for the plain one).
/// It walks exactly the states of <see cref="ObstacleReferenceSearch"/>, in the same order, but cheaply: the
/// canonical key (branch words sorted, then the flags and padlocks) is kept sorted from state to state by
/// swapping the two changed words in, the move list is built from per-branch summaries computed once per state,
/// visited keys keep their hash (tagged slots, no rehash on growth), and the buffers live on per thread.
/// </summary>
internal static class ObstacleSearch
{
    private const ulong CellsMask = 0x00FF_FFFF_FFFF_FFFFUL;

    [ThreadStatic] private static Scratch? _scratch;

    private sealed class Scratch : SearchFrames
    {
        public ulong[] OldFlags = new ulong[256];
        public ulong[] OldPad = new ulong[256];
        public ulong[] OldBombs = new ulong[256];
        public ulong[] OldSum = new ulong[256];
        public Seen? Seen;

        protected override void Grow(int len)
        {
            Array.Resize(ref OldFlags, len); Array.Resize(ref OldPad, len); Array.Resize(ref OldBombs, len);
            Array.Resize(ref OldSum, len);
        }
    }

    public static SolveOutcome Solve(LevelConfig level, long budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var g = new ObstacleBoard(level);
        int n = g.Branches;
        var words = (ulong[])g.Start.Clone();
        ulong flags = g.StartFlags, padlocks = g.StartPadlocks, bombs = g.StartBombs;
        if (IsWon(words)) return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var sc = _scratch ??= new Scratch();
        var seen = sc.Seen = Seen.Reuse(sc.Seen, n);
        // board: the sorted key of the current state; key: the one of the candidate state.
        var board = new ulong[n + 2];
        var key = new ulong[n + 2];
        words.CopyTo(board, 0);
        Array.Sort(board, 0, n);
        board[n] = flags; board[n + 1] = padlocks;
        ulong sum = 0; // order-free part of the hash: the branch words' mixes added up
        for (int i = 0; i < n; i++) sum += Mix(words[i]);
        seen.Add(board, bombs, Hash(sum, flags, padlocks));
        long states = 1;

        int depth, top;
        sc.FrameStart[0] = 0;
        top = Generate(g, words, flags, ref sc.Moves, 0);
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
                    Replace(board, n, words[pf], words[pt], sc.OldFrom[d - 1], sc.OldTo[d - 1], key);
                    words[pf] = sc.OldFrom[d - 1];
                    words[pt] = sc.OldTo[d - 1];
                    flags = sc.OldFlags[d - 1]; padlocks = sc.OldPad[d - 1]; bombs = sc.OldBombs[d - 1];
                    sum = sc.OldSum[d - 1];
                    key[n] = flags; key[n + 1] = padlocks;
                    (board, key) = (key, board);
                }
                continue;
            }
            int mv = moves[cur];
            cursor[d] = cur + 1;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF, m = mv >> 16;
            ulong wf = words[from], wt = words[to];
            ulong nfl = flags, npad = padlocks, nb = bombs;
            bool alive = g.Apply(words, from, to, m, ref nfl, ref npad, ref nb);
            if (!alive)
            {
                words[from] = wf; words[to] = wt;
                continue;
            }
            ulong nf2 = words[from], nt2 = words[to];
            ulong nsum = sum - Mix(wf) - Mix(wt) + Mix(nf2) + Mix(nt2);
            Replace(board, n, wf, wt, nf2, nt2, key);
            key[n] = nfl; key[n + 1] = npad;
            if (!seen.Add(key, nb, Hash(nsum, nfl, npad)))
            {
                words[from] = wf; words[to] = wt;
                continue;
            }
            (board, key) = (key, board);
            sc.AppliedFrom[d] = from; sc.AppliedTo[d] = to; sc.OldFrom[d] = wf; sc.OldTo[d] = wt;
            sc.OldFlags[d] = flags; sc.OldPad[d] = padlocks; sc.OldBombs[d] = bombs; sc.OldSum[d] = sum;
            flags = nfl; padlocks = npad; bombs = nb; sum = nsum;
            states++;
            if (IsWon(words))
            {
                var path = new List<(int, int)>(d + 1);
                for (int i = 0; i <= d; i++) path.Add((sc.AppliedFrom[i], sc.AppliedTo[i]));
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= budget) return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            if (depth == sc.FrameStart.Length)
            {
                sc.EnsureDepth(depth);
                frameEnd = sc.FrameEnd; cursor = sc.Cursor;
            }
            sc.FrameStart[depth] = top;
            cursor[depth] = top;
            top = Generate(g, words, flags, ref sc.Moves, top);
            moves = sc.Moves;
            frameEnd[depth] = top;
            depth++;
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), states, clock.Elapsed);
    }

    /// <summary>A branch word's share of the hash (a strong 64-bit finaliser, so sums of them stay spread).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong w)
    {
        w ^= w >> 33;
        w *= 0xFF51AFD7ED558CCDUL;
        w ^= w >> 33;
        w *= 0xC4CEB9FE1A85EC53UL;
        return w ^ (w >> 33);
    }

    /// <summary>
    /// Hash of a state from the sum of its branch mixes (independent of branch order, updated by the two words
    /// a move changes) and its flags and padlocks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Hash(ulong sum, ulong flags, ulong padlocks)
    {
        ulong h = sum ^ Mix(flags ^ 0x9E3779B97F4A7C15UL);
        h += Mix(padlocks + 0xBF58476D1CE4E5B9UL);
        return Mix(h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWon(ulong[] words)
    {
        foreach (var w in words)
            if ((w & CellsMask) != 0) return false;
        return true;
    }

    /// <summary>
    /// Writes to <paramref name="dst"/> the first <paramref name="n"/> sorted words of <paramref name="src"/> with
    /// one <paramref name="oldA"/> and one <paramref name="oldB"/> taken out and <paramref name="newA"/> and
    /// <paramref name="newB"/> put in (the same multiset a full sort would give).
    /// </summary>
    private static void Replace(ulong[] src, int n, ulong oldA, ulong oldB, ulong newA, ulong newB, ulong[] dst)
    {
        if (newA > newB) (newA, newB) = (newB, newA);
        bool skipA = true, skipB = true;
        int k = 0;
        int pending = 2;
        for (int j = 0; j < n; j++)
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
    /// Legal moves in the reference order: best first (completion, whole run onto its colour, part of a run,
    /// onto an empty branch), within a rank by target then source; only the first of several empty branches of
    /// one size is a target, and a branch that moves whole onto an empty one of its size is skipped. Each entry is
    /// from | to &lt;&lt; 8 | count &lt;&lt; 16. The move rule reads each branch once (<see cref="MoveRule.Top{T}"/>): the
    /// top run that may move (0 when the top is locked) and its colour, and what the top accepts.
    /// </summary>
    private static int Generate(ObstacleBoard g, ulong[] words, ulong flags, ref int[] moves, int at)
    {
        int n = words.Length;
        Span<BranchTop> tops = stackalloc BranchTop[n];
        Span<int> bucket = stackalloc int[4 * n * n];
        Span<int> fill = stackalloc int[4];
        fill.Clear();
        for (int i = 0; i < n; i++) tops[i] = MoveRule.Top(g.Branch(words[i], flags));
        int nn = n * n;
        int emptySeen = 0;
        for (int t = 0; t < n; t++)
        {
            ref readonly var to = ref tops[t];
            int nt = to.Count, capT = to.Capacity;
            if (to.IsFull) continue;
            if (nt == 0)
            {
                int bit = 1 << capT;
                if ((emptySeen & bit) != 0) continue;
                emptySeen |= bit;
            }
            for (int f = 0; f < n; f++)
            {
                if (f == t) continue;
                var plan = MoveRule.Plan(tops[f], to);
                if (!plan.Allowed) continue;
                int s, m = plan.Count;
                if (nt == 0)
                {
                    if (m == tops[f].Count && tops[f].Capacity == capT) continue;
                    s = m == capT ? 0 : 3;
                }
                else s = nt + m == capT ? 0 : (plan.WholeRun ? 1 : 2);
                bucket[s * nn + fill[s]++] = f | (t << 8) | (m << 16);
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

    /// <summary>
    /// Visited states with their bomb counters; a board seen before is new again only with more moves left on
    /// some bomb (and then its counters replace the stored ones).
    /// </summary>
    private sealed class Seen
    {
        private const ulong TagMask = 0xFFFF_FFFF_0000_0000UL;
        private readonly int _stride;
        private ulong[] _keys;
        private ulong[] _bombs;
        private ulong[] _hashes;
        private ulong[] _slots; // 0 = free, else the hash's top half << 32 | entry index + 1
        private int _count;

        public static Seen Reuse(Seen? old, int branches)
        {
            int stride = branches + 2;
            // Kept at its grown size: the generator solves boards of one shape again and again, and a large
            // table cleared is much cheaper than one grown anew.
            if (old == null || old._stride != stride) return new Seen(stride);
            Array.Clear(old._slots);
            old._count = 0;
            return old;
        }

        private Seen(int stride)
        {
            _stride = stride;
            _slots = new ulong[1 << 12];
            _keys = new ulong[(1 << 11) * stride];
            _bombs = new ulong[1 << 11];
            _hashes = new ulong[1 << 11];
        }

        public bool Add(ulong[] key, ulong bombs, ulong h)
        {
            if ((_count + 1) * 2 > _slots.Length) Grow();
            int mask = _slots.Length - 1;
            int i = Index(h, mask);
            ulong tag = h & TagMask;
            while (true)
            {
                ulong slot = _slots[i];
                if (slot == 0) break;
                if ((slot & TagMask) == tag)
                {
                    int e = (int)(uint)slot - 1;
                    if (Same(e, key))
                    {
                        if (Dominated(bombs, _bombs[e])) return false;
                        _bombs[e] = bombs;
                        return true;
                    }
                }
                i = (i + 1) & mask;
            }
            if (_count == _bombs.Length)
            {
                int len = _bombs.Length * 2;
                Array.Resize(ref _bombs, len);
                Array.Resize(ref _hashes, len);
                Array.Resize(ref _keys, len * _stride);
            }
            Array.Copy(key, 0, _keys, _count * _stride, _stride);
            _bombs[_count] = bombs;
            _hashes[_count] = h;
            _count++;
            _slots[i] = tag | (uint)_count;
            return true;
        }

        /// <summary>No bomb has more moves left now than before.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static bool Dominated(ulong now, ulong before)
        {
            if (now == before) return true;
            for (int k = 0; k < 8; k++)
                if (((now >> (8 * k)) & 0xFF) > ((before >> (8 * k)) & 0xFF)) return false;
            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Index(ulong hash, int mask) =>
            (int)((hash * 0x9E3779B97F4A7C15UL) >> (64 - BitOperations.PopCount((uint)mask)));

        private bool Same(int e, ulong[] key)
        {
            var stored = new ReadOnlySpan<ulong>(_keys, e * _stride, _stride);
            return stored.SequenceEqual(new ReadOnlySpan<ulong>(key, 0, _stride));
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
                slots[i] = (h & TagMask) | (uint)(e + 1);
            }
            _slots = slots;
        }
    }
}
