using Engine;
using Engine.Animation;

namespace Game;

// The character fields the hover board uses (the model in use, CurrentPlayerAnimatorController, is the characters') (ParkManager's hover board, PowerUps/HoverBoard).
public sealed partial class GameplayScript_Handler
{
    /// <summary>One walking controller per character, in the order of <see cref="playerAnimatorController"/>.</summary>
    [SameLengthAs(nameof(playerAnimatorController))]
    public AnimatorController?[] playerAnimatorController_Normal = [];
    /// <summary>The board's controller, given to the model in use while it rides.</summary>
    public AnimatorController? playerAnimatorController_HoverBoard;
    /// <summary>The button that takes the player off the board.</summary>
    public SceneObject? UsePlayerWalkBtn;
    /// <summary>The button that puts the player on the board.</summary>
    public SceneObject? ActiveHoverBoardBtn;
}
