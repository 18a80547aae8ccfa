using Engine;

namespace Game;

// The crash recovery screen (Crashes/BusCollisionHandler): shown 3 s after a crash, its buttons go through the park manager.
public sealed partial class GameplayScript_Handler
{
    /// <summary>The recovery screen: repair by video (the passengers stay) or without (they are lost).</summary>
    public SceneObject? BusRecoveryScreen;
}
