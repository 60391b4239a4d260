using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Platform.Tweening;

namespace Roost.Game.Puzzle;

/// <summary>Why a level could not be built, for the screen that tells the player.</summary>
public enum LevelProblem
{
    None,
    /// <summary>Every campaign level has been played.</summary>
    AllLevelsComplete,
    /// <summary>The level file is missing or was refused.</summary>
    BadFile,
}

/// <summary>
/// The level: loads the level file and builds its branches, counts the start birds until the level is playable,
/// lets the obstacles appear once every branch is set up, adds the extra branch of the booster, counts the play
/// time, and carries out the win.
/// </summary>
public class Level : Component
{
    /// <summary>Wait after the win before the win sound and what follows.</summary>
    public const float WinDelay = 0.5f;
    /// <summary>Wait after the level load before the gameplay tutorial starts.</summary>
    public const float TutorialDelay = 1.2f;

    public LevelConfig? levelConfig;
    public float timePlayLevel;
    public List<GameObject> standModels = new();
    private StandingBase? m_standChosing;
    public List<StandingBase> standsInLevel = new();
    public Transform? leftStandParent, rightStandParent;
    public TypeStand typeStandInLevel;
    public List<GameObject> birdModels = new();
    public Transform? birdParent, birdParentWhenFly;
    /// <summary>The obstacle layer: hammers and keys travel in it on their way to their holders.</summary>
    public Transform? extralShowParent;
    public int numBirdCount, numBirdInLevel;
    public bool isBirdFlying;
    public StandParent? StandParentLeft, StandParentRight;
    public int sideAddStand = -1;
    public int numStandsInited;
    public bool isHasExtral;

    /// <summary>What kept the level from being built, if anything.</summary>
    public LevelProblem Problem { get; private set; }
    /// <summary>The log line of the problem, for the screen's details.</summary>
    public string ProblemText { get; private set; } = "";
    /// <summary>Raised when the level cannot be built, so the level screen can tell the player.</summary>
    public event Action<LevelProblem>? ProblemFound;

    private bool _extralsSpawned;
    private bool _standAdded;

    public StandingBase? standChosing
    {
        get => m_standChosing;
        set => m_standChosing = value;
    }

    private static GamePlayController? Root => GamePlayController.Instance;

    /// <summary>The level file's resource path for a level, by the remote choice of folder.</summary>
    public static string LevelPath(int level) =>
        LevelFile.ResourcePath(level, RemoteConfigController.GetBoolConfig(FirebaseConfig.TEST_LEVEL_CAGE_BOOM, LevelFile.TestLevelCageBoomDefault));

    public virtual void Init()
    {
        if (UseProfile.CurrentLevel > LevelFile.MaxLevel)
        {
            Fail(LevelProblem.AllLevelsComplete, $"Level {UseProfile.CurrentLevel} is past the last level {LevelFile.MaxLevel}");
            return;
        }
        standsInLevel = new List<StandingBase>();
        numBirdCount = 0;
        isBirdFlying = true;
        int levelPlay = UseProfile.CurrentLevelPlay;
        if (levelPlay > LevelFile.MaxLevel)
        {
            Fail(LevelProblem.AllLevelsComplete, $"Level {levelPlay} is past the last level {LevelFile.MaxLevel}");
            HideMiniGameButtons(levelPlay);
            return;
        }
        string path = LevelPath(levelPlay);
        string? text = Resources.Load<TextAsset>(path)?.Text;
        if (text is null)
        {
            Fail(LevelProblem.BadFile, $"Level file '{path}' is missing");
            HideMiniGameButtons(levelPlay);
            return;
        }
        Root?.hintController?.Init(levelPlay);
        if (!LevelFile.TryParse(text, out var config, out var problem))
        {
            Fail(LevelProblem.BadFile, $"Level file '{path}' refused: {problem}");
            HideMiniGameButtons(levelPlay);
            return;
        }
        levelConfig = config;
        Build(config);
        AnalyticsController.LogStartLevel(levelPlay);
        StartRoutine(Helper.StartAction(() => Root?.tutorialController?.Init(), TutorialDelay));
        isHasExtral = config.extralsConfig.Count > 0;
        HideMiniGameButtons(levelPlay);
    }

    private void Fail(LevelProblem problem, string text)
    {
        Problem = problem;
        ProblemText = text;
        if (problem == LevelProblem.BadFile) Log.Error(text);
        else Log.Info(text);
        ProblemFound?.Invoke(problem);
    }

    private static void HideMiniGameButtons(int levelPlay)
    {
        if (levelPlay <= 5) Root?.gameScene?.HideMiniGameButtons();
    }

    /// <summary>Counts, lays out the columns and clones the branches of a parsed level.</summary>
    private void Build(LevelConfig config)
    {
        LayOutColumns(config);
        for (int i = 0; i < config.standConfig.Count; i++)
        {
            var record = config.standConfig[i];
            typeStandInLevel = record.standData.type;
            // Any positive side is the right column, as the count above takes it.
            var stand = CloneStand(record.standData.type, record.side > 0);
            if (stand is null) continue;
            stand.Name = (i + 1).ToString(CultureInfo.InvariantCulture);
            StartRoutine(stand.Init(record.idBirds, i, record.side));
            standsInLevel.Add(stand);
        }
        SnapColumns();
    }

    /// <summary>
    /// Counts the level's birds, and scales both columns to the rows the bigger column needs (or the smaller one
    /// with the extra branch) in the free band of the screen; the extra branch's column is noted.
    /// </summary>
    protected void LayOutColumns(LevelConfig config)
    {
        numBirdInLevel = 0;
        int left = 0, right = 0;
        foreach (var s in config.standConfig)
        {
            numBirdInLevel += s.idBirds.Count;
            if (s.side > 0) right++;
            else left++;
        }
        var (numStand, side) = ColumnLayout(left, right);
        var band = BoardBand.ToWorld(BandDesign(config));
        StandParentLeft?.ScaleWithNumStand(numStand, band);
        StandParentRight?.ScaleWithNumStand(numStand, band);
        sideAddStand = side;
    }

    /// <summary>Whether this level shows an obstacle introduction card (it has obstacles and introduces one).</summary>
    public static bool ShowsIntroCard(LevelConfig config, int levelPlay) =>
        config.extralsConfig.Count > 0 && TutorialController.IntroducedKind(levelPlay) is not null;

    /// <summary>The free band of the screen the board fits in, design px; the shipped HUD's band without a HUD.</summary>
    private static (float bottom, float top) BandDesign(LevelConfig config)
    {
        bool card = ShowsIntroCard(config, UseProfile.CurrentLevelPlay);
        if (Root?.gameScene is { } hud) return hud.BoardBandDesign(card);
        var band = BoardBand.DefaultDesign;
        return card ? (band.bottom, MathF.Min(band.top, TutorialPanel.DesignRect.Y - BoardBand.Margin)) : band;
    }

    /// <summary>
    /// The column count the layout reserves (the bigger column, or the smaller one plus the extra branch) and the
    /// column that takes the extra branch: right (+1) when the left holds more, else left (−1).
    /// </summary>
    public static (int numStand, int sideAddStand) ColumnLayout(int left, int right) => LevelFile.ColumnLayout(left, right);

    private StandingBase? CloneStand(TypeStand type, bool right)
    {
        if (standModels.Count == 0) return null;
        int index = Math.Clamp((int)type, 0, standModels.Count - 1);
        var parent = right ? rightStandParent : leftStandParent;
        var go = EngineObject.Instantiate(standModels[index], parent);
        if (right) go.Transform.LocalScale = new Vector3(-1, 1, 1);
        return go.GetComponent<StandingBase>();
    }

    protected void SnapColumns()
    {
        leftStandParent?.GetComponent<StandGridLayout>()?.Snap();
        rightStandParent?.GetComponent<StandGridLayout>()?.Snap();
    }

    protected override void Update() => timePlayLevel += Time.DeltaTime;

    // ---- the start ----

    public void CheckAllBirdReady()
    {
        numBirdCount++;
        if (numBirdCount != numBirdInLevel) return;
        if (Root is { } root) root.state = StateGame.Playing;
        isBirdFlying = false;
    }

    public void CheckAllStandInited()
    {
        numStandsInited++;
        if (numStandsInited < standsInLevel.Count || levelConfig is null) return;
        var extrals = Root?.extralPlayController;
        if (extrals is null) return;
        // The extra branch reports too; the obstacles are made once per build of the board.
        if (_extralsSpawned) return;
        _extralsSpawned = true;
        extrals.SpawnExtrals(levelConfig);
        StartRoutine(Helper.StartAction(() => extrals.AppearExtral(), () => Root?.state == StateGame.Playing));
    }

    /// <summary>Lets the obstacles be made again after the board was rebuilt (a replayed wave).</summary>
    public void ResetExtralSpawn()
    {
        _extralsSpawned = false;
        numStandsInited = 0;
    }

    // ---- the win ----

    public bool IsWin()
    {
        foreach (var s in standsInLevel)
            if (s.birdsOn.Count > 0) return false;
        return true;
    }

    public void CheckPassLevel()
    {
        if (Root?.state != StateGame.Win && IsWin()) Win();
    }

    public virtual void Win()
    {
        var root = Root;
        if (root is null || root.state == StateGame.Win) return;
        root.state = StateGame.Win;
        int played = UseProfile.CurrentLevelPlay;
        UseProfile.CurrentLevel = NextUnlocked(UseProfile.CurrentLevel, played);
        try
        {
            if (UseProfile.IsFirstTimeLastLevel)
            {
                if (TavrinMain.InitComplete)
                    DWHLog.Log.LevelLog(played, (int)timePlayLevel, 0, "normal", LevelStatus.Pass);
                UseProfile.IsFirstTimeLastLevel = false;
            }
        }
        catch (Exception e)
        {
            Log.Warning("First level log failed: " + e.Message);
        }
        UseProfile.CurrentLevelPlay = UseProfile.CurrentLevel;
        StartRoutine(WinHandle());
        AnalyticsController.LogLevelComplet(UseProfile.CurrentLevel, (int)timePlayLevel);
    }

    /// <summary>
    /// The highest unlocked level after winning <paramref name="played"/>: one past the level played, never
    /// lower than before and never past the last level. Replaying an old level keeps it where it is.
    /// </summary>
    public static int NextUnlocked(int currentLevel, int played) =>
        Math.Min(LevelFile.MaxLevel, Math.Max(currentLevel, played + 1));

    /// <summary>
    /// After the win: birds count as flying from now on, and half a second later the win sound plays and the
    /// level scene's root opens what follows (the rate prompt or the win popup).
    /// </summary>
    public virtual IEnumerator WinHandle()
    {
        isBirdFlying = true;
        yield return new WaitForSeconds(WinDelay);
        MusicManager.Instance?.PlayWinSound();
        Root?.OnLevelWon();
    }

    // ---- the loss ----

    /// <summary>Wait after a loss before the lose popup opens.</summary>
    public const float LoseDelay = 2f;

    /// <summary>
    /// The level is lost (the bomb went off): state <see cref="StateGame.Lose"/> at once, and after
    /// <see cref="LoseDelay"/> seconds the lose popup, whose replay plays the same level again. Nothing
    /// happens on a level already won or lost.
    /// </summary>
    public virtual void Lose()
    {
        var root = Root;
        if (root is null || root.state is StateGame.Win or StateGame.Lose) return;
        root.state = StateGame.Lose;
        isBirdFlying = true;
        // The end of a level: what it wrote goes to the disk.
        DeviceStore.Sync();
        StartRoutine(Helper.StartAction(ShowLoseBox, LoseDelay));
    }

    /// <summary>Opens the lose popup (the bomb calls it itself when it runs its own wait).</summary>
    public static void ShowLoseBox() => Roost.Game.Progression.LoseBox.Setup(false, null).Show();

    // ---- the extra branch ----

    /// <summary>Adds the booster's extra branch, empty, at the end of its column; once per level.</summary>
    public void AddStandHandle()
    {
        if (levelConfig is null || levelConfig.standConfig.Count == 0 || _standAdded) return;
        var extrals = Root?.extralPlayController;
        extrals?.SetExtralInStand();
        var record = levelConfig.standConfig[levelConfig.standConfig.Count - 1];
        var stand = CloneStand(record.standData.type, sideAddStand == 1);
        if (stand is null) return;
        _standAdded = true;
        foreach (var s in standsInLevel) s.SetParentOriginBird();
        int id = standsInLevel.Count;
        StartRoutine(stand.Init(new List<int>(), id, sideAddStand));
        stand.Name = (id + 1).ToString(CultureInfo.InvariantCulture);
        standsInLevel.Add(stand);
        var t = stand.Transform;
        t.KillTweens();
        float sx = t.LocalScale.X < 0 ? -1f : 1f;
        t.LocalScale = Vector3.Zero;
        Tweens.To(() => t.LocalScale.Y, v => t.LocalScale = new Vector3(sx * v, v, 1), 1f, 0.3f)
            .SetUnscaled().SetTarget(t).OnComplete(() =>
            {
                foreach (var s in standsInLevel) s.SetParentWordBird();
                extrals?.SetExtralOutStand();
            });
    }

    /// <summary>Whether the extra branch was already added on this level.</summary>
    public bool IsStandAdded => _standAdded;
}
