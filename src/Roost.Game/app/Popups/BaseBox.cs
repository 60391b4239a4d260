using System.Numerics;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The root component of every popup (and of the in-scene panels that behave like one). Each activation
/// pushes it on the popup stack (unless <see cref="isNotStack"/>), names it, plays the appear tween and
/// runs <see cref="OnStart"/>; <see cref="Close"/> takes it off the stack again and deactivates it.
/// </summary>
/// <remarks>
/// A popup class keeps one instance per scene and builds it through <see cref="SetupBox{T}(string, Func{GameObject}?, Action{T}?)"/>:
/// <code>
/// public static ConfirmBox Setup(string text)
/// {
///     var box = SetupBox&lt;ConfirmBox&gt;(PathModels.CONFIRM_POPUP, Build, b => b.Init());
///     box.InitState(text);
///     return box;
/// }
/// </code>
/// </remarks>
public abstract class BaseBox : Component
{
    /// <summary>The panel that scales in when the popup opens.</summary>
    public RectTransform? mainPanel;

    /// <summary>Set on in-scene panels: such a box is brought to the front of its siblings at every re-sort.</summary>
    public RectTransform? contentPanel;

    /// <summary>The popup is never pushed on the stack, and its <see cref="Close"/> takes nothing off it.</summary>
    public bool isNotStack;

    /// <summary>True: the box has its own canvas on the "Popup" layer and takes a sorting order from the stack.</summary>
    public bool isPopup = true;

    /// <summary>Whether the appear tween plays.</summary>
    public bool isAnim;

    /// <summary>The canvas on the popup's own object, looked up when the component is created.</summary>
    public Canvas? popupCanvas;

    /// <summary>Optional background panel of an in-scene box: it stops blocking the pointer while the box is open.</summary>
    public CanvasGroup? canvasGroupPanel;

    /// <summary>The popup may be saved for reopening.</summary>
    public bool isBoxSave;

    /// <summary>The popup's id: the name of its concrete class.</summary>
    public string iDPopup = "";

    /// <summary>One-shot close callback: runs when the popup is deactivated, then is cleared.</summary>
    public Action? OnCloseBox;

    /// <summary>Runs after the popup's canvas got its sorting order, with the canvas's sorting-layer index.</summary>
    public Action<int>? OnChangeLayer;

    /// <summary>The action that reopens this popup when it is saved.</summary>
    public Action? actionOpenSaveBox;

    public const string PopupSortingLayer = "Popup";
    public const float AppearDuration = 0.5f;

    private static readonly Dictionary<Type, BaseBox> Instances = new();

    static BaseBox()
    {
        Engine.Created += _ => Instances.Clear();
    }

    protected BaseBox()
    {
        isAnim = true;
    }

    // ---------------------------------------------------------------- creation per scene

    /// <summary>
    /// The popup instance of <typeparamref name="T"/> in the current scene: when there is none (never made, or
    /// gone with its scene) the resource at <paramref name="path"/> is instantiated at the scene root and
    /// <paramref name="init"/> runs once on it. <paramref name="factory"/> registers the resource's layout
    /// when nothing is registered under the path yet. A missing resource gives an empty box, never a crash.
    /// </summary>
    protected static T SetupBox<T>(string path, Func<GameObject>? factory = null, Action<T>? init = null) where T : BaseBox, new()
    {
        if (Instances.TryGetValue(typeof(T), out var existing) && existing.IsAlive() && existing.GameObject.IsAlive())
            return (T)existing;
        var box = CreateBox<T>(path, factory);
        Instances[typeof(T)] = box;
        if (init is not null)
        {
            try { init(box); }
            catch (Exception ex) { Log.Exception(ex, $"Init of {typeof(T).Name} failed"); }
        }
        return box;
    }

    /// <summary>The live instance of <typeparamref name="T"/> made by <see cref="SetupBox{T}"/>, or null.</summary>
    protected static T? CurrentBox<T>() where T : BaseBox =>
        Instances.TryGetValue(typeof(T), out var b) && b.IsAlive() && b.GameObject.IsAlive() ? (T)b : null;

    /// <summary>Instantiates the popup resource at <paramref name="path"/> at the scene root and returns its box.</summary>
    protected static T CreateBox<T>(string path, Func<GameObject>? factory = null) where T : BaseBox, new()
    {
        if (factory is not null && !Resources.HasPrefab(path)) Resources.RegisterPrefab(path, factory);
        var template = Resources.Load<GameObject>(path);
        if (template is not null)
        {
            var go = Instantiate(template);
            var found = go.GetComponent<T>();
            if (found is not null) return found;
            Log.Error($"Popup resource '{path}' holds no {typeof(T).Name}");
            Destroy(go);
        }
        else Log.Error($"Popup resource '{path}' is missing");
        var empty = GameObject.CreateUI(typeof(T).Name);
        empty.SetActive(false);
        return empty.AddComponent<T>();
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void Awake()
    {
        popupCanvas = GetComponent<Canvas>();
        if (popupCanvas is not null && isPopup)
        {
            popupCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            popupCanvas.SortingLayerName = PopupSortingLayer;
        }
        OnAwake();
    }

    protected override void OnEnable()
    {
        if (!isNotStack)
        {
            if (!isPopup && canvasGroupPanel.IsAlive()) canvasGroupPanel.BlocksRaycasts = false;
            BoxController.Ensure().AddNewBackObj(this);
        }
        SetIDPopup();
        DoAppear();
        OnStart();
    }

    protected override void OnDisable()
    {
        var onClose = OnCloseBox;
        OnCloseBox = null;
        if (onClose is not null)
        {
            try { onClose(); }
            catch (Exception ex) { Log.Exception(ex, $"Close callback of {Name} failed"); }
        }
        BoxController.Instance?.actionOnClosedOneBox?.Invoke();
    }

    public virtual void SetIDPopup() => iDPopup = GetType().Name;

    public string GetIDPopup() => iDPopup;

    /// <summary>Stores the saved-box settings; returns no popup.</summary>
    public virtual void SetupBase<T>(bool isSaveBox = false, Action? actionOpenBoxSave = null) where T : BaseBox =>
        InitBoxSave(isSaveBox, actionOpenBoxSave);

    /// <summary>Hook run when the component is created.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Scales the main panel in from 0 to 1 (0.5 s, out-back, real time).</summary>
    protected virtual void DoAppear()
    {
        if (!isAnim || !mainPanel.IsAlive()) return;
        mainPanel.KillTweens();
        mainPanel.LocalScale = Vector3.Zero;
        mainPanel.TweenScale(1f, AppearDuration).SetEase(Ease.OutBack).SetUnscaled().SetTarget(mainPanel);
    }

    /// <summary>Hook run at every activation, after the appear tween started.</summary>
    protected virtual void OnStart() { }

    /// <summary>Activates the popup; on an open popup it changes nothing.</summary>
    public virtual void Show()
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        GameObject.SetActive(true);
    }

    public virtual void SaveBox()
    {
        if (isBoxSave && actionOpenSaveBox is not null) BoxController.Ensure().AddBoxSave(iDPopup, actionOpenSaveBox);
    }

    public virtual void RemoveSaveBox() => BoxController.Instance?.RemoveBoxSave(iDPopup);

    /// <summary>Takes this popup's own entry off the stack (unless not stacked) and deactivates it.</summary>
    public virtual void Close()
    {
        if (!isNotStack) BoxController.Instance?.Remove(this);
        DoClose();
    }

    /// <summary>As <see cref="Close"/>; the point is where a closing flight would end.</summary>
    public virtual void CloseToPoint(Vector3 point)
    {
        if (!isNotStack) BoxController.Instance?.Remove(this);
        DoCloseToPoint(point);
    }

    protected virtual void DoClose()
    {
        if (!isPopup && canvasGroupPanel.IsAlive()) canvasGroupPanel.BlocksRaycasts = true;
        if (!IsDestroyed && !GameObject.IsDestroyed) GameObject.SetActive(false);
    }

    protected virtual void DoCloseToPoint(Vector3 point) => DoClose();

    public virtual bool IsActive() => true;

    public void InitBoxSave(bool isBoxSave, Action? actionOpenSaveBox)
    {
        this.isBoxSave = isBoxSave;
        this.actionOpenSaveBox = actionOpenSaveBox;
    }

    /// <summary>Runs the close callback (without clearing it) and destroys the popup.</summary>
    public void DestroyBox()
    {
        OnCloseBox?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Gives the popup's canvas the sorting order of its place in the stack and advances the index.</summary>
    public void ChangeLayerHandle(ref int indexInStack)
    {
        if (!popupCanvas.IsAlive()) return;
        popupCanvas.SortingOrder = indexInStack + BoxController.BASE_INDEX_LAYER;
        popupCanvas.PlaneDistance = BoxController.PlaneDistance;
        OnChangeLayer?.Invoke(SortingLayers.IndexOf(popupCanvas.SortingLayerName));
        indexInStack += BoxController.LayerStep;
    }
}
