/*
 * Checks both ends of the bus trip: passengers dropped at the park, and people spawned at a stop.
 * The drop tests seat passengers with Board, move the bus to the drop point and read the park
 * lists, the pile and the arrival screen. The tutorial flag decides the rules, so tests store it
 * before the bus arrives. The spawner tests build a stop and a spawner inside the load callback
 * and count who appears.
 */
using Engine;

namespace Game.Tests.Town;

public class DropTests : GameTest
{
    private readonly BusFixture scene = new();

    public DropTests() => Host.Load(scene.Build);

    /// <summary>
    /// Places the bus at the drop instead of driving it, then steps twice so that the arrival is
    /// handled before the caller asserts.
    /// </summary>
    private void ArriveAtDrop()
    {
        scene.Bus.Object.Transform.Position = BusFixture.DropAt;
        Host.Step(2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void After_the_tutorial_every_passenger_pays_and_joins_the_outside_list(int n)
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        scene.Board(World, n);
        ArriveAtDrop();
        Host.RunFor(0.5);

        Assert.Equal(n, scene.Park.peoplesOutSideThePark.Count);
        Assert.Equal(n, scene.Park.numberOfPeoplesOutSideThePark);
        Assert.Equal(n, scene.Park.AiPeopleInpark.Count);
        // Each passenger pays 20 and leaves one note, so three bring 60 and three notes.
        Assert.Equal(n * 20, scene.Pile.cashCountInCollector);
        Assert.Equal(n, scene.Pile.cashPrefabInCollector);
        Assert.Empty(scene.Bus.passengersInBus);
        // An empty bus still opens the arrival screen and logs the drop, but raises no reached
        // event.
        Assert.Equal(n > 0 ? 1 : 0, scene.ReachedEvents);
        Assert.True(scene.Hub.busArrivalScreen!.ActiveSelf);
        Assert.Contains(AnalyticsEvents.Passenger_Droped, EventNames(Analytics));
        foreach (var p in scene.Park.peoplesOutSideThePark)
        {
            Assert.True(p.GetComponent<AIPerson_Park>()!.Enabled);
            Assert.Same(scene.Drop.passengersDropParent, p.Parent);
        }
    }

    [Fact]
    public void Tutorial_drop_of_seven_takes_five_at_the_tutorial_fare()
    {
        var people = scene.Board(World, 7);
        ArriveAtDrop();
        Host.RunFor(0.5);
        Assert.Equal(5, scene.Park.peoplesOutSideThePark.Count);
        // Five passengers at 100 each. The sixth and seventh pay nothing and are removed from the
        // world.
        Assert.Equal(500, scene.Pile.cashCountInCollector);
        // Unlike a drop after the tutorial, these passengers are not entered in the park's people
        // list.
        Assert.Empty(scene.Park.AiPeopleInpark);
        Assert.False(people[5].IsAlive);
        Assert.False(people[6].IsAlive);
        Assert.True(scene.Next.Interactable);
    }

    [Fact]
    public void Tutorial_drop_of_four_must_be_driven_again()
    {
        var people = scene.Board(World, 4);
        ArriveAtDrop();
        Assert.False(scene.Next.Interactable);
        // The screen is up by 0.35 s, while its drive again button unlocks only later, by 0.55 s.
        // Both moments are checked to keep that order.
        Host.RunFor(0.35);
        Assert.True(scene.Hub.busArrivalScreen!.ActiveSelf);
        Assert.False(scene.DriveAgain.Interactable);
        Host.RunFor(0.2);
        Assert.True(scene.DriveAgain.Interactable);
        Assert.Equal(BusStopTrigger.PickFivePassengers, scene.Hub.notification_Txt!.Text);
        // Four is one short of the five needed, so the passengers are removed, nobody joins the
        // outside list and no fare is paid.
        Assert.All(people, p => Assert.False(p.IsAlive));
        Assert.Empty(scene.Park.peoplesOutSideThePark);
        Assert.Equal(0, scene.Pile.cashCountInCollector);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_saved_outside_count_does_not_hold_back_the_gate_refill(bool tutorialDone)
    {
        // The saved count says people wait outside, but none are in the list (they were never restored).
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // The counter and the list disagree on purpose. The reached event must still be raised, so
        // it cannot depend on the counter having been zero.
        scene.Park.numberOfPeoplesOutSideThePark = 3;
        scene.Board(World, 5);
        ArriveAtDrop();
        Assert.Equal(1, scene.ReachedEvents);
    }
}

public class SpawnerTests : GameTest
{
    private readonly BusFixture scene = new();

    /// <summary>
    /// Must be called after scene.Build within the same load, as it adds the visitor template to
    /// the hub. Without templates the list stays empty and the spawner has nobody to copy.
    /// </summary>
    private SpawnBusStopPassengers Spawner(World world, int points, bool templates)
    {
        if (templates) scene.Hub.aIPeoplesPrefab.Add(scene.Visitor);
        var stopObject = world.CreateObject("Stop");
        var stop = stopObject.AddComponent<BusStopTrigger>();
        var o = world.CreateObject("Spawner");
        var s = o.AddComponent<SpawnBusStopPassengers>();
        s.passengerPickTrigger = stopObject;
        for (int i = 0; i < points; i++) s.spawnPoints.Add(world.CreateObject("Point " + i, o));
        return s;
    }

    [Theory]
    [InlineData(8, true, 5)]
    [InlineData(3, true, 3)]
    [InlineData(8, false, 0)]
    public void One_person_per_point_and_none_without_templates(int points, bool templates, int expected)
    {
        SpawnBusStopPassengers? s = null;
        Host.Load(w => { scene.Build(w); s = Spawner(w, points, templates); });
        Host.Step(2);
        var stop = s!.passengerPickTrigger!.GetComponent<BusStopTrigger>()!;
        Assert.Equal(expected, stop.busStopPassengers.Count);
        Assert.Equal(expected, s.Spawned);
        // Each person has to know the stop they wait at, not just be listed by it.
        Assert.All(stop.busStopPassengers, p => Assert.Same(s.passengerPickTrigger, p!.GetComponent<AIPerson_Park>()!.passengerPick_Trigger));
    }
}
