using System.Numerics;
using Engine;

namespace Game.Tests.Park;

/// <summary>
/// A ride runs while anybody sits on it: its runner looks at the entry's seated count at its per-frame call, and a
/// stopped ride's call rests until the count changes. Whatever happens, the ride must run on exactly the ticks
/// where the count was above zero when the per-frame calls came (here: at the start of the tick, since riders board
/// between ticks and get off in routines), and its wheel must turn on those ticks only.
/// </summary>
public class RideRunnerTests : GameTest
{
    private RidesFixture fx = null!;

    private RideRunner Runner(SceneObject at)
    {
        var wheel = World.CreateObject("Wheel", at);
        var runner = at.AddComponent<RideRunner>();
        runner.entry = fx.Entry;
        runner.spins.Add(new RideSpin { part = wheel.Transform, degreesPerSecond = 40f });
        return runner;
    }

    private AIPerson_Park Board()
    {
        var v = fx.Visitor(World, new Vector3(0, 0, 9));
        Host.Step();
        v.Object.Tag = fx.Entry.TagToAssignAI;
        fx.Entry.peoplePushToRide(v.Object);
        return v;
    }

    /// <summary>Steps once and checks every runner against the count the tick started with.</summary>
    private void StepAndCheck(IEnumerable<RideRunner> runners, string when)
    {
        bool seated = fx.Entry.SeatedCount > 0;
        var before = runners.ToDictionary(r => r, r => r.spins[0].part!.LocalRotation);
        Host.Step();
        foreach (var r in runners)
        {
            if (!r.IsActiveAndEnabled) continue;
            Assert.True(seated == r.IsRunning, $"{when}, tick {World.Tick}: {r.Name} running {r.IsRunning} with riders {seated}");
            Assert.True(seated == (before[r] != r.spins[0].part!.LocalRotation), $"{when}, tick {World.Tick}: {r.Name}'s wheel turned {!seated}");
        }
    }

    [Theory]
    [InlineData("a rider boards and rides")]
    [InlineData("disabled while stopped, a rider boards, enabled")]
    [InlineData("hidden while running, the rider gets off, shown")]
    [InlineData("copied while stopped, the copy waiting on the same entry")]
    [InlineData("destroyed while stopped, then a rider boards")]
    public void A_stopped_ride_starts_on_the_tick_after_a_rider_sits_and_stops_after_the_last_leaves(string story)
    {
        fx = new RidesFixture();
        var runners = new List<RideRunner>();
        Host.Load(w =>
        {
            fx.Build(w);
            runners.Add(Runner(w.CreateObject("Ride one")));
        });
        var one = runners[0];
        for (int t = 0; t < 5; t++) StepAndCheck(runners, "empty");
        Assert.False(one.IsRunning);

        if (story.StartsWith("copied"))
        {
            var copy = World.Instantiate(one.Object).GetComponent<RideRunner>()!;
            copy.Object.Name = "Copy";
            Assert.Same(fx.Entry, copy.entry);
            runners.Add(copy);
            for (int t = 0; t < 3; t++) StepAndCheck(runners, "copied");
        }
        if (story.StartsWith("disabled")) one.Enabled = false;
        if (story.StartsWith("destroyed")) one.Object.Destroy();
        Board();
        if (story.StartsWith("destroyed"))
        {
            Host.Step(3);
            Assert.False(one.IsRunning);
            Assert.Equal(0, World.ExceptionCount);
            return;
        }
        for (int t = 0; t < 5; t++) StepAndCheck(runners, "disabled or not");
        if (story.StartsWith("disabled"))
        {
            Assert.False(one.IsRunning);
            one.Enabled = true;
        }
        for (int t = 0; t < 30; t++) StepAndCheck(runners, "riding");
        Assert.True(one.IsRunning);
        if (story.StartsWith("hidden")) one.Object.SetActive(false);
        // The rider gets off 25 s after boarding, in the entry's routine.
        while (fx.Entry.SeatedCount > 0) StepAndCheck(runners, "till the rider gets off");
        if (story.StartsWith("hidden"))
        {
            Host.Step(3);
            one.Object.SetActive(true);
        }
        for (int t = 0; t < 10; t++) StepAndCheck(runners, "empty again");
        Assert.All(runners, r => Assert.False(r.IsRunning));
        // A second rider starts it again from its rest.
        Board();
        for (int t = 0; t < 10; t++) StepAndCheck(runners, "a second rider");
        Assert.All(runners, r => Assert.True(r.IsRunning));
        Assert.Equal(0, World.ExceptionCount);
    }
}
