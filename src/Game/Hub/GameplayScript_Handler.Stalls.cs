using Engine;
using Engine.UI;

namespace Game;

// The stalls' screens on the hub: the sold-out stall screens, the food supply point, and the pop-up that
// offers a stall assistant (Stalls/).
public sealed partial class GameplayScript_Handler
{
    /// <summary>The food supply point (it carries <see cref="TransportaionTriggerOnVehicle"/>), shown while a trolley is out.</summary>
    public SceneObject? FoodLoadTriggerVehicle;
    // One screen per sold-out stall: take the trolley, or watch a video for the drones.
    public SceneObject? iceCreamStall_Screen;
    public SceneObject? wendingMachine_Screen;
    public SceneObject? Burger_Screen;
    public SceneObject? Coconut_Screen;
    public SceneObject? Donut_Screen;
    public SceneObject? Coffee_Screen;

    /// <summary>The pop-up offering a stall assistant for a video.</summary>
    public SceneObject? HireAssistantForStallPopup;
    /// <summary>The pop-up's video button; the assistant the player stands at adds its own click action.</summary>
    public UIButton? HireAssistantWatchVideoBtn;
    /// <summary>The assistant models the pop-up shows, one per assistant look.</summary>
    public SceneObject?[] AssistantModelsForPopup = [];

    /// <summary>Opens the assistant pop-up with model <paramref name="PlayerNum"/>; an index outside the models opens nothing.</summary>
    public void OpenHireAssistantPanel(int PlayerNum) => AssistantPopup.Open(this, PlayerNum);

    /// <summary>Closes the assistant pop-up and takes every run-time click action off its video button.</summary>
    public void CloseHireAssistantPanel() => AssistantPopup.Close(this);

    /// <summary>The supply point's component, or null.</summary>
    internal TransportaionTriggerOnVehicle? FoodSupply =>
        FoodLoadTriggerVehicle.Exists() ? FoodLoadTriggerVehicle.GetComponent<TransportaionTriggerOnVehicle>() : null;

    /// <summary>The hand placement on the character in use (it holds the trolley's handles), or null.</summary>
    internal IKControl? CurrentHandPlacement()
    {
        if (playerAnimatorController.Length == 0) return null;
        var animator = playerAnimatorController[GetIndexOfActivePlayer()];
        return animator.Exists() ? animator.Object.GetComponent<IKControl>() : null;
    }
}
