using Engine;

namespace Game.Tests.Park;

/// <summary>
/// The park's bookkeeping rules, for scenario tests: every visitor is in at most one visitor list or queue, no
/// list or queue holds a destroyed visitor, no queue holds more visitors than it has points, and the head counts
/// agree with the visitors (the head a gate booth is admitting may also be on the admitted list; people waiting at a pick-up stop or aboard a vehicle are not the park's yet, and one walking out to the exit is no longer counted; inside: every living visitor neither outside nor in a gate queue; outside: never
/// below 0, and, when the scenario started it at the number waiting outside, equal to it).
/// </summary>
public static class VisitorInvariant
{
    public static void Check(ParkManagerScript_Handler park, bool outsideCountTracksLists = true, IEnumerable<TicketingLineStorage>? extraQueues = null)
    {
        var holders = new Dictionary<SceneObject, string>();
        void Hold(IEnumerable<SceneObject?> list, string name)
        {
            foreach (var v in list)
            {
                Assert.True(v.Exists(), $"{name} holds a destroyed visitor");
                Assert.False(holders.TryGetValue(v, out var other), $"'{v.Name}' is in both {other} and {name}");
                holders[v] = name;
            }
        }

        Hold(park.peoplesOutSideThePark, "the outside list");
        // The gate booth's cycle puts the head it takes on the admitted list before the fare and takes it
        // off the queue after: while that booth serves, its head is in both.
        var beingAdmitted = park.World.FindComponents<ParkOutSideTicketCollectorTrigger>()
            .Where(b => b.isStartTicketProcess && b.Queue?.Head is not null).Select(b => b.Queue!.Head!).ToHashSet();
        Hold(park.peoplesInsideThePark.Where(v => v is null || !beingAdmitted.Contains(v)), "the admitted list");
        Hold(park.peoplesWaitInsideTheParkWaitingArea, "the newcomers' list");
        Hold(park.peoplesWaitForRideInsideTheParkWaitingArea, "the between-rides list");
        var gateQueues = Queues(park.parkOutSidePeopleTicketEntryPoints).ToList();
        var rideQueues = park.parkRides.Where(r => r.Exists()).SelectMany(r => Queues(r!.GetComponent<Rides_Handler>()!.parkRidesTicketEntryPoints));
        foreach (var q in gateQueues.Concat(rideQueues).Concat(extraQueues ?? []).Distinct())
        {
            Assert.True(q.Count <= q.Capacity, $"queue '{q.Name}' holds {q.Count} on {q.Capacity} points");
            Hold(q.peoplesInTicktingLineStorage, $"queue '{q.Name}'");
        }
        foreach (var agent in park.AiPeopleInpark) Assert.True(agent.Exists(), "AiPeopleInpark holds a destroyed visitor's agent");

        // A visitor walking out of the park was counted out when it set off; people on the road are not in it yet.
        var visitors = park.World.FindComponents<AIPerson_Park>(includeInactive: true).Where(p => p.IsAlive && !p.Object.IsTemplate && !p.IsLeavingPark && !OnTheRoad(p.Object)).Select(p => p.Object).ToList();
        int outside = park.peoplesOutSideThePark.Count + gateQueues.Sum(q => q.Count);
        Assert.Equal(visitors.Count - outside, park.numberOfPeoplesInSideThePark);
        Assert.True(park.numberOfPeoplesOutSideThePark >= 0);
        if (outsideCountTracksLists) Assert.Equal(outside, park.numberOfPeoplesOutSideThePark);
    }

    /// <summary>Not the park's yet: waiting at a pick-up stop or aboard a vehicle.</summary>
    private static bool OnTheRoad(SceneObject person)
    {
        for (var o = person.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<SpawnBusStopPassengers>() is not null || o.GetComponent<BusController>() is not null) return true;
        return false;
    }

    private static IEnumerable<TicketingLineStorage> Queues(IEnumerable<SceneObject?> objects) =>
        objects.Where(o => o.Exists()).Select(o => o!.GetComponent<TicketingLineStorage>()!).Where(q => q is not null);
}
