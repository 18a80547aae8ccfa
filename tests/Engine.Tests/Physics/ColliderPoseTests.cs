using System.Numerics;
using Engine.Physics;
using Engine.Tests.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// Every way a collider's pose can change must reach physics in its tick. A checker running right after the
/// physics step, every tick, compares each collider's entry with the box its transform gives at that moment. The fixture: a walker at the origin; a ride's frame
/// at x = 20 (no collider) carrying an arm with a trigger and, below it, a seat with another; an empty carrier
/// at z = 40; a loose trigger at x = -20; thirty still fences. Every case runs with and without a falling
/// dynamic body (which makes the simulation step and read every entry), and once more after the whole park has
/// stood still long enough for every collider to rest (its next move is then told, not asked).
/// </summary>
public class ColliderPoseTests
{
    /// <summary>Right after physics: every live, enabled collider's entry holds its box as of now, and a destroyed or disabled one has none.</summary>
    private sealed class Checker(World w) : ITickSystem
    {
        public readonly List<string> Stale = new();

        public void Tick(World world)
        {
            var physics = PhysicsWorld.Of(w);
            foreach (var c in w.FindComponents<Collider>())
            {
                if (c.IsAlive && c.Enabled ? !physics.EntryIsCurrent(c) : physics.KnowsItsPlace(c)) Stale.Add($"{c.Object.Name} @{w.Tick}");
            }
        }
    }

    private sealed class Park
    {
        public World World = null!;
        public SceneObject Walker = null!, Frame = null!, Arm = null!, Seat = null!, Carrier = null!, Loose = null!;
        public Hook Hook = null!;
        public Checker Checker = null!;
        public PhysicsWorld Physics => PhysicsWorld.Of(World);

        public void Step(int ticks = 1)
        {
            for (int i = 0; i < ticks; i++)
            {
                World.Step();
            }
        }
    }

    private static Park Build(bool dynamic, bool rested = false)
    {
        var w = new World();
        var p = new Park { World = w };
        p.Walker = PhysicsFixture.Walker(w, Vector3.Zero);
        p.Frame = w.CreateObject("Frame");
        p.Frame.Transform.Position = new Vector3(20f, 0f, 0f);
        p.Arm = PhysicsFixture.Box(w, "Arm", new Vector3(20f, 0f, 0f), Vector3.One, trigger: true, tag: "Arm", parent: p.Frame);
        p.Seat = PhysicsFixture.Box(w, "Seat", new Vector3(20f, 0f, 3f), Vector3.One, trigger: true, tag: "Seat", parent: p.Arm);
        p.Carrier = w.CreateObject("Carrier");
        p.Carrier.Transform.Position = new Vector3(0f, 0f, 40f);
        p.Loose = PhysicsFixture.Box(w, "Loose", new Vector3(-20f, 0f, 0f), Vector3.One, trigger: true, tag: "Loose");
        for (int i = 0; i < 30; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        if (dynamic)
        {
            var ball = PhysicsFixture.Sphere(w, "Ball", new Vector3(60f, 30f, 60f), 0.5f);
            ball.AddComponent<Rigidbody>();
        }
        p.Hook = w.CreateObject("Director").AddComponent<Hook>();
        p.Checker = new Checker(w);
        w.AddSystem(TickPhase.Physics, p.Checker, order: 100);
        p.Step(rested ? PhysicsWorld.RestTicks + 5 : 5);
        Assert.Empty(p.Walker.Log().Calls);
        if (rested)
            foreach (var c in w.FindComponents<Collider>()) Assert.True(p.Physics.Rests(c), $"{c} does not rest");
        return p;
    }

    public static TheoryData<string, bool, bool> Cases()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var c in new[]
        {
            "seat moved", "arm moved", "frame moved", "moved twice in a tick",
            "loose one reparented into the frame, which then moves", "seat reparented onto the carrier, which then moves",
            "arm destroyed in the tick it moves", "arm deactivated in the tick it moves", "collider added after its object moved",
            "frame moved after physics ran", "seat resized, nothing moved", "the first of the seat's two colliders switched off, then it moves",
        })
        {
            data.Add(c, false, false);
            data.Add(c, true, false);
            data.Add(c, false, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_change_of_a_collider_pose_reaches_physics_in_its_tick(string change, bool dynamic, bool rested)
    {
        var p = Build(dynamic, rested);
        var w = p.World;
        long tick = w.Tick + 1;
        List<string> expected;
        switch (change)
        {
            case "seat moved":
                p.Hook.Frame = () => p.Seat.Transform.Position = Vector3.Zero;
                expected = [$"enter Seat @{tick}"];
                break;
            case "arm moved":
                // The arm's own trigger and the seat below it both come along.
                p.Hook.Frame = () => p.Arm.Transform.LocalPosition = new Vector3(-20f, 0f, 0f);
                expected = [$"enter Arm @{tick}"];
                break;
            case "frame moved":
                p.Hook.Frame = () => p.Frame.Transform.Position = new Vector3(0f, 0f, -3f);
                expected = [$"enter Seat @{tick}"];
                break;
            case "moved twice in a tick":
                p.Hook.Frame = () =>
                {
                    p.Frame.Transform.Position = new Vector3(50f, 0f, 0f);
                    p.Arm.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
                    p.Frame.Transform.Position = new Vector3(0f, 0f, -4f);
                };
                expected = [$"enter Seat @{tick}"];
                break;
            case "loose one reparented into the frame, which then moves":
                p.Hook.Frame = () => p.Loose.SetParent(p.Frame, keepWorldPose: true);
                p.Step();
                p.Hook.Frame = () => p.Frame.Transform.Position = new Vector3(40f, 0f, 0f);
                tick = w.Tick + 1;
                expected = [$"enter Loose @{tick}"];
                break;
            case "seat reparented onto the carrier, which then moves":
                p.Hook.Frame = () => p.Seat.SetParent(p.Carrier, keepWorldPose: true);
                p.Step();
                // The frame no longer carries it (it comes by alone), the carrier does.
                p.Hook.Frame = () => p.Frame.Transform.Position = new Vector3(0f, 0f, -3f);
                p.Step();
                p.Hook.Frame = () => p.Carrier.Transform.Position = new Vector3(-20f, 0f, 37f);
                tick = w.Tick + 1;
                expected = [$"enter Seat @{tick}"];
                break;
            case "arm destroyed in the tick it moves":
                p.Hook.Frame = () =>
                {
                    p.Frame.Transform.Position = new Vector3(0f, 0f, -3f);
                    p.Arm.Destroy();
                };
                expected = [];
                break;
            case "arm deactivated in the tick it moves":
                p.Hook.Frame = () =>
                {
                    p.Frame.Transform.Position = Vector3.Zero;
                    p.Arm.SetActive(false);
                };
                p.Step();
                // Moved while hidden, shown again where it now stands.
                p.Hook.Frame = () => p.Frame.Transform.Position = new Vector3(0f, 0f, -3f);
                p.Step();
                p.Hook.Frame = () => p.Arm.SetActive(true);
                tick = w.Tick + 1;
                expected = [$"enter Seat @{tick}"];
                break;
            case "collider added after its object moved":
                p.Hook.Frame = () =>
                {
                    p.Carrier.Transform.Position = new Vector3(0f, 0f, 10f);
                    var c = p.Carrier.AddComponent<BoxCollider>();
                    c.IsTrigger = true;
                    p.Carrier.Tag = "Carrier";
                };
                p.Step();
                p.Hook.Frame = () => p.Carrier.Transform.Position = Vector3.Zero;
                tick = w.Tick + 1;
                expected = [$"enter Carrier @{tick}"];
                break;
            case "frame moved after physics ran":
                p.Hook.Late = () => p.Frame.Transform.Position = new Vector3(0f, 0f, -3f);
                p.Step();
                Assert.Empty(p.Walker.Log().Calls);
                // Seen at the next step, though nothing moves in that tick.
                Assert.False(p.Physics.EntryIsCurrent(p.Seat.GetComponent<Collider>()!));
                tick++;
                expected = [$"enter Seat @{tick}"];
                break;
            case "the first of the seat's two colliders switched off, then it moves":
                p.Seat.AddComponent<SphereCollider>().IsTrigger = true;
                p.Seat.GetComponent<BoxCollider>()!.Enabled = false;
                p.Step();
                p.Hook.Frame = () => p.Seat.Transform.Position = Vector3.Zero;
                tick = w.Tick + 1;
                expected = [$"enter Seat @{tick}"];
                break;
            default:
                p.Hook.Frame = () => p.Seat.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, 50f);
                expected = [];
                p.Step();
                Assert.Contains(p.Seat.GetComponent<Collider>()!, p.Physics.OverlapSphere(new Vector3(20f, 0f, -15f), 0.3f));
                break;
        }
        p.Step(2);
        Assert.Equal(expected, p.Walker.Log().Calls);
        Assert.Empty(p.Checker.Stale);
    }
}
