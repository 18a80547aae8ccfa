using Engine.Rendering;

namespace Engine.Motion;

/// <summary>
/// The world's motion phase (tick step 6): tweens first, in the order they were made, then spline
/// followers, waypoint followers and particle effects, each in switch-on order. Components join while
/// switched on; tweens join when made and leave when done. A tick of it allocates nothing.
/// </summary>
public sealed class MotionSystem : ITickSystem
{
    /// <summary>Order within the motion phase; navigation agents run after (order 10 or more).</summary>
    public const int PhaseOrder = 0;

    private readonly List<Tween> tweens = new();
    private readonly List<Tween> ended = new();
    private readonly Stack<Tween> spare = new();
    /// <summary>The switched-on spline followers, each marked while it plays: the walk passes over the others unread.</summary>
    internal readonly CallList<SplineFollower> Followers = new(CallSlot.System, withMarks: true);
    internal readonly CallList<WaypointFollower> Walkers = new(CallSlot.System);
    internal readonly CallList<ParticleEffect> Particles = new(CallSlot.System);

    private MotionSystem(World world) => World = world;

    public World World { get; }

    /// <summary>The world's motion system, made and added to the motion phase on first use.</summary>
    public static MotionSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new MotionSystem(w);
        w.AddSystem(TickPhase.Motion, s, PhaseOrder);
        return s;
    });

    /// <summary>Tweens still to run (waiting out a delay or moving).</summary>
    public int ActiveTweenCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++) if (tweens[i].IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>Tweens this system has made so far: running, kept by their makers, or waiting for reuse.</summary>
    public int TweensMade { get; private set; }

    internal void Made() => TweensMade++;

    /// <summary>
    /// Makes reusable tweens up front until at least <paramref name="count"/> exist in all, and room in the
    /// running list for that many, so a world that never runs more fire-and-forget tweens at once makes none
    /// while it plays. Tweens already made count; asking for fewer changes nothing.
    /// </summary>
    public void ReserveTweens(int count)
    {
        tweens.EnsureCapacity(count);
        ended.EnsureCapacity(count);
        spare.EnsureCapacity(count);
        while (TweensMade < count) spare.Push(Tween.Spare(this));
    }

    /// <summary>A tween that ended and was marked for reuse, or null.</summary>
    internal Tween? TakeSpare() => spare.Count > 0 ? spare.Pop() : null;

    /// <summary>Reusable tweens waiting for a new use (for the tests).</summary>
    internal int SpareCount => spare.Count;

    internal int KillAll(Transform target, bool complete)
    {
        int n = 0;
        // Completion actions may start new tweens of the same target; those survive.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Target != target || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal bool IsTweening(Transform target)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].Target == target && tweens[i].IsActive) return true;
        return false;
    }

    /// <summary>How many tweens ahead each stage of the walk's prefetching works.</summary>
    private const int Ahead = 4;

    public void Tick(World world)
    {
        long tick = world.Tick;
        // Tweens made by completion actions join the walk at the end of the list and begin this tick.
        int keep = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            // The tweens ahead, then their targets, are asked for early, so their misses overlap.
            if (i + 2 * Ahead < tweens.Count) CacheHints.Prefetch(tweens[i + 2 * Ahead], 2);
            if (i + Ahead < tweens.Count) tweens[i + Ahead].Target?.Prefetch();
            var t = tweens[i];
            bool running;
            try { running = t.Advance(tick); }
            catch (Exception e)
            {
                world.ReportException(e, null, "tween " + t);
                t.Kill();
                running = false;
            }
            if (running) tweens[keep++] = t;
            else if (t.Reusable) ended.Add(t);
        }
        if (keep < tweens.Count) tweens.RemoveRange(keep, tweens.Count - keep);
        // Only now, with the list closed up, may an ended tween be handed out again.
        for (int i = 0; i < ended.Count; i++)
        {
            ended[i].Release();
            spare.Push(ended[i]);
        }
        ended.Clear();

        for (int i = 0; i < Followers.Count; i++)
        {
            Followers.Prefetch(i + 1);
            if (!Followers.IsMarked(i) || Followers[i] is not { } f) continue;
            try { f.Advance(); }
            catch (Exception e) { World.ReportException(e, f, "motion"); }
        }
        Followers.Compact();
        for (int i = 0; i < Walkers.Count; i++)
        {
            Walkers.Prefetch(i + 1);
            if (Walkers[i] is not { } w) continue;
            try { w.Advance(); }
            catch (Exception e) { World.ReportException(e, w, "motion"); }
        }
        Walkers.Compact();
        for (int i = 0; i < Particles.Count; i++) { Particles.Prefetch(i + 1); Run(Particles[i]); }
        Particles.Compact();
    }

    private void Run(IMotionComponent? c)
    {
        if (c is null) return;
        try { c.Advance(); }
        catch (Exception e) { World.ReportException(e, c as Component, "motion"); }
    }
}

/// <summary>A component the motion phase advances once per tick.</summary>
internal interface IMotionComponent
{
    void Advance();
}
