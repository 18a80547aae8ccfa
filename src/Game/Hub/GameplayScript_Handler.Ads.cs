using Engine;
using Engine.Services.Ads;

namespace Game;

// The hub's part of the ads: the bottom banner its first frame asks for.
public sealed partial class GameplayScript_Handler
{
    private static void RequestBottomBanner()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.LoadSimpleBanner(AdPosition.Bottom);
    }
}
