using Engine;
using Engine.UI;

namespace Game;

// Switching between walking and driving, and the arrival screen at the park stop (Vehicles/VehicleControls).
public sealed partial class GameplayScript_Handler
{
    /// <summary>The aeroplane's road runner (the plane is its object).</summary>
    public SceneObject? AeroPlanePlayer;
    /// <summary>The player is at the wheel (set by the vehicle launch).</summary>
    public bool isVehicleActive;
    /// <summary>The road object the vehicle launch created.</summary>
    [MayBeUnset("the road copied for the trip under way")]
    public SceneObject? currentVehicleRoad;

    public SceneObject? busMove_Btn;
    /// <summary>The driving layer of the screen.</summary>
    public SceneObject? vehcileUI;
    /// <summary>The walking layer of the screen.</summary>
    public SceneObject? gameplayUI;
    public SceneObject? CommonGamePlayUI;
    public SceneObject? busArrivalScreen;
    public UIButton? driveAgain_Btn;
    public UIButton? NextBtnOnBusArrivalScreen;

    private VehicleControls? vehicles;
    private VehicleControls Vehicles => vehicles ??= new VehicleControls(this);

    /// <summary>The drive button: starts the current vehicle and its road runner.</summary>
    public void vehicleMove() => Vehicles.Drive();

    /// <summary>Pauses the vehicle (also when an interstitial shows); the bus runner pauses even with no vehicle at the wheel.</summary>
    public void vehicleStop() => Vehicles.Pause();

    /// <summary>The arrival screen after a drop: drive-again only after the tutorial and while fewer than 100 wait outside.</summary>
    public void showBusArrivalScreen() => Vehicles.ShowArrivalScreen();

    /// <summary>Leaves the vehicle: the player stands at the park's spawn point on foot.</summary>
    public void activePlayer() => Vehicles.LeaveVehicle();

    /// <summary>A new vehicle was chosen: the old one is cleared (its passengers are lost) and the new one launched.</summary>
    public void resetVehicleOnStart() => Vehicles.ResetVehicle();
}

/// <summary>Head-count limits the hub reads.</summary>
public static class ParkLimits
{
    /// <summary>The arrival screen offers another drive only while fewer than this many wait outside.</summary>
    public const int MaxVisitorsOutside = 100;
}
