/*
 * Checks what physics queries report: which colliders a sphere overlaps, that the array form of
 * the query allocates nothing, and the world bounds of each collider shape. Each test builds its
 * own world through PhysicsFixture or CreateObject, so no state passes between them. The overlap
 * tests step the world once after building the scene, then query PhysicsWorld directly, while the
 * bounds test takes no step and reads the collider itself.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class QueryTests
{
    [Fact]
    public void Overlap_sphere_finds_touching_shapes_on_the_masked_layers()
    {
        var w = new World();
        // Centres 1.5 apart against radii of 1 + 0.6 = 1.6, so it touches by 0.1.
        var near = PhysicsFixture.Sphere(w, "Near", new Vector3(1.5f, 0f, 0f), 0.6f);      // layer 8, touches
        near.Layer = 8;
        // The near face stands at 1.4 - 0.5 = 0.9, inside the query radius of 1.
        var trigger = PhysicsFixture.Box(w, "Pad", new Vector3(0f, 0f, 1.4f), Vector3.One, trigger: true);
        trigger.Layer = 8;                                                                   // touches, is a trigger
        var other = PhysicsFixture.Sphere(w, "Other", new Vector3(-1f, 0f, 0f), 0.5f);    // layer 9, touches
        other.Layer = 9;
        var corner = PhysicsFixture.Box(w, "Corner", new Vector3(1.6f, 1.6f, 0f), Vector3.One); // box reaches the sphere's box, not the sphere
        corner.Layer = 8;
        // Sits right at the query's centre, so only being inactive keeps it out of the results.
        var hidden = PhysicsFixture.Sphere(w, "Hidden", Vector3.Zero, 0.5f);
        hidden.Layer = 8;
        hidden.SetActive(false);
        var far = PhysicsFixture.Sphere(w, "Far", new Vector3(30f, 0f, 0f), 0.5f);
        far.Layer = 8;
        w.Step();

        var physics = PhysicsWorld.Of(w);
        var results = new Collider[8];
        // The mask holds one bit per layer, so 1 << 8 asks for layer 8 alone. Only the first n
        // places of the array belong to this answer.
        int n = physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8, results);
        // Sorting by name, descending, keeps the check free of the order in which the query
        // returns its hits.
        Assert.Equal(new[] { "Pad", "Near" }, results.Take(n).Select(c => c.Name).OrderByDescending(s => s));
        // Without triggers the pad drops out and only Near is left.
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8, results, includeTriggers: false));
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 1f, (1 << 8) | (1 << 9)).Count);
        Assert.Equal(3, physics.OverlapSphere(Vector3.Zero, 1f).Count);
        // Three colliders touch, but the count stops at the array's length, so a caller may index
        // up to it.
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 1f, PhysicsWorld.AllLayers, new Collider[1]));

        // A collider switched on since the last step is found where it was switched on.
        var late = PhysicsFixture.Sphere(w, "Late", new Vector3(0f, -1f, 0f), 0.2f);
        late.Layer = 8;
        Assert.Contains(physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8), c => c.Name == "Late");
        // The reverse holds too: switched off with no step after it, Near must be gone from the
        // very next query.
        near.SetActive(false);
        Assert.DoesNotContain(physics.OverlapSphere(Vector3.Zero, 1f, 1 << 8), c => c.Name == "Near");
    }

    [Fact]
    public void Overlap_sphere_allocates_nothing()
    {
        var w = new World();
        for (int i = 0; i < 50; i++) PhysicsFixture.Sphere(w, $"S{i}", new Vector3(i, 0f, 0f), 0.5f);
        w.Step();
        var physics = PhysicsWorld.Of(w);
        var results = new Collider[16];
        // One call before measuring, so that one-time costs such as JIT compilation fall outside
        // the count.
        physics.OverlapSphere(new Vector3(10f, 0f, 0f), 2f, PhysicsWorld.AllLayers, results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        // Spheres within 2 + 0.5 of the centre touch: five in mid-row, three or four near the
        // ends. Two passes over the row give 2 × 244 = 488 hits, and no query outgrows the 16
        // places.
        for (int i = 0; i < 100; i++) total += physics.OverlapSphere(new Vector3(i % 50, 0f, 0f), 2f, PhysicsWorld.AllLayers, results);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: queries that found nothing could also allocate nothing.
        Assert.True(total > 300);
    }

    /// <summary>
    /// Each row gives the arrangement's name, then the expected world centre and half size. The
    /// name must match a case label in the test below, since any other text falls through to the
    /// turned box.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoundsCases => new()
    {
        // Box 2×1×1, centre offset (1,0,0), scale (1,2,3), turned 90° about Y: +X turns to -Z.
        { "box, scaled and turned", new Vector3(10f, 0f, -1f), new Vector3(1.5f, 1f, 1f) },
        // Sphere radius 0.5 under scale (1,3,2): the largest axis scales the radius.
        { "sphere, uneven scale", new Vector3(0f, 5f, 0f), new Vector3(1.5f, 1.5f, 1.5f) },
        // Capsule radius 0.5, height 2, laid along X by 90° about Z, inside a parent scaled by 2.
        { "capsule, lying, parent scaled", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 1f) },
        // Box 1×1×1 turned 45° about Y: its corners reach √½ along X and Z.
        { "box, turned 45°", Vector3.Zero, new Vector3(MathF.Sqrt(0.5f), 0.5f, MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_position_rotation_and_scale(string shape, Vector3 center, Vector3 extents)
    {
        var w = new World();
        var o = w.CreateObject(shape);
        Collider c;
        switch (shape)
        {
            case "box, scaled and turned":
                o.Transform.Position = new Vector3(10f, 0f, 0f);
                o.Transform.LocalScale = new Vector3(1f, 2f, 3f);
                o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 1f, 1f);
                // The scaled half size (1, 1, 1.5) swaps X and Z under the turn, giving (1.5, 1,
                // 1), and the offset swings from +X to -Z, putting the centre at (10, 0, -1).
                box.Center = new Vector3(1f, 0f, 0f);
                c = box;
                break;
            case "sphere, uneven scale":
                o.Transform.Position = new Vector3(0f, 5f, 0f);
                o.Transform.LocalScale = new Vector3(1f, 3f, 2f);
                // The radius stays at its default of 0.5, which the largest scale, 3, turns into
                // 1.5 on each axis.
                c = o.AddComponent<SphereCollider>();
                break;
            case "capsule, lying, parent scaled":
                var parent = w.CreateObject("Parent");
                parent.Transform.LocalScale = new Vector3(2f);
                // The parent's scale has to act on the child: the local height of 1 becomes 2, the
                // radius 1, and the half height 2, which the turn lays along X.
                o.SetParent(parent, false);
                o.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
                o.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                c = o.AddComponent<CapsuleCollider>();
                break;
            default:
                o.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
                c = o.AddComponent<BoxCollider>();
                break;
        }
        var b = c.Bounds;
        // Rotations round, so centre and extents get a small tolerance, while Min and Max below
        // must equal centre ∓ extents exactly.
        Assert.True(Vector3.Distance(center, b.Center) < 1e-4f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(extents, b.Extents) < 1e-4f, $"extents {b.Extents}");
        Assert.Equal(b.Center - b.Extents, b.Min);
        Assert.Equal(b.Center + b.Extents, b.Max);

        // Bounds read the transform as it stands, even between physics steps.
        o.Transform.Position += new Vector3(0f, 10f, 0f);
        Assert.Equal(b.Center.Y + 10f, c.Bounds.Center.Y, 1e-4f);
    }
}
