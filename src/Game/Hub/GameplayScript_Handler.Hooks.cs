using Engine;

namespace Game;

// Where features built later plug into the hub's steps. Each hook is a partial method: until a feature
// implements it, the call is simply not there, and the step around it still runs.
public sealed partial class GameplayScript_Handler
{
    /// <summary>First frame: ask the ad service for the bottom banner (the ad service is known to exist).</summary>
    partial void RequestBottomBanner();

    /// <summary>First frame: build the player's carried cash stack from the wallet.</summary>
    partial void BuildCarriedStackFromWallet();

    /// <summary>First frame: switch to the saved character (an index already checked against the characters).</summary>
    partial void EnableSavedCharacterOnStart(int characterIndex);

    /// <summary>Tutorial: pan the player camera to a target and back.</summary>
    partial void PanCameraTo(SceneObject? target);

    /// <summary>Tutorial: draw the guide line from the player to a target.</summary>
    partial void DrawGuideLineTo(SceneObject? target);

    /// <summary>Tutorial: switch the guide line off.</summary>
    partial void HideGuideLine();

    /// <summary>Tutorial end: put the bus runner back to the start of its road.</summary>
    partial void RewindBusRunner();

    /// <summary>Connection lost: close the joker, character-change, character-selection and VIP screens.</summary>
    partial void ClosePopupsOnConnectionLost();

    /// <summary>Review wait over: ask the review manager for the store's prompt.</summary>
    partial void RequestReview();
}
