using System.Numerics;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A set of copies is drawn as the shapes it stands for would be: every piece of every copy in the batch of its
/// kind and level, with the very same packed numbers; the set is culled whole, packed again only when it
/// changes, and gives its record back when it is no longer drawn.
/// </summary>
public class ShapeCopiesDrawingTests
{
    private static readonly ShapePiece[] Model =
    [
        new(PrimitiveKind.Box, new Color(0.25f, 0.7f, 0.3f), Color.Black, new Vector3(1.2f, 0.3f, 0.6f), Vector3.Zero, Quaternion.Identity, false),
        new(PrimitiveKind.Box, new Color(0.95f, 0.8f, 0.25f), new Color(0.1f, 0.05f, 0f), new Vector3(0.2f, 0.32f, 0.61f), new Vector3(0.1f, 0f, 0f), Quaternion.Identity, false),
        new(PrimitiveKind.Sphere, new Color(0.9f, 0.2f, 0.2f), Color.Black, new Vector3(1f), new Vector3(0f, 0.4f, 0.1f), MathUtil.Yaw(30f), true),
        new(PrimitiveKind.Cylinder, new Color(0.2f, 0.2f, 0.9f, 0.5f), Color.Black, new Vector3(0.2f, 1f, 0.2f), new Vector3(0.3f, 0.2f, -0.2f), Quaternion.CreateFromYawPitchRoll(0.2f, 1.1f, 0.4f), false),
        new(PrimitiveKind.Plane, new Color(0.5f, 0.5f, 0.5f), Color.Black, new Vector3(4f, 1f, 4f), new Vector3(0f, -0.2f, 0f), Quaternion.Identity, false),
    ];

    /// <summary>Copies near and far (the far ones coarse), some turned: a set and, beside it, the shapes it stands for.</summary>
    private static readonly (Vector3 Position, Quaternion Rotation)[] Places =
    [
        (new Vector3(0f, 0f, 0f), Quaternion.Identity),
        (new Vector3(1.5f, 0f, 0f), Quaternion.Identity),
        (new Vector3(0f, 1.5f, 1.5f), MathUtil.Yaw(90f)),
        (new Vector3(-2f, 0.5f, 3f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.1f, -0.2f)),
        (new Vector3(3f, -1f, 60f), MathUtil.Yaw(45f)),
    ];

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly FrameScene Scene = new();
        public SceneObject Holder = null!;
        public ShapeCopies Set = null!;
        public readonly List<ShapeRenderer> Shapes = new();

        public Fixture(Vector3 at)
        {
            Host = new HeadlessHost().Load(w =>
            {
                w.CreateObject("Camera").AddComponent<Camera>().FieldOfView = 60f;
                Holder = w.CreateObject("Holder");
                Holder.Transform.Position = at;
                Holder.Transform.Rotation = MathUtil.Yaw(10f);
                Set = Holder.AddComponent<ShapeCopies>();
                Set.SetPieces(Model);
                foreach (var (p, r) in Places) Set.Add(p, r);
            });
        }

        /// <summary>The shapes the set stands for, each on the set's object as a layer of notes was once drawn.</summary>
        public void AddEquivalentShapes()
        {
            var w = Host.World;
            var twin = w.CreateObject("Twin");
            twin.Transform.Position = Holder.Transform.Position;
            twin.Transform.Rotation = Holder.Transform.Rotation;
            foreach (var (p, r) in Places)
                foreach (var n in Model)
                {
                    var s = twin.AddComponent<ShapeRenderer>();
                    s.Kind = n.Kind;
                    s.Color = n.Color;
                    s.Emission = n.Emission;
                    s.Unlit = n.Unlit;
                    s.Size = n.Size;
                    s.Rotation = Quaternion.Concatenate(n.Rotation, r);
                    s.Offset = Vector3.Transform(n.Offset, r) + p;
                    Shapes.Add(s);
                }
        }

        public ViewCamera View => ViewCamera.Of(Scene.MainCamera!, 16f / 9f, 720f);

        public void Frame()
        {
            Host.Step();
            Scene.Collect(Host.World);
            Scene.Shapes.Prepare(View);
        }

        /// <summary>Every packed instance of the view, by kind and level (opaque, see-through counted apart through the totals).</summary>
        public List<(PrimitiveKind, int, Matrix4x4)> Drawn()
        {
            var all = new List<(PrimitiveKind, int, Matrix4x4)>();
            foreach (var kind in Enum.GetValues<PrimitiveKind>())
            {
                for (int l = 0; l < MeshData.LevelCount; l++)
                    foreach (var m in Scene.Shapes.OpaqueInstances(kind, l)) all.Add((kind, l, m));
                foreach (var m in Scene.Shapes.GroundInstances(kind)) all.Add((kind, -1, m));
            }
            return all;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Every_piece_of_every_copy_is_drawn_as_the_shapes_it_stands_for_would_be()
    {
        // The set alone, then the shapes alone in a second world: the same instances in the same batches.
        using var copies = new Fixture(new Vector3(0.5f, -1f, 12f));
        copies.Frame();
        var fromSet = copies.Drawn();

        using var shapes = new Fixture(new Vector3(0.5f, -1f, 12f));
        shapes.Set.Enabled = false;
        shapes.AddEquivalentShapes();
        shapes.Frame();
        var fromShapes = shapes.Drawn();

        Assert.NotEmpty(fromShapes);
        Assert.Equal(fromShapes.OrderBy(Key), fromSet.OrderBy(Key));
        // The far copy's sphere and cylinder are coarse, the near ones fine.
        Assert.Contains(fromSet, d => d.Item1 == PrimitiveKind.Sphere && d.Item2 == 1);
        Assert.Contains(fromSet, d => d.Item1 == PrimitiveKind.Sphere && d.Item2 == 0);
        // The see-through cylinder goes with the see-through ones, as a shape would.
        Assert.Equal(shapes.Scene.Shapes.SeeThroughCount, copies.Scene.Shapes.SeeThroughCount);
        Assert.Equal(Places.Length * Model.Length, copies.Scene.Shapes.Collected);
        Assert.Equal(shapes.Scene.Shapes.Count, copies.Scene.Shapes.Count);
    }

    private static string Key((PrimitiveKind Kind, int Level, Matrix4x4 M) d) =>
        FormattableString.Invariant($"{d.Kind}/{d.Level}/{d.M.M14:R}/{d.M.M24:R}/{d.M.M34:R}/{d.M.M11:R}/{d.M.M21:R}/{d.M.M41:R}");

    [Theory]
    [InlineData(0f, 0f, -100f, false)] // behind the camera
    [InlineData(200f, 0f, 20f, false)] // far off to the side
    [InlineData(0f, 0f, 20f, true)]
    [InlineData(0f, 0f, -2.5f, true)]  // its holder behind, its far copy reaching into view
    public void A_set_wholly_outside_the_view_is_not_drawn(float x, float y, float z, bool drawn)
    {
        using var f = new Fixture(new Vector3(x, y, z));
        f.Frame();
        Assert.Equal(drawn, f.Drawn().Count > 0);
        Assert.Equal(drawn ? Places.Length * Model.Length : 0, f.Scene.Shapes.Count);
    }

    [Fact]
    public void A_set_is_packed_again_only_when_it_changes_and_its_record_goes_back_when_it_is_no_longer_drawn()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 15f));
        var records = f.Scene.Shapes.Copies;
        f.Frame();
        Assert.Equal(1, records.Refreshes);
        for (int i = 0; i < 5; i++) f.Frame();
        Assert.Equal(1, records.Refreshes);

        var changes = new (string Name, Action Change)[]
        {
            ("moved", () => f.Holder.Transform.Position += new Vector3(0.5f, 0f, 0f)),
            ("another layer", () => f.Holder.Layer = 3),
            ("a copy more", () => f.Set.Add(new Vector3(0f, 3f, 0f), Quaternion.Identity)),
            ("cleared and filled again", () => { f.Set.Clear(); f.Set.Add(Places[0].Position, Places[0].Rotation); }),
        };
        foreach (var (name, change) in changes)
        {
            int before = records.Refreshes;
            change();
            f.Frame();
            Assert.True(records.Refreshes == before + 1, name);
            var expected = new List<Matrix4x4>();
            for (int c = 0; c < f.Set.Count; c++)
                for (int p = 0; p < Model.Length; p++)
                {
                    var n = Model[p];
                    if (n.Color.A < 0.999f) continue;
                    expected.Add(InstancePacking.Pack(f.Set.PieceToWorld(c, p), n.Color, n.Emission, n.Unlit));
                }
            var drawn = f.Drawn().Select(d => d.Item3).ToList();
            Assert.True(expected.All(drawn.Contains), $"{name}: a piece is not drawn where it is now");
            Assert.Equal(expected.Count, drawn.Count);
        }

        // Hidden, its record goes back; a new set takes it instead of making one.
        f.Holder.SetActive(false);
        f.Frame();
        Assert.Empty(f.Drawn());
        Assert.Equal(0, f.Scene.Shapes.Collected);
        var other = f.Host.World.CreateObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, 10f);
        var second = other.AddComponent<ShapeCopies>();
        second.SetPieces(Model);
        second.Add(Vector3.Zero, Quaternion.Identity);
        f.Frame();
        Assert.Equal(1, records.RecordCount);
        Assert.Equal(Model.Length, f.Scene.Shapes.Collected);
        // Shown again, the first set is drawn as it is now, in a record of its own.
        f.Holder.SetActive(true);
        f.Frame();
        Assert.Equal(2, records.RecordCount);
        Assert.Equal(Model.Length + f.Set.ShapeCount, f.Scene.Shapes.Collected);
    }

    [Fact]
    public void Still_sets_cost_no_allocation_a_frame()
    {
        using var f = new Fixture(new Vector3(0f, 0f, 15f));
        for (int i = 0; i < 5; i++) f.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.Scene.Collect(f.Host.World);
            f.Scene.Shapes.Prepare(f.View);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
