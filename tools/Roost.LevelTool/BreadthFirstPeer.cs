using System.Text;

namespace Roost.LevelTool;

/// <summary>
/// The plain move rule (<see cref="MoveRule"/>) searched the obvious way, as a yardstick for <see cref="Solver"/>: breadth first, every
/// board a string (each branch its capacity and colour letters, the branches sorted and joined), a hash set of
/// those strings for the visited boards. Slow, but simple enough to trust: its verdicts are the ones the fast
/// search must give, and its solutions are the shortest there are.
/// </summary>
public static class BreadthFirstPeer
{
    /// <summary>
    /// Solves packed branches (<see cref="Solver.Pack(IReadOnlyList{int}, int)"/>). A solved board's moves are a
    /// shortest solution; "unsolvable" only after every reachable board was seen, "unknown" when more than
    /// <paramref name="budget"/> boards would have to be.
    /// </summary>
    public static SolveOutcome Solve(ulong[] start, long budget)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stacks = start.Select(w => Unpack(w)).ToArray();
        var caps = start.Select(w => (int)(w >> 32) & 0xF).ToArray();
        if (stacks.All(s => s.Count == 0))
            return new SolveOutcome(SolveResult.Solved, Array.Empty<(int, int)>(), 1, clock.Elapsed);

        // Each visited board: its parent's key and the move that led here, to walk the solution back.
        var parent = new Dictionary<string, (string? Key, int From, int To)>();
        var queue = new Queue<List<int>[]>();
        parent[Key(stacks, caps)] = (null, -1, -1);
        queue.Enqueue(stacks);
        while (queue.Count > 0)
        {
            var board = queue.Dequeue();
            string key = Key(board, caps);
            for (int from = 0; from < board.Length; from++)
                for (int to = 0; to < board.Length; to++)
                {
                    var next = Move(board, caps, from, to);
                    if (next == null) continue;
                    string nextKey = Key(next, caps);
                    if (parent.ContainsKey(nextKey)) continue;
                    parent[nextKey] = (key, from, to);
                    if (next.All(s => s.Count == 0))
                        return new SolveOutcome(SolveResult.Solved, Path(parent, nextKey), parent.Count, clock.Elapsed);
                    if (parent.Count >= budget)
                        return new SolveOutcome(SolveResult.Unknown, Array.Empty<(int, int)>(), parent.Count, clock.Elapsed);
                    queue.Enqueue(next);
                }
        }
        return new SolveOutcome(SolveResult.Unsolvable, Array.Empty<(int, int)>(), parent.Count, clock.Elapsed);
    }

    private static List<int> Unpack(ulong w)
    {
        var birds = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            int cell = (int)(w >> (4 * i)) & 0xF;
            if (cell == 0) break;
            birds.Add(cell - 1);
        }
        return birds;
    }

    /// <summary>The board after moving the top run of <paramref name="from"/> onto <paramref name="to"/>; null when the rule refuses.</summary>
    private static List<int>[]? Move(List<int>[] board, int[] caps, int from, int to)
    {
        if (from == to) return null;
        var plan = MoveRule.Plan(new Plain(board[from], caps[from]), new Plain(board[to], caps[to]));
        if (!plan.Allowed) return null;
        int colour = board[from][^1];
        var next = board.Select(s => new List<int>(s)).ToArray();
        for (int i = 0; i < plan.Count; i++)
        {
            next[to].Add(colour);
            next[from].RemoveAt(next[from].Count - 1);
        }
        if (MoveRule.IsComplete(new Plain(next[to], caps[to]))) next[to].Clear();
        return next;
    }

    /// <summary>A branch of colours, bottom first, for the move rule: no bird is ever held.</summary>
    private readonly struct Plain(List<int> birds, int capacity) : IBranch
    {
        public int Count => birds.Count;
        public int Capacity => capacity;
        public int ColourFromTop(int index) => birds[birds.Count - 1 - index];
        public bool LockedFromTop(int index) => false;
    }

    private static string Key(List<int>[] board, int[] caps)
    {
        var parts = new string[board.Length];
        var sb = new StringBuilder();
        for (int b = 0; b < board.Length; b++)
        {
            sb.Clear();
            sb.Append(caps[b]).Append(':');
            foreach (int c in board[b]) sb.Append((char)('a' + c));
            parts[b] = sb.ToString();
        }
        Array.Sort(parts, StringComparer.Ordinal);
        return string.Join("|", parts);
    }

    private static List<(int, int)> Path(Dictionary<string, (string? Key, int From, int To)> parent, string key)
    {
        var path = new List<(int, int)>();
        for (var at = parent[key]; at.Key != null; at = parent[at.Key]) path.Add((at.From, at.To));
        path.Reverse();
        return path;
    }
}
