using System.Globalization;

namespace Engine.Services.Ads;

/// <summary>How a shown stand-in ad ends: by the player's clicks, or by itself with a set outcome.</summary>
public enum AdShowOutcome
{
    /// <summary>The overlay waits for the player: skip (rewarded, before the countdown ends) or close.</summary>
    Player,
    /// <summary>Watched to the end at once: rewarded ads grant their reward.</summary>
    Complete,
    /// <summary>Closed at once before the end: no reward.</summary>
    Skip,
    /// <summary>The show fails: the ad never opens.</summary>
    Fail,
    /// <summary>The overlay opens but the video never plays; after <see cref="AdStandInSettings.TimeOutSeconds"/> the network gives up.</summary>
    TimeOut,
}

/// <summary>
/// How the local stand-in ad networks behave. Written on the command line as comma-separated
/// <c>key=value</c> pairs (see <see cref="TryParse"/>); tests set the properties directly.
/// </summary>
public sealed class AdStandInSettings
{
    /// <summary>Game seconds from a load request to its answer (at least one tick).</summary>
    public double LoadDelaySeconds { get; set; } = 1.0;
    /// <summary>The share of loads that get an ad, 0..1; 1 always fills and 0 never does.</summary>
    public double FillRate { get; set; } = 1.0;
    public AdShowOutcome Outcome { get; set; } = AdShowOutcome.Player;
    /// <summary>Report the events of a show inside the call that caused them (the show, the click) rather than on the next tick.</summary>
    public bool ReportInsideShow { get; set; }
    public double TimeOutSeconds { get; set; } = 10.0;
    /// <summary>The primary network hands over no status when it starts.</summary>
    public bool PrimaryStartFails { get; set; }
    /// <summary>The second network reports a failed start.</summary>
    public bool SecondaryStartFails { get; set; }
    /// <summary>Seconds before a rewarded ad's close button appears (it grants the reward).</summary>
    public double RewardedSeconds { get; set; } = 5.0;
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialSeconds { get; set; } = 2.0;

    public const string Help =
        "delay=SECONDS, fill=0..1, show=player|complete|skip|fail|timeout, report=show|tick, timeout=SECONDS, start=ok|fail, secondary=ok|fail";

    /// <summary>
    /// Reads settings such as <c>delay=0.5,fill=0.8,show=skip,report=show</c>. Keys: delay, fill, show,
    /// report, timeout, start, secondary (see <see cref="Help"/>). Unknown keys and bad values are errors,
    /// and nothing is applied then.
    /// </summary>
    public static bool TryParse(string? text, out AdStandInSettings settings, out string error)
    {
        settings = new AdStandInSettings();
        if (!SettingsText.TrySplit(text, Help, out var pairs, out error)) return false;
        foreach (var (key, value, _) in pairs)
        {
            switch (key)
            {
                case "delay":
                    if (!SettingsText.TrySeconds(value, out double delay)) { error = $"delay must be seconds from 0 to 3600 (got '{value}')"; return false; }
                    settings.LoadDelaySeconds = delay;
                    break;
                case "timeout":
                    if (!SettingsText.TrySeconds(value, out double timeout)) { error = $"timeout must be seconds from 0 to 3600 (got '{value}')"; return false; }
                    settings.TimeOutSeconds = timeout;
                    break;
                case "fill":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double fill) || !(fill >= 0 && fill <= 1))
                    { error = $"fill must be a share from 0 to 1 (got '{value}')"; return false; }
                    settings.FillRate = fill;
                    break;
                case "show":
                    switch (value)
                    {
                        case "player": settings.Outcome = AdShowOutcome.Player; break;
                        case "complete": settings.Outcome = AdShowOutcome.Complete; break;
                        case "skip": settings.Outcome = AdShowOutcome.Skip; break;
                        case "fail": settings.Outcome = AdShowOutcome.Fail; break;
                        case "timeout": settings.Outcome = AdShowOutcome.TimeOut; break;
                        default: error = $"show must be player, complete, skip, fail or timeout (got '{value}')"; return false;
                    }
                    break;
                case "report":
                    if (value == "show") settings.ReportInsideShow = true;
                    else if (value == "tick") settings.ReportInsideShow = false;
                    else { error = $"report must be show or tick (got '{value}')"; return false; }
                    break;
                case "start":
                case "secondary":
                    bool fails;
                    if (value == "fail") fails = true;
                    else if (value == "ok") fails = false;
                    else { error = $"{key} must be ok or fail (got '{value}')"; return false; }
                    if (key == "start") settings.PrimaryStartFails = fails;
                    else settings.SecondaryStartFails = fails;
                    break;
                default:
                    error = $"unknown ad setting '{key}' (known: {Help})";
                    return false;
            }
        }
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"delay={LoadDelaySeconds},fill={FillRate},show={Outcome.ToString().ToLowerInvariant()},report={(ReportInsideShow ? "show" : "tick")},timeout={TimeOutSeconds},start={(PrimaryStartFails ? "fail" : "ok")},secondary={(SecondaryStartFails ? "fail" : "ok")}");
}
