/*
 * Builds the smallest world in which a bus can crash, and gives tests the handles to drive it.
 * Build wires everything but leaves the trip hidden. A test then calls StartTrip, optionally
 * Board, and finally PutOnBus to cause a hit, in that order. The properties stay null until Build
 * has run, so a test loads the fixture into a host before touching them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Motion;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.Crashes;

/// <summary>
/// A small road for crashes: the hub (with the ad service and the sound manager) and the park manager; a
/// trip holding the runner on a 200 m straight road, with the crash handler, and the bus below it (controller,
/// tyres, model, collider and body, the relay of its hits); the drive button with its hold; the recovery
/// screen and the mask; a broken model with <see cref="Dummies"/> dummies and two parts; the environment with
/// two traffic cars on their own roads beside the bus's; a prop and an animal out of the way until a test
/// moves them onto the bus.
/// </summary>
public sealed class CrashFixture
{
    /// <summary>
    /// Read once while Build makes the broken model, so a test that wants another number must set
    /// it before loading the fixture.
    /// </summary>
    public int Dummies = 29;

    public HubFixture HubParts { get; } = new();
    public GameplayScript_Handler Hub => HubParts.Hub;
    public ParkManagerScript_Handler Park { get; private set; } = null!;
    public SceneObject Trip { get; private set; } = null!;
    public SplineFollower Runner { get; private set; } = null!;
    public BusCollisionHandler Handler { get; private set; } = null!;
    public BusController Bus { get; private set; } = null!;
    public SceneObject Model { get; private set; } = null!;
    public SceneObject DriveButton { get; private set; } = null!;
    public UIButton Yes { get; private set; } = null!;
    public UIButton No { get; private set; } = null!;
    public SceneObject Broken { get; private set; } = null!;
    public EnablePropsOnAwake Environment { get; private set; } = null!;
    public List<SplineFollower> Cars { get; } = new();
    public SceneObject Prop { get; private set; } = null!;
    public SceneObject Animal { get; private set; } = null!;
    public SceneObject Passenger { get; private set; } = null!;

    /// <summary>
    /// The bus's road ends at z = 200, so anything parked at z = 500 is well out of reach. Tests
    /// also move the prop back here between crashes to end the contact.
    /// </summary>
    public static readonly Vector3 Aside = new(0, 0, 500);

    public void Build(World world)
    {
        // The park manager is created below instead of by the hub fixture, because the Yes and No
        // buttons need a reference to it for their clicks.
        HubParts.WithParkManager = false;
        Park = world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
        HubParts.Build(world);

        Trip = world.CreateObject("Trip");
        var runnerObject = world.CreateObject("Runner", Trip);
        Runner = runnerObject.AddComponent<SplineFollower>();
        Runner.Speed = 10f;
        Runner.Spline = Road(world, "Bus road", 0f);
        Handler = runnerObject.AddComponent<BusCollisionHandler>();
        Handler.BusRunnerController = Runner;
        Handler.busPartMultiplier = 2f;
        Handler.peopleMultiplier = 3f;
        Handler.AnimalforceMultipler = 6f;

        var bus = world.CreateObject("Bus", runnerObject);
        bus.Tag = GameTags.Vehicle;
        // The box is 10 m long, so it reaches about 5 m ahead of the bus's position; PutOnBus
        // counts on that when it places things 3 m ahead.
        bus.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 2.6f, 10f);
        bus.AddComponent<Rigidbody>().IsKinematic = true;
        bus.AddComponent<VehicleHitRelay>();
        var shaking = bus.AddComponent<Animator>();
        // The controller has to declare the shaking flag, since the animal tests read it back from
        // this animator.
        shaking.Controller = new AnimatorController("Bus", "Idle").WithBool(BusCollisionHandler.BusShaking);
        Bus = bus.AddComponent<BusController>();
        Model = world.CreateObject("Bus model", bus);
        Bus.BusChildOBJ = Model;
        for (int i = 0; i < 2; i++)
        {
            var tyre = world.CreateObject("Tyre " + i, Model);
            tyre.AddComponent<TyreSpinner>();
            Bus.busTyres.Add(tyre);
        }
        Hub.playerVehicles = [bus];
        Hub.currentPlayerVehicle = bus;
        // The runner, not the bus, is the parent object: it is what moves along the road, and the
        // bus rides below it.
        Hub.BusParentObject = runnerObject;
        Hub.isVehicleActive = true;

        var ui = world.CreateObject("Driving UI");
        DriveButton = world.CreateObject("Drive button", ui);
        var hold = DriveButton.AddComponent<VehicleDriveHold>();
        hold.button = DriveButton.AddComponent<UIButton>();
        Hub.busMove_Btn = DriveButton;
        Handler.BusRaceBtn = DriveButton;
        var screen = world.CreateObject("Recovery screen", ui);
        Yes = world.CreateObject("Yes", screen).AddComponent<UIButton>();
        Yes.OnClick.Bind(Park.BusRecoveryScreenYesBtn);
        No = world.CreateObject("No", screen).AddComponent<UIButton>();
        No.OnClick.Bind(Park.BusRecoveryScreenNoBtn);
        // Hidden from the start, so a test that finds the recovery screen open knows that the
        // crash opened it.
        screen.SetActive(false);
        Hub.BusRecoveryScreen = screen;
        var mask = world.CreateObject("Mask", ui);
        mask.SetActive(false);
        Hub.MaskImage = mask;

        Broken = BrokenModel(world, Dummies);
        // Holds a single model, so only a stored vehicle index of 0 finds one. The tests with 5
        // and -1 depend on this to reach the case without a replacement.
        Handler.BusReplacementPrfeab = [Broken];

        var env = world.CreateObject("Environment");
        Environment = env.AddComponent<EnablePropsOnAwake>();
        for (int i = 0; i < 2; i++)
        {
            var car = world.CreateObject("Car " + i, env);
            car.Tag = GameTags.TrafficCars;
            car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
            car.AddComponent<Rigidbody>().IsKinematic = true;
            var follower = car.AddComponent<SplineFollower>();
            follower.Speed = 8f;
            follower.End = SplineEnd.Loop;
            follower.PlayOnSwitchOn = true;
            // The cars drive at x = 20 and x = 30, far enough from the bus at x = 0 that they hit
            // nothing until a test moves one.
            follower.Spline = Road(world, "Car road " + i, 20f + 10f * i);
            Cars.Add(follower);
        }
        Environment.TrafficVehicles = Cars.ToArray();
        Handler.TrafficinEnv = Environment;

        Prop = world.CreateObject("Bin");
        Prop.Tag = GameTags.Props;
        Prop.Transform.Position = Aside;
        // Unlike the cars and the animal, the prop has no rigidbody, so the contact has to come
        // from the body on the bus.
        Prop.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);

        Animal = world.CreateObject("Deer");
        Animal.Tag = GameTags.Animal;
        Animal.Transform.Position = Aside + new Vector3(10, 0, 0);
        var animalVolume = Animal.AddComponent<BoxCollider>();
        // The animal is a trigger volume while the cars and the prop are solid, so its hit arrives
        // as a trigger contact instead of a collision.
        animalVolume.IsTrigger = true;
        animalVolume.Size = new Vector3(1f, 1.5f, 2f);
        Animal.AddComponent<Rigidbody>().IsKinematic = true;
        Animal.AddComponent<SplineFollower>().Spline = Road(world, "Deer path", -30f);
        Animal.AddComponent<Animator>().Controller = new AnimatorController("Deer", "Deer_Walk");

        // A template, not a live object: Board makes a copy of it for each passenger, with the
        // navigation agent already switched off.
        Passenger = world.CreateTemplate("Passenger");
        Passenger.AddComponent<Engine.Navigation.NavAgent>().Enabled = false;
        // Hidden last, when the references are all set, so that StartTrip is what brings the
        // runner and bus to life.
        Trip.SetActive(false);
    }

    /// <summary>A straight road along +Z, 200 m long, <paramref name="x"/> metres to the side.</summary>
    private static Spline Road(World world, string name, float x)
    {
        var spline = world.CreateObject(name).AddComponent<Spline>();
        // Three points 100 m apart on a straight line make positions easy to work out: relative
        // position 0.5 is z = 100, and 0.01 is 2 m.
        spline.SetPoints([new Vector3(x, 0, 0), new Vector3(x, 0, 100), new Vector3(x, 0, 200)]);
        return spline;
    }

    private static SceneObject BrokenModel(World world, int dummies)
    {
        var model = world.CreateTemplate("Broken bus");
        var people = model.AddComponent<PeopleInBus>();
        for (int i = 0; i < 2; i++)
        {
            var part = world.CreateObject("Part " + i, model);
            // The two parts sit 1 m to the left and right, so they start apart from each other.
            part.Transform.LocalPosition = new Vector3(i == 0 ? -1 : 1, 1, 0);
            part.AddComponent<BoxCollider>().Size = Vector3.One;
            part.AddComponent<Rigidbody>().UseGravity = false;
        }
        for (int i = 0; i < dummies; i++)
        {
            var dummy = world.CreateObject("Dummy " + i, model);
            dummy.Tag = GameTags.AIPerson;
            // Dummies stand in a row 0.25 m apart from z = -4. With 29 of them the last one is at
            // -4 + 28 * 0.25 = 3, still within the length of the bus.
            dummy.Transform.LocalPosition = new Vector3(0, 1, -4 + i * 0.25f);
            dummy.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
            dummy.AddComponent<Rigidbody>().UseGravity = false;
            // Dummies start hidden, so the active ones a test counts after a crash are those the
            // crash handler switched on.
            dummy.SetActive(false);
            people.peopleInBus.Add(dummy);
        }
        return model;
    }

    /// <summary>Starts the trip as the launch would: the runner shown at <paramref name="at"/> of its road, the environment shown.</summary>
    public void StartTrip(HeadlessHost host, double at = 0.5)
    {
        // Set before the trip is shown, so the runner already stands at its starting place when
        // its components are switched on.
        Runner.RelativePosition = at;
        Trip.SetActive(true);
        // The environment is not a child of the trip and has to be shown separately.
        Environment.Object.SetActive(true);
        host.RunFor(1); // the bus's start sequence
    }

    /// <summary>Puts <paramref name="n"/> passengers aboard.</summary>
    public List<SceneObject> Board(World world, int n)
    {
        var people = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            var p = world.Instantiate(Passenger, Bus.Object);
            // A passenger must be both a child of the bus and in its list; the crash tests look at
            // the list to see who is still aboard.
            Bus.passengersInBus.Add(p);
            people.Add(p);
        }
        return people;
    }

    /// <summary>Moves <paramref name="thing"/> onto the bus; the hit comes in the next physics phase.</summary>
    public void PutOnBus(SceneObject thing, HeadlessHost host)
    {
        var follower = thing.GetComponent<SplineFollower>();
        // A follower left running would carry the thing back to its own road before the hit. The
        // pause also means that a car moved here stands still whatever the crash does, which tests
        // on traffic must allow for.
        if (follower is not null) follower.Pause();
        // Three metres ahead and half a metre up lies inside the bus's box, so the two volumes
        // overlap at the next physics phase.
        thing.Transform.Position = Bus.Transform.Position + new Vector3(0, 0.5f, 3f);
        host.Step();
    }
}
