using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived and
/// cached; a change marks only the transform itself, and a read finds out whether it or an ancestor changed
/// since its world values were made (each transform counts how often it made them, and remembers its
/// parent's count), so moving an object costs the same however many parts it has. Conventions: Y is up,
/// +Z is forward, +X is right; a positive yaw turns +Z towards +X. Angles in the public API are degrees.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
public sealed class Transform
{
    // The fields are placed by hand, in the order a tick reaches them: a read that finds nothing changed takes
    // the parent, the counts and the flags from the first bytes; a write of the local pose compares it, marks
    // the flag and tells the registry from the same line or the next; the world values made from it follow.
    // The fields a tick never reads (the owner, the children, the drawn shapes) come last.
    [FieldOffset(0)] private Transform? parentTransform;
    /// <summary>The world's drawn registry, told of the first change after the renderer gathered the moves.</summary>
    [FieldOffset(8)] internal readonly Rendering.DrawnRegistry? Registry;
    // How many times the world values were made, and the parent's count when they were last made.
    [FieldOffset(16)] private int worldVersion;
    [FieldOffset(20)] private int parentVersionSeen;
    [FieldOffset(24)] private bool dirty = true;
    // Out of its parent's children: the parent's later changes no longer reach it.
    [FieldOffset(25)] private bool detached;
    /// <summary>Listed in the registry's moved transforms since the renderer last gathered them.</summary>
    [FieldOffset(26)] internal bool MoveListed;
    // Who watches this transform's moves (see MoveWatch), a bit for each watcher at 0 (navigation: a ground area
    // or obstacle here or below) and 1 (physics: a resting collider here or below); at 2 and 3 listed since it
    // last looked; at 4 and 5 something of its own on this transform itself; at 6 and 7 something of its own below it.
    [FieldOffset(27)] private byte watch;
    private const int WatchedBit = (int)Watcher.Navigation;
    private const int ListedBit = (int)Watcher.Navigation << 2;
    private const int HereBit = (int)Watcher.Navigation << 4;
    private const int BelowBit = (int)Watcher.Navigation << 6;
    private const int PhysicsWatchedBit = (int)Watcher.Physics;
    private const int PhysicsListedBit = (int)Watcher.Physics << 2;
    private const int PhysicsHereBit = (int)Watcher.Physics << 4;
    private const int PhysicsBelowBit = (int)Watcher.Physics << 6;
    [FieldOffset(28)] private Vector3 localPosition;
    [FieldOffset(40)] private Quaternion localRotation = Quaternion.Identity;
    [FieldOffset(56)] private Vector3 localScale = Vector3.One;
    /// <summary>The registry's last gathering of moved shapes that looked at this transform.</summary>
    [FieldOffset(68)] internal int Gathered;
    [FieldOffset(72)] private Quaternion worldRotation = Quaternion.Identity;
    [FieldOffset(88)] private Matrix4x4 localToWorld = Matrix4x4.Identity;

    // The tree again, transform to transform, so reading up the parents and gathering a moved subtree's shapes
    // do not go through the scene objects (kept in step with the objects' parents and children by the world).
    [FieldOffset(152)] private Transform[] children = [];
    /// <summary>The shape that joined first while none was there (null once it left): with one shape, the registry reads it from here.</summary>
    [FieldOffset(160)] internal Rendering.ShapeRenderer? FirstShape;
    [FieldOffset(168)] private readonly SceneObject owner;
    [FieldOffset(176)] private int childCount;
    /// <summary>Shapes of this object in the world's drawn registry.</summary>
    [FieldOffset(180)] internal int ShapeCount;
    // Navigation's sources on this object, and on it and everything below it.
    [FieldOffset(184)] private int navigationHere;
    [FieldOffset(188)] private int navigationWatched;
    // The children that have something watched on or below them, so a walk of a moved subtree passes the others by unread.
    [FieldOffset(192)] private Transform[]? watchedChildren;
    [FieldOffset(200)] private int watchedChildCount;
    // Physics's resting colliders on this object, and on it and everything below it (its walk of a moved subtree
    // goes through all the children and passes those with nothing of its own by from their first line).
    [FieldOffset(204)] private int physicsHere;
    [FieldOffset(208)] private int physicsWatched;

    internal Transform(SceneObject owner)
    {
        this.owner = owner;
        if (!owner.IsTemplate) Registry = owner.World.Drawn;
    }

    public SceneObject Object => owner;
    public Transform? Parent => parentTransform;

    internal Transform? ParentTransform
    {
        get => parentTransform;
        set
        {
            if (ReferenceEquals(parentTransform, value)) return;
            // What is watched in this subtree is counted under the new parent from now on.
            if (navigationWatched != 0)
            {
                parentTransform?.RemoveWatchedChild(this);
                AddWatched(parentTransform, -navigationWatched, 0);
                value?.AddWatchedChild(this);
                AddWatched(value, navigationWatched, 0);
            }
            if (physicsWatched != 0)
            {
                AddWatched(parentTransform, 0, -physicsWatched);
                AddWatched(value, 0, physicsWatched);
            }
            parentTransform = value;
            MarkDirty();
        }
    }

    internal int ChildCount => childCount;
    internal Transform ChildAt(int index) => children[index];

    internal void AddChild(Transform child)
    {
        child.detached = false;
        child.dirty = true;
        if (childCount == children.Length) Array.Resize(ref children, Math.Max(4, childCount * 2));
        children[childCount++] = child;
    }

    internal void ReserveChildren(int count)
    {
        if (children.Length < count) Array.Resize(ref children, count);
    }

    internal void RemoveChild(Transform child)
    {
        int i = Array.IndexOf(children, child, 0, childCount);
        if (i < 0) return;
        // Taken out of the tree (destroyed, or on its way to another parent): it keeps the world pose it has now.
        child.Refresh();
        child.detached = true;
        childCount--;
        Array.Copy(children, i + 1, children, i, childCount - i);
        children[childCount] = null!;
    }

    /// <summary>Changes with every change of this transform or an ancestor (as of this read); renderers and physics use it to skip work.</summary>
    public int Version { get { Refresh(); return worldVersion; } }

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
        dirty = true;
        // The first change after the renderer gathered the moves is told once; the renderer looks at the subtree.
        if (!MoveListed && Registry is { } registry) registry.Moved(this);
        // Navigation is told of the first change since it last looked, where it watches something.
        if ((watch & (WatchedBit | ListedBit)) == WatchedBit) Registry?.Watch.Moved(this);
        // Physics likewise, where a collider rests here or below.
        if ((watch & (PhysicsWatchedBit | PhysicsListedBit)) == PhysicsWatchedBit) Registry?.Watch.MovedResting(this);
    }

    // Watching ------------------------------------------------------------------------------------

    /// <summary>The watcher watches this transform or one below it.</summary>
    internal bool WatchedBy(Watcher who) => (watch & (int)who) != 0;

    /// <summary>The watcher has something of its own on this transform.</summary>
    internal bool WatchedHere(Watcher who) => (watch & ((int)who << 4)) != 0;

    /// <summary>The watcher watches a transform below this one.</summary>
    internal bool WatchedBelow(Watcher who) => (watch & ((int)who << 6)) != 0;

    /// <summary>How many of the watcher's components are on this object.</summary>
    internal int WatchedCountHere(Watcher who) => who == Watcher.Physics ? physicsHere : navigationHere;

    /// <summary>How many of the watcher's components are on this object and everything below it.</summary>
    internal int WatchedCount(Watcher who) => who == Watcher.Physics ? physicsWatched : navigationWatched;

    /// <summary>Listed in the watcher's moved transforms since it last looked.</summary>
    internal bool Listed(Watcher who) => (watch & ((int)who << 2)) != 0;

    internal void SetListed(Watcher who, bool listed)
    {
        int bit = (int)who << 2;
        watch = (byte)(listed ? watch | bit : watch & ~bit);
    }

    /// <summary>Something the watcher follows joined (+1) or left (-1) this object: counted here and in every ancestor.</summary>
    internal void ChangeWatched(Watcher who, int delta)
    {
        if (who == Watcher.Physics)
        {
            physicsHere += delta;
            AddWatched(this, 0, delta);
            return;
        }
        navigationHere += delta;
        AddWatched(this, delta, 0);
    }

    /// <summary>How many children have something watched on or below them.</summary>
    internal int WatchedChildCount => watchedChildCount;
    internal Transform WatchedChildAt(int index) => watchedChildren![index];

    private void AddWatchedChild(Transform child)
    {
        watchedChildren ??= new Transform[2];
        if (watchedChildCount == watchedChildren.Length) Array.Resize(ref watchedChildren, watchedChildCount * 2);
        watchedChildren[watchedChildCount++] = child;
    }

    private void RemoveWatchedChild(Transform child)
    {
        int i = watchedChildren is null ? -1 : Array.IndexOf(watchedChildren, child, 0, watchedChildCount);
        if (i < 0) return;
        watchedChildren![i] = watchedChildren[--watchedChildCount];
        watchedChildren[watchedChildCount] = null!;
    }

    private static void AddWatched(Transform? from, int navigation, int physics)
    {
        for (var t = from; t is not null; t = t.parentTransform)
        {
            bool before = t.navigationWatched != 0;
            t.navigationWatched += navigation;
            t.physicsWatched += physics;
            t.watch = (byte)((t.watch & (ListedBit | PhysicsListedBit)) | (t.navigationWatched > 0 ? WatchedBit : 0) |
                (t.navigationHere > 0 ? HereBit : 0) | (t.navigationWatched > t.navigationHere ? BelowBit : 0) |
                (t.physicsWatched > 0 ? PhysicsWatchedBit : 0) | (t.physicsHere > 0 ? PhysicsHereBit : 0) |
                (t.physicsWatched > t.physicsHere ? PhysicsBelowBit : 0));
            bool after = t.navigationWatched != 0;
            if (before != after && t.parentTransform is { } parent)
            {
                if (after) parent.AddWatchedChild(t);
                else parent.RemoveWatchedChild(t);
            }
        }
    }

    /// <summary>
    /// A hint to the processor to bring the local pose, the flags and the registry into the cache ahead of a write, so a
    /// system walking many transforms waits for several at once instead of one after another. Changes nothing.
    /// </summary>
    internal unsafe void Prefetch()
    {
        // They lie in the first 72 bytes after the object's header, on one line or two.
        CacheHints.Prefetch(this);
        CacheHints.Prefetch(ref localScale);
    }

    /// <summary>Makes the world values again when this transform or an ancestor changed since they were made.</summary>
    private void Refresh()
    {
        var parent = parentTransform;
        if (detached && !dirty) return;
        if (parent is null)
        {
            if (!dirty) return;
            localToWorld = MathUtil.Compose(localScale, localRotation, localPosition);
            worldRotation = localRotation;
        }
        else
        {
            parent.Refresh();
            if (!dirty && parent.worldVersion == parentVersionSeen) return;
            localToWorld = MathUtil.Compose(localScale, localRotation, localPosition) * parent.localToWorld;
            worldRotation = Normalize(parent.worldRotation * localRotation);
            parentVersionSeen = parent.worldVersion;
        }
        dirty = false;
        worldVersion++;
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
