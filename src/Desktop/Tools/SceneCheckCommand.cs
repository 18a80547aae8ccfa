using Content;
using Engine.SceneCheck;
using Game;

namespace Desktop.Tools;

/// <summary>
/// <c>--check-scene NAME</c>: loads a scene (or <c>all</c> of them) headless, checks its content with the
/// game's rules, and prints each finding as one line. Exit 0 when clean, 1 with findings, 2 for a name
/// that is no scene. Never opens a window.
/// </summary>
public static class SceneCheckCommand
{
    public const int ExitClean = 0, ExitFindings = 1, ExitUnknownScene = 2;
    public const string All = "all";

    /// <summary>The scenes the check knows: the game's scenes, then the demonstration scene.</summary>
    public static IReadOnlyList<SceneEntry> Scenes => [.. GameScenes.All, GameScenes.Demo, GameScenes.AdsCheck];

    /// <summary>The names the option takes.</summary>
    public static IEnumerable<string> Names => Scenes.Select(e => e.Name).Append(All);

    /// <summary>The scenes a name selects: one scene, every scene for "all", none for an unknown name.</summary>
    public static IReadOnlyList<SceneEntry> Select(string name) => Select(name, Scenes);

    private static IReadOnlyList<SceneEntry> Select(string name, IReadOnlyList<SceneEntry> known) =>
        string.Equals(name, All, StringComparison.OrdinalIgnoreCase)
            ? known
            : known.Where(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>Every finding of the scenes <paramref name="name"/> selects, in scene order.</summary>
    public static List<SceneFinding> Findings(string name) => Findings(name, Scenes);

    internal static List<SceneFinding> Findings(string name, IReadOnlyList<SceneEntry> known) =>
        Select(name, known).SelectMany(e => GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder)).ToList();

    public static int Run(string name, TextWriter output, TextWriter error) => Run(name, output, error, Scenes);

    /// <summary>The command over <paramref name="known"/> scenes instead of the game's (for a check of a faulty scene).</summary>
    internal static int Run(string name, TextWriter output, TextWriter error, IReadOnlyList<SceneEntry> known)
    {
        var scenes = Select(name, known);
        if (scenes.Count == 0)
        {
            error.WriteLine($"parktown: --check-scene: no scene named '{name}' (choose from {string.Join(", ", known.Select(e => e.Name).Append(All))})");
            return ExitUnknownScene;
        }
        int count = 0;
        foreach (var scene in scenes)
            foreach (var finding in GameSceneRules.Check(scene.Name, scene.BuildIndex, scene.Builder))
            {
                output.WriteLine(finding.ToString());
                count++;
            }
        error.WriteLine(count == 0
            ? $"scene check: {string.Join(", ", scenes.Select(s => s.Name))}: no findings"
            : $"scene check: {string.Join(", ", scenes.Select(s => s.Name))}: {count} finding{(count == 1 ? "" : "s")}");
        return count == 0 ? ExitClean : ExitFindings;
    }
}
