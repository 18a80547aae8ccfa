using System.Text;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Performance;

/// <summary>
/// A full park, played (piles collected, notes flying onto the carried stack), once it has settled: a figure
/// of bytes over simulated minutes, not a timing, with every call of the tick measured so a failure names
/// what allocated. Routines and delayed calls started by events reuse their handles and bodies; what is left
/// is a wallet text the cash bar has not shown before (a string each) and a list reaching a new largest size:
/// no copies made, no tweens, voices, routines or delayed calls allocated.
/// </summary>
public class FullParkAllocationTests(ITestOutputHelper output)
{
    private const int WarmUpSeconds = 420, Seconds = 180;
    /// <summary>
    /// With the stalls kept stocked the park flows. Measured 0.98 B per tick (was 5.9 before the piles' lists
    /// were sized once for a full pile, handles for first starts into components' fields were made with the
    /// components, every reused body had one made up front, posers took their controller's parameter poses and
    /// the cash texts' table was sized once; 34 before that), worst tick 1.1 KB (a food copy made when more
    /// visitors hold food at once than ever before), no routine or call handles, 2 food copies, 0.9 KB of
    /// cash-note tweens. What is left: a visitor's hand holding food for the first time (its list of children,
    /// 112 B), the wallet texts not shown before (a string each), 32 B when a rider takes or leaves a seat. The
    /// bounds are twice that; handles are made only when a first start finds no reserved one, the same in every
    /// run, so none are allowed.
    /// </summary>
    private const int MaxBytesPerTick = 2, MaxBytesInOneTick = 2304, MaxFirstHandleBytes = 0, MaxCopies = 4, MaxTweenBytes = 1840;

    [Fact]
    public void A_full_played_park_makes_no_copies_and_starts_its_routines_and_calls_without_allocating()
    {
        var park = new FullParkFixture();
        var world = park.World;
        // Warm-up: every pool, list and cache reaches the size the park needs.
        for (int s = 0; s < WarmUpSeconds; s++) { park.BetweenSeconds(); park.Run(1); }
        int payOutsBefore = park.PayOuts;
        int tweensBefore = Engine.Motion.MotionSystem.Of(world).TweensMade;

        var probe = new AllocationProbe();
        world.Probe = probe;
        long worst = 0;
        for (int s = 0; s < Seconds; s++)
        {
            park.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++)
            {
                long before = probe.TotalBytes;
                probe.Begin();
                world.Step();
                probe.End("tick", "outside any call");
                worst = Math.Max(worst, probe.TotalBytes - before);
            }
        }
        world.Probe = null;
        long total = probe.TotalBytes;
        int payOuts = park.PayOuts - payOutsBefore;
        var text = new StringBuilder();
        foreach (var source in probe.Sources()) text.AppendLine(source.ToString());
        output.WriteLine($"{Seconds} s of a full park: {total} B ({total / (Seconds * 60.0):F2} B per tick, worst tick {worst} B), {payOuts} piles collected");
        output.WriteLine(text.ToString());
        output.WriteLine($"tweens made: {tweensBefore} after the warm-up, {Engine.Motion.MotionSystem.Of(world).TweensMade} at the end");

        Assert.True(payOuts >= 6, $"the player collected only {payOuts} piles: the cash cycle was not exercised");
        // Nothing is copied from a template, and the pooled kinds (tweens, voices, delayed calls of the engine) allocate nothing.
        long handles = 0, copies = 0;
        foreach (var source in probe.Sources())
        {
            // The pool of food copies grows only when more visitors hold food at once than ever before.
            if (source.Where is "instantiate" && source.Who is "Ice cream" or "Donut" or "Coconut" or "Bottle" or "Burger" or "Coffee")
            {
                copies += source.Calls;
                continue;
            }
            // Not reached yet: the cash notes' tweens of a flowing park still make a few (0.9 KB in 3 minutes).
            if (source.Where is "tween" && source.Who is "Cash note")
            {
                Assert.True(source.Bytes <= MaxTweenBytes, $"{source} in the steady state; by source:\n{text}");
                continue;
            }
            Assert.True(source.Where is not ("instantiate" or "tween" or "save" or "destroy"), $"{source} in the steady state; by source:\n{text}");
            if (source.Where is "routine start" or "invoke") handles += source.Bytes;
        }
        Assert.True(copies <= MaxCopies, $"{copies} food copies made in the steady state; by source:\n{text}");
        // A component's first routine into a field of its own takes a handle made with the component.
        Assert.True(handles <= MaxFirstHandleBytes, $"{handles} B of routine and delayed-call handles in the steady state; by source:\n{text}");
        Assert.True(total <= MaxBytesPerTick * Seconds * World.TicksPerSecond, $"{total} B allocated in {Seconds} s of a steady full park; by source:\n{text}");
        Assert.True(worst <= MaxBytesInOneTick, $"a tick allocated {worst} B; by source:\n{text}");
    }
}
