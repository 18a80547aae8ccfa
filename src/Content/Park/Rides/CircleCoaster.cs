using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The circle coaster: a red track on white posts running round the plot in a ring that climbs and dips
/// twice per lap, and a train of three cars that races round it while anyone rides, two riders per car. Its
/// seats are drawn small for the coaster's rider scale.
/// </summary>
internal static class CircleCoaster
{
    public const float TrackRadius = 7.5f;
    public const float TrackHeight = 3.4f;
    public const float Dip = 1.8f;
    public const int Cars = 3;
    public const float CarSpacing = 2.4f;
    public const float Speed = 8f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var model = world.CreateObject("Circle coaster model", root);
        model.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        // The station on the booths' side; the track's posts wall its ellipse below.
        Solid.Box(model, new Vector2(5f, 2.2f), new Vector2(0, -TrackRadius + 0.2f));

        const int samples = 48;
        var points = new List<Vector3>();
        for (int i = 0; i < samples; i++)
        {
            float a = i * MathF.Tau / samples;
            // An ellipse stretched east-west to fill the plot, climbing and dipping twice a lap.
            points.Add(new Vector3(MathF.Cos(a) * TrackRadius * 1.45f, TrackHeight + Dip * MathF.Sin(2 * a), MathF.Sin(a) * TrackRadius));
        }
        var trackObject = world.CreateObject("Track", model);
        var spline = trackObject.AddComponent<Spline>();
        spline.Closed = true;
        spline.SetPoints(points);
        for (int i = 0; i < samples; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % samples];
            var d = p1 - p0;
            var rot = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            var rail = Shape(world, "Rail", PrimitiveKind.Box, (p0 + p1) / 2, new Vector3(1.3f, 0.22f, d.Length() + 0.08f), Color.Hex("#D62828"), trackObject);
            rail.Object.Transform.LocalRotation = rot;
            // Walkers keep out from under the track: the ground inside its ellipse is the coaster's.
            Solid.Line(world, trackObject, "Track ground", model.Transform.Position + p0, model.Transform.Position + p1, 1.3f);
            if (i % 3 == 0)
                Shape(world, "Post", PrimitiveKind.Cylinder, new Vector3(p0.X, p0.Y / 2, p0.Z), new Vector3(0.25f, p0.Y, 0.25f), Color.Hex("#EDF2F4"), trackObject);
        }
        Shape(world, "Station", PrimitiveKind.Box, new Vector3(0, 0.3f, -TrackRadius + 0.2f), new Vector3(5f, 0.6f, 2.2f), Color.Hex("#8D99AE"), model);

        var seats = new List<SceneObject>();
        var followers = new List<SplineFollower>();
        float seatScale = 1f / RidesEntryPoint_Handler.CircleCoasterRiderScale;
        for (int c = 0; c < Cars; c++)
        {
            var car = world.CreateObject("Coaster car " + c, root);
            var follower = car.AddComponent<SplineFollower>();
            followers.Add(follower);
            var colour = c == 0 ? Color.Hex("#FFB703") : Color.Hex("#219EBC");
            Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(1.4f, 0.6f, 2.0f), colour, car);
            Shape(world, "Nose", PrimitiveKind.Box, new Vector3(0, 0.6f, 0.95f), new Vector3(1.3f, 0.5f, 0.2f), Color.Hex("#FFFFFF"), car);
            foreach (float z in new[] { -0.45f, 0.45f })
                Shape(world, "Bar", PrimitiveKind.Box, new Vector3(0, 1.0f, z + 0.3f), new Vector3(1.3f, 0.08f, 0.08f), Color.Hex("#333333"), car);
            seats.Add(RideKit.Seat(world, car, "Front seat", new Vector3(0, 0.5f, 0.45f), 0f, seatScale));
            seats.Add(RideKit.Seat(world, car, "Back seat", new Vector3(0, 0.5f, -0.45f), 0f, seatScale));
        }
        var lead = followers[0];
        lead.Spline = spline;
        lead.Speed = Speed;
        lead.End = SplineEnd.Loop;
        // Cars rest at the station on the near side.
        lead.RelativePosition = 0.75;
        SplineFollower.Couple(lead, followers.GetRange(1, followers.Count - 1), CarSpacing);

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        entry.isCircleCoasterEntryPoint = true;
        RideKit.HideUntilOpen(world, parts, model, entry.Object);
        foreach (var follower in followers) RideKit.HideUntilOpen(world, parts, follower.Object);

        var runner = root.AddComponent<RideRunner>();
        runner.entry = entry;
        foreach (var follower in followers) runner.cars.Add(follower);
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("circle coaster", 57, 16));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
