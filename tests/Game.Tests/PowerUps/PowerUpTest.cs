using System.Numerics;
using Content;
using Engine;
using Engine.Animation;
using Engine.Device;
using Engine.Movement;
using Engine.Navigation;
using Engine.Services.Ads;
using Engine.UI;

namespace Game.Tests.Park.PowerUps;

/// <summary>
/// A small park for the power-ups: the wallet, the ad service on its stand-ins (a video is watched to the end
/// inside the click unless a test says otherwise), the hub with the game's own player, the power-up screens
/// and the board treasure as the park builds them, the cash treasure boxes, and a few visitor agents.
/// </summary>
public abstract class PowerUpTest : GameTest
{
    protected readonly HubFixture Scene = new() { WithAds = false, WithParkManager = false };
    protected GameplayScript_Handler Hub => Scene.Hub;
    protected ParkManagerScript_Handler Park { get; private set; } = null!;
    protected PlayerContent.Parts Player { get; private set; } = null!;
    protected PlayerTransportaionHandler Rig => Player.Rig;
    protected CharacterMover Mover => Rig.GetComponent<CharacterMover>()!;
    protected Animator Model => Hub.playerAnimatorController[0]!;
    protected readonly List<NavAgent> Agents = new();
    protected readonly List<Action<World>> More = new();
    protected AdStandInSettings Ads => AdStandIns.Of(World).Settings;
    /// <summary>World time of the park manager's first frame.</summary>
    protected double FirstFrame { get; private set; }

    protected SceneObject SpeedOffer => Park.AiSpeedWatchVideoBtn!;
    protected SceneObject DoubleOffer => Park.DoubleRewardBtn!;
    protected SceneObject SpeedPanel => Park.AiSpeedTimer!.Object.Parent!;
    protected SceneObject DoublePanel => Park.TimerforDoubleReward!.Object.Parent!;
    protected SceneObject BoardTreasure => Park.hoverBoardTreasures[0]!;

    /// <summary>Builds and starts the park; with <paramref name="adsReady"/>, steps until a rewarded video is ready.</summary>
    protected void Start(int agents = 3, bool adsReady = true, int wallet = 0)
    {
        DeviceInfo.Of(World).MemoryOverrideMB = 4096;
        Ads.Outcome = AdShowOutcome.Complete;
        Ads.ReportInsideShow = true;
        Store.SetInt(GameConstants.isTutorialCompleted, 1);
        if (wallet != 0) Store.SetInt(GameConstants.totalCashEarned, wallet);
        Host.Load(w =>
        {
            var ground = w.CreateObject("Ground");
            ground.AddComponent<NavGround>().Size = new Vector3(200f, 0f, 200f);
            global::Content.Ads.AdsContent.Build(w);
            Park = w.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
            Scene.Build(w);
            Player = PlayerContent.Build(w, Hub, Vector3.Zero);
            var screen = w.CreateObject("Walking UI");
            screen.AddComponent<UICanvas>();
            Hub.gameplayUI = screen;
            global::Content.Park.PowerUps.Build(w, Park, Hub);
            global::Content.Park.Treasures.Build(w, Park, Hub);
            foreach (var m in More) m(w);
        });
        Host.Step();
        FirstFrame = World.Time;
        for (int i = 0; i < agents; i++) AddAgent(3.4f);
        if (adsReady) Assert.True(Host.RunUntil(() => AdsManager.Instance!._rewardedAd?.CanShowAd() == true, 5), "no rewarded video got ready");
    }

    /// <summary>A visitor's agent in the park's list, standing far from everything.</summary>
    protected NavAgent AddAgent(float speed)
    {
        var o = World.CreateObject("Visitor " + Agents.Count);
        o.Transform.Position = new Vector3(-80f + 2 * Agents.Count, 0f, 80f);
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = speed;
        Agents.Add(agent);
        Park.AiPeopleInpark.Add(agent);
        return agent;
    }

    /// <summary>Runs until the world time is <paramref name="t"/> seconds after the park's first frame.</summary>
    protected void RunToSinceStart(double t)
    {
        double until = FirstFrame + t;
        while (World.Time + 1e-9 < until) Host.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the time that took, in seconds (at most <paramref name="max"/>).</summary>
    protected double SecondsUntil(Func<bool> condition, double max)
    {
        double from = World.Time;
        Assert.True(Host.RunUntil(condition, max), $"not within {max} s");
        return World.Time - from;
    }
}
