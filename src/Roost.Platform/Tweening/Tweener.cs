using System.Numerics;

namespace Roost.Platform.Tweening;

/// <summary>
/// Tweens a value of type <typeparamref name="T"/> through a getter and a setter. The start value
/// is read through the getter when the tween starts (after its delay), not when it is made.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private readonly float _duration;
    private protected readonly ValueOps<T> Ops;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, ValueOps<T> ops)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be zero or more.");
        _getter = getter;
        _setter = setter;
        _endSetting = end;
        _duration = duration;
        Ops = ops;
        Ease = Tweens.DefaultEase;
    }

    public override float Duration => _duration;

    /// <summary>The value the tween started from (valid once it has started).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the first cycle ends on (valid once it has started).</summary>
    public T EndValue { get; private set; }

    public bool IsRelative { get; private set; }
    public bool IsFrom { get; private set; }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>Plays backwards: from the given end value to the current value.</summary>
    public Tweener<T> From(bool from = true)
    {
        IsFrom = from;
        return this;
    }

    private protected override void Capture() => (StartValue, EndValue) = ResolveEnds(_getter());

    private protected virtual (T Start, T End) ResolveEnds(T current)
    {
        T other = IsRelative ? Ops.Add(current, _endSetting) : _endSetting;
        return IsFrom ? (other, current) : (current, other);
    }

    private protected override void Render(int cycle, float eased, double time, bool events)
    {
        T from = StartValue, to = EndValue;
        if (cycle > 0 && LoopType == LoopType.Incremental)
        {
            T change = Ops.Subtract(EndValue, StartValue);
            from = Ops.Add(StartValue, Ops.Scale(change, cycle));
            to = Ops.Add(StartValue, Ops.Scale(change, cycle + 1f));
        }
        _setter(Evaluate(from, to, eased));
    }

    private protected override void Rewind() => _setter(StartValue);

    /// <summary>The value at eased progress <paramref name="t"/>; must give exactly from at 0 and to at 1.</summary>
    private protected virtual T Evaluate(T from, T to, float t) =>
        t == 1f ? to : t == 0f ? from : Ops.Lerp(from, to, t);
}

/// <summary>The arithmetic a tweener needs on its value type.</summary>
internal abstract class ValueOps<T>
{
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, float k);
    public abstract T Lerp(T a, T b, float t);
}

internal static class ValueOps
{
    public static readonly ValueOps<float> Float = new FloatOps();
    public static readonly ValueOps<Vector2> Vector2 = new Vector2Ops();
    public static readonly ValueOps<Vector3> Vector3 = new Vector3Ops();
    public static readonly ValueOps<Color> Color = new ColorOps();

    private sealed class FloatOps : ValueOps<float>
    {
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Scale(float a, float k) => a * k;
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    }

    private sealed class Vector2Ops : ValueOps<Vector2>
    {
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Scale(Vector2 a, float k) => a * k;
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    }

    private sealed class Vector3Ops : ValueOps<Vector3>
    {
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Scale(Vector3 a, float k) => a * k;
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    }

    private sealed class ColorOps : ValueOps<Color>
    {
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
        public override Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
        public override Color Lerp(Color a, Color b, float t) => Roost.Platform.Color.Lerp(a, b, t);
    }
}
