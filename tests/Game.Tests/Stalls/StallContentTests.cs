/*
 * Checks two things: the finished park scene, and the order in which the food-court panel lays out
 * its rows. The first test loads the real park with its opening keys stored, then starts from each
 * stall and looks up the trigger, drone manager and assistant that point back at it. The second
 * builds a bare canvas with one panel and compares row heights with slot heights after the panel
 * is switched on.
 */
using Content.Park;
using Engine;
using Engine.UI;

namespace Game.Tests.Stalls;

/// <summary>The six stalls as the park builds them, and the food-court panel's order.</summary>
public class StallContentTests : GameTest
{
    [Fact]
    public void Every_stall_has_its_counter_queue_booth_pile_restock_trigger_drones_and_assistant_all_of_one_kind()
    {
        // These keys go into the store before the load, so the park is built and started with the
        // tutorial done and the chain of pads already open.
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        foreach (var key in Pads.ChainOpenKeys) Store.SetInt(key, 1);
        Host.Load(ParkScene.Build, "park");
        Host.Step(2);
        var stalls = World.FindComponents<WendingMachineTicketCollectorTrigger>();
        Assert.Equal(6, stalls.Count);
        Assert.Single(stalls, s => s.isCokeStall);
        var triggers = World.FindComponents<TransportaionTriggerOnStall>(includeInactive: true);
        var drones = World.FindComponents<DroneManager>();
        var assistants = World.FindComponents<TicketCollectorPersonForStall>();
        foreach (var s in stalls)
        {
            var kind = StallKinds.Of(s.currentFoodAndGiftStall)!.Value;
            Assert.Equal(20, StallKinds.Items(s, kind).Count);
            Assert.Equal(20, s.stallObjectsToSale_Count);
            Assert.All(StallKinds.Items(s, kind), m => Assert.True(m!.ActiveSelf));
            Assert.True(s.Queue!.isUnlocked);
            Assert.NotNull(s.cashCollector_Trigger);
            // Single throws on no match as well as on two, so this also proves that exactly one
            // restock trigger serves the stall. The drone manager lookup below works the same way.
            var trigger = triggers.Single(t => t.WendingMachineCollector == s);
            Assert.Equal(kind, StallKinds.Of(trigger.currentParkStall));
            Assert.False(trigger.Object.ActiveSelf);
            Assert.Same(trigger.Object, s.wenidngMachineObjectCollectorTrigger);
            var d = drones.Single(m => m.WendingMachineCollector == s);
            Assert.Same(d, trigger.droneManager);
            Assert.Equal(kind, StallKinds.Of(d.currentPath));
            Assert.True(d.Object.ActiveInHierarchy);
            Assert.Single(assistants, a => a.StallHandler == s);
            Assert.Equal(2, s.WatchVideoBtnObjects.Length);
            Assert.False(s.LockIcon!.ActiveSelf);
            Assert.Equal(10, StallKinds.Trolley(GameplayScript_Handler.gsh!.player!, kind).Length);
            Assert.NotNull(StallKinds.Screen(GameplayScript_Handler.gsh!, kind));
            Assert.NotNull(StallKinds.Goal(GameplayScript_Handler.gsh!.FoodSupply!, kind));
        }
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// With stalls 2 and 5 open, rows 2 and 5 land at heights 0 and 100, and the locked rows 0, 1,
    /// 3 and 4 follow at 200 to 500. The empty and the full list cover the cases where one of the
    /// two groups is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 5 })]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 })]
    public void The_food_court_panel_puts_the_open_stalls_rows_first(int[] open)
    {
        StallsItemUpdatePanel panel = null!;
        var rows = new List<UIImage>();
        Host.Load(w =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<UICanvas>();
            var p = w.CreateObject("Panel", canvas);
            panel = p.AddComponent<StallsItemUpdatePanel>();
            var slots = new UIElement[6];
            for (int i = 0; i < 6; i++)
            {
                slots[i] = w.CreateObject("Slot " + i, p).AddComponent<UIImage>();
                // Slots sit 100 apart, so a row's height divided by 100 is the slot it was given.
                slots[i].Position = new System.Numerics.Vector2(0, 100 * i);
            }
            (panel.FirstPosition, panel.SecondPosition, panel.ThirdPosition, panel.FourthPosition, panel.FifthPosition, panel.SixthPosition) = (slots[0], slots[1], slots[2], slots[3], slots[4], slots[5]);
            for (int i = 0; i < 6; i++)
            {
                var row = w.CreateObject("Row " + i, p).AddComponent<UIImage>();
                var icon = w.CreateObject("Lock", row.Object);
                icon.SetActive(!open.Contains(i));
                row.Object.AddComponent<StallsLockCheckScript>().lockIcon = icon;
                panel.Stalls.Add(row.Object);
                rows.Add(row);
            }
            // The panel stays off until its rows and slots are in place; switching it on after the
            // load is what brings about the ordering under test.
            p.SetActive(false);
        });
        Host.Step();
        panel.Object.SetActive(true);
        Host.Step();
        for (int k = 0; k < open.Length; k++)
            Assert.Equal(100f * k, rows[open[k]].Position.Y);
        // Except keeps the ascending order of the range, so locked rows are expected to follow in
        // their own index order.
        var locked = Enumerable.Range(0, 6).Except(open).ToList();
        for (int k = 0; k < locked.Count; k++)
            Assert.Equal(100f * (open.Length + k), rows[locked[k]].Position.Y);
    }
}
