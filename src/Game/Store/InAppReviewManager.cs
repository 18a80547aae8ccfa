using Engine;
using Engine.Device;
using Engine.Services.Store;

namespace Game;

/// <summary>
/// The store's review prompt (<see cref="Instance"/>). It prepares a review flow at the first frame; the
/// hub's review wait (and a rate control) asks for the prompt, which is shown at most until the player
/// completes one review: that is saved at once under "ReviewSubmitted", so neither the wait nor the control
/// asks again, in this run or any later one. When the prompt cannot be prepared even when asked for, or
/// fails to show, the game's page in the store opens instead.
/// </summary>
public sealed class InAppReviewManager : Component
{
    public const string StoreMissingError = "ReviewManager or PlayReviewInfo is null. Cannot launch review.";

    /// <summary>The first review manager of the world this thread runs; a second one leaves it as it is.</summary>
    public static InAppReviewManager? Instance => Singleton.Of<InAppReviewManager>();

    private IReviewService? _reviewManager;
    private ReviewInfo? _playReviewInfo;
    private Routine? preparation;
    private Routine? launch;

    /// <summary>True while a requested prompt is being prepared or shown.</summary>
    public bool IsLaunching => launch is { IsFinished: false };

    /// <summary>A prepared review flow is waiting to be launched.</summary>
    public bool HasReviewInfo => _playReviewInfo is not null;

    protected override void OnCreate() => Singleton.Serve(this);

    protected override void OnDestroyed() => Singleton.Leave(this);

    protected override void OnFirstFrame()
    {
        preparation = StartRoutine(InitReview(force: false));
        Log.Info("Review Starts");
    }

    private IEnumerator<WaitFor> InitReview(bool force)
    {
        _reviewManager ??= StoreStandIns.ReviewsOf(World);
        var request = _reviewManager.RequestReviewFlow();
        yield return WaitFor.Done(request);
        if (request.Succeeded) _playReviewInfo = request.Result;
        else if (force) DirectlyOpen();
    }

    /// <summary>Asks for the review prompt unless the player has completed a review.</summary>
    public void RequestReviewIfNotReviewed()
    {
        if (HasUserReviewed() || IsLaunching) return;
        launch = StartRoutine(LaunchReview());
    }

    /// <summary>The rate control: the same as <see cref="RequestReviewIfNotReviewed"/>.</summary>
    public void RateAndReview() => RequestReviewIfNotReviewed();

    public bool HasUserReviewed() => Prefs.GetInt(GameConstants.ReviewSubmitted) == 1;

    private IEnumerator<WaitFor> LaunchReview()
    {
        Log.Info("Review Pop Up");
        if (_playReviewInfo is null || _reviewManager is null)
        {
            StopRoutine(preparation);
            preparation = StartRoutine(InitReview(force: true));
            var waiting = preparation;
            yield return WaitFor.Done(waiting);
        }
        if (_playReviewInfo is null || _reviewManager is null)
        {
            Log.Error(StoreMissingError);
            yield break;
        }
        var flow = _reviewManager.LaunchReviewFlow(_playReviewInfo);
        _playReviewInfo = null; // each launch uses it up
        yield return WaitFor.Done(flow);
        if (flow.Error is not null) DirectlyOpen();
        else OnReviewSubmitted(flow.Result ? "Success" : "Failure");
    }

    /// <summary>Records the outcome of a review flow: only "Success" marks the review done, saved at once.</summary>
    public void OnReviewSubmitted(string result)
    {
        if (result == "Success")
        {
            // Saved at once: after a crash the prompt must not come back to a player who has reviewed.
            Prefs.SetInt(GameConstants.ReviewSubmitted, 1);
            Prefs.Save();
            Log.Info("Review Operation Successful");
        }
        else Log.Info("Review Operation UnSuccessful");
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void DirectlyOpen() => DeviceInfo.Of(World).OpenUrl(StoreStandIns.Of(World).Settings.StorePageUrl);
}
