using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Movement;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;

namespace Content;

/// <summary>
/// The player as it stands in the park: a primitive character under a walker parent, the carry rig with the
/// stack point on its back, the scatter box above its head, the trolley and hover board (hidden), the guide
/// line; the game camera hanging behind and above it; the drone and its points; the joystick and the drive
/// buttons. <see cref="Build"/> fills the hub's fields; the park builder calls it once.
/// </summary>
public static class PlayerContent
{
    /// <summary>The follow place of the camera relative to the player: above and behind, looking down at about 50°.</summary>
    // A longer lens from further back: the same framing as before with less stretch at the screen's edges.
    public static readonly Vector3 CameraOffset = new(0f, 28.35f, -20.25f);
    public const float CameraFieldOfView = 38f;
    public static readonly Color Shirt = new(0.2f, 0.45f, 0.9f);
    public static readonly Color Skin = new(0.96f, 0.8f, 0.65f);
    public static readonly Color Trousers = new(0.2f, 0.22f, 0.3f);

    public sealed class Parts
    {
        public SceneObject Walker = null!;
        public PlayerTransportaionHandler Rig = null!;
        public SceneObject ModelRoot = null!;
        public Camera Camera = null!;
        public SceneObject CameraParent = null!;
        public SceneObject Joystick = null!;
        public UIButton DriveButton = null!;
    }

    /// <summary>Builds the player at <paramref name="spawn"/> and wires it into <paramref name="hub"/>.</summary>
    public static Parts Build(World world, GameplayScript_Handler hub, Vector3 spawn)
    {
        var p = new Parts();
        p.Walker = world.CreateObject("Player walker");
        var playerObject = world.CreateObject("Player", p.Walker);
        playerObject.Tag = GameTags.Player;
        playerObject.Transform.Position = spawn;
        var capsule = playerObject.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var body = playerObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var mover = playerObject.AddComponent<CharacterMover>();
        mover.Speed = 6f;

        p.ModelRoot = world.CreateObject("Model", playerObject);
        mover.TurnTarget = p.ModelRoot.Transform;
        // The characters the player can be, the chosen one shown (the hub's first frame switches to it).
        var models = Park.Characters.PlayerModels(world, p.ModelRoot);
        var animator = models[0];
        var poser = animator.GetComponent<CharacterPoser>()!;
        var walk = playerObject.AddComponent<PlayerWalkAnimation>();
        walk.mover = mover;
        walk.animator = animator;
        walk.poser = poser;

        p.Rig = BuildRig(world, playerObject, p.ModelRoot, models);

        // The camera hangs under a parent that follows the player smoothly; pans detach it and bring it back.
        p.CameraParent = world.CreateObject("Player camera place");
        p.CameraParent.Transform.Position = spawn + CameraOffset;
        var follow = p.CameraParent.AddComponent<Game.Utilities.CameraFollow>();
        follow.target = playerObject;
        follow.offset = CameraOffset;
        follow.smoothTime = 0.15f;
        var camObject = world.CreateObject("Player camera", p.CameraParent);
        camObject.Transform.LocalRotation = MathUtil.FromEuler(54f, 0f, 0f);
        p.Camera = camObject.AddComponent<Camera>();
        p.Camera.FieldOfView = CameraFieldOfView;
        p.Camera.Depth = 1;
        mover.ViewYawFrom = camObject.Transform;

        BuildScreens(world, hub, p);

        hub.player = p.Rig;
        hub.player_ModelRoot = p.ModelRoot;
        hub.playerAnimatorController = models;
        hub.PlayerChangeParticles = Park.Characters.Sparkle(world, playerObject);
        hub.player_Cam = p.Camera;
        hub.player_CamParent = p.CameraParent;
        hub.joyStick = p.Joystick;
        hub.busMove_Btn = p.DriveButton.Object;

        BuildDrone(world, hub, spawn);
        return p;
    }

    private static SceneObject Part(World world, SceneObject parent, string name, PrimitiveKind kind, Vector3 at, Vector3 size, Color color, Vector3 offset = default)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var s = o.AddComponent<ShapeRenderer>();
        s.Kind = kind;
        s.Size = size;
        s.Color = color;
        s.Offset = offset;
        return o;
    }

    /// <summary>The player's look: a blue shirt and a yellow cap, so it stands out among the visitors.</summary>
    public static readonly VisitorTemplates.Look Look =
        new("Player", Shirt, Trousers, Skin, Color.Hex("#4A3222"), 1.05f, 1.05f, VisitorTemplates.Hat.Cap, Color.Hex("#FFD60A"));

    private static PlayerTransportaionHandler BuildRig(World world, SceneObject playerObject, SceneObject modelRoot, Animator[] models)
    {
        var rig = playerObject.AddComponent<PlayerTransportaionHandler>();
        // The stack sits on the back: its points hang under the model so they turn with it.
        var cashParent = world.CreateObject("Carried cash", modelRoot);
        var bottom = world.CreateObject("Stack bottom", modelRoot);
        bottom.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.45f);
        var top = world.CreateObject("Stack top", modelRoot);
        top.Transform.LocalPosition = bottom.Transform.LocalPosition;
        rig.CashParent = cashParent;
        rig.originalSpawnPosition = bottom;
        rig.CashSpawnPosition = top;
        rig.CashOffsetValue = new Vector3(0f, 0.055f, 0f); // a full stack of 100 stands about 5.5 m tall
        rig.CashStackPrefab = CashTemplates.StackBundle(world);
        rig.cashorginalSize = Vector3.One;
        global::Content.Look.CarryStack.Cap(world, rig, modelRoot);

        // Collected notes first scatter into this box above the head; untagged, so no trigger takes it for the player.
        var scatter = world.CreateObject("Cash scatter box", playerObject);
        scatter.Transform.LocalPosition = new Vector3(0f, 3.2f, 0f);
        var box = scatter.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 1.2f, 3f);
        box.IsTrigger = true;
        scatter.Layer = 2;
        rig.animatedCashMoveArea_CubeCollider = box;

        var throwPoint = world.CreateObject("Cash throw point", playerObject);
        throwPoint.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        rig.CashSpwanPosForAnimation = throwPoint;

        // The trolley with its handles (the hands reach for them while it is pushed) and the hover board, hidden.
        var trolley = Part(world, modelRoot, "Food trolley", PrimitiveKind.Box, new Vector3(0f, 0.6f, 1.1f), new Vector3(1.0f, 0.5f, 0.9f), new Color(0.75f, 0.75f, 0.8f));
        var right = world.CreateObject("Right handle", trolley);
        right.Transform.LocalPosition = new Vector3(0.35f, 0.45f, -0.5f);
        var left = world.CreateObject("Left handle", trolley);
        left.Transform.LocalPosition = new Vector3(-0.35f, 0.45f, -0.5f);
        trolley.SetActive(false);
        rig.FoodTrolly = trolley;
        foreach (var animator in models)
        {
            var ik = animator.Object.AddComponent<IKControl>();
            ik.animator = animator;
            ik.rightHandObj = right;
            ik.leftHandObj = left;
            ik.ikActive = true;
            ik.Enabled = false;
        }

        var board = Part(world, playerObject, "Hover board", PrimitiveKind.Box, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.1f, 1.6f), new Color(0.9f, 0.3f, 0.6f));
        board.SetActive(false);
        rig.hoverBoard = board;

        var line = world.CreateObject("Guide line", playerObject);
        var lineRenderer = line.AddComponent<LineRenderer>();
        lineRenderer.Width = 0.5f;
        lineRenderer.Color = new Color(1f, 0.85f, 0.2f);
        var guide = line.AddComponent<DrawLineRendrer>();
        guide.player = playerObject;
        guide.lineRenderer = lineRenderer;
        line.SetActive(false);
        rig.LineRendrer = guide;
        return rig;
    }

    private static void BuildScreens(World world, GameplayScript_Handler hub, Parts p)
    {
        var canvas = world.CreateObject("PlayerMovementCanvas");
        canvas.AddComponent<UICanvas>().SortOrder = 1;
        hub.PlayerMovementCanvas = canvas; // the joystick's layer: the no-internet panel hides it
        var stick = world.CreateObject("Joystick", canvas).AddComponent<OnScreenJoystick>();
        stick.Place(UIAnchor.BottomLeft, new Vector2(120, -120), new Vector2(360, 360));
        stick.Radius = 110;
        var bg = world.CreateObject("Stick base", stick.Object).AddComponent<UIImage>();
        bg.Place(UIAnchor.Center, Vector2.Zero, new Vector2(300, 300));
        bg.Color = new Color(1f, 1f, 1f, 0.25f);
        bg.CornerRadius = 150; // a round base
        var knob = world.CreateObject("Knob", stick.Object).AddComponent<UIImage>();
        knob.Place(UIAnchor.Center, Vector2.Zero, new Vector2(120, 120));
        knob.Color = new Color(1f, 1f, 1f, 0.7f);
        knob.CornerRadius = 60;
        stick.Background = bg;
        stick.Knob = knob;
        p.Joystick = stick.Object;

        var drive = world.CreateObject("Drive", canvas).AddComponent<UIButton>();
        drive.Place(UIAnchor.BottomRight, new Vector2(-120, -140), new Vector2(260, 140));
        drive.Color = new Color(0.95f, 0.55f, 0.15f);
        // Driving is held, not clicked: the bus trips put the hold-to-drive control on this button.
        var label = world.CreateObject("Label", drive.Object).AddComponent<UIText>();
        label.Stretch();
        label.Text = "DRIVE";
        drive.Object.SetActive(false);
        p.DriveButton = drive;

        // The walking screen's buttons, hidden while driving and in the drone view: the drone view's button.
        var walking = world.CreateObject("Walking UI", canvas);
        walking.AddComponent<UIElement>().Stretch();
        hub.gameplayUI = walking;
        var droneButton = world.CreateObject("Drone", walking).AddComponent<UIButton>();
        droneButton.Place(UIAnchor.TopRight, new Vector2(-130, 250), new Vector2(200, 90));
        droneButton.Color = new Color(0.25f, 0.55f, 0.85f);
        droneButton.OnClick.Bind(hub.DroneModeActive);
        var droneLabel = world.CreateObject("Label", droneButton.Object).AddComponent<UIText>();
        droneLabel.Stretch();
        droneLabel.Text = "DRONE";
        droneLabel.FontSize = 36f;
        hub.EnableDroneButton = droneButton;
    }

    private static void BuildDrone(World world, GameplayScript_Handler hub, Vector3 spawn)
    {
        var drone = world.CreateTemplate("Drone");
        drone.Transform.LocalScale = Vector3.Zero;
        var hull = drone.AddComponent<ShapeRenderer>();
        hull.Kind = PrimitiveKind.Box;
        hull.Size = new Vector3(1.2f, 0.3f, 1.2f);
        hull.Color = new Color(0.3f, 0.3f, 0.35f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.7f : 0.7f, z = i < 2 ? -0.7f : 0.7f;
            var rotor = world.CreateObject("Rotor", drone).AddComponent<ShapeRenderer>();
            rotor.Kind = PrimitiveKind.Torus;
            rotor.Size = new Vector3(0.7f, 0.5f, 0.7f);
            rotor.Color = new Color(0.85f, 0.85f, 0.9f);
            rotor.Transform.LocalPosition = new Vector3(x, 0.15f, z);
        }
        hub.DronePrefab = drone;
        var start = world.CreateObject("Drone start");
        start.Transform.Position = spawn + new Vector3(0f, 3f, 0f);
        var end = world.CreateObject("Drone end");
        end.Transform.Position = spawn + new Vector3(0f, 25f, -10f);
        hub.DroneStartPos = start;
        hub.DroneEndPos = end;

        var things = world.CreateObject("Drone view");
        // The rig flies level and turns about the vertical; the lens under it looks down on the park.
        var cam = world.CreateObject("Drone camera", things);
        cam.Transform.Position = end.Transform.Position;
        var flyer = cam.AddComponent<CameraSystem>();
        var lens = world.CreateObject("Drone lens", cam);
        lens.Transform.LocalRotation = MathUtil.FromEuler(55f, 0f, 0f);
        var droneCamera = lens.AddComponent<Camera>();
        droneCamera.Depth = 2;
        droneCamera.FieldOfView = 55f;
        var canvas = world.CreateObject("DroneUI");
        canvas.AddComponent<UICanvas>().SortOrder = 2;
        var slider = world.CreateObject("Height", canvas).AddComponent<UISlider>();
        slider.Place(UIAnchor.Right, new Vector2(-80, 0), new Vector2(60, 500));
        slider.Vertical = true;
        slider.Value = 0.5f;
        flyer.HeightController = slider;
        var back = world.CreateObject("Back", canvas).AddComponent<UIButton>();
        back.Place(UIAnchor.Top, new Vector2(0, 80), new Vector2(220, 100));
        back.OnClick.Bind(hub.DroneModeDisable);
        var backLabel = world.CreateObject("Label", back.Object).AddComponent<UIText>();
        backLabel.Stretch();
        backLabel.Text = "BACK";
        things.SetActive(false);
        canvas.SetActive(false);
        hub.DroneThings = things;
        hub.DroneUI = canvas;
    }
}
