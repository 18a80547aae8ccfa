/*
 * Holds world-space shapes and decides whether two of them overlap. A shape is filled in a fixed
 * order: centre and rotation, then SetAxes, then the kind and its sizes, then ComputeBounds, which
 * reads all of those. Overlap.Test picks a routine by the pair of kinds and reads centres, axes
 * and sizes, not the cached Min and Max. Rounded shapes reduce to a squared distance compared with
 * a squared radius, which avoids square roots; two boxes go through a separating-axis search
 * instead. Nothing here keeps shared state.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The order matters: Overlap.Test swaps its arguments so the lower kind comes first, and its cases
/// cover only pairs in that order.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape in world space, scale applied: what overlap tests and bounds work on.</summary>
internal struct Geometry
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half sizes along its own axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere or capsule radius.</summary>
    public float Radius;
    /// <summary>Capsule: half the length of its inner segment, along <see cref="AxisY"/>.</summary>
    public float HalfSegment;
    public Vector3 Min, Max;

    public void SetAxes()
    {
        // With the row-vector convention of System.Numerics, each matrix row is where a unit axis
        // lands after the rotation. The axes have unit length as long as Rotation is normalised.
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        AxisX = new Vector3(m.M11, m.M12, m.M13);
        AxisY = new Vector3(m.M21, m.M22, m.M23);
        AxisZ = new Vector3(m.M31, m.M32, m.M33);
    }

    public void ComputeBounds()
    {
        // Each axis adds its absolute reach along world X, Y and Z. A box with half sizes (2, 1,
        // 1) turned 45° about Z reaches 0.707 * 2 + 0.707 * 1 = 2.12 along X. The last arm serves
        // capsules: the segment's reach plus the radius on every side.
        Vector3 e = Kind switch
        {
            ShapeKind.Box => Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z,
            ShapeKind.Sphere => new Vector3(Radius),
            _ => Vector3.Abs(AxisY) * HalfSegment + new Vector3(Radius),
        };
        Min = Center - e;
        Max = Center + e;
    }

    public readonly Vector3 SegmentStart => Center - AxisY * HalfSegment;
    public readonly Vector3 SegmentEnd => Center + AxisY * HalfSegment;

    /// <summary>A point expressed along the box's axes, relative to its centre.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        // Dot products give plain coordinates because the axes are perpendicular unit vectors; the
        // result stays in world units, to be compared with HalfExtents directly.
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public static Geometry Sphere(Vector3 center, float radius)
    {
        var g = new Geometry { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius };
        // Identity rotation makes the axes the world axes, so SetAxes is not needed. The radius is
        // used exactly as passed.
        g.AxisX = Vector3.UnitX; g.AxisY = Vector3.UnitY; g.AxisZ = Vector3.UnitZ;
        g.ComputeBounds();
        return g;
    }
}

/// <summary>Exact overlap tests between the collider shapes (touching counts as overlapping).</summary>
internal static class Overlap
{
    public static bool Test(in Geometry a, in Geometry b)
    {
        // Overlap is symmetric, so swapping is harmless, and the second call cannot swap again.
        if (a.Kind > b.Kind) return Test(b, a);
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                {
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
                }
            case (ShapeKind.Box, ShapeKind.Sphere):
                return PointBoxDistanceSquared(a, b.Center) <= b.Radius * b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                {
                    float r = a.Radius + b.Radius;
                    return PointSegmentDistanceSquared(a.Center, b.SegmentStart, b.SegmentEnd) <= r * r;
                }
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                {
                    float r = a.Radius + b.Radius;
                    return SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) <= r * r;
                }
            case (ShapeKind.Box, ShapeKind.Capsule):
                return SegmentBoxDistanceSquared(a, b.SegmentStart, b.SegmentEnd) <= b.Radius * b.Radius;
            // After the swap only Box with Box is left.
            default:
                return BoxBox(a, b);
        }
    }

    public static float PointBoxDistanceSquared(in Geometry box, Vector3 point)
    {
        var p = box.ToLocal(point);
        var h = box.HalfExtents;
        // Clamping gives the nearest point of the box, so a point inside yields zero. With half
        // sizes (1, 1, 1), the point (3, 0, 2) leaves (2, 0, 1), squared distance 5.
        var d = p - Vector3.Clamp(p, -h, h);
        return d.LengthSquared();
    }

    public static float PointSegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A segment of almost no length, such as a capsule shrunk to a ball, counts as its start
        // point, which avoids dividing by zero.
        float t = len > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Closest distance between segments p1-q1 and p2-q2, squared.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator nears zero for parallel segments. Any s may start there, because
                // t is derived from it next and s is solved again if t leaves its range.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is pinned to an end, the old s is no longer nearest to it. For
                // (0,0,0)-(4,0,0) and (1,1,0)-(3,1,0), s = 0 gives t = -0.5, so t becomes 0 and s
                // becomes 4 / 16 = 0.25, for a squared distance of 1.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Closest distance between a segment and a box, squared. Along the segment the squared distance is a
    /// quadratic between the points where the segment crosses a face plane, so each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxDistanceSquared(in Geometry box, Vector3 start, Vector3 end)
    {
        var p = box.ToLocal(start);
        var d = box.ToLocal(end) - p;
        var h = box.HalfExtents;
        // Eight slots suffice: both ends plus at most two face crossings on each of three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A segment parallel to these faces does not cross them, and the division would blow
            // up.
            if (MathF.Abs(di) < 1e-12f) continue;
            float t0 = (-h[i] - p[i]) / di, t1 = (h[i] - p[i]) / di;
            if (t0 > 0f && t0 < 1f) ts[n++] = t0;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
        }
        ts[n++] = 1f;
        // Insertion sort; the pieces below are neighbouring pairs, so the parameters must ascend.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = ts[k], hi = ts[k + 1];
            // No crossing lies inside a piece, so its midpoint tells which side of each face the
            // whole piece is on.
            float mid = 0.5f * (lo + hi);
            // On this piece every axis stays below, inside or above the box: distance² = Σ (a + b t)² over outside axes.
            float sa = 0f, sb = 0f;
            // Holds the nearest face coordinate per axis; NaN marks an axis within the box's
            // range, which adds no distance.
            Vector3 offset = default;
            for (int i = 0; i < 3; i++)
            {
                float x = p[i] + d[i] * mid;
                if (x > h[i]) offset[i] = h[i];
                else if (x < -h[i]) offset[i] = -h[i];
                else { offset[i] = float.NaN; continue; }
                float a = p[i] - offset[i];
                sa += d[i] * d[i];
                sb += a * d[i];
            }
            // The quadratic is lowest at -sb / sa, held to the piece. With sa near zero the
            // distance is practically constant, so lo will do.
            float t = sa > 1e-12f ? Math.Clamp(-sb / sa, lo, hi) : lo;
            float dist = 0f;
            for (int i = 0; i < 3; i++)
            {
                if (float.IsNaN(offset[i])) continue;
                float v = p[i] + d[i] * t - offset[i];
                dist += v * v;
            }
            if (dist < best) best = dist;
            if (best == 0f) break;
        }
        return best;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in Geometry a, in Geometry b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Span<Vector3> ax = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bx = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        // Padding for near-parallel edges: their cross product almost vanishes, and rounding could
        // otherwise report a false gap. It tips borderline cases towards overlap.
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ax[i], bx[j]);
                r[i * 3 + j] = v;
                abs[i * 3 + j] = MathF.Abs(v) + eps;
            }
        var d = b.Center - a.Center;
        var t = new Vector3(Vector3.Dot(d, ax[0]), Vector3.Dot(d, ax[1]), Vector3.Dot(d, ax[2]));
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // Face axes of a: the boxes are apart if the centre distance exceeds both reaches. Aligned
        // cubes with half size 0.5 and centres 1 apart still count as touching.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * abs[i * 3] + eb.Y * abs[i * 3 + 1] + eb.Z * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        // Face axes of b, with the centre offset re-expressed along them through r.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * abs[j] + ea.Y * abs[3 + j] + ea.Z * abs[6 + j];
            float tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        // Nine cross products of one edge from each box catch edge-to-edge gaps that the face axes
        // miss. They are not normalised, since both sides of the comparison scale alike.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
