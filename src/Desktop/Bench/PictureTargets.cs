using System.Globalization;
using System.Text;
using Desktop.Raylib.Rendering;

namespace Desktop.Bench;

/// <summary>
/// The render benchmark's list of the picture targets a park made: name, size, depth or colour only,
/// times painted, whether it is held still, and what the driver took for it (the C heap in use just before and
/// just after making it, mapped blocks included, since the driver's larger textures are mapped on their own).
/// </summary>
internal static class PictureTargets
{
    /// <summary>One line a target, largest driver cost first, then a total of those held.</summary>
    public static string Describe(PictureLibrary pictures)
    {
        var s = new StringBuilder();
        long held = 0, texels = 0;
        int count = 0;
        foreach (var r in pictures.Records.OrderByDescending(r => r.HeapAfter - r.HeapBefore).ThenBy(r => r.Name, StringComparer.Ordinal))
        {
            s.Append(CultureInfo.InvariantCulture, $"    {r.Name}: {r.Width}x{r.Height} {(r.Depth ? "with depth" : "colour only")}, painted {r.Paints} times, {(r.Held ? "held" : "released")}; C heap {Kb(r.HeapBefore)} -> {Kb(r.HeapAfter)} kB (+{Kb(r.HeapAfter - r.HeapBefore)})\n");
            if (r.Held) { held += r.HeapAfter - r.HeapBefore; texels += 4L * r.Width * r.Height; count++; }
        }
        s.Append(CultureInfo.InvariantCulture, $"    textures held: {count}, {Kb(texels)} kB by texel count, {Kb(held)} kB taken from the C heap when made");
        return s.ToString();
    }

    private static string Kb(long bytes) => (bytes / 1024).ToString(CultureInfo.InvariantCulture);
}
