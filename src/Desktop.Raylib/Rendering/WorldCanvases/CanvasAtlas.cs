using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Raylib.Rendering.WorldCanvases;

/// <summary>
/// One texture holding a copy of the world canvases' pictures that are in view, so every card is drawn
/// from the same texture. A software GL driver pays about half a millisecond each time a draw switches to
/// a texture that was once drawn into (a canvas's own picture is one): a full park shows a dozen cards, a
/// few milliseconds a frame, while switching between cards of one texture costs nothing. A picture is
/// copied in (a framebuffer blit: no shader, no blending, the texels as they are) when it first comes into
/// view and again after it was painted (its version in <see cref="PictureLibrary.VersionOf"/> moved on);
/// a picture that does not fit is drawn from its own texture as before. Places come from a
/// <see cref="ShelfPacker"/>; when it is full, the atlas starts afresh (at most once a frame), a size larger
/// each time until <see cref="MaxWidth"/> by <see cref="MaxHeight"/>: it begins at a quarter of that (a returning
/// player's few signs), and the dozen a full park shows at once fit in half of it; each size not taken is two
/// to four megabytes the driver does not keep. Growing costs one frame in which some cards come from their own pictures.
/// </summary>
public sealed unsafe class CanvasAtlas : IDisposable
{
    public const int MaxWidth = 2048, MaxHeight = 1024;
    public const int StartWidth = 1024, StartHeight = 512;
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    private sealed class Entry
    {
        public int X, Y, W, H;
        public long Version;
        public bool Placed;
    }

    private ShelfPacker packer = new(StartWidth, StartHeight);
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private uint texture, framebuffer;
    private bool tried, usable;

    /// <summary>The atlas's size now.</summary>
    public int Width => packer.Width;
    public int Height => packer.Height;

    /// <summary>The next size of an atlas that was full: twice the height until it is square, then twice the width, up to the largest.</summary>
    public static (int Width, int Height) Grown(int width, int height)
    {
        if (width >= MaxWidth && height >= MaxHeight) return (width, height);
        return height < width && height < MaxHeight ? (width, height * 2) : (Math.Min(MaxWidth, width * 2), height);
    }

    /// <summary>The atlas texture's GL id (0 until the first copy made it).</summary>
    public uint TextureId => texture;
    /// <summary>Pictures copied in since the start.</summary>
    public long Copies { get; private set; }
    /// <summary>Times the atlas started afresh because it was full.</summary>
    public int Resets { get; private set; }

    /// <summary>
    /// Makes sure the atlas holds the current version of a picture and gives the texture coordinates of its
    /// corners (left, bottom, right, top; filtering at the very edge reads the clear gap around it). False
    /// when it does not fit (or the driver has no framebuffer blits): draw it from its own texture.
    /// Call outside any batch of quads (the copy binds framebuffers).
    /// </summary>
    public bool TryGet(string picture, in RenderTexture2D source, long version, out Vector4 uv)
    {
        uv = default;
        if (!Ready()) return false;
        int w = source.Texture.Width, h = source.Texture.Height;
        if (!entries.TryGetValue(picture, out var e)) entries[picture] = e = new Entry();
        if (!e.Placed || e.W != w || e.H != h)
        {
            if (!packer.TryPlace(w, h, out e.X, out e.Y)) { e.Placed = false; return false; }
            e.W = w;
            e.H = h;
            e.Placed = true;
            e.Version = version - 1;
        }
        if (e.Version != version)
        {
            Copy(source.Id, w, h, e.X, e.Y);
            e.Version = version;
        }
        uv = new Vector4(e.X / (float)Width, e.Y / (float)Height, (e.X + w) / (float)Width, (e.Y + h) / (float)Height);
        return true;
    }

    /// <summary>
    /// Forgets every place, the atlas having been full: it grows a size (a new texture, made at the next copy)
    /// or, at its largest, is cleared. The pictures are copied in again as they are asked for.
    /// </summary>
    public void Reset()
    {
        var (w, h) = Grown(Width, Height);
        if (w != Width || h != Height)
        {
            Free();
            tried = false;
            usable = false;
            packer = new ShelfPacker(w, h);
        }
        else
        {
            packer.Reset();
            Clear();
        }
        foreach (var e in entries.Values) e.Placed = false;
        Resets++;
    }

    private bool Ready()
    {
        if (tried) return usable;
        tried = true;
        texture = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        Raylib_cs.Raylib.SetTextureFilter(new Texture2D { Id = texture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, TextureFilter.Bilinear);
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return false;
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        usable = Rlgl.FramebufferComplete(framebuffer);
        if (usable) Clear();
        return usable;
    }

    /// <summary>Makes every texel clear, so the gaps between pictures read as nothing.</summary>
    private void Clear()
    {
        if (framebuffer == 0) return;
        uint drawing = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(GlFramebuffer, framebuffer);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.BindFramebuffer(GlFramebuffer, drawing);
    }

    private void Copy(uint sourceFramebuffer, int w, int h, int x, int y)
    {
        uint drawing = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, sourceFramebuffer);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, framebuffer);
        // The native call takes both corners of each rectangle (GL's order), not a corner and a size.
        BlitFramebuffer(0, 0, w, h, x, y, x + w, y + h, (int)GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, drawing);
        Copies++;
    }

    [DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private void Free()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (texture != 0) Rlgl.UnloadTexture(texture);
        framebuffer = texture = 0;
    }

    public void Dispose()
    {
        Free();
        entries.Clear();
    }
}
