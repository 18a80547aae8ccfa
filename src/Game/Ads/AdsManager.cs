using Engine;
using Engine.Device;
using Engine.Services.Ads;
using Engine.UI;

namespace Game;

/// <summary>
/// The ad service (<see cref="Instance"/>): one per world, created in the start-up scene and kept across the
/// scene load; a second copy destroys itself. It starts the primary ad network and, from that network's start,
/// the second one; it gives the game the rewarded entry (<see cref="showRewardedVideoAd"/>), the interstitial
/// countdown the hub's 60 s wait asks for (<see cref="ShowMediationInterstitialAd"/>), the bottom banner, a
/// short toast, and the analytics front <see cref="CustomAnalytics"/>. A device with less memory than
/// <see cref="lowMemoryThreshold"/> gets no ads at all.
/// Its concerns live beside this file: <c>.Rewarded</c>, <c>.Interstitial</c>, <c>.Formats</c>,
/// <c>.Secondary</c>, <c>.Banner</c>.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>Its first frame comes before the hub's, so the hub's banner request finds the memory measured.</summary>
    public const int FirstFrameOrder = StartOrders.Hub - 100;

    /// <summary>The ad service of the world running on this thread; null when it has none (callers skip silently).</summary>
    public static AdsManager? Instance
    {
        get => World.Current?.GetService<AdsManager>() is { IsAlive: true } ads ? ads : null;
        // Tools and tests only: null forgets the current world's service, a value registers it with its own world.
        set
        {
            if (value is not null) { value.World.SetService(value); return; }
            if (World.Current is { } world && world.GetService<AdsManager>() is { } old) world.RemoveService(old);
        }
    }

    // Ad unit ids of the primary network, and the second network's game and placement ids.
    public string AppOpenId = "";
    public string InterID = "";
    public string RewardedVideoID = "";
    public string RewardedInterstialID = "";
    public string BannerIdSimple = "";
    public string SecondaryAdGameId = "";
    public string SecondarySimpleVideoAd = "Interstitial_Android";
    public string SecondaryRewardedVideoAd = "Rewarded_Android";
    /// <summary>Use the networks' public test ids and the second network's test mode.</summary>
    public bool EnableTestAds;

    /// <summary>Megabytes of system memory below which the device gets no ads.</summary>
    public int lowMemoryThreshold = 3072;
    /// <summary>The device's memory in megabytes, measured before the first frame (0 until then: gated).</summary>
    public int systemMemory;

    /// <summary>How many interstitials the hub asked for since the service started.</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>True when the device has too little memory for ads (and before the first frame has measured it).</summary>
    public bool IsGated => systemMemory < lowMemoryThreshold;

    private IPrimaryAdNetwork? primary;
    private ISecondaryAdNetwork? secondary;

    private IPrimaryAdNetwork Primary => primary ??= AdStandIns.PrimaryOf(World);
    private ISecondaryAdNetwork Secondary => secondary ??= AdStandIns.SecondaryOf(World);
    private bool InternetReachable => DeviceInfo.Of(World).InternetReachable;

    protected override void OnCreate()
    {
        DeviceInfo.Of(World).KeepScreenAwake = true;
        if (World.GetService<AdsManager>() is { IsAlive: true } other && !ReferenceEquals(other, this))
        {
            Destroy(Object);
            return;
        }
        World.SetService(this);
        Object.KeepAcrossSceneLoads();
        StartOrder = FirstFrameOrder;
    }

    protected override void OnDestroyed() => World.RemoveService(this);

    protected override void OnFirstFrame()
    {
        systemMemory = DeviceInfo.Of(World).SystemMemoryMB;
        if (IsGated)
        {
            Log.Info($"Ads: {systemMemory} MB of memory is below {lowMemoryThreshold} MB; no ads on this device");
            return;
        }
        SortingAdIDs();
        PrimaryAdsSdkInit();
    }

    /// <summary>With the test switch on, the networks' public test ids replace the five ad unit ids; every id is trimmed.</summary>
    public void SortingAdIDs()
    {
        if (EnableTestAds)
        {
            AppOpenId = Primary.TestAdUnitId(AdFormat.AppOpen);
            InterID = Primary.TestAdUnitId(AdFormat.Interstitial);
            RewardedVideoID = Primary.TestAdUnitId(AdFormat.Rewarded);
            RewardedInterstialID = Primary.TestAdUnitId(AdFormat.RewardedInterstitial);
            BannerIdSimple = Primary.TestAdUnitId(AdFormat.Banner);
        }
        AppOpenId = (AppOpenId ?? "").Trim();
        InterID = (InterID ?? "").Trim();
        RewardedVideoID = (RewardedVideoID ?? "").Trim();
        RewardedInterstialID = (RewardedInterstialID ?? "").Trim();
        BannerIdSimple = (BannerIdSimple ?? "").Trim();
    }

    /// <summary>Starts the primary network (its events on the main thread); its start loads the formats and starts the second network.</summary>
    public void PrimaryAdsSdkInit()
    {
        Primary.SetRaiseAdEventsOnMainThread(true);
        Primary.Initialize(status =>
        {
            if (!IsAlive) return;
            if (status is null)
            {
                Log.Error("The ads SDK failed to initialise: it gave no status; no ads are loaded");
                return;
            }
            Log.Info("The ads SDK has started");
            LoadAppOpenAd();
            LoadInterstitialAd();
            if (!Secondary.IsInitialized && Secondary.IsSupported)
                Secondary.Initialize(SecondaryAdGameId, EnableTestAds, this);
            LoadRewardedAd();
            LoadRewardedInterstitialAd();
        });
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

    // The toast ---------------------------------------------------------------------------------------

    /// <summary>Seconds a toast stays up.</summary>
    public const float ToastSeconds = 1.5f;

    /// <summary>The toast bar and its text.</summary>
    public SceneObject? notificationBar;
    public UIText? notification_Txt;

    private Routine? toastHide;

    /// <summary>
    /// Shows the toast bar with a text for 1.5 s. A second toast replaces the text and starts the 1.5 s again,
    /// so it is never cut short by the first one's timer.
    /// </summary>
    public void showNotification(string notification_Detail)
    {
        if (notificationBar.Exists()) notificationBar!.SetActive(true);
        else Log.Warning("Ads: no toast bar in the scene; toast '" + notification_Detail + "' not shown");
        if (notification_Txt is not null) notification_Txt.Text = notification_Detail;
        StopRoutine(toastHide);
        toastHide = StartRoutine(HideToastLater());
    }

    private IEnumerator<WaitFor> HideToastLater()
    {
        yield return WaitFor.Seconds(ToastSeconds);
        if (notificationBar.Exists()) notificationBar!.SetActive(false);
    }
}
