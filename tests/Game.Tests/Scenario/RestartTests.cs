/*
 * Plays a short session, then starts a second host on the reopened preferences and checks that the
 * same numbers of visitors are inside and outside the park. A bus trip brings the visitors, and
 * standing at the gate admits some, so both groups have members when the counts are taken.
 */
using Engine.Hosting;
using Game.Tests.Scenario.Soak;
using Xunit.Abstractions;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>Quitting mid-play and starting again: the visitors the player brought are still there.</summary>
public class RestartTests(ITestOutputHelper output) : GameTest
{
    [Fact]
    public void Visitors_inside_and_waiting_outside_when_the_player_quits_are_there_after_the_restart()
    {
        PlayedParkSoakTests.TutorialJustDone(Store);
        LaunchToPark(Host);
        var soak = ParkSoak.Standard(Host, output);
        soak.Activity<DriveTrip>().Play(soak);
        var park = soak.Park;
        var gate = World.FindComponents<ParkOutSideTicketCollectorTrigger>().First();
        // Also waits for the ticket in progress to finish, so that the counts are not read halfway
        // through an admission.
        soak.Player.StandIn(gate.Object, () => park.numberOfPeoplesInSideThePark >= 3 && !gate.isStartTicketProcess, "three visitors admitted", 60);
        soak.Player.WalkTo(soak.Hub.playerToVehiclePoint!.Transform.Position + new System.Numerics.Vector3(0, 0, 6), "off the booth");
        int inside = park.numberOfPeoplesInSideThePark, outside = SoakPlaces.Outside(park);
        output.WriteLine($"quit with {inside} inside and {outside} outside");
        // The upper bound matters: at most 15 visitors come back inside, so a larger crowd would
        // break the exact comparison below.
        Assert.InRange(inside, 3, 15);
        Assert.True(outside > 0);

        using var again = new HeadlessHost(seed: 9, prefs: Store.Reopened());
        LaunchToPark(again);
        again.RunFor(3);
        // Read only after the second launch, when the static handler refers to the new park;
        // `park` still belongs to the first session.
        var back = ParkManagerScript_Handler.pmsh!;
        var visitors = SoakPlaces.Visitors(again.World).Where(v => !SoakPlaces.OnTheRoad(v.Object)).ToList();
        output.WriteLine($"restarted with {visitors.Count} visitors, counts {back.numberOfPeoplesInSideThePark} inside, {back.numberOfPeoplesOutSideThePark} outside");
        Assert.Equal(inside, back.numberOfPeoplesInSideThePark);
        Assert.Equal(outside, back.numberOfPeoplesOutSideThePark);
        Assert.Equal(outside, SoakPlaces.Outside(back));
        Assert.Equal(inside + outside, visitors.Count);
        Assert.Empty(again.Errors);
    }
}
