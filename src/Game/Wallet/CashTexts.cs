using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The wallet's texts (<see cref="CashFormat.Format"/>) of one world, written into one buffer: the cash bar and
/// the carried stack's tag copy the characters (<see cref="Chars"/>) into their texts' own buffers, so a new
/// amount makes no string.
/// </summary>
public sealed class CashTexts
{
    private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q"];

    private readonly char[] buffer = new char[64];

    private CashTexts() { }

    public static CashTexts Of(World world) => world.GetOrAddService(static _ => new CashTexts());

    /// <summary>
    /// The characters of <see cref="CashFormat.Format"/> for this value, written into this world's buffer and
    /// valid until the next call: for a text that copies them (<see cref="Engine.UI.UIText.SetText"/>), no
    /// string is made at all.
    /// </summary>
    public ReadOnlySpan<char> Chars(float value)
    {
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
            return CashFormat.Format(value);
        suffix.AsSpan().CopyTo(span[written..]);
        return span[..(written + suffix.Length)];
    }
}
