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

    /// <summary>Adds the player to every level scene: <paramref name="attach"/> puts the component that drives it on the object.</summary>
    public static void Install(Action<GameObject> attach)
    {
        ArgumentNullException.ThrowIfNull(attach);
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name != SceneName.GAME_PLAY) return;
            attach(new GameObject("CampaignAutoPlayer"));
        };
    }
}

/// <summary>
/// Plays a move, presses Next or Try again, or closes whatever stands in the way, one step every quarter second. Moves come
/// from the self-play planner, which breaks loops with random moves. A board with no move left is helped on as a player
/// would: the extra branch first, then the level started over (each start plays other random moves). A start that ends
/// lost counts like one that got stuck, and a level that still can't be won after a few starts is skipped with the skip
/// button, so no tutorial, lost level or hard board holds the soak up. One per level scene, driven every frame by
/// its component (<see cref="Step"/>).
/// </summary>
public sealed class CampaignAutoPlayer
{
    /// <summary>Steps in a row without a move before the player asks for help.</summary>
    public const int StuckStepsBeforeHelp = 10;

    /// <summary>Steps on one level before it is started over whatever the reason (about two and a half minutes).</summary>
    public const int MaxStepsPerLevel = 600;

    /// <summary>Starts of one level before it is skipped.</summary>
    public const int StartsBeforeSkip = 4;

    /// <summary>Time between two steps.</summary>
    public const float StepSeconds = 0.25f;

    // Every start of a level plays other random moves; the starts of the level played now are counted, and a level
    // whose starts are used up by losses is skipped once it is up again.
    private static int _players;
    private static (int level, int starts) _attempts;
    private static int _skipWhenUp;

    static CampaignAutoPlayer()
    {
        Engine.Created += _ =>
        {
            _attempts = default;
            _skipWhenUp = 0;
        };
    }

    private readonly SelfPlayMoves _moves = new(Environment.ProcessId + Interlocked.Increment(ref _players));
    private float _wait = 0.8f;
    private int _stuck;
    private int _steps;
    private bool _replayed;
    private bool _lossCounted;

    /// <summary>One frame: <paramref name="unscaledDelta"/> seconds have passed since the last.</summary>
    public void Step(float unscaledDelta)
    {
        _wait -= unscaledDelta;
        if (_wait > 0) return;
        _wait = StepSeconds;
        _steps++;

        if (GameObject.FindObjectOfType<AdOverlay>() is { } ad)
        {
            ad.Close();
            return;
        }
        // A skin won on the way to the accumulation reward has its own Next over the win popup.
        if (Shown(RewardCongratulationBox.instance) is { } prize)
        {
            prize.OnClickNextLevel();
            return;
        }
        var top = BoxController.Instance is { Count: > 0 } stack ? Shown(stack.Boxes[^1]) : null;
        if (Shown(WinBox.instance) is { } win)
        {
            if (win.nextLevelBtn is { } next && next.GameObject.ActiveInHierarchy) win.OnClickNextLevel();
            // Something of the win's own (a reward) stands over it.
            else if (top is not null && !ReferenceEquals(top, win)) top.Close();
            return;
        }
        if (Shown(LoseBox.instance) is { } lose)
        {
            if (!_lossCounted)
            {
                _lossCounted = true;
                int lost = UseProfile.CurrentLevelPlay;
                int starts = CountStart(lost);
                if (starts >= StartsBeforeSkip) _skipWhenUp = lost;
                Log.Info($"Autoplay: level {lost} lost; trying again" + (starts >= StartsBeforeSkip ? $" (start {starts}: it is skipped once it is up)" : ""));
            }
            lose.OnClickReplay();
            return;
        }
        if (GameObject.FindObjectOfType<DialogueRate>() is { } rate && rate.GameObject.ActiveInHierarchy)
        {
            rate.CloseAction();
            return;
        }
        // Any other popup over the board (a sale pack, a notice, a reward) is closed as a player would.
        if (top is not null)
        {
            top.Close();
            return;
        }
        var root = GamePlayController.Instance;
        if (root?.level is not { } level || root.state != StateGame.Playing)
        {
            // Nothing to press and no board to play for minutes: the level scene is loaded again.
            if (_steps > 2 * MaxStepsPerLevel && !_replayed)
            {
                _replayed = true;
                Log.Warning($"Autoplay: nothing to do at level {UseProfile.CurrentLevelPlay} for {_steps} steps; loading the level again");
                if (GameController.Instance is { } app) app.LoadScene(SceneName.GAME_PLAY);
                else SceneManager.LoadScene(SceneName.GAME_PLAY);
            }
            return;
        }
        if (_skipWhenUp == UseProfile.CurrentLevelPlay && !_replayed && root.gameScene is { } skip)
        {
            _replayed = true;
            _skipWhenUp = 0;
            Log.Info($"Autoplay: level {UseProfile.CurrentLevelPlay} not won in {_attempts.starts} starts; skipping it");
            skip.OnClickSkip();
            return;
        }
        if (_moves.Play(level))
        {
            _stuck = 0;
            if (_steps < MaxStepsPerLevel) return;
        }
        // An emptied board is a level about to be won: its last birds are flying off.
        else if (!_moves.Stuck || !level.standsInLevel.Any(s => s.birdsOn.Count > 0) || ++_stuck < StuckStepsBeforeHelp) return;
        if (_replayed || root.gameScene is not { } hud) return;
        int played = UseProfile.CurrentLevelPlay;
        if (hud.IsAddStandOn)
        {
            Log.Info($"Autoplay: no way on at level {played}; adding the extra branch");
            _stuck = 0;
            hud.OnClickBuyStand();
            return;
        }
        _replayed = true;
        if (CountStart(played) >= StartsBeforeSkip)
        {
            Log.Info($"Autoplay: level {played} not won in {_attempts.starts} starts; skipping it");
            hud.OnClickSkip();
            return;
        }
        Log.Info($"Autoplay: no way on at level {played} after {_steps} steps; starting it over");
        hud.OnClickReplay();
    }

    // One more start of the level played now ended (lost, or stuck); returns how many did.
    private static int CountStart(int played)
    {
        _attempts = _attempts.level == played ? (played, _attempts.starts + 1) : (played, 1);
        return _attempts.starts;
    }

    private static T? Shown<T>(T? box) where T : BaseBox =>
        box is not null && box.IsAlive() && box.GameObject.ActiveInHierarchy ? box : null;
}
