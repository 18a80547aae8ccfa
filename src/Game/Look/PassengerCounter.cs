using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The passenger count on the driving screen: how many ride in the bus (out of the five the tutorial needs
/// while it runs). The text is written only when the count changes.
/// </summary>
public sealed class PassengerCounter : Component
{
    public UIText? text;
    private int shown = -1;
    private bool shownTutorial;

    protected override void OnSwitchOn() => shown = -1;

    protected override void OnLateFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        if (text is null || !hub.Exists()) return;
        var vehicle = hub.currentPlayerVehicle.Exists() ? hub.currentPlayerVehicle!.GetComponent<BusController>() : null;
        int count = vehicle?.passengersInBus.Count ?? 0;
        bool tutorial = !Prefs.HasKey(GameConstants.isTutorialCompleted);
        if (count == shown && tutorial == shownTutorial) return;
        shown = count;
        shownTutorial = tutorial;
        text.Text = tutorial ? $"{count}/{BusStopTrigger.TutorialPassengers}" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
