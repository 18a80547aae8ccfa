using System.Runtime.InteropServices;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Waits until the GL driver has finished every frame handed to it. The software driver draws a frame on its
/// own threads after the swap, from the commands it binned for it (two megabytes and more in a full park);
/// when those threads lag, the next frame's commands are binned beside the unfinished ones and both are held
/// at once. Waiting for the last frame just before the next one starts drawing keeps one frame's worth.
/// Where the call cannot be found it is never asked again.
/// </summary>
public static class DriverSync
{
    private static bool unavailable;

    /// <summary>Finishes the frames handed to the driver; false where the call is missing.</summary>
    public static bool Finish()
    {
        if (unavailable) return false;
        try
        {
            GlFinish();
            return true;
        }
        catch (DllNotFoundException) { unavailable = true; }
        catch (EntryPointNotFoundException) { unavailable = true; }
        return false;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
