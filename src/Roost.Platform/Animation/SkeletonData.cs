using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.Animation;

/// <summary>
/// How a part sits relative to its set-up placement: an extra offset (skeleton units), an extra rotation
/// (degrees, counter-clockwise, about the part's pivot) and a scale factor.
/// </summary>
public readonly struct PartPose : IEquatable<PartPose>
{
    public readonly Vector2 Offset;
    public readonly float Rotation;
    public readonly Vector2 Scale;

    public PartPose(Vector2 offset, float rotation, Vector2 scale)
    {
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
    }

    public static PartPose Identity => new(Vector2.Zero, 0f, Vector2.One);

    /// <summary>Both poses at once: offsets and rotations add, scales multiply.</summary>
    public PartPose Then(PartPose other) => new(Offset + other.Offset, Rotation + other.Rotation, Scale * other.Scale);

    public static PartPose Lerp(PartPose a, PartPose b, float t) =>
        new(Vector2.Lerp(a.Offset, b.Offset, t), a.Rotation + (b.Rotation - a.Rotation) * t, Vector2.Lerp(a.Scale, b.Scale, t));

    public bool Equals(PartPose other) => Offset == other.Offset && Rotation == other.Rotation && Scale == other.Scale;
    public override bool Equals(object? obj) => obj is PartPose p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(Offset, Rotation, Scale);
    public static bool operator ==(PartPose a, PartPose b) => a.Equals(b);
    public static bool operator !=(PartPose a, PartPose b) => !a.Equals(b);
    public override string ToString() => $"offset {Offset}, rotation {Rotation:0.##}, scale {Scale}";
}

/// <summary>One drawable part of a skeleton as it is set up: its name, default sprite, placement and colour.</summary>
public sealed class SlotData
{
    internal SlotData(string name, Sprite? sprite, Vector2 offset, float rotation, Vector2 scale, Color color, int drawOrder)
    {
        Name = name;
        Sprite = sprite;
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
        Color = color;
        DrawOrder = drawOrder;
    }

    public string Name { get; }
    /// <summary>The part drawn when the skin has none for this slot; may be null (nothing drawn).</summary>
    public Sprite? Sprite { get; }
    /// <summary>Where the part's pivot sits from the skeleton origin, in skeleton units (world units).</summary>
    public Vector2 Offset { get; }
    public float Rotation { get; }
    public Vector2 Scale { get; }
    public Color Color { get; }
    /// <summary>Lower orders are drawn first (further back).</summary>
    public int DrawOrder { get; }
    /// <summary>Position in <see cref="SkeletonData.Slots"/>.</summary>
    public int Index { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>A named set of part sprites, one per slot name. Skins can be merged into a combined one.</summary>
public sealed class Skin
{
    private readonly Dictionary<string, Sprite> _parts = new(StringComparer.Ordinal);

    public Skin(string name) => Name = name ?? "";

    public string Name { get; }
    public IReadOnlyDictionary<string, Sprite> Parts => _parts;

    /// <summary>Sets the sprite of a slot; null removes it.</summary>
    public Skin SetPart(string slot, Sprite? sprite)
    {
        if (sprite is null) _parts.Remove(slot);
        else _parts[slot] = sprite;
        return this;
    }

    public Sprite? GetPart(string slot) => _parts.TryGetValue(slot, out var s) ? s : null;

    /// <summary>Copies every part of another skin into this one; the other skin's parts win.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var (slot, sprite) in other._parts) _parts[slot] = sprite;
    }

    public override string ToString() => Name;
}

/// <summary>What kind of procedural movement a motion timeline makes. Each starts and ends at the rest pose.</summary>
public enum MotionKind
{
    /// <summary>Slow squash and stretch, as when breathing.</summary>
    Breathe,
    /// <summary>Rises a little and settles.</summary>
    Bob,
    /// <summary>Swings back and forth about the pivot (wings).</summary>
    Flap,
    /// <summary>A jump: up in an arc, stretched in the air, squashed on landing.</summary>
    Hop,
    /// <summary>Floats up and down with a slight tilt.</summary>
    Fly,
    /// <summary>Quick side to side.</summary>
    Shake,
    /// <summary>Closes briefly near the end of each cycle (eyes).</summary>
    Blink,
    /// <summary>One full clockwise turn per cycle.</summary>
    Spin,
    /// <summary>Grows evenly and shrinks back.</summary>
    Pulse,
}

/// <summary>How a keyed value moves to the next key.</summary>
public enum KeyCurve
{
    Linear,
    /// <summary>Eases in and out.</summary>
    Smooth,
    /// <summary>Holds the value until the next key.</summary>
    Stepped,
}

/// <summary>Moves one part over a clip's time.</summary>
internal abstract class PartTimeline
{
    public abstract PartPose Sample(float time, float duration);
}

internal sealed class MotionTimeline : PartTimeline
{
    private readonly MotionKind _kind;
    private readonly float _amount;
    private readonly int _cycles;
    private readonly float _phase;

    public MotionTimeline(MotionKind kind, float amount, int cycles, float phase)
    {
        _kind = kind;
        _amount = amount;
        _cycles = cycles > 0 ? cycles : kind == MotionKind.Shake ? 4 : 1;
        _phase = phase;
    }

    public override PartPose Sample(float time, float duration)
    {
        float p = duration > 0 ? time / duration : 0f;
        float x = p * _cycles + _phase;
        float q = x - MathF.Floor(x);
        float wave = MathF.Sin(MathF.Tau * x);
        float rise = 0.5f - 0.5f * MathF.Cos(MathF.Tau * x);
        float a = _amount;
        switch (_kind)
        {
            case MotionKind.Breathe:
                return new PartPose(Vector2.Zero, 0f, new Vector2(1f - 0.015f * a * rise, 1f + 0.03f * a * rise));
            case MotionKind.Bob:
                return new PartPose(new Vector2(0f, 0.05f * a * rise), 0f, Vector2.One);
            case MotionKind.Flap:
                return new PartPose(Vector2.Zero, 30f * a * wave, Vector2.One);
            case MotionKind.Hop:
            {
                float height = 0.3f * a * 4f * q * (1f - q);
                float air = MathF.Sin(MathF.PI * q);
                float land = q > 0.85f ? MathF.Sin(MathF.PI * (q - 0.85f) / 0.15f) : 0f;
                var scale = new Vector2(1f - 0.04f * a * air + 0.1f * a * land, 1f + 0.06f * a * air - 0.12f * a * land);
                return new PartPose(new Vector2(0f, height), 0f, scale);
            }
            case MotionKind.Fly:
                return new PartPose(new Vector2(0f, 0.08f * a * wave), 4f * a * wave, Vector2.One);
            case MotionKind.Shake:
                return new PartPose(new Vector2(0.05f * a * wave, 0f), 3f * a * wave, Vector2.One);
            case MotionKind.Blink:
            {
                float shut = q > 0.92f ? MathF.Sin(MathF.PI * (q - 0.92f) / 0.08f) : 0f;
                return new PartPose(Vector2.Zero, 0f, new Vector2(1f, 1f - 0.9f * Math.Clamp(a, 0f, 1.1f) * shut));
            }
            case MotionKind.Spin:
                return new PartPose(Vector2.Zero, -360f * a * q, Vector2.One);
            case MotionKind.Pulse:
                return new PartPose(Vector2.Zero, 0f, Vector2.One * (1f + 0.1f * a * rise));
            default:
                return PartPose.Identity;
        }
    }
}

internal sealed class KeyedTimeline : PartTimeline
{
    internal readonly record struct Key(float Time, PartPose Pose, KeyCurve Curve);

    private readonly Key[] _keys;

    public KeyedTimeline(IEnumerable<Key> keys) => _keys = keys.OrderBy(k => k.Time).ToArray();

    public override PartPose Sample(float time, float duration)
    {
        var keys = _keys;
        if (keys.Length == 0) return PartPose.Identity;
        if (time <= keys[0].Time) return keys[0].Pose;
        for (int i = 0; i + 1 < keys.Length; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time >= b.Time) continue;
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1f;
            t = a.Curve switch
            {
                KeyCurve.Stepped => 0f,
                KeyCurve.Smooth => t * t * (3f - 2f * t),
                _ => t,
            };
            return PartPose.Lerp(a.Pose, b.Pose, t);
        }
        return keys[^1].Pose;
    }
}

/// <summary>Which sprite a slot shows over a clip's time: each key holds until the next one.</summary>
internal sealed class SpriteTimeline
{
    internal readonly record struct Key(float Time, Sprite? Sprite);

    private readonly Key[] _keys;

    public SpriteTimeline(IEnumerable<Key> keys) => _keys = keys.OrderBy(k => k.Time).ToArray();

    /// <summary>The sprite of the last key at or before the time; false before the first key (the skin's part shows).</summary>
    public bool TrySample(float time, out Sprite? sprite)
    {
        sprite = null;
        bool any = false;
        foreach (var k in _keys)
        {
            if (k.Time > time) break;
            sprite = k.Sprite;
            any = true;
        }
        return any;
    }
}

/// <summary>A named movement of a skeleton's parts over a fixed length of time.</summary>
public sealed class SkeletonAnimationClip
{
    internal sealed class Group
    {
        public required string Part;
        public required int Target; // slot index, or -1 for the whole skeleton
        public required PartTimeline[] Timelines;
        public SpriteTimeline? Sprites;
    }

    private readonly Group[] _groups;

    internal SkeletonAnimationClip(string name, float duration, Group[] groups)
    {
        Name = name;
        Duration = duration;
        _groups = groups;
    }

    public string Name { get; }
    /// <summary>Seconds of one iteration.</summary>
    public float Duration { get; }
    internal SkeletonData? Owner { get; set; }

    /// <summary>The parts this clip moves ("root" for the whole skeleton).</summary>
    public IEnumerable<string> Parts => _groups.Select(g => g.Part);

    /// <summary>The pose of one part at a time of the clip; the rest pose for parts the clip leaves alone.</summary>
    public PartPose Sample(string part, float time)
    {
        foreach (var g in _groups)
            if (g.Part == part) return Combine(g, time);
        return PartPose.Identity;
    }

    private PartPose Combine(Group g, float time)
    {
        var pose = PartPose.Identity;
        foreach (var tl in g.Timelines) pose = pose.Then(tl.Sample(time, Duration));
        return pose;
    }

    /// <summary>Writes the poses of the parts this clip moves; other parts keep what lower tracks gave them.</summary>
    internal void Apply(Skeleton skeleton, float time)
    {
        bool own = ReferenceEquals(skeleton.Data, Owner);
        foreach (var g in _groups)
        {
            int target = g.Target;
            if (!own)
            {
                target = g.Part == SkeletonData.RootName ? -1 : skeleton.Data.FindSlotIndex(g.Part);
                if (target < 0 && g.Part != SkeletonData.RootName) continue;
            }
            // A part keyed only for its sprite leaves the pose lower tracks gave it.
            if (g.Timelines.Length > 0) skeleton.SetPose(target, Combine(g, time));
            if (g.Sprites is not null && g.Sprites.TrySample(time, out var sprite)) skeleton.ShowKeyedSprite(target, sprite);
        }
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

/// <summary>
/// The shared, read-only description of one kind of animated character: its slots in draw order, its skins
/// and its named animations. Made in code with <see cref="SkeletonDataBuilder"/>.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>The part name that stands for the whole skeleton in animations.</summary>
    public const string RootName = "root";
    /// <summary>The skin whose parts fill in for those a chosen skin lacks.</summary>
    public const string DefaultSkinName = "default";

    private readonly SlotData[] _slots;
    private readonly Skin[] _skins;
    private readonly SkeletonAnimationClip[] _animations;
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);

    internal SkeletonData(string name, SlotData[] slots, Skin[] skins, SkeletonAnimationClip[] animations)
    {
        Name = name;
        _slots = slots;
        _skins = skins;
        _animations = animations;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Index = i;
            _slotIndex[slots[i].Name] = i;
        }
        foreach (var a in animations) a.Owner = this;
    }

    /// <summary>A skeleton with nothing in it: what a component shows before it is given data.</summary>
    public static SkeletonData Empty { get; } = new("empty", [], [], []);

    public string Name { get; }
    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<Skin> Skins => _skins;
    public IReadOnlyList<SkeletonAnimationClip> Animations => _animations;

    /// <summary>The skin named "default", when there is one.</summary>
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public int FindSlotIndex(string name) => _slotIndex.TryGetValue(name, out var i) ? i : -1;
    public SlotData? FindSlot(string name) => _slotIndex.TryGetValue(name, out var i) ? _slots[i] : null;

    public Skin? FindSkin(string name)
    {
        foreach (var s in _skins)
            if (s.Name == name) return s;
        if (LateSkins is not { } make || string.IsNullOrEmpty(name)) return null;
        lock (_late)
        {
            if (!_late.TryGetValue(name, out var late)) _late[name] = late = make(name);
            return late;
        }
    }

    private readonly Dictionary<string, Skin?> _late = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes a skin that is not built up front, the first time it is asked for by name (null: there is none of
    /// that name); each answer is kept. So the pictures of a skin load only when something wears it.
    /// </summary>
    public Func<string, Skin?>? LateSkins { get; set; }

    /// <summary>The names of the late skins made so far.</summary>
    public IReadOnlyList<string> LateSkinsMade
    {
        get
        {
            lock (_late) return _late.Where(p => p.Value is not null).Select(p => p.Key).ToArray();
        }
    }

    public SkeletonAnimationClip? FindAnimation(string name)
    {
        foreach (var a in _animations)
            if (a.Name == name) return a;
        return null;
    }

    public override string ToString() => Name;
}
