namespace Engine;

/// <summary>Handle of a running routine: stop it, or ask whether it has finished.</summary>
public sealed class Routine : IWaitable
{
    internal IEnumerator<WaitFor>? Body;
    internal Component? Owner;
    /// <summary>The scheduler that runs it (told when it is stopped from outside its walk).</summary>
    internal RoutineScheduler? Scheduler;
    internal WaitFor Current;
    internal long ResumeTick;
    internal long LastTick;
    /// <summary>Started without a handle for anyone to keep: reused once the scheduler drops it.</summary>
    internal bool Detached;
    /// <summary>Counts the routines this handle carried; a wait on an earlier one sees it done.</summary>
    internal int Generation;

    internal Routine() { }

    public bool IsFinished { get; private set; }
    bool IWaitable.IsDone => IsFinished;

    /// <summary>Ends the routine; it never resumes. Stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        Finish();
        Scheduler?.Stopped();
        Owner?.Routines?.Remove(this);
    }

    internal void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        var body = Body;
        Body = null;
        if (body is not null)
        {
            try { body.Dispose(); }
            catch (Exception e) { Owner?.World.ReportException(e, Owner, "routine cleanup"); }
        }
    }

    /// <summary>Makes a detached handle ready for its next routine.</summary>
    internal void Reuse(IEnumerator<WaitFor> body, Component owner, RoutineScheduler scheduler, long tick)
    {
        Generation++;
        IsFinished = false;
        Body = body;
        Owner = owner;
        Scheduler = scheduler;
        Current = default;
        ResumeTick = 0;
        LastTick = tick;
    }

    internal void Release()
    {
        Body = null;
        Owner = null;
        Current = default;
    }

    internal static Routine Finished()
    {
        var r = new Routine();
        r.IsFinished = true;
        return r;
    }
}

/// <summary>Runs routines in the tick's routine phase, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly World world;
    /// <summary>
    /// The running routines in start order. An entry stands for its handle's routine of that generation: a
    /// handle reused for a new routine is listed again at the end, and its older entry is skipped and dropped.
    /// </summary>
    private Entry[] running = new Entry[InitialRoom];
    private int runningCount;

    /// <summary>
    /// A listed routine with the tick before which it cannot resume (its resume tick, held beside it so the walk
    /// passes over a routine waiting out seconds without reading it). A resume tick too large for the number is
    /// held as its largest value: once play has run that long, the walk reads the routine every tick, which is
    /// slower and still right.
    /// </summary>
    private struct Entry(Routine r)
    {
        public readonly Routine Routine = r;
        public readonly int Generation = r.Generation;
        public int Due = DueOf(r);

        public readonly bool Live => Routine.Generation == Generation && !Routine.IsFinished;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int DueOf(Routine r) => r.ResumeTick > int.MaxValue ? int.MaxValue : (int)r.ResumeTick;

    /// <summary>
    /// A routine was stopped (by a handle, its object's StopAllRoutines, hiding or destruction) since the walk last
    /// read every entry: its entry may be listed as not yet due although it has ended, so the walk reads them all
    /// until the ended ones are dropped.
    /// </summary>
    private bool stopped;

    internal void Stopped() => stopped = true;
    private readonly Stack<Routine> spare = new(InitialRoom);
    /// <summary>
    /// Room made up front in the running list and the spare handles: a full park runs several hundred routines
    /// at once, and a list that grows at a new peak long after the park has settled allocates in play.
    /// </summary>
    private const int InitialRoom = 1024;
    /// <summary>
    /// Handles for first starts into components' own fields, made when the components are created (a moment
    /// that allocates anyway), one for each handle field of the component's type: a component that does
    /// something for the first time in a settled park takes one instead of making it. A destroyed component
    /// gives back what its fields never took.
    /// </summary>
    private readonly Stack<Routine> reserve = new();
    /// <summary>The most handles kept in the reserve.</summary>
    public const int MaxReserve = 8192;
    private static readonly Dictionary<Type, System.Reflection.FieldInfo[]> HandleFields = new();

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>Handles waiting in the reserve (for the tests).</summary>
    internal int ReserveCount => reserve.Count;

    /// <summary>A component was created: one handle for each of its handle fields goes into the reserve.</summary>
    internal void ReserveFor(Component c)
    {
        var fields = HandleFieldsOf(c.GetType());
        if (fields.Length == 0) return;
        // Its list of running routines too, with room for its fields' routines and a few more.
        c.Routines ??= new List<Routine>(fields.Length + 4);
        for (int i = 0; i < fields.Length && reserve.Count < MaxReserve; i++) reserve.Push(Routine.Finished());
    }

    /// <summary>A component was destroyed: the handles its fields never took leave the reserve.</summary>
    internal void ReleaseFor(Component c)
    {
        var fields = HandleFieldsOf(c.GetType());
        for (int i = 0; i < fields.Length && reserve.Count > 0; i++)
            if (fields[i].GetValue(c) is not Routine r || r.Owner != c) reserve.Pop();
    }

    private static System.Reflection.FieldInfo[] HandleFieldsOf(Type type)
    {
        lock (HandleFields)
        {
            if (HandleFields.TryGetValue(type, out var known)) return known;
            var found = new List<System.Reflection.FieldInfo>();
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(flags))
                    if (f.FieldType == typeof(Routine)) found.Add(f);
            var fields = found.ToArray();
            HandleFields[type] = fields;
            return fields;
        }
    }

    public int RunningCount
    {
        get { int n = 0; for (int i = 0; i < runningCount; i++) if (running[i].Live) n++; return n; }
    }

    internal Routine Start(Component owner, IEnumerator<WaitFor> body)
    {
        if (!CanStart(owner, body)) return Routine.Finished();
        world.Probe?.Begin();
        var routine = new Routine { Body = body, Owner = owner, Scheduler = this, LastTick = world.Tick };
        (owner.Routines ??= new List<Routine>()).Add(routine);
        world.Probe?.End("routine start", owner.GetType());
        if (Advance(routine)) List(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine into the caller's own field: the handle it holds is used again when its routine is over
    /// and the scheduler has let it go (a wait on the earlier routine still sees that one done); otherwise a new
    /// handle is made. The field must be the handle's only keeper.
    /// </summary>
    internal Routine Start(Component owner, ref Routine? slot, IEnumerator<WaitFor> body)
    {
        var old = slot;
        // A first start into an empty field (or one holding the handle of the component it was copied from)
        // takes a handle of the reserve, or else a spare detached one: nobody else ever held it, and from now
        // on the field keeps it.
        if (old is null || (old.Owner is not null && old.Owner != owner))
        {
            if (reserve.Count > 0) old = slot = reserve.Pop();
            else if (spare.Count > 0)
            {
                old = slot = spare.Pop();
                old.Detached = false;
            }
        }
        if (old is null || old.Detached || !old.IsFinished || (old.Owner is not null && old.Owner != owner))
            return slot = Start(owner, body);
        if (!CanStart(owner, body)) return old; // still the finished routine it was
        world.Probe?.Begin();
        old.Reuse(body, owner, this, world.Tick);
        (owner.Routines ??= new List<Routine>()).Add(old);
        world.Probe?.End("routine start", owner.GetType());
        if (Advance(old)) List(old);
        return old;
    }

    private void List(Routine r)
    {
        if (runningCount == running.Length) Array.Resize(ref running, running.Length * 2);
        running[runningCount++] = new Entry(r);
    }

    /// <summary>
    /// Starts a routine nobody keeps a handle of, exactly as <see cref="Start"/> would run it; its handle is
    /// reused once the routine ends, so a steady run of such starts allocates nothing. It ends like any other
    /// routine: by finishing, by its object's StopAllRoutines, hiding or destruction.
    /// </summary>
    internal void StartDetached(Component owner, IEnumerator<WaitFor> body)
    {
        if (!CanStart(owner, body)) return;
        world.Probe?.Begin();
        Routine routine;
        if (spare.Count > 0) routine = spare.Pop();
        else routine = new Routine { Detached = true };
        routine.Reuse(body, owner, this, world.Tick);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        world.Probe?.End("routine start", owner.GetType());
        if (Advance(routine)) List(routine);
        else Recycle(routine);
    }

    private bool CanStart(Component owner, IEnumerator<WaitFor> body)
    {
        if (owner.IsAlive && owner.Object.ActiveInHierarchy) return true;
        world.Log.Warning($"Routine not started: '{owner.Object?.Name}' is inactive ({owner.GetType().Name})");
        body.Dispose();
        return false;
    }

    private void Recycle(Routine r)
    {
        if (!r.Detached || !r.IsFinished) return;
        r.Owner?.Routines?.Remove(r);
        r.Release();
        spare.Push(r);
    }

    /// <summary>Handles waiting for reuse (for the tests of the pool).</summary>
    internal int SpareCount => spare.Count;

    /// <summary>Moves the routine to its next wait; false when it finished.</summary>
    private bool Advance(Routine r)
    {
        bool more;
        var probe = world.Probe;
        var body = r.Body!;
        // A body written by hand is called as the class it is (a plain virtual call); an iterator method's
        // through its interface.
        var hand = body as RoutineBody;
        var bodyType = probe is null ? null : body.GetType();
        int generation = r.Generation;
        probe?.Begin();
        try { more = hand is not null ? hand.MoveNext() : body.MoveNext(); }
        catch (Exception e)
        {
            world.ReportException(e, r.Owner, "routine");
            more = false;
        }
        probe?.End("routine", r.Owner?.GetType(), bodyType);
        // Stopped from inside its own body (and perhaps its handle already carries the next routine).
        if (r.IsFinished || r.Generation != generation) return false;
        if (!more)
        {
            r.Finish();
            r.Owner?.Routines?.Remove(r);
            return false;
        }
        r.Current = hand is not null ? hand.Current : body.Current;
        r.LastTick = world.Tick;
        r.ResumeTick = r.Current.Kind == WaitKind.Seconds
            ? world.Tick + World.TicksFor(r.Current.Duration)
            : world.Tick + 1;
        return true;
    }

    private bool Ready(Routine r, long tick)
    {
        if (tick < r.ResumeTick) return false;
        switch (r.Current.Kind)
        {
            case WaitKind.NextFrame:
            case WaitKind.Seconds:
                return true;
            case WaitKind.Until:
                return r.Current.Condition is null || r.Current.Condition();
            case WaitKind.Waitable:
                if (r.Current.Target is Routine other && other.Generation != r.Current.Generation) return true;
                return r.Current.Target is null || r.Current.Target.IsDone;
            case WaitKind.Task:
                return r.Current.Task is null || r.Current.Task.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>How many routines ahead each stage of the walk's prefetching works.</summary>
    private const int Ahead = 4;

    private static void PrefetchWait(Routine r)
    {
        CacheHints.Prefetch(r.Body, 2);
        CacheHints.Prefetch(r.Current.Condition);
        CacheHints.Prefetch(r.Current.Target);
    }

    internal void Run(long tick)
    {
        // Every entry is read (whatever its due tick) while a stop may have left an ended one among those not yet
        // due; otherwise a routine waiting out seconds is passed over, unread, until its tick.
        long upTo = stopped ? long.MaxValue : tick;
        stopped = false;
        int count = runningCount;
        int finished = 0;
        for (int i = 0; i < count; i++)
        {
            // A routine stopped since, even by one that ran before it this tick, is found as before.
            if (stopped) upTo = long.MaxValue;
            // The list is read afresh each time: a step that starts routines may have moved it.
            var list = running;
            // The due routines ahead are asked for in stages (the routine, then its body and what its wait reads,
            // then the object a waited condition belongs to), so the misses of several overlap instead of coming
            // one after another.
            if (i + 3 * Ahead < count && list[i + 3 * Ahead].Due <= upTo) CacheHints.Prefetch(list[i + 3 * Ahead].Routine, 2);
            if (i + 2 * Ahead < count && list[i + 2 * Ahead].Due <= upTo) PrefetchWait(list[i + 2 * Ahead].Routine);
            if (i + Ahead < count && list[i + Ahead].Due <= upTo) CacheHints.Prefetch(list[i + Ahead].Routine.Current.Condition?.Target, 2);
            var entry = list[i];
            if (entry.Due > upTo) continue;
            var r = entry.Routine;
            if (!entry.Live) { finished++; continue; }
            bool ready;
            world.Probe?.Begin();
            try { ready = Ready(r, tick); }
            catch (Exception e)
            {
                world.ReportException(e, r.Owner, "routine wait condition");
                r.Stop();
                finished++;
                world.Probe?.End("routine wait", r.Owner?.GetType());
                continue;
            }
            world.Probe?.End("routine wait", r.Owner?.GetType());
            if (!ready) continue;
            if (Advance(r)) running[i].Due = DueOf(r);
            else finished++;
        }
        if (stopped) upTo = long.MaxValue;
        if (finished > 0 || runningCount > count) DropFinished(upTo);
    }

    /// <summary>
    /// Removes the entries of ended routines in place, keeping the start order; detached handles go back for
    /// reuse. An entry due after <paramref name="upTo"/> is known to be running and is kept unread.
    /// </summary>
    private void DropFinished(long upTo)
    {
        int kept = 0;
        int n = runningCount;
        for (int i = 0; i < n; i++)
        {
            var e = running[i];
            if (e.Due > upTo || e.Live) { running[kept++] = e; continue; }
            if (e.Routine.Generation == e.Generation) Recycle(e.Routine);
        }
        Array.Clear(running, kept, n - kept);
        runningCount = kept;
        // Read to the end, every ended entry is gone now.
        if (upTo == long.MaxValue) stopped = false;
    }

    internal void Clear()
    {
        for (int i = 0; i < runningCount; i++) if (running[i].Live) running[i].Routine.Finish();
        for (int i = 0; i < runningCount; i++) if (running[i].Routine.Generation == running[i].Generation) Recycle(running[i].Routine);
        Array.Clear(running, 0, runningCount);
        runningCount = 0;
        stopped = false;
    }
}
