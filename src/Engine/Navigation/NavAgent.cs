using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the walkable ground. <see cref="SetDestination"/> finds the path in the same call,
/// so <see cref="RemainingDistance"/> is right at once; the walk itself happens in the tick's motion phase,
/// at <see cref="Speed"/>, turning at <see cref="AngularSpeed"/> to face the way it goes. The agent has
/// arrived when the remaining distance is at or below <see cref="StoppingDistance"/>, and stops there.
/// Switching it on (or <see cref="Warp"/>) snaps it to the nearest walkable point within the navigation
/// world's snap distance; farther away it is off the mesh and ignores destinations. Agents never push
/// each other. A disabled agent is off the mesh.
/// </summary>
public sealed class NavAgent : Component
{
    // The path left, as the arrival poll reads it, declared first so it lies beside the agent's flags: how many
    // corners there are and which is walked to, how far the path's end stays from the target, and the corner
    // walked to (the one at next, while there is one) as the agent's own copy, where it lies and the length of
    // the path after it. A step reads that copy too; the path's corners are read only when the agent passes
    // one, or a new path is found.
    private int cornerCount, next;
    private float shortfall;
    private float aheadX, aheadZ, aheadTail;

    /// <summary>Arrival distance: the agent stops once its remaining distance is at or below it.</summary>
    public float StoppingDistance;

    /// <summary>Walking speed in metres per second (read every tick).</summary>
    public float Speed = 3.5f;

    /// <summary>Turning speed in degrees per second; zero or less never turns the object.</summary>
    public float AngularSpeed = 360f;

    /// <summary>The agent's body radius, for content and drawing; obstacles are widened by their own margin.</summary>
    public float Radius = 0.3f;

    private NavigationWorld? nav;
    private bool onMesh, snapPending, hasDestination, walking, repath;
    private int pathGridVersion;
    // The ground under the agent as last read from the grid: its cell, the grid's version then, and whether it is
    // walkable and how high. A walker stays in one cell for several ticks, and a rebuild changes the version, so
    // while both hold the grid is not read again.
    private int groundCell = -1, groundVersion;
    private bool groundWalkable;
    private float groundHeight;
    // Each corner with the length of the path left after it.
    private PathPoint[] corners = Array.Empty<PathPoint>();
    // The agent's own transform (an object keeps its transform), so the arrival poll reaches it without the object.
    private Transform? place;

    // Declared ahead of the destination, which a step never reads, so the fields a step reads lie together.
    private bool isStopped;
    private Vector3 velocity;

    /// <summary>The last destination set (or where a warp put the agent).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent stands still on request; the next <see cref="SetDestination"/> lets it walk again.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set { isStopped = value; Wake(); }
    }

    /// <summary>Planar velocity of the last tick (metres per second); zero while standing.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; Wake(); }
    }

    /// <summary>Standing with nothing to do: its next step would change nothing (see <see cref="NavigationWorld"/>).</summary>
    internal bool Idle => !snapPending && (!onMesh || isStopped || !walking) && velocity == Vector3.Zero;

    /// <summary>Tells the navigation world the agent may have something to do again.</summary>
    private void Wake() => nav?.Wake(this);

    /// <summary>Switched on and standing on walkable ground.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!SwitchedOn) return false;
            Settle();
            return onMesh;
        }
    }

    /// <summary>True while a path is being walked (not yet arrived, not at its end).</summary>
    public bool HasPath { get { Settle(); return walking; } }

    /// <summary>
    /// Length of the path still to walk, in the XZ plane; for a target that cannot be reached, the path to the
    /// nearest reachable point plus what remains from there to the target. Zero without a destination.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasDestination || cornerCount == 0) return 0f;
            return RemainingFrom(PositionOf(Place));
        }
    }

    /// <summary>Corner points of the current path (the first is where the walk started).</summary>
    public int CornerCount => cornerCount;
    public Vector3 Corner(int index) => corners[index].At;

    /// <summary>
    /// Sends the agent to <paramref name="target"/>: the path is found now and the agent walks from the next
    /// motion phase. The same destination again (within a millimetre) changes nothing and searches nothing.
    /// False when the agent is off the mesh.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!SwitchedOn) return false;
        Wake();
        Settle();
        if (!onMesh) return false;
        IsStopped = false;
        if (hasDestination && !repath && Vector3.DistanceSquared(target, Destination) <= 1e-6f &&
            pathGridVersion == nav!.GridVersion) return true;
        Destination = target;
        hasDestination = true;
        return ComputePath();
    }

    /// <summary>Stops walking where the agent is; <see cref="SetDestination"/> or clearing <see cref="IsStopped"/> resumes.</summary>
    public void Stop()
    {
        isStopped = true;
        velocity = Vector3.Zero;
        Wake();
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        hasDestination = walking = repath = false;
        cornerCount = next = 0;
        shortfall = 0f;
        velocity = Vector3.Zero;
        Wake();
    }

    /// <summary>
    /// Teleports the agent: to the nearest walkable point of <paramref name="position"/> within the snap distance,
    /// or, with none, to the position itself and off the mesh. The path is forgotten.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var t = Place;
        ResetPath();
        Destination = position;
        nav ??= NavigationWorld.Of(World);
        if (nav.SamplePosition(position, nav.MaxSnapDistance, out var hit) && MathF.Abs(hit.Y - position.Y) <= nav.MaxSnapDistance)
        {
            t.Position = hit;
            onMesh = true;
        }
        else
        {
            t.Position = position;
            onMesh = false;
        }
        snapPending = false;
        Wake();
        return onMesh;
    }

    protected internal override void OnSwitchOn()
    {
        nav ??= NavigationWorld.Of(World);
        ResetPath();
        snapPending = true;
        nav.AddAgent(this);
    }

    protected internal override void OnSwitchOff()
    {
        nav?.RemoveAgent(this);
        ResetPath();
        onMesh = false;
        snapPending = false;
    }

    protected internal override void OnCopied()
    {
        nav = null;
        place = null;
        onMesh = snapPending = false;
        corners = Array.Empty<PathPoint>();
        groundCell = -1;
        ResetPath();
    }

    // Internals --------------------------------------------------------------------------------------

    /// <summary>The grid was rebuilt: check the footing again and look for the path again.</summary>
    internal void GridChanged()
    {
        snapPending = true;
        if (walking) repath = true;
        Wake();
    }

    /// <summary>Snaps the agent to the ground when a switch-on or a rebuild asked for it (before anything reads its state).</summary>
    private void Settle()
    {
        if (!snapPending || nav is null) return;
        var grid = nav.Grid; // may rebuild, which asks for a snap again: done below
        snapPending = false;
        var t = Place;
        var pos = t.Position;
        int c = grid.Nearest(pos.X, pos.Z, -1, nav.MaxSnapDistance);
        if (c < 0) { onMesh = false; walking = false; return; }
        var hit = grid.ClampIntoCell(c, pos.X, pos.Z);
        if (MathF.Abs(hit.Y - pos.Y) > nav.MaxSnapDistance) { onMesh = false; walking = false; return; }
        onMesh = true;
        if (hit != pos) t.Position = hit;
    }

    private bool ComputePath()
    {
        var scratch = nav!.AgentScratch;
        bool found = nav.FindPath(Place.Position, Destination, scratch, out shortfall);
        // The search may have rebuilt the grid first; this path is on the new one.
        pathGridVersion = nav.GridVersion;
        repath = false;
        if (!found)
        {
            walking = false;
            cornerCount = next = 0;
            onMesh = false;
            return false;
        }
        int n = scratch.Count;
        if (corners.Length < n)
        {
            // Room for the longest straightened paths up front, so walking agents stop allocating at once.
            int size = Math.Max(Math.Max(n, 32), corners.Length * 2);
            corners = new PathPoint[size];
        }
        for (int i = 0; i < n; i++) corners[i].At = scratch[i];
        corners[n - 1].Tail = 0f;
        for (int i = n - 2; i >= 0; i--) corners[i].Tail = corners[i + 1].Tail + NavigationWorld.Planar(corners[i].At, corners[i + 1].At);
        cornerCount = n;
        next = n > 1 ? 1 : n;
        TakeAhead();
        walking = next < n && RemainingFrom(Place.Position) > StoppingDistance;
        return true;
    }

    private Transform Place => place ??= Transform;

    /// <summary>
    /// The transform's place in the world. Without a parent it is its local position, read from the transform's
    /// first line, as the world pose made from it would give it exactly; under a parent, the world pose.
    /// </summary>
    private static Vector3 PositionOf(Transform t) => t.Parent is null ? t.LocalPosition : t.Position;

    /// <summary>The transform's facing in the world, read as <see cref="PositionOf"/> reads its place.</summary>
    private static Vector3 ForwardOf(Transform t) => Vector3.Transform(Vector3.UnitZ, t.Parent is null ? t.LocalRotation : t.Rotation);

    /// <summary>Whether the ground last read is that of <paramref name="cell"/> on the grid as it stands now.</summary>
    private bool KnowsGround(int cell) => cell == groundCell && cell >= 0 && nav is { } n && n.GridVersion == groundVersion;

    /// <summary>Copies the corner at <see cref="next"/> into the agent, after each change of the path or of the corner walked to.</summary>
    private void TakeAhead()
    {
        if (next >= cornerCount) return;
        ref var c = ref corners[next];
        aheadX = c.At.X;
        aheadZ = c.At.Z;
        aheadTail = c.Tail;
    }

    private float RemainingFrom(Vector3 pos)
    {
        if (next >= cornerCount) return shortfall;
        float dx = pos.X - aheadX, dz = pos.Z - aheadZ;
        return MathF.Sqrt(dx * dx + dz * dz) + aheadTail + shortfall;
    }

    /// <summary>A hint to bring the agent's walking state into the cache ahead of its step (changes nothing).</summary>
    internal unsafe void Prefetch()
    {
        CacheHints.Prefetch(ref walking);
    }

    /// <summary>
    /// A hint to bring the grid's record of the ground under a walking agent into the cache ahead of its step:
    /// the cell's flags and word, or with <paramref name="slot"/> its height (changes nothing). Only an agent
    /// without a parent is looked at, as its place is its own.
    /// </summary>
    internal void PrefetchGround(NavGrid grid, bool slot, Transform t)
    {
        if (!walking || !onMesh) return;
        if (t.Parent is not null) return;
        var p = t.LocalPosition;
        // Still over the ground it read, as most walkers are: the step will not read the grid.
        if (KnowsGround(grid.CellAt(p.X, p.Z))) return;
        grid.Prefetch(p.X, p.Z, slot);
    }

    /// <summary>One tick of walking (the motion phase); <paramref name="t"/> is the agent's own transform, as the navigation world keeps it.</summary>
    internal void Step(NavGrid grid, Transform t)
    {
        if (snapPending) Settle();
        if (!onMesh || isStopped || !walking)
        {
            velocity = Vector3.Zero;
            return;
        }
        if (repath || pathGridVersion != nav!.GridVersion)
        {
            if (!ComputePath() || !walking) { velocity = Vector3.Zero; return; }
        }
        var start = PositionOf(t);
        var pos = start;
        float step = MathF.Max(0f, Speed) * World.DeltaTime;
        while (step > 0f && next < cornerCount)
        {
            float cx = aheadX, cz = aheadZ;
            float dx = cx - pos.X, dz = cz - pos.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len <= step)
            {
                pos.X = cx; pos.Z = cz;
                step -= len;
                next++;
                TakeAhead();
            }
            else
            {
                pos.X += dx / len * step;
                pos.Z += dz / len * step;
                step = 0f;
            }
        }
        int cell = grid.CellAt(pos.X, pos.Z);
        if (cell >= 0)
        {
            if (!KnowsGround(cell))
            {
                groundCell = cell;
                groundVersion = nav!.GridVersion;
                groundWalkable = grid.Walk[cell] != 0;
                groundHeight = groundWalkable ? grid.GroundAt(cell) : 0f;
            }
            if (groundWalkable) pos.Y = groundHeight;
        }
        if (next >= cornerCount || RemainingFrom(pos) <= StoppingDistance) walking = false;

        var moved = new Vector3(pos.X - start.X, 0f, pos.Z - start.Z);
        velocity = moved / World.DeltaTime;
        // The facing is read before the move, while the world pose is current, so the step makes it only once.
        bool turn = AngularSpeed > 0f && moved.LengthSquared() > 1e-10f;
        var fwd = turn ? ForwardOf(t) : default;
        t.Position = pos;
        if (turn) TurnTowards(t, moved, fwd);
    }

    private void TurnTowards(Transform t, Vector3 direction, Vector3 fwd)
    {
        float want = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        float have = fwd.X * fwd.X + fwd.Z * fwd.Z > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg : 0f;
        float delta = MathUtil.DeltaAngle(have, want);
        if (MathF.Abs(delta) < 1e-3f) return;
        float max = AngularSpeed * World.DeltaTime;
        t.Rotation = MathUtil.Yaw(have + Math.Clamp(delta, -max, max));
    }
}

/// <summary>A path corner and the length of the path from it to the end, in the XZ plane.</summary>
internal struct PathPoint
{
    public Vector3 At;
    public float Tail;
}
