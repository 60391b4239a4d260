using System.Numerics;

namespace Roost.Platform.Tweening;

/// <summary>Moves to the end point in <c>hops</c> parabolic hops of height <c>power</c> along +Y.</summary>
internal sealed class JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int hops, float duration)
    : Tweener<Vector3>(getter, setter, end, duration, ValueOps.Vector3)
{
    private readonly int _hops = Math.Max(1, hops);

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float t)
    {
        if (t == 1f) return to;
        if (t == 0f) return from;
        float hop = t * _hops;
        hop -= MathF.Floor(hop);
        var p = Ops.Lerp(from, to, t);
        p.Y += power * 4f * hop * (1f - hop);
        return p;
    }
}

/// <summary>
/// Swings around the start value by up to <c>punch</c> and settles back on it. Vibrato is the number
/// of swings; elasticity (0..1) scales how far each swing goes the opposite way.
/// </summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, default, duration, ValueOps.Vector3)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Ease = Ease.Linear;
    }

    private protected override (Vector3 Start, Vector3 End) ResolveEnds(Vector3 current) => (current, current);

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float t)
    {
        if (t == 1f) return to;
        if (t == 0f) return from;
        float swing = MathF.Sin(t * _vibrato * MathF.PI);
        if (swing < 0f) swing *= _elasticity;
        return from + _punch * (swing * (1f - t));
    }
}

/// <summary>Jitters around the start value within <c>strength</c>, fading out, and settles back on it.</summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly bool _fadeOut;
    private readonly int _seed;
    private Vector3[] _knots = [];

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, bool fadeOut, int seed)
        : base(getter, setter, default, duration, ValueOps.Vector3)
    {
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _fadeOut = fadeOut;
        _seed = seed;
        Ease = Ease.Linear;
    }

    private protected override (Vector3 Start, Vector3 End) ResolveEnds(Vector3 current)
    {
        // Knot 0 and the last knot stay at rest so the shake begins and ends on the start value.
        var random = new Random(_seed);
        _knots = new Vector3[_vibrato + 2];
        for (int i = 1; i <= _vibrato; i++)
        {
            var unit = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;
            float fade = _fadeOut ? 1f - (i - 1f) / _vibrato : 1f;
            _knots[i] = unit * _strength * fade;
        }
        return (current, current);
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float t)
    {
        if (t >= 1f) return to;
        if (t <= 0f) return from;
        float x = t * (_knots.Length - 1);
        int i = (int)x;
        float f = x - i;
        f = f * f * (3f - 2f * f);
        return from + Vector3.Lerp(_knots[i], _knots[i + 1], f);
    }
}

/// <summary>
/// Follows waypoints from the start value, ending exactly on the last one. Speed is kept even by
/// walking a table of arc lengths (<c>resolution</c> samples per curved segment).
/// </summary>
internal sealed class PathTweener : Tweener<Vector3>
{
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private Vector3[] _points = [];
    private float[] _lengths = [];

    public PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration,
        PathType type, PathMode mode, int resolution)
        : base(getter, setter, default, duration, ValueOps.Vector3)
    {
        if (waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        _waypoints = waypoints;
        _type = type;
        _resolution = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        Mode = mode;
    }

    public PathMode Mode { get; }

    private protected override (Vector3 Start, Vector3 End) ResolveEnds(Vector3 current)
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = current;
        for (int i = 0; i < _waypoints.Length; i++)
            _points[i + 1] = IsRelative ? current + _waypoints[i] : _waypoints[i];

        int segments = _points.Length - 1;
        _lengths = new float[segments * _resolution + 1];
        var previous = current;
        for (int i = 1; i < _lengths.Length; i++)
        {
            var p = PointAt((float)i / _resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        return (current, _points[^1]);
    }

    private protected override Vector3 Evaluate(Vector3 from, Vector3 to, float t)
    {
        if (t >= 1f) return to;
        if (t <= 0f) return from;
        float total = _lengths[^1];
        if (total <= 0f) return from;

        // Find the sample interval holding the wanted distance, then the curve parameter inside it.
        float distance = t * total;
        int hi = Array.BinarySearch(_lengths, distance);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, _lengths.Length - 1);
        float span = _lengths[hi] - _lengths[hi - 1];
        float f = span > 0f ? (distance - _lengths[hi - 1]) / span : 0f;
        var point = PointAt((hi - 1 + f) / _resolution);
        return point + (from - StartValue); // later Incremental cycles are shifted copies
    }

    // Position at parameter u in 0..segments (segment index + fraction).
    private Vector3 PointAt(float u)
    {
        int last = _points.Length - 1;
        int s = Math.Clamp((int)u, 0, last - 1);
        float f = u - s;
        var p1 = _points[s];
        var p2 = _points[s + 1];
        if (_type == PathType.Linear) return Vector3.Lerp(p1, p2, f);
        var p0 = s > 0 ? _points[s - 1] : p1;
        var p3 = s + 2 <= last ? _points[s + 2] : p2;
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2f * p1 + (p2 - p0) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2 + (3f * p1 - p0 - 3f * p2 + p3) * f3);
    }
}
