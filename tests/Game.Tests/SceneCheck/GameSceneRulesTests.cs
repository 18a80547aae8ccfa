/*
 * Checks GameSceneRules against a small park built in code, first whole and then with one thing
 * spoiled at a time. Build wires a ride, its booths, queues, pads and stops so that they refer to
 * each other, then hands the finished Park to a spoil action. Findings runs the rules over such a
 * world and returns the findings as text. One test uses a spoil that does nothing to pin the
 * baseline; the other runs each entry of Faults and looks only at findings the baseline lacks. A
 * change to Build therefore moves the baseline and can alter the object names and paths that the
 * expected texts quote.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.SceneCheck;
using Engine.UI;

namespace Game.Tests.SceneCheck;

/// <summary>Names a template by a marked field, so the check reads the template's inside.</summary>
public sealed class RoadHolder : Component
{
    [Template]
    public SceneObject? road;
}

/// <summary>
/// The game's rules on a small park: a ride with two queues (the first in use, the second opened by an
/// entry pad whose hidden stand holds the second booth), its pad, its entry, a drop stop with its pile and a
/// per-trip road with a pick-up stop. Each case spoils one thing and must add its finding.
/// </summary>
public class GameSceneRulesTests : GameTest
{
    /// <summary>
    /// Handles to the parts a fault case may spoil. The null! fields hold nothing until Build
    /// assigns them, and Build does so before the spoil action sees the object.
    /// </summary>
    public sealed class Park
    {
        public TicketingLineStorage Queue = null!, Queue2 = null!;
        public RidesTicketCollectorTrigger Booth = null!, Booth2 = null!;
        public Rides_Handler Record = null!;
        public UnlockRideTrigger_Handler Pad = null!;
        public UnlockTicketEntryPointTrigger_Handler EntryPad = null!;
        public RidesEntryPoint_Handler Entry = null!;
        public BusStopTrigger Drop = null!;
        public SceneObject Road = null!, NotAPile = null!;
        public World World = null!;
    }

    /// <summary>
    /// The collider is marked as a trigger here, so everything made this way starts with a volume.
    /// The "no volume" cases spoil exactly that by setting IsTrigger back to false.
    /// </summary>
    private static T WithTrigger<T>(World w, string name, SceneObject? parent = null) where T : Component, new()
    {
        var o = w.CreateObject(name, parent);
        o.AddComponent<BoxCollider>().IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The key serves twice: as the saved key and in the object's name, so key "Q1" is reported as
    /// "Queue Q1". The queue gets two standing points and is not marked as in use; Build does that
    /// for the first queue alone.
    /// </summary>
    private static TicketingLineStorage Queue(World w, string key, SceneObject parent)
    {
        var q = w.CreateObject("Queue " + key, parent).AddComponent<TicketingLineStorage>();
        q.rideTicktingLineStoragePref = key;
        q.peoplesStandingPoints = [w.CreateObject("Point 0", q.Object), w.CreateObject("Point 1", q.Object)];
        return q;
    }

    /// <summary>
    /// The order matters at the end: spoil runs after all the wiring, so nothing here can overwrite
    /// what a case has changed. New parts belong above that call.
    /// </summary>
    private static void Build(World w, Action<Park> spoil)
    {
        var p = new Park { World = w };
        var note = w.CreateTemplate("Note");
        var ride = w.CreateObject("Ride");
        p.Record = ride.AddComponent<Rides_Handler>();
        p.Queue = Queue(w, "Q0", ride);
        // Only the first queue starts in use. The second depends on the entry pad's
        // peoplesStandingPoints, so pointing that field at the first queue leaves "Queue Q1" with
        // nothing to open it.
        p.Queue.isUnlocked = true;
        p.Queue2 = Queue(w, "Q1", ride);
        p.Record.parkRidesTicketEntryPoints = [p.Queue.Object, p.Queue2.Object];

        p.Entry = w.CreateObject("Ride entry", ride).AddComponent<RidesEntryPoint_Handler>();
        p.Entry.TagToAssignAI = "Ride 1";
        p.Booth = WithTrigger<RidesTicketCollectorTrigger>(w, "Booth 0", w.CreateObject("Stand 0", ride));
        p.Booth.peopleStorage = p.Queue.Object;
        var stand2 = w.CreateObject("Stand 1", ride);
        // The stand is hidden but the booth under it stays active, so showing the stand is enough
        // to show the booth. Hiding the booth itself as well is a fault of its own: it would stay
        // hidden when its stand appears.
        stand2.SetActive(false);
        p.Booth2 = WithTrigger<RidesTicketCollectorTrigger>(w, "Booth 1", stand2);
        p.Booth2.peopleStorage = p.Queue2.Object;
        foreach (var booth in new[] { p.Booth, p.Booth2 })
        {
            booth.cashPrefab = note;
            booth.rideEntryPoint = p.Entry.Object;
        }

        p.Pad = WithTrigger<UnlockRideTrigger_Handler>(w, "Pad", ride);
        p.Pad.rideHandler = p.Record;
        p.Pad.rideNamePref = "RideOpen";
        p.Pad.rideCurrentPricePref = "RidePrice";
        p.Pad.rideUnlockFillImagePref = "RideFill";

        p.EntryPad = WithTrigger<UnlockTicketEntryPointTrigger_Handler>(w, "Entry pad", ride);
        p.EntryPad.ticketEntryPointNamePref = "LineOpen";
        p.EntryPad.rideCurrentPricePref = "LinePrice";
        p.EntryPad.rideUnlockFillImagePref = "LineFill";
        p.EntryPad.peoplesStandingPoints = p.Queue2.Object;
        // This names the stand, not the booth inside it. Naming the booth would leave the hidden
        // stand above it closed, which is the "booth under a stand nothing shows" case.
        p.EntryPad.ticketCollectorTrigger = stand2;
        p.EntryPad.rideHandler = p.Record;
        p.EntryPad.Object.SetActive(false);
        // The entry pad was hidden just above, and this is the only reference to it in the park,
        // so it is the link by which the pad can come to be shown.
        p.Pad.nextRideUnlockTriggerToBeOpen = p.EntryPad.Object;

        var pile = w.CreateObject("Stop pile").AddComponent<CashCollectorTrigger>();
        pile.cashCollectorPref = "StopCount";
        pile.cashCountInCollectorPref = "StopValue";
        pile.gridObjectPrefab = note;
        // A bare object with no components, used wherever a case needs a reference that is set but
        // leads to the wrong kind of thing.
        p.NotAPile = w.CreateObject("Not a pile");
        p.Drop = WithTrigger<BusStopTrigger>(w, "Park stop");
        p.Drop.currentBusStop = BusStopTrigger.busStop.passengerDrop;
        p.Drop.cashPrefab = note;
        p.Drop.cashCollector_Trigger = pile.Object;
        var area = w.CreateObject("Drop area");
        p.Drop.passengersDropArea = area.AddComponent<BoxCollider>();
        p.Drop.passengersDropParent = w.CreateObject("Arrived");

        p.Road = w.CreateTemplate("Trip road");
        // The pick-up must stay the first child of the road, because a fault case reaches it as
        // Children[0].
        WithTrigger<BusStopTrigger>(w, "Pick-up", p.Road);
        // Road is a template, so it is tied to the scene through a marked field; findings inside
        // it are reported under "template Trip road/".
        w.CreateObject("Roads").AddComponent<RoadHolder>().road = p.Road;
        spoil(p);
    }

    /// <summary>
    /// Each call has its own world built, so one case's damage can't reach the next. Findings
    /// become strings so that two runs can be compared by text.
    /// </summary>
    private static List<string> Findings(Action<Park> spoil) =>
        GameSceneRules.Check("fixture", 0, w => Build(w, spoil)).Select(f => f.ToString()).ToList();

    /// <summary>
    /// Each row holds a label for the failure message, the spoil action and a fragment of the
    /// expected finding. The fragment must be specific enough to match one added finding only. Side
    /// effects are allowed: pointing Booth 0 at 'Not a pile' also takes the booth away from Queue
    /// Q0, but a finding about that doesn't contain the expected text.
    /// </summary>
    public static TheoryData<string, Action<Park>, string> Faults => new()
    {
        { "a booth whose queue object is no queue", p => p.Booth.peopleStorage = p.NotAPile, "Booth 0: RidesTicketCollectorTrigger.peopleStorage: points at 'Not a pile', which carries no queue" },
        { "a booth with no volume", p => p.Booth.Object.GetComponent<BoxCollider>()!.IsTrigger = false, "Booth 0: RidesTicketCollectorTrigger: the booth has no trigger volume" },
        { "a booth hidden inside the stand its pad shows", p => p.Booth2.Object.SetActive(false), "Ride/Stand 1/Booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden" },
        { "a booth under a stand nothing shows", p => p.EntryPad.ticketCollectorTrigger = p.Booth2.Object, "Booth 1: RidesTicketCollectorTrigger: the booth can never be shown: 'Ride/Stand 1' above it starts hidden" },
        { "a queue with no points", p => p.Queue.peoplesStandingPoints.Clear(), "Queue Q0: TicketingLineStorage.peoplesStandingPoints: the queue has no standing points" },
        { "a queue no booth serves", p => p.Booth2.peopleStorage = p.Queue.Object, "Queue Q1: TicketingLineStorage: no booth serves this queue" },
        { "a queue nothing puts in use", p => p.EntryPad.peoplesStandingPoints = p.Queue.Object, "Queue Q1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it" },
        { "a pad nothing shows", p => p.Pad.Object.SetActive(false), "Ride/Pad: UnlockRideTrigger_Handler: the pad can never be shown" },
        { "a pad with no volume", p => p.Pad.Object.GetComponent<BoxCollider>()!.IsTrigger = false, "Pad: UnlockRideTrigger_Handler: the pad has no trigger volume" },
        { "a chain that promises a next pad and names none", p => { p.Pad.isNextRideUnlockTriggerAvailable = true; p.Pad.nextRideUnlockTriggerToBeOpen = null; }, "UnlockRideTrigger_Handler.nextRideUnlockTriggerToBeOpen: the pad says a next pad follows, but names none" },
        { "a next pad that is no pad", p => { p.Pad.isNextRideUnlockTriggerAvailable = true; p.Pad.nextRideUnlockTriggerToBeOpen = p.NotAPile; }, "nextRideUnlockTriggerToBeOpen: the next pad 'Not a pile' carries no pad" },
        { "the first ride's pad with no entry pad", p => p.Pad.isFirstRide = true, "parkOutSideUnlockEntryPoint1_Trigger: the first ride's pad shows no entry pad" },
        { "a stall pad with no stall", p => p.Pad.isStall = true, "UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock" },
        { "a pad whose ride has no queue", p => p.Record.parkRidesTicketEntryPoints.Clear(), "UnlockRideTrigger_Handler.rideHandler: opens 'Ride', which has no queue" },
        { "a pad whose ride no booth serves", p => { p.Booth.peopleStorage = p.NotAPile; p.Booth2.peopleStorage = p.NotAPile; }, "UnlockRideTrigger_Handler.rideHandler: opens 'Ride', but no booth serves any of its queues" },
        { "a ride's entry pad with no ride", p => p.EntryPad.rideHandler = null, "UnlockTicketEntryPointTrigger_Handler.rideHandler: a ride's entry pad that names no ride" },
        { "an entry pad that opens no booth", p => p.EntryPad.ticketCollectorTrigger = p.NotAPile, "UnlockTicketEntryPointTrigger_Handler.ticketCollectorTrigger: opens 'Not a pile', which holds no booth" },
        { "a ride with no boarding tag", p => p.Entry.TagToAssignAI = "", "RidesEntryPoint_Handler.TagToAssignAI: the ride has no boarding tag" },
        { "a train with no rider count", p => p.Entry.isTrainEntryPoint = true, "RidesEntryPoint_Handler.peoplesCountInTrain_Txt: the train shows no rider count" },
        { "a drop stop with no area", p => p.Drop.passengersDropArea = null, "Park stop: BusStopTrigger.passengersDropArea: a drop stop with no drop area" },
        { "a drop stop paying into no pile", p => p.Drop.cashCollector_Trigger = p.NotAPile, "BusStopTrigger.cashCollector_Trigger: a drop stop with no cash pile" },
        { "a stop with no volume", p => p.Drop.Object.GetComponent<BoxCollider>()!.IsTrigger = false, "Park stop: BusStopTrigger: the stop has no trigger volume" },
        { "a stop on the per-trip road with no volume", p => p.Road.Children[0].GetComponent<BoxCollider>()!.IsTrigger = false, "template Trip road/Pick-up: BusStopTrigger: the stop has no trigger volume" },
        { "a drop that lets passengers off inside the per-trip road", DropOnTheRoad, "template Trip road/Airfield drop: BusStopTrigger.passengersDropParent: lets passengers off inside the per-trip road ('template Trip road/Airfield area')" },
        { "a scene key that is the wallet's", p => p.Queue.rideTicktingLineStoragePref = GameConstants.totalCashEarned, "TicketingLineStorage.rideTicktingLineStoragePref: saved key \"TotalCashEarned\" is one of the game's own keys" },
    };

    /// <summary>
    /// Adds a second drop stop that has its volume, note, pile and area, so that only its place is
    /// wrong: the area is a child of the road and also the parent for arriving passengers.
    /// </summary>
    private static void DropOnTheRoad(Park p)
    {
        var w = p.World;
        var drop = WithTrigger<BusStopTrigger>(w, "Airfield drop", p.Road);
        drop.currentBusStop = BusStopTrigger.busStop.passengerDrop;
        drop.cashPrefab = p.Drop.cashPrefab;
        drop.cashCollector_Trigger = p.Drop.cashCollector_Trigger;
        var area = w.CreateObject("Airfield area", p.Road);
        drop.passengersDropArea = area.AddComponent<BoxCollider>();
        drop.passengersDropParent = area;
    }

    [Fact]
    public void The_small_park_breaks_no_rule()
    {
        var rules = GameSceneRules.All.Select(r => r.GetType().Name).ToList();
        var findings = Findings(_ => { });
        // Fields the small park leaves unset (a booth's ring, a pad's fill...) are the field check's business.
        Assert.All(findings, f => Assert.EndsWith(": unset", f));
        // Compares names and order, so adding, removing or reordering a rule fails here until the
        // list is updated.
        Assert.Equal(["BoothRule", "QueueRule", "PadRule", "RideEntryRule", "BusStopRule", "FixedKeyRule"], rules);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_broken_rule_adds_its_finding(string fault, Action<Park> spoil, string expected)
    {
        // The unspoiled park already yields "unset" findings, so these are subtracted and only
        // what the spoil caused is judged.
        var before = Findings(_ => { }).ToHashSet();
        var added = Findings(spoil).Where(f => !before.Contains(f)).ToList();
        Assert.True(added.Count(f => f.Contains(expected, StringComparison.Ordinal)) == 1, $"{fault}: {string.Join(" | ", added)}");
    }
}
