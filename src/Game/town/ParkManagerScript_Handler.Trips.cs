using System.Numerics;
using Engine;

namespace Game;

// The trip launch: from walking to driving. Trips go through the driving environments in turn (the bus
// road, the aeroplane route); every trip of the tutorial uses the bus road from 0.758 along it. A relaunch
// after a vehicle reset stays in the environment of the trip it replaces.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Where the tutorial's trip starts along the bus road (0 start, 1 the park stop).</summary>
    public const double TutorialStartPosition = 0.758;

    private int currentEnv = -1;

    /// <summary>The environment of the next trip.</summary>
    public int NextEnvironment => EnvToOn;
    /// <summary>The environment of the trip last launched, or -1 before the first.</summary>
    public int CurrentEnvironment => currentEnv;

    partial void StartNewPlayerAtTheWheel()
    {
        if (BusPathEnviorments.Length == 0 || VehicleRoadObjects.Length == 0)
        {
            Log.Warning("Park manager: the scene has no driving environments; a new player starts on foot");
            return;
        }
        activeVehicle();
        var hub = Hub;
        if (hub.Exists()) hub!.SetShown(hub.PlayerModelsInsideTheEnv, false, nameof(hub.PlayerModelsInsideTheEnv));
        if (AdsManager.Instance.Exists()) AdsManager.Instance!.CustomAnalytics(AnalyticsEvents.New_Tutorial_Started);
    }

    /// <summary>Launches the next trip in the rotation.</summary>
    public void activeVehicle()
    {
        int env = EnvToOn;
        Launch(env);
        int count = Math.Max(1, BusPathEnviorments.Length);
        EnvToOn = (currentEnv + 1) % count;
    }

    /// <summary>Launches again the trip a vehicle reset just cleared, in the same environment.</summary>
    public void RelaunchVehicle()
    {
        if (currentEnv < 0) activeVehicle();
        else Launch(currentEnv);
    }

    private void Launch(int env)
    {
        var hub = Hub;
        if (!hub.Exists())
        {
            Log.Error("Park manager: no hub; no trip launched");
            return;
        }
        var busRunner = hub!.BusParentObject.Exists() ? hub.BusParentObject!.GetComponent<Engine.Motion.SplineFollower>() : null;
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            env = 0;
            EnvToOn = 0;
            if (busRunner is not null) busRunner.RelativePosition = TutorialStartPosition;
        }
        if (env >= BusPathEnviorments.Length && BusPathEnviorments.Length > 0) env = 0;
        currentEnv = env;
        IsAeroPlaneMode = env == 1;

        if (env < BusPathEnviorments.Length) hub.SetShown(BusPathEnviorments[env], true, $"{nameof(BusPathEnviorments)}[{env}]");
        hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
        hub.SetShown(hub.busMove_Btn, true, nameof(hub.busMove_Btn));
        hub.SetShown(hub.gameplayUI, false, nameof(hub.gameplayUI));
        hub.SetShown(hub.vehcileUI, true, nameof(hub.vehcileUI));

        var road = env < VehicleRoadObjects.Length ? VehicleRoadObjects[env] : null;
        if (road.Exists()) hub.currentVehicleRoad = World.Instantiate(road!, Vector3.Zero, Quaternion.Identity);
        else Log.Warning($"Park manager: no road template for environment {env}");

        hub.isVehicleActive = true;
        hub.SetShown(hub.tapToStartVehicle_Txt, true, nameof(hub.tapToStartVehicle_Txt));

        if (IsAeroPlaneMode)
        {
            var plane = hub.AeroPlanePlayer;
            if (plane.Exists() && plane!.Parent.Exists()) plane.Parent!.SetActive(true);
            else Log.Warning("Park manager: no aeroplane runner to show");
        }
        else
        {
            if (busRunner is not null && env < BustrackPath.Length && BustrackPath[env].Exists()) busRunner.Spline = BustrackPath[env];
            if (hub.BusParentObject.Exists() && hub.BusParentObject!.Parent.Exists()) hub.BusParentObject.Parent!.SetActive(true);
            hub.SetShown(hub.currentPlayerVehicle, true, nameof(hub.currentPlayerVehicle));
        }

        if (hub.player.Exists())
        {
            hub.player!.Object.SetActive(false);
            if (playerSpawnPoint.Exists()) hub.player.Transform.Rotation = playerSpawnPoint!.Transform.Rotation;
        }

        var sound = SoundManager._SoundManager;
        if (sound.Exists() && sound!.musicSource.Exists())
        {
            sound.musicSource!.Clip = sound.BusBgSound;
            sound.musicSource.Play();
        }
    }
}
