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
    /// <summary>Offered every enabled component of every active object, in scene order. Return true to claim it.</summary>
    bool Offer(Component component);
    /// <summary>Called once per frame after the walk, before any camera draws.</summary>
    void Prepare(FrameScene scene);
    /// <summary>Draws inside a camera's 3D pass.</summary>
    void Draw3D(in ViewCamera view, RenderContext context);
}

/// <summary>
/// One walk over the world's active objects per frame, sorting what is drawn into lists that are cleared
/// and refilled (no allocation once they have grown). The UI is not walked here: the engine's UI system
/// keeps its canvases and gives their drawing order.
/// </summary>
public sealed class FrameScene
{
    private readonly List<IRenderPass> passes = new();

    public ShapeBatches Shapes { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public IReadOnlyList<IRenderPass> Passes => passes;
    public int ObjectCount { get; private set; }

    public void AddPass(IRenderPass pass) => passes.Add(pass);

    public void Collect(World world)
    {
        Shapes.Begin(world.CurrentSceneIndex);
        Cameras.Clear();
        ObjectCount = 0;
        for (int i = 0; i < passes.Count; i++) passes[i].BeginFrame();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        Shapes.End();
        for (int i = 0; i < passes.Count; i++) passes[i].Prepare(this);
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive) return;
        ObjectCount++;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case ShapeRenderer s: Shapes.Add(s); continue;
                case Camera cam: Cameras.Add(cam); continue;
            }
            for (int p = 0; p < passes.Count; p++)
                if (passes[p].Offer(c)) break;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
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
