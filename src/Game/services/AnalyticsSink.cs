using System.Text;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    /// <summary>Records one named event at a game time (seconds since the game started).</summary>
    void Send(double time, string name);
}

/// <summary>One recorded analytics event.</summary>
public readonly record struct AnalyticsEvent(double Time, string Name);

/// <summary>
/// The local analytics sink: each event is appended as one JSON line ({"time":..,"name":..}) to
/// analytics.jsonl in the data directory, and kept in memory (the most recent ones) for tests and tools.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    /// <summary>How many events are kept in memory; older ones are dropped from memory, not from the file.</summary>
    public const int MemoryLimit = 4096;

    private readonly List<AnalyticsEvent> events = new();

    public LocalAnalyticsSink(string? filePath) => FilePath = filePath;

    /// <summary>The file events are appended to, or null for memory only.</summary>
    public string? FilePath { get; }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Send(double time, string name)
    {
        if (events.Count >= MemoryLimit) events.RemoveAt(0);
        events.Add(new AnalyticsEvent(time, name));
        if (FilePath is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is not null) System.IO.Directory.CreateDirectory(dir);
        File.AppendAllText(FilePath, ToJsonLine(time, name), Encoding.UTF8);
    }

    /// <summary>The event as one line of JSON, newline included.</summary>
    public static string ToJsonLine(double time, string name)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(time, 4));
            w.WriteString("name", name);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The world's analytics sink: the one a host set, else a local sink writing to the data directory.</summary>
    public static IAnalyticsSink Of(World world) =>
        world.GetOrAddService<IAnalyticsSink>(w => new LocalAnalyticsSink(GameData.Of(w).PathOf(FileName)));
}
