namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The line shifts after a pair is removed: a row or column that carries a modifier closes its gaps towards the named
/// side. Birds keep their order; the free positions gather at the far end. Birds in front of the first gap stay.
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

    /// <summary>Slides one row (Left, Right) or one column (Up, Down) of the grid in place.</summary>
    public static void Slide(int[,] grid, int line, LINE_MODIFIER_TYPE direction, List<BirdMove>? moves = null)
    {
        int h = grid.GetLength(0) - 2, w = grid.GetLength(1) - 2;
        bool isRow = direction is LINE_MODIFIER_TYPE.Left or LINE_MODIFIER_TYPE.Right;
        int n = isRow ? w : h;
        bool fromEnd = direction is LINE_MODIFIER_TYPE.Right or LINE_MODIFIER_TYPE.Down;
        Span<int> types = stackalloc int[n];
        Span<int> from = stackalloc int[n];
        int collected = 0;
        bool gap = false;
        // Collect, scanning from the side the line slides to: every bird after the first gap.
        for (int k = 0; k < n; k++)
        {
            int i = fromEnd ? n - k : k + 1;
            int v = isRow ? grid[line, i] : grid[i, line];
            if (v == 0) gap = true;
            else if (gap)
            {
                types[collected] = v;
                from[collected] = i;
                collected++;
            }
        }
        if (collected == 0) return;
        gap = false;
        for (int k = 0; k < n; k++)
        {
            int i = fromEnd ? n - k : k + 1;
            ref int cell = ref isRow ? ref grid[line, i] : ref grid[i, line];
            if (cell == 0) gap = true;
            else if (gap) cell = 0;
        }
        int next = 0;
        for (int k = 0; k < n && next < collected; k++)
        {
            int i = fromEnd ? n - k : k + 1;
            ref int cell = ref isRow ? ref grid[line, i] : ref grid[i, line];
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

    /// <summary>True when no playing cell holds a bird.</summary>
    public static bool IsCleared(int[,] grid)
    {
        for (int r = 1; r < grid.GetLength(0) - 1; r++)
        for (int c = 1; c < grid.GetLength(1) - 1; c++)
            if (grid[r, c] > 0) return false;
        return true;
    }
}
