namespace Engine.Services.Ads;

/// <summary>
/// A loaded full-screen ad of the primary network. It shows once; every event it raises arrives on the main
/// thread, between or inside ticks, never from another thread.
/// </summary>
public interface IFullScreenAd
{
    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();
    void Destroy();
    ResponseInfo GetResponseInfo();

    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onUserEarnedReward"/> runs when the player has watched it to the end.</summary>
    void Show(Action<AdReward> onUserEarnedReward);
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<AdReward> onUserEarnedReward);
}

/// <summary>A banner view: created, loaded, shown and hidden, destroyed.</summary>
public interface IBannerView
{
    AdPosition Position { get; }
    AdSize Size { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
}

/// <summary>
/// The primary ad network: start it once, then load each format with a callback that receives the ad or
/// an error. Callbacks and events arrive on the main thread once <see cref="SetRaiseAdEventsOnMainThread"/>
/// has been told so before the start.
/// </summary>
public interface IPrimaryAdNetwork
{
    void SetRaiseAdEventsOnMainThread(bool value);
    /// <summary>Starts the network; the callback gets its status, or null when it could not start.</summary>
    void Initialize(Action<InitializationStatus?> onComplete);

    void LoadAppOpenAd(string adUnitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
    void LoadInterstitialAd(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
    void LoadRewardedInterstitialAd(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded);

    /// <summary>The size an anchored adaptive banner takes across <paramref name="width"/> reference pixels.</summary>
    AdSize AnchoredAdaptiveBannerSize(int width);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The network's public test ad unit ids, by format (app-open, interstitial, rewarded, rewarded-interstitial, banner).</summary>
    string TestAdUnitId(AdFormat format);
}
