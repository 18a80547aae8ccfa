using Engine;

namespace Game.Tests.Scenario.Soak;

/// <summary>The tourist panel is up: DRIVE when the park is short of visitors and the bus is free, else close it.</summary>
public sealed class AnswerTouristPanel : ISoakActivity
{
    public string Name => "tourist panel";

    public bool Wants(ParkSoak soak) => soak.Park.MoreTouristPanel is { } p && p.ActiveInHierarchy;

    public void Play(ParkSoak soak)
    {
        var panel = soak.Park.MoreTouristPanel!;
        var buttons = panel.GetComponentsInChildren<Engine.UI.UIButton>();
        var drive = buttons.First(b => b.Name == "Drive button");
        var close = buttons.First(b => b.Name == "Close button");
        if (soak.Activity<DriveTrip>().Wants(soak))
        {
            soak.Player.Click(drive, "DRIVE on the tourist panel");
            soak.Player.Until(() => soak.Hub.isVehicleActive, 3, "the tourist panel's trip starts");
            soak.Activity<DriveTrip>().Drive(soak);
        }
        else soak.Player.Click(close, "close the tourist panel");
    }
}

/// <summary>Opens the cheapest pad on show that the wallet can pay in full, standing on it until it opens.</summary>
public sealed class OpenPads : ISoakActivity
{
    public string Name => "open a pad";

    public static IEnumerable<UnlockPad> OnShow(ParkSoak soak) =>
        soak.World.FindComponents<UnlockPad>().Where(p => p.Object.ActiveInHierarchy && p.currentPriceOfRide > 0);

    private static UnlockPad? Next(ParkSoak soak)
    {
        int cash = soak.Cash;
        UnlockPad? best = null;
        foreach (var p in OnShow(soak))
            if (p.currentPriceOfRide <= cash && (best is null || p.currentPriceOfRide < best.currentPriceOfRide)) best = p;
        return best;
    }

    public bool Wants(ParkSoak soak) => Next(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var pad = Next(soak)!;
        string what = Describe(pad);
        // A pad crossed on the way may have taken part of the cash: then this one waits for more.
        soak.Player.StandIn(pad.Object, () => !pad.Object.ActiveInHierarchy || (soak.Cash == 0 && !pad.IsFilling), "pay and open " + what, 40);
        if (pad.Object.ActiveInHierarchy) return;
        soak.Figures.PadsOpened++;
        soak.Figures.PadsOpenedInOrder.Add($"{what} {pad.WholePrice}");
    }

    /// <summary>The pad and the ride, stall or gate it belongs to, for the figures.</summary>
    public static string Describe(UnlockPad pad)
    {
        var owner = pad.Object.Parent;
        while (owner is not null && owner.GetComponent<Rides_Handler>() is null && owner.Parent is not null) owner = owner.Parent;
        return $"{owner?.Name} {pad.Name.ToLowerInvariant()}";
    }
}

/// <summary>Walks into the richest cash pile holding at least <see cref="MinValue"/>.</summary>
public sealed class CollectPiles : ISoakActivity
{
    public int MinValue { get; init; } = 60;
    /// <summary>Metres from a pile's middle that take the player out of its volume.</summary>
    public const float StepOutDistance = 6f;
    public string Name => MinValue > 1 ? "collect a pile" : "collect a small pile";

    private CashCollectorTrigger? Richest(ParkSoak soak)
    {
        CashCollectorTrigger? best = null;
        foreach (var p in soak.World.FindComponents<CashCollectorTrigger>())
            if (p.Object.ActiveInHierarchy && p.cashCountInCollector >= MinValue && (best is null || p.cashCountInCollector > best.cashCountInCollector)) best = p;
        return best;
    }

    public bool Wants(ParkSoak soak) => Richest(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var pile = Richest(soak)!;
        // A pile pays out as the player walks in: one served from a booth beside it (the drop tower's) may
        // have filled round a player already standing in it, who steps out first.
        var at = pile.Transform.Position;
        var off = soak.Player.Position - at;
        off.Y = 0;
        if (off.Length() < StepOutDistance - 0.5f)
        {
            var away = off.LengthSquared() > 0.01f ? System.Numerics.Vector3.Normalize(off) : System.Numerics.Vector3.UnitX;
            soak.Player.WalkTo(at + away * StepOutDistance, "step out of " + pile.Name, within: 0.6f);
        }
        // A pile a hired collector feeds may have taken a new fare by the time the player stands in it.
        int payOuts = pile.PayOuts;
        soak.Player.StandIn(pile.Object, () => pile.PayOuts > payOuts || pile.cashCountInCollector == 0, "collect " + pile.Name, 10);
    }
}

/// <summary>Serves the gate lane with the most visitors ready, until its lane and the outside list are empty (or a minute).</summary>
public sealed class ServeGate : ISoakActivity
{
    public string Name => "serve the gate";
    public double MaxSeconds { get; init; } = 60;

    private static ParkOutSideTicketCollectorTrigger? Busiest(ParkSoak soak)
    {
        if (soak.Park.numberOfPeoplesInSideThePark >= 150) return null;
        ParkOutSideTicketCollectorTrigger? best = null;
        foreach (var b in soak.World.FindComponents<ParkOutSideTicketCollectorTrigger>())
            if (!b.isTicketCollectorHire && b.Queue is { IsHeadReady: true } q && (best is null || q.Count > best.Queue!.Count)) best = b;
        return best;
    }

    public bool Wants(ParkSoak soak) => Busiest(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var booth = Busiest(soak)!;
        var queue = booth.Queue!;
        soak.Player.WalkTo(booth.Transform.Position, booth.Object.Parent!.Parent!.Name, within: 0.4f);
        soak.Player.TryUntil(() => queue.Count == 0 && !booth.isStartTicketProcess, MaxSeconds);
    }
}

/// <summary>
/// Serves the ride booth with the longest ready queue, until it is empty (or 45 s: a full ride lets its riders
/// off slowly). (Going first to the queue holding the longest-staying visitor walks more and serves fewer.)
/// </summary>
public sealed class ServeRides : ISoakActivity
{
    public string Name => "serve a ride";
    public double MaxSeconds { get; init; } = 45;

    private static RidesTicketCollectorTrigger? Busiest(ParkSoak soak)
    {
        RidesTicketCollectorTrigger? best = null;
        foreach (var b in soak.World.FindComponents<RidesTicketCollectorTrigger>())
            if (!b.isTicketCollectorHire && b.Queue is { IsHeadReady: true } q && (best is null || q.Count > best.Queue!.Count)) best = b;
        return best;
    }

    public bool Wants(ParkSoak soak) => Busiest(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var booth = Busiest(soak)!;
        var queue = booth.Queue!;
        soak.Player.WalkTo(booth.Transform.Position, $"{booth.Entry?.ride?.Name} {booth.Name}", within: 0.4f);
        soak.Player.TryUntil(() => queue.Count == 0 && !booth.isStartTicketProcess, MaxSeconds);
    }
}

/// <summary>
/// A trip when the park runs short of visitors: on the bus point, then the road (or the flight) with a stop
/// at every pick-up stop that has people waiting, the drop, and NEXT on the arrival screen.
/// </summary>
public sealed class DriveTrip : ISoakActivity
{
    public string Name => "drive a trip";
    /// <summary>A trip is due while fewer than this many wait outside and the park holds fewer than <see cref="FewInside"/>.</summary>
    public int FewOutside { get; init; } = 5;
    public int FewInside { get; init; } = 60;

    public bool Wants(ParkSoak soak)
    {
        var park = soak.Park;
        int outside = park.peoplesOutSideThePark.Count + park.parkOutSidePeopleTicketEntryPoints.Sum(q => q!.GetComponent<TicketingLineStorage>()!.Count);
        return !soak.Hub.isVehicleActive && outside < FewOutside && park.numberOfPeoplesInSideThePark < FewInside;
    }

    public void Play(ParkSoak soak)
    {
        var point = soak.Hub.playerToVehiclePoint!;
        soak.Player.StandIn(point, () => soak.Hub.isVehicleActive, "the bus point starts a trip", 20);
        Drive(soak);
    }

    /// <summary>Drives the trip that has just been launched, to its drop and off the vehicle.</summary>
    public void Drive(ParkSoak soak)
    {
        var hub = soak.Hub;
        bool flight = soak.Park.IsAeroPlaneMode;
        var drops = soak.World.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop).ToList();
        int dropsBefore = drops.Sum(d => d.Drops);
        bool Dropped() => drops.Sum(d => d.Drops) > dropsBefore;
        var visited = new HashSet<BusStopTrigger>();
        var vehicle = hub.ActiveController!;
        BusStopTrigger? AtStop() => soak.World.FindComponents<BusStopTrigger>().FirstOrDefault(s =>
            s.currentBusStop == BusStopTrigger.busStop.passengerPick && s.isBusAtStop && !visited.Contains(s) && s.busStopPassengers.Any(p => p.Exists()));

        int aboardAtDrop = 0;
        for (int legs = 0; legs < 8 && !Dropped(); legs++)
        {
            soak.Player.HoldDrive(() => Dropped() || AtStop() is not null, flight ? "fly on" : "drive on", 240, () => aboardAtDrop = vehicle.passengersInBus.Count);
            var stop = AtStop();
            if (stop is null) continue;
            visited.Add(stop);
            int waiting = stop.busStopPassengers.Count(p => p.Exists());
            int aboard = vehicle.passengersInBus.Count;
            soak.Player.TryUntil(() => vehicle.passengersInBus.Count >= aboard + waiting, 20);
        }
        if (!Dropped())
        {
            soak.Player.HoldDrive(Dropped, "reach the drop", 240, () => aboardAtDrop = vehicle.passengersInBus.Count);
        }
        soak.Player.Until(() => hub.busArrivalScreen!.ActiveSelf, 5, "the arrival screen");
        soak.Player.Click(hub.NextBtnOnBusArrivalScreen, "NEXT");
        soak.Player.Until(() => soak.Player.CanWalk, 10, "back on foot");
        soak.Figures.Trips++;
        if (flight) soak.Figures.FlightTrips++;
        soak.Figures.Dropped += aboardAtDrop;
    }
}

/// <summary>
/// A visitor kept waiting too long comes first: the ride booth or stall whose queue holds the visitor longest
/// in the park (past <see cref="OverdueSeconds"/>) is served before any other chore. Serving the longest queue
/// alone leaves a short queue waiting while a longer one refills, and the other chores (piles, artists, VIPs,
/// power-ups, trips) can keep the player away from the stalls for minutes.
/// </summary>
public sealed class ServeOverdue : ISoakActivity
{
    public double OverdueSeconds { get; init; } = 420;
    public double MaxSeconds { get; init; } = 45;
    public string Name => "serve an overdue queue";

    /// <summary>The player can help this booth now: serve it, or restock it when it is a sold-out stall.</summary>
    private static bool Servable(ParkSoak soak, TicketBooth b) => b switch
    {
        WendingMachineTicketCollectorTrigger s when s.IsSoldOut => RestockStalls.TriggerOf(soak, s) is not null,
        WendingMachineTicketCollectorTrigger s => !s.isCokeStall && !s.isTicketCollectorHire && s.Object.ActiveInHierarchy,
        RidesTicketCollectorTrigger r => !r.isTicketCollectorHire && r.Object.ActiveInHierarchy,
        _ => false,
    };

    /// <summary>What the booth's visitors are headed for: the stall's or the ride's object.</summary>
    private static SceneObject? Place(TicketBooth b) => b switch
    {
        WendingMachineTicketCollectorTrigger s => s.wenidngMachine,
        RidesTicketCollectorTrigger r => r.Entry?.ride,
        _ => null,
    };

    private TicketBooth? Overdue(ParkSoak soak)
    {
        var stays = soak.Check<StayBound>();
        double now = soak.World.Time, longest = OverdueSeconds;
        TicketBooth? best = null;
        // Visitors between rides wait for room in the queue of their next stop: that queue is theirs too.
        var waiting = soak.Park.peoplesWaitForRideInsideTheParkWaitingArea;
        foreach (var b in soak.World.FindComponents<TicketBooth>())
        {
            if (b.Queue is not { } q || (q.Count > 0 && !q.IsHeadReady) || !Servable(soak, b)) continue;
            var place = Place(b);
            foreach (var v in q.peoplesInTicktingLineStorage.Concat(q.HasRoom ? [] : waiting.Where(w => w.Exists() && w.GetComponent<AIPerson_Park>()?.destinationRides.FirstOrDefault() == place)))
            {
                double stay = v.Exists() ? stays.StayOf(v, now) : 0;
                if (stay > longest) { longest = stay; best = b; }
            }
        }
        return best;
    }

    public bool Wants(ParkSoak soak) => !soak.Hub.isVehicleActive && soak.Player.CanWalk && Overdue(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var booth = Overdue(soak)!;
        if (booth is WendingMachineTicketCollectorTrigger { IsSoldOut: true } soldOut)
        {
            soak.Activity<RestockStalls>().Restock(soak, RestockStalls.TriggerOf(soak, soldOut)!);
            return;
        }
        var queue = booth.Queue!;
        var stand = booth is WendingMachineTicketCollectorTrigger s ? s.playerPoint!.Transform.Position : booth.Transform.Position;
        soak.Player.WalkTo(stand, $"{booth.Object.Parent?.Name} {booth.Name} (overdue)", within: 0.4f);
        soak.Player.TryUntil(() => (queue.Count == 0 || booth is WendingMachineTicketCollectorTrigger { IsSoldOut: true }) && !booth.isStartTicketProcess, MaxSeconds);
    }
}
