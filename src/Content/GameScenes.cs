using Engine;

namespace Content;

/// <summary>One of the game's scenes: its build index, its name and its builder.</summary>
public sealed record GameSceneEntry(int BuildIndex, string Name, SceneBuilder Builder);

/// <summary>
/// The game's scenes by build index: 0 the start-up scene (splash, loading, the survivors: wallet, ad
/// service, analytics), 1 the park scene. The desktop registers <see cref="All"/> and loads index 0; tests
/// and tools may load either.
/// </summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const int ParkIndex = 1;

    public static readonly IReadOnlyList<GameSceneEntry> All =
    [
        new(StartupIndex, "startup", Startup.StartupScene.Build),
        new(ParkIndex, "park", Park.ParkScene.Build),
    ];

    /// <summary>Registers every game scene with the world under its build index.</summary>
    public static void Register(World world)
    {
        foreach (var e in All) world.RegisterScene(e.BuildIndex, e.Name, e.Builder);
    }

    /// <summary>The entry with a name ("startup", "park") or a build index written as a number, or null.</summary>
    public static GameSceneEntry? Find(string nameOrIndex)
    {
        foreach (var e in All)
            if (string.Equals(e.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase) || e.BuildIndex.ToString() == nameOrIndex)
                return e;
        return null;
    }
}
