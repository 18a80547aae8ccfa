/*
 * Drives the park gate's booth through simulated time and checks what the player sees, what the
 * pile earns and where visitors go. Load builds the scene and lines visitors up, then Enter and
 * Leave move the player on and off the stand, and the tests step the host by the booth's own
 * timing constants. A ticket shows as a note in the gate pile, so Notes serves as the count of
 * served visitors, except for a VIP, who leaves two. Serving starts only after the stay and the
 * glide, unless StartHired takes the player out of it.
 */
using System.Numerics;
using Engine;
using Engine.Device;

namespace Game.Tests.Park;

/// <summary>The booth cycle at the park gate: entering, staying, leaving, the park-full rule, fares, the move-up and refill, the hired mode.</summary>
public class BoothGateTests : GameTest
{
    private BoothFixture fx = null!;
    private RidesFixture Ride => fx.Ride;
    /// <summary>
    /// In joining order, so queued[0] is the head that gets the first ticket.
    /// </summary>
    private readonly List<AIPerson_Park> queued = new();
    /// <summary>
    /// These visitors are in the park's outside list but not in the gate queue; index 0 is the next
    /// one to be let in.
    /// </summary>
    private readonly List<AIPerson_Park> outside = new();

    /// <summary>
    /// Brings the scene to the point where a ticket can be sold at once: the queue joined, its
    /// visitors standing on their points and the head ready. The tutorial flag is stored before the
    /// scene loads, and a test that wants the tutorial leaves it unset.
    /// </summary>
    private void Load(int inQueue, int waitingOutside = 0, bool vipHead = false, int points = 5, bool tutorialDone = true)
    {
        if (tutorialDone) Store.SetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, 1);
        fx = new BoothFixture { GatePoints = points };
        Host.Load(fx.Build);
        Host.Step(2);
        for (int i = 0; i < inQueue; i++)
        {
            // Spawned two units beside the queue's points, so they have to walk after joining.
            // Only the first can be a VIP.
            var v = Ride.Visitor(World, new Vector3(18, 0, -5 - i * 0.9f), vip: vipHead && i == 0);
            queued.Add(v);
        }
        for (int i = 0; i < waitingOutside; i++)
        {
            var v = Ride.Visitor(World, new Vector3(10, 0, -15 - i));
            outside.Add(v);
            Ride.Park.peoplesOutSideThePark.Add(v.Object);
        }
        Host.Step();
        foreach (var v in queued) fx.GateQueue.Join(v.Object);
        // && binds tighter than ||, so an empty queue passes at once, while a filled one must have
        // a ready head and all its visitors on their points within 10 s.
        Assert.True(Host.RunUntil(() => inQueue == 0 || fx.GateQueue.IsHeadReady && queued.All(v => v.isReached), 10));
    }

    /// <summary>
    /// The step after the move lets the trigger volume notice the player before the caller asserts.
    /// </summary>
    private void Enter() { Ride.PlayerTo(fx.GateStand); Host.Step(); }
    private void Leave() { Ride.PlayerTo(RidesFixture.PlayerAway); Host.Step(); }
    private int Notes => fx.GatePile.CashObjects.Count;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Stepping_in_and_out_within_1_s_glides_nowhere_and_gives_the_drone_button_its_state_back(bool interactable)
    {
        Load(inQueue: 2);
        Ride.DroneButton.Interactable = interactable;
        Enter();
        Assert.True(fx.Gate.isEnter);
        Assert.False(Ride.DroneButton.Interactable);
        // Half a second is shorter than the stay, so the player is gone before a glide could be
        // asked for.
        Host.RunFor(0.5);
        Leave();
        // Waits well past the moment the stay would have ended, to show that the abandoned entry
        // does not act late.
        Host.RunFor(2);
        Assert.Equal(0, fx.Gate.GlideRequests);
        Assert.False(fx.Ring.ActiveSelf);
        // The button returns to what it was before entering. Simply enabling it on leaving would
        // fail the case that starts with false.
        Assert.Equal(interactable, Ride.DroneButton.Interactable);
        Assert.Equal(0, Notes);
        Assert.True(fx.Gate.parkEntryGateUnlockSign!.ActiveSelf);
    }

    [Fact]
    public void A_player_who_stays_glides_onto_the_stand_and_the_ready_head_is_served_at_once()
    {
        Load(inQueue: 2);
        Enter();
        // The stay, then the glide, plus 0.05 s of slack so that the check falls just after the
        // glide's end and before the pose has run its time.
        Host.RunFor(TicketBooth.StaySeconds + GameplayScript_Handler.GlideSeconds + 0.05);
        Assert.Equal(1, fx.Gate.GlideRequests);
        Assert.True(fx.Ring.ActiveSelf);
        Assert.Equal(fx.GateStand.X, Ride.Player.Position.X, 0.05f);
        Assert.True(fx.Gate.isStartTicketProcess);
        Assert.True(Ride.PlayerAnimator.GetBool(TicketBooth.isTicketCollect));
        Host.RunFor(TicketBooth.CollectPoseSeconds + 0.05);
        // The note and the fare arrive only once the collect pose has been held for
        // CollectPoseSeconds.
        Assert.Equal(1, Notes);
        Assert.Equal(fx.GatePrice, fx.GatePile.cashCountInCollector);
        Assert.Contains(queued[0].Object, Ride.QueueList[0].peoplesInTicktingLineStorage); // placed in the ride's queue
        Assert.Equal(1, DeviceInfo.Of(World).HapticCount);
    }

    [Fact]
    public void Leaving_during_the_glide_shows_no_ring_and_serves_nobody()
    {
        Load(inQueue: 2);
        Enter();
        // Past the stay but before the glide's end, so the request has been made and the arrival
        // is still to come.
        Host.RunFor(TicketBooth.StaySeconds + 0.1);
        Assert.Equal(1, fx.Gate.GlideRequests);
        // The player is out of the volume before the glide ends (here the volume moves off it).
        fx.Gate.Transform.Position += new Vector3(0, 0, 30);
        Host.Step(2);
        Assert.False(fx.Gate.isEnter);
        // Lets the glide run out. It still finishes, but its arrival must not start the ring or
        // the polling, since the player is no longer inside.
        Host.RunFor(GameplayScript_Handler.GlideSeconds);
        Assert.False(Ride.Hub.IsGliding);
        Assert.False(fx.Ring.ActiveSelf);
        Assert.False(fx.Gate.IsPolling);
        Assert.Equal(0, Notes);
    }

    [Fact]
    public void Leaving_and_coming_back_quickly_runs_one_glide_and_one_poll()
    {
        Load(inQueue: 4);
        Enter();
        Host.RunFor(0.6);
        Leave();
        Host.RunFor(0.1);
        Enter();
        // The first entry is now about 1.3 s old and the second only 0.6 s. A stay timer that
        // survived leaving would have asked for a glide by now.
        Host.RunFor(0.6); // the first entry's stay is over: it must do nothing
        Assert.Equal(0, fx.Gate.GlideRequests);
        // The second entry is now about 1.1 s old, so its own stay has ended and gives the single
        // glide.
        Host.RunFor(0.5);
        Assert.Equal(1, fx.Gate.GlideRequests);
        Host.RunFor(6);
        Assert.Equal(1, fx.Gate.GlideRequests);
        // Waiting for a ready head and serving one exclude each other. Either may be true here, or
        // neither, but not both.
        Assert.False(fx.Gate.IsPolling && fx.Gate.IsCycleRunning);
        // Served visitors may still be in the ride's queue or already inside the park, so the two
        // counts together must give the four who were served.
        Assert.Equal(4, Ride.QueueList[0].Count + Ride.Park.peoplesInsideThePark.Count);
        Assert.Equal(4, Notes); // one note per visitor, nobody served twice
    }

    [Fact]
    public void The_gate_admits_at_149_inside_and_at_150_says_PARK_FULL_once_per_spell()
    {
        Load(inQueue: 4);
        // Sets the counter directly, without real visitors, so that one place is left below the
        // limit of 150.
        Ride.Park.numberOfPeoplesInSideThePark = 149;
        int shown = 0;
        bool wasShown = false;
        // Steps tick by tick and counts the changes from hidden to shown. wasShown lives outside
        // the function, so a bar still visible when one call ends is not counted again by the
        // next.
        void Watch(double seconds)
        {
            for (int t = 0; t < World.TicksFor(seconds); t++)
            {
                Host.Step();
                bool now = fx.NotificationBar.ActiveSelf;
                if (now && !wasShown) shown++;
                wasShown = now;
            }
        }
        Enter();
        Watch(5);
        Assert.Equal(1, Notes); // the one at 149 got in; the park now holds 150
        Assert.Equal(150, Ride.Park.numberOfPeoplesInSideThePark);
        Assert.Equal(1, shown);
        Assert.Equal(ParkManagerScript_Handler.ParkFullText, Ride.Park.parkPeopleNotificationBar_Txt!.Text);
        // The player stays and visitors still wait, yet the bar must not come up a second time
        // within the same spell.
        Watch(6);
        Assert.Equal(1, shown);
        Assert.Equal(1, Notes);

        // Leaving and coming back tells the player again.
        Leave();
        Watch(0.5);
        Enter();
        Watch(4);
        Assert.Equal(2, shown);

        // Frees one place while the player is still at the booth. The gate has to notice it by
        // itself and sell one more ticket without a new entry.
        Ride.Park.numberOfPeoplesInSideThePark = 149;
        Watch(3);
        Assert.Equal(2, Notes);
    }

    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 2, 2)]
    public void A_fare_is_one_note_and_the_price_and_a_VIP_pays_two_notes_and_twice(bool vip, int notes, int prices)
    {
        Load(inQueue: 1, vipHead: vip);
        Enter();
        // Stops just after the first note is due. A VIP's second note comes later, so both cases
        // show one note here and only the 0.3 s that follow tell them apart.
        Host.RunFor(TicketBooth.StaySeconds + GameplayScript_Handler.GlideSeconds + TicketBooth.CollectPoseSeconds + 0.05);
        Assert.Equal(1, Notes);
        Host.RunFor(0.3);
        Assert.Equal(notes, Notes);
        // With the price at 5, an ordinary visitor brings 5 and a VIP 10.
        Assert.Equal(prices * fx.GatePrice, fx.GatePile.cashCountInCollector);
    }

    [Fact]
    public void After_a_ticket_the_queue_moves_up_and_one_visitor_comes_from_outside()
    {
        // Starts with a full queue: five visitors on five points. A ticket leaves four, the refill
        // brings it back to five, and the outside list drops from three to two.
        Load(inQueue: 5, waitingOutside: 3, points: 5);
        Enter();
        Host.RunFor(TicketBooth.StaySeconds + GameplayScript_Handler.GlideSeconds + TicketBooth.CollectPoseSeconds + 0.05);
        var head = queued[0];
        // Hand-over, pose end, four moves 0.1 s apart, 0.5 s: then the refill.
        Host.RunFor(TicketBooth.CollectPoseEndSeconds + 4 * TicketBooth.MoveUpStep + TicketBooth.MoveUpEnd + 0.02);
        Assert.DoesNotContain(head.Object, fx.GateQueue.peoplesInTicktingLineStorage);
        // Each remaining visitor is sent one point forward: queued[1] to point 0, up to queued[4]
        // to point 3. That frees point 4 for the newcomer.
        for (int i = 0; i < 4; i++)
            Assert.Equal(fx.GateQueue.peoplesStandingPoints[i]!.Transform.Position, queued[i + 1].Target, new Vector3Near(0.01f));
        Assert.Equal(5, fx.GateQueue.Count);
        Assert.Same(outside[0].Object, fx.GateQueue.peoplesInTicktingLineStorage[4]);
        Assert.Equal(fx.GateQueue.peoplesStandingPoints[4]!.Transform.Position, outside[0].Target, new Vector3Near(0.01f));
        Assert.Equal(2, Ride.Park.peoplesOutSideThePark.Count);
    }

    [Fact]
    public void With_nobody_outside_the_queue_shrinks_by_one_per_ticket()
    {
        Load(inQueue: 3);
        Enter();
        Host.RunFor(TicketBooth.StaySeconds + GameplayScript_Handler.GlideSeconds + 0.05);
        Assert.True(Host.RunUntil(() => Notes == 1, 5));
        // The note comes before the cycle ends, so the count is read only after the process flag
        // has dropped.
        Assert.True(Host.RunUntil(() => !fx.Gate.isStartTicketProcess, 5));
        Assert.Equal(2, fx.GateQueue.Count);
    }

    [Fact]
    public void A_hired_gate_ignores_the_player_and_serves_without_pose_sound_or_pulse()
    {
        Load(inQueue: 3);
        fx.Gate.StartHired();
        // Hiring opens the booth at once: the ring is on with no player near and no stay or glide.
        Assert.True(fx.Ring.ActiveSelf);
        Enter();
        Host.RunFor(1.5);
        Leave();
        // A player leaving would normally close the booth. In hired mode the entered state and the
        // ring must survive it.
        Assert.True(fx.Gate.isEnter);
        Assert.True(fx.Ring.ActiveSelf);
        Assert.Equal(0, fx.Gate.GlideRequests);
        // All three are served with the player away, which shows that the hired booth needs nobody
        // on the stand.
        Assert.True(Host.RunUntil(() => Notes == 3, 10));
        Assert.Equal(0, DeviceInfo.Of(World).HapticCount);
        Assert.False(Ride.PlayerAnimator.GetBool(TicketBooth.isTicketCollect));
        Assert.False(SoundManager._SoundManager!.ticketCollectingSource!.IsPlaying);
    }

    [Fact]
    public void A_collect_pose_set_by_a_pass_is_cleared_by_it_even_when_the_gate_is_hired_meanwhile()
    {
        Load(inQueue: 2);
        Enter();
        Host.RunFor(TicketBooth.StaySeconds + GameplayScript_Handler.GlideSeconds + 0.1);
        Assert.True(Ride.PlayerAnimator.GetBool(TicketBooth.isTicketCollect));
        // Hires the booth while a pass begun by the player is still holding the pose. Hired passes
        // do not set the pose, so that pass itself has to clear it, or the player would stay stuck
        // in it.
        fx.Gate.StartHired();
        Assert.True(Host.RunUntil(() => Notes == 2, 10));
        Host.RunFor(1);
        Assert.False(Ride.PlayerAnimator.GetBool(TicketBooth.isTicketCollect));
        Assert.False(fx.Gate.isStartTicketProcess);
    }

    [Fact]
    public void In_the_tutorial_the_ticket_that_empties_the_gate_points_on_to_the_ride_booth_and_saves_the_step()
    {
        Load(inQueue: 2, tutorialDone: false);
        Enter();
        Assert.True(Host.RunUntil(() => Notes == 1, 5));
        Host.RunFor(1);
        Assert.False(fx.Arrow.ActiveSelf); // the queue is not empty yet
        Assert.True(Host.RunUntil(() => fx.Arrow.ActiveSelf, 5));
        // The arrow shows first and the step is saved only after TutorialPause, so at this moment
        // the stored value is still 0.
        Assert.Equal(0, Store.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref));
        Host.RunFor(ParkOutSideTicketCollectorTrigger.TutorialPause + 0.1);
        Assert.Equal(1, Store.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref));
    }
}
