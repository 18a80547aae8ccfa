using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// A walker keeps the ground of the cell it stands on while it stays in that cell, so whatever changes the grid
/// (a ground raised, a higher area laid over its way or taken away, a change made twice in a tick, a change while
/// the walker was switched off) must reach its feet on the next step, and crossing into another cell must read
/// that cell's ground.
/// </summary>
public class GroundUnderfootTests
{
    private const float Raised = 0.3f, Deck = 0.4f;

    /// <summary>The height a walker's feet must be at, at least half a cell away from every edge of the deck.</summary>
    private static float? Expected(Vector3 at, float ground, bool deck)
    {
        float dx = MathF.Abs(at.X - 5f), dz = MathF.Abs(at.Z);
        if (!deck) return ground;
        if (dx < 1.5f && dz < 1.5f) return MathF.Max(ground, Deck);
        if (dx > 2.5f || dz > 2.5f) return ground;
        return null;
    }

    [Theory]
    [InlineData("the ground raised under the walker")]
    [InlineData("the ground raised and lowered again in one tick")]
    [InlineData("the ground raised twice in one tick")]
    [InlineData("the ground raised while the walker is switched off")]
    [InlineData("a deck laid across the walker's way")]
    [InlineData("a deck laid across the walker's way and taken away while it crosses")]
    [InlineData("a deck laid across the walker's way, the ground raised as it stands on it")]
    public void A_walker_stands_on_the_ground_of_its_cell_as_the_grid_stands_now(string story)
    {
        NavGround ground = null!;
        var (host, agent) = (NavFixture.Host(w => ground = NavFixture.Ground(w, Vector3.Zero, 40f, 40f)), (NavAgent)null!);
        agent = NavFixture.Agent(host.World, new Vector3(-10f, 0f, 0.1f), speed: 2f, stopping: 0.1f);
        host.Step();
        agent.SetDestination(new Vector3(15f, 0f, 0.1f));
        host.Step(20);

        float level = 0f;
        bool deck = false;
        NavGround? laid = null;
        void Raise(float to)
        {
            ground.Transform.Position = new Vector3(0f, to, 0f);
            level = to;
        }
        switch (story)
        {
            case "the ground raised under the walker": Raise(Raised); break;
            case "the ground raised and lowered again in one tick": Raise(Raised); Raise(0f); break;
            case "the ground raised twice in one tick": Raise(0.1f); Raise(Raised); break;
            case "the ground raised while the walker is switched off":
                agent.Enabled = false;
                host.Step();
                Raise(Raised);
                host.Step();
                agent.Enabled = true;
                agent.SetDestination(new Vector3(15f, 0f, 0.1f));
                break;
            default:
                laid = NavFixture.Ground(host.World, new Vector3(5f, Deck, 0f), 4f, 4f);
                deck = true;
                break;
        }

        int checkedTicks = 0;
        bool changedAgain = false;
        for (int tick = 0; tick < 1500 && agent.HasPath; tick++)
        {
            host.Step();
            var at = agent.Transform.Position;
            if (!changedAgain && MathF.Abs(at.X - 5f) < 0.5f)
            {
                // Standing on the deck, in the middle of one cell's worth of steps.
                if (story.EndsWith("taken away while it crosses")) { laid!.Object.Destroy(); deck = false; changedAgain = true; }
                if (story.EndsWith("as it stands on it")) { Raise(Deck + 0.2f); changedAgain = true; }
                continue;
            }
            // The grid is rebuilt at the step after a change; from then on the feet follow it.
            if (tick == 0 || changedAgain && MathF.Abs(at.X - 5f) < 0.6f) continue;
            if (Expected(at, level, deck) is not { } y) continue;
            Assert.True(MathF.Abs(at.Y - y) < 1e-5f, $"{story}: at {at} on tick {tick}, the ground is at {y}");
            checkedTicks++;
        }
        Assert.True(agent.Transform.Position.X > 14.5f, $"{story}: the walker got to {agent.Transform.Position}");
        Assert.True(checkedTicks > 100, $"{story}: {checkedTicks} ticks checked");
        if (story.Contains("while it crosses") || story.Contains("as it stands")) Assert.True(changedAgain);
        Assert.Equal(0, host.World.ExceptionCount);
    }
}
