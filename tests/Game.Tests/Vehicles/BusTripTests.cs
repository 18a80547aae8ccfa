/*
 * Checks the bus point's timed hold and the engine's start, drive and stop states, both on the
 * scene from BusFixture. xUnit creates a new instance for each test, so the constructors load a
 * fresh scene and no counter or tutorial flag carries over. The player is teleported, and the
 * point reacts only when the host then steps. Timings assume 60 steps a second, with half a second
 * of standing before the fill begins.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Town;

public class BusPointTests : GameTest
{
    private readonly BusFixture scene = new();

    public BusPointTests() => Host.Load(scene.Build);

    private void Enter() => scene.Player.Transform.Position = BusFixture.PointAt;
    private void Leave() => scene.Player.Transform.Position = BusFixture.Away + new Vector3(20, 0, 0);

    [Fact]
    public void Leaving_before_half_a_second_adds_nothing_and_leaving_mid_fill_empties_it()
    {
        Enter();
        Host.RunFor(0.4);
        Leave();
        // The extra second goes well past the half-second mark, so a delay that survived the exit
        // would show up as fill.
        Host.RunFor(1.0);
        Assert.Equal(0f, scene.Point.FillAmount);

        Enter();
        Host.RunFor(0.5 + 0.4);
        // 0.4 s is about 24 frames of 0.02, or 0.48; the range leaves room for a few frames either
        // way.
        Assert.InRange(scene.Point.FillAmount, 0.3f, 0.7f);
        Leave();
        Host.Step(2);
        Assert.Equal(0f, scene.Point.FillAmount);
        // A whole hold takes about 1.33 s, so a fill still running after the exit would have
        // launched by now.
        Host.RunFor(2);
        Assert.Equal(0, scene.LaunchEvents);
    }

    [Fact]
    public void Only_the_first_full_hold_ends_the_tutorial_and_every_hold_launches()
    {
        Enter();
        Assert.True(Host.RunUntil(() => scene.LaunchEvents == 1, 3));
        Assert.Equal(1, Store.GetInt(GameConstants.isTutorialCompleted));
        Assert.Equal(1, Store.GetInt(GameConstants.PlayerToVehicleTutorialPref));
        Assert.True(scene.AfterTutorial.ActiveSelf);
        // The point resets itself after its event.
        Assert.False(scene.Point.IsEnter);
        Assert.Equal(0f, scene.Point.FillAmount);

        // Hidden by hand, so a second run of the tutorial's end would be visible as it turning
        // active again.
        scene.AfterTutorial.SetActive(false);
        Leave();
        Host.Step(2);
        Enter();
        Assert.True(Host.RunUntil(() => scene.LaunchEvents == 2, 3));
        Assert.False(scene.AfterTutorial.ActiveSelf);
        var names = EventNames(Analytics).ToList();
        Assert.Equal(1, names.Count(n => n == AnalyticsEvents.New_Tutorial_Completed));
        Assert.Equal(2, names.Count(n => n == AnalyticsEvents.Active_Vehicle));
    }

    [Fact]
    public void Quick_exit_and_reentry_fills_once_at_normal_speed()
    {
        Enter();
        Host.RunFor(0.3);
        Leave();
        Host.Step(1);
        Enter();
        Host.Step(1);
        // Timing starts at the re-entry. A delay left from the first visit would launch some 18
        // ticks early, and two fills at once would take about half the fill time; both fall below
        // the range.
        long start = Host.Tick;
        Assert.True(Host.RunUntil(() => scene.LaunchEvents > 0, 3));
        long took = Host.Tick - start;
        // 0.5 s of standing, then 50 steps of 0.02 a frame.
        Assert.InRange(took, 30 + 48, 30 + 53);
        Host.RunFor(2);
        Assert.Equal(1, scene.LaunchEvents);
        Assert.Equal(1, scene.Point.Completions);
    }
}

public class BusControllerTests : GameTest
{
    private readonly BusFixture scene = new();

    public BusControllerTests() => Host.Load(scene.Build);

    private bool TyresTurning => scene.Bus.busTyres.All(t => t!.GetComponent<TyreSpinner>()!.Enabled);
    private bool TyresStill => scene.Bus.busTyres.All(t => !t!.GetComponent<TyreSpinner>()!.Enabled);

    /// <summary>
    /// Switching the object off and on runs the engine start from its beginning.
    /// </summary>
    private void Show()
    {
        scene.Bus.Object.SetActive(false);
        scene.Bus.Object.SetActive(true);
    }

    [Fact]
    public void Drive_and_stop_during_the_start_change_nothing_and_toggle_after_it()
    {
        Show();
        Host.RunFor(0.3);
        // The stop cancels the drive request, so the start ends in idle; a drive press alone is
        // remembered, as the next test shows.
        scene.Bus.busMove();
        scene.Bus.busStop();
        Assert.True(TyresStill);
        Assert.Equal("start", scene.Engine.Clip!.Name);

        // 0.3 + 0.6 = 0.9 s, just past the 0.8 s start clip.
        Host.RunFor(0.6);
        Assert.True(scene.Bus.IsStarted);
        Assert.Equal("idle", scene.Engine.Clip!.Name);
        Assert.True(scene.Engine.Loop);

        scene.Bus.busMove();
        Assert.True(TyresTurning);
        Assert.Equal("moving", scene.Engine.Clip!.Name);
        scene.Bus.busStop();
        Assert.True(TyresStill);
        Assert.Equal("idle", scene.Engine.Clip!.Name);
    }

    [Fact]
    public void A_drive_press_during_the_start_ends_the_start_driving()
    {
        Show();
        Host.RunFor(0.2);
        scene.Bus.busMove();
        Assert.True(TyresStill);
        Host.RunFor(0.7);
        Assert.True(TyresTurning);
        Assert.Equal("moving", scene.Engine.Clip!.Name);
        Assert.True(scene.Engine.IsPlaying);
    }

    [Fact]
    public void Hiding_the_vehicle_runs_the_start_again_when_shown()
    {
        // One second outlasts the 0.8 s start, so the bus is started before it is hidden.
        Host.RunFor(1);
        Assert.True(scene.Bus.IsStarted);
        Show();
        Assert.False(scene.Bus.IsStarted);
        scene.Bus.busMove();
        Assert.True(TyresStill);
    }
}
