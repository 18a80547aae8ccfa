using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Marks a box of walkable ground in the XZ plane, centred on its object (plus <see cref="Center"/>) and
/// turned with the object's yaw. The object's scale is not applied: <see cref="Size"/> is in metres.
/// Hiding, destroying, moving or resizing it rebuilds the navigation grid before the next query.
/// </summary>
public sealed class NavGround : Component
{
    /// <summary>Width along the object's X and depth along its Z, in metres (Y is not used).</summary>
    public Vector3 Size = new(10f, 0f, 10f);

    /// <summary>Offset of the area's centre in the object's local frame; its Y lifts the ground's height.</summary>
    public Vector3 Center;

    protected internal override void OnSwitchOn() => NavigationWorld.Of(World).AddSource(this);
    protected internal override void OnSwitchOff() => NavigationWorld.Of(World).RemoveSource(this);
}

/// <summary>The outline a <see cref="NavObstacle"/> carves.</summary>
public enum NavObstacleShape { Box, Circle }

/// <summary>
/// Carves a box or a circle out of the walkable ground, widened by <see cref="Margin"/> so that agents keep
/// their radius clear of it. Follows its object's position and yaw; a change rebuilds the grid before the next query.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape = NavObstacleShape.Box;

    /// <summary>Box size along the object's X and Z, in metres (Y is not used).</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Circle radius, in metres.</summary>
    public float Radius = 0.5f;

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center;

    /// <summary>Extra clearance around the shape; negative uses the navigation world's <see cref="NavigationWorld.AgentRadius"/>.</summary>
    public float Margin = -1f;

    protected internal override void OnSwitchOn() => NavigationWorld.Of(World).AddSource(this);
    protected internal override void OnSwitchOff() => NavigationWorld.Of(World).RemoveSource(this);
}
