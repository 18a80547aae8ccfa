/*
 * Builds each food stall on its plot and returns the parts that the pads, the food court and the
 * hub connect to. Build pairs an entry of the Kinds table with a plot record and a layout entry by
 * name, then BuildStall puts up the hut, counter and booth and calls the helpers for the restock
 * trigger, drones and assistant. The booth is the centre of the wiring: those helpers all take it
 * as an argument, so it must exist first. What belongs to an open stall goes under its "Ride
 * objects", which start inactive; the restock trigger and drone manager hang from the plot's root
 * instead.
 */
using System.Numerics;
using Content.Park.RideContent;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The six food stalls on their plots by the main path. Each stall, hidden with its plot's objects until its
/// pad opens it: a hut with an awning over the back and a counter in front holding 20 item models, the booth
/// at the ticket stand, the stock number over the hut, an "OPEN" sign, and the assistant waiting by the
/// stall. Beside it, always there: the cash pile north of the hut, the restock trigger south of it (shown when
/// sold out), and the drone manager with its start and end points in the sky behind the stall.
/// </summary>
internal static class FoodStalls
{
    /// <summary>What one stall is: its plot, kinds, look and keys.</summary>
    public sealed record Kind(string Plot, string Title, WendingMachineTicketCollectorTrigger.FoodAndGiftStalls Stall,
        TransportaionTriggerOnStall.parkStalls Restock, DroneManager.DronePath Drone, Color Roof, Color Item, PrimitiveKind ItemShape, Vector3 ItemSize);

    /// <summary>
    /// The order of this table matters. It sets the order of the stalls in the food-court panel,
    /// and an entry's index picks its assistant's look, alternating between the two. Plot must
    /// match both the layout's name and the end of the plot record's name, and the booth's keys are
    /// composed from it, so changing it changes those keys as well. The three enum values in an
    /// entry must name the same stall, since different components each read their own.
    /// </summary>
    public static readonly Kind[] Kinds =
    [
        new("IceCream", "ICE CREAM", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.iceCreamStall, TransportaionTriggerOnStall.parkStalls.iceCreamStall,
            DroneManager.DronePath.iceCreamStall, Color.Hex("#FF8FAB"), Color.Hex("#FFF1C1"), PrimitiveKind.Cone, new(0.16f, 0.24f, 0.16f)),
        new("CokeVendingMachine", "COKE", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.cokeWendingMachine, TransportaionTriggerOnStall.parkStalls.wendingMachine,
            DroneManager.DronePath.cokeWendingMachine, Color.Hex("#D62828"), Color.Hex("#6B2E1F"), PrimitiveKind.Cylinder, new(0.12f, 0.28f, 0.12f)),
        new("Coconut", "COCONUT", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.coconutStall, TransportaionTriggerOnStall.parkStalls.Coconut,
            DroneManager.DronePath.coconutStall, Color.Hex("#52B788"), Color.Hex("#7F5539"), PrimitiveKind.Sphere, new(0.2f, 0.2f, 0.2f)),
        new("Donut", "DONUT", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.donutStall, TransportaionTriggerOnStall.parkStalls.Donut,
            DroneManager.DronePath.donutStall, Color.Hex("#CDB4DB"), Color.Hex("#F72585"), PrimitiveKind.Torus, new(0.2f, 0.08f, 0.2f)),
        new("Coffee", "COFFEE", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.CoffeeStall, TransportaionTriggerOnStall.parkStalls.Coffee,
            DroneManager.DronePath.CoffeeStall, Color.Hex("#9C6644"), Color.Hex("#FFFFFF"), PrimitiveKind.Cylinder, new(0.14f, 0.18f, 0.14f)),
        new("Burger", "BURGER", WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.BurgerStall, TransportaionTriggerOnStall.parkStalls.Burger,
            DroneManager.DronePath.BurgerStall, Color.Hex("#F4A261"), Color.Hex("#E76F51"), PrimitiveKind.Sphere, new(0.22f, 0.12f, 0.22f)),
    ];

    /// <summary>
    /// Sets both the models on the counter and the booth's sale count. The layout in BuildStall has
    /// room for two rows of ten: with a larger number item 20 would get the same position as item
    /// 10.
    /// </summary>
    public const int ItemsOnCounter = 20;
    /// <summary>
    /// One price for all stalls; it is copied into each booth as its ticket price.
    /// </summary>
    public const int Price = 5;
    /// <summary>The assistant's walking speed and turning factor.</summary>
    public const int AssistantSpeed = 3, AssistantTurn = 5;

    public static readonly Color Counter = Color.Hex("#FFFFFF");
    public static readonly Color Wall = Color.Hex("#FFF8E7");
    /// <summary>
    /// The colour that ties restocking together: the pad beside a stall, the supply point's loading
    /// pad and the crates under the drones all use it. It shares its name with a property of Kind
    /// and one of Parts, which hold an enum value and a trigger.
    /// </summary>
    public static readonly Color Restock = Color.Hex("#FFB703");

    /// <summary>What the builder made, for the pads, the food court and the hub.</summary>
    public sealed record Parts(Kind Kind, RidePlots.PlotParts Plot, WendingMachineTicketCollectorTrigger Stall, TransportaionTriggerOnStall Restock,
        DroneManager Drones, TicketCollectorPersonForStall Assistant, SceneObject Objects);

    /// <summary>
    /// The bank note and the drone template are made once and shared by the stalls. A kind is built
    /// only when both a plot record and a layout entry are found; otherwise a warning is logged and
    /// the kind is left out, so callers should go by the list's length and each entry's Kind, not
    /// by a fixed index.
    /// </summary>
    public static List<Parts> Build(World world, ParkManagerScript_Handler park, List<RidePlots.PlotParts> plots)
    {
        var note = RideKit.Note(world);
        var drone = DroneTemplate(world);
        var list = new List<Parts>();
        foreach (var kind in Kinds)
        {
            RidePlots.PlotParts? parts = null;
            // The leading space makes the plot name match as a whole last word: " Donut" fits a
            // record named "Plot Donut" but not "PlotDonut". The comparison is case-sensitive, and
            // since the loop does not stop at a hit, the last match is used.
            foreach (var p in plots)
                if (p.Record.Object.Name.EndsWith(" " + kind.Plot, StringComparison.Ordinal)) parts = p;
            Plot? plot = null;
            foreach (var p in ParkLayout.Stalls)
                if (p.Name == kind.Plot) plot = p;
            if (parts is null || plot is null)
            {
                world.Log.Warning($"Stalls: no plot '{kind.Plot}'");
                continue;
            }
            list.Add(BuildStall(world, park, parts, plot, kind, note, drone));
        }
        return list;
    }

    private static Parts BuildStall(World world, ParkManagerScript_Handler park, RidePlots.PlotParts parts, Plot plot, Kind kind, SceneObject note, FoodItemsRefernceInDrone drone)
    {
        var root = parts.Record.Object;
        // Reuses the plot's existing container when there is one, so that whatever opens the plot
        // also reveals the stall. It is switched off before anything is added, and the hut,
        // counter, booth, signs and assistant are then built beneath an inactive parent.
        var objects = root.Find("Ride objects") ?? world.CreateObject("Ride objects", root);
        objects.SetActive(false);
        var f = plot.Forward;
        var edge = plot.BoothEdge;
        // The plot's centre is a 2D point on the ground, so its Y becomes the world's Z.
        var centre = new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var yaw = MathUtil.Yaw(plot.Yaw);
        bool machine = kind.Stall == WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.cokeWendingMachine;

        Hut(world, objects, plot, kind, machine);

        // The counter along the front edge, its 20 models in two rows on top, hidden until stocked.
        var counter = world.CreateObject("Counter", objects);
        // The counter is 0.7 deep and set back by half of that, which puts its front face exactly
        // on the booth edge.
        counter.Transform.Position = edge - f * 0.35f;
        counter.Transform.Rotation = yaw;
        Shape(world, "Counter top", PrimitiveKind.Box, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 1f, 0.7f), Counter, counter);
        // Solid from a little before its front to a little short of its back, where the serving player stands.
        Solid.Box(counter, new Vector2(2.4f, 0.7f), new Vector2(0, 0.25f), margin: 0f);
        var items = new List<SceneObject?>();
        for (int i = 0; i < ItemsOnCounter; i++)
        {
            // Row 0 is the one nearer the customers. Columns run from -1.0 to -1.0 + 9 * 0.22 =
            // 0.98, which stays within the 2.4 wide top.
            int row = i / 10, col = i % 10;
            // Selling order runs from the queue's end of the counter (south) to the far end.
            float along = -1.0f + col * 0.22f;
            float across = row == 0 ? 0.15f : -0.15f;
            var item = Shape(world, "Item " + i, kind.ItemShape, Vector3.Zero, kind.ItemSize, kind.Item, counter).Object;
            // Set in world space from the counter's position, the plot's axes and the top's height
            // of 1. An ice cream 0.24 high is therefore centred at 1.12 and stands on the surface
            // instead of sinking into it.
            item.Transform.Position = counter.Transform.Position + new Vector3(0, 1f + kind.ItemSize.Y / 2, 0) + plot.Right * -along + f * across;
            item.SetActive(false);
            items.Add(item);
        }

        // The booth at the ticket stand, raised so the drones come down to the counter, not the floor.
        var stand = parts.TicketStands[0];
        var booth = RideKit.BoothVolume<WendingMachineTicketCollectorTrigger>(world, stand, "Stall booth", parts.Queues[0]);
        var bo = booth.Object;
        // Moved under the stall's objects so that it is hidden and shown with them, keeping its
        // world pose so the new parent does not displace it.
        bo.SetParent(objects, keepWorldPose: true);
        bo.Transform.Position = stand.Transform.Position + new Vector3(0, 2.2f, 0);
        var box = bo.GetComponent<BoxCollider>()!;
        // The booth object was lifted by 2.2, so the volume is lowered by 1.2 to keep its centre
        // 1.0 above the stand, where a player on the ground can still enter it. Change the two
        // numbers together.
        box.Center = new Vector3(0, -1.2f, 0);

        // The booth is pointed at the plot's root whatever the kind; isCokeStall is what marks the
        // vending machine. The two keys contain the plot name, for example Stall_Donut_Stock and
        // Stall_Donut_StockReset, which keeps one stall's numbers apart from another's.
        booth.wenidngMachine = root;
        booth.isCokeStall = machine;
        booth.peopleStorage = parts.Queues[0].Object;
        booth.cashPrefab = note;
        booth.stallObjectPref = $"Stall_{kind.Plot}_Stock";
        booth.OldStallObjectPref = $"Stall_{kind.Plot}_StockReset";
        booth.stallTicketPrice = Price;
        booth.currentFoodAndGiftStall = kind.Stall;
        booth.stallObjectsToSale_Count = ItemsOnCounter;
        booth.peoplesAudioSource = world.CreateObject("Stall sounds", bo).AddComponent<Engine.Audio.AudioSource>();
        var kindOf = kind.Stall switch
        {
            WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.iceCreamStall => booth.IceCreams,
            WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.cokeWendingMachine => booth.BottleList,
            WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.coconutStall => booth.coconuts,
            WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.donutStall => booth.DonutList,
            WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.CoffeeStall => booth.CoffeeList,
            _ => booth.BurgerList,
        };
        // kindOf refers to the booth's own list, so this fills the booth directly. Only the list
        // for this kind receives items, and the booth must have created it already.
        kindOf.AddRange(items);
        // Passes the number of items, 20, and not the index of the last one.
        SetIndex(booth, kind.Stall, items.Count);

        // The stock over the hut, and the sign that says the stall sells.
        var label = world.CreateObject("Stock label", objects);
        label.Transform.Position = centre + new Vector3(0, 3.6f, 0);
        var canvas = label.AddComponent<UICanvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.ReferenceSize = new Vector2(360f, 150f);
        // The canvas is laid out in 360 by 150 units and scaled to 2.6 wide, so one layout unit is
        // about 0.0072 and the plate is about 1.08 high. Sizes and fonts below are in layout
        // units.
        canvas.SetWorldWidth(2.6f);
        canvas.Facing = WorldCanvasFacing.Camera;
        var plate = Ui<UIImage>(world, "Plate", label);
        plate.Stretch();
        plate.Color = new Color(0.1f, 0.1f, 0.12f, 0.7f);
        plate.CornerRadius = 40;
        var title = Ui<UIText>(world, "Title", plate.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 8), new Vector2(340, 56));
        title.Text = kind.Title;
        title.FontSize = 44;
        title.Bold = true;
        title.Color = kind.Roof;
        var count = Ui<UIText>(world, "Stock", plate.Object);
        count.Place(UIAnchor.Bottom, new Vector2(0, -6), new Vector2(340, 80));
        count.FontSize = 68;
        count.Bold = true;
        count.Color = Color.White;
        // The booth gets the text element itself; no number is written here.
        booth.StallsItemText = count;
        // The sign faces the path's visitors coming up from the gate (and the camera behind the player).
        var open = Shape(world, "Open sign", PrimitiveKind.Box, new Vector3(0, 0, 0), new Vector3(1.0f, 0.36f, 0.08f), Color.Hex("#2DC653"), objects);
        open.Emission = Color.Hex("#2DC653").Scale(0.4f);
        // Only the position follows the plot. Unlike the counter and the hut, the sign is not
        // turned by the plot's yaw, which is what lets it face along the path.
        open.Object.Transform.Position = edge + new Vector3(0, 2.8f, 0) + plot.Right * 0.9f;
        booth.itemAvaliableObjects = open.Object;

        // The cash pile north of the hut: a small grid, a pad clear of the stand and the unlock pad.
        var spot = new CashPileContent.PileSpot($"{kind.Plot} cash pile", new Vector3(centre.X - 0.6f, 0, plot.MaxZ + 0.6f), $"StallCash_{kind.Plot}_Count", $"StallCash_{kind.Plot}_Value");
        // The pile is built by the general cash pile code and then adapted to the narrow strip
        // beside a stall, with closer spacing and a smaller pad.
        var pile = CashPileContent.Build(world, spot, note);
        pile.rowSpacing = 0.6f;
        pile.columnSpacing = 0.6f;
        pile.ySpacingAfterFullGrid = 0.3f;
        // The collider and the visible floor get the same size and offset, so the player collects
        // where the pad is drawn. The 0.6 in x cancels the shift of the pile's origin, which
        // centres the pad on the plot. In z it covers MaxZ + 0.3 to MaxZ + 2.7 and ends 0.4 before
        // the assistant's trigger, which starts at MaxZ + 3.1. The pile must come with a box
        // collider and a child named "Pad".
        var pad = pile.Object.GetComponent<BoxCollider>()!;
        pad.Size = new Vector3(2.4f, 2f, 2.4f);
        pad.Center = new Vector3(0.6f, 1f, 0.9f);
        var floor = pile.Object.Find("Pad")!.GetComponent<ShapeRenderer>()!;
        floor.Size = new Vector3(2.4f, 1f, 2.4f);
        floor.Offset = new Vector3(0.6f, 0.02f, 0.9f);
        pile.Object.SetParent(parts.CashPile, keepWorldPose: true);
        booth.cashCollector_Trigger = pile;

        // The trigger and the drone manager are made separately, so the link between them is added
        // here once both exist. Until that assignment the trigger has no drone manager to call.
        var restock = RestockTrigger(world, root, plot, kind, booth);
        booth.wenidngMachineObjectCollectorTrigger = restock.Object;
        var drones = Drones(world, root, plot, kind, booth, drone);
        restock.droneManager = drones;
        var assistant = Assistant(world, objects, plot, kind, booth, stand);
        return new Parts(kind, parts, booth, restock, drones, assistant, objects);
    }

    /// <summary>
    /// Stores the booth's remaining stock in the counter that belongs to its kind. The switch must
    /// agree with the one that picks the item list, or a booth would hold models under one food and
    /// a count under another. Burger takes the default branch.
    /// </summary>
    private static void SetIndex(WendingMachineTicketCollectorTrigger booth, WendingMachineTicketCollectorTrigger.FoodAndGiftStalls kind, int n)
    {
        switch (kind)
        {
            case WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.iceCreamStall: booth.totalIceCreamsToSaleCount = n; break;
            case WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.cokeWendingMachine: booth.totalBottlesToSaleCount = n; break;
            case WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.coconutStall: booth.totalCoconutsToSaleCount = n; break;
            case WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.donutStall: booth.totalDonutsToSaleCount = n; break;
            case WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.CoffeeStall: booth.totalCoffeeToSaleCount = n; break;
            default: booth.totalBurgerToSaleCount = n; break;
        }
    }

    /// <summary>The hut: back wall, side walls and a striped awning over the back half, clear of the counter.</summary>
    private static void Hut(World world, SceneObject parent, Plot plot, Kind kind, bool machine)
    {
        var f = plot.Forward;
        var r = plot.Right;
        var centre = new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        // A booth facing east or west has its depth along X, one facing north or south along Z. A
        // plot of 3 by 5 that faces east is thus 3 deep and 5 wide.
        float depth = plot.Booth is Facing.East or Facing.West ? plot.Size.X : plot.Size.Y;
        float width = plot.Booth is Facing.East or Facing.West ? plot.Size.Y : plot.Size.X;
        var yaw = MathUtil.Yaw(plot.Yaw);
        // The reference line for the whole hut, 0.15 inside the plot's rear edge, so the 0.2 thick
        // back wall stays within the plot.
        var back = centre - f * (depth / 2 - 0.15f);
        if (machine)
        {
            // The vending machine: a tall red cabinet with a lit front and a slot, the counter before it.
            var cabinet = Shape(world, "Vending machine", PrimitiveKind.Box, Vector3.Zero, new Vector3(1.8f, 2.4f, 1.0f), kind.Roof, parent);
            cabinet.Object.Transform.Position = back + f * 0.6f + new Vector3(0, 1.2f, 0);
            cabinet.Object.Transform.Rotation = yaw;
            Solid.Box(cabinet.Object, new Vector2(1.8f, 1.0f));
            // The panel's centre is at 0.51 and it is 0.02 thick, so it begins exactly at the
            // cabinet's front face, 0.5 from its centre, and sticks out a little instead of being
            // buried in it. The logo uses the same depth.
            var front = Shape(world, "Lit front", PrimitiveKind.Box, new Vector3(0, 0.25f, 0.51f), new Vector3(1.4f, 1.3f, 0.02f), Color.Hex("#F1FAEE"), cabinet.Object);
            front.Emission = Color.Hex("#F1FAEE").Scale(0.5f);
            Shape(world, "Logo", PrimitiveKind.Box, new Vector3(0, 1.0f, 0.51f), new Vector3(1.4f, 0.3f, 0.02f), Color.White, cabinet.Object);
            // The vending machine is complete without walls or an awning, so the rest of the
            // method applies to the other stalls only.
            return;
        }
        var wall = Shape(world, "Back wall", PrimitiveKind.Box, Vector3.Zero, new Vector3(width, 2.4f, 0.2f), Wall, parent);
        wall.Object.Transform.Position = back + new Vector3(0, 1.2f, 0);
        wall.Object.Transform.Rotation = yaw;
        Solid.Box(wall.Object, new Vector2(width, 0.2f));
        // The side walls close the back of the hut only: the serving player comes in beside the counter.
        foreach (float s in new[] { -1f, 1f })
        {
            var side = Shape(world, "Side wall", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.15f, 2.4f, depth * 0.4f), Wall, parent);
            // A wall 0.4 of the depth long, centred 0.2 of the depth ahead of the back line,
            // starts at that line and ends before the middle of the plot. The 0.08 keeps its outer
            // face just inside the plot's side.
            side.Object.Transform.Position = back + f * (depth * 0.2f) + r * (s * (width / 2 - 0.08f)) + new Vector3(0, 1.2f, 0);
            side.Object.Transform.Rotation = yaw;
            Solid.Box(side.Object, new Vector2(0.15f, depth * 0.4f), margin: 0.05f);
        }
        for (int i = 0; i < 5; i++)
        {
            // Five stripes share the width, each 0.01 wider than its share so that no gap shows
            // between them. Subtracting 2 centres the set: on a hut 5 wide the middles are at -2,
            // -1, 0, 1 and 2. The even stripes take the roof colour, so both outer ones are
            // coloured.
            var stripe = Shape(world, "Awning", PrimitiveKind.Box, Vector3.Zero, new Vector3(width / 5 + 0.01f, 0.12f, depth * 0.62f), i % 2 == 0 ? kind.Roof : Color.White, parent);
            stripe.Object.Transform.Position = back + f * (depth * 0.3f) + r * ((i - 2) * width / 5) + new Vector3(0, 2.5f, 0);
            stripe.Object.Transform.Rotation = yaw;
        }
    }

    /// <summary>The restock trigger south of the stall: a yellow crate pad, shown while sold out.</summary>
    private static TransportaionTriggerOnStall RestockTrigger(World world, SceneObject root, Plot plot, Kind kind, WendingMachineTicketCollectorTrigger booth)
    {
        var o = world.CreateObject("Restock trigger", root);
        // The trigger reaches 1.1 from its centre, so at 1.6 south of the plot it leaves 0.5 free
        // and a customer at the stall does not touch it. The food court copies this position for
        // the trolley's goal point.
        o.Transform.Position = new Vector3(plot.Centre.X, 0, plot.MinZ - 1.6f);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.2f, 2f, 2.2f);
        box.Center = new Vector3(0, 1f, 0);
        Shape(world, "Restock pad", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2f, 0.06f, 2f), Restock.WithAlpha(0.85f), o);
        var crate = Shape(world, "Crate", PrimitiveKind.Box, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.7f, 0.7f), Color.Hex("#B5835A"), o);
        Shape(world, "Crate band", PrimitiveKind.Box, new Vector3(0, 0, 0), new Vector3(0.72f, 0.12f, 0.72f), kind.Roof, crate.Object);
        var trigger = o.AddComponent<TransportaionTriggerOnStall>();
        trigger.WendingMachineCollector = booth;
        trigger.currentParkStall = kind.Restock;
        trigger.StallAnalyticsString = $"Stall_{kind.Plot}_Restocked_By_Drones";
        // Starts hidden. The booth and the sold-out screen both hold references to this trigger,
        // and being outside the stall's objects it can be shown or hidden without touching the
        // stall itself.
        o.SetActive(false);
        return trigger;
    }

    /// <summary>The drone manager, always active, with its points in the sky behind the stall and its camera view.</summary>
    private static DroneManager Drones(World world, SceneObject root, Plot plot, Kind kind, WendingMachineTicketCollectorTrigger booth, FoodItemsRefernceInDrone template)
    {
        var o = world.CreateObject("Drone manager", root);
        var centre = new Vector3(plot.Centre.X, 0, plot.Centre.Y);
        var m = o.AddComponent<DroneManager>();
        m.DronePrefab = template;
        // Both points lie 24 units behind the stall, the start 18 to the south and the end 22 to
        // the north, so they are 40 apart in z. The offsets along z and upwards use world axes;
        // only the distance behind depends on which way the plot faces.
        m.DroneStartingPoint = Marker(world, "Drone start", centre - plot.Forward * 24f + new Vector3(0, 14f, -18f), 0f, o);
        m.DroneEndingPoint = Marker(world, "Drone end", centre - plot.Forward * 24f + new Vector3(0, 16f, 22f), 0f, o);
        m.StallCamPosition = Marker(world, "Stall view", centre + new Vector3(0, 12f, -12f), 0f, o);
        m.WendingMachineCollector = booth;
        m.currentPath = kind.Drone;
        return m;
    }

    /// <summary>The assistant north of the cash pile, with its hire sign and countdown, and its serving point at the stand.</summary>
    private static TicketCollectorPersonForStall Assistant(World world, SceneObject objects, Plot plot, Kind kind, WendingMachineTicketCollectorTrigger booth, SceneObject stand)
    {
        var homeAt = new Vector3(plot.Centre.X, 0, plot.MaxZ + 3.9f);
        // Only an east-facing booth gives 90 degrees; any other facing gives 270.
        float faceYaw = plot.Booth == Facing.East ? 90f : 270f;
        // Home is a marker beside the assistant in the hierarchy, not beneath it, so it stays in
        // place when the assistant walks off and remains a valid point to return to.
        var home = Marker(world, "Assistant home", Vector3.Zero, 0f, objects);
        home.Transform.Position = homeAt;
        home.Transform.Rotation = MathUtil.Yaw(faceYaw);
        var serve = Marker(world, "Assistant serving point", Vector3.Zero, 0f, objects);
        // Taken from the ticket stand and not from the booth, whose object has been raised by 2.2
        // and would put the assistant in the air.
        serve.Transform.Position = stand.Transform.Position;
        serve.Transform.Rotation = MathUtil.Yaw(plot.Yaw + 180f);

        var o = world.CreateObject("Stall assistant", objects);
        o.Transform.Position = homeAt;
        o.Transform.Rotation = MathUtil.Yaw(faceYaw);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        box.Center = new Vector3(0, 1f, 0);
        var animator = o.AddComponent<Animator>();
        // The parameter name comes from the assistant's own component, so the controller and the
        // code that sets it cannot drift apart.
        animator.Controller = new AnimatorController("Stall assistant", "Idle").WithStates("Walking").WithBool(TicketCollectorPersonForStall.Walking);
        Templates.VisitorTemplates.Figure(world, o, AssistantLook(kind), animator);

        var sign = world.CreateObject("Hire sign", o);
        sign.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var signCanvas = sign.AddComponent<UICanvas>();
        signCanvas.RenderMode = CanvasRenderMode.World;
        signCanvas.ReferenceSize = new Vector2(300f, 110f);
        signCanvas.SetWorldWidth(1.8f);
        signCanvas.Facing = WorldCanvasFacing.Camera;
        var signPlate = Ui<UIImage>(world, "Plate", sign);
        signPlate.Stretch();
        signPlate.Color = Color.Hex("#2DC653");
        signPlate.CornerRadius = 40;
        var signText = Ui<UIText>(world, "Text", signPlate.Object);
        signText.Stretch();
        signText.Text = "HIRE ME";
        signText.FontSize = 54;
        signText.Bold = true;
        signText.Color = Color.White;

        var timer = world.CreateObject("Countdown", o);
        // The countdown hangs at the same height as the hire sign, so the two are meant to take
        // turns. The sign is visible at first, and only the countdown's plate is hidden, while its
        // canvas object remains active.
        timer.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var timerCanvas = timer.AddComponent<UICanvas>();
        timerCanvas.RenderMode = CanvasRenderMode.World;
        timerCanvas.ReferenceSize = new Vector2(260f, 100f);
        timerCanvas.SetWorldWidth(1.6f);
        timerCanvas.Facing = WorldCanvasFacing.Camera;
        var timerPlate = Ui<UIImage>(world, "Plate", timer);
        timerPlate.Stretch();
        timerPlate.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        timerPlate.CornerRadius = 36;
        var timerText = Ui<UIText>(world, "Time", timerPlate.Object);
        timerText.Stretch();
        timerText.FontSize = 60;
        timerText.Bold = true;
        timerText.Color = Color.Hex("#FFD60A");
        timerText.Text = "05:00";
        timerPlate.Object.SetActive(false);

        var a = o.AddComponent<TicketCollectorPersonForStall>();
        a.StallHandler = booth;
        a.TimerText = timerText;
        a.HelperOrginalPostion = home;
        a.StallPostion = serve;
        a.moveSpeed = AssistantSpeed;
        a.rotationSpeed = AssistantTurn;
        a.RotationOnY = faceYaw;
        a.HireAssistantImage = sign;
        // The same calculation as in AssistantLook, so the stall's figure and the pop-up model
        // agree: Coffee has index 4 and gets look 0, Burger has index 5 and gets look 1. The kind
        // must come from the Kinds table, because an unknown one would give -1.
        a.ModelIndexNumberForPopup = Array.IndexOf(Kinds, kind) % AssistantLooks;
        return a;
    }

    /// <summary>The number of assistant looks the pop-up can show.</summary>
    public const int AssistantLooks = 2;

    public static Templates.VisitorTemplates.Look AssistantLook(Kind kind) => AssistantLookAt(Array.IndexOf(Kinds, kind) % AssistantLooks);

    /// <summary>
    /// Index 0 is the first look and any other value the second. Raising AssistantLooks therefore
    /// also needs a new branch here, or the extra models would repeat the second look.
    /// </summary>
    public static Templates.VisitorTemplates.Look AssistantLookAt(int i) => i == 0
        ? new("Assistant", Color.Hex("#E63946"), Color.Hex("#1D3557"), Color.Hex("#F1C27D"), Color.Hex("#3B2A1A"), 1f, 1f, Templates.VisitorTemplates.Hat.Cap, Color.White)
        : new("Assistant", Color.Hex("#F77F00"), Color.Hex("#264653"), Color.Hex("#8D5524"), Color.Hex("#1B1B1B"), 1f, 1f, Templates.VisitorTemplates.Hat.Boater, Color.Hex("#FFF1C1"));

    /// <summary>The delivery drone: a dark body, four rotors, and two crates of food hanging under it.</summary>
    private static FoodItemsRefernceInDrone DroneTemplate(World world)
    {
        var t = world.CreateTemplate("Delivery drone");
        Shape(world, "Body", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.9f, 0.25f, 0.9f), Color.Hex("#343A40"), t);
        for (int i = 0; i < 4; i++)
        {
            // Bit by bit through the corners: 0 is (-0.6, -0.6), 1 is (0.6, -0.6), 2 is (-0.6,
            // 0.6) and 3 is (0.6, 0.6).
            float x = i % 2 == 0 ? -0.6f : 0.6f, z = i < 2 ? -0.6f : 0.6f;
            // Each arm is centred halfway between the body's centre and its rotor and is stretched
            // along x only, to 0.1 + 0.54 = 0.64. MathF.Abs keeps that length positive for the
            // rotors on the negative side.
            Shape(world, "Arm", PrimitiveKind.Box, new Vector3(x / 2, 0, z / 2), new Vector3(0.1f, 0.06f, 0.1f) + new Vector3(MathF.Abs(x) * 0.9f, 0, 0), Color.Hex("#495057"), t);
            var rotor = Shape(world, "Rotor", PrimitiveKind.Cylinder, new Vector3(x, 0.15f, z), new Vector3(0.6f, 0.03f, 0.6f), Color.Hex("#ADB5BD"), t);
            rotor.Emission = Color.Hex("#ADB5BD").Scale(0.2f);
        }
        var food = new List<SceneObject?>();
        for (int i = 0; i < 2; i++)
            food.Add(Shape(world, "Food crate", PrimitiveKind.Box, new Vector3(i == 0 ? -0.22f : 0.22f, -0.35f, 0), new Vector3(0.38f, 0.38f, 0.38f), Restock, t).Object);
        var d = t.AddComponent<FoodItemsRefernceInDrone>();
        // The component sits on the template and lists its two crates, so the drone manager can
        // use it as its prefab and reach the food through it without searching by name.
        d.foodItemsInDrone = food.ToArray();
        return d;
    }
}
