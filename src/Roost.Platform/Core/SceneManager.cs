/*
 * Keeps one active and one persistent scene, and replaces the active one by running the builder
 * registered under a name. Load only records the name; ProcessPending later passes it to LoadNow,
 * which destroys the old roots, builds the new scene and raises the events. LoadWithFade starts a
 * small state machine that UpdateFade advances, and which records the same pending name once the
 * overlay is opaque. The director also assigns scenes to objects and searches both scenes, and the
 * static SceneManager forwards to the current engine's director.
 */
namespace Roost.Platform;

/// <summary>
/// Scenes are built by code from their name. Loading one destroys every object that is not persistent,
/// raises the unloaded and loaded events, and may run behind a fade to a colour.
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Action> _beforeFirstScene = new();
    /// <summary>
    /// Holds one name only: a second Load before ProcessPending overwrites the first, which is then
    /// never built.
    /// </summary>
    private string? _pending;
    private bool _firstLoadDone;
    /// <summary>
    /// A counter rather than a flag, so template scopes can nest; new objects get no scene until
    /// every BeginTemplate has been matched by an EndTemplate.
    /// </summary>
    private int _templateDepth;

    // Fade state: 0 idle, 1 fading out (to colour), 2 fading in (from colour)
    private int _fadePhase;
    private string? _fadeScene;
    private float _fadeSpeed;

    internal SceneDirector(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        // An unnamed empty scene keeps Active non-null before the first load. LoadNow unloads it
        // like any other, so SceneUnloaded is raised for it too.
        Active = new Scene("");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    /// <summary>
    /// The active scene comes first, so the searches below prefer its objects to persistent ones.
    /// </summary>
    public IEnumerable<Scene> Loaded { get { yield return Active; yield return Persistent; } }

    public event Action<Scene>? SceneUnloaded;
    public event Action<Scene>? SceneLoaded;

    /// <summary>The fade overlay: colour and alpha (0 when no fade runs).</summary>
    public Color FadeColor { get; private set; } = Color.Black;
    public float FadeAlpha { get; private set; }
    public bool IsFading => _fadePhase != 0;
    public bool IsLoadPending => _pending is not null;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Runs once, right before the first scene is built.</summary>
    public void BeforeFirstScene(Action hook)
    {
        if (_firstLoadDone) { Log.Warning("BeforeFirstScene hook added after the first scene"); return; }
        _beforeFirstScene.Add(hook);
    }

    /// <summary>Loads at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        _pending = name;
    }

    /// <summary>Fades to the colour (1/speed seconds), loads the scene, then fades back in.</summary>
    public void LoadWithFade(string name, Color color, float speed)
    {
        if (!_builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        // A speed of zero or less would never bring the alpha up to 1, and the scene would never
        // load.
        if (speed <= 0) speed = 1;
        FadeColor = color;
        _fadeSpeed = speed;
        _fadeScene = name;
        // The alpha is not reset, so a call made during a fade-in at alpha 0.4 darkens again from
        // 0.4 without a jump. A call during a fade-out replaces the target scene.
        _fadePhase = 1;
    }

    internal void UpdateFade(float unscaledDelta)
    {
        if (_fadePhase == 1)
        {
            FadeAlpha = MathF.Min(1, FadeAlpha + unscaledDelta * _fadeSpeed);
            if (FadeAlpha >= 1 && _fadeScene is not null)
            {
                // The swap is requested only at full opacity, so the overlay hides it; the load
                // itself happens in ProcessPending.
                _pending = _fadeScene;
                _fadeScene = null;
                _fadePhase = 2;
                _skipFadeFrame = true;
            }
        }
        else if (_fadePhase == 2)
        {
            // The first call after the request leaves the overlay opaque. Otherwise a long delta
            // spanning the scene build could use up the fade-in: 0.8 s at speed 1 would drop the
            // alpha straight to 0.2.
            if (_skipFadeFrame) { _skipFadeFrame = false; return; }
            FadeAlpha = MathF.Max(0, FadeAlpha - unscaledDelta * _fadeSpeed);
            if (FadeAlpha <= 0) _fadePhase = 0;
        }
    }

    private bool _skipFadeFrame;

    internal void ProcessPending()
    {
        if (_pending is null) return;
        var name = _pending;
        // Cleared before loading, so a Load called by a builder or event handler stays pending for
        // the next call instead of being wiped afterwards.
        _pending = null;
        LoadNow(name);
    }

    internal void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }
        if (!_firstLoadDone)
        {
            // Set before the hooks run, so a hook that calls BeforeFirstScene gets the warning
            // rather than changing the list while it is enumerated.
            _firstLoadDone = true;
            foreach (var hook in _beforeFirstScene)
            {
                try { hook(); }
                catch (Exception ex) { Log.Exception(ex, "Before-first-scene hook failed"); }
            }
        }

        var old = Active;
        // Walks a copy, since the root list may change as objects are destroyed. Persistent roots
        // are in another scene and are not visited.
        foreach (var root in old.Roots.ToArray()) _engine.DestroyNow(root);
        old.IsLoaded = false;
        // Handlers run while Active is still the old scene, with its roots destroyed and IsLoaded
        // already false.
        Raise(SceneUnloaded, old, "scene-unloaded");

        var scene = new Scene(name);
        // Must come before the build, because SceneForNewObject returns Active and the builder's
        // objects have to land in the new scene.
        Active = scene;
        _engine.Lifecycle.BeginDefer();
        // A builder that throws is logged and its partly built scene stays active; the deferral
        // still ends and SceneLoaded is still raised.
        try { build(scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{name}' failed"); }
        finally { _engine.Lifecycle.EndDefer(); }
        Raise(SceneLoaded, scene, "scene-loaded");
    }

    private static void Raise(Action<Scene>? handlers, Scene scene, string what)
    {
        if (handlers is null) return;
        // Calling the handlers one by one lets the rest run when one throws; a plain invoke would
        // stop at the first exception.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception ex) { Log.Exception(ex, $"A {what} handler failed"); }
        }
    }

    // ---- object placement ----

    internal Scene? SceneForNewObject() => _templateDepth > 0 ? null : Active;

    /// <summary>Objects made inside the scope belong to no scene and run no lifecycle (prefab templates).</summary>
    internal void BeginTemplate() => _templateDepth++;
    internal void EndTemplate() => _templateDepth--;

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad works on root objects; keeping '{root.Name}' instead of '{go.Name}'");
        // Templates have no scene and are left alone, as are roots that are persistent already.
        if (root.Scene is null || root.Scene == Persistent) return;
        // The root leaves its old list first, since SetSceneRecursive overwrites the reference
        // used to reach that list.
        root.Scene.RemoveRoot(root);
        SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
    }

    internal void MoveTree(GameObject go, Scene? scene)
    {
        // Read before the scene changes, so a tree that was live already does not have its
        // components announced again. The root lists are the caller's job, as in SetParent.
        bool wasLive = go.IsLive;
        SetSceneRecursive(go, scene);
        // An object made as a template and put under a live parent comes alive.
        if (!wasLive && go.IsLive) WakeTree(go);
    }

    private void WakeTree(GameObject go)
    {
        _engine.Lifecycle.BeginDefer();
        try
        {
            Visit(go, g => { foreach (var c in g.ComponentList) _engine.Lifecycle.ComponentAdded(c); });
        }
        finally { _engine.Lifecycle.EndDefer(); }
    }

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.Children) SetSceneRecursive(c.GameObject, scene);
    }

    internal static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        var children = go.Transform.Children;
        // Indexing with a fresh Count tolerates children added during the visit, where a foreach
        // over the list would throw.
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, visit);
    }

    // ---- queries ----

    internal GameObject? Find(string nameOrPath, bool activeOnly)
    {
        if (nameOrPath.Contains('/'))
        {
            // Splits off only the root's name: "/A/B/C" gives "A" and "B/C", and the latter goes
            // to Transform.Find. If it fails there, the next root named "A" is tried.
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in Loaded)
                foreach (var root in scene.Roots)
                {
                    if (root.Name != parts[0]) continue;
                    var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                    if (t is not null && (!activeOnly || t.GameObject.ActiveInHierarchy)) return t.GameObject;
                }
            return null;
        }
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, nameOrPath, activeOnly);
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name, bool activeOnly)
    {
        // Skips the whole branch below an inactive object, so testing ActiveSelf on the way down
        // also rules out objects with an inactive ancestor.
        if (activeOnly && !go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindByName(c.GameObject, name, activeOnly);
            if (f is not null) return f;
        }
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is not null) return c;
            }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }
}

/// <summary>Static face of the current engine's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so an event handler stays with the director that was current when it
    /// was added.
    /// </summary>
    private static SceneDirector D => Engine.Current.Scenes;

    public static Scene ActiveScene => D.Active;
    public static void Register(string name, Action<Scene> build) => D.Register(name, build);
    public static void LoadScene(string name) => D.Load(name);
    public static void LoadSceneWithFade(string name, Color color, float speed) => D.LoadWithFade(name, color, speed);
    public static void BeforeFirstScene(Action hook) => D.BeforeFirstScene(hook);

    public static event Action<Scene>? SceneLoaded
    {
        add => D.SceneLoaded += value;
        remove => D.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => D.SceneUnloaded += value;
        remove => D.SceneUnloaded -= value;
    }
}
