using System.Numerics;
using Desktop.Raylib.Rendering.Pictures;
using Desktop.Raylib.Rendering.Sprites;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.Shadows;

/// <summary>
/// Soft ground shadows: every shown <see cref="ShadowCaster"/> becomes one flat quad of the soft-shadow
/// picture lying on its ground under the object, turned with it, darker the closer the object is to the
/// ground. All of them go out as one batch from the picture atlas, before the see-through passes, with
/// depth testing on and depth writing off, so they darken the ground and never hide anything. Costs one
/// quad per caster; nothing is allocated per frame once the lists have grown.
/// </summary>
public sealed class BlobShadowPass : IRenderPass
{
    private readonly Vector4 uv;
    private readonly uint texture;
    private readonly List<ShadowCaster> casters = new();
    private readonly QuadBatch quads = new();

    public BlobShadowPass(PictureUvs pictures, uint texture)
    {
        uv = pictures.UvOf(PictureNames.SoftShadow);
        this.texture = texture;
    }

    /// <summary>Off: no shadows are gathered or drawn (for measuring what they cost).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The quads of the last view built.</summary>
    public QuadBatch Quads => quads;

    public void BeginFrame() => casters.Clear();

    public bool Offer(Component component)
    {
        if (component is not ShadowCaster s) return false;
        if (Enabled) casters.Add(s);
        return true;
    }

    public void Prepare(FrameScene scene) { }

    public void Draw3D(in ViewCamera view, RenderContext context)
    {
        Build(view);
        if (quads.Count > 0) quads.Draw(texture);
    }

    /// <summary>Turns this frame's casters into <see cref="Quads"/> for one view.</summary>
    public void Build(in ViewCamera view)
    {
        quads.Clear();
        for (int i = 0; i < casters.Count; i++)
        {
            var s = casters[i];
            if ((view.CullingMask & (1u << s.Object.Layer)) == 0) continue;
            var t = s.Transform;
            var at = t.Position;
            float ground = s.GroundAt(at.Y);
            float strength = s.StrengthAt(at.Y - ground) * s.Darkness;
            if (strength <= 0.005f) continue;
            var forward = t.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            var side = new Vector3(flat.Z, 0f, -flat.X);
            var half = s.Size * 0.5f;
            var x = side * half.X;
            var z = flat * half.Y;
            var c = new Vector3(at.X, ground, at.Z);
            ref var q = ref quads.Add();
            q.A = c - x + z;
            q.B = c - x - z;
            q.C = c + x - z;
            q.D = c + x + z;
            q.Uv = uv;
            q.Rgba = QuadBatch.Pack(new Engine.Color(0.02f, 0.03f, 0.06f, strength));
        }
        quads.SortFarToNear(view.Position);
    }
}
