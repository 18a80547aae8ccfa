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
    // Each taking part collider has a slot for as long as it takes part: its entry (what the step and the sweep
    // know of it), its place in the sweep's order, and whether it rests. The order holds the boxes themselves,
    // sorted by their low X, so the sort and the sweep stream one compact array.
    private Entry[] entries = new Entry[64];
    private int[] placeOf = new int[64];
    private bool[] resting = new bool[64];
    private int slotsUsed;
    private int[] freeSlots = new int[64];
    private int freeCount;
    private SortedBox[] order = new SortedBox[64];
    private int proxyCount;
    private int sortedCount;
    // The colliders asked each tick: those that moved or changed lately. One that stays put for RestTicks steps
    // rests: its transform (and its ancestors') tell of its next move instead, and it costs nothing until then.
    private Poll[] polled = new Poll[64];
    private int polledCount;
    private readonly MovedList told;
    /// <summary>The layers' masks changed since the last sweep: every pair is looked at again, resting or not.</summary>
    private bool sweepAll;
    private float maxWidthX;
    private int dynamicCount;
    private int nextId;
    private long tick;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private JitterMirror? jitter;

    /// <summary>How many steps in a row a collider must stay put before it rests.</summary>
    internal const int RestTicks = 30;

    /// <summary>Nothing ever rests: every collider is asked and every pair looked at each step (a reference for tests).</summary>
    internal bool NeverRests { get; set; }

    private PhysicsWorld(World world)
    {
        this.world = world;
        told = world.Drawn.Watch.Physics;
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

    /// <summary>The taking part collider at <paramref name="index"/> in the sweep's order.</summary>
    internal Collider ColliderInOrder(int index) => entries[order[index].Slot].C;

    /// <summary>Whether the collider knows its place in the sweep (for tests).</summary>
    internal bool KnowsItsPlace(Collider c)
    {
        int slot = c.ProxyIndex;
        if (!c.Registered || slot < 0 || slot >= slotsUsed || entries[slot].C != c) return false;
        int place = placeOf[slot];
        if (place < 0 || place >= proxyCount || order[place].Slot != slot) return false;
        // Either asked each tick (and its record says so) or resting, never both.
        int poll = entries[slot].Poll;
        return resting[slot] ? poll == -1 : poll >= 0 && poll < polledCount && polled[poll].Slot == slot;
    }

    /// <summary>Whether the collider rests: not asked each tick, told of its next move by its transform (for tests).</summary>
    internal bool Rests(Collider c) => KnowsItsPlace(c) && resting[c.ProxyIndex];

    /// <summary>True when the collider's flat entry holds the box its transform gives now and its object's layer (for tests).</summary>
    internal bool EntryIsCurrent(Collider c)
    {
        if (!KnowsItsPlace(c)) return false;
        ref var e = ref entries[c.ProxyIndex];
        ref var b = ref order[placeOf[c.ProxyIndex]];
        c.ComputeGeometry(out var g);
        return e.Layer == c.Object.Layer && b.MinX == g.Min.X && b.MinY == g.Min.Y && b.MinZ == g.Min.Z &&
            b.MaxX == g.Max.X && b.MaxY == g.Max.Y && b.MaxZ == g.Max.Z;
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
        uint before = layerMasks[a];
        if (collide) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
        // Resting pairs were judged under the old masks.
        if (layerMasks[a] != before) sweepAll = true;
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
        int slot = NewSlot();
        c.ProxyIndex = slot;
        placeOf[slot] = proxyCount;
        order[proxyCount++] = new SortedBox { Slot = slot };
        ref var entry = ref entries[slot];
        entry.C = c;
        entry.O = c.Object;
        entry.T = c.Transform;
        entry.Layer = (byte)c.Object.Layer;
        entry.Id = c.Id;
        resting[slot] = false;
        AddPolled(slot, check: false, dead: !c.IsAlive);
        Refresh(slot, world.Tick);
        c.Motion = Vector3.Zero;
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.Gen++;
        int slot = c.ProxyIndex;
        if (slot >= 0 && slot < slotsUsed && entries[slot].C == c)
        {
            if (resting[slot]) { resting[slot] = false; entries[slot].T.ChangeWatched(Watcher.Physics, -1); }
            else RemovePolled(entries[slot].Poll);
            int i = placeOf[slot];
            Array.Copy(order, i + 1, order, i, proxyCount - i - 1);
            proxyCount--;
            order[proxyCount] = default;
            for (int k = i; k < proxyCount; k++) placeOf[order[k].Slot] = k;
            if (i < sortedCount) sortedCount--;
            entries[slot] = default;
            placeOf[slot] = -1;
            freeSlots[freeCount++] = slot;
        }
        c.ProxyIndex = -1;
        jitter?.RemoveCollider(c);
        c.Owner = null;
        c.OwnerDirty = true;
    }

    private int NewSlot()
    {
        if (freeCount > 0) return freeSlots[--freeCount];
        if (slotsUsed == entries.Length)
        {
            // Everything counted in slots grows with them, so a park that once held this many colliders never
            // allocates again, however they come, go, rest and wake.
            int size = entries.Length * 2;
            Array.Resize(ref entries, size);
            Array.Resize(ref placeOf, size);
            Array.Resize(ref resting, size);
            Array.Resize(ref freeSlots, size);
            Array.Resize(ref order, size);
            Array.Resize(ref polled, size);
            told.Reserve(2 * size);
        }
        return slotsUsed++;
    }

    /// <summary>The slot's collider is asked each tick from now on.</summary>
    private void AddPolled(int slot, bool check, bool dead)
    {
        ref var e = ref entries[slot];
        e.Poll = polledCount;
        polled[polledCount++] = new Poll { T = e.T, C = e.C, Slot = slot, PoseVersion = e.C.PoseVersion, Check = check, Dead = dead };
    }

    private void RemovePolled(int index)
    {
        int last = --polledCount;
        entries[polled[index].Slot].Poll = -1;
        if (index != last)
        {
            polled[index] = polled[last];
            entries[polled[index].Slot].Poll = index;
        }
        polled[last] = default;
    }

    /// <summary>The slot's collider stayed put long enough: it rests, and its transform tells of its next move.</summary>
    private void Rest(int index)
    {
        int slot = polled[index].Slot;
        RemovePolled(index);
        resting[slot] = true;
        entries[slot].T.ChangeWatched(Watcher.Physics, 1);
    }

    /// <summary>A resting collider is asked each tick again (it or an ancestor moved, or it changed otherwise).</summary>
    private void Wake(int slot, bool check, bool dead)
    {
        resting[slot] = false;
        entries[slot].T.ChangeWatched(Watcher.Physics, -1);
        AddPolled(slot, check, dead);
    }

    /// <summary>The slot's record in the asked list, after waking it if it rested.</summary>
    private ref Poll Polled(int slot)
    {
        if (resting[slot]) Wake(slot, check: false, dead: false);
        return ref polled[entries[slot].Poll];
    }

    /// <summary>Wakes the resting colliders on and below the transforms that told of a move since the last step.</summary>
    private void WakeTold()
    {
        var list = told;
        int n = list.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++) WakeUnder(list[i]);
        list.Clear();
    }

    private void WakeUnder(Transform t)
    {
        if (t.WatchedHere(Watcher.Physics))
        {
            var components = t.Object.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider { Registered: true } c && c.Physics == this && resting[c.ProxyIndex])
                    Wake(c.ProxyIndex, check: false, dead: false);
        }
        if (!t.WatchedBelow(Watcher.Physics)) return;
        int children = t.ChildCount;
        for (int i = 0; i < children; i++)
        {
            var child = t.ChildAt(i);
            if (child.WatchedBy(Watcher.Physics)) WakeUnder(child);
        }
    }

    /// <summary>Every resting collider is asked each tick from now on (the simulation reads and writes them all).</summary>
    private void WakeAll()
    {
        for (int slot = 0; slot < slotsUsed; slot++)
            if (resting[slot]) Wake(slot, check: false, dead: false);
        told.Clear();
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
        if (Holds(c)) Polled(c.ProxyIndex).Check = true;
    }

    /// <summary>The collider's object was destroyed: its entry says so, and the next step takes it out.</summary>
    internal void ObjectDestroyed(Collider c)
    {
        if (Holds(c)) Polled(c.ProxyIndex).Dead = true;
    }

    /// <summary>The object moved to another layer: the entries of its colliders follow at once, and their pairs are looked at again.</summary>
    internal void LayerChanged(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Collider c || !Holds(c)) continue;
            entries[c.ProxyIndex].Layer = (byte)o.Layer;
            Polled(c.ProxyIndex).Check = true;
        }
    }

    private bool Holds(Collider c)
    {
        int slot = c.ProxyIndex;
        return c.Registered && c.Physics == this && slot >= 0 && slot < slotsUsed && entries[slot].C == c;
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
    private void Refresh(int slot, long now) => Refresh(ref polled[entries[slot].Poll], now);

    /// <summary>
    /// As <see cref="Refresh(int, long)"/>, from the collider's record among those asked each tick: a move rewrites
    /// the collider's shape and its box in the sweep's order, and leaves its entry alone.
    /// </summary>
    private void Refresh(ref Poll q, long now)
    {
        var c = q.C;
        var t = q.T;
        int version = t.Version;
        bool moved = version != c.PoseVersion || c.ShapeDirty;
        // The body is looked for again only when it may have changed: a body came or went, or the collider's
        // object (or an ancestor) got a new parent (see ParentChanged); a move alone keeps it.
        if (c.OwnerDirty)
        {
            c.Owner = c.FindOwner(requireRegistered: true);
            c.OwnerDirty = false;
            ref var p = ref entries[q.Slot];
            p.Owner = c.Owner;
            p.Kind = KindOf(c);
        }
        q.Check = false;
        q.PoseVersion = version;
        if (!moved) return;

        var old = c.Geo.Center;
        c.ComputeGeometry(t, out c.Geo);
        c.PoseVersion = version;
        c.ShapeDirty = false;
        var delta = c.Geo.Center - old;
        if (c.Owner is { TeleportPending: true }) delta = Vector3.Zero;
        c.Motion = c.MovedTick == now ? c.Motion + delta : delta;
        c.MovedTick = now;

        ref var b = ref order[placeOf[q.Slot]];
        b.MinX = c.Geo.Min.X; b.MinY = c.Geo.Min.Y; b.MinZ = c.Geo.Min.Z;
        b.MaxX = c.Geo.Max.X; b.MaxY = c.Geo.Max.Y; b.MaxZ = c.Geo.Max.Z;
        b.MovedTick = (int)now;
    }

    // The tick ---------------------------------------------------------------------------------------

    void ITickSystem.Tick(World w) => Step();

    private void Step()
    {
        tick = world.Tick;

        // Destroyed objects read as absent from the moment they are destroyed: their overlaps end silently now.
        // A collider asked this tick is judged from its record and its transform's version alone (the destroy path,
        // the layer's setter and shape or body changes mark the record): the collider itself is read only when it
        // moved, or its shape or body may have changed. Resting colliders are not asked: those whose transform or an
        // ancestor's told of a move, or that changed otherwise, were put back among the asked ones.
        WakeTold();
        if (jitter is null) PollMoving();
        else PollAll();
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
                // Nothing rests from now on: the simulation reads every collider and moves its bodies' ones.
                WakeAll();
                jitter = new JitterMirror(this);
                for (int i = 0; i < bodies.Count; i++) jitter.AddBody(bodies[i]);
            }
            var j = jitter;
            j.Reconcile(tick, bodies, this);
            j.Step(tick);
            j.WriteBack(bodies);
            for (int i = 0; i < proxyCount; i++) Refresh(order[i].Slot, tick);
            j.GatherContacts();
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].TeleportPending = false;
        // A benchmark's probe learns where the poses end and the pairs begin.
        world.StageProbe?.Mark(TickStage.PhysicsPoses);

        SortProxies();
        Sweep();
        EndUnseenPairs();
        sweepAll = false;
        Dispatch();
    }

    /// <summary>Asks the colliders that moved or changed lately; those that stayed put for long enough rest.</summary>
    private void PollMoving()
    {
        for (int i = 0; i < polledCount;)
        {
            // The transforms and colliders ahead are asked for early (their references sit in the records), so
            // their misses overlap; a stage later the parents their versions are checked against, and the entries
            // and boxes a move rewrites (most colliders asked each tick move).
            if (i + 2 * Ahead < polledCount)
            {
                ref var far = ref polled[i + 2 * Ahead];
                far.T.Prefetch();
                CacheHints.Prefetch(far.C, 2);
                far.C.PrefetchShape();
            }
            if (i + Ahead < polledCount)
            {
                ref var near = ref polled[i + Ahead];
                near.T.ParentTransform?.Prefetch();
                CacheHints.Prefetch(ref order[placeOf[near.Slot]]);
            }
            ref var q = ref polled[i];
            // A collider taken out or put to rest leaves its place to the last record, which is looked at next.
            if (q.Dead) { Unregister(entries[q.Slot].C); continue; }
            if (q.Check || q.T.Version != q.PoseVersion)
            {
                Refresh(ref q, tick);
                q.Still = 0;
            }
            else if (++q.Still >= RestTicks && !NeverRests)
            {
                Rest(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>Asks every collider in the sweep's order, as the simulation needs them all (nothing rests then).</summary>
    private void PollAll()
    {
        for (int i = 0; i < proxyCount;)
        {
            ref var q = ref polled[entries[order[i].Slot].Poll];
            if (q.Dead) { Unregister(entries[q.Slot].C); continue; }
            if (q.Check || q.T.Version != q.PoseVersion) Refresh(ref q, tick);
            i++;
        }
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

    private sealed class ProxyOrder : IComparer<SortedBox>
    {
        public static readonly ProxyOrder Instance = new();
        public int Compare(SortedBox a, SortedBox b) => a.MinX.CompareTo(b.MinX);
    }

    private void SortProxies()
    {
        var p = order;
        int n = proxyCount;
        // Boxes move little between ticks, so insertion keeps the order cheaply; a scene's worth of new colliders
        // (a load) is sorted in one go.
        // The slots learn their new places only where places changed (all of them when colliders came and went).
        bool all = n != sortedCount;
        if (n - sortedCount > 64) Array.Sort(p, 0, n, ProxyOrder.Instance);
        var place = placeOf;
        float width = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = p[i].MaxX - p[i].MinX;
            if (w > width) width = w;
            if (i == 0 || p[i - 1].MinX <= p[i].MinX) continue;
            var item = p[i];
            int j = i - 1;
            while (j >= 0 && p[j].MinX > item.MinX) { p[j + 1] = p[j]; j--; }
            p[j + 1] = item;
            if (!all) for (int k = j + 1; k <= i; k++) place[p[k].Slot] = k;
        }
        if (all) for (int i = 0; i < n; i++) place[p[i].Slot] = i;
        maxWidthX = width;
        sortedCount = n;
    }
}

/// <summary>
/// What the step and the sweep need to know of a taking part collider without reading it: its object, transform
/// and body, its layer and kind, and where it is asked each tick.
/// </summary>
internal struct Entry
{
    public Collider C;
    public SceneObject O;
    public Transform T;
    /// <summary>The body the collider belongs to, as last found.</summary>
    public Rigidbody? Owner;
    /// <summary>The collider's id (pairs are keyed and ordered by it).</summary>
    public int Id;
    /// <summary>Its record among the colliders asked each tick, or -1 while it rests.</summary>
    public int Poll;
    /// <summary>What the collider is, so the sweep passes over pairs that can never report without reading them.</summary>
    public ProxyKind Kind;
    /// <summary>The object's layer (kept by its setter).</summary>
    public byte Layer;

    /// <summary>
    /// Two solid shapes report nothing here unless one is on a kinematic body and neither on a dynamic one
    /// (the simulation reports those); a trigger on either side always counts.
    /// </summary>
    public static bool MayReport(ProxyKind a, ProxyKind b) =>
        a == ProxyKind.Trigger || b == ProxyKind.Trigger ||
        (a != ProxyKind.Dynamic && b != ProxyKind.Dynamic && (a == ProxyKind.Kinematic || b == ProxyKind.Kinematic));
}

/// <summary>A collider's world box in the sweep's order (sorted by low X), the slot of its entry, and when it last moved.</summary>
internal struct SortedBox
{
    public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    public int Slot;
    /// <summary>
    /// The tick the box last moved or changed, in its low 32 bits: a tick 2^32 later reads as moved again, which
    /// costs one more overlap test and changes nothing.
    /// </summary>
    public int MovedTick;
}

/// <summary>A collider asked each tick: its transform, the version its box was made at, and what was marked on it since.</summary>
internal struct Poll
{
    public Transform T;
    public Collider C;
    public int Slot;
    public int PoseVersion;
    /// <summary>Steps in a row it stayed put.</summary>
    public int Still;
    /// <summary>The collider's shape, body or layer may have changed: the step reads it again.</summary>
    public bool Check;
    /// <summary>The object was destroyed (set by the destroy path): the step takes the collider out.</summary>
    public bool Dead;
}

internal enum ProxyKind : byte { Static, Trigger, Kinematic, Dynamic }
