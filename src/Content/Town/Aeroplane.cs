/*
 * Builds what a flight needs and hands it back as a Parts record. Build lays the airfield, then
 * makes the route spline, the trip (aeroplane, spline follower and chase camera) and the
 * flight-only environment, and last a road template with the terminal stand and the drop. The trip
 * and the environment are returned switched off, so a flight begins only once they are activated.
 * The route, lights, slabs and drop volume share the runway and taxiway constants, but many
 * coordinates beside them are plain numbers, so moving the runway means checking those too.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Motion;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Town;

/// <summary>
/// The second driving environment: an airfield east of the gate plaza (a runway along z = -16 and a taxiway
/// with a terminal stand) and the aeroplane, whose route taxis to the stand, takes off westwards, flies a
/// loop over the town, lands from the east and rolls to the drop at the runway's west end. The trip's road
/// (its stops and drop) is made afresh for every flight and destroyed when it ends; the people it drops are
/// the park's from then on, so they go under a scene object of their own, not under the road, and the drop
/// calls the gate refill as the park stop's does.
/// </summary>
internal static class Aeroplane
{
    public const float RunwayZ = -16f, RunwayMinX = 62f, RunwayMaxX = 176f, TaxiwayZ = -6f;
    public const float PlaneSpeed = 18f;
    /// <summary>
    /// Sizes the collider and the model, and also places the drop volume in Build, so a longer
    /// aeroplane still meets the drop with its nose.
    /// </summary>
    public const float PlaneLength = 11f;

    /// <summary>
    /// Runner and Plane are components of one object, the aeroplane, which hangs under Trip.
    /// Environment is not under Trip, so the two have to be switched on and off separately.
    /// </summary>
    public sealed record Parts(SceneObject Trip, SplineFollower Runner, BusController Plane, SceneObject Environment, SceneObject RoadTemplate);

    public static Parts Build(World world, CashCollectorTrigger pile, ParkManagerScript_Handler park)
    {
        Airfield(world);
        // The spline is kept outside the trip, so switching the trip off leaves the route object
        // active.
        var routeObject = world.CreateObject("Aeroplane route spline");
        var route = routeObject.AddComponent<Spline>();
        route.SetPoints(RoutePoints());

        var trip = world.CreateObject("Aeroplane trip");
        var plane = Plane(world, trip);
        var runner = plane.Object.AddComponent<SplineFollower>();
        runner.Speed = PlaneSpeed;
        runner.Spline = route;
        // As a child of the trip the camera goes on and off with the flight. Its far plane of 700
        // is well beyond the span of the route points: 275 in x by 184 in z, about 331 corner to
        // corner.
        var cam = world.CreateObject("Aeroplane chase camera", trip);
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = plane.Object;
        chase.distance = 20f;
        chase.height = 8f;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 700f;
        camera.Depth = 3;
        camera.Background = Color.Hex("#9ED0F0");
        trip.SetActive(false);

        // Shown only during a flight: runway lights and clouds along the route.
        var env = world.CreateObject("Aeroplane environment");
        // Lights stand at x = 62, 70 and so on to 174, fifteen a side. The offset of 6.5 puts them
        // half a unit outside the runway's edge, which is 6 from its centre line.
        for (float x = RunwayMinX; x <= RunwayMaxX; x += 8f)
            for (int side = -1; side <= 1; side += 2)
            {
                var light = Shape(world, "Runway light", PrimitiveKind.Sphere, new Vector3(x, 0.25f, RunwayZ + side * 6.5f), new Vector3(0.35f), Color.Hex("#FFE066"), env);
                light.Emission = Color.Hex("#FFE066").Scale(0.8f);
            }
        ReadOnlySpan<Vector3> clouds = [new(20, 48, -90), new(-70, 52, -60), new(-40, 46, -180), new(90, 50, -170), new(150, 44, -80)];
        // A cloud is three overlapping spheres at x offsets -5, 0 and 5, the middle one 1.5
        // higher. Their centres start at height 44, above the route's highest point of 36.
        for (int i = 0; i < clouds.Length; i++)
            for (int k = 0; k < 3; k++)
                Shape(world, "Cloud", PrimitiveKind.Sphere, clouds[i] + new Vector3(k * 5f - 5f, (k % 2) * 1.5f, 0), new Vector3(9f, 5f, 7f), Color.Hex("#FFFFFF"), env).Unlit = true;
        env.SetActive(false);

        var road = world.CreateTemplate("Aeroplane trip road");
        // The stop lies at z = -1, and the lane offset of 5 is the same distance back to the
        // taxiway's centre line at z = -6, where the aeroplane rolls. Change both fives together.
        Road.PickUpStop(world, road, "Terminal stand", new Vector3(136f, 0, TaxiwayZ + 5f), Road.PeoplePerStop, laneOffset: 5f, away: Vector3.UnitZ);
        var drop = world.CreateObject("Airfield drop", road);
        // Set so that the nose touches it just before the route ends. The last route point is x =
        // 66, so the nose stops at 66 - 5.5 = 60.5; the volume is centred on 60.3 and reaches east
        // to 60.9, an overlap of 0.4.
        drop.Transform.Position = new Vector3(RunwayMinX + 4f - PlaneLength / 2 - 0.2f, 1.5f, RunwayZ);
        var volume = drop.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The volume's top is at height 3. The take-off also heads west over this end, but its
        // route points climb from 3 at x = 76 to 12 at x = 55 and swing away to z = -30.
        volume.Size = new Vector3(1.2f, 3f, 6f);
        var stop = drop.AddComponent<BusStopTrigger>();
        stop.currentBusStop = BusStopTrigger.busStop.passengerDrop;
        stop.busPassengerTicketPrice = Road.BusFare;
        stop.cashPrefab = Content.Templates.CashTemplates.PileNote(world);
        stop.cashCollector_Trigger = pile.Object;
        var area = world.CreateObject("Airfield drop area", road);
        // The drop area covers x 61 to 67 and z -8 to -6: off the runway, whose edge is z = -10,
        // and inside the walkable ground that Airfield lays. Move it and that ground together.
        area.Transform.Position = new Vector3(RunwayMinX + 2f, 0, RunwayZ + 9f);
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 0.2f, 2f);
        box.IsTrigger = true;
        // Disabled, so the box raises no trigger events; it only marks out a region for the stop.
        box.Enabled = false;
        stop.passengersDropArea = box;
        stop.passengersDropParent = world.CreateObject("Arrived by air");
        stop.onVehicleReachedAtDestinationEvent.Bind(park.peoplesMoveTowardsParkOutSideEntryPoints);
        return new Parts(trip, runner, plane, env, road);
    }

    /// <summary>
    /// The points are in travel order, heading west along the taxiway past the stand, over the link
    /// and onto the runway. Height stays 0 until x = 92, peaks at 36, and is 0 again from x = 176.
    /// Runs of points with the same z keep the curve straight on the ground. The last point decides
    /// where the aeroplane halts, and the drop volume depends on it.
    /// </summary>
    public static List<Vector3> RoutePoints() =>
    [
        new(160, 0, TaxiwayZ), new(146, 0, TaxiwayZ), new(132, 0, TaxiwayZ), new(118, 0, -10), new(108, 0, RunwayZ),
        new(92, 0, RunwayZ), new(76, 3, RunwayZ), new(55, 12, -30), new(20, 26, -80), new(-40, 34, -110),
        new(-60, 36, -160), new(0, 36, -190), new(90, 34, -185), new(170, 28, -130), new(215, 18, -60),
        new(215, 9, -25), new(196, 3, RunwayZ), new(176, 0, RunwayZ), new(140, 0, RunwayZ), new(100, 0, RunwayZ),
        new(RunwayMinX + 4f, 0, RunwayZ),
    ];

    private static void Airfield(World world)
    {
        var field = world.CreateObject("Airfield");
        // The slab is 122 long about x = 119, so it runs 4 past the runway limits at each end.
        Slab(world, "Runway", (RunwayMinX + RunwayMaxX) / 2, RunwayZ, RunwayMaxX - RunwayMinX + 8, 12f, 0.06f, Color.Hex("#555A62"), field);
        // Eleven marks, from x = 68 to 168; the next would be 178, past the runway's limit. Their
        // height value is above the runway's so that they show on top of it.
        for (float x = RunwayMinX + 6; x < RunwayMaxX; x += 10f)
            Slab(world, "Runway mark", x, RunwayZ, 5f, 0.5f, 0.08f, Color.Hex("#F2F2F2"), field);
        Slab(world, "Taxiway", 140f, TaxiwayZ, 50f, 6f, 0.06f, Color.Hex("#60656D"), field);
        // Bridges the gap between the runway's edge at z = -10 and the taxiway's at -9. It
        // overlaps both, and its slightly lower height value keeps the surfaces from coinciding
        // there.
        Slab(world, "Link", 118f, -11f, 8f, 12f, 0.055f, Color.Hex("#60656D"), field);
        var terminal = Shape(world, "Terminal", PrimitiveKind.Box, new Vector3(136f, 2.5f, 2.5f), new Vector3(24f, 5f, 5f), Color.Hex("#D8E2EC"), field);
        // Placed from the terminal's centre: its front face is at -2.5, so -2.52 brings the glass
        // just proud of the side facing the taxiway.
        Shape(world, "Terminal glass", PrimitiveKind.Box, new Vector3(0, 0.4f, -2.52f), new Vector3(22f, 2.4f, 0.05f), Bus.Glass, terminal.Object);
        var tower = Shape(world, "Control tower", PrimitiveKind.Cylinder, new Vector3(156f, 6f, 3f), new Vector3(2.4f, 12f, 2.4f), Color.Hex("#E8E8E8"), field);
        Shape(world, "Tower cab", PrimitiveKind.Cylinder, new Vector3(0, 6.8f, 0), new Vector3(4.2f, 2f, 4.2f), Bus.Glass, tower.Object);
        // The windsock flies from the top of its mast (without one it read as a cone lying in the grass).
        Shape(world, "Windsock mast", PrimitiveKind.Cylinder, new Vector3(RunwayMinX, 2.4f, RunwayZ - 9f), new Vector3(0.14f, 4.8f, 0.14f), Color.Hex("#D0D4DA"), field);
        // Turned a quarter about z, the 2.2 long cone lies along x. Moving its centre by half that
        // length, 1.1, makes it start at the mast.
        var sock = Shape(world, "Windsock", PrimitiveKind.Cone, new Vector3(RunwayMinX + 1.1f, 4.5f, RunwayZ - 9f), new Vector3(0.8f, 2.2f, 0.8f), Color.Hex("#FF7F11"), field);
        sock.Rotation = MathUtil.FromEuler(0, 0, 90);
        var walk = world.CreateObject("Airfield walk", field);
        // Walkable ground from x = 25 to 71 and z = -21 to -3, which takes in the drop area and
        // runs on westwards.
        walk.Transform.Position = new Vector3(48f, 0, -12f);
        walk.AddComponent<NavGround>().Size = new Vector3(46f, 0, 18f);
    }

    /// <summary>
    /// Follows the layout of Bus.Build, with +Z forward and the origin on the ground, so the same
    /// BusController drives both. The spline follower is not added here; Build does that.
    /// </summary>
    private static BusController Plane(World world, SceneObject parent)
    {
        var plane = world.CreateObject("Aeroplane", parent);
        plane.Tag = GameTags.Vehicle;
        var box = plane.AddComponent<BoxCollider>();
        // The box covers the fuselage only: the wings span 15 but the box is 3 wide, so wing tips
        // pass through things without a hit.
        box.Size = new Vector3(3f, 3f, PlaneLength);
        box.Center = new Vector3(0, 1.8f, 0);
        // Kinematic, because the spline follower sets the position and gravity must not pull the
        // aeroplane off its route.
        plane.AddComponent<Rigidbody>().IsKinematic = true;
        var model = world.CreateObject("Aeroplane model", plane);
        var white = Color.Hex("#F4F6F8");
        var blue = Color.Hex("#1D5FA8");
        var body = Shape(world, "Fuselage", PrimitiveKind.Capsule, new Vector3(0, 2f, 0), new Vector3(2.4f, PlaneLength / 2, 2.4f), white, model);
        // The capsule stands along y until this turn lays it along z, which is why its length is
        // given as the y size.
        body.Rotation = MathUtil.FromEuler(90, 0, 0);
        Shape(world, "Stripe", PrimitiveKind.Box, new Vector3(0, 2f, 0), new Vector3(2.42f, 0.35f, PlaneLength - 2.5f), blue, model);
        Shape(world, "Cockpit", PrimitiveKind.Box, new Vector3(0, 2.6f, PlaneLength / 2 - 1.1f), new Vector3(1.6f, 0.5f, 0.8f), Bus.Glass, model);
        Shape(world, "Wings", PrimitiveKind.Box, new Vector3(0, 1.6f, 0.3f), new Vector3(15f, 0.25f, 2.4f), white, model);
        Shape(world, "Tail plane", PrimitiveKind.Box, new Vector3(0, 2.4f, -PlaneLength / 2 + 0.6f), new Vector3(5f, 0.2f, 1.4f), white, model);
        Shape(world, "Fin", PrimitiveKind.Box, new Vector3(0, 3.6f, -PlaneLength / 2 + 0.7f), new Vector3(0.25f, 2.4f, 1.8f), blue, model);
        for (int side = -1; side <= 1; side += 2)
        {
            var engine = Shape(world, "Engine", PrimitiveKind.Cylinder, new Vector3(side * 3.6f, 1.1f, 0.8f), new Vector3(0.9f, 2f, 0.9f), Color.Hex("#9AA3AD"), model);
            engine.Rotation = MathUtil.FromEuler(90, 0, 0);
            for (int w = 0; w < 8; w++)
                Shape(world, "Window", PrimitiveKind.Box, new Vector3(side * 1.2f, 2.5f, -3f + w * 0.8f), new Vector3(0.04f, 0.35f, 0.4f), Bus.Glass, model);
        }
        var controller = plane.AddComponent<BusController>();
        controller.BusChildOBJ = model;
        // Each wheel centre is at 0.35, half the 0.7 diameter, so the tyres just touch the ground.
        controller.busTyres.Add(Bus.Wheel(world, model, "Nose wheel", new Vector3(0, 0.35f, PlaneLength / 2 - 1.5f), 0.7f, 0.3f));
        controller.busTyres.Add(Bus.Wheel(world, model, "Left wheel", new Vector3(-1.2f, 0.35f, -0.5f), 0.7f, 0.35f));
        controller.busTyres.Add(Bus.Wheel(world, model, "Right wheel", new Vector3(1.2f, 0.35f, -0.5f), 0.7f, 0.35f));

        var doors = world.CreateObject("Door", model);
        doors.Transform.LocalPosition = new Vector3(1.22f, 1.2f, 2.8f);
        var animator = doors.AddComponent<Engine.Animation.Animator>();
        animator.Controller = new Engine.Animation.AnimatorController("Plane door", BusController.DoorCloseState).WithStates(BusController.DoorOpenState);
        var panels = doors.AddComponent<BusDoorPanels>();
        panels.animator = animator;
        var panel = Shape(world, "Door panel", PrimitiveKind.Box, new Vector3(0, 0.9f, 0), new Vector3(0.06f, 1.7f, 0.8f), blue, doors);
        panels.panels.Add(panel.Object);
        // Panels and offsets are paired by position, so add one of each. The panel is 0.8 wide and
        // slides 0.85 back, which clears the doorway.
        panels.openOffsets.Add(new Vector3(0.15f, 0, -0.85f));
        controller.busDoors = doors;

        var standing = world.CreateObject("Cabin", plane);
        standing.Transform.LocalPosition = new Vector3(0, 1.2f, -0.5f);
        var area = standing.AddComponent<BoxCollider>();
        area.Size = new Vector3(1.4f, 0.2f, 6f);
        area.IsTrigger = true;
        area.Enabled = false;
        controller.standingAreaForPassengers = area;
        // Level with the door along the body and 2.2 out to the +X side. Rolling west at the
        // stand, that side faces the terminal, where the people wait.
        controller.peoplesEntryPoint = Marker(world, "Door point", new Vector3(2.2f, 0, 2.8f), 0f, plane);
        controller.vehcileAudioSource = plane.AddComponent<AudioSource>();
        controller.startEngineSound = VehicleSounds.PlaneStart;
        controller.idleEngineSound = VehicleSounds.PlaneIdle;
        controller.engineMovingSound = VehicleSounds.PlaneMoving;
        controller.stopEngineSound = VehicleSounds.BusStop;
        return controller;
    }
}
