using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Tweening;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// The connect-pairs board on screen: a cell view for every position of the (H + 2) × (W + 2) grid (the border ring
/// empty), the checkerboard of background tiles behind them, the connection effects, and what the board's news does
/// to them: birds leaving, sliding and reshuffling, the stuck hand and the next board.
/// </summary>
public sealed class ConnectBoardView : Component, IBoardEvents, IBoardInputView
{
    /// <summary>Parent of the cell views, and of a bird holder while it slides.</summary>
    public RectTransform? gamePanel;
    public RectTransform? cellBackgroundsContainer;
    public RectTransform? pathMoveControllerContainer;
    public ConnectBirdMGLogic? controller;

    public int boardHeight, boardWidth;
    /// <summary>The side of a cell, in the canvas's units.</summary>
    public float cellSize = 135f;
    public Cell?[,] cellGameObjectsInScene = new Cell?[0, 0];
    /// <summary>The world position of every cell, border included.</summary>
    public Vector3[,] cellWorldPointPositions = new Vector3[0, 0];
    /// <summary>World distance in x between the cells of columns 0 and 1 of row 0: the spacing of a connection's hearts.</summary>
    public float cellDistance = 135f;
    /// <summary>Every cell view and background tile made for the current board.</summary>
    public readonly List<GameObject> lsCell = new();

    private readonly List<Routine> _completions = new();

    private Board? Model => controller?.board;
    private GameAssets? Assets => controller?.gameAssets;

    /// <summary>The anchored place of a grid position in the board panel (row 0 at the top, column 0 at the left).</summary>
    public Vector2 CellPos(int row, int column) =>
        new((column - (boardWidth + 1) / 2f) * cellSize, ((boardHeight + 1) / 2f - row) * cellSize);

    /// <summary>
    /// Builds the views of the board the round dealt: cells (their birds fly in), the positions, the background
    /// checkerboard growing in, the feather items, and the fly-out sound. With no board record nothing is built.
    /// </summary>
    public void SetupBoard()
    {
        var data = controller?.boardData;
        var board = Model;
        var assets = Assets;
        if (data is null || board is null || assets is null || gamePanel is null || controller is null)
        {
            Log.Warning("ERROR: You loaded an empty board data !");
            ResetBoard();
            MusicManager.Instance?.PlayOneShot(NameMusic.FlyOut, assets?.birdFlyOutClip);
            return;
        }
        board.Initialize(data);
        boardHeight = board.Height;
        boardWidth = board.Width;
        cellSize = BoardFile.CellSize(boardWidth);
        ResetBoard();
        int rows = boardHeight + 2, columns = boardWidth + 2;
        gamePanel.SizeDelta = new Vector2(columns * cellSize, rows * cellSize);
        cellGameObjectsInScene = new Cell?[rows, columns];
        cellWorldPointPositions = new Vector3[rows, columns];
        var random = assets.random;
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            var go = Instantiate(assets.cellPrefab!, gamePanel);
            go.Name = "CellBackGround";
            go.RectTransform!.Place(CellPos(r, c), new Vector2(cellSize, cellSize));
            lsCell.Add(go);
            var cell = go.GetComponent<Cell>()!;
            cellGameObjectsInScene[r, c] = cell;
            cell.Initialize(controller);
            cell.Place(cellSize, boardHeight);
            cell.id = random.Next(1, 100) * (r + c);
            bool playing = r >= 1 && c >= 1 && r <= boardHeight && c <= boardWidth;
            if (playing)
            {
                cell.cellCatType = board.boardIntergerMatrix[r, c];
                cell.SetCellCat();
                cell.cellPosition = new Vector2Int(r, c);
            }
            else
            {
                board.boardIntergerMatrix[r, c] = 0;
                cell.cellPosition = new Vector2Int(r, c);
                cell.RemoveCellNotOnBoard();
            }
        }
        CapturePositions();
        for (int r = 0; r < rows; r++)
        for (int c = 0; c < columns; c++)
        {
            var tile = Instantiate(assets.cellBackground!, cellBackgroundsContainer ?? gamePanel);
            tile.RectTransform!.Place(CellPos(r, c), new Vector2(cellSize, cellSize));
            tile.GetComponent<Roost.Platform.UI.Image>()!.Sprite = BoardFile.BackgroundTile(r, c) == 0 ? assets.grid_0 : assets.grid_1;
            tile.GetComponent<CellBackGround>()!.ScaleIn();
            lsCell.Add(tile);
        }
        foreach (var item in board.StartCellItems) GetCellFromPosition(item.cellPosition)?.AddStartCellItem(item.cellItem);
        MusicManager.Instance?.PlayOneShot(NameMusic.FlyOut, assets.birdFlyOutClip);
    }

    /// <summary>Every cell's world position, and the spacing of row 0's first two cells.</summary>
    private void CapturePositions()
    {
        for (int r = 0; r < cellGameObjectsInScene.GetLength(0); r++)
        for (int c = 0; c < cellGameObjectsInScene.GetLength(1); c++)
            if (cellGameObjectsInScene[r, c] is { } cell) cellWorldPointPositions[r, c] = cell.Transform.Position;
        if (cellWorldPointPositions.GetLength(1) > 1)
            cellDistance = cellWorldPointPositions[0, 1].X - cellWorldPointPositions[0, 0].X;
    }

    /// <summary>The cell view at a position; outside the playing cells it logs "Getting empty cell" and still answers it.</summary>
    public Cell? GetCellFromPosition(Vector2Int p)
    {
        if (p.x < 0 || p.y < 0 || p.x >= cellGameObjectsInScene.GetLength(0) || p.y >= cellGameObjectsInScene.GetLength(1)) return null;
        if (p.x < 1 || p.y < 1 || p.x > boardHeight || p.y > boardWidth) Log.Info("Getting empty cell");
        return cellGameObjectsInScene[p.x, p.y];
    }

    public Vector3 GetCellWorldPosition(Vector2Int p)
    {
        if (p.x < 0 || p.y < 0 || p.x >= cellWorldPointPositions.GetLength(0) || p.y >= cellWorldPointPositions.GetLength(1)) return Vector3.Zero;
        var w = cellWorldPointPositions[p.x, p.y];
        return new Vector3(w.X, w.Y, 0);
    }

    public int GetCatTypeFromCell(Vector2Int p) => GetCellFromPosition(p)?.cellCatType ?? 0;

    /// <summary>In the round's last second no cell takes taps (the background tiles are left alone).</summary>
    public void OffCellBG()
    {
        foreach (var go in lsCell)
            if (go.IsAlive() && go.Name == "CellBackGround" && go.GetComponent<Cell>()?.button is { } b) b.Interactable = false;
    }

    /// <summary>The views go: pending connection completions stop, every cell view and tile is destroyed.</summary>
    public void ResetBoard()
    {
        foreach (var r in _completions) StopRoutine(r);
        _completions.Clear();
        foreach (var go in lsCell) if (go.IsAlive()) Destroy(go);
        lsCell.Clear();
        if (pathMoveControllerContainer is not null)
            foreach (var effect in pathMoveControllerContainer.GetComponentsInChildren<PathMoveController>(true))
            {
                effect.DeleteHeart();
                Destroy(effect.GameObject);
            }
        cellGameObjectsInScene = new Cell?[0, 0];
        cellWorldPointPositions = new Vector3[0, 0];
    }

    // ---------------------------------------------------------------- taps

    public void HighlightCat(Vector2Int p)
    {
        var cell = GetCellFromPosition(p);
        if (cell is null || cell.isEmpty || !cell.cat.IsAlive() || cell.isCellZooming) return;
        cell.ToggleCellScale(true);
        cell.DisableCell();
        cell.miniGameBird?.OnOutLine();
    }

    public void UnhighlightCat(Vector2Int p)
    {
        var cell = GetCellFromPosition(p);
        if (cell is null || cell.isEmpty || !cell.cat.IsAlive()) return;
        cell.ToggleCellScale(false);
        cell.EnableCell();
        cell.miniGameBird?.OffOutLine();
    }

    public void ShowMismatch(Vector2Int p)
    {
        var cell = GetCellFromPosition(p);
        Haptics.Selection();
        controller?.PlayWrong();
        if (cell is not null) Assets?.SpawnXObject(cell.Transform.Position, cell.Transform);
    }

    public void SelectionMoved() => controller?.OnSelectionMoved();

    /// <summary>
    /// An accepted pair: a connection effect of its own draws the hearts along the path; 0.1 s after the last heart the
    /// hearts go, both birds are shown normally again and the pair is removed, then the move is announced.
    /// </summary>
    public void DrawConnection(Connection connection)
    {
        var assets = Assets;
        if (controller is null || assets?.pathMoveControllerPrefab is null || pathMoveControllerContainer is null) return;
        controller.OnPairAccepted();
        var points = new List<Vector3>(connection.Path.Length);
        foreach (var p in connection.Path) points.Add(GetCellWorldPosition(p));
        var go = Instantiate(assets.pathMoveControllerPrefab, pathMoveControllerContainer);
        var effect = go.GetComponent<PathMoveController>()!;
        effect.Init(controller);
        effect.DoKill();
        float speed = HeartPath.Speed(points, WorldUnits.Pixels);
        controller.PlayConnect();
        effect.Setup(points, speed, () =>
        {
            Routine? delay = null;
            delay = StartRoutine(Helper.StartAction(() =>
            {
                if (delay is not null) _completions.Remove(delay);
                Complete(connection, effect);
            }, 0.1f));
            _completions.Add(delay);
        });
    }

    private void Complete(Connection connection, PathMoveController effect)
    {
        if (effect.IsAlive())
        {
            effect.DeleteHeart();
            Destroy(effect.GameObject);
        }
        var board = Model;
        if (board is null || connection.Cancelled) return;
        UnhighlightCat(connection.P1);
        UnhighlightCat(connection.P2);
        if (board.CompleteConnection(connection)) EventDispatcher.PostEvent(EventID.MOVE_COMPLETED);
    }

    // ---------------------------------------------------------------- the board's news

    public void BirdRemoved(Vector2Int position, bool feather) => GetCellFromPosition(position)?.RemoveCell();

    /// <summary>
    /// A line shift moved a bird: its holder hops over to the new cell (0.5 s, 0.25 world units high), facing the way a
    /// row slid; the old cell empties, and a feather point the bird carried is collected as it leaves.
    /// </summary>
    public void BirdMoved(Vector2Int from, Vector2Int to, int type, int facing, bool feather)
    {
        var a = GetCellFromPosition(from);
        var b = GetCellFromPosition(to);
        if (a is null || b is null || gamePanel is null) return;
        var holder = a.isEmpty ? null : a.cat;
        if (!holder.IsAlive())
        {
            Log.Error($"You're trying to move cat of an empty cell at position {from}");
            return;
        }
        bool selected = a.isCatScale;
        holder.Transform.SetParent(gamePanel, true);
        holder.KillTweens();
        holder.Transform.KillTweens();
        var target = GetCellWorldPosition(to);
        holder.Transform.TweenJump(target, 0.25f * WorldUnits.Pixels, 1, 0.5f).SetTarget(holder.Transform);
        a.TakeCat();
        a.ResetCellScale();
        a.isCatScale = false;
        // The old cell's removal pays the feather (the point is still its own) and flies no bird: the holder has left.
        a.RemoveCell();
        b.PutCat(holder, Utility.CatTypeToInt(Utility.IntToCatType(type)), cellSize);
        holder.Transform.LocalScale = new Vector3(1, 1, 0);
        if (facing != 0) b.FlipCatTo(facing);
        var board = Model;
        if (board?.boardUserInput is { } input && !input.isNoCellSelected && input.firstCell == from) input.firstCell = to;
        if (selected || (board?.IsConnecting(to) ?? false)) HighlightCat(to);
    }

    /// <summary>The reshuffle: every bird holder (with its feather point) is put at once on its new cell.</summary>
    public void BoardReshuffled(IReadOnlyList<PosPos> moves)
    {
        if (gamePanel is null) return;
        var taken = new List<(GameObject? holder, PointConnectBirdMiniGame? point, Cell? to, int type)>(moves.Count);
        foreach (var move in moves)
        {
            var from = GetCellFromPosition(move.pos1);
            var to = GetCellFromPosition(move.pos2);
            var holder = from?.TakeCat();
            if (holder is null) Log.Error($"You're trying to teleport cat of an empty cell at position {move.pos1}");
            var point = from?.point;
            if (from is not null)
            {
                from.point = null;
                from.ToggleCatZoomEffect(false);
                from.ResetCellScale();
                from.isCatScale = false;
            }
            taken.Add((holder, point, to, Model?.TypeAt(move.pos2.x, move.pos2.y) ?? 0));
        }
        foreach (var (holder, point, to, type) in taken)
        {
            if (holder is null || to is null) continue;
            holder.Transform.SetParent(gamePanel, true);
            holder.Transform.Position = to.Transform.Position;
            to.PutCat(holder, type, cellSize);
            to.point = point;
            to.cellHasItem = point is not null;
            Log.Info($"Set {to.cellPosition} = {type}");
        }
    }

    public void BoardStuck() => controller?.OnBoardStuck();

    public void BoardCleared() => controller?.OnWinLevel();
}
