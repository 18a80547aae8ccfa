using Engine;
using Engine.Rendering;
using Game.Tests.Scenario;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Look;

/// <summary>
/// The tutorial on the real scenes, watched for the guide: a line to every goal after its pan, an arrow and a
/// line to the gate booth once the first entry pad opens, and a line that comes back when something hid it
/// on the way.
/// </summary>
public class TutorialGuideTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;

    private bool LineTo(SceneObject? target)
    {
        var line = Hub.player!.LineRendrer!;
        return line.Object.ActiveInHierarchy && line.destination == target && line.lineRenderer!.PointCount >= 2;
    }

    [Fact]
    public void The_guide_leads_to_each_goal_including_the_gate_booth_and_comes_back_when_lost()
    {
        var player = new ScriptedPlayer(Host);
        LaunchToPark(Host);
        var hub = Hub;
        var guide = World.FindComponents<TutorialGuide>().Single();
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        var stops = World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
        var drop = World.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);
        player.HoldDrive(() => stops.Any(s => s.isBusAtStop), "the bus reaches a pick-up stop");
        player.Until(() => bus.passengersInBus.Count >= BusStopTrigger.TutorialPassengers, 20, "five passengers board");
        player.HoldDrive(() => drop.Drops == 1, "the bus reaches the park stop", 90);
        player.Until(() => hub.busArrivalScreen!.ActiveSelf, 2, "the arrival screen");
        player.Click(hub.NextBtnOnBusArrivalScreen, "NEXT on the arrival screen");

        // The first pile: its line after the pan, though the pile is off screen.
        player.Until(() => LineTo(hub.busCashTriggerPoint), 8, "a guide line to the first pile");
        player.StandIn(hub.busCashTriggerPoint!, () => Store.GetInt(GameConstants.BusCashTutorialPref) == 1, "the pile pays out");
        player.StandIn(hub.ride1_UnlockTriggerPoint!, () => Store.GetInt(GameConstants.Ride1UnlockTriggerTutorialPref) == 1, "the first ride opens");
        player.StandIn(hub.parkOutSide_UnlockEntryPointTriggerPoint!, () => Store.GetInt(GameConstants.FirstOutsidePointOpen) == 1, "the first entry point opens");

        // Nothing in the tutorial points at the gate booth now: the guide does.
        player.Until(() => guide.gateBoothArrow!.ActiveInHierarchy, 2, "an arrow over the gate booth");
        var stand = guide.Target!;
        player.Until(() => LineTo(stand), TutorialGuide.Patience + 2, "a guide line to the gate booth");
        var gate = World.FindComponents<ParkOutSideTicketCollectorTrigger>().First();
        player.StandIn(gate.Object, () => Store.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref) == 1, "the gate booth's tutorial step", 90);
        player.Until(() => !guide.gateBoothArrow!.ActiveSelf, 2, "the gate booth's arrow goes");

        var rideBooth = Under<RidesTicketCollectorTrigger>(hub.Ride1TicketCollectPoint);
        player.StandIn(rideBooth.Object, () => Store.GetInt(GameConstants.BringPersonFromBusPointTutorialPref) == 1, "the ride booth's tutorial step", 120);
        player.WalkTo(rideBooth.Transform.Position + new System.Numerics.Vector3(0, 0, -4), "out of the booth");
        player.Until(() => LineTo(hub.playerToVehiclePoint), 12, "a guide line to the bus point");

        // Something on the way hides the line (a booth walked through): it comes back, to the same goal.
        hub.player!.DisableLineRender();
        player.Until(() => LineTo(hub.playerToVehiclePoint), TutorialGuide.Patience + 2, "the guide line back");
        player.StandIn(hub.playerToVehiclePoint!, () => Store.GetInt(GameConstants.isTutorialCompleted) == 1, "the tutorial ends");
        player.Wait(3);
        Assert.False(guide.gateBoothArrow!.ActiveSelf);
        Assert.Empty(Host.Errors);
    }
}
