using System.Globalization;
using Engine.Device;

namespace Engine.Services.Store;

/// <summary>What the stand-in review dialog answers: the player's click, or a set answer at once.</summary>
public enum ReviewAnswer
{
    /// <summary>The dialog waits for the player: "rate" succeeds, "not now" fails.</summary>
    Player,
    /// <summary>The flow completes at once with success.</summary>
    Success,
    /// <summary>The flow completes at once without a review.</summary>
    Failure,
    /// <summary>The launch reports an error; no dialog opens.</summary>
    Error,
}

/// <summary>What the stand-in update check answers.</summary>
public enum UpdateAnswer
{
    /// <summary>The store knows no newer version (the default).</summary>
    None,
    /// <summary>A newer version is on offer; the immediate update is asked for and then fails (there is nothing to install).</summary>
    Available,
    /// <summary>The check itself fails.</summary>
    Fail,
}

/// <summary>
/// How the local store stand-ins behave, and the game's store and privacy addresses. Written on the command
/// line as comma-separated <c>key=value</c> pairs (see <see cref="TryParse"/>); tests set the properties.
/// </summary>
public sealed class StoreStandInSettings
{
    /// <summary>Game seconds from a store request to its answer (at least one tick).</summary>
    public double DelaySeconds { get; set; } = 0.5;
    public UpdateAnswer Update { get; set; } = UpdateAnswer.None;
    /// <summary>The store refuses to prepare a review flow.</summary>
    public bool PrepareFails { get; set; }
    public ReviewAnswer Review { get; set; } = ReviewAnswer.Player;
    /// <summary>The store's public page of an app, to which the app's identifier is added.</summary>
    public string StorePagePrefix { get; set; } = "https://store.example.com/apps/details?id=";
    public string AppId { get; set; } = "com.parktown.game";
    /// <summary>The game's privacy policy, opened from the settings screen.</summary>
    public string PrivacyPolicyUrl { get; set; } = "https://parktown.example.com/privacy";

    /// <summary>The app's page in the store.</summary>
    public string StorePageUrl => StorePagePrefix + AppId;

    public const string Help =
        "delay=SECONDS, update=none|available|fail, prepare=ok|fail, review=player|success|failure|error, privacy=URL, page=URL-PREFIX, app=ID";

    /// <summary>
    /// Reads settings such as <c>update=available,review=failure</c>. Unknown keys and bad values are errors,
    /// and nothing is applied then; addresses must pass the device's web page rules.
    /// </summary>
    public static bool TryParse(string? text, out StoreStandInSettings settings, out string error)
    {
        settings = new StoreStandInSettings();
        if (!SettingsText.TrySplit(text, Help, out var pairs, out error)) return false;
        foreach (var (key, value, original) in pairs)
        {
            switch (key)
            {
                case "delay":
                    if (!SettingsText.TrySeconds(value, out double delay))
                    { error = $"delay must be seconds from 0 to 3600 (got '{value}')"; return false; }
                    settings.DelaySeconds = delay;
                    break;
                case "update":
                    switch (value)
                    {
                        case "none": settings.Update = UpdateAnswer.None; break;
                        case "available": settings.Update = UpdateAnswer.Available; break;
                        case "fail": settings.Update = UpdateAnswer.Fail; break;
                        default: error = $"update must be none, available or fail (got '{value}')"; return false;
                    }
                    break;
                case "prepare":
                    if (value == "fail") settings.PrepareFails = true;
                    else if (value == "ok") settings.PrepareFails = false;
                    else { error = $"prepare must be ok or fail (got '{value}')"; return false; }
                    break;
                case "review":
                    switch (value)
                    {
                        case "player": settings.Review = ReviewAnswer.Player; break;
                        case "success": settings.Review = ReviewAnswer.Success; break;
                        case "failure": settings.Review = ReviewAnswer.Failure; break;
                        case "error": settings.Review = ReviewAnswer.Error; break;
                        default: error = $"review must be player, success, failure or error (got '{value}')"; return false;
                    }
                    break;
                case "privacy":
                    if (!UrlPolicy.TryAccept(original, out var privacy, out var why)) { error = $"privacy: {why}"; return false; }
                    settings.PrivacyPolicyUrl = privacy;
                    break;
                case "page":
                    if (!UrlPolicy.TryAccept(original, out _, out var pageWhy)) { error = $"page: {pageWhy}"; return false; }
                    settings.StorePagePrefix = original;
                    break;
                case "app":
                    if (original.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')))
                    { error = $"app must be letters, digits, dots and underscores (got '{original}')"; return false; }
                    settings.AppId = original;
                    break;
                default:
                    error = $"unknown store setting '{key}' (known: {Help})";
                    return false;
            }
        }
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"delay={DelaySeconds},update={Update.ToString().ToLowerInvariant()},prepare={(PrepareFails ? "fail" : "ok")},review={Review.ToString().ToLowerInvariant()}");
}
