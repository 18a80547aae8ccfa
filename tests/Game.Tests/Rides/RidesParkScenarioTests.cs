/*
 * Plays the full visitor cycle in the real park scene, once for each listed ride. The test writes
 * the saved state, loads the scene, waits for a queue, puts the player in the booth, and then
 * watches boarding, payment, the ride's motion and the first release. AssertVisitorInvariant runs
 * after each simulated second of the long waits, so a visitor held in two places is caught close
 * to the moment it happens. Describe supplies the queue's state for a failed wait.
 */
using System.Numerics;
using Content.Park;
using Engine;
using Engine.Physics;

namespace Game.Tests.Park;

/// <summary>The real park scene: restored visitors queue at an open ride, the player serves its booth, they ride and move on.</summary>
public class RidesParkScenarioTests : GameTest
{
    /// <summary>
    /// Counts, for each living visitor that is not a template, the park lists, queues and seats
    /// that hold it, and fails above one. Zero is allowed, because a visitor on its way between
    /// places may be in none.
    /// </summary>
    private static void AssertVisitorInvariant(World world, ParkManagerScript_Handler park, RidesEntryPoint_Handler entry)
    {
        var seated = new HashSet<SceneObject>();
        // HashSet.Add returns false for a person already present, which is how a rider on two
        // seats shows up. The set then serves as the seat lookup below.
        foreach (var s in entry.numberTimeList)
            if (s.IsTaken) Assert.True(seated.Add(s.person!), "a rider sits on two seats");
        foreach (var v in world.FindComponents<AIPerson_Park>(includeInactive: true))
        {
            var o = v.Object;
            if (!o.IsAlive || o.IsTemplate) continue;
            int places = 0;
            if (park.peoplesOutSideThePark.Contains(o)) places++;
            if (park.peoplesInsideThePark.Contains(o)) places++;
            if (park.peoplesWaitInsideTheParkWaitingArea.Contains(o)) places++;
            if (park.peoplesWaitForRideInsideTheParkWaitingArea.Contains(o)) places++;
            foreach (var q in world.FindComponents<TicketingLineStorage>(includeInactive: true))
                if (q.peoplesInTicktingLineStorage.Contains(o)) places++;
            if (seated.Contains(o)) places++;
            Assert.True(places <= 1, $"'{o.Name}' is in {places} places");
            // Only a seated rider is switched off; everyone else can walk.
            Assert.Equal(seated.Contains(o), !v.Enabled);
        }
    }

    /// <summary>
    /// Called as an assert argument, this runs even when the wait succeeded, so it must cope with
    /// an empty queue and with a missing agent.
    /// </summary>
    private static string Describe(TicketingLineStorage q)
    {
        var h = q.Head;
        if (h is null) return "no head";
        var p = h.GetComponent<AIPerson_Park>()!;
        var a = p.Agent;
        return $"count {q.Count} head at {h.Transform.Position} target {p.Target} onMesh {a?.IsOnNavMesh} rem {a?.RemainingDistance} stop {a?.StoppingDistance} active {h.ActiveInHierarchy} enabled {p.Enabled} reached {p.isReached}";
    }

    /// <summary>
    /// Each name forms both a store key and an object name: "Teacups" gives the key
    /// "Ride_TeacupsOpen" and the object "Ride Teacups". Renaming a ride in the scene breaks its
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("Carousel")]
    [InlineData("Teacups")]
    [InlineData("FerrisWheel")]
    [InlineData("DropTower")]
    [InlineData("CircleCoaster")]
    [InlineData("SwingRide")]
    [InlineData("BumperCars")]
    [InlineData("PirateShip")]
    [InlineData("HauntedHouse")]
    public void Restored_visitors_queue_at_an_open_ride_pay_the_serving_player_ride_and_move_on(string plot)
    {
        // The store has to be filled before Host.Load, since the scene restores its state from it.
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 6);
        // Only this ride is open, so the restored visitors all go to it: its pad, shown before its first
        // frame, restores it as it would for a player who opened the chain up to it.
        Store.SetInt("Ride_" + plot + "Open", 1);
        Host.Load(ParkScene.Build, "park");
        // Single throws when no ride or more than one matches, so a wrong name fails here and not
        // later in a wait.
        var ride = World.FindComponents<Rides_Handler>(includeInactive: true).Single(r => r.Object.Name == "Ride " + plot);
        World.FindComponents<UnlockRideTrigger_Handler>(includeInactive: true).Single(p => p.rideHandler == ride).Object.SetActive(true);
        var park = ParkManagerScript_Handler.pmsh!;
        var entry = ride.Object.GetComponentInChildren<RidesEntryPoint_Handler>(includeInactive: true)!;
        var booth = ride.Object.GetComponentInChildren<RidesTicketCollectorTrigger>()!;
        var pile = booth.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>()!;
        var queue = booth.Queue!;
        Host.Step();

        // Waits up to 30 s for three visitors in line with the head in place; the arguments are
        // evaluated in order, so the description shows the queue after the wait.
        Assert.True(Host.RunUntil(() => queue.Count >= 3 && queue.IsHeadReady, 30), Describe(queue));
        AssertVisitorInvariant(World, park, entry);

        var player = GameplayScript_Handler.gsh!.player!.GetComponent<Rigidbody>()!;
        player.Teleport(booth.playerPoint!.Transform.Position);
        // Taken before any more time runs, so no payment made to the serving player is missed from
        // the difference.
        int value0 = pile.cashCountInCollector;
        bool rode = false;
        // Advances in one-second slices, at most 30, and stops as soon as two riders sit.
        for (int second = 0; second < 30 && !rode; second++)
        {
            Host.RunFor(1);
            AssertVisitorInvariant(World, park, entry);
            VisitorInvariant.Check(park);
            rode = entry.SeatedCount >= 2;
        }
        Assert.True(rode, $"riders on the {plot}");
        // Two seated riders mean at least two fares. It is a lower bound because others may have
        // paid and not yet sat down.
        Assert.True(pile.cashCountInCollector >= value0 + 2 * booth.rideTicketPrice);
        Assert.True(ride.Object.GetComponent<RideRunner>()!.IsRunning);
        // The ride carries its riders round: their seats move.
        var before = entry.numberTimeList.Select(s => s.sittingPoint!.Transform.Position).ToList();
        Host.RunFor(1);
        // The earlier positions were copied with ToList before the second passed; a lazy query
        // would compare the seats with themselves. One seat moving more than 5 cm is enough.
        Assert.Contains(entry.numberTimeList.Select((s, i) => Vector3.Distance(s.sittingPoint!.Transform.Position, before[i])), d => d > 0.05f);

        // 25 s after boarding the first rider gets off and walks on.
        var first = entry.numberTimeList.Where(s => s.IsTaken).OrderBy(s => s.time).First().person!;
        // The rider with the smallest seat time boarded first. 27 s outlasts its 25 s ride even if
        // it had only just sat down.
        for (int second = 0; second < 27; second++)
        {
            Host.RunFor(1);
            AssertVisitorInvariant(World, park, entry);
            VisitorInvariant.Check(park);
        }
        var rider = first.GetComponent<AIPerson_Park>()!;
        Assert.True(rider.Enabled);
        // Being enabled is not enough: the seat must have let go of the person too.
        Assert.DoesNotContain(entry.numberTimeList, s => s.person == first);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
