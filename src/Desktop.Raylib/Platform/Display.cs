using System.Runtime.InteropServices;

namespace Desktop.Raylib.Platform;

/// <summary>Whether a window can be opened at all: opening one without a display takes the process down.</summary>
public static class Display
{
    /// <summary>Null when a display is reachable; otherwise why not, in words for the player.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(x) && string.IsNullOrWhiteSpace(wayland))
            return "no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run on a desktop session, under xvfb-run, or use --headless.";
        if (!string.IsNullOrWhiteSpace(x) && string.IsNullOrWhiteSpace(wayland) && LocalXSocketMissing(x))
            return $"the X display {x} is not running (no socket for it in /tmp/.X11-unix). Start it, run under xvfb-run, or use --headless.";
        return null;
    }

    /// <summary>For a local display ":N" the server's socket must exist; remote or unusual names are left to the window library.</summary>
    private static bool LocalXSocketMissing(string display)
    {
        if (!display.StartsWith(':')) return false;
        var number = display[1..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, out int n)) return false;
        return !Path.Exists($"/tmp/.X11-unix/X{n}");
    }

    public static bool IsWindows => RuntimeInformation.IsOSPlatform(OSPlatform.Windows);
}
