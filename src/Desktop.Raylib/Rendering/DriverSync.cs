using System.Runtime.InteropServices;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Waits until the GL driver has finished everything handed to it. The software driver draws on its own
/// threads from the commands it binned; pictures painted just before the view are still being drawn when the
/// view starts, and the view's commands are then binned into a second set of the driver's buffers beside
/// them (nine to eleven megabytes in a full park, held until the next painting, and a slower frame after).
/// Waiting once after the painting keeps one set. The call is found through the window's own GL library
/// (loading another GL library for it would cost half a megabyte of code); where it cannot be found it is
/// never asked again.
/// </summary>
public static unsafe class DriverSync
{
    private static bool resolved;
    private static delegate* unmanaged<void> finish;

    /// <summary>Hands raylib's pending batch to the driver and waits for the driver to finish it all; false where the call is missing.</summary>
    public static bool Finish()
    {
        if (!resolved) Resolve();
        if (finish == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        finish();
        return true;
    }

    private static void Resolve()
    {
        resolved = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGLX.so.0", out var glx)) return;
        if (!NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var lookUp)) return;
        var name = "glFinish\0"u8;
        fixed (byte* p = name)
            finish = (delegate* unmanaged<void>)((delegate* unmanaged<byte*, nint>)lookUp)(p);
    }
}
