/*
 * Turns the argument array into either a set of launch options or a list of worded errors, without
 * starting anything itself. Parse builds a root command from the shared option fields, answers
 * help and version requests first, then stops on the library's own errors, and only then checks
 * the values one by one. Each check that passes replaces the options with a changed copy, and each
 * that fails adds a message, so one run can report several bad values. Order matters in places:
 * the screenshot step reads the frame count that the frames step may have set. FileAbove supports
 * the data folder check by looking for a file in the path's ancestors.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Desktop.Launch;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or errors (exit code 2).</summary>
public sealed record ParsedCommandLine(LaunchOptions? Options, IReadOnlyList<string> Errors, bool HelpShown, bool VersionShown = false)
{
    /// <summary>Help or the version was printed: nothing to run, exit 0.</summary>
    public bool Answered => HelpShown || VersionShown;

    /// <summary>
    /// Also false after help or the version was printed, because Options is null then; test
    /// Answered first to tell that apart from bad arguments.
    /// </summary>
    public bool IsValid => Options is not null && Errors.Count == 0;
}

/// <summary>
/// The executable's options. Every bad value is reported in words, with exit code 2:
/// <c>--headless --frames N --screenshot PATH --data-dir DIR --seed N --offline --window WxH --fullscreen --scene NAME --ads SETTINGS --store SETTINGS</c>.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Parse only returns the errors; ending the process with this code is left to the caller.
    /// </summary>
    public const int ExitBadArguments = 2;

    /// <summary>
    /// These fields are also the keys by which Parse reads the values back, so the instances added
    /// in Build must be the ones passed to GetValue.
    /// </summary>
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run the simulation without a window" };
    /// <summary>
    /// Taken as text rather than a number, so that Parse can word the error itself; null means the
    /// option was not given. The seed and window size work the same way.
    /// </summary>
    private static readonly Option<string?> Frames = new("--frames") { Description = "Stop after N ticks (1/60 s each)", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to PATH and exit (after --frames, default 120)", HelpName = "PATH" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for saves, logs and analytics (default: the XDG data folder)", HelpName = "DIR" };
    private static readonly Option<string?> Seed = new("--seed") { Description = "Seed of the game's random numbers", HelpName = "N" };
    private static readonly Option<bool> Offline = new("--offline") { Description = "Report no internet connection to the game" };
    private static readonly Option<string?> Window = new("--window") { Description = "Window size, for example 1280x720", HelpName = "WxH" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
    private static readonly Option<string?> Scene = new("--scene") { Description = $"Scene to start: {string.Join(", ", Content.GameScenes.StartNames)} (default {Content.GameScenes.DefaultStart})", HelpName = "NAME" };
    private static readonly Option<bool> BenchRender = new("--bench-render") { Description = "Measure the full park: the frame against raylib's own instanced drawing of its shapes, the loop, memory" };
    private static readonly Option<string?> CheckPng = new("--check-png") { Description = "Check that a PNG exists and is not one flat colour, then exit", HelpName = "PATH" };
    private static readonly Option<bool> NoSound = new("--no-sound") { Description = "Do not open the sound device (for machines without sound)" };
    private static readonly Option<string?> CheckScene = new("--check-scene") { Description = $"Check a scene's content headless and print each finding: {string.Join(", ", Desktop.Tools.SceneCheckCommand.Names)}", HelpName = "NAME" };
    private static readonly Option<string?> Store = new("--store") { Description = "How the stand-in store behaves, and the game's store and privacy addresses: " + Engine.Services.Store.StoreStandInSettings.Help, HelpName = "SETTINGS" };
    private static readonly Option<string?> Ads = new("--ads") { Description = "How the stand-in ad networks behave: " + Engine.Services.Ads.AdStandInSettings.Help, HelpName = "SETTINGS" };
    /// <summary>Not listed: ends the process with an unhandled exception once the game has started, to check crash.log.</summary>
    private static readonly Option<string?> Tour = new("--tour") { Description = "Play the tutorial by script in the window and save its eight key moments as PNGs into DIR", HelpName = "DIR" };
    private static readonly Option<bool> BenchLook = new("--bench-look") { Description = "Measure the park's frame with and without the ground shadows and the gate's fade" };
    private static readonly Option<bool> CrashNow = new("--crash-now") { Hidden = true };

    /// <summary>
    /// Makes a new root for each Parse while the option objects are shared. An option declared
    /// above but left out of this array would be reported as unrecognized when typed.
    /// </summary>
    private static RootCommand Build()
    {
        var root = new RootCommand("Park Town: build and run a theme park.");
        foreach (var o in new Option[] { Headless, Frames, Screenshot, DataDir, Seed, Offline, Window, Fullscreen, Scene, BenchRender, CheckPng, NoSound, CheckScene, Ads, Store, Tour, BenchLook, CrashNow })
            root.Options.Add(o);
        return root;
    }

    /// <summary>Reads the arguments; help text goes to <paramref name="output"/> (the console when null).</summary>
    public static ParsedCommandLine Parse(string[] args, TextWriter? output = null)
    {
        var root = Build();
        var result = root.Parse(args);
        // Help is answered before any error is looked at, so "--help --frames x" prints the help
        // and the bad frame count is never examined.
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out });
            return new ParsedCommandLine(null, [], true);
        }
        // The root command has a --version of its own; it prints the game's version here, not the library's.
        if (root.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) is not null)
        {
            (output ?? Console.Out).WriteLine($"Park Town {GameSession.Version}");
            return new ParsedCommandLine(null, [], false, VersionShown: true);
        }
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        // Errors from the library, such as an unknown option, end the reading here, so the value
        // checks below run only on a command line it accepted.
        if (errors.Count > 0) return new ParsedCommandLine(null, errors, false);

        var options = new LaunchOptions();
        bool headless = result.GetValue(Headless);
        // Flags that were not given read as false. Their conflicts with headless are checked near
        // the end of the method.
        options = options with { Headless = headless, Offline = result.GetValue(Offline), Fullscreen = result.GetValue(Fullscreen), BenchRender = result.GetValue(BenchRender), NoSound = result.GetValue(NoSound), CrashNow = result.GetValue(CrashNow) };

        if (result.GetValue(Frames) is { } framesText)
        {
            // Only digits with an optional leading sign pass, whatever the system's language:
            // "1.5", "1,000" and 3000000000 (too large for an int) fail here. "-5" parses and gets
            // the range message of the next branch instead.
            if (!int.TryParse(framesText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int frames)) errors.Add($"--frames needs a whole number from 1 up (got '{framesText}')");
            else if (frames < 1) errors.Add($"--frames must be at least 1 (got {frames}); it needs a whole number from 1 up");
            else options = options with { Frames = frames };
        }
        if (result.GetValue(Seed) is { } seedText)
        {
            // Zero and negative seeds are accepted; 2147483648 is refused because it overflows an
            // int.
            if (int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) options = options with { Seed = seed };
            else errors.Add($"--seed needs a whole number (got '{seedText}')");
        }
        if (result.GetValue(Window) is { } window)
        {
            if (WindowSize.TryParse(window, out var size, out var error)) options = options with { Window = size };
            else errors.Add($"--window: {error}");
        }
        if (result.GetValue(DataDir) is { } dir)
        {
            // The blank test comes first because GetFullPath throws on an empty path. A folder
            // that does not exist yet is accepted, and the stored path is absolute, so a later
            // change of the working directory does not move it.
            if (string.IsNullOrWhiteSpace(dir)) errors.Add("--data-dir needs a folder");
            else if (File.Exists(dir)) errors.Add($"--data-dir: '{dir}' is a file, not a folder");
            else if (FileAbove(dir) is { } file) errors.Add($"--data-dir: '{dir}' is inside '{file}', which is a file, not a folder");
            else options = options with { DataDirectory = Path.GetFullPath(dir) };
        }
        if (result.GetValue(Scene) is { } scene)
        {
            // Kept in lower case however it was typed; GameSession looks the name up again and
            // compares it ignoring case.
            if (Content.GameScenes.FindStart(scene) is null) errors.Add($"--scene: no scene named '{scene}' (choose from {string.Join(", ", Content.GameScenes.StartNames)})");
            else options = options with { Scene = scene.ToLowerInvariant() };
        }
        if (result.GetValue(Screenshot) is { } shot)
        {
            // Without --frames the count becomes 120, which is 2 seconds at 60 ticks a second;
            // with "--frames 30" it stays 30. An existing file at the path is no error, only a
            // folder is.
            if (string.IsNullOrWhiteSpace(shot)) errors.Add("--screenshot needs a file path");
            else if (Directory.Exists(shot)) errors.Add($"--screenshot: '{shot}' is a folder; give a file name such as shot.png");
            else if (headless) errors.Add("--screenshot needs a window; it cannot be combined with --headless");
            else options = options with { ScreenshotPath = Path.GetFullPath(shot), Frames = options.Frames ?? 120 };
        }
        if (result.GetValue(CheckPng) is { } png)
        {
            // Whether the file exists is not tested here, and the path is kept as typed.
            if (string.IsNullOrWhiteSpace(png)) errors.Add("--check-png needs a file path");
            else options = options with { CheckPng = png };
        }
        if (result.GetValue(CheckScene) is { } checkScene) options = options with { CheckScene = checkScene };
        if (result.GetValue(Ads) is { } ads)
        {
            if (Engine.Services.Ads.AdStandInSettings.TryParse(ads, out var adSettings, out var adError)) options = options with { Ads = adSettings };
            else errors.Add($"--ads: {adError}");
        }
        if (result.GetValue(Tour) is { } tour)
        {
            // The folder need not exist yet; only a blank path, an existing file or a headless run
            // is refused.
            if (string.IsNullOrWhiteSpace(tour)) errors.Add("--tour needs a folder for its pictures");
            else if (File.Exists(tour)) errors.Add($"--tour: '{tour}' is a file, not a folder");
            else if (headless) errors.Add("--tour needs a window; it cannot be combined with --headless");
            else options = options with { TourDirectory = Path.GetFullPath(tour) };
        }
        if (result.GetValue(Store) is { } store)
        {
            if (Engine.Services.Store.StoreStandInSettings.TryParse(store, out var storeSettings, out var storeError)) options = options with { Store = storeSettings };
            else errors.Add($"--store: {storeError}");
        }
        // Fullscreen and the render benchmark were copied into the options with the other flags,
        // so their conflict is read from there.
        if (headless && options.Fullscreen) errors.Add("--fullscreen needs a window; it cannot be combined with --headless");
        if (result.GetValue(BenchLook))
        {
            if (headless) errors.Add("--bench-look needs a window; it cannot be combined with --headless");
            else options = options with { BenchLook = true };
        }
        if (headless && options.BenchRender) errors.Add("--bench-render needs a window; it cannot be combined with --headless");
        // A single error drops all the options, so values that passed their checks never reach the
        // caller beside a failed one.
        return new ParsedCommandLine(errors.Count == 0 ? options : null, errors, false);
    }

    /// <summary>The nearest existing ancestor of <paramref name="dir"/> when it is a file (the folder could never be made).</summary>
    internal static string? FileAbove(string dir)
    {
        try
        {
            // Starts at the parent, so the caller tests the path itself. For "/a/b.txt/c/d" with
            // b.txt a file, "/a/b.txt/c" is neither file nor folder, then "/a/b.txt" is returned.
            // GetDirectoryName gives null at the root, which ends the loop.
            for (var at = Path.GetDirectoryName(Path.GetFullPath(dir)); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
            {
                // Whatever lies above an existing folder must be folders too, so the search can
                // stop.
                if (Directory.Exists(at)) return null;
                if (File.Exists(at)) return at;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Security.SecurityException) { }
        // Reached when no ancestor exists or the path could not be examined; null means no file
        // was found, not that the folder can be made.
        return null;
    }
}
