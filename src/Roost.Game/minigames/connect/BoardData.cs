namespace Roost.Game.MiniGames.Connect;

/// <summary>One connect-pairs board as shipped: its size, its birds in the layout language and its line modifiers.</summary>
public sealed class BoardData
{
    public string? levelName;
    public int boardHeight;
    public int boardWidth;
    public string? boardLayout;
    public string? lineModifier;
}

/// <summary>A board position: x is the row, y the column, on the grid with its border ring.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    /// <summary>The value that stands for no position.</summary>
    public static readonly Vector2Int None = new(-1, -1);

    public override string ToString() => $"({x}, {y})";
}

/// <summary>The ten bird kinds of the board; grid value = member + 1.</summary>
public enum CAT_TYPE
{
    Cat1, Cat2, Cat3, Cat4, Cat5, Cat6, Cat7, Cat8, Cat9, Cat10,
}

public enum CELL_ITEM_TYPE
{
    Bomb = 0,
    Box = 1,
    Cage = 2,
    Key = 3,
    Spy = 4,
    None = 5,
}

public enum LINE_MODIFIER_TYPE
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

public sealed record CellItem(CELL_ITEM_TYPE cellItemType, string itemString);

/// <summary>An item and the playing cell it starts on.</summary>
public sealed record StartCellItem(Vector2Int cellPosition, CellItem cellItem);

/// <summary>One move of the reshuffle.</summary>
public sealed record PosPos(Vector2Int pos1, Vector2Int pos2);

/// <summary>A bird that a line shift moved, for the views to follow.</summary>
public readonly record struct BirdMove(Vector2Int from, Vector2Int to, int type);
