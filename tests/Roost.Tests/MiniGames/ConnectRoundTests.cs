/*
 * Drives a connect-pairs round through its popup in simulated time, with Host.Step moving the
 * clock and CellClicked standing in for taps. The constructor starts a scene with selector 1 and
 * gives the popup its register; Open then writes the turn counts and shows the popup, and a test
 * starts the round with HandleOnClickButtonPlay. Deal swaps in a known layout and works only once
 * a round is running. Bought turns, points and the tutorial flag are static state, so a test sets
 * the ones it depends on before the popup opens.
 */
using Roost.Game.App;
using Roost.Game.MiniGames;
using Roost.Game.MiniGames.Connect;
using Roost.Game.Sdk;
using System.Numerics;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Tests.MiniGames;

/// <summary>The connect-pairs round in its popup, driven frame by frame: turns, the clock, retry and the tutorial board.</summary>
public sealed class ConnectRoundTests : EventTestBase
{
    /// <summary>
    /// Free turns live on this register, while bought turns are static on EventRegister, so a check
    /// of the turn balance has to read both places.
    /// </summary>
    private readonly ConnectBirdMGController _register;
    private readonly ConnectBirdMGBox _box;
    private readonly ConnectBirdMGLogic _logic;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own scene and popup.
    /// The register is handed over before any call to Show.
    /// </summary>
    public ConnectRoundTests()
    {
        var games = StartScene(1, ConfigJson());
        _register = games.connectBirdMG!;
        _box = ConnectBirdMGBox.Setup();
        _box.register = _register;
        _logic = _box.miniGameLogic!;
    }

    /// <summary>
    /// The tutorial flag and both turn counts are written before Show, because the popup's texts
    /// are read right after it opens. Passing tutorialDone as false makes the next round deal the
    /// tutorial board.
    /// </summary>
    private void Open(int free, int bought, bool tutorialDone = true)
    {
        ConnectBirdMGController.FirstOpenConnectBirdMNGame = tutorialDone;
        _register.TurnFree = free;
        EventRegister.TurnBuy = bought;
        _box.Show();
    }

    /// <summary>
    /// Queried anew on each read, so after a rebuild it returns the current cells. The result
    /// includes the empty border cells, which is why a count of birds must filter on isEmpty.
    /// </summary>
    private Cell[] Cells => _logic.boardView!.gamePanel!.GetComponentsInChildren<Cell>();

    /// <summary>Taps a pair and lets its path draw and its birds fly off.</summary>
    private void Join(Vector2Int p, Vector2Int q)
    {
        // No bird may be selected on entry: with one already chosen, this tap would return Moved
        // or Connected instead of Selected and the helper would fail.
        Assert.Equal(BoardUserInput.TapResult.Selected, _logic.CellClicked(p));
        Assert.Equal(BoardUserInput.TapResult.Connected, _logic.CellClicked(q));
        // Waits only for the path to finish drawing. Feathers may still be flying afterwards, so a
        // test that checks EventRegister.Points must step further.
        Assert.True(Host.StepUntil(() => !_logic.board.IsDrawing, 3f));
    }

    [Theory]
    // free, bought -> free, bought after play, a round runs, the free-turn countdown shows
    [InlineData(2, 1, 1, 1, true, false)]
    [InlineData(1, 2, 0, 2, true, true)]
    [InlineData(0, 2, 0, 1, true, true)]
    [InlineData(0, 0, 0, 0, false, true)]
    public void Play_spends_a_free_turn_first_then_a_bought_one_and_without_turns_starts_nothing(
        int free, int bought, int freeAfter, int boughtAfter, bool round, bool countdown)
    {
        Open(free, bought);
        // Kept for the row without turns, where a refused play must leave the shown turn text
        // untouched.
        string turns = _box.turnTxt!.Value;
        _logic.HandleOnClickButtonPlay();
        Assert.Equal((freeAfter, boughtAfter), (_register.TurnFree, EventRegister.TurnBuy));
        Assert.Equal(round, _logic.RoundRunning);
        Assert.Equal(round, _logic.board.IsBuilt);
        Assert.Equal(round, _logic.blindPanel[0].ActiveSelf);
        // The countdown text is filled exactly when no free turn is left after play. Starting from
        // 2 free turns leaves 1 and no text; starting from 1 leaves 0 and the text appears,
        // although bought turns remain.
        Assert.Equal(countdown, _logic.gameAssets!.textCoolDown!.Value.Length > 0);
        if (!round) Assert.Equal(turns, _box.turnTxt.Value);
        // Without a turn the event's turn shop opens.
        Assert.Equal(!round, ConnectBirdMiniGameShopBox.instance?.GameObject.ActiveSelf == true);
        // While a round runs the popup's own close button takes no taps.
        Assert.Equal(!round, _logic.btnInGame.All(b => b.Interactable));
    }

    [Fact]
    public void The_idle_screens_corner_buttons_open_how_to_play_and_the_turn_shop_and_take_no_taps_in_a_round()
    {
        Open(1, 0);
        // Looks the button up again on each call, inactive ones included. Single throws when no
        // button or more than one has the name, so renaming or duplicating a button fails the test
        // here.
        Button Find(string name) => _box.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);
        Find("BtnInfo").OnClick.Invoke();
        Assert.True(TutorialConnectBirdBox.instance?.GameObject.ActiveSelf == true);
        Find("BtnShopEgg").OnClick.Invoke();
        Assert.True(ConnectBirdMiniGameShopBox.instance?.GameObject.ActiveSelf == true);
        // The shop is closed first; otherwise it would still be active from the previous button
        // and the check on the plus would prove nothing.
        ConnectBirdMiniGameShopBox.instance!.HandleClose();
        // The plus beside the turns opens the same shop.
        Find("BtnPlusEgg").OnClick.Invoke();
        Assert.True(ConnectBirdMiniGameShopBox.instance.GameObject.ActiveSelf);

        _logic.HandleOnClickButtonPlay();
        Assert.False(Find("BtnInfo").Interactable);
        Assert.False(Find("BtnShopEgg").Interactable);
        Assert.False(Find("BtnPlusEgg").Interactable);
    }

    [Fact]
    public void The_clock_flashes_from_half_a_minute_locks_the_board_in_its_last_second_and_ends_the_round_at_zero()
    {
        Open(1, 0);
        _logic.HandleOnClickButtonPlay();
        Host.Step(3f);
        Assert.Contains(Cells, c => c.button!.Interactable);
        // 3 + 57.2 = 60.2 s have passed of the 90 s round. That leaves 29.8 s, yet the text reads
        // 00:30, because the display counts whole elapsed seconds.
        Host.Step(57.2f);
        Assert.Equal("00:30", _logic.gameAssets!.tvTimeMin!.Value);
        // At 60.5 s the text must have left its plain white. The check asks only for a different
        // colour, so the exact flash colour can change freely.
        Host.Step(0.3f);
        Assert.NotEqual(Color.White, _logic.gameAssets!.tvTimeMin!.Color);
        Host.Step(28.7f);                  // 89.5 s: the last second
        Assert.True(_logic.RoundRunning);
        Assert.All(Cells, c => Assert.False(c.button!.Interactable));
        // Brings the total to 90.5 s, past the end of the round. From here the test checks that
        // everything the round switched on is undone: board, blind panel, clock colour and locked
        // buttons.
        Host.Step(1f);
        Assert.False(_logic.RoundRunning);
        Assert.Equal("00:00", _logic.gameAssets!.tvTimeMin!.Value);
        Assert.Equal(Color.White, _logic.gameAssets!.tvTimeMin!.Color);
        Assert.False(_logic.board.IsBuilt);
        Assert.False(_logic.blindPanel[0].ActiveSelf);
        Assert.True(_logic.buttonPlay!.GameObject.ActiveSelf);
        Assert.Empty(Cells);
        Assert.NotEmpty(_box.resultText!.Value);
        Assert.All(_logic.btnInGame, b => Assert.True(b.Interactable));
        // The round's end opens the event's round-end popup.
        Assert.True(RewardConnectBirdMNBox.instance?.GameObject.ActiveSelf == true);
    }

    [Fact]
    public void The_tutorial_board_guides_the_first_pair_retry_takes_its_points_back_and_clearing_it_restarts_the_clock()
    {
        Open(3, 0, tutorialDone: false);
        Assert.True(_logic.handTutConnectBird!.ActiveSelf);
        _logic.HandleOnClickButtonPlay();
        Assert.True(_logic.IsTutorialBoard);
        Assert.False(_logic.handTutConnectBird.ActiveSelf);
        // The close button is locked while the tutorial board is being set up and opens once the
        // guiding hand shows, 2.5 s later.
        Assert.False(_logic.buttonCloseBlind!.Interactable);
        Host.Step(2.5f);
        Assert.True(_logic.tut!.Showing);
        Assert.True(_logic.buttonCloseBlind.Interactable);

        // The two feather birds of the top row, joined over the top edge.
        Vector2Int a = new(1, 1), b = new(1, 4);
        Assert.True(_logic.CellHasFeather(a) && _logic.CellHasFeather(b));
        // Feathers are held twice, in the cell's view and in the board's feathers array indexed by
        // row and column. Both must agree before the pair is joined.
        Assert.True(_logic.board.feathers[a.x, a.y] && _logic.board.feathers[b.x, b.y]);
        int points = EventRegister.Points;
        // Choosing the first bird sends the hand to its partner; a bird of another kind sends it back.
        Assert.Equal(BoardUserInput.TapResult.Selected, _logic.CellClicked(a));
        // The hand travels to its new target, so the test lets 1.1 s pass before comparing
        // positions, and then accepts a distance below 1.
        Host.Step(1.1f);
        Assert.True(Vector3.Distance(_logic.tut.post2!.Position, _logic.tut.hand!.Transform.Position) < 1f);
        // With a bird already selected, a tap on one of another kind returns Moved: the selection
        // passes to the new bird instead of being dropped.
        Assert.Equal(BoardUserInput.TapResult.Moved, _logic.CellClicked(new Vector2Int(2, 2)));
        Host.Step(1.1f);
        Assert.True(Vector3.Distance(_logic.tut.post1!.Position, _logic.tut.hand.Transform.Position) < 1f);
        Assert.False(_register.wasChoose);
        // Needed before Join, whose first tap must return Selected. If (2,2) stayed selected,
        // tapping the first feather bird would return Moved.
        _logic.CellClicked(new Vector2Int(2, 2));   // deselect
        Join(a, b);
        Assert.False(_logic.tut.Showing);
        // numbPoint counts the board's feathers as soon as the pair leaves, while
        // EventRegister.Points grows only when the feathers land. Between the two moments the
        // values differ by the feathers in flight.
        Assert.Equal(2, _logic.numbPoint);
        Host.Step(1.5f);                   // the feathers reach the counter
        Assert.Equal(points + 2, EventRegister.Points);
        Assert.Equal("2", _logic.tvFeather!.Value);

        // A retry removes what this board has earned, here 2, and deals the same board again.
        // Points held before the board stay.
        _logic.ResetLevel();
        Assert.Equal(points, EventRegister.Points);
        Assert.Equal(0, _logic.numbPoint);
        Assert.Equal("0", _logic.tvFeather.Value);
        Host.Frame();
        // Twelve birds make six pairs, which is the number of joins the loop below performs.
        Assert.Equal(12, Cells.Count(c => !c.isEmpty));

        // Clear the board 30 s into the round: the next board is of level 2 and the clock starts again at 1:30.
        Host.Step(30f - 6.2f);
        Assert.False(ConnectBirdMGController.FirstOpenConnectBirdMNGame);
        Host.Step(2.2f);
        for (int i = 0; i < 6; i++)
        {
            // Asks for a connectable pair on every pass, because each join changes which birds can
            // reach one another. This keeps the loop independent of the layout.
            var (p, q) = PathSearch.GetTwoCellsCanBeConnect(_logic.board);
            Join(p, q);
        }
        Assert.True(ConnectBirdMGController.FirstOpenConnectBirdMNGame);
        // The three conditions have to hold at the same moment. The clock equals RoundSeconds only
        // until it next counts down, so it is tested while stepping and not after a fixed wait.
        Assert.True(Host.StepUntil(() => _logic.CurrentLevelMiniGame == 2 && _logic.coolDown == ConnectBirdMGLogic.RoundSeconds && _logic.board.IsBuilt, 3f));
        Assert.False(_logic.IsTutorialBoard);
        Assert.True(_logic.RoundRunning);
        Assert.True(_logic.buttonCloseBlind.Interactable);
    }

    /// <summary>Deals a board of the test's own in place of the one the round dealt (the round keeps running).</summary>
    private void Deal(string layout, int height, int width, string modifiers = "")
    {
        var json = $$"""{"levelName":"Test","boardHeight":{{height}},"boardWidth":{{width}},"boardLayout":"{{layout}}","lineModifier":"{{modifiers}}"}""";
        _logic.boardData = BoardFile.TryParse(json, "Test");
        // ResetLevel rebuilds from boardData, so the record must be replaced first. It also takes
        // back points earned on the previous board; read a points baseline after Deal, not before.
        _logic.ResetLevel();
        Host.Step(2.5f);                   // the birds have landed and the feather points are on
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_retry_while_the_boards_feathers_fly_takes_back_exactly_what_the_board_earned(int pointsBefore)
    {
        // Zero is the edge case. If the retry took 2 from 0 and stopped at zero, the 2 feathers
        // landing later would leave 2 points instead of 0.
        EventRegister.Points = pointsBefore;
        Open(3, 0, tutorialDone: false);
        _logic.HandleOnClickButtonPlay();
        Host.Step(2.5f);
        Assert.Equal(BoardUserInput.TapResult.Selected, _logic.CellClicked(new Vector2Int(1, 1)));
        Assert.Equal(BoardUserInput.TapResult.Connected, _logic.CellClicked(new Vector2Int(1, 4)));
        Host.Step(0.6f);                   // the pair has gone; its two feathers are still on their way
        Assert.Equal(2, _logic.numbPoint);
        Assert.Equal(pointsBefore, EventRegister.Points);
        // The retry comes while numbPoint is already 2 but nothing has been paid, so both the
        // counter and the pending payment have to be settled.
        _logic.ResetLevel();
        Host.Step(1.5f);                   // the two feathers reach the counter
        Assert.Equal((pointsBefore, 0, "0"), (EventRegister.Points, _logic.numbPoint, _logic.tvFeather!.Value));
    }

    [Fact]
    public void Pairs_tapped_at_a_fast_pace_all_connect_while_earlier_paths_still_draw()
    {
        Open(3, 0);
        _logic.HandleOnClickButtonPlay();
        Deal("c1 c1 c2 c2 # c3 c3 c4 c4 # c5 c5 c6 c6", 3, 4);
        // A bird every 0.15 s, a pair every 0.3 s: each pair is tapped while the one before is still drawing.
        for (int r = 1; r <= 3; r++)
        for (int c = 1; c <= 3; c += 2)
        {
            // Column c takes the values 1 and 3, the left bird of each neighbouring pair, so three
            // rows give all six pairs. Selected is expected even while the previous path is still
            // drawing.
            Assert.Equal(BoardUserInput.TapResult.Selected, _logic.CellClicked(new Vector2Int(r, c)));
            Host.Step(0.15f);
            Assert.Equal(BoardUserInput.TapResult.Connected, _logic.CellClicked(new Vector2Int(r, c + 1)));
            Host.Step(0.15f);
        }
        Host.Step(1f);
        // Every pair went: the board was cleared and the next one dealt.
        Assert.Equal(2, _logic.CurrentLevelMiniGame);
        Assert.True(_logic.RoundRunning);
    }

    [Fact]
    public void A_feather_bird_that_slides_pays_its_feather_as_it_leaves_its_cell()
    {
        Open(3, 0);
        _logic.HandleOnClickButtonPlay();
        // Removing the two c1 birds empties (1,1) and (1,2), so the rest of row 1 moves two cells
        // left. The c2 bird then stands directly above the other c2 at (2,1) and can be joined
        // with it.
        Deal("c1 c1 c2-h c3 # c2 c3 c4 c4", 2, 4, "r1_Left");
        int before = EventRegister.Points;
        Assert.True(_logic.CellHasFeather(new Vector2Int(1, 3)));
        _logic.CellClicked(new Vector2Int(1, 1));
        _logic.CellClicked(new Vector2Int(1, 2));
        Host.Step(0.6f);
        // The row slid left: the feather bird went from (1,3) to (1,1), and its feather to the counter on the way.
        Assert.Equal(2, _logic.board.boardIntergerMatrix[1, 1]);
        Assert.Equal(1, _logic.numbPoint);
        Assert.False(_logic.CellHasFeather(new Vector2Int(1, 1)));
        Host.Step(1.2f);
        Assert.Equal(before + 1, EventRegister.Points);
        // The bird itself now leaves with nothing more to give.
        _logic.CellClicked(new Vector2Int(1, 1));
        _logic.CellClicked(new Vector2Int(2, 1));
        // Long enough for a second feather to land if one had been sent, since the first needed
        // less than this. The total must stay at one more than before.
        Host.Step(2f);
        Assert.Equal(before + 1, EventRegister.Points);
    }

    [Fact]
    public void The_score_bar_stays_out_of_the_round_and_catches_up_once_the_round_end_popup_closes()
    {
        EventRegister.Points = 9;          // the first gift needs 10
        Open(3, 0, tutorialDone: false);
        var bar = _box.scoreBar!;
        // The parent is remembered so that the later check can tell whether the bar was moved into
        // the round.
        var home = bar.Transform.Parent;
        Assert.Equal("9/10", bar.tvPoint!.Value);
        _logic.HandleOnClickButtonPlay();
        Host.Step(2.5f);
        // This is the tutorial board's feather pair, worth 2 points: 9 + 2 = 11, which passes the
        // first gift's 10 while the bar still shows 9/10.
        _logic.CellClicked(new Vector2Int(1, 1));
        _logic.CellClicked(new Vector2Int(1, 4));
        Host.Step(2f);
        Assert.Equal(11, EventRegister.Points);
        // During the round the bar neither moves into the round nor follows the points: nothing to claim mid-round.
        Assert.Same(home, bar.Transform.Parent);
        Assert.Equal("9/10", bar.tvPoint.Value);
        Assert.False(bar.claimGiftMiniGame!.IsPulsing);

        // Closing a running round ends it and opens the round-end popup. The bar catches up after
        // that popup is closed as well, and the text is not capped, so it reads 11/10.
        _logic.buttonCloseBlind!.OnClick.Invoke();
        var popup = RewardConnectBirdMNBox.instance!;
        Assert.True(popup.GameObject.ActiveSelf);
        popup.btnClose!.OnClick.Invoke();
        Host.Step(0.6f);
        Assert.Equal("11/10", bar.tvPoint.Value);
        Assert.True(bar.claimGiftMiniGame.IsPulsing);
    }

    [Theory]
    // layout, height, width, bird scale by the board's height
    [InlineData("c1 c1 c2 c2 # c3 c3 c4 c4 # c5 c5 c6 c6", 3, 4, 0.6f)]
    [InlineData("c1 c1 c2 c2 c3 # c3 c4 c4 c5 c5 # c6 c6 c7 c7 c8 # c8 c9 c9 c10 c10", 4, 5, 0.75f)]
    public void The_board_is_built_at_its_widths_cell_size_with_a_checkerboard_under_the_whole_grid(string layout, int h, int w, float birdScale)
    {
        Open(3, 0);
        _logic.HandleOnClickButtonPlay();
        // The clock's text first changes a second after play.
        Assert.Equal("", _logic.gameAssets!.tvTimeMin!.Value);
        int moves = 0;
        Action<object?> onMove = _ => moves++;
        EventDispatcher.RegisterListener(EventID.MOVE_COMPLETED, onMove);
        // The dispatcher is static, so the listener is removed even when a check fails; left
        // behind, it would still be called during later tests. Removal needs the same delegate
        // instance, hence the local variable.
        try
        {
            Deal(layout, h, w);
            Assert.NotEqual("", _logic.gameAssets.tvTimeMin.Value);
            var view = _logic.boardView!;
            // The cell size follows the board's width, while the bird scale checked further down
            // follows its height.
            Assert.Equal(BoardFile.CellSize(w), view.cellSize);
            Assert.Equal(view.cellSize, view.cellDistance, 3);
            var tiles = view.lsCell.Select(o => o.GetComponent<CellBackGround>()).Where(t => t is not null).ToList();
            // The grid has a ring of empty cells around the birds, adding two rows and two
            // columns. A board of 3 by 4 gives 5 * 6 = 30 tiles and as many cells, both kept in
            // lsCell.
            Assert.Equal((h + 2) * (w + 2), tiles.Count);
            Assert.Equal((h + 2) * (w + 2), view.lsCell.Count(o => o.GetComponent<Cell>() is not null));
            // Row by row from (0, 0): grid_0 where row + column is even.
            for (int k = 0; k < tiles.Count; k++)
            {
                // Turns the list index into a grid position, row by row. With w = 4 a row holds 6
                // tiles, so k = 7 is row 1, column 1; the sum is even and the tile uses grid_0.
                int r = k / (w + 2), c = k % (w + 2);
                var sprite = tiles[k]!.GameObject.GetComponent<Image>()!.Sprite;
                Assert.Same((r + c) % 2 == 0 ? _logic.gameAssets.grid_0 : _logic.gameAssets.grid_1, sprite);
            }
            for (int r = 0; r < h + 2; r++)
            for (int c = 0; c < w + 2; c++)
            {
                var cell = view.GetCellFromPosition(new Vector2Int(r, c))!;
                // Playable cells run from 1 to h and 1 to w. The ring around them stays empty and
                // takes no taps. For birds the X scale is compared without its sign.
                bool border = r == 0 || c == 0 || r == h + 1 || c == w + 1;
                Assert.Equal(border, cell.isEmpty);
                if (border) Assert.False(cell.button!.Interactable);
                else Assert.Equal(birdScale, MathF.Abs(cell.miniGameBird!.Transform.LocalScale.X), 3);
            }
            // A selected bird is shown at 1.2 with its outline; the pair goes and the move is announced.
            Assert.Equal(BoardUserInput.TapResult.Selected, _logic.CellClicked(new Vector2Int(1, 1)));
            var first = view.GetCellFromPosition(new Vector2Int(1, 1))!;
            Assert.Equal(1.2f, first.Transform.LocalScale.X, 3);
            Assert.NotEqual(Vector3.Zero, first.miniGameBird!.outline!.Transform.LocalScale);
            Assert.False(first.button!.Interactable);
            Assert.Equal(BoardUserInput.TapResult.Connected, _logic.CellClicked(new Vector2Int(1, 2)));
            Assert.True(Host.StepUntil(() => !_logic.board.IsDrawing, 2f));
            // One announcement is expected for the whole pair, not one for each tap.
            Assert.Equal(1, moves);
        }
        finally
        {
            EventDispatcher.RemoveListener(EventID.MOVE_COMPLETED, onMove);
        }
    }

    [Fact]
    public void A_round_without_a_board_record_builds_nothing_and_says_so()
    {
        Open(3, 0);
        _logic.HandleOnClickButtonPlay();
        // Opened after play, so it holds only what is logged from here on, and the message must
        // come from the reset.
        using var log = new LogCapture();
        _logic.boardData = null;
        _logic.ResetLevel();
        Assert.True(log.Contains("ERROR: You loaded an empty board data !"));
        // The old board is cleared even though nothing replaces it. The round itself goes on.
        Assert.Empty(_logic.boardView!.lsCell);
        Assert.True(_logic.RoundRunning);
    }

    [Fact]
    public void A_round_leaves_the_shared_object_pools_alone_and_closing_mid_round_restores_the_idle_screen()
    {
        var prefab = new GameObject("SomeoneElsesPrefab");
        // The two pools get different counts, 3 and 2, so a change to either one shows up in the
        // checks after the round.
        SimplePool.Preload(prefab, 3);
        SimplePool2.Preload(prefab, 2);
        Open(2, 0);
        _logic.HandleOnClickButtonPlay();
        Host.Step(3f);
        // p is kept and tapped again after the popup closes, where it must be ignored because no
        // board is built.
        var (p, q) = PathSearch.GetTwoCellsCanBeConnect(_logic.board);
        Join(p, q);
        Host.Step(2f);
        Assert.Equal(3, SimplePool.GetStackCount(prefab));
        Assert.Equal(2, SimplePool2.GetStackCount(prefab));

        _logic.buttonCloseBlind!.OnClick.Invoke();
        Host.Frame();
        Assert.False(_logic.RoundRunning);
        Assert.False(_logic.board.IsBuilt);
        Assert.Empty(Cells);
        Assert.Equal("0", _logic.tvFeather!.Value);
        Assert.Equal(1, _logic.CurrentLevelMiniGame);
        Assert.Equal(BoardUserInput.TapResult.Ignored, _logic.CellClicked(p));
    }

    [Theory]
    [InlineData(3.2f, false)]
    [InlineData(10.2f, true)]
    public void Closing_the_popup_logs_a_stay_of_five_seconds_or_more_as_a_mini_game_session(float stay, bool logged)
    {
        var timer = new GameObject("Timer").AddComponent<GameTimer>();
        Open(1, 0);
        // The timer counts whole seconds. 3.2 s is below the limit of 5, so nothing is logged and
        // 3 remains; 10.2 s logs a session of 10 and resets the timer to 0.
        Host.Step(stay);
        _box.btnClose!.OnClick.Invoke();
        var sessions = DWHLog.Queued.OfType<SessionLogMessage>().Where(m => m.GameMod == "minigame_connect_bird").ToList();
        Assert.Equal(logged ? [10L] : [], sessions.Select(m => m.SessionTime));
        // A logged stay starts the timer again; a short one keeps counting.
        Assert.Equal(logged ? 0 : 3, timer.SecondsTime);
    }

    [Fact]
    public void Without_free_turns_the_popup_counts_down_to_local_midnight_and_the_text_goes_when_it_is_reached()
    {
        Open(0, 1);                        // the test clock reads noon
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.FREE_SOCK, "12:00:00"), _logic.gameAssets!.textCoolDown!.Value);
        Host.Step(1.5f);
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.FREE_SOCK, "11:59:59"), _logic.gameAssets!.textCoolDown!.Value);
        // Moves midnight to half a second away instead of stepping through twelve hours.
        _logic.countTimeEndDay = 0.5f;
        Host.Step(1f);
        Assert.Equal("", _logic.gameAssets!.textCoolDown!.Value);
        Assert.False(_logic.freeTurnPill!.ActiveSelf);
        // The sum is still the one bought turn: reaching midnight with the popup open removes the
        // countdown but grants no free turn.
        Assert.Equal(1, EventRegister.TurnBuy + _register.TurnFree);

        _register.TurnFree = 2;
        _box.Show();
        Assert.Equal("", _logic.gameAssets!.textCoolDown!.Value);
    }
}
