/*
 * Takes hired collectors from the first video to their daily work. Load stores the starting video
 * counts and tutorial flags, then builds the scene; FillOpen stands the player on a pad until the
 * hire screen opens. Rewards are mostly given by calling the pad directly, with one test going
 * through the button and a played ad. A pad needs two videos, after which it switches itself off,
 * shows its collector and puts the booth in its hired state. Later tests check the booths'
 * behaviour once hired and the collector's change between dancing and working.
 */
using System.Numerics;
using Engine;
using Game.Tests.Ads;

namespace Game.Tests.Collectors;

/// <summary>Hired booth collectors: the hire pad's videos and key, the shared screen, the hired booths and the collector's dance and work.</summary>
public class CollectorTests : GameTest
{
    private CollectorFixture fx = null!;

    /// <summary>
    /// All values go into Store before loading, so that the scene starts from them. A count of 0
    /// writes nothing, which leaves the key absent as for a player who has never watched a video.
    /// </summary>
    private void Load(int rideVideos = 0, int gateVideos = 0)
    {
        Store.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        Store.SetInt(GameConstants.BringPersonFromBusPointTutorialPref, 1);
        if (rideVideos > 0) Store.SetInt(CollectorFixture.RideKey, rideVideos);
        if (gateVideos > 0) Store.SetInt(CollectorFixture.GateKey, gateVideos);
        fx = new CollectorFixture();
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>Stands on <paramref name="pad"/> until the screen opens; the ticks counted from stepping on.</summary>
    private int FillOpen(UnlockTicketCollectorPersonTrigger pad)
    {
        fx.PlayerTo(pad.Transform.Position);
        Host.Step();
        int ticks = 0;
        // Opening takes a 0.5 s wait plus 51 fill steps; the limit of 300 ticks, about 5 s, turns
        // a pad that never opens into a clear failure instead of an endless loop.
        while (!fx.Screen.Object.ActiveSelf && ticks < 300) { Host.Step(); ticks++; }
        Assert.True(fx.Screen.Object.ActiveSelf, "the hire screen never opened");
        return ticks;
    }

    [Theory]
    [InlineData(0, "0/2")]
    [InlineData(1, "1/2")]
    public void A_pad_short_of_its_videos_is_on_with_an_empty_ring_and_opens_the_screen_with_its_count(int videos, string text)
    {
        Load(rideVideos: videos);
        Assert.True(fx.RidePad.Object.ActiveSelf);
        Assert.False(fx.RideCollector.Object.ActiveSelf);
        Assert.Equal(0f, fx.RidePad.Fill);
        FillOpen(fx.RidePad);
        Assert.Equal(text, fx.CountText.Text);
        Assert.Same(fx.RidePad, fx.Screen.TicketCollectorPersonTrigger);
        Assert.True(fx.PopupModel.ActiveSelf);
        Assert.True(fx.Ride.Hub.PopupRenderCamera!.ActiveSelf);
    }

    [Fact]
    public void A_pad_with_both_videos_switches_itself_off_at_start_and_its_collector_serves_from_the_first_frame()
    {
        Load(rideVideos: 2, gateVideos: 2);
        Assert.False(fx.RidePad.Object.ActiveSelf);
        Assert.False(fx.GatePad.Object.ActiveSelf);
        Assert.True(fx.RideCollector.Object.ActiveSelf);
        Assert.True(fx.NextObject.ActiveSelf);
        var ride = fx.Ride.Booths[0];
        // Nobody has walked to the booth; the hire alone has to set it as entered and show its
        // ring.
        Assert.True(ride.isEnter && ride.isTicketCollectorHire && ride.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
        var gate = fx.Booths.Gate;
        Assert.True(gate.isEnter && gate.isTicketCollectorHire && fx.Booths.Ring.ActiveSelf);
        Assert.False(gate.parkEntryGateUnlockSign!.ActiveSelf);
        // Shown again (the park's objects are shown once more), a hired pad goes off at once.
        fx.RidePad.Object.SetActive(true);
        Host.Step();
        Assert.False(fx.RidePad.Object.ActiveSelf);
        Assert.True(fx.RideCollector.Object.ActiveSelf);
    }

    [Fact]
    public void The_screen_opens_after_the_half_second_wait_on_the_51st_fill_step_and_not_before()
    {
        Load();
        fx.PlayerTo(fx.RidePad.Transform.Position);
        Host.Step();
        // One reading per tick, starting after the step that put the player on the pad.
        var fills = new List<float>();
        for (int i = 0; i < 200 && !fx.Screen.Object.ActiveSelf; i++)
        {
            Host.Step();
            fills.Add(fx.RidePad.Fill);
        }
        Assert.True(fx.Screen.Object.ActiveSelf);
        // The ring can hold a value for several ticks, so distinct values are counted rather than
        // readings. The 50th step ends just under 1 because steps of about 0.02 do not add up
        // exactly in float; the 51st brings it to 1.
        Assert.Equal(51, fills.Distinct().Count(f => f > 0f));
        Assert.Equal(1f, fills[^1]);
        Assert.True(fills[^2] < 1f && fills[^2] > 0.99999f, $"the 50th step left {fills[^2]}");
        // Half a second is 30 ticks at 60 a second, with one tick allowed either way.
        int waitTicks = fills.Count(f => f == 0f);
        Assert.InRange(waitTicks, 29, 31); // the 0.5 s before the first step
    }

    /// <summary>
    /// 0.3 s ends inside the 0.5 s wait, so the ring has not moved yet; 1.1 s leaves about 0.6 s of
    /// filling, so it is part full. Leaving must empty it in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0f)]
    [InlineData(1.1, 0f)]
    public void Stepping_off_empties_the_ring_at_once_and_a_short_stand_never_moves_it(double seconds, float after)
    {
        Load();
        fx.PlayerTo(fx.RidePad.Transform.Position);
        Host.Step();
        Host.RunFor(seconds);
        if (seconds < HoldToOpenPad.EnterWait) Assert.Equal(0f, fx.RidePad.Fill);
        else Assert.InRange(fx.RidePad.Fill, 0.3f, 0.9f);
        fx.PlayerAway();
        Host.Step();
        Assert.Equal(after, fx.RidePad.Fill);
        // Waits on after leaving, so a fill that kept running in the background would raise the
        // ring or open the screen.
        Host.RunFor(2);
        Assert.Equal(0f, fx.RidePad.Fill);
        Assert.False(fx.Screen.Object.ActiveSelf);
    }

    [Fact]
    public void Leaving_with_the_screen_open_keeps_it_open_and_its_videos_count_for_that_pad_the_second_hiring()
    {
        Load();
        FillOpen(fx.RidePad);
        fx.PlayerAway();
        Host.Step();
        Assert.Equal(0f, fx.RidePad.Fill);
        Assert.True(fx.Screen.Object.ActiveSelf);
        // The player is off the pad, yet the reward still counts, because it belongs to the pad
        // that receives it and not to where the player stands.
        fx.RidePad.getTicketCollectorPersonWithRewarded();
        // Looks at the durable values, so the first video must already be saved before the second
        // is watched.
        Assert.Equal(1, Store.Durable[CollectorFixture.RideKey].Int);
        Assert.Equal("1/2", fx.CountText.Text);
        Assert.True(fx.Screen.Object.ActiveSelf);
        fx.RidePad.getTicketCollectorPersonWithRewarded();
        Host.Step(2);
        Assert.False(fx.Screen.Object.ActiveSelf);
        Assert.False(fx.PopupModel.ActiveSelf);
        Assert.False(fx.RidePad.Object.ActiveSelf);
        Assert.True(fx.RideCollector.Object.ActiveSelf);
        Assert.True(fx.NextObject.ActiveSelf);
        Assert.Equal(2, Store.Durable[CollectorFixture.RideKey].Int);
        Assert.Contains(CollectorFixture.RideEvent, EventNames(Analytics));
        // A late reward for a finished hire counts nothing more.
        fx.RidePad.getTicketCollectorPersonWithRewarded();
        Assert.Equal(2, Store.Durable[CollectorFixture.RideKey].Int);
    }

    [Fact]
    public void Filling_a_second_pad_points_the_screen_at_it_and_its_videos_count_for_it_alone()
    {
        Load(rideVideos: 1);
        FillOpen(fx.RidePad);
        Assert.Equal("1/2", fx.CountText.Text);
        fx.PlayerAway();
        Host.Step();
        // Closed by hand, because leaving the pad does not close it and FillOpen would otherwise
        // return at once with the ride pad still on the screen.
        fx.Screen.Object.SetActive(false);
        FillOpen(fx.GatePad);
        Assert.Same(fx.GatePad, fx.Screen.TicketCollectorPersonTrigger);
        Assert.Equal("0/2", fx.CountText.Text);
        Assert.True(Host.Click(fx.WatchButton)); // the button asks the pad on the screen
        var player = new AdPlayer(Host);
        // Steps the ad only until the gate's count reaches 1, with a limit of 40 so that a lost
        // reward fails with details.
        Assert.True(Host.RunUntil(() => { player.Step(); return Store.GetInt(CollectorFixture.GateKey) == 1; }, 40),
            $"the video never counted (seen {player.Seen.Count}, closed {player.Closed})");
        // Plays the ad to its end; the count must still be 1 afterwards, so one video is never
        // counted twice.
        player.PlayOut();
        Assert.Equal(1, Store.GetInt(CollectorFixture.GateKey));
        Assert.Equal(1, Store.GetInt(CollectorFixture.RideKey));
        Assert.Equal("1/2", fx.CountText.Text);
    }

    [Fact]
    public void A_hired_gate_hides_its_sign_shows_its_ring_and_ignores_the_player_walking_in_and_out()
    {
        Load(gateVideos: 2);
        var gate = fx.Booths.Gate;
        fx.PlayerTo(fx.Booths.GateStand);
        Host.RunFor(2);
        fx.PlayerAway();
        Host.RunFor(1);
        // Together with the unchanged flags below, shows that walking in and out caused no request
        // on a gate that its collector runs.
        Assert.Equal(0, gate.GlideRequests);
        Assert.True(gate.isEnter && gate.isTicketCollectorHire);
        Assert.True(fx.Booths.Ring.ActiveSelf);
        Assert.False(gate.parkEntryGateUnlockSign!.ActiveSelf);
        Assert.True(fx.Ride.DroneButton.Interactable);
    }

    [Fact]
    public void A_collector_hired_while_the_player_serves_its_booth_gives_the_player_the_drone_button_back()
    {
        // One video is already stored, so the single reward below completes the hire while the
        // player is still at the booth.
        Load(rideVideos: 1);
        var booth = fx.Ride.Booths[0];
        fx.PlayerTo(fx.Ride.Stand(0));
        Host.RunFor(2);
        Assert.True(booth.isEnter);
        Assert.False(fx.Ride.DroneButton.Interactable);
        fx.RidePad.getTicketCollectorPersonWithRewarded();
        Host.Step(2);
        Assert.True(booth.isTicketCollectorHire);
        // The button must come back at the moment of hire. Walking out of a hired booth no longer
        // changes anything, so there would be no later point at which the player got it back.
        Assert.True(fx.Ride.DroneButton.Interactable);
        // Walking out of a hired booth changes nothing.
        fx.PlayerAway();
        Host.Step(2);
        Assert.True(booth.isEnter && fx.Ride.DroneButton.Interactable);
        Assert.True(booth.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 10)]
    public void The_collector_dances_until_a_visitor_is_ready_then_works_for_its_fixed_time(bool gate, double workSeconds)
    {
        Load(rideVideos: 2, gateVideos: 2);
        var collector = gate ? fx.GateCollector : fx.RideCollector;
        var anim = fx.AnimatorOf(collector);
        // With no visitor queued, the collector must be dancing and not working.
        Host.RunFor(0.5);
        Assert.True(anim.GetBool(TicketCollectorPerson.IsDancing));
        Assert.False(collector.IsWorking);

        var queue = gate ? fx.Booths.GateQueue : fx.Ride.QueueList[0];
        // Each visitor starts at a place chosen for its own queue, and is joined to that queue by
        // hand after one step.
        var at = gate ? new Vector3(18, 0, -5) : new Vector3(-3, 0, 3.5f);
        var v = fx.Ride.Visitor(World, at, itinerary: fx.Ride.Record.Object);
        Host.Step();
        queue.Join(v.Object);
        Assert.True(Host.RunUntil(() => collector.IsWorking, 10), "the collector never took the working pose");
        double started = World.Time;
        Assert.False(anim.GetBool(TicketCollectorPerson.IsDancing));
        Assert.True(Host.RunUntil(() => anim.GetBool(TicketCollectorPerson.IsDancing), workSeconds + 1));
        // Timed from the tick on which work was first seen. The extra 0.05 s allows about three
        // ticks, while finishing early is not accepted.
        Assert.InRange(World.Time - started, workSeconds, workSeconds + 0.05);
        Assert.Equal(0, queue.Count); // the hired booth served the visitor meanwhile
    }

    [Fact]
    public void An_open_screen_closes_when_the_player_leaves_on_a_trip()
    {
        Load();
        FillOpen(fx.RidePad);
        // Sets the hub's flag directly instead of starting a trip; one step must be enough for the
        // screen to notice and close with its pop-up model.
        fx.Ride.Hub.isVehicleActive = true;
        Host.Step();
        Assert.False(fx.Screen.Object.ActiveSelf);
        Assert.False(fx.PopupModel.ActiveSelf);
    }

    [Fact]
    public void A_pad_switched_on_before_the_park_manager_exists_still_finds_the_screen()
    {
        Load();
        var late = World.CreateObject("Late pad");
        // Inactive before the component is added, so the pad first wakes at the SetActive call
        // below, when the park's screen reference is null.
        late.SetActive(false);
        var pad = late.AddComponent<UnlockTicketCollectorPersonTrigger>();
        var park = fx.Ride.Park;
        var screen = park.TicketCollectorUnloackScreen;
        park.TicketCollectorUnloackScreen = null;
        late.SetActive(true);
        Assert.Null(pad.Screen);
        park.TicketCollectorUnloackScreen = screen;
        // The same pad now finds the screen, so an earlier null result must not be remembered.
        Assert.Same(screen, pad.Screen);
    }
}
