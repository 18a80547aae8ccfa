/*
 * Checks how the hub starts, which stored values shape its first frame, and which timed waits it
 * runs afterwards. The constructor only registers a scene set-up callback. A test writes its store
 * keys and fixture flags first, then calls Start, which loads the scene and runs one frame.
 * Simulated time is advanced through Host, so a 60 s wait is tested by stepping just short of its
 * limit and then just past it. The callback fills the object and queue fields, so they are null
 * until a scene has been loaded.
 */
using Engine;

namespace Game.Tests.Core;

public class HubLifecycleTests : GameTest
{
    private readonly HubFixture scene = new();
    /// <summary>
    /// Filled by the set-up callback and kept here so that a test can compare the hub's chosen
    /// vehicle by reference, not by name.
    /// </summary>
    private readonly List<SceneObject> vehicles = new();
    private SceneObject ride1Object = null!, gateObject = null!;
    private TicketingLineStorage ride1Queue = null!, gateQueue = null!;

    public HubLifecycleTests()
    {
        // The callback needs a live hub and its world, so it cannot do its work in the
        // constructor. Tests that need more set-up append with +=, because a plain assignment
        // would drop these objects.
        scene.Configure = hub =>
        {
            var w = hub.World;
            for (int i = 0; i < 3; i++) vehicles.Add(w.CreateObject("Bus " + i));
            hub.playerVehicles = vehicles.ToArray();
            ride1Object = w.CreateObject("Ride 1 fence");
            gateObject = w.CreateObject("Gate barrier");
            // Both objects start inactive, so finding them active later can only mean that the hub
            // opened them.
            ride1Object.SetActive(false);
            gateObject.SetActive(false);
            ride1Queue = w.CreateObject("Ride 1 queue").AddComponent<TicketingLineStorage>();
            gateQueue = w.CreateObject("Gate queue").AddComponent<TicketingLineStorage>();
            hub.Ride1ObjectsToBeOpenAfterTutorial = [ride1Object];
            hub.ParkOutSideObjectsToBeOpenAfterTutorial = [gateObject];
            hub.Ride1PeopleStandingPoints = [ride1Queue.Object];
            hub.ParkOutSidePeopleStandingPoints = [gateQueue.Object];
        };
    }

    /// <summary>
    /// With tutorialDone false the key is not written at all, which is the state of a new player.
    /// The key has to be stored before the load, because the first frame already acts on it.
    /// </summary>
    private GameplayScript_Handler Start(bool tutorialDone)
    {
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(scene.Build);
        Host.Step();
        return scene.Hub;
    }

    [Fact]
    public void The_hub_first_frame_completes_before_the_park_manager_s()
    {
        scene.ParkManagerFirst = true; // earlier in scene order, still second
        Start(tutorialDone: false);
        Assert.True(ParkManagerScript_Handler.pmsh!.HubStartedFirst);
    }

    [Fact]
    public void A_second_hub_destroys_itself()
    {
        var hub = Start(tutorialDone: false);
        // The copy is added to a world that is already running, so the first hub has registered
        // itself by then. The next step gives the copy the frame in which it must remove itself.
        World.Build(w => w.CreateObject("Hub copy").AddComponent<GameplayScript_Handler>());
        Host.Step();
        // Both halves matter: the static reference must still point to the first hub, and the copy
        // must be gone from the world.
        Assert.Same(hub, GameplayScript_Handler.gsh);
        Assert.Null(World.Find("Hub copy"));
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]   // one past the end
    [InlineData(17, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_stored_vehicle_is_checked_where_it_is_read(int stored, int picked, bool logged)
    {
        Store.SetInt(GameConstants.currentSelectedVehicle, stored);
        var hub = Start(tutorialDone: false);
        Assert.Same(vehicles[picked], hub.currentPlayerVehicle);
        Assert.Equal(logged, Host.LogSink.Contains("currentSelectedVehicle", LogLevel.Warning));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-3)]
    public void The_stored_character_falls_back_to_zero(int stored)
    {
        Store.SetInt(GameConstants.currentSelectedPlayer, stored);
        // Two models make 0 and 1 the valid indexes, so 5 lies past the end and -3 before the
        // start.
        scene.Configure += hub => hub.PlayerModelsForPopup = [hub.World.CreateObject("Model 0"), hub.World.CreateObject("Model 1")];
        Start(tutorialDone: false);
        Assert.True(Host.LogSink.Contains("currentSelectedPlayer", LogLevel.Warning));
        Assert.Equal(0, GameplayScript_Handler.gsh!.StartCharacter);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_returning_player_gets_the_open_park_the_interstitial_wait_and_the_internet_watch_after_30_s()
    {
        var hub = Start(tutorialDone: true);
        Assert.True(ride1Object.ActiveSelf);
        Assert.True(gateObject.ActiveSelf);
        Assert.True(ride1Queue.isUnlocked);
        Assert.True(gateQueue.isUnlocked);
        Assert.True(hub.IsInterstitialWaitRunning);
        Assert.False(hub.IsInternetWatchRunning);
        // 29.9 s and then 0.2 s put the two checks at about 29.9 and 30.1 s, on either side of the
        // 30 s delay.
        Host.RunFor(29.9);
        Assert.False(hub.IsInternetWatchRunning);
        Host.RunFor(0.2);
        Assert.True(hub.IsInternetWatchRunning);
        Assert.Contains(AnalyticsEvents.Game_Start, EventNames(Analytics));
    }

    [Fact]
    public void A_new_player_gets_none_of_it_until_the_tutorial_ends()
    {
        var hub = Start(tutorialDone: false);
        Assert.False(ride1Object.ActiveSelf);
        Assert.False(gateQueue.isUnlocked);
        Assert.False(hub.IsInterstitialWaitRunning);
        // 31 s is longer than a returning player's 30 s delay, so a watch wrongly scheduled at
        // start would be running by now.
        Host.RunFor(31);
        Assert.False(hub.IsInternetWatchRunning);

        hub.TutorialCompleted();
        Assert.True(ride1Object.ActiveSelf);
        Assert.True(gateQueue.isUnlocked);
        Assert.True(hub.IsInterstitialWaitRunning);
        // No time passes between the call and this check: finishing the tutorial starts the watch
        // directly, without the 30 s delay of a normal start.
        Assert.True(hub.IsInternetWatchRunning);
    }

    [Fact]
    public void Tutorial_completed_sets_its_keys_and_saves_but_not_the_entry_pad_s_own_key()
    {
        var hub = Start(tutorialDone: false);
        hub.TutorialCompleted();
        // The keys are read from a reopened store, not the live one, so a value that was set but
        // not saved would fail the test.
        var saved = Store.Reopened();
        foreach (var key in new[]
                 {
                     GameConstants.PlayerToVehicleTutorialPref, GameConstants.BusCashTutorialPref,
                     GameConstants.Ride1UnlockTriggerTutorialPref, GameConstants.BringPersonFromBusPointTutorialPref,
                     GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, GameConstants.isTutorialCompleted,
                 })
            Assert.Equal(1, saved.GetInt(key));
        Assert.Equal(0, saved.GetInt(GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref));
        // GetInt gives 0 for a missing key and for a stored 0 alike, so HasKey is needed to show
        // that the key was not written.
        Assert.False(saved.HasKey(GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref));
    }

    [Fact]
    public void The_interstitial_wait_asks_once_after_60_s_and_a_new_wait_replaces_the_running_one()
    {
        // A device below the ad service's memory gate: its countdown makes no attempt and so never starts
        // the wait again, which leaves only the hub's own wait to count.
        Engine.Device.DeviceInfo.Of(World).MemoryOverrideMB = 1024;
        var hub = Start(tutorialDone: true);
        var ads = AdsManager.Instance!;
        Host.RunFor(30);
        hub.showInterstitalAd(); // the ad service restarting the wait while the first one runs
        hub.showInterstitalAd();
        // The first wait would have ended at 60 s, and this point is about 89.9 s after the start.
        // Still having no request proves that the calls at 30 s replaced it. The single request
        // 0.2 s later shows that the two calls left one wait, not two.
        Host.RunFor(59.9);
        Assert.Equal(0, ads.InterstitialRequests);
        Host.RunFor(0.2);
        Assert.Equal(1, ads.InterstitialRequests);
        Host.RunFor(120);
        Assert.Equal(1, ads.InterstitialRequests); // the wait itself does not repeat
    }

    [Fact]
    public void The_interstitial_wait_without_an_ad_service_does_nothing()
    {
        // Must be set before Start, because the fixture is built during the load.
        scene.WithAds = false;
        var hub = Start(tutorialDone: true);
        Host.RunFor(61);
        Assert.False(hub.IsInterstitialWaitRunning);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_review_wait_runs_only_until_the_player_has_reviewed(int reviewed, bool running)
    {
        Store.SetInt(GameConstants.ReviewSubmitted, reviewed);
        var hub = Start(tutorialDone: true);
        Assert.Equal(running, hub.IsReviewWaitRunning);
        // The extra 0.1 s carries the clock past the end of the wait. In the reviewed case no wait
        // ever started, so the same check holds for both rows.
        Host.RunFor(GameplayScript_Handler.ReviewWaitSeconds + 0.1);
        Assert.False(hub.IsReviewWaitRunning);
    }

    [Fact]
    public void A_bare_hub_without_managers_or_references_starts_and_logs_instead_of_failing()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // The fixture is bypassed on purpose: the hub gets no managers and no references. The
        // stored tutorial key sends it down the returning player's path, where it would use them.
        Host.Load(w => w.CreateObject("Hub").AddComponent<GameplayScript_Handler>());
        Host.Step();
        var hub = GameplayScript_Handler.gsh!;
        hub.creditCashToCashBar(10);
        hub.showInGameNotification(1);
        hub.TutorialCompleted();
        Host.RunFor(2);
        Assert.True(hub.IsStarted);
        Assert.Equal(0, World.ExceptionCount);
        // The missing wallet has to be reported as an error in the log, while the exception count
        // stays at zero.
        Assert.True(Host.LogSink.Contains("no wallet", LogLevel.Error));
    }
}
