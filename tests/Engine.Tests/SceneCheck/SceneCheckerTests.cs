/*
 * Gives small scenes to SceneChecker and compares the findings that come back. Holder and Pointer
 * supply the fields and attributes the checks act on, and Fixture builds a scene without findings
 * before passing it to a spoil callback, so a test states just what it breaks. Tests run the check
 * through SceneChecker.Load with a builder and a list of rules, or build a world with Build and
 * call SceneChecker.Check on it. The private rules at the end throw, count or hand out the
 * context, which exercises the path for custom rules as well.
 */
using Engine.SceneCheck;

namespace Engine.Tests.SceneCheck;

/// <summary>A component with one field of each kind the check reads.</summary>
public sealed class Holder : Component
{
    /// <summary>
    /// A reference without attributes must be set, and must point at a live scene object, not into
    /// a template.
    /// </summary>
    public SceneObject? target;
    public Component? part;
    [MayBeUnset("a holder may hold nothing here")]
    public SceneObject? optional;
    public List<SceneObject?> points = new();
    /// <summary>
    /// Ties the length of weights to that of points; one weight against two points is a finding on
    /// weights.
    /// </summary>
    [SameLengthAs(nameof(points))]
    public float[] weights = [];
    /// <summary>
    /// Must hold more than blanks, and its value must not be repeated in another component or in
    /// another field of the same one.
    /// </summary>
    [SavedKey]
    public string key = "";
    [SavedKey, MayBeUnset("a holder may keep nothing here")]
    public string spareKey = "";
    /// <summary>
    /// The reverse of a plain reference: it has to point at a template, and a scene object is a
    /// finding.
    /// </summary>
    [Template]
    public SceneObject? prefab;
    /// <summary>Set by the holder itself at run time: unmarked private fields are never read.</summary>
    private SceneObject? running;
    public SceneObject? Running => running;
    public void Run(SceneObject? on) => running = on;
}

/// <summary>A component with one reference, for templates' insides.</summary>
public sealed class Pointer : Component
{
    public SceneObject? at;
}

public class SceneCheckerTests
{
    /// <summary>
    /// A scene with nothing wrong: a holder with every field set, and a template whose inside points at its
    /// own part. Each case spoils one thing in it.
    /// </summary>
    private static void Fixture(World w, Action<World, Holder> spoil)
    {
        var note = w.CreateTemplate("Note");
        // Face is created before Back, and the fault cases rely on that order: Children[0] is Face
        // and Children[1] is Back.
        var face = w.CreateObject("Face", note);
        w.CreateObject("Back", note).AddComponent<Pointer>().at = face;

        var a = w.CreateObject("A");
        var b = w.CreateObject("B", a);
        // Placed under A, which is why the expected findings name the place "A/Holder".
        var h = w.CreateObject("Holder", a).AddComponent<Holder>();
        h.target = a;
        h.part = b.AddComponent<Pointer>();
        ((Pointer)h.part).at = a;
        h.points = [a, b];
        h.weights = [1f, 2f];
        h.key = "HolderKey";
        h.prefab = note;
        // Runs last, so the callback can overwrite any field set above.
        spoil(w, h);
    }

    /// <summary>
    /// Adds a holder that is complete in itself, so the key passed in is the sole thing that can
    /// clash. Its points and weights both stay empty and so agree in length.
    /// </summary>
    private static Holder Second(World w, string key)
    {
        var h = w.CreateObject("Second").AddComponent<Holder>();
        h.target = h.Object;
        h.part = h;
        h.key = key;
        h.prefab = w.CreateTemplate("Other note");
        return h;
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change that spoils the fixture, and text
    /// the single finding must contain.
    /// </summary>
    public static TheoryData<string, Action<World, Holder>, string> Faults => new()
    {
        { "an unset reference", (w, h) => h.target = null, "A/Holder: Holder.target: unset" },
        { "an unset component", (w, h) => h.part = null, "A/Holder: Holder.part: unset" },
        { "an unset entry", (w, h) => h.points[1] = null, "A/Holder: Holder.points[1]: unset" },
        { "an unset list", (w, h) => h.points = null!, "A/Holder: Holder.points: unset" },
        { "a destroyed object", (w, h) => { var gone = w.CreateObject("Gone"); h.target = gone; gone.Destroy(); }, "Holder.target: points at 'Gone', which is destroyed" },
        { "parallel lists out of step", (w, h) => h.weights = [1f], "Holder.weights: has 1 entries but points has 2" },
        { "an empty saved key", (w, h) => h.key = " ", "Holder.key: saved key unset" },
        { "one key in two components", (w, h) => Second(w, "HolderKey"), "Second: Holder.key: saved key \"HolderKey\" is also used by 'A/Holder' Holder.key" },
        { "one key in two fields", (w, h) => h.spareKey = "HolderKey", "Holder.spareKey: saved key \"HolderKey\" is also used by its own field key" },
        { "a template unset", (w, h) => h.prefab = null, "Holder.prefab: template unset" },
        { "a template that is a scene object", (w, h) => h.prefab = h.target, "Holder.prefab: points at 'A', which is not a template" },
        { "a scene field pointing into a template", (w, h) => h.target = h.prefab!.Children[0], "Holder.target: points into 'template Note/Face'" },
        { "a template's own field unset", (w, h) => h.prefab!.Children[1].GetComponent<Pointer>()!.at = null, "template Note/Back: Pointer.at: unset" },
        { "a template pointing into another template", (w, h) => h.prefab!.Children[1].GetComponent<Pointer>()!.at = w.CreateTemplate("Stray"), "template Note/Back: Pointer.at: points into 'template Stray'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_one_finding_with_its_place(string fault, Action<World, Holder> spoil, string expected)
    {
        var findings = SceneChecker.Load("fixture", 0, w => Fixture(w, spoil), []);
        var lines = findings.Select(f => f.ToString()).ToList();
        // Exactly one finding is allowed, so a fault must not set off others. A null points list,
        // for example, may not also be reported as a length mismatch with weights.
        Assert.True(lines.Count == 1, $"{fault}: {string.Join(" | ", lines)}");
        Assert.StartsWith("fixture: ", lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    [Fact]
    public void A_scene_with_nothing_wrong_has_no_findings_and_marked_fields_may_stay_unset()
    {
        // Fixture returns nothing, so the holder is picked up through the spoil callback.
        Holder? holder = null;
        var findings = SceneChecker.Load("fixture", 0, w => Fixture(w, (_, h) => holder = h), []);
        Assert.Empty(findings);
        // Shows that the marked fields really were left unset; without this the empty list of
        // findings would prove nothing about them.
        Assert.Null(holder!.optional);
        Assert.Equal("", holder.spareKey);
        Assert.Null(holder.Running);
    }

    [Fact]
    public void Hidden_objects_and_their_components_are_checked_too()
    {
        // Hides A, the holder's parent, so the holder is hidden through its ancestor. Being hidden
        // adds no finding of its own.
        var findings = SceneChecker.Load("fixture", 0, w => Fixture(w, (_, h) => { h.Object.Parent!.SetActive(false); h.target = null; }), []);
        Assert.Equal("fixture: A/Holder: Holder.target: unset", Assert.Single(findings).ToString());
    }

    [Fact]
    public void Errors_the_load_logs_and_a_rule_that_fails_are_findings_and_the_check_goes_on()
    {
        var findings = SceneChecker.Load("fixture", 0, w =>
        {
            // The spoiled fixture is built before the builder logs and throws, so the check still
            // has a holder to report on after the failed load.
            Fixture(w, (_, h) => h.target = null);
            w.Log.Error("no ground under the gate");
            throw new InvalidOperationException("builder broke");
        }, [new ThrowingRule()]);
        var lines = findings.Select(f => f.ToString()).ToList();
        Assert.Contains("fixture: -: the load logged an error: no ground under the gate", lines);
        // Only the prefix and the exception's message are compared, which leaves the rest of the
        // logged wording free.
        Assert.Contains(lines, l => l.StartsWith("fixture: -: the load logged an error: ", StringComparison.Ordinal) && l.Contains("builder broke"));
        Assert.Contains("fixture: A/Holder: Holder.target: unset", lines);
        Assert.Contains("fixture: -: the rule ThrowingRule failed: InvalidOperationException: rule broke", lines);
    }

    [Fact]
    public void Rules_see_every_component_and_report_in_their_own_words()
    {
        var findings = SceneChecker.Load("fixture", 0, w => Fixture(w, (_, _) => { }), [new CountingRule()]);
        // The two pointers are the one on B and the one on Back inside the template. The one key
        // is "HolderKey"; the unset spareKey is not counted.
        Assert.Equal("fixture: A/Holder: Holder: seen 2 pointers and 1 key", Assert.Single(findings).ToString());
    }

    [Fact]
    public void A_hidden_object_is_hidden_for_good_only_when_nothing_outside_it_refers_to_it()
    {
        // Capture keeps the context so it can be questioned after the check has finished.
        SceneCheckContext? seen = null;
        SceneObject shown = null!, lonely = null!, selfish = null!, underHidden = null!;
        SceneChecker.Check(Build(w =>
        {
            shown = w.CreateObject("Shown");
            shown.SetActive(false);
            w.CreateObject("Opener").AddComponent<Pointer>().at = shown;

            lonely = w.CreateObject("Lonely");
            lonely.SetActive(false);

            selfish = w.CreateObject("Selfish");
            selfish.SetActive(false);
            // This reference comes from inside the hidden object itself, so it does not count as a
            // way to show it.
            w.CreateObject("Inside", selfish).AddComponent<Pointer>().at = selfish;

            underHidden = w.CreateObject("Child", shown);
        }), "fixture", [new Capture(c => seen = c)]);

        Assert.Null(seen!.HiddenForGood(shown));
        // The child is hidden only through Shown, which Opener refers to, so it is not hidden for
        // good either.
        Assert.Null(seen.HiddenForGood(underHidden));
        Assert.Same(lonely, seen.HiddenForGood(lonely));
        Assert.Same(selfish, seen.HiddenForGood(selfish));
        // For a descendant the answer is the hidden object above it, not the descendant asked
        // about.
        Assert.Same(selfish, seen.HiddenForGood(selfish.Children[0]));
    }

    [Fact]
    public void A_finding_reads_as_one_line_with_the_parts_it_has()
    {
        // A "-" for the component or field is left out of the line, while a "-" for the place is
        // printed.
        Assert.Equal("park: Gate/Booth: Booth.queue: unset", new SceneFinding("park", "Gate/Booth", "Booth", "queue", "unset").ToString());
        Assert.Equal("park: Gate/Booth: Booth: never shown", new SceneFinding("park", "Gate/Booth", "Booth", "-", "never shown").ToString());
        Assert.Equal("park: -: the load failed", new SceneFinding("park", "-", "-", "-", "the load failed").ToString());
    }

    /// <summary>
    /// The scene is registered under index 0 before that same index is loaded.
    /// </summary>
    private static World Build(SceneBuilder builder)
    {
        var world = new World();
        world.RegisterScene(0, "fixture", builder);
        world.LoadScene(0);
        return world;
    }

    /// <summary>
    /// Throws on every call; the class name and message both appear in the expected finding.
    /// </summary>
    private sealed class ThrowingRule : ISceneRule
    {
        public void Check(SceneCheckContext scene) => throw new InvalidOperationException("rule broke");
    }

    private sealed class CountingRule : ISceneRule
    {
        public void Check(SceneCheckContext scene)
        {
            // Single throws unless there is exactly one holder, so this rule suits the plain
            // fixture and not a scene that also has Second.
            var holder = scene.All<Holder>().Single();
            // Components inside templates are reached through their own list, so both sources are
            // added up.
            int pointers = scene.All<Pointer>().Count() + scene.TemplateComponents.OfType<Pointer>().Count();
            scene.Report(holder, "-", $"seen {pointers} pointers and {scene.SavedKeys.Count} key");
        }
    }

    private sealed class Capture(Action<SceneCheckContext> seen) : ISceneRule
    {
        public void Check(SceneCheckContext scene) => seen(scene);
    }
}
