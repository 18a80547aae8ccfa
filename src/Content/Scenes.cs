using Engine;

namespace Content;

/// <summary>A scene the executable can start, and the build index it is registered under.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, SceneBuilder Builder);

/// <summary>
/// The scenes by build index. <see cref="Game"/> lists the game's own scenes (the start-up scene first);
/// the demonstration scene sits apart at <see cref="DemoBuildIndex"/>. The executable registers all of them
/// and starts "game" (the lowest game build index) once there is one, else the demo.
/// </summary>
public static class Scenes
{
    public const int DemoBuildIndex = 900;

    /// <summary>The game's scenes: the start-up scene (index 0) and the park scene (index 1).</summary>
    public static readonly IReadOnlyList<SceneEntry> Game =
        GameScenes.All.Select(e => new SceneEntry(e.Name, e.BuildIndex, e.Builder)).ToList();

    public static readonly SceneEntry Demo = new("demo", DemoBuildIndex, Content.Demo.DemoScene.Build);

    /// <summary>A small scene to watch a rewarded video end to end ("ads").</summary>
    public static readonly SceneEntry AdsCheck = new("ads", DemoBuildIndex + 1, Content.Ads.AdsCheckScene.Build);

    public static string DefaultStart => Game.Count > 0 ? "game" : "demo";

    public static IEnumerable<string> Names => Game.Count > 0 ? ["game", "demo", "ads"] : ["demo", "game", "ads"];

    /// <summary>The entry to start for a name given on the command line: "game" (the first game scene), "demo", or a game scene's own name.</summary>
    public static SceneEntry? Find(string name)
    {
        if (string.Equals(name, "demo", StringComparison.OrdinalIgnoreCase)) return Demo;
        if (string.Equals(name, AdsCheck.Name, StringComparison.OrdinalIgnoreCase)) return AdsCheck;
        if (string.Equals(name, "game", StringComparison.OrdinalIgnoreCase))
        {
            SceneEntry? first = null;
            foreach (var e in Game) if (first is null || e.BuildIndex < first.BuildIndex) first = e;
            return first ?? Demo;
        }
        foreach (var e in Game) if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    /// <summary>Registers every scene with the world under its build index.</summary>
    public static void RegisterAll(World world)
    {
        foreach (var e in Game) world.RegisterScene(e.BuildIndex, e.Name, e.Builder);
        world.RegisterScene(Demo.BuildIndex, Demo.Name, Demo.Builder);
        world.RegisterScene(AdsCheck.BuildIndex, AdsCheck.Name, AdsCheck.Builder);
    }
}
