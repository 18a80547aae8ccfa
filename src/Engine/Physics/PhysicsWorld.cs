using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics of one world, run in the tick's physics phase. Each tick:
/// <list type="number">
/// <item>colliders and bodies take their poses from their transforms (a kinematic body's velocity is its motion
/// since the last tick);</item>
/// <item>while a dynamic body exists, the rigid-body simulation steps and dynamic bodies write their transforms;</item>
/// <item>overlaps are found and the trigger exits, trigger enters and collision enters of this tick are delivered,
/// in that order, each group ordered by the colliders' registration.</item>
/// </list>
/// Trigger rules: enter fires in the tick an overlap between a trigger and another collider begins, including when
/// either side was just created, shown, enabled or moved there; exit fires when the overlap ends while both sides
/// stay active and enabled. Hiding, destroying or disabling either side ends its overlaps silently, and showing it
/// again inside fires enter again. Colliders on one object, or on one body, never pair.
/// Collision enter fires when two solid colliders first touch and at least one of them has a body that is not
/// static: dynamic contacts come from the simulation, contacts between bodies moved by code from the same overlap
/// tests the triggers use.
/// </summary>
public sealed partial class PhysicsWorld : ITickSystem
{
    /// <summary>Layer mask with every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>How many entries ahead the step asks for colliders' objects and transforms.</summary>
    private const int Ahead = 4;

    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly uint[] layerMasks = new uint[32];
    private Proxy[] proxies = new Proxy[64];
    private Box[] boxes = new Box[64];
    private int proxyCount;
    private int sortedCount;
    private float maxWidthX;
    private int dynamicCount;
    private int nextId;
    private long tick;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private JitterMirror? jitter;

    private PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    /// <summary>The physics of <paramref name="world"/>, made and registered as its physics-phase system on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddService(w =>
    {
        var p = new PhysicsWorld(w);
        w.AddSystem(TickPhase.Physics, p);
        return p;
    });

    public World World => world;

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; if (jitter is not null) jitter.Gravity = value; }
    }

    /// <summary>Active, enabled colliders taking part.</summary>
    public int ColliderCount => proxyCount;

    /// <summary>Whether the collider knows its place in the sweep (for tests).</summary>
    internal bool KnowsItsPlace(Collider c) => c.ProxyIndex >= 0 && c.ProxyIndex < proxyCount && proxies[c.ProxyIndex].C == c;

    /// <summary>True when the collider's flat entry holds the box its transform gives now and its object's layer (for tests).</summary>
    internal bool EntryIsCurrent(Collider c)
    {
        if (!KnowsItsPlace(c)) return false;
        ref var p = ref proxies[c.ProxyIndex];
        c.ComputeGeometry(out var g);
        return p.Layer == c.Object.Layer && p.MinX == g.Min.X && p.MinY == g.Min.Y && p.MinZ == g.Min.Z &&
            p.MaxX == g.Max.X && p.MaxY == g.Max.Y && p.MaxZ == g.Max.Z;
    }

    /// <summary>Active, enabled rigid bodies taking part.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Whether the rigid-body simulation stepped in the last physics tick.</summary>
    public bool SimulationStepped { get; private set; }

    // Layers ---------------------------------------------------------------------------------------

    /// <summary>Lets colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (triggers and contacts alike), or not.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31)
        {
            world.Log.Error($"SetLayerCollision: layers {a} and {b} must be 0..31");
            return;
        }
        if (collide) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
    }

    public bool GetLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && LayersCollide(a, b);

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    // Registration -----------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = ++nextId;
        c.Physics = this;
        c.Registered = true;
        c.Gen++;
        c.OwnerDirty = true;
        c.ShapeDirty = true;
        if (proxyCount == proxies.Length) Array.Resize(ref proxies, proxies.Length * 2);
        c.ProxyIndex = proxyCount;
        ref var entry = ref proxies[proxyCount++];
        entry.C = c;
        entry.O = c.Object;
        entry.T = c.Transform;
        entry.Layer = (byte)c.Object.Layer;
        entry.Dead = !c.IsAlive;
        entry.Id = c.Id;
        Refresh(c, world.Tick);
        c.Motion = Vector3.Zero;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Gen++;
        int i = c.ProxyIndex;
        if (i >= 0 && i < proxyCount && proxies[i].C == c)
        {
            Array.Copy(proxies, i + 1, proxies, i, proxyCount - i - 1);
            proxyCount--;
            proxies[proxyCount] = default;
            for (int k = i; k < proxyCount; k++) proxies[k].C.ProxyIndex = k;
            if (i < sortedCount) sortedCount--;
        }
        c.ProxyIndex = -1;
        jitter?.RemoveCollider(c);
        c.Owner = null;
        c.OwnerDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Physics = this;
        rb.Registered = true;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        rb.PrevPosition = rb.Transform.Position;
        rb.HasPose = true;
        if (rb.Type == BodyType.Dynamic) dynamicCount++;
        jitter?.AddBody(rb);
        MarkOwnersDirty(rb.Object);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        int i = rb.ListIndex;
        int last = bodies.Count - 1;
        if (i != last) { bodies[i] = bodies[last]; bodies[i].ListIndex = i; }
        bodies.RemoveAt(last);
        rb.ListIndex = -1;
        if (rb.Type == BodyType.Dynamic) dynamicCount--;
        jitter?.RemoveBody(rb);
        MarkOwnersDirty(rb.Object);
    }

    internal void BodyTypeChanged(Rigidbody rb, BodyType old)
    {
        // Its colliders' kinds in the sweep follow the body's.
        MarkOwnersDirty(rb.Object);
        if (old == BodyType.Dynamic) dynamicCount--;
        if (rb.Type == BodyType.Dynamic) dynamicCount++;
        rb.Jitter?.ApplySettings(rb);
    }

    /// <summary>The collider's shape or body may have changed: its entry is looked at again in the next step.</summary>
    internal void Recheck(Collider c)
    {
        int i = c.ProxyIndex;
        if (c.Registered && i >= 0 && i < proxyCount && proxies[i].C == c) proxies[i].Check = true;
    }

    /// <summary>The collider's object was destroyed: its entry says so, and the next step takes it out.</summary>
    internal void ObjectDestroyed(Collider c)
    {
        if (KnowsItsPlace(c)) proxies[c.ProxyIndex].Dead = true;
    }

    /// <summary>The object moved to another layer: the entries of its colliders follow at once.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && KnowsItsPlace(c)) proxies[c.ProxyIndex].Layer = (byte)o.Layer;
    }

    /// <summary>The object got a new parent: the colliders under it may belong to another body now.</summary>
    internal void ParentChanged(SceneObject o) => MarkOwnersDirty(o);

    private static void MarkOwnersDirty(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c) c.MarkOwnerDirty();
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) MarkOwnersDirty(children[i]);
    }

    /// <summary>Recomputes a collider's world shape when its transform, shape or body changed.</summary>
    private void Refresh(Collider c, long now)
    {
        var t = c.Transform;
        int version = t.Version;
        bool moved = version != c.PoseVersion || c.ShapeDirty;
        // The body is looked for again only when it may have changed: a body came or went, or the collider's
        // object (or an ancestor) got a new parent (see ParentChanged); a move alone keeps it.
        ref var p = ref proxies[c.ProxyIndex];
        if (c.OwnerDirty)
        {
            c.Owner = c.FindOwner(requireRegistered: true);
            c.OwnerDirty = false;
            p.Owner = c.Owner;
            p.Kind = KindOf(c);
        }
        p.Check = false;
        p.PoseVersion = version;
        if (!moved) return;

        var old = c.Geo.Center;
        c.ComputeGeometry(out c.Geo);
        c.PoseVersion = version;
        c.ShapeDirty = false;
        var delta = c.Geo.Center - old;
        if (c.Owner is { TeleportPending: true }) delta = Vector3.Zero;
        c.Motion = c.MovedTick == now ? c.Motion + delta : delta;
        c.MovedTick = now;
        p.MovedTick = now;

        p.MinX = c.Geo.Min.X; p.MinY = c.Geo.Min.Y; p.MinZ = c.Geo.Min.Z;
        p.MaxX = c.Geo.Max.X; p.MaxY = c.Geo.Max.Y; p.MaxZ = c.Geo.Max.Z;
    }

    // The tick ---------------------------------------------------------------------------------------

    void ITickSystem.Tick(World w) => Step();

    private void Step()
    {
        tick = world.Tick;

        // Destroyed objects read as absent from the moment they are destroyed: their overlaps end silently now.
        // A still collider is judged from its flat entry and its transform's version alone (the destroy path and
        // the layer's setter keep the entry's life and layer): the collider itself is read only when it moved, or
        // its shape or body may have changed.
        for (int i = 0; i < proxyCount;)
        {
            // The transforms ahead are asked for early (their references sit in the entries), so their misses
            // overlap; a stage later the parents their versions are checked against.
            if (i + 2 * Ahead < proxyCount) proxies[i + 2 * Ahead].T.Prefetch();
            if (i + Ahead < proxyCount) proxies[i + Ahead].T.ParentTransform?.Prefetch();
            ref var p = ref proxies[i];
            if (p.Dead) { Unregister(p.C); continue; }
            if (p.Check || p.T.Version != p.PoseVersion) Refresh(p.C, tick);
            i++;
        }
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i];
            if (!rb.IsAlive) { Unregister(rb); continue; }
            TrackMotion(rb);
        }

        SimulationStepped = dynamicCount > 0;
        if (SimulationStepped)
        {
            // The simulation is made when the first dynamic body takes part, and mirrors everything from then on.
            if (jitter is null)
            {
                jitter = new JitterMirror(this);
                for (int i = 0; i < bodies.Count; i++) jitter.AddBody(bodies[i]);
            }
            var j = jitter;
            j.Reconcile(tick, bodies, proxies, proxyCount);
            j.Step(tick);
            j.WriteBack(bodies);
            for (int i = 0; i < proxyCount; i++) Refresh(proxies[i].C, tick);
            j.GatherContacts();
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].TeleportPending = false;
        // A benchmark's probe learns where the poses end and the pairs begin.
        world.StageProbe?.Mark(TickStage.PhysicsPoses);

        SortProxies();
        Sweep();
        EndUnseenPairs();
        Dispatch();
    }

    private static ProxyKind KindOf(Collider c)
    {
        if (c.IsTrigger) return ProxyKind.Trigger;
        return c.Owner?.Type switch
        {
            BodyType.Kinematic => ProxyKind.Kinematic,
            BodyType.Dynamic => ProxyKind.Dynamic,
            _ => ProxyKind.Static,
        };
    }

    private void TrackMotion(Rigidbody rb)
    {
        var t = rb.Transform;
        var pos = t.Position;
        rb.MotionVelocity = rb.HasPose && !rb.TeleportPending ? (pos - rb.PrevPosition) / World.DeltaTime : Vector3.Zero;
        rb.PrevPosition = pos;
        rb.PrevRotation = t.Rotation;
        rb.HasPose = true;
    }

    /// <summary>Velocity of a collider's side at contact: a dynamic body's velocity before the step, else its motion this tick.</summary>
    private Vector3 VelocityOf(Collider c)
    {
        if (c.Owner is { Type: BodyType.Dynamic } rb) return rb.Jitter?.PreStepVelocity ?? rb.Velocity;
        return c.MovedTick == tick ? c.Motion / World.DeltaTime : Vector3.Zero;
    }

    private sealed class ProxyOrder : IComparer<Proxy>
    {
        public static readonly ProxyOrder Instance = new();
        public int Compare(Proxy a, Proxy b) => a.MinX.CompareTo(b.MinX);
    }

    private void SortProxies()
    {
        var p = proxies;
        int n = proxyCount;
        // Boxes move little between ticks, so insertion keeps the order cheaply; a scene's worth of new colliders
        // (a load) is sorted in one go.
        // The colliders learn their new places only where places changed (all of them when colliders came and
        // went), so a still scene's sort touches none of them and walkers passing each other only the entries
        // each insertion shifted, not every collider between the first and the last of a busy crowd.
        bool all = n != sortedCount;
        if (n - sortedCount > 64) Array.Sort(p, 0, n, ProxyOrder.Instance);
        for (int i = 1; i < n; i++)
        {
            if (p[i - 1].MinX <= p[i].MinX) continue;
            var item = p[i];
            int j = i - 1;
            while (j >= 0 && p[j].MinX > item.MinX) { p[j + 1] = p[j]; j--; }
            p[j + 1] = item;
            if (!all) for (int k = j + 1; k <= i; k++) p[k].C.ProxyIndex = k;
        }
        if (all) for (int i = 0; i < n; i++) p[i].C.ProxyIndex = i;
        // The sweep walks a compact copy of the boxes in the same order, made afresh here each step.
        if (boxes.Length < n) boxes = new Box[p.Length];
        var bx = boxes;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref p[i];
            float w = e.MaxX - e.MinX;
            if (w > width) width = w;
            ref var b = ref bx[i];
            b.MinX = e.MinX; b.MaxX = e.MaxX; b.MinY = e.MinY; b.MaxY = e.MaxY; b.MinZ = e.MinZ; b.MaxZ = e.MaxZ;
        }
        maxWidthX = width;
        sortedCount = n;
    }
}

/// <summary>
/// A collider's place in the sweep: its world box, kept sorted by the box's low X, and what the step and the
/// sweep need to know of it without reading the collider: its object, transform and body, its layer and kind,
/// the transform version its box was made at, and whether it must be looked at again (shape or body changed).
/// </summary>
internal struct Proxy
{
    public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public Collider C;
    public SceneObject O;
    public Transform T;
    /// <summary>The body the collider belongs to, as last found.</summary>
    public Rigidbody? Owner;
    public int PoseVersion;
    /// <summary>The collider's id (pairs are keyed and ordered by it).</summary>
    public int Id;
    /// <summary>The tick the collider's shape last moved or changed.</summary>
    public long MovedTick;
    /// <summary>What the collider is, so the sweep passes over pairs that can never report without reading them.</summary>
    public ProxyKind Kind;
    /// <summary>The object's layer (kept by its setter).</summary>
    public byte Layer;
    /// <summary>The object was destroyed (set by the destroy path): the step takes the collider out.</summary>
    public bool Dead;
    /// <summary>The collider's shape or body may have changed: the step reads it again.</summary>
    public bool Check;

    /// <summary>
    /// Two solid shapes report nothing here unless one is on a kinematic body and neither on a dynamic one
    /// (the simulation reports those); a trigger on either side always counts.
    /// </summary>
    public static bool MayReport(ProxyKind a, ProxyKind b) =>
        a == ProxyKind.Trigger || b == ProxyKind.Trigger ||
        (a != ProxyKind.Dynamic && b != ProxyKind.Dynamic && (a == ProxyKind.Kinematic || b == ProxyKind.Kinematic));
}

/// <summary>A proxy's world box alone, in the sweep's compact copy.</summary>
internal struct Box
{
    public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
}

internal enum ProxyKind : byte { Static, Trigger, Kinematic, Dynamic }
