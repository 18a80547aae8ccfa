/*
 * Follows a bus crash from the hit to the repair on the small road of CrashFixture. A solid hit
 * swaps the bus for a broken model and opens the recovery screen 3 s later, where No repairs at
 * once and a video reward repairs 0.1 s later. An animal hit takes a shorter path that ends by
 * itself. The waits in the tests are chosen to land just before or just after those delays, so
 * changing a delay in the handler means revisiting them.
 */
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Services.Ads;
using Game.Tests.Ads;

namespace Game.Tests.Crashes;

public class CrashTests : GameTest
{
    private readonly CrashFixture scene = new();

    /// <summary>
    /// The tutorial flag is saved before loading so the hub starts as for a returning player, and
    /// the step lets it start before a test begins its trip.
    /// </summary>
    public CrashTests()
    {
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(scene.Build);
        Host.Step();
    }

    private BusCollisionHandler Handler => scene.Handler;

    /// <summary>
    /// The choice matters to the handler: a car stops the traffic as well, while the prop breaks
    /// the bus and nothing else.
    /// </summary>
    private void Crash(bool car = true) => scene.PutOnBus(car ? scene.Cars[0].Object : scene.Prop, Host);

    /// <summary>
    /// The result is the smaller of the two numbers. With 30 passengers and 29 dummies it is 29,
    /// and with no dummies it is 0 rather than an error.
    /// </summary>
    [Theory]
    [InlineData(0, 29, 0)]
    [InlineData(1, 29, 1)]
    [InlineData(3, 29, 3)]
    [InlineData(29, 29, 29)]
    [InlineData(30, 29, 29)]
    [InlineData(45, 29, 29)]
    [InlineData(5, 3, 3)]
    [InlineData(2, 0, 0)]
    public void Dummies_shown_are_one_per_passenger_up_to_the_dummies_there_are(int passengers, int dummies, int shown)
    {
        Assert.Equal(shown, BusCollisionHandler.DummyCount(passengers, dummies));
    }

    [Theory]
    [InlineData(0, 29)]
    [InlineData(3, 29)]
    [InlineData(29, 29)]
    [InlineData(30, 29)]
    [InlineData(5, 3)]
    public void A_crash_shows_as_many_dummies_as_passengers_and_hides_the_passengers(int passengers, int dummies)
    {
        // Dummies is set in the initializer because the broken model is built with that number
        // during Load.
        var fewer = new CrashFixture { Dummies = dummies };
        Host.Load(fewer.Build);
        Host.Step();
        fewer.StartTrip(Host);
        var people = fewer.Board(World, passengers);
        fewer.PutOnBus(fewer.Prop, Host);

        var broken = fewer.Handler.replacementObject!;
        Assert.True(broken.Exists());
        int active = broken.GetComponent<PeopleInBus>()!.peopleInBus.Count(d => d!.ActiveSelf);
        // The same limit as in DummyCount, now counted on the real model: 5 passengers with 3
        // dummies show 3, and an empty bus shows none.
        Assert.Equal(Math.Min(passengers, dummies), active);
        Assert.All(people, p => Assert.False(p.ActiveSelf));
        Assert.False(fewer.Model.ActiveSelf);
        Assert.False(fewer.DriveButton.ActiveSelf);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Three_passengers_show_a_different_three_dummies_from_crash_to_crash()
    {
        scene.StartTrip(Host);
        scene.Board(World, 3);
        // There are 3654 ways to pick three out of 29 dummies, so four crashes with one and the
        // same set would mean that the choice is not random. Names are sorted before joining, so
        // only the set counts and not its order.
        var seen = new HashSet<string>();
        for (int i = 0; i < 4; i++)
        {
            Crash(car: false);
            var dummies = Handler.replacementObject!.GetComponent<PeopleInBus>()!.peopleInBus;
            seen.Add(string.Join(",", dummies.Where(d => d!.ActiveSelf).Select(d => d!.Name).OrderBy(n => n)));
            Host.RunFor(3.1);
            scene.Yes.OnClick.Invoke(); // no ad ready: stays broken
            // The reward is reported by hand, because without a ready ad the Yes button repairs
            // nothing. The 1.2 s that follow cover the 0.1 s until the repair and the 1 s until
            // the broken state clears.
            Handler.RewardForVideo();
            Host.RunFor(1.2);
            // The prop must leave the bus and a physics step must pass, or the next round would
            // begin with the old contact and no new hit.
            scene.Prop.Transform.Position = CrashFixture.Aside;
            Host.Step();
        }
        Assert.True(seen.Count > 1, "the same dummies every crash");
    }

    [Fact]
    public void A_crash_stops_the_bus_its_engine_loop_and_tyres_and_opens_the_recovery_screen_3_s_later()
    {
        scene.StartTrip(Host);
        Host.PressKey(Key.Space);
        Host.Step(2);
        Assert.True(scene.Runner.IsPlaying && scene.Bus.IsDriving);

        Crash();
        Assert.True(Handler.isBroken);
        Assert.False(scene.Runner.IsPlaying);
        Assert.False(scene.Bus.IsDriving);
        Assert.True(Hub.MaskImage!.ActiveSelf);
        // The key is still held: a broken bus is not driven from the keyboard.
        Host.RunFor(2.9);
        Assert.False(scene.Runner.IsPlaying);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Host.RunFor(0.15);
        Assert.True(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.False(Hub.MaskImage!.ActiveSelf);

        scene.No.OnClick.Invoke();
        // The key was never released, so the bus must start again by itself once the repair has
        // cleared the broken state.
        Host.Step(2);
        Assert.True(scene.Runner.IsPlaying, "the held key drives on once the bus is whole");
        Host.ReleaseKey(Key.Space);
    }

    private GameplayScript_Handler Hub => scene.Hub;

    /// <summary>
    /// The set-back is 0.04 of the road, or 8 m of 200. From 0.5 the bus returns to 0.46; from 0.02
    /// it would land at -0.02 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.46)]
    [InlineData(0.02, 0.0)]
    public void A_repair_sets_the_bus_back_along_its_road_never_before_its_start(double at, double back)
    {
        scene.StartTrip(Host, at);
        Crash(car: false);
        // Read after the hit, since the repair counts back from where the runner stopped and not
        // from where the trip began.
        double hit = scene.Runner.RelativePosition;
        Host.RunFor(3.1);
        scene.No.OnClick.Invoke();
        Assert.Equal(Math.Max(0, hit - BusCollisionHandler.SetBack), scene.Runner.RelativePosition, 6);
        Assert.Equal(back, scene.Runner.RelativePosition, 2);
        Assert.True(scene.Model.ActiveSelf);
        Assert.True(scene.DriveButton.ActiveSelf);
        Assert.False(scene.Runner.IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_car_crash_stops_all_traffic_until_the_repair_and_a_prop_crash_leaves_it_alone(bool car, bool video)
    {
        scene.StartTrip(Host);
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Assert.All(scene.Cars, c => Assert.True(c.IsPlaying));
        Crash(car);
        Assert.Equal(car, Handler.IsApplyForceToOtherOBJ);
        // For a prop this line only says that not all cars have stopped; the next one makes sure
        // that each of them is still driving.
        Assert.Equal(car, scene.Cars.All(c => !c.IsPlaying));
        if (!car) Assert.All(scene.Cars, c => Assert.True(c.IsPlaying));
        Host.RunFor(3.1);
        if (video) Handler.RewardForVideo();
        else scene.No.OnClick.Invoke();
        // Long enough for the 0.1 s that the video repair waits. The No repair is already done by
        // then.
        Host.RunFor(0.2);
        Assert.All(scene.Cars, c => Assert.True(c.IsPlaying && c.Enabled));
        // At 8 m/s a car covers at most 1.6 m in 0.2 s, which is 0.008 of its road. A car that had
        // gone on from its old place is not what passes here, only one set back to the start.
        if (car) Assert.True(scene.Cars[0].RelativePosition < 0.05, "the struck car starts its road again");
    }

    [Fact]
    public void Yes_without_a_reward_leaves_everything_broken()
    {
        var ads = AdStandIns.Of(World);
        ads.Settings.Outcome = AdShowOutcome.Skip;
        scene.StartTrip(Host);
        // The ads have to be loaded before Yes is pressed. Otherwise the test would show what
        // happens without an ad and not what a skipped one does.
        Host.RunFor(5); // the stand-ins fill their ads
        var people = scene.Board(World, 2);
        Crash();
        Host.RunFor(3.1);
        scene.Yes.OnClick.Invoke();
        Host.RunFor(3);
        Assert.True(Handler.isBroken);
        Assert.True(Handler.replacementObject.Exists());
        Assert.True(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.False(scene.Model.ActiveSelf);
        // The passengers are hidden but not destroyed, because a later reward must still be able
        // to bring them back.
        Assert.All(people, p => Assert.True(p.IsAlive && !p.ActiveSelf));
        Assert.DoesNotContain(AnalyticsEvents.User_Watch_Video_For_Bus_Repair, EventNames(Analytics));
    }

    [Fact]
    public void Yes_with_a_reward_repairs_0_1_s_later_with_the_passengers_and_clears_the_broken_state_1_s_after()
    {
        var ads = AdStandIns.Of(World);
        ads.Settings.Outcome = AdShowOutcome.Complete;
        // With this setting the reward is reported before the show call returns, so the screen and
        // the event can be checked right after the click without a step.
        ads.Settings.ReportInsideShow = true;
        scene.StartTrip(Host);
        Host.RunFor(5);
        var people = scene.Board(World, 3);
        Crash();
        Host.RunFor(3.1);
        var broken = Handler.replacementObject!;
        scene.Yes.OnClick.Invoke(); // the reward comes inside the show
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.Contains(AnalyticsEvents.User_Watch_Video_For_Bus_Repair, EventNames(Analytics));
        // Five ticks are still short of the 0.1 s delay, and the 0.05 s that follow carry the run
        // past it.
        Host.Step(5);
        Assert.True(broken.IsAlive, "repaired before 0.1 s");
        Host.RunFor(0.05);
        Assert.False(broken.IsAlive);
        Assert.True(scene.Model.ActiveSelf);
        Assert.All(people, p => Assert.True(p.IsAlive && p.ActiveSelf));
        Assert.Equal(3, scene.Bus.passengersInBus.Count);
        Assert.True(Handler.isBroken);
        // The broken state is due to clear 1.1 s after the reward: 0.1 s until the repair and 1 s
        // more. This wait stops just short of that and the next one goes past it. In between the
        // bus looks whole but takes no new hits.
        Host.RunFor(0.9);
        Assert.True(Handler.isBroken);
        Host.RunFor(0.1);
        Assert.False(Handler.isBroken);
    }

    [Fact]
    public void No_repairs_at_once_and_the_passengers_are_lost()
    {
        scene.StartTrip(Host);
        var people = scene.Board(World, 4);
        Crash();
        Host.RunFor(3.1);
        var broken = Handler.replacementObject!;
        scene.No.OnClick.Invoke();
        // No step lies between the click and these checks, so the whole repair has to happen
        // inside the button's handler.
        Assert.False(Handler.isBroken);
        Assert.False(broken.IsAlive);
        Assert.All(people, p => Assert.False(p.IsAlive));
        Assert.Empty(scene.Bus.passengersInBus);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.Contains(AnalyticsEvents.User_Do_Not_Watch_Video_For_Bus_Repair, EventNames(Analytics));
    }

    [Fact]
    public void A_second_hit_while_broken_does_nothing()
    {
        scene.StartTrip(Host);
        Crash(car: false);
        var first = Handler.replacementObject;
        Crash(car: true);
        scene.PutOnBus(scene.Animal, Host);
        Assert.Equal(1, Handler.Crashes);
        Assert.Equal(0, Handler.AnimalHits);
        Assert.Same(first, Handler.replacementObject);
        Assert.False(Handler.IsApplyForceToOtherOBJ);
        // The first car is left out because PutOnBus itself paused it; only the others can show
        // that the ignored hit did not stop the traffic.
        Assert.All(scene.Cars.Skip(1), c => Assert.True(c.IsPlaying));
    }

    [Fact]
    public void Hiding_the_runner_while_broken_and_showing_it_again_clears_the_crash_and_the_next_hit_counts()
    {
        scene.StartTrip(Host);
        var people = scene.Board(World, 2);
        Crash(car: false);
        var broken = Handler.replacementObject!;
        scene.Trip.SetActive(false); // the trip ends mid-crash
        // Longer than the 3 s delay, so a screen opening left over from the ended trip would have
        // shown itself by now.
        Host.RunFor(4);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf, "the screen opened after the trip");
        // Without this the prop would still lie in the bus when the trip is shown again, and a new
        // crash would hide whether the old one was cleared.
        scene.Prop.Transform.Position = CrashFixture.Aside;
        Host.Step();
        scene.Trip.SetActive(true);
        Host.Step();
        Assert.False(Handler.isBroken);
        Assert.False(broken.IsAlive);
        Assert.True(scene.Model.ActiveSelf);
        Assert.True(scene.DriveButton.ActiveSelf);
        Assert.All(people, p => Assert.True(p.ActiveSelf));

        Crash(car: true);
        // The count runs on across trips, so the second crash makes it 2. It is the broken state
        // that is reset, not the counter.
        Assert.Equal(2, Handler.Crashes);
        Assert.True(Handler.isBroken);
    }

    /// <summary>
    /// The fixture offers one broken model, at index 0, so 5 lies past the end and -1 before the
    /// start. Both must lead to a crash without a replacement, not to an exception.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_vehicle_without_a_broken_model_skips_the_swap_and_still_recovers(int stored)
    {
        Store.SetInt(GameConstants.currentSelectedVehicle, stored);
        scene.StartTrip(Host);
        Crash();
        Assert.Null(Handler.replacementObject);
        Assert.True(Handler.isBroken);
        Host.RunFor(3.1);
        Assert.True(Hub.BusRecoveryScreen!.ActiveSelf);
        scene.No.OnClick.Invoke();
        Assert.False(Handler.isBroken);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.True(scene.Model.ActiveSelf);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_repairs_work_when_the_struck_car_is_gone(bool video)
    {
        scene.StartTrip(Host);
        Crash();
        // The car goes while the bus is broken, after the handler has noted it as struck. The
        // repair has to pass over the dead car and still restart the other one.
        Component.Destroy(scene.Cars[0].Object);
        Host.RunFor(3.1);
        if (video) Handler.RewardForVideo();
        else scene.No.OnClick.Invoke();
        Host.RunFor(1.2);
        Assert.False(Handler.isBroken);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.Null(Handler.replacementObject);
        Assert.True(scene.Cars[1].IsPlaying, "the rest of the traffic stays stopped");
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_animal_hit_shakes_the_bus_throws_the_animal_and_one_passenger_and_needs_no_repair(int aboard)
    {
        scene.StartTrip(Host);
        var people = scene.Board(World, aboard);
        // One passenger already has a body, so a throw that simply added another would leave two;
        // the check for a single body below catches that if this passenger is picked.
        if (aboard > 0) people[0].AddComponent<Rigidbody>().IsKinematic = true; // one already has a body
        Host.PressKey(Key.Space);
        Host.Step(2);
        scene.PutOnBus(scene.Animal, Host);
        // Released while the bus is stopped, because a key still held would drive it on as soon as
        // the broken state clears.
        Host.ReleaseKey(Key.Space);
        Assert.Equal(1, Handler.AnimalHits);
        Assert.False(scene.Runner.IsPlaying);
        Assert.False(scene.Bus.IsDriving);
        Assert.True(scene.Bus.GetComponent<Engine.Animation.Animator>()!.GetBool(BusCollisionHandler.BusShaking));
        var animalBody = scene.Animal.GetComponent<Rigidbody>()!;
        // The animal must be a free body with its follower off, or the path would hold it in place
        // against the throw.
        Assert.False(animalBody.IsKinematic);
        Assert.False(scene.Animal.GetComponent<Engine.Motion.SplineFollower>()!.Enabled);

        Host.RunFor(0.25);
        Assert.False(scene.Bus.GetComponent<Engine.Animation.Animator>()!.GetBool(BusCollisionHandler.BusShaking));
        // One passenger is lost if there is one: 4 aboard leaves 3, and an empty bus stays at 0
        // instead of failing.
        Assert.Equal(Math.Max(0, aboard - 1), scene.Bus.passengersInBus.Count);
        var thrown = people.Where(p => !scene.Bus.passengersInBus.Contains(p)).ToList();
        Assert.Equal(aboard > 0 ? 1 : 0, thrown.Count);
        foreach (var p in thrown)
        {
            // A thrown passenger has to leave the bus's hierarchy, or it would go on moving with
            // the bus.
            Assert.Null(p.Parent);
            var bodies = new List<Rigidbody>();
            p.GetComponents(bodies);
            Assert.Single(bodies);
            Assert.False(bodies[0].IsKinematic);
        }
        Assert.True(Handler.isBroken);
        // By now 1.25 s have passed since the hit, and the bus is usable again without the
        // recovery screen ever opening.
        Host.RunFor(1);
        Assert.False(Handler.isBroken);
        Assert.False(Hub.BusRecoveryScreen!.ActiveSelf);
        Assert.True(scene.DriveButton.ActiveSelf);
        Host.RunFor(2);
        // The animal is only hidden while the thrown passenger is destroyed. The animal belongs to
        // the environment and is needed again on the next trip.
        Assert.False(scene.Animal.ActiveSelf);
        Assert.All(thrown, p => Assert.False(p.IsAlive));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_new_trip_puts_a_thrown_animal_back_on_its_path()
    {
        scene.StartTrip(Host);
        // Build gives the environment its cars but no animals, so the deer is added here; the
        // environment can only restore animals it knows about.
        scene.Environment.Animals = [scene.Animal.GetComponent<Engine.Motion.SplineFollower>()];
        scene.PutOnBus(scene.Animal, Host);
        // Waits until the thrown animal has been hidden, so the test starts from the end state of
        // a throw and not from the middle of one.
        Host.RunFor(3.5);
        scene.Environment.Object.SetActive(false);
        // Hiding and showing the environment stands for a new trip: switching it on is what shows
        // the animal, makes its body kinematic again and restarts its path.
        scene.Environment.Object.SetActive(true);
        Host.Step();
        Assert.True(scene.Animal.ActiveSelf);
        Assert.True(scene.Animal.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(scene.Animal.GetComponent<Engine.Motion.SplineFollower>()!.IsPlaying);
    }
}
