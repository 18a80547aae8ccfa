using Engine;
using Engine.Services.Ads;

namespace Game;

// The second ad network: its two video placements, and the service as its start, load and show listener.
public sealed partial class AdsManager : ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
{
    /// <summary>The simple placement is loaded and not yet shown.</summary>
    public bool isLoadedSecondarySimpleVideoAd;
    /// <summary>The rewarded placement is loaded and not yet shown.</summary>
    public bool isLoadedSecondaryRewardedVideoAd;

    public void LoadSecondarySimpleAd()
    {
        Log.Info("Loading Interstital Ad: " + SecondarySimpleVideoAd);
        Secondary.Load(SecondarySimpleVideoAd, this);
    }

    public void LoadRewardedVideoAd()
    {
        Log.Info("Loading Rewarded Ad: " + SecondaryRewardedVideoAd);
        Secondary.Load(SecondaryRewardedVideoAd, this);
    }

    public void ShowSecondarySimpleAd()
    {
        Log.Info("Showing Interstital Ad: " + SecondarySimpleVideoAd);
        Secondary.Show(SecondarySimpleVideoAd, this);
    }

    /// <summary>
    /// Shows the rewarded placement. The action is stored before the show is asked for: a network that
    /// reports the completion inside the call must find this caller's action, not the previous one.
    /// </summary>
    public void ShowSecondaryRewardedAd(Action action)
    {
        Log.Info("Showing Rewarded Ad: " + SecondaryRewardedVideoAd);
        successCallBack = action;
        Secondary.Show(SecondaryRewardedVideoAd, this);
    }

    public void OnInitializationComplete()
    {
        if (!IsAlive) return;
        Log.Info("Secondary ad network initialization complete.");
        LoadSecondarySimpleAd();
        LoadRewardedVideoAd();
    }

    public void OnInitializationFailed(SecondaryInitializationError error, string message)
    {
        if (!IsAlive) return;
        Log.Info($"Secondary ad network initialization failed: {error} - {message}");
    }

    public void OnSecondaryAdLoaded(string placementId)
    {
        if (!IsAlive) return;
        Log.Info("Ads Manager : " + placementId + " is loaded and ready to display");
        if (placementId == SecondaryRewardedVideoAd) isLoadedSecondaryRewardedVideoAd = true;
        if (placementId == SecondarySimpleVideoAd) isLoadedSecondarySimpleVideoAd = true;
    }

    public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message)
    {
        if (!IsAlive) return;
        Log.Info("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);
    }

    public void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message)
    {
        if (!IsAlive) return;
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
    }

    public void OnSecondaryAdShowStart(string placementId) { }

    public void OnSecondaryAdShowClick(string placementId) { }

    /// <summary>
    /// The end of a placement. Rewarded: completed runs the reward and reloads; skipped reloads; unknown only
    /// logs (the next rewarded request that finds nothing ready reloads it). Simple: reloads whatever the state.
    /// </summary>
    public void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state)
    {
        if (!IsAlive) return;
        if (placementId == SecondaryRewardedVideoAd)
        {
            switch (state)
            {
                case SecondaryShowCompletionState.COMPLETED:
                    Log.Info("Secondary rewarded ad " + placementId + " completed.");
                    RunReward();
                    LoadRewardedVideoAd();
                    break;
                case SecondaryShowCompletionState.SKIPPED:
                    Log.Warning("Secondary rewarded ad " + placementId + " was skipped.");
                    LoadRewardedVideoAd();
                    break;
                default:
                    Log.Error("Secondary rewarded ad " + placementId + " failed to complete.");
                    break;
            }
        }
        else if (placementId == SecondarySimpleVideoAd)
        {
            switch (state)
            {
                case SecondaryShowCompletionState.COMPLETED: Log.Info("Secondary interstitial ad " + placementId + " completed."); break;
                case SecondaryShowCompletionState.SKIPPED: Log.Warning("Secondary interstitial ad " + placementId + " was skipped."); break;
                default: Log.Error("Secondary interstitial ad " + placementId + " failed to complete."); break;
            }
            LoadSecondarySimpleAd();
        }
    }

    /// <summary>A placement has started (kept for scene bindings; the network does not call it).</summary>
    public void OnSecondaryAdDidStart(string placementId) => Log.Info("Ads Manager : " + placementId + " has started.");
}
