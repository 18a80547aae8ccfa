using System.Numerics;

namespace Desktop.Raylib.Rendering.Sprites;

/// <summary>
/// The strip a line renderer draws, rebuilt only when its points, width or loop flag change. A line whose
/// segments all run mostly level (the guide line along the paths) is a flat ribbon lying on them, lifted a
/// little off the ground and mitred at the corners so it keeps its width round bends; any other line is a
/// strip turned towards the camera at every point, worked out per view.
/// </summary>
public sealed class LineRibbon
{
    /// <summary>
    /// How far a flat ribbon floats above its points. The guide line's points lie on the walking ground at
    /// height 0, under the pavements, paths and markings laid over it (up to about 0.2 m), so it must clear them all.
    /// </summary>
    public const float Lift = 0.25f;
    /// <summary>A segment is level when it climbs at most this much per metre across.</summary>
    public const float LevelSlope = 0.5f;

    private Vector3[] points = new Vector3[8];
    private Vector3[] sides = new Vector3[8];
    private int count;

    public int Version { get; private set; } = int.MinValue;
    public float Width { get; private set; }
    public bool Loop { get; private set; }
    /// <summary>Lies flat (the sides are fixed); otherwise it faces the camera.</summary>
    public bool Flat { get; private set; }
    public int PointCount => count;
    /// <summary>Quads this ribbon adds: one per segment (the closing one too when it loops).</summary>
    public int SegmentCount => count < 2 ? 0 : Loop && count > 2 ? count : count - 1;
    /// <summary>The ribbon's edges at point i: point ± side (valid for flat ribbons, and after <see cref="Emit"/> for facing ones).</summary>
    public Vector3 Side(int i) => sides[i];
    public Vector3 Point(int i) => points[i];

    public bool IsCurrent(int version, float width, bool loop) => version == Version && width == Width && loop == Loop;

    /// <summary>Copies the points (dropping repeats, which have no direction) and works out the flat sides.</summary>
    public void Rebuild(IReadOnlyList<Vector3> source, float width, bool loop, int version)
    {
        Version = version;
        Width = width;
        Loop = loop;
        if (points.Length < source.Count)
        {
            Array.Resize(ref points, source.Count);
            Array.Resize(ref sides, source.Count);
        }
        count = 0;
        for (int i = 0; i < source.Count; i++)
        {
            var p = source[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            if (count > 0 && Vector3.DistanceSquared(points[count - 1], p) < 1e-8f) continue;
            points[count++] = p;
        }
        if (Loop && count > 2 && Vector3.DistanceSquared(points[0], points[count - 1]) < 1e-8f) count--;
        Flat = true;
        for (int s = 0; s < SegmentCount && Flat; s++)
        {
            var d = points[(s + 1) % count] - points[s];
            Flat = MathF.Abs(d.Y) <= LevelSlope * MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        if (Flat) BuildFlatSides();
    }

    private void BuildFlatSides()
    {
        float half = MathF.Max(Width, 0f) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            var before = Across(i - 1, i);
            var after = Across(i, i + 1);
            if (before is null && after is null) { sides[i] = Vector3.Zero; continue; }
            var s0 = before ?? after!.Value;
            var s1 = after ?? s0;
            var mitre = s0 + s1;
            if (mitre.LengthSquared() < 1e-6f) { sides[i] = s0 * half; continue; }
            mitre = Vector3.Normalize(mitre);
            // Longer at a bend so both edges keep the width, but never more than twice it at a hairpin.
            sides[i] = mitre * (half / MathF.Max(Vector3.Dot(mitre, s0), 0.5f));
        }
    }

    /// <summary>The level unit vector across segment a→b (wrapping when the line loops), or null past an end.</summary>
    private Vector3? Across(int a, int b)
    {
        if (Loop && count > 2) { a = (a + count) % count; b = (b + count) % count; }
        else if (a < 0 || b >= count) return null;
        var d = points[b] - points[a];
        var flat = new Vector3(d.Z, 0f, -d.X);
        return flat.LengthSquared() < 1e-10f ? null : Vector3.Normalize(flat);
    }

    /// <summary>Adds the ribbon's quads, in flat colour, for a camera at <paramref name="eye"/>.</summary>
    public void Emit(QuadBatch batch, Vector3 eye, Vector4 uv, uint rgba)
    {
        int segments = SegmentCount;
        if (segments == 0) return;
        if (!Flat) BuildFacingSides(eye);
        var lift = Flat ? new Vector3(0f, Lift, 0f) : Vector3.Zero;
        for (int s = 0; s < segments; s++)
        {
            int e = (s + 1) % count;
            ref var q = ref batch.Add();
            q.A = points[s] + sides[s] + lift;
            q.B = points[s] - sides[s] + lift;
            q.C = points[e] - sides[e] + lift;
            q.D = points[e] + sides[e] + lift;
            q.Uv = uv;
            q.Rgba = rgba;
        }
    }

    private void BuildFacingSides(Vector3 eye)
    {
        float half = MathF.Max(Width, 0f) * 0.5f;
        bool wraps = Loop && count > 2;
        for (int i = 0; i < count; i++)
        {
            var prev = i > 0 ? points[i - 1] : wraps ? points[count - 1] : points[i];
            var next = i < count - 1 ? points[i + 1] : wraps ? points[0] : points[i];
            var along = next - prev;
            var across = Vector3.Cross(along, eye - points[i]);
            if (across.LengthSquared() < 1e-12f) across = Vector3.Cross(along, Vector3.UnitY);
            sides[i] = across.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(across) * half;
        }
    }
}
