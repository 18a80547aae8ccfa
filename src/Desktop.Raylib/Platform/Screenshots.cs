using Raylib_cs;

namespace Desktop.Raylib.Platform;

/// <summary>PNG captures of the frame being drawn. Call after drawing and before the frame ends (the back buffer is read).</summary>
public static class Screenshots
{
    /// <summary>Writes the current frame to <paramref name="path"/>, creating its folder; false when it could not be written.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try { return Raylib_cs.Raylib.ExportImage(image, full); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>A fresh name in the data directory's screenshots folder.</summary>
    public static string NextPath(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"parktown-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"parktown-{stamp}-{i}.png");
        return path;
    }
}
