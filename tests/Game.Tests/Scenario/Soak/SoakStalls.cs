using Engine;
using Engine.UI;

namespace Game.Tests.Scenario.Soak;

/// <summary>The park's stalls, for the stall activities and checks.</summary>
public static class SoakStallPlaces
{
    public static IEnumerable<WendingMachineTicketCollectorTrigger> Open(ParkSoak soak) =>
        soak.World.FindComponents<WendingMachineTicketCollectorTrigger>().Where(s => s.Object.ActiveInHierarchy);

    public static UIButton Button(SceneObject screen, string name) =>
        screen.GetComponentsInChildren<UIButton>().First(b => b.Name == name);

    /// <summary>The hub's screen of the stall a restock trigger belongs to.</summary>
    public static SceneObject Screen(ParkSoak soak, TransportaionTriggerOnStall trigger)
    {
        var hub = soak.Hub;
        return trigger.currentParkStall switch
        {
            TransportaionTriggerOnStall.parkStalls.iceCreamStall => hub.iceCreamStall_Screen!,
            TransportaionTriggerOnStall.parkStalls.wendingMachine => hub.wendingMachine_Screen!,
            TransportaionTriggerOnStall.parkStalls.Coconut => hub.Coconut_Screen!,
            TransportaionTriggerOnStall.parkStalls.Donut => hub.Donut_Screen!,
            TransportaionTriggerOnStall.parkStalls.Coffee => hub.Coffee_Screen!,
            _ => hub.Burger_Screen!,
        };
    }
}

/// <summary>Serves the stall with the longest ready queue (the vending machine serves itself), until it is empty, sold out, or 30 s.</summary>
public sealed class ServeStalls : ISoakActivity
{
    public string Name => "serve a stall";

    private static WendingMachineTicketCollectorTrigger? Busiest(ParkSoak soak)
    {
        WendingMachineTicketCollectorTrigger? best = null;
        foreach (var s in SoakStallPlaces.Open(soak))
            if (!s.isCokeStall && !s.isTicketCollectorHire && !s.IsSoldOut && s.Queue is { IsHeadReady: true } q && (best is null || q.Count > best.Queue!.Count)) best = s;
        return best;
    }

    public bool Wants(ParkSoak soak) => Busiest(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var stall = Busiest(soak)!;
        var queue = stall.Queue!;
        soak.Player.WalkTo(stall.playerPoint!.Transform.Position, stall.wenidngMachine!.Name + " booth", within: 0.4f);
        soak.Player.TryUntil(() => (queue.Count == 0 || stall.IsSoldOut) && !stall.isStartTicketProcess, 30);
    }
}

/// <summary>
/// Restocks a sold-out stall: at its restock trigger the screen opens; the player takes a trolley, loads it at
/// the supply point and pushes it back, or (every other time) watches the video and lets the drones bring it.
/// </summary>
public sealed class RestockStalls : ISoakActivity
{
    public string Name => "restock a stall";
    public int ByTrolley { get; private set; }
    public int ByDrones { get; private set; }

    private static TransportaionTriggerOnStall? SoldOut(ParkSoak soak) =>
        soak.World.FindComponents<TransportaionTriggerOnStall>().FirstOrDefault(t => t.Object.ActiveInHierarchy && t.WendingMachineCollector is { IsSoldOut: true });

    public bool Wants(ParkSoak soak) => SoldOut(soak) is not null && !soak.Hub.isVehicleActive;

    public void Play(ParkSoak soak) => Restock(soak, SoldOut(soak)!);

    /// <summary>The restock trigger of <paramref name="stall"/> while it is on show (sold out), or null.</summary>
    public static TransportaionTriggerOnStall? TriggerOf(ParkSoak soak, WendingMachineTicketCollectorTrigger stall) =>
        soak.World.FindComponents<TransportaionTriggerOnStall>().FirstOrDefault(t => t.Object.ActiveInHierarchy && t.WendingMachineCollector == stall);

    /// <summary>Restocks the stall of <paramref name="trigger"/>.</summary>
    public void Restock(ParkSoak soak, TransportaionTriggerOnStall trigger)
    {
        var stall = trigger.WendingMachineCollector!;
        var screen = SoakStallPlaces.Screen(soak, trigger);
        soak.Player.StandIn(trigger.Object, () => screen.ActiveInHierarchy, "the restock screen of " + stall.wenidngMachine!.Name, 30);
        var player = soak.Hub.player!.Object;
        if ((ByTrolley + ByDrones) % 2 == 0)
        {
            soak.Player.Click(SoakStallPlaces.Button(screen, "Trolley button"), "take a trolley");
            Assert.Equal(trigger.TransporterTag, player.Tag);
            var supply = soak.Hub.FoodSupply!;
            soak.Player.StandIn(supply.Object, () => supply.IsFoodPickedOnTrolly && soak.Player.CanWalk, "load the trolley", 30);
            soak.Player.StandIn(trigger.Object, () => player.Tag == GameTags.Player && soak.Player.CanWalk, "deliver to " + stall.wenidngMachine.Name, 40);
            // A hired assistant may already have sold from the delivery.
            Assert.InRange(stall.stallObjectsToSale_Count, trigger.FoodItemsToOnTrolly - 2, trigger.FoodItemsToOnTrolly);
            ByTrolley++;
        }
        else
        {
            soak.Player.Click(SoakStallPlaces.Button(screen, "Drones button"), "drones for a video");
            soak.Player.Until(() => stall.stallObjectsToSale_Count > 0, 40, "the drones stock " + stall.wenidngMachine.Name);
            ByDrones++;
        }
        soak.Figures.More["stall restocks by trolley"] = ByTrolley;
        soak.Figures.More["stall restocks by drones"] = ByDrones;
    }
}

/// <summary>Hires the assistant of an open stall with a queue, once every ten minutes: walk up, the pop-up's video, watch it.</summary>
public sealed class HireStallAssistants : ISoakActivity
{
    public string Name => "hire a stall assistant";
    public double EverySeconds { get; init; } = 600;
    public int Hires { get; private set; }
    private double last = double.NegativeInfinity;

    private TicketCollectorPersonForStall? Idle(ParkSoak soak) =>
        soak.World.Time - last < EverySeconds ? null
        : soak.World.FindComponents<TicketCollectorPersonForStall>().FirstOrDefault(a => a.Object.ActiveInHierarchy && !a.IsHired
            && a.StallHandler is { isCokeStall: false, IsSoldOut: false, isEnter: false } s && s.Queue!.Count > 0);

    public bool Wants(ParkSoak soak) => Idle(soak) is not null && !soak.Hub.isVehicleActive;

    public void Play(ParkSoak soak)
    {
        var assistant = Idle(soak)!;
        var popup = soak.Hub.HireAssistantForStallPopup!;
        soak.Player.StandIn(assistant.Object, () => popup.ActiveInHierarchy, "the assistant of " + assistant.StallHandler!.wenidngMachine!.Name, 30);
        soak.Player.Click(soak.Hub.HireAssistantWatchVideoBtn, "hire for a video");
        soak.Player.Until(() => assistant.IsHired, 40, "the assistant is hired");
        soak.Player.Until(() => assistant.StallHandler!.isTicketCollectorHire, 30, "the assistant takes the stall");
        last = soak.World.Time;
        Hires++;
        soak.Figures.More["stall assistants hired"] = Hires;
    }
}

/// <summary>
/// The stalls' books: each open stall's stock is its saved key, never below 0, and shown on its counter and
/// sign; the player carries another tag only while it pushes a trolley; sales are counted for the figures.
/// </summary>
public sealed class StallsBooked : ISoakCheck
{
    public string Name => "stalls booked";
    private readonly Dictionary<WendingMachineTicketCollectorTrigger, int> last = new();
    public int Sales { get; private set; }

    private List<WendingMachineTicketCollectorTrigger>? stalls;

    public void EveryTick(ParkSoak soak)
    {
        // The stalls are found once: a search of the whole park every tick would cost more than the park itself.
        stalls ??= soak.World.FindComponents<WendingMachineTicketCollectorTrigger>(includeInactive: true).ToList();
        foreach (var s in stalls)
        {
            if (!s.IsAlive || !s.Object.ActiveInHierarchy) continue;
            if (last.TryGetValue(s, out int before) && s.stallObjectsToSale_Count == before - 1) Sales++;
            last[s] = s.stallObjectsToSale_Count;
        }
    }

    public void EverySecond(ParkSoak soak)
    {
        foreach (var s in SoakStallPlaces.Open(soak))
        {
            Assert.True(s.stallObjectsToSale_Count >= 0, $"{s.wenidngMachine!.Name} holds {s.stallObjectsToSale_Count}");
            Assert.Equal(s.stallObjectsToSale_Count, soak.World.Prefs.GetInt(s.stallObjectPref));
            Assert.Equal(s.stallObjectsToSale_Count.ToString(System.Globalization.CultureInfo.InvariantCulture), s.StallsItemText!.Text);
        }
        var rig = soak.Hub.player!;
        if (!rig.isFoodExporting) Assert.Equal(GameTags.Player, rig.Object.Tag);
    }

    public void AtEnd(ParkSoak soak) => soak.Figures.More["stall sales"] = Sales;
}
