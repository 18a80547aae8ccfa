/*
 * Loads the real scenes without a display and checks that their content hangs together: start-up
 * flow, queues, ride records, plots, bus route, hub references and waiting areas. Most park tests
 * go through LoadPark, which registers the scenes, loads the park and steps once before objects
 * are looked up. The plot test needs no world, because it works on the layout's numbers alone. The
 * minute-long run makes a host of its own for each kind of player.
 */
using System.Numerics;
using Content;
using Content.Park;
using Engine;

namespace Game.Tests.Content;

public class SceneTests : GameTest
{
    [Fact]
    public void The_start_up_scene_is_index_0_and_the_park_index_1()
    {
        Assert.Equal(["startup", "park"], GameScenes.All.OrderBy(e => e.BuildIndex).Select(e => e.Name));
        Assert.Equal(0, GameScenes.Find("startup")!.BuildIndex);
        // Find also accepts a build index written as text, so "1" must lead to the same scene as
        // the name "park".
        Assert.Equal(1, GameScenes.Find("1")!.BuildIndex);
        Assert.Equal(InitilizationScriptHandler.ParkSceneIndex, GameScenes.ParkIndex);
    }

    [Fact]
    public void The_game_starts_through_splash_and_loading_into_the_park_with_the_wallet_shown()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // The saved 12500 has to reach the hub's first cash label as "12.5K", which shows that the
        // wallet was read and formatted on the way in.
        Store.SetInt(GameConstants.totalCashEarned, 12500);
        GameScenes.Register(World);
        Host.LoadScene(GameScenes.StartupIndex);
        // Taken while the start-up scene is loaded, and compared after the park has loaded, to
        // show that the store and ad managers survive the scene change instead of being made anew.
        var wallet = StoreScriptHandler.storeScript;
        var ads = AdsManager.Instance;

        Assert.True(Host.RunUntil(() => World.CurrentSceneIndex == GameScenes.ParkIndex, maxSeconds: 10));
        // The two waits add up to 4.5 s, and the extra 0.1 s leaves room for the ticks in which
        // the scene changes happen.
        Assert.InRange(World.Time, 2 + 2.5, 2 + 2.5 + 0.1); // the splash, then the loading screen, then the load
        Host.Step();

        Assert.Same(wallet, StoreScriptHandler.storeScript);
        Assert.Same(ads, AdsManager.Instance);
        var hub = GameplayScript_Handler.gsh!;
        Assert.True(hub.IsStarted);
        Assert.Equal("12.5K", hub.userCash_Txt[0]!.Text);
        Assert.True(ParkManagerScript_Handler.pmsh!.HubStartedFirst);
        Assert.True(SoundManager._SoundManager!.musicSource!.IsPlaying);
        Assert.Empty(Host.Errors);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_park_runs_a_minute_without_errors_for_a_new_and_a_returning_player()
    {
        foreach (bool returning in new[] { false, true })
        {
            // A fresh host per player keeps the first run's saved values and errors out of the
            // second.
            using var host = new Engine.Hosting.HeadlessHost(seed: 3);
            if (returning) host.Prefs.SetInt(GameConstants.isTutorialCompleted, 1);
            GameScenes.Register(host.World);
            host.LoadScene(GameScenes.ParkIndex);
            host.RunFor(61);
            Assert.Empty(host.Errors);
            Assert.Equal(0, host.World.ExceptionCount);
            // The internet watch is expected only for the player whose tutorial is done, so the
            // flag doubles as the expected value.
            Assert.Equal(returning, GameplayScript_Handler.gsh!.IsInternetWatchRunning);
        }
    }

    /// <summary>
    /// Returns inactive components too, so rides and queues that are still locked and hidden are
    /// checked as well.
    /// </summary>
    private List<T> LoadPark<T>() where T : class
    {
        GameScenes.Register(World);
        Host.LoadScene(GameScenes.ParkIndex);
        Host.Step();
        return World.FindComponents<T>(includeInactive: true);
    }

    [Fact]
    public void Every_queue_has_points_and_a_key_of_its_own_that_no_fixed_key_shares()
    {
        var queues = LoadPark<TicketingLineStorage>();
        // The lower bound works out as 4 + 20 + 6 = 30 queues. It is a minimum, so adding queues
        // to the park does not break the test.
        Assert.True(queues.Count >= 4 + 10 * 2 + 6);
        var keys = queues.Select(q => q.rideTicktingLineStoragePref).ToList();
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(k)));
        // The key is what a queue is saved under. Two queues with one key, or a queue using one of
        // the fixed game keys, would overwrite each other's numbers.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.Empty(keys.Intersect(GameConstants.AllKeys));
        Assert.All(queues, q => Assert.True(q.Capacity > 0, q.Name));
        Assert.All(queues, q => Assert.All(q.peoplesStandingPoints, p => Assert.True(p.Exists())));
    }

    [Fact]
    public void At_least_eight_rides_and_the_six_stalls_have_records_with_their_queues()
    {
        var records = LoadPark<Rides_Handler>();
        // Eight rides and six stalls make at least 14 records, and each needs an ID of its own.
        Assert.True(records.Count >= 8 + 6);
        Assert.Equal(records.Count, records.Select(r => r.ride_ID).Distinct().Count());
        Assert.All(records, r => Assert.NotEmpty(r.parkRidesTicketEntryPoints));
        Assert.All(records, r => Assert.NotNull(r.Queue(0)));
        var names = records.Select(r => r.Name).ToList();
        foreach (var must in new[] { "Ride Train", "Ride FerrisWheel", "Ride CircleCoaster", "Stall IceCream", "Stall CokeVendingMachine", "Stall Coconut", "Stall Donut", "Stall Coffee", "Stall Burger" })
            Assert.Contains(must, names);
    }

    private static (float MinX, float MinZ, float MaxX, float MaxZ) Rect(Plot p) => (p.MinX, p.MinZ, p.MaxX, p.MaxZ);

    /// <summary>
    /// Two rectangles overlap only if they do so on both axes. The comparisons are strict, so a
    /// shared edge is allowed: spans 0 to 2 and 2 to 4 fail on 2 &lt; 2 and count as apart.
    /// </summary>
    private static bool Overlap((float MinX, float MinZ, float MaxX, float MaxZ) a, (float MinX, float MinZ, float MaxX, float MaxZ) b) =>
        a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinZ < b.MaxZ && b.MinZ < a.MaxZ;

    [Fact]
    public void Plots_lie_inside_the_fence_apart_from_each_other_and_off_the_paths()
    {
        var plots = ParkLayout.Rides.Concat(ParkLayout.Stalls).ToList();
        float half = ParkLayout.MainPathWidth / 2, cross = ParkLayout.CrossPathWidth / 2, ring = ParkLayout.RingPathWidth / 2;
        // Each path is a rectangle in the order MinX, MinZ, MaxX, MaxZ, widened by half its width
        // on either side of its centre line. The north and south ring sides also reach half a
        // width past the ring's ends, which covers the corners that the west and east sides leave
        // open.
        var paths = new[]
        {
            (-half, 0f, half, ParkLayout.RingNorthZ),
            (ParkLayout.RingWestX, ParkLayout.CrossPathZ - cross, ParkLayout.RingEastX, ParkLayout.CrossPathZ + cross),
            (ParkLayout.RingWestX - ring, ParkLayout.RingSouthZ - ring, ParkLayout.RingEastX + ring, ParkLayout.RingSouthZ + ring),
            (ParkLayout.RingWestX - ring, ParkLayout.RingNorthZ - ring, ParkLayout.RingEastX + ring, ParkLayout.RingNorthZ + ring),
            (ParkLayout.RingWestX - ring, ParkLayout.RingSouthZ, ParkLayout.RingWestX + ring, ParkLayout.RingNorthZ),
            (ParkLayout.RingEastX - ring, ParkLayout.RingSouthZ, ParkLayout.RingEastX + ring, ParkLayout.RingNorthZ),
        };
        for (int i = 0; i < plots.Count; i++)
        {
            var a = Rect(plots[i]);
            Assert.True(a.MinX > ParkLayout.ParkMinX && a.MaxX < ParkLayout.ParkMaxX && a.MinZ > ParkLayout.ParkMinZ && a.MaxZ < ParkLayout.ParkMaxZ, plots[i].Name);
            // Starting at i + 1 compares each pair once and keeps a plot from being tested against
            // itself.
            for (int j = i + 1; j < plots.Count; j++) Assert.False(Overlap(a, Rect(plots[j])), $"{plots[i].Name} overlaps {plots[j].Name}");
            foreach (var p in paths) Assert.False(Overlap(a, p), $"{plots[i].Name} lies on a path");
        }
    }

    [Fact]
    public void The_road_loop_has_four_pick_up_stops_beside_it_and_the_park_stop()
    {
        LoadPark<Rides_Handler>();
        var stops = Enumerable.Range(1, 4).Select(i => World.Find("Bus stop " + i)).ToList();
        Assert.All(stops, s => Assert.True(s.Exists()));
        Assert.True(World.Find("Park stop").Exists());
        var route = World.Find("Bus route")!;
        Assert.True(route.Children.Count > 8);
        // Every stop stands within a few metres of the bus's lane.
        var lane = route.Children.Select(p => p.Transform.Position).ToList();
        foreach (var stop in stops)
        {
            var at = stop!.Transform.Position;
            // Finds the shortest distance from the stop to the route, one segment at a time. The
            // modulo joins the last point to the first, because the route is a closed loop.
            float nearest = float.MaxValue;
            for (int i = 0; i < lane.Count; i++)
            {
                var a = lane[i];
                var ab = lane[(i + 1) % lane.Count] - a;
                // Here t is how far along the segment the closest point lies, held to 0..1 so that
                // it stays between the ends. For a segment from (0,0,0) to (10,0,0) and a stop at
                // (4,0,3), t is 40 / 100 = 0.4 and the distance is 3. Neighbouring route points
                // must differ, or the division is by zero.
                float t = Math.Clamp(Vector3.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
                nearest = Math.Min(nearest, Vector3.Distance(at, a + ab * t));
            }
            Assert.InRange(nearest, 2f, 8f); // beside the lane, off the asphalt
        }
    }

    [Fact]
    public void The_tutorial_references_of_the_hub_are_all_set()
    {
        LoadPark<Rides_Handler>();
        var hub = GameplayScript_Handler.gsh!;
        // Walks the public fields by reflection, so a SceneObject reference added to the hub later
        // is checked without touching this test. If its object comes from elsewhere, its name has
        // to join the exceptions below. Lists and arrays of objects have another field type and
        // are passed over.
        foreach (var f in typeof(GameplayScript_Handler).GetFields().Where(f => f.FieldType == typeof(SceneObject)))
        {
            // Vehicles, the VIP hire point and the stalls' food come with their own places in the park.
            if (f.Name is "currentPlayerVehicle" or "BusParentObject" or "VipHireTrigger" or "AeroPlanePlayer" or "currentVehicleRoad"
                or "vehcileUI" or "gameplayUI" or "CommonGamePlayUI" or "busArrivalScreen" // the driving screens come with the bus
                or "iceCreamPrefab" or "bottlePrefab" or "coconutPrefab" or "coffeePrefab" or "donutPrefab" or "burgerPrefab"
                or "IceCreamInHand" or "BottleInHand" or "CoconutInHand" or "CoffeeInHand" or "DonutInHand" or "BurgerInHand"
                or "JokerModelForPopup" or "HireAssistantForStallPopup" // the hire pads' joker and the stall assistants come with their pads
                or "AeroPlanePlayer" or "currentVehicleRoad" or "vehcileUI" or "gameplayUI" or "CommonGamePlayUI" or "busArrivalScreen") continue; // the vehicles come with the bus trips
            Assert.True(((SceneObject?)f.GetValue(hub)).Exists(), f.Name);
        }
    }

    [Fact]
    public void The_three_waiting_areas_have_volumes_and_area_0_is_a_sphere()
    {
        LoadPark<Rides_Handler>();
        var area0 = World.Find("Waiting area 0")!;
        // The radius is compared with the layout constant, so the volume in the scene and the
        // number used for planning cannot drift apart.
        Assert.Equal(ParkLayout.WaitingArea0Radius, area0.GetComponent<Engine.Physics.SphereCollider>()!.Radius);
        Assert.NotNull(World.Find("Waiting area 1")!.GetComponent<Engine.Physics.BoxCollider>());
        Assert.NotNull(World.Find("Waiting area 2")!.GetComponent<Engine.Physics.BoxCollider>());
    }
}
