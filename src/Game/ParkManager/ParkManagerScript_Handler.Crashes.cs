using Engine;

namespace Game;

// The crash recovery screen's buttons reach the crash handler of the vehicle in use (Crashes/BusCollisionHandler).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>The recovery screen's Yes: the repair video.</summary>
    public void BusRecoveryScreenYesBtn() => CrashHandler()?.WatchVideoYesBtn();

    /// <summary>The recovery screen's No: the repair without passengers.</summary>
    public void BusRecoveryScreenNoBtn() => CrashHandler()?.WatchVideoNoBTn();

    private BusCollisionHandler? CrashHandler()
    {
        var hub = Hub;
        var runner = !hub.Exists() ? null : IsAeroPlaneMode ? hub.AeroPlanePlayer : hub.BusParentObject;
        var handler = runner.Exists() ? runner.GetComponent<BusCollisionHandler>() : null;
        if (handler is null) Log.Warning("Park manager: the vehicle in use has no crash handler; the recovery button does nothing");
        return handler;
    }
}
