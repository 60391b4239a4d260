using System.Collections;
using System.Numerics;

namespace Roost.Platform;

/// <summary>Marks a private field that is copied when an object is cloned (public fields always are).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeAttribute : Attribute
{
}

/// <summary>
/// A behaviour on a game object. The engine calls, in order: Awake (once), OnEnable (each activation),
/// Start (once, before the first Update), Update (every frame while active and enabled), OnDisable,
/// OnDestroy; plus OnApplicationPause and OnApplicationQuit.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool PendingAwake;
    internal bool EnabledRuntime;
    internal bool Started;
    internal bool PendingStart;
    internal int UpdateSlot = -1;
    internal List<Routine>? Routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException($"{Name} has no UI transform");

    public override string Name { get => _gameObject?.Name ?? GetType().Name; set { if (_gameObject is not null) _gameObject.Name = value; } }

    internal void Bind(GameObject go) => _gameObject = go;

    /// <summary>A disabled component gets no Update; routines keep running while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _gameObject is null || !_gameObject.IsLive) return;
            if (value) Engine.Current.Lifecycle.TryEnable(this);
            else Engine.Current.Lifecycle.Disable(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => EnabledRuntime && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Engine components copy their private state here when an object is cloned.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- timed routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs to its first wait at once, then in the frame loop;
    /// it ends early when this component is destroyed or its object is deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (_gameObject is null || !_gameObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive");
            r.Finish();
            return r;
        }
        (Routines ??= new List<Routine>(2)).Add(r);
        Engine.Current.RoutineRunner.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Finish();
        Routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => Routines?.Remove(r);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Maps originals to their clones while a tree is copied.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject clone) => _map[original] = clone;

    /// <summary>The clone of an object inside the copied tree, or the object itself when it lies outside.</summary>
    public T? Map<T>(T? original) where T : EngineObject =>
        original is not null && _map.TryGetValue(original, out var c) ? (T)c : original;
}

/// <summary>Helpers shared by positional components.</summary>
public static class ComponentExtensions
{
    public static Vector3 WorldPosition(this Component c) => c.Transform.Position;
}
