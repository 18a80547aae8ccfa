using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Game;

/// <summary>One recorded analytics event.</summary>
public readonly record struct AnalyticsEvent(double Time, string Name);

/// <summary>
/// The local analytics sink: each event is appended as one JSON line ({"time":..,"name":..}, the time in game
/// seconds) to analytics.jsonl in the data directory, and kept in memory (the most recent ones) for tests.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    /// <summary>How many events are kept in memory; older ones leave memory, not the file.</summary>
    public const int MemoryLimit = 4096;

    /// <summary>UTF-8 without a byte order mark: JSON lines readers refuse one.</summary>
    public static readonly Encoding FileEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly List<AnalyticsEvent> events = new();
    private readonly Func<double> clock;
    private readonly Log? log;
    private string? failure;

    public LocalAnalyticsSink(string? filePath, Func<double> clock, Log? log = null)
    {
        FilePath = filePath;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The file events are appended to, or null for memory only.</summary>
    public string? FilePath { get; }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void Send(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        double time = clock();
        if (events.Count >= MemoryLimit) events.RemoveAt(0);
        events.Add(new AnalyticsEvent(time, name));
        if (FilePath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.AppendAllText(FilePath, ToJsonLine(time, name, parameters), FileEncoding);
            failure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The event stays in memory; the game goes on. Said once per kind of failure.
            if (failure != e.Message) log?.Warning($"Analytics not written to {FilePath}: {e.Message}");
            failure = e.Message;
        }
    }

    /// <summary>The event as one line of JSON, newline included.</summary>
    public static string ToJsonLine(double time, string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(time, 4));
            w.WriteString("name", name);
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("parameters");
                foreach (var (k, v) in parameters) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The world's analytics sink: the one a host set, else a local sink writing to the data directory.</summary>
    public static IAnalyticsSink Of(World world) =>
        world.GetOrAddService<IAnalyticsSink>(w => new LocalAnalyticsSink(GameData.Of(w).PathOf(FileName), () => w.Time, w.Log));
}
