using Desktop.Loop;

namespace Desktop.Tests.Loop;

public class HeapTrimTests
{
    /// <summary>
    /// A trim comes once an interval has passed, after the frame that crossed it, and the next one a whole
    /// interval after that (frames that skip ticks or draw the same tick twice change nothing).
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 600, 1199 }, new long[0])]
    [InlineData(new long[] { 1199, 1200, 1200, 1201 }, new long[] { 1200 })]
    [InlineData(new long[] { 1300, 2400, 2499, 2500, 3700 }, new long[] { 1300, 2500, 3700 })]
    [InlineData(new long[] { 5000, 5001, 6199, 6200 }, new long[] { 5000, 6200 })]
    public void Trims_once_an_interval_after_the_frame_that_crossed_it(long[] frames, long[] expected)
    {
        var asked = new List<long>();
        long current = 0;
        var trim = new HeapTrim(() => { asked.Add(current); return true; });
        var ran = new List<long>();
        foreach (var tick in frames)
        {
            current = tick;
            if (trim.Drawn(tick)) ran.Add(tick);
        }
        Assert.Equal(expected, asked);
        Assert.Equal(expected, ran);
        Assert.Equal(expected.Length, trim.Count);
        Assert.Equal(1200, HeapTrim.IntervalTicks);
    }

    /// <summary>Where the allocator cannot trim, it is asked once and never again.</summary>
    [Fact]
    public void A_trim_that_cannot_run_is_not_asked_again()
    {
        int asked = 0;
        var trim = new HeapTrim(() => { asked++; return false; });
        for (long tick = 0; tick < 10 * HeapTrim.IntervalTicks; tick += 7) Assert.False(trim.Drawn(tick));
        Assert.Equal(1, asked);
        Assert.Equal(0, trim.Count);
    }

    /// <summary>The C allocator's own trim runs here (or says it cannot) without throwing.</summary>
    [Fact]
    public void The_c_allocators_trim_runs_or_says_it_cannot()
    {
        var trim = new HeapTrim();
        bool ran = trim.Drawn(HeapTrim.IntervalTicks);
        Assert.Equal(OperatingSystem.IsLinux(), ran);
    }
}
