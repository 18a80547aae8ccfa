/*
 * Adds the VIP parts to the booth scene and wires them to each other, to the hub and to the park.
 * The booth scene is built first because the hub and park used here come from it. Helicopter, hire
 * pad, pop-up and camera all end up hidden, so the sequence begins only when the helicopter is
 * shown: it lands, then its pad appears. SeatedVips has to be chosen before Build runs.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Park;

namespace Game.Tests.Vip;

/// <summary>
/// The booth fixture with a helipad at (30, 0, -20) (its volume tagged "Helipad"), the helicopter that lands
/// on it carrying one seated model per VIP (<see cref="SeatedVips"/>, two by default like the hub's
/// templates), the VIP hire pad at (22, 0, -20) with its pop-up, one pop-up model per VIP, and the spawn area,
/// a 2 m square around (-5, 0, -5).
/// </summary>
public sealed class VipFixture
{
    /// <summary>
    /// Build reads it for both the seats and the pop-up models, so a later change has no effect on
    /// the scene. A value above the hub's template count gives a VIP number with no template.
    /// </summary>
    public int SeatedVips = 2;
    public BoothFixture Booths { get; } = new();
    public RidesFixture Ride => Booths.Ride;
    public ParkManagerScript_Handler Park => Ride.Park;
    public HelicopterHandler Helicopter { get; private set; } = null!;
    public VipClientHireTrigger Pad { get; private set; } = null!;
    public SceneObject Screen { get; private set; } = null!;
    public SceneObject PadImage { get; private set; } = null!;
    public BoxCollider SpawnArea { get; private set; } = null!;
    public SceneObject SpawnParent { get; private set; } = null!;
    public SceneObject Camera => Ride.Hub.PopupRenderCamera!;

    public void Build(World world)
    {
        Booths.Build(world);
        var helipad = world.CreateObject("Helipad");
        helipad.Transform.Position = new Vector3(30, 0, -20);
        helipad.Tag = HelicopterHandler.HelipadTag;
        var padBox = helipad.AddComponent<BoxCollider>();
        padBox.IsTrigger = true;
        padBox.Size = new Vector3(6, 0.6f, 6);
        // Raised by half its height, the volume spans 0 to 0.6 above the ground, with the landing
        // point at 0.2 inside it.
        padBox.Center = new Vector3(0, 0.3f, 0);
        var landing = world.CreateObject("Landing point", helipad);
        landing.Transform.LocalPosition = new Vector3(0, 0.2f, 0);

        var heli = world.CreateObject("Helicopter");
        heli.AddComponent<Animator>().Controller = new AnimatorController("Helicopter", "Flying").WithBool(HelicopterHandler.isMoveAway);
        var volume = heli.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2, 0.6f, 3);
        // The volume reaches down to the helicopter's origin, so it meets the helipad's at a
        // height of 0.6, before the origin settles at 0.2.
        volume.Center = new Vector3(0, 0.3f, 0);
        Helicopter = heli.AddComponent<HelicopterHandler>();
        Helicopter.landingPoint = landing;
        for (int i = 0; i < SeatedVips; i++)
        {
            var seat = world.CreateObject("Seated VIP " + i, heli);
            // Hidden seats let a test see which single one the helicopter turns on when shown.
            seat.SetActive(false);
            Helicopter.vipPeoples.Add(seat);
        }

        var spot = world.CreateObject("VIP hire pad");
        // The pad covers X from 21 to 23 and the helipad 27 to 33, so a player on the pad stands
        // outside the landing volume.
        spot.Transform.Position = new Vector3(22, 0, -20);
        var box = spot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        box.Center = new Vector3(0, 1, 0);
        Pad = spot.AddComponent<VipClientHireTrigger>();
        Pad.hireVipClientPersonTriggerFillImage = world.CreateObject("Ring", spot).AddComponent<UIImage>();
        Pad.helicopterHandler = Helicopter;
        PadImage = world.CreateObject("Pad image", spot);
        Pad.padImage = PadImage;
        var canvas = world.CreateObject("VIP canvas");
        canvas.AddComponent<UICanvas>();
        Screen = world.CreateObject("VIP pop-up", canvas);
        Screen.SetActive(false);
        Pad.hireVipClientScreen = Screen;
        // Kept the same length and order as the seats, because one VIP number indexes both.
        var models = new SceneObject?[SeatedVips];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = world.CreateObject("Pop-up VIP " + i);
            models[i]!.SetActive(false);
        }
        Pad.VipAIModelsforPopup = models;
        var area = world.CreateObject("VIP spawn area");
        area.Transform.Position = new Vector3(-5, 0, -5);
        SpawnArea = area.AddComponent<BoxCollider>();
        SpawnArea.IsTrigger = true;
        SpawnArea.Size = new Vector3(2, 0.2f, 2);
        Pad.vipPeoplesSpawnArea = SpawnArea;
        SpawnParent = world.CreateObject("VIPs");
        Pad.vipPeoplesSpawnParent = SpawnParent;
        // Hidden until the landing; the handler gets the reference below and tests take its
        // showing as the sign of arrival.
        spot.SetActive(false);
        Helicopter.vipClientHireTrigger = spot;

        Ride.Hub.PopupRenderCamera = world.CreateObject("Pop-up camera");
        Ride.Hub.PopupRenderCamera.SetActive(false);
        Ride.Hub.VipHireTrigger = spot;
        Park.helicopter = heli;
        // Hidden last, once its seats, pad and landing point are set, so showing it starts a
        // flight with everything in place.
        heli.SetActive(false);
    }

    /// <summary>The VIPs created so far.</summary>
    public List<AIPerson_Park> Vips => SpawnParent.GetComponentsInChildren<AIPerson_Park>(includeInactive: true);
}
