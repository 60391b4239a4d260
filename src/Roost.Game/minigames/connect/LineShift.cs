using System.Globalization;
using System.Text;
using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The line shifts after a pair is removed: a row or column that carries a modifier closes its gaps towards the named
/// side. Birds keep their order; the free positions gather at the far end. Birds in front of the first gap stay.
/// The board and the board tool's solver both slide with these, so the tool proves boards under the game's own rule.
/// </summary>
public static class LineShift
{
    /// <summary>Removes a connected pair from the grid, then slides the lines of the pair that carry modifiers.</summary>
    public static void RemovePair(int[,] grid, Vector2Int p1, Vector2Int p2, IReadOnlyDictionary<int, LINE_MODIFIER_TYPE> rowModifier,
        IReadOnlyDictionary<int, LINE_MODIFIER_TYPE> columnModifier, List<BirdMove>? moves = null)
    {
        grid[p1.x, p1.y] = 0;
        grid[p2.x, p2.y] = 0;
        if (rowModifier.Count > 0)
        {
            if (rowModifier.TryGetValue(p1.x, out var d1)) Slide(grid, p1.x, d1, moves);
            if (p2.x != p1.x && rowModifier.TryGetValue(p2.x, out var d2)) Slide(grid, p2.x, d2, moves);
        }
        if (columnModifier.Count > 0)
        {
            if (columnModifier.TryGetValue(p1.y, out var d1)) Slide(grid, p1.y, d1, moves);
            if (p2.y != p1.y && columnModifier.TryGetValue(p2.y, out var d2)) Slide(grid, p2.y, d2, moves);
        }
    }

    /// <summary>Slides one row to the left (−1) or right (+1).</summary>
    public static void MoveHorizontalLineIntegerBoard(int[,] grid, int row, LINE_MODIFIER_TYPE direction, List<BirdMove>? moves = null, bool log = false) =>
        Slide(grid, row, direction, moves, log);

    /// <summary>Slides one column up (−1) or down (+1).</summary>
    public static void MoveVerticalLineIntegerBoard(int[,] grid, int column, LINE_MODIFIER_TYPE direction, List<BirdMove>? moves = null, bool log = false) =>
        Slide(grid, column, direction, moves, log);

    /// <summary>Slides one row (Left, Right) or one column (Up, Down) of the grid in place.</summary>
    public static void Slide(int[,] grid, int line, LINE_MODIFIER_TYPE direction, List<BirdMove>? moves = null, bool log = false)
    {
        int n = LineLength(grid, direction);
        Span<int> types = stackalloc int[n];
        Span<int> from = stackalloc int[n];
        int collected = GetAllCatsInLine(grid, line, direction, types, from);
        if (log) LogCollected(direction, types[..collected]);
        if (collected == 0) return;
        MoveCatsInLine(grid, line, direction, types[..collected], from[..collected], moves);
    }

    private static bool IsRow(LINE_MODIFIER_TYPE direction) => direction is LINE_MODIFIER_TYPE.Left or LINE_MODIFIER_TYPE.Right;

    private static int LineLength(int[,] grid, LINE_MODIFIER_TYPE direction) => IsRow(direction) ? grid.GetLength(1) - 2 : grid.GetLength(0) - 2;

    /// <summary>The k-th position of the line (0-based) scanned from the side it slides to.</summary>
    private static int Scan(int k, int n, LINE_MODIFIER_TYPE direction) =>
        direction is LINE_MODIFIER_TYPE.Right or LINE_MODIFIER_TYPE.Down ? n - k : k + 1;

    private static ref int At(int[,] grid, int line, int i, LINE_MODIFIER_TYPE direction) =>
        ref IsRow(direction) ? ref grid[line, i] : ref grid[i, line];

    /// <summary>
    /// Collects, scanning from the side the line slides to, every bird after the first gap: its type and its place
    /// along the line. Birds in front of the first gap are not collected. Answers how many were collected.
    /// </summary>
    public static int GetAllCatsInLine(int[,] grid, int line, LINE_MODIFIER_TYPE direction, Span<int> types, Span<int> from)
    {
        int n = LineLength(grid, direction);
        int collected = 0;
        bool gap = false;
        for (int k = 0; k < n; k++)
        {
            int i = Scan(k, n, direction);
            int v = At(grid, line, i, direction);
            if (v == 0) gap = true;
            else if (gap)
            {
                types[collected] = v;
                from[collected] = i;
                collected++;
            }
        }
        return collected;
    }

    /// <summary>
    /// Puts the collected birds back: every bird position after the first gap is emptied, then each empty position,
    /// from the side the line slides to, takes the next collected bird. Birds whose place changed are reported.
    /// </summary>
    public static void MoveCatsInLine(int[,] grid, int line, LINE_MODIFIER_TYPE direction, ReadOnlySpan<int> types, ReadOnlySpan<int> from, List<BirdMove>? moves)
    {
        int n = LineLength(grid, direction);
        bool isRow = IsRow(direction);
        bool gap = false;
        for (int k = 0; k < n; k++)
        {
            ref int cell = ref At(grid, line, Scan(k, n, direction), direction);
            if (cell == 0) gap = true;
            else if (gap) cell = 0;
        }
        int next = 0;
        for (int k = 0; k < n && next < types.Length; k++)
        {
            int i = Scan(k, n, direction);
            ref int cell = ref At(grid, line, i, direction);
            if (cell != 0) continue;
            cell = types[next];
            if (from[next] != i && moves is not null)
            {
                var a = isRow ? new Vector2Int(line, from[next]) : new Vector2Int(from[next], line);
                var b = isRow ? new Vector2Int(line, i) : new Vector2Int(i, line);
                moves.Add(new BirdMove(a, b, types[next]));
            }
            next++;
        }
    }

    private static void LogCollected(LINE_MODIFIER_TYPE direction, ReadOnlySpan<int> types)
    {
        var sb = new StringBuilder(IsRow(direction) ? "All cats in row:" : "All cats in column:");
        foreach (int t in types) sb.Append(t.ToString(CultureInfo.InvariantCulture)).Append(' ');
        Log.Info(sb.ToString());
    }

    /// <summary>True when no playing cell holds a bird.</summary>
    public static bool IsCleared(int[,] grid)
    {
        for (int r = 1; r < grid.GetLength(0) - 1; r++)
        for (int c = 1; c < grid.GetLength(1) - 1; c++)
            if (grid[r, c] > 0) return false;
        return true;
    }
}
