/*
 * Checks how a ride pad takes money from the wallet, opens its ride and comes back after a
 * restart. A test queues its pads with AddRidePad before Start, since they are built during the
 * start and Pad has nothing to return until then. StepOn puts the player on the pad and runs one
 * tick, after which the payment loop runs in steps of game time until Settle or RunUntil sees it
 * end. The outcome is read from the pad's label and fill, the stored wallet and Store.Durable,
 * which holds what was saved.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park.Pads;

public class RidePadTests : PadTest
{
    /// <summary>
    /// Looked up on each use, so after a restart has refilled RidePads it returns the new world's
    /// pad. Opened still reads the first Store, which is why the restart test asks host.Prefs
    /// instead.
    /// </summary>
    private UnlockRideTrigger_Handler Pad => RidePads[0];
    private bool Opened => Store.GetInt(Pad.rideNamePref) == 1;

    /// <summary>
    /// The two runs bracket the wait: still filling at 0.45 s, ended by 0.55 s, with fill, label
    /// and wallet as they were.
    /// </summary>
    [Fact]
    public void An_empty_wallet_ends_the_loop_after_the_half_second_wait_without_charging()
    {
        AddRidePad(1000);
        Start(wallet: 0);
        StepOn(Pad);
        Assert.True(Pad.IsFilling);
        Host.RunFor(0.45);
        Assert.True(Pad.IsFilling);
        Host.RunFor(0.1);
        Assert.False(Pad.IsFilling);
        Assert.Equal(0f, Pad.Fill);
        Assert.Equal("1.0K", Pad.ride_G_Cash_PriceText!.Text);
        Assert.Equal(0, StoredWallet);
    }

    /// <summary>
    /// With 1234 the 25 steps are not whole amounts (49.36 each), yet the sum taken must be exact.
    /// With 10 in the wallet the pad takes all 10, leaving 990 due and a fill of 10 / 1000 = 0.01.
    /// The 30,000,000 wallet lies above 2^24, where a float no longer holds every integer.
    /// </summary>
    public static TheoryData<int, int, int, string, float, bool> Payments => new()
    {
        // price, wallet -> wallet after, label, fill, opened
        { 1000, 5000, 4000, "0", 1f, true },
        { 1234, 5000, 3766, "0", 1f, true },
        { 1000, 10, 0, "990", 0.01f, false },
        { 1000, 30_000_000, 29_999_000, "0", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void Standing_on_a_pad_charges_exactly_what_the_fill_shows(int price, int wallet, int after, string label, float fill, bool opened)
    {
        AddRidePad(price);
        Start(wallet);
        StepOn(Pad);
        Settle(Pad);
        Assert.Equal(after, StoredWallet);
        Assert.Equal(label, Pad.ride_G_Cash_PriceText!.Text);
        Assert.Equal(fill, Pad.Fill, 5);
        Assert.Equal(opened, Opened);
        Assert.Equal(opened, Records[0].isUnlocked);
        Assert.Equal(opened, Pad.rideLockedObjectsToBeOpen!.ActiveSelf);
        // An opened pad switches its own object off while the ride's locked objects come on, so
        // the two flags are opposite.
        Assert.Equal(opened, !Pad.Object.ActiveSelf);
        // What was saved is what the pad shows.
        if (!opened) Assert.Equal(price - (wallet - after), Store.Durable[Pad.rideCurrentPricePref].Int);
    }

    /// <summary>
    /// Each step is the difference of two rounded running totals, so rounding errors never add up.
    /// For 1234 in 25 steps the totals begin 49 (49.36) and 99 (98.72), giving steps of 49 and 50.
    /// For 1234 in 20 steps the fifth total is 308.5 and must become 309, because halves round away
    /// from zero.
    /// </summary>
    [Theory]
    [InlineData(1234, 25)]
    [InlineData(1000, 25)]
    [InlineData(7, 25)]
    [InlineData(1234, 20)]
    public void The_step_charges_sum_to_the_price_and_each_step_is_its_rounded_share(int price, int steps)
    {
        long total = 0;
        for (int k = 1; k <= steps; k++)
        {
            long step = UnlockPad.ChargedAfter(price, k, steps) - UnlockPad.ChargedAfter(price, k - 1, steps);
            Assert.InRange(step, (long)Math.Floor((double)price / steps), (long)Math.Ceiling((double)price / steps));
            total += step;
            Assert.Equal(Math.Round((double)price * k / steps, MidpointRounding.AwayFromZero), total);
        }
        Assert.Equal(price, total);
    }

    /// <summary>
    /// The first step at or above half is 13 of 25, a fill of 0.52: 520 is paid, 480 stays due and
    /// the wallet falls from 2000 to 1480. After the restart the remaining 480 is taken, so 1000 is
    /// left.
    /// </summary>
    [Fact]
    public void A_pad_left_at_half_fill_keeps_its_progress_through_a_restart_and_resumes()
    {
        AddRidePad(1000, key: "Carousel");
        Start(wallet: 2000);
        StepOn(Pad);
        Assert.True(Host.RunUntil(() => Pad.Fill >= 0.5f, 5));
        WalkAway();
        Host.RunFor(1);
        Assert.Equal(0.52f, Pad.Fill, 5); // the step that was already paid when the player left
        Assert.Equal("480", Pad.ride_G_Cash_PriceText!.Text);

        // The pad must be rebuilt with the key Carousel, under which its progress was stored. Both
        // lists are cleared first, or Pad would go on returning the pad of the old world.
        using var host = Restart(w => { Scene.Build(w); Player = global::Content.PlayerContent.Build(w, Scene.Hub, Vector3.Zero); RidePads.Clear(); Records.Clear(); RidePads.Add(BuildRidePad(w, 0, 1000, "Carousel", false)); });
        Assert.Equal(0.52f, Pad.Fill, 5);
        Assert.Equal("480", Pad.ride_G_Cash_PriceText!.Text);
        Assert.Equal(1480, host.Prefs.GetInt(GameConstants.totalCashEarned));
        // StepOn would tick the first Host, so the move and the tick are done here on the new one.
        Rig.Transform.Position = Pad.Transform.Position;
        host.Step();
        Assert.True(host.RunUntil(() => !Pad.IsFilling, 5));
        Assert.Equal(1000, host.Prefs.GetInt(GameConstants.totalCashEarned));
        Assert.Equal(1, host.Prefs.GetInt(Pad.rideNamePref));
    }

    /// <summary>
    /// Once the fill reaches 1 the price is paid, so walking off no longer cancels anything. The
    /// opening comes between 0.5 and 0.6 s later and brings the player back to the entry point.
    /// </summary>
    [Fact]
    public void Leaving_during_the_last_wait_still_opens_and_places_the_player_at_the_entry_point()
    {
        AddRidePad(1000);
        Start(wallet: 1000);
        StepOn(Pad);
        Assert.True(Host.RunUntil(() => Pad.Fill >= 1f, 5));
        WalkAway();
        Host.RunFor(0.5);
        Assert.False(Opened);
        Host.RunFor(0.1);
        Assert.True(Opened);
        Assert.True(Pad.rideOpen_Particles!.ActiveSelf);
        Assert.True(Vector3.Distance(Pad.playerPointOnRideTicketEntryPoint!.Transform.Position, Rig.Transform.Position) < 0.5f);
        Assert.Equal(0, StoredWallet);
    }

    /// <summary>
    /// Paying 400 by standing leaves 600 due, which is the limit the direct buy compares with. A
    /// wallet of 599 is refused with a notice and stays untouched; 700 pays 600 and keeps 100.
    /// </summary>
    [Fact]
    public void The_whole_price_buy_refuses_one_below_what_is_due_and_charges_only_what_is_due()
    {
        AddRidePad(1000);
        Start(wallet: 400);
        StepOn(Pad);
        Settle(Pad);
        Assert.Equal(600, Pad.currentPriceOfRide);
        WalkAway();

        Store.SetInt(GameConstants.totalCashEarned, 599);
        Pad.unlockRideWith_G_Cash();
        Assert.Equal("NOT ENOUGH CASH.", Hub.notification_Txt!.Text);
        Assert.True(Scene.NotificationBar.ActiveSelf);
        Assert.Equal(599, StoredWallet);
        Assert.False(Opened);
        Assert.Equal(0.4f, Pad.Fill, 5);

        Store.SetInt(GameConstants.totalCashEarned, 700);
        Pad.unlockRideWith_G_Cash();
        Assert.Equal(100, StoredWallet);
        Assert.True(Opened);
        Assert.Empty(Rig.cashStack);
    }

    [Fact]
    public void The_unlock_screen_fills_its_own_image_and_leaves_the_payment_alone()
    {
        AddRidePad(25000);
        // Queued after AddRidePad because it needs RidePads[0], which the earlier build step
        // creates.
        More.Add(w =>
        {
            var pad = RidePads[0];
            pad.unlockRide_Screen = w.CreateObject("Unlock screen");
            pad.unlockRide_Screen.SetActive(false);
            pad.rideUnlockScreenFillImage = w.CreateObject("Screen fill").AddComponent<Engine.UI.UIImage>();
        });
        Start(wallet: 0);
        StepOn(Pad);
        Pad.showRideUnlockScreen();
        Host.RunFor(1);
        Assert.True(Pad.unlockRide_Screen!.ActiveSelf);
        Assert.Equal("25.00K", Pad.ride_G_Cash_PriceText!.Text);
        Assert.Equal(0f, Pad.Fill);
        // These 1000 cover a small part of the 25000. They are spent on the pad without opening
        // it, which shows that the screen's own fill was not counted as payment.
        Store.SetInt(GameConstants.totalCashEarned, 1000);
        WalkAway();
        StepOn(Pad);
        Host.RunFor(1);
        Assert.False(Opened); // the next fill starts from nothing
        Assert.Equal(0, StoredWallet);
    }

    /// <summary>
    /// B starts hidden and is reached through A's link to the next pad, so both open from their
    /// stored flags. The particles stay off and the stored ride counter stays 2, where a fresh
    /// opening would have raised it.
    /// </summary>
    [Fact]
    public void A_restart_restores_opened_pads_in_a_cascade_without_the_event()
    {
        AddRidePad(100, key: "A");
        AddRidePad(200, key: "B", hidden: true);
        More.Add(_ =>
        {
            RidePads[0].nextRideUnlockTriggerToBeOpen = RidePads[1].Object;
            RidePads[0].isNextRideUnlockTriggerAvailable = true;
            RidePads[1].isLastride = true;
        });
        Store.SetInt("AOpen", 1);
        Store.SetInt("BOpen", 1);
        Store.SetInt(GameConstants.UnlockedRides, 2);
        Start(wallet: 0);
        Host.RunFor(0.1);
        Assert.All(Records, r => Assert.True(r.isUnlocked));
        Assert.All(RidePads, p => Assert.False(p.Object.ActiveSelf));
        Assert.All(RidePads, p => Assert.True(p.rideLockedObjectsToBeOpen!.ActiveSelf));
        Assert.False(RidePads[0].rideOpen_Particles!.ActiveSelf);
        Assert.Equal(2, Park.CountOfRidesOpen);
        Assert.Equal(2, Store.GetInt(GameConstants.UnlockedRides)); // no event reached the park manager
        Assert.Equal(1, Store.Durable[GameConstants.isAllridesUnlocked].Int);
    }

    /// <summary>
    /// The values are read from Store.Durable, so an opening that set them without saving would
    /// fail here.
    /// </summary>
    [Fact]
    public void An_opening_saves_the_counter_and_the_last_ride_flag_with_the_open_flag()
    {
        AddRidePad(100);
        More.Add(_ => RidePads[0].isLastride = true);
        Start(wallet: 100);
        StepOn(Pad);
        Settle(Pad);
        Assert.Equal(1, Store.Durable[Pad.rideNamePref].Int);
        Assert.Equal(1, Store.Durable[GameConstants.UnlockedRides].Int);
        Assert.Equal(1, Store.Durable[GameConstants.isAllridesUnlocked].Int);
    }
}
