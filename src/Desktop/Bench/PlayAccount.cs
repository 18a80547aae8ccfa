using System.Globalization;
using System.Text;

namespace Desktop.Bench;

/// <summary>
/// Where the minutes of play put their memory (PARKTOWN_BENCH_SPLIT=1): the tick and each part of the drawn
/// frame are measured on their own for the managed bytes they allocate (this thread's count) and for what they
/// change in the C heap's bytes in use (the driver's and raylib's buffers), minute by minute; a tick and frame
/// that together leave the C heap a quarter of a megabyte or more bigger or smaller are told at once, part by
/// part, so a texture or buffer made in play shows where it was made (the driver keeps a frame's commands,
/// two megabytes and more, from the swap to the next frame's view: that comes and goes every frame and is not told).
/// </summary>
internal sealed class PlayAccount
{
    /// <summary>A change of the C heap in one part worth telling on its own.</summary>
    public const long Jump = 256 << 10;

    private readonly string[] names;
    private readonly long[] managed, native;
    private readonly long[] minuteManaged, minuteNative;
    private readonly long[] frameNative;
    private readonly TextWriter output;
    private long allThreadsAtMinute = GC.GetTotalAllocatedBytes(precise: true);
    private long thisThreadAtMinute = GC.GetAllocatedBytesForCurrentThread();

    public PlayAccount(IReadOnlyList<string> parts, TextWriter output)
    {
        names = [.. parts];
        managed = new long[names.Length];
        native = new long[names.Length];
        minuteManaged = new long[names.Length];
        minuteNative = new long[names.Length];
        frameNative = new long[names.Length];
        this.output = output;
    }

    /// <summary>What the frame drew, added to each told tick (its shapes, batches, vertices, pictures painted).</summary>
    public Action<StringBuilder>? Frame { get; set; }

    /// <summary>Runs part <paramref name="index"/> and counts what it allocated.</summary>
    public void Run(int index, Action part, long tick)
    {
        long heap = MemoryReport.HeapInUse();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        part();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        heap = MemoryReport.HeapInUse() - heap;
        Add(index, bytes, heap, tick);
    }

    /// <summary>Counts one run of part <paramref name="index"/>: managed bytes allocated and the C heap's change.</summary>
    internal void Add(int index, long bytes, long heap, long tick)
    {
        managed[index] += bytes;
        minuteManaged[index] += bytes;
        native[index] += heap;
        minuteNative[index] += heap;
        frameNative[index] += heap;
    }

    /// <summary>Closes one tick and its frame: tells it when the C heap's bytes in use moved by <see cref="Jump"/> or more over it.</summary>
    public void EndFrame(long tick)
    {
        long net = frameNative.Sum();
        if (Math.Abs(net) >= Jump)
        {
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"  tick {tick}: C heap {Mb(net)} MB in use ({MemoryReport.Malloc().Trim()})");
            for (int i = 0; i < names.Length; i++)
                if (frameNative[i] != 0) s.Append(CultureInfo.InvariantCulture, $"; {names[i]} {Mb(frameNative[i])}");
            if (Frame is not null)
            {
                s.Append("; the frame: ");
                Frame(s);
            }
            output.WriteLine(s.ToString());
        }
        Array.Clear(frameNative);
    }

    private static string Mb(long bytes) => (bytes > 0 ? "+" : "") + (bytes / (1024.0 * 1024.0)).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>This minute's account, part by part (parts that allocated nothing and left the C heap as it was are left out); the next minute starts afresh.</summary>
    public string TakeMinute()
    {
        var s = new StringBuilder();
        TakeMinute(s);
        return s.ToString();
    }

    /// <summary><see cref="TakeMinute()"/> written onto the end of <paramref name="s"/>.</summary>
    public void TakeMinute(StringBuilder s)
    {
        long all = GC.GetTotalAllocatedBytes(precise: true), mine = GC.GetAllocatedBytesForCurrentThread();
        long counted = 0;
        foreach (long bytes in minuteManaged) counted += bytes;
        s.Append(CultureInfo.InvariantCulture, $"managed {counted / 1024.0:0} KB in the parts, {(mine - thisThreadAtMinute - counted) / 1024.0:0} KB the bench's own, {(all - allThreadsAtMinute - (mine - thisThreadAtMinute)) / 1024.0:0} KB on other threads");
        Append(s, minuteManaged, minuteNative);
        allThreadsAtMinute = all;
        thisThreadAtMinute = mine;
        Array.Clear(minuteManaged);
        Array.Clear(minuteNative);
    }

    /// <summary>The whole run's account, part by part.</summary>
    public string Describe()
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"managed {Kb(managed.Sum())} KB in all");
        Append(s, managed, native);
        return s.ToString();
    }

    private void Append(StringBuilder s, long[] bytes, long[] heap)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (bytes[i] == 0 && heap[i] == 0) continue;
            s.Append(CultureInfo.InvariantCulture, $"; {names[i]} {bytes[i] / 1024.0:0} KB, C heap {(heap[i] > 0 ? "+" : "")}{heap[i] / 1024.0:0} KB");
        }
    }

    private static string Kb(long bytes) => (bytes / 1024.0).ToString("0", CultureInfo.InvariantCulture);
}
