using Engine;
using Engine.Hosting;
using Engine.Motion;
using Engine.Prefs;
using Game.Tests.Park;

using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>
/// The new player's tutorial played through on the real scenes: the start-up scene with an empty store,
/// the tutorial trip from its place on the road to the park stop, then on foot through the first pile, the
/// first ride's pad, the first entry pad, the gate booth, a ride booth and the bus point; then a second
/// launch with the same store.
/// </summary>
public class NewPlayerTutorialTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;

    private void CheckInvariant()
    {
        if (ParkManagerScript_Handler.pmsh.Exists()) VisitorInvariant.Check(Park);
    }

    private static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;

    [Fact]
    public void A_new_player_plays_the_tutorial_through_and_a_second_launch_starts_on_foot_with_it_saved()
    {
        Store.SetInt(GameConstants.totalCashEarned, 777); // left over from an unfinished try: wiped at launch
        Store.Save();
        var player = new ScriptedPlayer(Host, CheckInvariant);
        LaunchToPark(Host);
        Assert.Equal(0, StoreScriptHandler.storeScript!.getTotalEarnedCash());
        var hub = Hub;
        var park = Park;
        CheckInvariant();

        // At the wheel of the bus at 0.758 of its road.
        Assert.True(hub.isVehicleActive);
        var runner = hub.BusParentObject!.GetComponent<SplineFollower>()!;
        Assert.Equal(ParkManagerScript_Handler.TutorialBusStart, runner.RelativePosition, 3);
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        var stops = World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
        var drop = World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);

        // Drive to the next stop, let go there, and wait for its people to board.
        player.HoldDrive(() => stops.Any(s => s.isBusAtStop), "the bus reaches a pick-up stop");
        player.Until(() => bus.passengersInBus.Count >= BusStopTrigger.TutorialPassengers, 20, "five passengers board");
        player.HoldDrive(() => drop.Drops == 1, "the bus reaches the park stop", 90);
        player.Until(() => hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");
        Assert.Equal(BusStopTrigger.TutorialPassengers, park.peoplesOutSideThePark.Count);
        var busPile = hub.busCashTriggerPoint!.GetComponent<CashCollectorTrigger>()!;
        Assert.Equal(BusStopTrigger.TutorialPassengers * BusStopTrigger.TutorialFare, busPile.cashCountInCollector);
        player.Click(hub.NextBtnOnBusArrivalScreen, "NEXT on the arrival screen");
        Assert.False(hub.isVehicleActive);
        player.Until(() => Shown(hub.BusCashArrowTutorial), 2, "the arrow over the bus stop's pile");
        Assert.False(Shown(hub.playerToVehiclePoint)); // the bus point waits for the ride booth's step

        // On foot: the bus stop's pile.
        player.StandIn(hub.busCashTriggerPoint!, () => Store.GetInt(GameConstants.BusCashTutorialPref) == 1, "the bus stop's pile pays out");
        player.Until(() => StoreScriptHandler.storeScript!.getTotalEarnedCash() == 500, 5, "the pile's 500 in the wallet");
        Assert.False(Shown(hub.BusCashArrowTutorial));
        Assert.True(Shown(hub.RideOpenArrowTutorial));

        // The first ride's pad.
        var ride1 = Ride(park, 0);
        player.StandIn(hub.ride1_UnlockTriggerPoint!, () => ride1.isUnlocked && Store.GetInt(GameConstants.Ride1UnlockTriggerTutorialPref) == 1, "the first ride opens");
        Assert.False(Shown(hub.RideOpenArrowTutorial));
        Assert.True(Shown(hub.OpenEntryPointArrowTutorial));
        Assert.False(Shown(hub.Ride1TicketCollectPoint2));

        // The first entry pad.
        player.StandIn(hub.parkOutSide_UnlockEntryPointTriggerPoint!, () => Store.GetInt(GameConstants.FirstOutsidePointOpen) == 1, "the first entry point opens");
        Assert.Equal(1, Store.GetInt(GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref));
        Assert.False(Shown(hub.OpenEntryPointArrowTutorial));

        // The gate booth until the tutorial's gate step.
        var gate = World.FindComponents<ParkOutSideTicketCollectorTrigger>().First();
        player.StandIn(gate.Object, () => Store.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref) == 1, "the gate booth admits the last of the bus's visitors", 90);
        Assert.Equal(BusStopTrigger.TutorialPassengers, park.numberOfPeoplesInSideThePark);
        Assert.True(Shown(hub.CollectTicketArrowTutorial));

        // The first ride's booth until the ride step.
        var rideBooth = Under<RidesTicketCollectorTrigger>(hub.Ride1TicketCollectPoint);
        player.StandIn(rideBooth.Object, () => Store.GetInt(GameConstants.BringPersonFromBusPointTutorialPref) == 1, "the ride booth's tutorial step", 120);
        Assert.False(Shown(hub.CollectTicketArrowTutorial));
        Assert.True(Shown(hub.BusPointArrowTutorial));
        Assert.True(Shown(hub.playerToVehiclePoint));

        // The bus point.
        player.StandIn(hub.playerToVehiclePoint!, () => Store.GetInt(GameConstants.isTutorialCompleted) == 1, "the bus point's hold ends the tutorial");
        Assert.Equal(1, Store.Reopened().GetInt(GameConstants.isTutorialCompleted));
        Assert.Single(EventNames(Analytics), AnalyticsEvents.New_Tutorial_Completed);
        Assert.True(hub.isVehicleActive, "the bus point's hold launches the next trip");
        Assert.False(Shown(hub.BusPointArrowTutorial));
        // The gate opens on: lane 1 with the booth that serves it, and the pad of the next lane.
        var gateBooths = World.FindComponents<ParkOutSideTicketCollectorTrigger>(includeInactive: true);
        Assert.True(Shown(gateBooths[1].Object), "lane 1 opened without its booth");
        Assert.True(gateBooths[1].Queue!.isUnlocked);
        var lane2Pad = World.FindComponents<UnlockTicketEntryPointTrigger_Handler>(includeInactive: true).Single(p => p.ticketEntryPointNamePref == "GateLane2Open");
        Assert.True(Shown(lane2Pad.Object), "the next gate pad waits for a restart");
        player.Wait(5);
        Assert.Empty(Host.Errors);
        Assert.Equal(0, World.ExceptionCount);
        int wallet = StoreScriptHandler.storeScript!.getTotalEarnedCash();
        int inside = park.numberOfPeoplesInSideThePark;
        Assert.InRange(inside, 1, BusStopTrigger.TutorialPassengers);

        // A second launch with the same store starts on foot, with what the first one saved.
        using var second = new HeadlessHost(seed: 8, prefs: Store.Reopened());
        var again = new ScriptedPlayer(second, CheckInvariant);
        LaunchToPark(second);
        Assert.Equal(1, second.Prefs.GetInt(GameConstants.isTutorialCompleted));
        Assert.Equal(wallet, StoreScriptHandler.storeScript!.getTotalEarnedCash());
        Assert.False(Hub.isVehicleActive);
        Assert.Equal(0, Park.TripsStarted);
        Assert.True(again.Mover.Object.ActiveInHierarchy);
        Assert.True(Ride(Park, 0).isUnlocked);
        Assert.Equal(inside, Park.numberOfPeoplesInSideThePark);
        again.Until(() => again.CanWalk, 10, "the player can walk");
        var booth = Under<RidesTicketCollectorTrigger>(Hub.Ride1TicketCollectPoint);
        again.StandIn(booth.Object, () => booth.isEnter, "the first ride's booth is served again");
        again.Wait(20);
        Assert.False(Hub.isVehicleActive);
        Assert.Empty(second.Errors);
        Assert.Equal(0, second.World.ExceptionCount);
    }

    [Fact]
    public void A_tutorial_trip_with_too_few_passengers_is_driven_again_from_the_tutorial_start()
    {
        var player = new ScriptedPlayer(Host, CheckInvariant);
        LaunchToPark(Host);
        var hub = Hub;
        var runner = hub.BusParentObject!.GetComponent<SplineFollower>()!;
        var drop = World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);

        // Straight through without stopping: the stop's people cannot catch the bus.
        player.HoldDrive(() => drop.Drops == 1, "the bus drives through to the park stop", 90);
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        Assert.Empty(bus.passengersInBus);
        Assert.Empty(Park.peoplesOutSideThePark);
        player.Until(() => hub.driveAgain_Btn!.Interactable && hub.busArrivalScreen!.ActiveSelf, 2, "drive-again is offered");
        Assert.False(hub.NextBtnOnBusArrivalScreen!.Interactable);
        Assert.Equal(BusStopTrigger.PickFivePassengers, hub.notification_Txt!.Text);

        player.Click(hub.driveAgain_Btn, "DRIVE AGAIN");
        Assert.True(hub.isVehicleActive, "drive-again started no trip");
        Assert.True(hub.NextBtnOnBusArrivalScreen.Interactable);
        Assert.Equal(ParkManagerScript_Handler.TutorialBusStart, runner.RelativePosition, 3);
        var stops = World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
        player.HoldDrive(() => stops.Any(s => s.isBusAtStop), "the bus reaches a pick-up stop");
        player.Until(() => bus.passengersInBus.Count >= BusStopTrigger.TutorialPassengers, 20, "five passengers board");
        player.HoldDrive(() => drop.Drops == 2, "the bus reaches the park stop again", 90);
        player.Until(() => hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");
        player.Click(hub.NextBtnOnBusArrivalScreen, "NEXT");
        Assert.Equal(BusStopTrigger.TutorialPassengers, Park.numberOfPeoplesOutSideThePark);
        Assert.Empty(Host.Errors);
    }
}
