/*
 * Loads the real park scene and checks it from the outside, through the hub and park manager
 * singletons that the scene sets up. The tutorial flag goes into the store before the scene loads,
 * then the host runs for a second so that a trip is under way. One test reads which parts of the
 * environment are on; the other stages a crash and follows it from the broken bus through the
 * recovery screen to the repaired one.
 */
using Engine;
using Engine.Input;
using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.Crashes;

/// <summary>The town in the real park scene: what a trip shows, and a bus driven into the side street's traffic.</summary>
public class TownSceneTests : GameTest
{
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private ParkManagerScript_Handler Park => ParkManagerScript_Handler.pmsh!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_trip_shows_the_traffic_and_after_the_tutorial_the_props_and_animals(bool tutorialDone)
    {
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        LoadPark(Host);
        // With the tutorial done the trip has to be asked for; without it the scene is expected to
        // start one by itself, since both cases need an active vehicle a second later.
        if (tutorialDone) Park.activeVehicle();
        Host.RunFor(1);
        Assert.True(Hub.isVehicleActive);
        var environment = Park.BusPathEnviorments[0]!.GetComponent<EnablePropsOnAwake>()!;
        Assert.Equal(20, environment.TrafficVehicles.Length);
        Assert.All(environment.TrafficVehicles, c => Assert.True(c!.IsPlaying));
        Assert.All(environment.PropsObjectToOn, p => Assert.Equal(tutorialDone, p!.Object.ActiveSelf));
        Assert.All(environment.Animals, a => Assert.Equal(tutorialDone, a!.Object.ActiveSelf && a.IsPlaying));
        Assert.NotNull(Hub.BusParentObject!.GetComponent<BusCollisionHandler>());
        Assert.NotNull(Hub.AeroPlanePlayer!.GetComponent<BusCollisionHandler>());
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Driving_through_the_side_street_s_traffic_breaks_the_bus_and_the_free_repair_mends_it()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        LoadPark(Host);
        Park.activeVehicle();
        Host.RunFor(1);
        var crashes = Hub.BusParentObject!.GetComponent<BusCollisionHandler>()!;
        // Held from before the crash, so the last checks look at this same bus and not at whatever
        // the hub points to by then.
        var bus = Hub.currentPlayerVehicle!;
        var car = Park.BusPathEnviorments[0]!.GetComponent<EnablePropsOnAwake>()!.TrafficVehicles.Last()!;

        // A side street car stands in the bus lane ahead; the bus drives into it.
        car.Pause();
        var runner = Hub.BusParentObject!.GetComponent<Engine.Motion.SplineFollower>()!;
        // The paused car is put on the spline the bus itself follows, so holding Space is enough
        // to reach it and no steering is needed.
        car.Transform.Position = runner.Spline!.PointAt(0.1f);
        Host.PressKey(Key.Space);
        Assert.True(Host.RunUntil(() => crashes.isBroken, 30), "the bus never hit the car");
        Assert.True(crashes.IsApplyForceToOtherOBJ);
        Assert.True(crashes.replacementObject.Exists());
        Assert.Equal(29, crashes.replacementObject.GetComponent<PeopleInBus>()!.peopleInBus.Count);
        // While broken, the bus's own body is hidden and the replacement object stands in for it;
        // the repair must reverse both.
        Assert.False(Hub.currentPlayerVehicle!.GetComponent<BusController>()!.BusChildOBJ!.ActiveSelf);
        Assert.True(Host.RunUntil(() => Hub.BusRecoveryScreen!.ActiveInHierarchy, 4));
        var no = Hub.BusRecoveryScreen!.GetComponentsInChildren<Engine.UI.UIButton>().Single(b => b.Name == "No");
        Host.ReleaseKey(Key.Space);
        Assert.True(Host.Click(no));
        Host.Step();
        Assert.False(crashes.isBroken);
        Assert.False(crashes.replacementObject.Exists());
        Assert.True(bus.GetComponent<BusController>()!.BusChildOBJ!.ActiveSelf);
        Assert.True(Hub.busMove_Btn!.ActiveSelf);
        Assert.Equal(0, World.ExceptionCount);
    }
}
