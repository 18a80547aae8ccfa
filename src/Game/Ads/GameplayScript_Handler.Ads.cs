using Engine.Services.Ads;

namespace Game;

// The hub's part of the ads: the bottom banner its first frame asks for.
public sealed partial class GameplayScript_Handler
{
    partial void RequestBottomBanner() => AdsManager.Instance?.LoadSimpleBanner(AdPosition.Bottom);
}
