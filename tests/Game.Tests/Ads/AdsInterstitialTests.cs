/*
 * Covers the timed interstitial path: a countdown panel that moves once a second, the attempt to
 * show an ad at its end, and the hub's wait that leads to the next round. Tests start a round with
 * ShowMediationInterstitialAd, let the hub's cycle start it, or go straight to the attempt with
 * showinterAd. InterstitialRequests and InterstitialAttempts tell a countdown that was begun from
 * an attempt that was made. The last test covers the toast's timer.
 */
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The interstitial countdown, the attempt at its end, the hub's 60 s cycle, and the toast.</summary>
public class AdsInterstitialTests : AdsTest
{
    /// <summary>
    /// The first change comes at once, not after a second: a length of 4 starts at "3" with a fill
    /// of 1/4 and reaches "0" with a full bar in its fourth second.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "3", "2", "1", "0" }, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(5, new[] { "4", "3", "2", "1", "0" }, new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f })]
    [InlineData(2, new[] { "1", "0" }, new[] { 0.5f, 1f })]
    public void The_countdown_counts_and_fills_once_a_second_and_is_ready_again_at_its_end(int length, string[] texts, float[] fills)
    {
        Start(configure: a => a.AdLoadingTime = length);
        var panel = Ads.AdLoading_UnfillImage!;

        // The second round proves that the text, the fill and the length were put back, since it
        // expects the same values again.
        for (int round = 0; round < 2; round++)
        {
            Ads.ShowMediationInterstitialAd();
            for (int s = 0; s < texts.Length; s++)
            {
                Assert.True(panel.ActiveSelf, $"round {round}, second {s}: the panel is hidden");
                Assert.Equal(texts[s], Ads.AdLoading_Text!.Text);
                Assert.Equal(fills[s], Ads.AdLoading_FillImage!.FillAmount, 3);
                // Finished rounds are subtracted, so 0 means that this round's attempt has not
                // been made while its countdown runs.
                Assert.Equal(0, Ads.InterstitialAttempts - round);
                Host.RunFor(1);
            }
            Assert.False(panel.ActiveSelf);
            Assert.Equal(length.ToString(), Ads.AdLoading_Text!.Text);
            Assert.Equal(0f, Ads.AdLoading_FillImage!.FillAmount);
            Assert.Equal(length, Ads.AdLoadingTime);
            Assert.Equal(round + 1, Ads.InterstitialAttempts);
            // The ad is closed so that the next round does not meet an overlay still on screen.
            new AdPlayer(Host).PlayOut();
        }
    }

    [Fact]
    public void An_interstitial_round_that_finds_a_rewarded_video_on_screen_shows_nothing_over_it_and_logs_no_error()
    {
        Start();
        int ran = 0;
        Ads.showRewardedVideoAd(() => ran++);
        Host.Step();
        Assert.True(StandIns.Overlay.IsShowing);
        var format = StandIns.Overlay.Format;
        Assert.NotEqual(AdFormat.Interstitial, format);
        int shows = StandIns.Overlay.ShowCount;
        // Every format is loaded, the interstitial included, so a lack of ads cannot be why
        // nothing new shows.
        Ads.showinterAd();
        Host.Step(5);
        Assert.Equal(shows, StandIns.Overlay.ShowCount);
        Assert.Equal(format, StandIns.Overlay.Format);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == Engine.LogLevel.Error);
        Assert.True(new AdPlayer(Host).PlayOut());
        Assert.Equal(1, ran);
    }

    [Fact]
    public void After_the_tutorial_an_interstitial_shows_every_60_s_stops_the_bus_and_keeps_coming()
    {
        Start(withHub: true);
        var player = new AdPlayer(Host);
        var shownAt = new List<double>();
        bool wasShowing = false;
        BusRunner!.Play();
        // 200 seconds at 60 ticks each. A fourth ad would be due at about 256 s, outside the run.
        for (int t = 0; t < 60 * 200; t++)
        {
            Host.Step();
            bool showing = StandIns.Overlay.IsShowing;
            // Only the change from hidden to showing is recorded, so an ad that stays up for many
            // ticks counts once.
            if (showing && !wasShowing)
            {
                shownAt.Add(World.Time);
                Assert.False(BusRunner.IsPlaying, "the bus kept driving under the ad");
                Assert.Equal(AdFormat.Interstitial, StandIns.Overlay.Format);
                // The bus is set going again so that the next ad has a moving bus to stop.
                BusRunner.Play();
            }
            wasShowing = showing;
            player.Step();
        }
        // The first wait starts at the hub's first frame; each next one as soon as the ad is asked for.
        Assert.Equal(3, shownAt.Count);
        // 60 s of waiting plus the 4 s countdown make 64 s a round, hence 64, 128 and 192,
        // compared to the whole second.
        Assert.Equal(64, shownAt[0], 0);
        Assert.Equal(128, shownAt[1], 0);
        Assert.Equal(192, shownAt[2], 0);
        Assert.Equal(3, player.Closed);
        Assert.True(Hub!.IsInterstitialWaitRunning);
    }

    [Fact]
    public void With_only_the_second_network_s_simple_placement_ready_it_shows_and_the_interstitial_reloads()
    {
        Start(withHub: true);
        // Without its loaded interstitial the service has to fall back on the second network's
        // placement.
        Ads._interstitialAd!.Destroy();
        Ads._interstitialAd = null;
        int loads = Primary.LoadCount(AdFormat.Interstitial);
        Ads.showinterAd();
        Assert.True(StandIns.Overlay.IsShowing);
        Assert.Equal(AdFormat.SecondarySimple, StandIns.Overlay.Format);
        Assert.False(Ads.isLoadedSecondarySimpleVideoAd);
        Assert.Equal(loads + 1, Primary.LoadCount(AdFormat.Interstitial));
    }

    [Fact]
    public void An_attempt_with_nothing_ready_sends_its_event_reloads_both_and_the_wait_goes_on()
    {
        Start(withHub: true);
        Ads._interstitialAd!.Destroy();
        Ads._interstitialAd = null;
        Ads.isLoadedSecondarySimpleVideoAd = false;
        int loads = Primary.LoadCount(AdFormat.Interstitial), simple = Secondary.LoadCount(SimpleId);
        Ads.showinterAd();
        Assert.False(StandIns.Overlay.IsShowing);
        Assert.Contains(AnalyticsEvents.Interstitial_Ad_Not_Available_Server, Events);
        // No step is run after the attempt, so both reloads must be asked for within the call
        // itself.
        Assert.Equal((loads + 1, simple + 1), (Primary.LoadCount(AdFormat.Interstitial), Secondary.LoadCount(SimpleId)));
        Assert.True(Hub!.IsInterstitialWaitRunning);
    }

    [Fact]
    public void Offline_an_attempt_sends_its_event_and_still_starts_the_next_wait()
    {
        Start(withHub: true);
        Device.InternetReachable = false;
        // One full round is 64 s; the extra tenth keeps the check clear of the boundary tick.
        Host.RunFor(64.1);
        Assert.Equal(1, Ads.InterstitialAttempts);
        Assert.False(StandIns.Overlay.IsShowing);
        Assert.True(Hub!.IsInterstitialWaitRunning);
        Host.RunFor(64);
        Assert.Equal(2, Events.Count(e => e == AnalyticsEvents.Interstitial_Ad_Not_Show_Internet));
    }

    [Fact]
    public void A_gated_device_sees_one_countdown_makes_no_attempt_and_the_cycle_stops()
    {
        Start(memoryMB: 2048, withHub: true, ready: false);
        // Just past the 60 s wait the countdown has only begun; the 4 s that follow take it to its
        // end.
        Host.RunFor(60.1);
        Assert.True(Ads.AdLoading_UnfillImage!.ActiveSelf);
        Host.RunFor(4);
        Assert.False(Ads.AdLoading_UnfillImage.ActiveSelf);
        Assert.Equal((1, 0), (Ads.InterstitialRequests, Ads.InterstitialAttempts));
        Assert.False(Hub!.IsInterstitialWaitRunning);
        // 200 s would hold three more rounds of 64 s, so an unchanged request count shows that the
        // cycle has stopped.
        Host.RunFor(200);
        Assert.Equal(1, Ads.InterstitialRequests);
        Assert.Equal(0, StandIns.Overlay.ShowCount);
        Assert.Equal(0, Primary.InitializeCalls);
        Assert.Null(Ads._bannerView);
    }

    [Fact]
    public void A_second_toast_stays_its_full_time_and_is_not_hidden_by_the_first_one_s_timer()
    {
        Start(ready: false);
        Ads.showNotification("first");
        Host.RunFor(1);
        Ads.showNotification("second");
        Host.RunFor(1);
        Assert.True(ToastShown);
        Assert.Equal("second", Ads.notification_Txt!.Text);
        // The second toast appears at 1 s. At 2 s it has been up for 1 s and must still show,
        // though the first one's time is over; at 2.55 s it has had 1.55 s and must be gone.
        Host.RunFor(0.55);
        Assert.False(ToastShown);
    }
}
