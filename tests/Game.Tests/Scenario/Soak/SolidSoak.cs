using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Scenario.Soak;

/// <summary>The park's rides and furniture stay solid all session: to the player's stick and to the walking visitors.</summary>
public static class SolidSoak
{
    public static void Join(ParkSoak soak)
    {
        soak.Activities.Insert(soak.IndexOf<OpenPads>(), new WalkAtARide()); // rare, so it goes before the everyday chores
        soak.Checks.Add(new WalkersKeepOut());
    }

    /// <summary>
    /// True when <paramref name="at"/> lies inside the obstacle's own outline shrunk by <paramref name="slack"/>
    /// (the walkers' clearance is not counted; the slack allows for the grid's half-metre cells).
    /// </summary>
    public static bool Inside(NavObstacle o, Vector3 at, float slack)
    {
        var t = o.Transform;
        var local = Vector3.Transform(at - t.Position, Quaternion.Inverse(t.Rotation)) - o.Center;
        if (o.Shape == NavObstacleShape.Circle)
        {
            float r = o.Radius - slack;
            return r > 0 && local.X * local.X + local.Z * local.Z < r * r;
        }
        return MathF.Abs(local.X) < o.Size.X / 2 - slack && MathF.Abs(local.Z) < o.Size.Z / 2 - slack;
    }
}

/// <summary>Now and then the player walks to an open ride's boarding mat and pushes the stick straight at the ride: it stops at the edge.</summary>
public sealed class WalkAtARide : ISoakActivity
{
    public double EverySeconds { get; set; } = 600;
    private double next = 630;
    private int walks;
    public string Name => "walk at a ride";

    private static RidesEntryPoint_Handler? OpenRide(ParkSoak soak, int turn)
    {
        var open = soak.World.FindComponents<RidesEntryPoint_Handler>().Where(e => e.ride.Exists()).OrderBy(e => e.currentRideID).ToList();
        return open.Count == 0 ? null : open[turn % open.Count];
    }

    public bool Wants(ParkSoak soak) => soak.World.Time >= next && soak.Player.CanWalk && !soak.Hub.isVehicleActive && OpenRide(soak, walks) is not null;

    public void Play(ParkSoak soak)
    {
        next = soak.World.Time + EverySeconds;
        var entry = OpenRide(soak, walks++)!;
        var ride = entry.ride!;
        var solids = ride.GetComponentsInChildren<NavObstacle>().Where(o => o.Object.Parent?.Name != "Ticket hut").ToList();
        if (entry.isTrainEntryPoint) solids = soak.World.FindComponents<NavObstacle>().Where(o => o.Object.Name == "Track bed").ToList();
        Assert.True(solids.Count > 0, $"{ride.Name} stands solid");
        soak.Player.WalkTo(entry.Transform.Position, ride.Name + "'s boarding mat", within: 0.5f);
        var middle = entry.isTrainEntryPoint ? global::Content.Park.ParkLayout.TrainTrackCentre : solids[0].Transform.Position;
        var start = soak.Player.Position;
        soak.Player.Push(middle - start, 2);
        foreach (var o in solids)
            Assert.False(SolidSoak.Inside(o, soak.Player.Position, 0.1f), $"the player pushed into {ride.Name} and stands at {soak.Player.Position} inside '{o.Object.Name}'");
        soak.Figures.More["solid: walks at rides"] = walks;
    }
}

/// <summary>No walking visitor and no player on the stick stands inside what is solid.</summary>
public sealed class WalkersKeepOut : ISoakCheck
{
    /// <summary>How far inside an outline a walker may stand before it counts (a path between two cells may cut a corner).</summary>
    public const float Slack = 0.4f;
    private long looks;
    public string Name => "walkers keep out of the solid";

    public void EverySecond(ParkSoak soak)
    {
        var solids = soak.World.FindComponents<NavObstacle>();
        var mover = soak.Player.Mover;
        if (mover.IsActiveAndEnabled && mover.IsMoving)
            foreach (var o in solids)
                Assert.False(SolidSoak.Inside(o, mover.Transform.Position, 0.1f), $"the player walked into '{o.Object.Name}' under '{o.Object.Parent?.Name}' at {mover.Transform.Position}");
        foreach (var agent in soak.World.FindComponents<NavAgent>())
        {
            if (!agent.IsOnNavMesh || agent.Velocity.LengthSquared() < 1e-4f) continue;
            looks++;
            var at = agent.Transform.Position;
            foreach (var o in solids)
                Assert.False(Inside(o, at), $"'{agent.Object.Name}' walks through '{o.Object.Name}' under '{o.Object.Parent?.Name}' at {at}");
        }
        soak.Figures.More["solid: obstacles"] = solids.Count;
        soak.Figures.More["solid: walkers looked at"] = looks;
    }

    private static bool Inside(NavObstacle o, Vector3 at) => SolidSoak.Inside(o, at, Slack);
}
