/*
 * Builds a small world in which one ice-cream stall can sell, run out and be restocked by trolley
 * or drone. Build first lets the ride fixture create the park, hub and player, then hangs the
 * stall's objects on them and wires the references that the scripts follow to each other. Tests
 * set the public fields before Build runs, pass Build to the host's load, and afterwards read the
 * properties, which are null or empty until then. Objects that the game switches on later, such as
 * the restock trigger, the screen and the trolley, start inactive.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Park;

namespace Game.Tests.Stalls;

/// <summary>
/// The ride fixture's park (managers, hub, player with its rig, visitors) plus one ice-cream stall: its record
/// (ride 12) at (0, 0, -8) with a queue of <see cref="QueuePoints"/> running west from (-2, 0, -6), its booth
/// at the stand (0, 0, -6), 20 counter models, its pile, its restock trigger at (6, 0, -8) with the stall
/// screen, the supply point at (12, 0, -8), the trolley with ten ice-cream models, the drone manager and the
/// stall assistant at home (-6, 0, -12) serving from the stand. The ride's booth at (-3, 0, 6.5) is a
/// "Player" trigger for the transporter-tag tests.
/// </summary>
public sealed class StallFixture
{
    public RidesFixture Base { get; } = new();
    /// <summary>
    /// The settings from here to Machine are read once, inside Build, so a change made after the
    /// load has no effect on the world.
    /// </summary>
    public int QueuePoints = 6;
    public int Items = 20;
    public int TrolleyItems = 10;
    public bool Machine;

    public GameplayScript_Handler Hub => Base.Hub;
    public ParkManagerScript_Handler Park => Base.Park;
    public Rides_Handler Record { get; private set; } = null!;
    public TicketingLineStorage Queue { get; private set; } = null!;
    public WendingMachineTicketCollectorTrigger Stall { get; private set; } = null!;
    public CashCollectorTrigger Pile { get; private set; } = null!;
    public TransportaionTriggerOnStall Restock { get; private set; } = null!;
    public TransportaionTriggerOnVehicle Supply { get; private set; } = null!;
    public DroneManager Drones { get; private set; } = null!;
    public TicketCollectorPersonForStall Assistant { get; private set; } = null!;
    public SceneObject Screen { get; private set; } = null!;
    public SceneObject Video { get; private set; } = null!;
    public SceneObject Open { get; private set; } = null!;
    public UIText Count { get; private set; } = null!;
    public IKControl Hands { get; private set; } = null!;
    /// <summary>
    /// Index i here is the same object as index i in the stall's own counter list, so tests can
    /// check which items are shown by position.
    /// </summary>
    public List<SceneObject> Models { get; } = new();
    /// <summary>
    /// The same array is handed to the player's rig as its ice-cream load, so tests watch the very
    /// models that the trolley run shows and hides.
    /// </summary>
    public SceneObject?[] Trolley { get; private set; } = [];

    /// <summary>
    /// The places are far enough apart for their trigger boxes not to meet: the booth covers x from
    /// -0.8 to 0.8, the restock trigger 5 to 7 and the supply point 11 to 13. A player moved to one
    /// of them is therefore outside the others.
    /// </summary>
    public static readonly Vector3 StandAt = new(0, 0, -6);
    public static readonly Vector3 RestockAt = new(6, 0, -8);
    public static readonly Vector3 SupplyAt = new(12, 0, -8);
    public static readonly Vector3 AssistantHome = new(-6, 0, -12);

    public void Build(World world)
    {
        // This has to come first: Hub and Park forward to the ride fixture, and the steps below
        // add to the park's ride list and to the hub's player.
        Base.Build(world);
        var root = world.CreateObject("Stall");
        root.Transform.Position = new Vector3(0, 0, -8);
        Record = root.AddComponent<Rides_Handler>();
        Record.ride_ID = 12;
        Record.isUnlocked = true;
        Park.parkRides.Add(root);

        var qo = world.CreateObject("Stall queue", root);
        Queue = qo.AddComponent<TicketingLineStorage>();
        for (int i = 0; i < QueuePoints; i++)
        {
            var p = world.CreateObject("Point " + i, qo);
            // Points are 0.9 apart, so the default six run from x = -2 to x = -6.5. They are added
            // in that order, which makes the list index the place in line.
            p.Transform.Position = new Vector3(-2 - i * 0.9f, 0, -6);
            Queue.peoplesStandingPoints.Add(p);
        }
        Record.parkRidesTicketEntryPoints.Add(qo);

        var stand = world.CreateObject("Stall stand");
        stand.Transform.Position = StandAt;
        var bo = world.CreateObject("Stall booth", stand);
        var box = bo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        // With a height of 2 and the centre at 1, the box rises from the ground to 2, around
        // anyone standing there. The other trigger boxes use the same figures.
        box.Center = new Vector3(0, 1, 0);
        Stall = bo.AddComponent<WendingMachineTicketCollectorTrigger>();
        Stall.wenidngMachine = root;
        Stall.isCokeStall = Machine;
        Stall.peopleStorage = qo;
        Stall.playerPoint = stand;
        Stall.cashPrefab = Base.Note;
        // Tests seed these two keys before the load. Without the reset mark the stall starts with
        // 20 whatever is saved; with the mark set to 1 it keeps the saved stock, so a mark of 1
        // and a stock of 0 give a sold-out start.
        Stall.stallObjectPref = "TestStallStock";
        Stall.OldStallObjectPref = "TestStallReset";
        Stall.stallTicketPrice = 5;
        Stall.currentFoodAndGiftStall = WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.iceCreamStall;
        Stall.stallObjectsToSale_Count = 3; // the scene's value; the first run's 20 replaces it
        var ring = world.CreateObject("Ring", stand);
        Stall.ticketCollectorTriggerFill_Image = ring.AddComponent<UIImage>();
        ring.SetActive(false);
        for (int i = 0; i < Items; i++)
        {
            var m = world.CreateObject("Item " + i, root);
            // Models begin hidden, so whatever a test finds showing after the start was put there
            // by the stall's own restore.
            m.SetActive(false);
            Models.Add(m);
            Stall.IceCreams.Add(m);
        }
        // This is the counter index of the next item to sell. Items is one past the last model and
        // fits an empty counter; the start then lowers it to match the stock, for example to 13
        // for a stock of 7.
        Stall.totalIceCreamsToSaleCount = Items;
        var canvas = world.CreateObject("Stall canvas");
        canvas.AddComponent<UICanvas>();
        Count = world.CreateObject("Count", canvas).AddComponent<UIText>();
        Stall.StallsItemText = Count;
        Open = world.CreateObject("Open sign", root);
        Stall.itemAvaliableObjects = Open;
        Video = world.CreateObject("Video button", canvas);
        Video.SetActive(false);
        Stall.WatchVideoBtnObjects = [Video];

        var pileObject = world.CreateObject("Stall pile");
        pileObject.Transform.Position = new Vector3(4, 0, -14);
        Pile = pileObject.AddComponent<CashCollectorTrigger>();
        Pile.startingPosition = world.CreateObject("Start", pileObject);
        Pile.cashCollectorPref = "StallPileCount";
        Pile.cashCountInCollectorPref = "StallPileValue";
        Stall.cashCollector_Trigger = Pile;

        // The restock trigger, the screen, the supply point and the trolley.
        var ro = world.CreateObject("Restock trigger");
        ro.Transform.Position = RestockAt;
        var rbox = ro.AddComponent<BoxCollider>();
        rbox.IsTrigger = true;
        rbox.Size = new Vector3(2f, 2f, 2f);
        rbox.Center = new Vector3(0, 1, 0);
        Restock = ro.AddComponent<TransportaionTriggerOnStall>();
        // The link runs both ways: the trigger knows the stall it fills, and the stall holds the
        // trigger's object so that it can switch it on when the stock is gone.
        Restock.WendingMachineCollector = Stall;
        Restock.currentParkStall = TransportaionTriggerOnStall.parkStalls.iceCreamStall;
        ro.SetActive(false);
        Stall.wenidngMachineObjectCollectorTrigger = ro;
        Screen = world.CreateObject("Ice cream screen", canvas);
        Screen.SetActive(false);
        Hub.iceCreamStall_Screen = Screen;

        var so = world.CreateObject("Supply point");
        so.Transform.Position = SupplyAt;
        var sbox = so.AddComponent<BoxCollider>();
        sbox.IsTrigger = true;
        sbox.Size = new Vector3(2f, 2f, 2f);
        sbox.Center = new Vector3(0, 1, 0);
        Supply = so.AddComponent<TransportaionTriggerOnVehicle>();
        // The restock trigger is where the guide line leads once the trolley is loaded, so this
        // reference closes the loop from supply point back to stall.
        Supply.IceCreamPoint = ro;
        // The supply point stays off until a trolley is taken, and goes off again when the run
        // ends.
        so.SetActive(false);
        Hub.FoodLoadTriggerVehicle = so;

        var rig = Hub.player!;
        var trolley = world.CreateObject("Trolley", Base.PlayerAnimator.Object);
        trolley.SetActive(false);
        rig.FoodTrolly = trolley;
        Trolley = new SceneObject?[TrolleyItems];
        for (int i = 0; i < TrolleyItems; i++)
        {
            // Loads are children of the trolley, which is itself off between runs. Tests therefore
            // read a load's own active flag, which does not depend on the trolley's.
            Trolley[i] = world.CreateObject("Load " + i, trolley);
            Trolley[i]!.SetActive(false);
        }
        rig.IceCream = Trolley;
        Hands = Base.PlayerAnimator.Object.AddComponent<IKControl>();
        // The hand control is off while the player walks free; its Enabled flag tells the tests
        // whether a trolley is being pushed.
        Hands.Enabled = false;
        var joystick = world.CreateObject("Joystick", canvas);
        // The joystick object's active state is how the tests tell whether the player may move: it
        // goes off during loading and comes back afterwards.
        Hub.joyStick = joystick;
        var line = world.CreateObject("Guide line", rig.Object);
        var guide = line.AddComponent<DrawLineRendrer>();
        guide.lineRenderer = line.AddComponent<LineRenderer>();
        guide.player = rig.Object;
        rig.LineRendrer = guide;
        line.SetActive(false);

        // The drones and the camera the panel route pans.
        var dm = world.CreateObject("Drone manager");
        Drones = dm.AddComponent<DroneManager>();
        var t = world.CreateTemplate("Drone");
        var food = world.CreateObject("Food", t);
        Drones.DronePrefab = t.AddComponent<FoodItemsRefernceInDrone>();
        Drones.DronePrefab.foodItemsInDrone = [food];
        Drones.DroneStartingPoint = world.CreateObject("Drone start");
        // Drones enter and leave at the same height, 40 apart, and the view point for the camera
        // lies midway between the two.
        Drones.DroneStartingPoint.Transform.Position = new Vector3(-20, 12, -20);
        Drones.DroneEndingPoint = world.CreateObject("Drone end");
        Drones.DroneEndingPoint.Transform.Position = new Vector3(20, 12, -20);
        Drones.StallCamPosition = world.CreateObject("Stall view");
        Drones.StallCamPosition.Transform.Position = new Vector3(0, 12, -20);
        Drones.WendingMachineCollector = Stall;
        Drones.currentPath = DroneManager.DronePath.iceCreamStall;
        // Without this link a video watched at the restock trigger would have no drones to send.
        Restock.droneManager = Drones;
        var camParent = world.CreateObject("Camera place");
        camParent.Transform.Position = new Vector3(0, 20, -30);
        var cam = world.CreateObject("Camera", camParent).AddComponent<Camera>();
        Hub.player_Cam = cam;
        Hub.player_CamParent = camParent;
        Hub.MaskImage = world.CreateObject("Mask", canvas);
        Hub.MaskImage.SetActive(false);

        // The assistant and the hub's pop-up.
        var ao = world.CreateObject("Assistant");
        ao.Transform.Position = AssistantHome;
        var abox = ao.AddComponent<BoxCollider>();
        abox.IsTrigger = true;
        abox.Size = new Vector3(1.6f, 2f, 1.6f);
        abox.Center = new Vector3(0, 1, 0);
        // The controller declares the walking flag under the name the assistant's own class
        // defines, so both sides refer to one parameter.
        ao.AddComponent<Animator>().Controller = new AnimatorController("Assistant", "Idle").WithBool(TicketCollectorPersonForStall.Walking);
        var panel = world.CreateObject("Countdown panel", canvas);
        var timer = world.CreateObject("Time", panel).AddComponent<UIText>();
        panel.SetActive(false);
        var sign = world.CreateObject("Hire sign", ao);
        // Home is an object of its own and not a child of the assistant, so it stays where it is
        // while the assistant walks to the stall and back.
        var home = world.CreateObject("Home");
        home.Transform.Position = AssistantHome;
        var serve = world.CreateObject("Serve");
        // Half a unit from the stand is still inside the booth's box, which reaches 0.8 to each
        // side, so an assistant who arrives here is within the booth trigger.
        serve.Transform.Position = StandAt + new Vector3(0.5f, 0, 0);
        Assistant = ao.AddComponent<TicketCollectorPersonForStall>();
        Assistant.StallHandler = Stall;
        Assistant.TimerText = timer;
        Assistant.HelperOrginalPostion = home;
        Assistant.StallPostion = serve;
        Assistant.moveSpeed = 4;
        Assistant.rotationSpeed = 5;
        Assistant.RotationOnY = 90f;
        Assistant.HireAssistantImage = sign;
        var popup = world.CreateObject("Assistant popup", canvas);
        popup.SetActive(false);
        Hub.HireAssistantForStallPopup = popup;
        Hub.HireAssistantWatchVideoBtn = world.CreateObject("Hire video", popup).AddComponent<UIButton>();
        var model = world.CreateObject("Assistant model");
        model.SetActive(false);
        Hub.AssistantModelsForPopup = [model];
    }

    public void PlayerTo(Vector3 at) => Base.PlayerTo(at);

    public SceneObject PlayerObject => Hub.player!.Object;
}
