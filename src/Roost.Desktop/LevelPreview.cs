using System.Globalization;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// "--level N" starts the campaign at level N (saved as the level of the throwaway copy of the player data the
/// looking-at options run on, see <see cref="PreviewDataFolder"/>), and "--moves K" then plays K
/// sensible moves by itself once the birds have landed, to look at a board in the middle of a game.
/// </summary>
public static class LevelPreview
{
    public const string Usage = "  --level N     start at campaign level N (on a copy of the player data)\n  --moves K     then play K moves by itself";

    /// <summary>Most moves --moves plays; a board is long over by then.</summary>
    public const int MaxMoves = 10_000;

    public static bool TryTake(ref string[] args, out int level, out int moves, out string? error)
    {
        level = 0;
        moves = 0;
        error = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            bool isLevel = args[i] == "--level", isMoves = args[i] == "--moves";
            if (!isLevel && !isMoves) { rest.Add(args[i]); continue; }
            int low = isLevel ? 1 : 0, high = isLevel ? LevelFile.MaxLevel : MaxMoves;
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                || n < low || n > high)
            {
                string given = i + 1 < args.Length ? $" (not '{args[i + 1]}')" : "";
                error = $"{args[i]} needs a {(isLevel ? "level number" : "number of moves")} from {low} to {high}{given}";
                return false;
            }
            if (isLevel) level = n; else moves = n;
            i++;
        }
        args = rest.ToArray();
        return true;
    }

    /// <summary>Sets the level before the boot reads it, and adds the auto-player to every level scene.</summary>
    public static void Install(int level, int moves)
    {
        if (level > 0)
        {
            UseProfile.CurrentLevel = level;
            UseProfile.CurrentLevelPlay = level;
            Log.Info($"Preview: the campaign starts at level {level}");
        }
        // The board is what is looked at: no sale pack's popup and no care banner comes over it by itself.
        if (level > 0 || moves > 0)
        {
            Roost.Game.Shop.PackController.AutomaticPopups = false;
            Roost.Game.HomeDecor.BirdHomeDecorController.CallsToFeedLesson = false;
        }
        if (moves <= 0) return;
        int left = moves;
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name != Roost.Game.App.SceneName.GAME_PLAY || left <= 0) return;
            var go = new GameObject("AutoPlayer");
            var player = go.AddComponent<AutoPlayer>();
            player.MovesLeft = left;
            player.Played = n => left -= n;
        };
    }
}

/// <summary>Plays moves by itself, one every 0.6 s: a run onto a matching top first, else a mixed branch's run onto an empty one.</summary>
public sealed class AutoPlayer : Component
{
    public int MovesLeft;
    public Action<int>? Played;
    private float _wait = 0.6f;

    protected override void Update()
    {
        var root = GamePlayController.Instance;
        if (MovesLeft <= 0 || root?.level is not { } level || root.state != StateGame.Playing) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0) return;
        _wait = 0.6f;
        var best = BoardPlanner.Greedy(level.standsInLevel);
        if (best is not { } move) { MovesLeft = 0; return; }
        move.from.OnPointDown();
        move.to.OnPointDown();
        MovesLeft--;
        Played?.Invoke(1);
    }
}
