using Content;
using Engine;

namespace Game.Tests.SceneCheck;

/// <summary>The content check on every scene the game registers, as a new player meets them.</summary>
public class RealScenesTests : GameTest
{
    /// <summary>
    /// Faults of today's park that the park's wiring work mends (the gate lanes' and the rides' further booths
    /// and their entry pads, the stalls' booths, the tourist panel, the airfield drop inside the per-trip road,
    /// the no-internet pop-up's character model). This list must end empty: remove each line as its fault is
    /// mended (the test fails while a listed fault is gone, so the list never outlives the faults).
    /// </summary>
    public static readonly IReadOnlyList<string> KnownWiringFaults =
    [
        "park: Gameplay hub: GameplayScript_Handler.playerAnimatorController: has 1 entries but PlayerModelsForPopup has 0",
        "park: Park manager: ParkManagerScript_Handler.MoreTouristPanel: unset",
        "park: Park gate/Gate booth 1/Ticket stand/Gate ticket booth: ParkOutSideTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Park gate/Gate booth 2/Ticket stand/Gate ticket booth: ParkOutSideTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Park gate/Gate booth 3/Ticket stand/Gate ticket booth: ParkOutSideTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride Carousel/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride Teacups/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride FerrisWheel/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride DropTower/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride CircleCoaster/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride SwingRide/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride BumperCars/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride PirateShip/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride Train/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride HauntedHouse/Ticket stand 1/Ride booth 1: RidesTicketCollectorTrigger: the booth can never be shown: it starts hidden and nothing refers to it to show it",
        "park: Rides/Ride Carousel/Queue Queue_Carousel_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride Teacups/Queue Queue_Teacups_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride FerrisWheel/Queue Queue_FerrisWheel_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride DropTower/Queue Queue_DropTower_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride CircleCoaster/Queue Queue_CircleCoaster_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride SwingRide/Queue Queue_SwingRide_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride BumperCars/Queue Queue_BumperCars_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride PirateShip/Queue Queue_PirateShip_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride Train/Queue Queue_Train_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Rides/Ride HauntedHouse/Queue Queue_HauntedHouse_1: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall IceCream/Queue Queue_IceCream_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall IceCream/Queue Queue_IceCream_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall CokeVendingMachine/Queue Queue_CokeVendingMachine_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall CokeVendingMachine/Queue Queue_CokeVendingMachine_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall Coconut/Queue Queue_Coconut_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall Coconut/Queue Queue_Coconut_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall Donut/Queue Queue_Donut_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall Donut/Queue Queue_Donut_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall Coffee/Queue Queue_Coffee_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall Coffee/Queue Queue_Coffee_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall Burger/Queue Queue_Burger_0: TicketingLineStorage: no booth serves this queue: its visitors would wait for ever",
        "park: Stalls/Stall Burger/Queue Queue_Burger_0: TicketingLineStorage: the queue is not in use and no entry pad or tutorial step opens it: nobody can ever join it",
        "park: Stalls/Stall IceCream/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall IceCream/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall IceCream', but no booth serves any of its queues",
        "park: Stalls/Stall CokeVendingMachine/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall CokeVendingMachine/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall CokeVendingMachine', but no booth serves any of its queues",
        "park: Stalls/Stall Coconut/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall Coconut/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall Coconut', but no booth serves any of its queues",
        "park: Stalls/Stall Donut/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall Donut/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall Donut', but no booth serves any of its queues",
        "park: Stalls/Stall Coffee/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall Coffee/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall Coffee', but no booth serves any of its queues",
        "park: Stalls/Stall Burger/Unlock pad: UnlockRideTrigger_Handler.StallHandler: a stall pad with no stall to stock",
        "park: Stalls/Stall Burger/Unlock pad: UnlockRideTrigger_Handler.rideHandler: opens 'Stalls/Stall Burger', but no booth serves any of its queues",
        "park: template Aeroplane trip road/Airfield drop: BusStopTrigger.passengersDropParent: lets passengers off inside the per-trip road ('template Aeroplane trip road/Airfield drop area'): they are destroyed with it when the trip ends",
    ];

    /// <summary>Every scene the executable registers, by name.</summary>
    private static List<string> SceneNames()
    {
        var world = new World();
        GameScenes.Register(world);
        var names = new List<string>();
        foreach (var e in GameScenes.All) if (world.HasScene(e.BuildIndex)) names.Add(e.Name);
        if (world.HasScene(GameScenes.Demo.BuildIndex)) names.Add(GameScenes.Demo.Name);
        if (world.HasScene(GameScenes.AdsCheck.BuildIndex)) names.Add(GameScenes.AdsCheck.Name);
        return names;
    }

    public static TheoryData<string> RegisteredScenes() => new(SceneNames());

    private static SceneEntry Entry(string name) => GameScenes.All.Concat([GameScenes.Demo, GameScenes.AdsCheck]).Single(e => e.Name == name);

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void The_scene_has_no_findings_beyond_the_known_wiring_faults(string scene)
    {
        var e = Entry(scene);
        var findings = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder).Select(f => f.ToString()).ToList();
        var known = KnownWiringFaults.Where(k => k.StartsWith(scene + ": ", StringComparison.Ordinal)).ToList();

        var fresh = findings.Where(f => !known.Contains(f)).ToList();
        Assert.True(fresh.Count == 0, "new findings:\n" + string.Join("\n", fresh));
        var mended = known.Where(k => !findings.Contains(k)).ToList();
        Assert.True(mended.Count == 0, "mended, take them off KnownWiringFaults:\n" + string.Join("\n", mended));
    }

    [Theory]
    [MemberData(nameof(RegisteredScenes))]
    public void A_returning_players_scene_has_no_findings_a_new_players_has_not(string scene)
    {
        var e = Entry(scene);
        var store = new Engine.Prefs.MemoryPreferences();
        store.SetInt(GameConstants.isTutorialCompleted, 1);
        store.SetInt(GameConstants.totalCashEarned, 5000);
        var fresh = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder).Select(f => f.ToString()).ToHashSet();
        var extra = GameSceneRules.Check(e.Name, e.BuildIndex, e.Builder, store).Select(f => f.ToString()).Where(f => !fresh.Contains(f)).ToList();
        Assert.True(extra.Count == 0, "only for a returning player:\n" + string.Join("\n", extra));
    }

    [Fact]
    public void Every_scene_is_checked_and_the_known_faults_name_checked_scenes_once_each()
    {
        var names = SceneNames();
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "startup", "park" });
        Assert.Equal(KnownWiringFaults.Count, KnownWiringFaults.Distinct().Count());
        Assert.All(KnownWiringFaults, k => Assert.Contains(names, n => k.StartsWith(n + ": ", StringComparison.Ordinal)));
    }
}
