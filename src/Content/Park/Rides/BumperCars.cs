using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The bumper cars: a dark arena floor inside a low striped fence with a gap towards the booths, and eight
/// little cars with rubber bumpers and tall poles, one rider each. While anyone rides five cars glide round
/// the arena one way and three weave round its middle the other way, crossing each other's paths. The
/// boarding mat lies between the booths on the main path's side.
/// </summary>
internal static class BumperCars
{
    public const int OuterCars = 5;
    public const int InnerCars = 3;
    public const int Cars = OuterCars + InnerCars;
    public const float OuterSpeed = 2.6f;
    public const float InnerSpeed = 2f;
    /// <summary>The arena's depth back from the booths (along the plot's forward) and its width.</summary>
    public const float ArenaDepth = 8.4f, ArenaWidth = 11f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var holder = RideKit.Holder(world, parts);
        var f = plot.Forward;
        var r = plot.Right;
        // The arena fills the plot behind the ticket huts.
        var model = world.CreateObject("Bumper cars model", holder);
        model.Transform.Position = root.Transform.Position - f * 1.5f;
        model.Transform.Rotation = MathUtil.Yaw(plot.Yaw);
        // The arena and its fence: riders are seated in their cars, nobody walks in.
        Solid.Box(model, new Vector2(ArenaWidth + 0.2f, ArenaDepth + 0.2f));

        // In the model, +Z points to the booths and +X along their edge.
        const float halfD = ArenaDepth / 2, halfW = ArenaWidth / 2;
        Shape(world, "Arena floor", PrimitiveKind.Box, new Vector3(0, 0.1f, 0), new Vector3(ArenaWidth, 0.12f, ArenaDepth), Color.Hex("#2B2D42"), model);
        Shape(world, "Floor stripe", PrimitiveKind.Box, new Vector3(0, 0.165f, 0), new Vector3(ArenaWidth - 1.4f, 0.01f, 0.12f), Color.Hex("#8D99AE"), model);
        Fence(world, model, halfW, halfD);
        // Corner masts with a string of lights between them over the long sides.
        foreach (float x in new[] { -halfW, halfW })
            foreach (float z in new[] { -halfD, halfD })
            {
                Shape(world, "Corner mast", PrimitiveKind.Cylinder, new Vector3(x, 2f, z), new Vector3(0.22f, 4f, 0.22f), Color.Hex("#EF233C"), model);
                Shape(world, "Mast lamp", PrimitiveKind.Sphere, new Vector3(x, 4.1f, z), new Vector3(0.45f), Color.Hex("#FFF3B0"), model).Emission = Color.Hex("#FFE066").Scale(0.8f);
            }
        foreach (float x in new[] { -halfW, halfW })
            for (int i = 1; i < 8; i++)
            {
                float z = -halfD + i * ArenaDepth / 8;
                var bulb = Shape(world, "Light", PrimitiveKind.Sphere, new Vector3(x, 3.9f - 0.25f * MathF.Sin(i * MathF.PI / 8), z), new Vector3(0.22f), i % 2 == 0 ? Color.Hex("#FF8FAB") : Color.Hex("#8ECAE6"), model);
                bulb.Emission = bulb.Color.Scale(0.7f);
            }

        // Two loops on the floor: a wide round the arena and a weave through its middle.
        var outer = Loop(world, model, "Outer loop", a => new Vector3(MathF.Cos(a) * (halfW - 1.4f), 0.16f, MathF.Sin(a) * (halfD - 1.3f) + 0.3f * MathF.Sin(3 * a)));
        var inner = Loop(world, model, "Inner loop", a => new Vector3(-MathF.Cos(a) * 2.6f, 0.16f, MathF.Sin(a) * 1.2f + 0.5f * MathF.Sin(2 * a)));

        var runner = root.AddComponent<RideRunner>();
        var seats = new List<SceneObject>();
        Color[] colours = [Color.Hex("#EF233C"), Color.Hex("#FFB703"), Color.Hex("#06D6A0"), Color.Hex("#118AB2"), Color.Hex("#F15BB5"), Color.Hex("#9B5DE5")];
        for (int c = 0; c < Cars; c++)
        {
            bool onOuter = c < OuterCars;
            int k = onOuter ? c : c - OuterCars;
            int n = onOuter ? OuterCars : InnerCars;
            var car = world.CreateObject("Bumper car " + c, holder);
            var follower = car.AddComponent<SplineFollower>();
            follower.Spline = onOuter ? outer : inner;
            follower.Speed = onOuter ? OuterSpeed : InnerSpeed;
            follower.End = SplineEnd.Loop;
            follower.RelativePosition = (k + 0.5 * (c % 2)) / n;
            runner.cars.Add(follower);
            var colour = colours[c % colours.Length];
            Shape(world, "Bumper", PrimitiveKind.Torus, new Vector3(0, 0.25f, 0), new Vector3(1.6f, 1.6f, 2.1f), Color.Hex("#1B1B1B"), car);
            Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, 0.4f, 0), new Vector3(1.15f, 0.45f, 1.6f), colour, car);
            Shape(world, "Bonnet", PrimitiveKind.Sphere, new Vector3(0, 0.5f, 0.55f), new Vector3(1.1f, 0.45f, 0.7f), colour, car);
            Shape(world, "Seat back", PrimitiveKind.Box, new Vector3(0, 0.85f, -0.55f), new Vector3(0.9f, 0.6f, 0.15f), Color.Hex("#F8F9FA"), car);
            Shape(world, "Steering wheel", PrimitiveKind.Torus, new Vector3(0, 0.9f, 0.25f), new Vector3(0.4f, 0.5f, 0.4f), Color.Hex("#333333"), car).Rotation = MathUtil.FromEuler(60, 0, 0);
            Shape(world, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 1.6f, -0.7f), new Vector3(0.06f, 2.4f, 0.06f), Color.Hex("#ADB5BD"), car);
            Shape(world, "Pole flag", PrimitiveKind.Box, new Vector3(0, 2.65f, -0.55f), new Vector3(0.04f, 0.3f, 0.3f), colour, car);
            seats.Add(RideKit.Seat(world, car, "Seat", new Vector3(0, 0.3f, -0.15f), 0f));
        }

        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("bumper cars", 64, 16));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }

    /// <summary>A closed loop on the arena floor through 32 points of <paramref name="at"/> (angle to model-local point).</summary>
    private static Spline Loop(World world, SceneObject model, string name, Func<float, Vector3> at)
    {
        var o = world.CreateObject(name, model);
        var spline = o.AddComponent<Spline>();
        spline.Closed = true;
        const int samples = 32;
        var points = new List<Vector3>(samples);
        for (int i = 0; i < samples; i++) points.Add(at(i * MathF.Tau / samples));
        spline.SetPoints(points);
        return spline;
    }

    /// <summary>A low fence of red and white boards round the arena, open in the middle of the booths' side.</summary>
    private static void Fence(World world, SceneObject model, float halfW, float halfD)
    {
        const float gap = 1.2f;
        void Board(Vector3 from, Vector3 to, int index)
        {
            var mid = (from + to) / 2;
            var d = to - from;
            Shape(world, "Fence board", PrimitiveKind.Box, mid + new Vector3(0, 0.45f, 0), new Vector3(MathF.Abs(d.X) + 0.15f, 0.6f, MathF.Abs(d.Z) + 0.15f), index % 2 == 0 ? Color.Hex("#EF233C") : Color.Hex("#F8F9FA"), model);
        }
        int i = 0;
        for (int s = 0; s < 6; s++)
        {
            float x0 = -halfW + s * (2 * halfW) / 6, x1 = x0 + 2 * halfW / 6;
            Board(new Vector3(x0, 0, -halfD), new Vector3(x1, 0, -halfD), i++);
        }
        foreach (float x in new[] { -halfW, halfW })
            for (int s = 0; s < 4; s++)
            {
                float z0 = -halfD + s * (2 * halfD) / 4, z1 = z0 + 2 * halfD / 4;
                Board(new Vector3(x, 0, z0), new Vector3(x, 0, z1), i++);
            }
        // The booths' side, with the gap the riders come through.
        Board(new Vector3(-halfW, 0, halfD), new Vector3(-gap, 0, halfD), i++);
        Board(new Vector3(gap, 0, halfD), new Vector3(halfW, 0, halfD), i++);
    }
}
