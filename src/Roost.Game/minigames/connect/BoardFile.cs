using System.Globalization;
using System.Text.Json;
using Roost.Platform;

namespace Roost.Game.MiniGames.Connect;

/// <summary>
/// A board read from its file: the bird grid of (H + 2) × (W + 2) with its empty border ring, the items in layout
/// order and the line modifiers.
/// </summary>
public sealed class ParsedBoard
{
    public required string Name { get; init; }
    public required int Height { get; init; }
    public required int Width { get; init; }
    public required int[,] Grid { get; init; }
    public required List<StartCellItem> StartCellItems { get; init; }
    public required Dictionary<int, LINE_MODIFIER_TYPE> RowModifier { get; init; }
    public required Dictionary<int, LINE_MODIFIER_TYPE> ColumnModifier { get; init; }

    public bool HasLineModifiers => RowModifier.Count > 0 || ColumnModifier.Count > 0;
}

/// <summary>
/// Reads board files. The layout language: rows separated by "#", tokens by white space; "c3" is a bird of type 3,
/// "c2-h" one with a box, "c5-k-1" one with a key whose text is 1. The modifier language: tokens separated by single
/// blanks, "r2_Left" makes row 2 slide left, "c3_Down" column 3 slide down.
/// A file that does not describe a whole, clearable board (wrong row or column count, a cell without a bird, an
/// unknown bird type, a kind with an odd number of birds, a line named twice, a line outside the board, a missing
/// text) is refused with a log line naming the file and the fault.
/// </summary>
public static class BoardFile
{
    public const int MinTypes = 1, MaxTypes = 10;
    public const int MinSide = 2, MaxWidth = 8, MaxHeight = 10;

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Parses a board file's JSON text; null (and one log line) when it is refused.</summary>
    public static ParsedBoard? TryParse(string? json, string name)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"Board {name} refused: the file is empty");
            return null;
        }
        BoardData? data;
        try
        {
            data = JsonSerializer.Deserialize<BoardData>(json, Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Board {name} refused: not a board record ({ex.Message})");
            return null;
        }
        if (data is null)
        {
            Log.Warning($"Board {name} refused: the file holds no record");
            return null;
        }
        return TryParse(data, name);
    }

    /// <summary>Checks and reads a board record; null (and one log line) when it is refused.</summary>
    public static ParsedBoard? TryParse(BoardData data, string name)
    {
        var board = Read(data, out var fault);
        if (board is null) Log.Warning($"Board {name} refused: {fault}");
        return board is null ? null : new ParsedBoard
        {
            Name = name, Height = board.Height, Width = board.Width, Grid = board.Grid,
            StartCellItems = board.StartCellItems, RowModifier = board.RowModifier, ColumnModifier = board.ColumnModifier,
        };
    }

    /// <summary>Reads a record; null with the fault when it is not a valid board.</summary>
    public static ParsedBoard? Read(BoardData data, out string fault, bool log = true)
    {
        int h = data.boardHeight, w = data.boardWidth;
        if (h < MinSide || h > MaxHeight || w < MinSide || w > MaxWidth)
        {
            fault = $"size {h}×{w} is outside {MinSide}..{MaxHeight} rows and {MinSide}..{MaxWidth} columns";
            return null;
        }
        if (data.boardLayout is null)
        {
            fault = "no boardLayout";
            return null;
        }
        if (data.lineModifier is null)
        {
            fault = "no lineModifier (an empty text means no modifiers)";
            return null;
        }
        var grid = new int[h + 2, w + 2];
        var items = new List<StartCellItem>();
        var rows = data.boardLayout.Split('#');
        if (rows.Length != h)
        {
            fault = $"{rows.Length} row texts for {h} rows";
            return null;
        }
        var counts = new int[MaxTypes + 1];
        for (int k = 0; k < h; k++)
        {
            var cleaned = Utility.RemoveRedundantSpaces(rows[k]);
            var tokens = cleaned.Length == 0 ? Array.Empty<string>() : cleaned.Split(' ');
            if (tokens.Length != w)
            {
                fault = $"row {k + 1} has {tokens.Length} tokens for {w} columns";
                return null;
            }
            for (int t = 0; t < w; t++)
            {
                var token = tokens[t];
                if (token.Length == 0 || token[0] != 'c')
                {
                    fault = $"the cell at row {k + 1}, column {t + 1} ('{token}') holds no bird";
                    return null;
                }
                var parts = token.Split('-');
                if (!int.TryParse(parts[0].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int type) || type < MinTypes || type > MaxTypes)
                {
                    fault = $"the cell at row {k + 1}, column {t + 1} ('{token}') names no bird type {MinTypes}..{MaxTypes}";
                    return null;
                }
                grid[k + 1, t + 1] = type;
                counts[type]++;
                if (parts.Length > 1 && ItemKind(parts[1].Trim()) is { } kind)
                {
                    string text = kind == CELL_ITEM_TYPE.Box || parts.Length < 3 ? "" : parts[2];
                    items.Add(new StartCellItem(new Vector2Int(k + 1, t + 1), new CellItem(kind, text)));
                }
            }
        }
        for (int type = MinTypes; type <= MaxTypes; type++)
            if (counts[type] % 2 != 0)
            {
                fault = $"bird type {type} appears {counts[type]} times, so one is left without a partner";
                return null;
            }
        var rowModifier = new Dictionary<int, LINE_MODIFIER_TYPE>();
        var columnModifier = new Dictionary<int, LINE_MODIFIER_TYPE>();
        if (!ReadModifiers(data.lineModifier, h, w, rowModifier, columnModifier, out fault, log)) return null;
        fault = "";
        return new ParsedBoard
        {
            Name = data.levelName ?? "", Height = h, Width = w, Grid = grid, StartCellItems = items,
            RowModifier = rowModifier, ColumnModifier = columnModifier,
        };
    }

    private static CELL_ITEM_TYPE? ItemKind(string code) => code switch
    {
        "b" => CELL_ITEM_TYPE.Bomb,
        "h" => CELL_ITEM_TYPE.Box,
        "l" => CELL_ITEM_TYPE.Cage,
        "k" => CELL_ITEM_TYPE.Key,
        "s" => CELL_ITEM_TYPE.Spy,
        _ => null,
    };

    /// <summary>
    /// The modifier language into the two maps (emptied first). A direction word that is not one of the line's two
    /// adds nothing; a line number that does not read, lies outside the board or is named twice is a fault.
    /// </summary>
    public static bool ReadModifiers(string text, int h, int w, Dictionary<int, LINE_MODIFIER_TYPE> rows,
        Dictionary<int, LINE_MODIFIER_TYPE> columns, out string fault, bool log = true)
    {
        rows.Clear();
        columns.Clear();
        fault = "";
        if (text.Length == 0) return true;
        foreach (var token in text.Split(' '))
        {
            var pieces = token.Split('_');
            var head = pieces[0];
            var word = pieces.Length > 1 ? pieces[1].Trim() : "";
            if (head.Length == 0 || (head[0] != 'r' && head[0] != 'c')) continue;
            bool isRow = head[0] == 'r';
            if (!int.TryParse(head.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int line))
            {
                fault = $"modifier '{token}' names no line number";
                return false;
            }
            if (line < 1 || line > (isRow ? h : w))
            {
                fault = $"modifier '{token}' names a {(isRow ? "row" : "column")} outside the board";
                return false;
            }
            LINE_MODIFIER_TYPE? direction = (isRow, word) switch
            {
                (true, "Left") => LINE_MODIFIER_TYPE.Left,
                (true, "Right") => LINE_MODIFIER_TYPE.Right,
                (false, "Up") => LINE_MODIFIER_TYPE.Up,
                (false, "Down") => LINE_MODIFIER_TYPE.Down,
                _ => null,
            };
            if (direction is not { } d) continue;
            var map = isRow ? rows : columns;
            if (!map.TryAdd(line, d))
            {
                fault = $"{(isRow ? "row" : "column")} {line} carries two modifiers";
                return false;
            }
        }
        if (!log) return true;
        var dump = new System.Text.StringBuilder("Row modifiers:");
        foreach (var (line, d) in rows) dump.Append('\n').Append(line.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(d);
        dump.Append("\nColumn modifiers:");
        foreach (var (line, d) in columns) dump.Append('\n').Append(line.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(d);
        Log.Info(dump.ToString());
        return true;
    }

    /// <summary>The side of a square cell on screen for a board W columns wide.</summary>
    public static float CellSize(int width) => width == 6 ? 135f : 240f - 15f * width;

    /// <summary>Which of the two background tiles a position shows: 0 where row + column is even, 1 where odd.</summary>
    public static int BackgroundTile(int row, int column) => (row + column) % 2 == 0 ? 0 : 1;
}
