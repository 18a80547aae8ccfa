/*
 * Loads the real park scene and checks its wiring: rides, boarding volumes, booths, queues, cash
 * piles, pads and the train. LoadPark writes the saved keys first and then builds and steps the
 * scene, so a test picks between a park with its pads opened and one with locked rides. Record and
 * EntryOf lead from a plot's name to its ride and boarding volume, and the theories repeat their
 * checks for each plot in the layout. Other tests look across rides for things that must not be
 * shared, such as tags, queues and cash keys.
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
    /// <summary>Every ride plot of the park, by name.</summary>
    public static TheoryData<string> RidePlots
    {
        get
        {
            // The rows come from the layout itself, so a plot added there is tested without a
            // change here.
            var data = new TheoryData<string>();
            foreach (var plot in ParkLayout.Rides) data.Add(plot.Name);
            return data;
        }
    }

    private void LoadPark(bool allRidesOpen = true)
    {
        // The keys go into the store before the load, since the scene takes its opened and locked
        // state from them as it starts.
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // A returning player's park: every pad of the chain opened, rides and stalls alike.
        if (allRidesOpen)
            foreach (var key in global::Content.Park.Pads.ChainOpenKeys) Store.SetInt(key, 1);
        Host.Load(ParkScene.Build, "park");
        // Lets the new components start and apply the saved keys before anything is checked.
        Host.Step(2);
    }

    /// <summary>
    /// Single fails on a missing ride as well as on two with the same name. Inactive objects are
    /// included so that a hidden record is still found.
    /// </summary>
    private Rides_Handler Record(string plot) =>
        World.FindComponents<Rides_Handler>(includeInactive: true).Single(r => r.Object.Name == "Ride " + plot);

    /// <summary>
    /// The result may be null in spite of the mark; the seat test checks for that before using it.
    /// </summary>
    private static RidesEntryPoint_Handler EntryOf(Rides_Handler record) =>
        record.Object.GetComponentInChildren<RidesEntryPoint_Handler>(includeInactive: true)!;

    [Theory]
    [MemberData(nameof(RidePlots))]
    public void Every_ride_plot_carries_a_ride_with_seats_a_tagged_boarding_volume_and_an_exit_on_the_walkable_ground(string plot)
    {
        LoadPark();
        var record = Record(plot);
        var entry = EntryOf(record);
        Assert.NotNull(entry);
        Assert.True(entry.Object.ActiveInHierarchy, $"{plot}'s boarding volume shows once its pad is open");
        Assert.Same(record.Object, entry.ride);
        Assert.Equal(record.ride_ID, entry.currentRideID);
        Assert.Equal(VisitorTags.RideEntryPoint, entry.Object.Tag);
        // The pattern fails for a missing collider too, not only for a solid one.
        Assert.True(entry.Object.GetComponent<BoxCollider>() is { IsTrigger: true });
        Assert.NotEmpty(entry.TagToAssignAI);
        Assert.True(entry.numberTimeList.Count >= 6, $"{plot} seats {entry.numberTimeList.Count}");
        Assert.All(entry.numberTimeList, s => Assert.True(s.sittingPoint.Exists() && s.sittingPoint.ActiveInHierarchy));
        // Two seats sharing one sitting point would put two riders in the same place.
        Assert.Equal(entry.numberTimeList.Count, entry.numberTimeList.Select(s => s.sittingPoint).Distinct().Count());
        Assert.NotNull(entry.peoplesAudioSource);

        var nav = NavigationWorld.Of(World);
        // Looks for walkable ground within 0.3 m, so a point slightly off the surface passes but
        // one inside a ride or outside the park does not.
        Assert.True(nav.SamplePosition(entry.Transform.Position, 0.3f, out _), $"{plot}'s boarding volume on the walkable ground");
        Assert.True(nav.SamplePosition(entry.rideExitPoint!.Transform.Position, 0.3f, out _), $"{plot}'s exit on the walkable ground");

        // The ride moves for its riders: a runner with something to turn or drive, and music.
        var runner = record.Object.GetComponent<RideRunner>();
        // The train is the one plot not required to have a runner; it is reached through the park
        // manager's TrainEntry, and its carts have their own test.
        if (plot == "Train") Assert.NotNull(ParkManagerScript_Handler.pmsh!.TrainEntry);
        else
        {
            Assert.NotNull(runner);
            Assert.Same(entry, runner!.entry);
            Assert.NotNull(runner.music);
        }
    }

    [Theory]
    [MemberData(nameof(RidePlots))]
    public void Every_ride_has_a_ready_booth_on_its_first_queue_paying_into_its_own_pile_and_a_hidden_second(string plot)
    {
        LoadPark();
        var record = Record(plot);
        var entry = EntryOf(record);
        var booths = record.Object.GetComponentsInChildren<RidesTicketCollectorTrigger>(includeInactive: true);
        Assert.Equal(2, booths.Count);
        // Single also proves that the other booth is hidden.
        var ready = booths.Single(b => b.Object.ActiveInHierarchy);
        var first = record.Queue(0)!;
        Assert.Same(first, ready.Queue);
        Assert.True(first.isUnlocked, "the ready booth's queue is in use");
        Assert.Same(entry, ready.Entry);
        Assert.True(ready.playerPoint.Exists());
        Assert.True(ready.rideTicketCashCount >= 1);
        Assert.False(ready.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
        var pile = ready.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>()!;
        // The plot's name in the key ties the saved cash to this ride.
        Assert.Contains(plot, pile.cashCollectorPref);
        // A player serving either booth stands clear of the pile's pad, or the booth's takings would be swept up at once.
        var pad = pile.Object.GetComponent<BoxCollider>()!;
        var centre = pile.Transform.Position + pad.Center;
        foreach (var b in booths)
        {
            var at = b.playerPoint!.Transform.Position;
            // A stand counts as on the pad when it is within half the pad's size plus 0.4 m of the
            // centre on both X and Z. For a pad 2 m wide that is less than 1.4 m; being clear on
            // one axis is enough, and height is ignored.
            bool inside = MathF.Abs(at.X - centre.X) < pad.Size.X / 2 + 0.4f && MathF.Abs(at.Z - centre.Z) < pad.Size.Z / 2 + 0.4f;
            Assert.False(inside, $"{plot}: booth stand at {at} on the pile's pad");
        }
        // The hidden booth pays into the same pile as the ready one but serves the ride's second
        // queue, index 1.
        Assert.Same(pile, booths.Single(b => b != ready).cashCollector_Trigger!.GetComponent<CashCollectorTrigger>());
        Assert.Same(record.Queue(1), booths.Single(b => b != ready).Queue);
        // Wiring mistakes that are only logged make the test fail here.
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(RidePlots))]
    public void A_locked_plot_stays_empty_until_its_pad_opens_the_ride(string plot)
    {
        // Fills the wallet before loading, so the pad's opening below is not held up by a lack of
        // cash.
        Store.SetInt(GameConstants.totalCashEarned, 1_000_000);
        LoadPark(allRidesOpen: false);
        var record = Record(plot);
        var entry = EntryOf(record);
        var holder = record.Object.Find("Ride objects")!;
        // The holder's own flag is what the pad switches; the boarding volume below it is hidden
        // only through its parent.
        Assert.False(holder.ActiveSelf, $"{plot}'s ride objects wait hidden");
        Assert.False(entry.Object.ActiveInHierarchy, $"{plot}'s boarding volume waits hidden");
        // Children must be there even while hidden, because opening the pad only shows what was
        // already built.
        Assert.True(holder.Children.Count >= 2, $"{plot} builds its model and boarding volume into the holder");
        Assert.False(record.isUnlocked);

        // Matches the pad by the ride it refers to, and fails if a ride has no pad or more than
        // one.
        var pad = World.FindComponents<UnlockRideTrigger_Handler>(includeInactive: true).Single(p => p.rideHandler == record);
        Assert.Same(holder, pad.rideLockedObjectsToBeOpen);
        // Called directly, so no player has to walk to the pad and pay there.
        pad.unlockRide();
        Host.Step(2);
        Assert.True(record.isUnlocked);
        Assert.True(entry.Object.ActiveInHierarchy, $"{plot}'s boarding volume shows");
        Assert.All(entry.numberTimeList, s => Assert.True(s.sittingPoint!.ActiveInHierarchy));
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_rides_share_the_screams_and_each_has_its_own_boarding_tag_music_and_cash_keys()
    {
        LoadPark();
        // Finds active entries only, so a ride left closed would be missing from the comparison
        // below.
        var entries = World.FindComponents<RidesEntryPoint_Handler>();
        // Both sides are sorted, so the order of discovery does not matter, while a missing, extra
        // or repeated ride number fails.
        Assert.Equal(ParkLayout.Rides.Select(p => p.RideId).Order(), entries.Select(e => e.currentRideID).Order());
        var byRide = entries.ToDictionary(e => e.currentRideID);
        Assert.True(byRide[2].isFerrisWheelEntryPoint);
        Assert.True(byRide[4].isCircleCoasterEntryPoint);
        Assert.True(byRide[8].isTrainEntryPoint);
        // The train's expected number of people has to match its seats, or the two counts would
        // disagree about when it is full.
        Assert.Equal(byRide[8].numberTimeList.Count, byRide[8].totalPeoplesInTrain);
        // With the three checks by ride number above, this shows that no other ride carries the
        // same mark.
        Assert.Single(entries, e => e.isFerrisWheelEntryPoint);
        Assert.Single(entries, e => e.isCircleCoasterEntryPoint);
        Assert.Single(entries, e => e.isTrainEntryPoint);

        // A visitor's tag tells which ride it was sent to, so two rides with the same tag could
        // take each other's visitors.
        Assert.Equal(entries.Count, entries.Select(e => e.TagToAssignAI).Distinct().Count());
        Assert.Equal(9, ParkManagerScript_Handler.pmsh!.peopleSoundsOnRide.Length);
        Assert.Equal(9, GameplayScript_Handler.gsh!.EmojisforAIPrefab.Length);
        var music = ParkManagerScript_Handler.pmsh.ridesMusicAudioSource;
        Assert.Equal(ParkLayout.Rides.Length, music.Count);
        Assert.All(music, m => Assert.NotNull(m!.Clip));
        Assert.Equal(entries.Count, ParkManagerScript_Handler.pmsh.ridesPeopleAudioSource.Count);
    }

    [Fact]
    public void Every_ready_booth_serves_its_own_queue_into_its_rides_pile_and_the_first_gate_booth_stands_ready()
    {
        LoadPark();
        var rideBooths = World.FindComponents<RidesTicketCollectorTrigger>();
        Assert.Equal(ParkLayout.Rides.Length, rideBooths.Count); // the first queue of each ride; the others wait hidden
        Assert.Equal(ParkLayout.Rides.Length, World.FindComponents<RidesTicketCollectorTrigger>(includeInactive: true).Count / 2);
        foreach (var b in rideBooths)
        {
            Assert.NotNull(b.Queue);
            Assert.NotNull(b.Entry);
            Assert.NotNull(b.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>());
            var record = b.Entry!.ride!.GetComponent<Rides_Handler>()!;
            // Ties the two ends together: the queue a booth serves must belong to the same ride
            // whose boarding volume it sends people to.
            Assert.Contains(b.peopleStorage, record.parkRidesTicketEntryPoints);
        }
        // As many different queues as booths means that no two ready booths share one; the next
        // check does the same for the piles.
        Assert.Equal(rideBooths.Count, rideBooths.Select(b => b.peopleStorage).Distinct().Count());
        Assert.Equal(rideBooths.Count, rideBooths.Select(b => b.cashCollector_Trigger).Distinct().Count());

        var gates = World.FindComponents<ParkOutSideTicketCollectorTrigger>(includeInactive: true);
        Assert.Equal(4, gates.Count);
        Assert.True(gates[0].Object.ActiveInHierarchy);
        Assert.True(gates[1].Object.ActiveInHierarchy); // lane 1 opens with the tutorial's end, and its booth with it
        Assert.All(gates.Skip(2), g => Assert.False(g.Object.ActiveSelf));
        // Unlike the rides, the gate booths all pay into one common pile.
        Assert.All(gates, g => Assert.Same(gates[0].cashCollector_Trigger, g.cashCollector_Trigger));

        var piles = World.FindComponents<CashCollectorTrigger>(includeInactive: true);
        // Two piles with the same key would save their cash over each other.
        Assert.Equal(piles.Count, piles.Select(p => p.cashCollectorPref).Distinct().Count());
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
        // One listener on the first cart reaching its end: with none the lap would not end the
        // run, and with two the end would be handled twice.
        Assert.Equal(1, park.Traincarts[0]!.EndReached.BoundCount);
        // Nobody has boarded yet, so the carts must stand still after loading.
        Assert.All(park.Traincarts, c => Assert.False(c!.IsPlaying));
    }
}
