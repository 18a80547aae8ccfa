using Desktop.Raylib.Rendering.Pictures;
using Desktop.Raylib.Rendering.WorldCanvases;
using Engine;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Pictures by name for UI images and billboards: generated on first use (icons drawn by code), or
/// registered by the renderer (camera targets and painted world canvases). Unknown names get a plain white disc and one log line.
/// Flat paintings (the world canvases) share sheets: regions of a few larger colour-only targets
/// (<see cref="BeginPaint"/>). Each texture and framebuffer the software GL driver keeps costs it more than its
/// texels once drawn into and sampled; a full park's two dozen signs took about a megabyte less of the C heap
/// in three sheets than in targets of their own. A painting that finds no room in a sheet gets a target of its own.
/// </summary>
public sealed unsafe class PictureLibrary : IDisposable
{
    /// <summary>A sheet's size: two rows of four of the park's largest signs (256 texels square) with their padding, or five or so rows of its small labels.</summary>
    public const int SheetWidth = 4 * (256 + RegionPacker.Padding) + RegionPacker.Padding, SheetHeight = 2 * (256 + RegionPacker.Padding) + RegionPacker.Padding;
    /// <summary>Sheets at most (a full park's signs near the views fill two or three).</summary>
    public const int MaxSheets = 8;

    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> targets = new(StringComparer.Ordinal);
    private readonly SheetRegions regions = new(SheetWidth, SheetHeight, MaxSheets);
    private readonly RenderTexture2D[] sheets = new RenderTexture2D[MaxSheets];
    private readonly Dictionary<string, TargetRecord> records = new(StringComparer.Ordinal);
    private static readonly string[] SheetNames = Enumerable.Range(0, MaxSheets).Select(i => $"sheet {i}").ToArray();
    private readonly Dictionary<string, long> versions = new(StringComparer.Ordinal);
    private long stamp;
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly Log? log;

    public PictureLibrary(Log? log = null) => this.log = log;

    /// <summary>A picture a painter draws into, and the texture's rows and columns it fills (GL's rows: the bottom one first); <paramref name="Sheet"/> is -1 for a target of its own.</summary>
    public readonly record struct PaintedPicture(uint Framebuffer, Texture2D Texture, int X, int Y, int Width, int Height, int Sheet)
    {
        /// <summary>True for a region of a sheet.</summary>
        public bool Shared => Sheet >= 0;
    }

    /// <summary>A render target or sheet made, for the benchmark's list: what it is, how often it was painted, and the C heap before and after making it.</summary>
    public sealed class TargetRecord
    {
        public string Name = "";
        public int Width, Height, Sheet = -1;
        public bool Depth, Held;
        public long Paints, HeapBefore, HeapAfter;
    }

    /// <summary>Reads the C heap's bytes in use; when set, every target and sheet made is recorded with it (<see cref="Records"/>).</summary>
    public Func<long>? HeapProbe { get; set; }

    /// <summary>Targets and sheets made while <see cref="HeapProbe"/> was set, in no particular order.</summary>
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
            Made(name, width, height, depth, -1, before);
        }
        if (Record(name) is { } record) record.Paints++;
        return rt;
    }

    /// <summary>
    /// Starts painting a flat picture (no depth) of that size: its region of a sheet, or a target of its own when
    /// no sheet has room, is bound and set up as a target of exactly that size would be (the viewport, the
    /// projection, and a scissor keeping the neighbours untouched, so clearing clears the picture alone). Counts
    /// as a new version of the picture. End with <see cref="EndPaint"/>.
    /// </summary>
    public PaintedPicture BeginPaint(string name, int width, int height)
    {
        if (TryGetPainted(name, out var p) && (p.Width != width || p.Height != height))
        {
            ReleaseTarget(name);
            p = default;
        }
        if (p.Framebuffer == 0 && !TryPlace(name, width, height, out p))
        {
            var rt = Target(name, width, height, depth: false);
            Raylib_cs.Raylib.BeginTextureMode(rt);
            return new PaintedPicture(rt.Id, rt.Texture, 0, 0, width, height, -1);
        }
        versions[name] = ++stamp;
        if (Record(name) is { } record) record.Paints++;
        if (!p.Shared)
        {
            Raylib_cs.Raylib.BeginTextureMode(targets[name]);
            return p;
        }
        Raylib_cs.Raylib.BeginTextureMode(sheets[p.Sheet]);
        Rlgl.Viewport(p.X, p.Y, p.Width, p.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, p.Width, p.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(p.X, p.Y, p.Width, p.Height);
        return p;
    }

    /// <summary>Ends painting what <see cref="BeginPaint"/> began.</summary>
    public static void EndPaint(in PaintedPicture picture)
    {
        Rlgl.DrawRenderBatchActive();
        if (picture.Shared) Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>A painted picture by name (in a sheet or a target of its own).</summary>
    public bool TryGetPainted(string name, out PaintedPicture picture)
    {
        if (regions.TryGet(name, out var r))
        {
            picture = Painted(r);
            return true;
        }
        if (targets.TryGetValue(name, out var rt))
        {
            picture = new PaintedPicture(rt.Id, rt.Texture, 0, 0, rt.Texture.Width, rt.Texture.Height, -1);
            return true;
        }
        picture = default;
        return false;
    }

    /// <summary>A region for a new picture in the first sheet with room, a new sheet made when none has; false when it is to have a target of its own.</summary>
    private bool TryPlace(string name, int width, int height, out PaintedPicture picture)
    {
        picture = default;
        if (!regions.TryPlace(name, width, height, out var region, out bool opened)) return false;
        if (opened)
        {
            long before = HeapProbe?.Invoke() ?? 0;
            var rt = ColourOnly(SheetWidth, SheetHeight);
            if (rt.Id == 0 || rt.Texture.Id == 0)
            {
                // The driver would not make it: the picture is given a target of its own.
                Raylib_cs.Raylib.UnloadRenderTexture(rt);
                regions.Remove(name, out _, keepFirst: false);
                return false;
            }
            Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            // Clear from the start: the padding around each picture is read as nothing.
            Raylib_cs.Raylib.BeginTextureMode(rt);
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib_cs.Raylib.EndTextureMode();
            sheets[region.Sheet] = rt;
            Made(SheetNames[region.Sheet], SheetWidth, SheetHeight, false, region.Sheet, before);
        }
        Made(name, width, height, false, region.Sheet, -1);
        picture = Painted(region);
        return true;
    }

    private PaintedPicture Painted(in SheetRegions.Region r)
    {
        var rt = sheets[r.Sheet];
        return new PaintedPicture(rt.Id, rt.Texture, r.X, r.Y, r.Width, r.Height, r.Sheet);
    }

    private TargetRecord? Record(string name) => HeapProbe is null ? null : records.GetValueOrDefault(name);

    private void Made(string name, int width, int height, bool depth, int sheet, long before)
    {
        if (HeapProbe is not { } probe) return;
        if (!records.TryGetValue(name, out var r)) records[name] = r = new TargetRecord { Name = name };
        r.Width = width;
        r.Height = height;
        r.Depth = depth;
        r.Sheet = sheet;
        r.Held = true;
        // A region costs the driver nothing of its own (-1: not measured); a texture is measured.
        r.HeapBefore = before;
        r.HeapAfter = before < 0 ? -1 : probe();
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

    /// <summary>Painted pictures held now (render targets of their own and regions of sheets) and the bytes of their texels (four a texel).</summary>
    public (int Count, long Bytes) TargetMemory()
    {
        long bytes = 0;
        foreach (var rt in targets.Values) bytes += 4L * rt.Texture.Width * rt.Texture.Height;
        bytes += regions.Texels * 4L;
        return (targets.Count + regions.Count, bytes);
    }

    /// <summary>Sheets held now and the bytes of their textures.</summary>
    public (int Count, long Bytes) SheetMemory()
    {
        int count = regions.SheetCount;
        return (count, 4L * SheetWidth * SheetHeight * count);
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
        if (!regions.Remove(name, out int closed) || closed < 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(sheets[closed]);
        sheets[closed] = default;
        if (records.TryGetValue(SheetNames[closed], out var sr)) sr.Held = false;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var t in targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t);
        for (int i = 0; i < sheets.Length; i++)
            if (regions.IsOpen(i)) Raylib_cs.Raylib.UnloadRenderTexture(sheets[i]);
        Array.Clear(sheets);
        textures.Clear();
        targets.Clear();
        regions.Clear();
    }
}
