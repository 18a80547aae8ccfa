using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The drop tower: a tall striped column with a lit crown, and round it a ring of eight seats facing out.
/// While anyone rides the ring climbs slowly to the top, waits, falls and rests at the foot before the next
/// climb; the column's lights turn. The boarding mat lies between the two booths on the cross path's side.
/// </summary>
internal static class DropTower
{
    public const int Seats = 8;
    public const float TowerHeight = 22f;
    public const float RingRadius = 2.1f;
    public const float RingRestHeight = 0.9f;
    /// <summary>How far the ring climbs from its rest at the foot.</summary>
    public const float Climb = 16f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var holder = RideKit.Holder(world, parts);
        var model = world.CreateObject("Drop tower model", holder);
        // Back from the booth's edge, so the ring clears the ticket huts.
        model.Transform.Position = root.Transform.Position - plot.Forward * 0.9f;
        Solid.Circle(model, 3.5f);

        Shape(world, "Base", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(7f, 0.3f, 7f), Color.Hex("#6C757D"), model);
        Shape(world, "Base ring", PrimitiveKind.Torus, new Vector3(0, 0.3f, 0), new Vector3(7f, 0.5f, 7f), Color.Hex("#FFB703"), model);
        const int bands = 11;
        float band = TowerHeight / bands;
        for (int i = 0; i < bands; i++)
            Shape(world, "Column band", PrimitiveKind.Cylinder, new Vector3(0, band * (i + 0.5f), 0), new Vector3(1.5f, band + 0.01f, 1.5f), i % 2 == 0 ? Color.Hex("#E63946") : Color.Hex("#F1FAEE"), model);
        Shape(world, "Crown", PrimitiveKind.Cylinder, new Vector3(0, TowerHeight + 0.4f, 0), new Vector3(2.6f, 0.8f, 2.6f), Color.Hex("#1D3557"), model);
        var spire = Shape(world, "Spire", PrimitiveKind.Cone, new Vector3(0, TowerHeight + 1.8f, 0), new Vector3(1.6f, 2f, 1.6f), Color.Hex("#FFB703"), model);
        spire.Emission = Color.Hex("#FFB703").Scale(0.3f);

        // The crown's lights turn while the ride runs.
        var lights = world.CreateObject("Crown lights", model);
        lights.Transform.LocalPosition = new Vector3(0, TowerHeight + 0.4f, 0);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            var bulb = Shape(world, "Light", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * 1.35f, 0, MathF.Sin(a) * 1.35f), new Vector3(0.3f), i % 2 == 0 ? Color.Hex("#FFF3B0") : Color.Hex("#FF8FAB"), lights);
            bulb.Emission = bulb.Color.Scale(0.8f);
        }

        // The ring of seats: a collar round the column, a deck, and seats with high backs facing out.
        var ring = world.CreateObject("Seat ring", model);
        ring.Transform.LocalPosition = new Vector3(0, RingRestHeight, 0);
        Shape(world, "Collar", PrimitiveKind.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(2.1f, 1.6f, 2.1f), Color.Hex("#1D3557"), ring);
        Shape(world, "Deck", PrimitiveKind.Cylinder, new Vector3(0, -0.1f, 0), new Vector3(RingRadius * 2 + 1.2f, 0.2f, RingRadius * 2 + 1.2f), Color.Hex("#457B9D"), ring);
        Shape(world, "Deck rim", PrimitiveKind.Torus, new Vector3(0, -0.05f, 0), new Vector3(RingRadius * 2 + 1.3f, 0.4f, RingRadius * 2 + 1.3f), Color.Hex("#FFB703"), ring);
        var seats = new List<SceneObject>();
        Color[] colours = [Color.Hex("#FFB703"), Color.Hex("#06D6A0")];
        for (int i = 0; i < Seats; i++)
        {
            float a = i * MathF.Tau / Seats;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float yaw = MathF.Atan2(outward.X, outward.Z) * 180f / MathF.PI;
            var chair = Marker(world, "Chair " + i, outward * RingRadius, yaw, ring);
            var colour = colours[i % colours.Length];
            Shape(world, "Seat pan", PrimitiveKind.Box, new Vector3(0, 0.45f, 0.1f), new Vector3(0.75f, 0.15f, 0.6f), colour, chair);
            Shape(world, "Seat back", PrimitiveKind.Box, new Vector3(0, 1.05f, -0.25f), new Vector3(0.75f, 1.3f, 0.15f), colour, chair);
            Shape(world, "Harness", PrimitiveKind.Torus, new Vector3(0, 1.2f, 0.1f), new Vector3(0.7f, 0.6f, 0.5f), Color.Hex("#333333"), chair).Rotation = MathUtil.FromEuler(90, 0, 0);
            seats.Add(RideKit.Seat(world, chair, "Seat", new Vector3(0, 0.1f, 0.05f), 0f));
        }

        var runner = root.AddComponent<RideRunner>();
        runner.spins.Add(new RideSpin { part = lights.Transform, axis = Vector3.UnitY, degreesPerSecond = 90f });
        var lift = holder.AddComponent<RideLift>();
        lift.runner = runner;
        lift.part = ring.Transform;
        lift.height = Climb;

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("drop tower", 55, 12));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
