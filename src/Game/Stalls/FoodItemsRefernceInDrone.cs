using Engine;

namespace Game;

/// <summary>On the delivery drone's template: the food it carries under it, hidden once it has unloaded.</summary>
public sealed class FoodItemsRefernceInDrone : Component
{
    public SceneObject?[] foodItemsInDrone = [];
}
