/*
 * Tests the booth that sells ride tickets: how a fare is laid out as notes, how a paid visitor
 * reaches a seat, and how two booths share one train. Load builds a ride, spawns visitors who
 * carry the ride as their itinerary, joins them to their queues and waits until they stand still.
 * The tests then open a booth, either by putting the player on its stand or with StartHired, which
 * needs no player. Results are read from the shared pile, the queues and the boarding entry.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

/// <summary>The ride booth: notes and fare, the boarding tag and walk to the ride, scene checks, and the train's capacity across two booths.</summary>
public class BoothRideTests : GameTest
{
    private RidesFixture fx = null!;
    /// <summary>
    /// Indexed by queue number, so Load handles at most two queues.
    /// </summary>
    private readonly List<AIPerson_Park>[] queued = [new(), new()];

    /// <summary>
    /// Takes the fixture ready configured, since price, notes, seats and queues have to be set
    /// before Build runs.
    /// </summary>
    private void Load(RidesFixture fixture, int perQueue, bool tutorialDone = true)
    {
        Store.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, tutorialDone ? 1 : 0);
        fx = fixture;
        Host.Load(fx.Build);
        Host.Step(2);
        for (int q = 0; q < fx.Queues; q++)
            for (int i = 0; i < perQueue; i++)
                queued[q].Add(fx.Visitor(World, new Vector3((q == 0 ? -1 : 1) * (3 + i * 0.9f), 0, 3.5f), itinerary: fx.Record.Object));
        Host.Step();
        for (int q = 0; q < fx.Queues; q++)
            foreach (var v in queued[q]) fx.QueueList[q].Join(v.Object);
        // All is true for an empty list, so a load with perQueue 0 returns without waiting.
        Assert.True(Host.RunUntil(() => queued.All(l => l.All(v => v.isReached)), 10));
    }

    private int Notes => fx.Pile.CashObjects.Count;

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void A_fare_shows_its_notes_01_s_apart_and_pays_once_with_the_first(bool vip, int fare)
    {
        // Loads no visitors, because Load cannot make a VIP; the test adds its own below.
        Load(new RidesFixture { Price = 10, Notes = 3 }, perQueue: 0);
        var v = fx.Visitor(World, new Vector3(-3, 0, 3.5f), vip, fx.Record.Object);
        Host.Step();
        fx.QueueList[0].Join(v.Object);
        Assert.True(Host.RunUntil(() => v.isReached, 10));
        fx.Booths[0].StartHired(); // a hired booth goes on without the pose
        Assert.True(Host.RunUntil(() => Notes == 1, 2));
        // The whole fare is booked with the first note: 10, or 20 for a VIP. The two later notes
        // are only for show, so the sum is checked again after them.
        Assert.Equal(fare, fx.Pile.cashCountInCollector);
        Host.RunFor(TicketBooth.NoteGap);
        Assert.Equal(2, Notes);
        Host.RunFor(TicketBooth.NoteGap);
        Assert.Equal(3, Notes);
        Assert.Equal(fare, fx.Pile.cashCountInCollector);
        Host.RunFor(0.2);
        // The tag matches the one the ride's entry assigns, and the target is the entry itself, so
        // the visitor is sent to board as soon as the queue lets go.
        Assert.Equal(fx.Entry.TagToAssignAI, v.Object.Tag);
        Assert.Equal(fx.Entry.Transform.Position, v.Target, new Vector3Near(0.01f));
        Assert.Equal(0, fx.QueueList[0].Count);
    }

    [Fact]
    public void A_paid_visitor_walks_into_the_boarding_volume_and_is_seated()
    {
        Load(new RidesFixture(), perQueue: 1);
        // Uses the player instead of StartHired, so this covers the full path from stay and glide
        // to ticket, walk and seat.
        fx.PlayerTo(fx.Stand(0));
        Assert.True(Host.RunUntil(() => fx.Entry.SeatedCount == 1, 10));
        // Seating switches the visitor's own component off, so it no longer walks by itself.
        Assert.False(queued[0][0].Enabled);
    }

    [Fact]
    public void A_booth_whose_fare_shows_no_notes_takes_one_and_says_so()
    {
        Load(new RidesFixture { Notes = 0 }, perQueue: 1);
        // The zero was raised to one while the scene started, before any sale, and the error was
        // logged then.
        Assert.Equal(1, fx.Booths[0].rideTicketCashCount);
        Assert.True(Host.LogSink.Contains("notes per fare", Engine.LogLevel.Error));
        fx.Booths[0].StartHired();
        Assert.True(Host.RunUntil(() => Notes == 1, 3));
        Assert.Equal(fx.Price, fx.Pile.cashCountInCollector);
    }

    [Fact]
    public void Two_booths_of_one_train_send_no_more_than_it_holds_charge_each_rider_once_and_serve_again_after_the_run()
    {
        // Ten visitors wait in two queues for a train of four, so both booths compete for the same
        // places.
        Load(new RidesFixture { Kind = RideKind.Train, Seats = 4, TrainCapacity = 4, Queues = 2, QueuePoints = 8 }, perQueue: 5);
        fx.Booths[0].StartHired();
        fx.Booths[1].StartHired();
        int maxSent = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // Samples the count each time the condition is checked, so a brief overshoot before
            // the train starts is caught too, not just the final value.
            maxSent = Math.Max(maxSent, fx.Entry.peoplesMoveTowardTrain);
            return fx.Entry.TrainState == TrainRun.Running;
        }, 30));
        // Gives either booth time to sell a fifth ticket while the train runs; the counts below
        // must not have moved.
        Host.RunFor(3);
        Assert.Equal(4, fx.Entry.peoplesMoveTowardTrain);
        Assert.Equal(4, maxSent);
        Assert.Equal(4 * fx.Price, fx.Pile.cashCountInCollector); // four fares, none twice
        Assert.Equal(4 * fx.Notes, Notes);
        Assert.All(fx.Booths, b => Assert.False(b.isStartTicketProcess));
        // Ten visitors less the four who boarded.
        Assert.Equal(6, fx.QueueList[0].Count + fx.QueueList[1].Count);

        // The lap ends, the riders get off, the booths fill the next run.
        Assert.True(Host.RunUntil(() => fx.Entry.TrainState == TrainRun.Filling, 40));
        Assert.True(Host.RunUntil(() => fx.Entry.TrainState == TrainRun.Running, 30));
        // Two runs of four riders make eight fares, which leaves two of the ten in the queues.
        Assert.Equal(8 * fx.Price, fx.Pile.cashCountInCollector);
        Assert.Equal(2, fx.QueueList[0].Count + fx.QueueList[1].Count);
    }

    [Fact]
    public void In_the_tutorial_every_ticket_hides_the_guide_line_and_the_last_one_points_to_the_bus()
    {
        // Load is not used here, because the guide line, arrows and bus point must be hooked to
        // the hub inside the load callback.
        fx = new RidesFixture();
        SceneObject? line = null, collectArrow = null, busArrow = null, busPoint = null;
        Store.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 0);
        Host.Load(w =>
        {
            fx.Build(w);
            line = w.CreateObject("Guide line");
            line.AddComponent<Engine.Rendering.LineRenderer>();
            fx.Hub.player!.LineRendrer = line.AddComponent<DrawLineRendrer>();
            collectArrow = w.CreateObject("Collect arrow");
            busArrow = w.CreateObject("Bus arrow");
            busArrow.SetActive(false);
            busPoint = w.CreateObject("Bus point");
            busPoint.SetActive(false);
            fx.Hub.CollectTicketArrowTutorial = collectArrow;
            fx.Hub.BusPointArrowTutorial = busArrow;
            fx.Hub.playerToVehiclePoint = busPoint;
        });
        Host.Step(2);
        for (int i = 0; i < 2; i++) queued[0].Add(fx.Visitor(World, new Vector3(-3 - i * 0.9f, 0, 3.5f), itinerary: fx.Record.Object));
        Host.Step();
        foreach (var v in queued[0]) fx.QueueList[0].Join(v.Object);
        Assert.True(Host.RunUntil(() => queued[0].All(v => v.isReached), 10));

        fx.Booths[0].StartHired();
        Assert.True(Host.RunUntil(() => Notes == fx.Notes, 3));
        // The first pass has to be over before the guide objects are checked. With one visitor
        // left, the tutorial must not have moved on to the bus yet.
        Assert.True(Host.RunUntil(() => !fx.Booths[0].isStartTicketProcess, 3));
        Assert.False(line!.ActiveSelf); // the first ticket hid the line; one visitor is left
        Assert.True(collectArrow!.ActiveSelf);
        Assert.False(busArrow!.ActiveSelf);

        Assert.True(Host.RunUntil(() => busArrow.ActiveSelf, 5)); // the ticket that empties the queue
        Assert.False(collectArrow.ActiveSelf);
        Assert.True(busPoint!.ActiveSelf);
        Assert.Equal(1, Store.GetInt(GameConstants.BringPersonFromBusPointTutorialPref));
        Assert.False(line.ActiveSelf);
        // The step is saved as soon as the queue empties, but the line stays hidden for
        // TutorialPause and then returns, leading to the bus point.
        Host.RunFor(RidesTicketCollectorTrigger.TutorialPause + 0.1);
        Assert.True(line.ActiveSelf);
        Assert.Same(busPoint, fx.Hub.player!.LineRendrer!.destination);
    }
}
