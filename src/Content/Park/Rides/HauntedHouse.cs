using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The haunted house: a dark two-storey house with a steep roof, two corner towers, glowing windows and two
/// black doorways facing the path, gravestones in the front yard and ghosts circling the roof. Four cars,
/// two riders each, run on a loop that leaves by one door, swings round the yard and goes back in by the
/// other, so cars keep coming out of the house and vanishing into it while anyone rides.
/// </summary>
internal static class HauntedHouse
{
    public const int Cars = 4;
    public const int SeatsPerCar = 2;
    public const float Speed = 1.7f;
    public const float DoorX = 2.2f;
    /// <summary>The house's front wall, measured from the plot's middle towards the booths.</summary>
    public const float FrontZ = 0.2f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var holder = RideKit.Holder(world, parts);
        var model = world.CreateObject("Haunted house model", holder);
        // In the model, +Z points to the booths and +X along their edge.
        model.Transform.Position = root.Transform.Position;
        model.Transform.Rotation = MathUtil.Yaw(plot.Yaw);

        House(world, model);
        // The house with its towers, and the yard the cars loop round in front of it.
        Solid.Box(model, new Vector2(8.8f, 4.6f), new Vector2(0, -3.3f));
        Solid.Box(model, new Vector2(10f, 4f), new Vector2(0, 1f));

        // The cars' loop: out of the right-hand door, round the yard, in at the left-hand door, through the house.
        Vector3[] loop =
        [
            new(DoorX, 0.1f, -0.6f), new(DoorX, 0.1f, 1.2f), new(1.4f, 0.1f, 2.2f), new(0, 0.1f, 2.45f), new(-1.4f, 0.1f, 2.2f),
            new(-DoorX, 0.1f, 1.2f), new(-DoorX, 0.1f, -0.6f), new(-2.4f, 0.1f, -2.6f), new(-1.2f, 0.1f, -4.3f), new(1.2f, 0.1f, -4.3f),
            new(2.4f, 0.1f, -2.6f),
        ];
        var track = world.CreateObject("Ghost train track", model);
        var spline = track.AddComponent<Spline>();
        spline.Closed = true;
        spline.SetPoints(loop);
        Rails(world, track, spline);

        var runner = root.AddComponent<RideRunner>();
        var seats = new List<SceneObject>();
        for (int c = 0; c < Cars; c++)
        {
            var car = world.CreateObject("Ghost car " + c, holder);
            var follower = car.AddComponent<SplineFollower>();
            follower.Spline = spline;
            follower.Speed = Speed;
            follower.End = SplineEnd.Loop;
            // Spread round the loop; the first waits just out of the door by the booths.
            follower.RelativePosition = 0.08 + (double)c / Cars;
            runner.cars.Add(follower);
            Shape(world, "Chassis", PrimitiveKind.Box, new Vector3(0, 0.25f, 0), new Vector3(1.3f, 0.3f, 1.6f), Color.Hex("#212121"), car);
            Shape(world, "Tub", PrimitiveKind.Box, new Vector3(0, 0.6f, -0.1f), new Vector3(1.35f, 0.5f, 1.3f), Color.Hex("#6A0DAD"), car);
            Shape(world, "Tub back", PrimitiveKind.Box, new Vector3(0, 1f, -0.7f), new Vector3(1.35f, 0.9f, 0.15f), Color.Hex("#6A0DAD"), car);
            Shape(world, "Skull", PrimitiveKind.Sphere, new Vector3(0, 0.75f, 0.7f), new Vector3(0.6f, 0.55f, 0.4f), Color.Hex("#F5F5F5"), car);
            foreach (float x in new[] { -0.13f, 0.13f })
                Shape(world, "Eye socket", PrimitiveKind.Sphere, new Vector3(x, 0.8f, 0.88f), new Vector3(0.14f, 0.16f, 0.06f), Color.Hex("#111111"), car);
            for (int s = 0; s < SeatsPerCar; s++)
                seats.Add(RideKit.Seat(world, car, "Seat " + s, new Vector3(s == 0 ? -0.32f : 0.32f, 0.35f, -0.2f), 0f));
        }

        // Ghosts circle the roof while the ride runs.
        var ghosts = world.CreateObject("Ghosts", model);
        ghosts.Transform.LocalPosition = new Vector3(0, 8.6f, -2.9f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            var ghost = Marker(world, "Ghost " + i, new Vector3(MathF.Cos(a) * 3.4f, 0.4f * i, MathF.Sin(a) * 3.4f), 0f, ghosts);
            var sheet = Shape(world, "Sheet", PrimitiveKind.Cone, new Vector3(0, -0.3f, 0), new Vector3(0.9f, 1.2f, 0.9f), Color.Hex("#F1F1F1"), ghost);
            sheet.Emission = Color.Hex("#CFE8FF").Scale(0.25f);
            var head = Shape(world, "Head", PrimitiveKind.Sphere, new Vector3(0, 0.35f, 0), new Vector3(0.7f), Color.Hex("#F1F1F1"), ghost);
            head.Emission = Color.Hex("#CFE8FF").Scale(0.25f);
            foreach (float x in new[] { -0.13f, 0.13f })
                Shape(world, "Eye", PrimitiveKind.Sphere, new Vector3(x, 0.42f, 0.3f), new Vector3(0.12f, 0.18f, 0.06f), Color.Hex("#111111"), ghost);
        }
        runner.spins.Add(new RideSpin { part = ghosts.Transform, axis = Vector3.UnitY, degreesPerSecond = 40f });

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("haunted house", 50, 4));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }

    /// <summary>The house, its towers, windows, doorways, sign and yard (model space: +Z towards the booths).</summary>
    private static void House(World world, SceneObject model)
    {
        Color walls = Color.Hex("#3C2A4D"), trim = Color.Hex("#1E1428"), roof = Color.Hex("#232323");
        const float depth = 5.8f, width = 8.8f;
        float mid = FrontZ - depth / 2;
        Shape(world, "Ground floor", PrimitiveKind.Box, new Vector3(0, 2.2f, mid), new Vector3(width, 4.4f, depth), walls, model);
        Shape(world, "Upper floor", PrimitiveKind.Box, new Vector3(0, 5.3f, mid - 0.2f), new Vector3(7f, 1.8f, 5f), walls, model);
        var ridge = Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, 6.3f, mid - 0.2f), new Vector3(7.6f, 2.9f, 2.9f), roof, model);
        ridge.Object.Transform.LocalRotation = MathUtil.FromEuler(45, 0, 0);
        var chimney = Shape(world, "Chimney", PrimitiveKind.Box, new Vector3(2.4f, 7.6f, mid - 1f), new Vector3(0.6f, 1.8f, 0.6f), trim, model);
        chimney.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, 8);
        Shape(world, "Eaves", PrimitiveKind.Box, new Vector3(0, 4.5f, mid), new Vector3(width + 0.4f, 0.2f, depth + 0.4f), trim, model);

        foreach (float x in new[] { 0.3f - width / 2, width / 2 - 0.3f })
        {
            Shape(world, "Tower", PrimitiveKind.Cylinder, new Vector3(x, 3.6f, FrontZ - 0.3f), new Vector3(1.8f, 7.2f, 1.8f), walls, model);
            Shape(world, "Tower roof", PrimitiveKind.Cone, new Vector3(x, 8.5f, FrontZ - 0.3f), new Vector3(2.3f, 2.6f, 2.3f), roof, model);
            var glow = Shape(world, "Tower window", PrimitiveKind.Box, new Vector3(x, 5.6f, FrontZ + 0.62f), new Vector3(0.5f, 0.8f, 0.05f), Color.Hex("#C6FF4D"), model);
            glow.Emission = Color.Hex("#A8E03A").Scale(0.9f);
        }
        // Glowing windows upstairs and between the doors.
        foreach (float x in new[] { -2.4f, 0f, 2.4f })
        {
            var w = Shape(world, "Window", PrimitiveKind.Box, new Vector3(x, 5.3f, FrontZ - 0.68f), new Vector3(0.9f, 0.9f, 0.05f), Color.Hex("#FFE45C"), model);
            w.Emission = Color.Hex("#FFB000").Scale(0.8f);
        }
        var low = Shape(world, "Window", PrimitiveKind.Box, new Vector3(0, 2.4f, FrontZ + 0.03f), new Vector3(1f, 1.1f, 0.05f), Color.Hex("#C6FF4D"), model);
        low.Emission = Color.Hex("#A8E03A").Scale(0.9f);
        foreach (float x in new[] { -DoorX, DoorX })
        {
            Shape(world, "Doorway", PrimitiveKind.Box, new Vector3(x, 1.25f, FrontZ + 0.03f), new Vector3(1.8f, 2.5f, 0.06f), Color.Hex("#050505"), model);
            Shape(world, "Door lintel", PrimitiveKind.Box, new Vector3(x, 2.6f, FrontZ + 0.08f), new Vector3(2.2f, 0.3f, 0.12f), Color.Hex("#7B2CBF"), model);
        }
        var sign = Shape(world, "Sign", PrimitiveKind.Box, new Vector3(0, 3.7f, FrontZ + 0.1f), new Vector3(3.2f, 0.7f, 0.1f), Color.Hex("#7B2CBF"), model);
        sign.Emission = Color.Hex("#7B2CBF").Scale(0.3f);

        // Crooked gravestones and a pumpkin in the yard inside the cars' loop.
        for (int i = 0; i < 3; i++)
        {
            var stone = Shape(world, "Gravestone", PrimitiveKind.Box, new Vector3(-0.9f + 0.9f * i, 0.45f, 1.2f - 0.2f * (i % 2)), new Vector3(0.5f, 0.9f, 0.15f), Color.Hex("#8D99AE"), model);
            stone.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, (i - 1) * 9f);
        }
        var pumpkin = Shape(world, "Pumpkin", PrimitiveKind.Sphere, new Vector3(0.1f, 0.25f, 0.55f), new Vector3(0.55f, 0.45f, 0.55f), Color.Hex("#FF8C1A"), model);
        pumpkin.Emission = Color.Hex("#FF8C1A").Scale(0.3f);
    }

    /// <summary>A dark rail under the loop, laid as short boxes between points sampled along it.</summary>
    private static void Rails(World world, SceneObject track, Spline spline)
    {
        float length = spline.Length;
        int pieces = Math.Max(8, (int)(length / 0.8f));
        for (int i = 0; i < pieces; i++)
        {
            var p0 = spline.PointAtDistance(length * i / pieces);
            var p1 = spline.PointAtDistance(length * (i + 1) / pieces);
            var d = p1 - p0;
            if (d.LengthSquared() < 1e-6f) continue;
            var rail = Shape(world, "Rail", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.9f, 0.08f, d.Length() + 0.05f), Color.Hex("#4A4E69"), track);
            rail.Object.Transform.Position = (p0 + p1) / 2 + new Vector3(0, 0.02f, 0);
            rail.Object.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        }
    }
}
