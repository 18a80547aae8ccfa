/*
 * Checks how the cash display follows the wallet: a credit or payment reaches the store at once,
 * while the shown number climbs towards it tick by tick. Start fills the store, loads the small
 * hub scene and steps once; a test then credits or pays and steps the host itself. ShownUntilDone
 * plays a count-up to its end and returns the numbers seen. The results are compared with the
 * stored total, and a few tests look at the pan to the next ride or at the notification bar.
 */
using Engine;

namespace Game.Tests.Core;

public class CashBarTests : GameTest
{
    private readonly HubFixture scene = new();

    /// <summary>
    /// The store is filled before the scene loads, so the hub starts up with these values. A wallet
    /// of 0 leaves the key unset, as in a fresh game.
    /// </summary>
    private GameplayScript_Handler Start(int wallet = 0, bool tutorialDone = false)
    {
        if (wallet != 0) Store.SetInt(GameConstants.totalCashEarned, wallet);
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(scene.Build);
        Host.Step();
        return scene.Hub;
    }

    private int StoredWallet => Store.GetInt(GameConstants.totalCashEarned);

    /// <summary>The shown numbers, one per tick, from the credit's own tick until the count-up ends.</summary>
    private List<long> ShownUntilDone(GameplayScript_Handler hub)
    {
        // The first entry is read before any step, because a credit already makes its first step
        // inside the call.
        var shown = new List<long> { hub.ShownCash };
        while (hub.IsCountingUp && shown.Count < 10_000)
        {
            Host.Step();
            // Ticks that leave the number unchanged are not listed, so the count of entries is the
            // count of steps and not of ticks.
            if (hub.ShownCash != shown[^1]) shown.Add(hub.ShownCash);
        }
        return shown;
    }

    /// <summary>
    /// The step is one percent of the new total, rounded down, and not of the credit. A total of
    /// 150 or 199 gives steps of 1, hence 150 and 199 of them. With 9950 in the wallet a credit of
    /// 50 makes the total 10000 and the step 100, which is cut to the 50 that remain, so it ends in
    /// one step.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 150, 1)]
    [InlineData(0, 10000, 100, 100)]
    [InlineData(9950, 50, 1, 100)]
    [InlineData(0, 199, 199, 1)]
    public void A_lone_count_up_steps_one_percent_of_its_target_per_tick(int wallet, int credit, int steps, int stepSize)
    {
        var hub = Start(wallet);
        Assert.Equal(wallet, hub.ShownCash);
        long tick = World.Tick;

        hub.creditCashToCashBar(credit);
        var shown = ShownUntilDone(hub);

        Assert.Equal(steps, shown.Count);
        Assert.Equal(wallet + credit, shown[^1]);
        Assert.Equal(CashFormat.Format(wallet + credit), scene.CashText.Text);
        Assert.Equal(wallet + Math.Min(stepSize, credit), shown[0]);
        // Only the steps in between must have the full size; the first and the last may be cut
        // short and are checked on their own lines.
        for (int i = 1; i < shown.Count - 1; i++) Assert.Equal(stepSize, shown[i] - shown[i - 1]);
        Assert.InRange(shown[^1] - (shown.Count > 1 ? shown[^2] : wallet), 1, stepSize); // the last step never overshoots
        // One step per tick: the last step lands steps - 1 ticks after the credit's own tick.
        Assert.True(World.Tick - tick >= steps - 1);
    }

    [Fact]
    public void A_count_up_run_again_steps_on_the_same_ticks_and_allocates_nothing()
    {
        var hub = Start();
        // Room for 200 entries covers the 150 that a run adds, so the lists do not grow and spoil
        // the allocation count.
        var first = new List<(long Tick, long Shown)>(200);
        var second = new List<(long Tick, long Shown)>(200);
        void Record(List<(long, long)> into)
        {
            long t0 = World.Tick;
            hub.creditCashToCashBar(150);
            into.Add((0, hub.ShownCash));
            while (hub.IsCountingUp && into.Count < 1000)
            {
                Host.Step();
                into.Add((World.Tick - t0, hub.ShownCash));
            }
        }

        Record(first);
        // Emptying the wallet gives the second run the same target of 150, and so the same step
        // size, as the first.
        hub.payFromWallet(150);
        Assert.Equal(0, hub.ShownCash);
        Host.Step();
        // Read only after the first run and the extra step, so that whatever is allocated on first
        // use stays out of the measured run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Record(second);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, second);
        // The first step falls at tick offset 0, so the 150th and last falls at offset 149.
        Assert.Equal((149L, 150L), first[149]);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_step_lands_in_the_credits_own_tick_and_one_follows_each_tick()
    {
        var hub = Start();
        hub.creditCashToCashBar(150);
        // A target of 150 gives steps of 1: 1 within the call itself, 2 after one tick and 12
        // after ten more.
        Assert.Equal(1, hub.ShownCash);
        Host.Step();
        Assert.Equal(2, hub.ShownCash);
        Host.Step(10);
        Assert.Equal(12, hub.ShownCash);
    }

    [Fact]
    public void Every_credit_is_durable_at_once_so_a_crash_mid_count_up_loses_nothing()
    {
        var hub = Start();
        hub.creditCashToCashBar(5000);
        // Read before any step, so the whole 5000 must be durable while the display has only just
        // begun to climb.
        Assert.Equal(5000, Store.Durable[GameConstants.totalCashEarned].Int);
        Host.Step(10);
        Assert.True(hub.IsCountingUp);
        hub.creditCashToCashBar(700);
        // Reopening the store stands for a restart after a crash: both credits must be there
        // although the count-up is still running.
        Assert.Equal(5700, Store.Reopened().GetInt(GameConstants.totalCashEarned));
    }

    [Fact]
    public void Two_credits_and_a_payment_interleaved_end_at_credits_minus_payment()
    {
        var hub = Start(wallet: 40);
        hub.creditCashToCashBar(1000);
        Host.Step(10);
        hub.creditCashToCashBar(300);
        Host.Step(5);
        hub.payFromWallet(250);
        ShownUntilDone(hub);

        Assert.Equal(40 + 1000 + 300 - 250, StoredWallet);
        Assert.Equal(StoredWallet, hub.ShownCash);
        Assert.Equal(StoredWallet, Store.Durable[GameConstants.totalCashEarned].Int);
        Assert.Equal(CashFormat.Format(StoredWallet), scene.CashText.Text);
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Any_mix_of_credits_and_payments_ends_at_credits_minus_payments(int seed)
    {
        var hub = Start(wallet: 500);
        var mix = new System.Random(seed); // the test's own dice, not the game's generator
        long expected = 500;
        for (int i = 0; i < 12; i++)
        {
            int amount = mix.Next(1, 4000);
            // A payment needs both a roll of 0 and enough money; otherwise the amount is credited.
            // The expected balance therefore never drops below zero.
            if (mix.Next(3) == 0 && expected >= amount) { hub.payFromWallet(amount); expected -= amount; }
            else { hub.creditCashToCashBar(amount); expected += amount; }
            // Waits 0 to 39 ticks. With 0, two changes fall in the same tick; with more, a change
            // may land in the middle of a count-up or after it.
            Host.Step(mix.Next(0, 40));
            Assert.Equal(expected, Store.Durable[GameConstants.totalCashEarned].Int);
            Assert.True(hub.ShownCash <= expected);
        }
        ShownUntilDone(hub);
        Assert.Equal(expected, StoredWallet);
        Assert.Equal(expected, hub.ShownCash);
    }

    [Fact]
    public void A_payment_larger_than_the_shown_number_shows_at_once()
    {
        var hub = Start(wallet: 100);
        hub.creditCashToCashBar(10000);
        Host.Step(3);
        // The target of 10100 gives steps of 101, so after the credit's own step and three ticks
        // the display stands at 100 + 4 * 101 = 504. The payment then leaves 200, and the display
        // must come down instead of climbing on.
        Assert.True(hub.ShownCash < 1000);
        hub.payFromWallet(9900);
        Assert.Equal(200, StoredWallet);
        Host.Step();
        Assert.True(hub.ShownCash <= 200);
        ShownUntilDone(hub);
        Assert.Equal(200, hub.ShownCash);
    }

    [Fact]
    public void The_older_total_entry_credits_the_difference()
    {
        var hub = Start(wallet: 300);
        // This entry takes the new total and not the amount to add: 300 + 200 passes 500, of which
        // 200 is credited.
        hub.addCashToCashBar(StoreScriptHandler.storeScript!.getTotalEarnedCash() + 200);
        ShownUntilDone(hub);
        Assert.Equal(500, StoredWallet);
        Assert.Equal(500, hub.ShownCash);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void After_the_tutorial_a_finished_count_up_asks_for_the_pan_to_the_next_ride(bool tutorialDone, int pans)
    {
        var hub = Start(tutorialDone: tutorialDone);
        var park = ParkManagerScript_Handler.pmsh!;
        hub.creditCashToCashBar(50);
        Host.Step(5);
        hub.creditCashToCashBar(50);
        ShownUntilDone(hub);
        Host.Step();
        // Two credits, the second given five ticks after the first, must lead to one request in
        // all, and to none while the tutorial is unfinished.
        Assert.Equal(pans, park.PanRequests);
    }

    [Fact]
    public void A_total_that_does_not_exceed_the_wallet_ends_at_once_without_a_write()
    {
        var hub = Start(wallet: 800, tutorialDone: true);
        int saves = Store.SaveCount;
        hub.addCashToCashBar(500);
        Assert.False(hub.IsCountingUp);
        Assert.Equal(800, StoredWallet);
        // An unchanged save count shows that nothing was written at all, not even the same value
        // again. The pan is still asked for, within the call.
        Assert.Equal(saves, Store.SaveCount);
        Assert.Equal(1, ParkManagerScript_Handler.pmsh!.PanRequests);
    }

    [Fact]
    public void A_second_notification_while_one_shows_does_not_extend_its_time()
    {
        var hub = Start();
        hub.showInGameNotification(1.5f);
        Assert.True(scene.NotificationBar.ActiveSelf);
        Host.RunFor(1.0);
        hub.showInGameNotification(1.5f);
        // Brings the time to 1.5 seconds since the first call. Had the second call restarted the
        // clock, the bar would stay up until 2.5.
        Host.RunFor(0.5);
        Assert.False(scene.NotificationBar.ActiveSelf);
        Assert.False(hub.IsShowingNotification);
    }
}
