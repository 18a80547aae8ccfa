using Engine;
using Engine.Hosting;
using Engine.Input;
using Game;

namespace Bench;

/// <summary>
/// A bus trip while the full park runs: 150 visitors cycling through the gate and four rides (as in
/// <see cref="RidesFigures"/>), and the bus driven round its road past 30 people waiting at the four stops,
/// stopping at each for them to walk to the door and board, then dropping them at the park stop.
/// Budget: 1 ms a tick.
/// <c>dotnet run -c Release --project bench/Bench -- figures Trip</c>
/// </summary>
public sealed class TripFigures : IFigures
{
    public const int Waiting = 30;
    /// <summary>Ticks the driver lets go at a stop (4 s: the doors, and 8 people at 0.15 s and their walk).</summary>
    private const int StopTicks = 240;

    public string Name => "Trip: a bus trip with 30 waiting along the road, the full park running";

    public void Run(FigureReport report)
    {
        var host = RidesFigures.StartFullPark(out var park);
        host.RunFor(60); // the park's cycle under way, as in the rides figures
        var hub = GameplayScript_Handler.gsh!;
        SpreadWaitingPeople(park, Waiting);
        park.activeVehicle();
        host.Step();

        var stops = new List<BusStopTrigger>();
        foreach (var s in host.World.FindComponents<BusStopTrigger>())
            if (s.currentBusStop == BusStopTrigger.busStop.passengerPick) stops.Add(s);
        int waiting = 0;
        foreach (var s in stops) waiting += s.busStopPassengers.Count;
        report.Note($"{waiting} people waiting at {stops.Count} stops; {park.numberOfPeoplesInSideThePark} visitors inside");

        var driver = new Driver(host, stops);
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        var drop = FindDrop(host.World);
        report.Measure("park tick during the trip", driver.Tick, warmup: 120, count: 4500);
        report.Note($"after {(host.World.Tick - driver.StartTick) / 60} s at the wheel: {bus.passengersInBus.Count} aboard, {drop.Drops} drops, {park.peoplesOutSideThePark.Count} outside");

        // Drive again, and time the open road before the first stop: the trip's own steady cost.
        host.ReleaseKey(Key.Space);
        hub.resetVehicleOnStart();
        host.PressKey(Key.Space);
        host.RunFor(1);
        report.Measure("park tick on the open road", () => host.Step(), warmup: 60, count: 600);
        bool stopped = false;
        foreach (var s in host.World.FindComponents<BusStopTrigger>()) stopped |= s.currentBusStop == BusStopTrigger.busStop.passengerPick && s.isBusAtStop;
        report.Note($"open road: {(stopped ? "reached a stop during the run" : "no stop reached")}");

        // The same road in an empty park: what driving itself costs.
        var empty = EmptyPark();
        ParkManagerScript_Handler.pmsh!.activeVehicle();
        empty.PressKey(Key.Space);
        empty.RunFor(1);
        report.Measure("empty park tick on the open road", () => empty.Step(), warmup: 60, count: 600);
    }

    private static HeadlessHost EmptyPark()
    {
        var host = new HeadlessHost(seed: 3);
        host.Prefs.SetInt(GameConstants.isTutorialCompleted, 1);
        Content.GameScenes.Register(host.World);
        host.LoadScene(Content.GameScenes.ParkIndex);
        host.Step();
        return host;
    }

    /// <summary>Spreads <paramref name="count"/> people over the trip road's stops (up to each stop's spawn points).</summary>
    private static void SpreadWaitingPeople(ParkManagerScript_Handler park, int count)
    {
        var spawners = park.VehicleRoadObjects[0]!.GetComponentsInChildren<SpawnBusStopPassengers>(includeInactive: true);
        for (int i = 0; i < spawners.Count; i++)
            spawners[i].numberOfPeopleToSpawn = count / spawners.Count + (i < count % spawners.Count ? 1 : 0);
    }

    private static BusStopTrigger FindDrop(World world)
    {
        foreach (var s in world.FindComponents<BusStopTrigger>())
            if (s.currentBusStop == BusStopTrigger.busStop.passengerDrop) return s;
        throw new InvalidOperationException("no park stop");
    }

    /// <summary>Holds the drive key, and lets go for a while at each stop the bus comes to.</summary>
    private sealed class Driver
    {
        private readonly HeadlessHost host;
        private readonly List<BusStopTrigger> stops;
        private readonly bool[] seen;
        private long holdFrom;

        public Driver(HeadlessHost host, List<BusStopTrigger> stops)
        {
            this.host = host;
            this.stops = stops;
            seen = new bool[stops.Count];
            StartTick = host.World.Tick;
            host.PressKey(Key.Space);
        }

        public long StartTick { get; }

        public void Tick()
        {
            long now = host.World.Tick;
            for (int i = 0; i < stops.Count; i++)
            {
                if (seen[i] || !stops[i].isBusAtStop) continue;
                seen[i] = true;
                holdFrom = now + StopTicks;
                host.ReleaseKey(Key.Space);
            }
            if (holdFrom != 0 && now >= holdFrom)
            {
                holdFrom = 0;
                host.PressKey(Key.Space);
            }
            host.Step();
        }
    }
}
