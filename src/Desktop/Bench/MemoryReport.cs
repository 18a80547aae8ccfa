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
            s.Append(CultureInfo.InvariantCulture, $"; resident now {Mb(parts.Total)} MB: anonymous {Mb(parts.Anonymous)}, C heap {Mb(parts.Heap)}");
            foreach (var (name, bytes) in parts.Files.OrderByDescending(p => p.Value).Take(4))
                s.Append(CultureInfo.InvariantCulture, $", {name} {Mb(bytes)}");
            s.Append(CultureInfo.InvariantCulture, $", other files {Mb(parts.Files.Values.Sum() - parts.Files.Values.OrderByDescending(v => v).Take(4).Sum())}");
        }
        return s.ToString();
    }

    /// <summary>One short line: resident memory and its main parts (for a figure taken again and again).</summary>
    public static string Brief()
    {
        var gc = GC.GetGCMemoryInfo();
        string managed = $"managed {Mb(GC.GetTotalMemory(false))} MB live, {Mb(gc.TotalCommittedBytes)} committed";
        if (Resident() is not { } parts) return managed;
        return $"{Mb(parts.Total)} MB ({managed}; C heap {Mb(parts.Heap)}{CHeap()}, other anonymous {Mb(parts.Anonymous)}, files {Mb(parts.Files.Values.Sum())})";
    }

    /// <summary>The collector's account after its last collection, generation by generation: size before and after, fragmentation, and what it promoted.</summary>
    public static string Collector()
    {
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"collection #{gc.Index} (gen{gc.Generation}{(gc.Compacted ? ", compacting" : "")}): heap {Mb(gc.HeapSizeBytes)} MB, committed {Mb(gc.TotalCommittedBytes)}, fragmented {Mb(gc.FragmentedBytes)}, promoted {Mb(gc.PromotedBytes)}; ");
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        var gens = gc.GenerationInfo;
        for (int g = 0; g < gens.Length && g < names.Length; g++)
            s.Append(CultureInfo.InvariantCulture, $"{(g > 0 ? ", " : "")}{names[g]} {Mb(gens[g].SizeBeforeBytes)}->{Mb(gens[g].SizeAfterBytes)} (free {Mb(gens[g].FragmentationBeforeBytes)}->{Mb(gens[g].FragmentationAfterBytes)})");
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
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var m = MallInfo();
            return $" [malloc: {Mb((long)m.Uordblks)} in use, {Mb((long)m.Fordblks)} free in {m.Ordblks} pieces, {Mb((long)m.Hblkhd)} in {m.Hblks} mapped blocks, {Mb((long)m.Arena)} from the system]";
        }
        catch (DllNotFoundException) { return ""; }
        catch (EntryPointNotFoundException) { return ""; }
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    private sealed record Parts(long Total, long Anonymous, long Heap, Dictionary<string, long> Files);

    // The kernel's account is read into one buffer kept for the run and parsed in place: a process with this
    // many mappings writes some 2 MB of it, and reading it line by line into strings made 4-5 MB of garbage a
    // reading, which the benchmark's own figures then counted as the park's.
    private static byte[] smaps = new byte[4 << 20];
    private static readonly Dictionary<string, long> files = new(StringComparer.Ordinal);

    private static Parts? Resident()
    {
        const string path = "/proc/self/smaps";
        if (!File.Exists(path)) return null;
        try
        {
            int length = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1))
            {
                int n;
                while ((n = stream.Read(smaps, length, smaps.Length - length)) > 0)
                {
                    length += n;
                    if (length == smaps.Length) Array.Resize(ref smaps, smaps.Length * 2);
                }
            }
            long total = 0, anonymous = 0, heap = 0;
            files.Clear();
            var text = smaps.AsSpan(0, length);
            ReadOnlySpan<byte> name = default;
            while (text.Length > 0)
            {
                int end = text.IndexOf((byte)'\n');
                var line = end < 0 ? text : text[..end];
                text = end < 0 ? default : text[(end + 1)..];
                if (line.Length > 0 && char.IsAsciiHexDigit((char)line[0]) && line.IndexOf((byte)'-') > 0)
                {
                    name = default;
                    // address perms offset dev inode [name]
                    var rest = line;
                    for (int field = 0; field < 5 && rest.Length > 0; field++)
                    {
                        int space = rest.IndexOf((byte)' ');
                        rest = space < 0 ? default : rest[(space + 1)..].TrimStart((byte)' ');
                    }
                    name = rest.Trim((byte)' ');
                    continue;
                }
                if (!line.StartsWith("Rss:"u8)) continue;
                var digits = line[4..].Trim((byte)' ');
                long kb = 0;
                foreach (byte b in digits)
                {
                    if (b < (byte)'0' || b > (byte)'9') break;
                    kb = kb * 10 + (b - '0');
                }
                long bytes = kb * 1024;
                total += bytes;
                if (name.SequenceEqual("[heap]"u8)) heap += bytes;
                else if (name.Length == 0 || name[0] == (byte)'[' || name.IndexOf(" (deleted)"u8) >= 0) anonymous += bytes;
                else
                {
                    var file = name[(name.LastIndexOf((byte)'/') + 1)..];
                    string key = Encoding.UTF8.GetString(file);
                    files[key] = files.GetValueOrDefault(key) + bytes;
                }
            }
            return new Parts(total, anonymous, heap, new Dictionary<string, long>(files, StringComparer.Ordinal));
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
