/*
 * Builds the scene that the gate tests run in, by adding a gate booth on top of the ride scene
 * that RidesFixture makes. Build is handed to the host as its load callback and fills the
 * properties, so they hold nothing usable before it has run. The gate, its queue, its pile, the
 * notification bar and the tutorial objects are wired to the same Park and Hub that the ride uses,
 * so a visitor served here can be followed into the ride's queue.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Park;

/// <summary>
/// The ride fixture plus a gate booth: a gate queue of <see cref="GatePoints"/> points running south from
/// (20, 0, -5), its booth's stand at (21.6, 0, -4), the gate's pile, and the park notification bar.
/// Visitors admitted at the gate go on into the ride's open queue.
/// </summary>
public sealed class BoothFixture
{
    public RidesFixture Ride { get; } = new() { QueuePoints = 12 };
    /// <summary>
    /// Read once by Build, so set it in the initializer. A later change adds no standing points.
    /// </summary>
    public int GatePoints = 5;
    public int GatePrice = 5;
    public ParkOutSideTicketCollectorTrigger Gate { get; private set; } = null!;
    public TicketingLineStorage GateQueue { get; private set; } = null!;
    public CashCollectorTrigger GatePile { get; private set; } = null!;
    public SceneObject NotificationBar { get; private set; } = null!;
    public SceneObject Arrow { get; private set; } = null!;
    public SceneObject Ride1Stand { get; private set; } = null!;

    public void Build(World world)
    {
        // Has to come first: Park, Hub and the Note prefab used below are taken from the ride
        // fixture after its own build.
        Ride.Build(world);
        var park = Ride.Park;
        var canvas = world.CreateObject("Park canvas");
        canvas.AddComponent<UICanvas>();
        NotificationBar = world.CreateObject("Park bar", canvas);
        park.parkPeopleNotificationBar = NotificationBar;
        park.parkPeopleNotificationBar_Txt = world.CreateObject("Text", NotificationBar).AddComponent<UIText>();
        // Starts hidden, so a test can count each time the bar appears.
        NotificationBar.SetActive(false);

        var qo = world.CreateObject("Gate queue");
        GateQueue = qo.AddComponent<TicketingLineStorage>();
        GateQueue.isUnlocked = true;
        for (int i = 0; i < GatePoints; i++)
        {
            var p = world.CreateObject("Point " + i, qo);
            // Points run towards negative Z, 0.9 apart, with the head at index 0. With five points
            // the last one stands at z = -5 - 4 * 0.9 = -8.6.
            p.Transform.Position = new Vector3(20, 0, -5 - i * 0.9f);
            GateQueue.peoplesStandingPoints.Add(p);
        }
        park.parkOutSidePeopleTicketEntryPoints.Add(qo);

        var pileObject = world.CreateObject("Gate pile");
        pileObject.Transform.Position = new Vector3(25, 0, -3);
        GatePile = pileObject.AddComponent<CashCollectorTrigger>();
        GatePile.startingPosition = world.CreateObject("Start", pileObject);
        GatePile.cashCollectorPref = "GateCount";
        GatePile.cashCountInCollectorPref = "GateValue";

        var stand = world.CreateObject("Gate stand");
        stand.Transform.Position = new Vector3(21.6f, 0, -4);
        var boothObject = world.CreateObject("Gate booth", stand);
        var box = boothObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        // Raising the centre by half the height puts the volume's bottom at the booth's origin, so
        // it covers heights 0 to 2 and 0.8 to each side.
        box.Center = new Vector3(0, 1, 0);
        Gate = boothObject.AddComponent<ParkOutSideTicketCollectorTrigger>();
        Gate.peopleStorage = qo;
        Gate.playerPoint = stand;
        Gate.cashPrefab = Ride.Note;
        Gate.cashCollector_Trigger = GatePile;
        Gate.parkEntryTicketPrice = GatePrice;
        var ring = world.CreateObject("Ring", stand);
        Gate.ticketCollectorTriggerFill_Image = ring.AddComponent<UIImage>();
        ring.SetActive(false);
        Gate.parkEntryGateUnlockSign = world.CreateObject("Sign", stand);
        Gate.parkFullNotificationForTicketCollector = world.CreateObject("Full notice", stand);
        Gate.parkFullNotificationForTicketCollector.SetActive(false);

        Arrow = world.CreateObject("Collect ticket arrow");
        Arrow.SetActive(false);
        Ride.Hub.CollectTicketArrowTutorial = Arrow;
        Ride1Stand = world.CreateObject("Ride 1 ticket stand");
        Ride.Hub.Ride1TicketCollectPoint = Ride1Stand;
    }

    /// <summary>
    /// The gate's own player point, which Build sets to the stand object. Tests put the player here
    /// to enter the booth volume.
    /// </summary>
    public Vector3 GateStand => Gate.playerPoint!.Transform.Position;
    public SceneObject Ring => Gate.ticketCollectorTriggerFill_Image!.Object;
}
