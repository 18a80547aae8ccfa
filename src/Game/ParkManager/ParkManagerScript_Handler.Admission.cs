using Engine;

namespace Game;

// The placement of each visitor admitted at the gate (or arrived as a VIP).
public sealed partial class ParkManagerScript_Handler
{
    private readonly List<TicketingLineStorage> placementCandidates = new();

    /// <summary>
    /// Places the first visitor of the admitted list. While no newcomer waits, it goes straight into a queue in
    /// use with room of an open ride or stall (chosen at random); otherwise, or with no such queue, it becomes
    /// a newcomer in the waiting area of its first stop. The visitor leaves the admitted list in either case, and
    /// only a visitor actually placed changes the head counts: one more inside, and one fewer outside when it
    /// came through the gate (a VIP never stood outside).
    /// </summary>
    public void peoplesMoveTowardsParkInSideRideEntryPoints()
    {
        var visitor = TakeFirstLiving(peoplesInsideThePark);
        if (visitor is null) return;
        var person = visitor.GetComponent<AIPerson_Park>();
        if (person is null)
        {
            Log.Error($"Park manager: admitted '{visitor.Name}' is no visitor; dropped from the admitted list");
            peoplesInsideThePark.RemoveAt(0);
            return;
        }

        if (peoplesWaitInsideTheParkWaitingArea.Count == 0)
        {
            RefreshAvailableRides();
            CollectOpenRideQueues(placementCandidates);
            if (placementCandidates.Count > 0)
            {
                Shuffle(placementCandidates);
                placementCandidates[0].Join(visitor, peoplesInsideThePark);
                assignDestinationRidesToPeople(visitor);
                CountAdmitted(person);
                return;
            }
        }

        if (PlaceInWaitingArea()) CountAdmitted(person);
    }

    /// <summary>
    /// The waiting-area half of the placement: the first admitted visitor becomes a newcomer (a VIP at the head
    /// of the newcomers, others at the end), receives its itinerary, and walks to a random point of the waiting
    /// area of its first stop with a random facing; with nothing open yet it waits in area 0 and the unlock
    /// redirect gives it its first stop later. It shows no thought bubble.
    /// </summary>
    public void peoplesMoveTowardParkInsideWaitingArea() => PlaceInWaitingArea();

    private bool PlaceInWaitingArea()
    {
        var visitor = TakeFirstLiving(peoplesInsideThePark);
        if (visitor is null) return false;
        var person = visitor.GetComponent<AIPerson_Park>();
        if (person is null) return false;

        peoplesInsideThePark.RemoveAt(0);
        if (person.isVipPeople) peoplesWaitInsideTheParkWaitingArea.Insert(0, visitor);
        else peoplesWaitInsideTheParkWaitingArea.Add(visitor);
        assignDestinationRidesToPeople(visitor);
        int area = WaitingAreaOfNextStop(person);
        person.Move(peoplesPositionsInParkInsdieWaitingArea(area), GetRandomRotationInParkInsdieWaitingArea());
        return true;
    }

    private void CountAdmitted(AIPerson_Park person)
    {
        addNumberOfPeoplesCountInsideThePark();
        if (!person.isVipPeople) subtractNumberOfPeoplesCountOutsideThePark();
    }
}
