using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The one hire screen all collector pads share: it counts the videos of the pad that opened it last
/// ("1/2") and its button asks that pad for a video. While it is open the pop-up camera draws the collector
/// model standing before it. It closes by itself when the player leaves on a trip.
/// </summary>
public sealed class UnlockTicketCollectorPersonScreen : Component
{
    /// <summary>The pad that opened the screen last (none until one does).</summary>
    [MayBeUnset("no pad has opened the screen yet")]
    public UnlockTicketCollectorPersonTrigger? TicketCollectorPersonTrigger;
    /// <summary>The watch-video button.</summary>
    public UIButton? rewardedVideoButton;
    /// <summary>The count of the current pad's videos, as "1/2".</summary>
    public UIText? VideoCountText;
    /// <summary>The collector model the pop-up camera draws while the screen is open.</summary>
    public SceneObject? popupModel;

    private bool bound;
    private string? connectionStep;

    protected override void OnCreate()
    {
        // The collector model needs the pop-up camera, which a lost connection takes; the screen stays open.
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        connectionStep = "collector pop-up model " + Name;
        hub.ConnectionLost.Add(100, connectionStep, () => ShowModel(false));
    }

    protected override void OnDestroyed()
    {
        var hub = GameplayScript_Handler.gsh;
        if (connectionStep is not null && hub.Exists()) hub.ConnectionLost.Remove(connectionStep);
    }

    protected override void OnFirstFrame()
    {
        if (bound || rewardedVideoButton is null) return;
        bound = true;
        rewardedVideoButton.OnClick.AddListener(WatchVideo);
    }

    /// <summary>The player has left for a trip: the screen does not stay over the driving screens.</summary>
    protected override void OnFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.isVehicleActive) Close();
    }

    private void WatchVideo()
    {
        if (TicketCollectorPersonTrigger.Exists()) TicketCollectorPersonTrigger.showRewardedVideo();
    }

    /// <summary>Writes the current pad's count as "n/2"; nothing without a pad.</summary>
    public void UpdateText()
    {
        if (!TicketCollectorPersonTrigger.Exists() || VideoCountText is null) return;
        VideoCountText.Text = $"{TicketCollectorPersonTrigger.VideosWatched}/{UnlockTicketCollectorPersonTrigger.VideosToHire}";
    }

    /// <summary>The close control (and the second video): the screen, the model and the pop-up camera go.</summary>
    public void Close()
    {
        ShowModel(false);
        Object.SetActive(false);
    }

    /// <summary>Shows or hides the pop-up camera and the collector model before it.</summary>
    public void ShowModel(bool shown)
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.PopupRenderCamera.Exists()) hub.PopupRenderCamera.SetActive(shown);
        if (popupModel.Exists()) popupModel.SetActive(shown);
    }
}
