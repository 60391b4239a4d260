using System.Reflection;
using System.Text;
using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>
/// The level's obstacles: makes them from the level file once every branch is set up, shows them when play
/// begins, holds taps back until each has appeared, passes every move and undo step to the live ones, clears a
/// kind when its removal booster is used, hands each kind to the level screen's removal buttons, and tells the
/// screen when every obstacle is resolved. A level file without obstacles gives it nothing to do. How kinds are
/// registered is described at the top of ExtralPlayBase.cs.
/// </summary>
public class ExtralPlayController : Component
{
    /// <summary>When set, the tap gate writes each obstacle's readiness to the log (a developer aid).</summary>
    public static bool LogGateChecks { get; set; }

    /// <summary>The model of each kind, by kind (the kind's factory).</summary>
    public readonly Dictionary<ExtralPlayType, Func<ExtralPlayBase>> extralModels = new();
    /// <summary>The live obstacles, in level-file order.</summary>
    public List<ExtralPlayBase> extralInGame = new();
    /// <summary>The live obstacles of each kind that registered for the removal button.</summary>
    public Dictionary<ExtralPlayType, List<ExtralPlayBase>> extralsInited = new();
    /// <summary>True once this level's (or wave's) obstacles have been shown.</summary>
    public bool isSpawnedExtral;

    /// <summary>Whether the obstacles were made and shown (kept for older callers).</summary>
    public bool isAppeared => isSpawnedExtral;

    private static readonly Dictionary<ExtralPlayType, Func<ExtralPlayBase>> HandRegistered = new();
    private static Dictionary<ExtralPlayType, Type>? _discovered;
    private static readonly HashSet<ExtralPlayType> ReportedMissing = new();
    private static readonly object Gate = new();

    private static GamePlayController? Root => GamePlayController.Instance;

    // ---- the registry of kinds ----

    /// <summary>Registers the factory of a kind; it returns a new, fully built obstacle on its own object.</summary>
    public static void RegisterKind(ExtralPlayType type, Func<ExtralPlayBase> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            HandRegistered[type] = factory;
            ReportedMissing.Remove(type);
        }
    }

    /// <summary>Takes a hand registration back (tests).</summary>
    public static void UnregisterKind(ExtralPlayType type)
    {
        lock (Gate) HandRegistered.Remove(type);
    }

    /// <summary>Whether the game can build obstacles of a kind.</summary>
    public static bool IsKindAvailable(ExtralPlayType type) => FactoryOf(type) is not null;

    /// <summary>The factory of a kind: a hand registration, else a discovered class, else none.</summary>
    public static Func<ExtralPlayBase>? FactoryOf(ExtralPlayType type)
    {
        lock (Gate)
        {
            if (HandRegistered.TryGetValue(type, out var f)) return f;
            _discovered ??= Discover();
            if (_discovered.TryGetValue(type, out var t)) return () => BuildDiscovered(t, type);
        }
        return null;
    }

    private static Dictionary<ExtralPlayType, Type> Discover()
    {
        var found = new Dictionary<ExtralPlayType, Type>();
        foreach (var t in typeof(ExtralPlayBase).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(ExtralPlayBase).IsAssignableFrom(t)) continue;
            var kind = t.GetCustomAttribute<ExtralKindAttribute>();
            if (kind is null || kind.Type == ExtralPlayType.None) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null)
            {
                Log.Warning($"Obstacle class {t.Name} has no parameterless constructor; kind {kind.Type} is not available");
                continue;
            }
            if (found.TryGetValue(kind.Type, out var other))
            {
                Log.Warning($"Obstacle kind {kind.Type} is claimed by {other.Name} and {t.Name}; {other.Name} is used");
                continue;
            }
            found[kind.Type] = t;
        }
        return found;
    }

    private static ExtralPlayBase BuildDiscovered(Type t, ExtralPlayType type)
    {
        var go = new GameObject(type + "Extral");
        var extral = (ExtralPlayBase)go.AddComponent(t);
        extral.data = new ExtralPlayData { type = type };
        extral.BuildModel();
        return extral;
    }

    // ---- the level ----

    public virtual void Init()
    {
        extralInGame = new List<ExtralPlayBase>();
        extralsInited = new Dictionary<ExtralPlayType, List<ExtralPlayBase>>();
        isSpawnedExtral = false;
    }

    /// <summary>The factory of a kind's model, or none.</summary>
    public Func<ExtralPlayBase>? GetExtralModel(ExtralPlayType type)
    {
        if (extralModels.TryGetValue(type, out var f)) return f;
        f = FactoryOf(type);
        if (f is not null) extralModels[type] = f;
        return f;
    }

    public virtual void SpawnExtrals(LevelConfig config) => SpawnExtrals(config.extralsConfig);

    /// <summary>Makes the obstacles of the records, hidden, in record order; nothing once they have been shown.</summary>
    public virtual void SpawnExtrals(List<ExtralPlayData> records)
    {
        if (isSpawnedExtral) return;
        var level = Root?.level;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record is null) continue;
            Transform parent = Transform;
            var pos = record.positionData ?? new ExtralPositionData();
            var stands = level?.standsInLevel;
            if (pos.posType == ExtralPlayPosition.InBird)
            {
                var bird = BirdAt(stands, pos.indexStand, pos.indexBird);
                if (bird is null)
                {
                    Log.Warning($"Obstacle {i} ({record.type}): no bird {pos.indexBird} from the top of branch {pos.indexStand}; skipped");
                    continue;
                }
                record.birdParent = bird;
                parent = bird.Transform;
            }
            else if (pos.posType == ExtralPlayPosition.InStand)
            {
                if (stands is null || pos.indexStand < 0 || pos.indexStand >= stands.Count)
                {
                    Log.Warning($"Obstacle {i} ({record.type}): no branch {pos.indexStand}; skipped");
                    continue;
                }
                record.standParent = stands[pos.indexStand];
                parent = stands[pos.indexStand].Transform;
            }
            var model = GetExtralModel(record.type);
            if (model is null)
            {
                ReportMissingOnce(record.type);
                continue;
            }
            ExtralPlayBase extral;
            try
            {
                extral = model();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Obstacle {i} ({record.type}) could not be built; skipped");
                continue;
            }
            extral.Transform.SetParent(parent, false);
            var lp = pos.localPosition ?? new LocalPoint();
            extral.Transform.LocalPosition = new System.Numerics.Vector3(lp.x, lp.y, lp.z);
            extral.Init(record, i);
            extralInGame.Add(extral);
        }
    }

    private static void ReportMissingOnce(ExtralPlayType type)
    {
        lock (Gate)
        {
            if (!ReportedMissing.Add(type)) return;
        }
        Log.Info($"Obstacle kind {type} is not available in this build; its obstacles are left out");
    }

    private static BirdBase? BirdAt(List<StandingBase>? stands, int indexStand, int indexBird)
    {
        if (stands is null || indexStand < 0 || indexStand >= stands.Count) return null;
        var fromTop = stands[indexStand].birdsOnArray;
        return indexBird >= 0 && indexBird < fromTop.Length ? fromTop[indexBird] : null;
    }

    /// <summary>Shows every obstacle, once per level (or wave).</summary>
    public virtual void AppearExtral()
    {
        if (isSpawnedExtral) return;
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive()) e.ApearExtral();
        isSpawnedExtral = true;
    }

    /// <summary>The tap gate: true when every live obstacle has finished appearing (or there is none).</summary>
    public virtual bool IsExtralsReady()
    {
        StringBuilder? line = LogGateChecks ? new StringBuilder() : null;
        bool ready = true;
        foreach (var e in extralInGame)
        {
            if (!e.IsAlive()) continue;
            line?.Append(e.data.type).Append(' ').Append(e.isReady ? "True" : "False").Append("; ");
            if (!e.isReady) { ready = false; break; }
        }
        if (line is { Length: > 0 }) Log.Info("Obstacle gate: " + line);
        return ready;
    }

    /// <summary>Passes a move to every live obstacle in <see cref="StateExtral.Life"/>, in list order.</summary>
    public virtual void CheckExtrals(BirdBase? bird, StandingBase stand, bool isFlyOut)
    {
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive() && e.state == StateExtral.Life) e.CheckExtralHandle(bird, stand, isFlyOut);
    }

    /// <summary>Passes one undo step to every live obstacle in <see cref="StateExtral.Life"/>, in list order.</summary>
    public virtual void ReturnExtrals()
    {
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive() && e.state == StateExtral.Life) e.ReturnExtralHandle();
    }

    /// <summary>Resolves every live obstacle of a kind at once, whatever its state (the removal booster).</summary>
    public virtual void DestroyExtral(ExtralPlayType type)
    {
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive() && e.data.type == type) e.DestroyExtrals();
    }

    /// <summary>Takes every obstacle off the board (a wave's end or replay); the button registrations stay.</summary>
    public virtual void DestroyAllExtral()
    {
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive()) e.ResetExtral();
        extralInGame.Clear();
        isSpawnedExtral = false;
    }

    /// <summary>Registers an obstacle for its kind's removal button; the first of a kind hands the kind to the screen.</summary>
    public virtual void InitDestroyExtralButton(ExtralPlayType type, ExtralPlayBase extral)
    {
        if (extralsInited.TryGetValue(type, out var list))
        {
            if (!list.Contains(extral)) list.Add(extral);
            return;
        }
        extralsInited[type] = new List<ExtralPlayBase> { extral };
        var kind = type;
        Root?.gameScene?.InitExtral(kind, extral.iconItem ?? GameScene.DefaultExtralIcon(kind), () => DestroyExtral(kind));
    }

    /// <summary>When every live obstacle is resolved the removal buttons stop being pressable.</summary>
    public virtual void CheckAllExtralSuccess()
    {
        foreach (var e in extralInGame)
            if (e.IsAlive() && e.state != StateExtral.Success) return;
        if (Root?.gameScene is { } scene)
        {
            scene.isExtralSuccess = true;
            scene.ActiveExtral(false);
        }
    }

    /// <summary>True when no live obstacle of a kind is unresolved.</summary>
    public bool CheckAllExtralSameTypeSuccess(ExtralPlayType type)
    {
        foreach (var e in extralInGame)
            if (e.IsAlive() && e.data.type == type && e.state != StateExtral.Success) return false;
        return true;
    }

    /// <summary>Before the extra branch is made: the caged branches leave the column.</summary>
    public virtual void SetExtralInStand()
    {
        foreach (var e in extralInGame)
            if (e.IsAlive() && e.data.type == ExtralPlayType.LockStand) e.SetParentWhenAddStand();
    }

    /// <summary>After the extra branch has grown in: the caged branches go back to their branches.</summary>
    public virtual void SetExtralOutStand()
    {
        foreach (var e in extralInGame)
            if (e.IsAlive() && e.data.type == ExtralPlayType.LockStand) e.SetParentOutOfStand();
    }

    /// <summary>Asks every obstacle to come back for a bird or branch; no kind does anything.</summary>
    public void ReAppearExtrals(int idBird, int idStand)
    {
        foreach (var e in extralInGame.ToList())
            if (e.IsAlive()) e.ReAppearExtral(idBird, idStand);
    }
}
