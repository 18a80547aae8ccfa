/*
 * Drives bus and flight trips on the real park scene from the bus point and checks what each one
 * leaves behind. The constructor marks the tutorial done, loads the park and makes a scripted
 * player, whose input starts and drives the trips while the visitor invariant is checked once per
 * second of game time. One test follows passengers from a pick-up stop to the gate queues; the
 * other two start a trip again, after arrival or midway, and check that the environment is kept
 * and the road replaced.
 */
using System.Numerics;
using Engine;
using Engine.Motion;
using Game.Tests.Park;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>Bus trips on the real park scene for a returning player, driven through the bus point and the drive control.</summary>
public class RealTripTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;
    private readonly ScriptedPlayer player;

    public RealTripTests()
    {
        // Stored before the scene loads, so that the park starts up with the tutorial already
        // done.
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        LoadPark(Host);
        player = new ScriptedPlayer(Host, () => VisitorInvariant.Check(Park));
    }

    /// <summary>
    /// These lookups run again on each use, because a relaunch destroys the current road and a
    /// result kept from before it could be stale.
    /// </summary>
    private BusController Bus => Hub.currentPlayerVehicle!.GetComponent<BusController>()!;
    private SplineFollower Runner => Hub.BusParentObject!.GetComponent<SplineFollower>()!;
    private List<BusStopTrigger> PickUps => World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
    private BusStopTrigger Drop => World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);

    /// <summary>
    /// Walks to the bus point and stands there until the hold starts a trip. With no earlier trip,
    /// the first one is by bus, which the last assertion confirms.
    /// </summary>
    private void BoardAtTheBusPoint()
    {
        player.Until(() => player.CanWalk, 5, "the player can walk");
        player.StandIn(Hub.playerToVehiclePoint!, () => Hub.isVehicleActive, "the bus point's hold starts a trip");
        Assert.False(Park.IsAeroPlaneMode);
    }

    [Fact]
    public void Waiting_people_walk_to_the_door_of_the_standing_bus_and_board_then_pay_at_the_park_stop()
    {
        BoardAtTheBusPoint();
        player.HoldDrive(() => PickUps.Any(s => s.isBusAtStop), "the bus reaches the first pick-up stop");
        var stop = PickUps.Single(s => s.isBusAtStop);
        var waiting = stop.busStopPassengers.Where(p => p.Exists()).Select(p => p!).ToList();
        Assert.Equal(5, waiting.Count);
        var door = Bus.peoplesEntryPoint!;
        // Holds each person's last distance to the door. The callback below compares and updates
        // it before each tick, allowing 1 mm for rounding, so a single step away from the door
        // fails the test.
        var last = waiting.ToDictionary(p => p, p => Vector3.Distance(p.Transform.Position, door.Transform.Position));

        // Each person walks straight at the door (never away from it) until on board, under the bus.
        player.Until(() => Bus.passengersInBus.Count == waiting.Count, 15, "everyone at the stop boards", () =>
        {
            foreach (var p in waiting)
            {
                // A boarded passenger is parented to the bus, so the walking rule no longer
                // applies.
                if (p.Parent == Bus.Object) continue;
                float d = Vector3.Distance(p.Transform.Position, door.Transform.Position);
                Assert.True(d <= last[p] + 1e-3f, $"'{p.Name}' walked away from the door ({last[p]:0.00} -> {d:0.00})");
                last[p] = d;
            }
        });
        Assert.All(waiting, p => Assert.Same(Bus.Object, p.Parent));
        Assert.Equal(waiting.ToHashSet(), Bus.passengersInBus.ToHashSet());

        var pile = Hub.busCashTriggerPoint!.GetComponent<CashCollectorTrigger>()!;
        int before = pile.cashCountInCollector;
        // Driving past the other stops, someone standing by the door as it passes may hop on too.
        int aboard = 0;
        // The callback samples the passenger list before each tick, so `aboard` ends as the count
        // just before the drop registered. Reading the list afterwards would give 0, since the
        // drop empties it. With 5 aboard, the pile must grow by five ticket prices.
        player.HoldDrive(() => Drop.Drops == 1, "the bus reaches the park stop", 90, () => aboard = Bus.passengersInBus.Count);
        player.Until(() => Hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");
        Assert.True(aboard >= waiting.Count, $"{aboard} aboard at the park stop");
        Assert.Equal(before + aboard * Drop.busPassengerTicketPrice, pile.cashCountInCollector);
        Assert.Equal(aboard, Park.numberOfPeoplesOutSideThePark);
        Assert.Empty(Bus.passengersInBus);
        Assert.True(Hub.driveAgain_Btn!.Interactable);

        // Off the bus: they walk to the gate's queues.
        player.Click(Hub.NextBtnOnBusArrivalScreen, "NEXT");
        player.Wait(10);
        var gateQueues = Park.parkOutSidePeopleTicketEntryPoints.Select(o => o!.GetComponent<TicketingLineStorage>()!).ToList();
        // After ten seconds some passengers may have joined a gate queue and others not, so only
        // the sum of both groups must equal the number dropped.
        Assert.Equal(aboard, Park.peoplesOutSideThePark.Count + gateQueues.Sum(q => q.Count));
        Assert.True(gateQueues.Sum(q => q.Count) > 0, "nobody lined up at the gate");
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Drive_again_after_a_bus_trip_relaunches_the_bus_not_the_next_environment()
    {
        BoardAtTheBusPoint();
        Assert.Equal(1, Park.NextEnvironment); // the next trip in turn would fly
        // Kept to prove later that the relaunch destroys this road instead of reusing it.
        var firstRoad = Hub.currentVehicleRoad;
        player.HoldDrive(() => Drop.Drops == 1, "the bus drives round to the park stop", 120);
        player.Until(() => Hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");

        player.Click(Hub.driveAgain_Btn, "DRIVE AGAIN");
        Assert.True(Hub.isVehicleActive, "drive-again started no trip");
        Assert.False(Park.IsAeroPlaneMode);
        Assert.True(Park.BusPathEnviorments[0]!.ActiveSelf);
        Assert.False(Park.BusPathEnviorments[1]!.ActiveSelf);
        Assert.True(Hub.currentPlayerVehicle!.ActiveInHierarchy);
        Assert.False(firstRoad.Exists());
        Assert.True(Hub.currentVehicleRoad.Exists());
        // Driving again must not use up a turn: the index stays at 1, so the flight is still next.
        Assert.Equal(1, Park.NextEnvironment);

        // The relaunched bus drives its road again from the start.
        Assert.Equal(0, Runner.RelativePosition, 3);
        player.HoldDrive(() => PickUps.Any(s => s.isBusAtStop), "the relaunched bus reaches a pick-up stop");
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// Runs once for the bus (environment 0) and once for the plane (environment 1), as the reset
    /// must behave the same for both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_reset_mid_trip_relaunches_the_same_environment(bool plane)
    {
        if (plane)
        {
            // A bus trip before, so the bus point's next trip in turn is the flight.
            Park.activeVehicle();
            Hub.activePlayer();
        }
        player.Until(() => player.CanWalk, 5, "the player can walk");
        player.StandIn(Hub.playerToVehiclePoint!, () => Hub.isVehicleActive, "the bus point's hold starts a trip");
        Assert.Equal(plane, Park.IsAeroPlaneMode);
        int env = plane ? 1 : 0;
        var controller = Hub.ActiveController!;
        // The drive ends on world time, so the vehicle is under way, but the trip unfinished, when
        // the reset comes.
        double until = World.Time + 4;
        player.HoldDrive(() => World.Time >= until, "four seconds at the wheel");
        Assert.True(controller.IsStarted);
        var road = Hub.currentVehicleRoad;

        Hub.resetVehicleOnStart(); // the vehicle chosen again on the selection screen
        player.Wait(0.1);
        Assert.True(Hub.isVehicleActive, "the reset launched no trip");
        Assert.Equal(plane, Park.IsAeroPlaneMode);
        Assert.True(Park.BusPathEnviorments[env]!.ActiveSelf);
        Assert.False(Park.BusPathEnviorments[1 - env]!.ActiveSelf);
        Assert.False(road.Exists());
        Assert.True(Hub.currentVehicleRoad.Exists());
        // The vehicle's controller survives the reset, unlike its road.
        Assert.Same(controller, Hub.ActiveController);
        Assert.True(controller.Object.ActiveInHierarchy);
        // With two environments, `1 - env` is the other one: 1 is next after the bus, 0 after the
        // plane. A reset that took a turn would flip this.
        Assert.Equal(1 - env, Park.NextEnvironment);
        Assert.Empty(Host.Errors);
    }
}
