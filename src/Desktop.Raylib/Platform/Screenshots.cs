using Raylib_cs;

namespace Desktop.Raylib.Platform;

/// <summary>PNG captures of the frame being drawn. Call after drawing and before the frame ends (the back buffer is read).</summary>
public static class Screenshots
{
    /// <summary>
    /// Writes the current frame to <paramref name="path"/>, creating its folder. Never throws: false, with the
    /// reason in <paramref name="error"/>, when it could not be written.
    /// </summary>
    public static bool Save(string path, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && File.Exists(dir)) { error = $"{dir} is a file, not a folder"; return false; }
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(full)) { error = "that is a folder"; return false; }
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib_cs.Raylib.ExportImage(image, full)) return true;
            error = "the file could not be written (is the folder read-only or the disk full?)";
            return false;
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The window library takes its own screenshot on F12 into the folder the game started in. It has no
    /// switch for that, but it writes beside the working folder it saw last, so after the window opens it is
    /// shown a folder nothing can be created in (/proc) and the working folder is put back. Its capture then
    /// fails quietly at the library's level; the game's own F12 screenshot is unaffected.
    /// </summary>
    public static unsafe void TurnOffLibraryKey()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc")) return;
        var here = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = "/proc";
            _ = Raylib_cs.Raylib.GetWorkingDirectory(); // the library keeps this answer as its save folder
        }
        catch (Exception) { }
        finally { Environment.CurrentDirectory = here; }
    }

    /// <summary>A fresh name in the data directory's screenshots folder.</summary>
    public static string NextPath(string dataDirectory)
    {
        var dir = Path.Combine(dataDirectory, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"parktown-{stamp}.png");
        for (int i = 2; Path.Exists(path); i++) path = Path.Combine(dir, $"parktown-{stamp}-{i}.png");
        return path;
    }
}
