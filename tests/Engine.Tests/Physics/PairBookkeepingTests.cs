using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The tracked pairs are found through a flat table keyed by the two collider ids; these scenes change many pairs
/// at once, so a place left stale in the table shows as a missing, doubled or misordered call.
/// </summary>
public class PairBookkeepingTests
{
    /// <summary>Destroys the given objects when its own object's trigger is entered.</summary>
    private sealed class DestroyOnEnter : Component
    {
        public readonly List<SceneObject> Victims = new();
        protected internal override void OnTriggerEnter(Collider other)
        {
            foreach (var v in Victims) World.Destroy(v);
            Victims.Clear();
        }
    }

    [Fact]
    public void The_table_keeps_every_place_through_adds_and_removals_that_wrap_and_shift()
    {
        var table = new PairTable();
        var model = new Dictionary<ulong, int>();
        var rng = new Random(1234);
        var keys = new List<ulong>();
        for (int step = 0; step < 20000; step++)
        {
            // Few distinct ids, so runs collide and removals shift entries back across the table's end.
            ulong key = ((ulong)(uint)rng.Next(1, 40) << 32) | (uint)rng.Next(40, 80);
            if (rng.Next(3) == 0 && keys.Count > 0)
            {
                var k = keys[rng.Next(keys.Count)];
                table.Remove(k);
                model.Remove(k);
                keys.Remove(k);
            }
            else
            {
                ref int slot = ref table.FindOrAdd(key, out bool found);
                Assert.Equal(model.ContainsKey(key), found);
                slot = step;
                if (!found) keys.Add(key);
                model[key] = step;
            }
            Assert.Equal(model.Count, table.Count);
            if (step % 97 == 0)
                foreach (var (k, v) in model) Assert.Equal(v, table.Find(k));
        }
        foreach (var (k, v) in model) Assert.Equal(v, table.Find(k));
        Assert.Equal(-1, table.Find(((ulong)7 << 32) | 7));
        table.Remove(((ulong)7 << 32) | 7); // absent: nothing happens
        Assert.Equal(model.Count, table.Count);
    }

    /// <summary>A row of pads 4 m apart along X with a walker in each (tagged by number), all logging.</summary>
    private static (World W, SceneObject[] Pads, SceneObject[] Walkers) Row(int n)
    {
        var w = new World();
        var pads = new SceneObject[n];
        var walkers = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            pads[i] = PhysicsFixture.Box(w, $"Pad{i}", new Vector3(4f * i, 0f, 0f), new Vector3(2f), trigger: true, tag: $"P{i}");
            pads[i].AddComponent<ContactLog>();
        }
        for (int i = 0; i < n; i++)
        {
            walkers[i] = PhysicsFixture.Walker(w, new Vector3(4f * i, 0f, 0f));
            walkers[i].Tag = $"W{i}";
        }
        return (w, pads, walkers);
    }

    [Fact]
    public void Walkers_swapping_pads_in_one_step_leave_before_they_enter_in_registration_order()
    {
        var (w, pads, walkers) = Row(3);
        w.Step();
        // Each walker moves one pad on; the last goes to the first, far along the row in one step.
        for (int i = 0; i < 3; i++) walkers[i].Transform.Position = new Vector3(4f * ((i + 1) % 3), 0f, 0f);
        w.Step();
        Assert.Equal(["enter P0 @1", "exit P0 @2", "enter P1 @2"], walkers[0].Log().Calls);
        Assert.Equal(["enter P2 @1", "exit P2 @2", "enter P0 @2"], walkers[2].Log().Calls);
        Assert.Equal(["enter W0 @1", "exit W0 @2", "enter W2 @2"], pads[0].Log().Calls);
        Assert.Equal(["enter W1 @1", "exit W1 @2", "enter W0 @2"], pads[1].Log().Calls);
        w.Step(3);
        Assert.Equal(3, pads[0].Log().Calls.Count);
        Assert.Equal(3, PhysicsWorld.Of(w).PairCount);
    }

    [Fact]
    public void Colliders_destroyed_in_a_call_end_silently_and_the_others_keep_their_pairs()
    {
        var (w, pads, walkers) = Row(12);
        w.Step();
        var trap = PhysicsFixture.Box(w, "Trap", new Vector3(100f, 0f, 0f), new Vector3(2f), trigger: true, tag: "Trap");
        var destroyer = trap.AddComponent<DestroyOnEnter>();
        // Every other walker (their pairs spread over the table) goes when the last walker steps on the trap.
        for (int i = 0; i < 11; i += 2) destroyer.Victims.Add(walkers[i]);
        walkers[11].Transform.Position = new Vector3(100f, 0f, 0f);
        w.Step();
        Assert.Equal(["enter W11 @1", "exit W11 @2"], pads[11].Log().Calls);
        w.Step(2);
        for (int i = 0; i < 11; i++)
            Assert.Equal([$"enter W{i} @1"], pads[i].Log().Calls);
        // The survivors still overlap their pads: walking them off gives one exit each, and back on one enter.
        for (int i = 1; i < 11; i += 2) walkers[i].Transform.Position += new Vector3(0f, 0f, 10f);
        w.Step();
        for (int i = 1; i < 11; i += 2) walkers[i].Transform.Position -= new Vector3(0f, 0f, 10f);
        w.Step();
        for (int i = 1; i < 11; i += 2)
            Assert.Equal([$"enter W{i} @1", $"exit W{i} @5", $"enter W{i} @6"], pads[i].Log().Calls);
        for (int i = 0; i < 11; i += 2) Assert.Equal([$"enter W{i} @1"], pads[i].Log().Calls);
    }

    [Fact]
    public void Layer_and_trigger_flag_changes_end_and_start_pairs_as_before()
    {
        var (w, pads, walkers) = Row(4);
        var physics = PhysicsWorld.Of(w);
        physics.SetLayerCollision(3, 0, false);
        w.Step();
        walkers[0].Layer = 3;                                 // no longer meets pads: an exit
        pads[1].GetComponent<BoxCollider>()!.IsTrigger = false; // solid now: the overlap ends silently, a hit begins
        w.Step();
        walkers[0].Layer = 0;                                 // meets again: an enter
        pads[1].GetComponent<BoxCollider>()!.IsTrigger = true;  // a trigger again, still overlapping: an enter
        w.Step();
        Assert.Equal(["enter W0 @1", "exit W0 @2", "enter W0 @3"], pads[0].Log().Calls);
        Assert.Equal(["enter W1 @1", "hit W1 @2", "enter W1 @3"], pads[1].Log().Calls);
        Assert.Equal(["enter W2 @1"], pads[2].Log().Calls);
        Assert.Equal(["enter W3 @1"], pads[3].Log().Calls);
        Assert.Equal(4, physics.PairCount);
    }

    [Fact]
    public void A_crowd_larger_than_the_tables_grows_them_and_every_pair_ends_once()
    {
        var (w, pads, walkers) = Row(150);
        w.Step();
        Assert.Equal(150, PhysicsWorld.Of(w).PairCount);
        // Half walk off sideways, the other half jump far along the row onto another pad, all in one step.
        for (int i = 0; i < 150; i++)
            walkers[i].Transform.Position = i % 2 == 0 ? new Vector3(4f * i, 0f, 10f) : new Vector3(4f * ((i + 75) % 150), 0f, 0f);
        w.Step(2);
        for (int i = 0; i < 150; i++)
        {
            var calls = pads[i].Log().Calls;
            Assert.Equal($"enter W{i} @1", calls[0]);
            Assert.Equal($"exit W{i} @2", calls[1]);
            int arriving = (i + 75) % 150; // the walker whose jump lands here
            Assert.Equal(arriving % 2 == 1 ? 3 : 2, calls.Count);
            if (arriving % 2 == 1) Assert.Equal($"enter W{arriving} @2", calls[2]);
        }
        Assert.Equal(75, PhysicsWorld.Of(w).PairCount);
    }
}
