using Roost.Game.App;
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

/// <summary>Plays a move, presses Next or closes whatever stands in the way, one step every 0.4 s.</summary>
public sealed class CampaignAutoPlayer : Component
{
    private float _wait = 0.8f;

    protected override void Update()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0) return;
        _wait = 0.4f;

        if (GameObject.FindObjectOfType<AdOverlay>() is { } ad)
        {
            ad.Close();
            return;
        }
        if (WinBox.instance is { } win && win.IsAlive() && win.GameObject.ActiveInHierarchy)
        {
            if (win.nextLevelBtn is { } next && next.GameObject.ActiveInHierarchy) win.OnClickNextLevel();
            return;
        }
        if (GameObject.FindObjectOfType<DialogueRate>() is { } rate && rate.GameObject.ActiveInHierarchy)
        {
            rate.CloseAction();
            return;
        }
        var root = GamePlayController.Instance;
        if (root?.level is not { } level || root.state != StateGame.Playing) return;
        if (BoardPlanner.Greedy(level.standsInLevel) is not { } move) return;
        move.from.OnPointDown();
        move.to.OnPointDown();
    }
}
