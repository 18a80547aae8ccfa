using Engine;
using Engine.Device;
using Engine.Prefs;

namespace Desktop.Launch;

/// <summary>
/// One run of the game, window or not: the world with its seed, the preferences file and the log files in
/// the data directory, every scene registered, and the chosen one loaded. <see cref="Close"/> saves.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly StreamWriter? logFile;
    private bool closed;

    public GameSession(LaunchOptions options, TextWriter? console = null)
    {
        Options = options;
        World = new World(options.Seed);
        World.Log.AddSink(new TextLogSink(console ?? Console.Out, LogLevel.Info));
        string? folderProblem = null;
        try { Directory.CreateDirectory(options.DataDirectory); }
        catch (Exception e) { folderProblem = e.Message; }
        try
        {
            logFile = new StreamWriter(new FileStream(Path.Combine(options.DataDirectory, "game.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            World.Log.AddSink(new TextLogSink(logFile, LogLevel.Debug));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Warning($"No log file in {options.DataDirectory}: {e.Message}"); }

        World.Log.Info($"Park Town {Version} starting; data in {options.DataDirectory}, seed {options.Seed}");
        // The game plays without a data folder; saving then reports why it cannot save.
        if (folderProblem is not null) World.Log.Warning($"The data folder {options.DataDirectory} cannot be made: {folderProblem}");

        global::Game.GameData.Of(World).Directory = options.DataDirectory;
        global::Game.CrashReporter.Of(World).Install();
        World.Prefs = new FilePreferences(Path.Combine(options.DataDirectory, "prefs.json"), World.Log);

        var device = DeviceInfo.Of(World);
        device.InternetReachable = !options.Offline;
        device.Version = Version;
        device.VersionCode = VersionCode;
        device.UrlOpener = UrlOpener.Open;
        if (options.Offline) World.Log.Info("Offline: the game is told there is no internet");

        if (options.Ads is { } ads)
        {
            Engine.Services.Ads.AdStandIns.Of(World).Settings = ads;
            World.Log.Info($"Stand-in ad networks: {ads}");
        }

        if (options.Store is { } store)
        {
            Engine.Services.Store.StoreStandIns.Of(World).Settings = store;
            World.Log.Info($"Stand-in store: {store}");
        }

        Content.GameScenes.Register(World);
        var scene = Content.GameScenes.FindStart(options.Scene) ?? Content.GameScenes.Demo;
        World.LoadScene(scene.BuildIndex);
        World.Log.Info(string.Equals(scene.Name, options.Scene, StringComparison.OrdinalIgnoreCase)
            ? $"Scene '{scene.Name}' (build index {scene.BuildIndex}) loaded"
            : $"Scene '{options.Scene}' loaded: it starts with the '{scene.Name}' screens (build index {scene.BuildIndex})");
    }

    public LaunchOptions Options { get; }
    public World World { get; }

    public static string Version =>
        typeof(GameSession).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}" : "1.0";

    /// <summary>The build number: the third part of the executable's version.</summary>
    public static int VersionCode =>
        typeof(GameSession).Assembly.GetName().Version is { Build: >= 0 } v ? v.Build : 0;

    /// <summary>Saves the preferences (a normal exit, a closed window and a quit signal all come here) and closes the log.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        try
        {
            // Between ticks a save is written at once; a tick cut short by an exception is closed first.
            World.Prefs.EndTick();
            World.Prefs.Save();
            if (World.Prefs.SaveProblem is not null) World.Log.Warning("Closing without the latest progress: it could not be saved (said above)");
        }
        catch (Exception e) { World.Log.Error($"Saving preferences failed: {e.Message}"); }
        World.Log.Info($"Closed after {World.Tick} ticks; peak memory {Environment.WorkingSet / (1024 * 1024)} MB now, {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB at most");
        logFile?.Dispose();
    }

    public void Dispose() => Close();
}

/// <summary>Opens web pages in the system's browser, started directly with the address as its one argument (no shell).</summary>
internal static class UrlOpener
{
    public static void Open(string url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        System.Diagnostics.Process.Start(start)?.Dispose();
    }
}
