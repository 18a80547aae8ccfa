/*
 * Tests UIText, which holds characters and a version number, and UITextLayouts, which caches the
 * wrapped lines drawn for each text. Most layout tests pass a FixedWidth measure by reference, so
 * line widths follow from byte counts and can be worked out by hand. A string-based wrapper gives
 * the expected lines, while the Rebuilds and Count figures show when cached lines are reused or
 * dropped.
 */
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Tests.Scene;
using Engine.UI;
using static Engine.Tests.UI.UIFixture;

namespace Engine.Tests.UI;

/// <summary>
/// Texts set as strings or written into their own buffer, and their drawn lines: wrapped word by word to a
/// width, rebuilt only when the characters, size, width or font change, and without allocating once grown.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class TextTests
{
    /// <summary>Every byte of a line is the same width: what a monospaced font at one size would measure.</summary>
    private struct FixedWidth(float perByte) : ITextMeasure
    {
        public int Calls;
        /// <summary>
        /// The span includes the closing zero, which has no width, so "250" arrives as four bytes
        /// and measures three. Widths count UTF-8 bytes, not characters: "é" is two bytes wide.
        /// </summary>
        public float Width(ReadOnlySpan<byte> zeroEnded)
        {
            // (Not an assertion: those allocate, and one test counts bytes.)
            if (zeroEnded.IsEmpty || zeroEnded[^1] != 0) throw new InvalidOperationException("a measured line must end with its zero");
            Calls++;
            return (zeroEnded.Length - 1) * perByte;
        }
    }

    /// <summary>
    /// Version goes up by one when the characters differ from those held, whichever way they are
    /// set. Equal characters in a different string object leave it alone, so the comparison is by
    /// content.
    /// </summary>
    [Fact]
    public void Strings_and_written_characters_read_back_the_same_and_only_a_real_change_counts()
    {
        var text = new UIText();
        int v0 = text.Version;
        text.Text = "250";
        Assert.Equal(v0 + 1, text.Version);

        text.SetText("250");
        text.Text = new string("250".AsSpan());
        Assert.Equal(v0 + 1, text.Version);

        text.SetText("1.5K");
        Assert.Equal(v0 + 2, text.Version);
        Assert.Equal("1.5K", text.Chars.ToString());
        Assert.Equal("1.5K", text.Text);
        // Reading twice without a change must return the same string object, not build a new one
        // each time.
        Assert.Same(text.Text, text.Text);

        // A longer text grows the buffer; a shorter one after it reads only its own characters.
        text.SetText("a text longer than the first buffer");
        text.SetText("7");
        Assert.Equal("7", text.Text);
        // Four real changes so far: "250", "1.5K", the long text and "7".
        Assert.Equal(v0 + 4, text.Version);

        // Null is accepted and reads back as an empty text.
        text.Text = null!;
        Assert.Equal("", text.Text);
        Assert.True(text.Chars.IsEmpty);
    }

    /// <summary>
    /// Were the character buffer shared between a text and its instantiated copy, writing "999" to
    /// the copy would show up in the original.
    /// </summary>
    [Fact]
    public void A_copy_of_a_text_writes_its_own_buffer_not_the_templates()
    {
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            Add<UIText>(w, canvas, "Price", UIAnchor.Center, Vector2.Zero, new Vector2(200, 60)).SetText("250");
        });
        var original = host.World.Find("Canvas")!.GetComponentInChildren<UIText>()!;
        var copy = host.World.Instantiate(host.World.Find("Canvas")!).GetComponentInChildren<UIText>()!;

        copy.SetText("999");

        Assert.Equal("250", original.Text);
        Assert.Equal("999", copy.Text);
    }

    /// <summary>The wrapping rule as the lines were first made, with strings: a line takes words while it fits.</summary>
    private static List<string> WrapWithStrings(string text, float maxWidth, float perByte)
    {
        float Measure(string s) => Encoding.UTF8.GetByteCount(s) * perByte;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            // Split keeps empty entries, so a double space inside a line survives as an empty
            // word. Spaces at the start of a line vanish, because an empty word leaves the line
            // empty and the next one is added without a separator.
            foreach (var w in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? w : line + " " + w;
                // Only a line that already has something on it can break, so a word wider than the
                // limit stays whole on its own line. With 8 per byte and a limit of 50, "PARK
                // FULL!!" measures 88 and splits into "PARK" (32) and "FULL!!" (48).
                if (line.Length > 0 && Measure(candidate) > maxWidth) { lines.Add(line.ToString()); line.Clear().Append(w); }
                else line.Clear().Append(candidate);
            }
            // Added even when empty, so an empty text gives one line and a blank paragraph keeps
            // its own.
            lines.Add(line.ToString());
        }
        return lines;
    }

    [Theory]
    [InlineData("", 100f)]
    [InlineData("5.2K", 100f)]
    [InlineData("PARK FULL!!", 50f)]
    [InlineData("Watch a short video to hire a ticket collector for this booth", 120f)]
    [InlineData("Watch a short video to hire a ticket collector for this booth", 1000f)]
    [InlineData("first line\nsecond line that is longer\n\nafter an empty one", 90f)]
    [InlineData("  leading spaces, double  spaces and a trailing one ", 60f)]
    [InlineData("anextremelylongwordwiderthantheline then short words", 40f)]
    [InlineData("naïve café ünïcode — wörds", 50f)]
    [InlineData("a b c d e f g h i j k l m n o p q r s t u v w x y z", 30f)]
    public void Lines_wrap_word_by_word_as_with_strings(string chars, float maxWidth)
    {
        const float perByte = 8f;
        var layouts = new UITextLayouts();
        var text = new UIText();
        text.SetText(chars);
        var measure = new FixedWidth(perByte);

        // The arguments after the text are size, maximum width and font; together with the
        // characters they decide whether cached lines can be reused.
        var lines = layouts.Get(text, 40f, maxWidth, 1, ref measure);

        var expected = WrapWithStrings(chars, maxWidth, perByte);
        var got = new List<string>();
        // Surplus lines fail here by indexing past the expected list; missing ones are caught by
        // comparing the whole lists afterwards.
        for (int i = 0; i < lines.LineCount; i++)
        {
            got.Add(Encoding.UTF8.GetString(lines.Line(i)));
            Assert.Equal(Encoding.UTF8.GetByteCount(expected[i]) * perByte, lines.Width(i));
            // Each line must be followed by a zero byte, checked at the offset just past its UTF-8
            // length.
            Assert.Equal(0, Unsafe(lines, i, expected[i]));
        }
        Assert.Equal(expected, got);
    }

    /// <summary>The byte after a line's own bytes, where a native call stops reading.</summary>
    private static byte Unsafe(UITextLines lines, int i, string line) =>
        System.Runtime.CompilerServices.Unsafe.Add(ref lines.LineStart(i), Encoding.UTF8.GetByteCount(line));

    [Fact]
    public void Lines_are_rebuilt_only_when_the_characters_size_width_or_font_change()
    {
        var layouts = new UITextLayouts();
        var text = new UIText { Text = "VISITORS 150" };
        var measure = new FixedWidth(10f);
        layouts.Get(text, 40f, 500f, 1, ref measure);
        int built = layouts.Rebuilds;

        layouts.Get(text, 40f, 500f, 1, ref measure);
        // Writing the same characters again, by either route, must not invalidate the lines.
        text.SetText("VISITORS 150");
        text.Text = "VISITORS 150";
        layouts.Get(text, 40f, 500f, 1, ref measure);
        Assert.Equal(built, layouts.Rebuilds);

        text.SetText("VISITORS 151");
        layouts.Get(text, 40f, 500f, 1, ref measure);
        layouts.Get(text, 41f, 500f, 1, ref measure);
        layouts.Get(text, 41f, 60f, 1, ref measure);
        var lines = layouts.Get(text, 41f, 60f, 2, ref measure);
        // One rebuild each for the new characters, the size of 41, the width of 60 and font 2.
        Assert.Equal(built + 4, layouts.Rebuilds);
        // "VISITORS" measures 80, over the limit of 60, but stands alone on the first line, which
        // leaves "151" for the second.
        Assert.Equal(2, lines.LineCount);
        Assert.Equal("151", Encoding.UTF8.GetString(lines.Line(1)));
    }

    [Fact]
    public void Showing_a_new_number_every_frame_allocates_nothing_once_the_buffers_have_grown()
    {
        var layouts = new UITextLayouts();
        var wallet = new UIText();
        var counts = new UIText();
        var label = new UIText { Text = "Hire a ticket collector for this booth\nWatch a short video" };
        var measure = new FixedWidth(12f);
        var chars = new char[32];

        void Frame(int i)
        {
            layouts.NextFrame();
            (i * 13.7f).TryFormat(chars, out int n, "F1", System.Globalization.CultureInfo.InvariantCulture);
            // The suffix goes in place after the digits and n then counts it, so frame 10 shows
            // "137.0K" without a string being made.
            chars[n++] = 'K';
            wallet.SetText(chars.AsSpan(0, n));
            // The array is reused at once, which works because a text keeps the characters in a
            // buffer of its own.
            i.TryFormat(chars, out n, provider: System.Globalization.CultureInfo.InvariantCulture);
            counts.SetText(chars.AsSpan(0, n));
            layouts.Get(wallet, 48f, 200f, 1, ref measure);
            layouts.Get(counts, 40f, 100f, 1, ref measure);
            layouts.Get(label, 36f, 240f, 1, ref measure);
        }

        // Warm-up to grow the buffers: from frame 730 ("10001.0K") the wallet already has the
        // eight characters it keeps to the end.
        for (int i = 0; i < 1000; i++) Frame(i);
        int rebuilt = layouts.Rebuilds;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 5000; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Wallet and count change each frame and are rebuilt once each; the label never changes
        // and must add nothing over the 4000 frames.
        Assert.Equal(rebuilt + 2 * 4000, layouts.Rebuilds);
    }

    /// <summary>
    /// Being unused for a long time is not enough to lose cached lines; only the destroyed text's
    /// entry may go.
    /// </summary>
    [Fact]
    public void Lines_of_destroyed_texts_are_forgotten_and_those_of_hidden_ones_kept()
    {
        UIText shown = null!, hidden = null!, gone = null!;
        using var host = new HeadlessHost().Load(w =>
        {
            var canvas = Canvas(w);
            shown = Add<UIText>(w, canvas, "Shown", UIAnchor.Center, Vector2.Zero, new Vector2(200, 60));
            hidden = Add<UIText>(w, canvas, "Hidden", UIAnchor.Center, Vector2.Zero, new Vector2(200, 60));
            gone = Add<UIText>(w, canvas, "Gone", UIAnchor.Center, Vector2.Zero, new Vector2(200, 60));
        });
        var layouts = new UITextLayouts();
        var loose = new UIText { Text = "drawn without an object" };
        var measure = new FixedWidth(10f);
        // The added character makes the scene texts non-empty, and each Get creates an entry, four
        // in all.
        foreach (var t in new[] { shown, hidden, gone, loose }) { t.Text = t.Text + "x"; layouts.Get(t, 40f, 200f, 1, ref measure); }

        hidden.Object.SetActive(false);
        host.World.Destroy(gone.Object);
        host.Step();
        // Many frames pass with no Get call, giving the cache ample chance to drop entries.
        for (int i = 0; i < 600; i++) layouts.NextFrame();

        // Left are the shown text, the hidden one and the loose one, which never belonged to a
        // scene object.
        Assert.Equal(3, layouts.Count);
        int rebuilt = layouts.Rebuilds;
        layouts.Get(hidden, 40f, 200f, 1, ref measure);
        layouts.Get(loose, 40f, 200f, 1, ref measure);
        Assert.Equal(rebuilt, layouts.Rebuilds);
    }
}
