using Engine;
using Engine.Animation;
using Engine.Device;

namespace Game;

/// <summary>
/// The internet watch: once a second it looks whether the device is online. Going offline runs the hub's
/// connection-lost step and opens the no-internet panel (masked input, the crying character); coming back
/// online closes it. The watch never ends by itself; a new start replaces it.
/// </summary>
internal sealed class InternetWatch(GameplayScript_Handler hub)
{
    private Routine? watch;

    public bool IsRunning => watch is { IsFinished: false };

    /// <summary>Starts the watch; its first pass always acts: offline it opens the panel, online it closes one that is open.</summary>
    public void Start()
    {
        hub.StopRoutine(watch);
        hub.previousInternetState = !DeviceInfo.Of(hub.World).InternetReachable;
        watch = hub.StartRoutine(Watch());
    }

    private IEnumerator<WaitFor> Watch()
    {
        while (true)
        {
            hub.internetWatchPasses++;
            bool reachable = DeviceInfo.Of(hub.World).InternetReachable;
            if (hub.previousInternetState && !reachable)
            {
                hub.ConnectionLost.Run(hub.Log);
                OpenPanel();
            }
            else if (reachable && !hub.previousInternetState)
            {
                ClosePanel();
            }
            hub.previousInternetState = reachable;
            yield return WaitFor.Seconds(1);
        }
    }

    private void OpenPanel()
    {
        hub.isNoInternetPanelOpen = true;
        hub.SetShown(hub.InternetNotAvaliablePanel, true, nameof(hub.InternetNotAvaliablePanel));
        hub.SetShown(hub.MaskImage, true, nameof(hub.MaskImage));
        hub.SetShown(hub.PlayerMovementCanvas, false, nameof(hub.PlayerMovementCanvas));
        hub.SetShown(hub.PopupRenderCamera, true, nameof(hub.PopupRenderCamera));
        int index = hub.GetIndexOfActivePlayer();
        if (index >= hub.PlayerModelsForPopup.Length)
        {
            hub.Log.Error("Invalid index returned by GetIndexOfActivePlayer in OpenNoInternetPannel: " + index);
            return;
        }
        var model = hub.PlayerModelsForPopup[index];
        hub.SetShown(model, true, nameof(hub.PlayerModelsForPopup));
        SetCrying(model, true);
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Player_Model_Rewarded + index);
    }

    /// <summary>
    /// Closes the panel. Only a panel that is open is closed: the watch's first online pass and a stray
    /// button press must not unmask input during a camera pan or hide another pop-up's model.
    /// </summary>
    public void ClosePanel()
    {
        if (!hub.isNoInternetPanelOpen) return;
        hub.isNoInternetPanelOpen = false;
        hub.SetShown(hub.InternetNotAvaliablePanel, false, nameof(hub.InternetNotAvaliablePanel));
        hub.SetShown(hub.PlayerMovementCanvas, true, nameof(hub.PlayerMovementCanvas));
        hub.SetShown(hub.MaskImage, false, nameof(hub.MaskImage));
        hub.SetShown(hub.PopupRenderCamera, false, nameof(hub.PopupRenderCamera));
        int index = hub.GetIndexOfActivePlayer();
        if (index >= hub.PlayerModelsForPopup.Length)
        {
            hub.Log.Error("Invalid index returned by GetIndexOfActivePlayer in CloseNoInternetPannel: " + index);
            return;
        }
        var model = hub.PlayerModelsForPopup[index];
        hub.SetShown(model, false, nameof(hub.PlayerModelsForPopup));
        SetCrying(model, false);
    }

    private static void SetCrying(SceneObject? model, bool crying)
    {
        var animator = model.Exists() ? model.GetComponentInChildren<Animator>(includeInactive: true) : null;
        animator?.SetBool("IsCrying", crying);
    }
}
