using System.Runtime.InteropServices;

namespace Desktop.Raylib.Rendering;

/// <summary>
/// Waits until the GL driver has finished everything handed to it. The software driver draws on its own
/// threads from the commands it binned; pictures painted just before the view are still being drawn when the
/// view starts, and the view's commands are then binned into a second set of the driver's buffers beside
/// them (nine to eleven megabytes in a full park, held until the next painting, and a slower frame after).
/// Waiting once after the painting keeps one set. Where the call cannot be found it is never asked again.
/// </summary>
public static class DriverSync
{
    private static bool unavailable;

    /// <summary>Hands raylib's pending batch to the driver and waits for the driver to finish it all; false where the call is missing.</summary>
    public static bool Finish()
    {
        if (unavailable) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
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
