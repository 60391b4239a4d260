/*
 * Holds PathSearch to an independent breadth-first search, on hand-drawn boards and on random
 * ones. Grid turns text rows into an IntBoard with an empty border, and Board also finds the two
 * birds asked about. On each drawn board the yes/no rule, the path finder and BreadthFirst must
 * give the same answer. In a Vector2Int here x is the row and y the column, and bird cells start
 * at 1 because index 0 is the border.
 */
using Roost.Game.MiniGames.Connect;

namespace Roost.Tests.MiniGames;

/// <summary>
/// The pair rule and the drawn path on small boards. A board is drawn as rows of characters: '.' an empty cell, a
/// letter a bird of that kind, 'A' and 'a' the two birds of the pair asked about (kind 1); other letters are kinds 2+.
/// </summary>
public sealed class PathSearchTests
{
    /// <summary>
    /// The two extra rows and columns stay 0 and form the border a path may run through, so text
    /// cell (r, c) lands at (r + 1, c + 1). Rows must be as long as the first, or a longer one
    /// would write into the border or past the array.
    /// </summary>
    private static IntBoard Grid(params string[] rows)
    {
        var grid = new int[rows.Length + 2, rows[0].Length + 2];
        for (int r = 0; r < rows.Length; r++)
        for (int c = 0; c < rows[r].Length; c++)
        {
            char ch = rows[r][c];
            // 'A' and 'a' both become 1 so that they match; 'b' becomes 1 + 2 = 3 and 'c' becomes
            // 4, so no other letter can match the pair.
            grid[r + 1, c + 1] = ch == '.' ? 0 : ch is 'A' or 'a' ? 1 : ch - 'a' + 2;
        }
        return new IntBoard(grid);
    }

    private static (IntBoard Board, Vector2Int P1, Vector2Int P2) Board(params string[] rows)
    {
        var board = Grid(rows);
        Vector2Int Find(char ch)
        {
            // The character search is case-sensitive, which is what keeps the two birds of the
            // pair apart; the column is returned with the border offset added.
            for (int r = 0; r < rows.Length; r++)
                if (rows[r].IndexOf(ch) is int c and >= 0) return new Vector2Int(r + 1, c + 1);
            throw new ArgumentException($"no {ch}");
        }
        return (board, Find('A'), Find('a'));
    }

    /// <summary>
    /// For example, round the left border A is at (1,1) and a at (3,1), with c between them: the
    /// path goes left to (1,0), down to (3,0) and right again, which makes two bends.
    /// </summary>
    public static TheoryData<string, string[], bool> Boards => new()
    {
        { "straight, side by side", ["Aa.", "bcd"], true },
        { "straight across empty cells", ["A..a", "bcde"], true },
        { "one bend", ["Ab", ".a"], true },
        { "two bends inside the span", ["Abb", "...", "dda"], true },
        { "two bends through the border row above", ["Abca", "defg"], true },
        { "two bends round the left border", ["Ab", "cd", "ae"], true },
        { "round the border below", ["bcde", "fghi", "Ajka"], true },
        { "three bends refused", ["bbbbb", "A.bbb", "b...b", "bbb.a", "bbbbb"], false },
        { "blocked all round", ["bbbbb", "bAbab", "bbbbb"], false },
        { "blocked in a row", ["bbbbbb", "bAbbab", "bbbbbb"], false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_rule_accepts_exactly_the_paths_of_at_most_two_bends(string name, string[] rows, bool connects)
    {
        var (board, p1, p2) = Board(rows);
        Assert.True(connects == PathSearch.CheckTwoCellsCanBeConnected(board, p1, p2), name);
        Assert.Equal(connects, BreadthFirst(board, p1, p2));
        // FindPath signals refusal with null, so it must be null exactly where the rule says no.
        Assert.Equal(connects, PathSearch.FindPath(board, p1, p2) is not null);
    }

    [Fact]
    public void Birds_of_two_kinds_or_one_bird_with_itself_never_pair()
    {
        var board = Grid("Ab");
        // The two cells are neighbours, so only the difference in kind can refuse them; the next
        // check has equal kinds, so only the shared position can.
        Assert.False(PathSearch.CheckTwoCellsCanBeConnected(board, new(1, 1), new(1, 2)));
        Assert.False(PathSearch.CheckTwoCellsCanBeConnected(board, new(1, 1), new(1, 1)));
    }

    [Fact]
    public void The_drawn_path_prefers_the_loop_above_for_a_row_and_the_right_for_a_column()
    {
        var (row, r1, r2) = Board("Aba", "cde");
        // b blocks the straight line and c, d and e the row beneath, so the path rises to border
        // row 0 and passes over. The array holds the start, two corners and the end, in that
        // order.
        Assert.Equal([r1, new Vector2Int(0, 1), new Vector2Int(0, 3), r2], PathSearch.FindPath(row, r1, r2)!);

        var (column, c1, c2) = Board(".A.", ".b.", ".a.");
        // Columns 1 and 3 are both open here, so the result shows which side is taken first.
        Assert.Equal([c1, new Vector2Int(1, 3), new Vector2Int(3, 3), c2], PathSearch.FindPath(column, c1, c2)!);

        var (bend, b1, b2) = Board("Ab", ".a");
        // b fills (1,2), which leaves (2,1) as the only corner. The array still has four points,
        // so one of them appears twice.
        var path = PathSearch.FindPath(bend, b1, b2)!;
        Assert.Equal(4, path.Length);                  // a two-segment path with a repeated point
        Assert.Contains(path.Take(3), p => path.Count(q => q == p) > 1);
    }

    [Fact]
    public void Any_pair_search_finds_the_first_pair_or_reports_a_stuck_board()
    {
        var open = Grid("bc", "bc");
        // The c pair in column 2 connects as well, so this also fixes which pair is reported
        // first.
        Assert.Equal((new Vector2Int(1, 1), new Vector2Int(2, 1)), PathSearch.GetTwoCellsCanBeConnect(open));
        Assert.True(PathSearch.CheckThereIsConnectableCells(open));
        // Each pair sits on a diagonal: any route round the border takes three bends.
        var stuck = Grid("bc", "cb");
        Assert.Equal((Vector2Int.None, Vector2Int.None), PathSearch.GetTwoCellsCanBeConnect(stuck));
        Assert.False(PathSearch.CheckThereIsConnectableCells(stuck));
    }

    [Fact]
    public void The_searches_agree_with_a_complete_search_on_random_boards()
    {
        // A fixed seed repeats the same boards, so the trial number in a failure message can be
        // found again.
        var random = new Random(7);
        for (int trial = 0; trial < 400; trial++)
        {
            int h = random.Next(2, 7), w = random.Next(2, 7);
            var grid = new int[h + 2, w + 2];
            // About a third of the cells are empty and the rest share three kinds, so equal pairs
            // and open routes both come up often.
            for (int r = 1; r <= h; r++)
            for (int c = 1; c <= w; c++)
                grid[r, c] = random.Next(3) == 0 ? 0 : random.Next(1, 4);
            var board = new IntBoard(grid);
            for (int k = 0; k < 10; k++)
            {
                var p1 = new Vector2Int(random.Next(1, h + 1), random.Next(1, w + 1));
                var p2 = new Vector2Int(random.Next(1, h + 1), random.Next(1, w + 1));
                // Two empty cells would count as equal kinds in BreadthFirst, so picks without a
                // bird are skipped.
                if (grid[p1.x, p1.y] == 0 || grid[p2.x, p2.y] == 0) continue;
                bool expected = p1 != p2 && grid[p1.x, p1.y] == grid[p2.x, p2.y] && BreadthFirst(board, p1, p2);
                Assert.True(expected == PathSearch.CheckTwoCellsCanBeConnected(board, p1, p2), $"trial {trial} {p1} {p2}\n{Utility.GridText(grid)}");
            }
        }
    }

    /// <summary>Fewest bends from p1 to p2 through empty positions inside the grid, by breadth-first search over (position, heading).</summary>
    private static bool BreadthFirst(IntBoard b, Vector2Int p1, Vector2Int p2)
    {
        if (p1 == p2 || b.Grid[p1.x, p1.y] != b.Grid[p2.x, p2.y]) return false;
        int rows = b.Height + 2, cols = b.Width + 2;
        var best = new int[rows, cols, 4];
        // The elements of a multi-dimensional array lie in one block, so a flat span can set them
        // all to "not reached yet".
        foreach (ref int v in System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref best[0, 0, 0], best.Length)) v = int.MaxValue;
        var queue = new Queue<(int r, int c, int d, int bends)>();
        int[] dr = [-1, 1, 0, 0], dc = [0, 0, -1, 1];
        for (int d = 0; d < 4; d++) queue.Enqueue((p1.x, p1.y, d, 0));
        while (queue.Count > 0)
        {
            var (r, c, d, bends) = queue.Dequeue();
            for (int nd = 0; nd < 4; nd++)
            {
                int nb = bends + (nd == d ? 0 : 1);
                // Leaving the start costs no bend whatever the heading. The start holds a bird and
                // cannot be entered again, so this never wipes out bends made later.
                if (r == p1.x && c == p1.y) nb = 0;
                if (nb > 2) continue;
                int nr = r + dr[nd], nc = c + dc[nd];
                if (nr < 0 || nc < 0 || nr >= rows || nc >= cols) continue;
                // The target is tested before the emptiness check, because it holds a bird and
                // would be refused there.
                if (nr == p2.x && nc == p2.y) return true;
                // The queue is not ordered by bends, so a position and heading may be entered
                // again, but only with fewer bends than before; that also makes the search end.
                if (!PathSearch.IsEmpty(b, nr, nc) || best[nr, nc, nd] <= nb) continue;
                best[nr, nc, nd] = nb;
                queue.Enqueue((nr, nc, nd, nb));
            }
        }
        return false;
    }
}
