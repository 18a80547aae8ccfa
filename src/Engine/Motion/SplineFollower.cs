using System.Numerics;

namespace Engine.Motion;

/// <summary>What a spline follower does when its run reaches the end of the curve.</summary>
public enum SplineEnd
{
    /// <summary>Stays at the end and stops playing.</summary>
    Stop,
    /// <summary>Starts the next run from the beginning at once (a closed track, a traffic loop).</summary>
    Loop,
}

/// <summary>A place on a follower's run (0 start, 1 end) whose event is raised once each time the run passes it.</summary>
public sealed class SplineMarker : ICopyRemappable
{
    public float Position;
    public SceneEvent Reached = new();
    internal bool Passed;

    public object CopyRemapped(Func<object, object> remap) =>
        new SplineMarker { Position = Position, Reached = (SceneEvent)remap(Reached) };
}

/// <summary>
/// Moves its object along a <see cref="Spline"/> at <see cref="Speed"/> metres per second in the motion
/// phase, turned along the curve. A run goes from relative position 0 (the curve's start) to 1 (its
/// end; one lap on a closed curve). Rules:
/// <list type="bullet">
/// <item><see cref="Play"/> moves on from where it is (after a finished run it starts a new one from 0);
/// <see cref="Pause"/> keeps the place; <see cref="Stop"/> also rewinds to the start.</item>
/// <item><see cref="RelativePosition"/> reads the run's progress; setting it places the object at once.
/// Changing the spline keeps the relative position.</item>
/// <item>Each marker's event is raised once per pass; setting the position re-arms the markers ahead of it
/// and counts those behind it as passed.</item>
/// <item><see cref="EndReached"/> is raised once per run, after the object is placed at the end; then the
/// follower stops, or loops on when <see cref="End"/> is <see cref="SplineEnd.Loop"/>.</item>
/// <item><see cref="Offset"/> shifts the object along the curve (metres) without changing the run: the
/// train's carts follow the engine with negative offsets (see <see cref="Couple"/>).</item>
/// <item>It moves only while switched on; hiding it keeps its place and its playing state.</item>
/// </list>
/// </summary>
public sealed class SplineFollower : Component
{
    private Spline? spline;
    private double relative;
    private int version;

    public float Speed = 10f;
    public SplineEnd End = SplineEnd.Stop;
    /// <summary>Metres along the curve between the run's place and the object (negative: behind).</summary>
    public float Offset;
    public bool FaceAlongCurve = true;
    /// <summary>Plays each time it is switched on.</summary>
    public bool PlayOnSwitchOn;
    public List<SplineMarker> Markers = new();
    public SceneEvent EndReached = new();

    public bool IsPlaying
    {
        get => playing;
        private set
        {
            playing = value;
            // The motion phase calls only the followers marked as playing.
            motion?.Followers.Mark(this, value);
        }
    }

    private bool playing;
    private MotionSystem? motion;

    /// <summary>The curve followed; setting it keeps the relative position and places the object at once.</summary>
    public Spline? Spline
    {
        get => spline;
        set
        {
            spline = value;
            Place();
        }
    }

    /// <summary>Progress of the run, 0 at the start of the curve and 1 at its end; setting places the object at once.</summary>
    public double RelativePosition
    {
        get => relative;
        set
        {
            relative = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            version++;
            for (int i = 0; i < Markers.Count; i++) Markers[i].Passed = Markers[i].Position < relative;
            Place();
        }
    }

    /// <summary>Metres of the curve covered by the run so far.</summary>
    public float Distance => spline.Exists() ? (float)(relative * spline.Length) : 0f;

    public void Play()
    {
        if (End == SplineEnd.Stop && relative >= 1) RelativePosition = 0;
        IsPlaying = true;
        version++;
    }

    public void Pause()
    {
        IsPlaying = false;
        version++;
    }

    /// <summary>Stops and rewinds to the start of the curve.</summary>
    public void Stop()
    {
        IsPlaying = false;
        RelativePosition = 0;
    }

    /// <summary>Adds a marker at a relative position; returns it.</summary>
    public SplineMarker AddMarker(float position, Action action)
    {
        var m = new SplineMarker { Position = position, Passed = position < relative };
        m.Reached.Bind(action);
        Markers.Add(m);
        return m;
    }

    /// <summary>
    /// Makes <paramref name="carts"/> follow <paramref name="lead"/> on its spline, each
    /// <paramref name="spacing"/> metres behind the one before, with the lead's speed, end and place.
    /// </summary>
    public static void Couple(SplineFollower lead, IReadOnlyList<SplineFollower> carts, float spacing)
    {
        for (int i = 0; i < carts.Count; i++)
        {
            var c = carts[i];
            c.Speed = lead.Speed;
            c.End = lead.End;
            c.FaceAlongCurve = lead.FaceAlongCurve;
            c.Offset = lead.Offset - (i + 1) * spacing;
            c.relative = lead.relative;
            c.Spline = lead.Spline;
        }
    }

    protected internal override void OnCreate()
    {
        EndReached.World = World;
        for (int i = 0; i < Markers.Count; i++) Markers[i].Reached.World = World;
    }

    protected internal override void OnSwitchOn()
    {
        motion = MotionSystem.Of(World);
        motion.Followers.Add(this, marked: playing);
        Place();
        if (PlayOnSwitchOn) Play();
    }

    protected internal override void OnSwitchOff() => MotionSystem.Of(World).Followers.Remove(this);

    // Progress is compared with slack so that a run of exactly n ticks ends in tick n, and a marker
    // given as a float is passed in the tick that reaches it.
    private const double Slack = 1e-9;
    private const double MarkerSlack = 1e-6;

    /// <summary>One tick of the run (the motion phase).</summary>
    internal void Advance()
    {
        if (!IsPlaying || !spline.Exists()) return;
        float length = spline.Length;
        if (length <= 0f) return;
        double next = relative + Math.Max(0f, Speed) / (double)World.TicksPerSecond / length;
        if (next < 1 - Slack)
        {
            relative = next;
            Place();
            PassMarkers(relative, version);
            return;
        }

        int run = version;
        if (End == SplineEnd.Stop)
        {
            relative = 1;
            IsPlaying = false;
            Place();
            if (PassMarkers(1, run)) EndReached.Invoke();
            return;
        }

        double carry = Math.Max(0, next - 1);
        relative = carry - Math.Floor(carry);
        Place();
        if (!PassMarkers(1, run)) return;
        EndReached.Invoke();
        if (version != run || !IsPlaying) return;
        for (int i = 0; i < Markers.Count; i++) Markers[i].Passed = false;
        PassMarkers(relative, run);
    }

    /// <summary>Raises the markers not yet passed up to <paramref name="upTo"/>; false when a handler moved or stopped the follower.</summary>
    private bool PassMarkers(double upTo, int run)
    {
        for (int i = 0; i < Markers.Count; i++)
        {
            var m = Markers[i];
            if (m.Passed || m.Position > upTo + MarkerSlack) continue;
            m.Passed = true;
            m.Reached.Invoke();
            if (version != run) return false;
        }
        return true;
    }

    private void Place()
    {
        if (!spline.Exists() || Object is null || !IsAlive) return;
        var path = spline.Path;
        if (path.PointCount == 0) return;
        float d = path.WrapDistance((float)(relative * path.Length) + Offset);
        path.SampleAtDistance(d, out var point, out var tangent);
        if (FaceAlongCurve) Transform.SetPositionAndRotation(point, MathUtil.LookRotation(tangent, Vector3.UnitY));
        else Transform.Position = point;
    }
}
