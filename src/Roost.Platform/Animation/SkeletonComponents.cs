using System.Numerics;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Platform.Animation;

/// <summary>What the world skeleton and the UI skeleton graphic have in common, for code that drives either.</summary>
public interface ISkeletonComponent
{
    /// <summary>The data shown; setting it builds a fresh skeleton and animation state.</summary>
    SkeletonData? SkeletonData { get; set; }
    Skeleton Skeleton { get; }
    AnimationState State { get; }
    /// <summary>Skin worn after (re)initialising; empty keeps the data's default.</summary>
    string? InitialSkinName { get; set; }
    /// <summary>Animation started on track 0 after (re)initialising; empty starts none.</summary>
    string? StartingAnimation { get; set; }
    bool StartingLoop { get; set; }
    /// <summary>Advance on real time, ignoring the game's time scale (menus over a paused game).</summary>
    bool UnscaledTime { get; set; }
    /// <summary>Multiplies the time the animations advance by.</summary>
    float TimeScale { get; set; }
    /// <summary>Multiplies every slot's colour when drawn.</summary>
    Color Color { get; set; }
    /// <summary>Builds the skeleton and state from the data; without overwrite, only when not built for it yet.</summary>
    void Initialize(bool overwrite);
    bool IsDestroyed { get; }
    GameObject GameObject { get; }
}

/// <summary>The skeleton, state and settings behind either component.</summary>
internal sealed class SkeletonPlayer
{
    private SkeletonData? _builtFor;

    public SkeletonData? Data;
    public string? InitialSkinName;
    public string? StartingAnimation;
    public bool StartingLoop = true;
    public bool UnscaledTime;
    public float TimeScale = 1f;

    public SkeletonPlayer()
    {
        Skeleton = new Skeleton(SkeletonData.Empty);
        State = new AnimationState(SkeletonData.Empty);
    }

    public Skeleton Skeleton { get; private set; }
    public AnimationState State { get; private set; }

    public void EnsureBuilt()
    {
        if (_builtFor is null) Initialize(false);
    }

    public void Initialize(bool overwrite)
    {
        var data = Data ?? SkeletonData.Empty;
        if (!overwrite && ReferenceEquals(_builtFor, data)) return;
        // Whatever waits on the old entries hears that they ended.
        var oldState = _builtFor is null ? null : State;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        _builtFor = data;
        oldState?.ClearTracks();
        if (!string.IsNullOrEmpty(InitialSkinName)) Skeleton.SetSkin(InitialSkinName);
        if (!string.IsNullOrEmpty(StartingAnimation)) State.SetAnimation(0, StartingAnimation, StartingLoop);
        State.Apply(Skeleton);
    }

    public void Advance()
    {
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        State.Update(dt * TimeScale);
        State.Apply(Skeleton);
    }

    public void CopySettings(SkeletonPlayer other)
    {
        Data = other.Data;
        InitialSkinName = other.InitialSkinName;
        StartingAnimation = other.StartingAnimation;
        StartingLoop = other.StartingLoop;
        UnscaledTime = other.UnscaledTime;
        TimeScale = other.TimeScale;
    }
}

/// <summary>Where each posed part of a skeleton lands: shared by the world and UI components.</summary>
internal static class SkeletonDrawing
{
    internal struct PartQuad
    {
        public Slot Slot;
        public Sprite Sprite;
        public Vector3 Position; // after the transform (and the camera, when given)
        public Vector2 Size;
        public float Rotation;
        public bool FlipX, FlipY;
    }

    /// <summary>
    /// Places one slot's part. Skeleton units are multiplied by pointScale before the transform; sizes by
    /// sizeScale (pixels per unit of the output).
    /// </summary>
    internal static bool TryPlace(Skeleton skeleton, Slot slot, Transform t, Camera? camera, float pointScale, float sizeScale, out PartQuad quad)
    {
        quad = default;
        var sprite = slot.Sprite;
        if (sprite is null) return false;
        var root = skeleton.RootPose;
        var data = slot.Data;
        var pose = slot.Pose;

        float sx = skeleton.ScaleX * root.Scale.X, sy = skeleton.ScaleY * root.Scale.Y;
        var local = (data.Offset + pose.Offset) * new Vector2(sx, sy);
        float rad = root.Rotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        local = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos) + root.Offset;
        bool mirrored = (sx < 0) ^ (sy < 0);
        float partRotation = root.Rotation + (mirrored ? -1f : 1f) * (data.Rotation + pose.Rotation);
        float px = sx * data.Scale.X * pose.Scale.X, py = sy * data.Scale.Y * pose.Scale.Y;

        var world = t.TransformPoint(new Vector3(local * pointScale, 0f));
        var lossy = t.LossyScale;
        bool tx = lossy.X < 0, ty = lossy.Y < 0;
        quad.Slot = slot;
        quad.Sprite = sprite;
        quad.Position = camera?.WorldToScreenPoint(world) ?? world;
        quad.Size = sprite.WorldSize * sizeScale * new Vector2(MathF.Abs(px * lossy.X), MathF.Abs(py * lossy.Y));
        quad.Rotation = Mathf.EulerZ(t.Rotation) + (tx ^ ty ? -partRotation : partRotation);
        quad.FlipX = (px < 0) ^ tx;
        quad.FlipY = (py < 0) ^ ty;
        return true;
    }

    /// <summary>
    /// Where a point given in a slot's own frame (skeleton units; the slot's set-up placement and its animated
    /// pose applied, then the whole skeleton's) lands in the world. A null slot means the skeleton's root.
    /// </summary>
    internal static Vector3 PointOn(Skeleton skeleton, Slot? slot, Vector2 point, Transform t, float pointScale)
    {
        var root = skeleton.RootPose;
        var local = point;
        if (slot is not null)
        {
            var data = slot.Data;
            var pose = slot.Pose;
            local *= data.Scale * pose.Scale;
            float r = (data.Rotation + pose.Rotation) * Mathf.Deg2Rad;
            local = new Vector2(local.X * MathF.Cos(r) - local.Y * MathF.Sin(r), local.X * MathF.Sin(r) + local.Y * MathF.Cos(r));
            local += data.Offset + pose.Offset;
        }
        float sx = skeleton.ScaleX * root.Scale.X, sy = skeleton.ScaleY * root.Scale.Y;
        local *= new Vector2(sx, sy);
        float rad = root.Rotation * Mathf.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        local = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos) + root.Offset;
        return t.TransformPoint(new Vector3(local * pointScale, 0f));
    }

    internal static void Draw(DrawList list, Skeleton skeleton, Transform t, Camera? camera, float pointScale, float sizeScale, Color tint)
    {
        if (tint.A <= 0.001f) return;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var color = slot.Color * tint;
            if (color.A <= 0.001f) continue;
            if (!TryPlace(skeleton, slot, t, camera, pointScale, sizeScale, out var q)) continue;
            var sprite = q.Sprite;
            var pivot = sprite.Pivot;
            var src = sprite.Rect;
            if (q.FlipX) { pivot.X = 1 - pivot.X; src = new RectF(src.X + src.Width, src.Y, -src.Width, src.Height); }
            if (q.FlipY) { pivot.Y = 1 - pivot.Y; src = new RectF(src.X, src.Y + src.Height, src.Width, -src.Height); }
            ref var c = ref list.Add(DrawKind.Quad);
            c.Texture = sprite.Texture;
            c.Source = src;
            c.Position = new Vector2(q.Position.X, q.Position.Y);
            c.Size = q.Size;
            c.Pivot = pivot;
            c.Rotation = q.Rotation;
            c.Color = color;
        }
    }

    /// <summary>The box around every drawn part, in the transform's output space (world units when no camera).</summary>
    internal static RectF? Bounds(Skeleton skeleton, Transform t)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Color.A <= 0.001f || !TryPlace(skeleton, slot, t, null, 1f, 1f, out var q)) continue;
            var pivot = q.Sprite.Pivot;
            if (q.FlipX) pivot.X = 1 - pivot.X;
            if (q.FlipY) pivot.Y = 1 - pivot.Y;
            float rad = q.Rotation * Mathf.Deg2Rad;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            for (int k = 0; k < 4; k++)
            {
                float cx = ((k & 1) - pivot.X) * q.Size.X, cy = ((k >> 1) - pivot.Y) * q.Size.Y;
                float x = q.Position.X + cx * cos - cy * sin, y = q.Position.Y + cx * sin + cy * cos;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
                any = true;
            }
        }
        return any ? new RectF(minX, minY, maxX - minX, maxY - minY) : null;
    }
}

/// <summary>A skeletal character in the world, drawn at its transform through the camera.</summary>
public sealed class SkeletonAnimator : Renderer, ISkeletonComponent
{
    private readonly SkeletonPlayer _player = new();
    [Serialize] private Color _color = Color.White;

    public SkeletonData? SkeletonData
    {
        get => _player.Data;
        set
        {
            _player.Data = value;
            _player.Initialize(true);
        }
    }

    public Skeleton Skeleton { get { _player.EnsureBuilt(); return _player.Skeleton; } }
    public AnimationState State { get { _player.EnsureBuilt(); return _player.State; } }
    public string? InitialSkinName { get => _player.InitialSkinName; set => _player.InitialSkinName = value; }
    public string? StartingAnimation { get => _player.StartingAnimation; set => _player.StartingAnimation = value; }
    public bool StartingLoop { get => _player.StartingLoop; set => _player.StartingLoop = value; }
    public bool UnscaledTime { get => _player.UnscaledTime; set => _player.UnscaledTime = value; }
    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    public Color Color { get => _color; set => _color = value; }

    public void Initialize(bool overwrite) => _player.Initialize(overwrite);

    protected internal override void Awake() => _player.EnsureBuilt();

    protected internal override void Update() => _player.Advance();

    internal override void Draw(DrawList list, Camera? camera)
    {
        var (_, _, ppu) = Project(Transform, camera);
        SkeletonDrawing.Draw(list, Skeleton, Transform, camera, 1f, ppu, _color);
    }

    public override RectF? WorldBounds => SkeletonDrawing.Bounds(Skeleton, Transform);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is SkeletonAnimator other) _player.CopySettings(other._player);
    }
}

/// <summary>A skeletal character inside a canvas, drawn at its rectangle's pivot.</summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonComponent
{
    private readonly SkeletonPlayer _player = new();

    /// <summary>Design pixels per skeleton unit.</summary>
    [Serialize] private float _pixelsPerUnit = 100f;

    public SkeletonData? SkeletonData
    {
        get => _player.Data;
        set
        {
            _player.Data = value;
            _player.Initialize(true);
        }
    }

    public Skeleton Skeleton { get { _player.EnsureBuilt(); return _player.Skeleton; } }
    public AnimationState State { get { _player.EnsureBuilt(); return _player.State; } }
    public string? InitialSkinName { get => _player.InitialSkinName; set => _player.InitialSkinName = value; }
    public string? StartingAnimation { get => _player.StartingAnimation; set => _player.StartingAnimation = value; }
    public bool StartingLoop { get => _player.StartingLoop; set => _player.StartingLoop = value; }
    public bool UnscaledTime { get => _player.UnscaledTime; set => _player.UnscaledTime = value; }
    public float TimeScale { get => _player.TimeScale; set => _player.TimeScale = value; }
    public float PixelsPerUnit { get => _pixelsPerUnit; set => _pixelsPerUnit = value; }

    public void Initialize(bool overwrite) => _player.Initialize(overwrite);

    protected internal override void Awake() => _player.EnsureBuilt();

    protected internal override void Update() => _player.Advance();

    internal override void Draw(DrawList list, float alpha)
    {
        var tint = DrawColor;
        SkeletonDrawing.Draw(list, Skeleton, Transform, null, _pixelsPerUnit, _pixelsPerUnit, tint.WithAlpha(tint.A * alpha));
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        if (source is SkeletonGraphic other) _player.CopySettings(other._player);
    }

    /// <summary>
    /// The world position of a point on a part as it is posed now: <paramref name="point"/> in the named slot's
    /// frame, in skeleton units (an unknown or empty slot name means the skeleton's root).
    /// </summary>
    public Vector3 WorldPointOf(string? slotName, Vector2 point)
    {
        var skeleton = Skeleton;
        var slot = string.IsNullOrEmpty(slotName) ? null : skeleton.FindSlot(slotName);
        return SkeletonDrawing.PointOn(skeleton, slot, point, Transform, _pixelsPerUnit);
    }
}

/// <summary>
/// Keeps its object on a point of a skeleton's part, following the part's animation every frame: an anchor for
/// things that ride on a character (a button on a wing, an effect on the head).
/// </summary>
public sealed class BoneFollower : Component
{
    public SkeletonGraphic? skeleton;
    /// <summary>The slot followed; empty follows the skeleton's root.</summary>
    public string slotName = "";
    /// <summary>The point in the slot's frame, skeleton units.</summary>
    public Vector2 point;

    /// <summary>Moves the object onto its point now.</summary>
    public void Follow()
    {
        if (skeleton is null || skeleton.IsDestroyed) return;
        Transform.Position = skeleton.WorldPointOf(slotName, point);
    }

    protected internal override void Update() => Follow();
}
