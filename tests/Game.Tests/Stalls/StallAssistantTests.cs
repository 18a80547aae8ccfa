/*
 * Tests the assistant who can be hired to run a stall in the player's place. Load builds the stall
 * world and lets it settle for two steps; Hire then starts the hiring routine directly, and the
 * tests follow it by running the clock until a state is reached. The assistant walks to the stall,
 * takes over the booth, serves for HireSeconds, and walks home before counting as free again. Two
 * flags on the stall carry the result: isTicketCollectorHire for the hire and isEnter for somebody
 * serving. The player's own presence must survive all this, including the drone button that
 * serving blocks.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Stalls;

/// <summary>The hired stall assistant: the offer, the walk, 300 s of serving, the walk home, and the player around it.</summary>
public class StallAssistantTests : GameTest
{
    private StallFixture fx = null!;

    private void Load(int speed = 4)
    {
        fx = new StallFixture();
        Host.Load(w =>
        {
            fx.Build(w);
            fx.Assistant.moveSpeed = speed;
        });
        Host.Step(2);
    }

    private TicketCollectorPersonForStall A => fx.Assistant;
    private Vector3 Serve => A.StallPostion!.Transform.Position;

    /// <summary>
    /// Skips the pop-up and its video button and runs the routine that follows a watched video.
    /// </summary>
    private void Hire() => A.StartRoutine(A.UserWatchedVideoForHelperTime());

    /// <summary>
    /// The length is capped at the distance left: 0.3 of 5 moves 0.3, while 500 stops at 5. With
    /// start and end equal there is no direction to walk in, and the point must stay at 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 5f, 5f)]
    [InlineData(0f, 5f, 0.3f, 0.3f)]
    [InlineData(0f, 5f, 500f, 5f)]
    [InlineData(2f, 2f, 1f, 2f)]
    public void A_walking_step_never_passes_its_point(float from, float to, float length, float expected)
    {
        var at = TicketCollectorPersonForStall.Step(new Vector3(from, 0, 0), new Vector3(to, 0, 0), length);
        Assert.Equal(expected, at.X, 5);
    }

    /// <summary>
    /// The high speed is there for overshooting: a step that was not cut short could jump past the
    /// point again and again and never come within ArriveDistance.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(400)]
    public void The_walk_reaches_its_point_at_any_speed_and_the_assistant_serves(int speed)
    {
        Load(speed);
        Hire();
        // Holds before any step has run, so the walk begins as soon as the routine is started.
        Assert.True(A.IsMoving);
        Assert.True(Host.RunUntil(() => fx.Stall.isTicketCollectorHire, 20));
        Assert.True(Vector3.Distance(A.Transform.Position, Serve) <= TicketCollectorPersonForStall.ArriveDistance);
        Assert.False(A.IsMoving);
        Assert.True(fx.Stall.isEnter);
        Assert.True(fx.Stall.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
    }

    [Fact]
    public void The_offer_opens_the_pop_up_and_a_hire_serves_for_300_s_then_walks_home_and_can_be_hired_again()
    {
        Load();
        fx.PlayerTo(StallFixture.AssistantHome);
        Host.Step(2);
        Assert.True(fx.Hub.HireAssistantForStallPopup!.ActiveSelf);
        // One listener while the offer is open and none after it closes, so repeated visits do not
        // pile up handlers on the button.
        Assert.Equal(1, fx.Hub.HireAssistantWatchVideoBtn!.OnClick.ListenerCount);
        fx.PlayerTo(Park.RidesFixture.PlayerAway);
        Host.Step(2);
        Assert.False(fx.Hub.HireAssistantForStallPopup.ActiveSelf);
        Assert.Equal(0, fx.Hub.HireAssistantWatchVideoBtn.OnClick.ListenerCount);

        // The second round proves that the first one restored everything a new hire needs, such as
        // the offer image and the collider.
        for (int round = 0; round < 2; round++)
        {
            Hire();
            Assert.False(A.HireAssistantImage!.ActiveSelf);
            // The collider that triggers the offer is off for the whole hire and comes back once
            // the assistant is home.
            Assert.False(A.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
            Assert.True(A.TimerText!.Object.Parent!.ActiveSelf);
            Assert.True(Host.RunUntil(() => fx.Stall.isTicketCollectorHire, 20));
            double arrived = World.Time;
            Host.RunFor(1.5);
            Assert.Equal("04:59", A.TimerText.Text);
            // 1.5 s have already passed, so this stops at 299.9 s, still hired; the next 0.2 s
            // passes 300 and ends the serving.
            Host.RunFor(TicketCollectorPersonForStall.HireSeconds - 1.6);
            Assert.True(fx.Stall.isTicketCollectorHire);
            Host.RunFor(0.2);
            Assert.False(A.TimerText.Object.Parent.ActiveSelf);
            Assert.True(A.IsMoving);
            // IsHired outlasts the serving and clears only when the walk home is done.
            Assert.True(Host.RunUntil(() => !A.IsHired, 20));
            Assert.True(World.Time - arrived > TicketCollectorPersonForStall.HireSeconds);
            Assert.True(Vector3.Distance(A.Transform.Position, StallFixture.AssistantHome) <= TicketCollectorPersonForStall.ArriveDistance);
            Assert.False(fx.Stall.isTicketCollectorHire);
            Assert.False(fx.Stall.isEnter);
            Assert.False(fx.Stall.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
            Assert.True(A.HireAssistantImage.ActiveSelf);
            Assert.True(A.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void A_hired_assistant_sells_to_the_queue_without_the_players_pose()
    {
        Load();
        var v = fx.Base.Visitor(World, new Vector3(-2, 0, -4), itinerary: fx.Record.Object);
        Host.Step();
        fx.Queue.Join(v.Object);
        Hire();
        Assert.True(Host.RunUntil(() => fx.Stall.stallObjectsToSale_Count == 19, 30));
        // The sale came from the assistant, so the player's ticket collecting pose must not have
        // been switched on.
        Assert.False(fx.Base.PlayerAnimator.GetBool(TicketBooth.isTicketCollect));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_player_serving_when_the_assistant_comes_the_drone_button_comes_back_and_the_booth_goes_back_to_whoever_is_there(bool playerStays)
    {
        Load();
        fx.PlayerTo(StallFixture.StandAt);
        Assert.True(Host.RunUntil(() => fx.Stall.IsPolling, 5));
        // Serving in person takes the drone button away, which is the state the hire then has to
        // untangle.
        Assert.False(fx.Base.DroneButton.Interactable);
        Hire();
        Assert.True(Host.RunUntil(() => fx.Stall.isTicketCollectorHire, 20));
        if (!playerStays)
        {
            fx.PlayerTo(Park.RidesFixture.PlayerAway);
            Host.Step(2);
            // The hired booth ignores the leaving, but not the drone button it took.
            Assert.True(fx.Base.DroneButton.Interactable);
            Assert.True(fx.Stall.isEnter);
        }
        // The 20 s on top of the hire leave time for the walk home.
        Assert.True(Host.RunUntil(() => !A.IsHired, TicketCollectorPersonForStall.HireSeconds + 20));
        Assert.False(fx.Stall.isTicketCollectorHire);
        // The booth ends up matching the player's presence: still entered, image shown and drone
        // button blocked if the player stayed, and the reverse if not.
        Assert.Equal(playerStays, fx.Stall.isEnter);
        Assert.Equal(playerStays, fx.Stall.ticketCollectorTriggerFill_Image!.Object.ActiveSelf);
        Assert.Equal(!playerStays, fx.Base.DroneButton.Interactable);
        // A poll of the hire ends at its next look.
        Host.RunFor(TicketBooth.HiredPollWait + 0.1);
        Assert.Equal(playerStays, fx.Stall.IsPolling);
        if (playerStays)
        {
            // The booth is the player's again: leaving gives the drone button back.
            fx.PlayerTo(Park.RidesFixture.PlayerAway);
            Host.Step(2);
            Assert.False(fx.Stall.isEnter);
            Assert.True(fx.Base.DroneButton.Interactable);
        }
    }

    [Fact]
    public void A_player_pushing_a_trolley_opens_no_offer()
    {
        Load();
        // The tag is changed before the player reaches the assistant, so the entry itself is
        // judged as that of a trolley pusher.
        fx.PlayerObject.Tag = GameTags.CoffeeTransporter;
        fx.PlayerTo(StallFixture.AssistantHome);
        Host.Step(2);
        Assert.False(fx.Hub.HireAssistantForStallPopup!.ActiveSelf);
    }
}
