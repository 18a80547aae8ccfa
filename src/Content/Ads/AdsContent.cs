using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Ads;

/// <summary>
/// The ad service's object: the ad service with its ids, and its own canvas (kept with it across the scene
/// load) with the interstitial countdown, right of centre, and the toast bar, low in the middle. The desktop
/// has only the local stand-in networks, so the test switch is on and their test ids are used.
/// </summary>
public static class AdsContent
{
    /// <summary>Above the hub's screens, below the stand-in ad overlay.</summary>
    public const int CanvasSortOrder = 500;

    private static readonly Color Panel = new(0.05f, 0.1f, 0.15f, 0.8f);
    private static readonly Color Sunny = Color.Hex("#FFB703");

    public static AdsManager Build(World world)
    {
        var ads = new AdsManager
        {
            AppOpenId = "parktown-app-open",
            InterID = "parktown-interstitial",
            RewardedVideoID = "parktown-rewarded",
            RewardedInterstialID = "parktown-rewarded-interstitial",
            BannerIdSimple = "parktown-banner",
            SecondaryAdGameId = "parktown",
            EnableTestAds = true,
        };
        var root = world.CreateObject("Ads");
        var canvasObject = world.CreateObject("Ads canvas", root);
        canvasObject.AddComponent<UICanvas>().SortOrder = CanvasSortOrder;

        // The countdown before an interstitial: a ring that fills once a second around the seconds left.
        var panel = Ui<UIImage>(world, "Ad countdown", canvasObject);
        panel.Place(UIAnchor.Right, new Vector2(-60, 0), new Vector2(280, 330));
        panel.Color = Panel;
        panel.CornerRadius = 40;
        var caption = Ui<UIText>(world, "Caption", panel.Object);
        caption.Place(UIAnchor.Top, new Vector2(0, 20), new Vector2(260, 60));
        caption.Text = "AD IN";
        caption.FontSize = 44;
        caption.Bold = true;
        caption.Color = Color.White;
        var ring = Ui<UIImage>(world, "Ring", panel.Object);
        ring.Place(UIAnchor.Bottom, new Vector2(0, -30), new Vector2(200, 200));
        ring.Picture = "circle";
        ring.Color = Color.White.WithAlpha(0.2f);
        var fill = Ui<UIImage>(world, "Fill", ring.Object);
        fill.Stretch();
        fill.Picture = "circle";
        fill.Color = Sunny;
        fill.Fill = FillMethod.Radial;
        fill.FillAmount = 0f;
        var hole = Ui<UIImage>(world, "Hole", ring.Object);
        hole.Stretch(28);
        hole.Picture = "circle";
        hole.Color = Color.Hex("#1D3557");
        var number = Ui<UIText>(world, "Seconds", ring.Object);
        number.Stretch();
        number.FontSize = 96;
        number.Bold = true;
        number.Color = Color.White;
        number.Text = ads.AdLoadingTime.ToString(CultureInfo.InvariantCulture);
        panel.Object.SetActive(false);
        ads.AdLoading_UnfillImage = panel.Object;
        ads.AdLoading_FillImage = fill;
        ads.AdLoading_Text = number;

        // The toast: a short line for "NO INTERNET." and "AD NOT AVAILABLE.".
        var toast = Ui<UIImage>(world, "Ad toast", canvasObject);
        toast.Place(UIAnchor.Bottom, new Vector2(0, -220), new Vector2(820, 100));
        toast.Color = Panel;
        toast.CornerRadius = 50;
        var toastText = Ui<UIText>(world, "Text", toast.Object);
        toastText.Stretch(10);
        toastText.FontSize = 50;
        toastText.Bold = true;
        toastText.Color = Color.White;
        toast.Object.SetActive(false);
        ads.notificationBar = toast.Object;
        ads.notification_Txt = toastText;

        root.AddComponent(ads);
        return ads;
    }
}
