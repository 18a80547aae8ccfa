using Engine;
using Engine.Device;
using Engine.UI;

namespace Game;

/// <summary>
/// The unlock pad of a further ticket entry point: a gate booth with its queue outside the park, or a further
/// queue of a ride. Paid like a ride pad (<see cref="UnlockPad"/>, 20 steps), it opens the booth trigger, its
/// standing points and their queue; a gate entry point swaps the gate's signs and pulls up to five visitors
/// from the outside list into its queue, a ride line hands its line to the park manager's redirect. Opened
/// pads restore before their first frame (booth, points, queue in use, signs swapped) without pulling anyone.
/// </summary>
public sealed class UnlockTicketEntryPointTrigger_Handler : UnlockPad
{
    public const int FillSteps = 20;
    /// <summary>At most this many outside visitors walk into a new gate queue.</summary>
    public const int PulledVisitors = 5;

    [SavedKey]
    public string ticketEntryPointNamePref = "";
    public string? EntryPointUnlockString;
    public string? EntryPointPurchaseString;
    public UIText? entryPoint_G_Cash_PriceText;
    public SceneObject? ticketCollectorTrigger;
    public SceneObject? peoplesStandingPoints;
    [MayBeUnset("the last pad of the chain has none; the pad rule checks the others")]
    public SceneObject? nextUnlockTicketCollectorPoint;
    public bool isNextUnlockTicketCollectorPointAvailable;
    [MayBeUnset("a gate entry pad opens no ride; the pad rule checks a ride's")]
    public Rides_Handler? rideHandler;
    public int rideTicektEntryPointNumber;
    public UIImage? ticketEntryPointUnlockTriggerFillImage;
    public float totalPriceOfTicketEntryPoint;
    [MayBeUnset("only a gate lane's pad swaps the gate's signs; a ride line's pad has none")]
    public SceneObject? entryPointGateUnlockSign;
    [MayBeUnset("only a gate lane's pad swaps the gate's signs; a ride line's pad has none")]
    public SceneObject? entryPointGatelockSign;
    public bool isParkOutSideEntryPoint;
    public bool isGameTutorialArrowAvailable;

    protected override float FullPrice => totalPriceOfTicketEntryPoint;
    protected override int Steps => FillSteps;
    protected override UIImage? FillImage => ticketEntryPointUnlockTriggerFillImage;
    protected override UIText? PriceLabel => entryPoint_G_Cash_PriceText;

    /// <summary>True once the pad has been opened.</summary>
    public bool IsOpened => ticketEntryPointNamePref.Length > 0 && Prefs.GetInt(ticketEntryPointNamePref) == 1;

    private TicketingLineStorage? Queue => peoplesStandingPoints.Exists() ? peoplesStandingPoints.GetComponent<TicketingLineStorage>() : null;

    protected override void OnFirstFrame()
    {
        LoadProgress();
        if (IsOpened) openTicketEntryPoint();
        WritePriceLabel();
    }

    /// <summary>The restore: the chain continued, booth, points and queue open, signs swapped, the pad off.</summary>
    private void openTicketEntryPoint()
    {
        if (isNextUnlockTicketCollectorPointAvailable && nextUnlockTicketCollectorPoint.Exists()) nextUnlockTicketCollectorPoint.SetActive(true);
        OpenBoothAndQueue();
        if (isParkOutSideEntryPoint) SwapSigns();
        Object.SetActive(false);
    }

    private void OpenBoothAndQueue()
    {
        if (ticketCollectorTrigger.Exists()) ticketCollectorTrigger.SetActive(true);
        else Log.Warning($"Entry pad '{Name}' has no booth trigger");
        if (peoplesStandingPoints.Exists()) peoplesStandingPoints.SetActive(true);
        var queue = Queue;
        if (queue is not null) queue.unlockRideTicktingLineStorage();
    }

    private bool SwapSigns()
    {
        if (!entryPointGateUnlockSign.Exists() || !entryPointGatelockSign.Exists())
        {
            Log.Warning($"Entry pad '{Name}': a gate sign is missing");
            return false;
        }
        entryPointGateUnlockSign.SetActive(true);
        entryPointGatelockSign.SetActive(false);
        return true;
    }

    protected override void OnFillCompleted() => unlockEntryPointWith_FillImage();

    private void unlockEntryPointWith_FillImage()
    {
        if (ticketEntryPointNamePref.Length > 0)
        {
            Prefs.SetInt(ticketEntryPointNamePref, 1);
            Prefs.Save();
        }
        else Log.Warning($"Entry pad '{Name}' has no open-flag key; its opening is not saved");
        SendEvent(EntryPointUnlockString);

        if (isGameTutorialArrowAvailable)
        {
            Prefs.SetInt(GameConstants.FirstOutsidePointOpen, 1);
            if (Prefs.GetInt(GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref) == 0)
            {
                var hub = GameplayScript_Handler.gsh;
                if (hub.Exists())
                {
                    if (hub.OpenEntryPointArrowTutorial.Exists()) hub.OpenEntryPointArrowTutorial!.SetActive(false);
                    if (hub.player.Exists()) hub.player.DisableLineRender();
                }
                Prefs.SetInt(GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref, 1);
                Prefs.Save();
            }
        }
        else
        {
            var park = ParkManagerScript_Handler.pmsh;
            if (park.Exists() && park.PeopleCountInPark() <= ParkManagerScript_Handler.FewVisitors) park.ShowMoreTouristPannel();
        }
        unlockTicketEntryPoint();
    }

    private void unlockTicketEntryPoint()
    {
        DeviceInfo.Of(World).HapticSoft();
        if (isNextUnlockTicketCollectorPointAvailable && nextUnlockTicketCollectorPoint.Exists())
        {
            // During the tutorial the chain waits: the tutorial's end shows its own list of objects.
            if (Prefs.HasKey(GameConstants.isTutorialCompleted)) nextUnlockTicketCollectorPoint.SetActive(true);
            SendEvent(EntryPointPurchaseString);
        }
        OpenBoothAndQueue();
        var park = ParkManagerScript_Handler.pmsh;
        if (isParkOutSideEntryPoint)
        {
            if (SwapSigns()) peoplesMoveTowardParkOutSideEntryPoint();
        }
        else if (park.Exists() && rideHandler.Exists())
            park.peoplesMoveTowardsUnlockRideEntryPoint(rideHandler.Object, false, rideTicektEntryPointNumber);
        else Log.Warning($"Entry pad '{Name}': no park manager or ride; its line is offered to nobody");
        Object.SetActive(false);
    }

    /// <summary>Up to five visitors leave the front of the outside list, in order, for the new gate queue's free points.</summary>
    private void peoplesMoveTowardParkOutSideEntryPoint()
    {
        var park = ParkManagerScript_Handler.pmsh;
        var queue = Queue;
        if (!park.Exists() || queue is null) return;
        var outside = park.peoplesOutSideThePark;
        int passes = Math.Min(PulledVisitors, outside.Count);
        for (int i = 0; i < passes && outside.Count > 0; i++)
        {
            if (!queue.HasRoom) break;
            var visitor = outside[0];
            if (!visitor.Exists())
            {
                outside.RemoveAt(0);
                continue;
            }
            queue.Join(visitor, outside);
        }
    }
}
