using System.Globalization;

namespace Engine.Services;

/// <summary>The shared reading of a stand-in's settings text: <c>key=value</c> pairs separated by commas.</summary>
public static class SettingsText
{
    /// <summary>One pair: the key and value lower-cased, and the value as written (addresses keep their case).</summary>
    public readonly record struct Pair(string Key, string Value, string Original);

    /// <summary>
    /// Splits <paramref name="text"/> into its pairs; false, with the reason, when one is not <c>key=value</c>.
    /// An empty text has no pairs.
    /// </summary>
    public static bool TrySplit(string? text, string help, out List<Pair> pairs, out string error)
    {
        pairs = new List<Pair>();
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            if (eq <= 0 || eq == raw.Length - 1)
            {
                error = $"'{raw}' is not key=value (known: {help})";
                return false;
            }
            string original = raw[(eq + 1)..].Trim();
            pairs.Add(new Pair(raw[..eq].Trim().ToLowerInvariant(), original.ToLowerInvariant(), original));
        }
        return true;
    }

    /// <summary>A number of seconds from 0 to 3600.</summary>
    public static bool TrySeconds(string value, out double seconds) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && seconds <= 3600;
}
