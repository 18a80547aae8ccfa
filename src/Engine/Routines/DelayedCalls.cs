namespace Engine;

/// <summary>
/// One call of an action after a delay, as <see cref="Component.Invoke"/> returns it. Keep it in a field
/// where there is at most one such call at a time and cancel it there; cancelling a call that has run,
/// was cancelled, or whose object was destroyed does nothing.
/// </summary>
public sealed class DelayedCall
{
    private enum State { Pending, Ran, Cancelled }

    /// <summary>A call that was never scheduled (its object was already destroyed): it reads as cancelled.</summary>
    internal static readonly DelayedCall Refused = new() { state = State.Cancelled, Action = static () => { } };

    private State state;
    internal Component? Owner;
    internal Action Action = null!;
    /// <summary>The engine's own calls with an argument (a destruction, a return to a pool): no closure per call.</summary>
    internal Action<object>? StateAction;
    internal object? Argument;
    /// <summary>An engine call whose handle nobody holds: it is reused once it ran or was dropped.</summary>
    internal bool Pooled;
    internal long Tick;
    internal double Due;
    internal long Sequence;

    /// <summary>Still waiting for its time: neither run nor cancelled.</summary>
    public bool IsPending => state == State.Pending;

    /// <summary>The action was called (whether it finished or threw).</summary>
    public bool HasRun => state == State.Ran;

    /// <summary>Time it is due, in seconds of world time.</summary>
    public double DueTime => Due;

    /// <summary>Stops the call if it is still to run; returns whether it did.</summary>
    public bool Cancel()
    {
        if (state != State.Pending) return false;
        state = State.Cancelled;
        return true;
    }

    internal void Reuse()
    {
        state = State.Pending;
        Owner = null;
        Argument = null;
        StateAction = null;
    }

    /// <summary>Marks the call as run, just before its action is called; false if it is no longer pending.</summary>
    internal bool Claim()
    {
        if (state != State.Pending) return false;
        state = State.Ran;
        return true;
    }

    public override string ToString() => $"{Action.Method.Name} at {Due:0.###} s ({state})";
}

/// <summary>
/// Calls of an action after a delay. A call keeps its time while its object is hidden and still runs
/// then; it is cancelled when its object is destroyed or by an explicit cancel (by its handle, by its
/// action, or all of an object's). Due calls run in due-time order, then start order.
/// </summary>
public sealed class DelayedCalls
{
    private readonly World world;
    private readonly List<DelayedCall> calls = new(InitialSpare); // kept sorted by (Tick, Due, Sequence)
    private readonly Stack<DelayedCall> spare = new(InitialSpare);
    /// <summary>
    /// Reused calls made with the world: a busier moment than any before (visitors leaving together, each
    /// destroyed a moment later) may come long after the park has settled, and would make its calls then.
    /// </summary>
    private const int InitialSpare = 256;
    private static readonly Action NoAction = static () => { };
    private static readonly Predicate<DelayedCall> NotPending = static c => !c.IsPending;
    private long sequence;

    internal DelayedCalls(World world)
    {
        this.world = world;
        for (int i = 0; i < InitialSpare; i++) spare.Push(new DelayedCall { Pooled = true });
    }

    /// <summary>Calls still to run.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < calls.Count; i++) if (calls[i].IsPending) n++;
            return n;
        }
    }

    /// <summary>Entries in the queue, cancelled ones not yet dropped included.</summary>
    internal int QueuedCount => calls.Count;

    internal DelayedCall Schedule(Component? owner, Action action, double delay)
    {
        if (owner is not null && !owner.IsAlive) return DelayedCall.Refused;
        world.Probe?.Begin();
        var call = new DelayedCall
        {
            Owner = owner,
            Action = action,
            Tick = world.Tick + World.TicksFor(delay),
            Due = world.Time + (double.IsNaN(delay) ? 0 : Math.Max(0, delay)),
            Sequence = sequence++,
        };
        Insert(call);
        world.Probe?.End("invoke", owner?.GetType() ?? action.Method.DeclaringType);
        return call;
    }

    /// <summary>
    /// The engine's own call of <paramref name="action"/> with <paramref name="state"/> after a delay, owned by
    /// nobody: it allocates nothing once running (the call is reused), and it has no handle to cancel it.
    /// </summary>
    internal void Schedule(Action<object> action, object state, double delay)
    {
        var call = spare.Count > 0 ? spare.Pop() : new DelayedCall { Pooled = true };
        call.Reuse();
        call.Action = NoAction;
        call.StateAction = action;
        call.Argument = state;
        call.Tick = world.Tick + World.TicksFor(delay);
        call.Due = world.Time + (double.IsNaN(delay) ? 0 : Math.Max(0, delay));
        call.Sequence = sequence++;
        Insert(call);
    }

    /// <summary>
    /// A call of <paramref name="action"/> on <paramref name="owner"/> exactly as <see cref="Schedule(Component?, Action, double)"/>
    /// makes it, whose handle nobody holds: its entry is reused once it ran or was dropped.
    /// </summary>
    internal void ScheduleDetached(Component owner, Action action, double delay)
    {
        if (!owner.IsAlive) return;
        world.Probe?.Begin();
        var call = spare.Count > 0 ? spare.Pop() : new DelayedCall { Pooled = true };
        call.Reuse();
        call.Owner = owner;
        call.Action = action;
        call.Tick = world.Tick + World.TicksFor(delay);
        call.Due = world.Time + (double.IsNaN(delay) ? 0 : Math.Max(0, delay));
        call.Sequence = sequence++;
        Insert(call);
        world.Probe?.End("invoke", owner.GetType());
    }

    private void Recycle(DelayedCall c)
    {
        if (!c.Pooled || c.IsPending) return;
        c.Argument = null;
        c.StateAction = null;
        c.Owner = null;
        c.Action = NoAction;
        spare.Push(c);
    }

    private void Insert(DelayedCall call)
    {
        int index = calls.Count;
        while (index > 0 && Compare(calls[index - 1], call) > 0) index--;
        calls.Insert(index, call);
    }

    private static int Compare(DelayedCall a, DelayedCall b)
    {
        int c = a.Tick.CompareTo(b.Tick);
        if (c != 0) return c;
        c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal void Cancel(Component owner, Action? action)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (action is null || c.Action.Equals(action))) c.Cancel();
    }

    internal bool IsPending(Component owner, Action action)
    {
        foreach (var c in calls)
            if (c.IsPending && c.Owner == owner && c.Action.Equals(action)) return true;
        return false;
    }

    internal void CancelOwnedBy(Component owner) => Cancel(owner, null);

    internal void Run(long tick)
    {
        int ran = 0;
        // Calls scheduled while running get a tick after this one, so they sort behind the due ones.
        while (ran < calls.Count && calls[ran].Tick <= tick)
        {
            var c = calls[ran++];
            if (c.Owner is not null && !c.Owner.IsAlive) { c.Cancel(); continue; }
            if (!c.Claim()) continue;
            var probe = world.Probe;
            probe?.Begin();
            Delegate what = c.StateAction is null ? c.Action : c.StateAction;
            try
            {
                if (c.StateAction is { } withState) withState(c.Argument!);
                else c.Action();
            }
            catch (Exception e) { world.ReportException(e, c.Owner, "delayed call " + what.Method.Name); }
            probe?.End("delayed call", (object?)c.Owner?.GetType() ?? what, what);
        }
        if (ran > 0)
        {
            for (int i = 0; i < ran; i++) Recycle(calls[i]);
            calls.RemoveRange(0, ran);
        }
        // Calls cancelled long before their time would otherwise wait in the list until then.
        if (calls.Count > 64 && calls.Count - PendingCount > calls.Count / 2)
        {
            for (int i = 0; i < calls.Count; i++) Recycle(calls[i]);
            calls.RemoveAll(NotPending);
        }
    }

    internal void Clear()
    {
        foreach (var c in calls) c.Cancel();
        foreach (var c in calls) Recycle(c);
        calls.Clear();
    }
}
