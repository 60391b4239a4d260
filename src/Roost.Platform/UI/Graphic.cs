using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.UI;

/// <summary>A UI element drawn inside its canvas, in hierarchy order (later children on top).</summary>
public abstract class Graphic : Component
{
    [Serialize] private Color _color = Color.White;
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Multiplied into the colour when drawn: the pressed and disabled looks of controls.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The colour actually drawn.</summary>
    protected Color DrawColor => _color * TintColor;

    /// <summary>Colour alpha, as a shorthand for fades.</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    internal abstract void Draw(DrawList list, float alpha);

    /// <summary>True when the design-space point lies on this element.</summary>
    public virtual bool HitTest(Vector2 point) => GameObject.RectTransform?.ContainsWorldPoint(point) ?? false;

    /// <summary>Adds a quad covering a local rectangle of this element.</summary>
    protected ref DrawCommand AddQuad(DrawList list, RectF local, Texture2D? texture, RectF source, Color color, DrawKind kind = DrawKind.Quad)
    {
        var t = Transform;
        var centre = t.TransformPoint(new Vector3(local.Center, 0));
        var s = t.LossyScale;
        ref var c = ref list.Add(kind);
        c.Texture = texture;
        c.Source = source;
        c.Position = new Vector2(centre.X, centre.Y);
        c.Size = new Vector2(local.Width * MathF.Abs(s.X), local.Height * MathF.Abs(s.Y));
        c.Pivot = new Vector2(0.5f, 0.5f);
        c.Rotation = Mathf.EulerZ(t.Rotation);
        c.Color = color;
        c.BorderScale = MathF.Abs(s.Y);
        return ref c;
    }
}
