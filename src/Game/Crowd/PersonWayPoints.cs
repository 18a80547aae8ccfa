using Engine;

namespace Game;

/// <summary>The route of one fixed-route person of the crowd, in walking order.</summary>
public sealed class PersonWayPoints
{
    public List<SceneObject?> PersonWaypoints = new();
}
