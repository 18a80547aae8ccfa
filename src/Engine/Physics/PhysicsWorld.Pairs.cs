using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerExit, TriggerEnter, CollisionEnter }

    /// <summary>Two colliders whose boxes overlap, and whether their shapes do. A is the earlier registered.</summary>
    private struct Pair
    {
        public Collider A, B;
        public int GenA, GenB;
        public bool Overlapping;
        public bool Trigger;
    }

    /// <summary>
    /// Beside each pair, what the end of a step looks at for every pair: the step that last saw it, and its sides'
    /// slots (while they take part under the pair's registrations), to tell whether both rest.
    /// </summary>
    private struct PairMark
    {
        public long Seen;
        public int SlotA, SlotB;
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public int GenA, GenB;
        public Vector3 Point, VelocityA, VelocityB;
    }

    private sealed class EventOrder : IComparer<PhysicsEvent>
    {
        public static readonly EventOrder Instance = new();

        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            int c = ((int)x.Kind).CompareTo((int)y.Kind);
            if (c != 0) return c;
            c = x.A.Id.CompareTo(y.A.Id);
            return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
        }
    }

    /// <summary>Orders this tick's events; the usual handful by insertion, which allocates nothing.</summary>
    private void SortEvents()
    {
        var order = EventOrder.Instance;
        if (eventCount > 48)
        {
            Array.Sort(events, 0, eventCount, order);
            return;
        }
        for (int i = 1; i < eventCount; i++)
        {
            if (order.Compare(events[i - 1], events[i]) <= 0) continue;
            var item = events[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(events[j], item) > 0) { events[j + 1] = events[j]; j--; }
            events[j + 1] = item;
        }
    }

    private readonly PairTable pairIndex = new();
    private Pair[] pairs = new Pair[64];
    private PairMark[] marks = new PairMark[64];
    private int pairCount;
    private PhysicsEvent[] events = new PhysicsEvent[32];
    private int eventCount;

    /// <summary>Pairs currently tracked (boxes overlapping), for tests and figures.</summary>
    internal int PairCount => pairCount;

    private static bool Valid(Collider c, int gen) => c.Registered && c.Gen == gen && c.IsAlive;

    private static ulong KeyOf(int a, int b) => ((ulong)(uint)a << 32) | (uint)b;

    /// <summary>The pair of <paramref name="a"/> and <paramref name="b"/> (the earlier registered first) under its key, made when new, and seen in this step.</summary>
    private ref Pair FindOrAdd(Collider a, Collider b, ulong key, bool trigger, out bool fresh)
    {
        ref int slot = ref pairIndex.FindOrAdd(key, out bool found);
        if (!found)
        {
            if (pairCount == pairs.Length)
            {
                Array.Resize(ref pairs, pairs.Length * 2);
                Array.Resize(ref marks, pairs.Length);
            }
            int index = pairCount++;
            slot = index;
            pairs[index] = new Pair { A = a, B = b, GenA = a.Gen, GenB = b.Gen, Trigger = trigger };
            marks[index] = new PairMark { Seen = tick, SlotA = a.ProxyIndex, SlotB = b.ProxyIndex };
            fresh = true;
            return ref pairs[index];
        }
        ref var p = ref pairs[slot];
        ref var mark = ref marks[slot];
        mark.Seen = tick;
        fresh = false;
        if (p.GenA != a.Gen || p.GenB != b.Gen || p.Trigger != trigger)
        {
            // One side was switched off and on again since: the old overlap ended silently.
            p.GenA = a.Gen; p.GenB = b.Gen; p.Trigger = trigger; p.Overlapping = false;
            mark.SlotA = a.ProxyIndex; mark.SlotB = b.ProxyIndex;
            fresh = true;
        }
        return ref p;
    }

    private void RemovePairAt(int index)
    {
        ref var p = ref pairs[index];
        pairIndex.Remove(KeyOf(p.A.Id, p.B.Id));
        int last = --pairCount;
        if (index != last)
        {
            pairs[index] = pairs[last];
            marks[index] = marks[last];
            ref var moved = ref pairs[index];
            pairIndex.FindOrAdd(KeyOf(moved.A.Id, moved.B.Id), out _) = index;
        }
        pairs[last] = default;
        marks[last] = default;
    }

    private void AddEvent(EventKind kind, Collider a, Collider b, Vector3 point = default)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        ref var e = ref events[eventCount++];
        e.Kind = kind; e.A = a; e.B = b; e.GenA = a.Gen; e.GenB = b.Gen; e.Point = point;
        if (kind == EventKind.CollisionEnter)
        {
            e.VelocityA = VelocityOf(a);
            e.VelocityB = VelocityOf(b);
        }
        else
        {
            e.VelocityA = default;
            e.VelocityB = default;
        }
    }

    // Sweep and prune over the boxes sorted by low X -----------------------------------------------------

    private void Sweep()
    {
        // The boxes are walked in the sweep's order and the meetings noted from the boxes alone. Two resting
        // colliders stayed as they were since a sweep that saw one of them move or change: their pair stands as it
        // was, and is not looked at (unless the layers' masks changed).
        var bx = order;
        var rest = resting;
        bool all = sweepAll;
        int now = (int)tick;
        int n = proxyCount;
        for (int i = 0; i < n; i++)
        {
            ref var bi = ref bx[i];
            float maxX = bi.MaxX;
            bool restingI = rest[bi.Slot] && !all;
            for (int j = i + 1; j < n; j++)
            {
                ref var bj = ref bx[j];
                if (bj.MinX > maxX) break;
                if (bj.MinY > bi.MaxY || bj.MaxY < bi.MinY || bj.MinZ > bi.MaxZ || bj.MaxZ < bi.MinZ) continue;
                if (restingI && rest[bj.Slot]) continue;
                if (meetingCount == meetings.Length) Array.Resize(ref meetings, meetings.Length * 2);
                ref var m = ref meetings[meetingCount++];
                m.A = bi.Slot;
                m.B = bj.Slot;
                m.Moved = bi.MovedTick == now || bj.MovedTick == now;
            }
        }

        // The meetings in the order the sweep found them: their entries asked for a few ahead, a stage later the
        // pair's place in the table and the shapes of those that may report, so the misses of several overlap.
        var p = entries;
        var c = meetings;
        int cn = meetingCount;
        for (int k = 0; k < cn; k++)
        {
            if (k + 2 * CandidatesAhead < cn)
            {
                ref var far = ref c[k + 2 * CandidatesAhead];
                CacheHints.Prefetch(ref p[far.A]);
                CacheHints.Prefetch(ref p[far.B]);
            }
            if (k + CandidatesAhead < cn)
            {
                ref var fa = ref p[c[k + CandidatesAhead].A];
                ref var fb = ref p[c[k + CandidatesAhead].B];
                if (MayPair(ref fa, ref fb))
                {
                    pairIndex.Prefetch(fa.Id < fb.Id ? KeyOf(fa.Id, fb.Id) : KeyOf(fb.Id, fa.Id));
                    fa.C.PrefetchShape();
                    fb.C.PrefetchShape();
                }
            }
            ref var pi = ref p[c[k].A];
            ref var pj = ref p[c[k].B];
            if (!MayPair(ref pi, ref pj)) continue;
            if (pi.Id < pj.Id) Candidate(ref pi, ref pj, c[k].Moved);
            else Candidate(ref pj, ref pi, c[k].Moved);
        }
        meetingCount = 0;
    }

    /// <summary>
    /// Whether two colliders whose boxes meet may report at all: kinds that can, not one object or one body, and
    /// layers that meet (visitors among themselves do not).
    /// </summary>
    private bool MayPair(ref Entry pi, ref Entry pj) =>
        Entry.MayReport(pi.Kind, pj.Kind) &&
        !ReferenceEquals(pi.O, pj.O) && !(pi.Owner is not null && ReferenceEquals(pi.Owner, pj.Owner)) &&
        (layerMasks[pi.Layer] & (1u << pj.Layer)) != 0;

    /// <summary>How many meetings ahead their entries (and a stage later their table places and shapes) are asked for.</summary>
    private const int CandidatesAhead = 4;
    /// <summary>This sweep's meetings: two boxes that overlap and do not both rest (their entries' slots), and whether either side moved in this step.</summary>
    private Meeting[] meetings = new Meeting[1024];
    private int meetingCount;

    private struct Meeting
    {
        public int A, B;
        public bool Moved;
    }

    /// <summary>
    /// Two entries the sweep found with overlapping boxes that may report (<paramref name="pa"/> the earlier
    /// registered). Everything the sweep already ruled out (one object or body, layers, kinds) is not asked again,
    /// and a pair neither side of which moved is judged from its entries and its pair alone.
    /// </summary>
    private void Candidate(ref Entry pa, ref Entry pb, bool moved)
    {
        bool trigger = pa.Kind == ProxyKind.Trigger || pb.Kind == ProxyKind.Trigger;
        var a = pa.C;
        var b = pb.C;
        ref var pair = ref FindOrAdd(a, b, KeyOf(pa.Id, pb.Id), trigger, out bool fresh);
        if (!fresh && !moved) return;
        bool now = Overlap.Test(a.Geo, b.Geo);
        if (now == pair.Overlapping) return;
        pair.Overlapping = now;
        if (trigger) AddEvent(now ? EventKind.TriggerEnter : EventKind.TriggerExit, a, b);
        else if (now)
        {
            var point = ContactFinder.FirstContact(a.Geo, MotionNow(a), b.Geo, MotionNow(b));
            AddEvent(EventKind.CollisionEnter, a, b, point);
        }
    }

    private Vector3 MotionNow(Collider c) => c.MovedTick == tick ? c.Motion : Vector3.Zero;

    /// <summary>A contact the simulation holds between two solid shapes this tick.</summary>
    internal void SolidContact(Collider a, Collider b, Vector3 point)
    {
        if (!a.Registered || !b.Registered) return;
        if (a.Id > b.Id) (a, b) = (b, a);
        ref var pair = ref FindOrAdd(a, b, KeyOf(a.Id, b.Id), false, out _);
        if (pair.Overlapping) return;
        pair.Overlapping = true;
        AddEvent(EventKind.CollisionEnter, a, b, point);
    }

    private void EndUnseenPairs()
    {
        for (int i = pairCount - 1; i >= 0; i--)
        {
            ref var m = ref marks[i];
            if (m.Seen == tick) continue;
            // Both sides rest: the sweep passed the pair by, and it stands as it was.
            if (!sweepAll && resting[m.SlotA] && resting[m.SlotB]) continue;
            ref var p = ref pairs[i];
            if (p.Overlapping && p.Trigger && Valid(p.A, p.GenA) && Valid(p.B, p.GenB))
                AddEvent(EventKind.TriggerExit, p.A, p.B);
            RemovePairAt(i);
        }
    }

    // Delivery -----------------------------------------------------------------------------------------

    private void Dispatch()
    {
        if (eventCount == 0) return;
        SortEvents();
        for (int i = 0; i < eventCount; i++)
        {
            ref var e = ref events[i];
            // An earlier handler may have hidden or destroyed one side: its remaining calls are dropped.
            if (!Valid(e.A, e.GenA) || !Valid(e.B, e.GenB)) continue;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    Deliver(e.Kind, e.A, e.B, default);
                    if (Valid(e.B, e.GenB) && Valid(e.A, e.GenA)) Deliver(e.Kind, e.B, e.A, default);
                    break;
                default:
                    Deliver(e.Kind, e.A, e.B, new Collision(e.B, e.Point, e.VelocityA - e.VelocityB));
                    if (Valid(e.B, e.GenB) && Valid(e.A, e.GenA))
                        Deliver(e.Kind, e.B, e.A, new Collision(e.A, e.Point, e.VelocityB - e.VelocityA));
                    break;
            }
        }
        Array.Clear(events, 0, eventCount);
        eventCount = 0;
    }

    private void Deliver(EventKind kind, Collider self, Collider other, in Collision collision)
    {
        var obj = self.Object;
        var body = self.Owner;
        CallAll(obj, kind, other, collision);
        if (body is not null && body.Object != obj) CallAll(body.Object, kind, other, collision);
    }

    private void CallAll(SceneObject obj, EventKind kind, Collider other, in Collision collision)
    {
        var list = obj.ComponentList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy) return;
            var comp = list[i];
            if (!comp.SwitchedOn || !comp.Enabled) continue;
            world.Probe?.Begin();
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: comp.OnTriggerExit(other); break;
                    default: comp.OnCollisionEnter(collision); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportException(ex, comp, kind switch
                {
                    EventKind.TriggerEnter => "trigger enter",
                    EventKind.TriggerExit => "trigger exit",
                    _ => "collision enter",
                });
            }
            world.Probe?.End(kind == EventKind.TriggerEnter ? "trigger enter" : kind == EventKind.TriggerExit ? "trigger exit" : "collision", comp.GetType());
        }
    }

    // Queries ------------------------------------------------------------------------------------------

    /// <summary>
    /// Colliders on the layers of <paramref name="layerMask"/> whose shapes touch the sphere, written to
    /// <paramref name="results"/>; returns how many were written. Sees colliders where the last physics step left
    /// them, and colliders switched on since where they were then.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, bool includeTriggers = true)
    {
        if (results is null || results.Length == 0) return 0;
        return Query(center, radius, layerMask, includeTriggers, results, null);
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, Collider[], bool)"/>, into a new list.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        Query(center, radius, layerMask, includeTriggers, null, list);
        return list;
    }

    private int Query(Vector3 center, float radius, int layerMask, bool includeTriggers, Collider[]? array, List<Collider>? list)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var q = Geometry.Sphere(center, radius);
        int count = 0;
        float lowX = q.Min.X - maxWidthX;
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (order[mid].MinX < lowX) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < sortedCount; i++)
        {
            if (order[i].MinX > q.Max.X) break;
            if (Hit(i, q, layerMask, includeTriggers) && !Store(entries[order[i].Slot].C, array, list, ref count)) return count;
        }
        for (int i = sortedCount; i < proxyCount; i++)
            if (Hit(i, q, layerMask, includeTriggers) && !Store(entries[order[i].Slot].C, array, list, ref count)) return count;
        return count;
    }

    private bool Hit(int i, in Geometry q, int layerMask, bool includeTriggers)
    {
        ref var b = ref order[i];
        if (b.MinX > q.Max.X || b.MaxX < q.Min.X || b.MinY > q.Max.Y || b.MaxY < q.Min.Y || b.MinZ > q.Max.Z || b.MaxZ < q.Min.Z) return false;
        ref var p = ref entries[b.Slot];
        var c = p.C;
        if (!p.O.IsAlive || (layerMask & (1 << p.O.Layer)) == 0) return false;
        if (!includeTriggers && c.IsTrigger) return false;
        return Overlap.Test(q, c.Geo);
    }

    private static bool Store(Collider c, Collider[]? array, List<Collider>? list, ref int count)
    {
        if (array is not null)
        {
            array[count++] = c;
            return count < array.Length;
        }
        list!.Add(c);
        count++;
        return true;
    }
}
