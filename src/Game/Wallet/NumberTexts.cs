using System.Globalization;

namespace Game;

/// <summary>
/// Whole numbers as texts, the small ones made once for the whole game (counts of visitors, riders and stock
/// on screen), so a count that changes every few seconds makes no string. Larger numbers are formatted each
/// time. The table never changes once made, so worlds running side by side share it safely.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to this one are kept.</summary>
    public const int Kept = 1000;

    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[Kept + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The number in the invariant culture, e.g. "150".</summary>
    public static string Of(int n) => n >= 0 && n <= Kept ? Texts[n] : n.ToString(CultureInfo.InvariantCulture);
}
