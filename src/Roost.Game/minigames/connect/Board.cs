using System.Globalization;
using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

public enum GAMEPLAY_ACTION_TYPE
{
    ChangeBoardLineModifiers = 0,
    OpenBox = 1,
    OpenCage = 2,
    BombCountdown = 3,
}

/// <summary>One pending board action. Nothing in the game queues one, so the queue stays empty in play.</summary>
public sealed record GameplayAction(GAMEPLAY_ACTION_TYPE gameplayActionType, string description);

/// <summary>What the board tells its views and its round, in the order things happen.</summary>
public interface IBoardEvents
{
    /// <summary>A matched bird leaves its cell; <paramref name="feather"/> when it carried a feather point (collected now).</summary>
    void BirdRemoved(Vector2Int position, bool feather);
    /// <summary>
    /// A line shift moved a bird; <paramref name="facing"/> is −1 or +1 after a row slide, 0 after a column slide.
    /// <paramref name="feather"/>: the bird carried a feather point, which is collected as it leaves its cell.
    /// </summary>
    void BirdMoved(Vector2Int from, Vector2Int to, int type, int facing, bool feather);
    /// <summary>The reshuffle moved every bird (from each move's first position to its second); the grid holds the new places.</summary>
    void BoardReshuffled(IReadOnlyList<PosPos> moves);
    /// <summary>Birds are left but no pair can be connected.</summary>
    void BoardStuck();
    /// <summary>No bird is left.</summary>
    void BoardCleared();
}

/// <summary>
/// A pair accepted by the pair rule whose path is being drawn; it belongs to one build of the board. Its two birds
/// stay on the board until it completes; when a line shift moves one of them, the connection follows the bird.
/// </summary>
public sealed class Connection(Vector2Int p1, Vector2Int p2, Vector2Int[] path, int build)
{
    public Vector2Int P1 { get; internal set; } = p1;
    public Vector2Int P2 { get; internal set; } = p2;
    /// <summary>The positions of the drawn path, as they were when the pair was accepted.</summary>
    public Vector2Int[] Path { get; } = path;
    public int Build { get; } = build;
    public bool Cancelled { get; internal set; }
}

/// <summary>
/// The connect-pairs board: the bird grid with its border ring, the line modifiers, the feather points the birds
/// carry, and what happens after a pair is connected (removal, line shifts, the stuck and the cleared check), the
/// reshuffle and the clearing at the end of a round. Taps are taken while earlier paths still draw, so several
/// connections can be pending: their birds stay on the board (and take no taps) until each completes, and a line
/// shift that moves one of their birds takes the connection along. Clearing or rebuilding the board cancels them, so
/// a late completion never touches the board that replaced it.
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
    /// <summary>The tap handler on this board; the reshuffle resets its selected bird's look.</summary>
    public BoardUserInput? boardUserInput;

    private readonly List<BirdMove> _moves = new();
    private readonly List<Connection> _connecting = new();
    private IReadOnlyList<StartCellItem> _items = Array.Empty<StartCellItem>();

    public IBoardEvents? events;

    public int Height { get; private set; }
    public int Width { get; private set; }
    /// <summary>Raised by every build and every clearing; a connection of an earlier build is void.</summary>
    public int BuildNumber { get; private set; }
    public bool IsBuilt { get; private set; }
    /// <summary>The connections whose paths are drawing now, oldest first.</summary>
    public IReadOnlyList<Connection> Connecting => _connecting;
    public bool IsDrawing => _connecting.Count > 0;
    public IReadOnlyList<StartCellItem> StartCellItems => _items;

    public bool IsCellEmpty(int row, int column) => boardIntergerMatrix[row, column] <= 0;
    public int TypeAt(int row, int column) => boardIntergerMatrix[row, column];

    /// <summary>The bird at a position belongs to a pending connection (it is about to leave).</summary>
    public bool IsConnecting(Vector2Int p)
    {
        foreach (var c in _connecting)
            if (c.P1 == p || c.P2 == p) return true;
        return false;
    }

    /// <summary>Builds the board from a parsed board file; the previous build and its connections are dropped.</summary>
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
    /// Starts connecting an accepted pair: null when the board is not built, one of the two birds already belongs to a
    /// pending connection, or the pair rule refuses it. Other connections may still be drawing.
    /// </summary>
    public Connection? NewConnectTwoPointsWithLines(Vector2Int p1, Vector2Int p2)
    {
        if (!IsBuilt || IsConnecting(p1) || IsConnecting(p2)) return null;
        if (!PathSearch.CheckTwoCellsCanBeConnected(this, p1, p2)) return null;
        var path = PathSearch.FindPath(this, p1, p2);
        if (path is null) return null;
        var connection = new Connection(p1, p2, path, BuildNumber);
        _connecting.Add(connection);
        return connection;
    }

    /// <summary>
    /// A drawn path has arrived: removes its pair, wherever line shifts have moved the two birds meanwhile. A
    /// connection of an earlier build, a cancelled one or one already completed changes nothing and answers false.
    /// </summary>
    public bool CompleteConnection(Connection connection)
    {
        if (connection.Cancelled || connection.Build != BuildNumber || !IsBuilt || !_connecting.Remove(connection))
        {
            Log.Info("A finished path belongs to a board that is gone; nothing removed");
            return false;
        }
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

    /// <summary>The rows of a removed pair that carry modifiers slide, the first row first, on one new grid.</summary>
    public void CheckRowModifier(int row1, int row2)
    {
        bool first = rowModifier.ContainsKey(row1);
        bool second = row2 != row1 && rowModifier.ContainsKey(row2);
        if (!first && !second) return;
        var next = (int[,])boardIntergerMatrix.Clone();
        _moves.Clear();
        if (first) LineShift.MoveHorizontalLineIntegerBoard(next, row1, rowModifier[row1], _moves, log: true);
        if (second) LineShift.MoveHorizontalLineIntegerBoard(next, row2, rowModifier[row2], _moves, log: true);
        Log.Info(first && second
            ? $"Move horizonal 2 row at {row1.ToString(CultureInfo.InvariantCulture)} and {row2.ToString(CultureInfo.InvariantCulture)}\n{Utility.GridText(next)}"
            : $"Move horizonal one row at {(first ? row1 : row2).ToString(CultureInfo.InvariantCulture)}\n{Utility.GridText(next)}");
        SetUpNextNewBoard(next, isRow: true);
    }

    public void CheckColumnModifier(int column) => CheckColumnModifier(column, column);

    /// <summary>The columns of a removed pair that carry modifiers slide, the first column first, on one new grid.</summary>
    public void CheckColumnModifier(int column1, int column2)
    {
        bool first = columnModifier.ContainsKey(column1);
        bool second = column2 != column1 && columnModifier.ContainsKey(column2);
        if (!first && !second) return;
        var next = (int[,])boardIntergerMatrix.Clone();
        _moves.Clear();
        if (first) LineShift.MoveVerticalLineIntegerBoard(next, column1, columnModifier[column1], _moves, log: true);
        if (second) LineShift.MoveVerticalLineIntegerBoard(next, column2, columnModifier[column2], _moves, log: true);
        SetUpNextNewBoard(next, isRow: false);
    }

    /// <summary>
    /// Takes a slid grid and tells the views which birds moved. A moving bird's feather point is collected as the bird
    /// leaves its cell; a bird of a pending connection takes its connection along.
    /// </summary>
    private void SetUpNextNewBoard(int[,] next, bool isRow)
    {
        Log.Info("SET UP NEXT NEW BOARD\n" + Utility.GridText(boardIntergerMatrix) + "\n" + Utility.GridText(next));
        if (TwoBoardEqual(boardIntergerMatrix, next))
        {
            Log.Info("Board doesn't change !");
            return;
        }
        Span<bool> paid = _moves.Count <= 64 ? stackalloc bool[_moves.Count] : new bool[_moves.Count];
        for (int k = 0; k < _moves.Count; k++)
        {
            var m = _moves[k];
            paid[k] = feathers[m.from.x, m.from.y];
            feathers[m.from.x, m.from.y] = false;
        }
        // Every position is the start of at most one move, so each endpoint is mapped once, from where it stood.
        foreach (var c in _connecting)
        {
            c.P1 = MovedTo(c.P1);
            c.P2 = MovedTo(c.P2);
        }
        Array.Copy(next, boardIntergerMatrix, next.Length);
        for (int k = 0; k < _moves.Count; k++)
        {
            var m = _moves[k];
            int facing = !isRow ? 0 : m.to.y < m.from.y ? -1 : 1;
            events?.BirdMoved(m.from, m.to, m.type, facing, paid[k]);
        }
    }

    private Vector2Int MovedTo(Vector2Int p)
    {
        foreach (var m in _moves)
            if (m.from == p) return m.to;
        return p;
    }

    /// <summary>Whether two grids hold the same birds on every playing cell; the first difference is logged.</summary>
    public static bool TwoBoardEqual(int[,] a, int[,] b)
    {
        for (int r = 1; r < a.GetLength(0) - 1; r++)
        for (int c = 1; c < a.GetLength(1) - 1; c++)
            if (a[r, c] != b[r, c])
            {
                Log.Info($"Dif at ({r.ToString(CultureInfo.InvariantCulture)},{c.ToString(CultureInfo.InvariantCulture)})");
                return false;
            }
        return true;
    }

    public void EnqueueActionToGameplayActions(GameplayAction action) => gameplayActions.Add(action);

    public void DequeueGameplayActions()
    {
        if (gameplayActions.Count > 0) gameplayActions.RemoveAt(0);
    }

    /// <summary>
    /// The end-of-move step: queued actions, then the stuck and the cleared check. Runs once per removed pair. While
    /// other connections are still drawing the board is not called stuck: their removal can open new paths, and the
    /// last of them runs this step again.
    /// </summary>
    public void DoAllActionsInGameplayActions()
    {
        if (isDoingAllActions) return;
        isDoingAllActions = true;
        foreach (var action in gameplayActions.ToArray())
            RunAction(action);
        bool cleared = CheckThereIsNoAnimalCellLeft();
        if (!cleared && _connecting.Count == 0 && !CheckThereIsConnectableCells()) events?.BoardStuck();
        if (cleared) OnWinLevel();
    }

    private void RunAction(GameplayAction action)
    {
        switch (action.gameplayActionType)
        {
            case GAMEPLAY_ACTION_TYPE.ChangeBoardLineModifiers:
                ChangeBoardLineModifiersDirection(action.description);
                break;
            case GAMEPLAY_ACTION_TYPE.OpenBox:
                var parts = action.description.Split(',');
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)
                    && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)
                    && r >= 0 && c >= 0 && r <= Height + 1 && c <= Width + 1)
                    Log.Info($"You try to open box at this cell {new Vector2Int(r, c)} but it has no box !");
                break;
            case GAMEPLAY_ACTION_TYPE.OpenCage:
                _ = int.TryParse(action.description, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
                break;
        }
    }

    /// <summary>No bird is left: the round deals the next board.</summary>
    public void OnWinLevel() => events?.BoardCleared();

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
    /// The reshuffle: every bird to a random playing position that held a bird. The selected bird's look is reset
    /// first. Answers false (nothing moves) when fewer than two kinds are left. Draws are repeated while they give the
    /// board back unchanged, at most twelve times (attempt numbers 0, 0, 1, ..., 10); each draw starts from the birds
    /// as the previous one left them. Feather points travel with their birds, and so do pending connections.
    /// <paramref name="random"/> replaces the clock-seeded shuffle (tests).
    /// </summary>
    public bool RandomizeBoard(Random? random = null)
    {
        if (!IsBuilt) return false;
        if (boardUserInput is { } input && input.firstCell != Vector2Int.None && IsPlaying(input.firstCell) && !IsCellEmpty(input.firstCell.x, input.firstCell.y))
        {
            Log.Info("Reset selected cell");
            input.view?.UnhighlightCat(input.firstCell);
        }
        if (CheckBoardOnlyRemainsSameCats()) return false;
        // origin[r, c]: where the bird now drawn at (r, c) stood when the reshuffle began.
        var origin = new Vector2Int[Height + 2, Width + 2];
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++) origin[r, c] = new Vector2Int(r, c);
        var work = (int[,])boardIntergerMatrix.Clone();
        work = RandomizeIntegerBoard(work, origin, randomTime, random);
        while (TwoBoardEqual(work, boardIntergerMatrix))
        {
            work = RandomizeIntegerBoard(work, origin, randomTime, random);
            randomTime++;
            if (randomTime > maxRandomTime)
            {
                Log.Info("You random ten times and still get same board");
                break;
            }
        }
        randomTime = 0;
        posPairs.Clear();
        var feathersNow = new bool[Height + 2, Width + 2];
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++)
        {
            if (work[r, c] <= 0) continue;
            var from = origin[r, c];
            posPairs.Add(new PosPos(from, new Vector2Int(r, c)));
            feathersNow[r, c] = feathers[from.x, from.y];
        }
        foreach (var conn in _connecting)
        {
            conn.P1 = NewPlace(conn.P1);
            conn.P2 = NewPlace(conn.P2);
        }
        feathers = feathersNow;
        Log.Info("SET UP NEXT NEW BOARD\n" + Utility.GridText(boardIntergerMatrix) + "\n" + Utility.GridText(work));
        if (TwoBoardEqual(boardIntergerMatrix, work)) Log.Info("Board doesn't change !");
        else Array.Copy(work, boardIntergerMatrix, work.Length);
        events?.BoardReshuffled(posPairs);
        DoAllActionsInGameplayActions();
        return true;
    }

    private Vector2Int NewPlace(Vector2Int p)
    {
        foreach (var pp in posPairs)
            if (pp.pos1 == p) return pp.pos2;
        return p;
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

    /// <summary>
    /// One draw: the bird positions of <paramref name="grid"/> shuffled among themselves (the k-th bird position goes to
    /// the k-th entry of the shuffled list), with where each bird came from carried along in <paramref name="origin"/>.
    /// </summary>
    private int[,] RandomizeIntegerBoard(int[,] grid, Vector2Int[,] origin, int attempt, Random? random)
    {
        randInt.Clear();
        for (int r = 1; r <= Height; r++)
        for (int c = 1; c <= Width; c++)
            if (grid[r, c] > 0) randInt.Add(new Vector2Int(r, c));
        var from = randInt.ToArray();
        if (random is null) Utility.Shuffle(randInt, attempt);
        else Utility.Shuffle(randInt, random);
        var next = (int[,])grid.Clone();
        var carried = (Vector2Int[,])origin.Clone();
        for (int k = 0; k < from.Length; k++)
        {
            next[randInt[k].x, randInt[k].y] = grid[from[k].x, from[k].y];
            origin[randInt[k].x, randInt[k].y] = carried[from[k].x, from[k].y];
        }
        return next;
    }

    /// <summary>Clears the board: pending connections are cancelled and no cell is left until the next build.</summary>
    public void ResetBoard()
    {
        foreach (var c in _connecting) c.Cancelled = true;
        _connecting.Clear();
        BuildNumber++;
        IsBuilt = false;
    }
}
