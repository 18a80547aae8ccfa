/*
 * Checks that a world reports its tick stages to the attached probe in enum order, with
 * PhysicsPoses absent until a physics walker exists.
 */
using System.Numerics;
using Engine.Tests.Physics;

namespace Engine.Tests.Scene;

public class TickProbeTests
{
    private sealed class Recorder : ITickProbe
    {
        public readonly List<TickStage> Stages = new();
        public void Mark(TickStage stage) => Stages.Add(stage);
    }

    [Fact]
    public void A_probe_sees_every_stage_once_a_tick_in_order_and_the_physics_split_only_with_physics()
    {
        var w = new World();
        var probe = new Recorder();
        w.StageProbe = probe;
        w.Step();
        Assert.DoesNotContain(TickStage.PhysicsPoses, probe.Stages);

        PhysicsFixture.Walker(w, Vector3.Zero);
        probe.Stages.Clear();
        w.Step(); // the walker switches on
        // The tick that switches the walker on is thrown away, so the comparison below covers
        // exactly one later tick.
        probe.Stages.Clear();
        w.Step();
        Assert.Equal(Enum.GetValues<TickStage>(), probe.Stages);

        w.StageProbe = null;
        probe.Stages.Clear();
        w.Step();
        Assert.Empty(probe.Stages);
    }
}
