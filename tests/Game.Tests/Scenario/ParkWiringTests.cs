/*
 * Drives the real park scenes as a returning player and checks that lanes, lines, booths, pads,
 * stalls, piles and screens are connected to one another. Tests begin with Start, which prepares
 * the store, launches to the park and returns a soak whose player and activities act on the game.
 * Keys a test needs at launch go in through Start's callback, which runs before the scenes load.
 * The results are read from the live hub, park and world, and the gate and ride tests share one
 * check that compares queues in use with booths on show.
 */
using System.Numerics;
using Content.Park;
using Engine;
using Engine.Device;
using Engine.Navigation;
using Game.Tests.Scenario.Soak;
using Xunit.Abstractions;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>
/// The park's parts wired together on the real scenes, as a returning player meets them: every gate lane and
/// ride line that opens has a booth that serves it, every pad on show leads somewhere, the visitors a trip
/// brings stay the park's, and the screen's pop-ups and mask stop the clicks under them.
/// </summary>
public class ParkWiringTests(ITestOutputHelper output) : GameTest
{
    /// <summary>
    /// Both properties read their static field on each use instead of keeping a copy, so they give
    /// the instance that the launched scene has set.
    /// </summary>
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;

    /// <summary>
    /// The order matters: the finished-tutorial state is written first so that a test's own keys
    /// can override it, then the store is saved, and the launch comes last so that it starts from
    /// those keys. It returns only when the player can walk, so a test may move the player straight
    /// away.
    /// </summary>
    private ParkSoak Start(Action? store = null)
    {
        PlayedParkSoakTests.TutorialJustDone(Store);
        store?.Invoke();
        Store.Save();
        LaunchToPark(Host);
        // The soak's activities, without its checks: each test here looks at one thing.
        var soak = ParkSoak.Standard(Host, output);
        soak.Player.Until(() => soak.Player.CanWalk, 10, "the player can walk");
        return soak;
    }

    /// <summary>
    /// Inactive booths are included, so a booth that exists but stays hidden is still found and can
    /// be reported as not on show.
    /// </summary>
    private List<ParkOutSideTicketCollectorTrigger> GateBooths => World.FindComponents<ParkOutSideTicketCollectorTrigger>(includeInactive: true);
    private static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;

    /// <summary>
    /// Gathers the queues of the visible booths into a set, then looks up each unlocked gate and
    /// ride queue in it. A booth that is hidden or tied to another queue therefore does not count,
    /// and a locked queue is passed over.
    /// </summary>
    private void AssertEveryQueueInUseHasItsBooth()
    {
        var served = World.FindComponents<TicketBooth>().Where(b => b.Object.ActiveInHierarchy).Select(b => b.Queue).ToHashSet();
        foreach (var q in SoakPlaces.GateQueues(Park).Concat(SoakPlaces.RideQueues(Park)))
            if (q.isUnlocked) Assert.True(served.Contains(q), $"queue '{q.Name}' is in use and no booth on show serves it");
    }

    // Gate lanes -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 2, 3 })]
    public void Every_gate_lane_in_use_has_a_booth_and_serving_them_takes_everyone_off_the_plaza(int[] lanesPaid)
    {
        var soak = Start(() => { foreach (int lane in lanesPaid) Store.SetInt($"GateLane{lane}Open", 1); });
        var lanes = SoakPlaces.GateQueues(Park).ToList();
        // Two lanes are open without these keys, so paying for lanes 2 and 3 gives 2 + 2 = 4
        // unlocked lanes.
        Assert.Equal(2 + lanesPaid.Length, lanes.Count(q => q.isUnlocked));
        AssertEveryQueueInUseHasItsBooth();

        soak.Activity<DriveTrip>().Play(soak);
        Assert.True(soak.Figures.Dropped > 10, $"the trip brought {soak.Figures.Dropped}");
        soak.Player.Wait(8);
        // Checked before any serving, because a lane that nobody joins would go unnoticed by the
        // later check that the plaza is empty.
        foreach (var q in lanes.Where(q => q.isUnlocked)) Assert.True(q.Count > 0, $"nobody lined up in '{q.Name}'");
        // Visitors can still be walking up when a lane is served, so the lanes are gone through up
        // to six times, ending early once nobody is outside. The filter is evaluated as the loop
        // advances, so each booth's queue is judged when its turn comes. Waiting for the ticket
        // process as well keeps the player from leaving while the last visitor is being handled.
        for (int round = 0; round < 6 && SoakPlaces.Outside(Park) > 0; round++)
            foreach (var booth in GateBooths.Where(b => b.Object.ActiveInHierarchy && b.Queue!.Count > 0))
                soak.Player.StandIn(booth.Object, () => booth.Queue!.Count == 0 && !booth.isStartTicketProcess, $"lane '{booth.Queue!.Name}' served", 60);
        Assert.Equal(0, SoakPlaces.Outside(Park));
        Assert.Equal(0, Park.numberOfPeoplesOutSideThePark);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void A_gate_lane_paid_for_in_play_opens_with_the_booth_that_serves_it()
    {
        var soak = Start(() => Store.SetInt(GameConstants.totalCashEarned, 5000));
        var pad = World.FindComponents<UnlockTicketEntryPointTrigger_Handler>().Single(p => p.ticketEntryPointNamePref == "GateLane2Open");
        Assert.True(pad.Object.ActiveInHierarchy);
        // The lane is taken from the pad's own reference, so the test follows the same link that
        // paying for the pad relies on.
        var lane = pad.peoplesStandingPoints!.GetComponent<TicketingLineStorage>()!;
        Assert.False(lane.isUnlocked);
        soak.Player.StandIn(pad.Object, () => !pad.Object.ActiveInHierarchy, "the lane's pad opens", 30);
        Assert.True(lane.isUnlocked);
        // Matching by the queue object means that a booth wired to a different lane cannot satisfy
        // the check, and Single also fails if two booths share this lane.
        var booth = GateBooths.Single(b => b.Queue == lane);
        Assert.True(booth.Object.ActiveInHierarchy, "the lane's booth is not on show");
        AssertEveryQueueInUseHasItsBooth();
        Assert.True(pad.nextUnlockTicketCollectorPoint!.ActiveInHierarchy, "the next lane's pad is not on show");
    }

    [Fact]
    public void A_paid_gate_pad_stays_off_after_a_restart_and_the_chain_goes_on_from_the_next()
    {
        Start(() =>
        {
            // Lanes 0 and 2 get the three values of a finished payment: open flag 1, price 0 and
            // fill 1. Lane 3 is then the next one unpaid, so its pad must be on show.
            foreach (int lane in new[] { 0, 2 })
            {
                Store.SetInt($"GateLane{lane}Open", 1);
                Store.SetInt($"GateLane{lane}Price", 0);
                Store.SetFloat($"GateLane{lane}Fill", 1f);
            }
        });
        Host.RunFor(2);
        var onShow = World.FindComponents<UnlockTicketEntryPointTrigger_Handler>().Where(p => p.Object.ActiveInHierarchy).ToList();
        Assert.DoesNotContain(onShow, p => p.IsOpened);
        Assert.Contains(onShow, p => p.ticketEntryPointNamePref == "GateLane3Open");
        // A pad on show with a price of 0 would be one already paid for, so each visible pad must
        // still ask for something.
        Assert.All(OpenPads.OnShow(new ParkSoak(Host)), p => Assert.True(p.currentPriceOfRide > 0, $"{OpenPads.Describe(p)} reads {p.currentPriceOfRide}"));
    }

    // Ride lines ------------------------------------------------------------------------------------------

    public static TheoryData<string> Rides()
    {
        // The cases come from the park layout, so a ride added there is tested without a change
        // here.
        var data = new TheoryData<string>();
        foreach (var plot in ParkLayout.Rides) data.Add(plot.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Rides))]
    public void Every_open_ride_shows_a_pad_for_its_second_line_that_opens_the_line_and_its_booth(string plot)
    {
        // Every ride of the chain up to this one is open.
        var soak = Start(() =>
        {
            // TakeWhile stops at this ride's own key, leaving it to be set on the next line. If
            // the key were not in the chain, TakeWhile would run to the end and open the whole
            // chain.
            foreach (var key in Pads.ChainOpenKeys.TakeWhile(k => k != $"Ride_{plot}Open")) Store.SetInt(key, 1);
            Store.SetInt($"Ride_{plot}Open", 1);
            Store.SetInt(GameConstants.totalCashEarned, 100_000);
        });
        var record = Ride(Park, ParkLayout.Rides.Single(r => r.Name == plot).RideId);
        var pads = World.FindComponents<UnlockTicketEntryPointTrigger_Handler>().Where(p => p.rideHandler == record).ToList();
        // A ride with no pad or with two fails here, before the checks that assume a single one.
        var pad = Assert.Single(pads);
        Assert.True(pad.Object.ActiveInHierarchy);
        // The player has to walk onto the pad to pay for it, so a pad off the walkable ground
        // could not be used.
        Assert.True(NavigationWorld.Of(World).IsWalkable(pad.Transform.Position), $"{plot}'s line pad off the walkable ground");
        var line = record.parkRidesTicketEntryPoints[pad.rideTicektEntryPointNumber]!.GetComponent<TicketingLineStorage>()!;
        // The ride's record and the pad each hold a reference to the line. If they differed,
        // paying would open a line other than the one the ride lists.
        Assert.Same(line.Object, pad.peoplesStandingPoints);
        Assert.False(line.isUnlocked);

        soak.Player.StandIn(pad.Object, () => !pad.Object.ActiveInHierarchy, $"{plot}'s line pad opens", 30);
        Assert.True(line.isUnlocked);
        Assert.Contains(World.FindComponents<RidesTicketCollectorTrigger>(), b => b.Queue == line && b.Object.ActiveInHierarchy);
        AssertEveryQueueInUseHasItsBooth();
    }

    [Fact]
    public void Line_pads_wait_hidden_with_their_locked_rides()
    {
        Start();
        // The hidden pads are the ones of interest, so inactive objects are searched too.
        // Comparing the two flags works both ways: a visible pad at a locked ride fails, and so
        // does a hidden pad at an open one.
        foreach (var pad in World.FindComponents<UnlockTicketEntryPointTrigger_Handler>(includeInactive: true).Where(p => !p.isParkOutSideEntryPoint))
            Assert.Equal(pad.rideHandler!.isUnlocked, pad.Object.ActiveInHierarchy);
        // The loop above would pass with no pads at all, so the number is checked against the
        // layout.
        Assert.Equal(ParkLayout.Rides.Length, World.FindComponents<UnlockTicketEntryPointTrigger_Handler>(includeInactive: true).Count(p => !p.isParkOutSideEntryPoint));
    }

    [Fact]
    public void Waiting_visitors_take_a_new_line_and_ride_from_its_booth()
    {
        // Ten back inside with the first ride open: six fill its line, four wait as newcomers.
        var soak = Start(() =>
        {
            Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 10);
            Store.SetInt(GameConstants.totalCashEarned, 1000);
        });
        var record = Ride(Park, 0);
        soak.Player.Until(() => Park.peoplesWaitInsideTheParkWaitingArea.Count == 4, 15, "four newcomers wait");
        var pad = World.FindComponents<UnlockTicketEntryPointTrigger_Handler>().Single(p => p.rideHandler == record);
        soak.Player.StandIn(pad.Object, () => !pad.Object.ActiveInHierarchy, "the second line opens", 30);
        var line = record.parkRidesTicketEntryPoints[1]!.GetComponent<TicketingLineStorage>()!;
        // The four who waited must already stand in the new line when its pad closes, and the
        // waiting list must have let go of them, so that no visitor is held in both places.
        Assert.Equal(4, line.Count);
        Assert.Empty(Park.peoplesWaitInsideTheParkWaitingArea);
        var booth = World.FindComponents<RidesTicketCollectorTrigger>().Single(b => b.Queue == line);
        soak.Player.StandIn(booth.Object, () => line.Count == 0, "the second line's booth serves its line", 90);
    }

    // Stalls ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(16)]
    public void The_chain_restores_its_stalls_each_pad_following_its_ride_and_an_open_stall_sells_from_its_stock(int padsOpen)
    {
        // Take counts from the start of the chain: with 2, the first two keys are set and the pad
        // at index 2 is the next one expected on show. A count that reaches the chain's end opens
        // everything, and the check for a next pad is then skipped.
        var open = Pads.ChainOpenKeys.Take(padsOpen).ToList();
        Start(() => { foreach (var key in open) Store.SetInt(key, 1); });
        Host.RunFor(2);
        var stalls = World.FindComponents<WendingMachineTicketCollectorTrigger>(includeInactive: true);
        Assert.Equal(ParkLayout.Stalls.Length, stalls.Count);
        foreach (var stall in stalls)
        {
            // The stall is matched to its plot by ride id, and the plot's name gives the store
            // key. What is expected thus comes from the keys set above and not from the stall's
            // own state.
            string plot = ParkLayout.Stalls.Single(p => p.RideId == stall.RideId).Name;
            bool isOpen = open.Contains($"Stall_{plot}Open");
            Assert.Equal(isOpen, stall.Object.ActiveInHierarchy);
            Assert.Equal(isOpen, stall.Queue!.isUnlocked);
            Assert.Equal(!isOpen, stall.LockIcon!.ActiveSelf);
            if (isOpen) Assert.Equal(WendingMachineTicketCollectorTrigger.FirstRunStock, stall.stallObjectsToSale_Count);
        }
        // The pad on show is the next of the chain, a stall's pad right after the ride it follows.
        if (padsOpen < Pads.ChainOpenKeys.Count)
        {
            var shown = World.FindComponents<UnlockRideTrigger_Handler>().Where(p => p.Object.ActiveInHierarchy).ToList();
            Assert.Contains(shown, p => p.rideNamePref == Pads.ChainOpenKeys[padsOpen]);
        }
    }

    [Fact]
    public void A_stall_opened_in_play_serves_the_visitors_who_list_it()
    {
        var soak = Start(() => Store.SetInt(GameConstants.totalCashEarned, 100_000));
        var pad = World.FindComponents<UnlockRideTrigger_Handler>().Single(p => p.Object.ActiveInHierarchy && p.isStall);
        Assert.Equal("Stall_IceCreamOpen", pad.rideNamePref);
        soak.Player.StandIn(pad.Object, () => !pad.Object.ActiveInHierarchy, "open the ice-cream stall", 40);
        var stall = World.FindComponents<WendingMachineTicketCollectorTrigger>().Single(s => s.RideId == 12);
        // Opening the stall must also write its first stock to the store, not just set it on the
        // live object.
        Assert.Equal(WendingMachineTicketCollectorTrigger.FirstRunStock, Store.GetInt(stall.stallObjectPref));
        soak.Activity<DriveTrip>().Play(soak);
        // Visitors from the trip have to pass the gate before they can line up here, so each of up
        // to eight rounds serves the gate if it needs it and then waits up to 15 s. TryUntil is
        // used because an empty line in one round is not yet a failure; the assertion after the
        // loop decides.
        for (int i = 0; i < 8 && !stall.Queue!.IsHeadReady; i++)
        {
            if (soak.Activity<ServeGate>().Wants(soak)) soak.Activity<ServeGate>().Play(soak);
            soak.Player.TryUntil(() => stall.Queue!.IsHeadReady, 15);
        }
        Assert.True(stall.Queue!.IsHeadReady, "nobody lined up at the ice-cream stall");
        int before = stall.stallObjectsToSale_Count;
        soak.Player.WalkTo(stall.playerPoint!.Transform.Position, "the ice-cream stall", within: 0.4f);
        // Being below before - 1 takes at least two sales: from a stock of 10, a count of 9 is not
        // enough but 8 is. Selling more than once shows that the line keeps moving.
        soak.Player.TryUntil(() => stall.stallObjectsToSale_Count < before - 1, 30);
        Assert.True(stall.stallObjectsToSale_Count < before - 1, $"the stall sold {before - stall.stallObjectsToSale_Count}");
        Assert.Contains(World.FindComponents<AIPerson_Park>(), v => v.isEatingOrDrinking);
    }

    // Cash piles ------------------------------------------------------------------------------------------

    [Fact]
    public void A_returning_players_piles_start_from_their_saved_keys_and_empty_without_them()
    {
        // Keys are stored for the gate's pile alone, so it must come back with a value of 20 in 4
        // cash objects while the other piles start at zero.
        Start(() =>
        {
            Store.SetInt("GateCashCount", 4);
            Store.SetInt("GateCashValue", 20);
        });
        var piles = World.FindComponents<CashCollectorTrigger>(includeInactive: true);
        foreach (var pile in piles)
        {
            bool gate = pile.cashCollectorPref == "GateCashCount";
            Assert.Equal(gate ? 20 : 0, pile.cashCountInCollector);
            Assert.Equal(gate ? 4 : 0, pile.CashObjects.Count);
            // Reading a missing count must not write a default back, so the key has to be absent
            // still after the scene has started.
            if (!gate) Assert.False(Store.HasKey(pile.cashCollectorPref), $"{pile.Name}'s count key was written");
        }
    }

    // Trips -----------------------------------------------------------------------------------------------

    [Fact]
    public void A_flights_passengers_stay_the_parks_after_the_trip_and_walk_to_the_gate()
    {
        var soak = Start();
        Park.activeVehicle(); // a bus trip before, so the bus point's next trip in turn is the flight
        // The bus trip only has to be started to take its turn, so the player is put back on foot
        // at once and nothing is driven.
        Hub.activePlayer();
        soak.Player.Until(() => soak.Player.CanWalk, 10, "the player can walk");
        soak.Activity<DriveTrip>().Play(soak);
        Assert.Equal(1, soak.Figures.FlightTrips);
        int dropped = soak.Figures.Dropped;
        Assert.True(dropped >= 3, $"the flight brought {dropped}");
        soak.Player.Wait(20);
        // Three separate counts must agree with the number dropped: the visitors found outside,
        // the park's own counter, and the visitors in the world who are not on the road. A
        // passenger lost or counted twice after the trip would make them differ.
        Assert.Equal(dropped, SoakPlaces.Outside(Park));
        Assert.Equal(dropped, Park.numberOfPeoplesOutSideThePark);
        Assert.Equal(dropped, SoakPlaces.Visitors(World).Count(v => !SoakPlaces.OnTheRoad(v.Object)));
        Assert.True(SoakPlaces.GateQueues(Park).Sum(q => q.Count) > 0, "nobody walked to the gate after the flight");
    }

    // The tourist panel -----------------------------------------------------------------------------------

    [Fact]
    public void With_few_visitors_the_tourist_panel_shows_closes_for_a_while_and_sends_the_player_driving()
    {
        // Two back inside: the count's refresh at start asks for the panel, which shows 30 s later.
        var soak = Start(() => Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 2));
        var panel = Park.MoreTouristPanel;
        Assert.NotNull(panel);
        // The limit of 35 s leaves 5 s over the 30 s delay.
        soak.Player.Until(() => Shown(panel), 35, "the tourist panel");
        var texts = panel!.GetComponentsInChildren<Engine.UI.UIText>().Select(t => t.Text).ToList();
        Assert.Contains(global::Content.Park.TouristPanel.Title, texts);
        Assert.Contains(global::Content.Park.TouristPanel.Text, texts);

        // Open, it stops the clicks under it: the drone button does nothing.
        Assert.False(Host.Click(Hub.EnableDroneButton!), "the drone button took a click under the panel");
        Assert.False(Hub.isDroneMode);

        // The buttons are looked up once and used again after the panel reopens, which relies on
        // the panel being hidden and shown rather than rebuilt.
        var buttons = panel.GetComponentsInChildren<Engine.UI.UIButton>();
        soak.Player.Click(buttons.Single(b => b.Name == "Close button"), "close the panel");
        Assert.False(Shown(panel));
        Park.ShowMoreTouristPannel();
        soak.Player.Wait(5);
        Assert.False(Shown(panel)); // closed: it stays away for two minutes
        // With the 5 s already waited this makes 125 s since closing, just past the two minutes,
        // so the same request that was refused before must now show the panel.
        soak.Player.Wait(120);
        Park.ShowMoreTouristPannel();
        soak.Player.Until(() => Shown(panel), 3, "the tourist panel again");
        soak.Player.Click(buttons.Single(b => b.Name == "Drive button"), "DRIVE on the panel");
        soak.Player.Until(() => Hub.isVehicleActive, 2, "the trip starts");
        Assert.False(Shown(panel));
        Assert.Empty(Host.Errors);
    }

    // The input mask and pop-ups --------------------------------------------------------------------------

    [Fact]
    public void A_click_on_the_drone_button_during_a_camera_pan_does_nothing()
    {
        Start();
        // Shows that the button is usable and the mode is off before the pan, so the refused click
        // below is down to the mask.
        Assert.True(Hub.EnableDroneButton!.Interactable);
        Assert.False(Hub.isDroneMode);
        Hub.cameraMoveToDesriedPos(Hub.BusPointCamPostionForTutorial);
        Host.Step();
        Assert.True(Hub.MaskImage!.ActiveInHierarchy);
        Assert.False(Host.Click(Hub.EnableDroneButton!), "the drone button took a click through the mask");
        Assert.False(Hub.isDroneMode);
    }

    [Fact]
    public void Next_on_the_arrival_screen_takes_no_click_behind_the_no_internet_panel()
    {
        var soak = Start();
        soak.Player.StandIn(Hub.playerToVehiclePoint!, () => Hub.isVehicleActive, "a trip starts");
        var drops = World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop).ToList();
        // The trip may end at any of the drop stops found, so their drops are summed instead of
        // watching a single one.
        soak.Player.HoldDrive(() => drops.Sum(d => d.Drops) > 0, "drive to the park stop", 240);
        soak.Player.Until(() => Hub.busArrivalScreen!.ActiveSelf, 5, "the arrival screen");
        DeviceInfo.Of(World).InternetReachable = false;
        soak.Player.Until(() => Shown(Hub.InternetNotAvaliablePanel), 3, "the no-internet panel");
        Assert.False(Host.Click(Hub.NextBtnOnBusArrivalScreen!), "NEXT took a click behind the no-internet panel");
        // NEXT would have put the player back on foot, as the end of this test shows, so an active
        // vehicle proves that the click had no effect.
        Assert.True(Hub.isVehicleActive);

        // The panel's own button still works, and the connection back lets NEXT through again.
        DeviceInfo.Of(World).InternetReachable = true;
        soak.Player.Until(() => !Shown(Hub.InternetNotAvaliablePanel), 3, "the panel closes");
        soak.Player.Click(Hub.NextBtnOnBusArrivalScreen, "NEXT");
        Assert.False(Hub.isVehicleActive);
    }

    // The cash bar ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(16_777_000, 217)]
    [InlineData(30_000_000, 1_001)]
    public void The_cash_bar_counts_up_to_a_large_wallet_and_stops(int wallet, int credit)
    {
        // The totals are chosen for the limits of single-precision floats, which hold every whole
        // number only up to 16,777,216. The first case ends at 16,777,217, the first one a float
        // cannot hold, and the second at 30,001,001, where floats are 2 apart and odd numbers are
        // missing. The callback's balance is in place before launch, so only the credit is left to
        // count up.
        Start(() => Store.SetInt(GameConstants.totalCashEarned, wallet));
        Host.RunFor(1);
        Hub.creditCashToCashBar(credit);
        // A count that could not land on its target would go on running, so the wait is limited to
        // 10 s and the failure message gives the amount it had reached.
        Assert.True(Host.RunUntil(() => !Hub.IsCountingUp, 10), $"still counting at {Hub.ShownCash}");
        Assert.Equal(wallet + (long)credit, Hub.ShownCash);
        Assert.Equal(Hub.FormatCash(wallet + credit), Hub.userCash_Txt[0]!.Text);
    }
}
