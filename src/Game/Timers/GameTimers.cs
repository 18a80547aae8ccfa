using Engine;

namespace Game;

/// <summary>
/// The game-wide waits the hub keeps: the interstitial wait (one at a time; a new one replaces the running
/// one) and the review wait, after which the hub's review step runs.
/// </summary>
internal sealed class GameTimers(GameplayScript_Handler hub)
{
    private Routine? interstitialWait;
    private Routine? reviewWait;

    public bool IsInterstitialWaitRunning => interstitialWait is { IsFinished: false };
    public bool IsReviewWaitRunning => reviewWait is { IsFinished: false };

    public void StartInterstitialWait()
    {
        hub.StopRoutine(interstitialWait);
        interstitialWait = hub.StartRoutine(WaitForInterstitial());
    }

    private static IEnumerator<WaitFor> WaitForInterstitial()
    {
        yield return WaitFor.Seconds(GameplayScript_Handler.InterstitialWaitSeconds);
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads.ShowMediationInterstitialAd();
    }

    public void StartReviewWait()
    {
        if (hub.Prefs.GetInt(GameConstants.ReviewSubmitted) != 0) return;
        hub.StopRoutine(reviewWait);
        reviewWait = hub.StartRoutine(WaitForReview());
    }

    private IEnumerator<WaitFor> WaitForReview()
    {
        yield return WaitFor.Seconds(GameplayScript_Handler.ReviewWaitSeconds);
        hub.ReviewDue.Run(hub.Log);
    }
}
