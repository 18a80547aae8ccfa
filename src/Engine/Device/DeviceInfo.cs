namespace Engine.Device;

/// <summary>The strength of a haptic pulse.</summary>
public enum HapticImpact { Light, Soft }

/// <summary>
/// What the game may ask about the machine it runs on, and the few things it may ask of it. Values the
/// desktop knows (the version, the web page opener, --offline) are set by it; tests set them directly.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>The memory reported when the system does not tell: enough for every feature.</summary>
    public const int FallbackMemoryMB = 4096;

    private readonly Log log;
    private int? measuredMemory;

    public DeviceInfo(Log log) => this.log = log;

    public static DeviceInfo Of(World world) => world.GetOrAddService(w => new DeviceInfo(w.Log));

    /// <summary>Whether the internet can be reached; reachable unless set otherwise (the desktop's --offline).</summary>
    public bool InternetReachable { get; set; } = true;

    /// <summary>A setting that replaces the measured system memory (tests, and the command line).</summary>
    public int? MemoryOverrideMB { get; set; }

    /// <summary>Where the memory figure is read from: the text of /proc/meminfo, or null when there is none.</summary>
    public Func<string?> MemInfoReader { get; set; } = MemInfo.ReadProcMemInfo;

    /// <summary>System memory in megabytes: the override, else MemTotal of the system (read once), else <see cref="FallbackMemoryMB"/>.</summary>
    public int SystemMemoryMB
    {
        get
        {
            if (MemoryOverrideMB is { } o) return o;
            if (measuredMemory is null)
            {
                string? text = null;
                try { text = MemInfoReader(); }
                catch (Exception e) { log.Warning($"Reading system memory failed: {e.Message}"); }
                int? mb = MemInfo.ParseTotalMB(text);
                if (mb is null) log.Info($"System memory unknown; assuming {FallbackMemoryMB} MB");
                measuredMemory = mb ?? FallbackMemoryMB;
            }
            return measuredMemory.Value;
        }
    }

    /// <summary>The application's version string, as shown on the settings screen (for example "1.2").</summary>
    public string Version { get; set; } = "1.0";

    /// <summary>
    /// The application's build number, shown after the version: the third part of the program's version
    /// unless the host sets it; null when neither tells.
    /// </summary>
    public int? VersionCode { get; set; } = BuildNumberOfProgram();

    private static int? BuildNumberOfProgram() =>
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version is { Build: >= 0 } v ? v.Build : null;

    /// <summary>
    /// Starts the system's web browser on an absolute http or https address; set by the desktop, which must start
    /// the browser directly (never through a shell). Without it, addresses are only logged.
    /// </summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Opens a web page. Only absolute http and https addresses without spaces, quotes or shell characters go
    /// to <see cref="UrlOpener"/>; anything else is refused and logged. True when the opener was called.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!UrlPolicy.TryAccept(url, out var accepted, out var reason))
        {
            log.Warning($"OpenUrl refused '{UrlPolicy.Printable(url)}': {reason}");
            return false;
        }
        if (UrlOpener is null)
        {
            log.Info($"OpenUrl {accepted} (no browser opener on this host)");
            return false;
        }
        try
        {
            UrlOpener(accepted);
            log.Info($"OpenUrl {accepted}");
            return true;
        }
        catch (Exception e)
        {
            log.Error($"OpenUrl {accepted} failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    private bool keepScreenAwake;

    /// <summary>Keep the display from sleeping while the game runs (the desktop may honour it).</summary>
    public bool KeepScreenAwake
    {
        get => keepScreenAwake;
        set
        {
            if (keepScreenAwake == value) return;
            keepScreenAwake = value;
            log.Debug($"keep screen awake: {value}");
        }
    }

    /// <summary>How many haptic pulses were asked for (the desktop has no motor; tests count them).</summary>
    public int HapticCount { get; private set; }

    public void Haptic(HapticImpact impact)
    {
        HapticCount++;
        // Fixed texts: a pulse at every payment formats nothing.
        log.Debug(impact switch
        {
            HapticImpact.Light => "haptic: light impact",
            HapticImpact.Soft => "haptic: soft impact",
            _ => $"haptic: {impact.ToString().ToLowerInvariant()} impact",
        });
    }

    public void HapticLight() => Haptic(HapticImpact.Light);
    public void HapticSoft() => Haptic(HapticImpact.Soft);
}
