using System.Numerics;
using Content.Park;
using Content.Templates;
using Engine;
using Engine.Motion;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// The bus's trip through the town: the route spline in the outer lane (anticlockwise from just west of the
/// park stop round the whole loop and back to the park stop, relative position 1), the runner carrying the
/// bus, the road template each trip creates (its four pick-up stops with their waiting people), and the park
/// stop's drop with its drop area and cash pile.
/// </summary>
internal static class Road
{
    public const float BusSpeed = 12f;
    /// <summary>People who wait at each pick-up stop.</summary>
    public const int PeoplePerStop = 5;
    public const int SpawnPointsPerStop = 8;
    public const int BusFare = 20;

    public sealed record Parts(SceneObject Trip, SplineFollower Runner, BusController Bus, Spline Route, SceneObject RoadTemplate, BusStopTrigger Drop, CashCollectorTrigger Pile);

    /// <summary>The park stop's cash pile spot, on the sidewalk west of the shelter.</summary>
    public static readonly CashPileContent.PileSpot StopPile = new("Bus stop cash pile", ParkStop + new Vector3(-7f, 0f, 1.5f), "BusStopCashCount", "BusStopCashValue", Tutorial: true);

    /// <summary>The bus lane's z on the north edge (2 m outside the centre line, towards the park).</summary>
    public const float NorthLaneZ = RoadMaxZ + 2f;

    public static Parts Build(World world)
    {
        var routeObject = world.CreateObject("Bus route spline");
        var route = routeObject.AddComponent<Spline>();
        route.SetPoints(RoutePoints());

        var trip = world.CreateObject("Bus trip");
        var runnerObject = world.CreateObject("Bus runner", trip);
        var runner = runnerObject.AddComponent<SplineFollower>();
        runner.Speed = BusSpeed;
        runner.End = SplineEnd.Stop;
        runner.Spline = route;
        var bus = Bus.Build(world, runnerObject);

        var cam = world.CreateObject("Bus chase camera", trip);
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = runnerObject;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 700f;
        camera.Depth = 3;
        camera.Background = Color.Hex("#9ED0F0");
        trip.SetActive(false);

        var pile = CashPileContent.Build(world, StopPile);
        var drop = DropStop(world, pile);
        return new Parts(trip, runner, bus, route, RoadTemplate(world), drop, pile);
    }

    /// <summary>The lane's points, from 14 m west of the park stop round the loop to the park stop itself.</summary>
    public static List<Vector3> RoutePoints()
    {
        var loop = TownRoad.LoopPoints(2f, 6);
        var points = new List<Vector3> { new(-14, 0, NorthLaneZ) };
        for (int i = 1; i < loop.Count; i++) points.Add(loop[i]);
        points.Add(new Vector3(40, 0, NorthLaneZ));
        points.Add(new Vector3(0, 0, NorthLaneZ));
        return points;
    }

    /// <summary>The road each bus trip creates: the pick-up stops beside the shelters, with their waiting people.</summary>
    private static SceneObject RoadTemplate(World world)
    {
        var road = world.CreateTemplate("Bus trip road");
        for (int i = 0; i < BusStops.Length; i++)
            PickUpStop(world, road, "Pick-up " + (i + 1), BusStops[i], PeoplePerStop);
        return road;
    }

    /// <summary>
    /// A pick-up stop: its volume lies on the lane beside the shelter at <paramref name="shelter"/>, and the
    /// people wait on the sidewalk between the shelter and the kerb, facing the road.
    /// </summary>
    public static BusStopTrigger PickUpStop(World world, SceneObject parent, string name, Vector3 shelter, int people, float laneOffset = 5f, Vector3? away = null)
    {
        bool alongZ = away is { } a ? MathF.Abs(a.X) > 0.5f : MathF.Abs(shelter.X) > RoadMaxX;
        var outward = away ?? (alongZ ? new Vector3(MathF.Sign(shelter.X), 0, 0) : new Vector3(0, 0, MathF.Sign(shelter.Z + 96f)));
        var along = new Vector3(outward.Z, 0, -outward.X);
        var lane = shelter - outward * laneOffset;

        var stopObject = world.CreateObject(name, parent);
        stopObject.Transform.Position = lane + new Vector3(0, 1.5f, 0);
        var volume = stopObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = alongZ ? new Vector3(4f, 3f, 8f) : new Vector3(8f, 3f, 4f);
        var stop = stopObject.AddComponent<BusStopTrigger>();
        stop.currentBusStop = BusStopTrigger.busStop.passengerPick;
        Look.StopMarks.Build(world, stopObject, lane, outward, alongZ);

        var waiting = world.CreateObject(name + " passengers", parent);
        waiting.Transform.Position = shelter;
        var spawner = waiting.AddComponent<SpawnBusStopPassengers>();
        spawner.passengerPickTrigger = stopObject;
        spawner.numberOfPeopleToSpawn = people;
        var facing = MathUtil.LookRotation(-outward, Vector3.UnitY);
        for (int k = 0; k < Math.Max(SpawnPointsPerStop, people); k++)
        {
            var point = world.CreateObject("Spawn point " + k, waiting);
            point.Transform.Position = shelter - outward * (1.6f + (k % 2) * 0.8f) + along * (-3.2f + (k % 8) * 0.9f);
            point.Transform.Rotation = facing;
            spawner.spawnPoints.Add(point);
        }
        return stop;
    }

    /// <summary>
    /// The drop at the park stop: a thin volume at the bus's front when it stands at the end of its route, the
    /// drop area on the sidewalk behind the shelter, and the ground visitors walk from there to the gate.
    /// </summary>
    private static BusStopTrigger DropStop(World world, CashCollectorTrigger pile)
    {
        var o = world.CreateObject("Park stop drop");
        o.Transform.Position = new Vector3(-Bus.Length / 2 - 0.2f, 1.5f, NorthLaneZ);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1.2f, 3f, 4f);
        var drop = o.AddComponent<BusStopTrigger>();
        drop.currentBusStop = BusStopTrigger.busStop.passengerDrop;
        drop.currentDestination = BusStopTrigger.destinations.park;
        drop.busPassengerTicketPrice = BusFare;
        drop.cashPrefab = CashTemplates.PileNote(world);
        drop.cashCollector_Trigger = pile.Object;
        drop.passengersDropArea = Area(world, "Drop area", ParkStop + new Vector3(4f, 0f, 2.2f), new Vector3(7f, 0.2f, 1.6f));
        drop.passengersDropParent = world.CreateObject("Arrived by road");

        var walk = world.CreateObject("Park stop walk");
        walk.Transform.Position = new Vector3(0, 0, ParkStop.Z + 1.5f);
        walk.AddComponent<NavGround>().Size = new Vector3(30f, 0, 5f);
        return drop;
    }

    /// <summary>A box whose bounds mark an area (never part of the physics).</summary>
    public static BoxCollider Area(World world, string name, Vector3 centre, Vector3 size)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.IsTrigger = true;
        box.Enabled = false;
        return box;
    }
}
