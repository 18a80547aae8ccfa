using Engine;

namespace Game;

/// <summary>
/// Where the game keeps its files besides the preference store (the analytics log, the crash log). The
/// desktop sets it to the data directory; when it is not set the services keep their records in memory.
/// </summary>
public sealed class GameData
{
    /// <summary>The data directory, or null for none.</summary>
    public string? Directory;

    public static GameData Of(World world) => world.GetOrAddService(_ => new GameData());

    /// <summary>A file in the data directory, or null when there is none.</summary>
    public string? PathOf(string fileName) => string.IsNullOrEmpty(Directory) ? null : Path.Combine(Directory, fileName);
}
