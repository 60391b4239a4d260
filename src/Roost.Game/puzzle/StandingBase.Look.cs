using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The look of a branch: its perch, the trunk house at the screen edge with the hollow the birds go into, the
/// door over it, the equipped branch skin, and the door's motion around a fly-out.
/// </summary>
public partial class StandingBase
{
    /// <summary>How long every door motion takes.</summary>
    public const float DoorTime = 0.5f;

    public Sprite? normalMaskDoor;
    public SpriteRenderer? door, rightDoor;
    public ClipWindow? maskDoor;
    public SpriteRenderer? icon, frame, inner, outer, rightOuter;
    public List<Transform> listPosMove = new();
    public Vector3 posStartDoor, posOpentDoor;
    /// <summary>How far a sliding door opens, world units.</summary>
    public float spaceOpenDoor = 1f;
    public ClipWindow? maskWindow;
    public AudioClip? openDoorClip;
    public AudioSource? audioDoorSource;
    public Vector2 baseAnchored, baseAnchoredFrame, baseAnchoredInner, baseAnchoredOuter;
    /// <summary>The size birds rest at on this branch model.</summary>
    public float birdScale = 1f;

    /// <summary>The skin record the branch wears (the equipped one, else the default one, else none).</summary>
    public BranchSkinData? SkinData { get; private set; }

    protected void RecordBasePositions(bool allPieces)
    {
        if (icon is not null) baseAnchored = Local2(icon.Transform);
        if (!allPieces) return;
        if (frame is not null) baseAnchoredFrame = Local2(frame.Transform);
        if (inner is not null) baseAnchoredInner = Local2(inner.Transform);
        if (outer is not null) baseAnchoredOuter = Local2(outer.Transform);
    }

    private static Vector2 Local2(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Y);

    private static void SetLocal2(Transform t, Vector2 p) => t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);

    /// <summary>The skin record for the equipped branch skin; the default skin's when the equipped one has none.</summary>
    public static BranchSkinData? LookUpSkin()
    {
        var db = GameController.Instance?.dataContain?.branchSkinDatabase;
        if (db is null) return null;
        return db.GetBranchSkinData(UseProfile.CurrentBranchSkin) ?? db.GetBranchSkinData(0);
    }

    /// <summary>Puts on the equipped branch skin's pictures and, for the small sizes, its layout.</summary>
    public void SetIcon()
    {
        var skin = SkinData = LookUpSkin();
        if (skin is null) return;
        bool openOut = skin.openType == OpenType.OpenOut;
        SetSprite(icon, skin.standing);
        SetSprite(frame, skin.frame);
        SetSprite(inner, skin.inner);
        if (openOut)
        {
            SetSprite(outer, skin.leftDoor);
            SetSprite(rightOuter, skin.rightDoor);
            if (outer is not null) outer.Enabled = true;
            if (rightOuter is not null) rightOuter.Enabled = true;
        }
        else
        {
            SetSprite(outer, skin.outer);
            if (rightOuter is not null) rightOuter.Enabled = false;
        }
        var layout = SizeLayout(skin);
        if (layout is not null)
        {
            var scale = new Vector3(layout.scale.X, layout.scale.Y, 1);
            foreach (var piece in new[] { icon, frame, inner, outer })
                if (piece is not null) piece.Transform.LocalScale = scale;
            if (maskWindow is not null && layout.posMask != Vector2.Zero) SetLocal2(maskWindow.Transform, layout.posMask);
            if (icon is not null) SetLocal2(icon.Transform, baseAnchored + layout.offset);
            if (frame is not null) SetLocal2(frame.Transform, baseAnchoredFrame + layout.offsetFrame);
            if (inner is not null) SetLocal2(inner.Transform, baseAnchoredInner + layout.offsetInner);
            if (outer is not null) SetLocal2(outer.Transform, baseAnchoredOuter + layout.offsetOuter);
        }
    }

    private Branch? SizeLayout(BranchSkinData skin) => data.type switch
    {
        TypeStand.Slot_4 => skin.branch4,
        TypeStand.Slot_5 => skin.branch5,
        TypeStand.Slot_6 => skin.branch6,
        _ => null,
    };

    private static void SetSprite(SpriteRenderer? r, string? path)
    {
        if (r is null || string.IsNullOrEmpty(path)) return;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Log.Warning($"Branch skin picture '{path}' is missing; the branch keeps its own");
            return;
        }
        r.Sprite = sprite;
    }

    /// <summary>Places the slot holders where the skin's layout for this size puts them.</summary>
    public void SetPosMove()
    {
        var skin = SkinData ?? LookUpSkin();
        if (skin is null) return;
        var layout = SizeLayout(skin);
        if (layout is null) return;
        for (int i = 0; i < listPosMove.Count && i < layout.listPosMove.Count; i++)
            SetLocal2(listPosMove[i], layout.listPosMove[i]);
    }

    protected void RecordDoorPositions()
    {
        if (door is null) return;
        posStartDoor = door.Transform.Position;
        var dir = sidePosStand == -1 ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0);
        posOpentDoor = Helper.GetPointDistanceFromObject(spaceOpenDoor, dir, posStartDoor);
    }

    /// <summary>Opens the door by the skin's kind and runs the action when it is open.</summary>
    public void OpenDoor(Action? actonDoorOpend)
    {
        var kind = (SkinData ?? LookUpSkin())?.openType ?? OpenType.PullOutSide;
        PlayDoorSound();
        if (door is null) { actonDoorOpend?.Invoke(); return; }
        var t = door.Transform;
        switch (kind)
        {
            case OpenType.OpenOut:
                t.TweenMoveX(posStartDoor.X - 5f, DoorTime).SetTarget(t).OnComplete(() => actonDoorOpend?.Invoke());
                if (rightDoor is not null) rightDoor.Transform.TweenMoveX(posStartDoor.X + 5f, DoorTime).SetTarget(rightDoor.Transform);
                break;
            case OpenType.PullUp:
                t.KillTweens();
                t.TweenMoveY(posStartDoor.Y + 5f, DoorTime).SetTarget(t).OnComplete(() => actonDoorOpend?.Invoke());
                break;
            case OpenType.PullOutSide:
                t.KillTweens();
                t.TweenMoveX(posOpentDoor.X, DoorTime).SetTarget(t).OnComplete(() => actonDoorOpend?.Invoke());
                break;
            case OpenType.PullInSide:
                // Slides the other way, into the trunk.
                t.KillTweens();
                t.TweenMoveX(posStartDoor.X - (posOpentDoor.X - posStartDoor.X), DoorTime).SetTarget(t).OnComplete(() => actonDoorOpend?.Invoke());
                break;
            case OpenType.PullDown:
                // Rolls down out of the hollow.
                t.KillTweens();
                t.TweenMoveY(posStartDoor.Y - DoorDrop, DoorTime).SetTarget(t).OnComplete(() => actonDoorOpend?.Invoke());
                break;
            default:
                actonDoorOpend?.Invoke();
                break;
        }
    }

    /// <summary>How far a rolling shutter drops to clear the hollow.</summary>
    private float DoorDrop => (maskDoor?.WorldRect.Height ?? 1.2f) * 1.05f;

    public void CloseDoor()
    {
        var kind = (SkinData ?? LookUpSkin())?.openType ?? OpenType.PullOutSide;
        PlayDoorSound();
        if (door is null) return;
        var t = door.Transform;
        switch (kind)
        {
            case OpenType.OpenOut:
                t.TweenMoveX(posStartDoor.X, DoorTime).SetTarget(t);
                if (rightDoor is not null)
                {
                    var rt = rightDoor.Transform;
                    Tweens.To(() => rt.LocalPosition.X, x => rt.LocalPosition = new Vector3(x, rt.LocalPosition.Y, rt.LocalPosition.Z), RightDoorRestX, DoorTime).SetTarget(rt);
                }
                break;
            case OpenType.PullUp:
                t.KillTweens();
                t.TweenMoveY(posStartDoor.Y, DoorTime).SetTarget(t);
                break;
            case OpenType.PullOutSide:
            case OpenType.PullInSide:
                t.KillTweens();
                t.TweenMoveX(posStartDoor.X, DoorTime).SetTarget(t);
                break;
            case OpenType.PullDown:
                t.KillTweens();
                t.TweenMoveY(posStartDoor.Y, DoorTime).SetTarget(t);
                break;
        }
    }

    /// <summary>The right leaf's resting place inside the door mask.</summary>
    public float RightDoorRestX;

    private void PlayDoorSound()
    {
        if (!UseProfile.OnSound) return;
        MusicManager.Instance?.PlayOneShot(NameMusic.Door, openDoorClip, audioDoorSource, 0.5f);
    }
}
