/*
 * Times the physics phase by itself, with 500 triggers and 300 kinematic walkers, then with a
 * ground box, then with dynamic crates as well. Run reads the options and calls Measure once per
 * variant, and each call builds its own world. Inside a tick the Walkers system moves the people
 * in the motion phase, then two Probe systems bracket the physics phase and leave their readings
 * in a shared Stats object. Measure reads that object after every step, before the next tick
 * overwrites it. The event counters are static, so the variants have to run one after another.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// The park's physics load: 500 trigger volumes (pads, booths, areas) and 300 people on kinematic bodies walking
/// every tick across a 200 m square. Times the physics phase alone (step, trigger and collision events) and the
/// bytes it allocates per tick once warm. Variants add a ground box and a few resting dynamic crates, which makes
/// the rigid-body simulation step every tick.
/// Options: --ticks N (default 3000), --warmup N (default 600).
/// </summary>
public static class PhysicsBench
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so all Counter components of a world add to the same totals. Measure sets them
        /// to zero after warm-up.
        /// </summary>
        public static int Enters, Exits, Hits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
        protected override void OnCollisionEnter(Collision collision) => Hits++;
    }

    /// <summary>Walks the people in the motion phase: straight lines at 1-2 m/s, turning back at the park's edge.</summary>
    private sealed class Walkers(List<(Transform T, Vector3 V)> people) : ITickSystem
    {
        public void Tick(World world)
        {
            var list = people;
            for (int i = 0; i < list.Count; i++)
            {
                // The tuple is copied out of the list, so a reversed velocity is lost unless it is
                // written back at the end of the loop.
                var (t, v) = list[i];
                var p = t.Position + v * World.DeltaTime;
                // The step over the edge is still taken and only the velocity flips. A walker
                // going from 99.98 to 100.01 is back at 99.98 one tick later, inside the limit, so
                // it does not flip again.
                if (MathF.Abs(p.X) > 100f) v.X = -v.X;
                if (MathF.Abs(p.Z) > 100f) v.Z = -v.Z;
                t.Position = p;
                list[i] = (t, v);
            }
        }
    }

    /// <summary>Brackets the physics system with timestamps and allocation counts.</summary>
    private sealed class Probe(bool start, Stats stats) : ITickSystem
    {
        public void Tick(World world)
        {
            // The start probe reads the clock last and the end probe reads it first, so the
            // allocation queries fall outside the timed span.
            if (start) { stats.Bytes0 = GC.GetAllocatedBytesForCurrentThread(); stats.T0 = Stopwatch.GetTimestamp(); }
            else { stats.Last = Stopwatch.GetTimestamp() - stats.T0; stats.LastBytes = GC.GetAllocatedBytesForCurrentThread() - stats.Bytes0; }
        }
    }

    private sealed class Stats
    {
        /// <summary>
        /// T0 and Bytes0 are written by the start probe, Last and LastBytes by the end probe. They
        /// hold one tick only, with Last in Stopwatch units.
        /// </summary>
        public long T0, Bytes0, Last, LastBytes;
    }

    public static void Run(string[] args)
    {
        int ticks = Option(args, "--ticks", 3000);
        int warmup = Option(args, "--warmup", 600);
        Console.WriteLine($"physics: {ticks} ticks after {warmup} warm-up ticks, times of the physics phase only");
        Measure("500 triggers + 300 kinematic walkers", ticks, warmup, ground: false, crates: 0);
        Measure("  + ground box (300 standing contacts)", ticks, warmup, ground: true, crates: 0);
        Measure("  + ground box + 8 dynamic crates (simulation steps)", ticks, warmup, ground: true, crates: 8);
    }

    private static void Measure(string name, int ticks, int warmup, bool ground, int crates)
    {
        // The same seed gives every variant the same triggers and walkers, because the ground and
        // the crates take no random values. Drawing one earlier in this method would change the
        // layout.
        var world = new World(seed: 42);
        var rng = world.Random;
        var physics = PhysicsWorld.Of(world);
        var stats = new Stats();
        // The far-apart orders place the probes around whatever runs in the physics phase between
        // -1000 and 1000. A system added outside that range would go unmeasured.
        world.AddSystem(TickPhase.Physics, new Probe(true, stats), -1000);
        world.AddSystem(TickPhase.Physics, new Probe(false, stats), 1000);

        for (int i = 0; i < 500; i++)
        {
            var o = world.CreateObject($"Trigger{i}");
            o.Tag = "Pad";
            o.Transform.Position = new Vector3(rng.Range(-100f, 100f), 0.5f, rng.Range(-100f, 100f));
            o.Transform.EulerAngles = new Vector3(0f, rng.Range(0f, 360f), 0f);
            // Every third trigger is a sphere, which makes 167 spheres and 333 boxes. Both derive
            // from Collider, so the lookup below finds either one.
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = rng.Range(1f, 3f);
            else o.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(2f, 6f), 2f, rng.Range(2f, 6f));
            o.GetComponent<Collider>()!.IsTrigger = true;
            o.AddComponent<Counter>();
        }
        var people = new List<(Transform, Vector3)>();
        for (int i = 0; i < 300; i++)
        {
            var o = world.CreateObject($"Person{i}");
            o.Tag = "Player";
            // A height of 0.9 is half the 1.8 capsule, so the feet are at 0, just where the top of
            // the optional ground box lies (centre -0.5, thickness 1). That gives the standing
            // contacts of the second variant.
            o.Transform.Position = new Vector3(rng.Range(-100f, 100f), 0.9f, rng.Range(-100f, 100f));
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f;
            cap.Height = 1.8f;
            o.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            o.AddComponent<Counter>();
            float angle = rng.Range(0f, MathF.Tau), speed = rng.Range(1f, 2f);
            people.Add((o.Transform, new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * speed));
        }
        // Moving the people in the motion phase keeps the cost of Walkers out of the physics
        // times, though it does count in the whole-tick figure.
        world.AddSystem(TickPhase.Motion, new Walkers(people));
        if (ground)
        {
            var g = world.CreateObject("Ground");
            g.Transform.Position = new Vector3(0f, -0.5f, 0f);
            g.AddComponent<BoxCollider>().Size = new Vector3(220f, 1f, 220f);
        }
        for (int i = 0; i < crates; i++)
        {
            var o = world.CreateObject($"Crate{i}");
            // Crates stand 3 m apart in a row near the edge, from x -90 to -69 when there are
            // eight.
            o.Transform.Position = new Vector3(-90f + i * 3f, 2f, 95f);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>().Mass = 10f;
            o.AddComponent<Counter>();
        }

        for (int i = 0; i < warmup; i++) world.Step();
        // Drops the events of the warm-up, among them those from volumes that overlapped at the
        // start, so the totals match the measured ticks.
        Counter.Enters = Counter.Exits = Counter.Hits = 0;
        var times = new double[ticks];
        long bytes = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < ticks; i++)
        {
            world.Step();
            // Converts Stopwatch units to milliseconds: at a frequency of 10,000,000 a reading of
            // 25,000 becomes 2.5 ms.
            times[i] = stats.Last * 1000.0 / Stopwatch.Frequency;
            bytes += stats.LastBytes;
        }
        wall.Stop();
        // Sorting lets the median, p99 and maximum be read by index: for 3,000 ticks these are
        // entries 1500, 2970 and 2999. At least one tick is needed, as an empty array has no
        // average.
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine($"{name}");
        Console.WriteLine($"    physics per tick: mean {mean:F3} ms, median {times[ticks / 2]:F3} ms, p99 {times[(int)(ticks * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"    allocated: {(double)bytes / ticks:F1} B per tick ({bytes} B in {ticks} ticks); whole tick {wall.Elapsed.TotalMilliseconds / ticks:F3} ms");
        Console.WriteLine($"    events per tick: {(double)(Counter.Enters + Counter.Exits + Counter.Hits) / ticks:F1} (enter {Counter.Enters}, exit {Counter.Exits}, hit {Counter.Hits}); pairs tracked {PairCount(physics)}; simulation stepped: {physics.SimulationStepped}");
    }

    /// <summary>
    /// Reads a non-public property by its name, which the compiler does not check. Renaming it,
    /// making it public or changing its type from int would make this call throw at run time.
    /// </summary>
    private static int PairCount(PhysicsWorld p) =>
        (int)typeof(PhysicsWorld).GetProperty("PairCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(p)!;

    private static int Option(string[] args, string name, int fallback)
    {
        // The fallback applies when the name is absent, stands last, or is followed by text that
        // is not a valid int. "--ticks 500" gives 500, while "--ticks" alone gives 3000.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
