using System.Collections;
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.PvP;

/// <summary>
/// The match's branch and bird models: the puzzle's models with the match's own classes, and no door on the
/// branch's house (a completed flock flies straight into the hollow). Only the sizes a match builds.
/// </summary>
public static class VersusModels
{
    public const string StandPrefix = "Puzzle/StandPvP_";
    public const string BirdPrefix = "Puzzle/BirdPvP_";

    /// <summary>The branch sizes a match builds, in template order.</summary>
    public static readonly TypeStand[] Sizes = { TypeStand.Slot_4, TypeStand.Slot_5, TypeStand.Slot_6 };

    /// <summary>Registers the models with the resources of the running engine (once per engine).</summary>
    public static void Register()
    {
        BoardModels.Register();
        if (Resources.HasPrefab(StandPrefix + TypeStand.Slot_4)) return;
        foreach (var size in Sizes)
        {
            var t = size;
            Resources.RegisterPrefab(StandPrefix + t, () =>
            {
                var go = BoardModels.BuildStand<StandingBasePvP>(t);
                var stand = go.GetComponent<StandingBasePvP>()!;
                if (stand.door is not null) stand.door.Enabled = false;
                if (stand.rightDoor is not null) stand.rightDoor.Enabled = false;
                return go;
            });
        }
        for (int k = 0; k < LevelFile.NumBirdModels; k++)
        {
            int id = k;
            Resources.RegisterPrefab(BirdPrefix + id, () => BirdBase.BuildModel<BirdBasePvP>(id));
        }
    }
}

/// <summary>
/// The match's level: every wave is built on demand from the level record the match hands in, its branches
/// taken from a pool and shown with a short grow (and shrunk back into the pool when the wave ends or is
/// replayed). A won wave leads on to the next one instead of the campaign's win; the campaign's progress does
/// not move, though the level to play is set back to the highest level unlocked.
/// </summary>
public sealed class LevelPvP : Level
{
    /// <summary>How often the branch pool is warmed at scene start, per template.</summary>
    public const int PoolWarmRounds = 11;
    /// <summary>Seconds a branch takes to grow in or shrink out.</summary>
    public const float StandScaleSeconds = 0.15f;

    /// <summary>Every branch taken from the pool since the list was last cleared (branches of passed waves stay in it).</summary>
    public readonly List<StandingBasePvP> lsStanding = new();

    private static GamePlayController? Scene => GamePlayController.Instance;
    private static PvP1Controller? Match => Scene?.pvp1Controller as PvP1Controller;

    /// <summary>The match scene's level, with the match's branch and bird models.</summary>
    public static LevelPvP AddTo(GameObject board)
    {
        VersusModels.Register();
        var level = board.AddComponent<LevelPvP>();
        foreach (var size in VersusModels.Sizes)
            level.standModels.Add(Resources.Load<GameObject>(VersusModels.StandPrefix + size)!);
        for (int k = 0; k < LevelFile.NumBirdModels; k++)
            level.birdModels.Add(Resources.Load<GameObject>(VersusModels.BirdPrefix + k)!);
        return level;
    }

    /// <summary>Scene start: the pool is warmed, the bird layer emptied, and wave 0 is built once the match data is here.</summary>
    public override void Init()
    {
        standsInLevel = new List<StandingBase>();
        isBirdFlying = true;
        InitPoolStand();
        if (birdParent is not null)
            for (int i = birdParent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(birdParent.GetChild(i).GameObject);
        StartRoutine(WhenMatchData());
    }

    // The match data may come well after the scene: the board waits for it (the match's load check gives up
    // after its time-out), and the first wave is built the moment it is here.
    private IEnumerator WhenMatchData()
    {
        while (Match?.Match?.Data is null) yield return null;
        Match.SpawnWave(true);
    }

    private void InitPoolStand()
    {
        for (int round = 0; round < PoolWarmRounds; round++)
        {
            foreach (var template in standModels)
            {
                var go = SimplePool2.Spawn(template, Vector3.Zero, Quaternion.Identity);
                go.Transform.SetParent(rightStandParent, false);
                SimplePool2.Despawn(go);
            }
        }
    }

    /// <summary>Builds one wave from its level record: the columns laid out, every branch taken from the pool and set up.</summary>
    public void SpawnLevel(LevelConfig config)
    {
        levelConfig = config;
        numBirdCount = 0;
        ResetExtralSpawn();
        LayOutColumns(config);
        int birds = 0;
        for (int i = 0; i < config.standConfig.Count; i++)
        {
            var record = config.standConfig[i];
            typeStandInLevel = record.standData.type;
            if (Array.IndexOf(VersusModels.Sizes, record.standData.type) < 0)
            {
                Log.Warning($"Versus: branch {i} is a {record.standData.type} branch; a match builds none");
                continue;
            }
            int index = i;
            var stand = SpawnStand(record.standData.type, record.side > 0 ? 1 : -1, s =>
            {
                s.Name = (index + 1).ToString(CultureInfo.InvariantCulture);
                s.StartRoutine(s.Init(record.idBirds, index));
            });
            standsInLevel.Add(stand);
            birds += Math.Min(record.idBirds.Count, stand.slots.Count);
        }
        numBirdInLevel = birds;
        SnapColumns();
        AnalyticsController.LogStartLevel(UseProfile.CurrentLevelPlay);
        StartRoutine(Helper.StartAction(() => Scene?.tutorialController?.Init(), TutorialDelay));
        isHasExtral = config.extralsConfig.Count > 0;
    }

    /// <summary>Takes a branch of a size from the pool into a column (1: right, any other: left) and grows it in.</summary>
    public StandingBasePvP SpawnStand(TypeStand typeStand, int sidePosStand, Action<StandingBasePvP>? actionSpawnDone)
    {
        var template = standModels[Math.Clamp(Array.IndexOf(VersusModels.Sizes, typeStand), 0, standModels.Count - 1)];
        var go = SimplePool2.Spawn(template, Vector3.Zero, Quaternion.Identity);
        bool right = sidePosStand == 1;
        go.Transform.SetParent(right ? rightStandParent : leftStandParent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.SetAsLastSibling();
        var stand = go.GetComponent<StandingBasePvP>()!;
        stand.sidePosStand = right ? 1 : -1;
        stand.ShowStand(() => actionSpawnDone?.Invoke(stand));
        if (!lsStanding.Contains(stand)) lsStanding.Add(stand);
        return stand;
    }

    /// <summary>The wave is sorted: the level is won, and the level to play is the highest unlocked (never past the last).</summary>
    public override void Win()
    {
        var root = Scene;
        if (root is null || root.state == StateGame.Win) return;
        root.state = StateGame.Win;
        if (UseProfile.CurrentLevel > LevelFile.MaxLevel) UseProfile.CurrentLevel = LevelFile.MaxLevel;
        UseProfile.CurrentLevelPlay = UseProfile.CurrentLevel;
        StartRoutine(WinHandle());
    }

    /// <summary>Half a second after the win the obstacles go and the match moves to the next wave.</summary>
    public override IEnumerator WinHandle()
    {
        isBirdFlying = true;
        yield return new WaitForSeconds(WinDelay);
        Scene?.extralPlayController?.DestroyAllExtral();
        numStandsInited = 0;
        Match?.PassWave();
    }

    /// <summary>The wave's branches shrink back into the pool, its birds go and the undo stack is emptied.</summary>
    public void ResetLevel()
    {
        foreach (var s in standsInLevel) (s as StandingBasePvP)?.ResetStand(null);
        standsInLevel.Clear();
        foreach (var layer in new[] { birdParent, birdParentWhenFly })
        {
            if (layer is null) continue;
            for (int i = layer.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(layer.GetChild(i).GameObject);
        }
        standChosing = null;
        Scene?.returnController?.ResetReturn();
    }

    /// <summary>With <paramref name="isClearStand"/> every branch taken goes back to the pool at once and the list empties.</summary>
    public void ClearPool(bool isClearStand)
    {
        if (!isClearStand) return;
        foreach (var s in lsStanding)
        {
            if (!s.IsAlive()) continue;
            s.ResetStand(null);
            SimplePool2.Despawn(s.GameObject);
        }
        lsStanding.Clear();
    }
}

/// <summary>
/// A branch of the match: set up as the puzzle's branch is (its side left as the pool put it), taps counted
/// only while the match runs, and a completed branch's birds fly straight into the hollow, no door opening.
/// Every move made on it is one step of the player's match.
/// </summary>
public sealed class StandingBasePvP : StandingBase
{
    private bool _recorded;
    private Transform? _ownBirds;

    private static GamePlayController? Scene => GamePlayController.Instance;
    private static PvP1Controller? Match => Scene?.pvp1Controller as PvP1Controller;

    /// <summary>Set-up of the branch for a wave, then after half a second its birds fly in.</summary>
    public override IEnumerator Init(List<int> idBirds, int ID)
    {
        // A pooled branch comes back already dressed: its resting places are taken once, from the model.
        if (!_recorded)
        {
            RecordBasePositions(allPieces: true);
            _ownBirds = parentBird;
            _recorded = true;
        }
        SetIcon();
        SetPosMove();
        this.ID = ID;
        birdsOn = new Stack<BirdBase>();
        extrals = new List<object>();
        parentBirdFirst = _ownBirds;
        parentBird = Scene?.level?.birdParent;
        yield return new WaitForSeconds(SpawnDelay);
        SpawnBirds(idBirds);
        Scene?.level?.CheckAllStandInited();
        RecordDoorPositions();
    }

    /// <summary>A tap counts only while the match runs, and on a wave with obstacles once they are all in place.</summary>
    public override void OnPointDown()
    {
        var root = Scene;
        if (root?.level is not { } level || Match?.Match?.State != StateMatch.Running) return;
        if (level.isHasExtral && root.extralPlayController is { } extrals && !extrals.IsExtralsReady()) return;
        HandleTap();
    }

    protected override void MoveMade(StandingBase from) => Match?.RecordMove(from.ID, ID);

    /// <summary>After a move onto the branch: a full one-colour branch empties, its birds fly off and it scores.</summary>
    public override IEnumerator CheckStandSuccess()
    {
        var root = Scene;
        if (!IsStandSuccess()) isLockStand = false;
        root?.tutorialController?.ActiveHintReturnBtn();
        yield return new WaitForSeconds(CompletionWait);
        var birds = birdsOnArray;
        var undo = root?.returnController;
        if (IsStandSuccess())
        {
            birdsOn.Clear();
            if (undo is not null) undo.IsLockReturn = true;
            while (!AllBirdOnGround(birds)) yield return null;
            StartRoutine(AllBirdFly(birds));
            root?.tutorialController?.ActiveCanHint(this);
            root?.scoreController?.AddScore();
        }
        if (root?.level is { } level && !level.IsWin() && undo is not null) undo.IsLockReturn = false;
    }

    /// <summary>Shows the branch: from nothing to its size in <see cref="LevelPvP.StandScaleSeconds"/>, then the action.</summary>
    public void ShowStand(Action? actionReInitDone)
    {
        var t = Transform;
        t.KillTweens();
        float mirror = sidePosStand == 1 ? -1f : 1f;
        t.LocalScale = Vector3.Zero;
        Tweens.To(() => MathF.Abs(t.LocalScale.Y), v => t.LocalScale = new Vector3(mirror * v, v, 1), 1f, LevelPvP.StandScaleSeconds)
            .SetUnscaled().SetTarget(t).OnComplete(() => actionReInitDone?.Invoke());
    }

    /// <summary>
    /// Takes the branch off the board: its stack cleared, its routines and motions stopped, unlocked, birds left on
    /// it gone; it shrinks to nothing in <see cref="LevelPvP.StandScaleSeconds"/> and goes back to the pool.
    /// </summary>
    public void ResetStand(Action? actionResetDone)
    {
        birdsOn.Clear();
        StopAllRoutines();
        var t = Transform;
        t.KillTweens();
        isLockStand = false;
        foreach (var bird in GetComponentsInChildren<BirdBase>(includeInactive: true)) EngineObject.Destroy(bird.GameObject);
        float mirror = t.LocalScale.X < 0 ? -1f : 1f;
        t.LocalScale = new Vector3(mirror, 1, 1);
        Tweens.To(() => MathF.Abs(t.LocalScale.Y), v => t.LocalScale = new Vector3(mirror * v, v, 1), 0f, LevelPvP.StandScaleSeconds)
            .SetUnscaled().SetTarget(t).OnComplete(() =>
            {
                actionResetDone?.Invoke();
                if (GameObject.IsAlive()) SimplePool2.Despawn(GameObject);
            });
    }
}

/// <summary>A bird of the match: the puzzle's bird, which can be handed back to its pool.</summary>
public sealed class BirdBasePvP : BirdBase
{
    /// <summary>Stops the bird's timers and motions, lets go of its move lock and returns it to its pool.</summary>
    public void ResetBird()
    {
        StopAllRoutines();
        this.KillTweens();
        Transform.KillTweens();
        while (isLockMove) isLockMove = false;
        SimplePool2.Despawn(GameObject);
    }
}
