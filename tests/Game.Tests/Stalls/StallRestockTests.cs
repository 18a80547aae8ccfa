/*
 * Follows a sold-out stall until it has stock again, by the trolley and by the drones. The helpers
 * split the trolley run into its stages: LoadSoldOut prepares the stall, TakeTrolley starts the
 * run at the restock trigger, and Load fills the trolley at the supply point; a walk back to the
 * restock trigger then delivers. They must be called in that order. The player's tag carries the
 * state between the stages, since it decides which triggers react. The drone tests call the
 * rewarded-video methods or the drone manager directly and check the timing.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Stalls;

/// <summary>A sold-out stall restocked by the trolley and by the drones.</summary>
public class StallRestockTests : GameTest
{
    private StallFixture fx = null!;

    private void LoadSoldOut()
    {
        fx = new StallFixture();
        // The mark must be set along with the zero, otherwise the start would treat the stall as
        // new and fill it with 20.
        Store.SetInt("TestStallReset", 1);
        Store.SetInt("TestStallStock", 0);
        Host.Load(fx.Build);
        Host.Step(2);
        Assert.True(fx.Stall.IsSoldOut);
        Assert.True(fx.Restock.Object.ActiveInHierarchy);
    }

    private bool Joystick => fx.Hub.joyStick!.ActiveSelf;
    /// <summary>
    /// While a trolley is out the tag names its load instead of the player, so it serves as the
    /// sign that a run is on and, once it is back to Player, that the run is over.
    /// </summary>
    private string Tag => fx.PlayerObject.Tag;
    private PlayerTransportaionHandler Rig => fx.Hub.player!;
    private RidesTicketCollectorTrigger RideBooth => fx.Base.Booths[0];

    /// <summary>
    /// Entering the trigger opens the screen, and the run is then started by a direct call, with no
    /// button involved. Needs a sold-out stall, because the trigger is inactive otherwise.
    /// </summary>
    private void TakeTrolley()
    {
        fx.PlayerTo(StallFixture.RestockAt);
        Host.Step(2);
        Assert.True(fx.Screen.ActiveSelf, "the stall screen opens");
        fx.Restock.activeStallTransportingObjects();
    }

    private void Load()
    {
        fx.PlayerTo(StallFixture.SupplyAt);
        // Both conditions are needed. The picked flag is set before the models appear, and the
        // joystick is still on when the player has just arrived; together they mean that loading
        // has finished. That takes about 0.5 + 10 × 0.5 + 0.1 = 5.6 s, well inside the limit of
        // 10.
        Assert.True(Host.RunUntil(() => fx.Supply.IsFoodPickedOnTrolly && Joystick, 10));
    }

    [Fact]
    public void The_trolley_run_loads_at_the_supply_point_delivers_ten_items_one_per_half_second_and_gives_the_tag_back()
    {
        LoadSoldOut();
        TakeTrolley();
        Assert.True(Rig.FoodTrolly!.ActiveSelf);
        Assert.True(Rig.isFoodExporting);
        Assert.True(fx.Supply.Object.ActiveSelf);
        Assert.True(fx.Hands.Enabled);
        Assert.Same(fx.Supply.Object, Rig.LineRendrer!.destination);
        Assert.Equal(GameTags.IceCreamTransporter, Tag);

        // Leaving the restock trigger closes the screen, whatever the player's tag.
        fx.PlayerTo(new Vector3(6, 0, 0));
        Host.Step(2);
        Assert.False(fx.Screen.ActiveSelf);

        // Loading: the player stops, 0.5 s, then one model every 0.5 s, then 0.1 s and the line to the stall.
        fx.PlayerTo(StallFixture.SupplyAt);
        Host.Step(2);
        Assert.False(Joystick);
        // The flag turns true at the beginning of loading, ahead of the models, which need up to
        // another 5 s or so.
        Assert.True(Host.RunUntil(() => fx.Supply.IsFoodPickedOnTrolly, 1));
        Assert.True(Host.RunUntil(() => fx.Trolley.All(m => m!.ActiveSelf), 6));
        Assert.True(Host.RunUntil(() => Joystick, 1));
        Assert.Same(fx.Restock.Object, Rig.LineRendrer.destination);

        // The delivery: after 0.25 s model 0 shows and the last loaded leaves the trolley, then one per 0.5 s.
        fx.PlayerTo(StallFixture.RestockAt);
        Host.Step();
        double start = World.Time;
        // Zero stands for "not shown yet", so only the first sighting of a model is recorded.
        var shownAt = new double[10];
        Assert.True(Host.RunUntil(() =>
        {
            for (int i = 0; i < 10; i++) if (shownAt[i] == 0 && fx.Models[i].ActiveSelf) shownAt[i] = World.Time - start;
            return shownAt[9] > 0;
        }, 8));
        // Model 0 is due at 0.25 s and model 9 at 4.75 s, which leaves the 8 s limit above some
        // room.
        for (int i = 0; i < 10; i++) Assert.Equal(0.25 + 0.5 * i, shownAt[i], 0.05);
        Assert.False(fx.Trolley[9]!.ActiveSelf);
        Assert.False(fx.Trolley[0]!.ActiveSelf);
        // The loop ended in the step where the tenth model appeared, so this moment is the base
        // for the waits that follow.
        double tenth = World.Time;
        // The stock comes with the tenth model's wait.
        Assert.Equal(0, fx.Stall.stallObjectsToSale_Count);
        Host.RunFor(0.55);
        Assert.Equal(10, fx.Stall.stallObjectsToSale_Count);
        Assert.Equal(10, Store.GetInt("TestStallStock"));
        // A delivery fills the counter from model 0 upward, so the next item to sell is index 0. A
        // restored stock of ten would instead occupy the last ten places.
        Assert.Equal(0, fx.Stall.totalIceCreamsToSaleCount);
        Assert.Equal(GameTags.IceCreamTransporter, Tag);
        Assert.True(Host.RunUntil(() => Tag == GameTags.Player, 3));
        // The tag returns 1.5 s after the tenth model, that is, about 1 s after the stock was
        // booked. Until then the player still counts as a transporter.
        Assert.Equal(1.5, World.Time - tenth, 0.05);

        Assert.False(Rig.FoodTrolly.ActiveSelf);
        Assert.False(Rig.isFoodExporting);
        Assert.False(fx.Supply.Object.ActiveSelf);
        Assert.False(fx.Supply.IsFoodPickedOnTrolly);
        Assert.False(fx.Hands.Enabled);
        Assert.False(Rig.LineRendrer.Object.ActiveSelf);
        Assert.True(Joystick);
        Assert.False(fx.Restock.Object.ActiveSelf);
        Assert.False(fx.Video.ActiveSelf);
        Assert.True(fx.Open.ActiveSelf);
        Assert.Equal("10", fx.Count.Text);
        Assert.All(fx.Trolley, m => Assert.False(m!.ActiveSelf));
    }

    [Fact]
    public void Every_Player_trigger_ignores_a_player_pushing_a_trolley_and_reacts_again_once_the_tag_is_back()
    {
        LoadSoldOut();
        TakeTrolley();
        fx.PlayerTo(fx.Base.Stand(0));
        // The player stands inside the ride booth for 1.5 s, so a late reaction would show up as
        // well as an immediate one.
        Host.RunFor(1.5);
        Assert.False(RideBooth.isEnter);
        Assert.Equal(0, RideBooth.GlideRequests);
        // Leaving the booth here makes the later visit a new entry, which is what the booth has to
        // notice once the tag is Player again.
        fx.PlayerTo(RidesFixture_Away);
        Host.Step(2);

        Load();
        fx.PlayerTo(StallFixture.RestockAt);
        Assert.True(Host.RunUntil(() => Tag == GameTags.Player, 10));
        fx.PlayerTo(fx.Base.Stand(0));
        Host.Step(2);
        Assert.True(RideBooth.isEnter);
    }

    private static readonly Vector3 RidesFixture_Away = Park.RidesFixture.PlayerAway;

    [Fact]
    public void Another_collider_or_another_stalls_trolley_changes_nothing_and_never_locks_the_trigger()
    {
        LoadSoldOut();
        TakeTrolley();
        Load();
        // A visitor stands in the restock trigger while the trolley is loaded.
        var visitor = World.CreateObject("Passer-by");
        visitor.Tag = VisitorTags.AIPerson;
        visitor.Transform.Position = StallFixture.RestockAt;
        var c = visitor.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = 1.8f;
        c.Center = new Vector3(0, 0.9f, 0);
        visitor.AddComponent<Rigidbody>().IsKinematic = true;
        Host.Step(2);
        Assert.False(fx.Restock.IsDelivering);
        // A burger trolley at the ice-cream stall: nothing; the trolley stays loaded.
        fx.PlayerObject.Tag = GameTags.BurgerTransporter;
        fx.PlayerTo(StallFixture.RestockAt);
        // One second is longer than the 0.25 s before the first model of a delivery, so a wrongly
        // started one would be visible.
        Host.RunFor(1);
        Assert.False(fx.Restock.IsDelivering);
        Assert.True(fx.Supply.IsFoodPickedOnTrolly);
        Assert.Equal(0, fx.Stall.stallObjectsToSale_Count);
        // The right trolley delivers, with the visitor still standing there.
        fx.PlayerTo(new Vector3(6, 0, 0));
        Host.Step(2);
        fx.PlayerObject.Tag = GameTags.IceCreamTransporter;
        fx.PlayerTo(StallFixture.RestockAt);
        Host.Step(2);
        Assert.True(fx.Restock.IsDelivering);
        Assert.True(Host.RunUntil(() => Tag == GameTags.Player, 10));
        Assert.Equal(10, fx.Stall.stallObjectsToSale_Count);
    }

    [Fact]
    public void A_video_restock_while_the_trolley_is_out_ends_the_run_and_a_second_trolley_is_refused()
    {
        LoadSoldOut();
        TakeTrolley();
        var destination = Rig.LineRendrer!.destination;
        // A second request during a run must leave the first one as it is, so the guide line's
        // target and the recorded run are compared afterwards.
        fx.Restock.activeStallTransportingObjects();
        Assert.Same(destination, Rig.LineRendrer.destination);
        Assert.Same(fx.Restock, fx.Supply.TrolleyRun);
        Load();

        fx.Restock.objectsGiveFromStallRewardedVideo();
        // No step lies between the call and these checks: the run has to be cleared away within
        // the call itself, or the player would be left for a time with a transporter's tag and an
        // empty trolley.
        Assert.Equal(GameTags.Player, Tag);
        Assert.False(Rig.FoodTrolly!.ActiveSelf);
        Assert.All(fx.Trolley, m => Assert.False(m!.ActiveSelf));
        Assert.False(Rig.isFoodExporting);
        Assert.False(fx.Hands.Enabled);
        Assert.False(Rig.LineRendrer.Object.ActiveSelf);
        Assert.True(Joystick);
        Assert.False(fx.Supply.IsFoodPickedOnTrolly);
        Assert.False(fx.Supply.Object.ActiveSelf);
        Assert.Null(fx.Supply.TrolleyRun);
        Assert.False(fx.Restock.Object.ActiveSelf);
        Assert.False(fx.Screen.ActiveSelf);
        // The player is the player again: booths react.
        fx.PlayerTo(fx.Base.Stand(0));
        Host.Step(2);
        Assert.True(RideBooth.isEnter);
        // The run's ten items are dropped and the drones bring the full 20, not 30.
        Assert.True(Host.RunUntil(() => fx.Stall.stallObjectsToSale_Count == 20, 10));
    }

    // Drones ---------------------------------------------------------------------------------------------

    private IEnumerable<int> Shown => fx.Models.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i);

    [Fact]
    public void The_stall_screens_video_sends_two_drones_that_stock_the_counter_in_two_banks_and_leave()
    {
        LoadSoldOut();
        fx.Restock.objectsGiveFromStallRewardedVideo();
        Assert.False(fx.Restock.Object.ActiveSelf);
        Assert.False(fx.Video.ActiveSelf);
        Assert.True(fx.Open.ActiveSelf);
        Assert.Equal(1, fx.Drones.DronesOut);
        // Times add up from the video: 2.02 s, 5.2 s, 5.3 s, 7.3 s and finally 13.05 s. The small
        // extras let a step that falls on the boundary finish.
        Host.RunFor(2.02);
        Assert.Equal(2, fx.Drones.DronesOut);
        Host.RunFor(5.2 - 2.02);
        Assert.Equal(0, fx.Stall.stallObjectsToSale_Count);
        Host.RunFor(0.1);
        Assert.Equal(20, fx.Stall.stallObjectsToSale_Count);
        Assert.Equal(20, Store.GetInt("TestStallStock"));
        Assert.Equal("20", fx.Count.Text);
        // The stock is already 20 while only 15 models stand on the counter; the last five come
        // with the second bank within the next 2 s. Sales count and models disagree in between.
        Assert.Equal(Enumerable.Range(0, 15), Shown);
        Host.RunFor(2);
        Assert.Equal(Enumerable.Range(0, 20), Shown);
        Assert.Equal(0, fx.Stall.totalIceCreamsToSaleCount);
        Assert.True(fx.Drones.isDroneFree);
        Host.RunFor(13.05 - 7.3);
        Assert.Equal(0, fx.Drones.DronesOut);
        Assert.False(fx.Hub.isCameraMoveTowardPosition);
    }

    /// <summary>
    /// The second value is when the camera starts back, in seconds: 4 if a drone can be sent, 2 if
    /// the drones are busy and there is nothing to watch.
    /// </summary>
    [Theory]
    [InlineData(true, 4.0)]
    [InlineData(false, 2.0)]
    public void The_panel_route_pans_to_the_stall_and_always_brings_the_camera_back(bool dronesFree, double returnStarts)
    {
        LoadSoldOut();
        fx.Drones.isDroneFree = dronesFree;
        fx.Drones.IsVideoWatchedFromPanel = true;
        fx.Drones.FlyDroneToStall();
        // The flag is used up by the flight it was set for, so a later flight does not pan by
        // mistake.
        Assert.False(fx.Drones.IsVideoWatchedFromPanel);
        Host.Step();
        Assert.True(fx.Hub.isCameraMoveTowardPosition);
        Host.RunFor(2.1);
        Assert.Equal(dronesFree ? 1 : 0, fx.Drones.DronesOut);
        // The return holds 4 s, then takes 2.1 s to give input back.
        Host.RunFor(returnStarts + GameplayScript_Handler.PanHoldUntil + GameplayScript_Handler.PanBackSettle - 2.1 - 0.2);
        Assert.True(fx.Hub.isCameraMoveTowardPosition);
        Host.RunFor(0.4);
        Assert.False(fx.Hub.isCameraMoveTowardPosition);
        Assert.False(fx.Hub.MaskImage!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_food_court_panels_video_pans_only_when_it_is_rewarded(bool online)
    {
        Engine.Device.DeviceInfo.Of(World).MemoryOverrideMB = 4096;
        LoadSoldOut();
        Host.RunFor(2); // the stand-in ads load
        // The connection is changed after the ads have loaded and before the video is asked for,
        // so the offline row fails at the request.
        Engine.Device.DeviceInfo.Of(World).InternetReachable = online;
        fx.Restock.VideoWatchedFromFoodPanel();
        new Ads.AdPlayer(Host).PlayOut();
        Host.Step(2);
        Assert.Equal(online, fx.Hub.isCameraMoveTowardPosition);
        Assert.Equal(online, !fx.Restock.Object.ActiveSelf);
        // True in both rows: a rewarded video has used the flag, and one that failed must have
        // cleared it, or the next flight would pan.
        Assert.False(fx.Drones.IsVideoWatchedFromPanel);
        // A later video from the stall screen does not pan for the one that was never rewarded.
        Engine.Device.DeviceInfo.Of(World).InternetReachable = true;
        if (!online)
        {
            fx.Restock.objectsGiveFromStallRewardedVideo();
            Host.Step(2);
            Assert.False(fx.Hub.isCameraMoveTowardPosition);
        }
        // Both rows end with a full stall, the offline one through the second video.
        Assert.True(Host.RunUntil(() => fx.Stall.stallObjectsToSale_Count == 20, 12));
    }
}
