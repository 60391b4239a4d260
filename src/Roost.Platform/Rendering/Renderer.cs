using System.Numerics;

namespace Roost.Platform.Rendering;

/// <summary>A world-space drawable, sorted by layer and order with the canvases.</summary>
public abstract class Renderer : Component
{
    [Serialize] private string _sortingLayerName = "Default";
    [Serialize] private int _sortingOrder;
    internal int LayerIndex = -1;
    internal int RegistrationSeq;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; LayerIndex = SortingLayers.IndexOf(value); }
    }

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>When set (and active), only the part of this renderer inside the window's rectangle is drawn.</summary>
    public ClipWindow? Clip { get; set; }

    internal int ResolvedLayer => LayerIndex >= 0 ? LayerIndex : LayerIndex = SortingLayers.IndexOf(_sortingLayerName);

    protected internal override void OnEnable() => Engine.Current.Renderer.AddWorld(this);
    protected internal override void OnDisable() => Engine.Current.Renderer.RemoveWorld(this);

    /// <summary>Adds this renderer's commands; the camera maps world to design pixels.</summary>
    internal abstract void Draw(DrawList list, Camera? camera);

    /// <summary>World-space bounds for pointer hits, when the renderer has any.</summary>
    public virtual RectF? WorldBounds => null;

    protected static (Vector2 pos, float scale, float ppu) Project(Transform t, Camera? camera)
    {
        var world = t.Position;
        if (camera is null) return (new Vector2(world.X, world.Y), 1f, 1f);
        var s = camera.WorldToScreenPoint(world);
        return (new Vector2(s.X, s.Y), 1f, camera.PixelsPerUnit);
    }
}

/// <summary>Draws a sprite in the world at its transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    /// <summary>When set, the sprite is drawn nine-sliced at this size in world units.</summary>
    public Vector2? SlicedSize;

    internal override void Draw(DrawList list, Camera? camera)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0) return;
        var t = Transform;
        var (pos, _, ppu) = Project(t, camera);
        var scale = t.LossyScale;
        var worldSize = SlicedSize ?? sprite.WorldSize;
        var size = new Vector2(worldSize.X * MathF.Abs(scale.X) * ppu, worldSize.Y * MathF.Abs(scale.Y) * ppu);
        var pivot = sprite.Pivot;
        var src = sprite.Rect;
        bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
        if (fx) { pivot.X = 1 - pivot.X; src = new RectF(src.X + src.Width, src.Y, -src.Width, src.Height); }
        if (fy) { pivot.Y = 1 - pivot.Y; src = new RectF(src.X, src.Y + src.Height, src.Width, -src.Height); }
        ref var c = ref list.Add(SlicedSize.HasValue && sprite.Border != Vector4.Zero ? DrawKind.Sliced : DrawKind.Quad);
        c.Texture = sprite.Texture;
        c.Source = src;
        c.Position = pos;
        c.Size = size;
        c.Pivot = pivot;
        c.Rotation = Mathf.EulerZ(t.Rotation);
        c.Color = Color;
        c.Border = sprite.Border;
        c.BorderScale = ppu / sprite.PixelsPerUnit;
    }

    public override RectF? WorldBounds
    {
        get
        {
            if (Sprite is null) return null;
            var s = Transform.LossyScale;
            var size = (SlicedSize ?? Sprite.WorldSize) * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var p = Transform.Position;
            return new RectF(p.X - size.X * Sprite.Pivot.X, p.Y - size.Y * Sprite.Pivot.Y, size.X, size.Y);
        }
    }
}

/// <summary>
/// A world rectangle that clips the renderers pointing at it, like a window in a wall: what passes behind its
/// edges disappears. The rectangle is <see cref="Size"/> around the object's position plus <see cref="Offset"/>,
/// scaled with the object.
/// </summary>
public sealed class ClipWindow : Component
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public RectF WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float w = Size.X * MathF.Abs(s.X), h = Size.Y * MathF.Abs(s.Y);
            return new RectF(p.X + Offset.X * s.X - w / 2, p.Y + Offset.Y * s.Y - h / 2, w, h);
        }
    }
}
