/*
 * Checks calls delayed with Invoke, through the DelayedCall handle it returns, and destruction
 * after a delay. Setup gives each handle test a host and a Runner, whose Count method is the usual
 * delayed action and whose Calls tells how often it ran. The tests schedule, cancel, hide or
 * destroy, let the host run for some time, and then compare the handle's IsPending and HasRun with
 * what really ran. The last class schedules destructions in rounds and checks both their timing
 * and that later rounds allocate nothing for them.
 */
using Engine.Tests.Core;
using Engine.Tests.Scene;

namespace Engine.Tests.Routines;

/// <summary>The handle <see cref="Component.Invoke"/> returns: it cancels one call and tells where that call stands.</summary>
public class DelayedCallHandleTests
{
    /// <summary>
    /// The runner is created inside the load callback, so it is set by the time Host returns.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, Runner Runner) Setup()
    {
        Runner runner = null!;
        var host = Fixture.Host(w => runner = w.CreateObject("runner").AddComponent<Runner>());
        return (host, runner);
    }

    [Fact]
    public void CancelBeforeItIsDue_StopsThatCallOnly_EvenOfTheSameAction()
    {
        var (host, runner) = Setup();
        var first = runner.Invoke(runner.Count, 0.5f);
        // Same action and same delay as the first, so only the handle tells the two calls apart.
        var second = runner.Invoke(runner.Count, 0.5f);
        host.RunFor(0.25);

        Assert.True(first.Cancel());
        Assert.False(first.IsPending);
        Assert.True(second.IsPending);
        // IsInvoking asks by action, not by handle, so the second call keeps it true.
        Assert.True(runner.IsInvoking(runner.Count));
        host.RunFor(0.5);

        Assert.Equal(1, runner.Calls);
        Assert.False(first.HasRun);
        Assert.True(second.HasRun);
        Assert.Equal(0, host.World.Delayed.PendingCount);
    }

    [Fact]
    public void CancelAfterItRan_IsANoOp_AndLeavesLaterCallsAlone()
    {
        var (host, runner) = Setup();
        var early = runner.Invoke(runner.Count, 0.1f);
        host.RunFor(0.1);
        Assert.True(early.HasRun);
        // Made after the early call has run, so if its place was reused, a stale handle could
        // wrongly cancel this one.
        var late = runner.Invoke(runner.Count, 0.1f);

        Assert.False(early.Cancel());
        Assert.False(early.Cancel());
        Assert.True(early.HasRun);
        Assert.True(late.IsPending);
        host.RunFor(0.1);
        Assert.Equal(2, runner.Calls);
    }

    [Fact]
    public void CancelFromInsideTheCall_IsANoOp_AndCancellingAnotherDueCallStopsIt()
    {
        var (host, runner) = Setup();
        // Declared before First because it uses both handles, which exist only once Invoke has
        // returned.
        DelayedCall self = null!, other = null!;
        // Starts as true so that the false expected below can only come from the Cancel inside the
        // call.
        bool cancelledSelf = true;
        var order = new List<string>();
        void First()
        {
            order.Add("first");
            cancelledSelf = self.Cancel();
            other.Cancel(); // due in this same tick, after this one
        }
        self = runner.Invoke(First, 0.2f);
        other = runner.Invoke(() => order.Add("other"), 0.2f);
        host.RunFor(1);

        Assert.Equal(["first"], order);
        Assert.False(cancelledSelf);
        Assert.True(self.HasRun);
        Assert.False(other.HasRun);
        Assert.False(other.IsPending);
    }

    [Fact]
    public void CallThatThrows_StillCountsAsRun_AndTheGameGoesOn()
    {
        var (host, runner) = Setup();
        var bad = runner.Invoke(() => throw new InvalidOperationException("bad call"), 0.1f);
        var good = runner.Invoke(runner.Count, 0.1f);
        host.RunFor(0.1);
        Assert.True(bad.HasRun);
        Assert.True(good.HasRun);
        Assert.Equal(1, runner.Calls);
        // The world catches the exception and counts it, and the good call due at the same time
        // still runs.
        Assert.Equal(1, host.World.ExceptionCount);
    }

    [Fact]
    public void HandleOfADestroyedObjectsCall_ReadsCancelled_AndCancelIsANoOp()
    {
        var (host, runner) = Setup();
        var call = runner.Invoke(runner.Count, 0.5f);
        runner.Object.Destroy();
        // No step is run in between: destroying the object cancels its calls at once.
        Assert.False(call.IsPending);
        Assert.False(call.Cancel());
        host.RunFor(1);
        Assert.False(call.HasRun);
        Assert.Equal(0, runner.Calls);

        // Asking a destroyed object for a new call gives a handle that never runs.
        var refused = runner.Invoke(runner.Count, 0.1f);
        Assert.False(refused.IsPending);
        Assert.False(refused.Cancel());
        host.RunFor(0.5);
        Assert.False(refused.HasRun);
        Assert.Equal(0, runner.Calls);
    }

    [Fact]
    public void HidingKeepsTheCallAndItsTime_AndCancelInvokeCancelsHandles()
    {
        var (host, runner) = Setup();
        var call = runner.Invoke(runner.Count, 0.5f);
        var dropped = runner.Invoke(() => { }, 0.5f);
        runner.Object.SetActive(false);
        Assert.True(call.IsPending);
        // No time has passed since the scene was loaded, so the due time equals the delay.
        Assert.Equal(0.5, call.DueTime, 6);
        host.RunFor(0.5);
        Assert.True(call.HasRun);
        Assert.Equal(1, runner.Calls);
        // Hiding the object does not stop this call either; both run on time while the object is
        // inactive.
        Assert.True(dropped.HasRun);

        var a = runner.Invoke(runner.Count, 1f);
        var b = runner.Invoke(() => { }, 1f);
        // Without an argument it cancels all calls of the component, whatever their action.
        runner.CancelInvoke();
        Assert.False(a.IsPending);
        Assert.False(b.IsPending);
        host.RunFor(2);
        Assert.Equal(1, runner.Calls);
    }

    [Fact]
    public void ManyCallsCancelledLongBeforeTheirTime_AreDroppedFromTheList()
    {
        var (host, runner) = Setup();
        var handles = new List<DelayedCall>();
        for (int i = 0; i < 200; i++) handles.Add(runner.Invoke(runner.Count, 100f));
        var kept = runner.Invoke(runner.Count, 100f);
        foreach (var h in handles) h.Cancel();
        host.Step();
        // QueuedCount also covers entries held in the list, so 1 means that the 200 cancelled ones
        // were removed after a single step and not kept until their time at 100 seconds.
        Assert.Equal(1, host.World.Delayed.QueuedCount);
        Assert.Equal(1, host.World.Delayed.PendingCount);
        Assert.True(kept.IsPending);
        host.RunFor(100);
        Assert.Equal(1, runner.Calls);
    }
}

/// <summary>A destruction after a delay: on time, once, and with nothing allocated per call once running.</summary>
[Collection(MeasuredAlone.Name)]
public class DelayedDestroyTests
{
    [Fact]
    public void Objects_destroyed_after_a_delay_go_on_time_and_the_calls_are_reused()
    {
        var host = new Engine.Hosting.HeadlessHost().Load(w => w.CreateObject("Root"));
        var world = host.World;
        var batch = new List<SceneObject>();
        // Ten objects with delays from 0.10 to 0.19 seconds, so they go one after another and not
        // all in one step.
        void Round()
        {
            batch.Clear();
            for (int i = 0; i < 10; i++) batch.Add(world.CreateObject("Spark"));
            for (int i = 0; i < batch.Count; i++) world.Destroy(batch[i], 0.1f + i * 0.01f);
        }

        Round();
        // The first object, due at 0.1 seconds, outlives five steps and goes in the sixth, when
        // the last one is still alive. Six more steps are enough for the rest.
        for (int t = 0; t < 5; t++) { host.Step(); Assert.True(batch[0].IsAlive); }
        host.Step();
        Assert.False(batch[0].IsAlive);
        Assert.True(batch[9].IsAlive);
        for (int t = 0; t < 6; t++) host.Step();
        Assert.All(batch, o => Assert.False(o.IsAlive));
        Assert.Equal(0, world.Delayed.PendingCount);
        // Creating the objects allocates; scheduling their destruction adds nothing once the calls are reused.
        long scheduling = 0;
        for (int r = 0; r < 50; r++)
        {
            batch.Clear();
            for (int i = 0; i < 10; i++) batch.Add(world.CreateObject("Spark"));
            // Read after the objects are created, so only the scheduling is measured.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < batch.Count; i++) world.Destroy(batch[i], 0.1f + i * 0.01f);
            // The first ten rounds are warm-up; the remaining 40 rounds of ten calls must add up
            // to zero bytes.
            if (r >= 10) scheduling += GC.GetAllocatedBytesForCurrentThread() - b0;
            // Fifteen steps outlast the longest delay, so all calls of this round have finished
            // and can be reused in the next.
            for (int t = 0; t < 15; t++) host.Step();
        }
        Assert.Equal(0, scheduling);
        Assert.Equal(0, world.Delayed.PendingCount);
    }
}
