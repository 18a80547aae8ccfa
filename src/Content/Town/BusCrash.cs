/*
 * Prepares vehicle crashes ahead of time, so that a hit only has to swap in a ready-made wreck.
 * Build first isolates the debris layer, then puts a collision handler on each vehicle's runner
 * with a broken model as its replacement, and last makes the hidden recovery screen and gives it
 * to the hub. Both wrecks come from Piece and Ground, which share the debris layer; a part left
 * off that layer would not meet the wreck's ground. The runners and the hub's move button must
 * exist before Build runs, since the handlers take their references from them.
 */
using System.Numerics;
using Content.Park;
using Content.Templates;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Town;

/// <summary>
/// What a crash needs: the crash handlers on the bus's and the aeroplane's runners, a broken model for each
/// (the bus in pieces with 29 passenger dummies, the aeroplane in four), and the recovery screen with its
/// two repairs. The broken pieces fly on a layer of their own that meets only its own ground, laid under the
/// broken model, so they neither fight the vehicle's own box nor fall through the road.
/// </summary>
internal static class BusCrash
{
    /// <summary>The physics layer of the broken pieces and their ground.</summary>
    public const int DebrisLayer = 12;
    public const int Dummies = 29;
    public const float PartPush = 0.5f, DummyPush = 5f, AnimalThrow = 9f;

    /// <summary>
    /// The handlers copy the hub's move button as it is at this moment, so assigning another button
    /// later does not reach them.
    /// </summary>
    public static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, Road.Parts road, Aeroplane.Parts plane, EnablePropsOnAwake environment)
    {
        var physics = PhysicsWorld.Of(world);
        // Turns off 31 of the 32 pairings and leaves the layer's pairing with itself alone. Pieces
        // therefore still knock against each other and rest on the wreck ground.
        for (int layer = 0; layer < 32; layer++)
            if (layer != DebrisLayer) physics.SetLayerCollision(DebrisLayer, layer, false);

        var bus = Handler(road.Runner.Object, hub, BrokenBus(world));
        bus.TrafficinEnv = environment;
        // The aeroplane's runner sits on the very object that has its collider and rigidbody, so
        // its handler is there already. For the bus, a relay goes on the bus object itself.
        road.Bus.Object.AddComponent<VehicleHitRelay>();
        Handler(plane.Runner.Object, hub, BrokenPlane(world));
        RecoveryScreen(world, hub, park);
    }

    /// <summary>
    /// The runner must already carry a SplineFollower, which is looked up here for the handler. The
    /// caller sets the traffic environment afterwards, and does so for the bus only.
    /// </summary>
    private static BusCollisionHandler Handler(SceneObject runner, GameplayScript_Handler hub, SceneObject broken)
    {
        var handler = runner.AddComponent<BusCollisionHandler>();
        handler.BusReplacementPrfeab = [broken];
        handler.busPartMultiplier = PartPush;
        handler.peopleMultiplier = DummyPush;
        handler.AnimalforceMultipler = AnimalThrow;
        handler.BusRunnerController = runner.GetComponent<Engine.Motion.SplineFollower>();
        handler.BusRaceBtn = hub.busMove_Btn;
        return handler;
    }

    /// <summary>A piece of wreck: a shape with its own falling body on the debris layer.</summary>
    private static SceneObject Piece(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Color colour, PrimitiveKind kind = PrimitiveKind.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Layer = DebrisLayer;
        o.Transform.LocalPosition = at;
        Shape(world, "Shape", kind, Vector3.Zero, size, colour, o);
        // The collider is on the same object as the layer and the rigidbody, and takes the shape's
        // full size. It is a box even for the sphere-shaped wheels.
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>
    /// The slab is 0.5 thick and centred at -0.25, so its top is at the model's height 0, where the
    /// wheels stand. It has no rigidbody and so stays put, and as a child of the model it comes
    /// along wherever the wreck is placed.
    /// </summary>
    private static void Ground(World world, SceneObject model)
    {
        var ground = world.CreateObject("Wreck ground", model);
        ground.Layer = DebrisLayer;
        ground.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 0.5f, 30f);
    }

    /// <summary>The bus in pieces: body halves, roof, the band of windows, four wheels, the doors, and the passenger dummies.</summary>
    public static SceneObject BrokenBus(World world)
    {
        var model = world.CreateTemplate("Broken bus");
        Ground(world, model);
        // The same floor height that Bus.Build uses, repeated here as a number; change both or the
        // wreck will appear at a different height from the bus.
        float b = 0.45f, h = Bus.BodyHeight;
        // Each half is 4.8 long and centred 2.5 from the middle, leaving a gap of 0.2. Bodies that
        // start inside one another would be forced apart by the physics before any push.
        Piece(world, model, "Front half", new Vector3(0, b + h / 2, 2.5f), new Vector3(Bus.Width, h, 4.8f), Bus.BodyColour);
        Piece(world, model, "Rear half", new Vector3(0, b + h / 2, -2.5f), new Vector3(Bus.Width, h, 4.8f), Bus.BodyColour);
        Piece(world, model, "Roof", new Vector3(0, b + h + 0.3f, 0), new Vector3(Bus.Width - 0.1f, 0.16f, Bus.Length - 0.3f), Bus.RoofColour);
        Piece(world, model, "Windscreen", new Vector3(0, b + 1.7f, Bus.Length / 2 + 0.3f), new Vector3(Bus.Width - 0.3f, 1.3f, 0.06f), Bus.Glass);
        Piece(world, model, "Stripe", new Vector3(Bus.Width / 2 + 0.3f, b + 0.7f, 0), new Vector3(0.05f, 0.18f, Bus.Length), Color.Hex("#C0392B"));
        Piece(world, model, "Door", new Vector3(Bus.Width / 2 + 0.4f, b + 1.15f, 3.9f), new Vector3(0.06f, 2.1f, 1.3f), Bus.Door);
        ReadOnlySpan<Vector3> wheels = [new(-1.2f, 0.5f, 3.2f), new(1.2f, 0.5f, 3.2f), new(-1.2f, 0.5f, -3.0f), new(1.2f, 0.5f, -3.0f)];
        // Positions match the wheels in Bus.Build, then move 0.4 outwards: from 1.2 to 1.6, so the
        // inner face at 1.4 clears the body's side at 1.3.
        for (int i = 0; i < wheels.Length; i++)
            Piece(world, model, "Wheel " + i, wheels[i] + new Vector3(Math.Sign(wheels[i].X) * 0.4f, 0, 0), new Vector3(0.4f, 1f, 1f), Bus.Tyre, PrimitiveKind.Sphere);

        var people = model.AddComponent<PeopleInBus>();
        for (int i = 0; i < Dummies; i++)
        {
            // The looks repeat when there are fewer than dummies. The list must not be empty, as
            // the remainder by zero would throw.
            var look = VisitorTemplates.Looks[i % VisitorTemplates.Looks.Length];
            var dummy = world.CreateObject("Dummy " + i, model);
            dummy.Tag = GameTags.AIPerson;
            dummy.Layer = DebrisLayer;
            // Integer division fills layers of nine, three across and three along, each layer 0.5
            // higher. Dummy 14 gets column 2 (x = 0.6), row 14 / 3 % 3 = 1 (z = -1.2) and layer 1.
            // With 29 dummies the last two begin a fourth layer.
            dummy.Transform.LocalPosition = new Vector3(-0.6f + (i % 3) * 0.6f, b + h + 0.8f + (i / 9) * 0.5f, -3.6f + (i / 3 % 3) * 2.4f);
            Shape(world, "Body", PrimitiveKind.Capsule, new Vector3(0, 0, 0), new Vector3(0.4f, 0.8f, 0.3f), look.Shirt, dummy);
            Shape(world, "Head", PrimitiveKind.Sphere, new Vector3(0, 0.55f, 0), new Vector3(0.3f), look.Skin, dummy);
            dummy.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.2f, 0.3f);
            dummy.AddComponent<Rigidbody>().Mass = 0.6f;
            // Dummies start switched off and are reached through the peopleInBus list, so a wreck
            // can show just some of them.
            dummy.SetActive(false);
            people.peopleInBus.Add(dummy);
        }
        return model;
    }

    /// <summary>The aeroplane in pieces: the fuselage in two, the wings and the tail.</summary>
    public static SceneObject BrokenPlane(World world)
    {
        var model = world.CreateTemplate("Broken aeroplane");
        Ground(world, model);
        var white = Color.Hex("#F5F5F0");
        // These sizes are plain numbers, not taken from Aeroplane.PlaneLength, so resizing the
        // aeroplane means editing them too. The two halves leave a gap of 0.2, as in the bus.
        Piece(world, model, "Nose", new Vector3(0, 1.6f, 2.6f), new Vector3(2f, 2f, 5f), white);
        Piece(world, model, "Tail end", new Vector3(0, 1.6f, -2.6f), new Vector3(2f, 2f, 5f), white);
        Piece(world, model, "Left wing", new Vector3(-3.5f, 1.3f, 0), new Vector3(5f, 0.2f, 1.8f), Color.Hex("#457B9D"));
        Piece(world, model, "Right wing", new Vector3(3.5f, 1.3f, 0), new Vector3(5f, 0.2f, 1.8f), Color.Hex("#457B9D"));
        Piece(world, model, "Fin", new Vector3(0, 3.2f, -4.6f), new Vector3(0.2f, 1.8f, 1.4f), Color.Hex("#E63946"));
        // No dummies are added, so this list gets no entries here, but the wreck carries the same
        // component as the bus's.
        model.AddComponent<PeopleInBus>();
        return model;
    }

    /// <summary>"BUS BROKEN!" with REPAIR (a video: the passengers stay) and FIX FREE (the passengers are lost).</summary>
    private static void RecoveryScreen(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park)
    {
        var canvas = world.CreateObject("Recovery UI");
        canvas.AddComponent<UICanvas>().SortOrder = 4;
        // Only this child is shown and hidden; the canvas above it stays active.
        var screen = world.CreateObject("Bus recovery screen", canvas);
        var shade = Ui<UIImage>(world, "Shade", screen);
        shade.Stretch();
        shade.Color = new Color(0, 0, 0, 0.35f);
        // The shade fills the canvas and takes the pointer, so that presses beside the panel do
        // not reach the controls beneath.
        shade.RaycastTarget = true;
        var panel = Ui<UIImage>(world, "Panel", screen);
        panel.Place(UIAnchor.Center, Vector2.Zero, new Vector2(900, 520));
        panel.Color = new Color(0.32f, 0.1f, 0.12f, 0.94f);
        panel.CornerRadius = 30f;
        panel.RaycastTarget = true;
        var title = Ui<UIText>(world, "Title", panel.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(840, 90));
        title.Text = "BUS BROKEN!";
        title.FontSize = 66f;
        title.Bold = true;
        title.Outline = Color.Hex("#1D3557");
        var note = Ui<UIText>(world, "Note", panel.Object);
        note.Place(UIAnchor.Center, new Vector2(0, -30), new Vector2(840, 110));
        note.Text = "Watch a video to repair it and keep your passengers,\nor fix it for free and lose them.";
        note.FontSize = 32f;
        // Both buttons are 360 wide and centred 210 either side of the middle, which leaves 60
        // between them and 60 to each edge of the 900 wide panel.
        var yes = Button(world, panel.Object, "Yes", "REPAIR (VIDEO)", new Vector2(-210, -50), Color.Hex("#2DC653"));
        yes.OnClick.Bind(park.BusRecoveryScreenYesBtn);
        var no = Button(world, panel.Object, "No", "FIX FREE", new Vector2(210, -50), Color.Hex("#8D99AE"));
        no.OnClick.Bind(park.BusRecoveryScreenNoBtn);
        screen.SetActive(false);
        // The hub receives the screen already hidden and uses this reference to show it; without
        // it the screen would stay out of sight.
        hub.BusRecoveryScreen = screen;
    }

    /// <summary>
    /// Returns the button with no click action, so the caller has to bind one.
    /// </summary>
    private static UIButton Button(World world, SceneObject parent, string name, string text, Vector2 at, Color colour)
    {
        var b = Ui<UIButton>(world, name, parent);
        b.Place(UIAnchor.Bottom, at, new Vector2(360, 110));
        b.Color = colour;
        var label = Ui<UIText>(world, "Label", b.Object);
        label.Stretch();
        label.Text = text;
        label.FontSize = 38f;
        label.Bold = true;
        return b;
    }
}
