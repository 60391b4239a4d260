/*
 * Derives a UI rectangle's size and local position from its parent's rectangle, the anchors, the
 * pivot, the anchored position and the size delta. Size and Rect are computed on each read by
 * walking up through the parents, while the local position is stored in the base Transform and
 * must be refreshed. Property setters therefore write their field and call Relayout, or
 * UpdateLocal when only the position changed. Setting LocalPosition runs the other way and solves
 * for the anchored position.
 */
using System.Numerics;

namespace Roost.Platform;

/// <summary>
/// A UI transform laid out in its parent's rectangle by anchors, a pivot, an anchored position and a size delta.
/// Units are design pixels (the portrait design space is 1080 × 1920).
/// </summary>
public sealed class RectTransform : Transform
{
    [Serialize] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialize] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialize] private Vector2 _pivot = new(0.5f, 0.5f);
    [Serialize] private Vector2 _anchoredPosition;
    [Serialize] private Vector2 _sizeDelta = new(100, 100);
    [Serialize] private float _z;
    /// <summary>
    /// When set, Size returns this value and UpdateLocal leaves the position alone, so anchors have
    /// no effect here. Assigning it lays nothing out: children keep their old positions until
    /// Relayout runs.
    /// </summary>
    internal Vector2? RootSize;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    /// <summary>
    /// Only the position changes, so children, which are placed relative to this rectangle, need no
    /// new layout; UpdateLocal still marks their world matrices dirty.
    /// </summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; UpdateLocal(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    /// <summary>Anchors and pivot in one call; the anchored position and size delta stay.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 pivot)
    {
        _anchorMin = min; _anchorMax = max; _pivot = pivot;
        Relayout();
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by the margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new Vector2(0.5f, 0.5f);
        // The size delta is added to the parent's size, so margins go in negated. With left 10 and
        // right 30 in a parent 100 wide, the delta is -40, the width 60 and the centre shifts by
        // -10.
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        Relayout();
        return this;
    }

    /// <summary>Centre-anchored at a position with a size.</summary>
    public RectTransform Place(Vector2 anchoredPosition, Vector2 size)
    {
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Relayout();
        return this;
    }

    public Vector2 ParentSize => ParentRect.Size;

    private RectF ParentRect
    {
        get
        {
            if (Parent is RectTransform p) return p.Rect;
            // Without a UI parent the anchors contribute nothing: the size is the size delta and
            // the local position is the anchored position.
            return new RectF(0, 0, 0, 0);
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            // The pivot is the local origin. A 200 × 100 rectangle with pivot (0, 1) spans x
            // 0..200 and y -100..0.
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (RootSize is { } root) return root;
            var ps = ParentRect.Size;
            // Equal anchors make the size delta the size itself; spread anchors add their share of
            // the parent, so 0..1 in a width of 1080 with delta -40 gives 1040.
            return _sizeDelta + ps * (_anchorMax - _anchorMin);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var ps = ParentRect.Size;
        // Inverts the formula in Size: a width of 500 under a parent 1080 wide with anchors 0..1
        // needs a delta of -580.
        if (horizontal) _sizeDelta.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        Relayout();
    }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            // Moves the lower-left corner and keeps the upper-right one. With pivot 0.5 and d = 10
            // the size shrinks by 10 and the position moves by 5, so the far edge changes by 5 - 5
            // = 0.
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Relayout();
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Relayout();
        }
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        // The pivot picks the point between the two anchors, which is then mapped into the
        // parent's local space, whose origin is the parent's pivot.
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * a;
    }

    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            if (RootSize is not null) { SetLocalPositionRaw(value); return; }
            // Solves for the anchored position, so that a later UpdateLocal arrives at the same
            // local position instead of undoing this assignment.
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
            SetLocalPositionRaw(value);
        }
    }

    private void UpdateLocal()
    {
        if (RootSize is not null) return;
        var p = AnchorReference() + _anchoredPosition;
        SetLocalPositionRaw(new Vector3(p.X, p.Y, _z));
    }

    /// <summary>Recomputes this transform and every UI child below it.</summary>
    internal void Relayout()
    {
        UpdateLocal();
        // Child sizes and anchor points depend on this rectangle. Recursion can stop at a plain
        // Transform, because a RectTransform below one sees an empty parent rectangle whatever
        // happens here.
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    protected override void OnParentChanged(bool keptWorldPosition)
    {
        // When the world position was kept, SetParent has already assigned LocalPosition against
        // the new parent. Otherwise the unchanged anchored position has to be applied to the new
        // parent's rectangle.
        if (!keptWorldPosition) UpdateLocal();
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Axis-aligned bounds of the rectangle in world (design) space.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            // A rotated rectangle gets its enclosing box: a 100 × 100 square turned by 45° about z
            // yields about 141 × 141.
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>True when the world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    internal void CopyRectFrom(RectTransform src)
    {
        // Writes the fields directly, so no layout runs and the base local position is not
        // touched.
        _anchorMin = src._anchorMin; _anchorMax = src._anchorMax; _pivot = src._pivot;
        _anchoredPosition = src._anchoredPosition; _sizeDelta = src._sizeDelta; _z = src._z;
        RootSize = src.RootSize;
    }
}
