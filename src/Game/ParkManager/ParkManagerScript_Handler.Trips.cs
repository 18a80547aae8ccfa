using Engine;

namespace Game;

// The new player's start at the wheel, and the trip's "tap to start" text. The trip launch itself and the
// rotation through the driving environments are in the park manager's driving part.
public sealed partial class ParkManagerScript_Handler
{
    private int currentEnv = -1;

    /// <summary>The environment of the trip last launched, or -1 before the first.</summary>
    public int CurrentEnvironment => currentEnv;

    private void StartNewPlayerAtTheWheel()
    {
        if (BusPathEnviorments.Length == 0 || VehicleRoadObjects.Length == 0)
        {
            Log.Warning("Park manager: the scene has no driving environments; a new player starts on foot");
            return;
        }
        activeVehicle();
        var hub = Hub;
        if (hub.Exists())
        {
            hub!.SetShown(hub.PlayerModelsInsideTheEnv, false, nameof(hub.PlayerModelsInsideTheEnv));
            // The bus point and the drone view wait for the tutorial's ride booth step and its end.
            hub.SetShown(hub.playerToVehiclePoint, false, nameof(hub.playerToVehiclePoint));
            if (hub.EnableDroneButton.Exists()) hub.EnableDroneButton!.Interactable = false;
        }
        if (AdsManager.Instance.Exists()) AdsManager.Instance!.CustomAnalytics(AnalyticsEvents.New_Tutorial_Started);
    }

    /// <summary>Shows the vehicle's "tap to start" text.</summary>
    private static void TapToStart(GameplayScript_Handler hub) => hub.SetShown(hub.tapToStartVehicle_Txt, true, nameof(hub.tapToStartVehicle_Txt));
}
