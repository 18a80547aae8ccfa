using Engine;

namespace Game;

// The game-wide timers: the interstitial wait and the review wait.
public sealed partial class GameplayScript_Handler
{
    /// <summary>Seconds between the end of one interstitial attempt and the next request.</summary>
    public const float InterstitialWaitSeconds = 60f;
    /// <summary>Seconds after the park scene starts before the review prompt is asked for.</summary>
    public const float ReviewWaitSeconds = 900f;

    private Routine? interstitialWait;
    private Routine? reviewWait;

    /// <summary>True while the interstitial wait runs.</summary>
    public bool IsInterstitialWaitRunning => interstitialWait is { IsFinished: false };

    /// <summary>True while the review wait runs.</summary>
    public bool IsReviewWaitRunning => reviewWait is { IsFinished: false };

    /// <summary>
    /// Starts the 60 s interstitial wait. There is only ever one: a new wait replaces the running one, so
    /// the ad service restarting the wait while the first frame's wait still runs never doubles the ads.
    /// </summary>
    public void showInterstitalAd()
    {
        StopRoutine(interstitialWait);
        interstitialWait = StartRoutine(WaitForInterstitial());
    }

    private IEnumerator<WaitFor> WaitForInterstitial()
    {
        yield return WaitFor.Seconds(InterstitialWaitSeconds);
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads!.ShowMediationInterstitialAd();
    }

    /// <summary>Starts the 900 s review wait when the player has not reviewed yet.</summary>
    public void showRateUsPopUp()
    {
        if (Prefs.GetInt(GameConstants.ReviewSubmitted) != 0) return;
        StopRoutine(reviewWait);
        reviewWait = StartRoutine(WaitForReview());
    }

    private IEnumerator<WaitFor> WaitForReview()
    {
        yield return WaitFor.Seconds(ReviewWaitSeconds);
        ReviewDue.Run(Log);
    }
}
