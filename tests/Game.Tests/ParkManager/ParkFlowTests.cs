/*
 * Follows visitors through the park manager: the restore after a restart, the gate queues outside,
 * the placement of those admitted, and the notice for a full park. Each test loads its own
 * VisitorFixture, which builds the scene and runs the manager's first tick. The manager keeps its
 * visitors in lists and, apart from them, in counters of people inside and outside, so the tests
 * compare both and call VisitorInvariant.Check after moves. Stored values have to be set before
 * Load if the restore is to see them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

public class ParkFlowTests : GameTest
{
    /// <summary>
    /// Replaced by each Load, so Park refers to the current manager only after that call.
    /// </summary>
    private VisitorFixture scene = new();
    private ParkManagerScript_Handler Park => scene.Park;

    private void Load(VisitorFixture fixture)
    {
        scene = fixture;
        Host.Load(scene.Build);
        Host.Step();
    }

    /// <summary>
    /// The count is cut from 40 to 15 and saved in the first tick, but the visitors themselves
    /// appear only within the following 0.5 s. That is why the list is still empty right after
    /// Load.
    /// </summary>
    [Fact]
    public void A_stored_count_of_40_comes_back_as_15_newcomers_in_area_0_who_enter_queues_with_room_one_every_0_501_s()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 40);
        Load(new VisitorFixture { Rides = [new(3, true, 4), new(8, false, 6)] });

        Assert.Equal(15, Store.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref));
        Assert.Equal("15", Park.numberOfPeoplesInSideThePark_Txt!.Text);
        Assert.Empty(Park.peoplesWaitInsideTheParkWaitingArea);

        Host.RunFor(0.5);
        Assert.Equal(15, Park.peoplesWaitInsideTheParkWaitingArea.Count);
        Assert.Equal(15, Park.AiPeopleInpark.Count);
        foreach (var v in Park.peoplesWaitInsideTheParkWaitingArea)
        {
            // The waiting area reaches 3 to each side of its centre, so a corner is 3 x 1.414 =
            // 4.24 away; 1.42 leaves a little room for rounding.
            Assert.InRange(Vector2.Distance(new(v.Transform.Position.X, v.Transform.Position.Z), new(VisitorFixture.Area0.X, VisitorFixture.Area0.Z)), 0, 3 * 1.42f);
            Assert.Same(Park.spawnPeoplesParentOutSideThePark, v.Parent);
            Assert.Equal([scene.RideRecords[0].Object], v.GetComponent<AIPerson_Park>()!.destinationRides); // only the open ride
        }
        VisitorInvariant.Check(Park, outsideCountTracksLists: false);

        // One every 0.5 s + 0.001 s (31 ticks), into the open ride's four points; the rest stay newcomers.
        var queue = scene.RideRecords[0].Queue(0)!;
        // Stepping one tick at a time records the exact tick of each join, which a longer run
        // would hide. The four points admit four visitors, leaving 15 - 4 = 11 newcomers.
        var joinedAt = new List<long>();
        while (Host.Time < 6)
        {
            int before = queue.Count;
            Host.Step();
            if (queue.Count > before) joinedAt.Add(Host.Tick);
        }
        Assert.Equal(4, joinedAt.Count);
        Assert.All(joinedAt.Zip(joinedAt.Skip(1)), p => Assert.Equal(World.TicksFor(0.5) + World.TicksFor(0.001), p.Second - p.First));
        Assert.Equal(11, Park.peoplesWaitInsideTheParkWaitingArea.Count);
        Assert.Equal(15, Park.numberOfPeoplesInSideThePark); // the restore changes no count
        VisitorInvariant.Check(Park, outsideCountTracksLists: false);
    }

    /// <summary>
    /// The second half asks for three visitors with no template to make them from: the call must
    /// log that and return without adding anyone.
    /// </summary>
    [Fact]
    public void No_stored_visitors_means_no_restore_and_missing_templates_are_logged()
    {
        Load(new VisitorFixture { Rides = [new(3, true, 4)] });
        Host.RunFor(2);
        Assert.Empty(Park.peoplesWaitInsideTheParkWaitingArea);

        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 3);
        Park.numberOfPeoplesInSideThePark = 3;
        scene.Hub!.aIPeoplesPrefab.Clear();
        Park.initPeoplesInsideThePark();
        Assert.Empty(Park.peoplesWaitInsideTheParkWaitingArea);
        Assert.True(Host.LogSink.Contains("No person prefabs assigned to the list."));
    }

    public enum Admitted { Ordinary, Vip }

    /// <summary>
    /// A waiting newcomer bars the way to the queue even when it has room: rows two and three have
    /// the same free point as row one, yet the visitor joins the waiting list. Being a VIP then
    /// decides only which end of that list is used.
    /// </summary>
    public static TheoryData<string, bool, bool, Admitted, string> Placements => new()
    {
        // case, ride open, newcomer already waiting, who, expected place
        { "room in a queue, nobody waiting", true, false, Admitted.Ordinary, "queue point 2" },
        { "a newcomer waiting", true, true, Admitted.Ordinary, "newcomers' tail" },
        { "a VIP while a newcomer waits", true, true, Admitted.Vip, "newcomers' head" },
        { "a VIP with room in a queue", true, false, Admitted.Vip, "queue point 2" },
        { "nothing open", false, false, Admitted.Ordinary, "newcomers' tail" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_admission_placement(string @case, bool rideOpen, bool newcomerWaiting, Admitted who, string place)
    {
        // The text only names the row in the test results; the discard marks it as used.
        _ = @case;
        Load(new VisitorFixture { Rides = [new(9, rideOpen, 4)] });
        Park.RefreshAvailableRides(); // as the start or an earlier placement left it
        var queue = scene.RideRecords[0].Queue(0)!;
        // Two of the four points are taken, so the next visitor to join must land at index 2.
        for (int i = 0; i < 2; i++) queue.Join(scene.Spawn(World, new Vector3(i, 0, 5)).Object);
        if (newcomerWaiting)
        {
            var n = scene.Spawn(World, VisitorFixture.Area1);
            Park.peoplesWaitInsideTheParkWaitingArea.Add(n.Object);
            Park.numberOfPeoplesInSideThePark = 1;
        }
        // The two in the queue count as being inside, besides the newcomer counted above.
        Park.numberOfPeoplesInSideThePark += 2;
        var visitor = scene.Spawn(World, new Vector3(0, 0, -10), vip: who == Admitted.Vip);
        // This list holds the admitted who have no place yet; the call below empties it and raises
        // the inside count by one for this visitor.
        Park.peoplesInsideThePark.Add(visitor.Object);
        Park.numberOfPeoplesOutSideThePark = who == Admitted.Vip ? 0 : 1;
        int inside = Park.numberOfPeoplesInSideThePark;

        Park.peoplesMoveTowardsParkInSideRideEntryPoints();

        Assert.Empty(Park.peoplesInsideThePark);
        Assert.Equal(inside + 1, Park.numberOfPeoplesInSideThePark);
        Assert.Equal(0, Park.numberOfPeoplesOutSideThePark); // a VIP was never outside: nothing to take off, never below 0
        Assert.Equal(inside + 1, Store.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref));
        // The visitor has been given a new target, so an arrival noted earlier must no longer
        // count.
        Assert.False(visitor.isReached);
        var newcomers = Park.peoplesWaitInsideTheParkWaitingArea;
        switch (place)
        {
            case "queue point 2":
                Assert.Same(visitor.Object, queue.peoplesInTicktingLineStorage[2]);
                Assert.Equal(queue.peoplesStandingPoints[2]!.Transform.Position, visitor.Target);
                Assert.Single(visitor.destinationRides);
                break;
            case "newcomers' tail":
                Assert.Same(visitor.Object, newcomers[^1]);
                break;
            case "newcomers' head":
                Assert.Same(visitor.Object, newcomers[0]);
                break;
        }
        if (place != "queue point 2")
        {
            // In the waiting area of its first stop (ride 9: area 1), or area 0 with nothing open yet.
            var area = rideOpen ? VisitorFixture.Area1 : VisitorFixture.Area0;
            Assert.InRange(Vector2.Distance(new(visitor.Target.X, visitor.Target.Z), new(area.X, area.Z)), 0, 3.01f * 1.42f);
            Assert.False(visitor.isWaitingForRide);
            Assert.Equal(rideOpen ? 1 : 0, visitor.destinationRides.Count);
        }
        VisitorInvariant.Check(Park, outsideCountTracksLists: false);

        // Placing with nobody admitted changes nothing.
        Park.peoplesMoveTowardsParkInSideRideEntryPoints();
        Assert.Equal(inside + 1, Park.numberOfPeoplesInSideThePark);
    }

    /// <summary>
    /// Two queues of three points can take six of the ten visitors. Each run serves one queue, then
    /// the next 0.1 s later, so two runs started together take 10 down to 8 and then to 6. Both
    /// work on the same list and queues, so each has to look again at who is left and what is free
    /// when it acts.
    /// </summary>
    [Fact]
    public void The_gate_refill_puts_one_visitor_per_queue_per_run_and_overlapping_runs_never_overfill_or_take_twice()
    {
        Load(new VisitorFixture { GateQueuePoints = [3, 3] });
        for (int i = 0; i < 10; i++)
        {
            Park.peoplesOutSideThePark.Add(scene.Spawn(World, new Vector3(-10 + i, 0, -38)).Object);
            Park.addNumberOfPeoplesCountOutsideThePark();
        }
        Assert.True(Park.getCountsOutSideParkPeople());

        Park.peoplesMoveTowardsParkOutSideEntryPoints();
        Park.peoplesMoveTowardsParkOutSideEntryPoints(); // a second run at the same moment
        Host.RunFor(0.5);
        Assert.Equal(8, Park.peoplesOutSideThePark.Count); // each run has put one visitor in; none taken twice
        VisitorInvariant.Check(Park);
        Host.RunFor(0.1);
        Assert.Equal(6, Park.peoplesOutSideThePark.Count); // and, 0.1 s later, one into its next queue
        VisitorInvariant.Check(Park);

        Host.RunFor(5);
        Assert.All(scene.GateQueues, q => Assert.Equal(3, q.Count));
        Assert.Equal(4, Park.peoplesOutSideThePark.Count);
        // False although four visitors still wait, because both queues are full.
        Assert.False(Park.getCountsOutSideParkPeople());
        // People in the gate queues still count as outside: 4 waiting and 6 queued make 10.
        Assert.Equal(10, Park.numberOfPeoplesOutSideThePark); // the refill changes no count
        VisitorInvariant.Check(Park);
    }

    /// <summary>
    /// A second notice after 1 s neither replaces the text nor prolongs the display: the bar is
    /// still up at 1.9 s and gone at 2 s, counted from the first call.
    /// </summary>
    [Fact]
    public void Park_full_shows_once_for_two_seconds()
    {
        Load(new VisitorFixture());
        var bar = World.CreateObject("Bar");
        Park.parkPeopleNotificationBar = bar;
        Park.parkPeopleNotificationBar_Txt = World.CreateObject("Text", bar).AddComponent<Engine.UI.UIText>();
        bar.SetActive(false);
        Park.showParkPeopleNotification(ParkManagerScript_Handler.ParkFullText);
        Host.RunFor(1);
        Park.showParkPeopleNotification("something else");
        Assert.Equal("PARK FULL!!", Park.parkPeopleNotificationBar_Txt.Text);
        Host.RunFor(0.9);
        Assert.True(bar.ActiveSelf);
        Host.RunFor(0.1);
        Assert.False(bar.ActiveSelf);
    }
}
