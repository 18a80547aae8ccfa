using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Town;

/// <summary>
/// The bus point in the park: its volume on the blue disc, the fill image (a radial ring on the screen while
/// the player holds) and a ring of lamps round the disc that light up with the fill. A full hold launches
/// the next trip.
/// </summary>
internal static class BusPoint
{
    public const int RingLamps = 24;

    public static PlayerToVehicleEnterTrigger Build(World world, SceneObject point, ParkManagerScript_Handler park)
    {
        var box = point.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3.2f, 2f, 3.2f);
        box.Center = new Vector3(0, 1f, 0);
        var trigger = point.AddComponent<PlayerToVehicleEnterTrigger>();
        trigger.onPlayerToVehicleTriggerFillImageEvent.Bind(park.activeVehicle);

        var canvas = world.CreateObject("Bus point fill canvas");
        canvas.AddComponent<UICanvas>().SortOrder = 3;
        var image = Ui<UIImage>(world, "Bus point fill", canvas);
        image.Place(UIAnchor.Center, new Vector2(0, 180), new Vector2(160, 160));
        image.Fill = FillMethod.Radial;
        image.Color = new Color(0.13f, 0.62f, 0.74f, 0.9f);
        image.CornerRadius = 80f;
        trigger.playerToVehicleTriggerFill_Image = image;

        var ring = point.AddComponent<FillRing>();
        ring.trigger = trigger;
        ring.screenFill = canvas;
        for (int i = 0; i < RingLamps; i++)
        {
            float a = i * MathF.Tau / RingLamps;
            var lamp = Shape(world, "Ring lamp " + i, PrimitiveKind.Box, new Vector3(MathF.Sin(a) * 2.1f, 0.2f, MathF.Cos(a) * 2.1f), new Vector3(0.35f, 0.12f, 0.35f), Color.Hex("#FFD60A"), point);
            lamp.Emission = Color.Hex("#FFD60A").Scale(0.6f);
            lamp.Object.SetActive(false);
            ring.lamps.Add(lamp.Object);
        }
        canvas.SetActive(false);
        return trigger;
    }
}
