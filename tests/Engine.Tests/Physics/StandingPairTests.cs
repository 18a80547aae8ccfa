using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The sweep passes over pairs neither side of which moved or changed since the last one, and such pairs stand
/// as they were. Whatever a park does between steps, the calls must be exactly those of a sweep that looks at
/// every pair every step: the same calls, in the same order, on the same ticks.
/// </summary>
public class StandingPairTests
{
    /// <summary>Writes every call its object gets into the world's shared log.</summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls = null!;

        protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"{World.Tick} {Object.Name} enter {other.Object.Name}");
        protected internal override void OnTriggerExit(Collider other) => Calls.Add($"{World.Tick} {Object.Name} exit {other.Object.Name}");
        protected internal override void OnCollisionEnter(Collision collision) => Calls.Add($"{World.Tick} {Object.Name} hit {collision.Collider.Object.Name} {collision.ContactPoint}");
    }

    /// <summary>Hides or destroys another part from inside its own calls.</summary>
    private sealed class Spoiler : Component
    {
        public SceneObject? Victim;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (Victim is { } v && v.IsAlive) { if (World.Tick % 2 == 0) v.Destroy(); else v.SetActive(!v.ActiveSelf); }
        }
    }

    private static List<string> Play(int seed, bool sweepEverything)
    {
        var w = new World();
        var physics = PhysicsWorld.Of(w);
        physics.SweepsEverything = sweepEverything;
        var log = new List<string>();
        var rng = new Random(seed);
        var objects = new List<SceneObject>();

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
            }
            if (rng.Next(4) == 0) o.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            if (rng.Next(8) == 0 && objects.Count > 1) o.AddComponent<Spoiler>().Victim = objects[rng.Next(objects.Count - 1)];
            return o;
        }

        for (int r = 0; r < 5; r++)
        {
            var ride = Make(null);
            for (int a = 0; a < 3; a++)
            {
                var arm = Make(ride);
                for (int s = 0; s < 2; s++) Make(arm);
            }
        }
        for (int i = 0; i < 10; i++) Make(null);
        // A floor with balls falling onto it, coming to rest and being knocked again: pairs the simulation reports.
        var floor = PhysicsFixture.Box(w, "Floor", new Vector3(0f, -3f, 0f), new Vector3(40f, 1f, 40f));
        floor.AddComponent<Recorder>().Calls = log;
        var balls = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var ball = PhysicsFixture.Sphere(w, $"Ball {i}", new Vector3(i * 1.5f - 2f, 1f + i, 1f), 0.4f);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<Recorder>().Calls = log;
            balls.Add(ball);
        }
        w.Step();

        for (int t = 0; t < 300; t++)
        {
            // Most of the park stands still most of the time; a few parts change.
            int changes = rng.Next(3);
            for (int k = 0; k < changes; k++)
            {
                var alive = objects.Where(o => o.IsAlive).ToList();
                var o = alive[rng.Next(alive.Count)];
                switch (rng.Next(12))
                {
                    case 0:
                    case 1: o.Transform.LocalPosition += new Vector3(rng.NextSingle() - 0.5f, 0f, rng.NextSingle() - 0.5f); break;
                    case 2: o.Transform.Rotate(new Vector3(0f, 17f, 0f)); break;
                    case 3:
                        var parent = alive[rng.Next(alive.Count)];
                        if (parent == o || parent.IsDescendantOf(o) || rng.Next(4) == 0) o.SetParent(null, rng.Next(2) == 0);
                        else o.SetParent(parent, rng.Next(2) == 0);
                        break;
                    case 4: o.Layer = rng.Next(3); break;
                    case 5: o.SetActive(!o.ActiveSelf); break;
                    case 6:
                        if (alive.Count > 20) o.Destroy();
                        Make(alive[rng.Next(alive.Count)]);
                        break;
                    case 7:
                        if (o.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(0.5f + rng.NextSingle() * 2f);
                        else if (o.GetComponent<SphereCollider>() is { } sphere) sphere.Radius = 0.2f + rng.NextSingle();
                        break;
                    case 8: if (o.GetComponent<Collider>() is { } flipped) flipped.IsTrigger = !flipped.IsTrigger; break;
                    case 9:
                        var body = o.GetOrAddComponent<Rigidbody>();
                        body.Type = body.Type == BodyType.Kinematic ? BodyType.Static : BodyType.Kinematic;
                        break;
                    case 10: physics.SetLayerCollision(rng.Next(3), rng.Next(3), rng.Next(2) == 0); break;
                    default: if (o.GetComponent<Collider>() is { } off) off.Enabled = !off.Enabled; break;
                }
            }
            // Now and then a crowd arrives at once, or a ball is knocked.
            if (t == 150) for (int i = 0; i < 70; i++) Make(null);
            if (t % 60 == 30) balls[t / 60 % balls.Count].GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0f, 3f, 0.5f));
            w.Step();
            log.Add($"{w.Tick} pairs {physics.PairCount}");
        }
        return log;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_park_changed_at_random_gets_the_calls_a_sweep_of_every_pair_gives(int seed)
    {
        var reference = Play(seed, sweepEverything: true);
        var played = Play(seed, sweepEverything: false);
        Assert.True(reference.Count > 20, $"only {reference.Count} calls: the park hardly meets");
        Assert.Equal(reference, played);
    }
}
