/*
 * Checks spline curves, the followers that run along them, and copies of both. The curve tests
 * work on a path alone, by parameter and by distance in metres. The follower tests share a helper
 * that loads a road and one idle follower at 10 m/s; they play it, step the host at 60 ticks a
 * second and compare places, end events and marker calls with hand-counted ticks. The last test
 * builds a road as a template and checks that its copies do not share state.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Motion;

public class SplinePathTests
{
    [Fact]
    public void An_open_curve_passes_through_its_points_from_first_to_last()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 5), new Vector3(20, 2, 0), new Vector3(25, 0, -10) };
        var path = new SplinePath(pts);

        Assert.Equal(pts[0], path.PointAt(0f));
        Assert.Equal(pts[3], path.PointAt(1f));
        // Four points on an open curve give three segments; each must begin and end exactly on its
        // own points, so neighbours meet without a gap.
        for (int s = 0; s < path.SegmentCount; s++)
        {
            Assert.Equal(pts[s], path.Evaluate(s, 0f));
            Assert.Equal(pts[s + 1], path.Evaluate(s, 1f));
        }
        // Beyond the ends an open curve clamps.
        Assert.Equal(pts[3], path.PointAtDistance(path.Length + 50f));
        Assert.Equal(pts[0], path.PointAtDistance(-3f));
    }

    [Fact]
    public void Distance_along_unevenly_spaced_straight_points_is_measured_in_metres()
    {
        // The gaps are 1, 8 and 1 m. Equal steps of the curve parameter would cover unequal
        // lengths here, so a right answer needs a conversion from distance to parameter.
        var path = new SplinePath(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(9, 0, 0), new Vector3(10, 0, 0) });
        Assert.Equal(10f, path.Length, 3);
        // 0.5 is exact in binary, so the loop does reach 10 and samples both ends of the path.
        for (float d = 0f; d <= 10f; d += 0.5f)
        {
            var p = path.PointAtDistance(d);
            Assert.Equal(d, p.X, 2);
            Assert.Equal(0f, p.Y, 4);
            Assert.Equal(0f, p.Z, 4);
            Assert.True(Vector3.Distance(Vector3.UnitX, path.TangentAtDistance(d)) < 1e-3f);
        }
    }

    [Fact]
    public void A_closed_curve_joins_the_last_point_to_the_first_and_wraps()
    {
        // A square of side 10 closed into a smooth loop through its corners: longer than the square, about the circle through the corners.
        var path = new SplinePath(new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) }, closed: true);
        // Closing adds a segment from the last point back to the first, so four points give four
        // segments instead of three.
        Assert.Equal(4, path.SegmentCount);
        // The square's outline is 40 m; the circle through its corners has a radius of about 7.07
        // m and a length of about 44.4 m.
        Assert.InRange(path.Length, 40f, 44.5f);
        Assert.True(Vector3.Distance(path.PointAt(0f), path.PointAt(1f)) < 1e-4f);
        Assert.True(Vector3.Distance(path.PointAtDistance(3f), path.PointAtDistance(3f + path.Length)) < 1e-3f);
        // A negative distance counts back from the joint, so -3 is the same place as 3 m before
        // the full length.
        Assert.True(Vector3.Distance(path.PointAtDistance(-3f), path.PointAtDistance(path.Length - 3f)) < 1e-3f);
    }

    [Fact]
    public void Degenerate_curves_do_not_fail()
    {
        // With no points, the length is zero and each position is the origin.
        var empty = new SplinePath(ReadOnlySpan<Vector3>.Empty);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.PointAt(0.5f));
        var single = new SplinePath(new[] { new Vector3(3, 4, 5) });
        Assert.Equal(new Vector3(3, 4, 5), single.PointAt(0.7f));
        // A single point has no direction of its own, so the tangent falls back to +Z.
        Assert.Equal(Vector3.UnitZ, single.TangentAt(0.7f));
        // Two equal points make a curve of no length; the result must still be the point and not
        // NaN from a division by zero.
        var twice = new SplinePath(new[] { Vector3.One, Vector3.One });
        Assert.Equal(Vector3.One, twice.PointAt(0.5f));
    }
}

public class SplineFollowerTests
{
    private sealed class Track
    {
        public HeadlessHost Host = null!;
        public Spline Spline = null!;
        public SplineFollower Follower = null!;
        /// <summary>
        /// Counts the EndReached calls, so tests can tell one end from several.
        /// </summary>
        public int Ends;
        public World World => Host.World;
    }

    /// <summary>A straight track of <paramref name="length"/> metres along +X, and a follower on it at 10 m/s.</summary>
    private static Track Straight(float length = 100f, SplineEnd end = SplineEnd.Stop, bool closed = false)
    {
        var track = new Track { Host = new HeadlessHost() };
        track.Host.Load(w =>
        {
            track.Spline = w.CreateObject("Road").AddComponent<Spline>();
            // A closed track is not straight: it is a loop through the corners of a rectangle half
            // the length long and 10 m deep. With 40 m that is 20 by 10, an outline of 60 m.
            if (closed) track.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(length / 2, 0, 0), new Vector3(length / 2, 0, 10), new Vector3(0, 0, 10) });
            else track.Spline.SetPoints(new[] { Vector3.Zero, new Vector3(length / 2, 0, 0), new Vector3(length, 0, 0) });
            track.Spline.Closed = closed;
            track.Follower = w.CreateObject("Bus").AddComponent<SplineFollower>();
            track.Follower.Speed = 10f;
            track.Follower.End = end;
            track.Follower.Spline = track.Spline;
            track.Follower.EndReached.AddListener(() => track.Ends++);
        });
        return track;
    }

    [Fact]
    public void It_moves_at_its_speed_and_faces_along_the_curve()
    {
        var t = Straight();
        t.Follower.Play();
        t.Host.Step(60);
        Assert.Equal(10f, t.Follower.Transform.Position.X, 3);
        // 10 of 100 m is 0.1: the relative position is a share of the length, not metres.
        Assert.Equal(0.1, t.Follower.RelativePosition, 5);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Follower.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Pause_keeps_the_place_and_stop_rewinds_to_the_start()
    {
        var t = Straight();
        t.Follower.Play();
        t.Host.Step(30);
        t.Follower.Pause();
        var place = t.Follower.Transform.Position;
        t.Host.Step(30);
        Assert.Equal(place, t.Follower.Transform.Position);
        Assert.False(t.Follower.IsPlaying);

        t.Follower.Play();
        t.Host.Step(30);
        // 5 m before the pause and 5 m after it; the 30 paused ticks add nothing.
        Assert.Equal(10f, t.Follower.Transform.Position.X, 3);

        t.Follower.Stop();
        // Stop rewinds at once: both the relative position and the object are back at the start
        // before the next tick.
        Assert.Equal(0, t.Follower.RelativePosition);
        Assert.Equal(Vector3.Zero, t.Follower.Transform.Position);
        t.Host.Step(30);
        Assert.Equal(Vector3.Zero, t.Follower.Transform.Position);
    }

    [Fact]
    public void Setting_the_relative_position_places_the_object_at_once_and_reads_back()
    {
        var t = Straight();
        t.Follower.RelativePosition = 0.758;
        Assert.Equal(0.758, t.Follower.RelativePosition, 9);
        // The object has moved without a step, since setting the position places it straight away:
        // 0.758 of 100 m is 75.8 m.
        Assert.Equal(75.8f, t.Follower.Transform.Position.X, 2);

        // The crash set-back never goes below the start.
        t.Follower.RelativePosition = 0.02;
        t.Follower.RelativePosition = Math.Max(0, t.Follower.RelativePosition - 0.04);
        Assert.Equal(0, t.Follower.RelativePosition);
        Assert.Equal(0f, t.Follower.Transform.Position.X, 4);
    }

    [Fact]
    public void Swapping_the_spline_keeps_the_relative_position()
    {
        var t = Straight();
        t.Follower.RelativePosition = 0.5;
        var other = t.World.CreateObject("Other road").AddComponent<Spline>();
        other.SetPoints(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(0, 0, 40) });
        t.Follower.Spline = other;
        // The share is kept, not the metres: 50 m on the old road becomes 20 m on the new 40 m
        // one, and the object moves there without a step.
        Assert.Equal(0.5, t.Follower.RelativePosition);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20), t.Follower.Transform.Position) < 1e-2f);
    }

    [Fact]
    public void The_end_of_a_run_is_raised_once_and_the_follower_stops_there()
    {
        var t = Straight(length: 10f);
        t.Follower.Play();
        // 10 m takes 60 ticks, so after 59 the follower is at about 9.83 m and the end must not
        // have been raised yet.
        t.Host.Step(59);
        Assert.Equal(0, t.Ends);
        t.Host.Step(1);
        Assert.Equal(1, t.Ends);
        Assert.False(t.Follower.IsPlaying);
        Assert.Equal(1, t.Follower.RelativePosition);
        Assert.Equal(10f, t.Follower.Transform.Position.X, 3);
        t.Host.Step(120);
        Assert.Equal(1, t.Ends);

        // Playing again starts a new run from the start.
        t.Follower.Play();
        t.Host.Step(1);
        // One tick into the new run is about 0.17 m. If the run had gone on from the end, the
        // position would still be 10.
        Assert.True(t.Follower.Transform.Position.X < 1f);
        t.Host.Step(60);
        Assert.Equal(2, t.Ends);
    }

    [Fact]
    public void A_looping_follower_raises_the_end_once_per_run_and_goes_on()
    {
        var t = Straight(length: 10f, end: SplineEnd.Loop);
        t.Follower.Play();
        // 210 ticks at 60 a lap are three and a half laps: three ends, then half of the fourth
        // lap.
        t.Host.Step(60 * 3 + 30);
        Assert.Equal(3, t.Ends);
        Assert.True(t.Follower.IsPlaying);
        Assert.Equal(0.5, t.Follower.RelativePosition, 4);
    }

    [Fact]
    public void Marked_positions_are_raised_once_per_pass()
    {
        var t = Straight(length: 10f, end: SplineEnd.Loop);
        var hits = new List<(string Marker, long Tick)>();
        t.Follower.AddMarker(0.25f, () => hits.Add(("quarter", t.World.Tick)));
        t.Follower.AddMarker(0.75f, () => hits.Add(("three quarters", t.World.Tick)));
        t.Follower.Play();

        // The quarter lies at 2.5 m, which 15 ticks reach exactly; landing on a marker counts as
        // passing it.
        t.Host.Step(15);
        Assert.Equal(new[] { ("quarter", 15L) }, hits);

        // Paused on the marker: nothing more.
        t.Follower.Pause();
        t.Host.Step(30);
        Assert.Single(hits);

        t.Follower.Play();
        t.Host.Step(60); // to the quarter of the second lap
        // The 30 paused ticks move the world to tick 45. 5 m more to 7.5 takes 30 ticks, so 75;
        // the lap ends at tick 90 and the quarter follows 15 ticks later, at 105. Playing on from
        // the marker did not raise it a second time.
        Assert.Equal(new[] { ("quarter", 15L), ("three quarters", 75L), ("quarter", 105L) }, hits);

        // Set back behind a marker: passing it again is a new pass.
        t.Follower.RelativePosition = 0.2;
        // From 2 m to 2.5 m is 3 ticks, so the marker is raised at tick 108.
        t.Host.Step(3);
        Assert.Equal(("quarter", 108L), hits[^1]);
        Assert.Equal(4, hits.Count);
    }

    [Fact]
    public void A_hidden_follower_keeps_its_place_and_moves_on_when_shown()
    {
        var t = Straight();
        t.Follower.Play();
        t.Host.Step(30);
        t.Follower.Object.SetActive(false);
        t.Host.Step(60);
        // The 60 hidden ticks neither move the follower nor are made up for later: it shows again
        // at 5 m and goes on from there.
        Assert.Equal(5f, t.Follower.Transform.Position.X, 3);
        t.Follower.Object.SetActive(true);
        t.Host.Step(30);
        Assert.Equal(10f, t.Follower.Transform.Position.X, 3);
    }

    [Fact]
    public void Carts_follow_the_engine_at_their_spacing_round_a_closed_track()
    {
        var t = Straight(length: 40f, end: SplineEnd.Loop, closed: true);
        var carts = new List<SplineFollower>();
        for (int i = 0; i < 3; i++) carts.Add(t.World.CreateObject("Cart " + i).AddComponent<SplineFollower>());
        // Coupled carts take their places from the engine: the first 2.5 m behind it, the next 5 m
        // and the third 7.5 m.
        SplineFollower.Couple(t.Follower, carts, spacing: 2.5f);
        t.Follower.Play();
        foreach (var c in carts) c.Play();

        var path = t.Spline.Path;
        for (int step = 0; step < 12; step++)
        {
            t.Host.Step(37);
            for (int i = 0; i < carts.Count; i++)
            {
                // After the first 37 ticks the engine is about 6.17 m along, so the third cart's
                // distance is about -1.33 and wraps to the far end of the loop.
                var expected = path.PointAtDistance(t.Follower.Distance - (i + 1) * 2.5f);
                Assert.True(Vector3.Distance(expected, carts[i].Transform.Position) < 1e-3f, $"cart {i} at step {step}");
            }
        }
        // 12 × 37 ticks cover 74 m, enough for the engine to pass the joint once, so the spacing
        // is also checked across it.
        Assert.True(t.Ends >= 1);
        // A cart reports the engine's relative position, not one shifted by its own spacing.
        Assert.All(carts, c => Assert.Equal(t.Follower.RelativePosition, c.RelativePosition, 9));
    }
}

public class SplineTemplateTests
{
    private sealed class PropCounter : Component
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copied_road_has_its_own_curve_and_its_followers_raise_their_own_markers()
    {
        var host = new HeadlessHost();
        SceneObject template = null!;
        host.Load(w =>
        {
            template = w.CreateTemplate("Road");
            var spline = w.CreateObject("Curve", template).AddComponent<Spline>();
            spline.SetPoints(new[] { Vector3.Zero, new Vector3(5, 0, 0), new Vector3(10, 0, 0) });
            var prop = w.CreateObject("Prop", template);
            var counter = prop.AddComponent<PropCounter>();
            var follower = prop.AddComponent<SplineFollower>();
            follower.Speed = 10f;
            follower.Spline = spline;
            // Nothing in this test calls Play, so the copies depend on this to start by
            // themselves.
            follower.PlayOnSwitchOn = true;
            // The handler is bound to the template's own counter. In a copy it has to point to the
            // copy's counter instead, which the hit counts below check.
            follower.AddMarker(0.5f, counter.Hit);
        });
        var a = host.World.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = host.World.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        // 45 ticks are 7.5 m, past the marker at 5 m, so each copy should have raised it once.
        host.Step(45);

        var propA = a.Find("Prop")!;
        var propB = b.Find("Prop")!;
        Assert.Equal(new Vector3(7.5f, 0, 0), propA.Transform.Position, new Near());
        // The second copy stands 50 m away along Z. Its prop has that offset only if it follows
        // its own copied curve and not the template's.
        Assert.Equal(new Vector3(7.5f, 0, 50), propB.Transform.Position, new Near());
        Assert.Equal(1, propA.GetComponent<PropCounter>()!.Hits);
        Assert.Equal(1, propB.GetComponent<PropCounter>()!.Hits);
        Assert.Equal(0, template.Find("Prop")!.GetComponent<PropCounter>()!.Hits);
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        /// <summary>
        /// Vectors within a tolerance count as equal, so they must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
