using Engine.Hosting;

namespace Engine.SceneCheck;

/// <summary>
/// The content check: loads a scene headless and reads every component's public fields after the load
/// (created and switched on, before the first tick), hidden objects and the templates the fields name
/// included. It reports, one finding each:
/// <list type="bullet">
/// <item>a reference (an object, a component, a list or array of them, or one of their entries) left unset or
/// pointing at a destroyed object, unless the field is marked <see cref="MayBeUnsetAttribute"/>;</item>
/// <item>a saved key left empty, or used by two components (or two fields of one);</item>
/// <item>a list marked <see cref="SameLengthAsAttribute"/> whose length differs from its partner's;</item>
/// <item>a <see cref="TemplateAttribute"/> field that names no template, and any other field of a scene
/// component that points into a template (a template never gets calls);</item>
/// <item>whatever the game's <see cref="ISceneRule"/>s find;</item>
/// <item>errors the load itself logged.</item>
/// </list>
/// Nothing is changed and nothing thrown: a rule that fails is a finding too.
/// </summary>
public static class SceneChecker
{
    /// <summary>
    /// Builds the scene in a fresh headless world and checks it: with a new player's empty store, unless
    /// <paramref name="prefs"/> gives the store a returning player's scene is built from.
    /// </summary>
    public static List<SceneFinding> Load(string scene, int buildIndex, SceneBuilder builder, IEnumerable<ISceneRule> rules, int seed = 1, Prefs.IPreferences? prefs = null)
    {
        using var host = new HeadlessHost(seed, prefs);
        host.Register(buildIndex, scene, builder);
        host.LoadScene(buildIndex);
        var loadErrors = host.Errors.Select(e => e.Message).ToList();
        var findings = Check(host.World, scene, rules);
        findings.InsertRange(0, loadErrors.Select(m => new SceneFinding(scene, "-", "-", "-", "the load logged an error: " + m)));
        return findings;
    }

    /// <summary>Checks the scene loaded in <paramref name="world"/> as it stands.</summary>
    public static List<SceneFinding> Check(World world, string scene, IEnumerable<ISceneRule> rules)
    {
        var context = new SceneCheckContext(world, scene);
        foreach (var root in world.Roots) Gather(root, context.components);
        var templates = new List<SceneObject>();
        foreach (var c in context.Components) CollectTemplates(c, templates);
        for (int i = 0; i < templates.Count; i++)
        {
            int before = context.TemplateComponents.Count;
            Gather(templates[i], context.templateComponents);
            for (int k = before; k < context.TemplateComponents.Count; k++) CollectTemplates(context.TemplateComponents[k], templates);
        }

        foreach (var c in context.Components) CheckFields(c, context, inTemplate: false);
        foreach (var c in context.TemplateComponents) CheckFields(c, context, inTemplate: true);
        CheckSharedKeys(context);

        foreach (var rule in rules)
        {
            try { rule.Check(context); }
            catch (Exception e) { context.ReportScene($"the rule {rule.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
        }
        return context.Findings.ToList();
    }

    private static void Gather(SceneObject o, List<Component> into)
    {
        if (!o.IsAlive) return;
        into.AddRange(o.Components);
        foreach (var child in o.Children) Gather(child, into);
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }

    /// <summary>Adds the roots of the templates <paramref name="c"/>'s fields point into.</summary>
    private static void CollectTemplates(Component c, List<SceneObject> templates)
    {
        foreach (var f in SceneField.Of(c.GetType()))
        {
            if (!f.IsReference) continue;
            var value = f.Read(c);
            if (f.IsCollection) foreach (var e in SceneField.Entries(value)) Add(SceneField.ObjectOf(e));
            else Add(SceneField.ObjectOf(value));
        }

        void Add(SceneObject? o)
        {
            if (o is null || !o.IsTemplate || !o.IsAlive) return;
            var root = RootOf(o);
            if (!templates.Contains(root)) templates.Add(root);
        }
    }

    private static void CheckFields(Component c, SceneCheckContext context, bool inTemplate)
    {
        var fields = SceneField.Of(c.GetType());
        foreach (var f in fields)
        {
            object? value;
            try { value = f.Read(c); }
            catch (Exception e)
            {
                context.Report(c, f.Name, $"cannot be read: {e.Message}");
                continue;
            }

            if (f.IsSavedKey) CheckKey(c, f, value, context);
            if (f.SameLengthAs is not null) CheckLength(c, f, value, context);
            if (!f.IsReference) continue;

            if (value is null)
            {
                if (f.MayBeUnset is null) context.Report(c, f.Name, f.IsTemplate ? "template unset" : "unset");
                continue;
            }
            if (f.IsCollection)
            {
                int i = 0;
                foreach (var e in SceneField.Entries(value))
                {
                    CheckTarget(c, f, $"{f.Name}[{i}]", e, context, inTemplate);
                    i++;
                }
            }
            else CheckTarget(c, f, f.Name, value, context, inTemplate);
        }
    }

    private static void CheckTarget(Component c, SceneField f, string name, object? value, SceneCheckContext context, bool inTemplate)
    {
        var target = SceneField.ObjectOf(value);
        if (target is null)
        {
            if (f.MayBeUnset is null) context.Report(c, name, f.IsTemplate ? "template unset" : "unset");
            return;
        }
        if (!target.IsAlive)
        {
            context.Report(c, name, $"points at {SceneCheckContext.Describe(target)}, which is destroyed");
            return;
        }
        if (!inTemplate) context.AddReference(target, c, name);

        if (f.IsTemplate)
        {
            if (!target.IsTemplate) context.Report(c, name, $"points at {SceneCheckContext.Describe(target)}, which is not a template");
            return;
        }
        // Inside a template, its own objects are remapped onto each copy; anything else in a template is not.
        if (target.IsTemplate && !(inTemplate && RootOf(target) == RootOf(c.Object)))
            context.Report(c, name, $"points into {SceneCheckContext.Describe(target)}, which never gets calls (mark the field [Template] if it is copied)");
    }

    private static void CheckKey(Component c, SceneField f, object? value, SceneCheckContext context)
    {
        if (value is not string key)
        {
            context.Report(c, f.Name, "is marked as a saved key but is not a string");
            return;
        }
        if (string.IsNullOrWhiteSpace(key))
        {
            if (f.MayBeUnset is null) context.Report(c, f.Name, "saved key unset");
            return;
        }
        context.savedKeys.Add(new SavedKeyUse(key, c, f.Name));
    }

    private static void CheckSharedKeys(SceneCheckContext context)
    {
        var first = new Dictionary<string, SavedKeyUse>(StringComparer.Ordinal);
        foreach (var use in context.SavedKeys)
        {
            if (!first.TryGetValue(use.Key, out var owner))
            {
                first[use.Key] = use;
                continue;
            }
            var where = ReferenceEquals(owner.Owner, use.Owner)
                ? $"its own field {owner.Field}"
                : $"{SceneCheckContext.Describe(owner.Owner.Object)} {owner.Owner.GetType().Name}.{owner.Field}";
            context.Report(use.Owner, use.Field, $"saved key \"{use.Key}\" is also used by {where}");
        }
    }

    private static void CheckLength(Component c, SceneField f, object? value, SceneCheckContext context)
    {
        var partner = SceneField.Find(c.GetType(), f.SameLengthAs!);
        if (!f.IsCollection || partner is null || !IsList(partner.FieldType))
        {
            context.Report(c, f.Name, $"is to run in step with '{f.SameLengthAs}', but only two lists or arrays of one component can");
            return;
        }
        int? mine = Count(value), theirs = Count(partner.GetValue(c));
        if (mine is null || theirs is null) return; // an unset list is reported as unset
        if (mine != theirs) context.Report(c, f.Name, $"has {mine} entries but {partner.Name} has {theirs}");
    }

    private static bool IsList(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static int? Count(object? value) => value is System.Collections.ICollection list ? list.Count : null;
}
