using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.UI;

/// <summary>
/// Sends pointer down, up, click, drag and scroll to the topmost element under the pointer: canvases and
/// world colliders are tried from the highest sorting layer and order down; inside a canvas the element drawn
/// last wins. The first handler of each kind on the hit object or its parents receives the event.
/// A hit element without handlers still stops the pointer (a dimmed background blocks what is behind it).
/// </summary>
public sealed class PointerRouter
{
    private readonly Engine _engine;
    private readonly PointerEventData _data = new();
    private GameObject? _pressHit;
    private IPointerUpHandler? _up;
    private IPointerClickHandler? _click;
    private IDragHandler? _drag;
    private bool _dragging;
    private Vector2 _last;

    internal PointerRouter(Engine engine) => _engine = engine;

    /// <summary>Design pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;
    public bool Enabled { get; set; } = true;
    /// <summary>What the last press hit (for diagnostics and tests).</summary>
    public GameObject? LastPressed { get; private set; }

    internal void Process()
    {
        var input = _engine.Input;
        if (!Enabled || _engine.Scenes.IsFading)
        {
            Cancel();
            return;
        }
        var pos = input.PointerPosition;
        _data.Position = pos;
        _data.WorldPosition = Camera.Main?.ScreenToWorldPoint(new Vector3(pos, 0)) ?? new Vector3(pos, 0);

        var edges = input.PointerEdges;
        if (edges.Count == 0)
        {
            if (input.PointerHeld && _pressHit is not null) Move(pos);
        }
        else
        {
            // A quick click can bring its press and its release in one frame: both go out, in order, on the same point.
            for (int i = 0; i < edges.Count; i++)
            {
                if (edges[i] == PointerEdge.Down) { if (input.PointerInside) Press(pos); }
                else if (_pressHit is not null) Release(pos);
            }
        }

        if (input.WheelDelta != 0 && input.PointerInside)
        {
            var hit = HitTest(pos);
            var scroll = hit is null ? null : FindHandler<IScrollHandler>(hit);
            float wheel = input.WheelDelta;
            Safe(() => scroll?.OnScroll(_data, wheel), "OnScroll");
        }
    }

    private void Press(Vector2 pos)
    {
        Cancel();
        var hit = HitTest(pos);
        LastPressed = hit;
        _pressHit = hit;
        _last = pos;
        _data.PressPosition = pos;
        _data.PressedObject = hit;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _data.Used = false;
        if (hit is null) return;
        var down = FindHandler<IPointerDownHandler>(hit);
        _up = FindHandler<IPointerUpHandler>(hit);
        _click = FindHandler<IPointerClickHandler>(hit);
        _drag = FindHandler<IDragHandler>(hit);
        Safe(() => down?.OnPointerDown(_data), "OnPointerDown");
    }

    private void Move(Vector2 pos)
    {
        var delta = pos - _last;
        _data.Delta = delta;
        if (!_dragging && _drag is not null && Vector2.Distance(pos, _data.PressPosition) > DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            var begin = FindHandler<IBeginDragHandler>(_pressHit!);
            Safe(() => begin?.OnBeginDrag(_data), "OnBeginDrag");
        }
        if (_dragging && delta != Vector2.Zero) Safe(() => _drag?.OnDrag(_data), "OnDrag");
        _last = pos;
    }

    private void Release(Vector2 pos)
    {
        var pressHit = _pressHit!;
        var hitNow = HitTest(pos);
        var up = _up;
        Safe(() => up?.OnPointerUp(_data), "OnPointerUp");
        bool dragStolen = _dragging && !ReferenceEquals(_drag, _click);
        if (_click is not null && !dragStolen && hitNow is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hitNow), _click))
        {
            var click = _click;
            Safe(() => click.OnPointerClick(_data), "OnPointerClick");
        }
        if (_dragging && pressHit.IsAlive())
        {
            var end = FindHandler<IEndDragHandler>(pressHit);
            Safe(() => end?.OnEndDrag(_data), "OnEndDrag");
        }
        Cancel();
    }

    private void Cancel()
    {
        _pressHit = null;
        _up = null;
        _click = null;
        _drag = null;
        _dragging = false;
    }

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, $"Pointer handler {what} failed"); }
    }

    private static T? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
                if (c is T h && c.IsActiveAndEnabled) return h;
        }
        return null;
    }

    /// <summary>The topmost element under a design-space point, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var layers = _engine.Renderer.SortedLayers(withColliders: true);
        var cam = Camera.Main;
        var world = cam?.ScreenToWorldPoint(new Vector3(point, 0)) ?? new Vector3(point, 0);
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var layer = layers[i];
            if (layer.Canvas is { } canvas)
            {
                var hit = HitTree(canvas.GameObject, point, canvas);
                if (hit is not null) return hit;
            }
            else if (layer.Collider is { } col && col.IsActiveAndEnabled && col.OverlapPoint(new Vector2(world.X, world.Y)))
                return col.GameObject;
        }
        return null;
    }

    private static GameObject? HitTree(GameObject node, Vector2 point, Canvas root)
    {
        if (!node.ActiveSelf) return null;
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && nested != root && nested.OverrideSorting) return null;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return null;
            if (c is RectMask m && m.EnabledRuntime && !m.RectTransform.ContainsWorldPoint(point)) return null;
        }
        var children = node.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].GameObject, point, root);
            if (hit is not null) return hit;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.RaycastTarget && gr.EnabledRuntime && gr.HitTest(point)) return node;
        return null;
    }
}
