using System.Numerics;

namespace Roost.Platform.UI;

/// <summary>
/// Makes a world object hittable by the pointer; its handlers (IPointerDownHandler and the rest) on the
/// object or its parents receive the events. It sorts by the renderer on the same object.
/// </summary>
public abstract class Collider2D : Component
{
    private static readonly List<Collider2D> Registered = new();
    internal static IReadOnlyList<Collider2D> All => Registered;

    public Vector2 Offset;

    static Collider2D() => Engine.Created += _ => Registered.Clear();

    protected internal override void OnEnable() => Registered.Add(this);
    protected internal override void OnDisable() => Registered.Remove(this);

    /// <summary>True when the world point lies inside the collider.</summary>
    public abstract bool OverlapPoint(Vector2 world);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        var p = new Vector2(local.X, local.Y) - Offset;
        return MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    public override bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0));
        return (new Vector2(local.X, local.Y) - Offset).Length() <= Radius;
    }
}
