using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Prefs;

namespace Engine;

/// <summary>The phases at which engine systems run within a tick.</summary>
public enum TickPhase { Input, Motion, Physics, Late }

/// <summary>An engine system that advances once per tick in its phase.</summary>
public interface ITickSystem
{
    void Tick(World world);
}

/// <summary>A scene builder: places objects and sets component fields, as a level editor would.</summary>
public delegate void SceneBuilder(World world);

/// <summary>
/// The simulation: scene objects, the fixed clock and the tick. One tick, in order:
/// 1 input; 2 pending scene load, then due first-frame calls; 3 per-frame calls; 4 routines whose wait
/// is over; 5 due delayed calls; 6 motion systems (tweens, followers, agents); 7 physics and its trigger
/// and collision events; 8 late per-frame calls and late systems; 9 destruction of objects destroyed this tick
/// (and the switch to a staged scene whose last stage this tick built); then the preferences are written once if the tick saved.
/// </summary>
public sealed partial class World
{
    public const int TicksPerSecond = 60;
    public const float DeltaTime = 1f / TicksPerSecond;

    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> templates = new();
    private readonly List<SceneObject> buildingRoots = new();
    // Marked where a call is due (switched on, first frame done, alive; for late calls, not resting), so the walks
    // pass over the others without reading them.
    private readonly CallList<Component> frameCalls = new(CallSlot.Frame, 64, withMarks: true);
    private readonly CallList<Component> lateCalls = new(CallSlot.Late, 64, withMarks: true);
    private readonly List<Component> firstFrameQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly Dictionary<int, (string Name, StagedSceneBuilder Stages)> scenes = new();
    private readonly List<(TickPhase Phase, int Order, ITickSystem System)> systems = new();
    private readonly Dictionary<Type, object> services = new();
    // Scratch lists lent to the tree's bookkeeping (activity, destruction, copies, first frames), returned
    // after use: a steady park allocates nothing for them, and calls made while one is lent get their own.
    private readonly Stack<List<SceneObject>> objectScratch = new();
    private readonly Stack<List<Component>> componentScratch = new();
    private readonly Stack<List<Routine>> routineScratch = new();
    private readonly Stack<Dictionary<object, object>> mapScratch = new();
    private SceneLoadOperation? pendingLoad;
    private long sequence;
    private bool processingDestroy;

    public World(int seed = 1, IPreferences? prefs = null)
    {
        Log = new Log(() => Tick);
        Random = new GameRandom(seed);
        Prefs = prefs ?? new MemoryPreferences();
        Scheduler = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        MakeCurrent();
    }

    public long Tick { get; private set; }
    public double Time => Tick / (double)TicksPerSecond;
    public Log Log { get; }
    public GameRandom Random { get; }
    public IPreferences Prefs { get; set; }
    public RoutineScheduler Scheduler { get; }
    /// <summary>What the renderer draws: shapes and the other drawn components that are switched on, and the shapes changed since it last looked.</summary>
    public Rendering.DrawnRegistry Drawn { get; } = new();
    public DelayedCalls Delayed { get; }

    /// <summary>When set, every call of the tick is measured for the bytes it allocates (a diagnostic; off in the game).</summary>
    public AllocationProbe? Probe { get; set; }

    /// <summary>Told where each tick has got to (benchmarks time the tick's parts); null in the game.</summary>
    public ITickProbe? StageProbe { get; set; }

    /// <summary>True while a scene builder runs: components get their calls once the build ends.</summary>
    public bool IsBuilding { get; private set; }

    public int CurrentSceneIndex { get; private set; } = -1;
    public string CurrentSceneName { get; private set; } = "";
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Exceptions caught from game code so far (they are logged, the game goes on).</summary>
    public int ExceptionCount { get; private set; }

    internal long NextSequence() => sequence++;

    private static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    private static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    /// <summary>A copy of the component's routines to stop (lent; give it back with <see cref="ReturnRoutines"/>).</summary>
    internal List<Routine> RentRoutines(List<Routine> of)
    {
        var list = Rent(routineScratch);
        list.AddRange(of);
        return list;
    }

    internal void ReturnRoutines(List<Routine> list) => Return(routineScratch, list);

    private List<Component> SnapshotComponents(SceneObject o)
    {
        var list = Rent(componentScratch);
        list.AddRange(o.ComponentList);
        return list;
    }

    /// <summary>Ticks a wait of <paramref name="seconds"/> takes: at least one, the first tick at or past the due time.</summary>
    public static long TicksFor(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0) return 1;
        double t = Math.Ceiling(seconds * TicksPerSecond - 1e-4);
        if (t > long.MaxValue / 4) return long.MaxValue / 4;
        return Math.Max(1, (long)t);
    }

    // Services and systems ---------------------------------------------------------------------

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<World, T> factory) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = factory(this);
        services[typeof(T)] = created;
        return created;
    }

    public void AddSystem(TickPhase phase, ITickSystem system, int order = 0)
    {
        int i = systems.Count;
        while (i > 0 && (systems[i - 1].Phase > phase || (systems[i - 1].Phase == phase && systems[i - 1].Order > order))) i--;
        systems.Insert(i, (phase, order, system));
    }

    private void RunSystems(TickPhase phase)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var (p, _, system) = systems[i];
            if (p != phase) continue;
            Probe?.Begin();
            try { system.Tick(this); }
            catch (Exception e) { ReportException(e, null, system.GetType().Name); }
            Probe?.End("system", system.GetType());
        }
    }

    // The tick ------------------------------------------------------------------------------------

    public void Step()
    {
        MakeCurrent();
        var probe = StageProbe;
        probe?.Mark(TickStage.Begin);
        Tick++;
        Prefs.BeginTick();
        RunSystems(TickPhase.Input);
        probe?.Mark(TickStage.Input);
        CompletePendingLoad();
        RunFirstFrames();
        probe?.Mark(TickStage.FirstFrames);
        RunFrameCalls();
        probe?.Mark(TickStage.FrameCalls);
        Scheduler.Run(Tick);
        probe?.Mark(TickStage.Routines);
        Delayed.Run(Tick);
        probe?.Mark(TickStage.Delayed);
        RunSystems(TickPhase.Motion);
        probe?.Mark(TickStage.Motion);
        RunSystems(TickPhase.Physics);
        probe?.Mark(TickStage.Physics);
        RunLateCalls();
        probe?.Mark(TickStage.LateCalls);
        RunSystems(TickPhase.Late);
        probe?.Mark(TickStage.Late);
        Probe?.Begin();
        ProcessDestroyQueue();
        Probe?.End("destroy", "queue");
        FinishStagedLoad();
        Drawn.Compact();
        probe?.Mark(TickStage.Destroy);
        // Everything saved during the tick is written once, now, whatever the tick asked for.
        Probe?.Begin();
        Prefs.EndTick();
        Probe?.End("save", Prefs.GetType());
        probe?.Mark(TickStage.End);
    }

    private void RunFirstFrames()
    {
        while (firstFrameQueue.Count > 0)
        {
            var batch = Rent(componentScratch);
            batch.AddRange(firstFrameQueue);
            firstFrameQueue.Clear();
            batch.Sort(CompareFirstFrame);
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.FirstFrameQueued = false;
                if (c.FirstFrameDone || !c.IsAlive || !c.SwitchedOn) continue;
                c.FirstFrameDone = true;
                MarkCalls(c);
                Probe?.Begin();
                try { c.OnFirstFrame(); }
                catch (Exception e) { ReportException(e, c, "first frame"); }
                Probe?.End("first frame", c.GetType());
            }
            Return(componentScratch, batch);
        }
    }

    private static int CompareFirstFrame(Component a, Component b)
    {
        int c = a.StartOrder.CompareTo(b.StartOrder);
        if (c != 0) return c;
        c = a.Object.Sequence.CompareTo(b.Object.Sequence);
        return c != 0 ? c : a.Object.ComponentList.IndexOf(a).CompareTo(b.Object.ComponentList.IndexOf(b));
    }

    private void RunFrameCalls()
    {
        int n = frameCalls.Count;
        for (int i = 0; i < n; i++)
        {
            frameCalls.Prefetch(i + 2);
            if (!frameCalls.IsMarked(i)) continue;
            var c = frameCalls[i]!;
            Probe?.Begin();
            try { c.OnFrame(); }
            catch (Exception e) { ReportException(e, c, "frame"); }
            Probe?.End("frame", c.GetType());
        }
        frameCalls.Compact();
    }

    private void RunLateCalls()
    {
        int n = lateCalls.Count;
        for (int i = 0; i < n; i++)
        {
            lateCalls.Prefetch(i + 2);
            if (!lateCalls.IsMarked(i)) continue;
            var c = lateCalls[i]!;
            Probe?.Begin();
            try { c.OnLateFrame(); }
            catch (Exception e) { ReportException(e, c, "late frame"); }
            Probe?.End("late frame", c.GetType());
        }
        lateCalls.Compact();
    }

    public void ReportException(Exception e, Component? c, string where)
    {
        ExceptionCount++;
        string owner = c is null ? "" : $" in {c.GetType().Name} on '{c.Object?.Name}'";
        Log.Error($"{where}{owner}: {e.GetType().Name}: {e.Message}");
        Log.Debug(e.StackTrace ?? "");
    }

    // Objects ---------------------------------------------------------------------------------------

    /// <summary>Creates an object in the scene (or inside a template, when the parent is one).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, parent?.IsTemplate ?? false);
        obj.SetParentRaw(parent);
        AttachInternal(obj);
        RefreshActivity(obj);
        return obj;
    }

    /// <summary>Creates the root of a template: a tree that never gets calls and is copied by <see cref="Instantiate(SceneObject, SceneObject?)"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, true);
        templates.Add(obj);
        return obj;
    }

    internal void AttachInternal(SceneObject obj)
    {
        var parent = obj.Parent;
        if (parent is not null)
        {
            parent.ChildList.Add(obj);
            parent.Transform.AddChild(obj.Transform);
            obj.InScene = parent.InScene;
            return;
        }
        if (obj.IsTemplate) { templates.Add(obj); return; }
        if (IsBuilding) { buildingRoots.Add(obj); obj.InScene = false; }
        else { roots.Add(obj); obj.InScene = true; }
    }

    internal void DetachInternal(SceneObject obj)
    {
        if (obj.Parent is not null)
        {
            obj.Parent.ChildList.Remove(obj);
            obj.Parent.Transform.RemoveChild(obj.Transform);
        }
        else if (!roots.Remove(obj) && !buildingRoots.Remove(obj)) templates.Remove(obj);
    }

    internal void AttachComponent(SceneObject obj, Component c)
    {
        if (c.Object is not null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.Object.Name}'");
        c.Object = obj;
        c.Alive = obj.IsAlive;
        obj.ComponentList.Add(c);
        if (obj.ActiveInHierarchy && obj.IsAlive && !IsBuilding)
        {
            CreateComponent(c);
            if (c.IsAlive && obj.ActiveInHierarchy && c.Enabled) SwitchOn(c);
        }
    }

    private static bool ShouldBeActive(SceneObject o) =>
        o.ActiveSelf && o.IsAlive && !o.IsTemplate && (o.Parent is null ? o.InScene : o.Parent.ActiveInHierarchy);

    /// <summary>Recomputes the activity of an object's subtree and makes the calls the changes cause.</summary>
    internal void RefreshActivity(SceneObject root)
    {
        if (IsBuilding && !root.InScene) return;
        var activated = Rent(objectScratch);
        var deactivated = Rent(objectScratch);
        Collect(root, activated, deactivated);
        foreach (var o in deactivated) Deactivate(o);
        Activate(activated);
        Return(objectScratch, activated);
        Return(objectScratch, deactivated);
    }

    private static void Collect(SceneObject o, List<SceneObject> activated, List<SceneObject> deactivated)
    {
        bool now = ShouldBeActive(o);
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            (now ? activated : deactivated).Add(o);
        }
        foreach (var child in o.ChildList) Collect(child, activated, deactivated);
    }

    private void Activate(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            var components = SnapshotComponents(o);
            foreach (var c in components)
            {
                if (!o.IsAlive || !o.ActiveInHierarchy) break;
                if (!c.Created) CreateComponent(c);
            }
            Return(componentScratch, components);
        }
        foreach (var o in objects)
        {
            var components = SnapshotComponents(o);
            foreach (var c in components)
            {
                if (!o.IsAlive || !o.ActiveInHierarchy) break;
                if (c.Created && c.Enabled && !c.SwitchedOn) SwitchOn(c);
            }
            Return(componentScratch, components);
        }
    }

    private void Deactivate(SceneObject o)
    {
        var components = SnapshotComponents(o);
        foreach (var c in components)
        {
            c.StopAllRoutines();
            if (c.SwitchedOn) SwitchOff(c);
        }
        Return(componentScratch, components);
    }

    private void CreateComponent(Component c)
    {
        c.Created = true;
        Scheduler.ReserveFor(c);
        try { c.OnCreate(); }
        catch (Exception e) { ReportException(e, c, "create"); }
    }

    private void SwitchOn(Component c)
    {
        c.SwitchedOn = true;
        if (CallTable.HasFrame(c.GetType())) frameCalls.Add(c);
        if (CallTable.HasLate(c.GetType())) lateCalls.Add(c);
        MarkCalls(c);
        if (c is Rendering.IDrawnComponent) Drawn.Join(c);
        if (CallTable.PlacesHands(c.GetType())) Animation.AnimationSystem.PlacerSwitchedOn(c);
        try { c.OnSwitchOn(); }
        catch (Exception e) { ReportException(e, c, "switch on"); }
        if (!c.FirstFrameDone && !c.FirstFrameQueued && c.SwitchedOn && c.IsAlive)
        {
            c.FirstFrameQueued = true;
            firstFrameQueue.Add(c);
        }
    }

    private void SwitchOff(Component c)
    {
        c.SwitchedOn = false;
        frameCalls.Remove(c);
        lateCalls.Remove(c);
        if (c is Rendering.IDrawnComponent) Drawn.Leave(c);
        try { c.OnSwitchOff(); }
        catch (Exception e) { ReportException(e, c, "switch off"); }
    }

    /// <summary>Marks the component's places in the call lists as due or not, from its flags.</summary>
    internal void MarkCalls(Component c)
    {
        bool due = c.FirstFrameDone && c.SwitchedOn && c.Alive;
        frameCalls.Mark(c, due && !c.FrameRests);
        lateCalls.Mark(c, due && !c.LateResting);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.Created || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled && !c.SwitchedOn) SwitchOn(c);
        else if (!c.Enabled && c.SwitchedOn) SwitchOff(c);
    }

    // Destruction -----------------------------------------------------------------------------------

    /// <summary>
    /// Marks the object and its subtree destroyed: from now on they read as absent and get no calls.
    /// At the end of the tick they are switched off, get their destroy call and leave their parent.
    /// With a delay, destruction is a delayed call of the world, independent of whoever asked.
    /// </summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (delay > 0f)
        {
            Delayed.Schedule(DestroyLater, obj, delay);
            return;
        }
        if (!obj.IsAlive) return;
        MarkDead(obj);
        destroyQueue.Add(obj);
        if (processingDestroy) ProcessDestroyQueue();
    }

    private static readonly Action<object> DestroyLater = static o => ((SceneObject)o).World.Destroy((SceneObject)o, 0f);

    private void MarkDead(SceneObject o)
    {
        o.IsAlive = false;
        // Every component reads as dead before any routine of the object is stopped (stopping runs game code).
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].Alive = false;
            MarkCalls(components[i]);
            if (components[i] is Animation.Animator dying) dying.TellReaders();
            if (components[i] is Animation.CharacterPoser dyingPoser) dyingPoser.Died();
            if (components[i] is Physics.Collider col) col.Physics?.ObjectDestroyed(col);
        }
        foreach (var c in o.ComponentList)
        {
            c.StopAllRoutines();
            Delayed.CancelOwnedBy(c);
        }
        foreach (var child in o.ChildList) MarkDead(child);
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        processingDestroy = true;
        try
        {
            while (destroyQueue.Count > 0)
            {
                var batch = Rent(objectScratch);
                batch.AddRange(destroyQueue);
                destroyQueue.Clear();
                foreach (var o in batch) Dispose(o);
                Return(objectScratch, batch);
            }
        }
        finally { processingDestroy = false; }
    }

    private void Dispose(SceneObject root)
    {
        var nodes = Rent(objectScratch);
        Gather(root, nodes);
        foreach (var o in nodes)
            foreach (var c in o.ComponentList)
                if (c.SwitchedOn) SwitchOff(c);
        foreach (var o in nodes)
        {
            foreach (var c in o.ComponentList)
            {
                if (!c.Created) continue;
                c.Created = false;
                try { c.OnDestroyed(); }
                catch (Exception e) { ReportException(e, c, "destroy"); }
                Scheduler.ReleaseFor(c);
            }
            o.ActiveInHierarchy = false;
        }
        DetachInternal(root);
        Return(objectScratch, nodes);
    }

    private static void Gather(SceneObject o, List<SceneObject> nodes)
    {
        nodes.Add(o);
        foreach (var c in o.ChildList) Gather(c, nodes);
    }

    // Templates -------------------------------------------------------------------------------------

    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = CloneTree(template, parent);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = CloneTree(template, parent, (position, rotation));
        return copy;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parent, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        Probe?.Begin();
        try { return CloneTreeCore(source, parent, pose); }
        finally { Probe?.End("instantiate", source.Name); }
    }

    private SceneObject CloneTreeCore(SceneObject source, SceneObject? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var map = mapScratch.Count > 0 ? mapScratch.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNode(source, parent?.IsTemplate ?? false, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        map.Clear();
        mapScratch.Push(map);
        copy.SetParentRaw(parent);
        AttachInternal(copy);
        if (pose is { } p) { copy.Transform.Position = p.Position; copy.Transform.Rotation = p.Rotation; }
        RefreshActivity(copy);
        return copy;
    }

    private SceneObject CopyNode(SceneObject src, bool asTemplate, Dictionary<object, object> map)
    {
        var o = new SceneObject(this, src.Name, asTemplate) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) o.SetActiveRaw(false);
        o.Transform.CopyLocal(src.Transform);
        map[src] = o;
        map[src.Transform] = o.Transform;
        // A copy is made with room for exactly its template's components: copies (cash notes by the thousand
        // in full piles, visitors) are seldom given more, and the list's first growth left three empty slots
        // in each. Children keep the usual room: seats, hands and piles take children in play.
        o.ComponentList.Capacity = src.ComponentList.Count;
        foreach (var c in src.ComponentList)
        {
            var cc = c.ShallowCopy();
            cc.ResetEngineState();
            cc.Object = o;
            cc.Alive = true;
            o.ComponentList.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.ChildList)
        {
            var cc = CopyNode(child, asTemplate, map);
            cc.SetParentRaw(o);
            o.ChildList.Add(cc);
            o.Transform.AddChild(cc.Transform);
        }
        return o;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in CallTable.Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var mapped = RemapValue(v, map);
            if (!ReferenceEquals(mapped, v)) f.SetValue(c, mapped);
        }
        try { c.OnCopied(); }
        catch (Exception e) { c.World.ReportException(e, c, "copy"); }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var m)) return m;
        switch (v)
        {
            case string:
                return v;
            case ICopyRemappable r:
                return r.CopyRemapped(o => RemapValue(o, map));
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    if (!a.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e is null ? null : RemapValue(e, map));
                    return copy;
                }
            default:
                return v;
        }
    }

    internal static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (var p in parts) combined = Delegate.Combine(combined, RemapDelegate(p, map));
            return combined!;
        }
        if (d.Target is not null && map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        return d;
    }

    // Queries ---------------------------------------------------------------------------------------

    /// <summary>Every active object with the tag, in scene order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in roots) CollectTag(r, tag, results);
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag && o.IsAlive) results.Add(o);
        foreach (var c in o.ChildList) CollectTag(c, tag, results);
    }

    /// <summary>The first object in the scene with the name (searched depth-first, inactive included).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name && r.IsAlive) return r;
            var f = r.Find(name);
            if (f is not null && f.IsAlive) return f;
        }
        return null;
    }

    /// <summary>Every component of a type in the scene, in scene order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
            if (r.IsAlive) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            if (!r.IsAlive) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }
}

/// <summary>A field value that knows how to copy itself when its template is copied.</summary>
public interface ICopyRemappable
{
    object CopyRemapped(Func<object, object> remap);
}

internal static class CallTable
{
    private static readonly Dictionary<Type, (bool Frame, bool Late, bool Hands)> calls = new();
    private static readonly Dictionary<Type, FieldInfo[]> fields = new();
    private static readonly object gate = new();

    public static bool HasFrame(Type t) => Get(t).Frame;
    public static bool HasLate(Type t) => Get(t).Late;
    /// <summary>The type places hands (overrides <see cref="Component.OnHandPlacement"/>).</summary>
    public static bool PlacesHands(Type t) => Get(t).Hands;

    private static (bool Frame, bool Late, bool Hands) Get(Type t)
    {
        lock (gate)
        {
            if (calls.TryGetValue(t, out var v)) return v;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool frame = t.GetMethod(nameof(Component.OnFrame), flags)!.DeclaringType != typeof(Component);
            bool late = t.GetMethod(nameof(Component.OnLateFrame), flags)!.DeclaringType != typeof(Component);
            bool hands = t.GetMethod(nameof(Component.OnHandPlacement), flags)!.DeclaringType != typeof(Component);
            v = (frame, late, hands);
            calls[t] = v;
            return v;
        }
    }

    public static FieldInfo[] Fields(Type t)
    {
        lock (gate)
        {
            if (fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType || fi.FieldType.IsGenericType) list.Add(fi);
            f = list.ToArray();
            fields[t] = f;
            return f;
        }
    }
}
