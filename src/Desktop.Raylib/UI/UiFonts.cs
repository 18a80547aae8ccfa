using Desktop.Raylib.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Raylib.UI;

/// <summary>
/// The shipped TTF rasterised at a few sizes (regular and bold); a text uses the smallest atlas at least as
/// large as its on-screen size, scaled down with filtering. Falls back to raylib's font when the file is missing.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    public static readonly int[] Sizes = [24, 48, 96];
    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool owned;

    public UiFonts(string fontDirectory, Log log)
    {
        var codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) codepoints[95 + i] = 160 + i;
        regular = Load(Path.Combine(fontDirectory, "DejaVuSans.ttf"), codepoints, log);
        bold = Load(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf"), codepoints, log) ?? regular;
        owned = regular is not null;
        if (regular is null)
        {
            log.Warning($"No font in {fontDirectory}; texts use raylib's built-in font");
            var f = Raylib_cs.Raylib.GetFontDefault();
            regular = [f, f, f];
            bold = regular;
        }
        bold ??= regular;
    }

    private static Font[] Load(string path, int[] codepoints, Log log)
    {
        if (!File.Exists(path)) return null!;
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            fonts[i] = Raylib_cs.Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            FreeGlyphImages(fonts[i]);
            // Half the driver's copy of the atlas (the 96-pixel ones are four megabytes each as raylib leaves them).
            fonts[i].Texture = AlphaTexture.Shrink(fonts[i].Texture);
            Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
        }
        return fonts;
    }

    /// <summary>
    /// Frees the CPU copy of each glyph's bitmap once the atlas texture holds them (three megabytes for the six
    /// atlases). Measuring and drawing a text read only the glyphs' rectangles, offsets and advances and the
    /// texture; the bitmaps serve drawing text into an image on the CPU, which the game does only with raylib's
    /// built-in font. Unloading the font later frees a null bitmap, which is nothing.
    /// </summary>
    private static void FreeGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            if (font.Glyphs[g].Image.Data == null) continue;
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
    }

    public Font Pick(float pixelSize, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.9f) return set[i];
        return set[^1];
    }

    public void Dispose()
    {
        if (!owned) return;
        foreach (var f in regular) Raylib_cs.Raylib.UnloadFont(f);
        if (!ReferenceEquals(bold, regular)) foreach (var f in bold) Raylib_cs.Raylib.UnloadFont(f);
    }
}

/// <summary>A font at one size as the UI's text layouts measure it (what <see cref="Raylib_cs.Raylib.DrawTextEx(Font, sbyte*, System.Numerics.Vector2, float, float, Color)"/> draws).</summary>
public readonly unsafe struct FontMeasure(Font font, float size) : ITextMeasure
{
    public float Width(ReadOnlySpan<byte> zeroEnded)
    {
        fixed (byte* p = zeroEnded) return Raylib_cs.Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>The space between letters at a size.</summary>
    public static float Spacing(float size) => size * 0.02f;
}
