using Engine;
using Engine.Animation;
using Engine.Device;

namespace Game;

// The internet watch and its no-internet panel.
public sealed partial class GameplayScript_Handler
{
    public SceneObject? InternetNotAvaliablePanel;
    /// <summary>The full-screen input blocker.</summary>
    public SceneObject? MaskImage;
    /// <summary>The joystick layer.</summary>
    public SceneObject? PlayerMovementCanvas;
    /// <summary>The camera that renders pop-up models.</summary>
    public SceneObject? PopupRenderCamera;
    /// <summary>One pop-up model per character; the index is the character index.</summary>
    public SceneObject?[] PlayerModelsForPopup = [];
    /// <summary>The animator of each character model; the index is the character index.</summary>
    public Animator?[] playerAnimatorController = [];
    /// <summary>The VIP hire point.</summary>
    public SceneObject? VipHireTrigger;

    /// <summary>True when the device was reachable in the watch's last pass.</summary>
    private bool previousInternetState;
    private bool isNoInternetPanelOpen;
    private Routine? internetWatch;
    internal int internetWatchPasses;

    /// <summary>True while the internet watch runs (it never ends by itself).</summary>
    public bool IsInternetWatchRunning => internetWatch is { IsFinished: false };

    /// <summary>True while the no-internet panel is open.</summary>
    public bool IsNoInternetPanelOpen => isNoInternetPanelOpen;

    /// <summary>
    /// Starts the internet watch, replacing a running one. Its first pass always acts: offline it opens the
    /// panel, online it closes the panel if one is open.
    /// </summary>
    public void checkInternet()
    {
        StopRoutine(internetWatch);
        previousInternetState = !DeviceInfo.Of(World).InternetReachable;
        internetWatch = StartRoutine(InternetWatch());
    }

    /// <summary>The panel's button: closes the panel and looks again 5 s after the last press.</summary>
    public void ReconnectInternetBtn()
    {
        CloseNoInternetPanel();
        CancelInvoke(checkInternet);
        Invoke(checkInternet, 5f);
    }

    private IEnumerator<WaitFor> InternetWatch()
    {
        while (true)
        {
            internetWatchPasses++;
            bool reachable = DeviceInfo.Of(World).InternetReachable;
            if (previousInternetState && !reachable)
            {
                ConnectionLost.Run(Log);
                OpenNoInternetPanel();
            }
            else if (reachable && !previousInternetState)
            {
                CloseNoInternetPanel();
            }
            previousInternetState = reachable;
            yield return WaitFor.Seconds(1);
        }
    }

    private void OpenNoInternetPanel()
    {
        isNoInternetPanelOpen = true;
        SetShown(InternetNotAvaliablePanel, true, nameof(InternetNotAvaliablePanel));
        SetShown(MaskImage, true, nameof(MaskImage));
        SetShown(PlayerMovementCanvas, false, nameof(PlayerMovementCanvas));
        SetShown(PopupRenderCamera, true, nameof(PopupRenderCamera));
        int index = GetIndexOfActivePlayer();
        if (index >= PlayerModelsForPopup.Length)
        {
            Log.Error("Invalid index returned by GetIndexOfActivePlayer in OpenNoInternetPannel: " + index);
            return;
        }
        var model = PlayerModelsForPopup[index];
        SetShown(model, true, nameof(PlayerModelsForPopup));
        SetCrying(model, true);
        if (AdsManager.Instance.Exists()) AdsManager.Instance!.CustomAnalytics(AnalyticsEvents.Player_Model_Rewarded + index);
    }

    /// <summary>
    /// Closes the panel. Only a panel that is open is closed: the watch's first online pass and a stray
    /// button press must not unmask input during a camera pan or hide another pop-up's model.
    /// </summary>
    private void CloseNoInternetPanel()
    {
        if (!isNoInternetPanelOpen) return;
        isNoInternetPanelOpen = false;
        SetShown(InternetNotAvaliablePanel, false, nameof(InternetNotAvaliablePanel));
        SetShown(PlayerMovementCanvas, true, nameof(PlayerMovementCanvas));
        SetShown(MaskImage, false, nameof(MaskImage));
        SetShown(PopupRenderCamera, false, nameof(PopupRenderCamera));
        int index = GetIndexOfActivePlayer();
        if (index >= PlayerModelsForPopup.Length)
        {
            Log.Error("Invalid index returned by GetIndexOfActivePlayer in CloseNoInternetPannel: " + index);
            return;
        }
        var model = PlayerModelsForPopup[index];
        SetShown(model, false, nameof(PlayerModelsForPopup));
        SetCrying(model, false);
    }

    private static void SetCrying(SceneObject? model, bool crying)
    {
        var animator = model.Exists() ? model!.GetComponentInChildren<Animator>(includeInactive: true) : null;
        animator?.SetBool("IsCrying", crying);
    }

    /// <summary>The index of the first character whose animator exists and whose object is shown; 0 when none is.</summary>
    public int GetIndexOfActivePlayer()
    {
        for (int i = 0; i < playerAnimatorController.Length; i++)
        {
            var a = playerAnimatorController[i];
            if (a.Exists() && a!.Object.ActiveSelf) return i;
        }
        return 0;
    }

    /// <summary>The number of characters the player can choose from.</summary>
    public int CharacterCount => Math.Max(playerAnimatorController.Length, PlayerModelsForPopup.Length);
}
