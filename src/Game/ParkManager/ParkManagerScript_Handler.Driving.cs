using Engine;

namespace Game;

// The "more tourists" panel (Tourists/TouristPanel) that sends the player to drive when the park runs short of
// visitors, the hand-over from walking to driving (Vehicles/TripLaunch), and the rides' music switches.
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

    private TripLaunch? trips;
    private TouristPanel? touristPanel;
    private TripLaunch Trips => trips ??= new TripLaunch(this);
    private TouristPanel Tourists => touristPanel ??= new TouristPanel(this);

    /// <summary>True once a trip has been started by <see cref="activeVehicle"/> (read by tests).</summary>
    public int TripsStarted => Trips.TripsStarted;
    /// <summary>The environment of the next trip.</summary>
    public int NextEnvironment => EnvToOn;

    /// <summary>Few visitors left in all, tutorial done: offer the tourist panel.</summary>
    public void ShowMoreTouristPannel() => Tourists.Request();

    /// <summary>The panel's close button: hidden, and kept away for 120 s.</summary>
    public void CloseMoreTouristPanel() => Tourists.Close();

    /// <summary>The panel's drive button: the player goes to the origin and the vehicle starts half a second later.</summary>
    public void GoToBus()
    {
        Tourists.GoToBus();
        Invoke(ActiveVehicleFromTouristPanel, GoToBusDelay);
    }

    private void ActiveVehicleFromTouristPanel() => Tourists.DriveFromPanel();

    /// <summary>
    /// Hands the player over to the next driving environment in turn (the bus road or the aeroplane route):
    /// its road is created, the vehicle put on its spline, the screens switched and the driving music started.
    /// Ignored while a trip runs.
    /// </summary>
    public void activeVehicle() => Trips.LaunchNext();

    /// <summary>Launches again the trip a vehicle reset just cleared, in the environment of that trip.</summary>
    public void RelaunchVehicle() => Trips.Relaunch();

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
