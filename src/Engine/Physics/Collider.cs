using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object: solid, or a trigger volume that reports overlaps and blocks nothing.
/// It lives on its object's layer and follows its object's transform, scale included. While active and enabled it
/// takes part in the world's physics (<see cref="PhysicsWorld"/>); it belongs to the nearest
/// <see cref="Rigidbody"/> on its object or an ancestor, or, without one, is a static shape.
/// Trigger and collision calls go to the components on its object and, when its body sits on an ancestor, to the
/// components on the body's object as well.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // A collider that changes kind starts afresh: its old overlaps end silently.
            if (Registered) { var p = Physics!; p.Unregister(this); p.Register(this); }
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    /// <summary>The world-space box around the shape as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeGeometry(out var g);
            return Bounds.FromMinMax(g.Min, g.Max);
        }
    }

    /// <summary>The body this collider belongs to: the nearest rigid body on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => FindOwner(requireRegistered: Registered);

    public int Layer => Object.Layer;

    // Physics state, kept by PhysicsWorld --------------------------------------------------------

    internal PhysicsWorld? Physics;
    internal int Id;
    internal int Gen;
    internal bool Registered;
    internal int ProxyIndex = -1;
    internal Geometry Geo;
    internal int PoseVersion;
    internal bool ShapeDirty = true;
    internal int ShapeVersion;
    internal long MovedTick = -1;
    internal Vector3 Motion;
    internal Rigidbody? Owner;
    internal bool OwnerDirty = true;

    // Mirror in the rigid-body simulation (solid colliders only).
    internal JitterColliderState? Jitter;

    /// <summary>A hint to bring the world shape into the cache ahead of an overlap test (changes nothing).</summary>
    internal unsafe void PrefetchShape()
    {
        CacheHints.Prefetch(ref Geo, 2);
    }

    /// <summary>Shape parameters changed: the world picks the new shape up at its next step.</summary>
    private protected void ShapeChanged()
    {
        ShapeDirty = true;
        ShapeVersion++;
        Physics?.Recheck(this);
    }

    /// <summary>The collider's body may have changed (a body came or went, or an ancestor got a new parent).</summary>
    internal void MarkOwnerDirty()
    {
        OwnerDirty = true;
        Physics?.Recheck(this);
    }

    /// <summary>Writes the shape's kind and scaled size; the base fills centre, rotation, axes and bounds.</summary>
    internal abstract void ScaledShape(Vector3 absScale, ref Geometry g);

    internal void ComputeGeometry(out Geometry g) => ComputeGeometry(Transform, out g);

    /// <summary>As <see cref="ComputeGeometry(out Geometry)"/>, from the object's transform as the caller holds it.</summary>
    internal void ComputeGeometry(Transform t, out Geometry g)
    {
        var m = t.LocalToWorld;
        var s = t.LossyScale;
        g = default;
        g.Center = Vector3.Transform(center, m);
        g.Rotation = t.Rotation;
        g.SetAxes();
        ScaledShape(new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)), ref g);
        g.ComputeBounds();
    }

    internal Rigidbody? FindOwner(bool requireRegistered)
    {
        for (var o = Object; o is not null; o = o.Parent)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && (!requireRegistered || rb.Registered)) return rb;
        }
        return null;
    }

    protected internal sealed override void OnSwitchOn() => PhysicsWorld.Of(World).Register(this);

    protected internal sealed override void OnSwitchOff()
    {
        if (Registered) Physics!.Unregister(this);
    }

    protected internal sealed override void OnCopied()
    {
        Physics = null; Id = 0; Gen = 0; Registered = false; ProxyIndex = -1; Geo = default;
        PoseVersion = 0; ShapeDirty = true; MovedTick = -1; Motion = default; Owner = null; OwnerDirty = true; Jitter = null;
    }

    internal static float Positive(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;
}

/// <summary>What a collision enter call carries, seen from the receiving side. A value: keeping it is safe.</summary>
public readonly struct Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 relativeVelocity)
    {
        Collider = other;
        ContactPoint = point;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The first point where the two shapes touched, in world space.</summary>
    public Vector3 ContactPoint { get; }

    /// <summary>The receiving side's velocity minus the other side's, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
