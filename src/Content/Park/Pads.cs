using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The unlock pads on the plots' and gate lanes' pad spots. Ride pads form one chain, cheap rides near the
/// gate first, prices rising towards the back of the park; the Carousel's pad is the tutorial's first and the
/// only one shown at the start. Each stall's pad follows the ride its price comes after. Gate lanes 2 and 3 open through entry pads after the tutorial's lane-0
/// pad (lane 2's shows with the tutorial's end); lane 1 opens with the tutorial's end. Each ride's second
/// line opens through its own entry pad beside it, shown with the ride. Each ride pad after the first has a
/// camera point and an arrow for the pan that follows the opening of the one before.
/// Entry pads restore after the ride pads (a later start order): the first ride's restore shows the first
/// gate pad, and only the gate pad's own restore may hide it again.
/// </summary>
public static class Pads
{
    /// <summary>The chain: plot name and price, in the order the player opens them.</summary>
    public static readonly (string Plot, int Price)[] RideChain =
    [
        ("Carousel", 100), ("Teacups", 600), ("FerrisWheel", 1500), ("DropTower", 3000), ("CircleCoaster", 6000),
        ("BumperCars", 11000), ("SwingRide", 20000), ("PirateShip", 28000), ("HauntedHouse", 38000), ("Train", 50000),
    ];

    /// <summary>The stalls' prices: each stall's pad comes in the chain right after the ride it follows.</summary>
    public static readonly (string Plot, int Price, string After)[] StallPrices =
    [
        ("IceCream", 250, "Carousel"), ("CokeVendingMachine", 900, "Teacups"), ("Coconut", 2200, "FerrisWheel"),
        ("Donut", 4200, "DropTower"), ("Coffee", 8000, "CircleCoaster"), ("Burger", 15000, "BumperCars"),
    ];

    /// <summary>The open-flag keys of the chain's pads, rides and stalls, in the order they follow each other.</summary>
    public static IReadOnlyList<string> ChainOpenKeys { get; } = ChainKeys();

    private static List<string> ChainKeys()
    {
        var keys = new List<string>();
        foreach (var (plot, _) in RideChain)
        {
            keys.Add("Ride_" + plot + "Open");
            foreach (var (stall, _, after) in StallPrices)
                if (after == plot) keys.Add("Stall_" + stall + "Open");
        }
        return keys;
    }

    /// <summary>The price of a ride's second line: half the ride's own, never below 50.</summary>
    public static int LinePrice(string plot)
    {
        foreach (var (name, price) in RideChain)
            if (name == plot) return Math.Max(50, price / 2);
        return 50;
    }

    /// <summary>Entry pads restore after the ride pads.</summary>
    public const int EntryPadStartOrder = 1;

    /// <summary>Gate lanes opened by entry pads, in chain order, with their prices.</summary>
    public static readonly (int Lane, int Price)[] GateChain = [(0, 50), (2, 1200), (3, 5000)];

    public static readonly Color PadRing = new(0.98f, 0.85f, 0.2f);
    public static readonly Color PadFill = new(0.2f, 0.8f, 0.35f);

    /// <summary>Builds every pad of the park scene on the spots the plots and the gate left for them.</summary>
    internal static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, List<RidePlots.PlotParts> rides, ParkFence.GateParts gate, List<ParkOutSideTicketCollectorTrigger> gateBooths, List<FoodStalls.Parts>? stalls = null)
    {
        park.GcashPrefab ??= Templates.CashTemplates.PileNote(world);
        var plots = rides;
        var cams = world.CreateObject("Unlock camera points");
        var arrows = world.CreateObject("Unlock arrows");
        var camPoints = new List<SceneObject?>();
        var arrowList = new List<SceneObject?>();
        UnlockRideTrigger_Handler? previous = null;
        var chain = new List<(string Plot, int Price, FoodStalls.Parts? Stall)>();
        foreach (var (plot, price) in RideChain)
        {
            chain.Add((plot, price, null));
            foreach (var (stallPlot, stallPrice, after) in StallPrices)
            {
                if (after != plot || stalls is null) continue;
                var stall = stalls.Find(s => s.Kind.Plot == stallPlot);
                if (stall is not null) chain.Add((stallPlot, stallPrice, stall));
            }
        }
        for (int i = 0; i < chain.Count; i++)
        {
            var (plot, price, stall) = chain[i];
            RidePlots.PlotParts? parts = stall?.Plot;
            if (parts is null)
                foreach (var p in plots)
                    if (p.Record.Object.Name.EndsWith(" " + plot, StringComparison.Ordinal)) parts = p;
            if (parts is null)
            {
                world.Log.Warning($"Pads: no plot '{plot}'");
                continue;
            }
            var record = parts.Record;
            var spot = parts.UnlockPad;
            var pad = RidePad(world, spot, (stall is null ? "Ride_" : "Stall_") + plot, price, record, RideObjects(world, record));
            if (stall is not null)
            {
                pad.isStall = true;
                pad.StallHandler = stall.Stall;
            }
            if (previous is null)
            {
                pad.isFirstRide = true;
                pad.isGameTutorialArrowAvailable = true;
            }
            else
            {
                previous.nextRideUnlockTriggerToBeOpen = pad.Object;
                previous.isNextRideUnlockTriggerAvailable = true;
                spot.SetActive(false);
                var at = spot.Transform.Position;
                camPoints.Add(Marker(world, "View of " + plot, at + new Vector3(0, 16, -15), 0f, cams));
                arrowList.Add(Arrow(world, arrows, "Arrow over " + plot, at));
            }
            park.parkRidesLockPoint.Add(pad.Object);
            previous = pad;
        }
        if (previous is not null) previous.isLastride = true;
        park.UnlockCamPoints = camPoints.ToArray();
        park.UnlockArrows = arrowList.ToArray();

        GatePads(world, hub, park, gate, gateBooths);
    }

    /// <summary>The holder the ride's or stall's objects stand in while locked (the ride content builds into it).</summary>
    private static SceneObject RideObjects(World world, Rides_Handler record)
    {
        var holder = record.Object.Find("Ride objects") ?? world.CreateObject("Ride objects", record.Object);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>A ride or stall pad on <paramref name="spot"/>: its trigger, ring, fill, label, particles and entry point.</summary>
    public static UnlockRideTrigger_Handler RidePad(World world, SceneObject spot, string key, int price, Rides_Handler record, SceneObject? rideObjects)
    {
        var (fill, label) = Ground(world, spot);
        var particles = world.CreateObject("Opening particles", record.Object);
        particles.Transform.Position = spot.Transform.Position;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            Shape(world, "Spark", PrimitiveKind.Sphere, new Vector3(MathF.Cos(a) * 1.2f, 1.5f + 0.2f * i, MathF.Sin(a) * 1.2f), new Vector3(0.3f), PadRing, particles).Emission = PadRing;
        }
        particles.AddComponent<OpeningSparks>();
        particles.SetActive(false);
        var entry = Marker(world, "Player point after opening", Vector3.Zero, spot.Transform.EulerAngles.Y + 180f, record.Object);
        entry.Transform.Position = spot.Transform.Position - spot.Transform.Forward * 2.5f;

        var pad = spot.AddComponent<UnlockRideTrigger_Handler>();
        pad.rideNamePref = key + "Open";
        pad.rideCurrentPricePref = key + "Price";
        pad.rideUnlockFillImagePref = key + "Fill";
        pad.rideUnlockString = key + "_Unlocked";
        pad.totalPriceOfRide = price;
        pad.rideHandler = record;
        pad.rideLockedObjectsToBeOpen = rideObjects;
        pad.rideOpen_Particles = particles;
        pad.playerPointOnRideTicketEntryPoint = entry;
        pad.rideUnlockTriggerFillImage = fill;
        pad.ride_G_Cash_PriceText = label;
        return pad;
    }

    /// <summary>A gate entry pad on <paramref name="spot"/> that opens <paramref name="queue"/> and its booth's stand.</summary>
    public static UnlockTicketEntryPointTrigger_Handler EntryPad(World world, SceneObject spot, string key, int price, TicketingLineStorage queue, SceneObject? booth, SceneObject? openSign, SceneObject? closedSign)
    {
        var (fill, label) = Ground(world, spot);
        var pad = spot.AddComponent<UnlockTicketEntryPointTrigger_Handler>();
        pad.StartOrder = EntryPadStartOrder;
        pad.ticketEntryPointNamePref = key + "Open";
        pad.rideCurrentPricePref = key + "Price";
        pad.rideUnlockFillImagePref = key + "Fill";
        pad.EntryPointUnlockString = key + "_Unlocked";
        pad.totalPriceOfTicketEntryPoint = price;
        pad.ticketCollectorTrigger = booth;
        pad.peoplesStandingPoints = queue.Object;
        pad.isParkOutSideEntryPoint = true;
        pad.entryPointGateUnlockSign = openSign;
        pad.entryPointGatelockSign = closedSign;
        pad.ticketEntryPointUnlockTriggerFillImage = fill;
        pad.entryPoint_G_Cash_PriceText = label;
        return pad;
    }

    /// <summary>
    /// A ride's further line pad on <paramref name="spot"/>: it opens <paramref name="booth"/> and hands line
    /// <paramref name="line"/> of <paramref name="record"/> to the waiting visitors.
    /// </summary>
    public static UnlockTicketEntryPointTrigger_Handler RideLinePad(World world, SceneObject spot, string key, int price, TicketingLineStorage queue, SceneObject booth, Rides_Handler record, int line)
    {
        var pad = EntryPad(world, spot, key, price, queue, booth, null, null);
        pad.isParkOutSideEntryPoint = false;
        pad.rideHandler = record;
        pad.rideTicektEntryPointNumber = line;
        return pad;
    }

    private static void GatePads(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, ParkFence.GateParts gate, List<ParkOutSideTicketCollectorTrigger> gateBooths)
    {
        var spots = gate.EntryPads;
        UnlockTicketEntryPointTrigger_Handler? previous = null;
        var chain = new List<UnlockTicketEntryPointTrigger_Handler>();
        foreach (var (lane, price) in GateChain)
        {
            if (lane >= spots.Count || lane >= gate.Queues.Count || lane >= gateBooths.Count)
            {
                world.Log.Warning($"Pads: gate lane {lane} is incomplete; no entry pad");
                continue;
            }
            var queue = gate.Queues[lane];
            var booth = gate.BoothStands[lane].Parent!;
            var openSign = Shape(world, "Open sign", PrimitiveKind.Box, new Vector3(1.6f, 3.2f, -1f), new Vector3(1.4f, 0.5f, 0.1f), PadFill, booth).Object;
            var closedSign = Shape(world, "Closed sign", PrimitiveKind.Box, new Vector3(1.6f, 3.2f, -1f), new Vector3(1.4f, 0.5f, 0.1f), Palette.GateRed, booth).Object;
            openSign.SetActive(false);
            // The pad opens the lane's booth volume (the trigger the player serves from), not just its stand.
            var pad = EntryPad(world, spots[lane], "GateLane" + lane, price, queue, gateBooths[lane].Object, openSign, closedSign);
            chain.Add(pad);
            if (previous is null) pad.isGameTutorialArrowAvailable = true;
            else
            {
                previous.nextUnlockTicketCollectorPoint = pad.Object;
                previous.isNextUnlockTicketCollectorPointAvailable = true;
                pad.Object.SetActive(false);
            }
            previous = pad;
        }
        // During the tutorial the first gate pad's opening leaves the next pad hidden; the tutorial's end shows it.
        if (chain.Count > 1)
        {
            var keeper = world.CreateObject("Gate pads after the tutorial");
            keeper.SetActive(false);
            var after = keeper.AddComponent<NextEntryPadAfterTutorial>();
            after.Opened = chain[0];
            after.Next = chain[1];
            hub.ParkOutSideObjectsToBeOpenAfterTutorial = [.. hub.ParkOutSideObjectsToBeOpenAfterTutorial, keeper];
        }
        // The first entry pad waits for the first ride (its pad shows it) and for the tutorial's hint.
        var first = park.parkRidesLockPoint.Count > 0 ? park.parkRidesLockPoint[0]?.GetComponent<UnlockRideTrigger_Handler>() : null;
        var firstGate = spots.Count > 0 ? spots[0].GetComponent<UnlockTicketEntryPointTrigger_Handler>() : null;
        if (first is not null && firstGate is not null)
        {
            first.parkOutSideUnlockEntryPoint1_Trigger = firstGate.Object;
            if (!world.Prefs.HasKey(GameConstants.isTutorialCompleted) || world.Prefs.GetInt(first.rideNamePref) != 1) firstGate.Object.SetActive(false);
        }
    }

    /// <summary>
    /// The pad's ground display: a trigger, a yellow ring with a green disc that grows with the fill, and over
    /// them a world canvas lying on the pad: a dark track, the white radial fill sweeping round it, and the
    /// price still due in large bold type. The canvas turns about the pad's up axis so the price reads upright
    /// from the camera behind the player, whichever way the plot faces.
    /// </summary>
    private static (UIImage Fill, UIText Label) Ground(World world, SceneObject spot)
    {
        var trigger = spot.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.4f, 2f, 2.4f);
        trigger.Center = new Vector3(0, 1f, 0);
        Shape(world, "Ring", PrimitiveKind.Cylinder, new Vector3(0, 0.12f, 0), new Vector3(2.2f, 0.04f, 2.2f), PadRing, spot);
        var disc = Shape(world, "Fill disc", PrimitiveKind.Cylinder, new Vector3(0, 0.15f, 0), new Vector3(0.01f, 0.04f, 0.01f), PadFill, spot);

        var display = world.CreateObject("Display", spot);
        display.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var canvas = display.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        // Wider than the ring, so the longest prices ("50.0K") overhang it instead of being cut off.
        canvas.ReferenceSize = new Vector2(320f, 256f);
        canvas.SetWorldWidth(2.1f * 320f / 256f);
        canvas.LieFlat = true;
        canvas.Facing = WorldCanvasFacing.Upright;
        var track = world.CreateObject("Track", display).AddComponent<UIImage>();
        track.Place(UIAnchor.Center, Vector2.Zero, new Vector2(256f, 256f));
        track.Picture = PictureNames.Ring;
        track.Color = new Color(0.1f, 0.1f, 0.12f, 0.45f);
        var fill = world.CreateObject("Fill", display).AddComponent<UIImage>();
        fill.Place(UIAnchor.Center, Vector2.Zero, new Vector2(256f, 256f));
        fill.Picture = PictureNames.Ring;
        fill.Fill = FillMethod.Radial;
        fill.Color = Color.White;
        var label = world.CreateObject("Price", fill.Object).AddComponent<UIText>();
        label.Place(UIAnchor.Center, Vector2.Zero, new Vector2(320f, 110f));
        label.FontSize = 84f;
        label.Bold = true;
        label.Color = Color.White;
        label.Outline = new Color(0.08f, 0.08f, 0.1f);
        var view = spot.AddComponent<PadGroundView>();
        view.Fill = fill;
        view.Disc = disc;
        return (fill, label);
    }

    private static SceneObject Arrow(World world, SceneObject parent, string name, Vector3 at)
    {
        var arrow = world.CreateObject(name, parent);
        arrow.Transform.Position = at + new Vector3(0, 3.2f, 0);
        var head = Shape(world, "Head", PrimitiveKind.Cone, Vector3.Zero, new Vector3(1.2f, 1.4f, 1.2f), Palette.Arrow, arrow);
        head.Rotation = MathUtil.FromEuler(180, 0, 0);
        head.Emission = Palette.Arrow.Scale(0.35f);
        arrow.SetActive(false);
        return arrow;
    }
}
