/*
 * Pins down when routines and delayed calls run, measured in ticks of a headless host at 60 ticks
 * a second. Each test puts a Runner in a world, starts local iterator bodies or calls on it, and
 * then steps the host, since nothing resumes between ticks. A start runs the body to its first
 * wait at once; later steps come from the host's ticks, in start order. RoutineTests covers the
 * kinds of wait and the ways a routine ends, DelayedCallTests the calls made through Invoke.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Routines;

public class RoutineTests
{
    private static (Engine.Hosting.HeadlessHost Host, Runner Runner) Setup()
    {
        Runner runner = null!;
        var host = Fixture.Host(w => runner = w.CreateObject("runner").AddComponent<Runner>());
        return (host, runner);
    }

    [Fact]
    public void StartRunsTheBodyToItsFirstWait_InsideTheCall()
    {
        var (_, runner) = Setup();
        var steps = new List<int>();
        IEnumerator<WaitFor> Body() { steps.Add(1); yield return WaitFor.Seconds(1); steps.Add(2); }
        runner.StartRoutine(Body());
        Assert.Equal(new[] { 1 }, steps);
    }

    /// <summary>
    /// The expected count is seconds * 60 rounded up, and at least 1: 0.01 s is 0.6 of a tick and
    /// gives 1, 2.5 s gives 150. Even a wait of 0 s takes one tick.
    /// </summary>
    [Theory]
    [InlineData(0.0001, 1)]
    [InlineData(0.005, 1)]
    [InlineData(0.01, 1)]
    [InlineData(0.0, 1)]
    [InlineData(0.1, 6)]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.5, 150)]
    public void SecondsWait_ResumesInTheFirstTickAtOrPastItsTime_NeverTheStartingTick(double seconds, int ticks)
    {
        var (host, runner) = Setup();
        host.Step(7); // start mid-run, not at tick 0
        long started = host.Tick, resumedAt = -1;
        IEnumerator<WaitFor> Body() { yield return WaitFor.Seconds(seconds); resumedAt = host.Tick; }
        runner.StartRoutine(Body());
        // One tick short of the due one. For a count of 1 this steps no tick at all and checks
        // that the start itself did not run past the wait.
        host.Step(ticks - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(started + ticks, resumedAt);
    }

    /// <summary>
    /// The routine is started between two ticks, after Step has returned, so the tick read at its
    /// start is the one just run, and the resume belongs to the next.
    /// </summary>
    [Fact]
    public void RoutineStartedInAFrameCall_DoesNotResumeInThatTick()
    {
        var (host, runner) = Setup();
        long resumedAt = -1;
        IEnumerator<WaitFor> Body() { yield return WaitFor.NextFrame; resumedAt = host.Tick; }
        host.Step();
        runner.StartRoutine(Body());
        long started = host.Tick;
        host.Step();
        Assert.Equal(started + 1, resumedAt);
    }

    [Fact]
    public void ConditionAndRoutineWaits()
    {
        var (host, runner) = Setup();
        bool flag = false;
        var log = new List<string>();
        IEnumerator<WaitFor> Inner() { yield return WaitFor.Seconds(0.5); log.Add("inner done"); }
        IEnumerator<WaitFor> Outer()
        {
            yield return WaitFor.Until(() => flag);
            log.Add("flag seen");
            var inner = runner.StartRoutine(Inner());
            yield return WaitFor.Done(inner);
            log.Add("outer done");
        }
        var outer = runner.StartRoutine(Outer());
        host.Step(10);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "flag seen" }, log);
        // Inner was started in tick 11 and is due 30 ticks later, in tick 41. Outer is listed
        // before it and has been looked at by then in that tick, so it sees Inner done only in
        // tick 42.
        host.RunFor(0.5);
        Assert.Equal(new[] { "flag seen", "inner done" }, log);
        host.Step();
        Assert.Equal(new[] { "flag seen", "inner done", "outer done" }, log);
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void TaskWait_ResumesAfterTheTaskCompletes()
    {
        var (host, runner) = Setup();
        var tcs = new TaskCompletionSource();
        bool done = false;
        IEnumerator<WaitFor> Body() { yield return WaitFor.Completion(tcs.Task); done = true; }
        runner.StartRoutine(Body());
        host.Step(5);
        Assert.False(done);
        tcs.SetResult();
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void HidingTheObjectOrAnAncestor_EndsRoutinesForGood()
    {
        Runner child = null!;
        SceneObject parent = null!;
        var host = Fixture.Host(w =>
        {
            parent = w.CreateObject("parent");
            child = w.CreateObject("child", parent).AddComponent<Runner>();
        });
        int ticks = 0;
        IEnumerator<WaitFor> Loop() { while (true) { yield return WaitFor.NextFrame; ticks++; } }
        var handle = child.StartRoutine(Loop());
        host.Step(2);
        parent.SetActive(false);
        // Hiding the parent ends the child's routine inside the SetActive call, before any tick.
        // Showing the parent again does not bring it back, so the count stays at the 2 ticks
        // already run.
        Assert.True(handle.IsFinished);
        parent.SetActive(true);
        host.Step(5);
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void StartingOnAnInactiveObject_DoesNothingAndWarns()
    {
        Runner runner = null!;
        var host = Fixture.Host(w =>
        {
            var o = w.CreateObject("o");
            runner = o.AddComponent<Runner>();
            o.SetActive(false);
        });
        bool ran = false;
        IEnumerator<WaitFor> Body() { ran = true; yield break; }
        // The caller still gets a handle, already finished, so it needs no null check; the body
        // does not run even to its first wait.
        var handle = runner.StartRoutine(Body());
        Assert.False(ran);
        Assert.True(handle.IsFinished);
        Assert.True(host.LogSink.Contains("inactive", LogLevel.Warning));
    }

    [Fact]
    public void StopEndsIt_AndAThrowingRoutineIsLoggedAndEnds()
    {
        var (host, runner) = Setup();
        int a = 0, b = 0;
        // A default WaitFor waits one tick, like NextFrame: two steps give a == 2.
        IEnumerator<WaitFor> Counting() { while (true) { yield return default; a++; } }
        IEnumerator<WaitFor> Throwing() { yield return default; b++; throw new InvalidOperationException("bad routine"); }
        var counting = runner.StartRoutine(Counting());
        var throwing = runner.StartRoutine(Throwing());
        // Throwing fails in the first of these ticks. The exception does not leave Step, and
        // Counting still runs in the second tick.
        host.Step(2);
        counting.Stop();
        host.Step(3);
        Assert.Equal(2, a);
        Assert.Equal(1, b);
        Assert.True(throwing.IsFinished);
        Assert.True(host.LogSink.Contains("bad routine", LogLevel.Error));
    }

    [Fact]
    public void RoutinesResumeInTheOrderTheyWereStarted()
    {
        var (host, runner) = Setup();
        var order = new List<int>();
        IEnumerator<WaitFor> Body(int id, double wait) { yield return WaitFor.Seconds(wait); order.Add(id); }
        runner.StartRoutine(Body(1, 0.1));
        runner.StartRoutine(Body(2, 0.05));
        runner.StartRoutine(Body(3, 0.1));
        host.RunFor(0.1);
        // Start order decides only within a tick: 2 is due on tick 3, while 1 and 3 share tick 6.
        Assert.Equal(new[] { 2, 1, 3 }, order);
    }
}

/// <summary>
/// Delayed calls differ from routines in what ends them: hiding the object ends its routines but
/// leaves its calls pending, and destroying it drops the calls too.
/// </summary>
public class DelayedCallTests
{
    [Fact]
    public void DelayedCall_FiresOnAHiddenObject_ButNotOnADestroyedOne()
    {
        Runner hidden = null!, destroyed = null!;
        var host = Fixture.Host(w =>
        {
            hidden = w.CreateObject("hidden").AddComponent<Runner>();
            destroyed = w.CreateObject("destroyed").AddComponent<Runner>();
        });
        hidden.Invoke(hidden.Count, 1f);
        destroyed.Invoke(destroyed.Count, 1f);
        hidden.Object.SetActive(false);
        destroyed.Object.Destroy();
        host.RunFor(1.0);
        Assert.Equal(1, hidden.Calls);
        Assert.Equal(0, destroyed.Calls);
    }

    [Fact]
    public void DueCallsRunByDueTime_ThenStartOrder_AndCancelWorks()
    {
        Runner r = null!;
        var host = Fixture.Host(w => r = w.CreateObject("r").AddComponent<Runner>());
        var order = new List<string>();
        void A() => order.Add("a");
        void B() => order.Add("b");
        void C() => order.Add("c");
        void D() => order.Add("d");
        // A tick lasts about 0.0167 s, so 0.010 and 0.016 both fall due in the first one, and the
        // earlier time goes first although A was added before B.
        r.Invoke(A, 0.016f); // same tick as b but due later
        r.Invoke(B, 0.010f);
        r.Invoke(C, 0.010f);
        r.Invoke(D, 0.5f);
        // Naming C again makes a new delegate, so calls are matched by equality. The same holds
        // for D below.
        r.CancelInvoke(C);
        Assert.True(r.IsInvoking(D));
        host.Step();
        Assert.Equal(new[] { "b", "a" }, order);
        // Without an action this drops all that is pending on r: D, due at 0.5 s, stays silent
        // through the next second.
        r.CancelInvoke();
        host.RunFor(1);
        Assert.Equal(new[] { "b", "a" }, order);
    }
}
