using System.Numerics;

namespace Engine.Motion;

/// <summary>
/// Walks its object through a list of world points in straight lines at <see cref="Speed"/> metres per
/// second, in the motion phase. Rules:
/// <list type="bullet">
/// <item>On arriving at a point the object stands exactly on it and <see cref="PointReached"/> is raised
/// with the point's index (the first point too, when the walk starts there). What is left of the tick's
/// step carries on towards the next point unless a handler paused the walk.</item>
/// <item>After the last point it goes on with the first when <see cref="Loop"/> is set; otherwise it stops
/// and raises <see cref="Finished"/>.</item>
/// <item><see cref="Pause"/> keeps the place and the point being walked to; <see cref="Resume"/> walks on.</item>
/// <item>It turns (yaw only) to face where it walks when <see cref="FaceMovement"/> is set, at once or at
/// <see cref="TurnSpeed"/> degrees per second.</item>
/// <item>It moves only while switched on; hiding it keeps its state.</item>
/// </list>
/// </summary>
public sealed class WaypointFollower : Component
{
    public List<Vector3> Points = new();
    public float Speed = 2f;
    public bool Loop = true;
    public bool FaceMovement = true;
    /// <summary>Degrees per second; 0 turns at once.</summary>
    public float TurnSpeed;
    /// <summary>Starts (or resumes) walking each time it is switched on.</summary>
    public bool PlayOnSwitchOn;
    /// <summary>Raised with the index of each point reached.</summary>
    public SceneEvent<int> PointReached = new();
    public SceneEvent Finished = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Reached the last point of a walk without <see cref="Loop"/>.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Index of the point being walked to.</summary>
    public int TargetIndex { get; private set; }

    /// <summary>Reads the points from scene objects' world positions.</summary>
    public void SetPoints(IEnumerable<SceneObject?> markers)
    {
        Points.Clear();
        foreach (var m in markers)
            if (m is not null) Points.Add(m.Transform.Position);
    }

    /// <summary>Walks on from where it is; after a finished walk it starts again at the first point.</summary>
    public void Play()
    {
        if (IsFinished)
        {
            IsFinished = false;
            TargetIndex = 0;
        }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => Play();

    /// <summary>Stops; the next walk starts at the first point.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsFinished = false;
        TargetIndex = 0;
    }

    protected internal override void OnCreate()
    {
        PointReached.World = World;
        Finished.World = World;
    }

    protected internal override void OnSwitchOn()
    {
        MotionSystem.Of(World).Walkers.Add(this);
        if (PlayOnSwitchOn) Play();
    }

    protected internal override void OnSwitchOff() => MotionSystem.Of(World).Walkers.Remove(this);

    /// <summary>One tick of the walk (the motion phase).</summary>
    internal void Advance()
    {
        int count = Points.Count;
        if (!IsPlaying || count == 0) return;
        if (TargetIndex >= count) TargetIndex = 0;
        float budget = MathF.Max(0f, Speed) * World.DeltaTime;
        // Each point is reached at most once per tick, so a zero-length loop cannot spin.
        for (int reachedThisTick = 0; reachedThisTick < count; reachedThisTick++)
        {
            var position = Transform.Position;
            var target = Points[TargetIndex];
            var to = target - position;
            float distance = to.Length();
            if (distance > budget)
            {
                Transform.Position = position + to * (budget / distance);
                Face(to);
                return;
            }
            Transform.Position = target;
            if (distance > 1e-6f) Face(to);
            budget -= distance;

            int reached = TargetIndex;
            bool last = reached + 1 >= count;
            if (last && (!Loop || count < 2))
            {
                IsPlaying = false;
                IsFinished = true;
                PointReached.Invoke(reached);
                if (IsFinished) Finished.Invoke();
                return;
            }
            TargetIndex = last ? 0 : reached + 1;
            PointReached.Invoke(reached);
            if (!IsPlaying || budget <= 0f) return;
        }
    }

    private void Face(Vector3 direction)
    {
        if (!FaceMovement) return;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = TurnSpeed > 0f
            ? MathUtil.RotateTowards(Transform.Rotation, look, TurnSpeed * World.DeltaTime)
            : look;
    }
}
