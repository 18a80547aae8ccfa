using Engine;

namespace Content;

/// <summary>One scene: its build index, its name and its builder (and its stages, for a scene a loading screen builds over several ticks).</summary>
public sealed record SceneEntry(int BuildIndex, string Name, SceneBuilder Builder)
{
    public StagedSceneBuilder? Stages { get; init; }
}

/// <summary>
/// Every scene there is, by build index: 0 the start-up scene (splash, loading, the survivors: wallet,
/// ad service, analytics), 1 the park scene, and the demonstration scene apart at <see cref="DemoIndex"/>.
/// <see cref="Register"/> hands them all to a world, which loads them by build index; the executable
/// starts "game" (the lowest game build index) unless told otherwise; tests and tools may load any.
/// </summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const int ParkIndex = 1;
    public const int DemoIndex = 900;

    /// <summary>The game's own scenes, the start-up scene first.</summary>
    public static readonly IReadOnlyList<SceneEntry> All =
    [
        new(StartupIndex, "startup", Startup.StartupScene.Build),
        new(ParkIndex, "park", Park.ParkScene.Build) { Stages = Park.ParkScene.Stages },
    ];

    /// <summary>The demonstration scene: every kind of thing the renderer draws, without the game.</summary>
    public static readonly SceneEntry Demo = new(DemoIndex, "demo", Content.Demo.DemoScene.Build);

    /// <summary>A small scene to watch a rewarded video end to end ("ads").</summary>
    public static readonly SceneEntry AdsCheck = new(DemoIndex + 1, "ads", Content.Ads.AdsCheckScene.Build);

    /// <summary>What the executable starts when the command line names no scene.</summary>
    public static string DefaultStart => All.Count > 0 ? "game" : "demo";

    /// <summary>The names the command line accepts for the scene to start, the default first.</summary>
    public static IEnumerable<string> StartNames => All.Count > 0 ? ["game", "demo", "ads"] : ["demo", "game", "ads"];

    /// <summary>Registers every scene, the demonstration included, with the world under its build index.</summary>
    public static void Register(World world)
    {
        foreach (var e in All)
        {
            if (e.Stages is { } stages) world.RegisterStagedScene(e.BuildIndex, e.Name, stages);
            else world.RegisterScene(e.BuildIndex, e.Name, e.Builder);
        }
        world.RegisterScene(Demo.BuildIndex, Demo.Name, Demo.Builder);
        world.RegisterScene(AdsCheck.BuildIndex, AdsCheck.Name, AdsCheck.Builder);
    }

    /// <summary>The game scene with a name ("startup", "park") or a build index written as a number, or null.</summary>
    public static SceneEntry? Find(string nameOrIndex)
    {
        foreach (var e in All)
            if (string.Equals(e.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase) || e.BuildIndex.ToString() == nameOrIndex)
                return e;
        return null;
    }

    /// <summary>The scene to start for a name given on the command line: "game" (the first game scene), "demo", or a game scene's own name.</summary>
    public static SceneEntry? FindStart(string name)
    {
        if (string.Equals(name, "demo", StringComparison.OrdinalIgnoreCase)) return Demo;
        if (string.Equals(name, AdsCheck.Name, StringComparison.OrdinalIgnoreCase)) return AdsCheck;
        if (string.Equals(name, "game", StringComparison.OrdinalIgnoreCase))
        {
            SceneEntry? first = null;
            foreach (var e in All) if (first is null || e.BuildIndex < first.BuildIndex) first = e;
            return first ?? Demo;
        }
        foreach (var e in All) if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }
}
