/*
 * Builds the scene that the bus tests load by passing Build to the host, which fills in the
 * properties; until then they are null. The bus and the player start far from both trigger
 * volumes, so nothing happens until a test moves one of them. Events of the drop stop and the bus
 * point are bound to plain counters that tests compare. Board is called after Build, since it
 * needs the bus and the visitor template.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Town;

/// <summary>
/// A small trip scene: the hub (with its bars and arrival screen buttons), the park manager, a bus with its
/// controller, tyres and engine source, a drop stop with its area, parent and cash pile, a bus point, and a
/// player capsule that tests move in and out of the volumes.
/// </summary>
public sealed class BusFixture
{
    public HubFixture HubParts { get; } = new();
    public GameplayScript_Handler Hub => HubParts.Hub;
    public ParkManagerScript_Handler Park { get; private set; } = null!;
    public BusController Bus { get; private set; } = null!;
    public AudioSource Engine { get; private set; } = null!;
    public BusStopTrigger Drop { get; private set; } = null!;
    public CashCollectorTrigger Pile { get; private set; } = null!;
    public PlayerToVehicleEnterTrigger Point { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public UIButton Next { get; private set; } = null!;
    public UIButton DriveAgain { get; private set; } = null!;
    public SceneObject AfterTutorial { get; private set; } = null!;
    public SceneObject Visitor { get; private set; } = null!;
    /// <summary>
    /// Raised by the bus point's fill event bound in Build, so it counts completed holds.
    /// </summary>
    public int LaunchEvents;
    public int ReachedEvents;

    /// <summary>
    /// 200 units along Z keeps the bus clear of the point and the drop, which lie on the X axis 60
    /// units apart.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, 200);
    public static readonly Vector3 PointAt = new(30, 0, 0);
    public static readonly Vector3 DropAt = new(-30, 0, 0);

    public void Build(World world)
    {
        // Must be set before the hub fixture builds: the park manager is created here, and the hub
        // fixture would otherwise add its own.
        HubParts.WithParkManager = false;
        Park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
        HubParts.Build(world);
        // The clips are silent but their lengths matter: the engine start lasts 0.8 s, and tests
        // time their presses against it.
        var clips = new[] { ClipSynth.Silence("start", 0.8f), ClipSynth.Silence("idle", 1f), ClipSynth.Silence("moving", 1f), ClipSynth.Silence("stop", 0.5f) };

        var bus = world.CreateObject("Bus");
        bus.Tag = GameTags.Vehicle;
        bus.Transform.Position = Away;
        bus.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 6);
        // Kinematic, so the bus stays where a test puts it instead of falling or being pushed.
        bus.AddComponent<Rigidbody>().IsKinematic = true;
        Bus = bus.AddComponent<BusController>();
        for (int i = 0; i < 4; i++)
        {
            var tyre = world.CreateObject("Tyre " + i, bus);
            // Tests read whether the bus is driving from the Enabled flag of these spinners.
            tyre.AddComponent<TyreSpinner>();
            Bus.busTyres.Add(tyre);
        }
        Engine = bus.AddComponent<AudioSource>();
        Bus.vehcileAudioSource = Engine;
        Bus.startEngineSound = clips[0];
        Bus.idleEngineSound = clips[1];
        Bus.engineMovingSound = clips[2];
        Bus.stopEngineSound = clips[3];
        var standing = world.CreateObject("Standing", bus);
        var area = standing.AddComponent<BoxCollider>();
        area.Size = new Vector3(1, 0.2f, 4);
        // Disabled, the box only marks out where passengers stand, 1 by 4 units, and does not act
        // as an obstacle.
        area.Enabled = false;
        Bus.standingAreaForPassengers = area;
        Bus.peoplesEntryPoint = world.CreateObject("Door", bus);

        var pileObject = world.CreateObject("Pile");
        pileObject.Transform.Position = new Vector3(-30, 0, 20);
        Pile = pileObject.AddComponent<CashCollectorTrigger>();
        Pile.startingPosition = world.CreateObject("Pile start", pileObject);
        // The two keys must differ, or the note count and the cash value would overwrite each
        // other in the store.
        Pile.cashCollectorPref = "PileCount";
        Pile.cashCountInCollectorPref = "PileValue";
        var note = world.CreateTemplate("Note");

        var dropObject = world.CreateObject("Drop");
        dropObject.Transform.Position = DropAt;
        var volume = dropObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(4, 4, 4);
        Drop = dropObject.AddComponent<BusStopTrigger>();
        Drop.currentBusStop = BusStopTrigger.busStop.passengerDrop;
        Drop.busPassengerTicketPrice = 20;
        Drop.cashPrefab = note;
        Drop.cashCollector_Trigger = pileObject;
        var dropArea = world.CreateObject("Drop area");
        // The stop's volume reaches 2 units along Z from its centre and this area covers 5 to 7,
        // so the two do not overlap.
        dropArea.Transform.Position = DropAt + new Vector3(0, 0, 6);
        var dropBox = dropArea.AddComponent<BoxCollider>();
        dropBox.Size = new Vector3(4, 0.2f, 2);
        dropBox.Enabled = false;
        Drop.passengersDropArea = dropBox;
        Drop.passengersDropParent = world.CreateObject("Dropped");
        Drop.onVehicleReachedAtDestinationEvent.Bind(() => ReachedEvents++);

        var screen = world.CreateObject("Arrival screen");
        Next = world.CreateObject("Next", screen).AddComponent<UIButton>();
        DriveAgain = world.CreateObject("Drive again", screen).AddComponent<UIButton>();
        screen.SetActive(false);
        Hub.busArrivalScreen = screen;
        Hub.NextBtnOnBusArrivalScreen = Next;
        Hub.driveAgain_Btn = DriveAgain;
        AfterTutorial = world.CreateObject("After tutorial");
        // Starts hidden, so finding it active later shows that the tutorial's end turned it on.
        AfterTutorial.SetActive(false);
        Hub.PlayerModelsInsideTheEnv = [AfterTutorial];

        var pointObject = world.CreateObject("Bus point");
        pointObject.Transform.Position = PointAt;
        var pv = pointObject.AddComponent<BoxCollider>();
        pv.IsTrigger = true;
        pv.Size = new Vector3(3, 2, 3);
        Point = pointObject.AddComponent<PlayerToVehicleEnterTrigger>();
        Point.onPlayerToVehicleTriggerFillImageEvent.Bind(() => LaunchEvents++);

        Player = world.CreateObject("Player");
        Player.Tag = GameTags.Player;
        // 20 units to the side of the bus, well beyond its half width of 1 plus the capsule's
        // radius of 0.4.
        Player.Transform.Position = Away + new Vector3(20, 0, 0);
        Player.AddComponent<CapsuleCollider>().Radius = 0.4f;
        Player.AddComponent<Rigidbody>().IsKinematic = true;

        // A visitor template for the passengers.
        Visitor = world.CreateTemplate("Visitor");
        // Board fetches both components from each copy without a null check, so the template must
        // carry them.
        Visitor.AddComponent<Engine.Navigation.NavAgent>();
        Visitor.AddComponent<AIPerson_Park>();
    }

    /// <summary>Puts <paramref name="n"/> people aboard the bus, as boarding would.</summary>
    public List<SceneObject> Board(World world, int n)
    {
        var people = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            // Parented to the bus, so the passengers travel with it.
            var p = world.Instantiate(Visitor, Bus.Object);
            // With the behaviour and the agent disabled, neither can walk the passenger off the
            // bus before a test lets it.
            p.GetComponent<AIPerson_Park>()!.Enabled = false;
            p.GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
            // The bus's own list is filled as well; being a child of the bus does not put a
            // passenger in it. The returned list keeps the same order.
            Bus.passengersInBus.Add(p);
            people.Add(p);
        }
        return people;
    }
}
