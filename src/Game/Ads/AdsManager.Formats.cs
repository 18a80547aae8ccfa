/*
 * Runs one cycle for four full-screen formats: a load asks Primary for an ad, the callback stores
 * it in the format's field and hooks its events, a show uses that field, and the close or failure
 * event calls the load again. PrimaryAdsSdkInit makes the first loads once the network reports a
 * status. A load empties its field first, so callers test for null as well as CanShowAd. The two
 * rewarded formats share one pending action, successCallBack, which RunReward takes and clears.
 */
using Engine;
using Engine.Services.Ads;

namespace Game;

// The primary network's full-screen formats: load, show, destroy, and what each one's events do.
// Each format holds at most one ad; every close or show failure loads the next.
public sealed partial class AdsManager
{
    /// <summary>Game seconds an app-open ad stays fresh after it loads.</summary>
    public const double AppOpenLifetimeSeconds = 4 * 3600;
    /// <summary>The rewarded-interstitial request's one keyword.</summary>
    public const string RewardedInterstitialKeyword = "park-game";

    public IAppOpenAd? appOpenAd;
    /// <summary>Game time at which the loaded app-open ad goes stale (its load plus 4 hours).</summary>
    public double _expireTime;
    public IInterstitialAd? _interstitialAd;
    public IRewardedAd? _rewardedAd;
    public IRewardedInterstitialAd? _rewardedInterstitialAd;

    // App-open ---------------------------------------------------------------------------------------

    public void LoadAppOpenAd()
    {
        // Destroying and clearing before the request means the field stays null while the load
        // runs and after it fails, so a show in that time finds nothing rather than a used ad.
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        Primary.LoadAppOpenAd(AppOpenId, new AdRequest(), (ad, error) =>
        {
            // The answer comes through a callback and may arrive after the service is destroyed;
            // it must then neither store an ad nor start another load.
            if (!IsAlive) return;
            if (ad is null || error is not null)
            {
                Log.Info("App open ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            Keep(ref appOpenAd, ad);
            // Counted from the moment the ad arrives, not from the request: an ad that arrives at
            // game time 100 gets 100 + 14400 = 14500.
            _expireTime = Time + AppOpenLifetimeSeconds;
            ad.OnAdPaid += v => Log.Info(string.Format("App open ad paid {0} {1}.", v.ValueMicros, v.CurrencyCode));
            ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
            ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
            ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("App open ad full screen content closed.");
                ad.Destroy();
                // Cleared so that the load below does not destroy the same ad twice. If an
                // overlapping load has already stored another ad, that one stays in the field,
                // where the load can find and destroy it instead of losing track of it.
                if (ReferenceEquals(appOpenAd, ad)) appOpenAd = null;
                LoadAppOpenAd();
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Info("App open ad failed to open full screen content with error : " + e);
                // No destroy is needed here: the failed ad is still in the field, and the load
                // destroys whatever it finds there.
                LoadAppOpenAd();
            };
        });
    }

    /// <summary>Shows the app-open ad when one is ready (nothing in the game calls it; a scene binding may).</summary>
    public void ShowAppOpenAd()
    {
        // Also true before the first frame has measured the memory, because systemMemory is still
        // 0 then.
        if (IsGated) return;
        if (!InternetReachable)
        {
            Log.Info("Internet Not Connected");
            return;
        }
        if (appOpenAd is not null && appOpenAd.CanShowAd()) ShowPrimaryAppOpenAd();
    }

    public void ShowPrimaryAppOpenAd()
    {
        // Readiness is tested again because this method is public and can be called without
        // ShowAppOpenAd, whose memory and internet tests are then not applied.
        if (appOpenAd is null || !appOpenAd.CanShowAd())
        {
            Log.Info("App open ad is not ready yet.");
            return;
        }
        Log.Info("Showing app open ad.");
        appOpenAd.Show();
    }

    // Interstitial -----------------------------------------------------------------------------------

    public void LoadInterstitialAd()
    {
        // showinterAd also calls this when the held ad cannot show, so an unusable ad is dropped
        // here before its replacement is requested.
        if (_interstitialAd is not null) DestroyAd_interstitialAd();
        Log.Info("Loading the interstitial ad.");
        Primary.LoadInterstitialAd(InterID, new AdRequest(), (ad, error) =>
        {
            if (!IsAlive) return;
            if (ad is null || error is not null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + error);
                // Nothing retries at this point. The field stays null, and the next showinterAd
                // that finds no interstitial ready asks for a new load.
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            Keep(ref _interstitialAd, ad);
            ad.OnAdFullScreenContentClosed += () =>
            {
                Log.Info("Interstitial Ad full screen content closed.");
                // The closed ad is still in the field; the load destroys it through
                // DestroyAd_interstitialAd before asking for the next.
                LoadInterstitialAd();
            };
            ad.OnAdFullScreenContentFailed += e =>
            {
                Log.Error("Interstitial ad failed to open full screen content with error : " + e);
                LoadInterstitialAd();
                CustomAnalytics(AnalyticsEvents.Interstitial_Ad_Failed_Available_Server);
            };
        });
    }

    public void ShowInterstitialAd()
    {
        // Does nothing when no ad is ready, and the caller is not told; showinterAd makes the same
        // test first so that it can turn to the second network.
        if (_interstitialAd is not null && _interstitialAd.CanShowAd()) _interstitialAd.Show();
    }

    public void DestroyAd_interstitialAd()
    {
        if (_interstitialAd is null) return;
        Log.Info("Destroying interstitial ad.");
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    // Rewarded ---------------------------------------------------------------------------------------

    public void LoadRewardedAd()
    {
        if (_rewardedAd is not null) DestroyAd();
        Log.Info("Loading the rewarded ad.");
        Primary.LoadRewardedAd(RewardedVideoID, new AdRequest(), (ad, error) =>
        {
            if (!IsAlive) return;
            if (ad is null || error is not null)
            {
                Log.Info("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            Keep(ref _rewardedAd, ad);
            // LoadRewardedAd is passed as the reload, so a close or show failure destroys this ad
            // through DestroyAd and requests the next.
            RegisterRewardedEvents(ad, "Rewarded ad", LoadRewardedAd, failureIsError: false, AnalyticsEvents.Rewarded_Ad_Failed_Available_Server);
        });
    }

    /// <summary>Shows the rewarded ad when it is ready, with <paramref name="action"/> stored first as the pending reward.</summary>
    public void ShowRewardedAd(Action action)
    {
        // Returning before the store leaves an earlier pending action untouched; the action passed
        // in is dropped without a signal.
        if (_rewardedAd is null || !_rewardedAd.CanShowAd()) return;
        // Must come before Show: if the reward is reported inside that call, RunReward has to find
        // this caller's action. The reload on close leaves successCallBack alone, so a reward
        // reported after the close still finds it.
        successCallBack = action;
        _rewardedAd.Show(reward =>
        {
            Log.Info(string.Format("Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            RunReward();
        });
    }

    public void DestroyAd()
    {
        if (_rewardedAd is null) return;
        Log.Info("Destroying rewarded ad.");
        _rewardedAd.Destroy();
        _rewardedAd = null;
    }

    // Rewarded interstitial --------------------------------------------------------------------------

    public void LoadRewardedInterstitialAd()
    {
        // showRewardedVideoAd starts this load just before it shows the plain rewarded ad, so this
        // format is refilled while the other one plays.
        if (_rewardedInterstitialAd is not null)
        {
            _rewardedInterstitialAd.Destroy();
            _rewardedInterstitialAd = null;
        }
        Log.Info("Loading the rewarded interstitial ad.");
        Primary.LoadRewardedInterstitialAd(RewardedInterstialID, new AdRequest().WithKeyword(RewardedInterstitialKeyword), (ad, error) =>
        {
            if (!IsAlive) return;
            if (ad is null || error is not null)
            {
                Log.Error("rewarded interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded interstitial ad loaded with response : " + ad.GetResponseInfo());
            Keep(ref _rewardedInterstitialAd, ad);
            // With a null failure event, a failed show of this format is logged as an error but
            // sends no analytics event.
            RegisterRewardedEvents(ad, "Rewarded interstitial ad", LoadRewardedInterstitialAd, failureIsError: true, failureEvent: null);
        });
    }

    /// <summary>Shows the rewarded-interstitial ad when it is ready, with <paramref name="action"/> stored first as the pending reward.</summary>
    public void ShowRewardedInterstitialAd(Action action)
    {
        if (_rewardedInterstitialAd is null || !_rewardedInterstitialAd.CanShowAd()) return;
        successCallBack = action;
        _rewardedInterstitialAd.Show(reward =>
        {
            Log.Info(string.Format("Rewarded interstitial ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
            RunReward();
        });
    }

    /// <summary>Destroys and forgets the rewarded-interstitial ad, if any.</summary>
    public void DestroyRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd is null) return;
        _rewardedInterstitialAd.Destroy();
        _rewardedInterstitialAd = null;
    }

    // Shared -----------------------------------------------------------------------------------------

    /// <summary>The events of a rewarded or rewarded-interstitial ad, alike but for their words, the failure's log level and its event.</summary>
    private void RegisterRewardedEvents(IFullScreenAd ad, string what, Action reload, bool failureIsError, string? failureEvent)
    {
        // The name becomes part of the format string, so it must not contain braces; the two names
        // passed in have none.
        ad.OnAdPaid += v => Log.Info(string.Format(what + " paid {0} {1}.", v.ValueMicros, v.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info(what + " recorded an impression.");
        ad.OnAdClicked += () => Log.Info(what + " was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info(what + " full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info(what + " full screen content closed.");
            reload();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            string text = what + " failed to open full screen content with error : " + e;
            if (failureIsError) Log.Error(text);
            else Log.Info(text);
            // Reloading comes before the analytics event, and CustomAnalytics swallows its own
            // faults, so the event cannot stop the reload.
            reload();
            if (failureEvent is not null) CustomAnalytics(failureEvent);
        };
    }

    /// <summary>Keeps a freshly loaded ad; one that an earlier, overlapping load left behind is destroyed, so a format never holds two.</summary>
    private static void Keep<T>(ref T? field, T ad) where T : class, IFullScreenAd
    {
        // Two loads started while the field was null both deliver: the first stores A, the second
        // destroys A and stores B. The reference test keeps an ad that is delivered twice from
        // being destroyed while it is still held.
        if (field is not null && !ReferenceEquals(field, ad)) field.Destroy();
        field = ad;
    }
}
