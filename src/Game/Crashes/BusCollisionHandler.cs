using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// Crashes of the vehicle on its road, on the vehicle runner (the bus's or the aeroplane's). A hit on a traffic
/// car or a roadside prop breaks the vehicle: its model is swapped for a broken model whose parts and passenger
/// dummies fly apart, the vehicle stops, and 3 s later the recovery screen offers a repair by video (the
/// passengers stay) or without one (they are lost); either way the vehicle is set back a little along its road
/// and waits for the player. A hit on an animal only shakes the vehicle, throws the animal and one passenger
/// off, and pauses it for a moment.
/// <para>Hiding the runner (the trip ends or is reset) ends a crash: the broken state is cleared, a leftover
/// broken model destroyed and what the crash hid shown again, so the next trip starts intact.</para>
/// </summary>
public sealed partial class BusCollisionHandler : Component
{
    /// <summary>Seconds from a crash to the recovery screen.</summary>
    public const float RecoveryScreenDelay = 3f;
    /// <summary>Seconds from the reward to the repair, and from the repair to the end of the broken state.</summary>
    public const float RepairDelay = 0.1f, SettleDelay = 1f;
    /// <summary>Share of the road the vehicle is set back at a repair.</summary>
    public const double SetBack = 0.04;
    public const float AnimalShakeSeconds = 0.2f, AnimalRecoverSeconds = 1f, ThrownSeconds = 3f;
    public const float ThrownPassengerMass = 3f;
    public const int ScaredEmojiA = 8, ScaredEmojiB = 9;
    public const string BusShaking = "BusShaking";
    public static readonly Vector3 AnimalThrow = new(0, 1, -0.5f);

    /// <summary>Broken models, one per bus in the order of the hub's vehicles (the aeroplane's at index 0).</summary>
    [Template]
    public SceneObject?[] BusReplacementPrfeab = [];
    public float busPartMultiplier = 1f;
    public float peopleMultiplier = 1f;
    public float AnimalforceMultipler = 1f;
    /// <summary>The road follower of this vehicle.</summary>
    public SplineFollower? BusRunnerController;
    /// <summary>The drive button: hidden at a crash, shown at the repair.</summary>
    public SceneObject? BusRaceBtn;
    /// <summary>The driving environment whose traffic stops at a car crash.</summary>
    [MayBeUnset("the aeroplane's route has no traffic")]
    public EnablePropsOnAwake? TrafficinEnv;

    [MayBeUnset("set each time the runner is shown")]
    public SceneObject? PrefabBusParent;
    [MayBeUnset("set each time the runner is shown")]
    public SceneObject? BusToOff;
    [MayBeUnset("the broken model of a crash under way")]
    public SceneObject? replacementObject;
    [MayBeUnset("the car or prop of a crash under way")]
    public SceneObject? collisionObject;
    public bool isBroken;
    public bool IsApplyForceToOtherOBJ;
    public int PrefabToON;

    /// <summary>Crashes and animal hits handled since the scene started (read by tests and the soak).</summary>
    public int Crashes { get; private set; }
    public int AnimalHits { get; private set; }
    /// <summary>Dummies shown at the last crash.</summary>
    public int DummiesShown { get; private set; }

    private readonly List<SceneObject> hiddenPassengers = new();

    /// <summary>The handler of the runner carrying <paramref name="vehicle"/> (the vehicle itself or a parent), if any.</summary>
    public static BusCollisionHandler? Of(SceneObject? vehicle)
    {
        for (var o = vehicle; o is not null; o = o.Parent)
            if (o.GetComponent<BusCollisionHandler>() is { } h) return h;
        return null;
    }

    protected override void OnSwitchOn()
    {
        EndCrash();
        var park = ParkManagerScript_Handler.pmsh;
        var hub = GameplayScript_Handler.gsh;
        if (park.Exists() && park.IsAeroPlaneMode)
        {
            PrefabBusParent = Object;
            BusToOff = Object.Children.Count > 0 ? Object.Children[0] : null;
            PrefabToON = 0;
        }
        else
        {
            PrefabBusParent = hub.Exists() ? hub.currentPlayerVehicle : null;
            var bus = Controller;
            BusToOff = bus?.BusChildOBJ;
            PrefabToON = Prefs.GetInt(GameConstants.currentSelectedVehicle);
        }
    }

    protected override void OnSwitchOff() => EndCrash();

    private BusController? Controller => PrefabBusParent.Exists() ? PrefabBusParent.GetComponent<BusController>() : null;

    /// <summary>
    /// Clears whatever a crash left: the broken state, the broken model, the pending recovery screen, and shows
    /// the model, the passengers and the drive button the crash hid.
    /// </summary>
    private void EndCrash()
    {
        bool wasBroken = isBroken || replacementObject.Exists();
        CancelInvoke(OpenBusRecoveryScreen);
        if (replacementObject.Exists()) Destroy(replacementObject);
        replacementObject = null;
        collisionObject = null;
        isBroken = false;
        IsApplyForceToOtherOBJ = false;
        if (!wasBroken) return;
        if (BusToOff.Exists()) BusToOff.SetActive(true);
        if (BusRaceBtn.Exists()) BusRaceBtn.SetActive(true);
        for (int i = 0; i < hiddenPassengers.Count; i++)
            if (hiddenPassengers[i].Exists()) hiddenPassengers[i].SetActive(true);
        hiddenPassengers.Clear();
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
        {
            if (hub.BusRecoveryScreen.Exists()) hub.BusRecoveryScreen.SetActive(false);
            if (hub.MaskImage.Exists()) hub.MaskImage.SetActive(false);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Hit(collision);

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    /// <summary>A collision of the vehicle's body (called on the runner, or forwarded from the vehicle's collider).</summary>
    public void Hit(in Collision collision)
    {
        if (isBroken) return;
        var struck = collision.Object;
        string tag = struck.Tag;
        if (tag == GameTags.TrafficCars) IsApplyForceToOtherOBJ = true;
        else if (tag == GameTags.Props) IsApplyForceToOtherOBJ = false;
        else return;
        isBroken = true;
        Crashes++;
        Crash(struck, collision);
    }

    /// <summary>The vehicle entered a trigger volume: an animal's is an animal hit.</summary>
    public void Entered(Collider other)
    {
        if (isBroken || other.Object.Tag != GameTags.Animal) return;
        isBroken = true;
        AnimalHits++;
        StartRoutine(HandleCollisionForAnimal(other.Object));
    }

    private void Crash(SceneObject struck, in Collision collision)
    {
        PlayHitSound(true);
        if (BusToOff.Exists()) BusToOff.SetActive(false);
        StopVehicle();
        if (BusRaceBtn.Exists()) BusRaceBtn.SetActive(false);

        replacementObject = BrokenModel();
        var bus = Controller;
        int n = 0;
        if (bus is not null)
        {
            hiddenPassengers.Clear();
            for (int i = 0; i < bus.passengersInBus.Count; i++)
            {
                var p = bus.passengersInBus[i];
                if (!p.Exists() || !p.ActiveSelf) continue;
                p.SetActive(false);
                hiddenPassengers.Add(p);
            }
            n = bus.passengersInBus.Count;
        }
        DummiesShown = replacementObject.Exists() ? ShowDummies(replacementObject, n) : 0;

        collisionObject = struck;
        if (IsApplyForceToOtherOBJ)
        {
            var car = FollowerOf(struck);
            if (car is not null) car.Enabled = false;
            SetTraffic(stop: true);
        }

        if (replacementObject.Exists()) PushParts(replacementObject, collision);
        if (IsApplyForceToOtherOBJ)
        {
            var carBody = collision.Rigidbody;
            if (carBody is not null) carBody.AddImpulse(Away(collision.ContactPoint, struck.Transform.Position) * collision.RelativeVelocity.Length() * busPartMultiplier);
        }

        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.SetShown(hub.MaskImage, true, nameof(hub.MaskImage));
        Invoke(OpenBusRecoveryScreen, RecoveryScreenDelay);
    }

    /// <summary>
    /// The broken model for this vehicle, placed where its model stood. An index outside the list (a stored
    /// choice edited by hand, or more buses than broken models) is logged and the swap skipped: the crash
    /// still runs to the recovery screen.
    /// </summary>
    private SceneObject? BrokenModel()
    {
        if (PrefabToON < 0 || PrefabToON >= BusReplacementPrfeab.Length || !BusReplacementPrfeab[PrefabToON].Exists())
        {
            Log.Warning($"Crash on '{Name}': no broken model at index {PrefabToON} of {BusReplacementPrfeab.Length}; the model is not swapped");
            return null;
        }
        var at = BusToOff.Exists() ? BusToOff.Transform : Transform;
        return Instantiate(BusReplacementPrfeab[PrefabToON]!, at.Position, at.Rotation, PrefabBusParent.Exists() ? PrefabBusParent : Object);
    }

    /// <summary>Shows min(<paramref name="passengers"/>, dummies) of the model's dummies, a random choice each crash; returns how many.</summary>
    private int ShowDummies(SceneObject model, int passengers)
    {
        var people = model.GetComponent<PeopleInBus>();
        if (people is null || passengers <= 0) return 0;
        int shown = DummyCount(passengers, people.peopleInBus.Count);
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.Shuffle(people.peopleInBus);
        else World.Random.Shuffle(people.peopleInBus);
        for (int i = 0; i < shown; i++)
            if (people.peopleInBus[i].Exists()) people.peopleInBus[i]!.SetActive(true);
        return shown;
    }

    /// <summary>Dummies shown for <paramref name="passengers"/> aboard when the model holds <paramref name="dummies"/>.</summary>
    public static int DummyCount(int passengers, int dummies) => passengers <= 0 ? 0 : Math.Min(passengers, Math.Max(dummies, 0));

    private void PushParts(SceneObject model, in Collision collision)
    {
        var bodies = model.GetComponentsInChildren<Rigidbody>();
        float speed = collision.RelativeVelocity.Length();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Object.Tag == GameTags.AIPerson) b.AddImpulse(World.Random.OnUnitSphere() * peopleMultiplier);
            else b.AddImpulse(Away(collision.ContactPoint, b.Position) * speed * busPartMultiplier);
        }
    }

    private static Vector3 Away(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 0.00001f ? Vector3.Zero : d / len;
    }

    /// <summary>Hides the input mask and shows the recovery screen (3 s after a crash).</summary>
    public void OpenBusRecoveryScreen()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        hub.SetShown(hub.MaskImage, false, nameof(hub.MaskImage));
        hub.SetShown(hub.BusRecoveryScreen, true, nameof(hub.BusRecoveryScreen));
    }

    private IEnumerator<WaitFor> HandleCollisionForAnimal(SceneObject animal)
    {
        PlayHitSound(false);
        StopVehicle();
        var shaker = PrefabBusParent.Exists() ? PrefabBusParent.GetComponent<Animator>() : null;
        shaker?.SetBool(BusShaking, true);

        var follower = FollowerOf(animal);
        if (follower is not null) follower.Enabled = false;
        var animator = animal.GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        var body = animal.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddImpulse(AnimalThrow * AnimalforceMultipler);
        }
        HideLater(animal, ThrownSeconds);

        yield return WaitFor.Seconds(AnimalShakeSeconds);
        shaker?.SetBool(BusShaking, false);

        var bus = Controller;
        if (bus is not null && bus.passengersInBus.Count > 0) ThrowPassenger(bus);

        yield return WaitFor.Seconds(AnimalRecoverSeconds);
        isBroken = false;
    }

    /// <summary>One random passenger is thrown off: a body of its own (kept if it has one), a scared emoji, gone 3 s later.</summary>
    private void ThrowPassenger(BusController bus)
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.Shuffle(bus.passengersInBus);
        else World.Random.Shuffle(bus.passengersInBus);
        var person = bus.passengersInBus[0];
        bus.passengersInBus.RemoveAt(0);
        if (!person.Exists()) return;
        person.SetActive(true);
        var body = person.GetOrAddComponent<Rigidbody>();
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Mass = ThrownPassengerMass;
        if (hub.Exists()) hub.InstantiateEmojis(person, World.Random.Range(0, 2) == 0 ? ScaredEmojiA : ScaredEmojiB);
        body.AddImpulse(AnimalThrow * AnimalforceMultipler);
        person.SetParent(null);
        Destroy(person, ThrownSeconds);
    }

    private void HideLater(SceneObject target, float seconds)
    {
        var thrown = target;
        Invoke(() => { if (thrown.Exists()) thrown.SetActive(false); }, seconds);
    }

    private void PlayHitSound(bool crash)
    {
        var sound = SoundManager._SoundManager;
        if (!sound.Exists() || !sound.BusSfxAudioSource.Exists()) return;
        sound.BusSfxAudioSource.PlayOneShot(crash ? sound.BusHitWithProps : sound.BusHitAnimal);
    }

    /// <summary>The road follower stops and so do the engine loop and the tyres.</summary>
    private void StopVehicle()
    {
        if (BusRunnerController.Exists()) BusRunnerController.Pause();
        Controller?.busStop();
    }

    private static SplineFollower? FollowerOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<SplineFollower>() is { } f) return f;
        return null;
    }
}
