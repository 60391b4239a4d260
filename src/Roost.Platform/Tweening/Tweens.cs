using System.Numerics;

namespace Roost.Platform.Tweening;

/// <summary>
/// Makes tweens. Each one is registered with <see cref="Manager"/> and starts on its next update
/// (its delay counts from there); adding it to a sequence hands it over to the sequence.
/// </summary>
public static class Tweens
{
    private static TweenManager _manager = new();

    /// <summary>The manager new tweens go to; the frame loop updates it.</summary>
    public static TweenManager Manager
    {
        get => _manager;
        set => _manager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Ease given to new value tweens (sequences, punches and shakes start out Linear).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, ValueOps.Float));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, ValueOps.Vector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, ValueOps.Vector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tweener<Color>(getter, setter, end, duration, ValueOps.Color));

    /// <summary>
    /// Moves to <paramref name="end"/> in <paramref name="numJumps"/> hops that rise
    /// <paramref name="jumpPower"/> along +Y (use a negative power where Y points down).
    /// </summary>
    public static Tweener<Vector3> Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end,
        float jumpPower, int numJumps, float duration) =>
        Register(new JumpTweener(getter, setter, end, jumpPower, numJumps, duration));

    /// <summary>
    /// Swings away from the current value by up to <paramref name="punch"/> and back, ending on it.
    /// <paramref name="vibrato"/> is the number of swings, <paramref name="elasticity"/> (0..1) how far
    /// the swings go the other way.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch,
        float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Jitters within <paramref name="strength"/> around the current value (<paramref name="vibrato"/>
    /// random offsets over the tween), ending on it. Pass a seed for a repeatable shake.
    /// </summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength,
        float duration, int vibrato = 10, bool fadeOut = true, int? seed = null) =>
        Register(new ShakeTweener(getter, setter, strength, duration, vibrato, fadeOut, seed ?? Random.Shared.Next()));

    /// <summary>
    /// Follows <paramref name="waypoints"/> from the current value, ending exactly on the last one, at
    /// even speed. <paramref name="resolution"/> is the number of samples per curved segment.
    /// With SetRelative the waypoints are offsets from the start. From() has no effect on paths.
    /// </summary>
    public static Tweener<Vector3> Path(Func<Vector3> getter, Action<Vector3> setter, IEnumerable<Vector3> waypoints,
        float duration, PathType pathType = PathType.CatmullRom, PathMode pathMode = PathMode.Ignore, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        return Register(new PathTweener(getter, setter, waypoints.ToArray(), duration, pathType, pathMode, resolution));
    }

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (as its completion).</summary>
    public static Tween Delay(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Register(new IdleTween(seconds)).OnComplete(callback);
    }

    private static T Register<T>(T tween) where T : Tween
    {
        _manager.Add(tween);
        return tween;
    }

    /// <summary>A tween that only takes time.</summary>
    private sealed class IdleTween(float duration) : Tween
    {
        public override float Duration { get; } = Math.Max(0f, duration);
        private protected override void Capture() { }
        private protected override void Render(int cycle, float eased, double time, bool events) { }
        private protected override void Rewind() { }
    }
}
