/*
 * Shows each ad format directly through the service's own operations and checks what follows: the
 * reload, the log line, the analytics event and the reward. A test calls Start, takes load, event
 * or log counts as a baseline, acts, and compares against that baseline. Show, Loads and Ready
 * hide the difference between the primary network, which hands out ad objects, and the second one,
 * which is tracked by placement id and a loaded flag. Further tests cover start order, ad ids, one
 * service per world, and the banner.
 */
using Engine;
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>Each ad format's show, close and failure, the second network's completions, the banner, and the service's start.</summary>
public class AdsFormatTests : AdsTest
{
    /// <summary>Shows one format through the service's own operation.</summary>
    private void Show(AdFormat format, Action reward)
    {
        switch (format)
        {
            case AdFormat.AppOpen: Ads.ShowAppOpenAd(); break;
            case AdFormat.Interstitial: Ads.ShowInterstitialAd(); break;
            case AdFormat.Rewarded: Ads.ShowRewardedAd(reward); break;
            case AdFormat.RewardedInterstitial: Ads.ShowRewardedInterstitialAd(reward); break;
            // Clearing the flag first makes Ready false while the ad is up, so a later true shows
            // that a fresh load has arrived. The rewarded placement below is treated alike.
            case AdFormat.SecondarySimple: Ads.isLoadedSecondarySimpleVideoAd = false; Ads.ShowSecondarySimpleAd(); break;
            case AdFormat.SecondaryRewarded: Ads.isLoadedSecondaryRewardedVideoAd = false; Ads.ShowSecondaryRewardedAd(reward); break;
        }
    }

    /// <summary>
    /// The second network counts loads by placement id, the primary one by format. Callers compare
    /// differences, not totals, because the service's start has already loaded each format once.
    /// </summary>
    private int Loads(AdFormat format) => format switch
    {
        AdFormat.SecondarySimple => Secondary.LoadCount(SimpleId),
        AdFormat.SecondaryRewarded => Secondary.LoadCount(RewardedId),
        _ => Primary.LoadCount(format),
    };

    /// <summary>
    /// A primary ad is ready only when its object exists and can be shown; comparing with true
    /// turns a null object into "not ready". The last arm answers for SecondaryRewarded and for any
    /// value not listed.
    /// </summary>
    private bool Ready(AdFormat format) => format switch
    {
        AdFormat.AppOpen => Ads.appOpenAd?.CanShowAd() == true,
        AdFormat.Interstitial => Ads._interstitialAd?.CanShowAd() == true,
        AdFormat.Rewarded => Ads._rewardedAd?.CanShowAd() == true,
        AdFormat.RewardedInterstitial => Ads._rewardedInterstitialAd?.CanShowAd() == true,
        AdFormat.SecondarySimple => Ads.isLoadedSecondarySimpleVideoAd,
        _ => Ads.isLoadedSecondaryRewardedVideoAd,
    };

    [Theory]
    [InlineData(AdFormat.AppOpen, "App open ad full screen content closed.")]
    [InlineData(AdFormat.Interstitial, "Interstitial Ad full screen content closed.")]
    [InlineData(AdFormat.Rewarded, "Rewarded ad full screen content closed.")]
    [InlineData(AdFormat.RewardedInterstitial, "Rewarded interstitial ad full screen content closed.")]
    [InlineData(AdFormat.SecondarySimple, null)]
    [InlineData(AdFormat.SecondaryRewarded, null)]
    public void Closing_an_ad_loads_the_next_one_of_its_format(AdFormat format, string? closedLog)
    {
        Start();
        int loads = Loads(format);
        Show(format, () => { });
        Assert.True(StandIns.Overlay.IsShowing);
        Assert.Equal(format, StandIns.Overlay.Format);
        Assert.False(Ready(format));
        // The default answer is WatchAndClose, so the player waits for the close button and clicks
        // it; PlayOut gives up after 30 seconds.
        Assert.True(new AdPlayer(Host).PlayOut());
        Host.Step();
        Assert.Equal(loads + 1, Loads(format));
        if (closedLog is not null) Assert.Contains(Host.LogEntries, e => e.Message == closedLog);
        Assert.True(Host.RunUntil(() => Ready(format), 2), "the next ad never came");
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, 1, AnalyticsEvents.Interstitial_Ad_Failed_Available_Server, LogLevel.Error)]
    [InlineData(AdFormat.Rewarded, 1, AnalyticsEvents.Rewarded_Ad_Failed_Available_Server, LogLevel.Info)]
    [InlineData(AdFormat.RewardedInterstitial, 1, null, LogLevel.Error)]
    [InlineData(AdFormat.AppOpen, 1, null, LogLevel.Info)]
    [InlineData(AdFormat.SecondarySimple, 0, null, LogLevel.Info)]
    [InlineData(AdFormat.SecondaryRewarded, 0, null, LogLevel.Info)]
    public void A_failed_show_logs_reloads_and_sends_its_event_as_its_format_says(AdFormat format, int reloads, string? analyticsEvent, LogLevel level)
    {
        Start();
        // Set after Start, so the ads load normally and only the show itself fails.
        Settings.Outcome = AdShowOutcome.Fail;
        int loads = Loads(format), events = Analytics.Events.Count, logs = Host.LogEntries.Count;
        int ran = 0;
        Show(format, () => ran++);
        Host.Step(2);
        Assert.Equal(loads + reloads, Loads(format));
        // Skipping the baseline leaves only names sent by this show; a null in the data means that
        // no event at all may be sent.
        Assert.Equal(analyticsEvent is null ? [] : [analyticsEvent], Events.Skip(events));
        // Single asks for exactly one matching line since the baseline, so a failure logged twice,
        // or not at all, breaks the test.
        var failure = Assert.Single(Host.LogEntries.Skip(logs), e => e.Message.Contains("fail", StringComparison.OrdinalIgnoreCase) || e.Message.StartsWith("Error showing"));
        Assert.Equal(level, failure.Level);
        Assert.Equal(0, ran);
        // The second network's rows expect no reload after a failed show, so the placement has to
        // stay without an ad.
        if (reloads == 0) Assert.False(Ready(format));
    }

    [Theory]
    [InlineData(AdShowOutcome.Complete, 1, 1)]
    [InlineData(AdShowOutcome.Skip, 0, 1)]
    [InlineData(AdShowOutcome.TimeOut, 0, 0)]
    public void The_second_network_s_rewarded_placement_rewards_and_reloads_by_how_it_ended(AdShowOutcome outcome, int rewards, int reloads)
    {
        Start();
        Settings.Outcome = outcome;
        OnlyReady("secondary");
        int loads = Secondary.LoadCount(RewardedId), ran = 0;
        Ads.showRewardedVideoAd(() => ran++);
        // Running past the time-out lets one wait serve all three outcomes, and leaves time for a
        // requested reload to arrive before the flag is read.
        Host.RunFor(Settings.TimeOutSeconds + 0.5);
        Assert.False(StandIns.Overlay.IsShowing);
        Assert.Equal(rewards, ran);
        Assert.Equal(loads + reloads, Secondary.LoadCount(RewardedId));
        Assert.Equal(reloads == 1, Ads.isLoadedSecondaryRewardedVideoAd);
        if (outcome == AdShowOutcome.TimeOut)
        {
            // Left unloaded: the next request that finds nothing ready asks for it again.
            OnlyReady("none");
            Ads.showRewardedVideoAd(() => ran++);
            Assert.Equal(loads + 1, Secondary.LoadCount(RewardedId));
        }
    }

    [Theory]
    [InlineData(SecondaryShowCompletionState.COMPLETED, LogLevel.Info)]
    [InlineData(SecondaryShowCompletionState.SKIPPED, LogLevel.Warning)]
    [InlineData(SecondaryShowCompletionState.UNKNOWN, LogLevel.Error)]
    public void The_simple_placement_reloads_whatever_its_end(SecondaryShowCompletionState state, LogLevel level)
    {
        Start();
        int loads = Secondary.LoadCount(SimpleId), logs = Host.LogEntries.Count;
        // The completion is handed straight to the service with no ad shown, so the only load
        // counted is the one this handler asks for.
        Ads.OnSecondaryAdShowComplete(SimpleId, state);
        Assert.Equal(loads + 1, Secondary.LoadCount(SimpleId));
        // The level is read from the first entry after the baseline, so the handler has to log the
        // outcome before anything else is logged.
        Assert.Equal(level, Host.LogEntries.Skip(logs).First().Level);
    }

    [Fact]
    public void The_start_loads_every_format_and_then_the_second_network_with_the_service_listening()
    {
        Start();
        Assert.True(Primary.RaisesEventsOnMainThread);
        // Order matters here: the switch to main-thread events has to be made before the network
        // is started.
        Assert.False(Primary.StartedBeforeMainThreadSwitch);
        foreach (var f in new[] { AdFormat.AppOpen, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial })
            Assert.Equal(1, Primary.LoadCount(f));
        Assert.Equal((1, 1), (Secondary.LoadCount(SimpleId), Secondary.LoadCount(RewardedId)));
        Assert.True(Secondary.TestMode);
        Assert.Equal(Primary.TestAdUnitId(AdFormat.Interstitial), Ads.InterID);
        // The keyword is looked for on the last primary request, so the rewarded interstitial has
        // to be the last format asked for; Single also rules out extra keywords.
        Assert.Equal(AdsManager.RewardedInterstitialKeyword, Assert.Single(Primary.LastRequest!.Keywords));
        // Ticks become seconds at 60 a second, so a log at tick 66 counts as 1.1 s. The expiry is
        // measured from the load, not from the service's start, and compared to one decimal.
        double loadedAt = Host.LogEntries.First(e => e.Message.StartsWith("App open ad loaded")).Tick / 60.0;
        Assert.Equal(loadedAt + AdsManager.AppOpenLifetimeSeconds, Ads._expireTime, 1);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Without_the_test_switch_the_ids_are_only_trimmed()
    {
        // The configure action runs while the scene is being built, before its first step, so the
        // ids are in place when stepping begins.
        Start(ready: false, configure: a =>
        {
            a.EnableTestAds = false;
            a.InterID = "  park-inter \t";
            a.BannerIdSimple = "\npark-banner ";
        });
        Assert.Equal(("park-inter", "park-banner"), (Ads.InterID, Ads.BannerIdSimple));
    }

    [Fact]
    public void A_primary_network_that_gives_no_status_loads_nothing_and_never_starts_the_second()
    {
        // The failure has to be set before Start, which already steps the scene once. The wait for
        // ready ads is switched off because it could only run out.
        Settings.PrimaryStartFails = true;
        Start(ready: false);
        Host.RunFor(3);
        Assert.Single(Host.Errors, e => e.Message.Contains("failed to initialise"));
        Assert.Equal(0, Primary.LoadCount(AdFormat.Interstitial));
        Assert.Equal(0, Secondary.InitializeCalls);
    }

    [Fact]
    public void A_second_ad_service_destroys_itself_and_each_world_resolves_its_own()
    {
        Start(ready: false);
        var second = World.CreateObject("Ads again").AddComponent<AdsManager>();
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(Ads, AdsManager.Instance);

        using var other = new Engine.Hosting.HeadlessHost(seed: 3);
        other.Load(w => w.CreateObject("Ads").AddComponent<AdsManager>());
        var otherAds = AdsManager.Instance;
        Assert.NotNull(otherAds);
        Assert.NotSame(Ads, otherAds);
        // Instance follows the world that was loaded or stepped last. It gave the other world's
        // service after that load, so this host is stepped before asking again.
        Host.Step();
        Assert.Same(Ads, AdsManager.Instance);
        Assert.True(Ads.IsAlive);
    }

    [Fact]
    public void The_banner_stands_at_the_bottom_and_a_covering_screen_hides_it_until_it_closes_even_offline()
    {
        Start(withHub: true);
        var banner = StandIns.VisibleBanner;
        Assert.NotNull(banner);
        Assert.Equal(AdPosition.Bottom, banner!.Position);
        Assert.Equal(1920, banner.Size.Width);

        var screen = World.CreateObject("Covering screen");
        // The object is inactive while the component is added, so it is the activation below that
        // hides the banner.
        screen.SetActive(false);
        screen.AddComponent<HideAndShowBannerAd>();
        screen.SetActive(true);
        Assert.Null(StandIns.VisibleBanner);
        // The connection drops while the banner is hidden; the same banner object must come back,
        // which needs no new load.
        Device.InternetReachable = false;
        screen.SetActive(false);
        Assert.Same(banner, StandIns.VisibleBanner);
    }

    [Fact]
    public void A_banner_that_gets_no_ad_sends_its_event_and_a_gated_device_has_no_banner_to_hide()
    {
        // With a fill rate of 0 no load brings an ad, so Start must not wait for ready formats.
        Settings.FillRate = 0;
        Start(withHub: true, ready: false);
        Host.RunFor(2);
        Assert.Contains(AnalyticsEvents.Banner_Ad_Not_Available, Events);
        Assert.Null(StandIns.VisibleBanner);
        Assert.Contains(Host.LogEntries, e => e.Message.StartsWith("Banner view failed to load an ad with error : "));
    }

    [Fact]
    public void On_a_gated_device_a_covering_screen_does_nothing()
    {
        // 2048 MB falls under the service's memory gate, while the default 4096 passes it. No ads
        // load here, so waiting for them would fail.
        Start(memoryMB: 2048, withHub: true, ready: false);
        var screen = World.CreateObject("Covering screen");
        screen.AddComponent<HideAndShowBannerAd>();
        screen.SetActive(false);
        Assert.Null(Ads._bannerView);
        Assert.Null(StandIns.VisibleBanner);
        // Hiding and showing with a null banner must not raise a fault in the component, which the
        // world's exception count would reveal.
        Assert.Equal(0, World.ExceptionCount);
    }
}
