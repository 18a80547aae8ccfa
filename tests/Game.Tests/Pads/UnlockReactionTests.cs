/*
 * Exercises how the park manager answers unlocks and requests: camera pans towards pads, the
 * tourist panel, vehicle trips and ride music. Pads and camera views are queued before Start and
 * created during it; Wire then hands them to the manager, so it has to come after Start. Delayed
 * reactions are bracketed by one run that stops just short of the expected moment and a short one
 * that passes it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park.Pads;

public class UnlockReactionTests : PadTest
{
    private readonly List<SceneObject> points = new();
    private readonly List<SceneObject> arrows = new();

    /// <summary>
    /// Call it after the AddRidePad calls: AddRidePad numbers a pad from the length of More, so an
    /// entry queued earlier would shift the pads' ids and positions. View i and arrow i belong to
    /// pad i + 1, as the first pad has no view of its own.
    /// </summary>
    private void WithPans(int n) => More.Add(w =>
    {
        for (int i = 0; i < n; i++)
        {
            var p = w.CreateObject("View " + i);
            p.Transform.Position = new Vector3(100 + 10 * i, 20, 0);
            points.Add(p);
            var a = w.CreateObject("Arrow " + i);
            a.SetActive(false);
            arrows.Add(a);
        }
    });

    private void Wire()
    {
        Park.UnlockCamPoints = points.ToArray<SceneObject?>();
        Park.UnlockArrows = arrows.ToArray<SceneObject?>();
        foreach (var p in RidePads) Park.parkRidesLockPoint.Add(p.Object);
    }

    /// <summary>
    /// A and B are restored as open and the player buys C. The counter reaches 3 in both cases, but
    /// the pan and arrow 2, which leads to the pad after C, come about 2 s later (not at 1.9 s,
    /// seen at 2.1 s) and need the finished tutorial.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_third_unlock_counts_and_pans_to_the_next_pad_only_after_the_tutorial(bool tutorialDone)
    {
        AddRidePad(100, key: "A");
        AddRidePad(100, key: "B");
        AddRidePad(100, key: "C");
        WithPans(3);
        Store.SetInt("AOpen", 1);
        Store.SetInt("BOpen", 1);
        Store.SetInt(GameConstants.UnlockedRides, 2);
        Start(wallet: 100, tutorialDone: tutorialDone);
        Wire();
        Assert.Equal(tutorialDone ? 2 : 3, Park.CountOfRidesOpen);
        StepOn(RidePads[2]);
        Assert.True(Host.RunUntil(() => Store.GetInt("COpen") == 1, 5));
        Assert.Equal(3, Park.UnlockedRideCount);
        Host.RunFor(1.9);
        Assert.False(Hub.isCameraMoveTowardPosition);
        Host.RunFor(0.2);
        Assert.Equal(tutorialDone, Hub.isCameraMoveTowardPosition);
        Assert.Equal(tutorialDone, arrows[2].ActiveSelf);
    }

    /// <summary>
    /// With 400 in the wallet the 500 pad is out of reach and the two 300 pads tie, so the last
    /// one, pad 3, wins and its view is points[2]. With 200 nothing is affordable and the camera
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(400, true)]
    [InlineData(200, false)]
    public void The_affordable_pan_picks_the_later_of_equal_prices_and_then_waits(int wallet, bool pans)
    {
        AddRidePad(50, key: "Open0");
        AddRidePad(500);
        AddRidePad(300);
        AddRidePad(300);
        WithPans(3);
        Store.SetInt("Open0Open", 1);
        Start(wallet);
        Wire();
        // An entry without a pad component must be logged and passed over without stopping the
        // search.
        Park.parkRidesLockPoint.Add(World.CreateObject("Pad without its component"));
        Park.CameraMoveTowardLockedRide();
        Assert.Contains(Host.LogEntries, l => l.Message == ParkManagerScript_Handler.MissingPadWarning);
        Host.RunFor(1.1);
        Assert.Equal(pans, Hub.isCameraMoveTowardPosition);
        if (!pans) return;
        Host.RunFor(3);
        Assert.True(Vector3.Distance(points[2].Transform.Position, Hub.player_Cam!.Transform.Position) < 0.5f);
        // About 14 s after the first request a second one is ignored, and no wish to move the
        // camera is left pending.
        Host.RunFor(10);
        Park.CameraMoveTowardLockedRide();
        Host.RunFor(1.1);
        Assert.False(Hub.isCameraMoveTowardPosition);
        Assert.False(Park.WantsToMoveCamera);
    }

    [Fact]
    public void The_tourist_panel_shows_thirty_seconds_after_the_first_request_of_an_empty_park_and_closing_keeps_it_away()
    {
        Start(wallet: 0);
        var panel = World.CreateObject("More tourists");
        panel.SetActive(false);
        // Handed over when the 30 s are already running, so the manager has to read this field
        // after the request was made.
        Park.MoreTouristPanel = panel;
        // The first request is the manager's own, at its first frame: the park is empty.
        Assert.Equal(1, Park.TouristPanelRequests);
        Host.RunFor(29.8);
        Assert.False(panel.ActiveSelf);
        Host.RunFor(0.3);
        Assert.True(panel.ActiveSelf);
        Park.CloseMoreTouristPanel();
        // Requested right after closing, this shows nothing for the whole 60 s. The next request
        // comes 121 s after closing and brings the panel up within 1.1 s.
        Park.ShowMoreTouristPannel();
        Host.RunFor(60);
        Assert.False(panel.ActiveSelf);
        Host.RunFor(61);
        Park.ShowMoreTouristPannel();
        Host.RunFor(1.1);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_tourist_panel_is_dropped_while_the_player_is_driving()
    {
        Start(wallet: 0);
        var panel = World.CreateObject("More tourists");
        panel.SetActive(false);
        Park.MoreTouristPanel = panel;
        Park.ShowMoreTouristPannel();
        // Set after the request, so the driving state has to be looked at when the wait ends, not
        // when it begins.
        Hub.isVehicleActive = true;
        Host.RunFor(31);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// A running trip is recognised by Hub.isVehicleActive, which the test clears by hand to end
    /// one. The second call therefore starts nothing, and the three trips that do start use bus,
    /// plane and bus again, wrapping round the two environments.
    /// </summary>
    [Fact]
    public void A_second_trip_is_ignored_while_one_runs_and_trips_go_through_the_environments_in_turn()
    {
        Start(wallet: 0);
        var bus = World.CreateObject("Bus road");
        var plane = World.CreateObject("Plane route");
        bus.SetActive(false);
        plane.SetActive(false);
        Park.BusPathEnviorments = [bus, plane];
        Park.activeVehicle();
        Assert.True(bus.ActiveSelf);
        Assert.False(Park.IsAeroPlaneMode);
        Park.activeVehicle();
        Assert.Equal(1, Park.TripsStarted);
        Hub.isVehicleActive = false;
        Park.activeVehicle();
        Assert.True(Park.IsAeroPlaneMode);
        Hub.isVehicleActive = false;
        Park.activeVehicle();
        Assert.False(Park.IsAeroPlaneMode);
        Assert.Equal(3, Park.TripsStarted);
    }

    /// <summary>
    /// The stored value is inverted: 1 means the music is off and 0 means it is on. Switching on
    /// sets music to 0.5 and screams to 1.
    /// </summary>
    [Fact]
    public void Ride_music_switches_set_every_source_and_save_the_choice()
    {
        Start(wallet: 0);
        var music = World.CreateObject("Music").AddComponent<Engine.Audio.AudioSource>();
        var scream = World.CreateObject("Scream").AddComponent<Engine.Audio.AudioSource>();
        Park.ridesMusicAudioSource.Add(music);
        Park.ridesPeopleAudioSource.Add(scream);
        Park.ridesMusicOff();
        Assert.Equal((0f, 0f, 1), (music.Volume, scream.Volume, Store.Durable[GameConstants.RidesMusicsPref].Int));
        Park.ridesMusicOn();
        Assert.Equal((0.5f, 1f, 0), (music.Volume, scream.Volume, Store.Durable[GameConstants.RidesMusicsPref].Int));
    }
}
