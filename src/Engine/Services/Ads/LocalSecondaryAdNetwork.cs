/*
 * Plays the second ad network locally, reporting to listener objects where the primary one raises
 * events. Initialize, Load and Show are meant to be called in that order: a successful load puts
 * the placement id into a set, and Show takes it out again, so each show needs a load of its own.
 * Delays, failures and outcomes come from the shared AdStandIns settings. Shows that need the
 * screen open the shared overlay with a Showing object, which turns the overlay's close and click
 * into listener calls.
 */
namespace Engine.Services.Ads;

/// <summary>
/// The second ad network's local stand-in: placements load after a delay of game time, a loaded placement
/// shows once on the <see cref="AdOverlay"/>, and the listeners hear of it on the main thread. Placements
/// whose id names a reward ("rewarded" in any case) count down and can be skipped; the others are plain
/// interstitial videos.
/// </summary>
public sealed class LocalSecondaryAdNetwork : ISecondaryAdNetwork
{
    public const double StartSeconds = 0.1;
    public const string NetworkName = "secondary stand-in";

    private readonly AdStandIns standIns;
    /// <summary>
    /// Ids ready to show. As this is a set, loading a placement twice before showing it still
    /// allows one show.
    /// </summary>
    private readonly HashSet<string> loaded = new();
    /// <summary>
    /// True from an accepted Initialize call until its delayed answer.
    /// </summary>
    private bool starting;

    internal LocalSecondaryAdNetwork(AdStandIns standIns) => this.standIns = standIns;

    public bool IsInitialized { get; private set; }
    public bool IsSupported { get; set; } = true;
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public int InitializeCalls { get; private set; }
    public int LoadCount(string placementId) => loadCounts.TryGetValue(placementId, out int n) ? n : 0;
    public int ShowCount { get; private set; }
    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    private readonly Dictionary<string, int> loadCounts = new();

    public static bool IsRewardedPlacement(string placementId) =>
        placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);

    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        InitializeCalls++;
        // Repeated calls are counted but otherwise ignored, and their listeners are not called.
        if (IsInitialized || starting) return;
        starting = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        standIns.Later(StartSeconds, () =>
        {
            // Cleared before the listener is told, so a listener may call Initialize again from
            // its failure callback.
            starting = false;
            if (standIns.Settings.SecondaryStartFails)
            {
                listener.OnInitializationFailed(SecondaryInitializationError.INTERNAL_ERROR, "The stand-in is set to fail its start.");
                return;
            }
            if (string.IsNullOrWhiteSpace(GameId))
            {
                listener.OnInitializationFailed(SecondaryInitializationError.INVALID_ARGUMENT, "The game id is empty.");
                return;
            }
            IsInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ISecondaryLoadListener listener)
    {
        // A null id becomes an empty one because the dictionary below doesn't accept null keys;
        // the delayed check then reports it as an invalid argument.
        placementId ??= "";
        loadCounts[placementId] = LoadCount(placementId) + 1;
        standIns.Later(standIns.Settings.LoadDelaySeconds, () =>
        {
            // Checked when the delay ends, so a load requested during the start can succeed: with
            // a load delay of 0.5 seconds, the start at 0.1 is already over.
            if (!IsInitialized)
            {
                listener.OnSecondaryAdFailedToLoad(placementId, SecondaryLoadError.INITIALIZE_FAILED, "The network has not started.");
                return;
            }
            if (placementId.Length == 0)
            {
                listener.OnSecondaryAdFailedToLoad(placementId, SecondaryLoadError.INVALID_ARGUMENT, "The placement id is empty.");
                return;
            }
            if (!standIns.Fills(out var error))
            {
                // SecondaryLoadError has no value for a network fault, so that becomes
                // INTERNAL_ERROR and other refusals become NO_FILL. The message is passed on
                // unchanged.
                var kind = error!.Code == AdError.NetworkError ? SecondaryLoadError.INTERNAL_ERROR : SecondaryLoadError.NO_FILL;
                listener.OnSecondaryAdFailedToLoad(placementId, kind, error.Message);
                return;
            }
            // Added before the listener is told, so it can call Show directly from its loaded
            // callback.
            loaded.Add(placementId);
            listener.OnSecondaryAdLoaded(placementId);
        });
    }

    public void Show(string placementId, ISecondaryShowListener listener)
    {
        placementId ??= "";
        // Counts refused shows as well.
        ShowCount++;
        if (!IsInitialized)
        {
            standIns.Report(() => listener.OnSecondaryAdShowFailure(placementId, SecondaryShowError.NOT_INITIALIZED, "The network has not started."));
            return;
        }
        // Remove tests for the load and uses it up in one step. From here on the placement needs a
        // new Load, whatever the outcome, even when another ad holds the overlay.
        if (!loaded.Remove(placementId))
        {
            standIns.Report(() => listener.OnSecondaryAdShowFailure(placementId, SecondaryShowError.NOT_READY, $"Placement {placementId} is not loaded."));
            return;
        }
        if (standIns.Overlay.IsShowing)
        {
            standIns.Report(() => listener.OnSecondaryAdShowFailure(placementId, SecondaryShowError.ALREADY_SHOWING, "Another ad is showing."));
            return;
        }
        var format = IsRewardedPlacement(placementId) ? AdFormat.SecondaryRewarded : AdFormat.SecondarySimple;
        // Identifies this one show to the overlay, which lets the time-out below tell it from a
        // later show of the same placement.
        var show = new Showing(this, placementId, listener);
        switch (standIns.Settings.Outcome)
        {
            case AdShowOutcome.Fail:
                standIns.Report(() => listener.OnSecondaryAdShowFailure(placementId, SecondaryShowError.VIDEO_PLAYER_ERROR, "The stand-in is set to fail its shows."));
                break;
            case AdShowOutcome.Complete:
            case AdShowOutcome.Skip:
                // Worked out now and captured, so a later change of settings doesn't affect this
                // show.
                var state = standIns.Settings.Outcome == AdShowOutcome.Complete ? SecondaryShowCompletionState.COMPLETED : SecondaryShowCompletionState.SKIPPED;
                standIns.Report(() =>
                {
                    listener.OnSecondaryAdShowStart(placementId);
                    listener.OnSecondaryAdShowComplete(placementId, state);
                });
                break;
            case AdShowOutcome.TimeOut:
                standIns.Overlay.Open(format, placementId, NetworkName, show, stalled: true);
                standIns.Report(() => listener.OnSecondaryAdShowStart(placementId));
                standIns.Later(standIns.Settings.TimeOutSeconds, () =>
                {
                    // If the overlay no longer belongs to this show, its end is not this timer's
                    // to report, and a newer ad must not be closed.
                    if (!standIns.Overlay.IsShownBy(show)) return;
                    standIns.Overlay.CloseFor(show);
                    listener.OnSecondaryAdShowComplete(placementId, SecondaryShowCompletionState.UNKNOWN);
                });
                break;
            // The player decides here: the completion call comes later, through
            // Showing.OverlayClosed.
            default:
                standIns.Overlay.Open(format, placementId, NetworkName, show, stalled: false);
                standIns.Report(() => listener.OnSecondaryAdShowStart(placementId));
                break;
        }
    }

    /// <summary>One show on the overlay: a close completes the video, a skip skips it.</summary>
    private sealed class Showing(LocalSecondaryAdNetwork network, string placementId, ISecondaryShowListener listener) : IAdOverlayClient
    {
        public void OverlayClosed(bool completed)
        {
            // The overlay's flag separates a video watched to its end from a skipped one, which is
            // what a caller checks before granting a reward.
            var state = completed ? SecondaryShowCompletionState.COMPLETED : SecondaryShowCompletionState.SKIPPED;
            network.standIns.Report(() => listener.OnSecondaryAdShowComplete(placementId, state));
        }

        public void OverlayClicked() => network.standIns.Report(() => listener.OnSecondaryAdShowClick(placementId));
    }
}
