/*
 * Builds the driving layer once, hidden, and hands its pieces over in two ways: through fields on
 * the hub, and through the returned record. The hub supplies the handlers for both arrival buttons
 * and may supply the drive button, which has to be set before the call for the hold control to
 * attach to it. Nothing here shows the screens; that is left to whoever holds the references.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Town;

/// <summary>
/// The driving layer of the screen: "tap to start" and the hint to hold the drive button (or the space bar
/// or W); the hold-to-drive control on the drive button; the arrival screen with NEXT (leave the vehicle)
/// and DRIVE AGAIN (a new trip).
/// </summary>
internal static class DrivingUi
{
    /// <summary>
    /// Hold is never null, but its home varies: the drive button's object when the hub has one,
    /// otherwise Layer.
    /// </summary>
    public sealed record Parts(SceneObject Layer, SceneObject ArrivalScreen, UIButton Next, UIButton DriveAgain, VehicleDriveHold Hold);

    public static Parts Build(World world, GameplayScript_Handler hub)
    {
        var layer = world.CreateObject("Driving UI");
        layer.AddComponent<UICanvas>().SortOrder = 2;
        var tap = Ui<UIText>(world, "Tap to start", layer);
        tap.Place(UIAnchor.Center, new Vector2(0, 120), new Vector2(900, 90));
        tap.Text = "HOLD DRIVE TO START";
        tap.FontSize = 64f;
        tap.Bold = true;
        tap.Outline = Color.Hex("#1D3557");
        var hint = Ui<UIText>(world, "Drive hint", layer);
        hint.Place(UIAnchor.Bottom, new Vector2(0, -40), new Vector2(1000, 50));
        hint.Text = "Hold DRIVE, Space or W to drive - let go to stop at a bus stop";
        hint.FontSize = 30f;
        hint.Outline = Color.Hex("#1D3557");
        hub.tapToStartVehicle_Txt = tap.Object;
        Look.DrivingCounters.Build(world, layer);
        // Hidden on its own as well as through the layer, so activating the layer brings up the
        // hint but not this text.
        tap.Object.SetActive(false);

        // As a child of the layer, this screen shows only while both it and the layer are active.
        var arrival = world.CreateObject("Bus arrival screen", layer);
        var panel = Ui<UIImage>(world, "Panel", arrival);
        panel.Place(UIAnchor.Center, Vector2.Zero, new Vector2(820, 460));
        panel.Color = new Color(0.1f, 0.2f, 0.32f, 0.92f);
        panel.CornerRadius = 30f;
        panel.RaycastTarget = true;
        var title = Ui<UIText>(world, "Title", panel.Object);
        title.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(760, 90));
        title.Text = "ARRIVED AT THE PARK!";
        title.FontSize = 60f;
        title.Bold = true;
        var note = Ui<UIText>(world, "Note", panel.Object);
        note.Place(UIAnchor.Center, new Vector2(0, -20), new Vector2(760, 60));
        note.Text = "Your passengers head for the gate.";
        note.FontSize = 34f;
        arrival.AddComponent<ArrivalNote>().text = note;
        // With buttons 320 wide, centres at -190 and 190 span -350 to -30 and 30 to 350: a gap of
        // 60, inside the panel's half-width of 410.
        var next = Button(world, panel.Object, "Next", "NEXT", new Vector2(-190, -50), Color.Hex("#2DC653"));
        next.OnClick.Bind(hub.activePlayer);
        var again = Button(world, panel.Object, "Drive again", "DRIVE AGAIN", new Vector2(190, -50), Color.Hex("#FF9F1C"));
        again.OnClick.Bind(hub.resetVehicleOnStart);
        arrival.SetActive(false);
        layer.SetActive(false);

        hub.vehcileUI = layer;
        hub.busArrivalScreen = arrival;
        hub.NextBtnOnBusArrivalScreen = next;
        hub.driveAgain_Btn = again;

        // Walking and driving swap the joystick and the drive button; the walking layer has nothing else yet.
        hub.gameplayUI ??= world.CreateObject("Walking UI");

        // Stays null when the hub has no usable drive button, which is what triggers the fallback
        // on the layer below.
        VehicleDriveHold? hold = null;
        if (hub.busMove_Btn.Exists())
        {
            hold = hub.busMove_Btn.AddComponent<VehicleDriveHold>();
            hold.button = hub.busMove_Btn.GetComponent<UIButton>();
        }
        else world.Log.Warning("Driving UI: no drive button; driving only by keys");
        // Here the control's button field is left unset, as there is no button to give it.
        hold ??= layer.AddComponent<VehicleDriveHold>();
        return new Parts(layer, arrival, next, again, hold);
    }

    /// <summary>
    /// The offset is measured from the parent's bottom anchor, and the label stretches over the
    /// button, so resizing the button needs no change to the label.
    /// </summary>
    private static UIButton Button(World world, SceneObject parent, string name, string text, Vector2 at, Color colour)
    {
        var b = Ui<UIButton>(world, name, parent);
        b.Place(UIAnchor.Bottom, at, new Vector2(320, 110));
        b.Color = colour;
        var label = Ui<UIText>(world, "Label", b.Object);
        label.Stretch();
        label.Text = text;
        label.FontSize = 40f;
        label.Bold = true;
        return b;
    }
}
