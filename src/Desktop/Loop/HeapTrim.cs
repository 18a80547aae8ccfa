using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Loop;

/// <summary>
/// Now and then, between two frames, the C heap's free pages go back to the system. The graphics driver makes
/// and frees its buffers as the park plays (signs painted again, the canvas atlas, vertex buffers), and the C
/// allocator keeps what was freed inside its heap, resident: over ten minutes of a full park the free space in
/// it grows from 6 to 13 MB while the bytes in use fall. A trim hands those pages back (0.5-1.9 ms in a full
/// park), once every <see cref="IntervalTicks"/>. Where the allocator has no such call the trim is never asked again.
/// </summary>
public sealed class HeapTrim
{
    /// <summary>Ticks between two trims (twenty seconds of play).</summary>
    public const int IntervalTicks = 20 * 60;

    private readonly Func<bool> trim;
    private long due = IntervalTicks;
    private bool unavailable;

    /// <param name="trim">Gives the free pages back; false where it cannot (the C allocator's own call by default).</param>
    public HeapTrim(Func<bool>? trim = null) => this.trim = trim ?? TrimCHeap;

    /// <summary>Trims made so far.</summary>
    public int Count { get; private set; }
    /// <summary>The last trim's own time, in milliseconds.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>A frame was drawn after tick <paramref name="tick"/>; returns true when a trim ran after it.</summary>
    public bool Drawn(long tick)
    {
        if (unavailable || tick < due) return false;
        due = tick + IntervalTicks;
        long t0 = Stopwatch.GetTimestamp();
        if (!trim())
        {
            unavailable = true;
            return false;
        }
        Milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Count++;
        return true;
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool TrimCHeap()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
