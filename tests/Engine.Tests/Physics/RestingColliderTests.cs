using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A collider that stays put for a while rests: it is no longer asked each step, its transform and its ancestors
/// tell of its next move, and the sweep passes by pairs of two resting colliders, which stand as they were.
/// Whatever a park does, the calls must be exactly those of a park where nothing rests: the same calls, in the
/// same order, on the same ticks.
/// </summary>
public class RestingColliderTests
{
    /// <summary>Writes every call its object gets into the world's shared log.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = null!;

        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{World.Tick} {Object.Name} enter {other.Object.Name}");
        protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{World.Tick} {Object.Name} exit {other.Object.Name}");
        protected internal override void OnCollisionEnter(Collision collision) =>
            Calls.Add($"{World.Tick} {Object.Name} hit {collision.Collider.Object.Name} {collision.ContactPoint} {collision.RelativeVelocity}");
    }

    /// <summary>Hides, destroys, moves or re-layers another part from inside its own calls.</summary>
    private sealed class Spoiler : Component
    {
        public SceneObject? Victim;
        /// <summary>The parts moved in calls this step: their entries catch up at the next.</summary>
        public HashSet<SceneObject> Moved = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (Victim is not { IsAlive: true } v) return;
            switch (World.Tick % 4)
            {
                case 0: v.Destroy(); break;
                case 1: v.SetActive(!v.ActiveSelf); break;
                case 2: v.Transform.LocalPosition += new Vector3(0.7f, 0f, 0f); Moved.Add(v); break;
                default: v.Layer = (v.Layer + 1) % 3; break;
            }
        }
    }

    private sealed record Played(List<string> Log, int MostResting);

    /// <summary>
    /// A park of rides (parts on arms on rides), loose parts and kinematic walkers, changed in bursts with quiet
    /// spells between them long enough for most of it to rest. With <paramref name="balls"/>, dynamic bodies
    /// appear halfway, when much of the park rests, and the simulation reads everything from then on.
    /// </summary>
    private static Played Play(int seed, bool balls, bool neverRests)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        physics.NeverRests = neverRests;
        var log = new List<string>();
        var rng = new Random(seed);
        var objects = new List<SceneObject>();
        var colliders = new List<Collider>();
        var movedInCalls = new HashSet<SceneObject>();

        SceneObject Make(SceneObject? parent)
        {
            var o = w.CreateObject($"Part {objects.Count}", parent);
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 6f - 3f, 0f, rng.NextSingle() * 6f - 3f);
            objects.Add(o);
            o.AddComponent<Recorder>().Calls = log;
            int shapes = rng.Next(3);
            for (int k = 0; k < shapes; k++)
            {
                Collider c = rng.Next(2) == 0 ? o.AddComponent<BoxCollider>() : o.AddComponent<SphereCollider>();
                c.IsTrigger = rng.Next(2) == 0;
                colliders.Add(c);
            }
            if (rng.Next(4) == 0) o.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            if (rng.Next(8) == 0 && objects.Count > 1)
            {
                var spoiler = o.AddComponent<Spoiler>();
                spoiler.Victim = objects[rng.Next(objects.Count - 1)];
                spoiler.Moved = movedInCalls;
            }
            return o;
        }

        ColliderChanges.MakePark(Make);
        w.Step();

        int mostResting = 0;
        for (int t = 0; t < 600; t++)
        {
            // Bursts of changes, then quiet spells in which whatever stays put comes to rest; one ride keeps turning.
            bool burst = t % 100 < 25;
            int changes = burst ? rng.Next(4) : rng.Next(12) == 0 ? 1 : 0;
            for (int k = 0; k < changes; k++)
            {
                var alive = objects.Where(o => o.IsAlive).ToList();
                var o = alive[rng.Next(alive.Count)];
                int op = rng.Next(13);
                if (ColliderChanges.Apply(op, o, alive, rng, Make)) continue;
                switch (op)
                {
                    case 0: o.Transform.LocalPosition += new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f); break;
                    case 10: physics.SetLayerCollision(rng.Next(3), rng.Next(3), rng.Next(2) == 0); break;
                    case 11:
                        // Moved and put back before the step: told, though it stands where it stood.
                        var at = o.Transform.LocalPosition;
                        o.Transform.LocalPosition = at + Vector3.UnitX;
                        o.Transform.LocalPosition = at;
                        break;
                    default: if (o.GetComponent<Collider>() is { } off) off.Enabled = !off.Enabled; break;
                }
            }
            if (objects[0].IsAlive && t % 100 < 60) objects[0].Transform.Rotate(new Vector3(0f, 3f, 0f));
            RestCounts.AssertToldOnce(w);
            if (t == 250) for (int i = 0; i < 40; i++) Make(objects[rng.Next(objects.Count)] is { IsAlive: true } p && rng.Next(2) == 0 ? p : null);
            if (balls && t == 300)
            {
                var floor = PhysicsFixture.Box(w, "Floor", new Vector3(0f, -3f, 0f), new Vector3(40f, 1f, 40f));
                floor.AddComponent<Recorder>().Calls = log;
                for (int i = 0; i < 3; i++)
                {
                    var ball = PhysicsFixture.Sphere(w, $"Ball {i}", new Vector3(i * 1.5f - 2f, 1f + i, 1f), 0.4f);
                    ball.AddComponent<Rigidbody>();
                    ball.AddComponent<Recorder>().Calls = log;
                }
            }
            w.Step();
            log.Add($"{w.Tick} pairs {physics.PairCount}");
            int resting = 0;
            foreach (var c in colliders)
            {
                bool on = c.Object.IsAlive && c.Object.ActiveInHierarchy && c.Enabled;
                Assert.True(on == physics.KnowsItsPlace(c), $"{c} takes part wrongly at tick {w.Tick}");
                if (!on) continue;
                if (!movedInCalls.Any(m => c.Object == m || c.Object.IsDescendantOf(m)))
                    Assert.True(physics.EntryIsCurrent(c), $"{c} is stale at tick {w.Tick}");
                if (physics.Rests(c)) resting++;
            }
            movedInCalls.Clear();
            mostResting = Math.Max(mostResting, resting);
            RestCounts.AssertInStep(w);
        }
        return new Played(log, mostResting);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void A_park_changed_at_random_gets_the_calls_of_a_park_where_nothing_rests(int seed, bool balls)
    {
        var reference = Play(seed, balls, neverRests: true);
        var played = Play(seed, balls, neverRests: false);
        Assert.True(reference.Log.Count(l => !l.Contains(" pairs ")) > 40, "the park hardly meets");
        Assert.Equal(0, reference.MostResting);
        Assert.True(played.MostResting > 20, $"at most {played.MostResting} colliders rested: the quiet spells were not quiet");
        Assert.Equal(reference.Log, played.Log);
    }

    /// <summary>Runs the action set for a tick in that tick's frame calls.</summary>
    private sealed class Script : Component
    {
        public readonly Dictionary<long, Action> At = new();

        protected internal override void OnFrame()
        {
            if (At.TryGetValue(World.Tick, out var act)) act();
        }
    }

    /// <summary>
    /// A walker comes onto a pad carried by a stand and stops there; both rest; then one change at tick 100, and
    /// the walker walks on at tick 180 (resting again by then, its first step is told).
    /// </summary>
    private static List<string> Stand(string change, bool neverRests)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        physics.NeverRests = neverRests;
        physics.SetLayerCollision(0, 3, false);
        var walker = PhysicsFixture.Walker(w, new Vector3(0f, 0f, -3f));
        var stepper = walker.AddComponent<Stepper>();
        stepper.PerTick = new Vector3(0f, 0f, 0.1f);
        var stand = w.CreateObject("Stand");
        var arm = w.CreateObject("Arm", stand);
        var pad = PhysicsFixture.Box(w, "Pad", Vector3.Zero, new Vector3(1f), trigger: true, tag: "Pad", parent: arm);
        var post = PhysicsFixture.Box(w, "Post", new Vector3(0f, 0f, 3f), new Vector3(0.2f, 2f, 0.2f), tag: "Post");
        var carrier = w.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(30f, 0f, 0f);
        for (int i = 0; i < 10; i++) PhysicsFixture.Box(w, $"Fence {i}", new Vector3(-10f - i, 0f, 5f), new Vector3(1f, 1f, 0.2f));
        var script = w.CreateObject("Script").AddComponent<Script>();
        var padCollider = pad.GetComponent<Collider>()!;
        script.At[30] = () => stepper.PerTick = Vector3.Zero;
        script.At[100] = change switch
        {
            "the pad's layer changed" => () => pad.Layer = 3,
            "the walker's layer changed" => () => walker.Layer = 3,
            "the layers stop meeting" => () => physics.SetLayerCollision(0, 0, false),
            "the pad disabled" => () => padCollider.Enabled = false,
            "the pad's object hidden" => () => pad.SetActive(false),
            "the pad destroyed" => () => pad.Destroy(),
            "the pad made solid" => () => padCollider.IsTrigger = false,
            "the pad resized away" => () => ((BoxCollider)padCollider).Center = new Vector3(0f, 0f, 5f),
            "the pad moved" => () => pad.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f),
            "the arm moved" => () => arm.Transform.LocalPosition = new Vector3(0f, 0f, 2f),
            "the stand turned" => () => stand.Transform.Rotate(new Vector3(0f, 90f, 0f)),
            "the stand scaled up" => () => stand.Transform.LocalScale = new Vector3(8f),
            "the arm moved onto the carrier" => () => arm.SetParent(carrier, keepWorldPose: false),
            "the arm moved onto the carrier, keeping its place" => () => arm.SetParent(carrier, keepWorldPose: true),
            "the pad given a kinematic body" => () => pad.AddComponent<Rigidbody>().Type = BodyType.Kinematic,
            "a post added under the pad" => () => PhysicsFixture.Box(w, "New post", Vector3.Zero, new Vector3(0.3f), tag: "New", parent: pad),
            _ => () => { }
            ,
        };
        // Changed back (where that means anything) a while later, everything resting again by then.
        script.At[150] = change switch
        {
            "the pad's layer changed" => () => pad.Layer = 0,
            "the walker's layer changed" => () => walker.Layer = 0,
            "the layers stop meeting" => () => physics.SetLayerCollision(0, 0, true),
            "the pad disabled" => () => padCollider.Enabled = true,
            "the pad's object hidden" => () => pad.SetActive(true),
            "the pad made solid" => () => padCollider.IsTrigger = true,
            "the pad resized away" => () => ((BoxCollider)padCollider).Center = Vector3.Zero,
            "the arm moved onto the carrier" => () => carrier.Transform.Position = Vector3.Zero,
            "the arm moved onto the carrier, keeping its place" => () => carrier.Transform.Position = new Vector3(0f, 0f, 30f),
            _ => () => { }
            ,
        };
        script.At[180] = () => stepper.PerTick = new Vector3(0f, 0f, 0.1f);
        var calls = new List<string>();
        for (int t = 0; t < 240; t++)
        {
            w.Step();
            if (t == 90 && !neverRests)
                foreach (var c in w.FindComponents<Collider>()) Assert.True(physics.Rests(c), $"{c} does not rest before the change");
        }
        calls.AddRange(walker.Log().Calls);
        if (pad.IsAlive && pad.GetComponent<ContactLog>() is { } padLog) calls.AddRange(padLog.Calls.Select(c => "pad: " + c));
        return calls;
    }

    [Theory]
    [InlineData("nothing", "enter Pad @23,exit Pad @189,hit Post @207")]
    [InlineData("the pad's layer changed", "enter Pad @23,exit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the walker's layer changed", "enter Pad @23,exit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the layers stop meeting", "enter Pad @23,exit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the pad disabled", "enter Pad @23,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the pad's object hidden", "enter Pad @23,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the pad destroyed", "enter Pad @23,hit Post @207")]
    [InlineData("the pad made solid", "enter Pad @23,hit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the pad resized away", "enter Pad @23,exit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the pad moved", "enter Pad @23,exit Pad @194,hit Post @207")]
    [InlineData("the arm moved", "enter Pad @23,exit Pad @100,enter Pad @193,hit Post @207,exit Pad @209")]
    [InlineData("the stand turned", "enter Pad @23,exit Pad @189,hit Post @207")]
    [InlineData("the stand scaled up", "enter Pad @23,hit Post @207,exit Pad @224")]
    [InlineData("the arm moved onto the carrier", "enter Pad @23,exit Pad @100,enter Pad @150,exit Pad @189,hit Post @207")]
    [InlineData("the arm moved onto the carrier, keeping its place", "enter Pad @23,exit Pad @150,hit Post @207")]
    [InlineData("the pad given a kinematic body", "enter Pad @23,exit Pad @189,hit Post @207")]
    [InlineData("a post added under the pad", "enter Pad @23,hit New @100,exit Pad @189,hit Post @207")]
    public void A_walker_resting_on_a_resting_pad_meets_every_change_as_if_both_were_asked(string change, string expected)
    {
        var reference = Stand(change, neverRests: true);
        var played = Stand(change, neverRests: false);
        Assert.Equal(reference, played);
        Assert.Equal(expected.Split(','), played.Where(c => !c.StartsWith("pad: ")));
    }
}

/// <summary>
/// Counts again, from the scene as it stands, the resting colliders on and under every object, and compares the
/// counts each transform keeps for physics (those decide whether a move is told at all, and where the walk of a
/// moved subtree goes).
/// </summary>
internal static class RestCounts
{
    public static void AssertInStep(World w)
    {
        var physics = PhysicsWorld.Of(w);
        foreach (var root in w.Roots) Check(root, physics);
        AssertToldOnce(w);
    }

    /// <summary>The transforms waiting to be looked at are listed once each, and exactly those say they are listed.</summary>
    public static void AssertToldOnce(World w)
    {
        var told = w.Drawn.Watch.Physics;
        var listed = new HashSet<Transform>();
        for (int i = 0; i < told.Count; i++) Assert.True(listed.Add(told[i]), $"'{told[i].Object.Name}' told twice");
        foreach (var root in w.Roots) CheckListed(root, listed);
    }

    private static void CheckListed(SceneObject o, HashSet<Transform> listed)
    {
        Assert.True(listed.Contains(o.Transform) == o.Transform.Listed(Watcher.Physics), $"'{o.Name}' listed wrongly");
        foreach (var child in o.Children) CheckListed(child, listed);
    }

    private static int Check(SceneObject o, PhysicsWorld physics)
    {
        int own = 0;
        foreach (var c in o.Components)
            if (c is Collider col && physics.Rests(col)) own++;
        int all = own;
        foreach (var child in o.Children) all += Check(child, physics);
        var t = o.Transform;
        Assert.True(own == t.WatchedCountHere(Watcher.Physics), $"resting colliders counted on '{o.Name}'");
        Assert.True(all == t.WatchedCount(Watcher.Physics), $"resting colliders counted on and under '{o.Name}'");
        Assert.Equal(all > 0, t.WatchedBy(Watcher.Physics));
        Assert.Equal(own > 0, t.WatchedHere(Watcher.Physics));
        Assert.Equal(all > own, t.WatchedBelow(Watcher.Physics));
        return all;
    }
}
