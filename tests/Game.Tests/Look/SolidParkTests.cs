using System.Numerics;
using Content.Park;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Game.Tests.Scenario;

namespace Game.Tests.Look;

/// <summary>
/// The park's rides, fences and furniture are solid: a player holding the stick towards a ride or a fence
/// stops at its edge, while every place a walker has to reach (boarding mats, exits, queues, stands, pads,
/// piles, restock points) can still be walked to from the gate.
/// </summary>
public class SolidParkTests : GameTest
{
    private static readonly Vector3 Gate = new(0, 0, -4);

    public static TheoryData<string> RidePlots
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var plot in ParkLayout.Rides) data.Add(plot.Name);
            return data;
        }
    }

    /// <summary>A returning player's park with every pad of the chain opened, launched as the game starts.</summary>
    private ScriptedPlayer OpenPark()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.totalCashEarned, 50);
        foreach (var key in Pads.ChainOpenKeys) Store.SetInt(key, 1);
        Store.Save();
        RealScenes.LaunchToPark(Host);
        var player = new ScriptedPlayer(Host);
        player.Until(() => player.CanWalk, 10, "the player can walk");
        return player;
    }

    private Rides_Handler Record(string plot) =>
        World.FindComponents<Rides_Handler>(includeInactive: true).Single(r => r.Object.Name == "Ride " + plot);

    private static SceneObject? Model(SceneObject o)
    {
        if (o.Name.EndsWith(" model", StringComparison.Ordinal)) return o;
        foreach (var c in o.Children)
            if (Model(c) is { } m) return m;
        return null;
    }

    private sealed record Print(string Name, Matrix4x4 ToShape, float Bottom, float Top)
    {
        /// <summary>True when the ground point lies under the shape's own outline (its box, turned as it stands), at its middle height.</summary>
        public bool Covers(Vector3 at)
        {
            var local = Vector3.Transform(new Vector3(at.X, (Bottom + Top) / 2, at.Z), ToShape);
            return MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Y) < 0.5f && MathF.Abs(local.Z) < 0.5f;
        }
    }

    /// <summary>A drawn shape's outline and its height range in the world.</summary>
    private static Print Footprint(ShapeRenderer s)
    {
        var m = s.ShapeToWorld;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f), m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        Matrix4x4.Invert(m, out var toShape);
        return new Print(s.Object.Name, toShape, lo.Y, hi.Y);
    }

    /// <summary>Holds the stick towards a world direction for <paramref name="seconds"/>, turned into the camera's frame as the mover reads it.</summary>
    private void Hold(ScriptedPlayer player, Vector3 direction, double seconds, Action eachTick)
    {
        var view = player.Mover.ViewYawFrom;
        float yaw = 0f;
        if (view is not null)
        {
            var f = view.Forward;
            if (f.X * f.X + f.Z * f.Z < 1e-6f) f = view.Up;
            yaw = MathF.Atan2(f.X, f.Z);
        }
        var d = Vector2.Normalize(new Vector2(direction.X, direction.Z));
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        try
        {
            long end = World.Tick + World.TicksFor(seconds);
            while (World.Tick < end)
            {
                Host.SetJoystick(d.X * c - d.Y * s, d.X * s + d.Y * c);
                Host.Step();
                eachTick();
            }
        }
        finally { Host.ReleaseJoystick(); }
    }

    [Theory]
    [MemberData(nameof(RidePlots))]
    public void A_player_walking_at_a_ride_stops_at_its_edge_and_its_mat_and_exit_are_reached_from_the_gate(string plot)
    {
        var player = OpenPark();
        var record = Record(plot);
        var entry = record.Object.GetComponentInChildren<RidesEntryPoint_Handler>()!;
        // What stands on the plot at body height: the model's shapes, or the train's rails and sleepers.
        var model = plot == "Train" ? World.Find("Rides")!.Find("Train track")! : Model(record.Object)!;
        var footprints = model.GetComponentsInChildren<ShapeRenderer>().Select(Footprint)
            .Where(f => f.Bottom < 1f && f.Top > 0.2f && f.Name != "Platform").ToList(); // the train's platform is walked on
        Assert.NotEmpty(footprints);

        var nav = NavigationWorld.Of(World);
        var corners = new List<Vector3>();
        foreach (var (what, at) in new[] { ("boarding mat", entry.Transform.Position), ("exit", entry.rideExitPoint!.Transform.Position) })
        {
            Assert.True(nav.CalculatePath(Gate, at, corners, out float shortfall), $"{plot}: a path from the gate to its {what}");
            Assert.True(shortfall < 0.05f, $"{plot}: its {what} at {at} is {shortfall:0.00} m off the reachable ground");
        }

        // From the mat, straight at the ride's middle: the player walks up to the ride and stops there.
        var start = entry.Transform.Position;
        player.Mover.Transform.Position = start;
        var target = plot == "Train" ? ParkLayout.TrainTrackCentre : model.Transform.Position;
        var towards = target - start;
        towards.Y = 0;
        Hold(player, towards, 3, () =>
        {
            var at = player.Position;
            foreach (var f in footprints)
                Assert.False(f.Covers(at), $"{plot}: the player stands at {at} on '{f.Name}'");
        });
        float walked = Vector3.Dot(player.Position - start, Vector3.Normalize(towards));
        Assert.True(walked > 0.2f, $"{plot}: the player walked {walked:0.00} m towards the ride");
    }

    public static TheoryData<string> StallPlots
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var plot in ParkLayout.Stalls) data.Add(plot.Name);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(StallPlots))]
    public void A_player_walking_at_a_stall_from_behind_stops_at_its_hut(string name)
    {
        var player = OpenPark();
        var plot = ParkLayout.Stalls.Single(p => p.Name == name);
        var stall = World.FindComponents<Rides_Handler>(includeInactive: true).Single(r => r.Object.Name == "Stall " + name).Object;
        var hut = stall.GetComponentsInChildren<ShapeRenderer>().Where(r => r.Object.Name is "Back wall" or "Side wall" or "Vending machine" or "Counter top")
            .Select(Footprint).ToList();
        Assert.NotEmpty(hut);
        var start = plot.BoothEdge - plot.Forward * 4.2f;
        player.Mover.Transform.Position = start;
        Hold(player, plot.Forward, 2, () =>
        {
            foreach (var f in hut) Assert.False(f.Covers(player.Position), $"{name}: the player stands at {player.Position} in its '{f.Name}'");
        });
        Assert.True(Vector3.Distance(player.Position, start) > 0.2f, $"{name}: the player walked up to the hut");
    }

    [Theory]
    [InlineData(22f, 3f, 0f, -1f)]    // inside the park by the south fence beside the gate, walking out over the plaza
    [InlineData(22f, -3f, 0f, 1f)]    // on the plaza, walking into the park beside the gate
    [InlineData(-50f, 3f, 0f, -1f)]   // by the south fence west of the exit
    [InlineData(-56f, 40f, -1f, 0f)]  // by the west fence
    public void A_player_walking_at_a_fence_stays_on_its_side(float x, float z, float dx, float dz)
    {
        var player = OpenPark();
        var start = new Vector3(x, 0, z);
        player.Mover.Transform.Position = start;
        bool inside = z > 0 && MathF.Abs(x) < 60;
        Hold(player, new Vector3(dx, 0, dz), 3, () =>
        {
            var at = player.Position;
            bool nowInside = at.Z > 0 && at.X > ParkLayout.ParkMinX && at.X < ParkLayout.ParkMaxX;
            Assert.True(nowInside == inside, $"the player crossed the fence to {at}");
        });
        Assert.True(Vector3.Distance(player.Position, start) > 0.5f, "the player walked up to the fence");
    }

    [Fact]
    public void Every_place_a_walker_must_reach_is_reachable_from_the_gate()
    {
        OpenPark();
        var places = new List<(string What, Vector3 At)>();
        foreach (var q in World.FindComponents<TicketingLineStorage>())
            foreach (var p in q.peoplesStandingPoints)
                if (p.Exists()) places.Add(($"{q.Object.Name} {p!.Name}", p.Transform.Position));
        foreach (var b in World.FindComponents<TicketBooth>(includeInactive: true))
            if (b.playerPoint.Exists()) places.Add(($"{b.Object.Parent?.Parent?.Name}/{b.Object.Name} stand", b.playerPoint!.Transform.Position));
        foreach (var e in World.FindComponents<RidesEntryPoint_Handler>())
        {
            places.Add(($"{e.ride?.Name} mat", e.Transform.Position));
            places.Add(($"{e.ride?.Name} exit", e.rideExitPoint!.Transform.Position));
        }
        foreach (var c in World.FindComponents<CashCollectorTrigger>(includeInactive: true)) places.Add((c.Object.Name, c.Transform.Position));
        foreach (var p in World.FindComponents<UnlockPad>(includeInactive: true)) places.Add(($"{p.Object.Parent?.Name}/{p.Object.Name}", p.Transform.Position));
        foreach (var r in World.FindComponents<TransportaionTriggerOnStall>(includeInactive: true)) places.Add(($"{r.Object.Parent?.Name} restock", r.Transform.Position));
        foreach (var a in ParkManagerScript_Handler.pmsh!.peoplesWaitingAreaInsideThePark)
            if (a.Exists()) places.Add((a!.Name, a.Transform.Position));

        var nav = NavigationWorld.Of(World);
        var corners = new List<Vector3>();
        var far = new List<string>();
        foreach (var (what, at) in places)
        {
            if (!nav.CalculatePath(Gate, at, corners, out float shortfall) || shortfall > 0.05f)
                far.Add($"{what} at {at.ToString("0.0", null)} ({shortfall:0.00} m short)");
        }
        Assert.True(places.Count > 100, $"only {places.Count} places found");
        Assert.True(far.Count == 0, "out of reach from the gate:\n" + string.Join("\n", far));
    }
}
