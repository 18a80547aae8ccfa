using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// Agents standing with nothing to do are passed over by the navigation's walk. Whatever can set one going again
/// must still reach it on the next tick, and agents leaving the walk must not hand their place in it to another.
/// The fixture: a 40 m square of ground and three agents in a row, left standing for a second before each change.
/// </summary>
public class IdleAgentTests
{
    private static (HeadlessHost Host, NavAgent[] Agents, NavGround Ground) Row()
    {
        NavAgent[] agents = [];
        NavGround? ground = null;
        var host = NavFixture.Host(w =>
        {
            ground = NavFixture.Ground(w, Vector3.Zero, 40f, 40f);
            agents = [NavFixture.Agent(w, new Vector3(-10f, 0f, -5f)), NavFixture.Agent(w, new Vector3(-10f, 0f, 0f)), NavFixture.Agent(w, new Vector3(-10f, 0f, 5f))];
        });
        host.Step(60);
        return (host, agents, ground!);
    }

    [Theory]
    [InlineData("sent somewhere")]
    [InlineData("stopped on its way, then its stop cleared")]
    [InlineData("stopped on its way, then sent on")]
    [InlineData("its velocity set by hand")]
    [InlineData("its ground moved from under it")]
    [InlineData("warped, then sent somewhere")]
    public void An_agent_left_standing_takes_up_whatever_it_is_told_next(string story)
    {
        var (host, agents, ground) = Row();
        var agent = agents[1];
        var target = new Vector3(10f, 0f, 0f);
        if (story.StartsWith("stopped"))
        {
            agent.SetDestination(target);
            host.Step(30);
            agent.Stop();
            host.Step(60);
        }
        var before = agent.Transform.Position;
        switch (story)
        {
            case "sent somewhere":
                agent.SetDestination(target);
                break;
            case "stopped on its way, then its stop cleared":
                agent.IsStopped = false;
                break;
            case "stopped on its way, then sent on":
                agent.SetDestination(target);
                break;
            case "its velocity set by hand":
                agent.Velocity = new Vector3(3f, 0f, 0f);
                host.Step();
                // A standing agent's step says it stands.
                Assert.Equal(Vector3.Zero, agent.Velocity);
                Assert.Equal(before, agent.Transform.Position);
                return;
            case "its ground moved from under it":
                // The agent is 1 m off the moved ground's west edge now: its next step puts it back on.
                ground.Transform.Position = new Vector3(11f, 0f, 0f);
                host.Step();
                Assert.True(agent.Transform.Position.X > before.X + 0.9f, $"at {agent.Transform.Position}");
                Assert.True(NavigationWorld.Of(host.World).IsWalkable(agent.Transform.Position));
                return;
            case "warped, then sent somewhere":
                agent.Warp(new Vector3(-15f, 0f, 0f));
                host.Step(30);
                before = agent.Transform.Position;
                agent.SetDestination(target);
                break;
        }
        host.Step(30);
        Assert.True(agent.Transform.Position.X > before.X + 1.9f, $"{story}: from {before} to {agent.Transform.Position}");
        Assert.Equal(4f, agent.Velocity.Length(), 0.01f);
        // The others were left standing.
        Assert.Equal(new Vector3(-10f, 0f, -5f), agents[0].Transform.Position);
        Assert.Equal(new Vector3(-10f, 0f, 5f), agents[2].Transform.Position);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden")]
    [InlineData("disabled")]
    public void An_agent_leaving_the_walk_leaves_the_others_walking_or_standing_as_they_were(string how)
    {
        var (host, agents, _) = Row();
        // The first and last walk; the middle one stands.
        agents[0].SetDestination(new Vector3(10f, 0f, -5f));
        agents[2].SetDestination(new Vector3(10f, 0f, 5f));
        host.Step(10);
        switch (how)
        {
            case "destroyed": agents[0].Object.Destroy(); break;
            case "hidden": agents[0].Object.SetActive(false); break;
            default: agents[0].Enabled = false; break;
        }
        host.Step(20);
        Assert.Equal(new Vector3(-10f, 0f, 0f), agents[1].Transform.Position);
        float lastX = agents[2].Transform.Position.X;
        Assert.Equal(-10f + 4f * 30f / 60f, lastX, 0.01f);
        agents[1].SetDestination(new Vector3(10f, 0f, 0f));
        host.Step(15);
        Assert.Equal(-10f + 1f, agents[1].Transform.Position.X, 0.01f);
        Assert.Equal(lastX + 1f, agents[2].Transform.Position.X, 0.01f);
    }
}
