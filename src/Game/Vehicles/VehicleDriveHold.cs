using Engine;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The hold-to-drive control on the drive button: while the button is held, or the space bar or W, the
/// vehicle drives (the hub's <c>vehicleMove</c>); letting go stops it (<c>vehicleStop</c>). Presses are
/// ignored while the arrival screen shows, so a held key does not start the road over at the park stop.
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
        bool now = (button.Exists() && button.IsPressed) || input.IsHeld(Key.Space) || input.IsHeld(Key.W);
        if (now && hub.busArrivalScreen.Exists() && hub.busArrivalScreen.ActiveSelf) now = false;
        if (now == held) return;
        held = now;
        if (now) hub.vehicleMove();
        else hub.vehicleStop();
    }
}
