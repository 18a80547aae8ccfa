using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The pirate ship: a wooden ship with a raised bow and stern, a mast with a striped sail and a black flag,
/// hung from an axle on two red A-frames. Eight riders sit on its deck in rows facing the middle. While
/// anyone rides the ship swings from side to side across the plot, building up to its full swing and dying
/// away when the last rider gets off. The boarding mat lies between the two booths.
/// </summary>
internal static class PirateShip
{
    public const int Rows = 4;
    public const int SeatsPerRow = 2;
    public const float PivotHeight = 6.4f;
    /// <summary>How far below the axle the hull's middle hangs.</summary>
    public const float HullDrop = 4.5f;
    public const float SwingDegrees = 42f;
    public const float SwingSeconds = 5.2f;
    public const float FrameSpread = 3.4f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var holder = RideKit.Holder(world, parts);
        var model = world.CreateObject("Pirate ship model", holder);
        // Back from the booths; the ship lies along the plot's long side and swings along it.
        model.Transform.Position = root.Transform.Position - plot.Forward * 1.3f;
        // The frame's feet and the ground the hull sweeps over as it swings.
        Solid.Box(model, new Vector2(11f, 4.6f));

        Color frame = Color.Hex("#C1121F");
        float legAngle = MathF.Atan2(FrameSpread, PivotHeight) * 180f / MathF.PI;
        float legLength = MathF.Sqrt(FrameSpread * FrameSpread + PivotHeight * PivotHeight);
        foreach (float z in new[] { -1.8f, 1.8f })
        {
            foreach (float x in new[] { -FrameSpread, FrameSpread })
            {
                // Each leg runs from its foot at x up to the axle over the middle.
                var leg = Shape(world, "Frame leg", PrimitiveKind.Box, new Vector3(x / 2, PivotHeight / 2, z), new Vector3(0.4f, legLength, 0.4f), frame, model);
                leg.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, MathF.Sign(x) * legAngle);
                Shape(world, "Foot", PrimitiveKind.Box, new Vector3(x, 0.15f, z), new Vector3(1f, 0.3f, 1f), Color.Hex("#6C757D"), model);
            }
            Shape(world, "Frame brace", PrimitiveKind.Box, new Vector3(0, PivotHeight * 0.4f, z), new Vector3(FrameSpread * 1.2f, 0.25f, 0.25f), frame, model);
        }
        Shape(world, "Axle", PrimitiveKind.Cylinder, new Vector3(0, PivotHeight, 0), new Vector3(0.5f, 4f, 0.5f), Color.Hex("#495057"), model).Rotation = MathUtil.FromEuler(90, 0, 0);

        var swing = world.CreateObject("Swinging ship", model);
        swing.Transform.LocalPosition = new Vector3(0, PivotHeight, 0);
        foreach (float z in new[] { -1.25f, 1.25f })
            foreach (float x in new[] { -2.3f, 2.3f })
            {
                var arm = Shape(world, "Arm", PrimitiveKind.Box, new Vector3(x / 2, -HullDrop / 2 + 0.3f, z), new Vector3(0.22f, MathF.Sqrt(x * x + HullDrop * HullDrop) - 0.6f, 0.22f), Color.Hex("#ADB5BD"), swing);
                arm.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, MathF.Atan2(x, HullDrop) * 180f / MathF.PI);
            }
        Shape(world, "Hub", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.9f, 2.8f, 0.9f), Color.Hex("#FFB703"), swing).Rotation = MathUtil.FromEuler(90, 0, 0);

        var ship = world.CreateObject("Ship", swing);
        ship.Transform.LocalPosition = new Vector3(0, -HullDrop, 0);
        Color wood = Color.Hex("#8B5A2B"), dark = Color.Hex("#5C3A1E");
        Shape(world, "Hull", PrimitiveKind.Capsule, new Vector3(0, -0.2f, 0), new Vector3(1.7f, 4.1f, 2.5f), wood, ship).Rotation = MathUtil.FromEuler(0, 0, 90);
        Shape(world, "Gunwale", PrimitiveKind.Box, new Vector3(0, 0.35f, 0), new Vector3(7.4f, 0.35f, 2.55f), dark, ship);
        Shape(world, "Stripe", PrimitiveKind.Box, new Vector3(0, 0.05f, 0), new Vector3(7f, 0.2f, 2.62f), Color.Hex("#FFD166"), ship);
        Shape(world, "Deck", PrimitiveKind.Box, new Vector3(0, 0.5f, 0), new Vector3(7.2f, 0.08f, 2.2f), Color.Hex("#D4A373"), ship);
        foreach (float side in new[] { -1f, 1f })
        {
            // The raised bow and stern, each with a lantern.
            var end = Shape(world, side < 0 ? "Stern" : "Bow", PrimitiveKind.Box, new Vector3(side * 3.9f, 1f, 0), new Vector3(1.6f, 1.4f, 2.3f), wood, ship);
            end.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, side * 20f);
            Shape(world, "Lantern", PrimitiveKind.Sphere, new Vector3(side * 4.5f, 2.1f, 0), new Vector3(0.35f), Color.Hex("#FFE066"), ship).Emission = Color.Hex("#FFB703").Scale(0.8f);
        }
        Shape(world, "Mast", PrimitiveKind.Cylinder, new Vector3(0, 1.9f, 0), new Vector3(0.2f, 2.8f, 0.2f), dark, ship);
        for (int i = 0; i < 3; i++)
            Shape(world, "Sail stripe", PrimitiveKind.Box, new Vector3(0, 2.0f + i * 0.4f, 0.12f), new Vector3(1.9f - i * 0.25f, 0.4f, 0.05f), i % 2 == 0 ? Color.Hex("#F8F9FA") : Color.Hex("#E63946"), ship);
        Shape(world, "Flag", PrimitiveKind.Box, new Vector3(0.35f, 3.15f, 0), new Vector3(0.7f, 0.45f, 0.03f), Color.Hex("#111111"), ship);
        Shape(world, "Skull", PrimitiveKind.Sphere, new Vector3(0.35f, 3.17f, -0.03f), new Vector3(0.2f, 0.2f, 0.04f), Color.Hex("#FFFFFF"), ship);

        var seats = new List<SceneObject>();
        for (int row = 0; row < Rows; row++)
        {
            float x = (row - (Rows - 1) / 2f) * 1.55f;
            // The halves face each other across the middle of the ship.
            float yaw = x < 0 ? 90f : -90f;
            Shape(world, "Bench", PrimitiveKind.Box, new Vector3(x, 0.7f, 0), new Vector3(0.45f, 0.3f, 2f), dark, ship);
            for (int s = 0; s < SeatsPerRow; s++)
                seats.Add(RideKit.Seat(world, ship, $"Seat {row}.{s}", new Vector3(x, 0.45f, s == 0 ? -0.5f : 0.5f), yaw));
        }

        var runner = root.AddComponent<RideRunner>();
        var swinging = holder.AddComponent<RideSwing>();
        swinging.runner = runner;
        swinging.part = swing.Transform;
        swinging.axis = Vector3.UnitZ;
        swinging.amplitudeDegrees = SwingDegrees;
        swinging.periodSeconds = SwingSeconds;

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("pirate ship", 53, 8));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
