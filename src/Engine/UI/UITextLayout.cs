using System.Text;

namespace Engine.UI;

/// <summary>How wide a line of text is drawn: the backend's font at the text's size.</summary>
public interface ITextMeasure
{
    /// <summary>The width of a line given as UTF-8 bytes; the span's last byte is the zero that ends the line.</summary>
    float Width(ReadOnlySpan<byte> zeroEnded);
}

/// <summary>
/// A text's lines, wrapped to a width: each line's UTF-8 bytes ended by a zero (what a native text call
/// takes), one after another in one buffer, and each line's measured width. Rebuilt in place: the buffers
/// grow only for a longer text.
/// </summary>
public sealed class UITextLines
{
    private byte[] bytes = new byte[64];
    private int byteCount;
    private int[] starts = new int[4];
    private float[] widths = new float[4];

    public int LineCount { get; private set; }

    /// <summary>Line <paramref name="i"/>'s measured width.</summary>
    public float Width(int i) => widths[i];

    /// <summary>Line <paramref name="i"/>'s bytes without the zero that ends it.</summary>
    public ReadOnlySpan<byte> Line(int i)
    {
        int start = starts[i];
        int end = i + 1 < LineCount ? starts[i + 1] : byteCount;
        return bytes.AsSpan(start, end - start - 1);
    }

    /// <summary>Line <paramref name="i"/>'s first byte, for handing the zero-ended line to a native call.</summary>
    public ref byte LineStart(int i) => ref bytes[starts[i]];

    internal void Clear()
    {
        LineCount = 0;
        byteCount = 0;
    }

    internal void Add<TMeasure>(ReadOnlySpan<char> chars, ref TMeasure measure) where TMeasure : struct, ITextMeasure
    {
        int need = byteCount + Encoding.UTF8.GetByteCount(chars) + 1;
        if (bytes.Length < need) Array.Resize(ref bytes, Math.Max(need, bytes.Length * 2));
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref widths, widths.Length * 2);
        }
        int start = byteCount;
        int n = Encoding.UTF8.GetBytes(chars, bytes.AsSpan(start));
        bytes[start + n] = 0;
        byteCount = start + n + 1;
        starts[LineCount] = start;
        widths[LineCount] = measure.Width(bytes.AsSpan(start, n + 1));
        LineCount++;
    }
}

/// <summary>
/// The drawn texts' lines (<see cref="UITextLines"/>), one set per text, kept until the text's characters
/// (<see cref="UIText.Version"/>), size, wrapping width or font change, then rebuilt in place: drawing a text
/// every frame, or a new number in it, allocates nothing once the buffers have grown. Paragraphs are split
/// at line breaks and words at spaces; a line takes words while it fits the width, and a word wider than the
/// width has a line of its own. A text's lines are kept while its object lives, drawn or not (a pop-up's label
/// shown again finds them); those of destroyed objects are forgotten now and then.
/// </summary>
public sealed class UITextLayouts
{
    private const int SweepFrames = 600;

    private sealed class Entry
    {
        public readonly UITextLines Lines = new();
        public int Version = -1;
        public float Size;
        public float Width;
        public uint Font;
    }

    private readonly Dictionary<UIText, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UIText> stale = new();
    // The line being wrapped, with the next word tried onto it, and its UTF-8 for measuring.
    private char[] line = new char[64];
    private byte[] measured = new byte[128];
    private int frame;

    /// <summary>Texts laid out now.</summary>
    public int Count => entries.Count;

    /// <summary>Lines rebuilt since the start (a steady frame rebuilds none; a changed text once).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Starts a frame; every ten seconds, the lines of texts whose objects were destroyed are forgotten.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % SweepFrames != 0) return;
        foreach (var (text, _) in entries)
            if (text.Object is not null && !text.IsAlive) stale.Add(text);
        for (int i = 0; i < stale.Count; i++) entries.Remove(stale[i]);
        stale.Clear();
    }

    /// <summary>
    /// The text's lines at this size and wrapping width in the font <paramref name="font"/> (any number that
    /// tells the backend's fonts apart), measured with <paramref name="measure"/> when they must be rebuilt.
    /// </summary>
    public UITextLines Get<TMeasure>(UIText text, float size, float maxWidth, uint font, ref TMeasure measure)
        where TMeasure : struct, ITextMeasure
    {
        if (!entries.TryGetValue(text, out var e)) { e = new Entry(); entries[text] = e; }
        if (e.Version == text.Version && e.Size == size && e.Width == maxWidth && e.Font == font) return e.Lines;
        e.Version = text.Version; e.Size = size; e.Width = maxWidth; e.Font = font;
        Wrap(text.Chars, maxWidth, e.Lines, ref measure);
        Rebuilds++;
        return e.Lines;
    }

    /// <summary>Wraps <paramref name="chars"/> to <paramref name="maxWidth"/> into <paramref name="lines"/>.</summary>
    public void Wrap<TMeasure>(ReadOnlySpan<char> chars, float maxWidth, UITextLines lines, ref TMeasure measure)
        where TMeasure : struct, ITextMeasure
    {
        lines.Clear();
        while (true)
        {
            int end = chars.IndexOf('\n');
            WrapParagraph(end < 0 ? chars : chars[..end], maxWidth, lines, ref measure);
            if (end < 0) return;
            chars = chars[(end + 1)..];
        }
    }

    private void WrapParagraph<TMeasure>(ReadOnlySpan<char> paragraph, float maxWidth, UITextLines lines, ref TMeasure measure)
        where TMeasure : struct, ITextMeasure
    {
        int length = 0;
        while (true)
        {
            int space = paragraph.IndexOf(' ');
            var word = space < 0 ? paragraph : paragraph[..space];
            // The line with the word after a space, or the word alone on an empty line.
            int tried = length == 0 ? word.Length : length + 1 + word.Length;
            if (line.Length < tried) Array.Resize(ref line, Math.Max(tried, line.Length * 2));
            if (length > 0) line[length] = ' ';
            word.CopyTo(line.AsSpan(length == 0 ? 0 : length + 1));
            if (length > 0 && Measure(line.AsSpan(0, tried), ref measure) > maxWidth)
            {
                lines.Add(line.AsSpan(0, length), ref measure);
                word.CopyTo(line);
                length = word.Length;
            }
            else length = tried;
            if (space < 0) break;
            paragraph = paragraph[(space + 1)..];
        }
        lines.Add(line.AsSpan(0, length), ref measure);
    }

    private float Measure<TMeasure>(ReadOnlySpan<char> chars, ref TMeasure measure) where TMeasure : struct, ITextMeasure
    {
        int need = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (measured.Length < need) Array.Resize(ref measured, Math.Max(need, measured.Length * 2));
        int n = Encoding.UTF8.GetBytes(chars, measured);
        measured[n] = 0;
        return measure.Width(measured.AsSpan(0, n + 1));
    }
}
