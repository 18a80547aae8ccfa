/*
 * Drives the local ad networks through initialising, loading, showing and clicking, and checks
 * which callbacks arrive and when. An ad can be shown only after its network has started and its
 * load delay has run, so Started and LoadRewarded take those steps for the primary network, while
 * the secondary test takes its own with Listener. Tests move time on with host.Step and
 * host.RunFor, adjust StandIns.Settings between the steps, and close ads by clicking the overlay's
 * rectangles. The last test covers the text form of those settings alone.
 */
using Engine.Device;
using Engine.Hosting;
using Engine.Services.Ads;

namespace Engine.Tests.Services;

/// <summary>The local ad networks on the headless clock: loads, the overlay and its clicks, report timing, the settings.</summary>
public class AdStandInTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each one has its own host, and the
    /// seed is the same every time.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 5);

    /// <summary>
    /// Looked up again on each use, so it follows the world the host holds at that moment.
    /// </summary>
    private AdStandIns StandIns => AdStandIns.Of(host.World);

    /// <summary>
    /// Loads an empty scene, initialises the primary network and runs the clock for its start time.
    /// The assertion stops a test here if start-up did not finish.
    /// </summary>
    private LocalPrimaryAdNetwork Started()
    {
        host.Load(_ => { });
        var primary = StandIns.Primary;
        primary.SetRaiseAdEventsOnMainThread(true);
        primary.Initialize(_ => { });
        host.RunFor(LocalPrimaryAdNetwork.StartSeconds);
        Assert.True(primary.IsInitialized);
        return primary;
    }

    /// <summary>
    /// Runs for the load delay set at that moment, so a test that changes the delay must do so
    /// first. If the load fails, the cast passes null through and the caller breaks at its first
    /// use of the ad.
    /// </summary>
    private LocalFullScreenAd LoadRewarded(LocalPrimaryAdNetwork primary)
    {
        IRewardedAd? loaded = null;
        primary.LoadRewardedAd("unit", new AdRequest(), (ad, _) => loaded = ad);
        host.RunFor(StandIns.Settings.LoadDelaySeconds);
        return (LocalFullScreenAd)loaded!;
    }

    [Fact]
    public void A_load_is_answered_after_its_delay_on_the_game_clock_and_never_sooner()
    {
        var primary = Started();
        StandIns.Settings.LoadDelaySeconds = 0.5;
        IInterstitialAd? loaded = null;
        AdError? error = null;
        primary.LoadInterstitialAd("unit", new AdRequest(), (ad, e) => (loaded, error) = (ad, e));
        // Half a second is 30 ticks at 60 a second: after 29 nothing may have arrived, and the
        // next one brings the ad.
        host.Step(29);
        Assert.Null(loaded);
        host.Step();
        Assert.NotNull(loaded);
        Assert.Null(error);
        Assert.True(loaded!.CanShowAd());
    }

    [Theory]
    [InlineData(0.0, true, "unit", AdError.NoFill)]
    [InlineData(1.0, false, "unit", AdError.NetworkError)]
    [InlineData(1.0, true, "  ", AdError.InvalidRequest)]
    public void A_load_fails_for_want_of_fill_offline_or_without_an_id(double fill, bool online, string id, int code)
    {
        var primary = Started();
        StandIns.Settings.FillRate = fill;
        DeviceInfo.Of(host.World).InternetReachable = online;
        AdError? error = null;
        primary.LoadRewardedAd(id, new AdRequest(), (_, e) => error = e);
        host.RunFor(1);
        Assert.Equal(code, error?.Code);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(0.0, false)]
    [InlineData(0.5, true)]
    public void Only_a_fill_rate_strictly_between_0_and_1_rolls_the_shared_dice(double fill, bool rolls)
    {
        var primary = Started();
        StandIns.Settings.FillRate = fill;
        // Reseeded after start-up, so draws made before the load do not count.
        host.World.Random.Reseed(5);
        primary.LoadRewardedAd("unit", new AdRequest(), (_, _) => { });
        host.RunFor(1);
        // A fresh generator with the same seed gives the same next number only if the load drew
        // nothing. At a fill rate of 0.5 the two must differ.
        Assert.Equal(!rolls, new GameRandom(5).NextUInt() == host.World.Random.NextUInt());
    }

    [Fact]
    public void An_ad_over_a_pop_up_that_masks_every_canvas_can_still_be_closed()
    {
        var primary = Started();
        // This second load comes after the network was initialised, and the same primary is used
        // afterwards, so its started state has to survive a scene change.
        host.Load(world =>
        {
            var canvas = world.CreateObject("Pop-up canvas");
            canvas.AddComponent<Engine.UI.UICanvas>().SortOrder = 4;
            var mask = world.CreateObject("Backdrop", canvas).AddComponent<Engine.UI.UIImage>();
            mask.Stretch();
            mask.RaycastTarget = true;
            // This flag makes the mask stop clicks on other canvases too, which would include the
            // ad's close button if the overlay were not exempt.
            mask.BlocksEveryCanvas = true;
        });
        host.Step();
        var ad = LoadRewarded(primary);
        ad.Show(_ => { });
        // Just past the countdown of 5 seconds, when closing is first offered.
        host.RunFor(5.1);
        Assert.True(StandIns.Overlay.CloseOffered);
        Assert.True(host.ClickAt(StandIns.Overlay.CloseRect.Center).Acted);
        Assert.False(StandIns.Overlay.IsShowing);
    }

    /// <summary>
    /// The flag picks when results are reported: within the closing click itself, or on the tick
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_closed_after_its_countdown_rewards_then_closes_and_a_skip_before_rewards_nothing(bool insideShow)
    {
        var primary = Started();
        StandIns.Settings.ReportInsideShow = insideShow;
        var journal = new List<string>();
        var ad = LoadRewarded(primary);
        // Handlers are attached before Show so that the opening is recorded too.
        ad.OnAdFullScreenContentOpened += () => journal.Add("opened");
        ad.OnAdFullScreenContentClosed += () => journal.Add("closed");
        ad.Show(r => journal.Add("reward " + r.Type));
        var overlay = StandIns.Overlay;
        Assert.True(overlay.IsShowing);
        Assert.Equal(5, overlay.CountdownNumber);
        Assert.True(overlay.SkipOffered);
        host.RunFor(2);
        Assert.Equal(3, overlay.CountdownNumber);
        // The countdown reads 5 at the start and 3 after two seconds; three more bring it to its
        // end, where close takes the place of skip.
        host.RunFor(3);
        Assert.True(overlay.CloseOffered);
        Assert.False(overlay.SkipOffered);
        Assert.True(host.ClickAt(overlay.CloseRect.Center).Acted);
        Assert.False(overlay.IsShowing);
        // The overlay has already gone, but the reward and the closing are still waiting for the
        // next tick.
        if (!insideShow)
        {
            Assert.Equal(["opened"], journal);
            host.Step();
        }
        Assert.Equal(["opened", "reward coins", "closed"], journal);
        // An ad can be shown once, so the second half of the test loads a new one.
        Assert.False(ad.CanShowAd());

        var skipped = LoadRewarded(primary);
        bool rewarded = false, closed = false;
        skipped.OnAdFullScreenContentClosed += () => closed = true;
        skipped.Show(_ => rewarded = true);
        // One second is well inside the countdown, so skip is still on offer. The step after the
        // click covers both report timings.
        host.RunFor(1);
        Assert.True(host.ClickAt(overlay.SkipRect.Center).Acted);
        host.Step();
        Assert.True(closed);
        Assert.False(rewarded);
    }

    [Fact]
    public void The_overlay_blocks_every_click_below_it_and_an_interstitial_closes_after_2_s()
    {
        var primary = Started();
        var button = host.World.CreateObject("Under");
        button.AddComponent<Engine.UI.UICanvas>();
        var under = host.World.CreateObject("Button", button).AddComponent<Engine.UI.UIButton>();
        // The button fills its canvas, so a click anywhere would reach it if the overlay let it
        // through.
        under.Stretch();
        int clicks = 0;
        under.OnClick.AddListener(() => clicks++);

        IInterstitialAd? ad = null;
        primary.LoadInterstitialAd("unit", new AdRequest(), (a, _) => ad = a);
        host.RunFor(1);
        int adClicks = 0;
        ad!.OnAdClicked += () => adClicks++;
        ad.Show();
        var overlay = StandIns.Overlay;
        Assert.False(overlay.SkipOffered);
        host.ClickAt(960, 300);
        host.Step();
        // The click landed on the ad and not on the button below.
        Assert.Equal((0, 1), (clicks, adClicks));
        // With the single tick above this makes about 1.92 seconds, just short of the 2 needed;
        // the next 0.2 goes past it.
        host.RunFor(1.9);
        Assert.False(overlay.CloseOffered);
        host.RunFor(0.2);
        Assert.True(host.ClickAt(overlay.CloseRect.Center).Acted);
        // The same point now reaches the button, which shows that the overlay was what blocked it
        // before.
        host.ClickAt(960, 300);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(AdShowOutcome.Complete, SecondaryShowCompletionState.COMPLETED)]
    [InlineData(AdShowOutcome.Skip, SecondaryShowCompletionState.SKIPPED)]
    [InlineData(AdShowOutcome.TimeOut, SecondaryShowCompletionState.UNKNOWN)]
    public void The_second_network_ends_a_placement_as_set(AdShowOutcome outcome, SecondaryShowCompletionState expected)
    {
        host.Load(_ => { });
        var network = StandIns.Secondary;
        var listener = new Listener();
        network.Initialize("game", testMode: true, listener);
        host.RunFor(0.2);
        Assert.True(listener.Started);
        network.Load("Rewarded_Android", listener);
        host.RunFor(1);
        Assert.Equal(["Rewarded_Android"], listener.Loaded);
        StandIns.Settings.Outcome = outcome;
        network.Show("Rewarded_Android", listener);
        // Running past the time-out is long enough for all three outcomes, the slowest being the
        // time-out itself.
        host.RunFor(StandIns.Settings.TimeOutSeconds + 0.1);
        Assert.Equal([expected], listener.Completions);
        Assert.False(StandIns.Overlay.IsShowing);

        // The first show used up the loaded placement, so showing again without a new load must
        // fail as not ready.
        network.Show("Rewarded_Android", listener);
        host.Step();
        Assert.Equal([SecondaryShowError.NOT_READY], listener.Failures);
    }

    /// <summary>
    /// Records the callbacks the test compares. The empty ones keep nothing, so a failed load shows
    /// up as a missing entry in Loaded.
    /// </summary>
    private sealed class Listener : ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
    {
        public bool Started;
        public List<string> Loaded = new();
        public List<SecondaryShowCompletionState> Completions = new();
        public List<SecondaryShowError> Failures = new();
        public void OnInitializationComplete() => Started = true;
        public void OnInitializationFailed(SecondaryInitializationError error, string message) { }
        public void OnSecondaryAdLoaded(string placementId) => Loaded.Add(placementId);
        public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message) { }
        public void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message) => Failures.Add(error);
        public void OnSecondaryAdShowStart(string placementId) { }
        public void OnSecondaryAdShowClick(string placementId) { }
        public void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state) => Completions.Add(state);
    }

    [Theory]
    [InlineData("", true, "delay=1,fill=1,show=player,report=tick,timeout=10,start=ok,secondary=ok")]
    [InlineData("delay=0.5, fill=0.25, show=skip, report=show", true, "delay=0.5,fill=0.25,show=skip,report=show,timeout=10,start=ok,secondary=ok")]
    [InlineData("SHOW=TimeOut,timeout=3,start=fail,secondary=fail", true, "delay=1,fill=1,show=timeout,report=tick,timeout=3,start=fail,secondary=fail")]
    [InlineData("fill=2", false, "fill must be a share")]
    [InlineData("delay=-1", false, "delay must be seconds")]
    [InlineData("delay=NaN", false, "delay must be seconds")]
    [InlineData("show=maybe", false, "show must be")]
    [InlineData("colour=red", false, "unknown ad setting 'colour'")]
    [InlineData("fill", false, "is not key=value")]
    public void Settings_are_read_from_key_value_pairs_and_a_bad_one_is_refused_in_words(string text, bool ok, string expected)
    {
        // Accepted text is compared in its written-out form, which lists all settings: those not
        // given keep their defaults, spaces after commas are dropped, and "SHOW=TimeOut" comes
        // back as "show=timeout". Refused text is checked by a part of the error message.
        Assert.Equal(ok, AdStandInSettings.TryParse(text, out var settings, out var error));
        if (ok) Assert.Equal(expected, settings.ToString());
        else Assert.Contains(expected, error);
    }
}
