using Engine;
using Game.Tests.Park;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Scenario;

/// <summary>
/// A returning player on the real park with visitors waiting and nothing open: the player collects a pile,
/// opens the first ride with its pad, the waiting visitors are sent into its queue, and the player serves
/// its booth until they have ridden and left.
/// </summary>
public class ReturningPlayerTests : GameTest
{
    private const int Waiting = 8;
    private const int PileValue = 400;

    [Fact]
    public void Pile_then_pad_then_booth_the_waiting_visitors_queue_ride_and_leave()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, Waiting);
        Store.SetInt("BusStopCashCount", 6);
        Store.SetInt("BusStopCashValue", PileValue);
        Store.Save();
        LaunchToPark(Host);
        var hub = GameplayScript_Handler.gsh!;
        var park = ParkManagerScript_Handler.pmsh!;
        var player = new ScriptedPlayer(Host, () => VisitorInvariant.Check(park));
        var wallet = StoreScriptHandler.storeScript!;
        var ride = Ride(park, 0);
        Assert.False(ride.isUnlocked);
        player.Until(() => park.peoplesWaitInsideTheParkWaitingArea.Count == Waiting, 5, "the saved visitors wait inside");
        player.Until(() => player.CanWalk, 5, "the player can walk");

        // The pile.
        var pile = hub.busCashTriggerPoint!.GetComponent<CashCollectorTrigger>()!;
        var pad = hub.ride1_UnlockTriggerPoint!.GetComponent<UnlockRideTrigger_Handler>()!;
        Assert.Equal(PileValue, pile.cashCountInCollector);
        player.StandIn(pile.Object, () => wallet.getTotalEarnedCash() == PileValue, "the pile's value in the wallet");
        Assert.Equal(0, pile.cashCountInCollector);

        // The first ride's pad: the ride opens and the first five waiting visitors walk into its queue.

        int price = (int)pad.totalPriceOfRide;
        var newcomers = park.peoplesWaitInsideTheParkWaitingArea.ToList();
        player.WalkTo(pad.Object.Transform.Position, "the first ride's pad"); // past the gate's pile, which pays its takings too
        int before = wallet.getTotalEarnedCash();
        player.StandIn(pad.Object, () => ride.isUnlocked, "the first ride opens");
        Assert.Equal(before - price, wallet.getTotalEarnedCash());
        var booth = Under<RidesTicketCollectorTrigger>(hub.Ride1TicketCollectPoint);
        var queue = booth.Queue!;
        int redirected = Math.Min(ParkManagerScript_Handler.RedirectedVisitors, queue.Capacity);
        Assert.Equal(redirected, queue.Count);
        Assert.All(queue.peoplesInTicktingLineStorage, v => Assert.Contains(v, newcomers.Take(ParkManagerScript_Handler.RedirectedVisitors)));
        Assert.All(queue.peoplesInTicktingLineStorage, v => Assert.Same(ride.Object, v.GetComponent<AIPerson_Park>()!.destinationRides[0]));
        player.Until(() => queue.IsHeadReady, 20, "the head of the ride's queue reaches the booth");

        // The booth: every fare into the ride's pile, riders seated; 25 s after boarding the first gets off.
        var entry = booth.Entry!;
        var ridePile = booth.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>()!;
        int fares = ridePile.cashCountInCollector;
        player.StandIn(booth.Object, () => entry.SeatedCount >= 3, "three visitors ride", 40);
        Assert.True(ridePile.cashCountInCollector >= fares + 3 * booth.rideTicketPrice);
        int inside = park.numberOfPeoplesInSideThePark;
        var riders = entry.numberTimeList.Where(s => s.IsTaken).Select(s => s.person!).ToList();
        player.Until(() => riders.Any(r => !r.Exists()), 60, "a rider leaves the park by the exit");
        Assert.True(park.numberOfPeoplesInSideThePark < inside);
        Assert.Equal(park.numberOfPeoplesInSideThePark, Store.Reopened().GetInt(GameConstants.numberOfPeoplesInSideTheParkPref));
        Assert.Empty(Host.Errors);
        Assert.Equal(0, World.ExceptionCount);
    }
}
