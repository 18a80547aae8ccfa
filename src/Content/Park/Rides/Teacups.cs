using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The teacups: a round platter with a teapot in the middle and four big cups round it, each cup on its own
/// saucer with a wheel in the middle and two riders. The platter turns one way and every cup spins the other
/// while anyone rides. The boarding mat lies between the two booths; riders get off onto the path beside queue 1.
/// </summary>
internal static class Teacups
{
    public const int Cups = 4;
    public const int SeatsPerCup = 2;
    public const float PlatterRadius = 5.2f;
    public const float CupRadius = 3.0f;
    public const float PlatterDegreesPerSecond = 20f;
    public const float CupDegreesPerSecond = -75f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var model = world.CreateObject("Teacups model", RideKit.Holder(world, parts));
        model.Transform.Position = root.Transform.Position + new Vector3(0, 0, 1.2f);
        // The turning platter is no place to walk: walkers go round its base.
        Solid.Circle(model, PlatterRadius + 0.3f);

        Shape(world, "Base", PrimitiveKind.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(PlatterRadius * 2 + 0.6f, 0.24f, PlatterRadius * 2 + 0.6f), Color.Hex("#5E548E"), model);
        var platter = world.CreateObject("Platter", model);
        Shape(world, "Platter top", PrimitiveKind.Cylinder, new Vector3(0, 0.32f, 0), new Vector3(PlatterRadius * 2, 0.16f, PlatterRadius * 2), Color.Hex("#F7EDE2"), platter);
        // Coloured slices round the rim, so the platter's turn shows from above.
        for (int i = 0; i < 12; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 12;
            var tile = Shape(world, "Rim tile", PrimitiveKind.Box, new Vector3(MathF.Cos(a) * (PlatterRadius - 0.4f), 0.42f, MathF.Sin(a) * (PlatterRadius - 0.4f)), new Vector3(0.6f, 0.04f, 2.2f), i % 2 == 0 ? Color.Hex("#F28482") : Color.Hex("#84A59D"), platter);
            tile.Object.Transform.LocalRotation = MathUtil.Yaw(-a * 180f / MathF.PI);
        }
        // The teapot in the middle: pot, lid, knob, spout and handle.
        Shape(world, "Teapot", PrimitiveKind.Sphere, new Vector3(0, 1.3f, 0), new Vector3(2f, 1.7f, 2f), Color.Hex("#F6BD60"), platter);
        Shape(world, "Teapot lid", PrimitiveKind.Cylinder, new Vector3(0, 2.15f, 0), new Vector3(1.1f, 0.2f, 1.1f), Color.Hex("#F28482"), platter);
        Shape(world, "Teapot knob", PrimitiveKind.Sphere, new Vector3(0, 2.4f, 0), new Vector3(0.35f), Color.Hex("#F28482"), platter);
        Shape(world, "Teapot spout", PrimitiveKind.Cylinder, new Vector3(1.15f, 1.5f, 0), new Vector3(0.3f, 1.2f, 0.3f), Color.Hex("#F6BD60"), platter).Rotation = MathUtil.FromEuler(0, 0, -50);
        Shape(world, "Teapot handle", PrimitiveKind.Torus, new Vector3(-1f, 1.4f, 0), new Vector3(1f, 1f, 1f), Color.Hex("#F6BD60"), platter).Rotation = MathUtil.FromEuler(90, 0, 0);

        var runner = root.AddComponent<RideRunner>();
        runner.spins.Add(new RideSpin { part = platter.Transform, axis = Vector3.UnitY, degreesPerSecond = PlatterDegreesPerSecond });

        var seats = new List<SceneObject>();
        Color[] colours = [Color.Hex("#FF8FAB"), Color.Hex("#8ECAE6"), Color.Hex("#B5E48C"), Color.Hex("#FFD166")];
        for (int i = 0; i < Cups; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / Cups;
            var cup = Marker(world, "Cup " + i, new Vector3(MathF.Cos(a) * CupRadius, 0.4f, MathF.Sin(a) * CupRadius), 0f, platter);
            var colour = colours[i % colours.Length];
            Shape(world, "Saucer", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.7f, 0.12f, 2.7f), Color.Hex("#FFFFFF"), cup);
            Shape(world, "Cup body", PrimitiveKind.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 0.9f, 2.2f), colour, cup);
            Shape(world, "Cup rim", PrimitiveKind.Torus, new Vector3(0, 1.0f, 0), new Vector3(2.3f, 0.9f, 2.3f), Color.Hex("#FFFFFF"), cup);
            Shape(world, "Cup band", PrimitiveKind.Cylinder, new Vector3(0, 0.35f, 0), new Vector3(2.25f, 0.18f, 2.25f), Color.Hex("#FFFFFF"), cup);
            Shape(world, "Cup handle", PrimitiveKind.Torus, new Vector3(1.25f, 0.6f, 0), new Vector3(0.8f, 1.6f, 0.8f), colour, cup).Rotation = MathUtil.FromEuler(90, 0, 0);
            Shape(world, "Wheel post", PrimitiveKind.Cylinder, new Vector3(0, 0.85f, 0), new Vector3(0.12f, 0.7f, 0.12f), Color.Hex("#555B6E"), cup);
            Shape(world, "Wheel", PrimitiveKind.Torus, new Vector3(0, 1.2f, 0), new Vector3(0.7f, 0.6f, 0.7f), Color.Hex("#333333"), cup);
            for (int s = 0; s < SeatsPerCup; s++)
            {
                float side = s == 0 ? -1f : 1f;
                // The two riders face each other across the wheel.
                seats.Add(RideKit.Seat(world, cup, "Seat " + s, new Vector3(0, 0.2f, side * 0.65f), s == 0 ? 0f : 180f));
            }
            runner.spins.Add(new RideSpin { part = cup.Transform, axis = Vector3.UnitY, degreesPerSecond = CupDegreesPerSecond * (i % 2 == 0 ? 1f : 0.8f) });
        }

        var f = plot.Forward;
        var r = plot.Right;
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.3f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        RideKit.HideUntilOpen(world, parts, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("teacups", 72, 6));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
