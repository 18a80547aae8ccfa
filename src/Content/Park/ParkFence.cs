using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>The fence round the park, the gate with its booths and queue lanes, and the exit.</summary>
internal static class ParkFence
{
    public sealed record GateParts(List<TicketingLineStorage> Queues, List<SceneObject> BoothStands, List<SceneObject> EntryPads, List<SceneObject> LaneRails)
    {
        /// <summary>Where a visitor with nothing left to visit walks to leave the park.</summary>
        public SceneObject? ExitPoint { get; init; }
    }

    public static GateParts Build(World world)
    {
        var fence = world.CreateObject("Fence");
        Run(world, fence, new Vector3(ParkMinX, 0, ParkMinZ), new Vector3(ParkMinX, 0, ParkMaxZ));
        Run(world, fence, new Vector3(ParkMaxX, 0, ParkMinZ), new Vector3(ParkMaxX, 0, ParkMaxZ));
        Run(world, fence, new Vector3(ParkMinX, 0, ParkMaxZ), new Vector3(ParkMaxX, 0, ParkMaxZ));
        // The south fence, broken by the exit and the gate.
        Run(world, fence, new Vector3(ParkMinX, 0, 0), new Vector3(ExitGate.X - ExitHalfWidth, 0, 0));
        Run(world, fence, new Vector3(ExitGate.X + ExitHalfWidth, 0, 0), new Vector3(-GateHalfWidth, 0, 0));
        Run(world, fence, new Vector3(GateHalfWidth, 0, 0), new Vector3(ParkMaxX, 0, 0));
        var exitPoint = Exit(world);
        return Gate(world) with { ExitPoint = exitPoint };
    }

    /// <summary>A straight run of fence: posts every 4 m and two white rails.</summary>
    private static void Run(World world, SceneObject parent, Vector3 from, Vector3 to)
    {
        var run = world.CreateObject("Fence run", parent);
        var d = to - from;
        float length = d.Length();
        var dir = d / length;
        int posts = Math.Max(1, (int)MathF.Round(length / 4f));
        for (int i = 0; i <= posts; i++)
            Shape(world, "Post", PrimitiveKind.Box, from + d * (i / (float)posts) + new Vector3(0, 0.7f, 0), new Vector3(0.25f, 1.4f, 0.25f), Palette.FencePost, run);
        var yaw = MathUtil.LookRotation(dir, Vector3.UnitY);
        Solid.Line(world, run, "Fence line", from, to, 0.25f);
        foreach (float h in new[] { 0.55f, 1.15f })
        {
            var rail = Shape(world, "Rail", PrimitiveKind.Box, (from + to) / 2 + new Vector3(0, h, 0), new Vector3(0.1f, 0.14f, length), Palette.Fence, run);
            rail.Object.Transform.LocalRotation = yaw;
        }
    }

    private static GateParts Gate(World world)
    {
        var gate = world.CreateObject("Park gate");
        // Two towers and an arch over the opening.
        foreach (float x in new[] { -GateHalfWidth, GateHalfWidth })
        {
            var tower = Shape(world, "Tower", PrimitiveKind.Box, new Vector3(x, 3.5f, 0), new Vector3(2.2f, 7f, 2.2f), Palette.GateRed, gate);
            Solid.Box(tower.Object, new Vector2(2.2f, 2.2f));
            Shape(world, "Tower cap", PrimitiveKind.Cone, new Vector3(x, 8f, 0), new Vector3(3f, 2f, 3f), Palette.GateYellow, gate);
        }
        Shape(world, "Arch", PrimitiveKind.Box, new Vector3(0, 6.6f, 0), new Vector3(GateHalfWidth * 2, 1.2f, 1.2f), Palette.GateRed, gate);
        var sign = Shape(world, "Sign", PrimitiveKind.Box, new Vector3(0, 7.9f, -0.2f), new Vector3(14f, 1.6f, 0.3f), Palette.GateYellow, gate);
        sign.Emission = Palette.GateYellow.Scale(0.15f);

        var parts = new GateParts(new(), new(), new(), new());
        for (int i = 0; i < GateBoothX.Length; i++)
        {
            float x = GateBoothX[i];
            var booth = world.CreateObject("Gate booth " + i, gate);
            booth.Transform.Position = new Vector3(x, 0, GateBoothZ);
            Shape(world, "Booth", PrimitiveKind.Box, new Vector3(1.6f, 1.2f, 0), new Vector3(1.6f, 2.4f, 1.8f), Palette.Booth, booth);
            // The ticket stand is half a metre in front of the booth: a thin clearance keeps it free.
            Solid.Box(booth, new Vector2(1.6f, 1.8f), new Vector2(1.6f, 0), margin: 0.1f);
            Shape(world, "Booth roof", PrimitiveKind.Box, new Vector3(1.6f, 2.55f, 0), new Vector3(2.0f, 0.3f, 2.2f), Palette.GateYellow, booth);
            // Where the player (or a hired collector) stands to take tickets, beside the lane's head.
            parts.BoothStands.Add(Marker(world, "Ticket stand", new Vector3(1.6f, 0, -1.4f), 0f, booth));
            var queue = Queues.Build(world, booth, $"Queue_Gate_{i}", new Vector3(x, 0, GateQueueStartZ), -Vector3.UnitZ, Vector3.UnitZ, GateQueuePoints);
            parts.Queues.Add(queue);
            parts.LaneRails.Add(queue.Object.Find("Lane rails")!);
            // The pad that opens this entry point stands at the tail of its lane.
            parts.EntryPads.Add(Marker(world, "Entry pad", new Vector3(x, 0, GateQueueStartZ - GateQueuePoints * QueueSpacing - 1.5f), 0f, gate));
            Slab(world, "Pad spot", x, GateQueueStartZ - GateQueuePoints * QueueSpacing - 1.5f, 2.4f, 2.4f, 0.07f, Palette.GateYellow.WithAlpha(0.6f), gate);
        }
        // The gate's cash pile sits beside the first booth.
        Marker(world, "Gate cash pile", new Vector3(GateBoothX[0] - 3f, 0, -3f), 0f, gate);
        return parts;
    }

    private static SceneObject Exit(World world)
    {
        var exit = world.CreateObject("Park exit");
        foreach (float dx in new[] { -ExitHalfWidth, ExitHalfWidth })
        {
            var post = Shape(world, "Exit post", PrimitiveKind.Box, ExitGate + new Vector3(dx, 1.8f, 0), new Vector3(0.6f, 3.6f, 0.6f), Palette.GateRed, exit);
            Solid.Box(post.Object, new Vector2(0.6f, 0.6f));
        }
        Shape(world, "Exit beam", PrimitiveKind.Box, ExitGate + new Vector3(0, 3.5f, 0), new Vector3(ExitHalfWidth * 2 + 0.6f, 0.5f, 0.6f), Palette.GateRed, exit);
        return Marker(world, "Exit point", ExitPoint, 180f, exit);
    }
}
