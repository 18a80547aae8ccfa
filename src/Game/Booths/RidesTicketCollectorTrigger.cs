using Engine;

namespace Game;

/// <summary>
/// A ride's ticket booth at the head of one of its queues: takes the fare into the ride's cash pile (once,
/// with the first of its notes; twice the price for a VIP), gives the visitor the ride's boarding tag and sends
/// it to the boarding point, and refills the queue from the newcomers. A booth of the train reserves the
/// rider's seat when it takes the head, before the fare, and serves nobody while the train is booked, so two
/// booths of one train never send more riders than it holds. During the tutorial the ticket that empties
/// the queue points the player to the bus point.
/// </summary>
public sealed class RidesTicketCollectorTrigger : TicketBooth
{
    /// <summary>A player-served ride booth looks for a ready visitor this often.</summary>
    public const float RidePollSeconds = 0.1f;
    /// <summary>The tutorial's pause between the pan to the bus point and the guide line.</summary>
    public const float TutorialPause = 5f;

    /// <summary>The ride's boarding point (it carries the ride's boarding handler).</summary>
    public SceneObject? rideEntryPoint;
    /// <summary>The object that carries the ride's cash pile.</summary>
    public SceneObject? cashCollector_Trigger;
    /// <summary>The fare of one ride.</summary>
    public int rideTicketPrice;
    /// <summary>How many notes a fare shows (at least 1: a fare always shows).</summary>
    public int rideTicketCashCount = 1;
    private TicketingLineStorage? ticketingLineStorage;
    private RidesEntryPoint_Handler? rideEntryPointHandler;

    protected override float PollSeconds => RidePollSeconds;

    /// <summary>The boarding handler of this booth's ride.</summary>
    public RidesEntryPoint_Handler? Entry => rideEntryPointHandler ??= rideEntryPoint.Exists() ? rideEntryPoint.GetComponent<RidesEntryPoint_Handler>() : null;

    /// <summary>Starts the poll (the glide's completion action).</summary>
    public void checkPeopleAvailableInRideEntryPoint() => StartPoll();

    /// <summary>The poll routine itself, for a hired collector to start.</summary>
    public IEnumerator<WaitFor> waitForcheckPeopleAvailableInRideEntryPoint() => Poll(CurrentToken);

    protected override void OnFirstFrame()
    {
        ticketingLineStorage = Queue;
        rideEntryPointHandler = rideEntryPoint.Exists() ? rideEntryPoint.GetComponent<RidesEntryPoint_Handler>() : null;
        if (ticketingLineStorage is null) Log.Error($"Ride booth '{Name}': no queue");
        if (rideEntryPointHandler is null) Log.Error($"Ride booth '{Name}': its boarding point has no ride entry");
        // A fare of no notes would let visitors ride for nothing.
        if (rideTicketCashCount < 1)
        {
            Log.Error($"Ride booth '{Name}': {rideTicketCashCount} notes per fare; it takes 1");
            rideTicketCashCount = 1;
        }
        if (rideTicketPrice < 0)
        {
            Log.Error($"Ride booth '{Name}': fare {rideTicketPrice} is below 0; it takes 0");
            rideTicketPrice = 0;
        }
    }

    private bool IsTrain => Entry is { isTrainEntryPoint: true };

    /// <summary>A train booth serves only while the train has an unreserved seat.</summary>
    protected override bool CanServeMore() => !IsTrain || !Entry!.IsTrainBooked;

    /// <summary>On the train the seat is reserved now, before any fare, so no other booth can take it.</summary>
    protected override bool TakeHead(SceneObject head)
    {
        if (!IsTrain) return true;
        var entry = Entry!;
        if (entry.IsTrainBooked) return false;
        entry.peoplesMoveTowardTrain++;
        return true;
    }

    protected override int NoteCount(SceneObject head) => rideTicketCashCount;

    protected override float NoteWait(SceneObject head) => NoteGap;

    /// <summary>Each note drops into the pile; the fare (twice for a VIP) comes with the first.</summary>
    protected override void PayNote(SceneObject head, int index)
    {
        var pile = cashCollector_Trigger.Exists() ? cashCollector_Trigger.GetComponent<CashCollectorTrigger>() : null;
        // The whole fare rides on the first note; the others only show it.
        bool vip = head.GetComponent<AIPerson_Park>() is { isVipPeople: true };
        int value = index != 0 ? 0 : vip ? rideTicketPrice * 2 : rideTicketPrice;
        PayIntoPile(head, pile, value);
    }

    protected override void HandOver(TicketingLineStorage queue, SceneObject head)
    {
        if (queue.Head == head) queue.RemoveHead();
        else queue.peoplesInTicktingLineStorage.Remove(head);
        var entry = Entry;
        if (!head.Exists() || entry is null)
        {
            // The rider is gone (or there is no ride): its reserved seat goes back.
            if (IsTrain && entry!.peoplesMoveTowardTrain > 0) entry.peoplesMoveTowardTrain--;
            return;
        }
        head.Tag = entry.TagToAssignAI;
        var walker = head.GetComponent<IQueueWalker>();
        var target = rideEntryPoint!.Transform;
        walker?.Move(target.Position, target.Rotation);
    }

    protected override List<SceneObject>? RefillSource
    {
        get
        {
            var park = ParkManagerScript_Handler.pmsh;
            return park.Exists() ? park.peoplesWaitInsideTheParkWaitingArea : null;
        }
    }

    protected override bool HasTutorialStep(TicketingLineStorage queue) =>
        Prefs.GetInt(GameConstants.BringPersonFromBusPointTutorialPref) == 0;

    protected override IEnumerator<WaitFor> TutorialStep(TicketingLineStorage queue)
    {
        var hub = Hub;
        if (!hub.Exists()) yield break;
        hub.HideGuideLine();
        if (queue.Count != 0) yield break;
        // The bus point waits hidden for this step.
        if (hub.playerToVehiclePoint.Exists()) hub.playerToVehiclePoint.SetActive(true);
        var hint = hub.TutorialHintSteps(new TutorialHint(hub.CollectTicketArrowTutorial, hub.BusPointArrowTutorial,
            hub.BusPointCamPostionForTutorial, GameConstants.BringPersonFromBusPointTutorialPref, hub.playerToVehiclePoint, TutorialPause));
        while (hint.MoveNext()) yield return hint.Current;
    }

    /// <summary>A booked train sends its booth back to the poll, which waits for the unload.</summary>
    protected override bool GoOnAfterPass() => CanServeMore();
}
