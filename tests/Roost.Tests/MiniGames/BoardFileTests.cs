/*
 * Tests the path from a board file's JSON to a playable grid, and the sliding that follows a
 * removed pair. Most cases build their JSON with the File helper, pass it to BoardFile.TryParse
 * and look at the ParsedBoard, or at null and a log line for a refusal. LineShift is tried first
 * on single rows, then on a parsed board. The last test joins the pieces: it loads the shipped
 * boards, solves each one and replays the solution with the same path check and shifts.
 */
using Roost.Game.MiniGames.Connect;

namespace Roost.Tests.MiniGames;

/// <summary>The board file: the layout and modifier languages, refusing bad files, the line shifts and the shipped boards.</summary>
public sealed class BoardFileTests
{
    /// <summary>
    /// Layout and modifiers may be null, which lets the refusal cases leave either text out.
    /// IncludeFields is needed because the serializer otherwise skips public fields.
    /// </summary>
    private static string File(int h, int w, string layout, string? modifiers = "") =>
        System.Text.Json.JsonSerializer.Serialize(new BoardData { levelName = "t", boardHeight = h, boardWidth = w, boardLayout = layout, lineModifier = modifiers },
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void The_layout_reads_birds_items_and_white_space_and_leaves_the_border_empty()
    {
        // Tokens are split on any run of white space and # ends a row. In c5-k-1 the 5 is the bird
        // type, k the item and 1 the item's value. The 9 in c4-h-9 is dropped for a Box, and q
        // yields no item at all, so (2,1) has a bird but no entry in StartCellItems.
        var board = BoardFile.TryParse(File(2, 2, "c4-h-9  \t c5-k-1 \n#\r\n c4-q-9 c5-s"), "t")!;
        Assert.Equal(new[,] { { 0, 0, 0, 0 }, { 0, 4, 5, 0 }, { 0, 4, 5, 0 }, { 0, 0, 0, 0 } }, board.Grid);
        Assert.Equal(
            [
                new StartCellItem(new(1, 1), new CellItem(CELL_ITEM_TYPE.Box, "")),
                new StartCellItem(new(1, 2), new CellItem(CELL_ITEM_TYPE.Key, "1")),
                new StartCellItem(new(2, 2), new CellItem(CELL_ITEM_TYPE.Spy, "")),
            ],
            board.StartCellItems);
        Assert.False(board.HasLineModifiers);
    }

    [Fact]
    public void Modifiers_name_lines_by_direction_words_taken_with_their_case()
    {
        // Only r2_Left and c3_Down take effect. The lower-case r1_left, the column with a row
        // direction (c2_Left) and the unknown line letter x are passed over without refusing the
        // file, unlike a bad or repeated line number, which BadFiles covers.
        var board = BoardFile.TryParse(File(3, 4, "c1 c1 c2 c2 # c3 c3 c4 c4 # c5 c5 c6 c6", "r2_Left c3_Down r1_left c2_Left x1_Up"), "t")!;
        Assert.Equal(new Dictionary<int, LINE_MODIFIER_TYPE> { [2] = LINE_MODIFIER_TYPE.Left }, board.RowModifier);
        Assert.Equal(new Dictionary<int, LINE_MODIFIER_TYPE> { [3] = LINE_MODIFIER_TYPE.Down }, board.ColumnModifier);
    }

    /// <summary>
    /// Each entry is a label and a file text, with one defect per case. The label is shown when the
    /// expected log line is missing. For example, "an odd kind" holds c1 three times, so one bird
    /// could never be paired.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not JSON", "{ boardHeight: " },
        { "no record", "null" },
        { "empty", "" },
        { "size too small", File(1, 2, "c1 c1") },
        { "too wide", File(2, 9, "c1 c1 c1 c1 c1 c1 c1 c1 c1 # c1 c1 c1 c1 c1 c1 c1 c1 c1") },
        { "no layout", File(2, 2, null!) },
        { "no modifier text", File(2, 2, "c1 c1 # c2 c2", null) },
        { "a trailing #", File(2, 2, "c1 c1 # c2 c2 #") },
        { "too few rows", File(3, 2, "c1 c1 # c2 c2") },
        { "too many tokens", File(2, 2, "c1 c1 c3 # c2 c2") },
        { "a cell without a bird", File(2, 2, "c1 x # c1 c2") },
        { "a type that is no number", File(2, 2, "c1 cx # c1 c2") },
        { "a type without a bird", File(2, 2, "c1 c11 # c1 c11") },
        { "type 0", File(2, 2, "c0 c0 # c1 c1") },
        { "an odd kind", File(2, 2, "c1 c1 # c1 c2") },
        { "a line named twice", File(2, 2, "c1 c1 # c2 c2", "r1_Left r1_Right") },
        { "a row outside the board", File(2, 2, "c1 c1 # c2 c2", "r3_Left") },
        { "a line with no number", File(2, 2, "c1 c1 # c2 c2", "rX_Left") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_log_line(string why, string json)
    {
        // Must be listening before TryParse runs, since it collects only what is logged while it
        // is alive.
        using var log = new LogCapture();
        Assert.Null(BoardFile.TryParse(json, "Grass1/Bad"));
        Assert.True(log.Contains("Board Grass1/Bad refused"), why);
    }

    [Fact]
    public void Picking_from_a_list_skips_a_refused_file_for_the_next()
    {
        var good = File(2, 2, "c1 c1 # c2 c2");
        var list = new List<(string, string)> { ("bad1", "{"), ("good", good), ("bad2", File(2, 2, "c1")) };
        // Several seeds vary the pick, so a refused file gets its turn too. Only the good file
        // parses, hence the height is 2 whichever file is tried first.
        for (int seed = 0; seed < 6; seed++)
            Assert.Equal(2, BoardLibrary.PickBoard(list, new Random(seed))!.Height);
        // With no readable file left the result is null, not an exception.
        Assert.Null(BoardLibrary.PickBoard([("bad", "{")], new Random(1)));
    }

    [Theory]
    [InlineData(3, 195f)]
    [InlineData(4, 180f)]
    [InlineData(6, 135f)]
    [InlineData(7, 135f)]
    [InlineData(8, 120f)]
    public void Cells_shrink_with_the_board_width(int width, float side) => Assert.Equal(side, BoardFile.CellSize(width));

    [Theory]
    [InlineData(LINE_MODIFIER_TYPE.Left, new[] { 1, 0, 3, 0, 5 }, new[] { 1, 3, 5, 0, 0 })]
    [InlineData(LINE_MODIFIER_TYPE.Right, new[] { 1, 0, 3, 0, 5 }, new[] { 0, 0, 1, 3, 5 })]
    [InlineData(LINE_MODIFIER_TYPE.Left, new[] { 1, 3, 0, 0, 0 }, new[] { 1, 3, 0, 0, 0 })]
    [InlineData(LINE_MODIFIER_TYPE.Right, new[] { 0, 2, 0, 0, 4 }, new[] { 0, 0, 0, 2, 4 })]
    public void A_row_closes_its_gaps_towards_its_side(LINE_MODIFIER_TYPE side, int[] before, int[] after)
    {
        // The two extra columns and rows are the empty border, so the cells under test sit in row
        // 1 from column 1 on.
        var grid = new int[3, before.Length + 2];
        for (int c = 0; c < before.Length; c++) grid[1, c + 1] = before[c];
        var moves = new List<BirdMove>();
        LineShift.Slide(grid, 1, side, moves);
        Assert.Equal(after, Enumerable.Range(1, before.Length).Select(c => grid[1, c]));
        // Each reported move must end on a cell that holds the moved bird in the finished row.
        Assert.All(moves, m => Assert.Equal(m.type, grid[m.to.x, m.to.y]));
    }

    [Fact]
    public void Removing_a_pair_slides_its_rows_then_its_columns()
    {
        var board = BoardFile.TryParse(File(3, 4, "c1 c2 c3 c4 # c5 c6 c1 c2 # c6 c5 c3 c4", "r1_Left c3_Up"), "t")!;
        var grid = board.Grid;
        LineShift.RemovePair(grid, new(1, 1), new(2, 3), board.RowModifier, board.ColumnModifier);
        // Row 1 slides left (2 3 4 _); then column 3, as the row slide left it (4, _, 3), slides up (4, 3, _).
        Assert.Equal([2, 3, 4, 0], new[] { grid[1, 1], grid[1, 2], grid[1, 3], grid[1, 4] });
        Assert.Equal([4, 3, 0], new[] { grid[1, 3], grid[2, 3], grid[3, 3] });
        // Row 2, row 3 and column 1 have no modifier, so 5 and 6 stay where the layout put them.
        Assert.Equal([5, 6], new[] { grid[2, 1], grid[3, 1] });
    }

    [Fact]
    public void Every_shipped_board_reads_and_the_solver_empties_it()
    {
        var solver = new Roost.BoardTool.BoardSolver(2_000_000);
        var tutorial = BoardLibrary.LoadTutorial();
        Assert.NotNull(tutorial);
        var boards = new List<(string Name, string Text)> { tutorial.Value };
        // Lists are numbered from 1 up to and including ListCount.
        for (int list = 1; list <= BoardLibrary.ListCount; list++)
        {
            var files = BoardLibrary.LoadList(list);
            Assert.NotEmpty(files);
            boards.AddRange(files);
        }
        foreach (var (name, text) in boards)
        {
            var board = BoardFile.TryParse(text, name);
            Assert.NotNull(board);
            var proof = solver.Solve(board);
            Assert.True(proof.Solved, name);
            // Replay the proof on the board with the game's own rule and shifts.
            var grid = (int[,])board.Grid.Clone();
            foreach (var (p1, p2) in proof.Pairs)
            {
                // The pairs must be replayed in the solver's order: each path is checked on the
                // grid that the earlier removals and slides left, and may be blocked on any other.
                Assert.True(PathSearch.CheckTwoCellsCanBeConnected(new IntBoard(grid), p1, p2), name);
                LineShift.RemovePair(grid, p1, p2, board.RowModifier, board.ColumnModifier);
            }
            Assert.True(LineShift.IsCleared(grid), name);
        }
    }
}
