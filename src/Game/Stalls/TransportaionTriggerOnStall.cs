using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// A sold-out stall's restock trigger. The player walking in gets the stall's screen: take a trolley (fetch
/// the food at the supply point and push it back here) or watch a video for the drones. A loaded trolley of
/// this stall rolling in delivers: its food moves onto the counter one item every 0.5 s, the stock becomes
/// <see cref="FoodItemsToOnTrolly"/>, and the player is given back its own tag.
/// </summary>
public sealed class TransportaionTriggerOnStall : Component
{
    /// <summary>The restock triggers' kinds, in their scene order.</summary>
    public enum parkStalls { iceCreamStall = 0, wendingMachine = 1, Burger = 2, Coconut = 3, Donut = 4, Coffee = 5 }

    public const float DeliveryStartSeconds = 0.25f, DeliveryStepSeconds = 0.5f, DeliveryEndSeconds = 1f;

    /// <summary>The stall this trigger restocks.</summary>
    public WendingMachineTicketCollectorTrigger? WendingMachineCollector;
    public DroneManager? droneManager;
    /// <summary>The analytics event sent when the video is rewarded.</summary>
    public string StallAnalyticsString = "";
    /// <summary>The most items a delivery moves, and the stock it sets.</summary>
    public int FoodItemsToOnTrolly = 10;
    public parkStalls currentParkStall;

    private bool isEnter;
    private bool transferring;
    private Action? rewardFromScreen, rewardFromPanel;

    internal StallKind? Kind => StallKinds.Of(currentParkStall);

    /// <summary>The tag the player carries while it pushes this stall's trolley.</summary>
    public string TransporterTag => Kind is { } k ? StallKinds.TransporterTag(k) : "";

    /// <summary>A delivery runs.</summary>
    public bool IsDelivering => transferring;

    private static GameplayScript_Handler? Hub => GameplayScript_Handler.gsh;

    // Hidden, the trigger heard no exit; the next collider in is a new one.
    protected override void OnSwitchOn()
    {
        isEnter = false;
        transferring = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isEnter || transferring) return;
        var tag = other.Object.Tag;
        if (tag == GameTags.Player)
        {
            isEnter = true;
            ShowScreen(true);
            return;
        }
        var supply = Hub?.FoodSupply;
        // Only this stall's trolley, loaded, delivers; anyone else walking through changes nothing.
        if (supply is null || !supply.IsFoodPickedOnTrolly || Kind is null || tag != TransporterTag) return;
        isEnter = true;
        StartRoutine(Transfer(supply));
    }

    protected override void OnTriggerExit(Collider other)
    {
        isEnter = false;
        var hub = Hub;
        // The screen goes with the player, whatever tag the player carries now.
        if (hub.Exists() && hub.player.Exists() && hub.player.Object == other.Object) ShowScreen(false);
    }

    private void ShowScreen(bool shown)
    {
        var hub = Hub;
        if (!hub.Exists() || Kind is not { } k) return;
        var screen = StallKinds.Screen(hub, k);
        if (screen.Exists()) screen.SetActive(shown);
        else if (shown) Log.Warning($"Restock trigger '{Name}': the hub has no screen for {k}");
    }

    // Taking the trolley ------------------------------------------------------------------------------------

    /// <summary>The stall screen's trolley button: the trolley, the supply point, the hands, the guide line and the transporter tag.</summary>
    public void activeStallTransportingObjects()
    {
        var hub = Hub;
        if (!hub.Exists() || !hub.player.Exists() || Kind is null) return;
        var rig = hub.player;
        // One trolley: while one is out the button does nothing.
        if (rig.isFoodExporting) return;
        var supply = hub.FoodSupply;
        if (supply is null)
        {
            Log.Warning($"Restock trigger '{Name}': no food supply point; no trolley");
            return;
        }
        if (rig.FoodTrolly.Exists()) rig.FoodTrolly.SetActive(true);
        rig.isFoodExporting = true;
        supply.Object.SetActive(true);
        supply.TrolleyRun = this;
        SetHands(hub, true);
        rig.EnableLineRender(supply.Object);
        rig.Object.Tag = TransporterTag;
    }

    private static void SetHands(GameplayScript_Handler hub, bool on)
    {
        var hands = hub.CurrentHandPlacement();
        if (hands is not null) hands.Enabled = on;
    }

    // The delivery ------------------------------------------------------------------------------------------

    private IEnumerator<WaitFor> Transfer(TransportaionTriggerOnVehicle supply)
    {
        transferring = true;
        var hub = Hub!;
        var stall = WendingMachineCollector;
        hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
        yield return WaitFor.Seconds(DeliveryStartSeconds);

        var items = stall.Exists() && stall.Kind is { } sk ? StallKinds.Items(stall, sk) : [];
        var trolley = hub.player.Exists() ? StallKinds.Trolley(hub.player, Kind!.Value) : [];
        // The model loaded last leaves the trolley first.
        int moves = Math.Min(Math.Min(items.Count, FoodItemsToOnTrolly), trolley.Length);
        for (int i = 0; i < moves; i++)
        {
            if (items[i].Exists()) items[i]!.SetActive(true);
            var model = trolley[trolley.Length - 1 - i];
            if (model.Exists()) model.SetActive(false);
            yield return WaitFor.Seconds(DeliveryStepSeconds);
        }
        if (stall.Exists())
        {
            stall.WriteStock(FoodItemsToOnTrolly);
            stall.SetNextToHide(0);
        }
        else Log.Warning($"Restock trigger '{Name}': no stall; the delivery stocks nothing");
        yield return WaitFor.Seconds(DeliveryEndSeconds);

        EndTrolleyRun(hub, supply);
        isEnter = false;
        if (stall.Exists()) stall.OnVideoWatched();
        var park = ParkManagerScript_Handler.pmsh;
        if (GameConstants.TutorialDone(Prefs) && park.Exists() && park.PeopleCountInPark() <= ParkManagerScript_Handler.FewVisitors)
            park.ShowMoreTouristPannel();
        transferring = false;
        HideSelf();
    }

    /// <summary>The trolley run is over: the player's own tag, joystick and hands back; trolley, supply point and guide line gone.</summary>
    private void EndTrolleyRun(GameplayScript_Handler hub, TransportaionTriggerOnVehicle supply)
    {
        hub.SetShown(hub.joyStick, true, nameof(hub.joyStick));
        var rig = hub.player;
        if (rig.Exists())
        {
            rig.Object.Tag = GameTags.Player;
            if (Kind is { } k)
            {
                var trolley = StallKinds.Trolley(rig, k);
                for (int i = 0; i < trolley.Length; i++)
                    if (trolley[i].Exists()) trolley[i]!.SetActive(false);
            }
            if (rig.FoodTrolly.Exists()) rig.FoodTrolly.SetActive(false);
            rig.isFoodExporting = false;
            rig.DisableLineRender();
        }
        SetHands(hub, false);
        supply.IsFoodPickedOnTrolly = false;
        supply.TrolleyRun = null;
        supply.Object.SetActive(false);
    }

    private void HideSelf()
    {
        ShowScreen(false);
        Object.SetActive(false);
    }

    // The video route ---------------------------------------------------------------------------------------

    /// <summary>The stall screen's video button: a drone delivery if the video is rewarded.</summary>
    public void showStallRewardedVideo()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists()) return;
        ads.showRewardedVideoAd(rewardFromScreen ??= () => Reward(fromPanel: false));
    }

    /// <summary>The food-court panel's video button: the same, the camera panning to the stall first.</summary>
    public void VideoWatchedFromFoodPanel()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists()) return;
        // The pan belongs to this video: it is marked only when the video is rewarded.
        ads.showRewardedVideoAd(rewardFromPanel ??= () => Reward(fromPanel: true));
    }

    /// <summary>The reward of the stall screen's video.</summary>
    public void objectsGiveFromStallRewardedVideo() => Reward(fromPanel: false);

    private void Reward(bool fromPanel)
    {
        var ads = AdsManager.Instance;
        if (StallAnalyticsString.Length > 0 && ads.Exists()) ads.CustomAnalytics(StallAnalyticsString);
        var hub = Hub;
        // This stall's trolley is on its way: the drones make it pointless, and the player gets its tag back.
        var supply = hub?.FoodSupply;
        if (hub.Exists() && supply is not null && supply.TrolleyRun == this) EndTrolleyRun(hub, supply);
        if (WendingMachineCollector.Exists()) WendingMachineCollector.OnVideoWatched();
        if (droneManager.Exists())
        {
            if (fromPanel) droneManager.IsVideoWatchedFromPanel = true;
            droneManager.FlyDroneToStall();
        }
        else Log.Warning($"Restock trigger '{Name}': no drone manager; the video restocks nothing");
        isEnter = false;
        if (!droneManager.Exists() || droneManager.isDroneFree) HideSelf();
    }
}
