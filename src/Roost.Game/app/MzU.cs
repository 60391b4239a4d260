using System.Numerics;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>An axis-aligned box in world space, given by its centre and half-sizes.</summary>
public readonly record struct WorldBounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>True when the boxes overlap or touch on all three axes.</summary>
    public bool Intersects(WorldBounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X
            && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y
            && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }
}

/// <summary>Frame-counted timers, UI overlap, random values and shuffles.</summary>
public static class MzU
{
    /// <summary>The idle mark of a frame timer.</summary>
    public const float IniValue = float.NegativeInfinity;

    /// <summary>One generator for the run, seeded from the clock.</summary>
    public static readonly Random rnd = new(Environment.TickCount);

    /// <summary>A float range; <see cref="GetValue"/> draws from it.</summary>
    public sealed class ValueObject
    {
        public float min;
        public float max;

        public ValueObject(float value)
        {
            min = value;
            max = value;
        }

        public ValueObject(float min, float max)
        {
            this.min = min;
            this.max = max;
        }

        /// <summary>min when the range is a single value, else a uniform draw between the ends, both included.</summary>
        public float GetValue()
        {
            if (min == max) return min;
            const int steps = 1 << 24;
            float t = rnd.Next(0, steps + 1) / (float)steps;
            return min + (max - min) * t;
        }
    }

    /// <summary>
    /// Frame-counted delay on a timer the caller keeps: 1 when fired (the timer goes idle), 0 while running,
    /// -1 while idle; a negative delay fires at once.
    /// </summary>
    public static int ManualInvoke(ref float timer, float seconds)
    {
        if (seconds < 0f) return 1;
        if (timer == IniValue) return -1;
        timer += Time.DeltaTime;
        if (timer >= seconds)
        {
            timer = IniValue;
            return 1;
        }
        return 0;
    }

    /// <summary>Countdown on a timer the caller keeps: 1 when it reaches zero (the timer goes idle), 0 while running, -1 while idle.</summary>
    public static int ManualCoutdown(ref float timer)
    {
        if (timer == IniValue) return -1;
        timer -= Time.DeltaTime;
        if (timer <= 0f)
        {
            timer = IniValue;
            return 1;
        }
        return 0;
    }

    public static Vector2 VectorToInt(Vector2 vector) => new(MathF.Floor(vector.X), MathF.Floor(vector.Y));

    /// <summary>
    /// The element's box collider bounds when it has one; otherwise a box on its world position sized by its
    /// size delta and local scale.
    /// </summary>
    public static WorldBounds GetBounds(RectTransform element)
    {
        var collider = element.GetComponent<BoxCollider2D>();
        if (collider is not null) return ColliderBounds(collider);

        var size = element.SizeDelta;
        var scale = element.LocalScale;
        return new WorldBounds(element.Position, new Vector3(size.X * scale.X / 2f, size.Y * scale.Y / 2f, 0f));
    }

    private static WorldBounds ColliderBounds(BoxCollider2D collider)
    {
        var t = collider.Transform;
        var half = collider.Size / 2f;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(collider.Offset.X + (i % 2 == 0 ? -half.X : half.X), collider.Offset.Y + (i < 2 ? -half.Y : half.Y), 0f);
            var world = t.TransformPoint(local);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
        return new WorldBounds((min + max) / 2f, (max - min) / 2f);
    }

    /// <summary>True when the two elements' boxes overlap or touch.</summary>
    public static bool isUIOverLaps(RectTransform a, RectTransform b) => GetBounds(a).Intersects(GetBounds(b));

    /// <summary>A uniformly random member of the enumeration.</summary>
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[new Random().Next(values.Length)];
    }

    /// <summary>Unbiased in-place shuffle.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++) Swap(list, i, rnd.Next(i, n));
    }

    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);
}
