using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// A texture of white texels that differ only in their alpha (a font atlas) kept at one byte a texel instead of
/// two: raylib gives a font atlas a luminance channel that is 255 everywhere beside its alpha, which the GL
/// driver stores in full. The alpha alone goes into a one-channel texture whose channels are read back as
/// white with that alpha (the driver's swizzle), so every sample is the same as before. When the texture's
/// luminance is not white throughout, or the driver's texture parameters cannot be reached, the texture is
/// kept as it is.
/// </summary>
public static unsafe class AlphaTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleR = 0x8E42, GlTextureSwizzleG = 0x8E43, GlTextureSwizzleB = 0x8E44, GlTextureSwizzleA = 0x8E45;
    private const int GlRed = 0x1903, GlOne = 1;

    /// <summary>
    /// Packs the alphas of luminance-and-alpha pairs into the first half of the same bytes, or returns false when
    /// a luminance is not 255 (the texels are not all white, and one channel cannot stand for them; the bytes are
    /// then left partly packed). Each texel is read before its bytes are written over, so no second buffer is needed.
    /// </summary>
    public static bool TryPackAlpha(Span<byte> grayAlpha)
    {
        if (grayAlpha.Length % 2 != 0) return false;
        for (int i = 0; i < grayAlpha.Length / 2; i++)
        {
            if (grayAlpha[2 * i] != 255) return false;
            grayAlpha[i] = grayAlpha[2 * i + 1];
        }
        return true;
    }

    /// <summary>
    /// The one-channel copy of a white luminance-and-alpha texture (the old one unloaded), or the texture itself
    /// when it cannot be made: the caller keeps whichever comes back and unloads it once.
    /// </summary>
    public static Texture2D Shrink(Texture2D texture)
    {
        if (texture.Id == 0 || texture.Format != PixelFormat.UncompressedGrayAlpha || texture.Mipmaps != 1) return texture;
        // Swizzled channels came with GL 3.3.
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return texture;
        var texParameter = TexParameter();
        if (texParameter == null) return texture;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            int texels = texture.Width * texture.Height;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Width * image.Height != texels) return texture;
            if (!TryPackAlpha(new Span<byte>(image.Data, texels * 2))) return texture;
            uint id = Rlgl.LoadTexture(image.Data, texture.Width, texture.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return texture;
            Rlgl.EnableTexture(id);
            texParameter(GlTexture2D, GlTextureSwizzleR, GlOne);
            texParameter(GlTexture2D, GlTextureSwizzleG, GlOne);
            texParameter(GlTexture2D, GlTextureSwizzleB, GlOne);
            texParameter(GlTexture2D, GlTextureSwizzleA, GlRed);
            Rlgl.DisableTexture();
            Raylib_cs.Raylib.UnloadTexture(texture);
            return new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            if (image.Data != null) Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The driver's glTexParameteri as raylib loaded it (null where the library does not export its loader's pointers).</summary>
    private static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        try
        {
            var library = NativeLibrary.Load(Raylib_cs.Raylib.NativeLibName, typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var slot) || slot == 0) return null;
            return (delegate* unmanaged<int, int, int, void>)*(nint*)slot;
        }
        catch (DllNotFoundException) { return null; }
        catch (BadImageFormatException) { return null; }
    }
}
