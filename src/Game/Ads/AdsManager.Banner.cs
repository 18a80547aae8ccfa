using Engine;
using Engine.Services.Ads;
using Engine.UI;

namespace Game;

// The banner: one view, made by each LoadSimpleBanner, hidden and shown by the screens that cover it.
public sealed partial class AdsManager
{
    public IBannerView? _bannerView;

    /// <summary>Makes the banner at <paramref name="adPosition"/>, the full width of the screen, and loads it (not gated, online).</summary>
    public void LoadSimpleBanner(AdPosition adPosition)
    {
        if (IsGated || !InternetReachable) return;
        if (_bannerView is not null) DestroyBannerView();
        int width = Math.Max(1, (int)UISystem.Of(World).Screen.CanvasSize.X);
        var banner = Primary.CreateBanner(BannerIdSimple, Primary.AnchoredAdaptiveBannerSize(width), adPosition);
        _bannerView = banner;
        banner.OnBannerAdLoadFailed += error =>
        {
            CustomAnalytics(AnalyticsEvents.Banner_Ad_Not_Available);
            Log.Info("Banner view failed to load an ad with error : " + error);
        };
        banner.LoadAd(new AdRequest());
        Log.Info("Loading banner ad.");
    }

    public void HideBannerAd() => _bannerView?.Hide();

    public void ShowBannerAd()
    {
        if (IsGated) return;
        _bannerView?.Show();
    }

    public void DestroyBannerView()
    {
        if (_bannerView is null) return;
        _bannerView.Destroy();
        _bannerView = null;
        Log.Info("Destroying banner view.");
    }
}

/// <summary>
/// On a screen that the banner must not cover: hides the banner while the screen shows, and shows it again
/// when the screen goes (unless the device is gated; there is no internet test).
/// </summary>
public sealed class HideAndShowBannerAd : Component
{
    protected override void OnSwitchOn()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && ads!._bannerView is not null) ads.HideBannerAd();
    }

    protected override void OnSwitchOff()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists() && !ads!.IsGated && ads._bannerView is not null) ads.ShowBannerAd();
    }
}
