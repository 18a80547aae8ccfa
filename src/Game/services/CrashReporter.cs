using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The crash reporter's local stand-in: unhandled exceptions of the process are appended to crash.log in the
/// data directory (time, fatal or not, type, message, stack). The analytics start-up switches on reporting
/// uncaught exceptions as fatal. Safe to use from any thread.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash.log";

    private static CrashReporter? installed;
    private static bool hooked;
    private static readonly object gate = new();
    private volatile bool reportFatal;
    private int recorded;

    public CrashReporter(string? filePath) => FilePath = filePath;

    /// <summary>The log file, or null to count reports only.</summary>
    public string? FilePath { get; }

    /// <summary>Uncaught exceptions are reported as fatal (set by the analytics start-up, from its worker thread).</summary>
    public bool ReportUncaughtExceptionsAsFatal
    {
        get => reportFatal;
        set => reportFatal = value;
    }

    /// <summary>Reports written so far.</summary>
    public int RecordedCount => Volatile.Read(ref recorded);

    /// <summary>Makes this reporter the one that receives the process's unhandled exceptions.</summary>
    public void Install()
    {
        lock (gate)
        {
            installed = this;
            if (hooked) return;
            hooked = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            {
                if (e.ExceptionObject is Exception ex) installed?.Record(ex);
            };
        }
    }

    /// <summary>Appends one report. Never throws: a crash log that cannot be written is lost, not a second crash.</summary>
    public void Record(Exception exception)
    {
        Interlocked.Increment(ref recorded);
        if (FilePath is null) return;
        try
        {
            var text = new StringBuilder()
                .Append(DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture))
                .Append(reportFatal ? " FATAL " : " ERROR ")
                .Append(exception.GetType().FullName).Append(": ").Append(exception.Message).Append('\n')
                .Append(exception.StackTrace).Append("\n\n")
                .ToString();
            lock (gate)
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
                if (dir is not null) Directory.CreateDirectory(dir);
                File.AppendAllText(FilePath, text, LocalAnalyticsSink.FileEncoding);
            }
        }
        catch
        {
            // Nothing sensible is left to do while the process is going down.
        }
    }

    /// <summary>The world's crash reporter, writing to the data directory.</summary>
    public static CrashReporter Of(World world) =>
        world.GetOrAddService(w => new CrashReporter(GameData.Of(w).PathOf(FileName)));
}
