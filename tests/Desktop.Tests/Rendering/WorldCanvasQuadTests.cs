using System.Numerics;
using Desktop.Raylib.Rendering;
using Desktop.Raylib.Rendering.Sprites;
using Desktop.Raylib.Rendering.WorldCanvases;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Rendering;

/// <summary>Where world canvases' cards lie, and which of them a view draws, without a window.</summary>
public class WorldCanvasQuadTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, string corner) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"{corner}: expected {expected}, got {actual}");

    public static TheoryData<string, float, bool, WorldCanvasFacing, Vector3, Vector3> Cases => new()
    {
        // name, yaw of the object, lying flat, facing, expected top-left offset, expected bottom-right offset (a 4 x 2 m card at scale 1)
        { "standing, unturned", 0f, false, WorldCanvasFacing.Transform, new Vector3(-2, 1, 0), new Vector3(2, -1, 0) },
        { "lying, unturned: top towards +Z", 0f, true, WorldCanvasFacing.Transform, new Vector3(-2, 0, 1), new Vector3(2, 0, -1) },
        // Turned 90 degrees about Y, +X goes to -Z and +Z to +X.
        { "lying, turned", 90f, true, WorldCanvasFacing.Transform, new Vector3(1, 0, 2), new Vector3(-1, 0, -2) },
        { "standing, turned", 90f, false, WorldCanvasFacing.Transform, new Vector3(0, 1, 2), new Vector3(0, -1, -2) },
        // Upright lying: the plot's turn is undone so the top points away from the camera (which looks along +Z, down).
        { "lying upright on a turned pad", 90f, true, WorldCanvasFacing.Upright, new Vector3(-2, 0, 1), new Vector3(2, 0, -1) },
        { "standing upright on a turned object", 90f, false, WorldCanvasFacing.Upright, new Vector3(-2, 1, 0), new Vector3(2, -1, 0) },
        // Facing: in the view plane of a camera pitched 54 degrees down.
        { "facing the camera", 90f, false, WorldCanvasFacing.Camera, Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_lies_along_the_axes_the_canvas_asks_for(string name, float yaw, bool lieFlat, WorldCanvasFacing facing, Vector3 topLeft, Vector3 bottomRight)
    {
        var camera = MathUtil.FromEuler(54f, 0f, 0f);
        var (right, up, forward) = (Vector3.Transform(Vector3.UnitX, camera), Vector3.Transform(Vector3.UnitY, camera), Vector3.Transform(Vector3.UnitZ, camera));
        if (facing == WorldCanvasFacing.Camera) { topLeft = -2 * right + up; bottomRight = 2 * right - up; }
        var centre = new Vector3(5, 0.2f, -3);
        var q = new Quad();

        Assert.True(WorldCanvasQuad.Corners(ref q, centre, MathUtil.FromEuler(0f, yaw, 0f), Vector3.One, new Vector2(4, 2), lieFlat, facing, right, up, forward), name);

        Near(centre + topLeft, q.A, "top left");
        Near(centre + bottomRight, q.C, "bottom right");
        // A parallelogram: the other two corners close it.
        Near(q.A + q.C - q.D, q.B, "bottom left");
        Near(centre, q.Centre, "centre");
    }

    [Theory]
    [InlineData(false, 2f, 3f, 5f, 8f, 6f)]   // standing: x and y scale the card
    [InlineData(true, 2f, 3f, 5f, 8f, 10f)]   // lying: x and z
    public void The_objects_scale_scales_the_card(bool lieFlat, float sx, float sy, float sz, float width, float height)
    {
        var q = new Quad();
        Assert.True(WorldCanvasQuad.Corners(ref q, Vector3.Zero, Quaternion.Identity, new Vector3(sx, sy, sz), new Vector2(4, 2), lieFlat,
            WorldCanvasFacing.Transform, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ));
        Assert.Equal(width, Vector3.Distance(q.A, q.D), 4);
        Assert.Equal(height, Vector3.Distance(q.A, q.B), 4);
    }

    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(float.NaN, 2f, 1f)]
    public void A_card_without_area_is_not_drawn(float width, float height, float scale)
    {
        var q = new Quad();
        Assert.False(WorldCanvasQuad.Corners(ref q, Vector3.Zero, Quaternion.Identity, new Vector3(scale), new Vector2(width, height), false,
            WorldCanvasFacing.Transform, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ));
    }

    /// <summary>
    /// World canvases and a screen canvas before a camera at the origin looking along +Z: the screen canvas,
    /// the one behind the camera, the ones beside and above the view and the one on a layer the camera does not
    /// see are left out (each drawn card costs the driver a texture); the rest come far to near, the one that
    /// only reaches into the view from its side included.
    /// </summary>
    [Fact]
    public void A_view_draws_its_visible_world_canvases_far_to_near_without_allocating()
    {
        Camera camera = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var cam = w.CreateObject("Camera");
            camera = cam.AddComponent<Camera>();
            camera.CullingMask = ~(1u << 5);
            Card(w, "Near", new Vector3(0, 0, 5));
            Card(w, "Far", new Vector3(1, 0, 40));
            Card(w, "Behind", new Vector3(0, 0, -10));
            Card(w, "Hidden layer", new Vector3(0, 0, 10)).Layer = 5;
            Card(w, "Middle", new Vector3(-1, 0, 20));
            Card(w, "Beside", new Vector3(30, 0, 10));
            Card(w, "Above", new Vector3(0, 25, 10));
            // Two metres wide at the default size: its left end reaches into the view.
            Card(w, "Edge", new Vector3(9, 0, 10));
            w.CreateObject("Hud").AddComponent<UICanvas>();
        });
        var scene = new FrameScene();
        var pass = new WorldCanvasPass();
        scene.AddPass(pass);
        var view = ViewCamera.Of(camera, 16f / 9f);

        scene.Collect(host.World);
        pass.Build(view);
        var names = new List<string>();
        for (int i = 0; i < pass.Count; i++) names.Add(pass[i].Canvas.Object.Name);
        Assert.Equal(["Far", "Middle", "Edge", "Near"], names);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            scene.Collect(host.World);
            pass.Build(view);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A view marks the canvases in or near its volume before anything is drawn, and only for the frame it was
    /// marked in: the painter paints those alone, ahead of the 3D passes (a sign beside the view is painted before
    /// it comes in; one far from every view is not, and its picture is let go), so a camera that turns away and
    /// back finds the sign painted again.
    /// </summary>
    [Fact]
    public void A_view_marks_the_canvases_near_it_for_the_frame_it_was_marked_in()
    {
        Camera camera = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            camera = w.CreateObject("Camera").AddComponent<Camera>();
            Card(w, "In view", new Vector3(0, 0, 10));
            // Beyond the view's right edge (about 10 m across at 10 m ahead) but within the margin.
            Card(w, "Just beside", new Vector3(10 + WorldCanvasPass.NearMargin / 2, 0, 10));
            Card(w, "Far beside", new Vector3(10 + WorldCanvasPass.NearMargin * 3, 0, 10));
            Card(w, "Far behind", new Vector3(0, 0, -10 - WorldCanvasPass.NearMargin * 2));
            // In the view, on a layer the camera does not see.
            camera.CullingMask = ~(1u << 5);
            Card(w, "Hidden layer", new Vector3(0, 0, 12)).Layer = 5;
        });
        var scene = new FrameScene();
        var pass = new WorldCanvasPass();
        scene.AddPass(pass);
        var canvases = host.World.FindComponents<UICanvas>().ToDictionary(c => c.Object.Name);
        var view = ViewCamera.Of(camera, 16f / 9f);

        scene.Collect(host.World);
        pass.MarkNear(view);
        // Known before any card is built or drawn: the painter runs between the two.
        Assert.True(pass.IsNear(canvases["In view"]));
        pass.Build(view);

        Assert.Equal(1, pass.Count);
        Assert.Equal("In view", pass[0].Canvas.Object.Name);
        Assert.True(pass.IsNear(canvases["In view"]));
        Assert.True(pass.IsNear(canvases["Just beside"]));
        Assert.False(pass.IsNear(canvases["Far beside"]));
        Assert.False(pass.IsNear(canvases["Far behind"]));
        Assert.False(pass.IsNear(canvases["Hidden layer"]));

        // The next frame knows nothing until a view marks it (no camera will draw: nothing is near).
        scene.Collect(host.World);
        Assert.All(canvases.Values, c => Assert.False(pass.IsNear(c), c.Object.Name));

        // Turned round, the camera sees the one that was behind it; the one far beside stays out of reach.
        camera.Transform.Rotation = MathUtil.Yaw(180f);
        scene.Collect(host.World);
        pass.MarkNear(ViewCamera.Of(camera, 16f / 9f));
        pass.Build(ViewCamera.Of(camera, 16f / 9f));
        Assert.Equal("Far behind", pass[Assert.Single(Enumerable.Range(0, pass.Count))].Canvas.Object.Name);
        Assert.True(pass.IsNear(canvases["Far behind"]));
        Assert.False(pass.IsNear(canvases["Far beside"]));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1300; i++)
        {
            scene.Collect(host.World);
            pass.MarkNear(view);
            pass.Build(view);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(pass.IsNear(canvases["In view"]));
    }

    private static SceneObject Card(World w, string name, Vector3 at)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<UICanvas>();
        c.RenderMode = CanvasRenderMode.World;
        c.ReferenceSize = new Vector2(200, 100);
        return o;
    }
}
