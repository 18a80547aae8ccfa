/*
 * Checks that one handle object can serve routine after routine without a stop, a wait or a late
 * ending of an earlier one touching a later one. Setup builds a headless host with one Runner; the
 * tests start short bodies on it, let time pass only by stepping the host, and compare logged
 * ticks with the start tick, at 60 ticks a second. Wait is the shared one-wait iterator, while
 * CountDown and CountDownMethod are two forms of the same countdown. SpareCount, the pool's Count
 * and the thread's allocated bytes show whether objects were really reused.
 */
using Engine.Tests.Core;
using Engine.Tests.Scene;

namespace Engine.Tests.Routines;

/// <summary>
/// Handles used again: detached routines and calls, a component's own handle field, and hand-written bodies.
/// A stale handle must never reach the routine or call that now uses its object.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class ReusedHandleTests
{
    private static (Engine.Hosting.HeadlessHost Host, Runner Runner) Setup()
    {
        Runner runner = null!;
        var host = Fixture.Host(w => runner = w.CreateObject("runner").AddComponent<Runner>());
        return (host, runner);
    }

    /// <summary>
    /// The clock comes in as a function because the body must read the tick when it resumes, not
    /// when it is created.
    /// </summary>
    private static IEnumerator<WaitFor> Wait(double seconds, List<long> at, Func<long> tick)
    {
        yield return WaitFor.Seconds(seconds);
        at.Add(tick());
    }

    /// <summary>
    /// Stop frees the handle at once, so the second start gets the same object with no tick in
    /// between. The new wait ends after 0.25 * 60 = 15 ticks, and the run of 60 also passes tick
    /// 30, where the stopped body would have logged.
    /// </summary>
    [Fact]
    public void AHandleFieldReusedAfterStop_RunsTheNewRoutineOnly_AndTheOldBodyNeverResumes()
    {
        var (host, runner) = Setup();
        var first = new List<long>();
        var second = new List<long>();
        Routine? handle = null;
        var original = runner.StartRoutine(ref handle, Wait(0.5, first, () => host.Tick));
        handle!.Stop();
        var again = runner.StartRoutine(ref handle, Wait(0.25, second, () => host.Tick));
        long started = host.Tick;

        Assert.Same(original, again); // one handle for both
        host.RunFor(1);
        Assert.Empty(first);
        Assert.Equal(new[] { started + 15 }, second);
        Assert.Equal(0, host.World.Scheduler.RunningCount);
    }

    [Fact]
    public void AHandleStillRunning_IsNotReused()
    {
        var (host, runner) = Setup();
        var a = new List<long>();
        var b = new List<long>();
        Routine? handle = null;
        var first = runner.StartRoutine(ref handle, Wait(0.5, a, () => host.Tick));
        var second = runner.StartRoutine(ref handle, Wait(0.5, b, () => host.Tick));
        // The field now points to the second handle; the first routine has lost its field but
        // still runs to its end.
        Assert.NotSame(first, second);
        host.RunFor(1);
        Assert.Single(a);
        Assert.Single(b);
    }

    [Fact]
    public void AWaitOnARoutineWhoseHandleWasReused_SeesItsRoutineDone()
    {
        var (host, runner) = Setup();
        var none = new List<long>();
        Routine? handle = null;
        runner.StartRoutine(ref handle, Wait(5, none, () => host.Tick));
        long resumed = -1;
        IEnumerator<WaitFor> Waiter()
        {
            // The waiter reaches this line inside its own StartRoutine call, while the handle
            // still stands for the first routine. By the next tick the same object carries
            // another, so the wait must tell routines apart and not just read IsFinished, which is
            // false by then.
            yield return WaitFor.Done(handle!);
            resumed = host.Tick;
        }
        runner.StartRoutine(Waiter());
        handle!.Stop();
        runner.StartRoutine(ref handle, Wait(5, none, () => host.Tick)); // same object, a new routine
        long at = host.Tick;
        host.Step(2);
        Assert.Equal(at + 1, resumed);
        Assert.False(handle!.IsFinished);
    }

    [Fact]
    public void ABodyThatRestartsItsOwnHandleFromInside_LeavesTheNewRoutineRunning()
    {
        var (host, runner) = Setup();
        Routine? handle = null;
        var later = new List<long>();
        IEnumerator<WaitFor> SelfReplacing()
        {
            yield return WaitFor.Seconds(0.1);
            // The body is still executing when its handle passes to the new routine, so its own
            // return must not finish that handle. The swap falls on tick 6 and the new routine is
            // due on tick 36, between the checks after ticks 12 and 48.
            handle!.Stop();
            runner.StartRoutine(ref handle, Wait(0.5, later, () => host.Tick));
        }
        var first = runner.StartRoutine(ref handle, SelfReplacing());
        host.RunFor(0.2);
        Assert.Same(first, handle);
        Assert.False(handle!.IsFinished);
        host.RunFor(0.6);
        Assert.Single(later);
    }

    [Fact]
    public void DetachedRoutines_StepOnTheSameTicksAsKeptOnes_AndReuseTheirHandles()
    {
        var (host, runner) = Setup();
        var kept = new List<long>();
        var detached = new List<long>();
        for (int round = 0; round < 3; round++)
        {
            runner.StartRoutine(Wait(0.2, kept, () => host.Tick));
            runner.StartDetachedRoutine(Wait(0.2, detached, () => host.Tick));
            host.RunFor(0.3);
        }
        Assert.Equal(kept, detached);
        // A round of 0.3 s outlasts its 0.2 s waits, so the detached handle is back before the
        // next round needs it. Kept handles do not join the spares, hence 1 after six runs.
        Assert.Equal(1, host.World.Scheduler.SpareCount);
    }

    [Fact]
    public void StoppingAllRoutines_EndsDetachedOnes_AndTheirHandlesServeOtherOwnersSafely()
    {
        Runner a = null!, b = null!;
        var host = Fixture.Host(w =>
        {
            a = w.CreateObject("a").AddComponent<Runner>();
            b = w.CreateObject("b").AddComponent<Runner>();
        });
        var fromA = new List<long>();
        var fromB = new List<long>();
        a.StartDetachedRoutine(Wait(1, fromA, () => host.Tick));
        a.StopAllRoutines();
        host.Step(); // the scheduler lets the handle go
        b.StartDetachedRoutine(Wait(0.5, fromB, () => host.Tick));
        a.StopAllRoutines(); // must not reach b's routine through the reused handle
        host.RunFor(1.5);
        Assert.Empty(fromA);
        Assert.Single(fromB);
    }

    [Fact]
    public void ARoutineCutOffByANewScene_GivesItsHandleBack_AndTheNextSceneRunsItsOwnRoutineOnIt()
    {
        var (host, runner) = Setup();
        var old = new List<long>();
        runner.StartDetachedRoutine(Wait(1, old, () => host.Tick));
        Runner next = null!;
        var world = host.World;
        // Loading keeps the World and its scheduler, so the handle of the cut-off routine has to
        // come back through the same spares.
        host.Load(w => next = w.CreateObject("next").AddComponent<Runner>());
        host.Step();
        Assert.Same(world, host.World);
        Assert.Equal(1, host.World.Scheduler.SpareCount);
        var fresh = new List<long>();
        next.StartDetachedRoutine(Wait(0.5, fresh, () => host.Tick));
        host.RunFor(1.5);
        Assert.Empty(old);
        Assert.Single(fresh);
    }

    [Fact]
    public void DetachedCalls_RunLikeInvokes_CancelByAction_AndReuseTheirEntries()
    {
        var (host, runner) = Setup();
        runner.InvokeDetached(runner.Count, 0.5f);
        Assert.True(runner.IsInvoking(runner.Count));
        host.RunFor(0.6);
        Assert.Equal(1, runner.Calls);

        runner.InvokeDetached(runner.Count, 0.5f);
        // Each mention of runner.Count makes a new delegate, so the cancel has to match by
        // equality, not by reference.
        runner.CancelInvoke(runner.Count);
        host.RunFor(0.6);
        Assert.Equal(1, runner.Calls);

        // Warm, a steady run of detached calls allocates nothing.
        Action count = runner.Count;
        for (int i = 0; i < 3; i++) { runner.InvokeDetached(count, 0.1f); host.Step(12); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { runner.InvokeDetached(count, 0.1f); host.Step(12); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One call from the first part, none from the cancelled one, then 3 + 20.
        Assert.Equal(24, runner.Calls);
    }

    private sealed class CountDown : RoutineBody
    {
        public List<long>? At;
        public Func<long>? Tick;
        private int left;

        public override bool MoveNext()
        {
            // The first call sets left to 3 and only waits; later calls note the tick first. left
            // is tested before it drops, reading 3, 2, 1, 0 over four calls, so there are three
            // waits and three notes. This needs Step to be 0 at the start of each run.
            if (Step == 0) { left = 3; Step = 1; }
            else At!.Add(Tick!());
            if (left-- == 0) return false;
            Current = WaitFor.Seconds(0.1);
            return true;
        }

        /// <summary>
        /// Only the list is dropped; Tick stays until the next renter overwrites it, so a renter
        /// sets both before starting.
        /// </summary>
        protected override void Clear() => At = null;
    }

    private static IEnumerator<WaitFor> CountDownMethod(List<long> at, Func<long> tick)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return WaitFor.Seconds(0.1);
            at.Add(tick());
        }
    }

    [Fact]
    public void AReusableBody_StepsLikeItsIteratorMethod_IsHandedBackWhenItEnds_AndAllocatesNothingWarm()
    {
        var (host, runner) = Setup();
        var bodies = new RoutineBodies<CountDown>();
        var byMethod = new List<long>();
        var byBody = new List<long>();
        long t0 = host.Tick;
        runner.StartRoutine(CountDownMethod(byMethod, () => host.Tick));
        var body = bodies.Rent();
        body.At = byBody;
        body.Tick = () => host.Tick;
        runner.StartDetachedRoutine(body);
        Assert.True(bodies.AnyRunning);
        host.RunFor(1);
        Assert.Equal(byMethod, byBody);
        Assert.Equal(new[] { t0 + 6, t0 + 12, t0 + 18 }, byBody);
        Assert.False(bodies.AnyRunning);

        // Stopped midway (the object hidden), the body is handed back too; one body serves every run.
        var b2 = bodies.Rent();
        b2.At = new List<long>();
        b2.Tick = () => host.Tick;
        runner.StartDetachedRoutine(b2);
        runner.Object.SetActive(false);
        Assert.False(bodies.AnyRunning);
        runner.Object.SetActive(true);
        var sink = new List<long>(8);
        Func<long> tick = () => host.Tick;
        // A stopped detached handle returns to the spares in a later tick, so without this step
        // the first measured start would not find it there.
        host.Step();
        // The list and delegate exist before counting starts, and Clear keeps the list's capacity.
        // The 30 ticks outlast the body's 18, so it is back before the next Rent.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            var b = bodies.Rent();
            b.At = sink;
            b.Tick = tick;
            runner.StartDetachedRoutine(b);
            host.Step(30);
            sink.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, bodies.Count);
    }
}
