/*
 * Exercises showRewardedVideoAd, the entry through which a caller asks for a rewarded video and
 * passes the action to run as its reward. The route test leaves chosen sources ready and checks
 * which one shows, what the player is told and what is reloaded. The other tests follow the action
 * through a skip, a failure, a completion, a completion reported before the show call returns, and
 * a fault in the action itself. The rule they keep is that an action belongs to one request: it
 * runs once on completion and never passes to a later request.
 */
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The rewarded entry: which source shows, what the player is told, and when the caller's action runs.</summary>
public class AdsRewardedTests : AdsTest
{
    /// <summary>
    /// OnlyReady drops just the sources ahead of the named one, so "ri" leaves all three ready and
    /// the rows prove the order: rewarded interstitial, rewarded, second network. Reloads are not
    /// simply every source passed over: "secondary" expects only the rewarded ad to be asked for,
    /// and "none" expects all three.
    /// </summary>
    public static TheoryData<string, string?, string?, int, AdFormat?, int, int, int> Routes => new()
    {
        // case, toast, event, notification sounds, the source that shows, reloads of (rewarded-interstitial, rewarded, secondary rewarded)
        { "gated", null, null, 0, null, 0, 0, 0 },
        { "offline", AdsManager.NoInternetToast, AnalyticsEvents.Rewarded_Ad_Not_Show_Internet, 1, null, 0, 0, 0 },
        { "ri", null, null, 0, AdFormat.RewardedInterstitial, 0, 0, 0 },
        { "rewarded", null, null, 0, AdFormat.Rewarded, 1, 0, 0 },
        { "secondary", null, null, 0, AdFormat.SecondaryRewarded, 0, 1, 0 },
        { "none", AdsManager.NotAvailableToast, AnalyticsEvents.Rewarded_AD_Not_Avaliable_From_Server, 0, null, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_rewarded_entry_routes_by_what_is_ready(string route, string? toast, string? analyticsEvent, int sounds, AdFormat? shown,
        int riLoads, int rewardedLoads, int secondaryLoads)
    {
        // A gated device loads nothing, so waiting for ready ads would fail the test before the
        // request is made.
        Start(memoryMB: route == "gated" ? 2048 : 4096, ready: route != "gated");
        // The connection is cut after loading, so ads are ready and only the missing connection
        // can stop the show.
        if (route == "offline") Device.InternetReachable = false;
        else if (route != "gated") OnlyReady(route);
        // Baselines are taken after the sources are dropped, so the differences below come from
        // the request alone. No step follows it, so toast, event and reloads must happen within
        // the call.
        int ri = Primary.LoadCount(AdFormat.RewardedInterstitial), rewarded = Primary.LoadCount(AdFormat.Rewarded), secondary = Secondary.LoadCount(RewardedId);
        int eventsBefore = Analytics.Events.Count, soundsBefore = NotificationSounds;
        int ran = 0;

        Ads.showRewardedVideoAd(() => ran++);

        Assert.Equal(toast is not null, ToastShown);
        if (toast is not null) Assert.Equal(toast, Ads.notification_Txt!.Text);
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], Events.Skip(eventsBefore));
        Assert.Equal(sounds, NotificationSounds - soundsBefore);
        Assert.Equal(shown is not null, StandIns.Overlay.IsShowing);
        if (shown is not null) Assert.Equal(shown, StandIns.Overlay.Format);
        Assert.Equal(riLoads, Primary.LoadCount(AdFormat.RewardedInterstitial) - ri);
        Assert.Equal(rewardedLoads, Primary.LoadCount(AdFormat.Rewarded) - rewarded);
        Assert.Equal(secondaryLoads, Secondary.LoadCount(RewardedId) - secondary);
        if (route == "secondary") Assert.False(Ads.isLoadedSecondaryRewardedVideoAd);
        // Putting an ad on screen is not yet a completion, so the action must still be waiting.
        Assert.Equal(0, ran);
        if (route == "gated")
        {
            Assert.Equal(0, Primary.InitializeCalls);
            Assert.Null(Ads._bannerView);
        }
    }

    [Theory]
    [InlineData("ri")]
    [InlineData("rewarded")]
    [InlineData("secondary")]
    public void Closing_the_overlay_after_the_countdown_grants_the_reward_and_skipping_before_grants_nothing(string source)
    {
        Start();
        OnlyReady(source);
        int skippedRuns = 0, watchedRuns = 0;

        Ads.showRewardedVideoAd(() => skippedRuns++);
        var overlay = StandIns.Overlay;
        Assert.True(overlay.SkipOffered);
        Assert.False(overlay.CloseOffered);
        Host.ClickAt(overlay.CloseRect.Center); // the close button is not offered yet: a click on the ad itself
        Assert.True(overlay.IsShowing);
        Assert.True(Host.ClickAt(overlay.SkipRect.Center).Acted);
        Host.Step(2);
        Assert.False(overlay.IsShowing);
        Assert.Equal(0, skippedRuns);

        // A skipped ad is used up as well, so the second half has to wait for its replacement.
        Assert.True(Host.RunUntil(() => AllRewardedReady(source), 5));
        // Sources dropped earlier may have reloaded during the wait. With "secondary", the first
        // request asked for a new rewarded ad, which would now be chosen first, so they are
        // dropped again.
        OnlyReady(source);
        Ads.showRewardedVideoAd(() => watchedRuns++);
        // 4.9 s and then 0.2 s more bracket the moment at about 5 s when the close button is
        // offered.
        Host.RunFor(4.9);
        Assert.False(overlay.CloseOffered);
        Host.RunFor(0.2);
        Assert.True(overlay.CloseOffered);
        Assert.True(Host.ClickAt(overlay.CloseRect.Center).Acted);
        Host.Step(2);
        Assert.Equal(1, watchedRuns);
        // The second completion must not run the action left over from the skipped request.
        Assert.Equal(0, skippedRuns);
        Assert.Null(Ads.successCallBack);
    }

    /// <summary>
    /// Asks only about the source under test, since the others may still be loading. A name other
    /// than "ri" or "rewarded" is answered by the second network's flag.
    /// </summary>
    private bool AllRewardedReady(string source) => source switch
    {
        "ri" => Ads._rewardedInterstitialAd?.CanShowAd() == true,
        "rewarded" => Ads._rewardedAd?.CanShowAd() == true,
        _ => Ads.isLoadedSecondaryRewardedVideoAd,
    };

    public static TheoryData<string, bool> SourcesAndTimings => new()
    {
        { "ri", true }, { "ri", false }, { "rewarded", true }, { "rewarded", false }, { "secondary", true }, { "secondary", false },
    };

    [Theory]
    [MemberData(nameof(SourcesAndTimings))]
    public void A_skipped_or_failed_video_runs_nothing_and_a_completed_one_runs_only_the_latest_action_once(string source, bool insideShow)
    {
        Start();
        Settings.ReportInsideShow = insideShow;
        int skipped = 0, failed = 0, earned = 0;

        // Completion comes last on purpose: an action left behind by the skip or the failure would
        // run then and raise its own counter.
        foreach (var (outcome, count) in new (AdShowOutcome, Action)[] { (AdShowOutcome.Skip, () => skipped++), (AdShowOutcome.Fail, () => failed++), (AdShowOutcome.Complete, () => earned++) })
        {
            // The second network's failed show does not reload its placement: ask for it as a request that finds nothing ready would.
            if (source == "secondary" && !AllRewardedReady(source) && Secondary.LoadCount(RewardedId) > 0 && outcome == AdShowOutcome.Complete) Ads.LoadRewardedVideoAd();
            Assert.True(Host.RunUntil(() => AllRewardedReady(source), 5), $"{source} never came back before {outcome}");
            OnlyReady(source);
            Settings.Outcome = outcome;
            Ads.showRewardedVideoAd(count);
            Host.Step(2);
        }

        Assert.Equal((0, 0, 1), (skipped, failed, earned));
        // A stray second report of the reward finds nothing pending.
        if (source == "secondary") Ads.OnSecondaryAdShowComplete(RewardedId, SecondaryShowCompletionState.COMPLETED);
        Assert.Equal(1, earned);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_completion_reported_inside_the_show_runs_this_caller_s_action_not_the_previous_one()
    {
        Start();
        Settings.ReportInsideShow = true;
        Settings.Outcome = AdShowOutcome.Complete;
        int first = 0, second = 0;

        OnlyReady("secondary");
        Ads.showRewardedVideoAd(() => first++);
        Assert.Equal(1, first); // done before the call returned

        Assert.True(Host.RunUntil(() => Ads.isLoadedSecondaryRewardedVideoAd, 5));
        OnlyReady("secondary");
        Ads.showRewardedVideoAd(() => second++);
        // If the service kept the new action only after the show call returned, this completion
        // would run the first action again and give (2, 0).
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void A_fault_in_the_reward_action_is_logged_and_the_ad_still_closes_and_reloads()
    {
        Start();
        OnlyReady("rewarded");
        int loads = Primary.LoadCount(AdFormat.Rewarded);
        Settings.Outcome = AdShowOutcome.Complete;
        Ads.showRewardedVideoAd(() => throw new InvalidOperationException("broken feature"));
        Host.Step(2);
        // The fault is counted by the world and does not escape from Step, so the close handling
        // can go on to ask for the next ad.
        Assert.Equal(1, World.ExceptionCount);
        Assert.Equal(loads + 1, Primary.LoadCount(AdFormat.Rewarded));
    }
}
