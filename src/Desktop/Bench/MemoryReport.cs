using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Bench;

/// <summary>
/// Where the process's resident memory is, from the kernel's own account (/proc/self/smaps on Linux): the
/// managed heap as the collector sees it, the C heap (the GL driver's and raylib's buffers), other anonymous
/// memory (the driver's textures and compiled shaders, thread stacks, the runtime's own heaps) and code.
/// Read at the moment the peak is taken, so the parts add up to what it measured.
/// </summary>
public static class MemoryReport
{
    public static string Describe()
    {
        // PARKTOWN_BENCH_SMAPS=PATH keeps the kernel's whole account, mapping by mapping, for a closer look.
        if (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_SMAPS") is { Length: > 0 } copy && File.Exists("/proc/self/smaps"))
        {
            try { File.WriteAllText(copy, File.ReadAllText("/proc/self/smaps")); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var gc = GC.GetGCMemoryInfo();
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"managed heap {Mb(gc.HeapSizeBytes)} MB at the last collection, {Mb(gc.TotalCommittedBytes)} MB committed (");
        var gens = gc.GenerationInfo;
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        for (int g = 0; g < gens.Length && g < names.Length; g++)
            s.Append(CultureInfo.InvariantCulture, $"{(g > 0 ? ", " : "")}{names[g]} {Mb(gens[g].SizeAfterBytes)}");
        s.Append(CultureInfo.InvariantCulture, $"; {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections)");
        if (Resident() is { } parts)
        {
            s.Append(CultureInfo.InvariantCulture, $"; resident now {Mb(parts.Total)} MB: anonymous {Mb(parts.Anonymous)}, C heap {Mb(parts.Heap)}{CHeap()}");
            foreach (var (name, bytes) in parts.Files.OrderByDescending(p => p.Value).Take(4))
                s.Append(CultureInfo.InvariantCulture, $", {name} {Mb(bytes)}");
            s.Append(CultureInfo.InvariantCulture, $", other files {Mb(parts.Files.Values.Sum() - parts.Files.Values.OrderByDescending(v => v).Take(4).Sum())}");
        }
        return s.ToString();
    }

    /// <summary>One short line: resident memory and its main parts (for a figure taken again and again).</summary>
    public static string Brief()
    {
        var s = new StringBuilder();
        Brief(s);
        return s.ToString();
    }

    /// <summary>
    /// <see cref="Brief()"/> written onto the end of <paramref name="s"/>, making no garbage once the kernel's
    /// account has been read once (the minute lines of a long run would otherwise count their own bytes).
    /// </summary>
    public static void Brief(StringBuilder s)
    {
        var gc = GC.GetGCMemoryInfo();
        bool resident = ReadResident();
        if (resident)
        {
            AppendMb(s, tally.Total);
            s.Append(" MB (");
        }
        s.Append("managed ");
        AppendMb(s, GC.GetTotalMemory(false));
        s.Append(" MB live, ");
        AppendMb(s, gc.TotalCommittedBytes);
        s.Append(" committed");
        if (!resident) return;
        s.Append("; C heap ");
        AppendMb(s, tally.Heap);
        AppendCHeap(s);
        s.Append(", other anonymous ");
        AppendMb(s, tally.Anonymous);
        s.Append(", files ");
        long inFiles = 0;
        foreach (long bytes in files.Values) inFiles += bytes;
        AppendMb(s, inFiles);
        s.Append(')');
    }

    /// <summary>The resident bytes as the kernel counts them (its working set), read without garbage.</summary>
    public static long WorkingSet()
    {
        // /proc/self/statm: sizes in pages, the second the resident ones.
        if (statmHandle is null && OperatingSystem.IsLinux() && File.Exists("/proc/self/statm"))
        {
            try { statmHandle = File.OpenHandle("/proc/self/statm"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (statmHandle is not null)
        {
            try
            {
                int n = RandomAccess.Read(statmHandle, statm, 0);
                var text = statm.AsSpan(0, n);
                int space = text.IndexOf((byte)' ');
                if (space > 0)
                {
                    long pages = 0;
                    foreach (byte b in text[(space + 1)..])
                    {
                        if (b < (byte)'0' || b > (byte)'9') break;
                        pages = pages * 10 + (b - '0');
                    }
                    return pages * Environment.SystemPageSize;
                }
            }
            catch (IOException) { }
        }
        return Environment.WorkingSet;
    }

    /// <summary>The collector's account after its last collection, generation by generation: size before and after, fragmentation, and what it promoted.</summary>
    public static string Collector()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"collection #{gc.Index} (gen{gc.Generation}{(gc.Compacted ? ", compacting" : "")}): heap {Mb(gc.HeapSizeBytes)} MB, committed {Mb(gc.TotalCommittedBytes)}, fragmented {Mb(gc.FragmentedBytes)}, promoted {Mb(gc.PromotedBytes)}, pause {gc.PauseDurations[0].TotalMilliseconds:0.00} ms; ");
        AppendGenerations(s, gc);
        return s.ToString();
    }

    /// <summary>Each generation's size and free space before and after the collection.</summary>
    private static void AppendGenerations(StringBuilder s, GCMemoryInfo gc)
    {
        var gens = gc.GenerationInfo;
        for (int g = 0; g < gens.Length && g < GenerationNames.Length; g++)
        {
            s.Append(g > 0 ? ", " : "").Append(GenerationNames[g]).Append(' ');
            AppendMb(s, gens[g].SizeBeforeBytes);
            s.Append("->");
            AppendMb(s, gens[g].SizeAfterBytes);
            s.Append(" (free ");
            AppendMb(s, gens[g].FragmentationBeforeBytes);
            s.Append("->");
            AppendMb(s, gens[g].FragmentationAfterBytes);
            s.Append(')');
        }
    }

    private static readonly string[] GenerationNames = ["gen0", "gen1", "gen2", "large", "pinned"];

    /// <summary>
    /// The managed heap generation by generation, for a minute-by-minute account (PARKTOWN_BENCH_HEAP=1): the last
    /// collection of each kind (young, full) with each generation's size and free space before and after, what it
    /// promoted and how many objects were pinned, the collections of each generation so far, and the committed
    /// memory outside the generations (free regions the collector keeps for the young generation, and its book-keeping).
    /// </summary>
    public static string Generations()
    {
        var s = new StringBuilder();
        Generations(s);
        return s.ToString();
    }

    /// <summary><see cref="Generations()"/> written onto the end of <paramref name="s"/>.</summary>
    public static void Generations(StringBuilder s)
    {
        s.Append(CultureInfo.InvariantCulture, $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, live now ");
        AppendMb(s, GC.GetTotalMemory(false));
        s.Append(" MB");
        for (int k = 0; k < 2; k++)
        {
            var gc = GC.GetGCMemoryInfo(k == 0 ? GCKind.Ephemeral : GCKind.FullBlocking);
            if (gc.Index == 0) continue;
            s.Append(k == 0 ? "\n    last young #" : "\n    last full #");
            s.Append(CultureInfo.InvariantCulture, $"{gc.Index} gen{gc.Generation}{(gc.Compacted ? " compacting" : "")}: heap ");
            AppendMb(s, gc.HeapSizeBytes);
            s.Append(" (free in it ");
            AppendMb(s, gc.FragmentedBytes);
            s.Append("), committed ");
            AppendMb(s, gc.TotalCommittedBytes);
            s.Append(" (");
            AppendMb(s, gc.TotalCommittedBytes - gc.HeapSizeBytes);
            s.Append(" outside the generations), promoted ");
            AppendMb(s, gc.PromotedBytes);
            s.Append(CultureInfo.InvariantCulture, $", pinned {gc.PinnedObjectsCount}, pause {gc.PauseDurations[0].TotalMilliseconds:0.00} ms; ");
            AppendGenerations(s, gc);
        }
    }

    /// <summary>
    /// The collections made while the park plays, read after each tick and each frame (PARKTOWN_BENCH_HEAP=1):
    /// each one's generation and pause, the longest of each minute and of the whole run, so a pause that
    /// would drop a frame shows. Two collections between two readings are counted together, at the pause
    /// they took between them.
    /// </summary>
    public sealed class Pauses
    {
        private int seen = GC.CollectionCount(0);
        private TimeSpan paused = GC.GetTotalPauseDuration();
        private readonly int[] minuteCounts = new int[3];
        private double minuteLongest = -1;
        private int minuteGeneration;

        /// <summary>The longest pause in play so far, in milliseconds (0 with no collection), and its generation.</summary>
        public double Longest { get; private set; }
        public int LongestGeneration { get; private set; } = -1;
        public int Count { get; private set; }

        /// <summary>The collection made since the last reading, as a line, or null when there was none.</summary>
        public string? Read()
        {
            int now = GC.CollectionCount(0);
            if (now == seen) return null;
            int made = now - seen;
            seen = now;
            var total = GC.GetTotalPauseDuration();
            double ms = (total - paused).TotalMilliseconds;
            paused = total;
            var gc = GC.GetGCMemoryInfo(GCKind.Any);
            Add(gc.Generation, made == 1 ? gc.PauseDurations[0].TotalMilliseconds : ms, made);
            return string.Create(CultureInfo.InvariantCulture, $"collection #{gc.Index} gen{gc.Generation}{(gc.Compacted ? " compacting" : "")}{(made > 1 ? $" and {made - 1} more" : "")}: pause {ms:0.00} ms, heap {Mb(gc.HeapSizeBytes)} MB (free in it {Mb(gc.FragmentedBytes)}), committed {Mb(gc.TotalCommittedBytes)}, promoted {Mb(gc.PromotedBytes)}");
        }

        /// <summary>Counts one reading: <paramref name="made"/> collections, the deepest of them <paramref name="generation"/>.</summary>
        internal void Add(int generation, double ms, int made = 1)
        {
            Count += made;
            minuteCounts[Math.Clamp(generation, 0, 2)] += made;
            if (ms > minuteLongest) (minuteLongest, minuteGeneration) = (ms, generation);
            if (ms > Longest || LongestGeneration < 0) (Longest, LongestGeneration) = (ms, generation);
        }

        /// <summary>This minute's collections by generation and the longest pause among them; the next minute starts afresh.</summary>
        public string TakeMinute()
        {
            var s = new StringBuilder();
            TakeMinute(s);
            return s.ToString();
        }

        /// <summary><see cref="TakeMinute()"/> written onto the end of <paramref name="s"/>.</summary>
        public void TakeMinute(StringBuilder s)
        {
            if (minuteLongest < 0) s.Append("no collection");
            else s.Append(CultureInfo.InvariantCulture, $"collections young/middle/full {minuteCounts[0]}/{minuteCounts[1]}/{minuteCounts[2]}, the longest pause {minuteLongest:0.00} ms (gen{minuteGeneration})");
            Array.Clear(minuteCounts);
            minuteLongest = -1;
        }

        /// <summary>The whole run's account, for the ten-minute row.</summary>
        public string Describe() => Count == 0
            ? "no collection in play"
            : string.Create(CultureInfo.InvariantCulture, $"{Count} collections in play, the longest pause {Longest:0.00} ms (gen{LongestGeneration})");
    }

    /// <summary>The collector's settings in force (its budgets, limits and modes), once a run.</summary>
    public static string Settings()
    {
        var s = new StringBuilder();
        foreach (var (key, value) in GC.GetConfigurationVariables().OrderBy(p => p.Key, StringComparer.Ordinal))
            s.Append(CultureInfo.InvariantCulture, $"{(s.Length > 0 ? ", " : "")}{key}={value}");
        return s.ToString();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>The C allocator's own account of its main heap (glibc only): in use, free inside it, and mapped chunks.</summary>
    private static string CHeap()
    {
        var s = new StringBuilder();
        AppendCHeap(s);
        return s.ToString();
    }

    private static void AppendCHeap(StringBuilder s)
    {
        if (!TryMallInfo(out var m)) return;
        s.Append(" [malloc: ");
        AppendMb(s, (long)m.Uordblks);
        s.Append(" in use, ");
        AppendMb(s, (long)m.Fordblks);
        s.Append(" free in ").Append(m.Ordblks).Append(" pieces, ");
        AppendMb(s, (long)m.Hblkhd);
        s.Append(" in ").Append(m.Hblks).Append(" mapped blocks, ");
        AppendMb(s, (long)m.Arena);
        s.Append(" from the system]");
    }

    /// <summary>The C heap's bytes in use and free inside it, in brackets ("" where the allocator cannot tell).</summary>
    public static string Malloc() => TryMallInfo(out var m)
        ? $" [malloc {Mb((long)m.Uordblks)} used, {Mb((long)m.Fordblks)} free, {Mb((long)m.Hblkhd)} mapped]"
        : "";

    /// <summary>Bytes the C allocator has handed out and not had back, mapped blocks included (0 where it cannot tell).</summary>
    public static long HeapInUse() => TryMallInfo(out var m) ? (long)m.Uordblks + (long)m.Hblkhd : 0;

    /// <summary>The allocator's figures, or false where there is no glibc to ask.</summary>
    private static bool TryMallInfo(out MallInfo2 info)
    {
        info = default;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            info = MallInfo();
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Megabytes to a tenth, written straight into the line.</summary>
    private static void AppendMb(StringBuilder s, long bytes) =>
        s.Append(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0}");

    internal sealed record Parts(long Total, long Anonymous, long Heap, Dictionary<string, long> Files);

    // The kernel's account is read through one small buffer kept for the run and parsed in place, line by line
    // (a line cut by the buffer's end is moved to its front): reading it into strings made 4-5 MB of garbage a
    // reading, and reading it whole took a 4 MB array on the large object heap, both of which the benchmark's
    // own figures then counted as the park's. Lines are far shorter than the buffer. The file stays open for the
    // run and each mapping's file is found by its name as characters, so a reading makes no string once every
    // file has been seen (the few hundred mappings made one each, and the minute lines kept that garbage).
    private static readonly byte[] smaps = new byte[32 << 10];
    private static readonly byte[] statm = new byte[256];
    private static readonly char[] nameChars = new char[4096];
    private static readonly Dictionary<string, long> files = new(StringComparer.Ordinal);
    private static readonly Tally tally = new();
    private static Microsoft.Win32.SafeHandles.SafeFileHandle? smapsHandle, statmHandle;

    private sealed class Tally
    {
        public long Total, Anonymous, Heap;
        // The mapping the lines below belong to: a file's name, "[heap]", another bracketed name, or none.
        public readonly byte[] Name = new byte[4096];
        public int NameLength;
    }

    private static Parts? Resident() => ReadResident() ? Copy() : null;

    /// <summary>Reads the kernel's account into the kept tally; false where there is none to read.</summary>
    private static bool ReadResident()
    {
        const string path = "/proc/self/smaps";
        try
        {
            if (smapsHandle is null)
            {
                if (!File.Exists(path)) return false;
                smapsHandle = File.OpenHandle(path);
            }
            Read(null, smapsHandle);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Adds up an account in the kernel's smaps form: resident bytes in all, anonymous, in the C heap, and per file.</summary>
    internal static Parts Parse(Stream stream)
    {
        Read(stream, null);
        return Copy();
    }

    /// <summary>The tally as it stands, files with nothing resident left out.</summary>
    private static Parts Copy()
    {
        var copy = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (name, bytes) in files)
            if (bytes != 0) copy[name] = bytes;
        return new Parts(tally.Total, tally.Anonymous, tally.Heap, copy);
    }

    /// <summary>Reads a whole account from the stream, or else from the start of the open file, into the tally.</summary>
    private static void Read(Stream? stream, Microsoft.Win32.SafeHandles.SafeFileHandle? handle)
    {
        tally.Total = tally.Anonymous = tally.Heap = 0;
        tally.NameLength = 0;
        // The names stay, so the next reading finds them; only their figures start afresh.
        foreach (var name in files.Keys) CollectionsMarshal.GetValueRefOrNullRef(files, name) = 0;
        int kept = 0, n;
        long offset = 0;
        while ((n = stream is not null ? stream.Read(smaps, kept, smaps.Length - kept) : RandomAccess.Read(handle!, smaps.AsSpan(kept), offset)) > 0)
        {
            offset += n;
            var text = smaps.AsSpan(0, kept + n);
            int end;
            while ((end = text.IndexOf((byte)'\n')) >= 0)
            {
                Line(text[..end], tally);
                text = text[(end + 1)..];
            }
            // A line longer than the whole buffer is skipped (none of the kernel's are).
            kept = text.Length < smaps.Length ? text.Length : 0;
            text[..kept].CopyTo(smaps);
        }
        if (kept > 0) Line(smaps.AsSpan(0, kept), tally);
    }

    private static void Line(ReadOnlySpan<byte> line, Tally tally)
    {
        if (line.Length > 0 && char.IsAsciiHexDigit((char)line[0]) && line.IndexOf((byte)'-') > 0)
        {
            // address perms offset dev inode [name]
            var rest = line;
            for (int field = 0; field < 5 && rest.Length > 0; field++)
            {
                int space = rest.IndexOf((byte)' ');
                rest = space < 0 ? default : rest[(space + 1)..].TrimStart((byte)' ');
            }
            rest = rest.Trim((byte)' ');
            tally.NameLength = Math.Min(rest.Length, tally.Name.Length);
            rest[..tally.NameLength].CopyTo(tally.Name);
            return;
        }
        if (!line.StartsWith("Rss:"u8)) return;
        var digits = line[4..].Trim((byte)' ');
        long kb = 0;
        foreach (byte b in digits)
        {
            if (b < (byte)'0' || b > (byte)'9') break;
            kb = kb * 10 + (b - '0');
        }
        long bytes = kb * 1024;
        tally.Total += bytes;
        var name = tally.Name.AsSpan(0, tally.NameLength);
        if (name.SequenceEqual("[heap]"u8)) tally.Heap += bytes;
        else if (name.Length == 0 || name[0] == (byte)'[' || name.IndexOf(" (deleted)"u8) >= 0) tally.Anonymous += bytes;
        else
        {
            var file = name[(name.LastIndexOf((byte)'/') + 1)..];
            int length = Encoding.UTF8.GetChars(file, nameChars);
            var byName = files.GetAlternateLookup<ReadOnlySpan<char>>();
            CollectionsMarshal.GetValueRefOrAddDefault(byName, nameChars.AsSpan(0, length), out _) += bytes;
        }
    }

    /// <summary>
    /// Reports every allocation on the large object heap while it is on (PARKTOWN_BENCH_LOH=1): the runtime's
    /// allocation events name the type and size of each large array, so a pool or table that grows in play shows.
    /// </summary>
    public sealed class LargeAllocations : EventListener
    {
        public long Tick;
        private readonly TextWriter output;
        private readonly bool small;
        private readonly Dictionary<string, int> sampled = new(StringComparer.Ordinal);
        public LargeAllocations(TextWriter output) { this.output = output; }

        /// <summary>
        /// With <paramref name="small"/> the runtime's samples of small allocations (one about every 100 KB) are
        /// tallied by type as well, for <see cref="TakeSampled"/>: what the park allocates as it plays.
        /// </summary>
        public LargeAllocations(TextWriter output, bool small) : this(output) { this.small = small; }

        /// <summary>The small allocations sampled since the last call, most frequent type first, and starts afresh.</summary>
        public string TakeSampled()
        {
            lock (sampled)
            {
                string text = string.Join(", ", sampled.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} x{p.Value}"));
                sampled.Clear();
                return text;
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The collector's events, verbose (the allocation ticks).
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
            int kind = e.PayloadNames.IndexOf("AllocationKind");
            int type = e.PayloadNames.IndexOf("TypeName"), size = e.PayloadNames.IndexOf("ObjectSize");
            if (kind >= 0 && small && Convert.ToInt32(e.Payload[kind], CultureInfo.InvariantCulture) == 0)
            {
                string typeName = type >= 0 ? e.Payload[type]?.ToString() ?? "?" : "?";
                lock (sampled) sampled[typeName] = sampled.GetValueOrDefault(typeName) + 1;
                return;
            }
            if (kind < 0 || Convert.ToInt32(e.Payload[kind], CultureInfo.InvariantCulture) != 1) return;
            output.WriteLine($"  tick {Tick}: large {(type >= 0 ? e.Payload[type] : "?")} of {(size >= 0 ? e.Payload[size] : "?")} B");
        }
    }
}
