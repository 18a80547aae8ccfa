namespace Desktop.Launch;

/// <summary>A window size given as WxH.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>Parses "1280x720" (also with 'X' or '*'); sizes from 320x180 to 16384 on a side.</summary>
    public static bool TryParse(string? text, out WindowSize size, out string error)
    {
        size = Default;
        error = "";
        var parts = (text ?? "").Trim().Split('x', 'X', '*');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h))
        {
            error = $"'{text}' is not a window size; write it as WIDTHxHEIGHT, for example 1280x720";
            return false;
        }
        if (w < 320 || h < 180 || w > 16384 || h > 16384)
        {
            error = $"window size {w}x{h} is out of range (320x180 up to 16384x16384)";
            return false;
        }
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What the player asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many ticks; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string DataDirectory { get; init; } = Engine.Prefs.DataDirectory.Default();
    public int Seed { get; init; } = 1;
    public bool Offline { get; init; }
    public WindowSize Window { get; init; } = WindowSize.Default;
    public bool Fullscreen { get; init; }
    public string Scene { get; init; } = Content.GameScenes.DefaultStart;
    /// <summary>Draw frames as fast as possible and report frame times instead of playing.</summary>
    public bool BenchRender { get; init; }
    /// <summary>Check a PNG for content (not missing, not one flat colour) and exit.</summary>
    public string? CheckPng { get; init; }
    public bool NoSound { get; init; }
    /// <summary>Check this scene's content (or "all") headless, print the findings and exit.</summary>
    public string? CheckScene { get; init; }
    /// <summary>How the stand-in ad networks behave (--ads); null keeps their defaults.</summary>
    public Engine.Services.Ads.AdStandInSettings? Ads { get; init; }
    /// <summary>Measure the park's frame with and without the ground shadows and the gate's fade (--bench-look).</summary>
    public bool BenchLook { get; init; }
    /// <summary>Play the tutorial by script and save its key moments as pictures into this folder (--tour).</summary>
    public string? TourDirectory { get; init; }
    /// <summary>How the stand-in store behaves (--store); null keeps its defaults.</summary>
    public Engine.Services.Store.StoreStandInSettings? Store { get; init; }
    /// <summary>End the process with an unhandled exception once started (checks the crash log).</summary>
    public bool CrashNow { get; init; }
}
