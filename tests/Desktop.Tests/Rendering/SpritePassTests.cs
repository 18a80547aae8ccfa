/*
 * Runs the sprite pass over the demonstration scene in a headless host and checks the quads it
 * yields: their number, order, fallback picture and allocations. Start prepares a fresh host, pass
 * and camera for a test, and Fixture.Build then collects the scene and builds one frame's quads.
 * Tests change the world between builds and compare the results.
 */
using System.Numerics;
using Desktop.Raylib.Rendering;
using Desktop.Raylib.Rendering.Pictures;
using Desktop.Raylib.Rendering.Sprites;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>The sprite pass over the demonstration scene, without a window: what becomes quads, and what it costs per frame.</summary>
public class SpritePassTests
{
    private sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public FrameScene Scene = null!;
        public SpritePass Pass = null!;
        public Camera Camera = null!;

        /// <summary>
        /// Collects before building, so the pass works from the world as it is now; the 16:9 aspect
        /// matches the 1280 by 720 window set in Start.
        /// </summary>
        public int Build()
        {
            Scene.Collect(Host.World);
            Pass.Build(ViewCamera.Of(Camera, 16f / 9f), RenderSettings.Of(Host.World));
            return Pass.Quads.Count;
        }
    }

    private static Fixture Start()
    {
        var f = new Fixture { Host = new HeadlessHost() };
        global::Content.GameScenes.Register(f.Host.World);
        f.Host.LoadScene(global::Content.GameScenes.DemoIndex);
        f.Host.SetWindow(1280, 720);
        // Gives the particle effects time to emit; the quad count test needs at least one live
        // particle.
        f.Host.Step(60);
        f.Pass = new SpritePass(new PictureUvs(new AtlasLayout(PictureNames.All), f.Host.World.Log), texture: 0);
        f.Scene = new FrameScene();
        f.Scene.AddPass(f.Pass);
        f.Camera = f.Host.World.FindComponent<Camera>()!;
        return f;
    }

    /// <summary>
    /// A loop has one more segment than an open line, the one back to its start: 4 points give 4
    /// segments looped, 3 open.
    /// </summary>
    private static int Segments(World world) =>
        world.FindComponents<LineRenderer>().Sum(l => l.Loop ? l.PointCount : l.PointCount - 1);

    [Fact]
    public void Every_billboard_particle_and_line_segment_becomes_one_quad_drawn_far_to_near()
    {
        var f = Start();
        int quads = f.Build();
        var world = f.Host.World;
        int particles = world.FindComponents<ParticleEffect>().Sum(p => p.AliveCount);
        Assert.True(particles > 0);
        Assert.Equal(world.FindComponents<Billboard>().Count + particles + Segments(world), quads);
        var eye = f.Camera.Transform.Position;
        for (int i = 1; i < quads; i++)
            Assert.True(Vector3.DistanceSquared(f.Pass.Quads[i - 1].Centre, eye) >= Vector3.DistanceSquared(f.Pass.Quads[i].Centre, eye));
    }

    [Fact]
    public void Hidden_objects_and_layers_the_camera_does_not_see_are_left_out()
    {
        var f = Start();
        int all = f.Build();
        f.Host.World.Find("Walker emoji")!.SetActive(false);
        // The world is not stepped between builds, so particle counts stand still and only the
        // hidden object changes the total. It stays hidden below, hence two fewer there.
        Assert.Equal(all - 1, f.Build());
        f.Host.World.Find("Carousel arrow")!.Layer = 7;
        f.Camera.CullingMask &= ~(1u << 7);
        Assert.Equal(all - 2, f.Build());
    }

    [Fact]
    public void An_unknown_picture_draws_the_disc_and_is_logged_once()
    {
        var f = Start();
        var card = f.Host.World.Find("Walker emoji")!.GetComponent<Billboard>()!;
        card.Picture = "no such picture";
        card.Transform.Position = f.Camera.Transform.Position + f.Camera.Transform.Forward * 0.5f;   // nearest, so drawn last
        for (int i = 0; i < 3; i++) f.Build();
        var layout = new AtlasLayout(PictureNames.All);
        // The nearest card sorts last, so the last quad is the renamed one. A second layout made
        // from the same names serves as the reference.
        Assert.Equal(layout.Uv(layout.FallbackCell), f.Pass.Quads[f.Pass.Quads.Count - 1].Uv);
        Assert.Single(f.Host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("no such picture"));
    }

    [Fact]
    public void Building_a_frame_allocates_nothing_once_the_scene_has_grown()
    {
        var f = Start();
        for (int i = 0; i < 10; i++) { f.Host.Step(); f.Build(); }
        long allocated = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            // Only the build is measured, because stepping the world may allocate; the ten frames
            // above let the buffers grow first.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Build();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
