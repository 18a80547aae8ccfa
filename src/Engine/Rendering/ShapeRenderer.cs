using System.Numerics;

namespace Engine.Rendering;

/// <summary>The primitive meshes the renderer knows. Each is a unit shape centred on the origin.</summary>
public enum PrimitiveKind
{
    /// <summary>1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1, along Y.</summary>
    Cylinder,
    /// <summary>Base diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    Cone,
    /// <summary>Diameter 1, total height 2, along Y.</summary>
    Capsule,
    /// <summary>1 x 1 in XZ, facing +Y.</summary>
    Plane,
    /// <summary>Ring in XZ: outer diameter 1, tube diameter 0.25.</summary>
    Torus,
}

/// <summary>
/// Draws one primitive at its object's transform, scaled by <see cref="Size"/> and moved by
/// <see cref="Offset"/> (local). Colour and emission belong to this component alone: changing one
/// object's colour never changes another's. Drawn while the object is active and the component enabled.
/// </summary>
public sealed class ShapeRenderer : Component, IDrawnComponent
{
    private PrimitiveKind kind = PrimitiveKind.Box;
    private Color color = Color.White;
    private Color emission = Color.Black;
    private Vector3 size = Vector3.One;
    private Vector3 offset = Vector3.Zero;
    private Quaternion rotation = Quaternion.Identity;
    private bool unlit;

    // Each change is told to the world's drawn registry, so the renderer looks only at shapes that changed.
    public PrimitiveKind Kind { get => kind; set { if (kind != value) { kind = value; Changed(); } } }
    public Color Color { get => color; set { if (color != value) { color = value; Changed(); } } }
    /// <summary>Light the surface gives off by itself (added to the lit colour); black for none.</summary>
    public Color Emission { get => emission; set { if (emission != value) { emission = value; Changed(); } } }
    public Vector3 Size { get => size; set { if (size != value) { size = value; Changed(); } } }
    public Vector3 Offset { get => offset; set { if (offset != value) { offset = value; Changed(); } } }
    /// <summary>Extra local rotation of the shape (for example a cylinder lying along X).</summary>
    public Quaternion Rotation { get => rotation; set { if (rotation != value) { rotation = value; Changed(); } } }
    /// <summary>Unlit shapes ignore the sun (signs, glowing bulbs).</summary>
    public bool Unlit { get => unlit; set { if (unlit != value) { unlit = value; Changed(); } } }

    private void Changed()
    {
        if (Object is not null && SwitchedOn) World.Drawn.MarkChanged(this);
    }

    /// <summary>The renderer's bookkeeping for this shape (an index it checks before trusting); game code leaves it alone.</summary>
    public int RendererSlot { get; set; } = -1;

    public Matrix4x4 ShapeToWorld => MathUtil.Compose(size, rotation, offset) * Transform.LocalToWorld;
}

/// <summary>
/// A camera. The game view is drawn from the active, enabled camera with no <see cref="TargetImage"/>
/// and the highest <see cref="Depth"/>. A camera with a target image renders into that UI picture
/// (the pop-up models).
/// </summary>
public sealed class Camera : Component, IDrawnComponent
{
    public float FieldOfView = 50f;
    public float Near = 0.1f;
    public float Far = 600f;
    public int Depth;
    public Color Background = new(0.55f, 0.78f, 0.95f);
    /// <summary>Name of a UI picture this camera renders into; null for the screen.</summary>
    public string? TargetImage;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public uint CullingMask = uint.MaxValue;
}

/// <summary>Scene-wide lighting, read by the renderer from the world's services.</summary>
public sealed class RenderSettings
{
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.42f, 0.45f, 0.5f);
    public Color Sky = new(0.55f, 0.78f, 0.95f);
    public float FogStart = 150f;
    public float FogEnd = 450f;

    public static RenderSettings Of(World world) => world.GetOrAddService(_ => new RenderSettings());
}
