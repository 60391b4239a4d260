using System.Globalization;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.MiniGames;

/// <summary>
/// The player's event state, shared by both event games: they read and write the same keys for the version, the
/// points, the ladder, the turns and the video quota, so whichever game is live carries the same state. Only the
/// tutorial flag, the hint flag and the first-week flag have a key per game.
/// </summary>
public abstract class EventRegister : MiniGameRegister
{
    /// <summary>The loaded configuration; none until first use.</summary>
    public MiniGameConfig? config;
    /// <summary>The hint hand on the event's level-screen button.</summary>
    public GameObject? hand;

    private readonly List<int> _ladder = new();
    private bool _ladderLoaded;

    public abstract EventGameInfo Info { get; }
    protected abstract MiniGameConfig BuiltInConfig();
    protected virtual bool LogsMissingConfig => false;

    public override MiniGameConfig GameConfig => config ??= LoadConfig(BuiltInConfig, LogsMissingConfig);

    // ---------------------------------------------------------------- stored values

    public override int Version
    {
        get => DeviceStore.GetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, 0);
        set => DeviceStore.SetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, value);
    }

    /// <summary>Event points.</summary>
    public static int Points
    {
        get => DeviceStore.GetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, 0);
        set => DeviceStore.SetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, Math.Max(0, value));
    }

    /// <summary>The ladder has been climbed to its end (flushed).</summary>
    public static bool LadderComplete
    {
        get => DeviceStore.GetInt(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, 0) == 1;
        set => SetFlushed(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, value ? 1 : 0);
    }

    /// <summary>Bought turns, from packs, videos and the reward ladder; both games share them.</summary>
    public static int TurnBuy
    {
        get => DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_BUY, 0);
        set => DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_BUY, Math.Max(0, value));
    }

    /// <summary>Free turns left today; the configuration's daily number until the first write.</summary>
    public int TurnFree
    {
        get => DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_FREE, GameConfig.num_turn_free);
        set => DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_FREE, Math.Max(0, value));
    }

    /// <summary>Rewarded videos allowed per day, as shown; the configuration's number until the first write.</summary>
    public int LimitNumbWatchVideoInDay
    {
        get => DeviceStore.GetInt(StringHelper.LIMIT_NUMB_WATCH_VIDEO_IN_DAY, GameConfig.num_watch_video_buy_egg);
        set => DeviceStore.SetInt(StringHelper.LIMIT_NUMB_WATCH_VIDEO_IN_DAY, value);
    }

    /// <summary>Rewarded videos left today.</summary>
    public static int CurrentNumWatchVideoInDay
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_NUM_WATCH_VIDEO_IN_DAY_MINI_GAME_CONNECT_BIRD, 3);
        set => DeviceStore.SetInt(StringHelper.CURRENT_NUM_WATCH_VIDEO_IN_DAY_MINI_GAME_CONNECT_BIRD, Math.Max(0, value));
    }

    /// <summary>The tutorial board or level of this game has been won (flushed).</summary>
    public bool TutorialWon
    {
        get => DeviceStore.GetInt(Info.TutorialKey, 0) == 1;
        set => SetFlushed(Info.TutorialKey, value ? 1 : 0);
    }

    /// <summary>The hint hand on the event button has been shown once (flushed).</summary>
    public bool FirstShowHand
    {
        get => DeviceStore.GetInt(Info.HintKey, 0) == 1;
        set => SetFlushed(Info.HintKey, value ? 1 : 0);
    }

    /// <summary>A ladder had been finished in an earlier event.</summary>
    public bool FirstWeek
    {
        get => DeviceStore.GetInt(Info.FirstWeekKey, 0) == 1;
        set => DeviceStore.SetInt(Info.FirstWeekKey, value ? 1 : 0);
    }

    /// <summary>The turns the player sees: free and bought.</summary>
    public int TotalTurns => TurnFree + TurnBuy;

    /// <summary>
    /// Spends the turn of a round: a free one while any is left, otherwise a bought one. False with neither (the
    /// caller opens the turn shop).
    /// </summary>
    public bool SpendTurn()
    {
        if (TurnFree > 0)
        {
            TurnFree -= 1;
            return true;
        }
        if (TurnBuy > 0)
        {
            TurnBuy -= 1;
            return true;
        }
        return false;
    }

    private static void SetFlushed(string key, int value)
    {
        DeviceStore.SetInt(key, value);
        DeviceStore.Save();
    }

    // ---------------------------------------------------------------- ladder ids reached

    /// <summary>The ladder ids reached, loaded from the store on first use; the last one is the current gift.</summary>
    public IReadOnlyList<int> LadderIds
    {
        get
        {
            if (!_ladderLoaded) LoadLadder();
            return _ladder;
        }
    }

    /// <summary>
    /// Reads the stored list ("[1,2]"). A text that is not a list of numbers leaves the list in memory as it was, with
    /// one log line.
    /// </summary>
    public void LoadLadder()
    {
        _ladderLoaded = true;
        var text = DeviceStore.GetString(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD, "[]");
        try
        {
            var list = JsonSerializer.Deserialize<List<int>>(string.IsNullOrWhiteSpace(text) ? "[]" : text);
            if (list is not null)
            {
                _ladder.Clear();
                _ladder.AddRange(list);
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"Stored ladder list is not a list of numbers ({ex.Message}); keeping {_ladder.Count} ids");
        }
        if (Info.Type == TypeMiniGame.ConnectBird) Log.Info("lsRewardConnectBirdMNGOfPlayer " + _ladder.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Adds an id reached and stores the whole list. The stored list is read first, so a claim never writes over it.</summary>
    public void AddAndSaveDataReward(int id)
    {
        if (!_ladderLoaded) LoadLadder();
        _ladder.Add(id);
        SaveLadder();
    }

    /// <summary>Empties the list and stores "[]".</summary>
    public void ResetLadder()
    {
        _ladderLoaded = true;
        _ladder.Clear();
        SaveLadder();
    }

    private void SaveLadder() =>
        DeviceStore.SetString(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD, "[" + string.Join(",", _ladder.Select(i => i.ToString(CultureInfo.InvariantCulture))) + "]");

    /// <summary><paramref name="id"/> when it has been reached, otherwise 0.</summary>
    public int GetRewardMiniGameOfPlay(int id) => LadderIds.Contains(id) ? id : 0;

    // ---------------------------------------------------------------- start-up and resets

    public override void Init()
    {
        _ = GameConfig;
        base.Init();
        LoadLadder();
        Tutorial();
    }

    /// <summary>
    /// A new event version: today's turns and quota refill, the points and the ladder start over, and a finished
    /// ladder is remembered. Bought turns stay, whichever game is live: they were paid for (turn packs are sold for
    /// real money), and with the events taking turns every couple of weeks a reset would take them from the player
    /// again and again.
    /// </summary>
    public override void ResetData()
    {
        var cfg = GameConfig;
        if (!cfg.is_active) return;
        ResetDay();
        Points = 0;
        ResetLadder();
        if (LadderComplete) FirstWeek = true;
        LadderComplete = false;
        Log.Error("ResetDataMiniGame");
    }

    /// <summary>A new day: free turns and the video quota refill. Bought turns are left alone.</summary>
    public override void ResetDay()
    {
        var cfg = GameConfig;
        if (!cfg.is_active) return;
        TurnFree = cfg.num_turn_free;
        LimitNumbWatchVideoInDay = cfg.num_watch_video_buy_egg;
        CurrentNumWatchVideoInDay = cfg.num_watch_video_buy_egg;
    }

    /// <summary>Shows the hint hand on the event button once, for a player the event is open to.</summary>
    public void Tutorial()
    {
        var cfg = config;
        if (TutorialWon || cfg is null || !cfg.is_active || UseProfile.CurrentLevel < cfg.min_level) return;
        if (FirstShowHand)
        {
            hand?.SetActive(false);
            return;
        }
        hand?.SetActive(true);
        FirstShowHand = true;
    }
}

/// <summary>The connect-pairs event's register.</summary>
public sealed class ConnectBirdMGController : EventRegister
{
    /// <summary>Set and cleared by the connect-pairs tutorial while it guides the first pair.</summary>
    public bool wasChoose;

    public override EventGameInfo Info => EventGameInfo.Connect;
    protected override MiniGameConfig BuiltInConfig() => MiniGameConfig.BuiltInConnect();
    protected override bool LogsMissingConfig => true;

    /// <summary>Bought turns of the event (shared with triple-match).</summary>
    public static int ConnectBirdTurnBuy { get => TurnBuy; set => TurnBuy = value; }
    public static int PointConnectBirdMiniGame { get => Points; set => Points = value; }
    public static bool WasCommpleteConnectBirdMiniGame { get => LadderComplete; set => LadderComplete = value; }

    public static bool FirstOpenConnectBirdMNGame
    {
        get => DeviceStore.GetInt(StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME, 0) == 1;
        set
        {
            DeviceStore.SetInt(StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME, value ? 1 : 0);
            DeviceStore.Save();
        }
    }

    public int ConnectBirdTurnFree { get => TurnFree; set => TurnFree = value; }

    public void LoadDataRewardConnectBirdMiniGame() => LoadLadder();
    public void ResetDataReaedConnectBirdMiniGame() => ResetLadder();

    public override void OpenBox() => ConnectBirdMGBox.Setup().Show();
}

/// <summary>The triple-match event's register. It keeps its shared values under the connect-pairs keys.</summary>
public sealed class TripleBirdMGController : EventRegister
{
    public const string TRIPLE_BIRD_TURN_BUY = StringHelper.CONNECT_BIRD_TURN_BUY;

    public override EventGameInfo Info => EventGameInfo.Triple;
    protected override MiniGameConfig BuiltInConfig() => MiniGameConfig.BuiltInTriple();

    public static int TripleBirdTurnBuy { get => TurnBuy; set => TurnBuy = value; }
    public static int PointTripleBirdMiniGame { get => Points; set => Points = value; }
    public static bool WasCommpleteTripleBirdMiniGame { get => LadderComplete; set => LadderComplete = value; }

    public static bool FirstOpenTripleBirdMNGame
    {
        get => DeviceStore.GetInt(PlayerData.KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME, 0) == 1;
        set
        {
            DeviceStore.SetInt(PlayerData.KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME, value ? 1 : 0);
            DeviceStore.Save();
        }
    }

    public int TripleBirdTurnFree { get => TurnFree; set => TurnFree = value; }

    public void LoadDataRewardTripleBirdMiniGame() => LoadLadder();
    public void ResetDataReadTripleBirdMiniGame() => ResetLadder();

    public override void OpenBox() => TripleBirdMGBox.Setup().Show();
}
