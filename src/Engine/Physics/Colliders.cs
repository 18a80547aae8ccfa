using System.Numerics;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths along the local axes) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override void ScaledShape(Vector3 absScale, ref Geometry g)
    {
        g.Kind = ShapeKind.Box;
        g.HalfExtents = new Vector3(Positive(size.X * absScale.X), Positive(size.Y * absScale.Y), Positive(size.Z * absScale.Z)) * 0.5f;
    }
}

/// <summary>A ball of <see cref="Radius"/>; under uneven scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override void ScaledShape(Vector3 absScale, ref Geometry g)
    {
        g.Kind = ShapeKind.Sphere;
        g.Radius = Positive(radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));
    }
}

/// <summary>
/// A capsule along the local Y axis: <see cref="Height"/> is the full length, caps included; the radius scales with
/// the larger of the X and Z scales, the height with the Y scale. A height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    internal override void ScaledShape(Vector3 absScale, ref Geometry g)
    {
        g.Kind = ShapeKind.Capsule;
        g.Radius = Positive(radius * MathF.Max(absScale.X, absScale.Z));
        float half = float.IsFinite(height) ? MathF.Abs(height) * absScale.Y * 0.5f : 0f;
        g.HalfSegment = MathF.Max(0f, half - g.Radius);
    }
}
