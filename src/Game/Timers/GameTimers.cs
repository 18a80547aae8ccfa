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
        hub.StartRoutine(ref interstitialWait, WaitForInterstitial());
    }

    private readonly RoutineBodies<InterstitialWait> interstitialWaits = new();

    /// <summary>The 60 s wait, then the ads' interstitial countdown. Its body is reused.</summary>
    private InterstitialWait WaitForInterstitial() => interstitialWaits.Rent();

    private sealed class InterstitialWait : RoutineBody
    {
        private static readonly WaitFor Wait = WaitFor.Seconds(GameplayScript_Handler.InterstitialWaitSeconds);

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = Wait;
                return true;
            }
            var ads = AdsManager.Instance;
            if (ads.Exists()) ads.ShowMediationInterstitialAd();
            return false;
        }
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
