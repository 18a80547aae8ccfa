/*
 * Walks a follower along a fixed L-shaped route and checks in which tick it reaches a point, where
 * it stands and which way it faces. The fixture records the index and world tick of PointReached
 * events, and the tests step the host to just before or just past a computed arrival. The expected
 * ticks follow from the route and the speed, so changing either means working them out again.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Motion;

public class WaypointFollowerTests
{
    // An L-shaped route: 2 m along +X, then 2 m along +Z, walked at 1.9 m/s (3.17 cm a tick), so that
    // every arrival falls inside a tick: point 1 after 63.2 ticks of walking, point 2 after 126.3.
    private static readonly Vector3[] Route = { Vector3.Zero, new(2, 0, 0), new(2, 0, 2) };

    private static (HeadlessHost Host, WaypointFollower Walker, List<(int Index, long Tick)> Reached) Fixture(bool loop)
    {
        var host = new HeadlessHost();
        WaypointFollower walker = null!;
        var reached = new List<(int, long)>();
        host.Load(w =>
        {
            walker = w.CreateObject("Joker").AddComponent<WaypointFollower>();
            walker.Points.AddRange(Route);
            walker.Speed = 1.9f;
            walker.Loop = loop;
            walker.PlayOnSwitchOn = true;
            // The tick is read inside the event, so the list holds when the point was reached and
            // not when the test looked.
            walker.PointReached.Bind(i => reached.Add((i, w.Tick)));
        });
        return (host, walker, reached);
    }

    [Fact]
    public void Each_point_raises_its_index_when_reached_and_a_loop_goes_round_again()
    {
        var (host, walker, reached) = Fixture(loop: true);
        host.Step(63);
        // The walker starts on point 0, so that index is raised in the first tick.
        Assert.Equal(new[] { (0, 1L) }, reached);
        host.Step(1);
        Assert.Equal((1, 64L), reached[^1]);
        // The rest of the tick's step goes on along the next leg.
        Assert.Equal(2f, walker.Transform.Position.X);
        // After 64 ticks it has walked 64 * 1.9 / 60 = 2.027 m: 2 m on the first leg and 0.027 m
        // on the second.
        Assert.InRange(walker.Transform.Position.Z, 0.026f, 0.027f);
        host.Step(63);
        Assert.Equal(new[] { (0, 1L), (1, 64L), (2, 127L) }, reached);

        // Back to the first point, 2.83 m on: 6.83 m of walking in all, 215.6 ticks.
        host.Step(88);
        Assert.Equal(3, reached.Count);
        host.Step(1);
        Assert.Equal((0, 216L), reached[^1]);
        Assert.True(walker.IsPlaying);
        Assert.Equal(1, walker.TargetIndex);
    }

    [Fact]
    public void Without_a_loop_it_stops_on_the_last_point_and_says_so_once()
    {
        var (host, walker, reached) = Fixture(loop: false);
        int finished = 0;
        walker.Finished.AddListener(() => finished++);
        // 300 ticks would cover 9.5 m, well past the 4 m route, so a walker that failed to stop
        // would show.
        host.Step(300);
        Assert.Equal(new[] { 0, 1, 2 }, reached.Select(r => r.Index));
        Assert.Equal(1, finished);
        Assert.True(walker.IsFinished);
        Assert.Equal(new Vector3(2, 0, 2), walker.Transform.Position);
    }

    [Fact]
    public void A_pause_from_a_point_event_holds_the_walker_there_until_resumed()
    {
        var (host, walker, reached) = Fixture(loop: true);
        walker.PointReached.AddListener(i => { if (i == 1) walker.Pause(); });
        // Pausing inside the event also drops the rest of that tick's step: the walker stands
        // exactly on the point, with its target already set to the next one.
        host.Step(64 + 90);
        Assert.Equal(new Vector3(2, 0, 0), walker.Transform.Position);
        Assert.False(walker.IsPlaying);
        Assert.Equal(2, walker.TargetIndex);

        walker.Resume();
        // 30 ticks cover 0.95 m. The 2 m leg needs 64 ticks, so point 2 comes in tick 64 + 90 + 64
        // = 218.
        host.Step(30);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0.95f), walker.Transform.Position) < 1e-4f);
        host.Step(34);
        Assert.Equal((2, 218L), reached[^1]);
    }

    [Fact]
    public void It_turns_to_face_where_it_walks()
    {
        var (host, walker, _) = Fixture(loop: true);
        host.Step(30);
        Assert.True(Vector3.Distance(Vector3.UnitX, walker.Transform.Forward) < 1e-4f);
        // 90 ticks are 2.85 m of walking, which is on the second leg.
        host.Step(60);
        Assert.True(Vector3.Distance(Vector3.UnitZ, walker.Transform.Forward) < 1e-4f);
    }
}
