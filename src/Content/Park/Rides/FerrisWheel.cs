/*
 * Builds the whole ride for one plot in a single call and returns its boarding handler. The fixed
 * frame stands under a model object, while everything that turns hangs from one wheel object
 * placed at the hub, so a single spin carries rim, spokes, lights and gondolas together. RideKit
 * then adds boarding, music, booths and the cash pile. Order matters: the seats must exist before
 * the handler is made from them, and the handler must exist before the runner, the booths and the
 * hiding step can refer to it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park.RideContent;

/// <summary>
/// The ferris wheel: a white wheel facing the gate on two red A-frames, eight gondolas that hang upright
/// while the wheel turns, one rider in each. The wheel's seats are drawn small, so a rider grown by the
/// wheel's rider scale sits at its own size.
/// </summary>
internal static class FerrisWheel
{
    /// <summary>
    /// Also sets the number of seats and of spokes on each side, so the three stay matched.
    /// </summary>
    public const int Gondolas = 8;
    public const float Radius = 7.5f;
    public const float HubHeight = 9.5f;
    /// <summary>
    /// A full turn takes 360 / 12 = 30 seconds.
    /// </summary>
    public const float TurnDegreesPerSecond = 12f;

    public static RidesEntryPoint_Handler Build(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts)
    {
        var plot = ParkLayout.Rides[parts.Record.ride_ID];
        var root = parts.Record.Object;
        var model = world.CreateObject("Ferris wheel model", root);
        model.Transform.LocalPosition = new Vector3(0, 0, 2f);
        // The base with the A-frames' feet, under the wheel's lowest gondola.
        Solid.Box(model, new Vector2(10.4f, 4.4f));

        // Two A-frames either side of the wheel, meeting at the axle.
        foreach (float z in new[] { -1.3f, 1.3f })
            foreach (float x in new[] { -4.2f, 4.2f })
            {
                // A leg runs from its foot at (x, 0) to the axle at (0, HubHeight): centred half way, leaning by the whole angle.
                float length = MathF.Sqrt(x * x + HubHeight * HubHeight);
                // For x = 4.2 the leg is about 10.39 long and leans about 23.9 degrees; a negative
                // x gives a negative angle, so both legs of a pair lean inwards.
                var leg = Shape(world, "Leg", PrimitiveKind.Box, new Vector3(x / 2, HubHeight / 2, z), new Vector3(0.45f, length, 0.45f), Color.Hex("#D62828"), model);
                leg.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, MathF.Atan2(x, HubHeight) * 180f / MathF.PI);
            }
        // The cylinder stands along Y until it is turned 90 degrees about X to lie through both
        // frames.
        Shape(world, "Axle", PrimitiveKind.Cylinder, new Vector3(0, HubHeight, 0), new Vector3(0.7f, 3f, 0.7f), Color.Hex("#555B6E"), model).Rotation = MathUtil.FromEuler(90, 0, 0);
        Shape(world, "Base", PrimitiveKind.Box, new Vector3(0, 0.2f, 0), new Vector3(10f, 0.4f, 4f), Color.Hex("#8D99AE"), model);

        var wheel = world.CreateObject("Wheel", model);
        wheel.Transform.LocalPosition = new Vector3(0, HubHeight, 0);
        Shape(world, "Hub", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(1.4f, 1.2f, 1.4f), Color.Hex("#FFB703"), wheel).Rotation = MathUtil.FromEuler(90, 0, 0);
        const int rimSegments = 24;
        // The chord of one 15 degree step, about 1.96, plus 0.05 of overlap that closes the joints
        // between straight pieces.
        float segment = 2f * Radius * MathF.Sin(MathF.PI / rimSegments) + 0.05f;
        foreach (float z in new[] { -0.5f, 0.5f })
        {
            for (int i = 0; i < rimSegments; i++)
            {
                // The half step centres each piece between two joints, so joints fall on multiples
                // of 15 degrees, where the spokes and bulbs also sit.
                float a = (i + 0.5f) * MathF.Tau / rimSegments;
                var rim = Shape(world, "Rim", PrimitiveKind.Box, new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, z), new Vector3(0.22f, segment, 0.22f), Color.Hex("#FFFFFF"), wheel);
                rim.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, a * 180f / MathF.PI);
            }
            for (int i = 0; i < Gondolas; i++)
            {
                float a = i * MathF.Tau / Gondolas;
                // Long in X and centred at half the radius, so after turning by its angle it
                // reaches from the hub to the rim.
                var spoke = Shape(world, "Spoke", PrimitiveKind.Box, new Vector3(MathF.Cos(a) * Radius / 2, MathF.Sin(a) * Radius / 2, z), new Vector3(Radius, 0.12f, 0.12f), Color.Hex("#EDF2F4"), wheel);
                spoke.Object.Transform.LocalRotation = MathUtil.FromEuler(0, 0, a * 180f / MathF.PI);
            }
        }
        for (int i = 0; i < rimSegments; i++)
        {
            float a = i * MathF.Tau / rimSegments;
            var bulb = Shape(world, "Light", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, -0.65f), new Vector3(0.28f), Color.Hex("#FFF3B0"), wheel);
            bulb.Emission = Color.Hex("#FFE066").Scale(0.8f);
        }

        var runner = root.AddComponent<RideRunner>();
        runner.spins.Add(new RideSpin { part = wheel.Transform, axis = Vector3.UnitZ, degreesPerSecond = TurnDegreesPerSecond });
        var seats = new List<SceneObject>();
        Color[] cabins = [Color.Hex("#219EBC"), Color.Hex("#FB8500"), Color.Hex("#8AC926"), Color.Hex("#FF595E")];
        float seatScale = 1f / RidesEntryPoint_Handler.FerrisWheelRiderScale;
        for (int i = 0; i < Gondolas; i++)
        {
            float a = i * MathF.Tau / Gondolas;
            var hanger = Marker(world, "Gondola " + i, new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0), 0f, wheel);
            // Four colours over eight gondolas give opposite cabins, such as 0 and 4, the same
            // one.
            var colour = cabins[i % cabins.Length];
            Shape(world, "Hanger", PrimitiveKind.Box, new Vector3(0, -0.5f, 0), new Vector3(0.1f, 1f, 0.1f), Color.Hex("#555B6E"), hanger);
            Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, -1.0f, 0), new Vector3(1.8f, 0.18f, 1.6f), colour, hanger);
            Shape(world, "Floor", PrimitiveKind.Box, new Vector3(0, -2.3f, 0), new Vector3(1.7f, 0.14f, 1.5f), colour, hanger);
            Shape(world, "Back", PrimitiveKind.Box, new Vector3(0, -1.9f, 0.7f), new Vector3(1.7f, 0.7f, 0.1f), colour, hanger);
            foreach (float x in new[] { -0.8f, 0.8f })
                Shape(world, "Post", PrimitiveKind.Box, new Vector3(x, -1.65f, -0.7f), new Vector3(0.08f, 1.3f, 0.08f), Color.Hex("#EDF2F4"), hanger);
            seats.Add(RideKit.Seat(world, hanger, "Seat", new Vector3(0, -2.25f, 0.2f), 180f, seatScale));
            // Gondolas turn back by the wheel's angle, so they hang upright.
            runner.spins.Add(new RideSpin { part = hanger.Transform, axis = Vector3.UnitZ, degreesPerSecond = -TurnDegreesPerSecond });
        }

        var f = plot.Forward;
        var r = plot.Right;
        // Centre is a ground-plane pair whose Y holds world Z, hence its place in the third
        // component.
        var edgeLocal = plot.BoothEdge - new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        // Entry makes one boarding slot per seat in the list at this moment; a seat added later
        // would get none.
        var entry = RideKit.Entry(world, park, parts, plot, edgeLocal - f * 1.4f, edgeLocal + f * 1.8f + r * 7.5f, seats);
        entry.isFerrisWheelEntryPoint = true;
        // Moves both into the holder with their world pose kept; the runner's references to the
        // wheel and hangers still hold, since only the parent changes.
        RideKit.HideUntilOpen(world, parts, model, entry.Object);
        runner.entry = entry;
        runner.music = RideKit.Music(world, park, root, RideSounds.Music("ferris wheel", 62, 4));

        RideKit.Takings(world, parts, plot, entry);
        return entry;
    }
}
