using System.Numerics;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The animated preview of a branch skin for one branch size, as shop cells and reward displays show it: the
/// branch's skeleton lands ("cành/1" for four slots, "/2" for five, "/3" for six) and then loops its ".1"
/// animation; it can be greyed and frozen for an owned skin. Without a skeleton the static <see cref="icon"/> stands in.
/// </summary>
public class BranchBase : Component
{
    public const string Land4 = "cành/1", Land5 = "cành/2", Land6 = "cành/3";
    public const string Loop4 = "cành/1.1", Loop5 = "cành/2.1", Loop6 = "cành/3.1";

    /// <summary>The tint of a preview that is not available.</summary>
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Holds what sits on the branch (birds placed on it).</summary>
    public Transform? body;
    public Image? icon;
    public SkeletonGraphic? branchAnim;
    public Vector3 scaleInShop = Vector3.One, scaleInReward = Vector3.One;
    public TypeStand standType;
    /// <summary>The looping animation started after the landing.</summary>
    public TrackEntry? entryAnim;

    public virtual void InitPlay() => PlayAnimationIdle();

    /// <summary>Plays the landing animation of the branch size once, then its loop.</summary>
    public virtual void PlayAnimationGrounded()
    {
        if (branchAnim is null) return;
        var state = branchAnim.State;
        string? name = standType switch
        {
            TypeStand.Slot_4 => Land4,
            TypeStand.Slot_5 => Land5,
            TypeStand.Slot_6 => Land6,
            _ => null,
        };
        if (name is null) return;
        if (standType != TypeStand.Slot_4) state.ClearTracks();
        var entry = state.SetAnimation(0, name, false);
        if (entry is not null) entry.Complete += OnAnimEndDone;
    }

    public virtual void PlayAnimationIdle() { }

    public virtual void SetBirdToBranchBody(BirdBase bird) { }

    public void Init() { }

    public void SetScaleInShop(Transform parent)
    {
        Transform.SetParent(parent, false);
        Transform.LocalScale = scaleInShop;
        Transform.LocalPosition = Vector3.Zero;
    }

    public void SetScaleInReward() => Transform.LocalScale = scaleInReward;

    /// <summary>Greys the animation, or the icon when there is none.</summary>
    public void TurnGray()
    {
        if (branchAnim is not null) branchAnim.Color = Gray;
        else if (icon is not null) icon.Color = Gray;
    }

    /// <summary>Freezes the animation on its current frame.</summary>
    public void StopAnim()
    {
        if (branchAnim?.State.GetCurrent(0) is { } entry) entry.TimeScale = 0;
    }

    /// <summary>Moves everything sitting on the branch under another parent.</summary>
    public void SetParentBird(Transform parentBird)
    {
        if (body is null) return;
        for (int i = body.ChildCount - 1; i >= 0; i--) body.GetChild(i).SetParent(parentBird, true);
    }

    /// <summary>After a landing animation, its loop.</summary>
    public void OnAnimEndDone(TrackEntry trackEntry)
    {
        if (branchAnim is null) return;
        string? loop = trackEntry.AnimationName switch
        {
            Land4 => Loop4,
            Land5 => Loop5,
            Land6 => Loop6,
            _ => null,
        };
        if (loop is null) return;
        var state = branchAnim.State;
        state.ClearTracks();
        entryAnim = state.SetAnimation(0, loop, true);
    }
}

public sealed class AquaBranch : BranchBase { }

public sealed class AsgardBranch : BranchBase { }

public sealed class BatmanBranch : BranchBase { }

public sealed class StarkTowerBranch : BranchBase { }

public sealed class ElfBranch : BranchBase { }

public sealed class SantaBranch : BranchBase { }

public sealed class CyberpunkBranch : BranchBase
{
    public override void PlayAnimationGrounded() => base.PlayAnimationGrounded();
}

/// <summary>The floating branch: it keeps its place, holds birds in its body and can drift up and down.</summary>
public sealed class DrStrangeBranch : BranchBase
{
    public Vector3 originalPos;

    public override void InitPlay()
    {
        var p = Transform is RectTransform rt ? rt.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        originalPos = new Vector3(p.X, p.Y, 0);
        PlayAnimationIdle();
    }

    public override void PlayAnimationGrounded() { }

    public override void PlayAnimationIdle() { }

    public override void SetBirdToBranchBody(BirdBase bird)
    {
        if (body is not null) bird.Transform.SetParent(body, true);
    }

    /// <summary>Drifts the body 15 units down over 2 s and back over 2 s, again and again.</summary>
    public void MoveIdle()
    {
        if (body is not RectTransform rt) return;
        rt.KillTweens();
        float top = originalPos.Y;
        Tweens.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), top - 15, 2f)
            .SetTarget(rt)
            .OnComplete(() => Tweens.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), top, 2f)
                .SetTarget(rt).OnComplete(MoveIdle));
    }
}

/// <summary>Marks a theme layer's root; it has no behaviour.</summary>
public sealed class ThemeBase : Component { }

/// <summary>Marks a window of a theme layer; it has no behaviour.</summary>
public sealed class WindowBase : Component { }
