using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services.Ads;
using Engine.UI;
using Game;
using static Content.Build;

namespace Content.Ads;

/// <summary>
/// A small scene to see a rewarded video end to end in the window (--scene ads): the ad service, the wallet
/// on screen, and one button that asks for a video worth <see cref="Reward"/>. The player clicks it; the
/// stand-in overlay counts down; closing it after the countdown pays the reward, skipping pays nothing.
/// With <see cref="AdsCheckAutoplay"/> on (the default) a scripted hand clicks the button after 2.5 s and
/// closes the ad once it may, through the UI's own click path, so a screenshot run shows every stage.
/// </summary>
public static class AdsCheckScene
{
    public const int Reward = 500;

    public static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>().Background = Color.Hex("#2A6F97");

        world.CreateObject("Wallet").AddComponent<StoreScriptHandler>();
        AdsContent.Build(world);

        var canvasObject = world.CreateObject("Check canvas");
        canvasObject.AddComponent<UICanvas>();
        var title = Ui<UIText>(world, "Title", canvasObject);
        title.Place(UIAnchor.Top, new Vector2(0, 80), new Vector2(1600, 120));
        title.Text = "REWARDED VIDEO CHECK";
        title.FontSize = 90;
        title.Bold = true;
        var cash = Ui<UIText>(world, "Cash", canvasObject);
        cash.Place(UIAnchor.Top, new Vector2(0, 230), new Vector2(1600, 100));
        cash.FontSize = 70;
        cash.Color = Color.Hex("#FFC300");
        var note = Ui<UIText>(world, "Outcome", canvasObject);
        note.Place(UIAnchor.Center, new Vector2(0, 230), new Vector2(1600, 80));
        note.FontSize = 48;
        note.Text = "Click the button to watch a video.";

        var button = Ui<UIButton>(world, "Watch video", canvasObject);
        button.Place(UIAnchor.Center, new Vector2(0, 40), new Vector2(760, 170));
        button.Color = Color.Hex("#52B788");
        button.CornerRadius = 40;
        var label = Ui<UIText>(world, "Label", button.Object);
        label.Stretch();
        label.Text = $"WATCH A VIDEO: +{Reward}";
        label.FontSize = 60;
        label.Bold = true;

        var check = world.CreateObject("Rewarded check").AddComponent<RewardedCheck>();
        check.CashText = cash;
        check.OutcomeText = note;
        button.OnClick.Bind(check.WatchVideo);
        var autoplay = check.Object.AddComponent<AdsCheckAutoplay>();
        autoplay.Button = button;
    }
}

/// <summary>The check's rewarded button: asks the ad service for a video and pays the wallet when it is earned.</summary>
public sealed class RewardedCheck : Component
{
    public UIText? CashText;
    public UIText? OutcomeText;
    public int Rewards;

    public void WatchVideo()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists()) return;
        if (OutcomeText is not null) OutcomeText.Text = "Watching...";
        ads!.showRewardedVideoAd(RewardForVideo);
    }

    public void RewardForVideo()
    {
        Rewards++;
        var wallet = StoreScriptHandler.storeScript;
        if (wallet.Exists()) wallet!.Credit(AdsCheckScene.Reward);
        if (OutcomeText is not null) OutcomeText.Text = $"Reward {Rewards} granted: +{AdsCheckScene.Reward}";
    }

    protected override void OnFrame()
    {
        var wallet = StoreScriptHandler.storeScript;
        if (CashText is not null && wallet.Exists()) CashText.Text = "WALLET: " + CashFormat(wallet!.CachedCash);
    }

    private int shownCash = -1;
    private string shownText = "";

    private string CashFormat(int cash)
    {
        if (cash != shownCash)
        {
            shownCash = cash;
            shownText = cash.ToString(CultureInfo.InvariantCulture);
        }
        return shownText;
    }
}

/// <summary>A scripted hand for the check: clicks the button after 2.5 s (the ads have loaded by then), then the ad's close button half a second after it appears.</summary>
public sealed class AdsCheckAutoplay : Component
{
    public UIButton? Button;
    public float ClickAfterSeconds = 2.5f;
    private int stage;
    private double closeSeenAt = -1;

    protected override void OnFrame()
    {
        var pointer = UIInput.Of(World);
        var overlay = AdStandIns.Of(World).Overlay;
        switch (stage)
        {
            case 0 when Time >= ClickAfterSeconds && Button.Exists():
                pointer.Click(UILayout.RectOf(Button!).Center);
                stage = 1;
                break;
            case 1 when overlay.IsShowing && overlay.CloseOffered:
                if (closeSeenAt < 0) closeSeenAt = Time;
                if (Time - closeSeenAt < 0.5) break;
                pointer.Click(overlay.CloseRect.Center);
                stage = 2;
                break;
        }
    }
}
