using Engine;
using Engine.Services.Store;

namespace Game;

/// <summary>
/// Asks the store once, at the first frame, whether a newer version of the game exists; when one does, the
/// store's immediate (blocking) update is started. The game shows and logs nothing of its own: a failed
/// check, no update or a failed update simply end the check, and there is no retry in this run.
/// </summary>
public sealed class InAppUpdate : Component
{
    /// <summary>The store's update service, taken at the first frame.</summary>
    internal IAppUpdateService? appUpdateManager;
    private Routine? check;

    /// <summary>True while the check or the update it started is waiting for the store.</summary>
    public bool IsChecking => check is { IsFinished: false };

    protected override void OnFirstFrame()
    {
        appUpdateManager = StoreStandIns.UpdatesOf(World);
        check = StartRoutine(checkForUpdate());
    }

    private IEnumerator<WaitFor> checkForUpdate()
    {
        var info = appUpdateManager!.GetAppUpdateInfo();
        yield return WaitFor.Done(info);
        if (!info.Succeeded || info.Result is not { UpdateAvailable: true } update) yield break;
        var start = appUpdateManager.StartImmediateUpdate(update, allowAssetPackDeletion: false);
        yield return WaitFor.Done(start);
    }
}
