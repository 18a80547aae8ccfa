using System.Numerics;
using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// The hand-over from walking to driving: the next driving environment in turn (the bus road or the
/// aeroplane route) gets its road, the vehicle is put on its spline, the screens switch and the driving
/// music starts. One trip at a time; every trip of the tutorial is the bus's, from near the park stop. A new
/// player starts at the wheel.
/// </summary>
internal sealed class TripLaunch(ParkManagerScript_Handler park)
{
    public int TripsStarted { get; private set; }

    public void LaunchNext()
    {
        if (!CanLaunch(out var hub, out int count)) return;
        if (park.EnvToOn >= count) park.EnvToOn = 0;
        Launch(hub, park.EnvToOn);
        TripsStarted++;
        park.EnvToOn = (park.currentEnv + 1) % count;
    }

    public void Relaunch()
    {
        if (park.currentEnv < 0) { LaunchNext(); return; }
        if (!CanLaunch(out var hub, out _)) return;
        Launch(hub, park.currentEnv);
    }

    private bool CanLaunch(out GameplayScript_Handler hub, out int count)
    {
        hub = park.Hub!;
        count = park.BusPathEnviorments.Length;
        if (!hub.Exists())
        {
            park.Log.Error("Park manager: no hub; no trip started");
            return false;
        }
        if (hub.isVehicleActive)
        {
            park.Log.Warning("Park manager: a trip is already running; the second is ignored");
            return false;
        }
        if (count == 0)
        {
            park.Log.Warning("Park manager: no driving environments in the scene; no trip started");
            return false;
        }
        return true;
    }

    private void Launch(GameplayScript_Handler hub, int env)
    {
        // Every trip of the tutorial is the bus's, from its place near the park stop.
        if (!park.Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            env = 0;
            park.EnvToOn = 0;
            var tutorialRunner = Runner(hub.BusParentObject);
            if (tutorialRunner is not null) tutorialRunner.RelativePosition = ParkManagerScript_Handler.TutorialBusStart;
        }
        park.currentEnv = env;
        park.IsAeroPlaneMode = env == 1;
        var environment = park.BusPathEnviorments[env];
        if (environment.Exists()) environment.SetActive(true);

        hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
        hub.SetShown(hub.busMove_Btn, true, nameof(hub.busMove_Btn));
        hub.SetShown(hub.gameplayUI, false, nameof(hub.gameplayUI));
        hub.SetShown(hub.vehcileUI, true, nameof(hub.vehcileUI));
        if (park.MoreTouristPanel.Exists()) park.MoreTouristPanel.SetActive(false);

        var road = env < park.VehicleRoadObjects.Length ? park.VehicleRoadObjects[env] : null;
        if (road.Exists()) hub.currentVehicleRoad = park.Instantiate(road, Vector3.Zero, Quaternion.Identity);
        else park.Log.Warning($"Park manager: no road template for environment {env}");
        hub.isVehicleActive = true;
        hub.SetShown(hub.tapToStartVehicle_Txt, true, nameof(hub.tapToStartVehicle_Txt));

        if (park.IsAeroPlaneMode)
        {
            if (hub.AeroPlanePlayer.Exists() && hub.AeroPlanePlayer.Parent.Exists()) hub.AeroPlanePlayer.Parent.SetActive(true);
            else park.Log.Warning("Park manager: no aeroplane runner to show");
        }
        else
        {
            var runner = Runner(hub.BusParentObject);
            if (runner is not null && env < park.BustrackPath.Length && park.BustrackPath[env] is not null) runner.Spline = park.BustrackPath[env];
            if (hub.BusParentObject.Exists() && hub.BusParentObject.Parent.Exists()) hub.BusParentObject.Parent.SetActive(true);
            if (hub.currentPlayerVehicle.Exists()) hub.currentPlayerVehicle.SetActive(true);
        }

        if (hub.player.Exists())
        {
            if (park.playerSpawnPoint.Exists()) hub.player.Transform.Rotation = park.playerSpawnPoint.Transform.Rotation;
            var walker = hub.player.Object.Parent ?? hub.player.Object;
            walker.SetActive(false);
        }

        var sound = SoundManager._SoundManager;
        if (sound.Exists() && sound.musicSource is not null)
        {
            sound.musicSource.Clip = sound.BusBgSound;
            sound.musicSource.Play();
        }
    }

    /// <summary>A new player's first frame: at the wheel, with the park's character models, the bus point and the drone view held back.</summary>
    public void StartNewPlayerAtTheWheel()
    {
        if (park.BusPathEnviorments.Length == 0 || park.VehicleRoadObjects.Length == 0)
        {
            park.Log.Warning("Park manager: the scene has no driving environments; a new player starts on foot");
            return;
        }
        park.activeVehicle();
        var hub = park.Hub;
        if (hub.Exists())
        {
            hub.SetShown(hub.PlayerModelsInsideTheEnv, false, nameof(hub.PlayerModelsInsideTheEnv));
            // The bus point and the drone view wait for the tutorial's ride booth step and its end.
            hub.SetShown(hub.playerToVehiclePoint, false, nameof(hub.playerToVehiclePoint));
            if (hub.EnableDroneButton.Exists()) hub.EnableDroneButton.Interactable = false;
        }
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.New_Tutorial_Started);
    }

    private static SplineFollower? Runner(SceneObject? runner) => runner.Exists() ? runner.GetComponent<SplineFollower>() : null;
}
