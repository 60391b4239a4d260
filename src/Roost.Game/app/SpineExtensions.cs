using Roost.Platform;
using Roost.Platform.Animation;

namespace Roost.Game.App;

/// <summary>The animation that a priority-guarded play started on a skeleton and that has not completed yet.</summary>
public sealed class AnimInfo
{
    public string animName = "";
    public bool loop;
    public int priority;
    /// <summary>Seconds of one iteration.</summary>
    public float duration;

    /// <summary>The entry that was started, to tell a record whose animation can no longer complete.</summary>
    internal TrackEntry? entry;

    public override string ToString() => $"{animName} (loop {loop}, priority {priority}, {duration:0.###} s)";
}

/// <summary>
/// Helpers over the skeleton components (world or UI alike): playing a named animation behind a priority
/// guard with a completion action, mixing skins and tinting the character's slots.
/// </summary>
public static class SpineExtensions
{
    /// <summary>The track of the priority-guarded play and of the skin-mix forms.</summary>
    private const int GuardedTrack = 1;
    private const int PruneThreshold = 64;

    /// <summary>Each component's record of the guarded animation playing on it and not yet completed.</summary>
    public static readonly Dictionary<ISkeletonComponent, AnimInfo> animDic = new(ReferenceEqualityComparer.Instance);

    // A fresh engine (a new run, a test host) starts without records.
    static SpineExtensions() => Engine.Created += _ => animDic.Clear();

    /// <summary>
    /// Plays an animation on track 1 unless it is already the recorded one, or the record has a higher
    /// priority. The record goes away when the animation completes (a looping one: at its first loop's end),
    /// and onComplete runs at each completion. Returns the record in force.
    /// </summary>
    public static AnimInfo SetAnimation(this ISkeletonComponent anim, string nameAnim, bool loop, Action? onComplete = null, int priority = 0)
    {
        if (anim is null)
        {
            Log.Warning($"SetAnimation '{nameAnim}' was given no skeleton");
            return new AnimInfo { animName = nameAnim, loop = loop, priority = priority };
        }

        if (animDic.TryGetValue(anim, out var current))
        {
            if (CanNeverComplete(anim, current)) animDic.Remove(anim);
            else if (current.animName == nameAnim || priority < current.priority) return current;
        }

        if (animDic.Count >= PruneThreshold) ForgetDestroyed();
        var info = new AnimInfo { animName = nameAnim, loop = loop, priority = priority };
        animDic[anim] = info;

        var entry = anim.State.SetAnimation(GuardedTrack, nameAnim, loop);
        if (entry is null)
        {
            // Unknown name (already logged): nothing plays, so nothing is recorded either.
            animDic.Remove(anim);
            return info;
        }
        info.entry = entry;
        info.duration = entry.Duration;
        entry.Complete += _ =>
        {
            if (animDic.TryGetValue(anim, out var record) && ReferenceEquals(record, info)) animDic.Remove(anim);
            onComplete?.Invoke();
        };
        return info;
    }

    /// <summary>
    /// For the UI graphic: puts the skeleton in its set-up pose, plays the animation on track 0 and runs
    /// onComplete each time it completes.
    /// </summary>
    public static TrackEntry? SetAnimation2(this SkeletonGraphic anim, string nameAnim, bool loop, Action? onComplete = null)
    {
        anim.Skeleton.SetToSetupPose();
        var entry = anim.State.SetAnimation(0, nameAnim, loop);
        if (entry is not null && onComplete is not null) entry.Complete += _ => onComplete();
        return entry;
    }

    /// <summary>Mixes the skins, then plays the animation on track 1 (no priority record); onComplete runs when it completes.</summary>
    public static TrackEntry? SetAnimation(this ISkeletonComponent anim, string nameAnim, IReadOnlyList<string> skinMix, bool loop, Action? onComplete = null)
    {
        MixSkins(anim, skinMix);
        var entry = anim.State.SetAnimation(GuardedTrack, nameAnim, loop);
        if (entry is not null && onComplete is not null) entry.Complete += _ => onComplete();
        return entry;
    }

    /// <summary>As the skin-mix play, then tints the character's slots.</summary>
    public static TrackEntry? SetAnimation(this ISkeletonComponent anim, string nameAnim, IReadOnlyList<string> skinMix, Color color, bool loop, Action? onComplete = null)
    {
        var entry = SetAnimation(anim, nameAnim, skinMix, loop, onComplete);
        SetColor(anim, color);
        return entry;
    }

    /// <summary>Only mixes the skins.</summary>
    public static void SetAnimation(this ISkeletonComponent anim, IReadOnlyList<string> skinMix) => MixSkins(anim, skinMix);

    /// <summary>Mixes the skins, then tints the character's slots.</summary>
    public static void SetAnimation(this ISkeletonComponent anim, IReadOnlyList<string> skinMix, Color color)
    {
        MixSkins(anim, skinMix);
        SetColor(anim, color);
    }

    /// <summary>Tints the slots whose names start with "Stickman/", then those starting with "swordsman/stickman".</summary>
    public static void SetColor(this ISkeletonComponent anim, Color color)
    {
        var slots = anim.Skeleton.Slots;
        foreach (var slot in slots)
            if (slot.Name.StartsWith("Stickman/", StringComparison.Ordinal)) slot.Color = color;
        foreach (var slot in slots)
            if (slot.Name.StartsWith("swordsman/stickman", StringComparison.Ordinal)) slot.Color = color;
    }

    /// <summary>(Re)builds the component's skeleton and state, world or UI kind alike.</summary>
    public static void Initialize(ISkeletonComponent Anim, bool isOverride) => Anim.Initialize(isOverride);

    /// <summary>
    /// A new skin named after the first name, holding every listed skin of the data in list order, worn
    /// with the slots in their set-up pose.
    /// </summary>
    private static void MixSkins(ISkeletonComponent anim, IReadOnlyList<string> skinMix)
    {
        var skeleton = anim.Skeleton;
        skeleton.SetSkin(skinMix);
        skeleton.SetSlotsToSetupPose();
    }

    /// <summary>
    /// A record whose entry left its track without completing (replaced by other code, cleared, or the
    /// component rebuilt) would block its name for good; such a record is dropped.
    /// </summary>
    private static bool CanNeverComplete(ISkeletonComponent anim, AnimInfo record) =>
        record.entry is { } e && (e.HasEnded || !ReferenceEquals(e.State, anim.State));

    private static void ForgetDestroyed()
    {
        List<ISkeletonComponent>? gone = null;
        foreach (var key in animDic.Keys)
            if (key.IsDestroyed) (gone ??= new List<ISkeletonComponent>()).Add(key);
        if (gone is null) return;
        foreach (var key in gone) animDic.Remove(key);
    }
}
