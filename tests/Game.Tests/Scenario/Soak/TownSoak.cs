using Engine;

namespace Game.Tests.Scenario.Soak;

/// <summary>
/// The town in a played session: every third bus trip is driven through red lights (the other trips wait for
/// green), crashes are repaired by video and for free in turn, and the town's crowd and traffic are watched.
/// The passengers of the trips add up exactly: everyone who boards is dropped at the park, or lost with a
/// free repair (destroyed with it), and a video repair brings every hidden passenger back.
/// </summary>
public sealed class TownTrips : ISoakCheck
{
    /// <summary>Every this many trips, the driver runs the red lights.</summary>
    public int RecklessEvery { get; init; } = 3;

    private readonly HashSet<SceneObject> aboard = new();
    private readonly List<SceneObject> gone = new();
    private bool driving, videoNext;
    private int trips, freeRepairsSeen, boarded, dropped, lost, lostExpected;
    private List<NPCController>? crowd;
    private long trafficSeconds, trafficStoppedSeconds;

    public string Name => "town trips";

    public static void Join(ParkSoak soak)
    {
        var town = new TownTrips();
        soak.Checks.Add(town);
        // A repair video on screen when the interstitial's turn comes makes the interstitial fail (logged as an
        // error by the ad service): the driver watches one only while the interstitial wait has a while to run.
        soak.Player.RepairWithVideo = () => town.VideoFits(soak) && (town.videoNext = !town.videoNext);
    }

    private bool waitRunning;
    private double waitStarted = double.NaN;

    private bool VideoFits(ParkSoak soak) =>
        waitRunning && soak.World.Time - waitStarted < GameplayScript_Handler.InterstitialWaitSeconds - 15;

    private static BusController? Bus(ParkSoak soak) =>
        soak.Park.IsAeroPlaneMode ? null : soak.Hub.currentPlayerVehicle?.GetComponent<BusController>();

    private static BusCollisionHandler? Crashes(ParkSoak soak) => soak.Hub.BusParentObject?.GetComponent<BusCollisionHandler>();

    public void EveryTick(ParkSoak soak)
    {
        var hub = soak.Hub;
        if (hub.IsInterstitialWaitRunning && !waitRunning) waitStarted = soak.World.Time;
        waitRunning = hub.IsInterstitialWaitRunning;
        if (hub.isVehicleActive && !driving)
        {
            trips++;
            soak.Player.Careful = trips % RecklessEvery != 0;
        }
        driving = hub.isVehicleActive;

        // A free repair just now loses everyone who was aboard.
        if (soak.Player.FreeRepairs != freeRepairsSeen)
        {
            freeRepairsSeen = soak.Player.FreeRepairs;
            lostExpected += aboard.Count;
        }
        var bus = Bus(soak);
        var now = bus?.passengersInBus;
        gone.Clear();
        foreach (var p in aboard)
            if (now is null || !now.Contains(p)) gone.Add(p);
        foreach (var p in gone)
        {
            aboard.Remove(p);
            if (!p.IsAlive) lost++;
            else
            {
                Assert.False(SoakPlaces.OnTheRoad(p), $"'{p.Name}' left the bus but is still on the road");
                dropped++;
            }
        }
        if (now is null) return;
        foreach (var p in now)
            if (p.Exists() && aboard.Add(p)) boarded++;
    }

    public void EverySecond(ParkSoak soak)
    {
        Assert.True(boarded == dropped + lost + aboard.Count, $"{boarded} boarded, {dropped} dropped, {lost} lost, {aboard.Count} aboard");
        Assert.True(lost == lostExpected, $"{lost} passengers lost, {lostExpected} aboard at the free repairs");
        var crashes = Crashes(soak);
        if (crashes is not null && !crashes.isBroken)
            foreach (var p in aboard) Assert.True(p.ActiveSelf, $"'{p.Name}' still hidden after the repair");

        // The crowd is made in its first minute and never changes.
        if (crowd is null && soak.World.Time > 60)
        {
            crowd = soak.World.FindComponents<NPCController>().Where(n => !n.Object.IsTemplate).ToList();
            var manager = PopulationManager.Instance;
            Assert.NotNull(manager);
            Assert.Equal(manager.Created + manager.RoutePeopleCreated, crowd.Count);
            Assert.True(manager.Created >= 45, $"only {manager.Created} in the crowd");
        }
        if (crowd is not null) Assert.All(crowd, n => Assert.True(n.IsAlive, "a crowd person is gone"));

        // The traffic runs while the bus drives, except during a car crash.
        var environment = soak.Park.BusPathEnviorments.Length > 0 ? soak.Park.BusPathEnviorments[0]?.GetComponent<EnablePropsOnAwake>() : null;
        if (environment is not null && environment.Object.ActiveInHierarchy)
        {
            bool carCrash = crashes is not null && crashes.isBroken && crashes.IsApplyForceToOtherOBJ;
            bool running = environment.TrafficVehicles.All(c => c is null || !c.IsAlive || c.IsPlaying);
            if (!carCrash) Assert.True(running, "traffic stands still with no car crash");
            if (running) trafficSeconds++;
            else trafficStoppedSeconds++;
        }
    }

    public void AtEnd(ParkSoak soak)
    {
        var crashes = Crashes(soak);
        var f = soak.Figures.More;
        f["bus crashes"] = crashes?.Crashes ?? 0;
        f["animal hits"] = crashes?.AnimalHits ?? 0;
        f["repairs by video"] = soak.Player.RepairsByVideo;
        f["free repairs"] = soak.Player.FreeRepairs;
        f["passengers boarded"] = boarded;
        f["passengers lost to free repairs"] = lost;
        f["red lights waited at"] = soak.Player.RedLightWaits;
        f["crowd"] = crowd?.Count ?? 0;
        f["crowd talks"] = crowd?.Sum(n => n.Talks) ?? 0;
        f["traffic seconds running"] = trafficSeconds;
        f["traffic seconds stopped by a crash"] = trafficStoppedSeconds;
        Assert.True(boarded > 0, "nobody boarded a bus");
    }
}
