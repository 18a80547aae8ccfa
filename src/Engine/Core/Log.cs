namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(long Tick, LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Keeps every entry in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries => entries;
    public void Write(in LogEntry entry) => entries.Add(entry);
    public void Clear() => entries.Clear();
    public bool Contains(string text, LogLevel? level = null) =>
        entries.Exists(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    public int Count(string text) => entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>Writes entries to a text writer (the console by default).</summary>
public sealed class TextLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        writer.WriteLine($"[{entry.Tick,7}] {entry.Level,-7} {entry.Message}");
    }
}

/// <summary>
/// The game's log. <see cref="Enabled"/> is the switch the start-up scene flips; while it is off
/// nothing reaches the sinks. Formatting happens only when an entry is written.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<long> tick;

    public Log(Func<long>? tickSource = null) => tick = tickSource ?? (() => 0);

    public bool Enabled { get; set; } = true;
    public LogLevel Minimum { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled || level < Minimum || sinks.Count == 0) return;
        var entry = new LogEntry(tick(), level, message);
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }
}
