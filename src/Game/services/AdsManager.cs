using Engine;

namespace Game;

/// <summary>
/// The ad service (<see cref="Instance"/>), created in the start-up scene and kept across the scene load; a
/// second copy destroys itself. It carries the analytics front <see cref="CustomAnalytics"/>; senders outside
/// it test <see cref="Instance"/> for absence and skip their event when it is missing. The ad formats plug
/// in through the partial hooks at the end.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>The live ad service.</summary>
    public static AdsManager? Instance => Singleton.Of<AdsManager>();

    /// <summary>How many interstitials were asked for since the service started.</summary>
    public int InterstitialRequests { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Serve(this))
        {
            Destroy(Object);
            return;
        }
        Object.KeepAcrossSceneLoads();
    }

    /// <summary>
    /// Sends one analytics event by name. Whatever goes wrong in the sink is swallowed: the game never learns
    /// whether an event was delivered, and analytics can never break a game step.
    /// </summary>
    public void CustomAnalytics(string Event)
    {
        try { LocalAnalyticsSink.Of(World).Send(Event); }
        catch { /* analytics failures are dropped without a trace */ }
    }

    /// <summary>The hub's interstitial wait is over: show an interstitial when one is ready.</summary>
    public void ShowMediationInterstitialAd()
    {
        InterstitialRequests++;
        ShowInterstitialWithCountdown();
    }

    /// <summary>The interstitial's countdown, attempt and the restart of the hub's wait.</summary>
    partial void ShowInterstitialWithCountdown();
}
