using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// The navigation walks each agent's transform from its own list kept beside the agents, so that list must move
/// with them: whatever joins, leaves, rejoins or changes parent, each walking agent moves its own object by its
/// own step and no other. The fixture: a 100 m square of ground and a column of agents each walking along +X.
/// </summary>
public class AgentRowTests
{
    private const float Speed = 4f;

    [Theory]
    [InlineData("a crowd larger than the first room", 70)]
    [InlineData("one switched off and on again on its way", 5)]
    [InlineData("one destroyed, and a new one added after", 5)]
    [InlineData("one put under a turned parent on its way", 5)]
    [InlineData("one warped on its way", 5)]
    public void Each_walking_agent_moves_its_own_object_by_its_own_step(string story, int count)
    {
        var agents = new List<NavAgent>();
        SceneObject holder = null!;
        World world = null!;
        var host = NavFixture.Host(w =>
        {
            world = w;
            NavFixture.Ground(w, Vector3.Zero, 100f, 100f);
            for (int i = 0; i < count; i++) agents.Add(NavFixture.Agent(w, new Vector3(-40f, 0f, -40f + i), Speed, 0f));
            holder = w.CreateObject("holder");
            holder.Transform.Position = new Vector3(5f, 0f, 5f);
            holder.Transform.Rotation = MathUtil.Yaw(90f);
        });
        host.Step();
        foreach (var a in agents) a.SetDestination(a.Transform.Position + new Vector3(60f, 0f, 0f));
        host.Step(30);
        // Where each agent's walk has taken it: its start, plus its own metres so far along +X.
        var start = new Dictionary<NavAgent, Vector3>();
        foreach (var a in agents) start[a] = a.Transform.Position - new Vector3(Speed * 30f / 60f, 0f, 0f);
        var walked = agents.ToDictionary(a => a, _ => 30);
        var odd = agents[count / 2];
        switch (story)
        {
            case "one switched off and on again on its way":
                odd.Enabled = false;
                host.Step(10);
                odd.Enabled = true;
                // Back on, it has forgotten its way: sent on again from where it stands.
                odd.SetDestination(odd.Transform.Position + new Vector3(20f, 0f, 0f));
                break;
            case "one destroyed, and a new one added after":
                odd.Object.Destroy();
                host.Step();
                var added = NavFixture.Agent(world, new Vector3(-40f, 0f, 30f), Speed, 0f);
                host.Step();
                added.SetDestination(added.Transform.Position + new Vector3(60f, 0f, 0f));
                agents.Remove(odd);
                foreach (var a in agents) walked[a] += 2;
                start[added] = added.Transform.Position;
                walked[added] = 0;
                agents.Add(added);
                break;
            case "one put under a turned parent on its way":
                odd.Object.SetParent(holder);
                break;
            case "one warped on its way":
                odd.Warp(new Vector3(-40f, 0f, 40f));
                odd.SetDestination(new Vector3(20f, 0f, 40f));
                break;
        }
        if (story.StartsWith("one switched") || story.StartsWith("one warped"))
        {
            foreach (var a in agents) if (a != odd) walked[a] += story.StartsWith("one switched") ? 10 : 0;
            start[odd] = odd.Transform.Position;
            walked[odd] = 0;
        }
        host.Step(60);
        foreach (var a in agents)
        {
            var want = start[a] + new Vector3(Speed * (walked[a] + 60) / 60f, 0f, 0f);
            var have = a.Transform.Position;
            Assert.True(Vector3.Distance(want, have) < 0.02f, $"{story}: agent at {have}, its own walk gives {want}");
        }
    }
}
