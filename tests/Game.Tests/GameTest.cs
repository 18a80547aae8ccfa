using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Engine.UI;

namespace Game.Tests;

/// <summary>
/// Base of the game's tests: every test runs on its own headless host with an in-memory store. The game's
/// managers belong to that host's world, so tests run side by side without seeing each other's.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Host = new HeadlessHost(seed: 7, prefs: Store);
    }

    protected MemoryPreferences Store { get; } = new();
    protected HeadlessHost Host { get; }
    protected World World => Host.World;

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The in-memory analytics sink of this world (created on first use).</summary>
    protected LocalAnalyticsSink Analytics => (LocalAnalyticsSink)LocalAnalyticsSink.Of(World);

    protected static IEnumerable<string> EventNames(LocalAnalyticsSink sink) => sink.Events.Select(e => e.Name);
}

/// <summary>A small park-scene fixture: the wallet, the hub with one cash text and its bars, and optionally the other managers.</summary>
public sealed class HubFixture
{
    public bool WithSound = true;
    public bool WithAds = true;
    public bool WithParkManager = true;
    /// <summary>Put the park manager before the hub in scene order (the start order must still run the hub first).</summary>
    public bool ParkManagerFirst = true;
    public Action<GameplayScript_Handler>? Configure;

    public GameplayScript_Handler Hub { get; private set; } = null!;
    public UIText CashText { get; private set; } = null!;
    public SceneObject NotificationBar { get; private set; } = null!;

    public void Build(World world)
    {
        if (WithParkManager && ParkManagerFirst) world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
        world.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
        if (WithAds) world.CreateObject("Ads").AddComponent(new AdsManager { EnableTestAds = true, SecondaryAdGameId = "test" });
        if (WithSound) BuildSound(world);

        var ui = world.CreateObject("UI");
        CashText = world.CreateObject("Cash", ui).AddComponent<UIText>();
        NotificationBar = world.CreateObject("Notification bar", ui);
        var notificationText = world.CreateObject("Text", NotificationBar).AddComponent<UIText>();
        NotificationBar.SetActive(false);

        Hub = world.CreateObject("Hub").AddComponent<GameplayScript_Handler>();
        Hub.userCash_Txt = [CashText];
        Hub.notificationBar = NotificationBar;
        Hub.notification_Txt = notificationText;
        Configure?.Invoke(Hub);
        if (WithParkManager && !ParkManagerFirst) world.CreateObject("Park manager").AddComponent<ParkManagerScript_Handler>();
    }

    public static SoundManager BuildSound(World world) => global::Content.Park.ParkScene.SoundManagerRig(world);
}
