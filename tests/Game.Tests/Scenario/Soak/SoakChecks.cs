using Engine;

namespace Game.Tests.Scenario.Soak;

/// <summary>Where the park's visitors are, as the soak's checks read it.</summary>
public static class SoakPlaces
{
    /// <summary>The living visitors of the scene (riders are hidden but count), templates left out.</summary>
    public static List<AIPerson_Park> Visitors(World world) =>
        world.FindComponents<AIPerson_Park>(includeInactive: true).Where(p => p.IsAlive && !p.Object.IsTemplate).ToList();

    /// <summary>Not the park's yet: waiting at a pick-up stop or aboard a vehicle.</summary>
    public static bool OnTheRoad(SceneObject person)
    {
        for (var o = person.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<SpawnBusStopPassengers>() is not null || o.GetComponent<BusController>() is not null) return true;
        return false;
    }

    /// <summary>
    /// Leaving the park: walking to the exit with nothing left to visit, or through the exit's volume already
    /// (it goes two ticks later).
    /// </summary>
    public static bool Leaving(AIPerson_Park p)
    {
        if (p.IsLeavingPark) return true;
        if (p.destinationRides.Count > 0) return false;
        var exit = ParkManagerScript_Handler.pmsh?.ParkExitPoint;
        return exit is not null && System.Numerics.Vector3.Distance(exit.Transform.Position, p.Transform.Position) < 2.5f;
    }

    public static IEnumerable<TicketingLineStorage> GateQueues(ParkManagerScript_Handler park) =>
        park.parkOutSidePeopleTicketEntryPoints.Where(o => o.Exists()).Select(o => o!.GetComponent<TicketingLineStorage>()).OfType<TicketingLineStorage>();

    public static IEnumerable<TicketingLineStorage> RideQueues(ParkManagerScript_Handler park) =>
        park.parkRides.Where(r => r.Exists()).SelectMany(r => r!.GetComponent<Rides_Handler>()!.parkRidesTicketEntryPoints)
            .Where(o => o.Exists()).Select(o => o!.GetComponent<TicketingLineStorage>()).OfType<TicketingLineStorage>();

    /// <summary>Visitors waiting outside the park: the outside list and the gate queues.</summary>
    public static int Outside(ParkManagerScript_Handler park) => park.peoplesOutSideThePark.Count + GateQueues(park).Sum(q => q.Count);

    /// <summary>
    /// Every place that holds visitors, each with its name: the park manager's lists, the queues and the ride
    /// seats. A head the gate is admitting is on the admitted list and still at the head of its lane; it is
    /// listed once, in its lane.
    /// </summary>
    public static IEnumerable<(string Place, SceneObject? Visitor)> Holders(ParkSoak soak)
    {
        var park = soak.Park;
        var beingAdmitted = soak.World.FindComponents<ParkOutSideTicketCollectorTrigger>()
            .Where(b => b.isStartTicketProcess && b.Queue?.Head is not null).Select(b => b.Queue!.Head!).ToHashSet();
        foreach (var v in park.peoplesOutSideThePark) yield return ("the outside list", v);
        foreach (var v in park.peoplesInsideThePark) if (v is null || !beingAdmitted.Contains(v)) yield return ("the admitted list", v);
        foreach (var v in park.peoplesWaitInsideTheParkWaitingArea) yield return ("the newcomers", v);
        foreach (var v in park.peoplesWaitForRideInsideTheParkWaitingArea) yield return ("between rides", v);
        foreach (var q in GateQueues(park).Concat(RideQueues(park)).Distinct())
            foreach (var v in q.peoplesInTicktingLineStorage) yield return ($"queue '{q.Name}'", v);
        foreach (var entry in soak.World.FindComponents<RidesEntryPoint_Handler>(includeInactive: true))
            foreach (var seat in entry.numberTimeList)
                if (seat.IsTaken) yield return ($"a seat of {entry.ride?.Name}", seat.person);
    }
}

/// <summary>No error in the log and no exception in any component, from the start of the session on.</summary>
public sealed class NoErrors : ISoakCheck
{
    private int seen;
    public string Name => "no errors";

    public void EverySecond(ParkSoak soak)
    {
        var log = soak.Host.LogEntries;
        for (; seen < log.Count; seen++)
            Assert.False(log[seen].Level == LogLevel.Error, $"error in the log: {log[seen].Message}");
        Assert.True(soak.World.ExceptionCount == 0, $"{soak.World.ExceptionCount} exceptions in components");
    }
}

/// <summary>
/// Every visitor is in exactly one place: on the road, in one list, one queue or one seat, or, for a short
/// walk between them (to a ride's entry, off a ride), in none; a visitor leaving the park is in none.
/// A visitor in no place for longer than <see cref="WalkBound"/> seconds is stranded.
/// </summary>
public sealed class EveryVisitorInOnePlace : ISoakCheck
{
    public double WalkBound { get; init; } = 60;
    private readonly Dictionary<SceneObject, double> placeless = new();
    public string Name => "every visitor in one place";

    public void EverySecond(ParkSoak soak)
    {
        var where = new Dictionary<SceneObject, string>();
        foreach (var (place, v) in SoakPlaces.Holders(soak))
        {
            Assert.True(v.Exists(), $"{place} holds a destroyed visitor");
            Assert.False(where.TryGetValue(v!, out var other), $"'{v!.Name}' is in both {other} and {place}");
            where[v] = place;
        }
        double now = soak.World.Time;
        // A stall sends its buyer on before the buyer pays; it leaves the queue when the sale ends.
        var buying = soak.World.FindComponents<WendingMachineTicketCollectorTrigger>().Where(b => b.isStartTicketProcess).Select(b => b.Queue?.Head).OfType<SceneObject>().ToHashSet();
        foreach (var p in SoakPlaces.Visitors(soak.World))
        {
            var o = p.Object;
            bool road = SoakPlaces.OnTheRoad(o);
            if (road || SoakPlaces.Leaving(p))
            {
                Assert.False(where.TryGetValue(o, out var held) && !buying.Contains(o), $"'{o.Name}' is {(road ? "on the road" : "leaving")} and in {held}");
                placeless.Remove(o);
                continue;
            }
            if (where.ContainsKey(o))
            {
                placeless.Remove(o);
                continue;
            }
            if (!placeless.TryGetValue(o, out double since)) placeless[o] = since = now;
            Assert.True(now - since <= WalkBound, $"'{o.Name}' has been in no place for {now - since:0} s, at {o.Transform.Position} (itinerary {p.destinationRides.Count})");
        }
        foreach (var gone in placeless.Keys.Where(k => !k.IsAlive).ToList()) placeless.Remove(gone);
    }
}

/// <summary>No queue in use, nor any queue holding visitors, lacks a booth on show that serves it.</summary>
public sealed class QueuesHaveBooths : ISoakCheck
{
    public string Name => "queues have booths";

    public void EverySecond(ParkSoak soak)
    {
        var served = soak.World.FindComponents<TicketBooth>().Where(b => b.Object.ActiveInHierarchy).Select(b => b.Queue).OfType<TicketingLineStorage>().ToHashSet();
        foreach (var q in SoakPlaces.GateQueues(soak.Park).Concat(SoakPlaces.RideQueues(soak.Park)))
            if (q.isUnlocked || q.Count > 0)
                Assert.True(served.Contains(q), $"queue '{q.Name}' ({(q.isUnlocked ? "in use" : "not in use")}, {q.Count} waiting) has no booth on show");
    }
}

/// <summary>The outside and inside head counts equal the visitors in the lists and their saved keys.</summary>
public sealed class HeadCounts : ISoakCheck
{
    public string Name => "head counts";

    public void EverySecond(ParkSoak soak)
    {
        var park = soak.Park;
        int outside = SoakPlaces.Outside(park);
        var outsiders = park.peoplesOutSideThePark.Concat(SoakPlaces.GateQueues(park).SelectMany(q => q.peoplesInTicktingLineStorage)).OfType<SceneObject>().ToHashSet();
        int inside = SoakPlaces.Visitors(soak.World).Count(p => !SoakPlaces.Leaving(p) && !SoakPlaces.OnTheRoad(p.Object) && !outsiders.Contains(p.Object));
        Same(outside, park.numberOfPeoplesOutSideThePark, "visitors outside", "the outside count");
        if (inside != park.numberOfPeoplesInSideThePark)
        {
            var where = SoakPlaces.Holders(soak).Where(h => h.Visitor is not null).GroupBy(h => h.Visitor!).ToDictionary(g => g.Key, g => g.First().Place);
            var who = SoakPlaces.Visitors(soak.World).Where(p => !SoakPlaces.Leaving(p) && !SoakPlaces.OnTheRoad(p.Object) && !outsiders.Contains(p.Object))
                .Select(p => $"{p.Name} in {where.GetValueOrDefault(p.Object, "no place")} (itinerary {p.destinationRides.Count}, at {p.Transform.Position})");
            Assert.Fail($"visitors inside {inside}, the inside count {park.numberOfPeoplesInSideThePark}: {string.Join("; ", who)}");
        }
        var prefs = soak.World.Prefs;
        Same(park.numberOfPeoplesOutSideThePark, prefs.GetInt(GameConstants.peoplesCountOutSideParkPref), "the outside count", "its saved key");
        Same(park.numberOfPeoplesInSideThePark, prefs.GetInt(GameConstants.numberOfPeoplesInSideTheParkPref), "the inside count", "its saved key");
    }

    private static void Same(int expected, int actual, string what, string against) =>
        Assert.True(expected == actual, $"{what} {expected}, {against} {actual}");
}

/// <summary>
/// The wallet equals what it started with, plus every pile collected into it, minus every pad's charges. A
/// feature that credits the wallet another way adds its own amounts to <see cref="OtherCredits"/>.
/// </summary>
public sealed class WalletLedger : ISoakCheck
{
    private readonly Dictionary<CashCollectorTrigger, int> piles = new();
    private long? start;
    private long chargedAtStart;
    private long tick;
    public long Credits { get; private set; }
    public long OtherCredits { get; set; }
    public string Name => "wallet ledger";

    /// <summary>What every pad has taken, by its saved remaining price (a pad not yet shown has not loaded its own).</summary>
    private static long Charged(World world) =>
        world.FindComponents<UnlockPad>(includeInactive: true).Sum(p => (long)p.WholePrice - world.Prefs.GetInt(p.rideCurrentPricePref, p.WholePrice));

    public void EveryTick(ParkSoak soak)
    {
        if (start is null)
        {
            start = soak.Cash;
            chargedAtStart = Charged(soak.World);
        }
        if (tick++ % 60 == 0)
            foreach (var p in soak.World.FindComponents<CashCollectorTrigger>(includeInactive: true))
                if (!piles.ContainsKey(p)) piles[p] = p.cashCountInCollector;
        foreach (var (pile, last) in piles)
        {
            int now = pile.cashCountInCollector;
            if (now < last) Credits += last - now;
            if (now != last) piles[pile] = now;
        }
    }

    public void EverySecond(ParkSoak soak)
    {
        if (start is null) return;
        long spent = Charged(soak.World) - chargedAtStart;
        soak.Figures.CashEarned = Credits + OtherCredits;
        soak.Figures.CashSpent = spent;
        long expected = start.Value + Credits + OtherCredits - spent;
        Assert.True(expected == soak.Cash, $"the wallet holds {soak.Cash}, but {start.Value} + {Credits + OtherCredits} collected - {spent} paid on pads is {expected}");
    }
}

/// <summary>
/// Every visitor admitted (or restored at the start) leaves by the exit within <see cref="BoundSeconds"/> of
/// game time; counts the admitted and those who left. One player serves every booth of the park in turn, so a
/// stay is set by the player's rounds (an hour's longest is about ten minutes); fifteen leave room for that
/// and still catch a visitor who waits for good.
/// </summary>
public sealed class StayBound : ISoakCheck
{
    public double BoundSeconds { get; set; } = 900;
    private readonly Dictionary<SceneObject, double> since = new();
    private bool first = true;
    public string Name => "every visitor leaves in time";

    /// <summary>Seconds <paramref name="visitor"/> has been in the park (0 for one not counted yet).</summary>
    public double StayOf(SceneObject visitor, double now) => since.TryGetValue(visitor, out double t) ? now - t : 0;

    /// <summary>How the booth of <paramref name="queue"/> stands, for a visitor that waits too long in it.</summary>
    private static string BoothOf(ParkSoak soak, TicketingLineStorage queue)
    {
        var booth = soak.World.FindComponents<TicketBooth>(includeInactive: true).FirstOrDefault(b => b.Queue == queue);
        if (booth is null) return ", no booth";
        string stock = booth is WendingMachineTicketCollectorTrigger s ? $", stock {s.stallObjectsToSale_Count}" : "";
        return $"; its booth served {booth.isEnter}, hired {booth.isTicketCollectorHire}, serving {booth.isStartTicketProcess}, polling {booth.IsPolling}, cycle {booth.IsCycleRunning}, player inside {booth.IsPlayerInside}{stock}";
    }

    public void EverySecond(ParkSoak soak)
    {
        var park = soak.Park;
        double now = soak.World.Time;
        var outsiders = park.peoplesOutSideThePark.Concat(SoakPlaces.GateQueues(park).SelectMany(q => q.peoplesInTicktingLineStorage)).OfType<SceneObject>().ToHashSet();
        foreach (var p in SoakPlaces.Visitors(soak.World))
        {
            var o = p.Object;
            if (since.ContainsKey(o) || SoakPlaces.OnTheRoad(o) || outsiders.Contains(o)) continue;
            since[o] = now;
            if (first) soak.Figures.Restored++;
            else soak.Figures.Admitted++;
        }
        first = false;
        foreach (var (o, t) in since.ToList())
        {
            double stay = now - t;
            if (!o.IsAlive)
            {
                soak.Figures.Left++;
                soak.Figures.LongestStaySeconds = Math.Max(soak.Figures.LongestStaySeconds, stay);
                stays.Add(stay);
                since.Remove(o);
                continue;
            }
            var v = o.GetComponent<AIPerson_Park>()!;
            if (stay <= BoundSeconds) continue;
            var queue = soak.World.FindComponents<TicketingLineStorage>(includeInactive: true).FirstOrDefault(q => q.peoplesInTicktingLineStorage.Contains(o));
            string where = queue is null ? "in no queue" : $"in queue '{queue.Object.Parent?.Name}/{queue.Name}' at place {queue.peoplesInTicktingLineStorage.IndexOf(o)} of {queue.peoplesInTicktingLineStorage.Count}{BoothOf(soak, queue)}";
            Assert.Fail($"'{o.Name}' has been in the park for {stay:0} s (itinerary {v.destinationRides.Count}, next {v.destinationRides.FirstOrDefault()?.Name}, {where}, reached {v.isReached}, at {o.Transform.Position}, walking to {o.GetComponent<Engine.Navigation.NavAgent>()?.Destination} with {o.GetComponent<Engine.Navigation.NavAgent>()?.RemainingDistance:0.0} m to go, on the ground {o.GetComponent<Engine.Navigation.NavAgent>()?.IsOnNavMesh})");
        }
    }

    private readonly List<double> stays = new();

    public void AtEnd(ParkSoak soak)
    {
        double now = soak.World.Time;
        foreach (var t in since.Values) soak.Figures.LongestStaySeconds = Math.Max(soak.Figures.LongestStaySeconds, now - t);
        if (stays.Count == 0) return;
        stays.Sort();
        soak.Figures.More["median stay s"] = (long)stays[stays.Count / 2];
        soak.Figures.More["90th percentile stay s"] = (long)stays[stays.Count * 9 / 10];
    }
}
