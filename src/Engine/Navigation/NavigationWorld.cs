using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Navigation;

/// <summary>
/// The navigation of one world: the walkable grid built from the switched-on <see cref="NavGround"/> areas
/// minus the <see cref="NavObstacle"/>s, the path queries on it, and the motion system that walks every
/// <see cref="NavAgent"/> in the tick's motion phase. The grid is rebuilt lazily: adding, removing, hiding,
/// moving or resizing an area or obstacle marks it out of date, and the next query (or the next tick)
/// rebuilds it; agents then look for their paths again.
/// </summary>
public sealed class NavigationWorld : ITickSystem
{
    /// <summary>Motion-phase order of the agents' system: after tweens and followers at order 0.</summary>
    public const int SystemOrder = 20;

    private readonly World world;
    private readonly NavGrid grid = new();
    private readonly NavSearch search = new();
    private readonly List<Source> sources = new();
    private readonly List<NavShape> areaShapes = new();
    private readonly List<NavShape> obstacleShapes = new();
    private readonly List<int> cellPath = new();
    private readonly List<Vector3> rawPoints = new();
    private readonly List<NavAgent> agents = new();
    /// <summary>
    /// Per agent, in the agents' order: false while it stands idle with nothing to do (no snap asked for, not
    /// walking or stopped or off the mesh, velocity zero), so the walk passes it by without reading it. Anything
    /// that could set it going again (a destination, a stop or resume, a velocity set, a warp, a grid rebuild)
    /// wakes it, and its next step is the one it would have taken.
    /// </summary>
    private bool[] awake = new bool[64];
    /// <summary>Per agent, in the agents' order: its object's transform, so the walk reaches it without going through the object.</summary>
    private Transform[] transforms = new Transform[64];

    /// <summary>Where agents receive their paths before copying them into their own arrays.</summary>
    internal readonly List<Vector3> AgentScratch = new(64);
    private float cellSize = 0.5f;
    private float agentRadius = 0.3f;
    private bool dirty = true;
    /// <summary>The transforms of sources (or their ancestors) that told of a move since the grid last looked.</summary>
    private readonly MovedList moved;
    /// <summary>Sources whose fields were set since the grid last looked (each listed once).</summary>
    private readonly List<Source> changed = new();

    private NavigationWorld(World world)
    {
        this.world = world;
        moved = world.Drawn.Watch.Navigation;
    }

    /// <summary>The navigation of <paramref name="world"/>, created with its motion system on first use.</summary>
    public static NavigationWorld Of(World world) => world.GetOrAddService(w =>
    {
        var nav = new NavigationWorld(w);
        w.AddSystem(TickPhase.Motion, nav, SystemOrder);
        return nav;
    });

    /// <summary>Edge of a grid cell in metres (0.05 to 5; the park uses 0.25 to 0.5).</summary>
    public float CellSize
    {
        get => cellSize;
        set { float v = Math.Clamp(value, 0.05f, 5f); if (v != cellSize) { cellSize = v; dirty = true; } }
    }

    /// <summary>Clearance added around obstacles whose own margin is negative.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set { float v = MathF.Max(0f, value); if (v != agentRadius) { agentRadius = v; dirty = true; } }
    }

    /// <summary>How far an agent that is switched on or warped may be moved to reach walkable ground.</summary>
    public float MaxSnapDistance { get; set; } = 3f;

    /// <summary>Path searches run so far (a repeated destination runs none).</summary>
    public long PathSearches { get; private set; }

    /// <summary>Grid builds so far.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Bumped by every rebuild; agents compare it with the grid their path was found on.</summary>
    internal int GridVersion { get; private set; }

    /// <summary>Turning points the last full search expanded.</summary>
    public int LastSearchNodes => search.LastExpanded;

    /// <summary>True when some ground is walkable.</summary>
    public bool HasGround { get { Refresh(); return grid.WalkableCount > 0; } }

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCells { get { Refresh(); return grid.WalkableCount; } }

    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>Forces a rebuild before the next query.</summary>
    public void MarkDirty() => dirty = true;

    // Queries ---------------------------------------------------------------------------------------

    /// <summary>True when the point's XZ lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        Refresh();
        return grid.IsWalkableAt(point.X, point.Z);
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> in the XZ plane, at ground height, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit)
    {
        Refresh();
        int c = grid.Nearest(point.X, point.Z, -1, maxDistance);
        if (c < 0) { hit = point; return false; }
        hit = grid.ClampIntoCell(c, point.X, point.Z);
        return true;
    }

    /// <summary>Ground height under a walkable point, or <paramref name="fallback"/> off the ground.</summary>
    public float GroundHeight(Vector3 point, float fallback)
    {
        Refresh();
        int c = grid.CellAt(point.X, point.Z);
        return c >= 0 && grid.Walk[c] != 0 ? grid.GroundAt(c) : fallback;
    }

    /// <summary>
    /// The corner points of a walk from <paramref name="from"/> to <paramref name="to"/> (for a guide line):
    /// false when the start is farther than <see cref="MaxSnapDistance"/> from the ground. An unreachable
    /// target gives the path to the nearest reachable point.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, out _);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, List{Vector3})"/>; <paramref name="shortfall"/> is how far the path's end stays from the target in the XZ plane.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out float shortfall) => FindPath(from, to, corners, out shortfall);

    internal bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out float shortfall)
    {
        Refresh();
        corners.Clear();
        shortfall = 0f;
        int start = grid.Nearest(from.X, from.Z, -1, MaxSnapDistance);
        if (start < 0) return false;
        PathSearches++;
        var startPoint = grid.ClampIntoCell(start, from.X, from.Z);
        int region = grid.RegionOf(start);
        int goal = grid.CellAt(to.X, to.Z);
        if (goal < 0 || grid.Walk[goal] == 0 || grid.RegionOf(goal) != region)
            goal = grid.Nearest(to.X, to.Z, region, float.PositiveInfinity);
        var endPoint = grid.ClampIntoCell(goal, to.X, to.Z);
        shortfall = Planar(to, endPoint);
        if (shortfall < 1e-3f) shortfall = 0f;

        corners.Add(startPoint);
        if (goal == start || grid.LineOfSight(startPoint.X, startPoint.Z, endPoint.X, endPoint.Z))
        {
            corners.Add(endPoint);
            return true;
        }
        if (!search.Find(grid, start, goal, cellPath))
        {
            corners.Clear();
            return false;
        }
        rawPoints.Clear();
        rawPoints.Add(startPoint);
        for (int i = 0; i < cellPath.Count; i++) rawPoints.Add(grid.CellCenter(cellPath[i]));
        rawPoints.Add(endPoint);
        Straighten(rawPoints, corners);
        return true;
    }

    /// <summary>String pulling: from each kept corner, skip every following point still in plain sight.</summary>
    private void Straighten(List<Vector3> points, List<Vector3> corners)
    {
        int anchor = 0;
        for (int i = 1; i < points.Count - 1; i++)
        {
            var a = points[anchor];
            var next = points[i + 1];
            if (grid.LineOfSight(a.X, a.Z, next.X, next.Z)) continue;
            corners.Add(points[i]);
            anchor = i;
        }
        corners.Add(points[^1]);
    }

    internal static float Planar(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // Ground and obstacles ----------------------------------------------------------------------------

    /// <summary>
    /// A ground area or obstacle as the grid was last built from it. It is looked at again when its transform
    /// (or an ancestor's) tells of a move or one of its fields is set; what that reads comes first (the
    /// transform, the component as its own type, the version and the fields it was made from, in the record's
    /// first 64 bytes), and the shape made from them after.
    /// </summary>
    [StructLayout(LayoutKind.Explicit)]
    internal sealed class Source
    {
        /// <summary>The component's transform (a component keeps its object, and an object its transform).</summary>
        [FieldOffset(0)] public required Transform Transform;
        /// <summary>The component as a ground area, or null for an obstacle.</summary>
        [FieldOffset(8)] public NavGround? Ground;
        /// <summary>The component as an obstacle, or null for a ground area.</summary>
        [FieldOffset(16)] public NavObstacle? Obstacle;
        [FieldOffset(24)] public int Version = int.MinValue;
        [FieldOffset(28)] public NavObstacleShape Kind;
        [FieldOffset(32)] public float Radius;
        [FieldOffset(36)] public float Margin;
        [FieldOffset(40)] public Vector3 Size;
        [FieldOffset(52)] public Vector3 Center;
        [FieldOffset(64)] public required Component Component;
        [FieldOffset(72)] public NavShape Shape;
        [FieldOffset(120)] public required NavigationWorld Navigation;
        /// <summary>Listed in the navigation's changed sources since it last looked.</summary>
        [FieldOffset(128)] public bool Listed;
        /// <summary>In the navigation's sources (false once switched off).</summary>
        [FieldOffset(129)] public bool Live;

        /// <summary>One of the component's fields was set: the next look at the grid takes it in.</summary>
        public void Changed()
        {
            if (Listed || !Live) return;
            Listed = true;
            Navigation.changed.Add(this);
        }
    }

    internal void AddSource(Component c)
    {
        for (int i = 0; i < sources.Count; i++) if (sources[i].Component == c) return;
        var s = new Source { Component = c, Transform = c.Transform, Ground = c as NavGround, Obstacle = c as NavObstacle, Navigation = this, Live = true };
        Capture(s);
        sources.Add(s);
        if (s.Ground is { } g) g.Source = s;
        if (s.Obstacle is { } o) o.Source = s;
        // From now on its transform (or an ancestor's) tells of moves instead of being asked at every look.
        s.Transform.ChangeWatched(Watcher.Navigation, 1);
        dirty = true;
    }

    internal void RemoveSource(Component c)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Component != c) continue;
            sources.RemoveAt(i);
            s.Live = false;
            if (s.Ground is { } g && g.Source == s) g.Source = null;
            if (s.Obstacle is { } o && o.Source == s) o.Source = null;
            s.Transform.ChangeWatched(Watcher.Navigation, -1);
            dirty = true;
            return;
        }
    }

    /// <summary>Rebuilds the grid when a source was added, removed or changed since the last build.</summary>
    private void Refresh()
    {
        if (!dirty) CheckTold();
        if (dirty) Rebuild();
    }

    /// <summary>Looks at the sources whose fields were set, and at those under the transforms that told of a move.</summary>
    private void CheckTold()
    {
        if (changed.Count > 0)
        {
            for (int i = 0; i < changed.Count; i++)
            {
                var s = changed[i];
                s.Listed = false;
                if (s.Live) Check(s);
            }
            changed.Clear();
        }
        if (moved.Count == 0) return;
        for (int i = 0; i < moved.Count; i++) CheckUnder(moved[i]);
        moved.Clear();
    }

    /// <summary>Everything is looked at anyway (a rebuild): what was told is forgotten.</summary>
    private void ForgetTold()
    {
        for (int i = 0; i < changed.Count; i++) changed[i].Listed = false;
        changed.Clear();
        moved.Clear();
    }

    private void CheckUnder(Transform t)
    {
        if (t.WatchedHere(Watcher.Navigation))
        {
            var list = t.Object.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i] switch { NavGround g => g.Source, NavObstacle o => o.Source, _ => null };
                if (s is { Live: true } && s.Navigation == this) Check(s);
            }
        }
        if (!t.WatchedBelow(Watcher.Navigation)) return;
        int children = t.WatchedChildCount;
        for (int i = 0; i < children; i++)
        {
            var child = t.WatchedChildAt(i);
            if (child.WatchedBy(Watcher.Navigation)) CheckUnder(child);
        }
    }

    private void Check(Source s)
    {
        if (s.Transform.Version == s.Version && FieldsSame(s)) return;
        var before = s.Shape;
        Capture(s);
        if (before != s.Shape) dirty = true;
    }

    /// <summary>How many records ahead each stage of a walk's prefetching works.</summary>
    private const int Ahead = 4;

    private void CheckSources()
    {
        int count = sources.Count;
        for (int i = 0; i < count; i++)
        {
            // Asked for in stages ahead, each from what the one before brought in: the records, then their
            // components and transforms, then the transforms' parents (read up when the version is asked).
            if (i + 3 * Ahead < count) CacheHints.Prefetch(sources[i + 3 * Ahead], 2);
            if (i + 2 * Ahead < count) { var a = sources[i + 2 * Ahead]; CacheHints.Prefetch(a.Component, 2); CacheHints.Prefetch(a.Transform, 3); }
            if (i + Ahead < count) CacheHints.Prefetch(sources[i + Ahead].Transform.ParentTransform, 3);
            Check(sources[i]);
        }
    }

    /// <summary>True when every source's record holds the shape its component and transform give now (for tests).</summary>
    internal bool SourcesAreCurrent()
    {
        foreach (var s in sources)
        {
            var now = new Source { Component = s.Component, Transform = s.Transform, Navigation = this };
            Capture(now);
            if (now.Shape != s.Shape) return false;
        }
        return true;
    }

    private static bool FieldsSame(Source s)
    {
        if (s.Ground is { } g) return g.Size == s.Size && g.Center == s.Center;
        if (s.Obstacle is { } o) return o.Size == s.Size && o.Center == s.Center && o.Radius == s.Radius && o.Margin == s.Margin && o.Shape == s.Kind;
        return true;
    }

    private static void Capture(Source s)
    {
        var t = s.Component.Transform;
        var pos = t.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        float yaw = fwd.X * fwd.X + fwd.Z * fwd.Z > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        s.Version = t.Version; // read after the position: the transform is clean now, so any later change bumps it
        Vector3 center;
        if (s.Component is NavGround g)
        {
            s.Size = g.Size; s.Center = center = g.Center;
            s.Kind = NavObstacleShape.Box;
        }
        else
        {
            var o = (NavObstacle)s.Component;
            s.Size = o.Size; s.Center = center = o.Center; s.Radius = o.Radius; s.Margin = o.Margin; s.Kind = o.Shape;
        }
        float wx = pos.X + center.X * cos + center.Z * sin;
        float wz = pos.Z - center.X * sin + center.Z * cos;
        s.Shape = new NavShape(wx, pos.Y + center.Y, wz, cos, sin,
            MathF.Abs(s.Size.X) * 0.5f, MathF.Abs(s.Size.Z) * 0.5f, MathF.Abs(s.Radius), s.Margin,
            s.Component is NavObstacle && s.Kind == NavObstacleShape.Circle);
    }

    private void Rebuild()
    {
        ForgetTold();
        CheckSources();
        dirty = false;
        areaShapes.Clear();
        obstacleShapes.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!Finite(s.Shape))
            {
                world.Log.Warning($"{s.Component.GetType().Name} on '{s.Component.Object.Name}' has a position or size that is not a number; left out of the navigation grid");
                continue;
            }
            (s.Component is NavGround ? areaShapes : obstacleShapes).Add(s.Shape);
        }
        grid.Build(areaShapes, obstacleShapes, cellSize, agentRadius, world.Log);
        Rebuilds++;
        GridVersion++;
        for (int i = 0; i < agents.Count; i++) agents[i].GridChanged();
    }

    private static bool Finite(in NavShape s) =>
        float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z) && float.IsFinite(s.Cos) && float.IsFinite(s.Sin) &&
        float.IsFinite(s.HalfX) && float.IsFinite(s.HalfZ) && float.IsFinite(s.Radius) && float.IsFinite(s.Margin) &&
        s.HalfX < 1e5f && s.HalfZ < 1e5f && s.Radius < 1e5f && MathF.Abs(s.X) < 1e6f && MathF.Abs(s.Z) < 1e6f;

    // Agents --------------------------------------------------------------------------------------------

    internal void AddAgent(NavAgent agent)
    {
        if (agent.SystemSlot >= 0) return;
        agent.SystemSlot = agents.Count;
        agents.Add(agent);
        if (agents.Count > awake.Length)
        {
            Array.Resize(ref awake, awake.Length * 2);
            Array.Resize(ref transforms, awake.Length);
        }
        awake[agent.SystemSlot] = true;
        transforms[agent.SystemSlot] = agent.Transform;
    }

    /// <summary>The agent takes its steps again from the next motion phase (see <see cref="awake"/>).</summary>
    internal void Wake(NavAgent agent)
    {
        int i = agent.SystemSlot;
        if ((uint)i < (uint)agents.Count) awake[i] = true;
    }

    internal void RemoveAgent(NavAgent agent)
    {
        int i = agent.SystemSlot;
        if (i < 0) return;
        agent.SystemSlot = -1;
        // Order is kept: agents walk in the order they were switched on, tick after tick.
        agents.RemoveAt(i);
        Array.Copy(awake, i + 1, awake, i, agents.Count - i);
        Array.Copy(transforms, i + 1, transforms, i, agents.Count - i);
        awake[agents.Count] = false;
        transforms[agents.Count] = null!;
        for (int k = i; k < agents.Count; k++) agents[k].SystemSlot = k;
    }

    internal NavGrid Grid { get { Refresh(); return grid; } }

    /// <summary>The motion phase: every switched-on agent walks one tick.</summary>
    void ITickSystem.Tick(World w)
    {
        if (agents.Count == 0) return;
        Refresh();
        int count = agents.Count;
        var on = awake;
        var ts = transforms;
        for (int i = 0; i < count; i++)
        {
            // The agents ahead and their transforms, then the ground under them
            // (the cell's word of the grid, then its height) are asked for early, each stage from what the one
            // before brought in, so their misses overlap. Idle agents are neither asked for nor read.
            if (i + 6 < count && on[i + 6]) { agents[i + 6].Prefetch(); CacheHints.Prefetch(agents[i + 6], 2); }
            if (i + 4 < count && on[i + 4]) ts[i + 4].Prefetch();
            if (i + 2 < count && on[i + 2]) agents[i + 2].PrefetchGround(grid, slot: false, ts[i + 2]);
            if (i + 1 < count && on[i + 1]) agents[i + 1].PrefetchGround(grid, slot: true, ts[i + 1]);
            if (!on[i]) continue;
            var a = agents[i];
            try
            {
                a.Step(grid, ts[i]);
                if (a.Idle) on[i] = false;
            }
            catch (Exception e) { w.ReportException(e, a, "navigation agent"); }
        }
    }
}
