using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>The level's state; it gates taps, obstacles and the win check.</summary>
public enum StateGame
{
    Loading = 0,
    Playing = 1,
    Win = 2,
    Lose = 3,
    Pause = 4,
}

/// <summary>A score record of a match.</summary>
public sealed class DataScore
{
    public float timeAdd;
    public int score;
}

/// <summary>
/// The root of the level scene "GamePlay". The scene is built again for every level, replay and return, and
/// each build's root sets up the level's controllers in a fixed order for the game mode, runs the once-a-day
/// reset, decides whether a win is followed by the rate prompt and logs the play session when it goes.
/// </summary>
/// <summary>The player's holder on the level scene: an empty component, kept for the scene's shape.</summary>
public sealed class PlayerContain : Component
{
    /// <summary>Does nothing.</summary>
    public void Init() { }
}

public sealed class GamePlayController : Component
{
    /// <summary>The three daily sale packs that start over each day, in the order they are reset.</summary>
    public static readonly TypePackIAP[] DailySalePacks = { TypePackIAP.BigRemoveAdsPack, TypePackIAP.SaleWeekend_1_Pack, TypePackIAP.ThreeSkinBirdPack };

    /// <summary>Whether the developer keys are read: only in debug builds.</summary>
    public static bool DeveloperKeys { get; } = IsDebugBuild();

    private static bool IsDebugBuild()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>The player's holder on the level scene; it has nothing to do yet.</summary>
    public PlayerContain? playerContain;
    public GameScene? gameScene;
    public TutorialController? tutorialController;
    public HintController? hintController;
    public ReturnController? returnController;
    public ExtralPlayController? extralPlayController;
    public SkinController? skinController;
    public MiniGameController? miniGameController;
    public ScoreController? scoreController;
    public Level? level;
    public StateGame state;
    public Shop.PackItem? packItem;
    /// <summary>The seasonal dress-up of the level screen; nothing calls its Init yet.</summary>
    public Shop.GameThemeController? gameThemeController;
    public List<DataScore> dataScore = new();
    public Component? pvp1Controller;
    public IQScoreController? iqScoreController;

    static GamePlayController()
    {
        // A fresh engine (a new run or a test host) starts without a level scene.
        Engine.Created += _ => Instance = null;
    }

    public static GamePlayController? Instance { get; private set; }

    /// <summary>Set when a win has been handed on to what follows it (the next level's load).</summary>
    public bool IsLeaving { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        if (GameController.Instance is { } app) app.currentScene = SceneType.GamePlay;
    }

    protected override void Start() => Init();

    public void Init()
    {
        var app = GameController.Instance;
        var mode = app?.modeGame ?? ModeGame.Campaign;
        if (mode == ModeGame.Campaign)
        {
            InitLevel();
            gameScene?.Init();
            returnController?.Init();
            extralPlayController?.Init();
            iqScoreController?.Init();
            app?.pvPController?.Init();
            scoreController?.Init();
            CheckShowFeatureBox();
        }
        else if (mode == ModeGame.PvP1)
        {
            returnController?.Init();
            scoreController?.Init();
            (pvp1Controller as PvP.PvP1Controller)?.Init();
            extralPlayController?.Init();
            InitLevel();
        }
        skinController?.Init();
        miniGameController?.Init();
        ResetDay();
        if (mode != ModeGame.PvP1)
        {
            app?.packController?.ReLoad(packItem);
            CheckTutorial();
        }
        if (app?.admobAds is { } ads)
        {
            ads.DestroyBanner();
            ads.ShowBanner();
        }
    }

    public void InitLevel()
    {
        if (level is null) return;
        state = StateGame.Loading;
        level.Init();
    }

    public void CheckShowFeatureBox()
    {
        var app = GameController.Instance;
        if (app is null || !app.openFeatureBox) return;
        app.openFeatureBox = false;
        FeatureBox.Setup();
    }

    /// <summary>The versus hint on the level screen's features button (the tutorial manager is told where the button is).</summary>
    public void CheckTutorial()
    {
        var tutorials = GameController.Instance?.tutorialManager;
        if (!tutorials.IsAlive()) return;
        if (gameScene?.featureBoxBtn is { } button && button.IsAlive()) tutorials.featureButton = button.Transform;
        tutorials.ShowHandInButtonFeature();
    }

    /// <summary>
    /// Starts a new day's mini-game, daily sale packs (the big remove-ads pack also clears the interstitial
    /// counts) and the currency shop's video turns when the calendar day changed since the last visit.
    /// </summary>
    public void ResetDay()
    {
        var now = TimeManager.GetCurrentRealTime();
        var last = UseProfile.LastTimeOnline;
        long diff = TimeManager.CaculateTime(TimeManager.ParseTimeStartDay(last), TimeManager.ParseTimeStartDay(now));
        if (diff <= 86399) return;
        UseProfile.LastTimeOnline = now;
        miniGameController?.ResetDay();
        var catalogs = GameController.Instance?.dataContain;
        var packs = catalogs?.salePackDatabase;
        foreach (var type in DailySalePacks)
        {
            if (packs?.GetPack(type) is { } pack) pack.ResetPack();
            else Log.Warning($"Daily reset: no sale pack {type} in the catalog");
        }
        // The bird care's daily reset gives the video turns back too, but only in the decoration room: a player who
        // never goes there (or has not reached it) gets them back here, or the daily turns would never return.
        catalogs?.currencyPackDatabase.ResetDayPack();
    }

    /// <summary>Whether the win just made is followed by the rate prompt (the level to play already names the next level).</summary>
    public bool IsShowRate() => IsShowRate(UseProfile.CanShowRate, UseProfile.CurrentLevelPlay,
        RemoteConfigController.GetFloatConfig(FirebaseConfig.LEVEL_START_SHOW_RATE, 5f),
        RemoteConfigController.GetIntConfig(FirebaseConfig.MAX_LEVEL_SHOW_RATE, 31));

    public static bool IsShowRate(bool canShowRate, int currentLevelPlay, float levelStartShowRate, int maxLevelShowRate)
    {
        if (!canShowRate) return false;
        int l = currentLevelPlay - 1;
        if (levelStartShowRate > l) return false;
        if (levelStartShowRate == l) return true;
        return l <= maxLevelShowRate && l % 10 == 1;
    }

    /// <summary>
    /// What follows a win, after its half-second wait and the win sound: at the rate levels the rate prompt
    /// (after a background upload of the main cloud record), whose close opens the accumulation reward this
    /// win earned, if any, and otherwise goes through the "Video_NextLevel" interstitial (or none) to the next level; otherwise the win popup, whose Next does the same.
    /// </summary>
    public void OnLevelWon()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        if (IsShowRate())
        {
            GConnection.UpdateDataTableBackground(GDataTable.PlayerData, null, null, 5f, false, true);
            var rate = DialogueRate.Setup();
            rate.Show();
            rate.OnCloseBox = () =>
            {
                rate.OnCloseBox = null;
                // An accumulation reward this win earned comes now; its popup leads on to the next level.
                if (AccumRewardController.ShowAfterRatePopup()) return;
                var ads = GameController.Instance?.admobAds;
                if (ads is not null) ads.ShowInterstitial(false, "Video_NextLevel", WinBox.LoadLevelScene);
                else WinBox.LoadLevelScene();
            };
            return;
        }
        WinBox.Setup(false, null).Show();
    }

    protected override void Update()
    {
        if (!DeveloperKeys) return;
        ReadDeveloperKeys();
    }

    private void ReadDeveloperKeys()
    {
        if (Input.GetKeyDown(Key.Q)) ForEachBird(b => b.isLockMove = true);
        if (Input.GetKeyDown(Key.C)) ForEachBird(b => b.isLockMove = false);
        if (Input.GetKeyDown(Key.E)) ForEachBird(b => b.PlayAnim(BirdBase.PRE_SLEEP, false, () => b.PlayAnim(BirdBase.SLEEP, true, null)));
        if (Input.GetKeyDown(Key.R)) ForEachBird(b => b.PlayAnim(BirdBase.WAKE_UP, false, () => b.PlayAnim(BirdBase.IDLE, true, null)));
        if (Input.GetKeyDown(Key.L)) Log.Info("Versus matchmaking comes with the versus mode");
#if DEBUG
        for (int d = 1; d <= 8; d++)
            if (Input.GetKeyDown(Key.Digit1 + (d - 1))) skinController?.ChangeSkinRunTime(d);
#endif
    }

    private static void ForEachBird(Action<BirdBase> act)
    {
        foreach (var b in GameObject.FindObjectsOfType<BirdBase>()) act(b);
    }

    /// <summary>Writes the match's score records to the log as JSON (a developer aid).</summary>
    public void ConvertDataScoreToJs() =>
        Log.Info(System.Text.Json.JsonSerializer.Serialize(dataScore, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));

    public void PlayAnimFly() { }
    public void PlayAnimFlyOut() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        int t = gameScene?.gameTimer?.SecondsTime ?? 0;
        if (t > 4 && t < 172801) DWHLog.Log.SessionLog(UseProfile.CurrentLevel, t, "gameplay");
    }
}
