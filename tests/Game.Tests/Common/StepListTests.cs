/*
 * Pins down the rules of StepList, an ordered list of named handlers that one Run call works
 * through. The first tests drive a bare list and read the results from a list of names or from the
 * memory log sink. The last test goes through a real hub, where a feature adds its own handlers to
 * the first frame before the host takes its first step.
 */
using Engine;
using Engine.Hosting;

namespace Game.Tests.Common;

public class StepListTests
{
    private readonly Log log = new();
    private readonly MemoryLogSink sink = new();

    public StepListTests() => log.AddSink(sink);

    [Fact]
    public void Handlers_run_by_order_number_then_in_the_order_they_were_added()
    {
        var ran = new List<string>();
        var step = new StepList("test step");
        // Added as c, a, d, b with numbers 300, 100, 300, 200. Sorting gives a, b and then the tie
        // at 300, where c precedes d only because it was added earlier.
        step.Add(300, "c", () => ran.Add("c"));
        step.Add(100, "a", () => ran.Add("a"));
        step.Add(300, "d", () => ran.Add("d"));
        step.Add(200, "b", () => ran.Add("b"));
        step.Run(log);
        Assert.Equal(["a", "b", "c", "d"], ran);
        Assert.Equal(["a", "b", "c", "d"], step.Names);
    }

    [Fact]
    public void A_failing_handler_is_logged_with_its_names_and_the_next_one_still_runs()
    {
        var ran = new List<string>();
        var step = new StepList("test step");
        step.Add(1, "first", () => ran.Add("first"));
        step.Add(2, "broken", () => throw new InvalidOperationException("boom"));
        step.Add(3, "last", () => ran.Add("last"));
        step.Run(log);
        Assert.Equal(["first", "last"], ran);
        // The sink must hold exactly one error, and its message must name both the step and the
        // handler, since the exception text alone would not say where to look.
        var error = Assert.Single(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("test step", error.Message);
        Assert.Contains("broken", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void An_empty_step_says_so_once_at_debug_level()
    {
        var step = new StepList("quiet step");
        step.Run(log);
        step.Run(log);
        var said = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Debug, said.Level);
        Assert.Contains("quiet step", said.Message);
    }

    [Fact]
    public void A_handler_added_or_removed_while_the_step_runs_counts_from_the_next_run()
    {
        var ran = new List<string>();
        var step = new StepList("test step");
        step.Add(1, "adder", () =>
        {
            ran.Add("adder");
            // In the first run Count is 2 (adder and gone), so late joins and gone leaves, yet
            // gone still runs. Count is 2 again in the second run, so another late is added, but
            // it has to wait for a third run.
            if (step.Count == 2) step.Add(2, "late", () => ran.Add("late"));
            step.Remove("gone");
        });
        step.Add(5, "gone", () => ran.Add("gone"));
        step.Run(log);
        Assert.Equal(["adder", "gone"], ran);
        ran.Clear();
        step.Run(log);
        Assert.Equal(["adder", "late"], ran);
    }

    [Fact]
    public void A_feature_joins_the_hubs_first_frame_between_two_steps_and_a_broken_one_stops_nothing()
    {
        using var host = new HeadlessHost(seed: 7);
        var order = new List<string>();
        var fixture = new HubFixture
        {
            Configure = hub =>
            {
                hub.FirstFrame.Add(HubFirstFrameOrder.BottomBanner, "banner", () =>
                    order.Add(hub.IsReviewWaitRunning ? "banner after the review wait" : "banner too early"));
                // Shares its order number with the banner and so runs right after it. The start
                // event and IsStarted checked below show that the hub's own later steps were still
                // reached.
                hub.FirstFrame.Add(HubFirstFrameOrder.BottomBanner, "broken feature", () => throw new InvalidOperationException());
            },
        };
        host.Load(fixture.Build);
        host.Step();
        Assert.Equal(["banner after the review wait"], order);
        Assert.True(fixture.Hub.IsStarted);
        Assert.Equal(AnalyticsEvents.Game_Start, Assert.Single(((LocalAnalyticsSink)LocalAnalyticsSink.Of(host.World)).Events).Name);
        Assert.Contains(host.Errors, e => e.Message.Contains("broken feature"));
    }
}
