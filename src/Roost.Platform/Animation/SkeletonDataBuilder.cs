using System.Numerics;
using Roost.Platform.Rendering;

namespace Roost.Platform.Animation;

/// <summary>
/// Lays out a <see cref="SkeletonData"/> in code:
/// <code>
/// new SkeletonDataBuilder("bird")
///     .Slot("body", bodySprite)
///     .Slot("wing", wingSprite, new Vector2(-0.1f, 0f))
///     .Skin("default", ("body", body), ("wing", wing))
///     .Animation("fly", 0.5f, a => a.Motion(MotionKind.Fly).Motion(MotionKind.Flap, "wing", cycles: 2))
///     .Build();
/// </code>
/// Mistakes in the layout (a repeated name, an animation of a missing part) throw when it is built.
/// </summary>
public sealed class SkeletonDataBuilder
{
    private readonly string _name;
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skins = new();
    private readonly List<(string name, float duration, Action<ClipBuilder> describe)> _animations = new();

    public SkeletonDataBuilder(string name) => _name = name;

    /// <summary>
    /// Adds a slot. Offset and rotation place the part's pivot relative to the skeleton origin; order sorts the
    /// drawing (back to front), defaulting to the order of the calls.
    /// </summary>
    public SkeletonDataBuilder Slot(string name, Sprite? sprite = null, Vector2 offset = default, int? order = null,
        Color? color = null, float rotation = 0f, Vector2? scale = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A slot needs a name", nameof(name));
        if (name == SkeletonData.RootName) throw new ArgumentException($"'{SkeletonData.RootName}' names the whole skeleton, not a slot", nameof(name));
        if (_slots.Any(s => s.Name == name)) throw new ArgumentException($"Slot '{name}' is already in '{_name}'", nameof(name));
        _slots.Add(new SlotData(name, sprite, offset, rotation, scale ?? Vector2.One, color ?? Color.White, order ?? _slots.Count));
        return this;
    }

    /// <summary>Adds a skin of (slot, sprite) parts.</summary>
    public SkeletonDataBuilder Skin(string name, params (string slot, Sprite sprite)[] parts)
    {
        var skin = new Skin(name);
        foreach (var (slot, sprite) in parts) skin.SetPart(slot, sprite);
        return Skin(skin);
    }

    public SkeletonDataBuilder Skin(Skin skin)
    {
        if (_skins.Any(s => s.Name == skin.Name)) throw new ArgumentException($"Skin '{skin.Name}' is already in '{_name}'", nameof(skin));
        _skins.Add(skin);
        return this;
    }

    /// <summary>Adds a named animation of a length in seconds, described by motions and keys.</summary>
    public SkeletonDataBuilder Animation(string name, float duration, Action<ClipBuilder> describe)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation needs a name", nameof(name));
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration), "An animation cannot last less than nothing");
        if (_animations.Any(a => a.name == name)) throw new ArgumentException($"Animation '{name}' is already in '{_name}'", nameof(name));
        _animations.Add((name, duration, describe));
        return this;
    }

    public SkeletonData Build()
    {
        var slots = _slots.Select((s, i) => (s, i)).OrderBy(p => p.s.DrawOrder).ThenBy(p => p.i).Select(p => p.s).ToArray();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < slots.Length; i++) index[slots[i].Name] = i;

        foreach (var skin in _skins)
            foreach (var part in skin.Parts.Keys)
                if (!index.ContainsKey(part)) throw new ArgumentException($"Skin '{skin.Name}' of '{_name}' has a part for '{part}', which is no slot");

        var clips = new SkeletonAnimationClip[_animations.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            var (name, duration, describe) = _animations[i];
            var clip = new ClipBuilder(name, duration);
            describe(clip);
            clips[i] = clip.Build(index, _name);
        }
        return new SkeletonData(_name, slots, _skins.ToArray(), clips);
    }
}

/// <summary>
/// Describes one animation: procedural motions, keyed poses per part ("root" moves everything) and keyed
/// sprites per slot (whole-picture frames).
/// </summary>
public sealed class ClipBuilder
{
    private readonly string _name;
    private readonly float _duration;
    private readonly List<(string part, PartTimeline timeline)> _timelines = new();
    private readonly Dictionary<string, List<KeyedTimeline.Key>> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SpriteTimeline.Key>> _sprites = new(StringComparer.Ordinal);
    private readonly List<string> _partOrder = new();

    internal ClipBuilder(string name, float duration)
    {
        _name = name;
        _duration = duration;
    }

    /// <summary>Seconds of one iteration.</summary>
    public float Duration => _duration;

    /// <summary>
    /// Adds a procedural movement. Amount scales its size (1 is the natural size), cycles repeats it within
    /// the clip (0 picks the kind's usual count), phase shifts it by a fraction of a cycle.
    /// </summary>
    public ClipBuilder Motion(MotionKind kind, string part = SkeletonData.RootName, float amount = 1f, int cycles = 0, float phase = 0f)
    {
        Note(part);
        _timelines.Add((part, new MotionTimeline(kind, amount, cycles, phase)));
        return this;
    }

    /// <summary>Adds a key: at this time (seconds) the part has this extra offset, rotation and scale.</summary>
    public ClipBuilder Key(string part, float time, Vector2 offset = default, float rotation = 0f, Vector2? scale = null, KeyCurve curve = KeyCurve.Smooth)
    {
        Note(part);
        if (!_keys.TryGetValue(part, out var list)) _keys[part] = list = new List<KeyedTimeline.Key>();
        list.Add(new KeyedTimeline.Key(time, new PartPose(offset, rotation, scale ?? Vector2.One), curve));
        return this;
    }

    /// <summary>
    /// Adds a sprite key: from this time (seconds) until its next sprite key the slot shows this sprite
    /// (null shows nothing). Before its first sprite key a slot shows its skin's part.
    /// </summary>
    public ClipBuilder Show(string slot, float time, Sprite? sprite)
    {
        if (slot == SkeletonData.RootName) throw new ArgumentException($"Animation '{_name}' keys a sprite on '{slot}', which is the whole skeleton, not a slot", nameof(slot));
        Note(slot);
        if (!_sprites.TryGetValue(slot, out var list)) _sprites[slot] = list = new List<SpriteTimeline.Key>();
        list.Add(new SpriteTimeline.Key(time, sprite));
        return this;
    }

    private void Note(string part)
    {
        if (!_partOrder.Contains(part)) _partOrder.Add(part);
    }

    internal SkeletonAnimationClip Build(Dictionary<string, int> slotIndex, string skeletonName)
    {
        var groups = new List<SkeletonAnimationClip.Group>();
        foreach (var part in _partOrder)
        {
            int target;
            if (part == SkeletonData.RootName) target = -1;
            else if (!slotIndex.TryGetValue(part, out target))
                throw new ArgumentException($"Animation '{_name}' of '{skeletonName}' moves '{part}', which is no slot");
            var timelines = _timelines.Where(t => t.part == part).Select(t => t.timeline).ToList();
            if (_keys.TryGetValue(part, out var keys)) timelines.Add(new KeyedTimeline(keys));
            var sprites = _sprites.TryGetValue(part, out var spriteKeys) ? new SpriteTimeline(spriteKeys) : null;
            groups.Add(new SkeletonAnimationClip.Group { Part = part, Target = target, Timelines = timelines.ToArray(), Sprites = sprites });
        }
        return new SkeletonAnimationClip(_name, _duration, groups.ToArray());
    }
}
