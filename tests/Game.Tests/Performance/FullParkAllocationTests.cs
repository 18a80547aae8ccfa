using System.Text;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Performance;

/// <summary>
/// A full park, played (piles collected, notes flying onto the carried stack), once it has settled: a figure
/// of bytes over simulated minutes, not a timing, with every call of the tick measured so a failure names
/// what allocated, and the UI's part of a drawn frame after every tick (<see cref="HeadlessUiFrame"/>).
/// Routines and delayed calls started by events reuse their handles and bodies, tweens and food copies are
/// made ahead, hands, queues and the pool's shelf have room for what they hold, and changing texts are
/// written into their own buffers and laid out again in place: nothing is allocated at all.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class FullParkAllocationTests(ITestOutputHelper output)
{
    private const int WarmUpSeconds = 420, Seconds = 180;
    /// <summary>
    /// With the stalls kept stocked the park flows. Measured 0 B in 180 s, and 0 B in the UI's frames (was 480 B,
    /// 0.04 B per tick, the wallet texts not shown before, 12 strings of 40 B, before the texts took their
    /// characters into buffers of their own; 10.6 KB before visitors' hands had room for their food, the counts
    /// showed texts made once, piles kept tweens for a pay-out and their jumps, stalls stocked their food, queues
    /// had room for every point and the pool's shelf for every copy). Other seeds of the fixture (1, 2, 4, 5, 7,
    /// 11, 13) measured 0 B too, once the scheduler, the delayed calls, the rides' release timers and the street
    /// artists' columns had room made up front. Copies, tweens and handles must stay at zero; the byte bounds
    /// leave room for one stall sale's 152 B seen once on seed 12 and never again under finer measurement, so a
    /// rare one-off does not fail the suite, while a steady source (a string per new wallet value made 480 B)
    /// still does.
    /// </summary>
    private const int MaxBytes = 320, MaxBytesInOneTick = 160, MaxFirstHandleBytes = 0, MaxCopies = 0, MaxTweenBytes = 0, MaxUiFrameBytes = 160;

    [Fact]
    public void A_full_played_park_makes_no_copies_and_starts_its_routines_and_calls_without_allocating()
    {
        var park = new FullParkFixture();
        var world = park.World;
        // The UI's part of a frame after every tick, as the window draws it (without the drawing calls).
        var ui = new HeadlessUiFrame();
        // Warm-up: every pool, list and cache reaches the size the park needs.
        for (int s = 0; s < WarmUpSeconds; s++)
        {
            park.BetweenSeconds();
            for (int i = 0; i < World.TicksPerSecond; i++) { world.Step(); ui.Draw(world); }
        }
        int rebuildsBefore = ui.Rebuilds;
        long uiBytes = 0;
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
                long drawn = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw(world);
                uiBytes += GC.GetAllocatedBytesForCurrentThread() - drawn;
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
        output.WriteLine($"the UI's frames: {uiBytes} B, {ui.TextsDrawn} texts drawn in the last, {ui.Rebuilds - rebuildsBefore} texts laid out again");

        Assert.True(payOuts >= 6, $"the player collected only {payOuts} piles: the cash cycle was not exercised");
        // Nothing is copied from a template, and the pooled kinds (tweens, voices, delayed calls of the engine) allocate nothing.
        long handles = 0, copies = 0;
        foreach (var source in probe.Sources())
        {
            // Made ahead by the stalls, one for every visitor who can hold a stall's food at once.
            if (source.Where is "instantiate" && source.Who is "Ice cream" or "Donut" or "Coconut" or "Bottle" or "Burger" or "Coffee")
            {
                copies += source.Calls;
                continue;
            }
            // Made ahead by the piles: a pay-out's flights and every pile's jumps.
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
        Assert.True(total <= MaxBytes, $"{total} B allocated in {Seconds} s of a steady full park; by source:\n{text}");
        Assert.True(worst <= MaxBytesInOneTick, $"a tick allocated {worst} B; by source:\n{text}");
        // Texts changed (the wallet counting up, pile and visitor counts) and were laid out again in place.
        Assert.True(ui.Rebuilds - rebuildsBefore >= payOuts, $"only {ui.Rebuilds - rebuildsBefore} texts laid out again in {Seconds} s: the UI frame saw no change");
        Assert.True(uiBytes <= MaxUiFrameBytes, $"the UI's frames allocated {uiBytes} B in {Seconds} s");
    }
}
