using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Tweening;

namespace Roost.Game.MiniGames;

/// <summary>
/// A connect-pairs feather point: it sits on a bird, pops when it appears and flies to the round's feather counter
/// when its bird leaves. <see cref="post"/> is the part that moves.
/// </summary>
public sealed class PointConnectBirdMiniGame : Component
{
    /// <summary>The id of the cell that carries it.</summary>
    public int id;
    public RectTransform? post;

    /// <summary>Scales the point to 2 over 0.25 s and back to 1 over 0.25 s, once.</summary>
    public void HandleScaleInOut() => FeatherPoint.Pop(post?.Transform ?? Transform);

    /// <summary>Moves the point to a world position over 1 s (in-back), then runs the action when one is given.</summary>
    public void HandleMovePointToPost(Vector3 target, Action? action) => FeatherPoint.Fly(post?.Transform ?? Transform, target, action);
}

/// <summary>The triple-match feather point: pops when its bird hatches and flies to the counter when the bird leaves in a triple.</summary>
public sealed class PointTripleBirdMiniGame : Component
{
    public RectTransform? post;

    public void HandleScaleInOut() => FeatherPoint.Pop(post?.Transform ?? Transform);

    public void HandleMovePointToPost(Vector3 target, Action? action) => FeatherPoint.Fly(post?.Transform ?? Transform, target, action);
}

/// <summary>The two moves both games' feather points share.</summary>
internal static class FeatherPoint
{
    public const float PopScale = 2f, PopLeg = 0.25f, FlySeconds = 1f;

    public static void Pop(Transform t)
    {
        t.KillTweens();
        t.TweenScale(PopScale, PopLeg).OnComplete(() => { if (t.IsAlive()) t.TweenScale(1f, PopLeg); }).SetTarget(t);
    }

    public static void Fly(Transform t, Vector3 target, Action? action)
    {
        t.KillTweens();
        t.TweenMove(target, FlySeconds).SetEase(Ease.InBack).SetTarget(t).OnComplete(() => action?.Invoke());
    }
}

/// <summary>
/// The endless pulse of a button that wants attention (the ladder's claim button, the turn shop's video button): out
/// to <see cref="zoomOut"/> over 0.6 s, back over 0.6 s, again. It starts when shown unless <see cref="offAction"/>.
/// </summary>
public sealed class ScaleInOutButton : Component
{
    public const float Leg = 0.6f;

    public Vector3 zoomOut = new(1.1f, 1.1f, 1f);
    public bool offAction;

    /// <summary>Whether the pulse runs now.</summary>
    public bool IsPulsing { get; private set; }

    protected override void OnEnable()
    {
        if (!offAction) ScaleInOut();
    }

    protected override void OnDisable() => StopScaleInOut();

    public void ScaleInOut()
    {
        Tweens.Manager.KillTarget(this, false);
        IsPulsing = true;
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(zoomOut, Leg).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled().SetTarget(this);
    }

    public void StopScaleInOut()
    {
        IsPulsing = false;
        Tweens.Manager.KillTarget(this, false);
        if (!IsDestroyed) Transform.LocalScale = Vector3.One;
    }
}

/// <summary>A feather counter that counts nothing: it does nothing when shown or per frame.</summary>
public sealed class CountFeatherInMnGame : Component;

/// <summary>The retry button's hint hand of either event game: shown on a stuck or lost board, hidden by a retry.</summary>
public sealed class BtnRetryInMiniGame : Component
{
    public GameObject? hand;

    public bool Showing => hand.IsAlive() && hand.ActiveSelf;

    public void ScaleInOut()
    {
        if (!hand.IsAlive()) return;
        hand.SetActive(true);
        hand.Transform.KillTweens();
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.TweenScale(1.15f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(hand.Transform);
    }

    public void StopScaleInOut()
    {
        if (!hand.IsAlive()) return;
        hand.Transform.KillTweens();
        hand.SetActive(false);
    }
}

/// <summary>
/// The mismatch mark of either event game, taken from the shared pool: tilted 45 degrees clockwise, it shrinks from
/// double size to nothing in 0.5 s and goes back to the pool.
/// </summary>
public sealed class XObject : Component
{
    public const float Seconds = 0.5f;

    public void ScaleInOut()
    {
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4);
        Transform.LocalScale = new Vector3(2, 2, 2);
        var go = GameObject;
        Transform.KillTweens();
        Transform.TweenScale(0f, Seconds).SetTarget(Transform).OnComplete(() => { if (go.IsAlive()) SimplePool2.Despawn(go); });
    }

    /// <summary>A mark from the pool at a world position raised by 0.3 world units, under <paramref name="parent"/>, shrinking.</summary>
    public static XObject Spawn(GameObject template, Vector3 at, Transform parent)
    {
        var go = SimplePool2.Spawn(template, at + new Vector3(0, 0.3f * WorldUnits.Pixels, 0), Quaternion.Identity);
        go.Transform.SetParent(parent, true);
        go.Transform.SetAsLastSibling();
        var mark = go.GetComponent<XObject>() ?? go.AddComponent<XObject>();
        mark.ScaleInOut();
        return mark;
    }
}

/// <summary>
/// World units of the level camera in design pixels: the event games' distances in world units (path speeds, jump
/// heights, offsets) are measured in these.
/// </summary>
public static class WorldUnits
{
    /// <summary>Design pixels per world unit.</summary>
    public static float Pixels => Roost.Platform.Rendering.Camera.Main?.PixelsPerUnit ?? DefaultPixels;

    /// <summary>The level camera's own value (design height over twice its orthographic size 9.6).</summary>
    public const float DefaultPixels = 100f;
}
