/*
 * Builds four street performers when the park is made and wires each to the component that runs
 * it. Build first lays the waypoint markers and tags the pausing ones through Stop, then hands
 * them to Patrol, which makes a walking figure with a cash tray at its side. The two Patrol
 * artists share one stack object as their prefab but save under separate keys. Dog makes a
 * performer with no route and ties it to a separate cash pile, while PathJoker uses a
 * WaypointFollower whose arrival callback tells the joker's handler when to stop.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>
/// The park's street artists. A jester walks the square where the paths cross, performing at two corners,
/// with a column of cash growing on its tray; a drummer does the same up and down the main path's north end.
/// A dog performs beside the west cross path and fills its own cash pile. A joker strolls the east cross
/// path and, at each end, turns to face the crowd for a while. Each patrolling artist saves its bag under
/// its own key (the jester keeps the oldest one).
/// </summary>
internal static class StreetArtists
{
    public static readonly VisitorTemplates.Look Jester =
        new("Jester", Color.Hex("#7209B7"), Color.Hex("#FFB703"), Color.Hex("#FFDBAC"), Color.Hex("#E63946"), 1.0f, 1.0f, VisitorTemplates.Hat.Beanie, Color.Hex("#F72585"));
    public static readonly VisitorTemplates.Look Drummer =
        new("Drummer", Color.Hex("#06D6A0"), Color.Hex("#073B4C"), Color.Hex("#8D5524"), Color.Hex("#111111"), 1.02f, 1.05f, VisitorTemplates.Hat.Boater, Color.Hex("#FFD166"));
    public static readonly VisitorTemplates.Look Joker =
        new("Joker", Color.Hex("#2DC653"), Color.Hex("#7B2CBF"), Color.Hex("#F8F9FA"), Color.Hex("#38B000"), 1.0f, 0.95f, VisitorTemplates.Hat.TopHat, Color.Hex("#7B2CBF"));

    /// <summary>The dog's stage on the lawn south of the west cross path, and its pile behind it.</summary>
    public static readonly Vector3 DogSpot = new(-18.5f, 0, 45.6f), DogPileSpot = new(-20f, 0, 37.5f);

    /// <summary>What each of the dog's drops adds to its pile.</summary>
    public const int DogPrice = 5;

    /// <summary>
    /// Expects the places to be built already, since the jester's round is looked up through the
    /// helipad's parent. Both routes need their stop points tagged before Patrol takes the arrays.
    /// </summary>
    public static void Build(World world, ParkPlaces.Places places)
    {
        var root = world.CreateObject("Street artist performers");
        var stack = CashTemplates.StackBundle(world);
        var round = places.Helipad.Parent?.Find("Street artists")?.Find("Artist round");
        // Markers already standing in the scene win; if any link of the lookup is null, new ones
        // are made from ArtistRound. Either source has to give at least four points, because
        // indexes 1 and 3 are used below, and the order of the children is the order of the walk.
        var square = round is not null ? round.Children.ToArray() : ArtistRound.Select((p, i) => Marker(world, "Waypoint " + i, p, 0f, root)).ToArray();
        Stop(square[1], 2.5f, 180f);
        Stop(square[3], 2.5f, 0f);
        // The isJoker flag goes to the jester here. The figure named Joker is built by PathJoker
        // and has no SimplePatrol at all.
        Patrol(world, root, "Jester", Jester, square, stack, GameConstants.StreetArtistJokerCashPref, isJoker: true);

        var north = world.CreateObject("Drummer round", root);
        // A narrow loop round the path's middle line: north along x -1.6 from z 60 to 86, across
        // to x 1.6, and south again. Point 1, the first corner at the north end, is the only stop,
        // and yaw 180 turns the drummer back down the path.
        var drumPoints = new[] { new Vector3(-1.6f, 0, 60), new Vector3(-1.6f, 0, 86), new Vector3(1.6f, 0, 86), new Vector3(1.6f, 0, 60) }
            .Select((p, i) => Marker(world, "Waypoint " + i, p, 0f, north)).ToArray();
        Stop(drumPoints[1], 3f, 180f);
        Patrol(world, root, "Drummer", Drummer, drumPoints, stack, "StreetArtistDrummerCash", isJoker: false);

        Dog(world, root);
        PathJoker(world, root);
    }

    /// <summary>
    /// Tags a waypoint as a pause of the given seconds, with a yaw in degrees to stand at. Points
    /// without a WaypointInfo carry no pause data, so call this once for each stop.
    /// </summary>
    private static void Stop(SceneObject point, float seconds, float yaw)
    {
        var info = point.AddComponent<WaypointInfo>();
        info.isStopPoint = true;
        info.waitTime = seconds;
        info.rotationY = yaw;
    }

    /// <summary>
    /// Needs at least one point, and a key no other artist uses, or two artists would share one
    /// saved bag.
    /// </summary>
    private static SimplePatrol Patrol(World world, SceneObject parent, string name, VisitorTemplates.Look look, SceneObject[] points, SceneObject stack, string key, bool isJoker)
    {
        var o = world.CreateObject(name, parent);
        // Starting on the first waypoint spares the artist a walk in from the world's origin.
        o.Transform.Position = points[0].Transform.Position;
        var animator = o.AddComponent<Animator>();
        // The walking flag starts true, in step with an artist that sets off at once. Its name
        // comes from SimplePatrol, so the controller and the script agree on it.
        animator.Controller = new AnimatorController(name, "Waving").WithBool(SimplePatrol.Walking, true);
        VisitorTemplates.Figure(world, o, look, animator);
        var volume = o.AddComponent<BoxCollider>();
        // A trigger reports whoever enters it without pushing them away. At 2 m tall and centred 1
        // m up, it reaches from the ground to y 2.
        volume.IsTrigger = true;
        volume.Size = new Vector3(1.4f, 2f, 1.4f);
        volume.Center = new Vector3(0, 1f, 0);

        // The tray the column of cash stands on, held at the artist's side.
        Shape(world, "Tray", PrimitiveKind.Cylinder, new Vector3(0.6f, 1.1f, 0.2f), new Vector3(0.8f, 0.06f, 0.8f), Palette.GateYellow, o);
        // The tray's top is at 1.1 + 0.06 / 2 = 1.13, so the column starts 0.04 m above it. Move
        // the tray and both markers together.
        var foot = Marker(world, "Column foot", new Vector3(0.6f, 1.17f, 0.2f), 0f, o);
        // A separate object at the same point as the foot, so moving one leaves the other in
        // place. Both are children of the artist and travel with it.
        var next = Marker(world, "Next stack", new Vector3(0.6f, 1.17f, 0.2f), 0f, o);
        var column = world.CreateObject("Cash column", o);

        var patrol = o.AddComponent<SimplePatrol>();
        patrol.waypoints = points;
        patrol.rotationSpeed = 120f; // each turning step completes: the artist faces where it walks
        patrol.moveSpeed = 1.6f;
        patrol.CashStackPrefab = stack;
        patrol.CashParent = column;
        patrol.originalSpawnPosition = foot;
        patrol.CashSpawnPosition = next;
        patrol.IsJoker = isJoker;
        patrol.streetArtistCashPref = key;
        return patrol;
    }

    /// <summary>
    /// The body parts are children placed in the dog's own frame, so moving or turning the dog
    /// carries them all, ball and hoop included.
    /// </summary>
    private static void Dog(World world, SceneObject parent)
    {
        var o = world.CreateObject("Dog artist", parent);
        o.Transform.Position = DogSpot;
        o.Transform.Rotation = MathUtil.Yaw(0f); // facing the cross path
        var fur = Color.Hex("#C68642");
        Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, 0.55f, 0), new Vector3(0.5f, 0.45f, 1.0f), fur, o);
        Shape(world, "Head", PrimitiveKind.Sphere, new Vector3(0, 0.95f, 0.55f), new Vector3(0.45f), fur, o);
        Shape(world, "Nose", PrimitiveKind.Sphere, new Vector3(0, 0.9f, 0.8f), new Vector3(0.12f), Color.Hex("#111111"), o);
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            Shape(world, "Ear", PrimitiveKind.Box, new Vector3(x, 1.15f, 0.5f), new Vector3(0.1f, 0.25f, 0.15f), Color.Hex("#6F4E37"), o);
            Shape(world, "Front leg", PrimitiveKind.Cylinder, new Vector3(x, 0.2f, 0.35f), new Vector3(0.12f, 0.4f, 0.12f), fur, o);
            Shape(world, "Back leg", PrimitiveKind.Cylinder, new Vector3(x, 0.2f, -0.35f), new Vector3(0.12f, 0.4f, 0.12f), fur, o);
        }
        Shape(world, "Ball", PrimitiveKind.Sphere, new Vector3(0, 1.45f, 0.5f), new Vector3(0.3f), Palette.GateRed, o);
        // Turned 90 degrees about x so that the ring stands upright in front of the nose instead
        // of lying flat.
        Shape(world, "Hoop", PrimitiveKind.Torus, new Vector3(0, 0.8f, 1.5f), new Vector3(1.0f, 0.1f, 1.0f), Palette.GateYellow, o).Object.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);

        var pile = CashPileContent.Build(world, new CashPileContent.PileSpot("Dog cash pile", DogPileSpot, "DogArtistCashCount", "DogArtistCashValue"), RideContent.RideKit.Note(world));
        // DogPileSpot is a world position, so the pile keeps its world pose when it moves under
        // the parent. It hangs beside the dog, not under it, and does not follow the dog's
        // transform.
        pile.Object.SetParent(parent, keepWorldPose: true);
        var dog = o.AddComponent<DogStreetArtist>();
        dog.streetArtist = o;
        dog.cashPrefab = RideContent.RideKit.Note(world);
        dog.cashCollector_Trigger = pile.Object;
        dog.streetArtistTicketPrice = DogPrice;
    }

    private static void PathJoker(World world, SceneObject parent)
    {
        var path = world.CreateObject("Joker path", parent);
        var at = JokerArtistSpot;
        var points = new[] { at + new Vector3(-6, 0, -1.2f), at + new Vector3(6, 0, -1.2f), at + new Vector3(6, 0, 1.2f), at + new Vector3(-6, 0, 1.2f) }
            .Select((p, i) => Marker(world, "Path point " + i, p, 0f, path)).ToArray();
        // Runs parallel to points: a null entry means the joker walks straight through that point.
        var markers = new StreetArtistJokerWayPointHandler?[points.Length];
        // Point 1 is the east end, 1.2 m south of the middle, and yaw 180 looks south; point 3 is
        // the west end, 1.2 m north, and yaw 0 looks north. At both he faces out from the loop.
        foreach (var (i, yaw) in new[] { (1, 180), (3, 0) })
        {
            var m = points[i].AddComponent<StreetArtistJokerWayPointHandler>();
            m.isStopPoint = true;
            m.agentRotation = yaw;
            markers[i] = m;
        }

        var o = world.CreateObject("Joker", parent);
        o.Transform.Position = points[0].Transform.Position;
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Joker", "Dancing").WithBool(JokerStreetArtistHandler.Walking, true);
        VisitorTemplates.Figure(world, o, Joker, animator);
        var follower = o.AddComponent<WaypointFollower>();
        follower.SetPoints(points);
        follower.Speed = 1.2f;
        follower.TurnSpeed = 360f;
        follower.PlayOnSwitchOn = true;
        var joker = o.AddComponent<JokerStreetArtistHandler>();
        // The follower passes the index of the point reached. Points 0 and 2 have no marker and do
        // nothing; 1 and 3 hand their yaw to the handler. The joker component must exist before
        // this closure captures it.
        follower.PointReached.Bind(i =>
        {
            if (i < markers.Length && markers[i] is { isStopPoint: true } m) joker.stopJoker(m.agentRotation);
        });
    }
}
