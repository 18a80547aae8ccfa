/*
 * Checks how an agent behaves when it is driven from outside: path length and arrival, snapping to
 * the ground, warping, stopping, turning and finding a new way. The tests build a world through
 * NavFixture, give the agent orders, advance the host by whole ticks and compare its position and
 * state with plain arithmetic. A tick is a sixtieth of a second, so an agent at 4 m/s covers 2 m
 * in Step(30).
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The scene is built before the agent, so the ground is there when the agent looks for it. The
    /// agent is assigned while the host loads, which is why it can be returned as not null.
    /// </summary>
    private static (HeadlessHost Host, NavAgent Agent) WithAgent(Action<World> build, Vector3 at, float stopping = 0.1f)
    {
        NavAgent? agent = null;
        var host = NavFixture.Host(w => { build(w); agent = NavFixture.Agent(w, at, 4f, stopping); });
        return (host, agent!);
    }

    /// <summary>
    /// The box spans x from -1 to 1 and z from -8 to 8 before its margin. Nearly 12 m stays open at
    /// either end, so a route from one side to the other exists but has to bend.
    /// </summary>
    private static void Walled(World w)
    {
        NavFixture.Ground(w, Vector3.Zero, 40f, 40f);
        NavFixture.Box(w, Vector3.Zero, 2f, 16f, 0.3f);
    }

    /// <summary>
    /// The expected length comes from a separate CalculatePath between the same two ends, taken
    /// before any step moves the agent. A bent route has at least three corners, so that check
    /// shows the wall is in the way and the length is not just the straight 17.5 m.
    /// </summary>
    [Fact]
    public void RemainingDistance_RightAfterSetDestination_IsThePathLength()
    {
        var (host, agent) = WithAgent(Walled, new Vector3(-8f, 0f, 1f));
        var target = new Vector3(9f, 0f, -3f);
        Assert.True(agent.SetDestination(target));
        var corners = new List<Vector3>();
        NavigationWorld.Of(host.World).CalculatePath(agent.Transform.Position, target, corners);
        Assert.True(corners.Count >= 3);
        Assert.Equal(NavFixture.Length(corners), agent.RemainingDistance, 1e-3f);
        Assert.True(agent.HasPath);

        host.Step(30); // half a second at 4 m/s
        Assert.Equal(NavFixture.Length(corners) - 2f, agent.RemainingDistance, 0.01f);
        Assert.Equal(4f, agent.Velocity.Length(), 0.01f);
    }

    /// <summary>
    /// Start and target lie 178 m apart in x and 187 m in z, about 258 m in a straight line, so a
    /// first distance above 260 m means the route goes round something.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    public void Agent_CrossesTheParkAroundObstacles_AndStopsWithinItsStoppingDistance(float stopping)
    {
        var (host, agent) = WithAgent(w => NavFixture.Park(w), new Vector3(-90f, 0f, -95f), stopping);
        var nav = NavigationWorld.Of(host.World);
        var target = new Vector3(88f, 0f, 92f); // beyond the north wall: through its gap
        Assert.True(agent.SetDestination(target));
        float start = agent.RemainingDistance;
        Assert.True(start > 260f, $"the wall should force a detour, got {start}");
        int offGround = 0;
        // The condition doubles as a probe that counts positions off the walkable ground. The
        // limit is in seconds: more than 260 m at 4 m/s takes over 65 of them.
        bool arrived = host.RunUntil(() =>
        {
            if (!nav.IsWalkable(agent.Transform.Position)) offGround++;
            return agent.RemainingDistance <= stopping;
        }, 120);
        Assert.True(arrived, $"still {agent.RemainingDistance} m to go");
        Assert.Equal(0, offGround);
        host.Step(10);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        float left = NavigationWorld.Planar(agent.Transform.Position, target);
        // The agent may come closer than its stopping distance by no more than one tick's travel,
        // 4/60 or about 0.067 m. With 1.5 it has to halt between about 1.43 m and 1.5 m from the
        // target.
        Assert.True(left <= stopping + 1e-3f && left > stopping - 4f / 60f - 1e-3f, $"stopped {left} m short");
        Assert.Equal(left, agent.RemainingDistance, 1e-3f);
    }

    /// <summary>
    /// The first ground ends at x = 10 and the island begins at x = 25, so no route joins them.
    /// SetDestination still succeeds, and RemainingDistance adds the straight rest to the path's
    /// length. That rest stays after the walk, so HasPath, not the distance, tells that the agent
    /// is done.
    /// </summary>
    [Fact]
    public void UnreachableTarget_WalksToTheNearestPoint_AndReportsTheRest()
    {
        var (host, agent) = WithAgent(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 20f, 20f);
            NavFixture.Ground(w, new Vector3(30f, 0f, 0f), 10f, 10f); // an island beyond a gap
        }, new Vector3(-5f, 0f, 0f));
        var target = new Vector3(30f, 0f, 0f);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(35f, agent.RemainingDistance, 0.05f); // 15 m to the edge, 20 m more
        Assert.True(host.RunUntil(() => !agent.HasPath, 10));
        Assert.Equal(10f, agent.Transform.Position.X, 0.05f);
        Assert.Equal(20f, agent.RemainingDistance, 0.05f);
        Assert.True(agent.IsOnNavMesh);
    }

    [Theory]
    [InlineData(0f, 0f, true, 0f)]      // on the ground: stays
    [InlineData(12f, 0f, true, 10f)]    // 2 m past the edge: snapped onto it
    [InlineData(0f, 2f, true, 0f)]      // 2 m above the ground: snapped down
    [InlineData(16f, 0f, false, 16f)]   // 6 m away: off the mesh
    public void SwitchingOn_SnapsToTheGround_OrLeavesTheAgentOffTheMesh(float x, float y, bool onMesh, float expectedX)
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 20f, 20f), new Vector3(x, y, 1f));
        Assert.Equal(onMesh, agent.IsOnNavMesh);
        Assert.Equal(expectedX, agent.Transform.Position.X, 0.05f);
        Assert.Equal(onMesh ? 0f : y, agent.Transform.Position.Y);
        Assert.Equal(onMesh, agent.SetDestination(new Vector3(-5f, 0f, 1f)));
        host.Step(30);
        // Half a second takes a snapped agent 2 m west, for example from 10 to 8, which is below
        // 9. The agent that was refused stays at 16, so the comparison is false, as onMesh is.
        Assert.Equal(onMesh, agent.Transform.Position.X < expectedX - 1f);
    }

    [Fact]
    public void HiddenAgent_IsOffTheMesh_AndSnapsAgainWhenShown()
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 20f, 20f), Vector3.Zero);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        agent.Object.SetActive(false);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(8f, 0f, 0f)));
        // Written straight to the transform while hidden, 1 m past the edge at x = -10. No step
        // runs between showing the agent and the checks, so the snap has to happen on activation.
        agent.Transform.Position = new Vector3(-11f, 0f, 0f);
        host.Step(5);
        agent.Object.SetActive(true);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(-10f, agent.Transform.Position.X, 0.05f);
        Assert.False(agent.HasPath); // the old path is forgotten
    }

    [Fact]
    public void Warp_TeleportsOntoTheGround_OrOffTheMesh()
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 20f, 20f), Vector3.Zero);
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // The point is 0.5 m above the ground and 1 m past its edge, so both height and z are
        // corrected.
        Assert.True(agent.Warp(new Vector3(-3f, 0.5f, 11f)));
        Assert.Equal(new Vector3(-3f, 0f, 10f), agent.Transform.Position, new Vector3Near(0.05f));
        Assert.False(agent.HasPath);
        // Too far away to snap: Warp returns false but still moves the agent there, and the later
        // steps leave it in place.
        Assert.False(agent.Warp(new Vector3(50f, 0f, 0f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        host.Step(10);
        Assert.Equal(new Vector3(50f, 0f, 0f), agent.Transform.Position);
    }

    /// <summary>
    /// Odd ticks shift the target by 0.2 mm, which must count as the same destination, while a
    /// shift of 1 m must count as a new one. In 120 ticks the agent covers 8 m of a route longer
    /// than 17 m, so it is still walking throughout.
    /// </summary>
    [Fact]
    public void SameDestinationEveryTick_SearchesOnce_AndMovingItSearchesAgain()
    {
        var (host, agent) = WithAgent(Walled, new Vector3(-8f, 0f, 1f));
        var nav = NavigationWorld.Of(host.World);
        var target = new Vector3(9f, 0f, -3f);
        long before = nav.PathSearches;
        for (int i = 0; i < 120; i++)
        {
            Assert.True(agent.SetDestination(target + new Vector3(0.0002f, 0f, 0f) * (i % 2)));
            host.Step();
        }
        Assert.Equal(before + 1, nav.PathSearches);
        agent.SetDestination(target + new Vector3(0f, 0f, 1f));
        Assert.Equal(before + 2, nav.PathSearches);
    }

    /// <summary>
    /// SetDestination clears IsStopped by itself, even for the destination the agent already had.
    /// The bound of 1.9 m is half a second's 2 m with a little slack.
    /// </summary>
    [Fact]
    public void Stop_HoldsTheAgent_UntilTheNextDestination()
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 40f, 40f), new Vector3(-10f, 0f, 0f));
        var target = new Vector3(10f, 0f, 0f);
        agent.SetDestination(target);
        host.Step(30);
        agent.Stop();
        var held = agent.Transform.Position;
        host.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.IsStopped);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.SetDestination(target)); // same destination: resumes without a new search
        Assert.False(agent.IsStopped);
        host.Step(30);
        Assert.True(agent.Transform.Position.X > held.X + 1.9f);
    }

    [Fact]
    public void Agent_TurnsToFaceItsWay_AtItsAngularSpeed()
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 40f, 40f), Vector3.Zero);
        agent.AngularSpeed = 180f;
        agent.SetDestination(new Vector3(0f, 0f, -15f)); // facing +Z, walking to -Z: a half turn
        host.Step(30);
        float yaw = agent.Transform.EulerAngles.Y;
        // Half a second at 180 degrees a second is a quarter turn. A half turn is equally short
        // either way round, so both 90 and 270 are accepted.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw, 90f)) < 1f || MathF.Abs(MathUtil.DeltaAngle(yaw, 270f)) < 1f, $"after half a second: {yaw}");
        // The other 90 degrees need 30 ticks. By the end the agent has walked less than 5 m of its
        // 15, so it is still under way.
        host.Step(40);
        Assert.Equal(180f, agent.Transform.EulerAngles.Y, 0.5f);
    }

    /// <summary>
    /// Each agent has about 5.8 m to go, some 88 ticks, so 120 are enough for both. With a stopping
    /// distance of 0 they end exactly on the spot, and sharing it shows that neither gives way.
    /// </summary>
    [Fact]
    public void Agents_SentToOnePoint_DoNotPushEachOther()
    {
        NavAgent? a = null, b = null;
        var host = NavFixture.Host(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 40f, 40f);
            a = NavFixture.Agent(w, new Vector3(-5f, 0f, 0f), 4f, 0f);
            b = NavFixture.Agent(w, new Vector3(5f, 0f, 0f), 4f, 0f);
        });
        var spot = new Vector3(0f, 0f, 3f);
        a!.SetDestination(spot);
        b!.SetDestination(spot);
        host.Step(120);
        Assert.Equal(spot, a.Transform.Position);
        Assert.Equal(spot, b.Transform.Position);
    }

    [Fact]
    public void WalkingAgent_TakesANewWay_WhenAnObstacleIsAddedAcrossIt()
    {
        var (host, agent) = WithAgent(w => NavFixture.Ground(w, Vector3.Zero, 40f, 40f), new Vector3(-10f, 0f, 0f));
        var nav = NavigationWorld.Of(host.World);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        host.Step(30);
        Assert.Equal(2, agent.CornerCount);
        // Laid into the running world across z from -5 to 5, while the agent is near x = -8 and
        // heading along z = 0. SetDestination is not called again, so the detour has to come from
        // the navigation noticing the change.
        NavFixture.Box(host.World, Vector3.Zero, 1f, 10f, 0.3f);
        int offGround = 0;
        Assert.True(host.RunUntil(() =>
        {
            if (!nav.IsWalkable(agent.Transform.Position)) offGround++;
            return !agent.HasPath;
        }, 20));
        Assert.Equal(0, offGround);
        // The corners can still be read after arrival. A third one shows that the straight path
        // was replaced.
        Assert.True(agent.CornerCount >= 3);
        Assert.Equal(10f, agent.Transform.Position.X, 0.15f);
    }
}

/// <summary>
/// Compares by distance, so the tolerance bounds the combined error of the three axes, not each one
/// separately.
/// </summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
