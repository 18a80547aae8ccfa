using Engine;

namespace Game;

/// <summary>
/// The game's one notion of which stall is meant. The stalls, the restock triggers and the drones each carry
/// their own enumeration for the scene (and the restock trigger's runs in another order), and the visitor's
/// item numbers swap donut and coffee; every component turns its value into this kind first, by name.
/// </summary>
internal enum StallKind { IceCream, Coke, Coconut, Donut, Coffee, Burger }

/// <summary>The mapping tables between <see cref="StallKind"/> and the enumerations and fields that name a stall.</summary>
internal static class StallKinds
{
    public static StallKind? Of(WendingMachineTicketCollectorTrigger.FoodAndGiftStalls s) => s switch
    {
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.iceCreamStall => StallKind.IceCream,
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.cokeWendingMachine => StallKind.Coke,
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.coconutStall => StallKind.Coconut,
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.donutStall => StallKind.Donut,
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.CoffeeStall => StallKind.Coffee,
        WendingMachineTicketCollectorTrigger.FoodAndGiftStalls.BurgerStall => StallKind.Burger,
        _ => null,
    };

    public static StallKind? Of(TransportaionTriggerOnStall.parkStalls s) => s switch
    {
        TransportaionTriggerOnStall.parkStalls.iceCreamStall => StallKind.IceCream,
        TransportaionTriggerOnStall.parkStalls.wendingMachine => StallKind.Coke,
        TransportaionTriggerOnStall.parkStalls.Burger => StallKind.Burger,
        TransportaionTriggerOnStall.parkStalls.Coconut => StallKind.Coconut,
        TransportaionTriggerOnStall.parkStalls.Donut => StallKind.Donut,
        TransportaionTriggerOnStall.parkStalls.Coffee => StallKind.Coffee,
        _ => null,
    };

    public static StallKind? Of(DroneManager.DronePath p) => p switch
    {
        DroneManager.DronePath.iceCreamStall => StallKind.IceCream,
        DroneManager.DronePath.cokeWendingMachine => StallKind.Coke,
        DroneManager.DronePath.coconutStall => StallKind.Coconut,
        DroneManager.DronePath.donutStall => StallKind.Donut,
        DroneManager.DronePath.CoffeeStall => StallKind.Coffee,
        DroneManager.DronePath.BurgerStall => StallKind.Burger,
        _ => null,
    };

    /// <summary>What a visitor carries away from the stall.</summary>
    public static StallObjectType Item(StallKind k) => k switch
    {
        StallKind.IceCream => StallObjectType.IceCream,
        StallKind.Coke => StallObjectType.Bottle,
        StallKind.Coconut => StallObjectType.Coconut,
        StallKind.Donut => StallObjectType.Donut,
        StallKind.Coffee => StallObjectType.Coffee,
        _ => StallObjectType.Burger,
    };

    /// <summary>The player's tag while it pushes this stall's trolley.</summary>
    public static string TransporterTag(StallKind k) => k switch
    {
        StallKind.IceCream => GameTags.IceCreamTransporter,
        StallKind.Coke => GameTags.CokeTransporter,
        StallKind.Coconut => GameTags.CoconutTransporter,
        StallKind.Donut => GameTags.DonutTransporter,
        StallKind.Coffee => GameTags.CoffeeTransporter,
        _ => GameTags.BurgerTransporter,
    };

    /// <summary>The kind whose trolley a collider tagged <paramref name="tag"/> pushes, or null.</summary>
    public static StallKind? FromTransporterTag(string tag)
    {
        for (int i = 0; i < All.Length; i++)
            if (TransporterTag(All[i]) == tag) return All[i];
        return null;
    }

    public static readonly StallKind[] All = [StallKind.IceCream, StallKind.Coke, StallKind.Coconut, StallKind.Donut, StallKind.Coffee, StallKind.Burger];

    /// <summary>The counter models of the stall's kind.</summary>
    public static List<SceneObject?> Items(WendingMachineTicketCollectorTrigger stall, StallKind k) => k switch
    {
        StallKind.IceCream => stall.IceCreams,
        StallKind.Coke => stall.BottleList,
        StallKind.Coconut => stall.coconuts,
        StallKind.Donut => stall.DonutList,
        StallKind.Coffee => stall.CoffeeList,
        _ => stall.BurgerList,
    };

    /// <summary>The stall's next-to-hide index of the kind.</summary>
    public static ref int NextToHide(WendingMachineTicketCollectorTrigger stall, StallKind k)
    {
        switch (k)
        {
            case StallKind.IceCream: return ref stall.totalIceCreamsToSaleCount;
            case StallKind.Coke: return ref stall.totalBottlesToSaleCount;
            case StallKind.Coconut: return ref stall.totalCoconutsToSaleCount;
            case StallKind.Donut: return ref stall.totalDonutsToSaleCount;
            case StallKind.Coffee: return ref stall.totalCoffeeToSaleCount;
            default: return ref stall.totalBurgerToSaleCount;
        }
    }

    /// <summary>The trolley's models of the kind.</summary>
    public static SceneObject?[] Trolley(PlayerTransportaionHandler rig, StallKind k) => k switch
    {
        StallKind.IceCream => rig.IceCream,
        StallKind.Coke => rig.Coke,
        StallKind.Coconut => rig.Coconut,
        StallKind.Donut => rig.Donut,
        StallKind.Coffee => rig.Coffee,
        _ => rig.Burger,
    };

    /// <summary>The hub's screen for the kind's sold-out stall.</summary>
    public static SceneObject? Screen(GameplayScript_Handler hub, StallKind k) => k switch
    {
        StallKind.IceCream => hub.iceCreamStall_Screen,
        StallKind.Coke => hub.wendingMachine_Screen,
        StallKind.Coconut => hub.Coconut_Screen,
        StallKind.Donut => hub.Donut_Screen,
        StallKind.Coffee => hub.Coffee_Screen,
        _ => hub.Burger_Screen,
    };

    /// <summary>Where the guide line leads once the trolley holds the kind's food.</summary>
    public static SceneObject? Goal(TransportaionTriggerOnVehicle supply, StallKind k) => k switch
    {
        StallKind.IceCream => supply.IceCreamPoint,
        StallKind.Coke => supply.CokePoint,
        StallKind.Coconut => supply.CoconutPoint,
        StallKind.Donut => supply.DonutPoint,
        StallKind.Coffee => supply.CoffeePoint,
        _ => supply.BurgerPoint,
    };
}
