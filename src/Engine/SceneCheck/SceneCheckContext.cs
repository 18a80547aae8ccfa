namespace Engine.SceneCheck;

/// <summary>A field of a scene component that refers to an object (or to a component on it).</summary>
public readonly record struct FieldReference(Component From, string Field);

/// <summary>A key a component saves under, and the field that names it.</summary>
public readonly record struct SavedKeyUse(string Key, Component Owner, string Field);

/// <summary>
/// A loaded scene as the rules see it: its components (hidden ones included), the templates its fields
/// name, the saved keys, who refers to what, and the findings so far. Rules report through it.
/// </summary>
public sealed class SceneCheckContext
{
    private readonly List<SceneFinding> findings = new();
    private readonly Dictionary<SceneObject, List<FieldReference>> referencesTo = new(ReferenceEqualityComparer.Instance);

    internal SceneCheckContext(World world, string scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }
    public string Scene { get; }

    internal readonly List<Component> components = new();
    internal readonly List<Component> templateComponents = new();
    internal readonly List<SavedKeyUse> savedKeys = new();

    /// <summary>Every live component of the scene, hidden objects included, in scene order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Every component of the templates the scene's fields name, in the order they were reached.</summary>
    public IReadOnlyList<Component> TemplateComponents => templateComponents;

    /// <summary>Every saved key the scene's and its templates' components declare, in walk order.</summary>
    public IReadOnlyList<SavedKeyUse> SavedKeys => savedKeys;

    public IReadOnlyList<SceneFinding> Findings => findings;

    /// <summary>The scene's components of a type, hidden ones included, in scene order.</summary>
    public IEnumerable<T> All<T>() where T : class
    {
        foreach (var c in Components) if (c is T t) yield return t;
    }

    /// <summary>The fields of scene components that refer to <paramref name="target"/> or to a component on it.</summary>
    public IReadOnlyList<FieldReference> ReferencesTo(SceneObject target) =>
        referencesTo.TryGetValue(target, out var list) ? list : [];

    internal void AddReference(SceneObject target, Component from, string field)
    {
        if (!referencesTo.TryGetValue(target, out var list)) referencesTo[target] = list = new List<FieldReference>();
        list.Add(new FieldReference(from, field));
    }

    /// <summary>
    /// The first object from <paramref name="obj"/> up to its root that starts hidden and that no component
    /// outside its own branch refers to, so nothing can ever show it; null when every hidden one has someone
    /// who may show it. (Game code reaches what it shows through fields, never by searching the scene.)
    /// </summary>
    public SceneObject? HiddenForGood(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.ActiveSelf) continue;
            bool shown = false;
            foreach (var r in ReferencesTo(o))
                if (r.From.Object != o && !r.From.Object.IsDescendantOf(o)) { shown = true; break; }
            if (!shown) return o;
        }
        return null;
    }

    /// <summary>Reports a finding on a field of a component (use "-" for the component as a whole).</summary>
    public void Report(Component component, string field, string problem) =>
        findings.Add(new SceneFinding(Scene, PathOf(component.Object), component.GetType().Name, field, problem));

    /// <summary>Reports a finding about the scene as a whole (the load, a rule that failed).</summary>
    public void ReportScene(string problem) => findings.Add(new SceneFinding(Scene, "-", "-", "-", problem));

    /// <summary>An object's path of names from its root, '/' between them; a template's path starts with "template ".</summary>
    public static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o is not null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        var path = string.Join("/", names);
        return obj.IsTemplate ? "template " + path : path;
    }

    /// <summary>A short name for what a field points at, for messages.</summary>
    public static string Describe(SceneObject obj) => $"'{PathOf(obj)}'";
}
