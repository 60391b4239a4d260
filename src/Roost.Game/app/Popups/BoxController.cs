using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The popup stack, one for the whole run. Every opened popup is pushed; after every push and removal the
/// stacked popup canvases get sorting orders 20, 60, 100 … from the bottom. The stack is emptied at every
/// scene load. The device back key has no effect: it is read every frame and ignored.
/// </summary>
public sealed class BoxController : Component
{
    public static BoxController? Instance { get; private set; }

    public const int BASE_INDEX_LAYER = 20;
    public const int LayerStep = 40;
    public const float PlaneDistance = 5f;

    public BaseScene? currentScene;

    /// <summary>The open popups, bottom (oldest) first.</summary>
    private readonly List<BaseBox> boxStack = new();

    private readonly Dictionary<string, Action?> lstActionSaveBox = new(StringComparer.Ordinal);

    public bool isLoadingShow;

    /// <summary>The back-key lock, set while a waiting overlay is up.</summary>
    public bool isLockEscape;

    public Action? actionStackEmty;
    public Action? actionOnClosedOneBox;

    static BoxController()
    {
        Engine.Created += _ => Instance = null;
    }

    public BoxController()
    {
        isLoadingShow = true;
    }

    /// <summary>The open popups from the bottom to the top.</summary>
    public IReadOnlyList<BaseBox> Boxes => boxStack;

    public int Count => boxStack.Count;

    /// <summary>The controller, made on a persistent object of its own when none exists yet.</summary>
    public static BoxController Ensure()
    {
        if (Instance.IsAlive()) return Instance;
        var go = new GameObject("BoxController");
        DontDestroyOnLoad(go);
        return go.AddComponent<BoxController>();
    }

    protected override void Awake()
    {
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            Log.Warning("A second BoxController was removed");
            DestroyImmediate(this);
            return;
        }
        Instance = this;
        GameObject.Name = "BoxController";
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Instance = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!currentScene.IsAlive()) currentScene = GameObject.FindObjectOfType<BaseScene>();
        boxStack.Clear();
        OpenBoxSave();
    }

    protected override void Update()
    {
        // The device back key does nothing in this game; only a keyboard's space bar prints the stack.
        _ = Input.GetKeyDown(Key.Escape);
        if (Input.GetKeyDown(Key.Space)) DebugStack();
    }

    // ---------------------------------------------------------------- stack

    /// <summary>Pushes a popup and re-sorts.</summary>
    public void AddNewBackObj(BaseBox box)
    {
        if (!box.IsAlive()) return;
        boxStack.Add(box);
        SettingOderLayerPopup();
    }

    /// <summary>Pops the top entry; nothing on an empty stack.</summary>
    public void Remove()
    {
        if (boxStack.Count == 0) return;
        boxStack.RemoveAt(boxStack.Count - 1);
        AfterRemove();
    }

    /// <summary>Takes the given popup's own (topmost) entry off the stack; nothing when it is not stacked.</summary>
    public void Remove(BaseBox box)
    {
        int i = boxStack.LastIndexOf(box);
        if (i < 0) return;
        boxStack.RemoveAt(i);
        AfterRemove();
    }

    private void AfterRemove()
    {
        if (boxStack.Count == 0) actionStackEmty?.Invoke();
        SettingOderLayerPopup();
    }

    /// <summary>Sorting orders 20, 60, 100 … from the bottom; in-scene panels are brought to the front in the same order.</summary>
    public void SettingOderLayerPopup()
    {
        boxStack.RemoveAll(b => !b.IsAlive() || b.GameObject.IsDestroyed);
        int index = 0;
        foreach (var box in boxStack)
        {
            if (box.isPopup)
            {
                box.ChangeLayerHandle(ref index);
            }
            else if (box.contentPanel.IsAlive())
            {
                box.contentPanel.SetAsLastSibling();
            }
        }
    }

    public bool IsShowingPopup() => boxStack.Any(b => b.isPopup);

    public bool IsEmptyStackBox() => boxStack.Count == 0;

    public void OnStackEmpty() => actionStackEmty?.Invoke();

    public void DebugStack()
    {
        foreach (var box in boxStack) Log.Info(" =============== " + box.Name + " ===============");
    }

    // ---------------------------------------------------------------- back rule

    /// <summary>The back rule: closes the top popup, or asks the scene; nothing while loading or locked.</summary>
    public void ProcessBackBtn()
    {
        if (isLoadingShow || isLockEscape) return;
        if (boxStack.Count > 0)
        {
            boxStack[^1].Close();
            return;
        }
        if (!OpenBoxSave()) OnPressEscapeStackEmpty();
    }

    public void OnPressEscapeStackEmpty()
    {
        if (!currentScene.IsAlive()) currentScene = GameObject.FindObjectOfType<BaseScene>();
        currentScene?.OnEscapeWhenStackBoxEmpty();
    }

    // ---------------------------------------------------------------- saved boxes

    /// <summary>Runs every stored reopen action; true when at least one ran.</summary>
    public bool OpenBoxSave()
    {
        bool any = false;
        foreach (var action in lstActionSaveBox.Values.ToArray())
        {
            if (action is null) continue;
            any = true;
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "Reopening a saved popup failed"); }
        }
        return any;
    }

    public void AddBoxSave(string idPopup, Action? actionOpen)
    {
        if (string.IsNullOrEmpty(idPopup)) return;
        lstActionSaveBox.TryAdd(idPopup, actionOpen);
    }

    public void RemoveBoxSave(string idPopup)
    {
        if (idPopup is not null) lstActionSaveBox.Remove(idPopup);
    }

    public int SavedBoxCount => lstActionSaveBox.Count;

    // ---------------------------------------------------------------- asynchronous popups

    /// <summary>
    /// Gives the popup to <paramref name="OnLoaded"/>: at once when it exists, otherwise after an asynchronous
    /// load behind the waiting overlay (the caller stores the new instance in <paramref name="OnLoadedFirst"/>).
    /// A path without a <typeparamref name="T"/> logs an error; the overlay is hidden either way.
    /// </summary>
    public void GetBoxAsync<T>(T? instance, Action<T>? OnLoadedFirst, Action<T>? OnLoaded, string resourcePath) where T : BaseBox
    {
        if (instance.IsAlive())
        {
            OnLoaded?.Invoke(instance);
            return;
        }
        WaitingBox.Setup().ShowWaiting(true, "", false, false);
        var request = Resources.LoadAsync<GameObject>(resourcePath);
        request.Completed += r =>
        {
            WaitingBox.Setup().HideWaiting(false);
            var box = Spawn<T>(r.Asset, resourcePath);
            if (box is null) return;
            OnLoadedFirst?.Invoke(box);
            OnLoaded?.Invoke(box);
        };
    }

    /// <summary>The same over <see cref="BaseBox"/>, without the waiting overlay, as a routine.</summary>
    public void GetBoxAsync(BaseBox? instance, Action<BaseBox>? OnLoadedFirst, Action<BaseBox>? OnLoaded, string resourcePath)
    {
        if (instance.IsAlive())
        {
            OnLoaded?.Invoke(instance);
            return;
        }
        StartRoutine(LoadRoutine(OnLoadedFirst, OnLoaded, resourcePath));
    }

    private System.Collections.IEnumerator LoadRoutine(Action<BaseBox>? OnLoadedFirst, Action<BaseBox>? OnLoaded, string resourcePath)
    {
        var request = Resources.LoadAsync<GameObject>(resourcePath);
        yield return new WaitUntil(() => request.IsDone);
        var box = Spawn<BaseBox>(request.Asset, resourcePath);
        if (box is null) yield break;
        OnLoadedFirst?.Invoke(box);
        OnLoaded?.Invoke(box);
    }

    private static T? Spawn<T>(object? asset, string path) where T : BaseBox
    {
        if (asset is not GameObject template)
        {
            Log.Error($"Popup resource '{path}' is missing");
            return null;
        }
        var go = Instantiate(template);
        var box = go.GetComponent<T>();
        if (box is null)
        {
            Log.Error($"Popup resource '{path}' holds no {typeof(T).Name}");
            Destroy(go);
        }
        return box;
    }
}
