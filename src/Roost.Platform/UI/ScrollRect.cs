using System.Numerics;

namespace Roost.Platform.UI;

/// <summary>
/// A scroll view: the content rectangle moves inside the viewport by drag (with inertia) and by the wheel,
/// clamped to its edges. The viewport should carry a <see cref="RectMask"/>.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Velocity kept per second (0..1).</summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 60f;
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastPos;

    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    protected internal override void CopyFrom(Component source, CloneMap map) => OnValueChanged = new UiEvent<Vector2>();

    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>How far the content can move on each axis (never negative).</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var v = View.Size;
            var c = Content.Size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>0..1 per axis: x from the left, y from the bottom (1 = top).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var range = ScrollRange;
            var off = Offset();
            return new Vector2(range.X > 0 ? Mathf.Clamp01(-off.X / range.X) : 0, range.Y > 0 ? 1 - Mathf.Clamp01(off.Y / range.Y) : 1);
        }
        set
        {
            if (Content is null) return;
            var range = ScrollRange;
            SetOffset(new Vector2(-Mathf.Clamp01(value.X) * range.X, (1 - Mathf.Clamp01(value.Y)) * range.Y));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    // Offset of the content's top-left from the viewport's top-left: x <= 0 scrolls right, y >= 0 scrolls down.
    private Vector2 Offset()
    {
        var v = View.WorldRect;
        var c = Content!.WorldRect;
        return new Vector2(c.X - v.X, c.YMax - v.YMax);
    }

    private void SetOffset(Vector2 target)
    {
        var range = ScrollRange;
        target.X = Horizontal ? Math.Clamp(target.X, -range.X, 0) : Offset().X;
        target.Y = Vertical ? Math.Clamp(target.Y, 0, range.Y) : Offset().Y;
        var delta = target - Offset();
        if (delta == Vector2.Zero) return;
        var s = Content!.LossyScale;
        Content.AnchoredPosition += new Vector2(delta.X / (s.X == 0 ? 1 : s.X), delta.Y / (s.Y == 0 ? 1 : s.Y));
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Moves the content by a design-pixel delta (positive y shows what lies further down).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        SetOffset(Offset() + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
        // Follow the finger from where it went down, not from where the drag threshold was passed.
        _lastPos = e.PressPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        var d = e.Position - _lastPos;
        _lastPos = e.Position;
        ScrollBy(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e, float delta)
    {
        _velocity = Vector2.Zero;
        ScrollBy(new Vector2(0, -delta * ScrollSensitivity));
    }

    protected internal override void Update()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        var before = Offset();
        ScrollBy(_velocity * dt);
        if (Offset() == before) _velocity = Vector2.Zero;
    }
}
