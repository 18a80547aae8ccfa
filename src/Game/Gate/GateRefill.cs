using Engine;

namespace Game;

/// <summary>
/// Filling the gate queues from the outside list: a run waits half a second, then sends one visitor from
/// the front of the outside list into each gate queue in use with room (in random order, 0.1 s apart); each
/// visitor sent starts one more run. Runs may overlap: each reads the queues and the list afresh.
/// </summary>
internal sealed class GateRefill(ParkManagerScript_Handler park)
{
    public bool HasRoom()
    {
        int people = 0, points = 0;
        var gates = park.parkOutSidePeopleTicketEntryPoints;
        for (int i = 0; i < gates.Count; i++)
        {
            var q = ParkManagerScript_Handler.QueueOf(gates[i]);
            if (q is null) continue;
            people += q.Count;
            points += q.Capacity;
        }
        return people < points;
    }

    public void StartRun() => park.StartRoutine(Run());

    private IEnumerator<WaitFor> Run()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.GateRefillDelay);
        var outside = park.peoplesOutSideThePark;
        var candidates = new List<TicketingLineStorage>();
        QueueChoice.CollectOpenWithRoom(park.parkOutSidePeopleTicketEntryPoints, candidates);
        if (candidates.Count == 0 || outside.Count == 0 || !HasRoom()) yield break;
        park.Shuffle(candidates);
        for (int i = 0; i < candidates.Count; i++)
        {
            var queue = candidates[i];
            if (!queue.Exists() || !queue.HasRoom) continue;
            var visitor = park.TakeFirstLiving(outside);
            if (visitor is null) yield break;
            queue.Join(visitor, outside);
            yield return WaitFor.Seconds(ParkManagerScript_Handler.GateRefillStep);
            park.peoplesMoveTowardsParkOutSideEntryPoints();
        }
    }
}
