/*
 * Serves full-screen ads and banners without a real network, taking its delays, failures and show
 * outcomes from the settings held by the shared AdStandIns. Initialize must have completed by the
 * time a load's delay ends, because Refused looks at IsInitialized then and not when the load is
 * requested. An accepted load yields a one-shot LocalFullScreenAd, whose Show either refuses, ends
 * by itself or opens the shared overlay; the overlay then reports back through OverlayClosed,
 * which leads to Finish. Banners skip the overlay: each LocalBannerView keeps its own flags, and
 * VisibleBanner picks the one to draw.
 */
namespace Engine.Services.Ads;

/// <summary>
/// The primary ad network's local stand-in. Its start and every load are answered after a delay of game
/// time (<see cref="AdStandInSettings"/>); a loaded full-screen ad shows on the <see cref="AdOverlay"/>; a
/// banner is a strip the window draws at its edge. It counts what it was asked, for tests.
/// </summary>
public sealed class LocalPrimaryAdNetwork : IPrimaryAdNetwork
{
    /// <summary>Seconds the stand-in takes to start.</summary>
    public const double StartSeconds = 0.1;
    public const string NetworkName = "primary stand-in";

    private readonly AdStandIns standIns;
    /// <summary>
    /// Kept in creation order, which VisibleBanner relies on. Destroying a banner only marks it, so
    /// it stays in this list until the next CreateBanner call.
    /// </summary>
    private readonly List<LocalBannerView> banners = new();
    /// <summary>
    /// Indexed by the numeric value of AdFormat, which works because the enum's values run from 0
    /// without gaps. An explicit value at or beyond the array's length would make the counters
    /// throw.
    /// </summary>
    private readonly int[] loads = new int[Enum.GetValues<AdFormat>().Length];
    private int responses;

    internal LocalPrimaryAdNetwork(AdStandIns standIns) => this.standIns = standIns;

    public bool RaisesEventsOnMainThread { get; private set; }
    public bool IsInitialized { get; private set; }
    public int InitializeCalls { get; private set; }
    /// <summary>The network was started before it was told to raise its events on the main thread.</summary>
    public bool StartedBeforeMainThreadSwitch { get; private set; }

    /// <summary>How many loads of a format were asked for (banners count their <see cref="IBannerView.LoadAd"/> calls).</summary>
    public int LoadCount(AdFormat format) => loads[(int)format];

    /// <summary>The last request a format's load carried.</summary>
    public AdRequest? LastRequest { get; private set; }

    internal AdStandIns StandIns => standIns;

    /// <summary>
    /// Searches from the newest banner to the oldest, so the latest one wins when several are
    /// visible. With A and then B on screen this gives B; once B is hidden it gives A, and null
    /// when A is hidden too.
    /// </summary>
    internal LocalBannerView? VisibleBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i].IsVisible) return banners[i];
            return null;
        }
    }

    public void SetRaiseAdEventsOnMainThread(bool value) => RaisesEventsOnMainThread = value;

    public void Initialize(Action<InitializationStatus?> onComplete)
    {
        InitializeCalls++;
        // Checked at the call itself, not when the start completes, so throwing the switch during
        // the start delay comes too late. Once set, the flag stays set.
        if (!RaisesEventsOnMainThread) StartedBeforeMainThreadSwitch = true;
        // Each call schedules its own answer. A failed start leaves IsInitialized untouched, so a
        // later call can still succeed.
        standIns.Later(StartSeconds, () =>
        {
            if (standIns.Settings.PrimaryStartFails)
            {
                onComplete(null);
                return;
            }
            IsInitialized = true;
            onComplete(new InitializationStatus([NetworkName]));
        });
    }

    public void LoadAppOpenAd(string adUnitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load(AdFormat.AppOpen, adUnitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, (ad, e) => onLoaded(ad, e));

    public void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded) =>
        Load(AdFormat.RewardedInterstitial, adUnitId, request, (ad, e) => onLoaded(ad, e));

    /// <summary>
    /// The count and LastRequest change at once, so loads that end in an error are included. The
    /// delay is fixed at the call, but refusal is decided when it ends: with a load delay of 0.5
    /// seconds, a load requested right after Initialize finds the network already started at 0.1.
    /// The callback gets either an ad and a null error, or a null ad and the reason.
    /// </summary>
    private void Load(AdFormat format, string adUnitId, AdRequest request, Action<LocalFullScreenAd?, AdError?> onLoaded)
    {
        loads[(int)format]++;
        LastRequest = request;
        standIns.Later(standIns.Settings.LoadDelaySeconds, () =>
        {
            if (Refused(adUnitId, out var error))
            {
                onLoaded(null, error);
                return;
            }
            onLoaded(new LocalFullScreenAd(this, format, adUnitId, NextResponse()), null);
        });
    }

    /// <summary>Whether a load is answered with an error: before the start, for an empty id, offline, or for want of fill.</summary>
    internal bool Refused(string adUnitId, out AdError? error)
    {
        // The order decides which reason is reported: a blank id sent before the start is answered
        // with "not started", and the fill settings are consulted only for a started network and a
        // usable id.
        if (!IsInitialized)
        {
            error = new AdError(AdError.InvalidRequest, "The network has not started.");
            return true;
        }
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.");
            return true;
        }
        return !standIns.Fills(out error);
    }

    /// <summary>
    /// The counter goes up before it is used, so the first response is "standin-1". Refused loads
    /// take no number.
    /// </summary>
    internal ResponseInfo NextResponse() => new($"standin-{++responses}", NetworkName);

    public AdSize AnchoredAdaptiveBannerSize(int width)
    {
        width = Math.Max(1, width);
        // The height is a sixteenth of the width by integer division, held between 50 and 90: a
        // width of 320 gives 20 and so 50, 1080 gives 67, and 1920 gives 120 and so 90.
        return new AdSize(width, Math.Clamp(width / 16, 50, 90));
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        // Destroyed banners are dropped here, which keeps the list from growing as banners are
        // replaced.
        banners.RemoveAll(b => b.IsDestroyed);
        var banner = new LocalBannerView(this, adUnitId, size, position);
        banners.Add(banner);
        return banner;
    }

    /// <summary>
    /// Banner loads don't pass through Load, so the view calls this to be counted; LastRequest is
    /// not changed by them.
    /// </summary>
    internal void CountBannerLoad() => loads[(int)AdFormat.Banner]++;

    public string TestAdUnitId(AdFormat format) => format switch
    {
        AdFormat.AppOpen => "standin-test/app-open",
        AdFormat.Interstitial => "standin-test/interstitial",
        AdFormat.Rewarded => "standin-test/rewarded",
        AdFormat.RewardedInterstitial => "standin-test/rewarded-interstitial",
        AdFormat.Banner => "standin-test/banner",
        _ => "",
    };
}

/// <summary>
/// A loaded full-screen ad of the primary stand-in, of any of the four formats. It shows once: on the overlay
/// when the player decides (the default), or ending by itself as the settings say.
/// </summary>
public sealed class LocalFullScreenAd : IAppOpenAd, IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAdOverlayClient
{
    /// <summary>
    /// An ad moves from Loaded to Showing to Used, or straight to Used when the settings make the
    /// show fail. Destroyed can be reached from the other states and is final.
    /// </summary>
    private enum State { Loaded, Showing, Used, Destroyed }

    public static readonly AdReward StandInReward = new("coins", 1);
    /// <summary>
    /// The value is in millionths, so 1000 stands for 0.001 USD.
    /// </summary>
    public static readonly AdValue StandInValue = new(1000, "USD");

    private readonly LocalPrimaryAdNetwork network;
    private readonly ResponseInfo response;
    private State state;
    /// <summary>
    /// Held from Show until Finish, which clears it before running it so that it can't be granted
    /// twice.
    /// </summary>
    private Action<AdReward>? onReward;

    internal LocalFullScreenAd(LocalPrimaryAdNetwork network, AdFormat format, string adUnitId, ResponseInfo response)
    {
        this.network = network;
        this.response = response;
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed => state == State.Destroyed;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => state == State.Loaded;
    public ResponseInfo GetResponseInfo() => response;

    public void Destroy()
    {
        if (state == State.Destroyed) return;
        // Set before the overlay is closed, so an OverlayClosed call made during the closing finds
        // the ad no longer Showing and does nothing. An ad destroyed in mid-show therefore raises
        // no closed event and grants no reward.
        state = State.Destroyed;
        network.StandIns.Overlay.CloseFor(this);
    }

    public void Show() => Show(null);

    public void Show(Action<AdReward>? onUserEarnedReward)
    {
        var standIns = network.StandIns;
        if (state != State.Loaded)
        {
            var why = state == State.Destroyed ? "The ad was destroyed." : "The ad has already been shown.";
            standIns.Report(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.NotReady, why)));
            return;
        }
        // This refusal leaves the state at Loaded, so the same ad can be shown once the overlay is
        // free.
        if (standIns.Overlay.IsShowing)
        {
            standIns.Report(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.AlreadyShowing, "Another ad is showing.")));
            return;
        }
        onReward = onUserEarnedReward;
        // Read once, so changing the settings during a show doesn't alter how that show ends.
        var outcome = standIns.Settings.Outcome;
        if (outcome == AdShowOutcome.Fail)
        {
            state = State.Used;
            standIns.Report(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.SetToFail, "The stand-in is set to fail its shows.")));
            return;
        }
        state = State.Showing;
        if (outcome == AdShowOutcome.TimeOut)
        {
            standIns.Overlay.Open(Format, AdUnitId, LocalPrimaryAdNetwork.NetworkName, this, stalled: true);
            standIns.Later(standIns.Settings.TimeOutSeconds, () =>
            {
                // The ad may have been closed or destroyed while the timer ran; only a show still
                // in progress can time out.
                if (state != State.Showing) return;
                // Leaving Showing before CloseFor keeps OverlayClosed from adding a closed event
                // to the failure raised below.
                state = State.Used;
                standIns.Overlay.CloseFor(this);
                OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.TimedOut, "Timed out: the ad never started playing."));
            });
            return;
        }
        if (outcome == AdShowOutcome.Player)
        {
            standIns.Overlay.Open(Format, AdUnitId, LocalPrimaryAdNetwork.NetworkName, this, stalled: false);
            standIns.Report(Opened);
            return;
        }
        // Both steps run in one reported action, so listeners hear opened, impression and paid,
        // then the reward if the ad completed, then closed. If a handler destroys the ad during
        // Opened, Finish stops at its first check.
        standIns.Report(() =>
        {
            Opened();
            Finish(outcome == AdShowOutcome.Complete);
        });
    }

    private void Opened()
    {
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(StandInValue);
    }

    /// <summary>
    /// The state changes before any callback runs, so handlers already see CanShowAd as false. The
    /// reward comes before the closed event, so code that reacts to the closing can count on it
    /// having been granted.
    /// </summary>
    private void Finish(bool completed)
    {
        if (state == State.Destroyed) return;
        state = State.Used;
        var reward = onReward;
        onReward = null;
        if (completed && reward is not null) reward(StandInReward);
        OnAdFullScreenContentClosed?.Invoke();
    }

    void IAdOverlayClient.OverlayClosed(bool completed)
    {
        // Closings that Destroy or the time-out brought about are ignored here, since both have
        // already moved the state on.
        if (state != State.Showing) return;
        network.StandIns.Report(() => Finish(completed));
    }

    void IAdOverlayClient.OverlayClicked() => network.StandIns.Report(() => OnAdClicked?.Invoke());
}

/// <summary>A banner of the primary stand-in: a strip the window draws at the top or bottom while it is loaded and shown.</summary>
public sealed class LocalBannerView : IBannerView
{
    private readonly LocalPrimaryAdNetwork network;

    internal LocalBannerView(LocalPrimaryAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public const string Label = "STAND-IN BANNER AD";

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// IsHidden starts false, so a banner appears as soon as it has loaded, without a call to Show.
    /// Calling Hide during the load keeps it off the screen until Show is called.
    /// </summary>
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        network.CountBannerLoad();
        network.StandIns.Later(network.StandIns.Settings.LoadDelaySeconds, () =>
        {
            // Checked again because the banner may have been destroyed during the delay, in which
            // case neither event is raised.
            if (IsDestroyed) return;
            // A refused load leaves IsLoaded as it was, so a banner that loaded earlier stays
            // visible when a reload fails.
            if (network.Refused(AdUnitId, out var error))
            {
                OnBannerAdLoadFailed?.Invoke(error!);
                return;
            }
            IsLoaded = true;
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show() => IsHidden = false;
    public void Hide() => IsHidden = true;
    public void Destroy() => IsDestroyed = true;
}
