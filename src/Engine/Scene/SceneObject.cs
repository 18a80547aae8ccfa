/*
 * Holds one node of the scene tree: its own flags, its place among parent and children, and the
 * searches for components and objects around it. State changes are written here and then passed to
 * the World, which works out activity, attaches components and carries out destruction; layer and
 * parent changes also reach physics when that service exists. The searches walk the child and
 * component lists in list order and take the first match. Moving a node runs in a fixed sequence:
 * check, read world pose, detach, relink, attach, restore pose, refresh activity.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, parent and ordered children, a transform and
/// components. Objects are made by <see cref="World.CreateObject"/>, <see cref="World.CreateTemplate"/>
/// or <see cref="World.Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> ChildList = new();
    internal readonly List<Component> ComponentList = new();
    private bool activeSelf = true;
    private int layer;

    internal SceneObject(World world, string name, bool isTemplate)
    {
        World = world;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        Sequence = world.NextSequence();
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// Accepts 0 to 31 and throws on anything else before changing state. The new value is stored
    /// first, then drawing is told if the transform counts shapes, and physics if the object has
    /// components.
    /// </summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer == value) return;
            layer = value;
            if (Transform.ShapeCount > 0) World.Drawn.Moved(Transform);
            if (ComponentList.Count > 0) World.GetService<Physics.PhysicsWorld>()?.LayerChanged(this);
        }
    }

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => ChildList;

    /// <summary>Makes room for <paramref name="count"/> children in all, so adding up to that many later allocates nothing.</summary>
    public void ReserveChildren(int count)
    {
        ChildList.EnsureCapacity(count);
        Transform.ReserveChildren(count);
    }
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>False from the moment the object (or an ancestor) is destroyed.</summary>
    public bool IsAlive { get => isAlive; internal set => isAlive = value; }
    private bool isAlive = true;

    /// <summary>Part of a template tree: never receives calls, only serves as a source for copies.</summary>
    public bool IsTemplate { get; }

    /// <summary>Kept alive when another scene is loaded (root objects only).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active self and every ancestor active, alive and not a template.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    internal long Sequence { get; }
    internal bool InScene { get; set; }

    /// <summary>
    /// The flag is stored before the refresh, so the World works from the new value. Setting the
    /// same value again does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World.RefreshActivity(this);
    }

    /// <summary>
    /// Writes the flag alone: ActiveInHierarchy stays as it was until something refreshes it.
    /// </summary>
    internal void SetActiveRaw(bool value) => activeSelf = value;

    public void KeepAcrossSceneLoads()
    {
        // Survival is for roots, so a child is first moved to the top level with its world pose
        // kept.
        if (Parent is not null) { SetParent(null, true); }
        SurvivesSceneLoad = true;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so making an object its own parent throws too. Both
        // checks come before any change, so a refused move leaves the tree as it was.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        if (parent is not null && parent.World != World) throw new InvalidOperationException("objects of different worlds");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Has to be read while the old parent is still linked; after the relink these values would
        // be worked out from the new one.
        if (keepWorldPose) { pos = Transform.Position; rot = Transform.Rotation; scale = Transform.LossyScale; }

        World.DetachInternal(this);
        SetParentRaw(parent);
        World.AttachInternal(this);
        Transform.MarkDirty();
        World.GetService<Physics.PhysicsWorld>()?.ParentChanged(this);

        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            // Local scale is the old world scale divided by the new parent's, axis by axis: world
            // 2 under a parent of 4 gives 0.5.
            Transform.LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        // Comes last, since activity depends on the new ancestors and the pose is settled by then.
        World.RefreshActivity(this);
    }

    /// <summary>
    /// A divisor within 1e-8 of zero gives back the dividend unchanged, so a flattened parent does
    /// not produce an infinite or NaN scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void SetParentRaw(SceneObject? parent)
    {
        Parent = parent;
        Transform.ParentTransform = parent?.Transform;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        World.AttachComponent(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// On false the out value is null despite its non-null type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list must be emptied first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList) if (c is T t) results.Add(t);
    }

    /// <summary>
    /// Depth first, own components before the children's. Without includeInactive, a child switched
    /// off by its own flag is skipped with its whole subtree; templates are never active in
    /// hierarchy, hence their separate pass.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in ChildList)
        {
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Tests the object's own flag, not its ancestors': an object switched on under a hidden parent
    /// still yields its components.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        foreach (var child in ChildList) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// The search begins with this object's own components, then climbs to the root.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.ChildList) if (c.Name == part) { next = c; break; }
            // One missing step drops the walk and looks for the whole text as a single name at any
            // depth: "Hand" finds a grandchild, while "Arm/Hand" then matches just an object with
            // that full name.
            if (next is null) return FindDeep(path);
            current = next;
        }
        return current;
    }

    private SceneObject? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// Starts at the parent, so an object is not its own descendant.
    /// </summary>
    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public void Destroy(float delay = 0f) => World.Destroy(this, delay);

    public override string ToString() => Name;
}

/// <summary>
/// Being extension methods, these can be called on a null reference and answer false.
/// </summary>
public static class ExistenceExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive;
}
