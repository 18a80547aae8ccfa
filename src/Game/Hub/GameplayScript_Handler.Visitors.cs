using Engine;
using Engine.Animation;

namespace Game;

// What the visitors take from the hub: their templates, their animator controllers, the thought-bubble
// pictures and the camera their bubbles face.
public sealed partial class GameplayScript_Handler
{
    /// <summary>Templates of ordinary visitors; the start-up restore picks one at random for each visitor.</summary>
    [Template]
    public List<SceneObject?> aIPeoplesPrefab = new();
    /// <summary>Templates of VIP clients.</summary>
    [Template]
    public List<SceneObject?> vipAIPeoplesPrefab = new();
    /// <summary>Animator controllers a visitor draws from each time it is switched on.</summary>
    public AnimatorController?[] AiControllers = [];
    /// <summary>Thought-bubble pictures, indexed by the number of the ride a visitor waits for.</summary>
    public List<string?> AiThoughtBubblesSprites = new();
}
