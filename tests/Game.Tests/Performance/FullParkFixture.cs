using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Movement;

namespace Game.Tests.Performance;

/// <summary>
/// The real park made full as the benchmark makes it: a returning player who opened everything, every booth
/// hired, 150 visitors inside, 100 outside the gate, 30 at the bus stops, run until the crowd has spread.
/// A player who collects the richest pile now and then (<see cref="PlayOneSecond"/>) keeps the cash cycling:
/// notes into the piles, onto the player, onto the carried stack.
/// </summary>
internal sealed class FullParkFixture
{
    public const int Inside = 150, Outside = 100, Waiting = 30, StallStock = 100;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    private readonly List<CashCollectorTrigger> piles = new();
    private readonly List<WendingMachineTicketCollectorTrigger> stalls = new();
    private CharacterMover? player;
    private Vector3 home;
    private int seconds;

    public FullParkFixture(int seed = 3, double settleSeconds = 30)
    {
        var keys = SaveKeys(seed);
        Host = new HeadlessHost(seed);
        // The silent stand-in remembers plays; a short memory fills (and then reuses its records) within the warm-up.
        Engine.Audio.AudioSystem.Of(World).Silent!.Capacity = 256;
        // Debug lines (a haptic pulse per payment) would only fill the test's in-memory log.
        World.Log.Minimum = LogLevel.Info;
        foreach (var (k, v) in keys) World.Prefs.SetInt(k, v);
        global::Content.GameScenes.Register(World);
        World.LoadScene(global::Content.GameScenes.ParkIndex);
        World.Step();
        foreach (var b in World.FindComponents<TicketBooth>(includeInactive: true)) b.StartHired();
        // The stalls are kept stocked (see BetweenSeconds), or their queues would fill, every visitor whose next
        // stop is a stall would wait for good, and the park would stand still.
        stalls.AddRange(World.FindComponents<WendingMachineTicketCollectorTrigger>(includeInactive: true));
        foreach (var stall in stalls) stall.WriteStock(StallStock);
        var park = ParkManagerScript_Handler.pmsh!;
        if (park.VehicleRoadObjects.Length > 0 && park.VehicleRoadObjects[0] is { } road)
        {
            var spawners = road.GetComponentsInChildren<SpawnBusStopPassengers>(includeInactive: true);
            for (int i = 0; i < spawners.Count; i++)
                spawners[i].numberOfPeopleToSpawn = Waiting / spawners.Count + (i < Waiting % spawners.Count ? 1 : 0);
        }
        AddInside();
        AddOutside();
        Run(settleSeconds);
        piles.AddRange(World.FindComponents<CashCollectorTrigger>());
        var hub = GameplayScript_Handler.gsh!;
        player = World.FindComponents<CharacterMover>().FirstOrDefault(m => m.Object.Tag == GameTags.Player || (hub.player is { } rig && rig.Object == m.Object));
        home = player?.Transform.Position ?? Vector3.Zero;
    }

    public int Piles => piles.Count;
    public int PayOuts { get { int n = 0; foreach (var p in piles) n += p.PayOuts; return n; } }

    public void Run(double seconds)
    {
        for (int i = 0; i < (int)(seconds * World.TicksPerSecond); i++) World.Step();
    }

    /// <summary>
    /// The player's second: stalls half sold are filled up; every 15 s it stands in the richest pile for 5 s, then goes back where it began.
    /// Nothing here allocates, so what a measured tick allocates is the park's own.
    /// </summary>
    public void BetweenSeconds()
    {
        // A stall half sold is filled up again, as a player restocking it would (a full stall's count texts are
        // made once, so this allocates nothing).
        foreach (var stall in stalls)
            if (stall.stallObjectsToSale_Count < StallStock / 2) stall.WriteStock(StallStock);
        if (player is null) return;
        int phase = seconds++ % 15;
        if (phase == 0)
        {
            CashCollectorTrigger? richest = null;
            foreach (var p in piles)
                if (p.Object.ActiveInHierarchy && p.cashCountInCollector > 0 && (richest is null || p.cashCountInCollector > richest.cashCountInCollector)) richest = p;
            if (richest is not null) player.Transform.Position = richest.Transform.Position;
        }
        else if (phase == 5) player.Transform.Position = home;
    }

    private static Dictionary<string, int> SaveKeys(int seed)
    {
        var scratch = new HeadlessHost(seed);
        global::Content.GameScenes.Register(scratch.World);
        scratch.LoadScene(global::Content.GameScenes.ParkIndex);
        scratch.Step();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [GameConstants.isTutorialCompleted] = 1,
            [GameConstants.PersonGetInFromOutsideEntryPointTutorialPref] = 1,
            [GameConstants.BringPersonFromBusPointTutorialPref] = 1,
            [GameConstants.ParkOutSideEntryPointUnlockTrigger1TutorialPref] = 1,
            [GameConstants.Ride1UnlockTriggerTutorialPref] = 1,
            [GameConstants.FirstOutsidePointOpen] = 1,
            [GameConstants.isAllridesUnlocked] = 1,
            [GameConstants.numberOfPeoplesInSideTheParkPref] = Inside,
            [GameConstants.totalCashEarned] = 250_000,
        };
        var world = scratch.World;
        foreach (var pad in world.FindComponents<UnlockRideTrigger_Handler>(includeInactive: true))
            if (pad.rideNamePref.Length > 0) keys[pad.rideNamePref] = 1;
        foreach (var pad in world.FindComponents<UnlockTicketEntryPointTrigger_Handler>(includeInactive: true))
            if (pad.ticketEntryPointNamePref.Length > 0) keys[pad.ticketEntryPointNamePref] = 1;
        foreach (var queue in world.FindComponents<TicketingLineStorage>(includeInactive: true))
            if (queue.rideTicktingLineStoragePref.Length > 0) keys[queue.rideTicktingLineStoragePref] = 1;
        scratch.Dispose();
        return keys;
    }

    private void AddInside()
    {
        var park = ParkManagerScript_Handler.pmsh!;
        Run(1);
        int have = park.numberOfPeoplesInSideThePark;
        if (have >= Inside) return;
        park.numberOfPeoplesInSideThePark = Inside - have;
        park.initPeoplesInsideThePark();
        park.numberOfPeoplesInSideThePark = Inside;
        World.Prefs.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, Inside);
    }

    private void AddOutside()
    {
        var park = ParkManagerScript_Handler.pmsh!;
        var hub = GameplayScript_Handler.gsh!;
        for (int i = park.peoplesOutSideThePark.Count; i < Outside; i++)
        {
            var template = hub.aIPeoplesPrefab[i % hub.aIPeoplesPrefab.Count];
            if (template is null) continue;
            var v = World.Instantiate(template, new Vector3(-20 + (i % 20) * 2f, 0, -8 - (i / 20) * 1.5f), Quaternion.Identity);
            park.peoplesOutSideThePark.Add(v);
            park.addNumberOfPeoplesCountOutsideThePark();
        }
        park.peoplesMoveTowardsParkOutSideEntryPoints();
    }
}
