using System.Numerics;

namespace Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum BodyType
{
    /// <summary>Simulated: gravity, impulses and contacts move it, and it drives its transform.</summary>
    Dynamic,
    /// <summary>Moved by code: it follows its transform and pushes dynamic bodies out of its way.</summary>
    Kinematic,
    /// <summary>Does not move by itself; code may still place it.</summary>
    Static,
}

/// <summary>
/// A rigid body on a scene object. The colliders on its object and on descendants without a body of their own
/// make up its shape. A kinematic body follows its transform, and its velocity is its motion over the last tick;
/// a dynamic body drives its transform (placing the transform by code moves the body there, keeping its velocity).
/// Can be added at run time to a live object.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyType type;
    private float mass = 1f;
    private bool useGravity = true;
    private bool freezeRotation;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public BodyType Type
    {
        get => type;
        set
        {
            if (type == value) return;
            var old = type;
            type = value;
            SettingsVersion++;
            if (Registered) Physics!.BodyTypeChanged(this, old);
        }
    }

    /// <summary>Shorthand for switching between <see cref="BodyType.Kinematic"/> and <see cref="BodyType.Dynamic"/>.</summary>
    public bool IsKinematic
    {
        get => type == BodyType.Kinematic;
        set => Type = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Mass in kilograms (dynamic bodies); non-positive values are ignored.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { World?.Log.Warning($"Rigidbody on '{Object?.Name}': mass {value} ignored"); return; }
            if (mass == value) return;
            mass = value;
            SettingsVersion++;
            Jitter?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity != value) { useGravity = value; SettingsVersion++; Jitter?.ApplySettings(this); } }
    }

    /// <summary>Contacts and impulses do not turn the body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; SettingsVersion++; Jitter?.ApplySettings(this); } }
    }

    /// <summary>
    /// World velocity in metres per second. A kinematic body reports its motion over the last tick (setting it does
    /// nothing); a dynamic body reports and takes its simulated velocity.
    /// </summary>
    public Vector3 Velocity
    {
        get => type switch
        {
            BodyType.Kinematic => MotionVelocity,
            BodyType.Dynamic when Jitter is not null => Jitter.Velocity,
            BodyType.Dynamic => velocity,
            _ => Vector3.Zero,
        };
        set
        {
            if (type != BodyType.Dynamic || !IsFinite(value)) return;
            velocity = value;
            if (Jitter is not null) Jitter.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second (dynamic bodies).</summary>
    public Vector3 AngularVelocity
    {
        get => type == BodyType.Dynamic && Jitter is not null ? Jitter.AngularVelocity : type == BodyType.Dynamic ? angularVelocity : Vector3.Zero;
        set
        {
            if (type != BodyType.Dynamic || !IsFinite(value)) return;
            angularVelocity = value;
            if (Jitter is not null) Jitter.AngularVelocity = value;
        }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>True while a dynamic body rests and the simulation has put it to sleep.</summary>
    public bool IsSleeping => type == BodyType.Dynamic && Jitter is not null && !Jitter.IsActive;

    /// <summary>Changes a dynamic body's velocity at once by impulse / mass; other bodies ignore impulses.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (type != BodyType.Dynamic || !IsFinite(impulse)) return;
        if (Jitter is not null) Jitter.ApplyImpulse(impulse);
        else velocity += impulse / mass;
    }

    /// <summary>
    /// Moves the body to a position over the coming step: a kinematic body sweeps there (pushing what is in the way,
    /// reporting the move as its velocity); a dynamic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Places the body at once, without a sweep: a kinematic body reports no velocity for the jump.</summary>
    public void Teleport(Vector3 position)
    {
        if (!IsFinite(position)) return;
        Transform.Position = position;
        TeleportPending = true;
    }

    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position)) return;
        Transform.SetPositionAndRotation(position, rotation);
        TeleportPending = true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Physics state, kept by PhysicsWorld --------------------------------------------------------

    internal PhysicsWorld? Physics;
    internal bool Registered;
    internal int ListIndex = -1;
    internal int SettingsVersion;
    internal bool TeleportPending;
    internal bool HasPose;
    internal Vector3 PrevPosition;
    internal Quaternion PrevRotation;
    internal Vector3 MotionVelocity;
    internal JitterBodyState? Jitter;

    internal Vector3 StoredVelocity { get => velocity; set => velocity = value; }
    internal Vector3 StoredAngularVelocity { get => angularVelocity; set => angularVelocity = value; }

    protected internal override void OnSwitchOn() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnSwitchOff()
    {
        if (Registered) Physics!.Unregister(this);
    }

    protected internal override void OnCopied()
    {
        Physics = null; Registered = false; ListIndex = -1; TeleportPending = false; HasPose = false;
        MotionVelocity = default; Jitter = null;
    }
}
