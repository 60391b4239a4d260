using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Desktop;

/// <summary>
/// "--autoplay": the game plays its own campaign for as long as it runs (moves, Next on the win popup,
/// closing ads and the rate prompt), for soak and crash tests. It saves like a player, so it only runs on a
/// data folder named by ROOST_DATA_DIR, never on the player's own folder.
/// </summary>
public static class AutoPlay
{
    public const string Flag = "--autoplay";
    public const string Usage = "  --autoplay    play the campaign by itself (needs ROOST_DATA_DIR: it saves there)";

    public static bool TryTake(ref string[] args, out bool on, out string? error)
    {
        on = args.Contains(Flag);
        error = null;
        if (!on) return true;
        args = args.Where(a => a != Flag).ToArray();
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolders.DataDirVariable)))
        {
            error = $"{Flag} saves as it plays, so it needs {DataFolders.DataDirVariable} set to a folder of its own";
            return false;
        }
        return true;
    }

    /// <summary>Adds the player to every level scene.</summary>
    public static void Install()
    {
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name != SceneName.GAME_PLAY) return;
            new GameObject("CampaignAutoPlayer").AddComponent<CampaignAutoPlayer>();
        };
    }
}

/// <summary>
/// Plays a move, presses Next or Try again, or closes whatever stands in the way, one step every quarter second. Moves come
/// from the self-play planner, which breaks loops with random moves; a board with no move left is started over
/// with the level screen's replay, as a player would, so a tutorial or a lost level never holds the soak up.
/// </summary>
public sealed class CampaignAutoPlayer : Component
{
    /// <summary>Steps in a row without a move before the level is started over.</summary>
    public const int StuckStepsBeforeReplay = 10;

    /// <summary>Steps on one level before it is started over whatever the reason (about four minutes).</summary>
    public const int MaxStepsPerLevel = 600;

    /// <summary>Time between two steps.</summary>
    public const float StepSeconds = 0.25f;

    private readonly SelfPlayMoves _moves = new(Environment.ProcessId);
    private float _wait = 0.8f;
    private int _stuck;
    private int _steps;
    private bool _replayed;

    protected override void Update()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = StepSeconds;
        _steps++;

        if (GameObject.FindObjectOfType<AdOverlay>() is { } ad)
        {
            ad.Close();
            return;
        }
        if (Shown(WinBox.instance) is { } win)
        {
            if (win.nextLevelBtn is { } next && next.GameObject.ActiveInHierarchy) win.OnClickNextLevel();
            return;
        }
        if (Shown(LoseBox.instance) is { } lose)
        {
            Log.Info($"Autoplay: level {UseProfile.CurrentLevelPlay} lost; trying again");
            lose.OnClickReplay();
            return;
        }
        if (GameObject.FindObjectOfType<DialogueRate>() is { } rate && rate.GameObject.ActiveInHierarchy)
        {
            rate.CloseAction();
            return;
        }
        // Any other popup over the board (a sale pack, a notice, a reward) is closed as a player would.
        if (BoxController.Instance is { Count: > 0 } boxes && boxes.Boxes[^1] is { } top && top.IsAlive() && top.GameObject.ActiveInHierarchy)
        {
            top.Close();
            return;
        }
        var root = GamePlayController.Instance;
        if (root?.level is not { } level || root.state != StateGame.Playing) return;
        if (_moves.Play(level))
        {
            _stuck = 0;
            if (_steps < MaxStepsPerLevel) return;
        }
        // An emptied board is a level about to be won: its last birds are flying off.
        else if (!_moves.Stuck || !level.standsInLevel.Any(s => s.birdsOn.Count > 0) || ++_stuck < StuckStepsBeforeReplay) return;
        if (_replayed || root.gameScene is not { } hud) return;
        _replayed = true;
        Log.Info($"Autoplay: no way on at level {UseProfile.CurrentLevelPlay} after {_steps} steps; starting it over");
        hud.OnClickReplay();
    }

    private static T? Shown<T>(T? box) where T : BaseBox =>
        box is not null && box.IsAlive() && box.GameObject.ActiveInHierarchy ? box : null;
}
