/*
 * Turns the registered world renderers and canvases into one ordered draw list per frame. Build
 * empties the list, walks the layers bottom first, lets each renderer draw itself, sends each
 * canvas through the recursive DrawTree, and appends the scene fade last. The Add methods stamp
 * renderers and canvases from one shared counter, which settles ties in the sort. SortedLayers
 * refills and returns the same list on each call, so a result holds only until the next call.
 */
using System.Numerics;
using Roost.Platform.UI;

namespace Roost.Platform.Rendering;

/// <summary>
/// Builds the frame's draw list: world renderers and canvas layers sorted by sorting layer, order and
/// registration, then each canvas's tree in hierarchy order, then the scene fade on top.
/// </summary>
internal sealed class FrameRenderer
{
    /// <summary>
    /// One entry of the sort. SortedLayers sets exactly one of Renderer, Canvas and Collider, and
    /// Build picks its drawing path by which one is set.
    /// </summary>
    internal struct Layer
    {
        public int SortLayer;
        public int Order;
        public int Seq;
        public bool Overlay;
        public Renderer? Renderer;
        public Canvas? Canvas;
        public Collider2D? Collider;
    }

    private sealed class LayerComparer : IComparer<Layer>
    {
        public int Compare(Layer a, Layer b)
        {
            // False sorts before true, so an overlay canvas on sorting layer 0 still lands above a
            // world renderer on layer 5.
            int c = a.Overlay.CompareTo(b.Overlay);
            if (c != 0) return c;
            c = a.SortLayer.CompareTo(b.SortLayer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            // List.Sort is not stable; without the sequence number, two renderers with equal layer
            // and order could swap places between frames and flicker.
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    private static readonly LayerComparer Comparer = new();
    private readonly Engine _engine;
    private readonly List<Renderer> _world = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Layer> _layers = new();
    private readonly List<Text> _texts = new();
    private int _seq;

    public FrameRenderer(Engine engine) => _engine = engine;

    /// <summary>The texts drawn in the last frame, bottom to top.</summary>
    public IReadOnlyList<Text> LastFrameTexts => _texts;

    /// <summary>
    /// Registering again gives a new, higher number, so a renderer that is removed and added back
    /// moves above its equals.
    /// </summary>
    public void AddWorld(Renderer r) { r.RegistrationSeq = ++_seq; _world.Add(r); }
    public void RemoveWorld(Renderer r) => _world.Remove(r);
    public void AddCanvas(Canvas c) { c.RegistrationSeq = ++_seq; _canvases.Add(c); }
    public void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    /// <summary>
    /// Texts must be noted in drawing order while Build runs: Build empties this list first, and
    /// LastFrameTexts exposes it as it stands.
    /// </summary>
    public void NoteText(Text t) => _texts.Add(t);

    /// <summary>The sorted layers, bottom first (shared by drawing and pointer hits).</summary>
    internal List<Layer> SortedLayers(bool withColliders)
    {
        _layers.Clear();
        foreach (var r in _world)
            _layers.Add(new Layer { SortLayer = r.ResolvedLayer, Order = r.SortingOrder, Seq = r.RegistrationSeq, Renderer = r });
        foreach (var c in _canvases)
        {
            // Without an entry of its own, such a canvas can only be drawn by the DrawTree walk of
            // a canvas above it.
            if (!c.IsRootLayer) continue;
            _layers.Add(new Layer
            {
                SortLayer = c.ResolvedLayer, Order = c.SortingOrder, Seq = c.RegistrationSeq, Canvas = c,
                Overlay = c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay,
            });
        }
        if (withColliders)
        {
            foreach (var col in Collider2D.All)
            {
                // A collider borrows the sorting of the renderer on its own object, so hits follow
                // what is seen. With no renderer it gets sequence 0, below every registered item
                // of equal layer and order, as those start at 1.
                var sr = col.GetComponent<Renderer>();
                _layers.Add(new Layer
                {
                    SortLayer = sr?.ResolvedLayer ?? SortingLayers.IndexOf("Default"), Order = sr?.SortingOrder ?? 0,
                    Seq = sr?.RegistrationSeq ?? 0, Collider = col,
                });
            }
        }
        _layers.Sort(Comparer);
        return _layers;
    }

    public void Build(DrawList list)
    {
        list.Clear();
        _texts.Clear();
        var cam = Camera.Main;
        list.ClearColor = cam?.BackgroundColor ?? new Color(0.1f, 0.1f, 0.12f, 1f);
        foreach (var layer in SortedLayers(withColliders: false))
        {
            if (layer.Renderer is { } r)
            {
                var clip = r.Clip;
                // A destroyed or inactive clip is ignored, and the renderer is then drawn whole.
                bool clipped = clip is not null && !clip.IsDestroyed && clip.GameObject.ActiveInHierarchy;
                if (clipped)
                {
                    // Fill the reference before the next Add: growing the list moves the items to
                    // a new array and leaves the reference on the old one.
                    ref var p = ref list.Add(DrawKind.PushClip);
                    p.Clip = WorldToDesign(clip!.WorldRect, cam);
                }
                // Catching here keeps one failing renderer from costing the rest of the frame, and
                // lets the PopClip below still match its PushClip.
                try { r.Draw(list, cam); }
                catch (Exception ex) { Log.Exception(ex, $"Drawing '{r.Name}' failed"); }
                if (clipped) list.Add(DrawKind.PopClip);
            }
            else if (layer.Canvas is { } c) DrawTree(list, c.GameObject, 1f, c);
        }

        var scenes = _engine.Scenes;
        if (scenes.FadeAlpha > 0)
        {
            ref var f = ref list.Add(DrawKind.Quad);
            f.Texture = null;
            f.Position = new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight / 2);
            f.Size = Screen.Size;
            f.Pivot = new Vector2(0.5f, 0.5f);
            f.Color = scenes.FadeColor.WithAlpha(scenes.FadeAlpha);
        }
    }

    private static RectF WorldToDesign(RectF world, Camera? cam)
    {
        if (cam is null) return world;
        // Two opposite corners are mapped, then put in order, so the result has no negative width
        // or height.
        var a = cam.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        var b = cam.WorldToScreenPoint(new Vector3(world.X + world.Width, world.Y + world.Height, 0));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private void DrawTree(DrawList list, GameObject node, float alpha, Canvas root)
    {
        if (!node.ActiveSelf) return;
        var comps = node.ComponentList;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // A nested canvas with its own sorting is left out together with its subtree, so it is
            // not drawn at its parent's depth.
            if (comp is Canvas nested && nested != root && nested.OverrideSorting) return;
            if (comp is CanvasGroup g)
            {
                // Alphas multiply down the tree: a 0.5 group inside a 0.5 group draws at 0.25, or
                // at 0.5 if it ignores its parents.
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                if (alpha <= 0.001f) return;
            }
            else if (comp is RectMask m && m.EnabledRuntime) mask = m;
        }
        // Drawing waits for a second pass so that a group listed after a graphic still affects it.
        // The node's own graphics come before the clip is pushed, so a mask cuts only its
        // children.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.EnabledRuntime)
            {
                try { gr.Draw(list, alpha); }
                catch (Exception ex) { Log.Exception(ex, $"Drawing '{gr.GameObject.Path}' failed"); }
            }
        }
        var children = node.Transform.Children;
        if (children.Count == 0) return;
        if (mask is not null)
        {
            ref var p = ref list.Add(DrawKind.PushClip);
            p.Clip = mask.RectTransform.WorldRect;
        }
        for (int i = 0; i < children.Count; i++) DrawTree(list, children[i].GameObject, alpha, root);
        if (mask is not null) list.Add(DrawKind.PopClip);
    }
}
