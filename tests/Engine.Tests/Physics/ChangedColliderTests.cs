using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Whatever changes a collider (its own transform or an ancestor's, a new parent, its layer, its shape, hiding,
/// showing, destroying) must reach the physics' flat entry for it by the next step, however the step finds it.
/// </summary>
public class ChangedColliderTests
{
    /// <summary>
    /// A small park of rides, arms and pads is changed at random between steps; after every step each collider
    /// taking part holds the box its transform gives now and its object's layer, and exactly the switched-on
    /// colliders take part.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_every_step_each_collider_stands_where_its_transform_says_whatever_changed_it(int seed)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        var rng = new Random(seed);
        var objects = new List<SceneObject>();
        var colliders = new List<Collider>();

        SceneObject Make(SceneObject? parent)
        {
            var o = w.CreateObject($"Part {objects.Count}", parent);
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 6f - 3f, 0f, rng.NextSingle() * 6f - 3f);
            objects.Add(o);
            int shapes = rng.Next(3);
            for (int k = 0; k < shapes; k++)
            {
                Collider c = rng.Next(2) == 0 ? o.AddComponent<BoxCollider>() : o.AddComponent<SphereCollider>();
                c.IsTrigger = rng.Next(2) == 0;
                colliders.Add(c);
            }
            return o;
        }

        ColliderChanges.MakePark(Make);
        w.Step();

        var done = new List<string>();
        for (int t = 0; t < 400; t++)
        {
            for (int k = 0; k < 2; k++)
            {
                var alive = objects.Where(o => o.IsAlive).ToList();
                var o = alive[rng.Next(alive.Count)];
                int op = rng.Next(11);
                done.Add($"{op} on {o.Name}");
                if (ColliderChanges.Apply(op, o, alive, rng, Make)) continue;
                switch (op)
                {
                    case 0: o.Transform.LocalPosition += new Vector3(0.4f, 0f, -0.3f); break;
                    default: if (o.GetComponent<Collider>() is { } off) off.Enabled = !off.Enabled; break;
                }
            }
            // A change made and undone before the step still leaves every box where it stands.
            if (t % 7 == 0)
            {
                var o = objects.Where(x => x.IsAlive).First();
                var at = o.Transform.LocalPosition;
                o.Transform.LocalPosition = at + Vector3.UnitX;
                o.Transform.LocalPosition = at;
            }
            w.Step();
            int on = 0;
            foreach (var c in colliders)
            {
                bool shouldTakePart = c.Object.IsAlive && c.Object.ActiveInHierarchy && c.Enabled;
                Assert.True(shouldTakePart == physics.KnowsItsPlace(c), $"{c} takes part wrongly at tick {w.Tick} after {string.Join(", ", done.TakeLast(6))}");
                if (!shouldTakePart) continue;
                on++;
                Assert.True(physics.EntryIsCurrent(c), $"{c} is stale at tick {w.Tick} after {string.Join(", ", done.TakeLast(6))}");
            }
            Assert.Equal(on, physics.ColliderCount);
        }
    }

    /// <summary>Moves itself out of the walker when it enters, and back in when it leaves.</summary>
    private sealed class Skittish : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Transform.Position += new Vector3(10f, 0f, 0f);
        protected internal override void OnTriggerExit(Collider other) => Transform.Position -= new Vector3(10f, 0f, 0f);
    }

    [Fact]
    public void A_trigger_that_moves_itself_in_its_own_calls_is_seen_where_it_went_in_the_next_tick()
    {
        var w = new World();
        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        var pad = PhysicsFixture.Box(w, "Pad", new Vector3(0f, 0f, 5f), new Vector3(1f), trigger: true, tag: "Pad");
        pad.AddComponent<Skittish>();
        for (int i = 0; i < 20; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        w.Step(5);
        pad.Transform.Position = Vector3.Zero;
        w.Step(4);
        // In at 6, moved away in its call; out at 7, moved back in its call; in again at 8...
        Assert.Equal(["enter Pad @6", "exit Pad @7", "enter Pad @8", "exit Pad @9"], walker.Log().Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_still_pad_or_walker_changing_layer_ends_and_starts_its_overlap(bool walkerChanges)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        physics.SetLayerCollision(0, 5, false);
        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(1f), trigger: true, tag: "Pad");
        for (int i = 0; i < 20; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        var changes = walkerChanges ? walker : pad;
        w.Step(5);
        changes.Layer = 5;
        w.Step(3);
        changes.Layer = 0;
        w.Step(3);
        Assert.Equal(["enter Pad @1", "exit Pad @6", "enter Pad @9"], walker.Log().Calls);
    }

    /// <summary>A fence placed by content stands still for a long time, is moved once onto the walker's path, and stays.</summary>
    [Fact]
    public void A_static_fence_moved_once_after_standing_still_is_met_where_it_went()
    {
        var w = new World();
        var walker = PhysicsFixture.Walker(w, new Vector3(0f, 0f, -3f));
        walker.AddComponent<Stepper>().PerTick = new Vector3(0f, 0f, 0.1f);
        var yard = w.CreateObject("Yard");
        yard.Transform.Position = new Vector3(50f, 0f, 0f);
        var fence = PhysicsFixture.Box(w, "Fence", new Vector3(50f, 0f, 0f), new Vector3(2f, 1f, 0.2f), tag: "Fence", parent: yard);
        fence.AddComponent<Rigidbody>().Type = BodyType.Static;
        w.Step(10);
        Assert.Empty(walker.Log().Calls);
        yard.Transform.Position = Vector3.Zero;
        w.Step(40);
        // The walker reaches it past z = -0.4 (its radius and the fence's half depth): one hit, never again.
        Assert.Equal(["hit Fence @27"], walker.Log().Calls);
    }
}

/// <summary>Destroys its target in the frame calls and notes, in the late calls, what the physics holds.</summary>
public sealed class Demolisher : Component
{
    public SceneObject? Target;
    public readonly List<string> Seen = new();

    protected internal override void OnFrame()
    {
        if (World.Tick == 6) Target?.Destroy();
    }

    protected internal override void OnLateFrame()
    {
        var physics = Engine.Physics.PhysicsWorld.Of(World);
        Seen.Add($"{physics.ColliderCount} colliders, {physics.OverlapSphere(Vector3.Zero, 0.2f).Count} at the walker @{World.Tick}");
    }
}

public class DestroyedColliderTests
{
    [Theory]
    [InlineData("pad")]
    [InlineData("frame")]
    public void A_still_pad_destroyed_in_the_frame_calls_has_left_the_physics_by_the_late_calls(string destroyed)
    {
        var w = new World();
        var walker = PhysicsFixture.Walker(w, Vector3.Zero);
        var frame = w.CreateObject("Frame");
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(1f), trigger: true, tag: "Pad", parent: frame);
        for (int i = 0; i < 5; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        var demolisher = w.CreateObject("Demolisher").AddComponent<Demolisher>();
        demolisher.Target = destroyed == "pad" ? pad : frame;
        w.Step(7);
        Assert.Equal(["enter Pad @1"], walker.Log().Calls);
        Assert.Equal(
            ["7 colliders, 2 at the walker @1", "7 colliders, 2 at the walker @2", "7 colliders, 2 at the walker @3",
             "7 colliders, 2 at the walker @4", "7 colliders, 2 at the walker @5", "6 colliders, 1 at the walker @6",
             "6 colliders, 1 at the walker @7"],
            demolisher.Seen);
    }
}
