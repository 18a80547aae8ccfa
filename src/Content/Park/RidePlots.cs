using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>
/// The empty plots of the rides and stalls, each with its record, its queues, its booth's ticket stands,
/// its unlock pad's spot and its cash pile's spot; and the train's track, which is part of the ground.
/// </summary>
internal static class RidePlots
{
    /// <summary>What a plot's builder made, for the hub and for later features to find.</summary>
    public sealed record PlotParts(Rides_Handler Record, List<TicketingLineStorage> Queues, List<SceneObject> TicketStands, SceneObject UnlockPad, SceneObject CashPile)
    {
        /// <summary>The spots of the pads that open the further lines (entry 0 for line 1), beside the main pad on the line's side.</summary>
        public List<SceneObject> LinePads { get; } = new();
    }

    /// <summary>How far along the booth's edge a further line's pad stands from the main pad, on that line's side.</summary>
    public const float LinePadOffset = 3.9f;

    public static List<PlotParts> BuildRides(World world)
    {
        var parent = world.CreateObject("Rides");
        var list = new List<PlotParts>();
        foreach (var plot in Rides) list.Add(BuildPlot(world, parent, plot, "Ride", Palette.PlotGround));
        TrainTrack(world, parent);
        return list;
    }

    public static List<PlotParts> BuildStalls(World world)
    {
        var parent = world.CreateObject("Stalls");
        var list = new List<PlotParts>();
        foreach (var plot in Stalls) list.Add(BuildPlot(world, parent, plot, "Stall", Palette.StallGround));
        return list;
    }

    private static PlotParts BuildPlot(World world, SceneObject parent, Plot plot, string kind, Color ground)
    {
        var root = world.CreateObject($"{kind} {plot.Name}", parent);
        root.Transform.Position = new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var record = root.AddComponent<Rides_Handler>();
        record.ride_ID = plot.RideId;

        Slab(world, "Plot border", 0, 0, plot.Size.X + 0.6f, plot.Size.Y + 0.6f, 0.06f, Palette.PlotBorder, root);
        Slab(world, "Plot", 0, 0, plot.Size.X, plot.Size.Y, 0.08f, ground, root);

        var edge = plot.BoothEdge;
        var f = plot.Forward;
        var r = plot.Right;
        var queues = new List<TicketingLineStorage>();
        var stands = new List<SceneObject>();
        for (int q = 0; q < plot.Queues; q++)
        {
            float sign = q == 0 ? -1f : 1f;
            // A stall's single lane runs south along the main path; a ride's two lanes run either way along its edge.
            var along = plot.Queues == 1 ? -Vector3.UnitZ : r * sign;
            var head = plot.Queues == 1 ? edge + f * 1.3f : edge + f * 1.2f + r * (sign * 1.6f);
            var queue = Queues.Build(world, root, $"Queue_{plot.Name}_{q}", head, along, -along, plot.QueuePoints);
            queues.Add(queue);
            record.parkRidesTicketEntryPoints.Add(queue.Object);
            var stand = Marker(world, $"Ticket stand {q}", Vector3.Zero, plot.Yaw + 180f, root);
            stand.Transform.Position = plot.Queues == 1 ? edge - f * 0.8f : edge - f * 0.8f + r * (sign * 1.6f);
            stands.Add(stand);
        }

        var pad = Marker(world, "Unlock pad", Vector3.Zero, plot.Yaw, root);
        pad.Transform.Position = plot.Queues == 1 ? edge + f * 1.3f + Vector3.UnitZ * 2.6f : edge + f * 3.6f;
        var spot = Slab(world, "Pad spot", 0, 0, 2.4f, 2.4f, 0.1f, Palette.GateYellow.WithAlpha(0.6f), pad);
        spot.Object.Transform.LocalPosition = new Vector3(0, 0.05f, 0);

        var cash = Marker(world, "Cash pile", Vector3.Zero, 0f, root);
        cash.Transform.Position = plot.Queues == 1 ? edge - f * 2.8f : edge - f * 1.6f - r * 4.5f;
        var parts = new PlotParts(record, queues, stands, pad, cash);
        for (int q = 1; q < plot.Queues; q++)
        {
            var line = Marker(world, $"Line pad {q}", Vector3.Zero, plot.Yaw, root);
            line.Transform.Position = edge + f * 3.6f + r * LinePadOffset;
            parts.LinePads.Add(line);
        }
        return parts;
    }

    /// <summary>The train's oval: two rails on sleepers round the plot, and a platform on the booth's side.</summary>
    private static void TrainTrack(World world, SceneObject parent)
    {
        var track = world.CreateObject("Train track", parent);
        const int segments = 56;
        var c = TrainTrackCentre;
        Vector3 At(float a) => c + new Vector3(MathF.Cos(a) * TrainTrackHalfX, 0, MathF.Sin(a) * TrainTrackHalfZ);
        var path = world.CreateObject("Track path", track);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = At(a0);
            var p1 = At(a1);
            var d = p1 - p0;
            float len = d.Length();
            var dir = d / len;
            var side = new Vector3(dir.Z, 0, -dir.X);
            var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
            var mid = (p0 + p1) / 2;
            var sleeper = Shape(world, "Sleeper", PrimitiveKind.Box, mid + new Vector3(0, 0.1f, 0), new Vector3(1.8f, 0.12f, 0.5f), Palette.Sleeper, track);
            sleeper.Object.Transform.Rotation = rot;
            foreach (float s in new[] { -0.6f, 0.6f })
            {
                var rail = Shape(world, "Rail", PrimitiveKind.Box, mid + side * s + new Vector3(0, 0.22f, 0), new Vector3(0.12f, 0.12f, len + 0.05f), Palette.Rail, track);
                rail.Object.Transform.Rotation = rot;
            }
            Marker(world, "Track point " + i, p0, 0f, path);
            // The rails are a wall to walkers; the ground inside the oval is the train's alone.
            Solid.Line(world, track, "Track bed", p0, p1, 1.4f);
        }
        Slab(world, "Platform", c.X - TrainTrackHalfX - 2.2f, c.Z, 2.6f, 12f, 0.5f, Palette.Plaza, track);
    }
}
