/*
 * Extension methods that start tweens on transforms, graphics and renderers. Each wraps one
 * property in a getter and a setter, hands them to a Tweens factory and tags the result with
 * SetTarget. The getter is passed instead of a value because start values are read when the tween
 * starts, not when it is created. KillTweens relies on the tag: it asks the current manager to end
 * tweens by target, so a new method here must set one too.
 */
using System.Numerics;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Platform.Tweening;

/// <summary>
/// Tweens of scene objects: move, local and anchored move, jump, scale, punch, fade, colour, fill, size and path.
/// Each tween's target is the animated component, so killing by target (or destroying the object) stops it.
/// </summary>
public static class ObjectTweens
{
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads Y and Z on each write, so a tween on another axis or a direct change to
    /// them survives. TweenMove writes all three axes and would compete with this one.
    /// </summary>
    public static Tweener<float> TweenMoveX(this Transform t, float x, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = new Vector3(v, t.Position.Y, t.Position.Z), x, duration).SetTarget(t);

    public static Tweener<float> TweenMoveY(this Transform t, float y, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = new Vector3(t.Position.X, v, t.Position.Z), y, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float y, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = new Vector3(t.LocalPosition.X, v, t.LocalPosition.Z), y, duration).SetTarget(t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float y, float duration) =>
        Tweens.To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, v), y, duration).SetTarget(t);

    /// <summary>
    /// Adds a parabola to the straight line: with jumpPower 3 and 2 jumps, linear progress 0.25 is
    /// the middle of the first hop, 3 above the line. Fewer than 1 jump counts as 1.
    /// </summary>
    public static Tweener<Vector3> TweenJump(this Transform t, Vector3 to, float jumpPower, int jumps, float duration) =>
        Tweens.Jump(() => t.Position, v => t.Position = v, to, jumpPower, jumps, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalJump(this Transform t, Vector3 to, float jumpPower, int jumps, float duration) =>
        Tweens.Jump(() => t.LocalPosition, v => t.LocalPosition = v, to, jumpPower, jumps, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    /// <summary>
    /// Sets the same target on all axes, so an uneven scale ends up uniform.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to, to, to), duration);

    /// <summary>
    /// The punch is an offset, not a target: the scale read at the start is also where it settles.
    /// Complete an earlier punch before starting another, or the new one takes a mid-swing scale as
    /// its rest. Elasticity 0 removes the swings to the opposite side.
    /// </summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static Tweener<Vector3> TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The angle is tweened as a plain number, so going from 0 to 720 makes two turns rather than
    /// taking the shortest way. Each write replaces the whole local rotation with one built from
    /// the Z angle alone.
    /// </summary>
    public static Tweener<float> TweenRotateZ(this Transform t, float degrees, float duration) =>
        Tweens.To(() => Mathf.EulerZ(t.LocalRotation), v => t.LocalRotation = Mathf.RotationZ(v), degrees, duration).SetTarget(t);

    /// <summary>
    /// The current position becomes the first point, so one waypoint is enough, while an empty list
    /// throws. Three waypoints on a curve at resolution 10 give a table of 31 lengths; linear paths
    /// use one sample per segment.
    /// </summary>
    public static Tweener<Vector3> TweenPath(this Transform t, IEnumerable<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens.Path(() => t.Position, v => t.Position = v, waypoints, duration, type, PathMode.Ignore, resolution).SetTarget(t);

    public static Tweener<Vector3> TweenLocalPath(this Transform t, IEnumerable<Vector3> waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Tweens.Path(() => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, type, PathMode.Ignore, resolution).SetTarget(t);

    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g);

    /// <summary>
    /// Goes through the colour's A channel and keeps the current RGB on each write. TweenColor
    /// writes alpha as well, so running both on one renderer makes them compete.
    /// </summary>
    public static Tweener<float> TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Tweens.To(() => r.Color.A, v => r.Color = r.Color.WithAlpha(v), alpha, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Tweens.To(() => r.Color, v => r.Color = v, to, duration).SetTarget(r);

    public static Tweener<float> TweenFill(this Image i, float amount, float duration) =>
        Tweens.To(() => i.FillAmount, v => i.FillAmount = v, amount, duration).SetTarget(i);

    public static Tweener<Vector2> TweenSize(this RectTransform t, Vector2 size, float duration) =>
        Tweens.To(() => t.SizeDelta, v => t.SizeDelta = v, size, duration).SetTarget(t);

    /// <summary>Kills every tween running on the object's transform and components.</summary>
    public static int KillTweens(this GameObject go, bool complete = false)
    {
        int n = 0;
        // Tweens are tagged with the component they animate, so each component has to be asked in
        // turn.
        foreach (var c in go.GetComponents<Component>()) n += Tweens.Manager.KillTarget(c, complete);
        // Catches tweens whose target was set to the object itself, which no component matches.
        return n + Tweens.Manager.KillTarget(go, complete);
    }

    /// <summary>
    /// Matches this component only: called on a Transform, it stops moves but leaves a fade on the
    /// same object's SpriteRenderer running.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Manager.KillTarget(c, complete);
}
