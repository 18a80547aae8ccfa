/*
 * Plays the tutorial bus trip on the real scenes and checks what the player can read on the way. A
 * scripted player launches to the park, holds the drive control until a condition is met, and
 * waits while passengers board. The passenger counter is compared with the bus's own list during
 * the ride, and the arrival note with what the drop stop let off. The hub is reached through its
 * static reference, which is usable only after LaunchToPark.
 */
using Engine;
using Engine.UI;
using Game.Tests.Scenario;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Look;

/// <summary>The tutorial trip on the real scenes: the passenger count while driving and an arrival screen that tells what happened.</summary>
public class DrivingReadsTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;

    private static UIText Note(GameplayScript_Handler hub) => hub.busArrivalScreen!.GetComponent<ArrivalNote>()!.text!;

    [Fact]
    public void The_count_follows_the_passengers_aboard_and_the_arrival_note_counts_those_let_off()
    {
        var player = new ScriptedPlayer(Host);
        LaunchToPark(Host);
        var hub = Hub;
        var counter = World.FindComponents<PassengerCounter>().Single();
        // One step gives the counter a frame in which to write its first text.
        Host.Step();
        Assert.True(counter.Object.ActiveInHierarchy, "no passenger count on the driving screen");
        Assert.Equal("0/5", counter.text!.Text);
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        var stops = World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
        // Single also checks the scene itself: a missing or second drop stop fails here, not later
        // in the drive.
        var drop = World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);

        // Near the stop the driver is asked to let go; the stop itself is marked on the road.
        var hint = World.FindComponents<StopAheadHint>().Single();
        player.HoldDrive(() => hint.IsShowing, "the invitation to let go near a stop");
        // The hint has to appear before the bus counts as being at a stop, otherwise the advice to
        // let go would come too late.
        Assert.DoesNotContain(stops, s => s.isBusAtStop);
        var near = stops.OrderBy(s => System.Numerics.Vector3.Distance(s.Transform.Position, bus.Transform.Position)).First();
        Assert.NotNull(near.Object.Find("Stop bay"));
        Assert.NotNull(near.Object.Find("Stop sign"));
        player.HoldDrive(() => stops.Any(s => s.isBusAtStop), "the bus reaches a pick-up stop");
        Host.Step();
        Assert.False(hint.IsShowing);
        player.Until(() => bus.passengersInBus.Count >= 2, 20, "two passengers board");
        Host.Step();
        // The expected number is read from the bus, not fixed at 2, because another passenger may
        // board during the extra step.
        Assert.Equal($"{bus.passengersInBus.Count}/5", counter.text.Text);
        player.Until(() => bus.passengersInBus.Count >= BusStopTrigger.TutorialPassengers, 20, "five passengers board");
        Host.Step();
        Assert.Equal("5/5", counter.text.Text);
        // The drop counter is used as the end condition because it changes when the drop happens,
        // not merely when the bus is close. The last argument allows a longer wait for this leg.
        player.HoldDrive(() => drop.Drops == 1, "the bus reaches the park stop", 90);
        player.Until(() => hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");
        Assert.Equal("5 passengers head for the gate.", Note(hub).Text);
    }

    [Fact]
    public void An_empty_arrival_says_nobody_was_aboard_beside_the_pick_five_notice()
    {
        var player = new ScriptedPlayer(Host);
        LaunchToPark(Host);
        var hub = Hub;
        var drop = World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);
        // The drive is held without waiting at a pick-up stop, so the bus arrives with nobody
        // aboard.
        player.HoldDrive(() => drop.Drops == 1, "the bus drives through to the park stop", 90);
        // Both must be visible at the same moment; waiting for them one after the other would also
        // accept a notice that hid the arrival screen.
        player.Until(() => hub.busArrivalScreen!.ActiveSelf && hub.notificationBar!.ActiveSelf, 2, "the arrival screen and the notice");
        Assert.StartsWith("Nobody was aboard!", Note(hub).Text);
        Assert.DoesNotContain("head for the gate", Note(hub).Text);
        // The notice keeps its own wording while the arrival note tells of the empty bus, so
        // neither text replaces the other.
        Assert.Equal(BusStopTrigger.PickFivePassengers, hub.notification_Txt!.Text);
    }
}
