using Engine;

namespace Game;

/// <summary>A marker for a point placed in the scene (a standing point, an exit, a door). No behaviour in the game.</summary>
public sealed class WayPoints : Component
{
    /// <summary>Radius of the marker drawn by the editor views.</summary>
    public float debugDrawRadius = 0.5f;
}
