using System.Text;
using Engine;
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
            Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            FreeGlyphImages(fonts[i]);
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

/// <summary>
/// A text's lines as UTF-8 byte strings, wrapped to a width and kept until the text, size or width changes,
/// so drawing a text every frame neither allocates nor re-measures.
/// </summary>
public sealed unsafe class TextLayoutCache
{
    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public sealed class Entry
    {
        public string Text = "";
        public float Size;
        public float Width;
        public Font Font;
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
        public int LastUsed;
    }

    public void NextFrame()
    {
        frame++;
        if (frame % 600 != 0 || entries.Count < 256) return;
        List<object>? stale = null;
        foreach (var (k, e) in entries)
            if (frame - e.LastUsed > 600) (stale ??= new()).Add(k);
        if (stale is not null) foreach (var k in stale) entries.Remove(k);
    }

    public Entry Get(object owner, string text, Font font, float size, float maxWidth)
    {
        if (!entries.TryGetValue(owner, out var e)) { e = new Entry(); entries[owner] = e; }
        e.LastUsed = frame;
        if (ReferenceEquals(e.Text, text) && e.Size == size && e.Width == maxWidth && e.Font.Texture.Id == font.Texture.Id) return e;
        e.Text = text; e.Size = size; e.Width = maxWidth; e.Font = font;
        e.Lines.Clear(); e.Widths.Clear();
        foreach (var paragraph in text.Split('\n')) Wrap(e, paragraph, font, size, maxWidth);
        return e;
    }

    private static void Wrap(Entry e, string paragraph, Font font, float size, float maxWidth)
    {
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var w in words)
        {
            string candidate = line.Length == 0 ? w : line + " " + w;
            if (line.Length > 0 && Measure(font, candidate, size) > maxWidth)
            {
                Add(e, line.ToString(), font, size);
                line.Clear().Append(w);
            }
            else { line.Clear().Append(candidate); }
        }
        Add(e, line.ToString(), font, size);
    }

    private static void Add(Entry e, string line, Font font, float size)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
        e.Lines.Add(bytes);
        e.Widths.Add(Measure(font, line, size));
    }

    public static float Measure(Font font, string s, float size) => Raylib_cs.Raylib.MeasureTextEx(font, s, size, Spacing(size)).X;

    public static float Spacing(float size) => size * 0.02f;
}
