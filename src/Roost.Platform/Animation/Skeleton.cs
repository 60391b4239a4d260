using Roost.Platform.Rendering;

namespace Roost.Platform.Animation;

/// <summary>One live slot of a skeleton: its current sprite, colour and animated pose.</summary>
public sealed class Slot
{
    internal Slot(Skeleton skeleton, SlotData data)
    {
        Skeleton = skeleton;
        Data = data;
        Color = data.Color;
    }

    public Skeleton Skeleton { get; }
    public SlotData Data { get; }
    public string Name => Data.Name;

    /// <summary>Multiplies the part's sprite when drawn; starts as the set-up colour.</summary>
    public Color Color { get; set; }

    private Sprite? _sprite, _keyed;
    private bool _isKeyed;

    /// <summary>
    /// The part drawn in this slot: the skin's, or the one an animation's sprite key shows at the moment; null
    /// draws nothing. May be swapped by hand, which holds until an animation keys the slot again.
    /// </summary>
    public Sprite? Sprite
    {
        get => _isKeyed ? _keyed : _sprite;
        set
        {
            _sprite = value;
            ClearKeyedSprite();
        }
    }

    /// <summary>Shows an animation's sprite until the pose is reset; the skin's part comes back then.</summary>
    internal void ShowKeyedSprite(Sprite? sprite)
    {
        _keyed = sprite;
        _isKeyed = true;
    }

    internal void ClearKeyedSprite()
    {
        _keyed = null;
        _isKeyed = false;
    }

    /// <summary>The animation's pose on top of the set-up placement, written each time the animations are applied.</summary>
    public PartPose Pose { get; internal set; } = PartPose.Identity;

    public override string ToString() => Name;
}

/// <summary>
/// One character's live state over shared <see cref="SkeletonData"/>: its skin, its slots' sprites and colours,
/// and the pose the animations gave it this frame.
/// </summary>
public sealed class Skeleton
{
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot(this, data.Slots[i]);
        Skin = data.DefaultSkin ?? (data.Skins.Count > 0 ? data.Skins[0] : null);
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;
    public Skin? Skin { get; private set; }

    /// <summary>Scales the whole skeleton about its origin; a negative value mirrors it.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>The animations' pose of the whole skeleton about its origin.</summary>
    public PartPose RootPose { get; private set; } = PartPose.Identity;

    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i >= 0 ? _slots[i] : null;
    }

    /// <summary>Wears the named skin. An unknown name is logged and the current skin stays.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}'; keeping '{Skin?.Name}'");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Wears a new skin named after the first name, made of every named skin in list order (later ones win
    /// where they share a slot). Unknown names are logged and left out; when none is known the current skin stays.
    /// </summary>
    public bool SetSkin(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
        {
            Log.Warning($"Skeleton '{Data.Name}': no skin names to combine");
            return false;
        }
        var combined = new Skin(names[0]);
        bool any = false;
        foreach (var name in names)
        {
            var skin = Data.FindSkin(name);
            if (skin is null)
            {
                Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}' to combine");
                continue;
            }
            combined.AddSkin(skin);
            any = true;
        }
        if (!any) return false;
        SetSkin(combined);
        return true;
    }

    /// <summary>Wears a skin (one of the data's or a combined one); null leaves only the default and set-up parts.</summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in _slots) slot.Sprite = ResolveSprite(slot.Data);
    }

    /// <summary>Puts the parts back where they were set up and the slots back to their set-up sprites and colours.</summary>
    public void SetToSetupPose()
    {
        SetPartsToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Clears the animated pose of every part and of the whole skeleton, and the sprites animations keyed.</summary>
    public void SetPartsToSetupPose() => ResetPoses();

    /// <summary>Gives every slot its set-up colour and the sprite its skin has for it.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var slot in _slots)
        {
            slot.Color = slot.Data.Color;
            slot.Sprite = ResolveSprite(slot.Data);
        }
    }

    private Sprite? ResolveSprite(SlotData slot)
    {
        var sprite = Skin?.GetPart(slot.Name);
        if (sprite is not null) return sprite;
        var fallback = Data.DefaultSkin;
        if (fallback is not null && !ReferenceEquals(fallback, Skin)) sprite = fallback.GetPart(slot.Name);
        return sprite ?? slot.Sprite;
    }

    internal void ResetPoses()
    {
        RootPose = PartPose.Identity;
        foreach (var slot in _slots)
        {
            slot.Pose = PartPose.Identity;
            slot.ClearKeyedSprite();
        }
    }

    internal void ShowKeyedSprite(int slot, Sprite? sprite)
    {
        if (slot >= 0 && slot < _slots.Length) _slots[slot].ShowKeyedSprite(sprite);
    }

    /// <summary>Target -1 is the whole skeleton, otherwise a slot index.</summary>
    internal void SetPose(int target, PartPose pose)
    {
        if (target < 0) RootPose = pose;
        else if (target < _slots.Length) _slots[target].Pose = pose;
    }

    public override string ToString() => $"{Data.Name} [{Skin?.Name}]";
}
