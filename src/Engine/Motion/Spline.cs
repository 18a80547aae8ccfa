using System.Numerics;

namespace Engine.Motion;

/// <summary>
/// A road, track or flight path laid out by content: a smooth curve through <see cref="Points"/>, given in
/// the object's local space, so moving the object moves the curve. The world-space curve is measured on
/// first use and again when the object moves, the point count or <see cref="Closed"/> changes, or
/// <see cref="MarkChanged"/> is called after points were edited in place. A spline is data: it works
/// while its object is hidden.
/// </summary>
public sealed class Spline : Component
{
    public List<Vector3> Points = new();
    public bool Closed;

    private SplinePath path = new();
    private Vector3[] scratch = Array.Empty<Vector3>();
    private int builtVersion = int.MinValue;
    private int builtCount = -1;
    private bool builtClosed;
    private bool changed = true;

    /// <summary>The measured world-space curve.</summary>
    public SplinePath Path
    {
        get
        {
            Refresh();
            return path;
        }
    }

    public float Length => Path.Length;

    /// <summary>Replaces the points (local space).</summary>
    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        Points.Clear();
        Points.AddRange(localPoints);
        changed = true;
    }

    /// <summary>Call after editing <see cref="Points"/> in place.</summary>
    public void MarkChanged() => changed = true;

    public Vector3 PointAt(float relative) => Path.PointAt(relative);
    public Vector3 TangentAt(float relative) => Path.TangentAt(relative);
    public Vector3 PointAtDistance(float distance) => Path.PointAtDistance(distance);
    public Vector3 TangentAtDistance(float distance) => Path.TangentAtDistance(distance);

    protected internal override void OnCopied()
    {
        path = new SplinePath();
        changed = true;
    }

    private void Refresh()
    {
        var tf = Transform;
        if (!changed && builtVersion == tf.Version && builtCount == Points.Count && builtClosed == Closed) return;
        int n = Points.Count;
        if (scratch.Length < n) scratch = new Vector3[n];
        var m = tf.LocalToWorld;
        for (int i = 0; i < n; i++) scratch[i] = Vector3.Transform(Points[i], m);
        path.SetPoints(scratch.AsSpan(0, n), Closed);
        builtVersion = tf.Version;
        builtCount = n;
        builtClosed = Closed;
        changed = false;
    }
}
