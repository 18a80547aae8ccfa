using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The order the opaque shapes go out in and what a cell cut by the view's edge keeps: the ground after
/// everything standing on it, its highest layer first; nearer cells before farther ones; in a cell the edge
/// cuts through, the shapes in view and none of those outside.
/// </summary>
public class DrawOrderTests
{
    /// <summary>A camera at the origin looking north over three layers of ground, crates on it, and a cell the right edge of the view cuts through.</summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public readonly FrameScene Scene = new();
        public readonly Dictionary<string, ShapeRenderer> Shapes = new();

        public Fixture(bool merge)
        {
            Scene.Shapes.Static.Enabled = merge;
            Host = new HeadlessHost().Load(w =>
            {
                w.CreateObject("Camera").AddComponent<Camera>().FieldOfView = 60f;
                Add(w, "Grass", new Vector3(0, -1f, 40), new Vector3(200, 0.1f, 200));
                Add(w, "Lawn", new Vector3(0, -0.96f, 40), new Vector3(60, 0.1f, 60));
                Add(w, "Path", new Vector3(0, -0.92f, 30), new Vector3(4, 0.1f, 40));
                Add(w, "Near crate", new Vector3(0, 0, 10), Vector3.One);
                Add(w, "Crate", new Vector3(0, 0, 20), Vector3.One);
                Add(w, "Far crate", new Vector3(0, 0, 60), Vector3.One);
                // One cell (x and z from 8 to 16 m); the view's right edge is 12.3 m out at z = 12.
                Add(w, "Inside the edge", new Vector3(9, 0, 12), Vector3.One);
                Add(w, "Reaching in", new Vector3(12.5f, 0, 12), Vector3.One);
                Add(w, "Outside the edge", new Vector3(15.5f, 0, 12), Vector3.One);
            });
        }

        private void Add(World w, string name, Vector3 at, Vector3 size)
        {
            var o = w.CreateObject(name);
            o.Transform.Position = at;
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = PrimitiveKind.Box;
            s.Size = size;
            s.Color = new Color(0.2f + Shapes.Count * 0.05f, 0.6f, 0.3f);
            Shapes[name] = s;
        }

        public ShapeBatches Batches => Scene.Shapes;

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Host.Step();
                Scene.Collect(Host.World);
                Batches.Prepare(ViewCamera.Of(Scene.MainCamera!, 16f / 9f, 720f));
            }
        }

        public Matrix4x4 Packed(string name)
        {
            var s = Shapes[name];
            return InstancePacking.Pack(s.ShapeToWorld, s.Color, s.Emission, s.Unlit);
        }

        public List<Matrix4x4> Boxes => Batches.OpaqueInstances(PrimitiveKind.Box, 0).ToArray().ToList();
        public List<Matrix4x4> Ground => Batches.GroundInstances(PrimitiveKind.Box).ToArray().ToList();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ground_is_drawn_after_the_rest_highest_layer_first(bool merge)
    {
        var f = new Fixture(merge);
        f.Frames(StaticBatcher.StableFrames + 5);
        if (merge) Assert.Equal(f.Shapes.Count, f.Batches.Static.MergedCount);

        Assert.Equal([f.Packed("Path"), f.Packed("Lawn"), f.Packed("Grass")], f.Ground);
        Assert.DoesNotContain(f.Packed("Grass"), f.Boxes);
        Assert.Contains(f.Packed("Crate"), f.Boxes);
        Assert.Equal(f.Boxes.Count + 3, f.Batches.InstancesIn(PrimitiveKind.Box, 0));
    }

    [Fact]
    public void With_the_ground_among_the_boxes_each_shape_is_still_drawn_once()
    {
        var f = new Fixture(merge: true);
        f.Batches.GroundLast = false;
        f.Frames(StaticBatcher.StableFrames + 5);
        Assert.Empty(f.Ground);
        foreach (var name in new[] { "Grass", "Lawn", "Path", "Crate" })
            Assert.Equal(1, f.Boxes.Count(m => m == f.Packed(name)));
    }

    [Fact]
    public void Nearer_cells_are_drawn_before_farther_ones()
    {
        var f = new Fixture(merge: true);
        f.Frames(StaticBatcher.StableFrames + 5);
        var boxes = f.Boxes;
        int near = boxes.IndexOf(f.Packed("Near crate")), middle = boxes.IndexOf(f.Packed("Crate")), far = boxes.IndexOf(f.Packed("Far crate"));
        Assert.True(near >= 0 && near < middle && middle < far, $"drawn at {near}, {middle}, {far}");
    }

    /// <summary>The cell is in view as a whole, but its shape beyond the edge is left out; one that only reaches in is kept.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cell_cut_by_the_view_edge_draws_only_its_shapes_in_view(bool cullInCells)
    {
        var f = new Fixture(merge: true);
        f.Batches.CullInCells = cullInCells;
        f.Frames(StaticBatcher.StableFrames + 5);
        var boxes = f.Boxes;
        Assert.Contains(f.Packed("Inside the edge"), boxes);
        Assert.Contains(f.Packed("Reaching in"), boxes);
        Assert.Equal(!cullInCells, boxes.Contains(f.Packed("Outside the edge")));
    }

    [Theory]
    [InlineData(PrimitiveKind.Box, 10f, 0.05f, 10f, true)]     // a lawn
    [InlineData(PrimitiveKind.Plane, 5f, 0.001f, 5f, true)]    // a floor
    [InlineData(PrimitiveKind.Box, 1.5f, 0.25f, 20f, true)]    // a path three metres wide
    [InlineData(PrimitiveKind.Box, 10f, 1f, 10f, false)]       // a building's block
    [InlineData(PrimitiveKind.Box, 1f, 0.05f, 20f, false)]     // a kerb or a rail
    [InlineData(PrimitiveKind.Cylinder, 10f, 0.05f, 10f, false)] // round pads stay with their kind
    public void Ground_is_a_wide_flat_box_or_plane(PrimitiveKind kind, float x, float y, float z, bool ground) =>
        Assert.Equal(ground, StaticBatcher.IsGround(kind, new Vector3(x, y, z)));
}
