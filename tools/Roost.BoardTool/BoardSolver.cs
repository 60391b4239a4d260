using Roost.Game.MiniGames.Connect;

namespace Roost.BoardTool;

/// <summary>
/// Proves a connect-pairs board clearable: a depth-first search over the boards reached by removing connectable
/// pairs under the game's own pair rule, with the game's own line shifts after every removal, remembering every
/// board already seen. The answer is a sequence of pairs that empties the board, or none within the budget.
/// </summary>
public sealed class BoardSolver(long stateBudget = 400_000)
{
    public sealed record Result(bool Solved, List<(Vector2Int, Vector2Int)> Pairs, long States, bool OutOfBudget, int OpeningMoves);

    public Result Solve(ParsedBoard board)
    {
        var grid = (int[,])board.Grid.Clone();
        var seen = new HashSet<ulong>();
        var path = new List<(Vector2Int, Vector2Int)>();
        long states = 0;
        bool outOfBudget = false;
        int opening = Moves(grid).Count;

        bool Dfs(int[,] g)
        {
            if (LineShift.IsCleared(g)) return true;
            if (++states > stateBudget)
            {
                outOfBudget = true;
                return false;
            }
            if (!seen.Add(Hash(g))) return false;
            foreach (var (p1, p2) in Moves(g))
            {
                var next = (int[,])g.Clone();
                LineShift.RemovePair(next, p1, p2, board.RowModifier, board.ColumnModifier);
                path.Add((p1, p2));
                if (Dfs(next)) return true;
                path.RemoveAt(path.Count - 1);
                if (outOfBudget) return false;
            }
            return false;
        }

        bool solved = Dfs(grid);
        return new Result(solved, path, states, outOfBudget, opening);
    }

    /// <summary>Every connectable pair, most constrained kinds first (kinds with the fewest birds left).</summary>
    public static List<(Vector2Int, Vector2Int)> Moves(int[,] grid)
    {
        var cells = new IntBoard(grid);
        var byType = new Dictionary<int, List<Vector2Int>>();
        for (int r = 1; r <= cells.Height; r++)
        for (int c = 1; c <= cells.Width; c++)
        {
            int v = grid[r, c];
            if (v <= 0) continue;
            if (!byType.TryGetValue(v, out var list)) byType[v] = list = new List<Vector2Int>();
            list.Add(new Vector2Int(r, c));
        }
        var moves = new List<(Vector2Int, Vector2Int)>();
        foreach (var list in byType.Values.OrderBy(l => l.Count))
            for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (PathSearch.CheckTwoCellsCanBeConnected(cells, list[i], list[j])) moves.Add((list[i], list[j]));
        return moves;
    }

    private static ulong Hash(int[,] g)
    {
        ulong h = 14695981039346656037UL;
        foreach (int v in g)
        {
            h ^= (ulong)(v + 1);
            h *= 1099511628211UL;
        }
        return h;
    }
}
