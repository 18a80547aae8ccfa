/*
 * Exercises a stall from its start to its last sale: the restored stock, the order in which items
 * leave the counter, the money, the pooled food and the buyers' next step. Load builds the fixture
 * after an optional change to the store, and Line puts visitors into the queue and waits for them
 * to arrive. Selling then begins through StartHired, through the player at the stand, or by itself
 * for a vending machine. Most checks sample the stock on every step, so that they see single sales
 * and not just totals.
 */
using System.Numerics;
using Engine;
using Game.Tests.Park;

namespace Game.Tests.Stalls;

/// <summary>A stall's stock at start, its sales to the queue, and what the buyers do next.</summary>
public class StallSaleTests : GameTest
{
    private StallFixture fx = null!;

    private void Load(StallFixture? fixture = null, Action? store = null)
    {
        fx = fixture ?? new StallFixture();
        // Saved values must be written before the load, because the stall reads them as it starts.
        store?.Invoke();
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>
    /// Visitors start 2 units in front of the queue points and join in list order, so list[0] is
    /// the head. Without an itinerary they want this stall and nothing else. Callers ask for at
    /// most six, the fixture's default number of points.
    /// </summary>
    private List<AIPerson_Park> Line(int n, params SceneObject[] itinerary)
    {
        var list = new List<AIPerson_Park>();
        for (int i = 0; i < n; i++) list.Add(fx.Base.Visitor(World, new Vector3(-2 - i * 0.9f, 0, -4), itinerary: itinerary.Length > 0 ? itinerary : [fx.Record.Object]));
        Host.Step();
        foreach (var v in list) fx.Queue.Join(v.Object);
        Assert.True(Host.RunUntil(() => list.All(v => v.isReached), 10));
        return list;
    }

    private IEnumerable<int> Shown => fx.Models.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i);

    /// <summary>
    /// Row by row: no mark means a first run, so the saved 0 is ignored and 20 are stocked; a saved
    /// 7 shows the last seven models, 13 to 19; a saved 20 shows the full counter; a saved 0 with
    /// the mark stays sold out, with -1 meaning that no model shows.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 20, 0, 19, "20")]
    [InlineData(true, 7, 7, 13, 19, "7")]
    [InlineData(true, 20, 20, 0, 19, "20")]
    [InlineData(true, 0, 0, -1, -1, "0")]
    public void The_start_restores_the_stock_its_counter_models_and_text(bool marked, int saved, int stock, int first, int last, string text)
    {
        Load(store: () =>
        {
            if (marked) Store.SetInt("TestStallReset", 1);
            Store.SetInt("TestStallStock", saved);
        });
        Assert.Equal(stock, fx.Stall.stallObjectsToSale_Count);
        Assert.Equal(stock, Store.GetInt("TestStallStock"));
        Assert.Equal(1, Store.GetInt("TestStallReset"));
        Assert.Equal(first < 0 ? [] : Enumerable.Range(first, last - first + 1), Shown);
        Assert.Equal(text, fx.Count.Text);
        Assert.Equal(stock == 0 ? 20 : 20 - stock, fx.Stall.totalIceCreamsToSaleCount);
        bool soldOut = stock == 0;
        Assert.Equal(soldOut, fx.Restock.Object.ActiveSelf);
        Assert.Equal(soldOut, fx.Video.ActiveSelf);
        Assert.Equal(!soldOut, fx.Open.ActiveSelf);
    }

    [Fact]
    public void Twenty_sales_hide_the_counter_in_order_pay_each_price_once_and_leave_the_stall_sold_out_and_polling()
    {
        Load();
        var line = Line(6);
        fx.Stall.StartHired();
        var hidden = new List<int>();
        // Counts the newcomers added, not the sales. Six in line plus up to 20 newcomers is more
        // than the 20 items, so buyers are still queueing when the stock is gone, which the end of
        // the test relies on.
        int served = 0;
        Assert.True(Host.RunUntil(() =>
        {
            // Adds a model the first time it is seen hidden, so the list records the order in
            // which the counter empties.
            foreach (int i in Enumerable.Range(0, 20).Where(i => !fx.Models[i].ActiveSelf && !hidden.Contains(i))) hidden.Add(i);
            // Keep the queue fed: the newcomers' list refills it after each sale.
            if (fx.Park.peoplesWaitInsideTheParkWaitingArea.Count == 0 && served < 20)
            {
                var v = fx.Base.Visitor(World, new Vector3(-8, 0, -2), itinerary: fx.Record.Object);
                v.isReached = true;
                fx.Park.peoplesWaitInsideTheParkWaitingArea.Add(v.Object);
                served++;
            }
            // A stock of zero comes before the end of the last sale. Waiting for the process flag
            // as well lets the last payment reach the pile before it is counted.
            return fx.Stall.IsSoldOut && !fx.Stall.isStartTicketProcess;
        }, 120));
        Assert.Equal(Enumerable.Range(0, 20), hidden);
        // After model 19 the index goes back to 0 and does not stay at 20, ready for a delivery
        // that fills from the front.
        Assert.Equal(0, fx.Stall.totalIceCreamsToSaleCount);
        Assert.Equal(0, Store.GetInt("TestStallStock"));
        // Twenty sales at a price of 5 make 100, and the pile holds one note for each unit of
        // money.
        Assert.Equal(20 * 5, fx.Pile.cashCountInCollector);
        Assert.Equal(20 * 5, fx.Pile.CashObjects.Count);
        // The pass that sold the last item turns the stall sold out after its gap.
        Assert.False(fx.Restock.Object.ActiveSelf);
        Host.RunFor(TicketBooth.CycleGap + 0.02);
        Assert.True(fx.Restock.Object.ActiveSelf);
        Assert.True(fx.Video.ActiveSelf);
        Assert.False(fx.Open.ActiveSelf);
        Assert.True(fx.Stall.IsPolling);
        // Sold out, the head waits for a delivery.
        int queued = fx.Queue.Count;
        Host.RunFor(5);
        Assert.Equal(queued, fx.Queue.Count);
        Assert.True(queued > 0);
    }

    [Fact]
    public void A_buyer_loses_every_entry_of_the_stall_goes_on_with_food_in_hand_and_one_with_nothing_left_walks_out()
    {
        Load();
        var other = fx.Base.OtherRide!;
        fx.Park.numberOfPeoplesInSideThePark = 5;
        var line = Line(2);
        line[0].destinationRides.Clear();
        // The stall appears on both sides of another ride, so removing just the first match would
        // leave an entry behind and send the buyer back.
        line[0].destinationRides.AddRange([fx.Record.Object, other, fx.Record.Object]);
        line[0].isOneRideTaken = true;
        fx.Stall.StartHired();
        Assert.True(Host.RunUntil(() => fx.Stall.stallObjectsToSale_Count == 18 && !fx.Stall.isStartTicketProcess, 20));
        Assert.Equal([other], line[0].destinationRides);
        Assert.True(line[0].isEatingOrDrinking);
        Assert.Empty(line[1].destinationRides);
        Assert.True(line[1].IsLeavingPark);
        Assert.Equal(fx.Base.ParkExit.Transform.Position, line[1].Target, new Vector3Near(0.01f));
        // Of the two buyers only the second has left, so the count drops from 5 to 4 and the one
        // with a ride to go still counts as inside.
        Assert.Equal(4, fx.Park.numberOfPeoplesInSideThePark);
        Assert.Equal(0, fx.Queue.Count);
        // The food goes after its 30 s.
        Host.RunFor(AIPerson_Park.FoodSeconds + 1);
        Assert.False(line[0].isEatingOrDrinking);
    }

    [Fact]
    public void Several_polls_and_a_running_sale_never_make_two_sales_at_once()
    {
        Load();
        Line(5);
        fx.PlayerTo(StallFixture.StandAt);
        Assert.True(Host.RunUntil(() => fx.Stall.IsPolling || fx.Stall.IsCycleRunning, 5));
        // An infinitely early last sale makes the first gap infinite, so it cannot lower the
        // shortest gap.
        double lastSale = double.NegativeInfinity;
        int stock = fx.Stall.stallObjectsToSale_Count;
        double shortest = double.PositiveInfinity;
        Assert.True(Host.RunUntil(() =>
        {
            // Pollers from every entry point the game has: the glide's, a second call, and the routine itself.
            if (World.Tick % 7 == 0) fx.Stall.checkPeopleAvailableInWendingMachineEntryPoint();
            if (World.Tick % 11 == 0) fx.Stall.StartRoutine(fx.Stall.waitForcheckPeopleAvailableInWendingMachineEntryPoint());
            if (fx.Stall.stallObjectsToSale_Count < stock)
            {
                // The stock may fall by one between two looks; a fall of two would mean that two
                // sales ran side by side.
                Assert.Equal(stock - 1, fx.Stall.stallObjectsToSale_Count);
                stock = fx.Stall.stallObjectsToSale_Count;
                shortest = Math.Min(shortest, World.Time - lastSale);
                lastSale = World.Time;
            }
            return fx.Queue.Count == 0 && !fx.Stall.isStartTicketProcess;
        }, 60));
        // Five buyers in line, one item each: 20 - 5 = 15, however many polls were started.
        Assert.Equal(15, fx.Stall.stallObjectsToSale_Count);
        // One player-served cycle: the pose, five notes, the pose's end, the line moving up.
        Assert.True(shortest >= 1.8, $"two sales {shortest:0.00} s apart");
    }

    [Fact]
    public void An_open_stall_makes_a_copy_of_its_food_for_everyone_who_can_hold_one_at_once_and_sells_from_them()
    {
        fx = new StallFixture();
        SceneObject food = null!;
        Host.Load(w =>
        {
            fx.Build(w);
            // The prefab has to be set after Build, which creates the hub, and before the stall
            // starts, because the copies are made at the start.
            food = fx.Hub.iceCreamPrefab = w.CreateTemplate("Ice cream");
            w.CreateObject("Cone", food);
        });
        Host.Step(2);
        var pool = ObjectPool.Of(World);
        // Five notes a tenth apart, the half second after the line moved up, the gap: 1.1 s, 28 sales in 30 s.
        Assert.Equal(1.1f, fx.Stall.QuickestSaleSeconds, 4);
        // 30 s divided by 1.1 s is 27.3, rounded up to 28, so even the fastest run of sales finds
        // a copy while earlier buyers still hold theirs.
        Assert.Equal(28, fx.Stall.MostFoodHeldAtOnce);
        Assert.Equal(28, pool.Waiting(food));

        // A hired stall with its line kept full sells as fast as it can.
        Line(6);
        fx.Stall.StartHired();
        int stock = fx.Stall.stallObjectsToSale_Count, sold = 0;
        double lastSale = double.NegativeInfinity, shortest = double.PositiveInfinity;
        Assert.True(Host.RunUntil(() =>
        {
            if (fx.Park.peoplesWaitInsideTheParkWaitingArea.Count == 0)
            {
                var v = fx.Base.Visitor(World, new Vector3(-8, 0, -2), itinerary: fx.Record.Object);
                v.isReached = true;
                fx.Park.peoplesWaitInsideTheParkWaitingArea.Add(v.Object);
            }
            if (fx.Stall.stallObjectsToSale_Count < stock)
            {
                stock = fx.Stall.stallObjectsToSale_Count;
                sold++;
                shortest = Math.Min(shortest, World.Time - lastSale);
                lastSale = World.Time;
            }
            return sold == 12;
        }, 25));
        // No sale came quicker than the bound the stock was made for, and every item sold came from it.
        Assert.True(shortest >= fx.Stall.QuickestSaleSeconds - 1e-6, $"two sales {shortest:0.000} s apart");
        // The run is limited to 25 s, less than the 30 s a buyer keeps the food, so the twelve
        // copies sold are still out and 16 wait.
        Assert.Equal(28 - 12, pool.Waiting(food));
        // The pool counts the notes on the pile too. With those added, a total of exactly 28 food
        // copies shows that no sale had to make a new one.
        Assert.Equal(28 + fx.Pile.CashObjects.Count, pool.Copies);
    }

    [Fact]
    public void The_vending_machine_sells_with_nobody_there_and_leaves_the_player_alone()
    {
        Load(new StallFixture { Machine = true });
        // Cleared first, so that a pose seen later can only come from the machine's sales.
        fx.Base.PlayerAnimator.SetBool(TicketBooth.isTicketCollect, false);
        Line(3);
        bool posed = false;
        Assert.True(Host.RunUntil(() =>
        {
            // Collected over the steps, because a pose that came and went between start and end
            // would be missed by a single look afterwards.
            posed |= fx.Base.PlayerAnimator.GetBool(TicketBooth.isTicketCollect);
            return fx.Queue.Count == 0 && !fx.Stall.isStartTicketProcess;
        }, 30));
        Assert.Equal(17, fx.Stall.stallObjectsToSale_Count);
        Assert.False(posed);
    }

    [Fact]
    public void The_opening_pad_stores_the_stock_the_stall_holds()
    {
        Load();
        fx.Stall.stallObjectsToSale_Count = 20;
        // The saved 4 differs from the 20 held on purpose: the result shows that the held stock
        // overwrites the saved one and not the other way round.
        Store.SetInt("TestStallStock", 4);
        ((IStallStock)fx.Stall).StockUpOnOpening();
        Assert.Equal(20, Store.GetInt("TestStallStock"));
        Assert.Equal("20", fx.Count.Text);
    }

    [Theory]
    [InlineData(25)]
    [InlineData(-3)]
    public void A_scene_index_outside_the_counter_is_clamped_and_a_sale_never_reaches_past_it(int index)
    {
        fx = new StallFixture();
        Host.Load(w =>
        {
            fx.Build(w);
            // Set after Build, which puts the index at 20, and before the stall starts, so the
            // start has to deal with a value above or below the counter.
            fx.Stall.totalIceCreamsToSaleCount = index;
        });
        Host.Step(2);
        // At rest 20 is allowed, as one past the last model. After the two sales below the index
        // must name a real model, hence the upper limit of 19 there.
        Assert.InRange(fx.Stall.totalIceCreamsToSaleCount, 0, 20);
        Line(2);
        fx.Stall.StartHired();
        Assert.True(Host.RunUntil(() => fx.Stall.stallObjectsToSale_Count == 18 && !fx.Stall.isStartTicketProcess, 20));
        Assert.InRange(fx.Stall.totalIceCreamsToSaleCount, 0, 19);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
