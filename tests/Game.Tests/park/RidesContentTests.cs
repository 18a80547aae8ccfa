/*
 * Loads the real park scene and checks its wiring without playing it: ride entry points, ticket
 * booths, cash piles and the train. LoadPark sets up each test, and the objects are then found by
 * component type. FindComponents leaves out inactive objects unless told otherwise, and the tests
 * use that to tell what stands ready from what is still hidden.
 */
using System.Numerics;
using Content.Park;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests.Park;

/// <summary>The rides and booths as the park scene builds them: every reference set, every place reachable, every key its own.</summary>
public class RidesContentTests : GameTest
{
    /// <summary>
    /// The tutorial key must be stored before the scene loads, so that the park starts as it does
    /// for a player who has finished the tutorial.
    /// </summary>
    private void LoadPark()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(ParkScene.Build, "park");
        Host.Step(2);
    }

    [Fact]
    public void The_park_has_the_carousel_ferris_wheel_circle_coaster_and_train_each_ready_to_board()
    {
        LoadPark();
        var entries = World.FindComponents<RidesEntryPoint_Handler>();
        // ToDictionary throws on a repeated key, so this also proves that no two active entry
        // points share a ride ID.
        var byRide = entries.ToDictionary(e => e.currentRideID);
        Assert.Equal([0, 2, 4, 8], byRide.Keys.Order());
        Assert.True(byRide[2].isFerrisWheelEntryPoint);
        Assert.True(byRide[4].isCircleCoasterEntryPoint);
        Assert.True(byRide[8].isTrainEntryPoint);
        Assert.Equal(byRide[8].numberTimeList.Count, byRide[8].totalPeoplesInTrain);

        var nav = NavigationWorld.Of(World);
        foreach (var e in entries)
        {
            Assert.Equal(VisitorTags.RideEntryPoint, e.Object.Tag);
            Assert.True(e.Object.GetComponent<BoxCollider>() is { IsTrigger: true });
            Assert.NotEmpty(e.TagToAssignAI);
            Assert.NotEmpty(e.numberTimeList);
            Assert.All(e.numberTimeList, s => Assert.True(s.sittingPoint.Exists()));
            Assert.NotNull(e.peoplesAudioSource);
            // The entry, and the exit below, must lie within 0.3 of walkable ground for a visitor
            // to be able to get there.
            Assert.True(nav.SamplePosition(e.Transform.Position, 0.3f, out _), $"{e.Name} of ride {e.currentRideID} on the walkable ground");
            Assert.True(nav.SamplePosition(e.rideExitPoint!.Transform.Position, 0.3f, out _), $"exit of ride {e.currentRideID} on the walkable ground");
        }
        Assert.Equal(entries.Select(e => e.TagToAssignAI).Distinct().Count(), entries.Count);
        // Nine entries make index 8, the highest ride ID, valid even though only four rides exist.
        // The music list has four entries, as many as there are rides.
        Assert.Equal(9, ParkManagerScript_Handler.pmsh!.peopleSoundsOnRide.Length);
        Assert.Equal(9, GameplayScript_Handler.gsh!.EmojisforAIPrefab.Length);
        Assert.Equal(4, ParkManagerScript_Handler.pmsh.ridesMusicAudioSource.Count);
    }

    [Fact]
    public void Every_ready_booth_serves_its_own_queue_into_its_rides_pile_and_the_first_gate_booth_stands_ready()
    {
        LoadPark();
        var rideBooths = World.FindComponents<RidesTicketCollectorTrigger>();
        Assert.Equal(4, rideBooths.Count); // the first queue of each ride; the others wait hidden
        // With the hidden ones counted there are two booths per ride: 8 / 2 = 4.
        Assert.Equal(4, World.FindComponents<RidesTicketCollectorTrigger>(includeInactive: true).Count / 2);
        foreach (var b in rideBooths)
        {
            Assert.NotNull(b.Queue);
            Assert.NotNull(b.Entry);
            Assert.NotNull(b.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>());
            Assert.True(b.rideTicketCashCount >= 1);
            Assert.True(b.playerPoint.Exists());
            Assert.False(b.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
            // Follow the booth to its entry, the entry's ride and that ride's record: the booth's
            // queue must be listed there, or it would be serving another ride's visitors.
            var record = b.Entry!.ride!.GetComponent<Rides_Handler>()!;
            Assert.Contains(b.peopleStorage, record.parkRidesTicketEntryPoints);
        }
        Assert.Equal(rideBooths.Count, rideBooths.Select(b => b.peopleStorage).Distinct().Count());

        var gates = World.FindComponents<ParkOutSideTicketCollectorTrigger>(includeInactive: true);
        Assert.Equal(4, gates.Count);
        // Only the first gate booth is active at the start, so this relies on FindComponents
        // returning it first. All four share one cash pile.
        Assert.True(gates[0].Object.ActiveInHierarchy);
        Assert.All(gates.Skip(1), g => Assert.False(g.Object.ActiveSelf));
        Assert.All(gates, g => Assert.Same(gates[0].cashCollector_Trigger, g.cashCollector_Trigger));

        var piles = World.FindComponents<CashCollectorTrigger>(includeInactive: true);
        // Each pile needs its own cashCollectorPref, hidden piles included.
        Assert.Equal(piles.Count, piles.Select(p => p.cashCollectorPref).Distinct().Count());
        // The log also covers the loading of the scene, so an error while building the park fails
        // here.
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_train_is_wired_to_the_park_manager_and_its_lap_ends_the_run()
    {
        LoadPark();
        var park = ParkManagerScript_Handler.pmsh!;
        Assert.Equal(5, park.Traincarts.Length);
        Assert.NotNull(park.TrainEntry);
        Assert.NotNull(park.TrainRideAudioSource);
        // The first cart stands for the whole train: exactly one listener on its EndReached means
        // that the end of a lap is handled, and handled once.
        Assert.Equal(1, park.Traincarts[0]!.EndReached.BoundCount);
        Assert.All(park.Traincarts, c => Assert.False(c!.IsPlaying));
    }
}
