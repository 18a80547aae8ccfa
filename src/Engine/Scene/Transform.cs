using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived and
/// cached; a change marks the object and its descendants dirty. Conventions: Y is up, +Z is forward,
/// +X is right; a positive yaw turns +Z towards +X. Angles in the public API are degrees.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    // The tree again, transform to transform, so marking a subtree dirty and reading up the parents do not go
    // through the scene objects (kept in step with the objects' parents and children by the world).
    internal Transform? ParentTransform;
    private List<Transform>? children;
    /// <summary>Shapes of this object in the world's drawn registry: while there are any, the first change after a read is told to it.</summary>
    internal int ShapeCount;
    internal Rendering.DrawnRegistry? Registry;
    /// <summary>Listed in the registry's moved transforms since the renderer last gathered them.</summary>
    internal bool MoveListed;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent => ParentTransform;

    internal void AddChild(Transform child) => (children ??= new List<Transform>()).Add(child);

    internal void RemoveChild(Transform child) => children?.Remove(child);

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { var q = Normalize(value); if (localRotation != q) { localRotation = q; MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; MarkDirty(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            var parent = Parent;
            if (parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>The scale as seen in the world (exact for unrotated parents).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that +Z points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    internal void MarkDirty()
    {
        Version++;
        if (dirty) return;
        dirty = true;
        // A transform the renderer has read becomes dirty once per change: its shapes are told then.
        if (ShapeCount > 0) Registry?.Moved(this);
        var list = children;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = MathUtil.Compose(localScale, localRotation, localPosition);
        var parent = Parent;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    /// <summary>Copies the local pose of another transform (used by templates).</summary>
    internal void CopyLocal(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }
}
