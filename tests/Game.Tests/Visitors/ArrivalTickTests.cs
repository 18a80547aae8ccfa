using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.Park;

/// <summary>
/// A walking visitor's poll finds it arrived on the first poll at which its walker stands within the stopping
/// distance of the target, as the walker stands at that moment: after its own steps, after a move by someone
/// else, a warp, a cut path, a stopping distance changed mid-walk, or a new move. On the open ground of the
/// fixture the path left is the straight line to the target.
/// </summary>
public class ArrivalTickTests : GameTest
{
    private readonly VisitorFixture scene = new() { Rides = [new(3, true, 4)] };

    [Theory]
    [InlineData("walks all the way")]
    [InlineData("the stopping distance raised mid-walk")]
    [InlineData("the stopping distance raised and lowered again in one tick")]
    [InlineData("carried near the target by someone else")]
    [InlineData("carried near the target and back in one tick")]
    [InlineData("warped near the target")]
    [InlineData("its path cut")]
    [InlineData("sent elsewhere mid-walk")]
    public void The_visitor_reads_arrived_at_the_first_poll_within_the_stopping_distance(string story)
    {
        Host.Load(scene.Build);
        Host.Step();
        var v = scene.Spawn(World, Vector3.Zero);
        Host.Step();
        var agent = v.Agent!;
        var target = new Vector3(12, 0, 0);
        v.Move(target, Quaternion.Identity);
        long moved = Host.Tick;
        Host.Step(41); // an odd number of ticks: the next tick polls
        Assert.False(v.isReached);

        bool cut = false;
        switch (story)
        {
            case "the stopping distance raised mid-walk": agent.StoppingDistance = 9f; break;
            case "the stopping distance raised and lowered again in one tick":
                float was = agent.StoppingDistance;
                agent.StoppingDistance = 9f;
                agent.StoppingDistance = was;
                break;
            case "carried near the target by someone else": v.Transform.Position = new Vector3(11.9f, 0, 0.05f); break;
            case "carried near the target and back in one tick":
                var at = v.Transform.Position;
                v.Transform.Position = new Vector3(11.9f, 0, 0.05f);
                v.Transform.Position = at;
                break;
            case "warped near the target": agent.Warp(new Vector3(11.95f, 0, 0)); break;
            case "its path cut": agent.ResetPath(); cut = true; break;
            case "sent elsewhere mid-walk":
                target = new Vector3(-10, 0, 6);
                v.Move(target, Quaternion.Identity);
                moved = Host.Tick;
                break;
        }

        long arrived = -1;
        for (int i = 0; i < 900 && arrived < 0; i++)
        {
            // What the next poll will see: the walker as it stands before the tick's walk.
            var pos = v.Transform.Position;
            float left = cut || story == "warped near the target" ? 0f : Planar(pos, target);
            bool within = left <= agent.StoppingDistance;
            bool polls = (Host.Tick + 1 - moved) % 2 == 0;
            Host.Step();
            if (v.isReached) arrived = Host.Tick;
            Assert.True(v.isReached == (within && polls), $"{story}: tick {Host.Tick}, {left} left, stopping at {agent.StoppingDistance}, polled {polls}, reached {v.isReached}");
        }
        Assert.True(arrived > 0, story);
        Assert.False(v.GetComponent<Animator>()!.GetBool(VisitorTags.IsWalking));
        Assert.Equal(0, World.ExceptionCount);
    }

    private static float Planar(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
