using Engine;
using Engine.Physics;
using Engine.SceneCheck;

namespace Game;

/// <summary>
/// The game's rules for the scene check, beside the field checks every component gets: booths that serve
/// nobody, queues nobody serves or opens, pads that can never be shown or paid, bus stops that cannot drop,
/// and scene keys that take one of the game's own keys.
/// </summary>
public static class GameSceneRules
{
    /// <summary>Every rule of the game, in the order they report.</summary>
    public static readonly IReadOnlyList<ISceneRule> All =
        [new BoothRule(), new QueueRule(), new PadRule(), new RideEntryRule(), new BusStopRule(), new FixedKeyRule()];

    /// <summary>
    /// Loads one scene headless, as a new player would meet it (or as the player whose store
    /// <paramref name="prefs"/> is), and checks it with the game's rules.
    /// </summary>
    public static List<SceneFinding> Check(string scene, int buildIndex, SceneBuilder builder, Engine.Prefs.IPreferences? prefs = null) =>
        SceneChecker.Load(scene, buildIndex, builder, All, prefs: prefs);

    /// <summary>True when the object carries a trigger volume the player can walk into.</summary>
    internal static bool HasTrigger(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider { IsTrigger: true }) return true;
        return false;
    }

    /// <summary>Reports the component when its object, or a hidden object above it, is hidden with nothing to show it.</summary>
    internal static void ReportIfHiddenForGood(SceneCheckContext scene, Component c, string what)
    {
        var hidden = scene.HiddenForGood(c.Object);
        if (hidden is null) return;
        var where = hidden == c.Object ? "it starts hidden" : $"{SceneCheckContext.Describe(hidden)} above it starts hidden";
        scene.Report(c, "-", $"{what} can never be shown: {where} and nothing refers to it to show it");
    }
}

/// <summary>A booth must serve a queue, have a volume the player walks into, and be shown by something.</summary>
internal sealed class BoothRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        foreach (var booth in scene.All<TicketBooth>())
        {
            if (booth.peopleStorage.Exists() && booth.Queue is null)
                scene.Report(booth, nameof(booth.peopleStorage), $"points at {SceneCheckContext.Describe(booth.peopleStorage!)}, which carries no queue");
            if (!GameSceneRules.HasTrigger(booth.Object))
                scene.Report(booth, "-", "the booth has no trigger volume: nobody can ever serve it");
            GameSceneRules.ReportIfHiddenForGood(scene, booth, "the booth");
        }
    }
}

/// <summary>
/// A queue needs standing points, a booth serving it, and a way to come into use: in use from the start, or
/// opened by an entry pad or by the tutorial's end.
/// </summary>
internal sealed class QueueRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        var served = new HashSet<TicketingLineStorage>();
        foreach (var booth in scene.All<TicketBooth>())
            if (booth.Queue is { } q) served.Add(q);

        var opened = new HashSet<SceneObject>();
        foreach (var pad in scene.All<UnlockTicketEntryPointTrigger_Handler>())
            if (pad.peoplesStandingPoints.Exists()) opened.Add(pad.peoplesStandingPoints!);
        // A stall's queue comes into use when its pad shows the stall.
        foreach (var stall in scene.All<WendingMachineTicketCollectorTrigger>())
            if (stall.Queue is { } q) opened.Add(q.Object);
        foreach (var hub in scene.All<GameplayScript_Handler>())
        {
            foreach (var o in hub.Ride1PeopleStandingPoints) if (o.Exists()) opened.Add(o);
            foreach (var o in hub.ParkOutSidePeopleStandingPoints) if (o.Exists()) opened.Add(o);
        }

        foreach (var queue in scene.All<TicketingLineStorage>())
        {
            if (queue.Capacity == 0)
                scene.Report(queue, nameof(queue.peoplesStandingPoints), "the queue has no standing points: nobody can ever stand in it");
            if (!served.Contains(queue))
                scene.Report(queue, "-", "no booth serves this queue: its visitors would wait for ever");
            if (!queue.isUnlocked && !opened.Contains(queue.Object))
                scene.Report(queue, "-", "the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it");
        }
    }
}

/// <summary>
/// A pad needs a volume to stand on, something that shows it, the next pad its chain promises, and a ride
/// or stall someone can serve once it opens.
/// </summary>
internal sealed class PadRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        var servedRecords = new HashSet<Rides_Handler>();
        foreach (var booth in scene.All<TicketBooth>())
        {
            var queue = booth.Queue;
            if (queue is null) continue;
            foreach (var record in scene.All<Rides_Handler>())
                if (record.parkRidesTicketEntryPoints.Contains(queue.Object)) servedRecords.Add(record);
        }

        foreach (var pad in scene.All<UnlockPad>())
        {
            if (!GameSceneRules.HasTrigger(pad.Object))
                scene.Report(pad, "-", "the pad has no trigger volume: the player can never stand on it");
            GameSceneRules.ReportIfHiddenForGood(scene, pad, "the pad");
        }

        foreach (var pad in scene.All<UnlockRideTrigger_Handler>())
        {
            if (pad.isNextRideUnlockTriggerAvailable)
                NextPad(scene, pad, nameof(pad.nextRideUnlockTriggerToBeOpen), pad.nextRideUnlockTriggerToBeOpen);
            if (pad.isFirstRide && !pad.parkOutSideUnlockEntryPoint1_Trigger.Exists())
                scene.Report(pad, nameof(pad.parkOutSideUnlockEntryPoint1_Trigger), "the first ride's pad shows no entry pad: the tutorial cannot go on");
            if (pad.isStall && !pad.StallHandler.Exists())
                scene.Report(pad, nameof(pad.StallHandler), "a stall pad with no stall to stock");
            var record = pad.rideHandler;
            if (!record.Exists()) continue;
            if (record!.parkRidesTicketEntryPoints.Count == 0)
                scene.Report(pad, nameof(pad.rideHandler), $"opens {SceneCheckContext.Describe(record.Object)}, which has no queue: nobody can ever ride");
            else if (!servedRecords.Contains(record))
                scene.Report(pad, nameof(pad.rideHandler), $"opens {SceneCheckContext.Describe(record.Object)}, but no booth serves any of its queues");
        }

        foreach (var pad in scene.All<UnlockTicketEntryPointTrigger_Handler>())
        {
            if (pad.isNextUnlockTicketCollectorPointAvailable)
                NextPad(scene, pad, nameof(pad.nextUnlockTicketCollectorPoint), pad.nextUnlockTicketCollectorPoint);
            if (!pad.isParkOutSideEntryPoint && !pad.rideHandler.Exists())
                scene.Report(pad, nameof(pad.rideHandler), "a ride's entry pad that names no ride: its line is offered to nobody");
            if (pad.ticketCollectorTrigger.Exists() && pad.ticketCollectorTrigger!.GetComponentInChildren<TicketBooth>(includeInactive: true) is null)
                scene.Report(pad, nameof(pad.ticketCollectorTrigger), $"opens {SceneCheckContext.Describe(pad.ticketCollectorTrigger)}, which holds no booth");
        }
    }

    private static void NextPad(SceneCheckContext scene, Component pad, string field, SceneObject? next)
    {
        if (!next.Exists()) scene.Report(pad, field, "the pad says a next pad follows, but names none");
        else if (next!.GetComponent<UnlockPad>() is null) scene.Report(pad, field, $"the next pad {SceneCheckContext.Describe(next)} carries no pad");
    }
}

/// <summary>
/// A drop stop pays each passenger's fare into a pile and lets them off into an area, under a parent that
/// outlives the trip: a stop on a per-trip road (a template each trip copies and destroys at its end) must
/// not let them off inside that road, or they go with it.
/// </summary>
internal sealed class BusStopRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        foreach (var stop in scene.All<BusStopTrigger>()) Check(scene, stop);
        foreach (var c in scene.TemplateComponents)
            if (c is BusStopTrigger stop) Check(scene, stop);
    }

    private static void Check(SceneCheckContext scene, BusStopTrigger stop)
    {
        if (!GameSceneRules.HasTrigger(stop.Object))
            scene.Report(stop, "-", "the stop has no trigger volume: no vehicle can ever stop at it");
        if (stop.currentBusStop != BusStopTrigger.busStop.passengerDrop) return;
        if (!stop.passengersDropArea.Exists()) scene.Report(stop, nameof(stop.passengersDropArea), "a drop stop with no drop area");
        if (!stop.cashPrefab.Exists()) scene.Report(stop, nameof(stop.cashPrefab), "a drop stop with no note template: the fares are not shown");
        if (!stop.cashCollector_Trigger.Exists() || stop.cashCollector_Trigger!.GetComponent<CashCollectorTrigger>() is null)
            scene.Report(stop, nameof(stop.cashCollector_Trigger), "a drop stop with no cash pile: the fares go nowhere");
        var parent = stop.passengersDropParent;
        if (!parent.Exists()) scene.Report(stop, nameof(stop.passengersDropParent), "a drop stop with no parent for the passengers it lets off");
        else if (stop.Object.IsTemplate && parent!.IsTemplate)
            scene.Report(stop, nameof(stop.passengersDropParent), $"lets passengers off inside the per-trip road ({SceneCheckContext.Describe(parent)}): they are destroyed with it when the trip ends");
    }
}

/// <summary>A key set in the scene must not be one of the game's own fixed keys (the wallet, the tutorial steps...).</summary>
internal sealed class FixedKeyRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        var fixedKeys = new HashSet<string>(GameConstants.AllKeys, StringComparer.Ordinal);
        foreach (var use in scene.SavedKeys)
            if (fixedKeys.Contains(use.Key) && !IsArtistsOwnKey(use.Owner, use.Key))
                scene.Report(use.Owner, use.Field, $"saved key \"{use.Key}\" is one of the game's own keys");
    }

    // The street artists' bag key is fixed for the first artist, so that older saves still pay it out.
    private static bool IsArtistsOwnKey(object owner, string key) => owner is SimplePatrol && key == GameConstants.StreetArtistJokerCashPref;
}

/// <summary>A ride's entry seats only visitors carrying its boarding tag; the train shows its rider count.</summary>
internal sealed class RideEntryRule : ISceneRule
{
    public void Check(SceneCheckContext scene)
    {
        foreach (var entry in scene.All<RidesEntryPoint_Handler>())
        {
            if (entry.TagToAssignAI.Length == 0) scene.Report(entry, nameof(entry.TagToAssignAI), "the ride has no boarding tag: nobody can ever be seated");
            if (entry.isTrainEntryPoint && entry.peoplesCountInTrain_Txt is null)
                scene.Report(entry, nameof(entry.peoplesCountInTrain_Txt), "the train shows no rider count");
        }
    }
}
