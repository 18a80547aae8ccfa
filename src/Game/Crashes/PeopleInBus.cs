using Engine;

namespace Game;

/// <summary>The passenger dummies of a broken-bus model, all hidden in the template; a crash shows one per passenger.</summary>
public sealed class PeopleInBus : Component
{
    /// <summary>The dummies; each one's physics body is tagged "AIPerson".</summary>
    public List<SceneObject?> peopleInBus = new();
}
