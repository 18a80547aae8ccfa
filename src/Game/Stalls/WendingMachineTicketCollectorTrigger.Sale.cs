using Engine;

namespace Game;

// One sale: the visitor is sent on along its itinerary, receives the stall's item, and pays its notes; the
// stock goes down and is saved; the last item turns the stall sold out.
public sealed partial class WendingMachineTicketCollectorTrigger
{
    /// <summary>Starts the poll (the glide's completion action).</summary>
    public void checkPeopleAvailableInWendingMachineEntryPoint() => StartPoll();

    /// <summary>The poll routine itself, for a hired assistant to start on the stall.</summary>
    public IEnumerator<WaitFor> waitForcheckPeopleAvailableInWendingMachineEntryPoint() => Poll(CurrentToken);

    /// <summary>The vending machine serves itself; a stall only while someone stands at it.</summary>
    protected override bool IsServed => isCokeStall || isEnter;

    /// <summary>The pose is the serving player's: a vending machine selling on its own leaves the player alone.</summary>
    protected override bool PosesPlayer => !isTicketCollectorHire && isEnter;

    protected override bool TicketFeedback => false;

    /// <summary>A ready head is served only while there is stock.</summary>
    protected override bool CanServeMore() => stallObjectsToSale_Count > 0 && Kind is not null;

    protected override bool TakeHead(SceneObject head) => CanServeMore();

    /// <summary>The player walking away from the vending machine leaves it selling on its own.</summary>
    protected override void OnPlayerLeft()
    {
        if (isCokeStall) StartPoll();
    }

    protected override void BeforePayment(TicketingLineStorage queue, SceneObject head)
    {
        // A visitor gone during the pose buys nothing.
        if (!head.IsAlive) return;
        SendOn(head);
        HandItem(head);
    }

    /// <summary>Every entry of this stall leaves the itinerary; the visitor goes to its next stop, or out of the park.</summary>
    private void SendOn(SceneObject head)
    {
        var person = head.GetComponent<AIPerson_Park>();
        if (person is null) return;
        var stops = person.destinationRides;
        for (int i = stops.Count - 1; i >= 0; i--)
            if (ParkManagerScript_Handler.RideIdOf(stops[i]) == currentRideID) stops.RemoveAt(i);
        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists())
        {
            Log.Warning($"Stall '{Name}': no park manager; '{head.Name}' stays where it is");
            return;
        }
        if (stops.Count == 0)
        {
            person.GoToParkExit();
            park.subtractNumberOfPeoplesCountInsideThePark();
        }
        else
        {
            if (!person.isOneRideTaken) park.assignNewDestinationRidesToPeople(head);
            person.GoToNextDestinationRidePoint();
        }
    }

    /// <summary>The next counter model hides, the visitor gets the item to carry, and the stock drops by one (saved).</summary>
    private void HandItem(SceneObject head)
    {
        var k = Kind!.Value;
        var items = StallKinds.Items(this, k);
        ref int next = ref StallKinds.NextToHide(this, k);
        int max = Math.Max(1, MaxNumberOfitems);
        if (next < 0 || next >= max) next = 0;
        if (next < items.Count && items[next].Exists()) items[next]!.SetActive(false);
        next++;
        if (next >= max) next = 0;

        var person = head.GetComponent<AIPerson_Park>();
        if (person is not null)
        {
            var food = person.InstantiateFoodItem(StallKinds.Item(k));
            person.isEatingOrDrinking = true;
            person.hideStallObject(food);
        }
        WriteStock(stallObjectsToSale_Count - 1);
        playPeopleSoundOnRide();
    }

    protected override int NoteCount(SceneObject head) => StallTicketCashCount;

    protected override float NoteWait(SceneObject head) => NoteGap;

    /// <summary>Each note drops into the pile; the price (the plain one, a VIP's too) comes with the last.</summary>
    protected override void PayNote(SceneObject head, int index)
    {
        int value = index == StallTicketCashCount - 1 ? stallTicketPrice : 0;
        PayIntoPile(head, cashCollector_Trigger, value);
    }

    protected override void HandOver(TicketingLineStorage queue, SceneObject head)
    {
        if (queue.Head == head) queue.RemoveHead();
        else queue.peoplesInTicktingLineStorage.Remove(head);
    }

    protected override List<SceneObject>? RefillSource
    {
        get
        {
            var park = ParkManagerScript_Handler.pmsh;
            return park.Exists() ? park.peoplesWaitInsideTheParkWaitingArea : null;
        }
    }

    /// <summary>The pass that sold the last item turns the stall sold out and goes back to polling.</summary>
    protected override bool GoOnAfterPass()
    {
        if (!IsSoldOut) return true;
        SoldOutView();
        return false;
    }
}
