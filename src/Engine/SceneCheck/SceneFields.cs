using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.SceneCheck;

/// <summary>What the scene check reads of one component field.</summary>
public sealed class SceneField
{
    internal SceneField(FieldInfo field)
    {
        Info = field;
        var t = field.FieldType;
        ElementType = t.IsArray ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
            : null;
        IsCollection = ElementType is not null;
        var target = ElementType ?? t;
        IsReference = target == typeof(SceneObject) || typeof(Component).IsAssignableFrom(target);
        MayBeUnset = field.GetCustomAttribute<MayBeUnsetAttribute>()?.Why;
        SameLengthAs = field.GetCustomAttribute<SameLengthAsAttribute>()?.Partner;
        IsSavedKey = field.GetCustomAttribute<SavedKeyAttribute>() is not null;
        IsTemplate = field.GetCustomAttribute<TemplateAttribute>() is not null;
    }

    public FieldInfo Info { get; }
    public string Name => Info.Name;
    /// <summary>Holds a scene object or a component (or a list or array of them).</summary>
    public bool IsReference { get; }
    /// <summary>A list or an array.</summary>
    public bool IsCollection { get; }
    public Type? ElementType { get; }
    /// <summary>Why the field may be unset, or null when it must be set.</summary>
    public string? MayBeUnset { get; }
    public string? SameLengthAs { get; }
    public bool IsSavedKey { get; }
    public bool IsTemplate { get; }

    public object? Read(Component c) => Info.GetValue(c);

    /// <summary>The field <paramref name="name"/> of a component type or its bases, public or not.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        for (var b = type; b is not null && b != typeof(Component); b = b.BaseType)
        {
            var f = b.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The entries of a list or array field (empty for anything else or null).</summary>
    public static IEnumerable<object?> Entries(object? value) => value is IList list ? list.Cast<object?>() : [];

    /// <summary>The object a reference value stands for: the object itself, or a component's object.</summary>
    public static SceneObject? ObjectOf(object? value) => value switch
    {
        SceneObject o => o,
        Component c => c.Object,
        _ => null,
    };

    private static readonly ConcurrentDictionary<Type, SceneField[]> cache = new();

    /// <summary>
    /// The fields the check reads on a component type: every public instance field and every other one that
    /// carries one of the check's marks (a private field the scene sets through a property), base types
    /// first, each in declared order. References, lists and arrays of them, saved keys and the marked fields
    /// matter; the rest are read by nobody.
    /// </summary>
    public static IReadOnlyList<SceneField> Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var b = t; b is not null && b != typeof(Component) && b != typeof(object); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        var list = new List<SceneField>();
        foreach (var b in chain)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                var sf = new SceneField(f);
                bool marked = sf.IsSavedKey || sf.SameLengthAs is not null || sf.IsTemplate || sf.MayBeUnset is not null;
                if (f.IsPublic ? sf.IsReference || marked : marked) list.Add(sf);
            }
        return list.ToArray();
    });
}
