using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Marks a box of walkable ground in the XZ plane, centred on its object (plus <see cref="Center"/>) and
/// turned with the object's yaw. The object's scale is not applied: <see cref="Size"/> is in metres.
/// Hiding, destroying, moving or resizing it rebuilds the navigation grid before the next query.
/// </summary>
public sealed class NavGround : Component
{
    private Vector3 size = new(10f, 0f, 10f);
    private Vector3 center;

    /// <summary>Width along the object's X and depth along its Z, in metres (Y is not used).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Source?.Changed(); }
    }

    /// <summary>Offset of the area's centre in the object's local frame; its Y lifts the ground's height.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Source?.Changed(); }
    }

    /// <summary>The area as the navigation last took it, while it is switched on.</summary>
    internal NavigationWorld.Source? Source;

    protected internal override void OnSwitchOn() => NavigationWorld.Of(World).AddSource(this);
    protected internal override void OnSwitchOff() => NavigationWorld.Of(World).RemoveSource(this);
    protected internal override void OnCopied() => Source = null;
}

/// <summary>The outline a <see cref="NavObstacle"/> carves.</summary>
public enum NavObstacleShape { Box, Circle }

/// <summary>
/// Carves a box or a circle out of the walkable ground, widened by <see cref="Margin"/> so that agents keep
/// their radius clear of it. Follows its object's position and yaw; a change rebuilds the grid before the next query.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape shape = NavObstacleShape.Box;
    private Vector3 size = Vector3.One;
    private float radius = 0.5f;
    private Vector3 center;
    private float margin = -1f;

    public NavObstacleShape Shape
    {
        get => shape;
        set { shape = value; Source?.Changed(); }
    }

    /// <summary>Box size along the object's X and Z, in metres (Y is not used).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Source?.Changed(); }
    }

    /// <summary>Circle radius, in metres.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; Source?.Changed(); }
    }

    /// <summary>Offset of the shape's centre in the object's local frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Source?.Changed(); }
    }

    /// <summary>Extra clearance around the shape; negative uses the navigation world's <see cref="NavigationWorld.AgentRadius"/>.</summary>
    public float Margin
    {
        get => margin;
        set { margin = value; Source?.Changed(); }
    }

    /// <summary>The obstacle as the navigation last took it, while it is switched on.</summary>
    internal NavigationWorld.Source? Source;

    protected internal override void OnSwitchOn() => NavigationWorld.Of(World).AddSource(this);
    protected internal override void OnSwitchOff() => NavigationWorld.Of(World).RemoveSource(this);
    protected internal override void OnCopied() => Source = null;
}
