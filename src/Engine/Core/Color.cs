/*
 * Immutable colour value: the parsers and blends build new colours from floats, and nothing
 * clamps, so results can leave 0..1.
 */
using System.Globalization;

namespace Engine;

/// <summary>A linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.9f, 0.15f, 0.15f);
    public static readonly Color Green = new(0.2f, 0.75f, 0.25f);
    public static readonly Color Blue = new(0.2f, 0.4f, 0.9f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // Strips every leading '#', so the sign is optional; null throws here.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8)) throw new FormatException($"bad colour '{hex}'");
        // Reads two digits at i; a non-hex character throws FormatException, just as a wrong
        // length does.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // "#FF8000" gives R 1, G 128/255 (about 0.502), B 0 and, having six digits, alpha 1.
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length == 8 ? P(6) / 255f : 1f);
    }

    public static Color Bytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the rest; t outside 0..1 extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Leaves alpha alone, so k changes brightness, not opacity.
    /// </summary>
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
}
