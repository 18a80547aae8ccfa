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
    /// <summary>How many moved transforms ahead the step asks for their colliders and entries.</summary>
    private const int Ahead = 4;
    /// <summary>The transforms that tell of their moves (see <see cref="Collider"/>'s transform joining it on registration).</summary>
    private readonly MovedList moved;
    /// <summary>Colliders whose entry was marked to be looked at again since the last step (each listed as its mark was set).</summary>
    private readonly List<Collider> rechecks = new();
    /// <summary>Colliders whose objects were destroyed since the last step (each listed as its entry was marked dead).</summary>
    private readonly List<Collider> deaths = new();

    private PhysicsWorld(World world)
    {
        this.world = world;
        moved = world.Drawn.Watch.Physics;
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

    /// <summary>True when the collider's flat entry, and its box in the sweep's copy, hold the box its transform gives now and its object's layer (for tests).</summary>
    internal bool EntryIsCurrent(Collider c)
    {
        if (!KnowsItsPlace(c)) return false;
        ref var p = ref proxies[c.ProxyIndex];
        ref var b = ref boxes[c.ProxyIndex];
        c.ComputeGeometry(out var g);
        return p.Layer == c.Object.Layer && p.MinX == g.Min.X && p.MinY == g.Min.Y && p.MinZ == g.Min.Z &&
            p.MaxX == g.Max.X && p.MaxY == g.Max.Y && p.MaxZ == g.Max.Z &&
            b.MinX == p.MinX && b.MinY == p.MinY && b.MinZ == p.MinZ && b.MaxX == p.MaxX && b.MaxY == p.MaxY && b.MaxZ == p.MaxZ &&
            b.Kind == p.Kind && b.Layer == p.Layer;
    }

    /// <summary>Every step's sweep looks at every pair, changed or not (for tests: the sweep as a reference).</summary>
    internal bool SweepsEverything { get; set; }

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
        // Any pair may start or stop meeting: the next sweep looks at every one.
        allTouched = true;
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
        if (proxyCount == proxies.Length)
        {
            Array.Resize(ref proxies, proxies.Length * 2);
            Array.Resize(ref boxes, proxies.Length);
        }
        c.ProxyIndex = proxyCount;
        ref var entry = ref proxies[proxyCount++];
        entry.C = c;
        entry.O = c.Object;
        entry.T = c.Transform;
        entry.Layer = (byte)c.Object.Layer;
        boxes[proxyCount - 1].Layer = entry.Layer;
        entry.Dead = !c.IsAlive;
        entry.Id = c.Id;
        entry.Gen = c.Gen;
        if (entry.Dead) deaths.Add(c);
        // From now on its transform (or an ancestor's) tells of moves instead of being asked each step.
        var t = c.Transform;
        if (t.WatchedCountHere(Watcher.Physics) == 0) t.FirstCollider = c;
        t.ChangeWatched(Watcher.Physics, 1);
        Refresh(c, world.Tick);
        c.Motion = Vector3.Zero;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        // Its pairs end at the next sweep.
        Touch(c);
        c.Registered = false;
        c.Gen++;
        var t = c.Transform;
        // The collider that stays is found through the components from now on.
        if (ReferenceEquals(t.FirstCollider, c) || t.WatchedCountHere(Watcher.Physics) == 1) t.FirstCollider = null;
        t.ChangeWatched(Watcher.Physics, -1);
        int i = c.ProxyIndex;
        if (i >= 0 && i < proxyCount && proxies[i].C == c)
        {
            Array.Copy(proxies, i + 1, proxies, i, proxyCount - i - 1);
            Array.Copy(boxes, i + 1, boxes, i, proxyCount - i - 1);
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
        if (!c.Registered || i < 0 || i >= proxyCount || proxies[i].C != c) return;
        ref var p = ref proxies[i];
        if (p.Check) return;
        p.Check = true;
        rechecks.Add(c);
    }

    /// <summary>The collider's object was destroyed: its entry says so, and the next step takes it out.</summary>
    internal void ObjectDestroyed(Collider c)
    {
        if (!KnowsItsPlace(c)) return;
        ref var p = ref proxies[c.ProxyIndex];
        if (p.Dead) return;
        p.Dead = true;
        deaths.Add(c);
    }

    /// <summary>The object moved to another layer: the entries of its colliders follow at once.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider c && KnowsItsPlace(c))
            {
                proxies[c.ProxyIndex].Layer = boxes[c.ProxyIndex].Layer = (byte)o.Layer;
                Touch(c);
            }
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
        // The entry holds the collider's transform, so its object is not read on the way.
        ref var p = ref proxies[c.ProxyIndex];
        var t = p.T;
        int version = t.Version;
        bool moved = version != c.PoseVersion || c.ShapeDirty;
        // The body is looked for again only when it may have changed: a body came or went, or the collider's
        // object (or an ancestor) got a new parent (see ParentChanged); a move alone keeps it.
        if (c.OwnerDirty)
        {
            c.Owner = c.FindOwner(requireRegistered: true);
            c.OwnerDirty = false;
            p.Owner = c.Owner;
            p.Kind = boxes[c.ProxyIndex].Kind = KindOf(c);
            Touch(c);
        }
        p.Check = false;
        p.PoseVersion = version;
        if (!moved) return;

        var old = c.Geo.Center;
        c.ComputeGeometry(t, out c.Geo);
        c.PoseVersion = version;
        c.ShapeDirty = false;
        var delta = c.Geo.Center - old;
        if (c.Owner is { TeleportPending: true }) delta = Vector3.Zero;
        c.Motion = c.MovedTick == now ? c.Motion + delta : delta;
        c.MovedTick = now;
        p.MovedTick = now;

        p.MinX = c.Geo.Min.X; p.MinY = c.Geo.Min.Y; p.MinZ = c.Geo.Min.Z;
        p.MaxX = c.Geo.Max.X; p.MaxY = c.Geo.Max.Y; p.MaxZ = c.Geo.Max.Z;
        ref var b = ref boxes[c.ProxyIndex];
        b.MinX = p.MinX; b.MinY = p.MinY; b.MinZ = p.MinZ;
        b.MaxX = p.MaxX; b.MaxY = p.MaxY; b.MaxZ = p.MaxZ;
        Touch(c);
    }

    // The tick ---------------------------------------------------------------------------------------

    void ITickSystem.Tick(World w) => Step();

    private void Step()
    {
        tick = world.Tick;

        // Destroyed objects read as absent from the moment they are destroyed: their overlaps end silently now.
        // They leave in the order of their entries, as a walk of the entries would take them out.
        if (deaths.Count > 0) RemoveDead();
        // Only the colliders whose entries were marked (shape or body may have changed), and those under the
        // transforms that told of a move since the last step, are looked at; a still collider is not read at all.
        for (int i = 0; i < rechecks.Count; i++)
        {
            var c = rechecks[i];
            if (KnowsItsPlace(c) && proxies[c.ProxyIndex].Check) Refresh(c, tick);
        }
        rechecks.Clear();
        for (int i = 0; i < moved.Count; i++)
        {
            // Asked for in stages ahead, each from what the one before brought in: the transforms' collider
            // references, then the colliders, then their entries.
            if (i + 3 * Ahead < moved.Count) moved[i + 3 * Ahead].PrefetchWatched();
            if (i + 2 * Ahead < moved.Count) CacheHints.Prefetch(moved[i + 2 * Ahead].FirstCollider, 2);
            if (i + Ahead < moved.Count && moved[i + Ahead].FirstCollider is { } ahead && KnowsItsPlace(ahead)) CacheHints.Prefetch(ref proxies[ahead.ProxyIndex], 2);
            RefreshUnder(moved[i]);
        }
        moved.Clear();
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

        if (SweepsEverything) allTouched = true;
        SortProxies();
        Sweep();
        EndUnseenPairs();
        ForgetTouched();
        Dispatch();
    }

    private void RemoveDead()
    {
        var list = deaths;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!KnowsItsPlace(list[i]) || !proxies[list[i].ProxyIndex].Dead) list.RemoveAt(i);
        // Few at a time: by insertion, which allocates nothing.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].ProxyIndex > item.ProxyIndex) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
        for (int i = 0; i < list.Count; i++) Unregister(list[i]);
        list.Clear();
    }

    /// <summary>Refreshes the colliders on a transform that told of a move, and on the watched transforms below it.</summary>
    private void RefreshUnder(Transform t)
    {
        if (t.WatchedHere(Watcher.Physics))
        {
            if (t.WatchedCountHere(Watcher.Physics) == 1 && t.FirstCollider is { } only) RefreshMoved(only);
            else
            {
                var list = t.Object.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is Collider c) RefreshMoved(c);
            }
        }
        if (!t.WatchedBelow(Watcher.Physics)) return;
        int children = t.WatchedChildCount;
        for (int i = 0; i < children; i++)
        {
            var child = t.WatchedChildAt(i);
            if (child.WatchedBy(Watcher.Physics)) RefreshUnder(child);
        }
    }

    private void RefreshMoved(Collider c)
    {
        if (!KnowsItsPlace(c)) return;
        ref var p = ref proxies[c.ProxyIndex];
        if (p.Check || p.T.Version != p.PoseVersion) Refresh(c, tick);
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
        // The boxes keep a compact copy of the entries' boxes in the same order (written with them), so the
        // order is checked, and the sweep walks, without reading the entries themselves.
        var bx = boxes;
        bool all = n != sortedCount;
        if (n - sortedCount > 64)
        {
            // The boxes are made again in the new order (their touched marks with them): the sweep looks at every pair.
            allTouched = true;
            Array.Sort(p, 0, n, ProxyOrder.Instance);
            for (int i = 0; i < n; i++)
            {
                ref var e = ref p[i];
                ref var b = ref bx[i];
                b.MinX = e.MinX; b.MaxX = e.MaxX; b.MinY = e.MinY; b.MaxY = e.MaxY; b.MinZ = e.MinZ; b.MaxZ = e.MaxZ;
                b.Kind = e.Kind; b.Layer = e.Layer;
            }
        }
        float width = 0f;
        if (n > 0 && bx[0].MaxX - bx[0].MinX > width) width = bx[0].MaxX - bx[0].MinX;
        for (int i = 1; i < n; i++)
        {
            float w = bx[i].MaxX - bx[i].MinX;
            if (w > width) width = w;
            if (bx[i - 1].MinX <= bx[i].MinX) continue;
            var item = p[i];
            var box = bx[i];
            int j = i - 1;
            while (j >= 0 && bx[j].MinX > box.MinX) { p[j + 1] = p[j]; bx[j + 1] = bx[j]; j--; }
            p[j + 1] = item;
            bx[j + 1] = box;
            if (!all) for (int k = j + 1; k <= i; k++) p[k].C.ProxyIndex = k;
        }
        if (all) for (int i = 0; i < n; i++) p[i].C.ProxyIndex = i;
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
    /// <summary>The collider's registration count as it registered (pairs remember it, to tell a fresh start).</summary>
    public int Gen;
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

/// <summary>A proxy's world box, kind and layer, in the sweep's compact copy (what rules most box overlaps out).</summary>
internal struct Box
{
    public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public ProxyKind Kind;
    public byte Layer;
    /// <summary>The collider moved or changed since the last sweep (see <see cref="PhysicsWorld.Touch"/>).</summary>
    public bool Touched;
}

internal enum ProxyKind : byte { Static, Trigger, Kinematic, Dynamic }
