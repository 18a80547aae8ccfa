using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A flat line through world points (the guide line along the walking path). Drawn while its object is
/// active and the component enabled, with at least two points. <see cref="Version"/> changes whenever the
/// points do, so the renderer rebuilds its strip only then.
/// </summary>
public sealed class LineRenderer : Component, IDrawnComponent
{
    private readonly List<Vector3> points = new();

    public float Width = 0.25f;
    public Color Color = Color.White;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;
    /// <summary>Draws without lighting.</summary>
    public bool Unlit = true;

    public IReadOnlyList<Vector3> Points => points;
    public int PointCount => points.Count;
    public int Version { get; private set; }

    public Vector3 GetPoint(int index) => points[index];

    /// <summary>Replaces the points (no allocation once the list has grown to the size).</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        points.Clear();
        for (int i = 0; i < newPoints.Length; i++) points.Add(newPoints[i]);
        Version++;
    }

    public void SetPoints(IReadOnlyList<Vector3> newPoints)
    {
        points.Clear();
        for (int i = 0; i < newPoints.Count; i++) points.Add(newPoints[i]);
        Version++;
    }

    public void SetPoint(int index, Vector3 point)
    {
        points[index] = point;
        Version++;
    }

    public void ClearPoints()
    {
        if (points.Count == 0) return;
        points.Clear();
        Version++;
    }
}
