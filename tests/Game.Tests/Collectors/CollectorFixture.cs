/*
 * Builds the scene for the collector tests on top of the booth scene: the shared hire screen with
 * its pop-up, two collectors and the pads that hire them. Build runs once while the world loads
 * and fills the properties that tests read afterwards. Person ties a collector to its booth, and
 * Pad ties a trigger area to a storage key and a collector. The screen is handed to the park
 * manager, through which the pads find it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Park;

namespace Game.Tests.Collectors;

/// <summary>
/// The booth fixture (a gate booth and a ride booth) with a hire pad and a hidden collector for each: the
/// ride's pad at (-10, 0, 0), the gate's at (-10, 0, 6), and the one shared hire screen. The player starts
/// away from both pads.
/// </summary>
public sealed class CollectorFixture
{
    public BoothFixture Booths { get; } = new();
    public RidesFixture Ride => Booths.Ride;
    public UnlockTicketCollectorPersonScreen Screen { get; private set; } = null!;
    public UIButton WatchButton { get; private set; } = null!;
    public UIText CountText { get; private set; } = null!;
    public SceneObject PopupModel { get; private set; } = null!;
    public UnlockTicketCollectorPersonTrigger RidePad { get; private set; } = null!;
    public UnlockTicketCollectorPersonTrigger GatePad { get; private set; } = null!;
    public TicketCollectorPerson RideCollector { get; private set; } = null!;
    public TicketCollectorPerson GateCollector { get; private set; } = null!;
    public SceneObject NextObject { get; private set; } = null!;

    /// <summary>
    /// Storage keys under which each pad counts its watched videos. They differ so that the two
    /// hires can progress separately.
    /// </summary>
    public const string RideKey = "RideCollector", GateKey = "GateCollector";
    public const string RideEvent = "Ride_Collector_Hired";

    /// <summary>
    /// The booth scene comes first, since the hub, the park and the booths used below are created
    /// there. Until this has run, the properties with private setters are null.
    /// </summary>
    public void Build(World world)
    {
        Booths.Build(world);
        var canvas = world.CreateObject("Hire canvas");
        canvas.AddComponent<UICanvas>();
        var screen = world.CreateObject("Hire screen", canvas);
        WatchButton = world.CreateObject("Watch", screen).AddComponent<UIButton>();
        // Gives the button an area on the canvas, as one test presses it through Host.Click rather
        // than calling its handler.
        WatchButton.Place(UIAnchor.Center, Vector2.Zero, new Vector2(300, 120));
        CountText = world.CreateObject("Count", screen).AddComponent<UIText>();
        Screen = screen.AddComponent<UnlockTicketCollectorPersonScreen>();
        Screen.rewardedVideoButton = WatchButton;
        Screen.VideoCountText = CountText;
        PopupModel = world.CreateObject("Pop-up collector");
        PopupModel.SetActive(false);
        Screen.popupModel = PopupModel;
        // Switched off once its fields are set, so the tests begin with the hire screen closed.
        screen.SetActive(false);
        Ride.Hub.PopupRenderCamera = world.CreateObject("Pop-up camera");
        Ride.Hub.PopupRenderCamera.SetActive(false);

        RideCollector = Person(world, "Ride collector", ticketCollectorPerson.ridesTicketCollectorPerson, Ride.Booths[0].Object);
        GateCollector = Person(world, "Gate collector", ticketCollectorPerson.parkOutSideTicketCollectorPerson, Booths.Gate.Object);
        NextObject = world.CreateObject("Next object");
        NextObject.SetActive(false);
        RidePad = Pad(world, "Ride hire pad", new Vector3(-10, 0, 0), RideKey, RideCollector);
        // Only the ride pad gets an event name and a next object to unlock; the gate pad is left
        // without them, so both set-ups are present in one scene.
        RidePad.rideTicketCollectorString = RideEvent;
        RidePad.nextUnlockObjectTrigger = NextObject;
        RidePad.isNextUnlockObjectTriggerAvailable = true;
        GatePad = Pad(world, "Gate hire pad", new Vector3(-10, 0, 6), GateKey, GateCollector);
        // The park manager comes first in the scene; the screen reference is read from it when needed.
        Ride.Park.TicketCollectorUnloackScreen = screen;
    }

    /// <summary>
    /// Sets only the booth reference that belongs to the given kind; the other stays null. The
    /// object ends up inactive, because a collector appears only once hired.
    /// </summary>
    private static TicketCollectorPerson Person(World world, string name, ticketCollectorPerson kind, SceneObject booth)
    {
        var o = world.CreateObject(name);
        o.AddComponent<Animator>().Controller = new AnimatorController(name, "Ticket collect").WithBool(TicketCollectorPerson.IsDancing);
        var person = o.AddComponent<TicketCollectorPerson>();
        person.currentTicketCollectorPerson = kind;
        if (kind == ticketCollectorPerson.parkOutSideTicketCollectorPerson) person.parkOutSideTicketCollectorTrigger = booth;
        else person.ridesTicketCollectorTrigger = booth;
        o.SetActive(false);
        return person;
    }

    private static UnlockTicketCollectorPersonTrigger Pad(World world, string name, Vector3 at, string key, TicketCollectorPerson person)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        // Raises the box by half its height, so it spans 0 to 2 in y and 1 unit to each side of
        // the pad. The pads are 6 apart in z, which leaves 4 units between their boxes.
        box.Center = new Vector3(0, 1, 0);
        var ring = world.CreateObject("Ring", o).AddComponent<UIImage>();
        var pad = o.AddComponent<UnlockTicketCollectorPersonTrigger>();
        pad.ticketCollectorPersonTriggerNamePref = key;
        pad.ticketCollectorPerson = person.Object;
        pad.unlockTicketCollectorPersonTriggerFillImage = ring;
        return pad;
    }

    public void PlayerTo(Vector3 at) => Ride.PlayerTo(at);
    public void PlayerAway() => Ride.PlayerTo(RidesFixture.PlayerAway);
    public Animator AnimatorOf(TicketCollectorPerson p) => p.GetComponent<Animator>()!;
}
