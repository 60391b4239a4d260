using System.Numerics;

namespace Roost.Platform.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// The root of a UI tree. A root canvas covers the whole design space; a nested canvas with OverrideSorting
/// is drawn and hit-tested as a separate layer. Canvases sort with world renderers by layer and order;
/// overlay canvases are drawn above everything.
/// </summary>
public sealed class Canvas : Component
{
    [Serialize] private string _sortingLayerName = "UI";
    [Serialize] private int _sortingOrder;
    [Serialize] private bool _overrideSorting;
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceCamera;
    public float PlaneDistance = 100f;
    internal int RegistrationSeq;
    internal int LayerIndex = -1;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; LayerIndex = SortingLayers.IndexOf(value); }
    }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    internal int ResolvedLayer => LayerIndex >= 0 ? LayerIndex : LayerIndex = SortingLayers.IndexOf(_sortingLayerName);

    /// <summary>True when no canvas above it, or when it overrides sorting: it is drawn as its own layer.</summary>
    public bool IsRootLayer => _overrideSorting || Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    protected internal override void Awake()
    {
        if (GameObject.RectTransform is null) Log.Warning($"Canvas '{Name}' needs a UI transform");
        FitToScreen();
    }

    /// <summary>A top-level canvas fills the design space.</summary>
    internal void FitToScreen()
    {
        if (Transform.Parent is null && GameObject.RectTransform is { } rt)
        {
            rt.RootSize = Screen.Size;
            rt.LocalScale = Vector3.One;
            rt.LocalPosition = new Vector3(Screen.DesignWidth / 2, Screen.DesignHeight / 2, 0);
            rt.Relayout();
        }
    }

    protected internal override void OnEnable() => Engine.Current.Renderer.AddCanvas(this);
    protected internal override void OnDisable() => Engine.Current.Renderer.RemoveCanvas(this);

    /// <summary>Makes a full-screen canvas object.</summary>
    public static Canvas Create(string name, string sortingLayer = "UI", int order = 0)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingLayerName = sortingLayer;
        canvas.SortingOrder = order;
        canvas.FitToScreen();
        return canvas;
    }
}

/// <summary>Fades a UI subtree and controls whether it takes pointer input.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>When off, controls below do not react (they still block what lies behind).</summary>
    public bool Interactable = true;
    /// <summary>When off, nothing below is hit by the pointer; hits go to what lies behind.</summary>
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;
}

/// <summary>Clips the drawing and pointer hits of its children to its rectangle (scroll views).</summary>
public sealed class RectMask : Component
{
}
