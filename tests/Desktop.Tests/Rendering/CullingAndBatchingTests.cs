using System.Numerics;
using System.Runtime.CompilerServices;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>What the renderer leaves out and what it gathers: culling never drops a shape in view, the static
/// batches keep every shape's colours and place, and a shape that moves, hides or changes is drawn on its own.</summary>
public class CullingAndBatchingTests
{
    private static ViewCamera LookingNorth(float far = 100f) =>
        new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, far, 16f / 9f, uint.MaxValue, Color.Black);

    /// <summary>Points spread over the whole view volume, edges and corners included, back from clip space.</summary>
    public static IEnumerable<object[]> PointsInView()
    {
        foreach (float x in new[] { -0.999f, -0.5f, 0f, 0.7f, 0.999f })
            foreach (float y in new[] { -0.999f, 0f, 0.999f })
                foreach (float z in new[] { -0.99f, 0f, 0.9f, 0.999f })
                    yield return [x, y, z];
    }

    [Theory]
    [MemberData(nameof(PointsInView))]
    public void Culling_keeps_every_point_of_the_view_volume(float x, float y, float z)
    {
        var view = LookingNorth();
        Assert.True(Matrix4x4.Invert(view.View * view.Projection, out var inverse));
        var h = Vector4.Transform(new Vector4(x, y, z, 1f), inverse);
        var world = new Vector3(h.X, h.Y, h.Z) / h.W;
        Assert.True(Frustum.Of(view).Intersects(world, Vector3.Zero), $"{world} is in view but culled");
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 0.5f, false)]   // behind the camera
    [InlineData(0f, 0f, 150f, 0.5f, false)]  // beyond the far plane
    [InlineData(80f, 0f, 10f, 0.5f, false)]  // far off to the right
    [InlineData(0f, 0f, -5f, 6f, true)]      // behind, but big enough to reach into view
    [InlineData(8f, 0f, 10f, 3f, true)]      // centre just out at the side, its edge in view
    public void Culling_drops_boxes_wholly_outside_and_keeps_boxes_that_reach_in(float x, float y, float z, float half, bool kept) =>
        Assert.Equal(kept, Frustum.Of(LookingNorth()).Intersects(new Vector3(x, y, z), new Vector3(half)));

    [Fact]
    public void Bounds_of_a_turned_and_stretched_shape_hold_its_corners()
    {
        var world = Matrix4x4.CreateScale(4f, 1f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(3, 2, 1);
        var (centre, extents) = ShapeBounds.Of(PrimitiveKind.Box, world);
        foreach (var p in MeshData.Box().Positions)
        {
            var w = Vector3.Transform(p, world);
            Assert.True(Vector3.Abs(w - centre).X <= extents.X + 1e-4f && Vector3.Abs(w - centre).Y <= extents.Y + 1e-4f && Vector3.Abs(w - centre).Z <= extents.Z + 1e-4f);
        }
    }

    /// <summary>A row of shapes in front of a camera looking north, some in view and some behind it.</summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public readonly FrameScene Scene = new();
        public readonly List<ShapeRenderer> Ahead = new();
        public readonly List<ShapeRenderer> Behind = new();
        public ShapeRenderer Far = null!;

        public Fixture(bool merge)
        {
            Scene.Shapes.Static.Enabled = merge;
            Host = new HeadlessHost().Load(w =>
            {
                var cam = w.CreateObject("Camera");
                cam.AddComponent<Camera>().FieldOfView = 60f;
                var kinds = Enum.GetValues<PrimitiveKind>();
                for (int i = 0; i < 40; i++)
                {
                    var o = w.CreateObject($"Ahead {i}");
                    o.Transform.Position = new Vector3((i % 8 - 4) * 1.5f, (i / 8 - 2) * 1.2f, 12f + i % 5 * 3f);
                    o.Transform.Rotation = MathUtil.Yaw(i * 31);
                    var s = o.AddComponent<ShapeRenderer>();
                    s.Kind = kinds[i % kinds.Length];
                    s.Color = new Color(0.1f + i * 0.02f, 0.5f, 1f - i * 0.02f);
                    s.Emission = i % 7 == 0 ? new Color(0.2f, 0.1f, 0f) : Color.Black;
                    s.Size = new Vector3(0.5f + i % 3 * 0.4f);
                    s.Unlit = i % 9 == 0;
                    Ahead.Add(s);
                }
                for (int i = 0; i < 10; i++)
                {
                    var o = w.CreateObject($"Behind {i}");
                    o.Transform.Position = new Vector3(i - 5, 0, -8f - i);
                    Behind.Add(o.AddComponent<ShapeRenderer>());
                }
                var far = w.CreateObject("Far sphere");
                far.Transform.Position = new Vector3(0, 0, 90f);
                Far = far.AddComponent<ShapeRenderer>();
                Far.Kind = PrimitiveKind.Sphere;
                Far.Size = new Vector3(0.3f);
            });
        }

        public ShapeBatches Shapes => Scene.Shapes;
        public ViewCamera View => ViewCamera.Of(Scene.MainCamera!, 16f / 9f, 720f);

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) { Host.Step(); Scene.Collect(Host.World); Shapes.Prepare(View); }
        }

        public bool IsMerged(ShapeRenderer s)
        {
            foreach (var cell in Shapes.Static.Cells)
                foreach (int m in cell.Members)
                    if (ReferenceEquals(Shapes.Static[m].Owner, s)) return true;
            return false;
        }

        /// <summary>Every packed instance this view draws, of any kind and level.</summary>
        public List<Matrix4x4> Drawn()
        {
            var all = new List<Matrix4x4>();
            foreach (var kind in Enum.GetValues<PrimitiveKind>())
            {
                for (int l = 0; l < MeshData.LevelCount; l++) all.AddRange(Shapes.OpaqueInstances(kind, l).ToArray());
                all.AddRange(Shapes.GroundInstances(kind).ToArray());
            }
            return all;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_shape_in_view_is_drawn_once_with_its_own_colours_and_place_and_those_behind_are_not(bool merge)
    {
        var f = new Fixture(merge);
        f.Frames(StaticBatcher.StableFrames + 5);
        if (merge) Assert.All(f.Ahead, s => Assert.True(f.IsMerged(s), $"{s.Object.Name} was not merged"));
        var drawn = f.Drawn();
        foreach (var s in f.Ahead.Append(f.Far))
        {
            var expected = InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit);
            Assert.Equal(1, drawn.Count(m => m == expected));
        }
        foreach (var s in f.Behind)
            Assert.DoesNotContain(InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit), drawn);
    }

    /// <summary>
    /// A cell takes room only for the kinds it holds, and grows from nothing as shapes join: thirty boxes and
    /// six ground pieces in one cell are each drawn once, and the kinds it does not hold have no room at all.
    /// </summary>
    [Fact]
    public void A_cell_grows_from_nothing_for_the_kinds_it_holds_and_draws_each_of_its_shapes()
    {
        var shapes = new List<ShapeRenderer>();
        using var host = new HeadlessHost().Load(w =>
        {
            var cam = w.CreateObject("Camera");
            cam.AddComponent<Camera>().FieldOfView = 60f;
            cam.Transform.Position = new Vector3(4, 6, -6);
            cam.Transform.Rotation = MathUtil.FromEuler(40f, 0f, 0f);
            for (int i = 0; i < 36; i++)
            {
                var o = w.CreateObject($"Piece {i}");
                bool ground = i >= 30;
                o.Transform.Position = ground ? new Vector3(4, 0.01f * (i - 30), 4) : new Vector3(0.5f + i % 6 * 1.2f, 0.5f, 0.5f + i / 6 * 1.4f);
                var s = o.AddComponent<ShapeRenderer>();
                s.Kind = PrimitiveKind.Box;
                s.Size = ground ? new Vector3(7f, 0.05f, 7f) : new Vector3(0.4f + i * 0.01f);
                s.Color = new Color(i / 36f, 0.5f, 0.2f);
                shapes.Add(s);
            }
        });
        var scene = new FrameScene();
        var view = ViewCamera.Of(host.World.FindComponents<Camera>().First(), 16f / 9f, 720f);
        for (int i = 0; i < StaticBatcher.StableFrames + 5; i++) { host.Step(); scene.Collect(host.World); scene.Shapes.Prepare(view); }

        var cell = Assert.Single(scene.Shapes.Static.Cells);
        int box = (int)PrimitiveKind.Box;
        Assert.Equal(30, cell.Counts[box]);
        Assert.Equal(6, cell.GroundCounts[box]);
        for (int k = 0; k < PrimitiveMeshes.KindCount; k++)
        {
            if (k == box) continue;
            Assert.Empty(cell.Instances[k]);
            Assert.Empty(cell.Ground[k]);
        }
        var drawn = new List<Matrix4x4>();
        for (int l = 0; l < MeshData.LevelCount; l++) drawn.AddRange(scene.Shapes.OpaqueInstances(PrimitiveKind.Box, l).ToArray());
        drawn.AddRange(scene.Shapes.GroundInstances(PrimitiveKind.Box).ToArray());
        foreach (var s in shapes)
            Assert.Equal(1, drawn.Count(m => m == InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit)));
    }

    [Fact]
    public void A_small_far_shape_is_drawn_coarse_from_the_very_first_frame()
    {
        var f = new Fixture(merge: false);
        f.Frames(1);
        var packed = InstancePacking.Pack(f.Far.ShapeToWorld, f.Far.Color, f.Far.Emission, f.Far.Unlit);
        Assert.Contains(packed, f.Shapes.OpaqueInstances(PrimitiveKind.Sphere, 1).ToArray());
        Assert.DoesNotContain(packed, f.Shapes.OpaqueInstances(PrimitiveKind.Sphere, 0).ToArray());
    }

    public static TheoryData<string> Changes => new() { "move", "turn", "colour", "resize", "hide", "destroy" };

    /// <summary>A merged shape that changes leaves its batch at once, is drawn as it now is, and never joins a batch again.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_shape_leaves_its_static_batch_and_never_joins_again(string change)
    {
        var f = new Fixture(merge: true);
        f.Frames(StaticBatcher.StableFrames + 5);
        var s = f.Ahead[3];
        var neighbour = f.Ahead[4];
        Assert.True(f.IsMerged(s));
        switch (change)
        {
            case "move": s.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "turn": s.Transform.Rotation = MathUtil.Yaw(17); break;
            case "colour": s.Color = new Color(1, 0, 0); break;
            case "resize": s.Size *= 2f; break;
            case "hide": s.Object.SetActive(false); break;
            case "destroy": s.Object.Destroy(); break;
        }
        f.Frames(1);
        Assert.False(f.IsMerged(s));
        Assert.True(f.IsMerged(neighbour), "a neighbour in the same cell stays merged");
        var drawn = f.Drawn();
        bool gone = change is "hide" or "destroy";
        Assert.Equal(gone ? 0 : 1, drawn.Count(m => m == InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit)));
        if (change == "hide") s.Object.SetActive(true);
        f.Frames(StaticBatcher.StableFrames * 2);
        Assert.False(f.IsMerged(s));
        if (change != "destroy") Assert.Equal(1, f.Drawn().Count(m => m == InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit)));
    }

    [Fact]
    public void Shapes_that_move_every_frame_are_never_merged_and_a_still_scene_rebuilds_nothing()
    {
        var f = new Fixture(merge: true);
        var mover = f.Ahead[0];
        for (int i = 0; i < StaticBatcher.StableFrames * 3; i++)
        {
            mover.Transform.Position += new Vector3(0.01f, 0, 0);
            f.Frames(1);
            Assert.False(f.IsMerged(mover));
        }
        int rebuilds = f.Shapes.Static.Rebuilds;
        f.Frames(60);
        Assert.Equal(rebuilds, f.Shapes.Static.Rebuilds);
    }

    [Fact]
    public void A_copied_shape_does_not_share_the_renderers_record_of_its_original()
    {
        var f = new Fixture(merge: true);
        f.Frames(StaticBatcher.StableFrames + 5);
        var original = f.Ahead[5];
        var copy = f.Host.World.Instantiate(original.Object, original.Transform.Position + new Vector3(0, 3, 0), Quaternion.Identity).GetComponent<ShapeRenderer>()!;
        f.Frames(1);
        var drawn = f.Drawn();
        Assert.Equal(1, drawn.Count(m => m == InstancePacking.Pack(copy.ShapeToWorld, copy.Color, copy.Emission, copy.Unlit)));
        Assert.Equal(1, drawn.Count(m => m == InstancePacking.Pack(original.ShapeToWorld, original.Color, original.Emission, original.Unlit)));
        Assert.True(f.IsMerged(original));
    }

    /// <summary>The renderer reads only the shapes the world lists as changed: whatever the change, what is drawn is the shape as it now is.</summary>
    [Fact]
    public void Shapes_moved_by_a_parent_made_late_or_shown_again_are_drawn_where_they_are_now()
    {
        var f = new Fixture(merge: true);
        f.Frames(StaticBatcher.StableFrames + 5);
        var world = f.Host.World;
        var carrier = world.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(0, 0, 20);
        var ridden = world.CreateObject("Ridden", carrier).AddComponent<ShapeRenderer>();
        ridden.Object.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = f.Ahead[7];
        hidden.Object.SetActive(false);
        f.Frames(1);
        int Count(ShapeRenderer s) => f.Drawn().Count(m => m == InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit));
        Assert.Equal(1, Count(ridden));
        for (int i = 0; i < 3; i++)
        {
            carrier.Transform.Position += new Vector3(0.5f, 0, 0);
            carrier.Transform.Rotation = MathUtil.Yaw(20 * i);
            f.Frames(1);
            Assert.Equal(1, Count(ridden));
        }
        hidden.Color = new Color(0, 1, 0);
        hidden.Object.SetActive(true);
        f.Frames(1);
        Assert.Equal(1, Count(hidden));
        Assert.Equal(f.Ahead.Count + f.Behind.Count + 2, f.Shapes.Collected);
    }

    [Fact]
    public void A_shape_destroyed_while_hidden_is_forgotten()
    {
        var f = new Fixture(merge: true);
        f.Frames(StaticBatcher.StableFrames + 5);
        var s = f.Ahead[2];
        s.Object.SetActive(false);
        f.Frames(1);
        s.Object.Destroy();
        f.Frames(70);
        for (int i = 0; i < 256; i++) Assert.False(ReferenceEquals(f.Shapes.Static[i].Owner, s));
        Assert.Equal(f.Ahead.Count - 1 + f.Behind.Count + 1, f.Shapes.Collected);
    }

    /// <summary>
    /// The renderer's records of a park with more shapes than one page of them: every shape has exactly one
    /// record, the table holds at most one page more than it ever held at once, and shapes made after others
    /// were destroyed take the freed records instead of growing it.
    /// </summary>
    [Fact]
    public void Records_spill_over_pages_one_per_shape_and_destroyed_ones_are_reused()
    {
        const int count = 2 * StaticBatcher.PageSize + 100;
        var shapes = new List<ShapeRenderer>();
        using var host = new HeadlessHost().Load(w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            for (int i = 0; i < count; i++) shapes.Add(Piece(w, i));
        });
        var scene = new FrameScene();
        void Frames(int n) { for (int i = 0; i < n; i++) { host.Step(); scene.Collect(host.World); } }
        void EachOnce()
        {
            var table = scene.Shapes.Static;
            var seen = new Dictionary<ShapeRenderer, int>();
            for (int i = 0; i < table.Capacity; i++)
                if (table[i].Owner is { } o) seen[o] = seen.GetValueOrDefault(o) + 1;
            Assert.Equal(shapes.Count, seen.Count);
            Assert.All(shapes, s => Assert.Equal(1, seen.GetValueOrDefault(s)));
            Assert.All(shapes, s => Assert.Same(s, table[s.RendererSlot].Owner));
        }
        Frames(StaticBatcher.StableFrames + 5);
        EachOnce();
        int capacity = scene.Shapes.Static.Capacity;
        Assert.InRange(capacity, count, count + StaticBatcher.PageSize);

        for (int i = 0; i < StaticBatcher.PageSize; i++) shapes[i].Object.Destroy();
        shapes.RemoveRange(0, StaticBatcher.PageSize);
        Frames(2);
        for (int i = 0; i < StaticBatcher.PageSize; i++) shapes.Add(Piece(host.World, count + i));
        Frames(StaticBatcher.StableFrames + 5);
        EachOnce();
        Assert.Equal(capacity, scene.Shapes.Static.Capacity);
        Assert.Equal(count, scene.Shapes.Collected);

        static ShapeRenderer Piece(World w, int i)
        {
            var o = w.CreateObject($"Piece {i}");
            o.Transform.Position = new Vector3(i % 50 * 2f, 0.5f, i / 50 * 2f);
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = PrimitiveKind.Box;
            return s;
        }
    }
    /// <summary>
    /// A park that keeps growing in play (piles nobody collects) costs the renderer its new pages of records and
    /// little more: its lists of records grow by doubling, not by a copy of the whole list at every new page.
    /// </summary>
    [Fact]
    public void A_park_growing_page_by_page_allocates_its_records_and_a_doubling_of_its_lists()
    {
        const int pages = 40;
        using var host = new HeadlessHost().Load(w => w.CreateObject("Camera").AddComponent<Camera>());
        var scene = new FrameScene();
        for (int i = 0; i < StaticBatcher.StableFrames + StaticBatcher.JoinWindow + 5; i++) { host.Step(); scene.Collect(host.World); }
        long allocated = 0;
        int made = 0;
        for (int page = 0; page < pages; page++)
        {
            // A page of shapes comes in a few frames, as a pile's layers do.
            for (int frame = 0; frame < 4; frame++)
            {
                for (int i = 0; i < StaticBatcher.PageSize / 4; i++, made++)
                {
                    var o = host.World.CreateObject($"Note {made}");
                    o.Transform.Position = new Vector3(made % 50 * 0.5f, 0.5f, made / 50 * 0.5f);
                    o.AddComponent<ShapeRenderer>().Kind = PrimitiveKind.Box;
                }
                host.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                scene.Collect(host.World);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        int capacity = scene.Shapes.Static.Capacity;
        Assert.Equal(made, scene.Shapes.Collected);
        long records = (long)pages * StaticBatcher.PageSize * Unsafe.SizeOf<StaticBatcher.Entry>();
        // Three lists of ints that double come to at most 24 B a record in all their copies; twice that is
        // room enough for what else grows with them, while a list copied whole at every page costs over 100.
        long lists = 2L * 3 * 2 * sizeof(int) * capacity;
        Assert.True(allocated <= records + lists, $"reading the world allocated {allocated} B for {records} B of records ({allocated - records} B more)");
    }

    /// <summary>
    /// Reading the world allocates nothing in a frame where more shapes change at once than ever before: a parent
    /// of them all moved, all hidden, all shown again, half destroyed, and as many made again. Its lists hold every
    /// shape from the moment the shapes exist, instead of doubling in the frame that first needs the room.
    /// </summary>
    [Fact]
    public void Reading_the_world_allocates_nothing_when_more_shapes_change_at_once_than_ever_before()
    {
        const int count = 2 * StaticBatcher.PageSize + 100;
        SceneObject small = null!, big = null!;
        var members = new Dictionary<SceneObject, List<SceneObject>>();
        using var host = new HeadlessHost().Load(w =>
        {
            w.CreateObject("Camera").AddComponent<Camera>();
            small = Group(w, "Small", 8);
            big = Group(w, "Big", count);
        });
        var scene = new FrameScene();
        var steps = new (string Name, Action<SceneObject> Change)[]
        {
            ("moved", g => g.Transform.Position += new Vector3(0, 0, 1)),
            ("hidden", g => { foreach (var c in members[g]) c.SetActive(false); }),
            ("shown", g => { foreach (var c in members[g]) c.SetActive(true); }),
            ("half destroyed", g => { for (int i = 0; i < members[g].Count; i += 2) members[g][i].Destroy(); }),
            // Made in the records the destroyed ones gave back.
            ("made again", g => { for (int i = 0; i < members[g].Count; i += 2) members[g][i] = Piece(host.World, g, i); }),
        };
        long Frame()
        {
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Collect(host.World);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        for (int i = 0; i < StaticBatcher.StableFrames + StaticBatcher.JoinWindow + 5; i++) Frame();
        // The same changes to a few shapes first, so nothing is measured the first time it runs.
        foreach (var (_, change) in steps) { change(small); Frame(); Frame(); }
        foreach (var (name, change) in steps)
        {
            change(big);
            Assert.True(Frame() == 0, $"reading the world allocated when {count} shapes were {name}");
            Assert.Equal(0, Frame());
        }

        SceneObject Group(World w, string name, int n)
        {
            var g = w.CreateObject(name);
            members[g] = new List<SceneObject>();
            for (int i = 0; i < n; i++) members[g].Add(Piece(w, g, i));
            return g;
        }
        static SceneObject Piece(World w, SceneObject parent, int i)
        {
            var o = w.CreateObject($"Piece {i}", parent);
            o.Transform.LocalPosition = new Vector3(i % 50 * 2f, 0.5f, i / 50 * 2f);
            o.AddComponent<ShapeRenderer>().Kind = PrimitiveKind.Box;
            return o;
        }
    }
}
