/*
 * Checks the moves that the hub makes for the player: camera pans, the glide onto a stand, the
 * freeze when a ride opens, the arrival screen and leaving the vehicle, plus the separate top-down
 * camera. Start brings up the scene, and anything the hub needs beforehand is set through
 * Scene.Configure. Timing is checked in world ticks on both sides of a deadline, so a change to a
 * duration in the hub shows up here.
 */
using System.Numerics;
using Engine;
using Engine.Movement;
using Engine.UI;

namespace Game.Tests.Core.Money;

public class PlayerCameraTests : MoneyTest
{
    private SceneObject Mask => Hub.MaskImage!;
    private SceneObject target = null!;

    /// <summary>
    /// Configure has to be assigned before Start, which is when the mask gets hooked to the hub.
    /// The pan target needs a world, so it is made afterwards.
    /// </summary>
    private void StartWithMask()
    {
        Scene.Configure = hub =>
        {
            hub.MaskImage = hub.World.CreateObject("Mask");
            hub.MaskImage.SetActive(false);
        };
        Start();
        target = World.CreateObject("Ride view");
        target.Transform.Position = new Vector3(30f, 20f, 30f);
    }

    /// <summary>
    /// Steps to an absolute time after fromTick, not by a further span, so steps already taken are
    /// deducted. After RunTo(3.0, t0), RunTo(6.05, t0) runs only the remaining 3.05 s. Times for
    /// one start tick must therefore rise.
    /// </summary>
    private void RunTo(double seconds, long fromTick) => Host.Step((int)(fromTick + World.TicksFor(seconds) - World.Tick));

    [Fact]
    public void A_pan_blocks_input_for_6_1_s_and_is_home_at_7_1_s_and_a_pan_meanwhile_is_dropped()
    {
        StartWithMask();
        var cam = Hub.player_Cam!.Transform;
        long t0 = World.Tick;
        Hub.cameraMoveToDesriedPos(target);
        Assert.True(Mask.ActiveSelf);
        Assert.False(Player.Joystick.ActiveSelf);

        RunTo(3.0, t0);
        var other = World.CreateObject("Elsewhere");
        other.Transform.Position = new Vector3(-50f, 5f, 0f);
        // Asked for while the first pan holds the camera, so it must change nothing: the camera is
        // still exactly on the first target.
        Hub.cameraMoveToDesriedPos(other);
        Assert.True(Vector3.Distance(target.Transform.Position, cam.Position) < 1e-3f);

        RunTo(6.05, t0);
        Assert.True(Mask.ActiveSelf);
        RunTo(6.1, t0);
        Assert.False(Mask.ActiveSelf);
        Assert.True(Player.Joystick.ActiveSelf);
        // Input returns at the moment the camera is back under its parent. It then takes one more
        // second to ease to local zero, which is checked at 7.1 s.
        Assert.Same(Player.CameraParent, cam.Object.Parent);
        RunTo(7.1, t0);
        Assert.True(cam.LocalPosition.Length() < 1e-4f);
        // Runs past the end to show that the dropped pan was not kept for later.
        Host.Step(30);
        Assert.True(cam.LocalPosition.Length() < 1e-4f);
    }

    [Fact]
    public void A_pan_started_during_the_rejoin_is_not_pulled_home_by_it()
    {
        StartWithMask();
        var cam = Hub.player_Cam!.Transform;
        long t0 = World.Tick;
        Hub.cameraMoveToDesriedPos(target);
        // Between 6.1 s and 7.1 s: input is open again, but the camera is still easing home. A new
        // pan is accepted here and has to stop that easing.
        RunTo(6.5, t0);
        long t1 = World.Tick;
        var second = World.CreateObject("Second view");
        second.Transform.Position = new Vector3(-20f, 15f, 5f);
        Hub.cameraMoveToDesriedPos(second);
        Assert.True(Hub.isCameraMoveTowardPosition);
        RunTo(3.0, t1);
        Assert.True(Vector3.Distance(second.Transform.Position, cam.Position) < 1e-3f);
        // The second pan keeps its own full schedule, counted from t1.
        RunTo(7.1, t1);
        Assert.False(Hub.isCameraMoveTowardPosition);
        Assert.True(cam.LocalPosition.Length() < 1e-4f);
    }

    [Fact]
    public void The_glide_ends_on_the_stand_point_facing_its_way_and_acts_once()
    {
        Start();
        var image = World.CreateObject("Booth fill");
        image.SetActive(false);
        int acted = 0;
        var to = new Vector3(4f, 0f, 3f);
        var facing = MathUtil.Yaw(90f);
        Hub.PlayerMoveSmoothlyOnTrigger(to, facing, image, () => acted++);
        Host.RunFor(0.2);
        Assert.Equal(0, acted);
        // Part of the way to x = 4, which shows a gradual move and not a jump.
        Assert.InRange(Rig.Transform.Position.X, 0.5f, 3.5f);
        Host.RunFor(0.5);
        Assert.Equal(1, acted);
        Assert.True(image.ActiveSelf);
        Assert.True(Vector3.Distance(to, Rig.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(facing, Player.ModelRoot.Transform.Rotation) < 0.1f);
        // Waits on to prove that the action is not run again after the glide has ended.
        Host.RunFor(1);
        Assert.Equal(1, acted);

        // Without an image the glide's action is not run, so the counter stays at 1.
        Hub.PlayerMoveSmoothlyOnTrigger(Vector3.Zero, facing, null, () => acted++);
        Host.RunFor(1);
        Assert.Equal(1, acted);
    }

    [Fact]
    public void A_ride_opening_freezes_the_walk_for_half_a_second()
    {
        Start();
        Host.RunFor(1.1); // the first frame's switch to the saved character gives the joystick back after 1 s
        Hub.MoveAndRotatePlayer();
        Host.SetJoystick(0f, 1f);
        var at = Rig.Transform.Position;
        // Just short of the half second: the stick is pushed forward, yet the position must be
        // exactly the same.
        Host.RunFor(0.45);
        Assert.Equal(at, Rig.Transform.Position);
        // Now 0.65 s after the call. The stick is still held, so the player walks without new
        // input.
        Host.RunFor(0.2);
        Assert.False(Hub.IsPlayerFrozen);
        Assert.NotEqual(at, Rig.Transform.Position);
    }

    [Theory]
    [InlineData(100, true, false)]
    [InlineData(99, true, true)]
    [InlineData(0, false, false)]
    public void Drive_again_is_offered_after_the_tutorial_while_fewer_than_100_wait_outside(int outside, bool tutorialDone, bool offered)
    {
        Scene.Configure = hub =>
        {
            hub.busArrivalScreen = hub.World.CreateObject("Arrival");
            hub.busArrivalScreen.SetActive(false);
            hub.driveAgain_Btn = hub.World.CreateObject("Drive again", hub.busArrivalScreen).AddComponent<UIButton>();
        };
        Start(tutorialDone: tutorialDone);
        ParkManagerScript_Handler.pmsh!.numberOfPeoplesOutSideThePark = outside;
        Hub.showBusArrivalScreen();
        Assert.True(Hub.busArrivalScreen!.ActiveSelf);
        Assert.Equal(offered, Hub.driveAgain_Btn!.Interactable);
    }

    [Fact]
    public void Leaving_the_vehicle_puts_the_player_at_the_spawn_and_shows_the_helicopter_the_first_time_only()
    {
        Start();
        var park = ParkManagerScript_Handler.pmsh!;
        park.playerSpawnPoint = World.CreateObject("Spawn");
        park.playerSpawnPoint.Transform.Position = new Vector3(7f, 0f, -3f);
        park.helicopter = World.CreateObject("Helicopter");
        park.helicopter.SetActive(false);
        Hub.isVehicleActive = true;

        Hub.activePlayer();
        Assert.False(Hub.isVehicleActive);
        Assert.Equal(new Vector3(7f, 0f, -3f), Rig.Transform.Position);
        Assert.True(park.helicopter.ActiveSelf);
        // The first visit is recorded in the store, and that is what keeps the helicopter hidden
        // on the second call below.
        Assert.Equal(1, Store.Durable[GameConstants.vipCustomerComingPref].Int);

        park.helicopter.SetActive(false);
        Hub.activePlayer();
        Assert.False(park.helicopter.ActiveSelf);
    }

    [Fact]
    public void The_top_down_camera_waits_for_a_sideways_lead_then_follows_for_good()
    {
        Start();
        var cam = World.CreateObject("Top camera");
        cam.Transform.Position = new Vector3(0f, 40f, 0f);
        var follow = cam.AddComponent<TopDownCameraFollow>();
        follow.target = Rig.Object;
        // Switches the mover off so that only the test sets the rig's position.
        Rig.GetComponent<CharacterMover>()!.Enabled = false;
        // A lead of 500 along Z alone must not start the camera.
        Rig.Transform.Position = new Vector3(0f, 0f, 500f);
        Host.Step(2);
        Assert.Equal(new Vector3(0f, 40f, 0f), cam.Transform.Position);
        // A sideways lead of 36 starts it. The camera then takes over both X and Z in one step and
        // keeps its own height of 40.
        Rig.Transform.Position = new Vector3(36f, 0f, 500f);
        Host.Step();
        Assert.Equal(new Vector3(36f, 40f, 500f), cam.Transform.Position);
        // The sideways lead is now only 1, far less than what started it, yet the camera follows:
        // once begun, the lead no longer matters.
        Rig.Transform.Position = new Vector3(37f, 0f, 490f);
        Host.Step();
        Assert.Equal(new Vector3(37f, 40f, 490f), cam.Transform.Position);
    }
}
