/*
 * Checks the order in which one tick of a hosted world calls its components, routines, delayed
 * calls and systems. A probe component and several named systems append words to one shared list,
 * so the order of the words is the order of the calls. The first tick only gets the probe going;
 * the list is then emptied and the second tick is the one compared. A separate test checks how a
 * conditional run counts its ticks.
 */
namespace Engine.Tests.Core;

public sealed class PhaseProbe : Component
{
    /// <summary>
    /// Set by the loader once AddComponent has returned, so it is still null for anything that
    /// would run during the adding itself.
    /// </summary>
    public List<string> Journal = null!;
    protected internal override void OnFirstFrame()
    {
        Journal.Add("first");
        StartRoutine(Loop());
        // The delay is shorter than a tick of 1/60 s, so the call is due by the second tick, the
        // one whose journal is compared.
        Invoke(Delayed, 0.001f);
    }
    protected internal override void OnFrame() => Journal.Add("frame");
    protected internal override void OnLateFrame()
    {
        Journal.Add("late");
        if (Journal.Contains("delayed")) Object.Destroy(); // destruction waits for the end of the tick
    }
    protected internal override void OnDestroyed() => Journal.Add("destroyed");
    private void Delayed() => Journal.Add("delayed");
    private IEnumerator<WaitFor> Loop() { while (true) { yield return default; Journal.Add("routine"); } }
}

public sealed class PhaseSystem(List<string> journal, string name) : ITickSystem
{
    public void Tick(World world) => journal.Add(name);
}

public class TickOrderTests
{
    [Fact]
    public void OneTick_RunsItsPhasesInTheContractsOrder()
    {
        var journal = new List<string>();
        var host = Fixture.Host(w => w.CreateObject("probe").AddComponent<PhaseProbe>().Journal = journal);
        var world = host.World;
        // Registered out of order on purpose: the phase decides, then the order number.
        world.AddSystem(TickPhase.Late, new PhaseSystem(journal, "late system"));
        world.AddSystem(TickPhase.Physics, new PhaseSystem(journal, "physics"));
        world.AddSystem(TickPhase.Motion, new PhaseSystem(journal, "motion 2"), order: 2);
        world.AddSystem(TickPhase.Motion, new PhaseSystem(journal, "motion 1"), order: 1);
        world.AddSystem(TickPhase.Input, new PhaseSystem(journal, "input"));

        host.Step(); // first frame starts the routine and the delayed call
        journal.Clear();
        host.Step();

        Assert.Equal(new[]
        {
            "input", "frame", "routine", "delayed", "motion 1", "motion 2", "physics", "late", "late system", "destroyed",
        }, journal);
        Assert.Equal(2, host.Tick);
        Assert.Equal(2 / 60.0, host.Time, 12);
    }

    [Fact]
    public void RunUntil_StopsAtTheConditionOrTheLimit()
    {
        var host = Fixture.Host(_ => { });
        Assert.True(host.RunUntil(() => host.Tick == 30, maxSeconds: 1));
        Assert.Equal(30, host.Tick);
        // At 60 ticks a second, half a second allows 30 more ticks, which takes the count from 30
        // to 60; running out of time returns false.
        Assert.False(host.RunUntil(() => false, maxSeconds: 0.5));
        Assert.Equal(60, host.Tick);
    }
}
