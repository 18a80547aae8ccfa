/*
 * Follows riders from boarding to release on the fixture's ride. Board places a visitor directly
 * on a seat, IsSeated and IsReleased each test a whole state at once, and the tests advance the
 * clock to just before and just after a release is due. Store values must be set before Load,
 * which builds the park. Vector3Near at the end lets the asserts compare positions and scales with
 * a tolerance.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Game.Tests.Park;

/// <summary>Boarding, seats, the 25 s release, the full-ride release, rider scales and where a released rider goes.</summary>
public class RidesSeatTests : GameTest
{
    private RidesFixture fx = null!;

    private void Load(RideKind kind = RideKind.Ordinary, int seats = 4)
    {
        fx = new RidesFixture { Kind = kind, Seats = seats };
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>
    /// Gives the visitor the ride's own tag before boarding, so that IsReleased can prove the tag
    /// was changed back to AIPerson.
    /// </summary>
    private AIPerson_Park Board(bool vip = false, params SceneObject[] itinerary)
    {
        var v = fx.Visitor(World, new Vector3(0, 0, 9), vip, itinerary);
        Host.Step();
        v.Object.Tag = fx.Entry.TagToAssignAI;
        fx.Entry.peoplePushToRide(v.Object);
        return v;
    }

    /// <summary>
    /// Seated means three things together: the seat is taken, the visitor component is off, and the
    /// visitor hangs under that very seat. A visitor on no seat gives false.
    /// </summary>
    private bool IsSeated(AIPerson_Park v)
    {
        foreach (var s in fx.Entry.numberTimeList)
            if (s.person == v.Object) return s.IsTaken && !v.Enabled && v.Object.Parent == s.sittingPoint;
        return false;
    }

    private static bool IsReleased(AIPerson_Park v) => v.Enabled && v.Object.Parent is null && v.Object.Tag == VisitorTags.AIPerson && v.Object.ActiveSelf;

    [Fact]
    public void A_full_ride_lets_its_longest_seated_rider_off_at_once_and_each_boarding_releases_one_25_s_later()
    {
        Load(seats: 4);
        var riders = new List<AIPerson_Park>();
        // Taken before the first Board, whose own step makes the real boarding slightly later; the
        // margins below absorb this.
        double firstBoarding = Host.Time;
        for (int i = 0; i < 4; i++)
        {
            riders.Add(Board());
            Host.RunFor(1);
        }
        Assert.All(riders, r => Assert.True(IsSeated(r)));
        Assert.Equal(4, fx.Entry.SeatedCount);

        riders.Add(Board()); // the fifth: the first rider makes room at once
        Assert.True(IsReleased(riders[0]));
        // Half a metre of slack, because the released rider may already be walking.
        Assert.Equal(fx.RideExit.Transform.Position.X, riders[0].Transform.Position.X, 0.5f);
        Assert.All(riders.Skip(1), r => Assert.True(IsSeated(r)));

        // Boarding k's timer lets the longest-seated rider off 25 s later: riders 1..4 in turn.
        for (int k = 1; k <= 4; k++)
        {
            // Stops two ticks before release k. For k = 1 that is 25 s after the start: boarding
            // 1's timer comes due, but its rider has already left, so riders[1], now the longest
            // seated, gets off. For k = 4 it is 28 s, and riders[4] leaves about a second short of
            // its full ride.
            Host.Step((int)World.TicksFor(firstBoarding + (k - 1) + RidesEntryPoint_Handler.RideSeconds - Host.Time) - 2);
            Assert.True(IsSeated(riders[k]), $"rider {k} still seated just before its release");
            Host.RunFor(0.2);
            Assert.True(IsReleased(riders[k]), $"rider {k} released");
        }
        // The fifth boarding's timer comes due about a second after the fourth and finds nobody
        // seated; 6 s covers it and shows that the seats stay empty.
        Host.RunFor(6);
        Assert.Equal(0, fx.Entry.SeatedCount);
        Assert.All(fx.Entry.numberTimeList, s => Assert.True(s.person is null && s.number == 0 && s.time == 0f));
    }

    [Fact]
    public void A_single_rider_rides_alone_for_25_s_and_leaves_its_seat_free()
    {
        Load();
        var v = Board();
        Assert.True(v.GetComponent<Animator>()!.GetBool(RidesEntryPoint_Handler.IsSitting));
        Assert.False(v.GetComponent<Engine.Navigation.NavAgent>()!.Enabled);
        // Checks at 24.9 s and then at 25.1 s, so a release that is early or late by more than 0.1
        // s fails.
        Host.RunFor(RidesEntryPoint_Handler.RideSeconds - 0.1);
        Assert.True(IsSeated(v));
        Host.RunFor(0.2);
        Assert.True(IsReleased(v));
        Assert.False(v.GetComponent<Animator>()!.GetBool(RidesEntryPoint_Handler.IsSitting));
        Assert.True(v.GetComponent<Engine.Navigation.NavAgent>()!.Enabled);
        Assert.All(fx.Entry.numberTimeList, s => Assert.False(s.IsTaken));
    }

    /// <summary>
    /// The two numbers are the scale on the seat and the scale after release. A VIP sits at 1 on
    /// every kind and leaves at 1.2; an ordinary visitor takes the ride's scale and leaves at 1
    /// only from an ordinary ride.
    /// </summary>
    [Theory]
    [InlineData(RideKind.FerrisWheel, false, 2.3f, 1.2f)]
    [InlineData(RideKind.FerrisWheel, true, 1f, 1.2f)]
    [InlineData(RideKind.CircleCoaster, false, 2.1f, 1.2f)]
    [InlineData(RideKind.CircleCoaster, true, 1f, 1.2f)]
    [InlineData(RideKind.Ordinary, false, 1f, 1f)]
    [InlineData(RideKind.Ordinary, true, 1f, 1.2f)]
    public void Riders_take_the_rides_scale_while_seated_and_leave_at_theirs(RideKind kind, bool vip, float seated, float released)
    {
        Load(kind);
        var v = Board(vip);
        Assert.True(IsSeated(v)); // attached to the seat, VIP or not
        Assert.Equal(new Vector3(seated), v.Transform.LocalScale, new Vector3Near(1e-4f));
        Host.RunFor(RidesEntryPoint_Handler.RideSeconds + 0.1);
        Assert.True(IsReleased(v));
        Assert.Equal(new Vector3(released), v.Transform.LocalScale, new Vector3Near(1e-4f));
    }

    [Fact]
    public void A_rider_loses_every_entry_of_this_ride_and_with_nothing_left_walks_out_and_is_counted_out()
    {
        // Must precede Load, because the park reads its count from the store; the assert after
        // Load confirms the 3.
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 3);
        Load();
        Assert.Equal(3, fx.Park.numberOfPeoplesInSideThePark);
        // The same ride is listed twice, so removing only the first match would leave one stop and
        // the visitor would not head out.
        var v = Board(false, fx.Record.Object, fx.Record.Object);
        Host.RunFor(RidesEntryPoint_Handler.RideSeconds + 0.1);
        Assert.Empty(v.destinationRides);
        Assert.True(v.IsLeavingPark);
        Assert.Equal(fx.ParkExit.Transform.Position, v.Target, new Vector3Near(0.01f));
        // One leaver takes the count from 3 to 2, both in the manager and in the store.
        Assert.Equal(2, fx.Park.numberOfPeoplesInSideThePark);
        Assert.Equal(2, Store.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref));
    }

    [Fact]
    public void A_rider_with_stops_left_moves_on_towards_its_next_stop()
    {
        Load();
        var v = Board(false, fx.Record.Object, fx.OtherRide!, fx.Record.Object);
        // Set before the release, which is when the itinerary is edited; only this ride's two
        // entries may then disappear.
        v.isOneRideTaken = true; // already trimmed once: the itinerary stays as it is
        Host.RunFor(RidesEntryPoint_Handler.RideSeconds + 0.1);
        Assert.Equal([fx.OtherRide!], v.destinationRides);
        Assert.False(v.IsLeavingPark);
        // The other ride has no queue to join, so a second later the visitor is expected in the
        // list of those waiting for a ride.
        Host.RunFor(1);
        Assert.Contains(v.Object, fx.Park.peoplesWaitForRideInsideTheParkWaitingArea);
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
public sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Uses straight-line distance, not a check per axis, and a distance equal to the tolerance
    /// still counts as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness gives no finer grouping
    /// that guarantees it, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
