using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The wallet's texts (<see cref="CashFormat.Format"/>) of one world. The cash bar and the carried stack's tag
/// copy the characters (<see cref="Chars"/>) into their texts' own buffers, so a new amount makes no string;
/// <see cref="Format"/> hands out a string, each written once: the string already made for the same
/// characters is handed back. At most <see cref="Capacity"/> strings are kept; past that the oldest go.
/// </summary>
public sealed class CashTexts
{
    public const int Capacity = 4096;
    private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q"];

    // Sized once for every text kept, so a new text never makes the table or the queue grow.
    private readonly Dictionary<string, string> texts = new(Capacity, StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;
    private readonly Queue<string> order = new(Capacity);
    private readonly char[] buffer = new char[64];

    private CashTexts() => lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public static CashTexts Of(World world) => world.GetOrAddService(static _ => new CashTexts());

    /// <summary>Texts kept now.</summary>
    public int Count => texts.Count;

    /// <summary>The same text as <see cref="CashFormat.Format"/>, made only the first time it is seen.</summary>
    public string Format(float value)
    {
        var chars = Chars(value, out string? made);
        if (made is not null) return made;
        if (lookup.TryGetValue(chars, out var known)) return known;
        var text = new string(chars);
        if (texts.Count >= Capacity) texts.Remove(order.Dequeue());
        texts[text] = text;
        order.Enqueue(text);
        return text;
    }

    /// <summary>
    /// The characters of <see cref="CashFormat.Format"/> for this value, written into this world's buffer and
    /// valid until the next call: for a text that copies them (<see cref="Engine.UI.UIText.SetText"/>), no
    /// string is made at all.
    /// </summary>
    public ReadOnlySpan<char> Chars(float value) => Chars(value, out _);

    private ReadOnlySpan<char> Chars(float value, out string? made)
    {
        made = null;
        float cash = value;
        int divisions = 0;
        while (cash >= 1000f && divisions < 5)
        {
            cash /= 1000f;
            divisions++;
        }
        var span = buffer.AsSpan();
        var suffix = Suffixes[divisions];
        if (!cash.TryFormat(span, out int written, "F1", CultureInfo.InvariantCulture) || written + suffix.Length > span.Length)
        {
            made = CashFormat.Format(value);
            return made;
        }
        suffix.AsSpan().CopyTo(span[written..]);
        return span[..(written + suffix.Length)];
    }
}
