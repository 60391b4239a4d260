using Roost.Game.MiniGames;
using Roost.Game.MiniGames.Triple;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// The triple-match round for <c>--show-popup</c>: opens the event popup on the throwaway data copy and then plays it
/// as a player would, by pressing its buttons and tapping birds in the order the level solver found.
/// </summary>
public sealed class TriplePreview : Component
{
    public enum Mode { Play, Hatch, Lose, Win, Tutorial, Shop, HowTo, Flight }

    /// <summary>Seconds after the last tap of <see cref="Mode.Flight"/> at which the game freezes.</summary>
    private const float FlightFreeze = 0.07f;

    private Mode _mode;
    private float _clock;
    private int _step;
    private List<int>? _path;
    private int _tapped;

    public static void Open(Mode mode)
    {
        var register = EventPreview.OpenTriple();
        if (register is null) return;
        TripleBirdMGController.FirstOpenTripleBirdMNGame = mode != Mode.Tutorial;
        register.TryOpenBox();
        var go = new GameObject("TriplePreview");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TriplePreview>()._mode = mode;
    }

    private static TripleBirdMGLogic? Logic => TripleBirdMGBox.instance?.miniGameLogic;

    protected override void Update()
    {
        _clock += Time.UnscaledDeltaTime;
        var logic = Logic;
        if (logic is null || _clock < 0.6f) return;
        switch (_step)
        {
            case 0:
                if (_mode == Mode.HowTo)
                {
                    logic.OpenInfoMiniGame();
                    Destroy(GameObject);
                    return;
                }
                if (_mode == Mode.Lose) logic.listLevel = [[LoseLevel()]];
                // The register's start-up refills today's turns when the popup opens: the preview's count goes in now.
                int turns = _mode == Mode.Shop ? 0 : 3;
                EventRegister.TurnBuy = turns;
                if (logic.Register is { } register) register.TurnFree = turns;
                EventRegister.CurrentNumWatchVideoInDay = 2;
                Log.Info($"Triple preview: pressing play with {logic.Register?.TurnFree} free and {EventRegister.TurnBuy} bought turns");
                logic.HandleOnClickButtonPlay();
                if (_mode is Mode.Shop or Mode.Hatch)
                {
                    Destroy(GameObject);
                    return;
                }
                _step = 1;
                _clock = 0.2f;
                break;
            case 1:
                if (_clock < 0.8f) return;
                _path ??= logic.levelTripleBird is { } level ? new TripleSolver(level).Solve() : null;
                int taps = _mode switch { Mode.Lose => 7, Mode.Tutorial => 1, Mode.Win => 9, Mode.Flight => 3, _ => 7 };
                if (_mode == Mode.Flight && _tapped == taps)
                {
                    // Frozen a moment after the last taps: the birds are on their way to the row.
                    if (_clock < 0.8f + FlightFreeze) return;
                    Time.TimeScale = 0f;
                    Destroy(GameObject);
                    return;
                }
                if (_tapped >= taps)
                {
                    if (_mode == Mode.Win) logic.OnCloseBlindPanel();
                    Destroy(GameObject);
                    return;
                }
                var tiles = logic.levelManager.lsAllBird;
                var tile = _mode == Mode.Lose ? tiles[_tapped] : _path is { } p && _tapped < p.Count ? tiles[p[_tapped]] : null;
                if (tile is not null) logic.OnTileTapped(tile);
                _tapped++;
                _clock = 0.8f - (_mode == Mode.Tutorial ? 0f : _mode == Mode.Flight ? 0.12f : 0.45f);
                break;
        }
    }

    /// <summary>Three rows of six different birds: six taps fill the row with no three of a kind, the seventh finds it lost.</summary>
    private static LevelTripleBird LoseLevel()
    {
        var level = new LevelTripleBird { name = "Preview", ScaleObjtect = 1f };
        level.lsArray.Add(["ooo", "ofo", "ooo", "ooo", "oof", "ooo"]);
        level.lsPos.Add(new LayerPos());
        // Creation runs (0,0), (0,1), (0,2), (1,0)...: kinds dealt across, so the first six tiles are six kinds.
        for (int n = 0; n < 18; n++) level.lsIdLevel.Add(n % 6);
        return level;
    }
}
