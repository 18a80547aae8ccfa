using Engine;
using Engine.Motion;

namespace Game;

// The hub's drive controls reach the vehicle's own controller here; the trip launch is the park manager's.
public sealed partial class GameplayScript_Handler
{
    /// <summary>"Tap to start": shown by the trip launch, hidden when the vehicle first drives off.</summary>
    public SceneObject? tapToStartVehicle_Txt;

    private static BusController? Controller(SceneObject? vehicle) =>
        vehicle.Exists() ? vehicle!.GetComponent<BusController>() : null;

    /// <summary>The controller of the vehicle in use: the aeroplane on its route, else the chosen bus.</summary>
    public BusController? ActiveController => Controller(AeroPlaneMode ? AeroPlanePlayer : currentPlayerVehicle);

    private void StartVehicle(SceneObject? vehicle)
    {
        var c = Controller(vehicle);
        if (c is not null) c.busMove();
        else Log.Warning("Hub: the vehicle has no controller; it drives silently");
    }

    private void StopVehicle(SceneObject? vehicle) => Controller(vehicle)?.busStop();

    private void ClearVehicle(SceneObject? vehicle)
    {
        var c = Controller(vehicle);
        if (c is null) return;
        for (int i = 0; i < c.passengersInBus.Count; i++) Destroy(c.passengersInBus[i]);
        c.passengersInBus.Clear();
        c.busDoorClose();
    }

    private void LaunchVehicle()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) park!.RelaunchVehicle();
        else Log.Warning("Hub: no park manager; the vehicle is not launched again");
    }

    private void RewindBusRunner()
    {
        var runner = Runner(BusParentObject);
        if (runner is not null) runner.RelativePosition = 0;
    }
}
