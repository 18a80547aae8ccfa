/*
 * Tests the scheduler's walk over its list of routines, mixing long sleepers with routines that
 * wait, end, are stopped, restarted or destroyed at chosen ticks. Each test steps a few ticks
 * first, takes the current tick as zero, and logs resumes relative to it, so 0.5 s reads as tick
 * 30. Start order matters throughout, because the walk resumes routines in that order and a stop
 * from an earlier or later routine falls before or after the victim's step. RunningCount and
 * SpareCount then show that ended routines left the list and that detached handles came back.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Routines;

/// <summary>
/// The scheduler's walk passes over routines that wait out seconds until their tick comes. Whatever it passes
/// over, every routine must resume on the same ticks and in the same order, stop for good whenever and by
/// whomever it is stopped, and give its handle back on the same tick.
/// </summary>
public class RoutineWalkTests
{
    /// <summary>A hand-written body: next frame, then 0.2 s, then 0.05 s, noting each step's tick.</summary>
    private sealed class Stepper : RoutineBody
    {
        /// <summary>
        /// The renter must set both fields before starting the body.
        /// </summary>
        public List<string> Log = null!;
        public Func<long> Tick = null!;

        public override bool MoveNext()
        {
            // Step names the case for the next call. Case 0 runs inside the start call; the others
            // follow on ticks 1, 1 + 12 = 13 and 13 + 3 = 16.
            switch (Step)
            {
                case 0: Step = 1; Current = WaitFor.NextFrame; return true;
                case 1: Log.Add($"body a {Tick()}"); Step = 2; Current = WaitFor.Seconds(0.2); return true;
                case 2: Log.Add($"body b {Tick()}"); Step = 3; Current = WaitFor.Seconds(0.05); return true;
                default: Log.Add($"body end {Tick()}"); return false;
            }
        }
    }

    private static (Engine.Hosting.HeadlessHost Host, Runner A, Runner B) Two()
    {
        Runner a = null!, b = null!;
        var host = Fixture.Host(w =>
        {
            a = w.CreateObject("a").AddComponent<Runner>();
            b = w.CreateObject("b").AddComponent<Runner>();
        });
        return (host, a, b);
    }

    private static IEnumerator<WaitFor> Sleep(double seconds)
    {
        yield return WaitFor.Seconds(seconds);
    }

    [Fact]
    public void EveryWaitKind_ResumesOnItsTicks_AmongRoutinesWaitingLonger()
    {
        var (host, a, b) = Two();
        host.Step(3);
        long s = host.Tick;
        var log = new List<string>();
        long T() => host.Tick - s;
        bool flag = false;
        var task = new TaskCompletionSource();

        IEnumerator<WaitFor> Seconds() { yield return WaitFor.Seconds(0.1); log.Add($"seconds {T()}"); yield return WaitFor.Seconds(0.5); log.Add($"seconds {T()}"); }
        IEnumerator<WaitFor> Frames() { for (int i = 0; i < 3; i++) { yield return WaitFor.NextFrame; log.Add($"frame {T()}"); } }
        IEnumerator<WaitFor> Until() { yield return WaitFor.Until(() => flag); log.Add($"until {T()}"); }
        IEnumerator<WaitFor> Inner() { yield return WaitFor.Seconds(0.25); log.Add($"inner {T()}"); }
        // Inner starts on tick 3 and ends 15 ticks later, on 18. It is listed behind Nested, which
        // has had its turn in that tick and so resumes on 19.
        IEnumerator<WaitFor> Nested() { yield return WaitFor.Seconds(0.05); yield return WaitFor.Done(a.StartRoutine(Inner())); log.Add($"nested {T()}"); }
        IEnumerator<WaitFor> OnTask() { yield return WaitFor.Completion(task.Task); log.Add($"task {T()}"); }
        Routine? waited = null;
        IEnumerator<WaitFor> OnRoutine() { yield return WaitFor.Done(waited!); log.Add($"waitable {T()}"); }

        // Routines waiting long enough never to come due are listed between the others.
        for (int i = 0; i < 20; i++) b.StartRoutine(Sleep(100));
        a.StartRoutine(Seconds());
        b.StartRoutine(Sleep(100));
        a.StartRoutine(Frames());
        a.StartRoutine(Until());
        for (int i = 0; i < 10; i++) b.StartDetachedRoutine(Sleep(100));
        a.StartRoutine(Nested());
        b.StartRoutine(OnTask());
        // This has to be assigned before OnRoutine starts, since that body reads it within the
        // start call. The awaited routine is listed ahead of its waiter, so both finish on tick
        // 24.
        waited = b.StartRoutine(Sleep(0.4));
        a.StartRoutine(OnRoutine());
        var bodies = new RoutineBodies<Stepper>();
        var body = bodies.Rent();
        body.Log = log;
        body.Tick = T;
        a.StartDetachedRoutine(body);
        for (int i = 0; i < 10; i++) b.StartRoutine(Sleep(100));

        // The flag is set after tick 9 and the task completed after tick 12, so their waiters
        // resume on 10 and 13.
        host.Step(9);
        flag = true;
        host.Step(3);
        task.SetResult();
        host.Step(60);

        Assert.Equal(new[]
        {
            "frame 1", "body a 1", "frame 2", "frame 3", "seconds 6", "until 10", "task 13", "body b 13", "body end 16",
            "inner 18", "nested 19", "waitable 24", "seconds 36",
        }, log);
        // The 100 s sleepers are left: 20 + 1 + 10 + 10.
        Assert.Equal(41, host.World.Scheduler.RunningCount);
        Assert.False(bodies.AnyRunning);
    }

    /// <summary>
    /// The moment of the stop: after a whole tick, in a component's OnFrame before the routines of
    /// that tick, or from a routine started before or after the victim.
    /// </summary>
    public enum Stopper { BetweenTicks, FrameCall, EarlierRoutine, LaterRoutine }

    /// <summary>Calls an action in its frame call of one tick.</summary>
    private sealed class FrameHook : Component
    {
        /// <summary>
        /// The default of -1 matches no tick, so the hook stays idle unless a test sets it.
        /// </summary>
        public long At = -1;
        public Action? Act;
        protected internal override void OnFrame() { if (World.Tick == At) Act?.Invoke(); }
    }

    /// <summary>
    /// The victim's waits end on ticks 30 and 60. Offsets 29, 30 and 45 stop it just before its
    /// first resume, on that tick, and in the middle of its second wait.
    /// </summary>
    [Theory]
    [InlineData(Stopper.BetweenTicks, 29)]
    [InlineData(Stopper.BetweenTicks, 30)]
    [InlineData(Stopper.BetweenTicks, 45)]
    [InlineData(Stopper.FrameCall, 30)]
    [InlineData(Stopper.FrameCall, 45)]
    [InlineData(Stopper.EarlierRoutine, 29)]
    [InlineData(Stopper.EarlierRoutine, 30)]
    [InlineData(Stopper.EarlierRoutine, 45)]
    [InlineData(Stopper.LaterRoutine, 30)]
    [InlineData(Stopper.LaterRoutine, 45)]
    public void ARoutineStoppedBeforeAtOrAfterItsTick_NeverResumesAgain_AndItsHandleComesBackOnTheSameTick(Stopper by, int offset)
    {
        foreach (bool detached in new[] { false, true })
        {
            Runner victim = null!, stopper = null!;
            FrameHook hook = null!;
            var host = Fixture.Host(w =>
            {
                stopper = w.CreateObject("stopper").AddComponent<Runner>();
                victim = w.CreateObject("victim").AddComponent<Runner>();
                hook = w.CreateObject("hook").AddComponent<FrameHook>();
            });
            host.Step(3);
            long s = host.Tick;
            var resumed = new List<long>();
            Routine? handle = null;
            IEnumerator<WaitFor> Victim()
            {
                yield return WaitFor.Seconds(0.5);
                resumed.Add(host.Tick - s);
                yield return WaitFor.Seconds(0.5);
                resumed.Add(host.Tick - s);
            }
            void Stop()
            {
                // A detached start gives no handle to stop by, so its owner stops all it runs; the
                // victim runs nothing else.
                if (detached) victim.StopAllRoutines();
                else handle!.Stop();
            }
            IEnumerator<WaitFor> Stopping()
            {
                while (true)
                {
                    yield return WaitFor.NextFrame;
                    if (host.Tick - s == offset) Stop();
                }
            }
            // Whether the stopper starts before or after the victim sets their places in the walk,
            // so these starts must stay on either side of the victim's.
            if (by == Stopper.EarlierRoutine) stopper.StartRoutine(Stopping());
            if (detached) victim.StartDetachedRoutine(Victim());
            else handle = victim.StartRoutine(Victim());
            if (by == Stopper.LaterRoutine) stopper.StartRoutine(Stopping());
            hook.At = by == Stopper.FrameCall ? s + offset : -1;
            hook.Act = Stop;

            // Read after the victim has started, when its handle is already taken, so the return
            // shows as exactly one more.
            int spareBefore = host.World.Scheduler.SpareCount;
            // A stop between ticks comes after the tick of its offset, and a later routine's after the victim's step.
            bool afterItsStep = by is Stopper.BetweenTicks or Stopper.LaterRoutine;
            // With offset 30, a stop from OnFrame or an earlier routine gives the handle back in
            // tick 30, as the walk has yet to reach the victim; one from a later routine or
            // between ticks gives it back in tick 31.
            long handBack = afterItsStep ? offset + 1 : offset;
            for (long t = 1; t <= 80; t++)
            {
                host.Step();
                if (by == Stopper.BetweenTicks && t == offset) Stop();
                if (detached)
                    Assert.Equal(t >= handBack ? spareBefore + 1 : spareBefore, host.World.Scheduler.SpareCount);
            }

            // On tick 30 itself the victim resumes only if the stop comes after its step. No case
            // may log 60, which the 80 ticks run past.
            bool resumedAt30 = offset > 30 || (offset == 30 && afterItsStep);
            Assert.Equal(resumedAt30 ? new long[] { 30 } : [], resumed);
            // The stopping routine loops for ever, so it is the one left where a routine did the
            // stopping.
            Assert.Equal(by is Stopper.EarlierRoutine or Stopper.LaterRoutine ? 1 : 0, host.World.Scheduler.RunningCount);
            if (!detached) Assert.True(handle!.IsFinished);
        }
    }

    [Fact]
    public void AWaitingRoutineStoppedByTheLastOfTheWalk_InATickAnotherEnds_GivesItsHandleBackThatTick()
    {
        var (host, a, b) = Two();
        host.Step(3);
        long s = host.Tick;
        var resumed = new List<long>();
        IEnumerator<WaitFor> Victim() { yield return WaitFor.Seconds(10); resumed.Add(host.Tick - s); }
        // Ends on tick 15, the tick of the stop. With routines ending in that walk, the victim's
        // handle must come back in the same tick, although the victim's place in the list was
        // already passed.
        IEnumerator<WaitFor> Ending() { yield return WaitFor.Seconds(0.25); }
        IEnumerator<WaitFor> Stopping()
        {
            while (host.Tick - s < 15) yield return WaitFor.NextFrame;
            b.StopAllRoutines();
        }
        b.StartDetachedRoutine(Victim());
        a.StartRoutine(Ending());
        a.StartRoutine(Stopping());
        host.Step(14);
        Assert.Equal(0, host.World.Scheduler.SpareCount);
        host.Step();
        // Three routines ended, but only the detached one's handle joins the spares.
        Assert.Equal(1, host.World.Scheduler.SpareCount);
        Assert.Equal(0, host.World.Scheduler.RunningCount);
        // Runs past the victim's due tick of 600, to show that it stays stopped.
        host.RunFor(11);
        Assert.Empty(resumed);
    }

    [Fact]
    public void AHandleFieldRestartedInTheTickItsRoutineEnds_RunsTheNewRoutineOnItsTicks()
    {
        var (host, a, b) = Two();
        host.Step(3);
        long s = host.Tick;
        var log = new List<string>();
        Routine? handle = null;
        IEnumerator<WaitFor> Timed(string name, double seconds) { yield return WaitFor.Seconds(seconds); log.Add($"{name} {host.Tick - s}"); }
        IEnumerator<WaitFor> WaitOn(Routine r) { yield return WaitFor.Done(r); log.Add($"waiter {host.Tick - s}"); }
        IEnumerator<WaitFor> Restarter()
        {
            // Listed after the first routine: restarts the field in the tick that routine ends.
            while (host.Tick - s < 30) yield return WaitFor.NextFrame;
            var old = handle!;
            Assert.True(old.IsFinished);
            // The second routine starts on tick 30 and is due on 45. Taking the same object relies
            // on the first having finished earlier in this same walk.
            Assert.Same(old, a.StartRoutine(ref handle, Timed("second", 0.25)));
        }

        a.StartRoutine(ref handle, Timed("first", 0.5));
        var first = handle!;
        a.StartRoutine(Restarter());
        // Listed after the restart: the handle carries the second routine by then, and the waiter sees its own done.
        b.StartRoutine(WaitOn(first));
        b.StartRoutine(Sleep(100));
        host.Step(31);
        // Restarted between ticks into the same field, the moment the second one has ended.
        host.Step(14);
        // 31 + 14 steps end exactly on tick 45, right after the second routine's last step, so the
        // third is due on 45 + 6 = 51.
        Assert.True(handle!.IsFinished);
        a.StartRoutine(ref handle, Timed("third", 0.1));
        host.Step(20);

        Assert.Equal(new[] { "first 30", "waiter 30", "second 45", "third 51" }, log);
        Assert.Same(first, handle);
        Assert.Equal(1, host.World.Scheduler.RunningCount);
    }

    [Fact]
    public void HidingTheOwnerEndsItsWaitingRoutines_ShowingItAgainResumesNone_AndNewOnesRunOnTheirTicks()
    {
        var (host, a, b) = Two();
        host.Step(3);
        long s = host.Tick;
        var log = new List<string>();
        IEnumerator<WaitFor> Timed(string name, double seconds) { yield return WaitFor.Seconds(seconds); log.Add($"{name} {host.Tick - s}"); }
        a.StartRoutine(Timed("kept", 0.5));
        a.StartDetachedRoutine(Timed("detached", 0.5));
        b.StartRoutine(Timed("other", 0.5));
        host.Step(10);
        a.Object.SetActive(false);
        host.Step(10);
        a.Object.SetActive(true);
        // Only b's routine is left; both of a's ended when it was hidden on tick 10.
        Assert.Equal(1, host.World.Scheduler.RunningCount);
        a.StartRoutine(Timed("again", 0.5));
        host.Step(60);

        // The new routine starts on tick 20, so its 30 ticks end on 50. The old ones would have
        // logged on 30, next to b's.
        Assert.Equal(new[] { "other 30", "again 50" }, log);
        Assert.Equal(0, host.World.Scheduler.RunningCount);
        // The one spare is from the detached routine; the kept ones add none.
        Assert.Equal(1, host.World.Scheduler.SpareCount);
    }

    /// <summary>
    /// At 15 both timed routines of b are asleep. At 30 both are due in the tick of the
    /// destruction, one listed before the destroyer and one after it.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    public void AnObjectDestroyedInsideAnotherRoutinesStep_ResumesNoneOfItsRoutines(int at)
    {
        var (host, a, b) = Two();
        host.Step(3);
        long s = host.Tick;
        var log = new List<string>();
        IEnumerator<WaitFor> Timed(string name, double seconds) { yield return WaitFor.Seconds(seconds); log.Add($"{name} {host.Tick - s}"); }
        IEnumerator<WaitFor> Every(string name) { while (true) { yield return WaitFor.NextFrame; log.Add($"{name} {host.Tick - s}"); } }
        IEnumerator<WaitFor> Destroyer()
        {
            while (host.Tick - s < at) yield return WaitFor.NextFrame;
            b.Object.Destroy();
            log.Add($"destroyed {host.Tick - s}");
        }
        b.StartRoutine(Timed("before", 0.5));
        a.StartRoutine(Destroyer());
        b.StartDetachedRoutine(Timed("after", 0.5));
        b.StartRoutine(Every("every"));
        a.StartRoutine(Timed("survivor", 0.75));
        host.Step(60);

        var expected = new List<string>();
        // This routine is listed behind the destroyer, so its last entry is from the tick before.
        for (int t = 1; t < at; t++) expected.Add($"every {t}");
        // Listed ahead of the destroyer, this one still resumes on 30; "after", due on the same
        // tick but listed behind, must not appear.
        if (at == 30) expected.Insert(expected.Count, "before 30");
        expected.Add($"destroyed {at}");
        expected.Add("survivor 45");
        Assert.Equal(expected, log);
        Assert.Equal(0, host.World.Scheduler.RunningCount);
        Assert.Equal(1, host.World.Scheduler.SpareCount);
    }
}
