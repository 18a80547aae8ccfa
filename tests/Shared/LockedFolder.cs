/*
 * Makes a folder refuse new files while a test runs, and undoes it on dispose. Permission bits do
 * not stop root, so root sets the immutable attribute with chattr and other users drop the write
 * bit; asRoot remembers which to reverse.
 */
using System.Diagnostics;
using Xunit;

namespace TestSupport;

/// <summary>A folder nothing can be created in, not even by root (immutable), restored on dispose.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LockedFolder : IDisposable
{
    private readonly string path;
    private readonly bool asRoot;

    private LockedFolder(string path, bool asRoot)
    {
        this.path = path;
        this.asRoot = asRoot;
    }

    public static LockedFolder Lock(string path)
    {
        bool root = Environment.UserName == "root" || Run("id", "-u").Trim() == "0";
        if (root) Run("chattr", $"+i {path}");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var locked = new LockedFolder(path, root);
        // Run does not report a failed chattr, so only a trial write shows whether the lock holds.
        Assert.True(locked.IsLocked(), $"{path} could not be locked for the test");
        return locked;
    }

    private bool IsLocked()
    {
        try { File.WriteAllText(Path.Combine(path, "probe"), "x"); File.Delete(Path.Combine(path, "probe")); return false; }
        catch (Exception) { return true; }
    }

    public static string Run(string program, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Read before waiting: a child that fills the output pipe would otherwise block and never
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (asRoot) Run("chattr", $"-i {path}");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
