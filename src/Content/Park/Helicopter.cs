using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The VIP helicopter and its helipad: a red helicopter with a spinning rotor and a VIP seated in the cabin,
/// which flies in over the town onto the helipad, a HIRE VIP pad beside the pad, the pop-up with the VIP,
/// and the lawn just inside the gate where a hired VIP steps into the park. The helicopter, the pad's VIP
/// pop-up models and the hub's VIP templates run in the same order (one per VIP look).
/// </summary>
internal static class Helicopter
{
    public static readonly Color Body = Color.Hex("#D62828");
    public static readonly Color Glass = Color.Hex("#8ECAE6");
    public static readonly Color Metal = Color.Hex("#3D405B");
    /// <summary>Where a hired VIP steps into the park: the lawn east of the main path, just inside the gate.</summary>
    public static readonly Vector3 VipLawn = new(9, 0, 5);

    public static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, SceneObject helipad)
    {
        // The helipad's volume, which the landing helicopter meets.
        var padVolume = world.CreateObject("Helipad volume", helipad);
        padVolume.Tag = HelicopterHandler.HelipadTag;
        var box = padVolume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(ParkLayout.HelipadRadius * 1.6f, 0.6f, ParkLayout.HelipadRadius * 1.6f);
        box.Center = new Vector3(0, 0.3f, 0);
        var landing = helipad.Find("Landing point") ?? Marker(world, "Landing point", new Vector3(0, 0.2f, 0), 0f, helipad);

        var heli = Model(world, landing);
        var handler = heli.Object.GetComponent<HelicopterHandler>()!;
        for (int i = 0; i < VisitorTemplates.VipLooks.Length; i++)
        {
            var seat = world.CreateObject("VIP seat " + i, heli.Cabin);
            seat.Transform.LocalPosition = new Vector3(0, -0.9f, 0.4f);
            seat.Transform.LocalRotation = MathUtil.Yaw(0f);
            var animator = seat.AddComponent<Animator>();
            animator.Controller = new AnimatorController("Seated VIP", "Sitting");
            VisitorTemplates.Figure(world, seat, VisitorTemplates.VipLooks[i], animator);
            seat.SetActive(false);
            handler.vipPeoples.Add(seat);
        }

        // The hire pad beside the helipad, on the park's side.
        var spot = world.CreateObject("VIP hire pad", helipad);
        spot.Transform.Position = helipad.Transform.Position + new Vector3(-ParkLayout.HelipadRadius - 2.2f, 0, 2f);
        var ring = HirePads.Ground(world, spot, "VIP");
        var pad = spot.AddComponent<VipClientHireTrigger>();
        pad.hireVipClientPersonTriggerFillImage = ring;
        pad.helicopterHandler = handler;
        var star = Shape(world, "VIP sign", PrimitiveKind.Box, new Vector3(0, 2.2f, 1.3f), new Vector3(1.6f, 0.7f, 0.12f), Color.Hex("#FFD700"), spot);
        star.Emission = Color.Hex("#FFD700").Scale(0.3f);
        pad.padImage = star.Object;

        var lawn = world.CreateObject("VIP arrival lawn");
        lawn.Transform.Position = VipLawn;
        var area = lawn.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = new Vector3(4f, 0.2f, 3f);
        area.Center = new Vector3(0, 0.1f, 0);
        pad.vipPeoplesSpawnArea = area;
        pad.vipPeoplesSpawnParent = world.CreateObject("VIP clients");

        var popup = HirePopups.Build(world, "Hire VIP screen", "VIP CLIENT", "Watch a video to welcome this VIP: VIPs pay double for every ride.", "WATCH VIDEO");
        popup.Count.Text = "VIP";
        popup.Watch.OnClick.Bind(pad.showHireVipClientRewardedVideo);
        popup.Watch.OnClick.Bind(hub.playButtonClickSound);
        popup.Close.OnClick.Bind(pad.CloseVipScreen);
        popup.Close.OnClick.Bind(hub.playButtonClickSound);
        pad.hireVipClientScreen = popup.Root;
        var models = new SceneObject?[VisitorTemplates.VipLooks.Length];
        for (int i = 0; i < models.Length; i++)
            models[i] = HirePopups.Model(world, "Pop-up VIP " + i, VisitorTemplates.VipLooks[i], new AnimatorController("Pop-up VIP", "Waving"));
        pad.VipAIModelsforPopup = models;

        spot.SetActive(false);
        handler.vipClientHireTrigger = spot;
        hub.VipHireTrigger = spot;
        park.helicopter = heli.Object;
        heli.Object.SetActive(false);
    }

    private sealed record Parts(SceneObject Object, SceneObject Cabin);

    /// <summary>The helicopter: cabin, glass, tail boom and rotor, skids, its landing volume and animator.</summary>
    private static Parts Model(World world, SceneObject landing)
    {
        var o = world.CreateObject("Helicopter");
        o.Transform.Position = landing.Transform.Position;
        var cabin = Shape(world, "Cabin", PrimitiveKind.Sphere, new Vector3(0, 1.9f, 0), new Vector3(3.0f, 2.4f, 4.2f), Body, o);
        Shape(world, "Windscreen", PrimitiveKind.Sphere, new Vector3(0, 2.2f, 1.3f), new Vector3(2.4f, 1.6f, 2.0f), Glass, o);
        Shape(world, "Tail boom", PrimitiveKind.Box, new Vector3(0, 2.3f, -3.8f), new Vector3(0.5f, 0.5f, 4.4f), Body, o);
        Shape(world, "Tail fin", PrimitiveKind.Box, new Vector3(0, 3.0f, -5.8f), new Vector3(0.15f, 1.4f, 0.8f), Body, o);
        Shape(world, "Tail rotor", PrimitiveKind.Box, new Vector3(0.3f, 3.0f, -5.9f), new Vector3(0.05f, 1.4f, 0.18f), Metal, o);
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            Shape(world, "Skid", PrimitiveKind.Box, new Vector3(x, 0.12f, 0), new Vector3(0.14f, 0.14f, 4.2f), Metal, o);
            Shape(world, "Strut front", PrimitiveKind.Box, new Vector3(x, 0.5f, 1.0f), new Vector3(0.1f, 0.8f, 0.1f), Metal, o);
            Shape(world, "Strut back", PrimitiveKind.Box, new Vector3(x, 0.5f, -1.0f), new Vector3(0.1f, 0.8f, 0.1f), Metal, o);
        }
        Shape(world, "Mast", PrimitiveKind.Cylinder, new Vector3(0, 3.3f, 0), new Vector3(0.25f, 0.5f, 0.25f), Metal, o);
        var rotor = world.CreateObject("Rotor", o);
        rotor.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        Shape(world, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(10f, 0.06f, 0.4f), Metal, rotor);
        Shape(world, "Blade", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.4f, 0.06f, 10f), Metal, rotor);

        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2.6f, 0.6f, 4.0f);
        volume.Center = new Vector3(0, 0.3f, 0);
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Helicopter", "Flying").WithBool(HelicopterHandler.isMoveAway);
        var handler = o.AddComponent<HelicopterHandler>();
        handler.landingPoint = landing;
        handler.rotor = rotor;
        return new Parts(o, cabin.Object);
    }
}
