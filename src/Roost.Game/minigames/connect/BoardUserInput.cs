namespace Roost.Game.MiniGames.Connect;

/// <summary>What the tap handler asks of the board's views.</summary>
public interface IBoardInputView
{
    /// <summary>The bird is shown selected: enlarged, with its outline, and its cell takes no taps.</summary>
    void HighlightCat(Vector2Int p);
    /// <summary>The bird is shown normally again and its cell takes taps.</summary>
    void UnhighlightCat(Vector2Int p);
    /// <summary>A refused pair: the mismatch mark over the second bird and a haptic pulse.</summary>
    void ShowMismatch(Vector2Int p);
    /// <summary>An accepted pair: draw its path; the view completes the connection when the path has arrived.</summary>
    void DrawConnection(Connection connection);
    /// <summary>The tap moved the selection to another kind of bird (the tutorial hand goes back to its first bird).</summary>
    void SelectionMoved() { }
}

/// <summary>
/// Turns taps on bird cells into selections, refused pairs and accepted pairs. Taps are taken at any time, also while
/// earlier connections are still drawing; only empty positions, birds of a pending connection (they are highlighted
/// and about to leave) and a board that is not built (the round has ended) take none.
/// </summary>
public sealed class BoardUserInput
{
    public Vector2Int firstCell = Vector2Int.None;
    public Vector2Int secondCell = Vector2Int.None;
    public bool isNoCellSelected = true;
    public IBoardInputView? view;

    public Board Board { get; }

    public BoardUserInput(Board board, IBoardInputView? view = null)
    {
        Board = board;
        this.view = view;
        board.boardUserInput = this;
    }

    /// <summary>A fresh board: nothing selected.</summary>
    public void Initialize()
    {
        isNoCellSelected = true;
        firstCell = Vector2Int.None;
        secondCell = Vector2Int.None;
    }

    /// <summary>The result of a tap, for the caller's sounds and hints.</summary>
    public enum TapResult { Ignored, Selected, Deselected, Connected, Refused, Moved }

    public void HighlightCat(Vector2Int p) => view?.HighlightCat(p);
    public void UnhighlightCat(Vector2Int p) => view?.UnhighlightCat(p);

    public TapResult InvokeCellClicked(Vector2Int q)
    {
        if (!Board.IsBuilt || !Board.IsPlaying(q) || Board.IsCellEmpty(q.x, q.y) || Board.IsConnecting(q)) return TapResult.Ignored;
        var p = firstCell;
        // The selection is gone when its bird has left or joined a pair meanwhile.
        if (isNoCellSelected || p == Vector2Int.None || !Board.IsPlaying(p) || Board.IsCellEmpty(p.x, p.y) || Board.IsConnecting(p))
        {
            firstCell = q;
            isNoCellSelected = false;
            HighlightCat(q);
            return TapResult.Selected;
        }
        if (q == p)
        {
            UnhighlightCat(p);
            firstCell = Vector2Int.None;
            isNoCellSelected = true;
            return TapResult.Deselected;
        }
        if (Board.CheckTwoCellsSameAnimalType(p, q))
        {
            secondCell = q;
            TapResult result;
            var connection = Board.NewConnectTwoPointsWithLines(p, q);
            if (connection is not null)
            {
                isNoCellSelected = true;
                HighlightCat(q);
                view?.DrawConnection(connection);
                result = TapResult.Connected;
            }
            else
            {
                UnhighlightCat(p);
                view?.ShowMismatch(q);
                result = TapResult.Refused;
            }
            secondCell = Vector2Int.None;
            isNoCellSelected = true;
            return result;
        }
        UnhighlightCat(p);
        firstCell = q;
        isNoCellSelected = false;
        view?.SelectionMoved();
        HighlightCat(q);
        return TapResult.Moved;
    }
}
