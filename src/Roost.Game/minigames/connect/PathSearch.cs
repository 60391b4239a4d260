namespace Roost.Game.MiniGames.Connect;

/// <summary>What the pair rule reads of a board: its size and, per position, whether it is empty and its bird type.</summary>
public interface IBoardCells
{
    /// <summary>H, the playing rows; the grid runs from row 0 to row H + 1.</summary>
    int Height { get; }
    /// <summary>W, the playing columns; the grid runs from column 0 to column W + 1.</summary>
    int Width { get; }
    /// <summary>Whether a playing position holds no bird (the border ring is empty whatever this says).</summary>
    bool IsCellEmpty(int row, int column);
    int TypeAt(int row, int column);
}

/// <summary>A board held as its integer grid: 0 is no bird, the border ring is always 0.</summary>
public sealed class IntBoard(int[,] grid) : IBoardCells
{
    public int[,] Grid { get; } = grid;
    public int Height => Grid.GetLength(0) - 2;
    public int Width => Grid.GetLength(1) - 2;
    public bool IsCellEmpty(int row, int column) => Grid[row, column] <= 0;
    public int TypeAt(int row, int column) => Grid[row, column];
}

/// <summary>
/// The pair rule: two different birds of one kind may be linked when a path of at most three straight segments (at
/// most two bends) joins them through empty positions; the empty border ring lets a path run round the outside.
/// The searches are tried in a fixed order, and the first that succeeds gives the path that is drawn.
/// </summary>
public static class PathSearch
{
    public static bool IsEmpty(IBoardCells b, int r, int c) =>
        r <= 0 || c <= 0 || r >= b.Height + 1 || c >= b.Width + 1 || b.IsCellEmpty(r, c);

    public static bool CheckTwoCellsSameAnimalType(IBoardCells b, Vector2Int p1, Vector2Int p2) =>
        b.TypeAt(p1.x, p1.y) == b.TypeAt(p2.x, p2.y);

    /// <summary>The pair rule.</summary>
    public static bool CheckTwoCellsCanBeConnected(IBoardCells b, Vector2Int p1, Vector2Int p2)
    {
        if (p1 == p2 || !IsPlaying(b, p1) || !IsPlaying(b, p2)) return false;
        if (IsEmpty(b, p1.x, p1.y) || IsEmpty(b, p2.x, p2.y) || !CheckTwoCellsSameAnimalType(b, p1, p2)) return false;
        return FindPath(b, p1, p2) is not null;
    }

    private static bool IsPlaying(IBoardCells b, Vector2Int p) => p.x >= 1 && p.y >= 1 && p.x <= b.Height && p.y <= b.Width;

    /// <summary>
    /// The drawn path between two birds: the two birds for a straight line, otherwise four positions (first bird,
    /// two corners, second bird; corners may repeat). Null when no search succeeds.
    /// </summary>
    public static Vector2Int[]? FindPath(IBoardCells b, Vector2Int p1, Vector2Int p2)
    {
        if (p1.x == p2.x && RowClear(b, p1.x, p1.y, p2.y)) return [p1, p2];
        if (p1.y == p2.y && ColumnClear(b, p1.y, p1.x, p2.x)) return [p1, p2];
        int c;
        if ((c = CheckRectX(b, p1, p2)) >= 0 || (c = CheckRectX2(b, p1, p2, 1)) >= 0 || (c = CheckRectX2(b, p1, p2, -1)) >= 0)
            return ViaColumn(p1, p2, c);
        int r;
        if ((r = CheckRectY(b, p1, p2)) >= 0 || (r = CheckRectY2(b, p1, p2, -1)) >= 0 || (r = CheckRectY2(b, p1, p2, 1)) >= 0)
            return ViaRow(p1, p2, r);
        if ((c = CheckMoreLineX(b, p1, p2, 1)) >= 0 || (c = CheckMoreLineX(b, p1, p2, -1)) >= 0) return ViaColumn(p1, p2, c);
        if ((r = CheckMoreLineY(b, p1, p2, -1)) >= 0 || (r = CheckMoreLineY(b, p1, p2, 1)) >= 0) return ViaRow(p1, p2, r);
        return null;
    }

    private static Vector2Int[] ViaColumn(Vector2Int p1, Vector2Int p2, int c) => [p1, new(p1.x, c), new(p2.x, c), p2];
    private static Vector2Int[] ViaRow(Vector2Int p1, Vector2Int p2, int r) => [p1, new(r, p1.y), new(r, p2.y), p2];

    /// <summary>Every position of row r strictly between the two columns is empty.</summary>
    private static bool RowClear(IBoardCells b, int r, int c1, int c2)
    {
        int lo = Math.Min(c1, c2), hi = Math.Max(c1, c2);
        for (int c = lo + 1; c < hi; c++)
            if (!IsEmpty(b, r, c)) return false;
        return true;
    }

    /// <summary>Every position of column c strictly between the two rows is empty.</summary>
    private static bool ColumnClear(IBoardCells b, int c, int r1, int r2)
    {
        int lo = Math.Min(r1, r2), hi = Math.Max(r1, r2);
        for (int r = lo + 1; r < hi; r++)
            if (!IsEmpty(b, r, c)) return false;
        return true;
    }

    private static (Vector2Int L, Vector2Int R) ByColumn(Vector2Int p1, Vector2Int p2) => p2.y < p1.y ? (p2, p1) : (p1, p2);
    private static (Vector2Int T, Vector2Int B) ByRow(Vector2Int p1, Vector2Int p2) => p2.x < p1.x ? (p2, p1) : (p1, p2);

    /// <summary>A vertical middle segment inside the column span, at the column nearest to L's.</summary>
    public static int CheckRectX(IBoardCells b, Vector2Int p1, Vector2Int p2)
    {
        var (l, r) = ByColumn(p1, p2);
        for (int c = l.y; c <= r.y; c++)
        {
            if (c > l.y && !IsEmpty(b, l.x, c)) return -1;
            if (c != r.y && !IsEmpty(b, r.x, c)) continue;
            if (!ColumnClear(b, c, l.x, r.x)) continue;
            if (!RowClear(b, r.x, c, r.y)) continue;
            return c;
        }
        return -1;
    }

    /// <summary>Two birds of one column: a sideways loop, to the right for d = +1, to the left for d = −1.</summary>
    public static int CheckRectX2(IBoardCells b, Vector2Int p1, Vector2Int p2, int d)
    {
        if (p1.y != p2.y) return -1;
        for (int c = p1.y + d; c >= 0 && c <= b.Width + 1; c += d)
        {
            if (!IsEmpty(b, p1.x, c) || !IsEmpty(b, p2.x, c)) return -1;
            if (ColumnClear(b, c, p1.x, p2.x)) return c;
        }
        return -1;
    }

    /// <summary>A horizontal middle segment inside the row span, at the row nearest to T's.</summary>
    public static int CheckRectY(IBoardCells b, Vector2Int p1, Vector2Int p2)
    {
        var (t, bottom) = ByRow(p1, p2);
        for (int r = t.x; r < bottom.x; r++)
        {
            if (r > t.x && !IsEmpty(b, r, t.y)) return -1;
            if (!IsEmpty(b, r, bottom.y)) continue;
            if (!RowClear(b, r, t.y, bottom.y)) continue;
            if (!ColumnClear(b, bottom.y, r, bottom.x)) continue;
            return r;
        }
        return -1;
    }

    /// <summary>Two birds of one row: a loop upwards for d = −1, downwards for d = +1.</summary>
    public static int CheckRectY2(IBoardCells b, Vector2Int p1, Vector2Int p2, int d)
    {
        if (p1.x != p2.x) return -1;
        for (int r = p1.x + d; r >= 0 && r <= b.Height + 1; r += d)
        {
            if (!IsEmpty(b, r, p1.y) || !IsEmpty(b, r, p2.y)) return -1;
            if (RowClear(b, r, p1.y, p2.y)) return r;
        }
        return -1;
    }

    /// <summary>A vertical middle segment outside the column span: right of both for d = +1, left of both for d = −1.</summary>
    public static int CheckMoreLineX(IBoardCells b, Vector2Int p1, Vector2Int p2, int d)
    {
        var (l, r) = ByColumn(p1, p2);
        int start;
        if (d > 0)
        {
            if (l.y != r.y && !IsEmpty(b, l.x, r.y)) return -1;
            if (!RowClear(b, l.x, l.y, r.y)) return -1;
            start = r.y + 1;
        }
        else
        {
            if (l.y != r.y && !IsEmpty(b, r.x, l.y)) return -1;
            if (!RowClear(b, r.x, l.y, r.y)) return -1;
            start = l.y - 1;
        }
        for (int c = start; c >= 0 && c <= b.Width + 1; c += d)
        {
            if (!IsEmpty(b, l.x, c) || !IsEmpty(b, r.x, c)) return -1;
            if (ColumnClear(b, c, l.x, r.x)) return c;
        }
        return -1;
    }

    /// <summary>A horizontal middle segment outside the row span: below both for d = +1, above both for d = −1.</summary>
    public static int CheckMoreLineY(IBoardCells b, Vector2Int p1, Vector2Int p2, int d)
    {
        var (t, bottom) = ByRow(p1, p2);
        int start;
        if (d > 0)
        {
            if (t.x != bottom.x && !IsEmpty(b, bottom.x, t.y)) return -1;
            if (!ColumnClear(b, t.y, t.x, bottom.x)) return -1;
            start = bottom.x + 1;
        }
        else
        {
            if (t.x != bottom.x && !IsEmpty(b, t.x, bottom.y)) return -1;
            if (!ColumnClear(b, bottom.y, t.x, bottom.x)) return -1;
            start = t.x - 1;
        }
        for (int r = start; r >= 0 && r <= b.Height + 1; r += d)
        {
            if (!IsEmpty(b, r, t.y) || !IsEmpty(b, r, bottom.y)) return -1;
            if (RowClear(b, r, t.y, bottom.y)) return r;
        }
        return -1;
    }

    /// <summary>The first connectable pair, scanning the playing cells row by row; (−1, −1) twice when none is left.</summary>
    public static (Vector2Int, Vector2Int) GetTwoCellsCanBeConnect(IBoardCells b)
    {
        for (int r1 = 1; r1 <= b.Height; r1++)
        for (int c1 = 1; c1 <= b.Width; c1++)
        {
            if (b.IsCellEmpty(r1, c1)) continue;
            var p1 = new Vector2Int(r1, c1);
            for (int r2 = 1; r2 <= b.Height; r2++)
            for (int c2 = 1; c2 <= b.Width; c2++)
            {
                if ((r2 == r1 && c2 == c1) || b.IsCellEmpty(r2, c2)) continue;
                var p2 = new Vector2Int(r2, c2);
                if (CheckTwoCellsCanBeConnected(b, p1, p2)) return (p1, p2);
            }
        }
        return (Vector2Int.None, Vector2Int.None);
    }

    public static bool CheckThereIsConnectableCells(IBoardCells b) => GetTwoCellsCanBeConnect(b).Item1 != Vector2Int.None;
}
