using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The guide line: while its object is shown it draws the walking path from <see cref="player"/> to
/// <see cref="destination"/> on the ground. Half a second after it is shown (so the destination set right
/// after showing it is there), it recomputes the path every tick. With no destination, a destroyed one or no
/// path, the line is empty and it keeps polling, so a destination given later is picked up. "Path Not Found"
/// is logged once each time the path is lost or the destination changes, not at every poll.
/// </summary>
public sealed class DrawLineRendrer : Component
{
    public const string NoPath = "Path Not Found";
    public const string NoLineRenderer = "Line Renderer component not found!";
    public const double FirstDelay = 0.5;
    public const double PollInterval = 0.01;

    public SceneObject? player;
    [MayBeUnset("each tutorial step sets where the guide line leads")]
    public SceneObject? destination;
    public LineRenderer? lineRenderer;
    public float yoffset = 1f;

    private readonly List<Vector3> corners = new();
    private bool reportedNoPath;
    private SceneObject? lastDestination;

    /// <summary>How many path computations ran (for tests of the polling).</summary>
    public int Computations { get; private set; }

    protected override void OnFirstFrame()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is null) Log.Error(NoLineRenderer);
    }

    protected override void OnSwitchOn()
    {
        reportedNoPath = false;
        StartRoutine(Draw());
    }

    private IEnumerator<WaitFor> Draw()
    {
        yield return WaitFor.Seconds(FirstDelay);
        while (true)
        {
            Compute();
            yield return WaitFor.Seconds(PollInterval);
        }
    }

    private void Compute()
    {
        Computations++;
        lineRenderer ??= GetComponent<LineRenderer>();
        if (!ReferenceEquals(destination, lastDestination))
        {
            lastDestination = destination;
            reportedNoPath = false;
        }
        bool found = false;
        if (player.Exists() && destination.Exists())
        {
            var from = player.Transform.Position + new Vector3(0f, yoffset, 0f);
            found = NavigationWorld.Of(World).CalculatePath(from, destination.Transform.Position, corners) && corners.Count > 0;
        }
        if (found)
        {
            reportedNoPath = false;
            if (lineRenderer is not null && !SameAsDrawn()) lineRenderer.SetPoints(corners);
            return;
        }
        if (!reportedNoPath)
        {
            Log.Warning(NoPath);
            reportedNoPath = true;
        }
        lineRenderer?.ClearPoints();
    }

    /// <summary>A standing player keeps the same path: skip the redraw so the renderer keeps its strip.</summary>
    private bool SameAsDrawn()
    {
        var line = lineRenderer!;
        if (line.PointCount != corners.Count) return false;
        for (int i = 0; i < corners.Count; i++)
            if (line.GetPoint(i) != corners[i]) return false;
        return true;
    }
}
