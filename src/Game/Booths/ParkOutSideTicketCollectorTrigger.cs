using Engine;

namespace Game;

/// <summary>
/// The park gate's booth: admits the head of its queue while fewer than 150 visitors are inside, takes the
/// entry price into the gate's cash pile (twice for a VIP), hands the visitor to the park manager's
/// placement and fetches the next visitor from outside the park. During the tutorial the ticket that empties
/// the queue points the player on to the first ride's booth.
/// </summary>
public sealed class ParkOutSideTicketCollectorTrigger : TicketBooth
{
    /// <summary>A player-served gate looks for a ready visitor this often.</summary>
    public const float GatePollSeconds = 0.01f;
    /// <summary>The tutorial's pause between the pan to the first ride and the guide line.</summary>
    public const float TutorialPause = 5f;

    /// <summary>The sign at the gate: shown whenever the player leaves.</summary>
    public SceneObject? parkEntryGateUnlockSign;
    /// <summary>The park-full notice of a hired gate.</summary>
    public SceneObject? parkFullNotificationForTicketCollector;
    /// <summary>The gate's cash pile.</summary>
    public CashCollectorTrigger? cashCollector_Trigger;
    /// <summary>What one note adds to the pile.</summary>
    public int parkEntryTicketPrice;
    private bool isShowParkFullNotification;

    protected override float PollSeconds => GatePollSeconds;

    /// <summary>Starts the poll (the glide's completion action; a hired collector's start).</summary>
    public void checkPeopleAvailableInParkEntryPoint() => StartPoll();

    protected override void OnFirstFrame()
    {
        if (parkEntryTicketPrice < 0)
        {
            Log.Error($"Gate booth '{Name}': entry price {parkEntryTicketPrice} is below 0; it takes 0");
            parkEntryTicketPrice = 0;
        }
    }

    protected override void OnPlayerLeft()
    {
        isShowParkFullNotification = false;
        if (parkEntryGateUnlockSign.Exists()) parkEntryGateUnlockSign.SetActive(true);
    }

    /// <summary>The park-full test: nobody is admitted while 150 or more are inside; the player hears so once per full spell.</summary>
    protected override bool Admit()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists()) return false;
        if (park.IsParkFull)
        {
            if (isTicketCollectorHire)
            {
                if (parkFullNotificationForTicketCollector.Exists()) parkFullNotificationForTicketCollector.SetActive(true);
            }
            else if (!isShowParkFullNotification)
            {
                isShowParkFullNotification = true;
                park.showParkPeopleNotification(ParkManagerScript_Handler.ParkFullText);
            }
            return false;
        }
        if (isTicketCollectorHire)
        {
            if (parkFullNotificationForTicketCollector.Exists()) parkFullNotificationForTicketCollector.SetActive(false);
        }
        else isShowParkFullNotification = false;
        return true;
    }

    /// <summary>The admitted visitor joins the admitted list before it pays.</summary>
    protected override bool TakeHead(SceneObject head)
    {
        ParkManagerScript_Handler.pmsh!.peoplesInsideThePark.Add(head);
        return true;
    }

    /// <summary>One note for a visitor; a VIP gives two, 0.1 s apart.</summary>
    protected override int NoteCount(SceneObject head) => IsVip(head) ? 2 : 1;

    protected override float NoteWait(SceneObject head) => IsVip(head) ? NoteGap : 0f;

    protected override void PayNote(SceneObject head, int index) => Pay(head);

    private static bool IsVip(SceneObject head) => head.GetComponent<AIPerson_Park>() is { isVipPeople: true };

    private void Pay(SceneObject head)
    {
        if (!head.Exists()) return;
        PayIntoPile(head, cashCollector_Trigger, parkEntryTicketPrice);
    }

    protected override void HandOver(TicketingLineStorage queue, SceneObject head)
    {
        var walker = head.Exists() ? head.GetComponent<IQueueWalker>() : null;
        if (walker is not null) walker.isReached = false;
        if (queue.Head == head) queue.RemoveHead();
        else queue.peoplesInTicktingLineStorage.Remove(head);
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) park.peoplesMoveTowardsParkInSideRideEntryPoints();
    }

    protected override List<SceneObject>? RefillSource
    {
        get
        {
            var park = ParkManagerScript_Handler.pmsh;
            return park.Exists() ? park.peoplesOutSideThePark : null;
        }
    }

    protected override bool HasTutorialStep(TicketingLineStorage queue) =>
        Prefs.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref) == 0 && queue.Count == 0;

    protected override IEnumerator<WaitFor> TutorialStep(TicketingLineStorage queue)
    {
        var hub = Hub;
        if (!hub.Exists()) yield break;
        var hint = hub.TutorialHintSteps(new TutorialHint(null, hub.CollectTicketArrowTutorial, hub.RideOpenCamPostionForTutorial,
            GameConstants.PersonGetInFromOutsideEntryPointTutorialPref, hub.Ride1TicketCollectPoint, TutorialPause, KeyAfterWait: true));
        while (hint.MoveNext()) yield return hint.Current;
    }
}
