using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The hold-to-drive control on the drive button: while the button is held, or the space bar or W, the
/// vehicle drives (the hub's <c>vehicleMove</c>); letting go stops it (<c>vehicleStop</c>). Presses are
/// ignored while the arrival screen shows, so a held key does not start the road over at the park stop.
/// The keys follow the button: while it is hidden (a crash hides it until the repair) or not interactable,
/// no key drives, and while the vehicle is broken nothing drives; a key still held when the vehicle is
/// whole again drives on.
/// </summary>
public sealed class VehicleDriveHold : Component
{
    public UIButton? button;

    private bool held;

    /// <summary>The control is held and the vehicle was told to drive.</summary>
    public bool IsHeld => held;

    protected override void OnSwitchOff() => held = false;

    protected override void OnFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists() || !hub.isVehicleActive) return;
        var input = InputState.Of(World);
        bool offered = !button.Exists() || (button.Object.ActiveInHierarchy && button.Interactable);
        bool now = offered && ((button.Exists() && button.IsPressed) || input.IsHeld(Key.Space) || input.IsHeld(Key.W));
        if (now && hub.busArrivalScreen.Exists() && hub.busArrivalScreen.ActiveSelf) now = false;
        if (now && VehicleBroken(hub)) now = false;
        if (now == held) return;
        held = now;
        if (now) hub.vehicleMove();
        else hub.vehicleStop();
    }

    private SceneObject? runner;
    private BusCollisionHandler? crashes;

    private bool VehicleBroken(GameplayScript_Handler hub)
    {
        var park = ParkManagerScript_Handler.pmsh;
        var now = park.Exists() && park.IsAeroPlaneMode ? hub.AeroPlanePlayer : hub.BusParentObject;
        if (!ReferenceEquals(now, runner))
        {
            runner = now;
            crashes = now.Exists() ? now.GetComponent<BusCollisionHandler>() : null;
        }
        return crashes.Exists() && crashes.isBroken;
    }
}
