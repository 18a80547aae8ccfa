/*
 * Creates its whole scene in one pass from `Build`; the components attached on the way then carry
 * the motion frame by frame. The walker has to exist before the sights, the camera and the UI,
 * because all three are handed it. `Person` and `Limb` assemble jointed figures that the walker
 * and the stroller share, and `Ui` ties the controls back to the walker. A click runs through
 * `DemoShirtChanger.Next`, which finds the parts to recolour by the object names given in
 * `Person`, so those names are part of the contract. `DemoTimerFill` depends on nothing but the
 * clock.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Content.Demo;

/// <summary>
/// The demonstration scene: a green field with paths, one of every primitive, a few trees and lamps, a
/// carousel, a walking character driven by the joystick and a visitor strolling on their own (both posed by
/// the engine's poser), a guide line, particles and a wall of every billboard picture (see
/// <see cref="DemoSights"/>), a following camera, and a little UI (title, hint, a button that recolours the
/// character, a pie-filled timer and a speed slider). It shows the whole desktop chain at work.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Shared by the walker (entry 0), the stroller (entry 3), the carousel cars and the shirt
    /// button. The button's index starts at 0, so the walker has to wear entry 0 at the start for
    /// the first click to show a new colour.
    /// </summary>
    private static readonly Color[] Shirts =
    [
        Color.Hex("#E84A5F"), Color.Hex("#2A9DF4"), Color.Hex("#FFB400"), Color.Hex("#7BC950"), Color.Hex("#9B5DE5"),
    ];

    public static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        settings.FogStart = 40f;
        settings.FogEnd = 140f;

        Ground(world);
        Primitives(world);
        Trees(world);
        var walker = Walker(world, Shirts[0]);
        Stroller(world);
        DemoSights.Build(world, walker.Object);

        var cam = world.CreateObject("Main Camera");
        // This is the spot `DemoFollowCamera` aims for while the walker stands at the origin: 1.2
        // above its feet plus the offset, giving (0, 6.2, -12). Starting there means the first
        // frames show no glide. A different walker start or focus height needs the same change
        // here.
        cam.Transform.Position = new Vector3(0, 1.2f, 0) + DemoFollowCamera.DefaultOffset;
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var follow = cam.AddComponent<DemoFollowCamera>();
        follow.Target = walker.Object;
        // The direction from the camera to its focus is the offset reversed, the same view the
        // follow component computes once it runs.
        cam.Transform.Rotation = MathUtil.LookRotation(-DemoFollowCamera.DefaultOffset, Vector3.UnitY);

        Ui(world, walker);
    }

    /// <summary>
    /// The `Content.` prefix is needed because plain `Build` inside this class means the method
    /// above, not the helper class.
    /// </summary>
    private static ShapeRenderer Shape(World world, string name, PrimitiveKind kind, Vector3 position, Vector3 size, Color color, SceneObject? parent = null) =>
        Content.Build.Shape(world, name, kind, position, size, color, parent);

    private static void Ground(World world)
    {
        // The box is 0.5 thick and centred at -0.25, so its top lies at height 0, the level on
        // which people, trees and plinths stand.
        Shape(world, "Ground", PrimitiveKind.Box, new(0, -0.25f, 0), new(80, 0.5f, 80), Color.Hex("#78B84E"));
        Shape(world, "Path NS", PrimitiveKind.Box, new(0, 0.01f, 0), new(3, 0.04f, 70), Color.Hex("#D9C9A3"));
        // Centred 0.002 higher than the other path. Both are 0.04 thick, so their tops lie at
        // 0.032 and 0.03; with equal heights the two surfaces would coincide at the crossing and
        // could flicker.
        Shape(world, "Path EW", PrimitiveKind.Box, new(0, 0.012f, 6), new(60, 0.04f, 3), Color.Hex("#D9C9A3"));
        Shape(world, "Pond", PrimitiveKind.Cylinder, DemoSights.Pond, new(8, 0.06f, 5), Color.Hex("#3FA7D6").WithAlpha(0.85f));
    }

    /// <summary>
    /// Lines up one plinth per value of `PrimitiveKind`, so a new kind joins the row without a
    /// change here. The row starts at x = -9 and grows to the right by 3 for each kind.
    /// </summary>
    private static void Primitives(World world)
    {
        var kinds = Enum.GetValues<PrimitiveKind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            var kind = kinds[i];
            float x = -9f + i * 3f;
            // The cast to float keeps the division from being done in integers, which would give 0
            // for every kind but the last. The blend runs from 0 at the first kind to 1 at the
            // last.
            var colour = Color.Lerp(Color.Hex("#F25F5C"), Color.Hex("#247BA0"), i / (float)(kinds.Length - 1));
            var plinth = Shape(world, $"Plinth {kind}", PrimitiveKind.Box, new(x, 0.2f, 14), new(2.2f, 0.4f, 2.2f), Color.Hex("#EEEEEE"));
            // Heights here are measured from the ground. The plinth's top is at 0.4, so the flat
            // plane sits at 0.42, just clear of it.
            var y = kind switch { PrimitiveKind.Capsule => 1.4f, PrimitiveKind.Plane => 0.42f, _ => 0.95f };
            // The shape is a child of the plinth, whose centre is at 0.2, so that much is taken
            // off to get a local height: 0.95 above the ground becomes 0.75.
            var s = Shape(world, kind.ToString(), kind, new(0, y - 0.2f, 0), kind == PrimitiveKind.Plane ? new(1.6f, 1, 1.6f) : new Vector3(1.4f, 1.4f, 1.4f) * (kind == PrimitiveKind.Capsule ? 0.8f : 1f), colour, plinth.Object);
            // The spinner goes on the shape and not on its parent, so the plinth stays still. The
            // torus tumbles about x as well as y; the box and the cone turn about y alone.
            if (kind is PrimitiveKind.Torus or PrimitiveKind.Box or PrimitiveKind.Cone)
                s.Object.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(kind == PrimitiveKind.Torus ? 60 : 0, 40, 0);
        }

        // A lamp that glows and a see-through crate.
        Shape(world, "Lamp post", PrimitiveKind.Cylinder, new(3, 1.5f, 10), new(0.15f, 3f, 0.15f), Color.Hex("#333333"));
        var bulb = Shape(world, "Lamp", PrimitiveKind.Sphere, new(3, 3.1f, 10), new(0.5f, 0.5f, 0.5f), Color.Hex("#FFF3B0"));
        bulb.Emission = Color.Hex("#FFD166").Scale(0.8f);
        bulb.Unlit = true;
        Shape(world, "Glass crate", PrimitiveKind.Box, new(-3.5f, 0.6f, -1.5f), new(1.2f, 1.2f, 1.2f), Color.Hex("#A0E7E5").WithAlpha(0.5f));

        // A little ride: a turning disc with cars around a post.
        var ride = world.CreateObject("Carousel");
        ride.Transform.Position = DemoSights.CarouselPosition;
        // Sizes and positions below are written at full scale and shrunk through the parent: the
        // base, 6 across, ends up 4.2 across.
        ride.Transform.LocalScale = Vector3.One * DemoSights.CarouselScale;
        Shape(world, "Carousel base", PrimitiveKind.Cylinder, new(0, 0.15f, 0), new(6, 0.3f, 6), Color.Hex("#F6F7EB"), ride);
        Shape(world, "Carousel post", PrimitiveKind.Cylinder, new(0, 1.8f, 0), new(0.4f, 3.3f, 0.4f), Color.Hex("#E94F37"), ride);
        Shape(world, "Carousel roof", PrimitiveKind.Cone, new(0, 3.9f, 0), new(6.5f, 1.6f, 6.5f), Color.Hex("#E94F37"), ride);
        // The cars hang from this separate object so that they circle while base, post and roof
        // stand still. At 30 degrees per second a full turn takes 12 seconds.
        var turning = world.CreateObject("Carousel disc", ride);
        turning.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(0, 30, 0);
        for (int i = 0; i < 6; i++)
        {
            // Six cars stand 60 degrees apart on a circle of radius 2.2. Sine gives x and cosine
            // gives z, so car 0 is at (0, 2.2) and car 1 at about (1.91, 1.1). The modulo on the
            // colours lets car 5 reuse entry 0 of the five shirts.
            float a = i * MathF.Tau / 6;
            var car = Shape(world, $"Car {i}", i % 2 == 0 ? PrimitiveKind.Sphere : PrimitiveKind.Box, new(MathF.Sin(a) * 2.2f, 0.75f, MathF.Cos(a) * 2.2f), new(0.9f, 0.9f, 0.9f), Shirts[i % Shirts.Length], turning);
            car.Object.Transform.LocalRotation = MathUtil.Yaw(a * MathUtil.Rad2Deg);
        }
    }

    private static void Trees(World world)
    {
        ReadOnlySpan<Vector2> spots = [new(-20, 18), new(-16, 24), new(18, 20), new(22, 12), new(-24, -2), new(20, -20), new(-8, -22), new(6, -24), new(-26, -18), new(26, 2)];
        for (int i = 0; i < spots.Length; i++)
        {
            var tree = world.CreateObject($"Tree {i}");
            tree.Transform.Position = new Vector3(spots[i].X, 0, spots[i].Y);
            // Trunk heights cycle through 1.6, 2.1 and 2.6. The crown's shape alternates by twos,
            // so height and crown together repeat only after six trees.
            float h = 1.6f + (i % 3) * 0.5f;
            // Centred at half its height, the trunk keeps its foot on the ground whatever `h` is.
            Shape(world, "Trunk", PrimitiveKind.Cylinder, new(0, h / 2, 0), new(0.4f, h, 0.4f), Color.Hex("#8B5A2B"), tree);
            var crown = i % 2 == 0 ? PrimitiveKind.Sphere : PrimitiveKind.Cone;
            Shape(world, "Crown", crown, new(0, h + 1.1f, 0), crown == PrimitiveKind.Sphere ? new(2.6f, 2.6f, 2.6f) : new(2.6f, 3f, 2.6f), Color.Hex(i % 2 == 0 ? "#2E8B57" : "#3C9D4E"), tree);
        }
    }

    private static DemoWalker Walker(World world, Color shirt)
    {
        var (root, animator, poser) = Person(world, "Walker", Vector3.Zero, shirt);
        var walker = root.AddComponent<DemoWalker>();
        // `DemoPeople.Walk` silently skips a missing animator or poser, so without these two
        // assignments the figure would slide about with its limbs unposed.
        walker.Animator = animator;
        walker.Poser = poser;
        return walker;
    }

    /// <summary>A visitor strolling round the crossing in front of the camera, thinking of the carousel.</summary>
    private static void Stroller(World world)
    {
        // The corners enclose the crossing at (0, 6). `DemoStroller` heads for index 1 first, so
        // the person must be placed on index 0, and the first leg runs along +x, which the 90
        // degree turn below already faces.
        Vector3[] round = [new(-7, 0, 2.5f), new(1.8f, 0, 2.5f), new(1.8f, 0, 9.5f), new(-7, 0, 9.5f)];
        var (root, animator, poser) = Person(world, "Stroller", round[0], Shirts[3]);
        root.Transform.Rotation = MathUtil.Yaw(90f);
        var stroller = root.AddComponent<DemoStroller>();
        stroller.Round = round;
        stroller.Animator = animator;
        stroller.Poser = poser;
        DemoSights.Thought(world, root, PictureNames.ThoughtCarousel);
    }

    /// <summary>A person of primitives: body, head and cap on a body joint, arms on shoulders, legs on hips, posed by the engine's poser.</summary>
    private static (SceneObject Root, Animator Animator, CharacterPoser Poser) Person(World world, string name, Vector3 position, Color shirt)
    {
        var root = world.CreateObject(name);
        root.Transform.Position = position;
        var body = world.CreateObject("Body", root);
        body.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        Shape(world, "Torso", PrimitiveKind.Capsule, new(0, 0.15f, 0), new(0.55f, 0.35f, 0.4f), shirt, body).Object.Name = "Torso";
        var head = world.CreateObject("Head", body);
        head.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        Shape(world, "Face", PrimitiveKind.Sphere, new(0, 0.2f, 0), new(0.45f, 0.45f, 0.45f), Color.Hex("#F1C27D"), head);
        // Positive z is the front of the figure: the eyes sit on that side of the face, and the
        // walker turns this axis towards its direction of travel.
        Shape(world, "Eye L", PrimitiveKind.Sphere, new(-0.09f, 0.25f, 0.2f), new(0.07f, 0.07f, 0.07f), Color.Hex("#222222"), head);
        Shape(world, "Eye R", PrimitiveKind.Sphere, new(0.09f, 0.25f, 0.2f), new(0.07f, 0.07f, 0.07f), Color.Hex("#222222"), head);
        Shape(world, "Cap", PrimitiveKind.Cylinder, new(0, 0.43f, 0), new(0.42f, 0.1f, 0.42f), Color.Hex("#264653"), head);
        var animator = root.AddComponent<Animator>();
        // Each person gets a controller of their own from this call; its walking parameter is what
        // `DemoPeople.Walk` switches.
        animator.Controller = DemoPeople.Controller();
        var poser = root.AddComponent<CharacterPoser>();
        poser.Animator = animator;
        poser.Body = body;
        poser.Head = head;
        // The names "Arm L", "Arm R" and "Torso" are what the shirt button looks for. Renaming one
        // leaves that part in its old colour without any error.
        poser.LeftArm = Limb(world, body, "Arm L", new(-0.36f, 0.42f, 0), 0.55f, 0.14f, shirt);
        poser.RightArm = Limb(world, body, "Arm R", new(0.36f, 0.42f, 0), 0.55f, 0.14f, shirt);
        // Legs hang from the root and not from the body, so moving the body joint does not drag
        // them along. The hips are at 0.8 and the legs are 0.8 long, which brings the feet to the
        // ground.
        poser.LeftLeg = Limb(world, root, "Leg L", new(-0.14f, 0.8f, 0), 0.8f, 0.18f, Color.Hex("#3D405B"));
        poser.RightLeg = Limb(world, root, "Leg R", new(0.14f, 0.8f, 0), 0.8f, 0.18f, Color.Hex("#3D405B"));
        return (root, animator, poser);
    }

    /// <summary>A limb hanging from a joint: the joint object turns, the shape hangs below it.</summary>
    private static SceneObject Limb(World world, SceneObject parent, string name, Vector3 joint, float length, float thickness, Color color)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = joint;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = PrimitiveKind.Capsule;
        s.Size = new Vector3(thickness, length / 2, thickness);
        // Shifting the shape down by half its length puts the joint at its upper end, so turning
        // the joint swings the limb instead of spinning it about its middle. An arm of 0.55 is
        // centred 0.275 below the shoulder.
        s.Offset = new Vector3(0, -length / 2, 0);
        s.Color = color;
        return o;
    }

    private static void Ui(World world, DemoWalker walker)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();

        // The stick takes presses anywhere in the lower left; its ring and knob follow the press.
        var stick = world.CreateObject("Joystick", canvas).AddComponent<OnScreenJoystick>();
        Place(stick, new(0, 1), Vector2.Zero, new(640, 560), new(0, 1));
        stick.Floating = true;
        stick.Radius = 110;
        var ring = world.CreateObject("Ring", stick.Object).AddComponent<UIImage>();
        Place(ring, new(0.5f, 0.5f), Vector2.Zero, new(260, 260), new(0.5f, 0.5f));
        ring.Picture = "ring";
        ring.Color = new Color(1, 1, 1, 0.45f);
        var knob = world.CreateObject("Knob", stick.Object).AddComponent<UIImage>();
        Place(knob, new(0.5f, 0.5f), Vector2.Zero, new(120, 120), new(0.5f, 0.5f));
        knob.Picture = "circle";
        knob.Color = new Color(1, 1, 1, 0.8f);
        stick.Background = ring;
        stick.Knob = knob;

        var title = world.CreateObject("Title", canvas).AddComponent<UIText>();
        Place(title, new(0, 0), new(40, 30), new(900, 80), new(0, 0));
        title.Text = "Park Town - demo";
        title.FontSize = 64;
        title.Bold = true;
        title.Align = TextAlign.Left;
        title.Outline = new Color(0, 0, 0, 0.6f);

        var hint = world.CreateObject("Hint", canvas).AddComponent<UIText>();
        Place(hint, new(0.5f, 1), new(0, -40), new(1400, 50), new(0.5f, 1));
        hint.Text = "Walk with WASD or the arrow keys, or drag in the lower left. F11 full screen, F12 screenshot.";
        hint.FontSize = 34;
        hint.Outline = new Color(0, 0, 0, 0.55f);

        var panel = world.CreateObject("Panel", canvas).AddComponent<UIImage>();
        Place(panel, new(1, 0), new(-40, 40), new(420, 300), new(1, 0));
        panel.Color = new Color(0.1f, 0.12f, 0.2f, 0.7f);
        panel.CornerRadius = 28;

        var button = world.CreateObject("Colour button", panel.Object).AddComponent<UIButton>();
        Place(button, new(0.5f, 0), new(0, 30), new(360, 100), new(0.5f, 0));
        button.Color = Color.Hex("#FFB400");
        button.CornerRadius = 24;
        var label = world.CreateObject("Label", button.Object).AddComponent<UIText>();
        Place(label, new(0.5f, 0.5f), Vector2.Zero, new(360, 100), new(0.5f, 0.5f));
        label.Text = "New shirt";
        label.FontSize = 44;
        label.Bold = true;
        label.Color = Color.Hex("#3A2400");
        var changer = button.Object.AddComponent<DemoShirtChanger>();
        changer.Walker = walker;
        // Hands over the same array the scene uses, not a copy, so the button's order is the order
        // of `Shirts`.
        changer.Colours = Shirts;
        changer.Label = label;
        button.OnClick.Bind(changer.Next);

        var timer = world.CreateObject("Timer", panel.Object).AddComponent<UIImage>();
        Place(timer, new(0, 1), new(30, -30), new(120, 120), new(0, 1));
        timer.Picture = "circle";
        timer.Color = Color.Hex("#7BC950");
        timer.Fill = FillMethod.Radial;
        timer.Object.AddComponent<DemoTimerFill>().Image = timer;

        var pace = world.CreateObject("Pace", panel.Object).AddComponent<UIText>();
        Place(pace, new(0, 1), new(170, -60), new(230, 60), new(0, 1));
        pace.Text = "Speed";
        pace.FontSize = 32;
        pace.Align = TextAlign.Left;
        var slider = world.CreateObject("Speed", panel.Object).AddComponent<UISlider>();
        Place(slider, new(0, 1), new(170, -40), new(220, 40), new(0, 1));
        slider.MinValue = 1f;
        slider.MaxValue = 8f;
        // Starts from the walker's own 3.5, inside the range of 1 to 8. The handler is attached
        // afterwards and works one way: a speed changed elsewhere would not move the slider.
        slider.Value = walker.Speed;
        slider.OnValueChanged = v => walker.Speed = v;
    }

    /// <summary>
    /// Both anchors take the same point, so the element keeps a fixed size instead of stretching
    /// with its parent. Y grows downwards: anchor (0, 1) is the lower left, and a y of -40 there
    /// means 40 up from the bottom edge. Callers pass a pivot equal to the anchor, so the offset is
    /// measured from the matching corner or centre.
    /// </summary>
    private static void Place(UIElement e, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        e.AnchorMin = anchor;
        e.AnchorMax = anchor;
        e.Position = position;
        e.Size = size;
        e.Pivot = pivot;
    }
}

/// <summary>The button's action: the next shirt colour for the walker, counted on the label.</summary>
public sealed class DemoShirtChanger : Component
{
    public DemoWalker? Walker;
    public Color[] Colours = [];
    public UIText? Label;
    private int index;

    public int Clicks { get; private set; }

    public void Next()
    {
        // An empty palette has to stop here, since the modulo below would divide by zero. A click
        // that is turned away is not counted either.
        if (!Walker.Exists() || Colours.Length == 0) return;
        Clicks++;
        // With five colours the index runs 1, 2, 3, 4, 0, so the fifth click brings back the
        // starting shirt while `Clicks` goes on rising.
        index = (index + 1) % Colours.Length;
        // The search covers only the walker's own tree, so the stroller keeps its shirt; the name
        // test leaves head, cap and legs alone.
        foreach (var s in Walker.Object.GetComponentsInChildren<ShapeRenderer>())
            if (s.Object.Name is "Torso" or "Arm L" or "Arm R") s.Color = Colours[index];
        if (Label.Exists()) Label.Text = $"New shirt ({Clicks})";
    }
}

/// <summary>Sweeps a radial fill round once every four seconds.</summary>
public sealed class DemoTimerFill : Component
{
    public UIImage? Image;

    protected override void OnFrame()
    {
        // The fill comes straight from the clock, with no state to reset: at 5 seconds the
        // remainder is 1, giving 0.25. It drops back to 0 at each multiple of four and never quite
        // reaches 1. Taking the remainder before narrowing to float keeps the sweep smooth after a
        // long run.
        if (Image.Exists()) Image.FillAmount = (float)(Time % 4.0 / 4.0);
    }
}
