using Engine;

namespace Game;

/// <summary>A marker on a point of the joker's path: a stop point and the yaw the joker faces there (read by the path's content).</summary>
public sealed class StreetArtistJokerWayPointHandler : Component
{
    public int agentRotation;
    public bool isStopPoint;
    /// <summary>The radius the editor marks the point with; nothing in the game reads it.</summary>
    public float debugDrawRadius = 0.5f;
}
