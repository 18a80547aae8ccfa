using System.Numerics;
using Content;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Game;

namespace Desktop.Bench;

/// <summary>
/// The real park scene made full, as a returning player who has opened everything: every ride, stall and
/// gate lane open, every booth hired, 150 visitors inside and 100 outside, and 30 people waiting along the
/// bus road. Shared by the window benchmark and the headless figures.
/// </summary>
public static class FullPark
{
    public const int Inside = 150;
    public const int Outside = 100;
    public const int Waiting = 30;
    /// <summary>Seconds the park runs after loading, for the restored visitors to spread into the queues and rides.</summary>
    public const double SettleSeconds = 30;

    /// <summary>The saved keys of a returning player who has opened everything, found on the park scene itself.</summary>
    public static Dictionary<string, int> SaveKeys()
    {
        var scratch = new HeadlessHost(seed: 3);
        GameScenes.Register(scratch.World);
        scratch.LoadScene(GameScenes.ParkIndex);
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
        return keys;
    }

    /// <summary>Writes the full park's save into <paramref name="dataDirectory"/> (for <c>--screenshot</c> runs of the game).</summary>
    public static string WriteSave(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "prefs.json");
        var prefs = new FilePreferences(path);
        foreach (var (k, v) in SaveKeys()) prefs.SetInt(k, v);
        prefs.Save();
        return path;
    }

    /// <summary>Loads the park into <paramref name="world"/> as the full park and runs it until it has settled.</summary>
    public static void Fill(World world, Dictionary<string, int> keys, double settleSeconds = SettleSeconds)
    {
        foreach (var (k, v) in keys) world.Prefs.SetInt(k, v);
        GameScenes.Register(world);
        world.LoadScene(GameScenes.ParkIndex);
        world.Step();
        foreach (var b in world.FindComponents<TicketBooth>(includeInactive: true)) b.StartHired();
        var park = ParkManagerScript_Handler.pmsh;
        if (park is not null && park.VehicleRoadObjects.Length > 0 && park.VehicleRoadObjects[0] is { } road)
        {
            var spawners = road.GetComponentsInChildren<SpawnBusStopPassengers>(includeInactive: true);
            for (int i = 0; i < spawners.Count; i++)
                spawners[i].numberOfPeopleToSpawn = Waiting / spawners.Count + (i < Waiting % spawners.Count ? 1 : 0);
        }
        AddInside(world);
        AddOutside(world);
        for (int i = 0; i < (int)(settleSeconds * 60); i++) world.Step();
    }

    /// <summary>
    /// Tops the visitors inside up to 150 (a start restores only a few of a saved crowd): once the restore has
    /// run, the park manager's own restore creates the rest as newcomers who walk into the open queues.
    /// </summary>
    public static void AddInside(World world)
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (park is null) return;
        for (int i = 0; i < 60; i++) world.Step();
        int have = park.numberOfPeoplesInSideThePark;
        if (have >= Inside) return;
        park.numberOfPeoplesInSideThePark = Inside - have;
        park.initPeoplesInsideThePark();
        park.numberOfPeoplesInSideThePark = Inside;
        world.Prefs.SetInt(GameConstants.numberOfPeoplesInSideTheParkPref, Inside);
    }

    /// <summary>Brings visitors to the plaza outside the gate until 100 wait there (the gate admits them while the park has room).</summary>
    public static void AddOutside(World world)
    {
        var park = ParkManagerScript_Handler.pmsh;
        var hub = GameplayScript_Handler.gsh;
        if (park is null || hub is null || hub.aIPeoplesPrefab.Count == 0) return;
        for (int i = park.peoplesOutSideThePark.Count; i < Outside; i++)
        {
            var template = hub.aIPeoplesPrefab[i % hub.aIPeoplesPrefab.Count];
            if (template is null) continue;
            var at = new Vector3(-20 + (i % 20) * 2f, 0, -8 - (i / 20) * 1.5f);
            var v = world.Instantiate(template, at, Quaternion.Identity);
            park.peoplesOutSideThePark.Add(v);
            park.addNumberOfPeoplesCountOutsideThePark();
        }
        park.peoplesMoveTowardsParkOutSideEntryPoints();
    }

    /// <summary>A line saying how full the park is.</summary>
    public static string Describe(World world)
    {
        var park = ParkManagerScript_Handler.pmsh;
        int rides = 0, open = 0, seated = 0;
        foreach (var r in world.FindComponents<Rides_Handler>(includeInactive: true)) { rides++; if (r.isUnlocked) open++; }
        foreach (var e in world.FindComponents<RidesEntryPoint_Handler>()) seated += e.SeatedCount;
        return park is null ? "no park manager" :
            $"{open} of {rides} rides and stalls open, {park.numberOfPeoplesInSideThePark} inside, {park.peoplesOutSideThePark.Count} outside, {seated} seated";
    }

    /// <summary>The notes lying in the park's piles: how many in all, in how many piles, the most in one.</summary>
    public static string Notes(World world)
    {
        var s = new System.Text.StringBuilder();
        Notes(s, world.FindComponents<CashCollectorTrigger>(includeInactive: true));
        return s.ToString();
    }

    /// <summary>
    /// <see cref="Notes(World)"/> for piles found once, written onto the end of <paramref name="s"/> (a minute line
    /// of a long run makes no garbage of its own this way); piles taken out of the park since are left out.
    /// </summary>
    public static void Notes(System.Text.StringBuilder s, List<CashCollectorTrigger> found)
    {
        int piles = 0, notes = 0, most = 0, objects = 0, layers = 0;
        foreach (var pile in found)
        {
            if (!pile.IsAlive) continue;
            piles++;
            notes += pile.NotesShown;
            most = Math.Max(most, pile.NotesShown);
            objects += pile.CashObjects.Count;
            layers += pile.LayerCount;
        }
        s.Append($"{notes} notes in {piles} piles (most {most}; {objects} note objects, {layers} layers)");
    }
}
