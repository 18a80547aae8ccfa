/*
 * Follows a VIP from the helicopter's arrival to the hire and the helicopter's return, using the
 * scene from VipFixture. Load seeds the store and builds the scene, Land shows the helicopter and
 * waits for the pad, and HoldPad stands the player there until the pop-up opens. Tests then call
 * the pad's reward method themselves, so no ad has to play. At 60 steps a second a hold takes 30
 * ticks of standing and 51 of filling, about 1.35 s, and many waits are chosen to be longer than
 * that.
 */
using System.Numerics;
using Engine;
using Game.Tests.Park;

namespace Game.Tests.Vip;

/// <summary>VIP clients by helicopter: the arrival and landing, the hire pad's hold, the hire and the placement, the departure and the return.</summary>
public class VipTests : GameTest
{
    private VipFixture fx = null!;

    private void Load(VipFixture? fixture = null, int vipKey = 0)
    {
        // Both tutorial keys are set before the scene loads, so it starts as for a player who has
        // finished them.
        Store.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 1);
        Store.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        // Zero leaves the key unwritten, as for a player to whom no helicopter has come.
        if (vipKey > 0) Store.SetInt(GameConstants.vipCustomerComingPref, vipKey);
        fx = fixture ?? new VipFixture();
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>
    /// Returns when the pad shows, which is slightly before touchdown; a test that needs the final
    /// position must also wait for HasLanded.
    /// </summary>
    private void Land()
    {
        fx.Park.helicopter!.SetActive(true);
        Assert.True(Host.RunUntil(() => fx.Pad.Object.ActiveSelf, 10), "the helicopter never landed");
    }

    /// <summary>Stands on the pad until the pop-up opens; the ticks from stepping on.</summary>
    private int HoldPad()
    {
        fx.Ride.PlayerTo(fx.Pad.Transform.Position);
        // Lets the pad notice the player. This step is not counted in the returned ticks.
        Host.Step();
        int ticks = 0;
        // The bound of 300 ticks, 5 s, turns a pop-up that never opens into a failed check instead
        // of an endless loop.
        while (!fx.Screen.ActiveSelf && ticks < 300) { Host.Step(); ticks++; }
        Assert.True(fx.Screen.ActiveSelf, "the pop-up never opened");
        return ticks;
    }

    [Fact]
    public void A_shown_helicopter_seats_one_vip_flies_in_lands_and_shows_its_pad_with_that_vip()
    {
        Load();
        Land();
        int n = fx.Helicopter.randomVipPeopleNumber;
        Assert.InRange(n, 0, fx.SeatedVips - 1);
        // Exactly one seat is active, the one whose index is the helicopter's random number.
        for (int i = 0; i < fx.SeatedVips; i++) Assert.Equal(i == n, fx.Helicopter.vipPeoples[i]!.ActiveSelf);
        // The pad shows as the helicopter's volume meets the helipad, just before it sets down.
        Assert.True(Host.RunUntil(() => fx.Helicopter.HasLanded, 2));
        Assert.Equal(fx.Helicopter.landingPoint!.Transform.Position, fx.Helicopter.Transform.Position, new Vector3Near(0.01f));
        // The landing hands the helicopter's number to the pad, so the pop-up and the hire use the
        // same VIP.
        Assert.Equal(n, fx.Pad.currentVipClientPersonNumber);
        Assert.True(fx.PadImage.ActiveSelf);
    }

    [Fact]
    public void Holding_the_pad_opens_the_popup_with_the_flights_vip_on_the_51st_fill_step()
    {
        Load();
        Land();
        int ticks = HoldPad();
        Assert.InRange(ticks, 30 + 51 - 1, 30 + 51 + 1);
        Assert.True(fx.Camera.ActiveSelf);
        Assert.True(fx.Pad.VipAIModelsforPopup[fx.Pad.currentVipClientPersonNumber]!.ActiveSelf);
        fx.Pad.CloseVipScreen();
        Assert.False(fx.Screen.ActiveSelf || fx.Camera.ActiveSelf);
        Assert.Equal(1f, fx.Pad.Fill); // full until the player steps off
        // Longer than a whole hold, so a fill restarting under a player who never stepped off
        // would reopen the pop-up.
        Host.RunFor(2);
        Assert.False(fx.Screen.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hired_vip_steps_out_in_the_area_and_is_placed_ahead_of_the_newcomers_without_touching_the_outside_count(bool newcomersWaiting)
    {
        Load();
        var waiting = newcomersWaiting ? fx.Ride.Visitor(World, new Vector3(5, 0, 0)) : null;
        if (waiting is not null) fx.Park.peoplesWaitInsideTheParkWaitingArea.Add(waiting.Object);
        // Taken before the hire, so the checks below measure only what the VIP changes.
        int inside = fx.Park.numberOfPeoplesInSideThePark, outside = fx.Park.numberOfPeoplesOutSideThePark;
        Land();
        HoldPad();
        int n = fx.Pad.currentVipClientPersonNumber;
        fx.Pad.getVipClientFromRewardedVideo();
        Host.Step(2);

        var vip = Assert.Single(fx.Vips);
        Assert.True(vip.isVipPeople && vip.Enabled);
        // Compares only the start of the name, which leaves room for a suffix on the copy.
        Assert.StartsWith(fx.Ride.Hub.vipAIPeoplesPrefab[n]!.Name, vip.Name);
        var b = fx.SpawnArea.Bounds;
        var at = vip.Transform.Position;
        Assert.InRange(at.X, b.Min.X - 0.6f, b.Max.X + 0.6f); // the agent snaps onto the ground nearby
        Assert.InRange(at.Z, b.Min.Z - 0.6f, b.Max.Z + 0.6f);
        Assert.False(fx.Helicopter.vipPeoples[n]!.ActiveSelf);
        // With a newcomer waiting the VIP goes to the front of the waiting list; with none it goes
        // straight into the first booth's queue.
        if (newcomersWaiting) Assert.Same(vip.Object, fx.Park.peoplesWaitInsideTheParkWaitingArea[0]);
        else Assert.Contains(vip.Object, fx.Ride.QueueList[0].peoplesInTicktingLineStorage);
        Assert.Equal(inside + 1, fx.Park.numberOfPeoplesInSideThePark);
        Assert.Equal(outside, fx.Park.numberOfPeoplesOutSideThePark);
        Assert.DoesNotContain(vip.GetComponent<Engine.Navigation.NavAgent>()!, fx.Park.AiPeopleInpark);
        Assert.False(fx.Screen.ActiveSelf || fx.Camera.ActiveSelf || fx.PadImage.ActiveSelf);
        Assert.Equal(0f, fx.Pad.Fill);
    }

    [Fact]
    public void After_a_hire_the_helicopter_lifts_off_is_gone_4_s_later_and_returns_60_s_after_with_a_vip_that_lands_again()
    {
        Load();
        Land();
        fx.Pad.getVipClientFromRewardedVideo();
        double hired = World.Time;
        var anim = fx.Helicopter.GetComponent<Engine.Animation.Animator>()!;
        Assert.True(Host.RunUntil(() => anim.GetBool(HelicopterHandler.isMoveAway), 2));
        // Lift-off comes 0.5 s after the hire; the upper limit allows about three ticks of delay.
        Assert.InRange(World.Time - hired, 0.5, 0.55);
        Assert.True(fx.Pad.IsHelicopterLeaving);
        Assert.True(Host.RunUntil(() => !fx.Park.helicopter!.ActiveSelf, 6));
        double gone = World.Time;
        // The 4 s also count from the hire, so the helicopter is in its departure for about 3.5 s.
        Assert.InRange(gone - hired, 4.0, 4.05);
        Assert.False(fx.Pad.Object.ActiveSelf);
        Assert.Single(fx.Vips);

        // 59.5 s and then at most 1 s more place the return within half a second of 60 s after it
        // vanished.
        Host.RunFor(59.5);
        Assert.False(fx.Park.helicopter!.ActiveSelf);
        Assert.True(Host.RunUntil(() => fx.Park.helicopter!.ActiveSelf, 1));
        Assert.False(anim.GetBool(HelicopterHandler.isMoveAway)); // the animator's reset on show
        Assert.True(Host.RunUntil(() => fx.Pad.Object.ActiveSelf, 10), "the second helicopter never landed");
        // The departing state must be cleared by the new landing, or the hold below would not
        // fill.
        Assert.False(fx.Helicopter.IsDeparting);
        HoldPad();
        fx.Pad.getVipClientFromRewardedVideo();
        Host.Step(2);
        Assert.Equal(2, fx.Vips.Count);
    }

    [Fact]
    public void A_player_on_the_pad_when_the_next_helicopter_lands_starts_filling_at_once()
    {
        Load();
        Land();
        HoldPad();
        fx.Pad.getVipClientFromRewardedVideo();
        // The player stays on the pad through the departure, the wait and the next landing.
        Assert.True(Host.RunUntil(() => !fx.Pad.Object.ActiveSelf, 6));
        // 70 s covers the 60 s wait and up to 10 s of flight.
        Assert.True(Host.RunUntil(() => fx.Pad.Object.ActiveSelf, 70));
        Assert.True(Host.RunUntil(() => fx.Screen.ActiveSelf, 3), "the standing player's first step was ignored");
    }

    [Fact]
    public void No_fill_starts_while_the_helicopter_is_leaving_and_a_second_reward_hires_no_second_vip()
    {
        Load();
        Land();
        fx.Pad.getVipClientFromRewardedVideo();
        // Called in the same tick as the first, before the departure begins, so the hire itself
        // must refuse the repeat.
        fx.Pad.getVipClientFromRewardedVideo();
        Assert.True(Host.RunUntil(() => fx.Pad.IsHelicopterLeaving, 2));
        fx.Ride.PlayerTo(fx.Pad.Transform.Position);
        // Long enough for a full hold, yet it ends about 2.5 s after the hire, before the pad goes
        // at 4 s.
        Host.RunFor(2);
        Assert.Equal(0f, fx.Pad.Fill);
        Assert.False(fx.Screen.ActiveSelf);
        Assert.Single(fx.Vips);
    }

    [Fact]
    public void A_vip_number_beyond_the_templates_is_logged_and_skipped()
    {
        Load(new VipFixture { SeatedVips = 3 });
        Land();
        // Set after the landing, which assigns the number itself and would overwrite an earlier
        // value.
        fx.Pad.currentVipClientPersonNumber = 2; // the hub has two templates
        HoldPad();
        fx.Pad.getVipClientFromRewardedVideo();
        Host.Step(2);
        Assert.Empty(fx.Vips);
        Assert.True(Host.LogSink.Contains("no visitor template", LogLevel.Error));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_launch_brings_the_helicopter_60_s_after_the_park_starts_once_the_first_has_come(int key, bool comes)
    {
        Load(vipKey: key);
        Assert.False(fx.Park.helicopter!.ActiveSelf);
        // 59 s and then 61 s bracket the 60 s mark. With key 0 the helicopter stays hidden past
        // it.
        Host.RunFor(59);
        Assert.False(fx.Park.helicopter!.ActiveSelf);
        Host.RunFor(2);
        Assert.Equal(comes, fx.Park.helicopter!.ActiveSelf);
    }

    [Fact]
    public void A_lost_connection_closes_the_popup_and_the_helicopter_stays()
    {
        Load();
        Land();
        HoldPad();
        fx.Ride.Hub.ConnectionLost.Run(World.Log);
        Assert.False(fx.Screen.ActiveSelf || fx.Camera.ActiveSelf);
        Assert.True(fx.Park.helicopter!.ActiveSelf && fx.Pad.Object.ActiveSelf);
        fx.Ride.PlayerTo(RidesFixture.PlayerAway);
        // The exit has to register so that the fill empties; a pad still full would not open the
        // pop-up again.
        Host.Step(2);
        HoldPad(); // stepping off and on fills it again
    }
}
