using Engine;

namespace Game;

// The hub's drive controls reach the vehicle's own controller here; the trip launch is the park manager's.
public sealed partial class GameplayScript_Handler
{
    /// <summary>"Tap to start": shown by the trip launch, hidden when the vehicle first drives off.</summary>
    public SceneObject? tapToStartVehicle_Txt;

    /// <summary>The controller of the vehicle in use: the aeroplane on its route, else the chosen bus.</summary>
    public BusController? ActiveController => Vehicles.ActiveController;

    private void RewindBusRunner() => Vehicles.RewindBusRunner();
}
