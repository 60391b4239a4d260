using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

public enum GAMEPLAY_ACTION_TYPE
{
    ChangeBoardLineModifiers = 0,
    OpenBox = 1,
    OpenCage = 2,
    BombCountdown = 3,
}

/// <summary>One pending board action. Nothing in the game queues one yet, so the queue stays empty in play.</summary>
public sealed record GameplayAction(GAMEPLAY_ACTION_TYPE gameplayActionType, string description);

/// <summary>What the board tells its views and its round, in the order things happen.</summary>
public interface IBoardEvents
{
    /// <summary>A matched bird leaves its cell; <paramref name="feather"/> when it carried a feather point.</summary>
    void BirdRemoved(Vector2Int position, bool feather);
    /// <summary>A line shift moved a bird; <paramref name="facing"/> is −1 or +1 after a row slide, 0 after a column slide.</summary>
    void BirdMoved(Vector2Int from, Vector2Int to, int type, int facing, bool feather);
    /// <summary>The reshuffle moved every bird; the grid already holds the new places.</summary>
    void BoardReshuffled(IReadOnlyList<PosPos> moves);
    /// <summary>Birds are left but no pair can be connected.</summary>
    void BoardStuck();
    /// <summary>No bird is left.</summary>
    void BoardCleared();
}

/// <summary>A pair accepted by the pair rule whose path is being drawn; it belongs to one build of the board.</summary>
public sealed class Connection(Vector2Int p1, Vector2Int p2, Vector2Int[] path, int build)
{
    public Vector2Int P1 { get; } = p1;
    public Vector2Int P2 { get; } = p2;
    public Vector2Int[] Path { get; } = path;
    public int Build { get; } = build;
    public bool Cancelled { get; internal set; }
}

/// <summary>
/// The connect-pairs board: the bird grid with its border ring, the line modifiers, the feather points the birds
/// carry, and what happens after a pair is connected (removal, line shifts, the stuck and the cleared check), the
/// reshuffle and the clearing at the end of a round. Only one connection draws at a time; clearing or rebuilding
/// the board cancels it, so a late completion never touches the board that replaced it.
/// </summary>
public sealed class Board : IBoardCells
{
    public const int maxRandomTime = 10;

    public int[,] boardIntergerMatrix = new int[2, 2];
    /// <summary>Which positions carry a feather point.</summary>
    public bool[,] feathers = new bool[2, 2];
    public readonly Dictionary<int, LINE_MODIFIER_TYPE> rowModifier = new();
    public readonly Dictionary<int, LINE_MODIFIER_TYPE> columnModifier = new();
    public readonly List<GameplayAction> gameplayActions = new();
    public readonly List<PosPos> posPairs = new();
    public readonly List<Vector2Int> randInt = new();
    public bool isDoingAllActions;
    public int randomTime;

    private readonly List<BirdMove> _moves = new();
    private IReadOnlyList<StartCellItem> _items = Array.Empty<StartCellItem>();

    public IBoardEvents? events;

    public int Height { get; private set; }
    public int Width { get; private set; }
    /// <summary>Raised by every build and every clearing; a connection of an earlier build is void.</summary>
    public int BuildNumber { get; private set; }
    public bool IsBuilt { get; private set; }
    /// <summary>The connection whose path is drawing now, if any.</summary>
    public Connection? Drawing { get; private set; }
    public IReadOnlyList<StartCellItem> StartCellItems => _items;

    public bool IsCellEmpty(int row, int column) => boardIntergerMatrix[row, column] <= 0;
    public int TypeAt(int row, int column) => boardIntergerMatrix[row, column];

    /// <summary>Builds the board from a parsed board file; the previous build and its connection are dropped.</summary>
    public void Initialize(ParsedBoard board)
    {
        ResetBoard();
        Height = board.Height;
        Width = board.Width;
        boardIntergerMatrix = (int[,])board.Grid.Clone();
        feathers = new bool[Height + 2, Width + 2];
        rowModifier.Clear();
        columnModifier.Clear();
        foreach (var (k, v) in board.RowModifier) rowModifier[k] = v;
        foreach (var (k, v) in board.ColumnModifier) columnModifier[k] = v;
        _items = board.StartCellItems;
        isDoingAllActions = false;
        randomTime = 0;
        IsBuilt = true;
    }

    /// <summary>Puts a feather point on the bird at a position (the view does this a moment after the build).</summary>
    public bool PlaceFeather(Vector2Int p)
    {
        if (!IsBuilt || !IsPlaying(p) || IsCellEmpty(p.x, p.y)) return false;
        feathers[p.x, p.y] = true;
        return true;
    }

    public bool IsPlaying(Vector2Int p) => p.x >= 1 && p.y >= 1 && p.x <= Height && p.y <= Width;

    public bool CheckTwoCellsSameAnimalType(Vector2Int p1, Vector2Int p2) => PathSearch.CheckTwoCellsSameAnimalType(this, p1, p2);
    public bool CheckTwoCellsCanBeConnected(Vector2Int p1, Vector2Int p2) => IsBuilt && PathSearch.CheckTwoCellsCanBeConnected(this, p1, p2);
    public bool CheckThereIsConnectableCells() => PathSearch.CheckThereIsConnectableCells(this);
    public bool CheckBoardHasLineModifiers() => rowModifier.Count > 0 || columnModifier.Count > 0;
    public bool CheckThereIsNoAnimalCellLeft() => LineShift.IsCleared(boardIntergerMatrix);

    /// <summary>
    /// Starts connecting an accepted pair: null when another path is still drawing, the board is not built or the
    /// pair rule refuses it.
    /// </summary>
    public Connection? NewConnectTwoPointsWithLines(Vector2Int p1, Vector2Int p2)
    {
        if (Drawing is not null || !IsBuilt) return null;
        if (!PathSearch.CheckTwoCellsCanBeConnected(this, p1, p2)) return null;
        var path = PathSearch.FindPath(this, p1, p2);
        if (path is null) return null;
        Drawing = new Connection(p1, p2, path, BuildNumber);
        return Drawing;
    }

    /// <summary>
    /// The drawn path has arrived: removes its pair. A connection of an earlier build, a cancelled one or one that is
    /// not the drawing one changes nothing and answers false.
    /// </summary>
    public bool CompleteConnection(Connection connection)
    {
        if (connection.Cancelled || connection != Drawing || connection.Build != BuildNumber || !IsBuilt)
        {
            Log.Info("A finished path belongs to a board that is gone; nothing removed");
            return false;
        }
        Drawing = null;
        RemoveTwoSelectedCells(connection.P1, connection.P2);
        return true;
    }

    /// <summary>Removes a connected pair, slides the pair's modifier lines, then runs the end-of-move step once.</summary>
    public void RemoveTwoSelectedCells(Vector2Int p1, Vector2Int p2)
    {
        isDoingAllActions = false;
        RemoveCell(p1);
        RemoveCell(p2);
        if (p1.x == p2.x) CheckRowModifier(p1.x);
        else CheckRowModifier(p1.x, p2.x);
        if (p1.y == p2.y) CheckColumnModifier(p1.y);
        else CheckColumnModifier(p1.y, p2.y);
        // The stuck and cleared checks look at the grid all the slides left, never at a half-shifted one.
        DoAllActionsInGameplayActions();
    }

    public void RemoveCell(Vector2Int p)
    {
        bool feather = feathers[p.x, p.y];
        boardIntergerMatrix[p.x, p.y] = 0;
        feathers[p.x, p.y] = false;
        events?.BirdRemoved(p, feather);
    }

    public void CheckRowModifier(int row) => CheckRowModifier(row, row);

    public void CheckRowModifier(int row1, int row2)
    {
        var next = (int[,])boardIntergerMatrix.Clone();
        _moves.Clear();
        bool any = false;
        if (rowModifier.TryGetValue(row1, out var d1)) { LineShift.Slide(next, row1, d1, _moves); any = true; }
        if (row2 != row1 && rowModifier.TryGetValue(row2, out var d2)) { LineShift.Slide(next, row2, d2, _moves); any = true; }
        if (!any) return;
        SetUpNextNewBoard(next, isRow: true);
    }

    public void CheckColumnModifier(int column) => CheckColumnModifier(column, column);

    public void CheckColumnModifier(int column1, int column2)
    {
        var next = (int[,])boardIntergerMatrix.Clone();
        _moves.Clear();
        bool any = false;
        if (columnModifier.TryGetValue(column1, out var d1)) { LineShift.Slide(next, column1, d1, _moves); any = true; }
        if (column2 != column1 && columnModifier.TryGetValue(column2, out var d2)) { LineShift.Slide(next, column2, d2, _moves); any = true; }
        if (!any) return;
        SetUpNextNewBoard(next, isRow: false);
    }

    /// <summary>Takes a slid grid and tells the views which birds moved, feathers travelling with their birds.</summary>
    private void SetUpNextNewBoard(int[,] next, bool isRow)
    {
        if (TwoBoardEqual(boardIntergerMatrix, next))
        {
            Log.Info("Board doesn't change !");
            return;
        }
        // Feathers first leave every moving bird, then land where it lands, so a chain of moves never drops one.
        Span<bool> carried = _moves.Count <= 64 ? stackalloc bool[_moves.Count] : new bool[_moves.Count];
        for (int k = 0; k < _moves.Count; k++)
        {
            var m = _moves[k];
            carried[k] = feathers[m.from.x, m.from.y];
            feathers[m.from.x, m.from.y] = false;
        }
        for (int k = 0; k < _moves.Count; k++)
            if (carried[k]) feathers[_moves[k].to.x, _moves[k].to.y] = true;
        Array.Copy(next, boardIntergerMatrix, next.Length);
        for (int k = 0; k < _moves.Count; k++)
        {
            var m = _moves[k];
            int facing = !isRow ? 0 : m.to.y < m.from.y ? -1 : 1;
            events?.BirdMoved(m.from, m.to, m.type, facing, carried[k]);
        }
    }

    public static bool TwoBoardEqual(int[,] a, int[,] b)
    {
        for (int r = 1; r < a.GetLength(0) - 1; r++)
        for (int c = 1; c < a.GetLength(1) - 1; c++)
            if (a[r, c] != b[r, c]) return false;
        return true;
    }

    public void EnqueueActionToGameplayActions(GameplayAction action) => gameplayActions.Add(action);

    public void DequeueGameplayActions()
    {
        if (gameplayActions.Count > 0) gameplayActions.RemoveAt(0);
    }

    /// <summary>The end-of-move step: queued actions, then the stuck and the cleared check. Runs once per removed pair.</summary>
    public void DoAllActionsInGameplayActions()
    {
        if (isDoingAllActions) return;
        isDoingAllActions = true;
        foreach (var action in gameplayActions.ToArray())
            if (action.gameplayActionType == GAMEPLAY_ACTION_TYPE.ChangeBoardLineModifiers)
                ChangeBoardLineModifiersDirection(action.description);
        bool cleared = CheckThereIsNoAnimalCellLeft();
        if (!cleared && !CheckThereIsConnectableCells()) events?.BoardStuck();
        if (cleared) events?.BoardCleared();
    }

    /// <summary>Every row (l, r) or every column (u, anything else: down) becomes a modifier line and slides.</summary>
    public void ChangeBoardLineModifiersDirection(string direction)
    {
        rowModifier.Clear();
        columnModifier.Clear();
        switch (direction)
        {
            case "l":
            case "r":
                for (int r = 1; r <= Height; r++) rowModifier[r] = direction == "l" ? LINE_MODIFIER_TYPE.Left : LINE_MODIFIER_TYPE.Right;
                for (int r = 1; r <= Height; r++) CheckRowModifier(r);
                break;
            default:
                for (int c = 1; c <= Width; c++) columnModifier[c] = direction == "u" ? LINE_MODIFIER_TYPE.Up : LINE_MODIFIER_TYPE.Down;
                for (int c = 1; c <= Width; c++) CheckColumnModifier(c);
                break;
        }
    }

    /// <summary>
    /// The reshuffle: every bird to a random position that held a bird. Answers false (nothing moves) when fewer than
    /// two kinds are left. Afterwards at least one pair can always be connected.
    /// </summary>
    public bool RandomizeBoard(Random? random = null)
    {
        if (!IsBuilt || CheckBoardOnlyRemainsSameCats()) return false;
        random ??= Random.Shared;
        int[,] drawn;
        int attempt = 0;
        do
        {
            drawn = RandomizeIntegerBoard(random);
            attempt++;
        }
        while ((TwoBoardEqual(drawn, boardIntergerMatrix) || !PathSearch.CheckThereIsConnectableCells(new IntBoard(drawn))) && attempt <= maxRandomTime + 1);
        if (!PathSearch.CheckThereIsConnectableCells(new IntBoard(drawn))) EnsurePair(drawn);
        randomTime = 0;
        // Feathers travel with their birds.
        var moved = new bool[Height + 2, Width + 2];
        foreach (var pp in posPairs) moved[pp.pos2.x, pp.pos2.y] = feathers[pp.pos1.x, pp.pos1.y];
        feathers = moved;
        Array.Copy(drawn, boardIntergerMatrix, drawn.Length);
        events?.BoardReshuffled(posPairs);
        return true;
    }

    public void TestBooster() => RandomizeBoard();

    /// <summary>True when fewer than two different kinds are left.</summary>
    public bool CheckBoardOnlyRemainsSameCats()
    {
        int first = 0;
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++)
        {
            int v = boardIntergerMatrix[r, c];
            if (v <= 0) continue;
            if (first == 0) first = v;
            else if (v != first) return false;
        }
        return true;
    }

    /// <summary>One draw: the bird positions shuffled among themselves (posPairs holds the moves).</summary>
    private int[,] RandomizeIntegerBoard(Random random)
    {
        posPairs.Clear();
        randInt.Clear();
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++)
            if (boardIntergerMatrix[r, c] > 0) randInt.Add(new Vector2Int(r, c));
        var from = randInt.ToArray();
        Utility.Shuffle(randInt, random);
        var next = (int[,])boardIntergerMatrix.Clone();
        for (int k = 0; k < from.Length; k++)
        {
            posPairs.Add(new PosPos(from[k], randInt[k]));
            next[randInt[k].x, randInt[k].y] = boardIntergerMatrix[from[k].x, from[k].y];
        }
        return next;
    }

    /// <summary>
    /// Makes the first two birds in reading order one kind. Those two can always be joined: nothing stands between
    /// them on their row, or the rows between are empty and both see the top border.
    /// </summary>
    private void EnsurePair(int[,] grid)
    {
        Vector2Int a = Vector2Int.None, b = Vector2Int.None;
        for (int r = 1; r <= Height && b == Vector2Int.None; r++)
        for (int c = 1; c <= Width; c++)
        {
            if (grid[r, c] <= 0) continue;
            if (a == Vector2Int.None) a = new(r, c);
            else { b = new(r, c); break; }
        }
        if (b == Vector2Int.None || grid[a.x, a.y] == grid[b.x, b.y]) return;
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++)
        {
            var p = new Vector2Int(r, c);
            if (p == a || p == b || grid[r, c] != grid[a.x, a.y]) continue;
            // Swap the partner into b's place, in the grid and in the moves.
            (grid[b.x, b.y], grid[r, c]) = (grid[r, c], grid[b.x, b.y]);
            int ib = posPairs.FindIndex(pp => pp.pos2 == b), ip = posPairs.FindIndex(pp => pp.pos2 == p);
            if (ib >= 0 && ip >= 0)
            {
                var src = posPairs[ib].pos1;
                posPairs[ib] = posPairs[ib] with { pos1 = posPairs[ip].pos1 };
                posPairs[ip] = posPairs[ip] with { pos1 = src };
            }
            return;
        }
    }

    /// <summary>Clears the board: the drawing connection is cancelled and no cell is left until the next build.</summary>
    public void ResetBoard()
    {
        if (Drawing is not null) Drawing.Cancelled = true;
        Drawing = null;
        BuildNumber++;
        IsBuilt = false;
    }
}
