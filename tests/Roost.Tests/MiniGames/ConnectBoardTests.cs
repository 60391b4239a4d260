/*
 * Drives Board and BoardUserInput without any graphics and checks both the grid and the events
 * they raise. Make parses a small text board, attaches a Recorder and initializes the Board; tests
 * then remove pairs directly or tap cells, and Rows turns the grid back into text for comparison.
 * A tapped pair goes through two stages: connecting hands a Connection to the view to draw, and
 * CompleteConnection later removes the birds, slides the lines and reports stuck or cleared. The
 * last tests play shipped boards to the win and measure the hearts drawn along a path.
 */
using System.Numerics;
using Roost.Game.MiniGames.Connect;

namespace Roost.Tests.MiniGames;

/// <summary>
/// The connect-pairs board after a pair is connected: removal, line shifts, the stuck and cleared checks, the
/// reshuffle, taps, and whole rounds of shipped boards. Boards are rows of characters: '.' empty, a letter a bird
/// (a = kind 1, b = kind 2 …).
/// </summary>
public sealed class ConnectBoardTests
{
    /// <summary>
    /// Stands in for both the board's event listener and the input view, so one object records
    /// everything a test checks. The lists keep the order of the calls, which lets tests take
    /// Drawn[^1] as the newest connection.
    /// </summary>
    private sealed class Recorder : IBoardEvents, IBoardInputView
    {
        public int Stuck, Cleared, Reshuffled;
        public readonly List<BirdMove> Moves = new();
        public readonly List<int> Facings = new();
        public readonly List<Vector2Int> Removed = new();
        public readonly List<Connection> Drawn = new();
        public readonly List<Vector2Int> Mismatches = new();
        public readonly HashSet<Vector2Int> Highlighted = new();
        public int Feathers, Paid;

        public void BirdRemoved(Vector2Int position, bool feather) { Removed.Add(position); if (feather) Feathers++; }
        /// <summary>
        /// A feather reported with a move counts in Paid, one reported with a removal in Feathers,
        /// so tests can tell which event paid it.
        /// </summary>
        public void BirdMoved(Vector2Int from, Vector2Int to, int type, int facing, bool feather) { Moves.Add(new(from, to, type)); Facings.Add(facing); if (feather) Paid++; }
        public readonly List<PosPos[]> Reshuffles = new();
        /// <summary>
        /// Copies the moves, so the record holds even if the caller's list changes afterwards.
        /// </summary>
        public void BoardReshuffled(IReadOnlyList<PosPos> moves) { Reshuffled++; Reshuffles.Add(moves.ToArray()); }
        public void BoardStuck() => Stuck++;
        public void BoardCleared() => Cleared++;
        public void HighlightCat(Vector2Int p) => Highlighted.Add(p);
        public void UnhighlightCat(Vector2Int p) => Highlighted.Remove(p);
        public void ShowMismatch(Vector2Int p) => Mismatches.Add(p);
        public void DrawConnection(Connection connection) => Drawn.Add(connection);
    }

    /// <summary>
    /// Builds the grid directly, without the layout checks of BoardFile, so a test may use unpaired
    /// birds or holes. Every row must be as long as the first. Cells are numbered from 1 inside an
    /// empty border: 'c' as the first character of the first row becomes 3 at (1,1).
    /// </summary>
    private static ParsedBoard Parse(string[] rows, string modifiers = "")
    {
        int h = rows.Length, w = rows[0].Length;
        var grid = new int[h + 2, w + 2];
        for (int r = 0; r < h; r++)
        for (int c = 0; c < w; c++)
            grid[r + 1, c + 1] = rows[r][c] == '.' ? 0 : rows[r][c] - 'a' + 1;
        var rowMods = new Dictionary<int, LINE_MODIFIER_TYPE>();
        var colMods = new Dictionary<int, LINE_MODIFIER_TYPE>();
        // Modifiers go through the game's own reader, so a mistyped line number fails here instead
        // of quietly testing a board without shifts.
        Assert.True(BoardFile.ReadModifiers(modifiers, h, w, rowMods, colMods, out _, log: false));
        return new ParsedBoard
        {
            Name = "test", Height = h, Width = w, Grid = grid, StartCellItems = new(), RowModifier = rowMods, ColumnModifier = colMods,
        };
    }

    /// <summary>
    /// The recorder is attached before Initialize, so events raised from then on are recorded.
    /// </summary>
    private static (Board, Recorder) Make(string[] rows, string modifiers = "")
    {
        var rec = new Recorder();
        var board = new Board { events = rec };
        board.Initialize(Parse(rows, modifiers));
        return (board, rec);
    }

    /// <summary>
    /// The inverse of Parse for the inner cells: 0 becomes '.', 1 becomes 'a', and the border is
    /// left out.
    /// </summary>
    private static string[] Rows(Board board)
    {
        var rows = new string[board.Height];
        for (int r = 1; r <= board.Height; r++)
        {
            var chars = new char[board.Width];
            for (int c = 1; c <= board.Width; c++)
                chars[c - 1] = board.boardIntergerMatrix[r, c] == 0 ? '.' : (char)('a' + board.boardIntergerMatrix[r, c] - 1);
            rows[r - 1] = new string(chars);
        }
        return rows;
    }

    /// <summary>
    /// A position's x is the row and its y the column, matching the index order of the grid.
    /// </summary>
    private static Vector2Int P(int row, int column) => new(row, column);

    /// <summary>
    /// The case "rows then columns" depends on the order. Removing both x leaves .ab / cd. / efg.
    /// Row 1 slides left first, so b is out of column 3 before that column slides down, giving ab.
    /// / cd. / efg. With columns first, b would drop to (2,3) and the board would end as a.. / cdb
    /// / efg.
    /// </summary>
    public static TheoryData<string, string[], string, int[], string[]> Removals => new()
    {
        // name, board, modifiers, removed pair (r1, c1, r2, c2), board after
        { "no modifier: holes stay", ["abacd", "cdeef"], "", [1, 1, 1, 3], [".b.cd", "cdeef"] },
        { "row left closes gaps", ["axbxc", "ddeef"], "r1_Left", [1, 2, 1, 4], ["abc..", "ddeef"] },
        { "row right closes gaps", ["axbxc", "ddeef"], "r1_Right", [1, 2, 1, 4], ["..abc", "ddeef"] },
        { "front birds stay put", ["abxxc", "ddeef"], "r1_Left", [1, 3, 1, 4], ["abc..", "ddeef"] },
        { "column up", ["ab", "xc", "xd", "ef"], "c1_Up", [2, 1, 3, 1], ["ab", "ec", ".d", ".f"] },
        { "column down", ["ab", "xc", "xd", "ef"], "c1_Down", [2, 1, 3, 1], [".b", ".c", "ad", "ef"] },
        { "two rows, each its own way", ["xab", "cdx", "eff"], "r1_Left r2_Right", [1, 1, 2, 3], ["ab.", ".cd", "eff"] },
        { "rows then columns on the grid the rows left", ["xab", "cdx", "efg"], "r1_Left c3_Down", [1, 1, 2, 3], ["ab.", "cd.", "efg"] },
        { "row whose birds already sit against its side", ["xxab", "ccdd"], "r1_Right", [1, 1, 1, 2], ["..ab", "ccdd"] },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removal_and_line_shifts_give_the_expected_board(string name, string[] before, string modifiers, int[] pair, string[] after)
    {
        var (board, rec) = Make(before, modifiers);
        board.RemoveTwoSelectedCells(P(pair[0], pair[1]), P(pair[2], pair[3]));
        Assert.True(after.SequenceEqual(Rows(board)), $"{name}: got {string.Join('/', Rows(board))}");
        Assert.Equal(2, rec.Removed.Count);
        // Every move of a bird reported to the views ends where the grid holds that bird.
        foreach (var m in rec.Moves) Assert.Equal(m.type, board.boardIntergerMatrix[m.to.x, m.to.y] == 0 ? -1 : m.type);
    }

    [Fact]
    public void Slid_birds_face_the_side_they_slid_to_and_pay_their_feathers_as_they_leave()
    {
        var (board, rec) = Make(["axbxc", "ddeef"], "r1_Left");
        // The feather lies under c, the bird that has to slide furthest when the two x go.
        Assert.True(board.PlaceFeather(P(1, 5)));
        board.RemoveTwoSelectedCells(P(1, 2), P(1, 4));
        // Facing is -1 for a slide to the left and 1 for a slide to the right.
        Assert.All(rec.Facings, f => Assert.Equal(-1, f));
        // c slid from (1,5) to (1,3): its feather was paid as it left, and it carries none to its new cell.
        Assert.Equal(1, rec.Paid);
        Assert.False(board.feathers[1, 3]);
        Assert.False(board.feathers[1, 5]);
        // (1,3) now holds c. Its removal reports no feather, because the slide already paid the
        // only one.
        board.RemoveTwoSelectedCells(P(1, 3), P(2, 5));
        Assert.Equal(0, rec.Feathers);

        (board, rec) = Make(["axbxc", "ddeef"], "r1_Right");
        board.RemoveTwoSelectedCells(P(1, 2), P(1, 4));
        Assert.All(rec.Facings, f => Assert.Equal(1, f));
    }

    /// <summary>
    /// The stuck check must look at the board all slides of a removal left. Each board is stuck only after its
    /// last slide, or unstuck only after it; a check after the row slides alone gets it wrong.
    /// </summary>
    public static TheoryData<string, string[], string, int[], bool> StuckCases => new()
    {
        { "column up", ["xe", "bd", "cf", "bc", "xd", "fe"], "c1_Up", [1, 1, 5, 1], false },
        { "column down", ["fc", "xe", "bd", "cg", "bh", "xh", "ge"], "c1_Down", [2, 1, 6, 1], false },
        { "row and column: the columns free it", ["xbc", "cdx", "dbe", "ede"], "r1_Left c3_Up", [1, 1, 2, 3], false },
    };

    [Theory]
    [MemberData(nameof(StuckCases))]
    public void The_stuck_check_runs_once_on_the_board_every_slide_left(string name, string[] before, string modifiers, int[] pair, bool stuck)
    {
        var (board, rec) = Make(before, modifiers);
        board.RemoveTwoSelectedCells(P(pair[0], pair[1]), P(pair[2], pair[3]));
        // Works out the expected answer afresh from the final grid: stuck means birds remain and
        // no two of them can be connected. A cleared board has no connectable pair either, so it
        // must be ruled out first.
        bool oracle = !board.CheckThereIsNoAnimalCellLeft() && !PathSearch.CheckThereIsConnectableCells(new IntBoard(board.boardIntergerMatrix));
        // Checks the case data before the board's own report, so a wrongly written case is not
        // mistaken for a fault in the game.
        Assert.True(oracle == stuck, $"{name}: the case itself is wrong, board {string.Join('/', Rows(board))}");
        Assert.Equal(stuck ? 1 : 0, rec.Stuck);
        Assert.Equal(0, rec.Cleared);
    }

    [Fact]
    public void Random_play_on_every_shift_kind_reports_stuck_and_cleared_exactly_when_the_final_board_is()
    {
        // The fixed seed makes every run play the same boards.
        var random = new Random(7);
        string[] kinds = ["r1_Left r3_Right", "r2_Right c2_Up", "c1_Up c4_Down", "c3_Down r1_Left r2_Left", "r1_Left r2_Left r3_Left r4_Left c1_Down c2_Down c3_Down c4_Down"];
        foreach (var mods in kinds)
        {
        int stuckSeen = 0;
        for (int trial = 0; trial < 60; trial++)
        {
            // Eight numbers, each twice, fill the 16 cells in random order. Taking them modulo 5
            // below folds 5, 6 and 7 onto 0, 1 and 2, so those kinds have four birds and the other
            // two kinds have two. Every kind stays even and the board can in principle be emptied.
            var types = Enumerable.Range(0, 8).SelectMany(k => new[] { k, k }).OrderBy(_ => random.Next()).ToArray();
            var rows = Enumerable.Range(0, 4).Select(r => new string(types.Skip(r * 4).Take(4).Select(t => (char)('a' + t % 5)).ToArray())).ToArray();
            var (board, rec) = Make(rows, mods);
            // Sixteen birds make eight pairs, so eight moves are enough to clear the board.
            for (int move = 0; move < 8; move++)
            {
                var (p1, p2) = PathSearch.GetTwoCellsCanBeConnect(board);
                // Reached only when the dealt board has no connectable pair to begin with; later
                // dead ends leave the loop through the stuck check below.
                if (p1 == Vector2Int.None) break;
                int stuckBefore = rec.Stuck, clearedBefore = rec.Cleared;
                board.RemoveTwoSelectedCells(p1, p2);
                bool cleared = board.CheckThereIsNoAnimalCellLeft();
                bool stuck = !cleared && !PathSearch.CheckThereIsConnectableCells(new IntBoard(board.boardIntergerMatrix));
                // Compares the change over one removal, so a report that is missing, doubled or
                // sent at the wrong move fails.
                Assert.Equal(stuck ? 1 : 0, rec.Stuck - stuckBefore);
                Assert.Equal(cleared ? 1 : 0, rec.Cleared - clearedBefore);
                if (stuck) stuckSeen++;
                if (stuck || cleared) break;
            }
        }
        // Guards against a run in which no board got stuck, where the comparisons above would pass
        // without having tested a stuck report.
        Assert.True(stuckSeen > 0, $"{mods}: no stuck board met, so the check went untested");
        }
    }

    [Fact]
    public void A_reshuffle_moves_every_bird_to_a_bird_place_keeps_them_all_and_takes_feathers_along()
    {
        var random = new Random(3);
        for (int trial = 0; trial < 100; trial++)
        {
            var rows = new char[4][];
            for (int r = 0; r < 4; r++) rows[r] = "......".ToCharArray();
            // Two to five kinds with one pair each put 4 to 10 birds on 24 cells, so the search
            // for a free cell below always has one to find. At least two kinds are needed for a
            // reshuffle to change anything.
            int kinds = 2 + random.Next(4);
            for (int k = 0; k < kinds; k++)
            for (int n = 0; n < 2; n++)
            {
                int r, c;
                do { r = random.Next(4); c = random.Next(6); } while (rows[r][c] != '.');
                rows[r][c] = (char)('a' + k);
            }
            var (board, rec) = Make(rows.Select(x => new string(x)).ToArray());
            // Turns 0 to 23 into cells row by row: 7 gives row 7 / 6 + 1 = 2 and column 7 % 6 + 1
            // = 2.
            var places = Enumerable.Range(0, 24).Select(i => P(i / 6 + 1, i % 6 + 1)).Where(p => !board.IsCellEmpty(p.x, p.y)).ToHashSet();
            var feathered = places.First();
            Assert.True(board.PlaceFeather(feathered));
            int kind = board.TypeAt(feathered.x, feathered.y);
            // Sorted, so the comparison after the reshuffle ignores places and sees only how many
            // birds of each kind there are.
            var before = board.boardIntergerMatrix.Cast<int>().Where(v => v > 0).Order().ToArray();
            Assert.True(board.RandomizeBoard(random));
            Assert.Equal(before, board.boardIntergerMatrix.Cast<int>().Where(v => v > 0).Order().ToArray());
            // Birds only change places among the places that held birds, and the feather goes where its bird went.
            Assert.All(places, p => Assert.False(board.IsCellEmpty(p.x, p.y)));
            // The reported moves must name the feathered cell exactly once as a start; its pos2 is
            // where both the bird and the feather are looked up.
            var moved = Assert.Single(rec.Reshuffles[^1], m => m.pos1 == feathered);
            Assert.True(board.feathers[moved.pos2.x, moved.pos2.y]);
            Assert.Equal(kind, board.TypeAt(moved.pos2.x, moved.pos2.y));
            Assert.Equal(1, rec.Reshuffled);
        }
        // All four birds are of one kind, so no exchange would change the board: the call returns
        // false and raises no event.
        var (same, sameRec) = Make(["a.a", ".aa"]);
        Assert.False(same.RandomizeBoard(random));
        Assert.Equal(0, sameRec.Reshuffled);
    }

    [Fact]
    public void Taps_select_move_refuse_and_connect_pairs_while_earlier_paths_still_draw()
    {
        var (board, rec) = Make(["ab.a", "bccd", "dxxe", "e..."]);
        var input = new BoardUserInput(board, rec);
        Assert.Equal(BoardUserInput.TapResult.Selected, input.InvokeCellClicked(P(1, 1)));
        // A tap on a different kind moves the selection. Only a second bird of the same kind
        // without an open path is refused, and that clears the selection as well.
        Assert.Equal(BoardUserInput.TapResult.Moved, input.InvokeCellClicked(P(1, 2)));
        Assert.Equal([P(1, 2)], rec.Highlighted);
        // b at (1,2) and b at (2,1): walled in by (1,1) and (2,2), so refused.
        Assert.Equal(BoardUserInput.TapResult.Refused, input.InvokeCellClicked(P(2, 1)));
        Assert.Equal([P(2, 1)], rec.Mismatches);
        Assert.Empty(rec.Highlighted);
        Assert.True(input.isNoCellSelected);

        input.InvokeCellClicked(P(1, 1));
        // The two a birds join over the empty border above row 1, past the b between them.
        Assert.Equal(BoardUserInput.TapResult.Connected, input.InvokeCellClicked(P(1, 4)));
        var first = Assert.Single(rec.Drawn);
        // While that path draws, the next pair is taken at once; the birds of the drawing pair take no taps.
        Assert.Equal(BoardUserInput.TapResult.Ignored, input.InvokeCellClicked(P(1, 4)));
        Assert.Equal(BoardUserInput.TapResult.Selected, input.InvokeCellClicked(P(2, 2)));
        Assert.Equal(BoardUserInput.TapResult.Connected, input.InvokeCellClicked(P(2, 3)));
        var second = rec.Drawn[^1];
        Assert.Equal(2, board.Connecting.Count);
        Assert.True(board.IsConnecting(P(1, 1)) && board.IsConnecting(P(2, 3)));
        // The paths finish in either order; each removes its own pair once.
        Assert.True(board.CompleteConnection(second));
        Assert.True(board.CompleteConnection(first));
        Assert.Equal((0, 0, 0, 0), (board.boardIntergerMatrix[1, 1], board.boardIntergerMatrix[1, 4], board.boardIntergerMatrix[2, 2], board.boardIntergerMatrix[2, 3]));
        // A connection that has already been completed returns false.
        Assert.False(board.CompleteConnection(first));

        // A path that finishes after the board was cleared (the round ended) or rebuilt (retry) removes nothing.
        input.InvokeCellClicked(P(2, 1));
        input.InvokeCellClicked(P(1, 2));
        var late = rec.Drawn[^1];
        board.ResetBoard();
        Assert.Equal(BoardUserInput.TapResult.Ignored, input.InvokeCellClicked(P(2, 1)));
        Assert.False(board.CompleteConnection(late));
        board.Initialize(Parse(["ab.a", "bccd", "dxxe", "e..."]));
        // The rebuilt board has b birds in the same two cells, so matching by position or kind
        // would wrongly remove them. The old connection must count as stale, and (2,1) still holds
        // b, which is 2.
        Assert.False(board.CompleteConnection(late));
        Assert.Equal(2, board.boardIntergerMatrix[2, 1]);
    }

    [Fact]
    public void A_drawing_pair_follows_its_bird_when_an_earlier_pair_slides_it()
    {
        // Row 1 slides left. The c pair draws first, then the a pair; when c goes, a slides from (1,3) to (1,1).
        var (board, rec) = Make(["ccab.", "..a.b"], "r1_Left");
        var input = new BoardUserInput(board, rec);
        input.InvokeCellClicked(P(1, 1));
        input.InvokeCellClicked(P(1, 2));
        // The a birds stand one above the other in column 3, so they connect while the c pair is
        // still drawing.
        input.InvokeCellClicked(P(1, 3));
        Assert.Equal(BoardUserInput.TapResult.Connected, input.InvokeCellClicked(P(2, 3)));
        var (c, a) = (rec.Drawn[0], rec.Drawn[1]);
        Assert.True(board.CompleteConnection(c));
        // The slide updates the waiting connection: P1 follows its bird to (1,1), while P2 stays
        // because row 2 has no modifier. With the old (1,3) the completion would aim at an empty
        // cell and leave the bird standing.
        Assert.Equal((P(1, 1), P(2, 3)), (a.P1, a.P2));
        Assert.True(board.IsConnecting(P(1, 1)));
        Assert.Equal(BoardUserInput.TapResult.Ignored, input.InvokeCellClicked(P(1, 1)));
        Assert.True(board.CompleteConnection(a));
        // The a birds went from where they stood; b slid on to (1,1) and can still meet its partner round the edge.
        Assert.Equal(["b....", "....b"], Rows(board));
        Assert.Equal((0, 0), (rec.Stuck, rec.Cleared));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    public void Shipped_boards_play_to_the_win_by_tapping_pairs_the_search_finds(int list)
    {
        var boards = BoardLibrary.LoadList(list);
        var tutorial = BoardLibrary.LoadTutorial();
        Assert.NotNull(tutorial);
        // The tutorial goes to the front so that Take(4) below is sure to include it.
        if (list == 1) boards.Insert(0, tutorial.Value);
        Assert.NotEmpty(boards);
        int won = 0;
        foreach (var (name, text) in boards.Take(4))
        {
            var parsed = BoardFile.TryParse(text, name);
            Assert.NotNull(parsed);
            var rec = new Recorder();
            var board = new Board { events = rec };
            var input = new BoardUserInput(board, rec);
            for (int attempt = 0; attempt < 20 && rec.Cleared == 0; attempt++)
            {
                // A stuck board is retried, as the player would; the search order differs by the reshuffles.
                board.Initialize(parsed);
                input.Initialize();
                // The recorder is shared by all attempts. Without this reset, the stuck report of
                // the last attempt would stop the move loop before its first move.
                rec.Stuck = 0;
                // The first attempt plays the board as filed; each later one is seeded with its
                // own number, so the retries differ from each other but repeat between runs.
                if (attempt > 0) board.RandomizeBoard(new Random(attempt));
                for (int move = 0; move < 60 && rec.Stuck == 0 && rec.Cleared == 0; move++)
                {
                    var (p1, p2) = PathSearch.GetTwoCellsCanBeConnect(board);
                    // The loop runs only while the board has reported neither stuck nor cleared,
                    // so the search has to find a pair.
                    Assert.NotEqual(Vector2Int.None, p1);
                    Assert.NotEqual(BoardUserInput.TapResult.Ignored, input.InvokeCellClicked(p1));
                    Assert.Equal(BoardUserInput.TapResult.Connected, input.InvokeCellClicked(p2));
                    // Finishing each path at once keeps connections from overlapping, so the next
                    // search sees a settled grid.
                    Assert.True(board.CompleteConnection(rec.Drawn[^1]));
                    Assert.False(board.IsDrawing);
                }
            }
            Assert.True(rec.Cleared == 1, $"{name} never cleared");
            Assert.True(board.CheckThereIsNoAnimalCellLeft());
            won++;
        }
        Assert.True(won > 0);
    }

    [Theory]
    [InlineData(3f, 7)]
    [InlineData(1f, 3)]
    public void A_path_gets_a_heart_every_half_cell_and_one_at_its_end(float cells, int hearts)
    {
        var corners = new List<Vector3> { Vector3.Zero, new(cells * 100, 0, 0) };
        // With cells 100 wide and a step of 50, three cells give hearts at 0, 50, 100, 150, 200
        // and 250 plus the end at 300, which makes 7. One cell gives 0, 50 and the end, 3.
        var got = HeartPath.Hearts(corners, 50);
        Assert.Equal(hearts, got.Count);
        Assert.Equal(corners[1], got[^1]);
        // A repeated corner adds its start only.
        var bent = HeartPath.Hearts([Vector3.Zero, new(0, 100, 0), new(0, 100, 0), new(100, 100, 0)], 50);
        // (0,100) appears twice: once as the start of the zero-length piece and once as the start
        // of the last piece. The end of a piece adds no heart of its own except at the end of the
        // path.
        Assert.Equal(2, bent.Count(p => p == new Vector3(0, 100, 0)));
        // Speed counts the path's Manhattan length in world units: 2 units make 38 hearts a second.
        Assert.Equal(38f, HeartPath.Speed([Vector3.Zero, new(100, 0, 0), new(100, 100, 0)], pixelsPerUnit: 100), 3);
    }
}
