using Desktop.Raylib.Rendering.Pictures;
using Engine;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Pictures by name for UI images and billboards: generated on first use (icons drawn by code), or
/// registered by the renderer (camera targets and painted world canvases). Unknown names get a plain white disc and one log line.
/// </summary>
public sealed unsafe class PictureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TargetRecord> records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> versions = new(StringComparer.Ordinal);
    private long stamp;
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly Log? log;

    public PictureLibrary(Log? log = null) => this.log = log;

    /// <summary>A render target made, for the benchmark's list: what it is, how often it was painted, and the C heap before and after making it.</summary>
    public sealed class TargetRecord
    {
        public string Name = "";
        public int Width, Height;
        public bool Depth, Held;
        public long Paints, HeapBefore, HeapAfter;
    }

    /// <summary>Reads the C heap's bytes in use; when set, every target made is recorded with it (<see cref="Records"/>).</summary>
    public Func<long>? HeapProbe { get; set; }

    /// <summary>Targets made while <see cref="HeapProbe"/> was set, in no particular order.</summary>
    public IEnumerable<TargetRecord> Records => records.Values;

    /// <summary>Generators for pictures beyond the game's own art (<see cref="PictureArt"/>); content or the game can add their own.</summary>
    public Dictionary<string, Func<Image>> Generators { get; } = new(StringComparer.Ordinal);

    /// <summary>The texture for a name, and whether it is a camera target (drawn upside down by GL).</summary>
    public Texture2D Get(string name, out bool flipped)
    {
        flipped = false;
        if (targets.TryGetValue(name, out var rt)) { flipped = true; return rt.Texture; }
        if (textures.TryGetValue(name, out var tex)) return tex;
        Image image;
        if (Generators.TryGetValue(name, out var gen)) image = gen();
        else if (!PictureArt.TryDraw(name, out image))
        {
            if (reportedUnknown.Add(name)) log?.Warning($"No picture named '{name}'; drawing a plain disc");
            image = PictureArt.Disc();
        }
        tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // Bilinear without mipmaps: the same sampler as the font atlases, so a software GL driver does not
        // compile another shader variant (over 100 ms) on the first frame.
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[name] = tex;
        return tex;
    }

    /// <summary>The render target a camera or a painter is about to draw into, made on first use (each call counts as a new version of its picture).</summary>
    /// <param name="depth">Give it a depth buffer (a camera's 3D view needs one; a flat painting does not, and saves its memory).</param>
    public RenderTexture2D Target(string name, int width = 512, int height = 512, bool depth = true)
    {
        versions[name] = ++stamp;
        if (!targets.TryGetValue(name, out var rt))
        {
            long before = HeapProbe?.Invoke() ?? 0;
            rt = depth ? Raylib_cs.Raylib.LoadRenderTexture(width, height) : ColourOnly(width, height);
            Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            targets[name] = rt;
            Made(name, width, height, depth, before);
        }
        if (HeapProbe is not null && records.TryGetValue(name, out var record)) record.Paints++;
        return rt;
    }

    private void Made(string name, int width, int height, bool depth, long before)
    {
        if (HeapProbe is not { } probe) return;
        if (!records.TryGetValue(name, out var r)) records[name] = r = new TargetRecord { Name = name };
        r.Width = width;
        r.Height = height;
        r.Depth = depth;
        r.Held = true;
        r.HeapBefore = before;
        r.HeapAfter = probe();
    }

    /// <summary>Grows each time the render target of that name is asked for to be drawn into (0 for one never drawn): copies of it are stale when it moved on.</summary>
    public long VersionOf(string name) => versions.TryGetValue(name, out long v) ? v : 0;

    private static RenderTexture2D ColourOnly(int width, int height)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return Raylib_cs.Raylib.LoadRenderTexture(width, height);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        rt.Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(rt.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture != 0 && Rlgl.FramebufferComplete(rt.Id)) return rt;
        Raylib_cs.Raylib.UnloadRenderTexture(rt);
        return Raylib_cs.Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>Render targets held now and the bytes of their colour textures (four a texel).</summary>
    public (int Count, long Bytes) TargetMemory()
    {
        long bytes = 0;
        foreach (var rt in targets.Values) bytes += 4L * rt.Texture.Width * rt.Texture.Height;
        return (targets.Count, bytes);
    }

    /// <summary>Generated pictures held now and the bytes of their textures (four a texel).</summary>
    public (int Count, long Bytes) PictureMemory()
    {
        long bytes = 0;
        foreach (var t in textures.Values) bytes += 4L * t.Width * t.Height;
        return (textures.Count, bytes);
    }

    /// <summary>The render target of that name, when one was made.</summary>
    public bool TryGetTarget(string name, out RenderTexture2D target) => targets.TryGetValue(name, out target);

    /// <summary>Frees a render target (a world canvas that is gone, or one about to be made again at another size).</summary>
    public void ReleaseTarget(string name)
    {
        if (records.TryGetValue(name, out var record)) record.Held = false;
        if (targets.Remove(name, out var rt)) Raylib_cs.Raylib.UnloadRenderTexture(rt);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        textures.Clear();
        targets.Clear();
    }
}
