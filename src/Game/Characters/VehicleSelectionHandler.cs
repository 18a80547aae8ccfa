using Engine;
using Engine.UI;

namespace Game;

/// <summary>One vehicle of the vehicle screen: its icon.</summary>
public sealed class vehicleSpecification
{
    public string? vehicleSprite;
}

/// <summary>
/// The vehicle selection screen: one vehicle's icon at a time, with arrows to the previous and next ones;
/// the select button keeps the choice and relaunches the trip with that vehicle. It opens on the saved
/// choice, so it always shows the bus that is in use.
/// </summary>
public sealed class VehicleSelectionHandler : Component
{
    public List<vehicleSpecification> vehicleSpecifications = new();
    /// <summary>The vehicle on show.</summary>
    public int currentSelectedVehicle;
    public UIImage? vehcileIconImage;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? selectVehicle;

    protected override void OnFirstFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        currentSelectedVehicle = hub.Exists() ? hub.StoredIndex(GameConstants.currentSelectedVehicle, vehicleSpecifications.Count) : 0;
        ShowCurrent();
    }

    /// <summary>The arrows: true for the next vehicle, false for the previous one.</summary>
    public void leftRightState(bool temp)
    {
        int last = vehicleSpecifications.Count - 1;
        currentSelectedVehicle = Math.Clamp(currentSelectedVehicle + (temp ? 1 : -1), 0, Math.Max(0, last));
        ShowCurrent();
    }

    /// <summary>The select button: the choice is kept (and saved) and the trip starts again with that vehicle.</summary>
    public void selectedVehicle()
    {
        Prefs.SetInt(GameConstants.currentSelectedVehicle, currentSelectedVehicle);
        Prefs.Save();
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.resetVehicleOnStart();
        else Log.Warning("Vehicle selection: no hub; the choice is kept for the next start");
    }

    /// <summary>
    /// The arrows show where there is somewhere to go: the left one past the first vehicle, the right one
    /// before the last; with one vehicle neither shows.
    /// </summary>
    private void ShowCurrent()
    {
        int last = vehicleSpecifications.Count - 1;
        if (leftButton.Exists()) leftButton.SetActive(currentSelectedVehicle > 0);
        if (rightButton.Exists()) rightButton.SetActive(currentSelectedVehicle < last);
        if (currentSelectedVehicle < 0 || currentSelectedVehicle > last) return;
        if (vehcileIconImage is not null && vehicleSpecifications[currentSelectedVehicle] is { } v) vehcileIconImage.Picture = v.vehicleSprite;
    }
}
