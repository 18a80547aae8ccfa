/*
 * Covers the ambient life of the town: the state names animals and people animate with, props that
 * go off when a vehicle passes, and traffic lights that react to cars. The first class checks the
 * name tables and that an animal's state is played whenever it is shown. The second builds a sound
 * fixture and a bus parked out of reach, then moves bus or cars into trigger volumes by setting
 * their position and stepping the host, because entering and leaving take effect only when the
 * world runs.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Motion;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.TownLife;

public class AnimationStateTests : GameTest
{
    /// <summary>
    /// The table maps each value to its own name, except DoNotAnimate, which maps to an empty
    /// string and still counts among the 17.
    /// </summary>
    [Theory]
    [InlineData(AnimalAnimationState.DoNotAnimate, "")]
    [InlineData(AnimalAnimationState.Bear_Eat, "Bear_Eat")]
    [InlineData(AnimalAnimationState.Deer_Idle, "Deer_Idle")]
    [InlineData(AnimalAnimationState.Fox_Run, "Fox_Run")]
    [InlineData(AnimalAnimationState.Rabbit_Eat, "Rabbit_Eat")]
    public void Animal_states_are_named_as_their_values(AnimalAnimationState state, string name)
    {
        Assert.Equal(name, AnimalAnimationController.StateNames()[state]);
        Assert.Equal(17, AnimalAnimationController.StateNames().Count);
    }

    /// <summary>
    /// Here the names differ from the values: SittingBenchIdle becomes Sitting_Bench_Idle, split at
    /// the capitals. A state spelled otherwise would not match its name in the animator.
    /// </summary>
    [Theory]
    [InlineData(AnimationState.DoNotAnimate, "")]
    [InlineData(AnimationState.StandingIdle, "Standing_Idle")]
    [InlineData(AnimationState.StandingMobileCalling, "Standing_Mobile_Calling")]
    [InlineData(AnimationState.Walking, "Walking")]
    [InlineData(AnimationState.SittingBenchIdle, "Sitting_Bench_Idle")]
    [InlineData(AnimationState.SittingSofaIdle, "Sitting_Sofa_Idle")]
    [InlineData(AnimationState.WalkingMobileTexting, "Walking_Mobile_Texting")]
    [InlineData(AnimationState.WalkingDrinking, "Walking_Drinking")]
    public void People_states_put_an_underscore_between_the_words(AnimationState state, string name)
    {
        Assert.Equal(name, TimeLineObjsAnimatorController.StateNames()[state]);
        Assert.Equal(17, TimeLineObjsAnimatorController.StateNames().Count);
    }

    [Fact]
    public void An_animal_plays_its_state_each_time_it_is_shown_and_do_not_animate_keeps_the_default()
    {
        Animator fox = null!, still = null!;
        Host.Load(world =>
        {
            fox = Animal(world, "Fox", AnimalAnimationState.Fox_Run);
            still = Animal(world, "Bear", AnimalAnimationState.DoNotAnimate);
        });
        Host.Step();
        Assert.Equal("Fox_Run", fox.CurrentState);
        Assert.Equal("Default", still.CurrentState);
        // Moves the fox off its state first, so that finding Fox_Run again proves that showing it
        // replayed the state. No step follows, so the replay has to happen in the switch-on
        // itself.
        fox.Play("Default");
        fox.Object.SetActive(false);
        fox.Object.SetActive(true);
        Assert.Equal("Fox_Run", fox.CurrentState);
    }

    private static Animator Animal(World world, string name, AnimalAnimationState state)
    {
        var o = world.CreateObject(name);
        var animator = o.AddComponent<Animator>();
        // The controller knows every named state; the empty name of DoNotAnimate is left out
        // because it stands for no state.
        animator.Controller = new AnimatorController(name, "Default").WithStates(AnimalAnimationController.StateNames().Values.Where(n => n != "").ToArray());
        o.AddComponent<AnimalAnimationController>().animationState = state;
        return animator;
    }
}

public class PropAndLightTests : GameTest
{
    private SceneObject vehicle = null!;

    /// <summary>
    /// Places the bus before the test's own objects are built and far from them at z = -50, then
    /// runs the first frame, so a test begins with nothing inside a volume.
    /// </summary>
    private void Load(Action<World> build)
    {
        Host.Load(world =>
        {
            HubFixture.BuildSound(world);
            vehicle = world.CreateObject("Bus");
            vehicle.Tag = GameTags.Vehicle;
            vehicle.Transform.Position = new Vector3(0, 0, -50);
            vehicle.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
            // The kinematic body lets the test place the bus by hand without physics moving it.
            vehicle.AddComponent<Rigidbody>().IsKinematic = true;
            build(world);
        });
        Host.Step();
    }

    /// <summary>
    /// One complete drive past. Each move needs its own step: with a single step at the end, the
    /// world would never see the bus inside.
    /// </summary>
    private void Pass(Vector3 at)
    {
        vehicle.Transform.Position = at;
        Host.Step();
        vehicle.Transform.Position = new Vector3(0, 0, -50);
        Host.Step();
    }

    [Fact]
    public void A_prop_goes_off_once_per_showing_and_its_own_sound_stops_each_time_the_vehicle_leaves()
    {
        PropsAnimationController prop = null!;
        SplineFollower path = null!;
        AudioSource own = null!;
        Load(world =>
        {
            var env = world.CreateObject("Environment");
            // A child of the environment, so switching the parent off and on hides and shows the
            // prop as a new trip does.
            var o = world.CreateObject("Bin volume", env);
            var volume = o.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(4, 2, 4);
            prop = o.AddComponent<PropsAnimationController>();
            var bin = world.CreateObject("Bin", env);
            path = bin.AddComponent<SplineFollower>();
            // Slow enough for the move to be still under way when the bus has left.
            path.Speed = 0.1f;
            var spline = world.CreateObject("Bin path", env).AddComponent<Spline>();
            spline.SetPoints([Vector3.Zero, new Vector3(0, 0, 2)]);
            path.Spline = spline;
            prop.Prop = path;
            // This clip and the looping one have different names, so the count of "bin" tells how
            // often the prop's one-off sound was played.
            prop.PropSFXSound = ClipSynth.Silence("bin", 0.3f);
            own = o.AddComponent<AudioSource>();
            own.Clip = ClipSynth.Silence("bin loop", 1f);
            own.Loop = true;
            prop.PropsAudioSource = own;
        });
        int sounds() => Host.Audio!.CountOf("bin");

        vehicle.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.True(prop.HasGoneOff && path.IsPlaying && own.IsPlaying);
        Assert.Equal(1, sounds());
        vehicle.Transform.Position = new Vector3(0, 0, -50);
        Host.Step();
        Assert.False(own.IsPlaying);
        Assert.True(path.IsPlaying, "the move stopped when the vehicle left");

        // Stopped by hand, so that a second start during the same showing could not be mistaken
        // for the first move still running.
        path.Stop();
        Pass(Vector3.Zero); // set back after a crash: the same trip passes again
        Assert.False(path.IsPlaying);
        Assert.Equal(1, sounds());

        prop.Object.Parent!.SetActive(false); // the trip ends; the next one shows it again
        prop.Object.Parent!.SetActive(true);
        Host.Step();
        Pass(Vector3.Zero);
        Assert.True(path.IsPlaying);
        Assert.Equal(2, sounds());
    }

    /// <summary>
    /// Builds a light with a trigger 6 wide and 6 deep, so one at x = 20 takes in cars from x = 17
    /// to 23. Each light gets its own two lamp renderers, which lets a test see whether one light
    /// changes another.
    /// </summary>
    private TrafficLightScript Light(World world, string name, Vector3 at)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(6, 2, 6);
        var light = o.AddComponent<TrafficLightScript>();
        light.redMaterial = world.CreateObject("Red", o).AddComponent<ShapeRenderer>();
        light.greenMaterial = world.CreateObject("Green", o).AddComponent<ShapeRenderer>();
        return light;
    }

    private static SceneObject Car(World world, string name)
    {
        var car = world.CreateObject(name);
        car.Tag = GameTags.TrafficCars;
        // Waits far outside both lights until a test moves it in.
        car.Transform.Position = new Vector3(100, 0, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        return car;
    }

    [Fact]
    public void Each_light_is_red_while_any_car_is_in_it_and_shows_its_own_lamps()
    {
        TrafficLightScript a = null!, b = null!;
        SceneObject one = null!, two = null!;
        Load(world =>
        {
            a = Light(world, "Light A", new Vector3(20, 0, 0));
            b = Light(world, "Light B", new Vector3(-20, 0, 0));
            one = Car(world, "Car 1");
            two = Car(world, "Car 2");
        });
        // Both lamps are checked, so a light with red and green lit together counts as neither.
        static bool Red(TrafficLightScript l) => l.redMaterial!.Emission == TrafficLightScript.RedOn && l.greenMaterial!.Emission == TrafficLightScript.Off;
        static bool Green(TrafficLightScript l) => l.redMaterial!.Emission == TrafficLightScript.Off && l.greenMaterial!.Emission == TrafficLightScript.GreenOn;
        Assert.True(Green(a) && Green(b));

        one.Transform.Position = new Vector3(19, 0, 1);
        Host.Step();
        Assert.True(Red(a));
        Assert.True(Green(b), "a red light turned another red");
        // The second car enters before the first leaves, so the light holds two cars, then one. It
        // must stay red until the last is out, which a plain on and off switch would get wrong.
        two.Transform.Position = new Vector3(21, 0, -1);
        Host.Step();
        one.Transform.Position = new Vector3(100, 0, 0);
        Host.Step();
        Assert.True(Red(a), "green with a car still inside");
        Assert.Equal(1, a.CarsInside);
        two.Transform.Position = new Vector3(100, 0, 5);
        Host.Step();
        Assert.True(Green(a));

        // Another tag does nothing.
        vehicle.Transform.Position = new Vector3(-20, 0, 0);
        Host.Step();
        Assert.True(Green(b));
    }
}
