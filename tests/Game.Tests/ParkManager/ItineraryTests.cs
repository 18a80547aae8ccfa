/*
 * Checks how the park manager gives visitors their list of rides, shortens it, and rewrites it
 * when a ride or a further queue opens. Load builds the park and runs one tick, so scene.Park and
 * the ride records can be used only after it. The tests then place visitors straight into the
 * manager's lists, call one of its methods and compare the lists, queues and itineraries that
 * result.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

public class ItineraryTests : GameTest
{
    /// <summary>
    /// The arguments are ride id, open or not, and number of queue points. RideRecords follows this
    /// order, so records 0, 1 and 2 have the ids 0, 4 and 13.
    /// </summary>
    private readonly VisitorFixture scene = new() { Rides = [new(0, true, 3), new(4, true, 3), new(13, true, 3)] };
    private ParkManagerScript_Handler Park => scene.Park;

    private void Load()
    {
        Host.Load(scene.Build);
        Host.Step();
    }

    /// <summary>
    /// The table agrees with 0.7 n rounded to the nearest whole number, halves going to the even
    /// one: 5 gives 3.5 and keeps 4, 15 gives 10.5 and keeps 10, 25 gives 17.5 and keeps 18.
    /// Rounding halves up would break the row for 15.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    [InlineData(7, 5)]
    [InlineData(8, 6)]
    [InlineData(9, 6)]
    [InlineData(10, 7)]
    [InlineData(11, 8)]
    [InlineData(12, 8)]
    [InlineData(13, 9)]
    [InlineData(14, 10)]
    [InlineData(15, 10)]
    [InlineData(16, 11)]
    [InlineData(17, 12)]
    [InlineData(18, 13)]
    [InlineData(19, 13)]
    [InlineData(20, 14)]
    [InlineData(25, 18)]
    public void The_trim_keeps_the_next_stops(int n, int kept)
    {
        Assert.Equal(kept, ParkManagerScript_Handler.StopsKeptAfterTrim(n));
    }

    /// <summary>
    /// Nine stops give 6.3, so the first six stay in their order. An empty itinerary is logged as a
    /// warning and a null visitor as an error, neither of them throwing.
    /// </summary>
    [Fact]
    public void The_trim_drops_the_last_stops_and_logs_an_empty_itinerary()
    {
        Load();
        var v = scene.Spawn(World, Vector3.Zero);
        var rides = Enumerable.Range(0, 9).Select(i => World.CreateObject("Stop " + i)).ToList();
        v.destinationRides.AddRange(rides);
        Park.assignNewDestinationRidesToPeople(v.Object);
        Assert.Equal(rides.Take(6), v.destinationRides);

        v.destinationRides.Clear();
        Park.assignNewDestinationRidesToPeople(v.Object);
        Assert.True(Host.LogSink.Contains("destinationRides is null or empty.", LogLevel.Warning));
        Park.assignNewDestinationRidesToPeople(null);
        Assert.True(Host.LogSink.Contains("currentPeople is null.", LogLevel.Error));
    }

    /// <summary>
    /// Ids out of range, negative ones included, fall back to area 0. Ride 7 also gives 0 although
    /// 6 and 8 give 1, so the ids cannot be reduced to plain ranges.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(7, 0)]
    [InlineData(8, 1)]
    [InlineData(11, 1)]
    [InlineData(12, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 0)]
    [InlineData(22, 0)]
    [InlineData(99, 0)]
    public void The_waiting_area_of_a_ride(int rideId, int area)
    {
        Load();
        Assert.Equal(area, Park.GetWaitingAreaIndex(rideId));
    }

    /// <summary>
    /// Both sides are sorted by name because the order of the stops is left open; a missing or
    /// doubled ride would still fail. The itinerary is drawn from availablerides, so
    /// RefreshAvailableRides has to run first, and clearing that list leaves the visitor without
    /// stops.
    /// </summary>
    [Fact]
    public void A_new_itinerary_holds_every_open_ride_once_and_nothing_open_is_logged()
    {
        Load();
        Park.RefreshAvailableRides();
        var v = scene.Spawn(World, Vector3.Zero);
        Park.assignDestinationRidesToPeople(v.Object);
        Assert.Equal(scene.RideRecords.Select(r => r.Object).OrderBy(o => o.Name), v.destinationRides.OrderBy(o => o.Name));

        Park.availablerides.Clear();
        var w = scene.Spawn(World, Vector3.Zero);
        Park.assignDestinationRidesToPeople(w.Object);
        Assert.Empty(w.destinationRides);
        Assert.True(Host.LogSink.Contains("availablerides is null or empty.", LogLevel.Warning));
    }

    [Fact]
    public void Points_of_a_waiting_area_lie_in_its_bounds_at_their_bottom_and_facings_span_0_to_360_degrees()
    {
        // Set before Load, because the scene is built there. The box is 10 x 2 x 10 around (0, 1,
        // 0), so its points span -5 to 5 in x and z and its bottom lies at y = 0.
        scene.Extra = w =>
        {
            var box = scene.Areas[1].GetComponent<Engine.Physics.BoxCollider>()!;
            scene.Areas[1].Transform.Position = Vector3.Zero;
            box.Size = new Vector3(10, 2, 10);
            box.Center = new Vector3(0, 1, 0);
        };
        Load();
        var yaws = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            var p = Park.peoplesPositionsInParkInsdieWaitingArea(1);
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Z, -5f, 5f);
            Assert.Equal(0f, p.Y, 4);
            var forward = Vector3.Transform(Vector3.UnitZ, Park.GetRandomRotationInParkInsdieWaitingArea());
            Assert.Equal(0f, forward.Y, 4); // about the vertical axis only
            // Yaw is measured from +Z, hence Atan2(x, z), and wrapped because Atan2 gives -180 to
            // 180. If the 300 facings are spread evenly, the chance that none falls in the first
            // 30 degrees is about 5 in 10^12, so the range check below is not a matter of luck.
            yaws.Add(MathUtil.Wrap360(MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg));
        }
        Assert.True(yaws.Min() < 30 && yaws.Max() > 330, $"facings span {yaws.Min()}..{yaws.Max()} degrees");
        Assert.Equal(Vector3.Zero, Park.peoplesPositionsInParkInsdieWaitingArea(5)); // no such area: the origin
    }

    /// <summary>
    /// Puts the visitors into the newcomers' list but leaves numberOfPeoplesInSideThePark alone, so
    /// a test that checks the counts sets that number itself.
    /// </summary>
    private List<AIPerson_Park> Newcomers(int n, params SceneObject[] itinerary)
    {
        var list = new List<AIPerson_Park>();
        for (int i = 0; i < n; i++)
        {
            var v = scene.Spawn(World, VisitorFixture.Area0 + new Vector3(i * 0.5f, 0, 0));
            v.destinationRides.AddRange(itinerary);
            Park.peoplesWaitInsideTheParkWaitingArea.Add(v.Object);
            list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// The first five newcomers get the new ride as their first stop, the others as their last. The
    /// queue is then filled from the fifth backwards, so its three points take 4, 3 and 2, while 0
    /// and 1 keep waiting with the new ride at the front.
    /// </summary>
    [Fact]
    public void A_ride_opening_with_seven_newcomers_and_three_points_sends_newcomers_4_3_2_into_its_queue()
    {
        Load();
        var older = scene.RideRecords[1].Object;
        var newcomers = Newcomers(7, older);
        var opened = scene.RideRecords[0];
        var queue = opened.Queue(0)!;
        Park.numberOfPeoplesInSideThePark = 7;

        Park.peoplesMoveTowardsUnlockRideEntryPoint(opened.Object, true, 0);

        Assert.Equal([newcomers[4].Object, newcomers[3].Object, newcomers[2].Object], queue.peoplesInTicktingLineStorage);
        for (int i = 0; i < 3; i++) Assert.Equal(queue.peoplesStandingPoints[i]!.Transform.Position, queue.peoplesInTicktingLineStorage[i].GetComponent<AIPerson_Park>()!.Target);
        Assert.Equal([newcomers[0].Object, newcomers[1].Object, newcomers[5].Object, newcomers[6].Object], Park.peoplesWaitInsideTheParkWaitingArea);
        foreach (var i in new[] { 0, 1, 2, 3, 4 }) Assert.Equal([opened.Object, older], newcomers[i].destinationRides);
        foreach (var i in new[] { 5, 6 }) Assert.Equal([older, opened.Object], newcomers[i].destinationRides);
        VisitorInvariant.Check(Park, outsideCountTracksLists: false);
    }

    /// <summary>
    /// With the newcomers' list empty, the visitors between rides are redirected instead. The first
    /// five get the ride in front and their isOneRideTaken cleared; the sixth gets it at the end
    /// and keeps the flag. The queue stays empty although it has room.
    /// </summary>
    [Fact]
    public void A_ride_opening_with_no_newcomers_redirects_the_first_five_between_rides_without_moving_anyone()
    {
        Load();
        var older = scene.RideRecords[1].Object;
        var between = new List<AIPerson_Park>();
        for (int i = 0; i < 6; i++)
        {
            var v = scene.Spawn(World, VisitorFixture.Area0 + new Vector3(i * 0.5f, 0, 0));
            v.destinationRides.Add(older);
            v.isOneRideTaken = true;
            Park.peoplesWaitForRideInsideTheParkWaitingArea.Add(v.Object);
            between.Add(v);
        }
        var opened = scene.RideRecords[0];
        Park.peoplesMoveTowardsUnlockRideEntryPoint(opened.Object, true, 0);

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal([opened.Object, older], between[i].destinationRides);
            Assert.False(between[i].isOneRideTaken);
        }
        Assert.Equal([older, opened.Object], between[5].destinationRides);
        Assert.True(between[5].isOneRideTaken);
        Assert.Equal(0, opened.Queue(0)!.Count);
        Assert.Equal(6, Park.peoplesWaitForRideInsideTheParkWaitingArea.Count);
    }

    /// <summary>
    /// Unlike a new ride, a further queue changes nothing after the fifth newcomer. For the first
    /// five, both copies of the ride are taken out and one is put in front, so [other, ride, other,
    /// ride] becomes [ride, other, other]; the repeated other stop is kept.
    /// </summary>
    [Fact]
    public void A_further_queue_opening_moves_the_ride_to_the_front_for_the_first_five_newcomers_only()
    {
        Load();
        var ride = scene.RideRecords[2];
        var other = scene.RideRecords[1].Object;
        var newcomers = Newcomers(8, other, ride.Object, other, ride.Object);
        Park.numberOfPeoplesInSideThePark = 8;

        Park.peoplesMoveTowardsUnlockRideEntryPoint(ride.Object, false, 0);

        for (int i = 0; i < 5; i++) Assert.Equal([ride.Object, other, other], newcomers[i].destinationRides);
        for (int i = 5; i < 8; i++) Assert.Equal([other, ride.Object, other, ride.Object], newcomers[i].destinationRides);
        Assert.Equal([newcomers[4].Object, newcomers[3].Object, newcomers[2].Object], ride.Queue(0)!.peoplesInTicktingLineStorage);
        Assert.False(newcomers[4].isReached);
        VisitorInvariant.Check(Park, outsideCountTracksLists: false);

        // A queue number the ride does not have redirects without moving anyone.
        Park.peoplesMoveTowardsUnlockRideEntryPoint(ride.Object, false, 7);
        // Five are left of eight, since three joined the queue in the first call and the second
        // call moved nobody.
        Assert.Equal(5, Park.peoplesWaitInsideTheParkWaitingArea.Count);
        Assert.Equal(0, World.ExceptionCount);
    }
}
