namespace Engine;

/// <summary>
/// Calls of an action after a delay. A call keeps its time while its object is hidden and still runs
/// then; it is cancelled when its object is destroyed or by an explicit cancel. Due calls run in
/// due-time order, then start order.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Call
    {
        public Component? Owner;
        public Action Action = null!;
        public long Tick;
        public double Due;
        public long Sequence;
        public bool Cancelled;
    }

    private readonly World world;
    private readonly List<Call> calls = new(); // kept sorted by (Tick, Due, Sequence)
    private long sequence;

    internal DelayedCalls(World world) => this.world = world;

    public int PendingCount => calls.Count(c => !c.Cancelled);

    internal void Schedule(Component? owner, Action action, double delay)
    {
        if (owner is not null && !owner.IsAlive) return;
        var call = new Call
        {
            Owner = owner,
            Action = action,
            Tick = world.Tick + World.TicksFor(delay),
            Due = world.Time + Math.Max(0, delay),
            Sequence = sequence++,
        };
        int index = calls.Count;
        while (index > 0 && Compare(calls[index - 1], call) > 0) index--;
        calls.Insert(index, call);
    }

    private static int Compare(Call a, Call b)
    {
        int c = a.Tick.CompareTo(b.Tick);
        if (c != 0) return c;
        c = a.Due.CompareTo(b.Due);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal void Cancel(Component owner, Action? action)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (action is null || c.Action.Equals(action))) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, Action action)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Action.Equals(action)) return true;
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
            if (c.Cancelled) continue;
            c.Cancelled = true;
            if (c.Owner is not null && !c.Owner.IsAlive) continue;
            try { c.Action(); }
            catch (Exception e) { world.ReportException(e, c.Owner, "delayed call " + c.Action.Method.Name); }
        }
        if (ran > 0) calls.RemoveRange(0, ran);
        if (calls.Count > 64 && calls.Count(c => c.Cancelled) > calls.Count / 2) calls.RemoveAll(c => c.Cancelled);
    }

    internal void Clear() => calls.Clear();
}
