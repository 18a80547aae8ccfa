using System.Numerics;

namespace Engine.Motion;

/// <summary>
/// A smooth curve through a list of points (centripetal Catmull-Rom: it passes through every point and
/// makes no loops or cusps where points are unevenly spaced), open or closed, measured by arc length.
/// An open curve runs from the first point to the last; a closed one also joins the last to the first.
/// Distances beyond the ends are clamped on an open curve and wrap on a closed one.
/// Sampling allocates nothing; <see cref="SetPoints"/> reuses its arrays when they are big enough.
/// </summary>
public sealed class SplinePath
{
    /// <summary>Arc-length samples per segment; distance lookups are exact at the samples and close between.</summary>
    public const int SamplesPerSegment = 16;

    private Vector3[] points = Array.Empty<Vector3>();
    private int pointCount;
    private float[] knots = Array.Empty<float>();     // three knot intervals per segment
    private float[] cumulative = Array.Empty<float>(); // arc length at each sample
    private int segments;

    public SplinePath() { }

    public SplinePath(ReadOnlySpan<Vector3> points, bool closed = false) => SetPoints(points, closed);

    public bool Closed { get; private set; }
    public int PointCount => pointCount;
    public int SegmentCount => segments;
    public float Length { get; private set; }

    public Vector3 GetPoint(int index) => points[index];

    /// <summary>Replaces the points and measures the curve again.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints, bool closed)
    {
        Closed = closed && newPoints.Length > 2;
        pointCount = newPoints.Length;
        if (points.Length < pointCount) points = new Vector3[pointCount];
        newPoints.CopyTo(points);
        segments = pointCount < 2 ? 0 : Closed ? pointCount : pointCount - 1;
        if (knots.Length < segments * 3) knots = new float[segments * 3];
        int samples = segments * SamplesPerSegment + 1;
        if (cumulative.Length < samples) cumulative = new float[samples];
        Measure();
    }

    private void Measure()
    {
        Length = 0f;
        if (segments == 0)
        {
            if (cumulative.Length > 0) cumulative[0] = 0f;
            return;
        }
        for (int s = 0; s < segments; s++)
        {
            Controls(s, out var p0, out var p1, out var p2, out var p3);
            knots[s * 3] = Knot(p0, p1);
            knots[s * 3 + 1] = Knot(p1, p2);
            knots[s * 3 + 2] = Knot(p2, p3);
        }
        cumulative[0] = 0f;
        var previous = points[0];
        int k = 1;
        for (int s = 0; s < segments; s++)
        {
            for (int i = 1; i <= SamplesPerSegment; i++, k++)
            {
                var p = Evaluate(s, i / (float)SamplesPerSegment);
                Length += Vector3.Distance(previous, p);
                cumulative[k] = Length;
                previous = p;
            }
        }
    }

    // Centripetal parameterisation: knot spacing is the square root of the chord length.
    private static float Knot(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(Vector3.Distance(a, b));
        return d < 1e-4f ? 1e-4f : d;
    }

    private void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        int n = pointCount;
        if (Closed)
        {
            p0 = points[(segment - 1 + n) % n];
            p1 = points[segment];
            p2 = points[(segment + 1) % n];
            p3 = points[(segment + 2) % n];
            return;
        }
        p1 = points[segment];
        p2 = points[segment + 1];
        // Phantom points beyond the ends continue the end chords straight on.
        p0 = segment > 0 ? points[segment - 1] : 2f * p1 - p2;
        p3 = segment + 2 < n ? points[segment + 2] : 2f * p2 - p1;
    }

    /// <summary>The point of segment <paramref name="segment"/> at parameter <paramref name="s"/> in [0, 1] (Barry-Goldman).</summary>
    public Vector3 Evaluate(int segment, float s)
    {
        if (segments == 0) return pointCount == 0 ? Vector3.Zero : points[0];
        segment = Math.Clamp(segment, 0, segments - 1);
        Controls(segment, out var p0, out var p1, out var p2, out var p3);
        if (s <= 0f) return p1;
        if (s >= 1f) return p2;
        float t1 = knots[segment * 3];
        float t2 = t1 + knots[segment * 3 + 1];
        float t3 = t2 + knots[segment * 3 + 2];
        float u = t1 + (t2 - t1) * s;
        var a1 = p0 * ((t1 - u) / t1) + p1 * (u / t1);
        var a2 = p1 * ((t2 - u) / (t2 - t1)) + p2 * ((u - t1) / (t2 - t1));
        var a3 = p2 * ((t3 - u) / (t3 - t2)) + p3 * ((u - t2) / (t3 - t2));
        var b1 = a1 * ((t2 - u) / t2) + a2 * (u / t2);
        var b2 = a2 * ((t3 - u) / (t3 - t1)) + a3 * ((u - t1) / (t3 - t1));
        return b1 * ((t2 - u) / (t2 - t1)) + b2 * ((u - t1) / (t2 - t1));
    }

    /// <summary>Folds a distance onto the curve: clamped on an open curve, wrapped on a closed one.</summary>
    public float WrapDistance(float distance)
    {
        if (Length <= 0f || float.IsNaN(distance)) return 0f;
        if (!Closed) return Math.Clamp(distance, 0f, Length);
        float d = distance % Length;
        return d < 0f ? d + Length : d;
    }

    /// <summary>The segment and parameter at an arc length.</summary>
    private void Locate(float distance, out int segment, out float s)
    {
        float d = WrapDistance(distance);
        int samples = segments * SamplesPerSegment;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= d) lo = mid; else hi = mid;
        }
        float span = cumulative[hi] - cumulative[lo];
        float f = span > 1e-7f ? (d - cumulative[lo]) / span : 0f;
        segment = lo / SamplesPerSegment;
        s = ((lo % SamplesPerSegment) + f) / SamplesPerSegment;
        if (segment >= segments) { segment = segments - 1; s = 1f; }
    }

    public Vector3 PointAtDistance(float distance)
    {
        if (segments == 0) return Evaluate(0, 0f);
        Locate(distance, out int segment, out float s);
        return Evaluate(segment, s);
    }

    /// <summary>The unit direction of travel at an arc length (+Z for a curve of fewer than two points).</summary>
    public Vector3 TangentAtDistance(float distance)
    {
        if (segments == 0) return Vector3.UnitZ;
        Locate(distance, out int segment, out float s);
        return Tangent(segment, s);
    }

    /// <summary>Point and unit direction at an arc length in one lookup.</summary>
    public void SampleAtDistance(float distance, out Vector3 point, out Vector3 tangent)
    {
        if (segments == 0)
        {
            point = Evaluate(0, 0f);
            tangent = Vector3.UnitZ;
            return;
        }
        Locate(distance, out int segment, out float s);
        point = Evaluate(segment, s);
        tangent = Tangent(segment, s);
    }

    public Vector3 PointAt(float relative) => PointAtDistance(relative * Length);
    public Vector3 TangentAt(float relative) => TangentAtDistance(relative * Length);

    private Vector3 Tangent(int segment, float s)
    {
        const float h = 1e-3f;
        float a = MathF.Max(0f, s - h), b = MathF.Min(1f, s + h);
        var d = Evaluate(segment, b) - Evaluate(segment, a);
        if (d.LengthSquared() < 1e-12f)
        {
            Controls(segment, out _, out var p1, out var p2, out _);
            d = p2 - p1;
            if (d.LengthSquared() < 1e-12f) return Vector3.UnitZ;
        }
        return Vector3.Normalize(d);
    }
}
