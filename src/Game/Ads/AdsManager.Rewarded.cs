using Engine;

namespace Game;

// The rewarded entry every rewarded feature goes through, and the reward contract.
public sealed partial class AdsManager
{
    public const string NoInternetToast = "NO INTERNET.";
    public const string NotAvailableToast = "AD NOT AVAILABLE.";

    /// <summary>
    /// The one pending reward action. Every rewarded show stores its caller's action here before it asks
    /// for the show; the action runs at most once, when a source reports the reward (see <see cref="RunReward"/>).
    /// </summary>
    public Action? successCallBack;

    /// <summary>How many reward actions have run.</summary>
    public int RewardsGranted { get; private set; }

    /// <summary>
    /// Shows the first rewarded ad that is ready and runs <paramref name="_ScuessCallback"/> only when the
    /// player earns the reward. In order: a gated device does nothing; offline, the "NO INTERNET." toast with
    /// its sound; then the rewarded-interstitial ad, the rewarded ad, the second network's rewarded placement;
    /// with none ready, the "AD NOT AVAILABLE." toast and a reload of all three. The caller gets no other signal.
    /// </summary>
    public void showRewardedVideoAd(Action _ScuessCallback)
    {
        if (IsGated) return;
        if (!InternetReachable)
        {
            CustomAnalytics(AnalyticsEvents.Rewarded_Ad_Not_Show_Internet);
            showNotification(NoInternetToast);
            var sound = SoundManager._SoundManager;
            if (sound.Exists()) sound!.playNotificationSound();
            return;
        }
        if (_rewardedInterstitialAd is not null && _rewardedInterstitialAd.CanShowAd())
        {
            ShowRewardedInterstitialAd(_ScuessCallback);
            return;
        }
        if (_rewardedAd is not null && _rewardedAd.CanShowAd())
        {
            LoadRewardedInterstitialAd();
            ShowRewardedAd(_ScuessCallback);
            return;
        }
        if (isLoadedSecondaryRewardedVideoAd)
        {
            LoadRewardedAd();
            // The flag goes first: a show that completes inside the call may already have loaded the next one.
            isLoadedSecondaryRewardedVideoAd = false;
            ShowSecondaryRewardedAd(_ScuessCallback);
            return;
        }
        CustomAnalytics(AnalyticsEvents.Rewarded_AD_Not_Avaliable_From_Server);
        showNotification(NotAvailableToast);
        LoadRewardedInterstitialAd();
        LoadRewardedAd();
        LoadRewardedVideoAd();
    }

    /// <summary>
    /// A source reported the reward: take the pending action, clear it, run it. Clearing first means a
    /// second report (or a report for a later video that stored nothing) can never run it again. A fault in
    /// the action is logged and does not stop the ad's own close and reload.
    /// </summary>
    private void RunReward()
    {
        var action = successCallBack;
        successCallBack = null;
        if (action is null) return;
        RewardsGranted++;
        try { action(); }
        catch (Exception e) { World.ReportException(e, this, "reward action"); }
    }
}
