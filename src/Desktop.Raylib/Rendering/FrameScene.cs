using Engine;
using Engine.Rendering;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// A renderer feature that finds its components while the scene is walked and draws them in 3D for
/// each camera. Lines, particles, billboards and posed characters plug in here.
/// </summary>
public interface IRenderPass
{
    /// <summary>Forgets last frame's components.</summary>
    void BeginFrame();
    /// <summary>
    /// Offered every switched-on drawn component other than shapes and cameras (see <see cref="IDrawnComponent"/>),
    /// in the order they were switched on. Return true to claim it.
    /// </summary>
    bool Offer(Component component);
    /// <summary>Called once per frame after the walk, before any camera draws.</summary>
    void Prepare(FrameScene scene);
    /// <summary>Draws inside a camera's 3D pass.</summary>
    void Draw3D(in ViewCamera view, RenderContext context);
}

/// <summary>
/// This frame's drawn components, read from the world's drawn registry (no walk of the object tree): the
/// shapes follow its changes, the cameras and the passes' components are sorted into lists that are cleared
/// and refilled (no allocation once they have grown). The UI is not read here: the engine's UI system keeps
/// its canvases and gives their drawing order.
/// </summary>
public sealed class FrameScene
{
    private readonly List<IRenderPass> passes = new();

    public ShapeBatches Shapes { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public IReadOnlyList<IRenderPass> Passes => passes;
    /// <summary>Drawn components other than shapes read this frame (cameras and the passes' own).</summary>
    public int ObjectCount { get; private set; }

    public void AddPass(IRenderPass pass) => passes.Add(pass);

    public void Collect(World world)
    {
        Shapes.Sync(world);
        Cameras.Clear();
        ObjectCount = 0;
        for (int i = 0; i < passes.Count; i++) passes[i].BeginFrame();
        Shapes.Copies.BeginFrame();
        var drawn = world.Drawn;
        for (int i = 0; i < drawn.OtherSlots; i++)
        {
            var c = drawn.OtherAt(i);
            if (c is null) continue;
            ObjectCount++;
            if (c is Camera cam) { Cameras.Add(cam); continue; }
            if (c is ShapeCopies copies) { Shapes.Copies.Add(copies); continue; }
            for (int p = 0; p < passes.Count; p++)
                if (passes[p].Offer(c)) break;
        }
        Shapes.Copies.EndFrame();
        for (int i = 0; i < passes.Count; i++) passes[i].Prepare(this);
    }

    /// <summary>The camera that draws the window: highest depth among those without a target picture.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                var c = Cameras[i];
                if (c.TargetImage is not null) continue;
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }
}
