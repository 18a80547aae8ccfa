using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

// The characters: the switch with its sparkle, the offer of the models standing in the park and its 180 s
// trial, the selection screen, and the small pop-ups that show a model through the pop-up camera
// (Characters/CharacterSwitch, Characters/CharacterOffer).
public sealed partial class GameplayScript_Handler
{
    /// <summary>The animator of the character in use.</summary>
    [MayBeUnset("the first frame's switch sets the character in use")]
    public Animator? CurrentPlayerAnimatorController;
    /// <summary>The sparkle played during a switch.</summary>
    public ParticleEffect? PlayerChangeParticles;

    // The character offer.
    public SceneObject? PlayerChangePopup;
    /// <summary>The trial's countdown text; its parent is the countdown's panel.</summary>
    public UIText? TimerForPlayerChangeThroughVideo;

    // The selection screen.
    public SceneObject? PlayerSelectionScreen;
    public SceneObject? PlayerSelectionCamera;
    /// <summary>The main canvas, drawn through the selection camera while the selection screen shows.</summary>
    public UICanvas? GameplayCanvas;

    // The joker offer of the hire pads (the stall-assistant offer lives with the stalls).
    [MayBeUnset("the hired ticket collectors are not in the park yet")]
    public SceneObject? JokerModelForPopup;

    private CharacterSwitch? characterSwitch;
    private CharacterSwitch Switch => characterSwitch ??= new CharacterSwitch(this);
    private CharacterOffer? characterOffer;
    private CharacterOffer Offer => characterOffer ??= new CharacterOffer(this);
    private StepList? characterSwitched;

    /// <summary>A switch has shown the new model (the hover board goes onto it when it is on).</summary>
    public StepList CharacterSwitched => characterSwitched ??= new StepList("Hub: character switched");

    /// <summary>True while a character switch runs.</summary>
    public bool IsSwitchingCharacter => Switch.IsSwitching;

    /// <summary>True while a character trial runs.</summary>
    public bool IsCharacterTrialRunning => Offer.isTimerActive;

    /// <summary>The character on offer in the pop-up.</summary>
    public int OfferedCharacter => Offer.TempPlayerNumber;

    /// <summary>Switches the player to character <paramref name="PlayerNumber"/>: 3 s during play, 1 s at start.</summary>
    public void EnablePlayer(int PlayerNumber, bool isStart) => Switch.Start(PlayerNumber, isStart);

    /// <summary>The first frame: the saved character, checked, at once.</summary>
    private void EnableSavedCharacterOnStart()
    {
        StartCharacter = StoredIndex(GameConstants.currentSelectedPlayer, CharacterCount);
        if (playerAnimatorController.Length > 0) Switch.Start(StartCharacter, true);
        else Log.Warning("Hub start: no characters in the scene");
    }

    /// <summary>Whether character k stands in the park and can be offered (k fits every list it picks from).</summary>
    public bool CanOfferCharacter(int k) => Offer.Fits(k);

    public void OpenPlayerChangePopUp(int PlayerNum) => Offer.Open(PlayerNum);

    public void ClosePlayerChangePopup() => Offer.Close();

    /// <summary>The offer's watch button: a rewarded video, after which the trial starts.</summary>
    public void UserClikedYesToWatchPlayerChangeVideo() => Offer.AskForVideo();

    /// <summary>The reward of the offer's video: the character on offer for 180 s.</summary>
    public void RewardForPlayerChangeVideo() => Offer.Reward();

    /// <summary>
    /// The trial's countdown: the park manager's shared countdown of <paramref name="seconds"/> in
    /// <see cref="TimerForPlayerChangeThroughVideo"/>, its parent shown as the panel; 0 stops it and hides the panel.
    /// </summary>
    internal void ShowTrialCountdown(float seconds)
    {
        var text = TimerForPlayerChangeThroughVideo;
        var panel = text.Exists() ? text.Object.Parent : null;
        if (!panel.Exists())
        {
            Log.Warning("Hub: the trial's countdown panel is not set in the scene");
            return;
        }
        var park = ParkManagerScript_Handler.pmsh;
        if (seconds <= 0)
        {
            if (park.Exists()) park.RestCountdownTimer(text);
            panel.SetActive(false);
            return;
        }
        if (park.Exists()) park.StartCountdownTimer(seconds, text, panel);
        else Log.Warning("Hub: no park manager; the trial's countdown is not shown");
    }

    public void OpenPlayerSelectionScreen()
    {
        SetShown(PlayerSelectionCamera, true, nameof(PlayerSelectionCamera));
        if (player_Cam.Exists()) player_Cam.Enabled = false;
        if (GameplayCanvas.Exists())
        {
            GameplayCanvas.RenderMode = CanvasRenderMode.ScreenCamera;
            GameplayCanvas.Camera = PlayerSelectionCamera.Exists() ? PlayerSelectionCamera.GetComponent<Camera>() : null;
        }
        SetShown(PlayerSelectionScreen, true, nameof(PlayerSelectionScreen));
        SetShown(PlayerMovementCanvas, false, nameof(PlayerMovementCanvas));
    }

    public void ClosePlayerSelectionScreen()
    {
        SetShown(PlayerSelectionCamera, false, nameof(PlayerSelectionCamera));
        if (player_Cam.Exists()) player_Cam.Enabled = true;
        if (GameplayCanvas.Exists()) GameplayCanvas.RenderMode = CanvasRenderMode.ScreenOverlay;
        SetShown(PlayerSelectionScreen, false, nameof(PlayerSelectionScreen));
        SetShown(PlayerMovementCanvas, true, nameof(PlayerMovementCanvas));
    }

    public void JokerEnableForPopup()
    {
        SetShown(PopupRenderCamera, true, nameof(PopupRenderCamera));
        SetShown(JokerModelForPopup, true, nameof(JokerModelForPopup));
    }

    public void JokerDisableOnPopupClose()
    {
        SetShown(PopupRenderCamera, false, nameof(PopupRenderCamera));
        if (JokerModelForPopup.Exists()) JokerModelForPopup.SetActive(false);
    }

    /// <summary>The connection was lost: the pop-ups that need it close (the no-internet panel opens after).</summary>
    private void CloseCharacterPopupsOffline()
    {
        ClosePlayerChangePopup();
        if (PlayerSelectionScreen.Exists() && PlayerSelectionScreen.ActiveSelf) ClosePlayerSelectionScreen();
        JokerDisableOnPopupClose();
    }
}
