/*
 * Drives the start-up controller through splash, loading screen and park load on a small
 * hand-built scene, with a stub registered as the park at scene index 1. Load builds the scene and
 * hands the controller its objects; the tests then step the host tick by tick and look at which
 * screen is on, what is left in the store and whether the log is enabled. Anything a test wants in
 * the store has to be written before Load.
 */
using Engine;

namespace Game.Tests.Core;

public class StartupSceneTests : GameTest
{
    private SceneObject splash = null!, loading = null!, snow = null!;
    private InitilizationScriptHandler controller = null!;
    /// <summary>
    /// Set by the stub park's builder, which lets a test tell a load that was asked for from one
    /// that has happened.
    /// </summary>
    private bool parkBuilt;

    private void Load(float loadingTime = 3f, bool engineLogs = true)
    {
        Host.Register(1, "park", w => { parkBuilt = true; w.CreateObject("Park ground"); });
        Host.Load(w =>
        {
            splash = w.CreateObject("Splash");
            loading = w.CreateObject("Loading");
            snow = w.CreateObject("Snow");
            // Splash and loading screen start off while the snow stays on, so the test can see the
            // controller hide the snow.
            splash.SetActive(false);
            loading.SetActive(false);
            w.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
            // The fields are filled in before the component is attached, so they are already there
            // when it is created.
            controller = w.CreateObject("Start-up").AddComponent(new InitilizationScriptHandler
            {
                loadingTime = loadingTime,
                SplashScreen = splash,
                LoadingScreen = loading,
                SnowFlakes_VFX = snow,
                engineLogs = engineLogs,
            }) as InitilizationScriptHandler ?? throw new InvalidOperationException();
        }, "start-up");
    }

    [Fact]
    public void Splash_for_two_seconds_then_the_loading_screen_for_its_time_then_the_park_load()
    {
        Load(loadingTime: 3f);
        Assert.False(snow.ActiveSelf); // hidden when the controller is created
        Host.Step(); // tick 1: first frame, the splash shows
        Assert.True(splash.ActiveSelf);

        Host.Step(119); // tick 120: still the splash
        Assert.True(splash.ActiveSelf);
        Assert.False(loading.ActiveSelf);

        // At 60 ticks a second, 2 s are 120 ticks: 1 + 120 = 121.
        Host.Step(); // tick 121 = 2 s after the first frame
        Assert.False(splash.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Assert.True(snow.ActiveSelf);

        // 3 s are 180 ticks from tick 121, so 121 + 179 = 300 is the last tick without a load.
        Host.Step(179); // tick 300
        Assert.Null(controller.ParkLoad);
        Host.Step(); // tick 301 = 3 s later: the load is asked for, not yet done
        Assert.NotNull(controller.ParkLoad);
        Assert.False(parkBuilt);
        Assert.Equal(0, World.CurrentSceneIndex);

        Host.Step(); // the switch happens at the start of a later tick
        Assert.True(parkBuilt);
        Assert.Equal(1, World.CurrentSceneIndex);
        Assert.True(StoreScriptHandler.storeScript.Exists()); // the wallet survives the load
    }

    [Theory]
    [InlineData(false, 0)] // tutorial not finished: everything goes, settings included
    [InlineData(true, 1)]
    public void The_store_is_wiped_while_the_tutorial_is_unfinished(bool tutorialDone, int soundsAfter)
    {
        Store.SetInt(GameConstants.SoundsPref, 1);
        Store.SetInt(GameConstants.totalCashEarned, 900);
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        // Saved first, so the reopened store below shows whether the wipe reached the saved copy
        // and not just memory.
        Store.Save();
        Load();
        Host.Step();
        Assert.Equal(soundsAfter, Store.GetInt(GameConstants.SoundsPref));
        Assert.Equal(soundsAfter, Store.Reopened().GetInt(GameConstants.SoundsPref));
        Assert.Equal(tutorialDone ? 900 : 0, StoreScriptHandler.storeScript!.getTotalEarnedCash());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_engine_log_follows_the_switch(bool engineLogs)
    {
        Load(engineLogs: engineLogs);
        // Checked without a step: the switch has to work as soon as the scene is loaded.
        Assert.Equal(engineLogs, World.Log.Enabled);
    }
}
