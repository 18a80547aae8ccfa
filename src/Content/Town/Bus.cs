using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Town;

/// <summary>
/// The player's bus, built from primitives: a yellow body with a white roof, a band of windows, four wheels
/// that spin while it drives, and two door panels on the right (kerb) side that slide open at a stop. Inside
/// is the standing area where boarding people are placed; the door point outside the front door is where
/// waiting people walk to. +Z is forward, +X the kerb side.
/// </summary>
internal static class Bus
{
    public static readonly Color BodyColour = Color.Hex("#F4B400");
    public static readonly Color RoofColour = Color.Hex("#F5F5F0");
    public static readonly Color Glass = Color.Hex("#2B4C6F");
    public static readonly Color Tyre = Color.Hex("#1E1E22");
    public static readonly Color Hub = Color.Hex("#B8BCC4");
    public static readonly Color Door = Color.Hex("#3C6E91");

    public const float Length = 10f, Width = 2.6f, BodyHeight = 2.6f;

    /// <summary>Builds the bus (tagged "Vehicle", with its controller and engine source) under <paramref name="parent"/>.</summary>
    public static BusController Build(World world, SceneObject parent)
    {
        var bus = world.CreateObject("Bus", parent);
        bus.Tag = GameTags.Vehicle;
        var box = bus.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width, BodyHeight, Length);
        box.Center = new Vector3(0, 0.45f + BodyHeight / 2, 0);
        bus.AddComponent<Rigidbody>().IsKinematic = true;
        Look.Shadows.Vehicle(bus, Width, Length);

        var model = world.CreateObject("Bus model", bus);
        float bottom = 0.45f;
        Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, bottom + BodyHeight / 2, 0), new Vector3(Width, BodyHeight, Length), BodyColour, model);
        Shape(world, "Roof", PrimitiveKind.Box, new Vector3(0, bottom + BodyHeight + 0.08f, 0), new Vector3(Width - 0.1f, 0.16f, Length - 0.3f), RoofColour, model);
        Shape(world, "Stripe", PrimitiveKind.Box, new Vector3(0, bottom + 0.7f, 0), new Vector3(Width + 0.02f, 0.18f, Length + 0.02f), Color.Hex("#C0392B"), model);
        // Windows: a band on each side, split by pillars, and the windscreen.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 5; i++)
            {
                float z = -3.9f + i * 1.75f;
                if (side > 0 && i == 4) continue; // the front door stands there
                Shape(world, "Window", PrimitiveKind.Box, new Vector3(side * (Width / 2 + 0.01f), bottom + 1.85f, z), new Vector3(0.04f, 0.9f, 1.45f), Glass, model);
            }
        Shape(world, "Windscreen", PrimitiveKind.Box, new Vector3(0, bottom + 1.7f, Length / 2 + 0.01f), new Vector3(Width - 0.3f, 1.3f, 0.04f), Glass, model);
        Shape(world, "Rear window", PrimitiveKind.Box, new Vector3(0, bottom + 1.9f, -Length / 2 - 0.01f), new Vector3(Width - 0.6f, 0.7f, 0.04f), Glass, model);
        Shape(world, "Sign", PrimitiveKind.Box, new Vector3(0, bottom + BodyHeight - 0.25f, Length / 2 + 0.02f), new Vector3(1.6f, 0.3f, 0.04f), Color.Hex("#111111"), model).Emission = Color.Hex("#FF9F1C").Scale(0.6f);
        for (int side = -1; side <= 1; side += 2)
        {
            var lamp = Shape(world, "Headlamp", PrimitiveKind.Sphere, new Vector3(side * 0.95f, bottom + 0.55f, Length / 2 + 0.02f), new Vector3(0.35f, 0.3f, 0.1f), Color.Hex("#FFF6D5"), model);
            lamp.Emission = Color.Hex("#FFF6D5").Scale(0.5f);
            Shape(world, "Tail lamp", PrimitiveKind.Box, new Vector3(side * 1.05f, bottom + 0.6f, -Length / 2 - 0.02f), new Vector3(0.3f, 0.3f, 0.05f), Color.Hex("#D62828"), model);
        }

        var controller = bus.AddComponent<BusController>();
        controller.BusChildOBJ = model;

        // Wheels: a tyre with a hub cap, turning about the axle (local X).
        ReadOnlySpan<Vector3> wheels = [new(-1.2f, 0.5f, 3.2f), new(1.2f, 0.5f, 3.2f), new(-1.2f, 0.5f, -3.0f), new(1.2f, 0.5f, -3.0f)];
        for (int i = 0; i < wheels.Length; i++) controller.busTyres.Add(Wheel(world, model, "Wheel " + i, wheels[i], 1.0f, 0.4f));

        // Front door on the kerb side: two panels that slide apart along the body.
        var doors = world.CreateObject("Doors", model);
        doors.Transform.LocalPosition = new Vector3(Width / 2 + 0.03f, bottom, 3.9f);
        var animator = doors.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Bus doors", BusController.DoorCloseState).WithStates(BusController.DoorOpenState);
        var panels = doors.AddComponent<BusDoorPanels>();
        panels.animator = animator;
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? -0.35f : 0.35f;
            var panel = Shape(world, "Door panel " + i, PrimitiveKind.Box, new Vector3(0, 1.15f, z), new Vector3(0.06f, 2.1f, 0.68f), Door, doors);
            Shape(world, "Pane", PrimitiveKind.Box, new Vector3(0.035f, 0.35f, 0), new Vector3(0.02f, 1.0f, 0.5f), Glass, panel.Object);
            panels.panels.Add(panel.Object);
            panels.openOffsets.Add(new Vector3(0.12f, 0, i == 0 ? -0.66f : 0.66f));
        }
        controller.busDoors = doors;

        var standing = world.CreateObject("Standing area", bus);
        standing.Transform.LocalPosition = new Vector3(0, bottom + 0.3f, -0.6f);
        var area = standing.AddComponent<BoxCollider>();
        area.Size = new Vector3(Width - 0.9f, 0.2f, Length - 3.4f);
        area.Center = new Vector3(0, 0.1f, 0);
        area.IsTrigger = true;
        area.Enabled = false; // only its bounds are read
        controller.standingAreaForPassengers = area;

        controller.peoplesEntryPoint = Marker(world, "Door point", new Vector3(Width / 2 + 0.6f, 0, 3.9f), 0f, bus);
        controller.vehcileAudioSource = bus.AddComponent<AudioSource>();
        controller.startEngineSound = VehicleSounds.BusStart;
        controller.idleEngineSound = VehicleSounds.BusIdle;
        controller.engineMovingSound = VehicleSounds.BusMoving;
        controller.stopEngineSound = VehicleSounds.BusStop;
        return controller;
    }

    /// <summary>A wheel lying on its axle (local X) with a spinner, switched off until the vehicle drives.</summary>
    public static SceneObject Wheel(World world, SceneObject parent, string name, Vector3 at, float diameter, float width)
    {
        var wheel = world.CreateObject(name, parent);
        wheel.Transform.LocalPosition = at;
        var tyre = Shape(world, "Tyre", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(diameter, width, diameter), Tyre, wheel);
        tyre.Rotation = MathUtil.FromEuler(0, 0, 90);
        var cap = Shape(world, "Hub cap", PrimitiveKind.Box, new Vector3(Math.Sign(at.X) * width * 0.52f, 0, 0), new Vector3(0.04f, diameter * 0.55f, diameter * 0.18f), Hub, wheel);
        cap.Rotation = Quaternion.Identity;
        var spinner = wheel.AddComponent<TyreSpinner>();
        spinner.Enabled = false;
        return wheel;
    }
}
