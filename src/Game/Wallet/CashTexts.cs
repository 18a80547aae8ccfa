using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The wallet's texts (<see cref="CashFormat.Format"/>) of one world, each written once: the number is
/// formatted into a buffer and the string already made for the same characters is handed back, so the
/// cash bar and the carried stack's tag make a string only for a text not shown before. At most
/// <see cref="Capacity"/> texts are kept; past that the oldest ones are forgotten.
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
        float cash = value;
        int divisions = 0;
        while (cash >= 1000f && divisions < 5)
        {
            cash /= 1000f;
            divisions++;
        }
        var span = buffer.AsSpan();
        if (!cash.TryFormat(span, out int written, "F1", CultureInfo.InvariantCulture)) return CashFormat.Format(value);
        var suffix = Suffixes[divisions];
        if (written + suffix.Length > span.Length) return CashFormat.Format(value);
        suffix.AsSpan().CopyTo(span[written..]);
        var chars = span[..(written + suffix.Length)];
        if (lookup.TryGetValue(chars, out var known)) return known;
        var made = new string(chars);
        if (texts.Count >= Capacity) texts.Remove(order.Dequeue());
        texts[made] = made;
        order.Enqueue(made);
        return made;
    }
}
