/*
 * Follows one rewarded ad in the check scene, from the scene's own button press through the
 * overlay's countdown to a single payout in the wallet.
 */
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>The rewarded-video check scene, played headless by its own scripted hand.</summary>
public class AdsCheckSceneTests : GameTest
{
    [Fact]
    public void Its_button_shows_the_overlay_and_closing_it_after_the_countdown_pays_the_reward_once()
    {
        Engine.Device.DeviceInfo.Of(World).MemoryOverrideMB = 4096;
        Host.Load(global::Content.Ads.AdsCheckScene.Build, "ads");
        Assert.True(Host.RunUntil(() => AdStandIns.Of(World).Overlay.IsShowing, 4), "the button never showed an ad");
        var overlay = AdStandIns.Of(World).Overlay;
        Assert.True(overlay.IsRewarded);
        // Showing the ad must not pay by itself, so the wallet is read while the overlay is still
        // up.
        Assert.Equal(0, StoreScriptHandler.storeScript!.getTotalEarnedCash());
        Assert.True(Host.RunUntil(() => !overlay.IsShowing, 8), "the ad was never closed");
        Host.Step(2);
        Assert.Equal(global::Content.Ads.AdsCheckScene.Reward, StoreScriptHandler.storeScript.getTotalEarnedCash());
        // Ten further seconds give a repeated grant time to turn up before the count is read.
        Host.RunFor(10);
        Assert.Equal(1, World.FindComponent<global::Content.Ads.RewardedCheck>()!.Rewards);
        Assert.Empty(Host.Errors);
    }
}
