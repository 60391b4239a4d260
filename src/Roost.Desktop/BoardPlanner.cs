using System.Text;
using Roost.Game.Puzzle;

namespace Roost.Desktop;

/// <summary>
/// For the self-playing windows: the first move of the shortest way (within a few moves) to a branch full of one
/// colour, found by a small breadth-first search over the birds' colours. Locked branches and eggs stay where they
/// are; what the real board refuses the caller simply tries another time.
/// </summary>
public static class BoardPlanner
{
    public const int MaxDepth = 6;
    public const int MaxBoards = 20000;

    /// <summary>The first move towards a completed branch, the colour <paramref name="wanted"/> first when given.</summary>
    public static (StandingBase from, StandingBase to)? NextMove(IReadOnlyList<StandingBase> stands, int? wanted = null)
    {
        var board = new int[stands.Count][];
        var slots = new int[stands.Count];
        var locked = new bool[stands.Count];
        for (int i = 0; i < stands.Count; i++)
        {
            var s = stands[i];
            var top = s.birdsOn.ToArray();
            Array.Reverse(top);
            board[i] = top.Select(b => b.id).ToArray();
            slots[i] = s.data.numSlot;
            locked[i] = s.isLockStand;
        }
        var first = wanted is { } w ? Plan(board, slots, locked, w) : null;
        first ??= Plan(board, slots, locked, null);
        return first is { } m ? (stands[m.from], stands[m.to]) : null;
    }

    /// <summary>The first move of the shortest way to a full one-colour branch (of that colour when given), or null.</summary>
    public static (int from, int to)? Plan(int[][] board, int[] slots, bool[] locked, int? colour)
    {
        var seen = new HashSet<string> { Key(board) };
        var layer = new List<(int[][] board, (int, int) first)> { (board, (-1, -1)) };
        for (int depth = 0; depth < MaxDepth && layer.Count > 0; depth++)
        {
            var next = new List<(int[][], (int, int))>();
            foreach (var (b, first) in layer)
            {
                for (int from = 0; from < b.Length; from++)
                {
                    if (locked[from] || b[from].Length == 0) continue;
                    int c = b[from][^1];
                    if (c == LevelFile.EggId) continue;
                    int run = 1;
                    while (run < b[from].Length && b[from][^(run + 1)] == c) run++;
                    for (int to = 0; to < b.Length; to++)
                    {
                        if (to == from || locked[to]) continue;
                        int room = slots[to] - b[to].Length;
                        if (room <= 0 || (b[to].Length > 0 && b[to][^1] != c)) continue;
                        // Moving a whole branch of one colour onto an empty one changes nothing.
                        if (b[to].Length == 0 && run == b[from].Length) continue;
                        int k = Math.Min(run, room);
                        var moved = (int[][])b.Clone();
                        moved[from] = b[from][..^k];
                        moved[to] = b[to].Concat(Enumerable.Repeat(c, k)).ToArray();
                        var move = first.Item1 < 0 ? (from, to) : first;
                        if (moved[to].Length == slots[to] && moved[to].All(x => x == c) && (colour is null || colour == c)) return move;
                        if (seen.Count < MaxBoards && seen.Add(Key(moved))) next.Add((moved, move));
                    }
                }
            }
            layer = next;
        }
        return null;
    }

    private static string Key(int[][] board)
    {
        var sb = new StringBuilder();
        foreach (var s in board)
        {
            foreach (int c in s) sb.Append(c).Append(',');
            sb.Append('|');
        }
        return sb.ToString();
    }
}
