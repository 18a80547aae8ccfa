using System.Numerics;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>Builds a queue: its standing points in a row, the rails beside them and its saved key.</summary>
internal static class Queues
{
    /// <summary>
    /// A queue whose head stands at <paramref name="head"/> and whose tail runs along <paramref name="along"/>;
    /// visitors face <paramref name="facing"/> (towards the booth). Key names are unique per queue.
    /// </summary>
    public static TicketingLineStorage Build(World world, SceneObject parent, string key, Vector3 head, Vector3 along, Vector3 facing, int points, bool rails = true)
    {
        var o = world.CreateObject("Queue " + key, parent);
        o.Transform.Position = head;
        var queue = o.AddComponent<TicketingLineStorage>();
        queue.rideTicktingLineStoragePref = key;
        var rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        for (int i = 0; i < points; i++)
        {
            var p = world.CreateObject("Point " + i, o);
            p.Transform.Position = head + along * (i * ParkLayout.QueueSpacing);
            p.Transform.Rotation = rotation;
            queue.peoplesStandingPoints.Add(p);
        }
        if (rails) Rails(world, o, head, along, points);
        return queue;
    }

    /// <summary>Low rails either side of the lane, so a queue reads as a queue from above.</summary>
    private static void Rails(World world, SceneObject queue, Vector3 head, Vector3 along, int points)
    {
        float length = (points - 1) * ParkLayout.QueueSpacing + 1f;
        var side = new Vector3(along.Z, 0, -along.X) * 0.55f;
        var mid = head + along * ((points - 1) * ParkLayout.QueueSpacing / 2);
        var yaw = MathUtil.LookRotation(along, Vector3.UnitY);
        var railsObject = world.CreateObject("Lane rails", queue);
        foreach (var s in new[] { side, -side })
        {
            var r = Shape(world, "Rail", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.08f, 0.08f, length), Palette.QueueRail, railsObject);
            r.Object.Transform.Position = mid + s + new Vector3(0, 0.8f, 0);
            r.Object.Transform.Rotation = yaw;
        }
    }
}
