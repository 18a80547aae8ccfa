namespace Engine;

/// <summary>
/// The field may be left unset on purpose (a null reference, null entries, or an empty key): the scene
/// check does not report it. Say why, in the game's terms.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class MayBeUnsetAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}

/// <summary>
/// A list or array that runs in step with another of the same component: entry i of one belongs to entry i
/// of the other, so the two must hold as many entries. Name the partner with <c>nameof</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SameLengthAsAttribute(string partner) : Attribute
{
    public string Partner { get; } = partner;
}

/// <summary>
/// A string field holding the name of a key the component saves under in the preference store. No two
/// components (and no two fields of one) may use the same key; an empty key is unset.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SavedKeyAttribute : Attribute;

/// <summary>
/// A field (or the entries of a list or array) naming a template the component copies: it must point at a
/// template root, never at a live scene object. A field not marked so must not point at a template.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class TemplateAttribute : Attribute;
