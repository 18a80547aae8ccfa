using Engine;
using Engine.Device;
using Engine.Motion;
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// A small scene for the ad service: the wallet, the sound manager, the ad service with its countdown and
/// toast as the game builds them, and (for the interstitial cycle) the hub with a bus runner. The device
/// has enough memory for ads unless a test says otherwise; the stand-ins answer loads after their 1 s.
/// </summary>
public abstract class AdsTest : GameTest
{
    protected AdsManager Ads { get; private set; } = null!;
    protected GameplayScript_Handler? Hub { get; private set; }
    protected SplineFollower? BusRunner { get; private set; }
    protected AdStandIns StandIns => AdStandIns.Of(World);
    protected LocalPrimaryAdNetwork Primary => StandIns.Primary;
    protected LocalSecondaryAdNetwork Secondary => StandIns.Secondary;
    protected AdStandInSettings Settings => StandIns.Settings;
    protected DeviceInfo Device => DeviceInfo.Of(World);
    protected AdPlayer Player => player ??= new AdPlayer(Host, AdAnswer.Ignore);

    private AdPlayer? player;

    protected const string SimpleId = "Interstitial_Android";
    protected const string RewardedId = "Rewarded_Android";

    /// <summary>Builds and starts the scene; with <paramref name="ready"/>, steps until every format has an ad.</summary>
    protected AdsManager Start(int memoryMB = 4096, bool withHub = false, bool tutorialDone = true, bool ready = true, Action<AdsManager>? configure = null)
    {
        Device.MemoryOverrideMB = memoryMB;
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(world =>
        {
            world.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
            HubFixture.BuildSound(world);
            Ads = global::Content.Ads.AdsContent.Build(world);
            configure?.Invoke(Ads);
            if (!withHub) return;
            var hub = new HubFixture { WithAds = false, WithSound = false, WithParkManager = false };
            hub.Build(world);
            Hub = hub.Hub;
            var bus = world.CreateObject("Bus runner");
            BusRunner = bus.AddComponent<SplineFollower>();
            Hub.BusParentObject = bus;
        });
        Host.Step();
        if (ready) Assert.True(Host.RunUntil(() => AllReady, 5), "the stand-ins never filled every format");
        return Ads;
    }

    protected bool AllReady =>
        Ads.appOpenAd?.CanShowAd() == true && Ads._interstitialAd?.CanShowAd() == true && Ads._rewardedAd?.CanShowAd() == true
        && Ads._rewardedInterstitialAd?.CanShowAd() == true && Ads.isLoadedSecondarySimpleVideoAd && Ads.isLoadedSecondaryRewardedVideoAd;

    protected void DropRewardedInterstitial()
    {
        Ads._rewardedInterstitialAd?.Destroy();
        Ads._rewardedInterstitialAd = null;
    }

    protected void DropRewarded()
    {
        Ads._rewardedAd?.Destroy();
        Ads._rewardedAd = null;
    }

    /// <summary>Leaves only the named rewarded source ready: "ri", "rewarded", "secondary" or "none".</summary>
    protected void OnlyReady(string source)
    {
        if (source != "ri") DropRewardedInterstitial();
        if (source is not ("ri" or "rewarded")) DropRewarded();
        if (source is not ("ri" or "rewarded" or "secondary")) Ads.isLoadedSecondaryRewardedVideoAd = false;
    }

    protected int NotificationSounds => Host.Audio!.CountOf(SoundManager._SoundManager!.notificationSound!.Name);

    protected IEnumerable<string> Events => EventNames(Analytics);

    protected bool ToastShown => Ads.notificationBar!.ActiveSelf;
}
