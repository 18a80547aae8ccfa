using System.Numerics;
using Engine.Tests.Core;
using Engine.Tests.Scene;

namespace Engine.Tests.Routines;

/// <summary>
/// Handles made with the components that keep them in fields: a component that starts a routine into a field
/// for the first time long after the world settled makes nothing, a copy never takes over its original's
/// handle, and destroyed components leave no handles of theirs behind in the reserve.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class HandleReserveTests
{
    /// <summary>Two routines of its own, each into its own field, with hand-written bodies.</summary>
    public sealed class Walker : Component
    {
        private Routine? walk;
        private Routine? rest;
        private readonly RoutineBodies<Timer> walks = new();
        private readonly RoutineBodies<Timer> rests = new();
        public readonly List<long> Walked = new(8), Rested = new(8);

        public Routine Walk(double seconds) => StartRoutine(ref walk, Rent(walks, seconds, Walked));
        public Routine Rest(double seconds) => StartRoutine(ref rest, Rent(rests, seconds, Rested));

        private Timer Rent(RoutineBodies<Timer> bodies, double seconds, List<long> into)
        {
            var b = bodies.Rent();
            b.Owner = this;
            b.Seconds = seconds;
            b.Into = into;
            return b;
        }

        public sealed class Timer : RoutineBody
        {
            public Walker? Owner;
            public double Seconds;
            public List<long>? Into;

            public override bool MoveNext()
            {
                if (Step == 0)
                {
                    Step = 1;
                    Current = WaitFor.Seconds(Seconds);
                    return true;
                }
                Into!.Add(Owner!.World.Tick);
                return false;
            }

            protected override void Clear() { Owner = null; Into = null; }
        }
    }

    private static (Engine.Hosting.HeadlessHost Host, Walker Walker) Setup()
    {
        Walker walker = null!;
        var host = Fixture.Host(w => walker = w.CreateObject("walker").AddComponent<Walker>());
        // The scheduler's own list of running routines reaches a working size.
        for (int i = 0; i < 4; i++) walker.StartDetachedRoutine(Pause());
        host.Step(10);
        return (host, walker);
    }

    private static IEnumerator<WaitFor> Pause()
    {
        yield return WaitFor.Seconds(0.05);
    }

    [Fact]
    public void FirstStartsIntoAComponentsFields_TakeHandlesMadeWithIt_RunOnTime_AndAllocateNothing()
    {
        var (host, walker) = Setup();
        long t0 = host.Tick;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var walk = walker.Walk(0.1);
        var rest = walker.Rest(0.2);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.NotSame(walk, rest);
        host.RunFor(1);
        Assert.Equal(new[] { t0 + 6 }, walker.Walked);
        Assert.Equal(new[] { t0 + 12 }, walker.Rested);
        Assert.True(walk.IsFinished && rest.IsFinished);
        // And the fields keep their handles from then on.
        Assert.Same(walk, walker.Walk(0.1));
    }

    [Fact]
    public void ALiveCopy_StartsIntoAHandleOfItsOwn_AndTheOriginalsRoutineRunsOn()
    {
        var (host, walker) = Setup();
        long t0 = host.Tick;
        var original = walker.Walk(1.0);
        var copy = host.World.Instantiate(walker.Object).GetComponent<Walker>()!;
        copy.Walked.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copied = copy.Walk(0.1);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.NotSame(original, copied);
        Assert.False(original.IsFinished);
        host.RunFor(2);
        Assert.Equal(new[] { t0 + 60 }, walker.Walked);
        Assert.Equal(new[] { t0 + 6 }, copy.Walked);
    }

    [Fact]
    public void DestroyedComponents_TakeBackTheHandlesTheirFieldsNeverUsed()
    {
        var (host, walker) = Setup();
        var scheduler = host.World.Scheduler;
        int settled = scheduler.ReserveCount;
        var copies = new List<Walker>();
        for (int i = 0; i < 3; i++) copies.Add(host.World.Instantiate(walker.Object).GetComponent<Walker>()!);
        Assert.Equal(settled + 6, scheduler.ReserveCount);

        copies[0].Walk(0.1);
        Assert.Equal(settled + 5, scheduler.ReserveCount);
        host.RunFor(1);
        foreach (var c in copies) Component.Destroy(c.Object);
        host.Step();
        // The handle the first copy took went with it; the five never used left the reserve.
        Assert.Equal(settled, scheduler.ReserveCount);
    }

    [Fact]
    public void ReservedChildren_AreAddedWithoutAllocating_InOrder()
    {
        SceneObject pile = null!;
        var notes = new List<SceneObject>();
        var host = Fixture.Host(w =>
        {
            pile = w.CreateObject("pile");
            for (int i = 0; i < 40; i++) notes.Add(w.CreateObject($"note {i}"));
        });
        host.Step();
        pile.ReserveChildren(40);
        notes[0].SetParent(pile, keepWorldPose: true); // the first move of a root may set up what any move needs

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < notes.Count; i++) notes[i].SetParent(pile, keepWorldPose: true);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(notes, pile.Children);
        pile.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), notes[39].Transform.Position);
    }
}
