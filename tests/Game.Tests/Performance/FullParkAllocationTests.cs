using System.Text;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Performance;

/// <summary>
/// A full park, played (piles collected, notes flying onto the carried stack), allocates nothing per tick
/// once it has settled: a figure of bytes over simulated minutes, not a timing. When it fails it names
/// every call that allocated.
/// </summary>
public class FullParkAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void A_full_played_park_allocates_nothing_per_tick_in_the_steady_state()
    {
        var park = new FullParkFixture();
        var world = park.World;
        // Warm-up: every pool, list and cache reaches the size the park needs.
        for (int s = 0; s < 120; s++) { park.BetweenSeconds(); park.Run(1); }
        int payOutsBefore = park.PayOuts;

        const int Seconds = 180;
        long total = 0, worst = 0;
        for (int s = 0; s < Seconds; s++)
        {
            park.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                total += b;
                worst = Math.Max(worst, b);
            }
        }
        int payOuts = park.PayOuts - payOutsBefore;
        output.WriteLine($"{Seconds} s of a full park: {total} B ({total / (Seconds * 60.0):F2} B per tick, worst tick {worst} B), {payOuts} piles collected, {world.ExceptionCount} exceptions");

        Assert.True(payOuts >= 6, $"the player collected only {payOuts} piles: the cash cycle was not exercised");
        if (total != 0) Assert.Fail($"{total} B allocated in {Seconds} s of a steady full park; by source:\n{Sources(park, Seconds)}");
    }

    /// <summary>The same run again with every call of the tick measured.</summary>
    private static string Sources(FullParkFixture park, int seconds)
    {
        var probe = new AllocationProbe();
        park.World.Probe = probe;
        for (int s = 0; s < seconds; s++) { park.BetweenSeconds(); park.Run(1); }
        park.World.Probe = null;
        var text = new StringBuilder();
        foreach (var source in probe.Sources()) text.AppendLine(source.ToString());
        return text.ToString();
    }
}
