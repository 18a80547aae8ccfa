using Engine;
using Engine.Animation;

namespace Game;

// The internet watch and its no-internet panel (Internet/InternetWatch).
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
    [SameLengthAs(nameof(PlayerModelsForPopup))]
    public Animator?[] playerAnimatorController = [];
    /// <summary>The VIP hire point.</summary>
    public SceneObject? VipHireTrigger;

    /// <summary>True when the device was reachable in the watch's last pass.</summary>
    internal bool previousInternetState;
    internal bool isNoInternetPanelOpen;
    internal int internetWatchPasses;

    private InternetWatch? internetWatch;
    private InternetWatch Watch => internetWatch ??= new InternetWatch(this);

    /// <summary>True while the internet watch runs (it never ends by itself).</summary>
    public bool IsInternetWatchRunning => Watch.IsRunning;

    /// <summary>True while the no-internet panel is open.</summary>
    public bool IsNoInternetPanelOpen => isNoInternetPanelOpen;

    /// <summary>
    /// Starts the internet watch, replacing a running one. Its first pass always acts: offline it opens the
    /// panel, online it closes the panel if one is open.
    /// </summary>
    public void checkInternet() => Watch.Start();

    /// <summary>The panel's button: closes the panel and looks again 5 s after the last press.</summary>
    public void ReconnectInternetBtn()
    {
        Watch.ClosePanel();
        CancelInvoke(checkInternet);
        Invoke(checkInternet, 5f);
    }

    /// <summary>The index of the first character whose animator exists and whose object is shown; 0 when none is.</summary>
    public int GetIndexOfActivePlayer()
    {
        for (int i = 0; i < playerAnimatorController.Length; i++)
        {
            var a = playerAnimatorController[i];
            if (a.Exists() && a.Object.ActiveSelf) return i;
        }
        return 0;
    }

    /// <summary>The number of characters the player can choose from.</summary>
    public int CharacterCount => Math.Max(playerAnimatorController.Length, PlayerModelsForPopup.Length);
}
