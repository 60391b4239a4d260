/*
 * Holds one node of the scene tree: its name, its own active flag and a component list that the
 * constructor starts with the transform. Parent and child links live in the transform, so the
 * searches, Path and ActiveInHierarchy walk through it. Changes that should trigger callbacks go
 * to Engine.Current.Lifecycle, but only while IsLive holds; without a scene they alter data alone.
 */
using System.Numerics;

namespace Roost.Platform;

/// <summary>
/// A named node of the scene tree: a transform, an active flag and components.
/// Objects made while a prefab template is being built belong to no scene and run no lifecycle.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _name;

    public GameObject(string name = "GameObject", bool ui = false)
        : this(name, ui, Engine.Current.Scenes.SceneForNewObject())
    {
    }

    /// <summary>Makes an object with a UI rectangle transform.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The transform is attached and listed before AddRoot, so the scene receives a node that
    /// already has one. A node with a scene starts as a root, even when a parent is set right
    /// after.
    /// </summary>
    internal GameObject(string name, bool ui, Scene? scene)
    {
        _name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object lives in; null for prefab templates.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Set on templates made by a prefab factory: instantiating one builds a fresh tree.</summary>
    internal Func<GameObject>? PrefabFactory { get; set; }
    internal bool IsLive => Scene is not null && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One switched-off ancestor is enough for false, so the cost grows with depth. IsDestroyed is
    /// read for this object only.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // A root counts as having an active parent. Switching on a child below an inactive parent
        // only stores the flag; ActivateTree reaches the child when that parent is switched on.
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        // Must precede the lifecycle call: ActivateTree returns at once while ActiveSelf is still
        // false.
        _activeSelf = value;
        if (!IsLive || !parentActive) return;
        if (value) Engine.Current.Lifecycle.ActivateTree(this);
        else Engine.Current.Lifecycle.DeactivateTree(this);
    }

    /// <summary>
    /// Stores the flag without callbacks, so components are neither woken nor disabled by it.
    /// </summary>
    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        // On a live, active object with no deferral open, Awake and OnEnable run inside
        // AttachComponent, before the caller gets the component and can set its fields.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        // Bind comes first because ComponentAdded reads the component's GameObject.
        c.Bind(this);
        _components.Add(c);
        if (runLifecycle && IsLive) Engine.Current.Lifecycle.ComponentAdded(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// The component overload of Instantiate takes the clone's component at the original's index,
    /// so a clone must keep the list order.
    /// </summary>
    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal Component ComponentAt(int i) => _components[i];
    internal List<Component> ComponentList => _components;

    public T? GetComponent<T>() where T : class
    {
        // The earliest listed match wins. A destroyed component may still be in the list, so it is
        // skipped.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, so a reused list keeps its earlier entries; CollectInChildren
        // relies on this to gather a subtree into one list.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Only flags from the starting object downwards count here. An inactive ancestor above it
        // does not stop the search, whereas GetComponentInChildren returns null in that case.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and ignores active flags.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>"Root/Child/Grandchild": the path from the scene root.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? _name : parent.GameObject.Path + "/" + _name;
        }
    }

    /// <summary>
    /// Finds an active object by name, or by path from a root ("Canvas/Panel/Button"), in every loaded scene.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Scenes.Find(nameOrPath, activeOnly: true);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    public GameObject SetPosition(Vector3 p)
    {
        Transform.Position = p;
        return this;
    }
}
