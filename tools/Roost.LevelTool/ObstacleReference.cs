/*
 * Searches depth-first for a sequence of moves that empties every branch of a level. Solve keeps
 * one board, the words array plus flags, padlocks and bomb counters, changes it through
 * ObstacleBoard.Apply and takes moves back from the values saved in the frames. Generate appends
 * the moves of the current board to one shared list, and Visit asks Seen whether the resulting
 * board is worth entering. The search ends with a path, with Unknown once the budget of states is
 * reached, or with Unsolvable when the first frame runs out of moves.
 */
using Roost.Game.Puzzle;

namespace Roost.LevelTool;

/// <summary>
/// The first, straightforward obstacle search, kept as the yardstick: <see cref="ObstacleSearch"/> must decide
/// every board the same way and walk the same states in the same order (the tests and <c>bench --obstacles</c>
/// compare the two).
/// </summary>
internal static class ObstacleReferenceSearch
{
    public static SolveOutcome Solve(LevelConfig level, long budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var g = new ObstacleBoard(level);
        int n = g.Branches;
        var words = (ulong[])g.Start.Clone();
        ulong flags = g.StartFlags, padlocks = g.StartPadlocks, bombs = g.StartBombs;
        if (words.All(w => ObstacleBoard.Count(w) == 0))
            return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        var seen = new Seen(n + 2);
        var key = new ulong[n + 2];
        // The starting board is recorded as well, so a line of moves that only leads back to it is
        // cut off.
        Visit(seen, words, flags, padlocks, bombs, key);
        long states = 1;

        var frames = new List<Frame>();
        var moves = new List<int>();
        frames.Add(new Frame(0, Generate(g, words, flags, moves)));
        while (frames.Count > 0)
        {
            // Frame is a struct, so this is a copy: the new cursor and undo values take effect
            // only when it is written back to the list.
            var fr = frames[^1];
            if (fr.Cursor == fr.End)
            {
                // Deeper frames have already removed their moves, so this frame's range is the
                // tail of the list and cutting it leaves the parent's range intact.
                moves.RemoveRange(fr.Start, moves.Count - fr.Start);
                frames.RemoveAt(frames.Count - 1);
                if (frames.Count > 0)
                {
                    var p = frames[^1];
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
            frames[^1] = fr;
            ulong nfl = flags, npad = padlocks, nb = bombs;
            bool alive = g.Apply(words, from, to, m, ref nfl, ref npad, ref nb);
            if (!alive || !Visit(seen, words, nfl, npad, nb, key))
            {
                // Apply writes both branches even when a bomb goes off, while flags and counters
                // changed only in the local copies, so the two words are what has to be put back.
                words[from] = fr.OldFrom; words[to] = fr.OldTo;
                continue;
            }
            flags = nfl; padlocks = npad; bombs = nb;
            states++;
            if (words.All(w => ObstacleBoard.Count(w) == 0))
            {
                // The From and To of each open frame are the move it is trying now; read from the
                // first frame up, they give the solution in playing order.
                var path = frames.Select(x => (x.From, x.To)).ToList();
                return new SolveOutcome(SolveResult.Solved, path, states, clock.Elapsed);
            }
            if (states >= budget) return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), states, clock.Elapsed);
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

    private static bool Visit(Seen seen, ulong[] words, ulong flags, ulong padlocks, ulong bombs, ulong[] key)
    {
        int n = words.Length;
        words.CopyTo(key, 0);
        // Sorting gives boards that differ only in the order of their branches one key. The
        // capacity is part of each word, so branches of different size are not mixed up.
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
        // Each ordered pair of branches yields at most one move, so n * n entries are enough.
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
                    s = m == capT ? 0 : 3;
                }
                else
                {
                    // Rank 0 means the move fills the target, such as 3 birds plus 1 on a capacity
                    // of 4; whether the birds underneath match is not looked at here.
                    s = nt + m == capT ? 0 : (MoveRule.Run(g.Branch(wf, flags), withLocked: false) > m ? 2 : 1);
                }
                found[k] = f | (t << 8) | (m << 16);
                rankOf[k++] = (byte)s;
            }
        }
        // One pass per rank keeps the scan order, target first and then source, among moves of
        // equal rank. Changing it changes the order in which states are walked.
        for (int s = 0; s < 4; s++)
            for (int i = 0; i < k; i++)
                if (rankOf[i] == s) moves.Add(found[i]);
        return moves.Count;
    }

    /// <summary>Visited states; a board seen before is new again only with more moves left on some bomb.</summary>
    private sealed class Seen
    {
        private readonly int _stride;
        private ulong[] _keys;
        private ulong[] _bombs;
        /// <summary>
        /// Holds entry number + 1, so that 0 can mean a free slot.
        /// </summary>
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
            // Growing comes before the probe because it changes the mask. At most half the slots
            // are ever used, so the probe loop always meets a free one.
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
                    if (Dominated(bombs, _bombs[e])) return false;
                    // The entry keeps only the latest counters for its board; the earlier ones are
                    // overwritten.
                    _bombs[e] = bombs;
                    return true;
                }
                i = (i + 1) & mask;
            }
            if (_count == _bombs.Length)
            {
                Array.Resize(ref _bombs, _bombs.Length * 2);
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
            // Compares byte by byte: counters 5 and 2 now against 5 and 3 before are dominated,
            // while 6 and 2 are not, because the first bomb has gained a move.
            for (int k = 0; k < 8; k++)
                if (((now >> (8 * k)) & 0xFF) > ((before >> (8 * k)) & 0xFF)) return false;
            return true;
        }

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
            // The full key is compared, so two boards with the same hash are still told apart.
            for (int k = 0; k < _stride; k++)
                if (_keys[off + k] != key[k]) return false;
            return true;
        }

        private void Grow()
        {
            var slots = new int[_slots.Length * 2];
            int mask = slots.Length - 1;
            // Entries keep their numbers and only the slots are refilled. The stored keys are
            // distinct, so no comparison is needed.
            for (int e = 0; e < _count; e++)
            {
                ulong h = Hash(_keys.AsSpan(e * _stride, _stride));
                int i = (int)((h >> 20) & (ulong)mask);
                while (slots[i] != 0) i = (i + 1) & mask;
                slots[i] = e + 1;
            }
            _slots = slots;
        }
    }
}
