using System.Numerics;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A piece of behaviour on a scene object. Calls, in the order a component meets them:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when its object is first active (at scene load: every component
/// of the scene is created before any is switched on).</item>
/// <item><see cref="OnSwitchOn"/>: every time the object becomes active with the component enabled.</item>
/// <item><see cref="OnFirstFrame"/>: once, in the tick after switch-on, before the first per-frame call;
/// ordered by <see cref="StartOrder"/> (lower first), then scene order.</item>
/// <item><see cref="OnFrame"/> then, after routines, delayed calls, motion and physics, <see cref="OnLateFrame"/>:
/// every tick while active and enabled (not while resting: <see cref="FrameResting"/>, <see cref="LateFrameResting"/>).</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>, <see cref="OnCollisionEnter"/>: in the physics phase,
/// only while enabled.</item>
/// <item><see cref="OnSwitchOff"/>: when the object is hidden, the component disabled, or the object destroyed.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the tick in which the object was destroyed.</item>
/// </list>
/// Hiding the object ends its routines for good; disabling the component does not.
/// An exception thrown from any call is logged with the component and object names and the game goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool SwitchedOn;
    internal bool FirstFrameDone;
    internal bool FirstFrameQueued;
    // A copy of its object's life, kept beside the other flags so the tick's walks read the component alone:
    // set when it joins a living object, cleared with the object by the destroy path.
    internal bool Alive;
    // Its per-frame and late per-frame calls are resting (see FrameResting, LateFrameResting).
    internal bool FrameRests;
    internal bool LateResting;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    // Place in the list of the one engine system that walks this component each tick, if any.
    internal int SystemSlot = -1;
    // Place in the world's registry of drawn components (see Rendering.DrawnRegistry), if it is one.
    internal int DrawnSlot = -1;
    // Listed in the drawn registry's changes since the renderer last took them in.
    internal bool ChangeListed;
    internal List<Routine>? Routines;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;

    /// <summary>First-frame order: lower runs first; equal values run in scene order.</summary>
    public int StartOrder { get; set; }

    public bool IsAlive => Alive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.World.ComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// While true, the late per-frame call is not made; the component keeps its place in the order of late calls.
    /// For a component whose late call has nothing to do most ticks (set it where that changes), so the walk
    /// passes it by without reading it.
    /// </summary>
    protected bool LateFrameResting
    {
        get => LateResting;
        set
        {
            if (LateResting == value) return;
            LateResting = value;
            Object?.World.MarkCalls(this);
        }
    }

    /// <summary>
    /// While true, the per-frame call is not made; the component keeps its place in the order of per-frame calls.
    /// For a component that waits most ticks for something it is told of (set it back where it is told), so the
    /// walk passes it by without reading it.
    /// </summary>
    protected bool FrameResting
    {
        get => FrameRests;
        set
        {
            if (FrameRests == value) return;
            FrameRests = value;
            Object?.World.MarkCalls(this);
        }
    }

    /// <summary>Active in hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && Object is not null && Object.ActiveInHierarchy;

    public string Tag => Object.Tag;
    public string Name => Object.Name;

    // Services of the world, for brevity in game code.
    public double Time => World.Time;
    public static float DeltaTime => World.DeltaTime;
    public Log Log => World.Log;
    public GameRandom Random => World.Random;
    public Prefs.IPreferences Prefs => World.Prefs;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnSwitchOn() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnSwitchOff() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Called by the animator in the late phase so that hand goals can be set.</summary>
    protected internal virtual void OnHandPlacement() { }
    /// <summary>Called on a fresh copy made from a template, after its references were remapped; reset private run-time state here.</summary>
    protected internal virtual void OnCopied() { }

    // Routines --------------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine: its body runs at once, inside this call, up to its first wait. On an inactive
    /// object nothing runs and a warning is logged; the returned handle reads as finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator<WaitFor> body) => World.Scheduler.Start(this, body);

    /// <summary>
    /// Starts a routine exactly as <see cref="StartRoutine"/> does, for a caller that keeps no handle: the
    /// engine reuses the handle once the routine ends. It stops with the object (StopAllRoutines, hiding,
    /// destruction) like any other.
    /// </summary>
    public void StartDetachedRoutine(IEnumerator<WaitFor> body) => World.Scheduler.StartDetached(this, body);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator{WaitFor})"/> does and puts its handle in
    /// <paramref name="handle"/>, the caller's own field: the handle the field held is reused once its routine
    /// is over, so a component that runs the same routine again and again keeps one handle.
    /// </summary>
    public Routine StartRoutine(ref Routine? handle, IEnumerator<WaitFor> body) => handle = World.Scheduler.Start(this, ref handle, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null || Routines.Count == 0) return;
        var world = World;
        var running = world.RentRoutines(Routines);
        foreach (var r in running) r.Stop();
        Routines.Clear();
        world.ReturnRoutines(running);
    }

    // Delayed calls -----------------------------------------------------------------------------

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds; the call keeps its time while
    /// the object is hidden and still runs then, and is dropped when the object is destroyed. The handle
    /// cancels this one call.
    /// </summary>
    public DelayedCall Invoke(Action action, float delay) => World.Delayed.Schedule(this, action, delay);

    /// <summary>
    /// The same call as <see cref="Invoke"/> for a caller that keeps no handle: the engine reuses the call's
    /// entry once it ran or was dropped. Cancel it by its action or with the object's other calls.
    /// </summary>
    public void InvokeDetached(Action action, float delay) => World.Delayed.ScheduleDetached(this, action, delay);

    public void CancelInvoke() => World.Delayed.Cancel(this, null);
    public void CancelInvoke(Action action) => World.Delayed.Cancel(this, action);
    public bool IsInvoking(Action action) => World.Delayed.IsPending(this, action);

    // Object helpers ------------------------------------------------------------------------------

    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) => World.Instantiate(template, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null) return;
        obj.World.Destroy(obj, delay);
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    internal void ResetEngineState()
    {
        Created = false; SwitchedOn = false; FirstFrameDone = false; FirstFrameQueued = false; Alive = false;
        FrameSlot = -1; LateSlot = -1; SystemSlot = -1; DrawnSlot = -1; ChangeListed = false; Routines = null; Object = null!;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
