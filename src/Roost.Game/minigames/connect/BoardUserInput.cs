namespace Roost.Game.MiniGames.Connect;

/// <summary>What the tap handler asks of the board's views.</summary>
public interface IBoardInputView
{
    void HighlightCat(Vector2Int p);
    void UnhighlightCat(Vector2Int p);
    /// <summary>A refused pair: the mismatch mark over the second bird and a haptic pulse.</summary>
    void ShowMismatch(Vector2Int p);
    /// <summary>An accepted pair: draw its path; the view completes the connection when the path has arrived.</summary>
    void DrawConnection(Connection connection);
}

/// <summary>
/// Turns taps on bird cells into selections, refused pairs and accepted pairs. A tap while a path is still drawing,
/// on an empty position or on a board that is not built (the round has ended) does nothing.
/// </summary>
public sealed class BoardUserInput(Board board, IBoardInputView? view = null)
{
    public Vector2Int firstCell = Vector2Int.None;
    public Vector2Int secondCell = Vector2Int.None;
    public bool isNoCellSelected = true;
    public IBoardInputView? view = view;

    public Board Board { get; } = board;

    /// <summary>A fresh board: nothing selected.</summary>
    public void Initialize()
    {
        isNoCellSelected = true;
        firstCell = Vector2Int.None;
        secondCell = Vector2Int.None;
    }

    /// <summary>The result of a tap, for the caller's sounds and hints.</summary>
    public enum TapResult { Ignored, Selected, Deselected, Connected, Refused, Moved }

    public TapResult InvokeCellClicked(Vector2Int q)
    {
        if (!Board.IsBuilt || Board.Drawing is not null || !Board.IsPlaying(q) || Board.IsCellEmpty(q.x, q.y)) return TapResult.Ignored;
        var p = firstCell;
        if (isNoCellSelected || p == Vector2Int.None || !Board.IsPlaying(p) || Board.IsCellEmpty(p.x, p.y))
        {
            firstCell = q;
            isNoCellSelected = false;
            view?.HighlightCat(q);
            return TapResult.Selected;
        }
        if (q == p)
        {
            view?.UnhighlightCat(p);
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
                view?.HighlightCat(q);
                view?.DrawConnection(connection);
                result = TapResult.Connected;
            }
            else
            {
                view?.UnhighlightCat(p);
                view?.ShowMismatch(q);
                result = TapResult.Refused;
            }
            secondCell = Vector2Int.None;
            isNoCellSelected = true;
            return result;
        }
        view?.UnhighlightCat(p);
        firstCell = q;
        isNoCellSelected = false;
        view?.HighlightCat(q);
        return TapResult.Moved;
    }
}
