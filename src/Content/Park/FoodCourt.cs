/*
 * Builds the parts of the food business that the stalls have in common and hands each to the
 * component that will use it: the hub, the park manager, a stall or the trolley rig. Build is the
 * entry point and must run after FoodStalls.Build, because screens, panel rows and goal points
 * bind to finished booths and restock triggers. Within it the stall screens come before the panel,
 * which extends the video button lists they start. Screens, panel, pop-up, supply point and
 * trolley models are created inactive, and other code reaches them through the references stored
 * here.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// What the stalls share on the hub: the food visitors carry, the sold-out stall screens (take a trolley, or
/// drones for a video), the food-court panel behind its button on the right of the screen, the food supply
/// point south of the ice-cream stall with a goal point at each restock trigger, the trolley's food models,
/// and the pop-up that offers a stall assistant.
/// </summary>
internal static class FoodCourt
{
    /// <summary>Where the trolley is loaded: south of the stalls, off the main path's west side.</summary>
    public static readonly Vector3 SupplyPoint = new(-6.5f, 0, 12.5f);

    /// <summary>
    /// The stall list can hold fewer than six entries, since FoodStalls.Build leaves out a kind
    /// whose plot it cannot find. The screens, rows and goals follow the list, so the hub and
    /// supply fields of a missing kind are left unassigned here. A null rig only skips the
    /// trolley's food models; the rest is built as usual.
    /// </summary>
    public static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, PlayerTransportaionHandler? rig, List<FoodStalls.Parts> stalls)
    {
        FoodInHand(world, hub);
        var canvasObject = world.CreateObject("Stall screens canvas");
        canvasObject.AddComponent<UICanvas>().SortOrder = 2;
        foreach (var s in stalls) StallScreen(world, hub, canvasObject, s);
        Panel(world, park, canvasObject, stalls);
        AssistantPopup(world, hub, canvasObject);
        Supply(world, hub, stalls);
        if (rig is not null) TrolleyLoads(world, rig);
    }

    /// <summary>A template per kind of food, and its pose in a visitor's hand.</summary>
    private static void FoodInHand(World world, GameplayScript_Handler hub)
    {
        // Makes one template from a body shape and, when a top colour is given, a sphere sized
        // from that body. For the ice cream, a cone 0.22 high and 0.14 wide, the scoop's centre
        // lands at 0.22 * 0.6 = 0.132 and it is 0.14 * 1.3 = 0.182 across, so it overhangs the
        // cone's rim. A null top leaves the body alone.
        SceneObject Food(string name, PrimitiveKind kind, Vector3 size, Color color, Color? top = null)
        {
            var t = world.CreateTemplate(name);
            Shape(world, "Food", kind, Vector3.Zero, size, color, t);
            if (top is { } c) Shape(world, "Top", PrimitiveKind.Sphere, new Vector3(0, size.Y * 0.6f, 0), new Vector3(size.X * 1.3f), c, t);
            return t;
        }
        var holder = world.CreateObject("Food in hand poses");
        // The foods share one offset, but each gets a marker of its own, so one pose can be
        // adjusted without moving the others.
        SceneObject Pose(string name) => Marker(world, name, new Vector3(0, 0.05f, 0.06f), 0f, holder);
        hub.iceCreamPrefab = Food("Ice cream", PrimitiveKind.Cone, new Vector3(0.14f, 0.22f, 0.14f), Color.Hex("#E9C46A"), Color.Hex("#FF8FAB"));
        hub.bottlePrefab = Food("Bottle", PrimitiveKind.Cylinder, new Vector3(0.1f, 0.26f, 0.1f), Color.Hex("#6B2E1F"));
        hub.coconutPrefab = Food("Coconut", PrimitiveKind.Sphere, new Vector3(0.2f), Color.Hex("#7F5539"));
        hub.coffeePrefab = Food("Coffee", PrimitiveKind.Cylinder, new Vector3(0.12f, 0.16f, 0.12f), Color.White);
        hub.donutPrefab = Food("Donut", PrimitiveKind.Torus, new Vector3(0.2f, 0.08f, 0.2f), Color.Hex("#F72585"));
        hub.burgerPrefab = Food("Burger", PrimitiveKind.Sphere, new Vector3(0.2f, 0.12f, 0.2f), Color.Hex("#E76F51"));
        hub.IceCreamInHand = Pose("Ice cream in hand");
        hub.BottleInHand = Pose("Bottle in hand");
        hub.CoconutInHand = Pose("Coconut in hand");
        hub.CoffeeInHand = Pose("Coffee in hand");
        hub.DonutInHand = Pose("Donut in hand");
        hub.BurgerInHand = Pose("Burger in hand");
    }

    /// <summary>
    /// Cards start centred in their parent. A caller that wants another offset calls Place again
    /// afterwards, as the stall screen and the assistant pop-up do, and the later call decides the
    /// final position.
    /// </summary>
    private static UIImage Card(World world, SceneObject parent, string name, Vector2 size)
    {
        var card = Ui<UIImage>(world, name, parent);
        card.Place(UIAnchor.Center, Vector2.Zero, size);
        card.Color = Color.Hex("#FFF8E7");
        card.CornerRadius = 40;
        card.RaycastTarget = true;
        return card;
    }

    private static UIText Text(World world, SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 at, Vector2 box)
    {
        var t = Ui<UIText>(world, name, parent);
        t.Place(anchor, at, box);
        t.Text = text;
        t.FontSize = size;
        t.Bold = true;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// The label is a separate text element stretched over the button, so a change of button size
    /// carries the label's box with it but not its font size; longer captions are given a smaller
    /// font by the caller.
    /// </summary>
    private static UIButton Button(World world, SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 at, Vector2 size, float font = 44)
    {
        var b = Ui<UIButton>(world, name, parent);
        b.Place(anchor, at, size);
        b.Color = color;
        b.CornerRadius = 28;
        var l = Ui<UIText>(world, "Label", b.Object);
        l.Stretch();
        l.Text = label;
        l.FontSize = font;
        l.Bold = true;
        l.Color = Color.White;
        return b;
    }

    /// <summary>The screen a sold-out stall's restock trigger opens: the trolley, or drones for a video.</summary>
    private static void StallScreen(World world, GameplayScript_Handler hub, SceneObject canvas, FoodStalls.Parts s)
    {
        var screen = Card(world, canvas, s.Kind.Title + " screen", new Vector2(900, 500));
        screen.Place(UIAnchor.Center, new Vector2(0, 60), new Vector2(900, 500));
        Text(world, screen.Object, "Title", s.Kind.Title + " SOLD OUT!", 64, s.Kind.Roof.Scale(0.8f), UIAnchor.Top, new Vector2(0, 40), new Vector2(820, 90));
        Text(world, screen.Object, "Body", "Restock the stall", 42, Color.Hex("#333333"), UIAnchor.Top, new Vector2(0, 140), new Vector2(820, 70));
        var trolley = Button(world, screen.Object, "Trolley button", "PUSH A TROLLEY", Color.Hex("#2A9D8F"), UIAnchor.Bottom, new Vector2(-210, -60), new Vector2(380, 130), 40);
        // Both buttons call straight into this stall's own restock trigger, so a screen can only
        // ever restock the stall it was built for, and the trigger must already exist when the
        // screen is made.
        trolley.OnClick.Bind(s.Restock.activeStallTransportingObjects);
        var video = Button(world, screen.Object, "Drones button", "\u25B6 DRONES", Color.Hex("#F77F00"), UIAnchor.Bottom, new Vector2(210, -60), new Vector2(380, 130), 40);
        video.OnClick.Bind(s.Restock.showStallRewardedVideo);
        var close = Button(world, screen.Object, "Close", "X", Color.Hex("#E63946"), UIAnchor.TopRight, new Vector2(-20, 20), new Vector2(80, 80));
        var screenObject = screen.Object;
        close.OnClick.Bind(() => screenObject.SetActive(false));
        close.OnClick.Bind(hub.playButtonClickSound);
        // The drones button starts hidden while the trolley button is visible from the start. The
        // stall receives the button's object in WatchVideoBtnObjects, which is how code outside
        // this method can reveal it.
        video.Object.SetActive(false);
        // This assigns a new one-item list and discards whatever the stall held before, so it has
        // to happen before Panel adds the button of the stall's row.
        s.Stall.WatchVideoBtnObjects = [video.Object];
        screenObject.SetActive(false);
        // The hub has one named field per stall screen, chosen by the restock kind. Burger is the
        // kind that reaches the default branch; a seventh kind would land there too and replace
        // the burger screen, so it would need a case of its own, here and in the matching switches
        // below.
        switch (s.Kind.Restock)
        {
            case TransportaionTriggerOnStall.parkStalls.iceCreamStall: hub.iceCreamStall_Screen = screenObject; break;
            case TransportaionTriggerOnStall.parkStalls.wendingMachine: hub.wendingMachine_Screen = screenObject; break;
            case TransportaionTriggerOnStall.parkStalls.Coconut: hub.Coconut_Screen = screenObject; break;
            case TransportaionTriggerOnStall.parkStalls.Donut: hub.Donut_Screen = screenObject; break;
            case TransportaionTriggerOnStall.parkStalls.Coffee: hub.Coffee_Screen = screenObject; break;
            default: hub.Burger_Screen = screenObject; break;
        }
    }

    /// <summary>The food-court panel: a row per stall (name, lock, drones for a video when sold out), the open ones first.</summary>
    private static void Panel(World world, ParkManagerScript_Handler park, SceneObject canvas, List<FoodStalls.Parts> stalls)
    {
        var open = Button(world, canvas, "Food court button", "FOOD", Color.Hex("#F77F00"), UIAnchor.Left, new Vector2(36, -40), new Vector2(170, 110));
        var panel = Card(world, canvas, "Food court panel", new Vector2(1000, 900));
        var panelObject = panel.Object;
        open.OnClick.Bind(() => panelObject.SetActive(true));
        Text(world, panelObject, "Title", "FOOD COURT", 64, Color.Hex("#E76F51"), UIAnchor.Top, new Vector2(0, 30), new Vector2(900, 90));
        var close = Button(world, panelObject, "Close", "X", Color.Hex("#E63946"), UIAnchor.TopRight, new Vector2(-20, 20), new Vector2(80, 80));
        close.OnClick.Bind(() => panelObject.SetActive(false));
        var sorter = panelObject.AddComponent<StallsItemUpdatePanel>();
        // The slots are transparent images that only mark positions for the sorter. Slot i starts
        // 140 + i * 120 below the panel's top, so the sixth starts at 740 and ends at 840, inside
        // the panel's height of 900. A seventh stall would need a taller panel, another slot and
        // another sorter field.
        var slots = new UIElement[6];
        for (int i = 0; i < 6; i++)
        {
            var slot = Ui<UIImage>(world, "Slot " + (i + 1), panelObject);
            slot.Place(UIAnchor.Top, new Vector2(0, 140 + i * 120), new Vector2(900, 100));
            slot.Color = Color.Clear;
            slots[i] = slot;
        }
        sorter.FirstPosition = slots[0];
        sorter.SecondPosition = slots[1];
        sorter.ThirdPosition = slots[2];
        sorter.FourthPosition = slots[3];
        sorter.FifthPosition = slots[4];
        sorter.SixthPosition = slots[5];
        for (int i = 0; i < stalls.Count; i++)
        {
            var s = stalls[i];
            var row = Ui<UIImage>(world, s.Kind.Title + " row", panelObject);
            // A row uses the same formula and size as the slots, so before any sorting row i lies
            // exactly over slot i, in the order of the stall list.
            row.Place(UIAnchor.Top, new Vector2(0, 140 + i * 120), new Vector2(900, 100));
            row.Color = s.Kind.Roof.WithAlpha(0.35f);
            row.CornerRadius = 24;
            var name = Text(world, row.Object, "Name", s.Kind.Title, 46, Color.Hex("#333333"), UIAnchor.Left, new Vector2(30, 0), new Vector2(400, 80));
            name.Align = TextAlign.Left;
            var video = Button(world, row.Object, "Drones button", "\u25B6 RESTOCK", Color.Hex("#F77F00"), UIAnchor.Right, new Vector2(-20, 0), new Vector2(300, 80), 38);
            video.OnClick.Bind(s.Restock.VideoWatchedFromFoodPanel);
            video.Object.SetActive(false);
            // The lock covers the same rectangle as the row's restock button and is created after
            // it. The button is hidden at this point and the lock is not, so a row first reads as
            // locked.
            var lockIcon = Ui<UIImage>(world, "Lock", row.Object);
            lockIcon.Place(UIAnchor.Right, new Vector2(-20, 0), new Vector2(300, 80));
            lockIcon.Color = Color.Hex("#6C757D");
            lockIcon.CornerRadius = 24;
            Text(world, lockIcon.Object, "Label", "LOCKED", 40, Color.White, UIAnchor.Center, Vector2.Zero, new Vector2(280, 70));
            // The stall and the row's own lock check are given the same icon object, so whichever
            // of them changes it, the other sees the same state. Replacing the icon means updating
            // both references.
            s.Stall.LockIcon = lockIcon.Object;
            // Builds a new list from the old one plus this row's button. After both steps a stall
            // holds two buttons, the one on its sold-out screen first and the one in its panel row
            // second.
            s.Stall.WatchVideoBtnObjects = [.. s.Stall.WatchVideoBtnObjects, video.Object];
            var check = row.Object.AddComponent<StallsLockCheckScript>();
            check.lockIcon = lockIcon.Object;
            sorter.Stalls.Add(row.Object);
        }
        panelObject.SetActive(false);
        park.ManageYourFoodCourtPanel = panelObject;
    }

    /// <summary>The assistant's pop-up: a picture of the assistant, and one video for five minutes of help.</summary>
    private static void AssistantPopup(World world, GameplayScript_Handler hub, SceneObject canvas)
    {
        var popup = Card(world, canvas, "Hire assistant popup", new Vector2(800, 620));
        popup.Place(UIAnchor.Center, new Vector2(0, 40), new Vector2(800, 620));
        Text(world, popup.Object, "Title", "HIRE AN ASSISTANT", 60, Color.Hex("#2A9D8F"), UIAnchor.Top, new Vector2(0, 30), new Vector2(740, 80));
        var picture = Ui<UIImage>(world, "Picture", popup.Object);
        picture.Place(UIAnchor.Center, new Vector2(0, -20), new Vector2(260, 260));
        picture.Picture = "popup";
        Text(world, popup.Object, "Body", "Sells at the stall for 5:00", 38, Color.Hex("#333333"), UIAnchor.Bottom, new Vector2(0, -170), new Vector2(740, 60));
        var video = Button(world, popup.Object, "Video button", "\u25B6 HIRE", Color.Hex("#F77F00"), UIAnchor.Bottom, new Vector2(0, -40), new Vector2(380, 110));
        // No click handler is bound here. The hub gets the button itself, while for the pop-up it
        // gets the whole object to show or hide.
        hub.HireAssistantWatchVideoBtn = video;
        hub.HireAssistantForStallPopup = popup.Object;
        popup.Object.SetActive(false);

        // The models the pop-up camera draws, one per assistant look, beside the pop-up characters.
        var holder = world.CreateObject("Pop-up assistants");
        // The models stand 500 units below the park, far from anything the player's view covers,
        // so they can be lit up one at a time for the pop-up without appearing among the stalls.
        holder.Transform.Position = new Vector3(0, -500, 0);
        // The position in this array is the look number. Each assistant stores the same number in
        // ModelIndexNumberForPopup, so entry i must be built from AssistantLookAt(i), or the
        // pop-up would show a different person from the one at the stall.
        var models = new SceneObject?[FoodStalls.AssistantLooks];
        for (int i = 0; i < models.Length; i++)
        {
            var model = world.CreateObject("Pop-up assistant " + i, holder);
            model.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
            model.Transform.LocalRotation = MathUtil.Yaw(180f);
            var animator = model.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Pop-up assistant", "Idle");
            Templates.VisitorTemplates.Figure(world, model, FoodStalls.AssistantLookAt(i), animator);
            model.SetActive(false);
            models[i] = model;
        }
        hub.AssistantModelsForPopup = models;
    }

    /// <summary>The supply point: a shed with crates and a loading pad, hidden until a trolley is out.</summary>
    private static void Supply(World world, GameplayScript_Handler hub, List<FoodStalls.Parts> stalls)
    {
        var o = world.CreateObject("Food supply point");
        o.Transform.Position = SupplyPoint;
        // The trigger is 2 high and centred at 1, so it stands on the ground. It reaches 1.3 back
        // from the point, while the shed's front face is at 2.2 - 0.6 = 1.6, which leaves 0.3
        // between the loading zone and the shed.
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 2f, 2.6f);
        box.Center = new Vector3(0, 1f, 0);
        Shape(world, "Loading pad", PrimitiveKind.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(2.6f, 0.06f, 2.6f), FoodStalls.Restock.WithAlpha(0.85f), o);
        Shape(world, "Shed", PrimitiveKind.Box, new Vector3(0, 1.1f, -2.2f), new Vector3(3.2f, 2.2f, 1.2f), Color.Hex("#8D6E63"), o);
        Solid.Box(o, new Vector2(3.2f, 1.2f), new Vector2(0, -2.2f), margin: 0.1f);
        Shape(world, "Shed roof", PrimitiveKind.Box, new Vector3(0, 2.3f, -2.0f), new Vector3(3.6f, 0.2f, 1.8f), Color.Hex("#E63946"), o);
        for (int i = 0; i < 3; i++)
            Shape(world, "Crate", PrimitiveKind.Box, new Vector3(-1.0f + i * 1.0f, 0.35f, -1.3f), new Vector3(0.7f, 0.7f, 0.7f), Color.Hex("#B5835A"), o);
        var supply = o.AddComponent<TransportaionTriggerOnVehicle>();
        foreach (var s in stalls)
        {
            var goal = Marker(world, s.Kind.Title + " goal", Vector3.Zero, 0f, o);
            // The goal is created at zero and then given a world position, so the supply point's
            // own offset does not shift it. It copies the position once: moving a restock trigger
            // after this step would leave its goal behind.
            goal.Transform.Position = s.Restock.Transform.Position;
            switch (s.Kind.Restock)
            {
                case TransportaionTriggerOnStall.parkStalls.iceCreamStall: supply.IceCreamPoint = goal; break;
                case TransportaionTriggerOnStall.parkStalls.wendingMachine: supply.CokePoint = goal; break;
                case TransportaionTriggerOnStall.parkStalls.Coconut: supply.CoconutPoint = goal; break;
                case TransportaionTriggerOnStall.parkStalls.Donut: supply.DonutPoint = goal; break;
                case TransportaionTriggerOnStall.parkStalls.Coffee: supply.CoffeePoint = goal; break;
                default: supply.BurgerPoint = goal; break;
            }
        }
        // The goal markers are children of this object, so they are inactive along with it until
        // the hub's reference is used to switch the supply point on.
        o.SetActive(false);
        hub.FoodLoadTriggerVehicle = o;
    }

    /// <summary>Ten models of each kind on the trolley, two rows of five, hidden until loaded.</summary>
    private static void TrolleyLoads(World world, PlayerTransportaionHandler rig)
    {
        var trolley = rig.FoodTrolly;
        // A rig without a trolley gets no models, and its load arrays are left as they were.
        if (!trolley.Exists()) return;
        SceneObject?[] Load(FoodStalls.Kind kind)
        {
            var holder = world.CreateObject(kind.Title + " load", trolley);
            var models = new SceneObject?[10];
            for (int i = 0; i < models.Length; i++)
            {
                // Index 0 to 4 fills the front row and 5 to 9 the back one, 0.18 apart. Item 7 is
                // row 1, column 2: x is -0.36 + 0.36 = 0 and z is -0.18. Half the item's height is
                // added so that tall and flat foods both rest on the same level, with the back row
                // 0.02 higher.
                int row = i / 5, col = i % 5;
                var m = Shape(world, "Item " + i, kind.ItemShape, new Vector3(-0.36f + col * 0.18f, 0.25f + kind.ItemSize.Y / 2 + row * 0.02f, row == 0 ? 0.18f : -0.18f), kind.ItemSize, kind.Item, holder).Object;
                m.SetActive(false);
                models[i] = m;
            }
            return models;
        }
        // Runs over the full table of kinds and not over the stalls that were built, so each load
        // array is filled even when a stall's plot was missing.
        foreach (var kind in FoodStalls.Kinds)
        {
            switch (kind.Restock)
            {
                case TransportaionTriggerOnStall.parkStalls.iceCreamStall: rig.IceCream = Load(kind); break;
                case TransportaionTriggerOnStall.parkStalls.wendingMachine: rig.Coke = Load(kind); break;
                case TransportaionTriggerOnStall.parkStalls.Coconut: rig.Coconut = Load(kind); break;
                case TransportaionTriggerOnStall.parkStalls.Donut: rig.Donut = Load(kind); break;
                case TransportaionTriggerOnStall.parkStalls.Coffee: rig.Coffee = Load(kind); break;
                default: rig.Burger = Load(kind); break;
            }
        }
    }
}
