/*
 * Runs a cash pile through its whole cycle: notes are paid in, the player walks onto the pad, the
 * pile pays out and its notes fly to the carried stack. Every test adds and seeds its piles before
 * Start, because Start loads the scene that builds them from the saved keys. After that, Earn
 * feeds a pile, WalkInto triggers the pay-out, and the host is stepped until tweens and flights
 * have moved on. Results are read from the pile, the flights, the rig and the store, where each
 * pile has a count key and a value key that change separately.
 */
using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Rendering;

namespace Game.Tests.Core.Money;

public class CashPileTests : MoneyTest
{
    private static readonly Vector3 PileAt = new(20f, 0f, 20f);
    /// <summary>
    /// Piles is filled while Start loads the scene, so reading this any earlier throws.
    /// </summary>
    private CashCollectorTrigger Pile => Piles[0];
    /// <summary>
    /// Slot 0 lies 0.15 above the pile's own position. Slot i is offset from it by 1.5 * (i % 3)
    /// along x, 1.5 * (i % 12 / 3) along z and 1.5 * (i / 12) upwards.
    /// </summary>
    private Vector3 Origin => PileAt + new Vector3(0f, 0.15f, 0f);

    private void StartWithPile(int objects = 0, int value = 0, int wallet = 0, bool tutorialDone = true)
    {
        // AddPile writes zeros to both keys, so the seeding has to follow it or it would be
        // overwritten.
        AddPile(PileAt);
        if (objects > 0 || value > 0) SeedPile("Pile", objects, value);
        Start(wallet, tutorialDone);
    }

    [Fact]
    public void Notes_jump_into_a_grid_of_three_by_four_and_the_thirteenth_starts_a_layer_above()
    {
        StartWithPile();
        Earn(Pile, 13);
        // Long enough for every jump to end; a note still tweening would not be in its slot yet.
        Host.RunFor(0.8);

        var notes = Pile.CashObjects;
        Assert.Equal(13, notes.Count);
        AssertNear(Origin, notes[0].Transform.Position);
        AssertNear(Origin + new Vector3(1.5f, 0f, 0f), notes[1].Transform.Position);
        AssertNear(Origin + new Vector3(0f, 0f, 1.5f), notes[3].Transform.Position);
        // Slot 11 is the last of the layer: column 11 % 3 = 2 gives x 3.0, row 11 / 3 = 3 gives z
        // 4.5.
        AssertNear(Origin + new Vector3(3.0f, 0f, 4.5f), notes[11].Transform.Position);
        AssertNear(Origin + new Vector3(0f, 1.5f, 0f), notes[12].Transform.Position);
        Assert.Equal(13, Store.GetInt("PileCount"));
        Assert.Equal(13, Store.GetInt("PileValue"));
        Assert.Equal(13, Store.Durable["PileCount"].Int); // every write is saved
    }

    [Fact]
    public void A_saved_pile_rebuilds_in_place_without_tweens_or_key_writes()
    {
        StartWithPile(objects: 25, value: 77);
        // Taken after loading, so that the seeding and the start are not counted, only writes made
        // while the pile stands idle.
        int saves = Store.SaveCount;

        Assert.Equal(25, Pile.NotesShown);
        Assert.Equal(77, Pile.cashCountInCollector);
        Assert.All(Pile.CashObjects, n => Assert.False(n.Transform.IsTweening()));
        // Slot 23 closes the second layer (23 / 12 = 1, so y 1.5) and slot 24 opens the third (y
        // 3.0).
        AssertNear(Origin + new Vector3(3.0f, 1.5f, 4.5f), Pile.NotePosition(23));
        AssertNear(Origin + new Vector3(0f, 3.0f, 0f), Pile.NotePosition(24));
        Host.Step(5);
        Assert.Equal(saves, Store.SaveCount);
        // The next note takes the 26th slot.
        Earn(Pile, 1);
        AssertNear(Origin + new Vector3(1.5f, 3.0f, 0f), Pile.spawnPosition);
    }

    /// <summary>
    /// The saved count stops at 240 while the value goes on, so a restart may show fewer notes but
    /// loses no money.
    /// </summary>
    [Fact]
    public void The_241st_note_is_shown_but_the_saved_count_stays_240()
    {
        StartWithPile(objects: 240, value: 240);
        Earn(Pile, 1);
        Assert.Equal(241, Pile.NotesShown);
        Assert.Equal(240, Store.GetInt("PileCount"));
        Assert.Equal(241, Store.GetInt("PileValue"));
        Assert.True(Pile.CashObjects[^1].Transform.IsTweening());
    }

    [Fact]
    public void A_pile_fed_far_past_its_cap_keeps_every_unit_of_value_but_shows_at_most_its_cap()
    {
        StartWithPile();
        var pool = ObjectPool.Of(World);
        int fittings = Pile.Object.Children.Count(c => c.ActiveInHierarchy); // the pad and its markers
        const int Payments = CashCollectorTrigger.MaxShownObjects + 700;
        // Stepping once in ten payments lets notes land and layers form while others are still
        // jumping in.
        for (int i = 0; i < Payments; i++)
        {
            Earn(Pile, 1, price: 3);
            if (i % 10 == 0) Host.Step();
        }
        Host.RunFor(1);
        // Read once all jumps have ended, when the notes past the cap have been handed back and
        // can be used again.
        int copies = pool.Copies;
        Assert.Equal(CashCollectorTrigger.MaxShownObjects, Pile.NotesShown);
        // All but the top layers lie as layer objects; what is shown on the pile is those and the notes above them.
        Assert.True(Pile.CashObjects.Count <= 2 * CashCollectorTrigger.NotesPerLayer, $"{Pile.CashObjects.Count} note objects left above the layers");
        // Each layer object stands for a full 12 notes, so layers and loose notes together must
        // add up to the cap exactly.
        Assert.Equal(CashCollectorTrigger.MaxShownObjects, Pile.LayerCount * CashCollectorTrigger.NotesPerLayer + Pile.CashObjects.Count);
        Assert.Equal(Pile.LayerCount + Pile.CashObjects.Count + fittings, Pile.Object.Children.Count(c => c.ActiveInHierarchy));
        Assert.Equal(3 * Payments, Pile.cashCountInCollector);
        Assert.Equal(3 * Payments, Store.GetInt("PileValue"));
        Assert.Equal(CashCollectorTrigger.MaxSavedObjects, Store.GetInt("PileCount"));
        // The notes past the cap went through the pool: a further run makes no new copies.
        for (int i = 0; i < 500; i++) { Earn(Pile, 1, price: 3); Host.Step(); }
        Host.RunFor(1);
        Assert.Equal(copies, pool.Copies);
        Assert.Equal(CashCollectorTrigger.MaxShownObjects, Pile.NotesShown);

        WalkInto(Pile);
        // Both runs count, 3 for each payment, including those whose note was never kept on the
        // pile.
        Assert.Equal(3 * (Payments + 500), StoredWallet);
        Assert.Equal(0, Store.GetInt("PileValue"));
        Assert.Equal(0, Store.GetInt("PileCount"));
    }

    [Fact]
    public void A_note_past_the_cap_jumps_onto_the_top_of_the_pile_before_it_goes()
    {
        StartWithPile();
        Earn(Pile, CashCollectorTrigger.MaxShownObjects);
        Host.RunFor(1);
        // The slot on offer with the pile full; it must be the same after one more payment.
        var top = Pile.SlotPosition();
        Earn(Pile, 1);
        // The extra note is the pile's newest child but is missing from CashObjects, so it is
        // neither counted nor paid out.
        var extra = Pile.Object.Children[^1];
        Assert.DoesNotContain(extra, Pile.CashObjects);
        Assert.True(extra.Transform.IsTweening());
        Assert.Equal(top, Pile.SlotPosition()); // the pile grows no further
        // Checked 0.1 s before the jump ends and 0.1 s after it, so the note has to stay for the
        // whole jump and then go at once.
        Host.RunFor(CashCollectorTrigger.JumpTime - 0.1);
        Assert.True(extra.ActiveInHierarchy);
        Host.RunFor(0.2);
        Assert.False(extra.ActiveInHierarchy);
        Assert.NotSame(Pile.Object, extra.Parent);
    }

    /// <summary>
    /// Up to 120 notes all fly; from 121 on just 80 do, and the rest vanish (121 - 80 = 41). In the
    /// second row the 20 payments past the cap add no shown notes, so the cap less 80 vanish.
    /// </summary>
    [Theory]
    [InlineData(121, 80, 41)]
    [InlineData(CashCollectorTrigger.MaxShownObjects + 20, 80, CashCollectorTrigger.MaxShownObjects - 80)]
    [InlineData(120, 120, 0)]
    [InlineData(3, 3, 0)]
    public void A_pay_out_flies_at_most_80_of_a_crowded_pile_and_ripples_the_stack_a_second_later(int objects, int flying, int vanished)
    {
        StartWithPile(objects: Math.Min(objects, 240), value: 10);
        // A saved pile holds 240 notes at most, so the others are earned, at price 0 to leave the
        // value at 10.
        if (objects > 240) Earn(Pile, objects - 240, 0);
        // Copied into a list before the pay-out, which empties the pile and its slots.
        var oldestFirst = Enumerable.Range(0, Pile.NotesShown).Select(Pile.NotePosition).ToList();
        Rig.ClearStack();
        Rig.SpawnCashStackBehindPlayer();
        // Counted after the stack is set up, so the difference below comes from the pile alone.
        int drawn = DrawnShapes();

        WalkInto(Pile);
        long payTick = World.Tick;
        Assert.Equal(flying, CashFlights.Of(World).InFlight);
        // The oldest notes fly, from where they lay; the others are gone from the scene at once (destroyed, or
        // put back and hidden): a pile note is drawn with two shapes.
        Assert.Equal(flying, Pile.activeCashObjects.Count);
        for (int i = 0; i < flying; i++) AssertNear(oldestFirst[i], Pile.activeCashObjects[i].Transform.Position);
        Assert.Equal(2 * vanished, drawn - DrawnShapes());
        Assert.Empty(Pile.CashObjects);
        Assert.Equal(0, Pile.NotesShown);

        // The ripple must still be waiting 59 ticks after the pay-out and be running one tick
        // later.
        Host.RunUntil(() => World.Tick - payTick >= 59);
        Assert.False(Rig.isAnimating);
        Host.Step();
        Assert.True(Rig.isAnimating);

        Assert.True(RunUntilLanded());
        // The stack starts with one note and holds at most 100: 80 flying give 81, while 120
        // flying stop at 100.
        Assert.Equal(Math.Min(100, flying + 1), Rig.cashStack.Count);
    }

    /// <summary>
    /// Counts what the renderer holds rather than scene objects, so a note inside a layer weighs
    /// the same as a loose one. Empty slots are null and are skipped.
    /// </summary>
    private int DrawnShapes()
    {
        int n = 0;
        for (int i = 0; i < World.Drawn.ShapeSlots; i++) if (World.Drawn.ShapeAt(i) is not null) n++;
        // The landed layers draw their notes' shapes as sets of copies.
        for (int i = 0; i < World.Drawn.OtherSlots; i++) if (World.Drawn.OtherAt(i) is ShapeCopies c) n += c.ShapeCount;
        return n;
    }

    /// <summary>
    /// The fifth is added first and the fraction then dropped: 7 gives 8.4 and pays 8, 1 gives 1.2
    /// and pays 1.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(7, 8)]
    [InlineData(10, 12)]
    [InlineData(1, 1)]
    public void In_double_reward_time_a_pile_pays_the_truncated_value_plus_a_fifth(int value, int paid)
    {
        StartWithPile(objects: 1, value: value);
        ParkManagerScript_Handler.pmsh!.IsDoubleRewardTime = true;
        WalkInto(Pile);
        Assert.Equal(paid, StoredWallet);
        Assert.Equal(0, Store.GetInt("PileValue"));
    }

    /// <summary>
    /// Three ways past int.MaxValue: the bonus fifth on a full value, a small wallet on top of a
    /// nearly full pile, and two amounts of 2,000,000,000 that sum to 4,000,000,000.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, true, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 100, false, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, false, int.MaxValue)]
    public void Large_values_clamp_instead_of_wrapping(int value, int wallet, bool doubleReward, int expected)
    {
        StartWithPile(objects: 1, value: value, wallet: wallet);
        ParkManagerScript_Handler.pmsh!.IsDoubleRewardTime = doubleReward;
        WalkInto(Pile);
        Assert.Equal(expected, StoredWallet);
        // The second call is the one that overflows: int.MaxValue added to itself would wrap to
        // -2.
        Pile.addCashPriceToCashCollectorTrigger(int.MaxValue);
        Pile.addCashPriceToCashCollectorTrigger(int.MaxValue);
        Assert.Equal(int.MaxValue, Store.GetInt("PileValue"));
    }

    [Fact]
    public void Two_piles_collected_within_one_count_up_leave_the_sum_and_a_crash_at_once_keeps_it()
    {
        AddPile(PileAt, "A");
        AddPile(PileAt + new Vector3(0f, 0f, 30f), "B");
        SeedPile("A", 5, 3000);
        SeedPile("B", 5, 4000);
        Start(wallet: 500);

        WalkInto(Piles[0]);
        // Three ticks leave the first count-up running, so the second pay-out lands in the middle
        // of it.
        Host.Step(3);
        Assert.True(Hub.IsCountingUp);
        WalkInto(Piles[1]);
        // The stored wallet has the full 500 + 3000 + 4000 at once; the count-up affects the shown
        // figure, which catches up later.
        Assert.Equal(7500, StoredWallet);

        // A crash right here: only what was saved survives.
        var reopened = Store.Reopened();
        Assert.Equal(7500, reopened.GetInt(GameConstants.totalCashEarned));
        // The emptied piles must be saved along with the wallet, or a restart would pay them a
        // second time.
        Assert.Equal(0, reopened.GetInt("AValue"));
        Assert.Equal(0, reopened.GetInt("BCount"));

        Assert.True(Host.RunUntil(() => !Hub.IsCountingUp, 20));
        Assert.Equal(7500, Hub.ShownCash);
        Assert.Equal(7500, StoredWallet);
    }

    /// <summary>
    /// The value is 50 but there is no note, and the sign must not be taken for one: nothing is
    /// paid, no flight starts and the pile stays unlocked.
    /// </summary>
    [Fact]
    public void A_pile_with_only_other_children_does_not_pay_and_keeps_them()
    {
        StartWithPile(value: 50);
        var sign = World.CreateObject("Sign", Pile.Object);
        WalkInto(Pile);
        Assert.Equal(0, StoredWallet);
        Assert.Equal(50, Store.GetInt("PileValue"));
        Assert.Equal(0, CashFlights.Of(World).InFlight);
        Assert.Same(Pile.Object, sign.Parent);
        Assert.False(Pile.isEnter);
    }

    [Fact]
    public void Notes_land_on_the_stack_with_a_sound_and_the_first_arrival_opens_the_pile()
    {
        StartWithPile(objects: 4, value: 4);
        Rig.ClearStack();
        WalkInto(Pile);
        Assert.True(Pile.isEnter);
        // Sounds up to the pay-out are left out, so the difference is one for each of the four
        // landings.
        int before = CashSounds();
        Assert.True(Host.RunUntil(() => Rig.cashStack.Count > 0, 5));
        Assert.False(Pile.isEnter);
        Assert.True(RunUntilLanded());
        Assert.Equal(4, Rig.cashStack.Count);
        Assert.Empty(Pile.activeCashObjects);
        Assert.Equal(4, CashSounds() - before);
    }

    /// <summary>
    /// isEnter locks the pile from a pay-out until its first note arrives. The 5 earned during the
    /// lock stays in the pile and is paid by the second entry: 20 + 5 = 25.
    /// </summary>
    [Fact]
    public void Re_entering_before_an_arrival_does_nothing_and_notes_that_arrive_meanwhile_pay_next_time()
    {
        StartWithPile(objects: 2, value: 20);
        WalkInto(Pile);
        WalkAway();
        Earn(Pile, 1, price: 5);
        WalkInto(Pile);
        Assert.Equal(1, Pile.PayOuts);
        Assert.True(Host.RunUntil(() => !Pile.isEnter, 5));
        WalkAway();
        WalkInto(Pile);
        Assert.Equal(2, Pile.PayOuts);
        Assert.Equal(25, StoredWallet);
    }

    [Fact]
    public void Without_a_scatter_box_the_pile_pays_logs_once_and_does_not_lock()
    {
        StartWithPile(objects: 3, value: 9);
        // Both boxes have to go, the rig's and the pile's own, to leave the flights without a
        // place to scatter. The money is still paid, while the notes stay on the pile.
        Rig.animatedCashMoveArea_CubeCollider = null;
        Pile.boxCollider = null;
        WalkInto(Pile);
        Assert.Equal(9, StoredWallet);
        Assert.Single(Host.Errors, e => e.Message.Contains(CashFlights.NoScatterBox));
        Assert.Equal(3, Pile.CashObjects.Count);
        Assert.False(Pile.isEnter);
    }

    [Fact]
    public void Notes_destroyed_in_flight_release_the_lock_when_the_last_flight_ends()
    {
        StartWithPile(objects: 3, value: 9);
        // Copied because the pay-out empties CashObjects, and the loop below needs the notes in
        // flight.
        var notes = Pile.CashObjects.ToList();
        WalkInto(Pile);
        foreach (var n in notes) World.Destroy(n);
        Host.Step(2);
        Assert.Equal(0, CashFlights.Of(World).InFlight);
        Assert.False(Pile.isEnter);
        // The pile needs a new note to pay again; 9 + 4 = 13 shows that the lock is gone.
        Earn(Pile, 1, price: 4);
        WalkAway();
        WalkInto(Pile);
        Assert.Equal(13, StoredWallet);
    }

    [Fact]
    public void A_note_still_jumping_in_when_the_pile_pays_flies_straight_to_the_player()
    {
        StartWithPile();
        Rig.ClearStack();
        Earn(Pile, 1, price: 2);
        Host.Step(5);
        var note = Pile.CashObjects[0];
        Assert.True(note.Transform.IsTweening());
        WalkInto(Pile);
        // The scatter takes 0.25 s; an old jump left running would still be pulling the note until 0.75 s.
        Host.RunFor(0.3);
        Assert.True(note.IsAlive);
        Assert.False(note.Transform.IsTweening());
        Assert.True(RunUntilLanded());
        Assert.Single(Rig.cashStack);
    }

    [Fact]
    public void The_tutorial_pile_pans_to_the_first_ride_and_points_at_its_pad_only_once()
    {
        AddPile(PileAt, "Pile", tutorial: true);
        SeedPile("Pile", 2, 10);
        // Set before Start, as the hub is configured while the scene is built. The arrow begins
        // hidden, so seeing it later proves that the pay-out showed it.
        Scene.Configure = hub =>
        {
            hub.RideOpenCamPostionForTutorial = hub.World.CreateObject("Ride cam point");
            hub.ride1_UnlockTriggerPoint = hub.World.CreateObject("Ride pad");
            hub.RideOpenArrowTutorial = hub.World.CreateObject("Ride arrow");
            hub.RideOpenArrowTutorial.SetActive(false);
        };
        Start(tutorialDone: false);

        WalkInto(Pile);
        Assert.True(Hub.isCameraMoveTowardPosition);
        Assert.True(Hub.RideOpenArrowTutorial!.ActiveSelf);
        Assert.Equal(1, Store.Durable[GameConstants.BusCashTutorialPref].Int);
        Host.RunFor(5.1);
        Assert.True(Rig.LineRendrer!.Object.ActiveSelf);
        Assert.Same(Hub.ride1_UnlockTriggerPoint, Rig.LineRendrer.destination);

        // The line is switched off by hand, so after a second pay-out and the same 5.1 s it would
        // be on again if the tutorial had repeated.
        Rig.DisableLineRender();
        Host.RunFor(3);
        Earn(Pile, 1);
        WalkAway();
        WalkInto(Pile);
        Host.RunFor(5.1);
        Assert.False(Rig.LineRendrer.Object.ActiveSelf);
    }

    /// <summary>
    /// Counts every play since the host started, so callers compare two readings.
    /// </summary>
    private int CashSounds()
    {
        var source = SoundManager._SoundManager!.cashCollectingSource!;
        return Host.Audio!.Played.Count(p => p.Source == source);
    }

    /// <summary>
    /// Compares by distance, within a thousandth of a unit, because tweened positions carry
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
