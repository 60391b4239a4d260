/*
 * Plays the triple-match board without a scene. Level builds a layered level from text, Board
 * hands it to LevelManager.InitState, and the tests then drive it with two calls: HandleOnClick
 * for the tap, which moves a bird to the row or to a waiting place, and CheckThatTile for its
 * landing, which can clear a triple. Between the two the bird is flying, and many tests depend on
 * that gap. Results are read from TapResult, the board's events and its lists. Later tests cover
 * level checking, id dealing and shipped levels played to the end.
 */
using System.Numerics;
using Roost.Game.MiniGames.Triple;

namespace Roost.Tests.MiniGames;

/// <summary>The triple-match board: cover links and freeing, feather cells, the slot row, triples, waits and the lost row.</summary>
public sealed class TripleBoardTests
{
    /// <summary>A level from layer grids ('.' none, 'o' tile, 'f' feather) with the ids in creation order.</summary>
    private static LevelTripleBird Level(int[] ids, params string[][] layers)
    {
        var level = new LevelTripleBird();
        for (int k = 0; k < layers.Length; k++)
        {
            level.lsArray.Add(layers[k].ToList());
            // Each layer has its own offset, half a unit further than the one above, so a tile can
            // lie under the meeting corners of four upper tiles.
            level.lsPos.Add(new LayerPos { x = -0.5f * k, y = -0.5f * k });
        }
        // There must be one id for each painted cell, as the board deals them out in creation
        // order.
        level.lsIdLevel.AddRange(ids);
        return level;
    }

    /// <summary>
    /// The level goes straight to InitState without TryParse or Problem, so a test may use counts
    /// that are not multiples of three.
    /// </summary>
    private static LevelManager Board(LevelTripleBird level)
    {
        var board = new LevelManager();
        board.InitState(level);
        return board;
    }

    /// <summary>
    /// Throws unless exactly one tile sits at that place, so a wrong coordinate fails at once.
    /// </summary>
    private static Tile At(LevelManager board, int layer, int i, int j) => board.lsAllBird.Single(t => t.layer == layer && t.pos == (i, j));

    /// <summary>
    /// The row as letters, id 0 as A, with flying birds included, since lsSort holds a bird from
    /// its tap on.
    /// </summary>
    private static string Row(LevelManager board) => string.Concat(board.lsSort.Select(t => (char)('A' + t.id)));

    /// <summary>
    /// A tile at (i, j) can be covered by (i, j), (i-1, j), (i, j-1) and (i-1, j-1) of the layer
    /// above, as far as those cells exist and are painted. In the first row (0,1) and (1,0) are
    /// unpainted, which leaves "0,0|1,1".
    /// </summary>
    [Theory]
    // layer 0 at (0,0) and (1,1), layer 1 at (1,1): covered by both upper tiles.
    [InlineData(new[] { "o.", ".o" }, new[] { "..", ".o" }, 1, 1, "0,0|1,1", false)]
    // a deeper tile at (0,0) can only be covered by (0,0) above.
    [InlineData(new[] { "oo", "oo" }, new[] { "o" }, 0, 0, "0,0", false)]
    // the four cells above (1,1) unpainted: free from the start.
    [InlineData(new[] { "..o", "...", "o.o" }, new[] { "...", ".o.", "..." }, 1, 1, "", true)]
    // all four covers: (1,1), (1,0), (0,0), (0,1).
    [InlineData(new[] { "oo", "oo" }, new[] { "...", ".o.", "..." }, 1, 1, "0,0|0,1|1,0|1,1", false)]
    public void Cover_links_take_the_four_upper_neighbours_and_only_uncovered_tiles_start_free(string[] top, string[] below, int i, int j, string covers, bool free)
    {
        // Counts the painted cells of both layers to supply just enough ids; they can all be 0
        // because kinds play no part in covering.
        int n = top.Sum(r => r.Count(c => c != '.')) + below.Sum(r => r.Count(c => c != '.'));
        var board = Board(Level(Enumerable.Repeat(0, n).ToArray(), top, below));
        var tile = At(board, 1, i, j);
        // Sorted as text, so the order in which the links were made does not matter.
        Assert.Equal(covers, string.Join("|", tile.parents.Select(p => $"{p.pos.i},{p.pos.j}").Order()));
        Assert.Equal(free ? TypeTile.CanClick : TypeTile.CanNotClick, tile.typeTile);
        Assert.All(board.lsGrass[0], t => Assert.Equal(TypeTile.CanClick, t.typeTile));
        // Links must run both ways: a tile knows its covers, and each cover knows the tile it may
        // uncover when it leaves.
        foreach (var p in tile.parents) Assert.Contains(tile, p.children);
    }

    [Fact]
    public void Only_the_layer_directly_above_covers_a_tile()
    {
        // Layer 0 over (1,1) of layer 2, but layer 1 has nothing there: the layer-2 tile starts free.
        var board = Board(Level(new[] { 0, 0, 0 }, new[] { "..", ".o" }, new[] { "...", "...", "..o" }, new[] { "....", ".o..", "....", "...." }));
        // Layer 1's only tile is at (2,2), outside the four cells from (0,0) to (1,1) that could
        // cover this one, and a tile two layers up does not count.
        Assert.Equal(TypeTile.CanClick, At(board, 2, 1, 1).typeTile);
    }

    [Fact]
    public void Ids_are_dealt_in_creation_order_and_the_cell_colour_alone_decides_the_feather()
    {
        var board = Board(Level(new[] { 4, 5, 6, 7 }, new[] { "of", "fo" }));
        Assert.Equal(new[] { 4, 5, 6, 7 }, board.lsAllBird.Select(t => t.id));
        // Creation order is row by row and left to right, so in "of", "fo" the feathers belong to
        // the second and third tiles, ids 5 and 6.
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1) }, board.lsAllBird.Select(t => t.pos));
        Assert.Equal(new[] { false, true, true, false }, board.lsAllBird.Select(t => t.hasItem));
        Assert.Equal(4, board.numBird);
    }

    [Fact]
    public void A_tap_uncovers_at_once_and_the_child_hatches_while_the_bird_is_still_flying()
    {
        var board = Board(Level(new[] { 0, 1, 2, 0, 1, 2 }, new[] { "oo", "o." }, new[] { "o..", ".o.", "..o" }));
        // Three of its four possible covers are painted, (0,0), (0,1) and (1,0), so it takes all
        // three taps to free it.
        var deep = At(board, 1, 1, 1);
        Assert.Equal(TypeTile.CanNotClick, deep.typeTile);
        board.HandleOnClick(At(board, 0, 0, 0));
        board.HandleOnClick(At(board, 0, 0, 1));
        // Two covers have gone and (1,0) is left, so the tile must still refuse taps.
        Assert.Equal(TypeTile.CanNotClick, deep.typeTile);
        Assert.Equal(TapResult.ToRow, board.HandleOnClick(At(board, 0, 1, 0)));
        // CheckThatTile has not been called for any of them, so the uncovering can only have come
        // from the taps.
        Assert.True(board.lsSort.All(t => t.isFlying));
        Assert.Equal(TypeTile.CanClick, deep.typeTile);
        Assert.True(deep.hasOutEgg);
        // A covered tile and a tapped one take no tap.
        Assert.Equal(TapResult.Ignored, board.HandleOnClick(At(board, 0, 0, 0)));
    }

    /// <summary>A single-layer board of free birds with the given kinds (A = 0, B = 1, ...), plus padding triples so it never clears.</summary>
    private static LevelManager Free(string kinds)
    {
        // The string is the whole board, so any padding must be part of it. One layer means
        // nothing is covered, and a letter's position is its bird's index in lsAllBird.
        var ids = kinds.Select(c => c - 'A').ToList();
        var row = new string('o', ids.Count);
        return Board(Level(ids.ToArray(), new[] { row }));
    }

    /// <summary>
    /// A tap followed at once by the landing. Birds that leave the board stay in lsAllBird, so
    /// indexes remain valid for the rest of a test.
    /// </summary>
    private static void TapLand(LevelManager board, int index)
    {
        var t = board.lsAllBird[index];
        board.HandleOnClick(t);
        board.CheckThatTile(t);
    }

    [Theory]
    [InlineData("ABA", "AAB")]          // a bird of a kind in the row goes after the last of its kind
    [InlineData("ABCA", "AABC")]
    [InlineData("ABCD", "ABCD")]        // a new kind goes to the end
    [InlineData("ABAB", "AABB")]
    public void The_row_keeps_kinds_together(string taps, string row)
    {
        var board = Free(taps + "CCDDEE");
        // Nothing lands, so no triple can leave the row. For "ABCA" it grows A, AB, ABC, and the
        // second A then goes in behind the first: AABC.
        for (int n = 0; n < taps.Length; n++) board.HandleOnClick(board.lsAllBird[n]);
        Assert.Equal(row, Row(board));
    }

    [Fact]
    public void The_third_landing_of_a_kind_clears_the_three_closes_the_row_and_pays_their_feathers()
    {
        // Kind 0 sits at indexes 0, 1 and 4, and the text paints feathers on 0 and 4 but not on 1.
        var level = Level(new[] { 0, 0, 1, 2, 0, 1, 1, 2, 2 }, new[] { "fofoffooo" });
        var board = Board(level);
        int points = 0;
        board.PointCollected += _ => points++;
        foreach (int n in new[] { 0, 1, 2, 3 }) TapLand(board, n);
        Assert.Equal("AABC", Row(board));
        var third = board.lsAllBird[4];
        board.HandleOnClick(third);
        Assert.Equal("AAABC", Row(board));
        // Three A's already stand side by side, but only two have landed, so nothing is cleared or
        // paid yet.
        Assert.Equal(0, points);                    // flying birds do not count
        board.CheckThatTile(third);
        Assert.Equal("BC", Row(board));
        Assert.Equal(2, points);                    // tiles 0 and 4 carry feathers, tile 1 does not
        // Only cleared birds are taken off: 9 - 3 = 6, with B and C still counted although they
        // have left for the row.
        Assert.Equal(6, board.numBird);
        Assert.True(board.lsAllBird.Take(2).All(t => t.destroyed));
    }

    [Fact]
    public void A_full_row_with_no_triple_is_lost_by_the_next_tap_and_later_taps_only_show_the_mismatch()
    {
        // Six kinds, three of each: the first six taps take one of each, so no triple can form
        // before the row is full.
        var board = Free("ABCDEFABCDEF" + "ABCDEF");
        int lost = 0, mismatches = 0;
        board.BoardLost += () => lost++;
        board.view = new MismatchCounter(() => mismatches++);
        for (int n = 0; n < 6; n++) Assert.Equal(TapResult.ToRow, board.HandleOnClick(board.lsAllBird[n]));
        // Six kinds fill the row: still playing until the next tap finds it full.
        Assert.False(board.isLose);
        Assert.Equal(0, lost);
        var seventh = board.lsAllBird[6];
        Assert.Equal(TapResult.Lost, board.HandleOnClick(seventh));
        Assert.True(board.isLose);
        Assert.Equal(1, lost);
        // The tap that found the row full leaves its bird on the board and shows no mark.
        Assert.Equal(TypeTile.CanClick, seventh.typeTile);
        Assert.Equal(0, mismatches);
        // After the loss the same bird only triggers the mismatch callback: the row stays at six
        // and BoardLost is not raised a second time.
        Assert.Equal(TapResult.Mismatch, board.HandleOnClick(seventh));
        Assert.Equal(1, mismatches);
        Assert.Equal(6, board.lsSort.Count);
        Assert.Equal(1, lost);
    }

    /// <summary>
    /// Passes on the one callback the test counts. Any other member of ITripleBoardView needs a
    /// default body for this class to compile.
    /// </summary>
    private sealed class MismatchCounter(Action onMismatch) : ITripleBoardView
    {
        public void Mismatch(Tile tile) => onMismatch();
    }

    [Fact]
    public void While_a_triple_is_on_its_way_taps_wait_beside_the_row_and_join_it_in_arrival_order()
    {
        // Row A A B C D, then the third A (flying) fills it; E, F and G wait; the triple leaves and they join.
        var board = Free("AABCDAEFGBBCCDDEEFFGG");
        for (int n = 0; n < 5; n++) TapLand(board, n);
        var third = board.lsAllBird[5];
        board.HandleOnClick(third);
        // The row holds six birds, AAABCD, but a triple is about to leave it, so a full row is not
        // lost yet.
        Assert.False(board.isLose);
        Assert.Equal(TapResult.ToWait, board.HandleOnClick(board.lsAllBird[6]));
        Assert.Equal(TapResult.ToWait, board.HandleOnClick(board.lsAllBird[7]));
        Assert.Equal(TapResult.ToWait, board.HandleOnClick(board.lsAllBird[8]));
        // Each waiting bird takes the next free place, numbered from 0 in the order of the taps.
        Assert.Equal(new[] { 0, 1, 2 }, board.birdWaiting.Select(t => t.posWait!.Index));
        // The landing removes the three A's, BCD closes up, and E, F and G fill the three freed
        // places while their waiting places are released.
        board.CheckThatTile(third);
        Assert.Equal("BCDEFG", Row(board));
        Assert.Empty(board.birdWaiting);
        Assert.DoesNotContain(board.lsPosWait, w => w.hasBird);
        // They joined a full row of six kinds: the board is lost by the next tap, not by their joining.
        Assert.False(board.isLose);
        // Index 9 is a B. The row now holds six kinds with no triple on its way, so this tap loses
        // where the earlier ones were sent to wait.
        Assert.Equal(TapResult.Lost, board.HandleOnClick(board.lsAllBird[9]));
        Assert.True(board.isLose);
    }

    [Fact]
    public void The_sixth_waiting_bird_blocks_taps_until_one_joins_the_row()
    {
        // As above, the sixth bird is an A still in flight over a full row; E to J then take all
        // six waiting places and K is the one too many.
        var board = Free("AABCDA" + "EFGHIJ" + "K" + "BBCCDDEEFFGGHHIIJJKK");
        for (int n = 0; n < 5; n++) TapLand(board, n);
        var third = board.lsAllBird[5];
        board.HandleOnClick(third);
        for (int n = 6; n < 12; n++) Assert.Equal(TapResult.ToWait, board.HandleOnClick(board.lsAllBird[n]));
        Assert.False(board.canClickBird);
        // With no place left to wait, the tap on K is ignored and does not lose the board.
        Assert.Equal(TapResult.Ignored, board.HandleOnClick(board.lsAllBird[12]));
        board.CheckThatTile(third);
        Assert.True(board.canClickBird);
        Assert.Equal(3, board.birdWaiting.Count);
    }

    [Fact]
    public void The_last_triple_clears_the_board()
    {
        var board = Free("AAABBB");
        int cleared = 0;
        board.BoardCleared += () => cleared++;
        for (int n = 0; n < 6; n++) TapLand(board, n);
        // The row is also empty after the first triple, but three birds are still on the board
        // then, so the event must come once, at the end.
        Assert.Equal(1, cleared);
        Assert.Equal(0, board.numBird);
        Assert.Empty(board.lsSort);
    }

    [Fact]
    public void Clearing_empties_row_waits_and_lists_and_lets_taps_in_again()
    {
        var board = Free("AABCDAEFBBCCDDEEFF");
        for (int n = 0; n < 5; n++) TapLand(board, n);
        // The clearing happens in mid-play: the third A is still flying and E holds a waiting
        // place.
        board.HandleOnClick(board.lsAllBird[5]);
        board.HandleOnClick(board.lsAllBird[6]);
        board.ClearAllBirdInScene();
        Assert.Empty(board.lsSort);
        Assert.Empty(board.birdWaiting);
        Assert.Empty(board.lsAllBird);
        // The places keep their own hasBird mark, so emptying birdWaiting alone would leave one of
        // them taken.
        Assert.DoesNotContain(board.lsPosWait, w => w.hasBird);
        Assert.True(board.canClickBird);
        Assert.False(board.isLose);
    }

    [Fact]
    public void Leaving_birds_fly_to_every_outside_point_but_the_last_and_an_empty_list_gives_the_fallback()
    {
        var points = new[] { new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0) };
        var random = new Random(3);
        // 200 draws from a fixed seed are ample to show each point that can come up at all.
        var seen = Enumerable.Range(0, 200).Select(_ => LevelManager.GetOutside(points, random, Vector2.Zero)).ToHashSet();
        // A set has no order and Vector2 has no natural one, so the points are sorted by X before
        // comparing.
        Assert.Equal([new Vector2(1, 0), new Vector2(2, 0)], seen.Order(Comparer<Vector2>.Create((a, b) => a.X.CompareTo(b.X))));
        // Leaving out the last point must not apply to a list of one, or there would be nothing to
        // choose from.
        Assert.Equal(new Vector2(5, 5), LevelManager.GetOutside([new Vector2(5, 5)], random, Vector2.Zero));
        Assert.Equal(new Vector2(0, 9), LevelManager.GetOutside(Array.Empty<Vector2>(), random, new Vector2(0, 9)));
    }

    [Fact]
    public void The_tutorial_hand_points_at_the_first_bird_still_on_the_board_and_none_when_all_have_left()
    {
        var board = Free("AAB");
        Assert.Same(board.lsAllBird[0], board.TutorialTarget());
        board.HandleOnClick(board.lsAllBird[0]);
        // The hand moves on at the tap, without waiting for the landing; birds in the row no
        // longer count as on the board.
        Assert.Same(board.lsAllBird[1], board.TutorialTarget());
        board.HandleOnClick(board.lsAllBird[1]);
        board.HandleOnClick(board.lsAllBird[2]);
        Assert.Null(board.TutorialTarget());
    }

    [Theory]
    [InlineData("{\"lsArray\":[[\"oo\"]],\"lsPos\":[{\"x\":0,\"y\":0}],\"lsIdLevel\":[1]}", "ids")]           // fewer ids than tiles
    [InlineData("{\"lsArray\":[[\"ooo\"]],\"lsPos\":[{\"x\":0,\"y\":0}],\"lsIdLevel\":[99,99,99]}", "known")]  // no such bird
    [InlineData("{\"lsArray\":[[\"oo\"]],\"lsPos\":[{\"x\":0,\"y\":0}],\"lsIdLevel\":[1,1]}", "three")]        // cannot be cleared
    [InlineData("{\"lsArray\":[[\"ooo\"],[\"o\"]],\"lsPos\":[{\"x\":0,\"y\":0}],\"lsIdLevel\":[1,1,1,1]}", "offsets")]
    [InlineData("{\"lsArray\":[[null]]}", "")]
    [InlineData("not json", "")]
    public void Levels_that_cannot_be_played_are_refused(string json, string why)
    {
        // TryParse answers every bad level with null, both text that is not JSON and a well-formed
        // level that breaks a rule.
        Assert.Null(LevelTripleBird.TryParse(json, "bad", TripleLevelLibrary.BirdKinds));
        // Null does not say what was wrong, so the level is read again and Problem asked for the
        // reason. Rows with an empty reason skip this, since "not json" would throw here.
        if (why.Length > 0)
        {
            var level = System.Text.Json.JsonSerializer.Deserialize<LevelTripleBird>(json)!;
            Assert.Contains(why, level.Problem(TripleLevelLibrary.BirdKinds));
        }
    }

    [Fact]
    public void The_generator_shuffle_keeps_the_counts_of_each_kind()
    {
        var level = new LevelTripleBird { lsQualityId = { new QualityOfID { id = 2, numb = 6 }, new QualityOfID { id = 5, numb = 3 } } };
        // LoadData fills lsIdLevel from the wanted counts, 6 + 3 = 9 ids. Their order depends on
        // the random source, so only the counts are checked.
        level.LoadData(new Random(1));
        Assert.Equal(6, level.lsIdLevel.Count(i => i == 2));
        Assert.Equal(3, level.lsIdLevel.Count(i => i == 5));
        // One entry for each kind, in the order in which the kinds were listed.
        Assert.Equal(new[] { 2, 5 }, level.countIdTiles.Select(c => c.id));
    }

    [Fact]
    public void Shipped_levels_are_cleared_by_the_solvers_taps_on_the_real_board()
    {
        var groups = TripleLevelLibrary.LoadGroups();
        // The indexes used below need at least a second group, and groups[1][3] needs four levels
        // in it.
        Assert.True(groups.Count >= 3);
        var tutorial = TripleLevelLibrary.LoadTutorial();
        Assert.NotNull(tutorial);
        foreach (var level in new[] { tutorial!, groups[0][0], groups[1][3], groups[^1][^1] })
        {
            // The solver returns indexes in creation order, which is also the order of lsAllBird,
            // so they can be replayed on the real board.
            var path = new TripleSolver(level).Solve();
            Assert.NotNull(path);
            var board = Board(level);
            bool cleared = false;
            board.BoardCleared += () => cleared = true;
            // A copy, so the solver's indexes hold whatever the board does to its own list during
            // play.
            var tiles = board.lsAllBird.ToList();
            foreach (int index in path!)
            {
                // Each bird lands before the next tap, so none should have to wait; any result but
                // ToRow means the solver and the board disagree about what is free or how full the
                // row is.
                Assert.Equal(TapResult.ToRow, board.HandleOnClick(tiles[index]));
                board.CheckThatTile(tiles[index]);
                Assert.False(board.isLose);
            }
            Assert.True(cleared, level.name);
        }
    }

    [Fact]
    public void The_tutorial_hand_alone_leads_through_the_tutorial_level()
    {
        var board = Board(TripleLevelLibrary.LoadTutorial()!);
        bool cleared = false;
        board.BoardCleared += () => cleared = true;
        // The limit of 20 taps makes a tutorial that cannot be finished this way fail at the last
        // check instead of looping for ever.
        for (int n = 0; n < 20 && !cleared; n++)
        {
            // Asked for again on each round, because each tap moves the hand on to the next bird
            // left on the board.
            var t = board.TutorialTarget()!;
            board.HandleOnClick(t);
            board.CheckThatTile(t);
        }
        Assert.True(cleared);
    }
}
