using Desktop.Loop;

namespace Desktop.Tests.Loop;

public class FrameClockTests
{
    private const double Tick = 1.0 / 60;

    [Theory]
    // Frame times (in ticks' worth of seconds) and the ticks each frame runs.
    [InlineData(new[] { 1.0, 1.0, 1.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.5, 0.5, 0.5, 0.5 }, new[] { 0, 1, 0, 1 })]          // a 120 Hz display: every other frame ticks
    [InlineData(new[] { 2.0, 2.0 }, new[] { 2, 2 })]                          // 30 fps: two ticks a frame
    [InlineData(new[] { 1.5, 1.5, 1.5, 1.5 }, new[] { 1, 2, 1, 2 })]          // 40 fps: the remainder carries over
    [InlineData(new[] { 5.0 }, new[] { 5 })]                                  // exactly the catch-up limit
    [InlineData(new[] { 5.9, 0.2 }, new[] { 5, 1 })]                          // just under six: the rest carries
    [InlineData(new[] { 6.0, 1.0 }, new[] { 5, 1 })]                          // one too many: dropped, then normal
    [InlineData(new[] { 600.0, 0.5, 0.5 }, new[] { 5, 0, 1 })]                // a 10 s stall: five, then the backlog is gone
    [InlineData(new[] { 0.0, -3.0, 1.0 }, new[] { 0, 0, 1 })]                 // no time or time going backwards runs nothing
    public void Real_time_maps_to_ticks_with_a_catch_up_limit(double[] frames, int[] expected)
    {
        var clock = new FrameClock();
        var ticks = frames.Select(f => clock.Advance(f * Tick)).ToArray();
        Assert.Equal(expected, ticks);
    }

    [Fact]
    public void Over_a_long_run_at_any_steady_rate_the_ticks_match_real_time()
    {
        foreach (double fps in new[] { 60.0, 59.94, 75.0, 144.0, 30.0, 24.0 })
        {
            var clock = new FrameClock();
            long total = 0;
            int frames = (int)(fps * 100);
            for (int i = 0; i < frames; i++) total += clock.Advance(1.0 / fps);
            Assert.InRange(total, 5999, 6000);
            Assert.Equal(0, clock.DroppedTicks);
        }
    }

    [Fact]
    public void A_stall_drops_the_backlog_and_counts_what_was_dropped()
    {
        var clock = new FrameClock();
        Assert.Equal(FrameClock.MaxTicksPerFrame, clock.Advance(2.0));
        Assert.Equal(120 - FrameClock.MaxTicksPerFrame, clock.DroppedTicks);
        Assert.Equal(0, clock.Backlog);
        Assert.Equal(0, clock.Advance(Tick * 0.9));
        Assert.Equal(1, clock.Advance(Tick * 0.1));
    }

    [Fact]
    public void Nan_elapsed_time_runs_nothing_and_leaves_the_clock_usable()
    {
        var clock = new FrameClock();
        Assert.Equal(0, clock.Advance(double.NaN));
        Assert.Equal(FrameClock.MaxTicksPerFrame, clock.Advance(double.PositiveInfinity));
        Assert.Equal(1, clock.Advance(Tick));
    }
}
