using System.Numerics;
using Desktop.Raylib.Rendering.Pictures;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.Sprites;

/// <summary>
/// Draws line renderers, particle effects and billboards: for each camera, every one of them becomes
/// quads in one <see cref="QuadBatch"/> (lines as ribbons, particles and billboards as cards facing the
/// camera), sorted far to near and sent as one batch from the picture atlas, after the solid shapes,
/// with depth testing on and depth writing off. Nothing is allocated per frame once the lists have grown;
/// a line's ribbon is rebuilt only when its version, width or loop flag changes.
/// </summary>
public sealed class SpritePass : IRenderPass
{
    private readonly PictureUvs atlas;
    private readonly uint texture;
    private readonly List<LineRenderer> lines = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<Billboard> billboards = new();
    private readonly Dictionary<LineRenderer, LineRibbon> ribbons = new(ReferenceEqualityComparer.Instance);
    private readonly List<LineRenderer> gone = new();
    private readonly QuadBatch quads = new();
    private long frame;
    private readonly Dictionary<LineRenderer, long> seen = new(ReferenceEqualityComparer.Instance);

    /// <param name="pictures">Where the pictures sit in the atlas texture.</param>
    /// <param name="texture">The atlas texture's GL id.</param>
    public SpritePass(PictureUvs pictures, uint texture)
    {
        atlas = pictures;
        this.texture = texture;
    }

    /// <summary>The quads of the last view built, in drawing order.</summary>
    public QuadBatch Quads => quads;

    public void BeginFrame()
    {
        lines.Clear();
        effects.Clear();
        billboards.Clear();
        frame++;
    }

    public bool Offer(Component component)
    {
        switch (component)
        {
            case LineRenderer l: lines.Add(l); return true;
            case ParticleEffect p: effects.Add(p); return true;
            case Billboard b: billboards.Add(b); return true;
            default: return false;
        }
    }

    public void Prepare(FrameScene scene)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!ribbons.TryGetValue(line, out var ribbon)) ribbons[line] = ribbon = new LineRibbon();
            if (!ribbon.IsCurrent(line.Version, line.Width, line.Loop)) ribbon.Rebuild(line.Points, line.Width, line.Loop, line.Version);
            seen[line] = frame;
        }
        // Forget the ribbons of lines that were hidden or destroyed a while ago (checked now and then, not every frame).
        if (frame % 120 != 0 || ribbons.Count == lines.Count) return;
        foreach (var pair in seen)
            if (frame - pair.Value > 120) gone.Add(pair.Key);
        for (int i = 0; i < gone.Count; i++) { ribbons.Remove(gone[i]); seen.Remove(gone[i]); }
        gone.Clear();
    }

    public void Draw3D(in ViewCamera view, RenderContext context)
    {
        Build(view, context.Settings);
        if (quads.Count > 0) quads.Draw(texture);
    }

    /// <summary>Turns this frame's lines, particles and billboards into <see cref="Quads"/> for one view, far to near.</summary>
    public void Build(in ViewCamera view, RenderSettings settings)
    {
        quads.Clear();
        var light = Light(settings);
        AddLines(view, light);
        AddParticles(view, light);
        AddBillboards(view);
        quads.SortFarToNear(view.Position);
    }

    private void AddLines(in ViewCamera view, Vector3 light)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!Visible(line, view)) continue;
            var colour = line.Unlit ? line.Color : Lit(line.Color, light);
            ribbons[line].Emit(quads, view.Position, atlas.WhiteUv, QuadBatch.Pack(colour));
        }
    }

    private void AddParticles(in ViewCamera view, Vector3 light)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            if (!Visible(effect, view)) continue;
            var particles = effect.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var particle = ref particles[p];
                float size = effect.SizeAt(particle);
                if (size <= 0f) continue;
                var colour = effect.ColorAt(particle);
                if (!effect.Unlit) colour = Lit(colour, light);
                ref var q = ref quads.Add();
                Facing.Corners(ref q, particle.Position, new Vector2(size, size), view.Right, view.Up);
                q.Uv = atlas.DiscUv;
                q.Rgba = QuadBatch.Pack(colour);
            }
        }
    }

    private void AddBillboards(in ViewCamera view)
    {
        for (int i = 0; i < billboards.Count; i++)
        {
            var b = billboards[i];
            if (!Visible(b, view)) continue;
            var size = b.WorldSize;
            if (size.X == 0f || size.Y == 0f) continue;
            var (right, up) = Facing.Axes(view.Right, view.Up, view.Forward, b.Upright);
            ref var q = ref quads.Add();
            Facing.Corners(ref q, b.Center, size, right, up);
            q.Uv = atlas.UvOf(b.Picture);
            q.Rgba = QuadBatch.Pack(b.Color);
        }
    }

    private static bool Visible(Component c, in ViewCamera view) => (view.CullingMask & (1u << c.Object.Layer)) != 0;

    /// <summary>What the sun and sky do to a surface facing up, as the lit shader works it out.</summary>
    private static Vector3 Light(RenderSettings s)
    {
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        return new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B) * 0.8f + new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B) * (0.7f * MathF.Max(-sun.Y, 0f));
    }

    private static Engine.Color Lit(Engine.Color c, Vector3 light) => new(c.R * light.X, c.G * light.Y, c.B * light.Z, c.A);
}
