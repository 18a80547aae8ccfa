using System.Numerics;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its view-projection matrix (row vectors, GL's
/// clip space). A box is outside only when it lies wholly behind one plane, so nothing in view is dropped;
/// a few boxes near the corners pass although they are just out of view.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(in Matrix4x4 viewProjection)
    {
        Span<Vector4> p = stackalloc Vector4[6];
        DrawnViews.ClipPlanes(viewProjection, p);
        (p0, p1, p2, p3, p4, p5) = (p[0], p[1], p[2], p[3], p[4], p[5]);
    }

    public static Frustum Of(in ViewCamera view) => new(view.View * view.Projection);

    /// <summary>True unless the axis-aligned box (centre, half extents) is wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, Vector3 extents) =>
        Inside(p0, centre, extents) && Inside(p1, centre, extents) && Inside(p2, centre, extents) &&
        Inside(p3, centre, extents) && Inside(p4, centre, extents) && Inside(p5, centre, extents);

    /// <summary>True when the axis-aligned box (centre, half extents) lies wholly inside every plane.</summary>
    public bool Contains(Vector3 centre, Vector3 extents) =>
        Within(p0, centre, extents) && Within(p1, centre, extents) && Within(p2, centre, extents) &&
        Within(p3, centre, extents) && Within(p4, centre, extents) && Within(p5, centre, extents);

    private static bool Within(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W - MathF.Abs(p.X) * e.X - MathF.Abs(p.Y) * e.Y - MathF.Abs(p.Z) * e.Z >= 0f;

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z >= 0f;
}

/// <summary>World bounds of the unit primitives under a transform.</summary>
public static class ShapeBounds
{
    /// <summary>Half extents of each unit primitive (a capsule is two tall).</summary>
    public static Vector3 HalfExtents(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveKind.Plane => new Vector3(0.5f, 0.001f, 0.5f),
        PrimitiveKind.Torus => new Vector3(0.5f, 0.125f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>The axis-aligned box around a unit primitive moved by <paramref name="world"/> (row vectors).</summary>
    public static (Vector3 Centre, Vector3 Extents) Of(PrimitiveKind kind, in Matrix4x4 world)
    {
        var h = HalfExtents(kind);
        var e = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        return (world.Translation, e);
    }
}
