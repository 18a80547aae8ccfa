/*
 * Exercises the train ride in a fixture park by seating visitors one at a time and reading back
 * the count text, the carts, the run state and the counters. Load comes first in each test,
 * because it builds the scene that the other helpers read. Board then plays the booth's part,
 * reserving a seat before it pushes the visitor to the ride. End-of-run signals are sent by
 * calling the park and the entry point directly, and the host is stepped or run on to let the
 * unload happen.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

/// <summary>The train: the count text, the start at capacity, one unload per run whatever ends it, and bad seat lists.</summary>
public class RidesTrainTests : GameTest
{
    private RidesFixture fx = null!;

    /// <summary>
    /// Seats and capacity are separate so that they can disagree: with 5 seats and a capacity of 8
    /// the entry point's total becomes 5. The two steps let the loaded scene start before a test
    /// touches it.
    /// </summary>
    private void Load(int seats = 8, int capacity = 8)
    {
        fx = new RidesFixture { Kind = RideKind.Train, Seats = seats, TrainCapacity = capacity };
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>
    /// The reservation is raised by hand because the push expects one to exist: a rider who finds
    /// no seat gives one back, which would otherwise take the count one too low.
    /// </summary>
    private AIPerson_Park Board()
    {
        var v = fx.Visitor(World, new Vector3(0, 0, 9));
        Host.Step();
        fx.Entry.peoplesMoveTowardTrain++; // a booth reserved the seat
        fx.Entry.peoplePushToRide(v.Object);
        return v;
    }

    /// <summary>
    /// All is true for an empty list, so a check that this is false also proves that the train has
    /// carts.
    /// </summary>
    private bool CartsPlaying() => fx.Park.Traincarts.All(c => c!.IsPlaying);

    [Fact]
    public void The_train_counts_its_riders_starts_at_capacity_and_unloads_once_to_zero()
    {
        Load();
        Assert.Equal("0/8", fx.CountText.Text);
        var riders = new List<AIPerson_Park>();
        for (int i = 1; i <= 8; i++)
        {
            // Checked before each boarding, so at i = 8 it shows the train still standing with
            // seven aboard, and the eighth rider is the one who starts it.
            Assert.False(CartsPlaying());
            riders.Add(Board());
            Assert.Equal($"{i}/8", fx.CountText.Text);
        }
        Assert.True(CartsPlaying());
        Assert.Equal(TrainRun.Running, fx.Entry.TrainState);
        Assert.Same(SoundManager._SoundManager!.TrainStartSound, fx.Park.TrainRideAudioSource!.Clip);
        Assert.All(riders, r => Assert.False(r.Enabled)); // no release timer on the train
        // One second past RideSeconds, a rider released by that timer would already be enabled.
        Host.RunFor(RidesEntryPoint_Handler.RideSeconds + 1);
        Assert.All(riders, r => Assert.False(r.Enabled));

        // The lap ends the run: the carts stop, the riders get off one per 0.2 s, the count goes back to 0.
        Assert.True(Host.RunUntil(() => fx.Entry.TrainState == TrainRun.Filling, 60));
        Assert.False(CartsPlaying());
        Assert.Same(SoundManager._SoundManager!.TrainStopSound, fx.Park.TrainRideAudioSource!.Clip);
        Assert.All(riders, r => Assert.True(r.Enabled && r.Object.Tag == VisitorTags.AIPerson));
        Assert.Equal("0/8", fx.CountText.Text);
        Assert.Equal(0, fx.Entry.peoplesMoveTowardTrain);
        Assert.Equal(0, fx.Entry.peoplesInTrain);
        Assert.False(fx.Entry.IsTrainBooked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_end_of_run_binding_together_unloads_exactly_once_whatever_the_all_rides_key(int allRides)
    {
        Store.SetInt(GameConstants.isAllridesUnlocked, allRides);
        Store.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, 10);
        Load();
        for (int i = 0; i < 8; i++) Board();
        // Read after boarding and before the end signals, so the drop of 8 checked below comes
        // from the unload alone.
        int inside = fx.Park.numberOfPeoplesInSideThePark;

        // Four end signals arrive with no step between them. If more than one started an unload,
        // riders would be counted out twice or the reservations would miss zero.
        fx.Park.StopTrain();
        fx.Entry.peoplesPullFromTrain();
        fx.Entry.exitPersonsFromTrain();
        fx.Park.StopTrain();
        // Covers the delay and one unload step for each of the eight riders, with 0.1 s to spare.
        Host.RunFor(RidesEntryPoint_Handler.UnloadDelay + 8 * RidesEntryPoint_Handler.UnloadStep + 0.1);
        Assert.Equal(TrainRun.Filling, fx.Entry.TrainState);
        Assert.Equal(inside - 8, fx.Park.numberOfPeoplesInSideThePark); // each rider counted out once
        Assert.Equal(0, fx.Entry.peoplesMoveTowardTrain);

        // A late end signal of the finished run changes nothing.
        fx.Entry.peoplesPullFromTrain();
        Host.RunFor(3);
        Assert.Equal(0, fx.Entry.peoplesMoveTowardTrain);
        Assert.Equal(inside - 8, fx.Park.numberOfPeoplesInSideThePark);
    }

    [Fact]
    public void An_end_signal_while_the_train_fills_neither_unloads_nor_stops_anything()
    {
        Load();
        var first = Board();
        // With one seat of eight taken the state is still Filling, so both signals must be ignored
        // and the rider stays seated, which is why it remains disabled.
        fx.Park.StopTrain();
        fx.Entry.exitPersonsFromTrain();
        Host.RunFor(3);
        Assert.False(first.Enabled);
        Assert.Equal("1/8", fx.CountText.Text);
        Assert.Equal(TrainRun.Filling, fx.Entry.TrainState);
    }

    [Fact]
    public void A_train_with_fewer_seats_than_riders_starts_when_its_seats_are_full()
    {
        Load(seats: 5, capacity: 8);
        Assert.Equal(5, fx.Entry.totalPeoplesInTrain);
        // The shortage is logged as an error that names the seat count, while the train goes on
        // working with the smaller number.
        Assert.True(Host.LogSink.Contains("has 5 seats", Engine.LogLevel.Error));
        for (int i = 0; i < 5; i++) Board();
        Assert.True(CartsPlaying());
        Assert.Equal("5/5", fx.CountText.Text);
    }

    [Fact]
    public void A_rider_pushed_onto_a_full_train_walks_on_and_gives_its_reservation_back()
    {
        Load(seats: 2, capacity: 2);
        Board();
        Board();
        Assert.Equal(TrainRun.Running, fx.Entry.TrainState);
        // Taken before the extra rider boards: Board adds one and the refused push takes one off,
        // so the count must end where it was.
        int reserved = fx.Entry.peoplesMoveTowardTrain;
        var extra = Board(); // reserves, then finds no seat
        Assert.True(extra.Enabled);
        Assert.True(extra.Object.ActiveSelf);
        Assert.Null(extra.Object.Parent);
        Assert.Equal(reserved, fx.Entry.peoplesMoveTowardTrain);
        Assert.Equal(2, fx.Entry.peoplesInTrain);
    }
}
