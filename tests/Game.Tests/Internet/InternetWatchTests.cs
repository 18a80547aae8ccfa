/*
 * Drives the hub's internet watch and checks what it does to the no-internet panel, the input
 * mask, the joystick and the pop-up model. Start loads the scene without the finished-tutorial
 * key, and the tests then start the watch themselves through checkInternet. They switch the
 * device's reachability with Online and let simulated time run so that the once-a-second pass
 * notices it. The set-up callback fills the scene object fields during the load.
 */
using Engine;

namespace Game.Tests.Core;

public class InternetWatchTests : GameTest
{
    private readonly HubFixture scene = new();
    private SceneObject panel = null!, mask = null!, joystick = null!, popupCamera = null!, model0 = null!;

    public InternetWatchTests()
    {
        scene.Configure = hub =>
        {
            var w = hub.World;
            panel = w.CreateObject("No internet");
            mask = w.CreateObject("Mask");
            joystick = w.CreateObject("Joystick");
            popupCamera = w.CreateObject("Pop-up camera");
            model0 = w.CreateObject("Pop-up model 0");
            // These four start hidden while the joystick stays visible, so opening the panel has
            // to change the state of all five objects.
            panel.SetActive(false);
            mask.SetActive(false);
            popupCamera.SetActive(false);
            model0.SetActive(false);
            hub.InternetNotAvaliablePanel = panel;
            hub.MaskImage = mask;
            hub.PlayerMovementCanvas = joystick;
            hub.PopupRenderCamera = popupCamera;
            hub.PlayerModelsForPopup = [model0];
        };
    }

    private GameplayScript_Handler Start()
    {
        Host.Load(scene.Build);
        Host.Step();
        return scene.Hub;
    }

    /// <summary>
    /// Changes the device of the current world, so it is used only after Start has loaded the
    /// scene. The hub learns of the change at the watch's next pass.
    /// </summary>
    private bool Online { set => Engine.Device.DeviceInfo.Of(World).InternetReachable = value; }

    [Fact]
    public void Offline_at_the_first_pass_opens_the_panel_at_once()
    {
        var hub = Start();
        Online = false;
        // No time is run after this call, so the assertions prove that the first pass happens
        // inside it.
        hub.checkInternet();
        Assert.True(hub.IsNoInternetPanelOpen);
        Assert.True(panel.ActiveSelf);
        Assert.True(mask.ActiveSelf);
        Assert.False(joystick.ActiveSelf);
        Assert.True(popupCamera.ActiveSelf);
        Assert.True(model0.ActiveSelf);
        Assert.Contains(AnalyticsEvents.Player_Model_Rewarded + "0", EventNames(Analytics));
    }

    [Fact]
    public void An_online_first_pass_leaves_a_mask_and_pop_up_of_someone_else_alone()
    {
        var hub = Start();
        mask.SetActive(true);        // a camera pan masks input
        popupCamera.SetActive(true); // another pop-up shows its model
        joystick.SetActive(false);
        // The watch may undo only what its own panel did. Being online from the start, it has
        // opened nothing, so it must leave the mask, camera and joystick as they are through its
        // later passes too.
        hub.checkInternet();
        Host.RunFor(3);
        Assert.True(mask.ActiveSelf);
        Assert.True(popupCamera.ActiveSelf);
        Assert.False(joystick.ActiveSelf);
        Assert.False(hub.IsNoInternetPanelOpen);
    }

    [Fact]
    public void Losing_and_regaining_the_connection_opens_and_closes_the_panel_within_a_second()
    {
        var hub = Start();
        hub.checkInternet();
        Host.RunFor(2);
        Online = false;
        // Passes come one second apart, so 1.01 s is sure to contain one, wherever in the cycle
        // the connection changed.
        Host.RunFor(1.01);
        Assert.True(hub.IsNoInternetPanelOpen);
        Online = true;
        Host.RunFor(1.01);
        Assert.False(hub.IsNoInternetPanelOpen);
        Assert.False(panel.ActiveSelf);
        Assert.False(mask.ActiveSelf);
        Assert.True(joystick.ActiveSelf);
        Assert.False(model0.ActiveSelf);
    }

    [Fact]
    public void Reconnect_pressed_three_times_leaves_one_watch()
    {
        var hub = Start();
        Online = false;
        hub.checkInternet();
        hub.ReconnectInternetBtn();
        Assert.False(hub.IsNoInternetPanelOpen);
        Host.RunFor(1);
        // The device is still offline. Pressing again before the 5 s are over must replace the
        // pending watch, not add another.
        hub.ReconnectInternetBtn();
        Host.RunFor(1);
        hub.ReconnectInternetBtn();
        Host.RunFor(5.01); // 5 s after the last press the new watch's first pass opens the panel again
        Assert.True(hub.IsNoInternetPanelOpen);
        Assert.True(hub.IsInternetWatchRunning);

        int passes = hub.internetWatchPasses;
        Host.RunFor(10);
        // One watch makes about 10 passes in 10 s, while three left running would make about 30.
        // The range allows one pass either way for where the window starts.
        Assert.InRange(hub.internetWatchPasses - passes, 9, 11); // one pass a second: one watch
        // Subtracting one means that two such events are expected in total, one for each time the
        // panel opened: at the first check and after the last reconnect.
        Assert.Equal(1, EventNames(Analytics).Count(n => n.StartsWith(AnalyticsEvents.Player_Model_Rewarded, StringComparison.Ordinal)) - 1);
    }

    [Fact]
    public void An_active_character_without_a_pop_up_model_logs_and_stops()
    {
        scene.Configure += hub =>
        {
            var a0 = hub.World.CreateObject("Character 0").AddComponent<Engine.Animation.Animator>();
            var a1 = hub.World.CreateObject("Character 1").AddComponent<Engine.Animation.Animator>();
            a0.Object.SetActive(false);
            // The active character has index 1, but the pop-up list holds only model 0, so the
            // lookup runs past the end.
            hub.playerAnimatorController = [a0, a1]; // character 1 is shown, only model 0 exists
        };
        Store.SetInt(GameConstants.currentSelectedPlayer, 1); // the first frame shows the saved character
        var hub = Start();
        Online = false;
        hub.checkInternet();
        // The missing model must not keep the panel from opening; only the model display is given
        // up.
        Assert.True(panel.ActiveSelf);
        Assert.False(model0.ActiveSelf);
        Assert.True(Host.LogSink.Contains("Invalid index returned by GetIndexOfActivePlayer", LogLevel.Error));
        Assert.Equal(0, World.ExceptionCount);
    }
}
