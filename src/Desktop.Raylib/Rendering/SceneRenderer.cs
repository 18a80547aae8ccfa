using System.Diagnostics;
using System.Numerics;
using Desktop.Raylib.Rendering.Pictures;
using Desktop.Raylib.Rendering.Sprites;
using Desktop.Raylib.Rendering.WorldCanvases;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Draws the world: walks it once per frame, renders the cameras that target pictures, then the game
/// camera into the window, every primitive kind in one instanced draw.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Log log;
    private bool warnedNoCamera;

    public SceneRenderer(Log log)
    {
        this.log = log;
        Meshes = new PrimitiveMeshes();
        Shader = new LitShader();
        if (!Shader.IsValid) log.Error("The lit shader did not compile; shapes are not drawn");
        Pictures = new PictureLibrary(log);
        Atlas = new PictureAtlas(log);
        Context = new RenderContext(Meshes, Shader, Pictures);
        Sprites = new SpritePass(Atlas.Uvs, Atlas.Texture.Id);
        Shadows = new Shadows.BlobShadowPass(Atlas.Uvs, Atlas.Texture.Id);
        Scene.AddPass(Shadows);
        Scene.AddPass(WorldCanvases);
        Scene.AddPass(Sprites);
    }

    public PrimitiveMeshes Meshes { get; }
    public LitShader Shader { get; }
    public PictureLibrary Pictures { get; }
    public RenderContext Context { get; }
    /// <summary>Every game picture in one texture, for billboards, particles and lines.</summary>
    public PictureAtlas Atlas { get; }
    /// <summary>Lines, particles and billboards.</summary>
    public SpritePass Sprites { get; }
    /// <summary>Soft round shadows under what carries a shadow mark.</summary>
    public Shadows.BlobShadowPass Shadows { get; }
    /// <summary>World canvases as cards in the 3D view (painted by the UI renderer).</summary>
    public WorldCanvasPass WorldCanvases { get; } = new();
    public FrameScene Scene { get; } = new();
    /// <summary>Draw the passes (lines, particles, billboards, world canvases) after the shapes; the benchmark turns them off to weigh the shapes alone.</summary>
    public bool DrawPasses { get; set; } = true;
    /// <summary>A material to draw the shapes with instead of the lit one (the benchmark's plain yardstick).</summary>
    public Material? ShapeMaterial { get; set; }

    /// <summary>The game camera as last drawn (for projecting world points to the screen).</summary>
    public ViewCamera? LastView { get; private set; }
    private float LastHeight = 720f;
    private float LastAspect = 16f / 9f;

    public void Collect(World world)
    {
        Context.Settings = RenderSettings.Of(world);
        Scene.Collect(world);
        // Detail is judged from the camera that will draw, from the very first frame on.
        var cam = Scene.MainCamera;
        Scene.Shapes.Eye = cam is null ? null : (cam.Transform.Position, ViewCamera.Of(cam, 16f / 9f, LastHeight).PixelsPerMetre);
        // The world is told what this frame will draw; characters it poses on coming into view are read again.
        // The same views mark the world canvases near them, so the painter can paint those before the frame draws.
        if (TellViews(world) > 0) Scene.Shapes.Sync(world);
    }

    /// <summary>
    /// Tells the world the views this frame draws (picture cameras shown and the game camera), and marks the world
    /// canvases near each; returns the characters the world posed on that.
    /// </summary>
    private int TellViews(World world)
    {
        var views = DrawnViews.Of(world);
        views.BeginFrame();
        var links = UISystem.Of(world).RenderTextures;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!link.IsLive || link.PictureName is null) continue;
            // The picture keeps the size it was made with.
            float aspect = Pictures.TryGetTarget(link.PictureName, out var rt) && rt.Texture.Height > 0
                ? rt.Texture.Width / (float)rt.Texture.Height
                : Math.Clamp(link.Width, 16, 4096) / (float)Math.Clamp(link.Height, 16, 4096);
            var v = ViewCamera.Of(link.Camera!, aspect);
            views.Add(v.View * v.Projection);
            WorldCanvases.MarkNear(v);
        }
        if (Scene.MainCamera is { } cam)
        {
            var v = ViewCamera.Of(cam, LastAspect, LastHeight);
            views.Add(v.View * v.Projection);
            WorldCanvases.MarkNear(v);
        }
        return views.EndFrame();
    }

    /// <summary>Cameras that draw into pictures (the pop-up models' links that are shown); call before the window's own pass.</summary>
    public void DrawTargets(World world)
    {
        var links = UISystem.Of(world).RenderTextures;
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!link.IsLive || link.PictureName is null) continue;
            var cam = link.Camera!;
            var rt = Pictures.Target(link.PictureName, Math.Clamp(link.Width, 16, 4096), Math.Clamp(link.Height, 16, 4096));
            Raylib_cs.Raylib.BeginTextureMode(rt);
            Raylib_cs.Raylib.ClearBackground(ToRl(cam.Background));
            var view = ViewCamera.Of(cam, rt.Texture.Width / (float)rt.Texture.Height);
            DrawView(view);
            Raylib_cs.Raylib.EndTextureMode();
        }
    }

    /// <summary>Clears the window to the sky (or the game camera's background) and draws the game camera's view.</summary>
    public void DrawMain(int width, int height)
    {
        var cam = Scene.MainCamera;
        if (cam is null)
        {
            Raylib_cs.Raylib.ClearBackground(ToRl(Context.Settings.Sky));
            LastView = null;
            if (!warnedNoCamera && Scene.Shapes.Collected > 0) { warnedNoCamera = true; log.Warning("No camera in the scene; the world is not drawn"); }
            return;
        }
        Raylib_cs.Raylib.ClearBackground(ToRl(cam.Background));
        var view = ViewCamera.Of(cam, width / (float)Math.Max(1, height), height);
        LastView = view;
        LastHeight = height;
        LastAspect = width / (float)Math.Max(1, height);
        DrawView(view);
    }

    private void DrawView(in ViewCamera view)
    {
        long t0 = Stopwatch.GetTimestamp();
        Begin3D(view);
        Shader.Apply(Context.Settings, view.Position);
        Scene.Shapes.Prepare(view);
        long t1 = Stopwatch.GetTimestamp();
        // Raylib's fallback shader has no instance attribute: drawing instances with it crashes the driver.
        if (ShapeMaterial is { } plain) Scene.Shapes.Draw(view, Meshes, plain);
        else if (Shader.IsValid) Scene.Shapes.Draw(view, Meshes, Shader.Material);
        Rlgl.DrawRenderBatchActive();
        long t2 = Stopwatch.GetTimestamp();
        var passes = Scene.Passes;
        for (int i = 0; i < passes.Count; i++)
        {
            long p0 = Stopwatch.GetTimestamp();
            if (DrawPasses && (PassMask & (1u << i)) != 0) passes[i].Draw3D(view, Context);
            Rlgl.DrawRenderBatchActive();
            if (i < Times.Passes.Length) Times.Passes[i] = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
        }
        End3D();
        Times.Prepare = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        Times.Shapes = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    }

    /// <summary>
    /// Draws one instance of every mesh with the lit shader and a corner of the atlas into a small picture no
    /// one sees, so the driver builds its programs and takes the meshes and textures before the park's first
    /// frame (on the software driver that frame was a third slower without it). Nothing reaches the window.
    /// </summary>
    public void WarmUp()
    {
        if (!Shader.IsValid) return;
        var target = Raylib_cs.Raylib.LoadRenderTexture(16, 16);
        try
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Blank);
            var view = new ViewCamera(new Vector3(0f, 0f, -4f), Quaternion.Identity, 60f, 0.1f, 100f, 1f, uint.MaxValue, Engine.Color.White, 16f);
            Begin3D(view);
            Shader.Apply(Context.Settings, view.Position);
            var one = new Matrix4x4[1];
            for (int slot = 0; slot < PrimitiveMeshes.SlotCount; slot++)
            {
                one[0] = InstancePacking.Pack(Matrix4x4.Identity, Engine.Color.White, Engine.Color.White, unlit: false);
                Raylib_cs.Raylib.DrawMeshInstanced(Meshes[slot], Shader.Material, one, 1);
            }
            End3D();
            Raylib_cs.Raylib.DrawTexture(Atlas.Texture, 0, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndTextureMode();
        }
        finally { Raylib_cs.Raylib.UnloadRenderTexture(target); }
    }

    /// <summary>Passes drawn, one bit per pass in the order they were added (the benchmark weighs each alone).</summary>
    public uint PassMask { get; set; } = uint.MaxValue;

    /// <summary>Where the last view's drawing went on this thread (what the driver did before returning, not what its rasteriser threads did after).</summary>
    public ViewTimes Times { get; } = new();

    /// <summary>Milliseconds of the last view, as spent on the drawing thread.</summary>
    public sealed class ViewTimes
    {
        /// <summary>Matrices, the shader's settings, culling and batching.</summary>
        public double Prepare;
        /// <summary>The shapes' draw calls (the driver's vertex work and set-up happen in them).</summary>
        public double Shapes;
        /// <summary>Each pass, in order.</summary>
        public readonly double[] Passes = new double[8];
    }

    /// <summary>Loads a camera's matrices into raylib's matrix stack (what BeginMode3D does for its own camera).</summary>
    public static void Begin3D(in ViewCamera view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var p = view.Projection;
        Rlgl.MultMatrixf(&p.M11);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var v = view.View;
        Rlgl.MultMatrixf(&v.M11);
        Rlgl.EnableDepthTest();
        // The mirrored view turns outward faces clockwise on screen.
        Rlgl.SetCullFace(0);
    }

    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
    }

    public static Raylib_cs.Color ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        WorldCanvases.Dispose();
        Atlas.Dispose();
        Pictures.Dispose();
        Shader.Dispose();
        Meshes.Dispose();
    }
}
