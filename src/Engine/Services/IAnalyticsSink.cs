namespace Engine.Services;

/// <summary>
/// Where the game's analytics events go: a named event with optional parameters. The game's stand-in writes
/// them to a file in the data directory and keeps them in memory for tests.
/// </summary>
public interface IAnalyticsSink
{
    void Send(string name, IReadOnlyDictionary<string, string>? parameters = null);
}
