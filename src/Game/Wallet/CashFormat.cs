using System.Globalization;

namespace Game;

/// <summary>The game's number formats for cash.</summary>
public static class CashFormat
{
    private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q"];

    /// <summary>
    /// The wallet's format everywhere: divide by 1000 (in single precision) while the value is at least 1000,
    /// at most five times, then one decimal in the invariant culture and the suffix of the divisions made.
    /// 999 950 shows 1000.0K: the rounding happens only when the number is written.
    /// </summary>
    public static string Format(float cash)
    {
        int divisions = 0;
        while (cash >= 1000f && divisions < 5)
        {
            cash /= 1000f;
            divisions++;
        }
        return cash.ToString("F1", CultureInfo.InvariantCulture) + Suffixes[divisions];
    }

    /// <summary>
    /// The treasure chest's format: up to 9999 a whole number (no separators: it reads the same in every
    /// culture), then one decimal with K up to 999 999, M up to 999 999 999, B above.
    /// </summary>
    public static string Treasure(int v)
    {
        if (v <= 9999) return v.ToString("F0", CultureInfo.InvariantCulture);
        if (v <= 999999) return (v / 1000f).ToString("F1", CultureInfo.InvariantCulture) + "K";
        if (v <= 999999999) return (v / 1000000f).ToString("F1", CultureInfo.InvariantCulture) + "M";
        return (v / 1000000000f).ToString("F1", CultureInfo.InvariantCulture) + "B";
    }
}
