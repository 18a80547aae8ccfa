/*
 * Checks that the world's DrawnRegistry follows what is drawn as objects are shown, hidden,
 * edited, moved, copied or destroyed. The nested Fixture loads a small scene, turns change
 * tracking on and empties the list, so each test starts with no changes waiting. A test then makes
 * a change, steps the host and calls TakeChanges, which plays the renderer by reading the changed
 * shapes and clearing the list. The last test leaves tracking off and checks that no changes are
 * gathered and that slots are reused.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The world's registry of what is drawn: it holds exactly the switched-on drawn components, and lists a shape
/// as changed when it joins, leaves, is edited or is moved (by itself or an ancestor), each shape once, and
/// only for a world whose renderer takes the changes in.
/// </summary>
public class DrawnRegistryTests
{
    /// <summary>
    /// A camera, a shape under a parent and a shape that stays put, already stepped and with its
    /// changes taken.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host;
        public SceneObject Parent = null!;
        public ShapeRenderer Child = null!;
        public ShapeRenderer Still = null!;
        public Camera Camera = null!;

        public Fixture()
        {
            Host = new HeadlessHost().Load(w =>
            {
                Camera = w.CreateObject("Camera").AddComponent<Camera>();
                Parent = w.CreateObject("Parent");
                var child = w.CreateObject("Child", Parent);
                child.Transform.LocalPosition = new Vector3(0, 1, 0);
                Child = child.AddComponent<ShapeRenderer>();
                Still = w.CreateObject("Still").AddComponent<ShapeRenderer>();
            });
            Host.Step();
            // Tracking is off until this call. Taking the changes straight after it removes
            // whatever loading the scene may have listed.
            Registry.TrackChanges();
            TakeChanges();
        }

        public DrawnRegistry Registry => Host.World.Drawn;

        /// <summary>What a renderer does each frame: reads the changed shapes (which cleans their transforms) and forgets the list.</summary>
        public List<ShapeRenderer> TakeChanges()
        {
            // Copied out first, because ClearChanged below empties the list before it is returned.
            var list = Registry.GatherChanged().ToArray().ToList();
            foreach (var s in list) _ = s.ShapeToWorld;
            // Reads every registered shape, not only the listed ones, so that later moves start
            // from clean transforms. A slot may be empty, hence the null check.
            for (int i = 0; i < Registry.ShapeSlots; i++) _ = Registry.ShapeAt(i)?.ShapeToWorld;
            Registry.ClearChanged();
            return list;
        }

        public List<ShapeRenderer> Shapes()
        {
            var list = new List<ShapeRenderer>();
            // Slots can be empty after a shape has left, so the slot count is an upper limit and
            // not the number of shapes.
            for (int i = 0; i < Registry.ShapeSlots; i++) if (Registry.ShapeAt(i) is { } s) list.Add(s);
            return list;
        }

        public List<Component> Others()
        {
            var list = new List<Component>();
            for (int i = 0; i < Registry.OtherSlots; i++) if (Registry.OtherAt(i) is { } c) list.Add(c);
            return list;
        }
    }

    /// <summary>
    /// The flag tells whether the shape is still registered after the change: false where it is
    /// switched off or destroyed, true where it is only edited or moved.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "hide", false }, { "hide parent", false }, { "disable", false }, { "destroy", false }, { "destroy parent", false },
        { "move", true }, { "move parent", true }, { "turn parent", true }, { "reparent", true }, { "colour", true },
        { "resize", true }, { "kind", true }, { "layer", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lists_the_shape_once_and_the_registry_holds_it_while_it_is_switched_on(string change, bool stillDrawn)
    {
        var f = new Fixture();
        var s = f.Child;
        switch (change)
        {
            case "hide": s.Object.SetActive(false); break;
            case "hide parent": f.Parent.SetActive(false); break;
            case "disable": s.Enabled = false; break;
            case "destroy": s.Object.Destroy(); break;
            case "destroy parent": f.Parent.Destroy(); break;
            // Moved twice on purpose: the shape must still be listed once. The parent, colour and
            // resize cases double their edits for the same reason.
            case "move": s.Transform.Position += Vector3.UnitX; s.Transform.Position += Vector3.UnitX; break;
            case "move parent": f.Parent.Transform.Position += Vector3.UnitZ; f.Parent.Transform.Position += Vector3.UnitZ; break;
            case "turn parent": f.Parent.Transform.Rotation = MathUtil.Yaw(30); break;
            case "reparent": s.Object.SetParent(f.Still.Object); break;
            case "colour": s.Color = new Color(1, 0, 0); s.Emission = new Color(0.2f, 0, 0); break;
            case "resize": s.Size = new Vector3(2); s.Offset = Vector3.UnitY; break;
            case "kind": s.Kind = PrimitiveKind.Sphere; break;
            case "layer": s.Object.Layer = 3; break;
        }
        f.Host.Step();
        // A shape that left is listed too, so a renderer hears that it has gone. The still shape
        // must be absent, even when the child is moved under it.
        Assert.Equal([s], f.TakeChanges());
        Assert.Equal(stillDrawn, f.Registry.Contains(s));
        // Sorted by name because the order of slots is not part of what is tested; "Child" comes
        // before "Still".
        Assert.Equal(stillDrawn ? [s, f.Still] : [f.Still], f.Shapes().OrderBy(x => x.Object.Name));
        f.Host.Step();
        Assert.Empty(f.TakeChanges());
    }

    [Fact]
    public void Still_shapes_and_edits_that_change_nothing_are_not_listed()
    {
        var f = new Fixture();
        // Assigns the value already held, which must not count as an edit.
        f.Child.Color = f.Child.Color;
        f.Child.Size = f.Child.Size;
        f.Parent.Transform.Position = f.Parent.Transform.Position;
        f.Host.Step(5);
        Assert.Empty(f.TakeChanges());
    }

    [Fact]
    public void Shown_again_created_and_copied_shapes_join_and_are_listed()
    {
        var f = new Fixture();
        // Hides the shape and takes that change first, so the listing checked below can only come
        // from showing it again.
        f.Child.Object.SetActive(false);
        f.Host.Step();
        f.TakeChanges();
        f.Child.Object.SetActive(true);
        var made = f.Host.World.CreateObject("Made").AddComponent<ShapeRenderer>();
        var copy = f.Host.World.Instantiate(f.Still.Object).GetComponent<ShapeRenderer>()!;
        f.Host.Step();
        // Both sides are sorted by hash code, so the same shapes match in whatever order they were
        // listed.
        Assert.Equal(new[] { f.Child, made, copy }.OrderBy(x => x.GetHashCode()), f.TakeChanges().OrderBy(x => x.GetHashCode()));
        // The child, the still shape, the made one and the copy.
        Assert.Equal(4, f.Shapes().Count);
    }

    [Fact]
    public void Other_drawn_components_join_and_leave_with_their_objects()
    {
        var f = new Fixture();
        var line = f.Host.World.CreateObject("Line").AddComponent<LineRenderer>();
        Assert.Equal(new Component[] { f.Camera, line }, f.Others());
        line.Object.SetActive(false);
        f.Camera.Object.Destroy();
        f.Host.Step();
        Assert.Empty(f.Others());
        line.Object.SetActive(true);
        // No step is needed between showing the object and finding its component in the registry.
        Assert.Equal(new Component[] { line }, f.Others());
    }

    [Fact]
    public void A_world_no_renderer_reads_lists_nothing_and_keeps_its_lists_small()
    {
        // TrackChanges is never called here, which is how a world without a renderer looks to the
        // registry.
        var host = new HeadlessHost().Load(w => w.CreateObject("Root"));
        var world = host.World;
        for (int i = 0; i < 2000; i++)
        {
            var o = world.CreateObject($"Shape {i}");
            o.AddComponent<ShapeRenderer>();
            o.Transform.Position = new Vector3(i, 0, 0);
            // Every second shape is destroyed, leaving 1000 of the 2000. The registry ends with
            // exactly 1000 slots, so those of destroyed shapes were used again; without reuse
            // there would be 2000.
            if (i % 2 == 0) o.Destroy();
            host.Step();
        }
        Assert.Equal(0, world.Drawn.GatherChanged().Length);
        Assert.Equal(1000, world.Drawn.ShapeSlots);
    }
}
