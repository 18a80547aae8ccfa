/*
 * Checks that the physics notices when a collider that has been standing still is changed, by the
 * next step at the latest. The two theories start from Build, which settles a Park with the pad
 * out of the walker's reach, then make one change and step. Results are read in two ways: from the
 * contact logs on both sides, which carry tick numbers, and from direct overlap queries. The last
 * two tests build their own worlds, one for a body that changes kind and one for still and moving
 * colliders mixed in the same sweep.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders that stand still keep their shapes between steps; whatever changes one from above (an ancestor
/// moved, scaled, given a new parent, hidden or destroyed) or on itself (resized) must still reach the physics.
/// A fixture: a walker standing still at the origin, and a pad two levels below a ride's frame, 20 m away.
/// </summary>
public class StillColliderTests
{
    private sealed class Park
    {
        public World World = null!;
        public SceneObject Walker = null!, Frame = null!, Arm = null!, Pad = null!, Carrier = null!;
        public ContactLog PadLog = null!;
        public PhysicsWorld Physics => PhysicsWorld.Of(World);
        /// <summary>
        /// Asks the physics directly with a 0.5 m sphere at the walker's place, so it can be read
        /// between steps, before any trigger call could arrive.
        /// </summary>
        public bool Found => Physics.OverlapSphere(Vector3.Zero, 0.5f).Any(c => c.Object == Pad);
    }

    /// <summary>
    /// Returns with the world at tick 10 and nothing touching, so the caller's first step is tick
    /// 11. The tick numbers written out in the second theory depend on this count.
    /// </summary>
    private static Park Build()
    {
        var w = new World();
        var p = new Park { World = w };
        p.Walker = PhysicsFixture.Walker(w, Vector3.Zero);
        p.Frame = w.CreateObject("Frame");
        p.Frame.Transform.Position = new Vector3(20f, 0f, 0f);
        p.Arm = w.CreateObject("Arm", p.Frame);
        // Pad, arm and frame share one world position, so the pad has no offset from either
        // ancestor and lands exactly where an ancestor is put.
        p.Pad = PhysicsFixture.Box(w, "Pad", new Vector3(20f, 0f, 0f), new Vector3(1f), trigger: true, tag: "Pad", parent: p.Arm);
        p.PadLog = p.Pad.AddComponent<ContactLog>();
        p.Carrier = w.CreateObject("Carrier");
        p.Carrier.Transform.Position = new Vector3(0f, 0f, 40f);
        // Many still colliders about, so the pad is one among others.
        for (int i = 0; i < 30; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        w.Step(10);
        Assert.Empty(p.PadLog.Calls);
        Assert.False(p.Found);
        return p;
    }

    [Theory]
    [InlineData("frame moved")]
    [InlineData("arm moved")]
    [InlineData("frame scaled")]
    [InlineData("pad resized")]
    [InlineData("arm given a parent standing there")]
    [InlineData("arm given a parent that then goes there")]
    [InlineData("frame given a parent that then goes there")]
    public void A_still_pad_changed_from_above_or_resized_meets_the_walker_in_that_tick(string change)
    {
        var p = Build();
        switch (change)
        {
            case "frame moved": p.Frame.Transform.Position = Vector3.Zero; break;
            case "arm moved": p.Arm.Transform.LocalPosition = new Vector3(-20f, 0f, 0f); break;
            // The pad grows about x = 20 to a half-width of 22.5 m, so it reaches past the origin
            // to x = -2.5.
            case "frame scaled": p.Frame.Transform.LocalScale = new Vector3(45f); break;
            // Half of 42 is 21 m, so the pad's near side lies at x = -1, just beyond the walker.
            case "pad resized": p.Pad.GetComponent<BoxCollider>()!.Size = new Vector3(42f, 1f, 1f); break;
            case "arm given a parent standing there":
                p.Carrier.Transform.Position = Vector3.Zero;
                // Without keeping its world pose, the arm takes its zero offset over to the
                // carrier, which already stands at the origin.
                p.Arm.SetParent(p.Carrier, keepWorldPose: false);
                break;
            default:
                var moved = change.StartsWith("arm") ? p.Arm : p.Frame;
                moved.SetParent(p.Carrier, keepWorldPose: true);
                p.World.Step(3);
                // The new parent alone must not move the pad, as its world pose was kept.
                Assert.Empty(p.PadLog.Calls);
                // The old parent no longer carries it; the new one does.
                if (moved == p.Arm) p.Frame.Transform.Position = new Vector3(0f, 0f, 0f);
                p.World.Step(3);
                // Were the arm still tied to the frame, the frame's move to the origin would have
                // put the pad on the walker and logged a call.
                Assert.Empty(p.PadLog.Calls);
                // The pad hangs at (20, 0, -40) from the carrier, so this move brings it to
                // exactly (0, 0, 0).
                p.Carrier.Transform.Position = new Vector3(-20f, 0f, 40f);
                break;
        }
        // Read before the step because the cases have run for different times: the direct changes
        // meet at tick 11, the default ones at tick 17.
        long tick = p.World.Tick + 1;
        p.World.Step();
        Assert.Equal([$"enter Player @{tick}"], p.PadLog.Calls);
        Assert.True(p.Found);
        Assert.Equal([$"enter Pad @{tick}"], p.Walker.Log().Calls);
    }

    [Theory]
    [InlineData("frame hidden", true)]
    [InlineData("arm hidden", true)]
    [InlineData("frame destroyed", false)]
    [InlineData("arm destroyed", false)]
    [InlineData("pad destroyed", false)]
    public void A_still_pad_taken_away_from_above_ends_its_overlap_silently(string change, bool comesBack)
    {
        var p = Build();
        p.Frame.Transform.Position = Vector3.Zero;
        p.World.Step();
        Assert.Single(p.PadLog.Calls);
        var target = change.StartsWith("frame") ? p.Frame : change.StartsWith("arm") ? p.Arm : p.Pad;
        if (comesBack) target.SetActive(false);
        else target.Destroy();
        // No step has run since the pad went, so the query itself must already leave it out.
        Assert.False(p.Found);
        p.World.Step(3);
        Assert.False(p.Found);
        // Three steps have passed and the walker still has only its enter: hiding or destroying
        // sends no exit.
        Assert.Equal(["enter Pad @11"], p.Walker.Log().Calls);
        // The 30 fences and the walker remain; a hidden pad is not counted, just like a destroyed
        // one.
        Assert.Equal(30 + 1, p.Physics.ColliderCount);
        if (!comesBack) return;

        target.SetActive(true);
        p.World.Step();
        // Being shown again starts a new overlap, so a second enter comes at tick 15 (11, three
        // hidden steps, then this one).
        Assert.Equal(["enter Pad @11", "enter Pad @15"], p.Walker.Log().Calls);
        // Moved away while shown again: the exit comes as for any pad.
        p.Frame.Transform.Position = new Vector3(20f, 0f, 0f);
        p.World.Step();
        Assert.Equal(["enter Pad @11", "enter Pad @15", "exit Pad @16"], p.Walker.Log().Calls);
    }

    /// <summary>A still collider that gets a body, or whose body changes kind, is seen as its new kind (a solid box starts reporting).</summary>
    [Fact]
    public void A_still_box_that_gets_a_kinematic_body_reports_its_touches()
    {
        var w = new World();
        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        // With a static walker and a box that has no body, neither side can start a report,
        // although the box spans z = 0.1 to 1.1 and overlaps the walker.
        walker.GetComponent<Rigidbody>()!.Type = BodyType.Static;
        var frame = w.CreateObject("Frame");
        var box = PhysicsFixture.Box(w, "Box", new Vector3(0f, 0f, 0.6f), new Vector3(1f), tag: "Box", parent: frame);
        w.Step(5);
        Assert.Empty(walker.Log().Calls);
        // The body goes on the parent, so the box changes kind without being touched itself.
        var body = frame.AddComponent<Rigidbody>();
        body.Type = BodyType.Static;
        w.Step(2);
        Assert.Empty(walker.Log().Calls);
        body.Type = BodyType.Kinematic;
        w.Step();
        // Seven steps came before, so the touch is reported in the first step after the change to
        // kinematic, though nothing moved.
        Assert.Equal(["hit Box @8"], walker.Log().Calls);
        Assert.NotNull(box);
    }

    /// <summary>Walkers overtaking one another reorder the sweep; each keeps its own box (the still ones theirs) throughout.</summary>
    [Fact]
    public void Walkers_passing_each_other_and_still_pads_keep_their_own_boxes()
    {
        var w = new World();
        var walkers = new List<SceneObject>();
        for (int i = 0; i < 8; i++)
        {
            var o = PhysicsFixture.Sphere(w, $"Walker {i}", new Vector3(i * 2f, 0f, i * 3f), 0.3f);
            // The rear walkers are the faster ones, 0.4 m per tick for the first against 0.05 m
            // for the last. Their lanes lie 3 m apart in z, so they pass without touching.
            o.AddComponent<Stepper>().PerTick = new Vector3(0.05f * (8 - i), 0f, 0f);
            walkers.Add(o);
        }
        var pads = new List<SceneObject>();
        for (int i = 0; i < 12; i++) pads.Add(PhysicsFixture.Box(w, $"Pad {i}", new Vector3(i * 1.5f, 0f, -5f), new Vector3(0.5f), trigger: true));
        var physics = PhysicsWorld.Of(w);
        var found = new Collider[4];
        for (int t = 0; t < 120; t++)
        {
            w.Step();
            foreach (var o in walkers.Concat(pads))
            {
                // A tiny sphere at the object's own centre finds it only if the physics holds its
                // current box; a stale or swapped one would miss.
                int n = physics.OverlapSphere(o.Transform.Position, 0.05f, PhysicsWorld.AllLayers, found);
                Assert.True(found.Take(n).Any(c => c.Object == o), $"{o.Name} is not where it stands at tick {w.Tick}");
                Assert.True(physics.KnowsItsPlace(o.GetComponent<Collider>()!), $"{o.Name} lost its place in the sweep at tick {w.Tick}");
            }
        }
        // Guards the test itself: without overtaking, the order would not change and the checks
        // above would prove little.
        Assert.True(walkers[0].Transform.Position.X > walkers[7].Transform.Position.X, "the walkers overtook one another");
    }
}
