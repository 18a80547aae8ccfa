/*
 * Checks the distance a NavAgent reports as left against a length the tests work out for
 * themselves. On open ground that length is the straight line to the destination; round blocks it
 * is summed along the agent's corners, starting from the leg the walker is found on. In both
 * theories a story string picks what is changed mid-walk, and the two lengths are compared before
 * and after further steps. The fact does the same for an instantiated walker while the one it was
 * copied from is switched off.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// The path left is asked for between steps (a visitor's arrival poll asks every few ticks) and a walker remembers
/// what its last step measured from where it stood. Whatever changes the path or the walker's place in between
/// (a new destination, the path cut, a warp, a move by someone else or by its parent, a switch-off, a copy) must
/// show in the very next answer: on open ground the path left is the straight line from where the walker stands
/// to where it goes.
/// </summary>
public class RemainingDistanceTests
{
    private static readonly Vector3 Goal = new(12f, 0f, 0f);
    private static readonly Vector3 Elsewhere = new(-6f, 0f, 9f);

    /// <summary>
    /// Equals the length of the path only while nothing stands between the walker and the target,
    /// so stories with a box in the way can't rely on it.
    /// </summary>
    private static float Straight(NavAgent a, Vector3 to) => NavigationWorld.Planar(a.Transform.Position, to);

    /// <summary>
    /// The story is the switch key as well as the label in failure messages. The switch has no
    /// default, so a misspelt story would change nothing and be checked like "walking on".
    /// </summary>
    [Theory]
    [InlineData("walking on")]
    [InlineData("moved by someone else")]
    [InlineData("moved by someone else and back in one tick")]
    [InlineData("moved by someone else twice in one tick")]
    [InlineData("its parent moved")]
    [InlineData("sent elsewhere from where it stands")]
    [InlineData("sent to the same place again")]
    [InlineData("sent elsewhere and back in one tick")]
    [InlineData("its path cut")]
    [InlineData("its path cut and sent on")]
    [InlineData("warped")]
    [InlineData("warped and sent on")]
    [InlineData("switched off")]
    [InlineData("switched off and on, sent on")]
    [InlineData("the grid rebuilt under it")]
    [InlineData("stopped")]
    public void The_path_left_is_measured_from_where_the_walker_stands_on_the_path_it_has_now(string story)
    {
        SceneObject holder = null!;
        var host = NavFixture.Host(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 60f, 60f);
            holder = w.CreateObject("holder");
        });
        var w = host.World;
        var agent = NavFixture.Agent(w, new Vector3(-8f, 0f, 0f), speed: 2f, stopping: 0.2f);
        // Parented before the walk begins, so that moving the holder later shifts the walker
        // without its own transform being written.
        if (story == "its parent moved") agent.Object.SetParent(holder);
        host.Step();
        Assert.True(agent.SetDestination(Goal));
        host.Step(30);
        Assert.Equal(Straight(agent, Goal), agent.RemainingDistance, 4);

        // The destination the final checks measure to; only stories that end up heading somewhere
        // else change it.
        Vector3 to = Goal;
        switch (story)
        {
            case "walking on": break;
            case "moved by someone else": agent.Transform.Position += new Vector3(1.5f, 0f, 2f); break;
            // The read between the two moves matters: it gives the agent an answer for the
            // displaced spot, 3 m nearer the goal, which must not survive the move back.
            case "moved by someone else and back in one tick":
                var was = agent.Transform.Position;
                agent.Transform.Position = was + new Vector3(3f, 0f, 0f);
                Assert.Equal(Straight(agent, Goal), agent.RemainingDistance, 4);
                agent.Transform.Position = was;
                break;
            // Reading after the first move shows whether a second move in the same tick is still
            // noticed.
            case "moved by someone else twice in one tick":
                agent.Transform.Position += new Vector3(0f, 0f, 1f);
                Assert.Equal(Straight(agent, Goal), agent.RemainingDistance, 4);
                agent.Transform.Position += new Vector3(2f, 0f, 0f);
                break;
            case "its parent moved": holder.Transform.Position = new Vector3(0f, 0f, 3f); break;
            case "sent elsewhere from where it stands": agent.SetDestination(Elsewhere); to = Elsewhere; break;
            case "sent to the same place again": agent.SetDestination(Goal); break;
            case "sent elsewhere and back in one tick":
                agent.SetDestination(Elsewhere);
                Assert.Equal(Straight(agent, Elsewhere), agent.RemainingDistance, 4);
                agent.SetDestination(Goal);
                break;
            case "its path cut": agent.ResetPath(); break;
            case "its path cut and sent on": agent.ResetPath(); agent.SetDestination(Elsewhere); to = Elsewhere; break;
            case "warped": agent.Warp(new Vector3(4f, 0f, 4f)); break;
            case "warped and sent on": agent.Warp(new Vector3(4f, 0f, 4f)); agent.SetDestination(Goal); break;
            case "switched off": agent.Enabled = false; break;
            case "switched off and on, sent on":
                agent.Enabled = false;
                agent.Transform.Position += new Vector3(0f, 0f, 2f);
                agent.Enabled = true;
                agent.SetDestination(Goal);
                break;
            case "the grid rebuilt under it":
                NavFixture.Box(w, new Vector3(8f, 0f, 0f), 1f, 1f);
                break;
            // Unlike ResetPath, stopping keeps the path, so the straight distance is still
            // expected here and not 0.
            case "stopped": agent.Stop(); break;
        }

        // Whole strings are matched, so "warped" expects 0 while "warped and sent on" has a path
        // again and is measured to the goal.
        bool noPath = story is "its path cut" or "warped" or "switched off";
        // Asked at once, and again after steps (the walker may stand still or go on).
        for (int round = 0; round < 4; round++)
        {
            // Worked out afresh each round, because the step at the end of the round may have
            // moved the walker.
            float expected = noPath ? 0f : Straight(agent, to);
            // Round 0 asks before any step and still expects the old straight line. From then on
            // the way bends round the box, so -1 switches the comparison off and the checks after
            // the loop take over.
            if (story == "the grid rebuilt under it" && round > 0) expected = -1f;
            if (expected >= 0f) Assert.True(MathF.Abs(expected - agent.RemainingDistance) < 1e-3f,
                $"{story}, round {round}: {agent.RemainingDistance} left from {agent.Transform.Position}, {expected} expected");
            host.Step();
        }
        if (story == "the grid rebuilt under it")
        {
            // The new path goes round the box: longer than the line, and ending at the goal.
            Assert.True(agent.RemainingDistance > Straight(agent, Goal) + 1e-3f);
            Assert.True(host.RunUntil(() => !agent.HasPath, 20));
            Assert.True(Straight(agent, Goal) <= 0.2f + 1e-3f);
        }
        Assert.Equal(0, w.ExceptionCount);
    }

    [Fact]
    public void A_copy_of_a_walker_walks_and_measures_its_own_place()
    {
        var host = NavFixture.Host(w => NavFixture.Ground(w, Vector3.Zero, 60f, 60f));
        var w = host.World;
        var agent = NavFixture.Agent(w, new Vector3(-8f, 0f, 0f), speed: 2f, stopping: 0.2f);
        host.Step();
        agent.SetDestination(Goal);
        host.Step(20);

        var copy = w.Instantiate(agent.Object);
        copy.Transform.Position = new Vector3(0f, 0f, -10f);
        var other = copy.GetComponent<NavAgent>()!;
        // With the first walker off, any movement it shows after this could only come from the
        // copy's walk reaching into it.
        agent.Enabled = false;
        var start = agent.Transform.Position;
        host.Step();
        Assert.True(other.SetDestination(Elsewhere));
        host.Step(30);

        Assert.Equal(start, agent.Transform.Position); // the original, switched off, stayed where it was
        Assert.True(copy.Transform.Position != new Vector3(0f, 0f, -10f));
        Assert.True(MathF.Abs(Straight(other, Elsewhere) - other.RemainingDistance) < 1e-3f);
        Assert.Equal(0, w.ExceptionCount);
    }

    /// <summary>The path left along the corners, from the leg the walker stands on.</summary>
    private static float AlongCorners(NavAgent a)
    {
        var p = a.Transform.Position;
        int best = 1;
        // A path of fewer than two corners has no leg to try, so the gap stays at its maximum and
        // the assertion below fails.
        float bestGap = float.MaxValue;
        for (int k = 1; k < a.CornerCount; k++)
        {
            float gap = GapToLeg(p, a.Corner(k - 1), a.Corner(k));
            // On a tie the earlier leg wins, which doesn't alter the sum: exactly on a corner, the
            // distance to that corner is 0 and the later legs are added in full.
            if (gap < bestGap) { bestGap = gap; best = k; }
        }
        Assert.True(bestGap < 1e-3f, $"the walker at {p} is off its path");
        float left = NavigationWorld.Planar(p, a.Corner(best));
        for (int k = best; k + 1 < a.CornerCount; k++) left += NavigationWorld.Planar(a.Corner(k), a.Corner(k + 1));
        return left;
    }

    /// <summary>
    /// Distance in X and Z from p to the nearest point of the leg a-b, ignoring height. For a leg
    /// from (0, 0) to (10, 0), p at (3, 4) gives t = 0.3 and a gap of 4; p at (13, 4) gives t =
    /// 1.3, clamped to 1, and a gap of 5.
    /// </summary>
    private static float GapToLeg(Vector3 p, Vector3 a, Vector3 b)
    {
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float len2 = ex * ex + ez * ez;
        // A leg of almost no length counts as the point a, which avoids dividing by zero.
        float t = len2 < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * ex + (p.Z - a.Z) * ez) / len2, 0f, 1f);
        float dx = p.X - (a.X + ex * t), dz = p.Z - (a.Z + ez * t);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [InlineData("walks round the block")]
    [InlineData("a second block dropped on its way mid-walk")]
    [InlineData("sent back mid-walk")]
    [InlineData("sent back twice in one tick")]
    [InlineData("stopped and sent on")]
    public void Round_corners_the_walker_heads_for_the_corner_ahead_and_the_path_left_follows_it(string story)
    {
        var host = NavFixture.Host(w =>
        {
            NavFixture.Ground(w, Vector3.Zero, 60f, 60f);
            NavFixture.Box(w, Vector3.Zero, 6f, 6f);
        });
        var w = host.World;
        // Start and goal both lie at z = 0.3 with the block centred on 0, so the way round its +z
        // side is the shorter one.
        var agent = NavFixture.Agent(w, new Vector3(-10f, 0f, 0.3f), speed: 3f, stopping: 0.1f);
        host.Step();
        var goal = new Vector3(10f, 0f, 0.3f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.CornerCount >= 3, "the block stands in the way");

        int passed = 0, lastLeg = 0;
        for (int tick = 0; tick < 1200 && agent.HasPath; tick++)
        {
            // The change comes before this tick's comparison, so the new state is measured with no
            // step in between, except in the story that stops and waits 10 steps.
            if (tick == 120)
            {
                switch (story)
                {
                    case "a second block dropped on its way mid-walk": NavFixture.Box(w, new Vector3(7f, 0f, 0.3f), 1.5f, 3f); break;
                    case "sent back mid-walk": goal = new Vector3(-10f, 0f, -0.3f); agent.SetDestination(goal); break;
                    case "sent back twice in one tick":
                        agent.SetDestination(new Vector3(0f, 0f, 12f));
                        goal = new Vector3(-10f, 0f, -0.3f);
                        agent.SetDestination(goal);
                        break;
                    case "stopped and sent on": agent.Stop(); host.Step(10); agent.SetDestination(goal); break;
                }
                // A new path numbers its legs from its own start, so the forward-only check has to
                // begin again.
                lastLeg = 0;
            }
            Assert.True(MathF.Abs(AlongCorners(agent) - agent.RemainingDistance) < 2e-3f,
                $"{story}, tick {tick}: {agent.RemainingDistance} left, {AlongCorners(agent)} along the corners");
            host.Step();
            // Which leg it is on: it only ever goes forward, one corner after another.
            int leg = 0;
            var p = agent.Transform.Position;
            for (int k = 1; k < agent.CornerCount; k++) if (GapToLeg(p, agent.Corner(k - 1), agent.Corner(k)) < 1e-3f) { leg = k; break; }
            // Adds the difference, so a step that skips a short leg still counts each one. Getting
            // onto the first leg counts as one too.
            if (leg > lastLeg) passed += leg - lastLeg;
            Assert.True(leg >= lastLeg || leg == 0, $"{story}, tick {tick}: back on leg {leg} after {lastLeg}");
            lastLeg = Math.Max(lastLeg, leg);
        }
        // Tells an arrival from a loop that merely ran out of its 1200 ticks.
        Assert.False(agent.HasPath);
        Assert.True(NavigationWorld.Planar(agent.Transform.Position, goal) <= 0.1f + 1e-3f, $"{story}: ended at {agent.Transform.Position}");
        Assert.True(passed >= 2, $"{story}: passed {passed} corners");
        Assert.Equal(0, w.ExceptionCount);
    }
}
