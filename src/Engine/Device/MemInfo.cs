using System.Globalization;

namespace Engine.Device;

/// <summary>Reads the system's total memory from the text of /proc/meminfo.</summary>
public static class MemInfo
{
    public const string ProcPath = "/proc/meminfo";

    /// <summary>The file's text, or null when it does not exist or cannot be read.</summary>
    public static string? ReadProcMemInfo()
    {
        try { return File.Exists(ProcPath) ? File.ReadAllText(ProcPath) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// MemTotal in megabytes (the file gives kB), or null when the line is missing or makes no sense.
    /// </summary>
    public static int? ParseTotalMB(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long value)) return null;
            string unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            long bytes = unit switch
            {
                "kb" => value * 1024L,
                "mb" => value * 1024L * 1024L,
                "b" => value,
                _ => -1,
            };
            if (bytes <= 0 || value > long.MaxValue / (1024L * 1024L)) return null;
            long mb = bytes / (1024L * 1024L);
            return mb is > 0 and <= int.MaxValue ? (int)mb : null;
        }
        return null;
    }
}
