/*
 * Packs a level with obstacles into a few 64-bit words and searches it depth-first for moves that
 * empty every branch. The ObstacleBoard constructor turns birds into tokens and obstacles into
 * records; after that the board object is only read, and the changing state (branch words, flags,
 * padlock and bomb counters) is passed in by the caller. ObstacleSearch.Solve lets Generate list
 * moves through MoveCount, plays one with Apply, and enters the result only if Visit finds it new
 * in Seen. Apply expects a move that MoveCount has allowed, since it does not check the rule
 * itself.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Roost.Game.Puzzle;

namespace Roost.LevelTool;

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

    /// <summary>
    /// Slot is the bomb's byte or the cage's 4-bit counter, and Total the starting count or the
    /// padlocks to open. Holder is a token, with 0 for no bird; Holders is filled only for a caged
    /// branch.
    /// </summary>
    public sealed record Obstacle(ExtralPlayType Kind, int Colour, int Holder, int Slot, int Total, int[] Holders);

    public int Branches { get; }
    public ulong[] Start { get; }
    public ulong StartFlags { get; }
    public ulong StartPadlocks { get; }
    public ulong StartBombs { get; }
    public IReadOnlyList<Obstacle> Obstacles => _obs;

    /// <summary>
    /// The three Spec arrays run in parallel and are indexed by token - FirstSpecial: the bird's
    /// own colour, a mask with bit o for each obstacle o that locks it, and the index of its egg
    /// obstacle or -1.
    /// </summary>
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
        // A token of 0 means no obstacle has named the bird so far; such birds get their colour
        // token when the words are built.
        var token = colour.Select(c => new int[c.Length]).ToArray();
        var specColour = new List<int>();
        var specLock = new List<ulong>();
        var specEgg = new List<int>();
        // Released and triggered bits each take half of the 64-bit flags word, which leaves room
        // for 32 obstacles.
        if (level.extralsConfig.Count > 32) throw new ArgumentException("more than 32 obstacles");

        // Gives the bird at a position counted from the top its own token, or returns the one it
        // already has, so several obstacles can share a bird. On a branch of 4, fromTop 1 is index
        // 2 from the bottom. A position off the board gives 0.
        int Special(int b, int fromTop)
        {
            if (b < 0 || b >= n || fromTop < 0 || fromTop >= colour[b].Length) return 0;
            int i = colour[b].Length - 1 - fromTop;
            if (token[b][i] == 0)
            {
                // Tokens 17 to 127 leave room for 111 named birds; one more would not fit the 7
                // bits of a cell.
                if (specColour.Count >= 127 - FirstSpecial + 1) throw new ArgumentException("too many obstacle birds");
                specColour.Add(colour[b][i]); specLock.Add(0); specEgg.Add(-1);
                token[b][i] = FirstSpecial + specColour.Count - 1;
            }
            return token[b][i];
        }
        // Finds the first bird showing the wanted colour, by branch and then from the bottom up,
        // and names it. It reads the colours in present, so a bird already covered by an egg is
        // passed over and the order of the obstacles in the level matters.
        int Scan(int wanted)
        {
            for (int b = 0; b < n; b++)
                for (int i = 0; i < present[b].Length; i++)
                    if (present[b][i] == wanted) return Special(b, present[b].Length - 1 - i);
            return 0;
        }
        int PresentOf(int b, int fromTop) => present[b][present[b].Length - 1 - fromTop];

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
                    // The clamp keeps the count inside its own byte, so it cannot spill into the
                    // next bomb's.
                    int count = Math.Clamp(v[0], 0, 255);
                    startBombs |= (ulong)count << (8 * bombs);
                    obs.Add(new Obstacle(e.type, 0, carrier, bombs++, count, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.LockBird:
                {
                    int carrier = Special(sb, si);
                    // The carrier must stand on the board: a 0 from Special would give a negative
                    // index here and throw.
                    specLock[carrier - FirstSpecial] |= 1UL << o;
                    // With more than one value the key holder is given by position, v[1] from the
                    // top of branch v[2]; with a single value it is searched by colour. Two values
                    // leave the branch at -1 and so the holder at 0, and Apply does not release an
                    // obstacle of this kind without a holder.
                    int holder = v.Length > 1 ? Special(v.Length > 2 ? v[2] : -1, v[1]) : Scan(v[0]);
                    obs.Add(new Obstacle(e.type, v[0], holder, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.EggLock:
                {
                    int carrier = Special(sb, si);
                    specLock[carrier - FirstSpecial] |= 1UL << o;
                    specEgg[carrier - FirstSpecial] = o;
                    // The egg is laid before the holder is looked up, so a scan cannot pick the
                    // egg's own carrier, nor can the scans of later obstacles.
                    present[sb][present[sb].Length - 1 - si] = Egg;
                    int holder = v.Length >= 3 ? Special(v[2], v[0]) : Scan(v[0]);
                    obs.Add(new Obstacle(e.type, v[0], holder, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.SleepBird:
                {
                    // The colour comes from present, so a clock bird that an earlier entry covered
                    // with an egg is recorded as an egg.
                    int clockColour = PresentOf(sb, si);
                    int clock = Special(sb, si);
                    // Values come in pairs, place from the top and then branch. An unpaired last
                    // value is ignored, and a pair that points off the board locks nothing.
                    for (int k = 0; 2 * k + 1 < v.Length; k++)
                    {
                        int s = Special(v[2 * k + 1], v[2 * k]);
                        if (s != 0) specLock[s - FirstSpecial] |= 1UL << o;
                    }
                    obs.Add(new Obstacle(e.type, clockColour, clock, 0, 0, Array.Empty<int>()));
                    break;
                }
                case ExtralPlayType.LockStand:
                {
                    if (padlocks == 16) throw new ArgumentException("more than 16 caged branches");
                    // Each bird on the caged branch is named and locked by itself, so the cage
                    // needs no test of its own in the move rule.
                    for (int k = 0; k < colour[sb].Length; k++)
                    {
                        int s = Special(sb, k);
                        specLock[s - FirstSpecial] |= 1UL << o;
                    }
                    var holders = new List<int>();
                    for (int k = 0; 2 * k + 1 < v.Length; k++) holders.Add(Special(v[2 * k + 1], v[2 * k]));
                    // The total is capped at 15, the most a 4-bit counter can hold.
                    obs.Add(new Obstacle(e.type, 0, 0, padlocks++, Math.Min(15, holders.Count), holders.ToArray()));
                    break;
                }
                default:
                    // An entry of another kind still takes its place in the list, because the
                    // obstacle index is also the flag bit. StartFlags marks it as released, so
                    // Apply passes over it.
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
            // Capacity 4 with colours 2, 2, 5 from the bottom becomes 4 << 56 | 6 << 14 | 3 << 7 |
            // 3.
            ulong w = (ulong)cap << 56;
            for (int i = 0; i < colour[b].Length; i++)
            {
                int t = token[b][i] != 0 ? token[b][i] : colour[b][i] + 1;
                // An unnamed bird must have a colour from 0 to 15, or its token would be 0 or run
                // into the named ones. The colour of a named bird is not limited, as it is kept in
                // SpecColour.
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

    /// <summary>
    /// Finds the top bird from the highest set bit, which relies on cells being filled from the
    /// bottom without gaps. With token 6 in cell 2 that bit is 14 + 2 = 16, and 16 / 7 + 1 = 3
    /// birds. The capacity bits are masked off first.
    /// </summary>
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
        // An empty cell has token 0 and so reads as -1, which is no bird's colour.
        if (t < FirstSpecial) return t - 1;
        int s = t - FirstSpecial;
        int egg = SpecEgg[s];
        return egg >= 0 && (flags & (1UL << egg)) == 0 ? Egg : SpecColour[s];
    }

    /// <summary>Locked while any obstacle that locks the bird is not released.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Locked(int t, ulong flags) => t >= FirstSpecial && (SpecLock[t - FirstSpecial] & ~flags & 0xFFFF_FFFFUL) != 0;

    /// <summary>
    /// The move rule with obstacles: how many birds a move of the top run of <paramref name="wf"/> onto
    /// <paramref name="wt"/> takes, 0 when it is refused.
    /// </summary>
    internal int MoveCount(ulong wf, ulong wt, ulong flags)
    {
        int nf = Count(wf), nt = Count(wt), capT = Cap(wt);
        if (nf == 0 || nt >= capT) return 0;
        int top = Cell(wf, nf - 1);
        if (Locked(top, flags)) return 0;
        int c = ColourOf(top, flags);
        // The run goes down from the top and stops at the first bird that is locked or of another
        // colour, so a locked bird of the same colour stays behind with those below it.
        int r = 1;
        while (r < nf)
        {
            int t = Cell(wf, nf - 1 - r);
            if (Locked(t, flags) || ColourOf(t, flags) != c) break;
            r++;
        }
        if (nt > 0)
        {
            int tt = Cell(wt, nt - 1);
            int ct = ColourOf(tt, flags);
            // A free top must match; a locked top must match too unless it is an egg, which takes any colour.
            if (ct != c && !(ct == Egg && Locked(tt, flags))) return 0;
        }
        // A run of 3 onto a branch of capacity 4 that holds 2 moves only 2 birds.
        return Math.Min(r, capT - nt);
    }

    /// <summary>Full, and every bird the same as the one above it, except below an egg.</summary>
    internal bool Complete(ulong w, ulong flags)
    {
        int n = Count(w);
        if (n < Cap(w)) return false;
        // Locks play no part, so locked birds of the right colour count. From the bottom, 2, 2, 2,
        // egg passes, because the bird below the egg is not compared with it; 2, egg, 2, 2 fails,
        // because the egg is compared with the 2 above it.
        for (int i = n - 2; i >= 0; i--)
        {
            int above = ColourOf(Cell(w, i + 1), flags);
            if (above < 0) continue;
            if (ColourOf(Cell(w, i), flags) != above) return false;
        }
        return true;
    }

    /// <summary>
    /// Applies a legal move of <paramref name="m"/> birds and the obstacles' answer to it. False when a bomb
    /// went off (the level is lost).
    /// </summary>
    internal bool Apply(ulong[] words, int from, int to, int m, ref ulong flags, ref ulong padlocks, ref ulong bombs)
    {
        ulong wf = words[from], wt = words[to];
        int nf = Count(wf), nt = Count(wt);
        ulong moved = 0;
        // The top bird goes first, so the moved birds land in reverse order. With 3 birds on the
        // source, 1 on the target and m = 2, cell 2 goes to cell 1 and cell 1 to cell 2. The order
        // matters for named birds, which are not interchangeable.
        for (int i = 0; i < m; i++) moved |= (ulong)Cell(wf, nf - 1 - i) << (7 * (nt + i));
        ulong keepMask = nf - m == 0 ? 0 : (1UL << (7 * (nf - m))) - 1;
        wf = (wf & ~0x00FF_FFFF_FFFF_FFFFUL) | (wf & keepMask);
        wt |= moved;
        words[from] = wf;
        bool complete = Complete(wt, flags);
        int flyColour = int.MinValue;
        if (complete)
        {
            flyColour = ColourOf(Cell(wt, Count(wt) - 1), flags);
            // The completed branch flies out whole, and only its capacity bits remain, so it can
            // be used again as an empty branch.
            words[to] = wt & ~0x00FF_FFFF_FFFF_FFFFUL;
        }
        else words[to] = wt;

        // Releases are gathered in f while colours are still read with the old flags, so an
        // obstacle released by this move does not change what the later ones in the loop see.
        ulong f = flags;
        for (int o = 0; o < _obs.Length; o++)
        {
            if ((f & (1UL << o)) != 0) continue; // resolved: hears nothing
            var ob = _obs[o];
            switch (ob.Kind)
            {
                case ExtralPlayType.Boom:
                    if (complete && flyColour == ColourOf(ob.Holder, flags))
                    {
                        f |= 1UL << o;
                        // Clearing the byte of a defused bomb keeps a leftover count from making a
                        // board look better than one seen before.
                        bombs &= ~(0xFFUL << (8 * ob.Slot));
                    }
                    else
                    {
                        ulong left = (bombs >> (8 * ob.Slot)) & 0xFF;
                        // The counter is tested before it drops: a count of 3 survives two moves
                        // and goes off on the third, unless that move defuses it. What is left is
                        // at least 2 here, so the subtraction cannot borrow from the next byte. On
                        // this return words, and perhaps bombs and padlocks, are already changed,
                        // so the caller must restore them.
                        if (left <= 1) return false;
                        bombs -= 1UL << (8 * ob.Slot);
                    }
                    break;
                case ExtralPlayType.LockBird:
                case ExtralPlayType.EggLock:
                case ExtralPlayType.SleepBird:
                    // This bit only remembers that the colour has flown. It stays set across moves
                    // until the loop below finds the holder gone.
                    if (complete && flyColour == ob.Colour) f |= 1UL << (32 + o);
                    break;
                case ExtralPlayType.LockStand:
                    if (!complete) break;
                    // One fly-out opens at most one padlock, even if several holders have its
                    // colour, because the loop stops at the first match. Holders are matched by
                    // colour alone, not by whether they are still on the board. The counter stops
                    // at Total, so it stays within its 4 bits.
                    foreach (int h in ob.Holders)
                    {
                        if (h == 0 || ColourOf(h, flags) != flyColour) continue;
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
            // Running after the fly-out has been written to words lets one move both trigger and
            // release an obstacle, when the holder is in the completed branch.
            if ((f & (1UL << (32 + o))) == 0 || (f & (1UL << o)) != 0) continue;
            int h = _obs[o].Holder;
            if (h != 0 && !OnBoard(words, h)) f |= 1UL << o;
        }
        flags = f;
        return true;
    }

    /// <summary>
    /// Looks for one token on the branches. This works for named birds, whose token is unique; a
    /// token of an ordinary bird would match others of its colour.
    /// </summary>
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

/// <summary>Depth-first search over <see cref="ObstacleBoard"/> states (see <see cref="Solver"/> for the plain one).</summary>
internal static class ObstacleSearch
{
    public static SolveOutcome Solve(LevelConfig level, long budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var g = new ObstacleBoard(level);
        int n = g.Branches;
        // The copy is needed because the search writes into these words, while Start belongs to
        // the board object.
        var words = (ulong[])g.Start.Clone();
        ulong flags = g.StartFlags, padlocks = g.StartPadlocks, bombs = g.StartBombs;
        if (words.All(w => ObstacleBoard.Count(w) == 0))
            return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var seen = new Seen(n + 2);
        var key = new ulong[n + 2];
        Visit(seen, words, flags, padlocks, bombs, key);
        long states = 1;

        var frames = new List<Frame>();
        var moves = new List<int>();
        frames.Add(new Frame(0, Generate(g, words, flags, moves)));
        while (frames.Count > 0)
        {
            var fr = frames[^1];
            if (fr.Cursor == fr.End)
            {
                // All frames share one list of moves, each owning the part from Start up to End.
                // Frames close in the reverse order of opening, so the part to drop is at the end.
                moves.RemoveRange(fr.Start, moves.Count - fr.Start);
                frames.RemoveAt(frames.Count - 1);
                if (frames.Count > 0)
                {
                    var p = frames[^1];
                    // The parent's latest move led to the board being left; undoing it restores
                    // the board for which the parent's remaining moves were generated.
                    words[p.From] = p.OldFrom; words[p.To] = p.OldTo;
                    flags = p.OldFlags; padlocks = p.OldPad; bombs = p.OldBombs;
                }
                continue;
            }
            int mv = moves[fr.Cursor];
            fr.Cursor++;
            int from = mv & 0xFF, to = (mv >> 8) & 0xFF, m = mv >> 16;
            fr.From = from; fr.To = to; fr.OldFrom = words[from]; fr.OldTo = words[to];
            fr.OldFlags = flags; fr.OldPad = padlocks; fr.OldBombs = bombs;
            // Saved before the move is played, since both the undo step and the final path read
            // the frame from the list.
            frames[^1] = fr;
            ulong nfl = flags, npad = padlocks, nb = bombs;
            bool alive = g.Apply(words, from, to, m, ref nfl, ref npad, ref nb);
            if (!alive || !Visit(seen, words, nfl, npad, nb, key))
            {
                words[from] = fr.OldFrom; words[to] = fr.OldTo;
                continue;
            }
            flags = nfl; padlocks = npad; bombs = nb;
            states++;
            if (words.All(w => ObstacleBoard.Count(w) == 0))
            {
                var path = frames.Select(x => (x.From, x.To)).ToList();
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            // A solved board is tested for first, so a win on the last state allowed is still
            // reported. The count includes the starting board.
            if (states >= budget) return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
            // Taken before Generate runs: it is where the new frame's moves begin, and the count
            // Generate returns is where they end.
            int start = moves.Count;
            frames.Add(new Frame(start, Generate(g, words, flags, moves)));
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), states, clock.Elapsed);
    }

    private struct Frame
    {
        public int Start, End, Cursor, From, To;
        public ulong OldFrom, OldTo, OldFlags, OldPad, OldBombs;
        public Frame(int start, int end) { Start = start; End = end; Cursor = start; From = To = 0; OldFrom = OldTo = OldFlags = OldPad = OldBombs = 0; }
    }

    /// <summary>
    /// Records a board and tells whether to search on from it. The bombs are handed over outside
    /// the key, so the same board with other counters finds the same entry.
    /// </summary>
    private static bool Visit(Seen seen, ulong[] words, ulong flags, ulong padlocks, ulong bombs, ulong[] key)
    {
        int n = words.Length;
        words.CopyTo(key, 0);
        Array.Sort(key, 0, n);
        key[n] = flags; key[n + 1] = padlocks;
        return seen.Add(key, bombs);
    }

    /// <summary>
    /// Legal moves, best first as in the plain search (completion, whole run onto its colour, part of a run,
    /// onto an empty branch); only the first of several empty branches of one size is tried, and a branch that
    /// moves whole onto an empty one of its size is skipped (the same board with one move spent). Each entry is
    /// from | to &lt;&lt; 8 | count &lt;&lt; 16.
    /// </summary>
    private static int Generate(ObstacleBoard g, ulong[] words, ulong flags, List<int> moves)
    {
        int n = words.Length;
        Span<int> found = stackalloc int[n * n];
        Span<byte> rankOf = stackalloc byte[n * n];
        int k = 0;
        int emptySeen = 0;
        for (int t = 0; t < n; t++)
        {
            ulong wt = words[t];
            int nt = ObstacleBoard.Count(wt), capT = ObstacleBoard.Cap(wt);
            if (nt >= capT) continue;
            if (nt == 0)
            {
                // One bit per capacity, which is at most 15, marks the sizes for which an empty
                // branch has already been tried.
                int bit = 1 << capT;
                if ((emptySeen & bit) != 0) continue;
                emptySeen |= bit;
            }
            for (int f = 0; f < n; f++)
            {
                if (f == t) continue;
                ulong wf = words[f];
                int m = g.MoveCount(wf, wt, flags);
                if (m == 0) continue;
                int nf = ObstacleBoard.Count(wf);
                int s;
                if (nt == 0)
                {
                    if (m == nf && ObstacleBoard.Cap(wf) == capT) continue;
                    // A run that fills an empty branch is all one colour and flies out at once,
                    // for example the top 4 birds of a longer branch moved onto a capacity of 4.
                    s = m == capT ? 0 : 3;
                }
                else
                {
                    s = nt + m == capT ? 0 : (m < nf && RunLonger(g, wf, m, flags) ? 2 : 1);
                }
                found[k] = f | (t << 8) | (m << 16);
                rankOf[k++] = (byte)s;
            }
        }
        for (int s = 0; s < 4; s++)
            for (int i = 0; i < k; i++)
                if (rankOf[i] == s) moves.Add(found[i]);
        return moves.Count;
    }

    /// <summary>
    /// Looks only at the bird just below the m that move, as those are known to be one run. The
    /// caller must make sure that m &lt; nf: with nf = 3 and m = 2 it reads cell 0.
    /// </summary>
    private static bool RunLonger(ObstacleBoard g, ulong wf, int m, ulong flags)
    {
        int nf = ObstacleBoard.Count(wf);
        int top = ObstacleBoard.Cell(wf, nf - 1), next = ObstacleBoard.Cell(wf, nf - 1 - m);
        return !g.Locked(next, flags) && g.ColourOf(next, flags) == g.ColourOf(top, flags);
    }

    /// <summary>Visited states; a board seen before is new again only with more moves left on some bomb.</summary>
    private sealed class Seen
    {
        private readonly int _stride;
        private ulong[] _keys;
        private ulong[] _bombs;
        private int[] _slots;
        private int _count;

        public Seen(int stride)
        {
            _stride = stride;
            _slots = new int[1 << 12];
            _keys = new ulong[(1 << 11) * stride];
            _bombs = new ulong[1 << 11];
        }

        public bool Add(ulong[] key, ulong bombs)
        {
            // With 4096 slots the table grows when a call finds 2048 boards stored. The check
            // comes before the lookup, so a repeated board can cause it too.
            if ((_count + 1) * 2 > _slots.Length) Grow();
            ulong h = Hash(key);
            int mask = _slots.Length - 1;
            int i = (int)((h >> 20) & (ulong)mask);
            while (true)
            {
                int e = _slots[i] - 1;
                if (e < 0) break;
                if (Same(e, key))
                {
                    // Fewer or equal moves left on each bomb can reach nothing new from the same
                    // board, so the search turns back here.
                    if (Dominated(bombs, _bombs[e])) return false;
                    _bombs[e] = bombs;
                    return true;
                }
                i = (i + 1) & mask;
            }
            if (_count == _bombs.Length)
            {
                Array.Resize(ref _bombs, _bombs.Length * 2);
                // The line above has already doubled _bombs, so its new length sizes the keys,
                // with _stride words per entry.
                Array.Resize(ref _keys, _bombs.Length * _stride);
            }
            Array.Copy(key, 0, _keys, _count * _stride, _stride);
            _bombs[_count] = bombs;
            _count++;
            _slots[i] = _count;
            return true;
        }

        private static bool Dominated(ulong now, ulong before)
        {
            for (int k = 0; k < 8; k++)
                if (((now >> (8 * k)) & 0xFF) > ((before >> (8 * k)) & 0xFF)) return false;
            return true;
        }

        /// <summary>
        /// The result depends on the order of the words, which is why Visit sorts the branches
        /// before the key gets here.
        /// </summary>
        private ulong Hash(ReadOnlySpan<ulong> key)
        {
            ulong h = 0x9E3779B97F4A7C15UL;
            foreach (var w in key)
            {
                h ^= w;
                h *= 0xBF58476D1CE4E5B9UL;
                h ^= h >> 31;
            }
            return h * 0x94D049BB133111EBUL;
        }

        private bool Same(int e, ulong[] key)
        {
            int off = e * _stride;
            for (int k = 0; k < _stride; k++)
                if (_keys[off + k] != key[k]) return false;
            return true;
        }

        private void Grow()
        {
            var slots = new int[_slots.Length * 2];
            int mask = slots.Length - 1;
            for (int e = 0; e < _count; e++)
            {
                ulong h = Hash(_keys.AsSpan(e * _stride, _stride));
                // The starting slot must be computed just as in Add, or boards already stored
                // would no longer be found.
                int i = (int)((h >> 20) & (ulong)mask);
                while (slots[i] != 0) i = (i + 1) & mask;
                slots[i] = e + 1;
            }
            _slots = slots;
        }
    }
}
