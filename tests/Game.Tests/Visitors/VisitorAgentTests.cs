/*
 * Tests how a single visitor walks, waits, thinks, eats, rides, leaves and boards, on the small
 * park of VisitorFixture. Start loads that park and spawns the visitor; a test then sets state on
 * the visitor, the hub or the park manager, steps the host through game time and reads the result.
 * Many expected times are narrow windows around a known delay, so the order of the calls and the
 * seconds run between them are part of what is tested. Small stub components stand in for the ride
 * entry and the bus stop and count the calls they receive.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Rendering;

namespace Game.Tests.Park;

public class VisitorAgentTests : GameTest
{
    /// <summary>
    /// One open ride with id 3 and a single queue of four places. The id matters: the
    /// thought-bubble tests expect picture 3 for it.
    /// </summary>
    private readonly VisitorFixture scene = new() { Rides = [new(3, true, 4)] };

    /// <summary>
    /// The step before the spawn gets the scene running, as Spawn requires; the step after it gives
    /// the new visitor a tick of its own before the test acts on it.
    /// </summary>
    private AIPerson_Park Start(Vector3 at)
    {
        Host.Load(scene.Build);
        Host.Step();
        var v = scene.Spawn(World, at);
        Host.Step();
        return v;
    }

    [Fact]
    public void Move_reads_not_reached_until_within_the_stopping_distance_then_snaps_to_the_rotation_a_quarter_second_later()
    {
        var v = Start(Vector3.Zero);
        // Set beforehand so that the clearing done by Move can be seen.
        v.isReached = true;
        var facing = MathUtil.Yaw(200); // not the way it walks, so the snap shows
        v.Move(new Vector3(10, 0, 0), facing);
        Assert.False(v.isReached); // cleared at once: no booth can serve it before it walks up

        var agent = v.Agent!;
        double arrivedAt = -1;
        while (Host.Time < 10)
        {
            Host.Step();
            if (v.isReached) { arrivedAt = Host.Time; break; }
            // The first 0.05 s are exempt, since the agent may not have a path yet; after that, no
            // distance left without an arrival is a failure.
            Assert.True(agent.RemainingDistance > 0 || Host.Time < 0.05, "stood still without reading arrived");
        }
        Assert.True(arrivedAt > 0);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        // Ten metres take about 10 / Speed seconds; at a speed of 2 the window would be 4.9 to
        // 5.15 s. The margins leave room for stopping short of the target and for the delay until
        // a poll notices.
        Assert.InRange(arrivedAt, 10 / agent.Speed - 0.1, 10 / agent.Speed + 0.15);
        Assert.False(v.GetComponent<Animator>()!.GetBool(VisitorTags.IsWalking));

        // The turn is due 0.25 s after arrival, so it is checked from both sides: at 0.2 s it must
        // not have happened, at 0.3 s it must have.
        Host.RunFor(0.2);
        Assert.True(MathUtil.Angle(v.Transform.Rotation, facing) > 1f); // not yet turned
        Host.RunFor(0.1);
        Assert.True(MathUtil.Angle(v.Transform.Rotation, facing) < 0.5f);
    }

    [Fact]
    public void A_new_move_replaces_the_poll_and_turn_of_the_last()
    {
        var v = Start(Vector3.Zero);
        // A target 5 cm away lies within the stopping distance, so the visitor arrives almost
        // without walking and its turn is soon pending.
        v.Move(new Vector3(0, 0, 0.05f), MathUtil.Yaw(180)); // arrives at once
        Host.RunFor(0.1);
        Assert.True(v.isReached);
        v.Move(new Vector3(6, 0, 0), MathUtil.Yaw(90)); // before the first turn is due
        Assert.False(v.isReached);
        // By now 0.4 s have passed since the first move, long enough for its turn to have come had
        // it not been dropped.
        Host.RunFor(0.3);
        Assert.True(MathUtil.Angle(v.Transform.Rotation, MathUtil.Yaw(180)) > 10f); // the old turn never came
        Assert.True(Host.RunUntil(() => v.isReached, 5));
        Host.RunFor(0.3);
        Assert.True(MathUtil.Angle(v.Transform.Rotation, MathUtil.Yaw(90)) < 0.5f);
    }

    [Fact]
    public void Off_the_walking_ground_move_is_ignored()
    {
        // Far beyond the 80 m square of ground, so the agent has nothing to stand on.
        var v = Start(new Vector3(200, 0, 200));
        Assert.False(v.Agent!.IsOnNavMesh);
        v.isReached = true;
        v.Move(Vector3.Zero, Quaternion.Identity);
        Host.RunFor(1);
        // Still true because the ignored move leaves even the arrival flag alone, which an
        // accepted move clears at once.
        Assert.True(v.isReached); // unchanged
        Assert.Equal(new Vector3(200, 0, 200), v.Transform.Position);
    }

    [Fact]
    public void Between_rides_a_visitor_joins_a_queue_of_its_next_stop_five_seconds_and_a_frame_after_it_set_off_unless_a_newcomer_waits()
    {
        var v = Start(VisitorFixture.Area0);
        // Set by hand to agree with the one spawned visitor before the invariant check at the end.
        scene.Park.numberOfPeoplesInSideThePark = 1;
        v.destinationRides.Add(scene.RideRecords[0].Object);
        v.GoToNextDestinationRidePoint();
        Host.RunFor(0.5);
        Assert.Contains(v.Object, scene.Park.peoplesWaitForRideInsideTheParkWaitingArea);
        Assert.True(v.isWaitingForRide);
        double sentAt = Host.Time;

        Assert.True(Host.RunUntil(() => v.isReachedInRideLine, 10));
        // Counted from the end of the half second above: at 60 ticks a second the upper bound is 5
        // s plus 2.5 ticks, about 5.04 s. The half tick keeps rounding from deciding the result.
        Assert.InRange(Host.Time - sentAt, 5, 5 + 2.5 / 60);
        var queue = scene.RideRecords[0].Queue(0)!;
        Assert.Same(v.Object, queue.Head);
        Assert.DoesNotContain(v.Object, scene.Park.peoplesWaitForRideInsideTheParkWaitingArea);
        Assert.False(v.isWaitingForRide);
        VisitorInvariant.Check(scene.Park);
    }

    [Fact]
    public void Between_rides_a_visitor_gives_way_to_newcomers()
    {
        var v = Start(VisitorFixture.Area0);
        var newcomer = scene.Spawn(World, VisitorFixture.Area0 + new Vector3(1, 0, 0));
        // Being on this list is what makes it a newcomer with precedence; the spawn alone does not
        // put it there.
        scene.Park.peoplesWaitInsideTheParkWaitingArea.Add(newcomer.Object);
        v.destinationRides.Add(scene.RideRecords[0].Object);
        v.GoToNextDestinationRidePoint();
        // Four times the five-second wait, so the visitor has had several chances to join and must
        // have passed them up.
        Host.RunFor(20);
        Assert.False(v.isReachedInRideLine);
        // With no newcomer left, the same visitor must join without being sent again, which shows
        // that it kept trying.
        scene.Park.peoplesWaitInsideTheParkWaitingArea.Clear();
        Assert.True(Host.RunUntil(() => v.isReachedInRideLine, 7.1));
    }

    [Fact]
    public void A_waiting_visitor_thinks_of_its_next_stop_and_the_bubble_faces_the_camera()
    {
        var v = Start(VisitorFixture.Area0);
        var cam = World.CreateObject("Camera");
        // Tilted and turned, so that a bubble left at its default rotation would fail the
        // comparison below.
        cam.Transform.Rotation = MathUtil.FromEuler(30, 45, 0);
        scene.Hub!.player_Cam = cam.AddComponent<Engine.Rendering.Camera>();
        scene.RideRecords[0].Queue(0)!.isUnlocked = false; // no room anywhere: it keeps waiting
        v.destinationRides.Add(scene.RideRecords[0].Object);
        v.GoToNextDestinationRidePoint();
        Assert.True(Host.RunUntil(() => v.isShowThoughtBubbles, 5));
        var bubble = v.peopleThoughtBubble!;
        Assert.True(bubble.ActiveSelf);
        // The ride's id doubles as the index into the hub's picture list: id 3 selects the fourth
        // entry, which the fixture names "ride 3".
        Assert.Equal(3, v.CurrentThoughtBubble);
        Assert.Equal("ride 3", bubble.GetComponent<Billboard>()!.Picture);
        Host.Step();
        Assert.True(MathUtil.Angle(bubble.Transform.Rotation, cam.Transform.Rotation) < 0.5f);

        double shownAt = Host.Time;
        Assert.True(Host.RunUntil(() => !v.isShowThoughtBubbles, 8));
        // A bubble stays up between 3 and 7 s; the 0.05 s on either side absorbs the tick length,
        // and the 8 s limit above lies beyond the longest showing.
        Assert.InRange(Host.Time - shownAt, 3 - 0.05, 7 + 0.05);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void A_bubble_picture_beyond_the_hub_list_is_logged_and_skipped()
    {
        var v = Start(VisitorFixture.Area0);
        // The list has index 0 only, while the ride asks for index 3.
        scene.Hub!.AiThoughtBubblesSprites = ["only ride 0"];
        scene.RideRecords[0].Queue(0)!.isUnlocked = false;
        v.destinationRides.Add(scene.RideRecords[0].Object);
        v.GoToNextDestinationRidePoint();
        Assert.True(Host.RunUntil(() => v.isShowThoughtBubbles, 5));
        // The bubble itself still opens; only setting its picture is skipped.
        Assert.Null(v.peopleThoughtBubble!.GetComponent<Billboard>()!.Picture);
        Assert.True(Host.LogSink.Contains("no thought-bubble picture for ride 3"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Switching_on_draws_a_controller_from_the_hub_and_an_empty_list_is_logged_and_skipped()
    {
        var v = Start(Vector3.Zero);
        var controllers = scene.Hub!.AiControllers;
        Assert.Contains(v.GetComponent<Animator>()!.Controller, controllers);

        scene.Hub.AiControllers = [];
        var own = v.GetComponent<Animator>()!.Controller;
        // Switching off and on repeats the draw, this time from an empty list, so the controller
        // held before must survive it.
        v.Object.SetActive(false);
        v.Object.SetActive(true);
        Assert.Same(own, v.GetComponent<Animator>()!.Controller);
        Assert.True(Host.LogSink.Contains("no visitor animator controllers"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(false, 30.05, false)] // not hidden: the timer clears the food after 30 s
    [InlineData(true, 5, false)]      // hidden on a ride during its food time: dropped when shown again
    public void Food_in_hand_never_stays_for_good(bool hiddenMeanwhile, double seconds, bool stillHolding)
    {
        // The values are whether the visitor is hidden, how long to run, and whether it still
        // holds food afterwards. In the first case 0.1 + 30.05 s pass the 30 s timer. In the
        // second only about 5.1 s go by, so the timer cannot be what clears the food; being shown
        // again must do it.
        var v = Start(Vector3.Zero);
        scene.Hub!.iceCreamPrefab = World.CreateTemplate("Ice cream");
        v.isEatingOrDrinking = true;
        var food = v.InstantiateFoodItem(StallObjectType.IceCream);
        Assert.NotNull(food);
        Assert.Same(v.AIHandParent, food!.Parent);
        v.hideStallObject(food);
        v.Move(new Vector3(8, 0, 0), Quaternion.Identity);
        Host.RunFor(0.1);
        Assert.True(v.GetComponent<Animator>()!.GetBool(VisitorTags.isDrinking));
        if (hiddenMeanwhile)
        {
            v.Object.SetActive(false);
            Host.RunFor(seconds);
            v.Object.SetActive(true);
            Host.Step();
        }
        else Host.RunFor(seconds);
        Assert.Equal(stillHolding, v.isEatingOrDrinking);
        // The copy went back to the pool: out of the hand and out of sight.
        Assert.False(food.Exists() && (food.ActiveInHierarchy || food.Parent == v.AIHandParent));
        // Exactly one copy waits, so the food was handed back once and not a second time.
        Assert.Equal(1, ObjectPool.Of(World).Waiting(scene.Hub!.iceCreamPrefab!));
        Assert.False(v.GetComponent<Animator>()!.GetBool(VisitorTags.isDrinking));
    }

    [Fact]
    public void Food_bought_again_replaces_the_one_in_hand_and_copies_are_reused()
    {
        var v = Start(Vector3.Zero);
        var template = scene.Hub!.iceCreamPrefab = World.CreateTemplate("Ice cream");
        var first = v.InstantiateFoodItem(StallObjectType.IceCream)!;
        v.isEatingOrDrinking = true;
        v.hideStallObject(first);
        Host.RunFor(1);
        // Bought after 1 s, while the first food's timer is still running.
        var second = v.InstantiateFoodItem(StallObjectType.IceCream)!;
        v.hideStallObject(second);
        Assert.NotSame(first, second);
        // One item in the hand at a time: the first is put back at once, not left there for good.
        Assert.False(first.ActiveInHierarchy);
        Assert.Same(v.AIHandParent, second.Parent);
        // Counted from the second sale, since the second item has its own full FoodSeconds in the
        // hand.
        Host.RunFor(AIPerson_Park.FoodSeconds + 0.1);
        Assert.False(second.ActiveInHierarchy);
        // Both copies are back, so the third sale must hand out one of these two objects.
        Assert.Equal(2, ObjectPool.Of(World).Waiting(template));
        // The next sale takes a copy put back rather than making one.
        var third = v.InstantiateFoodItem(StallObjectType.IceCream)!;
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.Same(v.AIHandParent, third.Parent);
        Assert.True(third.ActiveInHierarchy);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// Measures the bytes allocated on this thread across two sales and expects none, which holds
    /// only if the pool has copies ready and the hand's child list need not grow.
    /// </summary>
    [Fact]
    public void A_visitors_first_food_goes_into_a_hand_that_already_has_room_for_it()
    {
        var v = Start(Vector3.Zero);
        var template = scene.Hub!.iceCreamPrefab = World.CreateTemplate("Ice cream");
        // Gives the template a child, so that copies with more than one object are covered as
        // well.
        World.CreateObject("Cone", template);
        var pool = ObjectPool.Of(World);
        // Two copies for two sales; with fewer, the pool would have to make one during the
        // measurement.
        pool.Fill(template, 2);
        // One copy out and back first, elsewhere, so only the hand is new.
        var elsewhere = World.CreateObject("Tray");
        // Room for the one copy about to pass through the tray.
        elsewhere.ReserveChildren(1);
        Host.Step();
        pool.Give(pool.Take(template, elsewhere));
        Host.Step();

        // The first item, and the second bought before the first is eaten (both in the hand for a moment).
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = v.InstantiateFoodItem(StallObjectType.IceCream);
        // The hand now holds two items at once, so room for a single child would not be enough.
        var second = v.InstantiateFoodItem(StallObjectType.IceCream);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked only after the counter has been read, because the assertions may allocate memory
        // themselves.
        Assert.Equal(0, allocated);
        Assert.Equal(2, pool.Copies);
        Assert.Same(v.AIHandParent, first!.Parent);
        Assert.Same(v.AIHandParent, second!.Parent);
    }

    /// <summary>
    /// Counts the visitors pushed to it. A visitor whose object tag equals TagToAssignAI is the one
    /// it is meant to seat.
    /// </summary>
    private sealed class Entry : Component, IRideEntry
    {
        public string TagToAssignAI { get; set; } = "Carousel";
        public int Seated;
        public void peoplePushToRide(SceneObject visitor) => Seated++;
    }

    [Fact]
    public void A_ride_entry_seats_only_the_visitor_tagged_for_it_and_only_once()
    {
        var v = Start(new Vector3(0, 0, -5));
        var other = scene.Spawn(World, new Vector3(2, 0, -5));
        var volume = World.CreateObject("Entry");
        volume.Tag = VisitorTags.RideEntryPoint;
        volume.Transform.Position = new Vector3(0, 1, 0);
        var box = volume.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        // Centred at the origin one metre up, the box covers x from -4 to 4 and z from -0.5 to
        // 0.5. Both visitors, at x 0 and 2, walk from z -5 to 5 and so cross it.
        box.Size = new Vector3(8, 2, 1);
        var entry = volume.AddComponent<Entry>();
        // Only v gets the ride's tag; the other visitor crosses the same volume as a control.
        v.Object.Tag = "Carousel";
        foreach (var p in new[] { v, other }) p.Move(p.Transform.Position + new Vector3(0, 0, 10), Quaternion.Identity);
        Host.RunFor(5);
        Assert.Equal(1, entry.Seated);
        Assert.True(v.isEnterInRide);
        Assert.False(other.isEnterInRide);
        // The tag is still in place, so a second crossing is turned down for having been seated
        // already, not for a wrong tag.
        v.Move(new Vector3(0, 0, -5), Quaternion.Identity); // walks back through it
        Host.RunFor(5);
        Assert.Equal(1, entry.Seated);
    }

    [Fact]
    public void The_exit_volume_takes_only_a_leaving_visitor_out_of_every_list_and_the_scene()
    {
        var exit = new Vector3(-35, 0, -35);
        var v = Start(exit + new Vector3(6, 0, 0));
        // Starts 3 m west of the exit and walks to 3 m east, right through the volume that reaches
        // 1 m to each side, without having been told to leave.
        var passer = scene.Spawn(World, exit + new Vector3(-3, 0, 0));
        scene.Park.AiPeopleInpark.Add(v.Agent!);
        scene.Park.AiPeopleInpark.Add(passer.Agent!);
        passer.destinationRides.Add(scene.RideRecords[0].Object);
        scene.Park.peoplesWaitForRideInsideTheParkWaitingArea.Add(passer.Object);
        scene.Park.numberOfPeoplesInSideThePark = 2;
        passer.Move(exit + new Vector3(3, 0, 0), Quaternion.Identity); // walks through
        // Unlike a plain Move to the same place, this marks the visitor as leaving, which the exit
        // volume requires before it removes anyone.
        v.GoToParkExit();
        Host.RunFor(4);
        Assert.False(v.Exists());
        Assert.DoesNotContain(v.Agent, scene.Park.AiPeopleInpark);
        Assert.True(passer.Exists());
        Assert.Contains(passer.Object, scene.Park.peoplesWaitForRideInsideTheParkWaitingArea);
        Assert.Contains(passer.Agent, scene.Park.AiPeopleInpark);
    }

    /// <summary>
    /// Reports whether the vehicle is there and counts boardings; a test clears isBusAtStop to let
    /// the vehicle drive off.
    /// </summary>
    private sealed class BusStop : Component, IPassengerStop
    {
        public bool isBusAtStop { get; set; } = true;
        public int Registered;
        public void RegisterPassenger(AIPerson_Park visitor) => Registered++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_passenger_walks_to_the_door_and_boards_once_unless_the_vehicle_leaves(bool busStays, int registered)
    {
        var v = Start(new Vector3(0, 0, 0));
        var stop = World.CreateObject("Stop").AddComponent<BusStop>();
        var door = World.CreateObject("Door");
        door.Transform.Position = new Vector3(3, 0, 0);
        v.passengerPick_Trigger = stop.Object;
        v.busEntryPoint = door;
        // At 1.5 m/s the door 3 m away is 2 s off. When the vehicle leaves after 1 s the visitor
        // is halfway, at about 1.5 m, and must stop there; otherwise the 3 s run in total are
        // enough to board.
        v.speedToMoveTowardEntryPoint = 1.5f;
        v.Agent!.Enabled = false; // standing at a stop, the passenger walks straight
        v.moveToBusEntryPoint();
        Host.RunFor(1);
        if (!busStays) stop.isBusAtStop = false;
        Host.RunFor(2);
        Assert.Equal(registered, stop.Registered);
        Assert.Equal(busStays, v.isReachedToBusEntryPoint);
        // Cleared in both cases, after boarding as well as after giving up, so the visitor does
        // not keep sliding.
        Assert.Equal(0f, v.speedToMoveTowardEntryPoint);
        Assert.False(v.GetComponent<Animator>()!.GetBool(VisitorTags.IsWalking));
        if (busStays) Assert.InRange(v.Transform.Position.X, 2.5f, 3f);
        else Assert.InRange(v.Transform.Position.X, 1.4f, 1.6f);
    }
}
