namespace Game;

// The game-wide timers: the interstitial wait and the review wait (Timers/GameTimers).
public sealed partial class GameplayScript_Handler
{
    /// <summary>Seconds between the end of one interstitial attempt and the next request.</summary>
    public const float InterstitialWaitSeconds = 60f;
    /// <summary>Seconds after the park scene starts before the review prompt is asked for.</summary>
    public const float ReviewWaitSeconds = 900f;

    private GameTimers? timers;
    private GameTimers Timers => timers ??= new GameTimers(this);

    /// <summary>True while the interstitial wait runs.</summary>
    public bool IsInterstitialWaitRunning => Timers.IsInterstitialWaitRunning;

    /// <summary>True while the review wait runs.</summary>
    public bool IsReviewWaitRunning => Timers.IsReviewWaitRunning;

    /// <summary>
    /// Starts the 60 s interstitial wait. There is only ever one: a new wait replaces the running one, so
    /// the ad service restarting the wait while the first frame's wait still runs never doubles the ads.
    /// </summary>
    public void showInterstitalAd() => Timers.StartInterstitialWait();

    /// <summary>Starts the 900 s review wait when the player has not reviewed yet.</summary>
    public void showRateUsPopUp() => Timers.StartReviewWait();
}
