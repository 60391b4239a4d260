using System.Collections;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.MiniGames.Connect;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// The event popups for <c>--show-popup</c>: a sample event that runs for five more days is given to the register,
/// the ladder is set to the wanted place (on the throwaway data copy), then the popup opens.
/// </summary>
public static class EventPreview
{
    /// <summary>The features hub while the live event runs: its event tile shows among the others.</summary>
    public static void OpenHub()
    {
        int live = GamePlayController.Instance?.miniGameController?.CurrentId ?? MiniGameController.TripleMatchId;
        var type = live == MiniGameController.ConnectPairsId ? TypeMiniGame.ConnectBird : TypeMiniGame.TripleBird;
        if (Prepare(type, 0, 0, false, false) is null) return;
        UseProfile.CurrentLevel = Math.Max(UseProfile.CurrentLevel, 20);
        Roost.Game.Progression.FeatureBox.Setup();
    }

    /// <summary>The triple-match register set up for a preview; the popup is not opened.</summary>
    public static EventRegister? OpenTriple() => Prepare(TypeMiniGame.TripleBird, 30, 2, false, false);

    public static void Open(TypeMiniGame type, int points, int reached, bool complete = false, bool ownsPrizes = false) =>
        Prepare(type, points, reached, complete, ownsPrizes)?.TryOpenBox();

    /// <summary>The connect-pairs popup with a round started (the tutorial board counts as done).</summary>
    public static void PlayConnect()
    {
        Open(TypeMiniGame.ConnectBird, 4, 0);
        ConnectBirdMGController.FirstOpenConnectBirdMNGame = true;
        ConnectBirdMGBox.instance?.miniGameLogic?.HandleOnClickButtonPlay();
    }

    /// <summary>A new player's popup with today's free turns used: the hand at the play button and the free-turn countdown.</summary>
    public static void OpenFirstRound()
    {
        ConnectBirdMGController.FirstOpenConnectBirdMNGame = false;
        var register = Prepare(TypeMiniGame.ConnectBird, 0, 0, false, false);
        if (register is null) return;
        register.TurnFree = 0;
        register.TryOpenBox();
    }

    /// <summary>What a scripted connect-pairs round shows.</summary>
    public enum ConnectScene { Tutorial, Path, Ladder, Win, Stuck }

    /// <summary>
    /// A connect-pairs round played by scripted taps once the birds have landed. The path and the win are frozen
    /// (game time stopped) while the hearts or the cleared banner show, so the screenshot catches them.
    /// </summary>
    public static void PlayConnect(ConnectScene scene)
    {
        bool tutorial = scene is ConnectScene.Tutorial or ConnectScene.Win;
        ConnectBirdMGController.FirstOpenConnectBirdMNGame = !tutorial;
        Open(TypeMiniGame.ConnectBird, 4, 0);
        var logic = ConnectBirdMGBox.instance?.miniGameLogic;
        if (logic is null) return;
        logic.HandleOnClickButtonPlay();
        if (scene == ConnectScene.Stuck)
        {
            // Once the only open pair goes, the two crossed pairs left can't be joined.
            logic.boardData = BoardFile.TryParse("""{"levelName":"Stuck","boardHeight":2,"boardWidth":3,"boardLayout":"c3 c1 c2 # c3 c2 c1","lineModifier":""}""", "Stuck");
            logic.ResetLevel();
        }
        if (scene != ConnectScene.Tutorial) logic.StartRoutine(Script(logic, scene));
    }

    private static IEnumerator Script(ConnectBirdMGLogic logic, ConnectScene scene)
    {
        var board = logic.board;
        yield return new WaitForSeconds(2.6f);
        int pairs = scene switch { ConnectScene.Path => 1, ConnectScene.Ladder => 5, _ => 40 };
        for (int i = 0; i < pairs; i++)
        {
            var (p1, p2) = scene == ConnectScene.Path ? LongestPair(board) : NextPair(logic);
            if (p1 == Vector2Int.None) break;
            logic.CellClicked(p1);
            logic.CellClicked(p2);
            if (scene == ConnectScene.Path)
            {
                yield return new WaitForSeconds(0.12f);
                Time.TimeScale = 0f;
                yield break;
            }
            while (board.IsDrawing) yield return null;
            if (board.CheckThereIsNoAnimalCellLeft()) break;
            yield return new WaitForSeconds(0.7f);
        }
        if (scene == ConnectScene.Win)
        {
            yield return new WaitForSeconds(0.5f);
            Time.TimeScale = 0f;
        }
    }

    /// <summary>A pair that can be joined now, feather birds first.</summary>
    private static (Vector2Int, Vector2Int) NextPair(ConnectBirdMGLogic logic)
    {
        var board = logic.board;
        var first = (Vector2Int.None, Vector2Int.None);
        foreach (var (p, q) in Pairs(board))
        {
            if (logic.CellHasFeather(p) || logic.CellHasFeather(q)) return (p, q);
            if (first.Item1 == Vector2Int.None) first = (p, q);
        }
        return first;
    }

    /// <summary>The joinable pair with the longest path, for the most hearts.</summary>
    private static (Vector2Int, Vector2Int) LongestPair(Board board)
    {
        var best = (Vector2Int.None, Vector2Int.None);
        int bestLength = -1;
        foreach (var (p, q) in Pairs(board))
        {
            var path = PathSearch.FindPath(board, p, q);
            if (path is null) continue;
            int length = 0;
            for (int i = 1; i < path.Length; i++) length += Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].y - path[i - 1].y);
            if (length > bestLength) { bestLength = length; best = (p, q); }
        }
        return best;
    }

    private static IEnumerable<(Vector2Int, Vector2Int)> Pairs(Board board)
    {
        for (int a = 0; a < board.Height * board.Width; a++)
        for (int b = a + 1; b < board.Height * board.Width; b++)
        {
            var p = new Vector2Int(a / board.Width + 1, a % board.Width + 1);
            var q = new Vector2Int(b / board.Width + 1, b % board.Width + 1);
            if (!board.IsCellEmpty(p.x, p.y) && !board.IsConnecting(p) && !board.IsConnecting(q) && board.CheckTwoCellsSameAnimalType(p, q) && board.CheckTwoCellsCanBeConnected(p, q)) yield return (p, q);
        }
    }

    private static EventRegister? Prepare(TypeMiniGame type, int points, int reached, bool complete, bool ownsPrizes)
    {
        var games = GamePlayController.Instance?.miniGameController;
        var register = games?.GetRegister(type);
        if (register is null)
        {
            Log.Warning("Event preview: the level scene has no event registers");
            return null;
        }
        var now = GameClock.ResistantNow;
        register.config = new MiniGameConfig
        {
            is_active = true, version = register.Version, version_accept = MiniGameController.Version_Except, num_turn_free = 3,
            num_watch_video_buy_egg = 3, min_level = 1, start_date = now.AddDays(-2), end_date = now.AddDays(5).AddHours(3),
        };
        EventRegister.Points = points;
        register.ResetLadder();
        for (int id = 1; id <= reached; id++) register.AddAndSaveDataReward(id);
        EventRegister.LadderComplete = complete;
        register.FirstWeek = ownsPrizes;
        if (ownsPrizes)
        {
            var info = register.Info;
            UseProfile.OwnedThemeSkin = [.. UseProfile.OwnedThemeSkin ?? [], info.PrizeTheme];
            UseProfile.OwnedBirdSkin = [.. UseProfile.OwnedBirdSkin ?? [], info.PrizeSkin];
        }
        EventRegister.TurnBuy = 2;
        register.TurnFree = 3;
        return register;
    }
}
