using Engine.Prefs;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window: register scenes, load one, step ticks, and read the log.
/// Tests and the executable's --headless mode use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 1, IPreferences? prefs = null, string? dataDirectory = null)
    {
        World = new World(seed, prefs ?? new MemoryPreferences());
        DataDirectory = dataDirectory;
        World.Log.AddSink(LogSink);
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; } = new();
    public string? DataDirectory { get; }
    public IPreferences Prefs => World.Prefs;
    public long Tick => World.Tick;
    public double Time => World.Time;

    public HeadlessHost Register(int buildIndex, string name, SceneBuilder builder)
    {
        World.RegisterScene(buildIndex, name, builder);
        return this;
    }

    /// <summary>Registers a builder as scene 0 and loads it.</summary>
    public HeadlessHost Load(SceneBuilder builder, string name = "fixture")
    {
        World.RegisterScene(0, name, builder);
        World.LoadScene(0);
        return this;
    }

    public HeadlessHost LoadScene(int buildIndex)
    {
        World.LoadScene(buildIndex);
        return this;
    }

    public void Step(int ticks = 1)
    {
        for (int i = 0; i < ticks; i++) World.Step();
    }

    public void RunFor(double seconds) => Step((int)World.TicksFor(seconds));

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        long limit = World.Tick + World.TicksFor(maxSeconds);
        while (!condition())
        {
            if (World.Tick >= limit) return false;
            World.Step();
        }
        return true;
    }

    public IReadOnlyList<LogEntry> LogEntries => LogSink.Entries;

    public IEnumerable<LogEntry> Errors => LogSink.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() { }
}
