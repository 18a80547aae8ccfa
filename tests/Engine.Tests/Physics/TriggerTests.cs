/*
 * Checks when trigger enter and exit calls come, who receives them and in which order. A table of
 * named scripts drives a Scene, and a matching table lists the calls expected on the pad and on
 * the walker, each with its tick; one theory joins the two by name. The remaining tests build
 * their own worlds for what a pad and a walker cannot show: pairs on one body, layers, calls
 * passed up to a body's object, bodies added or left at run time, and repeatable order. Contact
 * logs write the other side's tag and the tick, so the tags set here matter to the results.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    private static readonly Vector3 Inside = Vector3.Zero;
    /// <summary>
    /// The pad reaches 1 m from the origin, so 6 m is well clear of it on either side.
    /// </summary>
    private static readonly Vector3 Outside = new(6f, 0f, 0f);

    /// <summary>A pad (a 2 m trigger box tagged "Pad" at the origin) and a walker; each script moves the walker about.</summary>
    private sealed class Scene
    {
        public readonly World W = new();
        public readonly SceneObject Pad;
        public SceneObject? Walker;

        public Scene()
        {
            // The pad exists before a script runs, so a script may step the world, or mute the
            // pad's log, before there is a walker.
            Pad = PhysicsFixture.Box(W, "Pad", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Pad");
            Pad.AddComponent<ContactLog>();
        }

        /// <summary>
        /// Keeps the new walker in the field as well as returning it, because the theory reads its
        /// log after the script ends. Every script must therefore spawn one.
        /// </summary>
        public SceneObject Spawn(Vector3 at, bool active = true) => Walker = PhysicsFixture.Walker(W, at, active);
        public void Step(int n = 1) { for (int i = 0; i < n; i++) W.Step(); }
    }

    /// <summary>
    /// Keyed by the same names as Cases; a name missing here makes the lookup in the theory throw.
    /// The scripts hold no state of their own, as each run gets a new Scene. The steps they take
    /// fix the tick numbers in Cases, so adding or removing one shifts the expected ticks.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> Scripts = new()
    {
        ["walk in"] = s => { s.Spawn(Outside); s.Step(); s.Walker!.Transform.Position = Inside; s.Step(2); },
        ["walk out"] = s => { s.Spawn(Inside); s.Step(); s.Walker!.Transform.Position = Outside; s.Step(2); },
        ["walk across"] = s => { s.Spawn(-Outside); s.Step(); s.Walker!.Transform.Position = Inside; s.Step(); s.Walker.Transform.Position = Outside; s.Step(); },
        ["created inside"] = s => { s.Step(); s.Spawn(Inside); s.Step(2); },
        ["shown inside"] = s => { s.Spawn(Inside, active: false); s.Step(); s.Walker!.SetActive(true); s.Step(2); },
        ["hidden while inside, shown again"] = s =>
        {
            s.Spawn(Inside); s.Step();
            // Ticks 2 and 3 pass while hidden and log nothing, so the new enter falls on tick 4.
            s.Walker!.SetActive(false); s.Step(2);
            s.Walker.SetActive(true); s.Step();
        },
        ["hidden inside, shown outside"] = s =>
        {
            s.Spawn(Inside); s.Step();
            // The walker leaves while hidden, so no exit is due, neither now nor when it is shown
            // outside.
            s.Walker!.SetActive(false); s.Walker.Transform.Position = Outside; s.Step();
            s.Walker.SetActive(true); s.Step(2);
        },
        ["hidden and shown within one tick"] = s => { s.Spawn(Inside); s.Step(); s.Walker!.SetActive(false); s.Walker.SetActive(true); s.Step(); },
        ["pad hidden while inside, shown again"] = s => { s.Spawn(Inside); s.Step(); s.Pad.SetActive(false); s.Step(); s.Pad.SetActive(true); s.Step(); },
        ["tag changed while inside"] = s =>
        {
            s.Spawn(Inside); s.Step();
            // Ticks 2 and 3 stay silent: a new tag does not restart the overlap. The exit at tick
            // 4 then carries the tag held at that moment, Vehicle, not the one it entered with.
            s.Walker!.Tag = "Vehicle"; s.Step(2);
            s.Walker.Transform.Position = Outside; s.Step();
        },
        ["destroyed while inside"] = s => { s.Spawn(Inside); s.Step(); s.Walker!.Destroy(); s.Step(2); },
        ["pad destroyed while inside"] = s => { s.Spawn(Inside); s.Step(); s.Pad.Destroy(); s.Step(2); },
        ["collider disabled while inside, enabled again"] = s =>
        {
            s.Spawn(Inside); s.Step();
            // Disabling the collider ends the overlap without an exit, just as hiding does, and
            // moving out at tick 3 adds none. Enabling it inside again gives the second enter at
            // tick 4.
            s.Walker!.GetComponent<CapsuleCollider>()!.Enabled = false; s.Step(); s.Walker.Transform.Position = Outside; s.Step();
            s.Walker.Transform.Position = Inside; s.Walker.GetComponent<CapsuleCollider>()!.Enabled = true; s.Step();
        },
        ["pad's handler disabled"] = s => { s.Pad.Log().Enabled = false; s.Spawn(Inside); s.Step(); s.Walker!.Transform.Position = Outside; s.Step(); },
        ["teleported in and out"] = s =>
        {
            s.Spawn(Outside); s.Step();
            var body = s.Walker!.GetComponent<Rigidbody>()!;
            // Moves through the body rather than the transform; the overlap must follow in the
            // same tick either way.
            body.Teleport(Inside); s.Step();
            body.Teleport(Outside); s.Step();
        },
        ["pad moves onto the walker"] = s => { s.Spawn(Outside); s.Step(); s.Pad.Transform.Position = Outside; s.Step(); },
        ["pad grows over the walker"] = s => { s.Spawn(new Vector3(2f, 0f, 0f)); s.Step(); s.Pad.GetComponent<BoxCollider>()!.Size = new Vector3(4f); s.Step(); },
        ["near a corner, not touching"] = s => { s.Spawn(new Vector3(1.25f, 0f, 1.25f)); s.Step(2); },
    };

    /// <summary>
    /// Each row holds the script's name, the pad's calls and the walker's calls. An enter with no
    /// exit after it marks an overlap that was still on, or was ended by hiding, disabling or
    /// destroying. In the corner row the walker's centre is 0.25 m off the pad along both x and z
    /// but about 0.35 m from the corner itself, so comparing extents axis by axis is not enough to
    /// rule out a touch.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        { "walk in", ["enter Player @2"], ["enter Pad @2"] },
        { "walk out", ["enter Player @1", "exit Player @2"], ["enter Pad @1", "exit Pad @2"] },
        { "walk across", ["enter Player @2", "exit Player @3"], ["enter Pad @2", "exit Pad @3"] },
        { "created inside", ["enter Player @2"], ["enter Pad @2"] },
        { "shown inside", ["enter Player @2"], ["enter Pad @2"] },
        { "hidden while inside, shown again", ["enter Player @1", "enter Player @4"], ["enter Pad @1", "enter Pad @4"] },
        { "hidden inside, shown outside", ["enter Player @1"], ["enter Pad @1"] },
        { "hidden and shown within one tick", ["enter Player @1", "enter Player @2"], ["enter Pad @1", "enter Pad @2"] },
        { "pad hidden while inside, shown again", ["enter Player @1", "enter Player @3"], ["enter Pad @1", "enter Pad @3"] },
        { "tag changed while inside", ["enter Player @1", "exit Vehicle @4"], ["enter Pad @1", "exit Pad @4"] },
        { "destroyed while inside", ["enter Player @1"], ["enter Pad @1"] },
        { "pad destroyed while inside", ["enter Player @1"], ["enter Pad @1"] },
        { "collider disabled while inside, enabled again", ["enter Player @1", "enter Player @4"], ["enter Pad @1", "enter Pad @4"] },
        { "pad's handler disabled", [], ["enter Pad @1", "exit Pad @2"] },
        { "teleported in and out", ["enter Player @2", "exit Player @3"], ["enter Pad @2", "exit Pad @3"] },
        { "pad moves onto the walker", ["enter Player @2"], ["enter Pad @2"] },
        { "pad grows over the walker", ["enter Player @2"], ["enter Pad @2"] },
        { "near a corner, not touching", [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_and_exit_follow_the_overlap(string script, string[] padCalls, string[] walkerCalls)
    {
        var s = new Scene();
        Scripts[script](s);
        // The lists are compared whole, so an extra, missing or late call fails as well. The logs
        // are still read after a script has destroyed the pad or the walker.
        Assert.Equal(padCalls, s.Pad.Log().Calls);
        Assert.Equal(walkerCalls, s.Walker!.Log().Calls);
    }

    [Fact]
    public void Trigger_against_trigger_counts_and_pairs_on_one_object_or_body_do_not()
    {
        var w = new World();
        var a = PhysicsFixture.Sphere(w, "A", Vector3.Zero, 1f, trigger: true, tag: "A");
        a.AddComponent<ContactLog>();
        // A second trigger and a solid box on A's own object, and a child on A's body: none of them pair with A.
        a.AddComponent<BoxCollider>().IsTrigger = true;
        // This one body ties A's colliders and the child's together, which is what keeps them from
        // pairing among themselves.
        a.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        PhysicsFixture.Box(w, "Child", Vector3.Zero, Vector3.One, parent: a);
        // B's near side is at x = 0.4, inside A's sphere (to 1) and the child box (to 0.5), so
        // several pairs begin in the same step.
        var b = PhysicsFixture.Sphere(w, "B", new Vector3(1.4f, 0f, 0f), 1f, trigger: true, tag: "B");
        b.AddComponent<ContactLog>();
        w.Step();
        // A's two triggers each meet B, and so does the child on A's body, which reports to A's object too.
        Assert.Equal(["enter B @1", "enter B @1", "enter B @1"], a.Log().Calls);
        // B sees the child under the child's own tag, although the child's calls go to A's object.
        Assert.Equal(["enter A @1", "enter A @1", "enter Untagged @1"], b.Log().Calls);
    }

    [Fact]
    public void Layer_switch_applies_to_triggers_and_can_be_turned_back_on()
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        // Set before either object exists, so the pair is barred from its first step.
        physics.SetLayerCollision(8, 9, false);
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Pad");
        pad.Layer = 8;
        pad.AddComponent<ContactLog>();
        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        walker.Layer = 9;
        w.Step(2);
        Assert.Empty(pad.Log().Calls);
        // Asked with the layers swapped: the switch holds for the pair of layers, whichever is
        // named first.
        Assert.False(physics.GetLayerCollision(9, 8));

        physics.SetLayerCollision(9, 8, true);
        w.Step();
        // Nothing has moved since tick 1; allowing the layers is enough to begin the overlap at
        // the next step.
        Assert.Equal(["enter Player @3"], pad.Log().Calls);

        walker.Layer = 0; // still allowed with layer 8
        w.Step();
        // Changing to another allowed layer keeps the overlap going; a restart would have logged a
        // second enter.
        Assert.Single(pad.Log().Calls);
    }

    [Fact]
    public void Calls_reach_the_body_object_and_disabled_or_throwing_handlers_do_not_stop_the_rest()
    {
        var w = new World();
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Pad");
        pad.AddComponent<ContactLog>();

        // A car: body and handlers on the root, the bumper collider on a grandchild; the middle object has no body.
        var car = w.CreateObject("Car");
        car.Tag = "Vehicle";
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        // Shares the car's object with the log added next, so the throw happens among the very
        // calls the log must still receive.
        car.AddComponent<ThrowingHandler>();
        var carLog = car.AddComponent<ContactLog>();
        var body = car.AddComponent<Rigidbody>();
        body.Type = BodyType.Kinematic;
        var middle = w.CreateObject("Middle", car);
        var middleLog = middle.AddComponent<ContactLog>();
        var bumper = PhysicsFixture.Box(w, "Bumper", new Vector3(0f, 0f, 11f), Vector3.One, tag: "Bumper", parent: middle);
        var bumperLog = bumper.AddComponent<ContactLog>();
        var mutedLog = bumper.AddComponent<ContactLog>();
        mutedLog.Enabled = false;

        w.Step();
        // The bumper sits 1 m ahead of the car's root, so putting the root at z = -1 centres the
        // bumper on the pad.
        car.Transform.Position = new Vector3(0f, 0f, -1f);
        w.Step();

        // The pad is told of the collider that touched it, not of the car: the tag is Bumper, and
        // the body is reached through the collider.
        Assert.Equal(["enter Bumper @2"], pad.Log().Calls);
        Assert.Same(bumper.GetComponent<BoxCollider>(), pad.Log().Others[0]);
        Assert.Same(body, pad.Log().Others[0].AttachedRigidbody);
        Assert.Equal(["enter Pad @2"], bumperLog.Calls);
        Assert.Equal(["enter Pad @2"], carLog.Calls);
        // Calls go to the collider's own object and to the body's object, skipping those in
        // between.
        Assert.Empty(middleLog.Calls);
        Assert.Empty(mutedLog.Calls);
        // The throw is counted by the world and does not come out of Step; one enter gives one
        // exception.
        Assert.Equal(1, w.ExceptionCount);
    }

    [Fact]
    public void A_body_added_at_run_time_takes_its_colliders_and_gets_their_calls()
    {
        var w = new World();
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(2f), trigger: true, tag: "Pad");
        var passenger = w.CreateObject("Passenger");
        passenger.Transform.Position = new Vector3(0f, 0f, 5f);
        var seat = PhysicsFixture.Sphere(w, "Seat", Vector3.Zero, 0.3f);
        // The seat keeps its zero local offset and so jumps to the passenger at z = 5, clear of
        // the pad.
        seat.SetParent(passenger, false);
        w.Step();

        var body = passenger.GetOrAddComponent<Rigidbody>();
        body.Type = BodyType.Kinematic;
        // A second request returns the body already there instead of adding another.
        Assert.Same(body, passenger.GetOrAddComponent<Rigidbody>());
        var log = passenger.AddComponent<ContactLog>();
        body.MovePosition(Vector3.Zero);
        w.Step();

        // The seat was there before the body, yet it now belongs to it, so the passenger's log
        // hears of the seat's touch.
        Assert.Same(body, seat.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(["enter Pad @2"], log.Calls);
        // The body covered 5 m in one tick, so its velocity is that distance times the ticks per
        // second, within a small rounding margin.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -5f) * World.TicksPerSecond, body.Velocity) < 1e-3f, $"velocity {body.Velocity}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_passenger_taken_off_the_bus_reports_to_itself_not_to_the_bus(bool withOwnBody)
    {
        var w = new World();
        PhysicsFixture.Sphere(w, "Animal", new Vector3(0f, 0f, 20f), 1f, trigger: true, tag: "Animal");
        var bus = w.CreateObject("Bus");
        bus.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
        var busLog = bus.AddComponent<ContactLog>();
        var passenger = PhysicsFixture.Sphere(w, "Passenger", Vector3.Zero, 0.3f, tag: "AIPerson");
        passenger.SetParent(bus);
        var passengerLog = passenger.AddComponent<ContactLog>();
        var collider = passenger.GetComponent<Collider>()!;
        w.Step();
        Assert.Same(bus.GetComponent<Rigidbody>(), collider.AttachedRigidbody);

        passenger.SetParent(null);
        // The link to the bus is gone at once, before any step.
        Assert.Null(collider.AttachedRigidbody);
        if (withOwnBody)
        {
            // As a thrown passenger: a new body of mass 3 sent flying at the animal.
            var own = passenger.AddComponent<Rigidbody>();
            own.UseGravity = false;
            own.Mass = 3f;
            // An impulse of 90 on a mass of 3 gives 30 m/s. With gravity off the passenger flies
            // straight along z towards the animal, 20 m away.
            own.AddImpulse(new Vector3(0f, 0f, 90f));
            w.Step(60);
            Assert.Same(own, collider.AttachedRigidbody);
        }
        else
        {
            w.Step();
            // Here neither the passenger nor the animal has a body, and the trigger must report
            // all the same.
            passenger.Transform.Position = new Vector3(0f, 0f, 20f);
            w.Step();
        }

        // Counts only the enters, since the thrown passenger may also have left the animal again
        // within its 60 steps.
        Assert.Single(passengerLog.Calls, c => c.StartsWith("enter Animal"));
        Assert.Empty(busLog.Calls);
    }

    [Fact]
    public void Same_moves_give_the_same_calls_in_the_same_order()
    {
        // Builds a new world on each call and draws every random number from that world's seeded
        // source, so two runs make identical moves. A number taken from anywhere else would break
        // the comparison.
        static List<string> Run()
        {
            var w = new World(seed: 7);
            var journal = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                // Makes a grid of five by four pads, 3 m apart and 2.5 m wide, leaving 0.5 m gaps
                // so that small moves often cross an edge.
                var pad = PhysicsFixture.Box(w, $"Pad{i}", new Vector3(i % 5 * 3f, 0f, i / 5 * 3f), new Vector3(2.5f), trigger: true, tag: $"Pad{i}");
                pad.AddComponent<JournalHandler>().Journal = journal;
            }
            var walkers = new List<SceneObject>();
            for (int i = 0; i < 15; i++)
            {
                var walker = PhysicsFixture.Walker(w, new Vector3(w.Random.Range(0f, 12f), 0f, w.Random.Range(0f, 9f)));
                walker.Tag = $"W{i}";
                walkers.Add(walker);
            }
            for (int t = 0; t < 240; t++)
            {
                // The walkers must be visited in a fixed order, because each one takes the next
                // numbers from the shared source.
                foreach (var walker in walkers)
                    walker.Transform.Position += new Vector3(w.Random.Range(-0.2f, 0.2f), 0f, w.Random.Range(-0.2f, 0.2f));
                w.Step();
            }
            return journal;
        }

        var first = Run();
        // Two empty journals would also be equal, so enough calls must have happened for the
        // comparison to mean something.
        Assert.True(first.Count > 50, $"only {first.Count} calls");
        Assert.Equal(first, Run());
    }

    /// <summary>
    /// Writes the pads' calls into one list shared by them all, so the order between different pads
    /// is compared too, not just the order within each. The list must be set before the first step,
    /// as a call would otherwise meet null.
    /// </summary>
    private sealed class JournalHandler : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{World.Tick} {Tag} enter {other.Tag}");
        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{World.Tick} {Tag} exit {other.Tag}");
    }
}
