namespace Engine;

/// <summary>
/// Counts the bytes each call of the tick allocates, by where it was made (frame call, routine, delayed
/// call, system, trigger...) and by whom, for finding what a steady park allocates. Off unless set as
/// <see cref="World.Probe"/>; nested calls are counted once, by the innermost. Bytes the probe itself
/// allocates while recording are kept out of every figure, the names it reads from types, methods and
/// delegates (made the first time each is asked) included: callers pass those objects, never their names.
/// </summary>
public sealed class AllocationProbe
{
    /// <summary>One place that allocated: bytes in all, calls that allocated, the most of one call.</summary>
    public sealed class Source(string where, string who)
    {
        public string Where { get; } = where;
        public string Who { get; } = who;
        public long Bytes { get; internal set; }
        public long Calls { get; internal set; }
        public long Worst { get; internal set; }
        public override string ToString() => $"{Where,-14} {Who}: {Bytes} B in {Calls} calls (worst {Worst} B)";
    }

    private readonly Dictionary<(string Where, object Who, object? Detail), Source> sources = new();
    private readonly long[] starts = new long[64];
    private readonly long[] nested = new long[64];
    private int depth;
    private long own;

    private long Now => GC.GetAllocatedBytesForCurrentThread() - own;

    /// <summary>Opens a measured call; close it with <see cref="End"/>.</summary>
    public void Begin()
    {
        if (depth < starts.Length)
        {
            starts[depth] = Now;
            nested[depth] = 0;
        }
        depth++;
    }

    /// <summary>
    /// Closes the innermost measured call, counting what it allocated outside the calls nested in it.
    /// <paramref name="who"/> and <paramref name="detail"/> may be a type, a method, a delegate (its method) or a text.
    /// </summary>
    public void End(string where, object? who, object? detail = null)
    {
        long now = Now;
        depth--;
        if (depth < 0) { depth = 0; return; }
        if (depth >= starts.Length) return;
        long total = now - starts[depth];
        long exclusive = total - nested[depth];
        if (depth > 0 && depth - 1 < nested.Length) nested[depth - 1] += total;
        if (exclusive <= 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (who is Delegate d) who = d.Method.DeclaringType;
        if (detail is Delegate dd) detail = dd.Method;
        var key = (where, who ?? "", detail);
        if (!sources.TryGetValue(key, out var s))
        {
            string name = NameOf(who, typeName: true);
            s = new Source(where, detail is null ? name : name + " " + NameOf(detail, typeName: false));
            sources[key] = s;
        }
        s.Bytes += exclusive;
        s.Calls++;
        s.Worst = Math.Max(s.Worst, exclusive);
        own += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string NameOf(object? o, bool typeName) => o switch
    {
        null => "",
        Type t => t.Name,
        System.Reflection.MemberInfo m => m.Name,
        string text => text,
        _ => typeName ? o.GetType().Name : o.ToString() ?? "",
    };

    /// <summary>Every place that allocated, the most first.</summary>
    public List<Source> Sources()
    {
        var list = new List<Source>(sources.Values);
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    public long TotalBytes
    {
        get { long n = 0; foreach (var s in sources.Values) n += s.Bytes; return n; }
    }

    public void Clear() => sources.Clear();
}
