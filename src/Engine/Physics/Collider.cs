using System.Numerics;

namespace Engine.Physics;

/// <summary>A collision shape on a scene object; solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center;
}

/// <summary>What a collision enter call carries.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public SceneObject Object => Collider.Object;
    public Vector3 ContactPoint { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
