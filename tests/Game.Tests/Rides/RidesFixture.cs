/*
 * Builds, in code, a small park around one configurable ride for the tests in this namespace. A
 * test sets the public option fields, hands Build to the host as the scene loader, and then reads
 * the exposed parts. Build creates the park manager first, then the hub and visitor templates,
 * then the player, and calls BuildRide for the ride, pile, queues and booths, since each stage
 * links to objects made before it. After that, Visitor and PlayerTo drive the scene, while the
 * game's own components do the rest as the host steps.
 */
using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Park;

/// <summary>The kind of ride a fixture builds.</summary>
public enum RideKind { Ordinary, FerrisWheel, CircleCoaster, Train }

/// <summary>
/// A small park around one ride: walkable ground, the managers and the hub (with a drone button, an emoji per
/// scream and a player animator), one ride with its record, its queues (one booth each), its boarding volume,
/// seats, exit point and cash pile, the park's exit point, and visitor templates. Visitors are made with
/// <see cref="Visitor"/>; the player is a tagged body moved in and out of booths with <see cref="PlayerTo"/>.
/// Layout (metres): the ride entry at (0, 0, 10); queue q runs from (±3, 0, 5) outwards along x with its booth's
/// stand at (±3, 0, 6.5); riders get off at (8, 0, 8); the park exit is at (0, 0, -20).
/// </summary>
public sealed class RidesFixture
{
    /// <summary>
    /// The option fields are read only while Build runs, so set them in the object initializer;
    /// changing one afterwards leaves the built scene as it was.
    /// </summary>
    public RideKind Kind = RideKind.Ordinary;
    public int Seats = 4;
    public int TrainCapacity = 8;
    public int Queues = 1;
    public int QueuePoints = 6;
    public int Price = 10;
    public int Notes = 3;
    /// <summary>
    /// Clips and emojis are counted separately so that a test can leave a scream without its emoji,
    /// for example 9 screams with 0 emojis.
    /// </summary>
    public int Screams = 9;
    public int Emojis = 9;
    public int RideId = 2;

    public HubFixture HubParts { get; } = new();
    public GameplayScript_Handler Hub => HubParts.Hub;
    /// <summary>
    /// The properties marked null! hold nothing until Build has run, and the two lists are empty
    /// until then. Build appends to the lists, so use a new fixture for each world.
    /// </summary>
    public ParkManagerScript_Handler Park { get; private set; } = null!;
    public Rides_Handler Record { get; private set; } = null!;
    public RidesEntryPoint_Handler Entry { get; private set; } = null!;
    public List<TicketingLineStorage> QueueList { get; } = new();
    /// <summary>
    /// Filled in the same loop as QueueList, so booth q serves queue q.
    /// </summary>
    public List<RidesTicketCollectorTrigger> Booths { get; } = new();
    public CashCollectorTrigger Pile { get; private set; } = null!;
    public SceneObject Note { get; private set; } = null!;
    public SceneObject RideExit { get; private set; } = null!;
    public SceneObject ParkExit { get; private set; } = null!;
    public Rigidbody Player { get; private set; } = null!;
    public Animator PlayerAnimator { get; private set; } = null!;
    public UIButton DroneButton { get; private set; } = null!;
    /// <summary>
    /// Set for RideKind.Train alone; it stays null for the other kinds.
    /// </summary>
    public UIText CountText { get; private set; } = null!;
    public SceneObject? OtherRide { get; private set; }

    /// <summary>
    /// Well clear of the booth volumes, which begin at z = 5.7, so the player serves nobody until a
    /// test moves it.
    /// </summary>
    public static readonly Vector3 PlayerAway = new(-15, 0, -5);

    public void Build(World world)
    {
        // The fixture supplies the park manager itself, so WithParkManager has to be cleared
        // before HubParts.Build runs. VisitorTemplates.Build comes later still, because it is
        // given the hub.
        Park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
        HubParts.WithParkManager = false;
        HubParts.Build(world);
        var ground = world.CreateObject("Ground");
        ground.AddComponent<NavGround>().Size = new Vector3(80, 0, 80);
        VisitorTemplates.Build(world, Hub);

        // The hub's parts the booths and rides use.
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        DroneButton = world.CreateObject("Drone button", canvas).AddComponent<UIButton>();
        Hub.EnableDroneButton = DroneButton;
        var emojis = new SceneObject?[Emojis];
        // Template i is named "Emoji i", and clip i below uses the same index. The scream tests
        // rely on both the name and the shared index to match an emoji to its scream.
        for (int i = 0; i < Emojis; i++) emojis[i] = world.CreateTemplate("Emoji " + i);
        Hub.EmojisforAIPrefab = emojis;
        var clips = new AudioClip?[Screams];
        for (int i = 0; i < Screams; i++) clips[i] = ClipSynth.Tone("scream " + i, 600 + i * 50, 0.5f);
        Park.peopleSoundsOnRide = clips;

        // The player: a tagged kinematic body with the carry rig and an animator with the collect pose.
        var player = world.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Transform.Position = PlayerAway;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        Player = player.AddComponent<Rigidbody>();
        Player.IsKinematic = true;
        Hub.player = player.AddComponent<PlayerTransportaionHandler>();
        var model = world.CreateObject("Model", player);
        PlayerAnimator = model.AddComponent<Animator>();
        // The bool parameter has to be declared under the same constant the ticket booth uses, as
        // the controller starts with no other parameter.
        PlayerAnimator.Controller = new AnimatorController("Player", "Idle").WithBool(TicketBooth.isTicketCollect);
        Hub.playerAnimatorController = [PlayerAnimator];
        Hub.player_ModelRoot = model;

        ParkExit = world.CreateObject("Park exit point");
        ParkExit.Transform.Position = new Vector3(0, 0, -20);
        Park.ParkExitPoint = ParkExit;

        // Record is assigned in BuildRide, and the train branch uses Park, so this call must
        // follow the park manager's creation and precede the parkRides additions.
        BuildRide(world);
        // A second destination for itineraries: only a Rides_Handler with the next id (3 when
        // RideId is 2), without entry point, queue or booth.
        var other = world.CreateObject("Other ride");
        other.AddComponent<Rides_Handler>().ride_ID = RideId + 1;
        OtherRide = other;
        Park.parkRides.Add(Record.Object);
        Park.parkRides.Add(other);
    }

    /// <summary>
    /// Makes the entry before the booths, because each booth points to entryObject, and the pile
    /// before them for the same reason. The park manager must already exist for the train links.
    /// </summary>
    private void BuildRide(World world)
    {
        var root = world.CreateObject("Ride");
        root.Transform.Position = new Vector3(0, 0, 12);
        Record = root.AddComponent<Rides_Handler>();
        Record.ride_ID = RideId;
        Record.isUnlocked = true;

        var entryObject = world.CreateObject("Ride entry");
        entryObject.Tag = VisitorTags.RideEntryPoint;
        // The entry is a separate object, not a child of the ride, so Entry.ride carries the link.
        // Its trigger box is centred 1 m up and covers x -0.8 to 0.8 and z 9.2 to 10.8.
        entryObject.Transform.Position = new Vector3(0, 0, 10);
        var box = entryObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        box.Center = new Vector3(0, 1, 0);
        Entry = entryObject.AddComponent<RidesEntryPoint_Handler>();
        Entry.ride = root;
        Entry.TagToAssignAI = "Ride_Test";
        // Kind holds one value, so at most one of these three flags is true; Ordinary leaves all
        // three false.
        Entry.isFerrisWheelEntryPoint = Kind == RideKind.FerrisWheel;
        Entry.isCircleCoasterEntryPoint = Kind == RideKind.CircleCoaster;
        Entry.isTrainEntryPoint = Kind == RideKind.Train;
        Entry.totalPeoplesInTrain = TrainCapacity;
        Entry.peoplesAudioSource = world.CreateObject("Screams", entryObject).AddComponent<AudioSource>();
        RideExit = world.CreateObject("Ride exit");
        RideExit.Transform.Position = new Vector3(8, 0, 8);
        Entry.rideExitPoint = RideExit;
        for (int i = 0; i < Seats; i++)
        {
            var seat = world.CreateObject("Seat " + i, root);
            // Seats stand in a row 1 m apart, local to the ride at z = 12. With 4 seats the local
            // x values are -2, -1, 0 and 1, and the world z is 15.
            seat.Transform.LocalPosition = new Vector3(i - Seats / 2f, 1f, 3f);
            // One entry per seat, in seat order, with no person yet. Tests read occupancy from
            // this list.
            Entry.numberTimeList.Add(new NumberTimePair { sittingPoint = seat });
        }
        if (Kind == RideKind.Train)
        {
            var canvas = world.CreateObject("Train canvas");
            canvas.AddComponent<UICanvas>();
            CountText = world.CreateObject("Count", canvas).AddComponent<UIText>();
            Entry.peoplesCountInTrain_Txt = CountText;
            var route = world.CreateObject("Route");
            route.Transform.Position = new Vector3(0, 0, 30);
            var spline = route.AddComponent<Engine.Motion.Spline>();
            // Four corners with 6 m sides, closed into a loop of 24 m; at the carts' speed of 0.8
            // that makes the 30 s lap.
            spline.SetPoints([new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(6, 0, 6), new Vector3(0, 0, 6)]);
            spline.Closed = true;
            var followers = new List<Engine.Motion.SplineFollower>();
            for (int c = 0; c < 2; c++)
            {
                var f = world.CreateObject("Cart " + c).AddComponent<Engine.Motion.SplineFollower>();
                f.Spline = spline;
                f.Speed = 0.8f; // a 30 s lap
                followers.Add(f);
            }
            // Only the first cart is bound, so two carts finishing a lap do not both call
            // StopTrain.
            followers[0].EndReached.Bind(Park.StopTrain);
            Park.Traincarts = followers.ToArray();
            Park.TrainEntryPoint = entryObject;
            Park.TrainRideAudioSource = world.CreateObject("Train sounds").AddComponent<AudioSource>();
        }

        var pileObject = world.CreateObject("Ride pile");
        pileObject.Transform.Position = new Vector3(-8, 0, 8);
        var start = world.CreateObject("Start", pileObject);
        Pile = pileObject.AddComponent<CashCollectorTrigger>();
        // The start point is a child of the pile object, so moving the pile moves it too.
        Pile.startingPosition = start;
        Pile.cashCollectorPref = "TestPileCount";
        Pile.cashCountInCollectorPref = "TestPileValue";
        Note = world.CreateTemplate("Note");

        for (int q = 0; q < Queues; q++)
        {
            // Queue 0 goes to the left and every later one to the right. Two queues therefore get
            // places of their own, while a third would lie on top of the second.
            float side = q == 0 ? -1f : 1f;
            var qo = world.CreateObject("Queue " + q, root);
            var queue = qo.AddComponent<TicketingLineStorage>();
            queue.isUnlocked = true;
            for (int i = 0; i < QueuePoints; i++)
            {
                var p = world.CreateObject("Point " + i, qo);
                // This is a world position, so the ride's own offset at z = 12 does not shift it.
                // Point 0 is the head at x = ±3, and with 6 points the last is at ±7.5, since 3 +
                // 5 × 0.9 = 7.5.
                p.Transform.Position = new Vector3(side * (3 + i * 0.9f), 0, 5);
                queue.peoplesStandingPoints.Add(p);
            }
            // The ride's record stores the queue's object, whereas QueueList keeps the component
            // for tests.
            Record.parkRidesTicketEntryPoints.Add(qo);
            QueueList.Add(queue);

            var stand = world.CreateObject("Stand " + q);
            stand.Transform.Position = new Vector3(side * 3, 0, 6.5f);
            // As a child of the stand, the booth has its volume around the stand point: 1.6 m
            // square, z from 5.7 to 7.3. Moving the player to Stand(q) therefore puts it inside.
            var boothObject = world.CreateObject("Booth " + q, stand);
            var bbox = boothObject.AddComponent<BoxCollider>();
            bbox.IsTrigger = true;
            bbox.Size = new Vector3(1.6f, 2f, 1.6f);
            bbox.Center = new Vector3(0, 1, 0);
            var booth = boothObject.AddComponent<RidesTicketCollectorTrigger>();
            booth.peopleStorage = qo;
            booth.playerPoint = stand;
            // All booths share the one note template and, in the next line, the one pile, so
            // takings from two queues end up together.
            booth.cashPrefab = Note;
            booth.cashCollector_Trigger = pileObject;
            booth.rideEntryPoint = entryObject;
            booth.rideTicketPrice = Price;
            booth.rideTicketCashCount = Notes;
            var ring = world.CreateObject("Ring", stand);
            booth.ticketCollectorTriggerFill_Image = ring.AddComponent<UIImage>();
            // The ring starts hidden, after the booth has received its image component.
            ring.SetActive(false);
            Booths.Add(booth);
        }
    }

    /// <summary>A visitor made from the first (or the VIP) template at <paramref name="at"/>, with the given itinerary.</summary>
    public AIPerson_Park Visitor(World world, Vector3 at, bool vip = false, params SceneObject[] itinerary)
    {
        // Needs a finished Build, because the templates come from the hub's arrays. Only index 0
        // of each array is used, so visitors of one sort look alike.
        var template = vip ? Hub.vipAIPeoplesPrefab[0]! : Hub.aIPeoplesPrefab[0]!;
        var o = world.Instantiate(template, at, Quaternion.Identity);
        var p = o.GetComponent<AIPerson_Park>()!;
        // Set on the copy, so the template keeps its own value. The itinerary is appended to
        // whatever list the copy starts with, and passing no rides adds nothing.
        p.isVipPeople = vip;
        p.destinationRides.AddRange(itinerary);
        return p;
    }

    /// <summary>Moves the player's body to <paramref name="at"/> (into or out of a booth's volume).</summary>
    public void PlayerTo(Vector3 at) => Player.Teleport(at);

    /// <summary>Where booth <paramref name="q"/>'s player stands.</summary>
    public Vector3 Stand(int q) => Booths[q].playerPoint!.Transform.Position;
}
