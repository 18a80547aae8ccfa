using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The swing ride: a striped mast carrying a round top with a scalloped canopy, and twelve chair swings on
/// chains under its rim, flung out as if by the turn. While anyone rides the top spins on a tilted axis
/// whose lean goes round, so the swings rise and dip as they fly. The boarding mat lies between the booths
/// on the main path's side.
/// </summary>
internal static class SwingRide
{
    public const int Swings = 12;
    public const float MastHeight = 7.6f;
    public const float HangRadius = 3.1f;
    public const float ChainLength = 3.3f;
    /// <summary>How far out the chains lean from straight down.</summary>
    public const float FlingDegrees = 32f;
    public const float TiltDegrees = 9f;
    public const float TurnDegreesPerSecond = 55f;
    /// <summary>How fast the top's lean goes round.</summary>
    public const float WobbleDegreesPerSecond = -20f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var model = world.CreateObject("Swing ride model", RideKit.Holder(world, parts));
        model.Transform.Position = root.Transform.Position - plot.Forward * 1f;
        // Under the swinging chairs is no place to walk.
        Solid.Circle(model, HangRadius + 0.9f);

        Shape(world, "Base", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(2.6f, 0.3f, 2.6f), Color.Hex("#3D405B"), model);
        const int bands = 6;
        float band = MastHeight / bands;
        for (int i = 0; i < bands; i++)
            Shape(world, "Mast band", PrimitiveKind.Cylinder, new Vector3(0, band * (i + 0.5f), 0), new Vector3(0.8f, band + 0.01f, 0.8f), i % 2 == 0 ? Color.Hex("#81B29A") : Color.Hex("#F4F1DE"), model);

        // The lean: a pivot on the mast head that turns slowly, carrying the tilted top that spins fast.
        var lean = world.CreateObject("Lean", model);
        lean.Transform.LocalPosition = new Vector3(0, MastHeight, 0);
        var top = world.CreateObject("Spinning top", lean);
        top.Transform.LocalRotation = MathUtil.FromEuler(TiltDegrees, 0, 0);
        Shape(world, "Hub", PrimitiveKind.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(1.4f, 0.8f, 1.4f), Color.Hex("#E07A5F"), top);
        Shape(world, "Rim", PrimitiveKind.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(HangRadius * 2 + 0.6f, 0.45f, HangRadius * 2 + 0.6f), Color.Hex("#F2CC8F"), top);
        var canopy = Shape(world, "Canopy", PrimitiveKind.Cone, new Vector3(0, 1.1f, 0), new Vector3(HangRadius * 2 + 0.9f, 1.6f, HangRadius * 2 + 0.9f), Color.Hex("#E07A5F"), top);
        canopy.Emission = Color.Hex("#E07A5F").Scale(0.06f);
        Shape(world, "Finial", PrimitiveKind.Sphere, new Vector3(0, 2.05f, 0), new Vector3(0.5f), Color.Hex("#F2CC8F"), top);
        // Scallops and bulbs round the rim, in turn, so the spin shows from above.
        for (int i = 0; i < Swings * 2; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / (Swings * 2);
            var at = new Vector3(MathF.Cos(a) * (HangRadius + 0.35f), -0.2f, MathF.Sin(a) * (HangRadius + 0.35f));
            if (i % 2 == 0)
                Shape(world, "Scallop", PrimitiveKind.Sphere, at, new Vector3(0.55f, 0.45f, 0.55f), Color.Hex("#F4F1DE"), top);
            else
                Shape(world, "Light", PrimitiveKind.Sphere, at + new Vector3(0, 0.25f, 0), new Vector3(0.22f), Color.Hex("#FFF3B0"), top).Emission = Color.Hex("#FFE066").Scale(0.7f);
        }

        var seats = new List<SceneObject>();
        Color[] chairs = [Color.Hex("#3D405B"), Color.Hex("#E07A5F"), Color.Hex("#81B29A")];
        for (int i = 0; i < Swings; i++)
        {
            float a = i * MathF.Tau / Swings;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float yaw = MathF.Atan2(outward.X, outward.Z) * 180f / MathF.PI;
            var hanger = Marker(world, "Swing " + i, outward * HangRadius + new Vector3(0, -0.15f, 0), yaw, top);
            // The chains lean out: a turn about the swing's own sideways axis moves its foot outwards.
            var chain = world.CreateObject("Chain", hanger);
            chain.Transform.LocalRotation = MathUtil.FromEuler(-FlingDegrees, 0, 0);
            foreach (float x in new[] { -0.25f, 0.25f })
                Shape(world, "Chain link", PrimitiveKind.Box, new Vector3(x, -ChainLength / 2, 0), new Vector3(0.04f, ChainLength, 0.04f), Color.Hex("#B0B0B0"), chain);
            var chair = world.CreateObject("Chair", chain);
            chair.Transform.LocalPosition = new Vector3(0, -ChainLength, 0);
            // Undo the lean, so the chair hangs level below its chains' foot, and face it along the turn.
            chair.Transform.LocalRotation = MathUtil.FromEuler(FlingDegrees, 0, 0) * MathUtil.Yaw(90f);
            var colour = chairs[i % chairs.Length];
            Shape(world, "Chair seat", PrimitiveKind.Box, new Vector3(0, -0.05f, 0), new Vector3(0.6f, 0.1f, 0.55f), colour, chair);
            Shape(world, "Chair back", PrimitiveKind.Box, new Vector3(0, 0.3f, -0.25f), new Vector3(0.6f, 0.6f, 0.08f), colour, chair);
            seats.Add(RideKit.Seat(world, chair, "Seat", new Vector3(0, -0.45f, 0.05f), 0f));
        }

        var runner = root.AddComponent<RideRunner>();
        runner.spins.Add(new RideSpin { part = lean.Transform, axis = Vector3.UnitY, degreesPerSecond = WobbleDegreesPerSecond });
        runner.spins.Add(new RideSpin { part = top.Transform, axis = Vector3.UnitY, degreesPerSecond = TurnDegreesPerSecond - WobbleDegreesPerSecond });

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("swing ride", 65, 8));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
