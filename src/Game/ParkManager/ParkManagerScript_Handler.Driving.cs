using System.Numerics;
using Engine;
using Engine.Motion;

namespace Game;

// The "more tourists" panel that sends the player to drive when the park runs short of visitors, the
// hand-over from walking to driving through the environments in turn, and the rides' music switches.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>The first panel of a scene waits this long; later requests wait <see cref="TouristPanelLaterDelay"/>.</summary>
    public const float TouristPanelFirstDelay = 30f, TouristPanelLaterDelay = 1f;
    /// <summary>Seconds the panel stays away after it was closed.</summary>
    public const float TouristPanelBlock = 120f;
    /// <summary>Seconds from the panel's drive button to the vehicle.</summary>
    public const float GoToBusDelay = 0.5f;
    /// <summary>Where the bus stands on its road when a new player's tutorial trip starts.</summary>
    public const double TutorialBusStart = 0.758;
    public const float RideMusicVolume = 0.5f, RideScreamVolume = 1f;

    /// <summary>True once a trip has been started by <see cref="activeVehicle"/> (read by tests).</summary>
    public int TripsStarted { get; private set; }
    /// <summary>The environment of the next trip.</summary>
    public int NextEnvironment => EnvToOn;

    public void ShowMoreTouristPannel()
    {
        if (!GameConstants.TutorialDone(Prefs)) return;
        float wait = isGameOpen ? TouristPanelFirstDelay : TouristPanelLaterDelay;
        isGameOpen = false;
        StartRoutine(ShowTouristPannel(wait));
    }

    private IEnumerator<WaitFor> ShowTouristPannel(float waitTime)
    {
        yield return WaitFor.Seconds(waitTime);
        var hub = Hub;
        bool busy = hub.Exists() && (hub!.isCameraMoveTowardPosition || hub.isVehicleActive || hub.isDroneMode
            || (hub.player.Exists() && hub.player!.isFoodExporting));
        if (!wantToGoToBus || busy) yield break;
        if (MoreTouristPanel.Exists()) MoreTouristPanel!.SetActive(true);
    }

    /// <summary>The panel's close button: hidden, and kept away for 120 s.</summary>
    public void CloseMoreTouristPanel()
    {
        if (MoreTouristPanel.Exists()) MoreTouristPanel!.SetActive(false);
        StartRoutine(ClosedTouristPanel());
    }

    private IEnumerator<WaitFor> ClosedTouristPanel()
    {
        wantToGoToBus = false;
        yield return WaitFor.Seconds(TouristPanelBlock);
        wantToGoToBus = true;
    }

    /// <summary>The panel's drive button: the player goes to the origin and the vehicle starts half a second later.</summary>
    public void GoToBus()
    {
        var hub = Hub;
        if (hub.Exists() && hub!.player.Exists()) hub.player!.Transform.Position = Vector3.Zero;
        Invoke(ActiveVehicleFromTouristPanel, GoToBusDelay);
    }

    private void ActiveVehicleFromTouristPanel()
    {
        activeVehicle();
        if (MoreTouristPanel.Exists()) MoreTouristPanel!.SetActive(false);
        if (AdsManager.Instance.Exists()) AdsManager.Instance!.CustomAnalytics(AnalyticsEvents.Active_Vehicle_From_More_Tourist_Panel);
    }

    /// <summary>
    /// Hands the player over to the next driving environment in turn (the bus road or the aeroplane route):
    /// its road is created, the vehicle put on its spline, the screens switched and the driving music started.
    /// Ignored while a trip runs.
    /// </summary>
    public void activeVehicle()
    {
        if (!CanLaunch(out var hub, out int count)) return;
        if (EnvToOn >= count) EnvToOn = 0;
        Launch(hub, EnvToOn);
        TripsStarted++;
        EnvToOn = (currentEnv + 1) % count;
    }

    /// <summary>Launches again the trip a vehicle reset just cleared, in the environment of that trip.</summary>
    public void RelaunchVehicle()
    {
        if (currentEnv < 0) { activeVehicle(); return; }
        if (!CanLaunch(out var hub, out _)) return;
        Launch(hub, currentEnv);
    }

    private bool CanLaunch(out GameplayScript_Handler hub, out int count)
    {
        hub = Hub!;
        count = BusPathEnviorments.Length;
        if (!hub.Exists())
        {
            Log.Error("Park manager: no hub; no trip started");
            return false;
        }
        if (hub.isVehicleActive)
        {
            Log.Warning("Park manager: a trip is already running; the second is ignored");
            return false;
        }
        if (count == 0)
        {
            Log.Warning("Park manager: no driving environments in the scene; no trip started");
            return false;
        }
        return true;
    }

    private void Launch(GameplayScript_Handler hub, int env)
    {
        // Every trip of the tutorial is the bus's, from its place near the park stop.
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            env = 0;
            EnvToOn = 0;
            var tutorialRunner = Runner(hub.BusParentObject);
            if (tutorialRunner is not null) tutorialRunner.RelativePosition = TutorialBusStart;
        }
        currentEnv = env;
        IsAeroPlaneMode = env == 1;
        if (BusPathEnviorments[env].Exists()) BusPathEnviorments[env]!.SetActive(true);

        hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
        hub.SetShown(hub.busMove_Btn, true, nameof(hub.busMove_Btn));
        hub.SetShown(hub.gameplayUI, false, nameof(hub.gameplayUI));
        hub.SetShown(hub.vehcileUI, true, nameof(hub.vehcileUI));
        if (MoreTouristPanel.Exists()) MoreTouristPanel!.SetActive(false);

        var road = env < VehicleRoadObjects.Length ? VehicleRoadObjects[env] : null;
        if (road.Exists()) hub.currentVehicleRoad = Instantiate(road!, Vector3.Zero, Quaternion.Identity);
        else Log.Warning($"Park manager: no road template for environment {env}");
        hub.isVehicleActive = true;
        TapToStart(hub);

        if (IsAeroPlaneMode)
        {
            if (hub.AeroPlanePlayer.Exists() && hub.AeroPlanePlayer!.Parent.Exists()) hub.AeroPlanePlayer.Parent!.SetActive(true);
            else Log.Warning("Park manager: no aeroplane runner to show");
        }
        else
        {
            var runner = Runner(hub.BusParentObject);
            if (runner is not null && env < BustrackPath.Length && BustrackPath[env] is not null) runner.Spline = BustrackPath[env];
            if (hub.BusParentObject.Exists() && hub.BusParentObject!.Parent.Exists()) hub.BusParentObject.Parent!.SetActive(true);
            if (hub.currentPlayerVehicle.Exists()) hub.currentPlayerVehicle!.SetActive(true);
        }

        if (hub.player.Exists())
        {
            if (playerSpawnPoint.Exists()) hub.player!.Transform.Rotation = playerSpawnPoint!.Transform.Rotation;
            var walker = hub.player!.Object.Parent ?? hub.player.Object;
            walker.SetActive(false);
        }

        var sound = SoundManager._SoundManager;
        if (sound.Exists() && sound!.musicSource is not null)
        {
            sound.musicSource.Clip = sound.BusBgSound;
            sound.musicSource.Play();
        }
    }

    private static SplineFollower? Runner(SceneObject? runner) => runner.Exists() ? runner!.GetComponent<SplineFollower>() : null;

    /// <summary>Mutes the rides' music and screams, saved.</summary>
    public void ridesMusicOff() => SetRideVolumes(0f, 0f, 1);

    /// <summary>Rides' music back at half volume and screams at full, saved.</summary>
    public void ridesMusicOn() => SetRideVolumes(RideMusicVolume, RideScreamVolume, 0);

    private void SetRideVolumes(float music, float screams, int stored)
    {
        for (int i = 0; i < ridesMusicAudioSource.Count; i++)
            if (ridesMusicAudioSource[i] is { } s) s.Volume = music;
        for (int i = 0; i < ridesPeopleAudioSource.Count; i++)
            if (ridesPeopleAudioSource[i] is { } s) s.Volume = screams;
        Prefs.SetInt(GameConstants.RidesMusicsPref, stored);
        Prefs.Save();
    }
}
