using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.UI;

/// <summary>What a <see cref="RecyclingListView"/> asks of the data it shows.</summary>
public interface IListViewDataSource
{
    /// <summary>How many rows there are.</summary>
    int GetNumberOfCells(RecyclingListView view);

    /// <summary>The height of one row in design pixels.</summary>
    float GetCellViewSize(RecyclingListView view, int dataIndex);

    /// <summary>
    /// The filled view of row <paramref name="dataIndex"/>; <paramref name="cellIndex"/> is its place among the
    /// rows on screen. Take it from <see cref="RecyclingListView.GetCellView{T}"/> so views are reused.
    /// </summary>
    Component GetCellView(RecyclingListView view, int dataIndex, int cellIndex);
}

/// <summary>
/// A vertical scroll view over a data source that only keeps views for the rows on screen: a row that scrolls
/// out gives its view back to a spare list, and the row that scrolls in takes one from there. The content moves
/// by drag (with inertia) and by the wheel, clamped at both ends. Row views are placed in the child
/// "Container"; the view's own rectangle is the window, clipped by a <see cref="RectMask"/>.
/// Scrolling allocates nothing once the views on screen exist.
/// </summary>
public sealed class RecyclingListView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string ContainerName = "Container";

    public IListViewDataSource? Delegate;
    /// <summary>The parent of the row views; it moves with the scroll position.</summary>
    public RectTransform? Container;
    public bool Inertia = true;
    /// <summary>Velocity kept per second (0..1).</summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 60f;

    /// <summary>Called when a row's view comes on screen (true) or leaves it (false), with the row's index.</summary>
    public Action<RecyclingListView, int, bool>? cellViewVisibilityChanged;

    /// <summary>Called when the last row comes on screen.</summary>
    public Action<RecyclingListView>? lastCellVisible;

    private struct Cell
    {
        public int Index;
        public Component View;
        public Component? Model;
    }

    private struct Spare
    {
        public Component View;
        public Component? Model;
    }

    private readonly List<Cell> _active = new(16);
    private readonly List<Spare> _spares = new(4);
    // _tops[i] is the top of row i below the content's top; _tops[count] is the content's height.
    private float[] _tops = new float[1];
    private int _count;
    private float _scroll;
    private float _velocity;
    private bool _dragging;
    private float _lastPointerY;
    // Seconds the pointer has rested during a drag: a finger that stopped before letting go throws nothing.
    private float _stillSeconds;
    private bool _dirty = true;
    private float _laidOutScroll = float.NaN, _laidOutHeight = float.NaN;
    private Component? _requestingModel;
    private int _layoutPass;

    /// <summary>Row views made so far (each made once, then reused).</summary>
    public int CreatedViews { get; private set; }

    /// <summary>Row views on screen now.</summary>
    public int ActiveViews => _active.Count;

    public int NumberOfCells => _count;

    /// <summary>How far the content is scrolled down from its top, in design pixels.</summary>
    public float ScrollPosition
    {
        get => _scroll;
        set
        {
            float clamped = Math.Clamp(value, 0, MaxScroll);
            if (clamped == _scroll) return;
            _scroll = clamped;
            Layout();
        }
    }

    /// <summary>The furthest the content can scroll (0 when it fits).</summary>
    public float MaxScroll => MathF.Max(0, _tops[_count] - ViewHeight);

    public float Velocity => _velocity;
    public bool IsDragging => _dragging;

    private float ViewHeight => RectTransform.Size.Y;

    /// <summary>The first row on screen (0 when there are none).</summary>
    public int StartDataIndex => _count == 0 ? 0 : RowAt(_scroll);

    /// <summary>The last row on screen, or -1 when there are none.</summary>
    public int EndDataIndex => _count == 0 ? -1 : RowAt(MathF.Max(_scroll, MathF.Min(_scroll + ViewHeight, _tops[_count]) - 0.001f));

    /// <summary>Whether row <paramref name="dataIndex"/> has a view on screen.</summary>
    public bool IsVisible(int dataIndex) => FindActive(dataIndex) >= 0;

    /// <summary>The view on screen for a row, or null.</summary>
    public Component? GetVisibleView(int dataIndex)
    {
        int i = FindActive(dataIndex);
        return i < 0 ? null : _active[i].View;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        // A copy starts empty; its rows are made again from its own data source.
        Container = map.Map(((RecyclingListView)source).Container);
        Delegate = null;
        cellViewVisibilityChanged = null;
        lastCellVisible = null;
    }

    /// <summary>
    /// Builds a list view under <paramref name="parent"/>: a clipped window that takes drags and the wheel
    /// (a see-through image), with the "Container" for the rows.
    /// </summary>
    public static RecyclingListView Create(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        var hit = go.AddComponent<Image>();
        hit.Color = new Color(1, 1, 1, 0);
        hit.RaycastTarget = true;
        go.AddComponent<RectMask>();
        var container = GameObject.CreateUI(ContainerName, go.Transform).RectTransform!;
        container.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        container.SizeDelta = Vector2.Zero;
        container.AnchoredPosition = Vector2.Zero;
        var view = go.AddComponent<RecyclingListView>();
        view.Container = container;
        return view;
    }

    protected internal override void Awake()
    {
        if (Container is null)
        {
            var child = Transform.Find(ContainerName);
            Container = child as RectTransform;
        }
    }

    /// <summary>
    /// A view made from <paramref name="model"/> that is not on screen: a spare one when there is one, else a new copy
    /// placed in the container.
    /// </summary>
    public T GetCellView<T>(T model) where T : Component
    {
        ArgumentNullException.ThrowIfNull(model);
        for (int i = _spares.Count - 1; i >= 0; i--)
        {
            var spare = _spares[i];
            if (!ReferenceEquals(spare.Model, model) || spare.View is not T view || view.IsDestroyed) continue;
            _spares.RemoveAt(i);
            _requestingModel = model;
            return view;
        }
        var made = Instantiate(model, Container ?? Transform);
        CreatedViews++;
        _requestingModel = model;
        return made;
    }

    /// <summary>Asks the data source again for the rows and refills the screen; the scroll position is kept where it still fits.</summary>
    public void ReloadData()
    {
        _velocity = 0;
        RecycleAll();
        _count = Delegate is null ? 0 : Math.Max(0, SafeCount());
        if (_tops.Length < _count + 1) _tops = new float[Math.Max(_count + 1, _tops.Length * 2)];
        float y = 0;
        for (int i = 0; i < _count; i++)
        {
            _tops[i] = y;
            y += MathF.Max(1f, SafeSize(i));
        }
        _tops[_count] = y;
        if (Container is not null) Container.SizeDelta = new Vector2(0, y);
        _scroll = Math.Clamp(_scroll, 0, MaxScroll);
        _dirty = true;
        Layout();
    }

    /// <summary>Scrolls at once so that row <paramref name="dataIndex"/> is at the top (as far as the content allows).</summary>
    public void JumpToDataIndex(int dataIndex)
    {
        _velocity = 0;
        if (_count == 0) { ScrollPosition = 0; return; }
        ScrollPosition = _tops[Math.Clamp(dataIndex, 0, _count - 1)];
    }

    /// <summary>Moves the content by design pixels (positive shows what lies further down).</summary>
    public void ScrollBy(float delta) => ScrollPosition = _scroll + delta;

    public void StopMovement() => _velocity = 0;

    // ---- pointer ----

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = 0;
        _stillSeconds = 0;
        _lastPointerY = e.PressPosition.Y;
    }

    public void OnDrag(PointerEventData e)
    {
        float d = e.Position.Y - _lastPointerY;
        _lastPointerY = e.Position.Y;
        _stillSeconds = 0;
        float before = _scroll;
        ScrollBy(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = _velocity * 0.5f + (_scroll - before) / dt * 0.5f;
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        if (_stillSeconds > 0.08f) _velocity = 0;
    }

    public void OnScroll(PointerEventData e, float delta)
    {
        _velocity = 0;
        ScrollBy(-delta * ScrollSensitivity);
    }

    protected internal override void Update()
    {
        if (_dragging) _stillSeconds += Time.UnscaledDeltaTime;
        if (!_dragging && Inertia && _velocity != 0)
        {
            float dt = Time.UnscaledDeltaTime;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            float before = _scroll;
            if (MathF.Abs(_velocity) < 1f) _velocity = 0;
            else ScrollBy(_velocity * dt);
            if (_scroll == before) _velocity = 0;
        }
        if (!_dragging && !Inertia) _velocity = 0;
        // The window may have been resized by its layout.
        if (ViewHeight != _laidOutHeight) Layout();
    }

    // ---- layout ----

    private void Layout()
    {
        float height = ViewHeight;
        if (!_dirty && _scroll == _laidOutScroll && height == _laidOutHeight) return;
        _dirty = false;
        int pass = ++_layoutPass;
        _scroll = Math.Clamp(_scroll, 0, MathF.Max(0, _tops[_count] - height));
        _laidOutScroll = _scroll;
        _laidOutHeight = height;
        if (Container is not null) Container.AnchoredPosition = new Vector2(0, _scroll);

        int first = 0, last = -1;
        if (_count > 0 && height > 0)
        {
            first = StartDataIndex;
            last = EndDataIndex;
        }

        // Rows that left the screen give their views back first, so the rows coming in can reuse them.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var cell = _active[i];
            if (cell.Index >= first && cell.Index <= last) continue;
            _active.RemoveAt(i);
            Recycle(cell);
            if (pass != _layoutPass) return;
            if (i > _active.Count) i = _active.Count;
        }

        for (int index = first; index <= last; index++)
        {
            if (FindActive(index) >= 0) continue;
            var view = RequestView(index, index - first, out var model);
            if (view is null) continue;
            Place(view, index);
            _active.Add(new Cell { Index = index, View = view, Model = model });
            cellViewVisibilityChanged?.Invoke(this, index, true);
            if (index == _count - 1) lastCellVisible?.Invoke(this);
            // A handler may have reloaded or moved the list; that newer pass did the work.
            if (pass != _layoutPass) return;
        }
    }

    private Component? RequestView(int index, int cellIndex, out Component? model)
    {
        _requestingModel = null;
        Component? view = null;
        try { view = Delegate?.GetCellView(this, index, cellIndex); }
        catch (Exception ex) { Log.Exception(ex, $"List view {Name}: the view of row {index} could not be made"); }
        model = _requestingModel;
        _requestingModel = null;
        if (view is null || view.IsDestroyed) return null;
        return view;
    }

    private void Place(Component view, int index)
    {
        var go = view.GameObject;
        if (Container is not null && !ReferenceEquals(go.Transform.Parent, Container)) go.Transform.SetParent(Container, false);
        if (go.RectTransform is { } rt)
        {
            rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
            rt.SizeDelta = new Vector2(0, _tops[index + 1] - _tops[index]);
            rt.AnchoredPosition = new Vector2(0, -_tops[index]);
        }
        if (!go.ActiveSelf) go.SetActive(true);
    }

    private void Recycle(Cell cell)
    {
        if (!cell.View.IsDestroyed)
        {
            cell.View.GameObject.SetActive(false);
            _spares.Add(new Spare { View = cell.View, Model = cell.Model });
        }
        cellViewVisibilityChanged?.Invoke(this, cell.Index, false);
    }

    private void RecycleAll()
    {
        while (_active.Count > 0)
        {
            var cell = _active[^1];
            _active.RemoveAt(_active.Count - 1);
            Recycle(cell);
        }
    }

    private int FindActive(int index)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Index == index) return i;
        return -1;
    }

    // The row that covers a point of the content (clamped to the rows there are).
    private int RowAt(float y)
    {
        int lo = 0, hi = _count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_tops[mid] <= y) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private int SafeCount()
    {
        try { return Delegate!.GetNumberOfCells(this); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"List view {Name}: the number of rows could not be read");
            return 0;
        }
    }

    private float SafeSize(int index)
    {
        try { return Delegate!.GetCellViewSize(this, index); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"List view {Name}: the height of row {index} could not be read");
            return 1f;
        }
    }
}
