using Engine;

namespace Game;

/// <summary>Optional data on a street artist's waypoint: whether the artist stops there, how long and facing where.</summary>
public sealed class WaypointInfo : Component
{
    /// <summary>The artist stops here.</summary>
    public bool isStopPoint;
    /// <summary>Seconds the artist stays.</summary>
    public float waitTime = 2f;
    /// <summary>The yaw, in degrees, the artist turns towards while it stays.</summary>
    public float rotationY;
    /// <summary>The radius the editor marks the waypoint with; nothing in the game reads it.</summary>
    public float debugDrawRadius = 0.5f;
}
