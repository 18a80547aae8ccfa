using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Animation;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>
/// Hired booth collectors: beside every gate booth and ride booth a HIRE pad, and at each booth's serving
/// point a collector in the park's uniform, hidden until hired. The gate's pads stand on the plaza between
/// the lanes; a ride's pads stand on its path where its line pads were. A pad shows once the tutorial is
/// over and only while its booth is in use: a ride's first pad opens with the ride, the others with their
/// booths. One hire screen serves every pad.
/// </summary>
internal static class Collectors
{
    public static readonly VisitorTemplates.Look Uniform =
        new("Collector", Color.Hex("#E63946"), Color.Hex("#1D3557"), Color.Hex("#E0AC69"), Color.Hex("#2B2118"), 1.0f, 1.0f, VisitorTemplates.Hat.Cap, Color.Hex("#FFB703"));

    /// <summary>The collector's animator: dancing while idle, handing out tickets while it works.</summary>
    public static AnimatorController Controller() => new AnimatorController("Collector", "Ticket collect").WithBool(TicketCollectorPerson.IsDancing);

    public static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park)
    {
        var screen = Screen(world, hub, park);
        var openAfterTutorial = new List<SceneObject?>(hub.ParkOutSideObjectsToBeOpenAfterTutorial);

        var gates = world.FindComponents<ParkOutSideTicketCollectorTrigger>(includeInactive: true);
        for (int i = 0; i < gates.Count; i++)
        {
            var booth = gates[i];
            var stand = booth.Object.Parent!;
            var spot = stand.Transform.Position + new Vector3(2.4f, 0, -1.8f);
            var person = Person(world, booth.Object, booth, ticketCollectorPerson.parkOutSideTicketCollectorPerson);
            openAfterTutorial.Add(Pad(world, booth.Object, "Collector pad gate " + i, spot, "GateCollector" + i, "Gate_Collector_" + i + "_Hired", person, screen).Object);
        }

        foreach (var record in park.parkRides)
        {
            if (record is null) continue;
            var rideObjects = record.Find("Ride objects");
            var booths = record.GetComponentsInChildren<RidesTicketCollectorTrigger>(includeInactive: true);
            string plot = record.Name[(record.Name.IndexOf(' ') + 1)..];
            var plan = Array.Find(Rides, p => p.Name == plot);
            for (int i = 0; i < booths.Count; i++)
            {
                var booth = booths[i];
                var person = Person(world, booth.Object, booth, ticketCollectorPerson.ridesTicketCollectorPerson);
                var spot = plan is not null
                    ? plan.BoothEdge + plan.Forward * 3.6f + plan.Right * ((i == 0 ? -1f : 1f) * RidePlots.LinePadOffset)
                    : booth.Transform.Position + new Vector3(2.5f, 0, 0);
                // The first booth stands ready before its ride opens; its pad waits with the ride's objects.
                var parent = i == 0 && rideObjects is not null ? rideObjects : booth.Object;
                openAfterTutorial.Add(Pad(world, parent, $"Collector pad line {i}", spot, $"{plot}Collector{i}", $"{plot}_Collector_{i}_Hired", person, screen).Object);
            }
        }
        hub.ParkOutSideObjectsToBeOpenAfterTutorial = openAfterTutorial.ToArray();
    }

    private static UnlockTicketCollectorPersonTrigger Pad(World world, SceneObject parent, string name, Vector3 at, string key, string analytics, TicketCollectorPerson person, UnlockTicketCollectorPersonScreen screen)
    {
        var spot = world.CreateObject(name, parent);
        spot.Transform.Position = at;
        var ring = HirePads.Ground(world, spot, "HIRE");
        var pad = spot.AddComponent<UnlockTicketCollectorPersonTrigger>();
        pad.ticketCollectorPersonTriggerNamePref = key;
        pad.rideTicketCollectorString = analytics;
        pad.ticketCollectorPerson = person.Object;
        pad.unlockTicketCollectorPersonTriggerFillImage = ring;
        // Hidden until the tutorial's end (and a returning player's start) shows it.
        spot.SetActive(false);
        return pad;
    }

    /// <summary>The collector at the booth's serving point, facing the queue, hidden until hired.</summary>
    private static TicketCollectorPerson Person(World world, SceneObject boothObject, TicketBooth booth, ticketCollectorPerson kind)
    {
        var o = world.CreateObject("Ticket collector", boothObject);
        var serve = booth.playerPoint;
        if (serve is not null) o.Transform.SetPositionAndRotation(serve.Transform.Position, serve.Transform.Rotation);
        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller();
        VisitorTemplates.Figure(world, o, Uniform, animator);
        var person = o.AddComponent<TicketCollectorPerson>();
        person.currentTicketCollectorPerson = kind;
        if (kind == ticketCollectorPerson.parkOutSideTicketCollectorPerson) person.parkOutSideTicketCollectorTrigger = boothObject;
        else person.ridesTicketCollectorTrigger = boothObject;
        o.SetActive(false);
        return person;
    }

    private static UnlockTicketCollectorPersonScreen Screen(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park)
    {
        var parts = HirePopups.Build(world, "Hire collector screen", "HIRE A HELPER", "Watch 2 videos: a collector serves this booth for good.", "WATCH VIDEO");
        var screen = parts.Root.AddComponent<UnlockTicketCollectorPersonScreen>();
        screen.rewardedVideoButton = parts.Watch;
        screen.VideoCountText = parts.Count;
        var model = HirePopups.Model(world, "Pop-up collector", Uniform, new AnimatorController("Pop-up collector", "Dancing"));
        screen.popupModel = model;
        parts.Close.OnClick.Bind(screen.Close);
        parts.Close.OnClick.Bind(hub.playButtonClickSound);
        parts.Watch.OnClick.Bind(hub.playButtonClickSound);
        park.TicketCollectorUnloackScreen = parts.Root;
        return screen;
    }
}
